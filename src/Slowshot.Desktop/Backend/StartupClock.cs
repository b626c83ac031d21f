using System.Diagnostics;

namespace Slowshot.Desktop.Backend;

/// <summary>How long the process has been running, for the start-up figure in the log.</summary>
internal static class StartupClock
{
    /// <summary>Seconds since the operating system started this process (to the clock tick the system keeps, about 10 ms).</summary>
    public static double SecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
