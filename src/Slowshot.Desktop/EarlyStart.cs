using Slowshot.Desktop.Backend;
using Slowshot.Game.Content.Records;

namespace Slowshot.Desktop;

/// <summary>
/// What a windowed start begins before its command line is read, on worker threads: the display check
/// with the graphics driver's start, the records, the warm-up's own copy of them, the window library's
/// load and the font's glyphs; none of it depends on the flags. When the flags surely want a window, a
/// worker reads them, makes the run ready and opens the log, while the main thread waits for the display
/// check and then opens the window, once the flags are known good and the run will start (not waiting for
/// the driver or the log). Each piece is taken up by the part of the start that needs it, and whatever is
/// left (bad flags, a refused start) is waited for and closed at the end. A run without a window
/// (headless, help, version, icons) begins none of it; a replay no records.
/// </summary>
internal static class EarlyStart
{
    private static Task<(GameRecords? Records, string? Problem)>? _records;
    private static SceneWarmup? _warmup;
    private static GameWindow? _window;
    private static GameLauncher.Opening? _opening;
    private static WindowSettings? _windowAhead;
    private static Task<bool>? _acceptedAhead;
    private static readonly TaskCompletionSource _windowDecided = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Reads the flags on this (worker) thread and, when they are good, begins the start's opening with
    /// them (the run made ready and the log opened, see <see cref="GameLauncher.BeginOpening"/>) for the
    /// start to take up, with the window such a run opens; bad flags are left for the start to report as
    /// always. The window's answer is given as soon as the run's worker is begun, before the log opens.
    /// </summary>
    public static void ReadAhead(string[] args)
    {
        try
        {
            if (GameCommandLine.Parse(args).Options is { IconsFolder: null } options)
            {
                var preparation = GameLauncher.BeginPreparing(options);
                if (preparation.Accepted is { } accepted)
                {
                    _windowAhead = GameLauncher.WindowFor(options, preparation.SettingsPath);
                    _acceptedAhead = accepted;
                }
                _windowDecided.TrySetResult();
                _opening = GameLauncher.OpenLog(preparation);
            }
        }
        finally
        {
            _windowDecided.TrySetResult();
        }
    }

    /// <summary>
    /// The opening begun ahead when it was begun for these options (a seed left to chance is the one drawn
    /// then); else null, and one begun for other options is undone.
    /// </summary>
    public static GameLauncher.Opening? TakeOpening(LaunchOptions options)
    {
        var opening = Interlocked.Exchange(ref _opening, null);
        if (opening is null)
        {
            return null;
        }
        // Read twice, the flags agree but for a seed left to chance, drawn at each reading: the first one holds.
        if (opening.Options with { Seed = 0 } == options with { Seed = 0 })
        {
            return opening;
        }
        Undo(opening);
        return null;
    }

    private static void Undo(GameLauncher.Opening opening)
    {
        if (opening.Preparing is { } preparing)
        {
            preparing.GetAwaiter().GetResult().Dispose();
        }
        opening.Logs.Dispose();
    }

    /// <summary>
    /// True when the command line surely wants a window (no flag that leaves the window out): then the
    /// window can be opened on this thread while a worker reads the command line (see <see cref="OpenWindow"/>).
    /// </summary>
    public static bool WindowCanOpenFirst(IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            if (a is "-h" or "-?" ||
                a.StartsWith("--headless", StringComparison.Ordinal) || a.StartsWith("--help", StringComparison.Ordinal) ||
                a.StartsWith("--version", StringComparison.Ordinal) || a.StartsWith("--write-icons", StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Opens the window on this thread while <see cref="ReadAhead"/> reads the flags: the display's check
    /// is waited for first, then the reading, and the window is made hidden as soon as the flags are known
    /// good, at the size the flags or the settings file give, and shown only when the run will start (its
    /// records, scene and level found). A mistyped flag or a refused start therefore never shows a window. The graphics driver may still be
    /// starting, and the log opening, meanwhile. Quietly, since the log may not be open yet (the start tells
    /// the log when it takes the window up).
    /// </summary>
    public static void OpenWindow()
    {
        if (_window is not null || DisplayCheck.ProblemForTheWindow() is not null)
        {
            return;
        }
        _windowDecided.Task.GetAwaiter().GetResult();
        if (_windowAhead is not { } settings || _acceptedAhead is not { } accepted)
        {
            return;
        }
        if (settings.Fullscreen)
        {
            // Full screen takes the screen as it is made: it waits for the run's answer.
            if (accepted.GetAwaiter().GetResult())
            {
                _window = GameWindow.OpenUntold(settings, out _);
            }
            return;
        }
        // Made hidden while the run is checked, shown only for a run that goes ahead, before its first
        // frame; a refused run's window is closed unseen and leaves no line in the log.
        RaylibLog.Hold();
        var window = GameWindow.OpenUntold(settings, out _, hidden: true);
        if (accepted.GetAwaiter().GetResult())
        {
            window?.Show();
            _window = window;
            return;
        }
        window?.Dispose();
        RaylibLog.DropHeld();
    }

    /// <summary>
    /// The window opened ahead, when it is the one asked for (its lines told to the log now); else null, and
    /// a window opened ahead for other settings is closed.
    /// </summary>
    public static GameWindow? TakeWindow(WindowSettings settings)
    {
        var window = _window;
        _window = null;
        if (window is null)
        {
            return null;
        }
        if (window.Settings != settings)
        {
            window.Dispose();
            return null;
        }
        window.TellLog();
        return window;
    }

    /// <summary>
    /// Begins what a windowed start can do before its flags are read; returns the worker reading them
    /// (see <see cref="ReadAhead"/>) when the window can open first, else null.
    /// </summary>
    public static Task? Begin(string[] args)
    {
        var replay = false;
        foreach (var a in args)
        {
            if (a is "--headless" or "--help" or "-h" or "-?" or "--version" or "--write-icons")
            {
                return null;
            }
            replay |= a == "--replay";
        }
        // The records and the flags take longest: each gets a thread of its own at once, the records
        // first. The display is then checked on this thread; the flags' reading takes its answer up. The
        // window library's load, the font's glyphs and the process's start time need no window either. A
        // replay reads its records only once its file is checked.
        if (!replay)
        {
            // A broken file is reported when the start takes the answer up.
            _records = Task.Factory.StartNew(
                static () => (GameRecords.TryLoad(GameRecords.DefaultFolder, out var problem), problem),
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
        }
        DisplayCheck.StartEarly();
        var reading = WindowCanOpenFirst(args)
            ? Task.Factory.StartNew(() => ReadAhead(args), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : null;
        // Here, not on a worker: the graphics driver's start behind the check is the longest wait before
        // the window, and a worker would first have to be started.
        DisplayCheck.CheckEarly();
        RaylibLog.BeginInstall();
        TextRenderer.BeginLoading();
        StartupClock.BeginReading();
        if (!replay)
        {
            _warmup = SceneWarmup.Begin(after: _records);
        }
        return reading;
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
        if (Interlocked.Exchange(ref _opening, null) is { } opening)
        {
            Undo(opening);
        }
        _window?.Dispose();
        _window = null;
        DisplayCheck.FinishEarly();
        RaylibLog.WaitForInstall();
        Interlocked.Exchange(ref _records, null)?.Wait();
        Interlocked.Exchange(ref _warmup, null)?.Wait();
    }
}
