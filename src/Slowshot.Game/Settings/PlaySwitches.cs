using Slowshot.Engine;

namespace Slowshot.Game.Settings;

/// <summary>
/// The switches the player's settings turn for the whole of a running game: kill replays, auto-shoot
/// and the colour-safe palette. One set per world, starting with replays and auto-shoot on and the
/// standard palette, until the settings are read.
/// </summary>
public sealed class PlaySwitches
{
    public bool KillReplays { get; set; } = true;

    public bool AutoShoot { get; set; } = true;

    public bool ColourSafe { get; set; }

    /// <summary>The running world's switches.</summary>
    public static PlaySwitches Current => WorldServices.CurrentOrAdd<PlaySwitches>();
}
