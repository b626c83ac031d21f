using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// Counts rewarded videos towards a gun earned for free. The count lives only in the component: a new
/// scene starts again at 0.
/// </summary>
public sealed class GetFreeGun : Component
{
    public CustomGunsDetail? customGunDetail;
    public int adsCount;
    public Text? adsCountTxt;
    public int currentWatchedAdsCount;
    public Text? currentWatchedAdsCountTxt;

    /// <summary>Invoked when the count reaches the number of videos the gun needs, exactly once.</summary>
    public EventList onCountComplete = new();

    protected override void OnEnable()
    {
        adsCount = customGunDetail?.watchVideos ?? 0;
        if (adsCountTxt is not null)
        {
            adsCountTxt.Value = "/" + adsCount.ToString(CultureInfo.InvariantCulture);
        }
        ShowCount();
    }

    /// <summary>Counts one video watched to the end.</summary>
    public void VideoWatched()
    {
        currentWatchedAdsCount++;
        ShowCount();
        if (currentWatchedAdsCount == adsCount)
        {
            onCountComplete.Invoke();
        }
    }

    private void ShowCount()
    {
        if (currentWatchedAdsCountTxt is not null)
        {
            currentWatchedAdsCountTxt.Value = currentWatchedAdsCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
