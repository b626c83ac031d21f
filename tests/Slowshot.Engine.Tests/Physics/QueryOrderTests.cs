using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>
/// What the queries report, and how characters push through a crowd, must not hang on the order the
/// colliders went into the broad-phase trees or on how the trees were reshaped since: the same level
/// with another history answers the same, bit for bit.
/// </summary>
public sealed class QueryOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Random _rng = new(5150);
    private readonly List<(Transform Transform, Vector3 Position, Quaternion Rotation)> _placed = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RaysAndOverlaps_ReportTheSameCollidersInTheSameOrder_AfterTheTreesAreReshaped()
    {
        // Clusters of boxes and spheres on two layers, some in exact pairs (a ray meets both at the same
        // distance), over a floor.
        PhysicsScene.Floor();
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector3(R(18f), R(2f) + 2f, R(18f));
            var box = PhysicsScene.Box(at, new Vector3(0.3f) + Vector3.Abs(new Vector3(R(1f), R(1f), R(1f))), Mathf.Euler(new Vector3(R(90f), R(90f), R(90f))), $"box {i}", layer: i % 2 == 0 ? 0 : 13);
            Remember(box.Transform);
            var sphere = PhysicsScene.Sphere(at + new Vector3(R(1f), R(1f), R(1f)), 0.2f + Math.Abs(R(0.6f)), $"sphere {i}", layer: i % 3 == 0 ? 13 : 0);
            Remember(sphere.Transform);
            if (i % 4 == 0)
            {
                var twin = PhysicsScene.Box(at, box.Size, box.Transform.Rotation, $"twin {i}", layer: box.GameObject.Layer);
                Remember(twin.Transform);
            }
        }
        var physics = _host.World.Physics;
        var before = Answers(physics);

        Reshape(physics);
        var after = Answers(physics);

        Assert.True(physics.TreeBuilds > 0, "the moves did not reshape the trees");
        Assert.Null(physics.ValidateTree());
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.True(before[i] == after[i], $"answer {i}: {before[i]}  then  {after[i]}");
        }
    }

    [Fact]
    public void ACrowdPushingThroughItself_EndsWhereItDid_AfterTheTreesAreReshaped()
    {
        // Twenty characters packed around a crate, each walked toward the middle in turn: every move is
        // pushed out of several neighbours one after another.
        PhysicsScene.Floor();
        var crate = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), name: "crate");
        Remember(crate.Transform);
        var crowd = new List<CharacterController>();
        for (var i = 0; i < 20; i++)
        {
            var angle = i * 0.31f;
            var go = new GameObject($"walker {i}");
            go.Transform.Position = new Vector3(MathF.Sin(angle) * (1.2f + (i * 0.09f)), 1.05f, MathF.Cos(angle) * (1.2f + (i * 0.09f)));
            var c = go.AddComponent<CharacterController>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
            crowd.Add(c);
            Remember(go.Transform);
        }
        var physics = _host.World.Physics;
        var first = Walk(crowd);

        PutBack();
        Reshape(physics);
        var again = Walk(crowd);

        Assert.True(physics.TreeBuilds > 0, "the moves did not reshape the trees");
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i] == again[i], $"move {i}: {first[i]}  then  {again[i]}");
        }
    }

    private static List<string> Walk(List<CharacterController> crowd)
    {
        var log = new List<string>();
        for (var round = 0; round < 12; round++)
        {
            foreach (var c in crowd)
            {
                var p = c.Transform.Position;
                var inward = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z) + new Vector3(0.01f, 0f, 0f));
                var flags = c.Move((inward * 0.12f) + new Vector3(0f, -0.05f, 0f));
                log.Add($"{c.Name} {Bits(c.Transform.Position)} {flags}");
            }
        }
        return log;
    }

    /// <summary>Every collider walked far off and about, in another order than it came, and set back exactly where it was.</summary>
    private void Reshape(PhysicsWorld physics)
    {
        for (var round = 0; round < 6; round++)
        {
            for (var i = _placed.Count - 1; i >= 0; i--)
            {
                var t = _placed[(i * 7 + round) % _placed.Count].Transform;
                t.Position += new Vector3(R(30f), R(3f), R(30f));
                if (i % 10 == 0)
                {
                    // Queries between the moves, so the trees take them in a few at a time.
                    physics.Raycast(new Vector3(R(20f), 30f, R(20f)), -Vector3.UnitY, 60f);
                }
            }
        }
        PutBack();
        physics.SyncTransforms();
    }

    private void PutBack()
    {
        foreach (var (t, position, rotation) in _placed)
        {
            t.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Rays (nearest, all, a few of the nearest) and sphere overlaps (all, a few) across the level, written out exactly.</summary>
    private static List<string> Answers(PhysicsWorld physics)
    {
        var answers = new List<string>();
        var rng = new Random(99);
        float R(float range) => ((float)rng.NextDouble() * 2f - 1f) * range;
        var few = new RaycastHit[3];
        var many = new RaycastHit[64];
        var touched = new Collider[2];
        for (var i = 0; i < 400; i++)
        {
            var origin = new Vector3(R(22f), R(3f) + 2f, R(22f));
            var dir = Vector3.Normalize(new Vector3(R(1f), R(0.4f), R(1f)));
            var mask = i % 3 == 0 ? 1 << 13 : ~0;
            var line = physics.Raycast(origin, dir, out var hit, 40f, mask)
                ? $"ray {i}: {hit.Collider!.Name} {Bits(hit.Distance)}"
                : $"ray {i}: nothing";
            var count = physics.RaycastNonAlloc(new Ray(origin, dir), few, 40f, mask);
            line += " | few:" + Names(few, count);
            count = physics.RaycastNonAlloc(new Ray(origin, dir), many, 40f, mask);
            line += " | all:" + Names(many, count);
            var overlap = physics.OverlapSphereNonAlloc(origin, 1.5f, touched, mask);
            line += " | touched:" + string.Join(",", touched.Take(overlap).Select(c => c.Name));
            line += " | near:" + string.Join(",", physics.OverlapSphere(origin, 3f, mask).Select(c => c.Name));
            answers.Add(line);
        }
        return answers;
    }

    private static string Names(RaycastHit[] hits, int count) =>
        string.Join(",", hits.Take(count).Select(h => $"{h.Collider!.Name}@{Bits(h.Distance)}"));

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    private static string Bits(Vector3 v) => $"{Bits(v.X)}/{Bits(v.Y)}/{Bits(v.Z)}";

    private void Remember(Transform t) => _placed.Add((t, t.Position, t.Rotation));

    private float R(float range) => ((float)_rng.NextDouble() * 2f - 1f) * range;
}
