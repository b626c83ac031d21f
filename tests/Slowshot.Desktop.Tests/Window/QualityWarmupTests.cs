/*
 * Tests how a graphics level is chosen from measured frame times, and that the choice lasts. Pick
 * is checked directly against a table of timings, while the window test starts the game twice on
 * one settings file: the first run must measure and save a level, the second must leave it alone.
 */
using Slowshot.Desktop.Backend;
using Slowshot.Engine;

namespace Slowshot.Desktop.Tests;

public sealed class QualityWarmupTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-warmup-" + Guid.NewGuid().ToString("N"));

    public QualityWarmupTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With 6.0, 3.9 and no Low, High is over the budget and Medium fits, so Medium wins. When only
    /// High and Medium were timed and neither fits, the quicker of the two is taken; with no
    /// timings the answer is Medium.
    /// </summary>
    public static TheoryData<double, double, double, QualityPreset> Measured => new()
    {
        // Milliseconds of High, Medium and Low against a 4 ms budget (NaN: not measured).
        { 3.0, double.NaN, double.NaN, QualityPreset.High },
        { 6.0, 3.9, double.NaN, QualityPreset.Medium },
        { 9.0, 5.0, 2.5, QualityPreset.Low },
        // Nothing fits: the quickest there is.
        { 9.0, 7.0, 5.0, QualityPreset.Low },
        { 9.0, 7.0, double.NaN, QualityPreset.Medium },
        { double.NaN, double.NaN, double.NaN, QualityPreset.Medium },
    };

    [Theory]
    [MemberData(nameof(Measured))]
    public void The_best_level_inside_the_budget_is_picked(double high, double medium, double low, QualityPreset expected)
    {
        var measured = new List<(QualityPreset, double)> { (QualityPreset.High, high), (QualityPreset.Medium, medium), (QualityPreset.Low, low) };

        Assert.Equal(expected, QualityWarmup.Pick(measured, 4.0));
    }

    [DisplayFact]
    public async Task The_first_start_measures_picks_a_level_and_says_so_and_later_starts_keep_it()
    {
        var settings = Path.Combine(_folder, "settings.json");
        // Both runs share these arguments, and the settings file does not exist before the first,
        // so that run has no saved level to follow.
        var args = new List<string> { "--scene", "MainMenue", "--frames", "3", "--settings", settings, "--profile", Path.Combine(_folder, "profile.db") };

        var first = await GameProcess.RunAsync([.. args, "--log", Path.Combine(_folder, "first.log")]);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
        // Single throws on no match or on several, so the level must be picked exactly once.
        var line = File.ReadAllLines(Path.Combine(_folder, "first.log")).Single(l => l.Contains("Graphics: picked", StringComparison.Ordinal));
        Assert.Matches("picked (Low|Medium|High) quality from a warm-up \\(High [0-9.]+ ms", line);
        var saved = File.ReadAllText(settings);
        Assert.Contains("\"graphicsQualityChosen\": true", saved, StringComparison.Ordinal);

        var second = await GameProcess.RunAsync([.. args, "--log", Path.Combine(_folder, "second.log")]);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
        Assert.DoesNotContain("Graphics: picked", File.ReadAllText(Path.Combine(_folder, "second.log")), StringComparison.Ordinal);
        // The whole text is compared, so a later start may not alter other settings either.
        Assert.Equal(saved, File.ReadAllText(settings));
    }
}
