/*
 * Checks the scope by holding the right mouse button and reading the player's zoom state, the
 * camera's field of view and the weapon's meshes. The tests cover zooming in and out with the
 * sniper rifle, the knife, which must not zoom, and a reload that ends the zoom.
 */
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public class ZoomTests
{
    [Fact]
    public void Scope_InAndOut_RaisesTheZoomListsAndSwapsTheGunForTheOverlay()
    {
        using var scene = new PlayerScene();
        var sniper = scene.Draw(PlayerFactory.SniperIndex);
        var zoomIns = 0;
        var zoomOuts = 0;
        scene.Player.ZoomedIn.AddListener(() => zoomIns++);
        scene.Player.ZoomedOut.AddListener(() => zoomOuts++);

        scene.Input.SetMouseButton(MouseButton.Right, true);
        scene.Host.RunFrames(30);
        Assert.True(scene.Player.Zoomed);
        Assert.True(scene.Player.FullyZoomed);
        Assert.Equal(sniper.ZoomFieldOfView, scene.Player.MainCamera!.FieldOfView, 1);
        // ZoomedIn is raised in every frame the button is held, not once per zoom, so 30 frames
        // give 30 calls. ZoomedOut does the same after the release, and a listener must expect
        // such repeats.
        Assert.Equal(30, zoomIns);
        Assert.Equal(0, zoomOuts);
        Assert.All(sniper.GunMeshes, r => Assert.False(r.Enabled));
        Assert.True(sniper.FakeScope!.ActiveSelf);

        scene.Input.SetMouseButton(MouseButton.Right, false);
        scene.Host.RunFrames(30);
        Assert.False(scene.Player.Zoomed);
        Assert.Equal(30, zoomIns);
        Assert.Equal(30, zoomOuts);
        Assert.Equal(scene.Player.DefaultFieldOfView, scene.Player.MainCamera.FieldOfView, 1);
        Assert.All(sniper.GunMeshes, r => Assert.True(r.Enabled));
        Assert.False(sniper.FakeScope.ActiveSelf);
    }

    [Fact]
    public void TheKnife_HasNoScope()
    {
        using var scene = new PlayerScene();
        scene.Draw(WeaponList.KnifeIndex);
        scene.Input.SetMouseButton(MouseButton.Right, true);
        scene.Host.RunFrames(10);
        Assert.False(scene.Player.Zoomed);
    }

    [Fact]
    public void Reloading_DropsTheScopeAndShowsTheGun()
    {
        using var scene = new PlayerScene();
        var sniper = scene.Draw(PlayerFactory.SniperIndex);
        scene.Input.SetMouseButton(MouseButton.Right, true);
        scene.Host.RunFrames(30);
        // Leaves the clip nearly empty, so that the reload has rounds to fill in.
        sniper.BulletsLeft = 1;
        sniper.StartReload();
        scene.Host.Step();
        // The right button is still down, so it is the reload that ends the zoom, within a single
        // frame.
        Assert.False(scene.Player.Zoomed);
        Assert.All(sniper.GunMeshes, r => Assert.True(r.Enabled));
    }
}
