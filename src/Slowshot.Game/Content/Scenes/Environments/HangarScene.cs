using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// A maintenance hangar at night, 110 m by 70 m under an 18 m roof. A transport aircraft sits in the
/// middle on its gear, wings high enough to shoot under; containers and tool crates line the walls;
/// the only warmth is from work lights on stands and the moon through the roof lights. Offices on a
/// mezzanine along the north wall and a gantry along the east wall are the sniper's ground.
/// </summary>
public static class HangarScene
{
    public const string Name = "Hangar";

    private const float HalfX = 55f;
    private const float HalfZ = 35f;
    private const float RoofHeight = 18f;
    private const float MezzanineHeight = 5f;
    private const float MezzanineZ = 31f;
    private const float GantryHeight = 6f;
    private const float GantryX = 52f;

    private static readonly Color _gratingColor = new(0.26f, 0.27f, 0.28f);
    private static readonly Color _railColor = new(0.85f, 0.62f, 0.12f);

    public static void Build(Scene scene, MenueSelectionStats? selection)
    {
        _ = scene;
        var kit = new EnvironmentKit(Name);
        // Night, but readable at a glance: a cold ambient high enough to show the floor and the walls, the
        // picture opened up, the work lights' warm pools still the brightest thing, and strong rims on
        // the figures so they stand off the dark.
        kit.Look(sky: new Color(0.05f, 0.07f, 0.13f), ambient: new Color(0.2f, 0.22f, 0.3f), fog: new Color(0.1f, 0.12f, 0.18f), fogDensity: 0.009f, exposure: 1.45f, rimStrength: 1.5f);
        kit.Ambience(SoundLibrary.Shared.AmbienceHangar);
        // Moonlight through the roof lights: cold, from high up.
        kit.Sun(new Vector3(62f, -30f, 0f), new Color(0.6f, 0.7f, 1f), 0.45f);

        BuildShell(kit);
        kit.WalkableArea(HalfX, HalfZ);
        BuildAircraft(kit, kit.Group("Aircraft"));
        BuildMezzanine(kit);
        BuildGantry(kit);
        BuildStores(kit);
        BuildWorkLights(kit);
        PlaceMarkers(kit);
        EnvironmentLife.Hangar(kit);
        kit.Finish(selection);
    }

    private static void BuildShell(EnvironmentKit kit)
    {
        var shell = kit.Group("Hangar Shell");
        var slab = kit.Mat("Hangar Floor", new Color(0.42f, 0.43f, 0.44f));
        var cladding = kit.Mat("Hangar Cladding", new Color(0.3f, 0.34f, 0.38f));
        var roof = kit.Mat("Hangar Roof", new Color(0.2f, 0.22f, 0.25f));
        var truss = kit.Mat("Roof Truss", new Color(0.45f, 0.42f, 0.36f));
        var door = kit.Mat("Hangar Door", new Color(0.36f, 0.4f, 0.36f));
        var paint = kit.Mat("Floor Paint", new Color(0.85f, 0.7f, 0.15f));
        var skylight = kit.GlowMat("Roof Light", new Color(0.2f, 0.26f, 0.4f), new Color(0.12f, 0.16f, 0.28f));

        kit.Floor(shell, "Hangar Floor", Vector3.Zero, (HalfX * 2f) + 2f, (HalfZ * 2f) + 2f, slab, ImpactObjects.Concrete);
        kit.Enclosure(shell, HalfX, HalfZ, RoofHeight, 0.6f, cladding, ImpactObjects.Metal);
        kit.Block(shell, "Roof", new Vector3(0f, RoofHeight + 0.2f, 0f), new Vector3((HalfX * 2f) + 1.2f, 0.4f, (HalfZ * 2f) + 1.2f), roof, ImpactObjects.Metal);
        // The great door in the south wall, shut: panels proud of the wall, seams between them.
        for (var i = 0; i < 6; i++)
        {
            kit.Block(shell, "Door Panel", new Vector3(-37.5f + (i * 15f), 7f, -HalfZ + 0.3f), new Vector3(14.6f, 14f, 0.3f), door, ImpactObjects.Metal);
        }
        kit.Block(shell, "Door Header", new Vector3(0f, 15f, -HalfZ + 0.5f), new Vector3(92f, 2f, 0.8f), truss, ImpactObjects.Metal);
        // Roof trusses across the span, with roof lights between them.
        for (var i = 0; i < 7; i++)
        {
            var x = -45f + (i * 15f);
            kit.Block(shell, "Roof Truss", new Vector3(x, RoofHeight - 0.8f, 0f), new Vector3(0.5f, 1.2f, HalfZ * 2f), truss, ImpactObjects.Metal);
            if (i < 6)
            {
                kit.Decor(shell, "Roof Light", PrimitiveMesh.Cube, new Vector3(x + 7.5f, RoofHeight - 0.02f, 0f), new Vector3(4f, 0.05f, 40f), skylight);
            }
        }
        // Painted parking box under the aircraft and a walkway line along the north side.
        kit.Decor(shell, "Parking Line North", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 16f), new Vector3(60f, 0.02f, 0.3f), paint);
        kit.Decor(shell, "Parking Line South", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, -16f), new Vector3(60f, 0.02f, 0.3f), paint);
        kit.Decor(shell, "Parking Line West", PrimitiveMesh.Cube, new Vector3(-30f, 0.01f, 0f), new Vector3(0.3f, 0.02f, 32f), paint);
        kit.Decor(shell, "Parking Line East", PrimitiveMesh.Cube, new Vector3(30f, 0.01f, 0f), new Vector3(0.3f, 0.02f, 32f), paint);
        // Wall ribs: columns every 10 m that read as the building's frame.
        for (var i = 0; i < 10; i++)
        {
            var x = -45f + (i * 10f);
            kit.Standing(shell, "Wall Column", x, HalfZ - 0.4f, new Vector3(0.8f, RoofHeight, 0.8f), truss, ImpactObjects.Metal);
        }
    }

    /// <summary>A twin-engined transport on its gear, nose to the east, wings at 4.5 m.</summary>
    private static void BuildAircraft(EnvironmentKit kit, Transform plane)
    {
        var skin = kit.Mat("Aircraft Skin", new Color(0.55f, 0.58f, 0.56f));
        var dark = kit.Mat("Aircraft Dark", new Color(0.16f, 0.17f, 0.19f));
        var glass = kit.GlowMat("Cockpit Glass", new Color(0.1f, 0.15f, 0.2f), new Color(0.05f, 0.12f, 0.18f));
        var stripe = kit.Mat("Aircraft Stripe", new Color(0.6f, 0.12f, 0.1f));
        const float Body = 3.6f;
        var side = new Vector3(0f, 0f, 90f);

        // Fuselage along x: cylinders lie on their side; the collider is a capsule round the same line.
        kit.Solid(plane, "Fuselage", PrimitiveMesh.Cylinder, new Vector3(0f, 4.2f, 0f), new Vector3(Body, 14f, Body), side, skin, ImpactObjects.Metal);
        kit.Solid(plane, "Nose", PrimitiveMesh.Sphere, new Vector3(14f, 4.2f, 0f), new Vector3(5f, Body, Body), Vector3.Zero, skin, ImpactObjects.Metal);
        kit.Decor(plane, "Cockpit Glass", PrimitiveMesh.Cube, new Vector3(14.4f, 5.3f, 0f), new Vector3(1.6f, 0.6f, 2.2f), glass, new Vector3(0f, 0f, -25f));
        kit.Solid(plane, "Tail Cone", PrimitiveMesh.Cube, new Vector3(-16.5f, 5.2f, 0f), new Vector3(6f, 2.2f, 2.4f), new Vector3(0f, 0f, 12f), skin, ImpactObjects.Metal);
        kit.Solid(plane, "Fin", PrimitiveMesh.Cube, new Vector3(-17.5f, 9f, 0f), new Vector3(4f, 6f, 0.35f), new Vector3(0f, 0f, 20f), skin, ImpactObjects.Metal);
        kit.Solid(plane, "Tailplane", PrimitiveMesh.Cube, new Vector3(-18.5f, 6.4f, 0f), new Vector3(3f, 0.25f, 11f), Vector3.Zero, skin, ImpactObjects.Metal);
        kit.Decor(plane, "Cheat Line", PrimitiveMesh.Cube, new Vector3(0f, 4.6f, 0f), new Vector3(26f, 0.35f, Body + 0.06f), stripe);
        // High wing with its engines hanging under it.
        kit.Solid(plane, "Wing", PrimitiveMesh.Cube, new Vector3(1f, 5.9f, 0f), new Vector3(4.5f, 0.35f, 36f), Vector3.Zero, skin, ImpactObjects.Metal);
        foreach (var z in new[] { -7f, 7f })
        {
            kit.Solid(plane, "Engine", PrimitiveMesh.Cylinder, new Vector3(2.6f, 5.1f, z), new Vector3(1.6f, 2.4f, 1.6f), side, dark, ImpactObjects.Metal);
            kit.Solid(plane, "Propeller Hub", PrimitiveMesh.Sphere, new Vector3(5.1f, 5.1f, z), new Vector3(0.7f, 0.7f, 0.7f), Vector3.Zero, dark, ImpactObjects.Metal);
            kit.Decor(plane, "Propeller Blade", PrimitiveMesh.Cube, new Vector3(5.2f, 5.1f, z), new Vector3(0.08f, 4f, 0.3f), dark, new Vector3(20f, 0f, 0f));
        }
        // Gear: a nose leg and two main legs, each a strut on a wheel pair.
        foreach (var (x, z) in new[] { (11f, 0f), (-1f, -2.4f), (-1f, 2.4f) })
        {
            kit.Block(plane, "Gear Strut", new Vector3(x, 1.6f, z), new Vector3(0.3f, 1.6f, 0.3f), dark, ImpactObjects.Metal);
            kit.Solid(plane, "Gear Wheels", PrimitiveMesh.Cylinder, new Vector3(x, 0.6f, z), new Vector3(1.2f, 0.35f, 1.2f), new Vector3(90f, 0f, 0f), dark, ImpactObjects.Metal);
        }
        // Boarding stairs at the rear door and a tug at the nose.
        var yellow = kit.Mat("Ground Kit Yellow", new Color(0.85f, 0.65f, 0.12f));
        kit.Ramp(plane, "Boarding Stairs", new Vector3(-8f, 0f, -8.5f), new Vector3(-8f, 2.6f, -3.2f), 1.6f, yellow, ImpactObjects.Metal);
        kit.Standing(plane, "Tow Tug", 20f, 0f, new Vector3(2.2f, 1.3f, 3.2f), yellow, ImpactObjects.Metal);
        kit.Standing(plane, "Tug Cab", 20.4f, 0f, new Vector3(1.2f, 1f, 2f), dark, ImpactObjects.Metal, 0f, 1.3f);
    }

    private static void BuildMezzanine(EnvironmentKit kit)
    {
        var mezz = kit.Group("Mezzanine Offices");
        var block = kit.Mat("Office Block", new Color(0.5f, 0.48f, 0.44f));
        var grating = kit.Mat("Hangar Grating", _gratingColor);
        var rail = kit.Mat("Hangar Rail", _railColor);
        var window = kit.GlowMat("Office Window", new Color(0.6f, 0.55f, 0.35f), new Color(0.55f, 0.45f, 0.22f));
        // Offices below the deck against the north wall, x -50 to -10; their roof is the mezzanine.
        kit.Block(mezz, "Office Block", new Vector3(-30f, MezzanineHeight * 0.5f, HalfZ - 3f), new Vector3(40f, MezzanineHeight, 6f), block, ImpactObjects.Concrete);
        for (var i = 0; i < 5; i++)
        {
            kit.Decor(mezz, "Office Window", PrimitiveMesh.Cube, new Vector3(-46f + (i * 8f), 2.4f, HalfZ - 6.03f), new Vector3(4f, 1.4f, 0.05f), window);
        }
        // The walkway in front of the offices' roof, on posts, railed on the hangar side; its deck runs
        // right up to the office block, so there is no gap to fall into between them.
        EnvironmentProps.Catwalk(kit, mezz, -50f, -10f, MezzanineZ - 3.25f, MezzanineHeight, 2.5f, -1f, grating, rail);
        kit.Ramp(mezz, "Mezzanine Stairs", new Vector3(2f, 0f, MezzanineZ - 3.5f), new Vector3(-10f, MezzanineHeight, MezzanineZ - 3.5f), 2f, grating, ImpactObjects.Metal);
        // A low parapet at the offices' roof edge to hide behind.
        kit.Block(mezz, "Roof Parapet", new Vector3(-36f, MezzanineHeight + 0.45f, HalfZ - 5.8f), new Vector3(10f, 0.9f, 0.3f), block, ImpactObjects.Concrete);
    }

    private static void BuildGantry(EnvironmentKit kit)
    {
        var gantry = kit.Group("East Gantry");
        var grating = kit.Mat("Hangar Grating", _gratingColor);
        var rail = kit.Mat("Hangar Rail", _railColor);
        // Along the east wall, z -26 to 20, reached by stairs from the north-east corner.
        kit.Floor(gantry, "Gantry Deck", new Vector3(GantryX, GantryHeight, -3f), 3f, 46f, grating, ImpactObjects.Metal, 0.2f);
        for (var i = 0; i < 6; i++)
        {
            var z = -25.5f + (i * 9f);
            kit.Standing(gantry, "Gantry Post", GantryX - 1.4f, z, new Vector3(0.2f, GantryHeight - 0.2f, 0.2f), rail, ImpactObjects.Metal);
            kit.Standing(gantry, "Gantry Rail Post", GantryX - 1.4f, z, new Vector3(0.08f, 1.05f, 0.08f), rail, ImpactObjects.Metal, 0f, GantryHeight);
        }
        kit.Block(gantry, "Gantry Hand Rail", new Vector3(GantryX - 1.4f, GantryHeight + 1.05f, -3f), new Vector3(0.08f, 0.08f, 46f), rail, ImpactObjects.Metal);
        kit.Ramp(gantry, "Gantry Stairs", new Vector3(GantryX, 0f, 33f), new Vector3(GantryX, GantryHeight, 20f), 2.4f, grating, ImpactObjects.Metal);
    }

    private static void BuildStores(EnvironmentKit kit)
    {
        var stores = kit.Group("Stores");
        var olive = kit.Mat("Container Olive", new Color(0.3f, 0.34f, 0.2f));
        var rust = kit.Mat("Container Rust", new Color(0.45f, 0.2f, 0.12f));
        var grey = kit.Mat("Container Grey", new Color(0.4f, 0.42f, 0.45f));
        var h = EnvironmentProps.ContainerSize.Y;
        // Along the west wall, long sides to the hangar, two high in places.
        EnvironmentProps.Container(kit, stores, new Vector3(-51f, 0f, 18f), 90f, olive);
        EnvironmentProps.Container(kit, stores, new Vector3(-51f, h, 18f), 90f, rust);
        EnvironmentProps.Container(kit, stores, new Vector3(-51f, 0f, 4f), 90f, grey);
        EnvironmentProps.Container(kit, stores, new Vector3(-51f, 0f, -12f), 90f, rust);
        EnvironmentProps.Container(kit, stores, new Vector3(-48.4f, 0f, -12f), 90f, olive);
        EnvironmentProps.Container(kit, stores, new Vector3(-49.7f, h, -12f), 90f, grey);
        // A steel stair up to the top of that stack from the south, so the perch up there can be walked to.
        var steps = kit.Mat("Hangar Grating", _gratingColor);
        kit.Ramp(stores, "Container Stairs", new Vector3(-49.7f, 0f, -24.6f), new Vector3(-49.7f, h * 2f, -15.05f), 1.6f, steps, ImpactObjects.Metal);
        // Along the south door, out of the door's swing.
        EnvironmentProps.Container(kit, stores, new Vector3(-30f, 0f, -30f), 0f, grey);
        EnvironmentProps.Container(kit, stores, new Vector3(24f, 0f, -30f), 0f, olive);
        EnvironmentProps.Container(kit, stores, new Vector3(24f, h, -30f), 0f, rust);
        // Mid-floor cover between the aircraft and the walls.
        EnvironmentProps.Container(kit, stores, new Vector3(-24f, 0f, 22f), 15f, rust);
        EnvironmentProps.Container(kit, stores, new Vector3(36f, 0f, 12f), 80f, grey);

        var toolRed = kit.Mat("Tool Chest", new Color(0.6f, 0.1f, 0.08f));
        var drum = kit.Mat("Fuel Drum", new Color(0.55f, 0.45f, 0.1f));
        EnvironmentProps.CrateStack(kit, stores, new Vector3(-36f, 0f, -8f), 5, 10f);
        EnvironmentProps.CrateStack(kit, stores, new Vector3(-12f, 0f, -24f), 4, -20f);
        EnvironmentProps.CrateStack(kit, stores, new Vector3(12f, 0f, 22f), 6, 5f);
        EnvironmentProps.CrateStack(kit, stores, new Vector3(40f, 0f, -18f), 3, 30f);
        EnvironmentProps.CrateStack(kit, stores, new Vector3(-40f, 0f, 10f), 3, 0f);
        EnvironmentProps.Barrels(kit, stores, new Vector3(44f, 0f, 26f), 5, drum);
        EnvironmentProps.Barrels(kit, stores, new Vector3(-44f, 0f, -28f), 4, drum);
        EnvironmentProps.Barrels(kit, stores, new Vector3(8f, 0f, -22f), 3, drum);
        var chests = new (float X, float Z, float Yaw)[] { (-20f, -10f, 0f), (-6f, 12f, 90f), (18f, -10f, 20f), (28f, 20f, 0f), (-16f, 8f, 45f) };
        foreach (var (x, z, yaw) in chests)
        {
            kit.Standing(stores, "Tool Chest", x, z, new Vector3(1.4f, 1.1f, 0.7f), toolRed, ImpactObjects.Metal, yaw);
        }
    }

    /// <summary>Work lights on stands: a tripod mast, a lamp head and the point light it throws.</summary>
    private static void BuildWorkLights(EnvironmentKit kit)
    {
        var lights = kit.Group("Work Lights");
        var mast = kit.Mat("Light Mast", new Color(0.2f, 0.2f, 0.22f));
        var lamp = kit.GlowMat("Work Lamp", new Color(1f, 0.85f, 0.55f), new Color(1f, 0.82f, 0.5f));
        var warm = new Color(1f, 0.78f, 0.48f);
        var spots = new (float X, float Z, float Range, float Intensity)[]
        {
            (-8f, -9f, 24f, 2f), (10f, 9f, 24f, 2f), (20f, -12f, 22f, 1.8f), (-22f, 12f, 22f, 1.8f),
            (-42f, -4f, 22f, 1.6f), (44f, 4f, 22f, 1.6f), (-30f, 22f, 18f, 1.4f), (34f, -26f, 20f, 1.5f),
        };
        foreach (var (x, z, range, intensity) in spots)
        {
            kit.Standing(lights, "Light Mast", x, z, new Vector3(0.15f, 3.2f, 0.15f), mast, ImpactObjects.Metal);
            kit.Standing(lights, "Light Foot", x, z, new Vector3(0.9f, 0.12f, 0.9f), mast, ImpactObjects.Metal);
            kit.Decor(lights, "Lamp Head", PrimitiveMesh.Cube, new Vector3(x, 3.35f, z), new Vector3(0.7f, 0.45f, 0.3f), lamp, new Vector3(0f, MathF.Atan2(-x, -z) * Mathf.Rad2Deg, 0f));
            kit.PointLight(lights, "Work Light", new Vector3(x, 3.6f, z), warm, range, intensity);
        }
        // The mezzanine's office light spilling onto the floor.
        kit.PointLight(lights, "Office Spill", new Vector3(-30f, 3f, HalfZ - 8f), new Color(0.9f, 0.8f, 0.55f), 14f, 0.8f);
    }

    private static void PlaceMarkers(EnvironmentKit kit)
    {
        var mezz = new Vector3(0f, MezzanineHeight, MezzanineZ - 3.5f);
        var gantry = new Vector3(GantryX, GantryHeight, 0f);

        kit.PlayerStart(new Vector3(-3f, 0f, -31f), new Vector3(-1f, 0f, 0f));
        kit.PlayerStart(new Vector3(-50f, 0f, -3f), new Vector3(50f, 0f, -3f));
        kit.PlayerStart(new Vector3(-40f, 0f, -30f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-30f, 0f, 14f), new Vector3(20f, 0f, 0f));
        kit.PlayerStart(mezz + new Vector3(-44f, 0f, 0f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-52f, 0f, 30f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, 0f));

        kit.EnemySpawn(new Vector3(50f, 0f, -3f), new Vector3(-50f, 0f, -3f));
        kit.EnemySpawn(new Vector3(46f, 0f, -30f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(40f, 0f, 30f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(28f, 0f, 0f), new Vector3(-20f, 0f, 0f));
        kit.EnemySpawn(new Vector3(16f, 0f, -28f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(14f, 0f, 28f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(gantry + new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(30f, 0f, -16f), new Vector3(-20f, 0f, 0f));
        kit.EnemySpawn(new Vector3(0f, 0f, 26f), new Vector3(0f, 0f, 0f));

        kit.Route("Around The Aircraft", new Vector3(-24f, 0f, -19f), new Vector3(30f, 0f, -19f), new Vector3(30f, 0f, 17f), new Vector3(-18f, 0f, 17f));
        kit.Route("East Floor", new Vector3(46f, 0f, -24f), new Vector3(46f, 0f, 20f), new Vector3(26f, 0f, 30f), new Vector3(36f, 0f, -4f));
        kit.Route("West Stores", new Vector3(-45f, 0f, -26f), new Vector3(-45f, 0f, 26f), new Vector3(-34f, 0f, 26f), new Vector3(-34f, 0f, -20f));
        kit.Route("East Gantry", gantry + new Vector3(0f, 0f, -24f), gantry + new Vector3(0f, 0f, -10f), gantry + new Vector3(0f, 0f, 4f), gantry + new Vector3(0f, 0f, 18f));

        kit.Perch(mezz + new Vector3(-26f, 0f, 0f), new Vector3(0f, 0f, -10f));
        kit.Perch(mezz + new Vector3(-14f, 0f, 0f), new Vector3(20f, 0f, -10f));
        kit.Perch(gantry + new Vector3(0f, 0f, -20f), new Vector3(-30f, 0f, 0f));
        kit.Perch(new Vector3(-49.7f, EnvironmentProps.ContainerSize.Y * 2f, -12f), new Vector3(30f, 0f, 0f));
    }
}
