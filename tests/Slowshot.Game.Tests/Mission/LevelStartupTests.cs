/*
 * Covers what happens between choosing a level and standing in it: the environment scene pulling
 * in its mode scene, and the player being put at a start point. The scene tests share one
 * MenueSelectionStats with the loaders in the catalogue, so the level must be selected there
 * before the scene loads. The placement tests use no scenes and wire the components by hand.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class LevelStartupTests : IDisposable
{
    private readonly MenueSelectionStats _stats = new();
    private readonly HeadlessHost _host;

    public LevelStartupTests()
    {
        var catalogue = new SceneCatalogue();
        foreach (var env in Enum.GetNames<EnvironmenName>())
        {
            // Every environment gets a loader that reads the shared _stats, whereas a mode scene
            // is one bare object. The mode scene therefore loads nothing further, and the list of
            // open scenes shows the loader's work alone.
            catalogue.Add(env, _ => new GameObject("Loader").AddComponent<LevelSceneLoader>().menueStats = _stats);
        }
        foreach (var mode in Enum.GetNames<ModesTypes>())
        {
            catalogue.Add(mode, _ => new GameObject(mode + " rules"));
        }
        _host = new HeadlessHost(new WorldOptions { Catalogue = catalogue, Seed = 11 });
    }

    public void Dispose() => _host.Dispose();

    private string[] OpenScenes() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name).ToArray();

    [Theory]
    [InlineData(ModesTypes.Campaign, EnvironmenName.Hangar, "Hangar", "Campaign")]
    [InlineData(ModesTypes.SniperMode, EnvironmenName.Hangar, "Hangar", "SniperMode")]
    [InlineData(ModesTypes.CampaignZombie, EnvironmenName.RuinedCity, "RuinedCity", "CampaignZombie")]
    public void EnvironmentScene_AddsTheModeSceneOnTop(ModesTypes mode, EnvironmenName env, string first, string second)
    {
        _stats.selectedLevel = new LevelDataFile { modeType = mode, environment = env };
        SceneManager.LoadScene(EnumText.Of(env));
        _host.RunFrames(3);
        Assert.Equal(new[] { first, second }, OpenScenes());
    }

    [Fact]
    public void ModeSceneAlreadyOpen_IsNotOpenedTwice()
    {
        _stats.selectedLevel = new LevelDataFile { modeType = ModesTypes.Campaign, environment = EnvironmenName.Hangar };
        SceneManager.LoadScene("Campaign");
        _host.Step();
        // Additive keeps Campaign open while Hangar comes in, so Hangar's loader meets a mode
        // scene that is already there. A second load would show as a third name in the list.
        SceneManager.LoadScene("Hangar", LoadSceneMode.Additive);
        _host.RunFrames(3);
        Assert.Equal(new[] { "Campaign", "Hangar" }, OpenScenes());
    }

    private static Transform Point(string name, Vector3 position, float yaw)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        t.EulerAngles = new Vector3(0f, yaw, 0f);
        return t;
    }

    [Fact]
    public void CampaignLevelController_PlacesThePlayerAtCreation_WithTheStartPointsRotation()
    {
        var player = new GameObject("Player");
        var start = Point("start", new Vector3(4f, 1f, -2f), 120f);
        var prefab = new Prefab("Mission", root =>
        {
            // The fields are set while the prefab is being built, and no frame is run after
            // Instantiate, so the asserts hold only if the controller moves the player during
            // creation. With one start point the choice is fixed.
            var c = root.AddComponent<CampaignLevelController>();
            c.fpsPlayer = player;
            c.playerSpawnPosition = new[] { start };
        });
        EngineObject.Instantiate(prefab);
        Assert.Equal(start.Position, player.Transform.Position);
        Assert.Equal(120f, player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void PositionUpdater_WithoutY_KeepsTheTargetPlaceAndOwnHeight_ButTurnsTheView()
    {
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0f, 2f, 0f);
        player.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var look = player.AddComponent<PlayerLook>();
        var target = Point("target", new Vector3(10f, 7f, 5f), 0f);
        var updater = new GameObject("Updater").AddComponent<PlayerPositinUpdater>();
        updater.updateOnStart = false;
        updater.fpsPlayer = player.Transform;
        updater.targetTransform = target;
        updater.playeRotationControl = look;
        // The drawn point gives only the yaw here; x and z come from the target and the height of
        // 2 from the player. The look angle is relative to the body's 30 degrees: 90 - 30 = 60 and
        // 10 - 30 = -20. Twenty draws give both points ample chance to come up, and a turn that
        // added up from call to call would put further values in the set.
        updater.randomSpawnPoints = new[] { Point("a", new Vector3(50f, 0f, 0f), 90f), Point("b", new Vector3(-50f, 0f, 0f), 10f) };

        var angles = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            updater.UpdatePosition();
            Assert.Equal(new Vector3(10f, 2f, 5f), player.Transform.Position);
            angles.Add(MathF.Round(look.HorizontalAngle));
        }
        Assert.Equal(new HashSet<float> { 60f, -20f }, angles);
    }

    [Fact]
    public void PositionUpdater_WithY_MovesToTheDrawnPoint_AfterItsDelayInGameTime()
    {
        var player = new GameObject("Player");
        var updater = new GameObject("Updater").AddComponent<PlayerPositinUpdater>();
        updater.updateDelay = 1f;
        updater.useYTransform = true;
        updater.fpsPlayer = player.Transform;
        updater.randomSpawnPoints = new[] { Point("a", new Vector3(3f, 4f, 5f), 0f) };

        _host.Step();
        // The step lets the updater start its one-second delay before game time is stopped. Two
        // seconds of frames then move nothing, and 1.1 seconds at normal speed carry it past the
        // delay.
        Time.Clock.Reset(0f);
        _host.RunSeconds(2f);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Time.Clock.Reset(1f);
        _host.RunSeconds(1.1f);
        Assert.Equal(new Vector3(3f, 4f, 5f), player.Transform.Position);
    }
}
