/*
 * Opens environments in a headless host to check which ambience clip each one plays, then inspects
 * the samples of the three beds for a clean loop and a modest level. The first test goes through
 * scene loading and live audio sources; the second reads the shared sound library directly and
 * needs no world.
 */
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Tests.Content;

public sealed class AmbienceTests
{
    [Theory]
    [InlineData("WareHouseDay", "AmbienceWarehouse")]
    [InlineData("Hangar", "AmbienceHangar")]
    [InlineData("RuinedCity", "AmbienceCity")]
    public void Each_environment_plays_its_own_bed_on_a_loop(string scene, string clip)
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(scene);
        host.RunFrames(3);

        // Sources without a clip compare as null and drop out, and the name prefix leaves out
        // other sounds, so Single fails on a missing bed as well as on two at once.
        var beds = EngineObject.FindObjectsByType<AudioSource>().Where(s => s.Clip?.Name.StartsWith("Ambience", StringComparison.Ordinal) == true).ToList();
        var bed = Assert.Single(beds);
        Assert.Equal(clip, bed.Clip!.Name);
        Assert.True(bed.Loop && bed.IsPlaying);
    }

    [Fact]
    public void The_beds_loop_without_a_seam_and_lie_under_the_effects()
    {
        var sounds = SoundLibrary.Shared;
        foreach (var bed in new[] { sounds.AmbienceWarehouse, sounds.AmbienceHangar, sounds.AmbienceCity })
        {
            var s = bed.Samples.ToArray();
            var peak = s.Max(v => MathF.Abs(v));
            // From the last sample round to the first is a step like any other in the clip, not a jump.
            var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            // With a typical step of 0.01, the wrap from last sample to first may differ by just
            // under 0.081. The small constant keeps the limit above zero for a nearly flat clip.
            Assert.True(MathF.Abs(s[0] - s[^1]) < (typicalStep * 8f) + 1e-3f, $"{bed.Name} jumps at its loop point");
            Assert.InRange(peak, 0.3f, 0.55f);
        }
    }
}
