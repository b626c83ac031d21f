using Slowshot.Engine;

namespace Slowshot.Desktop.Replays;

/// <summary>
/// Records a run as it plays: each frame's length, the device input fed before it (keys, mouse, wheel,
/// fingers, gamepad, the window's size and focus) and a digest of what the pilot fed during it; at the end,
/// digests of the log and the profile, so a replay can say whether it came out the same.
/// </summary>
public sealed class RunRecorder : IRunTap, IInputJournal, IDisposable
{
    private readonly World _world;
    private readonly IPreferenceStore _profile;
    private readonly ReplayFile.Writer _writer;
    private readonly FrameLogDigest _log;
    private readonly List<InputEvent> _device = new();
    private bool _hearingDevices;
    private uint _pilot;
    private float _dt;
    private int _screenW = -1, _screenH = -1, _monitorW = -1, _monitorH = -1;
    private bool? _focus;
    private ulong _logAtLastFrame = Fnv.Start;

    public RunRecorder(string path, ReplayHeader header, World world, IPreferenceStore profile, params string[] runPaths)
        : this(new ReplayFile.Writer(path, header), world, profile, runPaths)
    {
    }

    /// <summary>Records into a file whose header is written already (made ahead, away from the main thread, while the window opens).</summary>
    public RunRecorder(ReplayFile.Writer writer, World world, IPreferenceStore profile, params string[] runPaths)
    {
        _world = world;
        _profile = profile;
        _writer = writer;
        _log = new FrameLogDigest(world, runPaths);
        Log.AddSink(_log);
        InputState.For(world).Journal = this;
        Log.Info($"Recording this run to {_writer.FilePath}");
    }

    public bool ReadsDevices => true;

    public int Frames => _writer.Frames;

    public bool BeforeInput(ref float deltaSeconds)
    {
        _hearingDevices = true;
        return true;
    }

    public void BeforeFrame(float deltaSeconds)
    {
        _hearingDevices = false;
        NoteWindow();
        _dt = deltaSeconds;
        _pilot = 2166136261u;
        _log.Listening = true;
    }

    public void AfterFrame()
    {
        _log.Listening = false;
        _writer.Frame(_dt, _pilot, _device);
        _device.Clear();
        _logAtLastFrame = _log.Digest;
    }

    /// <summary>
    /// Writes a whole replay of the run so far (every finished frame) to <paramref name="destination"/>,
    /// while the recording goes on; null on success, else why not.
    /// </summary>
    public string? SaveCopy(string destination)
    {
        try
        {
            var body = _writer.Snapshot();
            var outcome = new ReplayOutcome(_writer.Frames, _logAtLastFrame, RunTaps.ProfileDigest(_profile));
            ReplayFile.WriteClosed(destination, body, outcome);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    public void Record(in InputEvent e)
    {
        if (_hearingDevices)
        {
            // A device that reports no movement each frame feeds nothing worth keeping.
            if (e.Kind is not (InputEventKind.MouseDelta or InputEventKind.Scroll) || e.X != 0f || e.Y != 0f)
            {
                _device.Add(e);
            }
        }
        else
        {
            // Fed during a frame: the pilot (or a game script). A replay runs the pilot again and checks it feeds the same.
            _pilot = Fnv.Add32(_pilot, e);
        }
    }

    /// <summary>Writes the closing lines: the file is whole from now on.</summary>
    public void Finish()
    {
        if (_writer.Closed)
        {
            return;
        }
        var outcome = new ReplayOutcome(_writer.Frames, _log.Digest, RunTaps.ProfileDigest(_profile));
        _writer.Close(outcome);
        Log.Info($"Recorded {outcome.Frames} frames to {_writer.FilePath}");
    }

    public void Dispose()
    {
        if (ReferenceEquals(InputState.For(_world).Journal, this))
        {
            InputState.For(_world).Journal = null;
        }
        Log.RemoveSink(_log);
        _writer.Dispose();
    }

    /// <summary>The window's size and focus, as events, whenever they change.</summary>
    private void NoteWindow()
    {
        var screen = ScreenState.For(_world);
        if (screen.Width != _screenW || screen.Height != _screenH)
        {
            (_screenW, _screenH) = (screen.Width, screen.Height);
            _device.Add(new InputEvent(RunTaps.ScreenSize, 0, _screenW, _screenH));
        }
        if (screen.MonitorWidth != _monitorW || screen.MonitorHeight != _monitorH)
        {
            (_monitorW, _monitorH) = (screen.MonitorWidth, screen.MonitorHeight);
            _device.Add(new InputEvent(RunTaps.MonitorSize, 0, _monitorW, _monitorH));
        }
        var focus = _world.Application.HasFocus;
        if (focus != _focus)
        {
            _focus = focus;
            _device.Add(new InputEvent(RunTaps.Focus, 0, focus ? 1f : 0f, 0f));
        }
    }
}
