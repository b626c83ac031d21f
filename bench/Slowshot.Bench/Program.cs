namespace Slowshot.Bench;

/// <summary>
/// Benchmarks that print figures and ratios. Run all but the soak with no arguments (under a display), or pick:
/// --engine (frame cost and allocations of a busy scene), --physics (ray casts through the broad phase
/// against testing every collider), --firefight (20, 80, 160 and 320 enemies, or --enemies N alone,
/// shooting with pooled bullets and impacts: allocations and cost per frame, and how the cost grows), --nav (each environment's walkable graph: build
/// time, fresh and cached path cost), --load (what loading each kind of mission costs, headless: informative
/// figures), --missions (bytes allocated per frame of Campaign:12 and Multiplayer:1
/// played by the pilot), --render (the showroom's frame time against a plain drawing loop;
/// needs a display, as --menu and --startup do), --soak (the pilot plays every level of every mode
/// for seeds 1-10, or --seeds; --short plays every level once; only when asked for, see <see cref="SoakBench"/>),
/// --bake-ground [DIR] [--check] (not a benchmark: measures every level's walkable ground into the content
/// folder, or checks the files there against it, see <see cref="GroundBake"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("--soak"))
        {
            return SoakBench.Run(args);
        }
        if (args.Contains("--bake-ground"))
        {
            return GroundBake.Run(args);
        }
        if (UnknownArgument(args) is { } unknown)
        {
            Console.WriteLine($"unknown benchmark argument: {unknown} (known: {string.Join(' ', _flags)}, --soak, --bake-ground, --enemies N, --render-scene NAME)");
            return 2;
        }
        var all = args.Length == 0;
        var ok = true;
        if (all || args.Contains("--engine"))
        {
            ok &= FrameBench.Run();
        }
        if (all || args.Contains("--physics"))
        {
            ok &= PhysicsBench.Run();
        }
        if (all || args.Contains("--firefight") || args.Contains("--enemies"))
        {
            ok &= args.Contains("--enemies") ? FirefightBench.Run(EnemyCount(args)) : FirefightBench.RunSizes();
        }
        if (all || args.Contains("--missions"))
        {
            ok &= MissionAllocationBench.Run();
        }
        if (all || args.Contains("--nav"))
        {
            ok &= NavigationBench.Run();
        }
        if (all || args.Contains("--load"))
        {
            ok &= LoadBench.Run();
        }
        if (all || args.Contains("--startup"))
        {
            ok &= StartupBench.Run();
        }
        if (all || args.Contains("--menu"))
        {
            ok &= MenuBench.Run();
        }
        if (all || args.Contains("--render") || args.Contains("--render-scene"))
        {
            var at = Array.IndexOf(args, "--render-scene");
            ok &= RenderBench.Run(at >= 0 && at + 1 < args.Length ? args[at + 1] : null);
        }
        return ok ? 0 : 1;
    }

    private static readonly string[] _flags = ["--engine", "--physics", "--firefight", "--missions", "--nav", "--load", "--startup", "--menu", "--render"];

    /// <summary>
    /// The first argument no benchmark takes, or null. A misspelt flag would otherwise run nothing and
    /// report every target met.
    /// </summary>
    private static string? UnknownArgument(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--enemies" or "--render-scene")
            {
                // A size or scene left out (or a size that is no number) would otherwise fall back to the
                // usual run and pass for the one asked for.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    || (args[i] == "--enemies" && !(int.TryParse(args[i + 1], out var n) && n > 0)))
                {
                    return i + 1 < args.Length ? $"{args[i]} {args[i + 1]}" : args[i];
                }
                i++;
            }
            else if (Array.IndexOf(_flags, args[i]) < 0)
            {
                return args[i];
            }
        }
        return null;
    }

    /// <summary>The number after --enemies, for the firefight at other sizes; the usual size without one.</summary>
    private static int EnemyCount(string[] args)
    {
        var at = Array.IndexOf(args, "--enemies");
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0 ? n : FirefightBench.DefaultEnemies;
    }
}
