using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// The level builder's toolbox shared by the environment scenes: solid blocks that draw, collide and
/// say what a bullet hits, ramps, the sky and lights, the markers and the loader. One kit builds one
/// scene; it hands out one material per look so repeated props draw in one batch.
/// </summary>
internal sealed class EnvironmentKit
{
    private static readonly Type[] _stillKinds = [typeof(ImpactInteractable)];
    private readonly Dictionary<string, Material> _materials = new();
    private readonly List<Transform> _playerStarts = new();
    private readonly List<Transform> _enemySpawns = new();
    private readonly List<WaypointGroup> _routes = new();
    private readonly List<Transform> _perches = new();
    private readonly GameObject _markers;
    private readonly string _levelName;

    public EnvironmentKit(string levelName)
    {
        _levelName = levelName;
        Geometry = new GameObject("Geometry").Transform;
        _markers = new GameObject(EnvironmentMarkers.RootName);
    }

    /// <summary>Where the level's solid shapes hang.</summary>
    public Transform Geometry { get; }

    /// <summary>A group under the geometry root, to keep the hierarchy readable.</summary>
    public Transform Group(string name) => new GameObject(name, Geometry).Transform;

    /// <summary>The one material of that name in this scene, made on first use.</summary>
    public Material Mat(string name, Color color, MaterialLook look = MaterialLook.Standard)
    {
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material(name, color, look);
            _materials.Add(name, m);
        }
        return m;
    }

    /// <summary>A glowing material: lit colour plus emission of its own.</summary>
    public Material GlowMat(string name, Color color, Color emission)
    {
        var m = Mat(name, color, MaterialLook.Glow);
        m.Emission = emission;
        return m;
    }

    // ---- Solid shapes --------------------------------------------------------------------------

    /// <summary>A box centred at <paramref name="center"/>, sized in metres, turned by <paramref name="yaw"/> degrees.</summary>
    public GameObject Block(Transform parent, string name, Vector3 center, Vector3 size, Material material, ImpactObjects impact, float yaw = 0f) =>
        Solid(parent, name, PrimitiveMesh.Cube, center, size, new Vector3(0f, yaw, 0f), material, impact);

    /// <summary>A box standing on <paramref name="baseY"/>, sized in metres.</summary>
    public GameObject Standing(Transform parent, string name, float x, float z, Vector3 size, Material material, ImpactObjects impact, float yaw = 0f, float baseY = 0f) =>
        Block(parent, name, new Vector3(x, baseY + (size.Y * 0.5f), z), size, material, impact, yaw);

    /// <summary>
    /// A drawn, colliding shape. Cubes get a box, spheres a sphere, cylinders and capsules a capsule
    /// along their length (a cylinder's flat ends are near enough for bullets and walking).
    /// </summary>
    public GameObject Solid(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Vector3 euler, Material material, ImpactObjects impact)
    {
        var go = ModelBuilder.Primitive(name, mesh, material, parent);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
        go.AddComponent<ImpactInteractable>().impactObject = impact;
        return go;
    }

    /// <summary>A shape that only draws: lamp glass, light beams, painted lines — nothing to stand on or hit.</summary>
    public GameObject Decor(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material, Vector3 euler = default)
    {
        var go = ModelBuilder.Primitive(name, mesh, material, parent);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// A walkable slab from <paramref name="bottom"/> up to <paramref name="top"/> (both on its top
    /// surface, at its centre line). Keep it under 40 degrees so a character walks up it.
    /// </summary>
    public GameObject Ramp(Transform parent, string name, Vector3 bottom, Vector3 top, float width, Material material, ImpactObjects impact, float thickness = 0.3f)
    {
        var go = ModelBuilder.Primitive(name, PrimitiveMesh.Cube, material, parent);
        var t = go.Transform;
        t.Position = (bottom + top) * 0.5f;
        t.LookAt(top);
        t.Position -= t.Up * (thickness * 0.5f);
        t.LocalScale = new Vector3(width, thickness, Vector3.Distance(bottom, top));
        go.AddComponent<BoxCollider>();
        go.AddComponent<ImpactInteractable>().impactObject = impact;
        return go;
    }

    /// <summary>Four walls around a floor, standing on y = 0, tall enough that no one climbs out.</summary>
    public void Enclosure(Transform parent, float halfX, float halfZ, float height, float thickness, Material material, ImpactObjects impact)
    {
        var h = height * 0.5f;
        Block(parent, "North Wall", new Vector3(0f, h, halfZ + (thickness * 0.5f)), new Vector3((halfX * 2f) + (thickness * 2f), height, thickness), material, impact);
        Block(parent, "South Wall", new Vector3(0f, h, -halfZ - (thickness * 0.5f)), new Vector3((halfX * 2f) + (thickness * 2f), height, thickness), material, impact);
        Block(parent, "East Wall", new Vector3(halfX + (thickness * 0.5f), h, 0f), new Vector3(thickness, height, halfZ * 2f), material, impact);
        Block(parent, "West Wall", new Vector3(-halfX - (thickness * 0.5f), h, 0f), new Vector3(thickness, height, halfZ * 2f), material, impact);
    }

    /// <summary>A floor slab whose top is at <paramref name="topY"/>.</summary>
    public GameObject Floor(Transform parent, string name, Vector3 topCenter, float sizeX, float sizeZ, Material material, ImpactObjects impact, float thickness = 0.5f) =>
        Block(parent, name, topCenter - new Vector3(0f, thickness * 0.5f, 0f), new Vector3(sizeX, thickness, sizeZ), material, impact);

    /// <summary>
    /// The floor plan characters walk in, half-sizes from the middle, a metre past the walls: the level's
    /// navigation measures only this, and anyone outside it has left the playable space.
    /// </summary>
    public void WalkableArea(float halfX, float halfZ)
    {
        var area = new GameObject("Walkable Area", Geometry).AddComponent<NavGrid>();
        area.Min = new Vector3(-halfX - 1f, 0f, -halfZ - 1f);
        area.Max = new Vector3(halfX + 1f, 0f, halfZ + 1f);
        area.Baked = GameGround.Shelf;
    }

    // ---- Look and light ------------------------------------------------------------------------

    /// <summary>
    /// The environment's sky, ambient and fog, how bright its lit picture is made (<paramref name="exposure"/>)
    /// and how strongly characters' rims show against it (<paramref name="rimStrength"/>).
    /// </summary>
    public void Look(Color sky, Color ambient, Color fog, float fogDensity, float exposure = 1f, float rimStrength = 1f)
    {
        var look = new GameObject("Scene Look").AddComponent<SceneLook>().Settings;
        look.SkyColor = sky;
        look.AmbientColor = ambient;
        look.FogColor = fog;
        look.FogDensity = fogDensity;
        look.Exposure = exposure;
        look.RimStrength = rimStrength;
    }

    /// <summary>The environment's ambient bed: a quiet loop heard everywhere in it, starting with the scene.</summary>
    public void Ambience(AudioClip clip, float volume = 0.22f)
    {
        var bed = new GameObject("Ambience").AddComponent<AudioSource>();
        bed.Clip = clip;
        bed.Loop = true;
        bed.Volume = volume;
        bed.PlayOnAwake = true;
    }

    /// <summary>The one directional light: the sun by day, the sun going down, the moon by night.</summary>
    public void Sun(Vector3 euler, Color color, float intensity)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = euler;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
    }

    public Light PointLight(Transform parent, string name, Vector3 position, Color color, float range, float intensity)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }

    // ---- Markers -------------------------------------------------------------------------------

    /// <summary>A player start on the floor at <paramref name="feet"/>, facing <paramref name="lookAt"/>.</summary>
    public void PlayerStart(Vector3 feet, Vector3 lookAt) => _playerStarts.Add(Marker("Player Start", _playerStarts.Count, feet, lookAt));

    public void EnemySpawn(Vector3 feet, Vector3 lookAt) => _enemySpawns.Add(Marker("Enemy Spawn", _enemySpawns.Count, feet, lookAt));

    public void Perch(Vector3 feet, Vector3 lookAt) => _perches.Add(Marker("Sniper Perch", _perches.Count, feet, lookAt));

    /// <summary>A patrol route through <paramref name="points"/> in order, each facing the next.</summary>
    public void Route(string name, params Vector3[] points)
    {
        var root = new GameObject(name, _markers.Transform).Transform;
        var list = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var next = points[(i + 1) % points.Length];
            var t = new GameObject($"{name} Waypoint {i + 1}", root).Transform;
            t.Position = points[i];
            Face(t, next);
            list[i] = t;
        }
        _routes.Add(new WaypointGroup { name = name, points = list });
    }

    /// <summary>
    /// Puts the markers component and the mode-scene loader in place; call once the geometry is built.
    /// </summary>
    public void Finish(MenueSelectionStats? selection)
    {
        // The level's blocks never move: bake them into a few meshes per material (colliders stay as they are).
        var merged = StaticBatcher.Combine(Geometry, _stillKinds);
        Log.Info($"{_levelName}: {merged.MergedRenderers} still shapes merged into {merged.Meshes} meshes");
        var markers = _markers.AddComponent<EnvironmentMarkers>();
        markers.levelName = _levelName;
        markers.playerSpawnPoints = _playerStarts.ToArray();
        markers.enemySpawnPoints = _enemySpawns.ToArray();
        markers.waypointGroups = _routes.ToArray();
        markers.sniperPerches = _perches.ToArray();
        _markers.AddComponent<EnvironmentPreview>();

        var loader = new GameObject("Level Scene Loader");
        loader.AddComponent<LevelSceneLoader>().menueStats = selection;
    }

    private Transform Marker(string kind, int index, Vector3 feet, Vector3 lookAt)
    {
        var t = new GameObject($"{kind} {index + 1}", _markers.Transform).Transform;
        t.Position = feet;
        Face(t, lookAt);
        return t;
    }

    /// <summary>Turns a marker about the vertical to face a point; markers never tilt.</summary>
    private static void Face(Transform t, Vector3 target)
    {
        var d = target - t.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        t.EulerAngles = new Vector3(0f, yaw, 0f);
    }
}
