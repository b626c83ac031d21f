/*
 * Checks trigger contacts by logging the enter and exit events that two objects receive. xUnit
 * builds a new instance for each test case, so the constructor sets up a fresh host with a trigger
 * box at the origin and a sphere parked at x = -5, outside it, and Dispose ends that host. The
 * tests then move, remove or filter colliders, run steps so physics can notice, and compare the
 * logs, which keep events in order.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly HeadlessHost _host = new();
    private readonly BoxCollider _zone;
    private readonly TriggerLog _zoneLog;
    private readonly SphereCollider _mover;
    private readonly TriggerLog _moverLog;

    public TriggerTests()
    {
        _zone = PhysicsScene.Box(Vector3.Zero, new Vector3(2f), name: "zone");
        _zone.IsTrigger = true;
        _zoneLog = _zone.GameObject.AddComponent<TriggerLog>();
        _mover = PhysicsScene.Sphere(new Vector3(-5f, 0f, 0f), 0.5f, "mover");
        // The zone has no body, so this one is what allows contacts between the two;
        // Contact_NeedsABodyOnOneSide shows that colliders without a body make none.
        var body = PhysicsScene.Body(_mover, kinematic: true);
        body.UseGravity = false;
        _moverLog = _mover.GameObject.AddComponent<TriggerLog>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Contact_EntersOnceWhileOverlapping_AndExitsOnceOnLeaving()
    {
        _host.RunFrames(5, Step);
        Assert.Empty(_zoneLog.Events);

        _mover.Transform.Position = new Vector3(0.8f, 0f, 0f);
        _host.RunFrames(30, Step);
        _mover.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.RunFrames(30, Step);

        Assert.Equal(new[] { "enter mover", "exit mover" }, _zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, _moverLog.Events);
    }

    /// <summary>
    /// Whichever way the mover goes, the zone logs the exit while the mover's own log stops at its
    /// enter, and the count of 0 shows that no contact is left behind.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Contact_EndsWhenTheMoverLeavesPhysics_AndTheZoneHearsTheExit(string how)
    {
        _mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        _host.RunFrames(3, Step);

        switch (how)
        {
            case "disable":
                _mover.Enabled = false;
                break;
            case "deactivate":
                _mover.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(_mover.GameObject);
                break;
        }
        _host.RunFrames(10, Step);

        Assert.Equal(new[] { "enter mover", "exit mover" }, _zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, _moverLog.Events);
        Assert.Equal(0, _host.World.Physics.TriggerContactCount);
    }

    [Fact]
    public void Contact_NeedsABodyOnOneSide()
    {
        var still = PhysicsScene.Box(new Vector3(0.5f, 0f, 0f), Vector3.One, name: "crate");
        var stillLog = still.GameObject.AddComponent<TriggerLog>();

        _host.RunFrames(5, Step);

        Assert.Empty(stillLog.Events);
        Assert.Empty(_zoneLog.Events);
    }

    [Fact]
    public void Contact_IsNotMadeForIgnoredPairsOrLayers()
    {
        Engine.Physics.IgnoreCollision(_zone, _mover);
        _mover.Transform.Position = Vector3.Zero;
        _host.RunFrames(5, Step);
        Assert.Empty(_zoneLog.Events);

        // The pair filter is lifted and the layer filter set with no frame run between them, so
        // the overlapping colliders get no step in which a contact could form.
        Engine.Physics.IgnoreCollision(_zone, _mover, false);
        _zone.GameObject.Layer = 8;
        _mover.GameObject.Layer = 9;
        Engine.Physics.IgnoreLayerCollision(8, 9);
        _host.RunFrames(5, Step);
        Assert.Empty(_zoneLog.Events);

        // With both filters off and nothing moved, the enter arrives, which ties the earlier
        // silence to the filters.
        Engine.Physics.IgnoreLayerCollision(8, 9, false);
        _host.RunFrames(5, Step);
        Assert.Equal(new[] { "enter mover" }, _zoneLog.Events);
    }

    [Fact]
    public void CharacterController_CountsAsABody()
    {
        var go = new GameObject("player");
        go.Transform.Position = new Vector3(0f, 0f, 0.5f);
        go.AddComponent<CharacterController>();

        _host.RunFrames(3, Step);

        Assert.Equal(new[] { "enter player" }, _zoneLog.Events);
    }

    [Fact]
    public void SteadyContacts_AllocateNothingPerStep()
    {
        _mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var physics = _host.World.Physics;
        // Ten steps let the contact begin, and first-use allocations happen, before the byte count
        // is read.
        for (var i = 0; i < 10; i++)
        {
            physics.Step(Step);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The mover cycles from x = 0.5 to 0.509, so positions change while the overlap holds
            // and the log stays at its single enter.
            _mover.Transform.Position = new Vector3(0.5f + (0.001f * (i % 10)), 0f, 0f);
            physics.Step(Step);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Single(_zoneLog.Events);
    }
}
