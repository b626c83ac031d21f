using System.Globalization;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// A mode's way through its levels: the level to play next and how far the player has come. Levels
/// open one after the other within their mode (a win opens its next level), so the next level is the
/// first open level not yet won, in level order.
/// </summary>
public static class ModeProgress
{
    /// <summary>
    /// The first open level not yet won; when every open level is won, the last open one (to replay);
    /// none when no level of the mode is open.
    /// </summary>
    public static LevelDataFile? NextLevel(IReadOnlyList<LevelDataFile> levels)
    {
        LevelDataFile? lastOpen = null;
        foreach (var level in InOrder(levels))
        {
            if (!level.IsUnlocked())
            {
                continue;
            }
            if (!level.HasAlreadyPlayed())
            {
                return level;
            }
            lastOpen = level;
        }
        return lastOpen;
    }

    /// <summary>Levels of the mode won so far.</summary>
    public static int Won(IReadOnlyList<LevelDataFile> levels)
    {
        var won = 0;
        foreach (var level in levels)
        {
            if (level.HasAlreadyPlayed())
            {
                won++;
            }
        }
        return won;
    }

    /// <summary>What a mode's entry says: "Level 3 of 6", "All 6 won", or that nothing is open yet.</summary>
    public static string Describe(IReadOnlyList<LevelDataFile> levels)
    {
        var count = levels.Count.ToString(CultureInfo.InvariantCulture);
        if (levels.Count > 0 && Won(levels) == levels.Count)
        {
            return "All " + count + " won";
        }
        var next = NextLevel(levels);
        return next is null ? "Locked" : "Level " + next.levelNo.ToString(CultureInfo.InvariantCulture) + " of " + count;
    }

    private static List<LevelDataFile> InOrder(IReadOnlyList<LevelDataFile> levels)
    {
        var sorted = new List<LevelDataFile>(levels);
        sorted.Sort(static (a, b) => a.levelNo.CompareTo(b.levelNo));
        return sorted;
    }
}
