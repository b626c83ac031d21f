using Slowshot.Engine;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// The replay's own sounds, made from code: a deep drop that marks the world slowing down and coming
/// back, and the low rushing hum of the bullet in the air (looped while it flies).
/// </summary>
public static class BulletTimeSounds
{
    private const int SampleRate = 22050;

    private static readonly Dictionary<AudioClip, AudioClip> _slowed = new(ReferenceEqualityComparer.Instance);
    private static AudioClip? _drop;
    private static AudioClip? _travel;

    /// <summary>
    /// A sine that falls from 110 Hz to 35 Hz over 1.4 seconds, with a soft noise bed. The tone is still a
    /// tenth of its start when the clip ends, so the last quarter second fades it away rather than cutting it.
    /// </summary>
    public static AudioClip DropBase => _drop ??= Make("BulletTimeDrop", 1.4f, 0x5EEDu, static (t, noise) =>
    {
        var frequency = 110f - (75f * (t / 1.4f));
        var tone = MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-t * 1.8f);
        return (tone * 0.9f) + (noise * 0.08f * MathF.Exp(-t * 3f));
    }, endFadeSeconds: 0.25f);

    /// <summary>A one-second loop of filtered noise under a slow 55 Hz hum.</summary>
    public static AudioClip Travel => _travel ??= Make("BulletTravel", 1f, 0xB011E7u, static (t, noise) =>
        (MathF.Sin(MathF.Tau * 55f * t) * 0.35f) + (noise * 0.25f * (0.7f + (0.3f * MathF.Sin(MathF.Tau * 2f * t)))));

    /// <summary>
    /// A sound as it is heard in the slowed world of a replay: drawn out <paramref name="slowdown"/> times
    /// (so its pitch falls with it), its highs cut above about <paramref name="cutoffHertz"/>, faded out at
    /// the end and kept under full scale. Made once per clip.
    /// </summary>
    public static AudioClip Slowed(AudioClip clip, float slowdown = 2.5f, float cutoffHertz = 900f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_slowed)
        {
            if (_slowed.TryGetValue(clip, out var made))
            {
                return made;
            }
            var source = clip.Samples;
            var channels = clip.Channels;
            var frames = clip.SampleCount;
            var outFrames = Math.Max(1, (int)(frames * MathF.Max(1f, slowdown)));
            var data = new float[outFrames * channels];
            // Two one-pole low passes in a row: a gentle 12 dB per octave slope.
            var a = 1f - MathF.Exp(-MathF.Tau * cutoffHertz / clip.Frequency);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var low1 = 0f;
                var low2 = 0f;
                for (var i = 0; i < outFrames; i++)
                {
                    var at = i / MathF.Max(1f, slowdown);
                    var i0 = Math.Min((int)at, frames - 1);
                    var i1 = Math.Min(i0 + 1, frames - 1);
                    var f = at - i0;
                    var x = (source[(i0 * channels) + c] * (1f - f)) + (source[(i1 * channels) + c] * f);
                    low1 += a * (x - low1);
                    low2 += a * (low1 - low2);
                    data[(i * channels) + c] = low2;
                    peak = MathF.Max(peak, MathF.Abs(low2));
                }
            }
            // Never louder than 0.8 of full scale; the last fifth fades away instead of stopping dead.
            var gain = peak > 0.8f ? 0.8f / peak : 1f;
            var fadeFrom = (int)(outFrames * 0.8f);
            for (var i = 0; i < outFrames; i++)
            {
                var fade = i < fadeFrom ? 1f : 1f - ((i - fadeFrom) / (float)Math.Max(1, outFrames - fadeFrom));
                for (var c = 0; c < channels; c++)
                {
                    data[(i * channels) + c] *= gain * fade;
                }
            }
            made = new AudioClip($"{clip.Name} (slowed)", data, channels, clip.Frequency);
            _slowed.Add(clip, made);
            return made;
        }
    }

    /// <summary>
    /// Renders a sound with a 5 ms fade in and a raised-cosine fade out over <paramref name="endFadeSeconds"/>
    /// (a loop keeps its end as short as its start, so the seam stays seamless).
    /// </summary>
    private static AudioClip Make(string name, float seconds, uint seed, Func<float, float, float> sample, float endFadeSeconds = 0.005f)
    {
        var count = (int)(seconds * SampleRate);
        var data = new float[count];
        var state = seed | 1u;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = ((state >> 8) * (1f / 16777216f * 2f)) - 1f;
            low += 0.06f * (white - low);
            var t = i / (float)SampleRate;
            // A short fade in; the fade out is a raised cosine, with no corner where it begins.
            var toEnd = MathF.Max(0f, seconds - t) / endFadeSeconds;
            var edge = MathF.Min(1f, t * 200f) * (toEnd >= 1f ? 1f : 0.5f - (0.5f * MathF.Cos(MathF.PI * toEnd)));
            data[i] = Mathf.Clamp(sample(t, low * 3f) * edge, -1f, 1f);
        }
        return new AudioClip(name, data, 1, SampleRate);
    }
}
