using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// A watch-video button: asks the advert manager for a rewarded video and invokes
/// <see cref="onVideoCompleted"/> only when the video was watched to the end. A skipped or failed video
/// gives nothing. While a video is on its way the button does not take another press. Bind the
/// button's click to <see cref="WatchVideo"/>.
/// </summary>
public sealed class RewardedVideoButton : Component
{
    public Button? button;

    /// <summary>Invoked once per video watched to the end.</summary>
    public EventList onVideoCompleted = new();

    /// <summary>Invoked when a video was skipped, failed, or could not be asked for.</summary>
    public EventList onVideoNotCompleted = new();

    private AdsScript? _waitingOn;

    /// <summary>Whether a video was asked for and has not ended yet.</summary>
    public bool IsWaiting => _waitingOn is not null;

    protected override void OnDestroy() => StopWaiting();

    public void WatchVideo()
    {
        if (IsWaiting)
        {
            return;
        }
        var ads = AdsScript.instance;
        if (!IsAlive(ads))
        {
            Log.Warning("No advert manager is running; no video can be shown");
            onVideoNotCompleted.Invoke();
            return;
        }
        _waitingOn = ads;
        ads!.RewardedVideoCompleted += Completed;
        ads.RewardedVideoNotCompleted += NotCompleted;
        SetInteractable(false);
        ads.LoadRewardedAdTarvo();
    }

    private void Completed()
    {
        StopWaiting();
        onVideoCompleted.Invoke();
    }

    private void NotCompleted()
    {
        StopWaiting();
        onVideoNotCompleted.Invoke();
    }

    private void StopWaiting()
    {
        if (_waitingOn is not null)
        {
            _waitingOn.RewardedVideoCompleted -= Completed;
            _waitingOn.RewardedVideoNotCompleted -= NotCompleted;
            _waitingOn = null;
        }
        if (!IsDestroyed)
        {
            SetInteractable(true);
        }
    }

    private void SetInteractable(bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
    }
}
