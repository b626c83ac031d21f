using Slowshot.Desktop.Backend;
using Slowshot.Game.Content.Records;

namespace Slowshot.Desktop;

/// <summary>
/// What a windowed start can begin before its command line is read, on worker threads: the display check
/// with the graphics driver's start, the records, and the warm-up's own copy of them. None of it depends
/// on the flags, and each is taken up (or waited for) by the part of the start that needs it. A run
/// without a window (headless, help, version, icons) begins none of it; a replay only the display.
/// </summary>
internal static class EarlyStart
{
    private static Task<(GameRecords? Records, string? Problem)>? _records;
    private static SceneWarmup? _warmup;

    public static void Begin(IReadOnlyList<string> args)
    {
        var replay = false;
        foreach (var a in args)
        {
            if (a is "--headless" or "--help" or "-h" or "-?" or "--version" or "--write-icons")
            {
                return;
            }
            replay |= a == "--replay";
        }
        DisplayCheck.StartEarly();
        if (replay)
        {
            return;
        }
        // A broken file is reported when the start takes the answer up.
        _records = Task.Run(static () => (GameRecords.TryLoad(GameRecords.DefaultFolder, out var problem), problem));
        _warmup = SceneWarmup.Begin();
    }

    /// <summary>The game's records, as read ahead, or read now; null with the reason when a file is broken.</summary>
    public static GameRecords? Records(out string? problem)
    {
        if (Interlocked.Exchange(ref _records, null) is { } early)
        {
            (var records, problem) = early.GetAwaiter().GetResult();
            return records;
        }
        return GameRecords.TryLoad(GameRecords.DefaultFolder, out problem);
    }

    /// <summary>The warm-up begun ahead, or one begun now.</summary>
    public static SceneWarmup Warmup() => Interlocked.Exchange(ref _warmup, null) ?? SceneWarmup.Begin();

    /// <summary>Waits for whatever was begun and never taken up: the process must not end with it halfway.</summary>
    public static void Finish()
    {
        DisplayCheck.FinishEarly();
        Interlocked.Exchange(ref _records, null)?.Wait();
        Interlocked.Exchange(ref _warmup, null)?.Wait();
    }
}
