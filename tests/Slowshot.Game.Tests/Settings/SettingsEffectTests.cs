/*
 * Checks that settings reach the running game: camera, weapon motion, shake, sound, display, key
 * bindings and stick input. OpenArena installs the controller, loads the arena and hands back
 * both; its callers then change settings, run frames and read the result from the scene's objects
 * or from Input. A key press is played as set, step, release, because the game sees input only
 * when the host steps.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

public sealed class SettingsEffectTests
{
    /// <summary>
    /// Settings are installed before the scene loads, so the arena opens with them in place, and
    /// the step lets the scene get going before a test looks for its objects. The host is not
    /// disposed here: it belongs to the caller.
    /// </summary>
    private static (HeadlessHost Host, GameSettingsController Controller) OpenArena()
    {
        var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = 3 });
        var controller = GameSettingsController.Install(host.World, store: null);
        host.LoadScene(ArenaScene.Name);
        host.Step();
        return (host, controller);
    }

    [Fact]
    public void WithTheSettingsApplied_TheMissionsPlayerStillTakesTheMouseAndKeys()
    {
        // The callback installs the controller ahead of the mission's load, so the settings are
        // there when its player appears. The player, its look and its movement each have an input
        // switch of their own, hence the three checks below.
        using var mission = new Mission.CampaignScene(beforeLoad: host => GameSettingsController.Install(host.World, store: null));
        mission.Host.RunFrames(20);
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        Assert.False(player.LocksCursor, "the mission's controls hold the cursor, not the player");
        Assert.True(player.InputEnabled);
        Assert.True(player.Look!.InputEnabled);
        Assert.True(player.Movement!.InputEnabled);
        Assert.True(mission.Host.World.Application.CursorLocked);
    }

    [Fact]
    public void Settings_TakeEffectAtOnce_OnTheOpenSceneAndTheOnesThatFollow()
    {
        var (host, controller) = OpenArena();
        // Takes over the disposal of the host, since a variable from a deconstruction cannot
        // itself be declared with using.
        using var owned = host;
        controller.Change(s =>
        {
            s.fieldOfView = 90f;
            s.viewBob = 0f;
            s.cameraShake = 0f;
            s.masterVolume = 0.5f;
            s.musicVolume = 0.25f;
            s.frameCap = 30;
        });
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        // The view is read after 90 frames and within half a degree, which leaves the camera room
        // to ease towards 90.
        host.RunFrames(90);

        Assert.Equal(90f, player.MainCamera!.FieldOfView, 0.5f);
        Assert.All(player.GetComponentsInChildren<ViewModelMotion>(includeInactive: true), m => Assert.Equal(0f, m.BobScale));
        var shake = player.GetComponentInChildren<VibrationShake>()!;
        // Vibrate is what would set off the shake; with cameraShake at 0 it must stay still.
        Application.Vibrate();
        host.Step();
        Assert.False(shake.IsShaking);
        Assert.Equal(0.5f, AudioSystem.For(host.World).MasterVolume);
        Assert.Equal(0.25f, AudioSystem.For(host.World).MusicVolume);
        Assert.Equal(30, host.World.Application.Display!.Value.FrameCap);

        // Loading again brings a new player, as NotSame confirms. It must start from 90 with no
        // further call to Change.
        host.LoadScene(ArenaScene.Name);
        host.Step();
        var next = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        Assert.NotSame(player, next);
        Assert.Equal(90f, next.DefaultFieldOfView);
    }

    [Fact]
    public void Rebinding_Fire_MovesTheTriggerToTheNewKey_ForTheGunAndTheRefusalNamesTheHolder()
    {
        var (host, controller) = OpenArena();
        using var owned = host;
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        // A gun that is not ready would not fire whatever the binding, and the check that the left
        // button no longer shoots would prove nothing.
        host.RunUntil(() => player.Weapons!.Current?.State == WeaponState.Ready, 300);
        var gun = player.Weapons!.Current!;

        // R belongs to Reload, so the rebind is refused and the message names that action. The
        // next call, with F, goes through.
        Assert.False(controller.TryRebind(GameAction.Fire, BindingSlot.Primary, InputBinding.OfKey(KeyCode.R), out var problem));
        Assert.Contains("Reload", problem, StringComparison.Ordinal);
        Assert.True(controller.TryRebind(GameAction.Fire, BindingSlot.Primary, InputBinding.OfKey(KeyCode.F), out _));

        var input = Input.State;
        var before = gun.ShotsFired;
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        // The extra frames give a late shot from the old button time to show up in the count.
        host.RunFrames(60);
        Assert.Equal(before, gun.ShotsFired);

        input.SetKey(KeyCode.F, true);
        host.Step();
        input.SetKey(KeyCode.F, false);
        host.Step();
        Assert.Equal(before + 1, gun.ShotsFired);

        controller.RestoreDefaultBindings();
        Assert.Equal(InputBinding.OfMouse(MouseButton.Left), Input.Actions.Get(GameAction.Fire, BindingSlot.Primary));
    }

    /// <summary>
    /// A push up to the deadzone gives 0, and the rest is stretched as (push - deadzone) / (1 -
    /// deadzone). So 0.6 with a deadzone of 0.2 gives 0.4 / 0.8 = 0.5, and with 0.5 it gives 0.1 /
    /// 0.5 = 0.2; a deadzone of 0 leaves 0.6 as it is.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.15f, 0f)]
    [InlineData(0.2f, 0.6f, 0.5f)]
    [InlineData(0.5f, 0.6f, 0.2f)]
    [InlineData(0f, 0.6f, 0.6f)]
    public void GamepadDeadzone_FromTheSettings_SwallowsSmallPushesAndRescalesTheRest(float deadzone, float push, float expectedForward)
    {
        var (host, controller) = OpenArena();
        using var owned = host;
        controller.Change(s => s.gamepadDeadzone = deadzone);
        var input = Input.State;
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.LeftY, push);
        host.Step();

        Assert.Equal(expectedForward, Input.Actions.MoveVector.Y, 3);
        Assert.Equal(0f, Input.Actions.MoveVector.X);
    }
}
