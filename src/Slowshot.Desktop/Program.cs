namespace Slowshot.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameCommandLine.Create(GameLauncher.Run).Parse(args).Invoke();
}
