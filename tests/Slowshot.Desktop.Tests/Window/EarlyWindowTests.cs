namespace Slowshot.Desktop.Tests;

/// <summary>
/// The window of a windowed start is made while the command line is still being read, and the run checked;
/// it must be shown only for a start that goes ahead, once, and at the size the run plays at. Each child gets
/// an X server of the test's own that sees every window shown on it and every size given to one.
/// </summary>
public sealed class EarlyWindowTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    // A mistyped flag, a value out of range, a level that does not exist, a log file that cannot be
    // written (the log opens while the run is checked: the window must wait for it). A start that goes
    // ahead, seen through the same watch, opens its one window: the sizes below.
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["--fullscren"], 1, "Unrecognized command or argument '--fullscren'" },
        { ["--tick", "5"], 2, "--tick must be between 10 and 1000" },
        { ["--level", "Campaign:99"], 2, "There is no level Campaign:99" },
        { ["--log", "LOG-UNDER-A-FILE"], 2, "Cannot write the log to" },
    };

    [WatchedDisplayTheory]
    [MemberData(nameof(Refused))]
    public async Task A_start_that_is_refused_says_why_and_never_shows_a_window(string[] args, int exitCode, string message)
    {
        using var display = WatchedDisplay.Start(1280, 720);
        // A folder that cannot be made: its parent is a file.
        File.WriteAllText(_scratch.File("a-file"), string.Empty);
        args = [.. args.Select(a => a == "LOG-UNDER-A-FILE" ? Path.Combine(_scratch.File("a-file"), "run.log") : a)];

        var run = await RunOn(display, args);

        Assert.True(exitCode == run.ExitCode, $"exit {run.ExitCode}, expected {exitCode}; errors: {run.Errors}");
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.Empty(display.Shown);
        // Nor is the profile touched, nor the log told of a window.
        if (File.Exists(_scratch.File("run.log")))
        {
            Assert.DoesNotContain("raylib:", File.ReadAllText(_scratch.File("run.log")), StringComparison.Ordinal);
        }
        Assert.False(File.Exists(_scratch.File("profile.db")), "the profile was opened for a refused start");
    }

    public static TheoryData<string, string[], int, int> Sizes => new()
    {
        // The settings file's size, kept from an earlier run.
        { """{ "windowWidth": 1024, "windowHeight": 600 }""", [], 1024, 600 },
        // The command line's size holds over the file's.
        { """{ "windowWidth": 1024, "windowHeight": 600 }""", ["--width", "800", "--height", "500"], 800, 500 },
        // Full screen from the file takes the screen.
        { """{ "windowMode": "Fullscreen", "windowWidth": 1280, "windowHeight": 720 }""", [], 1280, 720 },
    };

    [WatchedDisplayTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_window_is_shown_once_at_the_size_it_plays_at(string settings, string[] args, int width, int height)
    {
        using var display = WatchedDisplay.Start(1280, 720);
        File.WriteAllText(_scratch.File("settings.json"), settings);

        var run = await RunOn(display, ["--frames", "3", .. args]);

        Assert.True(run.ExitCode == 0, run.Errors);
        var window = Assert.Single(display.Shown);
        Assert.Equal((width, height), (window.Width, window.Height));
        Assert.All(display.SizesOf(window.Window), size => Assert.Equal((width, height), size));
        Assert.Contains($"Window open: {width}x{height}", File.ReadAllText(_scratch.File("run.log")), StringComparison.Ordinal);
    }

    private Task<GameProcess.Result> RunOn(WatchedDisplay display, string[] args) =>
        GameProcess.RunAsync(
            [.. args, "--settings", _scratch.File("settings.json"), "--profile", _scratch.File("profile.db"), .. args.Contains("--log") ? Array.Empty<string>() : ["--log", _scratch.File("run.log")], "--offline"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = _scratch.Path });
}
