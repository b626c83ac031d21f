/*
 * Plays the team match in a headless host, from the menu button and lobby through countdown,
 * fight, respawn and pause to the end panel. Most tests call StartMatch, which selects a
 * multiplayer level and loads its environment, then run the host for a time or until a condition
 * holds, and read the result from the live scene objects. Scenes, input, log and time scale are
 * reached through statics, so the host and log sink are set up in the constructor and released in
 * Dispose. Tests that need bots must first get past the start countdown, by RunToTheFight or by
 * running long enough.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Combat;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Content.Scenes.Menus;
using Slowshot.Game.Menus;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Content.Scenes;

public sealed class BotMatchSceneTests : IDisposable
{
    /// <summary>
    /// The scene catalogue is built from this same instance, so a level a test puts in its
    /// Selection is the one the scenes see.
    /// </summary>
    private readonly GameRecords _records = GameRecords.Load(GameRecords.DefaultFolder);
    private readonly CaptureLogSink _log = new();
    private readonly HeadlessHost _host;

    public BotMatchSceneTests()
    {
        // Added before the host is built, so messages logged during its construction are captured
        // too.
        Log.AddSink(_log);
        _host = new HeadlessHost(new WorldOptions { Seed = 8, Catalogue = GameScenes.CreateCatalogue(_records) });
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Names come in the scene manager's index order, and callers compare that order: the
    /// environment first, the multiplayer scene after it.
    /// </summary>
    private string[] OpenScenes() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name).ToArray();

    /// <summary>
    /// Counts the living only, so a bot killed by a test drops out of the next call. The result is
    /// a separate list, which lets callers kill bots while looping over it.
    /// </summary>
    private static List<EnemyAI> Bots(int faction) => EngineObject.FindObjectsByType<EnemyAI>().Where(a => a.IsAlive && a.Faction == faction).ToList();

    /// <summary>
    /// The selection must be in place before the environment loads, because it decides which mode
    /// scene joins. The three frames give the "Multiplayer" scene time to open on top. The name
    /// must be a member of the environment enum, otherwise Enum.Parse throws.
    /// </summary>
    private void StartMatch(string environment)
    {
        // The shipped match level plays the ruined city; the same mode plays any environment.
        _records.Selection.selectedLevel = new LevelDataFile { modeType = ModesTypes.Multiplayer, environment = Enum.Parse<EnvironmenName>(environment), UID = "MP" };
        _host.LoadScene(environment);
        _host.RunFrames(3);
    }

    [Fact]
    public void MenusTeamMatchButton_OpensTheLobby_WhichOpensTheMatchLevelsEnvironmentWithTheMultiplayerSceneOnTop()
    {
        _host.LoadScene(MainMenueScene.Name);
        _host.RunFrames(2);
        var button = GameObject.Find("Multiplayer")!.GetComponent<Button>()!;
        // No lobby may exist before the click, so the one found a step later is the button's
        // doing.
        Assert.Null(EngineObject.FindFirstObjectByType<MultiplayerMatchMaking>());
        button.OnClick.Invoke();
        _host.Step();
        var lobby = EngineObject.FindFirstObjectByType<MultiplayerMatchMaking>();
        Assert.NotNull(lobby);
        Assert.Equal(MenueScreenType.MultiplayerMatchMakingScreen, lobby.GetComponentInParent<MenueScreen_tz>()!.screenType);
        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName("Multiplayer") is not null, 3000));
        var level = _records.FindLevel(ModesTypes.Multiplayer, 1)!;
        // Compared by reference: the lobby must select the loaded record itself, not an equal one.
        Assert.Same(level, _records.Selection.selectedLevel);
        Assert.Equal(new[] { EnumText.Of(level.environment), "Multiplayer" }, OpenScenes());
        Assert.Equal(1, _log.Count("Done EveryThing"));
    }

    [Fact]
    public void BackingOutOfTheLobby_ReturnsToTheMainScreen_AndNoMatchStarts()
    {
        _host.LoadScene(MainMenueScene.Name);
        _host.RunFrames(2);
        GameObject.Find("Multiplayer")!.GetComponent<Button>()!.OnClick.Invoke();
        // This line is also logged on the way into a match, so Back is pressed late in the lobby's
        // sequence. The four seconds run afterwards give a match that was still pending the time
        // to open and fail the scene check.
        _host.RunUntil(() => _log.Contains("Done EveryThing"), 3000);
        var lobby = EngineObject.FindFirstObjectByType<MultiplayerMatchMaking>()!;
        lobby.GetComponentsInChildren<Button>().Single(b => b.Name == "Back").OnClick.Invoke();
        _host.RunSeconds(4f);
        Assert.Equal(new[] { MainMenueScene.Name }, OpenScenes());
        Assert.True(GameObject.Find("Main Screen")!.ActiveSelf);
    }

    [Theory]
    [InlineData("RuinedCity")]
    [InlineData("Hangar")]
    [InlineData("WareHouseDay")]
    public void Match_PutsThePlayerAndFourCompanionsAgainstFive_AtTheEnvironmentsMarkers_WhenTheCountdownEnds(string environment)
    {
        StartMatch(environment);
        Assert.Equal(new[] { environment, "Multiplayer" }, OpenScenes());
        var markers = EnvironmentMarkers.Find()!;
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        Assert.True(Vector3.Distance(markers.playerSpawnPoints[0].Position, player.Transform.Position) < 0.5f);
        // Until the countdown ends the player stands alone at the first start marker and neither
        // side has a living bot.
        Assert.Empty(Bots(Factions.Player));
        Assert.Empty(Bots(Factions.Enemy));

        var ended = false;
        // The listener has to be added before the host runs on, or the event could pass unseen and
        // the wait would run to its limit.
        MultiplayerUI.instance!.onMultiplayerSequenceEnd.AddListener(() => ended = true);
        Assert.True(_host.RunUntil(() => ended, 1000));
        _host.Step();
        Assert.False(MultiplayerUI.instance.matchStarting!.ActiveSelf);
        var companions = Bots(Factions.Player);
        var opponents = Bots(Factions.Enemy);
        Assert.Equal(4, companions.Count);
        Assert.Equal(5, opponents.Count);
        // The range [1..] leaves out marker 0, which is the player's, so a companion standing
        // there fails the test.
        Assert.All(companions, b => Assert.Contains(markers.playerSpawnPoints[1..], p => Vector3.Distance(p.Position, b.Transform.Position) < 1f));
        Assert.All(opponents, b => Assert.Contains(markers.enemySpawnPoints, p => Vector3.Distance(p.Position, b.Transform.Position) < 1f));
        // A bot's waypoint 0 must lie within a centimetre of some group's opening point, which
        // ties its patrol to one of the environment's own routes. Which bot gets which route is
        // left open.
        var routes = markers.waypointGroups.Select(g => g.points[0].Position).ToList();
        Assert.All(companions.Concat(opponents), b => Assert.Contains(routes, r => Vector3.Distance(r, b.Waypoints!.GetPoint(0)) < 0.01f));
        Assert.All(companions.Concat(opponents), b => Assert.NotNull(b.GetComponent<MultiplayerPoolIdentifier>()));
    }

    [Fact]
    public void PlayerDeath_CountsForTeamA_AndTheRespawnBringsThePlayerBackAtFullHealth()
    {
        StartMatch("RuinedCity");
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        var director = MultiplayerUI.instance!;
        _host.RunSeconds(9f);
        var markers = EnvironmentMarkers.Find()!;
        // Dying at an enemy start gives the last check its meaning: the player can only end up at
        // a team A marker if the respawn moved it there.
        player.Transform.Position = markers.enemySpawnPoints[0].Position;
        player.ApplyDamage(1000f, null, false);
        Assert.True(player.IsDead);
        // The counter holds the deaths of the side it is named for: the player belongs to team A,
        // and this death raises teamAKIlls.
        Assert.Equal("1", director.teamAKIlls!.Value);

        // Brackets the respawn delay: still dead with the panel up after 7.9 seconds, alive again
        // within the short wait that follows.
        _host.RunSeconds(7.9f);
        Assert.True(player.IsDead);
        Assert.True(director.respawnPanel!.ActiveSelf);
        Assert.True(_host.RunUntil(() => !player.IsDead, 30));
        Assert.Equal(player.MaximumHitPoints, player.HitPoints);
        Assert.False(director.respawnPanel.ActiveSelf);
        Assert.Contains(markers.playerSpawnPoints, p => Vector3.Distance(p.Position, player.Transform.Position) < 0.5f);
    }

    [Fact]
    public void TheSideThatDiesTwentyTimes_LosesTheMatch_AndEveryBotLeavesWithTheEndPanel()
    {
        StartMatch("RuinedCity");
        var director = MultiplayerUI.instance!;
        _host.RunSeconds(9f);
        // Team B goes down twenty times, as fast as it comes back.
        _host.RunUntil(() =>
        {
            // Runs again at each check, so bots that have come back are hit as well, until the
            // director declares the game over.
            foreach (var bot in Bots(Factions.Enemy))
            {
                bot.Receiver!.ApplyDamage(new DamageInfo(1000f, null, false, bot.Transform.Position, Vector3.UnitZ, true));
            }
            return director.gameEnded;
        }, 20000);
        // One pass can kill several bots, yet the count must stand at exactly 20 when the match is
        // over.
        Assert.Equal("20", director.teamBKills!.Value);
        Assert.True(_host.RunUntil(() => director.victoryPanel!.ActiveSelf, 600));
        Assert.True(director.victoryTxt!.ActiveSelf);
        Assert.Equal(1, _log.Count("Team A wins"));
        _host.Step();
        // No living bot of either side may remain once the end panel is up, and game time must be
        // back at normal speed.
        Assert.Empty(Bots(Factions.Player));
        Assert.Empty(Bots(Factions.Enemy));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LeftToThemselves_TheTwoSidesMeetOnTheRoutes_AndShootEachOtherDown()
    {
        StartMatch("RuinedCity");
        var director = MultiplayerUI.instance!;
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        // The player keeps out of it, far behind team A's start.
        player.Transform.Position = new Vector3(-70f, 0f, -20f);
        // Without input the player cannot take part, so the deaths counted below come from the
        // bots' own fight.
        player.InputEnabled = false;
        // Each counter holds its own side's losses, so both must leave "0" before the wait
        // succeeds. The limit is 60 * 240 = 14400 steps of 1/30 s, or 480 seconds at normal speed.
        var fought = _host.RunUntil(() => director.teamAKIlls!.Value != "0" && director.teamBKills!.Value != "0", 60 * 240, 1f / 30f);
        Assert.True(fought, $"after {Time.GameTime:0} s: team A down {director.teamAKIlls!.Value}, team B down {director.teamBKills!.Value}");
    }

    private static FirstPersonPlayer Player() => EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;

    /// <summary>
    /// The key is held for one step and released for another, so that a second Press of the same
    /// key registers as a new press. Each call therefore moves the game on by two steps.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.State.SetKey(key, true);
        _host.Step();
        Input.State.SetKey(key, false);
        _host.Step();
    }

    /// <summary>
    /// Call it after StartMatch, once the director exists, and before the countdown has ended. The
    /// end event is only heard from here on, so a later call would wait for it in vain and fail.
    /// </summary>
    private void RunToTheFight()
    {
        var ended = false;
        MultiplayerUI.instance!.onMultiplayerSequenceEnd.AddListener(() => ended = true);
        Assert.True(_host.RunUntil(() => ended, 1000));
        _host.Step();
    }

    [Fact]
    public void Match_ShowsThePlayersHealth_FromThePlayersOwnStep()
    {
        StartMatch("RuinedCity");
        var player = Player();
        var bar = GamePlayUIController.instance!.healthBarImage!;
        Assert.Equal(1f, bar.FillAmount, 3);
        player.ApplyDamage(30f, null, false);
        _host.Step();
        // The bar shows the remaining share of health, compared to three decimals: with a maximum
        // of 100, losing 30 would give 0.7. One step is enough for it to follow the damage.
        Assert.Equal((player.MaximumHitPoints - 30f) / player.MaximumHitPoints, bar.FillAmount, 3);
        Assert.Null(GameObject.Find("Enemies Left"));
    }

    [Fact]
    public void PlayersShot_FlashesTheHitMarker_AndThePlayersKill_ShowsAKillNotice()
    {
        StartMatch("RuinedCity");
        RunToTheFight();
        var crossHair = CrossHairController.instance!;
        // Starting from an invisible marker proves that the shot lit it. The check after one step
        // asks only for more than half alpha, which leaves room for fading.
        Assert.True(crossHair.hitMarkerAlphaChanel!.Alpha <= 0f);
        Assert.True(Player().Weapons!.Current!.TryFire());
        _host.Step();
        Assert.True(crossHair.hitMarkerAlphaChanel.Alpha > 0.5f);

        var notices = KillEffectController.instance!.killEffectsBody;
        Assert.DoesNotContain(notices, n => n.GameObject.ActiveSelf);
        var bot = Bots(Factions.Enemy)[0];
        // The player's object is passed with the damage so that the kill counts as the player's.
        // Other tests pass null there, where nobody needs the credit.
        bot.Receiver!.ApplyDamage(new DamageInfo(1000f, Player().GameObject, false, bot.Transform.Position, Vector3.UnitZ, true));
        _host.Step();
        Assert.Single(notices, n => n.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_StopsGameTime_AndTheStartCountdown_UntilResumed()
    {
        StartMatch("RuinedCity");
        var director = MultiplayerUI.instance!;
        Assert.True(_host.RunUntil(() => director.matchStarting!.ActiveSelf, 300));
        _host.RunSeconds(1.5f);
        // The countdown text is noted while it is running, to be compared after the pause and
        // again after resuming.
        var shown = director.matchStartTime!.Value;
        Press(KeyCode.Escape);
        Assert.True(GamePlayUIController.instance!.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var gameTime = Time.GameTime;
        // Ten seconds of host time go by at time scale 0, so the game clock, the countdown text
        // and the empty enemy side must all be as they were.
        _host.RunSeconds(10f);
        Assert.Equal(shown, director.matchStartTime.Value);
        Assert.True(director.matchStarting!.ActiveSelf);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Empty(Bots(Factions.Enemy));

        Press(KeyCode.Escape);
        Assert.False(GamePlayUIController.instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // The text has to change again soon after resuming, which shows the countdown was held and
        // not cancelled.
        Assert.True(_host.RunUntil(() => director.matchStartTime.Value != shown, 90));
    }

    [Fact]
    public void PausingTheMatchEnd_HoldsTheSlowDown_WhichTakesTheSlowScaleBackOnResume()
    {
        StartMatch("RuinedCity");
        RunToTheFight();
        var director = MultiplayerUI.instance!;
        // Ends the match directly, so the test needs no run of twenty deaths.
        director.GameEnded(teamA: false);
        _host.RunSeconds(1f);
        Assert.Equal(MultiplayerUI.EndTimeScale, Time.TimeScale);
        Press(KeyCode.Escape);
        // Paused for long enough that a slow-down still running would have brought up the end
        // panel. After resuming, the panel appears within a wait of 240.
        _host.RunSeconds(10f);
        Assert.False(director.victoryPanel!.ActiveSelf);
        Press(KeyCode.Escape);
        _host.Step();
        Assert.Equal(MultiplayerUI.EndTimeScale, Time.TimeScale);
        Assert.True(_host.RunUntil(() => director.victoryPanel.ActiveSelf, 240));
        Assert.Equal(1f, Time.TimeScale);

        // The end panel closes the match: Esc no longer pauses and the cursor is free for its buttons.
        Press(KeyCode.Escape);
        Assert.False(GamePlayUIController.instance!.IsPaused);
        Assert.False(Application.CursorLocked);
    }

    [Fact]
    public void MedkitKey_HealsThePlayer()
    {
        StartMatch("RuinedCity");
        var player = Player();
        player.ApplyDamage(50f, null, false);
        // Health is read after the damage, so the check measures the medkit's gain alone.
        var hurt = player.HitPoints;
        Press(KeyCode.H);
        Assert.Equal(hurt + MultiplayerModeScene.MedkitHealthGain, player.HitPoints);
    }

    [Fact]
    public void Pilot_WalksTeamAsStartsAndTheRoutes_AwayFromHome()
    {
        StartMatch("RuinedCity");
        var player = Player();
        var pilot = Pilot.AttachTo(player);
        _host.Step();
        var markers = EnvironmentMarkers.Find()!;
        var routePoints = markers.waypointGroups.SelectMany(g => g.points).ToList();
        // The total must equal the starts plus the route points, and every route point must be
        // among them, so the pilot's patrol covers both kinds of marker.
        Assert.Equal(markers.playerSpawnPoints.Length + routePoints.Count, pilot.PatrolPoints.Length);
        Assert.All(routePoints, p => Assert.Contains(p, pilot.PatrolPoints));

        var home = player.Transform.Position;
        _host.RunSeconds(20f, 1f / 30f);
        // Measured in a straight line from the start after 20 seconds, so pacing about near home
        // does not pass.
        Assert.True(Vector3.Distance(home, player.Transform.Position) > 5f, $"the pilot stayed within {Vector3.Distance(home, player.Transform.Position):0.0} m of its start");
    }

    [Fact]
    public void PlayersKillingSniperShot_IsReplayed_AndTheMatchEndWaitsForTheReplayToEaseTimeBack()
    {
        StartMatch("RuinedCity");
        RunToTheFight();
        var player = Player();
        var gun = (Gun)player.Weapons!.Current!;
        Assert.Equal(WeaponType.Sniper, gun.Type);
        // With no spread the bullet follows the look exactly, and 1000 damage makes the hit a
        // kill, so the shot qualifies for a replay on every run.
        gun.BaseSpread = 0f;
        gun.Damage = 1000;
        var bot = Bots(Factions.Enemy)[0];
        bot.Transform.Position = player.Transform.Position + (player.Transform.Forward * 8f);
        // Lets the moved bot's body parts and colliders settle at the new place before the aim is
        // worked out from them.
        _host.Step();
        var part = bot.GetComponentsInChildren<BodyPartReceiver>()[0];
        var eye = player.EyePosition;
        // A unit vector from the eye to the centre of a body part. Its yaw is Atan2(X, Z), so a
        // target straight along +X lies at 90 degrees, and a body already turned 90 degrees leaves
        // a look yaw of 0.
        var to = Vector3.Normalize(part.GetComponent<Collider>()!.Bounds.Center - eye);
        // The look's yaw is taken from the body's.
        player.Look!.HorizontalAngle = (MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg) - player.Transform.EulerAngles.Y;
        // Positive pitch looks down, hence the minus: a target with to.Y = 0.5 is 30 degrees up
        // and gives -30.
        player.Look.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
        // No step runs between aiming and firing, so the new angles have to be applied by hand or
        // the shot would leave along the old pose.
        player.Look.ApplyPose();
        Assert.True(gun.TryFire());
        var replay = gun.GameObject.GetComponent<BulletTimeWeapon>()!;
        Assert.True(replay.IsFlying);
        // The shot has been fired but its bullet is still in flight, so the bot lives until the
        // replay is over.
        Assert.True(bot.IsAlive);

        // Decided mid-flight: no new replay, and the end's slow-down waits its turn.
        var director = MultiplayerUI.instance!;
        director.GameEnded(teamA: false);
        Assert.False(GameManagerController.instance!.canPlaySlowmoBullet);
        _host.Step();
        // A scale below the end's own shows that the replay still controls time, although the
        // match is already decided.
        Assert.True(Time.TimeScale < MultiplayerUI.EndTimeScale);
        Assert.True(_host.RunUntil(() => !replay.inBulletMode, 60 * 20));
        Assert.False(bot.IsAlive);
        _host.Step();
        // Once the replay lets go, the end's slow-down takes over with the panel still hidden.
        // Only when the panel shows does time return to 1.
        Assert.Equal(MultiplayerUI.EndTimeScale, Time.TimeScale);
        Assert.False(director.victoryPanel!.ActiveSelf);
        Assert.True(_host.RunUntil(() => director.victoryPanel.ActiveSelf, 300));
        Assert.Equal(1f, Time.TimeScale);
    }
}
