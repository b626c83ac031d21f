/*
 * Runs the demo scene for a little over three seconds and checks the beacon's pulses, a prop's
 * turn, the start-up message and that all eight props are in view. A log sink is attached before
 * loading and removed in the finally block.
 */
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.Content;

public sealed class DemoSceneTests
{
    [Fact]
    public void DemoScene_Runs_SpinsItsProps_AndPulsesOnGameTime()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = 3 });
            host.LoadScene(DemoScene.Name);
            // The extra 0.2 s keeps the reading clear of the moment of a pulse.
            host.RunSeconds(3.2f);
            var beacon = EngineObject.FindFirstObjectByType<Beacon>()!;
            Assert.Equal(3, beacon.pulses);
            Assert.Equal(1, log.Count("Demo scene running"));
            var prop = GameObject.Find("Prop 0")!;
            // Some 30 degrees a second from zero gives 96 after 3.2 s; the range leaves room for
            // frame rounding.
            Assert.InRange(prop.Transform.EulerAngles.Y, 94f, 97f);

            // Something to see: every prop is drawn, and stands inside the camera's picture.
            var camera = Camera.Main!;
            for (var i = 0; i < 8; i++)
            {
                var each = GameObject.Find($"Prop {i}")!;
                Assert.NotNull(each.GetComponent<MeshRenderer>());
                var seen = camera.WorldToViewportPoint(each.Transform.Position, 16f / 9f);
                // Viewport X and Y run from 0 to 1 across a 16:9 picture, and a positive Z means
                // in front of the camera, which must be checked because points behind it can also
                // project inside.
                Assert.True(seen is { Z: > 0f, X: > 0f and < 1f, Y: > 0f and < 1f }, $"Prop {i} is outside the picture at {seen}");
            }
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
