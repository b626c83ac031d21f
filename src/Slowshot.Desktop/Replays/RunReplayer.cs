using Slowshot.Engine;

namespace Slowshot.Desktop.Replays;

/// <summary>
/// Plays a recorded run back: each frame gets its recorded length and input, the pilot (when the run had
/// one) flies again and must feed what it fed then, and at the end the log and the profile are compared
/// with the recording's. The profile is a scratch copy made from the recording; the player's is never opened.
/// </summary>
public sealed class RunReplayer : IRunTap, IInputJournal, IDisposable
{
    private readonly World _world;
    private readonly IPreferenceStore _profile;
    private readonly IReadOnlyList<ReplayFrame> _frames;
    private readonly ReplayOutcome _expected;
    private readonly FrameLogDigest _log;
    private bool _applying;
    private uint _pilot;
    private int _next;

    public RunReplayer(IReadOnlyList<ReplayFrame> frames, ReplayOutcome expected, World world, IPreferenceStore profile, params string[] runPaths)
    {
        _frames = frames;
        _expected = expected;
        _world = world;
        _profile = profile;
        _log = new FrameLogDigest(world, runPaths);
        Log.AddSink(_log);
        InputState.For(world).Journal = this;
    }

    public bool ReadsDevices => false;

    /// <summary>The first frame whose pilot feeding differed from the recording's, or -1.</summary>
    public int FirstPilotDifference { get; private set; } = -1;

    public int FramesPlayed => _next;

    public bool BeforeInput(ref float deltaSeconds)
    {
        if (_next >= _frames.Count)
        {
            return false;
        }
        var frame = _frames[_next];
        deltaSeconds = frame.DeltaSeconds;
        var input = InputState.For(_world);
        _applying = true;
        foreach (var e in frame.Input)
        {
            if (e.Kind is RunTaps.ScreenSize or RunTaps.MonitorSize or RunTaps.Focus)
            {
                RunTaps.ApplyWindowEvent(_world, e);
            }
            else
            {
                input.Apply(e);
            }
        }
        _applying = false;
        return true;
    }

    public void BeforeFrame(float deltaSeconds)
    {
        _pilot = 2166136261u;
        _log.Listening = true;
    }

    public void AfterFrame()
    {
        _log.Listening = false;
        if (FirstPilotDifference < 0 && _pilot != _frames[_next].PilotDigest)
        {
            FirstPilotDifference = _next + 1;
        }
        _next++;
    }

    public void Record(in InputEvent e)
    {
        if (!_applying)
        {
            _pilot = Fnv.Add32(_pilot, e);
        }
    }

    /// <summary>Compares the end with the recording's; null when they agree, else what differs.</summary>
    public string? Differences()
    {
        var problems = new List<string>();
        if (_next != _expected.Frames)
        {
            problems.Add($"it ran {_next} of the recorded {_expected.Frames} frames");
        }
        if (FirstPilotDifference > 0)
        {
            problems.Add($"the pilot fed different input from frame {FirstPilotDifference}");
        }
        if (_log.Digest != _expected.LogDigest)
        {
            problems.Add("the log differs");
        }
        if (RunTaps.ProfileDigest(_profile) != _expected.ProfileDigest)
        {
            problems.Add("the profile changes differ");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    public void Dispose()
    {
        InputState.For(_world).Journal = null;
        Log.RemoveSink(_log);
    }
}
