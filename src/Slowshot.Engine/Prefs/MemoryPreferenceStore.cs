namespace Slowshot.Engine;

/// <summary>A preference store that lives in memory only: tests and the headless benchmarks.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, (PreferenceKind Kind, int I, float F, string S)> _values = new(StringComparer.Ordinal);

    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int)
        {
            value = v.I;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float)
        {
            value = v.F;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String)
        {
            value = v.S;
            return true;
        }
        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) => _values[key] = (PreferenceKind.Int, value, 0f, string.Empty);

    public void SetFloat(string key, float value) => _values[key] = (PreferenceKind.Float, 0, value, string.Empty);

    public void SetString(string key, string value) => _values[key] = (PreferenceKind.String, 0, 0f, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys()
    {
        var list = new List<KeyValuePair<string, PreferenceKind>>(_values.Count);
        foreach (var kv in _values)
        {
            list.Add(new KeyValuePair<string, PreferenceKind>(kv.Key, kv.Value.Kind));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
    }
}
