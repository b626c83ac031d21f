using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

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
/// Builds a soldier on a skeleton: hips, spine, chest, neck and head, shoulders, elbows, hips and knees,
/// each bone carrying one mesh of the look (made in code, shared by every character of the look), and
/// the gun in the right hand. Each hit box is an unscaled object on layer 13 with a collider that
/// matches the limb and a body-part receiver: the torso, the head, each arm from shoulder to hand and
/// each leg from hip to sole; the elbows and knees bend inside them, so the ragdoll's loose parts carry
/// their forearms and shins with them.
/// </summary>
public static class CharacterBuilder
{
    private static readonly Dictionary<CharacterLook, Palette> _palettes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Damage factor of a head hit.</summary>
    public const float HeadMultiplier = 3f;

    /// <summary>Damage factor of an arm or leg hit.</summary>
    public const float LimbMultiplier = 0.7f;

    /// <summary>Where the hand is in its elbow's space.</summary>
    public static readonly Vector3 HandInElbow = new(0f, -0.28f, 0.03f);

    /// <summary>Builds the body under <paramref name="root"/>, which stands at the feet.</summary>
    public static CharacterBody Build(Transform root, CharacterLook look, Ragdoll? ragdoll = null)
    {
        var b = look.Bulk;
        var meshes = CharacterMeshes.For(look);
        var palette = PaletteOf(look);
        var skin = palette.Body;
        var gun = look.Unarmed ? null : GunMeshes.Get(look.GunShape, look.GunColors);
        // Every part drawn with the body's material makes up one figure, so the renderer can draw it in one go.
        var figure = new Figure(palette.FigureOf(meshes, gun), skin);

        var hips = Joint("Hips", root, Vector3.Zero);
        var spine = Joint("Spine", hips, new Vector3(0f, 0.92f, 0f));
        var chest = Joint("Chest", spine, new Vector3(0f, 0.1f, 0f));

        var torso = Piece("Torso", chest, new Vector3(0f, 0.27f, 0f));
        Box(torso, new Vector3(0.44f * b, 0.6f, 0.26f * b));
        Draw(torso, meshes.Torso, skin, figure);

        // Head on its own hit box, above a neck joint.
        var neck = Joint("Neck", chest, new Vector3(0f, 0.6f, 0f));
        var head = Piece("Head", chest, new Vector3(0f, 0.72f, 0f));
        var headCollider = head.GameObject.AddComponent<SphereCollider>();
        headCollider.Radius = 0.14f;
        Draw(head, meshes.Head, skin, figure);
        if (look.EyeGlow.A > 0f)
        {
            for (var side = -1f; side <= 1f; side += 2f)
            {
                var eye = ModelBuilder.Primitive("Eye Glow", PrimitiveMesh.Cube, palette.Eyes!, head);
                eye.Transform.LocalPosition = new Vector3(side * 0.04f, 0.018f, 0.105f);
                eye.Transform.LocalScale = new Vector3(0.026f, 0.012f, 0.02f);
            }
        }

        // Arms hang from the shoulders and bend at the elbows; the gun sits in the right hand and points
        // along the forearm, so it comes level when the pose raises the arm.
        var leftShoulder = Joint("LeftShoulder", chest, new Vector3(-0.29f * b, 0.52f, 0f));
        var rightShoulder = Joint("RightShoulder", chest, new Vector3(0.29f * b, 0.52f, 0f));
        var (leftArm, leftElbow) = Arm("LeftArm", leftShoulder, b, meshes.LeftUpperArm, meshes.LeftForearm, skin, figure);
        var (rightArm, rightElbow) = Arm("RightArm", rightShoulder, b, meshes.RightUpperArm, meshes.RightForearm, skin, figure);
        Transform muzzle;
        if (gun is null)
        {
            muzzle = Joint("Muzzle", rightElbow, HandInElbow);
        }
        else
        {
            // The gun's own space has +z forward and +y up; turned a quarter about x, its forward runs
            // down the forearm and its top faces the way the palm does when the arm is raised.
            var turn = Mathf.Euler(90f, 0f, 0f);
            var mount = Joint("Gun", rightElbow, HandInElbow - Vector3.Transform(gun.Grip, turn));
            mount.LocalRotation = turn;
            Draw(mount, gun.Mesh, skin, figure);
            muzzle = Joint("Muzzle", mount, gun.Muzzle);
            muzzle.LocalRotation = Quaternion.Inverse(turn);
        }

        // Legs hang from the hips and bend at the knees.
        var leftHip = Joint("LeftHip", hips, new Vector3(-0.11f * b, 0.92f, 0f));
        var rightHip = Joint("RightHip", hips, new Vector3(0.11f * b, 0.92f, 0f));
        var (leftLeg, leftKnee) = Leg("LeftLeg", leftHip, b, meshes.LeftThigh, meshes.LeftShin, skin, figure);
        var (rightLeg, rightKnee) = Leg("RightLeg", rightHip, b, meshes.RightThigh, meshes.RightShin, skin, figure);

        var rig = new HumanoidRig
        {
            Hips = hips,
            Spine = spine,
            Head = head,
            LeftArm = leftShoulder,
            RightArm = rightShoulder,
            LeftElbow = leftElbow,
            RightElbow = rightElbow,
            LeftLeg = leftHip,
            RightLeg = rightHip,
            LeftKnee = leftKnee,
            RightKnee = rightKnee,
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

    /// <summary>The materials of a look, shared by every character wearing it so they batch: the body's (vertex colours, the look's rim) and the eyes' glow.</summary>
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

    private static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var joint = new GameObject(name, parent);
        joint.Transform.LocalPosition = localPosition;
        return joint.Transform;
    }

    private static void Draw(Transform bone, Mesh mesh, Material material, Figure figure)
    {
        var renderer = bone.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Material = material;
        figure.Join(renderer);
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

    private static (Transform Arm, Transform Elbow) Arm(string name, Transform shoulder, float b, Mesh upper, Mesh fore, Material material, Figure figure)
    {
        var arm = Piece(name, shoulder, new Vector3(0f, -0.3f, 0f));
        Box(arm, new Vector3(0.13f * b, 0.64f, 0.14f * b));
        Draw(arm, upper, material, figure);
        var elbow = Joint(name[..^3] + "Elbow", arm, new Vector3(0f, 0.01f, 0f));
        Draw(elbow, fore, material, figure);
        return (arm, elbow);
    }

    private static (Transform Leg, Transform Knee) Leg(string name, Transform hip, float b, Mesh thigh, Mesh shin, Material material, Figure figure)
    {
        var leg = Piece(name, hip, new Vector3(0f, -0.46f, 0f));
        Box(leg, new Vector3(0.17f * b, 0.92f, 0.2f * b));
        Draw(leg, thigh, material, figure);
        var knee = Joint(name[..^3] + "Knee", leg, new Vector3(0f, 0.02f, 0f));
        Draw(knee, shin, material, figure);
        return (leg, knee);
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
        private FigureMesh? _figure;

        /// <summary>How much of the look's rim colour reaches the edge; the scene's rim strength scales it further.</summary>
        private const float RimShare = 0.5f;

        public Material Body { get; } = new($"{look.Name} body", Color.White) { RimColor = look.Rim * new Color(RimShare, RimShare, RimShare), RimPower = 3f };

        public Material? Eyes { get; } = look.EyeGlow.A > 0f
            ? new Material($"{look.Name} eyes", look.EyeGlow, MaterialLook.Glow) { Emission = look.EyeGlow }
            : null;

        /// <summary>The look's parts joined into one figure mesh (trunk, head, arms, legs, then the gun), made once.</summary>
        public FigureMesh FigureOf(CharacterMeshes meshes, GunMesh? gun)
        {
            lock (this)
            {
                if (_figure is null)
                {
                    List<Mesh> parts =
                    [
                        meshes.Torso, meshes.Head, meshes.LeftUpperArm, meshes.RightUpperArm, meshes.LeftForearm, meshes.RightForearm,
                        meshes.LeftThigh, meshes.RightThigh, meshes.LeftShin, meshes.RightShin,
                    ];
                    if (gun is not null)
                    {
                        parts.Add(gun.Mesh);
                    }
                    _figure = new FigureMesh($"{look.Name} figure", parts);
                }
                return _figure;
            }
        }
    }
}
