/*
 * These tests run the kill replay frame by frame and check what the player gets from it: when the
 * held-back damage lands, how time slows and recovers, which camera has the screen, and what is
 * restored. Each test builds its own BulletTimeScene, fires through ShootAt or AimAt plus TryFire,
 * then steps the host until bulletInteracted marks the arrival or inBulletMode goes false at the
 * end of the recovery. Durations are read from UnscaledTime, since scaled time almost stands still
 * during a flight.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class BulletTimeReplayTests
{
    /// <summary>
    /// At 64 frames a second, a limit written as 64 * 10 means ten real seconds.
    /// </summary>
    private const float Frame = BulletTimeScene.Frame;

    /// <summary>
    /// bulletInteracted turns true before the blow is dealt, so the enemy is checked alive at that
    /// moment and then given at most four more frames to die.
    /// </summary>
    [Fact]
    public void TheHeldBackDamage_LandsAtArrival_AsThePlayers_AndAHeadShotIsCounted()
    {
        using var scene = new BulletTimeScene();
        var head = scene.BodyPart(HitBodyType.Head);
        scene.ShootAt(scene.Sniper, head);
        var controller = scene.Controller;

        // Still alive for the whole flight.
        Assert.True(scene.Host.RunUntil(() => controller.bulletInteracted, 64 * 10, Frame));
        Assert.True(scene.Enemy.IsAlive);
        Assert.Equal(0, scene.Director!.totalHeadShots);

        Assert.True(scene.Host.RunUntil(() => !scene.Enemy.IsAlive, 4, Frame));
        var blow = scene.EnemyHealth.KillingBlow!.Value;
        Assert.True(blow.FromPlayer);
        Assert.False(blow.IsExplosion);
        Assert.Equal(HitBodyType.Head, blow.BodyType);
        Assert.Same(scene.Player.GameObject, blow.Attacker);
        Assert.Equal(1, scene.Director.totalHeadShots);
        // One counted head shot is worth 30 here.
        Assert.Equal(30, scene.Director.GetHeadShotsReward());
    }

    /// <summary>
    /// The enemy is destroyed five frames into the flight, so the replay has to finish on its own:
    /// speed, physics step and main camera all return, and no error is logged.
    /// </summary>
    [Fact]
    public void ATargetGoneBeforeArrival_TakesNoDamage_AndTimeStillComesBack()
    {
        using var scene = new BulletTimeScene();
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        scene.Host.RunFrames(5, Frame);
        EngineObject.Destroy(scene.Enemy.GameObject);

        Assert.True(scene.RunUntilReplayEnds(scene.SniperPart));

        Assert.Equal(1f, scene.Time.TimeScale);
        Assert.Equal(0.02f, scene.Time.FixedDeltaTime, 6);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(scene.Player.MainCamera!.Enabled);
    }

    /// <summary>
    /// Follows the time scale through its phases in order: flight, hold, climb. Each phase is
    /// measured from where the previous loop stopped, so an extra Step between them would shift the
    /// later readings.
    /// </summary>
    [Fact]
    public void TheTimeScale_IsHeldForTheFlight_ThenATenthFor2RealSeconds_ThenClimbsTo1OverAbout3()
    {
        using var scene = new BulletTimeScene(enemyDistance: 40f);
        var part = scene.SniperPart;
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        var flightFrames = 0;
        while (!scene.Controller.bulletInteracted)
        {
            // The physics step shrinks with the time scale: 0.02 * 0.0025 = 0.00005.
            Assert.Equal(0.0025f, scene.Time.TimeScale, 6);
            Assert.Equal(0.00005f, scene.Time.FixedDeltaTime, 7);
            scene.Host.Step(Frame);
            flightFrames++;
        }
        // 40 m less the eye's distance to the chest, at 18 m a second of real time.
        Assert.InRange(flightFrames * Frame, 1.9f, 2.3f);

        // The arrival sequence runs the next frame; the flight routine ends the frame after, and the hold begins.
        scene.Host.Step(Frame);
        Assert.Equal(0.0025f, scene.Time.TimeScale, 6);
        scene.Host.Step(Frame);
        Assert.Equal(0.1f, scene.Time.TimeScale, 6);
        Assert.Equal(0.002f, scene.Time.FixedDeltaTime, 6);
        // The reading is taken on the first frame at 0.1, and the loop below leaves on the first
        // frame with another value, so the difference is the whole hold. Rounding to two decimals
        // is finer than a frame (0.0156 s), so a hold one frame too long would fail.
        var holdStart = scene.Time.UnscaledTime;
        while (Math.Abs(scene.Time.TimeScale - 0.1f) < 1e-6f)
        {
            scene.Host.Step(Frame);
        }
        Assert.Equal(2f, scene.Time.UnscaledTime - holdStart, 2);

        // The climb starts from the scaled frame time (a tenth of a frame), not from 0.1.
        Assert.InRange(scene.Time.TimeScale, (0.1f * Frame) + (Frame / 3f) - 1e-4f, (0.1f * Frame) + (Frame / 3f) + 1e-4f);
        // The loop above already ran the first step of the climb, so the start lies one frame
        // back. That step adds Frame / 3, or 1/192; at that rate reaching 1 takes about 192
        // frames, which is 3 seconds.
        var rampStart = scene.Time.UnscaledTime - Frame;
        var last = scene.Time.TimeScale;
        while (part.inBulletMode)
        {
            scene.Host.Step(Frame);
            // It climbs every frame; the last step past 1 is set back to exactly 1.
            Assert.True(scene.Time.TimeScale >= last || scene.Time.TimeScale == 1f, "the climb never goes down");
            // Physics keeps pace with the climb: at a scale of 0.5 the fixed step is 0.01.
            Assert.Equal(scene.Time.TimeScale * 0.02f, scene.Time.FixedDeltaTime, 6);
            last = scene.Time.TimeScale;
        }
        Assert.InRange(scene.Time.UnscaledTime - rampStart, 2.9f, 3.1f);
        Assert.Equal(1f, scene.Time.TimeScale);
        Assert.Equal(0.02f, scene.Time.FixedDeltaTime);
    }

    /// <summary>
    /// The third column is distance over speed, for example 20 m at 40 m a second gives 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 2f)]
    [InlineData(25f, 50f, 2f)]
    [InlineData(40f, 20f, 0.5f)]
    public void TheFlight_TakesDistanceOverSpeed_InRealTime_WhateverTheTimeScale(float speed, float distance, float seconds)
    {
        // The extra half metre only brings the flight near the nominal distance; the exact length
        // is measured after the shot.
        using var scene = new BulletTimeScene(enemyDistance: distance + 0.5f);
        scene.Controller.bulletSpeed = speed;
        var part = scene.BodyPart(HitBodyType.Body);
        scene.AimAt(part);
        // Taken before the shot in the same frame, so the step made at launch counts towards the
        // flight.
        var launch = scene.Time.UnscaledTime;
        scene.Sniper.TryFire();
        // At 40 m a second the first step is 40 / 64 = 0.625 m.
        var muzzle = scene.SniperPart.MuzzlePosition;
        // The launch frame already takes one frame's step from the muzzle.
        Assert.Equal(speed * Frame, Vector3.Distance(muzzle, scene.Controller.bulletOrigin!.Position), 2);
        Assert.True(scene.Host.RunUntil(() => scene.Controller.bulletInteracted, 64 * 10, Frame));
        var flown = scene.Time.UnscaledTime - launch;
        // Scales the nominal time by the distance really flown to the centre of the struck
        // collider: 19.6 m instead of 20 m turns 0.5 s into 0.49 s.
        var expected = seconds * (Vector3.Distance(muzzle, scene.Sniper.LastHitCollider!.Bounds.Center) / distance);
        Assert.InRange(flown, expected - 0.1f, expected + 0.1f);
    }

    /// <summary>
    /// The rows cover both ends and the middle: 1 is raised to 2, 6.5 passes unchanged and 40 is
    /// cut to 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 2f)]
    [InlineData(6.5f, 6.5f)]
    [InlineData(10f, 10f)]
    [InlineData(40f, 10f)]
    public void TheSpinStep_IsTheSpeedClampedTo2To10DegreesAFrame(float speed, float step)
    {
        // Even the fastest row covers only 40 / 64 = 0.625 m a frame, so the bullet is still
        // flying over these 6 m when the turn is measured.
        using var scene = new BulletTimeScene(enemyDistance: 6f);
        scene.Controller.bulletSpeed = speed;
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        var mesh = scene.Controller.bulletMesh!;
        var before = mesh.LocalRotation;
        scene.Host.Step(Frame);

        Assert.Equal(step, scene.Controller.SpinStep);
        // The turn is the angle between the mesh's X axis before and after one frame, which equals
        // the spin only while the spin axis is at right angles to X.
        var turned = Mathf.Angle(Vector3.Transform(Vector3.UnitX, before), Vector3.Transform(Vector3.UnitX, mesh.LocalRotation));
        Assert.Equal(step, turned, 1);
    }

    /// <summary>
    /// The camera swap is checked straight after the shot with no frame in between, so it has to
    /// happen inside TryFire.
    /// </summary>
    [Fact]
    public void TheBulletCamera_HasTheScreenForTheFlight_AndThePlayersCamerasComeBackAtArrival()
    {
        using var scene = new BulletTimeScene();
        var main = scene.Player.MainCamera!;
        var weapon = scene.Player.WeaponCamera!;
        var bullet = scene.Controller.bulletCam!;
        Assert.False(bullet.IsActiveAndEnabled);

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));

        Assert.False(main.Enabled);
        Assert.False(weapon.Enabled);
        Assert.True(bullet.IsActiveAndEnabled);
        Assert.True(bullet.Depth > weapon.Depth && weapon.Depth > main.Depth);
        Assert.True(scene.Controller.bulletMesh!.GameObject.ActiveInHierarchy);
        // Once the main camera is back, the rest is checked in that same frame, so the whole view
        // must be restored together.
        Assert.True(scene.Host.RunUntil(() => main.Enabled, 64 * 10, Frame));
        Assert.True(weapon.Enabled);
        Assert.False(bullet.IsActiveAndEnabled);
        Assert.False(scene.Controller.bulletMesh.GameObject.ActiveSelf);
        Assert.False(scene.Controller.animationVirtualCamear!.ActiveSelf);
    }

    /// <summary>
    /// A second flight over the same 30 m must take about as many frames as the first, which shows
    /// that nothing left from the first replay cuts it short.
    /// </summary>
    [Fact]
    public void ASecondKill_GetsAFullFlightOfItsOwn()
    {
        using var scene = new BulletTimeScene();
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        Assert.True(scene.RunUntilReplayEnds(scene.SniperPart));
        var firstFlight = scene.Controller.FlightFrames;
        // Keeps the later comparison meaningful: two flights that both ended at once would also
        // match.
        Assert.True(firstFlight > 30);

        var second = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false).Instantiate(new Vector3(0f, 0f, 30f), Mathf.Euler(0f, 180f, 0f)).GetComponent<EnemyAI>()!;
        second.StandWatch = true;
        second.SightRange = 0f;
        // Waits out the rifle's FireRate with time to spare, so the second TryFire is accepted.
        scene.Host.RunSeconds(scene.Sniper.FireRate + 3.5f, Frame);
        BodyPartReceiver? chest = null;
        // The scene's BodyPart searches only its first enemy, so the second one's chest is looked
        // up here.
        foreach (var p in second.GetComponentsInChildren<BodyPartReceiver>())
        {
            if (p.BodyType == HitBodyType.Body)
            {
                chest = p;
                break;
            }
        }
        scene.ShootAt(scene.Sniper, chest!);
        Assert.True(scene.Controller.bulletCam!.IsActiveAndEnabled);
        Assert.True(second.IsAlive);
        Assert.True(scene.Host.RunUntil(() => !second.IsAlive, 64 * 10, Frame));
        Assert.InRange(scene.Controller.FlightFrames, firstFlight - 3, firstFlight + 3);
    }

    [Fact]
    public void PuttingTheWeaponAwayMidReplay_GivesBackNormalSpeedAndTheView()
    {
        using var scene = new BulletTimeScene();
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        scene.Host.RunFrames(10, Frame);

        // No frame runs after this call, so switching the weapon off must itself undo the slow
        // motion and the camera change.
        scene.Sniper.GameObject.SetActive(false);

        Assert.Equal(1f, scene.Time.TimeScale);
        Assert.Equal(0.02f, scene.Time.FixedDeltaTime);
        Assert.False(scene.SniperPart.inBulletMode);
        Assert.True(scene.Player.MainCamera!.Enabled);
        Assert.False(scene.Controller.bulletCam!.Enabled);
    }

    /// <summary>
    /// The overlay, the hidden gun meshes and the stopped Motion are checked in the launch frame;
    /// Motion must be running again once inBulletMode is false.
    /// </summary>
    [Fact]
    public void TheLaunch_ShowsTheScopeOverlay_AndStopsTheViewModelUntilTheRecoveryEnds()
    {
        using var scene = new BulletTimeScene();
        var gun = scene.Sniper;
        scene.Player.SetZoomRequest(true);
        scene.Player.InputEnabled = false;
        scene.Host.RunFrames(2, Frame);
        scene.ShootAt(gun, scene.BodyPart(HitBodyType.Body));

        Assert.True(gun.FakeScope!.ActiveSelf);
        Assert.All(gun.GunMeshes, r => Assert.False(r.Enabled));
        Assert.False(gun.Motion!.Enabled);
        Assert.True(scene.RunUntilReplayEnds(scene.SniperPart));
        Assert.True(gun.Motion.Enabled);
    }
}
