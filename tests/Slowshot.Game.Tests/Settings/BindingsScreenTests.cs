/*
 * Walks the key bindings screen through one session in the real options scene: a refused key, an
 * accepted one, a key offered to the wrong column, and a reset. Key presses travel through the
 * input state and host frames, and results are read from the screen's labels, the live action map
 * and the saved settings.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

public sealed class BindingsScreenTests
{
    [Fact]
    public void BindingsScreen_BindsTheNextPress_RefusesOneInUseWithItsAction_AndRestoresTheDefaults()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(OptionsScene.Name);
        host.Step();
        var options = EngineObject.FindFirstObjectByType<OptionsScreen>()!;
        var screen = options.Bindings!;
        screen.GameObject.SetActive(true);
        var input = Input.State;

        screen.BeginCapture(GameAction.Jump, BindingSlot.Primary);
        // W already belongs to Move forward, so it is refused and neither binding changes. The
        // capture stays open, which is why V can be pressed next without a new BeginCapture.
        Press(host, input, KeyCode.W);
        Assert.True(screen.IsCapturing);
        Assert.Contains("Move forward", screen.Message, StringComparison.Ordinal);
        Assert.Equal(InputBinding.OfKey(KeyCode.Space), Input.Actions.Get(GameAction.Jump, BindingSlot.Primary));
        Assert.Equal(InputBinding.OfKey(KeyCode.W), Input.Actions.Get(GameAction.MoveForward, BindingSlot.Primary));

        Press(host, input, KeyCode.V);
        Assert.False(screen.IsCapturing);
        Assert.Equal("V", screen.LabelOf(GameAction.Jump, BindingSlot.Primary));
        Assert.Equal(InputBinding.OfKey(KeyCode.V), Input.Actions.Get(GameAction.Jump, BindingSlot.Primary));

        screen.BeginCapture(GameAction.Jump, BindingSlot.Gamepad);
        // Offers the binding directly instead of through a frame; a keyboard key does not fit the
        // gamepad slot.
        Assert.False(screen.Offer(InputBinding.OfKey(KeyCode.B)));
        Assert.Contains("gamepad column", screen.Message, StringComparison.Ordinal);

        screen.RestoreDefaults();
        Assert.Equal("Space", screen.LabelOf(GameAction.Jump, BindingSlot.Primary));
        // Column 0 is the primary slot. The reset must reach the settings as well as the label.
        Assert.Equal(InputBinding.OfKey(KeyCode.Space), GameSettingsController.instance!.Current.bindings[(int)GameAction.Jump, 0]);
        Assert.True(UiRegistry.For(host.World).OpenModalPanels > 0);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so the next press is seen as a new one.
    /// </summary>
    private static void Press(HeadlessHost host, InputState input, KeyCode key)
    {
        input.SetKey(key, true);
        host.Step();
        input.SetKey(key, false);
        host.Step();
    }
}
