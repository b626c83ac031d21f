using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Menus;
using Slowshot.Game.Monetisation;

namespace Slowshot.Desktop.Tests.Starts;

/// <summary>
/// A run started on a level or a menu from the command line plays the same game as one that came
/// through the splash: the advert manager is there from the first frame, and a rewarded video shows.
/// </summary>
public sealed class StartAdvertsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--level Campaign:1")]
    [InlineData("--level Multiplayer:1")]
    [InlineData("--level CampaignZombie:1")]
    [InlineData("--level SniperMode:2")]
    [InlineData("--level CoverShooterMode:1")]
    [InlineData("--scene MainMenue")]
    public void EveryStart_HasTheAdvertManager_AndARewardedVideoShows(string commandLine)
    {
        var (options, errors) = GameCommandLine.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(errors);
        Assert.NotNull(options);
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        // Adverts that always fill and load quickly, so the video shows within a few seconds of play.
        records.Ads.noFillRate = 0f;
        records.Ads.minLoadSeconds = 0.5f;
        records.Ads.maxLoadSeconds = 0.5f;
        var catalogue = GameScenes.CreateCatalogue(records);
        var sceneName = GameLauncher.FirstScene(options, records, catalogue, out var problem);
        Assert.True(sceneName is not null, problem);

        using var host = new HeadlessHost(new WorldOptions { Seed = 11, Catalogue = catalogue });
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        GameScenes.OpenFirst(host.World, records, sceneName);
        // A second of play: the video network is set up by then.
        host.RunFrames(60);

        Assert.Equal(sceneName, host.World.Scenes.ActiveScene?.Name);
        var ads = AdsScript.instance;
        Assert.NotNull(ads);
        if (sceneName != SplashScene.Name)
        {
            // As after the menus: the top banner only; the manager's first banners (the splash's) are not
            // left over play, where the big one at the top right would cover the pause button.
            var shown = EngineObject.FindObjectsByType<RectTransform>()
                .Where(r => r.Name.StartsWith("Banner ", StringComparison.Ordinal) && r.GameObject.ActiveInHierarchy)
                .Select(r => r.CanvasRect).ToList();
            Assert.True(shown.All(r => r.Height <= 64f && MathF.Abs(r.X + (r.Width / 2f) - 640f) < 1f), $"banners shown after '{commandLine}': {string.Join(", ", shown)}");
        }
        var started = 0;
        ads.RewardedVideoStarted += () => started++;
        ads.LoadRewardedAdTarvo();
        for (var i = 0; i < 120 && !ads.ShowingFullScreenAdvert; i++)
        {
            host.Step();
        }
        Assert.True(ads.ShowingFullScreenAdvert, $"No advert was shown in a run started with '{commandLine}'.");
        Assert.Equal(1, started);
    }
}
