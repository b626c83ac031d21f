/*
 * Checks the way of the graphics quality from the settings file to the renderer, and from the
 * options screen back to the file. The file test writes JSON, installs the controller on a new
 * host and compares both its settings and the RenderWorld's quality with the row. The screen test
 * works the controls: a named level sets the single values, and the single values in turn decide
 * the level, which is Custom when they match none.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

public sealed class QualitySettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of the theory gets a folder of
    /// its own and no file carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-quality-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        // The field only makes up a path. A test that fails before its first write leaves no
        // folder, and Delete would then throw as well.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// After the text come the level, the chosen flag, and then render scale, lights per object,
    /// specular, per-pixel lighting and fog as the renderer must have them. In the last row a scale
    /// of 20 is raised to 50 and 99 lights are cut to 8, while the switches the file leaves out
    /// come to off, on and on.
    /// </summary>
    public static TheoryData<string, QualityPreset, bool, int, int, bool, bool, bool> Files => new()
    {
        // A file from before there were quality levels: Medium, and the first start's warm-up still to come.
        { "{ \"fieldOfView\": 70 }", QualityPreset.Medium, false, 75, 4, false, true, true },
        // A named level means its own values, whatever else the file says.
        { "{ \"graphicsQuality\": \"High\", \"graphicsQualityChosen\": true, \"renderScale\": 60, \"fog\": false }", QualityPreset.High, true, 100, 8, true, true, true },
        { "{ \"graphicsQuality\": \"Low\", \"graphicsQualityChosen\": true }", QualityPreset.Low, true, 100, 2, false, false, false },
        // Custom keeps the player's mix, pulled into range.
        { "{ \"graphicsQuality\": \"Custom\", \"renderScale\": 60, \"lightsPerObject\": 3, \"specularHighlights\": true, \"perPixelLighting\": false, \"fog\": false }", QualityPreset.Custom, false, 60, 3, true, false, false },
        { "{ \"graphicsQuality\": \"Custom\", \"renderScale\": 20, \"lightsPerObject\": 99 }", QualityPreset.Custom, false, 50, 8, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheQualityInTheFile_IsWhatTheRendererGets(string text, QualityPreset level, bool chosen, int scale, int lights, bool specular, bool perPixel, bool fog)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);
        using var host = new HeadlessHost();
        // Install reads the file, so the text has to be on disk before this call.
        var controller = GameSettingsController.Install(host.World, new SettingsStore(FilePath));

        var s = controller.Current;
        Assert.Equal((level, chosen), (s.graphicsQuality, s.graphicsQualityChosen));
        // No step runs between Install and this read: the renderer must have its quality by the
        // time Install returns.
        var quality = RenderWorld.Of(host.World).Quality;
        Assert.Equal((scale, lights, specular, perPixel, fog), (quality.RenderScalePercent, quality.LightsPerObject, quality.Specular, quality.PerPixelLighting, quality.Fog));
        Assert.Equal(level, quality.Preset);
    }

    [Fact]
    public void TheOptionsScreen_StepsThroughTheLevels_AndAHandMadeMixIsCustom_AllSavedAndAppliedAtOnce()
    {
        using var host = new HeadlessHost();
        var controller = GameSettingsController.Install(host.World, new SettingsStore(FilePath));
        var canvas = Ui.CreateCanvas("Canvas");
        var screen = OptionsScreenUi.Build(canvas.Transform, controller);
        host.Step();
        var render = RenderWorld.Of(host.World);
        Button Arrow(string name) => screen.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name && b.Transform.Parent!.Name == "Quality");
        // Rows are matched by the start of their name, so "Specular" or "Per-pixel" is enough.
        // First takes the first match, so a prefix must not fit an earlier row with the same kind
        // of control.
        Slider Slider(string row) => screen.GetComponentsInChildren<Slider>(includeInactive: true).First(s => s.Transform.Parent!.Name.StartsWith(row, StringComparison.Ordinal));
        Toggle Toggle(string row) => screen.GetComponentsInChildren<Toggle>(includeInactive: true).First(t => t.Transform.Parent!.Name.StartsWith(row, StringComparison.Ordinal));

        // There is no file yet, so the level starts at Medium, and one press of Next leads to
        // High.
        Arrow("Next").Press();
        host.Step();
        Assert.Equal(RenderQuality.High, render.Quality);
        Assert.Equal(100f, Slider("Render scale").Value);
        Assert.True(Toggle("Specular").IsOn);

        // Only the scale leaves High's values, going from 100 to 80. Specular stays on from High,
        // which shows that turning Custom resets nothing else.
        Slider("Render scale").Value = 80f;
        host.Step();
        Assert.Equal(QualityPreset.Custom, controller.Current.graphicsQuality);
        Assert.Equal(80, render.Quality.RenderScalePercent);
        Assert.True(render.Quality.Specular);

        // Setting a level's values by hand lands on that level.
        Slider("Render scale").Value = 100f;
        // With the scale at 100 these make up the Low row of Files: 2 lights, and specular,
        // per-pixel lighting and fog off. The level depends on the whole mix, so it is checked
        // only after the last of them.
        Slider("Lights per object").Value = 2f;
        Toggle("Specular").IsOn = false;
        Toggle("Per-pixel").IsOn = false;
        Toggle("Fog").IsOn = false;
        host.Step();
        Assert.Equal(QualityPreset.Low, controller.Current.graphicsQuality);
        Assert.Equal(RenderQuality.Low, render.Quality);

        var saved = new SettingsStore(FilePath).Load();
        // The flag is false when a file does not carry it, so it has to be saved along with the
        // level for the player's choice to count at the next start.
        Assert.Equal((QualityPreset.Low, true), (saved.graphicsQuality, saved.graphicsQualityChosen));
    }
}
