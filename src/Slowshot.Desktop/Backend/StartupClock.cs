using System.Diagnostics;

namespace Slowshot.Desktop.Backend;

/// <summary>How long the process has been running, for the start-up figure in the log.</summary>
internal static class StartupClock
{
    private static Task<DateTime>? _start;

    /// <summary>
    /// Begins reading when the process started, on a worker thread: asking the system takes a start some
    /// milliseconds, which the first frame's line need not wait for.
    /// </summary>
    public static void BeginReading() => _start ??= Task.Run(StartTime);

    /// <summary>Seconds since the operating system started this process (to the clock tick the system keeps, about 10 ms).</summary>
    public static double SecondsSinceStart()
    {
        var start = _start is { } read ? read.GetAwaiter().GetResult() : StartTime();
        return (DateTime.Now - start).TotalSeconds;
    }

    private static DateTime StartTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
