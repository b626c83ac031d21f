/*
 * Checks what scene queries report: which colliders a ray or sphere finds, in what order, and how
 * layers, triggers and ownership filter them. Each test gets a fresh HeadlessHost, lays out shapes
 * with PhysicsScene and asks through the static Engine.Physics or the host's own world. Expected
 * ray distances run to the near surface, so a box of size 1 centred at z = 10 is met at 9.5. No
 * frames are run between a change and a query, so the query itself has to see the latest state.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RaycastIgnoring_LooksOutOfItsOwnBody_AndStopsAtTheFirstOtherCollider()
    {
        // A body whose parts (one under a bare joint) the ray leaves from, then a crowd of twenty in a row.
        var body = new GameObject("body").Transform;
        // The head spans z = -0.1 to 0.5, so a ray from the origin starts inside it; the arm then
        // fills 0.5 to 1.5 right on the ray's path.
        var head = PhysicsScene.Sphere(new Vector3(0f, 0f, 0.2f), 0.3f, "head", layer: 13);
        head.Transform.SetParent(body);
        var joint = new GameObject("joint", body).Transform;
        var arm = PhysicsScene.Box(new Vector3(0f, 0f, 1f), new Vector3(0.3f, 0.3f, 1f), name: "arm", layer: 13);
        arm.Transform.SetParent(joint);
        for (var i = 0; i < 20; i++)
        {
            // The near face of crowd i lies at 4.75 + i, which gives the 4.75 expected for crowd 0
            // and puts the whole row beyond the 4 m reach tried later.
            PhysicsScene.Box(new Vector3(0f, 0f, 5f + i), new Vector3(0.5f), name: $"crowd {i}", layer: 13);
        }
        // Shifted 0.2 sideways but 0.25 wide to each side, this box still crosses the ray. Its
        // face at 2.75 is nearer than the crowd, so it wins as soon as the mask lets layer 4 in.
        PhysicsScene.Box(new Vector3(0.2f, 0f, 3f), new Vector3(0.5f), name: "other layer", layer: 4);

        Assert.True(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 13));
        Assert.Equal("crowd 0", hit.Collider!.Name);
        Assert.Equal(4.75f, hit.Distance, 4);
        Assert.True(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, Vector3.UnitZ, out hit, 100f, (1 << 13) | (1 << 4)));
        Assert.Equal("other layer", hit.Collider!.Name);
        // Nothing but its own parts within reach; and a plain ray stops at its own arm.
        Assert.False(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, Vector3.UnitZ, out _, 4f, 1 << 13));
        // Starting at z = 0.45 is still inside the head, which a ray from within does not hit, so
        // the arm's face at 0.5 comes first.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 0f, 0.45f), Vector3.UnitZ, out hit, 100f, 1 << 13));
        Assert.Equal("arm", hit.Collider!.Name);
        // Once the arm leaves the body it is in the way like anything else.
        joint.SetParent(null);
        // The arm is still a child of the joint, but the joint no longer hangs below the body, so
        // the walk up from the arm does not end at the body.
        Assert.True(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 13));
        Assert.Equal("arm", hit.Collider!.Name);
    }

    [Fact]
    public void RaycastAll_ReturnsEveryHitNearestFirst_AndNonAllocKeepsTheNearest()
    {
        // Made out of order on purpose.
        PhysicsScene.Box(new Vector3(0f, 0f, 30f), Vector3.One, name: "far");
        PhysicsScene.Sphere(new Vector3(0f, 0f, 10f), 0.5f, "near");
        PhysicsScene.Capsule(new Vector3(0f, 0f, 20f), 0.5f, 2f, name: "middle");
        // Spans x = 4.5 to 5.5, well off the ray, so it must be missing from the results.
        PhysicsScene.Box(new Vector3(5f, 0f, 15f), Vector3.One, name: "aside");

        var all = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two. The far box was made first, so
        // simply filling the buffer in creation order would keep the wrong one.
        var kept = Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer);

        Assert.Equal(new[] { "near", "middle", "far" }, all.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 9.5f, 19.5f, 29.5f }, all.Select(h => h.Distance));
        Assert.Equal(2, kept);
        Assert.Equal(new[] { "near", "middle" }, buffer.Select(h => h.Collider!.Name));
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 9f));
    }

    /// <summary>
    /// The three boxes stand one behind another on the same ray, so the nearest one whose layer bit
    /// is set must be reported. Mask (1 &lt;&lt; 9) | 1 lets in layers 0 and 9 and gives layer0, at
    /// 10 rather than 15; 1 &lt;&lt; 10 matches none and leaves the collider null.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.DefaultRaycastLayers, "layer0")]
    [InlineData(Engine.Physics.AllLayers, "ignoreRaycast")]
    [InlineData(1 << 2, "ignoreRaycast")]
    [InlineData(1 << 9, "layer9")]
    [InlineData((1 << 9) | 1, "layer0")]
    [InlineData(1 << 10, null)]
    public void Raycast_ReportsOnlyTheLayersInItsMask(int mask, string? expected)
    {
        PhysicsScene.Box(new Vector3(0f, 0f, 5f), Vector3.One, name: "ignoreRaycast", layer: 2);
        PhysicsScene.Box(new Vector3(0f, 0f, 10f), Vector3.One, name: "layer0", layer: 0);
        PhysicsScene.Box(new Vector3(0f, 0f, 15f), Vector3.One, name: "layer9", layer: 9);

        var hit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, float.PositiveInfinity, mask);

        Assert.Equal(expected is not null, hit);
        Assert.Equal(expected, info.Collider?.Name);
    }

    [Fact]
    public void LayerNames_MapBothWays_AndBuildMasks()
    {
        LayerMask.SetLayerName(9, "Enemy");

        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // An unknown name adds no bit: layers 9 and 5 give 512 + 32 = 544. Shifting by the -1 that
        // NameToLayer returns would set bit 31 instead.
        Assert.Equal((1 << 9) | (1 << 5), LayerMask.GetMask("Enemy", "UI", "No Such Layer"));
        LayerMask mask = 1 << 9;
        Assert.True(mask.Contains(9));
        Assert.Equal(1 << 9, (int)mask);
    }

    /// <summary>
    /// UseGlobal follows QueriesHitTriggers, while Ignore and Collide override it for the one call.
    /// With triggers skipped, the ray goes on to the solid box behind.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "solid")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "solid")]
    [InlineData(false, QueryTriggerInteraction.Collide, "trigger")]
    public void Queries_ReportTriggersAsTheGlobalAndPerCallSettingsSay(bool global, QueryTriggerInteraction q, string expected)
    {
        PhysicsScene.Box(new Vector3(0f, 0f, 5f), Vector3.One, name: "trigger").IsTrigger = true;
        PhysicsScene.Box(new Vector3(0f, 0f, 10f), Vector3.One, name: "solid");
        Engine.Physics.QueriesHitTriggers = global;

        Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Engine.Physics.DefaultRaycastLayers, q);
        // This sphere reaches from z = 4.4 to 5.6 and the solid box starts at 9.5, so the count is
        // 1 or 0 by the trigger alone.
        var overlaps = Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.6f, Engine.Physics.AllLayers, q);

        Assert.Equal(expected, hit.Collider?.Name);
        Assert.Equal(expected == "trigger" ? 1 : 0, overlaps.Length);
    }

    [Fact]
    public void Colliders_LeaveQueriesWhenDisabledDeactivatedOrDestroyed_AndFollowTheirTransform()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 0f, 10f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        box.Enabled = false;
        Assert.False(Engine.Physics.Raycast(ray));
        box.Enabled = true;
        Assert.True(Engine.Physics.Raycast(ray));
        box.GameObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(ray));
        box.GameObject.SetActive(true);
        box.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(Engine.Physics.Raycast(ray, out var moved));
        Assert.Equal(19.5f, moved.Distance, 4);
        // Growing the box to 3 moves its near face from 19.5 to 18.5, so a resize has to refresh
        // the stored shape just as a move does.
        box.Size = new Vector3(3f);
        Assert.True(Engine.Physics.Raycast(ray, out var grown));
        Assert.Equal(18.5f, grown.Distance, 4);
        // Destroys at once, with no frame in between, so both the query and the collider count
        // must already be without the box.
        EngineObject.DestroyImmediate(box.GameObject);
        Assert.False(Engine.Physics.Raycast(ray));
        Assert.Equal(0, _host.World.Physics.ColliderCount);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingShapesOnly()
    {
        PhysicsScene.Box(new Vector3(2f, 0f, 0f), new Vector3(2f), name: "box");
        PhysicsScene.Sphere(new Vector3(0f, 0f, 2.4f), 0.5f, "sphere");
        PhysicsScene.Capsule(new Vector3(-3f, 0f, 0f), 0.5f, 2f, name: "capsule");
        var buffer = new Collider[4];

        // Measured from the origin, the box is 1 away and the sphere 2.4 - 0.5 = 1.9, both within
        // 2; the capsule's side is 2.5 away and stays out.
        var count = Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer);

        // Sorted by name because this test is about which shapes are found; Take(count) cuts off
        // the unused null slots.
        Assert.Equal(new[] { "box", "sphere" }, buffer.Take(count).Select(c => c.Name).Order());
        // From x = -1 the capsule's side at -2.5 is the nearest surface, 1.5 away, so radii 1.6
        // and 1.4 fall on either side of touching.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(-1f, 0f, 0f), 1.6f));
        Assert.False(Engine.Physics.CheckSphere(new Vector3(-1f, 0f, 0f), 1.4f));
    }

    [Fact]
    public void Queries_AllocateNothing()
    {
        var rng = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            PhysicsScene.Box(new Vector3(rng.Next(-50, 50), rng.Next(0, 5), rng.Next(-50, 50)), new Vector3(1f + rng.Next(3)));
        }
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var physics = _host.World.Physics;
        void Run()
        {
            for (var i = 0; i < 200; i++)
            {
                var dir = new Vector3(MathF.Cos(i), 0.05f, MathF.Sin(i));
                physics.Raycast(new Vector3(0f, 1f, 0f), dir, out _);
                physics.RaycastNonAlloc(new Ray(new Vector3(0f, 1f, 0f), dir), hits);
                physics.SphereCast(new Vector3(0f, 1f, 0f), 0.3f, dir, out _);
                physics.OverlapSphereNonAlloc(new Vector3(i % 50, 1f, 0f), 3f, found);
                physics.CheckSphere(new Vector3(0f, 1f, i % 50), 2f);
            }
        }
        // A first pass gets one-time costs, such as compiling the methods and growing reused
        // buffers, out of the way before the measurement.
        Run();

        // Counts this thread's allocations alone, so other tests running in parallel cannot
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
