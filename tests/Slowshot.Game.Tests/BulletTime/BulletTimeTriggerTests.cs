/*
 * Checks which hits start a replay and which are dealt at once. The theory starts from a shot that
 * qualifies, 120 damage against 100 hit points, and each case changes one condition before firing.
 * The result is read in the frame of the shot, from the weapon's flags, the log, the hit points,
 * the time scale and the impact count. A separate test puts a wall in the line of fire.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class BulletTimeTriggerTests
{
    public enum Case
    {
        KillingSniperShot,
        DamageEqualsHitPoints,
        AssaultRifle,
        NoDirector,
        ReplaysNotAllowedInMission,
        ReplaysSwitchedOff,
        EnemyAlreadyDown,
        DamageBelowHitPoints,
        /// <summary>
        /// The weapon's own damage is what is compared with the hit points: 60 is below 100, so
        /// there is no replay, although the head's multiplier of 2 makes it a deadly 120.
        /// </summary>
        KillsOnlyThroughHeadMultiplier,
        PartWithoutEnemyLink,
    }

    [Theory]
    [InlineData(Case.KillingSniperShot, true)]
    [InlineData(Case.DamageEqualsHitPoints, true)]
    [InlineData(Case.AssaultRifle, false)]
    [InlineData(Case.NoDirector, false)]
    [InlineData(Case.ReplaysNotAllowedInMission, false)]
    [InlineData(Case.ReplaysSwitchedOff, false)]
    [InlineData(Case.EnemyAlreadyDown, false)]
    [InlineData(Case.DamageBelowHitPoints, false)]
    [InlineData(Case.KillsOnlyThroughHeadMultiplier, false)]
    [InlineData(Case.PartWithoutEnemyLink, false)]
    public void TheTriggerDecision_ReplaysOnlyAKillingSniperShot_OtherwiseTheHitLandsAtOnce(Case @case, bool replays)
    {
        // These two conditions belong to the director, so they are set when the scene is built;
        // the others are changed below.
        using var scene = new BulletTimeScene(director: @case != Case.NoDirector, replaysAllowed: @case != Case.ReplaysNotAllowedInMission);
        var gun = scene.Sniper;
        var part = scene.BodyPart(HitBodyType.Body);
        var health = scene.EnemyHealth;
        health.HitPoints = 100;
        gun.Damage = 120;
        switch (@case)
        {
            case Case.DamageEqualsHitPoints:
                gun.Damage = 100;
                break;
            case Case.AssaultRifle:
                // Drawing another gun replaces the sniper rifle, so damage and spread are set
                // again to leave the weapon type as the only difference.
                gun = scene.Draw(PlayerFactory.AssaultIndex);
                gun.Damage = 120;
                gun.BaseSpread = 0f;
                break;
            case Case.ReplaysSwitchedOff:
                BulletTimeWeapon.playKillReplays = false;
                break;
            case Case.EnemyAlreadyDown:
                health.HitPoints = 0;
                break;
            case Case.DamageBelowHitPoints:
                gun.Damage = 99;
                break;
            case Case.KillsOnlyThroughHeadMultiplier:
                part = scene.BodyPart(HitBodyType.Head);
                part.DamageMultiplier = 2f;
                gun.Damage = 60;
                break;
            case Case.PartWithoutEnemyLink:
                // The part still takes damage without this link, so the hit ends at -20 like an
                // ordinary one.
                part.Ai = null;
                break;
        }
        // Read after the switch, because a case may have changed the hit points.
        var before = health.HitPoints;

        scene.ShootAt(gun, part);

        var bulletTime = scene.Part(gun);
        Assert.Equal(replays, bulletTime.inBulletMode);
        Assert.Equal(replays, bulletTime.IsFlying);
        // The "Killed" entry is written only when a replay starts; a deadly hit dealt at once
        // leaves none.
        Assert.Equal(replays ? 1 : 0, scene.Log.Entries.Count(e => e.Message == "Killed" && e.Level == LogLevel.Info));
        if (replays)
        {
            // Held back: the enemy keeps its hit points while the bullet flies, and the world is slowed.
            Assert.Equal(before, health.HitPoints);
            Assert.Equal(0.0025f, scene.Time.TimeScale, 6);
            Assert.Equal(0, scene.Player.WeaponEffects!.ImpactsSpawned);
        }
        else
        {
            // Hit points are not stopped at zero: 100 - 120 leaves -20. An enemy already at 0
            // stays there, and 99 damage leaves 1.
            var expected = @case switch
            {
                Case.EnemyAlreadyDown => 0,
                Case.DamageBelowHitPoints => 1,
                Case.KillsOnlyThroughHeadMultiplier => 100 - 120,
                _ => 100 - 120,
            };
            Assert.Equal(expected, health.HitPoints);
            Assert.Equal(1f, scene.Time.TimeScale);
            Assert.Equal(1, scene.Player.WeaponEffects!.ImpactsSpawned);
        }
    }

    [Fact]
    public void AKillingSniperShot_OnAWall_IsAnOrdinaryHit()
    {
        using var scene = new BulletTimeScene();
        var wall = new GameObject("Wall");
        // The wall stands 10 m ahead at eye height, between the player and the rifleman at 30 m,
        // so the shot aimed at his chest meets it first.
        wall.Transform.Position = scene.Player.EyePosition + new System.Numerics.Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(6f, 6f, 0.3f);
        scene.Host.Step(BulletTimeScene.Frame);

        scene.ShootAt(scene.Sniper, scene.BodyPart(HitBodyType.Body));

        Assert.False(scene.SniperPart.inBulletMode);
        Assert.Equal(100, scene.EnemyHealth.HitPoints);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message == "Killed");
    }
}
