using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The meshes of a jointed figure's parts (a character's trunk, head, limbs and gun) joined into one mesh
/// whose every vertex carries the number of its part and stays in that part's own space. A renderer draws
/// every figure wearing it in one go, each part at its own bone's pose, instead of one draw per part.
/// Made once per look and shared.
/// </summary>
public sealed class FigureMesh
{
    /// <summary>Most parts one figure may have.</summary>
    public const int MaxParts = 32;

    private readonly Mesh[] _parts;

    /// <summary>Joins <paramref name="parts"/>, in order: part i of the figure is the i-th mesh. Throws when there are none, too many, or one twice.</summary>
    public FigureMesh(string name, IReadOnlyList<Mesh> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count is 0 or > MaxParts)
        {
            throw new ArgumentException($"Figure '{name}' has {parts.Count} parts; a figure has 1 to {MaxParts}.", nameof(parts));
        }
        _parts = new Mesh[parts.Count];
        var vertexCount = 0;
        var indexCount = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p] ?? throw new ArgumentException($"Figure '{name}': part {p} is missing.", nameof(parts));
            if (Array.IndexOf(_parts, part, 0, p) >= 0)
            {
                throw new ArgumentException($"Figure '{name}': the mesh '{part.Name}' is given as two parts.", nameof(parts));
            }
            _parts[p] = part;
            vertexCount += part.VertexCount;
            indexCount += part.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var numbers = new byte[vertexCount];
        var indices = new int[indexCount];
        var v = 0;
        var k = 0;
        for (var p = 0; p < _parts.Length; p++)
        {
            var part = _parts[p];
            part.Vertices.CopyTo(vertices.AsSpan(v));
            part.Normals.CopyTo(normals.AsSpan(v));
            part.Colors.CopyTo(colors.AsSpan(v));
            numbers.AsSpan(v, part.VertexCount).Fill((byte)p);
            var partIndices = part.Indices;
            for (var i = 0; i < partIndices.Length; i++)
            {
                indices[k++] = partIndices[i] + v;
            }
            v += part.VertexCount;
        }
        Whole = new Mesh(name, vertices, normals, colors, indices, numbers);
    }

    /// <summary>Every part's triangles in one mesh, each vertex numbered with its part (<see cref="Mesh.VertexParts"/>).</summary>
    public Mesh Whole { get; }

    public int PartCount => _parts.Length;

    /// <summary>The mesh of part <paramref name="index"/>, as given.</summary>
    public Mesh Part(int index) => _parts[index];

    /// <summary>The number of the part drawn with <paramref name="mesh"/>, or -1 when it is not one of the figure's.</summary>
    public int IndexOf(Mesh mesh) => Array.IndexOf(_parts, mesh);
}

/// <summary>
/// One figure in the world (a character): the renderers of its parts, each drawing one part of a
/// <see cref="FigureMesh"/> at its own object's pose. The renderer may draw all of them in one go, with
/// every part where its renderer is; a part whose renderer is switched off, or was given another mesh or
/// material, is left out of that and drawn (or not) on its own, exactly as without the figure.
/// </summary>
public sealed class Figure
{
    private readonly MeshRenderer?[] _parts;

    public Figure(FigureMesh mesh, Material material)
    {
        Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        Material = material ?? throw new ArgumentNullException(nameof(material));
        _parts = new MeshRenderer?[mesh.PartCount];
    }

    public FigureMesh Mesh { get; }

    /// <summary>The material the figure is drawn with: a part's renderer with another one is drawn on its own.</summary>
    public Material Material { get; }

    /// <summary>Scratch for a renderer: the last pass that gathered this figure, so it is gathered once a pass.</summary>
    public int GatheredInPass { get; set; }

    /// <summary>The renderer of part <paramref name="index"/>, or null when none was joined.</summary>
    public MeshRenderer? Part(int index) => _parts[index];

    /// <summary>
    /// True when <paramref name="renderer"/> is drawn as part <paramref name="index"/> of this figure now: joined,
    /// enabled on an active object, still with its part's mesh and the figure's material.
    /// </summary>
    public bool Draws(MeshRenderer renderer, int index) =>
        ReferenceEquals(_parts[index], renderer) && renderer.IsListed && ReferenceEquals(renderer.SharedMesh, Mesh.Part(index)) && ReferenceEquals(renderer.Material, Material);

    /// <summary>Makes <paramref name="renderer"/>, which draws one of the figure's part meshes, that part of this figure.</summary>
    public void Join(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var index = renderer.SharedMesh is { } mesh ? Mesh.IndexOf(mesh) : -1;
        if (index < 0)
        {
            throw new ArgumentException($"The renderer on '{renderer.GameObject.Name}' does not draw a part of the figure '{Mesh.Whole.Name}'.", nameof(renderer));
        }
        if (_parts[index] is not null)
        {
            throw new ArgumentException($"Part {index} of the figure '{Mesh.Whole.Name}' already has a renderer.", nameof(renderer));
        }
        _parts[index] = renderer;
        renderer.Figure = this;
        renderer.FigurePart = index;
    }
}
