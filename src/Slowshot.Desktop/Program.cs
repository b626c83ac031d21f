using System.CommandLine;

namespace Slowshot.Desktop;

internal static class Program
{
    // The help and the command line's own errors go through guarded streams: a closed standard output or
    // error never turns a usage message into a crash.
    private static int Main(string[] args)
    {
        // A window's start waits longest for the display and its graphics driver, the records and the first
        // scene's warm-up: they are begun while the command line is read.
        EarlyStart.Begin(args);
        try
        {
            return GameCommandLine.Create(GameLauncher.Run).Parse(args).Invoke(new InvocationConfiguration { Output = SafeConsole.Out, Error = SafeConsole.Error });
        }
        finally
        {
            // A run that stopped before its window (a mistyped flag) lets the driver finish starting: the
            // process must not end while it is halfway.
            EarlyStart.Finish();
        }
    }
}
