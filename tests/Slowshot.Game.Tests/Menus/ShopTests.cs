/*
 * Checks the shop's tabs, its gold and diamond bundles and the purchase that removes adverts.
 * OpenShop reaches the shop through the main screen's button, as a player would, and the tests
 * then press buttons inside it. Each purchase is followed from the bundle's record to the wallet
 * and on to the balance text of the main menu controller, so stored and displayed amounts are
 * checked together.
 */
using System.Globalization;
using Slowshot.Engine.UI;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public sealed class ShopTests
{
    private static ShopPanelController Panel(MenuScene menu) => menu.Screen(MenueScreenType.ShopScreen).GetComponent<ShopPanelController>()!;

    /// <summary>
    /// The caller owns the returned menu and must dispose it.
    /// </summary>
    private static MenuScene OpenShop()
    {
        var menu = new MenuScene().Open();
        menu.Press("Shop", MenueScreenType.GameplayScreen);
        menu.Settle();
        return menu;
    }

    [Fact]
    public void Shop_OpensOnGold_WithItsTabHighlighted_AndTheTabsSwitch()
    {
        using var menu = OpenShop();
        var panel = Panel(menu);
        // Screens and tab buttons share one order, gold first and diamonds second, so one position
        // in both lists must be active and highlighted.
        Assert.Equal(new[] { true, false, false, false }, panel.shopScreens.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(new[] { panel.selectionSprite, panel.deselectionSprite, panel.deselectionSprite, panel.deselectionSprite }, panel.selectionButtons.Select(b => b.GetComponent<Image>()!.Sprite));
        menu.Press("DIAMONDS", MenueScreenType.ShopScreen);
        Assert.Equal(new[] { false, true, false, false }, panel.shopScreens.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(new[] { panel.deselectionSprite, panel.selectionSprite, panel.deselectionSprite, panel.deselectionSprite }, panel.selectionButtons.Select(b => b.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void GoldBundle_CreditsItsCoins_AndTheBalanceShowsThemAtOnce()
    {
        using var menu = OpenShop();
        var entry = menu.Screen(MenueScreenType.ShopScreen).GetComponentsInChildren<GoldBundleUI>()[0];
        Assert.Equal("x  " + entry.bundleFile!.rewardedGold.ToString(CultureInfo.InvariantCulture), entry.rewardedGoldText!.Value);
        // Starting from 5 coins shows that a purchase adds to the balance instead of replacing it.
        menu.Records.Wallet.AddCoins(5);
        entry.GetComponentInChildren<Button>()!.Press();
        Assert.Equal(5 + entry.bundleFile.rewardedGold, menu.Records.Wallet.GetCoins());
        Assert.Equal(0, menu.Records.Wallet.GetDiamonds());
        Assert.Equal((5 + entry.bundleFile.rewardedGold).ToString(CultureInfo.InvariantCulture), MainMenueController.instance!.coinsTxt!.Value);
    }

    [Fact]
    public void DiamondBundle_CreditsDiamonds_NotCoins()
    {
        using var menu = OpenShop();
        menu.Press("DIAMONDS", MenueScreenType.ShopScreen);
        var entries = menu.Screen(MenueScreenType.ShopScreen).GetComponentsInChildren<DiamondBundleUI>();
        Assert.Equal(menu.Records.DiamondBundles.Count, entries.Count);
        // Buying the last bundle and then the first shows that each button credits its own record,
        // since the expected total is the sum of those two. It relies on the entries following the
        // order of the records.
        entries[^1].GetComponentInChildren<Button>()!.Press();
        entries[0].GetComponentInChildren<Button>()!.Press();
        var expected = menu.Records.DiamondBundles[^1].rewardedGold + menu.Records.DiamondBundles[0].rewardedGold;
        Assert.Equal(expected, menu.Records.Wallet.GetDiamonds());
        Assert.Equal(0, menu.Records.Wallet.GetCoins());
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), MainMenueController.instance!.diamondsTxt!.Value);
        Assert.Equal("x  " + menu.Records.DiamondBundles[0].rewardedGold.ToString(CultureInfo.InvariantCulture), entries[0].rewardedDiamond!.Value);
    }

    [Fact]
    public void RemoveAdverts_StoresTheFlagForTheNextStart()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Remove Ads", MenueScreenType.GameplayScreen);
        // The flag is read from the stored preferences, where a later start can find it.
        Assert.Equal(1, Slowshot.Engine.PlayerPrefs.GetInt("RemoveAds"));
    }
}
