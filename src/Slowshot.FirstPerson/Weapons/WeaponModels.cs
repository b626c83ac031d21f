using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// First-person weapon models, each with the arms and hands that hold it: a scoped sniper rifle, an
/// assault rifle and a pistol made in code as one mesh each (the same guns the soldiers carry), and a
/// knife and a grenade built from primitives. Silhouettes are kept readable
/// at a glance: the sniper's long barrel and big scope, the rifle's curved magazine, the pistol's
/// short slide.
/// </summary>
public static class WeaponModels
{
    private static readonly Material _darkMetal = new("Dark Metal", new Color(0.2f, 0.2f, 0.22f));
    private static readonly Material _polymer = new("Polymer", new Color(0.4f, 0.36f, 0.3f));
    private static readonly Material _steel = new("Blade Steel", new Color(0.75f, 0.77f, 0.8f));
    private static readonly Material _sleeve = new("Sleeve", new Color(0.36f, 0.44f, 0.32f));
    private static readonly Material _glove = new("Glove", new Color(0.26f, 0.23f, 0.2f));
    private static readonly Material _olive = new("Grenade Olive", new Color(0.25f, 0.32f, 0.2f));
    private static readonly Material _held = new("Held Gun", Color.White);

    /// <summary>A lighter gunmetal than the soldiers' guns: the view model sits in the shade of the player's own body.</summary>
    private static readonly GunPalette _heldPalette = new(new Color(0.44f, 0.45f, 0.48f), new Color(0.22f, 0.22f, 0.24f), new Color(0.32f, 0.3f, 0.27f), new Color(0.08f, 0.14f, 0.2f));
    private static readonly Dictionary<GunShape, (Mesh Mesh, Vector3 Muzzle)> _heldMeshes = new();

    /// <summary>The pieces of a built model the weapon needs.</summary>
    public readonly record struct Built(GameObject Root, Transform Muzzle, List<MeshRenderer> Renderers);

    public static Built Sniper(Transform parent) =>
        HeldGun(parent, "Sniper Model", GunShape.SniperRifle, _heldPalette, new Vector3(0f, -0.025f, -0.05f));

    public static Built AssaultRifle(Transform parent) =>
        HeldGun(parent, "Assault Rifle Model", GunShape.Rifle, GunPalette.Tan, new Vector3(0f, -0.035f, -0.04f));

    public static Built Pistol(Transform parent) =>
        HeldGun(parent, "Pistol Model", GunShape.Pistol, _heldPalette, new Vector3(0f, -0.01f, -0.01f));

    public static Built Knife(Transform parent)
    {
        var b = new ModelBuilder("Knife Model", parent);
        b.Part("Handle", PrimitiveMesh.Cylinder, new(0f, 0f, 0f), new(0.03f, 0.055f, 0.03f), _polymer, new(80f, 0f, 0f))
            .Part("Guard", PrimitiveMesh.Cube, new(0f, 0f, 0.06f), new(0.07f, 0.015f, 0.012f), _darkMetal)
            .Part("Blade", PrimitiveMesh.Cube, new(0f, 0.005f, 0.15f), new(0.008f, 0.035f, 0.17f), _steel)
            .Part("Blade Tip", PrimitiveMesh.Cube, new(0f, 0.012f, 0.245f), new(0.007f, 0.02f, 0.04f), _steel, new(-25f, 0f, 0f));
        var tip = b.Joint("Tip", new Vector3(0f, 0.01f, 0.26f));
        Arms(b, new Vector3(0f, -0.02f, 0f), null);
        return Finish(b, tip);
    }

    public static Built Grenade(Transform parent)
    {
        var b = new ModelBuilder("Grenade Model", parent);
        b.Part("Body", PrimitiveMesh.Sphere, Vector3.Zero, new(0.065f, 0.08f, 0.065f), _olive)
            .Part("Fuse", PrimitiveMesh.Cylinder, new(0f, 0.05f, 0f), new(0.025f, 0.015f, 0.025f), _darkMetal)
            .Part("Lever", PrimitiveMesh.Cube, new(0.02f, 0.03f, 0f), new(0.012f, 0.06f, 0.02f), _steel, new(0f, 0f, -20f))
            .Part("Pin Ring", PrimitiveMesh.Cylinder, new(-0.03f, 0.06f, 0f), new(0.025f, 0.003f, 0.025f), _steel, new(0f, 0f, 90f));
        var top = b.Joint("Release", new Vector3(0f, 0.08f, 0f));
        Arms(b, new Vector3(0f, -0.04f, 0f), null);
        return Finish(b, top);
    }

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
        var root = new GameObject(name, parent);
        var (mesh, muzzleAt) = HeldMesh(shape, palette, offset);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Material = _held;
        var renderers = new List<MeshRenderer> { renderer };
        var muzzle = new GameObject("Muzzle", root.Transform).Transform;
        muzzle.LocalPosition = muzzleAt;
        return new Built(root, muzzle, renderers);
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
        b.TaperedBox(Vector3.Zero, new Vector2(0.085f, 0.085f), new Vector2(0.07f, 0.07f), length, _sleeve.Color);
        b.Box(new Vector3(0f, (length * 0.5f) - 0.03f, 0f), new Vector3(0.078f, 0.03f, 0.078f), new Color(0.26f, 0.3f, 0.22f));
        b.Pop();
        b.Push(turn * Matrix4x4.CreateTranslation(hand));
        b.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.075f, 0.085f, 0.06f), _glove.Color);
        b.Box(new Vector3(0.03f, 0.03f, 0.03f), new Vector3(0.025f, 0.05f, 0.025f), _glove.Color);
        b.Pop();
    }

    /// <summary>A forearm and glove reaching to the front hand hold and, if given, one to the grip.</summary>
    private static void Arms(ModelBuilder b, Vector3 frontHold, Vector3? gripHold)
    {
        Arm(b, "Left", frontHold, new Vector3(-0.16f, -0.22f, -0.25f));
        if (gripHold is { } grip)
        {
            Arm(b, "Right", grip, new Vector3(0.12f, -0.25f, -0.4f));
        }
    }

    private static void Arm(ModelBuilder b, string side, Vector3 hand, Vector3 elbow)
    {
        var along = hand - elbow;
        var length = along.Length();
        var mid = (hand + elbow) * 0.5f;
        var rotation = Transform.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
        var euler = Mathf.ToEuler(rotation);
        b.Part($"{side} Forearm", PrimitiveMesh.Capsule, mid, new Vector3(0.075f, length * 0.5f, 0.075f), _sleeve, euler)
            .Part($"{side} Hand", PrimitiveMesh.Sphere, hand, new Vector3(0.07f, 0.06f, 0.09f), _glove);
    }

    private static Built Finish(ModelBuilder b, Transform muzzle)
    {
        var renderers = b.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        return new Built(b.Root, muzzle, renderers);
    }
}
