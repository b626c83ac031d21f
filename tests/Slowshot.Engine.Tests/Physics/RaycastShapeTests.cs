/*
 * Checks ray casts, sphere casts and closest points against distances and normals worked out by
 * hand. Cases names a shape by a string, Build turns that name into a collider around (0, 0, 10)
 * in the current test's world, and AssertNear compares vectors within a tolerance. A new shape
 * therefore needs a case in Build before a data row can use its name. The expected values rest on
 * that common centre, so moving it would invalidate the rows.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class RaycastShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows hold shape names instead of colliders because this static data belongs to no test
    /// instance and so has no host. For the sphere of radius 1 met 0.6 off centre, half the chord
    /// is sqrt(1 - 0.36) = 0.8, so the hit is at 9.2. The yawed box has its corner at 10 - sqrt(2),
    /// and 0.5 to the side its face lies 0.5 further back. On the capsule at y = 1.4, the upper
    /// cap's centre is at y = 1, so the ray passes 0.4 above it and hits at 10 - 0.3 = 9.7.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Cases() => new()
    {
        // shape, ray origin, ray direction, distance, normal; every shape sits around (0, 0, 10)
        { "sphere r1", Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "sphere r1", new Vector3(0.6f, 0f, 0f), Vector3.UnitZ, 9.2f, new Vector3(0.6f, 0f, -0.8f) },
        { "sphere r0.5 scaled 2 on x", Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "box 2", Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "box 2", new Vector3(0f, 10f, 10f), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "box 2", new Vector3(-5f, 0.5f, 10f), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box 2 yawed 45", new Vector3(0.5f, 0f, 0f), Vector3.UnitZ, 10.5f - MathF.Sqrt(2f), new Vector3(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)) },
        { "box 1 scaled 4 on z", Vector3.Zero, Vector3.UnitZ, 8f, -Vector3.UnitZ },
        { "box 1 under parent scaled 2", Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "capsule y r0.5 h3", Vector3.Zero, Vector3.UnitZ, 9.5f, -Vector3.UnitZ },
        { "capsule y r0.5 h3", new Vector3(0f, 10f, 10f), -Vector3.UnitY, 8.5f, Vector3.UnitY },
        { "capsule y r0.5 h3", new Vector3(0f, 1.4f, 0f), Vector3.UnitZ, 10f - MathF.Sqrt(0.25f - 0.16f), new Vector3(0f, 0.8f, -0.6f) },
        { "capsule z r0.5 h3", Vector3.Zero, Vector3.UnitZ, 8.5f, -Vector3.UnitZ },
        { "capsule pitched 90 r0.5 h3", Vector3.Zero, Vector3.UnitZ, 9.5f, -Vector3.UnitZ },
        { "capsule pitched 90 r0.5 h3", new Vector3(0f, 5f, 10f), -Vector3.UnitY, 3.5f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_HitsShape_AtExactDistanceWithSurfaceNormal(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var target = Build(shape);

        Assert.True(Engine.Physics.Raycast(origin, direction, out var hit));

        // Identity is checked, not just a hit, so the collider reported has to be the very one
        // Build returned.
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(normal, hit.Normal);
        AssertNear(origin + (Vector3.Normalize(direction) * distance), hit.Point);
        Assert.Same(target.Transform, hit.Transform);
    }

    [Theory]
    [InlineData("sphere r1")]
    [InlineData("box 2 yawed 45")]
    [InlineData("capsule y r0.5 h3")]
    public void Ray_StartingInsideShape_DoesNotHitIt(string shape)
    {
        Build(shape);

        // The start (0.1, 0.2, 10) lies within each of the three shapes. The far wall the ray
        // leaves through must not count as a hit either.
        Assert.False(Engine.Physics.Raycast(new Vector3(0.1f, 0.2f, 10f), Vector3.UnitZ));
        Assert.False(Engine.Physics.Raycast(new Vector3(0.1f, 0.2f, 10f), -Vector3.UnitX));
    }

    [Theory]
    [InlineData("sphere r1")]
    [InlineData("box 2")]
    [InlineData("capsule z r0.5 h3")]
    public void Ray_ThatEndsShortOrPointsAway_Misses(string shape)
    {
        var target = Build(shape);
        // Asks the collider directly, without the world's search in between, so a miss here comes
        // from the shape's own ray test.
        Assert.False(target.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, float.PositiveInfinity));
        Assert.False(target.Raycast(new Ray(new Vector3(3f, 0f, 0f), Vector3.UnitZ), out _, float.PositiveInfinity));

        // The nearest surface is at 9 for the sphere and box and 8.5 for the long capsule, so 8
        // falls short of them and the 9.6 below reaches them.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
        Assert.False(Engine.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9.6f));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSweptSphereFirstTouches()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));

        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var faceHit));
        Assert.True(Engine.Physics.SphereCast(new Vector3(1.3f, 1.3f, 0f), 0.5f, Vector3.UnitZ, out var edgeHit));
        // At 1.4 the centre passes sqrt(0.16 + 0.16) = 0.566 from the edge, more than the radius
        // of 0.5; at 1.3 it was 0.424, hence the graze above.
        Assert.False(Engine.Physics.SphereCast(new Vector3(1.4f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out _));

        Assert.Same(box, faceHit.Collider);
        // Distance is how far the sphere's centre travels, 9 - 0.5, while Point is the contact on
        // the box itself at z = 9.
        Assert.Equal(8.5f, faceHit.Distance, 3);
        AssertNear(new Vector3(0f, 0f, 9f), faceHit.Point);
        // Grazing the edge at x = y = 1: the sphere centre is 0.3 m off it in both axes.
        var dz = MathF.Sqrt(0.25f - (2f * 0.09f));
        // dz is sqrt(0.07) = 0.265, so the centre stops at about 8.735, later than on the flat
        // face because the corner is met off-centre.
        Assert.Equal(9f - dz, edgeHit.Distance, 3);
        AssertNear(new Vector3(1f, 1f, 9f), edgeHit.Point);
    }

    [Fact]
    public void ClosestPoint_IsOnTheSurfaceOutsideAndThePointItselfInside()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), Mathf.Euler(0f, 90f, 0f));

        // Only x lies outside the box, so it is clamped from 5 to 1 while y and z are kept.
        AssertNear(new Vector3(1f, 0.5f, 10f), box.ClosestPoint(new Vector3(5f, 0.5f, 10f)));
        AssertNear(new Vector3(0.2f, 0.3f, 10f), box.ClosestPoint(new Vector3(0.2f, 0.3f, 10f)));
        var bounds = box.Bounds;
        // A quarter turn maps the cube onto itself, so its world-aligned bounds stay 2 wide; at 45
        // degrees they would widen to 2.83 in x and z.
        AssertNear(new Vector3(2f, 2f, 2f), bounds.Size);
        Assert.True(bounds.Contains(new Vector3(0.9f, -0.9f, 10.9f)));
    }

    private static Collider Build(string shape)
    {
        var at = new Vector3(0f, 0f, 10f);
        switch (shape)
        {
            case "sphere r1":
                return PhysicsScene.Sphere(at, 1f);
            case "sphere r0.5 scaled 2 on x":
            {
                var s = PhysicsScene.Sphere(at, 0.5f);
                // A sphere stays round under uneven scale and takes the largest axis: 0.5 times 2
                // gives radius 1 along z too, hence the expected 9.
                s.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                return s;
            }
            case "box 2":
                return PhysicsScene.Box(at, new Vector3(2f));
            case "box 2 yawed 45":
                return PhysicsScene.Box(at, new Vector3(2f), Mathf.Euler(0f, 45f, 0f));
            case "box 1 scaled 4 on z":
            {
                var b = PhysicsScene.Box(at, Vector3.One);
                b.Transform.LocalScale = new Vector3(1f, 1f, 4f);
                return b;
            }
            case "box 1 under parent scaled 2":
            {
                var parent = new GameObject("parent");
                parent.Transform.LocalScale = new Vector3(2f);
                var b = PhysicsScene.Box(Vector3.Zero, Vector3.One);
                // Passing false keeps the local pose instead of the world pose, so the parent's
                // scale applies in full: size 1 becomes 2 and local z = 5 becomes world z = 10.
                b.Transform.SetParent(parent.Transform, false);
                b.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
                return b;
            }
            case "capsule y r0.5 h3":
                return PhysicsScene.Capsule(at, 0.5f, 3f);
            case "capsule z r0.5 h3":
                return PhysicsScene.Capsule(at, 0.5f, 3f, direction: 2);
            case "capsule pitched 90 r0.5 h3":
            {
                var c = PhysicsScene.Capsule(at, 0.5f, 3f, direction: 2);
                // Pitching the z-long capsule by 90 degrees stands it upright, so it should answer
                // like the y capsule: 9.5 from the front and a top at y = 1.5.
                c.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
                return c;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }

    /// <summary>
    /// Compares the distance between the two points, not each component, with 1 mm as the default.
    /// A NaN in the result fails too, since the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
