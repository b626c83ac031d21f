/*
 * Tests check the game's automatic shot and the sniper's scope overlay inside a BulletTimeScene.
 * For the automatic shot they aim the view at an enemy's body part, set the static switch on
 * AutoShootController and the frame counter or other conditions, then step frames and watch shots
 * and enemy health. For the scope they raise and drop the zoom request, or call the sniper's part
 * directly, and compare the overlay with the gun's meshes, which should not show together. The
 * switch is static, so each automatic-shot test sets it for itself.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class AutoShootAndScopeTests
{
    private const float Frame = BulletTimeScene.Frame;

    /// <summary>
    /// The check runs when the frame count is a multiple of the frequency. Counting from 0, a
    /// frequency of 2 hits frames 2 and 4, and 3 hits only frame 3 of the four.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, false, true })]
    [InlineData(3, new[] { false, false, true, false })]
    [InlineData(1, new[] { true, true, true, true })]
    public void TheAutoShootCheck_RunsOnEveryNthFrame(int frequency, bool[] checkedFrames)
    {
        using var scene = new BulletTimeScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        // With no delay between shots, a frame without a shot can only mean that the check did not
        // run in it.
        gun.FireRate = 0f;
        // A steady gun, so every shot leaves along the view.
        gun.RecoilKick = 0f;
        gun.BaseSpread = 0f;
        gun.SpreadPerShot = 0f;
        var part = scene.Part(gun);
        part.autoShootFrequency = frequency;
        scene.AimAt(scene.BodyPart(HitBodyType.Body));
        // So many points keep the enemy alive through repeated hits; a dead target would end the
        // pattern early.
        scene.EnemyHealth.HitPoints = 100000;
        AutoShootController.canUseAutoZoom = true;
        // Cleared last, so that frames run during the set-up cannot shift which of the following
        // frames are checked.
        part.currentFrequency = 0;

        var fired = new bool[checkedFrames.Length];
        for (var i = 0; i < checkedFrames.Length; i++)
        {
            var before = gun.ShotsFired;
            scene.Host.Step(Frame);
            fired[i] = gun.ShotsFired > before;
        }

        Assert.Equal(checkedFrames, fired);
        // The counter goes up by one per frame and is not reset when a check runs, so it ends at 4
        // in each row.
        Assert.Equal(checkedFrames.Length, part.currentFrequency);
    }

    /// <summary>
    /// Names what differs in each case: the plain enemy, the same body with the player's faction, a
    /// wall in the way, or the feature turned off.
    /// </summary>
    public enum Target
    {
        Enemy,
        PlayersSide,
        Wall,
        SwitchOff,
    }

    [Theory]
    [InlineData(Target.Enemy, true)]
    [InlineData(Target.PlayersSide, false)]
    [InlineData(Target.Wall, false)]
    [InlineData(Target.SwitchOff, false)]
    public void AutoShoot_FiresOnlyAtAnEnemysBodyPart_AndOnlyWhileSwitchedOn(Target target, bool fires)
    {
        using var scene = new BulletTimeScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        scene.AimAt(scene.BodyPart(HitBodyType.Body));
        scene.EnemyHealth.HitPoints = 100000;
        AutoShootController.canUseAutoZoom = target != Target.SwitchOff;
        if (target == Target.PlayersSide)
        {
            scene.Enemy.Faction = Factions.Player;
        }
        if (target == Target.Wall)
        {
            var wall = new GameObject("Wall");
            // The wall stands across the line of sight, 5 m from the eye, while the aim stays on
            // the body part behind it.
            wall.Transform.Position = scene.Player.EyePosition + new Vector3(0f, 0f, 5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        }
        scene.Input().SetKey(KeyCode.W, true);
        scene.Input().SetKey(KeyCode.LeftShift, true);

        scene.Host.RunFrames(4, Frame);

        Assert.Equal(fires, gun.ShotsFired > 0);
        // The enemy's health is checked as well, so a shot that left the gun but missed the body
        // would not pass.
        Assert.Equal(fires, scene.EnemyHealth.HitPoints < 100000);
        if (fires)
        {
            // The automatic shot breaks off the sprint held by the keys above. The other cases
            // make no claim about sprinting.
            Assert.False(scene.Player.Movement!.Sprinting);
        }
    }

    [Fact]
    public void ZoomingTheSniper_SwapsTheGunModelForTheScopeOverlay_AndBack()
    {
        using var scene = new BulletTimeScene();
        var gun = scene.Sniper;
        var part = scene.SniperPart;
        // With player input off, the zoom follows the requests made here and not the state of the
        // mouse.
        scene.Player.InputEnabled = false;

        scene.Player.SetZoomRequest(true);
        // A zoom request takes effect in the next frame, so a step comes before each check.
        scene.Host.Step(Frame);
        Assert.True(gun.FakeScope!.ActiveSelf);
        Assert.All(gun.GunMeshes, r => Assert.False(r.Enabled));

        scene.Player.SetZoomRequest(false);
        scene.Host.Step(Frame);
        Assert.False(gun.FakeScope.ActiveSelf);
        Assert.All(gun.GunMeshes, r => Assert.True(r.Enabled));

        // A weapon that does not hide its model on zoom keeps it; a put-away weapon ignores the lists.
        gun.HideMeshesOnZoom = false;
        scene.Player.SetZoomRequest(true);
        scene.Host.Step(Frame);
        Assert.False(gun.FakeScope.ActiveSelf);
        // Hiding is turned back on before the last case, so only the weapon being put away can
        // explain why its meshes stay enabled.
        gun.HideMeshesOnZoom = true;
        scene.Player.SetZoomRequest(false);
        scene.Draw(PlayerFactory.AssaultIndex);
        Assert.False(gun.GameObject.ActiveSelf);
        // Calls the zoom handler directly on the inactive weapon; it must leave the mesh list
        // untouched.
        part.OnZoomedIn();
        Assert.All(gun.GunMeshes, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void EnableScopeMesh_ShowsTheModelOrTheOverlay_NeverBoth()
    {
        using var scene = new BulletTimeScene();
        var part = scene.SniperPart;
        var gun = scene.Sniper;

        // The argument says whether the gun model is shown: false swaps in the overlay, true
        // brings the model back. Both take effect at once, with no frame in between.
        part.EnableScopeMesh(false);
        Assert.True(gun.FakeScope!.ActiveSelf);
        Assert.All(gun.GunMeshes, r => Assert.False(r.Enabled));

        part.EnableScopeMesh(true);
        Assert.False(gun.FakeScope.ActiveSelf);
        Assert.All(gun.GunMeshes, r => Assert.True(r.Enabled));
    }
}

internal static class SceneInput
{
    /// <summary>
    /// Looks the input up through the scene's own world, so keys set here reach that scene's
    /// player.
    /// </summary>
    public static InputState Input(this BulletTimeScene scene) => InputState.For(scene.Host.World);
}
