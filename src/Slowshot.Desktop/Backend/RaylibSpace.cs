using System.Numerics;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The one place the game's left-handed space (y up, +z forward) becomes the renderer's right-handed one:
/// z is negated. A matrix is mirrored on both sides (S·M·S), which keeps triangle winding, and transposed
/// into the renderer's column layout.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A game row-vector matrix as the renderer's transposed, mirrored matrix.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}
