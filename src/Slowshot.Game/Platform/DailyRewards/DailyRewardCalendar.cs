using System.Globalization;
using Slowshot.Engine;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Platform.DailyRewards;

/// <summary>What the calendar answers for today.</summary>
public enum DailyClaimState
{
    /// <summary>Today's reward is waiting to be claimed.</summary>
    Claimable = 0,

    /// <summary>Today's reward has been claimed; the next one opens tomorrow.</summary>
    ClaimedToday = 1,

    /// <summary>The device's date lies before the last claim (the clock was turned back); nothing opens until that day has passed.</summary>
    ClockBehind = 2,
}

/// <summary>
/// The daily-reward calendar: a week of rewards claimed one per local day. Claiming on the day after
/// the last claim continues the streak to the next day of the week; missing a day starts the week
/// again at day 1, and so does claiming after the last day. A claim carries out the day's reward
/// through its <see cref="DailyRewardCustom.ExecuteReward"/>. It keeps its own profile keys.
/// </summary>
public sealed class DailyRewardCalendar : Component
{
    /// <summary>The local date of the last claim, as yyyy-MM-dd.</summary>
    public const string LastClaimKey = "DailyRewardLastClaim";

    /// <summary>How many days of the week the current streak has claimed (1–7; 0 before any claim).</summary>
    public const string StreakKey = "DailyRewardStreak";

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The rewards of the week, day 1 first.</summary>
    public DailyRewardCustom[] rewards = Array.Empty<DailyRewardCustom>();

    /// <summary>Invoked after a claim with the day of the week (0-based) that was claimed.</summary>
    public EventList<int> onClaimed = new();

    public IRewardClock Clock { get; set; } = SystemRewardClock.Shared;

    public int DaysInWeek => rewards.Length;

    /// <summary>The days of the current week already claimed.</summary>
    public int ClaimedDays
    {
        get
        {
            var streak = StoredStreak;
            var last = LastClaim;
            if (last is null || DaysInWeek == 0)
            {
                return 0;
            }
            var today = Clock.Today;
            if (last.Value == today)
            {
                return streak;
            }
            // Yesterday's claim carries on unless the week is complete; anything older is lost.
            return last.Value.AddDays(1) == today && streak < DaysInWeek ? streak : 0;
        }
    }

    public DailyClaimState State
    {
        get
        {
            var last = LastClaim;
            if (last is null)
            {
                return DailyClaimState.Claimable;
            }
            var today = Clock.Today;
            if (last.Value == today)
            {
                return DailyClaimState.ClaimedToday;
            }
            return last.Value > today ? DailyClaimState.ClockBehind : DailyClaimState.Claimable;
        }
    }

    /// <summary>The day of the week (0-based) that today's claim gives, or the one given today once claimed.</summary>
    public int TodayIndex
    {
        get
        {
            var claimed = ClaimedDays;
            return State == DailyClaimState.ClaimedToday ? Math.Max(0, claimed - 1) : claimed;
        }
    }

    public bool CanClaimToday() => DaysInWeek > 0 && State == DailyClaimState.Claimable;

    /// <summary>Claims today's reward; false (with a log line) when today has nothing to claim.</summary>
    public bool ClaimToday()
    {
        if (DaysInWeek == 0)
        {
            Log.Warning("The daily-reward calendar has no rewards to give");
            return false;
        }
        switch (State)
        {
            case DailyClaimState.ClaimedToday:
                Log.Info("Today's daily reward has already been claimed");
                return false;
            case DailyClaimState.ClockBehind:
                Log.Warning("The device date is before the last daily reward claim; the calendar waits for that day to pass");
                return false;
        }
        var day = ClaimedDays;
        // The claim is written first, so a reward that fails part-way can never be claimed twice.
        PlayerPrefs.SetInt(StreakKey, day + 1);
        PlayerPrefs.SetString(LastClaimKey, Clock.Today.ToString(DateFormat, CultureInfo.InvariantCulture));
        rewards[day]?.ExecuteReward();
        onClaimed.Invoke(day);
        return true;
    }

    private int StoredStreak => Math.Clamp(PlayerPrefs.GetInt(StreakKey), 0, DaysInWeek);

    private static DateOnly? LastClaim
    {
        get
        {
            if (!PlayerPrefs.HasKey(LastClaimKey))
            {
                return null;
            }
            var text = PlayerPrefs.GetString(LastClaimKey);
            if (DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                return date;
            }
            Log.Warning($"The stored daily reward date \"{text}\" cannot be read; the week starts again");
            return null;
        }
    }
}
