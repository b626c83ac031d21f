/*
 * Checks the mission director and the in-game HUD by calling their public methods in a headless
 * world and reading back cameras, clock, images and panels. A test builds its HUD through
 * CreateHud or adds a director, triggers an operation, then moves time on. RunGameSeconds counts
 * game time, which stands still under the pause panel, while Host.RunSeconds goes on regardless;
 * the pause tests depend on that difference. Pausing works through the shared clock, so the tests
 * read its scale and fixed step as well as what the HUD shows.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class DirectorAndHudTests : MissionTestWorld
{
    public DirectorAndHudTests()
        : base(seed: 11)
    {
    }

    private static GamePlayUIController CreateHud()
    {
        var go = new GameObject("HUD");
        var hud = go.AddComponent<GamePlayUIController>();
        var group = new GameObject("Main HUD", go.Transform);
        group.AddComponent<RectTransform>();
        hud.mainGameplyHud = group.AddComponent<CanvasGroup>();
        var bar = new GameObject("Health", go.Transform);
        bar.AddComponent<RectTransform>();
        hud.healthBarImage = bar.AddComponent<Image>();
        hud.pausePanel = Panel("Pause", go);
        hud.loosePanel = Panel("Lose", go);
        hud.winGamePanel = Panel("Win", go);
        var ring = new GameObject("Reload", go.Transform);
        ring.AddComponent<RectTransform>();
        hud.reloadPng = ring.AddComponent<Image>();
        // Starts hidden so that the reload test can tell that ShowReloadIndicator itself switched
        // the ring on.
        ring.SetActive(false);
        return hud;
    }

    private static GameObject Panel(string name, GameObject parent)
    {
        var panel = new GameObject(name, parent.Transform);
        // Panels start inactive; the tests read ActiveSelf to learn whether the HUD opened one.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// No frame is stepped between adding the second director and the assertions, so a destroy
    /// deferred to the end of the frame would fail here. The first director's GameObject must
    /// survive, because only the component is replaced.
    /// </summary>
    [Fact]
    public void SecondDirector_DestroysTheFirstsComponentAtOnce_AndCapsTheFrameRate()
    {
        var first = new GameObject("First").AddComponent<GameManagerController>();
        var second = new GameObject("Second").AddComponent<GameManagerController>();

        Assert.True(first.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(second, GameManagerController.instance);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void ShowCameras_HidesTheWorldAndRestoresTheFarClipsTakenBeforeTheFirstFrame()
    {
        var world = new GameObject("World Camera").AddComponent<Camera>();
        world.FarClipPlane = 300f;
        var weapon = new GameObject("Weapon Camera").AddComponent<Camera>();
        weapon.FarClipPlane = 5f;
        var director = new GameObject("Director").AddComponent<GameManagerController>();
        director.mainCamera = world;
        director.weaponCamera = weapon;
        // The cameras are assigned after the component is added, so this step is the director's
        // chance to read their far clips, 300 and 5, before anything hides them.
        Host.Step();

        director.ShowCameras(false);
        Assert.Equal(GameManagerController.HiddenFarClip, world.FarClipPlane);
        Assert.Equal(5f, weapon.FarClipPlane);

        // Changed while the world is hidden: getting 5 back rather than 40 proves that showing the
        // cameras writes the recorded value to the weapon camera too.
        weapon.FarClipPlane = 40f;
        director.ShowCameras(true);
        Assert.Equal(300f, world.FarClipPlane);
        Assert.Equal(5f, weapon.FarClipPlane);
    }

    /// <summary>
    /// The fill is current / max held within 0 and 1: 120 of 100 gives 1 and -20 gives 0. A maximum
    /// of zero must give 0 as well, not the infinity that 30 / 0 yields in floating point.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(120f, 100f, 1f)]
    [InlineData(-20f, 100f, 0f)]
    [InlineData(30f, 0f, 0f)]
    public void HealthBar_ShowsTheShareOfTheMaximum(float current, float max, float fill)
    {
        var hud = CreateHud();
        hud.UpdateHealthBar(current, max);
        Assert.Equal(fill, hud.healthBarImage!.FillAmount, 3);
    }

    [Fact]
    public void ThePlayersFrame_ShowsItsHealth_AndAPlayerWithoutAHudPlaysOn()
    {
        var player = PlayerFactory.Create(Vector3.Zero);
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var hooks = new GameObject("Hooks").AddComponent<FrameworkHooks>();
        hooks.fpsPlayer = player;
        Host.RunFrames(3);
        Assert.False(LoggedError);

        // The HUD appears only after the player has already run, so the player has to pick it up
        // on a later frame. Losing 30 hit points then shows 0.7, which holds for a maximum of 100.
        var hud = CreateHud();
        player.ApplyDamage(30f, null, false);
        Host.Step();
        Assert.Equal(0.7f, hud.healthBarImage!.FillAmount, 3);
    }

    /// <summary>
    /// Resuming does not restore the earlier speed: a clock slowed to 0.0025 before the pause still
    /// comes back at scale 1 with a fixed step of 0.02.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.0025f)]
    public void PauseThenResume_StopsTimeAndPhysics_ThenRunsAtNormalSpeed(float before)
    {
        var hud = CreateHud();
        Time.Clock.Reset(before, before * 0.02f);

        hud.ShowPausePanel(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);
        Assert.True(hud.pausePanel!.ActiveSelf);
        Assert.True(LogCapture.Contains("TruePause"));

        hud.ShowPausePanel(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.False(hud.pausePanel.ActiveSelf);
        Assert.True(LogCapture.Contains("FalsePause"));
        // A mission opened without the start-up scene has no advert manager: the pause still works.
        Assert.False(LoggedError);
    }

    [Theory]
    [InlineData(nameof(GamePlayUIController.MissionFailed), 5f)]
    [InlineData(nameof(GamePlayUIController.ShowWinGamePanel), 2f)]
    public void LoseAndWinPanels_FollowAfterTheirGameSeconds_WaitingWhilePaused(string operation, float delay)
    {
        var hud = CreateHud();
        var panel = operation == nameof(GamePlayUIController.MissionFailed) ? hud.loosePanel! : hud.winGamePanel!;
        var other = panel == hud.loosePanel ? hud.winGamePanel! : hud.loosePanel!;
        // Invoked by name because the theory passes the operation as a string; GetMethod without
        // flags finds public methods only, so the operation must stay public and free of
        // parameters.
        typeof(GamePlayUIController).GetMethod(operation)!.Invoke(hud, null);

        RunGameSeconds(delay - 0.1f);
        Assert.False(panel.ActiveSelf);
        hud.ShowPausePanel(true);
        // Thirty seconds of host time, far beyond either delay, add no game time. For the five
        // second case the count stands at 4.9 here, and the 0.15 after resuming takes it to 5.05,
        // just past the delay.
        Host.RunSeconds(30f);
        Assert.False(panel.ActiveSelf);
        hud.ShowPausePanel(false);
        RunGameSeconds(0.15f);
        Assert.True(panel.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    public void FadeToTransparent_TakesOneOverSpeedGameSeconds(float speed, float seconds)
    {
        var hud = CreateHud();
        var start = Time.GameTime;
        // Despite its name, DoFadeInHud takes the alpha down to 0, and DoFadeOutHud takes it up.
        hud.DoFadeInHud(speed);
        Host.RunUntil(() => hud.mainGameplyHud!.Alpha <= 0f, 1000);
        Assert.InRange(Time.GameTime - start, seconds - 0.02f, seconds + 0.04f);
    }

    /// <summary>
    /// The speed scales the final value as well as the duration: at 0.5 the alpha stops at 0.5 even
    /// after 2.5 game seconds, while at 2 it ends at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void FadeToOpaque_WritesTheRunningValueTimesTheSpeed(float speed, float final)
    {
        var hud = CreateHud();
        hud.mainGameplyHud!.Alpha = 0f;
        hud.DoFadeOutHud(speed);
        RunGameSeconds((1f / speed) + 0.5f);
        Assert.Equal(final, hud.mainGameplyHud.Alpha, 1);
    }

    [Fact]
    public void Fades_FreezeWhilePaused_AndTheLatestFadeDecidesWhereTheHudEnds()
    {
        var hud = CreateHud();
        hud.DoFadeInHud(1f);
        RunGameSeconds(0.5f);
        var halfway = hud.mainGameplyHud!.Alpha;
        hud.ShowPausePanel(true);
        Host.RunSeconds(3f);
        Assert.Equal(halfway, hud.mainGameplyHud.Alpha);
        hud.ShowPausePanel(false);

        hud.DoFadeOutHud(4f);
        // Long enough for the first fade to have finished too, as it had about half a second left.
        // An alpha of 1 therefore shows that the older fade no longer writes to the HUD.
        RunGameSeconds(1.5f);
        Assert.Equal(1f, hud.mainGameplyHud.Alpha);
    }

    [Fact]
    public void ReloadRing_DrainsOverTheReloadTime_ThenHides()
    {
        var hud = CreateHud();
        hud.ShowReloadIndicator(2f);
        Assert.True(hud.reloadPng!.GameObject.ActiveSelf);
        RunGameSeconds(1f);
        Assert.Equal(0.5f, hud.reloadPng.FillAmount, 1);
        // Brings the total to 2.1 game seconds, just past the two second reload.
        RunGameSeconds(1.1f);
        Assert.False(hud.reloadPng.GameObject.ActiveSelf);
    }
}
