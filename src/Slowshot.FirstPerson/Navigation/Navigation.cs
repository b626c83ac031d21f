using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>How a path request ended.</summary>
public enum NavPathStatus
{
    /// <summary>The corners lead all the way to the goal.</summary>
    Complete = 0,

    /// <summary>The goal cannot be reached from here; the corners lead to the nearest place that can.</summary>
    Partial = 1,

    /// <summary>This frame's search budget is spent; ask again next frame.</summary>
    Deferred = 2,

    /// <summary>The start is nowhere a character can stand; the corners hold the goal alone.</summary>
    OffGraph = 3,

    /// <summary>The level has no walkable ground measured; the corners hold the goal alone.</summary>
    NoGraph = 4,
}

/// <summary>What a named place of a level is for.</summary>
public enum NavLandmarkKind
{
    PlayerStart = 0,
    EnemySpawn = 1,
    Waypoint = 2,
}

/// <summary>Where a level's walkable ground came from.</summary>
public enum GroundSource
{
    /// <summary>Not asked for yet, or the level has no fixed geometry.</summary>
    None = 0,

    /// <summary>Measured as the level loaded.</summary>
    Measured = 1,

    /// <summary>Shared from another load of the same level in this run.</summary>
    Shared = 2,

    /// <summary>Loaded from the level's baked ground file.</summary>
    Baked = 3,
}

/// <summary>A named place of a level that characters must be able to walk to and from.</summary>
public readonly record struct NavLandmark(string Name, Vector3 Position, NavLandmarkKind Kind);

/// <summary>
/// The walkable ground of one world, for every character that needs a way somewhere: enemies, match
/// bots and the autopilot. Measures the level into a <see cref="NavGraph"/> the first time it is asked
/// after a scene load (or loads it from the level's <see cref="BakedGround"/>, when it has one), answers path requests (shared: one cache of recent paths for everyone; cheap:
/// a search budget per frame for the characters that can wait), and keeps characters inside the
/// playable space: one that falls below the level or out of it is returned to a place it can walk from.
/// </summary>
public sealed class Navigation
{
    /// <summary>Nodes one search may open.</summary>
    public const int MaxSearchNodes = 60000;

    /// <summary>Nodes the deferrable searches may open per frame, on average: a search that opens more is paid back by the frames after it.</summary>
    public const int FrameSearchBudget = 6000;

    /// <summary>Metres below the lowest fixed geometry where the kill plane lies.</summary>
    public const float KillDepth = 4f;

    private const int CacheSlots = 128;

    /// <summary>How far (metres) a marked place may be from the walkable ground it stands for.</summary>
    private const float MarkerReach = 0.75f;

    /// <summary>Levels measured lately, shared by every world that loads one of them again.</summary>
    private const int MeasuredLevels = 16;

    /// <summary>Places the levels kept for sharing may hold in all (about 55 bytes each).</summary>
    private const int MeasuredPlaces = 1_500_000;

    private static readonly ConditionalWeakTable<World, Navigation> _byWorld = new();
    // Least lately used first.
    private static readonly List<(ulong Key, NavGraph Graph)> _measured = new();
    // Levels some world is measuring now: another world loading the same level waits for it.
    private static readonly HashSet<ulong> _measuring = new();

    private readonly World _world;
    // The comparer is made with the graph, not at the first path asked for in play.
    private readonly Dictionary<long, int> _cacheIndex = new(CacheSlots * 2, EqualityComparer<long>.Default);
    private readonly CachedPath[] _cache = new CachedPath[CacheSlots];
    // Room for a long search's way, so the first long path in a fight makes nothing.
    private readonly List<int> _nodes = new(512);
    private readonly Dictionary<object, NavLandmark[]> _landmarks = new();
    private readonly HashSet<string> _warned = new();
    private NavGraph? _graph;
    private bool _stale = true;
    private int _cacheNext;
    private int _budgetFrame = -1;
    private int _budgetLeft;
    private int _mainRegion = -1;

    private Navigation(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.AfterLateUpdate += KeepInPlay;
        world.Closing += () => _graph?.ReleaseSearchRoom();
        for (var i = 0; i < CacheSlots; i++)
        {
            _cache[i] = new CachedPath();
        }
    }

    /// <summary>The navigation of a world, made on first use.</summary>
    public static Navigation For(World world) => _byWorld.GetValue(world, static w => new Navigation(w));

    /// <summary>The navigation of the running world.</summary>
    public static Navigation Current => For(World.Current);

    /// <summary>The layers whose solid, unmoving colliders make the level: what characters walk on and around.</summary>
    public int ObstacleMask { get; set; } = 1 << FirstPersonLayers.World;

    /// <summary>Edge of a column of the graph in metres, where the scene has no <see cref="NavGrid"/> to say.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Goes up with every measurement, so a character knows its path belongs to an older one.</summary>
    public int Version { get; private set; }

    /// <summary>What the ground now was measured from; null before it is asked for, or without fixed geometry.</summary>
    public GroundKey? Key { get; private set; }

    /// <summary>The level the ground now is of, by its open scenes ("WareHouseDay+Campaign").</summary>
    public string LevelName { get; private set; } = string.Empty;

    /// <summary>Where the ground now came from.</summary>
    public GroundSource Source { get; private set; }

    /// <summary>Characters returned from outside the playable space so far.</summary>
    public int ReturnedCount { get; private set; }

    /// <summary>Characters moved to a spawn because they could not reach their goal.</summary>
    public int RelocatedCount { get; private set; }

    /// <summary>Path requests answered so far, and how many of them needed a search (the rest came from the cache or a straight walk).</summary>
    public int PathRequests { get; private set; }

    /// <summary>Searches run so far.</summary>
    public int Searches { get; private set; }

    /// <summary>Nodes those searches opened, in all.</summary>
    public long NodesOpened { get; private set; }

    /// <summary>The walkable ground as it stands now, measured again after a scene load.</summary>
    public NavGraph Graph
    {
        get
        {
            EnsureBuilt();
            return _graph!;
        }
    }

    /// <summary>The region of the graph that holds most of the level's landmarks (or the largest).</summary>
    public int MainRegion
    {
        get
        {
            EnsureBuilt();
            return _mainRegion;
        }
    }

    /// <summary>Whether a path planned at measurement <paramref name="version"/> still fits the level.</summary>
    public bool IsCurrent(int version) => !_stale && version == Version;

    /// <summary>Forgets the levels measured so far, so the next measurement of any level starts from scratch.</summary>
    public static void ForgetMeasuredLevels()
    {
        lock (_measured)
        {
            _measured.Clear();
        }
    }

    /// <summary>Forgets one level measured so far (the others stay shared).</summary>
    internal static void ForgetMeasuredLevel(GroundKey key)
    {
        lock (_measured)
        {
            _measured.RemoveAll(m => m.Key == key.Hash);
        }
    }

    /// <summary>Measures the level again at the next request (geometry changed).</summary>
    public void Invalidate() => _stale = true;

    /// <summary>
    /// Registers the named places of a level (player starts, enemy spawns, patrol points) under an owner;
    /// they are checked against the walkable ground each time it is measured, and spawns are where
    /// lost characters are sent.
    /// </summary>
    public void SetLandmarks(object owner, IReadOnlyList<NavLandmark> landmarks)
    {
        _landmarks[owner] = landmarks.ToArray();
        _mainRegion = -1;
        if (!_stale && _graph is not null)
        {
            FindMainRegion();
            CheckLandmarks();
        }
    }

    /// <summary>Forgets an owner's landmarks (its scene is going).</summary>
    public void ClearLandmarks(object owner)
    {
        if (_landmarks.Remove(owner) && _graph is not null && !_stale)
        {
            FindMainRegion();
        }
    }

    /// <summary>
    /// A way from <paramref name="from"/> to <paramref name="to"/> (both feet positions) as the corners a
    /// walker heads for in turn, the last being the goal; allocates nothing once warm.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, deferrable: false);

    /// <summary>
    /// As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>; a deferrable request gives way when
    /// the frame's search budget is spent and returns <see cref="NavPathStatus.Deferred"/>, leaving
    /// <paramref name="corners"/> as they were.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, bool deferrable)
    {
        var graph = Graph;
        if (graph.NodeCount == 0)
        {
            corners.Clear();
            corners.Add(to);
            return NavPathStatus.NoGraph;
        }
        var start = graph.FindNode(from);
        if (start < 0)
        {
            corners.Clear();
            corners.Add(to);
            return NavPathStatus.OffGraph;
        }
        var goal = graph.FindNode(to);
        if (goal < 0)
        {
            goal = graph.FindNode(to, 8f);
        }
        if (goal < 0)
        {
            // Nothing to stand on near the goal: get as near as the start's own ground allows.
            goal = start;
        }
        var key = ((long)start << 32) | (uint)goal;
        PathRequests++;
        if (_cacheIndex.TryGetValue(key, out var slot))
        {
            return _cache[slot].CopyTo(corners, to);
        }
        if (graph.StraightWalk(start, goal))
        {
            corners.Clear();
            corners.Add(to);
            return Remember(key, corners, NavPathStatus.Complete);
        }
        var frame = _world.Time.FrameCount;
        if (_budgetFrame != frame)
        {
            // Each frame adds its share; a long search runs in one go and the frames after it pay it back.
            var frames = _budgetFrame < 0 ? 1 : Math.Min(frame - _budgetFrame, 1000);
            _budgetLeft = Math.Min(FrameSearchBudget, _budgetLeft + (FrameSearchBudget * frames));
            _budgetFrame = frame;
        }
        if (deferrable && _budgetLeft <= 0)
        {
            return NavPathStatus.Deferred;
        }
        var complete = graph.Search(start, goal, _nodes, MaxSearchNodes, out var opened);
        _budgetLeft -= opened;
        Searches++;
        NodesOpened += opened;
        Pull(graph, corners);
        if (complete && corners.Count > 0)
        {
            corners[^1] = new Vector3(to.X, corners[^1].Y, to.Z);
        }
        return Remember(key, corners, complete ? NavPathStatus.Complete : NavPathStatus.Partial);
    }

    /// <summary>Whether a walker standing at <paramref name="from"/> can walk to <paramref name="to"/>.</summary>
    public bool CanReach(Vector3 from, Vector3 to)
    {
        var graph = Graph;
        var a = graph.FindNode(from);
        var b = graph.FindNode(to);
        return a >= 0 && b >= 0 && graph.RegionOf(a) == graph.RegionOf(b);
    }

    /// <summary>The walkable point nearest a position (within 3 m), on the surface under or near it.</summary>
    public bool TryGetWalkable(Vector3 near, out Vector3 point)
    {
        var graph = Graph;
        var node = graph.FindNode(near);
        point = node >= 0 ? graph.NodePosition(node) : near;
        return node >= 0;
    }

    /// <summary>Whether a position is in the level's main walkable region.</summary>
    public bool IsInMainRegion(Vector3 position)
    {
        var graph = Graph;
        var node = graph.FindNode(position);
        return node >= 0 && graph.RegionOf(node) == _mainRegion;
    }

    /// <summary>Whether a position is outside the playable space: below the kill plane, or off the level's sides or top.</summary>
    public bool IsOutOfPlay(Vector3 position)
    {
        var graph = Graph;
        if (graph.NodeCount == 0)
        {
            return false;
        }
        var area = graph.Area;
        return position.Y < area.Min.Y - KillDepth
            || position.Y > area.Max.Y + 20f
            || position.X < area.Min.X - 2f || position.X > area.Max.X + 2f
            || position.Z < area.Min.Z - 2f || position.Z > area.Max.Z + 2f
            || !float.IsFinite(position.X + position.Y + position.Z);
    }

    /// <summary>
    /// A place to send a character that is lost (fallen, stuck, cut off): the registered landmark of
    /// <paramref name="kind"/> in the main region nearest <paramref name="near"/>; without one, the
    /// main region's ground nearest it.
    /// </summary>
    public bool TryGetReturnPoint(Vector3 near, NavLandmarkKind kind, out Vector3 point, out string name)
    {
        var graph = Graph;
        point = near;
        name = string.Empty;
        if (graph.NodeCount == 0)
        {
            return false;
        }
        var bestD = float.PositiveInfinity;
        foreach (var list in _landmarks.Values)
        {
            foreach (var mark in list)
            {
                if (mark.Kind != kind)
                {
                    continue;
                }
                var node = graph.FindNode(mark.Position);
                if (node < 0 || graph.RegionOf(node) != _mainRegion)
                {
                    continue;
                }
                var d = FlatDistanceSquared(mark.Position, near);
                if (d < bestD)
                {
                    bestD = d;
                    point = graph.NodePosition(node);
                    name = mark.Name;
                }
            }
        }
        if (name.Length > 0)
        {
            return true;
        }
        for (var i = 0; i < graph.NodeCount; i++)
        {
            if (graph.RegionOf(i) != _mainRegion)
            {
                continue;
            }
            var p = graph.NodePosition(i);
            var d = FlatDistanceSquared(p, near);
            if (d < bestD)
            {
                bestD = d;
                point = p;
            }
        }
        name = "the nearest ground";
        return bestD < float.PositiveInfinity;
    }

    /// <summary>Counts a character moved because it could not reach its goal.</summary>
    internal void CountRelocated() => RelocatedCount++;

    internal static string Format(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");

    private static float FlatDistanceSquared(Vector3 a, Vector3 b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z));

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => _stale = true;

    private void EnsureBuilt()
    {
        if (!_stale && _graph is not null)
        {
            return;
        }
        _stale = false;
        var physics = _world.Physics;
        var area = EngineObject.FindFirstObjectByType<NavGrid>();
        var cell = area?.CellSize ?? CellSize;
        var graph = new NavGraph { CellSize = cell };
        var level = string.Empty;
        var source = GroundSource.None;
        Key = null;
        if (physics.TryGetStaticBounds(ObstacleMask, out var bounds))
        {
            if (area is not null)
            {
                var min = new Vector3(MathF.Max(bounds.Min.X, area.Min.X), bounds.Min.Y, MathF.Max(bounds.Min.Z, area.Min.Z));
                var max = new Vector3(MathF.Min(bounds.Max.X, area.Max.X), bounds.Max.Y, MathF.Min(bounds.Max.Z, area.Max.Z));
                bounds = Bounds.FromMinMax(min, Vector3.Max(min, max));
            }
            var key = GroundKey.Of(physics, ObstacleMask, bounds, graph);
            var baked = area?.Baked;
            level = OpenScenes();
            Key = key;
            if (MeasuredBefore(key.Hash) is { } shared)
            {
                graph = shared;
                source = GroundSource.Shared;
            }
            else
            {
                NavGraph? ready = null;
                try
                {
                    ready = baked?.TryLoad(level, key);
                    source = ready is null ? GroundSource.Measured : GroundSource.Baked;
                    if (ready is null)
                    {
                        graph.Build(physics, bounds, ObstacleMask);
                        ready = graph;
                    }
                    graph = ready;
                }
                finally
                {
                    Remember(key.Hash, ready);
                }
            }
            baked?.Keep(level, key, graph);
        }
        LevelName = level;
        Source = source;
        if (_graph is not null && !ReferenceEquals(_graph, graph))
        {
            _graph.ReleaseSearchRoom();
        }
        _graph = graph;
        Version++;
        _cacheIndex.Clear();
        FindMainRegion();
        CheckLandmarks();
    }

    /// <summary>The level by the scenes open in the world, in the order they were loaded: "WareHouseDay+Campaign".</summary>
    private string OpenScenes()
    {
        var scenes = _world.Scenes;
        var names = new string[scenes.SceneCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = scenes.GetSceneAt(i).Name;
        }
        return string.Join('+', names);
    }

    /// <summary>
    /// The same level measured before (a restart, another run of the same mission): shared, not measured
    /// again. While another world is measuring it, waits for that and shares it. Null when the caller is
    /// to measure it, and then owes a <see cref="Remember"/> of the key.
    /// </summary>
    private static NavGraph? MeasuredBefore(ulong key)
    {
        lock (_measured)
        {
            while (true)
            {
                for (var i = 0; i < _measured.Count; i++)
                {
                    var (k, g) = _measured[i];
                    if (k == key && g.NodeCount > 0)
                    {
                        _measured.RemoveAt(i);
                        _measured.Add((k, g));
                        return g.Share();
                    }
                }
                if (_measuring.Add(key))
                {
                    return null;
                }
                Monitor.Wait(_measured);
            }
        }
    }

    /// <summary>Keeps a level just measured for sharing (null when its measuring failed) and wakes whoever waits for it.</summary>
    private static void Remember(ulong key, NavGraph? graph)
    {
        lock (_measured)
        {
            _measuring.Remove(key);
            if (graph is not null && graph.NodeCount > 0)
            {
                _measured.Add((key, graph.Share(searchable: false)));
                var places = 0L;
                foreach (var (_, g) in _measured)
                {
                    places += g.NodeCount;
                }
                while (_measured.Count > 1 && (_measured.Count > MeasuredLevels || places > MeasuredPlaces))
                {
                    places -= _measured[0].Graph.NodeCount;
                    _measured.RemoveAt(0);
                }
            }
            Monitor.PulseAll(_measured);
        }
    }

    private void FindMainRegion()
    {
        var graph = _graph!;
        _mainRegion = -1;
        if (graph.NodeCount == 0)
        {
            return;
        }
        var votes = new Dictionary<int, int>();
        foreach (var list in _landmarks.Values)
        {
            foreach (var mark in list)
            {
                var region = graph.RegionOf(graph.FindNode(mark.Position));
                if (region >= 0)
                {
                    votes[region] = votes.GetValueOrDefault(region) + 1;
                }
            }
        }
        var best = -1;
        var bestScore = -1L;
        for (var r = 0; r < graph.RegionCount; r++)
        {
            var score = ((long)votes.GetValueOrDefault(r) << 32) + graph.RegionSize(r);
            if (score > bestScore)
            {
                bestScore = score;
                best = r;
            }
        }
        _mainRegion = best;
    }

    /// <summary>Warns, once per place, about each landmark a character cannot walk to from the rest of the level.</summary>
    private void CheckLandmarks()
    {
        var graph = _graph!;
        if (graph.NodeCount == 0)
        {
            return;
        }
        foreach (var list in _landmarks.Values)
        {
            foreach (var mark in list)
            {
                // A marked place must be walkable itself, not merely near walkable ground.
                var node = graph.FindNode(mark.Position, MarkerReach);
                string? problem = null;
                if (node < 0)
                {
                    problem = "is not on ground a character can stand on";
                }
                else if (graph.RegionOf(node) != _mainRegion)
                {
                    problem = "cannot be reached from the rest of the level";
                }
                if (problem is null)
                {
                    continue;
                }
                var where = Format(mark.Position);
                if (_warned.Add(mark.Name + where))
                {
                    Log.Warning($"Navigation: {mark.Name} at {where} {problem}.");
                }
            }
        }
    }

    /// <summary>Turns the searched nodes into the corners of a straight-walk path.</summary>
    private void Pull(NavGraph graph, List<Vector3> corners)
    {
        corners.Clear();
        var n = _nodes.Count;
        if (n == 0)
        {
            return;
        }
        var anchor = _nodes[0];
        for (var i = 1; i < n; i++)
        {
            if (i == n - 1)
            {
                corners.Add(graph.NodePosition(_nodes[i]));
                break;
            }
            var next = _nodes[i + 1];
            var far = Vector3.DistanceSquared(graph.NodePosition(anchor), graph.NodePosition(next)) > 30f * 30f;
            if (far || !graph.StraightWalk(anchor, next))
            {
                corners.Add(graph.NodePosition(_nodes[i]));
                anchor = _nodes[i];
            }
        }
        if (corners.Count == 0)
        {
            corners.Add(graph.NodePosition(_nodes[0]));
        }
    }

    private NavPathStatus Remember(long key, List<Vector3> corners, NavPathStatus status)
    {
        var slot = _cacheNext;
        _cacheNext = (_cacheNext + 1) % CacheSlots;
        var entry = _cache[slot];
        if (entry.Key is { } old)
        {
            _cacheIndex.Remove(old);
        }
        entry.Store(key, corners, status);
        _cacheIndex[key] = slot;
        return status;
    }

    /// <summary>
    /// Once a frame, after the frame's updates: measures a freshly loaded level, then sends every
    /// character outside the playable space back to a place it can walk from,
    /// an enemy to a spawn, the player to a start; its fight goes on (nothing is counted as a death).
    /// </summary>
    private void KeepInPlay()
    {
        if (_stale)
        {
            if (_landmarks.Count == 0 || _world.Scenes.HasPendingLoad)
            {
                // Between loads, or a scene without a level's markers: measured when first asked.
                return;
            }
            // A level has loaded (with the mode on top, if one is coming): measure it now, at the end of
            // its first frame, rather than in the middle of the fight when the first enemy asks.
            EnsureBuilt();
        }
        if (_graph is null || _graph.NodeCount == 0)
        {
            return;
        }
        var registry = CharacterRegistry.For(_world);
        var living = registry.Living;
        for (var i = 0; i < living.Count; i++)
        {
            var ai = living[i];
            if (IsOutOfPlay(ai.Position))
            {
                ReturnToPlay(ai.Transform, ai.Controller, NavLandmarkKind.EnemySpawn);
            }
        }
        if (registry.Player is { IsAlive: true } player && IsOutOfPlay(player.Transform.Position))
        {
            ReturnToPlay(player.Transform, player.GetComponent<CharacterController>(), NavLandmarkKind.PlayerStart);
        }
    }

    private void ReturnToPlay(Transform character, CharacterController? controller, NavLandmarkKind kind)
    {
        var from = character.Position;
        if (!TryGetReturnPoint(float.IsFinite(from.X + from.Z) ? from : Vector3.Zero, kind, out var point, out var name))
        {
            return;
        }
        if (controller is not null)
        {
            controller.Teleport(point);
        }
        else
        {
            character.Position = point;
        }
        ReturnedCount++;
        Log.Info($"Navigation: {character.GameObject.Name} left the playable space at {Format(from)}; returned to {name} at {Format(point)}.");
    }

    /// <summary>One remembered path between two nodes of the graph.</summary>
    private sealed class CachedPath
    {
        private readonly List<Vector3> _corners = new(64);
        private NavPathStatus _status;

        public long? Key { get; private set; }

        public void Store(long key, List<Vector3> corners, NavPathStatus status)
        {
            Key = key;
            _status = status;
            _corners.Clear();
            _corners.AddRange(corners);
        }

        /// <summary>Copies the corners out, the last one moved to the exact goal of this request.</summary>
        public NavPathStatus CopyTo(List<Vector3> corners, Vector3 goal)
        {
            corners.Clear();
            corners.AddRange(_corners);
            if (_status == NavPathStatus.Complete && corners.Count > 0)
            {
                corners[^1] = new Vector3(goal.X, corners[^1].Y, goal.Z);
            }
            return _status;
        }
    }
}
