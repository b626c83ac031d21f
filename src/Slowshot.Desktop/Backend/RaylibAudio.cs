using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The sound card, driven by the audio model. Each clip is uploaded once as 16-bit PCM; overlapping
/// plays of one clip use a small pool of aliases of its sound, the oldest cut off when all are busy.
/// Without a sound device the game runs silent: one log line, and no sound is ever loaded.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IAudioBackend
{
    /// <summary>Plays of one clip that can sound at once.</summary>
    public const int VoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Clip, int Slot)> _voices = new();
    private int _nextVoice = 1;
    private bool _opened;

    /// <summary>True once the device opened and this backend plays the game's sounds.</summary>
    public bool IsActive { get; private set; }

    public void Initialize()
    {
        if (_opened)
        {
            return;
        }
        InitAudioDevice();
        _opened = true;
        if (!IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened: the game runs silent.");
            return;
        }
        IsActive = true;
        Log.Info("Sound: the default sound device is open.");
        AudioSystem.DeviceBackend = this;
    }

    public int Start(AudioClip clip, in AudioVoiceSettings settings)
    {
        if (!IsActive)
        {
            return -1;
        }
        var sounds = Upload(clip);
        if (sounds is null)
        {
            return -1;
        }
        var slot = sounds.TakeSlot();
        if (sounds.VoiceOf[slot] != 0)
        {
            _voices.Remove(sounds.VoiceOf[slot]);
        }
        var id = _nextVoice++;
        if (_nextVoice == int.MaxValue)
        {
            _nextVoice = 1;
        }
        sounds.VoiceOf[slot] = id;
        sounds.StartedAt[slot] = ++sounds.Clock;
        _voices[id] = (sounds, slot);
        var sound = sounds.Slots[slot];
        StopSound(sound);
        Apply(sound, settings);
        PlaySound(sound);
        if (settings.Paused)
        {
            PauseSound(sound);
        }
        return id;
    }

    public void Update(int voice, in AudioVoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            var sound = v.Clip.Slots[v.Slot];
            Apply(sound, settings);
            if (settings.Paused)
            {
                PauseSound(sound);
            }
            else if (!IsSoundPlaying(sound))
            {
                ResumeSound(sound);
            }
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            StopSound(v.Clip.Slots[v.Slot]);
            v.Clip.VoiceOf[v.Slot] = 0;
        }
    }

    public void Restart(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            PlaySound(v.Clip.Slots[v.Slot]);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(AudioSystem.DeviceBackend, this))
        {
            AudioSystem.DeviceBackend = null;
        }
        foreach (var sounds in _clips.Values)
        {
            // Aliases share the first sound's data: they go first.
            for (var i = sounds.Slots.Count - 1; i >= 1; i--)
            {
                UnloadSoundAlias(sounds.Slots[i]);
            }
            if (sounds.Slots.Count > 0)
            {
                UnloadSound(sounds.Slots[0]);
            }
        }
        _clips.Clear();
        _voices.Clear();
        if (IsActive)
        {
            CloseAudioDevice();
        }
        IsActive = false;
    }

    private static void Apply(Sound sound, in AudioVoiceSettings s)
    {
        SetSoundVolume(sound, s.Volume);
        if (s.Pitch > 0f)
        {
            SetSoundPitch(sound, s.Pitch);
        }
        // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        SetSoundPan(sound, 0.5f - (s.Pan * 0.5f));
    }

    private ClipSounds? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var existing))
        {
            return existing.Slots.Count > 0 ? existing : null;
        }
        var sounds = new ClipSounds();
        _clips[clip] = sounds;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound copies the samples; the wave's memory stays ours.
            var sound = LoadSoundFromWave(wave);
            if (!IsSoundValid(sound))
            {
                Log.Warning($"Sound '{clip.Name}' could not be loaded into the sound device; it stays silent.");
                return null;
            }
            sounds.Add(sound);
        }
        return sounds;
    }

    /// <summary>The sound of one clip and its aliases, with which voice each is playing.</summary>
    private sealed class ClipSounds
    {
        public List<Sound> Slots { get; } = new(VoicesPerClip);

        public int[] VoiceOf { get; } = new int[VoicesPerClip];

        public long[] StartedAt { get; } = new long[VoicesPerClip];

        public long Clock { get; set; }

        public void Add(Sound sound) => Slots.Add(sound);

        /// <summary>A free slot; a new alias while there is room; else the one started longest ago.</summary>
        public int TakeSlot()
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                if (!IsSoundPlaying(Slots[i]))
                {
                    return i;
                }
            }
            if (Slots.Count < VoicesPerClip)
            {
                // Only ever alias a sound that loaded: an alias of an invalid sound crashes the device.
                var alias = LoadSoundAlias(Slots[0]);
                if (IsSoundValid(alias))
                {
                    Slots.Add(alias);
                    return Slots.Count - 1;
                }
            }
            var oldest = 0;
            for (var i = 1; i < Slots.Count; i++)
            {
                if (StartedAt[i] < StartedAt[oldest])
                {
                    oldest = i;
                }
            }
            return oldest;
        }
    }
}
