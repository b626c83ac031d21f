namespace Slowshot.Engine;

/// <summary>
/// The open scenes of one world and the loads waiting for the next frame boundary.
/// </summary>
public sealed class SceneRuntime
{
    private readonly World _world;
    private readonly List<Scene> _open = new();
    private readonly List<(int Index, LoadSceneMode Mode)> _pending = new();
    private readonly Scene _keepAlive = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private Scene? _building;

    internal SceneRuntime(World world, SceneCatalogue catalogue)
    {
        _world = world;
        Catalogue = catalogue;
    }

    public SceneCatalogue Catalogue { get; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene has been closed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into and whose name the game asks for.</summary>
    public Scene? ActiveScene { get; private set; }

    public int SceneCount => _open.Count;

    public Scene GetSceneAt(int index) => _open[index];

    public bool HasPendingLoad => _pending.Count > 0;

    internal Scene KeepAliveScene => _keepAlive;

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => _building ?? ActiveScene ?? EnsureDefaultScene();

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _open)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Asks for a load at the next frame boundary. Unknown names are logged and ignored.</summary>
    public bool RequestLoad(string name, LoadSceneMode mode)
    {
        var index = Catalogue.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalogue.");
            return false;
        }
        _pending.Add((index, mode));
        return true;
    }

    public bool RequestLoad(int buildIndex, LoadSceneMode mode)
    {
        if (buildIndex < 0 || buildIndex >= Catalogue.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the catalogue has {Catalogue.Count} scenes.");
            return false;
        }
        _pending.Add((buildIndex, mode));
        return true;
    }

    /// <summary>Applies the loads asked for since the last frame boundary, in order.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        // A load asked for while another is applied waits for the next boundary.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (index, mode) in batch)
        {
            Load(index, mode);
        }
    }

    internal void KeepAlive(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.Name}' keeps its root '{root.Name}' alive.");
        }
        MoveRoot(root, _keepAlive);
    }

    internal void AddRoot(GameObject go)
    {
        var scene = TargetScene;
        go.RootScene = scene;
        scene.AddRoot(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        go.RootScene = null;
    }

    internal void MoveRoot(GameObject go, Scene scene)
    {
        if (go.RootScene == scene)
        {
            return;
        }
        go.RootScene?.Roots.Remove(go);
        go.RootScene = scene;
        scene.Roots.Add(go);
    }

    /// <summary>Room for more roots in the scene being built, every open scene and the keep-alive scene.</summary>
    internal void ReserveRootsInEveryScene(int more)
    {
        var target = TargetScene;
        target.ReserveRoots(more);
        for (var i = 0; i < _open.Count; i++)
        {
            if (!ReferenceEquals(_open[i], target))
            {
                _open[i].ReserveRoots(more);
            }
        }
        if (!ReferenceEquals(_keepAlive, target))
        {
            _keepAlive.ReserveRoots(more);
        }
    }

    /// <summary>Every open scene, the keep-alive scene last.</summary>
    internal void ForEachScene(Action<Scene> action)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            action(_open[i]);
        }
        action(_keepAlive);
    }

    internal int OpenCountWithKeepAlive => _open.Count + 1;

    internal Scene OpenOrKeepAlive(int i) => i < _open.Count ? _open[i] : _keepAlive;

    private Scene EnsureDefaultScene()
    {
        // Objects made before any scene is loaded (tests, tools) live in an untitled scene.
        var s = new Scene("Untitled", -1) { IsLoaded = true };
        _open.Add(s);
        ActiveScene = s;
        return s;
    }

    private void Load(int index, LoadSceneMode mode)
    {
        var name = Catalogue.NameAt(index);
        if (mode == LoadSceneMode.Single)
        {
            var closing = _open.ToArray();
            _open.Clear();
            ActiveScene = null;
            foreach (var s in closing)
            {
                Close(s);
            }
        }
        var scene = new Scene(name, index);
        _open.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }
        var previous = _building;
        _building = scene;
        _world.BeginConstruction();
        try
        {
            Catalogue.BuilderAt(index)(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{name}' failed to build: {ex}");
        }
        finally
        {
            _building = previous;
            scene.IsLoaded = true;
            _world.EndConstruction();
        }
        SceneLoaded?.Invoke(scene, mode);
    }

    private void Close(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            _world.DestroyNow(root);
        }
        scene.Roots.Clear();
        scene.IsLoaded = false;
        SceneUnloaded?.Invoke(scene);
    }
}

/// <summary>Scene loading for the running world. Loads take effect at the next frame boundary.</summary>
public static class SceneManager
{
    private static SceneRuntime Runtime => World.Current.Scenes;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.RequestLoad(name, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.RequestLoad(buildIndex, mode);

    public static Scene GetActiveScene() => Runtime.ActiveScene ?? Runtime.TargetScene;

    public static int SceneCount => Runtime.SceneCount;

    public static Scene GetSceneAt(int index) => Runtime.GetSceneAt(index);

    public static Scene? GetSceneByName(string name) => Runtime.GetSceneByName(name);

    public static int SceneCountInBuildSettings => Runtime.Catalogue.Count;
}
