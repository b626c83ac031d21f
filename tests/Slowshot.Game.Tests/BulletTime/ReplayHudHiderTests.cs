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
        hud.Alpha = 0.8f;
        var hider = scene.Controller.GameObject.AddComponent<ReplayHudHider>();
        hider.slowMo = scene.Controller;
        hider.hud = hud;
        scene.Host.Step(BulletTimeScene.Frame);
        scene.EnemyHealth.HitPoints = 100;
        scene.Sniper.Damage = 120;

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));
        scene.Host.Step(BulletTimeScene.Frame);
        Assert.True(scene.Controller.IsFlying);
        Assert.Equal(0f, hud.Alpha);

        Assert.True(scene.Host.RunUntil(() => !scene.Controller.IsFlying, 600, BulletTimeScene.Frame));
        scene.Host.Step(BulletTimeScene.Frame);
        Assert.Equal(0.8f, hud.Alpha, 4);
    }
}
