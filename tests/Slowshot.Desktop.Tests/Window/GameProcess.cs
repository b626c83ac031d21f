using System.Diagnostics;

namespace Slowshot.Desktop.Tests;

/// <summary>Runs the built game as a child process, as a player's shell would.</summary>
internal static class GameProcess
{
    // Only a guard so a hung child fails the test instead of hanging the run.
    private static readonly TimeSpan _hangGuard = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game with <paramref name="args"/>. With <paramref name="closeStandardError"/> the child starts
    /// with its standard error closed, as a shell's <c>2&gt;&amp;-</c> does.
    /// </summary>
    public static async Task<Result> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool closeStandardError = false)
    {
        var start = new ProcessStartInfo(closeStandardError ? "/bin/sh" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (closeStandardError)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("exec \"$@\" 2>&-");
            start.ArgumentList.Add("sh");
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "slowshot.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // A child never reads or writes the real settings: its config home is a fresh folder.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "slowshot-test-config-" + Guid.NewGuid().ToString("N"));
        // Nor does it leave its logs and screenshots among the real ones.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "slowshot-test-state-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(Path.GetTempPath(), "slowshot-test-pictures-" + Guid.NewGuid().ToString("N"));
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            await child.WaitForExitAsync().WaitAsync(_hangGuard);
        }
        catch (TimeoutException)
        {
            child.Kill(entireProcessTree: true);
            throw;
        }
        return new Result(child.ExitCode, await output, await errors);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
