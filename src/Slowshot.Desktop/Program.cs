using System.CommandLine;
using System.Runtime.CompilerServices;

namespace Slowshot.Desktop;

internal static class Program
{
    // The help and the command line's own errors go through guarded streams: a closed standard output or
    // error never turns a usage message into a crash.
    private static int Main(string[] args)
    {
        // A build compiled ahead of time loads its native libraries from beside the executable; one copied
        // without them would fail at its first call into them.
        if (!RuntimeFeature.IsDynamicCodeSupported && NativeLibraries.Missing(AppContext.BaseDirectory) is { } missing)
        {
            SafeConsole.Error.WriteLine(missing);
            return 2;
        }
        // A window's start waits longest for the display and its graphics driver, the window itself, the
        // records and the first scene's warm-up: they are begun before the command line is read, or while.
        var reading = EarlyStart.Begin(args);
        var streams = new InvocationConfiguration { Output = SafeConsole.Out, Error = SafeConsole.Error };
        try
        {
            if (reading is not null)
            {
                // The window opens on this thread, which then runs the game, while a worker reads the flags
                // and opens the log.
                EarlyStart.OpenWindow();
                reading.GetAwaiter().GetResult();
            }
            return GameCommandLine.Create(GameLauncher.Run).Parse(args).Invoke(streams);
        }
        finally
        {
            // A run that stopped before its window (a mistyped flag) lets the driver finish starting: the
            // process must not end while it is halfway.
            EarlyStart.Finish();
        }
    }
}
