using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Slowshot.Desktop.Backend;

namespace Slowshot.Bench;

/// <summary>
/// Start to the first interactive frame of the main menu, against a bare window library program that
/// opens the same window and shows one empty frame. Both are published the way players install the game
/// (for this machine's runtime: compiled ahead of time into one native executable, with the window library
/// beside it), with the same publish properties, and each is started as a fresh process and timed from here until it says its first frame
/// is shown, in alternating rounds. Target: the game within 1.25x the bare window.
/// </summary>
public static class StartupBench
{
    private const string Shown = "First frame shown";
    // Enough rounds that the medians hold still while other work shares the machine.
    private const int Rounds = 21;
    private const double RatioTarget = 1.25;

    /// <summary>The publish properties both programs get: what the game's own publish sets for a runtime.</summary>
    private static readonly string[] _publishProperties =
    [
        "-p:PublishAot=true",
    ];

    public static bool Run()
    {
        BenchReport.Header($"start-up: process start to the main menu's first frame, against a bare window, {Rounds} rounds each");
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"start-up benchmark cannot run: {problem}");
            return BenchReport.Check("start-up target (nothing measured)", false);
        }
        var runtime = RuntimeInformation.RuntimeIdentifier;
        Console.WriteLine($"  both published for {runtime} as the README installs the game: {string.Join(' ', _publishProperties)}");
        // Published afresh into a folder of the run's own (compiling both ahead of time takes about half a minute),
        // which is removed with everything the starts leave behind.
        var folder = Path.Combine(Path.GetTempPath(), "slowshot-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string gameExe, bareExe;
            try
            {
                var root = SourceRoot();
                var gameFolder = Path.Combine(folder, "game");
                var bareFolder = Path.Combine(folder, "bare");
                var publishing = new[]
                {
                    Task.Run(() => Publish(Path.Combine(root, "src", "Slowshot.Desktop", "Slowshot.Desktop.csproj"), runtime, gameFolder)),
                    Task.Run(() => Publish(Path.Combine(root, "bench", "Slowshot.BareWindow", "Slowshot.BareWindow.csproj"), runtime, bareFolder)),
                };
                Task.WaitAll(publishing);
                gameExe = Executable(gameFolder, "slowshot");
                bareExe = Executable(bareFolder, "bare-window");
            }
            catch (Exception ex) when (ex is InvalidOperationException or AggregateException or IOException)
            {
                Console.WriteLine($"start-up benchmark cannot run: {(ex is AggregateException a ? a.InnerExceptions[0].Message : ex.Message)}");
                return BenchReport.Check("start-up target (nothing measured)", false);
            }
            // The settings have a quality picked, as every start after the first has.
            var settings = Path.Combine(folder, "settings.json");
            File.WriteAllText(settings, "{ \"graphicsQuality\": \"Medium\", \"graphicsQualityChosen\": true }\n");
            var game = new List<double>();
            var bare = new List<double>();
            var gameStart = new Start(gameExe, ["--scene", "MainMenue", "--frames", "2", "--log", "-", "--offline", "--settings", settings, "--profile", Path.Combine(folder, "profile.db")], folder);
            var bareStart = new Start(bareExe, [], folder);
            // One unmeasured start of each warms the disk cache and the profile file.
            TimeToFirstFrame(gameStart);
            TimeToFirstFrame(bareStart);
            var loadBefore = MachineLoad();
            for (var i = 0; i < Rounds; i++)
            {
                // Which goes first changes every round, so neither always starts on the heels of the other.
                if (i % 2 == 0)
                {
                    game.Add(TimeToFirstFrame(gameStart));
                    bare.Add(TimeToFirstFrame(bareStart));
                }
                else
                {
                    bare.Add(TimeToFirstFrame(bareStart));
                    game.Add(TimeToFirstFrame(gameStart));
                }
            }
            if (loadBefore is not null && MachineLoad() is { } loadAfter)
            {
                Console.WriteLine($"  machine load (1-minute average) {loadBefore} before the rounds, {loadAfter} after");
            }
            var gameMedian = RenderBench.Stats.Of(game.ToArray()).Median;
            var bareMedian = RenderBench.Stats.Of(bare.ToArray()).Median;
            Console.WriteLine($"  game rounds: {string.Join(", ", game.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))} s");
            Console.WriteLine($"  bare rounds: {string.Join(", ", bare.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))} s");
            BenchReport.Figure("start to the main menu's first frame, median", gameMedian, "s");
            BenchReport.Figure("start to a bare window's first frame, median", bareMedian, "s");
            BenchReport.Figure("game / bare window (both published alike)", gameMedian / bareMedian, "x", $"<= {RatioTarget}");
            return BenchReport.Check($"main menu's first frame within {RatioTarget}x a bare window's", gameMedian <= bareMedian * RatioTarget);
        }
        catch (InvalidOperationException ex)
        {
            Console.WriteLine($"start-up benchmark failed: {ex.Message}");
            return BenchReport.Check("start-up target", false);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The program and arguments of one start; it runs in <paramref name="Folder"/>, with its state (logs, recordings) kept there.</summary>
    private sealed record Start(string Executable, string[] Arguments, string Folder);

    /// <summary>The folder holding the solution: the benchmark publishes the projects from their sources.</summary>
    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slowshot.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"the sources (Slowshot.sln) were not found above {AppContext.BaseDirectory}");
    }

    /// <summary>Publishes a project into <paramref name="output"/> (an unchanged project publishes again quickly).</summary>
    private static void Publish(string project, string runtime, string output)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", runtime, "-o", output, "--nologo" }.Concat(_publishProperties))
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start dotnet publish");
        var errors = process.StandardError.ReadToEndAsync();
        var said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            var lines = (said + errors.Result).Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).Take(5);
            throw new InvalidOperationException($"publishing {Path.GetFileName(project)} failed (exit {process.ExitCode}): {string.Join(" | ", lines)}");
        }
    }

    private static string Executable(string folder, string name)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path) ? path : throw new InvalidOperationException($"the published {name} is missing from {folder}");
    }

    /// <summary>The system's 1-minute load average where the system tells it (/proc/loadavg), else null.</summary>
    private static string? MachineLoad()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Seconds from starting the process to its line saying the first frame is shown.</summary>
    private static double TimeToFirstFrame(Start start)
    {
        var info = new ProcessStartInfo(start.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = start.Folder,
        };
        foreach (var a in start.Arguments)
        {
            info.ArgumentList.Add(a);
        }
        // Whatever a start keeps (the log folder, a run's working files) stays in the benchmark's own folder.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(start.Folder, "state");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(start.Folder, "data");
        info.Environment["TMPDIR"] = start.Folder;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start a process");
        var seen = double.NaN;
        var lastError = string.Empty;
        child.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lastError = e.Data;
            }
        };
        child.BeginErrorReadLine();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(seen) && line.Contains(Shown, StringComparison.Ordinal))
            {
                seen = clock.Elapsed.TotalSeconds;
            }
        }
        child.WaitForExit();
        if (double.IsNaN(seen))
        {
            throw new InvalidOperationException($"{start.Executable} {string.Join(' ', start.Arguments)} exited {child.ExitCode} without showing a frame (last line on standard error: {lastError})");
        }
        return seen;
    }
}
