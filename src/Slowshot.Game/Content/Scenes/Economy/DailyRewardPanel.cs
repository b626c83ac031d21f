/*
 * Builds the weekly reward screen and keeps it in step with a DailyRewardCalendar. The builder
 * makes one card per day record, puts a DailyRewardCustom carrying that record's values on it and
 * hands the array to the calendar, while the view receives the matching images, ticks and badges.
 * A press on the claim button goes to the calendar, whose onClaimed event leads back to the view's
 * Refresh. The view keeps no claim state beyond the date it last drew and reads the rest from the
 * calendar. The wiring has to be finished before the area is activated, because enabling the view
 * draws it at once.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.DailyRewards;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>
/// The daily-reward week: seven day cards (the last one the grand reward with a gun), the claim button
/// for today and a line saying when the next reward opens. Laid out in an 860×420 area.
/// </summary>
public static class DailyRewardPanel
{
    public const float Width = 860f;
    public const float Height = 420f;
    /// <summary>
    /// Seven cards take 7 × 114 + 6 × 10 = 858 of the 860 units available, so a wider card, a wider
    /// gap or an eighth day record would run past the area.
    /// </summary>
    public const float CardWidth = 114f;
    public const float CardGap = 10f;
    public const float CardHeight = 232f;

    /// <summary>Builds the week into <paramref name="parent"/> (its top-left corner) and returns the calendar.</summary>
    public static DailyRewardCalendar Build(Transform parent, GameRecords records, IRewardClock? clock = null)
    {
        var area = Ui.CreateRectTopLeft("Daily Rewards", parent, 0f, 0f, Width, Height);
        var t = area.Transform;
        // Built hidden so every component wakes with its fields set, wherever the builder is called.
        area.GameObject.SetActive(false);
        EconomyUi.Label("Title", t, 0f, 0f, Width, 40f, "DAILY REWARDS", 32, EconomyUi.Ink);
        EconomyUi.Label("Subtitle", t, 0f, 40f, Width, 26f, "Claim once a day. Miss a day and the week starts again at day 1.", 18, EconomyUi.Muted);

        var calendar = area.GameObject.AddComponent<DailyRewardCalendar>();
        // The view compares dates through this same clock, so a clock passed in by the caller
        // governs the display too; null falls back to the shared system clock.
        calendar.Clock = clock ?? SystemRewardClock.Shared;
        var view = area.GameObject.AddComponent<DailyRewardView>();
        view.calendar = calendar;

        var days = records.Economy.DailyRewards;
        // Rewards, cards, ticks and badges get one slot per day record and share its index;
        // Refresh relies on that when it walks them together.
        var rewards = new DailyRewardCustom[days.Count];
        view.cards = new Image[days.Count];
        view.checks = new GameObject[days.Count];
        view.badges = new Text[days.Count];
        for (var i = 0; i < days.Count; i++)
        {
            // Position alone makes a day the grand one; the contents of its record are not
            // consulted.
            var grand = i == days.Count - 1;
            var card = EconomyUi.PanelAt("Day " + (i + 1), t, i * (CardWidth + CardGap), 80f, CardWidth, CardHeight, EconomyUi.Card, 0.14f);
            var c = card.Transform;
            EconomyUi.Label("Day", c, 0f, 8f, CardWidth, 26f, "DAY " + (i + 1), 20, grand ? EconomyUi.Gold : EconomyUi.Ink, TextAnchor.MiddleCenter);
            var parts = Parts(days[i]);
            // The first part supplies the card's icon, so a day record must yield at least one
            // part.
            EconomyUi.Icon("Icon", c, (CardWidth - 60f) / 2f, 40f, 60f, parts[0].Icon);
            // Three lines at 106, 130 and 154 end at 178, exactly where the tick begins. A fourth
            // part gets no line on the card but is still carried by the reward component below.
            for (var p = 0; p < parts.Count && p < 3; p++)
            {
                EconomyUi.Label("Part " + (p + 1), c, 2f, 106f + (p * 24f), CardWidth - 4f, 24f, parts[p].Text, 17, EconomyUi.Ink, TextAnchor.MiddleCenter);
            }
            // The tick and the badge occupy the same strip of the card; Refresh shows one and
            // hides the other.
            var check = Ui.CreateRectTopLeft("Claimed", c, (CardWidth - 44f) / 2f, 178f, 44f, 44f);
            Ui.AddImage(check, EconomyUi.Green, EconomyUi.Check(EconomyUi.Green)).RaycastTarget = false;
            view.checks[i] = check.GameObject;
            view.badges[i] = EconomyUi.Label("Badge", c, 0f, 184f, CardWidth, 32f, grand ? "GRAND" : string.Empty, 18, EconomyUi.Gold, TextAnchor.MiddleCenter);
            // PanelAt put the image on the card's own object, which is why this lookup can count
            // on finding it. The view recolours it as the day's state changes.
            view.cards[i] = card.GameObject.GetComponent<Image>()!;

            var reward = card.GameObject.AddComponent<DailyRewardCustom>();
            reward.rewardedID = days[i].rewardedID;
            reward.isGold = days[i].isGold;
            reward.rewardedGold = days[i].rewardedGold;
            reward.isDiamond = days[i].isDiamond;
            reward.rewardedDiamond = days[i].rewardedDiamond;
            reward.isGrenade = days[i].isGrenade;
            reward.rewardedGrenades = days[i].rewardedGrenades;
            reward.isMedicKit = days[i].isMedicKit;
            reward.rewardedMedicKits = days[i].rewardedMedicKits;
            reward.isWeapon = days[i].isWeapon;
            reward.rewardedGuns = days[i].rewardedGuns;
            reward.menuStats = records.Selection;
            reward.playerWallet = records.Wallet;
            rewards[i] = reward;
        }
        // Assigned only once the array is full, and while the area is still inactive, so the
        // calendar does not wake with missing entries.
        calendar.rewards = rewards;

        var claim = EconomyUi.ButtonAt("Claim", t, (Width - 280f) / 2f, 326f, 280f, 60f, "CLAIM", EconomyUi.OrangeButton, 26);
        claim.OnClick.AddListener(() => calendar.ClaimToday());
        view.claimButton = claim;
        view.claimLabel = EconomyUi.ButtonLabel(claim);
        view.status = EconomyUi.Label("Status", t, 0f, 390f, Width, 30f, string.Empty, 18, EconomyUi.Muted, TextAnchor.MiddleCenter);
        // The button handler does not redraw anything itself; the cards change after a claim
        // because the calendar raises this event.
        calendar.onClaimed.AddListener(_ => view.Refresh());

        // With no day records there is no last day to take, so the banner is skipped.
        if (rewards.Length > 0)
        {
            var grandPanel = BuildGrandBanner(t, days[^1]);
            // Only the last day's reward is wired to the banner, so claims of earlier days leave
            // it hidden.
            rewards[^1].onGrandReward.AddListener(() => grandPanel.SetActive(true));
            view.grandBanner = grandPanel;
        }
        area.GameObject.SetActive(true);
        return calendar;
    }

    /// <summary>The parts of a day's reward as icon and short text, the gun first.</summary>
    public static List<(Sprite Icon, string Text)> Parts(DailyRewardRecord day)
    {
        // The order of the checks below is the display order: the card takes its icon from the
        // first entry and prints the first three. A day with gold and 2 medkits gives the coin
        // entry, then "+2 medkits", and shows the coin icon.
        var parts = new List<(Sprite, string)>();
        if (day.isWeapon)
        {
            foreach (var gun in day.rewardedGuns)
            {
                parts.Add((EconomyUi.Rifle(EconomyUi.Gold), OfferPanels.GunName(gun)));
            }
        }
        if (day.isGold)
        {
            parts.Add((Sprite.Coin(), "+" + OfferPanels.Amount(day.rewardedGold) + " coins"));
        }
        if (day.isDiamond)
        {
            parts.Add((EconomyUi.Diamond(), "+" + OfferPanels.Amount(day.rewardedDiamond) + " diamonds"));
        }
        if (day.isGrenade)
        {
            parts.Add((Sprite.Grenade(), "+" + day.rewardedGrenades + " grenades"));
        }
        if (day.isMedicKit)
        {
            parts.Add((Sprite.Medkit(), "+" + day.rewardedMedicKits + " medkits"));
        }
        return parts;
    }

    private static GameObject BuildGrandBanner(Transform parent, DailyRewardRecord day)
    {
        // Covers 150 to 710 across and 90 to 310 down, so it lies over the cards and ends above
        // the claim button at 326.
        var back = EconomyUi.PanelAt("Grand Reward", parent, 150f, 90f, Width - 300f, 220f, new Color(0.16f, 0.12f, 0.03f, 0.98f), 0.14f);
        var b = back.Transform;
        EconomyUi.Icon("Gift", b, 30f, 50f, 110f, EconomyUi.Gift());
        EconomyUi.Label("Title", b, 160f, 28f, 380f, 44f, "GRAND REWARD!", 34, EconomyUi.Gold);
        // Chosen once at build time. Only the first gun is named, and a last day without a gun
        // gets the general sentence instead.
        var gun = day.isWeapon && day.rewardedGuns.Length > 0 ? OfferPanels.GunName(day.rewardedGuns[0]) + " is yours." : "The week is complete.";
        EconomyUi.Label("Text", b, 160f, 76f, 380f, 30f, gun, 22, EconomyUi.Ink);
        EconomyUi.Label("Hint", b, 160f, 106f, 380f, 26f, "Tomorrow a new week begins.", 18, EconomyUi.Muted);
        var ok = EconomyUi.ButtonAt("Ok", b, 160f, 146f, 180f, 56f, "GREAT", EconomyUi.OrangeButton, 24);
        ok.OnClick.AddListener(() => back.GameObject.SetActive(false));
        // Starts hidden; the last day's onGrandReward listener shows it and its own button hides
        // it again.
        back.GameObject.SetActive(false);
        return back.GameObject;
    }
}

/// <summary>Shows the calendar's state on the day cards: claimed days ticked, today highlighted, the rest dimmed.</summary>
public sealed class DailyRewardView : Component
{
    public DailyRewardCalendar? calendar;
    /// <summary>
    /// These three arrays must have equal length, since Refresh takes its loop bound from cards and
    /// indexes the other two with it.
    /// </summary>
    public Image[] cards = Array.Empty<Image>();
    public GameObject[] checks = Array.Empty<GameObject>();
    public Text[] badges = Array.Empty<Text>();
    public Button? claimButton;
    public Text? claimLabel;
    public Text? status;
    public GameObject? grandBanner;

    /// <summary>
    /// Date of the last redraw, compared with the clock every frame so that a full refresh runs
    /// only when the day differs.
    /// </summary>
    private DateOnly _shownDate;

    protected override void OnEnable() => Refresh();

    // The week moves on at midnight even while the panel stays open.
    protected override void Update()
    {
        if (calendar is not null && calendar.Clock.Today != _shownDate)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        if (calendar is null)
        {
            return;
        }
        // Recorded before the redraw so Update stays quiet until the date differs again. The
        // comparison is for inequality, so a clock set back also triggers a refresh.
        _shownDate = calendar.Clock.Today;
        var claimed = calendar.ClaimedDays;
        var state = calendar.State;
        var today = calendar.TodayIndex;
        for (var i = 0; i < cards.Length; i++)
        {
            var done = i < claimed;
            var isToday = i == today;
            var grand = i == cards.Length - 1;
            // The first match wins: claimed, then today, then grand, then plain. A claimed last
            // day therefore turns green like the others.
            cards[i].Color = done
                ? new Color(0.1f, 0.3f, 0.18f, 0.97f)
                : isToday ? new Color(0.42f, 0.3f, 0.08f, 0.98f) : grand ? new Color(0.2f, 0.17f, 0.1f, 0.97f) : EconomyUi.Card;
            checks[i].SetActive(done);
            badges[i].GameObject.SetActive(!done);
            // "TODAY" takes precedence over "GRAND" on the last card while it can be claimed; once
            // today is no longer claimable the card falls back to its normal badge.
            badges[i].Value = isToday && state == DailyClaimState.Claimable ? "TODAY" : grand ? "GRAND" : string.Empty;
        }
        var canClaim = calendar.CanClaimToday();
        if (claimButton is not null)
        {
            claimButton.Interactable = canClaim;
        }
        if (claimLabel is not null)
        {
            // TodayIndex counts from zero while the label counts from one, so index 2 reads "CLAIM
            // DAY 3".
            claimLabel.Value = canClaim ? "CLAIM DAY " + (today + 1) : "CLAIMED";
        }
        if (status is not null)
        {
            // The next day wraps round the week: with seven cards, index 2 gives (2 + 1) % 7 + 1 =
            // 4, and index 6 gives 7 % 7 + 1 = 1.
            status.Value = state switch
            {
                DailyClaimState.Claimable => "Today's reward is waiting.",
                DailyClaimState.ClaimedToday => "Come back tomorrow for day " + ((today + 1) % cards.Length + 1) + ".",
                _ => "The device date is before your last claim; rewards open again after that day.",
            };
        }
    }
}
