using Slowshot.Engine;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Platform.DailyRewards;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>The shop's free-stuff tab: the daily-reward week on the left, the free gun on the right (1200×420).</summary>
public static class FreeStuffPage
{
    public const float Width = 1200f;

    public static DailyRewardCalendar Build(Transform parent, GameRecords records, IRewardClock? clock = null)
    {
        var calendar = DailyRewardPanel.Build(parent, records, clock);
        var gunArea = Engine.UI.Ui.CreateRectTopLeft("Free Gun Area", parent, Width - FreeGunPanel.Width, 0f, FreeGunPanel.Width, FreeGunPanel.Height);
        FreeGunPanel.Build(gunArea.Transform, records);
        return calendar;
    }
}
