using Slowshot.Engine;

namespace Slowshot.Game.Profile;

/// <summary>
/// Wishes a mission leaves for the menu scene; they survive scene changes and last as long as the
/// game runs. Each running game (a world: the window's, or a test's) has its own set, so games
/// played side by side in tests never see each other's wishes.
/// </summary>
public static class GameUtils
{
    public static bool openSpecialScreenRequest
    {
        get => Current.OpenRequest;
        set => Current.OpenRequest = value;
    }

    public static MenueScreenType specialScreeToOpen
    {
        get => Current.Screen;
        set => Current.Screen = value;
    }

    public static ShopScreenType prioritzeShopPanel
    {
        get => Current.ShopTab;
        set => Current.ShopTab = value;
    }

    private static Flags Current => WorldServices.CurrentOrAdd<Flags>();

    private sealed class Flags
    {
        public bool OpenRequest { get; set; }

        public MenueScreenType Screen { get; set; } = MenueScreenType.UnKnown;

        public ShopScreenType ShopTab { get; set; } = ShopScreenType.Gold;
    }
}
