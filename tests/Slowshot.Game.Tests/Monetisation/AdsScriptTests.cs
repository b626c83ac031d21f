/*
 * Runs the advert manager against simulated display and video networks and checks which adverts
 * appear, when they appear and what they do to the time scale. The constructor puts the settings
 * into the shared AdNetworkRuntime before a test builds its manager with CreateManager, which
 * copies the unit ids from there. A load takes half a second and is always filled, so running the
 * host for a second gets past it, while a shorter run catches a request still under way. Callbacks
 * are mostly observed through the log messages they leave in the capturing sink.
 */
using Slowshot.Engine;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class AdsScriptTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the world already exists when
    /// AdNetworkRuntime.Current is read there. The test framework builds a new instance for each
    /// test, which gives each its own host and log.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 5 });
    private readonly CaptureLogSink _log = new();

    public AdsScriptTests()
    {
        Log.AddSink(_log);
        _host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Equal minimum and maximum load times remove the randomness, and a no-fill rate of 0
        // means that no request comes back empty. The tests' waits are worked out from these
        // numbers, so changing them shifts what each wait catches.
        AdNetworkRuntime.Current.Settings = new AdsSettings
        {
            bannerAdUnit = "unit-1",
            bannerAdUnit2 = "unit-2",
            interstitialAdUnit = "unit-i",
            videoGameId = "game",
            testBannerAdUnit = "test-banner",
            testInterstitialAdUnit = "test-interstitial",
            minLoadSeconds = 0.5f,
            maxLoadSeconds = 0.5f,
            noFillRate = 0f,
            videoSeconds = 10f,
            skippableAfterSeconds = 3f,
        };
    }

    public void Dispose()
    {
        // The sink list is static, so a sink left behind would go on collecting messages from
        // later tests.
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// The ids are set while the prefab is being built, not on the returned component, because the
    /// manager's set-up during instantiation already uses them. Settings must therefore be filled
    /// in before this call.
    /// </summary>
    private static AdsScript CreateManager(bool test = false)
    {
        var prefab = new Prefab("Ads", go =>
        {
            var ads = go.AddComponent<AdsScript>();
            var s = AdNetworkRuntime.Current.Settings;
            ads.BannerAD_ID = s.bannerAdUnit;
            ads.BannerAD_ID2 = s.bannerAdUnit2;
            ads.Interstitial_ID = s.interstitialAdUnit;
            ads.Tarvo_AD_ID = s.videoGameId;
            ads.TestAD = test;
        });
        return EngineObject.Instantiate(prefab).GetComponent<AdsScript>()!;
    }

    [Fact]
    public void Creation_SetsUpBothNetworks_BannersAndTheInterstitial()
    {
        // Starting from a slowed clock makes the scale of 1 below evidence that creation restored
        // it.
        Time.Clock.Reset(0.3f);
        var ads = CreateManager();
        Assert.Same(ads, AdsScript.instance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, PlayerPrefs.GetInt("MainLoading"));
        Assert.Equal(1, AdNetworkRuntime.Current.DisplayInitializations);
        Assert.Equal((AdSize.Banner, AdPosition.TopRight), (ads.bannerView!.Size, ads.bannerView.Position));
        Assert.Equal((AdSize.MediumRectangle, AdPosition.TopRight), (ads.bannerView2!.Size, ads.bannerView2.Position));
        _host.RunSeconds(1f);
        Assert.Contains("Tarvo Ads initialization complete.", _log.Entries.Select(e => e.Message));
        // Once loading is over, the second slot is on the screen and the first stays hidden until
        // it is asked for.
        Assert.False(ads.bannerView.IsVisible);
        Assert.True(ads.bannerView2.IsVisible);
        Assert.True(ads.CheckInterstitialAvailability());
    }

    [Fact]
    public void TestMode_SwapsInTheTestUnits()
    {
        var ads = CreateManager(test: true);
        Assert.Equal("test-banner", ads.BannerAD_ID);
        Assert.Equal("test-banner", ads.BannerAD_ID2);
        Assert.Equal("test-interstitial", ads.Interstitial_ID);
    }

    [Fact]
    public void RemovedAdverts_TakeEffectAtTheNextStart_AndStayRemoved()
    {
        // This flag is read when a manager is created, which turns it into the lasting ADSUNLOCK
        // entry. Clearing it afterwards must not bring the adverts back, and the second manager
        // proves that.
        PlayerPrefs.SetInt("RemoveAds", 1);
        var ads = CreateManager();
        Assert.Equal(1, PlayerPrefs.GetInt("ADSUNLOCK"));
        Assert.Null(ads.bannerView);
        Assert.Equal(0, AdNetworkRuntime.Current.DisplayInitializations);

        PlayerPrefs.SetInt("RemoveAds", 0);
        // Immediate destruction removes the old manager before its successor is created in the
        // same frame.
        EngineObject.DestroyImmediate(ads.GameObject);
        ads = CreateManager();
        Assert.Equal(1, PlayerPrefs.GetInt("ADSUNLOCK"));
        ads.ShowBanner("TopCenter");
        ads.ShowAdOnLevelCompleteOrPause();
        Assert.Null(ads.bannerView);
        Assert.Null(ads.interstitalAd);
    }

    /// <summary>
    /// The unknown name in the last row leaves both slots hidden. Since the second slot is visible
    /// after loading, that row also proves that hiding happens before the name is matched.
    /// </summary>
    [Theory]
    [InlineData("TopRight", true, false)]
    [InlineData("BottomRight", false, true)]
    [InlineData("TopRightBig", false, true)]
    [InlineData("Nowhere", false, false)]
    public void ShowBanner_ShowsTheSlotItNames_AfterHidingBoth(string name, bool slot1, bool slot2)
    {
        var ads = CreateManager();
        _host.RunSeconds(1f);
        ads.ShowBanner(name);
        Assert.Equal(slot1, ads.bannerView!.IsVisible);
        Assert.Equal(slot2, ads.bannerView2!.IsVisible);
        Assert.Contains(name, _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ShowBanner_NewBannerRequests_ReplaceSlotOne()
    {
        var ads = CreateManager();
        var first = ads.bannerView;
        ads.ShowBanner("BottomLeft");
        Assert.NotSame(first, ads.bannerView);
        Assert.Equal((AdSize.MediumRectangle, AdPosition.BottomLeft), (ads.bannerView!.Size, ads.bannerView.Position));
        // Despite its name, this position places the banner at the top.
        ads.ShowBanner("CenterBig");
        Assert.Equal((AdSize.MediumRectangle, AdPosition.Top), (ads.bannerView!.Size, ads.bannerView.Position));
    }

    [Fact]
    public void Offline_NothingIsShownOrQueued()
    {
        var ads = CreateManager();
        // Loading finishes while the network is still reachable, so what follows is refused for
        // being offline and not for lack of an advert.
        _host.RunSeconds(1f);
        _host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.False(ads.CheckInternet());
        var before = ads.interstitalAd;
        ads.ShowAdOnLevelCompleteOrPause();
        ads.ShowBanner("TopRight");
        Assert.Same(before, ads.interstitalAd);
        Assert.False(ads.bannerView!.IsVisible);
        Assert.False(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
    }

    [Fact]
    public void InterstitialNotLoaded_FallsBackToTheVideoNetwork_WhichShowsItWhenItArrives()
    {
        var ads = CreateManager();
        // At 0.3 seconds the 0.5-second load is unfinished, so the request goes to the video
        // network, whose own load is over well within the next second.
        _host.RunSeconds(0.3f);
        ads.ShowAdOnLevelCompleteOrPause();
        Assert.False(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
        _host.RunSeconds(1f);
        Assert.Contains("OnTarvoAdsAdLoaded", _log.Entries.Select(e => e.Message));
        Assert.True(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_RewardsTheLine_SkippedDoesNot_BothResumeTime()
    {
        var ads = CreateManager();
        _host.RunSeconds(1f);
        var completed = 0;
        ads.RewardedVideoCompleted += () => completed++;

        ads.LoadRewardedAdTarvo();
        // The video loads for about 0.5 seconds and has then played for as long again, so time is
        // stopped. The ten seconds that follow outlast its full length of 10.
        _host.RunSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        _host.RunSeconds(10f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, _log.Count("rewared Player"));
        Assert.Equal(1, _log.Count("OnTarvoAdsShowComplete Completed"));
        Assert.Equal(1, completed);

        ads.LoadRewardedAdTarvo();
        // About half a second has played here, short of the 3 needed for skipping; three seconds
        // later it is past that mark and the close button exists.
        _host.RunSeconds(1f);
        Assert.Null(AdNetworkRuntime.Current.Overlay.CloseButton);
        _host.RunSeconds(3f);
        AdNetworkRuntime.Current.Overlay.CloseButton!.Press();
        Assert.Equal(1f, Time.TimeScale);
        // Still 1, from the first viewing: skipping added neither a reward message nor a
        // completion.
        Assert.Equal(1, _log.Count("rewared Player"));
        Assert.Equal(1, _log.Count("OnTarvoAdsShowComplete Skipped"));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void RemovedAdverts_StillPlayTheRewardedVideosThePlayerAsksFor_ButNoForcedOnes()
    {
        PlayerPrefs.SetInt("ADSUNLOCK", 1);
        var ads = CreateManager();
        _host.RunSeconds(1f);
        Assert.True(AdNetworkRuntime.Current.VideoInitialized);
        Assert.True(AdsScript.ForcedAdvertsOff);
        var started = 0;
        var completed = 0;
        ads.RewardedVideoStarted += () => started++;
        ads.RewardedVideoCompleted += () => completed++;

        ads.ShowAdOnLevelCompleteOrPause();
        ads.ShowInterstitial();
        // Longer than any load, so an advert that had merely been queued would have appeared by
        // now.
        _host.RunSeconds(2f);
        Assert.False(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
        Assert.Equal(1f, Time.TimeScale);

        ads.LoadRewardedAdTarvo();
        _host.RunSeconds(1f);
        Assert.Equal(1, started);
        Assert.True(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
        _host.RunSeconds(10f);
        Assert.Equal(1, completed);
        Assert.DoesNotContain(_log.Entries, e => e.Message.StartsWith("Tarvo Ads Initialization Failed", StringComparison.Ordinal));
    }
}
