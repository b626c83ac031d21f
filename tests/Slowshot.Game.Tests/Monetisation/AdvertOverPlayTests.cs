/*
 * Plays adverts over the menu and over running or paused missions, and checks that the game stands
 * still beneath them and gets its own state back afterwards. Some tests go through AdsScript,
 * which chooses between a loaded interstitial and a video; others put an advert straight on the
 * overlay to control its length and skip delay. Input is fed to the shared Input.State and takes
 * effect as the host steps, so helpers such as Click and Tap spread a gesture over several frames.
 * Two clocks matter: game time must stop during an advert, while unscaled time carries the advert
 * forward.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Mission;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Profile;
using Slowshot.Game.Tests.Menus;
using Slowshot.Game.Tests.Mission;

namespace Slowshot.Game.Tests.Monetisation;

/// <summary>
/// A full-screen advert never lies over live play: it freezes the game, has the pointer and the keys
/// to itself, and hands back exactly what was there before when it closes.
/// </summary>
public sealed class AdvertOverPlayTests
{
    /// <summary>
    /// Loading takes a quarter of a second and is always filled. A video lasts 8 seconds and can be
    /// skipped after 2, and the waits and ranges in the tests are derived from these figures.
    /// </summary>
    private static AdsSettings FastAdverts() => new()
    {
        interstitialAdUnit = "unit-i",
        videoGameId = "game",
        minLoadSeconds = 0.25f,
        maxLoadSeconds = 0.25f,
        noFillRate = 0f,
        videoSeconds = 8f,
        skippableAfterSeconds = 2f,
    };

    /// <summary>
    /// Goes through the real pointer, so a control that is covered by something else does not
    /// receive the click. Moving, pressing and releasing each get a frame of their own, because the
    /// UI and the game compare input between frames. The target is the centre: a rectangle starting
    /// at 100 and 40 wide is clicked at 120.
    /// </summary>
    private static void Click(HeadlessHost host, RectTransform rect)
    {
        var r = rect.ScreenRect;
        var input = Input.State;
        input.SetMousePosition(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    /// <summary>
    /// Holding the key for one frame and releasing it in the next gives the game one press, and
    /// leaves the key up so that a later tap of the same key counts again.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        Input.State.SetKey(key, true);
        host.Step();
        Input.State.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void EquipAndPlay_ShowsItsAdvertInTheMenu_AndTheMissionOpensOnlyOnceItIsClosed()
    {
        // The manager is created before the menu loads, with the network already reachable, so its
        // requests are not refused for being offline.
        using var menu = new MenuScene(beforeLoad: () =>
        {
            World.Current.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            AdsScript.CreateOnce(FastAdverts());
        }).Open();
        var ads = AdsScript.instance!;
        // An interstitial has to be ready first; without one, pressing Equip would have no advert
        // to hold the mission back.
        Assert.True(menu.Host.RunUntil(ads.CheckInterstitialAvailability, 120));
        menu.Records.Selection.selectedLevel = menu.Records.FindLevel(ModesTypes.Campaign, 1);
        menu.Stack.OpenNewScreen(MenueScreenType.WeaponSelectionScreen);
        menu.Settle();

        menu.Press("Equip", MenueScreenType.WeaponSelectionScreen);
        Assert.True(ads.ShowingFullScreenAdvert);
        Assert.True(Time.IsFrozen);
        Assert.False(Application.CursorLocked);
        // Waiting alone must not open the mission. The HUD controller's instance serves as the
        // sign of a mission, and it stays null while the advert is up.
        menu.Host.RunSeconds(3f);
        Assert.Null(GamePlayUIController.instance);
        Assert.True(ads.ShowingFullScreenAdvert);

        var overlay = AdNetworkRuntime.Current.Overlay;
        Assert.True(menu.Host.RunUntil(() => overlay.CloseButton is not null, 240));
        Click(menu.Host, overlay.CloseButton!.GetComponent<RectTransform>()!);
        Assert.False(ads.ShowingFullScreenAdvert);
        Assert.True(menu.Host.RunUntil(() => GamePlayUIController.instance is not null, 30), "the mission did not open after the advert");
        // A few frames for the mission to settle before its clock and cursor lock are read.
        menu.Host.RunFrames(30);
        Assert.False(Time.IsFrozen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Application.CursorLocked);
    }

    /// <summary>A campaign mission with the run's settings applied, as the game plays it (the player's view asks for the cursor too).</summary>
    private static CampaignScene MissionWithSettings() =>
        new(beforeLoad: static host => Slowshot.Game.Settings.GameSettingsController.Install(host.World, store: null));

    /// <summary>
    /// The two rows put the advert over live play and over a paused mission. Both must freeze
    /// alike; what comes back after closing differs, and the value of paused is the expected pause
    /// state throughout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAdvertOverAMission_StopsEveryoneAndTakesEveryInput_AndItsCloseClickFiresNothing(bool paused)
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        // As in a window: the player's view asks for the cursor as well as the mission's controls.
        player.LocksCursor = true;
        // Two parties ask for the cursor, and a quarrel between them might show in only some
        // frames, so the state is checked on four steps in a row.
        for (var i = 0; i < 4; i++)
        {
            // Play holds steady: both ask for play, and play is one owner.
            host.Step();
            Assert.True(player.InputEnabled);
            Assert.True(Application.CursorLocked);
        }
        var gun = player.Weapons!.Current!;
        var hud = mission.Hud;
        if (paused)
        {
            hud.ShowPausePanel(true);
            host.RunFrames(5);
        }
        else
        {
            Assert.True(Application.CursorLocked);
        }

        // The video that was asked for earlier (on pause, before a restart) arrives now.
        var overlay = AdNetworkRuntime.Current.Overlay;
        var finished = new List<bool>();
        // The video is 8 seconds long and can be skipped after 2. The callback records whether it
        // was watched to the end.
        overlay.ShowFullScreen("Video", 8f, 2f, finished.Add, null);
        host.Step();
        Assert.False(Application.CursorLocked);
        // The snapshot is taken after the step that brought the freeze into force. From here on
        // the comparisons are exact, without tolerance.
        var gameTime = Time.GameTime;
        var shots = gun.ShotsFired;
        var health = player.HitPoints;
        // ToArray fixes the positions at this moment; a lazy query would be evaluated later and
        // compare the enemies with themselves.
        var enemies = CharacterRegistry.For(host.World).Living.Select(e => e.Transform.Position).ToArray();
        var playerAt = player.Transform.Position;

        // Keys and buttons while it plays: none reaches the game, and Esc cannot close it yet.
        Input.State.SetKey(KeyCode.W, true);
        Input.State.SetMouseButton(MouseButton.Left, true);
        host.RunSeconds(1f);
        Input.State.SetMouseButton(MouseButton.Left, false);
        Input.State.SetKey(KeyCode.W, false);
        // Just over one second has played, short of the 2-second skip mark, so Esc may not close
        // the video. It must not reach the HUD either, where it would toggle the pause.
        Tap(host, KeyCode.Escape);
        Tap(host, KeyCode.H);
        Assert.True(overlay.ShowingFullScreen);
        Assert.Equal(paused, hud.IsPaused);
        // Together with the earlier second and the taps, this passes the 2-second mark, so the
        // close button exists afterwards.
        host.RunSeconds(1f);

        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(shots, gun.ShotsFired);
        Assert.Equal(health, player.HitPoints);
        Assert.Equal(playerAt, player.Transform.Position);
        Assert.Equal(enemies, CharacterRegistry.For(host.World).Living.Select(e => e.Transform.Position).ToArray());

        // Its skip control takes the click; the click fires nothing.
        Assert.NotNull(overlay.CloseButton);
        Click(host, overlay.CloseButton!.GetComponent<RectTransform>()!);
        Assert.False(overlay.ShowingFullScreen);
        // Exactly one entry, and false: the callback ran once and reported a video that was not
        // watched to its end.
        Assert.Equal(new[] { false }, finished);
        // Gives a click that leaked through the overlay time to reach the gun; the shot count must
        // still match the snapshot.
        host.RunFrames(10);
        Assert.Equal(shots, gun.ShotsFired);
        Assert.Equal(paused, hud.IsPaused);
        if (paused)
        {
            // A paused game stays paused, with the pointer free for its panel; Esc then resumes it.
            Assert.Equal(0f, Time.TimeScale);
            Assert.False(Application.CursorLocked);
            Assert.Equal(gameTime, Time.GameTime);
            Tap(host, KeyCode.Escape);
            Assert.False(hud.IsPaused);
            // The rifle comes up from the mission's start before it can fire.
            host.RunFrames(60);
        }
        if (paused)
        {
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(Application.CursorLocked);
            // Held for three frames and then compared with "more than", because the number of
            // shots fired in that time does not matter here.
            Input.State.SetMouseButton(MouseButton.Left, true);
            host.RunFrames(3);
            Input.State.SetMouseButton(MouseButton.Left, false);
            Assert.True(gun.ShotsFired > shots, "a click after the pause should fire again");
        }
        else
        {
            // Play resumes, with the mission's cursor lock back.
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(Application.CursorLocked);
            // Ten frames have run since the advert closed, so the game clock must have moved past
            // its frozen value.
            Assert.True(Time.GameTime > gameTime);
            Input.State.SetMouseButton(MouseButton.Left, true);
            host.RunFrames(3);
            Input.State.SetMouseButton(MouseButton.Left, false);
            Assert.True(gun.ShotsFired > shots, "a click after the advert should fire again");
        }
    }

    [Fact]
    public void AVideoOverAPausedMission_RunsItsLengthInRealTime_BecomesSkippable_AndEndsAsWatched()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var ads = AdsScript.CreateOnce(FastAdverts());
        // The video network is ready before the first interstitial has loaded. The test needs that
        // gap, and the next assertion confirms it, because with an interstitial at hand the pause
        // would show that instead of a video.
        Assert.True(host.RunUntil(() => AdNetworkRuntime.Current.VideoInitialized, 30));
        Assert.False(ads.CheckInterstitialAvailability());
        var overlay = AdNetworkRuntime.Current.Overlay;

        // No display advert yet: the pause asks the video network, and its video comes over the frozen mission.
        mission.Hud.ShowPausePanel(true);
        Assert.True(host.RunUntil(() => ads.ShowingFullScreenAdvert, 120), "the video never came");
        Assert.True(Time.IsFrozen);
        // One reading from each clock: the first must stay as it is until the end, the second
        // measures how long the video really ran.
        var gameTime = Time.GameTime;
        var shownAt = Time.UnscaledTime;
        Assert.Equal(0f, overlay.Progress!.Value, 2);
        Assert.Null(overlay.CloseButton);

        // Half its length in real seconds: half its bar, game time still standing, skippable by now.
        host.RunSeconds(4f);
        // Four of 8 seconds give 0.5, and the margin of 0.05 on either side allows for about 0.4
        // seconds of frame steps.
        Assert.InRange(overlay.Progress!.Value, 0.45f, 0.55f);
        Assert.NotNull(overlay.CloseButton);
        Assert.Equal(gameTime, Time.GameTime);

        // It ends by itself once it has run its length, as watched, and the game stays paused under its panel.
        Assert.True(host.RunUntil(() => !ads.ShowingFullScreenAdvert, 600), "the video never ended by itself");
        // The full 8 seconds, with a little room because the start and the end are noticed on
        // whole frames.
        Assert.InRange(Time.UnscaledTime - shownAt, 7.9f, 8.2f);
        Assert.Contains("OnTarvoAdsShowComplete Completed", mission.LogCapture.Entries.Select(e => e.Message));
        // Progress exists while a video is playing and is null again once it has closed.
        Assert.Null(overlay.Progress);
        Assert.True(mission.Hud.IsPaused);
        Assert.True(Time.IsFrozen);
        Assert.Equal(gameTime, Time.GameTime);
    }

    [Fact]
    public void AStillAdvertOverAPausedMission_HasNoBarThatNeverFills_AndItsCloseControlWorks()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var ads = AdsScript.CreateOnce(FastAdverts());
        var overlay = AdNetworkRuntime.Current.Overlay;

        // Nothing loaded yet: the equip path's interstitial shows nothing rather than an empty advert.
        ads.ShowInterstitial();
        Assert.False(ads.ShowingFullScreenAdvert);
        Assert.True(host.RunUntil(ads.CheckInterstitialAvailability, 120));

        // Kept because the manager puts another interstitial in its place after this one closes,
        // and the checks at the end need the spent one.
        var shown = ads.interstitalAd!;
        mission.Hud.ShowPausePanel(true);
        // No step is needed in between: a loaded interstitial opens within the pause call itself,
        // whereas a video has to load first.
        Assert.True(ads.ShowingFullScreenAdvert);
        Assert.Null(overlay.Progress);
        var advert = EngineObject.FindObjectsByType<RectTransform>().Single(r => r.Name == "Full-screen advert");
        // Inactive children are searched too, so a bar that is merely hidden would also fail.
        Assert.DoesNotContain(advert.GetComponentsInChildren<RectTransform>(includeInactive: true), r => r.Name == "Progress");
        Assert.True(host.RunUntil(() => overlay.CloseButton is not null, 120), "the still advert never offered its close control");
        Click(host, overlay.CloseButton!.GetComponent<RectTransform>()!);
        Assert.False(ads.ShowingFullScreenAdvert);
        Assert.True(mission.Hud.IsPaused);

        // The one shown is spent and never comes back; the next one loads in its place.
        Assert.False(shown.CanShowAd());
        shown.Show();
        Assert.False(ads.ShowingFullScreenAdvert);
        Assert.NotSame(shown, ads.interstitalAd);
    }

    [Fact]
    public void EscClosesAnAdvertThatCanBeClosed_AndOnlyTheAdvert()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        var overlay = AdNetworkRuntime.Current.Overlay;
        // A length of 0 makes it a still advert, and a delay of 0 lets it be closed at once.
        overlay.ShowFullScreen("Advert", 0f, 0f, static _ => { }, null);
        host.Step();
        Tap(host, KeyCode.Escape);
        Assert.False(overlay.ShowingFullScreen);
        // If the same key press also reached the HUD, the pause panel would open within these
        // frames.
        host.RunFrames(3);
        Assert.False(mission.Hud.IsPaused);
        Assert.False(Time.IsFrozen);
    }

    [Fact]
    public void AStillAdvert_OffersEscAndItsCloseControlOnlyOnceTheyWork()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        var overlay = AdNetworkRuntime.Current.Overlay;
        // The one-second delay leaves room to try Esc before the advert may be closed.
        overlay.ShowFullScreen("Advert", 0f, 1f, static _ => { }, null);
        host.Step();
        // The hint is looked up with inactive objects included, since it exists from the beginning
        // and is switched on later.
        var hint = EngineObject.FindObjectsByType<RectTransform>().Single(r => r.Name == "Full-screen advert")
            .GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.Name == "Close hint").GameObject;

        // Not closable yet: Esc does nothing, and nothing on the screen says it would.
        Tap(host, KeyCode.Escape);
        Assert.True(overlay.ShowingFullScreen);
        Assert.Null(overlay.CloseButton);
        Assert.False(hint.ActiveInHierarchy);

        // The control and its hint must appear together, at the moment when Esc starts to work.
        Assert.True(host.RunUntil(() => overlay.CloseButton is not null, 120), "the still advert never offered its close control");
        Assert.True(hint.ActiveInHierarchy);
        Tap(host, KeyCode.Escape);
        Assert.False(overlay.ShowingFullScreen);
    }

    [Fact]
    public void ABannerPutUpWhileAFullScreenAdvertShows_LiesUnderIt()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        var overlay = AdNetworkRuntime.Current.Overlay;
        // The order matters: the advert goes up first and the banner second, so a banner placed on
        // top merely for being newer would be caught.
        overlay.ShowFullScreen("Advert", 0f, 0f, static _ => { }, null);
        // The menu that opens behind the advert asks for its banner after it.
        var banner = overlay.CreateBanner("unit-1", AdSize.Banner, AdPosition.Top);
        banner.GameObject.SetActive(true);
        host.Step();

        var r = banner.ScreenRect;
        // Casts at the middle of the banner's own rectangle. Whatever is topmost there must belong
        // to the advert, which shows that the banner neither covers it nor takes its clicks.
        var hit = UiRaycaster.RaycastFresh(host.World, new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        var advert = EngineObject.FindObjectsByType<RectTransform>().Single(t => t.Name == "Full-screen advert");
        Assert.NotNull(hit);
        Assert.True(hit.Transform.IsChildOf(advert.Transform), $"'{hit.Name}' is on top of the full-screen advert");
    }

    [Fact]
    public void LosingTheFocus_PausesWithoutAnAdvert_ThePauseButtonStillAsksForOne()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var ads = AdsScript.CreateOnce(FastAdverts());
        // With an interstitial ready, the absence of an advert after losing the focus cannot be
        // put down to having nothing to show.
        Assert.True(host.RunUntil(ads.CheckInterstitialAvailability, 120));

        host.World.Application.SetFocus(false);
        host.Step();
        Assert.True(mission.Hud.IsPaused);
        Assert.False(ads.ShowingFullScreenAdvert);
        // Far longer than the quarter-second load, so an advert requested by the loss of focus
        // would have turned up.
        host.RunSeconds(2f);
        Assert.False(ads.ShowingFullScreenAdvert);
        Assert.True(Time.IsFrozen);

        host.World.Application.SetFocus(true);
        // The panel is closed first so that the next call is a new pause, which must bring up the
        // waiting advert straight away.
        mission.Hud.ShowPausePanel(false);
        mission.Hud.ShowPausePanel(true);
        Assert.True(ads.ShowingFullScreenAdvert);
    }

    [Fact]
    public void RestartFromThePause_WaitsForTheVideoItAskedFor_SoTheVideoPlaysBeforeTheNewMission()
    {
        using var mission = MissionWithSettings();
        var host = mission.Host;
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var ads = AdsScript.CreateOnce(FastAdverts());
        Assert.True(host.RunUntil(() => AdNetworkRuntime.Current.VideoInitialized, 30));
        // Each mission has its own HUD controller, so comparing with this one tells whether the
        // restart has happened.
        var firstHud = mission.Hud;

        // No display advert has loaded yet, so the pause asks for a video, which is still loading.
        firstHud.ShowPausePanel(true);
        // True from the request onwards, while the video is still loading; this is the state in
        // which the restart has to wait.
        Assert.True(ads.FullScreenAdvertComing);
        firstHud.pausePanel!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "Restart").Press();
        // A restart that did not wait would have begun by now; the old HUD must still be the
        // current one.
        host.Step();
        Assert.Same(firstHud, GamePlayUIController.instance);

        Assert.True(host.RunUntil(() => ads.ShowingFullScreenAdvert, 120), "the video never came");
        // The restart is held back during playback as well, not just while the video loads.
        host.RunSeconds(1f);
        Assert.Same(firstHud, GamePlayUIController.instance);

        var overlay = AdNetworkRuntime.Current.Overlay;
        Assert.True(host.RunUntil(() => overlay.CloseButton is not null, 300));
        Click(host, overlay.CloseButton!.GetComponent<RectTransform>()!);
        // The pattern also copes with the moment between two scenes when there may be no
        // controller: null does not count as restarted.
        Assert.True(host.RunUntil(() => GamePlayUIController.instance is { } hud && hud != firstHud, 60), "the mission did not restart after the video");
        host.RunFrames(10);
        // The pending state must end with the video, or the next restart would wait for an advert
        // that is not coming.
        Assert.False(ads.FullScreenAdvertComing);
        Assert.False(Time.IsFrozen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Application.CursorLocked);
    }
}
