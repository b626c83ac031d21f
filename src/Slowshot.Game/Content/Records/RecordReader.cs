using System.Globalization;
using System.Text.Json;

namespace Slowshot.Game.Content.Records;

/// <summary>A record file that cannot be used: names the file, the record and the field.</summary>
public sealed class RecordError : Exception
{
    public RecordError(string file, string? record, string? field, string problem)
        : base(Describe(file, record, field, problem))
    {
        File = file;
        Record = record;
        Field = field;
    }

    public RecordError()
    {
        File = string.Empty;
    }

    public RecordError(string message)
        : base(message)
    {
        File = string.Empty;
    }

    public RecordError(string message, Exception inner)
        : base(message, inner)
    {
        File = string.Empty;
    }

    public string File { get; }

    public string? Record { get; }

    public string? Field { get; }

    private static string Describe(string file, string? record, string? field, string problem)
    {
        var where = file;
        if (record is not null)
        {
            where += $", record '{record}'";
        }
        if (field is not null)
        {
            where += $", field '{field}'";
        }
        return $"Bad record file {where}: {problem}";
    }
}

/// <summary>
/// Reads the fields of one JSON record, checking each one's kind, and at the end that no field was
/// left unread (an unknown field is a typo that would otherwise be silently ignored). The ranged reads
/// also check the value against the range the game can play with; a refusal names the file, the
/// record, the field and the allowed range.
/// </summary>
internal sealed class RecordReader
{
    /// <summary>
    /// The largest amount of coins, diamonds or items a record may grant or charge: a reward this size
    /// can be added to a balance, doubled and summed with a head-shot bonus without reaching the int limit.
    /// </summary>
    public const int MaxAmount = 100_000_000;

    private readonly JsonElement _element;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public RecordReader(string file, string record, JsonElement element)
    {
        File = file;
        Record = record;
        _element = element;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new RecordError(file, record, null, "a record must be a JSON object");
        }
    }

    public string File { get; }

    public string Record { get; }

    public RecordError Error(string field, string problem) => new(File, Record, field, problem);

    public bool Has(string field) => _element.TryGetProperty(field, out _);

    public int Int(string field, int fallback)
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Error(field, $"expected a whole number, found {Show(v)}");
        }
        return i;
    }

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/>; absent reads as <paramref name="fallback"/>.</summary>
    public int Int(string field, int fallback, int min, int max) => InRange(field, Int(field, fallback), min, max);

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/> that every record must give.</summary>
    public int RequiredInt(string field, int min, int max)
    {
        Require(field, $"a whole number from {Show(min)} to {Show(max)}");
        return Int(field, 0, min, max);
    }

    /// <summary>A number within <paramref name="min"/>..<paramref name="max"/>; absent reads as <paramref name="fallback"/>.</summary>
    public float Float(string field, float fallback, float min, float max)
    {
        var value = Float(field, fallback);
        if (value < min || value > max)
        {
            throw Error(field, $"{Show(value)} is out of range; allowed {Show(min)} to {Show(max)}");
        }
        return value;
    }

    /// <summary>An enumerator by its declared name that every record must give.</summary>
    public T RequiredEnum<T>(string field)
        where T : struct, Enum
    {
        Require(field, $"one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return Enum(field, default(T));
    }

    public float Float(string field, float fallback)
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Error(field, $"expected a number, found {Show(v)}");
        }
        return (float)d;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"expected true or false, found {Show(v)}"),
        };
    }

    public string String(string field, string fallback)
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Error(field, $"expected a text, found {Show(v)}");
        }
        return v.GetString()!;
    }

    public string? OptionalString(string field)
    {
        if (!TryGet(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Error(field, $"expected a text or null, found {Show(v)}");
        }
        return v.GetString();
    }

    /// <summary>A list of texts; absent reads as empty.</summary>
    public List<string> StringList(string field)
    {
        var list = new List<string>();
        if (!TryGet(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return list;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected a list of texts, found {Show(v)}");
        }
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Error(field, $"expected a list of texts, found {Show(item)} in it");
            }
            list.Add(item.GetString()!);
        }
        return list;
    }

    /// <summary>An enumerator given by its declared name, letter for letter.</summary>
    public T Enum<T>(string field, T fallback)
        where T : struct, Enum
    {
        if (!TryGet(field, out var v))
        {
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            foreach (var candidate in System.Enum.GetValues<T>())
            {
                if (System.Enum.GetName(candidate) == name)
                {
                    return candidate;
                }
            }
        }
        throw Error(field, $"{Show(v)} is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>Fails on any field of the record that no reader asked for.</summary>
    public void RejectUnknownFields()
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (!_read.Contains(p.Name))
            {
                throw Error(p.Name, "unknown field");
            }
        }
    }

    private int InRange(string field, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            throw Error(field, $"{Show(value)} is out of range; allowed {Show(min)} to {Show(max)}");
        }
        return value;
    }

    private void Require(string field, string allowed)
    {
        if (!Has(field))
        {
            throw Error(field, $"missing; every record of this file needs it ({allowed})");
        }
    }

    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private bool TryGet(string field, out JsonElement value)
    {
        _read.Add(field);
        return _element.TryGetProperty(field, out value);
    }

    private static string Show(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
