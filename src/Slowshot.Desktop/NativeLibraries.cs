namespace Slowshot.Desktop;

/// <summary>
/// The native libraries a published game loads from beside its executable: the window library and the
/// profile's database. A development build finds them in its runtimes folder instead.
/// </summary>
internal static class NativeLibraries
{
    /// <summary>Their file names on this system.</summary>
    public static IReadOnlyList<string> Names { get; } =
        OperatingSystem.IsWindows() ? ["raylib.dll", "e_sqlite3.dll"]
        : OperatingSystem.IsMacOS() ? ["libraylib.dylib", "libe_sqlite3.dylib"]
        : ["libraylib.so", "libe_sqlite3.so"];

    /// <summary>
    /// What is wrong when a library is missing from <paramref name="folder"/> (a copied executable without the
    /// files published with it); null when all are there.
    /// </summary>
    public static string? Missing(string folder)
    {
        var missing = Names.Where(name => !File.Exists(Path.Combine(folder, name))).ToList();
        return missing.Count == 0
            ? null
            : $"Slowshot cannot start: {string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} missing from {Path.TrimEndingDirectorySeparator(folder)}. " +
              "The game needs the files it was published with beside its executable: install or copy the whole published folder.";
    }
}
