using Slowshot.Engine;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

/// <summary>
/// A window size or full screen asked for at the start holds for the run: changing other options keeps
/// it, and only the player's own choice of window mode or size in the options replaces it.
/// </summary>
public sealed class HeldWindowTests
{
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
        Assert.Equal(WindowMode.Windowed, saved.windowMode);

        controller.HoldWindowForTheRun(WindowMode.Fullscreen, 1280, 720);
        Assert.Equal(new DisplayRequest(WindowMode.Fullscreen, 1280, 720, saved.vsync, saved.frameCap), host.World.Application.Display);

        controller.Change(change);

        var now = controller.Current;
        var display = host.World.Application.Display!.Value;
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
}
