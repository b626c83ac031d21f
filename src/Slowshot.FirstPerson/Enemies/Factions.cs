namespace Slowshot.FirstPerson;

/// <summary>
/// Sides of the fight. A character attacks characters of any other faction; the player and the
/// player's companions are always faction 1.
/// </summary>
public static class Factions
{
    /// <summary>The player's side.</summary>
    public const int Player = 1;

    /// <summary>The side enemy soldiers are on unless a scene says otherwise.</summary>
    public const int Enemy = 2;
}
