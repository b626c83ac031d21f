/*
 * Exercises single daily rewards and the seven-day claim calendar against a headless world with an
 * in-memory profile. Reward tests switch on the parts they need and call ExecuteReward directly,
 * then read the stock counts, the wallet and the log. Calendar tests build the shipped week and
 * move the shared fixed clock between claims, so the date changes only when a test says so. The
 * stored last-claim date and streak carry the week from one claim to the next.
 */
using Slowshot.Engine;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.DailyRewards;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// This date is a real Monday and also the literal "2026-03-02" that the calendar test expects
    /// in the stored claim date, so changing one means changing the other.
    /// </summary>
    private static readonly DateOnly _monday = new(2026, 3, 2);
    private readonly EconomyWorld _world = new();
    /// <summary>
    /// The calendar holds this same instance, so AdvanceDays here moves the calendar's today
    /// without rebuilding it.
    /// </summary>
    private readonly FixedRewardClock _clock = new(_monday);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no profile or log entry carries over between theory rows.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The reward starts with no part switched on; a test must set both a flag and its amount.
    /// Coins and diamonds go to the world's own wallet, which the assertions read.
    /// </summary>
    private DailyRewardCustom NewReward(int id = 3)
    {
        var reward = new GameObject("Reward").AddComponent<DailyRewardCustom>();
        reward.rewardedID = id;
        reward.playerWallet = _world.Records.Wallet;
        return reward;
    }

    /// <summary>The shipped week on a panel, as the free-stuff tab shows it, on the test's clock.</summary>
    private (DailyRewardCalendar Calendar, GameObject Root) BuildWeek()
    {
        var canvas = Engine.UI.Ui.CreateCanvas("Canvas");
        var calendar = DailyRewardPanel.Build(canvas.Transform, _world.Records, _clock);
        // The calendar's own object serves as the root because the view sits on it too, which lets
        // the panel test fetch DailyRewardView with a plain GetComponent.
        return (calendar, calendar.GameObject);
    }

    [Fact]
    public void ExecuteReward_WritesItsLogLine_AndInvokesTheGrandRewardAfterItsParts()
    {
        var reward = NewReward(id: 12);
        reward.isWeapon = true;
        reward.rewardedGuns = new[] { _world.Records.FindGun(WeaponName.G36)!, _world.Records.FindGun(WeaponName.AK47)! };
        var gunsOwnedAtGrand = false;
        // Ownership is sampled inside the listener, since a check made after ExecuteReward returns
        // would pass even if the event came before the guns were granted.
        reward.onGrandReward.AddListener(() => gunsOwnedAtGrand = reward.rewardedGuns.All(g => g.HasGun()));

        reward.ExecuteReward();

        Assert.True(_world.LogSink.Contains("Reward with ID [12] executed", LogLevel.Info));
        Assert.True(gunsOwnedAtGrand);
    }

    [Fact]
    public void RewardWithNoParts_OnlyLogsAndInvokesTheGrandReward()
    {
        var reward = NewReward(id: 4);
        var grand = 0;
        reward.onGrandReward.AddListener(() => grand++);
        // Clearing here leaves only the writes ExecuteReward makes, so the later emptiness check
        // is not upset by set-up.
        _world.Store.Writes.Clear();
        reward.ExecuteReward();
        Assert.Equal(1, grand);
        Assert.Empty(_world.Store.Writes);
        Assert.Equal(1, _world.LogSink.Count("Reward with ID [4] executed"));
    }

    /// <summary>
    /// A missing key counts as 2, while a stored 0 stays 0: rewarding 3 gives 2 + 3 = 5 with no key
    /// but 0 + 3 = 3 with a stored zero. The rows must keep null and 0 apart to cover this.
    /// </summary>
    [Theory]
    [InlineData(true, null, 3, 5)]
    [InlineData(true, 4, 3, 7)]
    [InlineData(true, 0, 3, 3)]
    [InlineData(false, null, 2, 4)]
    [InlineData(false, 10, 2, 12)]
    public void GrenadesAndMedkits_StartFromTwoWhenNeverStored_ThenAdd(bool grenades, int? stored, int rewarded, int expected)
    {
        var key = grenades ? "PreviousGernades" : "PreviousMedics";
        if (stored is int s)
        {
            PlayerPrefs.SetInt(key, s);
        }
        var reward = NewReward();
        reward.isGrenade = grenades;
        reward.rewardedGrenades = grenades ? rewarded : 0;
        reward.isMedicKit = !grenades;
        reward.rewardedMedicKits = grenades ? 0 : rewarded;

        reward.ExecuteReward();

        Assert.Equal(expected, PlayerPrefs.GetInt(key));
        // The part that is switched off must not create its key, because a later reward would then
        // add to that stored value instead of starting from 2.
        Assert.False(PlayerPrefs.HasKey(grenades ? "PreviousMedics" : "PreviousGernades"));
    }

    [Fact]
    public void CoinAndDiamondParts_CreditTheWallet()
    {
        var reward = NewReward();
        reward.isGold = true;
        reward.rewardedGold = 200;
        reward.isDiamond = true;
        reward.rewardedDiamond = 50;
        var refreshed = 0;
        void Count() => refreshed++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when the reward throws; a named function lets the same handler be given to
        // both operations.
        WalletDisplay.Changed += Count;
        try
        {
            reward.ExecuteReward();
        }
        finally
        {
            WalletDisplay.Changed -= Count;
        }
        Assert.Equal((200, 50), (_world.Records.Wallet.GetCoins(), _world.Records.Wallet.GetDiamonds()));
        // Coins and diamonds are both credited, yet the display is told to refresh once for the
        // whole reward.
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void Calendar_OneClaimPerLocalDay_TheNextDayOpensTheNextReward()
    {
        var (calendar, _) = BuildWeek();
        Assert.True(calendar.CanClaimToday());
        Assert.True(calendar.ClaimToday());
        // The refused second claim must also leave no trace, which the single log line and the 200
        // coins below confirm.
        Assert.False(calendar.ClaimToday());
        Assert.Equal(DailyClaimState.ClaimedToday, calendar.State);
        Assert.Equal(1, _world.LogSink.Count("Reward with ID [1] executed"));
        Assert.Equal(200, _world.Records.Wallet.GetCoins());
        Assert.Equal("2026-03-02", PlayerPrefs.GetString(DailyRewardCalendar.LastClaimKey));

        _clock.AdvanceDays(1);
        // TodayIndex counts from zero, so 1 is the second day of the week.
        Assert.Equal(1, calendar.TodayIndex);
        Assert.True(calendar.ClaimToday());
        // Day two adds 3 grenades to the 2 that a missing key starts from.
        Assert.Equal(5, PlayerPrefs.GetInt("PreviousGernades"));
        Assert.Equal(2, PlayerPrefs.GetInt(DailyRewardCalendar.StreakKey));
    }

    // Each entry is the number of days since the previous claim attempt; the expected list holds the
    // day of the week (1–7) each attempt gave, 0 when it gave nothing.
    [Theory]
    [InlineData(new[] { 0, 1, 1, 1 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 0, 1, 2, 1 }, new[] { 1, 2, 1, 2 })]
    [InlineData(new[] { 0, 0, 1 }, new[] { 1, 0, 2 })]
    [InlineData(new[] { 0, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7, 1 })]
    [InlineData(new[] { 0, 1, -3, 2, 1, 1 }, new[] { 1, 2, 0, 0, 0, 3 })]
    [InlineData(new[] { 0, 30 }, new[] { 1, 1 })]
    public void Streak_ContinuesOnTheNextDay_ResetsAfterAMissedDayOrAFullWeek_AndIgnoresATurnedBackClock(int[] gaps, int[] expectedDays)
    {
        var (calendar, _) = BuildWeek();
        var given = new List<int>();
        // The event passes a zero-based day; adding 1 leaves 0 free to mean that nothing was
        // given.
        calendar.onClaimed.AddListener(day => given.Add(day + 1));
        var results = new List<int>();
        foreach (var gap in gaps)
        {
            // Gaps add up on one clock. For 0, 1, -3, 2, 1, 1 the dates are 2 March, 3 March, 28
            // February, 2 March, 3 March and 4 March: the three in the middle are not later than
            // the last claim and give nothing, and 4 March continues with day 3.
            _clock.AdvanceDays(gap);
            var before = given.Count;
            calendar.ClaimToday();
            // A refused claim raises no event, so an unchanged count is what tells it from a claim
            // that gave a day.
            results.Add(given.Count > before ? given[^1] : 0);
        }
        Assert.Equal(expectedDays, results);
    }

    [Fact]
    public void UnreadableStoredDate_IsReportedAndTheWeekStartsAgain()
    {
        PlayerPrefs.SetString(DailyRewardCalendar.LastClaimKey, "yesterday-ish");
        // The streak of 4 is planted so that the final value of 1 can only come from a restart; a
        // continued week would have reached 5.
        PlayerPrefs.SetInt(DailyRewardCalendar.StreakKey, 4);
        var (calendar, _) = BuildWeek();
        Assert.True(calendar.ClaimToday());
        Assert.True(_world.LogSink.Contains("The stored daily reward date \"yesterday-ish\" cannot be read; the week starts again", LogLevel.Warning));
        Assert.Equal(1, PlayerPrefs.GetInt(DailyRewardCalendar.StreakKey));
        Assert.Equal(1, _world.LogSink.Count("Reward with ID [1] executed"));
    }

    [Fact]
    public void Panel_ClaimButtonGivesTodaysCard_AndTheSeventhDayGrantsTheGunAndTheGrandReward()
    {
        var (calendar, root) = BuildWeek();
        _world.Host.Step();
        var claim = EconomyWorld.FindButton(root, "Claim");
        var label = EconomyWorld.FindText(claim.GameObject, "Label");
        var grand = root.GetComponent<DailyRewardView>()!.grandBanner!;
        var famas = _world.Records.FindGun(WeaponName.FamasF3)!;
        for (var day = 1; day <= 7; day++)
        {
            Assert.Equal("CLAIM DAY " + day, label.Value);
            Assert.False(grand.ActiveSelf);
            claim.Press();
            Assert.False(claim.Interactable);
            Assert.Equal("CLAIMED", label.Value);
            // A press on the disabled button must do nothing, so the streak still equals the day.
            claim.Press();
            Assert.Equal(day, PlayerPrefs.GetInt(DailyRewardCalendar.StreakKey));
            // The clock stays put after the seventh claim, so the gun and the banner are checked
            // on the day they were granted.
            if (day < 7)
            {
                Assert.False(famas.HasGun());
                _clock.AdvanceDays(1);
                // The view needs a frame after the date changes before the next pass reads its
                // label and button.
                _world.Host.Step();
            }
        }
        Assert.True(famas.HasGun());
        Assert.True(grand.ActiveSelf);
        for (var id = 1; id <= 7; id++)
        {
            Assert.Equal(1, _world.LogSink.Count("Reward with ID [" + id + "] executed"));
        }
        Assert.Equal(200 + 500, _world.Records.Wallet.GetCoins());
        Assert.Equal(50 + 100 + 150, _world.Records.Wallet.GetDiamonds());
        // The first grenade reward leaves 2 + 3 = 5 and the later one adds 2 to that stored value;
        // the starting 2 is not applied twice. Medkits follow the same sum.
        Assert.Equal(5 + 2, PlayerPrefs.GetInt("PreviousGernades"));
        Assert.Equal(5 + 2, PlayerPrefs.GetInt("PreviousMedics"));
        Assert.Equal(7, calendar.ClaimedDays);
    }
}
