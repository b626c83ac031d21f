namespace Slowshot.Engine;

/// <summary>
/// The per-user folders the game keeps its files in, after the XDG base directory rules: the profile under
/// the data home, the settings under the config home, logs under the state home and screenshots in the
/// pictures folder. A variable that is unset, empty or not an absolute path is ignored, as the rules require.
/// </summary>
public sealed class UserFolders
{
    /// <summary>The game's folder name under each home.</summary>
    public const string GameFolderName = "slowshot";

    /// <summary>The environment variables read here, for the command line's help.</summary>
    public static readonly IReadOnlyList<(string Name, string Meaning)> Variables =
    [
        ("XDG_DATA_HOME", "the profile and saved replays: $XDG_DATA_HOME/slowshot (~/.local/share/slowshot)"),
        ("XDG_CONFIG_HOME", "the settings: $XDG_CONFIG_HOME/slowshot/settings.json (~/.config/slowshot)"),
        ("XDG_STATE_HOME", "the logs of the last ten runs: $XDG_STATE_HOME/slowshot/logs (~/.local/state/slowshot/logs)"),
        ("XDG_PICTURES_DIR", "screenshots: $XDG_PICTURES_DIR/Slowshot (~/Pictures/Slowshot; also read from user-dirs.dirs)"),
        ("HOME", "the base of every folder above when its variable is unset"),
    ];

    private readonly Func<string, string?> _env;
    private readonly Func<string, string?> _readText;

    /// <param name="getEnvironmentVariable">Reads one environment variable.</param>
    /// <param name="readText">Reads a small text file, null when it cannot; the real file system when omitted.</param>
    public UserFolders(Func<string, string?> getEnvironmentVariable, Func<string, string?>? readText = null)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        _env = getEnvironmentVariable;
        _readText = readText ?? ReadTextOrNull;
    }

    /// <summary>The folders of the user running the game.</summary>
    public static UserFolders Current => new(Environment.GetEnvironmentVariable);

    public string Home
    {
        get
        {
            var home = _env("HOME");
            return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
        }
    }

    /// <summary>$XDG_DATA_HOME/slowshot: the profile, saved replays, the screenshots' last resort.</summary>
    public string Data => Path.Combine(BaseFolder("XDG_DATA_HOME", ".local", "share"), GameFolderName);

    /// <summary>$XDG_CONFIG_HOME/slowshot: the settings.</summary>
    public string Config => Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config"), GameFolderName);

    /// <summary>$XDG_STATE_HOME/slowshot/logs: one log per run.</summary>
    public string Logs => Path.Combine(BaseFolder("XDG_STATE_HOME", ".local", "state"), GameFolderName, "logs");

    /// <summary>The user's pictures folder's Slowshot folder, where screenshots go.</summary>
    public string Screenshots => Path.Combine(PicturesFolder(), "Slowshot");

    /// <summary>Where screenshots go when the pictures folder cannot be written.</summary>
    public string ScreenshotsFallback => Path.Combine(Data, "screenshots");

    private string BaseFolder(string variable, params string[] underHome)
    {
        var value = _env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
        {
            return value;
        }
        return Path.Combine([Home, .. underHome]);
    }

    /// <summary>XDG_PICTURES_DIR from the environment, then from the user's user-dirs.dirs, then ~/Pictures.</summary>
    private string PicturesFolder()
    {
        var home = Home;
        var value = _env("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(value))
        {
            value = UserDirsEntry(_readText(Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs")), "XDG_PICTURES_DIR", home);
        }
        // A folder set to the home itself means "none" in the user-dirs rules.
        if (string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value) ||
            Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home))
        {
            return Path.Combine(home, "Pictures");
        }
        return value;
    }

    /// <summary>Reads <c>NAME="$HOME/Folder"</c> (or an absolute path) from a user-dirs.dirs text.</summary>
    internal static string? UserDirsEntry(string? text, string name, string home)
    {
        if (text is null)
        {
            return null;
        }
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line[(name.Length + 1)..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }
            return value;
        }
        return null;
    }

    private static string? ReadTextOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
