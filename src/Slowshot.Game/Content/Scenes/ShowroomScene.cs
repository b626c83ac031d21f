/*
 * Builds a demonstration room out of code alone and keeps it moving without input. Build sets the
 * sky and fog, then calls one private builder for each group of objects, and hands the scene to
 * ShowroomUi last. The builders pass nothing to each other; they share only the two constants for
 * the weapon layer and the lit cube's place. After that the small components at the end do the
 * work: each looks up its neighbour on the same object, or its own rest position, when it wakes or
 * starts, then drives it from the clock every Update.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The renderer's living example: a lit room with every primitive and every material look, a soldier
/// built from parts that walks, aims and fires, a pulsing lamp, sparks that keep replaying, a tracer,
/// a weapon drawn by its own camera over the main one, and the UI panel on the left.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    /// <summary>The layer only the weapon camera draws.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Where the plain lit cube stands (the window test looks for its shading there).</summary>
    public static readonly Vector3 LitCubePosition = new(1.6f, 0.6f, 2.2f);

    /// <summary>
    /// Sets the look first and adds the panel last, but none of the private builders reads what
    /// another made, so a group can be dropped or moved without touching the rest.
    /// </summary>
    public static void Build(Scene scene)
    {
        var look = new GameObject("Scene Look").AddComponent<SceneLook>().Settings;
        look.SkyColor = new Color(0.42f, 0.55f, 0.72f);
        look.AmbientColor = new Color(0.22f, 0.23f, 0.27f);
        // The same three numbers as the sky colour, so that distant surfaces fade into the
        // background. Change both together, or far walls will show up as a differently tinted
        // haze.
        look.FogColor = new Color(0.42f, 0.55f, 0.72f);
        look.FogDensity = 0.015f;

        BuildCameras();
        BuildLights();
        BuildRoom();
        BuildPrimitives();
        BuildLooks();
        BuildSoldier();
        BuildEffects();
        ShowroomUi.Build(scene);
    }

    /// <summary>
    /// Two cameras split the scene by layer: the main one draws everything but the weapon layer,
    /// the second draws that layer alone. Their masks are exact complements, so an object is drawn
    /// by one of them and never by both.
    /// </summary>
    private static void BuildCameras()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(-1.2f, 2.3f, -3.4f);
        main.Transform.LookAt(new Vector3(3.6f, 0.9f, 3.6f));
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 60f;
        // Every bit set except bit 8. Without this the main camera could also draw the rifle where
        // it really hangs, below the floor.
        cam.CullingMask = ~(1 << WeaponLayer);

        // The weapon camera draws only the held rifle, over the room, clearing depth alone.
        var weaponView = new GameObject("Weapon Camera");
        // Fifty metres under the room, so the weapon light, with its range of 3, stays far from
        // the walls, and the lamp, with its range of 6, stays far from the rifle.
        weaponView.Transform.Position = new Vector3(0f, -50f, 0f);
        var weaponCam = weaponView.AddComponent<Camera>();
        weaponCam.Depth = 1f;
        // Keeps the room's colours on screen but forgets its depths, so a wall or pillar close to
        // the main camera can't cut into the rifle.
        weaponCam.ClearFlags = CameraClearFlags.Depth;
        weaponCam.CullingMask = 1 << WeaponLayer;
        // The planes are tight because only the rifle is in view. It rests 0.95 ahead and its
        // stock reaches back about 0.41, leaving its nearest end roughly 0.54 away, well past the
        // near plane.
        weaponCam.NearClipPlane = 0.05f;
        weaponCam.FarClipPlane = 5f;
        weaponCam.FieldOfView = 50f;

        var gunLight = new GameObject("Weapon Light", weaponView.Transform) { Layer = WeaponLayer };
        gunLight.Transform.LocalPosition = new Vector3(0.3f, 0.4f, 0.2f);
        var l = gunLight.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = 3f;
        l.Intensity = 1.2f;

        var steel = new Material("Gun Steel", new Color(0.25f, 0.27f, 0.3f));
        var wood = new Material("Gun Wood", new Color(0.45f, 0.28f, 0.14f));
        var rifle = new ModelBuilder("Held Rifle", weaponView.Transform)
            .Part("Body", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.07f, 0.1f, 0.45f), steel)
            .Part("Stock", PrimitiveMesh.Cube, new Vector3(0f, -0.03f, -0.3f), new Vector3(0.06f, 0.12f, 0.22f), wood)
            .Part("Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.02f, 0.42f), new Vector3(0.025f, 0.2f, 0.025f), steel, new Vector3(90f, 0f, 0f))
            .Part("Scope", PrimitiveMesh.Cylinder, new Vector3(0f, 0.09f, 0.05f), new Vector3(0.04f, 0.12f, 0.04f), steel, new Vector3(90f, 0f, 0f))
            .Root;
        // Placed before the sway is added, because WeaponSway takes this local position as the
        // rest point it moves around.
        rifle.Transform.LocalPosition = new Vector3(0.36f, -0.3f, 0.95f);
        rifle.Transform.LocalEulerAngles = new Vector3(0f, -8f, 0f);
        // Must follow the building of the parts: it marks only the children that exist now, and a
        // part left on another layer would be missing from the weapon camera's picture.
        SetLayer(rifle.Transform, WeaponLayer);
        rifle.AddComponent<WeaponSway>();
    }

    private static void BuildLights()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        var lamp = new GameObject("Pulsing Lamp");
        lamp.Transform.Position = new Vector3(4.2f, 1.8f, 3.2f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.45f, 0.2f);
        point.Range = 6f;
        // No intensity is set on the lamp because LightPulse writes it every frame; a value given
        // here would be overwritten. The bulb's own glow is a plain material and doesn't pulse.
        lamp.AddComponent<LightPulse>();
        var bulb = new Material("Lamp Bulb", new Color(1f, 0.6f, 0.3f), MaterialLook.Glow);
        var bulbObject = ModelBuilder.Primitive("Bulb", PrimitiveMesh.Sphere, bulb, lamp.Transform);
        bulbObject.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
    }

    /// <summary>
    /// Three walls only: the side towards -z stays open, behind the main camera, which stands at z
    /// -3.4 and looks towards +x and +z. Walls are 4 high with centres at 2, so they stand on the
    /// floor at height 0.
    /// </summary>
    private static void BuildRoom()
    {
        var floor = new Material("Floor", new Color(0.46f, 0.46f, 0.44f));
        var wall = new Material("Wall", new Color(0.62f, 0.6f, 0.56f));
        var room = new GameObject("Room");
        var f = ModelBuilder.Primitive("Floor", PrimitiveMesh.Plane, floor, room.Transform);
        f.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        AddWall(room.Transform, wall, "Back Wall", new Vector3(0f, 2f, 10f), new Vector3(20f, 4f, 0.3f));
        AddWall(room.Transform, wall, "Left Wall", new Vector3(-10f, 2f, 0f), new Vector3(0.3f, 4f, 20f));
        AddWall(room.Transform, wall, "Right Wall", new Vector3(10f, 2f, 0f), new Vector3(0.3f, 4f, 20f));

        // A row of pillars: the same mesh and material many times, drawn as one batch.
        var pillar = new Material("Pillar", new Color(0.55f, 0.5f, 0.45f));
        for (var i = 0; i < 8; i++)
        {
            // Eight pillars, 2 apart, from x -7 to x 7, so the row is centred. They share the one
            // material made above, which the batching depends on; a material for each pillar would
            // break it.
            AddWall(room.Transform, pillar, $"Pillar {i}", new Vector3(-7f + (i * 2f), 1.5f, 8.5f), new Vector3(0.5f, 3f, 0.5f));
        }
    }

    private static void BuildPrimitives()
    {
        var row = new GameObject("Primitives");
        var cube = ModelBuilder.Primitive("Lit Cube", PrimitiveMesh.Cube, new Material("Cube Red", new Color(0.8f, 0.22f, 0.18f)), row.Transform);
        // The height of 0.6 is half the cube's 1.2 scale, so it rests on the floor. Resizing the
        // cube means changing the shared position too.
        cube.Transform.Position = LitCubePosition;
        cube.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        cube.Transform.EulerAngles = new Vector3(0f, 10f, 0f);

        Place(row.Transform, "Sphere", PrimitiveMesh.Sphere, new Color(0.2f, 0.5f, 0.85f), new Vector3(3.2f, 0.5f, 2.4f), Vector3.One, Vector3.Zero);
        Place(row.Transform, "Capsule", PrimitiveMesh.Capsule, new Color(0.3f, 0.72f, 0.35f), new Vector3(4.6f, 1f, 2.6f), new Vector3(0.7f, 0.5f, 0.7f), Vector3.Zero);
        Place(row.Transform, "Cylinder", PrimitiveMesh.Cylinder, new Color(0.85f, 0.7f, 0.2f), new Vector3(6f, 0.6f, 3f), new Vector3(0.8f, 0.6f, 0.8f), Vector3.Zero);
        Place(row.Transform, "Quad", PrimitiveMesh.Quad, new Color(0.7f, 0.3f, 0.7f), new Vector3(7.2f, 1f, 3.6f), new Vector3(1.2f, 1.2f, 1f), new Vector3(0f, -20f, 0f));
        // Lies under the sphere, raised by 0.01 so that it and the floor don't fight for the same
        // depth and flicker.
        Place(row.Transform, "Tile", PrimitiveMesh.Plane, new Color(0.3f, 0.3f, 0.34f), new Vector3(3.2f, 0.01f, 2.4f), new Vector3(0.16f, 1f, 0.16f), Vector3.Zero);

        var crate = ModelBuilder.Primitive("Idle Crate", PrimitiveMesh.Cube, new Material("Crate", new Color(0.55f, 0.4f, 0.22f)), row.Transform);
        crate.Transform.Position = new Vector3(-0.4f, 0.35f, 3.6f);
        crate.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        var idle = crate.AddComponent<Animation>();
        idle.AddClip(AnimationClip.Idle(rise: 0.08f, seconds: 2f));

        // A post made in code as one mesh with its own colours, edged by a rim light.
        var post = new MeshBuilder()
            .TaperedBox(new Vector3(0f, 0.15f, 0f), new Vector2(0.6f, 0.6f), new Vector2(0.4f, 0.4f), 0.3f, new Color(0.35f, 0.33f, 0.3f))
            .Cylinder(new Vector3(0f, 0.75f, 0f), 0.12f, 0.9f, 12, new Color(0.75f, 0.72f, 0.65f))
            .Sphere(new Vector3(0f, 1.35f, 0f), 0.22f, 8, 12, new Color(0.9f, 0.35f, 0.2f))
            .Build("Generated Post");
        // The pieces stack up from height 0: the base ends at 0.3, the shaft runs from 0.3 to 1.2,
        // and the ball, centred at 1.35, overlaps its top. That lets the object itself stand at
        // floor level.
        var postObject = new GameObject("Generated Post", row.Transform);
        postObject.Transform.Position = new Vector3(4.4f, 0f, 0.8f);
        var postRenderer = postObject.AddComponent<MeshRenderer>();
        postRenderer.SharedMesh = post;
        // White, because the colours of the pieces are already in the mesh.
        postRenderer.Material = new Material("Generated Post", Color.White) { RimColor = new Color(0.5f, 0.6f, 0.8f), RimPower = 2.5f };
    }

    private static void BuildLooks()
    {
        var looks = new GameObject("Material Looks");
        var tint = new Color(0.3f, 0.85f, 0.95f);
        var lookList = new[] { MaterialLook.Standard, MaterialLook.Unlit, MaterialLook.Glow, MaterialLook.Transparent };
        for (var i = 0; i < lookList.Length; i++)
        {
            // Only the transparent ball gets a lower alpha; the other three keep the full tint, so
            // the row compares the looks on the same colour.
            var material = new Material($"Look {lookList[i]}", lookList[i] == MaterialLook.Transparent ? tint.WithAlpha(0.45f) : tint, lookList[i]);
            var ball = ModelBuilder.Primitive($"Look {lookList[i]}", PrimitiveMesh.Sphere, material, looks.Transform);
            ball.Transform.Position = new Vector3(2.4f + (i * 1.4f), 0.45f, 6.2f);
            ball.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        }

        // A bullet that cycles its looks, as the replay's round does mid-flight.
        var bullet = ModelBuilder.Primitive("Look Cycler", PrimitiveMesh.Capsule, new Material("Bullet", new Color(0.9f, 0.75f, 0.3f)), looks.Transform);
        bullet.Transform.Position = new Vector3(7.4f, 0.6f, 5.6f);
        bullet.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        // The cycler changes the material itself, so the bullet has one of its own; sharing it
        // would switch the look of other objects as well.
        bullet.AddComponent<LookCycler>();
    }

    /// <summary>
    /// Builds a tree of joints with the visible parts hung beneath them, then gives the joints to
    /// the pose driver. Joint positions are relative to their parent: hips at 0.95 and spine 0.05
    /// above put the spine at height 1.
    /// </summary>
    private static void BuildSoldier()
    {
        var body = new Material("Uniform", new Color(0.3f, 0.36f, 0.25f));
        var skin = new Material("Skin", new Color(0.85f, 0.66f, 0.52f));
        var gun = new Material("Rifle", new Color(0.15f, 0.15f, 0.17f));
        var builder = new ModelBuilder("Soldier");
        var root = builder.Root.Transform;
        root.Position = new Vector3(5.6f, 0f, 5.8f);
        // Turns the soldier almost straight to the main camera, which lies 6.8 to the left and 9.2
        // nearer, a heading of about 216 degrees.
        root.EulerAngles = new Vector3(0f, 215f, 0f);

        var hips = builder.Joint("Hips", new Vector3(0f, 0.95f, 0f));
        var spine = builder.Joint("Spine", new Vector3(0f, 0.05f, 0f), hips);
        builder.PartUnder(spine, "Torso", PrimitiveMesh.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(0.45f, 0.6f, 0.25f), body)
            .PartUnder(spine, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.85f, 0f), new Vector3(0.28f, 0.3f, 0.28f), skin);
        var leftArm = builder.Joint("Left Arm", new Vector3(-0.3f, 0.6f, 0f), spine);
        var rightArm = builder.Joint("Right Arm", new Vector3(0.3f, 0.6f, 0f), spine);
        // Sleeves hang 0.3 below their joints, so turning a joint swings the arm from the shoulder
        // and not about its middle. The rifle is under the right arm and follows it when it is
        // raised.
        builder.PartUnder(leftArm, "Left Sleeve", PrimitiveMesh.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.3f, 0.12f), body)
            .PartUnder(rightArm, "Right Sleeve", PrimitiveMesh.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.3f, 0.12f), body)
            .PartUnder(rightArm, "Rifle", PrimitiveMesh.Cube, new Vector3(0f, -0.6f, 0.25f), new Vector3(0.06f, 0.08f, 0.7f), gun);
        var leftLeg = builder.Joint("Left Leg", new Vector3(-0.12f, 0f, 0f), hips);
        var rightLeg = builder.Joint("Right Leg", new Vector3(0.12f, 0f, 0f), hips);
        builder.PartUnder(leftLeg, "Left Trouser", PrimitiveMesh.Capsule, new Vector3(0f, -0.45f, 0f), new Vector3(0.16f, 0.45f, 0.16f), body)
            .PartUnder(rightLeg, "Right Trouser", PrimitiveMesh.Capsule, new Vector3(0f, -0.45f, 0f), new Vector3(0.16f, 0.45f, 0.16f), body);

        var animator = builder.Root.AddComponent<Animator>();
        animator.Driver = new HumanoidPoseDriver
        {
            Rig = new HumanoidRig { Hips = hips, Spine = spine, LeftArm = leftArm, RightArm = rightArm, LeftLeg = leftLeg, RightLeg = rightLeg },
        };
        // Added after the Animator and on the same object: the drill looks for it once, in Awake,
        // and stays idle for good if there is none.
        builder.Root.AddComponent<SoldierDrill>();
    }

    private static void BuildEffects()
    {
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(6.5f, 0.05f, 1.5f);
        // Tips the forward axis upwards from the floor. Smoke is a child of this object and takes
        // on the same tilt.
        sparks.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.BurstCount = 40;
        // Equal to the burst count, so there is room for one whole burst.
        burst.MaxParticles = 40;
        burst.Speed = 3.5f;
        burst.ConeAngle = 30f;
        burst.Loop = true;
        burst.RepeatSeconds = 1.6f;
        burst.PlayOnAwake = true;
        burst.StartSize = 0.12f;
        burst.EndSize = 0.04f;
        burst.EndColor = new Color(1f, 0.5f, 0.1f, 0.5f);

        var smoke = new GameObject("Smoke", sparks.Transform);
        var puff = smoke.AddComponent<ParticleBurst>();
        puff.BurstCount = 12;
        puff.MaxParticles = 12;
        puff.Speed = 0.8f;
        // Points up, so the smoke rises instead of falling.
        puff.Gravity = new Vector3(0f, 0.6f, 0f);
        puff.Lifetime = 1.2f;
        puff.StartSize = 0.12f;
        puff.EndSize = 0.3f;
        puff.StartColor = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        puff.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        // Needed for the colours above, whose alpha runs from 0.6 down to 0 so that each puff
        // fades away.
        puff.Look = MaterialLook.Transparent;

        var tracer = new GameObject("Tracer");
        tracer.AddComponent<TracerLine>();
        // Comes after the TracerLine because the repeater looks that up in its Awake.
        tracer.AddComponent<TracerRepeater>();
    }

    private static void AddWall(Transform parent, Material material, string name, Vector3 position, Vector3 scale)
    {
        var w = ModelBuilder.Primitive(name, PrimitiveMesh.Cube, material, parent);
        w.Transform.Position = position;
        w.Transform.LocalScale = scale;
    }

    /// <summary>
    /// Makes a new material for each call, so shapes can be recoloured one by one. Position is in
    /// world space while scale is local; the two agree here as the parent row is neither moved nor
    /// scaled.
    /// </summary>
    private static void Place(Transform parent, string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var go = ModelBuilder.Primitive(name, mesh, new Material(name, color), parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.EulerAngles = euler;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }
}

/// <summary>Makes a light throb on the game clock.</summary>
public sealed class LightPulse : Component
{
    /// <summary>
    /// With these values the light runs from 0.3 to 2.5 and back in about 1.4 seconds. Keep the
    /// swing no larger than the base, or the intensity goes below zero.
    /// </summary>
    public float baseIntensity = 1.4f;
    public float swing = 1.1f;
    public float cyclesPerSecond = 0.7f;

    private Light? _light;

    protected override void Awake() => _light = GetComponent<Light>();

    protected override void Update()
    {
        if (_light is not null)
        {
            // Computed from the clock each time and not added up, so frame length doesn't matter
            // and lamps with equal settings throb together.
            _light.Intensity = baseIntensity + (swing * MathF.Sin(Time.GameTime * cyclesPerSecond * MathF.Tau));
        }
    }
}

/// <summary>Switches its renderer's material through every look, one per interval of game time.</summary>
public sealed class LookCycler : Component
{
    /// <summary>
    /// Must stay above zero, since Update divides by it.
    /// </summary>
    public float secondsPerLook = 0.75f;

    private MeshRenderer? _renderer;
    private float _elapsed;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer is null)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        // Whole intervals passed, wrapped to 0 to 3. After 2 seconds, 2 / 0.75 is 2.67, giving
        // look 2; the round takes 3 seconds. The 4 is fixed, so a look numbered higher would not
        // come up.
        var index = (int)(_elapsed / secondsPerLook) % 4;
        _renderer.Material.Look = (MaterialLook)index;
    }
}

/// <summary>Drills the showroom soldier: walks in place, raises the rifle, fires a few rounds, lowers it.</summary>
public sealed class SoldierDrill : Component
{
    private Animator? _animator;
    private float _clock;
    private int _shotsFired;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator is null)
        {
            return;
        }
        // Keeps the remainder when the six-second round ends, so 5.99 plus 0.02 becomes 0.01 and
        // no time is lost.
        _clock = (_clock + Time.DeltaTime) % 6f;
        var aiming = _clock is > 3f and < 5.5f;
        // Only animator values change; the soldier's transform is never moved, which is why he
        // walks on the spot.
        _animator.SetFloat("Speed", aiming ? 0f : 2f);
        _animator.SetBool("Aim", aiming);
        // Rises by one every half second while aiming: at 4.0 it is 2, from 4.4 it is 3. Away from
        // the aim it is 0, which also clears the stored count for the next round.
        var shotsDue = aiming ? (int)((_clock - 3.4f) / 0.5f) + 1 : 0;
        if (shotsDue > _shotsFired && _clock > 3.4f)
        {
            _animator.SetTrigger("Fire");
        }
        _shotsFired = Math.Max(shotsDue, 0);
    }
}

/// <summary>Fires the showroom tracer across the room again and again.</summary>
public sealed class TracerRepeater : Component
{
    public float interval = 0.9f;

    private TracerLine? _tracer;
    /// <summary>
    /// Starts at zero, so the first tracer goes off on the first Update.
    /// </summary>
    private float _untilNext;
    private int _shot;

    protected override void Awake() => _tracer = GetComponent<TracerLine>();

    protected override void Update()
    {
        _untilNext -= Time.DeltaTime;
        if (_tracer is null || _untilNext > 0f)
        {
            return;
        }
        _untilNext = interval;
        _shot++;
        // Cycles through 0.25, 0.5 and 0, so successive shots end at heights 1.35, 1.6 and 1.1.
        var drift = (_shot % 3) * 0.25f;
        // Shorter than the default interval of 0.9, so one line is gone before the next appears.
        _tracer.FadeSeconds = 0.6f;
        _tracer.Width = 0.03f;
        _tracer.Fire(new Vector3(7.5f, 1.4f, 6f), new Vector3(0.5f, 1.1f + drift, 1.5f));
    }
}

/// <summary>Sways the held rifle gently, as a breathing hand does.</summary>
public sealed class WeaponSway : Component
{
    /// <summary>How far the rifle drifts to either side of where it rests, in metres.</summary>
    public const float SideReach = 0.006f;

    /// <summary>How far it rises and dips, in metres.</summary>
    public const float UpReach = 0.004f;

    /// <summary>
    /// Read once at Start. Update writes the position from it every frame, so moving the rifle
    /// later means changing this value, not the transform.
    /// </summary>
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        var t = Time.GameTime;
        // Offsets from the rest point, so nothing builds up over time. The rise runs at twice the
        // side rate, which makes the rifle trace a flat figure of eight about every 4.8 seconds.
        Transform.LocalPosition = _rest + new Vector3(MathF.Sin(t * 1.3f) * SideReach, MathF.Sin(t * 2.6f) * UpReach, 0f);
    }
}
