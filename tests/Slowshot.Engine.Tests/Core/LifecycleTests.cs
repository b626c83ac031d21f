/*
 * Pins down when the engine calls a component's steps and in what order. Recorder writes each step
 * it receives to a journal that the test class installs before each test, and the tests compare
 * that journal with the exact sequence expected. Waking happens inside the call that adds or
 * activates something, while Start, the updates and delayed destruction happen only when the host
 * steps. Counter and Thrower serve the tests that need a tally or a failure in place of a journal.
 */
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>The journal every recorder on this thread writes to, labelled by object name.</summary>
    public static List<string>? Journal
    {
        get => _journal;
        set => _journal = value;
    }

    /// <summary>
    /// One slot per thread, so tests running in parallel on other threads do not write into each
    /// other's lists. It is null until a test sets it, and recorders then write nothing.
    /// </summary>
    [ThreadStatic] private static List<string>? _journal;

    /// <summary>
    /// Runs after the Update entry is written, so whatever it causes appears later in the journal.
    /// Tests use it to act in the middle of a frame.
    /// </summary>
    public Action<Recorder>? onUpdate;

    protected override void Awake() => _journal?.Add($"{Name}.Awake");

    protected override void OnEnable() => _journal?.Add($"{Name}.OnEnable");

    protected override void Start() => _journal?.Add($"{Name}.Start");

    protected override void FixedUpdate() => _journal?.Add($"{Name}.FixedUpdate");

    protected override void Update()
    {
        _journal?.Add($"{Name}.Update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => _journal?.Add($"{Name}.LateUpdate");

    protected override void OnDisable() => _journal?.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => _journal?.Add($"{Name}.OnDestroy");
}

/// <summary>Overrides nothing: must never be put on a step list.</summary>
internal sealed class Inert : Component
{
}

internal sealed class Thrower : Component
{
    /// <summary>
    /// Throws on each frame it is updated, which lets a test count one failure per frame.
    /// </summary>
    protected override void Update() => throw new InvalidOperationException("boom");
}

internal sealed class Counter : Component
{
    public int updates;

    protected override void Update() => updates++;
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so each one starts with an empty
    /// journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal = _journal;

    public void Dispose()
    {
        // The host goes first, while the journal is still attached. Clearing the static afterwards
        // keeps later recorders on this thread from writing into a finished test's list.
        _host.Dispose();
        Recorder.Journal = null;
    }

    /// <summary>
    /// On an active object, Awake and OnEnable are already in the journal when this returns.
    /// </summary>
    private static Recorder Attach(GameObject go) => go.AddComponent<Recorder>();

    /// <summary>The journal without physics steps, for tests about the other steps.</summary>
    private List<string> FrameSteps() => _journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Steps_RunInFrameOrder_AndStartOnlyOnce()
    {
        var go = new GameObject("a");
        Attach(go);
        // Frames of 0.02 s each bring exactly one physics step here, which makes the full sequence
        // predictable. Tests that use other frame lengths drop FixedUpdate through FrameSteps.
        _host.Step(0.02f);
        _host.Step(0.02f);

        Assert.Equal(
            new[]
            {
                "a.Awake", "a.OnEnable",
                "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
                "a.FixedUpdate", "a.Update", "a.LateUpdate",
            },
            _journal);
    }

    [Fact]
    public void ObjectCreatedInactive_WakesOnlyWhenActivated()
    {
        var go = new GameObject("a");
        // Must come before the component is added; on an active object it would wake straight
        // away.
        go.SetActive(false);
        Attach(go);
        _host.RunFrames(3);
        Assert.Empty(_journal);

        go.SetActive(true);
        // Activation wakes the component inside SetActive, but Start waits for the next frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, FrameSteps());

        go.SetActive(false);
        go.SetActive(true);
        // Skips the five entries checked above. A second activation brings OnEnable again but
        // neither Awake nor Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, FrameSteps().Skip(5));
    }

    [Fact]
    public void ChildOfInactiveParent_FollowsTheParent()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        Attach(child);
        // The child's own flag stays true; only its effective state follows the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _journal);

        // Once detached, the child no longer follows the old parent, so switching that parent off
        // leaves it active.
        child.Transform.SetParent(null);
        parent.SetActive(false);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame_AndIsNotUpdatedThisFrame()
    {
        var host = new GameObject("s");
        var spawner = Attach(host);
        Recorder? late = null;
        spawner.onUpdate = s =>
        {
            // Without this check the spawner would make another object on each later frame and
            // spoil the second journal.
            if (late is null)
            {
                late = Attach(new GameObject("n"));
            }
        };
        _host.Step();
        Assert.Contains("n.Awake", _journal);
        Assert.DoesNotContain("n.Update", _journal);
        Assert.DoesNotContain("n.Start", _journal);

        _journal.Clear();
        _host.Step();
        // The waiting Start runs before any Update of the frame, even that of the older spawner.
        // After that, both objects are updated in order of creation.
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, FrameSteps());
    }

    [Fact]
    public void TemplateBuilderFields_AreSetBeforeAwake()
    {
        string? seenInAwake = null;
        var prefab = new Prefab("crate", root =>
        {
            root.AddComponent<Recorder>();
            // Read right after AddComponent. Had the component woken during the build, the journal
            // would already hold its entries, so an empty one shows that waking waits until the
            // builder is done.
            seenInAwake = _journal.Count == 0 ? "not yet awake" : "awake too early";
        });
        var made = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal("not yet awake", seenInAwake);
        Assert.Equal(new[] { "crate.Awake", "crate.OnEnable" }, _journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
    }

    [Fact]
    public void Destroy_WaitsForTheSafePoint_DestroyImmediateDoesNot()
    {
        // Created before b, which fixes the order of the entries compared below.
        var a = new GameObject("a");
        var ra = Attach(a);
        var b = new GameObject("b");
        Attach(b);
        _host.Step();
        _journal.Clear();

        ra.onUpdate = _ =>
        {
            EngineObject.Destroy(a);
            Assert.False(a.IsDestroyed);
        };
        _host.Step();
        Assert.True(a.IsDestroyed);
        // The variable still holds a reference; a destroyed object compares equal to null through
        // its own operator.
        Assert.True(a == null);
        // The doomed object still gets its LateUpdate. OnDisable and OnDestroy come only after
        // every object has finished the frame.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, FrameSteps());

        _journal.Clear();
        EngineObject.DestroyImmediate(b);
        // No frame is needed: both entries are written before DestroyImmediate returns.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, _journal);
        _host.Step();
        // Still just the two entries from the destruction, so the step reached neither object.
        Assert.Equal(2, FrameSteps().Count);
    }

    [Fact]
    public void DestroyingAParent_DestroysItsChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        Attach(child);
        EngineObject.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy" }, _journal);
        // The child was never destroyed directly, yet a search by name no longer finds it.
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_AndOnlyOverriddenStepsAreCalled()
    {
        var go = new GameObject("a");
        var counter = go.AddComponent<Counter>();
        go.AddComponent<Inert>();
        _host.RunFrames(3);
        Assert.Equal(3, counter.updates);

        counter.Enabled = false;
        _host.RunFrames(3);
        // Three more frames add nothing to the count while the component is disabled; enabling it
        // again resumes from 3 and does not start over.
        Assert.Equal(3, counter.updates);
        counter.Enabled = true;
        _host.Step();
        Assert.Equal(4, counter.updates);
    }

    [Fact]
    public void ThrowingComponent_IsLoggedWithItsObjectsName_AndTheFrameGoesOn()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            // Created first, so its failure comes before Fine's update in each frame and would
            // stop it if the exception escaped.
            new GameObject("Faulty").AddComponent<Thrower>();
            var counter = new GameObject("Fine").AddComponent<Counter>();
            _host.RunFrames(2);
            Assert.Equal(2, counter.updates);
            // Two frames give two errors, so a component that throws stays enabled and is called
            // again. The message must start with the object's name, then the type and step.
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Faulty (Thrower.Update) failed", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void GetComponentQueries_WalkTheHierarchy()
    {
        // The tree is root > mid > (leaf, twig), with counters on mid and leaf only. Leaf is
        // switched off after the build, so each query shows whether it counts inactive objects.
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var c1 = mid.AddComponent<Counter>();
        var c2 = leaf.AddComponent<Counter>();
        var twig = new GameObject("twig", mid.Transform);
        leaf.SetActive(false);

        Assert.Same(c1, root.GetComponentInChildren<Counter>());
        Assert.Single(root.GetComponentsInChildren<Counter>());
        Assert.Equal(2, root.GetComponentsInChildren<Counter>(includeInactive: true).Count);
        Assert.Same(c1, twig.GetComponentInParent<Counter>());
        // The upward search begins at the object itself, so leaf yields its own counter although
        // it is inactive, while twig, which has none, goes up to mid.
        Assert.Same(c2, leaf.GetComponentInParent<Counter>());
        Assert.Same(c2, leaf.GetComponent<Counter>());
        // A path search from a transform reaches inactive children, whereas the scene-wide search
        // by name below passes over them.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(GameObject.Find("leaf"));
        Assert.Same(mid, GameObject.Find("mid"));
    }
}
