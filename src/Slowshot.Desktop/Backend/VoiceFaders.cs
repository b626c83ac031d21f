using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// A few fades that run on the sound card's own samples, for a voice that must go at once: the oldest
/// play of a clip cut short so a new one can sound. Each fader is a processor on that one voice's stream,
/// taking it down in a straight line over <see cref="FadeSeconds"/>, sample by sample, so there is no step
/// for the ear to hear as a click; after that it stays silent until the game stops the voice. The device's
/// callback cannot say which voice it is working on, so each fader has a processor function of its own.
/// The processors run on the audio thread: no allocation, no locks, nothing that can throw.
/// </summary>
internal static unsafe class VoiceFaders
{
    /// <summary>How long a cut-short voice takes to fade out.</summary>
    public const float FadeSeconds = 0.015f;

    /// <summary>How many voices can be fading this way at once; past that a voice falls back to the frame-by-frame fade.</summary>
    public const int Count = 8;

    // The device runs at 48 kHz stereo float, as the limiter assumes.
    private const float SampleRate = 48000f;
    private const int Channels = 2;

    private static readonly float _step = 1f / (FadeSeconds * SampleRate);
    private static readonly float[] _gain = new float[Count];
    private static readonly bool[] _busy = new bool[Count];
    private static readonly Sound[] _sounds = new Sound[Count];

    private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] _processors =
    [
        &Fade0, &Fade1, &Fade2, &Fade3, &Fade4, &Fade5, &Fade6, &Fade7,
    ];

    /// <summary>Starts fading a playing voice; false when every fader is busy.</summary>
    public static bool TryStart(Sound sound, out int fader)
    {
        for (fader = 0; fader < Count; fader++)
        {
            if (!_busy[fader])
            {
                _busy[fader] = true;
                _sounds[fader] = sound;
                Volatile.Write(ref _gain[fader], 1f);
                // Attaching takes the device's lock, so the audio thread sees the gain set above.
                Raylib.AttachAudioStreamProcessor(sound.Stream, _processors[fader]);
                return true;
            }
        }
        fader = -1;
        return false;
    }

    /// <summary>True once the fader has taken its voice all the way down.</summary>
    public static bool IsSilent(int fader) => Volatile.Read(ref _gain[fader]) <= 0f;

    /// <summary>Takes the fader off its voice and frees it (the voice is stopped or replayed by the caller).</summary>
    public static void Release(int fader)
    {
        if (fader < 0 || !_busy[fader])
        {
            return;
        }
        Raylib.DetachAudioStreamProcessor(_sounds[fader].Stream, _processors[fader]);
        _sounds[fader] = default;
        _busy[fader] = false;
    }

    /// <summary>Fades an interleaved buffer in place from <paramref name="gain"/> down; public for the tests, which feed it samples.</summary>
    internal static void Apply(Span<float> samples, int channels, ref float gain)
    {
        var g = gain;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[i + c] *= g;
            }
            g = MathF.Max(0f, g - _step);
        }
        gain = g;
    }

    private static void Run(int fader, void* buffer, uint frames)
    {
        var gain = _gain[fader];
        Apply(new Span<float>(buffer, (int)frames * Channels), Channels, ref gain);
        Volatile.Write(ref _gain[fader], gain);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade0(void* buffer, uint frames) => Run(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade1(void* buffer, uint frames) => Run(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade2(void* buffer, uint frames) => Run(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade3(void* buffer, uint frames) => Run(3, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade4(void* buffer, uint frames) => Run(4, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade5(void* buffer, uint frames) => Run(5, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade6(void* buffer, uint frames) => Run(6, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fade7(void* buffer, uint frames) => Run(7, buffer, frames);
}
