/*
 * Tests how the preference store keeps a player's profile whole when something goes wrong: dropped
 * batches, unreadable rows, a file from a newer build, read-only files, locks held elsewhere and
 * refused writes. Most tests build a profile through the store, close it, alter or lock the file
 * through a separate SQLite connection, then open it again and check three things: the values
 * served, the reason given for not saving, and what is on disk. The store must be closed before a
 * clean reopen, because an open one keeps its hold on the profile.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Slowshot.ProfileWriter;

namespace Slowshot.Engine.Tests.Prefs;

public sealed class ProfileHardeningTests
{
    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

    /// <summary>
    /// Both stores must give the same batch results, so one script runs against each; only the
    /// SQLite run goes on to check the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Batch_lands_whole_on_commit_and_not_at_all_when_dropped(string kind)
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        var store = Make(kind, path);
        try
        {
            store.SetInt("Diamonds", 10);
            using (var batch = store.BeginBatch())
            {
                store.SetInt("Diamonds", 30);
                store.SetInt("Coins", 5);
                // Deleting a key that was never set must be harmless inside a batch too.
                store.DeleteKey("nothing");
                Assert.True(store.TryGetInt("Diamonds", out var seen) && seen == 30);
                // Not committed: a dropped batch undoes every write, in memory and on disk.
            }
            Assert.True(store.TryGetInt("Diamonds", out var back) && back == 10);
            Assert.False(store.HasKey("Coins"));

            // A nested commit counts only as part of the outer batch. Diamonds goes from 10 to 99
            // in the inner batch and is then deleted by the outer one, so after the outer commit
            // the key is gone and Coins is 7.
            using (var outer = store.BeginBatch())
            {
                store.SetInt("Coins", 7);
                using (var inner = store.BeginBatch())
                {
                    store.SetInt("Diamonds", 99);
                    inner.Commit();
                }
                store.DeleteKey("Diamonds");
                outer.Commit();
            }
            Assert.False(store.HasKey("Diamonds"));

            using (var outer = store.BeginBatch())
            {
                store.SetInt("Coins", 1000);
                using (store.BeginBatch())
                {
                    store.DeleteAll();
                }
                // The inner batch was dropped, so the whole of it is undone, whatever the outer says.
                outer.Commit();
            }
            // Coins is back at 7, the value from before the outer batch, and not 1000, although
            // the outer batch called Commit.
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 7);
        }
        finally
        {
            // Closing comes before the reopen below, since OpenClean fails while another store
            // still holds the profile.
            store.Dispose();
        }
        if (kind == "sqlite")
        {
            using var reopened = SqlitePreferenceStoreTests.OpenClean(path);
            Assert.True(reopened.TryGetInt("Coins", out var kept) && kept == 7);
            Assert.False(reopened.HasKey("Diamonds"));
        }
    }

    [Fact]
    public void Batch_writes_reach_the_file_only_at_commit()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using var store = SqlitePreferenceStoreTests.OpenClean(path);
        using (var batch = store.BeginBatch())
        {
            store.SetInt("LevelHasPlayed", 1);
            store.SetInt("Diamonds", 620);
            // RowsOnDisk reads through its own connection and so sees only committed rows: none
            // while the batch is open, then both at once after Commit.
            Assert.Equal(0, RowsOnDisk(path));
            batch.Commit();
        }
        Assert.Equal(2, RowsOnDisk(path));
    }

    /// <summary>
    /// Each row breaks one rule of the table, where kind 0 is an int, 1 a float and 2 a string,
    /// each with its own value column. For example, 1099511627776 is 2 to the power 40 and fits
    /// SQLite's 64-bit integer but not a C# int, and 1e300 is a valid double beyond the range of a
    /// float.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        // description, the values of (key, kind, int_value, real_value, text_value), key in the warning
        { "no key", "NULL, 0, 1, NULL, NULL", "a row with no key" },
        { "no kind", "'Coins', NULL, 5, NULL, NULL", "'Coins'" },
        { "kind as text", "'Coins', 'int', 5, NULL, NULL", "'Coins'" },
        { "unknown kind", "'Coins', 7, 5, NULL, NULL", "'Coins'" },
        { "int stored as text", "'Diamonds', 0, 'lots', NULL, NULL", "'Diamonds'" },
        { "int out of range", "'Diamonds', 0, 1e30, NULL, NULL", "'Diamonds'" },
        { "int too wide", "'Diamonds', 0, 1099511627776, NULL, NULL", "'Diamonds'" },
        { "int missing", "'Diamonds', 0, NULL, NULL, NULL", "'Diamonds'" },
        { "float as text", "'Zoom', 1, NULL, 'wide', NULL", "'Zoom'" },
        { "float out of range", "'Zoom', 1, NULL, 1e300, NULL", "'Zoom'" },
        { "string missing", "'Name', 2, NULL, NULL, NULL", "'Name'" },
        { "string as a number", "'Name', 2, NULL, NULL, 12", "'Name'" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_the_game_cannot_read_is_left_out_alone_with_a_warning_naming_it(string description, string row, string named)
    {
        // The description only labels the case in the test results.
        _ = description;
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using (var store = SqlitePreferenceStoreTests.OpenClean(path))
        {
            // Kept is the healthy row that must survive beside the bad one. Name is written and
            // then deleted, so the cases that insert a bad Name row do not clash with a good one.
            store.SetInt("Kept", 41);
            store.SetString("Name", "before");
            store.DeleteKey("Name");
        }
        // A hand-edited or foreign-built file: the same columns without the game's constraints.
        Sql(path, "ALTER TABLE prefs RENAME TO old; " +
            "CREATE TABLE prefs (key, kind, int_value, real_value, text_value); " +
            "INSERT INTO prefs SELECT * FROM old; DROP TABLE old; " +
            $"INSERT INTO prefs VALUES ({row});");

        // The sink is attached before the reopen, because the bad row is reported as a warning in
        // the log and not through the problem value, which stays null.
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            using var reopened = SqlitePreferenceStore.Open(path, out var problem);
            Assert.Null(problem);
            Assert.IsType<SqlitePreferenceStore>(reopened);
            Assert.True(reopened.TryGetInt("Kept", out var kept) && kept == 41);
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(named, warning.Message);
            Assert.Contains(path, warning.Message);
            // One bad row must not cause the whole profile to be moved aside.
            Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));

            // The game's next write of that key replaces the bad row.
            reopened.SetInt("Diamonds", 3);
        }
        finally
        {
            // The log is shared through static calls, so a sink left attached would go on
            // collecting entries from other tests.
            Log.RemoveSink(log);
        }
        // The earlier store was declared inside the try block and is closed by now, so this one
        // can take the profile and read what was really saved.
        using var again = SqlitePreferenceStore.Open(path, out _);
        Assert.True(again.TryGetInt("Diamonds", out var diamonds) && diamonds == 3);
    }

    [Fact]
    public void A_profile_from_a_newer_build_is_read_but_never_written_or_moved()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using (var store = SqlitePreferenceStoreTests.OpenClean(path))
        {
            store.SetInt("Diamonds", 1700);
        }
        // The higher user_version marks the file as newer, and the extra column gives it a shape
        // this build does not write.
        Sql(path, "PRAGMA user_version = 2; ALTER TABLE prefs ADD COLUMN written_at INTEGER;");

        using (var newer = SqlitePreferenceStore.Open(path, out var problem))
        {
            var store = Assert.IsType<SqlitePreferenceStore>(newer);
            Assert.True(store.IsReadOnly);
            Assert.NotNull(problem);
            Assert.Contains("newer version", problem);
            Assert.Contains("will not be saved", problem);
            Assert.Contains("newer version", store.NotSavingReason);
            Assert.True(store.TryGetInt("Diamonds", out var diamonds) && diamonds == 1700);
            // The write is accepted for the session only: the store then answers 5, while the file
            // checked below still holds 1700.
            store.SetInt("Diamonds", 5);
            Assert.True(store.TryGetInt("Diamonds", out var session) && session == 5);
        }

        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
        // SQLite integers come back boxed as long, hence the long literals.
        Assert.Equal(2L, Scalar(path, "PRAGMA user_version"));
        Assert.Equal(1700L, Scalar(path, "SELECT int_value FROM prefs WHERE key = 'Diamonds'"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("newer file")]
    public void A_read_only_profile_is_read_and_says_it_is_not_saving(string what)
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "saves");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "profile.db");
        using (var store = SqlitePreferenceStoreTests.OpenClean(path))
        {
            store.SetInt("Coins", 250);
        }

        // The version is raised before the read-only mark is set, as this step has to write to the
        // file.
        if (what == "newer file")
        {
            Sql(path, "PRAGMA user_version = 2;");
        }

        string? problem;
        // The folder case marks the parent folder and the other two mark the file. The store
        // inside is closed before the mark is lifted, so closing it also happens under read-only
        // conditions.
        using (new ReadOnlyMark(what == "folder" ? folder : path))
        {
            using var store = SqlitePreferenceStore.Open(path, out problem);
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 250);
            Assert.NotNull(store.NotSavingReason);
            Assert.Contains("read-only", store.NotSavingReason);
            store.SetInt("Coins", 900);
            Assert.True(store.TryGetInt("Coins", out var session) && session == 900);
            // These are the side files SQLite uses for write-ahead logging; reading a read-only
            // profile must not leave them beside it.
            Assert.False(File.Exists(path + "-wal"));
            Assert.False(File.Exists(path + "-shm"));
        }

        Assert.NotNull(problem);
        Assert.Contains("will not be saved", problem);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        // OpenClean accepts no problem report, and a newer file still gives one once it is
        // writable, so this case reads the value directly.
        if (what == "newer file")
        {
            Assert.Equal(250L, Scalar(path, "SELECT int_value FROM prefs WHERE key = 'Coins'"));
            return;
        }
        using var reopened = SqlitePreferenceStoreTests.OpenClean(path);
        Assert.True(reopened.TryGetInt("Coins", out var onDisk) && onDisk == 250);
    }

    [Fact]
    public void A_profile_another_program_holds_falls_back_quickly_and_says_why()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using (var store = SqlitePreferenceStoreTests.OpenClean(path))
        {
            store.SetInt("Coins", 12);
        }
        // The exclusive transaction is never committed, so its lock lasts until this connection is
        // disposed at the end of the test, after the store has tried to open.
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        var clock = Stopwatch.StartNew();
        using var held = SqlitePreferenceStore.Open(path, out var problem);
        clock.Stop();

        // The driver's default would wait 30 s; the start must go on within a moment.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(3));
        Assert.NotNull(problem);
        Assert.Contains("another program", problem);
        Assert.Contains("another program", held.NotSavingReason);
    }

    /// <summary>
    /// The refused Diamonds write stays pending in the store. When the later Coins write succeeds
    /// it carries both to disk and clears NotSavingReason, so the reopened file holds 620 and 50.
    /// </summary>
    [Fact]
    public void A_refused_save_is_retried_by_the_next_write_so_nothing_is_lost()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        // The cast is needed because QueryOnly works on the store's own SQLite connection.
        var store = (SqlitePreferenceStore)SqlitePreferenceStoreTests.OpenClean(path);
        try
        {
            QueryOnly(store, true);
            store.SetInt("Diamonds", 620);
            Assert.NotNull(store.NotSavingReason);
            QueryOnly(store, false);
            store.SetInt("Coins", 50);
            Assert.Null(store.NotSavingReason);
        }
        finally
        {
            store.Dispose();
        }
        using var reopened = SqlitePreferenceStoreTests.OpenClean(path);
        Assert.True(reopened.TryGetInt("Diamonds", out var diamonds) && diamonds == 620);
        Assert.True(reopened.TryGetInt("Coins", out var coins) && coins == 50);
    }

    [Fact]
    public void A_second_copy_of_the_game_is_told_why_it_is_not_saving()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        using var first = SqlitePreferenceStoreTests.OpenClean(path);
        using var second = SqlitePreferenceStore.Open(path, out _);
        Assert.Null(first.NotSavingReason);
        // The wording differs from the "another program" case, so the player can tell a second
        // copy of the game from a foreign lock.
        Assert.Contains("another copy of the game", second.NotSavingReason);
    }

    private static IPreferenceStore Make(string kind, string path) =>
        kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStoreTests.OpenClean(path);

    /// <summary>
    /// The query_only setting belongs to one connection, so it has to be set on the store's own; on
    /// any other connection the store would go on writing.
    /// </summary>
    private static void QueryOnly(SqlitePreferenceStore store, bool on)
    {
        using var pragma = store.Connection.CreateCommand();
        pragma.CommandText = on ? "PRAGMA query_only = ON" : "PRAGMA query_only = OFF";
        pragma.ExecuteNonQuery();
    }

    private static long RowsOnDisk(string path) => (long)Scalar(path, "SELECT count(*) FROM prefs")!;

    /// <summary>
    /// Runs one or more statements on a short-lived connection. Pooling is off so that disposing it
    /// really closes the file and leaves no handle in the way of the next open.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only, so a check can neither create nor change the profile, and returns null when
    /// the query gives no row.
    /// </summary>
    private static object? Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
