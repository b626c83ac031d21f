using Slowshot.Game.Enums;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class FrameRateMissionTests
{
    private static readonly int[] _seeds = { 1, 4 };

    /// <summary>Plays Campaign 1 for each seed at a frame rate: every run must be won; returns the summed seconds of play.</summary>
    private static float PlayAll(int hz, List<string> figures)
    {
        var seconds = 0f;
        foreach (var seed in _seeds)
        {
            var run = PilotedMission.Play(ModesTypes.Campaign, 1, seed, tickRate: hz, limitSeconds: 600f);
            figures.Add($"{hz} Hz seed {seed}: {run.Outcome} after {run.PlaySeconds:0} s, {run.Kills} kills, {run.PilotShots} shots, {run.DamageTaken:0} hp lost");
            Assert.True(run.Outcome == MissionOutcome.Won && run.PlayerDeaths == 0, string.Join("; ", figures));
            Assert.Equal(6, run.Kills);
            seconds += run.PlaySeconds;
        }
        return seconds;
    }

    [Fact]
    public void ThePilotWinsCampaignLevelOne_AlikeAt30_60And144Hz()
    {
        var figures = new List<string>();
        var at60 = PlayAll(60, figures);
        foreach (var hz in new[] { 30, 144 })
        {
            // The same fights at another frame rate take about as long (the random draws part ways
            // with the frames, so one seed alone can differ by a third).
            var seconds = PlayAll(hz, figures);
            Assert.True(seconds / at60 is > 0.65f and < 1.5f, string.Join("; ", figures));
        }
    }
}
