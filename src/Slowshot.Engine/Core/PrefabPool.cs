using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Slowshot.Engine;

/// <summary>
/// A component whose copy goes round a <see cref="PrefabPool"/>: when the copy goes back to its pool the
/// pool calls it to put back what the copy's life changed, so the copy's next life starts as a fresh
/// copy of the template would.
/// </summary>
public interface IPooledReset
{
    /// <summary>
    /// Runs when the copy goes back to its pool: the copy is already inactive, its delayed calls are
    /// cancelled and its tree is back as the template built it (parents, local poses, active and enabled
    /// flags, names, tags and layers). Put back every value of the component's own the life changed.
    /// </summary>
    void OnReturnedToPool();
}

/// <summary>
/// Copies of one template, built ahead (while a level loads) and handed out in play, so a spawn builds
/// nothing. A copy waits inactive under the pool's holder, already awake (its Awake ran as it was built,
/// so its one-time set-up costs nothing in play); taking one places it and activates it as a fresh copy
/// would be (OnEnable on activation, Start before its next frame). A copy given back is deactivated, its tree is put back as built and every component that
/// implements <see cref="IPooledReset"/> is reset; its next life runs Start again. A pool that runs dry
/// builds another copy and says so in the log: it never fails a spawn.
/// </summary>
public sealed class PrefabPool
{
    private readonly World _world;
    // Waiting copies, latest built first: the earliest is taken first (from the end, so a take moves
    // nothing), and copies come into play in the order fresh ones would have been made (what is ordered
    // by when it was made, such as colliders meeting in the broad phase, comes out the same).
    private readonly List<PooledCopy> _free = new();
    private GameObject? _holder;
    private int _filledFor;
    private int _nextOrder;

    internal PrefabPool(World world, Prefab template)
    {
        _world = world;
        Template = template;
    }

    public Prefab Template { get; }

    /// <summary>Copies made so far, in the pool or out.</summary>
    public int Built { get; private set; }

    /// <summary>Copies waiting to be taken.</summary>
    public int Available => _free.Count;

    /// <summary>Copies built because the pool ran dry, after it was filled.</summary>
    public int Grown { get; private set; }

    /// <summary>The pool of a template in a world, made empty on first use.</summary>
    public static PrefabPool Of(Prefab template, World? world = null) => PrefabPools.For(world ?? World.Current).Of(template);

    /// <summary>
    /// Gives a copy back to its pool at the frame's safe point (where a destroy would take effect), or
    /// destroys an object that came from no pool. Returns whether the object was a pooled copy.
    /// </summary>
    public static bool ReturnOrDestroy(GameObject copy)
    {
        if (copy.IsDestroyed)
        {
            return false;
        }
        if (copy.PooledAs is { } pooled && !pooled.Waiting)
        {
            if (!pooled.ReturnQueued)
            {
                pooled.ReturnQueued = true;
                copy.World.QueuePoolReturn(pooled);
            }
            return true;
        }
        EngineObject.Destroy(copy);
        return false;
    }

    /// <summary>
    /// Builds copies until the pool holds at least <paramref name="count"/> in all (built before play, so
    /// no spawn builds); <paramref name="prepare"/>, if given, readies each new copy (room for what it
    /// will hold, say).
    /// </summary>
    public void Fill(int count, Action<GameObject>? prepare = null)
    {
        TypeCheckRoom.MakeOnce(_world);
        PruneIfHolderGone();
        _filledFor = Math.Max(_filledFor, count);
        _free.EnsureCapacity(count);
        var more = count - Built;
        if (more > 0)
        {
            // Built after every copy there is, so they wait ahead of them all, the latest first.
            var built = new PooledCopy[more];
            for (var i = more - 1; i >= 0; i--)
            {
                built[i] = Build();
                prepare?.Invoke(built[i].Root);
            }
            _free.InsertRange(0, built);
            // A copy taken passes through the holder's scene's roots and then the scene a fresh one would
            // be made in, which in play may be another open scene than the one filling the pool: room
            // for all of them in each.
            _world.Scenes.ReserveRootsInEveryScene(more);
            _world.ReservePoolReturns(more);
        }
    }

    /// <summary>
    /// A copy at a world pose (the template's own where not given) under a parent (the scene root where
    /// none), active as the template built it; it wakes as a fresh copy does.
    /// </summary>
    public GameObject Take(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        PruneIfHolderGone();
        PooledCopy copy;
        if (_free.Count > 0)
        {
            copy = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            copy = Build();
            if (_filledFor > 0)
            {
                Grown++;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Pool of '{Template.Name}' ran dry and built copy {Built} (filled for {_filledFor})."));
            }
        }
        copy.Waiting = false;
        copy.BeginLife();
        var root = copy.Root;
        var t = root.Transform;
        // Placed while still dormant under the holder, then moved out to the scene root with its world
        // pose kept: it wakes where it stands, as a fresh copy does, and only then goes under its parent
        // (a fresh copy is made at the root and parented after, and the broad phase sees the same moves).
        t.SetPositionAndRotation(position ?? copy.BuiltPosition, rotation ?? copy.BuiltRotation);
        t.SetParent(null, worldPositionStays: true);
        // In the scene a fresh copy would be made in (the one being built, or the active one), last.
        _world.Scenes.MoveRoot(root, _world.Scenes.TargetScene);
        if (parent is not null)
        {
            t.SetParent(parent, worldPositionStays: true);
        }
        return root;
    }

    /// <summary>Puts a copy back at once (the safe point calls it for <see cref="ReturnOrDestroy"/>).</summary>
    internal void Return(PooledCopy copy)
    {
        copy.ReturnQueued = false;
        if (copy.Waiting || copy.Root.IsDestroyed)
        {
            return;
        }
        var holder = Holder();
        copy.Root.Transform.SetParent(holder.Transform, worldPositionStays: false);
        if (!copy.Restore(_world))
        {
            // Something of the copy was destroyed in its life: it cannot be made as new again.
            Log.Info($"Pool of '{Template.Name}' dropped a copy that lost part of itself.");
            EngineObject.Destroy(copy.Root);
            Built--;
            return;
        }
        copy.Waiting = true;
        var at = _free.Count;
        while (at > 0 && _free[at - 1].Order < copy.Order)
        {
            at--;
        }
        _free.Insert(at, copy);
    }

    private PooledCopy Build()
    {
        var holder = Holder();
        var root = Template.Instantiate(null, null, holder.Transform);
        _world.AwakenDormant(root);
        Built++;
        var copy = new PooledCopy(this, root, _nextOrder++);
        root.PooledAs = copy;
        copy.Waiting = true;
        return copy;
    }

    private GameObject Holder()
    {
        if (_holder is null || _holder.IsDestroyed)
        {
            _holder = new GameObject($"Pool: {Template.Name}");
            _holder.SetActive(false);
        }
        return _holder;
    }

    /// <summary>The scene that held the copies is gone, and the copies with it: start again empty.</summary>
    private void PruneIfHolderGone()
    {
        if (_holder is not null && _holder.IsDestroyed)
        {
            _holder = null;
            _free.Clear();
            Built = 0;
            Grown = 0;
        }
    }
}

/// <summary>
/// The pools of one world, one per template. A pool lives as long as its template is in use: a mission's
/// templates go with its scene, and so do its pools and every copy in them.
/// </summary>
internal sealed class PrefabPools
{
    private readonly World _world;
    private readonly ConditionalWeakTable<Prefab, PrefabPool> _byTemplate = new();

    public PrefabPools(World world) => _world = world;

    /// <summary>Copies built so far by every pool of the world, in their pools or out.</summary>
    public int Built
    {
        get
        {
            var built = 0;
            foreach (var (_, pool) in _byTemplate)
            {
                built += pool.Built;
            }
            return built;
        }
    }

    public static PrefabPools For(World world) => world.Pools;

    public PrefabPool Of(Prefab template)
    {
        if (!_byTemplate.TryGetValue(template, out var pool))
        {
            pool = new PrefabPool(_world, template);
            _byTemplate.Add(template, pool);
        }
        return pool;
    }
}

/// <summary>One copy of a pool and the tree its template built: what a return puts back.</summary>
internal sealed class PooledCopy
{
    private readonly Node[] _nodes;
    private readonly Part[] _parts;

    public PooledCopy(PrefabPool pool, GameObject root, int order)
    {
        Pool = pool;
        Order = order;
        Root = root;
        BuiltPosition = root.Transform.LocalPosition;
        BuiltRotation = root.Transform.LocalRotation;
        var nodes = new List<Node>();
        var parts = new List<Part>();
        Record(root.Transform, nodes, parts);
        _nodes = nodes.ToArray();
        _parts = parts.ToArray();
    }

    public PrefabPool Pool { get; }

    /// <summary>When the copy was built among its pool's copies (0 first).</summary>
    public int Order { get; }

    public GameObject Root { get; }

    /// <summary>Where the template put its root (under the holder, which stands at the origin).</summary>
    public Vector3 BuiltPosition { get; }

    public Quaternion BuiltRotation { get; }

    /// <summary>In the pool, waiting to be taken.</summary>
    public bool Waiting { get; set; }

    /// <summary>Given back, to be put in the pool at the frame's safe point.</summary>
    public bool ReturnQueued { get; set; }

    /// <summary>Numbers the copy's parts as new ones, as it leaves the pool.</summary>
    public void BeginLife()
    {
        foreach (var part in _parts)
        {
            part.Component.RenumberForNewLife();
        }
    }

    /// <summary>
    /// Puts the tree back as built, under the (inactive) holder: strangers parented into it leave for the
    /// scene root, every part goes back under its parent in its place with its local pose, and names,
    /// tags, layers, active and enabled flags are as built; then the components reset themselves.
    /// False when a part of the tree was destroyed.
    /// </summary>
    public bool Restore(World world)
    {
        foreach (var node in _nodes)
        {
            if (node.Transform.GameObject.IsDestroyed)
            {
                return false;
            }
        }
        foreach (var part in _parts)
        {
            if (part.Component.IsDestroyed)
            {
                return false;
            }
        }
        foreach (var part in _parts)
        {
            world.ForgetPooledLife(part.Component);
        }
        // Strangers first (an object parented into the tree in play is not the template's).
        foreach (var node in _nodes)
        {
            var children = node.Transform.ChildList;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (!IsOwnNode(children[i]))
                {
                    children[i].SetParent(null, worldPositionStays: true);
                }
            }
        }
        for (var i = 1; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            node.Transform.SetParent(node.Parent, worldPositionStays: false);
        }
        foreach (var node in _nodes)
        {
            node.Transform.OrderChildren(node.Children);
            var go = node.Transform.GameObject;
            go.Name = node.Name;
            go.Tag = node.Tag;
            go.Layer = node.Layer;
            node.Transform.LocalPosition = node.LocalPosition;
            node.Transform.LocalRotation = node.LocalRotation;
            node.Transform.LocalScale = node.LocalScale;
            go.SetActive(node.ActiveSelf);
        }
        foreach (var part in _parts)
        {
            part.Component.Enabled = part.Enabled;
        }
        foreach (var part in _parts)
        {
            if (part.Component is IPooledReset reset)
            {
                try
                {
                    reset.OnReturnedToPool();
                }
                catch (Exception ex)
                {
                    Log.Error($"{Root.Name} ({part.Component.GetType().Name}.OnReturnedToPool) failed: {ex}");
                }
            }
        }
        return true;
    }

    private bool IsOwnNode(Transform t)
    {
        foreach (var node in _nodes)
        {
            if (node.Transform == t)
            {
                return true;
            }
        }
        return false;
    }

    private static void Record(Transform t, List<Node> nodes, List<Part> parts)
    {
        var children = new Transform[t.ChildCount];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = t.GetChild(i);
        }
        var go = t.GameObject;
        nodes.Add(new Node(t, t.Parent, children, t.LocalPosition, t.LocalRotation, t.LocalScale, go.ActiveSelf, go.Name, go.Tag, go.Layer));
        foreach (var c in go.ComponentList)
        {
            parts.Add(new Part(c, c.Enabled));
        }
        foreach (var child in children)
        {
            Record(child, nodes, parts);
        }
    }

    private sealed record Node(
        Transform Transform,
        Transform? Parent,
        Transform[] Children,
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 LocalScale,
        bool ActiveSelf,
        string Name,
        string Tag,
        int Layer);

    private readonly record struct Part(Component Component, bool Enabled);
}
