using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Where a character can walk in a level: a grid of columns over the floor plan, each holding every
/// surface a character can stand on in it (the ground, a gantry over it, the floor of a ruin's upper
/// storey), and links from each surface to the ones beside it that a character steps or walks up to.
/// Built once from the level's solid colliders; searched without allocating.
/// </summary>
/// <remarks>
/// A surface counts when it faces up no steeper than <see cref="MaxSlopeDegrees"/> and a standing
/// character of <see cref="AgentRadius"/> fits on it from knee (<see cref="StepHeight"/>) to head
/// (<see cref="AgentHeight"/>), so anything low enough to step over does not block it. Two surfaces
/// side by side are linked when one is no more than a step above the other, or when the ground between
/// them is a slope (a ramp, a stair, a rubble slide). Every surface belongs to a region: surfaces of one
/// region reach each other, surfaces of two regions never do.
/// </remarks>
public sealed partial class NavGraph
{
    private const float HeuristicWeight = 1.5f;

    /// <summary>Neighbour steps: the four sides first, then the four corners.</summary>
    private static readonly int[] _stepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] _stepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The side steps a corner step passes between (indices into the steps above).</summary>
    private static readonly int[] _cornerSideX = { -1, -1, -1, -1, 0, 0, 1, 1 };
    private static readonly int[] _cornerSideZ = { -1, -1, -1, -1, 2, 3, 2, 3 };

    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private int[] _columnStart = Array.Empty<int>();
    private float[] _height = Array.Empty<float>();
    private int[] _column = Array.Empty<int>();
    private float[] _x = Array.Empty<float>();
    private float[] _z = Array.Empty<float>();
    private int[] _links = Array.Empty<int>();
    private int[] _region = Array.Empty<int>();
    private int[] _regionSize = Array.Empty<int>();
    private bool[] _edge = Array.Empty<bool>();

    // Search scratch, sized to the node count once.
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _visit = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _stamp;

    /// <summary>Edge of one column in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>How far a walker keeps its centre from walls.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Room a walker needs above the surface it stands on.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>The highest ledge a walker steps onto; lower things do not block it.</summary>
    public float StepHeight { get; init; } = 0.35f;

    /// <summary>Steepest ground a walker walks up.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Corner of the grid with the smallest x and z; its y is the lowest ground measured.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>The box the graph was measured in: the level's fixed geometry.</summary>
    public Bounds Area { get; private set; }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>Surfaces a character can stand on.</summary>
    public int NodeCount => _height.Length;

    /// <summary>Separate walkable regions.</summary>
    public int RegionCount => _regionSize.Length;

    /// <summary>
    /// Measures the level inside <paramref name="area"/> against the colliders on
    /// <paramref name="obstacleMask"/> standing now.
    /// </summary>
    public void Build(PhysicsWorld physics, Bounds area, int obstacleMask)
    {
        Area = area;
        Origin = new Vector3(area.Min.X, area.Min.Y, area.Min.Z);
        Width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / CellSize));
        var columns = Width * Depth;
        _columnStart = new int[columns + 1];
        var heights = new List<float>(columns * 2);
        var owners = new List<int>(columns * 2);
        var top = area.Max.Y + 1f;
        var drop = area.Size.Y + 2f;
        var walkable = MathF.Cos(MaxSlopeDegrees * Mathf.Deg2Rad) - 1e-3f;
        // The level's colliders laid out once on a grid (a little past the area, for a walker's width at
        // its edges): each of the many rays and sphere checks below tests only those near it.
        var reach = AgentRadius + CellSize;
        var grid = physics.GridOf(Bounds.FromMinMax(area.Min - new Vector3(reach, 0f, reach), area.Max + new Vector3(reach, 0f, reach)), obstacleMask);
        Span<float> found = stackalloc float[_hits.Length];
        for (var c = 0; c < columns; c++)
        {
            _columnStart[c] = heights.Count;
            var centre = ColumnCentre(c);
            var count = CastDown(grid, new Vector3(centre.X, top, centre.Y), drop);
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                if (_hits[i].Normal.Y >= walkable)
                {
                    found[n++] = _hits[i].Point.Y;
                }
            }
            found[..n].Sort();
            var last = float.NegativeInfinity;
            for (var i = 0; i < n; i++)
            {
                var y = found[i];
                if (y - last < 0.05f || !Fits(grid, new Vector3(centre.X, y, centre.Y)))
                {
                    continue;
                }
                if (y - last <= StepHeight)
                {
                    // A surface a step above another (a ramp's foot on the floor, a kerb): one level,
                    // stood on at the top.
                    heights[^1] = y;
                }
                else
                {
                    heights.Add(y);
                    owners.Add(c);
                }
                last = y;
            }
        }
        _columnStart[columns] = heights.Count;
        _height = heights.ToArray();
        _column = owners.ToArray();
        _x = new float[_height.Length];
        _z = new float[_height.Length];
        for (var i = 0; i < _height.Length; i++)
        {
            var centreOf = ColumnCentre(_column[i]);
            _x[i] = centreOf.X;
            _z[i] = centreOf.Y;
        }
        Link(grid);
        KeepOffEdges();
        FindRegions();
        MakeSearchRoom();
    }

    private void MakeSearchRoom()
    {
        var nodes = _height.Length;
        if (SearchRooms.Take(nodes) is { } room)
        {
            // Room a closed world left: a search reads only what it wrote itself (marked with its
            // stamp, which goes on from the room's), so it searches as in new room.
            (_cost, _from, _visit, _closed, _heap, _heapKey, _stamp) = (room.Cost, room.From, room.Visit, room.Closed, room.Heap, room.HeapKey, room.Stamp);
            return;
        }
        _cost = new float[nodes];
        _from = new int[nodes];
        _visit = new int[nodes];
        _closed = new int[nodes];
        _heap = new int[(nodes * 8) + 1];
        _heapKey = new float[(nodes * 8) + 1];
        _stamp = 0;
    }

    /// <summary>
    /// Hands this graph's search room on to the next graph of the same size (its world is done with
    /// it): a level loaded again, in this world or another, searches without making room anew. A search
    /// after it makes room again.
    /// </summary>
    internal void ReleaseSearchRoom()
    {
        if (_visit.Length == 0 || _visit.Length != _height.Length)
        {
            return;
        }
        SearchRooms.Give(new SearchRoom(_cost, _from, _visit, _closed, _heap, _heapKey, _stamp));
        _cost = Array.Empty<float>();
        _from = Array.Empty<int>();
        _visit = Array.Empty<int>();
        _closed = Array.Empty<int>();
        _heap = Array.Empty<int>();
        _heapKey = Array.Empty<float>();
    }

    /// <summary>
    /// A graph of the same measured ground as this one (nothing of it changes once built), for another
    /// world with the same level; with search room of its own unless it is only kept to be shared again.
    /// </summary>
    public NavGraph Share(bool searchable = true)
    {
        var copy = new NavGraph
        {
            CellSize = CellSize,
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            StepHeight = StepHeight,
            MaxSlopeDegrees = MaxSlopeDegrees,
            Area = Area,
            Origin = Origin,
            Width = Width,
            Depth = Depth,
            _columnStart = _columnStart,
            _height = _height,
            _column = _column,
            _x = _x,
            _z = _z,
            _links = _links,
            _region = _region,
            _regionSize = _regionSize,
            _edge = _edge,
        };
        if (searchable)
        {
            copy.MakeSearchRoom();
        }
        return copy;
    }

    /// <summary>The search room the graph searches in now (for tests: whether a room was handed on).</summary>
    internal object SearchRoomNow => _visit;

    /// <summary>Whether this graph and another are one measurement shared (not two of the same ground).</summary>
    internal bool SharesMeasurementWith(NavGraph other) => ReferenceEquals(_height, other._height) && _height.Length > 0;

    /// <summary>Where a node stands: its column's centre at its surface height.</summary>
    public Vector3 NodePosition(int node) => new(_x[node], _height[node], _z[node]);

    /// <summary>The region a node belongs to.</summary>
    public int RegionOf(int node) => node >= 0 && node < _region.Length ? _region[node] : -1;

    /// <summary>How many nodes a region holds.</summary>
    public int RegionSize(int region) => region >= 0 && region < _regionSize.Length ? _regionSize[region] : 0;

    /// <summary>The node a linked step in one of the eight directions leads to, or -1.</summary>
    public int Neighbour(int node, int direction) => _links[(node * 8) + direction];

    /// <summary>
    /// The surface a character at <paramref name="position"/> (its feet) stands on or over: in its
    /// own column the highest surface not far above the feet, else the nearest one within
    /// <paramref name="searchRadius"/> metres. -1 when there is none.
    /// </summary>
    public int FindNode(Vector3 position, float searchRadius = 3f)
    {
        if (NodeCount == 0)
        {
            return -1;
        }
        var cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((position.Z - Origin.Z) / CellSize);
        if (cx >= 0 && cz >= 0 && cx < Width && cz < Depth)
        {
            var c = (cz * Width) + cx;
            var best = -1;
            for (var i = _columnStart[c]; i < _columnStart[c + 1]; i++)
            {
                if (!_edge[i] && _height[i] <= position.Y + 0.6f && _height[i] >= position.Y - 2.5f)
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        var rings = (int)MathF.Ceiling(searchRadius / CellSize);
        var bestNode = -1;
        var bestScore = float.PositiveInfinity;
        for (var dz = -rings; dz <= rings; dz++)
        {
            var z = cz + dz;
            if (z < 0 || z >= Depth)
            {
                continue;
            }
            for (var dx = -rings; dx <= rings; dx++)
            {
                var x = cx + dx;
                if (x < 0 || x >= Width)
                {
                    continue;
                }
                var c = (z * Width) + x;
                for (var i = _columnStart[c]; i < _columnStart[c + 1]; i++)
                {
                    if (_edge[i])
                    {
                        continue;
                    }
                    var p = NodePosition(i);
                    var dy = p.Y - position.Y;
                    if (dy > 1.2f || dy < -3f)
                    {
                        continue;
                    }
                    var flat = new Vector2(p.X - position.X, p.Z - position.Z).LengthSquared();
                    if (flat > searchRadius * searchRadius)
                    {
                        continue;
                    }
                    var score = flat + (dy * dy * 4f);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestNode = i;
                    }
                }
            }
        }
        return bestNode;
    }

    /// <summary>
    /// A* from one node to another over at most <paramref name="maxExpansions"/> nodes. Fills
    /// <paramref name="nodes"/> with the way from start to goal; when the goal cannot be reached (or the
    /// search ran out) with the way to the explored node nearest the goal, and returns false.
    /// </summary>
    public bool Search(int start, int goal, List<int> nodes, int maxExpansions, out int expanded)
    {
        nodes.Clear();
        expanded = 0;
        if (start < 0 || goal < 0)
        {
            return false;
        }
        if (_visit.Length != _height.Length)
        {
            MakeSearchRoom();
        }
        var partial = _region[start] != _region[goal];
        if (partial)
        {
            // Another region: head for the nearest place this one offers.
            goal = NearestInRegion(_region[start], NodePosition(goal), start);
        }
        _stamp++;
        var heapCount = 0;
        var goalPos = NodePosition(goal);
        _visit[start] = _stamp;
        _cost[start] = 0f;
        _from[start] = start;
        var bestNode = start;
        var bestH = Heuristic(start, goalPos);
        Push(ref heapCount, start, bestH);
        var reached = false;
        while (heapCount > 0)
        {
            var current = Pop(ref heapCount);
            if (_closed[current] == _stamp)
            {
                continue;
            }
            _closed[current] = _stamp;
            if (current == goal)
            {
                reached = true;
                break;
            }
            if (++expanded > maxExpansions)
            {
                break;
            }
            var h = Heuristic(current, goalPos);
            if (h < bestH)
            {
                bestH = h;
                bestNode = current;
            }
            var here = _height[current];
            for (var k = 0; k < 8; k++)
            {
                var next = _links[(current * 8) + k];
                if (next < 0 || _closed[next] == _stamp)
                {
                    continue;
                }
                var rise = _height[next] - here;
                var cost = _cost[current] + (k >= 4 ? 1.41421356f : 1f) + (MathF.Abs(rise) * 0.5f / CellSize);
                if (_visit[next] == _stamp && cost >= _cost[next])
                {
                    continue;
                }
                _visit[next] = _stamp;
                _cost[next] = cost;
                _from[next] = current;
                Push(ref heapCount, next, cost + Heuristic(next, goalPos));
            }
        }
        var end = reached ? goal : bestNode;
        for (var c = end; ; c = _from[c])
        {
            nodes.Add(c);
            if (c == start)
            {
                break;
            }
        }
        nodes.Reverse();
        return reached && !partial;
    }

    /// <summary>
    /// Whether a walker can go straight from one node to another: every column the line crosses has a
    /// surface linked to the one before it, ending at the goal node.
    /// </summary>
    public bool StraightWalk(int from, int to)
    {
        if (from < 0 || to < 0)
        {
            return false;
        }
        if (from == to)
        {
            return true;
        }
        var a = ColumnCentre(_column[from]);
        var b = ColumnCentre(_column[to]);
        // Walk the columns the line passes through, one side step at a time (no cutting corners).
        var x = _column[from] % Width;
        var z = _column[from] / Width;
        var tx = _column[to] % Width;
        var tz = _column[to] / Width;
        var dx = b.X - a.X;
        var dz = b.Y - a.Y;
        var sx = Math.Sign(dx);
        var sz = Math.Sign(dz);
        var tDeltaX = sx != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = sz != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = tDeltaX * 0.5f;
        var tMaxZ = tDeltaZ * 0.5f;
        var node = from;
        var dirX = sx > 0 ? 0 : 1;
        var dirZ = sz > 0 ? 2 : 3;
        var guard = Width + Depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner exactly: both side columns must be open.
                var viaX = _links[(node * 8) + dirX];
                var viaZ = _links[(node * 8) + dirZ];
                if (viaX < 0 || viaZ < 0)
                {
                    return false;
                }
                var n1 = _links[(viaX * 8) + dirZ];
                var n2 = _links[(viaZ * 8) + dirX];
                if (n1 < 0 || n1 != n2)
                {
                    return false;
                }
                node = n1;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                node = _links[(node * 8) + dirX];
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                node = _links[(node * 8) + dirZ];
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (node < 0)
            {
                return false;
            }
        }
        return node == to;
    }

    /// <summary>The node of a region nearest (as the crow flies) to a point.</summary>
    private int NearestInRegion(int region, Vector3 point, int fallback)
    {
        var best = fallback;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < _height.Length; i++)
        {
            if (_region[i] != region || _edge[i])
            {
                continue;
            }
            var d = Vector3.DistanceSquared(NodePosition(i), point);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private Vector2 ColumnCentre(int column) =>
        new(Origin.X + (((column % Width) + 0.5f) * CellSize), Origin.Z + (((column / Width) + 0.5f) * CellSize));

    /// <summary>
    /// The surfaces below a point, into the hit buffer. Hits that fill the buffer are asked of the world
    /// again, so which of the farthest are kept is its choice.
    /// </summary>
    private int CastDown(ColliderGrid grid, Vector3 origin, float distance)
    {
        var count = grid.RaycastDown(origin, _hits, distance);
        return count < _hits.Length
            ? count
            : grid.World.RaycastNonAlloc(origin, -Vector3.UnitY, _hits, distance, grid.LayerMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Whether a standing walker fits on a surface point.</summary>
    private bool Fits(ColliderGrid grid, Vector3 feet)
    {
        var r = AgentRadius;
        var low = StepHeight + r + 0.02f;
        var high = MathF.Max(low, AgentHeight - r);
        if (grid.CheckSphere(feet + new Vector3(0f, low, 0f), r))
        {
            return false;
        }
        for (var y = low + r; y < high; y += r)
        {
            if (grid.CheckSphere(feet + new Vector3(0f, y, 0f), r))
            {
                return false;
            }
        }
        return !grid.CheckSphere(feet + new Vector3(0f, high, 0f), r);
    }

    private void Link(ColliderGrid grid)
    {
        var nodes = _height.Length;
        _links = new int[nodes * 8];
        Array.Fill(_links, -1);
        var slope = MathF.Tan(MaxSlopeDegrees * Mathf.Deg2Rad);
        // Sides first: the corner links are made from them.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var a = 0; a < nodes; a++)
            {
                for (var k = pass * 4; k < (pass * 4) + 4; k++)
                {
                    var column = UnlinkedColumn(a, k);
                    if (column < 0)
                    {
                        continue;
                    }
                    var b = k < 4 ? StepTarget(grid, a, column, slope) : CornerTarget(a, k);
                    var back = Opposite(k);
                    if (b < 0 || _links[(b * 8) + back] >= 0)
                    {
                        continue;
                    }
                    _links[(a * 8) + k] = b;
                    _links[(b * 8) + back] = a;
                }
            }
        }
    }

    /// <summary>The column a step in direction <paramref name="k"/> from a node leads to, when that step is not linked yet; else -1.</summary>
    private int UnlinkedColumn(int node, int k)
    {
        return _links[(node * 8) + k] >= 0 ? -1 : NeighbourColumn(_column[node], k);
    }

    /// <summary>The column one step in direction <paramref name="k"/> from another, or -1 off the grid.</summary>
    private int NeighbourColumn(int column, int k)
    {
        var nx = (column % Width) + _stepX[k];
        var nz = (column / Width) + _stepZ[k];
        return nx < 0 || nz < 0 || nx >= Width || nz >= Depth ? -1 : (nz * Width) + nx;
    }

    /// <summary>The surface in a side column that a walker on node <paramref name="a"/> reaches, or -1.</summary>
    private int StepTarget(ColliderGrid grid, int a, int column, float slope)
    {
        var ya = _height[a];
        var best = -1;
        var bestRise = float.PositiveInfinity;
        for (var i = _columnStart[column]; i < _columnStart[column + 1]; i++)
        {
            var rise = MathF.Abs(_height[i] - ya);
            if (rise < bestRise)
            {
                bestRise = rise;
                best = i;
            }
        }
        if (best < 0)
        {
            return -1;
        }
        if (bestRise <= StepHeight)
        {
            return best;
        }
        if (bestRise > slope * CellSize)
        {
            return -1;
        }
        // More than a step: only a slope between them carries a walker up.
        var pa = NodePosition(a);
        var pb = NodePosition(best);
        var mid = (pa + pb) * 0.5f;
        var from = MathF.Max(pa.Y, pb.Y) + 0.5f;
        var count = CastDown(grid, new Vector3(mid.X, from, mid.Z), from - MathF.Min(pa.Y, pb.Y) + 0.3f);
        for (var i = 0; i < count; i++)
        {
            if (MathF.Abs(_hits[i].Point.Y - mid.Y) <= 0.12f + (bestRise * 0.2f))
            {
                return best;
            }
        }
        return -1;
    }

    /// <summary>A corner step: allowed only where both side steps are, meeting in the same surface.</summary>
    private int CornerTarget(int a, int k)
    {
        var viaX = _links[(a * 8) + _cornerSideX[k]];
        var viaZ = _links[(a * 8) + _cornerSideZ[k]];
        if (viaX < 0 || viaZ < 0)
        {
            return -1;
        }
        var b1 = _links[(viaX * 8) + _cornerSideZ[k]];
        var b2 = _links[(viaZ * 8) + _cornerSideX[k]];
        return b1 >= 0 && b1 == b2 ? b1 : -1;
    }

    private static int Opposite(int k) => k switch
    {
        0 => 1,
        1 => 0,
        2 => 3,
        3 => 2,
        4 => 7,
        5 => 6,
        6 => 5,
        _ => 4,
    };

    /// <summary>
    /// Closes the surfaces at a drop (a deck's open side, a ramp's edge): a walker heading for one would
    /// hang half over the edge and slip off. Walls are no drop: nothing lower stands beside them.
    /// </summary>
    private void KeepOffEdges()
    {
        var nodes = _height.Length;
        _edge = new bool[nodes];
        for (var a = 0; a < nodes; a++)
        {
            var ya = _height[a];
            for (var k = 0; k < 4 && !_edge[a]; k++)
            {
                var c = UnlinkedColumn(a, k);
                if (c < 0)
                {
                    continue;
                }
                var lower = false;
                var level = false;
                for (var i = _columnStart[c]; i < _columnStart[c + 1]; i++)
                {
                    var dy = _height[i] - ya;
                    lower |= dy < -StepHeight;
                    level |= dy >= -StepHeight && dy <= AgentHeight;
                }
                _edge[a] = lower && !level;
            }
        }
        for (var a = 0; a < nodes; a++)
        {
            if (!_edge[a])
            {
                continue;
            }
            for (var k = 0; k < 8; k++)
            {
                var b = _links[(a * 8) + k];
                if (b >= 0)
                {
                    _links[(b * 8) + Opposite(k)] = -1;
                    _links[(a * 8) + k] = -1;
                }
            }
        }
    }

    private void FindRegions()
    {
        var nodes = _height.Length;
        _region = new int[nodes];
        Array.Fill(_region, -1);
        var sizes = new List<int>();
        var queue = new int[Math.Max(1, nodes)];
        for (var seed = 0; seed < nodes; seed++)
        {
            if (_region[seed] >= 0 || _edge[seed])
            {
                continue;
            }
            var id = sizes.Count;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            _region[seed] = id;
            while (head < tail)
            {
                var n = queue[head++];
                for (var k = 0; k < 8; k++)
                {
                    var m = _links[(n * 8) + k];
                    if (m >= 0 && _region[m] < 0)
                    {
                        _region[m] = id;
                        queue[tail++] = m;
                    }
                }
            }
            sizes.Add(tail);
        }
        _regionSize = sizes.ToArray();
    }

    /// <summary>
    /// Distance along the grid to the goal, in columns, leaning on the goal a little (weighted A*): the
    /// way found is at most a few per cent longer and is found opening far fewer places; pulling the
    /// path straight afterwards takes the zigzags out.
    /// </summary>
    private float Heuristic(int node, Vector3 goal)
    {
        var dx = MathF.Abs(_x[node] - goal.X) / CellSize;
        var dz = MathF.Abs(_z[node] - goal.Z) / CellSize;
        return HeuristicWeight * (Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz)));
    }

    private void Push(ref int count, int node, float key)
    {
        if (count >= _heap.Length)
        {
            return;
        }
        var i = count++;
        _heap[i] = node;
        _heapKey[i] = key;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[parent] <= _heapKey[i])
            {
                break;
            }
            (_heap[parent], _heap[i]) = (_heap[i], _heap[parent]);
            (_heapKey[parent], _heapKey[i]) = (_heapKey[i], _heapKey[parent]);
            i = parent;
        }
    }

    private int Pop(ref int count)
    {
        var top = _heap[0];
        count--;
        _heap[0] = _heap[count];
        _heapKey[0] = _heapKey[count];
        var i = 0;
        while (true)
        {
            var l = (2 * i) + 1;
            var r = l + 1;
            var smallest = i;
            if (l < count && _heapKey[l] < _heapKey[smallest])
            {
                smallest = l;
            }
            if (r < count && _heapKey[r] < _heapKey[smallest])
            {
                smallest = r;
            }
            if (smallest == i)
            {
                break;
            }
            (_heap[smallest], _heap[i]) = (_heap[i], _heap[smallest]);
            (_heapKey[smallest], _heapKey[i]) = (_heapKey[i], _heapKey[smallest]);
            i = smallest;
        }
        return top;
    }
}
