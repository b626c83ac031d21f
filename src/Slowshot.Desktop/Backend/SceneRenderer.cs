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
}

/// <summary>
/// Draws a world's render registry: each camera in depth order (a colour-clearing camera replaces those
/// before it, a depth-only one draws over them), culled to its frustum and far clip, solid renderers
/// batched per mesh and material and drawn instanced, then see-through ones far to near, then particles
/// and tracers. Nothing is allocated per frame once the batches have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshUploads _meshes;
    private readonly LitShader? _lit;
    private readonly RMaterial _litMaterial;
    private readonly RMaterial _plainMaterial;
    private readonly Dictionary<(EMesh, EMaterial), Batch> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly PointLightValues[] _points = new PointLightValues[LitShader.MaxPointLights];
    private readonly float[] _pointDistances = new float[LitShader.MaxPointLights];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new();
    private readonly TransparentFarFirst _farFirst = new();
    private bool _disposed;
    private int _frame;
    private float _rimStrength = 1f;

    /// <summary>Loads meshes and the lighting shader (the built-in one unless told otherwise); the window must be open.</summary>
    public SceneRenderer(LitShaderSource? lighting = null)
    {
        _meshes = new MeshUploads();
        _lit = LitShader.TryLoad(out var problem, lighting);
        if (problem is not null)
        {
            Log.Error(problem);
        }
        ShaderProblem = problem;
        _plainMaterial = LoadMaterialDefault();
        _litMaterial = LoadMaterialDefault();
        if (_lit is not null)
        {
            _litMaterial.Shader = _lit.Shader;
        }
    }

    /// <summary>Why the scene is drawn unlit, or null when the lighting shader is running.</summary>
    public string? ShaderProblem { get; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>The lighting shader, for a caller that draws with the same look (the benchmark's plain loop).</summary>
    public LitShader? Lighting => _lit;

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

    /// <summary>Draws every camera of the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderWorld world, int screenWidth, int screenHeight)
    {
        _frame++;
        var stats = default(RenderStats);
        world.GetCamerasInDrawOrder(_cameraOrder);

        // Off-screen cameras first, so the screen's picture can show what they saw.
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is { } target)
            {
                var rt = TargetTexture(target);
                BeginTextureMode(rt);
                Clear(cam, world.Look, first: true);
                DrawCamera(cam, world, target.Width, target.Height, ref stats);
                EndTextureMode();
            }
        }

        // A camera that clears colour hides everything drawn before it: start from the last such one.
        var start = -1;
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is null && cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
            {
                start = i;
            }
        }
        if (start < 0)
        {
            ClearBackground(ToRaylib(world.Look.SkyColor));
            start = 0;
        }
        for (var i = start; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.RenderTarget is not null)
            {
                continue;
            }
            Clear(cam, world.Look, first: i == start);
            DrawCamera(cam, world, screenWidth, screenHeight, ref stats);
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
        _lit?.Dispose();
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

    private void DrawCamera(Camera cam, RenderWorld world, int width, int height, ref RenderStats stats)
    {
        stats.Cameras++;
        var aspect = width / (float)Math.Max(height, 1);
        var frustum = cam.GetFrustum(aspect);
        var t = cam.Transform;
        var eyeGame = t.Position;
        var eye = RaylibSpace.Point(eyeGame);
        var view = new Camera3D
        {
            Position = eye,
            Target = RaylibSpace.Point(eyeGame + t.Forward),
            Up = RaylibSpace.Direction(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        _rimStrength = world.Look.RimStrength;
        CollectBatches(cam, world, frustum, eyeGame, ref stats);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClipPlane, Math.Max(cam.FarClipPlane, cam.NearClipPlane + 0.001f));
        BeginMode3D(view);
        if (_lit is not null)
        {
            SetLights(cam, world, frustum, eye, eyeGame);
        }

        for (var b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            if (batch.Count == 0)
            {
                continue;
            }
            DrawInstances(batch.Mesh, batch.Material, batch.Transforms, batch.Count, ref stats);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DrawRenderBatchActive();
            BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _transparent.Count; i++)
            {
                var d = _transparent[i];
                _single[0] = d.Transform;
                DrawInstances(d.Mesh, d.Material, _single, 1, ref stats);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndBlendMode();
            _transparent.Clear();
        }

        DrawParticles(cam, world, frustum, ref stats);
        DrawTracers(cam, world, ref stats);
        EndMode3D();
    }

    private void CollectBatches(Camera cam, RenderWorld world, in Frustum frustum, Vector3 eye, ref RenderStats stats)
    {
        for (var b = 0; b < _batches.Count; b++)
        {
            _batches[b].Count = 0;
        }
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.DrawsLayer(r.GameObject.Layer) || !r.IsVisibleFrom(frustum))
            {
                stats.CulledRenderers++;
                continue;
            }
            stats.VisibleRenderers++;
            var kind = r.DrawnMesh;
            var material = r.Material;
            var transform = RaylibSpace.Matrix(r.Transform.LocalToWorldMatrix);
            if (material.IsTransparent)
            {
                _transparent.Add(new TransparentDraw(kind, material, transform, Vector3.DistanceSquared(r.Transform.Position, eye)));
                continue;
            }
            if (!_batchIndex.TryGetValue((kind, material), out var batch))
            {
                batch = new Batch(kind, material);
                _batchIndex.Add((kind, material), batch);
                _batches.Add(batch);
            }
            batch.Add(transform, _frame);
        }
    }

    private void DrawInstances(EMesh kind, EMaterial material, Matrix4x4[] transforms, int count, ref RenderStats stats)
    {
        ref readonly var mesh = ref _meshes.Get(kind);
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
        var emission = material.Look switch
        {
            MaterialLook.Glow => IsBlack(material.Emission) ? LitShader.Rgb(color) * 0.9f : LitShader.Rgb(material.Emission),
            _ => LitShader.Rgb(material.Emission),
        };
        _lit.SetMaterialUniforms(emission, material.Look == MaterialLook.Unlit, LitShader.Rgb(material.RimColor) * _rimStrength, material.RimPower);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        DrawMeshInstanced(mesh, _litMaterial, transforms, count);
        stats.DrawCalls++;
    }

    private void SetLights(Camera cam, RenderWorld world, in Frustum frustum, Vector3 eye, Vector3 eyeGame)
    {
        var sunDirection = new Vector3(0f, -1f, 0f);
        var sunColor = Vector3.Zero;
        var bestSun = -1f;
        var pointCount = 0;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            // Lights light every layer: a camera's culling mask says what it draws, not what is lit, so
            // the weapon camera (which draws only the held weapon) still has the sun and the lamps.
            var light = lights[i];
            var rgb = LitShader.Rgb(light.Color) * light.Intensity;
            if (light.Type == LightType.Directional)
            {
                // The brightest sun lights the scene.
                if (light.Intensity > bestSun)
                {
                    bestSun = light.Intensity;
                    sunColor = rgb;
                    sunDirection = RaylibSpace.Direction(light.Transform.Forward);
                }
                continue;
            }
            var position = light.Transform.Position;
            if (!frustum.Intersects(position, light.Range))
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(position, eyeGame);
            var values = new PointLightValues(RaylibSpace.Point(position), rgb, light.Range);
            if (pointCount < _points.Length)
            {
                _points[pointCount] = values;
                _pointDistances[pointCount] = distance;
                pointCount++;
                continue;
            }
            // Full: replace the farthest if this one is nearer.
            var farthest = 0;
            for (var p = 1; p < pointCount; p++)
            {
                if (_pointDistances[p] > _pointDistances[farthest])
                {
                    farthest = p;
                }
            }
            if (distance < _pointDistances[farthest])
            {
                _points[farthest] = values;
                _pointDistances[farthest] = distance;
            }
        }
        _lit!.SetCameraUniforms(eye, world.Look, sunDirection, sunColor, _points.AsSpan(0, pointCount));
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

    /// <summary>The solid renderers of one mesh and material seen by the camera this frame.</summary>
    private sealed class Batch(EMesh mesh, EMaterial material)
    {
        public EMesh Mesh { get; } = mesh;

        public EMaterial Material { get; } = material;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public int LastUsedFrame { get; private set; }

        public void Add(in Matrix4x4 transform, int frame)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, grown, Count);
                Transforms = grown;
            }
            Transforms[Count++] = transform;
            LastUsedFrame = frame;
        }
    }

    private readonly record struct TransparentDraw(EMesh Mesh, EMaterial Material, Matrix4x4 Transform, float DistanceSquared);

    private sealed class TransparentFarFirst : IComparer<TransparentDraw>
    {
        public int Compare(TransparentDraw x, TransparentDraw y) => y.DistanceSquared.CompareTo(x.DistanceSquared);
    }
}
