/*
 * Runs the game as a child process to check where a screenshot goes when no path is given, and how
 * the run ends when the given path cannot be written.
 */
namespace Slowshot.Desktop.Tests;

public sealed class ScreenshotWindowTests
{
    [DisplayFact]
    public async Task A_screenshot_without_a_path_lands_once_in_the_pictures_folder_named_by_date()
    {
        using var scratch = new ScratchFolder();
        // These replace the temporary folders GameProcess sets by default, so the test knows where
        // to look for the picture and the log.
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = scratch.File("Pictures"), ["XDG_STATE_HOME"] = scratch.File("state") };
        // The child works in this folder, so a picture saved to a relative path would show up as a
        // difference afterwards.
        var before = Directory.GetFiles(AppContext.BaseDirectory, "*.png");

        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "10", "--screenshot", "--profile", scratch.File("p.db")], env);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var shot = Assert.Single(Directory.GetFiles(scratch.File("Pictures/Slowshot")));
        Assert.Matches(@"slowshot-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", shot);
        Assert.Equal(1280, PngImage.Load(shot).Width);
        Assert.Equal(before, Directory.GetFiles(AppContext.BaseDirectory, "*.png"));
        // No --log is passed, so the run's log is looked for under the state folder.
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(scratch.File("state/slowshot/logs"))));
        Assert.Contains($"Screenshot saved to {shot}", log, StringComparison.Ordinal);
        Assert.Contains("Graphics: ", log, StringComparison.Ordinal);
    }

    [DisplayFact]
    public async Task A_screenshot_that_cannot_be_written_exits_1_with_the_reason()
    {
        using var scratch = new ScratchFolder();
        // A path below a plain file cannot be created, whatever rights the user has.
        var blocker = scratch.File("file");
        File.WriteAllText(blocker, "a file where a folder should be");

        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"), "--profile", scratch.File("p.db")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Cannot save the screenshot", run.Errors, StringComparison.Ordinal);
    }
}
