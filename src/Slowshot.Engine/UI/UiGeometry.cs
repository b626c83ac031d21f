/*
 * Builds the vertices of one image at a time: AppendImage turns the fill setting into clip planes,
 * then scales each sprite layer to the image's rectangle, rotates it, clips it and fans it into
 * triangles. Rings take their own path as a series of quads, because a band is not convex, and
 * both clipping and fanning rely on convex input. The planes and point buffers are fields shared
 * by these steps, so SetUpFill must run before a layer is emitted, and one instance cannot build
 * two images at once.
 */
using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>A corner of a UI triangle: a window position and its colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Color Color);

/// <summary>
/// Turns an image draw step into coloured triangles: each sprite layer becomes convex polygons,
/// which a filled image clips against its fill region (half-planes for bars, a wedge pair for the
/// radial sweep). Buffers are reused, so a frame allocates nothing.
/// </summary>
public sealed class UiGeometry
{
    /// <summary>
    /// Well above what is needed: an ellipse has 40 points, a rounded rectangle 4 × 7 = 28, and
    /// each clip plane adds at most one point to a convex polygon.
    /// </summary>
    private const int MaxPoints = 256;
    private const int CircleSegments = 40;
    private const int CornerSegments = 6;

    /// <summary>
    /// Used for an image without a sprite: one white layer covering the whole rectangle.
    /// </summary>
    private static readonly Sprite _plain = new("Plain", new SpriteShape(ShapeKind.Rectangle, new UiRect(0f, 0f, 1f, 1f), Color.White));

    private readonly Vector2[] _shape = new Vector2[MaxPoints];
    private readonly Vector2[] _clipA = new Vector2[MaxPoints];
    private readonly Vector2[] _clipB = new Vector2[MaxPoints];
    /// <summary>
    /// Room for two regions of two planes, the most a radial sweep needs. A point is kept where
    /// dot(Normal, p) ≥ Offset.
    /// </summary>
    private readonly (Vector2 Normal, float Offset)[] _planes = new (Vector2, float)[4];
    private readonly int[] _regionPlaneCount = new int[2];
    /// <summary>
    /// Number of regions drawn separately from the same polygon; zero means no clipping.
    /// </summary>
    private int _regionCount;

    /// <summary>Appends the triangles (three vertices each, clockwise on screen) of an image step.</summary>
    public void AppendImage(List<UiVertex> triangles, in UiDrawCommand command, Image image)
    {
        var rect = command.Rect;
        // ColorAt divides by these sizes, so an empty rectangle has to stop here.
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        if (!SetUpFill(image, rect))
        {
            return;
        }
        var sprite = image.Sprite ?? _plain;
        var shapes = sprite.Shapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            // Shape areas are fractions of the image: in a rectangle at x 100 with width 200, a
            // shape with X 0.25 and width 0.5 starts at 150 and is 100 wide.
            var area = new UiRect(rect.X + (shape.Area.X * rect.Width), rect.Y + (shape.Area.Y * rect.Height), shape.Area.Width * rect.Width, shape.Area.Height * rect.Height);
            if (shape.Kind == ShapeKind.Ring)
            {
                AppendRing(triangles, command, shape, area, rect);
                continue;
            }
            var n = BuildConvex(shape, area);
            // Rotation comes before clipping, so the fill edge stays aligned with the image and
            // does not turn with the layer.
            Rotate(_shape, n, area.Center, shape.Rotation);
            EmitClipped(triangles, command, shape.Color, _shape, n, rect);
        }
    }

    /// <summary>The area covered by the triangles, for checking fills.</summary>
    public static float Area(List<UiVertex> triangles)
    {
        // Adds half the cross product of each triangle. Overlapping layers count more than once,
        // and one or two leftover vertices are ignored.
        var total = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            total += MathF.Abs(Cross(b - a, c - a)) * 0.5f;
        }
        return total;
    }

    /// <summary>
    /// Returns false when nothing is to be drawn. True with _regionCount still zero means the whole
    /// image is drawn, as for unfilled types or a fill of 1 or more.
    /// </summary>
    private bool SetUpFill(Image image, UiRect rect)
    {
        _regionCount = 0;
        if (image.Type != ImageType.Filled)
        {
            return true;
        }
        var fill = image.FillAmount;
        if (fill <= 0f)
        {
            return false;
        }
        if (fill >= 1f)
        {
            return true;
        }
        switch (image.FillMethod)
        {
            // With left 100, width 200 and fill 0.25, the left origin stores normal (-1, 0) and
            // offset -150, which keeps x ≤ 150; the right origin keeps x ≥ 250. Origins other than
            // OriginRight count as left.
            case FillMethod.Horizontal:
                // Keep x ≤ left + fill·w (from the left), or x ≥ right − fill·w (from the right).
                _planes[0] = image.FillOrigin == Image.OriginRight
                    ? (new Vector2(1f, 0f), rect.XMax - (fill * rect.Width))
                    : (new Vector2(-1f, 0f), -(rect.X + (fill * rect.Width)));
                _regionPlaneCount[0] = 1;
                _regionCount = 1;
                return true;
            case FillMethod.Vertical:
                // Window y grows downwards: from the bottom keeps y ≥ bottom − fill·h.
                _planes[0] = image.FillOrigin == Image.OriginTop
                    ? (new Vector2(0f, -1f), -(rect.Y + (fill * rect.Height)))
                    : (new Vector2(0f, 1f), rect.YMax - (fill * rect.Height));
                _regionPlaneCount[0] = 1;
                _regionCount = 1;
                return true;
            default:
                SetUpRadial(image, rect.Center, fill);
                return true;
        }
    }

    /// <summary>
    /// Reduces both directions to a range from a up to b. From the top with fill 0.25, clockwise
    /// gives 0 to 90, the top-right quarter, and the other way gives -90 to 0, the top-left one.
    /// Angles below 0 or above 360 need no wrapping, since they go through sine and cosine.
    /// </summary>
    private void SetUpRadial(Image image, Vector2 centre, float fill)
    {
        // Angles in degrees, clockwise on screen from straight up.
        var start = image.FillOrigin switch
        {
            Image.Radial360Right => 90f,
            Image.Radial360Top => 0f,
            Image.Radial360Left => 270f,
            _ => 180f,
        };
        var sweep = fill * 360f;
        float a, b;
        if (image.FillClockwise)
        {
            a = start;
            b = start + sweep;
        }
        else
        {
            a = start - sweep;
            b = start;
        }
        if (sweep <= 180f)
        {
            SetWedge(0, 0, a, b, centre);
            _regionPlaneCount[0] = 2;
            _regionCount = 1;
            return;
        }
        // More than half a turn is not convex: a half-disc plus the rest of the sweep.
        if (image.FillClockwise)
        {
            // For fill 0.75 clockwise from the top, this is 0 to 180 followed by 180 to 270.
            SetWedge(0, 0, a, a + 180f, centre);
            SetWedge(1, 2, a + 180f, b, centre);
        }
        else
        {
            SetWedge(0, 0, b - 180f, b, centre);
            SetWedge(1, 2, a, b - 180f, centre);
        }
        // Region 0 owns planes 0 and 1, region 1 planes 2 and 3; EmitClipped relies on this
        // packing.
        _regionPlaneCount[0] = 2;
        _regionPlaneCount[1] = 2;
        _regionCount = 2;
    }

    /// <summary>
    /// Stores two half-planes through the centre whose overlap is the wedge, so the range must not
    /// exceed 180 degrees. For 0 to 90 the normals are (1, 0) and (0, -1), which keep what is right
    /// of and above the centre.
    /// </summary>
    private void SetWedge(int region, int firstPlane, float fromDegrees, float toDegrees, Vector2 centre)
    {
        _ = region;
        var d0 = Direction(fromDegrees);
        var d1 = Direction(toDegrees);
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(d1.Y, -d1.X);
        _planes[firstPlane] = (n0, Vector2.Dot(n0, centre));
        _planes[firstPlane + 1] = (n1, Vector2.Dot(n1, centre));
    }

    /// <summary>
    /// Cosine is negated because window y grows downwards: 0 gives (0, -1), up, and 90 gives (1,
    /// 0), right.
    /// </summary>
    private static Vector2 Direction(float degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>
    /// Writes the outline into _shape from index 0 and returns its point count. The next layer
    /// overwrites it, so it must be emitted first.
    /// </summary>
    private int BuildConvex(SpriteShape shape, UiRect area)
    {
        var n = 0;
        switch (shape.Kind)
        {
            case ShapeKind.Ellipse:
            {
                var c = area.Center;
                var rx = area.Width * 0.5f;
                var ry = area.Height * 0.5f;
                for (var i = 0; i < CircleSegments; i++)
                {
                    var t = i * MathF.Tau / CircleSegments;
                    _shape[n++] = new Vector2(c.X + (MathF.Cos(t) * rx), c.Y + (MathF.Sin(t) * ry));
                }
                return n;
            }
            case ShapeKind.Triangle:
                _shape[n++] = new Vector2(area.Center.X, area.Y);
                _shape[n++] = new Vector2(area.XMax, area.YMax);
                _shape[n++] = new Vector2(area.X, area.YMax);
                return n;
            case ShapeKind.RoundedRectangle:
            {
                // Full roundness gives half the shorter side: a 100 × 40 area with roundness 0.35
                // gets a radius of 7 pixels. Half a pixel or less is drawn as a plain rectangle.
                var r = Mathf.Clamp01(shape.Roundness) * MathF.Min(area.Width, area.Height) * 0.5f;
                if (r > 0.5f)
                {
                    // Corners clockwise on screen: top-right, bottom-right, bottom-left, top-left.
                    n = Corner(n, new Vector2(area.XMax - r, area.Y + r), r, -90f);
                    n = Corner(n, new Vector2(area.XMax - r, area.YMax - r), r, 0f);
                    n = Corner(n, new Vector2(area.X + r, area.YMax - r), r, 90f);
                    n = Corner(n, new Vector2(area.X + r, area.Y + r), r, 180f);
                    return n;
                }
                goto default;
            }
            default:
                _shape[n++] = new Vector2(area.X, area.Y);
                _shape[n++] = new Vector2(area.XMax, area.Y);
                _shape[n++] = new Vector2(area.XMax, area.YMax);
                _shape[n++] = new Vector2(area.X, area.YMax);
                return n;
        }
    }

    /// <summary>
    /// Adds a quarter arc with both ends included, seven points, and returns the new count. Angles
    /// here run clockwise from the right, so -90 starts at the top; the straight sides come from
    /// joining one arc's end to the next one's start.
    /// </summary>
    private int Corner(int n, Vector2 centre, float r, float startDegrees)
    {
        for (var i = 0; i <= CornerSegments; i++)
        {
            var t = (startDegrees + (90f * i / CornerSegments)) * Mathf.Deg2Rad;
            _shape[n++] = new Vector2(centre.X + (MathF.Cos(t) * r), centre.Y + (MathF.Sin(t) * r));
        }
        return n;
    }

    private void AppendRing(List<UiVertex> triangles, in UiDrawCommand command, SpriteShape shape, UiRect area, UiRect imageRect)
    {
        var c = area.Center;
        var rx = area.Width * 0.5f;
        var ry = area.Height * 0.5f;
        // Inner edge as a share of the outer one: thickness 0.25 gives 0.75, and thickness 1 pulls
        // the inner points to the centre, making a full disc.
        var k = 1f - Mathf.Clamp01(shape.Thickness);
        for (var i = 0; i < CircleSegments; i++)
        {
            var t0 = i * MathF.Tau / CircleSegments;
            var t1 = (i + 1) * MathF.Tau / CircleSegments;
            var o0 = new Vector2(MathF.Cos(t0) * rx, MathF.Sin(t0) * ry);
            var o1 = new Vector2(MathF.Cos(t1) * rx, MathF.Sin(t1) * ry);
            // Each piece of the band is a convex quad.
            _shape[0] = c + o0;
            _shape[1] = c + o1;
            _shape[2] = c + (o1 * k);
            _shape[3] = c + (o0 * k);
            EmitClipped(triangles, command, shape.Color, _shape, 4, imageRect);
        }
    }

    /// <summary>
    /// Turns the points in place; with y downwards, positive degrees go clockwise on screen.
    /// </summary>
    private static void Rotate(Vector2[] points, int n, Vector2 centre, float degrees)
    {
        if (degrees == 0f)
        {
            return;
        }
        var r = degrees * Mathf.Deg2Rad;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        for (var i = 0; i < n; i++)
        {
            var d = points[i] - centre;
            points[i] = centre + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }
    }

    private void EmitClipped(List<UiVertex> triangles, in UiDrawCommand command, Color layer, Vector2[] polygon, int count, UiRect imageRect)
    {
        if (_regionCount == 0)
        {
            Fan(triangles, command, layer, polygon, count, imageRect);
            return;
        }
        var plane = 0;
        for (var r = 0; r < _regionCount; r++)
        {
            // Each region starts from the untouched polygon, because regions are separate pieces
            // to add up, not successive cuts.
            Array.Copy(polygon, _clipA, count);
            var n = count;
            for (var p = 0; p < _regionPlaneCount[r] && n > 0; p++)
            {
                n = ClipByPlane(_clipA, n, _clipB, _planes[plane + p]);
                // The result becomes the next plane's input. The two buffers must differ, as
                // ClipByPlane still reads its input while writing.
                Array.Copy(_clipB, _clipA, n);
            }
            plane += _regionPlaneCount[r];
            if (n >= 3)
            {
                Fan(triangles, command, layer, _clipA, n, imageRect);
            }
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) ≥ offset.</summary>
    private static int ClipByPlane(Vector2[] input, int n, Vector2[] output, (Vector2 Normal, float Offset) plane)
    {
        var m = 0;
        // Walks the edges a to b, wrapping at the end: a is kept if inside, and a crossing point
        // is added where the edge passes through the plane.
        for (var i = 0; i < n; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % n];
            var da = Vector2.Dot(plane.Normal, a) - plane.Offset;
            var db = Vector2.Dot(plane.Normal, b) - plane.Offset;
            if (da >= 0f)
            {
                output[m++] = a;
            }
            if ((da >= 0f) != (db >= 0f) && m < MaxPoints)
            {
                // Share of the way from a to b: distances 3 and -1 give 0.75. The ends lie on
                // different sides, so the divisor is not zero.
                var t = da / (da - db);
                output[m++] = a + ((b - a) * t);
            }
            // One edge can add two points, so the loop goes on only while two places remain.
            if (m >= MaxPoints - 1)
            {
                break;
            }
        }
        return m;
    }

    private static void Fan(List<UiVertex> triangles, in UiDrawCommand command, Color layer, Vector2[] polygon, int n, UiRect imageRect)
    {
        // Joins the first point to each following edge, so n points give n - 2 triangles and fewer
        // than three give none.
        for (var i = 1; i + 1 < n; i++)
        {
            var a = polygon[0];
            var b = polygon[i];
            var c = polygon[i + 1];
            // With y downwards a negative cross product means counter-clockwise, so two corners
            // are swapped.
            if (Cross(b - a, c - a) < 0f)
            {
                (b, c) = (c, b);
            }
            triangles.Add(new UiVertex(a, ColorAt(command, layer, a, imageRect)));
            triangles.Add(new UiVertex(b, ColorAt(command, layer, b, imageRect)));
            triangles.Add(new UiVertex(c, ColorAt(command, layer, c, imageRect)));
        }
    }

    private static Color ColorAt(in UiDrawCommand command, Color layer, Vector2 p, UiRect rect)
    {
        var baseColor = command.Color * layer;
        if (!command.HasGradient)
        {
            return baseColor;
        }
        // Measured over the whole image, not the layer or the clipped piece, so layers share one
        // gradient and a partly filled bar shows it cut off, not squeezed.
        var t = command.GradientDirection == GradientDirection.Vertical
            ? (p.Y - rect.Y) / rect.Height
            : (p.X - rect.X) / rect.Width;
        return Color.Lerp(command.GradientFrom, command.GradientTo, t) * baseColor;
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b; positive when turning from a to b
    /// is clockwise on screen.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
