using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slowshot.Engine;

/// <summary>Settings a world starts with.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; init; } = 1;

    public SceneCatalogue Catalogue { get; init; } = new();

    /// <summary>The profile; an in-memory store when none is given.</summary>
    public IPreferenceStore? Preferences { get; init; }
}

/// <summary>
/// One running game: its scenes and objects, clocks, routines, delayed calls, physics, random
/// generator, profile and application services. A host owns a world and moves it frame by frame; the
/// static facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Physics"/>, …) answer for
/// the world that is current on the calling thread.
/// </summary>
/// <remarks>
/// The frame, in order: apply pending scene loads (their objects wake as they are built) → Start of
/// components that have not started → fixed steps (scaled time, <see cref="TimeState.FixedDeltaTime"/>
/// each; none while it is 0; at most <see cref="TimeState.MaximumFixedStepsPerFrame"/>) with physics and
/// trigger contacts → Update → routines whose waits are over → due delayed calls → LateUpdate →
/// late-frame systems (tweens) → end-of-frame routines → destroy what was destroyed. Drawing is the
/// host's business, after the frame. A component that throws is logged with its object's name and the
/// frame goes on.
/// </remarks>
public sealed class World : IDisposable
{
    // Which world the calling thread runs: with the log's capture sinks, the only state kept per thread.
    // Everything the game keeps (services, switches, the profile) belongs to that world.
    [ThreadStatic] private static World? _current;

    private static readonly ConcurrentDictionary<Type, StepFlags> _stepCache = new();

    // The steps the world calls on components, made with the first world rather than at their first use
    // (the first OnDisable may come in play, with the first death).
    private static readonly Action<Component> _runAwake = static x => x.RunAwake();
    private static readonly Action<Component> _runOnEnable = static x => x.RunOnEnable();
    private static readonly Action<Component> _runOnDisable = static x => x.RunOnDisable();
    private static readonly Action<Component> _runStart = static x => x.RunStart();
    private static readonly Action<Component> _runOnDestroy = static x => x.RunOnDestroy();
    private static readonly Predicate<Component> _isDestroyed = static c => c.IsDestroyed;

    private readonly List<Component> _fixedSteppers = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _constructed = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, float Due)> _delayedDestroys = new();
    private readonly List<PooledCopy> _poolReturns = new();
    private int _pooledCopies;
    private int _living;
    private int _steppingFixed;
    private int _steppingUpdate;
    private int _steppingLate;
    private int _constructionDepth;
    private bool _stepListsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new TimeState();
        Random = new RandomSource(options.Seed);
        Application = new ApplicationServices();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneRuntime(this, options.Catalogue);
        Physics = new PhysicsWorld(this);
        Services = new WorldServices();
        Pools = new PrefabPools(this);
        // The counters' number texts are made with the world, not at the first kill.
        Digits.Prepare();
        MakeCurrent();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current =>
        _current ?? throw new InvalidOperationException("No game world is running on this thread: start a host (HeadlessHost or the desktop host) first.");

    public static bool HasCurrent => _current is not null;

    public TimeState Time { get; }

    public RandomSource Random { get; }

    public ApplicationServices Application { get; }

    public IPreferenceStore Preferences { get; }

    public SceneRuntime Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The world's scene-wide services and switches, one of each kind.</summary>
    public WorldServices Services { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    internal PrefabPools Pools { get; }

    /// <summary>Runs every frame before the components' Update (input is read here).</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs every frame after LateUpdate (tweens move here).</summary>
    public event Action? AfterLateUpdate;

    /// <summary>Raised as the world closes (before its scenes go): what it lent out can be handed back.</summary>
    public event Action? Closing;

    /// <summary>Running timed routines, for diagnostics and tests.</summary>
    public int RunningRoutineCount => Routines.ActiveCount;

    /// <summary>Pending delayed calls, for diagnostics and tests.</summary>
    public int PendingDelayedCallCount => DelayedCalls.PendingCount;

    /// <summary>Makes this the world the static facades answer for on this thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        MakeCurrent();
        AdvanceClocks(realDeltaSeconds);
        Scenes.ApplyPending();
        RunStarts();
        RunFixedSteps();
        BeforeUpdate?.Invoke();
        RunStep(_updaters, StepFlags.Update);
        Routines.ResumeDue();
        DelayedCalls.FireDue();
        RunStep(_lateUpdaters, StepFlags.LateUpdate);
        AfterLateUpdate?.Invoke();
        Routines.ResumeEndOfFrame();
        RunDestroys();
    }

    /// <summary>Closes every scene, the kept-alive objects included.</summary>
    public void Dispose()
    {
        MakeCurrent();
        Closing?.Invoke();
        for (var i = Scenes.OpenCountWithKeepAlive - 1; i >= 0; i--)
        {
            var scene = Scenes.OpenOrKeepAlive(i);
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root);
            }
        }
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    // ---- Construction: templates and scenes wake their objects once built --------------------

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        _constructionDepth--;
        if (_constructionDepth > 0)
        {
            return;
        }
        // Objects made while waking (Awake that instantiates) join the list and wake in turn.
        for (var i = 0; i < _constructed.Count; i++)
        {
            var go = _constructed[i];
            go.Constructing = false;
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                RaiseActivated(go);
            }
        }
        _constructed.Clear();
    }

    internal void Register(GameObject go)
    {
        if (_constructionDepth > 0)
        {
            go.Constructing = true;
            _constructed.Add(go);
        }
        Scenes.AddRoot(go);
    }

    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed)
        {
            Log.Error($"Cannot add {c.GetType().Name} to destroyed object '{go.Name}'.");
            return;
        }
        c.Attach(go);
        c.Steps = StepsOf(c.GetType());
        KeepStepRoom(c.Steps, 1);
        go.ComponentList.Add(c);
        if (go.Constructing || !go.ActiveInHierarchy)
        {
            return;
        }
        WakeComponent(c);
    }

    // ---- Activation ----------------------------------------------------------------------------

    internal void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        var shouldBeActive = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        Propagate(go, shouldBeActive);
    }

    internal void OnReparented(GameObject go, Transform? oldParent)
    {
        var nowParent = go.Transform.Parent;
        if (oldParent is null && nowParent is not null)
        {
            Scenes.RemoveRoot(go);
        }
        else if (oldParent is not null && nowParent is null)
        {
            var scene = oldParent.Root.GameObject.RootScene ?? Scenes.TargetScene;
            Scenes.MoveRoot(go, scene);
        }
        RefreshActivation(go);
    }

    internal void OnEnabledChanged(Component c)
    {
        var go = c.GameObject;
        if (c.IsDestroyed || go.Constructing || !go.ActiveInHierarchy || !c.Awoken)
        {
            return;
        }
        if (c.Enabled && !c.EnabledRaised)
        {
            RaiseEnable(c);
        }
        else if (!c.Enabled && c.EnabledRaised)
        {
            c.EnabledRaised = false;
            Call(c, _runOnDisable, "OnDisable");
        }
    }

    private void Propagate(GameObject go, bool active)
    {
        if (go.ActiveInHierarchy != active)
        {
            go.SetHierarchyActive(active);
            if (!go.Constructing)
            {
                if (active)
                {
                    RaiseActivated(go);
                }
                else
                {
                    RaiseDeactivated(go);
                }
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            Propagate(child, active && child.ActiveSelf);
        }
    }

    private void RaiseActivated(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                return;
            }
            WakeComponent(list[i]);
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, _runAwake, "Awake");
        }
        if (c.Enabled && !c.EnabledRaised && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            RaiseEnable(c);
        }
    }

    private void RaiseEnable(Component c)
    {
        c.EnabledRaised = true;
        Call(c, _runOnEnable, "OnEnable");
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void RaiseDeactivated(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledRaised)
            {
                c.EnabledRaised = false;
                Call(c, _runOnDisable, "OnDisable");
            }
            Routines.OnOwnerGone(c);
        }
    }

    // ---- Frame phases --------------------------------------------------------------------------

    private void AdvanceClocks(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.UnscaledTime += realDelta;
        t.Clock.DropHoldsOfDestroyed();
        t.UnfrozenDeltaTime = t.Clock.IsFrozen ? 0f : realDelta;
        t.UnfrozenTime += t.UnfrozenDeltaTime;
        var clamped = MathF.Min(realDelta, t.MaximumDeltaTime);
        t.DeltaTime = clamped * t.TimeScale;
        t.GameTime += t.DeltaTime;
    }

    private void RunStarts()
    {
        // Starts may enable or make more components; they start in this same phase.
        for (var pass = 0; pass < 64 && _startQueue.Count > 0; pass++)
        {
            var count = _startQueue.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _startQueue[i];
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started)
                {
                    continue;
                }
                if (!c.IsActiveAndEnabled)
                {
                    // Starts when it is next enabled.
                    continue;
                }
                c.Started = true;
                Call(c, _runStart, "Start");
                c.Stepping = true;
                if ((c.Steps & StepFlags.FixedUpdate) != 0)
                {
                    _fixedSteppers.Add(c);
                }
                if ((c.Steps & StepFlags.Update) != 0)
                {
                    _updaters.Add(c);
                }
                if ((c.Steps & StepFlags.LateUpdate) != 0)
                {
                    _lateUpdaters.Add(c);
                }
            }
            _startQueue.RemoveRange(0, count);
        }
    }

    private void RunFixedSteps()
    {
        var t = Time;
        var step = t.FixedDeltaTime;
        if (step <= 0f)
        {
            t.FixedAccumulator = 0f;
            return;
        }
        // The backlog is kept in steps, not seconds, so that changing the step together with the time
        // scale (0.02 x scale) keeps the same number of steps per real second, with no burst of
        // leftover steps at the moment the world slows down.
        t.FixedAccumulator += t.DeltaTime / step;
        var steps = 0;
        var firstStepTime = t.GameTime - (t.FixedAccumulator * step);
        while (t.FixedAccumulator >= 1f - 1e-4f)
        {
            if (steps >= t.MaximumFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                t.FixedAccumulator = 0f;
                break;
            }
            t.InFixedStep = true;
            t.FixedDeltaForStep = step;
            t.FixedTime = firstStepTime + (step * (steps + 1));
            RunStep(_fixedSteppers, StepFlags.FixedUpdate);
            try
            {
                Physics.Step(step);
            }
            catch (Exception ex)
            {
                Log.Error($"Physics step failed: {ex}");
            }
            t.InFixedStep = false;
            t.FixedAccumulator -= 1f;
            steps++;
        }
        t.InFixedStep = false;
    }

    private void RunStep(List<Component> list, StepFlags step)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // In a crowd the next components are not in the cache any more: start fetching them now.
            if (i + 2 < count)
            {
                Prefetch.Object(list[i + 2]);
                Prefetch.Object(list[i + 1].GameObjectOrNull, 1);
            }
            if (c.IsDestroyed)
            {
                _stepListsDirty = true;
                continue;
            }
            // A pooled copy in a new life stays on the lists from its last one, but steps only once its
            // Start has run again, as a fresh copy does.
            if (!c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (step)
                {
                    case StepFlags.FixedUpdate:
                        c.RunFixedUpdate();
                        break;
                    case StepFlags.Update:
                        c.RunUpdate();
                        break;
                    default:
                        c.RunLateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                LogFault(c, step.ToString(), ex);
            }
        }
    }

    private void RunDestroys()
    {
        // Pooled copies given back go home at the same safe point as a destroy would take effect.
        for (var i = 0; i < _poolReturns.Count; i++)
        {
            _poolReturns[i].Pool.Return(_poolReturns[i]);
        }
        _poolReturns.Clear();
        var now = Time.GameTime;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= _delayedDestroys[i].Due)
            {
                _destroyQueue.Add(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // OnDestroy may destroy more; those go in the same safe point.
        for (var pass = 0; pass < 64 && _destroyQueue.Count > 0; pass++)
        {
            var count = _destroyQueue.Count;
            for (var i = 0; i < count; i++)
            {
                DestroyNow(_destroyQueue[i]);
            }
            _destroyQueue.RemoveRange(0, count);
        }
        if (_stepListsDirty)
        {
            _stepListsDirty = false;
            _fixedSteppers.RemoveAll(_isDestroyed);
            _updaters.RemoveAll(_isDestroyed);
            _lateUpdaters.RemoveAll(_isDestroyed);
        }
    }

    // ---- Pools ---------------------------------------------------------------------------------

    internal void QueuePoolReturn(PooledCopy copy) => _poolReturns.Add(copy);

    /// <summary>Room for every pooled copy to go back in the same frame (a match's end), made as pools fill.</summary>
    internal void ReservePoolReturns(int more) => _poolReturns.EnsureCapacity(_pooledCopies += more);

    /// <summary>
    /// Runs Awake of every component of an object that waits inactive (a pooled copy, a panel shown
    /// later), so its one-time set-up is done while the level loads; OnEnable and Start run when it is
    /// first turned on. The step lists get room for its components, so they do not grow when it starts in play.
    /// </summary>
    public void AwakenInactive(GameObject go) => AwakenDormant(go);

    internal void AwakenDormant(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.ReserveRoomForPooledCopy();
            if (!c.Awoken && !c.IsDestroyed)
            {
                c.Awoken = true;
                Call(c, _runAwake, "Awake");
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            AwakenDormant(children[i].GameObject);
        }
    }

    /// <summary>
    /// Keeps room in the start queue for every living component and in each step list for every living
    /// component that takes that step, counted as they are added (a scene's objects, a pool's copies,
    /// panels waiting inactive) and dropped as they are destroyed: whatever starts in play, at whatever
    /// moment, joins its lists without growing them.
    /// </summary>
    private void KeepStepRoom(StepFlags steps, int change)
    {
        _startQueue.EnsureCapacity(_living += change);
        if ((steps & StepFlags.FixedUpdate) != 0)
        {
            _fixedSteppers.EnsureCapacity(_steppingFixed += change);
        }
        if ((steps & StepFlags.Update) != 0)
        {
            _updaters.EnsureCapacity(_steppingUpdate += change);
        }
        if ((steps & StepFlags.LateUpdate) != 0)
        {
            _lateUpdaters.EnsureCapacity(_steppingLate += change);
        }
    }

    /// <summary>A pooled copy's life is over: its delayed calls are dropped and its next life starts again.</summary>
    internal void ForgetPooledLife(Component c)
    {
        DelayedCalls.Cancel(c, null);
        Routines.StopAll(c);
        c.Started = false;
        if (c.Stepping)
        {
            // Out of the step lists until its next Start, which puts it at their ends as a new
            // component: the order in which characters take their steps is that of fresh ones.
            c.Stepping = false;
            _fixedSteppers.RemoveFirst(c);
            _updaters.RemoveFirst(c);
            _lateUpdaters.RemoveFirst(c);
        }
    }

    // ---- Destruction ---------------------------------------------------------------------------

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.GameTime + delay));
        }
        else
        {
            _destroyQueue.Add(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, detach: true);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                break;
        }
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.ActiveInHierarchy && !go.Constructing)
        {
            RaiseDeactivated(go);
        }
        go.IsDestroyed = true;
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].GameObject, detach: false);
        }
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            DestroyComponent(comps[i]);
        }
        if (detach)
        {
            if (go.Transform.Parent is null)
            {
                Scenes.RemoveRoot(go);
            }
            else
            {
                go.Transform.DetachFromParentSilently();
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.EnabledRaised)
        {
            c.EnabledRaised = false;
            Call(c, _runOnDisable, "OnDisable");
        }
        Routines.OnOwnerGone(c);
        DelayedCalls.Forget(c);
        if (c.Awoken)
        {
            Call(c, _runOnDestroy, "OnDestroy");
        }
        c.IsDestroyed = true;
        KeepStepRoom(c.Steps, -1);
        _stepListsDirty = true;
    }

    // ---- Queries -------------------------------------------------------------------------------

    internal GameObject? FindByName(string name) => FindObject(name, byTag: false);

    internal GameObject? FindByTag(string tag) => FindObject(tag, byTag: true);

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        for (var s = 0; s < Scenes.OpenCountWithKeepAlive; s++)
        {
            foreach (var root in Scenes.OpenOrKeepAlive(s).Roots)
            {
                CollectTagged(root, tag, list);
            }
        }
        return list;
    }

    internal T? FindFirst<T>()
        where T : class
    {
        for (var s = 0; s < Scenes.OpenCountWithKeepAlive; s++)
        {
            foreach (var root in Scenes.OpenOrKeepAlive(s).Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    internal List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        var tmp = new List<T>();
        for (var s = 0; s < Scenes.OpenCountWithKeepAlive; s++)
        {
            foreach (var root in Scenes.OpenOrKeepAlive(s).Roots)
            {
                root.GetComponentsInChildren(tmp);
                list.AddRange(tmp);
            }
        }
        return list;
    }

    private GameObject? FindObject(string key, bool byTag)
    {
        for (var s = 0; s < Scenes.OpenCountWithKeepAlive; s++)
        {
            foreach (var root in Scenes.OpenOrKeepAlive(s).Roots)
            {
                var found = FindIn(root, key, byTag);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string key, bool byTag)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (byTag ? go.Tag == key : go.Name == key)
        {
            return go;
        }
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindIn(child.GameObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        if (go.Tag == tag)
        {
            list.Add(go);
        }
        foreach (var child in go.Transform.ChildList)
        {
            CollectTagged(child.GameObject, tag, list);
        }
    }

    // ---- Helpers -------------------------------------------------------------------------------

    private static void Call(Component c, Action<Component> step, string stepName)
    {
        try
        {
            step(c);
        }
        catch (Exception ex)
        {
            LogFault(c, stepName, ex);
        }

    }

    private static void LogFault(Component c, string step, Exception ex)
    {
        var name = c.GameObject.Name;
        Log.Error($"{name} ({c.GetType().Name}.{step}) failed: {ex}");
    }

    private static StepFlags StepsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (_stepCache.TryGetValue(type, out var known))
        {
            return known;
        }
        var flags = StepFlags.None;
        if (Overrides(type, "FixedUpdate"))
        {
            flags |= StepFlags.FixedUpdate;
        }
        if (Overrides(type, "Update"))
        {
            flags |= StepFlags.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            flags |= StepFlags.LateUpdate;
        }
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit"))
        {
            flags |= StepFlags.Triggers;
        }
        return _stepCache.GetOrAdd(type, flags);
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
