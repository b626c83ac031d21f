using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A coarse walk grid over a flat yard: each cell is open or blocked by the level's solid geometry,
/// and characters ask it for a path around crates and walls. Built once from the colliders present
/// when it is first asked; paths are found without allocating once the grid exists.
/// </summary>
public sealed class NavGrid : Component
{
    private static readonly int[] _stepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] _stepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private bool[] _blocked = Array.Empty<bool>();
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _visit = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int[] _trace = Array.Empty<int>();
    private int _stamp;
    private int _width;
    private int _depth;

    /// <summary>Corner of the grid with the smallest x and z; the floor height is its y.</summary>
    public Vector3 Min { get; set; } = new(-20f, 0f, -20f);

    /// <summary>Corner with the largest x and z.</summary>
    public Vector3 Max { get; set; } = new(20f, 0f, 20f);

    /// <summary>Edge of one cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far a walker keeps from walls.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>The layers that block walking: the level's solid geometry.</summary>
    public LayerMask ObstacleMask { get; set; } = 1 << FirstPersonLayers.World;

    /// <summary>True once the cells have been measured.</summary>
    public bool IsBuilt { get; private set; }

    public int Width => _width;

    public int Depth => _depth;

    /// <summary>Measures every cell against the solid geometry standing now.</summary>
    public void Build()
    {
        _width = Math.Max(1, (int)MathF.Ceiling((Max.X - Min.X) / CellSize));
        _depth = Math.Max(1, (int)MathF.Ceiling((Max.Z - Min.Z) / CellSize));
        var n = _width * _depth;
        _blocked = new bool[n];
        _cost = new float[n];
        _from = new int[n];
        _visit = new int[n];
        _closed = new int[n];
        _heap = new int[n * 8 + 1];
        _heapKey = new float[n * 8 + 1];
        _trace = new int[n];
        for (var z = 0; z < _depth; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                var c = CellCentre(x, z);
                // Probe at knee and chest height: low crates and high beams both stop a walker; the
                // floor itself does not.
                var low = c + new Vector3(0f, AgentRadius + 0.1f, 0f);
                var high = c + new Vector3(0f, 1.3f, 0f);
                _blocked[(z * _width) + x] =
                    Physics.CheckSphere(low, AgentRadius, ObstacleMask, QueryTriggerInteraction.Ignore)
                    || Physics.CheckSphere(high, AgentRadius, ObstacleMask, QueryTriggerInteraction.Ignore);
            }
        }
        IsBuilt = true;
    }

    /// <summary>Whether a world position stands on an open cell inside the grid.</summary>
    public bool IsOpen(Vector3 position) => TryCell(position, out var x, out var z) && !_blocked[(z * _width) + x];

    /// <summary>
    /// Fills <paramref name="path"/> with corner points from near <paramref name="from"/> to
    /// <paramref name="to"/> (straight stretches merged); false when no open way exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (!IsBuilt)
        {
            Build();
        }
        if (!NearestOpen(from, out var start) || !NearestOpen(to, out var goal))
        {
            return false;
        }
        if (!Search(start, goal))
        {
            return false;
        }
        var count = 0;
        for (var c = goal; c != start; c = _from[c])
        {
            _trace[count++] = c;
        }
        _trace[count++] = start;
        // Walk back from the start, keeping only the cells where a straight walk must bend.
        var anchor = start;
        for (var i = count - 2; i >= 0; i--)
        {
            var next = i > 0 ? _trace[i - 1] : -1;
            if (next >= 0 && ClearLine(anchor, next))
            {
                continue;
            }
            var cell = _trace[i];
            path.Add(CellCentre(cell % _width, cell / _width));
            anchor = cell;
        }
        if (path.Count > 0)
        {
            path[^1] = new Vector3(to.X, path[^1].Y, to.Z);
        }
        if (_blocked[CellOf(to)])
        {
            path[^1] = CellCentre(goal % _width, goal / _width);
        }
        return true;
    }

    private int CellOf(Vector3 position)
    {
        TryCell(position, out var x, out var z);
        return (Math.Clamp(z, 0, _depth - 1) * _width) + Math.Clamp(x, 0, _width - 1);
    }

    private Vector3 CellCentre(int x, int z) =>
        new(Min.X + ((x + 0.5f) * CellSize), Min.Y, Min.Z + ((z + 0.5f) * CellSize));

    private bool TryCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - Min.X) / CellSize);
        z = (int)MathF.Floor((position.Z - Min.Z) / CellSize);
        return IsBuilt && x >= 0 && z >= 0 && x < _width && z < _depth;
    }

    /// <summary>The open cell nearest to a position, searching outwards ring by ring.</summary>
    private bool NearestOpen(Vector3 position, out int cell)
    {
        var cx = Math.Clamp((int)MathF.Floor((position.X - Min.X) / CellSize), 0, _width - 1);
        var cz = Math.Clamp((int)MathF.Floor((position.Z - Min.Z) / CellSize), 0, _depth - 1);
        var maxRing = Math.Max(_width, _depth);
        for (var ring = 0; ring < maxRing; ring++)
        {
            var best = -1;
            var bestDistance = float.PositiveInfinity;
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                    {
                        continue;
                    }
                    var x = cx + dx;
                    var z = cz + dz;
                    if (x < 0 || z < 0 || x >= _width || z >= _depth || _blocked[(z * _width) + x])
                    {
                        continue;
                    }
                    var d = Vector3.DistanceSquared(CellCentre(x, z), new Vector3(position.X, Min.Y, position.Z));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = (z * _width) + x;
                    }
                }
            }
            if (best >= 0)
            {
                cell = best;
                return true;
            }
        }
        cell = -1;
        return false;
    }

    private bool Search(int start, int goal)
    {
        _stamp++;
        var heapCount = 0;
        _visit[start] = _stamp;
        _cost[start] = 0f;
        _from[start] = start;
        Push(ref heapCount, start, Heuristic(start, goal));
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
                return true;
            }
            var x = current % _width;
            var z = current / _width;
            for (var k = 0; k < 8; k++)
            {
                var nx = x + _stepX[k];
                var nz = z + _stepZ[k];
                if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth)
                {
                    continue;
                }
                var next = (nz * _width) + nx;
                if (_blocked[next] || _closed[next] == _stamp)
                {
                    continue;
                }
                // No cutting corners: a diagonal step needs both side cells open.
                if (k >= 4 && (_blocked[(z * _width) + nx] || _blocked[(nz * _width) + x]))
                {
                    continue;
                }
                var cost = _cost[current] + (k >= 4 ? 1.41421356f : 1f);
                if (_visit[next] == _stamp && cost >= _cost[next])
                {
                    continue;
                }
                _visit[next] = _stamp;
                _cost[next] = cost;
                _from[next] = current;
                Push(ref heapCount, next, cost + Heuristic(next, goal));
            }
        }
        return false;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs((a % _width) - (b % _width));
        var dz = Math.Abs((a / _width) - (b / _width));
        return Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz));
    }

    /// <summary>True when every cell under the straight line between two cells is open.</summary>
    private bool ClearLine(int a, int b)
    {
        var ax = (a % _width) + 0.5f;
        var az = (a / _width) + 0.5f;
        var bx = (b % _width) + 0.5f;
        var bz = (b / _width) + 0.5f;
        var length = MathF.Sqrt(((bx - ax) * (bx - ax)) + ((bz - az) * (bz - az)));
        var steps = Math.Max(1, (int)MathF.Ceiling(length * 3f));
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            var x = ax + ((bx - ax) * t);
            var z = az + ((bz - az) * t);
            // Sample across the walker's width, not just the centre line.
            if (Blocked((int)MathF.Floor(x - 0.3f), (int)MathF.Floor(z - 0.3f))
                || Blocked((int)MathF.Floor(x + 0.3f), (int)MathF.Floor(z - 0.3f))
                || Blocked((int)MathF.Floor(x - 0.3f), (int)MathF.Floor(z + 0.3f))
                || Blocked((int)MathF.Floor(x + 0.3f), (int)MathF.Floor(z + 0.3f)))
            {
                return false;
            }
        }
        return true;
    }

    private bool Blocked(int x, int z) => x < 0 || z < 0 || x >= _width || z >= _depth || _blocked[(z * _width) + x];

    private void Push(ref int count, int cell, float key)
    {
        if (count >= _heap.Length)
        {
            return;
        }
        var i = count++;
        _heap[i] = cell;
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
