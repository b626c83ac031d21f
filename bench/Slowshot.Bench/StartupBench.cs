using System.Diagnostics;
using Slowshot.Desktop.Backend;
using static Raylib_cs.Raylib;

namespace Slowshot.Bench;

/// <summary>
/// Start to the first interactive frame of the main menu, against a bare window library program that
/// opens the same window and shows one empty frame, each started the same way (a fresh process of the
/// .NET host) and timed from here until it says its first frame is shown, in alternating rounds.
/// Target: the game within 1.25x the bare window.
/// </summary>
public static class StartupBench
{
    public const string BareWindowFlag = "--bare-window";
    private const string Shown = "First frame shown";
    private const int Rounds = 7;
    private const double RatioTarget = 1.25;

    public static bool Run()
    {
        BenchReport.Header($"start-up: process start to the main menu's first frame, against a bare window, {Rounds} rounds each");
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"start-up benchmark cannot run: {problem}");
            return BenchReport.Check("start-up target (nothing measured)", false);
        }
        var folder = Path.Combine(Path.GetTempPath(), "slowshot-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The settings have a quality picked, as every start after the first has.
            var settings = Path.Combine(folder, "settings.json");
            File.WriteAllText(settings, "{ \"graphicsQuality\": \"Medium\", \"graphicsQualityChosen\": true }\n");
            var game = new List<double>();
            var bare = new List<double>();
            var gameArgs = new[] { Path.Combine(AppContext.BaseDirectory, "slowshot.dll"), "--scene", "MainMenue", "--frames", "2", "--log", "-", "--offline", "--settings", settings, "--profile", Path.Combine(folder, "profile.db") };
            var bareArgs = new[] { Path.Combine(AppContext.BaseDirectory, "Slowshot.Bench.dll"), BareWindowFlag };
            // One unmeasured start of each warms the disk cache and the profile file.
            TimeToFirstFrame(gameArgs);
            TimeToFirstFrame(bareArgs);
            for (var i = 0; i < Rounds; i++)
            {
                game.Add(TimeToFirstFrame(gameArgs));
                bare.Add(TimeToFirstFrame(bareArgs));
            }
            var gameMedian = RenderBench.Stats.Of(game.ToArray()).Median;
            var bareMedian = RenderBench.Stats.Of(bare.ToArray()).Median;
            Console.WriteLine($"  game rounds: {string.Join(", ", game.Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} s");
            Console.WriteLine($"  bare rounds: {string.Join(", ", bare.Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} s");
            BenchReport.Figure("start to the main menu's first frame, median", gameMedian, "s");
            BenchReport.Figure("start to a bare window's first frame, median", bareMedian, "s");
            BenchReport.Figure("game / bare window", gameMedian / bareMedian, "x", $"<= {RatioTarget}");
            return BenchReport.Check($"main menu's first frame within {RatioTarget}x a bare window's", gameMedian <= bareMedian * RatioTarget);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The bare program: opens the window, shows one cleared frame, says so, closes.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(BenchWindow.Width, BenchWindow.Height, "bare");
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        Console.WriteLine(Shown);
        Console.Out.Flush();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// The .NET host that runs the assemblies: this process's own when it is one, else the one on the path
    /// (started through its launcher, as by dotnet run, this process's executable would not run a dll).
    /// </summary>
    private static string DotnetHost()
    {
        var own = Environment.ProcessPath;
        return own is not null && Path.GetFileNameWithoutExtension(own).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? own : "dotnet";
    }

    /// <summary>Seconds from starting the process to its line saying the first frame is shown.</summary>
    private static double TimeToFirstFrame(string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start a process");
        var seen = double.NaN;
        child.ErrorDataReceived += (_, _) => { };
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
            throw new InvalidOperationException($"{string.Join(' ', args)} exited {child.ExitCode} without showing a frame");
        }
        return seen;
    }
}
