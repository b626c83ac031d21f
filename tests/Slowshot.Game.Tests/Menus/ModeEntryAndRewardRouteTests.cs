/*
 * Runs the real menu scene headlessly to check which screen, level or notice the player gets from
 * a mode entry, a win, an offer, an advert or a gun in the armoury. State is prepared in two ways:
 * saved values go in through the scene helper's beforeLoad callback, while record changes and
 * adverts are set up between construction and Open. Tests then press buttons by object name, let
 * frames run and read screens, records and texts back. Some skip Open and call the progress and
 * win logic straight on the records.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Mission;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>The main menu's mode entries, the way on after a win, and the armoury's watch-videos route with its notices.</summary>
[Collection(MenuCollection.Name)]
public sealed class ModeEntryAndRewardRouteTests
{
    /// <summary>
    /// The main menu's own screen is registered under GameplayScreen, so the alias keeps the tests
    /// from reading as if they were in a mission.
    /// </summary>
    private const MenueScreenType Main = MenueScreenType.GameplayScreen;
    private const MenueScreenType Armoury = MenueScreenType.WeaponSelectionScreen;

    /// <summary>
    /// Looks only on the armoury screen's own object, not its children, so the controller has to
    /// sit on the same object as the screen.
    /// </summary>
    private static GunsSelectionController Controller(MenuScene menu) => menu.Screen(Armoury).GetComponent<GunsSelectionController>()!;

    /// <summary>
    /// Finds the card by object name, hidden ones included. Single makes the test fail if two
    /// entries share a name or none has it.
    /// </summary>
    private static string Progress(MenuScene menu, string card) =>
        MenuScene.Find<Text>(menu.Screen(Main).GameObject.GetComponentsInChildren<ModeEntry>(includeInactive: true).Single(e => e.Name == card).GameObject, "Progress").Value;

    /// <summary>
    /// Marks the first upTo levels as played and opens the successor of each. With upTo 2, the
    /// levels at index 0 and 1 are won and index 2 becomes the next open one. The last level has no
    /// successor, so nothing is opened after it, and upTo must not exceed the count.
    /// </summary>
    private static void Win(IReadOnlyList<LevelDataFile> levels, int upTo)
    {
        for (var i = 0; i < upTo; i++)
        {
            levels[i].SetLevelHasPlayed();
            levels[i].nextLevel?.UnlockLevel();
        }
    }

    /// <summary>
    /// Makes adverts predictable before the script receives the settings: no failed fills, the same
    /// half second as shortest and longest load, and a network reported as reachable. The settings
    /// belong to this scene's own loaded records, so other tests are not affected.
    /// </summary>
    private static void StartAdverts(MenuScene menu)
    {
        var settings = menu.Records.Ads;
        settings.noFillRate = 0f;
        settings.minLoadSeconds = 0.5f;
        settings.maxLoadSeconds = 0.5f;
        menu.Host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AdsScript.CreateOnce(settings);
    }

    [Theory]
    [InlineData(ModesTypes.SniperMode, "Sniper")]
    [InlineData(ModesTypes.CoverShooterMode, "Cover")]
    public void SniperAndCoverEntries_HandOverTheNextOpenLevel_ShowTheProgress_AndOpenTheArmoury(ModesTypes mode, string card)
    {
        // The callback runs inside the constructor, when the new world is already current but the
        // menu variable is not yet assigned. That is why it goes through the shipped records
        // instead of menu.Records.
        using var menu = new MenuScene(beforeLoad: () => Win(MenuScene.Shipped.LevelsOf(mode), 2));
        // Wins are stored under each level's key, so marking the shipped records marks the menu's copy too.
        menu.Open();
        // Two wins leave index 2 as the next level, which the card counts from one: "Level 3 of"
        // the total.
        var levels = menu.Records.LevelsOf(mode);
        Assert.Equal("Level 3 of " + levels.Count, Progress(menu, card));

        menu.Press(card, Main);
        menu.Settle();
        // Compares by reference, so the entry must hand over the very object from the records and
        // not an equal copy.
        Assert.Same(levels[2], menu.Records.Selection.selectedLevel);
        Assert.Equal(new[] { Armoury }, menu.Shown());
    }

    [Fact]
    public void ModeProgress_SaysAllWon_AndPicksTheLastForAReplay_AndNothingWhenNothingIsOpen()
    {
        // The scene is never opened here; the world made by the constructor is enough for the
        // levels to read and save their progress.
        using var menu = new MenuScene();
        var levels = menu.Records.LevelsOf(ModesTypes.SniperMode);
        Assert.Same(levels[0], ModeProgress.NextLevel(levels));
        Win(levels, levels.Count);
        Assert.Equal("All " + levels.Count + " won", ModeProgress.Describe(levels));
        Assert.Same(levels[^1], ModeProgress.NextLevel(levels));

        // A level that nothing has unlocked, alone in its list, gives the case where there is no
        // level to offer.
        var locked = new List<LevelDataFile> { new() { modeType = ModesTypes.SniperMode, levelNo = 9, UID = "XX" } };
        Assert.Null(ModeProgress.NextLevel(locked));
        Assert.Equal("Locked", ModeProgress.Describe(locked));
    }

    [Theory]
    [InlineData(ModesTypes.SniperMode)]
    [InlineData(ModesTypes.CoverShooterMode)]
    public void NextAfterASniperOrCoverWin_GoesOnWithinTheMode_ToTheArmouryWithItsNextLevel(ModesTypes mode)
    {
        using var menu = new MenuScene();
        var levels = menu.Records.LevelsOf(mode);
        menu.Records.Selection.selectedLevel = levels[0];
        levels[0].SetLevelHasPlayed();
        levels[0].nextLevel!.UnlockLevel();

        // NextScreen does more than name a screen: it also moves the selection on to the next
        // level. The selection must therefore be read after the call.
        Assert.Equal(Armoury, WinGameStats.NextScreen(menu.Records.Selection));
        Assert.Same(levels[1], menu.Records.Selection.selectedLevel);

        // The last level of a mode has no next one: the same level stays chosen.
        menu.Records.Selection.selectedLevel = levels[^1];
        Assert.Equal(Armoury, WinGameStats.NextScreen(menu.Records.Selection));
        Assert.Same(levels[^1], menu.Records.Selection.selectedLevel);
    }

    [Theory]
    [InlineData(false, new[] { Main })]
    [InlineData(true, new[] { MenueScreenType.LevelSelectionScreenZombie })]
    public void ARequestForTheZombieLevels_OpensThemOnlyOnceTheModeIsOpen(bool unlocked, MenueScreenType[] shown)
    {
        // The request is made before the scene loads, and no button is pressed afterwards, so the
        // screen shown comes from the request alone. The locked case is expected to fall back to
        // the main screen.
        using var menu = new MenuScene(beforeLoad: () =>
        {
            if (unlocked)
            {
                PlayerPrefs.SetInt(ZombieMode.DefaultModeKey, 1);
            }
            GameUtils.openSpecialScreenRequest = true;
            GameUtils.specialScreeToOpen = MenueScreenType.LevelSelectionScreenZombie;
        });
        menu.Open();
        Assert.Equal(shown, menu.Shown());
        // A request the lock turns away says why, as a click on the locked mode does.
        Assert.Equal(!unlocked, menu.Screen(Main).GameObject.GetComponentsInChildren<ZombieMode>(includeInactive: true).Single().lockPanel!.ActiveSelf);
    }

    [Fact]
    public void ThePackageOfEveryLevel_TakenOverTheMainScreen_TakesTheZombieLockOffAtOnce()
    {
        using var menu = new MenuScene();
        menu.Open();
        var zombie = menu.Screen(Main).GameObject.GetComponentsInChildren<ZombieMode>(includeInactive: true).Single();
        Assert.True(zombie.lockInfo!.ActiveSelf);

        // Runs the offer directly, without a purchase step, while the main screen is beneath it.
        // Only one frame passes before the checks, so the lock has to go without the scene being
        // reloaded.
        var offer = OfferPanelsController_B.instance!.offers.Single(o => o.offerId == OfferId.UnlockAllLevels);
        offer.GameObject.SetActive(true);
        offer.ExecuteOffer();
        menu.Host.Step();

        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.False(zombie.lockInfo.ActiveSelf);
        // A hidden lock icon alone would not prove the mode is open, so the entry is pressed as
        // well.
        menu.Press("Zombie", Main);
        menu.Settle();
        Assert.Equal(new[] { MenueScreenType.LevelSelectionScreenZombie }, menu.Shown());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void EscOverAnAdvert_IsTheAdvertsAlone_TheOfferAndTheScreenBeneathStay(float closableAfter)
    {
        using var menu = new MenuScene();
        menu.Open();
        menu.Press("Shop", Main);
        menu.Settle();
        // Builds three layers that could each react to Esc: the shop screen, an offer over it and
        // an advert on top.
        var offer = OfferPanelsController_B.instance!.offers.First();
        offer.GameObject.SetActive(true);
        var overlay = AdNetworkRuntime.Current.Overlay;
        // With 0 the advert can be closed at once. With 5 the few frames that follow are too short
        // for it to become closable, so Esc must have no effect at all.
        overlay.ShowFullScreen("Advert", 0f, closableAfter, static _ => { }, null);
        menu.Host.Step();

        menu.PressEscape();

        // Closable at once, the advert goes; not yet closable, it stays. Either way nothing under it moves.
        Assert.Equal(closableAfter > 0f, overlay.ShowingFullScreen);
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { MenueScreenType.ShopScreen }, menu.Shown());
    }

    [Fact]
    public void WatchVideosRoute_CountsEachCompletedVideo_AndTheLastOneGivesTheGun_ShownOwnedAtOnce()
    {
        using var menu = new MenuScene();
        // Adverts have to be running before the scene opens and before the first press on the
        // watch button.
        StartAdverts(menu);
        menu.Open();
        menu.Press("Armoury", Main);
        menu.Settle();
        var g36 = menu.Records.FindGun(WeaponName.G36)!;
        menu.Press("G36-Btn", Armoury);
        var controller = Controller(menu);
        var model = controller.weaponsList.Single(m => m.gunFile == g36);
        var counter = model.freeRewardButton!.GetComponent<GetFreeGun>()!;
        Assert.True(model.freeRewardButton.ActiveInHierarchy);
        // The text holds only the total after a slash, so a gun asking for 3 videos would read
        // "/3".
        Assert.Equal("/" + g36.watchVideos, counter.adsCountTxt!.Value);
        // Only the selected gun may offer its videos; guns without such a button are left out of
        // the check.
        Assert.All(controller.weaponsList.Where(m => m != model && m.freeRewardButton is not null), m => Assert.False(m.freeRewardButton!.ActiveSelf));

        var watch = model.freeRewardButton.GetComponentInChildren<Button>()!;
        for (var i = 0; i < g36.watchVideos; i++)
        {
            watch.Press();
            // Each round waits for the whole video plus two seconds, which covers the half-second
            // load set above and leaves time for the reward to be counted before the next press.
            menu.Host.RunSeconds(menu.Records.Ads.videoSeconds + 2f);
        }

        Assert.True(g36.HasGun());
        // The purse is still empty, so the gun came from the videos and not from a purchase.
        Assert.Equal(0, menu.Records.Wallet.GetDiamonds());
        Assert.False(model.freeRewardButton.ActiveSelf);
        Assert.False(controller.buyWeaponButton!.GameObject.ActiveSelf);
        Assert.True(controller.equipButton!.GameObject.ActiveSelf);
        Assert.Equal("OWNED", controller.weaponPrice!.Value);
        var row = controller.gunUIcomponents.Single(b => b.gunFile == g36);
        Assert.Same(row.unlockedImage, row.GetComponent<Image>()!.Sprite);
        Assert.Contains("G36 Carbine is yours", NoticeBoardText());
    }

    [Fact]
    public void EveryGunThatAsksForVideos_HasItsCounterInTheArmoury()
    {
        using var menu = new MenuScene().Open();
        foreach (var model in Controller(menu).weaponsList)
        {
            // Holds in both directions: a gun that asks for no videos must have no counter,
            // whether its button is missing or merely lacks the component.
            Assert.Equal(model.gunFile!.watchVideos > 0, model.freeRewardButton?.GetComponent<GetFreeGun>() is not null);
        }
    }

    [Fact]
    public void BuyingAGun_TurnsItsRowOwnedAtOnce_AndAShortPurseSaysWhyTheShopOpened()
    {
        using var menu = new MenuScene(beforeLoad: () => PlayerPrefs.SetInt("Diamonds", 500));
        menu.Open();
        menu.Press("Armoury", Main);
        menu.Settle();
        menu.Press("G36-Btn", Armoury);
        var controller = Controller(menu);
        var row = controller.gunUIcomponents.Single(b => b.gunFile!.weaponName == WeaponName.G36);
        Assert.Same(row.lockedImage, row.GetComponent<Image>()!.Sprite);
        // No frame runs between the press and the next checks, so the row must change within the
        // purchase itself.
        controller.buyWeaponButton!.Press();
        Assert.Same(row.unlockedImage, row.GetComponent<Image>()!.Sprite);
        Assert.Equal("G36 Carbine", row.gunNameTxt!.Value);

        // The first gun took 300 of the 500 diamonds, leaving the 200 named in the notice, too
        // little for the 750 asked here.
        menu.Press("AK47-Btn", Armoury);
        controller.buyWeaponButton!.Press();
        menu.Settle();
        Assert.Equal(new[] { MenueScreenType.ShopScreen }, menu.Shown());
        Assert.Equal("Not enough diamonds: AK-47 costs 750, you have 200.", NoticeBoardText());
    }

    [Fact]
    public void Escape_ClosesAnOpenOfferFirst_ThenGoesBack()
    {
        using var menu = new MenuScene();
        // Loads the scene by hand because Open would close the start offer that this test needs.
        menu.Host.LoadScene("MainMenue");
        menu.Settle();
        var offer = OfferPanelsController_B.instance!.offers.Single(o => o.GameObject.ActiveSelf);
        menu.PressEscape();
        Assert.False(offer.GameObject.ActiveSelf);
        // The first Esc must be used up by the offer. Only the second, with nothing left on top of
        // the main screen, may bring up the exit question.
        Assert.False(menu.Stack.exitScreen!.ActiveSelf);
        menu.PressEscape();
        Assert.True(menu.Stack.exitScreen!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "REMOVE ADS")]
    [InlineData(1, "ADS OFF FROM NEXT START")]
    public void TheRemoveAdvertsButton_SaysWhatIsTrueInThisRun(int bought, string label)
    {
        // The saved flag is written before the scene loads, since the button takes its label and
        // its clickable state from it: 0 leaves it clickable, 1 disables it.
        using var menu = new MenuScene(beforeLoad: () => PlayerPrefs.SetInt("RemoveAds", bought));
        menu.Open();
        var button = menu.AllButtons(Main).Single(b => b.Name == "Remove Ads");
        Assert.Equal(label, button.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(bought == 0, button.Interactable);
    }

    /// <summary>
    /// Reads the board found in the current world, and fails with a null reference if the scene has
    /// none.
    /// </summary>
    private static string NoticeBoardText() => EngineObject.FindFirstObjectByType<NoticeBoard>()!.Showing;
}
