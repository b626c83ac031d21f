using Microsoft.Data.Sqlite;
using Slowshot.Engine;

namespace Slowshot.ProfileWriter;

/// <summary>
/// Holds a profile until its standard input closes: as a running copy of the game does ("copy": the
/// game's own lock), or as another program does ("program": an open write transaction on the file).
/// </summary>
public static class HoldRun
{
    public static int Run(string path, string how)
    {
        if (how == "copy")
        {
            using var store = SqlitePreferenceStore.Open(path, out var problem);
            if (problem is not null)
            {
                Console.WriteLine("problem " + problem);
                return 2;
            }
            return HoldUntilReleased();
        }
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        return HoldUntilReleased();
    }

    private static int HoldUntilReleased()
    {
        Console.WriteLine("holding");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }
}
