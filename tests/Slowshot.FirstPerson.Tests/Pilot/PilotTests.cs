/*
 * Lets the automatic pilot play the real player and checks what it decides: whom to shoot and with
 * which gun, when to throw, reload, heal, take cover or hunt, and how it patrols. Each test builds
 * a PlayerScene from a fixed seed, sets up enemies, walls or ammunition, attaches the pilot to the
 * player and steps the host. Outcomes are read from the pilot's mode and counters and from the
 * player's weapons and movement. Waits are bounded by a frame limit, so a pilot that does nothing
 * fails the test instead of hanging it.
 */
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
        // Counts how often the event is raised; the test needs only one to know that the scope was
        // used. The enemies stand about 47 m and 54 m from the origin, far enough for the sniper
        // rifle.
        scene.Player.ZoomedIn.AddListener(() => zoomedFrames++);
        Assert.True(scene.Host.RunUntil(() => !enemy.IsAlive, 1200), $"the {kind} is still alive after {pilot.ShotsFired} shots");
        Assert.True(pilot.ShotsFired >= 1);
        Assert.True(zoomedFrames > 0, "it fired through the scope");
        Assert.Equal(PlayerFactory.SniperIndex, scene.Weapons.CurrentIndex);
        // With its only enemy dead the pilot must fall back to patrolling, and within 60 frames.
        Assert.True(scene.Host.RunUntil(() => pilot.Mode == PilotMode.Patrol, 60));
    }

    [Fact]
    public void AnEnemyBehindAWall_IsNotEngaged()
    {
        using var scene = new PlayerScene(seed: 3);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 10f);
        // Covers x -10 to 10 and is 3 m high, so it hides an enemy standing at z = 20 from a
        // player near the origin.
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
        // The four walls close a yard from x -15 to 15 and z 4 to 20 with no gap at the corners,
        // and the blocked point lies at its centre.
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
        // Being near the open point is not enough, because the player starts on it and the wait
        // would end at once. The stuck count shows that the pilot first tried for the blocked
        // point and gave up. Heights are flattened on both sides, so only the distance over the
        // ground counts.
        Assert.True(
            scene.Host.RunUntil(() => pilot.StuckCount >= 1 && Vector3.Distance(scene.Player.Transform.Position with { Y = 0f }, open.Position) < 1.5f, 60 * 20),
            $"the pilot is still at {scene.Player.Transform.Position} after {pilot.StuckCount} stuck checks");
    }

    [Fact]
    public void WhenLowAndHurt_ThePilotAsksForHealing_AndCrouchesIntoCover()
    {
        using var scene = new PlayerScene(seed: 5);
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        // The pilot only asks; the healing itself is done by this listener, standing in for
        // whatever the game would hook up.
        pilot.HealRequested.AddListener(() => scene.Player.Heal(25f));
        scene.Host.RunFrames(5);
        scene.Player.ApplyDamage(75f, null, false);
        scene.Host.RunFrames(10);
        Assert.Equal(1, pilot.HealRequests);
        // 100 - 75 + 25 = 50, so the one request was answered once. At 50 points the pilot does
        // not ask again within these frames.
        Assert.Equal(50f, scene.Player.HitPoints);
        Assert.Equal(PilotMode.Cover, pilot.Mode);
        Assert.True(scene.Player.Movement!.IsCrouched);
        // Waits out the whole stay in cover plus half a second, so that the pilot has time to
        // stand up and go back to patrolling.
        scene.Host.RunSeconds(pilot.CoverSeconds + 0.5f);
        Assert.Equal(PilotMode.Patrol, pilot.Mode);
        Assert.False(scene.Player.Movement.IsCrouchedOrProne);
    }

    [Fact]
    public void WhileTheGameIsFrozen_ThePilotKeepsItsHandsOff()
    {
        using var scene = new PlayerScene(seed: 5);
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        pilot.HealRequested.AddListener(() => scene.Player.Heal(25f));
        scene.Host.RunFrames(5);
        var hold = scene.Host.World.Time.Clock.CreateHold("test pause", ClockHoldKind.Freeze);
        hold.Freeze();
        // The harm comes after the freeze, so the pilot has a reason to act during all 30 frames
        // and must not. Once the hold is released the same wound brings exactly one request, which
        // shows that it was put off and not lost.
        scene.Player.ApplyDamage(75f, null, false);
        scene.Host.RunFrames(30);
        Assert.Equal(0, pilot.HealRequests);
        Assert.False(scene.Player.Movement!.IsCrouched);
        hold.Release();
        scene.Host.RunFrames(10);
        Assert.Equal(1, pilot.HealRequests);
    }

    [Fact]
    public void AnEmptyClip_IsReloaded()
    {
        using var scene = new PlayerScene(seed: 5);
        var sniper = scene.Weapons.Current!;
        // Emptied before the pilot is attached, and no enemy is about, so the empty clip alone
        // must cause the reload. The second wait lets the reload run until the clip is full.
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
        // Plays one whole patrol in a scene of its own and closes it before returning, so the
        // second run starts afresh and shares only the seed and the layout. The points zigzag away
        // from the start: (-4, 0), (5, 3), (-6, 6) and (7, 9) in x and z.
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
        // Compared without a tolerance, since any drift between the runs means that something
        // other than the seed steers the pilot.
        Assert.Equal(first, second);
        // Two pilots that never moved would also end in the same place, so the run must have led
        // more than 1 m from the origin.
        Assert.True(new Vector2(first.X, first.Z).Length() > 1f, "the pilot walked");
    }

    /// <summary>
    /// The two distances lie on either side of the change from assault rifle to sniper rifle, which
    /// is somewhere between 14 m and 45 m. The expected index also picks the weapon whose shots are
    /// counted.
    /// </summary>
    [Theory]
    [InlineData(14f, PlayerFactory.AssaultIndex)]
    [InlineData(45f, PlayerFactory.SniperIndex)]
    public void ThePilot_PicksTheGunForTheRange(float distance, int expected)
    {
        using var scene = new PlayerScene(seed: 3);
        var enemy = SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, distance));
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        Assert.True(scene.Host.RunUntil(() => !enemy.IsAlive, 1800), $"the enemy at {distance} m is still alive after {pilot.ShotsFired} shots");
        Assert.Equal(expected, scene.Weapons.CurrentIndex);
        Assert.True(scene.Weapons.Weapons[expected].ShotsFired > 0);
    }

    [Fact]
    public void WithOnlyThePistolLeft_ThePilotClosesInBeforeFiring()
    {
        using var scene = new PlayerScene(seed: 3);
        // Both the clip and the reserve are emptied; with rounds in reserve a gun could be
        // reloaded and used again.
        foreach (var index in new[] { PlayerFactory.SniperIndex, PlayerFactory.AssaultIndex })
        {
            scene.Weapons.Weapons[index].BulletsLeft = 0;
            scene.Weapons.Weapons[index].Ammo = 0;
        }
        var enemy = SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 45f));
        var pistol = scene.Weapons.Weapons[PlayerFactory.PistolIndex];
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        // NaN stands for no shot yet, so only the first shot sets the distance. If the enemy died
        // without a pistol shot it would stay NaN, which .NET orders below every number, and the
        // range check would fail.
        var firedFrom = float.NaN;
        Assert.True(scene.Host.RunUntil(() =>
        {
            if (float.IsNaN(firedFrom) && pistol.ShotsFired > 0)
            {
                firedFrom = Vector3.Distance(scene.Player.EyePosition, enemy.AimPoint);
            }
            return !enemy.IsAlive;
        }, 60 * 40), $"the enemy is still alive; the pilot is {Vector3.Distance(scene.Player.Transform.Position, enemy.Position):0} m from it");
        // The distance is read after the frame in which the shot shows up, when the pilot may have
        // moved a little, hence the half metre of slack.
        Assert.InRange(firedFrom, 0f, FirstPerson.Pilot.PistolRange + 0.5f);
    }

    [Fact]
    public void AnEnemyThatGoesOutOfSight_IsHuntedWhereItWasLastSeen()
    {
        using var scene = new PlayerScene(seed: 6);
        var enemy = SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 18f));
        // Enough hit points that the pilot's fire cannot end the hunt before the enemy has slipped
        // away.
        enemy.Receiver!.HitPoints = 1_000_000;
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        Assert.True(scene.Host.RunUntil(() => pilot.Target == enemy, 120));
        // Vector3 is a value type, so this keeps the old place when the enemy is moved below.
        var seenAt = enemy.Position;
        // It slips away behind a wall the pilot cannot see through.
        enemy.Transform.Position = new Vector3(12f, 0f, 30f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(12f, 1.5f, 27f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.5f);
        Assert.True(scene.Host.RunUntil(() => pilot.Target is null, 60));
        Assert.Equal(PilotMode.Hunt, pilot.Mode);
        Assert.NotNull(pilot.LastKnownEnemyPosition);
        // The enemy now stands about 17 m from where it was seen, so half a metre is enough to
        // tell the remembered place from the true one.
        Assert.True(Vector3.Distance(pilot.LastKnownEnemyPosition!.Value, seenAt) < 0.5f);
        // Measured once sight is lost, so the 3 m gained in the next two seconds come from the
        // hunt and not from closing in earlier.
        var before = Vector3.Distance(scene.Player.Transform.Position, seenAt);
        scene.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(scene.Player.Transform.Position, seenAt) < before - 3f, "the pilot went to where it saw the enemy");
        // Where the enemy first showed itself is remembered as a place enemies come in.
        Assert.Contains(pilot.EnemyEntryPoints, p => Vector3.Distance(p, seenAt) < 0.5f);
    }

    [Fact]
    public void AGroupInReach_GetsAGrenadeThatLandsAmongThem()
    {
        using var scene = new PlayerScene(seed: 3);
        var group = new[]
        {
            SpawnEnemy(EnemyKind.Rifleman, new Vector3(-1f, 0f, 12f)),
            SpawnEnemy(EnemyKind.Rifleman, new Vector3(1f, 0f, 12.5f)),
            SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 14f)),
        };
        // Rifle fire must not thin out the group before the grenade is thrown.
        foreach (var e in group)
        {
            e.Receiver!.HitPoints = 1_000_000;
        }
        var grenades = scene.Weapons.GrenadeWeapon!;
        grenades.Ammo = 3;
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        Assert.True(scene.Host.RunUntil(() => grenades.LastThrown is not null, 300), "no grenade was thrown");
        Assert.Equal(1, pilot.GrenadesThrown);
        var grenade = grenades.LastThrown!;
        var landed = grenade.Transform.Position;
        // Keeps the last place at which the grenade was still active, and stops when it is
        // switched off or destroyed. Its position after that is not used as the landing place.
        scene.Host.RunUntil(() =>
        {
            if (grenade.GameObject.ActiveInHierarchy)
            {
                landed = grenade.Transform.Position;
            }
            return !grenade.GameObject.ActiveInHierarchy || grenade.IsDestroyed;
        }, 600);
        // The mean of the three places: x is 0 and z is (12 + 12.5 + 14) / 3, about 12.8. The miss
        // is measured over the ground only, so the height at which the grenade ended does not
        // matter.
        var centre = new Vector3(0f, 0f, 12.8f);
        Assert.True(new Vector2(landed.X - centre.X, landed.Z - centre.Z).Length() < 3.5f, $"the grenade came down at {landed}");
    }

    [Fact]
    public void InCover_ALowClipIsReloaded_EvenWithAnEnemyInSight()
    {
        using var scene = new PlayerScene(seed: 5);
        var enemy = SpawnEnemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 45f));
        enemy.Receiver!.HitPoints = 1_000_000;
        var sniper = scene.Weapons.Weapons[PlayerFactory.SniperIndex];
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        // The rifle must be in hand with the switch finished before the clip is lowered, so that
        // the reload waited for below belongs to the gun the pilot is using.
        Assert.True(scene.Host.RunUntil(() => pilot.Target == enemy && scene.Weapons.CurrentIndex == PlayerFactory.SniperIndex && !scene.Weapons.IsSwitching, 300));
        // One round left is low but not empty, so the reload cannot be put down to an empty clip.
        // The damage that follows is what sends the pilot into cover.
        sniper.BulletsLeft = 1;
        scene.Player.ApplyDamage(50f, null, false);
        Assert.True(scene.Host.RunUntil(() => sniper.IsReloading, 30), "no reload in cover");
        Assert.Equal(PilotMode.Cover, pilot.Mode);
        Assert.True(scene.Player.Movement!.IsCrouched);
    }

    /// <summary>
    /// Puts an enemy of the kind at the given place without its template's default gun. It is told
    /// to stand watch, so it does not wander off and the distances the tests set up hold until a
    /// test moves it. Tests that need the enemy to outlast the pilot's fire raise its hit points
    /// themselves.
    /// </summary>
    private static EnemyAI SpawnEnemy(EnemyKind kind, Vector3 at)
    {
        var root = EnemyTemplates.Create(kind, withDefaultGun: false).Instantiate(at, Quaternion.Identity);
        var ai = root.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        return ai;
    }
}
