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

    /// <summary>Whether the last video asked for came on the screen (false: none could be loaded or shown).</summary>
    public bool VideoStarted { get; private set; }

    /// <summary>
    /// What the player is told when the last video gave nothing: it was cut short, or none could come at
    /// all (no connection, or no video to show).
    /// </summary>
    public string NotCountedText()
    {
        if (VideoStarted)
        {
            return "The video was not watched to the end, so it did not count.";
        }
        return AdsScript.instance is { } ads && !ads.CheckInternet()
            ? "No video can load without a connection."
            : "No video can be shown right now. Try again later.";
    }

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
        VideoStarted = false;
        ads!.RewardedVideoCompleted += Completed;
        ads.RewardedVideoNotCompleted += NotCompleted;
        ads.RewardedVideoStarted += Started;
        SetInteractable(false);
        ads.LoadRewardedAdTarvo();
    }

    private void Started() => VideoStarted = true;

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
            _waitingOn.RewardedVideoStarted -= Started;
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
