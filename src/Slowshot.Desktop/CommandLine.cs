using System.CommandLine;

namespace Slowshot.Desktop;

/// <summary>The game's command line.</summary>
public static class GameCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> receives the parsed options and returns the exit code.</summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        var flags = new Flags();
        var root = flags.CreateRoot();
        root.SetAction(result =>
        {
            var (options, problems) = flags.Read(result);
            if (options is null)
            {
                foreach (var p in problems)
                {
                    Console.Error.WriteLine(p);
                }
                return 2;
            }
            return run(options);
        });
        return root;
    }

    /// <summary>Parses without running, for tests and tools.</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(string[] args)
    {
        var flags = new Flags();
        var result = flags.CreateRoot().Parse(args);
        if (result.Errors.Count > 0)
        {
            var errors = new List<string>();
            foreach (var e in result.Errors)
            {
                errors.Add(e.Message);
            }
            return (null, errors);
        }
        return flags.Read(result);
    }

    /// <summary>Slowest and fastest headless clock: below 10 Hz a frame is longer than the engine takes at once.</summary>
    public const int MinimumTickRate = 10;

    public const int MaximumTickRate = 1000;

    private sealed class Flags
    {
        private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window (tests, servers, benchmarks)." };
        private readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        private readonly Option<float?> _seconds = new("--seconds") { Description = "Stop after S seconds of play.", HelpName = "S" };
        private readonly Option<int?> _seed = new("--seed") { Description = "Seed of the random generator, for a run that replays exactly.", HelpName = "N" };
        private readonly Option<string?> _profile = new("--profile") { Description = "Profile database to use instead of the per-user one.", HelpName = "PATH" };
        private readonly Option<string?> _settings = new("--settings") { Description = "Settings file to use instead of the per-user one.", HelpName = "PATH" };
        private readonly Option<string?> _log = new("--log") { Description = "Write the full log to PATH, or to standard output with '-'.", HelpName = "PATH|-" };
        private readonly Option<string?> _scene = new("--scene") { Description = "Open this scene first (for example Demo).", HelpName = "NAME" };
        private readonly Option<bool> _offline = new("--offline") { Description = "Behave as if the network cannot be reached." };
        private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG at PATH when the run ends (with --frames or --seconds).", HelpName = "PATH" };
        private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => LaunchOptions.DefaultWidth };
        private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => LaunchOptions.DefaultHeight };
        private readonly Option<string?> _level = new("--level") { Description = "Start a mission directly: the level N of a mode, for example Campaign:1.", HelpName = "MODE:N" };
        private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A pilot plays the player (finds enemies, aims, fires, reloads, takes cover)." };
        private readonly Option<int> _tick = new("--tick") { Description = "Frames per second of the headless game clock (default 60).", HelpName = "HZ", DefaultValueFactory = _ => LaunchOptions.DefaultTickRate };
        private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen instead of opening a window." };

        public RootCommand CreateRoot() => new("Slowshot: a single-player first-person shooter with slow-motion sniper kills.")
        {
            _headless, _frames, _seconds, _seed, _profile, _settings, _log, _scene, _offline, _screenshot, _width, _height, _fullscreen, _autoplay, _level, _tick,
        };

        public (LaunchOptions? Options, IReadOnlyList<string> Errors) Read(ParseResult r)
        {
            var errors = new List<string>();
            var frames = r.GetValue(_frames);
            if (frames is < 0)
            {
                errors.Add("--frames must be 0 or more.");
            }
            var seconds = r.GetValue(_seconds);
            if (seconds is { } s && (!float.IsFinite(s) || s < 0f))
            {
                errors.Add("--seconds must be 0 or more.");
            }
            var width = r.GetValue(_width);
            var height = r.GetValue(_height);
            if (width is < 64 or > 16384)
            {
                errors.Add("--width must be between 64 and 16384 pixels.");
            }
            if (height is < 64 or > 16384)
            {
                errors.Add("--height must be between 64 and 16384 pixels.");
            }
            var tick = r.GetValue(_tick);
            if (tick is < MinimumTickRate or > MaximumTickRate)
            {
                errors.Add($"--tick must be between {MinimumTickRate} and {MaximumTickRate} frames a second.");
            }
            var screenshot = r.GetValue(_screenshot);
            if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot))
            {
                errors.Add("--screenshot needs a file path.");
            }
            var settingsPath = r.GetValue(_settings);
            if (settingsPath is not null && string.IsNullOrWhiteSpace(settingsPath))
            {
                errors.Add("--settings needs a file path.");
            }
            LevelChoice? level = null;
            if (r.GetValue(_level) is { } levelText)
            {
                if (LevelChoice.TryParse(levelText, out var choice, out var levelProblem))
                {
                    level = choice;
                }
                else
                {
                    errors.Add(levelProblem!);
                }
                if (r.GetValue(_scene) is not null)
                {
                    errors.Add("--level and --scene both choose what opens first: give one of them.");
                }
            }
            if (errors.Count > 0)
            {
                return (null, errors);
            }
            var options = new LaunchOptions
            {
                Headless = r.GetValue(_headless),
                TickRate = tick,
                Frames = frames,
                Seconds = seconds,
                ProfilePath = r.GetValue(_profile),
                SettingsPath = settingsPath,
                LogPath = r.GetValue(_log),
                Scene = r.GetValue(_scene),
                Offline = r.GetValue(_offline),
                ScreenshotPath = screenshot,
                Width = width,
                Height = height,
                Fullscreen = r.GetValue(_fullscreen),
                Autoplay = r.GetValue(_autoplay),
                Level = level,
            };
            return (r.GetValue(_seed) is { } seed ? options with { Seed = seed } : options, errors);
        }
    }
}
