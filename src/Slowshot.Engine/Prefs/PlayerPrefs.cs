namespace Slowshot.Engine;

/// <summary>
/// The game's persistent key-value profile. Reads go to the store every time and writes are immediate;
/// absent keys read as the given default (0, 0 and "" unless told otherwise). The store belongs to the
/// running world, so parallel tests never share a profile.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The running world's store.</summary>
    public static IPreferenceStore Store => World.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGetInt(key, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGetFloat(key, out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGetString(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Starts a group of writes that reaches the disk together or not at all; see <see cref="IPreferenceStore.BeginBatch"/>.</summary>
    public static PreferenceBatch BeginBatch() => Store.BeginBatch();

    /// <summary>Null while progress is being saved; otherwise why not, in a few words for the player.</summary>
    public static string? NotSavingReason => Store.NotSavingReason;

    /// <summary>Kept for callers written against engines that buffer writes; every write is already durable.</summary>
    public static void Save()
    {
    }
}
