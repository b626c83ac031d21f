/*
 * Drives the offer panels through a simulated economy world and checks which offer pops up at a
 * menu start, what taking one writes to the profile, and how its panel behaves afterwards. Tests
 * usually arrange PlayerPrefs first, then call StartMenu, then read the live controller and its
 * panels through the small helpers. An offer counts as taken when 1 is stored under its id's name,
 * so a test can narrow the choice without buying anything. Restart begins a new run on the same
 * store, while BackToMenu returns to the menu within one run.
 */
using Slowshot.Engine;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class OfferTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart swaps in a second world over the same store; Dispose then
    /// releases whichever world is current.
    /// </summary>
    private EconomyWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read again on each use, so after Restart it yields the new run's controller. It needs a
    /// started menu, since the menu builds the controller.
    /// </summary>
    private static OfferPanelsController_B Controller => OfferPanelsController_B.instance!;

    private static OfferPanel Panel(OfferId id) => Controller.offers.Single(o => o.offerId == id);

    /// <summary>
    /// Returns null when no panel is active, and fails the test outright if two are up, so callers
    /// can compare a single id.
    /// </summary>
    private static OfferId? Shown()
    {
        var shown = Controller.offers.Where(o => o.GameObject.ActiveSelf).ToList();
        Assert.True(shown.Count <= 1, "more than one offer is up");
        return shown.Count == 0 ? null : shown[0].offerId;
    }

    /// <summary>
    /// Stores the taken mark for the ids not listed. The tests call it before StartMenu, so the
    /// controller finds only the kept offers available.
    /// </summary>
    private static void TakeAllBut(params OfferId[] keep)
    {
        foreach (var id in Enum.GetValues<OfferId>().Except(keep))
        {
            PlayerPrefs.SetInt(id.ToString(), 1);
        }
    }

    /// <summary>A later run of the game on the same profile.</summary>
    private void Restart()
    {
        // The store is picked up before the old world is disposed and handed to the new one, which
        // is what carries the profile over.
        var store = _world.Store;
        _world.Dispose();
        _world = new EconomyWorld(store);
    }

    /// <summary>Leaves the menu for a mission and comes back, closing the offer that is up as the player would.</summary>
    private void BackToMenu()
    {
        // The controller outlives the scene change, so a panel left open here would still be up
        // when the next menu start is judged.
        foreach (var offer in Controller.offers)
        {
            offer.CloseOffer();
        }
        _world.Host.LoadScene(EconomyWorld.MissionScene);
        _world.Host.Step();
        _world.StartMenu();
    }

    /// <summary>
    /// The counter starts at 0 and picks by remainder among three offers: 0, 1, 2, then 3 % 3 = 0,
    /// which brings specialoffer round again. Each menu start adds one, so four starts store 4.
    /// </summary>
    [Fact]
    public void ThreeAvailable_FourMenuStarts_PopUpInRotation_AndStoreTheCounter()
    {
        TakeAllBut(OfferId.specialoffer, OfferId.weapon2, OfferId.weapon4);
        var seen = new List<OfferId?>();
        _world.StartMenu();
        var first = Controller;
        seen.Add(Shown());
        for (var i = 0; i < 3; i++)
        {
            BackToMenu();
            seen.Add(Shown());
        }
        Assert.Equal(new OfferId?[] { OfferId.specialoffer, OfferId.weapon2, OfferId.weapon4, OfferId.specialoffer }, seen);
        Assert.Equal(4, PlayerPrefs.GetInt(OfferPanelsController_B.OfferIndexKey));
        // One controller for the whole run: the copies the later menus built removed themselves.
        Assert.Same(first, Controller);
        Assert.Single(EngineObject.FindObjectsByType<OfferPanelsController_B>());
    }

    /// <summary>
    /// With economyoffer also taken, two offers remain after the restart. The stored 4 gives 4 % 2
    /// = 0, specialoffer, and the next start gives 5 % 2 = 1, UnlockAllLevels, leaving 6 stored.
    /// </summary>
    [Fact]
    public void StoredCounter_PicksByModuloOfWhatIsLeft_AcrossRuns()
    {
        TakeAllBut(OfferId.specialoffer, OfferId.economyoffer, OfferId.UnlockAllLevels);
        PlayerPrefs.SetInt(OfferPanelsController_B.OfferIndexKey, 4);
        PlayerPrefs.SetInt(nameof(OfferId.economyoffer), 1);
        Restart();
        _world.StartMenu();
        Assert.Equal(OfferId.specialoffer, Shown());
        BackToMenu();
        Assert.Equal(OfferId.UnlockAllLevels, Shown());
        Assert.Equal(6, PlayerPrefs.GetInt(OfferPanelsController_B.OfferIndexKey));
    }

    /// <summary>
    /// An empty list has no remainder to take, so the start must skip both the pop-up and the
    /// count: 9 stays 9.
    /// </summary>
    [Fact]
    public void NoOfferLeft_MenuStartsWithoutPopUp_AndTheCounterStays()
    {
        TakeAllBut();
        PlayerPrefs.SetInt(OfferPanelsController_B.OfferIndexKey, 9);
        _world.StartMenu();
        Assert.Null(Shown());
        Assert.Empty(Controller.availableOffers);
        Assert.Equal(9, PlayerPrefs.GetInt(OfferPanelsController_B.OfferIndexKey));
    }

    [Fact]
    public void BrokenNegativeCounter_StillPopsUpAnOffer()
    {
        PlayerPrefs.SetInt(OfferPanelsController_B.OfferIndexKey, -3);
        _world.StartMenu();
        // -3 counts as 5 of the eight offers.
        Assert.Equal(OfferId.weapon2, Shown());
        // Only the pick is brought into range; the stored number itself just goes up by one, from
        // -3 to -2.
        Assert.Equal(-2, PlayerPrefs.GetInt(OfferPanelsController_B.OfferIndexKey));
    }

    /// <summary>
    /// The order of writes is part of the contract: the taken mark comes last, after the grants it
    /// stands for.
    /// </summary>
    [Fact]
    public void OfferWithEveryPart_GrantsThemInOrder_WeaponsCoinsDiamondsLevelsAdverts_ThenMarksItTaken()
    {
        _world.StartMenu();
        var wallet = _world.Records.Wallet;
        var panel = Panel(OfferId.specialoffer);
        // Levels are added by hand so that one panel carries all five kinds of grant.
        panel.isLevelOffer = true;
        panel.levelsToUnlock = new[] { _world.Records.FindLevel("campaign-2")!, _world.Records.FindLevel("zombie-3")! };
        // Cleared so that the list holds only the purchase's writes, without those made while the
        // menu started.
        _world.Store.Writes.Clear();

        panel.ExecuteOffer();

        // Level keys come from mode plus number: campaign 2 gives 0 + 2, named Multiplayer, and
        // zombie 3 gives 4 + 3 = 7, which has no name and stays a digit. The zombie level is
        // followed by a write of zombieMode.
        Assert.Equal(
            new[] { "AUGA3_3", "Coins", "Diamonds", "MultiplayerCMLevel", "7ZMLevel", "zombieMode", "RemoveAds", "specialoffer" },
            _world.Store.Writes);
        Assert.Equal(5000, wallet.GetCoins());
        Assert.Equal(300, wallet.GetDiamonds());
        Assert.True(_world.Records.FindGun(Slowshot.Game.Profile.WeaponName.AUGA3_3)!.HasGun());
        Assert.All(panel.levelsToUnlock, l => Assert.True(l.IsUnlocked()));
        Assert.DoesNotContain(panel, Controller.availableOffers);
    }

    /// <summary>
    /// The second call in the same run must neither pay again nor raise the success event, so coins
    /// stay at 10000 and the count at 1.
    /// </summary>
    [Fact]
    public void TakingTwice_GrantsOnce_AndALaterRunOpensThePanelAsAlreadyTaken()
    {
        _world.StartMenu();
        var panel = Panel(OfferId.economyoffer);
        var successes = 0;
        panel.onSuccessfulPurchase.AddListener(() => successes++);
        panel.ExecuteOffer();
        panel.ExecuteOffer();
        Assert.Equal(10000, _world.Records.Wallet.GetCoins());
        Assert.Equal(1, successes);

        Restart();
        _world.StartMenu();
        Assert.DoesNotContain(Controller.availableOffers, o => o.offerId == OfferId.economyoffer);
        // A taken offer leaves availableOffers but stays in offers, so its panel can still be
        // found and opened.
        var again = Panel(OfferId.economyoffer);
        var already = 0;
        // The listener is attached before the panel is activated, so the single expected call
        // covers both the opening and the attempt to take it.
        again.onAlreadyPurchase.AddListener(() => already++);
        again.GameObject.SetActive(true);
        again.ExecuteOffer();
        Assert.Equal(1, already);
        Assert.Equal(10000, _world.Records.Wallet.GetCoins());
        Assert.False(EconomyWorld.FindButton(again.GameObject, "Take").Interactable);
        Assert.Equal("ALREADY TAKEN", EconomyWorld.FindText(EconomyWorld.FindButton(again.GameObject, "Take").GameObject, "Label").Value);
    }

    /// <summary>
    /// The delay runs on game time. 1.4 seconds pass, five more at time scale 0 add nothing, and a
    /// further 0.15 brings the total to 1.55, just past the limit of 1.5.
    /// </summary>
    [Fact]
    public void TakenPanel_ClosesAfterOneAndAHalfGameSeconds_AndWaitsWhileTheGameIsPaused()
    {
        _world.StartMenu();
        var shown = Panel(Shown()!.Value);
        EconomyWorld.FindButton(shown.GameObject, "Take").Press();
        _world.Host.RunSeconds(1.4f);
        Assert.True(shown.GameObject.ActiveSelf);

        Time.Clock.Reset(0f);
        _world.Host.RunSeconds(5f);
        Assert.True(shown.GameObject.ActiveSelf);

        Time.Clock.Reset(1f);
        _world.Host.RunSeconds(0.15f);
        Assert.False(shown.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShowOfferById_ShowsThatAvailableOffer_AndHidesTheOthers()
    {
        _world.StartMenu();
        Controller.ShowOffer(OfferId.weapon3);
        Assert.Equal(OfferId.weapon3, Shown());
        PlayerPrefs.SetInt(nameof(OfferId.weapon1), 1);
        // Setting the mark alone is not relied on here; RemoveOffer takes the panel out of the
        // controller's list. Asking for it then hides weapon3 and shows nothing in its place.
        Controller.RemoveOffer(Panel(OfferId.weapon1));
        Controller.ShowOffer(OfferId.weapon1);
        Assert.Null(Shown());
    }

    /// <summary>
    /// A null wallet skips only the diamonds. The gun is still granted and the offer still ends up
    /// taken.
    /// </summary>
    [Fact]
    public void DiamondOfferWithoutWallet_GrantsTheRestOfThePackage()
    {
        _world.StartMenu();
        var panel = Panel(OfferId.weapon2);
        panel.playerWallet = null;
        panel.ExecuteOffer();
        Assert.Equal(0, _world.Records.Wallet.GetDiamonds());
        Assert.True(_world.Records.FindGun(Slowshot.Game.Profile.WeaponName.KrissVector_2)!.HasGun());
        Assert.False(panel.IsOfferAvailable());
    }

    /// <summary>
    /// Taking the offer stores RemoveAds at once, but ADSUNLOCK is written only when an AdsScript
    /// starts and finds that mark, hence the second component.
    /// </summary>
    [Fact]
    public void AdvertRemovingOffer_AdvertsStayUntilTheNextStartOfTheAdvertManager()
    {
        _world.StartMenu();
        var ads = new GameObject("Ads").AddComponent<AdsScript>();
        Panel(OfferId.weapon4).ExecuteOffer();
        Assert.Equal(1, PlayerPrefs.GetInt("RemoveAds"));
        Assert.Equal(0, PlayerPrefs.GetInt("ADSUNLOCK"));
        EngineObject.DestroyImmediate(ads.GameObject);
        new GameObject("Ads").AddComponent<AdsScript>();
        Assert.Equal(1, PlayerPrefs.GetInt("ADSUNLOCK"));
    }

    /// <summary>
    /// Builds the cases from the enum, so a newly added offer id is tested without touching this
    /// code.
    /// </summary>
    public static TheoryData<OfferId> AllOffers()
    {
        var data = new TheoryData<OfferId>();
        foreach (var id in Enum.GetValues<OfferId>())
        {
            data.Add(id);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllOffers))]
    public void EveryShippedOffer_SaysWhatItGrants_AndTakingItGrantsExactlyThat(OfferId id)
    {
        _world.StartMenu();
        var records = _world.Records;
        var offer = records.Economy.FindOffer(id)!;
        Controller.ShowOffer(id);
        var panel = Panel(id);
        var texts = panel.GameObject.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.Value).ToList();
        Assert.Contains(offer.title, texts);
        var rows = OfferPanels.Describe(offer, records);
        Assert.NotEmpty(rows);
        // The panel must show the text of each row that Describe derives from the offer's data, so
        // the promise and the grant share one source.
        Assert.All(rows, r => Assert.Contains(r.Text, texts));

        EconomyWorld.FindButton(panel.GameObject, "Take").Press();

        Assert.All(offer.weaponsToUnlock, g => Assert.True(g.HasGun()));
        Assert.All(offer.levelsToUnlock, l => Assert.True(l.IsUnlocked()));
        // The world starts with an empty wallet, so equality also proves that an offer without
        // coins or diamonds adds none.
        Assert.Equal(offer.coinsToAllocate, records.Wallet.GetCoins());
        Assert.Equal(offer.diamondsToAllocate, records.Wallet.GetDiamonds());
        Assert.Equal(offer.isRemoveAdd ? 1 : 0, PlayerPrefs.GetInt("RemoveAds"));
        Assert.Equal(1, PlayerPrefs.GetInt(id.ToString()));
        // Guards against an offer with no part switched on, for which the checks above could pass
        // while it grants nothing.
        Assert.True(offer.isWeaponOffer || offer.isLevelOffer || offer.isCoinOffer || offer.isDiamondOffer || offer.isRemoveAdd);
    }
}
