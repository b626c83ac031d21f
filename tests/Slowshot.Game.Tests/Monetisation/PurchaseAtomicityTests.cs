/*
 * Checks that a purchase behaves as one unit when the store fails partway through it. A
 * FailingStore throws an IOException on one chosen key, the purchase runs into it, and the profile
 * must then read as it did before. Item packs, offers and daily rewards are driven directly as
 * components, while the gun purchase goes through the real menu screens.
 */
using Slowshot.Engine;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;
using Slowshot.Game.Tests.Menus;

namespace Slowshot.Game.Tests.Monetisation;

[Collection(MenuCollection.Name)]
public sealed class PurchaseAtomicityTests
{
    /// <summary>
    /// The failing key sets how far a purchase gets. An offer writes coins, then diamonds, then its
    /// mark, so failing on Diamonds leaves one write to undo and failing on specialoffer leaves
    /// two.
    /// </summary>
    [Theory]
    [InlineData("item pack", DailyRewardCustom.GrenadesKey)]
    [InlineData("offer", "specialoffer")]
    [InlineData("offer", "Diamonds")]
    [InlineData("daily reward", "Coins")]
    public void A_purchase_cut_short_between_its_writes_takes_nothing_and_grants_nothing(string purchase, string failingKey)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new FailingStore(failingKey) });
        var wallet = new PlayerWallet();
        // Seeding Coins would itself hit the failing key in the daily reward case, so that case
        // starts from an empty profile.
        if (failingKey != "Coins")
        {
            PlayerPrefs.SetInt("Coins", 1000);
        }
        // Snapshot of keys as well as values: a key left behind with the value 0 would also break
        // the later comparison.
        var before = PlayerPrefs.Store.Keys().Select(k => (k.Key, PlayerPrefs.GetInt(k.Key))).ToList();

        // Only builds the delegate; nothing is bought until Assert.Throws calls it.
        Action buy = purchase switch
        {
            "item pack" => () =>
            {
                var pack = new GameObject("Pack").AddComponent<ItemBundle>();
                pack.playerWallet = wallet;
                pack.requiredGold = 400;
                pack.isGernade = true;
                pack.purchasedGerandes = 3;
                pack.BuyPack();
            },
            "offer" => () =>
            {
                var offer = new GameObject("Offer").AddComponent<OfferPanel>();
                offer.offerId = OfferId.specialoffer;
                offer.playerWallet = wallet;
                offer.isCoinOffer = true;
                offer.coinsToAllocate = 5000;
                offer.isDiamondOffer = true;
                offer.diamondsToAllocate = 300;
                offer.ExecuteOffer();
            },
            _ => () =>
            {
                var day = new GameObject("Day").AddComponent<DailyRewardCustom>();
                day.playerWallet = wallet;
                day.isGrenade = true;
                day.rewardedGrenades = 3;
                day.isGold = true;
                day.rewardedGold = 250;
                day.ExecuteReward();
            },
        };

        Assert.Throws<IOException>(buy);

        // Every write of the purchase before the failing one is undone with it.
        Assert.Equal(before, PlayerPrefs.Store.Keys().Select(k => (k.Key, PlayerPrefs.GetInt(k.Key))).ToList());
    }

    [Fact]
    public void A_gun_purchase_cut_short_keeps_the_diamonds()
    {
        using var menu = new MenuScene(store: new FailingStore("G36"));
        menu.Records.Selection.selectedGun = null;
        menu.Open();
        menu.Press("Armoury", MenueScreenType.GameplayScreen);
        menu.Settle();
        var g36 = menu.Records.FindGun(WeaponName.G36)!;
        // The wallet gets exactly the price, so any diamonds lost to the cut-off purchase would
        // show in the balance. This write succeeds because only the G36 key fails.
        menu.Records.Wallet.AddCash(g36.weaponPrice);
        menu.Press("G36-Btn", MenueScreenType.WeaponSelectionScreen);

        var controller = menu.Screen(MenueScreenType.WeaponSelectionScreen).GetComponent<GunsSelectionController>()!;
        Assert.Throws<IOException>(controller.BuyWeapon);

        Assert.Equal(g36.weaponPrice, menu.Records.Wallet.GetDiamonds());
        Assert.False(g36.HasGun());
    }
}
