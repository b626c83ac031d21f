namespace Slowshot.Bench;

/// <summary>
/// Benchmarks that print figures and ratios. Run all headless ones with no arguments, or pick:
/// --engine (frame cost and allocations of a busy scene), --physics (ray casts through the broad phase
/// against testing every collider).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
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
        return ok ? 0 : 1;
    }
}
