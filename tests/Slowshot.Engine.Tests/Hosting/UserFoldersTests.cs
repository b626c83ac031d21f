/*
 * Checks which folders UserFolders picks from environment variables and the user-dirs.dirs file.
 * Both are passed in as functions, so the tests touch neither the real environment nor the disk.
 * HOME is /home/ash throughout, and the expected defaults are built on it.
 */
namespace Slowshot.Engine.Tests;

public sealed class UserFoldersTests
{
    /// <summary>
    /// A relative path is ignored as if the variable were unset. The row with a null name sets no
    /// variable at all.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", "/data", "/data/slowshot")]
    [InlineData("XDG_DATA_HOME", "relative", "/home/ash/.local/share/slowshot")]
    [InlineData(null, null, "/home/ash/.local/share/slowshot")]
    public void Data_folder_follows_its_variable(string? name, string? value, string expected) =>
        Assert.Equal(expected, Folders(name, value).Data);

    [Theory]
    [InlineData("XDG_CONFIG_HOME", "/cfg", "/cfg/slowshot")]
    [InlineData("XDG_CONFIG_HOME", "", "/home/ash/.config/slowshot")]
    public void Config_folder_follows_its_variable(string? name, string? value, string expected) =>
        Assert.Equal(expected, Folders(name, value).Config);

    [Theory]
    [InlineData("XDG_STATE_HOME", "/state", "/state/slowshot/logs")]
    [InlineData("XDG_STATE_HOME", "state", "/home/ash/.local/state/slowshot/logs")]
    [InlineData(null, null, "/home/ash/.local/state/slowshot/logs")]
    public void Logs_live_under_the_state_home(string? name, string? value, string expected) =>
        Assert.Equal(expected, Folders(name, value).Logs);

    /// <summary>
    /// $HOME is expanded, and comments and other entries are skipped. An entry that is just the
    /// home folder falls back to Pictures, so shots do not land directly in home.
    /// </summary>
    [Theory]
    [InlineData("/pics", null, "/pics/Slowshot")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ash/Bilder/Slowshot")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_MUSIC_DIR=\"$HOME/Music\"\nXDG_PICTURES_DIR=\"/srv/shots\"\n", "/srv/shots/Slowshot")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ash/Pictures/Slowshot")]
    [InlineData("relative", null, "/home/ash/Pictures/Slowshot")]
    [InlineData(null, null, "/home/ash/Pictures/Slowshot")]
    public void Screenshots_go_to_the_pictures_folder(string? picturesVariable, string? userDirs, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ash", ["XDG_PICTURES_DIR"] = picturesVariable };
        // Answers for one exact path and gives null, meaning no file, for others.
        var folders = new UserFolders(n => env.GetValueOrDefault(n), path => path == "/home/ash/.config/user-dirs.dirs" ? userDirs : null);

        Assert.Equal(expected, folders.Screenshots);
        Assert.Equal("/home/ash/.local/share/slowshot/screenshots", folders.ScreenshotsFallback);
    }

    /// <summary>
    /// Sets at most one variable besides HOME, with no user-dirs.dirs file to read.
    /// </summary>
    private static UserFolders Folders(string? name, string? value)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ash" };
        if (name is not null)
        {
            env[name] = value;
        }
        return new UserFolders(n => env.GetValueOrDefault(n), _ => null);
    }
}
