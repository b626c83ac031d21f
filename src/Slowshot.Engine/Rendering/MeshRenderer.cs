using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The built-in shapes, each centred on its object's origin: a 1 m cube; a sphere 1 m across; a capsule
/// and a cylinder 2 m tall and 1 m across along y; a 10 m x 10 m plane facing +y; a 1 m quad facing -z.
/// </summary>
public enum PrimitiveMesh
{
    Cube = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
    Quad = 5,
}

/// <summary>Sizes of the built-in shapes, for culling.</summary>
public static class PrimitiveMeshes
{
    /// <summary>How many primitive kinds there are (the values are 0 to Count-1).</summary>
    public const int Count = 6;

    /// <summary>Radius of the sphere around the shape at scale 1.</summary>
    public static float BoundingRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => 0.8660254f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Cylinder => 1.118034f,
        PrimitiveMesh.Plane => 7.0710678f,
        PrimitiveMesh.Quad => 0.7071068f,
        _ => 1f,
    };
}

/// <summary>
/// Draws a mesh with a material at its object's pose: a built-in shape, or a generated mesh set in
/// <see cref="SharedMesh"/>. Renderers sharing a mesh and a material are drawn together in one batch.
/// </summary>
public sealed class MeshRenderer : Component, IRegistrySlot
{
    private static Material? _defaultMaterial;
    private int _registryIndex = -1;

    /// <summary>The built-in shape drawn while <see cref="SharedMesh"/> is not set.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>A generated mesh (a character's part, a gun, merged level geometry) drawn instead of the built-in shape.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>What is drawn: <see cref="SharedMesh"/>, else the built-in shape's mesh.</summary>
    public Mesh DrawnMesh => SharedMesh ?? Engine.Mesh.Primitive(Mesh);

    /// <summary>The figure this renderer draws a part of (see <see cref="Engine.Figure.Join"/>), or null.</summary>
    public Figure? Figure { get; internal set; }

    /// <summary>Which part of <see cref="Figure"/> this renderer draws.</summary>
    public int FigurePart { get; internal set; } = -1;

    /// <summary>True while the renderer is in its world's render list: enabled, on an active object.</summary>
    public bool IsListed => _registryIndex >= 0;

    /// <summary>The material drawn with; a shared plain grey one until set.</summary>
    public Material Material
    {
        get => field ??= DefaultMaterial;
        set => field = value ?? DefaultMaterial;
    }

    int IRegistrySlot.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>The grey every renderer starts with.</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material("Default", new Color(0.8f, 0.8f, 0.8f));

    /// <summary>The world-space sphere around the drawn shape.</summary>
    public (Vector3 Center, float Radius) GetWorldBounds()
    {
        var s = Transform.LossyScale;
        var largest = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (SharedMesh is { } mesh)
        {
            return (Transform.TransformPoint(mesh.BoundsCenter), mesh.BoundsRadius * largest);
        }
        return (Transform.Position, PrimitiveMeshes.BoundingRadius(Mesh) * largest);
    }

    /// <summary>True if a camera looking through this frustum can see the shape.</summary>
    public bool IsVisibleFrom(in Frustum frustum)
    {
        var (center, radius) = GetWorldBounds();
        return frustum.Intersects(center, radius);
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);

    internal override void ReserveRoomForPooledCopy() => RenderWorld.Of(GameObject.World).ReserveRenderer();
}
