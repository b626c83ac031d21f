/*
 * Builds the ten body part meshes of a character look out of boxes, cylinders and spheres, and
 * keeps them in a static cache keyed by the look object. For is the way in: a look's first request
 * runs the private constructor, which settles the palette and then passes the part writers to
 * Make, and each gets a fresh builder there. The writers share the palette, the bulk factor and
 * the look's kit flags, so these must be set before the first part is made. Details that cross a
 * joint, such as a bare arm or a scarf, are split between writers and agree only because each
 * tests the same flags.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The meshes of a look, one per bone of the skeleton (torso with the hips, head, upper arms, forearms with
/// the hands, thighs, shins with the boots), each in its bone's own space and coloured per vertex. Made
/// once per look and shared by every character wearing it; joined into the look's figure mesh (see
/// <see cref="CharacterBuilder"/>), a squad of riflemen draws in one go.
/// </summary>
public sealed class CharacterMeshes
{
    /// <summary>
    /// Keyed by reference, so two looks with equal values still get a set of meshes each. Entries
    /// are added and not replaced: changing a look after its first request does not change its
    /// meshes. Reads and writes go through the lock in For.
    /// </summary>
    private static readonly Dictionary<CharacterLook, CharacterMeshes> _made = new(ReferenceEqualityComparer.Instance);

    private readonly CharacterLook _look;
    /// <summary>
    /// Multiplies widths and depths, and the radii of some round shapes, but no y position and no
    /// box height. Joints therefore stay at the same height whatever the bulk; the head does not
    /// use it at all.
    /// </summary>
    private readonly float _b;
    private readonly Color _uniform;
    private readonly Color _uniformDark;
    private readonly Color _vest;
    private readonly Color _vestDark;
    private readonly Color _skin;
    private readonly Color _skinShade;
    private readonly Color _helmet;
    private readonly Color _helmetDark;
    private readonly Color _boots;
    private readonly Color _sole = new(0.06f, 0.06f, 0.06f);
    private readonly Color _strap;
    private readonly Color _glove = new(0.12f, 0.11f, 0.10f);
    private readonly Color _eyes = new(0.06f, 0.05f, 0.05f);
    private readonly Color _hair = new(0.16f, 0.12f, 0.09f);
    private readonly Color _blood = new(0.42f, 0.03f, 0.03f);
    private readonly Color _lens = new(0.35f, 0.62f, 0.8f);

    /// <summary>
    /// Make runs its writer at once, so every colour has to be assigned above the first Make call,
    /// or that part would be written with the colour's default value. The arm and leg writers take
    /// -1 for the left side and 1 for the right, matching the sign of x.
    /// </summary>
    private CharacterMeshes(CharacterLook look)
    {
        _look = look;
        _b = look.Bulk;
        _uniform = look.Uniform;
        _uniformDark = Shade(look.Uniform, 0.78f);
        _vest = look.Vest;
        _vestDark = Shade(look.Vest, 0.72f);
        _skin = look.Skin;
        _skinShade = Shade(look.Skin, 0.8f);
        _helmet = look.Helmet;
        _helmetDark = Shade(look.Helmet, 0.7f);
        _boots = look.Boots;
        _strap = Shade(look.Vest, 0.55f);
        Torso = Make("Torso", WriteTorso);
        Head = Make("Head", WriteHead);
        LeftUpperArm = Make("Left Upper Arm", b => WriteUpperArm(b, -1f));
        RightUpperArm = Make("Right Upper Arm", b => WriteUpperArm(b, 1f));
        LeftForearm = Make("Left Forearm", b => WriteForearm(b, -1f));
        RightForearm = Make("Right Forearm", b => WriteForearm(b, 1f));
        LeftThigh = Make("Left Thigh", b => WriteThigh(b, -1f));
        RightThigh = Make("Right Thigh", b => WriteThigh(b, 1f));
        LeftShin = Make("Left Shin", b => WriteShin(b, -1f));
        RightShin = Make("Right Shin", b => WriteShin(b, 1f));
    }

    /// <summary>
    /// Hips, belt, trunk, kit and neck, in the torso's hit box space (its centre 0.27 m above the chest
    /// joint, 1.29 m above the feet): the hips ride with the trunk, so a fallen body keeps them.
    /// </summary>
    public Mesh Torso { get; }

    /// <summary>Face and headgear, in the head's hit box space.</summary>
    public Mesh Head { get; }

    /// <summary>Shoulder to elbow, in the arm's hit box space (the shoulder 0.3 m above its centre).</summary>
    public Mesh LeftUpperArm { get; }

    /// <summary>
    /// Not a mirror of the left arm: on a ragged look this one keeps its whole sleeve, and with it
    /// any shoulder pad and team band, while the left stops at the torn edge.
    /// </summary>
    public Mesh RightUpperArm { get; }

    /// <summary>Elbow to fingers, in the elbow joint's space.</summary>
    public Mesh LeftForearm { get; }

    public Mesh RightForearm { get; }

    /// <summary>Hip to knee, in the leg's hit box space (the hip 0.46 m above its centre).</summary>
    public Mesh LeftThigh { get; }

    public Mesh RightThigh { get; }

    /// <summary>Knee to sole, in the knee joint's space (the sole 0.48 m below it).</summary>
    public Mesh LeftShin { get; }

    /// <summary>
    /// On a ragged look this is the shin with the torn trouser leg; the left one stays covered.
    /// </summary>
    public Mesh RightShin { get; }

    /// <summary>The meshes of a look, made the first time they are asked for.</summary>
    public static CharacterMeshes For(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Held while the meshes are built, so two threads asking for the same new look end up with
        // one set. A second caller waits for the whole build, even if it wants another look.
        lock (_made)
        {
            if (!_made.TryGetValue(look, out var meshes))
            {
                meshes = new CharacterMeshes(look);
                // Added only after the constructor returns, so a build that throws leaves no
                // half-made entry and the next request tries again.
                _made.Add(look, meshes);
            }
            return meshes;
        }
    }

    /// <summary>
    /// True if any of the given bits is set, so a combination of flags would ask for one of them,
    /// not all.
    /// </summary>
    private bool Has(CharacterKit kit) => (_look.Kit & kit) != 0;

    /// <summary>
    /// Switches the look to torn clothes. The pelvis, torso and thigh writers return early on it
    /// and so leave out the kit that follows, but the head, right arm and shin writers carry on and
    /// still add theirs.
    /// </summary>
    private bool Ragged => Has(CharacterKit.Ragged);

    /// <summary>
    /// Scales red, green and blue and keeps alpha, so a factor below 1 darkens: a channel of 0.5 at
    /// 0.78 becomes 0.39.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private Mesh Make(string part, Action<MeshBuilder> write)
    {
        var b = new MeshBuilder();
        write(b);
        return b.Build($"{_look.Name} {part}");
    }

    /// <summary>
    /// Works in heights above the feet, unlike the other writers, and relies on WriteTorso to shift
    /// it into torso space. The hips are centred at 0.85 and 0.16 tall, so they run from 0.77 to
    /// 0.93.
    /// </summary>
    private void WritePelvis(MeshBuilder m)
    {
        var b = _b;
        m.TaperedBox(new Vector3(0f, 0.85f, 0f), new Vector2(0.29f * b, 0.19f * b), new Vector2(0.36f * b, 0.22f * b), 0.16f, _uniform);
        if (Ragged)
        {
            // A length of rope for a belt.
            m.Box(new Vector3(0f, 0.955f, 0f), new Vector3(0.37f * b, 0.025f, 0.235f * b), new Color(0.4f, 0.33f, 0.2f));
            return;
        }
        // The belt covers about 0.93 to 0.99, the band between the top of the hips and the hem of
        // the trunk, which lies at 1.29 - 0.30 = 0.99. Move one of the three and the others have
        // to follow.
        m.Box(new Vector3(0f, 0.96f, 0f), new Vector3(0.38f * b, 0.055f, 0.24f * b), _strap);
        m.Box(new Vector3(0f, 0.96f, 0.122f * b), new Vector3(0.06f, 0.04f, 0.012f), new Color(0.55f, 0.52f, 0.45f));
        m.Box(new Vector3(-0.1f * b, 0.93f, -0.13f * b), new Vector3(0.1f, 0.08f, 0.05f), _vestDark);
        m.Box(new Vector3(0.1f * b, 0.93f, -0.13f * b), new Vector3(0.1f, 0.08f, 0.05f), _vestDark);
        if (Has(CharacterKit.Holster))
        {
            // The holster hangs on the right hip, at positive x. Its offset grows with bulk to
            // stay on the outside of the hips, while its size stays fixed.
            m.Box(new Vector3(0.215f * b, 0.86f, 0.02f), new Vector3(0.05f, 0.15f, 0.09f), _vestDark);
            m.Box(new Vector3(0.215f * b, 0.955f, -0.01f), new Vector3(0.03f, 0.05f, 0.04f), _glove);
        }
    }

    private void WriteTorso(MeshBuilder m)
    {
        var b = _b;
        // Moves the feet-based heights of the pelvis into torso space: the belt at 0.96 lands at
        // 0.96 - 1.29 = -0.33. The Pop must come before the trunk is written, as the numbers from
        // there on are already in torso space.
        m.Push(new Vector3(0f, -1.29f, 0f));
        WritePelvis(m);
        m.Pop();
        var shirt = _uniform;
        // Three stacked boxes make the trunk, each given its lower size and then its upper one.
        // They span -0.30 to -0.08, -0.09 to 0.23 and 0.21 to 0.31, and meeting faces share a size
        // (0.37 wide, then 0.45), so the small overlaps close the seams without a step.
        m.TaperedBox(new Vector3(0f, -0.19f, 0f), new Vector2(0.34f * b, 0.21f * b), new Vector2(0.37f * b, 0.23f * b), 0.22f, shirt);
        m.TaperedBox(new Vector3(0f, 0.07f, 0f), new Vector2(0.37f * b, 0.23f * b), new Vector2(0.45f * b, 0.25f * b), 0.32f, shirt);
        m.TaperedBox(new Vector3(0f, 0.26f, 0f), new Vector2(0.45f * b, 0.25f * b), new Vector2(0.3f * b, 0.18f * b), 0.1f, shirt);
        // The neck's radius ignores bulk, as the head does, so the two fit on a broad body too.
        // The collar below it widens with bulk at its base only.
        m.Cylinder(new Vector3(0f, 0.35f, 0f), 0.055f, 0.12f, 8, _skin);
        m.TaperedCylinder(new Vector3(0f, 0.31f, 0f), 0.085f * b, 0.07f, 0.04f, 10, _uniformDark);
        // Leaves before the kit, so carrier, pouches, sling, pack, radio and the neck part of the
        // scarf do not appear on a ragged torso even if their flags are set.
        if (Ragged)
        {
            WriteTornShirt(m);
            return;
        }
        if (Has(CharacterKit.Camouflage))
        {
            // Both patches are on the back, since forward is positive z. At a bulk of 1 they reach
            // back to about 0.131, and a plate carrier, at least 0.135 deep on that side, covers
            // them.
            m.Box(new Vector3(0.1f * b, 0.15f, -0.126f * b), new Vector3(0.12f, 0.07f, 0.01f), _uniformDark);
            m.Box(new Vector3(-0.08f * b, -0.12f, -0.118f * b), new Vector3(0.1f, 0.08f, 0.01f), _uniformDark);
        }
        if (Has(CharacterKit.PlateCarrier))
        {
            m.TaperedBox(new Vector3(0f, 0.02f, 0f), new Vector2(0.39f * b, 0.27f * b), new Vector2(0.43f * b, 0.28f * b), 0.38f, _vest);
            m.Box(new Vector3(0f, 0.05f, 0.142f * b), new Vector3(0.3f * b, 0.28f, 0.02f), _vestDark);
            m.Box(new Vector3(0f, 0.05f, -0.142f * b), new Vector3(0.3f * b, 0.28f, 0.02f), _vestDark);
            m.Box(new Vector3(-0.12f * b, 0.26f, 0f), new Vector3(0.075f, 0.06f, 0.27f * b), _vest);
            m.Box(new Vector3(0.12f * b, 0.26f, 0f), new Vector3(0.075f, 0.06f, 0.27f * b), _vest);
            // A patch in the look's colour on the left strap.
            m.Box(new Vector3(-0.12f * b, 0.16f, 0.157f * b), new Vector3(0.06f, 0.05f, 0.01f), _look.Accent);
        }
        if (Has(CharacterKit.Pouches))
        {
            // The pouches have to clear whatever is under them. At a bulk of 1 the front plate
            // ends at 0.142 + 0.01 = 0.152, and a pouch 0.05 deep centred at 0.16 reaches 0.185;
            // on the bare shirt, which ends near 0.125, 0.13 is enough.
            var front = Has(CharacterKit.PlateCarrier) ? 0.16f * b : 0.13f * b;
            for (var i = -1; i <= 1; i++)
            {
                var x = i * 0.1f * b;
                m.Box(new Vector3(x, -0.07f, front), new Vector3(0.085f, 0.11f, 0.05f), _vestDark);
                // The flap is 4 mm wider than its pouch and set slightly forward, so its faces do
                // not coincide with the pouch's and flicker.
                m.Box(new Vector3(x, -0.012f, front + 0.004f), new Vector3(0.089f, 0.026f, 0.055f), _vest);
            }
            m.Box(new Vector3(0.02f, 0.12f, front - 0.01f), new Vector3(0.14f, 0.07f, 0.03f), _vestDark);
        }
        if (Has(CharacterKit.Sling))
        {
            // The gun's sling, over the left shoulder and down to the right hip, front and back.
            var z = (Has(CharacterKit.PlateCarrier) ? 0.17f : 0.13f) * b;
            // The strap is drawn upright at the origin of the pushed frame, so it turns about its
            // own middle. Half its length is 0.36, so at 36 degrees its upper end is about 0.21 to
            // the left and 0.29 up. The back strap uses the same angle, so both run between the
            // same shoulder and hip.
            m.Push(new Vector3(0f, 0.02f, z), new Vector3(0f, 0f, 36f));
            m.Box(Vector3.Zero, new Vector3(0.035f, 0.72f, 0.014f), _strap);
            m.Pop();
            m.Push(new Vector3(0f, 0.02f, -z), new Vector3(0f, 0f, 36f));
            m.Box(Vector3.Zero, new Vector3(0.035f, 0.72f, 0.014f), _strap);
            m.Pop();
        }
        if (Has(CharacterKit.Backpack))
        {
            var back = -0.2f * b;
            m.TaperedBox(new Vector3(0f, 0.04f, back), new Vector2(0.3f * b, 0.15f), new Vector2(0.28f * b, 0.13f), 0.4f, _vestDark);
            m.Box(new Vector3(0f, -0.06f, back - 0.07f), new Vector3(0.2f * b, 0.12f, 0.04f), _vest);
            // Cylinders stand along y, so a quarter turn about z lays this roll across the top of
            // the pack. Its length, not its radius, follows the bulk.
            m.Push(new Vector3(0f, 0.28f, back), new Vector3(0f, 0f, 90f));
            m.Cylinder(Vector3.Zero, 0.055f, 0.3f * b, 8, _uniformDark);
            m.Pop();
        }
        if (Has(CharacterKit.Radio))
        {
            var x = -0.14f * b;
            // With a pack the radio moves behind it. At a bulk of 1 the pack's lower edge ends at
            // 0.2 + 0.075 = 0.275, which is where a radio 0.05 deep centred at 0.3 begins.
            var z = Has(CharacterKit.Backpack) ? -0.3f * b : -0.17f * b;
            m.Box(new Vector3(x, 0.12f, z), new Vector3(0.07f, 0.15f, 0.05f), _glove);
            m.Cylinder(new Vector3(x, 0.45f, z), 0.006f, 0.5f, 4, _glove);
        }
        if (Has(CharacterKit.Scarf))
        {
            // Only the wrap around the neck; WriteHead adds the part over the face, which has to
            // turn with the head.
            m.TaperedCylinder(new Vector3(0f, 0.32f, 0.01f), 0.12f * b, 0.09f, 0.09f, 10, _look.Accent);
        }
    }

    /// <summary>
    /// Laid over the finished trunk, so each layer must stand a little further out than the one
    /// below. At a bulk of 1 the skin ends at 0.127 and the ribs at 0.133; at equal depth they
    /// would flicker or vanish.
    /// </summary>
    private void WriteTornShirt(MeshBuilder m)
    {
        var b = _b;
        // Ripped open at the front: skin, ribs and a wound show; dirt down one side.
        m.Box(new Vector3(0.04f, 0.07f, 0.117f * b), new Vector3(0.17f, 0.28f, 0.02f), _skin);
        for (var i = 0; i < 3; i++)
        {
            m.Box(new Vector3(0.04f, 0.02f + (i * 0.06f), 0.128f * b), new Vector3(0.13f, 0.012f, 0.01f), _skinShade);
        }
        m.Push(new Vector3(0.08f, -0.02f, 0.13f * b), new Vector3(0f, 0f, -20f));
        m.Box(Vector3.Zero, new Vector3(0.07f, 0.1f, 0.012f), _blood);
        m.Pop();
        m.Box(new Vector3(-0.12f * b, -0.14f, 0.12f * b), new Vector3(0.12f, 0.14f, 0.012f), Shade(_uniformDark, 0.6f));
        m.Box(new Vector3(0.1f * b, 0.1f, -0.127f * b), new Vector3(0.1f, 0.16f, 0.012f), _blood);
        // Rags hanging from the hem.
        for (var i = 0; i < 6; i++)
        {
            var x = (-0.15f + (i * 0.06f)) * b;
            // i * 7 % 3 runs 0, 1, 2, 0, 1, 2, so the rags are 0.06, 0.10 and 0.14 long in turn.
            // The lengths look uneven but come out the same on every build.
            var drop = 0.06f + (0.04f * ((i * 7) % 3));
            // Lowering the centre by half the length keeps the top of each rag near the hem at
            // -0.3, however long it is. Even rags hang in front and odd ones behind, tilted
            // opposite ways.
            m.Push(new Vector3(x, -0.3f - (drop * 0.5f), (i % 2 == 0 ? 0.08f : -0.08f) * b), new Vector3(0f, 0f, (i % 2 == 0 ? 1f : -1f) * 12f));
            m.Box(Vector3.Zero, new Vector3(0.055f, drop, 0.05f), _uniformDark);
            m.Pop();
        }
    }

    private void WriteHead(MeshBuilder m)
    {
        // The scale in the pushed frame turns the sphere into a narrow, tall skull: 0.115 * 0.92
        // gives about 0.106 to each side, which is where the ears are centred. Without the Pop the
        // rest of the face would be squeezed as well.
        m.Push(new Vector3(0f, 0.01f, 0f), default, new Vector3(0.92f, 1.05f, 1f));
        m.Sphere(Vector3.Zero, 0.115f, 6, 10, _skin);
        m.Pop();
        m.TaperedBox(new Vector3(0f, -0.065f, 0.015f), new Vector2(0.12f, 0.13f), new Vector2(0.17f, 0.17f), 0.07f, _skin);
        m.TaperedBox(new Vector3(0f, -0.01f, 0.11f), new Vector2(0.035f, 0.035f), new Vector2(0.02f, 0.015f), 0.05f, _skinShade);
        m.Box(new Vector3(-0.04f, 0.018f, 0.1f), new Vector3(0.032f, 0.014f, 0.02f), _eyes);
        m.Box(new Vector3(0.04f, 0.018f, 0.1f), new Vector3(0.032f, 0.014f, 0.02f), _eyes);
        m.Box(new Vector3(0f, 0.042f, 0.1f), new Vector3(0.14f, 0.016f, 0.02f), Ragged ? _skinShade : _hair);
        m.Box(new Vector3(-0.105f, 0f, 0f), new Vector3(0.025f, 0.05f, 0.035f), _skinShade);
        m.Box(new Vector3(0.105f, 0f, 0f), new Vector3(0.025f, 0.05f, 0.035f), _skinShade);
        m.Box(new Vector3(0f, -0.055f, 0.098f), Ragged ? new Vector3(0.06f, 0.035f, 0.02f) : new Vector3(0.05f, 0.01f, 0.02f), Ragged ? _blood : _skinShade);

        // Headgear is added over the complete face and skull, so it has to be larger than they are
        // to hide them. A value without a case adds nothing and leaves the head bare.
        switch (_look.Headgear)
        {
            case Headgear.Cap:
                m.TaperedCylinder(new Vector3(0f, 0.075f, -0.005f), 0.122f, 0.11f, 0.07f, 12, _helmet);
                m.Push(new Vector3(0f, 0.05f, 0.12f), new Vector3(12f, 0f, 0f));
                m.Box(Vector3.Zero, new Vector3(0.17f, 0.014f, 0.09f), _helmetDark);
                m.Pop();
                break;
            case Headgear.Helmet:
                // Flattens a sphere of 0.135 to 0.0945 in height and stretches it lengthwise to
                // about 0.146. Its top is then near 0.185, clear of the skull's at about 0.13.
                m.Push(new Vector3(0f, 0.09f, -0.005f), default, new Vector3(1f, 0.7f, 1.08f));
                m.Sphere(Vector3.Zero, 0.135f, 6, 12, _helmet);
                m.Pop();
                m.TaperedCylinder(new Vector3(0f, 0.06f, -0.005f), 0.142f, 0.135f, 0.035f, 12, _helmetDark);
                m.Box(new Vector3(-0.09f, -0.04f, 0.02f), new Vector3(0.012f, 0.09f, 0.015f), _glove);
                m.Box(new Vector3(0.09f, -0.04f, 0.02f), new Vector3(0.012f, 0.09f, 0.015f), _glove);
                break;
            case Headgear.ClosedHelmet:
                m.TaperedBox(new Vector3(0f, 0.02f, 0f), new Vector2(0.22f, 0.25f), new Vector2(0.245f, 0.265f), 0.24f, _helmet);
                // The dome is centred on the top face of the shell (0.02 + 0.12 = 0.14), so its
                // lower half is sunk inside and only the upper half shows.
                m.Push(new Vector3(0f, 0.14f, 0f), default, new Vector3(1f, 0.5f, 1.06f));
                m.Sphere(Vector3.Zero, 0.125f, 5, 12, _helmet);
                m.Pop();
                m.Box(new Vector3(0f, 0.025f, 0.133f), new Vector3(0.19f, 0.045f, 0.02f), _look.Accent);
                m.TaperedBox(new Vector3(0f, -0.075f, 0.11f), new Vector2(0.14f, 0.06f), new Vector2(0.2f, 0.07f), 0.07f, _helmetDark);
                m.Box(new Vector3(-0.05f, -0.075f, 0.148f), new Vector3(0.025f, 0.04f, 0.01f), _glove);
                m.Box(new Vector3(0.05f, -0.075f, 0.148f), new Vector3(0.025f, 0.04f, 0.01f), _glove);
                break;
            case Headgear.Boonie:
                m.Cylinder(new Vector3(0f, 0.06f, 0f), 0.2f, 0.012f, 14, _helmet);
                m.TaperedCylinder(new Vector3(0f, 0.1f, 0f), 0.125f, 0.105f, 0.08f, 12, _helmet);
                m.Cylinder(new Vector3(0f, 0.075f, 0f), 0.127f, 0.02f, 12, _helmetDark);
                break;
            case Headgear.Hair:
                m.Push(new Vector3(0f, 0.06f, -0.03f), default, new Vector3(1f, 0.75f, 1.05f));
                m.Sphere(Vector3.Zero, 0.12f, 5, 10, _hair);
                m.Pop();
                for (var i = 0; i < 4; i++)
                {
                    // Four tufts from x -0.06 to 0.06, each turned further than the last and
                    // leaning left and right by turns. The angles come from the index alone, so
                    // the hair is the same each time.
                    m.Push(new Vector3(-0.06f + (i * 0.04f), 0.13f, -0.02f - (0.02f * (i % 2))), new Vector3(i * 17f, i * 40f, (i % 2 == 0 ? 25f : -30f)));
                    m.Box(Vector3.Zero, new Vector3(0.03f, 0.06f, 0.02f), _hair);
                    m.Pop();
                }
                break;
        }
        if (Has(CharacterKit.Goggles))
        {
            // On an open helmet the goggles are pushed up onto its front; with other headgear they
            // sit over the eyes, at the same height of 0.018 and further forward than the eyes'
            // front at 0.11.
            var y = _look.Headgear == Headgear.Helmet ? 0.085f : 0.018f;
            var z = _look.Headgear == Headgear.Helmet ? 0.135f : 0.112f;
            m.Box(new Vector3(0f, y, z), new Vector3(0.15f, 0.035f, 0.03f), _glove);
            m.Box(new Vector3(-0.035f, y, z + 0.016f), new Vector3(0.05f, 0.025f, 0.008f), _lens);
            m.Box(new Vector3(0.035f, y, z + 0.016f), new Vector3(0.05f, 0.025f, 0.008f), _lens);
        }
        if (Has(CharacterKit.Headset))
        {
            // Runs exactly twice, for -1 and 1. The quarter turn points each ear cup's axis out
            // from the head; the microphone boom after the loop is on the right only.
            for (var side = -1f; side <= 1f; side += 2f)
            {
                m.Push(new Vector3(side * 0.122f, 0f, 0f), new Vector3(0f, 0f, 90f));
                m.Cylinder(Vector3.Zero, 0.035f, 0.03f, 8, _glove);
                m.Pop();
            }
            m.Box(new Vector3(0.085f, -0.055f, 0.075f), new Vector3(0.01f, 0.01f, 0.08f), _glove);
        }
        if (Has(CharacterKit.Scarf))
        {
            // Pulled up over the nose, with dark glasses above it.
            m.TaperedBox(new Vector3(0f, -0.06f, 0.02f), new Vector2(0.19f, 0.2f), new Vector2(0.225f, 0.225f), 0.1f, _look.Accent);
            m.Box(new Vector3(0f, 0.018f, 0.112f), new Vector3(0.15f, 0.028f, 0.02f), _eyes);
        }
    }

    /// <summary>
    /// Side mirrors the pad's offset and tilt, and picks the arm that is torn or wears the patch.
    /// The sleeve runs from 0.02 to 0.28, with the elbow at its lower end and the sphere rounding
    /// off the shoulder.
    /// </summary>
    private void WriteUpperArm(MeshBuilder m, float side)
    {
        var b = _b;
        m.Sphere(new Vector3(0f, 0.26f, 0f), 0.075f * b, 5, 8, _uniform);
        m.TaperedBox(new Vector3(0f, 0.15f, 0f), new Vector2(0.095f * b, 0.1f * b), new Vector2(0.125f * b, 0.13f * b), 0.26f, _uniform);
        if (Ragged && side < 0f)
        {
            // The sleeve gives out above the elbow in a ragged edge.
            m.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.085f, 0.05f, 0.09f), _skin);
            m.Push(new Vector3(0.02f, 0.05f, 0.02f), new Vector3(0f, 0f, 15f));
            m.Box(Vector3.Zero, new Vector3(0.105f, 0.03f, 0.11f), _uniformDark);
            m.Pop();
            // The torn arm ends here, without cuff, pad, patch or team band. WriteForearm tests
            // for the same side, so the arm stays bare below the elbow.
            return;
        }
        m.TaperedCylinder(new Vector3(0f, 0.035f, 0f), 0.058f * b, 0.06f * b, 0.045f, 8, _uniformDark);
        if (Has(CharacterKit.ShoulderPads))
        {
            // The sign of the tilt follows the side, so the outer edge slopes down on both arms.
            // The lower plate is in the same pushed frame and tilts along with it.
            m.Push(new Vector3(side * 0.01f, 0.28f, 0f), new Vector3(0f, 0f, -side * 15f));
            m.Box(Vector3.Zero, new Vector3(0.17f * b, 0.07f, 0.18f * b), _vest);
            m.Box(new Vector3(0f, -0.07f, 0f), new Vector3(0.15f * b, 0.05f, 0.16f * b), _vestDark);
            m.Pop();
        }
        // A team mark with any opacity puts a band on both arms and takes the place of the accent
        // patch. With an alpha of 0, only the left arm gets that patch.
        if (_look.TeamMark.A > 0f)
        {
            m.TaperedCylinder(new Vector3(0f, 0.19f, 0f), 0.066f * b, 0.07f * b, 0.05f, 10, _look.TeamMark);
        }
        else if (side < 0f && !Ragged)
        {
            m.Box(new Vector3(-0.064f * b, 0.19f, 0f), new Vector3(0.01f, 0.05f, 0.06f), _look.Accent);
        }
    }

    private void WriteForearm(MeshBuilder m, float side)
    {
        var bare = Ragged && side < 0f;
        // Bulk widens the elbow end only. The wrist keeps its size because cuff and hand are not
        // scaled either, so they still fit on a heavy body.
        m.TaperedBox(new Vector3(0f, -0.12f, 0f), new Vector2(0.072f, 0.078f), new Vector2(0.092f * _b, 0.098f * _b), 0.22f, bare ? _skin : _uniform);
        if (!bare)
        {
            m.Box(new Vector3(0f, -0.215f, 0f), new Vector3(0.082f, 0.03f, 0.088f), _uniformDark);
        }
        var hand = Has(CharacterKit.Gloves) ? _glove : _skin;
        m.Box(new Vector3(0f, -0.275f, 0.01f), new Vector3(0.07f, 0.085f, 0.045f), hand);
        // The minus sign puts the thumb on the side facing the body: x is 0.035 on the left hand
        // and -0.035 on the right.
        m.Box(new Vector3(-side * 0.035f, -0.265f, 0.032f), new Vector3(0.022f, 0.05f, 0.022f), hand);
        if (Ragged)
        {
            // Long clawed fingers.
            m.Box(new Vector3(0f, -0.345f, 0.02f), new Vector3(0.065f, 0.07f, 0.025f), _skin);
            for (var f = 0; f < 3; f++)
            {
                m.Box(new Vector3(-0.022f + (f * 0.022f), -0.39f, 0.024f), new Vector3(0.014f, 0.03f, 0.014f), new Color(0.78f, 0.76f, 0.62f));
            }
        }
        else
        {
            m.Box(new Vector3(0f, -0.33f, 0.022f), new Vector3(0.066f, 0.035f, 0.03f), hand);
        }
    }

    private void WriteThigh(MeshBuilder m, float side)
    {
        var b = _b;
        m.TaperedBox(new Vector3(0f, 0.24f, 0f), new Vector2(0.13f * b, 0.15f * b), new Vector2(0.16f * b, 0.18f * b), 0.44f, _uniform);
        if (Ragged)
        {
            // One hole, on the front of the left thigh. The torn shin is on the right leg, so the
            // damage differs from leg to leg.
            if (side < 0f)
            {
                m.Box(new Vector3(0f, 0.32f, 0.082f * b), new Vector3(0.08f, 0.12f, 0.012f), _skin);
            }
            return;
        }
        // The pocket's offset takes the sign of the side, which keeps it on the outside of either
        // leg.
        m.Box(new Vector3(side * 0.076f * b, 0.2f, 0.01f), new Vector3(0.025f, 0.12f, 0.1f), _uniformDark);
        if (Has(CharacterKit.Camouflage))
        {
            m.Box(new Vector3(0f, 0.32f, 0.082f * b), new Vector3(0.08f, 0.07f, 0.012f), _uniformDark);
        }
    }

    private void WriteShin(MeshBuilder m, float side)
    {
        var b = _b;
        var bare = Ragged && side > 0f;
        // Rounds off the knee at the joint itself, so the gap to the thigh stays filled when the
        // leg bends.
        m.Sphere(new Vector3(0f, 0f, 0.01f), 0.068f * b, 4, 8, _uniform);
        m.TaperedBox(new Vector3(0f, -0.17f, 0f), new Vector2(0.105f * b, 0.115f * b), new Vector2(0.13f * b, 0.15f * b), 0.3f, _uniform);
        if (bare)
        {
            // The trouser leg is torn away below the knee.
            m.Box(new Vector3(0f, -0.24f, 0f), new Vector3(0.112f * b, 0.16f, 0.122f * b), _skin);
            m.Box(new Vector3(0f, -0.15f, 0f), new Vector3(0.135f * b, 0.03f, 0.155f * b), _uniformDark);
        }
        if (Has(CharacterKit.KneePads))
        {
            m.Box(new Vector3(0f, -0.02f, 0.07f * b), new Vector3(0.11f * b, 0.11f, 0.04f), _vestDark);
            m.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.135f * b, 0.025f, 0.16f * b), _glove);
        }
        // The boot's shaft begins at -0.295, above the trouser's end at -0.32, so no gap shows at
        // the ankle.
        m.TaperedBox(new Vector3(0f, -0.345f, 0f), new Vector2(0.125f * b, 0.15f * b), new Vector2(0.12f * b, 0.14f * b), 0.1f, _boots);
        m.TaperedBox(new Vector3(0f, -0.425f, 0.045f), new Vector2(0.13f * b, 0.28f * b), new Vector2(0.12f * b, 0.22f * b), 0.07f, _boots);
        // The lowest point of the figure: -0.47 less half of 0.02 is -0.48. Changing a height here
        // moves where the character meets the ground.
        m.Box(new Vector3(0f, -0.47f, 0.05f), new Vector3(0.136f * b, 0.02f, 0.29f * b), _sole);
    }
}
