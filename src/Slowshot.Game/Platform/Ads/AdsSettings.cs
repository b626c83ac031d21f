namespace Slowshot.Game.Platform.Ads;

/// <summary>
/// The advert identifiers and how the stand-in networks behave. Loaded from the ads record file; the
/// values there are the defaults, and nothing in the code repeats them.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>Banner slot 1's ad unit.</summary>
    public string bannerAdUnit = string.Empty;

    /// <summary>Banner slot 2's ad unit.</summary>
    public string bannerAdUnit2 = string.Empty;

    public string interstitialAdUnit = string.Empty;

    /// <summary>The video network's game identifier.</summary>
    public string videoGameId = string.Empty;

    /// <summary>The display network's published test banner unit, used in test mode.</summary>
    public string testBannerAdUnit = string.Empty;

    /// <summary>The display network's published test interstitial unit, used in test mode.</summary>
    public string testInterstitialAdUnit = string.Empty;

    public bool testMode;

    /// <summary>Shortest and longest real seconds an advert takes to load.</summary>
    public float minLoadSeconds = 0.5f;

    public float maxLoadSeconds = 2f;

    /// <summary>Share of loads that come back empty even online (0 to 1).</summary>
    public float noFillRate = 0.1f;

    /// <summary>Real seconds a video advert runs, and after how many it can be skipped.</summary>
    public float videoSeconds = 15f;

    public float skippableAfterSeconds = 5f;
}
