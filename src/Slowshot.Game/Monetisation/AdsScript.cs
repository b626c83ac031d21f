using Slowshot.Engine;
using Slowshot.Game.Platform.Ads;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// The game's one advert manager: banners and full-screen adverts from the display network with the
/// video network as fallback. Made in the scene before the menus and kept for the whole run. The
/// no-adverts flag switches it off entirely.
/// </summary>
public sealed class AdsScript : Component, IVideoAdsInitializationListener, IVideoAdsLoadListener, IVideoAdsShowListener
{
    public const string InterstitialPlacement = "Android_Interstitial";
    public const string RewardedPlacement = "Rewarded_Android";

    /// <summary>The manager of the running game (one per world: a service of the running world).</summary>
    public static AdsScript? instance
    {
        get => WorldServices.Current<AdsScript>();
        set => WorldServices.SetCurrent(value);
    }

    public DisplayBanner? bannerView;
    public DisplayBanner? bannerView2;
    public DisplayInterstitial? interstitalAd;
    public string BannerAD_ID = string.Empty;
    public string BannerAD_ID2 = string.Empty;
    public string Interstitial_ID = string.Empty;
    public string Tarvo_AD_ID = string.Empty;
    public bool TestAD;

    /// <summary>Raised when a rewarded video has been watched to the end; screens that pay for a watch listen.</summary>
    public event Action? RewardedVideoCompleted;

    /// <summary>Raised when a rewarded video ends without being watched to the end (skipped or failed).</summary>
    public event Action? RewardedVideoNotCompleted;

    /// <summary>Raised when a rewarded video has loaded and starts playing.</summary>
    public event Action? RewardedVideoStarted;

    /// <summary>The profile key of the bought remove-adverts: 1 once bought, taking effect at the manager's next start.</summary>
    public const string RemoveAdsKey = "RemoveAds";

    /// <summary>The profile key of the no-adverts flag the manager sets on start when adverts were bought off.</summary>
    public const string AdsUnlockKey = "ADSUNLOCK";

    /// <summary>Whether the forced adverts (banners, interstitials) are off in this run of the game.</summary>
    public static bool ForcedAdvertsOff => AdsUnlocked;

    /// <summary>True once the player has bought adverts off (they go at the manager's next start).</summary>
    public static bool RemoveAdsBought => PlayerPrefs.GetInt(RemoveAdsKey) == 1;

    /// <summary>Stores the bought remove-adverts; the menu's action and the offer both come here.</summary>
    public static void BuyRemoveAds() => PlayerPrefs.SetInt(RemoveAdsKey, 1);

    private ClockHold? _videoFreeze;

    private readonly HashSet<string> _videosOnTheirWay = new(StringComparer.Ordinal);

    /// <summary>True while a full-screen advert (either network's) is on screen.</summary>
    public bool ShowingFullScreenAdvert => FindFirstObjectByType<AdNetworkRuntime>() is { Overlay.ShowingFullScreen: true };

    /// <summary>True while a full-screen advert is on screen or a video asked for is still loading to be shown.</summary>
    public bool FullScreenAdvertComing => _videosOnTheirWay.Count > 0 || ShowingFullScreenAdvert;

    private static bool AdsUnlocked => PlayerPrefs.GetInt(AdsUnlockKey) == 1;

    /// <summary>
    /// Makes the game's advert manager from the advert settings, unless one is already running (it
    /// lives across scene loads). Its ad units are set before it wakes.
    /// </summary>
    public static AdsScript CreateOnce(AdsSettings settings)
    {
        if (FindFirstObjectByType<AdsScript>() is { } running)
        {
            return running;
        }
        AdNetworkRuntime.Current.Settings = settings;
        var prefab = new Prefab("Advert Manager", go =>
        {
            var ads = go.AddComponent<AdsScript>();
            ads.BannerAD_ID = settings.bannerAdUnit;
            ads.BannerAD_ID2 = settings.bannerAdUnit2;
            ads.Interstitial_ID = settings.interstitialAdUnit;
            ads.Tarvo_AD_ID = settings.videoGameId;
            ads.TestAD = settings.testMode;
        });
        return Instantiate(prefab).GetComponent<AdsScript>()!;
    }

    protected override void Awake()
    {
        Time.Clock.Reset(1f);
        instance = this;
        if (TestAD)
        {
            var settings = AdNetworkRuntime.Current.Settings;
            BannerAD_ID = settings.testBannerAdUnit;
            BannerAD_ID2 = settings.testBannerAdUnit;
            Interstitial_ID = settings.testInterstitialAdUnit;
        }
        PlayerPrefs.SetInt("MainLoading", 1);
        if (RemoveAdsBought)
        {
            PlayerPrefs.SetInt(AdsUnlockKey, 1);
        }
        // Removing adverts removes the forced ones (banners and interstitials); the rewarded videos the
        // player asks for (a free gun, a doubled reward) still need the video network.
        VideoAdNetwork.Initialize(Tarvo_AD_ID, TestAD, this);
        if (!AdsUnlocked)
        {
            DisplayAdNetwork.Initialize(static () => { });
            LoadInterstitialAds();
            LoadBannerAD(AdSize.Banner, AdPosition.TopRight);
            LoadBannerAD2(AdSize.MediumRectangle, AdPosition.TopRight);
            bannerView?.Hide();
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- Banners --------------------------------------------------------------------------------

    public void LoadBannerAD(AdSize adSize, AdPosition pos)
    {
        bannerView = new DisplayBanner(BannerAD_ID, adSize, pos);
        bannerView.LoadAd(new AdRequest());
    }

    public void LoadBannerAD2(AdSize adSize, AdPosition pos)
    {
        bannerView2 = new DisplayBanner(BannerAD_ID2, adSize, pos);
        bannerView2.LoadAd(new AdRequest());
    }

    public void RemoveBanner() => bannerView?.Hide();

    public void RemoveBanner2() => bannerView2?.Hide();

    public void ShowSmallBanner() => bannerView?.Show();

    public void ShowBigBanner() => bannerView2?.Show();

    /// <summary>Shows a banner chosen by a position name; an unknown name hides both and shows none.</summary>
    public void ShowBanner(string name)
    {
        Log.Debug(name);
        if (AdsUnlocked || !CheckInternet())
        {
            return;
        }
        bannerView?.Hide();
        bannerView2?.Hide();
        switch (name)
        {
            case "TopLeft":
                LoadBannerAD(AdSize.Banner, AdPosition.TopLeft);
                break;
            case "TopCenter":
                LoadBannerAD(AdSize.Banner, AdPosition.Top);
                break;
            case "TopCenterBig":
            case "CenterBig":
                LoadBannerAD(AdSize.MediumRectangle, AdPosition.Top);
                break;
            case "TopRight":
                bannerView?.Show();
                break;
            case "TopRightBig":
            case "BottomRight":
                bannerView2?.Show();
                break;
            case "BottomLeft":
                LoadBannerAD(AdSize.MediumRectangle, AdPosition.BottomLeft);
                break;
            case "BottomCenter":
            case "BottomBannerSmall":
                LoadBannerAD(AdSize.Banner, AdPosition.Bottom);
                break;
            case "Smart":
                LoadBannerAD(AdSize.SmartBanner, AdPosition.Top);
                break;
        }
    }

    // ---- Full-screen adverts -------------------------------------------------------------------

    public void ShowAdOnLevelCompleteOrPause() => ShowWithFallback(useCanShow: false);

    public void ShowAdOnLevelFail() => ShowWithFallback(useCanShow: false);

    public void ShowTarvoAD() => ShowWithFallback(useCanShow: true);

    /// <summary>The display network's interstitial, when it can be shown; no fallback.</summary>
    public void ShowInterstitial()
    {
        if (AdsUnlocked || !CheckInternet())
        {
            return;
        }
        if (interstitalAd is not null && interstitalAd.CanShowAd())
        {
            interstitalAd.Show();
            LoadInterstitialAds();
        }
    }

    public void LoadInterstitialAds()
    {
        interstitalAd = new DisplayInterstitial(Interstitial_ID);
        interstitalAd.LoadAd(new AdRequest());
    }

    public void LoadInerstitialAd()
    {
        _videosOnTheirWay.Add(InterstitialPlacement);
        VideoAdNetwork.Load(InterstitialPlacement, this);
    }

    public void LoadRewardedAdTarvo()
    {
        _videosOnTheirWay.Add(RewardedPlacement);
        VideoAdNetwork.Load(RewardedPlacement, this);
    }

    public bool CheckInternet()
    {
        var r = Application.InternetReachability;
        return r == NetworkReachability.ReachableViaCarrierDataNetwork || r == NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public bool CheckInterstitialAvailability() => interstitalAd is not null && interstitalAd.IsLoaded() && CheckInternet();

    private void ShowWithFallback(bool useCanShow)
    {
        if (AdsUnlocked || !CheckInternet())
        {
            return;
        }
        var ready = interstitalAd is not null && (useCanShow ? interstitalAd.CanShowAd() : interstitalAd.IsLoaded());
        if (ready)
        {
            interstitalAd!.Show();
            LoadInterstitialAds();
        }
        else
        {
            LoadInerstitialAd();
        }
    }

    // ---- Video network callbacks ---------------------------------------------------------------

    public void OnInitializationComplete() => Log.Info("Tarvo Ads initialization complete.");

    public void OnInitializationFailed(VideoAdsInitializationError error, string message) =>
        Log.Info("Tarvo Ads Initialization Failed: " + error + " - " + message);

    public void OnVideoAdsAdLoaded(string placementId)
    {
        Log.Info("OnTarvoAdsAdLoaded");
        VideoAdNetwork.Show(placementId, this);
    }

    public void OnVideoAdsFailedToLoad(string placementId, VideoAdsLoadError error, string message)
    {
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        _videosOnTheirWay.Remove(placementId);
        if (placementId == RewardedPlacement)
        {
            RewardedVideoNotCompleted?.Invoke();
        }
    }

    public void OnVideoAdsShowFailure(string placementId, VideoAdsShowError error, string message)
    {
        Log.Info("OnTarvoAdsShowFailure");
        _videosOnTheirWay.Remove(placementId);
        if (placementId == RewardedPlacement)
        {
            RewardedVideoNotCompleted?.Invoke();
        }
    }

    public void OnVideoAdsShowStart(string placementId)
    {
        Log.Info("OnTarvoAdsShowStart");
        _videosOnTheirWay.Remove(placementId);
        _videoFreeze ??= Time.Clock.CreateHold(this, ClockHoldKind.Freeze);
        _videoFreeze.Freeze();
        if (placementId == RewardedPlacement)
        {
            RewardedVideoStarted?.Invoke();
        }
    }

    public void OnVideoAdsShowClick(string placementId) => Log.Info("OnTarvoAdsShowClick");

    public void OnVideoAdsShowComplete(string placementId, VideoAdsShowCompletionState state)
    {
        Log.Info("OnTarvoAdsShowComplete " + state);
        var rewarded = placementId == RewardedPlacement;
        if (rewarded && state == VideoAdsShowCompletionState.Completed)
        {
            Log.Info("rewared Player");
        }
        // Normal speed again, unless something else (the pause panel the advert came from) still
        // freezes the game.
        _videoFreeze?.Release(1f, null);
        if (rewarded)
        {
            if (state == VideoAdsShowCompletionState.Completed)
            {
                RewardedVideoCompleted?.Invoke();
            }
            else
            {
                RewardedVideoNotCompleted?.Invoke();
            }
        }
    }
}

/// <summary>Kept for scenes that carry it; the advert manager does all the set-up itself.</summary>
public sealed class InitializeAds : Component
{
}
