/*
 * Runs the economy features inside the real main menu: the offer shown at start, the gift packs
 * tab and the free stuff tab. Each test opens its own menu scene, presses buttons as a player
 * would and compares the coin text on the menu with the records, so a missed refresh fails as
 * surely as a wrong payment.
 */
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.DailyRewards;
using Slowshot.Game.Profile;
using Slowshot.Game.Tests.Menus;

namespace Slowshot.Game.Tests.Monetisation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the menu controllers
/// are reached through static instances.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class MenuEconomyTests
{
    /// <summary>
    /// Read afresh on each use from the current controller, so a menu must be loaded first.
    /// </summary>
    private static string Coins => MainMenueController.instance!.coinsTxt!.Value;

    [Fact]
    public void MainMenuStart_PopsUpTheNextOffer_AndTakingItShowsTheNewBalancesAtOnce()
    {
        using var menu = new MenuScene();
        menu.Host.LoadScene("MainMenue");
        menu.Settle();
        var controller = OfferPanelsController_B.instance!;
        var shown = controller.offers.Where(o => o.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { OfferId.specialoffer }, shown.Select(o => o.offerId));
        Assert.Equal(1, PlayerPrefs.GetInt("OfferIndex"));

        MenuScene.Find<Engine.UI.Button>(shown[0].GameObject, "Take").Press();
        // Both balances are read before any further frame is run, which is what proves the
        // immediate refresh; the panel gets its time to close afterwards.
        Assert.Equal("5000", Coins);
        Assert.Equal("300", MainMenueController.instance!.diamondsTxt!.Value);
        menu.Settle(120);
        Assert.False(shown[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Shop_GiftPacksTab_SellsThePacks_AndTheMenuShowsTheCoinsLeft()
    {
        using var menu = new MenuScene().Open();
        menu.Records.Wallet.AddCoins(1000);
        menu.Press("Shop", MenueScreenType.GameplayScreen);
        menu.Press("GIFT PACKS", MenueScreenType.ShopScreen);
        menu.Settle();
        // Single throws unless exactly one shop page is found, so it also checks that the tab
        // press left one page showing.
        var page = menu.Screen(MenueScreenType.ShopScreen).GetComponentsInChildren<ShopScreen>().Single();
        Assert.Equal(ShopScreenType.GiftPacks, page.shopScreenType);
        var packs = page.GetComponentsInChildren<ItemBundle>();
        Assert.Equal(menu.Records.Economy.ItemPacks.Count, packs.Count);
        packs[0].GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal((1000 - packs[0].requiredGold).ToString(CultureInfo.InvariantCulture), Coins);
    }

    [Fact]
    public void Shop_FreeStuffTab_HoldsTheWeekAndTheFreeGun_AndTodaysClaimPays()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Shop", MenueScreenType.GameplayScreen);
        menu.Press("FREE STUFF", MenueScreenType.ShopScreen);
        menu.Settle();
        var page = menu.Screen(MenueScreenType.ShopScreen).GetComponentsInChildren<ShopScreen>().Single();
        Assert.Equal(ShopScreenType.FreeStuff, page.shopScreenType);
        var gun = page.GetComponentInChildren<GetFreeGun>()!;
        Assert.Same(menu.Records.Economy.FreeGun, gun.customGunDetail);
        var calendar = page.GetComponentInChildren<DailyRewardCalendar>()!;
        // A fixed date keeps midnight from falling between the claim and the final check that
        // today is used up.
        calendar.Clock = new FixedRewardClock(new DateOnly(2026, 5, 1));
        Assert.Equal(7, calendar.DaysInWeek);
        menu.Press("Claim", MenueScreenType.ShopScreen);
        // A new profile starts at day one with an empty wallet, so the coin text equals the first
        // record's gold.
        Assert.Equal(menu.Records.Economy.DailyRewards[0].rewardedGold.ToString(CultureInfo.InvariantCulture), Coins);
        Assert.False(calendar.CanClaimToday());
    }
}
