using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The solid colliders of some layers over an area, laid out once on a flat grid of square cells, for
/// many rays straight down and many sphere checks while nothing moves (measuring a level's walkable
/// ground asks tens of thousands of them). Each query tests only the colliders whose broad-phase boxes
/// reach its cells, with the same tests the world's own query makes, so it answers as the world would:
/// <see cref="RaycastDown"/> finds the same hits (hits at exactly the same distance may come in another
/// order) and <see cref="CheckSphere"/> the same answer. A query reaching past the area is passed to the
/// world. Made by <see cref="PhysicsWorld.GridOf"/>; stale once a collider moves, comes or goes.
/// </summary>
public sealed class ColliderGrid
{
    private readonly PhysicsWorld _world;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _cell;
    private readonly int _width;
    private readonly int _depth;
    private readonly Collider[] _colliders;
    private readonly Vector3[] _min;
    private readonly Vector3[] _max;
    // Cell i's colliders are _entries[_cellStart[i] .. _cellStart[i + 1]).
    private readonly int[] _cellStart;
    private readonly int[] _entries;

    internal ColliderGrid(PhysicsWorld world, int layerMask, float originX, float originZ, float cellSize, int width, int depth, List<Collider> colliders, List<Vector3> min, List<Vector3> max)
    {
        _world = world;
        LayerMask = layerMask;
        _originX = originX;
        _originZ = originZ;
        _cell = cellSize;
        _width = width;
        _depth = depth;
        _colliders = colliders.ToArray();
        _min = min.ToArray();
        _max = max.ToArray();
        _cellStart = new int[(_width * _depth) + 1];
        // Count, then place: every collider goes into each cell its box reaches.
        for (var i = 0; i < _colliders.Length; i++)
        {
            if (Span(i, out var x0, out var x1, out var z0, out var z1))
            {
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        _cellStart[(z * _width) + x + 1]++;
                    }
                }
            }
        }
        for (var c = 0; c < _width * _depth; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        _entries = new int[_cellStart[^1]];
        var next = (int[])_cellStart.Clone();
        for (var i = 0; i < _colliders.Length; i++)
        {
            if (Span(i, out var x0, out var x1, out var z0, out var z1))
            {
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        _entries[next[(z * _width) + x]++] = i;
                    }
                }
            }
        }
    }

    /// <summary>The physics world the grid was laid out from.</summary>
    public PhysicsWorld World => _world;

    /// <summary>The layers the grid holds.</summary>
    public int LayerMask { get; }

    /// <summary>
    /// The hits of a ray straight down from <paramref name="origin"/>, nearest first, triggers left out:
    /// what <see cref="PhysicsWorld.RaycastNonAlloc(Vector3, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/>
    /// gives for <c>-Vector3.UnitY</c> on the grid's layers. When there are more than fit, the nearest
    /// ones are kept.
    /// </summary>
    public int RaycastDown(Vector3 origin, RaycastHit[] results, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CellOf(origin.X, origin.Z, out var cx, out var cz))
        {
            return _world.RaycastNonAlloc(origin, -Vector3.UnitY, results, maxDistance, LayerMask, QueryTriggerInteraction.Ignore);
        }
        var cell = (cz * _width) + cx;
        return PhysicsWorld.RaycastDownAmong(_colliders, _min, _max, _entries, _cellStart[cell], _cellStart[cell + 1], origin, results, maxDistance, LayerMask);
    }

    /// <summary>
    /// Whether a solid collider on the grid's layers touches a sphere: what
    /// <see cref="PhysicsWorld.CheckSphere"/> answers with triggers ignored.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius)
    {
        radius = MathF.Max(0f, radius);
        // The box the world's query walks its trees with, in plain numbers.
        float x0 = position.X - radius, y0 = position.Y - radius, z0 = position.Z - radius;
        float x1 = position.X + radius, y1 = position.Y + radius, z1 = position.Z + radius;
        if (!CellOf(x0, z0, out var cx0, out var cz0) || !CellOf(x1, z1, out var cx1, out var cz1))
        {
            return _world.CheckSphere(position, radius, LayerMask, QueryTriggerInteraction.Ignore);
        }
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var cell = (cz * _width) + cx;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var i = _entries[k];
                    ref readonly var lo = ref _min[i];
                    ref readonly var hi = ref _max[i];
                    // The tree's box test, then the world's own test of the shape.
                    if (lo.X > x1 || hi.X < x0 || lo.Y > y1 || hi.Y < y0 || lo.Z > z1 || hi.Z < z0)
                    {
                        continue;
                    }
                    var c = _colliders[i];
                    if (PhysicsWorld.Accepts(c, LayerMask, triggers: false) && Geometry.SphereOverlaps(c.Shape, position, radius))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>The cell a point of the ground plan falls in; false outside the grid.</summary>
    private bool CellOf(float x, float z, out int cx, out int cz)
    {
        var fx = MathF.Floor((x - _originX) / _cell);
        var fz = MathF.Floor((z - _originZ) / _cell);
        cx = (int)fx;
        cz = (int)fz;
        return fx >= 0f && fz >= 0f && fx < _width && fz < _depth;
    }

    /// <summary>The cells collider <paramref name="i"/>'s box reaches, clamped to the grid; false when it reaches none.</summary>
    private bool Span(int i, out int x0, out int x1, out int z0, out int z1)
    {
        var fx0 = MathF.Floor((_min[i].X - _originX) / _cell);
        var fx1 = MathF.Floor((_max[i].X - _originX) / _cell);
        var fz0 = MathF.Floor((_min[i].Z - _originZ) / _cell);
        var fz1 = MathF.Floor((_max[i].Z - _originZ) / _cell);
        if (float.IsNaN(fx0) || float.IsNaN(fx1) || float.IsNaN(fz0) || float.IsNaN(fz1))
        {
            // A box no comparison can place is met by every query of the world: in every cell.
            x0 = 0;
            z0 = 0;
            x1 = _width - 1;
            z1 = _depth - 1;
            return true;
        }
        x0 = (int)MathF.Max(fx0, 0f);
        z0 = (int)MathF.Max(fz0, 0f);
        x1 = (int)MathF.Min(fx1, _width - 1);
        z1 = (int)MathF.Min(fz1, _depth - 1);
        return fx1 >= 0f && fz1 >= 0f && fx0 < _width && fz0 < _depth;
    }
}
