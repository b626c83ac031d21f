using System.Numerics;
using Slowshot.Desktop.Backend;
using Slowshot.Engine.UI;
using Xunit;
using Color = Slowshot.Engine.Color;

namespace Slowshot.Desktop.Tests.Backend;

public sealed class SceneOpeningTests
{
    private const int W = 1280;
    private const int H = 720;

    private static readonly UiRect _screen = new(0f, 0f, W, H);

    public static TheoryData<string, PixelRect> Cases => new()
    {
        // A scope's black bars at both sides: the scene shows between them, one pixel more each side.
        { "bar 0 0 280 720 1; bar 1000 0 280 720 1", new PixelRect(279, 0, 722, 720) },
        { "bar 0 0 1280 100 1", new PixelRect(0, 99, W, 621) },
        { "bar 0 620 1280 100 1", new PixelRect(0, 0, W, 621) },
        // Anything the scene can still show through, or that leaves part of an edge open, hides nothing.
        { "bar 0 0 280 720 0.99", PixelRect.Whole(W, H) },
        { "bar 0 0 280 700 1", PixelRect.Whole(W, H) },
        { "bar 10 0 270 720 1", PixelRect.Whole(W, H) },
        { "half 0 0 280 720 1", PixelRect.Whole(W, H) },
        { "twice 0 0 280 720 1", PixelRect.Whole(W, H) },
        { "clipped 0 0 280 720 1", PixelRect.Whole(W, H) },
        { "text 0 0 280 720 1", PixelRect.Whole(W, H) },
        // A bar that meets the window's edge only once another bar has opened it.
        { "bar 0 0 280 720 1; bar 280 0 20 720 1", new PixelRect(299, 0, 981, 720) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_opaque_plain_bars_along_a_whole_edge_close_the_scene(string steps, PixelRect expected)
    {
        var triangles = new List<UiVertex>();
        var ranges = new List<(int, int)>();
        var commands = new List<UiDrawCommand>();
        foreach (var step in steps.Split("; "))
        {
            var f = step.Split(' ');
            var (x, y, w, h, a) = (float.Parse(f[1]), float.Parse(f[2]), float.Parse(f[3]), float.Parse(f[4]), float.Parse(f[5]));
            var color = new Color(0f, 0f, 0f, a);
            var start = triangles.Count;
            Vector2 tl = new(x, y), tr = new(x + w, y), br = new(x + w, y + h), bl = new(x, y + h);
            // "half": both triangles on the same side of the diagonal; "twice": the same triangle twice.
            Vector2[] corners = f[0] switch
            {
                "half" => [tl, tr, br, tl, br, tr],
                "twice" => [tl, tr, br, tl, tr, br],
                _ => [tl, tr, br, tl, br, bl],
            };
            foreach (var p in corners)
            {
                triangles.Add(new UiVertex(p, color));
            }
            ranges.Add((start, 6));
            var clip = f[0] == "clipped" ? new UiRect(0f, 0f, W, H / 2f) : _screen;
            var kind = f[0] == "text" ? UiDrawKind.Text : UiDrawKind.Image;
            commands.Add(new UiDrawCommand(kind, null, new UiRect(x, y, w, h), color, clip));
        }

        Assert.Equal(expected, SceneOpening.Of(triangles, ranges, commands, W, H));
    }

    [Fact]
    public void No_interface_leaves_the_whole_window_open()
    {
        Assert.Equal(PixelRect.Whole(W, H), SceneOpening.Of([], [], [], W, H));
        Assert.True(PixelRect.Whole(W, H).Covers(W, H));
        Assert.False(new PixelRect(279, 0, 722, 720).Covers(W, H));
    }

    [Fact]
    public void A_smaller_picture_gets_the_opening_scaled_and_widened_by_the_margin()
    {
        var open = new PixelRect(279, 0, 722, 720);

        // 279 * 0.75 = 209.25 -> 209 - 2; 1001 * 0.75 = 750.75 -> 751 + 2; the rows clamp to the picture.
        Assert.Equal(new PixelRect(207, 0, 546, 540), SceneOpening.Scaled(open, W, H, 960, 540, margin: 2));
        Assert.Equal(open, SceneOpening.Scaled(open, W, H, W, H, margin: 0));
    }
}
