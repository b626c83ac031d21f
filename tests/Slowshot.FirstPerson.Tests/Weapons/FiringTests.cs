/*
 * Tests drive the player's weapons in a simulated scene and check rate of fire, damage, spread,
 * melee and the automatic shot. A test builds a PlayerScene, draws a weapon by index, overrides
 * the settings it depends on, then either calls TryFire directly or sets mouse and key state and
 * steps the host. Results are read back from counters on the weapon and from the blows that
 * DamageTarget objects record. HoldTrigger serves the two fire-rate theories, and HoldingGun
 * exposes the gun's overridable hooks. Settings have to be in place before the shot or the frames
 * they are meant to affect.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Weapons;

public class FiringTests
{
    /// <summary>
    /// The first shot leaves at time 0, so one second at 0.1 s gives shots at 0.0 to 0.9, ten in
    /// all, and 0.25 s gives four. Without automatic fire the held button counts as a single press.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 10)]
    [InlineData(true, 0.25f, 4)]
    [InlineData(false, 0.1f, 1)]
    public void HoldingTheTrigger_FiresAtTheFireRate_OnlyWhenAutomatic(bool automatic, float fireRate, int shotsInOneSecond)
    {
        using var scene = new PlayerScene();
        var gun = HoldTrigger(scene, automatic, fireRate, seconds: 1f, hz: 60);
        Assert.Equal(shotsInOneSecond, gun.ShotsFired);
        // HoldTrigger loads 400 rounds, so this shows that a shot costs exactly one round and that
        // no reload topped the clip up meanwhile.
        Assert.Equal(400 - shotsInOneSecond, gun.BulletsLeft);
    }

    /// <summary>
    /// In each row the fire rate is not a whole number of frames: 0.12 s is 3.6 frames at 30 Hz and
    /// 0.08 s is 4.8 at 60 Hz. A gun that waited for the next whole frame and forgot the remainder
    /// would fall behind.
    /// </summary>
    [Theory]
    [InlineData(30, 0.12f)]
    [InlineData(45, 0.12f)]
    [InlineData(60, 0.08f)]
    [InlineData(144, 0.12f)]
    [InlineData(45, 0.1f)]
    public void HeldAutomaticFire_KeepsItsRate_AtAnyFrameRate(int hz, float fireRate)
    {
        using var scene = new PlayerScene();
        var gun = HoldTrigger(scene, automatic: true, fireRate, seconds: 6f, hz);

        // Rounded up to whole frames, 0.12 s at 45 Hz would be 0.133 s: 45 shots instead of 50.
        var expected = 6f / fireRate;
        // The margin allows for the shot at time 0 and for where the last frame falls, yet still
        // catches rounding up. At 144 Hz, 0.12 s would become 18 frames or 0.125 s, giving 48
        // shots against a lower limit of 48.5.
        Assert.InRange(gun.ShotsFired, expected - 1.5f, expected + 1.5f);
    }

    /// <summary>Draws the assault rifle with a full clip of 400 and holds the trigger for a time at a frame rate.</summary>
    private static Gun HoldTrigger(PlayerScene scene, bool automatic, float fireRate, float seconds, int hz)
    {
        var gun = (Gun)scene.Draw(PlayerFactory.AssaultIndex);
        gun.Automatic = automatic;
        gun.FireRate = fireRate;
        gun.Ammo = 500;
        // The clip must outlast the longest burst, or a reload would interrupt the count. The
        // largest case here is 6 s at 0.08 s, about 75 rounds.
        gun.BulletsPerClip = 400;
        gun.BulletsLeft = 400;
        scene.Input.SetMouseButton(MouseButton.Left, true);
        // Rounding, not truncating, keeps a float product just below a whole number from losing a
        // frame.
        scene.Host.RunFrames((int)MathF.Round(seconds * hz), 1f / hz);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        // One more frame runs with the button up, so the gun sees the release before the caller
        // reads its counters.
        scene.Host.Step(1f / hz);
        return gun;
    }

    [Fact]
    public void SingleFire_PressesFasterThanTheFireRate_AreHeldBack()
    {
        using var scene = new PlayerScene();
        var pistol = scene.Draw(PlayerFactory.PistolIndex);
        // Pins the setting that the expected count of two rests on; if the pistol's rate changes,
        // this fails first and explains why.
        Assert.Equal(0.25f, pistol.FireRate);
        // A press and its release take one frame each, so presses come every 2 frames, about 0.033
        // s apart and far quicker than the 0.25 s rate.
        for (var i = 0; i < 10; i++)
        {
            scene.Input.SetMouseButton(MouseButton.Left, true);
            scene.Host.Step();
            scene.Input.SetMouseButton(MouseButton.Left, false);
            scene.Host.Step();
        }

        // Ten presses over 20 frames (a third of a second): shots at 0 and 0.25 s only.
        Assert.Equal(2, pistol.ShotsFired);
    }

    [Fact]
    public void AShot_HitsTheNearestReceiver_WithTheIntegerDamage()
    {
        using var scene = new PlayerScene();
        var gun = (Gun)scene.Draw(PlayerFactory.AssaultIndex);
        gun.Damage = 37;
        // With no spread the shot follows the view exactly, so targets placed along +Z from the
        // eye are sure to be in line.
        gun.BaseSpread = 0f;
        var eye = scene.Player.EyePosition;
        var near = DamageTarget.Box("Near", eye + new Vector3(0f, 0f, 8f), new Vector3(1f, 1f, 0.2f));
        var far = DamageTarget.Box("Far", eye + new Vector3(0f, 0f, 15f), new Vector3(1f, 1f, 0.2f));
        Assert.True(gun.TryFire());
        var blow = Assert.Single(near.Blows);
        Assert.Equal(37f, blow.Amount);
        Assert.True(blow.FromPlayer);
        Assert.Same(scene.Player.GameObject, blow.Attacker);
        // The box is centred 8 m away and is 0.2 m deep, so its front face, where the ray must
        // stop, lies at 7.9 m.
        Assert.Equal(eye.Z + 7.9f, blow.Point.Z, 2);
        Assert.Empty(far.Blows);
        Assert.Equal(1, scene.Player.WeaponEffects!.ImpactsSpawned);
    }

    [Fact]
    public void AShot_PassesThroughGlass_AndHitsWhatIsBehindOnASecondCast()
    {
        using var scene = new PlayerScene();
        var gun = (Gun)scene.Draw(PlayerFactory.AssaultIndex);
        gun.BaseSpread = 0f;
        var eye = scene.Player.EyePosition;
        var glass = DamageTarget.Box("Glass", eye + new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.05f));
        // This component lets the shot carry on; without it the pane would stop the ray as the
        // near box does in the test above.
        glass.GameObject.AddComponent<ShotPassThrough>();
        var behind = DamageTarget.Box("Behind", eye + new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 0.2f));
        gun.TryFire();
        Assert.Single(glass.Blows);
        Assert.Single(behind.Blows);
        // Pane and box both count as landed hits and both take damage, but the shot as a whole
        // spawns a single impact effect.
        Assert.Equal(2, gun.HitsLanded);
        Assert.Equal(1, scene.Player.WeaponEffects!.ImpactsSpawned);
    }

    [Fact]
    public void AHitTakenOverByTheGame_HoldsItsDamageBack_UntilApplied()
    {
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { GunType = typeof(HoldingGun) });
        // The sniper is drawn because HoldingGun takes over hits for that weapon type only.
        var gun = (HoldingGun)scene.Draw(PlayerFactory.SniperIndex);
        gun.BaseSpread = 0f;
        var target = DamageTarget.Box("Target", scene.Player.EyePosition + new Vector3(0f, 0f, 20f), new Vector3(1f, 1f, 1f));
        gun.TryFire();
        Assert.Empty(target.Blows);
        Assert.NotNull(gun.Held);
        // The stored hit is enough to deal the damage later: the blow arrives through this call,
        // with the sniper's 120 points, and not through TryFire.
        gun.ApplyHitDamage(gun.Held!.Value, gun.ShotDamage, Vector3.UnitZ);
        Assert.Equal(120f, Assert.Single(target.Blows).Amount);
        Assert.Equal(1, gun.Starts);
    }

    [Fact]
    public void Spread_GrowsWhileFiring_AndRecovers()
    {
        using var scene = new PlayerScene();
        var gun = (Gun)scene.Draw(PlayerFactory.AssaultIndex);
        var pitchBefore = scene.Player.Look!.VerticalAngle;
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(60);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        // Equality with the maximum shows that spread is capped: a second of fire brings it to the
        // limit and not past it.
        Assert.Equal(gun.MaximumSpread, gun.CurrentSpread);
        // Looking up lowers VerticalAngle, so a kick upwards shows as a smaller value, here by
        // more than 5 degrees.
        Assert.True(scene.Player.Look.VerticalAngle < pitchBefore - 5f, "the recoil kicks the view up");
        scene.Host.RunSeconds(2f);
        Assert.Equal(0f, gun.CurrentSpread);
    }

    [Fact]
    public void TheKnife_StrikesWithItsMeleeDamage_WithinReachOnly()
    {
        using var scene = new PlayerScene();
        var knife = scene.Draw(WeaponList.KnifeIndex);
        var eye = scene.Player.EyePosition;
        // The near face is 1.1 m from the eye, which is within the knife's reach; the later move
        // to 3 m puts the same target beyond it.
        var close = DamageTarget.Box("Close", eye + new Vector3(0f, 0f, 1.2f), new Vector3(0.5f, 0.5f, 0.2f));
        Assert.True(knife.TryFire());
        Assert.True(knife.MeleeActive);
        // The blow is checked after the swing has had time to run, not straight after TryFire,
        // which only starts it.
        scene.Host.RunSeconds(0.3f);
        var blow = Assert.Single(close.Blows);
        Assert.Equal(knife.MeleeDamage, blow.Amount);
        Assert.True(blow.IsMelee);
        close.Transform.Position = eye + new Vector3(0f, 0f, 3f);
        // Waiting out the fire rate makes the second TryFire succeed, so the missing blow can only
        // come from the distance and not from a refused swing.
        scene.Host.RunSeconds(knife.FireRate);
        Assert.True(knife.TryFire());
        scene.Host.RunSeconds(0.3f);
        // Still the one blow from the first swing, since the target's list is not cleared in
        // between.
        Assert.Single(close.Blows);
        Assert.False(knife.MeleeActive);
    }

    [Fact]
    public void TheStartHook_RunsBeforeTheRoundIsTaken_OnEveryShot()
    {
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { GunType = typeof(HoldingGun) });
        var gun = (HoldingGun)scene.Draw(PlayerFactory.PistolIndex);
        gun.TryFire();
        // Without this wait the second shot would be held back by the fire rate and the hook would
        // run once.
        scene.Host.RunSeconds(gun.FireRate);
        gun.TryFire();
        Assert.Equal(2, gun.Starts);
        // The pistol starts with 12 rounds. Were the round taken before the hook, the list would
        // read 11 and 10.
        Assert.Equal(new[] { 12, 11 }, gun.BulletsAtStart);
    }

    /// <summary>
    /// A gun that records what its hooks see. It withholds damage for the sniper type and lets
    /// other types deal theirs as usual.
    /// </summary>
    private sealed class HoldingGun : Gun
    {
        public RaycastHit? Held { get; private set; }

        public int Starts { get; private set; }

        public List<int> BulletsAtStart { get; } = new();

        protected override void OnFireOneShotStarting()
        {
            Starts++;
            // Stores the count at the moment of the call, because BulletsLeft has already dropped
            // by the time TryFire returns.
            BulletsAtStart.Add(BulletsLeft);
        }

        /// <summary>
        /// Returning true tells the gun that the hit is dealt with, so it applies no damage itself;
        /// false leaves the normal handling in place.
        /// </summary>
        protected override bool HandleRayHit(in RaycastHit hit, Vector3 direction, bool secondCast)
        {
            if (Type != WeaponType.Sniper)
            {
                return false;
            }
            Held = hit;
            return true;
        }
    }
}

public class AutoShootTests
{
    /// <summary>
    /// Only an enemy faction together with the switch turned on gives a shot. The other two rows
    /// each change one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(Factions.Enemy, true, true)]
    [InlineData(Factions.Player, true, false)]
    [InlineData(Factions.Enemy, false, false)]
    public void TheAutoShootCheck_FiresWhenTheViewRestsOnAnEnemy(int faction, bool autoShoot, bool fires)
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.SniperIndex);
        gun.AutoShoot = autoShoot;
        var enemy = EnemyTemplates.Create(EnemyKind.Rifleman, faction, withDefaultGun: false).Instantiate(new Vector3(0f, 0f, 15f), Quaternion.Identity);
        var ai = enemy.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        scene.Host.Step();
        var eye = scene.Player.EyePosition;
        var to = Vector3.Normalize(ai.AimPoint - eye);
        // A positive angle looks down, hence the minus sign. An aim point 0.5 m below the eye at
        // 15 m gives to.Y of about -0.033 and a pitch of about +1.9 degrees. Yaw is left alone, as
        // the enemy stands straight ahead.
        scene.Player.Look!.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
        scene.Input.SetKey(KeyCode.W, true);
        // Forward and shift make the walker sprint, so the sprint flag has something to lose when
        // the shot comes.
        scene.Input.SetKey(KeyCode.LeftShift, true);
        // The check runs on every second frame, so a shot comes within two frames; the walker's sprint
        // flag is cleared in the frame of the shot.
        Assert.Equal(fires, scene.Host.RunUntil(() => gun.ShotsFired > 0, 2));
        Assert.Equal(!fires, scene.Player.Movement!.Sprinting);
        // Two more frames give the check another turn, and the count must still be one.
        scene.Host.RunFrames(2);
        Assert.Equal(fires ? 1 : 0, gun.ShotsFired);
    }
}
