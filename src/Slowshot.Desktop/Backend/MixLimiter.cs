using System.Runtime.InteropServices;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The last step of the sound card's mix: a peak limiter that keeps the sum of every playing sound under
/// <see cref="Ceiling"/> (gain drops at once on a peak and comes back over <see cref="ReleaseSeconds"/>), and
/// a fade of the whole mix to silence before the device closes. Runs on the audio thread: no allocation,
/// no locks, nothing that can throw.
/// </summary>
internal static unsafe class MixLimiter
{
    /// <summary>The loudest a sample may be: about -1.9 dB below full scale.</summary>
    public const float Ceiling = 0.8f;

    public const float ReleaseSeconds = 0.15f;

    /// <summary>How long the whole mix takes to fade out at close.</summary>
    public const float CloseFadeSeconds = 0.03f;

    // The device runs at 48 kHz stereo float by default; the constants below are per sample frame.
    private const float SampleRate = 48000f;

    private static readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    private static readonly float _fadeStep = 1f / (CloseFadeSeconds * SampleRate);
    private static float _gain = 1f;
    private static float _master = 1f;
    private static volatile bool _closing;
    private static volatile bool _silent;
    private static bool _attached;

    public static void Attach()
    {
        if (_attached)
        {
            return;
        }
        _gain = 1f;
        _master = 1f;
        _closing = false;
        _silent = false;
        AttachAudioMixedProcessor(&Process);
        _attached = true;
    }

    /// <summary>Fades the mix out and waits (a quarter second at most: a busy machine's sound thread may run late) until it is silent.</summary>
    public static void FadeOutAndWait()
    {
        if (!_attached)
        {
            return;
        }
        _closing = true;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_silent && waited.Elapsed.TotalSeconds < 0.25)
        {
            Thread.Sleep(2);
        }
    }

    public static void Detach()
    {
        if (_attached)
        {
            DetachAudioMixedProcessor(&Process);
            _attached = false;
        }
    }

    /// <summary>Limits an interleaved buffer in place; public for the tests, which feed it samples.</summary>
    internal static void Limit(Span<float> samples, int channels, ref float gain, ref float master, bool closing)
    {
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            }
            // Recover towards unity, but never past what keeps this frame under the ceiling.
            gain += (1f - gain) * _release;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }
            if (closing)
            {
                master = MathF.Max(0f, master - _fadeStep);
            }
            var g = gain * master;
            for (var c = 0; c < channels; c++)
            {
                var v = samples[i + c] * g;
                samples[i + c] = float.IsFinite(v) ? v : 0f;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        var closing = _closing;
        Limit(new Span<float>(buffer, (int)frames * 2), 2, ref _gain, ref _master, closing);
        if (closing && _master <= 0f)
        {
            _silent = true;
        }
    }

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "AttachAudioMixedProcessor")]
    private static extern void AttachAudioMixedProcessor(delegate* unmanaged[Cdecl]<void*, uint, void> processor);

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "DetachAudioMixedProcessor")]
    private static extern void DetachAudioMixedProcessor(delegate* unmanaged[Cdecl]<void*, uint, void> processor);
}
