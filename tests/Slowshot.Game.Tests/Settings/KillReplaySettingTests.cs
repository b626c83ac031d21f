/*
 * Checks the kill replay switch from a settings change through to a sniper shot, and from file
 * text back to the settings. The two scene tests install the controller on the scene's world, flip
 * the switch, set 100 hit points against 120 damage so that the shot must kill, and fire. Switched
 * off, the damage lands within the call; switched on, the enemy keeps its 100 until the replay has
 * run. The third test needs no scene and works on JSON text.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Settings;
using Slowshot.Game.Tests.BulletTime;

namespace Slowshot.Game.Tests.Settings;

public sealed class KillReplaySettingTests
{
    [Fact]
    public void KillReplayOff_LandsAKillingSniperShotInTheSameFrame_AndTimeNeverSlows()
    {
        using var scene = new BulletTimeScene();
        var controller = GameSettingsController.Install(scene.Host.World, store: null);
        controller.Change(s => s.killReplay = false);
        // Change passes the setting on to this switch before it returns; no host step is needed.
        Assert.False(BulletTimeWeapon.playKillReplays);
        // The mission's own permission is left as it was.
        Assert.True(scene.Director!.canPlaySlowmoBullet);
        scene.EnemyHealth.HitPoints = 100;
        scene.Sniper.Damage = 120;

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));

        // 100 - 120 = -20: the damage is in by the time ShootAt returns, and it is not cut off at
        // zero.
        Assert.Equal(-20, scene.EnemyHealth.HitPoints);
        Assert.False(scene.SniperPart.inBulletMode);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message == "Killed");
        // 64 * 3 = 192 frames are watched, so a replay that started late would be caught too.
        // 0.0025 is the time scale the test below sees during a replay.
        for (var i = 0; i < 64 * 3; i++)
        {
            Assert.NotEqual(0.0025f, scene.Time.TimeScale, 6);
            scene.Host.Step(BulletTimeScene.Frame);
        }
        Assert.Equal(1f, scene.Time.TimeScale);
    }

    [Fact]
    public void KillReplayOn_StartsTheReplay_AndSwitchingItBackOnTakesEffectAtOnce()
    {
        using var scene = new BulletTimeScene();
        var controller = GameSettingsController.Install(scene.Host.World, store: null);
        Assert.True(controller.Current.killReplay);
        controller.Change(s => s.killReplay = false);
        controller.Change(s => s.killReplay = true);
        scene.EnemyHealth.HitPoints = 100;
        scene.Sniper.Damage = 120;

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));

        Assert.True(scene.SniperPart.inBulletMode);
        Assert.Equal(100, scene.EnemyHealth.HitPoints);
        Assert.Equal(0.0025f, scene.Time.TimeScale, 6);
        Assert.True(scene.RunUntilReplayEnds(scene.SniperPart));
        Assert.False(scene.Enemy.IsAlive);
    }

    [Fact]
    public void KillReplay_IsSavedAndReadBack_AndAnOldFileWithoutItKeepsReplaysOn()
    {
        var off = new GameSettings { killReplay = false };
        Assert.True(SettingsStore.TryParse(SettingsStore.ToJson(off), out var read, out _));
        Assert.False(read.killReplay);
        Assert.True(SettingsStore.TryParse("{ \"fieldOfView\": 70 }", out var old, out _));
        Assert.True(old.killReplay);
        // A wrong type falls back to the default on its own, and says so.
        Assert.True(SettingsStore.TryParse("{ \"killReplay\": 0, \"fieldOfView\": 70 }", out var wrong, out var problem));
        // The 0 is not taken for false. TryParse still succeeds, and reports the bad value through
        // problem.
        Assert.True(wrong.killReplay);
        Assert.Equal(70f, wrong.fieldOfView);
        Assert.Contains("killReplay must be true or false", problem, StringComparison.Ordinal);
    }
}
