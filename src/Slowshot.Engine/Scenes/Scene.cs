namespace Slowshot.Engine;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Closes every open scene (all but the objects kept alive) and opens the new one.</summary>
    Single = 0,

    /// <summary>Opens the new scene beside the open ones.</summary>
    Additive = 1,
}

/// <summary>An open scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the scene catalogue; -1 for the keep-alive scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal List<GameObject> Roots { get; } = new();

    public int RootCount => Roots.Count;

    private int _reservedRoots;

    /// <summary>Room for more roots on top of all asked for so far (pooled copies that come into play here).</summary>
    internal void ReserveRoots(int more) => Roots.EnsureCapacity(Roots.Count + (_reservedRoots += more));

    /// <summary>
    /// Adds a root, keeping the room asked for pooled copies on top of it: the objects a level adds after
    /// its pools were filled do not eat into the copies' room.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        Roots.EnsureCapacity(Roots.Count + 1 + _reservedRoots);
        Roots.Add(go);
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}

/// <summary>Builds a scene's objects into the world; runs while the scene is the one being built.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>The scenes the game knows, by name, in build order.</summary>
public sealed class SceneCatalogue
{
    private readonly List<(string Name, SceneBuilder Build)> _scenes = new();

    public int Count => _scenes.Count;

    /// <summary>Adds a scene; its build index is its position in the catalogue.</summary>
    public SceneCatalogue Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"Scene '{name}' is already in the catalogue.", nameof(name));
        }
        _scenes.Add((name, build));
        return this;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public string NameAt(int buildIndex) => _scenes[buildIndex].Name;

    internal SceneBuilder BuilderAt(int buildIndex) => _scenes[buildIndex].Build;

    public IEnumerable<string> Names
    {
        get
        {
            foreach (var s in _scenes)
            {
                yield return s.Name;
            }
        }
    }
}
