using Slowshot.Engine;

namespace Slowshot.Game.Content.Audio;

/// <summary>
/// Makes the game's sounds from code at start-up: gunshots, bullet impacts, interface ticks and
/// clicks, a whoosh, a reload, a footstep and a groan. Each is noise and tones shaped by envelopes
/// and simple filters, from a fixed seed, so every run sounds the same and no sound file is needed.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int SampleRate = 22050;

    public static AudioClip RifleShot() => Make("RifleShot", 0.45f, 11, static (s, t, n) =>
    {
        var crack = s.Low(n, 0.55f) * Env(t, 30f);
        var body = s.Low2(n, 0.08f) * Env(t, 9f) * 1.4f;
        var thump = MathF.Sin(Tau * 85f * t * (1f - (t * 0.6f))) * Env(t, 14f);
        return (crack * 0.9f) + body + (thump * 0.8f);
    });

    public static AudioClip PistolShot() => Make("PistolShot", 0.3f, 12, static (s, t, n) =>
    {
        var crack = s.Low(n, 0.7f) * Env(t, 45f);
        var body = s.Low2(n, 0.12f) * Env(t, 16f);
        var thump = MathF.Sin(Tau * 140f * t) * Env(t, 24f);
        return crack + body + (thump * 0.6f);
    });

    public static AudioClip SniperShot() => Make("SniperShot", 1.2f, 13, static (s, t, n) =>
    {
        var crack = s.Low(n, 0.8f) * Env(t, 40f) * 1.2f;
        var boom = MathF.Sin(Tau * 60f * t * (1f - (t * 0.3f))) * Env(t, 6f);
        var tail = s.Low2(n, 0.03f) * Env(t, 2.8f) * 2.5f;
        // A late echo off distant walls.
        var echo = t > 0.28f ? s.Low(n, 0.2f) * Env(t - 0.28f, 9f) * 0.35f : 0f;
        return crack + boom + tail + echo;
    });

    public static AudioClip ImpactConcrete() => Make("ImpactConcrete", 0.18f, 21, static (s, t, n) =>
        (s.High(n, 0.3f) * Env(t, 55f)) + (MathF.Sin(Tau * 210f * t) * Env(t, 40f) * 0.5f));

    public static AudioClip ImpactMetal() => Make("ImpactMetal", 0.5f, 22, static (s, t, n) =>
    {
        var ring = (MathF.Sin(Tau * 1240f * t) + (0.7f * MathF.Sin(Tau * 1873f * t)) + (0.45f * MathF.Sin(Tau * 2651f * t))) * Env(t, 9f) * 0.45f;
        return ring + (s.High(n, 0.4f) * Env(t, 120f));
    });

    public static AudioClip ImpactWood() => Make("ImpactWood", 0.22f, 23, static (s, t, n) =>
        ((MathF.Sin(Tau * 310f * t) + (0.6f * MathF.Sin(Tau * 525f * t))) * Env(t, 28f) * 0.7f) + (s.Low(n, 0.35f) * Env(t, 60f) * 0.6f));

    public static AudioClip ImpactFlesh() => Make("ImpactFlesh", 0.22f, 24, static (s, t, n) =>
        (s.Low2(n, 0.06f) * Env(t, 22f) * 2f) + (MathF.Sin(Tau * 80f * t) * Env(t, 26f) * 0.6f));

    public static AudioClip Tick() => Make("Tick", 0.04f, 31, static (_, t, _) => MathF.Sin(Tau * 2100f * t) * Env(t, 140f));

    public static AudioClip Click() => Make("Click", 0.07f, 32, static (s, t, n) =>
        (MathF.Sin(Tau * 1050f * t) * Env(t, 70f)) + (s.High(n, 0.5f) * Env(t, 250f) * 0.5f));

    public static AudioClip Whoosh() => Make("Whoosh", 0.55f, 33, static (s, t, n) =>
    {
        // Band-passed noise whose band climbs as the swell passes.
        var shape = MathF.Sin(MathF.PI * t / 0.55f);
        var band = s.Band(n, 0.02f + (0.12f * t / 0.55f));
        return band * shape * shape * 3f;
    });

    public static AudioClip Reload() => Make("Reload", 0.65f, 34, static (s, t, n) =>
    {
        var magOut = Hit(t, 0.02f, 90f) * (MathF.Sin(Tau * 900f * t) + s.High(n, 0.3f));
        var slide = t is > 0.15f and < 0.38f ? s.Band(n, 0.15f) * 0.6f * MathF.Sin(MathF.PI * (t - 0.15f) / 0.23f) : 0f;
        var magIn = Hit(t, 0.42f, 70f) * ((0.8f * MathF.Sin(Tau * 1400f * t)) + s.High(n, 0.4f));
        return (magOut * 0.6f) + slide + (magIn * 0.8f);
    });

    public static AudioClip Footstep() => Make("Footstep", 0.2f, 41, static (s, t, n) =>
        (s.Low2(n, 0.05f) * Env(t, 30f) * 2.4f) + (s.High(n, 0.2f) * Env(t, 90f) * 0.25f));

    public static AudioClip Groan() => Make("Groan", 1f, 51, static (s, t, n) =>
    {
        var pitch = 112f - (22f * t) + (3f * MathF.Sin(Tau * 5.5f * t));
        s.Phase += pitch / SampleRate;
        var saw = (2f * (s.Phase - MathF.Floor(s.Phase))) - 1f;
        var voiced = s.Low2(saw, 0.09f) * 2f;
        var breath = s.Band(n, 0.1f) * 0.15f;
        var env = MathF.Min(1f, t * 6f) * MathF.Min(1f, (1f - t) * 3f);
        return (voiced + breath) * env;
    });

    /// <summary>Every sound of the game, made once.</summary>
    /// <summary>
    /// Eight seconds of quiet menu music that loops: a pad on four chords (A minor, F, C, G, two
    /// seconds each) under a plucked arpeggio of eighth notes.
    /// </summary>
    public static AudioClip MenuTheme() => Make("MenuTheme", 8f, 61, static (_, t, _) =>
    {
        var chord = (int)(t / 2f) % 4;
        var (a, b, c) = chord switch
        {
            0 => (220f, 261.63f, 329.63f),
            1 => (174.61f, 220f, 261.63f),
            2 => (196f, 261.63f, 329.63f),
            _ => (196f, 246.94f, 293.66f),
        };
        var inChord = t % 2f;
        // Each chord swells in and out over its two seconds, so the loop point is soft.
        var swell = MathF.Sin(MathF.PI * inChord / 2f);
        var pad = (MathF.Sin(Tau * a * t) + MathF.Sin(Tau * b * t) + MathF.Sin(Tau * c * t)) * 0.18f * (0.4f + (0.6f * swell));
        var step = (int)(t / 0.25f);
        var note = (step % 4) switch { 0 => a, 1 => b, 2 => c, _ => b } * 2f;
        var sinceNote = t - (step * 0.25f);
        var pluck = MathF.Sin(Tau * note * t) * Env(sinceNote, 9f) * 0.35f;
        return pad + pluck;
    }, endFadeSeconds: 1f / 400f);

    /// <summary>The warehouse by day: wind along the roof and a far-off, slow hum of the yard.</summary>
    public static AudioClip AmbienceWarehouse() => MakeLoop("AmbienceWarehouse", 8f, 71, static (s, t, n) =>
    {
        var gust = 0.6f + (0.4f * MathF.Sin(Tau * t / 8f) * MathF.Sin(Tau * t / 2.67f));
        var wind = s.Band(n, 0.012f) * gust * 2.2f;
        var hum = MathF.Sin(Tau * 50f * t) * 0.05f;
        return wind + hum;
    });

    /// <summary>The hangar at night: the deep drone of the hall and its lights, with a faint draught.</summary>
    public static AudioClip AmbienceHangar() => MakeLoop("AmbienceHangar", 8f, 72, static (s, t, n) =>
    {
        var drone = (MathF.Sin(Tau * 55f * t) * 0.22f) + (MathF.Sin(Tau * 110f * t) * 0.08f) + (MathF.Sin(Tau * 165.5f * t) * 0.03f);
        var draught = s.Low2(n, 0.02f) * 1.4f * (0.7f + (0.3f * MathF.Sin(Tau * t / 4f)));
        return (drone * (0.85f + (0.15f * MathF.Sin(Tau * t / 2f)))) + draught;
    });

    /// <summary>The ruined city: a dry wind through the broken blocks and distant rumbles.</summary>
    public static AudioClip AmbienceCity() => MakeLoop("AmbienceCity", 8f, 73, static (s, t, n) =>
    {
        var gust = 0.5f + (0.5f * MathF.Pow(MathF.Sin(MathF.PI * t / 4f), 2f));
        var wind = s.Band(n, 0.03f + (0.02f * gust)) * gust * 2f;
        var rumble = s.Low2(n, 0.004f) * 3f;
        return wind + rumble;
    });

    public static SoundLibrary CreateLibrary() => new();

    /// <summary>
    /// A bed that loops without a seam: rendered a second longer, then the extra second is faded into the
    /// start. Quieter than the effects (peak 0.5): it lies under the game.
    /// </summary>
    private static AudioClip MakeLoop(string name, float seconds, uint seed, Func<Synth, float, float, float> sample)
    {
        var frames = (int)(seconds * SampleRate);
        var overlap = SampleRate;
        var raw = new float[frames + overlap];
        var synth = new Synth(seed);
        for (var i = 0; i < raw.Length; i++)
        {
            raw[i] = sample(synth, (float)i / SampleRate, synth.Noise());
        }
        var data = new float[frames];
        Array.Copy(raw, data, frames);
        for (var i = 0; i < overlap; i++)
        {
            // Equal-power crossfade of the tail over the head: the loop point is inside the blend.
            var w = (float)i / overlap;
            data[i] = (raw[frames + i] * MathF.Cos(w * MathF.PI * 0.5f)) + (raw[i] * MathF.Sin(w * MathF.PI * 0.5f));
        }
        var peak = 0f;
        foreach (var v in data)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        var gain = peak > 1e-6f ? 0.5f / peak : 0f;
        for (var i = 0; i < frames; i++)
        {
            data[i] *= gain;
        }
        return new AudioClip(name, data, 1, SampleRate);
    }

    private const float Tau = MathF.PI * 2f;

    private static float Env(float t, float rate) => MathF.Exp(-rate * t);

    private static float Hit(float t, float at, float rate) => t < at ? 0f : MathF.Exp(-rate * (t - at));

    /// <summary>
    /// Renders a sound. The end fades out over <paramref name="endFadeSeconds"/> (a tail still sounding
    /// when the clip ends would otherwise stop dead); a looping sound passes a fade as short as its start's.
    /// </summary>
    private static AudioClip Make(string name, float seconds, uint seed, Func<Synth, float, float, float> sample, float endFadeSeconds = 0.08f)
    {
        var frames = (int)(seconds * SampleRate);
        var data = new float[frames];
        var synth = new Synth(seed);
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / SampleRate;
            var v = sample(synth, t, synth.Noise());
            data[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Peak at 0.9 with a short fade in and a smooth fade out, so nothing clicks.
        var gain = peak > 1e-6f ? 0.9f / peak : 0f;
        var fadeIn = Math.Min(frames / 4, SampleRate / 400);
        var fadeOut = Math.Max(1, Math.Min(frames / 4, (int)(endFadeSeconds * SampleRate)));
        for (var i = 0; i < frames; i++)
        {
            var ramp = fadeIn > 0 && i < fadeIn ? (float)i / fadeIn : 1f;
            var toEnd = frames - 1 - i;
            if (toEnd < fadeOut)
            {
                // A raised cosine: no corner where the fade begins.
                ramp *= 0.5f - (0.5f * MathF.Cos(MathF.PI * toEnd / fadeOut));
            }
            data[i] *= gain * ramp;
        }
        return new AudioClip(name, data, 1, SampleRate);
    }

    /// <summary>A seeded noise source and the filter memories of one sound being made.</summary>
    private sealed class Synth
    {
        private uint _state;
        private float _low;
        private float _low2A;
        private float _low2B;
        private float _high;
        private float _bandLow;
        private float _bandHigh;

        public Synth(uint seed)
        {
            _state = seed * 2654435761u;
            if (_state == 0)
            {
                _state = 1;
            }
        }

        public float Phase { get; set; }

        /// <summary>White noise in -1..1 (xorshift).</summary>
        public float Noise()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }

        /// <summary>One-pole low-pass; <paramref name="a"/> near 1 lets everything through.</summary>
        public float Low(float x, float a) => _low += a * (x - _low);

        /// <summary>Two poles of low-pass, for dull thuds and rumbles.</summary>
        public float Low2(float x, float a)
        {
            _low2A += a * (x - _low2A);
            _low2B += a * (_low2A - _low2B);
            return _low2B;
        }

        /// <summary>What a one-pole low-pass takes out: the bright part.</summary>
        public float High(float x, float a)
        {
            _high += a * (x - _high);
            return x - _high;
        }

        /// <summary>A rough band-pass: low-passed at <paramref name="a"/>, minus a slower low-pass.</summary>
        public float Band(float x, float a)
        {
            _bandLow += a * (x - _bandLow);
            _bandHigh += (a * 0.25f) * (_bandLow - _bandHigh);
            return _bandLow - _bandHigh;
        }
    }
}

/// <summary>The game's synthesised sounds, made once at start-up.</summary>
public sealed class SoundLibrary
{
    public SoundLibrary()
    {
        RifleShot = SoundSynth.RifleShot();
        PistolShot = SoundSynth.PistolShot();
        SniperShot = SoundSynth.SniperShot();
        ImpactConcrete = SoundSynth.ImpactConcrete();
        ImpactMetal = SoundSynth.ImpactMetal();
        ImpactWood = SoundSynth.ImpactWood();
        ImpactFlesh = SoundSynth.ImpactFlesh();
        Tick = SoundSynth.Tick();
        Click = SoundSynth.Click();
        Whoosh = SoundSynth.Whoosh();
        Reload = SoundSynth.Reload();
        Footstep = SoundSynth.Footstep();
        Groan = SoundSynth.Groan();
        MenuTheme = SoundSynth.MenuTheme();
        AmbienceWarehouse = SoundSynth.AmbienceWarehouse();
        AmbienceHangar = SoundSynth.AmbienceHangar();
        AmbienceCity = SoundSynth.AmbienceCity();
        All = new[] { RifleShot, PistolShot, SniperShot, ImpactConcrete, ImpactMetal, ImpactWood, ImpactFlesh, Tick, Click, Whoosh, Reload, Footstep, Groan, MenuTheme, AmbienceWarehouse, AmbienceHangar, AmbienceCity };
    }

    public AudioClip RifleShot { get; }

    /// <summary>The beds under each environment, looping.</summary>
    public AudioClip AmbienceWarehouse { get; }

    public AudioClip AmbienceHangar { get; }

    public AudioClip AmbienceCity { get; }

    public AudioClip PistolShot { get; }

    public AudioClip SniperShot { get; }

    public AudioClip ImpactConcrete { get; }

    public AudioClip ImpactMetal { get; }

    public AudioClip ImpactWood { get; }

    public AudioClip ImpactFlesh { get; }

    public AudioClip Tick { get; }

    public AudioClip Click { get; }

    public AudioClip Whoosh { get; }

    public AudioClip Reload { get; }

    public AudioClip Footstep { get; }

    public AudioClip Groan { get; }

    /// <summary>The menus' music, played on the music channel.</summary>
    public AudioClip MenuTheme { get; }

    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>A sound by name ("RifleShot", "Click", …), or null.</summary>
    public AudioClip? Find(string name)
    {
        foreach (var clip in All)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>Lazily made library shared by the scenes of this process.</summary>
    public static SoundLibrary Shared => _shared.Value;

    private static readonly Lazy<SoundLibrary> _shared = new(static () => new SoundLibrary());
}
