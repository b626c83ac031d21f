/*
 * Runs the settings controller in a headless host to check how a window held for one run, the
 * stored settings and the options screen get along. Each test installs the controller, calls
 * HoldWindowForTheRun, then changes a setting through Change or by pressing an arrow on the
 * screen, and looks at the world's Display request. While the hold lasts, the request and the
 * settings may disagree about the window; a change of window mode or size brings them together
 * again. Where the screen is used, the host is stepped after the build and after each press,
 * before the rows are read.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

/// <summary>
/// A window size or full screen asked for at the start holds for the run: changing other options keeps
/// it, and only the player's own choice of window mode or size in the options replaces it.
/// </summary>
public sealed class HeldWindowTests
{
    /// <summary>
    /// Each row is a name for the failure message, the change to make and whether the hold must
    /// survive it. The size row sets only the width, yet the test then expects mode, width and
    /// height of the display to match the settings.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, bool> Changes => new()
    {
        { "quality", s => s.UseQuality(QualityPreset.Medium), true },
        { "volume", s => s.masterVolume = 0.3f, true },
        { "vsync", s => s.vsync = !s.vsync, true },
        { "window mode", s => s.windowMode = WindowMode.Borderless, false },
        { "window size", s => s.windowWidth = 1024, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AWindowAskedForAtTheStart_HoldsThroughOtherChanges_AndGivesWayToTheWindowOptions(string what, Action<GameSettings> change, bool holds)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var controller = GameSettingsController.Install(host.World, store: null);
        var saved = controller.Current;
        // The starting mode has to differ from the Fullscreen held below; if they were equal, the
        // later check that the saved mode is unchanged would prove nothing.
        Assert.Equal(WindowMode.Windowed, saved.windowMode);

        controller.HoldWindowForTheRun(WindowMode.Fullscreen, 1280, 720);
        // The hold reaches the display at once, without a host step, and replaces only mode and
        // size: vsync and frame cap still come from the settings.
        Assert.Equal(new DisplayRequest(WindowMode.Fullscreen, 1280, 720, saved.vsync, saved.frameCap), host.World.Application.Display);

        controller.Change(change);

        var now = controller.Current;
        var display = host.World.Application.Display!.Value;
        // Checked for held and released windows alike. In the vsync row it shows that the changed
        // option got through to the display while the window stayed put.
        Assert.Equal(now.vsync, display.VSync);
        if (holds)
        {
            Assert.True((WindowMode.Fullscreen, 1280, 720) == (display.Mode, display.Width, display.Height), $"a {what} change gave up the window asked for: {display}");
            // What is saved is still the player's own window, not the one of this run.
            Assert.Equal(saved.windowMode, now.windowMode);
        }
        else
        {
            Assert.Equal((now.windowMode, now.windowWidth, now.windowHeight), (display.Mode, display.Width, display.Height));
        }
    }

    /// <summary>
    /// Works on a real file, so that a second store can read back what was written instead of what
    /// the controller has in memory.
    /// </summary>
    [Fact]
    public void TheOptions_ShowTheWindowOfTheRun_AndStepFromIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "slowshot-held-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "settings.json");
        try
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
            var controller = GameSettingsController.Install(host.World, new SettingsStore(file));
            controller.HoldWindowForTheRun(WindowMode.Fullscreen, 1600, 900);
            var canvas = Ui.CreateCanvas("Canvas");
            var screen = OptionsScreenUi.Build(canvas.Transform, controller);
            host.Step();
            // Rows share the child names "Value" and "Next", so the parent's name picks the row.
            // The lookup runs anew on each call and so reads the current text; First throws if the
            // row is not there.
            string Shown(string row) => screen.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "Value" && t.Transform.Parent!.Name == row).Value;
            Button Arrow(string row, string name) => screen.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name && b.Transform.Parent!.Name == row);

            Assert.Equal("Fullscreen", Shown("Window mode"));
            Assert.Equal("1600 × 900", Shown("Resolution"));

            // Another option keeps the run's window, on the screen and in the rows, and saves none of it.
            Arrow("Frame cap", "Next").Press();
            host.Step();
            Assert.Equal("Fullscreen", Shown("Window mode"));
            Assert.Equal(WindowMode.Windowed, new SettingsStore(file).Load().windowMode);

            // The next mode after the one shown is the one the player gets, and it is saved with the size shown.
            Arrow("Window mode", "Next").Press();
            host.Step();
            Assert.Equal("Borderless", Shown("Window mode"));
            var display = host.World.Application.Display!.Value;
            Assert.Equal((WindowMode.Borderless, 1600, 900), (display.Mode, display.Width, display.Height));
            // The size was never picked in the Resolution row. It comes from the hold and becomes
            // the player's own once the mode is stepped.
            var saved = new SettingsStore(file).Load();
            Assert.Equal((WindowMode.Borderless, 1600, 900), (saved.windowMode, saved.windowWidth, saved.windowHeight));
        }
        finally
        {
            // Nothing above creates the folder directly, so a failure before the first save leaves
            // none, and deleting a missing folder would throw.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// 1024 × 600 has no place of its own in the list the Resolution row steps through. Next must
    /// still find a way on from it, up to 1280 × 720, and keep the mode.
    /// </summary>
    [Fact]
    public void AWindowSizeOfTheRunThatIsNoOfferedSize_IsNamedInTheOptions_AndStepsToTheNextOffered()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var controller = GameSettingsController.Install(host.World, store: null);
        // Windowed is also the mode the settings start with, so only the size sets this hold
        // apart.
        controller.HoldWindowForTheRun(WindowMode.Windowed, 1024, 600);
        var canvas = Ui.CreateCanvas("Canvas");
        var screen = OptionsScreenUi.Build(canvas.Transform, controller);
        host.Step();
        string Shown() => screen.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "Value" && t.Transform.Parent!.Name == "Resolution").Value;

        Assert.Equal("1024 × 600", Shown());
        screen.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "Next" && b.Transform.Parent!.Name == "Resolution").Press();
        host.Step();
        Assert.Equal("1280 × 720", Shown());
        var display = host.World.Application.Display!.Value;
        Assert.Equal((WindowMode.Windowed, 1280, 720), (display.Mode, display.Width, display.Height));
    }
}
