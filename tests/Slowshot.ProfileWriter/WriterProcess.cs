/*
 * Prepares, but does not start, a dotnet child process running the writer's dll, with its input
 * and output piped to the caller.
 */
using System.Diagnostics;

namespace Slowshot.ProfileWriter;

/// <summary>How a test starts this program as a child: it is built into the test's own output folder.</summary>
public static class WriterProcess
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The dll path must come first: dotnet runs it and hands it the arguments after it.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slowshot.ProfileWriter.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        // A path such as /usr/bin/dotnet is reused; a test runner's own executable falls through
        // to DOTNET_HOST_PATH, then PATH.
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
