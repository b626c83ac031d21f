/*
 * Tests what the player sees after a shot or a kill: the cross hair's spread, tint and hit marker,
 * the kill notices, and the head-shot reward. Small factories build just the parts a test needs,
 * so most cases call ActivateReticle or ShowKillEffect directly and measure the result over game
 * time. Others go the whole way, from mouse input or damage through FrameworkHooks to the HUD.
 * Frames advance only when a test steps the host, so the order of set-up, step and check matters.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class CrossHairAndKillFeedbackTests : MissionTestWorld
{
    /// <summary>
    /// The resting size of the cross hair, to which the spread must return exactly.
    /// </summary>
    private static readonly Vector2 _defaultSize = new(40f, 40f);

    public CrossHairAndKillFeedbackTests()
        : base(seed: 12)
    {
    }

    /// <summary>
    /// Builds the HUD by hand with known settings. The fields are assigned before the caller's
    /// first step, and the timings in the tests depend on these values, among them the marker's
    /// fade of 2 alpha per second. The camera stays at the origin with the main camera tag.
    /// </summary>
    private static CrossHairController CreateCrossHair()
    {
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var canvas = Ui.CreateCanvas("HUD");
        var spread = Ui.CreateRect("Cross Hair", canvas.Transform, new Vector2(0.5f, 0.5f), _defaultSize);
        var tick = Ui.AddImage(Ui.CreateRect("Tick", spread.Transform, new Vector2(0.5f, 1f), new Vector2(3f, 12f)), Color.White);
        var dot = Ui.CreateRect("Dot", spread.Transform, new Vector2(0.5f, 0.5f), new Vector2(5f, 5f));
        var marker = Ui.CreateRect("Hit Marker", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 30f));
        marker.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var crossHair = canvas.GameObject.AddComponent<CrossHairController>();
        crossHair.exapandableRoot = spread;
        crossHair.hitMarker = marker;
        crossHair.centredDot = dot;
        crossHair.crossHairImgComponents = new[] { tick };
        crossHair.defaultColor = Color.White;
        crossHair.fleshColor = Color.Red;
        crossHair.reticleScale = 20f;
        crossHair.centreReticleScale = 0.5f;
        crossHair.animationSpeed = 10f;
        crossHair.hitMarketAlphsSlowDown = 2f;
        return crossHair;
    }

    /// <summary>
    /// A box centred straight ahead of the eye at distance z; its tag decides the tint.
    /// </summary>
    private static BoxCollider Wall(string tag, float z)
    {
        var go = new GameObject($"{tag} Wall") { Tag = tag };
        go.Transform.Position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 0.5f);
        return box;
    }

    [Fact]
    public void OneShot_SpreadsForThePerFireTime_AndTheHitMarkerFadesAtItsRate()
    {
        var crossHair = CreateCrossHair();
        Host.Step();
        // The resting size is written to the log during the first step.
        Assert.True(LogCapture.Contains("(40.0, 40.0)"));
        crossHair.ActivateReticle();

        var spreadFrames = 0;
        var start = Time.GameTime;
        Host.Step();
        Assert.Equal(1f, crossHair.hitMarkerAlphaChanel!.Alpha);
        while (Time.GameTime - start < 0.5f)
        {
            // Counts the frames in which the size is off its resting value; between 10 and 13 of
            // them make up one shot's spread.
            if (crossHair.exapandableRoot!.SizeDelta != _defaultSize)
            {
                spreadFrames++;
            }
            Host.Step();
        }
        Assert.InRange(spreadFrames, 10, 13);
        Assert.Equal(_defaultSize, crossHair.exapandableRoot!.SizeDelta);
        Assert.Equal(Vector3.One, crossHair.centredDot!.Transform.LocalScale);
        // The first step after the shot still shows full alpha, so the fade runs one frame behind
        // the clock. At 0.5 s the marker is therefore just short of gone, and one decimal place is
        // enough for the comparison.
        Assert.Equal(1f - (2f * (Time.GameTime - start - Time.DeltaTime)), crossHair.hitMarkerAlphaChanel.Alpha, 1);
        RunGameSeconds(1f);
        Assert.Equal(0f, crossHair.hitMarkerAlphaChanel.Alpha);
    }

    [Fact]
    public void HoldingFire_SpreadReachesItsMaximum_AndSnapsBackAfterTheLastShot()
    {
        var crossHair = CreateCrossHair();
        Host.Step();
        // Thirty shots at 0.1 s intervals push the scale up to reticleScale, which is 20.
        for (var i = 0; i < 30; i++)
        {
            crossHair.ActivateReticle();
            RunGameSeconds(0.1f);
        }
        Assert.Equal(20f, crossHair.updatedReticleScale);
        RunGameSeconds(0.25f);
        Assert.Equal(_defaultSize, crossHair.exapandableRoot!.SizeDelta);
        Assert.Equal(crossHair.defualtSizeHitMarker, crossHair.hitMarker!.SizeDelta);
        // The rectangle is already back at its resting size while the scale value has barely begun
        // to fall. The two must not be taken for one another.
        Assert.True(crossHair.updatedReticleScale is < 20f and > 19f);
    }

    [Fact]
    public void PointingAtABody_TintsWithinTwoFrames_EmptySkyKeepsTheLastColour()
    {
        var crossHair = CreateCrossHair();
        var body = Wall(CrossHairController.FleshTag, 5f);
        Host.RunFrames(2);
        Assert.Equal(Color.Red, crossHair.crossHairImgComponents[0].Color);

        // With the body hidden there is nothing ahead to judge, so red must remain. Only a new
        // surface with another tag, the wall at 8, turns it white again.
        body.GameObject.SetActive(false);
        Host.RunFrames(4);
        Assert.Equal(Color.Red, crossHair.crossHairImgComponents[0].Color);

        Wall("Untagged", 8f);
        Host.RunFrames(2);
        Assert.Equal(Color.White, crossHair.crossHairImgComponents[0].Color);
    }

    [Fact]
    public void WhilePaused_TheCrossHairFreezes()
    {
        var crossHair = CreateCrossHair();
        Host.Step();
        // The shot is fired after the clock stops, so the marker's alpha and the spread timer take
        // their full values and must still hold them 30 frames later.
        Time.Clock.Reset(0f);
        crossHair.ActivateReticle();
        Host.RunFrames(30);
        Assert.Equal(1f, crossHair.hitMarkerAlphaChanel!.Alpha);
        Assert.Equal(crossHair.perFireReticleTime, crossHair.currentReticleTime);
    }

    [Fact]
    public void ThePlayersShotsAndReloads_ReachTheCrossHairAndTheReloadRing_AndZoomHidesTheCrossHair()
    {
        // The box is centred on the origin and 1 high, so its top is at 0.5, the height at which
        // the player starts.
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var player = PlayerFactory.Create(new Vector3(0f, 0.5f, 0f), 0f, new PlayerFactoryOptions { GunType = typeof(PlayerGun), CreateHud = false });
        var hudGo = new GameObject("HUD");
        var hud = hudGo.AddComponent<GamePlayUIController>();
        var ring = new GameObject("Ring", hudGo.Transform);
        ring.AddComponent<RectTransform>();
        hud.reloadPng = ring.AddComponent<Image>();
        // The ring starts hidden, so finding it active later shows that the reload switched it on.
        ring.SetActive(false);
        var crossHair = CreateCrossHair();
        var hooks = new GameObject("Hooks").AddComponent<FrameworkHooks>();
        hooks.fpsPlayer = player;
        // The weapon has to be ready first, or the click below could fall in a state where it does
        // not fire.
        Host.RunUntil(() => player.Weapons!.Current is { State: WeaponState.Ready }, 600);

        var sniper = (PlayerGun)player.Weapons!.Current!;
        Input.State.SetMouseButton((int)MouseButton.Left, true);
        Host.Step();
        // The button is held for a single step, which must give one shot only.
        Input.State.SetMouseButton((int)MouseButton.Left, false);
        Host.Step();
        Assert.Equal(1, sniper.ShotsFired);
        // Slightly less than 1 is accepted because the marker may have faded for a frame since the
        // shot.
        Assert.True(crossHair.hitMarkerAlphaChanel!.Alpha > 0.9f);

        sniper.StartReload();
        Assert.True(ring.ActiveSelf);
        Host.RunUntil(() => sniper.State == WeaponState.Ready, 600);

        Input.State.SetMouseButton((int)MouseButton.Right, true);
        Host.RunUntil(() => player.Zoomed, 120);
        // One more step lets the cross hair react to the zoom that has just been reported.
        Host.Step();
        Assert.False(crossHair.exapandableRoot!.GameObject.ActiveSelf);
        Assert.False(crossHair.hitMarker!.GameObject.ActiveSelf);
        Input.State.SetMouseButton((int)MouseButton.Right, false);
        Host.RunFrames(2);
        Assert.True(crossHair.exapandableRoot.GameObject.ActiveSelf);
        Assert.True(crossHair.hitMarker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a controller with the given number of hidden notices, each set to move 60 upwards
    /// while it fades. A count of zero gives an empty array, which one test relies on.
    /// </summary>
    private static KillEffectController CreateNotices(int count)
    {
        var canvas = Ui.CreateCanvas("Notices");
        var notices = new KillEffect[count];
        for (var i = 0; i < count; i++)
        {
            var rect = Ui.CreateRect($"Notice {i}", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 40f));
            rect.GameObject.AddComponent<CanvasGroup>();
            var notice = rect.GameObject.AddComponent<KillEffect>();
            notice.displacementPosition = new Vector3(0f, 60f, 5f);
            notice.fadeSpeed = 0.5f;
            rect.GameObject.SetActive(false);
            notices[i] = notice;
        }
        var controller = canvas.GameObject.AddComponent<KillEffectController>();
        controller.killEffectsBody = notices;
        return controller;
    }

    [Fact]
    public void KillNotices_TakeTurnsRoundTheRing_StartingWithTheSecond()
    {
        var controller = CreateNotices(3);
        var notices = controller.killEffectsBody;
        var shown = new List<int>();
        for (var kill = 0; kill < 4; kill++)
        {
            // The notice for this kill is the one that was hidden before the call and is active
            // after it; Single fails if there are none or several. That is why notice 1 must have
            // finished before the fourth kill picks it again.
            var before = notices.Select(n => n.GameObject.ActiveSelf).ToArray();
            controller.ShowKillEffect();
            shown.Add(Enumerable.Range(0, notices.Length).Single(i => !before[i] && notices[i].GameObject.ActiveSelf));
            if (kill == 2)
            {
                // Let the three notices finish before the ring comes round.
                RunGameSeconds(2f);
            }
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
    }

    [Fact]
    public void ANewKillNotice_TakesThePlaceOfOneStillShowing()
    {
        var controller = CreateNotices(3);
        controller.ShowKillEffect();
        // At 1.2 s the first notice is already sliding, so the test can tell a real reset of its
        // position from a notice that never moved.
        RunGameSeconds(1.2f);
        var first = controller.killEffectsBody[1].GetComponent<RectTransform>()!;
        Assert.True(first.AnchoredPosition.Y > 0f);
        controller.ShowKillEffect();
        Assert.Equal(new[] { false, false, true }, controller.killEffectsBody.Select(n => n.GameObject.ActiveSelf));
        Assert.Equal(Vector2.Zero, first.AnchoredPosition);
    }

    [Fact]
    public void KillNotice_StaysThenSlidesAndFades_AndWaitsBackAtItsStart()
    {
        var controller = CreateNotices(2);
        controller.ShowKillEffect();
        var notice = controller.killEffectsBody[1];
        var group = notice.GetComponent<CanvasGroup>()!;
        var rect = notice.GetComponent<RectTransform>()!;

        // The checks fall at 0.9 s, 1.25 s and 1.65 s after the kill: still in place at full
        // alpha, then part way through both slide and fade, then hidden and back at the start.
        RunGameSeconds(0.9f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        RunGameSeconds(0.35f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.True(rect.AnchoredPosition.Y > 20f);
        RunGameSeconds(0.4f);
        Assert.False(notice.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void KillNotices_WithNoNoticesToShow_SayWhyAndCarryOn()
    {
        var controller = CreateNotices(0);
        controller.ShowKillEffect();
        Assert.True(LoggedError);
        // The index stays at 0, so an empty ring is reported without advancing it.
        Assert.Equal(0, controller.indexBody);
    }

    /// <summary>
    /// The last two columns are the expected head shots and notices. A heavy killed by a head shot
    /// counts as a head shot but shows no notice, while a kill that is not the player's gives
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(EnemyKind.Rifleman, HitBodyType.Head, true, 1, 1)]
    [InlineData(EnemyKind.Rifleman, HitBodyType.Body, true, 0, 1)]
    [InlineData(EnemyKind.Rifleman, HitBodyType.Body, false, 0, 0)]
    [InlineData(EnemyKind.Heavy, HitBodyType.Head, true, 1, 0)]
    public void Kills_CountHeadShots_AndThePlayersNonRagdollKillsShowANoticeAndVibrate(EnemyKind kind, HitBodyType part, bool byPlayer, int headShots, int notices)
    {
        var director = new GameObject("Director").AddComponent<GameManagerController>();
        var controller = CreateNotices(3);
        new GameObject("Hooks").AddComponent<FrameworkHooks>();
        var enemy = EngineObject.Instantiate(EnemyTemplates.Create(kind, withDefaultGun: false), new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var receiver = enemy.GetComponent<CharacterDamageReceiver>()!;
        // The enemy gets one step to set itself up before it is damaged.
        Host.Step();

        // A head hit that does not kill counts nothing.
        receiver.ApplyDamage(new DamageInfo(5f, null, false, enemy.Transform.Position, Vector3.UnitZ, byPlayer, part));
        Assert.Equal(0, director.totalHeadShots);
        // The first hit of 5 leaves the enemy alive and 1000 kills it, so only this one may count.
        receiver.ApplyDamage(new DamageInfo(1000f, null, false, enemy.Transform.Position, Vector3.UnitZ, byPlayer, part));
        Host.Step();

        Assert.Equal(headShots, director.totalHeadShots);
        Assert.Equal(headShots * 30, director.GetHeadShotsReward());
        Assert.Equal(notices, controller.killEffectsBody.Count(n => n.GameObject.ActiveSelf));
        // There is one vibration for each notice, so both share the same expected figure.
        Assert.Equal(notices, Host.World.Application.VibrationCount);
    }

    /// <summary>
    /// Three kills at 30 each make 90. The reward is read with no step after the last kill, so the
    /// count must rise as the damage is applied.
    /// </summary>
    [Fact]
    public void ThreeHeadShotKills_PayNinety()
    {
        var director = new GameObject("Director").AddComponent<GameManagerController>();
        new GameObject("Hooks").AddComponent<FrameworkHooks>();
        var template = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false);
        for (var i = 0; i < 3; i++)
        {
            var enemy = EngineObject.Instantiate(template, new Vector3(i * 3f, 0f, 10f), Quaternion.Identity);
            Host.Step();
            enemy.GetComponent<CharacterDamageReceiver>()!.ApplyDamage(new DamageInfo(1000f, null, false, enemy.Transform.Position, Vector3.UnitZ, true, HitBodyType.Head));
        }
        Assert.Equal(90, director.GetHeadShotsReward());
    }
}
