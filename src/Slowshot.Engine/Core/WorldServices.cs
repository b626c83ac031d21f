namespace Slowshot.Engine;

/// <summary>
/// The scene-wide services and switches of one world, one of each kind: the game's static
/// <c>instance</c> names and switches read and write them here, so two worlds (two tests, two runs)
/// never share state and nothing has to be reset by hand.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The service of a kind, or null when none is registered.</summary>
    public T? Get<T>()
        where T : class =>
        _byType.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Registers (or, with null, removes) the service of a kind.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is null)
        {
            _byType.Remove(typeof(T));
        }
        else
        {
            _byType[typeof(T)] = value;
        }
    }

    /// <summary>The service of a kind, made on first use.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (_byType.TryGetValue(typeof(T), out var value))
        {
            return (T)value;
        }
        var made = new T();
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The running world's service of a kind; null when none is registered or no world runs.</summary>
    public static T? Current<T>()
        where T : class =>
        World.HasCurrent ? World.Current.Services.Get<T>() : null;

    /// <summary>
    /// Registers the service of a kind in the running world. Without a running world there is nothing
    /// to register with, and the call does nothing.
    /// </summary>
    public static void SetCurrent<T>(T? value)
        where T : class
    {
        if (World.HasCurrent)
        {
            World.Current.Services.Set(value);
        }
    }

    /// <summary>The running world's service of a kind, made on first use.</summary>
    public static T CurrentOrAdd<T>()
        where T : class, new() =>
        World.Current.Services.GetOrAdd<T>();
}
