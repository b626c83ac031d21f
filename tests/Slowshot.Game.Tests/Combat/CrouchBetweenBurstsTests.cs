/*
 * Drives the crouching of one rifleman by hand in a headless world: with the soldier's own AI
 * switched off, the test sets the animator's speed itself and compares the head bone's height with
 * the standing height it measured first.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class CrouchBetweenBurstsTests
{
    private const float Frame = 1f / 64f;

    [Fact]
    public void AStillQuietSoldier_Ducks_AndStandsToMove_TheBodyGoingDownAndUpSmoothly()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var root = new GameObject("Advancer");
        var ai = EnemyTemplates.Build(root, EnemyKind.Rifleman, look: CharacterLooks.Assaulter, withDefaultGun: false);
        ai.Enabled = false;
        var crouch = root.AddComponent<CrouchBetweenBursts>();
        crouch.ai = ai;
        var head = ai.HeadBone!;
        host.RunFrames(10, Frame);
        var standing = head.Position.Y;
        Assert.False(crouch.IsCrouched);

        host.RunFrames(64, Frame);
        Assert.True(crouch.IsCrouched);
        Assert.True(head.Position.Y < standing - 0.25f, $"the head is at {head.Position.Y:0.00} m, standing {standing:0.00} m");

        // The flag must flip within one step, while the body gets another 64 frames, one second,
        // to rise to within 0.1 m of standing.
        ai.Animator!.SetFloat(EnemyAnimState.Speed, 1.6f);
        host.Step(Frame);
        Assert.False(crouch.IsCrouched);
        host.RunFrames(64, Frame);
        Assert.True(head.Position.Y > standing - 0.1f, "the soldier did not stand to move");
    }
}
