/*
 * Checks how the settings store copes with bad values, read-only places, a path it cannot read and
 * two processes saving at once. The tests prepare real files in a temporary folder, load or save
 * through a SettingsStore, directly or by way of the controller, and then look at the files, the
 * log or NotSavingReason. A bad value costs only itself, and what cannot be read or written stays
 * as it was. For the concurrent case, WriterChild starts the writing processes while the test
 * reads the same file.
 */
using Slowshot.Engine;
using Slowshot.Game.Settings;
using Slowshot.ProfileWriter;

namespace Slowshot.Game.Tests.Settings;

public sealed class SettingsFileFaultTests : IDisposable
{
    /// <summary>
    /// CreateTempSubdirectory makes the folder at once and under a unique name, so Dispose can
    /// delete it without asking whether it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slowshot-settings-faults-").FullName;

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Every field but the bad one is the player's own choice, so a reset of everything would show.
    private const string Chosen = "\"mouseSensitivity\": 2.5, \"masterVolume\": 0.3, \"crosshairColour\": \"Cyan\", ";
    /// <summary>
    /// Each action lists three places, and the load test reads the first as index 0. F is not
    /// Reload's default, so a reset of the bindings would show.
    /// </summary>
    private const string ChosenBinding = "\"Reload\": [\"Key:F\", \"None\", \"None\"]";

    /// <summary>
    /// 1e30 is a valid JSON number but far beyond an int. Giving G to Fire clashes with Grenade's
    /// default key, so that row names Grenade, not Fire, as the one that loses out. An unknown
    /// action such as Sneeze has no default to return to, hence "none".
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        // the bad part, the words naming it, what must be back at its default
        { "\"fieldOfView\": \"wide\"", "fieldOfView must be a number", "fieldOfView" },
        { "\"windowMode\": \"Tiny\"", "windowMode must be one of", "windowMode" },
        { "\"vsync\": \"yes\"", "vsync must be true or false", "vsync" },
        { "\"windowWidth\": 1e30", "windowWidth must be a whole number", "windowWidth" },
        { "\"bindings\": { \"Jump\": [\"Pad:South\", \"None\", \"None\"], " + ChosenBinding + " }", "belongs in the gamepad places", "Jump" },
        { "\"bindings\": { \"Fire\": [\"Key:G\", \"None\", \"None\"], " + ChosenBinding + " }", "bound to both", "Grenade" },
        { "\"bindings\": { \"Sneeze\": [\"Key:J\", \"None\", \"None\"], " + ChosenBinding + " }", "'Sneeze' is not an action", "none" },
        { "\"bindings\": { \"Fire\": \"Mouse:Left\", " + ChosenBinding + " }", "must list three bindings", "Fire" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_wrongly_typed_value_falls_back_alone_and_every_other_setting_and_binding_is_kept(string bad, string named, string reset)
    {
        // A bad part that is itself the bindings object already carries ChosenBinding. Adding a
        // second object would put the same key in the file twice.
        var hasBindings = bad.StartsWith("\"bindings\"", StringComparison.Ordinal);
        var text = "{ " + Chosen + bad + (hasBindings ? string.Empty : ", \"bindings\": { " + ChosenBinding + " }") + " }";
        File.WriteAllText(FilePath, text);
        var log = new CaptureLogSink();
        // Log is shared by the whole process, so the sink comes off in the finally block even when
        // Load throws; otherwise it would go on collecting lines from later tests.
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

        var defaults = new GameSettings();
        Assert.Equal(2.5f, loaded.mouseSensitivity);
        Assert.Equal(0.3f, loaded.masterVolume);
        Assert.Equal(CrosshairColour.Cyan, loaded.crosshairColour);
        Assert.Equal(InputBinding.OfKey(KeyCode.F), loaded.bindings[(int)GameAction.Reload, 0]);
        // No row gives these three fields a usable value: they are either missing or the bad one.
        // The same checks therefore fit each row.
        Assert.Equal(defaults.fieldOfView, loaded.fieldOfView);
        Assert.Equal(defaults.windowMode, loaded.windowMode);
        Assert.Equal(defaults.windowWidth, loaded.windowWidth);
        if (reset == "Jump")
        {
            Assert.Equal(defaults.bindings[(int)GameAction.Jump, 0], loaded.bindings[(int)GameAction.Jump, 0]);
        }
        if (reset == "Grenade")
        {
            // The file's own choice wins over the default it collides with.
            Assert.Equal(InputBinding.OfKey(KeyCode.G), loaded.bindings[(int)GameAction.Fire, 0]);
            // Grenade is left with no binding, because going back to G would put one key on two
            // actions.
            Assert.True(loaded.bindings[(int)GameAction.Grenade, 0].IsNone);
        }
        // Single also fails on a second line: one warning has to cover the whole load.
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Settings:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(named, line.Message, StringComparison.Ordinal);
        // The copy holds the text exactly as found, bad part included, so a later save cannot lose
        // what the player had written.
        Assert.Equal(text, File.ReadAllText(store.BrokenCopyPath));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_a_backup_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(FilePath);
        // Save returns null on success and a problem otherwise. The first call has no earlier file
        // to keep; the second turns the 70 into the backup and puts 80 in its place.
        Assert.Null(store.Save(new GameSettings { fieldOfView = 70f }));
        Assert.Null(store.Save(new GameSettings { fieldOfView = 80f }));

        Assert.True(SettingsStore.TryParse(File.ReadAllText(FilePath), out var now, out _));
        Assert.True(SettingsStore.TryParse(File.ReadAllText(store.BackupPath), out var before, out _));
        Assert.Equal(80f, now.fieldOfView);
        Assert.Equal(70f, before.fieldOfView);
        Assert.Equal("settings.json.bak", Path.GetFileName(store.BackupPath));
        // Listing the folder catches a leftover under whatever name. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The two cases are refused for different reasons, and the message must say which. In both,
    /// the change to 55 counts in memory while the file keeps its 90.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_settings_file_is_read_left_alone_and_the_game_says_it_is_not_saving(string what)
    {
        var text = "{ " + Chosen + "\"fieldOfView\": 90 }";
        File.WriteAllText(FilePath, text);
        using var host = new HeadlessHost();
        var store = new SettingsStore(FilePath);
        GameSettingsController controller;
        // The mark ends with this block, before Dispose has to delete the folder, which a lasting
        // mark could prevent.
        using (new ReadOnlyMark(what == "file" ? FilePath : _folder))
        {
            controller = GameSettingsController.Install(host.World, store);
            Assert.Equal(90f, controller.Current.fieldOfView);
            controller.Change(s => s.fieldOfView = 55f);
            Assert.Equal(55f, controller.Current.fieldOfView);
            Assert.NotNull(store.NotSavingReason);
        }
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Contains(what == "file" ? "read-only" : "cannot be written", store.NotSavingReason);
    }

    [Fact]
    public void An_unreadable_settings_file_is_left_in_place_and_never_replaced()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be cannot be read as one
        using var host = new HeadlessHost();
        var store = new SettingsStore(FilePath);
        var controller = GameSettingsController.Install(host.World, store);
        // A change normally leads to a save. After a failed read it must not, since saving would
        // replace something whose content the store never saw.
        controller.Change(s => s.fieldOfView = 75f);

        Assert.True(Directory.Exists(FilePath));
        Assert.Contains("cannot be read", store.NotSavingReason);
    }

    [Fact]
    public async Task Two_copies_saving_at_once_never_leave_a_broken_file()
    {
        // The file must exist before the children start. Without it an early read would fail
        // because nothing had been saved yet, not because a save left a gap.
        File.WriteAllText(FilePath, SettingsStore.ToJson(new GameSettings()));
        using var first = WriterChild("1");
        using var second = WriterChild("2");
        var reads = 0;
        while (!first.HasExited || !second.HasExited)
        {
            // Whatever moment the file is read at, it is one whole settings file.
            string text;
            try
            {
                text = await File.ReadAllTextAsync(FilePath);
            }
            catch (FileNotFoundException)
            {
                // A save has to swap the new file in as one move. Deleting the old one first would
                // open a gap in which this read finds nothing.
                Assert.Fail("the settings file was missing for a moment while another copy saved");
                // Assert.Fail throws, but the compiler does not count on that for assignment;
                // without the return, text would be unassigned below.
                return;
            }
            Assert.True(SettingsStore.TryParse(text, out _, out var problem), $"read {reads}: {problem}");
            // TryParse also returns true when it had to replace single values, and then names them
            // in problem. Only a null problem shows the text was sound throughout.
            Assert.Null(problem);
            reads++;
        }
        foreach (var child in new[] { first, second })
        {
            // Both children have exited by now, so the read comes to an end. The output serves as
            // the failure message if the exit code is not 0.
            var output = await child.StandardOutput.ReadToEndAsync();
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(child.ExitCode == 0, output);
        }
        Assert.True(SettingsStore.TryParse(File.ReadAllText(FilePath), out _, out var end) && end is null);
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Both children get the same path, so they compete for one file, and each has its own seed.
    /// The caller disposes the process.
    /// </summary>
    private System.Diagnostics.Process WriterChild(string seed) =>
        System.Diagnostics.Process.Start(WriterProcess.StartInfo("settings", FilePath, "150", seed))!;
}
