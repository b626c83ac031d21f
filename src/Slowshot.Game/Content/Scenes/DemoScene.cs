using System.Collections;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// A small living example of the engine: a row of coloured crates spinning on Update in front of a
/// camera, under a sun, a beacon that pulses on a game-time routine, and a delayed call that reports
/// the scene is up.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Where the camera stands, looking at the middle of the row.</summary>
    public static readonly Vector3 EyePoint = new(0f, 3f, -6f);

    private static readonly Material _ground = new("Demo ground", new Color(0.3f, 0.33f, 0.3f));

    private static readonly Color[] _colours =
    {
        new(0.9f, 0.3f, 0.25f), new(0.95f, 0.6f, 0.2f), new(0.95f, 0.85f, 0.3f), new(0.45f, 0.8f, 0.3f),
        new(0.25f, 0.75f, 0.7f), new(0.3f, 0.5f, 0.9f), new(0.55f, 0.4f, 0.85f), new(0.85f, 0.4f, 0.7f),
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        var floor = ModelBuilder.Primitive("Ground", PrimitiveMesh.Plane, _ground);
        floor.Transform.LocalScale = new Vector3(4f, 1f, 3f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathf.Euler(45f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;

        var root = new GameObject("Props");
        for (var i = 0; i < 8; i++)
        {
            var prop = ModelBuilder.Primitive($"Prop {i}", PrimitiveMesh.Cube, new Material($"Prop {i}", _colours[i]), root.Transform);
            prop.Transform.LocalPosition = new Vector3((i - 3.5f) * 2f, 1f, 6f);
            var spin = prop.AddComponent<Spinner>();
            spin.degreesPerSecond = 30f + (i * 15f);
        }

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = EyePoint;
        eye.Transform.LookAt(new Vector3(0f, 1f, 6f));
        eye.AddComponent<Camera>().FieldOfView = 60f;

        var beacon = new GameObject("Beacon");
        beacon.AddComponent<Beacon>();
    }
}

/// <summary>Turns its object about the vertical axis at a steady rate of game time.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update() => Transform.Rotate(0f, degreesPerSecond * Time.DeltaTime, 0f);
}

/// <summary>Counts pulses on a game-time routine and says once when the scene is running.</summary>
public sealed class Beacon : Component
{
    private static readonly WaitForSeconds _pulseWait = new(1f);

    public int pulses;

    protected override void Start()
    {
        StartCoroutine(Pulse());
        Invoke(nameof(Announce), 0.5f);
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return _pulseWait;
            pulses++;
        }
    }

    private void Announce() => Log.Info("Demo scene running");
}
