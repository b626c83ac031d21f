/*
 * Passes preference calls through to a memory store, except that an integer write to one chosen
 * key throws, so a test can see what a sequence of writes leaves behind when it stops partway.
 */
using Slowshot.Engine;

namespace Slowshot.Game.Tests.Monetisation;

/// <summary>A profile whose disk gives out at one key: the write of that key throws, as a failing device would.</summary>
internal sealed class FailingStore(string failingKey) : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

    public void SetInt(string key, int value)
    {
        // The check comes before the inner write, so after the exception the key still reads as it
        // did before, whether that was an old value or no value.
        if (key == failingKey)
        {
            throw new IOException("the disk gave out");
        }
        _inner.SetInt(key, value);
    }

    /// <summary>
    /// Float and string writes are not compared with the failing key; it affects integer writes
    /// alone.
    /// </summary>
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public PreferenceBatch BeginBatch() => _inner.BeginBatch();

    public string? NotSavingReason => _inner.NotSavingReason;

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys() => _inner.Keys();

    public void Dispose() => _inner.Dispose();
}
