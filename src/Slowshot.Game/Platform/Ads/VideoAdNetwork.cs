/*
 * Runs video adverts on top of the shared advert runtime and answers callers through three
 * listener interfaces. Control goes from Initialize to Load to Show: the first raises the
 * runtime's initialized flag, the second records a filled placement, and the third uses that
 * record up and hands the advert to the overlay. The class itself holds no state; flags and loaded
 * placements sit on the runtime. Load answers through runtime callbacks, while Show reports its
 * refusals before it returns.
 */
using Slowshot.Engine;

namespace Slowshot.Game.Platform.Ads;

public enum VideoAdsInitializationError
{
    Unknown = 0,
    InternalError = 1,
    InvalidArgument = 2,
}

public enum VideoAdsLoadError
{
    Unknown = 0,
    InitializeFailed = 1,
    NoFill = 2,
    Timeout = 3,
}

public enum VideoAdsShowError
{
    Unknown = 0,
    NotInitialized = 1,
    NotReady = 2,
    AlreadyShowing = 3,
}

/// <summary>How a shown advert ended.</summary>
public enum VideoAdsShowCompletionState
{
    Unknown = 0,
    Skipped = 1,
    Completed = 2,
}

public interface IVideoAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(VideoAdsInitializationError error, string message);
}

public interface IVideoAdsLoadListener
{
    void OnVideoAdsAdLoaded(string placementId);

    void OnVideoAdsFailedToLoad(string placementId, VideoAdsLoadError error, string message);
}

public interface IVideoAdsShowListener
{
    void OnVideoAdsShowFailure(string placementId, VideoAdsShowError error, string message);

    void OnVideoAdsShowStart(string placementId);

    /// <summary>
    /// A click leaves the advert up, so completion still follows separately.
    /// </summary>
    void OnVideoAdsShowClick(string placementId);

    void OnVideoAdsShowComplete(string placementId, VideoAdsShowCompletionState state);
}

/// <summary>
/// The video network: set up with a game identifier, then loads and shows adverts by placement name,
/// reporting through listeners. A rewarded video runs its length and can be skipped after a few seconds.
/// </summary>
public static class VideoAdNetwork
{
    public static bool IsInitialized => AdNetworkRuntime.Current.VideoInitialized;

    public static void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener)
    {
        var runtime = AdNetworkRuntime.Current;
        runtime.After(0.2f, () =>
        {
            // Checked ahead of the connection, so a blank identifier reports InvalidArgument even
            // when offline. Both checks run when the delay ends, and a failure leaves the
            // initialized flag as it was.
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener.OnInitializationFailed(VideoAdsInitializationError.InvalidArgument, "the game identifier is empty");
                return;
            }
            if (!AdNetworkRuntime.Online)
            {
                listener.OnInitializationFailed(VideoAdsInitializationError.InternalError, "the network cannot be reached");
                return;
            }
            // Set before the listener hears of it, so the listener can call Load straight from its
            // completion callback.
            runtime.VideoInitialized = true;
            runtime.VideoGameId = gameId;
            runtime.VideoTestMode = testMode;
            listener.OnInitializationComplete();
        });
    }

    public static void Load(string placementId, IVideoAdsLoadListener listener)
    {
        var runtime = AdNetworkRuntime.Current;
        if (!runtime.VideoInitialized)
        {
            runtime.After(0f, () => listener.OnVideoAdsFailedToLoad(placementId, VideoAdsLoadError.InitializeFailed, "the network is not set up"));
            return;
        }
        runtime.Load(filled =>
        {
            if (filled)
            {
                // Recorded before the listener is told, so calling Show from inside the loaded
                // callback finds the placement.
                runtime.LoadedPlacements.Add(placementId);
                listener.OnVideoAdsAdLoaded(placementId);
            }
            else
            {
                listener.OnVideoAdsFailedToLoad(placementId, VideoAdsLoadError.NoFill, "no advert to show");
            }
        });
    }

    public static void Show(string placementId, IVideoAdsShowListener listener)
    {
        var runtime = AdNetworkRuntime.Current;
        if (!runtime.VideoInitialized)
        {
            listener.OnVideoAdsShowFailure(placementId, VideoAdsShowError.NotInitialized, "the network is not set up");
            return;
        }
        // The overlay is shared with display interstitials, so one of those blocks a video too.
        // Without this check, ShowFullScreen would dismiss the advert on screen.
        if (runtime.Overlay.ShowingFullScreen)
        {
            listener.OnVideoAdsShowFailure(placementId, VideoAdsShowError.AlreadyShowing, "another advert is on screen");
            return;
        }
        // Remove both tests and consumes the load, so another show needs another load. It comes
        // last so that the earlier refusals leave the loaded placement usable.
        if (!runtime.LoadedPlacements.Remove(placementId))
        {
            listener.OnVideoAdsShowFailure(placementId, VideoAdsShowError.NotReady, "the placement has not loaded");
            return;
        }
        var s = runtime.Settings;
        listener.OnVideoAdsShowStart(placementId);
        // With 15 seconds to run and skipping from 5, closing at 7 reports Skipped, while reaching
        // 15 closes the advert by itself and reports Completed.
        runtime.Overlay.ShowFullScreen(
            "Video advert",
            s.videoSeconds,
            s.skippableAfterSeconds,
            completed => listener.OnVideoAdsShowComplete(placementId, completed ? VideoAdsShowCompletionState.Completed : VideoAdsShowCompletionState.Skipped),
            () => listener.OnVideoAdsShowClick(placementId));
    }
}
