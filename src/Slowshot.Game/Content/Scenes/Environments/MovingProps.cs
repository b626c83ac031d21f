using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// The environments' living props, each driven by one of the scene-prop components: an alarm whose
/// sequencer opens a roller door and flashes a siren in bursts, pivots that sweep or follow the player
/// (fans, a radar dish, a security camera), lamps that flicker along a curve, and a ledge that becomes
/// climbable when someone walks up to it. Parts are decor (no colliders) unless they say otherwise, so
/// they never stand in anyone's way.
/// </summary>
internal static class MovingProps
{
    /// <summary>Seconds from the mission's start to the alarm: the door rolls up and the siren starts.</summary>
    public const float AlarmDelay = 4f;

    /// <summary>Seconds the roller door takes to open.</summary>
    public const float DoorSeconds = 2.5f;

    /// <summary>
    /// An alarm on a wall: a roller door (<paramref name="doorWidth"/> wide, 4 m high, its face at
    /// <paramref name="wallPoint"/>, facing along yaw) and a siren lamp above it. A sequencer opens the
    /// door <see cref="AlarmDelay"/> seconds after the start and then flashes the siren twice, every few seconds.
    /// </summary>
    public static GeneralScript Alarm(EnvironmentKit kit, Transform parent, Vector3 wallPoint, float yaw, float doorWidth = 4f)
    {
        var root = new GameObject("Alarm", parent);
        root.Transform.Position = wallPoint;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var frameMat = kit.Mat("Door Frame", new Color(0.22f, 0.23f, 0.25f));
        var shutterMat = kit.Mat("Roller Shutter", new Color(0.55f, 0.57f, 0.6f));
        var darkMat = kit.Mat("Door Opening", new Color(0.04f, 0.04f, 0.05f));
        const float DoorHeight = 4f;
        Part(root.Transform, "Opening", PrimitiveMesh.Cube, new Vector3(0f, DoorHeight * 0.5f, 0.02f), new Vector3(doorWidth, DoorHeight, 0.04f), darkMat);
        Part(root.Transform, "Frame Left", PrimitiveMesh.Cube, new Vector3(-(doorWidth * 0.5f) - 0.12f, DoorHeight * 0.5f, 0.08f), new Vector3(0.24f, DoorHeight + 0.2f, 0.16f), frameMat);
        Part(root.Transform, "Frame Right", PrimitiveMesh.Cube, new Vector3((doorWidth * 0.5f) + 0.12f, DoorHeight * 0.5f, 0.08f), new Vector3(0.24f, DoorHeight + 0.2f, 0.16f), frameMat);
        Part(root.Transform, "Door Box", PrimitiveMesh.Cube, new Vector3(0f, DoorHeight + 0.25f, 0.2f), new Vector3(doorWidth + 0.5f, 0.5f, 0.4f), frameMat);
        var shutter = Part(root.Transform, "Roller Door", PrimitiveMesh.Cube, new Vector3(0f, DoorHeight * 0.5f, 0.07f), new Vector3(doorWidth, DoorHeight, 0.06f), shutterMat);
        var door = shutter.AddComponent<RollerDoor>();
        // Rolled up, the shutter sits inside its box over the opening.
        door.openLift = (DoorHeight * 0.5f) + 0.2f;
        door.seconds = DoorSeconds;

        var bulbOff = kit.Mat("Siren Off", new Color(0.35f, 0.08f, 0.06f));
        var bulbOn = kit.GlowMat("Siren On", new Color(1f, 0.2f, 0.12f), new Color(1f, 0.15f, 0.08f));
        var bulb = Part(root.Transform, "Siren", PrimitiveMesh.Sphere, new Vector3(0f, DoorHeight + 0.8f, 0.3f), new Vector3(0.4f, 0.4f, 0.4f), bulbOff);
        var lightObject = new GameObject("Siren Light", bulb.Transform);
        lightObject.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.2f, 0.1f);
        light.Range = 14f;
        light.Intensity = 0f;
        var siren = bulb.AddComponent<SirenLamp>();
        siren.lamp = light;
        siren.bulb = bulb.GetComponent<MeshRenderer>();
        siren.offMaterial = bulbOff;
        siren.onMaterial = bulbOn;

        // Built inactive so the sequencer wakes with its lists bound, and schedules its delay then.
        root.SetActive(false);
        var sequencer = root.AddComponent<GeneralScript>();
        sequencer.onEnableWait = AlarmDelay;
        sequencer.onEnableEvents!.AddListener(door.Open);
        sequencer.executeLoopedSequence = true;
        sequencer.sequenceEvents!.AddListener(siren.Flash);
        root.SetActive(true);
        return sequencer;
    }

    /// <summary>
    /// A pivot that swings from side to side: it follows a marker that slides to and fro along x, as
    /// far as its limits let it (an oscillating fan, a radar dish sweeping the sky).
    /// </summary>
    public static RotationAnimation Sweeper(EnvironmentKit kit, Transform parent, string name, Vector3 position, float baseYaw, float sweepMetres, float periodSeconds, Func<Transform, Transform> buildHead)
    {
        var root = new GameObject(name, parent);
        root.Transform.Position = position;
        // The pivot's yaw is the marker's sideways offset times the speed: the marker swings about the
        // offset that gives the rest yaw, and the limits keep the swing within ±60°.
        var speed = 60f / MathF.Max(0.1f, sweepMetres);
        var marker = new GameObject(name + " Sweep", root.Transform);
        marker.Transform.LocalPosition = new Vector3(baseYaw / speed, 0f, 0f);
        var mover = marker.AddComponent<SweepMarker>();
        mover.amplitude = sweepMetres;
        mover.period = periodSeconds;
        var pivot = new GameObject(name + " Pivot", root.Transform);
        pivot.Transform.EulerAngles = new Vector3(0f, baseYaw, 0f);
        buildHead(pivot.Transform);
        var turn = root.AddComponent<RotationAnimation>();
        turn.centerReference = marker.Transform;
        turn.rotationPivot = pivot.Transform;
        turn.smoothSpeed = speed;
        turn.clampAngleMin = baseYaw - 60f;
        turn.clampAngleMax = baseYaw + 60f;
        _ = kit;
        return turn;
    }

    /// <summary>
    /// A security camera on a bracket, looking along +z, that turns after the player as they move
    /// across its view (a metre to the side turns it 4°), within ±70°.
    /// </summary>
    public static RotationAnimation SecurityCamera(EnvironmentKit kit, Transform parent, Vector3 position)
    {
        const float RestYaw = 0f;
        var root = new GameObject("Security Camera", parent);
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var body = kit.Mat("Camera Body", new Color(0.82f, 0.83f, 0.8f));
        var lens = kit.GlowMat("Camera Lens", new Color(0.9f, 0.1f, 0.1f), new Color(0.9f, 0.05f, 0.05f));
        Part(root.Transform, "Bracket", PrimitiveMesh.Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.1f, 0.3f, 0.1f), body);
        var pivot = new GameObject("Camera Pivot", root.Transform);
        pivot.Transform.EulerAngles = new Vector3(15f, RestYaw, 0f);
        var head = Part(pivot.Transform, "Camera Head", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.2f), new Vector3(0.22f, 0.2f, 0.5f), body);
        Part(head.Transform, "Lens", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0.52f), new Vector3(0.5f, 0.5f, 0.1f), lens);
        var turn = root.AddComponent<RotationAnimation>();
        turn.rotationPivot = pivot.Transform;
        turn.smoothSpeed = 4f;
        turn.clampAngleMin = RestYaw - 70f;
        turn.clampAngleMax = RestYaw + 70f;
        root.AddComponent<FollowsPlayer>().turn = turn;
        return turn;
    }

    /// <summary>A fan head: a cage ring and three blades that spin.</summary>
    public static Transform FanHead(EnvironmentKit kit, Transform pivot)
    {
        var metal = kit.Mat("Fan Metal", new Color(0.3f, 0.32f, 0.35f));
        var blade = kit.Mat("Fan Blade", new Color(0.7f, 0.72f, 0.74f));
        Part(pivot, "Fan Motor", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, -0.2f), new Vector3(0.3f, 0.2f, 0.3f), metal, new Vector3(90f, 0f, 0f));
        var rotor = new GameObject("Rotor", pivot);
        rotor.AddComponent<Spinner>().degreesPerSecond = 540f;
        rotor.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var arm = new GameObject("Blade Arm", rotor.Transform);
            arm.Transform.LocalEulerAngles = new Vector3(0f, i * 120f, 0f);
            Part(arm.Transform, "Blade", PrimitiveMesh.Cube, new Vector3(0.32f, 0f, 0f), new Vector3(0.55f, 0.02f, 0.16f), blade, new Vector3(12f, 0f, 0f));
        }
        Part(pivot, "Fan Hub", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0.02f), new Vector3(0.18f, 0.18f, 0.18f), metal);
        Part(pivot, "Fan Bracket", PrimitiveMesh.Cube, new Vector3(0f, -0.35f, -0.3f), new Vector3(0.08f, 0.7f, 0.08f), metal);
        return pivot;
    }

    /// <summary>A radar dish on a mast: a wide shallow bowl tipped back and its feed arm.</summary>
    public static Transform DishHead(EnvironmentKit kit, Transform pivot)
    {
        var metal = kit.Mat("Radar Metal", new Color(0.6f, 0.62f, 0.6f));
        var dark = kit.Mat("Radar Mast", new Color(0.25f, 0.25f, 0.27f));
        Part(pivot, "Mast", PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.25f, 0.6f, 0.25f), dark);
        var tilt = new GameObject("Dish Tilt", pivot);
        tilt.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        tilt.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        Part(tilt.Transform, "Dish", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(2.6f, 2.6f, 0.5f), metal);
        Part(tilt.Transform, "Feed Arm", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.8f), new Vector3(0.06f, 0.06f, 1.3f), dark);
        return pivot;
    }

    /// <summary>A lamp whose light stutters along a curve that repeats every <paramref name="period"/> seconds of game time.</summary>
    public static LightBehaviorAuto FlickeringLamp(EnvironmentKit kit, Transform parent, Vector3 position, Color color, float range, float intensity, float period)
    {
        var housing = kit.Mat("Lamp Housing", new Color(0.18f, 0.18f, 0.2f));
        var glass = kit.GlowMat("Lamp Glass", color, color);
        var root = new GameObject("Flickering Lamp", parent);
        root.Transform.Position = position;
        Part(root.Transform, "Lamp Shade", PrimitiveMesh.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.06f, 0.5f), housing);
        Part(root.Transform, "Lamp Bulb", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), glass);
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        var flicker = root.AddComponent<LightBehaviorAuto>();
        flicker.LightCurve = FlickerCurve(intensity);
        flicker.GraphScaleX = period;
        flicker.GraphScaleY = 1f;
        flicker.lightSource = light;
        return flicker;
    }

    /// <summary>Mostly steady, with a few dips and a near blackout, ending where it starts so the loop does not jump.</summary>
    public static AnimationCurve FlickerCurve(float intensity) => new(
        new Keyframe(0f, intensity),
        new Keyframe(0.3f, intensity),
        new Keyframe(0.34f, intensity * 0.15f),
        new Keyframe(0.38f, intensity * 0.9f),
        new Keyframe(0.42f, intensity * 0.3f),
        new Keyframe(0.46f, intensity),
        new Keyframe(0.78f, intensity * 0.95f),
        new Keyframe(0.8f, intensity * 0.05f),
        new Keyframe(0.86f, intensity * 0.05f),
        new Keyframe(0.9f, intensity),
        new Keyframe(1f, intensity));

    /// <summary>
    /// A loading dock: a solid platform <paramref name="height"/> high against a wall, with a stack of
    /// steps in front of it that takes weight only once someone has walked up to it (the trigger in
    /// front switches the steps' slope on). Returns the trigger's switch.
    /// </summary>
    public static EdgeClimbTriggerActivate ClimbableLedge(EnvironmentKit kit, Transform parent, Vector3 frontFeet, float yaw, float width = 4f, float depth = 3f, float height = 1.1f)
    {
        var concrete = kit.Mat("Dock Concrete", new Color(0.56f, 0.55f, 0.52f));
        var edge = kit.Mat("Dock Edge", new Color(0.9f, 0.75f, 0.2f));
        var root = new GameObject("Loading Dock", parent);
        root.Transform.Position = frontFeet;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var t = root.Transform;
        var back = t.Forward;

        var deck = kit.Block(parent, "Dock", frontFeet + (back * (depth * 0.5f)) + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), concrete, ImpactObjects.Concrete, yaw);
        kit.Decor(deck.Transform.Parent!, "Dock Edge", PrimitiveMesh.Cube, frontFeet + (back * 0.05f) + new Vector3(0f, height - 0.05f, 0f), new Vector3(width, 0.1f, 0.1f), edge, new Vector3(0f, yaw, 0f));

        // The steps: two crates to look at; the walkable slope over them is switched on by the trigger.
        var wood = EnvironmentProps.CrateWood(kit);
        Part(t, "Step Crate Low", PrimitiveMesh.Cube, new Vector3(0f, 0.275f, -0.9f), new Vector3(1f, 0.55f, 0.8f), wood);
        Part(t, "Step Crate High", PrimitiveMesh.Cube, new Vector3(0f, 0.55f, -0.25f), new Vector3(1f, 1.1f, 0.5f), wood);
        var slope = kit.Ramp(parent, "Dock Steps", frontFeet - (back * 1.6f), frontFeet + (back * 0.2f) + new Vector3(0f, height, 0f), 1f, wood, ImpactObjects.Wood, 0.2f);
        slope.GetComponent<MeshRenderer>()!.Enabled = false;
        var steps = slope.GetComponent<BoxCollider>()!;
        steps.Enabled = false;

        var zone = new GameObject("Dock Climb Zone", t);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, -1.8f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width + 1f, 2f, 2.4f);
        var climb = zone.AddComponent<EdgeClimbTriggerActivate>();
        climb.triggerToActivate = steps;
        return climb;
    }

    private static GameObject Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Material material, Vector3 localEuler = default)
    {
        var go = ModelBuilder.Primitive(name, mesh, material, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = localEuler;
        go.Transform.LocalScale = localScale;
        return go;
    }
}
