using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;
using static Raylib_cs.Raylib;
using EMaterial = Slowshot.Engine.Material;
using EMesh = Slowshot.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Slowshot.Bench;

/// <summary>
/// The showroom's frame time at 1280x720, uncapped, through the game's renderer (world frame, culling,
/// batching, instancing, particles, tracers), against a plain loop that draws the same visible shapes,
/// particles and tracers with the same lighting shader from lists made once. The ratio is the renderer's
/// overhead; it should stay at or under 1.25.
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;
    private const int Rounds = 3;

    public static int Run()
    {
        using var window = GameWindow.Open(new WindowSettings { Width = Width, Height = Height, Resizable = false }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        SetTargetFPS(0);
        var catalogue = GameScenes.CreateCatalogue();
        using var world = new World(new WorldOptions { Seed = 7, Catalogue = catalogue });
        world.Scenes.RequestLoad(ShowroomScene.Name, LoadSceneMode.Single);
        world.RunFrame(1f / 60f);
        var renderWorld = RenderWorld.Of(world);
        using var renderer = new SceneRenderer();
        if (renderer.ShaderProblem is not null)
        {
            Console.Error.WriteLine(renderer.ShaderProblem);
            return 1;
        }
        using var plain = new PlainLoop(renderer.Lighting!, renderWorld, Width, Height);

        Console.WriteLine($"Render benchmark: showroom at {Width}x{Height}, uncapped, {MeasuredFrames} frames a round, {Rounds} rounds");
        var backendTimes = new List<double>();
        var plainTimes = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            backendTimes.Add(Measure(() =>
            {
                world.RunFrame(1f / 60f);
                BeginDrawing();
                renderer.Draw(renderWorld, Width, Height);
                EndDrawing();
            }));
            plainTimes.Add(Measure(() =>
            {
                BeginDrawing();
                plain.Draw();
                EndDrawing();
            }));
        }
        var stats = renderer.LastFrame;
        var backend = Median(backendTimes);
        var baseline = Median(plainTimes);
        Console.WriteLine($"  scene: {stats.Cameras} cameras, {stats.VisibleRenderers} shapes seen, {stats.CulledRenderers} culled, {stats.DrawCalls} draw calls, {stats.Particles} particles, {stats.Tracers} tracers");
        Console.WriteLine($"  plain loop: {plain.DrawCalls} draw calls for {plain.Shapes} shapes, {plain.Particles} particles, {plain.Tracers} tracers");
        Console.WriteLine($"  backend frame    {backend:0.000} ms  (rounds: {string.Join(", ", backendTimes.Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  plain loop frame {baseline:0.000} ms  (rounds: {string.Join(", ", plainTimes.Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  ratio backend / plain = {backend / baseline:0.000} (target <= 1.25)");
        return 0;
    }

    /// <summary>Mean milliseconds per frame over the measured frames, after a warm-up.</summary>
    private static double Measure(Action frame)
    {
        for (var i = 0; i < WarmupFrames; i++)
        {
            frame();
        }
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            frame();
        }
        return clock.Elapsed.TotalMilliseconds / MeasuredFrames;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// What a hand-written loop would draw for the showroom's current picture: per camera, the visible
    /// shapes grouped by mesh and material into fixed arrays, the lights' uniforms, the particles and
    /// tracers — all gathered once, then drawn every frame with no scene walking.
    /// </summary>
    private sealed unsafe class PlainLoop : IDisposable
    {
        private readonly LitShader _shader;
        private readonly MeshUploads _meshes = new();
        private readonly RMaterial _material;
        private readonly List<CameraPass> _passes = new();

        public PlainLoop(LitShader shader, RenderWorld world, int width, int height)
        {
            _shader = shader;
            _material = LoadMaterialDefault();
            _material.Shader = shader.Shader;
            var cameras = new List<Camera>();
            world.GetCamerasInDrawOrder(cameras);
            foreach (var cam in cameras)
            {
                _passes.Add(CameraPass.Capture(cam, world, width, height));
            }
            foreach (var pass in _passes)
            {
                DrawCalls += pass.Groups.Count + pass.Transparent.Count + (pass.Particles.Count > 0 ? 1 : 0) + (pass.Tracers.Count > 0 ? 1 : 0);
                Shapes += pass.Shapes;
                Particles += pass.Particles.Count;
                Tracers += pass.Tracers.Count;
            }
        }

        public int DrawCalls { get; }

        public int Shapes { get; }

        public int Particles { get; }

        public int Tracers { get; }

        public void Draw()
        {
            for (var p = 0; p < _passes.Count; p++)
            {
                var pass = _passes[p];
                if (p == 0)
                {
                    ClearBackground(pass.Sky);
                }
                else
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                Rlgl.SetClipPlanes(pass.Near, pass.Far);
                BeginMode3D(pass.View);
                _shader.SetCameraUniforms(pass.View.Position, pass.Look, pass.SunDirection, pass.SunColor, pass.Points);
                foreach (var g in pass.Groups)
                {
                    DrawGroup(g, g.Transforms.Length);
                }
                if (pass.Transparent.Count > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    BeginBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                    foreach (var g in pass.Transparent)
                    {
                        DrawGroup(g, 1);
                    }
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthMask();
                    EndBlendMode();
                }
                if (pass.Particles.Count > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    BeginBlendMode(BlendMode.Additive);
                    foreach (var (position, size, color) in pass.Particles)
                    {
                        DrawCube(position, size, size, size, color);
                    }
                    EndBlendMode();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthMask();
                }
                if (pass.Tracers.Count > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    BeginBlendMode(BlendMode.Alpha);
                    foreach (var (from, to, radius, color) in pass.Tracers)
                    {
                        DrawCylinderEx(from, to, radius, radius, 6, color);
                    }
                    Rlgl.DrawRenderBatchActive();
                    EndBlendMode();
                }
                EndMode3D();
            }
        }

        public void Dispose() => _meshes.Dispose();

        private void DrawGroup(Group g, int count)
        {
            _shader.SetMaterialUniforms(g.Emission, g.Unlit);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
            DrawMeshInstanced(_meshes.Get(g.Mesh), _material, g.Transforms, count);
        }

        private sealed record Group(EMesh Mesh, Raylib_cs.Color Color, Vector3 Emission, bool Unlit, Matrix4x4[] Transforms);

        private sealed class CameraPass
        {
            public Camera3D View { get; private init; }

            public float Near { get; private init; }

            public float Far { get; private init; }

            public Raylib_cs.Color Sky { get; private init; }

            public SceneLookSettings Look { get; } = new();

            public Vector3 SunDirection { get; private set; } = new(0f, -1f, 0f);

            public Vector3 SunColor { get; private set; }

            public PointLightValues[] Points { get; private set; } = [];

            public List<Group> Groups { get; } = new();

            public List<Group> Transparent { get; } = new();

            public List<(Vector3 Position, float Size, Raylib_cs.Color Color)> Particles { get; } = new();

            public List<(Vector3 From, Vector3 To, float Radius, Raylib_cs.Color Color)> Tracers { get; } = new();

            public int Shapes { get; private set; }

            public static CameraPass Capture(Camera cam, RenderWorld world, int width, int height)
            {
                var t = cam.Transform;
                var pass = new CameraPass
                {
                    View = new Camera3D
                    {
                        Position = RaylibSpace.Point(t.Position),
                        Target = RaylibSpace.Point(t.Position + t.Forward),
                        Up = RaylibSpace.Direction(t.Up),
                        FovY = cam.FieldOfView,
                        Projection = CameraProjection.Perspective,
                    },
                    Near = cam.NearClipPlane,
                    Far = cam.FarClipPlane,
                    Sky = SceneRenderer.ToRaylib(world.Look.SkyColor),
                };
                pass.Look.CopyFrom(world.Look);
                var frustum = cam.GetFrustum(width / (float)height);
                var groups = new Dictionary<(EMesh, EMaterial), List<Matrix4x4>>();
                foreach (var r in world.Renderers)
                {
                    if (!cam.DrawsLayer(r.GameObject.Layer) || !r.IsVisibleFrom(frustum))
                    {
                        continue;
                    }
                    pass.Shapes++;
                    var m = RaylibSpace.Matrix(r.Transform.LocalToWorldMatrix);
                    if (r.Material.IsTransparent)
                    {
                        pass.Transparent.Add(MakeGroup(r.DrawnMesh, r.Material, [m]));
                        continue;
                    }
                    if (!groups.TryGetValue((r.DrawnMesh, r.Material), out var list))
                    {
                        groups[(r.DrawnMesh, r.Material)] = list = new List<Matrix4x4>();
                    }
                    list.Add(m);
                }
                foreach (var ((mesh, material), list) in groups)
                {
                    pass.Groups.Add(MakeGroup(mesh, material, list.ToArray()));
                }
                var points = new List<PointLightValues>();
                foreach (var light in world.Lights)
                {
                    if (!cam.DrawsLayer(light.GameObject.Layer))
                    {
                        continue;
                    }
                    var rgb = LitShader.Rgb(light.Color) * light.Intensity;
                    if (light.Type == LightType.Directional)
                    {
                        pass.SunDirection = RaylibSpace.Direction(light.Transform.Forward);
                        pass.SunColor = rgb;
                    }
                    else if (frustum.Intersects(light.Transform.Position, light.Range) && points.Count < LitShader.MaxPointLights)
                    {
                        points.Add(new PointLightValues(RaylibSpace.Point(light.Transform.Position), rgb, light.Range));
                    }
                }
                pass.Points = points.ToArray();
                foreach (var burst in world.ParticleBursts)
                {
                    if (!cam.DrawsLayer(burst.GameObject.Layer))
                    {
                        continue;
                    }
                    foreach (var p in burst.Particles)
                    {
                        pass.Particles.Add((RaylibSpace.Point(p.Position), burst.SizeAt(p.Progress), SceneRenderer.ToRaylib(burst.ColorAt(p.Progress))));
                    }
                }
                foreach (var tracer in world.Tracers)
                {
                    if (cam.DrawsLayer(tracer.GameObject.Layer))
                    {
                        // Drawn whether or not it has faded, so the plain loop never does less than the game.
                        pass.Tracers.Add((RaylibSpace.Point(tracer.From), RaylibSpace.Point(tracer.To), tracer.Width * 0.5f, SceneRenderer.ToRaylib(tracer.Color)));
                    }
                }
                return pass;
            }

            private static Group MakeGroup(EMesh mesh, EMaterial material, Matrix4x4[] transforms)
            {
                var emission = material.Look == MaterialLook.Glow && material.Emission.R + material.Emission.G + material.Emission.B <= 0f
                    ? LitShader.Rgb(material.Color) * 0.9f
                    : LitShader.Rgb(material.Emission);
                return new Group(mesh, SceneRenderer.ToRaylib(material.Color), emission, material.Look == MaterialLook.Unlit, transforms);
            }
        }
    }
}
