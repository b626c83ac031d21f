/*
 * Checks how rigid bodies fall, rest, sleep and answer to forces. Scenes come from PhysicsScene,
 * with Body making a collider's object move. Some tests read velocities straight after a push, one
 * takes a single physics step, and others run the host for frames and then look at where things
 * ended. Tests that need exact velocities switch gravity off before the push, so that nothing else
 * adds speed.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("crate", 0.5f)]
    [InlineData("tilted crate", 0.5f)]
    [InlineData("grenade", 0.15f)]
    [InlineData("standing barrel", 0.9f)]
    [InlineData("lying barrel", 0.4f)]
    public void Body_FallsOntoTheFloor_AndComesToRest(string what, float restHeight)
    {
        PhysicsScene.Floor();
        // The expected height is that of the centre: half the edge for a crate, the radius for the
        // grenade, 1.8 / 2 = 0.9 for a standing barrel and its radius 0.4 for one lying along x.
        // The last arm takes the lying barrel, and also any name not listed.
        Collider shape = what switch
        {
            "crate" => PhysicsScene.Box(new Vector3(0f, 4f, 0f), Vector3.One),
            "tilted crate" => PhysicsScene.Box(new Vector3(0f, 4f, 0f), Vector3.One, Mathf.Euler(20f, 30f, 10f)),
            "grenade" => PhysicsScene.Sphere(new Vector3(0f, 4f, 0f), 0.15f),
            "standing barrel" => PhysicsScene.Capsule(new Vector3(0f, 4f, 0f), 0.4f, 1.8f),
            _ => PhysicsScene.Capsule(new Vector3(0f, 4f, 0f), 0.4f, 1.8f, direction: 0),
        };
        var body = PhysicsScene.Body(shape);

        // Stops as soon as the body sleeps; false means 600 frames went by without that.
        var rested = _host.RunUntil(() => body.IsSleeping, 600);

        Assert.True(rested, $"{what} never came to rest; at {body.Transform.Position}, moving {body.Velocity}.");
        // The lowest point may sink 3 cm into the floor or hover 1 cm above it, which leaves room
        // for the solver's contact tolerance.
        Assert.InRange(shape.Bounds.Min.Y, -0.03f, 0.01f);
        // For the tilted crate this also proves it settled flat on a face, as balancing on an edge
        // would put its centre near 0.71.
        Assert.InRange(shape.Bounds.Center.Y, restHeight - 0.03f, restHeight + 0.03f);
        // A crate landing on a corner tumbles a little way; nothing slides off across the floor.
        Assert.InRange(new Vector2(body.Transform.Position.X, body.Transform.Position.Z).Length(), 0f, 3f);
    }

    [Fact]
    public void FastBody_DoesNotPassThroughAThinFloor()
    {
        PhysicsScene.Box(new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f));
        var grenade = PhysicsScene.Sphere(new Vector3(0f, 5f, 0f), 0.1f);
        var body = PhysicsScene.Body(grenade);
        // At 60 m/s the ball covers 1.2 m in a 0.02 s frame, much more than the 0.1 m floor and
        // its own 0.2 m width together, so checking end positions alone could miss the contact.
        body.Velocity = new Vector3(0f, -60f, 0f);

        _host.RunFrames(60, 0.02f);

        // The floor's top is at y = 0, so a centre above it means the ball was stopped on the
        // right side.
        Assert.True(grenade.Transform.Position.Y > 0f, $"Fell through to {grenade.Transform.Position}.");
    }

    [Fact]
    public void ImpulseAtAPoint_PushesAndSpins_WhileAtTheCentreItOnlyPushes()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var offCentre = PhysicsScene.Body(PhysicsScene.Box(new Vector3(-5f, 0f, 0f), Vector3.One));
        var centred = PhysicsScene.Body(PhysicsScene.Box(new Vector3(5f, 0f, 0f), Vector3.One));
        // With mass 2 the impulse of 4 gives 2 m/s, while the centred crate keeps its default mass
        // and reaches 4 m/s.
        offCentre.Mass = 2f;

        // Push forward on the right-hand edge: the crate moves on and turns to its left (negative yaw).
        offCentre.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(-4.5f, 0f, 0f), ForceMode.Impulse);
        centred.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(5f, 0f, 0f), ForceMode.Impulse);

        // Read before any step has run, so an impulse must change the velocity at once. The arm
        // (0.5, 0, 0) crossed with (0, 0, 4) gives (0, -2, 0), which is why the spin is negative
        // about y.
        Assert.Equal(2f, offCentre.Velocity.Z, 4);
        Assert.True(offCentre.AngularVelocity.Y < -1f, $"Spin {offCentre.AngularVelocity}.");
        Assert.Equal(4f, centred.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, centred.AngularVelocity);
        _host.RunFrames(10, 0.02f);
        Assert.True(offCentre.Transform.Position.Z > 0.3f);
        Assert.True(offCentre.Transform.Forward.X < -0.1f, $"Forward {offCentre.Transform.Forward}.");
        RaycastShapeTests.AssertNear(Vector3.UnitZ, centred.Transform.Forward);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]
    [InlineData(ForceMode.Acceleration, 0.4f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float expectedSpeed)
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.Body(PhysicsScene.Sphere(Vector3.Zero, 0.5f));
        body.Mass = 2f;
        body.AngularDrag = 0f;

        // 10 units on a 2 kg body, then one 0.04 s step: forces act over the step, pushes at once.
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Steps the world directly, so exactly one step of known length acts. Force gives 10 / 2 *
        // 0.04 = 0.2, Acceleration ignores mass and gives 0.4, Impulse gives 10 / 2 = 5, and
        // VelocityChange gives the full 10.
        _host.World.Physics.Step(0.04f);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void Explosion_ThrowsNearbyBodiesAwayAndUp_AndLeavesFarOnesAlone()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var near = PhysicsScene.Body(PhysicsScene.Sphere(new Vector3(3f, 0f, 0f), 0.5f));
        var nearer = PhysicsScene.Body(PhysicsScene.Sphere(new Vector3(-1.5f, 0f, 0f), 0.5f));
        var far = PhysicsScene.Body(PhysicsScene.Sphere(new Vector3(0f, 0f, 20f), 0.5f));

        foreach (var b in new[] { near, nearer, far })
        {
            // The radius is 10, so the body 20 away gets nothing, and the one at 1.5 is thrown
            // harder than the one at 3. The bodies lie level with the centre, so their upward
            // speed comes from the lift of 1 passed after the radius.
            b.AddExplosionForce(100f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        }

        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, $"Near {near.Velocity}.");
        Assert.True(nearer.Velocity.X < 0f && nearer.Velocity.Length() > near.Velocity.Length());
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Theory]
    [InlineData("pair")]
    [InlineData("layers")]
    public void IgnoredFloor_LetsTheBodyFallThrough(string how)
    {
        var floor = PhysicsScene.Floor();
        var crate = PhysicsScene.Box(new Vector3(0f, 1f, 0f), Vector3.One);
        PhysicsScene.Body(crate);
        if (how == "pair")
        {
            Engine.Physics.IgnoreCollision(floor, crate);
        }
        else
        {
            floor.GameObject.Layer = 8;
            crate.GameObject.Layer = 9;
            Engine.Physics.IgnoreLayerCollision(9, 8);
        }

        _host.RunFrames(60, 0.02f);

        // The slab's underside is at y = -1 and the crate is 0.5 from centre to face, so below -2
        // it has passed right through and is not merely sunk in.
        Assert.True(crate.Transform.Position.Y < -2f, $"Crate stayed at {crate.Transform.Position}.");
    }

    [Fact]
    public void SleepingBody_WakesWhenItsSupportGoesAway()
    {
        var floor = PhysicsScene.Floor();
        var crate = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = PhysicsScene.Body(crate);
        // The crate starts exactly on the floor, so it can fall asleep without a drop; the test
        // means nothing unless it really sleeps first.
        Assert.True(_host.RunUntil(() => body.IsSleeping, 300));

        EngineObject.Destroy(floor.GameObject);
        _host.RunFrames(30, 0.02f);

        Assert.False(body.IsSleeping);
        // A centre below y = 0 is lower than the old floor's top, so the crate has truly fallen
        // and not just been marked awake.
        Assert.True(crate.Transform.Position.Y < 0f);
    }
}
