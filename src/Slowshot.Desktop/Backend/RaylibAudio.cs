using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The sound card, driven by the audio model. Each clip is uploaded once as 16-bit PCM; overlapping
/// plays of one clip use a small pool of aliases of its sound. When all are busy the oldest play makes
/// way: it fades out in a few milliseconds on its own alias (see <see cref="VoiceFaders"/>) while the new
/// play starts on a spare one, so a crowd of one sound never clicks.
/// Everything passes a limiter on the way out, so sounds that pile up never clip; a stopped sound fades
/// out over a few hundredths of a second, and closing the device fades the whole mix first, so nothing
/// ends in a hard cut. Without a sound device the game runs silent: one log line, and no sound is ever loaded.
/// </summary>
public sealed unsafe class RaylibAudio : ISoundCard
{
    /// <summary>Plays of one clip that can sound at once.</summary>
    public const int VoicesPerClip = 12;

    /// <summary>
    /// A stopped sound fades out exponentially with this time constant, in seconds, and is cut once it is
    /// 60 dB down (after about 0.17 s, longer when frames are slow): the volume moves once a frame, so a
    /// steady glide is what keeps each step small.
    /// </summary>
    public const float StopFadeSeconds = 0.025f;

    /// <summary>The fade ends (the sound stops or pauses) 60 dB down.</summary>
    private const float StopFadeFloor = 0.001f;

    /// <summary>Aliases beyond <see cref="VoicesPerClip"/>: where a new play sounds while the one it cut short fades.</summary>
    private const int SpareVoicesPerClip = 4;

    private readonly List<FadingVoice> _fading = new();

    /// <summary>Plays cut short for a new one, fading on a fader of their own until it is silent.</summary>
    private readonly List<(ClipSounds Clip, int Slot, int Fader)> _cutShort = new();

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Clip, int Slot)> _voices = new();
    private int _nextVoice = 1;
    private bool _opened;

    /// <summary>True once the device opened and this backend plays the game's sounds.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Opens the default sound device (once); false when there is none. Safe on a worker thread.</summary>
    public bool Open()
    {
        if (_opened)
        {
            return IsActive;
        }
        InitAudioDevice();
        _opened = true;
        if (!IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened: the game runs silent.");
            return false;
        }
        IsActive = true;
        MixLimiter.Attach();
        Log.Info("Sound: the default sound device is open.");
        return true;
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
        if (sounds.LiveVoices >= VoicesPerClip)
        {
            CutShort(sounds, sounds.OldestLive);
        }
        var slot = sounds.TakeSlot();
        EndCutShort(sounds, slot);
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
        sounds.Volume[slot] = settings.Volume;
        Apply(sound, settings);
        PlaySound(sound);
        if (settings.Paused)
        {
            PauseSound(sound);
        }
        return id;
    }

    /// <summary>Changes a voice; a pause fades the voice out first (see <see cref="Tick"/>), a resume is at once.</summary>
    public void Update(int voice, in AudioVoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }
        var sound = v.Clip.Slots[v.Slot];
        v.Clip.Volume[v.Slot] = settings.Volume;
        var pausing = IndexOfPause(voice);
        if (settings.Paused)
        {
            if (pausing < 0 && IsSoundPlaying(sound))
            {
                _fading.Add(new FadingVoice(v.Clip, v.Slot, settings.Volume, 0f, voice));
            }
            else if (pausing < 0)
            {
                Apply(sound, settings);
            }
            return;
        }
        if (pausing >= 0)
        {
            _fading.RemoveAt(pausing);
        }
        Apply(sound, settings);
        if (!IsSoundPlaying(sound))
        {
            ResumeSound(sound);
        }
    }

    /// <summary>Fades the voice out (see <see cref="Tick"/>); its slot is free once the fade is done.</summary>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            if (IndexOfPause(voice) is var pausing and >= 0)
            {
                _fading.RemoveAt(pausing);
            }
            v.Clip.VoiceOf[v.Slot] = 0;
            var sound = v.Clip.Slots[v.Slot];
            if (IsSoundPlaying(sound))
            {
                _fading.Add(new FadingVoice(v.Clip, v.Slot, v.Clip.Volume[v.Slot], 0f, 0));
            }
            else
            {
                StopSound(sound);
            }
        }
    }

    /// <summary>The play in <paramref name="slot"/> makes way for a new one: it fades out on its own, at once.</summary>
    private void CutShort(ClipSounds sounds, int slot)
    {
        var voice = sounds.VoiceOf[slot];
        _voices.Remove(voice);
        if (IndexOfPause(voice) is var pausing and >= 0)
        {
            _fading.RemoveAt(pausing);
        }
        sounds.VoiceOf[slot] = 0;
        var sound = sounds.Slots[slot];
        if (!IsSoundPlaying(sound))
        {
            StopSound(sound);
        }
        else if (VoiceFaders.TryStart(sound, out var fader))
        {
            _cutShort.Add((sounds, slot, fader));
        }
        else
        {
            // Every fader is busy: the frame-by-frame fade of a stopped voice instead.
            _fading.Add(new FadingVoice(sounds, slot, sounds.Volume[slot], 0f, 0));
        }
    }

    /// <summary>Stops a cut-short play's fade in a slot that is wanted again (or at once, when done).</summary>
    private void EndCutShort(ClipSounds sounds, int slot)
    {
        for (var i = _cutShort.Count - 1; i >= 0; i--)
        {
            var c = _cutShort[i];
            if (ReferenceEquals(c.Clip, sounds) && c.Slot == slot)
            {
                EndCutShortAt(i);
            }
        }
    }

    private void EndCutShortAt(int index)
    {
        var c = _cutShort[index];
        // Stopped before the fader lets go, so not one more sample sounds at full level.
        StopSound(c.Clip.Slots[c.Slot]);
        VoiceFaders.Release(c.Fader);
        _cutShort.RemoveAt(index);
    }

    private int IndexOfPause(int voice)
    {
        for (var i = 0; i < _fading.Count; i++)
        {
            if (_fading[i].PausedVoice == voice)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Glides stopping and pausing voices down; each is stopped or paused once it is 60 dB down.</summary>
    public void Tick(float realSeconds)
    {
        for (var i = _cutShort.Count - 1; i >= 0; i--)
        {
            var c = _cutShort[i];
            if (VoiceFaders.IsSilent(c.Fader) || !IsSoundPlaying(c.Clip.Slots[c.Slot]))
            {
                EndCutShortAt(i);
            }
        }
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var f = _fading[i];
            var sound = f.Clip.Slots[f.Slot];
            if (f.Clip.VoiceOf[f.Slot] != f.PausedVoice)
            {
                // The slot was taken for a new play meanwhile: that play owns it now.
                _fading.RemoveAt(i);
                continue;
            }
            var elapsed = f.Elapsed + MathF.Max(0f, realSeconds);
            // Down along the curve, but never more than 12 dB in one frame: a slow frame must not turn the
            // fade into a cut.
            var gain = MathF.Max(f.Gain * 0.25f, MathF.Exp(-elapsed / StopFadeSeconds));
            if (gain < StopFadeFloor || !IsSoundPlaying(sound))
            {
                if (f.PausedVoice == 0)
                {
                    StopSound(sound);
                }
                else
                {
                    PauseSound(sound);
                    // Ready to come back at its own volume.
                    SetSoundVolume(sound, f.Clip.Volume[f.Slot]);
                }
                _fading.RemoveAt(i);
                continue;
            }
            SetSoundVolume(sound, f.From * gain);
            _fading[i] = f with { Elapsed = elapsed, Gain = gain };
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
        if (IsActive)
        {
            // The mix fades to silence before the sounds and the device go.
            MixLimiter.FadeOutAndWait();
        }
        for (var i = _cutShort.Count - 1; i >= 0; i--)
        {
            EndCutShortAt(i);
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
        _fading.Clear();
        if (IsActive)
        {
            CloseAudioDevice();
            MixLimiter.Detach();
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

    /// <summary>A voice on its way out: stopping (<paramref name="PausedVoice"/> 0) or pausing (the voice's id).</summary>
    private readonly record struct FadingVoice(ClipSounds Clip, int Slot, float From, float Elapsed, int PausedVoice, float Gain = 1f);

    /// <summary>The sound of one clip and its aliases, with which voice each is playing.</summary>
    private sealed class ClipSounds
    {
        private const int Capacity = VoicesPerClip + SpareVoicesPerClip;

        public List<Sound> Slots { get; } = new(Capacity);

        public int[] VoiceOf { get; } = new int[Capacity];

        public long[] StartedAt { get; } = new long[Capacity];

        /// <summary>The volume each slot was last given, where a fade-out starts from.</summary>
        public float[] Volume { get; } = new float[Capacity];

        /// <summary>How many plays hold a slot (playing or paused), not counting ones fading out.</summary>
        public int LiveVoices
        {
            get
            {
                var live = 0;
                for (var i = 0; i < Slots.Count; i++)
                {
                    if (VoiceOf[i] != 0)
                    {
                        live++;
                    }
                }
                return live;
            }
        }

        /// <summary>The slot of the play started longest ago.</summary>
        public int OldestLive
        {
            get
            {
                var oldest = -1;
                for (var i = 0; i < Slots.Count; i++)
                {
                    if (VoiceOf[i] != 0 && (oldest < 0 || StartedAt[i] < StartedAt[oldest]))
                    {
                        oldest = i;
                    }
                }
                return Math.Max(0, oldest);
            }
        }

        public long Clock { get; set; }

        public void Add(Sound sound) => Slots.Add(sound);

        /// <summary>A free slot; a new alias while there is room; else one whose play is fading out.</summary>
        public int TakeSlot()
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                if (VoiceOf[i] == 0 && !IsSoundPlaying(Slots[i]))
                {
                    return i;
                }
            }
            if (Slots.Count < Capacity)
            {
                // Only ever alias a sound that loaded: an alias of an invalid sound crashes the device.
                var alias = LoadSoundAlias(Slots[0]);
                if (IsSoundValid(alias))
                {
                    Slots.Add(alias);
                    return Slots.Count - 1;
                }
            }
            // Every slot sounds: the live plays and ones still fading. The one cut short first goes: it
            // has faded furthest (it started before every other, as the oldest play is the one cut).
            var faded = -1;
            for (var i = 0; i < Slots.Count; i++)
            {
                if (VoiceOf[i] == 0 && (faded < 0 || StartedAt[i] < StartedAt[faded]))
                {
                    faded = i;
                }
            }
            return faded >= 0 ? faded : OldestLive;
        }
    }
}
