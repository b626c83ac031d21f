namespace Slowshot.Game.Monetisation;

/// <summary>The offers of the main menu; each name is also the offer's profile key.</summary>
public enum OfferId
{
    specialoffer = 0,
    economyoffer = 1,
    UnlockAllLevels = 2,
    UnlockAllWeapons = 3,
    weapon1 = 4,
    weapon2 = 5,
    weapon3 = 6,
    weapon4 = 7,
}
