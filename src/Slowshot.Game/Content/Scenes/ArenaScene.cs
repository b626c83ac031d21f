/*
 * Assembles the arena entirely in code: Build runs one private step per group of objects, and the
 * steps place them at hard-coded positions in metres, with +z as north and the floor's top at y =
 * 0. Builders such as Crate, Barrel and Mine take a foot point on that floor and lift the object
 * to its centre height, while Solid, which several of them build on, takes the centre itself.
 * Cover spots, props and patrol routes are separate lists of numbers that must agree, so moving
 * one means checking the others. No random number is drawn here, so the layout is the same on each
 * build.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The first-person framework's living example: a walled, fogged yard at dusk with crates and
/// sandbag walls for cover, explosive barrels, a breakable crate, a mine and a lantern that drops when
/// shot; the player at the south end; four enemies (two riflemen, two heavies) patrolling the north
/// half, who fire at the player with the framework's own rifle. Nothing in it draws on the game's
/// components, and it plays the same way for the same seed.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    /// <summary>Half the yard's width and depth, in metres.</summary>
    public const float HalfSize = 18f;

    /// <summary>Where the player starts, facing north (+z).</summary>
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -14f);

    /// <summary>Spots behind cover, nearest the player first; scene markers "Cover 0".. carry them.</summary>
    public static readonly Vector3[] CoverSpots =
    {
        new(-3.5f, 0f, -8.2f),
        new(4.5f, 0f, -5.2f),
        new(-6.5f, 0f, 0.8f),
        new(6.5f, 0f, 2.8f),
    };

    /// <summary>
    /// These materials are created once and reused by later builds. The mine's light and the
    /// lantern use the Glow look; the rest keep the default one.
    /// </summary>
    private static readonly Material _ground = new("Arena ground", new Color(0.42f, 0.37f, 0.30f));
    private static readonly Material _wall = new("Arena wall", new Color(0.55f, 0.53f, 0.50f));
    private static readonly Material _crate = new("Arena crate", new Color(0.58f, 0.42f, 0.24f));
    private static readonly Material _crateDark = new("Arena crate dark", new Color(0.40f, 0.28f, 0.15f));
    private static readonly Material _sandbag = new("Arena sandbag", new Color(0.66f, 0.60f, 0.45f));
    private static readonly Material _barrel = new("Arena barrel", new Color(0.70f, 0.14f, 0.10f));
    private static readonly Material _barrelBand = new("Arena barrel band", new Color(0.9f, 0.75f, 0.2f));
    private static readonly Material _mine = new("Arena mine", new Color(0.25f, 0.27f, 0.22f));
    private static readonly Material _mineLight = new("Arena mine light", new Color(1f, 0.2f, 0.1f), MaterialLook.Glow);
    private static readonly Material _post = new("Arena post", new Color(0.2f, 0.2f, 0.22f));
    private static readonly Material _lantern = new("Arena lantern", new Color(1f, 0.8f, 0.45f), MaterialLook.Glow);

    public static void Build(Scene scene)
    {
        // The steps create their objects through the GameObject constructor, which is given no
        // scene, so this argument goes unused.
        _ = scene;
        Look();
        Ground();
        Cover();
        Props();
        Markers();
        Enemies();
        // The player must exist when Build returns: the bullet-time scene searches for it straight
        // afterwards and gives up if there is none. The yaw of 0 faces +z, towards the enemies.
        PlayerFactory.Create(PlayerSpawn, 0f);
    }

    private static void Look()
    {
        var look = new GameObject("Scene look").AddComponent<SceneLook>();
        look.Settings.SkyColor = new Color(0.46f, 0.42f, 0.52f);
        look.Settings.AmbientColor = new Color(0.34f, 0.32f, 0.36f);
        look.Settings.FogColor = new Color(0.52f, 0.48f, 0.52f);
        look.Settings.FogDensity = 0.018f;

        var sun = new GameObject("Sun");
        // Pitch 38 and yaw 215 point the light down and to the south-west, so it comes from the
        // north-east, ahead and to the right of a player facing north.
        sun.Transform.Rotation = Mathf.Euler(38f, 215f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.82f, 0.62f);
        light.Intensity = 1.1f;
    }

    private static void Ground()
    {
        // The floor is 1 m thick and centred at y = -0.5, which puts its top at y = 0. The foot
        // points used by the other steps depend on that.
        var floor = Solid("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(HalfSize * 2f, 1f, HalfSize * 2f), _ground, "Dirt");
        _ = floor;
        var h = HalfSize;
        // A centre half a metre beyond the edge leaves the inner face of the 1 m thick wall
        // exactly at 18. The north and south walls are 38 m long, 2 m more than the yard, so they
        // also close the corners that the 36 m east and west walls leave open.
        Solid("North wall", new Vector3(0f, 1.75f, h + 0.5f), new Vector3((h * 2f) + 2f, 3.5f, 1f), _wall, "Stone");
        Solid("South wall", new Vector3(0f, 1.75f, -h - 0.5f), new Vector3((h * 2f) + 2f, 3.5f, 1f), _wall, "Stone");
        Solid("East wall", new Vector3(h + 0.5f, 1.75f, 0f), new Vector3(1f, 3.5f, h * 2f), _wall, "Stone");
        Solid("West wall", new Vector3(-h - 0.5f, 1.75f, 0f), new Vector3(1f, 3.5f, h * 2f), _wall, "Stone");

        // The grid spans the floor between the walls; at 0.5 m a cell, its 36 m sides give 72 by
        // 72 cells.
        var grid = new GameObject("Walk grid").AddComponent<NavGrid>();
        grid.Min = new Vector3(-h, 0f, -h);
        grid.Max = new Vector3(h, 0f, h);
        grid.CellSize = 0.5f;
        grid.Baked = GameGround.Shelf;
    }

    /// <summary>
    /// Four of these pieces pair with CoverSpots: crate stack A, sandbags A, crate stack C and
    /// sandbags B each stand 1.2 m north of spots 0 to 3, for example z = -7 against -8.2. Move a
    /// piece and its spot together, or the marker ends up in the open or inside the cover.
    /// </summary>
    private static void Cover()
    {
        // Crate stacks and sandbag walls, each in front of a cover spot as seen from the north.
        Crate("Crate stack A", new Vector3(-3.5f, 0f, -7f), 2);
        // Crate B overlaps stack A by 0.1 m in x (A ends at -2.9, B begins at -3.0), so there is
        // no gap to see or shoot through.
        Crate("Crate B", new Vector3(-2.4f, 0f, -7.1f), 1);
        Sandbags("Sandbags A", new Vector3(4.5f, 0f, -4f), 3.2f);
        Crate("Crate stack C", new Vector3(-6.5f, 0f, 2f), 2);
        Sandbags("Sandbags B", new Vector3(6.5f, 0f, 4f), 3.2f);
        Solid("Middle wall", new Vector3(0f, 1.25f, 5.5f), new Vector3(5f, 2.5f, 0.6f), _wall, "Stone");
        Crate("Crate stack D", new Vector3(-11f, 0f, 9f), 2);
        Crate("Crate E", new Vector3(11.5f, 0f, 10f), 1);
        Solid("North-east wall end", new Vector3(9f, 1.25f, 13f), new Vector3(0.6f, 2.5f, 4f), _wall, "Stone");
    }

    private static void Props()
    {
        Barrel("Barrel 0", new Vector3(-9.2f, 0f, 12.3f));
        Barrel("Barrel 1", new Vector3(-8.3f, 0f, 12.9f));
        Barrel("Barrel 2", new Vector3(-7.2f, 0f, 14.4f));
        Barrel("Barrel 3", new Vector3(13.5f, 0f, 4.5f));
        Breakable("Breakable crate", new Vector3(2.5f, 0f, 9.5f));
        // The mine lies inside the loop walked by "Heavy north". The nearest leg, at z = 16, is
        // 1.5 m away, outside the 0.55 m trigger.
        Mine("Mine", new Vector3(0f, 0f, 14.5f));
        Lantern("Lantern post", new Vector3(-1.5f, 0f, -2.5f));
    }

    private static void Markers()
    {
        // This marker only carries the position. Build creates the player from the PlayerSpawn
        // constant, so moving the marker alone does not move the player.
        var spawn = new GameObject("PlayerSpawn 0");
        spawn.Transform.Position = PlayerSpawn;
        for (var i = 0; i < CoverSpots.Length; i++)
        {
            // The array index becomes part of the name, so reordering CoverSpots renames the
            // markers.
            var cover = new GameObject($"Cover {i}");
            cover.Transform.Position = CoverSpots[i];
        }
    }

    private static void Enemies()
    {
        Enemy(EnemyKind.Rifleman, "Rifleman west", new[] { new Vector3(-12f, 0f, 15f), new Vector3(-12f, 0f, 6f), new Vector3(-4f, 0f, 8f), new Vector3(-4f, 0f, 15f) });
        Enemy(EnemyKind.Rifleman, "Rifleman east", new[] { new Vector3(13f, 0f, 7f), new Vector3(13f, 0f, 15f), new Vector3(5f, 0f, 15f), new Vector3(5f, 0f, 8f) });
        Enemy(EnemyKind.Heavy, "Heavy north", new[] { new Vector3(-3f, 0f, 11.5f), new Vector3(3f, 0f, 11.5f), new Vector3(3f, 0f, 16f), new Vector3(-3f, 0f, 16f) });
        // The straight line between these points runs through the middle wall: at x = 0 it is at z
        // = 5.75, and the wall fills 5.2 to 5.8. The patrol therefore depends on finding a way
        // round.
        Enemy(EnemyKind.Heavy, "Heavy centre", new[] { new Vector3(-8f, 0f, 4f), new Vector3(8f, 0f, 7.5f) });
    }

    /// <summary>
    /// Creates one enemy at the first point of its route, already turned towards the second. A
    /// route needs at least two points, since a shorter one fails on route[1].
    /// </summary>
    private static void Enemy(EnemyKind kind, string name, Vector3[] route)
    {
        var group = new GameObject($"{name} route").AddComponent<WaypointGroup>();
        foreach (var p in route)
        {
            group.AddPoint(p);
        }
        var towards = route[1] - route[0];
        // X comes before Z because yaw 0 faces +z and grows towards +x. "Rifleman west" first
        // walks (0, -9), which gives 180 degrees, due south; "Heavy centre" walks (16, 3.5), about
        // 78 degrees.
        var yaw = MathF.Atan2(towards.X, towards.Z) * Mathf.Rad2Deg;
        var enemy = EnemyTemplates.Create(kind).Instantiate(route[0], Mathf.Euler(0f, yaw, 0f));
        enemy.Name = name;
        var ai = enemy.GetComponent<EnemyAI>()!;
        ai.Waypoints = group;
        ai.WalkOnPatrol = true;
    }

    /// <summary>
    /// Builds a box from its centre, with the surface name as its tag. Only the model child is
    /// scaled; the object itself keeps scale 1, so the collider size stays in metres and children
    /// added later, such as the sandbags or the lantern's arm, are not stretched.
    /// </summary>
    private static GameObject Solid(string name, Vector3 centre, Vector3 size, Material material, string surface)
    {
        var go = new GameObject(name) { Tag = surface };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        var model = ModelBuilder.Primitive($"{name} model", PrimitiveMesh.Cube, material, go.Transform);
        model.Transform.LocalScale = size;
        return go;
    }

    private static void Crate(string name, Vector3 foot, int high)
    {
        for (var i = 0; i < high; i++)
        {
            var size = i == 0 ? 1.2f : 1f;
            // The bottom crate is 1.2 m, centred at 0.6; the upper one is 1 m and rests on it,
            // centred at 1.7, for a stack 2.2 m high. These heights serve one or two crates only:
            // a third would land in the same place as the second.
            var y = i == 0 ? 0.6f : 1.2f + 0.5f;
            var crate = Solid(i == 0 ? name : $"{name} top", foot + new Vector3(0f, y, 0f), new Vector3(size), i == 0 ? _crate : _crateDark, "Wood");
            crate.Transform.Rotation = Mathf.Euler(0f, i * 17f, 0f);
        }
    }

    private static void Sandbags(string name, Vector3 foot, float length)
    {
        var wall = Solid(name, foot + new Vector3(0f, 0.55f, 0f), new Vector3(length, 1.1f, 0.7f), _sandbag, "Dirt");
        // Rows of bags on top break the outline into something readable from across the yard.
        for (var i = 0; i < 4; i++)
        {
            var bag = ModelBuilder.Primitive($"{name} bag {i}", PrimitiveMesh.Capsule, _sandbag, wall.Transform);
            // Centres each bag in its quarter of the wall: for a length of 3.2 the x values are
            // -1.2, -0.4, 0.4 and 1.2. The wall's top is at local y = 0.55, so bags centred at 0.6
            // sit partly sunk into it.
            bag.Transform.LocalPosition = new Vector3(((i + 0.5f) / 4f * length) - (length / 2f), 0.6f, 0f);
            // The quarter turn lays the upright capsule along the wall, which is why the length
            // goes into the y part of the scale below.
            bag.Transform.LocalRotation = Mathf.Euler(0f, 0f, 90f);
            bag.Transform.LocalScale = new Vector3(0.28f, length / 8.5f, 0.4f);
        }
    }

    private static void Barrel(string name, Vector3 foot)
    {
        var go = new GameObject(name) { Tag = "Metal" };
        // The origin is at half the collider's 0.9 m height, so the barrel stands on its foot
        // point.
        go.Transform.Position = foot + new Vector3(0f, 0.45f, 0f);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Radius = 0.3f;
        shape.Height = 0.9f;
        var model = new ModelBuilder($"{name} model", go.Transform)
            .Part("Drum", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.6f), _barrel)
            .Part("Band", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.62f, 0.04f, 0.62f), _barrelBand)
            .Root;
        var barrel = go.AddComponent<ExplosiveObject>();
        barrel.Model = model;
        barrel.Fireball = Fireball(go.Transform);
        var audio = go.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        // The yard is about 51 m from corner to corner, so a blast anywhere in it is well within
        // this distance.
        audio.MaxDistance = 120f;
        barrel.Audio = audio;
        barrel.BlastSound = SynthClips.Explosion;
    }

    private static void Breakable(string name, Vector3 foot)
    {
        var go = new GameObject(name) { Tag = "Wood" };
        go.Transform.Position = foot + new Vector3(0f, 0.45f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
        var model = ModelBuilder.Primitive($"{name} model", PrimitiveMesh.Cube, _crate, go.Transform);
        model.Transform.LocalScale = new Vector3(0.9f);
        var breakable = go.AddComponent<BreakableObject>();
        breakable.Model = model;
        breakable.SplinterColor = _crate.Color;
        var dust = go.AddComponent<ParticleBurst>();
        dust.StartColor = new Color(0.7f, 0.6f, 0.45f);
        // The end colour has alpha 0, so the dust fades out, which takes the transparent look set
        // below.
        dust.EndColor = new Color(0.5f, 0.45f, 0.4f, 0f);
        dust.Look = MaterialLook.Transparent;
        dust.ConeAngle = 80f;
        dust.Speed = 1.5f;
        breakable.Dust = dust;
    }

    private static void Mine(string name, Vector3 foot)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot + new Vector3(0f, 0.05f, 0f);
        // A trigger reports contact without blocking movement. Its 0.55 m radius reaches well past
        // the plate, which is 0.45 m across.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.55f;
        trigger.IsTrigger = true;
        var model = new ModelBuilder($"{name} model", go.Transform)
            .Part("Plate", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.04f, 0.45f), _mine)
            .Part("Light", PrimitiveMesh.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.06f), _mineLight)
            .Root;
        var mine = go.AddComponent<MineObject>();
        mine.Model = model;
        mine.Fireball = Fireball(go.Transform);
    }

    private static void Lantern(string name, Vector3 foot)
    {
        var post = Solid(name, foot + new Vector3(0f, 1.4f, 0f), new Vector3(0.15f, 2.8f, 0.15f), _post, "Metal");
        var arm = ModelBuilder.Primitive($"{name} arm", PrimitiveMesh.Cube, _post, post.Transform);
        arm.Transform.LocalPosition = new Vector3(0.35f, 1.35f, 0f);
        arm.Transform.LocalScale = new Vector3(0.7f, 0.06f, 0.06f);
        // No parent is passed, unlike for the arm, so the lantern is placed in world coordinates
        // and can fall without the post. It hangs just under the arm, whose centre is at a height
        // of 2.75.
        var lantern = ModelBuilder.Primitive("Lantern", PrimitiveMesh.Sphere, _lantern);
        lantern.Tag = "Metal";
        lantern.Transform.Position = foot + new Vector3(0.65f, 2.45f, 0f);
        lantern.Transform.LocalScale = new Vector3(0.3f);
        lantern.AddComponent<SphereCollider>();
        lantern.AddComponent<FallingFruit>();
        var glow = lantern.AddComponent<Light>();
        glow.Color = new Color(1f, 0.75f, 0.4f);
        glow.Range = 7f;
        glow.Intensity = 1.4f;
    }

    /// <summary>
    /// Adds the burst to the caller's own object and returns it for the caller to assign. The cone
    /// of 180 degrees throws particles in all directions, and the positive y gravity makes them
    /// drift upwards.
    /// </summary>
    private static ParticleBurst Fireball(Transform at)
    {
        var burst = at.GameObject.AddComponent<ParticleBurst>();
        burst.BurstCount = 48;
        burst.Lifetime = 0.9f;
        burst.Speed = 6f;
        burst.SpeedSpread = 3f;
        burst.ConeAngle = 180f;
        burst.StartSize = 0.35f;
        burst.EndSize = 0.08f;
        burst.Gravity = new Vector3(0f, 1.5f, 0f);
        return burst;
    }
}
