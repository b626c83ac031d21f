using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Desktop.Backend;

/// <summary>A rectangle of whole pixels, counted from the top left of the window.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    public static PixelRect Whole(int width, int height) => new(0, 0, width, height);

    public bool Covers(int width, int height) => X <= 0 && Y <= 0 && XMax >= width && YMax >= height;
}

/// <summary>
/// The part of the window the 3D scene can still show through the interface: a scope's black side bars
/// (opaque plain rectangles along a whole edge of the window) hide everything beneath them, so the scene
/// need not be shaded there. The answer errs on the open side by a pixel, so every pixel that could show
/// is still drawn.
/// </summary>
public static class SceneOpening
{
    /// <summary>
    /// The open rectangle, given the interface's triangles and, per draw step, its range of them and its
    /// clip (its draw steps). Only an image step of exactly two triangles filling their bounding box, every corner fully opaque,
    /// counts as hiding what is under it.
    /// </summary>
    public static PixelRect Of(IReadOnlyList<UiVertex> triangles, IReadOnlyList<(int Start, int Count)> ranges, IReadOnlyList<UiDrawCommand> commands, int width, int height)
    {
        float left = 0f, top = 0f, right = width, bottom = height;
        for (var i = 0; i < ranges.Count; i++)
        {
            var (start, count) = ranges[i];
            if (commands[i].Kind != UiDrawKind.Image || count != 6 || !Opaque(triangles, start, count, out var box))
            {
                continue;
            }
            box = Intersect(box, commands[i].Clip);
            if (box.Width <= 0f || box.Height <= 0f)
            {
                continue;
            }
            var fullHeight = box.Y <= top + 0.5f && box.YMax >= bottom - 0.5f;
            var fullWidth = box.X <= left + 0.5f && box.XMax >= right - 0.5f;
            if (fullHeight && box.X <= left + 0.5f)
            {
                left = Math.Max(left, box.XMax);
            }
            else if (fullHeight && box.XMax >= right - 0.5f)
            {
                right = Math.Min(right, box.X);
            }
            else if (fullWidth && box.Y <= top + 0.5f)
            {
                top = Math.Max(top, box.YMax);
            }
            else if (fullWidth && box.YMax >= bottom - 0.5f)
            {
                bottom = Math.Min(bottom, box.Y);
            }
        }
        // A pixel is covered when its centre is: keep one more on each side than a bar surely covers.
        var x0 = Math.Clamp((int)MathF.Floor(left - 0.5f), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(top - 0.5f), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(right + 0.5f), x0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom + 0.5f), y0, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The same opening in a picture of another size (the scene drawn at a lower render scale), widened by a margin for the stretch's filtering.</summary>
    public static PixelRect Scaled(PixelRect open, int fromWidth, int fromHeight, int toWidth, int toHeight, int margin)
    {
        var sx = toWidth / (float)Math.Max(fromWidth, 1);
        var sy = toHeight / (float)Math.Max(fromHeight, 1);
        var x0 = Math.Clamp((int)MathF.Floor(open.X * sx) - margin, 0, toWidth);
        var y0 = Math.Clamp((int)MathF.Floor(open.Y * sy) - margin, 0, toHeight);
        var x1 = Math.Clamp((int)MathF.Ceiling(open.XMax * sx) + margin, x0, toWidth);
        var y1 = Math.Clamp((int)MathF.Ceiling(open.YMax * sy) + margin, y0, toHeight);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Opaque(IReadOnlyList<UiVertex> triangles, int start, int count, out UiRect box)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var v = start; v < start + count; v++)
        {
            var p = triangles[v];
            if (p.Color.ToBytes().A != 255)
            {
                box = default;
                return false;
            }
            minX = Math.Min(minX, p.Position.X);
            minY = Math.Min(minY, p.Position.Y);
            maxX = Math.Max(maxX, p.Position.X);
            maxY = Math.Max(maxY, p.Position.Y);
        }
        box = new UiRect(minX, minY, maxX - minX, maxY - minY);
        return box.Width > 0f && box.Height > 0f && Halves(triangles, start, box);
    }

    /// <summary>
    /// True when the two triangles are the box's two halves: each made of three of its corners, the corners
    /// they leave out opposite each other.
    /// </summary>
    private static bool Halves(IReadOnlyList<UiVertex> triangles, int start, UiRect box)
    {
        Span<int> missing = stackalloc int[2];
        for (var t = 0; t < 2; t++)
        {
            var corners = 0;
            for (var v = start + (3 * t); v < start + (3 * t) + 3; v++)
            {
                var p = triangles[v].Position;
                var atX = Side(p.X, box.X, box.XMax);
                var atY = Side(p.Y, box.Y, box.YMax);
                if (atX < 0 || atY < 0)
                {
                    return false;
                }
                corners |= 1 << (atX + (2 * atY));
            }
            if (BitOperations.PopCount((uint)corners) != 3)
            {
                return false;
            }
            missing[t] = BitOperations.TrailingZeroCount(~corners & 0xF);
        }
        return missing[0] == (missing[1] ^ 3);
    }

    /// <summary>0 on the low edge, 1 on the high edge, -1 on neither.</summary>
    private static int Side(float value, float low, float high) =>
        MathF.Abs(value - low) < 1e-3f ? 0 : MathF.Abs(value - high) < 1e-3f ? 1 : -1;

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new UiRect(x, y, Math.Min(a.XMax, b.XMax) - x, Math.Min(a.YMax, b.YMax) - y);
    }
}
