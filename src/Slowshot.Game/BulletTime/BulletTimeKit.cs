using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// Builds the bullet-time replay into a mission: the slow-motion controller with its bullet model,
/// trail, blood, sounds and the bullet camera on its camera paths, and the game's part on every weapon
/// of the player. The mission scene calls <see cref="Attach"/> once, after it has built its player.
/// </summary>
public static class BulletTimeKit
{
    /// <summary>Flight speed of the replayed bullet, in metres per real second: a 28 m shot flies for 2 seconds.</summary>
    public const float BulletSpeed = 14f;

    /// <summary>
    /// The camera paths, in the bullet's own space (it flies along +z, y up), in metres: the start
    /// pose's position, then the two waypoints the camera glides to.
    /// </summary>
    public static readonly Vector3[][] CameraPaths =
    [
        // Chase: from behind and above, closing in on the tail.
        [new(0.10f, 0.06f, -0.55f), new(0.06f, 0.035f, -0.30f), new(0.035f, 0.02f, -0.18f)],
        // Right side: alongside, then swinging round behind.
        [new(0.38f, 0.05f, 0.08f), new(0.24f, 0.04f, -0.12f), new(0.09f, 0.03f, -0.24f)],
        // Ahead: looking back at the bullet coming on, then giving way to its left.
        [new(-0.12f, 0.05f, 0.45f), new(-0.30f, 0.05f, 0.05f), new(-0.11f, 0.04f, -0.22f)],
        // Over the top: straight down on it, then dropping in behind.
        [new(0.01f, 0.42f, 0.02f), new(0.05f, 0.24f, -0.18f), new(0.03f, 0.09f, -0.25f)],
        // Low left: under the flight line, rising to the tail.
        [new(-0.30f, -0.12f, -0.30f), new(-0.19f, -0.06f, -0.26f), new(-0.07f, 0f, -0.21f)],
    ];

    /// <summary>
    /// Adds the replay to the scene being built: makes the controller and puts a
    /// <see cref="BulletTimeWeapon"/> on each of the player's weapons, linked to it. Whether a mission
    /// replays kills stays the director's <c>canPlaySlowmoBullet</c>.
    /// </summary>
    public static SlowMoBulletController Attach(FirstPersonPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var controller = CreateController(player.MainCamera, player.WeaponCamera);
        if (player.Weapons is { } list)
        {
            for (var i = 0; i < list.Weapons.Count; i++)
            {
                var weapon = list.Weapons[i];
                var part = weapon.GameObject.GetComponent<BulletTimeWeapon>() ?? weapon.GameObject.AddComponent<BulletTimeWeapon>();
                part.slowmoBulletReference = controller;
                part.FinalBulletTransform = weapon.Muzzle;
                part.mainCamera = player.MainCamera;
                part.PrepareFlight();
            }
        }
        // The replay is seen clean: the player's readout and damage arrows leave the screen with the
        // rest of the HUD (a mode adds its own HUD canvases to the same hider).
        ReplayHudHider.For(controller).AddPlayerHud(player);
        return controller;
    }

    /// <summary>The controller and its rig, parked out of sight until a launch.</summary>
    public static SlowMoBulletController CreateController(Camera? mainCamera, Camera? weaponCamera)
    {
        var root = new GameObject("SlowMo Bullet");
        // Fields are linked before the controller wakes, so it takes the rig's poses as built.
        root.SetActive(false);
        var controller = root.AddComponent<SlowMoBulletController>();
        controller.mainCamera = mainCamera;
        controller.weaponCam = weaponCamera;
        controller.bulletSpeed = BulletSpeed;

        var origin = new GameObject("Bullet Origin", root.Transform);
        controller.bulletOrigin = origin.Transform;

        var looks = BulletLooks();
        var mesh = BuildBullet(origin.Transform, looks[0]);
        controller.bulletMesh = mesh.Transform;
        mesh.SetActive(false);

        var trail = mesh.AddComponent<BulletTrail>();
        trail.streak = TrailLine(root.Transform, "Bullet Streak", new Color(1f, 0.72f, 0.38f, 0.55f), 0.0035f, 0.35f);
        // The heat the round leaves in the air: a wider, faint, pale shimmer about the hot streak.
        trail.shimmer = TrailLine(root.Transform, "Bullet Shimmer", new Color(1f, 0.95f, 0.85f, 0.16f), 0.014f, 0.5f);
        trail.puffs = BuildPuffs(root.Transform);

        var finalCamera = new GameObject("Final Hit Camera", origin.Transform);
        finalCamera.Transform.LocalPosition = new Vector3(0.4f, 0.15f, -0.6f);
        controller.finalHitVirtualcamera = finalCamera;

        var path = new GameObject("Bullet Animation Path", origin.Transform);
        controller.bulletAnimationpath = path;
        var cameraObject = new GameObject("Bullet Camera", path.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 2f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 1000f;
        camera.FieldOfView = 50f;
        camera.CullingMask = ~(1 << PlayerFactory.WeaponViewLayer);
        camera.Enabled = false;
        controller.bulletCam = camera;
        controller.animationVirtualCamear = cameraObject;
        var animation = cameraObject.AddComponent<BulletCameraAnimation>();
        animation.bullet = mesh.Transform;
        animation.bulletRenderer = mesh.GetComponent<MeshRenderer>();
        animation.bulletMaterials = looks;
        animation.animSpeedd = 1.6f;
        animation.animationGroups = BuildPaths(path.Transform);
        animation.beforeHitFinalPosition = finalCamera.Transform;
        path.SetActive(false);

        controller.bloodFx = BuildBlood(root.Transform);
        controller.muzzleFlash = BuildMuzzleFlash(root.Transform);

        var sounds = SoundLibrary.Shared;
        // The replay is heard as its world moves: the shot and the strike drawn out and muffled.
        controller.fireSound = Sound(root.Transform, "Fire Sound", BulletTimeSounds.Slowed(sounds.SniperShot, 2.5f, 900f), 0.9f, loop: false);
        controller.dropBaseSound = Sound(root.Transform, "Drop Base Sound", BulletTimeSounds.DropBase, 0.8f, loop: false);
        controller.finalHitSound = Sound(root.Transform, "Final Hit Sound", BulletTimeSounds.Slowed(sounds.ImpactFlesh, 2f, 1400f), 1f, loop: false);
        controller.bulletTraveSound = Sound(root.Transform, "Bullet Travel Sound", BulletTimeSounds.Travel, 0.7f, loop: true);

        root.SetActive(true);
        ReplaySkipHint.Create(controller);
        return controller;
    }

    /// <summary>The looks the bullet can get at a launch: brass, copper, blued steel, and a glowing tracer.</summary>
    public static Material[] BulletLooks() =>
    [
        new("Bullet Brass", new Color(0.72f, 0.54f, 0.2f)) { Emission = new Color(0.08f, 0.05f, 0.01f) },
        new("Bullet Copper", new Color(0.66f, 0.34f, 0.18f)) { Emission = new Color(0.06f, 0.03f, 0.01f) },
        new("Bullet Steel", new Color(0.46f, 0.48f, 0.53f)) { Emission = new Color(0.03f, 0.03f, 0.04f) },
        new("Bullet Tracer", new Color(0.85f, 0.45f, 0.18f), MaterialLook.Glow) { Emission = new Color(0.75f, 0.3f, 0.06f) },
    ];

    /// <summary>
    /// The round, a jacketed pointed bullet about 12 mm across and 5 cm long lying along +z: a boat-tail
    /// base, the straight body with a crimp groove, the ogive curving to a sharp tip, and a dark mark on
    /// its side that shows the spin. Its colour is the look's (brass, copper, steel, a tracer's glow).
    /// </summary>
    private static GameObject BuildBullet(Transform parent, Material body)
    {
        var mesh = new GameObject("Bullet Mesh", parent);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.SharedMesh = _bulletMesh.Value;
        renderer.Material = body;
        return mesh;
    }

    private static readonly Lazy<Mesh> _bulletMesh = new(BuildBulletMesh);

    private static Mesh BuildBulletMesh()
    {
        const float R = 0.006f;
        var groove = new Color(0.62f, 0.58f, 0.5f);
        var b = new MeshBuilder();
        // Built standing along +y, base at the bottom, then laid along +z.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI * 0.5f));
        b.TaperedCylinder(new Vector3(0f, -0.022f, 0f), R * 0.78f, R, 0.006f, 16);
        b.Cylinder(new Vector3(0f, -0.008f, 0f), R, 0.022f, 16);
        b.Cylinder(new Vector3(0f, -0.006f, 0f), R * 1.02f, 0.0018f, 16, groove);
        // The ogive: rings on a curve from the body's radius down to the point.
        const int Rings = 5;
        var start = 0.003f;
        const float Length = 0.024f;
        for (var i = 0; i < Rings; i++)
        {
            var t0 = i / (float)Rings;
            var t1 = (i + 1) / (float)Rings;
            var r0 = R * MathF.Sqrt(1f - (t0 * t0));
            var r1 = i == Rings - 1 ? 0f : R * MathF.Sqrt(1f - (t1 * t1));
            var h = Length / Rings;
            b.TaperedCylinder(new Vector3(0f, start + (h * 0.5f), 0f), r0, r1, h, 16);
            start += h;
        }
        b.Box(new Vector3(R * 0.96f, -0.01f, 0f), new Vector3(0.0012f, 0.014f, 0.003f), new Color(0.18f, 0.14f, 0.1f));
        b.Pop();
        return b.Build("Replay Bullet");
    }

    /// <summary>
    /// A line of the trail on real time that stands still under a pause (a paused replay is a still
    /// picture), on its own object so it stays where the bullet left it.
    /// </summary>
    private static TracerLine TrailLine(Transform parent, string name, Color color, float width, float fadeSeconds)
    {
        var line = new GameObject(name, parent).AddComponent<TracerLine>();
        line.Color = color;
        line.Width = width;
        line.FadeSeconds = fadeSeconds;
        line.UseUnfrozenTime = true;
        return line;
    }

    private static ParticleBurst[] BuildPuffs(Transform parent)
    {
        var puffs = new ParticleBurst[10];
        for (var i = 0; i < puffs.Length; i++)
        {
            var go = new GameObject($"Bullet Trail Puff {i}", parent);
            var burst = go.AddComponent<ParticleBurst>();
            burst.MaxParticles = 6;
            burst.BurstCount = 6;
            burst.Lifetime = 0.9f;
            burst.LifetimeSpread = 0.2f;
            burst.Speed = 0.25f;
            burst.SpeedSpread = 0.1f;
            burst.ConeAngle = 60f;
            burst.Gravity = new Vector3(0f, 0.05f, 0f);
            burst.Drag = 1.5f;
            burst.StartSize = 0.006f;
            burst.EndSize = 0.03f;
            // Thin grey wake that hangs in the slowed air; the glow is the streak's.
            burst.StartColor = new Color(0.8f, 0.76f, 0.7f, 0.35f);
            burst.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);
            burst.Look = MaterialLook.Standard;
            burst.SetSeed((uint)(101 + i));
            puffs[i] = burst;
        }
        return puffs;
    }

    private static WaypointGroups[] BuildPaths(Transform path)
    {
        var groups = new WaypointGroups[CameraPaths.Length];
        for (var i = 0; i < CameraPaths.Length; i++)
        {
            var points = CameraPaths[i];
            var group = new GameObject($"Camera Path {i}", path);
            var start = new GameObject("Start", group.Transform);
            start.Transform.LocalPosition = points[0];
            // The start pose already looks at the bullet, so the first frame is framed like the rest.
            start.Transform.LocalRotation = Mathf.LookRotation(-points[0], Vector3.UnitY);
            var waypoints = new Transform[points.Length - 1];
            for (var w = 1; w < points.Length; w++)
            {
                var point = new GameObject($"Waypoint {w - 1}", group.Transform);
                point.Transform.LocalPosition = points[w];
                waypoints[w - 1] = point.Transform;
            }
            groups[i] = new WaypointGroups { waypointGroup = waypoints, cameraTransform = start.Transform };
        }
        return groups;
    }

    private static ParticleBurst BuildBlood(Transform parent)
    {
        var go = new GameObject("Blood Fx", parent);
        var burst = go.AddComponent<ParticleBurst>();
        burst.MaxParticles = 40;
        burst.BurstCount = 40;
        burst.Lifetime = 0.7f;
        burst.LifetimeSpread = 0.25f;
        burst.Speed = 3f;
        burst.SpeedSpread = 1.5f;
        burst.ConeAngle = 180f;
        burst.StartSize = 0.05f;
        burst.EndSize = 0.015f;
        burst.StartColor = new Color(0.75f, 0.04f, 0.04f);
        burst.EndColor = new Color(0.35f, 0f, 0f, 0f);
        burst.Look = MaterialLook.Standard;
        burst.SetSeed(77u);
        return burst;
    }

    private static ParticleBurst BuildMuzzleFlash(Transform parent) =>
        WeaponEffects.CreateMuzzleFlash(parent, "Replay Muzzle Flash", particles: 16, lifetime: 0.08f, speed: 3f, startSize: 0.06f, seed: 5u);

    private static AudioSource Sound(Transform parent, string name, AudioClip clip, float volume, bool loop)
    {
        var go = new GameObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.SpatialBlend = 0f;
        return source;
    }
}
