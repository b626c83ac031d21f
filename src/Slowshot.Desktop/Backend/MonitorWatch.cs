using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The size of the monitor the window is on. Asking the window system which monitor that is costs a
/// round trip to the display server (most of a millisecond under a virtual display), so it is asked only
/// when the answer may have changed: at the first frame, when the window is resized or goes in or out of
/// full screen, and when it gets the focus back (after the player moved it, or the monitors changed).
/// </summary>
internal sealed class MonitorWatch
{
    private int _width = -1;
    private int _height = -1;
    private int _windowWidth;
    private int _windowHeight;
    private bool _fullscreen;
    private bool _focused = true;

    /// <summary>How many times the window system was asked, for tests and diagnostics.</summary>
    public int Reads { get; private set; }

    /// <summary>The monitor's size in pixels, read again only when something that could change it happened.</summary>
    public (int Width, int Height) Current()
    {
        var windowWidth = GetScreenWidth();
        var windowHeight = GetScreenHeight();
        var fullscreen = IsWindowFullscreen();
        var focused = IsWindowFocused();
        if (_width < 0 || IsWindowResized() || windowWidth != _windowWidth || windowHeight != _windowHeight || fullscreen != _fullscreen || (focused && !_focused))
        {
            var monitor = GetCurrentMonitor();
            _width = GetMonitorWidth(monitor);
            _height = GetMonitorHeight(monitor);
            Reads++;
        }
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _fullscreen = fullscreen;
        _focused = focused;
        return (_width, _height);
    }
}
