namespace Slowshot.Game.Combat;

/// <summary>The two sides of the bot match; a side's name and "Path" make its route-counter key.</summary>
public enum Group
{
    Companion = 0,
    Npc = 1,
}
