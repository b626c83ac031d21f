/*
 * Checks the synthesised effects at the level of samples: length, loudness, silent ends, and that
 * building the library twice gives identical data. The named sounds are looked up in one library
 * shared by the cases, and the repeat test builds a second one to compare with it.
 */
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Tests.Content.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Each name becomes its own test case and must be one that the library's Find knows.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "RifleShot", "PistolShot", "SniperShot", "ImpactConcrete", "ImpactMetal", "ImpactWood", "ImpactFlesh",
        "Tick", "Click", "Whoosh", "Reload", "Footstep", "Groan",
    };

    /// <summary>
    /// Static because xUnit creates a new instance of the class for every case, and the sounds
    /// would otherwise be synthesised again each time.
    /// </summary>
    private static readonly SoundLibrary _library = new();

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_short_audible_and_within_range(string name)
    {
        var clip = _library.Find(name)!;

        Assert.InRange(clip.Length, 0.02f, 1.5f);
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.5f, 1f);
        // This is the mean square, so the limit of 1e-4 equals an RMS level of 0.01. It catches a
        // clip with one loud spike and silence around it, which the peak check would pass.
        Assert.True(energy / clip.SampleCount > 1e-4, $"{name} is nearly silent");
        // Faded in and out, so it never clicks.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void Sounds_come_out_the_same_every_time()
    {
        var again = new SoundLibrary();

        // Pairs clips by position, so both libraries must list them in the same order.
        for (var i = 0; i < _library.All.Count; i++)
        {
            Assert.True(_library.All[i].Samples.SequenceEqual(again.All[i].Samples), _library.All[i].Name);
        }
    }
}
