/*
 * Covers where a run's log goes, what it holds and how the game carries on when a log output
 * fails. The first test calls LogSetup.Open on a scratch folder with a fixed clock. The others run
 * the game through GameProcess, redirect XDG_STATE_HOME where the default log folder matters, and
 * read back the log or the error stream. StampedLine is the shared definition of a well-formed
 * line, and its message group lets tests compare text without the time.
 */
using System.Text.RegularExpressions;
using Slowshot.Engine;

namespace Slowshot.Desktop.Tests;

public sealed partial class LogSetupTests
{
    [Fact]
    public void Each_run_writes_its_own_log_and_the_folder_keeps_the_last_ten()
    {
        using var scratch = new ScratchFolder();
        var start = new DateTime(2026, 12, 1, 8, 0, 0);
        // Twelve logs are named for 10 to 21 November, and their write times rise in the same
        // order, so the first is the oldest whether age is read from the name or from the file.
        for (var i = 0; i < 12; i++)
        {
            var old = scratch.File($"slowshot-202611{i + 10:00}-080000.log");
            File.WriteAllText(old, "an old run");
            File.SetLastWriteTimeUtc(old, start.AddDays(-20 + i));
        }
        var stranger = scratch.File("notes.txt");
        File.WriteAllText(stranger, "not a log");

        string first, second;
        // The null path asks for a log in the given folder. Both runs get the same clock, so a
        // name made from the time alone would collide, yet the two paths must differ.
        using (var run = LogSetup.Open(null, scratch.Path, () => start, out var problem))
        {
            Assert.Null(problem);
            first = run.FilePath!;
        }
        using (var run = LogSetup.Open(null, scratch.Path, () => start, out _))
        {
            second = run.FilePath!;
        }

        Assert.NotEqual(first, second);
        var kept = LogSetup.RunLogsOldestFirst(scratch.Path);
        // Twelve old logs and two new ones make fourteen, so keeping ten drops the four oldest,
        // with 20261110 among them. The notes file is not a run log and must survive the pruning.
        Assert.Equal(LogSetup.KeptRunLogs, kept.Count);
        Assert.Contains(first, kept);
        Assert.Contains(second, kept);
        Assert.DoesNotContain(scratch.File("slowshot-20261110-080000.log"), kept);
        Assert.True(File.Exists(stranger));
    }

    [Fact]
    public async Task The_log_opens_with_the_version_command_line_machine_and_files_and_stamps_every_line()
    {
        using var scratch = new ScratchFolder();
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = scratch.File("state") };
        var profile = scratch.File("profile.db");
        var settings = scratch.File("settings.json");

        var run = await GameProcess.RunAsync(["--headless", "--frames", "30", "--seed", "7", "--profile", profile, "--settings", settings], env);

        Assert.Equal(0, run.ExitCode);
        // Assert.Single returns the file, and fails if the run wrote no log or more than one.
        var log = Assert.Single(Directory.GetFiles(scratch.File("state/slowshot/logs")));
        var lines = File.ReadAllLines(log);
        // Each physical line must carry a stamp, so a message that spilled onto a second line
        // would fail here.
        Assert.All(lines, l => Assert.Matches(StampedLine(), l));
        var messages = lines.Select(l => StampedLine().Match(l).Groups["message"].Value).ToList();
        Assert.Equal($"Slowshot {GameVersion.Text}", messages[0]);
        Assert.Equal($"Command line: slowshot --headless --frames 30 --seed 7 --profile {profile} --settings {settings}", messages[1]);
        Assert.StartsWith("Machine: ", messages[2], StringComparison.Ordinal);
        // The first three messages have fixed places, while the profile and settings lines may
        // stand anywhere in the log.
        Assert.Contains($"Profile: {profile}", messages);
        Assert.Contains($"Settings: {settings}", messages);
        // No --tick is given, and 30 frames come to 0.5 s, which is 60 frames a second. This must
        // be the very last line, and its stamp carries frame 30.
        Assert.Equal("Slowshot stopped after 30 frames (0.5 s of play)", messages[^1]);
        Assert.EndsWith(" f30 [info] Slowshot stopped after 30 frames (0.5 s of play)", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_log_path_gets_the_whole_log_and_the_state_folder_none()
    {
        using var scratch = new ScratchFolder();
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = scratch.File("state") };
        var path = scratch.File("mine/run.log");

        var run = await GameProcess.RunAsync(["--headless", "--frames", "5", "--profile", scratch.File("p.db"), "--log", path], env);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("[info] Slowshot stopped after 5 frames", File.ReadAllText(path), StringComparison.Ordinal);
        // With an explicit path the default log folder must not even be created, so an empty one
        // would fail too.
        Assert.False(Directory.Exists(scratch.File("state/slowshot/logs")));
    }

    [Fact]
    public async Task A_full_disk_under_the_log_file_is_reported_once_and_the_game_plays_on()
    {
        using var scratch = new ScratchFolder();

        // On Linux, /dev/full opens normally but fails each write as if the disk had no space, so
        // the error appears only once logging has begun.
        var run = await GameProcess.RunAsync(["--headless", "--frames", "60", "--profile", scratch.File("p.db"), "--log", "/dev/full"]);

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Unhandled exception", run.Errors, StringComparison.Ordinal);
        // Matches are counted because a plain Contains would also pass if the failure were
        // reported on each write.
        Assert.Single(Regex.Matches(run.Errors, Regex.Escape("Logging to the log file '/dev/full' failed")));
    }

    [Fact]
    public async Task A_closed_standard_error_is_noted_in_the_log_and_the_game_plays_on()
    {
        using var scratch = new ScratchFolder();
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = scratch.File("state") };
        // A profile that is not a database makes the game warn at once.
        var profile = scratch.File("p.db");
        File.WriteAllText(profile, "not a database at all, but long enough to be read as a file header");

        // The warning about the bad profile gives the game something to write to the closed
        // stream; the failure of that write is what the log must note, once.
        var run = await GameProcess.RunAsync(["--headless", "--frames", "60", "--profile", profile], env, closeStandardError: true);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(scratch.File("state/slowshot/logs"))));
        Assert.Single(Regex.Matches(log, Regex.Escape("Logging to standard error failed")));
        Assert.Contains("Slowshot stopped after 60 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refusal_with_standard_error_closed_still_exits_cleanly_and_is_in_the_log()
    {
        using var scratch = new ScratchFolder();
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = scratch.File("state") };

        var run = await GameProcess.RunAsync(["--headless", "--scene", "Nowhere", "--profile", scratch.File("p.db")], env, closeStandardError: true);

        // The code must still be 2: a failed write to standard error may not turn the refusal into
        // a crash. With that stream closed, the log is where the reason can be read.
        Assert.Equal(2, run.ExitCode);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(scratch.File("state/slowshot/logs"))));
        Assert.Contains("[error] There is no scene called 'Nowhere'.", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stamp is a time with milliseconds, "f" and the frame number, then the level in brackets.
    /// "08:00:00.000 f30 [info] text" yields the message "text".
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d f\d+ \[(debug|info|warning|error)\] (?<message>.*)$")]
    private static partial Regex StampedLine();
}
