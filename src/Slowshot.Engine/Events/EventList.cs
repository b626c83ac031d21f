namespace Slowshot.Engine;

/// <summary>
/// An editor-bound list of callbacks, bound by scene builders and invoked by the game's code. A listener
/// that fails is logged and the others still run.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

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
