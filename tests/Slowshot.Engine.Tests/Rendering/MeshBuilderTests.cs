/*
 * Checks the meshes that MeshBuilder generates, the built-in primitives, and the validation done
 * by the Mesh constructor. Solids are tested geometrically, triangle by triangle, so the tests
 * don't depend on the order in which the builder emits vertices. The refusal tests look for a
 * telling piece of the message as well as the exception type. The last test ties meshes to culling
 * through a MeshRenderer and a camera frustum.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests;

public sealed class MeshBuilderTests
{
    public static TheoryData<string, bool> Solids => new()
    {
        { "box", false }, { "box", true },
        { "tapered box", false }, { "tapered box", true },
        { "cylinder", false }, { "cylinder", true },
        { "cone", false },
        { "sphere", false }, { "sphere", true },
        { "capsule", false }, { "capsule", true },
    };

    /// <summary>
    /// A mirroring transform reverses the winding of every triangle, so the builder has to turn the
    /// indices round again or the mirrored solids would face inwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_faces_out_with_unit_normals_even_when_mirrored(string solid, bool mirrored)
    {
        var center = new Vector3(1f, 2f, 3f);
        var b = new MeshBuilder();
        if (mirrored)
        {
            b.Push(Matrix4x4.CreateScale(-1f, 1f, 1f));
            // From here on center is where the finished solid stands, (-1, 2, 3) when mirrored.
            center.X = -center.X;
        }
        // The position handed to the builder, before the pushed transform. It comes to (1, 2, 3)
        // in both cases; the mirror then carries it to center.
        var local = mirrored ? new Vector3(-center.X, center.Y, center.Z) : center;
        switch (solid)
        {
            case "box": b.Box(local, new Vector3(0.4f, 1f, 2f)); break;
            case "tapered box": b.TaperedBox(local, new Vector2(0.6f, 0.3f), new Vector2(0.2f, 0.5f), 1.5f, topShift: new Vector2(0.1f, 0f)); break;
            case "cylinder": b.Cylinder(local, 0.3f, 1.2f, 10); break;
            case "cone": b.TaperedCylinder(local, 0.5f, 0f, 1f, 9); break;
            case "sphere": b.Sphere(local, 0.7f, 6, 9); break;
            case "capsule": b.Capsule(local, 0.25f, 1.8f, 6, 10); break;
        }
        var mesh = b.Build(solid);

        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (p0, p1, p2) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // The cross product follows the winding and its length is twice the triangle's area,
            // so a near-zero length means a collapsed triangle that faces nowhere.
            var facing = Vector3.Cross(p1 - p0, p2 - p0);
            if (facing.LengthSquared() < 1e-12f)
            {
                continue; // the point of a cone
            }
            // From the solid's centre to the middle of the triangle. Each solid wraps around its
            // centre, so an outward face has a positive dot product with this.
            var outward = ((p0 + p1 + p2) / 3f) - center;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{solid} triangle {t / 3} faces inwards");
        }
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        // The tolerance leaves room for rings with an odd number of sides, such as 9, whose bounds
        // need not be symmetrical about the axis.
        Assert.InRange(Vector3.Distance(mesh.BoundsCenter, center), 0f, 0.11f);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Built_in_shapes_have_the_sizes_culling_counts_on(PrimitiveMesh kind)
    {
        var mesh = Mesh.Primitive(kind);

        // Asking twice must give the same instance, so primitives can be compared by reference, as
        // other tests do.
        Assert.Same(mesh, Mesh.Primitive(kind));
        Assert.InRange(mesh.BoundsCenter.Length(), 0f, 1e-4f);
        // Ties the radius measured on the mesh to the one PrimitiveMeshes reports; if either
        // changed alone, culling by that radius would no longer fit the shape.
        Assert.InRange(mesh.BoundsRadius, PrimitiveMeshes.BoundingRadius(kind) - 1e-3f, PrimitiveMeshes.BoundingRadius(kind) + 1e-3f);
    }

    [Fact]
    public void The_quad_faces_minus_z_and_the_plane_faces_up()
    {
        Assert.All(Mesh.Primitive(PrimitiveMesh.Quad).Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Mesh.Primitive(PrimitiveMesh.Plane).Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Merging_places_tints_and_keeps_each_parts_colour()
    {
        var red = new Color(1f, 0f, 0f);
        var part = new MeshBuilder().Box(Vector3.Zero, Vector3.One, red).Build("Part");
        var merged = new MeshBuilder()
            .Push(new Vector3(10f, 0f, 0f))
            .Add(part, Matrix4x4.CreateScale(2f), new Color(0.5f, 1f, 1f))
            .Pop()
            .Sphere(Vector3.Zero, 0.5f, color: Color.Green)
            .Build("Merged");

        Assert.Equal(part.VertexCount + new MeshBuilder().Sphere(Vector3.Zero, 0.5f).VertexCount, merged.VertexCount);
        var boxPart = merged.Vertices[..part.VertexCount].ToArray();
        Assert.All(boxPart, p => Assert.InRange(p.X, 9f - 1e-4f, 11f + 1e-4f));
        // The tint multiplies the part's colour channel by channel: (1, 0, 0) times (0.5, 1, 1) is
        // (0.5, 0, 0). Vertex 0 belongs to the box because it was added first, the last one to the
        // sphere.
        Assert.Equal(new Color(0.5f, 0f, 0f), merged.Colors[0]);
        Assert.Equal(Color.Green, merged.Colors[^1]);
        Assert.True(merged.HasVertexColors);
        Assert.False(Mesh.Primitive(PrimitiveMesh.Cube).HasVertexColors);
        Assert.InRange(merged.BoundsMax.X, 11f - 1e-4f, 11f + 1e-4f);
        Assert.InRange(merged.BoundsMin.X, -0.5f - 1e-4f, -0.5f + 1e-4f);
    }

    [Fact]
    public void Pop_without_push_and_an_empty_build_say_what_is_wrong()
    {
        var b = new MeshBuilder();
        Assert.Contains("Push", Assert.Throws<InvalidOperationException>(() => b.Pop()).Message, StringComparison.Ordinal);
        Assert.Contains("'Hand'", Assert.Throws<InvalidOperationException>(() => b.Build("Hand")).Message, StringComparison.Ordinal);
        // No vertices have been added, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 1, 2));
    }

    /// <summary>
    /// Each entry pairs a piece of the expected message with a mesh that has that one fault. The
    /// meshes are wrapped in functions so that the constructor throws inside the test and not while
    /// this table is being built.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BrokenMeshes => new()
    {
        { "points at vertex 3", () => new Mesh("Bad", Tri(), Normals(3), Colours(3), [0, 1, 3]) },
        { "not a whole number of triangles", () => new Mesh("Bad", Tri(), Normals(3), Colours(3), [0, 1]) },
        { "each vertex needs one of each", () => new Mesh("Bad", Tri(), Normals(2), Colours(3), [0, 1, 2]) },
        { "not a finite number", () => new Mesh("Bad", [Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 0, 0)], Normals(3), Colours(3), [0, 1, 2]) },
        { "at most 65535", () => new Mesh("Bad", new Vector3[70000], Normals(70000), Colours(70000), [0, 1, 2]) },
        { "no triangles", () => new Mesh("Bad", Tri(), Normals(3), Colours(3), []) },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void A_broken_mesh_is_refused_with_its_name_and_the_fault(string fault, Func<Mesh> make)
    {
        var ex = Assert.Throws<ArgumentException>(() => make());
        Assert.Contains("'Bad'", ex.Message, StringComparison.Ordinal);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_renderer_with_a_generated_mesh_is_culled_by_where_the_mesh_is_not_where_its_object_is()
    {
        MeshRenderer r = null!;
        Camera cam = null!;
        using var host = TestScenes.Open(() =>
        {
            cam = new GameObject("Eye").AddComponent<Camera>();
            var go = new GameObject("Statue");
            go.Transform.Position = new Vector3(-50f, 0f, 10f);
            r = go.AddComponent<MeshRenderer>();
        });
        var frustum = cam.GetFrustum(16f / 9f);
        // Without a mesh of its own the renderer counts as a cube at the object's position, 50 m
        // to the left at a depth of 10 m and so outside the view.
        Assert.False(r.IsVisibleFrom(frustum));

        // The statue's mesh sits 50 m to the side of its origin: right in front of the camera.
        r.SharedMesh = new MeshBuilder().Box(new Vector3(50f, 0f, 0f), Vector3.One).Build("Statue");
        Assert.True(r.IsVisibleFrom(frustum));
        Assert.Same(r.SharedMesh, r.DrawnMesh);

        // Clearing the mesh brings the cube back; DrawnMesh is never left null.
        r.SharedMesh = null;
        Assert.Same(Mesh.Primitive(PrimitiveMesh.Cube), r.DrawnMesh);
    }

    private static Vector3[] Tri() => [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];

    /// <summary>
    /// The count is a parameter so that a broken case can pass fewer normals than there are
    /// vertices.
    /// </summary>
    private static Vector3[] Normals(int n) => Enumerable.Repeat(-Vector3.UnitZ, n).ToArray();

    private static Color[] Colours(int n) => Enumerable.Repeat(Color.White, n).ToArray();
}
