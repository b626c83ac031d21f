namespace Slowshot.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Slowshot");
        return args.Length >= 0 ? 0 : 1;
    }
}
