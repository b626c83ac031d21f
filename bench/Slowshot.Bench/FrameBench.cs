/*
 * Runs 1,000 objects through a headless world, times a block of frames after a warm-up, then times
 * a plain array loop with the same movement arithmetic so the two can be divided. Drifter gives
 * each object per-frame work, while Pulser and Rearmer keep routines and delayed calls in motion
 * throughout the run. Only allocation decides the result: the time, ratio and collection figures
 * are printed without a target.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Bench;

/// <summary>
/// The per-frame cost and allocations of a scene of 1,000 objects, each updated every frame, half of
/// them running a routine and a quarter re-arming a delayed call, against a plain loop doing the same
/// arithmetic on plain objects (the engine's overhead as a ratio).
/// </summary>
internal static class FrameBench
{
    private const int Objects = 1000;
    private const int WarmFrames = 300;
    private const int Frames = 3000;

    public static bool Run()
    {
        BenchReport.Header("engine frame: 1,000 objects with updates, routines and delayed calls");
        using var host = new HeadlessHost(new WorldOptions { Seed = 7 });
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject($"bot {i}");
            // Lays the objects on a grid 40 wide and 25 deep: i = 999 lands at x 39, z 24. The
            // plain loop starts from the same positions.
            go.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            go.AddComponent<Drifter>();
            if (i % 2 == 0)
            {
                go.AddComponent<Pulser>();
            }
            // Multiples of four are even too, so 250 objects carry all three components, 250 a
            // Drifter and a Pulser, and 500 a Drifter alone.
            if (i % 4 == 0)
            {
                go.AddComponent<Rearmer>();
            }
        }
        host.RunFrames(WarmFrames);

        var sw = new Stopwatch();
        // Read after the Stopwatch is created and again before the plain loop builds its array, so
        // neither counts against the zero-byte target. The counter covers this thread only.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        sw.Start();
        host.RunFrames(Frames);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        var frameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;

        var baselineUs = PlainLoopMicroseconds();
        BenchReport.Figure("frame time", frameUs, "us/frame");
        BenchReport.Figure("plain loop, same arithmetic", baselineUs, "us/frame");
        BenchReport.Figure("engine / plain loop", frameUs / baselineUs, "x");
        BenchReport.Figure("allocated", (double)bytes / Frames, "bytes/frame", "0");
        BenchReport.Figure("gen0 collections", gcs, "during the run");
        // Pulser's routine never ends, so 500 is the figure to expect, one for each even i.
        BenchReport.Figure("routines running", host.World.RunningRoutineCount, "");
        return BenchReport.Check("zero allocation per frame", bytes == 0);
    }

    private static double PlainLoopMicroseconds()
    {
        var items = new PlainDrifter[Objects];
        for (var i = 0; i < Objects; i++)
        {
            items[i] = new PlainDrifter { Position = new Vector3(i % 40, 0f, i / 40) };
        }
        for (var f = 0; f < WarmFrames; f++)
        {
            Step(items);
        }
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            Step(items);
        }
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;

        static void Step(PlainDrifter[] items)
        {
            for (var i = 0; i < items.Length; i++)
            {
                items[i].Step(1f / 60f);
            }
        }
    }

    private sealed class PlainDrifter
    {
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public float Phase;

        public void Step(float dt)
        {
            Phase += dt;
            Position += new Vector3(MathF.Sin(Phase), 0f, MathF.Cos(Phase)) * dt;
            // Normalised each step because rounding error would otherwise build up over thousands
            // of multiplied quaternions.
            Rotation = Quaternion.Normalize(Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt));
        }
    }
}

/// <summary>Wanders in a small circle and turns, every frame.</summary>
internal sealed class Drifter : Component
{
    private float _phase;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _phase += dt;
        Transform.Position += new Vector3(MathF.Sin(_phase), 0f, MathF.Cos(_phase)) * dt;
        // Rotate is given degrees: one radian a second, about 57.3 degrees, matches the plain
        // loop's turn.
        Transform.Rotate(0f, dt * Mathf.Rad2Deg, 0f);
    }
}

/// <summary>A routine that waits a frame, then a game-time wait, forever.</summary>
internal sealed class Pulser : Component
{
    /// <summary>
    /// One shared instance, so a turn of the loop creates no new wait object that would break the
    /// zero-byte target.
    /// </summary>
    private static readonly WaitForSeconds _wait = new(0.25f);

    public int Pulses;

    protected override void Start() => StartCoroutine(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return null;
            yield return _wait;
            Pulses++;
        }
    }
}

/// <summary>Re-arms its own delayed call each time it fires.</summary>
internal sealed class Rearmer : Component
{
    public int Fired;

    protected override void Start() => Invoke(nameof(Fire), 0.1f);

    /// <summary>
    /// Reached by name through Invoke, not by a direct call. Each firing arms just one successor,
    /// so calls do not pile up.
    /// </summary>
    private void Fire()
    {
        Fired++;
        Invoke(nameof(Fire), 0.1f);
    }
}
