/*
 * Feeds mouse and key input to a player and checks two limits. The view's pitch must stop at 89
 * degrees both ways, and the ground covered in three seconds must not depend on the frame rate.
 */
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public sealed class PlayerLookTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheView_GoesAlmostStraightDownAndUp_AndNoFurther(float direction)
    {
        using var scene = new PlayerScene();
        // Far more mouse than a half turn: the view stops a degree short of looking straight down or up.
        for (var i = 0; i < 10; i++)
        {
            scene.Input.AddMouseDelta(new System.Numerics.Vector2(0f, direction * 5000f));
            scene.Host.Step();
        }
        var look = scene.Player.Look!;
        Assert.Equal(direction > 0f ? look.MaximumPitch : look.MinimumPitch, look.VerticalAngle, 3);
        Assert.Equal(89f, MathF.Abs(look.VerticalAngle), 3);
        var forward = scene.Player.MainCamera!.Transform.Forward;
        // The sine of 89 degrees is about 0.99985, so the camera itself, and not just the stored
        // angle, must have turned that far.
        Assert.True(MathF.Abs(forward.Y) > 0.999f, $"the camera looks along {forward}");
    }
}

public sealed class PlayerPaceTests
{
    [Theory]
    [InlineData(30, false)]
    [InlineData(144, false)]
    [InlineData(30, true)]
    [InlineData(144, true)]
    public void WalkingAndSprinting_CoverTheSameGround_AtAnyFrameRate(int hz, bool sprint)
    {
        float Walk(int rate)
        {
            // Each run uses the same seed and a fresh scene, leaving the frame rate as the
            // difference between the two distances.
            using var scene = new PlayerScene(seed: 1);
            var from = scene.Player.Transform.Position;
            scene.Input.SetKey(KeyCode.W, true);
            scene.Input.SetKey(KeyCode.LeftShift, sprint);
            scene.Host.RunSeconds(3f, 1f / rate);
            return System.Numerics.Vector3.Distance(from, scene.Player.Transform.Position);
        }
        var at60 = Walk(60);
        Assert.True(at60 > 5f);
        Assert.InRange(Walk(hz) / at60, 0.97f, 1.03f);
    }
}
