using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>
/// Interface sounds played in turn from a ring of sources, so several button clicks can overlap; the
/// oldest source is cut off when the ring comes round.
/// </summary>
public sealed class SoundsManager : Component
{
    /// <summary>The sound ring of the running scene.</summary>
    public static SoundsManager? instance
    {
        get => WorldServices.Current<SoundsManager>();
        set => WorldServices.SetCurrent(value);
    }

    public AudioSource[] pooledAudioSources = Array.Empty<AudioSource>();

    /// <summary>Sounds played so far; only its remainder picks the source.</summary>
    public int currentPooledSource;

    private bool _reportedNoSources;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Plays the clip on the next source of the ring; a missing clip is ignored.</summary>
    public void PlaySound(AudioClip? clipToPlay)
    {
        if (clipToPlay is null)
        {
            return;
        }
        if (pooledAudioSources.Length == 0)
        {
            if (!_reportedNoSources)
            {
                _reportedNoSources = true;
                Log.Warning($"Sound ring '{Name}' has no sources; interface sounds are silent.");
            }
            return;
        }
        var k = (int)((uint)currentPooledSource % (uint)pooledAudioSources.Length);
        var source = pooledAudioSources[k];
        if (source is not null)
        {
            source.Clip = clipToPlay;
            source.Play();
        }
        currentPooledSource++;
    }
}
