using System.Numerics;

namespace Slowshot.Engine;

public sealed partial class PhysicsWorld
{
    private RaycastHit[] _allHits = new RaycastHit[16];
    private Collider[] _overlapScratch = new Collider[16];

    // ---- Ray casts -----------------------------------------------------------------------------

    /// <summary>The nearest collider along a ray. A ray that starts inside a collider does not report it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider along a ray that is neither on <paramref name="ignoredRoot"/> nor under it: what
    /// a character sees from inside its own body. The walk stops at the first other collider, however
    /// many stand behind it (a crowd between a character and what it looks at).
    /// </summary>
    public bool RaycastIgnoring(Transform ignoredRoot, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(ignoredRoot);
        return Cast(origin, direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction, ignoredRoot);
    }

    /// <summary>A sphere swept along a ray: the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var count = CastAll(ray.Origin, ray.Direction, ref _allHits, grow: true, maxDistance, layerMask, queryTriggerInteraction);
        var result = count == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[count];
        Array.Copy(_allHits, result, count);
        Array.Clear(_allHits, 0, count);
        return result;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders along a ray, nearest first, and returns how
    /// many; when there are more than fit, the nearest ones are kept. Allocates nothing.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CastAll(ray.Origin, ray.Direction, ref results, grow: false, maxDistance, layerMask, queryTriggerInteraction);
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(new Ray(origin, direction), results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Overlaps ------------------------------------------------------------------------------

    /// <summary>Every collider touching or inside a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Collider[]? scratch = _overlapScratch;
        var count = Overlap(position, radius, ref scratch, grow: true, stopAtFirst: false, layerMask, queryTriggerInteraction);
        _overlapScratch = scratch!;
        var result = count == 0 ? Array.Empty<Collider>() : new Collider[count];
        Array.Copy(_overlapScratch, result, count);
        Array.Clear(_overlapScratch, 0, count);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching a sphere; returns how many. Allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collider[]? buffer = results;
        return Overlap(position, radius, ref buffer, grow: false, stopAtFirst: false, layerMask, queryTriggerInteraction);
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Collider[]? none = null;
        return Overlap(position, radius, ref none, grow: false, stopAtFirst: true, layerMask, queryTriggerInteraction) > 0;
    }

    /// <summary>
    /// The box around every solid collider on <paramref name="layerMask"/> that no rigid body moves:
    /// the extent of a level's fixed geometry. False when there is none.
    /// </summary>
    public bool TryGetStaticBounds(int layerMask, out Bounds bounds)
    {
        SyncTransforms();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in _colliders)
        {
            if (!IsStaticSolid(c, layerMask))
            {
                continue;
            }
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        bounds = min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
        return min.X <= max.X;
    }

    /// <summary>
    /// A fingerprint of the solid, unmoving colliders on <paramref name="layerMask"/>: each one's shape as
    /// placed in the world (kind, centre, turn, size, radius, ends), to the centimetre and the turns to a
    /// ten-thousandth. Two worlds built alike give the same number, whatever order the colliders came in,
    /// in this process or any other, also in a build whose arithmetic rounds the last bit of a placement
    /// otherwise: ground measured from a level and saved with it is known by it.
    /// </summary>
    public ulong StaticFingerprint(int layerMask)
    {
        SyncTransforms();
        ulong sum = (ulong)layerMask;
        foreach (var c in _colliders)
        {
            if (!IsStaticSolid(c, layerMask))
            {
                continue;
            }
            ref readonly var s = ref c.Shape;
            var h = 14695981039346656037UL;
            h = Mix(h, (uint)s.Kind);
            h = Mix(h, s.Center);
            h = Mix(h, Turn(s.Rotation.X));
            h = Mix(h, Turn(s.Rotation.Y));
            h = Mix(h, Turn(s.Rotation.Z));
            h = Mix(h, Turn(s.Rotation.W));
            h = Mix(h, s.HalfExtents);
            h = Mix(h, Centimetres(s.Radius));
            h = Mix(h, s.P0);
            h = Mix(h, s.P1);
            // Summed, so the order of the colliders does not matter.
            sum += h * 0x9E3779B97F4A7C15UL;
        }
        return sum;
    }

    /// <summary>A length as whole centimetres, for fingerprints.</summary>
    public static uint Centimetres(float metres) => (uint)(int)MathF.Round(metres * 100f);

    private static uint Turn(float component) => (uint)(int)MathF.Round(component * 10000f);

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, Centimetres(v.X));
        h = Mix(h, Centimetres(v.Y));
        return Mix(h, Centimetres(v.Z));
    }

    private static bool IsStaticSolid(Collider c, int layerMask) =>
        !c.IsTrigger && !c.IsCharacter && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.AttachedRigidbody is not { IsKinematic: false };

    private static ulong Mix(ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (value >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    // ---- Reference answers ---------------------------------------------------------------------

    /// <summary>The nearest hit found by testing every collider, without the tree: the benchmark's yardstick.</summary>
    internal bool RaycastBruteForce(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        SyncTransforms();
        hit = default;
        var dir = Mathf.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }
        var triggers = HitsTriggers(queryTriggerInteraction);
        var bestT = maxDistance;
        Collider? best = null;
        var bestN = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }
            if (Geometry.Raycast(c.Shape, origin, dir, bestT, out var t, out var n) && (best is null || t < bestT))
            {
                best = c;
                bestT = t;
                bestN = n;
            }
        }
        if (best is null)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + (dir * bestT), Normal = bestN, Distance = bestT, Collider = best };
        return true;
    }

    // ---- Core ----------------------------------------------------------------------------------

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    internal static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>As <see cref="Accepts"/>, for a collider met in a tree: the layer the tree holds it on is its object's, read without a visit to the object.</summary>
    private static bool AcceptsFromTree(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.TreeLayer)) != 0 && (triggers || !c.IsTrigger);

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q, Transform? ignoredRoot = null)
    {
        // What this ray cannot meet (other layers, the looker's own parts) may wait for a later flush.
        SyncTransforms(layerMask, ignoredRoot);
        hit = default;
        var dir = Mathf.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }
        var visitor = new NearestVisitor(origin, dir, radius, layerMask, HitsTriggers(q), null, ignoredRoot);
        for (var trees = TreesIn(layerMask); trees != 0;)
        {
            maxDistance = NextTree(ref trees).RayCast(origin, dir, maxDistance, radius, ref visitor);
        }
        if (visitor.Best is null)
        {
            return false;
        }
        hit = visitor.ToHit();
        return true;
    }

    /// <summary>
    /// The nearest solid collider a sphere swept from <paramref name="origin"/> would touch, skipping
    /// triggers, the mover's own colliders and pairs that do not collide with <paramref name="mover"/>.
    /// </summary>
    internal bool SweepSolid(Collider mover, Vector3 origin, Vector3 dir, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var visitor = new NearestVisitor(origin, dir, radius, Physics.AllLayers, false, mover, null);
        for (var trees = TreesIn(_layerCollides[mover.GameObject.Layer]); trees != 0;)
        {
            maxDistance = NextTree(ref trees).RayCast(origin, dir, maxDistance, radius, ref visitor);
        }
        if (visitor.Best is null)
        {
            return false;
        }
        hit = visitor.ToHit();
        return true;
    }

    /// <summary>
    /// Solid colliders whose tree boxes overlap a box, leaving out <paramref name="mover"/>'s object
    /// and its children, whatever does not collide with it and whatever is on a layer outside <paramref name="layerMask"/>.
    /// </summary>
    internal int GatherSolidsNear(Collider mover, Vector3 min, Vector3 max, ref Collider[] buffer, int layerMask = ~0)
    {
        var visitor = new CandidateVisitor(buffer);
        for (var trees = TreesIn(layerMask & _layerCollides[mover.GameObject.Layer]); trees != 0;)
        {
            NextTree(ref trees).Query(min, max, ref visitor);
        }
        buffer = visitor.Buffer;
        var kept = 0;
        var own = mover.Transform;
        var collides = _layerCollides[mover.GameObject.Layer];
        for (var i = 0; i < visitor.Count; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            // As CanCollide, with the layer its tree holds it on (its object's), and the walk up its
            // hierarchy, the dearest test, last.
            if (c.IsTrigger || ReferenceEquals(c, mover) || (collides & (1 << c.TreeLayer)) == 0
                || IgnoredPair(mover, c) || c.Transform.IsChildOf(own))
            {
                continue;
            }
            buffer[kept++] = c;
        }
        return kept;
    }

    private int CastAll(Vector3 origin, Vector3 direction, ref RaycastHit[] buffer, bool grow, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        SyncTransforms(layerMask, null);
        var dir = Mathf.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || buffer.Length == 0)
        {
            return 0;
        }
        var visitor = new AllVisitor(origin, dir, layerMask, HitsTriggers(q), buffer, grow);
        for (var trees = TreesIn(layerMask); trees != 0;)
        {
            maxDistance = NextTree(ref trees).RayCast(origin, dir, maxDistance, 0f, ref visitor);
        }
        buffer = visitor.Buffer;
        return visitor.Count;
    }

    private int Overlap(Vector3 position, float radius, ref Collider[]? buffer, bool grow, bool stopAtFirst, int layerMask, QueryTriggerInteraction q)
    {
        SyncTransforms(layerMask, null);
        radius = MathF.Max(0f, radius);
        var visitor = new SphereOverlapVisitor(position, radius, layerMask, HitsTriggers(q), buffer, grow, stopAtFirst);
        for (var trees = TreesIn(layerMask); trees != 0 && !(stopAtFirst && visitor.Count > 0);)
        {
            NextTree(ref trees).Query(position - new Vector3(radius), position + new Vector3(radius), ref visitor);
        }
        buffer = visitor.Buffer;
        return visitor.Count;
    }

    /// <summary>Keeps the nearest hit and shortens the ray to it.</summary>
    private struct NearestVisitor : IRayVisitor
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _dir;
        private readonly float _radius;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly Collider? _mover;
        private readonly Transform? _ignoredRoot;
        private float _bestT;
        private Vector3 _bestN;

        public NearestVisitor(Vector3 origin, Vector3 dir, float radius, int mask, bool triggers, Collider? mover, Transform? ignoredRoot)
        {
            _ignoredRoot = ignoredRoot;
            _origin = origin;
            _dir = dir;
            _radius = radius;
            _mask = mask;
            _triggers = triggers;
            _mover = mover;
            _bestT = 0f;
            _bestN = default;
            Best = null;
        }

        public Collider? Best { get; private set; }

        public float Visit(Collider c, float maxDistance)
        {
            if (!AcceptsFromTree(c, _mask, _triggers))
            {
                return maxDistance;
            }
            if (_mover is not null && (c.GameObject == _mover.GameObject || !_mover.Owner!.CanCollide(_mover, c)))
            {
                return maxDistance;
            }
            float t;
            Vector3 n;
            var hit = _radius > 0f
                ? Geometry.SphereCast(c.Shape, _origin, _dir, _radius, maxDistance, out t, out n)
                : Geometry.Raycast(c.Shape, _origin, _dir, maxDistance, out t, out n);
            // At the same distance the lower numbered collider is the one seen, whichever the tree gives first.
            if (!hit || (Best is not null && (t > _bestT || (t == _bestT && c.Id > Best.Id))))
            {
                return maxDistance;
            }
            // Asked only of what the ray meets nearer than anything so far: a walk up the hierarchy costs more than the shape test.
            if (_ignoredRoot is not null && c.Transform.IsChildOf(_ignoredRoot))
            {
                return maxDistance;
            }
            Best = c;
            _bestT = t;
            _bestN = n;
            return t;
        }

        public readonly RaycastHit ToHit() => new()
        {
            Point = _origin + (_dir * _bestT) - (_bestN * _radius),
            Normal = _bestN,
            Distance = _bestT,
            Collider = Best,
        };
    }

    /// <summary>Collects hits sorted nearest first; a full fixed buffer keeps the nearest and prunes the rest.</summary>
    private struct AllVisitor : IRayVisitor
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _dir;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly bool _grow;

        public AllVisitor(Vector3 origin, Vector3 dir, int mask, bool triggers, RaycastHit[] buffer, bool grow)
        {
            _origin = origin;
            _dir = dir;
            _mask = mask;
            _triggers = triggers;
            _grow = grow;
            Buffer = buffer;
            Count = 0;
        }

        public RaycastHit[] Buffer { get; private set; }

        public int Count { get; private set; }

        public float Visit(Collider c, float maxDistance)
        {
            if (!AcceptsFromTree(c, _mask, _triggers) || !Geometry.Raycast(c.Shape, _origin, _dir, maxDistance, out var t, out var n))
            {
                return maxDistance;
            }
            var buffer = Buffer;
            if (Count == buffer.Length)
            {
                if (_grow)
                {
                    Array.Resize(ref buffer, buffer.Length * 2);
                    Buffer = buffer;
                }
                else if (!Before(t, c, buffer[Count - 1]))
                {
                    return maxDistance;
                }
                else
                {
                    Count--;
                }
            }
            var i = Count;
            while (i > 0 && Before(t, c, buffer[i - 1]))
            {
                buffer[i] = buffer[i - 1];
                i--;
            }
            buffer[i] = new RaycastHit { Point = _origin + (_dir * t), Normal = n, Distance = t, Collider = c };
            Count++;
            return !_grow && Count == buffer.Length ? buffer[Count - 1].Distance : maxDistance;
        }

        /// <summary>Nearer first; at the same distance the lower numbered collider first, whichever the tree gives first.</summary>
        private static bool Before(float t, Collider c, in RaycastHit other) =>
            t < other.Distance || (t == other.Distance && c.Id < other.Collider!.Id);
    }

    private struct SphereOverlapVisitor : IBoxVisitor
    {
        private readonly Vector3 _center;
        private readonly float _radius;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly bool _grow;
        private readonly bool _stopAtFirst;

        public SphereOverlapVisitor(Vector3 center, float radius, int mask, bool triggers, Collider[]? buffer, bool grow, bool stopAtFirst)
        {
            _center = center;
            _radius = radius;
            _mask = mask;
            _triggers = triggers;
            _grow = grow;
            _stopAtFirst = stopAtFirst;
            Buffer = buffer;
            Count = 0;
        }

        public Collider[]? Buffer { get; private set; }

        public int Count { get; private set; }

        public void Visit(Collider c)
        {
            if ((_stopAtFirst && Count > 0) || !AcceptsFromTree(c, _mask, _triggers) || !Geometry.SphereOverlaps(c.Shape, _center, _radius))
            {
                return;
            }
            if (_stopAtFirst)
            {
                Count = 1;
                return;
            }
            var buffer = Buffer!;
            if (Count == buffer.Length)
            {
                if (!_grow)
                {
                    // Full: keep the first in query order, whatever order the tree gives them in.
                    if (QueryOrder(c) > QueryOrder(buffer[Count - 1]))
                    {
                        return;
                    }
                    Count--;
                }
                else
                {
                    Array.Resize(ref buffer, buffer.Length * 2);
                    Buffer = buffer;
                }
            }
            Count = InsertInOrder(buffer, Count, c);
        }
    }
}
