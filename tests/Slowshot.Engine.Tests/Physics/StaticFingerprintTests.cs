/*
 * Builds the same small level twice, once plain and once with a single change, and compares the
 * two fingerprints. Fingerprint does the building: it adjusts the wall or crate measurements
 * first, places floor, wall and crate, adds any extra object, and then asks the world for its
 * number. Each call has its own host, disposed before the next call starts, so the two levels
 * share no colliders.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>
/// The fingerprint a level's saved walkable ground is known by: the same for the same fixed geometry in
/// any order and whatever the last bit of a placement (another build's arithmetic rounds it otherwise),
/// and another one as soon as something solid and unmoving is placed, turned or sized otherwise.
/// </summary>
public sealed class StaticFingerprintTests
{
    public enum Change
    {
        None,
        BuiltInAnotherOrder,
        LastBitOfAPlace,
        LastBitOfATurn,
        AWallMovedTwoCentimetres,
        AWallTurnedADegree,
        ACrateGrownTwoCentimetres,
        ATriggerAdded,
        ABodyThatMovesAdded,
        ASphereAdded,
    }

    /// <summary>
    /// The flag says whether the number must survive the change. Triggers and moving bodies are not
    /// fixed solid ground and leave it alone; 2 cm or one degree must show, while a step to the
    /// neighbouring float must not.
    /// </summary>
    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.BuiltInAnotherOrder, true)]
    [InlineData(Change.LastBitOfAPlace, true)]
    [InlineData(Change.LastBitOfATurn, true)]
    [InlineData(Change.ATriggerAdded, true)]
    [InlineData(Change.ABodyThatMovesAdded, true)]
    [InlineData(Change.AWallMovedTwoCentimetres, false)]
    [InlineData(Change.AWallTurnedADegree, false)]
    [InlineData(Change.ACrateGrownTwoCentimetres, false)]
    [InlineData(Change.ASphereAdded, false)]
    public void TheFingerprint_FollowsTheFixedGeometry_NotItsOrderNorItsLastBit(Change change, bool same)
    {
        var before = Fingerprint(Change.None);
        var after = Fingerprint(change);

        Assert.Equal(same, before == after);
    }

    private static ulong Fingerprint(Change change)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var wallAt = new Vector3(3f, 1.5f, -2.25f);
        var wallTurn = Mathf.Euler(0f, 30f, 0f);
        var crate = new Vector3(1.2f, 1.2f, 1.2f);
        switch (change)
        {
            case Change.LastBitOfAPlace:
                // Moves x from 3 to the next float, about 0.0000002 further, the kind of
                // difference that rounding alone can cause.
                wallAt.X = MathF.BitIncrement(wallAt.X);
                break;
            case Change.LastBitOfATurn:
                wallTurn.Y = MathF.BitDecrement(wallTurn.Y);
                break;
            case Change.AWallMovedTwoCentimetres:
                wallAt.Z += 0.02f;
                break;
            case Change.AWallTurnedADegree:
                wallTurn = Mathf.Euler(0f, 31f, 0f);
                break;
            case Change.ACrateGrownTwoCentimetres:
                crate.Y += 0.02f;
                break;
        }
        // Wall and Crate read the captured variables when called, so the calls have to come after
        // the switch has applied its change.
        void Wall() => PhysicsScene.Box(wallAt, new Vector3(6f, 3f, 0.5f), wallTurn, "wall");
        void Crate() => PhysicsScene.Box(new Vector3(-4f, 0.6f, 5f), crate, name: "crate");
        PhysicsScene.Floor();
        // Swaps the creation order and nothing else, so a number that depended on the order of the
        // colliders would differ here.
        if (change == Change.BuiltInAnotherOrder)
        {
            Crate();
            Wall();
        }
        else
        {
            Wall();
            Crate();
        }
        if (change == Change.ATriggerAdded)
        {
            PhysicsScene.Box(new Vector3(0f, 1f, 0f), Vector3.One, name: "trigger").IsTrigger = true;
        }
        if (change == Change.ABodyThatMovesAdded)
        {
            // The box is solid and on the same layer as the others, so its Rigidbody is what must
            // keep it out of the number.
            PhysicsScene.Body(PhysicsScene.Box(new Vector3(0f, 3f, 0f), Vector3.One, name: "barrel"));
        }
        if (change == Change.ASphereAdded)
        {
            PhysicsScene.Sphere(new Vector3(7f, 0.5f, 7f), 0.5f);
        }
        return host.World.Physics.StaticFingerprint(Engine.Physics.DefaultRaycastLayers);
    }
}
