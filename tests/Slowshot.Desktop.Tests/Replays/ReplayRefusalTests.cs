/*
 * Checks recorded replays from the command line: an intact one plays back identically and leaves
 * the player's data alone, a spoilt one is refused, and options that would change its start are
 * rejected. The first two tests run the game twice in one scratch folder, first to record and then
 * to replay, and judge the second run by its exit code, error text, log and files. The third calls
 * the command-line parser directly.
 */
namespace Slowshot.Desktop.Tests;

public sealed class ReplayRefusalTests
{
    [Fact]
    public async Task A_recorded_mission_replays_headless_the_same_and_never_touches_the_players_profile()
    {
        using var scratch = new ScratchFolder();
        var env = Env(scratch);
        var replay = scratch.File("run.replay");
        var profile = scratch.File("mine.db");

        var recorded = await GameProcess.RunAsync(["--headless", "--level", "Campaign:1", "--autoplay", "--seed", "4", "--frames", "1200", "--profile", profile, "--record", replay], env);
        Assert.True(recorded.ExitCode == 0, recorded.Errors);
        // Read after the recording run has ended, so what that run wrote to the profile is part of
        // the baseline and only a change made by the replay shows.
        var before = File.ReadAllBytes(profile);

        var replayed = await GameProcess.RunAsync(["--headless", "--replay", replay], env);

        Assert.True(replayed.ExitCode == 0, replayed.Errors);
        Assert.Equal(before, File.ReadAllBytes(profile));
        // The replay run gets no --profile, so a profile opened by default would appear here,
        // under the XDG_DATA_HOME that Env sets.
        Assert.False(File.Exists(scratch.File("data/slowshot/profile.db")), "the replay opened the player's own profile");
        Assert.Contains("The replay matches the recording: 1200 frames", LastLog(scratch), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "truncate", "is cut short: it stops after" },
        { "version", "was recorded by Slowshot 0.0.1; this is Slowshot" },
        { "edit", "is damaged: its contents do not match its checksum" },
        { "garbage", "is not a Slowshot replay" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_or_foreign_replay_is_refused_saying_what_is_wrong(string damage, string message)
    {
        using var scratch = new ScratchFolder();
        var env = Env(scratch);
        var replay = scratch.File("run.replay");
        var recorded = await GameProcess.RunAsync(["--headless", "--scene", "Arena", "--autoplay", "--seed", "9", "--frames", "120", "--profile", scratch.File("p.db"), "--record", replay], env);
        Assert.True(recorded.ExitCode == 0, recorded.Errors);
        var text = File.ReadAllText(replay);
        // Each case spoils a recording that was just made successfully. "edit" changes the seed
        // from 9 to 8 but leaves the stored checksum as it was; "garbage" takes the default arm.
        // Replace changes nothing if its line is absent, and the intact replay would then fail the
        // exit code check.
        File.WriteAllText(replay, damage switch
        {
            "truncate" => text[..(text.Length * 2 / 3)],
            "version" => text.Replace("\nversion " + Slowshot.Engine.GameVersion.Text + "\n", "\nversion 0.0.1\n", StringComparison.Ordinal),
            "edit" => text.Replace("\nseed 9\n", "\nseed 8\n", StringComparison.Ordinal),
            _ => "PK\u0003\u0004 not a replay at all",
        });

        var run = await GameProcess.RunAsync(["--headless", "--replay", replay], env);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--level", "Campaign:1")]
    [InlineData("--seed", "3")]
    [InlineData("--profile", "x.db")]
    public void A_replay_brings_its_own_start(string flag, string value)
    {
        var (options, errors) = GameCommandLine.Parse(["--replay", "run.replay", flag, value]);

        Assert.Null(options);
        // One single error must hold both the reason and the offending flag.
        Assert.Contains(errors, e => e.Contains("--replay plays what the file recorded", StringComparison.Ordinal) && e.Contains(flag, StringComparison.Ordinal));
    }

    private static Dictionary<string, string?> Env(ScratchFolder scratch) => new()
    {
        ["XDG_STATE_HOME"] = scratch.File("state"),
        ["XDG_DATA_HOME"] = scratch.File("data"),
    };

    /// <summary>
    /// Both runs log to this folder, so the latest write time picks the replay's log; equal times
    /// fall back to ordinal name order.
    /// </summary>
    private static string LastLog(ScratchFolder scratch) =>
        File.ReadAllText(Directory.GetFiles(scratch.File("state/slowshot/logs")).OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).Last());
}
