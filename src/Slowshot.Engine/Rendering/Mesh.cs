using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// A triangle mesh in an object's own space: positions, unit normals, a colour per vertex and three
/// indices per triangle, wound clockwise seen from the side the surface faces. The built-in shapes,
/// characters and guns made in code and merged level geometry are all meshes, so the renderer culls,
/// batches and instances them on one path. A mesh never changes once made (the renderer uploads it once);
/// build a new one with <see cref="MeshBuilder"/> to change a shape.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may hold (the renderer's indices are 16-bit).</summary>
    public const int MaxVertices = 65535;

    private static readonly Mesh?[] _primitives = new Mesh?[PrimitiveMeshes.Count];
    private static readonly Lock _primitiveLock = new();
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;
    private readonly int[] _indices;
    private readonly byte[] _parts;

    /// <summary>
    /// Makes a mesh from its arrays, which it keeps (do not change them afterwards). Throws with a
    /// message naming the mesh when the arrays do not describe a drawable mesh. <paramref name="parts"/>,
    /// when given, numbers each vertex's part (see <see cref="FigureMesh"/>).
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices, byte[]? parts = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        Name = string.IsNullOrEmpty(name) ? "Mesh" : name;
        Validate(Name, vertices, normals, colors, indices);
        if (parts is not null && parts.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices but {parts.Length} part numbers; each vertex needs one.");
        }
        _parts = parts ?? [];
        _vertices = vertices;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        (BoundsMin, BoundsMax) = Box(vertices);
        BoundsCenter = (BoundsMin + BoundsMax) * 0.5f;
        var radius2 = 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            radius2 = MathF.Max(radius2, Vector3.DistanceSquared(vertices[i], BoundsCenter));
        }
        BoundsRadius = MathF.Sqrt(radius2);
        HasVertexColors = Array.Exists(colors, static c => c != Color.White);
    }

    public string Name { get; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>One colour per vertex; the material's colour multiplies it. White where a builder set none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Three per triangle, clockwise seen from the front.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The part each vertex belongs to, in a mesh made of a figure's parts; empty in any other mesh.</summary>
    public ReadOnlySpan<byte> VertexParts => _parts;

    /// <summary>False when every vertex is white, so the material's colour alone decides the look.</summary>
    public bool HasVertexColors { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>The centre of the bounding box, in the mesh's space.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>The radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; }

    /// <summary>The shared mesh of a built-in shape (see <see cref="PrimitiveMesh"/> for sizes).</summary>
    public static Mesh Primitive(PrimitiveMesh kind)
    {
        var index = (int)kind;
        if (index < 0 || index >= PrimitiveMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), $"{kind} is not a built-in shape.");
        }
        if (_primitives[index] is { } made)
        {
            return made;
        }
        lock (_primitiveLock)
        {
            return _primitives[index] ??= MeshBuilder.BuildPrimitive(kind);
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static void Validate(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            throw new ArgumentException($"Mesh '{name}' has no triangles.");
        }
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; one mesh holds at most {MaxVertices}. Split it into several meshes.");
        }
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices but {normals.Length} normals and {colors.Length} colours; each vertex needs one of each.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a whole number of triangles.");
        }
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} points at vertex {indices[i]}, but there are {vertices.Length}.");
            }
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var n = normals[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z))
            {
                throw new ArgumentException($"Mesh '{name}': vertex {i} has a position or normal that is not a finite number.");
            }
        }
    }

    private static (Vector3 Min, Vector3 Max) Box(Vector3[] vertices)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return (min, max);
    }
}
