/*
 * Checks that members reached through static names, such as GamePlayUIController.instance, answer
 * for the current world. The first test sets them in one host, makes a second host's world current
 * to find the defaults, then goes back to find its own values. What a read returns depends on the
 * world last made current, so MakeCurrent has to come before the checks.
 */
using Slowshot.Engine;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Mission;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

/// <summary>Two games on one thread keep their own services, switches and wishes; a fresh game starts from the defaults.</summary>
public sealed class PerWorldServicesTests
{
    [Fact]
    public void TwoWorlds_NeverSeeEachOthersServicesOrSwitches()
    {
        using var first = new HeadlessHost(new WorldOptions { Seed = 1 });
        var hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
        // These switches are set to the opposite of what the second world must show, so a value
        // leaking across would be seen.
        BulletTimeWeapon.playKillReplays = false;
        AutoShootController.canUseAutoZoom = false;
        ColourPalette.Use(true);
        GameUtils.openSpecialScreenRequest = true;
        var heard = 0;
        WalletDisplay.Changed += () => heard++;

        using (var second = new HeadlessHost(new WorldOptions { Seed = 2 }))
        {
            second.World.MakeCurrent();
            Assert.Null(GamePlayUIController.instance);
            Assert.True(BulletTimeWeapon.playKillReplays);
            Assert.True(AutoShootController.canUseAutoZoom);
            Assert.Same(ColourPalette.Standard, ColourPalette.Current);
            Assert.False(GameUtils.openSpecialScreenRequest);
            // The handler was added in the first world, so a refresh here must leave heard at 0.
            // The same call after switching back brings it to exactly 1.
            WalletDisplay.Refresh();
            Assert.Equal(0, heard);
        }

        // The first world is made current by hand; the test does not lean on the second host's
        // disposal to do it.
        first.World.MakeCurrent();
        Assert.Same(hud, GamePlayUIController.instance);
        Assert.False(BulletTimeWeapon.playKillReplays);
        Assert.False(AutoShootController.canUseAutoZoom);
        Assert.Same(ColourPalette.ColourSafe, ColourPalette.Current);
        Assert.True(GameUtils.openSpecialScreenRequest);
        WalletDisplay.Refresh();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void ADestroyedService_LeavesNoInstanceBehind()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
        Assert.Same(hud, GamePlayUIController.instance);
        EngineObject.Destroy(hud.GameObject);
        // The destruction gets a step to go through before the instance is checked.
        host.Step();
        Assert.Null(GamePlayUIController.instance);
    }
}
