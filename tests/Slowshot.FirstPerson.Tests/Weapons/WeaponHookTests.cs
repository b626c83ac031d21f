/*
 * Tests check the two places where a game can plug its own object into a weapon: a handler for ray
 * hits and a check for automatic shots. Each test assigns a small recording object to the weapon,
 * aims at something the weapon could hit, and compares what the recorder saw with what the weapon
 * did. The plug-in has to be assigned before the shot or the frames under test.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Weapons;

public class WeaponHookTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARayHitHandler_ThatTakesTheHitOver_HoldsBackItsDamageAndImpact(bool takeOver)
    {
        using var scene = new PlayerScene();
        var gun = (Gun)scene.Draw(PlayerFactory.SniperIndex);
        gun.BaseSpread = 0f;
        var handler = new RecordingHandler(takeOver);
        gun.RayHitHandler = handler;
        var target = DamageTarget.Box("Target", scene.Player.EyePosition + new Vector3(0f, 0f, 20f), new Vector3(1f, 1f, 1f));

        gun.TryFire();

        // The handler is told of the hit in both rows; its return value decides only what happens
        // next.
        Assert.Same(target.GetComponent<Collider>(), Assert.Single(handler.Hits));
        Assert.Equal(takeOver ? 0 : 1, target.Blows.Count);
        Assert.Equal(takeOver ? 0 : 1, scene.Player.WeaponEffects!.ImpactsSpawned);
        // A hit counts as landed even when the handler has taken it over.
        Assert.Equal(1, gun.HitsLanded);
    }

    [Fact]
    public void AnAutoShootCheck_ReplacesTheFrameworksOwn_EveryFrameWhileDrawn()
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        gun.AutoShoot = true;
        var check = new CountingCheck();
        gun.AutoShootCheck = check;
        var enemy = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false).Instantiate(new Vector3(0f, 0f, 15f), Quaternion.Identity);
        var ai = enemy.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        scene.Host.Step();
        var to = Vector3.Normalize(ai.AimPoint - scene.Player.EyePosition);
        // The view must rest on the enemy, or the built-in check would have no reason to fire and
        // zero shots would prove nothing.
        scene.Player.Look!.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
        // The frame stepped above has already called the check, so the count starts again here.
        check.Calls = 0;

        scene.Host.RunFrames(10);

        Assert.Equal(10, check.Calls);
        Assert.Same(gun, check.LastWeapon);
        // CountingCheck never fires, so any shot would have come from the built-in check running
        // beside it.
        Assert.Equal(0, gun.ShotsFired);
        Assert.True(ai.IsAlive);
    }

    /// <summary>
    /// Keeps the collider of each hit and answers with the value the test chose: true claims the
    /// hit, false passes it back to the gun.
    /// </summary>
    private sealed class RecordingHandler(bool takeOver) : IRayHitHandler
    {
        public List<Collider?> Hits { get; } = new();

        public bool HandleRayHit(Gun gun, in RaycastHit hit, Vector3 direction, bool secondCast)
        {
            Hits.Add(hit.Collider);
            return takeOver;
        }
    }

    private sealed class CountingCheck : IAutoShootCheck
    {
        public int Calls { get; set; }

        public Weapon? LastWeapon { get; private set; }

        /// <summary>
        /// Receives the weapon but leaves it alone; firing is entirely up to the check that is
        /// plugged in.
        /// </summary>
        public void LookForAutoShoot(Weapon weapon)
        {
            Calls++;
            LastWeapon = weapon;
        }
    }
}
