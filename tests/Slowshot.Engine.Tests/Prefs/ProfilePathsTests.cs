/*
 * Checks that the default profile path follows XDG_DATA_HOME only when that is an absolute path,
 * and falls back to .local/share under HOME when it is null, empty or relative.
 */
namespace Slowshot.Engine.Tests;

public sealed class ProfilePathsTests
{
    [Theory]
    [InlineData("/data/games", "/home/ash", "/data/games/slowshot/profile.db")]
    [InlineData(null, "/home/ash", "/home/ash/.local/share/slowshot/profile.db")]
    [InlineData("", "/home/ash", "/home/ash/.local/share/slowshot/profile.db")]
    [InlineData("relative/data", "/home/ash", "/home/ash/.local/share/slowshot/profile.db")]
    public void Default_profile_follows_the_xdg_data_home(string? dataHome, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        // The dictionary serves as the environment, so no process variables need changing.
        var path = ProfilePaths.DefaultProfilePath(name => env.GetValueOrDefault(name));

        Assert.Equal(expected, path);
    }
}
