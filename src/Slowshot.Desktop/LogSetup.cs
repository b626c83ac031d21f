using System.Globalization;
using Slowshot.Engine;

namespace Slowshot.Desktop;

/// <summary>
/// Where the log goes. Warnings and errors always to standard error; every line, with its wall time and
/// frame number, to a file: the run's own log under the state folder (the last ten are kept), or the file
/// --log names, or standard output with "--log -" (the run's own log is still written then).
/// </summary>
internal sealed class LogSetup : IDisposable
{
    /// <summary>How many runs' logs the logs folder keeps.</summary>
    public const int KeptRunLogs = 10;

    private const string RunLogPrefix = "slowshot-";
    private const string RunLogExtension = ".log";

    private readonly List<ILogSink> _sinks = new();
    private readonly List<TextLogSink> _stamped = new();

    private LogSetup()
    {
    }

    /// <summary>The file this run's full log is written to; null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Opens the log. A --log file that cannot be opened is a refusal (<paramref name="problem"/>); a run log
    /// that cannot be written under the state folder is only a warning, and the run goes on without it.
    /// </summary>
    public static LogSetup Open(string? logPath, string logsFolder, Func<DateTime> clock, out string? problem)
    {
        problem = null;
        var setup = new LogSetup();
        if (logPath == "-")
        {
            // Everything goes to standard output; standard error would only repeat the warnings.
            setup.Add(new TextLogSink(Console.Out, name: "standard output"), stamped: true, clock);
        }
        else
        {
            setup.Add(new TextLogSink(Console.Error, name: "standard error") { MinimumLevel = LogLevel.Warning }, stamped: false, clock);
        }
        if (NamesAFile(logPath))
        {
            try
            {
                var full = Path.GetFullPath(logPath);
                var writer = OpenWriter(full, FileMode.Append);
                setup.FilePath = full;
                setup.Add(new TextLogSink(writer, ownsWriter: true, name: $"the log file '{full}'"), stamped: true, clock);
            }
            catch (Exception ex) when (Log.IsOutputFault(ex) || ex is ArgumentException)
            {
                problem = $"Cannot write the log to '{logPath}': {ex.Message}";
            }
            return setup;
        }
        try
        {
            var full = CreateRunLog(logsFolder, clock(), out var writer);
            setup.FilePath = full;
            setup.Add(new TextLogSink(writer, ownsWriter: true, name: $"the log file '{full}'"), stamped: true, clock);
            PruneRunLogs(logsFolder, keep: full);
        }
        catch (Exception ex) when (Log.IsOutputFault(ex) || ex is ArgumentException)
        {
            Log.Warning($"Cannot write this run's log under '{logsFolder}' ({ex.Message}); the game goes on without a log file.");
        }
        return setup;
    }

    /// <summary>
    /// True when the log goes to a file named on the command line: the only log that can refuse a start
    /// (see <see cref="Open"/>); the run's own log and standard output never do.
    /// </summary>
    public static bool NamesAFile([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? logPath) => !string.IsNullOrEmpty(logPath) && logPath != "-";

    /// <summary>From now on each file line carries the number of the frame the world is running.</summary>
    public void FollowFrames(Func<long> frameNumber)
    {
        foreach (var s in _stamped)
        {
            s.FrameNumber = frameNumber;
        }
    }

    /// <summary>A message for the player that stops the start: plainly on standard error, and into the log file.</summary>
    public void Refuse(string message)
    {
        foreach (var s in _stamped)
        {
            try
            {
                s.Write(LogLevel.Error, message);
            }
            catch (Exception ex) when (Log.IsOutputFault(ex))
            {
                // The start stops anyway; standard error below is the message's other way out.
            }
        }
        SafeConsole.Error.WriteLine(message);
    }

    public void Dispose()
    {
        foreach (var s in _sinks)
        {
            Log.RemoveProcessSink(s);
            (s as IDisposable)?.Dispose();
        }
        _sinks.Clear();
        _stamped.Clear();
    }

    /// <summary>Run logs in <paramref name="folder"/>, oldest first.</summary>
    internal static List<string> RunLogsOldestFirst(string folder)
    {
        var files = new List<(DateTime Written, string Path)>();
        foreach (var f in Directory.EnumerateFiles(folder, RunLogPrefix + "*" + RunLogExtension))
        {
            files.Add((File.GetLastWriteTimeUtc(f), f));
        }
        files.Sort((a, b) => a.Written != b.Written ? a.Written.CompareTo(b.Written) : string.CompareOrdinal(a.Path, b.Path));
        return files.ConvertAll(f => f.Path);
    }

    /// <summary>Removes the oldest run logs past the last <see cref="KeptRunLogs"/>, never <paramref name="keep"/>.</summary>
    internal static void PruneRunLogs(string folder, string keep)
    {
        var logs = RunLogsOldestFirst(folder);
        logs.Remove(keep);
        for (var i = 0; i < logs.Count - (KeptRunLogs - 1); i++)
        {
            try
            {
                File.Delete(logs[i]);
            }
            catch (Exception ex) when (Log.IsOutputFault(ex))
            {
                // An old log that cannot go is left; the next run tries again.
            }
        }
    }

    /// <summary>A new file named by the run's start, never one that already exists.</summary>
    private static string CreateRunLog(string folder, DateTime start, out StreamWriter writer)
    {
        var stamp = start.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var i = 1; ; i++)
        {
            var name = i == 1 ? $"{RunLogPrefix}{stamp}{RunLogExtension}" : $"{RunLogPrefix}{stamp}-{i}{RunLogExtension}";
            var full = Path.Combine(folder, name);
            try
            {
                writer = OpenWriter(full, FileMode.CreateNew);
                return full;
            }
            catch (IOException) when (File.Exists(full) && i < 100)
            {
                // Another run started in the same second.
            }
        }
    }

    private static StreamWriter OpenWriter(string full, FileMode mode)
    {
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        return new StreamWriter(new FileStream(full, mode, FileAccess.Write, FileShare.Read));
    }

    private void Add(TextLogSink sink, bool stamped, Func<DateTime> clock)
    {
        if (stamped)
        {
            sink.WallClock = clock;
            sink.FrameNumber = static () => 0;
            _stamped.Add(sink);
        }
        _sinks.Add(sink);
        Log.AddProcessSink(sink);
    }
}
