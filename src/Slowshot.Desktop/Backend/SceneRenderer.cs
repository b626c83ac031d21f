using System.Numerics;
using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;
using EColor = Slowshot.Engine.Color;
using EMaterial = Slowshot.Engine.Material;
using EMesh = Slowshot.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Slowshot.Desktop.Backend;

/// <summary>What one drawn frame cost, for the FPS overlay and the benchmark.</summary>
public struct RenderStats
{
    public int Cameras;
    public int VisibleRenderers;
    public int CulledRenderers;
    public int DrawCalls;
    public int Particles;
    public int Tracers;

    /// <summary>Point lights summed over the lit draws (over <see cref="DrawCalls"/>, the lights per draw).</summary>
    public int LightsUsed;

    /// <summary>Cameras with nothing of theirs in view this frame, not drawn at all.</summary>
    public int SkippedCameras;

    /// <summary>The size the 3D scene was drawn at (the window's, or less at a render scale under 100 %).</summary>
    public int SceneWidth;

    public int SceneHeight;

    /// <summary>The part of the scene's picture drawn, when the interface hid the rest (null: all of it).</summary>
    public PixelRect? SceneOpen;
}

/// <summary>
/// Draws a world's render registry: each camera in depth order (a colour-clearing camera replaces those
/// before it; the depth-only ones after it, such as the held weapon's, draw their solid objects first in a
/// thin near slice of the depth range, so the world under them is never shaded), culled to its frustum and
/// far clip, solid renderers batched per mesh and material (the parts of figures per figure mesh, every
/// figure of a look in one draw with its parts' poses), drawn instanced in <see cref="DrawOrder"/>
/// straight through the GL layer with the shader kept bound, each lit by the few lamps nearest to it, then
/// see-through ones far to near, then particles and tracers. The world's <see cref="RenderQuality"/> picks
/// the shader build and the light budget, and at a render scale under 100 % the scene is drawn into a
/// smaller picture and scaled up to the window (the interface, drawn after, stays sharp). Nothing is allocated per frame once the
/// batches have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshUploads _meshes;
    private readonly LitShaderSource _source;
    private readonly Dictionary<LitShaderVariant, LitShader> _shaders = new();
    private readonly HashSet<LitShaderVariant> _failedVariants = new();
    private readonly RMaterial _plainMaterial;
    private readonly Dictionary<(EMesh, EMaterial), Batch> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private readonly List<Batch> _drawOrder = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<Camera> _overlays = new();
    private readonly List<LightCandidate> _candidates = new();
    private readonly PointLightValues[] _chosen = new PointLightValues[LitShader.MaxPointLights];
    private readonly float[] _chosenScore = new float[LitShader.MaxPointLights];
    private readonly int[] _chosenIndex = new int[LitShader.MaxPointLights];
    private readonly LitShader?[] _lampBuilds = new LitShader?[4 * (LitShader.MaxPointLights + 1)];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new();
    private readonly TransparentFarFirst _farFirst = new();
    private readonly InDrawOrder _inDrawOrder = new();
    private LitShader? _lit;
    private LitShader? _litPixels;
    private LitShader? _inUse;
    private LitShader? _lampBuildsOf;

    /// <summary>The light budget the lamp-count builds were made up to: a larger budget makes the missing ones.</summary>
    private int _lampBuildsUpTo = -1;
    private bool _figures;

    /// <summary>Numbers the gathering passes of every renderer, so a figure is gathered once a pass.</summary>
    private static int _gatherPass;
    private int _cameraPass;
    private Vector3 _eye;
    private SceneLookSettings? _look;
    private RenderTexture2D _sceneTarget;
    // While the window's cameras draw: the part of their picture the interface leaves open (null: all of it).
    private PixelRect? _sceneClip;
    private bool _disposed;
    private int _frame;
    private float _rimStrength = 1f;
    private int _lightBudget = LitShader.MaxPointLights;
    private Vector3 _sunDirection;
    private Vector3 _sunColor;
    private Matrix4x4 _viewProjection;
    private Matrix4x4[] _poses = new Matrix4x4[64];

    /// <summary>GL's code for 32-bit floats, the type of the pose attributes.</summary>
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Loads the lighting shader (the built-in source unless told otherwise) in the build for
    /// <paramref name="firstVariant"/>; other builds are compiled when a quality level first needs them.
    /// The window must be open.
    /// </summary>
    public SceneRenderer(LitShaderSource? lighting = null, LitShaderVariant? firstVariant = null)
    {
        _meshes = new MeshUploads();
        _source = lighting ?? LitShaderSource.BuiltIn;
        _plainMaterial = LoadMaterialDefault();
        var first = firstVariant ?? LitShaderVariant.Full;
        _lit = LitShader.TryLoad(out var problem, _source, first);
        if (_lit is null)
        {
            Log.Error(problem!);
            ShaderProblem = problem;
            return;
        }
        _shaders.Add(first, _lit);
    }

    /// <summary>Why the scene is drawn unlit, or null when the lighting shader is running.</summary>
    public string? ShaderProblem { get; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>The lighting shader of the last frame, for a caller that draws with the same look (the benchmark's plain loop).</summary>
    public LitShader? Lighting => _lit;

    /// <summary>Meshes uploaded since the window opened (steady once a scene has been seen).</summary>
    public int MeshUploads => _meshes.UploadsDone;

    /// <summary>The texture a camera with this render target drew into, once it has drawn.</summary>
    public bool TryGetTexture(RenderTarget target, out Texture2D texture)
    {
        if (_targets.TryGetValue(target, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>The lighting shader built for <paramref name="variant"/>, compiled on first use; null when the shader cannot be built.</summary>
    public LitShader? ShaderFor(LitShaderVariant variant)
    {
        if (ShaderProblem is not null)
        {
            return null;
        }
        if (_shaders.TryGetValue(variant, out var shader))
        {
            return shader;
        }
        if (_failedVariants.Contains(variant))
        {
            return null;
        }
        shader = LitShader.TryLoad(out _, _source, variant);
        if (shader is null)
        {
            _failedVariants.Add(variant);
            Log.Warning($"The lighting shader's {variant} build did not compile; that quality is drawn with another build.");
            return null;
        }
        _shaders.Add(variant, shader);
        return shader;
    }

    /// <summary>Draws every camera of the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderWorld world, int screenWidth, int screenHeight) => Draw(world, screenWidth, screenHeight, null);

    /// <summary>
    /// Draws every camera of the world, the window's own only inside <paramref name="open"/> (the part of the
    /// window the interface leaves open; null or all of it: everywhere). Pixels outside it keep whatever they
    /// held: the interface paints over every one of them.
    /// </summary>
    public void Draw(RenderWorld world, int screenWidth, int screenHeight, PixelRect? open)
    {
        _frame++;
        var stats = default(RenderStats);
        var quality = world.Quality;
        _lightBudget = quality.LightsPerObject;
        var anythingLit = world.Renderers.Count > 0;
        SelectShader(quality, anythingLit);
        world.GetCamerasInDrawOrder(_cameraOrder);

        // Off-screen cameras first, so the screen's picture can show what they saw.
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is { } target)
            {
                var rt = TargetTexture(target);
                BeginTextureMode(rt);
                DrawCamera(cam, world, target.Width, target.Height, first: true, CameraPhase.Whole, DepthSlice.Whole, ref stats);
                EndTextureMode();
            }
        }

        // A camera that clears colour hides everything drawn before it: start from the last such one.
        var start = -1;
        var screenCameras = 0;
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is null)
            {
                screenCameras++;
                if (cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
                {
                    start = i;
                }
            }
        }
        var scale = quality.RenderScale;
        var sceneWidth = Math.Clamp((int)MathF.Round(screenWidth * scale), 1, Math.Max(screenWidth, 1));
        var sceneHeight = Math.Clamp((int)MathF.Round(screenHeight * scale), 1, Math.Max(screenHeight, 1));
        // Cameras with nothing to draw leave only their clear colour, the same at any scale: drawn straight
        // to the window, with no smaller picture to make and stretch (a menu over a cleared screen).
        var anythingDrawn = anythingLit || world.ParticleBursts.Count > 0 || world.Tracers.Count > 0;
        var scaled = screenCameras > 0 && anythingDrawn && (sceneWidth < screenWidth || sceneHeight < screenHeight);
        if (!scaled)
        {
            (sceneWidth, sceneHeight) = (screenWidth, screenHeight);
        }
        stats.SceneWidth = sceneWidth;
        stats.SceneHeight = sceneHeight;
        if (scaled)
        {
            BeginTextureMode(SceneTarget(sceneWidth, sceneHeight));
        }
        // The stretch of a smaller picture reads a pixel or so beyond the opening: draw that much more.
        _sceneClip = open is { } o && !o.Covers(screenWidth, screenHeight)
            ? SceneOpening.Scaled(o, screenWidth, screenHeight, sceneWidth, sceneHeight, margin: scaled ? 2 : 0)
            : null;
        if (_sceneClip is { } clip)
        {
            stats.SceneOpen = clip;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.X, sceneHeight - clip.YMax, clip.Width, clip.Height);
        }
        if (start < 0)
        {
            ClearBackground(ToRaylib(world.Look.SkyColor));
            start = 0;
        }
        _overlays.Clear();
        var layered = true;
        for (var i = start + 1; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is null)
            {
                _overlays.Add(cam);
                layered &= cam.ClearFlags == CameraClearFlags.Depth;
            }
        }
        if (_overlays.Count > 0 && layered)
        {
            DrawLayered(world, _cameraOrder[start], sceneWidth, sceneHeight, ref stats);
        }
        else
        {
            for (var i = start; i < _cameraOrder.Count; i++)
            {
                var cam = _cameraOrder[i];
                if (cam.RenderTarget is null)
                {
                    DrawCamera(cam, world, sceneWidth, sceneHeight, first: i == start, CameraPhase.Whole, DepthSlice.Whole, ref stats);
                }
            }
        }
        if (_sceneClip is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _sceneClip = null;
        }
        if (scaled)
        {
            EndTextureMode();
            ShowScene(sceneWidth, sceneHeight, screenWidth, screenHeight);
        }
        LastFrame = stats;
        PruneBatches();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var rt in _targets.Values)
        {
            UnloadRenderTexture(rt);
        }
        _targets.Clear();
        if (_sceneTarget.Id != 0)
        {
            UnloadRenderTexture(_sceneTarget);
            _sceneTarget = default;
        }
        foreach (var shader in _shaders.Values)
        {
            shader.Dispose();
        }
        _shaders.Clear();
        _meshes.Dispose();
    }

    private static void Clear(Camera cam, SceneLookSettings look, bool first)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearBackground(ToRaylib(look.SkyColor));
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth when !first:
                ClearDepthOnly();
                break;
            case CameraClearFlags.Depth:
                ClearBackground(ToRaylib(look.SkyColor));
                break;
        }
    }

    /// <summary>Wipes depth but keeps the picture: the colour channels are masked off for the clear.</summary>
    private static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// The build of the lighting shader for the quality, else the nearest one that is loaded. A scene with
    /// nothing lit in it (a menu over a cleared screen) makes no builds: the first frame that has something
    /// to light makes them, as a level's first frame does.
    /// </summary>
    private void SelectShader(RenderQuality quality, bool anythingLit)
    {
        if (ShaderProblem is not null || !anythingLit)
        {
            return;
        }
        var wanted = LitShaderVariant.Of(quality);
        var shader = ShaderFor(wanted);
        if (shader is null)
        {
            foreach (var loaded in _shaders.Values)
            {
                shader = loaded;
                break;
            }
        }
        if (shader is not null)
        {
            _lit = shader;
        }
        // The sibling for draws that need each pixel's place and facing (a lamp's reach, a rim); the same build when it fails.
        _litPixels = shader is null ? null : ShaderFor(shader.Variant.WithPixelData(true)) ?? shader;
        if (_lit is not null && (!ReferenceEquals(_lampBuildsOf, _lit) || _lampBuildsUpTo < _lightBudget))
        {
            // A new level: its builds for each count of lamps up to its budget, and for figures, are made now,
            // not in the middle of play. Figures are drawn part by part when any of their builds fails.
            Array.Clear(_lampBuilds);
            _lampBuildsOf = _lit;
            _lampBuildsUpTo = _lightBudget;
            _figures = true;
            for (var lamps = 0; lamps <= _lightBudget; lamps++)
            {
                BuildFor(pixels: false, lamps, figure: false);
                BuildFor(pixels: true, lamps, figure: false);
                _figures &= BuildFor(pixels: false, lamps, figure: true) is not null && BuildFor(pixels: true, lamps, figure: true) is not null;
            }
        }
    }

    /// <summary>
    /// The build a draw goes through: the level's build (or its sibling with each pixel's place and facing) made
    /// for exactly the draw's number of lamps, else the one for any number; for a figure mesh, the figure build
    /// of those (null when it does not compile).
    /// </summary>
    private LitShader? BuildFor(bool pixels, int lamps, bool figure)
    {
        var any = pixels ? _litPixels! : _lit!;
        var slot = (((figure ? 2 : 0) + (pixels ? 1 : 0)) * (LitShader.MaxPointLights + 1)) + lamps;
        ref var build = ref _lampBuilds[slot];
        return build ??= ShaderFor((any.Variant with { Figure = figure }).WithLamps(lamps)) ?? (figure ? null : any);
    }

    /// <summary>The smaller picture the scene is drawn into at a render scale under 100 %, remade when the size changes.</summary>
    private RenderTexture2D SceneTarget(int width, int height)
    {
        if (_sceneTarget.Id != 0 && (_sceneTarget.Texture.Width != width || _sceneTarget.Texture.Height != height))
        {
            UnloadRenderTexture(_sceneTarget);
            _sceneTarget = default;
        }
        if (_sceneTarget.Id == 0)
        {
            _sceneTarget = LoadRenderTexture(width, height);
            SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        }
        return _sceneTarget;
    }

    /// <summary>Stretches the scene's picture over the window, replacing what is there (its alpha is ignored).</summary>
    private void ShowScene(int sceneWidth, int sceneHeight, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down: a negative source height flips them back.
        DrawTexturePro(
            _sceneTarget.Texture,
            new Rectangle(0f, 0f, sceneWidth, -sceneHeight),
            new Rectangle(0f, 0f, screenWidth, screenHeight),
            Vector2.Zero,
            0f,
            RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws a camera over which only cameras clearing just depth (the held weapon's) draw, so that what those
    /// show hides the world behind it before the world is shaded: their solid objects go first, nearest camera
    /// first, each in its own thin slice at the near end of the depth range; then the first camera in the rest
    /// of the range; then their see-through objects, particles and tracers on top, in their order.
    /// </summary>
    private void DrawLayered(RenderWorld world, Camera baseCamera, int width, int height, ref RenderStats stats)
    {
        Clear(baseCamera, world.Look, first: true);
        var slices = _overlays.Count;
        for (var k = slices - 1; k >= 0; k--)
        {
            DrawCamera(_overlays[k], world, width, height, first: false, CameraPhase.Solid, DepthSlice.Overlay(k, slices), ref stats);
        }
        DrawCamera(baseCamera, world, width, height, first: false, CameraPhase.Whole, DepthSlice.Base, ref stats);
        for (var k = 0; k < slices; k++)
        {
            DrawCamera(_overlays[k], world, width, height, first: false, CameraPhase.Rest, DepthSlice.Overlay(k, slices), ref stats);
        }
    }

    private void DrawCamera(Camera cam, RenderWorld world, int width, int height, bool first, CameraPhase phase, DepthSlice slice, ref RenderStats stats)
    {
        var aspect = width / (float)Math.Max(height, 1);
        var frustum = cam.GetFrustum(aspect);
        var t = cam.Transform;
        var eyeGame = t.Position;
        var eye = RaylibSpace.Point(eyeGame);

        // A camera drawing over the picture (the held weapon's) touches only the pixels its objects cover.
        var overlay = !first && cam.ClearFlags == CameraClearFlags.Depth;
        var area = new ScreenArea(cam, width, height, overlay);
        _rimStrength = world.Look.RimStrength;
        // Under the interface's opaque bars nothing shows: what lies wholly behind them is left out (lamps are still
        // chosen from the whole view, so what shows is lit as before).
        var seen = frustum;
        var narrowed = _sceneClip is not null && cam.RenderTarget is null;
        if (narrowed)
        {
            var (across, down) = OpeningReach(_sceneClip!.Value, width, height);
            seen = cam.GetFrustum(aspect, across, down);
        }
        CollectBatches(cam, world, frustum, narrowed, seen, eyeGame, ref area, ref stats);
        var solid = phase != CameraPhase.Rest;
        var rest = phase != CameraPhase.Solid;
        if (overlay && (solid ? area.IsEmpty : _transparent.Count == 0) && !(rest && HasEffects(cam, world)))
        {
            if (solid)
            {
                stats.SkippedCameras++;
            }
            _transparent.Clear();
            return;
        }
        if (solid)
        {
            stats.Cameras++;
        }
        var sx = 0;
        var sy = 0;
        var sw = 0;
        var sh = 0;
        // In its own slice of depth an overlay clears nothing, so only a whole-range one needs the scissor.
        var scissor = overlay && slice.IsWhole && area.TryGetRect(out sx, out sy, out sw, out sh);
        if (scissor)
        {
            if (_sceneClip is { } open)
            {
                var x0 = Math.Max(sx, open.X);
                var y0 = Math.Max(sy, open.Y);
                sw = Math.Max(0, Math.Min(sx + sw, open.XMax) - x0);
                sh = Math.Max(0, Math.Min(sy + sh, open.YMax) - y0);
                (sx, sy) = (x0, y0);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            // The scissor counts rows from the bottom of the picture.
            Rlgl.Scissor(sx, height - (sy + sh), sw, sh);
        }
        if (slice.IsWhole)
        {
            Clear(cam, world.Look, first);
        }

        var view = new Camera3D
        {
            Position = eye,
            Target = RaylibSpace.Point(eyeGame + t.Forward),
            Up = RaylibSpace.Direction(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClipPlane, Math.Max(cam.FarClipPlane, cam.NearClipPlane + 0.001f));
        BeginMode3D(view);
        if (!slice.IsWhole)
        {
            // Everything drawn for this camera, lit or not, lands in its slice of the depth range.
            Rlgl.SetMatrixProjection(slice.Remap * Rlgl.GetMatrixProjection());
        }
        if (_lit is not null)
        {
            GatherLights(world, frustum, eyeGame);
            // Each build gets this camera's uniforms the first time a draw of the camera uses it.
            _eye = eye;
            _look = world.Look;
            _cameraPass++;
            _inUse = null;
            // Each instance brings its own pose, so one matrix serves every draw of the camera.
            _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        }

        // Props and figures before the big background pieces behind them (see DrawOrder).
        if (solid)
        {
            _drawOrder.Sort(_inDrawOrder);
            for (var b = 0; b < _drawOrder.Count; b++)
            {
                var batch = _drawOrder[b];
                PrepareDraw(batch.Material, batch.Min, batch.Max, ref stats, batch.Poses is not null);
                if (batch.Poses is { } poses)
                {
                    DrawFigures(batch.Mesh, batch.Material, poses, ref stats);
                }
                else
                {
                    DrawInstances(batch.Mesh, batch.Material, batch.Transforms, batch.Count, ref stats);
                }
            }
        }

        if (rest && _transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DrawRenderBatchActive();
            BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            // The window library's own drawing just now left no shader bound.
            _inUse = null;
            for (var i = 0; i < _transparent.Count; i++)
            {
                var d = _transparent[i];
                _single[0] = d.Transform;
                PrepareDraw(d.Material, d.Min, d.Max, ref stats);
                DrawInstances(d.Mesh, d.Material, _single, 1, ref stats);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }
        _transparent.Clear();
        if (_inUse is not null)
        {
            // Hand the state back to the window library's own drawing.
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            _inUse = null;
        }

        if (rest)
        {
            DrawParticles(cam, world, frustum, ref stats);
            DrawTracers(cam, world, ref stats);
        }
        EndMode3D();
        if (scissor)
        {
            Rlgl.DrawRenderBatchActive();
            if (_sceneClip is { } open)
            {
                // Back to the window's opening.
                Rlgl.Scissor(open.X, height - open.YMax, open.Width, open.Height);
            }
            else
            {
                Rlgl.DisableScissorTest();
            }
        }
    }

    /// <summary>How far from the picture's centre an opening reaches, as fractions of half its width and height.</summary>
    private static (float Across, float Down) OpeningReach(PixelRect open, int width, int height)
    {
        var halfWidth = width * 0.5f;
        var halfHeight = height * 0.5f;
        var across = Math.Max(MathF.Abs(open.X - halfWidth), MathF.Abs(open.XMax - halfWidth)) / Math.Max(halfWidth, 1f);
        var down = Math.Max(MathF.Abs(open.Y - halfHeight), MathF.Abs(open.YMax - halfHeight)) / Math.Max(halfHeight, 1f);
        return (Math.Min(across, 1f), Math.Min(down, 1f));
    }

    /// <summary>True if the camera has particles or tracers of its own to draw.</summary>
    private static bool HasEffects(Camera cam, RenderWorld world)
    {
        var bursts = world.ParticleBursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            if (bursts[i].AliveCount > 0 && cam.DrawsLayer(bursts[i].GameObject.Layer))
            {
                return true;
            }
        }
        var tracers = world.Tracers;
        for (var i = 0; i < tracers.Count; i++)
        {
            if (tracers[i].IsVisible && cam.DrawsLayer(tracers[i].GameObject.Layer))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gathers what the camera sees into batches: what lies in <paramref name="frustum"/> but wholly outside
    /// <paramref name="shown"/> (behind the interface; only <paramref name="narrowed"/>, else it is the whole
    /// view and not tested again) is not drawn, though its bounds still count for its batch.
    /// </summary>
    private void CollectBatches(Camera cam, RenderWorld world, in Frustum frustum, bool narrowed, in Frustum shown, Vector3 eye, ref ScreenArea area, ref RenderStats stats)
    {
        for (var b = 0; b < _batches.Count; b++)
        {
            _batches[b].Reset();
        }
        _drawOrder.Clear();
        var pass = ++_gatherPass;
        var figures = _figures && _lit is not null;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.DrawsLayer(r.GameObject.Layer))
            {
                stats.CulledRenderers++;
                continue;
            }
            var (center, radius) = r.GetWorldBounds();
            if (!frustum.Intersects(center, radius))
            {
                stats.CulledRenderers++;
                continue;
            }
            var kind = r.DrawnMesh;
            var material = r.Material;
            var order = DrawOrder.Key(center, radius, eye);
            if (narrowed && !shown.Intersects(center, radius))
            {
                stats.CulledRenderers++;
                if (!material.IsTransparent)
                {
                    var hidden = figures && r.Figure is { } f && f.Draws(r, r.FigurePart) ? BatchOf(f.Mesh.Whole, material, f.Mesh) : BatchOf(kind, material, null);
                    hidden.Widen(center, radius, order);
                }
                continue;
            }
            stats.VisibleRenderers++;
            area.Add(center, radius);
            var transform = RaylibSpace.Matrix(r.Transform.LocalToWorldMatrix);
            if (material.IsTransparent)
            {
                var reach = new Vector3(radius);
                _transparent.Add(new TransparentDraw(kind, material, transform, Vector3.DistanceSquared(r.Transform.Position, eye), center - reach, center + reach));
                continue;
            }
            if (figures && r.Figure is { } figure && figure.Draws(r, r.FigurePart))
            {
                // Every figure of a look goes in one draw, gathered whole when the first of its parts is seen.
                var whole = figure.Mesh.Whole;
                var figureBatch = BatchOf(whole, material, figure.Mesh);
                if (figureBatch.Count == 0)
                {
                    _drawOrder.Add(figureBatch);
                }
                if (figure.GatheredInPass != pass)
                {
                    figure.GatheredInPass = pass;
                    figureBatch.Poses!.Add(figure, cam);
                }
                figureBatch.Include(center, radius, order, _frame);
                continue;
            }
            var batch = BatchOf(kind, material, null);
            if (batch.Count == 0)
            {
                _drawOrder.Add(batch);
            }
            batch.Add(transform, center, radius, order, _frame);
        }
    }

    private Batch BatchOf(EMesh mesh, EMaterial material, FigureMesh? figure)
    {
        if (!_batchIndex.TryGetValue((mesh, material), out var batch))
        {
            batch = new Batch(mesh, material, figure is null ? null : new FigurePoses(figure));
            _batchIndex.Add((mesh, material), batch);
            _batches.Add(batch);
        }
        return batch;
    }

    private void DrawInstances(EMesh kind, EMaterial material, Matrix4x4[] transforms, int count, ref RenderStats stats)
    {
        var upload = _meshes.GetUpload(kind);
        ref readonly var mesh = ref upload.Gpu;
        var color = material.Color;
        if (_lit is null)
        {
            // Unlit fallback: the default material, one draw per instance.
            _plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
            for (var i = 0; i < count; i++)
            {
                DrawMesh(mesh, _plainMaterial, transforms[i]);
                stats.DrawCalls++;
            }
            return;
        }
        SetMaterial(material);
        DrawBound(upload, transforms, count);
        stats.DrawCalls++;
    }

    /// <summary>Hands the bound build a material's colour, emission, lighting switch and rim.</summary>
    private void SetMaterial(EMaterial material)
    {
        var color = material.Color;
        var emission = material.Look switch
        {
            MaterialLook.Glow => IsBlack(material.Emission) ? LitShader.Rgb(color) * 0.9f : LitShader.Rgb(material.Emission),
            _ => LitShader.Rgb(material.Emission),
        };
        _inUse!.SetMaterialUniforms(emission, material.Look == MaterialLook.Unlit, LitShader.Rgb(material.RimColor) * _rimStrength, material.RimPower);
        _inUse.SetColor(new Vector4(color.R, color.G, color.B, color.A));
    }

    /// <summary>
    /// Draws the gathered figures of one figure mesh through the bound figure build: as many figures a draw
    /// as the pose array holds, each vertex placed by its part's pose.
    /// </summary>
    private void DrawFigures(EMesh whole, EMaterial material, FigurePoses poses, ref RenderStats stats)
    {
        if (poses.Figures == 0)
        {
            return;
        }
        var upload = _meshes.GetUpload(whole);
        ref readonly var mesh = ref upload.Gpu;
        SetMaterial(material);
        Rlgl.EnableVertexArray(mesh.VaoId);
        var elements = mesh.TriangleCount * 3;
        var parts = poses.Parts;
        var stride = parts * FigurePoses.RowsPerPose;
        var perDraw = Math.Max(1, LitShader.MaxFigurePoses / parts);
        var rows = poses.Rows;
        for (var first = 0; first < poses.Figures; first += perDraw)
        {
            var n = Math.Min(perDraw, poses.Figures - first);
            _inUse!.SetFigurePoses(rows.Slice(first * stride, n * stride), parts);
            Rlgl.DrawVertexArrayElementsInstanced(0, elements, null, n);
            stats.DrawCalls++;
        }
    }

    /// <summary>
    /// Draws a mesh through the bound lighting build, straight to the GL layer, keeping the shader and the
    /// camera's uniforms bound between draws: a single pose is handed in as the value of the instance slots
    /// (no buffer made), several through a buffer of poses made for the draw.
    /// </summary>
    private void DrawBound(MeshUploads.Upload upload, Matrix4x4[] transforms, int count)
    {
        ref readonly var mesh = ref upload.Gpu;
        var slot = _inUse!.InstanceLocation;
        if (slot < 0 || count <= 0)
        {
            return;
        }
        var elements = mesh.TriangleCount * 3;
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (upload.InstanceArraysAt >= 0 && (count == 1 || upload.InstanceArraysAt != slot))
        {
            for (var i = 0; i < 4; i++)
            {
                Rlgl.DisableVertexAttribute((uint)(upload.InstanceArraysAt + i));
            }
            upload.InstanceArraysAt = -1;
        }
        if (count == 1)
        {
            // With its arrays off, an attribute reads the value last given to its slot: the pose, column by column
            // (the count is the four components, which is how the window library tells the value's size).
            var pose = transforms[0];
            var column = new Vector4(pose.M11, pose.M21, pose.M31, pose.M41);
            Rlgl.SetVertexAttributeDefault(slot, &column, (int)ShaderAttributeDataType.Vec4, 4);
            column = new Vector4(pose.M12, pose.M22, pose.M32, pose.M42);
            Rlgl.SetVertexAttributeDefault(slot + 1, &column, (int)ShaderAttributeDataType.Vec4, 4);
            column = new Vector4(pose.M13, pose.M23, pose.M33, pose.M43);
            Rlgl.SetVertexAttributeDefault(slot + 2, &column, (int)ShaderAttributeDataType.Vec4, 4);
            column = new Vector4(pose.M14, pose.M24, pose.M34, pose.M44);
            Rlgl.SetVertexAttributeDefault(slot + 3, &column, (int)ShaderAttributeDataType.Vec4, 4);
            Rlgl.DrawVertexArrayElements(0, elements, null);
            return;
        }
        if (_poses.Length < count)
        {
            _poses = new Matrix4x4[Math.Max(count, _poses.Length * 2)];
        }
        // The shader reads each pose column by column: the transpose of how the matrix is laid out here.
        for (var i = 0; i < count; i++)
        {
            _poses[i] = Matrix4x4.Transpose(transforms[i]);
        }
        fixed (Matrix4x4* poses = _poses)
        {
            var buffer = Rlgl.LoadVertexBuffer(poses, count * sizeof(Matrix4x4), false);
            for (var i = 0; i < 4; i++)
            {
                var attribute = (uint)(slot + i);
                Rlgl.EnableVertexAttribute(attribute);
                Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, sizeof(Matrix4x4), i * 4 * sizeof(float));
                Rlgl.SetVertexAttributeDivisor(attribute, 1);
            }
            upload.InstanceArraysAt = slot;
            Rlgl.DrawVertexArrayElementsInstanced(0, elements, null, count);
            Rlgl.UnloadVertexBuffer(buffer);
        }
    }

    /// <summary>The brightest sun, and every lamp whose reach the camera can see: the candidates each draw picks its lamps from.</summary>
    private void GatherLights(RenderWorld world, in Frustum frustum, Vector3 eyeGame)
    {
        _sunDirection = new Vector3(0f, -1f, 0f);
        _sunColor = Vector3.Zero;
        _candidates.Clear();
        var bestSun = -1f;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            // Lights light every layer: a camera's culling mask says what it draws, not what is lit, so
            // the weapon camera (which draws only the held weapon) still has the sun and the lamps.
            var light = lights[i];
            var rgb = LitShader.Rgb(light.Color) * light.Intensity;
            if (light.Type == LightType.Directional)
            {
                if (light.Intensity > bestSun)
                {
                    bestSun = light.Intensity;
                    _sunColor = rgb;
                    _sunDirection = RaylibSpace.Direction(light.Transform.Forward);
                }
                continue;
            }
            var position = light.Transform.Position;
            if (light.Intensity <= 0f || !frustum.Intersects(position, light.Range))
            {
                continue;
            }
            _candidates.Add(new LightCandidate(position, light.Range, Vector3.DistanceSquared(position, eyeGame), new PointLightValues(RaylibSpace.Point(position), rgb, light.Range)));
        }
    }

    /// <summary>
    /// Readies the next draw: picks the lamps nearest to its bounds (up to the quality's budget, leaving out
    /// those that cannot reach it), the shader build it needs (the one with each pixel's place and facing
    /// only when a lamp reaches it or it has a rim light; the one made for that
    /// many lamps), and uploads the lamps only when they changed.
    /// </summary>
    private void PrepareDraw(EMaterial material, Vector3 min, Vector3 max, ref RenderStats stats, bool figure = false)
    {
        if (_lit is null)
        {
            return;
        }
        var count = ChooseLights(min, max);
        stats.LightsUsed += count;
        var variant = _lit.Variant;
        var pixels = !variant.Specular && ((count > 0 && !variant.PerVertex) || (!IsBlack(material.RimColor) && _rimStrength > 0f));
        // A figure draw comes only after its builds all compiled.
        var shader = BuildFor(pixels, count, figure)!;
        if (!ReferenceEquals(shader, _inUse))
        {
            shader.Bind();
            if (shader.CameraPass != _cameraPass)
            {
                shader.SetCameraUniforms(_eye, _look!, _sunDirection, _sunColor);
                shader.SetViewProjection(_viewProjection);
                shader.CameraPass = _cameraPass;
                shader.LampsHeldCount = -1;
            }
            _inUse = shader;
        }
        var held = shader.LampsHeld;
        if (count == shader.LampsHeldCount)
        {
            var same = true;
            for (var k = 0; k < count && same; k++)
            {
                same = _chosenIndex[k] == held[k];
            }
            if (same)
            {
                return;
            }
        }
        for (var k = 0; k < count; k++)
        {
            _chosen[k] = _candidates[_chosenIndex[k]].Values;
            held[k] = _chosenIndex[k];
        }
        shader.LampsHeldCount = count;
        shader.SetPointLights(_chosen.AsSpan(0, count));
    }

    /// <summary>Fills the chosen-lamp slots for a draw's bounds and returns how many there are.</summary>
    private int ChooseLights(Vector3 min, Vector3 max)
    {
        var count = 0;
        var budget = _lightBudget;
        for (var c = 0; c < _candidates.Count && budget > 0; c++)
        {
            var candidate = _candidates[c];
            var gap = Vector3.Distance(Vector3.Clamp(candidate.Position, min, max), candidate.Position);
            if (gap >= candidate.Range)
            {
                continue;
            }
            // Nearer lamps win; between equals, the one nearer the eye (the one the player looks at).
            var score = gap + (1e-4f * candidate.EyeDistanceSquared);
            if (count < budget)
            {
                _chosenScore[count] = score;
                _chosenIndex[count] = c;
                count++;
                continue;
            }
            var worst = 0;
            for (var k = 1; k < count; k++)
            {
                if (_chosenScore[k] > _chosenScore[worst])
                {
                    worst = k;
                }
            }
            if (score < _chosenScore[worst])
            {
                _chosenScore[worst] = score;
                _chosenIndex[worst] = c;
            }
        }
        return count;
    }

    private static void DrawParticles(Camera cam, RenderWorld world, in Frustum frustum, ref RenderStats stats)
    {
        var bursts = world.ParticleBursts;
        var any = false;
        for (var i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst.AliveCount == 0 || !cam.DrawsLayer(burst.GameObject.Layer))
            {
                continue;
            }
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                any = true;
            }
            BeginBlendMode(burst.Look == MaterialLook.Glow ? BlendMode.Additive : BlendMode.Alpha);
            var particles = burst.Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                var progress = particles[p].Progress;
                var size = burst.SizeAt(progress);
                if (!frustum.Intersects(particles[p].Position, size))
                {
                    continue;
                }
                DrawCube(RaylibSpace.Point(particles[p].Position), size, size, size, ToRaylib(burst.ColorAt(progress)));
                stats.Particles++;
            }
            EndBlendMode();
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            stats.DrawCalls++;
        }
    }

    private static void DrawTracers(Camera cam, RenderWorld world, ref RenderStats stats)
    {
        var tracers = world.Tracers;
        var any = false;
        for (var i = 0; i < tracers.Count; i++)
        {
            var tracer = tracers[i];
            if (!tracer.IsVisible || !cam.DrawsLayer(tracer.GameObject.Layer))
            {
                continue;
            }
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Alpha);
                any = true;
            }
            var radius = MathF.Max(tracer.Width * 0.5f, 0.001f);
            DrawCylinderEx(RaylibSpace.Point(tracer.From), RaylibSpace.Point(tracer.To), radius, radius, 6, ToRaylib(tracer.CurrentColor));
            stats.Tracers++;
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            stats.DrawCalls++;
        }
    }

    private RenderTexture2D TargetTexture(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var rt))
        {
            rt = LoadRenderTexture(target.Width, target.Height);
            _targets.Add(target, rt);
        }
        return rt;
    }

    /// <summary>Forgets batches of materials nobody has drawn with for a while (a destroyed prop's).</summary>
    private void PruneBatches()
    {
        if (_frame % 300 != 0)
        {
            return;
        }
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (_frame - batch.LastUsedFrame > 300)
            {
                _batchIndex.Remove((batch.Mesh, batch.Material));
                _batches.RemoveAt(i);
            }
        }
        _meshes.Sweep();
    }

    private static bool IsBlack(EColor c) => c.R <= 0f && c.G <= 0f && c.B <= 0f;

    internal static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// The solid renderers of one mesh and material seen by the camera this frame, with the box around them;
    /// for a figure mesh, the figures whose parts were seen, with their parts' poses.
    /// </summary>
    private sealed class Batch(EMesh mesh, EMaterial material, FigurePoses? poses)
    {
        public EMesh Mesh { get; } = mesh;

        public EMaterial Material { get; } = material;

        /// <summary>The gathered figures, for a batch of a figure mesh; null for any other.</summary>
        public FigurePoses? Poses { get; } = poses;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; private set; }

        public int LastUsedFrame { get; private set; }

        /// <summary>The smallest <see cref="DrawOrder.Key"/> of its instances: where the batch goes in the draw order.</summary>
        public float Order { get; private set; }

        public Vector3 Min { get; private set; }

        public Vector3 Max { get; private set; }

        // True once Min, Max and Order hold something this pass (a hidden renderer's bounds may come before any drawn one).
        private bool _bounded;

        public void Reset()
        {
            Count = 0;
            _bounded = false;
            Poses?.Clear();
        }

        public void Add(in Matrix4x4 transform, Vector3 center, float radius, float order, int frame)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, grown, Count);
                Transforms = grown;
            }
            Include(center, radius, order, frame);
            Transforms[Count - 1] = transform;
        }

        /// <summary>Takes a seen renderer's bounds and draw-order key in (and counts it).</summary>
        public void Include(Vector3 center, float radius, float order, int frame)
        {
            Widen(center, radius, order);
            Count++;
            LastUsedFrame = frame;
        }

        /// <summary>
        /// Takes the bounds and draw-order key of a renderer in view but hidden under the interface, without
        /// drawing it: the batch's lamps and place in the order stay what they are with it drawn.
        /// </summary>
        public void Widen(Vector3 center, float radius, float order)
        {
            var reach = new Vector3(radius);
            if (!_bounded)
            {
                Min = center - reach;
                Max = center + reach;
                Order = order;
                _bounded = true;
            }
            else
            {
                Min = Vector3.Min(Min, center - reach);
                Max = Vector3.Max(Max, center + reach);
                Order = MathF.Min(Order, order);
            }
        }
    }

    /// <summary>What of a camera one call draws: everything, only its solid objects, or only the rest.</summary>
    private enum CameraPhase
    {
        Whole,
        Solid,
        Rest,
    }

    private readonly record struct TransparentDraw(EMesh Mesh, EMaterial Material, Matrix4x4 Transform, float DistanceSquared, Vector3 Min, Vector3 Max);

    /// <summary>A lamp the camera can see the reach of: its game-space place and what the shader takes.</summary>
    private readonly record struct LightCandidate(Vector3 Position, float Range, float EyeDistanceSquared, PointLightValues Values);

    private sealed class TransparentFarFirst : IComparer<TransparentDraw>
    {
        public int Compare(TransparentDraw x, TransparentDraw y) => y.DistanceSquared.CompareTo(x.DistanceSquared);
    }

    private sealed class InDrawOrder : IComparer<Batch>
    {
        public int Compare(Batch? x, Batch? y) => x!.Order.CompareTo(y!.Order);
    }

    /// <summary>
    /// The part of a picture a camera's objects cover, from their bounding spheres; the whole picture
    /// once any of them reaches the near plane.
    /// </summary>
    private struct ScreenArea(Camera camera, int width, int height, bool track)
    {
        private float _minX = float.PositiveInfinity;
        private float _minY = float.PositiveInfinity;
        private float _maxX = float.NegativeInfinity;
        private float _maxY = float.NegativeInfinity;
        private bool _whole;

        public readonly bool IsEmpty => !_whole && _minX > _maxX;

        public void Add(Vector3 center, float radius)
        {
            if (!track || _whole)
            {
                return;
            }
            var p = camera.WorldToScreenPoint(center, width, height);
            var depth = p.Z - radius;
            if (depth <= camera.NearClipPlane)
            {
                _whole = true;
                return;
            }
            var tanHalf = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
            var pixels = radius / (depth * tanHalf) * (height * 0.5f);
            _minX = MathF.Min(_minX, p.X - pixels);
            _maxX = MathF.Max(_maxX, p.X + pixels);
            _minY = MathF.Min(_minY, p.Y - pixels);
            _maxY = MathF.Max(_maxY, p.Y + pixels);
        }

        /// <summary>The covered pixels (origin top-left), false when that is the whole picture.</summary>
        public readonly bool TryGetRect(out int x, out int y, out int w, out int h)
        {
            x = y = w = h = 0;
            if (_whole || IsEmpty)
            {
                return false;
            }
            x = Math.Clamp((int)MathF.Floor(_minX) - 2, 0, width);
            y = Math.Clamp((int)MathF.Floor(_minY) - 2, 0, height);
            var right = Math.Clamp((int)MathF.Ceiling(_maxX) + 2, 0, width);
            var bottom = Math.Clamp((int)MathF.Ceiling(_maxY) + 2, 0, height);
            w = right - x;
            h = bottom - y;
            return w < width || h < height;
        }
    }
}
