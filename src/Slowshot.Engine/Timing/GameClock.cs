namespace Slowshot.Engine;

/// <summary>Whether a hold on the clock sets a pace or stops game time.</summary>
public enum ClockHoldKind
{
    /// <summary>Sets a time scale (and, when it says so, a physics step): slow motion, ramps, normal speed.</summary>
    Pace = 0,

    /// <summary>Stops game time whatever else holds the clock: the pause panel, a full-screen advert.</summary>
    Freeze = 1,
}

/// <summary>
/// One owner's claim on the world's time scale and physics step. Made once by its owner, taken with
/// <see cref="Set"/> (a pace) or <see cref="Freeze"/> (a freeze), let go with <see cref="Release()"/>.
/// A hold made for a component is let go when that component is destroyed.
/// </summary>
public sealed class ClockHold
{
    private readonly GameClock _clock;

    internal ClockHold(GameClock clock, string owner, ClockHoldKind kind, Component? component)
    {
        _clock = clock;
        Owner = owner;
        Kind = kind;
        Component = component;
    }

    /// <summary>Who holds the clock, for logs and diagnostics.</summary>
    public string Owner { get; }

    public ClockHoldKind Kind { get; }

    /// <summary>The component whose destruction lets the hold go, if any.</summary>
    public Component? Component { get; }

    public bool IsHeld { get; internal set; }

    /// <summary>The time scale this hold asks for (0 for a freeze).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The physics step this hold asks for; null leaves the step to the holds beneath it.</summary>
    public float? PhysicsStep { get; private set; }

    /// <summary>Order of the last <see cref="Set"/> or <see cref="Freeze"/>: the most recent word wins.</summary>
    internal long Stamp { get; set; }

    /// <summary>Takes (or moves) a pace hold to <paramref name="scale"/> and, when given, <paramref name="physicsStep"/>.</summary>
    public void Set(float scale, float? physicsStep = null)
    {
        if (Kind != ClockHoldKind.Pace)
        {
            Log.Error($"The clock hold '{Owner}' stops time; it cannot set a pace.");
            return;
        }
        Scale = GameClock.Sanitise(scale);
        PhysicsStep = physicsStep is { } step ? GameClock.Sanitise(step) : null;
        _clock.Take(this);
    }

    /// <summary>Takes a freeze hold: game time stops until it (and every other freeze) is let go.</summary>
    public void Freeze(float? physicsStep = null)
    {
        if (Kind != ClockHoldKind.Freeze)
        {
            Log.Error($"The clock hold '{Owner}' sets a pace; it cannot stop time.");
            return;
        }
        Scale = 0f;
        PhysicsStep = physicsStep is { } step ? GameClock.Sanitise(step) : null;
        _clock.Take(this);
    }

    /// <summary>Lets the hold go: the clock returns to what the other holds ask for.</summary>
    public void Release() => _clock.Drop(this);

    /// <summary>
    /// Lets the hold go and leaves <paramref name="scale"/> (and the physics step, when given) as the
    /// clock's resting values, the ones in force once nothing holds it: an owner that ends "at normal
    /// speed" ends there for good, not just while it holds.
    /// </summary>
    public void Release(float scale, float? physicsStep)
    {
        _clock.Drop(this);
        _clock.SetRest(scale, physicsStep, stamp: false);
    }
}

/// <summary>
/// The one way into a world's time scale and physics step. Owners take holds; the clock derives the
/// scale and the step from them, and the frame's scaled time uses what it derives at the frame's start.
/// </summary>
/// <remarks>
/// Precedence, in order:
/// 1. A freeze (the pause panel, a full-screen advert) wins over everything: time scale 0 and the
///    freeze's own physics step when it names one. While any freeze is held, game time, physics and
///    <see cref="TimeState.UnfrozenDeltaTime"/> stand still; real time goes on (menus, adverts).
/// 2. Otherwise the most recently set word wins among the held paces and the resting values: a hold's
///    <see cref="ClockHold.Set"/> and <see cref="Reset"/> each count as a word, so a ramp that sets its
///    hold every frame keeps the clock, exactly as the last writer would.
/// 3. The physics step comes from the winner when it names one, else from the next word down the
///    same order that does (the resting values always name one).
/// When the last freeze goes, the paces beneath take up where they stand: a slow-down resumes at its
/// scale and its count of unfrozen real seconds resumes with it. The resting values start at scale 1
/// and step 0.02; <see cref="Reset"/> (a one-off write, such as a scene that starts at normal speed)
/// and <see cref="ClockHold.Release(float, float?)"/> change them.
/// </remarks>
public sealed class GameClock
{
    /// <summary>The physics step a world starts with.</summary>
    public const float DefaultPhysicsStep = 0.02f;

    private readonly List<ClockHold> _held = new();
    private int _made;
    private float _restScale = 1f;
    private float _restStep = DefaultPhysicsStep;
    private long _restStamp;
    private long _nextStamp;
    private bool _dirty;
    private float _scale = 1f;
    private float _step = DefaultPhysicsStep;
    private bool _frozen;
    private float _paceScale = 1f;

    /// <summary>The time scale the holds ask for now.</summary>
    public float TimeScale
    {
        get
        {
            Resolve();
            return _scale;
        }
    }

    /// <summary>The physics step the holds ask for now.</summary>
    public float FixedDeltaTime
    {
        get
        {
            Resolve();
            return _step;
        }
    }

    /// <summary>The time scale the paces ask for, beneath any freeze: what the clock returns to once the freezes go.</summary>
    public float PaceScale
    {
        get
        {
            Resolve();
            return _paceScale;
        }
    }

    /// <summary>True while a freeze is held.</summary>
    public bool IsFrozen
    {
        get
        {
            Resolve();
            return _frozen;
        }
    }

    /// <summary>The holds taken right now (diagnostics and tests).</summary>
    public IReadOnlyList<ClockHold> Holds => _held;

    /// <summary>Makes a hold, not yet taken. A hold made for a component is let go when it is destroyed.</summary>
    public ClockHold CreateHold(string owner, ClockHoldKind kind = ClockHoldKind.Pace, Component? component = null)
    {
        // Room for every hold made, so taking one in play makes nothing.
        _held.EnsureCapacity(++_made);
        return new(this, owner, kind, component);
    }

    /// <summary>Makes a hold for a component, named after its object and type, let go when it is destroyed.</summary>
    public ClockHold CreateHold(Component component, ClockHoldKind kind = ClockHoldKind.Pace) =>
        CreateHold(component.GetType().Name + " on '" + component.Name + "'", kind, component);

    /// <summary>
    /// A one-off write of the resting values (a scene that starts at normal speed, a way out of a
    /// mission): it counts as the most recent word, so it wins over paces set before it, but never over
    /// a freeze. A null step leaves the resting step as it is.
    /// </summary>
    public void Reset(float scale, float? physicsStep = null) => SetRest(scale, physicsStep, stamp: true);

    /// <summary>Lets every hold go and restores the starting values (a world that starts again).</summary>
    public void Clear()
    {
        for (var i = 0; i < _held.Count; i++)
        {
            _held[i].IsHeld = false;
        }
        _held.Clear();
        _restScale = 1f;
        _restStep = DefaultPhysicsStep;
        _restStamp = 0;
        _dirty = true;
    }

    internal static float Sanitise(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    internal void Take(ClockHold hold)
    {
        hold.Stamp = ++_nextStamp;
        if (!hold.IsHeld)
        {
            hold.IsHeld = true;
            _held.Add(hold);
        }
        _dirty = true;
    }

    internal void Drop(ClockHold hold)
    {
        if (!hold.IsHeld)
        {
            return;
        }
        hold.IsHeld = false;
        _held.RemoveFirst(hold);
        _dirty = true;
    }

    internal void SetRest(float scale, float? physicsStep, bool stamp)
    {
        _restScale = Sanitise(scale);
        if (physicsStep is { } step)
        {
            _restStep = Sanitise(step);
        }
        if (stamp)
        {
            _restStamp = ++_nextStamp;
        }
        _dirty = true;
    }

    /// <summary>Lets go the holds of destroyed components; run at the start of every frame.</summary>
    internal void DropHoldsOfDestroyed()
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var hold = _held[i];
            if (hold.Component is { IsDestroyed: true })
            {
                hold.IsHeld = false;
                _held.RemoveAt(i);
                _dirty = true;
            }
        }
    }

    private void Resolve()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        // The winner: the newest freeze, else the newest word among the paces and the resting values.
        // The step: from the newest freeze that names one, else from the newest pace newer than the
        // resting values that names one (an older pace has been overwritten by the last reset).
        ClockHold? freeze = null;
        ClockHold? pace = null;
        ClockHold? freezeStep = null;
        ClockHold? paceStep = null;
        for (var i = 0; i < _held.Count; i++)
        {
            var h = _held[i];
            if (h.Kind == ClockHoldKind.Freeze)
            {
                if (freeze is null || h.Stamp > freeze.Stamp)
                {
                    freeze = h;
                }
                if (h.PhysicsStep is not null && (freezeStep is null || h.Stamp > freezeStep.Stamp))
                {
                    freezeStep = h;
                }
            }
            else if (h.Stamp > _restStamp)
            {
                if (pace is null || h.Stamp > pace.Stamp)
                {
                    pace = h;
                }
                if (h.PhysicsStep is not null && (paceStep is null || h.Stamp > paceStep.Stamp))
                {
                    paceStep = h;
                }
            }
        }
        _frozen = freeze is not null;
        _paceScale = pace?.Scale ?? _restScale;
        _scale = freeze is not null ? 0f : _paceScale;
        _step = freezeStep?.PhysicsStep ?? paceStep?.PhysicsStep ?? _restStep;
    }
}
