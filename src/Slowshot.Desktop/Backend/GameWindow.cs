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
    private bool _open;

    private GameWindow()
    {
        _open = true;
    }

    /// <summary>Opens the window, or returns null with a message for the player (no display, no OpenGL).</summary>
    public static GameWindow? Open(WindowSettings settings, out string? problem)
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
        SetConfigFlags(flags);
        // Before the window exists the window library cannot name the monitor; the X screen the display
        // check reached is the best guess (nothing is known on Wayland, where the ceiling holds).
        var screen = SystemDisplayProbe.Instance.ScreenSize;
        var (askedWidth, askedHeight) = WindowSizeLimit.Clamp(settings.Width, settings.Height, screen.Width, screen.Height);
        InitWindow(askedWidth, askedHeight, settings.Title);
        SystemDisplayProbe.Instance.Release();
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
        if (!settings.Fullscreen && (width < settings.Width || height < settings.Height))
        {
            Log.Warning($"The window asked for {settings.Width}x{settings.Height} is larger than the screen; it opens at {width}x{height}.");
        }
        Log.Info($"Window open: {GetScreenWidth()}x{GetScreenHeight()}{(settings.Fullscreen ? " fullscreen" : string.Empty)}");
        return new GameWindow();
    }

    public int Width => GetScreenWidth();

    public int Height => GetScreenHeight();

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
