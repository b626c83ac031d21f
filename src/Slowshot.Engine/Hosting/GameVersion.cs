using System.Reflection;

namespace Slowshot.Engine;

/// <summary>The game's version, set once for every project of the build.</summary>
public static class GameVersion
{
    /// <summary>The version as players see it ("0.9.0").</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // A source revision, when the build adds one, is not part of what players are shown.
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
