using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// A bombed-out high street at dusk, 150 m long and 48 m wall to wall. Shells of buildings line both
/// sides, their fronts broken into piers and window gaps, some with a first floor still standing and
/// a rubble slope up to it: the sniper's nests. Wrecked cars and rubble heaps give cover in the road;
/// the middle of the road stays open end to end. Collapsed blocks close off both ends.
/// </summary>
public static class RuinedCityScene
{
    public const string Name = "RuinedCity";

    private const float HalfX = 75f;
    private const float HalfZ = 24f;
    private const float FrontZ = 12f;
    private const float UpperFloor = 4f;
    private const float BuildingWidth = 20f;

    /// <summary>The seven building plots per side, west to east.</summary>
    private static readonly float[] _plots = { -60f, -40f, -20f, 0f, 20f, 40f, 60f };

    public static void Build(Scene scene, MenueSelectionStats? selection)
    {
        _ = scene;
        var kit = new EnvironmentKit(Name);
        kit.Look(sky: new Color(0.8f, 0.5f, 0.38f), ambient: new Color(0.36f, 0.3f, 0.34f), fog: new Color(0.66f, 0.45f, 0.38f), fogDensity: 0.0115f, exposure: 1.08f, rimStrength: 1.1f);
        kit.Ambience(SoundLibrary.Shared.AmbienceCity);
        // The sun low in the west, throwing long orange light down the street.
        kit.Sun(new Vector3(14f, 70f, 0f), new Color(1f, 0.62f, 0.36f), 1.05f);

        BuildStreet(kit);
        kit.WalkableArea(HalfX, HalfZ);
        var ruins = kit.Group("Ruins");
        for (var i = 0; i < _plots.Length; i++)
        {
            // North side: first floors standing at plots 1, 3 and 5; south side at 2 and 4.
            Ruin(kit, ruins, _plots[i], 1f, i, withUpperFloor: i % 2 == 1, lot: i == 6);
            Ruin(kit, ruins, _plots[i], -1f, i + 3, withUpperFloor: i is 2 or 4, lot: i == 0);
        }
        BuildWrecks(kit);
        BuildFires(kit);
        PlaceMarkers(kit);
        EnvironmentLife.RuinedCity(kit);
        kit.Finish(selection);
    }

    private static void BuildStreet(EnvironmentKit kit)
    {
        var street = kit.Group("Street");
        var asphalt = kit.Mat("Asphalt", new Color(0.26f, 0.25f, 0.25f));
        var kerb = kit.Mat("Pavement", new Color(0.5f, 0.47f, 0.44f));
        var brick = kit.Mat("Backdrop Brick", new Color(0.42f, 0.3f, 0.26f));
        var line = kit.Mat("Faded Line", new Color(0.7f, 0.66f, 0.55f));
        kit.Floor(street, "Street Floor", Vector3.Zero, (HalfX * 2f) + 2f, (HalfZ * 2f) + 2f, asphalt, ImpactObjects.Concrete);
        // Pavements along both fronts: a kerb low enough to step up.
        kit.Floor(street, "North Pavement", new Vector3(0f, 0.15f, FrontZ - 1.75f), HalfX * 2f, 3.5f, kerb, ImpactObjects.Concrete, 0.3f);
        kit.Floor(street, "South Pavement", new Vector3(0f, 0.15f, -FrontZ + 1.75f), HalfX * 2f, 3.5f, kerb, ImpactObjects.Concrete, 0.3f);
        kit.Enclosure(street, HalfX, HalfZ, 12f, 1f, brick, ImpactObjects.Stone);
        for (var i = 0; i < 12; i++)
        {
            kit.Decor(street, "Centre Line", PrimitiveMesh.Cube, new Vector3(-66f + (i * 12f), 0.01f, 0f), new Vector3(5f, 0.02f, 0.18f), line);
        }
        // The collapsed blocks that close each end: slumped masses against the end walls.
        var ruinStone = kit.Mat("Ruin Stone", new Color(0.55f, 0.5f, 0.45f));
        foreach (var s in new[] { -1f, 1f })
        {
            kit.Block(street, "End Collapse", new Vector3(s * (HalfX - 1.5f), 5f, 6f), new Vector3(3f, 10f, 12f), brick, ImpactObjects.Stone, s * 8f);
            kit.Block(street, "End Slump", new Vector3(s * (HalfX - 3f), 0.8f, -3f), new Vector3(4f, 2.6f, 9f), ruinStone, ImpactObjects.Stone, s * -15f);
        }
        // Street lamps, dead, some bent.
        var iron = kit.Mat("Lamp Iron", new Color(0.12f, 0.12f, 0.13f));
        for (var i = 0; i < 6; i++)
        {
            var x = -55f + (i * 22f);
            var z = i % 2 == 0 ? FrontZ - 3f : -FrontZ + 3f;
            var lean = i % 3 == 1 ? 12f : 0f;
            kit.Solid(street, "Street Lamp", PrimitiveMesh.Cube, new Vector3(x, 3.3f, z), new Vector3(0.18f, 6.4f, 0.18f), new Vector3(lean, 0f, lean * 0.5f), iron, ImpactObjects.Metal);
        }
    }

    /// <summary>
    /// One building plot: a front of piers with window and door gaps, a party wall to the west (the
    /// last plot closes its east side too), and maybe the first floor with a rubble slope up to it.
    /// A lot is a building gone to a low wall and a heap.
    /// </summary>
    private static void Ruin(EnvironmentKit kit, Transform parent, float cx, float side, int seed, bool withUpperFloor, bool lot)
    {
        var brick = kit.Mat(seed % 2 == 0 ? "Ruin Brick" : "Ruin Render", seed % 2 == 0 ? new Color(0.55f, 0.36f, 0.28f) : new Color(0.66f, 0.6f, 0.52f));
        var stone = kit.Mat("Ruin Stone", new Color(0.55f, 0.5f, 0.45f));
        var slab = kit.Mat("Floor Slab", new Color(0.48f, 0.46f, 0.44f));
        var root = new GameObject($"Ruin {(side > 0 ? "North" : "South")} {cx:0}", parent).Transform;
        var front = side * (FrontZ + 0.25f);
        var depth = HalfZ - FrontZ;
        var heights = new[] { 9f, 6.5f, 11f, 5f, 8f, 10f, 7f, 5.5f, 12f, 6f };
        float H(int k) => heights[(seed + k) % heights.Length];

        if (lot)
        {
            kit.Block(root, "Lot Wall", new Vector3(cx, 0.6f, front), new Vector3(BuildingWidth, 1.2f, 0.5f), brick, ImpactObjects.Stone);
            Heap(kit, root, new Vector3(cx - 3f, 0f, side * (FrontZ + 6f)), 3f, seed);
            Heap(kit, root, new Vector3(cx + 5f, 0f, side * (FrontZ + 4f)), 2f, seed + 1);
        }
        else
        {
            var piers = new[] { -9.4f, -3.4f, 3.4f, 9.4f };
            for (var k = 0; k < piers.Length; k++)
            {
                var h = withUpperFloor ? MathF.Max(H(k), UpperFloor + 1.5f) : H(k);
                kit.Standing(root, "Pier", cx + piers[k], front, new Vector3(1.2f, h, 0.5f), brick, ImpactObjects.Stone);
            }
            // Openings: windows each side over a sill, the door gap in the middle.
            foreach (var ox in new[] { -6.4f, 6.4f })
            {
                kit.Standing(root, "Sill Wall", cx + ox, front, new Vector3(4.8f, 1f, 0.5f), brick, ImpactObjects.Stone);
                kit.Block(root, "Lintel", new Vector3(cx + ox, 3.75f, front), new Vector3(4.8f, 1.5f, 0.5f), brick, ImpactObjects.Stone);
            }
            if (!withUpperFloor && seed % 3 != 0)
            {
                kit.Block(root, "Door Lintel", new Vector3(cx, 3.75f, front), new Vector3(5.6f, 1.5f, 0.5f), brick, ImpactObjects.Stone);
            }
        }

        // Party wall to the west, broken down in a step towards the street.
        var wx = cx - (BuildingWidth * 0.5f) + 0.25f;
        var zMid = side * (FrontZ + (depth * 0.5f));
        kit.Block(root, "Party Wall", new Vector3(wx, H(5) * 0.5f, zMid + (side * 2f)), new Vector3(0.5f, H(5), depth - 4f), brick, ImpactObjects.Stone);
        kit.Block(root, "Party Wall Stump", new Vector3(wx, 1.5f, side * (FrontZ + 2f)), new Vector3(0.5f, 3f, 4f), brick, ImpactObjects.Stone);
        if (cx >= _plots[^1])
        {
            kit.Block(root, "End Wall", new Vector3(cx + (BuildingWidth * 0.5f) - 0.25f, 4f, zMid), new Vector3(0.5f, 8f, depth), brick, ImpactObjects.Stone);
        }

        if (withUpperFloor)
        {
            // The first floor, torn off a few metres short of the back, and the slope of rubble up to it.
            kit.Floor(root, "Upper Floor", new Vector3(cx + 0.25f, UpperFloor, side * (FrontZ + 4f)), BuildingWidth - 0.5f, 8f, slab, ImpactObjects.Concrete, 0.35f);
            kit.Ramp(root, "Rubble Slope", new Vector3(cx, 0f, side * 4.6f), new Vector3(cx, UpperFloor, side * FrontZ), 4f, stone, ImpactObjects.Stone, 0.6f);
            kit.Standing(root, "Floor Parapet", cx + 6f, side * (FrontZ + 0.1f), new Vector3(4f, 0.9f, 0.3f), brick, ImpactObjects.Stone, 0f, UpperFloor);
            // The floor needs something under it: a column in the middle of the room.
            kit.Standing(root, "Column", cx + 5f, side * (FrontZ + 5f), new Vector3(0.6f, UpperFloor - 0.35f, 0.6f), slab, ImpactObjects.Concrete);
        }
        else if (!lot)
        {
            Heap(kit, root, new Vector3(cx + 4f, 0f, side * (FrontZ + 6.5f)), 2.2f, seed);
        }
    }

    /// <summary>A rubble heap: a few tilted blocks of masonry around a low mound.</summary>
    private static void Heap(EnvironmentKit kit, Transform parent, Vector3 feet, float size, int seed)
    {
        var stone = kit.Mat("Ruin Stone", new Color(0.55f, 0.5f, 0.45f));
        var brick = kit.Mat("Ruin Brick", new Color(0.55f, 0.36f, 0.28f));
        kit.Solid(parent, "Rubble Mound", PrimitiveMesh.Sphere, feet, new Vector3(size * 2.2f, size * 1.1f, size * 1.8f), new Vector3(0f, seed * 37f, 0f), stone, ImpactObjects.Stone);
        for (var i = 0; i < 3; i++)
        {
            var a = (seed * 1.7f) + (i * 2.1f);
            var at = feet + new Vector3(MathF.Cos(a) * size, size * 0.25f, MathF.Sin(a) * size * 0.8f);
            kit.Solid(parent, "Rubble Block", PrimitiveMesh.Cube, at, new Vector3(size * 0.7f, size * 0.45f, size * 0.5f), new Vector3(18f + (i * 9f), a * 40f, 12f - (i * 11f)), i == 1 ? brick : stone, ImpactObjects.Stone);
        }
    }

    private static void BuildWrecks(EnvironmentKit kit)
    {
        var wrecks = kit.Group("Wrecks");
        var cars = new (float X, float Z, float Yaw, int Paint)[]
        {
            (-50f, -6f, 8f, 0), (-28f, 7.2f, 170f, 1), (-8f, -6.5f, -20f, 2), (12f, 6.5f, 200f, 0),
            (30f, -7f, 35f, 1), (48f, 5.5f, 160f, 2), (62f, -6f, 95f, 0),
        };
        foreach (var (x, z, yaw, paint) in cars)
        {
            Car(kit, wrecks, new Vector3(x, 0f, z), yaw, paint);
        }
        // A burnt-out bus slewed across the south lane.
        var burnt = kit.Mat("Burnt Metal", new Color(0.2f, 0.17f, 0.15f));
        kit.Block(wrecks, "Bus", new Vector3(-36f, 1.6f, -6.2f), new Vector3(11f, 2.8f, 2.5f), burnt, ImpactObjects.Metal, -12f);
        // Rubble heaps in the road, clear of the centre line.
        Heap(kit, wrecks, new Vector3(-16f, 0f, 7f), 1.6f, 4);
        Heap(kit, wrecks, new Vector3(4f, 0f, -7.5f), 1.4f, 7);
        Heap(kit, wrecks, new Vector3(38f, 0f, 7.5f), 1.8f, 2);
        // Sandbag walls thrown up by whoever held the street.
        var sand = kit.Mat("Sandbags", new Color(0.6f, 0.54f, 0.4f));
        kit.Standing(wrecks, "Sandbag Wall", -62f, 5f, new Vector3(4f, 1.1f, 0.8f), sand, ImpactObjects.Dirt, 80f);
        kit.Standing(wrecks, "Sandbag Wall", -60f, -6f, new Vector3(4f, 1.1f, 0.8f), sand, ImpactObjects.Dirt, 100f);
        kit.Standing(wrecks, "Sandbag Wall", 56f, 6.5f, new Vector3(4f, 1.1f, 0.8f), sand, ImpactObjects.Dirt, 75f);
        kit.Standing(wrecks, "Sandbag Wall", 22f, -5f, new Vector3(3.5f, 1.1f, 0.8f), sand, ImpactObjects.Dirt, 0f);
    }

    /// <summary>A wrecked saloon: body and cabin in faded paint, two dark wheel pairs, a glassless window band.</summary>
    private static void Car(EnvironmentKit kit, Transform parent, Vector3 feet, float yaw, int paint)
    {
        var colours = new[] { new Color(0.45f, 0.14f, 0.12f), new Color(0.2f, 0.3f, 0.4f), new Color(0.55f, 0.52f, 0.45f) };
        var body = kit.Mat($"Car Paint {paint}", colours[paint]);
        var tyre = kit.Mat("Car Tyre", new Color(0.08f, 0.08f, 0.08f));
        var glass = kit.Mat("Car Window", new Color(0.12f, 0.13f, 0.15f));
        var rot = Quaternion.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, 0f, 0f);
        Vector3 At(float x, float y, float z) => feet + Vector3.Transform(new Vector3(x, y, z), rot);
        var e = new Vector3(0f, yaw, 0f);
        kit.Solid(parent, "Car Body", PrimitiveMesh.Cube, At(0f, 0.75f, 0f), new Vector3(1.8f, 0.8f, 4.4f), e + new Vector3(0f, 0f, 3f), body, ImpactObjects.Metal);
        kit.Solid(parent, "Car Cabin", PrimitiveMesh.Cube, At(0f, 1.45f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), e, body, ImpactObjects.Metal);
        kit.Decor(parent, "Car Windows", PrimitiveMesh.Cube, At(0f, 1.45f, -0.3f), new Vector3(1.64f, 0.4f, 2.1f), glass, e);
        kit.Solid(parent, "Front Wheels", PrimitiveMesh.Cylinder, At(0f, 0.35f, 1.4f), new Vector3(0.7f, 0.95f, 0.7f), e + new Vector3(0f, 0f, 90f), tyre, ImpactObjects.Metal);
        kit.Solid(parent, "Rear Wheels", PrimitiveMesh.Cylinder, At(0f, 0.35f, -1.4f), new Vector3(0.7f, 0.95f, 0.7f), e + new Vector3(0f, 0f, 90f), tyre, ImpactObjects.Metal);
    }

    /// <summary>Small fires in the ruins: an ember glow and the flicker of light they throw.</summary>
    private static void BuildFires(EnvironmentKit kit)
    {
        var fires = kit.Group("Fires");
        var ember = kit.GlowMat("Embers", new Color(1f, 0.45f, 0.12f), new Color(1f, 0.4f, 0.08f));
        var spots = new[] { new Vector3(-36f, 0.3f, -6.2f), new Vector3(8f, 0.2f, 18f), new Vector3(44f, 0.2f, -19f), new Vector3(-52f, 4.2f, 15f) };
        foreach (var p in spots)
        {
            kit.Decor(fires, "Embers", PrimitiveMesh.Sphere, p, new Vector3(1.2f, 0.4f, 1.0f), ember);
            var light = kit.PointLight(fires, "Fire Light", p + new Vector3(0f, 1.2f, 0f), new Color(1f, 0.5f, 0.2f), 12f, 1.6f);
            var flicker = light.GameObject.AddComponent<FireFlicker>();
            flicker.phase = p.X;
        }
    }

    private static void PlaceMarkers(EnvironmentKit kit)
    {
        float Pave(float side) => side * (FrontZ - 1.75f);
        var pave = 0.3f;

        kit.PlayerStart(new Vector3(-66f, 0f, 1f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-62f, pave, Pave(1f)), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-62f, pave, Pave(-1f)), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-20f, UpperFloor, -(FrontZ + 3f)), new Vector3(10f, 0f, 0f));
        kit.PlayerStart(new Vector3(-64f, 0f, 19f), new Vector3(-50f, 0f, 0f));
        kit.PlayerStart(new Vector3(-45f, 0f, -18f), new Vector3(0f, 0f, 0f));
        kit.PlayerStart(new Vector3(-40f, UpperFloor, FrontZ + 3f), new Vector3(0f, 0f, 0f));

        kit.EnemySpawn(new Vector3(66f, 0f, 1f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(62f, pave, Pave(1f)), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(62f, pave, Pave(-1f)), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(55f, 0f, -18f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(45f, 0f, 18f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(25f, 0f, -18f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(15f, 0f, 18f), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(20f, UpperFloor, -(FrontZ + 3f)), new Vector3(0f, 0f, 0f));
        kit.EnemySpawn(new Vector3(40f, UpperFloor, FrontZ + 3f), new Vector3(0f, 0f, 0f));

        kit.Route("Centre Line", new Vector3(-30f, 0f, -1.5f), new Vector3(30f, 0f, -1.5f), new Vector3(30f, 0f, 1.5f), new Vector3(-30f, 0f, 1.5f));
        kit.Route("North Pavement", new Vector3(-60f, pave, Pave(1f)), new Vector3(-20f, pave, Pave(1f)), new Vector3(20f, pave, Pave(1f)), new Vector3(60f, pave, Pave(1f)));
        kit.Route("South Pavement", new Vector3(60f, pave, Pave(-1f)), new Vector3(30f, pave, Pave(-1f)), new Vector3(-10f, pave, Pave(-1f)), new Vector3(-50f, pave, Pave(-1f)));

        kit.Perch(new Vector3(-36f, UpperFloor, FrontZ + 5f), new Vector3(-10f, 0f, 0f));
        kit.Perch(new Vector3(0f, UpperFloor, FrontZ + 3f), new Vector3(-30f, 0f, 0f));
        kit.Perch(new Vector3(24f, UpperFloor, -(FrontZ + 5f)), new Vector3(-20f, 0f, 0f));
        kit.Perch(new Vector3(44f, UpperFloor, FrontZ + 5f), new Vector3(-10f, 0f, 0f));
    }
}

/// <summary>Makes a fire's light waver, never quite the same twice a second.</summary>
public sealed class FireFlicker : Component
{
    public float phase;
    public float baseIntensity = 1.5f;

    private Light? _light;

    protected override void Awake() => _light = GetComponent<Light>();

    protected override void Update()
    {
        if (_light is not null)
        {
            var t = Time.GameTime + phase;
            _light.Intensity = baseIntensity * (0.85f + (0.1f * MathF.Sin(t * 9.1f)) + (0.06f * MathF.Sin(t * 23.7f)));
        }
    }
}
