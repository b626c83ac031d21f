using Slowshot.Game.Settings;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Holds a window's size to the monitor it opens on: a size larger than the screen (a hand-edited
/// settings file, a command line asking for 16384x16384) would be drawn at a crawl with gigabytes of
/// buffers and never be seen whole. Where the monitor's size is unknown the ceiling is an 8K screen.
/// </summary>
public static class WindowSizeLimit
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    /// <param name="monitorWidth">The monitor's width in pixels; 0 or less when unknown.</param>
    /// <param name="monitorHeight">The monitor's height in pixels; 0 or less when unknown.</param>
    public static (int Width, int Height) Clamp(int width, int height, int monitorWidth, int monitorHeight)
    {
        var maxWidth = monitorWidth > 0 ? Math.Min(monitorWidth, GameSettings.MaxWindowWidth) : GameSettings.MaxWindowWidth;
        var maxHeight = monitorHeight > 0 ? Math.Min(monitorHeight, GameSettings.MaxWindowHeight) : GameSettings.MaxWindowHeight;
        return (Math.Clamp(width, Math.Min(MinWidth, maxWidth), maxWidth), Math.Clamp(height, Math.Min(MinHeight, maxHeight), maxHeight));
    }
}
