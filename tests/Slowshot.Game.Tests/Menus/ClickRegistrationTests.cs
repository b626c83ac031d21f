/*
 * Checks that reopening a screen does not pile up click actions on its buttons. The screen is
 * opened and left three times, then one press must move the sound manager's source index by
 * exactly one, and one more reopening must leave the listener count unchanged.
 */
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public sealed class ClickRegistrationTests
{
    [Theory]
    [InlineData(MenueScreenType.LevelSelectionScreenCampaign, "Level-1")]
    [InlineData(MenueScreenType.WeaponSelectionScreen, "AUGA3-Btn")]
    [InlineData(MenueScreenType.GameplayScreen, "Zombie")]
    [InlineData(MenueScreenType.ShopScreen, "DIAMONDS")]
    public void ReopenedScreen_RunsEachClickActionOnce(MenueScreenType screen, string buttonName)
    {
        using var menu = new MenuScene().Open();
        var button = menu.AllButtons(screen).First(b => b.Name == buttonName);
        for (var i = 0; i < 3; i++)
        {
            menu.Stack.OpenNewScreen(screen);
            menu.Settle(2);
            // The screen in between must differ from the one under test, or nothing would be left
            // and reopened; the shop's own case therefore goes to the gameplay screen.
            menu.Stack.OpenNewScreen(MenueScreenType.ShopScreen == screen ? MenueScreenType.GameplayScreen : MenueScreenType.ShopScreen);
            menu.Settle(2);
        }
        menu.Stack.OpenNewScreen(screen);
        menu.Settle(2);
        var listeners = button.OnClick.Count;
        var sounds = SoundsManager.instance!.currentPooledSource;
        button.Press();
        Assert.Equal(sounds + 1, SoundsManager.instance.currentPooledSource);

        menu.Stack.OpenNewScreen(MenueScreenType.ShopScreen == screen ? MenueScreenType.GameplayScreen : MenueScreenType.ShopScreen);
        menu.Settle(2);
        menu.Stack.OpenNewScreen(screen);
        menu.Settle(2);
        Assert.Equal(listeners, button.OnClick.Count);
    }
}
