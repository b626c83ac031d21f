using System.Diagnostics.CodeAnalysis;

namespace Slowshot.Engine;

/// <summary>A scene object: a name, tag and layer, a transform, and the components attached to it.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes an object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        World.Register(this);
    }

    public GameObject(string name, Transform parent)
        : this(name)
    {
        Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                Log.Error($"Layer {value} of '{Name}' is outside 0-31.");
                return;
            }
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            if (Transform.PhysicsColliders is { Count: > 0 })
            {
                // Physics keeps colliders by layer.
                World.Physics.OnLayerChanged(Transform);
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The scene this object belongs to: the scene of its root.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    internal Scene? RootScene { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>The pool copy this object is the root of, if it came from a <see cref="PrefabPool"/>.</summary>
    internal PooledCopy? PooledAs { get; set; }

    /// <summary>True while a template or scene builder is still making this object; it wakes when done.</summary>
    internal bool Constructing { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>Recomputes activity from the parent, raising enable and disable steps for changes.</summary>
    internal void SetHierarchyActive(bool value) => ActiveInHierarchy = value;

    internal void OnParentChanged(Transform? oldParent) => World.OnReparented(this, oldParent);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        World.AttachComponent(this, c);
        return c;
    }

    /// <summary>The first live component of a type (or implementing an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Fills a caller's list, allocation-free once the list has grown.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed && _components[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth first, this object included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    /// <summary>This object or the nearest ancestor with the component.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first active object with this name in the open scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>The first active object with this tag in the open scenes.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllByTag(tag);

    private static void Collect<T>(GameObject go, List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < go._components.Count; i++)
        {
            if (!go._components[i].IsDestroyed && go._components[i] is T t)
            {
                results.Add(t);
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, results, includeInactive);
        }
    }
}
