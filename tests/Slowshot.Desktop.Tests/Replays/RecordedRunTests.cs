/*
 * Shows that a recorded windowless run plays back to the same final state. Start builds a world
 * from a replay header, Record drives it with PlayByHand while writing the file, and Replay feeds
 * the file's frames to a fresh host until none are left. Both loops keep the order BeforeInput,
 * BeforeFrame, Step, AfterFrame, and the recording sets its input between the first two.
 * Differences gives null when a replay matches its recorded outcome, and FinalState compares the
 * two worlds separately.
 */
using System.Numerics;
using Slowshot.Desktop.Replays;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Settings;

namespace Slowshot.Desktop.Tests;

public sealed class RecordedRunTests
{
    private const int Frames = 900;

    [Fact]
    public void A_windowless_run_played_by_hand_replays_to_the_same_final_state()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File("hand.replay");

        // The recording: a player walking, turning, firing in bursts and reloading, at uneven frame times.
        FinalState recorded;
        ReplayHeader header;
        {
            using var profile = new MemoryPreferenceStore();
            profile.SetInt("coins", 250);
            // The profile rows are taken before the host starts, so the header holds the 250 coins
            // the run began with and not what it ended with.
            header = new ReplayHeader { Version = GameVersion.Text, Seed = 11, Scene = "WareHouseDay", Level = "Campaign:1", Profile = RunTaps.ProfileRows(profile) };
            using var host = Start(header, profile, scratch.File("settings-a.json"));
            // Frame times have their own seeded generator, apart from the world's seed, so the
            // uneven steps are the same in each test run. They lie between 1/70 s and 1/45 s,
            // about 14.3 to 22.2 ms.
            var clock = new Random(4);
            Record(path, header, host, profile, Frames, () => (1f / 70f) + ((float)clock.NextDouble() * (1f / 45f - 1f / 70f)));
            // Read while the host and profile are still open; both are disposed at the end of this
            // block.
            recorded = FinalState.Of(host.World, profile);
        }

        var read = ReplayFile.TryRead(path, out var problem);
        Assert.Null(problem);
        var (fileHeader, frames, outcome) = read!.Value;
        // The file's own rows are put on both sides, so this compares the rest of the header. The
        // rows themselves are put to use by the replay, which starts from them.
        Assert.Equal(header with { Profile = fileHeader.Profile }, fileHeader);
        using var scratchProfile = RunTaps.ScratchProfile(fileHeader.Profile);
        // The replay gets its own host, profile and settings file, so it can match only through
        // what the replay file carries.
        using var replayHost = Start(fileHeader, scratchProfile, scratch.File("settings-b.json"));
        using var replayer = Replay(frames, outcome, replayHost, scratchProfile);

        Assert.Null(replayer.Differences());
        Assert.Equal(recorded, FinalState.Of(replayHost.World, scratchProfile));
        // These two checks make sure that real input was recorded; two runs without any would
        // agree and prove little.
        Assert.Contains(frames, f => f.Input.Any(e => e.Kind == InputEventKind.Key && e.Code == (int)KeyCode.W && e.X == 1f));
        Assert.Contains(frames, f => f.Input.Any(e => e.Kind == InputEventKind.MouseDelta));
    }

    [Fact]
    public void A_replay_that_does_not_come_out_the_same_says_what_differs()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File("run.replay");
        using (var profile = new MemoryPreferenceStore())
        {
            var header = new ReplayHeader { Version = GameVersion.Text, Seed = 2, Scene = "WareHouseDay", Level = "Campaign:1" };
            using var host = Start(header, profile, scratch.File("s1.json"));
            Record(path, header, host, profile, 400, () => 1f / 60f);
        }
        var (fileHeader, frames, outcome) = ReplayFile.TryRead(path, out _)!.Value;

        // Played on another seed, the enemies go their own ways.
        using var other = new MemoryPreferenceStore();
        // The same frames and outcome are played on seed 3 in place of 2, so only the world's
        // random course can cause the mismatch.
        using var host2 = Start(fileHeader with { Seed = 3 }, other, scratch.File("s2.json"));
        using var replayer = Replay(frames, outcome, host2, other);

        Assert.Contains("the log differs", replayer.Differences(), StringComparison.Ordinal);
    }

    private static void Record(string path, ReplayHeader header, HeadlessHost host, IPreferenceStore profile, int frames, Func<float> frameTime)
    {
        using var recorder = new RunRecorder(path, header, host.World, profile);
        for (var frame = 0; frame < frames; frame++)
        {
            var dt = frameTime();
            // The step is passed by reference and may be changed, so the value left here is the
            // one to give to BeforeFrame and Step.
            recorder.BeforeInput(ref dt);
            PlayByHand(InputState.For(host.World), frame);
            recorder.BeforeFrame(dt);
            host.Step(dt);
            recorder.AfterFrame();
        }
        recorder.Finish();
    }

    private static RunReplayer Replay(IReadOnlyList<ReplayFrame> frames, ReplayOutcome outcome, HeadlessHost host, IPreferenceStore profile)
    {
        var replayer = new RunReplayer(frames, outcome, host.World, profile);
        var step = 0f;
        // BeforeInput overwrites the step for each recorded frame and returns false when the
        // frames run out. No input is set here, as it comes from the replayer, which the caller
        // then owns and must dispose.
        while (replayer.BeforeInput(ref step))
        {
            replayer.BeforeFrame(step);
            host.Step(step);
            replayer.AfterFrame();
        }
        return replayer;
    }

    [Fact]
    public void A_copy_saved_mid_run_is_a_whole_replay_of_the_frames_so_far()
    {
        using var scratch = new ScratchFolder();
        var copy = scratch.File("saved/copy.replay");
        using var profile = new MemoryPreferenceStore();
        var header = new ReplayHeader { Version = GameVersion.Text, Seed = 6, Scene = "WareHouseDay", Level = "Campaign:1" };
        using (var host = Start(header, profile, scratch.File("s.json")))
        using (var recorder = new RunRecorder(scratch.File("session.replay"), header, host.World, profile))
        {
            for (var frame = 0; frame < 500; frame++)
            {
                var dt = 1f / 60f;
                recorder.BeforeInput(ref dt);
                PlayByHand(InputState.For(host.World), frame);
                recorder.BeforeFrame(dt);
                host.Step(dt);
                recorder.AfterFrame();
                // Frame 299 is the 300th, and the copy is taken after its AfterFrame, so it holds
                // 300 whole frames. The run continues to 500 to show that later frames do not
                // reach the copy.
                if (frame == 299)
                {
                    Assert.Null(recorder.SaveCopy(copy));
                }
            }
        }

        var read = ReplayFile.TryRead(copy, out var problem);
        Assert.Null(problem);
        var (fileHeader, frames, outcome) = read!.Value;
        Assert.Equal(300, frames.Count);
        using var scratchProfile = RunTaps.ScratchProfile(fileHeader.Profile);
        using var replayHost = Start(fileHeader, scratchProfile, scratch.File("s2.json"));
        using var replayer = Replay(frames, outcome, replayHost, scratchProfile);
        Assert.Null(replayer.Differences());
    }

    /// <summary>Holds W, strafes, sweeps the mouse, fires bursts and reloads, as a player's hands would.</summary>
    private static void PlayByHand(InputState input, int frame)
    {
        // In these patterns "and" binds tighter than "or": W is down for frames 31 to 259 and
        // again for 501 to 639. SetKey is called on each frame, so the false value is what
        // releases the key.
        input.SetKey(KeyCode.W, frame is > 30 and < 260 or > 500 and < 640);
        input.SetKey(KeyCode.A, frame is > 300 and < 360);
        input.SetKey(KeyCode.D, frame is > 700 and < 760);
        if (frame is > 60 and < 200)
        {
            // The uneven sweep depends on the frame number alone: frame 77 divides by both 7 and
            // 11 and gives (9, -3), while frame 78 gives (2.5, 0.5).
            input.AddMouseDelta(new Vector2(frame % 7 == 0 ? 9f : 2.5f, frame % 11 == 0 ? -3f : 0.5f));
        }
        // Five frames of fire in every ninety: 11 to 15, 101 to 105, and so on.
        input.SetMouseButton(0, frame % 90 is > 10 and < 16);
        // Reached only by runs longer than 400 frames, since numbering starts at zero and a
        // 400-frame run ends at 399.
        input.SetKey(KeyCode.R, frame is 400 or 401 or 402);
        input.SetKey(KeyCode.LeftShift, frame is > 520 and < 600);
    }

    private static HeadlessHost Start(ReplayHeader header, IPreferenceStore profile, string settingsPath)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        // The level must be selected in the records before the world and its scene are built from
        // them. A header without a level leaves the selection as loaded.
        if (header.Level is { } level)
        {
            Assert.True(LevelChoice.TryParse(level, out var pick, out _));
            records.Selection.selectedLevel = records.FindLevel(pick.Mode, pick.Number);
        }
        var host = new HeadlessHost(new WorldOptions { Seed = header.Seed, Catalogue = GameScenes.CreateCatalogue(records), Preferences = profile });
        // Fixing the network as unreachable keeps the machine's real connection from making two
        // runs differ. This and the settings are in place before the scene loads.
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        GameSettingsController.Install(host.World, new SettingsStore(settingsPath));
        host.LoadScene(header.Scene);
        return host;
    }

    /// <summary>What the run left: where the player stands and looks, the enemies still to fight, the profile.</summary>
    private sealed record FinalState(Vector3 Player, float Yaw, int Remaining, int Current, int Frame, string Profile)
    {
        public static FinalState Of(World world, IPreferenceStore profile)
        {
            // The searches below are static and take no world, so this one must be made current
            // first.
            world.MakeCurrent();
            var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>();
            var waves = EngineObject.FindFirstObjectByType<EnemyWaveController>();
            var rows = string.Join(";", RunTaps.ProfileRows(profile).Select(r => $"{r.Key}={r.Value}"));
            // Missing objects get fixed values, and -1 for the wave counts keeps "no controller"
            // distinct from "no enemies left". Record equality compares position and yaw exactly,
            // with no tolerance.
            return new FinalState(player?.Transform.Position ?? Vector3.Zero, player?.Look?.WorldYaw ?? 0f, waves?.remainingEnemies ?? -1, waves?.currentEnemies ?? -1, world.Time.FrameCount, rows);
        }
    }
}
