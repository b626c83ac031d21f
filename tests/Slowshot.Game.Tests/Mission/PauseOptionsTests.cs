using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Mission;

public sealed class PauseOptionsTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly HeadlessHost _host;

    public PauseOptionsTests()
    {
        GameUtils.Reset();
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var level = records.FindLevel(ModesTypes.Campaign, 1)!;
        records.Selection.selectedLevel = level;
        Log.AddSink(_log);
        _host = new HeadlessHost(new WorldOptions { Seed = 5, Catalogue = GameScenes.CreateCatalogue(records) });
        _host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        _host.LoadScene(EnumText.Of(level.environment));
        Assert.True(_host.RunUntil(() => GamePlayUIController.instance is not null, 10));
        _host.RunFrames(10);
    }

    private GamePlayUIController Hud => GamePlayUIController.instance!;

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
        GameUtils.Reset();
    }

    private Button PauseButton(string name) =>
        Hud.pausePanel!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name && b.Transform.Parent!.GameObject == Hud.pauseMenu);

    private void PressPause()
    {
        Input.State.SetKey(KeyCode.Escape, true);
        _host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        _host.Step();
    }

    [Fact]
    public void OptionsFromThePausePanel_OpenOverIt_AndBackReturnsToIt_WithTimeStoppedThroughout()
    {
        PressPause();
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var gameTime = Time.GameTime;

        PauseButton("Options").Press();
        _host.RunFrames(5);
        var options = Hud.PauseOptions!;
        Assert.True(Hud.IsInPauseOptions);
        Assert.True(options.GameObject.ActiveInHierarchy);
        Assert.False(Hud.pauseMenu!.ActiveSelf);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        // A change made over the pause takes effect at once, and time still does not move.
        options.GetComponentsInChildren<Toggle>().First(t => t.Transform.Parent!.Name.StartsWith("Slow-motion replay", StringComparison.Ordinal)).IsOn = false;
        _host.RunFrames(5);
        Assert.False(GameSettingsController.instance!.Current.killReplay);
        Assert.Equal(0f, Time.TimeScale);

        options.BackButton!.Press();
        _host.Step();
        Assert.False(Hud.IsInPauseOptions);
        Assert.True(Hud.pauseMenu.ActiveSelf);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
    }

    [Fact]
    public void EscOverThePauseOptions_StepsBackToThePausePanel_ThenResumes()
    {
        PressPause();
        PauseButton("Options").Press();
        _host.Step();
        MenuSceneFind(Hud.PauseOptions!.GameObject, "KeyBindings").Press();
        _host.Step();
        Assert.True(Hud.PauseOptions.Bindings!.GameObject.ActiveInHierarchy);

        PressPause();
        Assert.True(Hud.PauseOptions.GameObject.ActiveInHierarchy);
        Assert.False(Hud.PauseOptions.Bindings.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        PressPause();
        Assert.False(Hud.IsInPauseOptions);
        Assert.True(Hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        PressPause();
        Assert.False(Hud.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        // The next pause opens on its own buttons.
        PressPause();
        Assert.True(Hud.pauseMenu!.ActiveSelf);
        Assert.False(Hud.IsInPauseOptions);
    }

    private static Button MenuSceneFind(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name);
}
