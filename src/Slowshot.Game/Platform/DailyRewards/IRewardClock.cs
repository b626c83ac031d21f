namespace Slowshot.Game.Platform.DailyRewards;

/// <summary>Where the calendar learns today's date; tests hand in a clock they move themselves.</summary>
public interface IRewardClock
{
    /// <summary>The player's local date today.</summary>
    DateOnly Today { get; }
}

/// <summary>The device's local date.</summary>
public sealed class SystemRewardClock : IRewardClock
{
    public static SystemRewardClock Shared { get; } = new();

    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);
}

/// <summary>A clock that shows whatever date it is given (tests, previews).</summary>
public sealed class FixedRewardClock : IRewardClock
{
    public FixedRewardClock(DateOnly today) => Today = today;

    public DateOnly Today { get; set; }

    public void AdvanceDays(int days) => Today = Today.AddDays(days);
}
