using Slowshot.Engine;

namespace Slowshot.Desktop;

/// <summary>Where the log goes: warnings and errors always to standard error; everything to --log.</summary>
internal sealed class LogSetup : IDisposable
{
    private readonly List<ILogSink> _sinks = new();

    private LogSetup()
    {
    }

    public static LogSetup Open(string? logPath, out string? problem)
    {
        problem = null;
        var setup = new LogSetup();
        var stderr = new TextLogSink(Console.Error) { MinimumLevel = LogLevel.Warning };
        if (logPath == "-")
        {
            // Everything goes to standard output; standard error would only repeat the warnings.
            setup.Add(new TextLogSink(Console.Out));
            return setup;
        }
        setup.Add(stderr);
        if (string.IsNullOrEmpty(logPath))
        {
            return setup;
        }
        try
        {
            var full = Path.GetFullPath(logPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var writer = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read));
            setup.Add(new TextLogSink(writer, ownsWriter: true));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot write the log to '{logPath}': {ex.Message}";
        }
        return setup;
    }

    public void Dispose()
    {
        foreach (var s in _sinks)
        {
            Log.RemoveProcessSink(s);
            (s as IDisposable)?.Dispose();
        }
        _sinks.Clear();
    }

    private void Add(ILogSink sink)
    {
        _sinks.Add(sink);
        Log.AddProcessSink(sink);
    }
}
