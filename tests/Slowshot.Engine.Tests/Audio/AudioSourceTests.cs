/*
 * Checks how AudioSource starts, ages, mixes and stops voices without any real sound output. Scene
 * builds a host whose audio system talks to a RecordingBackend, which only notes the settings and
 * calls it receives. Tests then play clips, run a counted number of frames at sixty to the second,
 * and compare the source's state with what the device was told. The engine works out by itself
 * when a clip has ended, since the recorder never reports back. One test leaves the device out to
 * show that the timing does not depend on it.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Silent mono sound at 8000 samples a second, so the array length sets the duration: 0.5 s
    /// gives 4000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "Test") => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Sets the recorder before any source exists, so that no voice starts unrecorded, and runs one
    /// frame to settle the scene. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, RecordingBackend Device) Scene()
    {
        var host = new HeadlessHost();
        var device = new RecordingBackend();
        AudioSystem.For(host.World).Backend = device;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, source, device);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end, and NaN, which has no nearer end, reads back as
    /// 0. The source and the static listener volume follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_as_it_is_written(float written, float read)
    {
        var (host, source, _) = Scene();
        using var _ = host;

        source.Volume = written;
        AudioListener.Volume = written;

        Assert.Equal(read, source.Volume);
        Assert.Equal(read, AudioListener.Volume);
    }

    [Fact]
    public void A_pooled_one_shot_goes_back_to_its_pool_when_its_sound_ends_and_the_next_sound_reuses_it()
    {
        var (host, _, device) = Scene();
        using var _ = host;
        var pool = PrefabPool.Of(AudioSource.OneShotTemplate, host.World);
        pool.Fill(1);

        var first = AudioSource.PlayClipAtPoint(Clip(0.5f, "Blast"), new Vector3(3f, 0f, 0f), pool, 0.6f)!;
        Assert.Equal(0, pool.Available);
        Assert.Equal(new Vector3(3f, 0f, 0f), first.Transform.Position);
        Assert.Equal((0.6f, 1f), (first.Volume, first.SpatialBlend));
        Assert.True(first.IsPlaying);
        // The half-second clip needs about 30 frames; 40 leave time for the object to be handed
        // back.
        host.RunFrames(40);

        Assert.Equal(1, pool.Available);
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.False(first.IsDestroyed);
        // Played without a volume, so a reading of 1 shows that the 0.6 of the previous sound did
        // not stay on the reused object.
        var second = AudioSource.PlayClipAtPoint(Clip(0.5f, "Again"), Vector3.Zero, pool)!;
        Assert.Same(first, second);
        Assert.Equal((1f, "Again"), (second.Volume, second.Clip!.Name));
        Assert.Equal(1, pool.Built);
    }

    [Fact]
    public void A_one_shot_is_refused_a_pool_of_anything_else()
    {
        var (host, _, _) = Scene();
        using var _ = host;
        var other = PrefabPool.Of(new Prefab("Crate", _ => { }), host.World);

        var ex = Assert.Throws<ArgumentException>(() => AudioSource.PlayClipAtPoint(Clip(0.5f), Vector3.Zero, other));
        Assert.Contains("'Crate'", ex.Message, StringComparison.Ordinal);
        // The refusal comes before the pool is asked for an object, so no crate is built.
        Assert.Equal(0, other.Built);
    }

    [Fact]
    public void A_fade_that_keeps_subtracting_holds_the_playing_voice_at_silence()
    {
        var (host, source, device) = Scene();
        using var _ = host;
        source.Clip = Clip(2f);
        source.Play();
        // Twenty steps take off 2 in all, more than the whole range of 0 to 1, so the later ones
        // push against the floor.
        for (var i = 0; i < 20; i++)
        {
            source.Volume -= 0.1f;
            host.Step();
        }

        Assert.Equal(0f, source.Volume);
        // The clamped value has reached the device too, and silence does not end the voice: the
        // two-second clip plays on.
        Assert.Equal(0f, device.Last.Volume);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    // A one-second clip: 60 frames at pitch 1, 30 at pitch 2, 120 at pitch 0.5, 50 at pitch -1.2.
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(-1.2f, 50)]
    public void Source_plays_for_the_clip_length_over_the_pitch(float pitch, int frames)
    {
        var (host, source, device) = Scene();
        using var _ = host;
        source.Clip = Clip(1f);
        source.Pitch = pitch;

        source.Play();
        // Checks one frame before the expected end and one frame after it, so rounding on the
        // exact end frame cannot decide the result. At pitch 2 that means playing at frame 29 and
        // finished by frame 31.
        host.RunFrames(frames - 1);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);

        Assert.False(source.IsPlaying);
        Assert.Equal(1, device.Stops);
    }

    /// <summary>
    /// The clip lasts 60 unscaled frames. A source that ignores the scale is done by frame 61 even
    /// in a pause. One that follows it at 0.5 has used 100 x 0.5 = 50 frames' worth and still
    /// plays, while 122 x 0.5 = 61 is past the end.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 61, false)]
    [InlineData(true, 0f, 600, true)]
    [InlineData(true, 0.5f, 100, true)]
    [InlineData(true, 0.5f, 122, false)]
    public void Only_sources_that_follow_the_time_scale_are_held_by_slow_motion_and_pause(bool follows, float timeScale, int frames, bool playing)
    {
        var (host, source, device) = Scene();
        using var _ = host;
        host.World.Time.Clock.Reset(timeScale);
        source.FollowsTimeScale = follows;
        source.Clip = Clip(1f);

        source.Play();
        host.RunFrames(frames);

        Assert.Equal(playing, source.IsPlaying);
        // The last settings sent describe a held voice only while it still plays. With the
        // source's own pitch at 1, the pitch sent equals the time scale, and a scale of 0 is also
        // sent as a pause.
        if (follows && playing)
        {
            Assert.Equal(timeScale, device.Last.Pitch, 4);
            Assert.Equal(timeScale == 0f, device.Last.Paused);
        }
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_cuts_everything()
    {
        var (host, source, device) = Scene();
        using var _ = host;
        source.Clip = Clip(1f, "Loop");
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip(0.1f, "Shot"), 0.5f);
        source.PlayOneShot(Clip(0.1f, "Shot"), 2f);

        Assert.Equal(3, AudioSystem.For(host.World).VoiceCount);
        // A one-shot's volume is multiplied by the source's: 0.8 x 0.5 = 0.4. The factor of 2 is
        // cut to 1 first, giving 0.8 and not 1.6.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, device.StartVolumes);
        // Ten frames outlast the 0.1 s shots, which need six, and leave only the looping voice.
        host.RunFrames(10);
        Assert.Equal(1, AudioSystem.For(host.World).VoiceCount);
        host.RunFrames(120);
        Assert.True(source.IsPlaying);
        // 130 frames are about 2.17 s, so the one-second loop has wrapped twice. Each wrap
        // restarts the same voice and does not start a new one.
        Assert.Equal(2, device.Restarts);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.For(host.World).VoiceCount);
    }

    [Fact]
    public void Play_starts_over_and_disabling_the_source_silences_it()
    {
        var (host, source, _) = Scene();
        using var _ = host;
        source.Clip = Clip(1f);
        source.Play();
        host.RunFrames(30);
        source.Play();
        host.RunFrames(1);
        // One frame after the second Play the time is about 0.017 s; had the clip carried on, it
        // would be past 0.5 s.
        Assert.True(source.Time < 0.05f);

        // Silencing takes effect at once, with no frame run before the check.
        source.Enabled = false;

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clip_played_at_a_point_is_quieter_far_away_and_cleans_up_after_itself()
    {
        var (host, _, device) = Scene();
        using var _ = host;
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        host.Step();
        var clip = Clip(0.5f);

        var near = AudioSource.PlayClipAtPoint(clip, new Vector3(0.5f, 0, 0))!;
        var far = AudioSource.PlayClipAtPoint(clip, new Vector3(20f, 0, 0))!;
        var nearVolume = device.StartVolumes[0];
        var farVolume = device.StartVolumes[1];
        host.RunFrames(40);

        // The listener stands at the origin. Loudness falls as one over the distance, so 20 units
        // give 1/20, while 0.5 units would give 2 and is held at 1.
        Assert.Equal(1f, nearVolume, 3);
        Assert.Equal(1f / 20f, farVolume, 3);
        Assert.True(device.StartPans[1] > 0.9f, "a sound on the right pans right");
        // Without a pool the temporary objects are destroyed after their sound, not kept for
        // reuse.
        Assert.True(near.IsDestroyed && far.IsDestroyed);
        Assert.NotNull(listener);
    }

    [Fact]
    public void Playing_with_no_clip_is_a_warning_not_a_crash()
    {
        var (host, source, _) = Scene();
        using var _ = host;
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            source.PlayOneShot(null);
            Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
            Assert.False(source.IsPlaying);
            // One warning from each of the two calls given a null clip. The sink is removed in the
            // finally block so that a failed check cannot leave it listening to later tests.
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Without_a_device_state_is_tracked_the_same()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        host.Step();
        source.Clip = Clip(0.5f);

        source.Play();
        host.RunFrames(29);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Twelve samples divide evenly by one and by three channels, so the array length is not what
    /// gets the clip refused.
    /// </summary>
    [Theory]
    [InlineData(0, 8000)]
    [InlineData(3, 8000)]
    [InlineData(1, 10)]
    public void Clip_with_impossible_format_is_refused_with_its_name(int channels, int rate)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("Broken", new float[12], channels, rate));

        Assert.Contains("Broken", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>A sound device that writes down what it was told.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voice handles count up from 0 and are not reused after a stop.
        /// </summary>
        private int _next;

        public List<float> StartVolumes { get; } = new();

        public List<float> StartPans { get; } = new();

        /// <summary>
        /// Overwritten by each start and update of whichever voice came last, so it describes one
        /// particular source only while a single voice is playing.
        /// </summary>
        public AudioVoiceSettings Last { get; private set; }

        public int Stops { get; private set; }

        public int Restarts { get; private set; }

        public int Start(AudioClip clip, in AudioVoiceSettings settings)
        {
            StartVolumes.Add(settings.Volume);
            StartPans.Add(settings.Pan);
            Last = settings;
            return _next++;
        }

        public void Update(int voice, in AudioVoiceSettings settings) => Last = settings;

        public void Stop(int voice) => Stops++;

        public void Restart(int voice) => Restarts++;
    }
}
