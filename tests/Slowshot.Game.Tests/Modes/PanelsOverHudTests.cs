using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Modes;

public sealed class PanelsOverHudTests
{
    /// <summary>The counters at the HUD's top, with whether each is on the screen (its group not see-through).</summary>
    private static List<(string Name, bool Shown)> TopCounters() => EngineObject.FindObjectsByType<HiddenUnderPanels>()
        .SelectMany(h => h.counters)
        .Select(c => (c.GameObject.Name, c.Alpha > 0f))
        .ToList();

    [Theory]
    [InlineData(ModesTypes.Campaign, "Enemies Left")]
    [InlineData(ModesTypes.CoverShooterMode, "Enemies Left")]
    [InlineData(ModesTypes.Multiplayer, "Team A Counter")]
    public void TheTopCounters_StepAsideWhileThePausePanelIsUp_AndComeBackWithPlay(ModesTypes mode, string counter)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        records.Selection.selectedLevel = mode == ModesTypes.Multiplayer
            ? new LevelDataFile { modeType = mode, environment = EnvironmenName.RuinedCity, UID = "MP" }
            : records.FindLevel(mode, 1)!;
        using var host = new HeadlessHost(new WorldOptions { Seed = 3, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(records.Selection.selectedLevel.environment));
        host.RunFrames(3);

        var hud = GamePlayUIController.instance!;
        Assert.Contains((counter, true), TopCounters());
        // The panels draw over the HUD, and the box itself hides what lies under it.
        var panelCanvas = hud.pausePanel!.GetComponentInParent<Canvas>()!;
        Assert.All(EngineObject.FindObjectsByType<Canvas>().Where(c => c.Name is "Gameplay HUD" or "Match HUD"), c => Assert.True(panelCanvas.SortOrder > c.SortOrder));

        hud.ShowPausePanel(true);
        host.Step();
        Assert.All(TopCounters(), c => Assert.False(c.Shown, $"{c.Name} shows around the pause panel"));

        hud.ShowPausePanel(false);
        host.Step();
        Assert.All(TopCounters(), c => Assert.True(c.Shown, $"{c.Name} stayed hidden after the pause"));
    }
}
