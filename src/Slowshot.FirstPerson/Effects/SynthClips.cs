using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Small sounds made from code, so the framework's weapons and player make a noise even when the game
/// has not handed them its own clips. Each clip is built once per process and shared.
/// </summary>
public static class SynthClips
{
    private const int Rate = 22050;

    private static AudioClip? _rifleShot;
    private static AudioClip? _pistolShot;
    private static AudioClip? _sniperShot;
    private static AudioClip? _knifeSwing;
    private static AudioClip? _explosion;
    private static AudioClip? _reload;
    private static AudioClip? _impact;
    private static AudioClip? _death;

    public static AudioClip RifleShot => _rifleShot ??= Shot("RifleShot", 0.18f, 900f, 7f, 11);

    public static AudioClip PistolShot => _pistolShot ??= Shot("PistolShot", 0.14f, 1300f, 9f, 23);

    public static AudioClip SniperShot => _sniperShot ??= Shot("SniperShot", 0.45f, 500f, 4f, 37);

    public static AudioClip Explosion => _explosion ??= Shot("Explosion", 1.1f, 140f, 2.5f, 41);

    public static AudioClip Impact => _impact ??= Shot("Impact", 0.06f, 2200f, 30f, 53);

    public static AudioClip KnifeSwing => _knifeSwing ??= Sweep("KnifeSwing", 0.2f, 2400f, 900f, 0.25f);

    public static AudioClip Reload => _reload ??= Clicks("Reload", 0.5f, 3);

    public static AudioClip Death => _death ??= Sweep("Death", 0.9f, 320f, 90f, 0.6f);

    /// <summary>A crack of filtered noise with a low thump under it, decaying exponentially.</summary>
    private static AudioClip Shot(string name, float seconds, float thumpHz, float decay, int seed)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var state = (uint)seed * 2654435761u;
        var lowpass = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = ((state & 0xFFFF) / 32767.5f) - 1f;
            lowpass += (noise - lowpass) * 0.35f;
            var envelope = MathF.Exp(-t * decay * 6f);
            var thump = MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - (t / (seconds * 2f)))) * MathF.Exp(-t * decay * 3f);
            samples[i] = Mathf.Clamp((lowpass * 0.8f * envelope) + (thump * 0.5f), -1f, 1f);
        }
        return new AudioClip(name, samples, 1, Rate);
    }

    /// <summary>A tone gliding from one pitch to another and fading out.</summary>
    private static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float volume)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            phase += 2f * MathF.PI * (fromHz + ((toHz - fromHz) * k)) / Rate;
            samples[i] = MathF.Sin(phase) * volume * (1f - k);
        }
        return new AudioClip(name, samples, 1, Rate);
    }

    /// <summary>Short metallic clicks spread over the clip: a magazine out, in, and the bolt.</summary>
    private static AudioClip Clicks(string name, float seconds, int count)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var clickLength = Rate / 40;
        for (var c = 0; c < count; c++)
        {
            var start = (int)((c + 0.2f) / count * n);
            for (var i = 0; i < clickLength && start + i < n; i++)
            {
                var t = (float)i / Rate;
                samples[start + i] = MathF.Sin(2f * MathF.PI * (3000f - (c * 600f)) * t) * MathF.Exp(-t * 180f) * 0.7f;
            }
        }
        return new AudioClip(name, samples, 1, Rate);
    }
}
