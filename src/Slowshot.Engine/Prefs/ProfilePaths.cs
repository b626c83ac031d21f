namespace Slowshot.Engine;

/// <summary>Where the player's profile lives on disk.</summary>
public static class ProfilePaths
{
    /// <summary>The profile's file name inside the game's data folder.</summary>
    public const string ProfileFileName = "profile.db";

    /// <summary>The game's folder name under the user's data home.</summary>
    public const string GameFolderName = UserFolders.GameFolderName;

    /// <summary>
    /// <c>$XDG_DATA_HOME/slowshot/profile.db</c>, or <c>~/.local/share/slowshot/profile.db</c> when
    /// XDG_DATA_HOME is unset, empty or relative (relative values are ignored, as the XDG base
    /// directory rules require).
    /// </summary>
    public static string DefaultProfilePath() => DefaultProfilePath(Environment.GetEnvironmentVariable);

    /// <summary>The same, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static string DefaultProfilePath(Func<string, string?> getEnvironmentVariable) =>
        Path.Combine(new UserFolders(getEnvironmentVariable).Data, ProfileFileName);
}
