using System.Numerics;

namespace Slowshot.Engine;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world: an oriented box, a sphere or a capsule (a segment swept by
/// a radius). Scale is already applied, so every test here works in metres.
/// </summary>
internal struct ShapePose
{
    public ShapeKind Kind;

    /// <summary>World centre of the shape.</summary>
    public Vector3 Center;

    /// <summary>Orientation of a box.</summary>
    public Quaternion Rotation;

    /// <summary>Half the size of a box along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;

    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 P0;

    public Vector3 P1;

    public static ShapePose Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = rotation,
        HalfExtents = Vector3.Abs(halfExtents),
        P0 = center,
        P1 = center,
    };

    public static ShapePose Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = MathF.Abs(radius),
        P0 = center,
        P1 = center,
    };

    public static ShapePose Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        Rotation = Quaternion.Identity,
        Radius = MathF.Abs(radius),
        P0 = p0,
        P1 = p1,
    };

    /// <summary>The world box around the shape.</summary>
    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                var e = new Vector3(
                    (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                    (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                    (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                min = Center - e;
                max = Center + e;
                break;
            }
            case ShapeKind.Sphere:
                min = Center - new Vector3(Radius);
                max = Center + new Vector3(Radius);
                break;
            default:
                min = Vector3.Min(P0, P1) - new Vector3(Radius);
                max = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
        }
    }
}
