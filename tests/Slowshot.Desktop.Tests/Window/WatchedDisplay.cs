using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slowshot.Desktop.Tests;

/// <summary>
/// A virtual X server of the test's own, watched from the start: every top-level window a client creates
/// there, every size it is given and when it is shown (mapped, what a player would see) is seen. No other
/// test's windows share it.
/// </summary>
internal sealed partial class WatchedDisplay : IDisposable
{
    private const long SubstructureNotifyMask = 1L << 19;
    private const int CreateNotify = 16;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;

    // One XEvent: a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly Process _server;
    private readonly IntPtr _connection;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);
    private readonly Dictionary<long, (int Width, int Height)> _sizeNow = [];
    private readonly List<(long Window, int Width, int Height)> _shown = [];
    private readonly List<(long Window, int Width, int Height)> _sizedWhileShown = [];

    private WatchedDisplay(Process server, string name, IntPtr connection)
    {
        _server = server;
        Name = name;
        _connection = connection;
        XSelectInput(connection, XDefaultRootWindow(connection), SubstructureNotifyMask);
        XSync(connection, 0);
    }

    /// <summary>Why a display of the test's own cannot be had here (no Xvfb), or null.</summary>
    public static string? Missing => FindServer() is null ? "Xvfb is not installed: these window checks start an X server of their own." : null;

    /// <summary>What DISPLAY names it.</summary>
    public string Name { get; }

    /// <summary>Starts a server of <paramref name="width"/>×<paramref name="height"/> on a free display number and watches it.</summary>
    public static WatchedDisplay Start(int width, int height)
    {
        var start = new ProcessStartInfo(FindServer()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display number and writes it on its standard output once it listens.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24" })
        {
            start.ArgumentList.Add(a);
        }
        var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        var name = ":" + number?.Trim();
        var connection = number is null ? IntPtr.Zero : XOpenDisplay(name);
        if (connection == IntPtr.Zero)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"The test's own X server did not answer on '{name}'.");
        }
        return new WatchedDisplay(server, name, connection);
    }

    /// <summary>
    /// The windows shown so far, with the size each had when it was shown (helper windows of 1×1 left out);
    /// a window made hidden and never shown is not among them.
    /// </summary>
    public IReadOnlyList<(long Window, int Width, int Height)> Shown
    {
        get
        {
            Drain();
            return _shown.Where(static w => w.Width > 1 || w.Height > 1).ToList();
        }
    }

    /// <summary>Every size given to <paramref name="window"/> once it was shown.</summary>
    public IReadOnlyList<(int Width, int Height)> SizesOf(long window)
    {
        Drain();
        return _sizedWhileShown.Where(w => w.Window == window).Select(static w => (w.Width, w.Height)).ToList();
    }

    private void Drain()
    {
        XSync(_connection, 0);
        while (XPending(_connection) > 0)
        {
            XNextEvent(_connection, _event);
            var type = Marshal.ReadInt32(_event);
            // All three events: type, serial, send_event, display, parent/event, window, ...
            var window = Marshal.ReadInt64(_event, 40);
            if (type is CreateNotify or ConfigureNotify)
            {
                // ... x, y, width, height.
                var size = (Marshal.ReadInt32(_event, 56), Marshal.ReadInt32(_event, 60));
                _sizeNow[window] = size;
                if (type == ConfigureNotify && _shown.Any(w => w.Window == window))
                {
                    _sizedWhileShown.Add((window, size.Item1, size.Item2));
                }
            }
            else if (type == MapNotify && _sizeNow.TryGetValue(window, out var shownAt))
            {
                _shown.Add((window, shownAt.Width, shownAt.Height));
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_connection);
        Marshal.FreeHGlobal(_event);
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private static string? FindServer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(static folder => Path.Combine(folder, "Xvfb"))
            .FirstOrDefault(File.Exists);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial long XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, long window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>A table of checks on a watched X server of the test's own: skipped, saying why, where Xvfb is missing.</summary>
public sealed class WatchedDisplayTheoryAttribute : TheoryAttribute
{
    public WatchedDisplayTheoryAttribute() => Skip = WatchedDisplay.Missing;
}
