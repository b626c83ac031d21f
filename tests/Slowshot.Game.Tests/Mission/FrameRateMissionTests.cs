using Slowshot.Game.Enums;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class FrameRateMissionTests
{
    [Fact]
    public void ThePilotWinsCampaignLevelOne_AlikeAt30_60And144Hz()
    {
        var at60 = PilotedMission.Play(ModesTypes.Campaign, 1, seed: 1, tickRate: 60, limitSeconds: 600f);
        Assert.Equal(MissionOutcome.Won, at60.Outcome);
        foreach (var hz in new[] { 30, 144 })
        {
            var run = PilotedMission.Play(ModesTypes.Campaign, 1, seed: 1, tickRate: hz, limitSeconds: 600f);
            var figures = $"{hz} Hz: {run.Outcome} after {run.PlaySeconds:0} s, {run.PilotShots} shots, {run.DamageTaken:0} hp lost; 60 Hz: {at60.PlaySeconds:0} s, {at60.PilotShots} shots, {at60.DamageTaken:0} hp lost";
            Assert.True(run.Outcome == MissionOutcome.Won, figures);
            Assert.Equal(at60.Kills, run.Kills);
            Assert.Equal(0, run.PlayerDeaths);
            // The same fight at another frame rate: the mission takes about as long as at 60 Hz (the
            // random draws part ways, so not exactly).
            Assert.True(run.PlaySeconds / at60.PlaySeconds is > 0.75f and < 1.33f, figures);
        }
    }
}
