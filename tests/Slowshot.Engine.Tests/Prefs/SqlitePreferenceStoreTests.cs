/*
 * Tests the SQLite preference store against real files in a temporary folder: values of each kind,
 * deletes, damaged profiles, and the fall back to memory when the file cannot be used. A typical
 * test writes through one store, closes it and opens the same path again, so that what it reads
 * must have come from disk. OpenClean is the normal way in and fails the test if the store reports
 * a problem, while tests that expect trouble call SqlitePreferenceStore.Open themselves and
 * inspect the problem text. RawRow bypasses the store to see the stored columns.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Slowshot.Engine.Tests;

public sealed partial class SqlitePreferenceStoreTests
{
    /// <summary>
    /// The values sit at the edges of what must round-trip: the int limits, 0.1f with no exact
    /// binary form, infinity, NaN (which SQLite cannot keep as a REAL), an empty string that must
    /// not turn into a missing one, and text with a nul inside. The SQL fragments, one of them used
    /// as a key, must be stored as plain data.
    /// </summary>
    public static TheoryData<string, PreferenceKind, object> Values => new()
    {
        { "video.width", PreferenceKind.Int, 2560 },
        { "stats.lowest", PreferenceKind.Int, int.MinValue },
        { "stats.highest", PreferenceKind.Int, int.MaxValue },
        { "input.sensitivity", PreferenceKind.Float, 0.1f },
        { "audio.gain", PreferenceKind.Float, float.MaxValue },
        { "audio.limit", PreferenceKind.Float, float.NegativeInfinity },
        { "debug.unset", PreferenceKind.Float, float.NaN },
        { "player.name", PreferenceKind.String, "Ash \"Slowshot\" O'Neil; DROP TABLE prefs; --" },
        { "player.motto", PreferenceKind.String, "" },
        { "player.glyphs", PreferenceKind.String, "sn\u00f8, \u96ea, \U0001F52B, nul\0inside" },
        { "'; DELETE FROM prefs; --", PreferenceKind.Int, 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_survives_close_and_reopen(string key, PreferenceKind kind, object value)
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using (var store = OpenClean(path))
        {
            // The second key shows that writing the value under test leaves other rows alone; with
            // the DELETE text as a key, the count of 2 below would drop if it ran as SQL.
            store.SetString("neighbour", "kept");
            Set(store, key, kind, value);
        }

        using var reopened = OpenClean(path);

        // Both sides are boxed, so the type has to match as well as the value, and NaN passes
        // because Equals treats it as equal to itself.
        Assert.Equal(value, Get(reopened, key, kind));
        Assert.Equal("kept", Get(reopened, "neighbour", PreferenceKind.String));
        Assert.Contains(new KeyValuePair<string, PreferenceKind>(key, kind), reopened.Keys());
        Assert.Equal(2, reopened.Keys().Count);
    }

    [Fact]
    public void Each_write_is_in_the_file_when_the_call_returns_and_replaces_the_other_kind()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using var store = OpenClean(path);

        // One key holds one kind at a time. Each set fills its own column and empties the others,
        // so the row goes from 0|3|| to 1||1.5| to 2|||large, and reading it as the former kind
        // fails.
        store.SetInt("hud.scale", 3);
        Assert.Equal("0|3||", RawRow(path, "hud.scale"));

        store.SetFloat("hud.scale", 1.5f);
        Assert.Equal("1||1.5|", RawRow(path, "hud.scale"));
        Assert.False(store.TryGetInt("hud.scale", out _));

        store.SetString("hud.scale", "large");
        Assert.Equal("2|||large", RawRow(path, "hud.scale"));
        Assert.False(store.TryGetFloat("hud.scale", out _));
        Assert.True(store.TryGetString("hud.scale", out var text));
        Assert.Equal("large", text);

        store.DeleteKey("hud.scale");
        Assert.Null(RawRow(path, "hud.scale"));
        Assert.False(store.HasKey("hud.scale"));
    }

    [Fact]
    public void Delete_key_and_delete_all_last_across_reopen()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using (var store = OpenClean(path))
        {
            store.SetInt("level.reached", 4);
            store.SetFloat("audio.music", 0.5f);
            store.SetString("player.name", "Ash");
            store.DeleteKey("audio.music");
            store.DeleteKey("never.written");
        }

        using (var store = OpenClean(path))
        {
            Assert.True(store.HasKey("level.reached"));
            Assert.False(store.HasKey("audio.music"));
            // This comparison is ordered, so Keys has to list level.reached before player.name.
            Assert.Equal(["level.reached", "player.name"], store.Keys().Select(k => k.Key));
            store.DeleteAll();
            Assert.Empty(store.Keys());
        }

        using var emptied = OpenClean(path);
        Assert.Empty(emptied.Keys());
        Assert.False(emptied.HasKey("player.name"));
    }

    /// <summary>
    /// All three kinds of damage must end the same way: the old file kept under a new name, an
    /// empty store that saves normally, and a problem text that names both paths.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign")]
    public void Unreadable_profile_is_moved_aside_and_a_fresh_one_starts(string damage)
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        MakeDamagedProfile(path, damage);
        // Read before the store opens, so the file moved aside can be compared with it byte for
        // byte.
        var original = File.ReadAllBytes(path);

        string? problem;
        using (var store = SqlitePreferenceStore.Open(path, out problem))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Empty(store.Keys());
            // A write that survives the reopen below shows the replacement is a working profile on
            // disk.
            store.SetInt("fresh", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(temp.Path, "profile.db.corrupt-*"));
        Assert.Matches(AsideName(), Path.GetFileName(aside));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.NotNull(problem);
        Assert.Contains(path, problem);
        Assert.Contains(aside, problem);
        using var reopened = OpenClean(path);
        Assert.Equal(1, Get(reopened, "fresh", PreferenceKind.Int));
    }

    [Fact]
    public void Profile_in_use_falls_back_to_memory_and_is_left_alone()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using var first = OpenClean(path);
        first.SetInt("level.reached", 9);

        using (var second = SqlitePreferenceStore.Open(path, out var problem))
        {
            var memory = Assert.IsType<MemoryPreferenceStore>(second);
            Assert.NotNull(problem);
            Assert.Contains($"Profile {path} is in use by another running copy", problem);
            Assert.Contains("will not be saved", problem);
            // This write must stay in the second store's memory; the profile still holds 9 when it
            // is reopened at the end.
            memory.SetInt("level.reached", 1);
            Assert.Equal(1, Get(memory, "level.reached", PreferenceKind.Int));
        }

        first.SetString("after", "still writing");
        // The profile has to be released here for the reopen below. The using declaration disposes
        // the same store again at the end of the test, so Dispose must accept a second call.
        first.Dispose();
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
        using var reopened = OpenClean(path);
        Assert.Equal(9, Get(reopened, "level.reached", PreferenceKind.Int));
        Assert.Equal("still writing", Get(reopened, "after", PreferenceKind.String));
    }

    [Fact]
    public void Folder_that_cannot_be_created_falls_back_to_memory()
    {
        using var temp = new TempFolder();
        // A plain file sits where a parent folder is needed, so creating the folders below it has
        // to fail; the last check makes sure that file was not replaced.
        var notAFolder = temp.File("saves");
        File.WriteAllText(notAFolder, "a file where the profile folder should be");
        var path = Path.Combine(notAFolder, "slowshot", "profile.db");

        using var store = SqlitePreferenceStore.Open(path, out var problem);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.NotNull(problem);
        Assert.Contains(Path.Combine(notAFolder, "slowshot"), problem);
        Assert.Contains("will not be saved", problem);
        Assert.Equal("a file where the profile folder should be", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// Opens a profile that is expected to be in good order, and is shared with the other profile
    /// tests. The type check matters because Open can also return a memory store, with which a test
    /// would never touch the disk. The caller owns the returned store and must dispose it.
    /// </summary>
    internal static IPreferenceStore OpenClean(string path)
    {
        var store = SqlitePreferenceStore.Open(path, out var problem);
        Assert.Null(problem);
        return Assert.IsType<SqlitePreferenceStore>(store);
    }

    private static void MakeDamagedProfile(string path, string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[10_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                using (var store = OpenClean(path))
                {
                    // 400 values of 300 characters make about 120,000 characters, enough to spread
                    // over many database pages, so cutting the file in half loses real data while
                    // its beginning stays intact.
                    for (var i = 0; i < 400; i++)
                    {
                        store.SetString("save.slot." + i, new string('x', 300));
                    }
                }
                var full = File.ReadAllBytes(path);
                File.WriteAllBytes(path, full[..(full.Length / 2)]);
                break;
            // The foreign case is a healthy SQLite database that belongs to something else: it
            // opens without error but has no prefs table.
            default:
                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE invoices (id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 9.5);";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>The row as the sqlite3 tool would print it (kind|int|real|text), read on a second connection.</summary>
    private static string? RawRow(string path, string key)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind, int_value, real_value, text_value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        // No row gives null, which a test can tell apart from a row whose cells are empty.
        if (!reader.Read())
        {
            return null;
        }
        var cells = new string[4];
        for (var i = 0; i < 4; i++)
        {
            // NULL becomes an empty cell, and the invariant culture keeps 1.5 written with a point
            // on any machine.
            cells[i] = reader.IsDBNull(i) ? string.Empty : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
        }
        return string.Join('|', cells);
    }

    /// <summary>
    /// Unboxing needs the exact type, so a Float case must supply a float; a double such as 0.1
    /// would throw InvalidCastException.
    /// </summary>
    private static void Set(IPreferenceStore store, string key, PreferenceKind kind, object value)
    {
        switch (kind)
        {
            case PreferenceKind.Int:
                store.SetInt(key, (int)value);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, (float)value);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// Gives null when the key is missing or holds another kind, and otherwise the value boxed as
    /// its own type, so it can be compared directly with the test data.
    /// </summary>
    private static object? Get(IPreferenceStore store, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => store.TryGetInt(key, out var i) ? i : null,
        PreferenceKind.Float => store.TryGetFloat(key, out var f) ? f : null,
        _ => store.TryGetString(key, out var s) ? s : null,
    };

    /// <summary>
    /// The anchors reject anything before or after the two digit groups, so a name like
    /// profile.db.corrupt-12345678-123456 matches but one with a further suffix does not.
    /// </summary>
    [GeneratedRegex(@"^profile\.db\.corrupt-\d{8}-\d{6}$")]
    private static partial Regex AsideName();
}
