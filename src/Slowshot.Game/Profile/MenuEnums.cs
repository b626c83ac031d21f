namespace Slowshot.Game.Profile;

/// <summary>The two balances; their names are the wallet's keys.</summary>
public enum Currency
{
    Coins = 0,
    Diamonds = 1,
}

/// <summary>The menu screens.</summary>
public enum MenueScreenType
{
    GameplayScreen = 0,
    ShopScreen = 1,
    OptionsScreen = 2,
    MainGearScreen = 3,
    WeaponSelectionScreen = 4,
    WeaponUpgradeScreen = 5,
    ItemSelectionScreen = 6,
    ChapterSelectionScreen = 7,
    UnKnown = 8,
    SeeAllDinos = 9,
    LevelSelectionScreenCampaign = 10,
    MultiplayerMatchMakingScreen = 11,
    LevelSelectionScreenZombie = 12,
}

/// <summary>The shop's tabs.</summary>
public enum ShopScreenType
{
    Gold = 0,
    Diamonds = 1,
    Weapons = 2,
    GiftPacks = 3,
    FreeStuff = 4,
}
