using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Slowshot.Desktop.Backend;

/// <summary>Asks a display server whether it answers, without opening a window.</summary>
public interface IDisplayProbe
{
    /// <summary>True when the X server named by <paramref name="display"/> (a DISPLAY value) accepts a connection.</summary>
    bool XServerAnswers(string display);

    /// <summary>True when the Wayland compositor's socket at <paramref name="socketPath"/> accepts a connection.</summary>
    bool WaylandAnswers(string socketPath);
}

/// <summary>
/// Says whether a window can be opened at all. Without a reachable display server the window library
/// crashes the process instead of failing (a missing DISPLAY and a DISPLAY whose server is gone alike),
/// so this runs before any window call and connects to the server itself.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise what to do instead, for the player to read.</summary>
    public static string? Problem(Func<string, string?>? environment = null, IDisplayProbe? probe = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        probe ??= SystemDisplayProbe.Instance;
        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        var hasX = !string.IsNullOrEmpty(display);
        var hasWayland = !string.IsNullOrEmpty(wayland);
        if (hasX && probe.XServerAnswers(display!))
        {
            return null;
        }
        if (hasWayland && probe.WaylandAnswers(WaylandSocket(wayland!, environment("XDG_RUNTIME_DIR"))))
        {
            return null;
        }

        var found = (hasX, hasWayland) switch
        {
            (false, false) => "no display was found (neither DISPLAY nor WAYLAND_DISPLAY is set)",
            (true, false) => $"no display was found (DISPLAY is {display}, but no display server answers there)",
            (false, true) => $"no display was found (WAYLAND_DISPLAY is {wayland}, but no compositor answers there)",
            _ => $"no display was found (neither DISPLAY {display} nor WAYLAND_DISPLAY {wayland} answers)",
        };
        return $"Slowshot cannot open a window: {found}. " +
            "Run with --headless to play without a window, or start it under a virtual display, for example: " +
            "xvfb-run -a -s \"-screen 0 1280x720x24\" slowshot --scene Showroom --frames 60";
    }

    /// <summary>
    /// Announces the display's check (made by <see cref="CheckEarly"/>), for a run that will open a window:
    /// the start's own checks (<see cref="ProblemForTheWindow"/>), on any thread, take that answer up
    /// instead of checking again.
    /// </summary>
    public static void StartEarly()
    {
        if (_early is not null)
        {
            return;
        }
        _answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _early = _answer.Task;
    }

    /// <summary>
    /// The check <see cref="StartEarly"/> announced, made on this thread unless another has begun it, and
    /// behind it the graphics driver's start (see <see cref="SystemDisplayProbe.PrepareGraphicsDriver"/>)
    /// on a thread of its own.
    /// The driver's start is the longest wait before the window, so it begins as soon as the display has
    /// answered; the window need not wait for it: opened while the driver is still starting, it finds
    /// whatever is done.
    /// </summary>
    public static void CheckEarly()
    {
        if (Interlocked.Exchange(ref _answer, null) is not { } answer)
        {
            return;
        }
        string? problem;
        try
        {
            problem = Problem();
        }
        catch (Exception ex)
        {
            answer.SetException(ex);
            throw;
        }
        if (problem is null)
        {
            // Begun before the answer is given: whoever takes the answer up and then lets the check's
            // connection go (see ReleaseConnection) must find the driver's start to wait for.
            _driver = Task.Factory.StartNew(
                static () => SystemDisplayProbe.Instance.PrepareGraphicsDriver(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        answer.SetResult(problem);
    }

    /// <summary>
    /// The answer of the check <see cref="StartEarly"/> announced: made here if no thread has begun it yet
    /// (see <see cref="CheckEarly"/>), else waited for; without one announced, the check made now.
    /// </summary>
    public static string? ProblemForTheWindow()
    {
        CheckEarly();
        return _early is { } early ? early.GetAwaiter().GetResult() : Problem();
    }

    /// <summary>
    /// Closes the connection the check kept open, once the window holds its own: after the driver's
    /// start begun on it, if one was, has finished.
    /// </summary>
    public static void ReleaseConnection()
    {
        _driver?.Wait();
        SystemDisplayProbe.Instance.Release();
    }

    /// <summary>Waits for the check <see cref="StartEarly"/> began and the driver's start behind it (the process must not end while the driver is halfway started).</summary>
    public static void FinishEarly()
    {
        _early?.Wait();
        _driver?.Wait();
    }

    private static Task<string?>? _early;
    private static TaskCompletionSource<string?>? _answer;
    private static Task? _driver;

    /// <summary>Where a WAYLAND_DISPLAY value points: an absolute path as it is, else a name in the runtime folder.</summary>
    internal static string WaylandSocket(string wayland, string? runtimeFolder) =>
        Path.IsPathRooted(wayland) || string.IsNullOrEmpty(runtimeFolder) ? wayland : Path.Combine(runtimeFolder, wayland);
}

/// <summary>Connects to the real servers: libX11 for X, the compositor's socket for Wayland.</summary>
internal sealed partial class SystemDisplayProbe : IDisplayProbe
{
    public static readonly SystemDisplayProbe Instance = new();

    // A remote display that drops packets would hold the start for minutes; past this it counts as gone.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(5);

    // X's TCP displays listen on this port plus the display number.
    private const int XTcpBasePort = 6000;

    // A server that is starting up or briefly swamped refuses a connection now and takes one a moment later.
    private const int Attempts = 3;
    private const int AttemptGapMilliseconds = 200;

    private static bool _threadsReady;

    private IntPtr _connection;
    private string? _connectedTo;

    /// <summary>The size of the X screen last reached, in pixels; (0, 0) before one answers.</summary>
    public (int Width, int Height) ScreenSize { get; private set; }

    public bool XServerAnswers(string display)
    {
        if (_connection != IntPtr.Zero && display == _connectedTo)
        {
            // The connection kept from the last check still stands (see below).
            return true;
        }
        // A remote display is first tried with a plain socket that gives up after a while: the X library
        // itself would wait far longer.
        if (!RemoteHostAnswers(display))
        {
            return false;
        }
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            if (TryConnect(display) is { } connection)
            {
                // Kept open until the window is up: an X server that loses its last client resets, and
                // refuses the window library's connection while it does (a virtual server does this).
                Release();
                _connection = connection.Handle;
                _connectedTo = display;
                ScreenSize = (connection.Width, connection.Height);
                return true;
            }
            if (attempt < Attempts)
            {
                Thread.Sleep(AttemptGapMilliseconds);
            }
        }
        return false;
    }

    /// <summary>False when DISPLAY names a host over TCP ("host:N") that does not take a connection in time.</summary>
    private static bool RemoteHostAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        var host = colon > 0 ? display[..colon] : string.Empty;
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            return true;
        }
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > 59535)
        {
            return true; // not a form this check knows; the X library judges it
        }
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var connect = socket.ConnectAsync(host.Trim('[', ']'), XTcpBasePort + n);
            return connect.Wait(_patience) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Closes the connection the check kept open; call once the window holds its own.</summary>
    public void Release()
    {
        if (_connection != IntPtr.Zero)
        {
            _ = XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
            _connectedTo = null;
        }
    }

    /// <summary>
    /// Has the OpenGL library set itself up for the X display the check reached: it loads the display's
    /// graphics driver (for a software renderer, a compiler as large as the rest of the game), which the
    /// window's start would otherwise do itself. Done ahead, on a worker thread while the command line is
    /// read, the window opens that much sooner. Without an OpenGL library nothing happens here, and the
    /// window's start says what is wrong.
    /// </summary>
    public void PrepareGraphicsDriver()
    {
        if (_connection == IntPtr.Zero)
        {
            return;
        }
        try
        {
            // Asking for a screen's extensions is what makes the library pick the screen's driver and start it.
            _ = glXQueryExtensionsString(_connection, XDefaultScreen(_connection));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window's start reports a missing OpenGL.
        }
    }

    private static (IntPtr Handle, int Width, int Height)? TryConnect(string display)
    {
        try
        {
            // The window library turns on the X library's thread support when it starts, and that must be
            // the first call into the X library a process makes: made later, it crashes the window's start.
            // Made here first, the window library's own call finds it done.
            if (!_threadsReady)
            {
                _ = XInitThreads();
                _threadsReady = true;
            }
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return null;
            }
            var screen = XDefaultScreen(handle);
            return (handle, XDisplayWidth(handle, screen), XDisplayHeight(handle, screen));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window library could not use X either.
            return null;
        }
    }

    public bool WaylandAnswers(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
