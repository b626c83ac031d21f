using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>
/// The free gun: watch rewarded videos to the end and the gun is yours. Only a completed video counts;
/// a skipped one says so and counts nothing. Laid out in a 320×420 area.
/// </summary>
public static class FreeGunPanel
{
    public const float Width = 320f;
    public const float Height = 420f;

    /// <summary>Builds the panel into <paramref name="parent"/> for the given gun (the record's free gun when none).</summary>
    public static GetFreeGun Build(Transform parent, GameRecords records, CustomGunsDetail? gun = null)
    {
        gun ??= records.Economy.FreeGun;
        var card = EconomyUi.PanelAt("Free Gun", parent, 0f, 0f, Width, Height, EconomyUi.Card, 0.08f);
        var t = card.Transform;
        // Built hidden so every component wakes with its fields set, wherever the builder is called.
        card.GameObject.SetActive(false);
        EconomyUi.Label("Title", t, 0f, 12f, Width, 34f, "FREE GUN", 28, EconomyUi.Ink, TextAnchor.MiddleCenter);
        var modelRect = Ui.CreateRectTopLeft("Model", t, 30f, 48f, 260f, 130f);
        Ui.AddImage(modelRect, Color.White, EconomyUi.Rifle(new Color(0.75f, 0.8f, 0.9f))).RaycastTarget = false;
        var name = gun is null ? "No gun" : OfferPanels.GunName(gun);
        EconomyUi.Label("Name", t, 0f, 176f, Width, 30f, name, 24, EconomyUi.Gold, TextAnchor.MiddleCenter);
        EconomyUi.Label("Hint", t, 0f, 206f, Width, 24f, "Watch videos to the end to earn it", 16, EconomyUi.Muted, TextAnchor.MiddleCenter);

        var watched = EconomyUi.Label("Watched", t, 40f, 232f, 116f, 60f, "0", 46, EconomyUi.Ink, TextAnchor.MiddleRight);
        var needed = EconomyUi.Label("Needed", t, 160f, 232f, 120f, 60f, string.Empty, 46, EconomyUi.Muted);

        var watch = EconomyUi.ButtonAt("Watch", t, 30f, 300f, Width - 60f, 62f, "      WATCH VIDEO", EconomyUi.BlueButton, 24);
        EconomyUi.Icon("Play", watch.Transform, 18f, 13f, 36f, EconomyUi.Play());
        var status = EconomyUi.Label("Status", t, 8f, 368f, Width - 16f, 44f, string.Empty, 16, EconomyUi.Muted, TextAnchor.MiddleCenter);

        var counter = card.GameObject.AddComponent<GetFreeGun>();
        counter.customGunDetail = gun;
        counter.adsCountTxt = needed;
        counter.currentWatchedAdsCountTxt = watched;

        var video = watch.GameObject.AddComponent<RewardedVideoButton>();
        video.button = watch;
        watch.OnClick.AddListener(video.WatchVideo);
        video.onVideoCompleted.AddListener(counter.VideoWatched);
        video.onVideoNotCompleted.AddListener(() => status.Value = video.NotCountedText());

        var view = card.GameObject.AddComponent<FreeGunView>();
        view.counter = counter;
        view.watchButton = watch;
        view.status = status;
        video.onVideoCompleted.AddListener(view.Refresh);
        counter.onCountComplete.AddListener(() =>
        {
            gun?.PurchaseGun();
            view.Refresh();
        });
        card.GameObject.SetActive(true);
        return counter;
    }
}

/// <summary>Shows whether the free gun is still to be earned or already owned.</summary>
public sealed class FreeGunView : Component
{
    public GetFreeGun? counter;
    public Button? watchButton;
    public Text? status;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var gun = counter?.customGunDetail;
        var owned = gun is not null && gun.HasGun();
        if (watchButton is not null)
        {
            watchButton.GameObject.SetActive(gun is not null && !owned);
        }
        if (status is null || counter is null)
        {
            return;
        }
        if (owned)
        {
            status.Value = "It's yours! Find it in the armoury.";
        }
        else if (gun is not null)
        {
            var left = counter.adsCount - counter.currentWatchedAdsCount;
            status.Value = left == 1 ? "One more video to go." : left + " videos to go.";
        }
    }
}
