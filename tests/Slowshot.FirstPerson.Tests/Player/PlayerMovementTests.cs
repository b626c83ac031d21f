/*
 * Checks stance, leaning, walking direction, sprinting and jumping by pressing keys in a
 * PlayerScene and reading the movement component after some frames. Tap gives a press of one frame
 * for stance and jump, while SetKey holds a key for walking, sprinting and leaning. Several tests
 * also read PlayerTarget, which has to agree with the movement component about the stance and the
 * lean.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public class PlayerMovementTests
{
    [Theory]
    [InlineData(KeyCode.None, Stance.Standing, false)]
    [InlineData(KeyCode.C, Stance.Crouched, true)]
    [InlineData(KeyCode.Z, Stance.Prone, true)]
    public void StanceKeys_AnswerCrouchedOrProne(KeyCode key, Stance stance, bool crouchedOrProne)
    {
        using var scene = new PlayerScene();
        // KeyCode.None is the control case: no key is pressed and the player must still be
        // standing.
        if (key != KeyCode.None)
        {
            scene.Tap(key);
        }
        scene.Host.RunFrames(60);
        var movement = scene.Player.Movement!;
        Assert.Equal(stance, movement.Stance);
        Assert.Equal(crouchedOrProne, movement.IsCrouchedOrProne);
        var target = scene.Player.GetComponent<PlayerTarget>()!;
        Assert.Equal(crouchedOrProne, target.IsCrouchedOrProne);
        Assert.True(scene.Player.EyePosition.Y < 1.7f);
        if (crouchedOrProne)
        {
            // StandingHeight less EyeDrop is the eye height when upright; a lowered stance must
            // bring the target's eyes more than 0.1 below it.
            Assert.True(target.EyeHeight < movement.StandingHeight - movement.EyeDrop - 0.1f);
        }
    }

    [Fact]
    public void StandingUp_UnderALowCeiling_IsRefused()
    {
        using var scene = new PlayerScene();
        scene.Tap(KeyCode.C);
        var ceiling = new GameObject("Ceiling");
        // The slab is 0.2 thick, so it spans heights 1.35 to 1.55. It is added after the crouch,
        // so that only the second C press, which asks to stand, meets it.
        ceiling.Transform.Position = new Vector3(0f, 1.45f, 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        scene.Tap(KeyCode.C);
        Assert.Equal(Stance.Crouched, scene.Player.Movement!.Stance);
    }

    [Theory]
    [InlineData(KeyCode.Q, -1f)]
    [InlineData(KeyCode.E, 1f)]
    public void LeanKeys_SlideTheLeanObjectAndItsCollider(KeyCode key, float side)
    {
        using var scene = new PlayerScene();
        var lean = scene.Player.LeanObject!;
        var restX = lean.Position.X;
        scene.Input.SetKey(key, true);
        scene.Host.RunFrames(40);
        var movement = scene.Player.Movement!;
        Assert.Equal(side, movement.LeanAmount, 2);
        // Multiplying by the side turns a slide to the left into a positive number, so one
        // threshold serves both keys.
        Assert.True((lean.Position.X - restX) * side > 0.3f);
        Assert.Equal(FirstPersonLayers.LeanCollider, scene.Player.LeanCollider!.GameObject.Layer);
        Assert.True(scene.Player.GetComponent<PlayerTarget>()!.IsLeaning);
        scene.Input.SetKey(key, false);
        scene.Host.RunFrames(40);
        Assert.False(movement.IsLeaning);
        Assert.Equal(restX, lean.Position.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void WalkingForward_FollowsTheLookAngle(float horizontalAngle, float dx, float dz)
    {
        using var scene = new PlayerScene();
        scene.Player.Look!.HorizontalAngle = horizontalAngle;
        var start = scene.Player.Transform.Position;
        scene.Input.SetKey(KeyCode.W, true);
        scene.Host.RunSeconds(1f);
        var moved = scene.Player.Transform.Position - start;
        var walk = scene.Player.Movement!.WalkSpeed;
        // A precision of 0 compares whole units, so a small shortfall while the player gets up to
        // speed is tolerated. At 90 degrees, for example, the whole walk must lie along +X.
        Assert.Equal(dx * walk, moved.X, 0);
        Assert.Equal(dz * walk, moved.Z, 0);
        Assert.True(scene.Player.Movement.IsGrounded);
    }

    [Fact]
    public void Sprinting_IsFasterThanWalking_AndJumpLeavesTheGroundAndLands()
    {
        using var scene = new PlayerScene();
        scene.Input.SetKey(KeyCode.W, true);
        scene.Input.SetKey(KeyCode.LeftShift, true);
        scene.Host.RunSeconds(1f);
        Assert.True(scene.Player.Movement!.Sprinting);
        // A second of plain walking covers about WalkSpeed units, so a full unit more needs the
        // sprint.
        Assert.True(scene.Player.Transform.Position.Z > scene.Player.Movement.WalkSpeed + 1f);
        scene.Input.SetKey(KeyCode.W, false);
        scene.Input.SetKey(KeyCode.LeftShift, false);
        scene.Tap(KeyCode.Space);
        // Tap has already stepped two frames, so the height is read twelve frames after the press,
        // while the player is still in the air.
        scene.Host.RunFrames(10);
        Assert.False(scene.Player.Movement.IsGrounded);
        Assert.True(scene.Player.Transform.Position.Y > 0.3f);
        Assert.True(scene.Host.RunUntil(() => scene.Player.Movement.IsGrounded, 120));
        Assert.Equal(0f, scene.Player.Transform.Position.Y, 1);
    }
}
