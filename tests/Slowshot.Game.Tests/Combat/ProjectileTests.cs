/*
 * Fires projectiles into a CombatScene and checks their flight, hits, effects, damage and return
 * to the inactive state. A test sets up its targets, launches a bullet with Shoot, advances the
 * world with Step, then reads the bullet, the target or the pools. One frame is 1/64 s, so speed
 * 64 moves a bullet 1 unit per frame and speed 6.4 moves it 0.1. A hit sets ended, while leaving
 * the air shows as an inactive GameObject, and the two can come frames apart. xUnit builds a new
 * instance for each test, so the scene and its pool indices start fresh.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Combat;

public sealed class ProjectileTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static readonly Vector3 _start = new(0f, 1f, 0f);

    [Fact]
    public void Flight_MovesStraightAheadBySpeedTimesFrame_AndReturnsAfterItsLifetime()
    {
        _scene.Step();
        var bullet = _scene.Shoot(_start, Vector3.UnitZ, speed: 64f);
        for (var frame = 1; frame <= 10; frame++)
        {
            _scene.Step();
            // Position is checked only while the bullet's own destroyTime has not run out. At one
            // unit a frame, the frame number is itself the expected Z and the expected path
            // length.
            if (frame * CombatScene.Frame < bullet.destroyTime)
            {
                Assert.True(bullet.GameObject.ActiveSelf);
                Assert.Equal(frame, bullet.Transform.Position.Z, 3);
                Assert.Equal(frame, bullet._path, 3);
                Assert.Equal(_start.Y, bullet.Transform.Position.Y, 4);
            }
        }
        // Thirty frames in total come to about 0.47 s, past the lifetime. The bullet ran out of
        // time without striking anything, so ended stays false.
        _scene.Step(20);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.False(bullet.ended);
        Assert.Null(bullet.Target);
    }

    /// <summary>
    /// The reach is counted from where the bullet stands after its move. It goes to Z 0.01, so the
    /// probes end at 3.01: a gap of 2.9 puts the wall at 2.91, a hit, and 3.2 puts it at 3.21, a
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2.9f, true)]
    [InlineData(3.2f, false)]
    public void Probes_ReachThreeUnitsPastTheNewPosition(float gapAfterMove, bool hits)
    {
        _scene.Step();
        // 0.64 units per second moves one hundredth of a unit per frame.
        CombatScene.WallAt(0.01f + gapAfterMove);
        var bullet = _scene.Shoot(_start, Vector3.UnitZ, speed: 0.64f);
        _scene.Step();
        Assert.Equal(hits, bullet.ended);
        if (hits)
        {
            // WallAt places the near face, so the hit point's Z equals the value passed to it.
            Assert.Equal(0.01f + gapAfterMove, bullet.hit.Point.Z, 3);
        }
    }

    [Fact]
    public void FastBullet_PassesAThinWallBetweenItsProbes()
    {
        _scene.Step();
        CombatScene.WallAt(9f, thickness: 0.1f);
        // Five units a frame: the probes cover 5–8 and 10–13, never the wall at 9.
        var bullet = _scene.Shoot(_start, Vector3.UnitZ, speed: 320f);
        _scene.Step(3);
        Assert.False(bullet.ended);
        // The far face is at 9 + 0.1, so a Z above 9.1 shows that the bullet really crossed the
        // wall and did not stop short of it.
        Assert.True(bullet.Transform.Position.Z > 9.1f);
    }

    [Fact]
    public void SurfaceMarker_SpawnsItsImpactAtTheHitPointUnturned_AndTheBulletGoesAtOnce()
    {
        _scene.Step();
        var wall = CombatScene.WallAt(2f);
        wall.AddComponent<ImpactInteractable>().impactObject = ImpactObjects.Metal;
        // The slanted flight gives the Identity check below its meaning: the spark must not take
        // over the bullet's rotation. Along this line the wall is about 2.09 units away, within
        // the 3.1 units covered in the first frame.
        var bullet = _scene.Shoot(_start, Vector3.Normalize(new Vector3(0.3f, 0f, 1f)), speed: 6.4f);
        // Copy 0 is the next one out of a fresh pool. It is fetched before the hit, because the
        // spawn moves nextIndex on to 1.
        var spark = _scene.Pools!.objRegistry[(int)ImpactObjects.Metal].pooledCopies[0];
        Assert.False(spark.ActiveSelf);
        _scene.Step();
        Assert.True(bullet.ended);
        Assert.True(spark.ActiveSelf);
        Assert.Equal(bullet.hit.Point, spark.Transform.Position);
        Assert.Equal(Quaternion.Identity, spark.Transform.Rotation);
        Assert.True(spark.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.Equal(1, _scene.Pools.objRegistry[(int)ImpactObjects.Metal].nextIndex);
        // One more frame is enough after a marked surface, unlike the longer wait after an
        // unmarked collider.
        _scene.Step();
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void SurfaceMarker_ImpactSound_PlaysAtTheBulletHalfOfTheTime()
    {
        _scene.Step();
        CombatScene.WallAt(2f).AddComponent<ImpactInteractable>().impactObject = ImpactObjects.Wood;
        var pools = _scene.Pools!;
        var played = 0;
        for (var i = 0; i < 40; i++)
        {
            // A change in lastPlayedIndex is the sign that this shot made a sound.
            var before = pools.lastPlayedIndex;
            var bullet = _scene.Shoot(_start, Vector3.UnitZ, speed: 6.4f);
            _scene.Step();
            Assert.True(bullet.ended);
            if (pools.lastPlayedIndex != before)
            {
                played++;
                Assert.Equal(bullet.Transform.Position, pools.bulletImpactSounds[pools.lastPlayedIndex].Transform.Position);
            }
            _scene.Step(2);
        }
        // The choice is random, so only a wide band is required. At even odds 40 shots average 20
        // sounds with a standard deviation of about 3.2, so 10 to 30 allows roughly three
        // deviations either way.
        Assert.InRange(played, 10, 30);
    }

    [Fact]
    public void UnmarkedCollider_MakesNoEffect_DamagesOnce_AndReturnsAfterAFifthOfATenth()
    {
        _scene.Step();
        var enemy = CombatEnemies.Create(EnemyKind.Rifleman).Instantiate(new Vector3(0f, 0f, 3f), Mathf.Euler(0f, 180f, 0f));
        var receiver = enemy.GetComponent<CharacterDamageReceiver>()!;
        _scene.Step();
        // Chest height is read after a step with the enemy in the world, then used as the bullet's
        // Y so that the level flight meets the torso.
        var torso = enemy.GetComponent<EnemyAI>()!.ChestBone!.Position;
        var bullet = _scene.Shoot(new Vector3(0f, torso.Y, 0f), Vector3.UnitZ, speed: 6.4f, damage: 7f);
        // Counted after the shot, so a pool index moved by the launch itself is already included
        // and only the hit could change the total.
        var spawned = SpawnCounts();
        _scene.Step();
        Assert.True(bullet.ended);
        Assert.Null(bullet.impactInteractable);
        var part = bullet.hit.Collider!.GetComponent<BodyPartReceiver>()!;
        // Damage is scaled by the struck part and rounded with halves away from zero: a multiplier
        // of 0.5 would turn 7 into 3.5, then 4 points.
        var expected = receiver.MaxHitPoints - (int)MathF.Round(7f * part.DamageMultiplier, MidpointRounding.AwayFromZero);
        Assert.Equal(expected, receiver.HitPoints);
        Assert.Equal(spawned, SpawnCounts());
        // Still in the air for 0.05 s, without striking again.
        _scene.Step(2);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.Equal(expected, receiver.HitPoints);
        // Two frames after the hit is about 0.03 s and four is about 0.06 s, so these steps cross
        // the 0.05 s delay.
        _scene.Step(2);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void BodyPartHit_IsABodyHitNotByThePlayer_EvenOnTheHead()
    {
        _scene.Step();
        var enemy = CombatEnemies.Create(EnemyKind.Rifleman).Instantiate(new Vector3(0f, 0f, 3f), Mathf.Euler(0f, 180f, 0f));
        var receiver = enemy.GetComponent<CharacterDamageReceiver>()!;
        // With one point left this hit is fatal, so Killed hands over the DamageInfo to inspect.
        receiver.HitPoints = 1;
        DamageInfo? blow = null;
        var head = false;
        receiver.Killed += (_, d, h) => (blow, head) = (d, h);
        _scene.Step();
        var headPoint = enemy.GetComponent<EnemyAI>()!.HeadPoint;
        var bullet = _scene.Shoot(new Vector3(headPoint.X, headPoint.Y, 0f), Vector3.UnitZ, speed: 6.4f);
        _scene.Step();
        Assert.Equal(HitBodyType.Head, bullet.hit.Collider!.GetComponent<BodyPartReceiver>()!.BodyType);
        // head starts out false, so checking it means something only once blow shows that Killed
        // was raised.
        Assert.NotNull(blow);
        Assert.False(head);
        Assert.False(blow.Value.FromPlayer);
        Assert.False(blow.Value.IsExplosion);
        Assert.Equal(HitBodyType.Body, blow.Value.BodyType);
        Assert.Same(bullet.GameObject, blow.Value.Attacker);
        Assert.Equal(Vector3.Zero, blow.Value.Direction);
    }

    [Fact]
    public void PlayerHit_GoesThroughThePlayer_WithOneDamageRecordAndAnArrowTowardsTheSender()
    {
        var player = _scene.Player(new Vector3(0f, 0f, 5f), yaw: 180f);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var reports = new List<DamageReport>();
        player.DamageIndicator!.Damaged.AddListener(r => reports.Add(r));
        _scene.Step(2);
        // The sender is a different object from the bullet, which lets the test tell which of the
        // two the report names.
        var bullet = _scene.Shoot(new Vector3(0f, 1.2f, 3.5f), Vector3.UnitZ, speed: 6.4f, damage: 9f, sender: muzzle);
        _scene.Step();
        Assert.True(bullet.ended);
        Assert.Equal(91f, player.HitPoints);
        Assert.False(player.LastHitWasMelee);
        var report = Assert.Single(reports);
        Assert.Equal(9f, report.Amount);
        Assert.Same(muzzle, report.Sender);
        Assert.NotNull(player.DamageIndicator.AngleTowards(muzzle));
        // Further frames of flight must add neither a second hit nor a second report.
        _scene.Step(5);
        Assert.Equal(91f, player.HitPoints);
        Assert.Single(reports);
    }

    [Fact]
    public void PlayerHit_WithoutASender_StillHurtsAndIsReportedWithoutAnArrow()
    {
        var player = _scene.Player(new Vector3(0f, 0f, 5f), yaw: 180f);
        var reports = new List<DamageReport>();
        player.DamageIndicator!.Damaged.AddListener(r => reports.Add(r));
        _scene.Step(2);
        _scene.Shoot(new Vector3(0f, 1.2f, 3.5f), Vector3.UnitZ, speed: 6.4f, damage: 9f);
        _scene.Step();
        Assert.Equal(91f, player.HitPoints);
        Assert.Null(Assert.Single(reports).Sender);
        Assert.Equal(0f, player.DamageIndicator.StrongestAlpha);
    }

    [Fact]
    public void LeanColliderHit_HurtsThePlayerItBelongsTo()
    {
        // The player stands far off the line of fire, so the 6 lost points can only have come
        // through the lean box's Player reference.
        var player = _scene.Player(new Vector3(10f, 0f, 10f));
        var lean = CombatScene.Box("Lean stand-in", new Vector3(0f, 1.2f, 3f), new Vector3(0.5f, 0.5f, 0.5f), FirstPersonLayers.LeanCollider);
        lean.AddComponent<LeanColliderReceiver>().Player = player;
        _scene.Step(2);
        _scene.Shoot(new Vector3(0f, 1.2f, 1f), Vector3.UnitZ, speed: 6.4f, damage: 6f);
        _scene.Step();
        Assert.Equal(94f, player.HitPoints);
    }

    [Fact]
    public void Launcher_IsThrownOnceByPhysics_NeverProbesOrHurts_AndReturnsAfterItsLifetime()
    {
        var player = _scene.Player(new Vector3(0f, 0f, 1.5f), yaw: 180f);
        var bullet = new GameObject("Rocket").AddComponent<Projectile>();
        bullet.isLauncher = true;
        bullet.Speed = 4f;
        var body = bullet.GameObject.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        // Kept inactive during set-up because the throw happens on activation and follows the pose
        // held at that moment.
        bullet.GameObject.SetActive(false);
        _scene.Step(2);
        bullet.Transform.SetPositionAndRotation(new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        bullet.GameObject.SetActive(true);
        // Checked before any step. The throw acts as an impulse, so Speed is divided by the mass:
        // 4 / 2 = 2 units per second.
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity);
        // Ten frames carry the rocket only about 0.31 units, yet the player 1.5 units ahead is
        // well within the reach an ordinary bullet would probe.
        _scene.Step(10);
        Assert.False(bullet.ended);
        Assert.Equal(100f, player.HitPoints);
        _scene.Step(12);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void Launch_PlaysALaunchClipFromAPooledEmitterAtTheMuzzle()
    {
        _scene.Step();
        var from = new Vector3(3f, 1.5f, -2f);
        var emitters = _scene.Pools!.objRegistry[(int)ImpactObjects.AudioSources];
        // Read before the shot, while nextIndex still names the emitter that the launch will take.
        var next = emitters.pooledCopies[emitters.nextIndex];
        var bullet = _scene.Shoot(from, Vector3.UnitZ);
        Assert.True(next.ActiveSelf);
        Assert.Equal(from, next.Transform.Position);
        var source = next.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(70f, source.MinDistance);
        Assert.Equal(500f, source.MaxDistance);
        Assert.Same(bullet.audioSource, bullet.GetComponent<AudioSource>());
    }

    [Fact]
    public void ReusedCopy_FliesItsFullLifetime_EvenWhenAnOldReturnIsStillPending()
    {
        _scene.Step();
        var bullet = _scene.Shoot(_start, Vector3.UnitZ);
        _scene.Step(5);
        bullet.DestroyThis();
        // Same copy sent again while the first flight's lifetime call is still waiting.
        bullet.Transform.SetPositionAndRotation(_start, Quaternion.Identity);
        bullet.GameObject.SetActive(true);
        // Frames 15 and 21 bracket the lifetime, at about 0.23 s and 0.33 s. The first flight
        // began five frames earlier, so its leftover call falls due five frames before the second
        // flight should end and must not cut it short.
        _scene.Step(15);
        Assert.True(bullet.GameObject.ActiveSelf);
        _scene.Step(6);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Adds up nextIndex over the impact pools from 0 to Flesh. A spawn moves its pool's index on,
    /// so equal totals before and after a hit stand for no effect spawned.
    /// </summary>
    private int SpawnCounts()
    {
        var total = 0;
        for (var kind = 0; kind <= (int)ImpactObjects.Flesh; kind++)
        {
            total += _scene.Pools!.objRegistry[kind].nextIndex;
        }
        return total;
    }
}
