namespace Slowshot.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives log lines: a file, the console, a test capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>A sink that keeps every line in memory, for tests and the in-game console.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in _entries)
        {
            if (e.Message == message && (level is null || e.Level == level))
            {
                return true;
            }
        }
        return false;
    }

    public int Count(string message)
    {
        var n = 0;
        foreach (var e in _entries)
        {
            if (e.Message == message)
            {
                n++;
            }
        }
        return n;
    }

    public void Clear() => _entries.Clear();
}

/// <summary>
/// Writes lines as "[level] message" to a text writer (stdout, stderr or a file), optionally after a prefix
/// of the wall time and the frame number ("00:41:12.345 f1234 [info] message"); the message is never changed.
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owns;

    public TextLogSink(TextWriter writer, bool ownsWriter = false, string? name = null)
    {
        _writer = writer;
        _owns = ownsWriter;
        Name = name ?? "the log";
    }

    /// <summary>Where the lines go, in words ("standard error", "the log file '/tmp/x.log'").</summary>
    public string Name { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>When set, each line starts with the wall time of this clock.</summary>
    public Func<DateTime>? WallClock { get; set; }

    /// <summary>When set, each line carries the number of the frame being run.</summary>
    public Func<long>? FrameNumber { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        if (WallClock is { } clock)
        {
            _writer.Write(clock().ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (FrameNumber is { } frame)
        {
            _writer.Write('f');
            _writer.Write(frame().ToString(System.Globalization.CultureInfo.InvariantCulture));
            _writer.Write(' ');
        }
        _writer.Write('[');
        _writer.Write(LevelName(level));
        _writer.Write("] ");
        _writer.WriteLine(message);
        _writer.Flush();
    }

    /// <summary>Closes an owned writer; a writer that can no longer be flushed is let go without a fuss.</summary>
    public void Dispose()
    {
        if (!_owns)
        {
            return;
        }
        try
        {
            _writer.Dispose();
        }
        catch (Exception ex) when (Log.IsOutputFault(ex))
        {
            // What could not be written was reported when it first failed.
        }
    }

    public override string ToString() => Name;

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>
/// The engine log. The game's diagnostic lines are written exactly as given; sinks are per thread so
/// that parallel tests each see their own lines.
/// </summary>
public static class Log
{
    [ThreadStatic] private static List<ILogSink>? _sinks;
    [ThreadStatic] private static bool _muted;
    private static readonly List<ILogSink> _processSinks = new();
    private static readonly Lock _gate = new();

    /// <summary>Adds a sink for lines written on this thread (a game host, a test).</summary>
    public static void AddSink(ILogSink sink) => (_sinks ??= new List<ILogSink>()).Add(sink);

    public static void RemoveSink(ILogSink sink) => _sinks?.Remove(sink);

    /// <summary>Adds a sink that hears lines from every thread (the executable's log file).</summary>
    public static void AddProcessSink(ILogSink sink)
    {
        lock (_gate)
        {
            _processSinks.Add(sink);
        }
    }

    public static void RemoveProcessSink(ILogSink sink)
    {
        lock (_gate)
        {
            _processSinks.Remove(sink);
        }
    }

    /// <summary>
    /// Whether a line written now on this thread would reach any sink. A line built only to be written
    /// (a routine note in the middle of play) can be left unbuilt when nobody listens.
    /// </summary>
    public static bool IsHeard => !_muted && (_sinks is { Count: > 0 } || _processSinks.Count > 0);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>The normal diagnostic level.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Silences every line written on this thread until the returned handle is disposed: for work done
    /// only to prepare (a scene built in a world nobody sees), whose lines would read as the game's own.
    /// </summary>
    public static IDisposable MuteThisThread()
    {
        var was = _muted;
        _muted = true;
        return new MuteScope(was);
    }

    public static void Write(LogLevel level, string message)
    {
        if (_muted)
        {
            return;
        }
        var sinks = _sinks;
        if (sinks is not null)
        {
            WriteTo(sinks, level, message);
        }
        if (_processSinks.Count > 0)
        {
            lock (_gate)
            {
                WriteTo(_processSinks, level, message);
            }
        }
    }

    /// <summary>True for the faults of a place that cannot take more lines (a full disk, a closed stream).</summary>
    public static bool IsOutputFault(Exception ex) =>
        ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException;

    /// <summary>
    /// Writes to every sink. A sink that fails is dropped, and the others say so once: the log never takes
    /// the game down, and goes on with what still works.
    /// </summary>
    private static void WriteTo(List<ILogSink> sinks, LogLevel level, string message)
    {
        List<(ILogSink Sink, Exception Fault)>? failed = null;
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (Exception ex) when (IsOutputFault(ex))
            {
                (failed ??= new()).Add((sinks[i], ex));
            }
        }
        if (failed is null)
        {
            return;
        }
        foreach (var (sink, _) in failed)
        {
            sinks.Remove(sink);
        }
        foreach (var (sink, fault) in failed)
        {
            WriteTo(sinks, LogLevel.Warning, $"Logging to {sink} failed ({fault.Message}); the game goes on without it.");
        }
    }

    private sealed class MuteScope(bool was) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                _muted = was;
            }
        }
    }
}
