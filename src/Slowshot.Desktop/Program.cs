using System.CommandLine;

namespace Slowshot.Desktop;

internal static class Program
{
    // The help and the command line's own errors go through guarded streams: a closed standard output or
    // error never turns a usage message into a crash.
    private static int Main(string[] args) =>
        GameCommandLine.Create(GameLauncher.Run).Parse(args).Invoke(new InvocationConfiguration { Output = SafeConsole.Out, Error = SafeConsole.Error });
}
