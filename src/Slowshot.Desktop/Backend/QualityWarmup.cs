using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Settings;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Picks the quality level on the first start: draws a small lit test room (walls, crates, lamps, fog —
/// what a mission asks of the renderer) for a few frames at each level, best first, and keeps the best
/// level that draws it well inside a 144 fps frame, leaving the rest of the frame for the game and its
/// interface. Says what it measured and what it picked in the log; the player can change it in the options.
/// </summary>
public static class QualityWarmup
{
    /// <summary>The frame the game aims for.</summary>
    public const double TargetFrameMilliseconds = 1000.0 / 144.0;

    /// <summary>
    /// The test room may take this share of the frame; the rest is the game, its interface and a busier scene.
    /// Measured on software GL at every level: the heaviest level's median frame costs about 1.6 times the
    /// room's slow frame, and its slow frames (one in twenty) 1.9 to 2.3 times; at this share those slow
    /// frames still fit a 144 fps frame.
    /// </summary>
    public const double SceneShare = 0.45;

    private const int FramesPerLevel = 10;

    private static readonly QualityPreset[] _bestFirst = [QualityPreset.High, QualityPreset.Medium, QualityPreset.Low];

    /// <summary>Measures and picks the level when none has been picked yet (only then is the renderer asked for); does nothing afterwards.</summary>
    public static void PickIfNotChosen(GameSettingsController settings, Func<SceneRenderer> renderer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(renderer);
        if (settings.Current.graphicsQualityChosen)
        {
            return;
        }
        var (pick, measured) = Measure(renderer(), width, height);
        // Only the quality changes: a window size asked for on the command line is held by the settings
        // for this run, through this change as through any other.
        settings.Change(s =>
        {
            s.UseQuality(pick);
            s.graphicsQualityChosen = true;
        });
        Log.Info($"Graphics: picked {pick} quality from a warm-up ({Describe(measured)} a frame of the test room; aiming for 144 fps). Change it in Options, Graphics.");
    }

    /// <summary>
    /// Draws the test room at each level, best first, until one fits the budget, and returns the level the
    /// game would pick with what was measured. The window must be open; the current world is kept current.
    /// </summary>
    public static (QualityPreset Pick, List<(QualityPreset Level, double Milliseconds)> Measured) Measure(SceneRenderer renderer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var game = World.HasCurrent ? World.Current : null;
        var measured = new List<(QualityPreset Level, double Milliseconds)>();
        using (var room = new World(new WorldOptions { Seed = 1 }))
        {
            BuildRoom();
            room.RunFrame(1f / 60f);
            var render = RenderWorld.Of(room);
            foreach (var level in _bestFirst)
            {
                render.Quality = RenderQuality.Of(level);
                var ms = MeasureFrames(renderer, render, width, height);
                measured.Add((level, ms));
                if (ms <= TargetFrameMilliseconds * SceneShare)
                {
                    // The best level that fits: the cheaper ones need not be measured.
                    break;
                }
            }
        }
        game?.MakeCurrent();
        return (Pick(measured, TargetFrameMilliseconds * SceneShare), measured);
    }

    /// <summary>The measured frames as the log shows them: "High 6.1 ms, Medium 3.9 ms".</summary>
    public static string Describe(IEnumerable<(QualityPreset Level, double Milliseconds)> measured) =>
        string.Join(", ", measured.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Level} {m.Milliseconds:0.0} ms")));

    /// <summary>The best level whose frame fits the budget; the quickest measured when none does (Medium when nothing was measured).</summary>
    public static QualityPreset Pick(IReadOnlyList<(QualityPreset Level, double Milliseconds)> measured, double budgetMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(measured);
        QualityPreset? fitting = null;
        QualityPreset? quickest = null;
        var quickestMs = double.PositiveInfinity;
        foreach (var (level, ms) in measured)
        {
            if (!double.IsFinite(ms) || ms < 0)
            {
                continue;
            }
            if (ms <= budgetMilliseconds && (fitting is null || Rank(level) > Rank(fitting.Value)))
            {
                fitting = level;
            }
            if (ms < quickestMs)
            {
                quickestMs = ms;
                quickest = level;
            }
        }
        return fitting ?? quickest ?? QualityPreset.Medium;
    }

    private static int Rank(QualityPreset level) => level switch
    {
        QualityPreset.High => 2,
        QualityPreset.Medium => 1,
        _ => 0,
    };

    /// <summary>
    /// The slower frames of a few drawn and shown (the second slowest of ten, after one that loads the room's meshes):
    /// a level whose median just fits but whose every tenth frame does not would drop below the aimed-for rate in a
    /// busier scene, and a dropped frame is what a player notices, so the level must fit with its slow frames.
    /// </summary>
    private static double MeasureFrames(SceneRenderer renderer, RenderWorld render, int width, int height)
    {
        var times = new double[FramesPerLevel];
        for (var i = -1; i < FramesPerLevel; i++)
        {
            var start = Stopwatch.GetTimestamp();
            BeginDrawing();
            renderer.Draw(render, width, height);
            DrawText("Measuring graphics speed...", 24, height - 48, 24, Raylib_cs.Color.RayWhite);
            EndDrawing();
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        Array.Sort(times);
        return times[^2];
    }

    /// <summary>A lit room seen from a corner: floor, walls, rows of crates and pillars, five lamps, the sun and fog.</summary>
    private static void BuildRoom()
    {
        var look = new GameObject("Look").AddComponent<SceneLook>().Settings;
        look.FogDensity = 0.02f;
        look.AmbientColor = new Color(0.2f, 0.2f, 0.24f);
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(-14f, 1.7f, -14f);
        eye.Transform.LookAt(new Vector3(6f, 1f, 6f));
        eye.AddComponent<Camera>().FieldOfView = 65f;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.8f;
        var floor = new Material("Floor", new Color(0.45f, 0.45f, 0.44f));
        var wall = new Material("Wall", new Color(0.55f, 0.52f, 0.48f));
        var crate = new Material("Crate", new Color(0.58f, 0.42f, 0.24f));
        Place(PrimitiveMesh.Cube, floor, new Vector3(0f, -0.25f, 0f), new Vector3(40f, 0.5f, 40f));
        Place(PrimitiveMesh.Cube, wall, new Vector3(0f, 4f, 20f), new Vector3(40f, 8f, 0.5f));
        Place(PrimitiveMesh.Cube, wall, new Vector3(20f, 4f, 0f), new Vector3(0.5f, 8f, 40f));
        for (var x = 0; x < 8; x++)
        {
            for (var z = 0; z < 8; z++)
            {
                var mesh = (x + z) % 3 == 0 ? PrimitiveMesh.Cylinder : PrimitiveMesh.Cube;
                Place(mesh, crate, new Vector3(-12f + (x * 4f), 0.6f, -12f + (z * 4f)), new Vector3(1.2f, 1.2f, 1.2f));
            }
        }
        for (var i = 0; i < 5; i++)
        {
            var lamp = new GameObject("Lamp");
            lamp.Transform.Position = new Vector3(-10f + (i * 5f), 3f, -4f + (i * 4f));
            var light = lamp.AddComponent<Light>();
            light.Range = 12f;
            light.Intensity = 1.2f;
            light.Color = new Color(1f, 0.8f, 0.6f);
        }
    }

    private static void Place(PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = ModelBuilder.Primitive(mesh.ToString(), mesh, material);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
    }
}
