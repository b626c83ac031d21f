using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Slowshot";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Resizable { get; init; } = true;
}

/// <summary>The desktop window: opened once a display is known to be there, closed on dispose.</summary>
public sealed class GameWindow : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _untold;
    private bool _open;

    private GameWindow(WindowSettings settings, List<(LogLevel, string)> untold)
    {
        _open = true;
        Settings = settings;
        _untold = untold;
    }

    /// <summary>What the window was opened with.</summary>
    public WindowSettings Settings { get; }

    /// <summary>Opens the window, or returns null with a message for the player (no display, no OpenGL).</summary>
    public static GameWindow? Open(WindowSettings settings, out string? problem)
    {
        var window = OpenUntold(settings, out problem);
        // Also when it did not open: the window library's lines say why.
        RaylibLog.WriteHeld();
        window?.TellLog();
        return window;
    }

    /// <summary>
    /// Opens the window as <see cref="Open"/> does, but keeps the lines it has for the log until
    /// <see cref="TellLog"/>: a window opened before the log is. A <paramref name="hidden"/> window is made
    /// but not shown (see <see cref="Show"/>); it cannot be full screen, which takes the screen at once.
    /// </summary>
    public static GameWindow? OpenUntold(WindowSettings settings, out string? problem, bool hidden = false)
    {
        problem = DisplayCheck.ProblemForTheWindow();
        if (problem is not null)
        {
            return null;
        }
        if (settings.Width < 64 || settings.Height < 64)
        {
            problem = $"The window must be at least 64x64 pixels, not {settings.Width}x{settings.Height}.";
            return null;
        }
        // The window library's own lines go into the game's log (information lines into the file only).
        RaylibLog.Install();
        var flags = (ConfigFlags)0;
        if (settings.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (settings.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }
        else if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        SetConfigFlags(flags);
        // Before the window exists the window library cannot name the monitor; the X screen the display
        // check reached is the best guess (nothing is known on Wayland, where the ceiling holds).
        var screen = SystemDisplayProbe.Instance.ScreenSize;
        var (askedWidth, askedHeight) = WindowSizeLimit.Clamp(settings.Width, settings.Height, screen.Width, screen.Height);
        InitWindow(askedWidth, askedHeight, settings.Title);
        DisplayCheck.ReleaseConnection();
        if (!IsWindowReady())
        {
            problem = "The window could not be opened (OpenGL 3.3 is needed). Run with --headless to play without a window.";
            return null;
        }
        // Esc pauses the game; it must not close the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowSizeLimit.MinWidth, WindowSizeLimit.MinHeight);
        // Only now is the monitor known: a window asked larger than it is brought down to its size.
        var monitor = GetCurrentMonitor();
        var (width, height) = WindowSizeLimit.Clamp(GetScreenWidth(), GetScreenHeight(), GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (!settings.Fullscreen && (width != GetScreenWidth() || height != GetScreenHeight()))
        {
            SetWindowSize(width, height);
        }
        var untold = new List<(LogLevel, string)>(2);
        if (!settings.Fullscreen && (width < settings.Width || height < settings.Height))
        {
            untold.Add((LogLevel.Warning, $"The window asked for {settings.Width}x{settings.Height} is larger than the screen; it opens at {width}x{height}."));
        }
        var (drawnWidth, drawnHeight) = SizeToBeDrawn(settings.Fullscreen);
        untold.Add((LogLevel.Info, $"Window open: {drawnWidth}x{drawnHeight}{(settings.Fullscreen ? " fullscreen" : string.Empty)}"));
        return new GameWindow(settings, untold);
    }

    /// <summary>Shows a window opened hidden, at the size it was given; nothing for one already shown.</summary>
    public void Show()
    {
        if (_open && IsWindowState(ConfigFlags.HiddenWindow))
        {
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Writes the lines the opening has for the log (once).</summary>
    public void TellLog()
    {
        RaylibLog.WriteHeld();
        foreach (var (level, text) in _untold)
        {
            Log.Write(level, text);
        }
        _untold.Clear();
    }

    public int Width => DrawnWidth;

    public int Height => DrawnHeight;

    /// <summary>
    /// The pixels the game draws on and reads the pointer in. In a window they are the window's size. Full
    /// screen on a monitor without a video mode of the asked size (a virtual screen, or one that cannot
    /// change modes), the window library fills the monitor: drawing and the pointer then work in the
    /// monitor's pixels while its screen size stays the asked one, so the scene, the interface and the
    /// pointer all go by the drawn size. (On macOS the window library counts the render size in the
    /// display's scale, which a window without high-density pixels does not draw at; there the screen
    /// size stands.)
    /// </summary>
    public static int DrawnWidth => OperatingSystem.IsMacOS() ? GetScreenWidth() : GetRenderWidth();

    /// <inheritdoc cref="DrawnWidth"/>
    public static int DrawnHeight => OperatingSystem.IsMacOS() ? GetScreenHeight() : GetRenderHeight();

    /// <summary>
    /// The size the game draws at from the next frame on, for what is said about the window (the log's
    /// lines). A window filling the monitor (full screen, or borderless) is drawn at the monitor's video
    /// mode, which may not be the size asked for, and a plain window at its own size. The window library
    /// hears of the size it got only with later window events, so the drawn size would still name the
    /// old one right after the window opens or changes mode.
    /// </summary>
    public static (int Width, int Height) SizeToBeDrawn(bool fillsTheMonitor)
    {
        if (OperatingSystem.IsMacOS())
        {
            return (DrawnWidth, DrawnHeight);
        }
        if (!fillsTheMonitor)
        {
            return (GetScreenWidth(), GetScreenHeight());
        }
        var monitor = GetCurrentMonitor();
        return (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
    }

    public bool CloseRequested => WindowShouldClose();

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        CloseWindow();
    }
}
