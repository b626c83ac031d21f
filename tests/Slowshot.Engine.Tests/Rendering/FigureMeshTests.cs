/*
 * Checks how several part meshes are joined into one mesh for a whole figure, and which input the
 * join refuses. The first test walks the parts in the order given and compares each with its slice
 * of the whole, keeping running offsets for vertices and indices. The second provokes each refusal
 * and matches a piece of its message, then joins renderers to a Figure to show that a part accepts
 * one renderer only.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Rendering;

public sealed class FigureMeshTests
{
    [Fact]
    public void The_whole_holds_every_part_as_it_was_each_vertex_numbered_with_its_part()
    {
        var trunk = new MeshBuilder().Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.6f, 0.25f), new Color(0.3f, 0.4f, 0.2f)).Build("Trunk");
        var head = new MeshBuilder().Sphere(Vector3.Zero, 0.12f, 4, 6).Build("Head");
        var arm = new MeshBuilder().Cylinder(Vector3.Zero, 0.05f, 0.3f, 6).Build("Arm");

        var figure = new FigureMesh("Soldier", [trunk, head, arm]);

        var whole = figure.Whole;
        Assert.Equal(3, figure.PartCount);
        Assert.Equal(trunk.VertexCount + head.VertexCount + arm.VertexCount, whole.VertexCount);
        Assert.Equal(trunk.TriangleCount + head.TriangleCount + arm.TriangleCount, whole.TriangleCount);
        // Start of the current part's slice in the whole. Both offsets grow by the part's own
        // counts at the end of each round, so the parts must follow each other without gaps, in
        // the order passed in.
        var first = 0;
        var firstIndex = 0;
        foreach (var part in new[] { trunk, head, arm })
        {
            var p = figure.IndexOf(part);
            Assert.Same(part, figure.Part(p));
            for (var v = 0; v < part.VertexCount; v++)
            {
                Assert.Equal(part.Vertices[v], whole.Vertices[first + v]);
                Assert.Equal(part.Normals[v], whole.Normals[first + v]);
                Assert.Equal(part.Colors[v], whole.Colors[first + v]);
                Assert.Equal(p, whole.VertexParts[first + v]);
            }
            for (var i = 0; i < part.Indices.Length; i++)
            {
                // Same triangles, same winding, pointing at the part's own vertices.
                Assert.Equal(part.Indices[i] + first, whole.Indices[firstIndex + i]);
            }
            first += part.VertexCount;
            firstIndex += part.Indices.Length;
        }
        // A mesh that is not one of the parts gives -1 rather than an exception, and a plain mesh
        // carries no part numbers.
        Assert.Equal(-1, figure.IndexOf(Mesh.Primitive(PrimitiveMesh.Cube)));
        Assert.True(Mesh.Primitive(PrimitiveMesh.Cube).VertexParts.IsEmpty);
    }

    [Fact]
    public void A_figure_refuses_what_it_cannot_draw_and_says_which()
    {
        var arm = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Arm");
        Assert.Contains("1 to", Assert.Throws<ArgumentException>(() => new FigureMesh("Nobody", [])).Message, StringComparison.Ordinal);
        Assert.Contains("'Arm' is given as two parts", Assert.Throws<ArgumentException>(() => new FigureMesh("Twins", [arm, arm])).Message, StringComparison.Ordinal);
        // Three vertices but only two part numbers; the rest of the mesh is valid, so the message
        // can only be about the numbers.
        Assert.Contains("part numbers", Assert.Throws<ArgumentException>(() => new Mesh("Odd", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2], [0, 1])).Message, StringComparison.Ordinal);

        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var figure = new Figure(new FigureMesh("Soldier", [arm]), new Material("Body", Color.White));
        var stranger = new GameObject("Crate").AddComponent<MeshRenderer>();
        stranger.SharedMesh = Mesh.Primitive(PrimitiveMesh.Cube);
        // The crate draws the cube, which is not a part of this figure.
        Assert.Contains("does not draw a part", Assert.Throws<ArgumentException>(() => figure.Join(stranger)).Message, StringComparison.Ordinal);
        var left = new GameObject("Left").AddComponent<MeshRenderer>();
        left.SharedMesh = arm;
        left.Material = figure.Material;
        figure.Join(left);
        var right = new GameObject("Right").AddComponent<MeshRenderer>();
        right.SharedMesh = arm;
        // Right draws the same mesh as Left, and the figure's only part is already taken by Left.
        Assert.Contains("already has a renderer", Assert.Throws<ArgumentException>(() => figure.Join(right)).Message, StringComparison.Ordinal);
        Assert.True(figure.Draws(left, 0));
        // A refused join must leave no trace: part 0 still belongs to Left.
        Assert.False(figure.Draws(right, 0));
    }
}
