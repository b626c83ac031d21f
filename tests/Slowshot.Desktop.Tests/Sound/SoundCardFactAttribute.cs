using System.Diagnostics;

namespace Slowshot.Desktop.Tests;

/// <summary>
/// A test that plays through a real sound server and records it: skipped, saying why, where there is no
/// display or no PulseAudio server with the recording tools (CI starts one with a virtual sound card).
/// </summary>
public sealed class SoundCardFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> _missing = new(Probe);

    public SoundCardFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY is set, so the game's window (and its sound) cannot open here; run under xvfb-run.";
        }
        else if (_missing.Value is { } why)
        {
            Skip = why;
        }
    }

    private static string? Probe()
    {
        try
        {
            var info = PulseTools.Run("pactl", "info");
            return info.Code == 0 && info.Output.Contains("Server Name", StringComparison.Ordinal) && PulseTools.Exists("parec")
                ? null
                : "No PulseAudio server answers (pactl info failed), so there is no sound card to record; .ci/run starts a virtual one (a null sink).";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "The PulseAudio tools (pactl, parec from pulseaudio-utils) are not installed, so no sound can be recorded here.";
        }
    }
}

/// <summary>Runs the PulseAudio command-line tools.</summary>
internal static class PulseTools
{
    public static (int Code, string Output) Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (-1, output);
        }
        return (p.ExitCode, output);
    }

    public static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
