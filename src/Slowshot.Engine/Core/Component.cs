using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Slowshot.Engine;

/// <summary>
/// A piece of game behaviour attached to a scene object.
/// </summary>
/// <remarks>
/// Lifecycle, in order, as the world calls it:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object is first active (at creation for an active object; a
/// template's or scene's components after the whole tree is built).</item>
/// <item><c>OnEnable</c> — each time the component becomes active and enabled.</item>
/// <item><c>Start</c> — once, before the component's first frame, at the start of the next frame.</item>
/// <item><c>FixedUpdate</c> — every physics step (scaled time, <see cref="Time.FixedDeltaTime"/>).</item>
/// <item><c>Update</c> — every frame.</item>
/// <item><c>LateUpdate</c> — every frame, after all updates, routines and delayed calls.</item>
/// <item><c>OnDisable</c> — each time it stops being active and enabled.</item>
/// <item><c>OnDestroy</c> — once, when destroyed (only if it was awake).</item>
/// </list>
/// Plus <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> on trigger contacts. Only components that override a
/// step are called for it. Adds, removes and destroys made during a frame take effect at a safe point
/// of that frame. Routines stop when the object is deactivated or destroyed; delayed calls keep firing
/// while it is inactive and are cancelled when it is destroyed.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component : EngineObject
{
    /// <summary>
    /// What the world looks up on a component's type by name (its steps, its delayed calls, its constructor
    /// for <see cref="GameObject.AddComponent(Type)"/>): kept in a build compiled ahead of time, for every
    /// component type and every <see cref="Type"/> that names one.
    /// </summary>
    public const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private GameObject? _gameObject;

    // The object's transform, kept here: the transform an object is made with stays its own.
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object this is attached to, or null; read without the check (a prefetch ahead of use).</summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    internal Transform? TransformOrNull => _transform;

    public Transform Transform => _transform ?? throw new InvalidOperationException("Component is not attached.");

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>A disabled component gets no steps; its routines and delayed calls go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _gameObject?.World.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal StepFlags Steps { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>In the world's step lists (a pooled copy's components stay in them from life to life).</summary>
    internal bool Stepping { get; set; }

    /// <summary>True while OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledRaised { get; set; }

    internal List<Coroutine>? Routines { get; set; }

    /// <summary>Routines made before play with <see cref="PrepareCoroutine"/>, which may all run at once.</summary>
    internal int KeptRoutines { get; set; }

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.Transform;
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    // ---- Timed routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine: it runs at once, inside this call, up to its first wait. It stops when
    /// this object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    /// <summary>
    /// Makes a routine's handle without starting it (it counts as ended), so that a component can make
    /// its routine before the first frame and start it later with <see cref="RestartCoroutine"/>.
    /// </summary>
    public Coroutine PrepareCoroutine(IEnumerator routine) => RoutineScheduler.Prepare(this, routine);

    /// <summary>
    /// Starts a finished routine of this component again from its beginning, on the same handle and
    /// without allocating; it runs at once, inside this call, up to its first wait. Its enumerator must
    /// be able to go back to its beginning (<see cref="IEnumerator.Reset"/>).
    /// </summary>
    public void RestartCoroutine(Coroutine routine)
    {
        if (!ReferenceEquals(routine.Owner, this))
        {
            throw new InvalidOperationException($"'{Name}' can only start its own routines again.");
        }
        GameObject.World.Routines.Restart(routine);
    }

    /// <summary>
    /// Runs a component's kept routine (made with <see cref="PrepareCoroutine"/>) again: when it has ended
    /// it starts from its beginning on the same handle, and nothing is allocated; while it still runs (or
    /// was stopped from inside its own step, which is still going on), another routine of the same steps
    /// (<see cref="RoutineSteps.Another"/>) starts beside it and is kept instead.
    /// </summary>
    public Coroutine RestartCoroutine(ref Coroutine? kept)
    {
        if (kept is null)
        {
            throw new InvalidOperationException($"'{Name}' has no kept routine to start again: make it with PrepareCoroutine first.");
        }
        if (kept.IsDone && !kept.Running)
        {
            RestartCoroutine(kept);
            return kept;
        }
        if (kept.Routine is not RoutineSteps steps)
        {
            throw new InvalidOperationException($"A routine of '{Name}' that still runs cannot be joined by another: its steps are not RoutineSteps.");
        }
        return kept = StartCoroutine(steps.Another());
    }

    /// <summary>
    /// Runs a kept routine again when it has ended, as <see cref="RestartCoroutine(ref Coroutine?)"/> does;
    /// when there is none yet, or it still runs (stopped from inside its own step counts as running until
    /// that step returns), <paramref name="steps"/> starts as a new routine and is kept.
    /// </summary>
    public Coroutine RestartCoroutine(ref Coroutine? kept, IEnumerator steps)
    {
        if (kept is { IsDone: true, Running: false } ended)
        {
            RestartCoroutine(ended);
            return ended;
        }
        return kept = StartCoroutine(steps);
    }

    public void StopCoroutine(Coroutine? routine) => GameObject.World.Routines.Stop(routine);

    /// <summary>Stops the routine that is running this enumerator, if any.</summary>
    public void StopCoroutine(IEnumerator routine) => GameObject.World.Routines.Stop(this, routine);

    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    // ---- Delayed calls (game time, by operation name) -------------------------------------------

    /// <summary>Calls the named operation of this component after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        GameObject.World.DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the named operation after a delay, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        GameObject.World.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>
    /// Makes ready the named operation for <see cref="Invoke"/> while the level loads (from Awake), so
    /// that the first delayed call of it in play makes nothing: it is bound, and the world keeps a
    /// waiting place for one more call.
    /// </summary>
    protected void PrepareInvoke(string methodName)
    {
        DelayedCalls.Prepare(GetType(), methodName);
        GameObject.World.DelayedCalls.KeepEntry();
    }

    public void CancelInvoke() => GameObject.World.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => GameObject.World.DelayedCalls.IsPending(this, null);

    public bool IsInvoking(string methodName) => GameObject.World.DelayedCalls.IsPending(this, methodName);

    // ---- Steps ----------------------------------------------------------------------------------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A collider entered this object's trigger (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    internal void RunAwake() => Awake();

    /// <summary>
    /// A pooled copy of this component was built: a registry it joins on activation (the renderer's
    /// lists) makes room for it now, so the copy's first activation in play allocates nothing.
    /// </summary>
    internal virtual void ReserveRoomForPooledCopy()
    {
    }

    /// <summary>A pooled copy of this component is taken for a new life (colliders take a new number).</summary>
    internal virtual void RenumberForNewLife()
    {
    }

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();
}

/// <summary>Which per-step methods a component type overrides.</summary>
[Flags]
internal enum StepFlags
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Triggers = 8,
}
