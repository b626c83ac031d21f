/*
 * Checks that skipping the slow-motion replay of a killing shot leaves the world as watching it to
 * the end does. PlayReplay fires one head shot in its own scene, optionally waits for a SkipMoment
 * and presses the skip, then packs what is left into an AfterReplay, so a watched and a skipped
 * run can be compared by value. The other tests cover who receives the press, the on-screen hint
 * and an open panel. Input set on InputState is acted on during the host's next Step, so checks on
 * its effect come after one.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class ReplaySkipTests
{
    private const float Frame = BulletTimeScene.Frame;

    /// <summary>Where in the replay the skip is pressed.</summary>
    public enum SkipMoment
    {
        EarlyInFlight = 0,
        LateInFlight = 1,
        /// <summary>
        /// Reached when the time scale settles on BulletTimeWeapon.HoldTimeScale, which PlayReplay
        /// detects by value and not through a state flag.
        /// </summary>
        InTheHold = 2,
        /// <summary>
        /// The stretch in which the time scale rises back towards 1, caught strictly between 0.4
        /// and 0.9.
        /// </summary>
        InTheClimb = 3,
    }

    /// <summary>What the player is left with once a replay is over, whichever way it ended.</summary>
    private readonly record struct AfterReplay(
        float TimeScale,
        float PhysicsStep,
        bool MainCamera,
        bool WeaponCamera,
        bool BulletCamera,
        float HudAlpha,
        bool EnemyAlive,
        int HitPoints,
        int Deaths,
        int HeadShots,
        bool InBulletMode,
        bool Flying,
        bool ReplayFocus);

    /// <summary>
    /// A row names one input and switches the other off: KeyCode.None means no key and -1 means no
    /// mouse button. Space and the left button take turns over the four moments, so both bindings
    /// are tried without running all eight pairs.
    /// </summary>
    [Theory]
    [InlineData(SkipMoment.EarlyInFlight, KeyCode.Space, -1)]
    [InlineData(SkipMoment.LateInFlight, KeyCode.None, (int)MouseButton.Left)]
    [InlineData(SkipMoment.InTheHold, KeyCode.Space, -1)]
    [InlineData(SkipMoment.InTheClimb, KeyCode.None, (int)MouseButton.Left)]
    public void ASkip_LandsTheShotOnce_AndLeavesEverythingAsAFullReplayDoes(SkipMoment moment, KeyCode key, int mouseButton)
    {
        var normal = PlayReplay(skip: null, KeyCode.None, -1);
        var skipped = PlayReplay(moment, key, mouseButton);

        // The watched run is pinned to known values first. Otherwise two runs that went wrong in
        // the same way would still compare equal below.
        Assert.False(normal.EnemyAlive);
        Assert.Equal(1, normal.Deaths);
        Assert.Equal(1f, normal.TimeScale);
        // Record equality compares all the fields at once, so a field added to AfterReplay is
        // covered here without another assertion.
        Assert.Equal(normal, skipped);
    }

    [Fact]
    public void ThePressThatFiresTheShot_DoesNotSkipIt_AndTheSkipsPressNeitherJumpsNorFires()
    {
        using var scene = new BulletTimeScene();
        var input = InputState.For(scene.Host.World);
        // Created after the scene so that it joins the scene's world and reads the same input as
        // the player.
        var probe = new GameObject("Probe").AddComponent<ActionProbe>();
        // The click fires the shot through the player's own input, in the frame it goes down.
        scene.AimAt(scene.BodyPart(HitBodyType.Head));
        input.SetMouseButton(MouseButton.Left, true);
        scene.Host.Step(Frame);
        Assert.True(scene.SniperPart.inBulletMode, "the click did not fire a killing shot");
        // The button is still down in this second frame. The left button is also a skip input, so
        // a skip that looked at the held state instead of a new press would end the replay here.
        scene.Host.Step(Frame);
        Assert.True(scene.Controller.IsFlying, "the click that fired skipped its own replay");
        input.SetMouseButton(MouseButton.Left, false);
        scene.Host.Step(Frame);
        // Drops whatever was counted during the shot, so the numbers below belong to Space alone.
        probe.Clear();

        // The frame of the skip: the press ends the replay and is nobody else's, whoever reads it later.
        input.SetKey(KeyCode.Space, true);
        scene.Host.Step(Frame);
        Assert.False(scene.SniperPart.inBulletMode);
        // Space is bound to the jump as well as the skip. Zero shows that the skip used the press
        // up before the probe could read it.
        Assert.Equal(0, probe.Jumps);
        // The key has to be seen up for a frame, or the next SetKey would continue the old press
        // instead of starting a new one.
        input.SetKey(KeyCode.Space, false);
        scene.Host.Step(Frame);

        // Once it is over, Space jumps again and skips nothing.
        input.SetKey(KeyCode.Space, true);
        scene.Host.Step(Frame);
        input.SetKey(KeyCode.Space, false);
        Assert.Equal(1, probe.Jumps);
        Assert.False(InputBindings.For(scene.Host.World).ReplayFocus);
    }

    [Fact]
    public void TheSkipHint_NamesTheBoundInputs_WhileTheReplayPlays_AndGoesWithIt()
    {
        using var scene = new BulletTimeScene();
        var bindings = InputBindings.For(scene.Host.World);
        // Replaces only the primary slot. The left button sits in another slot and stays bound,
        // which is why the label must name Return and the left button but no longer Space.
        Assert.True(bindings.TrySet(GameAction.SkipReplay, BindingSlot.Primary, InputBinding.OfKey(KeyCode.Return), out _));
        var hint = scene.Controller.GetComponent<ReplaySkipHint>()!;
        scene.Host.Step(Frame);
        Assert.Equal(0f, hint.group!.Alpha);

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Head));
        scene.Host.Step(Frame);
        Assert.Equal(1f, hint.group.Alpha);
        Assert.Contains(InputBinding.OfKey(KeyCode.Return).DisplayName, hint.label!.Value);
        Assert.Contains(InputBinding.OfMouse(MouseButton.Left).DisplayName, hint.label.Value);
        Assert.DoesNotContain("Space", hint.label.Value);

        // A panel over the replay has the skip's keys: the hint makes way for it and comes back after.
        var panel = Ui.CreateCanvas("Pause Panel").GameObject.AddComponent<ModalPanel>();
        scene.Host.Step(Frame);
        Assert.Equal(0f, hint.group.Alpha);
        EngineObject.Destroy(panel.GameObject);
        scene.Host.RunFrames(2, Frame);
        Assert.Equal(1f, hint.group.Alpha);

        Press(scene, KeyCode.Return, -1);
        Assert.False(scene.SniperPart.inBulletMode);
        Assert.Equal(0f, hint.group.Alpha);
    }

    [Fact]
    public void ASkipWithAPanelOpen_WaitsForThePanel()
    {
        using var scene = new BulletTimeScene();
        // The replay has to be running before the panel opens, since the case of interest is a
        // panel laid over a replay.
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Head));
        scene.Host.Step(Frame);
        var panel = Ui.CreateCanvas("Pause Panel").GameObject.AddComponent<ModalPanel>();
        scene.Host.Step(Frame);
        Press(scene, KeyCode.Space, -1);
        // The press made under the panel is dropped, not stored: the replay goes on, and only the
        // second press, after the panel is gone, ends it.
        Assert.True(scene.SniperPart.inBulletMode);
        EngineObject.Destroy(panel.GameObject);
        scene.Host.Step(Frame);
        Press(scene, KeyCode.Space, -1);
        Assert.False(scene.SniperPart.inBulletMode);
        // Ending the replay early must still land the shot, so the enemy is dead although the
        // bullet's flight was cut short.
        Assert.False(scene.Enemy.IsAlive);
    }

    /// <summary>Plays one killing head shot to the end of its replay, skipping it at a moment when told.</summary>
    private static AfterReplay PlayReplay(SkipMoment? skip, KeyCode key, int mouseButton)
    {
        using var scene = new BulletTimeScene(enemyDistance: 40f);
        var hud = new GameObject("HUD").AddComponent<CanvasGroup>();
        // An alpha other than 1 tells a HUD that got its old value back from one that was merely
        // set to fully visible.
        hud.Alpha = 0.9f;
        var hider = scene.Controller.GameObject.AddComponent<ReplayHudHider>();
        hider.slowMo = scene.Controller;
        hider.hud = hud;
        var deaths = 0;
        // Counts the events rather than reading a flag, so a shot that landed twice, once by the
        // skip and once by the replay, would show as 2.
        scene.EnemyHealth.Killed += (_, _, _) => deaths++;
        var part = scene.SniperPart;
        var controller = scene.Controller;
        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Head));
        scene.Host.Step(Frame);
        Assert.True(controller.IsFlying);
        Assert.Equal(0f, hud.Alpha);

        switch (skip)
        {
            case SkipMoment.EarlyInFlight:
                scene.Host.RunFrames(3, Frame);
                break;
            case SkipMoment.LateInFlight:
                // The flight must have passed 40 frames and still be going. The second check
                // catches a flight that ended in the very frame the count was reached.
                Assert.True(scene.Host.RunUntil(() => controller.FlightFrames > 40, 600, Frame));
                Assert.True(controller.IsFlying);
                break;
            case SkipMoment.InTheHold:
                // Compared with a small tolerance because the scale is a float. The 20 extra
                // frames move the press away from the first frame of the hold.
                Assert.True(scene.Host.RunUntil(() => Math.Abs(scene.Time.TimeScale - BulletTimeWeapon.HoldTimeScale) < 1e-6f, 600, Frame));
                scene.Host.RunFrames(20, Frame);
                break;
            case SkipMoment.InTheClimb:
                Assert.True(scene.Host.RunUntil(() => scene.Time.TimeScale > 0.4f && scene.Time.TimeScale < 0.9f, 64 * 10, Frame));
                break;
        }
        if (skip is not null)
        {
            // Without this a replay that had already ended would let the test pass with a press
            // that skipped nothing.
            Assert.True(part.inBulletMode, "the replay was over before the skip");
            Press(scene, key, mouseButton);
            Assert.False(part.inBulletMode);
        }
        else
        {
            Assert.True(scene.RunUntilReplayEnds(part));
        }
        // A few more frames: nothing comes back to slow the world, land the shot again or hide the HUD.
        scene.Host.RunFrames(10, Frame);
        var player = scene.Player;
        // The physics step is rounded to six decimals, since scaling it down and back may leave a
        // tiny float difference that would break the exact record comparison.
        return new AfterReplay(
            scene.Time.TimeScale,
            MathF.Round(scene.Time.FixedDeltaTime, 6),
            player.MainCamera!.Enabled,
            player.WeaponCamera!.Enabled,
            controller.bulletCam!.Enabled && controller.bulletCam.GameObject.ActiveInHierarchy,
            hud.Alpha,
            scene.Enemy.IsAlive,
            scene.EnemyHealth.HitPoints,
            deaths,
            scene.Director!.totalHeadShots,
            part.inBulletMode,
            controller.IsFlying,
            InputBindings.For(scene.Host.World).ReplayFocus);
    }

    /// <summary>Presses and releases a key or a mouse button over one frame each.</summary>
    private static void Press(BulletTimeScene scene, KeyCode key, int mouseButton)
    {
        var input = InputState.For(scene.Host.World);
        Set(input, key, mouseButton, true);
        scene.Host.Step(Frame);
        Set(input, key, mouseButton, false);
        scene.Host.Step(Frame);
    }

    private static void Set(InputState input, KeyCode key, int mouseButton, bool down)
    {
        // Either input may be absent, so a row with only a mouse button leaves the keyboard
        // untouched, and the reverse.
        if (key != KeyCode.None)
        {
            input.SetKey(key, down);
        }
        if (mouseButton >= 0)
        {
            input.SetMouseButton(mouseButton, down);
        }
    }

    /// <summary>Counts the frames in which the jump reads as pressed.</summary>
    private sealed class ActionProbe : Component
    {
        public int Jumps { get; private set; }

        public void Clear() => Jumps = 0;

        protected override void Update()
        {
            if (Input.Actions.IsPressed(GameAction.Jump))
            {
                Jumps++;
            }
        }
    }
}
