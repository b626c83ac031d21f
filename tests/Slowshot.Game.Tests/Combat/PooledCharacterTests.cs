using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Scenes.Modes;

namespace Slowshot.Game.Tests.Combat;

/// <summary>
/// A character that went round its pool (spawned, fought, died, lay, went back) must come out as a copy
/// that never lived: every node, flag and field of its tree as a fresh copy of the template has them.
/// </summary>
public sealed class PooledCharacterTests
{
    public static TheoryData<string> Kinds => new() { "Rifleman", "Heavy", "Zombie", "Bot" };

    private static Prefab Template(string kind) => kind switch
    {
        "Rifleman" => CombatEnemies.Create(EnemyKind.Rifleman),
        "Heavy" => CombatEnemies.Create(EnemyKind.Heavy),
        "Zombie" => ZombieEnemies.Create(),
        _ => new Prefab("Bot", root =>
        {
            CombatEnemies.Build(root, EnemyKind.Rifleman, Factions.Enemy);
            var ai = root.GetComponent<EnemyAI>()!;
            var id = root.AddComponent<MultiplayerPoolIdentifier>();
            ai.Receiver!.OnDeath.AddListener(id.OnNpcDeath);
            root.SetActive(false);
        }),
    };

    /// <summary>What a spawner does to a copy it takes: places it, wakes it, gives it its orders and a death listener.</summary>
    private static GameObject Spawn(PrefabPool pool, Vector3 at)
    {
        // The same draws for every copy woken here (a zombie draws its first groan's wait as it wakes).
        GameRandom.InitState(77);
        var copy = pool.Take(at, null, null);
        copy.SetActive(true);
        var ai = copy.GetComponent<EnemyAI>()!;
        ai.HuntPlayer = true;
        ai.ShootRange = 6f;
        ai.StandWatch = false;
        copy.GetComponent<CharacterDamageReceiver>()!.OnDeath.AddListener(Died);
        return copy;
    }

    private static void Died()
    {
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ACharacterBackFromALife_ReadsAsACopyThatNeverLived(string kind)
    {
        using var scene = new CombatScene(seed: 5);
        var player = scene.Player(new Vector3(0f, 0f, -12f));
        var pool = PrefabPool.Of(Template(kind));
        pool.Fill(2);
        Assert.Equal(2, pool.Available);

        // One life: it hunts the player, fights, is shot down, lies and goes back.
        var lived = Spawn(pool, new Vector3(0f, 0f, 8f));
        var ai = lived.GetComponent<EnemyAI>()!;
        Assert.True(scene.Host.RunUntil(() => ai.AttackCount > 0, 900, CombatScene.Frame), "the character never attacked");
        scene.Step(30);
        var receiver = lived.GetComponent<CharacterDamageReceiver>()!;
        receiver.ApplyDamage(new DamageInfo(500f, player.GameObject, false, ai.ChestBone!.Position, Vector3.UnitZ, true, Force: 60f));
        Assert.False(ai.IsAlive);
        scene.Step(120);
        Assert.True(PrefabPool.ReturnOrDestroy(lived));
        scene.Step();
        Assert.False(lived.IsDestroyed);
        Assert.False(lived.ActiveInHierarchy);

        // It comes out again (copies come out in the order they were built, so it is the first); the
        // other copy never lived. Both stand at one spot, just woken.
        var spot = new Vector3(3f, 0f, 2f);
        var first = Spawn(pool, spot);
        var second = Spawn(pool, spot);
        Assert.Same(lived, first);
        var again = first;
        var unused = second;
        Assert.NotSame(again, unused);
        Assert.Equal(0, pool.Available);

        var differences = TreeState.Differences(again, unused);
        Assert.True(differences.Count == 0, $"the reused {kind} differs from a copy that never lived:\n{string.Join("\n", differences)}");
        Assert.Equal(receiver.MaxHitPoints, receiver.HitPoints);
        Assert.True(ai.IsAlive);
        // The template's own death listener (the bot's) and this life's spawner's: the last life's is gone.
        Assert.Equal(kind == "Bot" ? 2 : 1, receiver.OnDeath.Count);
    }

    /// <summary>Every enemy a mode's waves or the team match spawn from a pool.</summary>
    public static TheoryData<string> ModeKinds => new()
    {
        "Rifleman", "Heavy", "Zombie", "Bot", "Patrolling Rifleman", "Patrolling Heavy", "Advancing Rifleman", "Advancing Heavy",
    };

    private static Prefab ModeTemplate(string kind) => kind switch
    {
        "Patrolling Rifleman" => SniperModeScene.Patrolling(EnemyKind.Rifleman),
        "Patrolling Heavy" => SniperModeScene.Patrolling(EnemyKind.Heavy),
        "Advancing Rifleman" => CoverShooterModeScene.WithBurstBrain(EnemyKind.Rifleman),
        "Advancing Heavy" => CoverShooterModeScene.WithBurstBrain(EnemyKind.Heavy),
        _ => Template(kind),
    };

    /// <summary>
    /// A copy built ahead is built under the pool's inactive holder: a template that looks its own parts
    /// up while it builds must find them there as it does in the open scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeKinds))]
    public void AModesEnemyBuiltIntoItsPool_ReadsAsAFreshCopy(string kind)
    {
        using var scene = new CombatScene(seed: 5);
        var template = ModeTemplate(kind);
        var pool = PrefabPool.Of(template);
        pool.Fill(1);
        var at = new Vector3(2f, 0f, 3f);
        GameRandom.InitState(77);
        var pooled = pool.Take(at);
        pooled.SetActive(true);
        GameRandom.InitState(77);
        var fresh = template.Instantiate(at);
        fresh.SetActive(true);
        var differences = TreeState.Differences(pooled, fresh);
        Assert.True(differences.Count == 0, $"a pooled {kind} differs from a fresh one:\n{string.Join("\n", differences)}");
    }

    [Fact]
    public void ATakenCopy_WakesAsAFreshCopy_AndAPoolThatRunsDryBuildsAnotherAndSaysSo()
    {
        using var scene = new CombatScene(seed: 5);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var template = CombatEnemies.Create(EnemyKind.Heavy);
            var pool = PrefabPool.Of(template);
            pool.Fill(1);
            var fresh = template.Instantiate(new Vector3(1f, 0f, 1f));
            var pooled = pool.Take(new Vector3(1f, 0f, 1f));
            var differences = TreeState.Differences(pooled, fresh);
            Assert.True(differences.Count == 0, "a pooled copy differs from a fresh one:\n" + string.Join("\n", differences));
            Assert.Same(fresh.Scene, pooled.Scene);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("ran dry", StringComparison.Ordinal));

            var extra = pool.Take(new Vector3(4f, 0f, 1f));
            Assert.NotNull(extra);
            Assert.Equal(2, pool.Built);
            Assert.Equal(1, pool.Grown);
            Assert.Contains(log.Entries, e => e.Message == "Pool of 'Heavy' ran dry and built copy 2 (filled for 1).");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
