namespace Slowshot.Engine;

/// <summary>A sound in memory: 32-bit float samples (interleaved when stereo) at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"Sound '{name}' has {channels} channels; only mono and stereo are played.");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Sound '{name}' has a sample rate of {frequency} Hz; use 1000 to 192000.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Sound '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        }
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)SampleCount / Frequency;

    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";
}
