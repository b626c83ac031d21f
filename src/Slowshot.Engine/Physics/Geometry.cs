using System.Numerics;

namespace Slowshot.Engine;

/// <summary>One touching point between a moving shape and an obstacle.</summary>
internal struct ContactPoint
{
    /// <summary>World point of contact.</summary>
    public Vector3 Point;

    /// <summary>The way out of the obstacle: pushing the moving shape along it separates the two.</summary>
    public Vector3 Normal;

    /// <summary>How deep the shapes overlap along <see cref="Normal"/>.</summary>
    public float Depth;
}

/// <summary>
/// Exact ray, sweep, closest-point and overlap tests for the three shapes. A ray that starts inside a
/// shape does not hit it (bullets fired from inside a crate leave it); a ray that starts on the surface
/// going in hits at distance 0.
/// </summary>
internal static class Geometry
{
    private const float Eps = 1e-7f;

    // ---- Rays ----------------------------------------------------------------------------------

    /// <summary>First entry of a ray (unit direction) into the shape within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in ShapePose s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s.Center, s.Rotation, s.HalfExtents, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default:
                return RayCapsule(s.P0, s.P1, s.Radius, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along the ray: the first distance its centre travels
    /// before touching the shape. A sweep that starts touching the shape does not report it.
    /// </summary>
    public static bool SphereCast(in ShapePose s, Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayRoundedBox(s.Center, s.Rotation, s.HalfExtents, radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius + radius, origin, dir, maxDistance, out distance, out normal);
            default:
                return RayCapsule(s.P0, s.P1, s.Radius + radius, origin, dir, maxDistance, out distance, out normal);
        }
    }

    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c < 0f)
        {
            return false;
        }
        var b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance)
        {
            return false;
        }
        distance = t;
        normal = radius > Eps ? ((origin + (dir * t)) - center) / radius : -dir;
        return true;
    }

    public static bool RayBox(Vector3 center, Quaternion rotation, Vector3 half, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var k = 0; k < 3; k++)
        {
            var ok = Component(o, k);
            var dk = Component(d, k);
            var hk = Component(half, k);
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < -hk || ok > hk)
                {
                    return false;
                }
                continue;
            }
            var invD = 1f / dk;
            var t1 = (-hk - ok) * invD;
            var t2 = (hk - ok) * invD;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = k;
                sign = dk > 0f ? -1f : 1f;
            }
            if (t2 < tMax)
            {
                tMax = t2;
            }
            if (tMin > tMax)
            {
                return false;
            }
        }
        if (axis < 0 || tMin < 0f || tMin > maxDistance)
        {
            // Starts inside (or the box lies behind, or too far).
            return false;
        }
        distance = tMin;
        normal = Vector3.Transform(AxisVector(axis, sign), rotation);
        return true;
    }

    public static bool RayCapsule(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r2 = radius * radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(p0, p1, origin)) < r2)
        {
            return false;
        }
        // The capsule is the union of its cylinder and its two end spheres: the first entry into any of
        // them is the entry into the capsule.
        var best = float.PositiveInfinity;
        var ba = p1 - p0;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Eps)
        {
            var oa = origin - p0;
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(dir, oa);
            var oaoa = Vector3.Dot(oa, oa);
            var a = baba - (bard * bard);
            if (a > Eps * baba)
            {
                var b = (baba * rdoa) - (baoa * bard);
                var c = (baba * oaoa) - (baoa * baoa) - (r2 * baba);
                var h = (b * b) - (a * c);
                if (h >= 0f)
                {
                    var t = (-b - MathF.Sqrt(h)) / a;
                    var y = baoa + (t * bard);
                    if (t >= 0f && y > 0f && y < baba)
                    {
                        best = t;
                    }
                }
            }
        }
        if (EndSphere(p0, r2, origin, dir, out var t0) && t0 < best)
        {
            best = t0;
        }
        if (EndSphere(p1, r2, origin, dir, out var t1) && t1 < best)
        {
            best = t1;
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance)
        {
            return false;
        }
        distance = best;
        var p = origin + (dir * best);
        normal = Mathf.NormalizedOrZero(p - ClosestOnSegment(p0, p1, p));
        return true;
    }

    private static bool EndSphere(Vector3 center, float r2, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = Vector3.Dot(m, m) - r2;
        if (c > 0f && b > 0f)
        {
            return false;
        }
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>A ray against a box grown by a radius (a box with rounded edges and corners).</summary>
    private static bool RayRoundedBox(Vector3 center, Quaternion rotation, Vector3 half, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        if (Vector3.DistanceSquared(o, Vector3.Clamp(o, -half, half)) < radius * radius)
        {
            return false;
        }
        if (!RayBox(Vector3.Zero, Quaternion.Identity, half + new Vector3(radius), o, d, maxDistance, out var t, out var n))
        {
            return false;
        }
        var p = o + (d * t);
        var outside = 0;
        for (var k = 0; k < 3; k++)
        {
            if (MathF.Abs(Component(p, k)) > Component(half, k))
            {
                outside++;
            }
        }
        if (outside >= 2)
        {
            // Entered the grown box near an edge or corner: the rounded surface there is a set of
            // edge capsules.
            var best = float.PositiveInfinity;
            for (var axis = 0; axis < 3; axis++)
            {
                for (var s1 = -1; s1 <= 1; s1 += 2)
                {
                    for (var s2 = -1; s2 <= 1; s2 += 2)
                    {
                        EdgeOfBox(half, axis, s1, s2, out var a, out var b);
                        if (RayCapsule(a, b, radius, o, d, maxDistance, out var te, out _) && te < best)
                        {
                            best = te;
                        }
                    }
                }
            }
            if (float.IsPositiveInfinity(best))
            {
                return false;
            }
            t = best;
            p = o + (d * t);
            n = Mathf.NormalizedOrZero(p - Vector3.Clamp(p, -half, half));
        }
        else
        {
            n = Vector3.Transform(n, inv);
        }
        distance = t;
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    private static void EdgeOfBox(Vector3 half, int axis, int s1, int s2, out Vector3 a, out Vector3 b)
    {
        switch (axis)
        {
            case 0:
                a = new Vector3(-half.X, s1 * half.Y, s2 * half.Z);
                b = new Vector3(half.X, s1 * half.Y, s2 * half.Z);
                break;
            case 1:
                a = new Vector3(s1 * half.X, -half.Y, s2 * half.Z);
                b = new Vector3(s1 * half.X, half.Y, s2 * half.Z);
                break;
            default:
                a = new Vector3(s1 * half.X, s2 * half.Y, -half.Z);
                b = new Vector3(s1 * half.X, s2 * half.Y, half.Z);
                break;
        }
    }

    // ---- Closest points ------------------------------------------------------------------------

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(in ShapePose s, Vector3 point)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var local = Vector3.Transform(point - s.Center, Quaternion.Conjugate(s.Rotation));
                var q = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                return s.Center + Vector3.Transform(q, s.Rotation);
            }
            case ShapeKind.Sphere:
            {
                var d = point - s.Center;
                var len = d.Length();
                return len <= s.Radius ? point : s.Center + (d * (s.Radius / len));
            }
            default:
            {
                var c = ClosestOnSegment(s.P0, s.P1, point);
                var d = point - c;
                var len = d.Length();
                return len <= s.Radius ? point : c + (d * (s.Radius / len));
            }
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 < Eps)
        {
            return a;
        }
        var t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + (ab * t);
    }

    /// <summary>Closest points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                s = denom > Eps ? Mathf.Clamp01(((b * f) - (c * e)) / denom) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>
    /// The parameter along a segment (in box space) nearest to an axis-aligned box centred at the
    /// origin, and the squared distance there: as <see cref="SearchSegmentBoxParameter"/> finds them,
    /// answered at once for a segment standing upright over the box's top (a character on the ground).
    /// </summary>
    internal static float SegmentBoxParameter(Vector3 a, Vector3 b, Vector3 half, out float distanceSquared)
    {
        // Upright over the top, well inside the sides: every point of the segment lies straight above the
        // top face, the lower end nearest, and the distance only grows upwards. The search evaluates no
        // point nearer the lower end than about 5e-7 of the segment, where the height has risen past what
        // rounding the blend of the two ends can take back (that needs the segment at least a quarter as
        // long as the lower end is high over the box's centre), and the room inside the sides keeps the
        // blend's rounding of x and z from reaching them. So the search ends at the lower end, as here.
        if (a.X == b.X && a.Z == b.Z && a.Y > half.Y && (b.Y - a.Y) * 4f >= a.Y
            && MathF.Abs(a.X) < half.X * 0.9999f && MathF.Abs(a.Z) < half.Z * 0.9999f)
        {
            distanceSquared = PointBoxDistanceSquared(a, half);
            return 0f;
        }
        return SearchSegmentBoxParameter(a, b, half, out distanceSquared);
    }

    /// <summary>
    /// The parameter along a segment (in box space) nearest to an axis-aligned box centred at the
    /// origin, and the squared distance there. The distance is convex along the segment, so a golden
    /// section search finds it.
    /// </summary>
    internal static float SearchSegmentBoxParameter(Vector3 a, Vector3 b, Vector3 half, out float distanceSquared)
    {
        const float InvPhi = 0.618034f;
        var lo = 0f;
        var hi = 1f;
        var x1 = hi - (InvPhi * (hi - lo));
        var x2 = lo + (InvPhi * (hi - lo));
        var f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), half);
        var f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), half);
        for (var i = 0; i < 28; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InvPhi * (hi - lo));
                f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InvPhi * (hi - lo));
                f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), half);
            }
        }
        var t = (lo + hi) * 0.5f;
        var ft = PointBoxDistanceSquared(Vector3.Lerp(a, b, t), half);
        var f0 = PointBoxDistanceSquared(a, half);
        var fEnd = PointBoxDistanceSquared(b, half);
        if (f0 <= ft && f0 <= fEnd)
        {
            distanceSquared = f0;
            return 0f;
        }
        if (fEnd <= ft)
        {
            distanceSquared = fEnd;
            return 1f;
        }
        distanceSquared = ft;
        return t;
    }

    private static float PointBoxDistanceSquared(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    // ---- Overlaps ------------------------------------------------------------------------------

    /// <summary>True when two shapes overlap or touch.</summary>
    public static bool Overlap(in ShapePose a, in ShapePose b)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(b, a.Center, a.Radius);
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(a, b.Center, b.Radius);
        }
        if (a.Kind == ShapeKind.Capsule)
        {
            return CapsuleOverlaps(b, a.P0, a.P1, a.Radius);
        }
        if (b.Kind == ShapeKind.Capsule)
        {
            return CapsuleOverlaps(a, b.P0, b.P1, b.Radius);
        }
        return BoxesOverlap(a, b);
    }

    public static bool SphereOverlaps(in ShapePose s, Vector3 center, float radius) =>
        Vector3.DistanceSquared(center, ClosestPoint(s, center)) <= radius * radius;

    public static bool CapsuleOverlaps(in ShapePose s, Vector3 p0, Vector3 p1, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var c = ClosestOnSegment(p0, p1, s.Center);
                var r = radius + s.Radius;
                return Vector3.DistanceSquared(c, s.Center) <= r * r;
            }
            case ShapeKind.Capsule:
            {
                ClosestSegmentSegment(p0, p1, s.P0, s.P1, out var c1, out var c2);
                var r = radius + s.Radius;
                return Vector3.DistanceSquared(c1, c2) <= r * r;
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var a = Vector3.Transform(p0 - s.Center, inv);
                var b = Vector3.Transform(p1 - s.Center, inv);
                if (SegmentHitsBox(a, b, s.HalfExtents))
                {
                    return true;
                }
                SegmentBoxParameter(a, b, s.HalfExtents, out var d2);
                return d2 <= radius * radius;
            }
        }
    }

    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        var len = d.Length();
        if (len < Eps)
        {
            return PointBoxDistanceSquared(a, half) <= 0f;
        }
        if (PointBoxDistanceSquared(a, half) <= 0f)
        {
            return true;
        }
        return RayBox(Vector3.Zero, Quaternion.Identity, half, a, d / len, len, out _, out _);
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxesOverlap(in ShapePose a, in ShapePose b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        BoxAxes(a.Rotation, axesA);
        BoxAxes(b.Rotation, axesB);
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, axesA, b, axesB))
            {
                return false;
            }
            if (Separated(axesB[i], t, a, axesA, b, axesB))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() > 1e-8f && Separated(axis, t, a, axesA, b, axesB))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, in ShapePose a, ReadOnlySpan<Vector3> axesA, in ShapePose b, ReadOnlySpan<Vector3> axesB)
    {
        var ra = (a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis)))
            + (a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)))
            + (a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis)));
        var rb = (b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis)))
            + (b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)))
            + (b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis)));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    public static void BoxAxes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    // ---- Contacts (for bodies and characters) --------------------------------------------------

    /// <summary>A sphere against a shape: the way out, the depth and the touching point.</summary>
    public static bool SphereContact(in ShapePose s, Vector3 center, float radius, out ContactPoint contact)
    {
        contact = default;
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var local = Vector3.Transform(center - s.Center, Quaternion.Conjugate(s.Rotation));
                var q = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                var diff = local - q;
                var d2 = diff.LengthSquared();
                Vector3 n;
                float depth;
                if (d2 > 1e-12f)
                {
                    if (d2 >= radius * radius)
                    {
                        return false;
                    }
                    var d = MathF.Sqrt(d2);
                    n = diff / d;
                    depth = radius - d;
                }
                else
                {
                    // Centre inside the box: leave through the nearest face.
                    var axis = 0;
                    var best = float.PositiveInfinity;
                    for (var k = 0; k < 3; k++)
                    {
                        var gap = Component(s.HalfExtents, k) - MathF.Abs(Component(local, k));
                        if (gap < best)
                        {
                            best = gap;
                            axis = k;
                        }
                    }
                    n = AxisVector(axis, Component(local, axis) >= 0f ? 1f : -1f);
                    depth = radius + best;
                    q = local;
                    SetComponent(ref q, axis, Component(s.HalfExtents, axis) * Component(n, axis));
                }
                contact.Normal = Vector3.Transform(n, s.Rotation);
                contact.Depth = depth;
                contact.Point = s.Center + Vector3.Transform(q, s.Rotation);
                return true;
            }
            case ShapeKind.Sphere:
                return SpheresContact(s.Center, s.Radius, center, radius, out contact);
            default:
                return SpheresContact(ClosestOnSegment(s.P0, s.P1, center), s.Radius, center, radius, out contact);
        }
    }

    private static bool SpheresContact(Vector3 obstacle, float obstacleRadius, Vector3 center, float radius, out ContactPoint contact)
    {
        contact = default;
        var diff = center - obstacle;
        var r = obstacleRadius + radius;
        var d2 = diff.LengthSquared();
        if (d2 >= r * r)
        {
            return false;
        }
        var d = MathF.Sqrt(d2);
        contact.Normal = d > 1e-6f ? diff / d : Vector3.UnitY;
        contact.Depth = r - d;
        contact.Point = obstacle + (contact.Normal * obstacleRadius);
        return true;
    }

    /// <summary>A capsule (segment and radius) against a shape: the single deepest way out.</summary>
    public static bool CapsuleContact(in ShapePose s, Vector3 p0, Vector3 p1, float radius, out ContactPoint contact)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var c = ClosestOnSegment(p0, p1, s.Center);
                if (!SpheresContact(s.Center, s.Radius, c, radius, out contact))
                {
                    return false;
                }
                return true;
            }
            case ShapeKind.Capsule:
            {
                if (p0.X == p1.X && p0.Z == p1.Z && s.P0.X == s.P1.X && s.P0.Z == s.P1.Z)
                {
                    // Two upright capsules (two characters): the closest points lie on the two vertical
                    // lines, so they are at least the level distance apart. Past the sum of the radii (with
                    // room for rounding) they cannot touch, and the full test would say the same.
                    var dx = p0.X - s.P0.X;
                    var dz = p0.Z - s.P0.Z;
                    var reach = s.Radius + radius;
                    if ((dx * dx) + (dz * dz) > reach * reach * 1.00001f)
                    {
                        contact = default;
                        return false;
                    }
                }
                ClosestSegmentSegment(p0, p1, s.P0, s.P1, out var c1, out var c2);
                return SpheresContact(c2, s.Radius, c1, radius, out contact);
            }
            default:
                return CapsuleBoxContact(s, p0, p1, radius, out contact);
        }
    }

    private static bool CapsuleBoxContact(in ShapePose box, Vector3 p0, Vector3 p1, float radius, out ContactPoint contact)
    {
        contact = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(p0 - box.Center, inv);
        var b = Vector3.Transform(p1 - box.Center, inv);
        var half = box.HalfExtents;
        // Both ends well past the radius beyond one face (a wall a crowd stands near, not against): every
        // point the search below would try lies as far out, so it would find them apart too.
        var clear = new Vector3(radius) + half + (new Vector3(1e-4f) * (Vector3.One + half + new Vector3(radius) + Vector3.Abs(a) + Vector3.Abs(b)));
        var low = Vector3.Min(a, b);
        var high = Vector3.Max(a, b);
        if (low.X > clear.X || low.Y > clear.Y || low.Z > clear.Z || high.X < -clear.X || high.Y < -clear.Y || high.Z < -clear.Z)
        {
            return false;
        }
        return SearchedCapsuleBoxContact(a, b, box, p0, p1, radius, out contact);
    }

    /// <summary>The capsule (in box space as <paramref name="a"/> to <paramref name="b"/>) against the box, by the search: for the quick answer above and for tests.</summary>
    internal static bool SearchedCapsuleBoxContact(Vector3 a, Vector3 b, in ShapePose box, Vector3 p0, Vector3 p1, float radius, out ContactPoint contact)
    {
        contact = default;
        var half = box.HalfExtents;
        if (!SegmentHitsBox(a, b, half))
        {
            var t = SegmentBoxParameter(a, b, half, out var d2);
            if (d2 >= radius * radius)
            {
                return false;
            }
            var p = Vector3.Lerp(a, b, t);
            var q = Vector3.Clamp(p, -half, half);
            var d = MathF.Sqrt(d2);
            var n = d > 1e-6f ? (p - q) / d : Vector3.UnitY;
            contact.Normal = Vector3.Transform(n, box.Rotation);
            contact.Depth = radius - d;
            contact.Point = box.Center + Vector3.Transform(q, box.Rotation);
            return true;
        }
        // The segment pierces the box: push out along the face axis that needs the least travel.
        var bestDepth = float.PositiveInfinity;
        var bestN = Vector3.UnitY;
        for (var k = 0; k < 3; k++)
        {
            var hk = Component(half, k);
            var lo = MathF.Min(Component(a, k), Component(b, k));
            var hi = MathF.Max(Component(a, k), Component(b, k));
            var up = hk + radius - lo;
            var down = hi + hk + radius;
            if (up < bestDepth)
            {
                bestDepth = up;
                bestN = AxisVector(k, 1f);
            }
            if (down < bestDepth)
            {
                bestDepth = down;
                bestN = AxisVector(k, -1f);
            }
        }
        contact.Normal = Vector3.Transform(bestN, box.Rotation);
        contact.Depth = bestDepth;
        contact.Point = ClosestPoint(box, (p0 + p1) * 0.5f);
        return true;
    }

    // ---- Helpers -------------------------------------------------------------------------------

    public static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }

    public static Vector3 AxisVector(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };
}
