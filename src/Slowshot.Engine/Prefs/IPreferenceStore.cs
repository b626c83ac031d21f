namespace Slowshot.Engine;

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>
/// A persistent key-value store of ints, floats and strings. A key holds one value of one kind; writing
/// a key with another kind replaces it. Every write outside a batch is durable when the call returns;
/// the writes of a batch (<see cref="BeginBatch"/>) become durable together when it commits.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, out string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Starts a group of writes that reaches the disk together or not at all (a won mission's marks and
    /// rewards, a purchase). Commit it, or dispose it to undo its writes.
    /// </summary>
    PreferenceBatch BeginBatch();

    /// <summary>
    /// Null while writes reach the disk (or the store is meant to live in memory only); otherwise why
    /// progress is not being saved, in a few words the game can show the player.
    /// </summary>
    string? NotSavingReason { get; }

    /// <summary>Every key with its kind, in key order (for tools and tests).</summary>
    IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys();
}
