/*
 * Checks what a level and the difficulty setting do to enemy fire, partly from simulated fights
 * and partly from values read off live enemies. The fights go through StandUnderFire, which builds
 * a fresh scene per seed, pins one enemy in place and gives back when it first fired, when the
 * player died, and the shots and damage. Three seeds per case even out the luck of the aim, and
 * the limits are loose ratios and times. The last two tests stage no fight: they read damage,
 * aiming error and reaction from enemies in a mission and in a zombie scene.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Settings;
using Slowshot.Game.Tests.Mission;

namespace Slowshot.Game.Tests.Combat;

public sealed class DifficultyTests
{
    private static readonly GameRecords _records = GameRecords.Load(GameRecords.DefaultFolder);

    /// <summary>A standing 100 hp player and one enemy of a kind at a distance, on a level and setting; runs until the player dies or the time is up.</summary>
    private static (float FirstShot, float Died, int Shots, float Damage) StandUnderFire(EnemyKind kind, float distance, int campaignLevel, Difficulty setting, int seed, float seconds = 60f, bool immortal = false)
    {
        using var scene = new CombatScene(seed);
        var difficulty = CombatDifficulty.For(scene.Host.World);
        // Level and setting belong to this scene's world and are set before the enemy exists, so
        // no shot is fired under other values.
        difficulty.Level = _records.FindLevel(ModesTypes.Campaign, campaignLevel);
        difficulty.Setting = setting;
        var player = scene.Player(Vector3.Zero);
        if (immortal)
        {
            // With a million hit points the player outlasts the run, so damage is gathered over
            // the full time and not cut off by a death at 100.
            player.MaximumHitPoints = 1e6f;
            player.HitPoints = 1e6f;
        }
        var start = player.HitPoints;
        var ai = CombatEnemies.Create(kind).Instantiate(new Vector3(0f, 0f, distance), Mathf.Euler(0f, 180f, 0f)).GetComponent<EnemyAI>()!;
        // It holds its ground and fires from where it stands.
        ai.RunSpeed = 0f;
        ai.WalkSpeed = 0f;
        ai.ShootRange = distance + 10f;
        ai.SightRange = distance + 20f;
        // NaN means "has not fired yet" and stays in the result if the enemy never fires, so a
        // caller must test for it before doing sums with the time.
        var firstShot = float.NaN;
        scene.Host.RunUntil(() =>
        {
            // A rifleman's shot draws a tracer; a heavy's bullets show only when they land.
            if (float.IsNaN(firstShot) && (player.WeaponEffects!.TracersDrawn > 0 || player.HitPoints < start))
            {
                firstShot = scene.GameTime;
            }
            return player.IsDead || scene.GameTime >= seconds;
        }, (int)(seconds * 64) + 10, CombatScene.Frame);
        // Without a death the time is infinity, so a survivor passes a check for "at least so many
        // seconds": infinity minus the first shot is still more than 8.
        return (firstShot, player.IsDead ? scene.GameTime : float.PositiveInfinity, player.WeaponEffects!.TracersDrawn, start - player.HitPoints);
    }

    [Theory]
    [InlineData(EnemyKind.Rifleman, 8f)]
    [InlineData(EnemyKind.Rifleman, 20f)]
    [InlineData(EnemyKind.Rifleman, 40f)]
    [InlineData(EnemyKind.Heavy, 12f)]
    public void AtCampaignOne_AStandingPlayerUnderFireFromOneEnemy_LastsAtLeastEightSeconds(EnemyKind kind, float distance)
    {
        for (var seed = 1; seed <= 3; seed++)
        {
            var (firstShot, died, _, _) = StandUnderFire(kind, distance, 1, Difficulty.Normal, seed);
            Assert.False(float.IsNaN(firstShot), "the enemy never fired");
            Assert.True(died - firstShot >= 8f, $"seed {seed}: dead {died - firstShot:0.0} s after the first shot");
        }
    }

    [Fact]
    public void TheSetting_ScalesTheDamageTaken_AndTheLevelsGetHarder()
    {
        float DamagePerSecond(int level, Difficulty setting)
        {
            var total = 0f;
            for (var seed = 1; seed <= 3; seed++)
            {
                total += StandUnderFire(EnemyKind.Rifleman, 15f, level, setting, seed, seconds: 30f, immortal: true).Damage;
            }
            // Three seeds of 30 s each make the 90 s, which holds because the immortal player lets
            // each run go its full length.
            return total / 90f;
        }
        var easy = DamagePerSecond(1, Difficulty.Easy);
        var normal = DamagePerSecond(1, Difficulty.Normal);
        var hard = DamagePerSecond(1, Difficulty.Hard);
        var lastLevel = DamagePerSecond(12, Difficulty.Normal);
        var figures = $"damage a second: easy {easy:0.00}, normal {normal:0.00}, hard {hard:0.00}, level 12 {lastLevel:0.00}";
        // The check above zero keeps easy from passing when nothing hit at all. With normal at
        // 4.0, easy must stay below 3.0, hard must exceed 5.2 and level 12 must exceed 6.0.
        Assert.True(easy > 0f && easy < normal * 0.75f, figures);
        Assert.True(hard > normal * 1.3f, figures);
        Assert.True(lastLevel > normal * 1.5f, figures);
    }

    [Fact]
    public void AFarTarget_IsHitLessOftenThanANearOne()
    {
        // Gives the average damage per tracer drawn, not a fraction between 0 and 1: 120 damage
        // over 60 tracers gives 2. With neither shots nor damage, 0 / 0 is NaN and the comparison
        // below fails.
        float HitShare(float distance)
        {
            var (shots, damage) = (0, 0f);
            for (var seed = 1; seed <= 3; seed++)
            {
                var run = StandUnderFire(EnemyKind.Rifleman, distance, 1, Difficulty.Normal, seed, seconds: 30f, immortal: true);
                shots += run.Shots;
                damage += run.Damage;
            }
            return damage / shots;
        }
        var near = HitShare(6f);
        var far = HitShare(40f);
        Assert.True(far < near * 0.5f, $"damage a shot at 6 m {near:0.00}, at 40 m {far:0.00}");
    }

    [Fact]
    public void TheDifficultyOption_ChangesTheMissionsEnemiesAtOnce_AndIsSaved()
    {
        using var mission = new CampaignScene();
        var controller = GameSettingsController.Install(mission.Host.World, store: null);
        Assert.True(mission.Host.RunUntil(() => EngineObject.FindFirstObjectByType<NPCAttack>() is not null, 600), "no enemy came");
        var gun = EngineObject.FindFirstObjectByType<NPCAttack>()!;
        var level = CombatDifficulty.For(mission.Host.World).Level!;
        // The share scales the level's damage to this enemy. At Normal no further factor applies,
        // so a level damage of 10 with a share of 0.5 gives 5.
        var share = gun.GetComponent<EnemyDifficulty>()!.damageShare;
        Assert.Equal(level.enemyDamage * share, gun.damage, 3);
        Assert.True(gun.inaccuracyPerMetre > 0f);
        var normalError = gun.inaccuracyPerMetre;

        // The same gun is read again after a single step, so the setting must reach enemies
        // already in play and not just those that come later.
        controller.Change(s => s.difficulty = Difficulty.Hard);
        mission.Host.Step();
        Assert.Equal(level.enemyDamage * share * CombatDifficulty.DamageScaleOf(Difficulty.Hard), gun.damage, 3);
        Assert.True(gun.inaccuracyPerMetre < normalError);

        controller.Change(s => s.difficulty = Difficulty.Easy);
        mission.Host.Step();
        Assert.True(gun.damage < level.enemyDamage * share);
        Assert.True(gun.inaccuracyPerMetre > normalError);

        Assert.Contains("\"difficulty\": \"Easy\"", SettingsStore.ToJson(controller.Current));
        Assert.True(SettingsStore.TryParse(SettingsStore.ToJson(controller.Current), out var read, out _));
        Assert.Equal(Difficulty.Easy, read.difficulty);
        // An unknown name must still give usable settings: the difficulty falls back to Normal,
        // and the problem text names the field.
        SettingsStore.TryParse("{ \"difficulty\": \"Impossible\" }", out var odd, out var problem);
        Assert.Equal(Difficulty.Normal, odd.difficulty);
        Assert.Contains("difficulty", problem);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void AZombiesClaw_TakesItsLevelsDamageAndReaction_ButKeepsItsArmsLengthAim(int zombieLevel)
    {
        using var scene = new CombatScene();
        var level = _records.FindLevel(ModesTypes.CampaignZombie, zombieLevel)!;
        CombatDifficulty.For(scene.Host.World).Level = level;
        var root = ZombieEnemies.Create().Instantiate(new System.Numerics.Vector3(0f, 0f, 5f), null, null);
        scene.Step();
        var claw = root.GetComponent<NPCAttack>()!;
        // The claw's share of the level's damage is ClawDamage over DefaultDamage, so doubling the
        // level's enemyDamage doubles the claw's damage too.
        Assert.Equal(level.enemyDamage * ZombieEnemies.ClawDamage / EnemyDifficulty.DefaultDamage, claw.damage, 3);
        Assert.Equal(0f, claw.inaccuracyPerMetre);
        Assert.Equal(level.enemyReaction, root.GetComponent<EnemyAI>()!.ShootDelay, 3);
    }
}
