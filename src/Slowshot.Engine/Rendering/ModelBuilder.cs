using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Builds compound models out of primitive parts: each part is a child object with its own renderer,
/// so a rifle, a crate stack or a soldier's body is a small tree the game can move and animate.
/// </summary>
/// <example>
/// <code>
/// var rifle = new ModelBuilder("Rifle", parent)
///     .Part("Stock", PrimitiveMesh.Cube, new(0, 0, -0.3f), new(0.06f, 0.12f, 0.3f), wood)
///     .Part("Barrel", PrimitiveMesh.Cylinder, new(0, 0.02f, 0.35f), new(0.03f, 0.3f, 0.03f), steel, new(90, 0, 0))
///     .Root;
/// </code>
/// </example>
public sealed class ModelBuilder
{
    public ModelBuilder(string name, Transform? parent = null)
    {
        Root = parent is null ? new GameObject(name) : new GameObject(name, parent);
    }

    /// <summary>The model's root object; parts hang under it.</summary>
    public GameObject Root { get; }

    /// <summary>The part added last, for a caller that wants to adjust it.</summary>
    public GameObject? LastPart { get; private set; }

    /// <summary>A single primitive object with a renderer.</summary>
    public static GameObject Primitive(string name, PrimitiveMesh mesh, Material material, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>Adds a part under the root, posed in the root's space (rotation as Euler degrees).</summary>
    public ModelBuilder Part(string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Material material, Vector3 localEuler = default) =>
        PartUnder(Root.Transform, name, mesh, localPosition, localScale, material, localEuler);

    /// <summary>Adds a part under another part (a forearm under an upper arm), posed in that part's space.</summary>
    public ModelBuilder PartUnder(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Material material, Vector3 localEuler = default)
    {
        var part = Primitive(name, mesh, material, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalEulerAngles = localEuler;
        part.Transform.LocalScale = localScale;
        LastPart = part;
        return this;
    }

    /// <summary>Adds an empty joint under the root (or a part) for parts that should turn together.</summary>
    public Transform Joint(string name, Vector3 localPosition, Transform? parent = null)
    {
        var joint = new GameObject(name, parent ?? Root.Transform);
        joint.Transform.LocalPosition = localPosition;
        return joint.Transform;
    }
}
