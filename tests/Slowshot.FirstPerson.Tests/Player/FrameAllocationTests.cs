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
        gun.BulletsPerClip = 10000;
        gun.BulletsLeft = 10000;
        gun.AmmoText = null;
        var target = DamageTarget.Box("Wall", scene.Player.EyePosition + new System.Numerics.Vector3(0f, 0f, 10f), new System.Numerics.Vector3(20f, 20f, 1f));
        target.Blows.Capacity = 4096;
        scene.Input.SetKey(KeyCode.W, true);
        scene.Input.SetKey(KeyCode.E, true);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            scene.Input.AddMouseDelta(new System.Numerics.Vector2(1f, 0f));
            scene.Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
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

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(150);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        scene.Tap(KeyCode.R);
        scene.Host.RunFrames(240);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(60);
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
        scene.Draw(PlayerFactory.AssaultIndex);
        scene.Draw(PlayerFactory.SniperIndex);
        var switches = scene.Weapons.SwitchCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
        {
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
    public void ThePilot_Patrolling_AllocatesNothingPerFrame()
    {
        using var scene = new PlayerScene();
        var points = new Transform[3];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new GameObject($"Cover {i}").Transform;
            points[i].Position = new System.Numerics.Vector3(6f * (i - 1), 0f, 5f + (3f * i));
        }
        var pilot = FirstPerson.Pilot.AttachTo(scene.Player);
        pilot.PatrolPoints = points;
        scene.Host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(PilotMode.Patrol, pilot.Mode);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 240 frames");
    }
}
