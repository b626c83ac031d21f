/*
 * Checks the window rectangles that anchors, canvas scaling and layout groups produce, and the
 * font size that best fit picks. Tests build rectangles in a UiTestScene, run a layout through
 * Canvas.UpdateLayout or UiRegistry.UpdateLayouts, and compare with numbers worked out by hand.
 * Anchored positions count up from the anchor while window rectangles count down from the top, so
 * a position of −20 appears as y 20. AssertRect does the comparing where all four values matter.
 */
using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.UI;

public sealed class LayoutTests
{
    // Screen size, match, anchor min/max, pivot, size delta, anchored position, scale → window rectangle (x, y down, w, h).
    public static TheoryData<int, int, float, float[], float[], float[], float[], float, float[]> Rects => new()
    {
        { 1280, 720, 0.5f, new[] { 0f, 1f, 0f, 1f }, new[] { 0f, 1f }, new[] { 100f, 50f }, new[] { 10f, -20f }, 1f, new[] { 10f, 20f, 100f, 50f } },
        { 2560, 1440, 0.5f, new[] { 0f, 1f, 0f, 1f }, new[] { 0f, 1f }, new[] { 100f, 50f }, new[] { 10f, -20f }, 1f, new[] { 20f, 40f, 200f, 100f } },
        { 1280, 720, 0.5f, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f }, new[] { 200f, 100f }, new[] { 0f, 0f }, 1f, new[] { 540f, 310f, 200f, 100f } },
        { 1280, 720, 0.5f, new[] { 0f, 0f, 1f, 1f }, new[] { 0.5f, 0.5f }, new[] { -20f, -20f }, new[] { 0f, 0f }, 1f, new[] { 10f, 10f, 1260f, 700f } },
        { 1920, 720, 1f, new[] { 1f, 0f, 1f, 0f }, new[] { 1f, 0f }, new[] { 100f, 100f }, new[] { 0f, 0f }, 1f, new[] { 1820f, 620f, 100f, 100f } },
        { 1920, 720, 0f, new[] { 1f, 0f, 1f, 0f }, new[] { 1f, 0f }, new[] { 100f, 100f }, new[] { 0f, 0f }, 1f, new[] { 1770f, 570f, 150f, 150f } },
        { 1280, 720, 0.5f, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f }, new[] { 100f, 100f }, new[] { 0f, 0f }, 2f, new[] { 540f, 260f, 200f, 200f } },
        { 1280, 720, 0.5f, new[] { 0f, 1f, 0f, 1f }, new[] { 0f, 1f }, new[] { 100f, 100f }, new[] { 0f, 0f }, 0.5f, new[] { 0f, 0f, 50f, 50f } },
    };

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the window
    /// divided by it. For 960 × 720 that is min(0.75, 1) = 0.75, which gives 1280 × 960. For 2520 ×
    /// 1080 it is min(1.97, 1.5) = 1.5, which gives 1680 × 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(960, 720, 0.75f, 1280f, 960f)]
    [InlineData(1920, 1200, 1.5f, 1280f, 800f)]
    [InlineData(2520, 1080, 1.5f, 1680f, 720f)]
    [InlineData(800, 1280, 0.625f, 1280f, 2048f)]
    public void An_expanding_canvas_fits_the_shorter_side_so_the_whole_reference_shows(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiTestScene(width, height);
        // Nothing has set the mode, so this pins Expand as what a new canvas starts with.
        Assert.Equal(CanvasScaleMode.Expand, ui.Canvas.ScaleMode);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), ui.Canvas.CanvasSize);
        // A corner pinned to the top-right stays in the corner; the reference frame centred stays whole.
        var corner = Ui.CreateRect("Corner", ui.Canvas.Transform, new Vector2(1f, 1f), new Vector2(100f, 40f), new Vector2(-10f, -10f));
        var frame = Ui.CreateRect("Frame", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1280f, 720f));
        ui.Canvas.UpdateLayout();
        // The 10 unit inset is in canvas units and scales with the rest: at 0.75 it is 7.5 pixels
        // from the right and from the top.
        Assert.Equal(width - (10f * scale), corner.ScreenRect.XMax, 2);
        Assert.Equal(10f * scale, corner.ScreenRect.Y, 2);
        var r = frame.ScreenRect;
        Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.XMax <= width + 0.01f && r.YMax <= height + 0.01f, $"the reference frame is cut off: {r}");
    }

    /// <summary>
    /// Match weighs width against height. At 1920 × 720, match 1 follows the height, so the scale
    /// is 1 and the box is 100 pixels; match 0 follows the width, so the scale is 1.5 and the box
    /// is 150. The rectangle's own scale works about its pivot: 100 units doubled about the centre
    /// (640, 360) start at (540, 260).
    /// </summary>
    [Theory]
    [MemberData(nameof(Rects))]
    public void Rectangle_lands_where_anchors_pivot_size_and_canvas_scale_put_it(
        int width, int height, float match, float[] anchors, float[] pivot, float[] size, float[] position, float scale, float[] expected)
    {
        using var ui = new UiTestScene(width, height);
        // A new canvas is in Expand mode, so the mode is switched here for the match value to
        // count.
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.MatchWidthOrHeight = match;
        var rt = ui.Rect("R", 0, 0, 1, 1);
        // The four anchor numbers are min x, min y, max x, max y. Where min and max differ the
        // size delta is added to the stretched span: 1280 − 20 = 1260 for the full-screen row.
        rt.AnchorMin = new Vector2(anchors[0], anchors[1]);
        rt.AnchorMax = new Vector2(anchors[2], anchors[3]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.SizeDelta = new Vector2(size[0], size[1]);
        rt.AnchoredPosition = new Vector2(position[0], position[1]);
        rt.Scale = new Vector2(scale, scale);

        ui.Canvas.UpdateLayout();
        AssertRect(expected, rt.ScreenRect);
        // Both properties must agree once a layout has run.
        AssertRect(expected, rt.PassScreenRect);
    }

    [Fact]
    public void Parent_scale_moves_and_grows_its_children()
    {
        using var ui = new UiTestScene();
        var parent = Ui.CreateRect("Parent", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        parent.Scale = new Vector2(2, 2);
        var child = Ui.CreateRect("Child", parent.Transform, new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(25, 0));

        // The parent's centre is (640, 360). Its scale of 2 turns the child's offset of 25 into 50
        // and its size of 50 into 100, so the child is centred at 690 and starts at 640.
        AssertRect(new[] { 640f, 310f, 100f, 100f }, child.ScreenRect);
    }

    /// <summary>
    /// Horizontal places follow from the inner width of 300 − 20 = 280. Right alignment puts a
    /// child of 50 at 290 − 50 = 240, and centring puts it at 10 + (280 − 50) / 2 = 125. With
    /// controlled width each child takes the full 280.
    /// </summary>
    [Theory]
    // Padding 10, spacing 5, children 20/30/40 high in a 300×200 column: tops at 10, 35, 70.
    [InlineData(TextAnchor.UpperLeft, false, new[] { 10f, 35f, 70f }, new[] { 10f, 10f, 10f }, new[] { 50f, 60f, 70f })]
    [InlineData(TextAnchor.UpperLeft, true, new[] { 10f, 35f, 70f }, new[] { 10f, 10f, 10f }, new[] { 280f, 280f, 280f })]
    // Lower alignment: 100 of content in 180 of room leaves 80 above.
    [InlineData(TextAnchor.LowerRight, false, new[] { 90f, 115f, 150f }, new[] { 240f, 230f, 220f }, new[] { 50f, 60f, 70f })]
    [InlineData(TextAnchor.MiddleCenter, false, new[] { 50f, 75f, 110f }, new[] { 125f, 120f, 115f }, new[] { 50f, 60f, 70f })]
    public void Vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAnchor alignment, bool controlWidth, float[] tops, float[] lefts, float[] widths)
    {
        using var ui = new UiTestScene();
        var column = ui.Rect("Column", 0, 0, 300, 200);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = RectOffset.All(10);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        group.ControlChildWidth = controlWidth;
        var children = new[] { ui.Rect("A", 0, 0, 50, 20, column.Transform), ui.Rect("B", 0, 0, 60, 30, column.Transform), ui.Rect("C", 0, 0, 70, 40, column.Transform) };
        // An inactive child must take no room. If it counted, the content would be 145 high and
        // the lower-aligned column would start at 45 instead of 90.
        var hidden = ui.Rect("Hidden", 0, 0, 70, 40, column.Transform);
        hidden.GameObject.SetActive(false);

        UiRegistry.For(ui.Host.World).UpdateLayouts();

        for (var i = 0; i < 3; i++)
        {
            var r = children[i].PassScreenRect;
            Assert.Equal(tops[i], r.Y, 3);
            Assert.Equal(lefts[i], r.X, 3);
            Assert.Equal(widths[i], r.Width, 3);
        }
    }

    [Fact]
    public void Horizontal_group_shares_its_width_and_fills_its_height_when_it_controls_both()
    {
        using var ui = new UiTestScene();
        var row = ui.Rect("Row", 100, 50, 400, 60);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // The order is left, right, top, bottom. The first child therefore starts at 100 + 5 = 105
        // and 50 + 4 = 54, with a height of 60 − 10 = 50; the second starts at 105 + 185 + 10 =
        // 300.
        group.Padding = new RectOffset(5, 15, 4, 6);
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        var a = ui.Rect("A", 0, 0, 10, 10, row.Transform);
        var b = ui.Rect("B", 0, 0, 10, 10, row.Transform);

        UiRegistry.For(ui.Host.World).UpdateLayouts();

        // Inner width 380 less one gap of 10, shared by two: 185 each.
        AssertRect(new[] { 105f, 54f, 185f, 50f }, a.PassScreenRect);
        AssertRect(new[] { 300f, 54f, 185f, 50f }, b.PassScreenRect);
    }

    [Fact]
    public void Fitting_group_grows_to_hold_its_children()
    {
        using var ui = new UiTestScene();
        var content = ui.Rect("Content", 0, 0, 200, 10);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = RectOffset.All(6);
        group.Spacing = 4;
        group.FitToChildren = true;
        for (var i = 0; i < 12; i++)
        {
            ui.Rect($"Row{i}", 0, 0, 100, 40, content.Transform);
        }

        UiRegistry.For(ui.Host.World).UpdateLayouts();

        // The last 12 is the padding of 6 above and below, not the row count: 480 + 44 + 12 = 536.
        // The content began at 10, and since Y stays 0 it has grown downwards.
        Assert.Equal((12 * 40) + (11 * 4) + 12, content.PassScreenRect.Height, 3);
        Assert.Equal(0f, content.PassScreenRect.Y, 3);
    }

    /// <summary>
    /// The rows cover the three outcomes: the first is held at the maximum, the second falls to the
    /// minimum, and the third lands between them, where two characters share a width of 60 at size
    /// 30.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, 40f, 10, 40, 40)]
    [InlineData("a much longer label", 100f, 40f, 10, 40, 10)]
    [InlineData("药品", 60f, 100f, 8, 80, 30)]
    public void Best_fit_picks_the_largest_size_that_fits(string value, float w, float h, int min, int max, int expected)
    {
        using var ui = new UiTestScene();
        var text = Ui.AddText(ui.Rect("T", 0, 0, w, h), value, 20, Color.White);
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = max;

        // The measurer is passed in, so the sizes expected here are tied to its estimates. The
        // size of 20 given when the text was made plays no part.
        Assert.Equal(expected, text.ResolveFontSize(ApproximateTextMeasurer.Instance, new Vector2(w, h)));
    }

    /// <summary>
    /// Takes x, y, width and height in that order and allows for rounding at two decimals.
    /// </summary>
    private static void AssertRect(float[] expected, UiRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
