/*
 * Tests cover how a clip is refilled from spare ammunition over time and how a grenade's blast
 * reaches colliders, receivers and rigid bodies. The reload tests empty a clip, start the reload
 * through TryFire, StartReload or the R key, and step the host to either side of the expected end.
 * The grenade tests spawn a Grenade directly at a known point and compare the recorded blows with
 * the distance to each target. ReloadWatchingGun records the reload hook for the first theory.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Weapons;

public class ReloadAndGrenadeTests
{
    /// <summary>
    /// With 7 spare rounds a clip of 5 fills and 2 remain; with 3 spare the clip is only part
    /// filled and the spare count stops at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 5, 2)]
    [InlineData(5, 3, 3, 0)]
    public void Reload_FillsTheClipFromTheAmmunition_AfterTheReloadTime(int clip, int ammo, int bulletsAfter, int ammoAfter)
    {
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { GunType = typeof(ReloadWatchingGun) });
        var gun = (ReloadWatchingGun)scene.Draw(PlayerFactory.SniperIndex);
        gun.BulletsPerClip = clip;
        gun.BulletsLeft = 0;
        gun.Ammo = ammo;
        gun.ReloadTime = 2f;
        // Pulling the trigger on an empty clip fires nothing but starts the reload, so no separate
        // call is needed.
        Assert.False(gun.TryFire());
        Assert.True(gun.IsReloading);
        Assert.Equal(1, gun.ReloadStarts);
        // The value was read inside the hook, which shows that the reload time set above is
        // already in force when the hook runs.
        Assert.Equal(2f, gun.ReloadTimeSeen);
        // Running 1.9 s and then 0.2 s brackets the 2 s reload. The rounds must arrive at the end
        // and not bit by bit, so the clip is still empty here.
        scene.Host.RunSeconds(1.9f);
        Assert.True(gun.IsReloading);
        Assert.Equal(0, gun.BulletsLeft);
        Assert.False(gun.TryFire());
        scene.Host.RunSeconds(0.2f);
        Assert.False(gun.IsReloading);
        Assert.Equal(bulletsAfter, gun.BulletsLeft);
        Assert.Equal(ammoAfter, gun.Ammo);
        Assert.Equal($"{bulletsAfter}/{ammoAfter}", gun.AmmoText!.Value);
    }

    [Fact]
    public void TheSharedReadout_ShowsTheDrawnWeaponFromTheFirstFrame_AndAQuickThrowLeavesIt()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        // The box is 1 m thick and centred on the origin, so its top is at 0.5 m, the height at
        // which the player is placed.
        new GameObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var player = PlayerFactory.Create(new Vector3(0f, 0.5f, 0f), 0f);
        host.Step();
        var drawn = player.Weapons!.Current!;
        var expected = $"{drawn.BulletsLeft}/{drawn.Ammo}";
        Assert.Equal(expected, drawn.AmmoText!.Value);

        var grenades = player.Weapons.GrenadeWeapon!;
        // The grenade weapon is asked to write its count while another weapon is drawn; neither
        // this nor the throw may change what the drawn weapon's readout shows.
        grenades.UpdateAmmoText();
        Assert.True(player.Weapons.ThrowGrenade());
        host.Step();
        Assert.Equal(expected, drawn.AmmoText.Value);
    }

    [Fact]
    public void Reload_WaitsOnGameTime()
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        gun.BulletsLeft = 0;
        // Game time now runs at half speed while RunSeconds still counts real seconds.
        Time.Clock.Reset(0.5f);
        gun.StartReload();
        // For a reload of 2 s this runs 2.1 real seconds, only about 1.05 s of game time. The
        // second run brings the total to about 2.05 s of game time, just past the end.
        scene.Host.RunSeconds(gun.ReloadTime + 0.1f);
        Assert.True(gun.IsReloading);
        scene.Host.RunSeconds(gun.ReloadTime);
        Assert.False(gun.IsReloading);
        Assert.Equal(gun.BulletsPerClip, gun.BulletsLeft);
    }

    [Fact]
    public void AFullClipOrNoAmmunition_StartsNoReload()
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        // The clip is still full after drawing, so there is nothing to load and no reload object
        // comes back.
        Assert.Null(gun.StartReload());
        gun.BulletsLeft = 3;
        gun.Ammo = 0;
        // The clip now has room but there is no spare ammunition, which leads to the same refusal;
        // the R key must give it too.
        Assert.Null(gun.StartReload());
        scene.Tap(KeyCode.R);
        Assert.False(gun.IsReloading);
    }

    /// <summary>
    /// Damage starts at 150 and falls to 0 at 6 m, so the rows expect 125, 75 and 12.5, each within
    /// a tolerance of 5.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(5.5f)]
    public void AGrenade_Explodes_WithDamageFallingOffToTheEdge(float distance)
    {
        // The player stands 50 m off, well out of the blast, yet is still passed to the grenade as
        // its thrower.
        using var scene = new PlayerScene(at: new Vector3(0f, 0f, -50f));
        var centre = new Vector3(0f, 0.3f, 0f);
        const float Radius = 0.25f;
        // Distance is measured to the nearest surface, so the radius is added to the centre. The
        // second ball's surface lies at 6.5 m, just outside the 6 m radius.
        var target = DamageTarget.Ball("Target", centre + new Vector3(distance + Radius, 0f, 0f), Radius);
        var outside = DamageTarget.Ball("Outside", centre + new Vector3(0f, 0f, 6.5f + Radius), Radius);
        var grenade = Grenade.Spawn(centre, Vector3.Zero, scene.Player.GameObject, null);
        grenade.FuseSeconds = 1f;
        scene.Host.RunSeconds(0.9f);
        Assert.False(grenade.Exploded);
        Assert.Empty(target.Blows);
        scene.Host.RunSeconds(0.2f);
        Assert.True(grenade.Exploded);
        var blow = Assert.Single(target.Blows);
        Assert.True(blow.IsExplosion);
        Assert.Same(scene.Player.GameObject, blow.Attacker);
        // The grenade has rolled a little on the floor by now; the falloff is linear over the 6 m radius.
        Assert.Equal(150f * (1f - (distance / 6f)), blow.Amount, 5f);
        Assert.Empty(outside.Blows);
        scene.Host.Step();
        // Being inactive but not destroyed is what marks a pooled object; a destroyed one could
        // not be handed out again.
        Assert.False(grenade.IsDestroyed || grenade.GameObject.ActiveInHierarchy, "the grenade went back to its pool");
    }

    [Fact]
    public void AGrenade_HurtsEachReceiverOnce_AndThrowsRigidBodies()
    {
        using var scene = new PlayerScene(at: new Vector3(0f, 0f, -50f));
        var target = DamageTarget.Ball("Two Colliders", new Vector3(2f, 0.5f, 0f), 0.3f);
        // The child gives the target a second collider inside the blast, but both belong to one
        // receiver, which must be struck once and not once per collider.
        var second = new GameObject("Second", target.Transform);
        second.AddComponent<SphereCollider>().Radius = 0.3f;
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        var grenade = Grenade.Spawn(new Vector3(0f, 0.5f, 0f), Vector3.Zero, null, null);
        // Exploding directly skips the fuse, so nothing has moved and the results can be read
        // without stepping a frame.
        grenade.Explode();
        Assert.Single(target.Blows);
        Assert.Equal(1, grenade.ReceiversStruck);
        // The crate stands on the -X side of the blast, so being pushed away from it means a
        // negative X velocity.
        Assert.True(body.Velocity.X < -0.5f);
    }

    private sealed class ReloadWatchingGun : Gun
    {
        public int ReloadStarts { get; private set; }

        public float ReloadTimeSeen { get; private set; }

        /// <summary>
        /// Checks the gun's meshes inside the hook, because their state at the instant the reload
        /// starts could not be told from outside afterwards.
        /// </summary>
        protected override void OnReloadStarted()
        {
            ReloadStarts++;
            ReloadTimeSeen = ReloadTime;
            Assert.All(GunMeshes, r => Assert.True(r.Enabled));
        }
    }
}
