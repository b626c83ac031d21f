using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Pilot;

public class PilotTests
{
    [Theory]
    [InlineData(EnemyKind.Rifleman, 25f, 40f)]
    [InlineData(EnemyKind.Heavy, -30f, 45f)]
    public void ThePilot_TurnsToAnEnemyInSight_ScopesIn_AndKillsIt(EnemyKind kind, float x, float z)
    {
        using var scene = new PlayerScene(seed: 3);
        var enemy = SpawnEnemy(kind, new Vector3(x, 0f, z));
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        var zoomedFrames = 0;
        scene.Player.ZoomedIn.AddListener(() => zoomedFrames++);
        Assert.True(scene.Host.RunUntil(() => !enemy.IsAlive, 1200), $"the {kind} is still alive after {pilot.ShotsFired} shots");
        Assert.True(pilot.ShotsFired >= 1);
        Assert.True(zoomedFrames > 0, "it fired through the scope");
        Assert.Equal(PlayerFactory.SniperIndex, scene.Weapons.CurrentIndex);
        Assert.True(scene.Host.RunUntil(() => pilot.Mode == PilotMode.Patrol, 60));
    }

    [Fact]
    public void AnEnemyBehindAWall_IsNotEngaged()
    {
        using var scene = new PlayerScene(seed: 3);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 0.5f);
        var enemy = SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 20f));
        enemy.StandWatch = true;
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        scene.Host.RunFrames(120);
        Assert.Null(pilot.Target);
        Assert.Equal(0, pilot.ShotsFired);
        Assert.True(enemy.IsAlive);
    }

    [Fact]
    public void APilotThatCannotGetToAPoint_PicksAnotherPoint_AndGetsThere()
    {
        using var scene = new PlayerScene(seed: 4);
        // A walled yard with no way in: a walker heads for its near wall, a path-finder finds no way.
        void Wall(Vector3 centre, Vector3 size)
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        Wall(new Vector3(0f, 2f, 4f), new Vector3(30f, 4f, 0.5f));
        Wall(new Vector3(0f, 2f, 20f), new Vector3(30f, 4f, 0.5f));
        Wall(new Vector3(-15f, 2f, 12f), new Vector3(0.5f, 4f, 16f));
        Wall(new Vector3(15f, 2f, 12f), new Vector3(0.5f, 4f, 16f));
        var blocked = new GameObject("Behind the wall").Transform;
        blocked.Position = new Vector3(0f, 0f, 12f);
        // The open point is where the player starts, so the pilot sets off for the blocked one first.
        var open = new GameObject("Where the player starts").Transform;
        open.Position = scene.Player.Transform.Position with { Y = 0f };
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        pilot.PatrolPoints = new[] { blocked, open };
        Assert.True(
            scene.Host.RunUntil(() => pilot.StuckCount >= 1 && Vector3.Distance(scene.Player.Transform.Position with { Y = 0f }, open.Position) < 1.5f, 60 * 20),
            $"the pilot is still at {scene.Player.Transform.Position} after {pilot.StuckCount} stuck checks");
    }

    [Fact]
    public void WhenLowAndHurt_ThePilotAsksForHealing_AndCrouchesIntoCover()
    {
        using var scene = new PlayerScene(seed: 5);
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        pilot.HealRequested.AddListener(() => scene.Player.Heal(25f));
        scene.Host.RunFrames(5);
        scene.Player.ApplyDamage(75f, null, false);
        scene.Host.RunFrames(10);
        Assert.Equal(1, pilot.HealRequests);
        Assert.Equal(50f, scene.Player.HitPoints);
        Assert.Equal(PilotMode.Cover, pilot.Mode);
        Assert.True(scene.Player.Movement!.IsCrouched);
        scene.Host.RunSeconds(pilot.CoverSeconds + 0.5f);
        Assert.Equal(PilotMode.Patrol, pilot.Mode);
        Assert.False(scene.Player.Movement.IsCrouchedOrProne);
    }

    [Fact]
    public void AnEmptyClip_IsReloaded()
    {
        using var scene = new PlayerScene(seed: 5);
        var sniper = scene.Weapons.Current!;
        sniper.BulletsLeft = 0;
        FirstPerson.Pilot.AttachTo(scene.Player);
        Assert.True(scene.Host.RunUntil(() => sniper.IsReloading, 30));
        Assert.True(scene.Host.RunUntil(() => sniper.BulletsLeft == sniper.BulletsPerClip, 300));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Patrolling_ReplaysExactlyForASeed(int seed)
    {
        Vector3 Run()
        {
            using var scene = new PlayerScene(seed: seed);
            var points = new Transform[4];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new GameObject($"Cover {i}").Transform;
                points[i].Position = new Vector3((i % 2 == 0 ? -1f : 1f) * (4f + i), 0f, 3f * i);
            }
            var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
            pilot.PatrolPoints = points;
            scene.Host.RunSeconds(8f);
            Assert.Equal(PilotMode.Patrol, pilot.Mode);
            return scene.Player.Transform.Position;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.True(new Vector2(first.X, first.Z).Length() > 1f, "the pilot walked");
    }

    private static EnemyAI SpawnEnemy(EnemyKind kind, Vector3 at)
    {
        var root = EnemyTemplates.Create(kind, withDefaultGun: false).Instantiate(at, Quaternion.Identity);
        var ai = root.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        return ai;
    }
}
