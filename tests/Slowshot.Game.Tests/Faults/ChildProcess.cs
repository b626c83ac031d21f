using System.Diagnostics;

namespace Slowshot.Game.Tests.Faults;

/// <summary>Starts the profile writer (a small program built next to the tests) as a child process.</summary>
internal static class ChildProcess
{
    // Only a guard so a hung child fails the test instead of hanging the run; nothing waits on time.
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static Process StartWriter(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slowshot.ProfileWriter.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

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

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
