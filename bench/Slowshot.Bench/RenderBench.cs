/*
 * Plays real missions in a window at several quality levels, times the frames, and holds them
 * against two simple drawing loops that repeat the same pictures. Run picks one mission per
 * environment and calls PlayAndMeasure for each quality level, which steps a fresh world, draws
 * it, and captures its frames in small chunks. CapturedFrame turns the world's cameras, lights and
 * renderers into plain data, and PlainLoops draws that data again before the world moves on. The
 * times are reduced to a median and a 95th percentile by Stats, gathered in a SceneResult,
 * printed, and checked against the targets. Window, renderers and plain loops are shared by all
 * runs, while each run has its own world.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;
using static Raylib_cs.Raylib;
using EMaterial = Slowshot.Engine.Material;
using EMesh = Slowshot.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Slowshot.Bench;

/// <summary>
/// The game's real frame at 1280x720, uncapped, on this machine's GL: each environment with the enemies
/// of its hardest campaign mission, the HUD and the held weapon, a seeded pilot playing on a fixed 60 Hz
/// clock (so every quality level sees the same frames), at each quality level. Each frame is timed from
/// the world's frame to the picture shown. In the same run the same frames are drawn again, 30 at a time
/// between the game's own (so both see the same load on a shared machine), by two plain loops over the
/// scenes' own shapes (the level's blocks before merging): unlit with the default shader, one draw per
/// shape (the floor), and instanced with the same lighting shader and every lamp in view (the plain lit loop). The default level is the one the game's first-start warm-up picks on this
/// machine. Targets: at the default level, the heaviest scene's median frame at most 1.3x
/// the floor and at least 144 fps; at High, every scene's median at most 1.0x the plain lit loop.
/// </summary>
public static class RenderBench
{
    private const int Width = BenchWindow.Width;
    private const int Height = BenchWindow.Height;
    /// <summary>
    /// Warm-up frames carry the negative indices -150 to -1 in the play loop, so index 0 is the
    /// first measured frame.
    /// </summary>
    private const int WarmupFrames = 150;
    /// <summary>
    /// Six seconds of play at 60 Hz, and exactly 12 chunks of 30 frames.
    /// </summary>
    private const int MeasuredFrames = 360;

    /// <summary>Game frames between two turns of the plain loops.</summary>
    private const int ChunkFrames = 30;
    private const int Seed = 11;
    private const float Step = 1f / 60f;
    private const double FloorRatioTarget = 1.3;
    private const double LitRatioTarget = 1.0;
    private const double FpsTarget = 144.0;

    /// <summary>
    /// The warm-up's choice has to be in this list, because the results are looked up by it. High
    /// has to be here too, as the plain lit target is checked at that level.
    /// </summary>
    private static readonly QualityPreset[] _levels = [QualityPreset.Low, QualityPreset.Medium, QualityPreset.High];

    /// <summary>Runs the benchmark; <paramref name="onlyScene"/> limits it to the environments whose name contains it (a quicker look, targets still checked).</summary>
    public static bool Run(string? onlyScene = null)
    {
        BenchReport.Header($"render: each environment's hardest campaign mission with the pilot, {Width}x{Height}, uncapped, {MeasuredFrames} frames a level");
        if (!BenchWindow.TryOpen("render", out var opened, out var loaded))
        {
            return BenchReport.Check("render targets (nothing measured)", false);
        }
        // These are disposed in reverse order, so the plain loops and both renderers let go of
        // their graphics resources while the window and its GL context still exist.
        using var window = opened!;
        var records = loaded!;
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer();
        using var plain = new PlainLoops(renderer);
        if (renderer.ShaderProblem is not null)
        {
            Console.WriteLine(renderer.ShaderProblem);
            return BenchReport.Check("render targets (no lighting shader)", false);
        }
        // The default level is the one the game picks on its first start on this machine, by the same warm-up.
        var (defaultLevel, warmup) = QualityWarmup.Measure(renderer, Width, Height);
        Console.WriteLine($"the game's first-start warm-up picks {defaultLevel} here ({QualityWarmup.Describe(warmup)} a frame of its test room, budget {QualityWarmup.TargetFrameMilliseconds * QualityWarmup.SceneShare:0.00} ms)");

        var results = new List<SceneResult>();
        foreach (var level in MissionsToMeasure(records))
        {
            // The filter ignores case and matches any part of the name; null lets every
            // environment through.
            if (onlyScene is not null && !EnumText.Of(level.environment).Contains(onlyScene, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var scene = EnumText.Of(level.environment);
            var result = new SceneResult($"{scene} ({level.modeType}:{level.levelNo})");
            foreach (var quality in _levels)
            {
                // The plain loops replay the very frames the game just drew, a few at a time between the game's own,
                // so both are timed under the same load on a shared machine.
                var floor = quality == defaultLevel;
                // Each plain loop is wanted at one level only: the floor at the default level, the
                // lit loop at High. When the default is High, that one run feeds both; a level
                // that is neither captures nothing.
                var plainLit = quality == QualityPreset.High;
                var run = PlayAndMeasure(records, level, quality, renderer, ui, plain, floor, plainLit);
                result.Levels[quality] = (Stats.Of(run.Times), run.Stats);
                // Only one level's run returns floor times, so this is stored once per scene, and
                // Print divides the medians of all levels by that same figure.
                if (run.Floor is not null)
                {
                    result.Floor = Stats.Of(run.Floor);
                }
                if (run.PlainLit is not null)
                {
                    result.PlainLit = Stats.Of(run.PlainLit);
                }
            }
            results.Add(result);
            Print(result);
        }

        // Reached with nothing measured when the filter matches no environment. It must return
        // here, since First below would throw on an empty list.
        if (results.Count == 0)
        {
            Console.WriteLine($"no environment's name contains \"{onlyScene}\"");
            return BenchReport.Check("render targets (nothing measured)", false);
        }
        var ok = true;
        // The heaviest scene is the one with the longest median at the default level, which may
        // not be the heaviest at the others.
        var heaviest = results.OrderByDescending(r => r.Levels[defaultLevel].Times.Median).First();
        var median = heaviest.Levels[defaultLevel].Times.Median;
        // Milliseconds to frames per second: a median of 6.25 ms is 160 fps, and the target of 144
        // fps allows about 6.94 ms.
        var fps = 1000.0 / median;
        Console.WriteLine($"heaviest scene at the default level ({defaultLevel}): {heaviest.Name}, median {median:0.00} ms");
        BenchReport.Figure($"{defaultLevel} heaviest / floor", median / heaviest.Floor.Median, "x", $"<= {FloorRatioTarget}");
        ok &= BenchReport.Check($"{defaultLevel} heaviest scene within {FloorRatioTarget}x the unlit floor", median <= heaviest.Floor.Median * FloorRatioTarget);
        BenchReport.Figure($"{defaultLevel} heaviest frame rate", fps, "fps", $">= {FpsTarget}");
        ok &= BenchReport.Check($"{defaultLevel} heaviest scene at {FpsTarget} fps or more", fps >= FpsTarget);
        // Unlike the floor target, which judges the heaviest scene alone, this one must hold for
        // every scene measured.
        foreach (var r in results)
        {
            var high = r.Levels[QualityPreset.High].Times.Median;
            BenchReport.Figure($"High {r.Name} / plain lit loop", high / r.PlainLit.Median, "x", $"<= {LitRatioTarget}");
            ok &= BenchReport.Check($"High {r.Name} within {LitRatioTarget}x the plain lit loop", high <= r.PlainLit.Median * LitRatioTarget);
        }
        return ok;
    }

    /// <summary>Per environment, its campaign mission with the most to kill (the hardest there).</summary>
    internal static List<LevelDataFile> MissionsToMeasure(GameRecords records)
    {
        var picks = new List<LevelDataFile>();
        foreach (var environment in Enum.GetValues<EnvironmenName>())
        {
            // MaxBy gives null when an environment has no campaign level, and the first one when
            // kills tie. The fallback then takes the first level of any mode there; an environment
            // with no level at all is left out.
            var best = records.LevelsOf(ModesTypes.Campaign).Where(l => l.environment == environment).MaxBy(l => l.totalKills)
                ?? records.Levels.FirstOrDefault(l => l.environment == environment);
            if (best is not null)
            {
                picks.Add(best);
            }
        }
        return picks;
    }

    /// <summary>One level's run: the game's frame times and, when asked for, the plain loops' times for the same frames.</summary>
    private sealed record LevelRun(double[] Times, RenderStats Stats, double[]? Floor, double[]? PlainLit);

    /// <summary>
    /// Plays one mission at one quality level in a new world and returns the frame times. When a
    /// plain loop is asked for, it also fills that loop's array, where index i stands for the same
    /// frame as in the game's own times.
    /// </summary>
    private static LevelRun PlayAndMeasure(GameRecords records, LevelDataFile level, QualityPreset quality, SceneRenderer renderer, UiRenderer ui, PlainLoops plain, bool floor, bool plainLit)
    {
        var catalogue = GameScenes.CreateCatalogue(records);
        // The records are shared by all runs, so each run overwrites the selection left by the one
        // before, and does so ahead of the scene load.
        records.Selection.selectedLevel = level;
        using var world = new World(new WorldOptions { Seed = Seed, Catalogue = catalogue });
        world.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        var settings = GameSettingsController.Install(world, null);
        settings.Change(s =>
        {
            s.UseQuality(quality);
            s.graphicsQualityChosen = true;
        });
        // Hooks onto scene loads, so it has to be attached before the load is requested below.
        PilotAutoplay.AttachOnSceneLoads(world);
        world.Scenes.RequestLoad(EnumText.Of(level.environment), LoadSceneMode.Single);
        var render = RenderWorld.Of(world);
        var times = new double[MeasuredFrames];
        // One row per part of the frame, in this order: game step, 3D scene, interface, finish and
        // show. The printed line after the loop reads the rows by these numbers.
        var parts = new double[4, MeasuredFrames];
        var stats = default(RenderStats);
        var compared = floor || plainLit;
        var floorTimes = floor ? new double[MeasuredFrames] : null;
        var litTimes = plainLit ? new double[MeasuredFrames] : null;
        var chunk = new List<CapturedFrame>(ChunkFrames);
        for (var i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.RunFrame(Step);
            var simulated = Stopwatch.GetTimestamp();
            BeginDrawing();
            // When Prepare returns true the 3D scene is not drawn this frame. The time Prepare
            // takes counts towards the scene part, not the interface.
            if (!ui.Prepare(world, Width, Height))
            {
                renderer.Draw(render, Width, Height, ui.SceneOpen);
            }
            var drawn = Stopwatch.GetTimestamp();
            ui.Draw(world, Width, Height);
            var overlaid = Stopwatch.GetTimestamp();
            EndDrawing();
            // Capturing starts 30 frames before the measured ones to give the plain loops
            // something to warm up on. It has to happen before the next RunFrame, while the world
            // still stands as it was drawn.
            if (compared && i >= -ChunkFrames)
            {
                chunk.Add(CapturedFrame.Of(render, Width, Height));
            }
            if (i < 0)
            {
                // At index -1 the chunk holds frames -30 to -1. Both loops replay them untimed,
                // even if only one is wanted, and the chunk is emptied so that the first measured
                // chunk starts at frame 0.
                if (i == -1 && compared)
                {
                    // Warm the plain loops up on the last frames before the measured ones.
                    plain.Replay(chunk, lit: false, null, 0);
                    plain.Replay(chunk, lit: true, null, 0);
                    chunk.Clear();
                }
                continue;
            }
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            parts[0, i] = Stopwatch.GetElapsedTime(start, simulated).TotalMilliseconds;
            parts[1, i] = Stopwatch.GetElapsedTime(simulated, drawn).TotalMilliseconds;
            parts[2, i] = Stopwatch.GetElapsedTime(drawn, overlaid).TotalMilliseconds;
            parts[3, i] = Stopwatch.GetElapsedTime(overlaid).TotalMilliseconds;
            // Overwritten each frame, so the draw and lamp counts printed later are those of the
            // last measured frame, not averages.
            stats = renderer.LastFrame;
            // Replays on a full chunk, or on the last frame with whatever is left, so a frame
            // count that is no multiple of 30 would still be covered. Without a plain loop the
            // chunk stays empty and this never runs.
            if (chunk.Count == ChunkFrames || (i == MeasuredFrames - 1 && chunk.Count > 0))
            {
                // Index of the chunk's oldest frame: at i = 59 with 30 captured it is 59 + 1 - 30
                // = 30, so the replay fills 30 to 59.
                var first = i + 1 - chunk.Count;
                if (floorTimes is not null)
                {
                    plain.Replay(chunk, lit: false, floorTimes, first);
                }
                if (litTimes is not null)
                {
                    plain.Replay(chunk, lit: true, litTimes, first);
                }
                chunk.Clear();
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    ({quality}: medians of the frame's parts: game {PartMedian(parts, 0):0.00} ms, scene {PartMedian(parts, 1):0.00} ms, interface {PartMedian(parts, 2):0.00} ms, finish and show {PartMedian(parts, 3):0.00} ms)"));
        return new LevelRun(times, stats, floorTimes, litTimes);
    }

    /// <summary>
    /// Copies one row out of the table, as Stats works on a flat array. Each part gets its own
    /// median, so the four need not add up to the median of the whole frame.
    /// </summary>
    private static double PartMedian(double[,] parts, int part)
    {
        var values = new double[parts.GetLength(1)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = parts[part, i];
        }
        return Stats.Of(values).Median;
    }

    private static void Print(SceneResult r)
    {
        Console.WriteLine($"  {r.Name}");
        foreach (var (quality, (times, stats)) in r.Levels)
        {
            // Avoids a division by zero when the last frame made no draw call.
            var lightsPerDraw = stats.DrawCalls == 0 ? 0 : stats.LightsUsed / (double)stats.DrawCalls;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {quality,-7} median {times.Median,6:0.00} ms  p95 {times.P95,6:0.00} ms  {1000.0 / times.Median,6:0} fps  ratio to floor {times.Median / r.Floor.Median,5:0.00}  to plain lit {times.Median / r.PlainLit.Median,5:0.00}  ({stats.DrawCalls} draws, {stats.VisibleRenderers} seen, {lightsPerDraw:0.0} lamps a draw, scene {stats.SceneWidth}x{stats.SceneHeight})"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    floor   median {r.Floor.Median,6:0.00} ms  p95 {r.Floor.P95,6:0.00} ms  (unlit, default shader, one draw per shape)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    plain lit median {r.PlainLit.Median,4:0.00} ms  p95 {r.PlainLit.P95,6:0.00} ms  (same lighting shader, instanced per shape kind, every lamp in view)"));
    }

    /// <summary>
    /// Gathers one scene's figures while Run goes through the quality levels. Floor and PlainLit
    /// hold zeros until the level that measures them has run, so they are read only after all
    /// levels are done.
    /// </summary>
    private sealed class SceneResult(string name)
    {
        public string Name { get; } = name;

        /// <summary>
        /// Sorted by the enum's values, which sets the order of the printed rows.
        /// </summary>
        public SortedDictionary<QualityPreset, (Stats Times, RenderStats Stats)> Levels { get; } = new();

        public Stats Floor { get; set; }

        public Stats PlainLit { get; set; }
    }

    /// <summary>
    /// Median and 95th percentile of a set of times. It needs at least one time, since an empty
    /// array has no element to pick.
    /// </summary>
    internal readonly record struct Stats(double Median, double P95)
    {
        public static Stats Of(double[] times)
        {
            // Sorts a copy, so the caller's array keeps its frame order.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            // For 360 times the median is element 180, the upper of the two middle ones, with no
            // averaging. The 95th percentile is element ceil(342) - 1 = 341, so 18 frames sort
            // after it.
            return new Stats(sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)]);
        }
    }

    /// <summary>One shape as the scene made it: the merged level blocks count as the blocks they were made of.</summary>
    private readonly record struct Shape(EMesh Mesh, EMaterial Material, Matrix4x4 Transform);

    /// <summary>What one screen camera saw in one frame, enough for a plain loop to draw it again.</summary>
    private sealed class CapturedPass
    {
        public required Camera3D View { get; init; }

        public required float Near { get; init; }

        public required float Far { get; init; }

        /// <summary>
        /// When false, the pass keeps the colours of the passes before it and clears depth alone,
        /// as for a camera that draws over another's picture.
        /// </summary>
        public required bool ClearsColor { get; init; }

        public required RColor Clear { get; init; }

        public required SceneLookSettings Look { get; init; }

        public required Vector3 SunDirection { get; init; }

        public required Vector3 SunColor { get; init; }

        /// <summary>
        /// Nearest lamps first, cut to the number the lighting shader can take.
        /// </summary>
        public required PointLightValues[] Points { get; init; }

        public List<Shape> Opaque { get; } = new();

        public List<Shape> Transparent { get; } = new();
    }

    /// <summary>
    /// The passes of one frame in drawing order. Transforms are stored as matrices because the
    /// world may run up to 29 more frames before the replay; meshes and materials are held by
    /// reference.
    /// </summary>
    private sealed class CapturedFrame
    {
        public List<CapturedPass> Passes { get; } = new();

        public static CapturedFrame Of(RenderWorld world, int width, int height)
        {
            var frame = new CapturedFrame();
            var cameras = new List<Camera>();
            world.GetCamerasInDrawOrder(cameras);
            // Finds the last screen camera that clears colour, since anything drawn to the screen
            // before it would be wiped. With cameras sky, sky, depth-only, the capture starts at
            // index 1 and yields two passes. If none clears colour, it starts at 0.
            var start = 0;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].RenderTarget is null && cameras[i].ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
                {
                    start = i;
                }
            }
            for (var i = start; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                // Cameras that draw into a texture are passed over; the plain loops repeat only
                // what goes straight to the screen.
                if (cam.RenderTarget is null)
                {
                    frame.Passes.Add(Capture(cam, world, width, height, i == start));
                }
            }
            return frame;
        }

        private static CapturedPass Capture(Camera cam, RenderWorld world, int width, int height, bool first)
        {
            var t = cam.Transform;
            // The cast keeps the aspect ratio fractional: 1280 by 720 gives 1.78, where
            // whole-number division would give 1.
            var frustum = cam.GetFrustum(width / (float)height);
            var sunDirection = new Vector3(0f, -1f, 0f);
            var sunColor = Vector3.Zero;
            // Starts below zero so that a directional light of zero intensity can still be chosen.
            // The strongest wins, and the first of equals is kept. With none at all, the sun stays
            // black and points straight down.
            var bestSun = -1f;
            var points = new List<(float Distance, PointLightValues Values)>();
            foreach (var light in world.Lights)
            {
                var rgb = LitShader.Rgb(light.Color) * light.Intensity;
                if (light.Type == LightType.Directional)
                {
                    if (light.Intensity > bestSun)
                    {
                        bestSun = light.Intensity;
                        sunDirection = RaylibSpace.Direction(light.Transform.Forward);
                        sunColor = rgb;
                    }
                }
                else if (frustum.Intersects(light.Transform.Position, light.Range))
                {
                    // Every light that is not directional is treated as a point light, and kept
                    // only if the sphere of its range touches the view. Squared distance is enough
                    // here because it only serves to sort.
                    points.Add((Vector3.DistanceSquared(light.Transform.Position, t.Position), new PointLightValues(RaylibSpace.Point(light.Transform.Position), rgb, light.Range)));
                }
            }
            // A copy, because the world's own look can change before the chunk is replayed.
            var look = new SceneLookSettings();
            look.CopyFrom(world.Look);
            // Converts the camera to raylib's form, where the target is a point one step ahead of
            // the eye. The far plane is held at least 0.001 beyond the near one, so the projection
            // keeps some depth. The first pass clears colour whatever its camera's flags say, and
            // the clear colour is the sky's unless the camera asks for a solid one.
            var pass = new CapturedPass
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
                Far = Math.Max(cam.FarClipPlane, cam.NearClipPlane + 0.001f),
                ClearsColor = first || cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor,
                Clear = SceneRenderer.ToRaylib(cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : world.Look.SkyColor),
                Look = look,
                SunDirection = sunDirection,
                SunColor = sunColor,
                Points = points.OrderBy(p => p.Distance).Take(LitShader.MaxPointLights).Select(p => p.Values).ToArray(),
            };
            foreach (var r in world.Renderers)
            {
                // Applies the camera's layers and view here, once, so the replay draws each listed
                // shape without testing it again.
                if (!cam.DrawsLayer(r.GameObject.Layer) || !r.IsVisibleFrom(frustum))
                {
                    continue;
                }
                // A merged level block is replaced by the shapes it was built from, each tested
                // against the view by itself. They all go to the opaque list, and the continue
                // below keeps the merged mesh from being drawn as well.
                if (r.GetComponent<MergedGeometry>() is { } merged)
                {
                    foreach (var source in merged.Sources)
                    {
                        if (source.IsVisibleFrom(frustum))
                        {
                            pass.Opaque.Add(new Shape(source.DrawnMesh, source.Material, RaylibSpace.Matrix(source.Transform.LocalToWorldMatrix)));
                        }
                    }
                    continue;
                }
                var shape = new Shape(r.DrawnMesh, r.Material, RaylibSpace.Matrix(r.Transform.LocalToWorldMatrix));
                (r.Material.IsTransparent ? pass.Transparent : pass.Opaque).Add(shape);
            }
            return pass;
        }
    }

    /// <summary>The two plain loops the game's frame is held against; they replay captured frames.</summary>
    private sealed unsafe class PlainLoops : IDisposable
    {
        private readonly MeshUploads _meshes = new();
        private readonly RMaterial _unlit;
        private readonly RMaterial _lit;
        /// <summary>
        /// Borrowed from the scene renderer, which must outlive this object; Dispose leaves it
        /// alone.
        /// </summary>
        private readonly LitShader _shader;
        /// <summary>
        /// Transforms gathered per mesh and material for instancing. Entries stay from frame to
        /// frame so that their lists can be reused.
        /// </summary>
        private readonly Dictionary<(EMesh, EMaterial), List<Matrix4x4>> _groups = new();
        private Matrix4x4[] _scratch = new Matrix4x4[256];

        public PlainLoops(SceneRenderer renderer)
        {
            // Two separate default materials, so giving the lit one the game's shader leaves the
            // unlit one on raylib's default.
            _unlit = LoadMaterialDefault();
            _lit = LoadMaterialDefault();
            _shader = renderer.ShaderFor(LitShaderVariant.Full) ?? throw new InvalidOperationException("The lighting shader is not loaded.");
            _lit.Shader = _shader.Shader;
        }

        /// <summary>Draws the captured frames, each timed into <paramref name="times"/> from <paramref name="offset"/> on (untimed when null).</summary>
        public void Replay(List<CapturedFrame> frames, bool lit, double[]? times, int offset)
        {
            for (var i = 0; i < frames.Count; i++)
            {
                // The measured span holds the whole of DrawFrame, including EndDrawing, so showing
                // the picture is part of the plain loops' times.
                var start = Stopwatch.GetTimestamp();
                DrawFrame(frames[i], lit);
                if (times is not null)
                {
                    // Frame i of the chunk lands at offset + i, so the array must reach at least
                    // offset plus the number of frames.
                    times[offset + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
        }

        public void Dispose() => _meshes.Dispose();

        private void DrawFrame(CapturedFrame frame, bool lit)
        {
            BeginDrawing();
            foreach (var pass in frame.Passes)
            {
                if (pass.ClearsColor)
                {
                    ClearBackground(pass.Clear);
                }
                else
                {
                    // ClearScreenBuffers clears colour and depth together. Masking the colour
                    // writes limits it to depth, so this pass draws over the earlier picture
                    // without being hidden by it. Pending draws are flushed first, as they would
                    // otherwise go out under the wrong mask.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                Rlgl.DrawRenderBatchActive();
                // Has to come before BeginMode3D, which builds the projection from these planes.
                Rlgl.SetClipPlanes(pass.Near, pass.Far);
                BeginMode3D(pass.View);
                if (lit)
                {
                    DrawLit(pass);
                }
                else
                {
                    DrawUnlit(pass);
                }
                EndMode3D();
            }
            EndDrawing();
        }

        private void DrawUnlit(CapturedPass pass)
        {
            foreach (var s in pass.Opaque)
            {
                // Maps is a pointer, so the write reaches the material although the field is
                // readonly. All shapes share this one material, so its colour is set again before
                // each draw.
                _unlit.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(s.Material.Color);
                DrawMesh(_meshes.Get(s.Mesh), _unlit, s.Transform);
            }
            if (pass.Transparent.Count > 0)
            {
                // Flushes what is batched before the blend and depth state change. Depth writes
                // are then off, so a transparent shape is still hidden by opaque ones but does not
                // hide another drawn after it.
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                foreach (var s in pass.Transparent)
                {
                    _unlit.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(s.Material.Color);
                    DrawMesh(_meshes.Get(s.Mesh), _unlit, s.Transform);
                }
                Rlgl.DrawRenderBatchActive();
                // Must be switched back on, because a depth clear has no effect while depth writes
                // are off, and the next pass relies on one.
                Rlgl.EnableDepthMask();
                EndBlendMode();
            }
        }

        private void DrawLit(CapturedPass pass)
        {
            // Camera, sun and lamps are the same for the whole pass, so they are set once here;
            // only the material's values change from group to group.
            _shader.SetCameraUniforms(pass.View.Position, pass.Look, pass.SunDirection, pass.SunColor, pass.Points);
            foreach (var list in _groups.Values)
            {
                // Empties the lists but keeps their capacity, so a scene that repeats from frame
                // to frame soon stops allocating for them.
                list.Clear();
            }
            foreach (var s in pass.Opaque)
            {
                if (!_groups.TryGetValue((s.Mesh, s.Material), out var list))
                {
                    _groups[(s.Mesh, s.Material)] = list = new List<Matrix4x4>();
                }
                list.Add(s.Transform);
            }
            foreach (var ((mesh, material), list) in _groups)
            {
                // Groups met in earlier frames or passes may have nothing to draw in this one.
                if (list.Count > 0)
                {
                    DrawGroup(mesh, material, list);
                }
            }
            if (pass.Transparent.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                // Transparent shapes go one by one through a reused single-entry list. Grouping
                // them would change the order in which they blend.
                var one = new List<Matrix4x4>(1) { default };
                foreach (var s in pass.Transparent)
                {
                    one[0] = s.Transform;
                    DrawGroup(s.Mesh, s.Material, one);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                EndBlendMode();
            }
        }

        /// <summary>
        /// Draws all copies of one mesh and material in a single instanced call, with the lit
        /// material and its shader.
        /// </summary>
        private void DrawGroup(EMesh mesh, EMaterial material, List<Matrix4x4> transforms)
        {
            if (_scratch.Length < transforms.Count)
            {
                // Grows to twice the need, so a slowly growing group does not reallocate each
                // time: 300 transforms against 256 slots make room for 600.
                _scratch = new Matrix4x4[transforms.Count * 2];
            }
            // Fills the front of the buffer only. Older matrices may remain behind, and the count
            // passed to the draw keeps them out.
            transforms.CopyTo(_scratch);
            // A glowing material without any emission of its own shines with 0.9 of its base
            // colour: (1, 0.5, 0) gives (0.9, 0.45, 0). All others use their emission as it is.
            var emission = material.Look == MaterialLook.Glow && material.Emission.R + material.Emission.G + material.Emission.B <= 0f
                ? LitShader.Rgb(material.Color) * 0.9f
                : LitShader.Rgb(material.Emission);
            // Uniforms stay on the shader until changed, so they are set for each group ahead of
            // its draw; otherwise it would take on the previous group's glow and rim.
            _shader.SetMaterialUniforms(emission, material.Look == MaterialLook.Unlit, LitShader.Rgb(material.RimColor), material.RimPower);
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(material.Color);
            DrawMeshInstanced(_meshes.Get(mesh), _lit, _scratch, transforms.Count);
        }
    }
}
