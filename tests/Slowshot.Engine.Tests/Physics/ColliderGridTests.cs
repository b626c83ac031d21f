using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>
/// A collider grid answers rays straight down and sphere checks exactly as the world's own queries do
/// (the same hits, bit for bit, and the same yes or no), inside its area and past it, on a seeded level
/// of turned boxes, spheres and capsules with a floor under all of it, boxes whose faces lie on the
/// grid's cell edges, triggers and colliders on a layer the grid leaves out.
/// </summary>
public sealed class ColliderGridTests : IDisposable
{
    private const int Solid = 0;
    private const int Other = 5;

    private readonly HeadlessHost _host = new();
    private readonly Random _rng = new(7401);

    public ColliderGridTests()
    {
        PhysicsScene.Box(new Vector3(0f, -0.5f, 0f), new Vector3(240f, 1f, 240f), name: "floor");
        for (var i = 0; i < 1500; i++)
        {
            var at = new Vector3(Next(-60f, 60f), Next(-2f, 10f), Next(-60f, 60f));
            Collider c = (i % 4) switch
            {
                0 => PhysicsScene.Box(at, new Vector3(Next(0.2f, 4f), Next(0.2f, 3f), Next(0.2f, 4f)), Mathf.Euler(Next(-180f, 180f), Next(-180f, 180f), Next(-180f, 180f))),
                1 => PhysicsScene.Sphere(at, Next(0.2f, 2f)),
                2 => PhysicsScene.Capsule(at, Next(0.2f, 1f), Next(1f, 5f), _rng.Next(3)),
                // Square to the axes with faces on whole metres: on the edges of 1 m cells.
                _ => PhysicsScene.Box(new Vector3(MathF.Round(at.X), at.Y, MathF.Round(at.Z)), new Vector3(_rng.Next(1, 4) * 2f, 1f, _rng.Next(1, 4) * 2f)),
            };
            c.GameObject.Name = $"c{i}";
            if (i % 17 == 0)
            {
                c.IsTrigger = true;
            }
            if (i % 13 == 0)
            {
                c.GameObject.Layer = Other;
            }
            if (c is CapsuleCollider)
            {
                c.Transform.Rotation = Mathf.Euler(Next(-180f, 180f), Next(-180f, 180f), Next(-180f, 180f));
            }
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2.5f, 64)]
    [InlineData(1f, 3)]
    public void RaysStraightDown_FindWhatTheWorldFinds(float cellSize, int room)
    {
        var physics = _host.World.Physics;
        var grid = physics.GridOf(Bounds.FromMinMax(new Vector3(-50f, 0f, -50f), new Vector3(50f, 10f, 50f)), 1 << Solid, cellSize);
        var viaGrid = new RaycastHit[room];
        var viaWorld = new RaycastHit[room];
        var hitsSeen = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Some on whole metres (cell edges), some past the grid's area.
            var x = i % 3 == 0 ? MathF.Round(Next(-55f, 55f)) : Next(-65f, 65f);
            var z = i % 3 == 0 ? MathF.Round(Next(-55f, 55f)) : Next(-65f, 65f);
            var origin = new Vector3(x, Next(0f, 20f), z);
            var reach = i % 5 == 0 ? float.PositiveInfinity : Next(0f, 25f);

            var count = grid.RaycastDown(origin, viaGrid, reach);
            var expected = physics.RaycastNonAlloc(origin, -Vector3.UnitY, viaWorld, reach, 1 << Solid, QueryTriggerInteraction.Ignore);

            Assert.True(expected == count, $"ray {i} down from {origin} over {reach} m: {count} hits, the world {expected}");
            Assert.Equal(Describe(viaWorld, expected), Describe(viaGrid, count));
            hitsSeen += count;
        }
        Assert.True(hitsSeen > 3000, $"the rays met only {hitsSeen} surfaces");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void SphereChecks_AnswerAsTheWorldDoes(float cellSize)
    {
        var physics = _host.World.Physics;
        var grid = physics.GridOf(Bounds.FromMinMax(new Vector3(-50f, 0f, -50f), new Vector3(50f, 10f, 50f)), 1 << Solid, cellSize);
        var touching = 0;
        for (var i = 0; i < 6000; i++)
        {
            var centre = new Vector3(i % 4 == 0 ? MathF.Round(Next(-55f, 55f)) : Next(-65f, 65f), Next(0.05f, 8f), Next(-65f, 65f));
            var radius = i % 50 == 0 ? -1f : Next(0f, 1.2f);

            var expected = physics.CheckSphere(centre, radius, 1 << Solid, QueryTriggerInteraction.Ignore);

            Assert.True(expected == grid.CheckSphere(centre, radius), $"sphere {i} at {centre}, radius {radius}: the world says {expected}");
            touching += expected ? 1 : 0;
        }
        Assert.InRange(touching, 600, 5400);
    }

    private static List<string> Describe(RaycastHit[] hits, int count) =>
        hits.Take(count)
            .Select(h => $"{h.Collider!.Name} {BitConverter.SingleToInt32Bits(h.Distance)} {h.Point} {h.Normal}")
            .Order(StringComparer.Ordinal)
            .ToList();

    private float Next(float low, float high) => low + ((float)_rng.NextDouble() * (high - low));
}
