/*
 * Covers two things seen on screen around a replay: the HUD group that ReplayHudHider fades out,
 * and the bullet's trail. Both tests fire a killing shot and step until IsFlying goes false, then
 * look at what is left on screen.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class ReplayHudHiderTests
{
    [Fact]
    public void TheHud_LeavesTheScreenWhileTheBulletFlies_AndComesBackAsItWas()
    {
        using var scene = new BulletTimeScene();
        var hud = new GameObject("HUD").AddComponent<CanvasGroup>();
        // A value other than 1, so that a hider which simply set full opacity afterwards would
        // fail.
        hud.Alpha = 0.8f;
        var hider = scene.Controller.GameObject.AddComponent<ReplayHudHider>();
        hider.slowMo = scene.Controller;
        hider.hud = hud;
        scene.Host.Step(BulletTimeScene.Frame);
        scene.EnemyHealth.HitPoints = 100;
        scene.Sniper.Damage = 120;

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        // The hider is given a frame to see the change in IsFlying, both here and after the
        // landing.
        scene.Host.Step(BulletTimeScene.Frame);
        Assert.True(scene.Controller.IsFlying);
        Assert.Equal(0f, hud.Alpha);

        Assert.True(scene.Host.RunUntil(() => !scene.Controller.IsFlying, 600, BulletTimeScene.Frame));
        scene.Host.Step(BulletTimeScene.Frame);
        Assert.Equal(0.8f, hud.Alpha, 4);
    }

    [Fact]
    public void APausedReplay_IsAStillPicture_TheTrailStreakHoldsUntilThePauseEnds()
    {
        using var scene = new BulletTimeScene();
        scene.Host.Step(BulletTimeScene.Frame);
        scene.EnemyHealth.HitPoints = 100;
        scene.Sniper.Damage = 120;
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        var trail = scene.Controller.bulletMesh!.GameObject.GetComponent<BulletTrail>()!;
        Assert.True(scene.Host.RunUntil(() => !scene.Controller.IsFlying, 64 * 20, BulletTimeScene.Frame));
        // The bullet has landed: the streak it left starts to fade.
        Assert.True(trail.streak!.IsVisible);
        var landed = trail.streak.Strength;

        // The freeze is taken while the streak is fading. Forty frames, 0.625 s of real time, must
        // leave its strength unchanged, so the fade may not run on unscaled time alone.
        var pause = scene.Time.Clock.CreateHold("pause panel", ClockHoldKind.Freeze);
        pause.Freeze();
        scene.Host.RunFrames(40, BulletTimeScene.Frame);
        Assert.Equal(landed, trail.streak.Strength, 3);
        Assert.Equal(landed, trail.shimmer!.Strength, 1);

        pause.Release();
        // After the release the fade must finish within 64 frames, one second.
        Assert.True(scene.Host.RunUntil(() => !trail.streak.IsVisible, 64, BulletTimeScene.Frame));
    }
}
