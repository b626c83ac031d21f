/*
 * Checks StaticBatcher.Combine, which bakes still shapes below a root into fewer, larger meshes
 * and switches off the renderers it has merged. Both tests build blocks inside the scene callback
 * and call Combine as the last step there, since it works on what already exists below the root.
 * They then compare the returned counts with the renderers registered in RenderWorld. The first
 * covers which shapes merge and which stay, the second the vertex limit of a single mesh.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests;

public sealed class StaticBatcherTests
{
    /// <summary>
    /// Stands for a component that may move its object: it is not passed to Combine, so what hangs
    /// below it must be left alone.
    /// </summary>
    private sealed class Spinner : Component
    {
    }

    /// <summary>
    /// Passed to Combine as a type that does not stop a merge, so the block carrying it is merged
    /// like the others.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// The collider is there so the test can show that merging turns off drawing only and leaves
    /// collision in place.
    /// </summary>
    private static MeshRenderer Block(Transform parent, string name, Vector3 position, Material material, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var go = ModelBuilder.Primitive(name, mesh, material, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Still_shapes_merge_per_material_and_ground_square_and_stop_drawing_while_moving_and_see_through_ones_stay()
    {
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", Color.Yellow);
        var glass = new Material("Glass", Color.White.WithAlpha(0.4f), MaterialLook.Transparent);
        var kept = new List<MeshRenderer>();
        var merged = new List<MeshRenderer>();
        StaticBatcher.Result result = default;
        Transform root = null!;
        using var host = TestScenes.Open(() =>
        {
            root = new GameObject("Geometry").Transform;
            merged.Add(Block(root, "Stone A", new Vector3(1f, 0.5f, 1f), stone));
            merged.Add(Block(root, "Stone B", new Vector3(3f, 0.5f, 2f), stone));
            merged.Add(Block(root, "Wood A", new Vector3(2f, 0.5f, 5f), wood));
            merged.Add(Block(root, "Wood B", new Vector3(5f, 0.5f, 5f), wood));
            var marked = Block(root, "Wood Marked", new Vector3(6f, 0.5f, 5f), wood);
            marked.GameObject.AddComponent<Marker>();
            merged.Add(marked);
            // Far away: another square of ground, so its own mesh.
            merged.Add(Block(root, "Stone Far A", new Vector3(101f, 0.5f, 1f), stone));
            merged.Add(Block(root, "Stone Far B", new Vector3(102f, 0.5f, 1f), stone));
            kept.Add(Block(root, "Window", new Vector3(2f, 1f, 2f), glass));
            var fan = new GameObject("Fan", root);
            fan.AddComponent<Spinner>();
            kept.Add(Block(fan.Transform, "Blade", new Vector3(4f, 3f, 4f), stone));
            // The only shape of its material, so there is nothing to merge it with and it keeps
            // its own renderer.
            kept.Add(Block(root, "Lone Crate", new Vector3(50f, 0.5f, 50f), new Material("Crate", Color.Red)));
            result = StaticBatcher.Combine(root, [typeof(Marker)]);
        });

        // Seven blocks go into three meshes: near stone, wood and far stone.
        Assert.Equal((merged.Count, 3), (result.MergedRenderers, result.Meshes));
        Assert.All(merged, r => Assert.False(r.Enabled));
        Assert.All(merged, r => Assert.True(r.GetComponent<BoxCollider>()!.Enabled));
        Assert.All(kept, r => Assert.True(r.Enabled));

        // Blocks that were kept draw a primitive without a SharedMesh, so this filter leaves just
        // the merged meshes.
        var drawn = RenderWorld.Of(host.World).Renderers.Where(r => r.SharedMesh is not null).ToList();
        Assert.Equal(3, drawn.Count);
        var woodRenderer = drawn.Single(r => r.Material == wood);
        Assert.Equal(["Wood A", "Wood B", "Wood Marked"], woodRenderer.GetComponent<MergedGeometry>()!.Sources.Select(r => r.Name));
        var woodMesh = woodRenderer.SharedMesh!;
        Assert.Equal(3 * Mesh.Primitive(PrimitiveMesh.Cube).VertexCount, woodMesh.VertexCount);
        // Baked where the shapes stood: from the first crate's west face to the last one's east face.
        Assert.Equal(new Vector3(1.5f, 0f, 4.5f), woodMesh.BoundsMin);
        Assert.Equal(new Vector3(6.5f, 1f, 5.5f), woodMesh.BoundsMax);
        // The vertices already hold world positions; any other transform would move the shapes a
        // second time.
        Assert.All(drawn, r => Assert.Equal(Matrix4x4.Identity, r.Transform.LocalToWorldMatrix));
    }

    [Fact]
    public void A_group_too_big_for_one_mesh_is_split_into_several()
    {
        var stone = new Material("Stone", Color.Gray);
        StaticBatcher.Result result = default;
        using var host = TestScenes.Open(() =>
        {
            var root = new GameObject("Geometry").Transform;
            for (var i = 0; i < 200; i++)
            {
                // Ten columns by twenty rows; the integer division i / 10 gives the row.
                Block(root, $"Ball {i}", new Vector3(i % 10, 0.5f, i / 10), stone, PrimitiveMesh.Sphere);
            }
            result = StaticBatcher.Combine(root);
        });

        var perBall = Mesh.Primitive(PrimitiveMesh.Sphere).VertexCount;
        Assert.Equal(200, result.MergedRenderers);
        // The integer division finds how many whole balls fit in one mesh, as a ball is not split
        // between two. If a ball had 1000 vertices and the limit were 65535, 65 would fit and 200
        // balls would need 4 meshes.
        Assert.Equal((int)Math.Ceiling(200.0 * perBall / (Mesh.MaxVertices / perBall * perBall)), result.Meshes);
        Assert.Equal(200 * perBall, result.Vertices);
        Assert.All(RenderWorld.Of(host.World).Renderers, r => Assert.InRange(r.DrawnMesh.VertexCount, 1, Mesh.MaxVertices));
    }
}
