namespace Slowshot.Desktop.Tests;

/// <summary>
/// The window and sound libraries talk a lot while the game starts and finds no sound card: none of it
/// reaches the player's terminal as the libraries print it. It lands in the run's log, information at
/// debug level, and what reaches standard error is the game's own warnings.
/// </summary>
public sealed class LibraryLinesTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [DisplayFact]
    public async Task The_libraries_lines_go_to_the_log_and_the_terminal_shows_only_the_games_own()
    {
        var log = _scratch.File("run.log");
        Directory.CreateDirectory(_scratch.File("home"));
        // No sound server to be found and no sound card: the sound library complains as it looks.
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + _scratch.File("no-server"), ["HOME"] = _scratch.File("home") };
        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "5", "--profile", _scratch.File("p.db"), "--log", log], env);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var printed = run.Output.Split('\n').Concat(run.Errors.Split('\n')).Where(l => l.Length > 0).ToList();
        // Neither library prints in its own words (the window library's "INFO: ..." and "WARNING: ...",
        // the sound library's "ALSA lib ..."); what reaches the terminal is the game's, level in brackets.
        string[] theirs = ["INFO: ", "WARNING: ", "ERROR: ", "DEBUG: ", "ALSA lib "];
        Assert.All(printed, line => Assert.False(theirs.Any(t => line.StartsWith(t, StringComparison.Ordinal)), $"a library's own line reached the terminal: {line}"));
        Assert.DoesNotContain(printed, line => line.StartsWith("[info]", StringComparison.Ordinal) || line.StartsWith("[debug]", StringComparison.Ordinal));

        var lines = File.ReadAllLines(log);
        var library = lines.Where(l => l.Contains("] raylib: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(library, l => l.Contains("[debug] raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.All(
            lines.Where(l => l.Contains("] ALSA: ", StringComparison.Ordinal)),
            l => Assert.Contains("[debug] ALSA: ", l, StringComparison.Ordinal));
    }
}
