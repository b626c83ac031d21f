using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// A named object template: a builder that makes a fresh object tree each time it is instantiated.
/// The builder wires the tree's fields; Awake and OnEnable of the new components run once it returns,
/// so they already see what the builder set.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree under an optional parent, at an optional world pose.</summary>
    public GameObject Instantiate(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var world = World.Current;
        world.BeginConstruction();
        GameObject root;
        try
        {
            root = new GameObject(Name);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            try
            {
                _build(root);
            }
            catch (Exception ex)
            {
                Log.Error($"Template '{Name}' failed to build: {ex.Message}");
            }
            if (position is { } p)
            {
                root.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            world.EndConstruction();
        }
        return root;
    }
}
