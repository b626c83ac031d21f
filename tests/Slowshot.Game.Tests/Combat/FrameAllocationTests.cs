using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Combat;

public sealed class FrameAllocationTests
{
    [Fact]
    public void BothCountdownsAndTapping_AllocateNothingPerFrame()
    {
        using var match = new MatchScene();
        var director = match.Director;
        director.audioSource = director.GameObject.AddComponent<AudioSource>();
        director.counterSfx = new AudioClip("Tick", new float[220], 1, 22050);
        var rig = new GameObject("Camera Rig") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(0f, 20f, 0f);
        rig.AddComponent<Camera>();
        rig.AddComponent<AudioSource>();
        rig.AddComponent<Damager>().Shot = director.counterSfx;
        var target = new GameObject("Target") { Tag = "Enemy" };
        target.Transform.Position = new Vector3(0f, 20f, 6f);
        target.AddComponent<BoxCollider>();
        var anim = target.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle());
        anim.AddClip(AnimationClip.Death());
        var health = target.AddComponent<EnemyHealth>();
        health.Health = 1000;
        var input = InputState.For(match.Host.World);
        input.SetMousePosition(new Vector2(640f, 360f));

        // Into the start countdown, a respawn counting down beside it, tapping all the while.
        void Frames(int count, int from)
        {
            for (var i = 0; i < count; i++)
            {
                input.SetMouseButton(0, (from + i) % 2 == 0);
                match.Host.Step();
            }
        }
        Frames(150, 0);
        director.ExecuteRespawnSequence();
        Frames(132, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(director.matchStarting!.ActiveSelf && director.respawnPanel!.ActiveSelf);
        Assert.True(health.Health < 1000 - (10 * 100));
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }

    [Fact]
    public void AFullLobbyWaitingToLoad_AllocatesNothingPerFrame()
    {
        using var match = new MatchScene();
        var lobby = MultiplayerLobbyUi.Build(match.Canvas.Transform, new MenueSelectionStats(), null).GameObject.GetComponent<MultiplayerMatchMaking>()!;
        match.Host.RunUntil(() => lobby.startedMatch, 3000);
        match.Host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        match.Host.RunFrames(90);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(lobby.IsInvoking(nameof(MultiplayerMatchMaking.LoadLevel)));
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 90 frames");
    }
}
