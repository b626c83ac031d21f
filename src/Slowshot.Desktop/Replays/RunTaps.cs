using System.Globalization;
using Slowshot.Engine;

namespace Slowshot.Desktop.Replays;

/// <summary>
/// What a run loop lets a recording or a replay do around each frame: choose the frame's length, feed or
/// hear the input, and look at the frame once it has run.
/// </summary>
public interface IRunTap
{
    /// <summary>False when the devices are not read (a replay feeds the input itself).</summary>
    bool ReadsDevices { get; }

    /// <summary>Before the input is read: may change the frame's length; false ends the run (a replay's last frame is done).</summary>
    bool BeforeInput(ref float deltaSeconds);

    /// <summary>After the input is read, just before the frame runs.</summary>
    void BeforeFrame(float deltaSeconds);

    /// <summary>After the frame has run.</summary>
    void AfterFrame();
}

/// <summary>What recordings and replays share: the world-side digests and the window's own input events.</summary>
public static class RunTaps
{
    /// <summary>The window's size, the monitor's size and the focus: not input state, but the world reads them too.</summary>
    public const InputEventKind ScreenSize = (InputEventKind)100;

    public const InputEventKind MonitorSize = (InputEventKind)101;

    public const InputEventKind Focus = (InputEventKind)102;

    public static bool IsKnownKind(InputEventKind kind) => Enum.IsDefined(kind) || kind is ScreenSize or MonitorSize or Focus;

    /// <summary>Every row of a profile, in key order.</summary>
    public static List<ProfileRow> ProfileRows(IPreferenceStore store)
    {
        var rows = new List<ProfileRow>();
        foreach (var (key, kind) in store.Keys())
        {
            switch (kind)
            {
                case PreferenceKind.Int when store.TryGetInt(key, out var i):
                    rows.Add(new ProfileRow(key, kind, i.ToString(CultureInfo.InvariantCulture)));
                    break;
                case PreferenceKind.Float when store.TryGetFloat(key, out var f):
                    rows.Add(new ProfileRow(key, kind, ReplayFile.Hex(f)));
                    break;
                case PreferenceKind.String when store.TryGetString(key, out var s):
                    rows.Add(new ProfileRow(key, kind, s));
                    break;
            }
        }
        return rows;
    }

    /// <summary>A scratch profile in memory holding these rows: a replay never touches the player's own.</summary>
    public static MemoryPreferenceStore ScratchProfile(IReadOnlyList<ProfileRow> rows)
    {
        var store = new MemoryPreferenceStore("this is a replay: its profile is a scratch copy");
        foreach (var row in rows)
        {
            switch (row.Kind)
            {
                case PreferenceKind.Int:
                    store.SetInt(row.Key, int.Parse(row.Value, CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    store.SetFloat(row.Key, BitConverter.UInt32BitsToSingle(uint.Parse(row.Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
                    break;
                default:
                    store.SetString(row.Key, row.Value);
                    break;
            }
        }
        return store;
    }

    public static ulong ProfileDigest(IPreferenceStore store)
    {
        var hash = Fnv.Start;
        foreach (var row in ProfileRows(store))
        {
            hash = Fnv.Add(Fnv.Add(Fnv.Add(hash, row.Key), ((int)row.Kind).ToString(CultureInfo.InvariantCulture)), row.Value);
        }
        return hash;
    }

    /// <summary>Reads the window's events into the world, as the device poll did when the run was recorded.</summary>
    public static void ApplyWindowEvent(World world, in InputEvent e)
    {
        switch (e.Kind)
        {
            case ScreenSize:
                ScreenState.For(world).SetSize((int)e.X, (int)e.Y);
                break;
            case MonitorSize:
                ScreenState.For(world).SetMonitorSize((int)e.X, (int)e.Y);
                break;
            case Focus:
                world.Application.SetFocus(e.X != 0f);
                break;
        }
    }
}

/// <summary>64-bit FNV-1a over text, for the outcome digests.</summary>
internal static class Fnv
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong hash, string text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        return (hash ^ '\n') * 1099511628211UL;
    }

    public static uint Add32(uint hash, in InputEvent e)
    {
        hash = (hash ^ (uint)e.Kind) * 16777619u;
        hash = (hash ^ (uint)e.Code) * 16777619u;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(e.X)) * 16777619u;
        return (hash ^ BitConverter.SingleToUInt32Bits(e.Y)) * 16777619u;
    }
}

/// <summary>
/// Hears the log while a frame runs: the frame number, level and message of each line (with the run's own
/// file paths taken out, as a replay's scratch files have other names), folded into one digest.
/// </summary>
internal sealed class FrameLogDigest : ILogSink
{
    private readonly World _world;
    private readonly string[] _paths;

    public FrameLogDigest(World world, params string[] paths)
    {
        _world = world;
        _paths = paths.Where(p => !string.IsNullOrEmpty(p)).ToArray();
    }

    public bool Listening { get; set; }

    public ulong Digest { get; private set; } = Fnv.Start;

    public int Lines { get; private set; }

    /// <summary>The first lines heard, for a message when two runs differ.</summary>
    public List<string> Heard { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (!Listening)
        {
            return;
        }
        foreach (var p in _paths)
        {
            message = message.Replace(p, "<file>", StringComparison.Ordinal);
        }
        var line = $"{_world.Time.FrameCount} {level} {message}";
        Digest = Fnv.Add(Digest, line);
        Lines++;
        if (Heard.Count < 4000)
        {
            Heard.Add(line);
        }
    }
}
