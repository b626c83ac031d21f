/*
 * Follows the options page that opens from a mission's pause panel: getting there and back, the
 * switches it draws, and what Escape does at each depth. The tests run a whole CampaignScene and
 * act through key presses, button presses and the HUD's own calls, with frames in between so that
 * the HUD can respond. Time scale is checked along the way, because moving between these pages
 * must not restart play.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Mission;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Mission;

public sealed class PauseOptionsTests : IDisposable
{
    private readonly CampaignScene _mission = new();

    private HeadlessHost Host => _mission.Host;

    private GamePlayUIController Hud => _mission.Hud;

    public void Dispose() => _mission.Dispose();

    /// <summary>
    /// The panel is searched with hidden objects included, but only a direct child of the pause
    /// menu counts, so a button of the same name deeper in the panel is not taken. First throws if
    /// there is no match.
    /// </summary>
    private Button PauseButton(string name) =>
        Hud.pausePanel!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name && b.Transform.Parent!.GameObject == Hud.pauseMenu);

    /// <summary>
    /// Press and release each get a frame of their own. Without the release, the next call would
    /// find the key still down and would not be a new press.
    /// </summary>
    private void PressPause()
    {
        Input.State.SetKey(KeyCode.Escape, true);
        Host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        Host.Step();
    }

    [Fact]
    public void OptionsFromThePausePanel_OpenOverIt_AndBackReturnsToIt_WithTimeStoppedThroughout()
    {
        PressPause();
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // Taken once the pause is in force and compared exactly at the end, so even one frame of
        // game time let through on the way would fail the test.
        var gameTime = Time.GameTime;

        PauseButton("Options").Press();
        Host.RunFrames(5);
        var options = Hud.PauseOptions!;
        Assert.True(Hud.IsInPauseOptions);
        Assert.True(options.GameObject.ActiveInHierarchy);
        Assert.False(Hud.pauseMenu!.ActiveSelf);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        // A change made over the pause takes effect at once, and time still does not move.
        options.GetComponentsInChildren<Toggle>().First(t => t.Transform.Parent!.Name.StartsWith("Slow-motion replay", StringComparison.Ordinal)).IsOn = false;
        Host.RunFrames(5);
        Assert.False(GameSettingsController.instance!.Current.killReplay);
        Assert.Equal(0f, Time.TimeScale);

        options.BackButton!.Press();
        Host.Step();
        Assert.False(Hud.IsInPauseOptions);
        Assert.True(Hud.pauseMenu.ActiveSelf);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
    }

    [Fact]
    public void OptionsFromThePausePanel_DrawEverySwitchAsSaved()
    {
        // Settings read from the file before the mission: the pause panel builds its options during play.
        using var mission = new CampaignScene(beforeLoad: host =>
            GameSettingsController.Install(host.World, store: null).Change(s =>
            {
                // Two switches are on and two off, so a page that drew them all alike could not
                // pass.
                s.invertY = true;
                s.killReplay = false;
                s.colourSafePalette = false;
                s.touchControls = true;
            }));
        var hud = mission.Hud;
        hud.PauseWithoutAdvert();
        mission.Host.Step();
        hud.ShowPauseOptions(true);
        mission.Host.RunFrames(5);
        var toggles = hud.PauseOptions!.GetComponentsInChildren<Toggle>();
        bool Shown(string row)
        {
            var toggle = toggles.First(t => t.Transform.Parent!.Name.StartsWith(row, StringComparison.Ordinal));
            // The tick is a separate object from the value: a toggle can hold the right IsOn and
            // still show the wrong mark, so both must agree before the value is returned.
            Assert.Equal(toggle.IsOn, toggle.Graphic!.GameObject.ActiveSelf);
            return toggle.IsOn;
        }

        Assert.True(Shown("Invert look"));
        Assert.False(Shown("Slow-motion replay"));
        Assert.False(Shown("Colour-blind-safe"));
        Assert.True(Shown("On-screen buttons"));
    }

    [Fact]
    public void EscOverThePauseOptions_StepsBackToThePausePanel_ThenResumes()
    {
        PressPause();
        PauseButton("Options").Press();
        Host.Step();
        MenuSceneFind(Hud.PauseOptions!.GameObject, "KeyBindings").Press();
        Host.Step();
        Assert.True(Hud.PauseOptions.Bindings!.GameObject.ActiveInHierarchy);

        // Each press closes one layer: first the key bindings, then the options, then the pause
        // itself. Time stays at 0 until the third press, which sets it back to 1.
        PressPause();
        Assert.True(Hud.PauseOptions.GameObject.ActiveInHierarchy);
        Assert.False(Hud.PauseOptions.Bindings.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        PressPause();
        Assert.False(Hud.IsInPauseOptions);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        PressPause();
        Assert.False(Hud.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        // The next pause opens on its own buttons.
        PressPause();
        Assert.True(Hud.pauseMenu!.ActiveSelf);
        Assert.False(Hud.IsInPauseOptions);
    }

    /// <summary>
    /// Matches by name at any depth, hidden buttons included, so the caller passes the smallest
    /// root in which the name is enough to find the button.
    /// </summary>
    private static Button MenuSceneFind(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name);
}
