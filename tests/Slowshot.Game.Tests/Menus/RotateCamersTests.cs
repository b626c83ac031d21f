/*
 * Exercises an orbiting menu camera in a headless world: its pace with and without a finger, its
 * distance and aim, and its return to the starting angle. xUnit builds a new instance for each
 * test case, so each gets its own host, model and camera. Tests feed touches into the input state,
 * step the host, then read the speed from the component's x.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Menus;

namespace Slowshot.Game.Tests.Menus;

public sealed class RotateCamersTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 4 });
    private readonly RotateCamers _orbit;
    private readonly Transform _model;

    public RotateCamersTests()
    {
        _host.World.MakeCurrent();
        _model = new GameObject("Gun").Transform;
        _model.Position = new Vector3(0f, 1f, 0f);
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(-3f, 1.5f, 0f);
        _orbit = camera.AddComponent<RotateCamers>();
        _orbit.VehicleModels = _model;
        // The model is assigned before this step, so the first frame already has a target to
        // circle.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves touch 1 by a fixed amount each frame and leaves the finger down on return.
    /// </summary>
    private void Swipe(float pixelsPerFrame, int frames)
    {
        var x = 400f;
        for (var i = 0; i < frames; i++)
        {
            x += pixelsPerFrame;
            Input.State.SetTouch(1, new Vector2(x, 300f));
            _host.Step();
        }
    }

    [Fact]
    public void WithNoFinger_TheOrbitSettlesAtAThirdOfTheSpeed_AndKeepsItsDistanceAndAim()
    {
        var distance = Vector3.Distance(_orbit.Transform.Position, _model.Position);
        _host.RunSeconds(8f);
        Assert.Equal(_orbit.cameraRotateSpeed / 3f, _orbit.x, 3);
        Assert.Equal(distance, Vector3.Distance(_orbit.Transform.Position, _model.Position), 3);
        var toModel = Vector3.Normalize(_model.Position - _orbit.Transform.Position);
        // A dot product above 0.999 keeps the aim within about 2.6 degrees of the model.
        Assert.True(Vector3.Dot(toModel, _orbit.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// A fast swipe settles at 20 in its own direction, while a slow one is raised to 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(1f, 10f)]
    [InlineData(-30f, -20f)]
    public void AOneFingerSwipe_PullsTheOrbitTowardsItsClampedPace(float pixelsPerFrame, float settled)
    {
        Swipe(pixelsPerFrame, 600);
        Assert.Equal(settled, _orbit.x, 2);
    }

    [Fact]
    public void AFingerHeldStill_KeepsTheOrbitAsItIs()
    {
        Swipe(30f, 20);
        var speed = _orbit.x;
        for (var i = 0; i < 30; i++)
        {
            // Swipe ended at 400 + 20 * 30 = 1000, so holding 1000 gives no movement between
            // frames.
            Input.State.SetTouch(1, new Vector2(1000f, 300f));
            _host.Step();
        }
        Assert.Equal(speed, _orbit.x, 3);
    }

    [Fact]
    public void Activation_TurnsTheCameraBackToItsStartingAngle()
    {
        _host.RunSeconds(1f);
        _orbit.GameObject.SetActive(false);
        _orbit.GameObject.SetActive(true);
        Assert.Equal(new Vector3(0f, 90f, 0f), _orbit.Transform.EulerAngles);
    }
}
