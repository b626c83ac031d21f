/*
 * Checks that settings survive the trip through the file, and what is loaded when the file is
 * missing, broken or out of range. Settings are saved by changing them through the controller and
 * read back from disk by a store, and whole sets are compared as their ToJson text. The last test
 * covers only the choice of the default path, with a lookup function standing in for the
 * environment.
 */
using Slowshot.Engine;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The "nested" level does not exist beforehand, so a save has to create the directories on the
    /// way to the file.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "nested", "settings.json");

    public void Dispose()
    {
        // Some tests here write nothing, and then there is no folder to delete.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Settings_ChangedThroughTheController_ComeBackWholeFromTheFile()
    {
        using var host = new HeadlessHost();
        var controller = GameSettingsController.Install(host.World, new SettingsStore(FilePath));
        controller.Change(s =>
        {
            s.mouseSensitivity = 2.5f;
            s.invertY = true;
            s.fieldOfView = 90f;
            s.masterVolume = 0.4f;
            // Zero is a real choice here, as it is for cameraShake below, and must come back as
            // zero instead of being taken for a missing value.
            s.musicVolume = 0f;
            s.effectsVolume = 0.65f;
            s.windowMode = WindowMode.Borderless;
            s.windowWidth = 1600;
            s.windowHeight = 900;
            s.vsync = false;
            s.frameCap = 144;
            s.cameraShake = 0f;
            s.viewBob = 0.25f;
            s.touchControls = true;
            s.gamepadDeadzone = 0.35f;
        });
        // Rebinding does not go through Change, yet it must reach the file too: the test makes no
        // call to Save.
        Assert.True(controller.TryRebind(GameAction.Reload, BindingSlot.Primary, InputBinding.OfKey(KeyCode.F), out _));
        Assert.True(controller.TryRebind(GameAction.Fire, BindingSlot.Secondary, InputBinding.OfMouse(MouseButton.Middle), out _));

        var loaded = new SettingsStore(FilePath).Load();

        // Comparing the JSON covers the values the file carries in one go. The checks below hold a
        // few of them against fixed values, which would catch one that ToJson itself left out.
        Assert.Equal(SettingsStore.ToJson(controller.Current), SettingsStore.ToJson(loaded));
        Assert.Equal(InputBinding.OfKey(KeyCode.F), loaded.bindings[(int)GameAction.Reload, 0]);
        Assert.Equal(InputBinding.OfMouse(MouseButton.Middle), loaded.bindings[(int)GameAction.Fire, 1]);
        Assert.Equal(WindowMode.Borderless, loaded.windowMode);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The first text breaks off before its end; the second is valid JSON, but its root is an
    /// array. The store has to tell the two apart in its message.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"fieldOfView\": 80, ", "not JSON" },
        { "[1, 2, 3]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_GivesTheDefaultsWithOneLine_KeepsACopy_AndIsRewrittenWholeAtTheNextChange(string text, string reason)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        GameSettings loaded;
        var store = new SettingsStore(FilePath);
        try
        {
            loaded = store.Load();
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // A single bad value falls back alone, but here there is no object to take settings from,
        // so the whole set must be the defaults.
        Assert.Equal(SettingsStore.ToJson(new GameSettings()), SettingsStore.ToJson(loaded));
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Settings:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(store.BrokenCopyPath));

        // The store that met the broken file is used again on purpose: having kept a copy, it must
        // still be willing to save over it.
        using var host = new HeadlessHost();
        var controller = GameSettingsController.Install(host.World, store);
        controller.Change(s => s.fieldOfView = 72f);

        Assert.True(SettingsStore.TryParse(File.ReadAllText(FilePath), out var rewritten, out var problem), problem);
        Assert.Equal(72f, rewritten.fieldOfView);
    }

    [Fact]
    public void MissingFile_GivesTheDefaults_AndOutOfRangeValuesAreBroughtIntoRange()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var missing = new SettingsStore(FilePath).Load();
            Assert.Equal(SettingsStore.ToJson(new GameSettings()), SettingsStore.ToJson(missing));
            // A missing file is not passed over in silence; it too gives one line.
            Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith("Settings:", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // 500 is cut to the maximum and -2 is raised to 0. The frame cap is not moved to a nearby
        // number: 57 becomes 0.
        Assert.True(SettingsStore.TryParse("{ \"fieldOfView\": 500, \"masterVolume\": -2, \"frameCap\": 57 }", out var s, out _));
        Assert.Equal(GameSettings.MaxFieldOfView, s.fieldOfView);
        Assert.Equal(0f, s.masterVolume);
        Assert.Equal(0, s.frameCap);
    }

    /// <summary>
    /// An absolute config home is used as it stands. Null, empty and relative values all lead to
    /// .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/slowshot/settings.json")]
    [InlineData(null, "/home/p", "/home/p/.config/slowshot/settings.json")]
    [InlineData("", "/home/p", "/home/p/.config/slowshot/settings.json")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config/slowshot/settings.json")]
    public void SettingsPath_FollowsTheConfigHome_OnlyWhenItIsAbsolute(string? configHome, string home, string expected)
    {
        // The variables come from a function, so the test need not change the real environment,
        // which other tests in the process share.
        var path = SettingsPaths.DefaultSettingsPath(name => name switch
        {
            "XDG_CONFIG_HOME" => configHome,
            "HOME" => home,
            _ => null,
        });

        Assert.Equal(expected, path);
    }
}
