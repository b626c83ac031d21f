using Slowshot.Desktop.Backend;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Desktop.Tests;

/// <summary>The sound tests record the card alone: no other window test of this project runs beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCardCollection
{
    public const string Name = "Sound card";
}

[Collection(SoundCardCollection.Name)]
public sealed class SoundCardTests
{
    private const float ClipCeilingDb = -1f;

    [SoundCardFact]
    public async Task The_sound_check_is_heard_cue_by_cue_never_clipping_and_never_cut_off()
    {
        var (levels, log) = await Record(["--scene", SoundCheckScene.Name]);

        Assert.Contains("Sound: the default sound device is open.", log, StringComparison.Ordinal);
        Assert.True(levels.PeakDb < ClipCeilingDb, $"the mix peaks at {levels.PeakDb:0.00} dBFS (limit {ClipCeilingDb} dBFS)");
        Assert.Empty(levels.HardCuts());
        // Each cue has died away before the next, so the recording falls into one stretch of sound per cue,
        // in order. A loaded machine's sound card may start a sound a little late, so the gaps between them
        // are compared with the schedule's loosely.
        var sounds = levels.Sounds();
        Assert.True(sounds.Count == SoundCheckScene.Cues.Count,
            $"heard {sounds.Count} separate sounds for {SoundCheckScene.Cues.Count} cues: {string.Join(", ", sounds.Select(x => $"{x.Start:0.00}-{x.End:0.00}"))}");
        for (var i = 1; i < sounds.Count; i++)
        {
            var gap = sounds[i].Start - sounds[i - 1].Start;
            var planned = SoundCheckScene.Cues[i].At - SoundCheckScene.Cues[i - 1].At;
            Assert.True(MathF.Abs(gap - planned) < 0.4f, $"the {SoundCheckScene.Cues[i].What} came {gap:0.00} s after the {SoundCheckScene.Cues[i - 1].What}, planned {planned:0.00} s");
        }
        // The crowd: twelve plays of one tone hold, then a thirteenth makes the oldest give way. The wave
        // stays as smooth as the tone's own through it (no click), and the thirteenth is heard joining.
        var crowdCue = SoundCheckScene.Cues.Select((c, i) => (c, i)).Single(x => x.c.What == "crowd");
        var crowd = sounds[crowdCue.i];
        var oneMore = crowd.Start + (SoundCheckScene.CrowdOneMore - crowdCue.c.At);
        var steady = levels.SharpestBend(crowd.Start + 0.1f, oneMore - 0.1f);
        var through = levels.SharpestBend(oneMore - 0.1f, oneMore + 0.3f);
        var toneBend = MathF.Pow(2f * MathF.PI * SoundCheckScene.CrowdToneHz / SinkRecording.Rate, 2f);
        Assert.True(steady > toneBend * 0.1f, $"the crowd's tone was not heard steady before the thirteenth: sharpest bend {steady:0.000000}");
        Assert.True(through < (steady * 2f) + 0.0005f,
            $"a click where the thirteenth play of the crowd came in: the wave bends by {through:0.00000} there, {steady:0.00000} while the twelve held");
        // The groan is stopped half-way: its sound ends soon after, faded (no hard cut, as checked above).
        var groan = sounds[^1];
        var stoppedAfter = SoundCheckScene.GroanStop - SoundCheckScene.Cues[^1].At;
        Assert.True(groan.End - groan.Start < stoppedAfter + 0.35f, $"the stopped groan sounded for {groan.End - groan.Start:0.00} s");
    }

    [SoundCardFact]
    public async Task The_bullet_time_scene_shot_and_replay_stay_under_full_scale_to_the_last_sound()
    {
        // By frames, not seconds: a busy machine draws fewer frames a second, and the scene's shot and replay
        // come after so much game time.
        var (levels, log) = await Record(["--scene", "BulletTime", "--frames", "330"]);

        Assert.Contains("Sound: the default sound device is open.", log, StringComparison.Ordinal);

        Assert.True(levels.Onsets().Count >= 2,
            $"the shot and the replay's arrival were not both heard in {levels.Db.Length * SoundLevels.StepSeconds:0.0} s: onsets {string.Join(", ", levels.Onsets().Select(o => o.ToString("0.00")))}; " +
            $"sounds {string.Join(", ", levels.Sounds().Select(x => $"{x.Start:0.00}-{x.End:0.00}"))}; the run: {string.Join(" | ", log.Split('\n').Where(l => l.Contains("Killed", StringComparison.Ordinal) || l.Contains("stopped", StringComparison.Ordinal)))}");
        Assert.True(levels.PeakDb < ClipCeilingDb, $"the scene peaks at {levels.PeakDb:0.00} dBFS (limit {ClipCeilingDb} dBFS)");
        var cuts = levels.HardCuts();
        Assert.True(cuts.Count == 0,
            $"a sound stopped dead at {string.Join("; ", cuts)} (seconds into the recording); sounds heard {string.Join(", ", levels.Sounds().Select(x => $"{x.Start:0.00}-{x.End:0.00}"))}");
    }

    public static TheoryData<float[]> Bursts => new()
    {
        new[] { 0.2f, -0.3f, 0.25f },
        new[] { 1.8f, -2.5f, 3.9f, 0.1f },
        new[] { 0.95f, 0.95f, -0.95f, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void The_limiter_keeps_every_sample_under_its_ceiling_and_leaves_quiet_sound_alone(float[] burst)
    {
        var stereo = burst.SelectMany(v => new[] { v, v * 0.5f }).ToArray();
        var gain = 1f;
        var master = 1f;

        MixLimiter.Limit(stereo, 2, ref gain, ref master, closing: false);

        Assert.All(stereo, v => Assert.True(MathF.Abs(v) <= MixLimiter.Ceiling + 1e-6f, $"{v} over the ceiling"));
        if (burst.All(v => MathF.Abs(v) <= MixLimiter.Ceiling))
        {
            Assert.Equal(burst.SelectMany(v => new[] { v, v * 0.5f }), stereo);
        }
    }

    [Fact]
    public void Closing_fades_the_whole_mix_to_silence_within_its_fade_time()
    {
        var frames = (int)(MixLimiter.CloseFadeSeconds * 48000f) + 10;
        var stereo = Enumerable.Repeat(0.5f, frames * 2).ToArray();
        var gain = 1f;
        var master = 1f;

        MixLimiter.Limit(stereo, 2, ref gain, ref master, closing: true);

        Assert.Equal(0f, master);
        Assert.Equal(0f, stereo[^1]);
        // A glide, not a step: no two neighbouring frames differ by more than a small slice of the level.
        for (var i = 2; i < stereo.Length; i += 2)
        {
            Assert.True(MathF.Abs(stereo[i] - stereo[i - 2]) < 0.01f);
        }
    }

    [Fact]
    public void A_play_cut_short_glides_to_silence_sample_by_sample_and_stays_silent()
    {
        // Two buffers of the device's size, as the sound card asks for them, then one more after the end.
        var frames = (int)(VoiceFaders.FadeSeconds * 48000f * 0.6f);
        var gain = 1f;
        var heard = new List<float>();
        for (var buffer = 0; buffer < 3; buffer++)
        {
            var stereo = Enumerable.Repeat(0.5f, frames * 2).ToArray();
            VoiceFaders.Apply(stereo, 2, ref gain);
            heard.AddRange(stereo);
        }

        Assert.Equal(0f, gain);
        Assert.Equal(0.5f, heard[0]);
        Assert.All(heard.Skip(((int)(VoiceFaders.FadeSeconds * 48000f) + 2) * 2), v => Assert.Equal(0f, v));
        // Across the buffers' edges too: each sample a small step below the one before, never a jump.
        for (var i = 2; i < heard.Count; i += 2)
        {
            var step = heard[i - 2] - heard[i];
            Assert.True(step is >= 0f and < 0.001f, $"a step of {step} at sample {i / 2}");
        }
    }

    private static async Task<(SoundLevels Levels, string Log)> Record(string[] args)
    {
        using var scratch = new ScratchFolder();
        using var recording = new SinkRecording();
        var env = new Dictionary<string, string?> { ["PULSE_SINK"] = recording.SinkName, ["XDG_STATE_HOME"] = scratch.File("state") };

        await recording.Flowing.WaitAsync(TimeSpan.FromMinutes(1));
        var run = await GameProcess.RunAsync([.. args, "--profile", scratch.File("p.db")], env);
        var samples = await recording.StopAsync();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(scratch.File("state/slowshot/logs"))));
        return (SoundLevels.Of(samples), log);
    }
}
