using System.Collections;
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Enums;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>
/// The results screen of a won mission. As soon as it starts it marks the level played, unlocks the
/// next one and credits the reward, all in one profile transaction, so a stop at any moment keeps either
/// the whole win or none of it; then it counts the mission and special rewards up with a ticking sound
/// (showing what is already in the wallet), shows the totals, and then its buttons. Online it offers to
/// double the reward for a watched video, and every third level it may ask the player to rate the game.
/// </summary>
public sealed class WinGameStats : Component
{
    /// <summary>The profile key set once the player has followed the rating link.</summary>
    public const string AlreadyRatedKey = "AlreadyRated";

    private static readonly WaitForSeconds _quarterSecond = new(0.25f);
    private static readonly WaitForSeconds _halfSecond = new(0.5f);

    public int counterSpeed = 5;
    public MenueSelectionStats? menueStats;
    public PlayerWallet? playerWallet;
    public GameObject? missionRewardOb;
    public Text? missionRewardTxt;
    public GameObject? headShotRewardOb;
    public Text? headshotsRewardTxt;
    public GameObject? spcialRewardOb;
    public Text? specialRewardTxt;
    public GameObject? totalRewardRewardOb;
    public Text? totalCashRewardTxt;
    public Text? totalGoldTxt;
    public AudioSource? counterSound;
    public GameObject? rateUsPanel;
    public GameObject? buttonsPanel;
    public GameObject? loadingScreen;
    public GameObject? doubleRewardPanel;

    /// <summary>A line under the double-reward offer that says what its video is doing and whether it paid.</summary>
    public Text? doubleRewardStatus;

    private int _cashTotal;
    private bool _rewardCredited;
    private bool _rewardDoubled;
    private bool _waitingForVideo;

    /// <summary>The diamonds of this win: the mission reward plus the head-shot reward.</summary>
    public int CashTotal => _cashTotal;

    /// <summary>True once the win (marks and reward) is in the profile: from the screen's first frame.</summary>
    public bool RewardCredited => _rewardCredited;

    private LevelDataFile? Level => menueStats?.selectedLevel;

    /// <summary>Credits the cash total once more (for a watched video); a second doubling is refused.</summary>
    public void DoubleReward()
    {
        if (!_rewardCredited || _rewardDoubled)
        {
            return;
        }
        _rewardDoubled = true;
        if (totalCashRewardTxt is not null)
        {
            totalCashRewardTxt.Value = StoredCount.Saturate(_cashTotal, _cashTotal).ToString(CultureInfo.InvariantCulture);
        }
        playerWallet?.AddCash(_cashTotal);
        Log.Info("Reward Doubled");
        Invoke(nameof(DisableDoubleReward), 0.5f);
    }

    /// <summary>The double-reward offer's button: plays a rewarded video; the reward doubles once it is watched to the end.</summary>
    public void WatchVideoForDoubleReward()
    {
        if (_rewardDoubled || _waitingForVideo)
        {
            return;
        }
        if (AdsScript.instance is not { } ads)
        {
            Log.Warning("No advert manager is running, so no video can double the reward.");
            SayVideo(DoubleRewardVideo.Failed, "No video can be shown right now.");
            return;
        }
        _waitingForVideo = true;
        ads.RewardedVideoCompleted += OnRewardedVideoCompleted;
        ads.RewardedVideoNotCompleted += OnRewardedVideoNotCompleted;
        ads.RewardedVideoStarted += OnRewardedVideoStarted;
        SayVideo(DoubleRewardVideo.Loading, "Loading the video…");
        ads.LoadRewardedAdTarvo();
    }

    /// <summary>Where the double-reward video is: asked for, playing, paid or failed (shown in <see cref="doubleRewardStatus"/>).</summary>
    public DoubleRewardVideo VideoState { get; private set; }

    public void DisableDoubleReward()
    {
        if (doubleRewardPanel is not null)
        {
            doubleRewardPanel.SetActive(false);
        }
    }

    /// <summary>Back to the menu, which opens its level selection for the finished level's mode.</summary>
    public void NextMission()
    {
        Show(loadingScreen);
        MissionNavigation.ResetTime();
        GameUtils.openSpecialScreenRequest = true;
        GameUtils.specialScreeToOpen = NextScreen(menueStats);
        if (AdsScript.instance is { } ads)
        {
            ads.ShowAdOnLevelCompleteOrPause();
        }
        Log.Info("Show Ad Here");
        MissionNavigation.OpenMenu();
    }

    /// <summary>
    /// Where Next leads: the campaign and zombie campaign to their level selection; the sniper and cover
    /// modes, which have no level selection, to the armoury with the mode's next level chosen, so the
    /// player goes on within the mode.
    /// </summary>
    public static MenueScreenType NextScreen(MenueSelectionStats? stats)
    {
        var level = stats?.selectedLevel;
        switch (level?.modeType)
        {
            case ModesTypes.Campaign:
                return MenueScreenType.LevelSelectionScreenCampaign;
            case ModesTypes.CampaignZombie:
                return MenueScreenType.LevelSelectionScreenZombie;
            case ModesTypes.SniperMode:
            case ModesTypes.CoverShooterMode:
                if (level.nextLevel is { } next && next.IsUnlocked())
                {
                    stats!.selectedLevel = next;
                }
                return MenueScreenType.WeaponSelectionScreen;
            default:
                return MenueScreenType.GameplayScreen;
        }
    }

    /// <summary>The same mission again.</summary>
    public void RestartMission()
    {
        MissionNavigation.ResetTime();
        Show(loadingScreen);
        MissionNavigation.RestartAfterAdverts(this, Level);
    }

    /// <summary>Back to the menu's main screen.</summary>
    public void Home()
    {
        MissionNavigation.ResetTime();
        Show(loadingScreen);
        MissionNavigation.OpenMenu();
    }

    /// <summary>Shows the rating prompt when online and the player has not rated yet.</summary>
    public void LookForRateUsPanel()
    {
        if (CheckInternet() && PlayerPrefs.GetInt(AlreadyRatedKey) == 0)
        {
            Show(rateUsPanel);
        }
    }

    /// <summary>Opens the store page to rate the game; only a web link is opened.</summary>
    public void OpenLink(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"The rating link '{link}' is not a web address, so it was not opened.");
            return;
        }
        PlayerPrefs.SetInt(AlreadyRatedKey, 1);
        Application.OpenUrl(uri.AbsoluteUri);
        if (rateUsPanel is not null)
        {
            rateUsPanel.SetActive(false);
        }
    }

    /// <summary>True when the device reaches the network by mobile data or a local network.</summary>
    public bool CheckInternet() => Application.InternetReachability != NetworkReachability.NotReachable;

    protected override void Start() => StartCoroutine(ShowWinStats());

    protected override void OnDestroy() => StopListeningForVideo();

    private IEnumerator ShowWinStats()
    {
        var level = Level;
        if (level is null)
        {
            Log.Error("The results screen has no selected level to show.");
            yield break;
        }
        // The mission is over, so the head-shot count is final: the whole win is known before the count-up.
        var headShots = GameManagerController.instance is { } director ? director.GetHeadShotsReward() : 0;
        if (GameManagerController.instance is null)
        {
            Log.Warning("No mission director is running, so the win pays no head-shot reward.");
        }
        _cashTotal = StoredCount.Saturate(level.levelEndReward, headShots);
        CreditTheWin(level);

        // A step below 1 would never reach the target.
        var step = Math.Max(1, counterSpeed);
        var v = 0;
        counterSound?.Play();
        while (v < level.levelEndReward)
        {
            v += step;
            SetNumber(missionRewardTxt, v);
            yield return null;
        }
        counterSound?.Stop();
        yield return _quarterSecond;

        v = 0;
        while (v < level.goldReward)
        {
            v += step;
            SetNumber(specialRewardTxt, v);
            yield return null;
        }
        yield return _quarterSecond;

        Show(totalRewardRewardOb);
        SetNumber(headshotsRewardTxt, headShots);
        SetNumber(totalCashRewardTxt, _cashTotal);
        SetNumber(totalGoldTxt, level.goldReward);
        yield return null;
        yield return _halfSecond;

        Show(buttonsPanel);

        if (level.levelNo % 3 == 0)
        {
            LookForRateUsPanel();
        }
        if (CheckInternet())
        {
            Show(doubleRewardPanel);
        }
    }

    /// <summary>The played mark, the unlock and both rewards, landing in the profile together.</summary>
    private void CreditTheWin(LevelDataFile level)
    {
        using (var batch = PlayerPrefs.BeginBatch())
        {
            level.SetLevelHasPlayed();
            level.nextLevel?.UnlockLevel();
            if (playerWallet is not null)
            {
                playerWallet.AddCash(_cashTotal);
                playerWallet.AddCoins(level.goldReward);
            }
            else
            {
                Log.Error("The results screen has no wallet, so the reward could not be credited.");
            }
            batch.Commit();
        }
        _rewardCredited = true;
    }

    private void OnRewardedVideoCompleted()
    {
        StopListeningForVideo();
        DoubleReward();
        SayVideo(DoubleRewardVideo.Paid, "+" + _cashTotal.ToString(CultureInfo.InvariantCulture) + " diamonds: reward doubled!");
    }

    private void OnRewardedVideoNotCompleted()
    {
        StopListeningForVideo();
        SayVideo(DoubleRewardVideo.Failed, VideoState == DoubleRewardVideo.Playing
            ? "The video did not play to the end, so nothing was added. Try again?"
            : "No video could be shown, so nothing was added. Try again?");
    }

    private void OnRewardedVideoStarted() => SayVideo(DoubleRewardVideo.Playing, "Playing… watch to the end to double the diamonds.");

    private void SayVideo(DoubleRewardVideo state, string text)
    {
        VideoState = state;
        if (doubleRewardStatus is not null)
        {
            doubleRewardStatus.GameObject.SetActive(true);
            doubleRewardStatus.Value = text;
            doubleRewardStatus.Color = state switch
            {
                DoubleRewardVideo.Paid => new Color(0.45f, 0.92f, 0.5f),
                DoubleRewardVideo.Failed => new Color(1f, 0.55f, 0.45f),
                _ => new Color(0.85f, 0.88f, 0.95f),
            };
        }
    }

    private void StopListeningForVideo()
    {
        if (!_waitingForVideo)
        {
            return;
        }
        _waitingForVideo = false;
        if (AdsScript.instance is { } ads)
        {
            ads.RewardedVideoCompleted -= OnRewardedVideoCompleted;
            ads.RewardedVideoNotCompleted -= OnRewardedVideoNotCompleted;
            ads.RewardedVideoStarted -= OnRewardedVideoStarted;
        }
    }

    private static void SetNumber(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Show(GameObject? go)
    {
        if (go is not null)
        {
            go.SetActive(true);
        }
    }
}

/// <summary>The double-reward video's way: not asked for, loading, playing, then paid or failed.</summary>
public enum DoubleRewardVideo
{
    None = 0,
    Loading,
    Playing,
    Paid,
    Failed,
}
