using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// A walled warehouse yard on a clear day, 130 m by 80 m. The warehouse fills the north-west corner:
/// pallet racks inside, a catwalk along its back wall, two wide doors onto the yard. Containers stack
/// in the east, crates, drums and road barriers break up the yard, a forklift waits at the doors, and
/// a steel gantry along the south wall looks over everything. A painted lane down the middle stays
/// clear from end to end: the long shot.
/// </summary>
public static class WareHouseDayScene
{
    public const string Name = "WareHouseDay";

    private const float HalfX = 65f;
    private const float HalfZ = 40f;
    private const float WallHeight = 8f;
    private const float GantryHeight = 5f;
    private const float GantryZ = -37.4f;

    private static readonly Color _gratingColor = new(0.3f, 0.32f, 0.34f);
    private static readonly Color _steelColor = new(0.85f, 0.72f, 0.2f);

    public static void Build(Scene scene, MenueSelectionStats? selection)
    {
        _ = scene;
        var kit = new EnvironmentKit(Name);
        kit.Look(sky: new Color(0.55f, 0.72f, 0.9f), ambient: new Color(0.36f, 0.37f, 0.4f), fog: new Color(0.7f, 0.78f, 0.86f), fogDensity: 0.0065f, exposure: 1f, rimStrength: 0.8f);
        kit.Ambience(SoundLibrary.Shared.AmbienceWarehouse);
        kit.Sun(new Vector3(48f, 35f, 0f), new Color(1f, 0.96f, 0.86f), 0.95f);

        BuildYard(kit);
        kit.WalkableArea(HalfX, HalfZ);
        BuildWarehouse(kit);
        BuildGantry(kit);
        BuildContainers(kit);
        BuildClutter(kit);
        BuildSurroundings(kit);
        Forklift(kit, kit.Group("Forklift"), new Vector3(-20f, 0f, 11f), 200f);
        PlaceMarkers(kit);
        EnvironmentLife.WareHouseDay(kit);
        kit.Finish(selection);
    }

    private static void BuildYard(EnvironmentKit kit)
    {
        var yard = kit.Group("Yard");
        var asphalt = kit.Mat("Yard Concrete", new Color(0.5f, 0.5f, 0.48f));
        var wall = kit.Mat("Yard Wall", new Color(0.7f, 0.66f, 0.58f));
        var paint = kit.Mat("Lane Paint", new Color(0.92f, 0.8f, 0.25f));
        kit.Floor(yard, "Yard Floor", Vector3.Zero, (HalfX * 2f) + 2f, (HalfZ * 2f) + 2f, asphalt, ImpactObjects.Concrete);
        kit.Enclosure(yard, HalfX, HalfZ, WallHeight, 0.6f, wall, ImpactObjects.Concrete);
        // Wall caps: a darker coping line that gives the wall a top edge against the sky.
        var coping = kit.Mat("Wall Coping", new Color(0.45f, 0.42f, 0.38f));
        kit.Decor(yard, "Coping South", PrimitiveMesh.Cube, new Vector3(0f, WallHeight + 0.1f, -HalfZ - 0.3f), new Vector3((HalfX * 2f) + 1.2f, 0.2f, 0.8f), coping);
        kit.Decor(yard, "Coping East", PrimitiveMesh.Cube, new Vector3(HalfX + 0.3f, WallHeight + 0.1f, 0f), new Vector3(0.8f, 0.2f, HalfZ * 2f), coping);
        // The clear lane down the middle, edged in yellow.
        kit.Decor(yard, "Lane Line North", PrimitiveMesh.Cube, new Vector3(-2f, 0.01f, -1.5f), new Vector3(118f, 0.02f, 0.2f), paint);
        kit.Decor(yard, "Lane Line South", PrimitiveMesh.Cube, new Vector3(-2f, 0.01f, -8.5f), new Vector3(118f, 0.02f, 0.2f), paint);
        for (var i = 0; i < 5; i++)
        {
            kit.Decor(yard, "Parking Line", PrimitiveMesh.Cube, new Vector3(8f + (i * 4f), 0.01f, 12f), new Vector3(0.15f, 0.02f, 5f), paint);
        }
    }

    private static void BuildWarehouse(EnvironmentKit kit)
    {
        var shed = kit.Group("Warehouse");
        var cladding = kit.Mat("Warehouse Cladding", new Color(0.42f, 0.5f, 0.58f));
        var roof = kit.Mat("Warehouse Roof", new Color(0.35f, 0.37f, 0.4f));
        var floor = kit.Mat("Warehouse Floor", new Color(0.58f, 0.57f, 0.54f));
        const float Front = 18f;
        const float East = -10f;
        const float Height = 9f;
        const float FrontZ = Front + 0.2f;

        kit.Floor(shed, "Warehouse Floor", new Vector3((East - HalfX) * 0.5f, 0.02f, (Front + HalfZ) * 0.5f), East + HalfX, HalfZ - Front, floor, ImpactObjects.Concrete, 0.1f);
        // Front wall with two 8 m doors, and the lintel above them.
        kit.Block(shed, "Front Wall West", new Vector3(-58.5f, Height * 0.5f, FrontZ), new Vector3(13f, Height, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Front Wall Middle", new Vector3(-38f, Height * 0.5f, FrontZ), new Vector3(12f, Height, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Front Wall East", new Vector3(-17f, Height * 0.5f, FrontZ), new Vector3(14f, Height, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Lintel West Door", new Vector3(-48f, 7.5f, FrontZ), new Vector3(8f, 3f, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Lintel East Door", new Vector3(-28f, 7.5f, FrontZ), new Vector3(8f, 3f, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Side Wall", new Vector3(East + 0.2f, Height * 0.5f, (Front + HalfZ) * 0.5f), new Vector3(0.4f, Height, HalfZ - Front), cladding, ImpactObjects.Metal);
        // The walls of the yard stop short of the roof; the warehouse's own back and west walls go up to the roof.
        kit.Block(shed, "Back Wall Upper", new Vector3((East - HalfX) * 0.5f, (WallHeight + Height) * 0.5f, HalfZ - 0.2f), new Vector3(East + HalfX, Height - WallHeight, 0.4f), cladding, ImpactObjects.Metal);
        kit.Block(shed, "West Wall Upper", new Vector3(-HalfX + 0.2f, (WallHeight + Height) * 0.5f, (Front + HalfZ) * 0.5f), new Vector3(0.4f, Height - WallHeight, HalfZ - Front), cladding, ImpactObjects.Metal);
        kit.Block(shed, "Roof", new Vector3((East - HalfX) * 0.5f, Height + 0.15f, ((Front + HalfZ) * 0.5f) - 0.5f), new Vector3(East + HalfX + 1f, 0.3f, HalfZ - Front + 1f), roof, ImpactObjects.Metal);
        var stripe = kit.Mat("Warehouse Stripe", new Color(0.85f, 0.45f, 0.15f));
        kit.Decor(shed, "Fascia Stripe", PrimitiveMesh.Cube, new Vector3((East - HalfX) * 0.5f, 8.6f, Front - 0.03f), new Vector3(East + HalfX, 0.5f, 0.06f), stripe);

        // Pallet racks: two rows of three bays, loaded with crates.
        var upright = kit.Mat("Rack Upright", new Color(0.9f, 0.45f, 0.1f));
        var beam = kit.Mat("Rack Shelf", new Color(0.25f, 0.3f, 0.45f));
        foreach (var rowZ in new[] { 24f, 29f })
        {
            for (var bay = 0; bay < 3; bay++)
            {
                var x0 = -58f + (bay * 10f);
                for (var p = 0; p <= 1; p++)
                {
                    kit.Standing(shed, "Rack Upright", x0 + (p * 9.8f) + 0.1f, rowZ, new Vector3(0.2f, 4.2f, 1.2f), upright, ImpactObjects.Metal);
                }
                for (var level = 0; level < 3; level++)
                {
                    var y = 0.15f + (level * 1.4f);
                    kit.Block(shed, "Rack Shelf", new Vector3(x0 + 5f, y, rowZ), new Vector3(9.6f, 0.12f, 1.2f), beam, ImpactObjects.Metal);
                    var crates = (bay + level + (int)rowZ) % 3;
                    for (var c = 0; c <= crates; c++)
                    {
                        kit.Standing(shed, "Rack Crate", x0 + 1.4f + (c * 3.1f) + (level * 0.6f), rowZ, new Vector3(1.1f, 1.05f, 1.05f), EnvironmentProps.CrateWood(kit), ImpactObjects.Wood, 0f, y + 0.06f);
                    }
                }
            }
        }

        // The catwalk along the back wall and its ramp up from the floor at the East end.
        var grating = kit.Mat("Catwalk Grating", _gratingColor);
        var steel = kit.Mat("Painted Steel", _steelColor);
        EnvironmentProps.Catwalk(kit, shed, -63f, -26f, 36.9f, 4.5f, 3f, -1f, grating, steel);
        kit.Ramp(shed, "Catwalk Ramp", new Vector3(-14f, 0f, 36.9f), new Vector3(-26f, 4.5f, 36.9f), 2.6f, grating, ImpactObjects.Metal);

        // Overhead lamps glowing under the roof.
        var lampGlass = kit.GlowMat("Shed Lamp", new Color(1f, 0.95f, 0.8f), new Color(0.9f, 0.85f, 0.7f));
        for (var i = 0; i < 4; i++)
        {
            kit.Decor(shed, "Shed Lamp", PrimitiveMesh.Cube, new Vector3(-56f + (i * 13f), 8.8f, 29f), new Vector3(2.5f, 0.15f, 0.5f), lampGlass);
        }
        kit.PointLight(shed, "Shed Light", new Vector3(-37f, 7.5f, 28f), new Color(1f, 0.92f, 0.78f), 26f, 0.7f);
    }

    private static void BuildGantry(EnvironmentKit kit)
    {
        var gantry = kit.Group("South Gantry");
        var grating = kit.Mat("Catwalk Grating", _gratingColor);
        var steel = kit.Mat("Painted Steel", _steelColor);
        EnvironmentProps.Catwalk(kit, gantry, -30f, 30f, GantryZ, GantryHeight, 3.2f, 1f, grating, steel);
        kit.Ramp(gantry, "Gantry Ramp West", new Vector3(-42f, 0f, GantryZ), new Vector3(-30f, GantryHeight, GantryZ), 2.6f, grating, ImpactObjects.Metal);
        kit.Ramp(gantry, "Gantry Ramp East", new Vector3(42f, 0f, GantryZ), new Vector3(30f, GantryHeight, GantryZ), 2.6f, grating, ImpactObjects.Metal);
        // Sheet-steel screens on the rail: cover for a prone sniper, slots between them to shoot through.
        var screen = kit.Mat("Gantry Screen", new Color(0.4f, 0.42f, 0.36f));
        for (var i = 0; i < 5; i++)
        {
            kit.Block(gantry, "Gantry Screen", new Vector3(-24f + (i * 12f), GantryHeight + 0.45f, GantryZ + 1.45f), new Vector3(5f, 0.9f, 0.06f), screen, ImpactObjects.Metal);
        }
    }

    private static void BuildContainers(EnvironmentKit kit)
    {
        var stacks = kit.Group("Containers");
        var red = kit.Mat("Container Red", new Color(0.62f, 0.16f, 0.12f));
        var blue = kit.Mat("Container Blue", new Color(0.14f, 0.3f, 0.55f));
        var green = kit.Mat("Container Green", new Color(0.2f, 0.45f, 0.28f));
        var h = EnvironmentProps.ContainerSize.Y;
        // A two-high block east of the lane, with a stair of crates up its side.
        EnvironmentProps.Container(kit, stacks, new Vector3(32f, 0f, 6f), 0f, red);
        EnvironmentProps.Container(kit, stacks, new Vector3(32f, 0f, 8.6f), 0f, blue);
        EnvironmentProps.Container(kit, stacks, new Vector3(32f, h, 7.3f), 0f, green);
        // A steel stair up the block's east end: the crates are for climbers, the stair for everyone.
        var steps = kit.Mat("Catwalk Grating", _gratingColor);
        kit.Ramp(stacks, "Container Stairs", new Vector3(44.6f, 0f, 7.3f), new Vector3(35.05f, h * 2f, 7.3f), 1.6f, steps, ImpactObjects.Metal);
        // A row along the north wall.
        EnvironmentProps.Container(kit, stacks, new Vector3(10f, 0f, 37f), 0f, blue);
        EnvironmentProps.Container(kit, stacks, new Vector3(18f, 0f, 37f), 0f, red);
        EnvironmentProps.Container(kit, stacks, new Vector3(18f, h, 37f), 0f, green);
        EnvironmentProps.Container(kit, stacks, new Vector3(40f, 0f, 36f), 10f, green);
        // The east end: long sides across the yard, the last line before the far wall.
        EnvironmentProps.Container(kit, stacks, new Vector3(52f, 0f, 18f), 90f, red);
        EnvironmentProps.Container(kit, stacks, new Vector3(52f, 0f, -20f), 90f, blue);
        EnvironmentProps.Container(kit, stacks, new Vector3(54.6f, 0f, -20f), 90f, green);
        EnvironmentProps.Container(kit, stacks, new Vector3(53.3f, h, -20f), 90f, red);
        // A pair in the south-west, near the gantry's foot.
        EnvironmentProps.Container(kit, stacks, new Vector3(-50f, 0f, -22f), 90f, green);
        EnvironmentProps.Container(kit, stacks, new Vector3(-10f, 0f, -22f), 0f, red);
    }

    private static void BuildClutter(EnvironmentKit kit)
    {
        var clutter = kit.Group("Clutter");
        var drum = kit.Mat("Drum Blue", new Color(0.15f, 0.32f, 0.6f));
        var barrier = kit.Mat("Road Barrier", new Color(0.78f, 0.76f, 0.7f));
        var pallet = kit.Mat("Pallet Wood", new Color(0.5f, 0.38f, 0.24f));

        EnvironmentProps.CrateStack(kit, clutter, new Vector3(-30f, 0f, 6f), 6, 0f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(-4f, 0f, 4f), 4, 20f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(14f, 0f, -16f), 5, -15f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(27.5f, 0f, 6.4f), 6, 0f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(44f, 0f, 4f), 3, 40f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(-40f, 0f, -14f), 4, 10f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(0f, 0f, -28f), 3, -30f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(30f, 0f, -28f), 5, 5f);
        EnvironmentProps.CrateStack(kit, clutter, new Vector3(2f, 0f, 26f), 4, 0f, 1.5f);

        EnvironmentProps.Barrels(kit, clutter, new Vector3(-24f, 0f, -16f), 5, drum);
        EnvironmentProps.Barrels(kit, clutter, new Vector3(22f, 0f, 22f), 4, drum);
        EnvironmentProps.Barrels(kit, clutter, new Vector3(58f, 0f, 32f), 3, drum);

        // Concrete road barriers across the yard's approaches: waist-high cover.
        var barriers = new (float X, float Z, float Yaw)[] { (-14f, -14f, 0f), (4f, -12f, 10f), (20f, -4.8f, 90f), (38f, -14f, -20f), (-46f, 4f, 80f), (10f, 14f, 0f), (44f, 26f, 0f), (-2f, -20f, 70f) };
        foreach (var (x, z, yaw) in barriers)
        {
            kit.Standing(clutter, "Road Barrier", x, z, new Vector3(3f, 0.95f, 0.6f), barrier, ImpactObjects.Concrete, yaw);
        }
        // Stacked pallets, low cover by the doors.
        kit.Standing(clutter, "Pallet Stack", -44f, 13f, new Vector3(1.2f, 0.7f, 1.0f), pallet, ImpactObjects.Wood, 15f);
        kit.Standing(clutter, "Pallet Stack", -36f, 14f, new Vector3(1.2f, 1.1f, 1.0f), pallet, ImpactObjects.Wood, -10f);
    }

    /// <summary>
    /// Floodlight masts in the yard, and the neighbouring sheds and a crane beyond the wall: all solid
    /// (a stray round stops on them) but out of reach, and far enough for the haze to soften them.
    /// </summary>
    private static void BuildSurroundings(EnvironmentKit kit)
    {
        var around = kit.Group("Surroundings");
        var mast = kit.Mat("Floodlight Mast", new Color(0.32f, 0.33f, 0.35f));
        var head = kit.GlowMat("Floodlight Head", new Color(0.9f, 0.9f, 0.85f), new Color(0.25f, 0.25f, 0.22f));
        foreach (var (x, z) in new[] { (-4f, 16f), (38f, -33f), (63f, 12f), (-56f, -34f) })
        {
            kit.Standing(around, "Floodlight Mast", x, z, new Vector3(0.35f, 14f, 0.35f), mast, ImpactObjects.Metal);
            kit.Decor(around, "Floodlight Head", PrimitiveMesh.Cube, new Vector3(x, 14.2f, z), new Vector3(2.2f, 0.8f, 0.5f), head, new Vector3(15f, MathF.Atan2(-x, -z) * Mathf.Rad2Deg, 0f));
        }
        var shedA = kit.Mat("Neighbour Shed", new Color(0.62f, 0.58f, 0.52f));
        var shedB = kit.Mat("Neighbour Shed Dark", new Color(0.38f, 0.42f, 0.46f));
        kit.Standing(around, "Neighbour Shed", 20f, HalfZ + 18f, new Vector3(50f, 14f, 24f), shedA, ImpactObjects.Concrete);
        kit.Standing(around, "Neighbour Shed", -40f, HalfZ + 22f, new Vector3(40f, 18f, 20f), shedB, ImpactObjects.Metal);
        kit.Standing(around, "Neighbour Shed", HalfX + 20f, 0f, new Vector3(24f, 12f, 70f), shedB, ImpactObjects.Metal);
        kit.Standing(around, "Neighbour Block", -HalfX - 16f, -10f, new Vector3(18f, 22f, 30f), shedA, ImpactObjects.Concrete);
        kit.Standing(around, "Neighbour Shed", 0f, -HalfZ - 20f, new Vector3(60f, 10f, 22f), shedA, ImpactObjects.Concrete);
        // A gantry crane over the next yard: two legs and the beam.
        var crane = kit.Mat("Crane Red", new Color(0.7f, 0.22f, 0.14f));
        kit.Standing(around, "Crane Leg", 48f, HalfZ + 8f, new Vector3(1.2f, 26f, 1.2f), crane, ImpactObjects.Metal);
        kit.Standing(around, "Crane Leg", 48f, HalfZ + 34f, new Vector3(1.2f, 26f, 1.2f), crane, ImpactObjects.Metal);
        kit.Block(around, "Crane Beam", new Vector3(48f, 26.5f, HalfZ + 21f), new Vector3(2f, 2f, 30f), crane, ImpactObjects.Metal);
        var tarmac = kit.Mat("Yard Patch", new Color(0.4f, 0.4f, 0.39f));
        kit.Decor(around, "Yard Patch", PrimitiveMesh.Cube, new Vector3(30f, 0.005f, 10f), new Vector3(34f, 0.01f, 20f), tarmac);
        kit.Decor(around, "Yard Patch", PrimitiveMesh.Cube, new Vector3(-40f, 0.005f, -20f), new Vector3(30f, 0.01f, 24f), tarmac);
    }

    /// <summary>A forklift: body and counterweight, cab cage on posts, mast and forks, four wheels.</summary>
    private static void Forklift(EnvironmentKit kit, Transform parent, Vector3 feet, float yaw)
    {
        var paint = kit.Mat("Forklift Yellow", new Color(0.92f, 0.7f, 0.12f));
        var dark = kit.Mat("Forklift Black", new Color(0.1f, 0.1f, 0.11f));
        var root = new GameObject("Forklift", parent).Transform;
        root.Position = feet;
        root.EulerAngles = new Vector3(0f, yaw, 0f);
        void Part(string name, PrimitiveMesh mesh, Vector3 local, Vector3 scale, Material m, Vector3 euler = default)
        {
            kit.Solid(root, name, mesh, root.TransformPoint(local), scale, euler + new Vector3(0f, yaw, 0f), m, ImpactObjects.Metal);
        }
        Part("Body", PrimitiveMesh.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(1.2f, 0.9f, 2.2f), paint);
        Part("Counterweight", PrimitiveMesh.Cube, new Vector3(0f, 0.9f, -1.2f), new Vector3(1.2f, 1.1f, 0.5f), dark);
        Part("Seat", PrimitiveMesh.Cube, new Vector3(0f, 1.4f, -0.3f), new Vector3(0.6f, 0.4f, 0.6f), dark);
        Part("Cage Roof", PrimitiveMesh.Cube, new Vector3(0f, 2.3f, 0f), new Vector3(1.2f, 0.08f, 1.6f), paint);
        Part("Cage Post Front", PrimitiveMesh.Cube, new Vector3(-0.55f, 1.75f, 0.75f), new Vector3(0.08f, 1.05f, 0.08f), dark);
        Part("Cage Post Front", PrimitiveMesh.Cube, new Vector3(0.55f, 1.75f, 0.75f), new Vector3(0.08f, 1.05f, 0.08f), dark);
        Part("Cage Post Back", PrimitiveMesh.Cube, new Vector3(-0.55f, 1.75f, -0.75f), new Vector3(0.08f, 1.05f, 0.08f), dark);
        Part("Cage Post Back", PrimitiveMesh.Cube, new Vector3(0.55f, 1.75f, -0.75f), new Vector3(0.08f, 1.05f, 0.08f), dark);
        Part("Mast", PrimitiveMesh.Cube, new Vector3(0f, 1.6f, 1.2f), new Vector3(0.9f, 3.2f, 0.12f), dark);
        Part("Fork", PrimitiveMesh.Cube, new Vector3(-0.3f, 0.12f, 1.85f), new Vector3(0.12f, 0.06f, 1.2f), dark);
        Part("Fork", PrimitiveMesh.Cube, new Vector3(0.3f, 0.12f, 1.85f), new Vector3(0.12f, 0.06f, 1.2f), dark);
        foreach (var (x, z) in new[] { (-0.65f, 0.7f), (0.65f, 0.7f), (-0.65f, -0.8f), (0.65f, -0.8f) })
        {
            Part("Wheel", PrimitiveMesh.Cylinder, new Vector3(x, 0.32f, z), new Vector3(0.64f, 0.12f, 0.64f), dark, new Vector3(0f, 0f, 90f));
        }
    }

    private static void PlaceMarkers(EnvironmentKit kit)
    {
        var gantryDeck = new Vector3(0f, GantryHeight, GantryZ);

        // Player starts: the west end of the long lane first, the gantry, then the yard. All of them lie
        // west of the enemies' ground, so the way in is ahead; none stands among the spawns (the container
        // block's top, with spawns on every side, is a sniper's perch, not a start).
        kit.PlayerStart(new Vector3(-34f, 0f, -5f), new Vector3(60f, 0f, -5f));
        kit.PlayerStart(gantryDeck + new Vector3(-4f, 0f, -1.2f), new Vector3(-22f, 0f, 10f));
        kit.PlayerStart(new Vector3(-58f, 0f, -5f), new Vector3(60f, 0f, -5f));
        kit.PlayerStart(new Vector3(-58f, 0f, -30f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-40f, 0f, 8f), new Vector3(20f, 0f, 0f));
        kit.PlayerStart(new Vector3(-22f, 0f, -30f), new Vector3(20f, 0f, 10f));
        kit.PlayerStart(new Vector3(-55f, 0f, 26.5f), new Vector3(0f, 0f, 26.5f));
        kit.PlayerStart(new Vector3(-45f, 4.5f, 36.9f), new Vector3(-30f, 0f, 0f));

        // Enemy spawns: the east end, the north-east corner and behind the containers.
        kit.EnemySpawn(new Vector3(60f, 0f, -5f), new Vector3(-60f, 0f, -5f));
        kit.EnemySpawn(new Vector3(60f, 0f, -32f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(60f, 0f, 8f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(58f, 0f, 30f), new Vector3(0f, 0f, 10f));
        kit.EnemySpawn(new Vector3(30f, 0f, 30f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(40f, 0f, -28f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(46f, 0f, 12f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(0f, 0f, 33f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(22f, 0f, -22f), new Vector3(-20f, 0f, 0f));

        kit.Route("Yard Loop", new Vector3(8f, 0f, -5f), new Vector3(48f, 0f, -5f), new Vector3(46f, 0f, 16f), new Vector3(6f, 0f, 17f));
        kit.Route("East Fence", new Vector3(60f, 0f, -34f), new Vector3(60f, 0f, 0f), new Vector3(60f, 0f, 32f), new Vector3(48f, 0f, 32f), new Vector3(46f, 0f, -30f));
        kit.Route("Warehouse Aisles", new Vector3(-60f, 0f, 26.5f), new Vector3(-20f, 0f, 26.5f), new Vector3(-20f, 0f, 21f), new Vector3(-60f, 0f, 21f));
        kit.Route("Gantry Walk", gantryDeck + new Vector3(-27f, 0f, 0f), gantryDeck + new Vector3(-9f, 0f, 0f), gantryDeck + new Vector3(9f, 0f, 0f), gantryDeck + new Vector3(27f, 0f, 0f));

        kit.Perch(gantryDeck + new Vector3(-18f, 0f, 0f), new Vector3(-10f, 0f, 20f));
        kit.Perch(gantryDeck + new Vector3(18f, 0f, 0f), new Vector3(30f, 0f, 20f));
        kit.Perch(new Vector3(-34f, 4.5f, 36.9f), new Vector3(-28f, 0f, 0f));
        kit.Perch(new Vector3(30.5f, EnvironmentProps.ContainerSize.Y * 2f, 7.3f), new Vector3(-40f, 0f, -5f));
    }
}
