using System.Diagnostics;
using System.Globalization;

namespace Slowshot.Desktop.Tests;

/// <summary>
/// A private virtual sound card for one test: a null sink of its own (so other tests' sounds never leak
/// in) whose monitor is recorded while the game plays into it.
/// </summary>
internal sealed class SinkRecording : IDisposable
{
    public const int Rate = 44100;

    private readonly string _module;
    private readonly Process _recorder;
    private readonly MemoryStream _pcm = new();
    private readonly TaskCompletionSource _flowing = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _copy;

    public SinkRecording()
    {
        SinkName = "slowshot_check_" + Guid.NewGuid().ToString("N")[..12];
        var load = PulseTools.Run("pactl", "load-module", "module-null-sink", "sink_name=" + SinkName);
        if (load.Code != 0)
        {
            throw new InvalidOperationException("Could not make a null sink: " + load.Output);
        }
        _module = load.Output.Trim();
        var start = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-d", SinkName + ".monitor", "--raw", "--format=s16le", "--rate=" + Rate.ToString(CultureInfo.InvariantCulture), "--channels=2", "--latency-msec=20" })
        {
            start.ArgumentList.Add(a);
        }
        _recorder = Process.Start(start)!;
        _copy = Copy(_recorder.StandardOutput.BaseStream);
    }

    /// <summary>Done once the recorder is delivering sound (silence counts): start the game only then, or its first sound is lost.</summary>
    public Task Flowing => _flowing.Task;

    /// <summary>Give this to the game as PULSE_SINK: its sound goes to this sink alone.</summary>
    public string SinkName { get; }

    /// <summary>Stops recording and returns the mix as mono samples (the louder channel of each frame), -1 to 1.</summary>
    public async Task<float[]> StopAsync()
    {
        _recorder.Kill();
        await _copy;
        await _recorder.WaitForExitAsync();
        var bytes = _pcm.ToArray();
        var frames = bytes.Length / 4;
        var mono = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var l = BitConverter.ToInt16(bytes, i * 4) / 32768f;
            var r = BitConverter.ToInt16(bytes, (i * 4) + 2) / 32768f;
            mono[i] = MathF.Abs(l) >= MathF.Abs(r) ? l : r;
        }
        return mono;
    }

    private async Task Copy(Stream from)
    {
        var buffer = new byte[16384];
        int read;
        while ((read = await from.ReadAsync(buffer)) > 0)
        {
            _pcm.Write(buffer, 0, read);
            if (_pcm.Length >= Rate / 10 * 4)
            {
                _flowing.TrySetResult();
            }
        }
        _flowing.TrySetResult();
    }

    public void Dispose()
    {
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
        }
        _recorder.Dispose();
        PulseTools.Run("pactl", "unload-module", _module);
    }
}

/// <summary>What a recording shows: its level in 5 ms steps, where sounds begin, its peak, its hard cuts.</summary>
internal sealed class SoundLevels
{
    public const float StepSeconds = 0.005f;
    private const int StepFrames = (int)(SinkRecording.Rate * StepSeconds);

    private SoundLevels(float[] db, float peak, float[] samples)
    {
        Db = db;
        Peak = peak;
        _samples = samples;
    }

    private readonly float[] _samples;

    /// <summary>RMS level of each 5 ms step, in dB below full scale (-120 for silence).</summary>
    public float[] Db { get; }

    public float Peak { get; }

    public float PeakDb => 20f * MathF.Log10(MathF.Max(Peak, 1e-6f));

    public static SoundLevels Of(float[] samples)
    {
        var steps = samples.Length / StepFrames;
        var db = new float[steps];
        var peak = 0f;
        for (var s = 0; s < steps; s++)
        {
            var sum = 0.0;
            for (var i = s * StepFrames; i < (s + 1) * StepFrames; i++)
            {
                sum += samples[i] * samples[i];
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            var rms = Math.Sqrt(sum / StepFrames);
            db[s] = rms < 1e-6 ? -120f : (float)(20 * Math.Log10(rms));
        }
        return new SoundLevels(db, peak, samples);
    }

    /// <summary>
    /// The sharpest bend of the wave between two times (seconds into the recording): the largest second
    /// difference of neighbouring samples. A steady tone bends gently, by its own frequency; a sound cut
    /// off or started at full level mid-wave bends at once, which is the click the ear hears.
    /// </summary>
    public float SharpestBend(float from, float to)
    {
        var first = Math.Max(2, (int)(from * SinkRecording.Rate));
        var last = Math.Min(_samples.Length, (int)(to * SinkRecording.Rate));
        var sharpest = 0f;
        for (var i = first; i < last; i++)
        {
            sharpest = MathF.Max(sharpest, MathF.Abs(_samples[i] - (2f * _samples[i - 1]) + _samples[i - 2]));
        }
        return sharpest;
    }

    /// <summary>Times (seconds into the recording) where the level jumps at least 10 dB over the quietest of the 30 ms before, to above -40 dB.</summary>
    public List<float> Onsets()
    {
        var onsets = new List<float>();
        for (var s = 6; s < Db.Length; s++)
        {
            var before = float.MaxValue;
            for (var k = s - 6; k < s; k++)
            {
                before = MathF.Min(before, Db[k]);
            }
            if (Db[s] > -40f && Db[s] >= before + 10f && (onsets.Count == 0 || (s * StepSeconds) - onsets[^1] > 0.1f))
            {
                onsets.Add(s * StepSeconds);
            }
        }
        return onsets;
    }

    /// <summary>Stretches where the level is above -50 dB, joined across dips shorter than 0.15 s; in seconds.</summary>
    public List<(float Start, float End)> Sounds()
    {
        var sounds = new List<(float Start, float End)>();
        var start = -1;
        var lastLoud = -1;
        for (var s = 0; s < Db.Length; s++)
        {
            if (Db[s] <= -50f)
            {
                continue;
            }
            if (start >= 0 && (s - lastLoud) * StepSeconds > 0.15f)
            {
                sounds.Add((start * StepSeconds, (lastLoud + 1) * StepSeconds));
                start = -1;
            }
            if (start < 0)
            {
                start = s;
            }
            lastLoud = s;
        }
        if (start >= 0)
        {
            sounds.Add((start * StepSeconds, (lastLoud + 1) * StepSeconds));
        }
        return sounds;
    }

    /// <summary>
    /// Places where a sound above -40 dB drops by 30 dB or more within one 5 ms step and stays down: a sound
    /// cut off, not faded. A gap after which the sound comes back within a quarter second is the sound card
    /// starved by a busy machine (an underrun), not the game stopping a sound, and is not counted.
    /// </summary>
    public List<string> HardCuts()
    {
        var cuts = new List<string>();
        var lookAhead = (int)(0.25f / StepSeconds);
        for (var s = 0; s + 1 < Db.Length; s++)
        {
            if (Db[s] <= -40f || Db[s + 1] >= Db[s] - 30f)
            {
                continue;
            }
            var resumes = false;
            for (var k = s + 2; k < Math.Min(Db.Length, s + 2 + lookAhead); k++)
            {
                if (Db[k] > Db[s] - 15f)
                {
                    resumes = true;
                    break;
                }
            }
            if (!resumes)
            {
                cuts.Add($"{s * StepSeconds:0.000} s: {Db[s]:0.0} dB to {Db[s + 1]:0.0} dB");
            }
        }
        return cuts;
    }
}
