/*
 * Measures the main menu's interface by running the menu world in a real window and alternating
 * blocks of frames drawn with and without it. Each frame polls the devices, advances the world,
 * prepares the interface, draws the scene unless the interface covers it, then draws the
 * interface. Timestamps between those steps feed lists whose medians are held against the two
 * targets, and the run passes only if both are met.
 */
using System.Diagnostics;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Menus;
using static Raylib_cs.Raylib;

namespace Slowshot.Bench;

/// <summary>
/// The main menu in a 1280x720 window, uncapped: what the interface renderer costs a frame (its own
/// time, the drawing it hands over finished at the end of it), and the whole frame beside it.
/// Targets: the interface at most 2 ms a frame; reading the devices (the monitor's size is asked only
/// when it may have changed) at most 0.15 ms a frame.
/// </summary>
public static class MenuBench
{
    private const int Width = BenchWindow.Width;
    private const int Height = BenchWindow.Height;
    private const int WarmupFrames = 60;
    /// <summary>
    /// Frames of each kind, with and without the interface; the loop measures twice this many.
    /// </summary>
    private const int MeasuredFrames = 300;
    private const double InterfaceTargetMs = 2.0;
    private const double PollTargetMs = 0.15;

    public static bool Run()
    {
        BenchReport.Header($"menu: the main menu's interface at {Width}x{Height}, uncapped, {MeasuredFrames} frames");
        // A failed TryOpen has already printed the reason and closed any window it opened, so
        // nothing is left to dispose here.
        if (!BenchWindow.TryOpen("menu", out var opened, out var records))
        {
            return BenchReport.Check("menu interface target (nothing measured)", false);
        }
        // Declared first so that it is disposed last: the renderers and the world go while the
        // window is still open.
        using var window = opened!;
        using var world = new World(new WorldOptions { Seed = 3, Catalogue = GameScenes.CreateCatalogue(records!) });
        world.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Slowshot.Game.Settings.GameSettingsController.Install(world, null);
        world.Scenes.RequestLoad(MainMenueScene.Name, LoadSceneMode.Single);
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer();
        var render = RenderWorld.Of(world);
        var interfaceTimes = new List<double>();
        var withTimes = new List<double>();
        var withoutTimes = new List<double>();
        var reused = 0;
        var input = new RaylibInput();
        var pollTimes = new List<double>();
        // Blocks with and without the interface take turns, so a busy moment of the machine hits both alike.
        for (var i = -WarmupFrames; i < MeasuredFrames * 2; i++)
        {
            // Blocks of 30: frames 0 to 29 draw the interface, 30 to 59 do not, giving 300 of each
            // over 600. Warm-up frames, with negative i, all draw it, so its first-use work stays
            // out of the figures.
            var drawInterface = i < 0 || (i / 30) % 2 == 0;
            var start = Stopwatch.GetTimestamp();
            input.Poll(world);
            var polled = Stopwatch.GetTimestamp();
            world.RunFrame(1f / 60f);
            BeginDrawing();
            var before = Stopwatch.GetTimestamp();
            // Prepared ahead of the scene because its answer decides whether the scene is drawn at
            // all.
            var covered = drawInterface && ui.Prepare(world, Width, Height);
            var prepared = Stopwatch.GetTimestamp();
            if (!covered)
            {
                renderer.Draw(render, Width, Height);
            }
            var drawn = Stopwatch.GetTimestamp();
            if (drawInterface)
            {
                ui.Draw(world, Width, Height);
            }
            var after = Stopwatch.GetTimestamp();
            EndDrawing();
            if (i < 0)
            {
                continue;
            }
            var frame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            pollTimes.Add(Stopwatch.GetElapsedTime(start, polled).TotalMilliseconds);
            // Without the interface neither Prepare nor Draw ran this frame, so the flag would not
            // describe it.
            if (drawInterface && ui.LastFrameReused)
            {
                reused++;
            }
            if (drawInterface)
            {
                // Adds the two interface spans and leaves out the scene drawing between them.
                // EndDrawing is outside both, but inside the whole-frame time.
                interfaceTimes.Add(Stopwatch.GetElapsedTime(before, prepared).TotalMilliseconds + Stopwatch.GetElapsedTime(drawn, after).TotalMilliseconds);
                withTimes.Add(frame);
            }
            else
            {
                withoutTimes.Add(frame);
            }
        }
        var own = RenderBench.Stats.Of(interfaceTimes.ToArray());
        var with = RenderBench.Stats.Of(withTimes.ToArray());
        var without = RenderBench.Stats.Of(withoutTimes.ToArray());
        // Skipping a covered scene can make a frame with the interface cheaper, so the difference
        // alone could be too low or even negative. With an own time of 0.8 ms and frames of 1.5
        // and 1.0 ms, the cost is 0.8, not 0.5.
        var cost = Math.Max(own.Median, with.Median - without.Median);
        Console.WriteLine($"  {reused} of {interfaceTimes.Count} frames laid the kept picture of the interface over the window");
        Console.WriteLine($"  {ui.LastCommandCount} draw steps a frame; frame median {with.Median:0.00} ms with the interface, {without.Median:0.00} ms without; the renderer's own time {own.Median:0.00} ms (p95 {own.P95:0.00})");
        BenchReport.Figure("main menu interface cost a frame (the larger of its own time and what it adds to the frame)", cost, "ms", $"<= {InterfaceTargetMs}");
        var ok = BenchReport.Check($"main menu interface within {InterfaceTargetMs} ms a frame", cost <= InterfaceTargetMs);
        var poll = RenderBench.Stats.Of(pollTimes.ToArray());
        BenchReport.Figure("reading the devices a frame (keyboard, mouse, pad, window and monitor size), median", poll.Median, "ms", $"<= {PollTargetMs}");
        // The check stands on the left of a non-short-circuiting &, so its line is printed even
        // when the interface target was missed.
        return BenchReport.Check($"reading the devices within {PollTargetMs} ms a frame", poll.Median <= PollTargetMs) & ok;
    }
}
