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
    /// <summary>The frame length of a headless run: a steady 60 Hz game clock.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        using var logs = LogSetup.Open(options.LogPath, out var logProblem);
        if (logProblem is not null)
        {
            Console.Error.WriteLine(logProblem);
            return 2;
        }

        // The records are checked before anything else is touched: a broken file stops the start with one
        // line that names the file, the record and the field, and the profile is never opened.
        var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var recordProblem);
        if (records is null)
        {
            Console.Error.WriteLine(recordProblem);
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
                Console.Error.WriteLine($"There is no level {pick}. {pick.Mode} has levels {(numbers.Length == 0 ? "none" : numbers)}.");
                return 2;
            }
            records.Selection.selectedLevel = level;
            sceneName = EnumText.Of(level.environment);
        }
        if (!catalogue.Contains(sceneName))
        {
            Console.Error.WriteLine($"There is no scene called '{sceneName}'. Scenes: {string.Join(", ", catalogue.Names)}.");
            return 2;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window: leave out --headless (under a virtual display if there is no screen).");
            return 2;
        }

        // Without a display the window library would crash the process: say so before touching anything.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }

        var profilePath = options.ProfilePath ?? ProfilePaths.DefaultProfilePath();
        using var store = SqlitePreferenceStore.Open(profilePath, out var profileProblem);
        if (profileProblem is not null)
        {
            Log.Warning(profileProblem);
            Console.Error.WriteLine(profileProblem);
        }

        if (!options.Headless)
        {
            return RunWindowed(options, catalogue, sceneName, store, profilePath);
        }

        using var host = new HeadlessHost(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
        ConfigureServices(host.World.Application, options);
        GameSettingsController.Install(host.World, new SettingsStore(SettingsPathOf(options)));
        if (options.Autoplay)
        {
            PilotAutoplay.AttachOnSceneLoads(host.World);
        }
        host.LoadScene(sceneName);
        Log.Info($"Slowshot started headless: scene {sceneName}, seed {options.Seed}, profile {profilePath}{(options.Autoplay ? ", autoplay" : string.Empty)}");
        using var stop = new StopSignal();
        var frames = RunHeadless(host, options, stop);
        Log.Info($"Slowshot stopped after {frames} frames ({host.World.Time.UnscaledTime:0.##} s of play)");
        return 0;
    }

    /// <summary>Runs frames until the frame or time limit, a quit request or Ctrl+C.</summary>
    internal static int RunHeadless(HeadlessHost host, LaunchOptions options, StopSignal stop)
    {
        var maxFrames = options.Frames ?? int.MaxValue;
        if (options.Seconds is { } seconds)
        {
            var bySeconds = (int)MathF.Ceiling((seconds / HeadlessFrameSeconds) - 1e-3f);
            maxFrames = Math.Min(maxFrames, bySeconds);
        }
        var frames = 0;
        while (frames < maxFrames && !host.World.Application.QuitRequested && !stop.Requested)
        {
            host.Step(HeadlessFrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Opens the window and plays on real time until a limit, a quit, the window closing or Ctrl+C.</summary>
    private static int RunWindowed(LaunchOptions options, SceneCatalogue catalogue, string sceneName, IPreferenceStore store, string profilePath)
    {
        var windowSettings = new WindowSettings { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        using var window = GameWindow.Open(windowSettings, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var world = new World(new WorldOptions { Seed = options.Seed, Catalogue = catalogue, Preferences = store });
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
        var code = host.Run(
            new WindowRunOptions { Frames = options.Frames, Seconds = options.Seconds, ScreenshotPath = options.ScreenshotPath },
            () => stop.Requested);
        Log.Info($"Slowshot stopped after {host.Frames} frames ({host.Seconds:0.##} s)");
        return code;
    }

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
