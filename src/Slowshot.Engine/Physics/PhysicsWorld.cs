using System.Numerics;

namespace Slowshot.Engine;

/// <summary>The colliders and bodies of one world: the broad phase, queries, triggers and bodies.</summary>
/// <remarks>
/// Colliders are kept in dynamic bounding-volume trees (<see cref="AabbTree"/>), one per layer, so a
/// query walks only the layers it asks for: a character pushing through a crowd never visits the
/// crowd's hit boxes, and a sight ray never visits the walking capsules on the ignore-ray-cast layer.
/// A transform that moves tells its world, which queues that object's colliders; the queue is flushed
/// (shapes and tree boxes refreshed) at every physics step and before every query, as far as that query
/// can meet them (its layers; a look from inside a body leaves the body's own parts waiting), so
/// nothing polls the colliders that stand still.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>How far a tree box reaches past its shape, so small moves need no re-insert.</summary>
    private const float FatMargin = 0.1f;

    private readonly AabbTree?[] _trees = new AabbTree?[32];
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly int[] _layerCollides = new int[32];

    /// <summary>The layers whose tree holds at least one collider.</summary>
    private int _usedLayers;

    internal PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(_layerCollides, -1);
    }

    internal World World { get; }

    /// <summary>Acceleration of falling bodies; 9.81 m/s² down unless the game changes it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they are asked to follow the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// How many times the queue of moved colliders was flushed. A transform that queued its subtree's
    /// colliders since the last flush finds them waiting still, so moving it again need not queue them.
    /// </summary>
    internal int Flushes { get; private set; }

    /// <summary>
    /// Counts every change of a transform's pose or parent in this world: a world pose checked against
    /// its chain since the last change is still good, so reading it again walks up nothing.
    /// </summary>
    internal long PoseChanges;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Moves whenever a rigid body joins or leaves, so colliders re-find their body.</summary>
    internal int BodyEpoch { get; private set; }

    /// <summary>Height of the tallest broad-phase tree, for diagnostics.</summary>
    internal int TreeHeight
    {
        get
        {
            var height = 0;
            foreach (var tree in _trees)
            {
                height = Math.Max(height, tree?.Height ?? 0);
            }
            return height;
        }
    }

    /// <summary>How many times the trees were built again from the top, for tests.</summary>
    internal int TreeBuilds
    {
        get
        {
            var builds = 0;
            foreach (var tree in _trees)
            {
                builds += tree?.Builds ?? 0;
            }
            return builds;
        }
    }

    /// <summary>Null when the broad-phase trees are sound and each collider is in its layer's tree, else what is wrong; for tests.</summary>
    internal string? ValidateTree()
    {
        SyncTransforms();
        for (var layer = 0; layer < _trees.Length; layer++)
        {
            if (_trees[layer]?.Validate() is { } fault)
            {
                return $"layer {layer}: {fault}";
            }
            var used = (_usedLayers & (1 << layer)) != 0;
            if (used != (_trees[layer]?.LeafCount > 0))
            {
                return $"layer {layer} is {(used ? "marked used but empty" : "not marked used but holds colliders")}";
            }
        }
        foreach (var c in _colliders)
        {
            if (c.TreeLayer != c.GameObject.Layer)
            {
                return $"'{c.Name}' is in the tree of layer {c.TreeLayer}, not of its layer {c.GameObject.Layer}";
            }
        }
        return null;
    }

    /// <summary>The trees of the layers in <paramref name="layerMask"/> that hold colliders, as a bit set to walk with <see cref="NextTree"/>.</summary>
    private int TreesIn(int layerMask) => layerMask & _usedLayers;

    /// <summary>Takes the lowest layer out of <paramref name="layers"/> and returns its tree.</summary>
    private AabbTree NextTree(ref int layers)
    {
        var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
        layers &= layers - 1;
        return _trees[layer]!;
    }

    private void InsertProxy(Collider c)
    {
        c.Shape.GetAabb(out var min, out var max);
        var layer = c.GameObject.Layer;
        var tree = _trees[layer] ??= new AabbTree();
        c.ProxyId = tree.CreateProxy(min - new Vector3(FatMargin), max + new Vector3(FatMargin), c);
        c.TreeLayer = layer;
        _usedLayers |= 1 << layer;
    }

    private void RemoveProxy(Collider c)
    {
        var tree = _trees[c.TreeLayer]!;
        tree.DestroyProxy(c.ProxyId);
        if (tree.LeafCount == 0)
        {
            _usedLayers &= ~(1 << c.TreeLayer);
        }
        c.ProxyId = -1;
    }

    /// <summary>An object carrying colliders moved to another layer: its colliders move to that layer's tree.</summary>
    internal void OnLayerChanged(Transform t)
    {
        var list = t.PhysicsColliders;
        if (list is null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Owner == this && c.TreeLayer != t.GameObject.Layer)
            {
                RemoveProxy(c);
                InsertProxy(c);
                KeepQueueRoom(c.TreeLayer);
                MoveQueued(c);
            }
        }
    }

    // ---- Registration --------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Owner is not null)
        {
            return;
        }
        c.Owner = this;
        c.ComputeShape(out c.Shape);
        c.SyncedVersion = c.Transform.Version;
        c.ShapeDirty = false;
        InsertProxy(c);
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        KeepQueueRoom(c.TreeLayer);
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }
        (c.Transform.PhysicsColliders ??= new List<Collider>(1)).Add(c);
        c.Transform.CollidersChanged();
        MakeSubtreeRoom(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this)
        {
            return;
        }
        WakeSleepersAround(c, null);
        RemoveProxy(c);
        var last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
        if (c.TriggerListIndex >= 0)
        {
            RemoveTrigger(c);
        }
        c.Transform.PhysicsColliders!.RemoveFirst(c);
        c.Transform.CollidersChanged();
        if (c.HasSubtreeRoom)
        {
            c.HasSubtreeRoom = false;
            c.Transform.MakeRoomForSubtreeCollider(-1);
        }
        c.Owner = null;
        EndContactsOf(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger && c.TriggerListIndex < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerListIndex >= 0)
        {
            RemoveTrigger(c);
        }
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerListIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        var last = _triggers[^1];
        _triggers[c.TriggerListIndex] = last;
        last.TriggerListIndex = c.TriggerListIndex;
        _triggers.RemoveAt(_triggers.Count - 1);
        c.TriggerListIndex = -1;
    }

    // ---- Keeping shapes in step with transforms ------------------------------------------------

    /// <summary>Room in the collider lists up the hierarchy, made once for a collider that registers (a pooled copy's while its level loads).</summary>
    internal static void MakeSubtreeRoom(Collider c)
    {
        if (!c.HasSubtreeRoom)
        {
            c.HasSubtreeRoom = true;
            c.Transform.MakeRoomForSubtreeCollider(1);
        }
    }

    // ---- Ignored pairs and layers --------------------------------------------------------------

    /// <summary>Makes two colliders pass through each other (no contacts, triggers or blocking).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a.Id, b.Id);
        var change = ignore ? (_ignoredPairs.Add(key) ? 1 : 0) : (_ignoredPairs.Remove(key) ? -1 : 0);
        a.IgnoredPairs += change;
        b.IgnoredPairs += change;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Makes every collider of one layer pass through every collider of another.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        }
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1 << layerB);
            _layerCollides[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1 << layerB;
            _layerCollides[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerCollides[layerA] & (1 << layerB)) == 0;

    /// <summary>Whether two colliders may touch: neither their layers nor the pair are ignored.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if ((_layerCollides[a.GameObject.Layer] & (1 << b.GameObject.Layer)) == 0)
        {
            return false;
        }
        return !IgnoredPair(a, b);
    }

    /// <summary>Whether the pair is ignored; looked up only when both colliders are in some ignored pair.</summary>
    private bool IgnoredPair(Collider a, Collider b) =>
        a.IgnoredPairs != 0 && b.IgnoredPairs != 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- The step ------------------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> game seconds: bodies move, triggers report.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        StepBodies(dt);
        SyncTransforms();
        UpdateTriggers();
    }
}
