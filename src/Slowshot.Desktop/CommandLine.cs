using System.CommandLine;
using System.CommandLine.Parsing;

namespace Slowshot.Desktop;

/// <summary>The game's command line.</summary>
public static class GameCommandLine
{
    private static readonly Option<bool> _headless = new("--headless") { Description = "Run without a window (tests, servers, benchmarks)." };
    private static readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames." };
    private static readonly Option<float?> _seconds = new("--seconds") { Description = "Stop after S seconds of play." };
    private static readonly Option<int?> _seed = new("--seed") { Description = "Seed of the random generator, for a run that replays exactly." };
    private static readonly Option<string?> _profile = new("--profile") { Description = "Profile database to use instead of the per-user one.", HelpName = "PATH" };
    private static readonly Option<string?> _log = new("--log") { Description = "Write the full log to PATH, or to standard output with '-'.", HelpName = "PATH|-" };
    private static readonly Option<string?> _scene = new("--scene") { Description = "Open this scene first (for example Demo).", HelpName = "NAME" };
    private static readonly Option<bool> _offline = new("--offline") { Description = "Behave as if the network cannot be reached." };
    private static readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG at PATH when the run ends (with --frames or --seconds).", HelpName = "PATH" };
    private static readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => LaunchOptions.DefaultWidth };
    private static readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => LaunchOptions.DefaultHeight };
    private static readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen instead of opening a window." };

    /// <summary>Builds the root command; <paramref name="run"/> receives the parsed options and returns the exit code.</summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Slowshot: a single-player first-person shooter with slow-motion sniper kills.")
        {
            _headless, _frames, _seconds, _seed, _profile, _log, _scene, _offline, _screenshot, _width, _height, _fullscreen,
        };
        _width.Validators.Add(r =>
        {
            if (r.GetValue(_width) is < 64 or > 16384)
            {
                r.AddError("--width must be between 64 and 16384 pixels.");
            }
        });
        _height.Validators.Add(r =>
        {
            if (r.GetValue(_height) is < 64 or > 16384)
            {
                r.AddError("--height must be between 64 and 16384 pixels.");
            }
        });
        _screenshot.Validators.Add(r =>
        {
            if (r.GetValue(_screenshot) is { } path && string.IsNullOrWhiteSpace(path))
            {
                r.AddError("--screenshot needs a file path.");
            }
        });
        _frames.Validators.Add(r =>
        {
            if (r.GetValue(_frames) is < 0)
            {
                r.AddError("--frames must be 0 or more.");
            }
        });
        _seconds.Validators.Add(r =>
        {
            if (r.GetValue(_seconds) is { } s && (!float.IsFinite(s) || s < 0f))
            {
                r.AddError("--seconds must be 0 or more.");
            }
        });
        root.SetAction(result => run(ToOptions(result)));
        return root;
    }

    /// <summary>Parses without running, for tests and tools.</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(string[] args)
    {
        LaunchOptions? parsed = null;
        var root = Create(o =>
        {
            parsed = o;
            return 0;
        });
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            var errors = new List<string>();
            foreach (var e in result.Errors)
            {
                errors.Add(e.Message);
            }
            return (null, errors);
        }
        return (ToOptions(result), Array.Empty<string>());
    }

    private static LaunchOptions ToOptions(ParseResult r)
    {
        var options = new LaunchOptions
        {
            Headless = r.GetValue(_headless),
            Frames = r.GetValue(_frames),
            Seconds = r.GetValue(_seconds),
            ProfilePath = r.GetValue(_profile),
            LogPath = r.GetValue(_log),
            Scene = r.GetValue(_scene),
            Offline = r.GetValue(_offline),
            ScreenshotPath = r.GetValue(_screenshot),
            Width = r.GetValue(_width),
            Height = r.GetValue(_height),
            Fullscreen = r.GetValue(_fullscreen),
        };
        return r.GetValue(_seed) is { } seed ? options with { Seed = seed } : options;
    }
}
