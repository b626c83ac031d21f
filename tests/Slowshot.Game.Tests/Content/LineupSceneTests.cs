/*
 * Plays the line-up scene through its cycle and gathers every pose state its figures show, then
 * checks the number of figures, the poses covered and a log free of warnings and errors.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.Content;

public sealed class LineupSceneTests
{
    [Fact]
    public void TheLineup_StandsEveryKindInARow_AndWalksThemThroughEveryPose()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = 4 });
            host.LoadScene(LineupScene.Name);
            host.Step();
            var animators = EngineObject.FindObjectsByType<LineupScene.LineupPoser>().Select(p => p.animator!).ToArray();
            var seen = new HashSet<CharacterPoseState>();
            // The cast drops any part of a second before multiplying: a product of 10.5 would give
            // 10 seconds, or 600 frames.
            for (var frame = 0; frame < 60 * (int)(LineupScene.PoseSeconds * 7); frame++)
            {
                host.Step(1f / 60f);
                foreach (var animator in animators)
                {
                    // All figures share one set, so a pose counts as seen once any of them has
                    // shown it.
                    seen.Add(animator.Pose.State);
                }
            }

            Assert.Equal(7, animators.Length);
            // The expected subset comes first, so further states in the seen set are allowed.
            Assert.Superset(new HashSet<CharacterPoseState> { CharacterPoseState.Idle, CharacterPoseState.Walk, CharacterPoseState.Crouch, CharacterPoseState.Aim, CharacterPoseState.Fire, CharacterPoseState.Flinch }, seen);
            Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
