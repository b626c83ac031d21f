/*
 * Opens the first campaign level for tests that need a real mission with its HUD. The constructor
 * selects the level, starts capturing the log, builds the host and loads the environment,
 * returning only when the HUD and the cross hair exist. Dispose must be called, as the log sink is
 * registered globally.
 */
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

/// <summary>Campaign level 1 opened as the menus open it (its environment, then the mode on top), offline, with a log capture.</summary>
internal sealed class CampaignScene : IDisposable
{
    public CampaignScene(int seed = 5, Action<HeadlessHost>? beforeLoad = null)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var level = records.FindLevel(ModesTypes.Campaign, 1)!;
        records.Selection.selectedLevel = level;
        // Registered before the host is built, so messages from start-up and loading are captured
        // too.
        Log.AddSink(LogCapture);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = GameScenes.CreateCatalogue(records) });
        Host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        // The world exists here but no scene is loaded, so a test can prepare state that the
        // mission will find.
        beforeLoad?.Invoke(Host);
        Host.LoadScene(EnumText.Of(level.environment));
        Assert.True(Host.RunUntil(() => GamePlayUIController.instance is not null && CrossHairController.instance is not null, 10), "the campaign HUD did not open");
        Host.RunFrames(10);
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink LogCapture { get; } = new();

    public GamePlayUIController Hud => GamePlayUIController.instance!;

    public CrossHairController CrossHair => CrossHairController.instance!;

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Host.Dispose();
    }
}
