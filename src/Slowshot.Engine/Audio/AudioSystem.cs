using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The sounds playing in one world. Every voice's play position is tracked here, on real time or, for
/// sources that follow the time scale, on game time (then slow motion lowers their pitch and a pause
/// holds them). Voices advance after LateUpdate; a voice ends when its position passes the clip's length.
/// </summary>
public sealed class AudioSystem
{
    private const float EndTolerance = 1e-4f;

    private readonly World _world;
    // Room for the sounds a fire-fight has going at once (shots, impacts, blasts, footsteps, music), so
    // the first busy moment of play does not grow the list.
    private readonly List<Voice> _voices = new(32);
    private readonly List<AudioListener> _listeners = new();
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private AudioSystem(World world)
    {
        _world = world;
        world.AfterLateUpdate += Advance;
    }

    public static AudioSystem For(World world) => WorldSlot<AudioSystem>.Get(world, static w => new AudioSystem(w));

    /// <summary>The sound device of the process, used by every world not given its own <see cref="Backend"/>.</summary>
    public static IAudioBackend? DeviceBackend { get; set; }

    /// <summary>This world's device; when null, <see cref="DeviceBackend"/>; when both are null nothing sounds but state is still tracked.</summary>
    public IAudioBackend? Backend { get; set; }

    private IAudioBackend? ActiveBackend => Backend ?? DeviceBackend;

    /// <summary>Volume of everything, clamped to 0–1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Volume of the sources on <see cref="AudioChannel.Music"/>, under the master volume; clamped to 0–1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Volume of the sources on <see cref="AudioChannel.Effects"/>, under the master volume; clamped to 0–1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Voices playing now (one-shots included).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The listener distances and panning are measured from: the first enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool main)
    {
        var voice = new Voice
        {
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            Main = main,
            StartFrame = _world.Time.FrameCount,
            Loop = main && source.Loop,
            BackendId = -1,
        };
        voice.Settings = SettingsFor(source, volumeScale, voice.Loop);
        if (ActiveBackend is { } backend)
        {
            try
            {
                voice.BackendId = backend.Start(clip, voice.Settings);
            }
            catch (Exception ex)
            {
                Log.Error($"Sound '{clip.Name}' could not start: {ex.Message}");
            }
        }
        _voices.Add(voice);
    }

    internal void Stop(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (ReferenceEquals(v.Source, source) && (!mainOnly || v.Main))
            {
                StopBackend(v);
                _voices.RemoveAt(i);
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                return true;
            }
        }
        return false;
    }

    internal float MainPosition(AudioSource source)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source) && _voices[i].Main)
            {
                return _voices[i].Position;
            }
        }
        return 0f;
    }

    private void Advance()
    {
        var time = _world.Time;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var source = v.Source;
            if (source.IsDestroyed)
            {
                StopBackend(v);
                _voices.RemoveAt(i);
                continue;
            }
            if (v.StartFrame != time.FrameCount)
            {
                var dt = source.FollowsTimeScale ? time.DeltaTime : time.UnscaledDeltaTime;
                v.Position += dt * MathF.Abs(source.Pitch);
            }
            var length = v.Clip.Length;
            if (v.Position >= length - EndTolerance)
            {
                if (v.Loop && length > 0f)
                {
                    // Within the tolerance of the end counts as the end: come round once, never twice.
                    v.Position = MathF.Max(0f, v.Position - length) % length;
                    if (v.BackendId >= 0)
                    {
                        ActiveBackend?.Restart(v.BackendId);
                    }
                }
                else
                {
                    StopBackend(v);
                    _voices.RemoveAt(i);
                    if (source.DestroyWhenDone && !IsPlaying(source))
                    {
                        // A pooled one-shot goes back to its pool; any other goes.
                        PrefabPool.ReturnOrDestroy(source.GameObject);
                    }
                    continue;
                }
            }
            var settings = SettingsFor(source, v.VolumeScale, v.Loop);
            if (settings != v.Settings)
            {
                v.Settings = settings;
                if (v.BackendId >= 0)
                {
                    ActiveBackend?.Update(v.BackendId, settings);
                }
            }
            _voices[i] = v;
        }
    }

    private AudioVoiceSettings SettingsFor(AudioSource source, float volumeScale, bool loop)
    {
        var channel = source.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume;
        var volume = source.Mute ? 0f : source.Volume * volumeScale * _masterVolume * channel;
        var pan = 0f;
        var listener = Listener;
        if (listener is not null && source.SpatialBlend > 0f)
        {
            var offset = source.Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            var min = source.MinDistance;
            var max = source.MaxDistance;
            // Inverse-distance rolloff from the minimum distance, held flat beyond the maximum.
            var gain = distance <= min ? 1f : min / MathF.Min(distance, max);
            volume *= Mathf.LerpUnclamped(1f, gain, source.SpatialBlend);
            if (distance > 1e-4f)
            {
                pan = Vector3.Dot(offset / distance, listener.Transform.Right) * source.SpatialBlend;
            }
        }
        var pitch = MathF.Abs(source.Pitch);
        var paused = false;
        if (source.FollowsTimeScale)
        {
            var scale = _world.Time.TimeScale;
            pitch *= scale;
            paused = scale <= 0f;
        }
        return new AudioVoiceSettings(Mathf.Clamp01(volume), pitch, Mathf.Clamp(pan, -1f, 1f), loop, paused || pitch <= 0f);
    }

    private void StopBackend(Voice v)
    {
        if (v.BackendId >= 0)
        {
            ActiveBackend?.Stop(v.BackendId);
        }
    }

    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public float Position;
        public bool Main;
        public bool Loop;
        public int StartFrame;
        public int BackendId;
        public AudioVoiceSettings Settings;
    }
}
