/*
 * Tests the lit shader's builds at three depths: how switches are inserted into the source text,
 * which switches each quality level carries, and whether the running game draws a lit scene at
 * each level. The first two need no window; the last starts the game as a child process and judges
 * it by its exit code, its log and one pixel of its screenshot.
 */
using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests;

public sealed class QualityLevelWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder and no settings or
    /// screenshot carry over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-levels-" + Guid.NewGuid().ToString("N"));

    public QualityLevelWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// GLSL wants #version ahead of other directives, so the switches follow it; without such a
    /// line they come first. The second row also expects the indent before #version to go.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define FOG\nvoid main() {}\n")]
    [InlineData("  #version 330 core\nout vec4 c;\n", "#version 330 core\n#define FOG\nout vec4 c;\n")]
    [InlineData("void main() {}\n", "#define FOG\nvoid main() {}\n")]
    public void The_build_switches_go_straight_after_the_version_line(string source, string expected)
    {
        Assert.Equal(expected, LitShader.WithDefines(source, "#define FOG\n"));
    }

    [Fact]
    public void Each_quality_level_has_its_own_build_and_the_two_builds_without_highlights_differ_only_in_pixel_data()
    {
        // The order matters below: index 0 is Low, 1 is Medium and 2 is High.
        var builds = new[] { Engine.RenderQuality.Low, Engine.RenderQuality.Medium, Engine.RenderQuality.High }.Select(LitShaderVariant.Of).ToList();
        Assert.Equal(3, builds.Distinct().Count());
        Assert.Contains("#define SPECULAR", builds[2].Defines, StringComparison.Ordinal);
        Assert.Contains("#define VERTEX_LIGHTS", builds[0].Defines, StringComparison.Ordinal);
        Assert.DoesNotContain("#define FOG", builds[0].Defines, StringComparison.Ordinal);
        Assert.Contains("#define PIXEL_DATA", builds[1].WithPixelData(true).Defines, StringComparison.Ordinal);
        Assert.DoesNotContain("#define PIXEL_DATA", builds[1].Defines, StringComparison.Ordinal);
        Assert.Equal(builds[2], builds[2].WithPixelData(false));
    }

    /// <summary>
    /// The Custom rows mix switches the named levels may not combine, such as highlights without
    /// per-pixel lighting.
    /// </summary>
    [DisplayTheory]
    [InlineData("Low", "")]
    [InlineData("Medium", "")]
    [InlineData("High", "")]
    [InlineData("Custom", ", \"renderScale\": 60, \"lightsPerObject\": 1, \"specularHighlights\": true, \"perPixelLighting\": false")]
    [InlineData("Custom", ", \"lightsPerObject\": 8, \"specularHighlights\": false, \"perPixelLighting\": false")]
    public async Task Every_level_draws_the_lit_showroom_without_a_shader_complaint(string level, string values)
    {
        var settings = Path.Combine(_folder, "settings.json");
        // The extra values are spliced in after the last property, which is why they begin with a
        // comma or are empty.
        File.WriteAllText(settings, $"{{ \"graphicsQuality\": \"{level}\", \"graphicsQualityChosen\": true{values} }}\n");
        var shot = Path.Combine(_folder, "shot.png");
        var log = Path.Combine(_folder, "run.log");

        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "20", "--screenshot", shot, "--settings", settings, "--log", log, "--profile", Path.Combine(_folder, "profile.db")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("did not compile", text, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The red cube is lit: not black, not the sky.
        var (r, g, b) = image[560, 440];
        Assert.True(r > g + 40 && r > b + 40, $"the cube at 560,440 is not red at {level}: {r},{g},{b}");
    }
}
