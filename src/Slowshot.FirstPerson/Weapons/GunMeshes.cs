/*
 * Builds low-detail guns out of boxes and round parts and keeps one finished mesh for each pairing
 * of shape and palette. Get looks the pair up under a lock; on a miss it hands a new MeshBuilder
 * to Write, which picks one method per shape, then stores the built mesh with four points. The
 * shape methods add parts at literal positions, sharing helpers for the receiver, grip, sight and
 * stock, and return the points as literals too. Parts and points are not linked, so moving a
 * barrel, grip or sight means editing the matching point by hand.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The kinds of gun the framework can draw.</summary>
public enum GunShape
{
    /// <summary>
    /// Zero makes this the shape of an unset GunShape. Write also falls back to the rifle for a
    /// value its switch does not list.
    /// </summary>
    Rifle = 0,
    Carbine = 1,
    MachineGun = 2,
    SniperRifle = 3,
    Pistol = 4,
}

/// <summary>The colours a gun is made in: steel, blackened parts, furniture (stock, grip, handguard) and the lens.</summary>
public readonly record struct GunPalette(Color Metal, Color Dark, Color Furniture, Color Lens)
{
    /// <summary>
    /// The four colours are positional and of one type, so swapping two still compiles: metal,
    /// dark, furniture, lens.
    /// </summary>
    public static GunPalette Black { get; } = new(new Color(0.30f, 0.31f, 0.34f), new Color(0.13f, 0.13f, 0.15f), new Color(0.20f, 0.19f, 0.18f), new Color(0.25f, 0.55f, 0.75f));

    public static GunPalette Tan { get; } = new(new Color(0.30f, 0.31f, 0.33f), new Color(0.14f, 0.14f, 0.15f), new Color(0.62f, 0.52f, 0.36f), new Color(0.35f, 0.6f, 0.8f));

    public static GunPalette Olive { get; } = new(new Color(0.28f, 0.29f, 0.31f), new Color(0.12f, 0.12f, 0.13f), new Color(0.30f, 0.34f, 0.22f), new Color(0.8f, 0.3f, 0.25f));

    public static GunPalette Wood { get; } = new(new Color(0.32f, 0.33f, 0.36f), new Color(0.14f, 0.14f, 0.16f), new Color(0.50f, 0.31f, 0.16f), new Color(0.3f, 0.55f, 0.7f));
}

/// <summary>A gun's mesh and the points that matter on it, in the gun's space (+z forward, +y up, the grip at the origin).</summary>
public sealed record GunMesh(Mesh Mesh, Vector3 Muzzle, Vector3 FrontHold, Vector3 Grip, Vector3 ScopeEye);

/// <summary>
/// Guns made in code, one mesh each: receiver, magazine, grip, stock, handguard, barrel and muzzle
/// device, sights or a scope. The player's view models and the soldiers' guns are the same guns, so a
/// rifle reads the same in the hand and across the yard. One mesh per shape and palette, shared.
/// </summary>
public static class GunMeshes
{
    /// <summary>
    /// Keyed by value, so two palettes with equal colours share a mesh. Entries are not removed: a
    /// palette varied per gun would grow this with every new colour. The machine gun and pistol use
    /// no lens colour, yet palettes differing only there still get separate entries.
    /// </summary>
    private static readonly Dictionary<(GunShape, GunPalette), GunMesh> _made = new();

    /// <summary>The shared mesh of a gun.</summary>
    public static GunMesh Get(GunShape shape, GunPalette palette)
    {
        // Held through the build, so a second thread asking for the same gun waits and gets the
        // first one's mesh instead of building another and failing on the duplicate Add.
        lock (_made)
        {
            if (!_made.TryGetValue((shape, palette), out var gun))
            {
                var b = new MeshBuilder();
                // The points come back in the gun's own space, whatever placement the builder has.
                // With this new builder they match the mesh; a caller of Write that has pushed a
                // placement must apply it to the points itself.
                var points = Write(b, shape, palette);
                gun = new GunMesh(b.Build($"{shape} gun"), points.Muzzle, points.FrontHold, points.Grip, points.ScopeEye);
                // Stored only once the mesh is complete, so a build that throws leaves no entry
                // and the next call tries again.
                _made.Add((shape, palette), gun);
            }
            return gun;
        }
    }

    /// <summary>Adds a gun to a builder, placed by the builder's current placement; returns its muzzle, front hold, grip and scope eye points.</summary>
    public static (Vector3 Muzzle, Vector3 FrontHold, Vector3 Grip, Vector3 ScopeEye) Write(MeshBuilder b, GunShape shape, GunPalette p) => shape switch
    {
        GunShape.Carbine => Carbine(b, p),
        GunShape.MachineGun => MachineGun(b, p),
        GunShape.SniperRifle => SniperRifle(b, p),
        GunShape.Pistol => Pistol(b, p),
        _ => Rifle(b, p),
    };

    /// <summary>
    /// The tuple is muzzle, front hold, grip, scope eye, as Write names it. All four are plain
    /// vectors, so a wrong order compiles without complaint.
    /// </summary>
    private static (Vector3, Vector3, Vector3, Vector3) Rifle(MeshBuilder b, GunPalette p)
    {
        Receiver(b, p, length: 0.30f, height: 0.06f, z: 0.03f);
        CurvedMagazine(b, p.Dark, new Vector3(0f, -0.03f, 0.08f), 0.15f);
        PistolGrip(b, p.Furniture);
        // Starts where the receiver ends: 0.03 + 0.30 / 2 = 0.18 there, 0.29 - 0.22 / 2 = 0.18
        // here. Changing the receiver's length or z opens a gap unless this moves too.
        b.Box(new Vector3(0f, 0.03f, 0.29f), new Vector3(0.056f, 0.058f, 0.22f), p.Furniture);
        // Vents along the handguard.
        for (var i = 0; i < 3; i++)
        {
            // Slightly wider than the handguard, 0.06 against 0.056, so the strips stand 0.002 out
            // on each side rather than being buried in it.
            b.Box(new Vector3(0f, 0.03f, 0.23f + (i * 0.055f)), new Vector3(0.06f, 0.012f, 0.025f), p.Dark);
        }
        b.Box(new Vector3(0f, 0.065f, 0.2f), new Vector3(0.022f, 0.01f, 0.44f), p.Dark);
        Along(b, new Vector3(0f, 0.03f, 0.48f), 0.011f, 0.011f, 0.18f, p.Dark);
        // Runs from 0.57, the barrel's front end, to 0.62; the muzzle point returned below lies
        // 0.01 beyond that.
        Along(b, new Vector3(0f, 0.03f, 0.595f), 0.016f, 0.014f, 0.05f, p.Dark);
        b.Box(new Vector3(0f, 0.085f, 0.39f), new Vector3(0.008f, 0.04f, 0.012f), p.Dark);
        RedDot(b, p, new Vector3(0f, 0.07f, 0.04f));
        // The stock starts at the receiver's back face, 0.03 - 0.30 / 2 = -0.12.
        TubeStock(b, p, -0.12f, 0.21f);
        return (new Vector3(0f, 0.03f, 0.63f), new Vector3(0f, 0f, 0.3f), new Vector3(0f, -0.05f, -0.045f), new Vector3(0f, 0.105f, -0.05f));
    }

    private static (Vector3, Vector3, Vector3, Vector3) Carbine(MeshBuilder b, GunPalette p)
    {
        Receiver(b, p, length: 0.26f, height: 0.058f, z: 0.02f);
        b.Box(new Vector3(0f, -0.07f, 0.07f), new Vector3(0.03f, 0.13f, 0.06f), p.Dark);
        PistolGrip(b, p.Furniture);
        b.Box(new Vector3(0f, 0.03f, 0.23f), new Vector3(0.058f, 0.06f, 0.16f), p.Furniture);
        b.Box(new Vector3(0f, -0.03f, 0.25f), new Vector3(0.026f, 0.07f, 0.03f), p.Dark);
        b.Box(new Vector3(0f, 0.065f, 0.16f), new Vector3(0.022f, 0.01f, 0.36f), p.Dark);
        // A long suppressor.
        Along(b, new Vector3(0f, 0.03f, 0.34f), 0.01f, 0.01f, 0.06f, p.Dark);
        // Begins at 0.365, just inside the thin barrel that ends at 0.37, and ends at 0.535, so
        // the muzzle point is 0.54.
        Along(b, new Vector3(0f, 0.03f, 0.45f), 0.022f, 0.022f, 0.17f, p.Metal);
        RedDot(b, p, new Vector3(0f, 0.07f, 0.05f));
        TubeStock(b, p, -0.1f, 0.16f);
        // The front hold lies on the small upright box under the handguard, also at z 0.25, not on
        // the handguard itself.
        return (new Vector3(0f, 0.03f, 0.54f), new Vector3(0f, -0.04f, 0.25f), new Vector3(0f, -0.05f, -0.045f), new Vector3(0f, 0.105f, -0.05f));
    }

    private static (Vector3, Vector3, Vector3, Vector3) MachineGun(MeshBuilder b, GunPalette p)
    {
        b.Box(new Vector3(0f, 0.04f, 0.06f), new Vector3(0.07f, 0.09f, 0.38f), p.Metal);
        b.Box(new Vector3(0f, 0.095f, 0.1f), new Vector3(0.074f, 0.022f, 0.22f), p.Dark);
        // The ammunition box under the feed, and the belt going up into it.
        b.Box(new Vector3(-0.01f, -0.07f, 0.1f), new Vector3(0.1f, 0.11f, 0.13f), p.Furniture);
        // A fixed colour, so the belt looks the same in every palette.
        b.Box(new Vector3(-0.045f, 0f, 0.1f), new Vector3(0.02f, 0.06f, 0.05f), new Color(0.55f, 0.45f, 0.2f));
        PistolGrip(b, p.Dark);
        Along(b, new Vector3(0f, 0.045f, 0.43f), 0.03f, 0.03f, 0.36f, p.Dark);
        for (var i = 0; i < 6; i++)
        {
            // Six rings from z 0.28 to 0.58, inside the jacket's span of 0.25 to 0.61. Their
            // radius is 0.004 larger than the jacket's, which keeps them visible.
            Along(b, new Vector3(0f, 0.045f, 0.28f + (i * 0.06f)), 0.034f, 0.034f, 0.012f, p.Metal);
        }
        Along(b, new Vector3(0f, 0.045f, 0.68f), 0.014f, 0.014f, 0.14f, p.Dark);
        Along(b, new Vector3(0f, 0.045f, 0.76f), 0.022f, 0.018f, 0.05f, p.Dark);
        // Carry handle and a folded bipod.
        b.Box(new Vector3(0f, 0.14f, 0.2f), new Vector3(0.016f, 0.02f, 0.14f), p.Dark);
        b.Box(new Vector3(0f, 0.115f, 0.14f), new Vector3(0.016f, 0.035f, 0.016f), p.Dark);
        b.Box(new Vector3(0f, 0.115f, 0.26f), new Vector3(0.016f, 0.035f, 0.016f), p.Dark);
        b.Box(new Vector3(0.02f, 0.0f, 0.48f), new Vector3(0.01f, 0.01f, 0.28f), p.Dark);
        b.Box(new Vector3(-0.02f, 0.0f, 0.48f), new Vector3(0.01f, 0.01f, 0.28f), p.Dark);
        b.Box(new Vector3(0f, 0.03f, -0.2f), new Vector3(0.05f, 0.09f, 0.22f), p.Furniture);
        b.Box(new Vector3(0f, 0.02f, -0.315f), new Vector3(0.055f, 0.14f, 0.03f), p.Dark);
        // The eye height of 0.16 clears the carry handle, whose top is at 0.14 + 0.02 / 2 = 0.15.
        return (new Vector3(0f, 0.045f, 0.8f), new Vector3(0f, 0.01f, 0.34f), new Vector3(0f, -0.05f, -0.045f), new Vector3(0f, 0.16f, -0.06f));
    }

    private static (Vector3, Vector3, Vector3, Vector3) SniperRifle(MeshBuilder b, GunPalette p)
    {
        b.Box(new Vector3(0f, 0.03f, 0.02f), new Vector3(0.05f, 0.055f, 0.3f), p.Metal);
        b.Box(new Vector3(0f, -0.02f, 0.06f), new Vector3(0.036f, 0.05f, 0.08f), p.Dark);
        PistolGrip(b, p.Furniture);
        // Thumbhole stock with a raised cheek rest, and a long forend.
        b.TaperedBox(new Vector3(0f, 0.01f, -0.24f), new Vector2(0.04f, 0.28f), new Vector2(0.045f, 0.26f), 0.085f, p.Furniture);
        b.Box(new Vector3(0f, 0.065f, -0.22f), new Vector3(0.04f, 0.03f, 0.17f), p.Furniture);
        b.Box(new Vector3(0f, 0.0f, -0.39f), new Vector3(0.047f, 0.13f, 0.03f), p.Dark);
        b.TaperedBox(new Vector3(0f, 0.015f, 0.33f), new Vector2(0.048f, 0.34f), new Vector2(0.042f, 0.34f), 0.05f, p.Furniture);
        Along(b, new Vector3(0f, 0.032f, 0.7f), 0.012f, 0.01f, 0.5f, p.Dark);
        b.Box(new Vector3(0f, 0.032f, 0.97f), new Vector3(0.032f, 0.026f, 0.06f), p.Dark);
        // Bolt handle out to the right.
        b.Push(new Vector3(0.04f, 0.03f, -0.07f), new Vector3(0f, 0f, -70f));
        b.Cylinder(Vector3.Zero, 0.006f, 0.05f, 6, p.Metal);
        // In the pushed frame the handle reaches 0.025 up from its centre, so a knob centred at
        // 0.028 caps its end and tilts with it.
        b.Sphere(new Vector3(0f, 0.028f, 0f), 0.012f, 4, 6, p.Dark);
        b.Pop();
        // The scope: mounts, tube, turrets, the bells front and back, the lenses.
        b.Box(new Vector3(0f, 0.07f, -0.03f), new Vector3(0.02f, 0.03f, 0.025f), p.Dark);
        b.Box(new Vector3(0f, 0.07f, 0.1f), new Vector3(0.02f, 0.03f, 0.025f), p.Dark);
        Along(b, new Vector3(0f, 0.1f, 0.04f), 0.019f, 0.019f, 0.26f, p.Dark);
        // Widens from 0.02 to 0.032 towards the front. The tube ends at 0.17, this bell spans 0.17
        // to 0.25, and the lens sits right on its front face.
        Along(b, new Vector3(0f, 0.1f, 0.21f), 0.02f, 0.032f, 0.08f, p.Dark);
        Along(b, new Vector3(0f, 0.1f, -0.12f), 0.025f, 0.02f, 0.06f, p.Dark);
        Along(b, new Vector3(0f, 0.1f, 0.252f), 0.027f, 0.027f, 0.004f, p.Lens);
        Along(b, new Vector3(0f, 0.1f, -0.152f), 0.019f, 0.019f, 0.004f, p.Lens);
        b.Cylinder(new Vector3(0f, 0.125f, 0.04f), 0.011f, 0.02f, 8, p.Metal);
        b.Push(new Vector3(0.026f, 0.1f, 0.04f), new Vector3(0f, 0f, 90f));
        b.Cylinder(Vector3.Zero, 0.011f, 0.02f, 8, p.Metal);
        b.Pop();
        // The eye point is on the scope's axis at y 0.1, just behind the rear lens, whose back
        // face is at -0.154. Raising the scope means raising this too.
        return (new Vector3(0f, 0.032f, 1f), new Vector3(0f, -0.005f, 0.33f), new Vector3(0f, -0.05f, -0.045f), new Vector3(0f, 0.1f, -0.16f));
    }

    private static (Vector3, Vector3, Vector3, Vector3) Pistol(MeshBuilder b, GunPalette p)
    {
        b.Box(new Vector3(0f, 0.04f, 0.06f), new Vector3(0.03f, 0.032f, 0.19f), p.Metal);
        for (var i = 0; i < 4; i++)
        {
            b.Box(new Vector3(0f, 0.04f, -0.02f + (i * 0.012f)), new Vector3(0.032f, 0.026f, 0.004f), p.Dark);
        }
        b.Box(new Vector3(0f, 0.014f, 0.05f), new Vector3(0.028f, 0.022f, 0.15f), p.Dark);
        Along(b, new Vector3(0f, 0.04f, 0.158f), 0.008f, 0.008f, 0.01f, p.Dark);
        b.Box(new Vector3(0f, 0.06f, 0.14f), new Vector3(0.006f, 0.008f, 0.008f), p.Dark);
        b.Box(new Vector3(0f, 0.06f, -0.025f), new Vector3(0.02f, 0.008f, 0.008f), p.Dark);
        b.Push(new Vector3(0f, -0.035f, -0.005f), new Vector3(-14f, 0f, 0f));
        b.TaperedBox(Vector3.Zero, new Vector2(0.028f, 0.045f), new Vector2(0.03f, 0.05f), 0.1f, p.Furniture);
        b.Pop();
        b.Box(new Vector3(0f, -0.006f, 0.035f), new Vector3(0.008f, 0.018f, 0.05f), p.Dark);
        // Front hold and grip are close together because both lie on the one grip; there is no
        // handguard to hold.
        return (new Vector3(0f, 0.04f, 0.165f), new Vector3(0f, -0.03f, 0.0f), new Vector3(0f, -0.04f, -0.01f), new Vector3(0f, 0.07f, -0.1f));
    }

    private static void Receiver(MeshBuilder b, GunPalette p, float length, float height, float z)
    {
        b.Box(new Vector3(0f, 0.035f, z), new Vector3(0.05f, height, length), p.Metal);
        b.Box(new Vector3(0f, -0.004f, z - 0.02f), new Vector3(0.046f, 0.035f, length * 0.7f), p.Dark);
        // Ejection port and charging handle on the right.
        b.Box(new Vector3(0.026f, 0.04f, z + 0.02f), new Vector3(0.004f, 0.02f, 0.06f), p.Dark);
        // Placed from z alone, not from the length: it reaches back to z - 0.11, so a receiver
        // shorter than 0.22 would leave it hanging behind.
        b.Box(new Vector3(0.03f, 0.05f, z - 0.1f), new Vector3(0.012f, 0.01f, 0.02f), p.Dark);
        b.Box(new Vector3(0f, -0.03f, 0.01f), new Vector3(0.008f, 0.012f, 0.06f), p.Dark);
    }

    private static void CurvedMagazine(MeshBuilder b, Color color, Vector3 top, float length)
    {
        b.Push(top, new Vector3(12f, 0f, 0f));
        b.TaperedBox(new Vector3(0f, -length * 0.25f, 0f), new Vector2(0.03f, 0.064f), new Vector2(0.03f, 0.06f), length * 0.5f, color);
        // Pushed inside the first placement, at the lower end of the upper half, so the angles add
        // up: 12 degrees, then 12 + 16 = 28. That bend between two straight halves makes the
        // curve, and both placements must be popped.
        b.Push(new Vector3(0f, -length * 0.5f, 0f), new Vector3(16f, 0f, 0f));
        b.TaperedBox(new Vector3(0f, -length * 0.25f, 0f), new Vector2(0.032f, 0.068f), new Vector2(0.03f, 0.064f), length * 0.5f, color);
        b.Pop();
        b.Pop();
    }

    private static void PistolGrip(MeshBuilder b, Color color)
    {
        // Four of the shapes call this and return a grip point of (0, -0.05, -0.045), just below
        // this centre. Moving the grip here means changing all four.
        b.Push(new Vector3(0f, -0.045f, -0.045f), new Vector3(-18f, 0f, 0f));
        b.TaperedBox(Vector3.Zero, new Vector2(0.03f, 0.042f), new Vector2(0.034f, 0.048f), 0.1f, color);
        b.Pop();
    }

    private static void RedDot(MeshBuilder b, GunPalette p, Vector3 mount)
    {
        b.Box(mount, new Vector3(0.03f, 0.014f, 0.06f), p.Dark);
        Along(b, mount + new Vector3(0f, 0.03f, 0.005f), 0.019f, 0.019f, 0.075f, p.Dark);
        // The lens reaches from 0.042 to 0.046 ahead of the mount while the tube ends at 0.0425,
        // so it shows at the front instead of being hidden inside.
        Along(b, mount + new Vector3(0f, 0.03f, 0.044f), 0.015f, 0.015f, 0.004f, p.Lens);
    }

    private static void TubeStock(MeshBuilder b, GunPalette p, float start, float length)
    {
        // Positions count backwards from start, towards -z: the tube covers the first 70 percent
        // of the length, and the butt plate is centred at the full length.
        Along(b, new Vector3(0f, 0.035f, start - (length * 0.35f)), 0.013f, 0.013f, length * 0.7f, p.Metal);
        b.TaperedBox(new Vector3(0f, 0.02f, start - (length * 0.55f)), new Vector2(0.04f, length * 0.5f), new Vector2(0.036f, length * 0.45f), 0.06f, p.Furniture);
        b.Box(new Vector3(0f, 0.01f, start - length), new Vector3(0.045f, 0.12f, 0.035f), p.Dark);
    }

    /// <summary>A round part lying along the gun (a barrel, a tube), centred on <paramref name="center"/>.</summary>
    private static void Along(MeshBuilder b, Vector3 center, float backRadius, float frontRadius, float length, Color color)
    {
        // The quarter turn lays an upright cylinder along z. Its sign decides which end faces
        // forward, so reversing it would swap the back and front radii.
        b.Push(center, new Vector3(90f, 0f, 0f));
        b.TaperedCylinder(Vector3.Zero, backRadius, frontRadius, length, 10, color);
        // Restores the caller's placement; without it every later part would be turned and shifted
        // as well.
        b.Pop();
    }
}
