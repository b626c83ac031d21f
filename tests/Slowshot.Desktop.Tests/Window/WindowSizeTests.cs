/*
 * Checks how a requested window size is held to what the monitor can show. The table exercises
 * WindowSizeLimit.Clamp with plain numbers, and the other test runs the game with an oversized
 * request and compares the size it reports with the screenshot it saves.
 */
using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests;

public sealed class WindowSizeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-window-size-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// An unknown monitor (0×0) falls back to the 7680×4320 ceiling. Requests below 320×240 are
    /// raised to it, but a smaller monitor wins over that minimum: 1280×720 on 300×200 gives
    /// 300×200.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1920, 1080, 1920, 1080)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(2560, 1440, 1280, 720, 1280, 720)]
    [InlineData(16384, 16384, 0, 0, 7680, 4320)]
    [InlineData(100, 50, 1920, 1080, 320, 240)]
    [InlineData(800, 600, 10000, 10000, 800, 600)]
    [InlineData(1280, 720, 300, 200, 300, 200)]
    public void A_window_is_held_to_the_monitor_or_an_8K_ceiling(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSizeLimit.Clamp(width, height, monitorWidth, monitorHeight));
    }

    [DisplayFact]
    public async Task A_window_asked_larger_than_the_screen_opens_at_the_screens_size()
    {
        var shot = Path.Combine(_folder, "big.png");
        var run = await GameProcess.RunAsync(
            ["--scene", "Showroom", "--frames", "5", "--width", "16384", "--height", "16384", "--screenshot", shot, "--profile", Path.Combine(_folder, "profile.db"), "--log", "-"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The screen's size is not known here, so the expected size is read from the game's own
        // message, searched for in both output streams.
        var said = System.Text.RegularExpressions.Regex.Match(run.Output + run.Errors, @"larger than the screen; it opens at (\d+)x(\d+)");
        Assert.True(said.Success, run.Output + run.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal((int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(said.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)), (image.Width, image.Height));
        Assert.InRange(image.Width, 320, 7680);
        Assert.InRange(image.Height, 240, 4320);
    }
}
