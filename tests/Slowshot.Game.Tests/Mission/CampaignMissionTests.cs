/*
 * Plays the first campaign level from start to finish with an automatic pilot in place of a
 * person. The level is selected in the records, its environment is loaded, and the campaign mode
 * scene opens on top of it. The pilot then fights until the player dies or the win panel has
 * credited its reward. The log, the stored preferences and the scene list are checked afterwards,
 * ending with the step to the next mission.
 */
using System.Globalization;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class CampaignMissionTests
{
    private const string WaveLine = "New Wave of :";

    [Fact]
    public void ThePilotPlaysCampaignLevelOne_FromTheEnvironmentToTheResults()
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var level = records.FindLevel(ModesTypes.Campaign, 1)!;
        // The selection is made before the scenes load, because nothing later in the test names
        // the level to be played.
        records.Selection.selectedLevel = level;
        var log = new CaptureLogSink();
        Log.AddSink(log);
        using var host = new HeadlessHost(new WorldOptions { Seed = 5, Catalogue = GameScenes.CreateCatalogue(records) });
        try
        {
            host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
            host.LoadScene(EnumText.Of(level.environment));
            Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(CampaignModeScene.Name) is not null, 10));
            var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
            var pilot = Pilot.AttachTo(player);

            // Death also ends the wait, so a lost mission fails at once and not at the limit of
            // 21,600, which is six minutes at sixty frames a second. A true result therefore does
            // not mean a win, and IsDead is asserted separately.
            var won = host.RunUntil(() => player.IsDead || (GamePlayUIController.instance!.winGamePanel!.ActiveSelf && WinPanelDone()), 60 * 60 * 6);

            Assert.True(won, $"after {Time.GameTime:0} s: {EnemyWaveController()?.currentEnemies} enemies left, player at {player.HitPoints} hp");
            Assert.False(player.IsDead, $"the player died after {Time.GameTime:0} s with {EnemyWaveController()?.currentEnemies} enemies left");
            // Reads each wave's size from the text after the prefix; "New Wave of :3" gives 3. The
            // sizes must add up to the level's total kills.
            var waves = log.Entries.Where(e => e.Message.StartsWith(WaveLine, StringComparison.Ordinal)).Select(e => int.Parse(e.Message[WaveLine.Length..], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(level.totalKills, waves.Sum());
            Assert.All(waves, n => Assert.InRange(n, 1, level.maxWave));
            Assert.Equal(1, log.Count("Level Ended"));
            Assert.Equal("0", EnemyWaveController()!.totalKills!.Value);
            Assert.True(pilot.ShotsFired > 0);

            var headShots = GameManagerController.instance!.totalHeadShots;
            Assert.Equal(1, PlayerPrefs.GetInt("SniperModeCMHasPlayed"));
            Assert.Equal(1, PlayerPrefs.GetInt("MultiplayerCMLevel"));
            // The number of head shots depends on how the pilot fared, so it is read from the
            // game: two of them would add 60 to the level's own reward.
            Assert.Equal(level.levelEndReward + (30 * headShots), PlayerPrefs.GetInt("Diamonds"));
            Assert.Equal(level.goldReward, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(1, PlayerPrefs.GetInt(AutoShootController.SettingKey));
            Assert.False(PlayerPrefs.HasKey(MedicationController.StoredMedicsKey));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

            // On to the next mission: the menu opens, and the mission's scenes close.
            EngineObject.FindFirstObjectByType<WinGameStats>()!.NextMission();
            Assert.True(log.Contains("Show Ad Here"));
            // The advert line is logged at once, but the change of scene needs frames to take
            // effect.
            host.RunFrames(2);
            Assert.NotNull(SceneManager.GetSceneByName(MissionNavigation.MenuScene));
            Assert.Null(SceneManager.GetSceneByName(CampaignModeScene.Name));
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// An active panel is not enough, since the reward checks need the credit to be complete. The
    /// pattern is also false when no panel exists.
    /// </summary>
    private static bool WinPanelDone() => EngineObject.FindFirstObjectByType<WinGameStats>() is { RewardCredited: true };

    private static EnemyWaveController? EnemyWaveController() => EngineObject.FindFirstObjectByType<EnemyWaveController>();
}
