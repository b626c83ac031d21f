using System.Runtime.InteropServices;
using Raylib_cs;
using Slowshot.Engine;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The window library's own lines go into the game's log instead of the terminal: its warnings and errors
/// as the game's warnings and errors (so they reach standard error as well as the log file), its
/// information lines at debug level, into the log file only. The sound library's complaints while it looks
/// for a sound card (no card, no mixer device) are caught the same way, at debug level, where the system has
/// that library. Set once, before the window opens; nothing here may throw into the native caller.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>What a window-library line starts with in the log.</summary>
    public const string Prefix = "raylib: ";

    /// <summary>What a sound-library line starts with in the log.</summary>
    public const string SoundPrefix = "ALSA: ";

    // Lines the window library writes before the game's log is open (or while earlier ones still wait)
    // are held, in order, until the start writes them (see WriteHeld); a bounded few.
    private const int MostHeld = 256;
    private static readonly List<(LogLevel Level, string Text)> _held = [];
    private static readonly Lock _heldLock = new();
    private static bool _installed;
    private static bool _holding;
    private static Task? _installing;

    /// <summary>
    /// Routes both libraries' lines into the log, once (waiting for <see cref="BeginInstall"/> when it
    /// was begun): before the window opens.
    /// </summary>
    public static void Install()
    {
        if (_installing is { } installing)
        {
            installing.GetAwaiter().GetResult();
            return;
        }
        InstallNow();
    }

    /// <summary>
    /// Begins <see cref="Install"/> on a worker thread: loading the two libraries takes a start some
    /// milliseconds that the window need not wait for.
    /// </summary>
    public static void BeginInstall() => _installing ??= Task.Run(InstallNow);

    /// <summary>Waits for an install begun on a worker, if one was (the process must not end while it loads a library).</summary>
    public static void WaitForInstall() => _installing?.Wait();

    private static void InstallNow()
    {
        lock (_heldLock)
        {
            if (_installed)
            {
                return;
            }
            _installed = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        CatchSoundLibraryLines();
    }

    /// <summary>
    /// Holds every line from now on, also while the log listens, until <see cref="WriteHeld"/> or
    /// <see cref="DropHeld"/>: a window made before it is known whether the run goes ahead says nothing
    /// in the log of a run that does not.
    /// </summary>
    public static void Hold()
    {
        lock (_heldLock)
        {
            _holding = true;
        }
    }

    /// <summary>Forgets the lines held (those of a window closed unshown, for a run that did not start).</summary>
    public static void DropHeld()
    {
        lock (_heldLock)
        {
            _held.Clear();
            _holding = false;
        }
    }

    /// <summary>
    /// Writes the lines held while the log was not open yet, in the order they came; from then on lines
    /// go straight to the log while it listens.
    /// </summary>
    public static void WriteHeld()
    {
        lock (_heldLock)
        {
            _holding = false;
            foreach (var (level, text) in _held)
            {
                Log.Write(level, text);
            }
            _held.Clear();
        }
    }

    /// <summary>The log level a window-library line is written at; null for one not written at all.</summary>
    internal static LogLevel? LevelOf(int traceLevel) => (TraceLogLevel)traceLevel switch
    {
        TraceLogLevel.Fatal or TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Info or TraceLogLevel.Debug or TraceLogLevel.Trace => LogLevel.Debug,
        _ => null,
    };

    /// <summary>One window-library line as the log writes it: trimmed, and never empty.</summary>
    internal static string LineOf(string? text)
    {
        var line = (text ?? string.Empty).TrimEnd('\n', '\r', ' ');
        return Prefix + (line.Length > 0 ? line : "(an empty line)");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (LevelOf(level) is { } logLevel)
            {
                var line = LineOf(Logging.GetLogMessage((nint)text, (nint)args));
                lock (_heldLock)
                {
                    if (_holding || !Log.IsHeard || _held.Count > 0)
                    {
                        if (_held.Count < MostHeld)
                        {
                            _held.Add((logLevel, line));
                        }
                        return;
                    }
                }
                Log.Write(logLevel, line);
            }
        }
        catch (Exception)
        {
            // A line that cannot be formatted or written is lost; the native caller must not see it fail.
        }
    }

    /// <summary>
    /// The sound library prints its errors to standard error through a handler that can be replaced. Its
    /// handler is a variadic function: the fixed arguments arrive as usual, the message's own arguments are
    /// left unread, so the line carries the message's pattern (where it came from, and what failed).
    /// </summary>
    private static void CatchSoundLibraryLines()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
                !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
            set(&OnSoundLibraryError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // No sound library here: nothing of it can reach the terminal either.
        }
    }

    /// <summary>One sound-library line as the log writes it.</summary>
    internal static string SoundLineOf(string? file, int line, string? function, int error, string? message)
    {
        var where = string.IsNullOrEmpty(file) ? "" : $"{Path.GetFileName(file)}:{line} ";
        var what = string.IsNullOrEmpty(function) ? "" : $"({function}) ";
        var why = error != 0 ? $" [error {error}]" : "";
        return SoundPrefix + where + what + (message ?? string.Empty).TrimEnd('\n') + why;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* message)
    {
        try
        {
            Log.Debug(SoundLineOf(
                Marshal.PtrToStringUTF8((nint)file), line, Marshal.PtrToStringUTF8((nint)function), error, Marshal.PtrToStringUTF8((nint)message)));
        }
        catch (Exception)
        {
            // As above: the native caller must not see it fail.
        }
    }
}
