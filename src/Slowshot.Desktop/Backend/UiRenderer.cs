using Raylib_cs;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Slowshot.Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = Slowshot.Engine.UI.Image;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Draws the world's UI over the 3D picture: canvases in sort order, images as coloured triangles
/// (shapes, fills, tints, group alpha, gradients), scroll views clipped with the scissor, and texts.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer
{
    private readonly UiDrawList _drawList = new();
    private readonly UiGeometry _geometry = new();
    private readonly List<UiVertex> _triangles = new(4096);
    private readonly Stack<UiRect> _clips = new();

    public UiRenderer()
        : this(new TextRenderer())
    {
    }

    public UiRenderer(TextRenderer text)
    {
        Text = text;
    }

    public TextRenderer Text { get; }

    /// <summary>Draw steps of the last frame, for diagnostics.</summary>
    public int LastCommandCount { get; private set; }

    public void Draw(World world) => Draw(world, GetScreenWidth(), GetScreenHeight());

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        ScreenState.For(world).SetSize(screenWidth, screenHeight);
        var registry = UiRegistry.For(world);
        registry.TextMeasurer = Text;
        _drawList.Build(world, Text);
        var commands = _drawList.Commands;
        LastCommandCount = commands.Count;
        if (commands.Count == 0)
        {
            return;
        }
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Image when c.Graphic is UiImage image:
                    _triangles.Clear();
                    _geometry.AppendImage(_triangles, c, image);
                    EmitTriangles();
                    break;
                case UiDrawKind.Text when c.Graphic is Text text:
                    Text.DrawInRect(text.Value, c.Rect, c.FontPixels, text.Alignment, ToRaylib(c.Color));
                    break;
                case UiDrawKind.PushClip:
                    _clips.Push(c.Clip);
                    Scissor(c.Clip);
                    break;
                case UiDrawKind.PopClip:
                    _clips.TryPop(out _);
                    if (_clips.TryPeek(out var outer))
                    {
                        Scissor(outer);
                    }
                    else
                    {
                        EndScissorMode();
                    }
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Text.Dispose();

    private static void Scissor(UiRect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        BeginScissorMode(x, y, w, h);
    }

    private void EmitTriangles()
    {
        var count = _triangles.Count;
        if (count == 0)
        {
            return;
        }
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i + 2 < count; i += 3)
        {
            // The geometry winds clockwise on screen; the renderer's front faces wind the other way.
            Vertex(_triangles[i]);
            Vertex(_triangles[i + 2]);
            Vertex(_triangles[i + 1]);
        }
        Rlgl.End();
    }

    private static void Vertex(UiVertex v)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
