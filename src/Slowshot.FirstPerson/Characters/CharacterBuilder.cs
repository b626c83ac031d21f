using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// How a soldier looks: uniform and kit colours, build, and the gun carried. An unarmed look has empty
/// hands: no gun is drawn, and the muzzle point stays at the right hand.
/// </summary>
public sealed record CharacterLook(
    string Name,
    Color Uniform,
    Color Vest,
    Color Skin,
    Color Helmet,
    Color Boots,
    Color Gun,
    Color Accent,
    float Bulk,
    bool HeavyGun,
    bool Unarmed = false);

/// <summary>The looks the framework's characters come in.</summary>
public static class CharacterLooks
{
    /// <summary>Enemy rifleman: khaki fatigues, olive vest and cap, a rifle.</summary>
    public static CharacterLook Rifleman { get; } = new(
        "Rifleman",
        new Color(0.62f, 0.55f, 0.38f),
        new Color(0.30f, 0.36f, 0.20f),
        new Color(0.86f, 0.70f, 0.55f),
        new Color(0.33f, 0.38f, 0.22f),
        new Color(0.22f, 0.16f, 0.10f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.75f, 0.62f, 0.20f),
        1f,
        false);

    /// <summary>Enemy heavy: broad, charcoal fatigues, dark red plates, a closed helmet and a machine gun.</summary>
    public static CharacterLook Heavy { get; } = new(
        "Heavy",
        new Color(0.20f, 0.20f, 0.23f),
        new Color(0.52f, 0.12f, 0.10f),
        new Color(0.80f, 0.64f, 0.50f),
        new Color(0.14f, 0.14f, 0.16f),
        new Color(0.08f, 0.08f, 0.09f),
        new Color(0.16f, 0.16f, 0.17f),
        new Color(0.90f, 0.25f, 0.15f),
        1.18f,
        true);

    /// <summary>The player's side: blue-grey fatigues, navy vest.</summary>
    public static CharacterLook Companion { get; } = new(
        "Companion",
        new Color(0.38f, 0.45f, 0.55f),
        new Color(0.14f, 0.20f, 0.36f),
        new Color(0.84f, 0.68f, 0.54f),
        new Color(0.18f, 0.24f, 0.38f),
        new Color(0.12f, 0.12f, 0.14f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.30f, 0.70f, 1.00f),
        1f,
        false);
}

/// <summary>The parts of a built character that the brain, the gun and the death need.</summary>
public sealed class CharacterBody
{
    internal CharacterBody(HumanoidRig rig, Transform chest, Transform torso, Transform head, Transform muzzle, float eyeHeight)
    {
        Rig = rig;
        Chest = chest;
        Torso = torso;
        Head = head;
        Muzzle = muzzle;
        EyeHeight = eyeHeight;
    }

    /// <summary>The joints the walk, aim, fire and death poses turn.</summary>
    public HumanoidRig Rig { get; }

    /// <summary>The joint the aim solver turns; arms, gun and head hang under it.</summary>
    public Transform Chest { get; }

    /// <summary>The torso's hit box.</summary>
    public Transform Torso { get; }

    /// <summary>The head's hit box.</summary>
    public Transform Head { get; }

    /// <summary>The end of the gun's barrel.</summary>
    public Transform Muzzle { get; }

    /// <summary>Height of the eyes above the feet.</summary>
    public float EyeHeight { get; }

    /// <summary>Every hit box, trunk first.</summary>
    public List<BodyPartReceiver> Parts { get; } = new();
}

/// <summary>
/// Builds a soldier from primitive parts: legs, torso, arms, a head on its own hit box, and a gun in
/// the right hand. Each hit box is an unscaled object on layer 13 with a collider that matches the
/// limb, a body-part receiver, and the limb's visible parts under it; joints sit at the hips, the
/// waist, the shoulders and the neck so the pose driver and the ragdoll can turn them.
/// </summary>
public static class CharacterBuilder
{
    private static readonly Dictionary<CharacterLook, Palette> _palettes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Damage factor of a head hit.</summary>
    public const float HeadMultiplier = 3f;

    /// <summary>Damage factor of an arm or leg hit.</summary>
    public const float LimbMultiplier = 0.7f;

    /// <summary>Builds the body under <paramref name="root"/>, which stands at the feet.</summary>
    public static CharacterBody Build(Transform root, CharacterLook look, Ragdoll? ragdoll = null)
    {
        var b = look.Bulk;
        var palette = PaletteOf(look);
        var (uniform, vest, skin, helmet, boots, gunMetal, accent, visor) =
            (palette.Uniform, palette.Vest, palette.Skin, palette.Helmet, palette.Boots, palette.Gun, palette.Accent, palette.Visor);
        var parts = new ModelBuilder(look.Name, root);

        var hips = parts.Joint("Hips", Vector3.Zero);
        var spine = parts.Joint("Spine", new Vector3(0f, 0.92f, 0f), hips);
        var chest = parts.Joint("Chest", new Vector3(0f, 0.1f, 0f), spine);

        // Trunk.
        var torso = Piece("Torso", chest, new Vector3(0f, 0.27f, 0f));
        Box(torso, new Vector3(0.44f * b, 0.6f, 0.26f * b));
        parts.PartUnder(torso, "Shirt", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.42f * b, 0.58f, 0.24f * b), uniform);
        parts.PartUnder(torso, "Vest", PrimitiveMesh.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(0.46f * b, 0.4f, 0.28f * b), vest);
        parts.PartUnder(torso, "Belt", PrimitiveMesh.Cube, new Vector3(0f, -0.27f, 0f), new Vector3(0.44f * b, 0.06f, 0.26f * b), boots);
        parts.PartUnder(torso, "Badge", PrimitiveMesh.Cube, new Vector3(-0.12f * b, 0.16f, 0.145f * b), new Vector3(0.07f, 0.07f, 0.01f), accent);

        // Head on its own hit box, above a neck joint.
        var neck = parts.Joint("Neck", new Vector3(0f, 0.6f, 0f), chest);
        var head = Piece("Head", chest, new Vector3(0f, 0.72f, 0f));
        var headCollider = head.GameObject.AddComponent<SphereCollider>();
        headCollider.Radius = 0.14f;
        parts.PartUnder(head, "Face", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.24f, 0.27f, 0.25f), skin);
        parts.PartUnder(head, "Eyes", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0.115f), new Vector3(0.15f, 0.035f, 0.03f), visor);
        if (look.HeavyGun)
        {
            parts.PartUnder(head, "Helmet", PrimitiveMesh.Sphere, new Vector3(0f, 0.02f, -0.01f), new Vector3(0.3f, 0.3f, 0.3f), helmet);
            parts.PartUnder(head, "Visor", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0.13f), new Vector3(0.22f, 0.07f, 0.04f), accent);
        }
        else
        {
            parts.PartUnder(head, "Cap", PrimitiveMesh.Sphere, new Vector3(0f, 0.07f, 0f), new Vector3(0.27f, 0.16f, 0.27f), helmet);
            parts.PartUnder(head, "Peak", PrimitiveMesh.Cube, new Vector3(0f, 0.06f, 0.13f), new Vector3(0.2f, 0.02f, 0.1f), helmet);
        }

        // Arms hang from the shoulders; the gun sits in the right hand and points along the arm, so it
        // comes level when the pose raises the arm.
        var leftShoulder = parts.Joint("LeftShoulder", new Vector3(-0.29f * b, 0.52f, 0f), chest);
        var rightShoulder = parts.Joint("RightShoulder", new Vector3(0.29f * b, 0.52f, 0f), chest);
        var leftArm = Arm(parts, "LeftArm", leftShoulder, b, uniform, skin);
        var rightArm = Arm(parts, "RightArm", rightShoulder, b, uniform, skin);
        var gun = parts.Joint("Gun", new Vector3(0f, -0.3f, 0.04f), rightArm);
        var length = look.HeavyGun ? 0.95f : 0.8f;
        Transform muzzle;
        if (look.Unarmed)
        {
            muzzle = parts.Joint("Muzzle", Vector3.Zero, gun);
        }
        else
        {
            parts.PartUnder(gun, "Body", PrimitiveMesh.Cube, new Vector3(0f, -0.12f, 0.02f), new Vector3(0.07f, 0.42f, 0.1f), gunMetal);
            parts.PartUnder(gun, "Stock", PrimitiveMesh.Cube, new Vector3(0f, 0.16f, -0.01f), new Vector3(0.06f, 0.2f, 0.12f), gunMetal);
            parts.PartUnder(gun, "Magazine", PrimitiveMesh.Cube, new Vector3(0f, -0.1f, -0.1f), new Vector3(0.05f, 0.08f, look.HeavyGun ? 0.2f : 0.14f), gunMetal);
            parts.PartUnder(gun, "Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, -0.33f - (length * 0.25f), 0.03f), new Vector3(look.HeavyGun ? 0.05f : 0.035f, length * 0.25f, look.HeavyGun ? 0.05f : 0.035f), gunMetal);
            muzzle = parts.Joint("Muzzle", new Vector3(0f, -0.33f - (length * 0.5f), 0.03f), gun);
        }

        // Legs hang from the hips.
        var leftHip = parts.Joint("LeftHip", new Vector3(-0.11f * b, 0.92f, 0f), hips);
        var rightHip = parts.Joint("RightHip", new Vector3(0.11f * b, 0.92f, 0f), hips);
        var leftLeg = Leg(parts, "LeftLeg", leftHip, b, uniform, boots);
        var rightLeg = Leg(parts, "RightLeg", rightHip, b, uniform, boots);

        var rig = new HumanoidRig
        {
            Hips = hips,
            Spine = spine,
            LeftArm = leftShoulder,
            RightArm = rightShoulder,
            LeftLeg = leftHip,
            RightLeg = rightHip,
        };
        var body = new CharacterBody(rig, chest, torso, head, muzzle, 0.92f + 0.1f + 0.72f + 0.02f);
        body.Parts.Add(Receiver(torso, HitBodyType.Body, 1f));
        body.Parts.Add(Receiver(head, HitBodyType.Head, HeadMultiplier));
        body.Parts.Add(Receiver(leftArm, HitBodyType.Body, LimbMultiplier));
        body.Parts.Add(Receiver(rightArm, HitBodyType.Body, LimbMultiplier));
        body.Parts.Add(Receiver(leftLeg, HitBodyType.Body, LimbMultiplier));
        body.Parts.Add(Receiver(rightLeg, HitBodyType.Body, LimbMultiplier));
        if (ragdoll is not null)
        {
            ragdoll.AddPart(torso, 22f * b);
            ragdoll.AddPart(head, 5f, torso, neck);
            ragdoll.AddPart(leftArm, 4f * b, torso, leftShoulder);
            ragdoll.AddPart(rightArm, 4f * b, torso, rightShoulder);
            ragdoll.AddPart(leftLeg, 9f * b, torso, leftHip);
            ragdoll.AddPart(rightLeg, 9f * b, torso, rightHip);
        }
        return body;
    }

    /// <summary>One set of materials per look, shared by every character wearing it so they batch.</summary>
    private static Palette PaletteOf(CharacterLook look)
    {
        lock (_palettes)
        {
            if (!_palettes.TryGetValue(look, out var palette))
            {
                palette = new Palette(look);
                _palettes.Add(look, palette);
            }
            return palette;
        }
    }

    /// <summary>An unscaled hit-box object on layer 13 under a joint.</summary>
    private static Transform Piece(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent) { Layer = FirstPersonLayers.EnemyBodyParts, Tag = "Flesh" };
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static void Box(Transform piece, Vector3 size, Vector3 centre = default)
    {
        var box = piece.GameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    private static Transform Arm(ModelBuilder parts, string name, Transform shoulder, float b, Material sleeve, Material skin)
    {
        var arm = Piece(name, shoulder, new Vector3(0f, -0.3f, 0f));
        Box(arm, new Vector3(0.13f * b, 0.64f, 0.14f * b));
        parts.PartUnder(arm, "Sleeve", PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.12f * b, 0.52f, 0.13f * b), sleeve);
        parts.PartUnder(arm, "Hand", PrimitiveMesh.Sphere, new Vector3(0f, -0.27f, 0f), new Vector3(0.1f, 0.11f, 0.1f), skin);
        return arm;
    }

    private static Transform Leg(ModelBuilder parts, string name, Transform hip, float b, Material trousers, Material boots)
    {
        var leg = Piece(name, hip, new Vector3(0f, -0.46f, 0f));
        Box(leg, new Vector3(0.17f * b, 0.92f, 0.2f * b));
        parts.PartUnder(leg, "Trousers", PrimitiveMesh.Cube, new Vector3(0f, 0.09f, 0f), new Vector3(0.16f * b, 0.74f, 0.18f * b), trousers);
        parts.PartUnder(leg, "Boot", PrimitiveMesh.Cube, new Vector3(0f, -0.36f, 0.04f), new Vector3(0.17f * b, 0.2f, 0.28f * b), boots);
        return leg;
    }

    private static BodyPartReceiver Receiver(Transform piece, HitBodyType type, float multiplier)
    {
        var receiver = piece.GameObject.AddComponent<BodyPartReceiver>();
        receiver.BodyType = type;
        receiver.DamageMultiplier = multiplier;
        return receiver;
    }

    private sealed class Palette(CharacterLook look)
    {
        public Material Uniform { get; } = new($"{look.Name} uniform", look.Uniform);

        public Material Vest { get; } = new($"{look.Name} vest", look.Vest);

        public Material Skin { get; } = new($"{look.Name} skin", look.Skin);

        public Material Helmet { get; } = new($"{look.Name} helmet", look.Helmet);

        public Material Boots { get; } = new($"{look.Name} boots", look.Boots);

        public Material Gun { get; } = new($"{look.Name} gun", look.Gun);

        public Material Accent { get; } = new($"{look.Name} badge", look.Accent, MaterialLook.Glow);

        public Material Visor { get; } = new($"{look.Name} eyes", new Color(0.05f, 0.05f, 0.06f));
    }
}
