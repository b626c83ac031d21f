using System.Collections;

namespace Slowshot.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Wait { get; set; }

    /// <summary>Game or real time at which a timed wait ends.</summary>
    internal float WaitUntilTime { get; set; }

    /// <summary>
    /// While the routine runs on from a timed wait that was over, the moment that wait was due (in its
    /// clock); NaN otherwise. A wait of the same clock yielded in that step starts from there, so a
    /// chain of waits keeps its length at any frame rate instead of gaining a part-frame at each link.
    /// </summary>
    internal float ResumedFromDue { get; set; } = float.NaN;

    internal WaitKind ResumedFromKind { get; set; }

    /// <summary>The frame in which the wait was set; a routine is never resumed in that same frame.</summary>
    internal int WaitFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionValue { get; set; }

    /// <summary>The routine waiting for this one to end.</summary>
    internal Coroutine? Waiter { get; set; }

    internal bool Running { get; set; }

    /// <summary>True while the routine is in the scheduler's list (a finished one stays there until the list is compacted).</summary>
    internal bool Listed { get; set; }
}

internal enum WaitKind
{
    NextFrame = 0,
    GameSeconds = 1,
    RealSeconds = 2,
    Nested = 3,
    Condition = 4,
    EndOfFrame = 5,
    UnfrozenSeconds = 6,
}

/// <summary>
/// Runs the timed routines of one world. A routine starts inside the caller's call, resumes once per
/// frame after Update when its wait is over, and resumes the routine waiting on it in the frame it ends.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    // Room for a level's usual routines from the start, so that starting one rarely grows the list.
    private readonly List<Coroutine> _active = new(256);
    private readonly List<Coroutine> _endOfFrame = new();
    private bool _needsCompaction;

    public RoutineScheduler(World world) => _world = world;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                if (!c.IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            co.IsDone = true;
            return co;
        }
        var routines = owner.Routines ??= new List<Coroutine>();
        routines.Add(co);
        // A new routine (which allocates anyway) keeps the room of the owner's kept routines, so one of
        // them started later, while this one runs, still makes nothing.
        if (owner.KeptRoutines > 0)
        {
            routines.EnsureCapacity(routines.Count + owner.KeptRoutines);
        }
        co.Listed = true;
        _active.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>A handle for a routine that has not started: it counts as ended until <see cref="Restart"/> runs it.</summary>
    public static Coroutine Prepare(Component owner, IEnumerator routine)
    {
        // The owner's list of running routines is made now too, with room for all its kept routines
        // running at once, so that starting them allocates nothing.
        owner.Routines ??= new List<Coroutine>();
        owner.KeptRoutines++;
        owner.Routines.Capacity = Math.Max(owner.Routines.Capacity, owner.Routines.Count + owner.KeptRoutines);
        return new Coroutine(owner, routine) { IsDone = true };
    }

    /// <summary>
    /// Runs a finished routine again from its beginning on the same handle: its enumerator is reset and
    /// stepped at once, inside this call, as a new routine would be. Nothing is allocated, so a routine
    /// that is started over and over (each burst of a gun) can keep one handle.
    /// </summary>
    public void Restart(Coroutine co)
    {
        if (!co.IsDone || co.Running)
        {
            throw new InvalidOperationException($"A routine of '{SafeName(co.Owner)}' can only be started again once it has ended.");
        }
        var owner = co.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            return;
        }
        try
        {
            co.Routine.Reset();
        }
        catch (NotSupportedException)
        {
            throw new InvalidOperationException($"A routine of '{owner.Name}' cannot be started again: its steps cannot go back to their beginning (a compiler-made iterator cannot).");
        }
        co.IsDone = false;
        co.Wait = WaitKind.NextFrame;
        co.WaitUntilTime = 0f;
        co.ResumedFromDue = float.NaN;
        co.ResumedFromKind = WaitKind.NextFrame;
        co.Condition = null;
        co.Waiter = null;
        (owner.Routines ??= new List<Coroutine>()).Add(co);
        if (!co.Listed)
        {
            co.Listed = true;
            _active.Add(co);
        }
        Advance(co);
    }

    public void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone)
        {
            return;
        }
        Finish(co, resumeWaiter: false);
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        var list = owner.Routines;
        if (list is null)
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Routine, routine))
            {
                Stop(list[i]);
            }
        }
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null)
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                Stop(list[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (the frame's routine phase).</summary>
    public void ResumeDue()
    {
        var time = _world.Time;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _active[i];
            if (co.IsDone || co.Running || co.WaitFrame >= time.FrameCount)
            {
                continue;
            }
            var due = co.Wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => time.GameTime >= co.WaitUntilTime,
                WaitKind.RealSeconds => time.UnscaledTime >= co.WaitUntilTime,
                WaitKind.UnfrozenSeconds => time.UnfrozenTime >= co.WaitUntilTime,
                WaitKind.Condition => CheckCondition(co),
                _ => false,
            };
            if (due)
            {
                if (co.Wait is WaitKind.GameSeconds or WaitKind.RealSeconds or WaitKind.UnfrozenSeconds)
                {
                    co.ResumedFromKind = co.Wait;
                    co.ResumedFromDue = co.WaitUntilTime;
                }
                Advance(co);
            }
        }
        Compact();
    }

    /// <summary>Resumes routines that waited for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _endOfFrame[i];
            if (!co.IsDone && co.Wait == WaitKind.EndOfFrame)
            {
                Advance(co);
            }
        }
        _endOfFrame.RemoveRange(0, count);
    }

    /// <summary>Stops the routines of a component whose object was deactivated or destroyed.</summary>
    public void OnOwnerGone(Component owner) => StopAll(owner);

    private static bool CheckCondition(Coroutine co)
    {
        var value = co.Condition!();
        return value == co.ConditionValue;
    }

    private void Advance(Coroutine co)
    {
        co.Running = true;
        bool more;
        object? yielded = null;
        try
        {
            more = co.Routine.MoveNext();
            if (more)
            {
                yielded = co.Routine.Current;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Routine on '{SafeName(co.Owner)}' failed: {ex}");
            more = false;
        }
        co.Running = false;
        // A routine stopped from inside its own step is left as it is.
        if (!co.IsDone)
        {
            if (more)
            {
                SetWait(co, yielded);
            }
            else
            {
                Finish(co, resumeWaiter: true);
            }
        }
        co.ResumedFromDue = float.NaN;
    }

    /// <summary>Where a new timed wait starts: the end of the one just over when the routine runs straight on from it, else now.</summary>
    private static float StartOf(Coroutine co, WaitKind kind, float now) =>
        co.ResumedFromKind == kind && co.ResumedFromDue <= now ? co.ResumedFromDue : now;

    private void SetWait(Coroutine co, object? yielded)
    {
        var time = _world.Time;
        co.WaitFrame = time.FrameCount;
        co.Condition = null;
        switch (yielded)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Wait = WaitKind.GameSeconds;
                co.WaitUntilTime = StartOf(co, WaitKind.GameSeconds, time.GameTime) + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Wait = WaitKind.RealSeconds;
                co.WaitUntilTime = StartOf(co, WaitKind.RealSeconds, time.UnscaledTime) + r.Seconds;
                break;
            case WaitForSecondsUnfrozen u:
                co.Wait = WaitKind.UnfrozenSeconds;
                co.WaitUntilTime = StartOf(co, WaitKind.UnfrozenSeconds, time.UnfrozenTime) + u.Seconds;
                break;
            case WaitUntil u:
                co.Wait = WaitKind.Condition;
                co.Condition = u.Condition;
                co.ConditionValue = true;
                break;
            case WaitWhile w:
                co.Wait = WaitKind.Condition;
                co.Condition = w.Condition;
                co.ConditionValue = false;
                break;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                _endOfFrame.Add(co);
                break;
            case Coroutine child:
                WaitOn(co, child);
                break;
            case IEnumerator nested:
                WaitOn(co, Start(co.Owner, nested));
                break;
            default:
                // Anything else (a number, say) waits one frame, as engines do.
                co.Wait = WaitKind.NextFrame;
                break;
        }
    }

    private static void WaitOn(Coroutine co, Coroutine child)
    {
        if (child.IsDone || ReferenceEquals(child, co))
        {
            co.Wait = WaitKind.NextFrame;
            return;
        }
        co.Wait = WaitKind.Nested;
        child.Waiter = co;
    }

    private void Finish(Coroutine co, bool resumeWaiter)
    {
        co.IsDone = true;
        co.Owner.Routines?.RemoveFirst(co);
        _needsCompaction = true;
        var waiter = co.Waiter;
        co.Waiter = null;
        if (waiter is not null && !waiter.IsDone && waiter.Wait == WaitKind.Nested)
        {
            if (resumeWaiter && !waiter.Running)
            {
                // The caller resumes in the frame its nested routine ends.
                Advance(waiter);
            }
            else
            {
                waiter.Wait = WaitKind.NextFrame;
            }
        }
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var co = _active[r];
            if (co.IsDone)
            {
                co.Listed = false;
            }
            else
            {
                _active[w++] = co;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.Name;
}
