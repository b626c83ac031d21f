namespace Slowshot.Engine;

/// <summary>
/// A preference store that lives in memory only: tests, the headless benchmarks, and the stand-in the
/// game plays on when its profile cannot be used (then <see cref="NotSavingReason"/> says why).
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues _values;

    public MemoryPreferenceStore()
        : this(null)
    {
    }

    /// <param name="notSavingReason">Why the game plays on memory instead of its profile; null when that is the intent.</param>
    public MemoryPreferenceStore(string? notSavingReason)
    {
        NotSavingReason = notSavingReason;
        _values = new PreferenceValues(new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal), static _ => true);
    }

    public string? NotSavingReason { get; }

    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGet(key, out var v) && v.Kind == PreferenceKind.Int)
        {
            value = v.Int;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_values.TryGet(key, out var v) && v.Kind == PreferenceKind.Float)
        {
            value = v.Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGet(key, out var v) && v.Kind == PreferenceKind.String)
        {
            value = v.Text;
            return true;
        }
        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) => _values.Set(key, PreferenceEntry.OfInt(value));

    public void SetFloat(string key, float value) => _values.Set(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value) => _values.Set(key, PreferenceEntry.OfText(value));

    public bool HasKey(string key) => _values.TryGet(key, out _);

    public void DeleteKey(string key) => _values.Delete(key);

    public void DeleteAll() => _values.DeleteAll();

    public PreferenceBatch BeginBatch() => _values.BeginBatch();

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys() => _values.SortedKeys();

    public void Dispose()
    {
    }
}
