/*
 * Requires that firing, reloading, switching weapons, throwing grenades and patrolling allocate no
 * managed memory once a scene is warm. Each measured stretch reads the current thread's allocation
 * counter before and after running frames, so work done on other threads would not be counted.
 * Setup, warm-up and reserved list space come before the first reading, and message strings are
 * built after the second. The tests also assert that the shots, switches, blasts or patrol took
 * place, since a scene where nothing happens would pass with zero bytes.
 */
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public class FrameAllocationTests
{
    [Fact]
    public void Walking_LookingAndFiringTheRifle_AllocatesNothingPerFrame()
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        gun.Ammo = 10000;
        // The clip is as large as the burst could need, so no reload interrupts the firing during
        // the 240 frames.
        gun.BulletsPerClip = 10000;
        gun.BulletsLeft = 10000;
        // Without a text to update, this test leaves the ammunition readout out of the
        // measurement; the next test covers it.
        gun.AmmoText = null;
        var target = DamageTarget.Box("Wall", scene.Player.EyePosition + new System.Numerics.Vector3(0f, 0f, 10f), new System.Numerics.Vector3(20f, 20f, 1f));
        // Blows is a list that gains an entry with each hit. Reserving room now keeps its growth
        // from being counted as an allocation of the game's own.
        target.Blows.Capacity = 4096;
        scene.Input.SetKey(KeyCode.W, true);
        // E leans to the right, so the lean is part of the measured frames as well.
        scene.Input.SetKey(KeyCode.E, true);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        // The same input is already held during the warm-up, so costs of first use, such as
        // compiling methods, fall before the counter is read.
        scene.Host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            scene.Input.AddMouseDelta(new System.Numerics.Vector2(1f, 0f));
            scene.Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The count includes shots from the warm-up; it shows that the gun really was firing.
        Assert.True(gun.ShotsFired > 20);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }

    [Fact]
    public void FiringAndReloading_WithTheAmmunitionReadoutShown_AllocatesNothingPerFrame()
    {
        using var scene = new PlayerScene();
        var gun = scene.Draw(PlayerFactory.AssaultIndex);
        Assert.NotNull(gun.AmmoText);
        var target = DamageTarget.Box("Wall", scene.Player.EyePosition + new System.Numerics.Vector3(0f, 0f, 10f), new System.Numerics.Vector3(20f, 20f, 1f));
        target.Blows.Capacity = 4096;
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(30);

        // The warm-up only held the trigger. The R tap comes inside the measured stretch, so the
        // reload gets no warm-up of its own in this scene and must still allocate nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(150);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        scene.Tap(KeyCode.R);
        // The trigger is up while these frames give the reload time to finish; the burst after it
        // makes the readout count down again from the refilled clip.
        scene.Host.RunFrames(240);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(60);
        // Taken before the assertions, because the interpolated string expected of the readout
        // allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(gun.ShotsFired > 20);
        Assert.True(gun.Ammo < 180, "the clip was filled from the rounds left");
        Assert.Equal($"{gun.BulletsLeft}/{gun.Ammo}", gun.AmmoText!.Value);
        Assert.True(allocated == 0, $"{allocated} bytes allocated while the readout counted the shots and the reload");
    }

    [Fact]
    public void SwitchingWeapons_ToOnesDrawnBefore_AllocatesNothing()
    {
        using var scene = new PlayerScene();
        // Each weapon is drawn once beforehand, and Draw waits for the switch to end, so
        // first-draw costs stay outside the measurement.
        scene.Draw(PlayerFactory.AssaultIndex);
        scene.Draw(PlayerFactory.SniperIndex);
        var switches = scene.Weapons.SwitchCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
        {
            // The sniper rifle is in hand at the start, so even turns pick the assault rifle and
            // odd ones the sniper. Each of the four calls therefore asks for a different weapon,
            // and the last leaves the sniper out. Draw is not used here because its capturing
            // lambda would allocate inside the measured stretch.
            scene.Weapons.StartSwitch(i % 2 == 0 ? PlayerFactory.AssaultIndex : PlayerFactory.SniperIndex);
            scene.Host.RunFrames(60);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(switches + 4, scene.Weapons.SwitchCount);
        Assert.Equal(PlayerFactory.SniperIndex, scene.Weapons.CurrentIndex);
        Assert.False(scene.Weapons.IsSwitching);
        Assert.True(allocated == 0, $"{allocated} bytes allocated by four weapon switches");
    }

    [Fact]
    public void ThrowingGrenades_AndTheirBlastsAndSounds_AllocateNothing()
    {
        // What the process makes once for all worlds (code made ready, type tables) comes in a first
        // scene; the blasts of the second meet many more bodies.
        ThrowGrenades(bystanders: 0);
        var (allocated, thrown) = ThrowGrenades(bystanders: 24);
        Assert.True(allocated == 0, $"{allocated} bytes allocated by six throws, their blasts and sounds");
        Assert.True(thrown.Distinct().Count() < thrown.Length, "thrown grenades came round from the pool");
    }

    /// <summary>
    /// Throws six grenades in three pairs, checks that they went off, and returns the bytes
    /// allocated with the grenade thrown each time. The caller looks for repeats in that array to
    /// see that objects were reused.
    /// </summary>
    private static (long Allocated, Grenade[] Thrown) ThrowGrenades(int bystanders)
    {
        using var scene = new PlayerScene(at: new System.Numerics.Vector3(0f, 0f, -50f));
        var grenades = scene.Weapons.GrenadeWeapon!;
        var wallAt = scene.Player.EyePosition + new System.Numerics.Vector3(0f, 0f, 16f);
        var target = DamageTarget.Box("Wall", wallAt, new System.Numerics.Vector3(20f, 20f, 1f));
        target.Blows.Capacity = 16;
        var crowd = new DamageTarget[bystanders];
        for (var i = 0; i < bystanders; i++)
        {
            // A row along the foot of the wall, where the grenades come down.
            var at = new System.Numerics.Vector3(-6f + (0.5f * i), 0.3f, wallAt.Z - 1.5f);
            // With 24 bystanders x runs from -6 to 5.5 in steps of 0.5; balls of radius 0.2 then
            // stand 0.1 apart without touching.
            crowd[i] = DamageTarget.Ball($"Bystander {i}", at, 0.2f);
            crowd[i].Blows.Capacity = 16;
        }
        // More than the pools hold, so that grenades, blasts and sounds come round again.
        grenades.Ammo = 6;
        scene.Host.Step();
        var thrown = new Grenade[6];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            // Two in the air at once, then each goes off before the next pair.
            scene.Tap(KeyCode.G);
            scene.Host.RunSeconds(1.2f);
            // Read before the second tap, which replaces LastThrown. Each pair fills slots 2i and
            // 2i + 1.
            var first = grenades.LastThrown!;
            scene.Tap(KeyCode.G);
            scene.Host.RunSeconds(5f);
            thrown[2 * i] = first;
            thrown[(2 * i) + 1] = grenades.LastThrown!;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(scene.Player.IsDead);
        Assert.True(grenades.Ammo == 0, $"{grenades.Ammo} grenades left, {thrown.Count(g => g is not null)} thrown, {allocated} B");
        Assert.True(target.Blows.Count >= 3, $"{target.Blows.Count} blasts struck the target");
        Assert.All(target.Blows, b => Assert.True(b.IsExplosion));
        // An empty crowd needs Math.Min(0, 12) = 0 hits, so the warm-up call passes; a crowd of 24
        // needs at least 12 struck.
        Assert.True(crowd.Count(c => c.Blows.Count > 0) >= Math.Min(bystanders, 12), "the blasts met the crowd by the wall");
        // A spent grenade may be destroyed or merely inactive, as one waiting in a pool is.
        Assert.All(thrown, g => Assert.True(g.Exploded && (g.IsDestroyed || !g.GameObject.ActiveInHierarchy)));
        return (allocated, thrown);
    }

    [Fact]
    public void ThePilot_Patrolling_AllocatesNothingPerFrame()
    {
        using var scene = new PlayerScene();
        var points = new Transform[3];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new GameObject($"Cover {i}").Transform;
            // Gives the points (-6, 0, 5), (0, 0, 8) and (6, 0, 11), so the route crosses in front
            // of the player's starting place.
            points[i].Position = new System.Numerics.Vector3(6f * (i - 1), 0f, 5f + (3f * i));
        }
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        pilot.PatrolPoints = points;
        scene.Host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Had the pilot left its patrol, the zero would say nothing about patrolling.
        Assert.Equal(PilotMode.Patrol, pilot.Mode);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 240 frames");
    }
}
