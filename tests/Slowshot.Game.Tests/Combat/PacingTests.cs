using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

/// <summary>How fast a fight goes must not depend on how many frames a second the game draws.</summary>
public sealed class PacingTests
{
    private const float FightSeconds = 40f;

    /// <summary>Shots a second and damage a second of one rifleman firing at a standing player at a frame rate.</summary>
    private static (float ShotsPerSecond, float DamagePerSecond) Fight(int hz, float distance, int seed)
    {
        using var scene = new CombatScene(seed);
        var player = scene.Player(Vector3.Zero);
        player.MaximumHitPoints = 1e6f;
        player.HitPoints = 1e6f;
        scene.Gunner(EnemyKind.Rifleman, new Vector3(0f, 0f, distance), 180f, attacks: true);
        scene.Host.RunSeconds(FightSeconds, 1f / hz);
        return (player.WeaponEffects!.TracersDrawn / FightSeconds, (1e6f - player.HitPoints) / FightSeconds);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void ARiflemansFireAndDamage_PerSecond_AreTheSameAsAt60Hz(int hz)
    {
        // Summed over several seeds, so the comparison is of the pace, not of one run's luck.
        var (shots60, damage60, shots, damage) = (0f, 0f, 0f, 0f);
        for (var seed = 1; seed <= 4; seed++)
        {
            var at60 = Fight(60, 12f, seed);
            var atHz = Fight(hz, 12f, seed);
            shots60 += at60.ShotsPerSecond;
            damage60 += at60.DamagePerSecond;
            shots += atHz.ShotsPerSecond;
            damage += atHz.DamagePerSecond;
        }
        Assert.True(shots60 > 0f && damage60 > 0f, "the rifleman never hit the player");
        Assert.InRange(shots / shots60, 0.96f, 1.04f);
        Assert.InRange(damage / damage60, 0.9f, 1.1f);
    }

    /// <summary>Metres an enemy covers along the ground in a few seconds of running at the player, at a frame rate.</summary>
    private static float RunDistance(int hz)
    {
        using var scene = new CombatScene(seed: 2);
        var player = scene.Player(Vector3.Zero);
        player.MaximumHitPoints = 1e6f;
        player.HitPoints = 1e6f;
        var root = CombatEnemies.Create(EnemyKind.Rifleman).Instantiate(new Vector3(0f, 0f, 38f), Mathf.Euler(0f, 180f, 0f));
        var ai = root.GetComponent<EnemyAI>()!;
        ai.HuntPlayer = true;
        ai.ShootRange = 2f;
        ai.SightRange = 80f;
        scene.Host.RunSeconds(1f, 1f / hz);
        var from = root.Transform.Position;
        scene.Host.RunSeconds(4f, 1f / hz);
        var to = root.Transform.Position;
        return new Vector2(to.X - from.X, to.Z - from.Z).Length();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void AnEnemyRunningAtThePlayer_CoversTheSameGround_AsAt60Hz(int hz)
    {
        var at60 = RunDistance(60);
        var atHz = RunDistance(hz);
        Assert.True(at60 > 4f, $"the enemy hardly moved: {at60:0.0} m in 4 s");
        Assert.InRange(atHz / at60, 0.95f, 1.05f);
    }
}
