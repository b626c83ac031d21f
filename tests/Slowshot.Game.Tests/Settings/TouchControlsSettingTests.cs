/*
 * Checks that the touchControls setting hides and disables the HUD's on-screen buttons, and brings
 * them back, while Escape pauses even with them off. One campaign scene serves the whole test: the
 * setting is flipped through the controller installed on its world, and the effect is read from
 * the same HUD. Input is written to the shared Input.State and takes effect as the host steps, so
 * each change is followed by a step.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Settings;
using Slowshot.Game.Tests.Mission;

namespace Slowshot.Game.Tests.Settings;

public sealed class TouchControlsSettingTests
{
    /// <summary>Holds Alt (the cursor comes free for the HUD) and clicks the middle of a rectangle.</summary>
    private static void AltClick(HeadlessHost host, RectTransform rect)
    {
        var input = Input.State;
        input.SetKey(KeyCode.LeftAlt, true);
        host.Step();
        var r = rect.ScreenRect;
        input.SetMousePosition(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        host.Step();
        // Press and release fall in separate steps, so the host sees the button down before it
        // sees it up.
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        input.SetKey(KeyCode.LeftAlt, false);
        host.Step();
    }

    [Fact]
    public void TouchControlsOff_HidesTheHudsButtons_AndOnlyTheKeysWork_OnShowsThemAndTheyClick()
    {
        using var mission = new CampaignScene();
        var controller = GameSettingsController.Install(mission.Host.World, store: null);
        var hud = mission.Hud;
        Assert.Equal(3, hud.touchButtons.Length);
        Assert.True(controller.Current.touchControls);
        Assert.True(hud.TouchButtonsShown);
        controller.Change(s => s.touchControls = false);

        // Off: not drawn, not clickable; the pause key still pauses.
        Assert.False(hud.TouchButtonsShown);
        foreach (var group in hud.touchButtons)
        {
            Assert.Equal(0f, CanvasGroup.EffectiveAlpha(group.GameObject));
            Assert.False(group.GetComponent<Button>()!.IsInteractable());
            // Hiding works through alpha and interactability, not deactivation, so the objects
            // stay active.
            Assert.True(group.GameObject.ActiveInHierarchy);
        }
        // The HUD lists the pause button first.
        var pause = hud.touchButtons[0].GetComponent<RectTransform>()!;
        Assert.Equal("Pause Button", pause.Name);
        // Clicks where the hidden button still lies, which must not pause.
        AltClick(mission.Host, pause);
        Assert.False(hud.IsPaused);
        Input.State.SetKey(KeyCode.Escape, true);
        mission.Host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        mission.Host.Step();
        Assert.True(hud.IsPaused);
        // Clears the pause made by Escape, so the last assertion can only pass through the click.
        hud.ShowPausePanel(false);
        mission.Host.Step();

        // On: shown at once, and a click on the pause button pauses.
        controller.Change(s => s.touchControls = true);
        Assert.True(hud.TouchButtonsShown);
        foreach (var group in hud.touchButtons)
        {
            Assert.True(CanvasGroup.EffectiveAlpha(group.GameObject) > 0.5f);
            Assert.True(group.GetComponent<Button>()!.IsInteractable());
        }
        AltClick(mission.Host, pause);
        Assert.True(hud.IsPaused);
    }
}
