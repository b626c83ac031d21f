using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// First-person weapon models built from primitives, each with the arms and hands that hold it: a
/// scoped sniper rifle, an assault rifle, a pistol, a knife and a grenade. Silhouettes are kept readable
/// at a glance: the sniper's long barrel and big scope, the rifle's curved magazine, the pistol's
/// short slide.
/// </summary>
public static class WeaponModels
{
    private static readonly Material _gunMetal = new("Gun Metal", new Color(0.34f, 0.36f, 0.4f));
    private static readonly Material _darkMetal = new("Dark Metal", new Color(0.2f, 0.2f, 0.22f));
    private static readonly Material _polymer = new("Polymer", new Color(0.4f, 0.36f, 0.3f));
    private static readonly Material _wood = new("Stock Wood", new Color(0.55f, 0.36f, 0.2f));
    private static readonly Material _steel = new("Blade Steel", new Color(0.75f, 0.77f, 0.8f));
    private static readonly Material _lens = new("Scope Lens", new Color(0.2f, 0.45f, 0.6f), MaterialLook.Glow);
    private static readonly Material _sleeve = new("Sleeve", new Color(0.36f, 0.44f, 0.32f));
    private static readonly Material _glove = new("Glove", new Color(0.26f, 0.23f, 0.2f));
    private static readonly Material _olive = new("Grenade Olive", new Color(0.25f, 0.32f, 0.2f));

    /// <summary>The pieces of a built model the weapon needs.</summary>
    public readonly record struct Built(GameObject Root, Transform Muzzle, List<MeshRenderer> Renderers);

    public static Built Sniper(Transform parent)
    {
        var b = new ModelBuilder("Sniper Model", parent);
        b.Part("Receiver", PrimitiveMesh.Cube, new(0f, 0f, 0.05f), new(0.055f, 0.07f, 0.32f), _gunMetal)
            .Part("Barrel", PrimitiveMesh.Cylinder, new(0f, 0.01f, 0.52f), new(0.022f, 0.33f, 0.022f), _darkMetal, new(90f, 0f, 0f))
            .Part("Muzzle Brake", PrimitiveMesh.Cube, new(0f, 0.01f, 0.86f), new(0.04f, 0.035f, 0.06f), _darkMetal)
            .Part("Stock", PrimitiveMesh.Cube, new(0f, -0.03f, -0.28f), new(0.05f, 0.11f, 0.3f), _wood, new(-6f, 0f, 0f))
            .Part("Cheek Rest", PrimitiveMesh.Cube, new(0f, 0.035f, -0.22f), new(0.045f, 0.03f, 0.16f), _wood)
            .Part("Grip", PrimitiveMesh.Cube, new(0f, -0.08f, -0.04f), new(0.04f, 0.1f, 0.05f), _polymer, new(-20f, 0f, 0f))
            .Part("Magazine", PrimitiveMesh.Cube, new(0f, -0.07f, 0.08f), new(0.04f, 0.07f, 0.08f), _darkMetal)
            .Part("Scope Tube", PrimitiveMesh.Cylinder, new(0f, 0.085f, 0.06f), new(0.045f, 0.16f, 0.045f), _darkMetal, new(90f, 0f, 0f))
            .Part("Scope Bell", PrimitiveMesh.Cylinder, new(0f, 0.085f, 0.23f), new(0.065f, 0.03f, 0.065f), _darkMetal, new(90f, 0f, 0f))
            .Part("Scope Lens", PrimitiveMesh.Sphere, new(0f, 0.085f, 0.26f), new(0.05f, 0.05f, 0.01f), _lens)
            .Part("Scope Mount", PrimitiveMesh.Cube, new(0f, 0.05f, 0.06f), new(0.03f, 0.03f, 0.12f), _gunMetal)
            .Part("Bolt Handle", PrimitiveMesh.Sphere, new(0.05f, 0.02f, -0.02f), new(0.025f, 0.025f, 0.025f), _steel);
        var muzzle = b.Joint("Muzzle", new Vector3(0f, 0.01f, 0.9f));
        Arms(b, new Vector3(0f, -0.05f, 0.3f), new Vector3(0f, -0.08f, -0.04f));
        return Finish(b, muzzle);
    }

    public static Built AssaultRifle(Transform parent)
    {
        var b = new ModelBuilder("Assault Rifle Model", parent);
        b.Part("Receiver", PrimitiveMesh.Cube, new(0f, 0f, 0f), new(0.06f, 0.09f, 0.34f), _gunMetal)
            .Part("Handguard", PrimitiveMesh.Cube, new(0f, 0f, 0.27f), new(0.065f, 0.07f, 0.22f), _polymer)
            .Part("Barrel", PrimitiveMesh.Cylinder, new(0f, 0.01f, 0.47f), new(0.018f, 0.1f, 0.018f), _darkMetal, new(90f, 0f, 0f))
            .Part("Front Sight", PrimitiveMesh.Cube, new(0f, 0.055f, 0.34f), new(0.01f, 0.04f, 0.01f), _darkMetal)
            .Part("Carry Handle", PrimitiveMesh.Cube, new(0f, 0.07f, -0.02f), new(0.025f, 0.03f, 0.16f), _darkMetal)
            .Part("Magazine", PrimitiveMesh.Cube, new(0f, -0.11f, 0.07f), new(0.04f, 0.15f, 0.07f), _darkMetal, new(18f, 0f, 0f))
            .Part("Grip", PrimitiveMesh.Cube, new(0f, -0.09f, -0.1f), new(0.04f, 0.1f, 0.05f), _polymer, new(-18f, 0f, 0f))
            .Part("Stock", PrimitiveMesh.Cube, new(0f, -0.02f, -0.32f), new(0.05f, 0.1f, 0.24f), _polymer);
        var muzzle = b.Joint("Muzzle", new Vector3(0f, 0.01f, 0.58f));
        Arms(b, new Vector3(0f, -0.05f, 0.27f), new Vector3(0f, -0.09f, -0.1f));
        return Finish(b, muzzle);
    }

    public static Built Pistol(Transform parent)
    {
        var b = new ModelBuilder("Pistol Model", parent);
        b.Part("Slide", PrimitiveMesh.Cube, new(0f, 0.03f, 0.04f), new(0.035f, 0.04f, 0.19f), _gunMetal)
            .Part("Frame", PrimitiveMesh.Cube, new(0f, 0f, 0.03f), new(0.032f, 0.025f, 0.15f), _darkMetal)
            .Part("Barrel Tip", PrimitiveMesh.Cylinder, new(0f, 0.03f, 0.14f), new(0.014f, 0.01f, 0.014f), _darkMetal, new(90f, 0f, 0f))
            .Part("Grip", PrimitiveMesh.Cube, new(0f, -0.06f, -0.03f), new(0.032f, 0.11f, 0.05f), _polymer, new(-15f, 0f, 0f))
            .Part("Trigger Guard", PrimitiveMesh.Cube, new(0f, -0.025f, 0.03f), new(0.01f, 0.02f, 0.05f), _darkMetal);
        var muzzle = b.Joint("Muzzle", new Vector3(0f, 0.03f, 0.16f));
        Arms(b, new Vector3(-0.015f, -0.06f, -0.02f), new Vector3(0.01f, -0.07f, -0.035f));
        return Finish(b, muzzle);
    }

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
