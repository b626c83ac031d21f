using System.Numerics;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The part of the depth buffer's range, 0 (near) to 1 (far), a camera's picture is drawn into. Cameras that
/// draw over the world (the held weapon's) share the buffer with it without clearing it: each gets a thin
/// slice at the near end, the world the rest, so whatever an overlay covers is in front of the whole world
/// and can be drawn first, hiding the world behind it from the shading.
/// </summary>
public readonly record struct DepthSlice(float Near, float Far)
{
    /// <summary>The share of the range all overlays together get.</summary>
    public const float OverlayShare = 0.05f;

    public static DepthSlice Whole => new(0f, 1f);

    /// <summary>Where the camera the overlays draw over goes.</summary>
    public static DepthSlice Base => new(OverlayShare, 1f);

    public bool IsWhole => Near == 0f && Far == 1f;

    /// <summary>
    /// The slice of overlay <paramref name="index"/> of <paramref name="count"/>, in draw order: a later one
    /// (drawn over the earlier ones) is nearer.
    /// </summary>
    public static DepthSlice Overlay(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        var width = OverlayShare / count;
        var near = (count - 1 - index) * width;
        return new DepthSlice(near, near + width);
    }

    /// <summary>
    /// Applied after a projection (in the window library's layout, which acts on column vectors: this times the
    /// projection): moves clip-space depth so the range -w..w lands in this slice, leaving x, y and w (and so
    /// the fog's depth) as they were.
    /// </summary>
    public Matrix4x4 Remap
    {
        get
        {
            // Window depth d = (z/w + 1) / 2 must become Near + (Far - Near) d.
            var m = Matrix4x4.Identity;
            m.M33 = Far - Near;
            m.M34 = Far + Near - 1f;
            return m;
        }
    }
}
