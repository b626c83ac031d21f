/*
 * Opens the first level of each game mode from the real game records and checks that the
 * environment, the mode scene, the player, the enemies and the waves fit together. The nested
 * Mission class does the loading, captures the log and looks up objects in the running world; a
 * test creates one, lets game time pass and then examines what has appeared. Wave sizes are read
 * back from log lines. The later tests play a zombie level to its end, first by striking zombies
 * down directly and then with the automatic pilot.
 */
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Modes;

public sealed class ModeScenesTests
{
    /// <summary>
    /// Start of the log line for a new wave; Waves parses whatever follows it as the wave's size,
    /// so the two must change together.
    /// </summary>
    private const string WaveLine = "New Wave of :";

    /// <summary>Opens level 1 of a mode as the menus do (its environment alone) and runs until the mode scene is on top.</summary>
    private sealed class Mission : IDisposable
    {
        /// <summary>
        /// The order matters: the level is selected before the scenes load, as they are built from
        /// that selection, and the log sink is added before the host so that no early line is lost.
        /// The environment brings in the mode scene itself, which must happen within 10 frames.
        /// </summary>
        public Mission(ModesTypes mode, int seed)
        {
            var records = GameRecords.Load(GameRecords.DefaultFolder);
            Level = records.FindLevel(mode, 1)!;
            records.Selection.selectedLevel = Level;
            Log.AddSink(LogCapture);
            Host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = GameScenes.CreateCatalogue(records) });
            Host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
            Host.LoadScene(EnumText.Of(Level.environment));
            Assert.True(Host.RunUntil(() => SceneManager.GetSceneByName(EnumText.Of(mode)) is not null, 10), $"the {mode} scene was not added");
        }

        public LevelDataFile Level { get; }

        public HeadlessHost Host { get; }

        public CaptureLogSink LogCapture { get; } = new();

        /// <summary>
        /// Searched for anew at each use, so it follows the current scene instead of holding on to
        /// an old object.
        /// </summary>
        public FirstPersonPlayer Player => EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;

        public EnvironmentMarkers Markers => EnvironmentMarkers.Find()!;

        /// <summary>
        /// Wave sizes in the order they were logged. The list is rebuilt on each read, so keep a
        /// copy when several checks must see the same waves.
        /// </summary>
        public List<int> Waves => LogCapture.Entries
            .Where(e => e.Message.StartsWith(WaveLine, StringComparison.Ordinal))
            .Select(e => int.Parse(e.Message[WaveLine.Length..], CultureInfo.InvariantCulture))
            .ToList();

        /// <summary>
        /// Counts game time, not frames, so a slowed clock takes more frames to get there. The
        /// frame limit ends the wait if the clock stands still.
        /// </summary>
        public void RunSeconds(float seconds)
        {
            var until = Time.GameTime + seconds;
            Host.RunUntil(() => Time.GameTime >= until, 100000);
        }

        public void Dispose()
        {
            Log.RemoveSink(LogCapture);
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(ModesTypes.Campaign)]
    [InlineData(ModesTypes.CoverShooterMode)]
    [InlineData(ModesTypes.SniperMode)]
    public void ThePilot_PatrolsTheMissionsOwnStarts_InEveryMode(ModesTypes mode)
    {
        using var mission = new Mission(mode, seed: 5);
        var pilot = FirstPerson.Pilot.AttachTo(mission.Player);
        // The pilot gets its patrol points while the mission runs, not when it is attached, so
        // some time has to pass first.
        mission.RunSeconds(0.5f);
        var starts = EngineObject.FindFirstObjectByType<MissionControls>()!.pilotPatrolPoints;
        Assert.NotEmpty(starts);
        Assert.Equal(starts, pilot.PatrolPoints);
        // Each is a place to stand on the ground, not a group of props.
        Assert.All(pilot.PatrolPoints, p => Assert.Equal(0, p.ChildCount));
    }

    [Theory]
    [InlineData(ModesTypes.CampaignZombie, PlayerFactory.SniperIndex, typeof(ZombieGroan))]
    [InlineData(ModesTypes.SniperMode, PlayerFactory.SniperIndex, typeof(PatrolUntilAlerted))]
    [InlineData(ModesTypes.CoverShooterMode, PlayerFactory.AssaultIndex, typeof(AIFireBrain))]
    public void EachModeOpensOverItsEnvironment_WithPlayerDirectorHudAndWaves_ItsWeaponDrawnAndItsEnemies(ModesTypes mode, int drawnWeapon, Type enemyPart)
    {
        using var mission = new Mission(mode, seed: 7);
        // Long enough for the first wave to be out and the weapon drawn, but too short for a
        // second wave, which would make Single below throw.
        mission.RunSeconds(1.5f);

        var player = mission.Player;
        Assert.NotNull(GameManagerController.instance);
        Assert.NotNull(GamePlayUIController.instance);
        var waves = EngineObject.FindFirstObjectByType<EnemyWaveController>()!;
        Assert.Same(mission.Level, waves.levelStatsFile);
        Assert.Equal(mission.Level.totalKills.ToString(CultureInfo.InvariantCulture), waves.totalKills!.Value);
        Assert.Equal(drawnWeapon, player.Weapons!.CurrentIndex);

        // The first wave is out, and every enemy in it is of the mode's kind.
        var enemies = EngineObject.FindObjectsByType<EnemyAI>();
        Assert.Equal(mission.Waves.Single(), enemies.Count);
        Assert.All(enemies, e => Assert.Contains(e.GameObject.GetComponents<Component>(), c => enemyPart.IsInstanceOfType(c)));
        Assert.DoesNotContain(mission.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(ModesTypes.CoverShooterMode, true)]
    [InlineData(ModesTypes.CoverShooterMode, false)]
    [InlineData(ModesTypes.CampaignZombie, true)]
    public void TheDrawnWeapon_FiresByItselfOnAnEnemy_OnlyWhileAutoAimIsOn(ModesTypes mode, bool autoAim)
    {
        using var mission = new Mission(mode, seed: 3);
        mission.RunSeconds(1.5f);
        // Both the stored setting and the static switch are set, so that they agree. The static
        // one outlives the mission, which is why each case sets it explicitly.
        PlayerPrefs.SetInt(AutoShootController.SettingKey, autoAim ? 1 : 0);
        AutoShootController.canUseAutoZoom = autoAim;
        var player = mission.Player;
        var part = EngineObject.FindObjectsByType<EnemyAI>().First().GetComponentsInChildren<BodyPartReceiver>().First();
        var weapon = player.Weapons!.Current!;
        // Rounds in the weapon and in reserve together: a change in either shows that it fired.
        var before = (weapon.BulletsLeft, weapon.Ammo);
        // The aim is renewed every frame, because the enemy and the player may both have moved
        // since the last one.
        for (var i = 0; i < 6; i++)
        {
            // Keep the view on the enemy's body, as a player resting the crosshair on it does.
            var to = part.Transform.Position - player.MainCamera!.Transform.Position;
            // Yaw is measured from the forward Z axis and the look angle is relative to the body.
            // A target at equal X and Z lies at 45 degrees; with the body turned to 30, the view
            // turns by 15.
            player.Look!.HorizontalAngle = (MathF.Atan2(to.X, to.Z) * 180f / MathF.PI) - player.Transform.EulerAngles.Y;
            // Looking up is negative: a target as high above the camera as it is far away gives
            // -45 degrees.
            player.Look.VerticalAngle = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
            player.Look.ApplyPose();
            mission.Host.Step();
        }
        Assert.Equal(autoAim, (weapon.BulletsLeft, weapon.Ammo) != before);
    }

    [Fact]
    public void TheSniperHoldsAPerch_WhileEnemiesComeInFarAway_AndPatrolUntilTheySeeThePlayer()
    {
        using var mission = new Mission(ModesTypes.SniperMode, seed: 3);
        mission.RunSeconds(1.5f);

        var player = mission.Player.Transform.Position;
        Assert.Contains(mission.Markers.sniperPerches, p => Vector3.Distance(p.Position, player) < 0.6f);
        var enemies = EngineObject.FindObjectsByType<EnemyAI>();
        Assert.NotEmpty(enemies);
        foreach (var enemy in enemies)
        {
            foreach (var perch in mission.Markers.sniperPerches)
            {
                // Enemies have been walking since they came in, so they may be up to 3 nearer than
                // the spawn distance.
                Assert.True(Vector3.Distance(enemy.Position, perch.Position) >= SniperModeScene.FarSpawnDistance - 3f);
            }
            // An enemy may already have seen the player by now. The check therefore ties the two
            // states together, target and hunt, instead of expecting either one.
            Assert.Equal(enemy.Target is null, !enemy.HuntPlayer);
            Assert.InRange(enemy.ShootRange, SniperModeScene.MinShootRange, SniperModeScene.MaxShootRange);
        }

        // A shot from the player alerts the enemy, which then hunts the player.
        var first = enemies[0];
        // The enemy is told of the attacker directly, with no shot fired, so a miss cannot spoil
        // the test. The patrol part then has two frames to react.
        first.NoticeAttacker(new DamageInfo(1f, mission.Player.GameObject, false, first.Position, Vector3.UnitX, FromPlayer: true));
        mission.Host.RunFrames(2);
        Assert.True(first.HuntPlayer);
        Assert.True(first.GetComponent<PatrolUntilAlerted>()!.alerted);
    }

    [Fact]
    public void TheCoverShooterStartsBehindABarricade_FacingTheEnemies_WhoAdvanceWithinMidRange()
    {
        using var mission = new Mission(ModesTypes.CoverShooterMode, seed: 5);
        mission.RunSeconds(1.5f);

        var player = mission.Player.Transform;
        Assert.True(player.Position.Y < 0.5f, "the cover start is on the ground");
        // Looking the start's way from the chest, the barricade stands just ahead.
        var start = mission.Markers.playerSpawnPoints.First(p => Vector3.Distance(p.Position, player.Position) < 0.6f);
        // Cast from 0.8 above the player's position over a length of 2. The mask lets through the
        // world layer alone and triggers are ignored, so neither enemies nor zones can be hit in
        // place of the barricade.
        Assert.True(Physics.Raycast(player.Position + new Vector3(0f, 0.8f, 0f), start.Forward, out var hit, 2f, 1 << FirstPersonLayers.World, QueryTriggerInteraction.Ignore));
        Assert.StartsWith("Barricade", hit.Transform!.Name, StringComparison.Ordinal);
        // The ray stops at the near face of the barricade, so the distance may fall up to 0.5
        // short of CoverDistance.
        Assert.InRange(hit.Distance, CoverShooterModeScene.CoverDistance - 0.5f, CoverShooterModeScene.CoverDistance);

        Assert.All(EngineObject.FindObjectsByType<EnemyAI>(), e =>
        {
            Assert.True(e.HuntPlayer);
            Assert.InRange(e.ShootRange, CoverShooterModeScene.MinShootRange, CoverShooterModeScene.MaxShootRange);
            Assert.NotNull(e.GetComponent<BurstBrainTrigger>());
        });
    }

    [Fact]
    public void ZombieWaves_FollowTheZombieLevelsKillTarget_UntilTheLevelEnds()
    {
        using var mission = new Mission(ModesTypes.CampaignZombie, seed: 11);
        var level = mission.Level;
        var zombiesSeen = new HashSet<EnemyAI>();
        var ended = false;
        // Added before any frame runs, so the end of the level cannot be missed.
        EngineObject.FindFirstObjectByType<EnemyWaveController>()!.onLevelEnd.AddListener(() => ended = true);

        // Shoot every zombie down as soon as it is out.
        var done = mission.Host.RunUntil(() =>
        {
            foreach (var zombie in EngineObject.FindObjectsByType<EnemyAI>())
            {
                // Add returns false for a zombie already in the set, so each one is struck and
                // counted once even if it is still found in later frames.
                if (zombie.IsAlive && zombiesSeen.Add(zombie))
                {
                    Assert.NotNull(zombie.GetComponent<ZombieGroan>());
                    zombie.Receiver!.ApplyDamage(new DamageInfo(1000f, mission.Player.GameObject, false, zombie.Position, Vector3.UnitZ, FromPlayer: true));
                }
            }
            // The limit of 60 * 60 frames is one minute at 60 frames a second.
            return ended;
        }, 60 * 60);

        Assert.True(done, $"the level did not end: {zombiesSeen.Count} zombies out");
        var waves = mission.Waves;
        Assert.Equal(level.totalKills, waves.Sum());
        Assert.Equal(level.totalKills, zombiesSeen.Count);
        // The last wave takes whatever is left of the target, so the minimum does not hold for it.
        // A target of 10 with waves of 4 would run 4, 4, 2.
        Assert.All(waves.Take(waves.Count - 1), n => Assert.InRange(n, level.minWave, level.maxWave));
        Assert.InRange(waves[^1], 1, level.maxWave);
        Assert.Equal(1, mission.LogCapture.Count("Level Ended"));
        Assert.Equal("0", EngineObject.FindFirstObjectByType<EnemyWaveController>()!.totalKills!.Value);
    }

    [Fact]
    public void ThePilotPlaysZombieLevelOne_ToTheLevelsEnd()
    {
        using var mission = new Mission(ModesTypes.CampaignZombie, seed: 5);
        var player = mission.Player;
        var pilot = Pilot.AttachTo(player);

        // Stops at the player's death as well as at the level's end, within 60 * 60 * 6 frames,
        // six minutes at 60 a second. A true result alone is thus no win, and the death check
        // below tells the two apart.
        var ended = mission.Host.RunUntil(() => player.IsDead || mission.LogCapture.Contains("Level Ended"), 60 * 60 * 6);

        // Gathered for the failure messages; the controller may be absent, in which case the
        // number stays blank.
        var left = EngineObject.FindFirstObjectByType<EnemyWaveController>()?.currentEnemies;
        Assert.True(ended, $"after {Time.GameTime:0} s: {left} zombies left, player at {player.HitPoints} hp");
        Assert.False(player.IsDead, $"the player was overrun after {Time.GameTime:0} s with {left} zombies left");
        Assert.Equal(mission.Level.totalKills, mission.Waves.Sum());
        Assert.True(pilot.ShotsFired > 0);
        Assert.DoesNotContain(mission.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }
}
