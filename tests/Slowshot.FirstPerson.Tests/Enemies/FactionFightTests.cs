/*
 * Runs a whole fight between two pairs of enemies of opposing factions, each a Rifleman and a
 * Heavy, until one pair is down. The characters come from EnemyTemplates with their default guns,
 * so damage comes from real shots and not from a recording weapon. Targets are sampled throughout
 * the fight, and the outcome is checked at its end.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

public sealed class FactionFightTests
{
    [Fact]
    public void Sides_FightEachOtherWithTheirRifles_UntilOneSideIsDown()
    {
        using var scene = new FightScene(5);
        var companions = new[]
        {
            Spawn(EnemyKind.Rifleman, Factions.Player, new Vector3(-2f, 0f, -8f), 0f),
            Spawn(EnemyKind.Heavy, Factions.Player, new Vector3(2f, 0f, -8f), 0f),
        };
        var bots = new[]
        {
            Spawn(EnemyKind.Rifleman, Factions.Enemy, new Vector3(-2f, 0f, 8f), 180f),
            Spawn(EnemyKind.Heavy, Factions.Enemy, new Vector3(2f, 0f, 8f), 180f),
        };
        var everyone = companions.Concat(bots).ToArray();
        var sameSideTargets = 0;

        // The condition also counts targets on the same side, so a brief wrong choice during the
        // fight is caught too. The limit is 64 * 90 frames, or 90 s.
        var over = scene.Host.RunUntil(() =>
        {
            foreach (var ai in everyone)
            {
                if (ai.TargetAI is { } target && target.Faction == ai.Faction)
                {
                    sameSideTargets++;
                }
            }
            return companions.All(a => !a.IsAlive) || bots.All(a => !a.IsAlive);
        }, 64 * 90, FightScene.Frame);

        Assert.True(over, "the two sides never finished their fight");
        Assert.Equal(0, sameSideTargets);
        Assert.All(everyone, ai => Assert.True(ai.GetComponent<EnemyRifle>()!.ShotsFired > 0, $"{ai.Name} never fired"));
        Assert.Contains(everyone, ai => !ai.IsAlive);
        // Comparing the two answers with != is an exclusive or: it fails if both sides fell as
        // well as if both still stand.
        Assert.True(companions.Any(a => a.IsAlive) != bots.Any(a => a.IsAlive), "exactly one side should be left standing");

        static EnemyAI Spawn(EnemyKind kind, int faction, Vector3 at, float yaw)
        {
            var ai = EnemyTemplates.Create(kind, faction).Instantiate(at, Mathf.Euler(0f, yaw, 0f)).GetComponent<EnemyAI>()!;
            ai.Name = $"{kind} of side {faction}";
            return ai;
        }
    }
}
