/*
 * Turns the game's arguments into a LaunchOptions or a list of problems, and prints the help.
 * Reading has two stages: System.CommandLine matches flags and converts values, then Flags.Read
 * checks ranges and conflicts and builds the options. Create wires both stages into a command that
 * calls the run delegate, while Parse goes through the same stages and only returns the outcome.
 * Each call makes its own Flags, so two readings share no parse state. Help takes another path:
 * the wrapped help action prints the standard text, then Guide adds scenes, levels, exit codes and
 * variables.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;

namespace Slowshot.Desktop;

/// <summary>The game's command line.</summary>
public static class GameCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> receives the parsed options and returns the exit code.</summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        // The action below captures this instance, because its option objects are the keys that
        // look the values up in the parse result.
        var flags = new Flags();
        var root = flags.CreateRoot();
        // RootCommand brings its own help option, so it is found among the options here instead of
        // being declared in Flags.
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction standard)
            {
                help.Action = new HelpWithGuide(standard);
            }
        }
        // Reached only when the library's own parse succeeded. An unknown flag or a mistyped value
        // is reported by the library, which exits with 1, and asking for help runs the help action
        // instead of this one.
        root.SetAction(result =>
        {
            var (options, problems) = flags.Read(result);
            if (options is null)
            {
                // All the problems are printed, one to a line, so several wrong flags can be
                // corrected in one go.
                foreach (var p in problems)
                {
                    SafeConsole.Error.WriteLine(p);
                }
                // 2 marks flags that were readable but out of range or in conflict, in step with
                // ExitCodes, which the help prints.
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
        // Parsing invokes no action, so --help among these arguments prints nothing here.
        var result = flags.CreateRoot().Parse(args);
        // The library's errors end the reading before the range checks: with an unknown flag and a
        // width of 10, only the unknown flag is reported.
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

    /// <summary>
    /// Inclusive, like the minimum: at 1000 Hz one tick is a millisecond.
    /// </summary>
    public const int MaximumTickRate = 1000;

    /// <summary>
    /// Each field is both a flag's declaration and the key Read fetches its value with, so a parse
    /// result must come from the command of the same instance. A new flag needs a field, an entry
    /// in CreateRoot and a place in Read.
    /// </summary>
    private sealed class Flags
    {
        private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window (tests, servers, benchmarks)." };
        /// <summary>
        /// Nullable, so that a flag left out (null) stays distinct from an explicit 0, which Read
        /// accepts.
        /// </summary>
        private readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        private readonly Option<float?> _seconds = new("--seconds") { Description = "Stop after S seconds of play.", HelpName = "S" };
        private readonly Option<int?> _seed = new("--seed") { Description = "Seed of the random generator, for a run that replays exactly.", HelpName = "N" };
        private readonly Option<string?> _profile = new("--profile") { Description = "Profile database to use instead of the per-user one.", HelpName = "PATH" };
        private readonly Option<string?> _settings = new("--settings") { Description = "Settings file to use instead of the per-user one.", HelpName = "PATH" };
        private readonly Option<string?> _log = new("--log") { Description = "Write the full log to PATH (appending), or to standard output with '-'; by default each run's log goes to $XDG_STATE_HOME/slowshot/logs.", HelpName = "PATH|-" };
        private readonly Option<string?> _scene = new("--scene") { Description = "Open this scene first (for example Demo).", HelpName = "NAME" };
        private readonly Option<bool> _offline = new("--offline") { Description = "Behave as if the network cannot be reached." };
        /// <summary>
        /// The arity of zero or one lets the flag stand alone; Read then tells that case from the
        /// flag being absent.
        /// </summary>
        private readonly Option<string?> _screenshot = new("--screenshot")
        {
            Description = "Save the last frame as a PNG at PATH when the run ends (with --frames or --seconds); without PATH, in the screenshots folder.",
            HelpName = "PATH",
            Arity = ArgumentArity.ZeroOrOne,
        };
        /// <summary>
        /// The factory supplies the value when the flag is left out, so Read needs no null case and
        /// the default passes through the same range check.
        /// </summary>
        private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => LaunchOptions.DefaultWidth };
        private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => LaunchOptions.DefaultHeight };
        /// <summary>
        /// Kept as text and parsed in Read, so a malformed level is reported with the other
        /// problems and exits with 2, where a mistyped number for --frames exits with 1.
        /// </summary>
        private readonly Option<string?> _level = new("--level") { Description = "Start a mission directly: the level N of a mode, for example Campaign:1.", HelpName = "MODE:N" };
        private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A pilot plays the player (finds enemies, aims, fires, reloads, takes cover)." };
        private readonly Option<int> _tick = new("--tick") { Description = "Frames per second of the headless game clock (default 60).", HelpName = "HZ", DefaultValueFactory = _ => LaunchOptions.DefaultTickRate };
        private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen instead of opening a window." };
        private readonly Option<string?> _record = new("--record") { Description = "Record this run to FILE (version, seed, settings, profile, every frame's time step and input) for --replay.", HelpName = "FILE" };
        private readonly Option<string?> _replay = new("--replay") { Description = "Play a recorded run back exactly, in a window or with --headless, on a scratch copy of its profile.", HelpName = "FILE" };
        private readonly Option<string?> _writeIcons = new("--write-icons") { Description = "Draw the game's icon at every size into an icon theme folder (DIR/SIZExSIZE/apps/slowshot.png) and exit.", HelpName = "DIR" };

        public RootCommand CreateRoot() => new("Slowshot: a single-player first-person shooter with slow-motion sniper kills.")
        {
            _headless, _frames, _seconds, _seed, _profile, _settings, _log, _scene, _offline, _screenshot, _width, _height, _fullscreen, _autoplay, _level, _tick, _record, _replay, _writeIcons,
        };

        /// <summary>
        /// Gathers problems instead of stopping at the first. Options is null exactly when the list
        /// holds something, so callers may test either.
        /// </summary>
        public (LaunchOptions? Options, IReadOnlyList<string> Errors) Read(ParseResult r)
        {
            var errors = new List<string>();
            var frames = r.GetValue(_frames);
            // The pattern does not match null, so a missing --frames passes.
            if (frames is < 0)
            {
                errors.Add("--frames must be 0 or more.");
            }
            var seconds = r.GetValue(_seconds);
            // The finite test is needed because NaN < 0 is false: without it NaN would pass, and
            // so would positive infinity.
            if (seconds is { } s && (!float.IsFinite(s) || s < 0f))
            {
                errors.Add("--seconds must be 0 or more.");
            }
            var width = r.GetValue(_width);
            var height = r.GetValue(_height);
            // Both ends are allowed: 64 and 16384 pass, 63 and 16385 do not.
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
            // Three cases: with the flag absent there is no result and this is false; --screenshot
            // alone has a result but no value, so this is true; --screenshot a.png has a value, so
            // this is false and the path is used.
            var screenshotToFolder = r.GetResult(_screenshot) is not null && screenshot is null;
            if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot))
            {
                errors.Add("--screenshot needs a file path.");
            }
            var recordPath = r.GetValue(_record);
            var replayPath = r.GetValue(_replay);
            if (recordPath is not null && string.IsNullOrWhiteSpace(recordPath))
            {
                errors.Add("--record needs a file path.");
            }
            if (replayPath is not null)
            {
                if (string.IsNullOrWhiteSpace(replayPath))
                {
                    errors.Add("--replay needs a file path.");
                }
                // One row for each flag that clashes with a replay, each adding its own message:
                // --replay run --seed 0 --level Campaign:1 gives two, for --level and then --seed.
                // A seed of 0 counts as given, since only null means left out.
                foreach (var (given, flag) in new[] { (recordPath is not null, "--record"), (r.GetValue(_level) is not null, "--level"), (r.GetValue(_scene) is not null, "--scene"),
                    (r.GetValue(_seed) is not null, "--seed"), (r.GetValue(_autoplay), "--autoplay"), (r.GetValue(_profile) is not null, "--profile"), (r.GetValue(_settings) is not null, "--settings") })
                {
                    if (given)
                    {
                        errors.Add($"--replay plays what the file recorded (its scene, seed, pilot, profile and settings): leave out {flag}.");
                    }
                }
            }
            var iconsFolder = r.GetValue(_writeIcons);
            if (iconsFolder is not null && string.IsNullOrWhiteSpace(iconsFolder))
            {
                errors.Add("--write-icons needs a folder.");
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
                    // Relies on TryParse giving a reason whenever it returns false.
                    errors.Add(levelProblem!);
                }
                // Checked even when the level text was bad, so both mistakes are reported
                // together.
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
                ScreenshotToFolder = screenshotToFolder,
                Width = width,
                Height = height,
                Fullscreen = r.GetValue(_fullscreen),
                Autoplay = r.GetValue(_autoplay),
                Level = level,
                IconsFolder = iconsFolder,
                RecordPath = recordPath,
                ReplayPath = replayPath,
            };
            // Seed is replaced only when the flag was given; otherwise the one LaunchOptions came
            // with stays. That one is drawn anew at each reading, so two readings of the same
            // arguments can differ in Seed alone, which EarlyStart.TakeOpening allows for.
            return (r.GetValue(_seed) is { } seed ? options with { Seed = seed } : options, errors);
        }
    }

    /// <summary>The exit codes, as the help lists them.</summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> ExitCodes =
    [
        (0, "the run ended normally (its limit, a quit, the window closed, Ctrl+C)"),
        (1, "the command line could not be read (an unknown flag, a missing or mistyped value), or a screenshot could not be saved"),
        (2, "the game refused to start: a flag value out of range or in conflict, no display, broken records, an unknown scene or level, a log file that cannot be opened, a library missing beside the executable"),
    ];

    /// <summary>
    /// What the help adds after the flags: the scenes, the modes with their levels, the exit codes and the
    /// environment variables the game reads. The levels come from the game's records.
    /// </summary>
    public static string Guide(GameRecords? records, string? recordProblem)
    {
        // Works without records too: the scenes and levels then show placeholders and
        // recordProblem says why, while the exit codes and variables are still listed.
        var text = new System.Text.StringBuilder();
        text.AppendLine("Scenes (--scene NAME):");
        text.AppendLine("  " + (records is null ? "(the records could not be read)" : string.Join(", ", GameScenes.CreateCatalogue(records).Names)));
        text.AppendLine();
        text.AppendLine("Modes and their levels (--level MODE:N):");
        foreach (var mode in Enum.GetValues<ModesTypes>())
        {
            // A question mark means the levels could not be read, whereas "none" from LevelRanges
            // means the mode has no levels.
            var levels = records is null ? "?" : LevelRanges(records.LevelsOf(mode).Select(l => l.levelNo));
            text.AppendLine($"  {mode,-18} {levels}");
        }
        if (records is null)
        {
            text.AppendLine("  " + recordProblem);
        }
        text.AppendLine();
        text.AppendLine("Exit codes:");
        foreach (var (code, meaning) in ExitCodes)
        {
            text.AppendLine($"  {code}  {meaning}");
        }
        text.AppendLine();
        text.AppendLine("Environment variables:");
        foreach (var (name, meaning) in UserFolders.Variables)
        {
            text.AppendLine($"  {name,-22} {meaning}");
        }
        // Padded to the same 22 columns as the loop above, so the meanings line up.
        text.AppendLine($"  {"DISPLAY",-22} the X display the window opens on (or WAYLAND_DISPLAY); without either, use --headless");
        text.AppendLine($"  {Backend.LitShaderSource.FragmentFileVariable,-22} a GLSL file that replaces the lighting's fragment stage (for trying a lighting change)");
        return text.ToString();
    }

    /// <summary>"1-12", or "1-3, 5" where numbers are missing; "none" when there are none.</summary>
    internal static string LevelRanges(IEnumerable<int> numbers)
    {
        // The loop below compares neighbours only, so it needs ascending numbers without repeats;
        // 3, 1, 2, 2 becomes 1, 2, 3.
        var sorted = numbers.Distinct().Order().ToList();
        if (sorted.Count == 0)
        {
            return "none";
        }
        var parts = new List<string>();
        var start = sorted[0];
        // Runs one step past the last index so that the final run is closed too. For 1, 2, 3, 5: i
        // = 3 finds the gap and adds "1-3", then i = 4 equals the count and adds "5".
        for (var i = 1; i <= sorted.Count; i++)
        {
            // The bound is tested first, which keeps the extra last step from indexing past the
            // end.
            if (i < sorted.Count && sorted[i] == sorted[i - 1] + 1)
            {
                continue;
            }
            var end = sorted[i - 1];
            parts.Add(start == end ? $"{start}" : $"{start}-{end}");
            if (i < sorted.Count)
            {
                start = sorted[i];
            }
        }
        return string.Join(", ", parts);
    }

    /// <summary>The standard help, then the guide.</summary>
    private sealed class HelpWithGuide(HelpAction standard) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The standard help's code is what gets returned, so records that cannot be read do
            // not turn a help request into a failure.
            var code = standard.Invoke(parseResult);
            // The records are loaded only once help is asked for, so building or parsing the
            // command line does not read them.
            var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var problem);
            // Written to the invocation's configured output, so a caller that redirects it
            // captures the guide as well.
            parseResult.InvocationConfiguration.Output.WriteLine(Guide(records, problem));
            return code;
        }
    }
}
