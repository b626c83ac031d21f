namespace Slowshot.Game.Profile;

/// <summary>Wishes a mission leaves for the menu scene; they live as long as the process.</summary>
public static class GameUtils
{
    public static bool openSpecialScreenRequest;
    public static MenueScreenType specialScreeToOpen = MenueScreenType.UnKnown;
    public static ShopScreenType prioritzeShopPanel = ShopScreenType.Gold;

    /// <summary>Back to the values of a fresh process (tests, a new game session).</summary>
    public static void Reset()
    {
        openSpecialScreenRequest = false;
        specialScreeToOpen = MenueScreenType.UnKnown;
        prioritzeShopPanel = ShopScreenType.Gold;
    }
}
