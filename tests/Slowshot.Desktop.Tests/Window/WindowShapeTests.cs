using Slowshot.Engine;

namespace Slowshot.Desktop.Tests;

/// <summary>
/// The menu in windows of other shapes than 16:9: the whole layout fits (the canvas matches the
/// shorter side), the balances stay pinned to the top-right corner and the buttons stay on screen.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-shape-" + Guid.NewGuid().ToString("N"));

    public WindowShapeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // 4:3, 16:10 and 21:9, each as large as fits the 1280×720 virtual screen the tests run on (a window
    // is never made larger than its monitor); the headless layout tests cover the larger sizes.
    [DisplayTheory]
    [InlineData(960, 720)]
    [InlineData(1152, 720)]
    [InlineData(1280, 548)]
    public async Task The_main_menu_fits_the_window_with_the_balances_in_the_corner(int width, int height)
    {
        var profile = ProfileWithEveryOfferTaken($"profile-{width}.db");

        var shot = Path.Combine(_folder, $"menu-{width}x{height}.png");
        var run = await GameProcess.RunAsync(
            ["--scene", "MainMenue", "--frames", "40", "--offline", "--width", width.ToString(), "--height", height.ToString(),
             "--screenshot", shot, "--profile", profile, "--settings", Path.Combine(_folder, "settings.json")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors} {Tail(run.Output)}");
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        var scale = MathF.Min(width / 1280f, height / 720f);
        var cyan = DiamondIconPixels(image, width, scale);
        Assert.True(cyan > 40, $"the diamond icon is not in the top-right corner ({cyan} cyan pixels)");

        // The quit button (red) is the lowest, right-most button of the side column: fully on screen.
        var frameLeft = (width - (1280f * scale)) / 2f;
        var frameTop = (height - (720f * scale)) / 2f;
        var quitX = (int)(frameLeft + ((900f + 170f + 80f) * scale));
        var quitY = (int)(frameTop + ((150f + 400f + 34f) * scale));
        Assert.InRange(quitX, 0, width - 1);
        Assert.InRange(quitY, 0, height - 1);
        var red = Count(image, quitX - (int)(40f * scale), quitY - (int)(10f * scale), (int)(20f * scale), (int)(20f * scale), p => p.R > p.G + 80 && p.R > p.B + 80);
        Assert.True(red > 20, $"the quit button is not where the fitted layout puts it ({red} red pixels)");
    }

    // Full screen at a size the monitor has no video mode for (a virtual screen has only its own): the
    // window fills the monitor, so the scene, the interface and the pointer go by the monitor's pixels,
    // not by the size asked. Asked both ways: by the settings file and by the command line.
    [WatchedDisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Full_screen_without_a_video_mode_of_the_asked_size_lays_the_menu_over_the_whole_monitor(bool byTheCommandLine)
    {
        using var display = WatchedDisplay.Start(1600, 900);
        var profile = ProfileWithEveryOfferTaken($"profile-full-{byTheCommandLine}.db");
        var settings = Path.Combine(_folder, $"settings-full-{byTheCommandLine}.json");
        File.WriteAllText(settings, byTheCommandLine
            ? """{ "windowMode": "Windowed", "windowWidth": 1280, "windowHeight": 720 }"""
            : """{ "windowMode": "Fullscreen", "windowWidth": 1280, "windowHeight": 720 }""");
        var shot = Path.Combine(_folder, $"menu-full-{byTheCommandLine}.png");
        var logFile = Path.Combine(_folder, $"run-full-{byTheCommandLine}.log");
        string[] args = ["--scene", "MainMenue", "--frames", "60", "--offline", "--screenshot", shot, "--profile", profile, "--settings", settings, "--log", logFile];
        var run = await GameProcess.RunAsync(
            byTheCommandLine ? [.. args, "--fullscreen"] : args,
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = _folder });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors} {Tail(run.Output)}");
        var image = PngImage.Load(shot);
        Assert.Equal((1600, 900), (image.Width, image.Height));
        // The diamond pill's cyan icon, pinned to the monitor's top-right corner (the layout scaled by 900/720).
        var cyan = DiamondIconPixels(image, 1600, 900f / 720f);
        Assert.True(cyan > 40, $"the diamond icon is not in the monitor's top-right corner ({cyan} cyan pixels)");
        // The log names the size drawn, not the one asked for.
        var log = File.ReadAllText(logFile);
        Assert.Contains("Window open: 1600x900 fullscreen", log, StringComparison.Ordinal);
        Assert.Contains("Window: Fullscreen 1600x900,", log, StringComparison.Ordinal);
        Assert.DoesNotContain("1280x720 fullscreen", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Fullscreen 1280x720", log, StringComparison.Ordinal);
    }

    /// <summary>A profile with every offer already taken, so the menu opens without a pop-up over it.</summary>
    private string ProfileWithEveryOfferTaken(string fileName)
    {
        var profile = Path.Combine(_folder, fileName);
        var store = SqlitePreferenceStore.Open(profile, out var problem);
        Assert.Null(problem);
        foreach (var offer in new[] { "specialoffer", "economyoffer", "UnlockAllLevels", "UnlockAllWeapons", "weapon1", "weapon2", "weapon3", "weapon4" })
        {
            store.SetInt(offer, 1);
        }
        store.Dispose();
        return profile;
    }

    /// <summary>
    /// The cyan pixels of the diamond pill's icon, where a layout scaled by <paramref name="scale"/> pins it:
    /// just left of the right edge (14 units margin, a 190-unit pill).
    /// </summary>
    private static int DiamondIconPixels(PngImage image, float width, float scale)
    {
        var pillLeft = width - ((14f + 190f) * scale);
        return Count(image, (int)(pillLeft + (6f * scale)), (int)(22f * scale), (int)(40f * scale), (int)(40f * scale), p => p.B > p.R + 80 && p.G > p.R + 60);
    }

    private static string Tail(string text) => text.Length <= 1500 ? text : text[^1500..];

    private static int Count(PngImage image, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++)
            {
                if (test(image[x, y]))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
