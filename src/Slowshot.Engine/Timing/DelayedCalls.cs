using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slowshot.Engine;

/// <summary>
/// Delayed calls by operation name, measured in game time: a call scheduled while time is stopped
/// waits for it to run again. Calls fire while their object is inactive and are dropped when it is
/// destroyed. Due calls fire in the order they were scheduled.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> _calls = new();
    private static readonly MethodInfo _bind = typeof(DelayedCalls).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly World _world;
    // Room for the calls a level keeps waiting at once, so scheduling them in play makes nothing.
    private readonly List<Entry> _entries = new(64);
    private readonly Stack<Entry> _free = new(64);
    private int _made;
    private bool _needsCompaction;

    public DelayedCalls(World world) => _world = world;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries)
            {
                if (!e.Cancelled)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Schedule(Component target, string methodName, float delay, float repeat)
    {
        // A component that re-arms its own delayed call every few seconds, or a pooled copy on its first
        // flight, must not allocate: the call is bound once per type and operation, and entries are reused.
        var action = Resolve(target.GetType(), methodName);
        if (action is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var time = _world.Time;
        var entry = _free.Count > 0 ? _free.Pop() : Make();
        entry.Set(target, methodName, action, time.GameTime + MathF.Max(0f, delay), repeat, time.FrameCount);
        _entries.Add(entry);
    }

    public void Cancel(Component target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.MethodName == methodName))
            {
                e.Cancelled = true;
                _needsCompaction = true;
            }
        }
    }

    public bool IsPending(Component target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.MethodName == methodName))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Fires the calls whose time has come (the frame's delayed-call phase).</summary>
    public void FireDue()
    {
        var time = _world.Time;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Frame >= time.FrameCount || time.GameTime < e.Due)
            {
                continue;
            }
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                _needsCompaction = true;
                continue;
            }
            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
                _needsCompaction = true;
            }
            try
            {
                e.Action(e.Target);
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call {e.MethodName} on '{e.Target.Name}' failed: {ex}");
            }
        }
        Compact();
    }

    /// <summary>
    /// Binds a component type's named operation ahead of its first delayed call (a level calls this while it
    /// loads), so that scheduling it in play makes nothing. False when the type has no such operation.
    /// </summary>
    public static bool Prepare([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string methodName) => Resolve(type, methodName) is not null;

    /// <summary>
    /// Keeps one more entry ready for a call that will wait beside all the others (a pooled copy's
    /// call, made ready while the level loads), so the most calls waiting at once in play makes nothing.
    /// </summary>
    public void KeepEntry() => _free.Push(Make());

    /// <summary>
    /// A new entry, with room kept for it in the waiting list and the free stack: when many calls that
    /// waited at once come back together, putting them aside makes nothing.
    /// </summary>
    private Entry Make()
    {
        _made++;
        _entries.EnsureCapacity(_made);
        _free.EnsureCapacity(_made);
        return new Entry();
    }

    /// <summary>Forgets everything about a destroyed component.</summary>
    public void Forget(Component target)
    {
        Cancel(target, null);
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        var w = 0;
        for (var r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled)
            {
                e.Clear();
                _free.Push(e);
            }
            else
            {
                _entries[w++] = e;
            }
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    /// <summary>The named operation of a type, callable on any of its components; null when it has none.</summary>
    private static Action<Component>? Resolve([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        if (_calls.TryGetValue((type, name), out var known))
        {
            return known;
        }
        return _calls.GetOrAdd((type, name), Find(type, name));
    }

    // The walk up reaches private operations of a component's base types, which the type's own lookup does not
    // see. Every type on the way is a component type, whose methods Component's annotation keeps in a build
    // compiled ahead of time; Bind's type argument is a component class, so its shared code is always there.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type walked is a component type; Component keeps its methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "Bind's type argument has no member requirements.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Bind is only made for component classes (reference types), whose shared code is compiled ahead of time.")]
    private static Action<Component>? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        for (var t = type; t is not null && t.IsAssignableTo(typeof(Component)); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return (Action<Component>)_bind.MakeGenericMethod(t).Invoke(null, [m])!;
            }
        }
        return null;
    }

    private static Action<Component> Bind<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return component => call((T)component);
    }

    private sealed class Entry
    {
        public Component Target { get; private set; } = null!;

        public string MethodName { get; private set; } = string.Empty;

        public Action<Component> Action { get; private set; } = static _ => { };

        public float Due { get; set; }

        public float Repeat { get; private set; }

        public int Frame { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component target, string methodName, Action<Component> action, float due, float repeat, int frame)
        {
            Target = target;
            MethodName = methodName;
            Action = action;
            Due = due;
            Repeat = repeat;
            Frame = frame;
            Cancelled = false;
        }

        public void Clear()
        {
            Target = null!;
            Action = static _ => { };
        }
    }
}
