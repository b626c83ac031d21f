using Slowshot.Engine;

namespace Slowshot.Game.Settings;

/// <summary>Where the settings file lives.</summary>
public static class SettingsPaths
{
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/slowshot/settings.json</c>, or <c>~/.config/slowshot/settings.json</c> when
    /// XDG_CONFIG_HOME is unset, empty or not an absolute path.
    /// </summary>
    public static string DefaultSettingsPath() => DefaultSettingsPath(Environment.GetEnvironmentVariable);

    public static string DefaultSettingsPath(Func<string, string?> getEnvironmentVariable) =>
        Path.Combine(new UserFolders(getEnvironmentVariable).Config, SettingsFileName);
}
