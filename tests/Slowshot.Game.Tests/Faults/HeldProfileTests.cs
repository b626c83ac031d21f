/*
 * Checks what the player is told when the profile file is held by another process, and when saving
 * works. The first test writes a profile, lets a child process take hold of it, then opens the
 * same file and runs the menu and a pause panel on the store it gets. The second runs the menu on
 * a memory store and expects the opposite messages. Both read the texts from the SaveNotice
 * components found in the running world.
 */
using System.Diagnostics;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Menus;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using Slowshot.Game.Tests.Menus;

namespace Slowshot.Game.Tests.Faults;

/// <summary>
/// The tests reach the menu through static members such as MenueScreensController_tz.instance, and
/// xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class HeldProfileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slowshot-held-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A child may still be closing its handles; the OS temp cleaner gets the rest.
        }
    }

    [Theory]
    [InlineData("copy", "another copy of the game")]
    [InlineData("program", "another program")]
    public async Task A_profile_held_by_another_process_starts_at_once_and_the_menu_and_pause_panel_say_so(string holder, string reason)
    {
        var path = Path.Combine(_folder, "profile.db");
        // The store is closed again before the child starts, so the file exists and this process
        // has no store open on it when the child takes hold.
        using (var store = SqlitePreferenceStore.Open(path, out _))
        {
            store.SetInt("Diamonds", 300);
        }
        using var child = ChildProcess.StartWriter("hold", path, holder);
        try
        {
            // Waiting for this line fixes the order: without it the open below could come before
            // the child holds the file, and the test would pass or fail by chance.
            Assert.Equal("holding", await child.StandardOutput.ReadLineAsync().WaitAsync(ChildProcess.HangGuard));

            var clock = Stopwatch.StartNew();
            using var held = SqlitePreferenceStore.Open(path, out var problem);
            clock.Stop();
            // The start goes on within moments, whatever the other process does with the file.
            Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(3));
            Assert.NotNull(problem);
            Assert.Contains(reason, held.NotSavingReason);

            using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(MenuScene.Shipped), Preferences = held, Seed = 3 });
            host.LoadScene("MainMenue");
            host.RunFrames(5);
            MenueScreensController_tz.instance!.exitScreen!.SetActive(true);
            host.RunFrames(1);
            var menuNotices = EngineObject.FindObjectsByType<SaveNotice>();
            // The banner, and the exit panel's line that otherwise says the progress is saved.
            Assert.Contains(menuNotices, n => n.backdrop is not null && n.backdrop.ActiveInHierarchy);
            // A notice with a whenSaving text also has something to say while saving works;
            // finding one proves the exit panel's line is among those checked next.
            Assert.Contains(menuNotices, n => n.whenSaving.Length > 0);
            Assert.All(menuNotices, n => Assert.Contains("Progress is not being saved: " + reason, n.Showing));

            var hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
            var panels = MissionPanels.Build(hud, MenuScene.Shipped.Selection, new PlayerWallet(), "https://slowshot.game/rate");
            hud.ShowPausePanel(true);
            host.RunFrames(2);
            var pauseNotice = panels.Pause.GetComponentInChildren<SaveNotice>();
            Assert.NotNull(pauseNotice);
            Assert.Contains("Progress is not being saved: " + reason, pauseNotice.Showing);
            Assert.True(pauseNotice.backdrop!.ActiveInHierarchy);
        }
        finally
        {
            // The child's input is closed even when an assertion fails, and its exit is awaited
            // before Dispose deletes the folder it was using.
            child.StandardInput.Close();
            await child.WaitForExitAsync().WaitAsync(ChildProcess.HangGuard);
        }
    }

    [Fact]
    public void While_the_profile_is_saved_the_notice_stays_hidden_and_the_exit_panel_says_it_is_saved()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(MenuScene.Shipped), Preferences = new MemoryPreferenceStore(), Seed = 3 });
        host.LoadScene("MainMenue");
        host.RunFrames(5);
        MenueScreensController_tz.instance!.exitScreen!.SetActive(true);
        host.RunFrames(1);
        var notices = EngineObject.FindObjectsByType<SaveNotice>();
        Assert.Contains(notices, n => n.Showing == "Your progress is saved.");
        // Assert.All also passes on an empty list; the Contains before it guarantees at least one
        // notice was found.
        Assert.All(notices, n => Assert.DoesNotContain("not being saved", n.Showing));
        Assert.All(notices.Where(n => n.backdrop is not null), n => Assert.False(n.backdrop!.ActiveSelf));
    }
}
