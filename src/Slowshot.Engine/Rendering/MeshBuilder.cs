using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Builds a <see cref="Mesh"/> out of simple solids — boxes, tapered boxes, cylinders and cones,
/// spheres, capsules, planes — each with its own vertex colour, placed by a stack of transforms, and
/// out of other meshes merged in. Every triangle is turned to face the way its normals point, so a
/// mirrored transform still gives a mesh that shows its outside.
/// </summary>
/// <example>
/// A soldier's forearm: a tapered sleeve, a hand and a cuff, drawn as one mesh under the elbow bone.
/// <code>
/// var forearm = new MeshBuilder()
///     .TaperedBox(new(0, -0.13f, 0), new(0.09f, 0.09f), new(0.11f, 0.11f), 0.26f, sleeve)
///     .Push(new Vector3(0, -0.28f, 0), new Vector3(0, 0, 10))
///     .Box(Vector3.Zero, new(0.08f, 0.09f, 0.04f), skin)
///     .Pop()
///     .Cylinder(new(0, -0.25f, 0), 0.05f, 0.03f, color: cuff)
///     .Build("Forearm");
/// elbow.GameObject.AddComponent&lt;MeshRenderer&gt;().SharedMesh = forearm;
/// </code>
/// </example>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Stack<(Matrix4x4 Pose, Matrix4x4 Normal)> _saved = new();
    private Matrix4x4 _pose = Matrix4x4.Identity;
    private Matrix4x4 _normalPose = Matrix4x4.Identity;

    /// <summary>The colour of shapes added without one; white to start with.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>The transform every shape added next is placed by (row-vector, like <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 Pose => _pose;

    /// <summary>Sets the colour of shapes added without one.</summary>
    public MeshBuilder WithColor(Color color)
    {
        Color = color;
        return this;
    }

    /// <summary>Places what follows by <paramref name="local"/> inside the current placement, until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        _saved.Push((_pose, _normalPose));
        _pose = local * _pose;
        _normalPose = NormalMatrix(_pose);
        return this;
    }

    /// <summary>Places what follows at a position, turned by Euler degrees (as <see cref="Transform.LocalEulerAngles"/>) and scaled.</summary>
    public MeshBuilder Push(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position));

    /// <summary>Goes back to the placement before the last <see cref="Push(Matrix4x4)"/>.</summary>
    public MeshBuilder Pop()
    {
        if (!_saved.TryPop(out var saved))
        {
            throw new InvalidOperationException("MeshBuilder.Pop without a matching Push.");
        }
        (_pose, _normalPose) = saved;
        return this;
    }

    /// <summary>A box centred on <paramref name="center"/>, flat-shaded.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color? color = null) =>
        TaperedBox(center, new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color);

    /// <summary>
    /// A box standing along y whose bottom and top faces differ in size (x by z), centred on
    /// <paramref name="center"/>; <paramref name="topShift"/> slides the top face in x and z (a leaning torso).
    /// </summary>
    public MeshBuilder TaperedBox(Vector3 center, Vector2 bottomSize, Vector2 topSize, float height, Color? color = null, Vector2 topShift = default)
    {
        var c = color ?? Color;
        var h = height * 0.5f;
        var b = bottomSize * 0.5f;
        var t = topSize * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        // Bottom ring then top ring, each -x-z, +x-z, +x+z, -x+z.
        p[0] = center + new Vector3(-b.X, -h, -b.Y);
        p[1] = center + new Vector3(b.X, -h, -b.Y);
        p[2] = center + new Vector3(b.X, -h, b.Y);
        p[3] = center + new Vector3(-b.X, -h, b.Y);
        var shift = new Vector3(topShift.X, 0f, topShift.Y);
        p[4] = center + shift + new Vector3(-t.X, h, -t.Y);
        p[5] = center + shift + new Vector3(t.X, h, -t.Y);
        p[6] = center + shift + new Vector3(t.X, h, t.Y);
        p[7] = center + shift + new Vector3(-t.X, h, t.Y);
        var inside = center + (shift * 0.5f);
        Face(p[0], p[1], p[2], p[3], c, inside); // bottom
        Face(p[4], p[5], p[6], p[7], c, inside); // top
        Face(p[0], p[1], p[5], p[4], c, inside); // -z
        Face(p[1], p[2], p[6], p[5], c, inside); // +x
        Face(p[2], p[3], p[7], p[6], c, inside); // +z
        Face(p[3], p[0], p[4], p[7], c, inside); // -x
        return this;
    }

    /// <summary>A cylinder standing along y, centred on <paramref name="center"/>, capped at both ends.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments = 12, Color? color = null) =>
        TaperedCylinder(center, radius, radius, height, segments, color);

    /// <summary>A cylinder along y whose ends differ in radius (a cone when one is 0), centred on <paramref name="center"/>.</summary>
    public MeshBuilder TaperedCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 12, Color? color = null)
    {
        var c = color ?? Color;
        segments = Math.Max(segments, 3);
        var h = height * 0.5f;
        var bottom = center - new Vector3(0f, h, 0f);
        var top = center + new Vector3(0f, h, 0f);
        // The side's normal leans out of the slope.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var first = _vertices.Count;
        for (var s = 0; s <= segments; s++)
        {
            var angle = MathF.Tau * s / segments;
            var around = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var normal = Vector3.Normalize(around + new Vector3(0f, slope, 0f));
            AddVertex(bottom + (around * bottomRadius), normal, c);
            AddVertex(top + (around * topRadius), normal, c);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = first + (s * 2);
            AddTriangle(a, a + 1, a + 2);
            AddTriangle(a + 2, a + 1, a + 3);
        }
        if (bottomRadius > 0f)
        {
            Disc(bottom, bottomRadius, -Vector3.UnitY, segments, c);
        }
        if (topRadius > 0f)
        {
            Disc(top, topRadius, Vector3.UnitY, segments, c);
        }
        return this;
    }

    /// <summary>A smooth sphere centred on <paramref name="center"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings = 8, int segments = 12, Color? color = null) =>
        Capsule(center, radius, 2f * radius, rings, segments, color);

    /// <summary>A capsule standing along y, <paramref name="height"/> tall end to end (at least two radii), centred on <paramref name="center"/>.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, int rings = 8, int segments = 12, Color? color = null)
    {
        var c = color ?? Color;
        rings = Math.Max(2, rings + (rings % 2));
        segments = Math.Max(segments, 3);
        var half = rings / 2;
        var stretch = MathF.Max(0f, (height * 0.5f) - radius);
        // Rows of the top half (0..half) and the bottom half (half..rings); the equator is doubled when stretched.
        var rows = stretch > 0f ? rings + 2 : rings + 1;
        var columns = segments + 1;
        var first = _vertices.Count;
        for (var row = 0; row < rows; row++)
        {
            var ring = stretch > 0f && row > half ? row - 1 : row;
            var theta = MathF.PI * ring / rings;
            var y = MathF.Cos(theta);
            var r = MathF.Sin(theta);
            var shift = stretch > 0f ? (row <= half ? stretch : -stretch) : 0f;
            for (var col = 0; col < columns; col++)
            {
                var phi = MathF.Tau * col / segments;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                AddVertex(center + (n * radius) + new Vector3(0f, shift, 0f), n, c);
            }
        }
        for (var row = 0; row < rows - 1; row++)
        {
            for (var col = 0; col < segments; col++)
            {
                var a = first + (row * columns) + col;
                var b = a + columns;
                AddTriangle(a, b, a + 1);
                AddTriangle(a + 1, b, b + 1);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle facing +y (x by z), centred on <paramref name="center"/>.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color? color = null)
    {
        var h = size * 0.5f;
        Face(
            center + new Vector3(-h.X, 0f, -h.Y),
            center + new Vector3(h.X, 0f, -h.Y),
            center + new Vector3(h.X, 0f, h.Y),
            center + new Vector3(-h.X, 0f, h.Y),
            color ?? Color,
            center - Vector3.UnitY);
        return this;
    }

    /// <summary>Merges another mesh in, placed by <paramref name="transform"/> inside the current placement, its colours times <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (transform is { } local)
        {
            Push(local);
        }
        var first = _vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var tintColor = tint ?? Color.White;
        for (var i = 0; i < vertices.Length; i++)
        {
            AddVertex(vertices[i], normals[i], colors[i] * tintColor);
        }
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
        if (transform is not null)
        {
            Pop();
        }
        return this;
    }

    /// <summary>Adds one vertex, placed by the current placement; returns its index for <see cref="AddTriangle"/>.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color? color = null)
    {
        var n = Vector3.TransformNormal(normal, _normalPose);
        var length = n.Length();
        n = length > 1e-8f && float.IsFinite(length) ? n / length : SafeNormal(normal);
        _vertices.Add(Vector3.Transform(position, _pose));
        _normals.Add(n);
        _colors.Add(color ?? Color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of three vertices made by <see cref="AddVertex"/>, turned to face the way their normals point.</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        var count = _vertices.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle {a}, {b}, {c} names a vertex that was not added (there are {count}).");
        }
        var pa = _vertices[a];
        var facing = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        var normals = _normals[a] + _normals[b] + _normals[c];
        // Clockwise from the front in this left-handed space: the cross product points out of the face.
        if (Vector3.Dot(facing, normals) < 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        return this;
    }

    /// <summary>Empties the builder for the next mesh; the colour and placement stay.</summary>
    public MeshBuilder Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        return this;
    }

    /// <summary>The mesh of everything added so far (the builder keeps its contents).</summary>
    public Mesh Build(string name)
    {
        if (_indices.Count == 0)
        {
            throw new InvalidOperationException($"Mesh '{name}' has nothing in it: add a shape before building.");
        }
        return new Mesh(name, _vertices.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
    }

    /// <summary>The geometry of a built-in shape, at the sizes <see cref="PrimitiveMesh"/> gives.</summary>
    internal static Mesh BuildPrimitive(PrimitiveMesh kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PrimitiveMesh.Cube:
                b.Box(Vector3.Zero, Vector3.One);
                break;
            case PrimitiveMesh.Sphere:
                b.Sphere(Vector3.Zero, 0.5f, 16, 24);
                break;
            case PrimitiveMesh.Capsule:
                b.Capsule(Vector3.Zero, 0.5f, 2f, 16, 24);
                break;
            case PrimitiveMesh.Cylinder:
                b.Cylinder(Vector3.Zero, 0.5f, 2f, 24);
                break;
            case PrimitiveMesh.Plane:
                b.Plane(Vector3.Zero, new Vector2(10f, 10f));
                break;
            case PrimitiveMesh.Quad:
                b.Face(new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), Color.White, Vector3.UnitZ);
                break;
        }
        return b.Build(kind.ToString());
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 pose) =>
        Matrix4x4.Invert(pose, out var inverse) ? Matrix4x4.Transpose(inverse) : pose;

    private static Vector3 SafeNormal(Vector3 n)
    {
        var length = n.Length();
        return length > 1e-8f && float.IsFinite(length) ? n / length : Vector3.UnitY;
    }

    /// <summary>A flat four-cornered face (corners in order around it) whose normal points away from <paramref name="inside"/>.</summary>
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(c - a, d - b);
        var length = n.Length();
        if (length < 1e-10f)
        {
            // A face squeezed to a line or a point (a box tapered to an edge) shows nothing.
            return;
        }
        n /= length;
        if (Vector3.Dot(n, ((a + b + c + d) * 0.25f) - inside) < 0f)
        {
            n = -n;
        }
        var first = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first, first + 2, first + 3);
    }

    private void Disc(Vector3 middle, float radius, Vector3 normal, int segments, Color color)
    {
        var center = AddVertex(middle, normal, color);
        for (var s = 0; s <= segments; s++)
        {
            var angle = MathF.Tau * s / segments;
            AddVertex(middle + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius), normal, color);
        }
        for (var s = 0; s < segments; s++)
        {
            AddTriangle(center, center + 1 + s, center + 2 + s);
        }
    }
}
