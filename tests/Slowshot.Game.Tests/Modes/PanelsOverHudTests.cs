/*
 * Opens missions without a window and checks how panels, notices and labels sit with the HUD: what
 * covers what, what steps aside and whether text fits its space. Every test starts from
 * OpenMission, which selects a level, loads its scene and runs a few frames. The tests then reach
 * the live UI through static controller instances and object searches, so they depend on that host
 * being the current world. Tests that change the state run a step before reading the result, which
 * gives per-frame code a turn to react.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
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

    /// <summary>
    /// Reports success for whatever it is asked to save and writes nothing, so the test alone
    /// decides how long the notice's text is. Even the "not saved" wording arrives by the success
    /// path.
    /// </summary>
    private sealed class NamingSaver(string message) : IReplaySaver
    {
        public bool TrySave(string what, out string said)
        {
            said = message;
            return true;
        }
    }

    /// <summary>
    /// The level has to be selected first, because its environment names the scene to load.
    /// Multiplayer gets a level built by hand, while the other modes take their level 1 from the
    /// records. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenMission(GameRecords records, ModesTypes mode)
    {
        records.Selection.selectedLevel = mode == ModesTypes.Multiplayer
            ? new LevelDataFile { modeType = mode, environment = EnvironmenName.RuinedCity, UID = "MP" }
            : records.FindLevel(mode, 1)!;
        var host = new HeadlessHost(new WorldOptions { Seed = 3, Catalogue = GameScenes.CreateCatalogue(records) });
        // A fixed answer keeps the outcome independent of the connection of the machine that runs
        // the tests.
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(records.Selection.selectedLevel.environment));
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// The two messages strain the layout differently: the first brings a line break of its own,
    /// the second is long and ends in a path without spaces to break at.
    /// </summary>
    [Theory]
    [InlineData("Replay saved in the replays folder:\nslowshot-2026-12-25_02-11-21-CampaignZombie-12-paused-2.replay")]
    [InlineData("Replay not saved: the disk is full (No space left on device : '/home/player/.local/share/slowshot/replays')")]
    public void TheSavedReplaysNotice_StaysInsideThePausePanel(string message)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        using var host = OpenMission(records, ModesTypes.Campaign);
        // The saver must be in place before the button is invoked, since its message becomes the
        // notice.
        host.World.Application.ReplaySaver = new NamingSaver(message);
        var hud = GamePlayUIController.instance!;
        hud.ShowPausePanel(true);
        host.Step();
        hud.pausePanel!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Save replay").OnClick.Invoke();
        host.Step();

        var notice = hud.pausePanel.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "Replay Saved");
        // All of it is said, only broken into lines.
        Assert.Equal(message.Replace('\n', ' '), notice.Value.Replace('\n', ' '));
        // Both rectangles are in canvas units, so their edges compare directly; an area that just
        // touches the panel's edge still counts as inside.
        var box = hud.pauseMenu!.GetComponent<RectTransform>()!.CanvasRect;
        var area = notice.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(area.XMin >= box.XMin && area.XMax <= box.XMax && area.YMin >= box.YMin && area.YMax <= box.YMax, $"the notice's area {area} leaves the panel {box}");
        // An area inside the panel does not prove that the words are, since text can spill out of
        // its own rectangle. The string is therefore measured at the font size the label resolves
        // for that area.
        var drawn = ApproximateTextMeasurer.Instance.Measure(notice.Value, notice.ResolveFontSize(ApproximateTextMeasurer.Instance, area.Size));
        Assert.True(drawn.X <= area.Width && drawn.Y <= area.Height, $"the notice is drawn {drawn} in an area of {area.Size}");
    }

    [Theory]
    [InlineData(ModesTypes.Campaign, "Enemies Left")]
    [InlineData(ModesTypes.CoverShooterMode, "Enemies Left")]
    [InlineData(ModesTypes.Multiplayer, "Team A Counter")]
    public void TheTopCounters_StepAsideWhileThePausePanelIsUp_AndComeBackWithPlay(ModesTypes mode, string counter)
    {
        using var host = OpenMission(GameRecords.Load(GameRecords.DefaultFolder), mode);
        var hud = GamePlayUIController.instance!;
        // Without this the checks further down could pass on an empty list, as Assert.All accepts
        // one.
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

    [Theory]
    [InlineData(ModesTypes.Campaign)]
    [InlineData(ModesTypes.CampaignZombie)]
    [InlineData(ModesTypes.Multiplayer)]
    public void TheEndPanels_DrawOverTheWholeHud_CrosshairIncluded(ModesTypes mode)
    {
        using var host = OpenMission(GameRecords.Load(GameRecords.DefaultFolder), mode);
        var hud = GamePlayUIController.instance!;
        var huds = EngineObject.FindObjectsByType<Canvas>().Where(c => c.Name is "Gameplay HUD" or "Match HUD").ToList();
        // Ties the crosshair to the canvases compared below, so that beating their sort order also
        // means covering the crosshair.
        Assert.Contains(CrossHairController.instance!.GetComponentInParent<Canvas>(), huds);
        // OfType drops a panel that is null, so a mode with one end panel is still checked; the
        // next assertion refuses a mode with none.
        var panels = new[] { hud.winGamePanel, hud.loosePanel }.OfType<GameObject>().ToList();
        Assert.NotEmpty(panels);
        foreach (var panel in panels)
        {
            var canvas = panel.GetComponentInParent<Canvas>()!;
            Assert.All(huds, c => Assert.True(canvas.SortOrder > c.SortOrder,
                $"'{panel.Name}' on '{canvas.Name}' ({canvas.SortOrder}) does not draw over '{c.Name}' ({c.SortOrder})"));
        }
    }

    [Fact]
    public void KillNotices_RiseAndFade_ClearOfTheTeamCountersAndTheirCaption()
    {
        using var host = OpenMission(GameRecords.Load(GameRecords.DefaultFolder), ModesTypes.Multiplayer);
        var notices = EngineObject.FindFirstObjectByType<KillEffectController>()!.killEffectsBody;
        var above = EngineObject.FindObjectsByType<RectTransform>()
            .Where(r => r.GameObject.Name is "Counter Caption" or "Team A Counter" or "Team B Counter")
            .Select(r => r.CanvasRect)
            .ToList();
        // One rectangle for each of the three names; a renamed or duplicated object fails here
        // instead of quietly changing what is compared.
        Assert.Equal(3, above.Count);
        foreach (var notice in notices)
        {
            var start = notice.GetComponent<RectTransform>()!.CanvasRect;
            // The slide moves it up (canvas y grows upwards) by its displacement.
            var top = start.YMax + notice.displacementPosition.Y;
            // If a notice's upper edge starts at 500 and its displacement is 40, it ends at 540,
            // and the lower edge of every text above must be at 540 or higher.
            Assert.All(above, r => Assert.True(top <= r.YMin, $"a notice rising to {top} meets text from {r.YMin}"));
        }
    }

    /// <summary>
    /// An index of -1 means that no particular starting weapon is expected, which skips the index
    /// check; the label is still compared with the weapon held.
    /// </summary>
    [Theory]
    [InlineData(ModesTypes.Campaign, -1)]
    [InlineData(ModesTypes.SniperMode, PlayerFactory.SniperIndex)]
    [InlineData(ModesTypes.CoverShooterMode, PlayerFactory.AssaultIndex)]
    [InlineData(ModesTypes.Multiplayer, PlayerFactory.SniperIndex)]
    public void TheGunLabel_NamesTheWeaponInTheHands_AsTheModeArmsThePlayerAndAfterASwitch(ModesTypes mode, int modesWeapon)
    {
        using var host = OpenMission(GameRecords.Load(GameRecords.DefaultFolder), mode);
        var weapons = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!.Weapons!;
        host.RunUntil(() => !weapons.IsSwitching && weapons.Current is not null, 600);
        if (modesWeapon >= 0)
        {
            Assert.Equal(modesWeapon, weapons.CurrentIndex);
        }
        var label = EngineObject.FindFirstObjectByType<DrawnGunName>()!.text!;
        Assert.Equal(DrawnGunName.NameOf(weapons.Current!), label.Value);

        weapons.StartSwitch(PlayerFactory.PistolIndex);
        Assert.True(host.RunUntil(() => !weapons.IsSwitching && weapons.CurrentIndex == PlayerFactory.PistolIndex, 600));
        // The switch may finish after the label's turn in that frame, so one more step lets the
        // label catch up.
        host.Step();
        Assert.Equal(DrawnGunName.NameOf(weapons.Current!), label.Value);
        Assert.NotEqual(string.Empty, label.Value);
    }
}
