using Slowshot.Desktop.Backend;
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

        var folders = UserFolders.Current;
        using var logs = LogSetup.Open(options.LogPath, folders.Logs, static () => DateTime.Now, out var logProblem);
        if (logProblem is not null)
        {
            logs.Refuse(logProblem);
            return 2;
        }
        var profilePath = options.ProfilePath ?? ProfilePaths.DefaultProfilePath();
        var settingsPath = SettingsPathOf(options);
        WriteRunHeader(logs, profilePath, settingsPath);

        // The records are checked before anything else is touched: a broken file stops the start with one
        // line that names the file, the record and the field, and the profile is never opened.
        var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var recordProblem);
        if (records is null)
        {
            logs.Refuse(recordProblem!);
            return 2;
        }

        var catalogue = GameScenes.CreateCatalogue(records);
        var sceneName = options.Scene ?? GameScenes.FirstScene;
        if (options.Level is { } pick)
        {
            // As the menus do: hand the level over, then open its environment alone.
            var level = records.FindLevel(pick.Mode, pick.Number);
            if (level is null)
            {
                var numbers = string.Join(", ", records.LevelsOf(pick.Mode).Select(l => l.levelNo));
                logs.Refuse($"There is no level {pick}. {pick.Mode} has levels {(numbers.Length == 0 ? "none" : numbers)}.");
                return 2;
            }
            records.Selection.selectedLevel = level;
            sceneName = EnumText.Of(level.environment);
        }
        if (!catalogue.Contains(sceneName))
        {
            logs.Refuse($"There is no scene called '{sceneName}'. Scenes: {string.Join(", ", catalogue.Names)}.");
            return 2;
        }

        if (options.Headless && (options.ScreenshotPath is not null || options.ScreenshotToFolder))
        {
            logs.Refuse("--screenshot needs a window: leave out --headless (under a virtual display if there is no screen).");
            return 2;
        }

        // Without a display the window library would crash the process: say so before touching anything.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            logs.Refuse(noDisplay);
            return 2;
        }

        using var store = SqlitePreferenceStore.Open(profilePath, out var profileProblem);
        if (profileProblem is not null)
        {
            Log.Warning(profileProblem);
        }

        if (!options.Headless)
        {
            return RunWindowed(options, catalogue, sceneName, store, profilePath, logs);
        }

        using var host = new HeadlessHost(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
        var headlessTime = host.World.Time;
        logs.FollowFrames(() => headlessTime.FrameCount);
        ConfigureServices(host.World.Application, options);
        GameSettingsController.Install(host.World, new SettingsStore(SettingsPathOf(options)));
        if (options.Autoplay)
        {
            PilotAutoplay.AttachOnSceneLoads(host.World);
        }
        host.LoadScene(sceneName);
        Log.Info($"Slowshot started headless: scene {sceneName}, seed {options.Seed}, {options.TickRate} Hz, profile {profilePath}{(options.Autoplay ? ", autoplay" : string.Empty)}");
        using var stop = new StopSignal();
        var frames = RunHeadless(host, options, stop);
        Log.Info($"Slowshot stopped after {frames} frames ({host.World.Time.UnscaledTime:0.##} s of play)");
        return 0;
    }

    /// <summary>Runs frames until the frame or time limit, a quit request or Ctrl+C.</summary>
    internal static int RunHeadless(HeadlessHost host, LaunchOptions options, StopSignal stop)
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
            host.Step(frameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Opens the window and plays on real time until a limit, a quit, the window closing or Ctrl+C.</summary>
    private static int RunWindowed(LaunchOptions options, SceneCatalogue catalogue, string sceneName, IPreferenceStore store, string profilePath, LogSetup logs)
    {
        var windowSettings = new WindowSettings { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        using var window = GameWindow.Open(windowSettings, out var problem);
        if (window is null)
        {
            logs.Refuse(problem!);
            return 2;
        }
        Log.Info($"Graphics: {GraphicsInfo.Describe()}");
        using var world = new World(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
        var worldTime = world.Time;
        logs.FollowFrames(() => worldTime.FrameCount);
        ConfigureServices(world.Application, options);
        var settings = GameSettingsController.Install(world, new SettingsStore(SettingsPathOf(options)));
        if (options.Width != LaunchOptions.DefaultWidth || options.Height != LaunchOptions.DefaultHeight || options.Fullscreen)
        {
            // A size or full screen asked for on the command line holds for this run and is not saved.
            var s = settings.Current;
            world.Application.Display = new DisplayRequest(options.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed, options.Width, options.Height, s.vsync, s.frameCap);
        }
        if (options.Autoplay)
        {
            PilotAutoplay.AttachOnSceneLoads(world);
        }
        world.Scenes.RequestLoad(sceneName, LoadSceneMode.Single);
        Log.Info($"Slowshot started: scene {sceneName}, seed {options.Seed}, profile {profilePath}");
        var lighting = LitShaderSource.FromEnvironment(Environment.GetEnvironmentVariable, out var shaderFileProblem);
        if (shaderFileProblem is not null)
        {
            Log.Warning(shaderFileProblem);
        }
        using var stop = new StopSignal();
        using var host = new WindowHost(world, window, DesktopParts.Create(), lighting);
        QualityWarmup.PickIfNotChosen(settings, host.Renderer, window.Width, window.Height);
        var screenshotPath = options.ScreenshotPath;
        if (options.ScreenshotToFolder)
        {
            screenshotPath = FrameCapture.NextScreenshotPath(FrameCapture.Folder(UserFolders.Current), DateTime.Now);
        }
        var code = host.Run(
            new WindowRunOptions { Frames = options.Frames, Seconds = options.Seconds, ScreenshotPath = screenshotPath },
            () => stop.Requested);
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
