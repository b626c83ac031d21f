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
/// An interface that covers the window several times over (a menu's backdrop, dimmer and panels) is
/// drawn once into a picture of its own and that picture is laid over the window while nothing in it
/// changes, so a still menu costs one layer instead of all of them (a look is kept from its second frame
/// on: its first, such as the game's very first frame, is drawn straight); a small interface such as a
/// mission's HUD is drawn straight to the window.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer
{
    /// <summary>Covered area, in windows, from which a still interface is kept as a picture.</summary>
    public const float CacheFromCoverage = 1.5f;

    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly UiDrawList _drawList = new();
    private readonly UiGeometry _geometry = new();
    private readonly List<UiVertex> _triangles = new(8192);
    private readonly List<(int Start, int Count)> _ranges = new(256);
    private readonly Stack<UiRect> _clips = new();
    private RenderTexture2D _cache;
    private ulong _cachedSignature;
    // The look last drawn straight to the window: when the next frame looks the same, it is kept as a picture.
    private ulong _drawnSignature;
    private bool _cacheValid;
    private World? _preparedFor;
    private (int Width, int Height) _preparedSize;
    private ulong _signature;
    private float _coverage;
    private bool _opaque;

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

    /// <summary>True when the last frame laid the kept picture over the window instead of drawing the interface again.</summary>
    public bool LastFrameReused { get; private set; }

    /// <summary>True when the last frame's interface hid the whole window under an opaque backdrop (nothing of the 3D scene could show).</summary>
    public bool LastFrameCoveredWindow { get; private set; }

    /// <summary>The part of the window the prepared interface leaves open to the scene (all of it unless opaque bars line its edges).</summary>
    public PixelRect SceneOpen { get; private set; }

    public void Draw(World world) => Draw(world, GameWindow.DrawnWidth, GameWindow.DrawnHeight);

    /// <summary>
    /// Lays out this frame's interface ahead of drawing it; true when it will hide the whole window
    /// under an opaque backdrop, so the host need not draw the 3D scene beneath it.
    /// </summary>
    public bool Prepare(World world) => Prepare(world, GameWindow.DrawnWidth, GameWindow.DrawnHeight);

    /// <inheritdoc cref="Prepare(World)"/>
    public bool Prepare(World world, int screenWidth, int screenHeight)
    {
        ScreenState.For(world).SetSize(screenWidth, screenHeight);
        var registry = UiRegistry.For(world);
        registry.TextMeasurer = Text;
        _drawList.Build(world, Text);
        var commands = _drawList.Commands;
        _signature = commands.Count == 0 ? 0 : Prepare(commands, screenWidth, screenHeight, out _coverage);
        _opaque = commands.Count > 0 && CoversOpaquely(commands[0], screenWidth, screenHeight);
        SceneOpen = commands.Count == 0 ? PixelRect.Whole(screenWidth, screenHeight) : SceneOpening.Of(_triangles, _ranges, commands, screenWidth, screenHeight);
        _preparedFor = world;
        _preparedSize = (screenWidth, screenHeight);
        return _opaque;
    }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        if (!ReferenceEquals(_preparedFor, world) || _preparedSize != (screenWidth, screenHeight))
        {
            Prepare(world, screenWidth, screenHeight);
        }
        _preparedFor = null;
        var commands = _drawList.Commands;
        LastCommandCount = commands.Count;
        LastFrameReused = false;
        LastFrameCoveredWindow = _opaque;
        if (commands.Count == 0)
        {
            _cacheValid = false;
            return;
        }
        if (_coverage < CacheFromCoverage * screenWidth * screenHeight)
        {
            _cacheValid = false;
            Replay(commands);
            return;
        }
        if (_cacheValid && _signature == _cachedSignature && _cache.Texture.Width == screenWidth && _cache.Texture.Height == screenHeight)
        {
            LastFrameReused = true;
        }
        else if (_signature != _drawnSignature)
        {
            // A new look (the first frame, a menu sliding in) is drawn straight to the window: keeping it
            // as a picture pays only once it holds still, and costs a copy more on the frame it is made.
            _drawnSignature = _signature;
            Replay(commands);
            return;
        }
        else
        {
            FillCache(commands, screenWidth, screenHeight);
            _cachedSignature = _signature;
            _cacheValid = true;
        }
        ShowCache(screenWidth, screenHeight, _opaque);
    }

    public void Dispose()
    {
        if (_cache.Id != 0)
        {
            UnloadRenderTexture(_cache);
            _cache = default;
        }
        Text.Dispose();
    }

    private static void Scissor(UiRect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        BeginScissorMode(x, y, w, h);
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

    private static ulong Mix(ulong hash, float value) => Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong hash, ulong value) => (hash ^ value) * 0x100000001B3UL;

    private static ulong Mix(ulong hash, UiRect r) => Mix(Mix(Mix(Mix(hash, r.X), r.Y), r.Width), r.Height);

    private static ulong Mix(ulong hash, EColor c) => Mix(Mix(Mix(Mix(hash, c.R), c.G), c.B), c.A);

    /// <summary>
    /// Builds every image's triangles and returns a fingerprint of everything the frame would draw
    /// (triangles, texts, clips) and the area the triangles cover.
    /// </summary>
    private ulong Prepare(IReadOnlyList<UiDrawCommand> commands, int width, int height, out float coverage)
    {
        _triangles.Clear();
        _ranges.Clear();
        var hash = Mix(Mix(0xCBF29CE484222325UL, (ulong)width), (ulong)height);
        coverage = 0f;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            hash = Mix(hash, (ulong)c.Kind);
            switch (c.Kind)
            {
                case UiDrawKind.Image when c.Graphic is UiImage image:
                    var start = _triangles.Count;
                    _geometry.AppendImage(_triangles, c, image);
                    _ranges.Add((start, _triangles.Count - start));
                    for (var v = start; v < _triangles.Count; v++)
                    {
                        var t = _triangles[v];
                        hash = Mix(Mix(Mix(hash, t.Position.X), t.Position.Y), t.Color);
                    }
                    break;
                case UiDrawKind.Text when c.Graphic is Text text:
                    hash = Mix(Mix(Mix(Mix(hash, (ulong)(uint)StringComparer.Ordinal.GetHashCode(text.Value)), c.Rect), c.FontPixels), c.Color);
                    hash = Mix(hash, (ulong)text.Alignment);
                    _ranges.Add((0, 0));
                    break;
                default:
                    hash = Mix(hash, c.Clip);
                    _ranges.Add((0, 0));
                    break;
            }
        }
        coverage = UiGeometry.Area(_triangles);
        return hash;
    }

    /// <summary>Draws the prepared frame to whatever is being drawn to (the window or the kept picture).</summary>
    private void Replay(IReadOnlyList<UiDrawCommand> commands)
    {
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Image when c.Graphic is UiImage:
                    EmitTriangles(_ranges[i].Start, _ranges[i].Count);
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

    /// <summary>Draws the interface into the kept picture, colours premultiplied by their cover so it can be laid over anything.</summary>
    private void FillCache(IReadOnlyList<UiDrawCommand> commands, int width, int height)
    {
        if (_cache.Id == 0 || _cache.Texture.Width != width || _cache.Texture.Height != height)
        {
            if (_cache.Id != 0)
            {
                UnloadRenderTexture(_cache);
            }
            _cache = LoadRenderTexture(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_cache);
        ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        Replay(commands);
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>
    /// Lays the kept picture over the window: an opaque one is copied straight into the window (the
    /// cheapest way there is), a see-through one is blended over the scene.
    /// </summary>
    private void ShowCache(int width, int height, bool opaque)
    {
        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            NativeRlgl.CopyToWindow(_cache.Id, width, height);
            return;
        }
        BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored upside down: a negative source height flips them back.
        DrawTextureRec(_cache.Texture, new Rectangle(0f, 0f, width, -height), System.Numerics.Vector2.Zero, RColor.White);
        EndBlendMode();
    }

    /// <summary>True for a first draw step that paints every pixel of the window fully opaque (a menu's backdrop).</summary>
    private bool CoversOpaquely(in UiDrawCommand first, int width, int height)
    {
        if (first.Kind != UiDrawKind.Image || first.Graphic is not UiImage image || _ranges.Count == 0)
        {
            return false;
        }
        var r = first.Rect;
        var clip = first.Clip;
        if (r.X > 0.5f || r.Y > 0.5f || r.XMax < width - 0.5f || r.YMax < height - 0.5f || clip.X > 0.5f || clip.Y > 0.5f || clip.XMax < width - 0.5f || clip.YMax < height - 0.5f)
        {
            return false;
        }
        var (start, count) = _ranges[0];
        for (var v = start; v < start + count; v++)
        {
            if (_triangles[v].Color.A < 0.999f)
            {
                return false;
            }
        }
        // Every pixel: the triangles cover the whole window.
        return count >= 6 && MathF.Abs(UiGeometry.Area(_triangles.GetRange(start, count)) - (width * (float)height)) < width + height && image.Enabled;
    }

    private void EmitTriangles(int start, int count)
    {
        if (count == 0)
        {
            return;
        }
        if (Text.ShapeTexture is { } shared)
        {
            // On the font's white spot, in the texts' own mode (each triangle a quad with its last corner
            // doubled), so shapes and texts go in one draw.
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(shared.TextureId);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.TexCoord2f(shared.Texel.X, shared.Texel.Y);
            for (var i = start; i + 2 < start + count; i += 3)
            {
                Vertex(_triangles[i]);
                Vertex(_triangles[i + 2]);
                Vertex(_triangles[i + 1]);
                Vertex(_triangles[i + 1]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = start; i + 2 < start + count; i += 3)
        {
            // The geometry winds clockwise on screen; the renderer's front faces wind the other way.
            Vertex(_triangles[i]);
            Vertex(_triangles[i + 2]);
            Vertex(_triangles[i + 1]);
        }
        Rlgl.End();
    }
}
