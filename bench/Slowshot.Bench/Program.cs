namespace Slowshot.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("--render"))
        {
            return RenderBench.Run();
        }
        Console.WriteLine("Slowshot benchmarks. Choose one: --render (showroom frame time against a plain drawing loop; needs a display).");
        return 0;
    }
}
