using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so the game's
/// "is it still there" checks read naturally (<c>if (target != null)</c>).
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (at the frame's safe point or at once).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a scene object or component at the frame's safe point, or after a game-time delay.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsAlive(obj))
        {
            return;
        }
        World.Current.Destroy(obj!, delaySeconds);
    }

    /// <summary>Destroys at once, inside the caller's call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }
        World.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (and its children) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is not null)
        {
            World.Current.Scenes.KeepAlive(go);
        }
    }

    /// <summary>Builds a fresh copy of a template.</summary>
    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate(null, null, null);

    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Instantiate(null, null, parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    /// <summary>The first live component of a type among active objects of the open scenes.</summary>
    public static T? FindFirstObjectByType<T>()
        where T : class => World.Current.FindFirst<T>();

    /// <summary>Every live component of a type among active objects of the open scenes.</summary>
    public static List<T> FindObjectsByType<T>()
        where T : class => World.Current.FindAll<T>();
}
