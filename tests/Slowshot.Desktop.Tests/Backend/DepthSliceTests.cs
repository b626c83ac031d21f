/*
 * Checks how DepthSlice divides the depth range between the world and the overlays in front of it.
 * The depth tests put a slice's Remap on top of a perspective projection, send points on the near
 * and far planes through it and read back their window depth. Smaller depth is nearer, so one
 * slice lies in front of another when its far end does not pass the other's near end.
 */
using System.Numerics;
using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests.Backend;

public sealed class DepthSliceTests
{
    private const float Near = 0.1f;
    private const float Far = 100f;

    public static TheoryData<int, int> Overlays => new() { { 0, 1 }, { 0, 2 }, { 1, 2 }, { 2, 3 } };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void An_overlay_lands_in_front_of_all_the_world_and_the_later_of_two_in_front_of_the_earlier(int index, int count)
    {
        var slice = DepthSlice.Overlay(index, count);
        var (near, far) = DepthRange(slice);
        Assert.Equal(slice.Near, near, 4);
        Assert.Equal(slice.Far, far, 4);
        // Neighbouring slices may share an edge; the 1e-5 only absorbs float rounding there.
        Assert.True(far <= DepthRange(DepthSlice.Base).Near + 1e-5f, $"overlay {index} of {count} reaches {far}, into the world's slice");
        if (index > 0)
        {
            Assert.True(far <= DepthSlice.Overlay(index - 1, count).Near + 1e-5f, $"overlay {index} of {count} is not in front of the one before it");
        }
    }

    [Fact]
    public void The_world_keeps_nearly_all_the_range_and_the_picture_is_unmoved()
    {
        var (near, far) = DepthRange(DepthSlice.Base);
        Assert.Equal(DepthSlice.OverlayShare, near, 4);
        Assert.Equal(1f, far, 4);
        var (wholeNear, wholeFar) = DepthRange(DepthSlice.Whole);
        Assert.Equal((0f, 1f), (MathF.Round(wholeNear, 4), MathF.Round(wholeFar, 4)));

        // Where a point shows on screen and how far it is in front of the eye (w, which the fog uses) stay the same.
        var point = new Vector4(3f, -2f, -20f, 1f);
        var plain = Apply(Projection(), point);
        // Remap stands on the left, so with column vectors it acts after the projection, on clip
        // coordinates. Only z may change; w stays at 20, the point's distance ahead of the eye.
        var sliced = Apply(DepthSlice.Base.Remap * Projection(), point);
        Assert.Equal(plain.X, sliced.X, 5);
        Assert.Equal(plain.Y, sliced.Y, 5);
        Assert.Equal(plain.W, sliced.W, 5);
        Assert.NotEqual(plain.Z, sliced.Z);
    }

    /// <summary>
    /// Valid indices run from 0 to count - 1: these cases are one below, one past the end, and a
    /// count of zero that leaves no valid index.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_slice_needs_a_place_among_the_overlays(int index, int count)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => DepthSlice.Overlay(index, count));
    }

    /// <summary>The window depth (0 near, 1 far) the near and far planes get through the slice.</summary>
    private static (float Near, float Far) DepthRange(DepthSlice slice)
    {
        var m = slice.Remap * Projection();
        return (WindowDepth(Apply(m, new Vector4(0f, 0f, -Near, 1f))), WindowDepth(Apply(m, new Vector4(0f, 0f, -Far, 1f))));
    }

    /// <summary>
    /// The divide by w gives -1 to 1, which is then moved to 0 to 1: a clip z of -0.1 with w 0.1
    /// becomes 0.
    /// </summary>
    private static float WindowDepth(Vector4 clip) => ((clip.Z / clip.W) + 1f) * 0.5f;

    /// <summary>A perspective projection in the window library's layout: the fields hold the entries that act on column vectors.</summary>
    private static Matrix4x4 Projection()
    {
        var m = default(Matrix4x4);
        var f = 1f / MathF.Tan(0.5f);
        m.M11 = f;
        m.M22 = f;
        m.M33 = -(Far + Near) / (Far - Near);
        m.M34 = -2f * Far * Near / (Far - Near);
        m.M43 = -1f;
        return m;
    }

    /// <summary>
    /// Written out because Vector4.Transform treats the vector as a row and would use the
    /// transposed entries.
    /// </summary>
    private static Vector4 Apply(Matrix4x4 m, Vector4 v) => new(
        (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z) + (m.M14 * v.W),
        (m.M21 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z) + (m.M24 * v.W),
        (m.M31 * v.X) + (m.M32 * v.Y) + (m.M33 * v.Z) + (m.M34 * v.W),
        (m.M41 * v.X) + (m.M42 * v.Y) + (m.M43 * v.Z) + (m.M44 * v.W));
}
