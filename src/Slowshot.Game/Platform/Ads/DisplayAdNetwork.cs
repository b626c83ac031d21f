using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Platform.Ads;

/// <summary>Banner sizes of the display network.</summary>
public enum AdSize
{
    Banner = 0,
    MediumRectangle = 1,
    SmartBanner = 2,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>One request for an advert's content.</summary>
public sealed class AdRequest
{
}

/// <summary>
/// The display network: banners and interstitials by ad unit. Loading takes a little real time and can
/// come back empty; offline nothing loads.
/// </summary>
public static class DisplayAdNetwork
{
    public static void Initialize(Action? onComplete)
    {
        var runtime = AdNetworkRuntime.Current;
        runtime.DisplayInitializations++;
        runtime.After(0.1f, () => onComplete?.Invoke());
    }
}

/// <summary>A banner of the display network: visible once loaded unless hidden.</summary>
public sealed class DisplayBanner
{
    private readonly RectTransform _panel;
    private bool _hidden;

    public DisplayBanner(string adUnit, AdSize size, AdPosition position)
    {
        AdUnit = adUnit;
        Size = size;
        Position = position;
        _panel = AdNetworkRuntime.Current.Overlay.CreateBanner(adUnit, size, position);
    }

    public string AdUnit { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>On screen: loaded, not hidden, and not replaced.</summary>
    public bool IsVisible => _panel != null && _panel.GameObject.ActiveSelf;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        AdNetworkRuntime.Current.Load(filled =>
        {
            IsLoaded = filled;
            Refresh();
        });
    }

    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    private void Refresh()
    {
        if (_panel != null)
        {
            _panel.GameObject.SetActive(IsLoaded && !_hidden);
        }
    }
}

/// <summary>A full-screen still advert of the display network, shown once per load.</summary>
public sealed class DisplayInterstitial
{
    private bool _loaded;
    private bool _shown;

    public DisplayInterstitial(string adUnit) => AdUnit = adUnit;

    public string AdUnit { get; }

    public void LoadAd(AdRequest request)
    {
        _ = request;
        AdNetworkRuntime.Current.Load(filled => _loaded = filled);
    }

    public bool IsLoaded() => _loaded;

    /// <summary>Loaded and not yet shown.</summary>
    public bool CanShowAd() => _loaded && !_shown;

    public void Show()
    {
        if (!_loaded || _shown)
        {
            return;
        }
        _shown = true;
        AdNetworkRuntime.Current.Overlay.ShowFullScreen("Advert", 0f, 1f, static _ => { }, null);
    }
}
