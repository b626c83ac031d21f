using Slowshot.Desktop.Backend;
using Slowshot.Desktop.Replays;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;

namespace Slowshot.Desktop;

/// <summary>Sets up logging, the profile and the world from the launch options, then runs the game.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        if (options.IconsFolder is { } iconsFolder)
        {
            if (IconPainter.WriteAll(iconsFolder) is { } iconProblem)
            {
                SafeConsole.Error.WriteLine(iconProblem);
                return 1;
            }
            return 0;
        }

        // Begun ahead, while the window opened, when the flags were read early; else begun now.
        var opening = EarlyStart.TakeOpening(options) ?? BeginOpening(options);
        options = opening.Options;
        using var logs = opening.Logs;
        if (opening.LogProblem is { } logProblem)
        {
            // The worker begun before the log stops short of the profile when the log cannot be written.
            opening.Preparing?.GetAwaiter().GetResult().Dispose();
            logs.Refuse(logProblem);
            return 2;
        }
        var profilePath = opening.ProfilePath;
        var settingsPath = opening.SettingsPath;

        if (!options.Headless && options.ReplayPath is null)
        {
            return StartWindowed(opening);
        }

        // The records are checked before anything else is touched: a broken file stops the start with one
        // line that names the file, the record and the field, and the profile is never opened.
        var records = EarlyStart.Records(out var recordProblem);
        if (records is null)
        {
            logs.Refuse(recordProblem!);
            return 2;
        }

        var catalogue = GameScenes.CreateCatalogue(records);
        if (options.ReplayPath is { } replayPath)
        {
            return Replay(options, replayPath, records, catalogue, logs);
        }
        if (FirstScene(options, records, catalogue, out var sceneProblem) is not { } sceneName)
        {
            logs.Refuse(sceneProblem!);
            return 2;
        }
        if (OutputProblem(options) is { } outputProblem)
        {
            logs.Refuse(outputProblem);
            return 2;
        }

        using var store = SqlitePreferenceStore.Open(profilePath, out var profileProblem);
        if (profileProblem is not null)
        {
            Log.Warning(profileProblem);
        }

        // What a recording starts from is taken before the world touches anything.
        var recordHeader = options.RecordPath is null ? null : RecordHeader(options, sceneName, settingsPath, store);

        using var host = new HeadlessHost(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
        var headlessTime = host.World.Time;
        logs.FollowFrames(() => headlessTime.FrameCount);
        ConfigureServices(host.World.Application, options);
        if (recordHeader is not null)
        {
            host.World.Application.ReachabilityOverride = recordHeader.Reachability;
        }
        GameSettingsController.Install(host.World, new SettingsStore(SettingsPathOf(options)));
        if (options.Autoplay)
        {
            PilotAutoplay.AttachOnSceneLoads(host.World);
        }
        GameScenes.OpenFirst(host.World, records, sceneName);
        Log.Info($"Slowshot started headless: scene {sceneName}, seed {options.Seed}, {options.TickRate} Hz, profile {profilePath}{(options.Autoplay ? ", autoplay" : string.Empty)}");
        using var stop = new StopSignal();
        using var recorder = StartRecording(options, recordHeader, host.World, store, profilePath, settingsPath, logs.FilePath);
        var frames = RunHeadless(host, options, stop, recorder);
        recorder?.Finish();
        Log.Info($"Slowshot stopped after {frames} frames ({host.World.Time.UnscaledTime:0.##} s of play)");
        return 0;
    }

    /// <summary>
    /// The scene the run opens: the one asked for, a level's environment (the level handed over as the menus
    /// do), or the splash; null with the reason when there is no such scene or level.
    /// </summary>
    internal static string? FirstScene(LaunchOptions options, GameRecords records, SceneCatalogue catalogue, out string? problem)
    {
        problem = null;
        var sceneName = options.Scene ?? GameScenes.FirstScene;
        if (options.Level is { } pick)
        {
            // As the menus do: hand the level over, then open its environment alone.
            var level = records.FindLevel(pick.Mode, pick.Number);
            if (level is null)
            {
                var numbers = string.Join(", ", records.LevelsOf(pick.Mode).Select(l => l.levelNo));
                problem = $"There is no level {pick}. {pick.Mode} has levels {(numbers.Length == 0 ? "none" : numbers)}.";
                return null;
            }
            records.Selection.selectedLevel = level;
            sceneName = EnumText.Of(level.environment);
        }
        if (!catalogue.Contains(sceneName))
        {
            problem = $"There is no scene called '{sceneName}'. Scenes: {string.Join(", ", catalogue.Names)}.";
            return null;
        }
        return sceneName;
    }

    /// <summary>
    /// What a start does first with its flags: the log, opened with its first lines, and for a windowed
    /// run the worker that makes everything but the window ready (see <see cref="WindowedRun"/>). Begun on
    /// a worker thread while the window opens when the flags can be read early.
    /// </summary>
    internal static Opening BeginOpening(LaunchOptions options) => OpenLog(BeginPreparing(options));

    /// <summary>
    /// The first half of <see cref="BeginOpening"/>: a windowed run's worker is begun at once, before the
    /// log opens, so that its answer on the records, scene and level (and with it the window) need not
    /// wait for the log. It writes nothing until the log is open.
    /// </summary>
    internal static Preparation BeginPreparing(LaunchOptions options)
    {
        var profilePath = options.ProfilePath ?? ProfilePaths.DefaultProfilePath();
        var settingsPath = SettingsPathOf(options);
        var logOpened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<WindowedRun>? preparing = null;
        TaskCompletionSource<bool>? accepted = null;
        if (!options.Headless && options.ReplayPath is null && OutputProblem(options) is null)
        {
            accepted = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            preparing = Task.Run(() => WindowedRun.Prepare(options, profilePath, settingsPath, accepted, logOpened.Task));
        }
        return new Preparation(options, profilePath, settingsPath, preparing, accepted?.Task, logOpened);
    }

    /// <summary>The second half of <see cref="BeginOpening"/>: opens the log with its first lines, and tells the waiting worker.</summary>
    internal static Opening OpenLog(Preparation preparation)
    {
        var opened = false;
        try
        {
            var logs = LogSetup.Open(preparation.Options.LogPath, UserFolders.Current.Logs, static () => DateTime.Now, out var logProblem);
            if (logProblem is null)
            {
                WriteRunHeader(logs, preparation.ProfilePath, preparation.SettingsPath);
            }
            opened = logProblem is null;
            return new Opening(preparation.Options, logs, logProblem, preparation.ProfilePath, preparation.SettingsPath, preparation.Preparing, preparation.Accepted);
        }
        finally
        {
            preparation.LogOpened.TrySetResult(opened);
        }
    }

    /// <summary>A start's paths and its windowed run's worker, begun before the log is open (see <see cref="BeginPreparing"/>).</summary>
    internal sealed record Preparation(LaunchOptions Options, string ProfilePath, string SettingsPath, Task<WindowedRun>? Preparing, Task<bool>? Accepted, TaskCompletionSource<bool> LogOpened);

    /// <summary>
    /// The log and the run being made ready, for the options they were begun with; <see cref="Accepted"/>
    /// turns true once a windowed run's records, scene and level are found good (false when it will refuse).
    /// </summary>
    internal sealed record Opening(LaunchOptions Options, LogSetup Logs, string? LogProblem, string ProfilePath, string SettingsPath, Task<WindowedRun>? Preparing, Task<bool>? Accepted);

    /// <summary>True when the command line sizes the window or asks for full screen: then it holds over the settings.</summary>
    internal static bool FlagsSizeTheWindow(LaunchOptions options) =>
        options.Width != LaunchOptions.DefaultWidth || options.Height != LaunchOptions.DefaultHeight || options.Fullscreen;

    /// <summary>
    /// How a windowed run's window opens: as the command line asks, or else as the settings file left it
    /// (its size, and full screen), so that the first frame finds it as the settings want it and nothing
    /// is resized or reopened. The file is only read here; the settings tell the log about a broken one.
    /// </summary>
    internal static WindowSettings WindowFor(LaunchOptions options, string settingsPath)
    {
        if (FlagsSizeTheWindow(options))
        {
            return new WindowSettings { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        }
        var saved = new GameSettings();
        try
        {
            if (File.Exists(settingsPath) && SettingsStore.TryParse(File.ReadAllText(settingsPath), out var read, out _))
            {
                saved = read;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Played with the defaults, as the settings will say.
        }
        return new WindowSettings { Width = saved.windowWidth, Height = saved.windowHeight, Fullscreen = saved.windowMode == WindowMode.Fullscreen };
    }

    /// <summary>
    /// Opens the window while a worker makes everything else ready (see <see cref="WindowedRun"/>), then plays.
    /// A run that cannot start for its records, scene or level says why without opening the window.
    /// </summary>
    private static int StartWindowed(Opening opening)
    {
        var (options, logs, profilePath, settingsPath) = (opening.Options, opening.Logs, opening.ProfilePath, opening.SettingsPath);
        if (OutputProblem(options) is { } outputProblem)
        {
            logs.Refuse(outputProblem);
            return 2;
        }
        var (preparing, accepted) = (opening.Preparing, opening.Accepted);
        if (preparing is null || accepted is null)
        {
            var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            preparing = Task.Run(() => WindowedRun.Prepare(options, profilePath, settingsPath, answer, Task.FromResult(true)));
            accepted = answer.Task;
        }
        var windowSettings = WindowFor(options, settingsPath);
        string? windowProblem = null;
        var window = EarlyStart.TakeWindow(windowSettings);
        if (window is null && accepted.GetAwaiter().GetResult())
        {
            window = GameWindow.Open(windowSettings, out windowProblem);
        }
        using var run = preparing.GetAwaiter().GetResult();
        using (window)
        {
            if (run.Problem is { } problem)
            {
                logs.Refuse(problem);
                return 2;
            }
            if (window is null)
            {
                logs.Refuse(windowProblem!);
                return 2;
            }
            return RunWindowed(options, window, run, profilePath, logs);
        }
    }

    /// <summary>
    /// Why the run cannot show itself as asked: a screenshot without a window, or a window without a display
    /// (the window library would crash the process, so this is said before anything is touched).
    /// </summary>
    private static string? OutputProblem(LaunchOptions options)
    {
        if (options.Headless && (options.ScreenshotPath is not null || options.ScreenshotToFolder))
        {
            return "--screenshot needs a window: leave out --headless (under a virtual display if there is no screen).";
        }
        return options.Headless ? null : DisplayCheck.ProblemForTheWindow();
    }

    /// <summary>The start of a run to record: version, seed, what opens, the pilot, the network, the settings and the profile.</summary>
    internal static ReplayHeader RecordHeader(LaunchOptions options, string sceneName, string settingsPath, IPreferenceStore store)
    {
        string settingsText;
        try
        {
            settingsText = File.Exists(settingsPath) ? File.ReadAllText(settingsPath) : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            settingsText = string.Empty;
        }
        return new ReplayHeader
        {
            Version = GameVersion.Text,
            Seed = options.Seed,
            Scene = sceneName,
            Level = options.Level?.ToString(),
            Autoplay = options.Autoplay,
            // The network is looked at once: a recorded run sees it as it was at its start throughout.
            Reachability = options.Offline ? NetworkReachability.NotReachable : new NetworkProbe().Probe(),
            Settings = settingsText,
            Profile = RunTaps.ProfileRows(store),
        };
    }

    private static RunRecorder? StartRecording(LaunchOptions options, ReplayHeader? header, World world, IPreferenceStore store, params string?[] runPaths)
    {
        if (options.RecordPath is not { } path || header is null)
        {
            return null;
        }
        try
        {
            return new RunRecorder(path, header, world, store, [.. runPaths.Where(p => p is not null).Select(p => p!), Path.GetFullPath(path)]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot record this run to '{path}' ({ex.Message}); it plays on unrecorded.");
            return null;
        }
    }

    /// <summary>
    /// Plays a recorded run back, in a window or headless, on a scratch copy of its profile and settings, and
    /// says whether it came out as recorded. A replay from another version or a damaged file is refused.
    /// </summary>
    private static int Replay(LaunchOptions options, string path, GameRecords records, SceneCatalogue catalogue, LogSetup logs)
    {
        var read = ReplayFile.TryRead(path, out var problem);
        if (read is not { } replay)
        {
            logs.Refuse(problem!);
            return 2;
        }
        var header = replay.Header;
        if (header.Level is { } levelText)
        {
            if (!LevelChoice.TryParse(levelText, out var pick, out _) || records.FindLevel(pick.Mode, pick.Number) is not { } level)
            {
                logs.Refuse($"The replay '{path}' plays level {levelText}, which these records do not have.");
                return 2;
            }
            records.Selection.selectedLevel = level;
        }
        if (!catalogue.Contains(header.Scene))
        {
            logs.Refuse($"The replay '{path}' opens the scene '{header.Scene}', which this build does not have.");
            return 2;
        }
        if (OutputProblem(options) is { } outputProblem)
        {
            logs.Refuse(outputProblem);
            return 2;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "slowshot-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var settingsPath = Path.Combine(scratch, "settings.json");
            if (header.Settings.Length > 0)
            {
                File.WriteAllText(settingsPath, header.Settings);
            }
            using var store = RunTaps.ScratchProfile(header.Profile);
            Log.Info($"Replaying {path}: {replay.Frames.Count} frames of scene {header.Scene}{(header.Level is null ? string.Empty : $" (level {header.Level})")}, seed {header.Seed}{(header.Autoplay ? ", autoplay" : string.Empty)}, on a scratch copy of its profile");
            using var world = new World(new WorldOptions { Seed = header.Seed, Catalogue = catalogue, Preferences = store });
            var time = world.Time;
            logs.FollowFrames(() => time.FrameCount);
            world.Application.ReachabilityOverride = header.Reachability;
            // A replay opens no links: it only shows what happened.
            world.Application.LinkOpener = new SilentLinkOpener();
            GameSettingsController.Install(world, new SettingsStore(settingsPath));
            if (header.Autoplay)
            {
                PilotAutoplay.AttachOnSceneLoads(world);
            }
            GameScenes.OpenFirst(world, records, header.Scene);
            using var replayer = new RunReplayer(replay.Frames, replay.Outcome, world, store, settingsPath, logs.FilePath ?? string.Empty);
            using var stop = new StopSignal();
            var code = 0;
            if (options.Headless)
            {
                var dt = 0f;
                var frames = 0;
                var maxFrames = options.Frames ?? int.MaxValue;
                while (frames < maxFrames && !stop.Requested && replayer.BeforeInput(ref dt))
                {
                    replayer.BeforeFrame(dt);
                    world.RunFrame(dt);
                    replayer.AfterFrame();
                    frames++;
                }
            }
            else
            {
                code = PlayInWindow(options, world, replayer, logs, stop);
            }
            if (replayer.Differences() is { } differs)
            {
                Log.Warning($"The replay came out differently from the recording: {differs}.");
            }
            else
            {
                Log.Info($"The replay matches the recording: {replayer.FramesPlayed} frames, the same log and the same profile changes.");
            }
            return code;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the replay's scratch folder {scratch}: {ex.Message}");
            }
        }
    }

    private static int PlayInWindow(LaunchOptions options, World world, RunReplayer replayer, LogSetup logs, StopSignal stop)
    {
        var windowSettings = new WindowSettings { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        string? problem = null;
        using var window = EarlyStart.TakeWindow(windowSettings) ?? GameWindow.Open(windowSettings, out problem);
        if (window is null)
        {
            logs.Refuse(problem!);
            return 2;
        }
        Log.Info($"Graphics: {GraphicsInfo.Describe()}");
        var lighting = LitShaderSource.FromEnvironment(Environment.GetEnvironmentVariable, out _);
        using var host = new WindowHost(world, window, DesktopParts.Create(), lighting);
        var screenshotPath = options.ScreenshotToFolder ? FrameCapture.NextScreenshotPath(FrameCapture.Folder(UserFolders.Current), DateTime.Now) : options.ScreenshotPath;
        return host.Run(new WindowRunOptions { Frames = options.Frames, Seconds = options.Seconds, ScreenshotPath = screenshotPath, Tap = replayer }, () => stop.Requested);
    }

    /// <summary>Runs frames until the frame or time limit, a quit request or Ctrl+C.</summary>
    internal static int RunHeadless(HeadlessHost host, LaunchOptions options, StopSignal stop, IRunTap? tap = null)
    {
        var maxFrames = options.Frames ?? int.MaxValue;
        var frameSeconds = options.FrameSeconds;
        if (options.Seconds is { } seconds)
        {
            var bySeconds = (int)Math.Min(int.MaxValue, Math.Ceiling(((double)seconds * options.TickRate) - 1e-3));
            maxFrames = Math.Min(maxFrames, bySeconds);
        }
        var frames = 0;
        while (frames < maxFrames && !host.World.Application.QuitRequested && !stop.Requested)
        {
            var dt = frameSeconds;
            if (tap is not null && !tap.BeforeInput(ref dt))
            {
                break;
            }
            tap?.BeforeFrame(dt);
            host.Step(dt);
            tap?.AfterFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>Plays in the open window on real time until a limit, a quit, the window closing or Ctrl+C.</summary>
    private static int RunWindowed(LaunchOptions options, GameWindow window, WindowedRun run, string profilePath, LogSetup logs)
    {
        var store = run.Store!;
        var catalogue = run.Catalogue;
        var sceneName = run.SceneName;
        var recordHeader = run.Header;
        Log.Info($"Graphics: {GraphicsInfo.Describe()}");
        using var world = new World(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
        var worldTime = world.Time;
        logs.FollowFrames(() => worldTime.FrameCount);
        ConfigureServices(world.Application, options);
        if (recordHeader is not null)
        {
            world.Application.ReachabilityOverride = recordHeader.Reachability;
        }
        var settings = GameSettingsController.Install(world, new SettingsStore(SettingsPathOf(options)));
        if (FlagsSizeTheWindow(options))
        {
            // A size or full screen asked for on the command line holds for this run and is not saved.
            settings.HoldWindowForTheRun(options.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed, options.Width, options.Height);
        }
        if (options.Autoplay)
        {
            PilotAutoplay.AttachOnSceneLoads(world);
        }
        GameScenes.OpenFirst(world, run.Records!, sceneName);
        Log.Info($"Slowshot started: scene {sceneName}, seed {options.Seed}, profile {profilePath}");
        var lighting = LitShaderSource.FromEnvironment(Environment.GetEnvironmentVariable, out var shaderFileProblem);
        if (shaderFileProblem is not null)
        {
            Log.Warning(shaderFileProblem);
        }
        using var stop = new StopSignal();
        using var host = new WindowHost(world, window, DesktopParts.Create(), lighting);
        QualityWarmup.PickIfNotChosen(settings, () => host.Renderer, window.Width, window.Height);
        var screenshotPath = options.ScreenshotPath;
        if (options.ScreenshotToFolder)
        {
            screenshotPath = FrameCapture.NextScreenshotPath(FrameCapture.Folder(UserFolders.Current), DateTime.Now);
        }
        using var recorder = run.TakeRecording() is { } recording
            ? new RunRecorder(recording, world, store, [.. new[] { profilePath, SettingsPathOf(options), logs.FilePath }.OfType<string>(), recording.FilePath])
            : null;
        if (recorder is not null)
        {
            world.Application.ReplaySaver = new ReplaySaver(recorder, Path.Combine(UserFolders.Current.Data, "replays"));
        }
        run.Warmup?.Wait();
        var code = host.Run(
            new WindowRunOptions { Frames = options.Frames, Seconds = options.Seconds, ScreenshotPath = screenshotPath, Tap = recorder },
            () => stop.Requested);
        recorder?.Finish();
        recorder?.Dispose();
        Log.Info($"Slowshot stopped after {host.Frames} frames ({host.Seconds:0.##} s)");
        return code;
    }

    /// <summary>The log's first lines: what ran, on what, with which files.</summary>
    private static void WriteRunHeader(LogSetup logs, string profilePath, string settingsPath)
    {
        var args = Environment.GetCommandLineArgs();
        Log.Info($"Slowshot {GameVersion.Text}");
        Log.Info($"Command line: slowshot {CommandLineText(args.Length > 0 ? args[1..] : args)}");
        Log.Info($"Machine: {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
            $"({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, {Environment.ProcessorCount} cores");
        Log.Info($"Profile: {profilePath}");
        Log.Info($"Settings: {settingsPath}");
        Log.Info($"Log: {logs.FilePath ?? "standard error only"}");
    }

    /// <summary>The arguments as a shell would take them back: quoted where they hold spaces or quotes.</summary>
    internal static string CommandLineText(IEnumerable<string> args) =>
        string.Join(' ', args.Select(a => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_.:/=+,@%".Contains(c))
            ? a
            : "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));

    private static string SettingsPathOf(LaunchOptions options) => options.SettingsPath ?? SettingsPaths.DefaultSettingsPath();

    private static void ConfigureServices(ApplicationServices services, LaunchOptions options)
    {
        if (options.Offline)
        {
            services.ReachabilityOverride = NetworkReachability.NotReachable;
        }
        else
        {
            services.ReachabilityProbe = new NetworkProbe();
        }
        services.LinkOpener = new SystemLinkOpener();
    }
}
