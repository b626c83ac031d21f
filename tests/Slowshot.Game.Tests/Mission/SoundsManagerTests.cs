/*
 * Checks the ring of pooled audio sources that plays the game's sounds. Ring builds a manager with
 * a chosen number of sources, and each test plays clips through it and then looks at which source
 * holds which clip, at the running counter, or at the log. No frames are run, so clips that have
 * started are still playing when they are checked.
 */
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class SoundsManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 2 });
    private readonly CaptureLogSink _log = new();

    public SoundsManagerTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private static SoundsManager Ring(int sources)
    {
        var go = new GameObject("Sounds");
        var manager = go.AddComponent<SoundsManager>();
        manager.pooledAudioSources = Enumerable.Range(0, sources).Select(i => new GameObject("Source " + i, go.Transform).AddComponent<AudioSource>()).ToArray();
        return manager;
    }

    private static AudioClip Clip(string name) => new(name, new float[22050], 1, 22050);

    [Fact]
    public void Clips_GoRoundTheSourcesInTurn_AndTheFourthCutsOffTheFirst()
    {
        var ring = Ring(3);
        // The shared instance is set as soon as the component is added, without a step.
        Assert.Same(ring, SoundsManager.instance);
        var clips = new[] { Clip("a"), Clip("b"), Clip("c"), Clip("d"), Clip("e") };
        foreach (var clip in clips)
        {
            ring.PlaySound(clip);
        }
        // Five clips over three sources: the fourth replaces the first and the fifth the second,
        // leaving d, e, c.
        Assert.Equal(new[] { clips[3], clips[4], clips[2] }, ring.pooledAudioSources.Select(s => s.Clip));
        Assert.All(ring.pooledAudioSources, s => Assert.True(s.IsPlaying));
        // The counter keeps counting past the number of sources and is not wrapped to 2.
        Assert.Equal(5, ring.currentPooledSource);
    }

    [Fact]
    public void NoClip_IsIgnored_AndDoesNotTurnTheRing()
    {
        var ring = Ring(2);
        ring.PlaySound(null);
        Assert.Equal(0, ring.currentPooledSource);
        Assert.All(ring.pooledAudioSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void NoSources_StaySilent_AndSaySoOnce()
    {
        var ring = Ring(0);
        ring.PlaySound(Clip("a"));
        ring.PlaySound(Clip("b"));
        Assert.Equal(1, _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("no sources", StringComparison.Ordinal)));
    }
}
