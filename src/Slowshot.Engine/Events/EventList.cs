namespace Slowshot.Engine;

/// <summary>
/// An editor-bound list of callbacks, bound by scene builders and invoked by the game's code. A listener
/// that fails is logged and the others still run.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> _listeners;

    public EventList() => _listeners = new List<Action>();

    /// <summary>A list with room for <paramref name="capacity"/> listeners, for one that many sign up to in play.</summary>
    public EventList(int capacity) => _listeners = new List<Action>(Math.Max(0, capacity));

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.RemoveFirst(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds a listener, as to a delegate: <c>list += Handler</c> (the list stays the same list).</summary>
    public static EventList operator +(EventList list, Action listener)
    {
        list.AddListener(listener);
        return list;
    }

    /// <summary>Removes a listener, as from a delegate: <c>list -= Handler</c>.</summary>
    public static EventList operator -(EventList list, Action listener)
    {
        list.RemoveListener(listener);
        return list;
    }

    /// <summary>Keeps the first <paramref name="count"/> listeners and drops the rest (a pooled copy's lists go back to what its template bound).</summary>
    public void KeepFirst(int count)
    {
        if (count >= 0 && count < _listeners.Count)
        {
            _listeners.RemoveRange(count, _listeners.Count - count);
        }
    }

    public void Invoke()
    {
        // Iterate over a count taken now: listeners added by a listener run next time.
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"Event listener failed: {ex}");
            }
        }
    }
}

/// <summary>An event list whose callbacks take one argument.</summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.RemoveFirst(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](argument);
            }
            catch (Exception ex)
            {
                Log.Error($"Event listener failed: {ex}");
            }
        }
    }
}
