namespace Slowshot.Engine;

/// <summary>One stored value: its kind and the field of that kind.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string Text)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, 0f, string.Empty);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, 0, value, string.Empty);

    public static PreferenceEntry OfText(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>
/// The values of a profile in memory, with the bookkeeping both stores share: which keys differ from
/// what the disk holds, and the undo log of an open batch. A change outside a batch is handed to the
/// disk at once through <see cref="Flush"/>; inside a batch it waits for the outermost commit.
/// </summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, PreferenceEntry> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly Func<PreferenceValues, bool> _flush;
    private Dictionary<string, PreferenceEntry?>? _undo;
    private HashSet<string>? _unsavedBefore;
    private bool _allUnsavedBefore;
    private int _depth;
    private bool _doomed;

    /// <param name="values">The values as loaded; taken over, not copied.</param>
    /// <param name="flush">Writes the unsaved keys to disk in one step; true when they landed.</param>
    public PreferenceValues(Dictionary<string, PreferenceEntry> values, Func<PreferenceValues, bool> flush)
    {
        _values = values;
        _flush = flush;
    }

    /// <summary>True when every key must be rewritten (after a delete-all that has not reached the disk).</summary>
    public bool AllUnsaved { get; private set; }

    /// <summary>Keys whose value (or absence) has not reached the disk yet.</summary>
    public IReadOnlyCollection<string> Unsaved => _unsaved;

    public IReadOnlyDictionary<string, PreferenceEntry> All => _values;

    public int Count => _values.Count;

    public bool TryGet(string key, out PreferenceEntry entry) => _values.TryGetValue(key, out entry);

    /// <summary>Every key with its kind, in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> SortedKeys()
    {
        var list = new List<KeyValuePair<string, PreferenceKind>>(_values.Count);
        foreach (var kv in _values)
        {
            list.Add(new KeyValuePair<string, PreferenceKind>(kv.Key, kv.Value.Kind));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Set(string key, in PreferenceEntry entry)
    {
        Remember(key);
        _values[key] = entry;
        _unsaved.Add(key);
        FlushOutsideBatch();
    }

    public void Delete(string key)
    {
        Remember(key);
        _values.Remove(key);
        _unsaved.Add(key);
        FlushOutsideBatch();
    }

    public void DeleteAll()
    {
        foreach (var key in _values.Keys)
        {
            Remember(key);
        }
        _values.Clear();
        _unsaved.Clear();
        AllUnsaved = true;
        FlushOutsideBatch();
    }

    /// <summary>Called by the store once the unsaved keys are on disk.</summary>
    public void MarkSaved()
    {
        _unsaved.Clear();
        AllUnsaved = false;
    }

    public PreferenceBatch BeginBatch()
    {
        if (_depth == 0)
        {
            _undo = new Dictionary<string, PreferenceEntry?>(StringComparer.Ordinal);
            _unsavedBefore = new HashSet<string>(_unsaved, StringComparer.Ordinal);
            _allUnsavedBefore = AllUnsaved;
            _doomed = false;
        }
        _depth++;
        return new PreferenceBatch(EndBatch);
    }

    private void EndBatch(bool commit)
    {
        _depth--;
        _doomed |= !commit;
        if (_depth > 0)
        {
            return;
        }
        if (_doomed)
        {
            foreach (var (key, before) in _undo!)
            {
                if (before is { } value)
                {
                    _values[key] = value;
                }
                else
                {
                    _values.Remove(key);
                }
            }
            _unsaved.Clear();
            _unsaved.UnionWith(_unsavedBefore!);
            AllUnsaved = _allUnsavedBefore;
        }
        _undo = null;
        _unsavedBefore = null;
        if (!_doomed)
        {
            Flush();
        }
    }

    private void Remember(string key)
    {
        if (_undo is not null && !_undo.ContainsKey(key))
        {
            _undo[key] = _values.TryGetValue(key, out var before) ? before : null;
        }
    }

    private void FlushOutsideBatch()
    {
        if (_depth == 0)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if ((_unsaved.Count > 0 || AllUnsaved) && _flush(this))
        {
            MarkSaved();
        }
    }
}
