/*
 * Takes a won mission from the win panel through reward, count-up, offers and exit, and checks the
 * wallet, the labels, the saved progress and the scene that follows. ShowResults sets up the
 * finished level and the panels and waits until the win panel opens; RunToTheButtons then runs the
 * count-up to its end, after which the buttons can be tried. The level, the wallet and the panels
 * share the same _selection and _wallet objects, so a test can compare what is shown with what was
 * paid.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class WinGameStatsTests : MissionTestWorld
{
    private const string RatingLink = "https://slowshot.game/rate";

    private readonly MenueSelectionStats _selection = new();
    private readonly PlayerWallet _wallet = new();

    public WinGameStatsTests()
        : base(seed: 14, Catalogue())
    {
        // The double-reward offer needs a network, so the tests start online; the theory on the
        // offers overrides this again for its offline case.
        Host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Each scene is a single named object, which is enough to see which scene was loaded without
    /// building a real one.
    /// </summary>
    private static SceneCatalogue Catalogue()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(MissionNavigation.MenuScene, _ => new GameObject("Menu"));
        catalogue.Add("Hangar", _ => new GameObject("Hangar Floor"));
        return catalogue;
    }

    /// <summary>
    /// The default win is worth 500 for the level and 30 for each of 4 headshots, 500 + 120 = 620
    /// diamonds, plus 50 gold coins. Many of the later assertions rest on these numbers, so
    /// changing a default changes them too. The method returns once the win panel is up, before the
    /// results have taken their first step.
    /// </summary>
    private WinGameStats ShowResults(int levelNo = 1, int levelEndReward = 500, int goldReward = 50, int headShots = 4, bool withNext = true, ModesTypes mode = ModesTypes.Campaign)
    {
        var next = withNext ? new LevelDataFile { modeType = mode, levelNo = levelNo + 1 } : null;
        _selection.selectedLevel = new LevelDataFile
        {
            modeType = mode,
            environment = EnvironmenName.Hangar,
            levelNo = levelNo,
            levelEndReward = levelEndReward,
            goldReward = goldReward,
            nextLevel = next,
        };
        var director = new GameObject("Director").AddComponent<GameManagerController>();
        director.totalHeadShots = headShots;
        var hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
        var panels = MissionPanels.Build(hud, _selection, _wallet, RatingLink);
        var start = Time.GameTime;
        hud.ShowWinGamePanel();
        Host.RunUntil(() => panels.Win.ActiveSelf, 600);
        // Measured in game time, with room for about one frame of overshoot.
        Assert.InRange(Time.GameTime - start, GamePlayUIController.WinPanelDelay - 0.01f, GamePlayUIController.WinPanelDelay + 0.02f);
        return panels.Results;
    }

    private void RunToTheButtons(WinGameStats results) => Host.RunUntil(() => results.buttonsPanel!.ActiveSelf, 2000);

    [Fact]
    public void Results_CreditTheWholeWinFirst_ThenCountUp_ShowTheTotals_AndTheButtons()
    {
        var results = ShowResults();
        var level = _selection.selectedLevel!;
        Assert.False(level.HasAlreadyPlayed());
        Assert.Equal(0, _wallet.GetDiamonds());
        // One step pays the entire reward, marks the level as played and unlocks the next one.
        // Leaving during the count-up therefore loses nothing.
        Host.Step();
        Assert.True(level.HasAlreadyPlayed());
        Assert.True(level.nextLevel!.IsUnlocked());
        Assert.True(results.RewardCredited);

        var mission = new List<string>();
        var special = new List<string>();
        // Runs frame by frame until the buttons appear, noting each new label value while the
        // wallet must already stand at its final amount.
        while (!results.buttonsPanel!.ActiveSelf)
        {
            Record(mission, results.missionRewardTxt!.Value);
            Record(special, results.specialRewardTxt!.Value);
            // The count-up shows what is already in the wallet.
            Assert.Equal(620, _wallet.GetDiamonds());
            Assert.Equal(50, _wallet.GetCoins());
            Host.Step();
        }
        // Steps of 5 up to 500 give 100 values, and up to 50 they give 10. A skipped or repeated
        // step would change the list.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), mission);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), special);
        Assert.True(results.totalRewardRewardOb!.ActiveSelf);
        Assert.Equal("620", results.totalCashRewardTxt!.Value);
        Assert.Equal("120", results.headshotsRewardTxt!.Value);
        Assert.Equal("50", results.totalGoldTxt!.Value);
        Assert.Equal(620, _wallet.GetDiamonds());
        Assert.Equal(50, _wallet.GetCoins());
        Assert.True(results.doubleRewardPanel!.ActiveSelf);

        // The second call must add nothing: diamonds go from 620 to 1240 once, the gold stays at
        // 50 and the log has one line.
        results.DoubleReward();
        results.DoubleReward();
        Assert.Equal("1240", results.totalCashRewardTxt.Value);
        Assert.Equal(1240, _wallet.GetDiamonds());
        Assert.Equal(50, _wallet.GetCoins());
        Assert.Equal(1, LogCapture.Count("Reward Doubled"));
        // The offer closes a short time after payment, not in the same frame.
        RunGameSeconds(0.6f);
        Assert.False(results.doubleRewardPanel.ActiveSelf);
    }

    /// <summary>
    /// Notes a value only when it differs from the last one, as a label can hold its text for
    /// several frames. Empty text from before the count begins is left out.
    /// </summary>
    private static void Record(List<string> seen, string value)
    {
        if (value.Length > 0 && (seen.Count == 0 || seen[^1] != value))
        {
            seen.Add(value);
        }
    }

    [Fact]
    public void ATargetThatIsNoMultipleOfTheStep_EndsItsCountAbove_WhileTheTotalIsExact()
    {
        // The mission label counts 5, 10, 15 and stops at the first value not below 12, while the
        // total and the wallet use the exact 12. A gold reward of zero leaves its label empty, and
        // a level without a successor must finish without an error.
        var results = ShowResults(levelEndReward: 12, goldReward: 0, headShots: 0, withNext: false);
        RunToTheButtons(results);
        Assert.Equal("15", results.missionRewardTxt!.Value);
        Assert.Equal(string.Empty, results.specialRewardTxt!.Value);
        Assert.Equal("12", results.totalCashRewardTxt!.Value);
        Assert.Equal(12, _wallet.GetDiamonds());
        Assert.True(_selection.selectedLevel!.HasAlreadyPlayed());
        Assert.False(LoggedError);
    }

    [Theory]
    [InlineData("watched")]
    [InlineData("skipped")]
    [InlineData("no video to show")]
    public void TheDoubledRewardIsPaidForAWatchedVideo_AndTheOfferSaysWhatItsVideoIsDoing(string outcome)
    {
        // Set before the ads object is created, because that object copies its ids from these
        // settings. Equal minimum and maximum load times fix loading at 0.2 s, and a no-fill rate
        // of 1 or 0 makes the outcome certain instead of random.
        AdNetworkRuntime.Current.Settings = new AdsSettings
        {
            bannerAdUnit = "unit-1",
            bannerAdUnit2 = "unit-2",
            interstitialAdUnit = "unit-i",
            videoGameId = "game",
            minLoadSeconds = 0.2f,
            maxLoadSeconds = 0.2f,
            noFillRate = outcome == "no video to show" ? 1f : 0f,
            videoSeconds = 5f,
            skippableAfterSeconds = 3f,
        };
        EngineObject.Instantiate(new Prefab("Ads", go =>
        {
            var ads = go.AddComponent<AdsScript>();
            var s = AdNetworkRuntime.Current.Settings;
            ads.BannerAD_ID = s.bannerAdUnit;
            ads.BannerAD_ID2 = s.bannerAdUnit2;
            ads.Interstitial_ID = s.interstitialAdUnit;
            ads.Tarvo_AD_ID = s.videoGameId;
        }));
        var results = ShowResults();
        RunToTheButtons(results);

        // The status label is attached here so the test can read the wording for each state.
        var status = Ui.CreateLabel("Status", results.Transform, string.Empty, 16, Color.White);
        results.doubleRewardStatus = status;

        results.WatchVideoForDoubleReward();
        Assert.Equal(DoubleRewardVideo.Loading, results.VideoState);
        Assert.Equal("Loading the video…", status.Value);
        // With loading taking 0.2 s, one second is enough for the video to be on the screen or to
        // have failed.
        Host.RunSeconds(1f);
        if (outcome == "no video to show")
        {
            // None came on the screen, so none was cut short either.
            Assert.Equal(DoubleRewardVideo.Failed, results.VideoState);
            Assert.Equal("No video could be shown, so nothing was added. Try again?", status.Value);
            Assert.Equal(620, _wallet.GetDiamonds());
            return;
        }
        Assert.Equal(DoubleRewardVideo.Playing, results.VideoState);
        Assert.StartsWith("Playing", status.Value, StringComparison.Ordinal);
        // Starting the video pays nothing; the wallet changes after it has been watched.
        Assert.Equal(620, _wallet.GetDiamonds());
        if (outcome == "skipped")
        {
            // Now about 3.8 s into the video: past the 3 s after which it can be closed and short
            // of its 5 s end.
            Host.RunSeconds(3f);
            AdNetworkRuntime.Current.Overlay.CloseButton!.Press();
            Host.Step();
            Assert.Equal(DoubleRewardVideo.Failed, results.VideoState);
            Assert.Equal("The video did not play to the end, so nothing was added. Try again?", status.Value);
            Assert.Equal(620, _wallet.GetDiamonds());
            Assert.Equal(0, LogCapture.Count("Reward Doubled"));
            return;
        }
        // Seven seconds after the request, the 0.2 s load and the 5 s video are both over.
        Host.RunSeconds(6f);
        Assert.Equal(1240, _wallet.GetDiamonds());
        Assert.Equal(1, LogCapture.Count("Reward Doubled"));
        Assert.Equal(DoubleRewardVideo.Paid, results.VideoState);
        Assert.Equal("+620 diamonds: reward doubled!", status.Value);
    }

    /// <summary>
    /// Online and unrated, levels 3 and 6 show the rating prompt and level 4 does not. A past
    /// rating hides the prompt but keeps the double offer, and being offline hides both. The reward
    /// itself is paid in every case.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, true, true)]
    [InlineData(6, true, false, true, true)]
    [InlineData(4, true, false, false, true)]
    [InlineData(3, true, true, false, true)]
    [InlineData(3, false, false, false, false)]
    public void RatePromptAndDoubleOffer_FollowTheLevelNumberTheNetworkAndThePastRating(int levelNo, bool online, bool rated, bool ratePanel, bool doublePanel)
    {
        Host.World.Application.ReachabilityOverride = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        if (rated)
        {
            // Stored before the results open, since they decide on the prompt while they run.
            PlayerPrefs.SetInt(WinGameStats.AlreadyRatedKey, 1);
        }
        var results = ShowResults(levelNo: levelNo);
        RunToTheButtons(results);
        Assert.Equal(ratePanel, results.rateUsPanel!.ActiveSelf);
        Assert.Equal(doublePanel, results.doubleRewardPanel!.ActiveSelf);
        Assert.Equal(620, _wallet.GetDiamonds());
    }

    [Theory]
    [InlineData(RatingLink, true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a link", false)]
    public void OpenLink_OpensOnlyWebLinks_AndMarksTheGameRated(string link, bool opens)
    {
        // Level 3 is one of those that show the rating prompt.
        var results = ShowResults(levelNo: 3);
        RunToTheButtons(results);
        results.OpenLink(link);
        // A refused link must leave three traces: no rating mark, no opened link and a logged
        // error. Marking the game as rated for a link that did not open would end the prompts for
        // nothing.
        Assert.Equal(opens ? 1 : 0, PlayerPrefs.GetInt(WinGameStats.AlreadyRatedKey));
        Assert.Equal(opens ? 1 : 0, Host.World.Application.OpenedLinks.Count);
        Assert.Equal(!opens, LoggedError);
    }

    /// <summary>
    /// The two campaign modes go back to their own level selection, while the sniper and cover
    /// shooter modes go to weapon selection.
    /// </summary>
    [Theory]
    [InlineData(ModesTypes.Campaign, MenueScreenType.LevelSelectionScreenCampaign)]
    [InlineData(ModesTypes.SniperMode, MenueScreenType.WeaponSelectionScreen)]
    [InlineData(ModesTypes.CoverShooterMode, MenueScreenType.WeaponSelectionScreen)]
    [InlineData(ModesTypes.CampaignZombie, MenueScreenType.LevelSelectionScreenZombie)]
    public void NextMission_AsksTheMenuForTheNextStepOfTheMode_AtNormalSpeed(ModesTypes mode, MenueScreenType screen)
    {
        var results = ShowResults(mode: mode);
        RunToTheButtons(results);
        // Slow motion with a shortened physics step, so that the checks below show both values
        // being put back.
        Time.Clock.Reset(0.1f, 0.0022f);
        results.NextMission();
        Assert.True(results.loadingScreen!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // The request is left in static fields, where the menu can find it after the scene change
        // has removed the results.
        Assert.True(GameUtils.openSpecialScreenRequest);
        Assert.Equal(screen, GameUtils.specialScreeToOpen);
        Assert.True(LogCapture.Contains("Show Ad Here"));
        // The scene change takes effect on the next step, and a count of one shows that the menu
        // replaced what was loaded.
        Host.Step();
        Assert.NotNull(SceneManager.GetSceneByName(MissionNavigation.MenuScene));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Theory]
    [InlineData(false, "Hangar")]
    [InlineData(true, MissionNavigation.MenuScene)]
    public void RestartAndHome_LeaveAtNormalSpeedWithoutAScreenRequest(bool home, string scene)
    {
        var results = ShowResults();
        RunToTheButtons(results);
        // A stopped clock, as in a pause: leaving has to set it going again or the next scene
        // would stand still.
        Time.Clock.Reset(0f);
        if (home)
        {
            results.Home();
        }
        else
        {
            results.RestartMission();
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(results.loadingScreen!.ActiveSelf);
        Assert.False(GameUtils.openSpecialScreenRequest);
        Host.Step();
        Assert.NotNull(SceneManager.GetSceneByName(scene));
    }
}
