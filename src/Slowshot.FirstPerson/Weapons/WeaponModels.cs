using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// First-person weapon models, each with the arms and hands that hold it: a scoped sniper rifle, an
/// assault rifle and a pistol (the same guns the soldiers carry), a knife and a grenade, each made in
/// code as one mesh with its arms. Silhouettes are kept readable
/// at a glance: the sniper's long barrel and big scope, the rifle's curved magazine, the pistol's
/// short slide.
/// </summary>
public static class WeaponModels
{
    private static readonly Color _darkMetal = new Color(0.2f, 0.2f, 0.22f);
    private static readonly Color _polymer = new Color(0.4f, 0.36f, 0.3f);
    private static readonly Color _steel = new Color(0.75f, 0.77f, 0.8f);
    private static readonly Color _sleeve = new Color(0.36f, 0.44f, 0.32f);
    private static readonly Color _glove = new Color(0.26f, 0.23f, 0.2f);
    private static readonly Color _olive = new Color(0.25f, 0.32f, 0.2f);
    private static readonly Material _held = new("Held Gun", Color.White);

    /// <summary>A lighter gunmetal than the soldiers' guns: the view model sits in the shade of the player's own body.</summary>
    private static readonly GunPalette _heldPalette = new(new Color(0.44f, 0.45f, 0.48f), new Color(0.22f, 0.22f, 0.24f), new Color(0.32f, 0.3f, 0.27f), new Color(0.08f, 0.14f, 0.2f));
    private static readonly Dictionary<GunShape, (Mesh Mesh, Vector3 Muzzle)> _heldMeshes = new();
    private static readonly Dictionary<string, Mesh> _heldTools = new();

    /// <summary>The pieces of a built model the weapon needs.</summary>
    public readonly record struct Built(GameObject Root, Transform Muzzle, List<MeshRenderer> Renderers);

    public static Built Sniper(Transform parent) =>
        HeldGun(parent, "Sniper Model", GunShape.SniperRifle, _heldPalette, new Vector3(0f, -0.025f, -0.05f));

    public static Built AssaultRifle(Transform parent) =>
        HeldGun(parent, "Assault Rifle Model", GunShape.Rifle, GunPalette.Tan, new Vector3(0f, -0.035f, -0.04f));

    public static Built Pistol(Transform parent) =>
        HeldGun(parent, "Pistol Model", GunShape.Pistol, _heldPalette, new Vector3(0f, -0.01f, -0.01f));

    public static Built Knife(Transform parent) =>
        Held(parent, "Knife Model", "Tip", new Vector3(0f, 0.01f, 0.26f), "Held knife", static b =>
        {
            // A ribbed grip, a cross guard, and a blade that narrows to a clipped point.
            b.Push(new Vector3(0f, 0f, 0f), new Vector3(80f, 0f, 0f));
            b.TaperedCylinder(Vector3.Zero, 0.016f, 0.014f, 0.11f, 8, _polymer);
            for (var i = 0; i < 3; i++)
            {
                b.Cylinder(new Vector3(0f, -0.03f + (i * 0.03f), 0f), 0.017f, 0.008f, 8, _darkMetal);
            }
            b.Pop();
            b.Box(new Vector3(0f, 0f, 0.06f), new Vector3(0.07f, 0.015f, 0.012f), _darkMetal);
            b.TaperedBox(new Vector3(0f, 0.005f, 0.15f), new Vector2(0.008f, 0.17f), new Vector2(0.003f, 0.17f), 0.035f, _steel);
            b.Push(new Vector3(0f, 0.012f, 0.245f), new Vector3(-25f, 0f, 0f));
            b.TaperedBox(Vector3.Zero, new Vector2(0.007f, 0.04f), new Vector2(0.002f, 0.03f), 0.02f, _steel);
            b.Pop();
            HeldArm(b, new Vector3(0f, -0.02f, 0f), new Vector3(-0.16f, -0.22f, -0.25f));
        });

    public static Built Grenade(Transform parent) =>
        Held(parent, "Grenade Model", "Release", new Vector3(0f, 0.08f, 0f), "Held grenade", static b =>
        {
            // A segmented olive body, the fuse on top, its lever down the side and the pin's ring.
            b.Push(Vector3.Zero, default, new Vector3(1f, 1.2f, 1f));
            b.Sphere(Vector3.Zero, 0.033f, 8, 10, _olive);
            b.Pop();
            for (var i = -1; i <= 1; i++)
            {
                b.Cylinder(new Vector3(0f, i * 0.018f, 0f), 0.034f - (MathF.Abs(i) * 0.004f), 0.004f, 10, new Color(0.2f, 0.26f, 0.16f));
            }
            b.Cylinder(new Vector3(0f, 0.048f, 0f), 0.012f, 0.018f, 8, _darkMetal);
            b.Push(new Vector3(0.02f, 0.03f, 0f), new Vector3(0f, 0f, -20f));
            b.Box(Vector3.Zero, new Vector3(0.012f, 0.06f, 0.02f), _steel);
            b.Pop();
            b.Push(new Vector3(-0.03f, 0.06f, 0f), new Vector3(0f, 0f, 90f));
            b.TaperedCylinder(Vector3.Zero, 0.012f, 0.012f, 0.004f, 10, _steel);
            b.Pop();
            HeldArm(b, new Vector3(0f, -0.04f, 0f), new Vector3(-0.16f, -0.22f, -0.25f));
        });

    /// <summary>Puts an object tree on a layer, the weapon camera's layer for view models.</summary>
    public static void SetLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i).GameObject, layer);
        }
    }

    /// <summary>
    /// A gun made in code with the forearms and gloves that hold it, one mesh for the lot (shared by
    /// every copy of the model). <paramref name="offset"/> puts the
    /// gun where the weapon's pose expects its receiver.
    /// </summary>
    private static Built HeldGun(Transform parent, string name, GunShape shape, GunPalette palette, Vector3 offset)
    {
        var (mesh, muzzleAt) = HeldMesh(shape, palette, offset);
        return Held(parent, name, "Muzzle", muzzleAt, mesh);
    }

    /// <summary>A held tool (a knife, a grenade) as one mesh with its arm, made once by <paramref name="write"/>.</summary>
    private static Built Held(Transform parent, string name, string pointName, Vector3 point, string meshName, Action<MeshBuilder> write)
    {
        Mesh mesh;
        lock (_heldTools)
        {
            if (!_heldTools.TryGetValue(meshName, out mesh!))
            {
                var b = new MeshBuilder();
                write(b);
                mesh = b.Build(meshName);
                _heldTools.Add(meshName, mesh);
            }
        }
        return Held(parent, name, pointName, point, mesh);
    }

    private static Built Held(Transform parent, string name, string pointName, Vector3 point, Mesh mesh)
    {
        var root = new GameObject(name, parent);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Material = _held;
        var marker = new GameObject(pointName, root.Transform).Transform;
        marker.LocalPosition = point;
        return new Built(root, marker, new List<MeshRenderer> { renderer });
    }

    private static (Mesh Mesh, Vector3 Muzzle) HeldMesh(GunShape shape, GunPalette palette, Vector3 offset)
    {
        lock (_heldMeshes)
        {
            if (!_heldMeshes.TryGetValue(shape, out var made))
            {
                var b = new MeshBuilder();
                b.Push(offset);
                var (muzzle, front, grip, _) = GunMeshes.Write(b, shape, palette);
                b.Pop();
                if (shape == GunShape.Pistol)
                {
                    HeldArm(b, grip + offset + new Vector3(-0.015f, -0.01f, 0.005f), new Vector3(-0.12f, -0.22f, -0.3f));
                    HeldArm(b, grip + offset, new Vector3(0.1f, -0.24f, -0.36f));
                }
                else
                {
                    HeldArm(b, front + offset + new Vector3(0f, -0.03f, 0f), new Vector3(-0.16f, -0.22f, -0.25f));
                    HeldArm(b, grip + offset, new Vector3(0.12f, -0.25f, -0.4f));
                }
                made = (b.Build($"Held {shape}"), muzzle + offset);
                _heldMeshes.Add(shape, made);
            }
            return made;
        }
    }

    /// <summary>A sleeved forearm from the elbow to a gloved hand round a hold point.</summary>
    private static void HeldArm(MeshBuilder b, Vector3 hand, Vector3 elbow)
    {
        var along = hand - elbow;
        var length = along.Length();
        var turn = Matrix4x4.CreateFromQuaternion(Transform.FromToRotation(Vector3.UnitY, Vector3.Normalize(along)));
        b.Push(turn * Matrix4x4.CreateTranslation((hand + elbow) * 0.5f));
        b.TaperedBox(Vector3.Zero, new Vector2(0.085f, 0.085f), new Vector2(0.07f, 0.07f), length, _sleeve);
        b.Box(new Vector3(0f, (length * 0.5f) - 0.03f, 0f), new Vector3(0.078f, 0.03f, 0.078f), new Color(0.26f, 0.3f, 0.22f));
        b.Pop();
        b.Push(turn * Matrix4x4.CreateTranslation(hand));
        b.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.075f, 0.085f, 0.06f), _glove);
        b.Box(new Vector3(0.03f, 0.03f, 0.03f), new Vector3(0.025f, 0.05f, 0.025f), _glove);
        b.Pop();
    }
}
