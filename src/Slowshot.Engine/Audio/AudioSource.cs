using System.Numerics;

namespace Slowshot.Engine;

/// <summary>The groups of sounds the player sets a volume for.</summary>
public enum AudioChannel
{
    /// <summary>Shots, impacts, footsteps, interface clicks: everything that is not music.</summary>
    Effects = 0,
    Music = 1,
}

/// <summary>
/// Plays sounds from its object's position: one main clip (<see cref="Play"/>, optionally looping) and
/// any number of overlapping one-shots. It is playing for the clip's length divided by its pitch, on
/// real time unless it follows the time scale. Disabling or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Component, IPooledReset
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private (AudioClip? Clip, float Volume, float Pitch, bool Loop, bool Mute)? _built;

    public AudioClip? Clip { get; set; }

    /// <summary>Clamped to 0–1 as it is written (a fade that keeps subtracting stays at 0).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Playback rate, -3 to 3 (a negative pitch plays at its size); 0 holds the sound.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, -3f, 3f) : 1f;
    }

    /// <summary>Which volume setting the source answers to besides the master volume.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts the clip when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat (interface sounds), 1 fully positioned in the world, with distance and panning.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1f;
            _maxDistance = MathF.Max(_maxDistance, _minDistance);
        }
    }

    /// <summary>Beyond this distance the sound gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(_minDistance, value) : 500f;
    }

    /// <summary>Measures the sound on game time: slow motion slows and lowers it, a pause holds it.</summary>
    public bool FollowsTimeScale { get; set; }

    /// <summary>True while the main clip or any one-shot is still sounding.</summary>
    public bool IsPlaying => AudioSystem.For(GameObject.World).IsPlaying(this);

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => AudioSystem.For(GameObject.World).MainPosition(this);

    /// <summary>Set on the temporary sources of <see cref="PlayClipAtPoint"/>: the object goes once its sound ends.</summary>
    internal bool DestroyWhenDone { get; set; }

    /// <summary>Plays the clip from the beginning, cutting off the main clip if it is still sounding (one-shots go on).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Name}' cannot play while it is inactive or disabled.");
            return;
        }
        var audio = AudioSystem.For(GameObject.World);
        audio.Stop(this, mainOnly: true);
        if (Clip is null)
        {
            return;
        }
        audio.Start(this, Clip, 1f, main: true);
    }

    /// <summary>Plays a clip once over whatever this source is playing, at a volume scale (clamped 0–1) of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"Audio source on '{Name}' was asked to play a one-shot with no clip.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Name}' cannot play '{clip.Name}' while it is inactive or disabled.");
            return;
        }
        AudioSystem.For(GameObject.World).Start(this, clip, float.IsNaN(volumeScale) ? 0f : Mathf.Clamp01(volumeScale), main: false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => AudioSystem.For(GameObject.World).Stop(this, mainOnly: false);

    /// <summary>
    /// Plays a clip once at a world position from a temporary object, fully positioned, which removes
    /// itself when the sound ends (on real time, so a pause does not leave it behind).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint was called with no clip.");
            return null;
        }
        var go = new GameObject(OneShotName);
        go.Transform.Position = position;
        return PlayOnce(go.AddComponent<AudioSource>(), clip, volume);
    }

    /// <summary>
    /// The temporary object of <see cref="PlayClipAtPoint(AudioClip?, Vector3, float)"/> as a template, for
    /// a pool of them filled while the level loads.
    /// </summary>
    public static Prefab OneShotTemplate { get; } = new(OneShotName, go => go.AddComponent<AudioSource>());

    /// <summary>
    /// Plays a clip once at a world position as <see cref="PlayClipAtPoint(AudioClip?, Vector3, float)"/>
    /// does, from a copy of <see cref="OneShotTemplate"/> taken from a pool: the copy goes back to the
    /// pool when the sound ends, so a sound in play builds nothing.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, PrefabPool pool, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint was called with no clip.");
            return null;
        }
        if (pool.Template != OneShotTemplate)
        {
            throw new ArgumentException($"PlayClipAtPoint takes a pool of the one-shot template, not of '{pool.Template.Name}'.", nameof(pool));
        }
        return PlayOnce(pool.Take(position).GetComponent<AudioSource>()!, clip, volume);
    }

    private const string OneShotName = "One shot audio";

    private static AudioSource PlayOnce(AudioSource source, AudioClip clip, float volume)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.DestroyWhenDone = true;
        source.Play();
        return source;
    }

    protected override void Awake() => _built = (Clip, _volume, _pitch, Loop, Mute);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>The clip, volume, pitch, loop and mute its template gave it (a gun's shots change the pitch).</summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (_built is { } b)
        {
            (Clip, _volume, _pitch, Loop, Mute) = b;
        }
    }
}

/// <summary>The ears of the scene, usually on the main camera; distances and panning are measured from the first enabled one.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The running world's master volume, clamped to 0–1.</summary>
    public static float Volume
    {
        get => AudioSystem.For(World.Current).MasterVolume;
        set => AudioSystem.For(World.Current).MasterVolume = value;
    }

    protected override void OnEnable() => AudioSystem.For(GameObject.World).AddListener(this);

    protected override void OnDisable() => AudioSystem.For(GameObject.World).RemoveListener(this);
}
