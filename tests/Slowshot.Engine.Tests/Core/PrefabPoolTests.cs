using System.Collections;
using System.Runtime.CompilerServices;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

/// <summary>
/// A copy taken from a pool wakes as a fresh copy of its template does, wherever in the frame it is
/// taken: nothing of it steps before its Start, even though a copy that lived before is still on the
/// world's step lists.
/// </summary>
public sealed class PrefabPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public PrefabPoolTests() => Recorder.Journal = _journal;

    public void Dispose()
    {
        _host.Dispose();
        Recorder.Journal = null;
    }

    public static TheoryData<string> Moments => new() { "FixedUpdate", "Update", "routine", "delayed call", "LateUpdate" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void ACopyTakenAgainMidFrame_StepsOnlyAfterItsStart_AsAFreshCopyDoes(string moment)
    {
        var template = new Prefab("copy", root =>
        {
            root.AddComponent<Recorder>();
            root.SetActive(false);
        });
        // The spawner comes first, so it steps before the copy in every list.
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        var pool = PrefabPool.Of(template);
        pool.Fill(1);

        // One life: taken, woken, stepped, given back.
        var lived = pool.Take();
        lived.SetActive(true);
        _host.RunFrames(3, 0.02f);
        Assert.Contains("copy.LateUpdate", _journal);
        Assert.True(PrefabPool.ReturnOrDestroy(lived));
        _host.Step(0.02f);

        spawner.Arm(moment, () =>
        {
            var again = pool.Take();
            Assert.Same(lived, again);
            again.Name = "reused";
            again.SetActive(true);
            var fresh = template.Instantiate();
            fresh.Name = "fresh";
            fresh.SetActive(true);
        });
        _journal.Clear();
        _host.RunFrames(3, 0.02f);

        var reused = Steps("reused");
        var fresh = Steps("fresh").Where(s => s != "Awake").ToList();
        Assert.Equal("OnEnable", reused.FirstOrDefault());
        Assert.Equal("Start", reused.ElementAtOrDefault(1));
        Assert.Equal(fresh, reused);
    }

    /// <summary>
    /// A closed mission's templates go with its scene: their pools, and every copy in them, must go too,
    /// or each mission played leaves all its characters behind.
    /// </summary>
    [Fact]
    public void APoolWhoseTemplateIsNoLongerUsed_LetsItsCopiesGo()
    {
        var copies = FillAPoolAndCloseIt();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, copies.Count(c => c.TryGetTarget(out _)));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<GameObject>> FillAPoolAndCloseIt()
    {
        var template = new Prefab("crate", root => root.AddComponent<Recorder>());
        var pool = PrefabPool.Of(template);
        pool.Fill(3);
        var taken = pool.Take();
        _host.RunFrames(2, 0.02f);
        Assert.True(PrefabPool.ReturnOrDestroy(taken));
        _host.RunFrames(1, 0.02f);
        // The holder of the waiting copies goes, as it does with its scene.
        var holder = taken.Transform.Parent!.GameObject;
        var copies = new List<WeakReference<GameObject>>();
        for (var i = 0; i < holder.Transform.ChildCount; i++)
        {
            copies.Add(new WeakReference<GameObject>(holder.Transform.GetChild(i).GameObject));
        }
        Assert.Equal(3, copies.Count);
        EngineObject.Destroy(holder);
        _host.RunFrames(2, 0.02f);
        Assert.True(holder.IsDestroyed);
        return copies;
    }

    private List<string> Steps(string name) =>
        _journal.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToList();

    /// <summary>Runs an action once, at a chosen moment of a frame.</summary>
    private sealed class Spawner : Component
    {
        private string? _moment;
        private Action? _action;

        public void Arm(string moment, Action action)
        {
            _moment = moment;
            _action = action;
            if (moment == "routine")
            {
                StartCoroutine(AfterAFrame());
            }
            else if (moment == "delayed call")
            {
                Invoke(nameof(Run), 0.01f);
            }
        }

        public void Run()
        {
            var action = _action;
            _action = null;
            action?.Invoke();
        }

        protected override void FixedUpdate() => RunAt("FixedUpdate");

        protected override void Update() => RunAt("Update");

        protected override void LateUpdate() => RunAt("LateUpdate");

        private void RunAt(string moment)
        {
            if (_moment == moment)
            {
                Run();
            }
        }

        private IEnumerator AfterAFrame()
        {
            yield return null;
            Run();
        }
    }
}
