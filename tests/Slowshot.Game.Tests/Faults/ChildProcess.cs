using System.Diagnostics;
using Slowshot.ProfileWriter;

namespace Slowshot.Game.Tests.Faults;

/// <summary>Starts the profile writer (a small program built next to the tests) as a child process.</summary>
internal static class ChildProcess
{
    // Only a guard so a hung child fails the test instead of hanging the run; nothing waits on time.
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static Process StartWriter(params string[] args) => Process.Start(WriterProcess.StartInfo(args))!;

    /// <summary>Runs the writer to its end; returns its exit code and everything it printed.</summary>
    public static async Task<(int ExitCode, List<string> Lines)> RunWriter(params string[] args)
    {
        using var child = StartWriter(args);
        var lines = new List<string>();
        try
        {
            while (await child.StandardOutput.ReadLineAsync().WaitAsync(HangGuard) is { } line)
            {
                lines.Add(line);
            }
            await child.WaitForExitAsync().WaitAsync(HangGuard);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
        return (child.ExitCode, lines);
    }
}
