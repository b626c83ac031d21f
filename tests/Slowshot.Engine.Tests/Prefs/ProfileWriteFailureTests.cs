/*
 * Checks that once SQLite starts refusing writes, the store goes on serving the session's own
 * values, logs one warning for several failed writes, and leaves the last saved value in the file.
 */
using Microsoft.Data.Sqlite;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Prefs;

public sealed class ProfileWriteFailureTests
{
    [Fact]
    public void RefusedWrite_KeepsTheValueForTheSession_AndWarnsOnce()
    {
        using var temp = new TempFolder();
        var store = (SqlitePreferenceStore)SqlitePreferenceStore.Open(temp.File("profile.db"), out var problem);
        Assert.Null(problem);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            store.SetInt("Coins", 5);
            using (var pragma = store.Connection.CreateCommand())
            {
                // The disk refuses every write from here on.
                pragma.CommandText = "PRAGMA query_only = ON";
                pragma.ExecuteNonQuery();
            }
            store.SetInt("Coins", 9);
            store.SetString("Name", "x");
            store.DeleteKey("Coins");
            Assert.False(store.HasKey("Coins"));
            Assert.True(store.TryGetString("Name", out var name) && name == "x");
            // Three changes were refused, two sets and a delete, yet only one warning may appear.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Could not save the profile", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
            store.Dispose();
        }
        using var reopened = SqlitePreferenceStore.Open(temp.File("profile.db"), out _);
        // Neither the 9 nor the delete reached the disk, so the reopened profile still has the 5
        // saved before writes were refused.
        Assert.True(reopened.TryGetInt("Coins", out var coins) && coins == 5);
    }
}
