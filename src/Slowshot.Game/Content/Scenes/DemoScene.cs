using System.Collections;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// A small living example of the engine: spinning props driven by Update, a beacon that pulses on a
/// game-time routine, and a delayed call that reports the scene is up.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("Props");
        for (var i = 0; i < 8; i++)
        {
            var prop = new GameObject($"Prop {i}", root.Transform);
            prop.Transform.LocalPosition = new Vector3((i - 3.5f) * 2f, 1f, 6f);
            var spin = prop.AddComponent<Spinner>();
            spin.degreesPerSecond = 30f + (i * 15f);
        }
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
