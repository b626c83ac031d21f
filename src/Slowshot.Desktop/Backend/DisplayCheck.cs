namespace Slowshot.Desktop.Backend;

/// <summary>
/// Says whether a window can be opened at all. Without a display server the window library crashes the
/// process instead of failing, so this runs before any window call.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise what to do instead, for the player to read.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return "Slowshot cannot open a window: no display was found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
            "Run with --headless to play without a window, or start it under a virtual display, for example: " +
            "xvfb-run -a -s \"-screen 0 1280x720x24\" slowshot --scene Showroom --frames 60";
    }
}
