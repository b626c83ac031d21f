using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Slowshot.Engine;

/// <summary>
/// The player's profile on disk: one SQLite file holding one table,
/// <c>prefs(key, kind, int_value, real_value, text_value)</c>, readable with the <c>sqlite3</c> tool.
/// Every write is its own committed transaction and is on disk when the call returns. Reads are served
/// from an in-memory copy that is loaded at open and updated only after the file has taken the write,
/// so the file is the truth and a read never touches SQLite or allocates.
/// </summary>
/// <remarks>
/// Journal choice: WAL with <c>synchronous=FULL</c>. In WAL mode a commit is one append to the log plus
/// one fsync of it, where a rollback journal costs a journal write, a database write and two or three
/// fsyncs per commit; the game writes small values often (settings sliders, checkpoints), so WAL keeps
/// each durable write cheap. FULL (not NORMAL) is what makes a WAL commit survive power loss, not only a
/// crash of the game. The <c>-wal</c>/<c>-shm</c> side files exist only while the game runs; closing the
/// store checkpoints the log back into the main file.
///
/// A store belongs to one thread (the host's, like <see cref="PlayerPrefs.Store"/>) and is not
/// thread-safe. A write that SQLite refuses (disk full, I/O error) never reaches the game as an
/// exception: the value is kept in memory so the session stays consistent, and one warning says that
/// the profile is no longer being saved.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>Marks the file as a Slowshot profile ("SLSH") in the SQLite header.</summary>
    internal const int ApplicationId = 0x534C5348;

    /// <summary>The layout of the prefs table; a file with any other version is not ours to edit.</summary>
    internal const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqlitePermission = 3;
    private const int SqliteReadOnly = 8;

    private static readonly string[] _columns = ["key", "kind", "int_value", "real_value", "text_value"];
    private static readonly string[] _sideFiles = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly FileStream _lock;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertReal;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly Dictionary<string, Entry> _values;
    private bool _writeFailureReported;

    /// <summary>The open connection, for tests that need to make the disk refuse writes.</summary>
    internal SqliteConnection Connection => _connection;
    private bool _disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, FileStream lockFile, Dictionary<string, Entry> values)
    {
        Path = path;
        _connection = connection;
        _lock = lockFile;
        _values = values;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertReal = _upsert.Parameters.Add("$real", SqliteType.Real);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    /// <summary>The full path of the profile file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating its folder and file as needed. Never throws
    /// for a bad file or location: the result is always a working store, and <paramref name="problem"/> is
    /// null when all went well, or one line for the log saying what went wrong and what was done about it.
    /// <list type="bullet">
    /// <item>Not a database, corrupt, or some other program's database: the file (and its -wal/-shm/-journal
    /// side files) is moved to <c>&lt;path&gt;.corrupt-yyyyMMdd-HHmmss</c> and a fresh profile is started at
    /// <paramref name="path"/>; the result is a <see cref="SqlitePreferenceStore"/>.</item>
    /// <item>In use by another running copy of the game (the exclusive lock on <c>&lt;path&gt;.lock</c> is
    /// held), a folder that cannot be created, a read-only location: nothing on disk is touched and the
    /// result is a <see cref="MemoryPreferenceStore"/>; progress is not saved this session.</item>
    /// </list>
    /// The caller logs the problem line (it is not logged here, so it appears once).
    /// </summary>
    public static IPreferenceStore Open(string path, out string? problem)
    {
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            problem = $"Profile path '{path}' is not usable ({Reason(e)}); progress will not be saved this session.";
            return new MemoryPreferenceStore();
        }

        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"Could not create the profile folder {folder} ({Reason(e)}); progress will not be saved this session.";
                return new MemoryPreferenceStore();
            }
        }

        // The lock is an OS lock on a side file held for the store's whole life (on Linux and macOS
        // FileShare.None takes flock(LOCK_EX), on Windows a share-deny handle), so it is released by the
        // kernel when the game exits or is killed: a crash never leaves a stale lock behind. The side file
        // itself is never deleted; deleting it would let two copies lock two different files.
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(fullPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            problem = $"Profile {fullPath} is in use by another running copy of the game; playing on without it, progress will not be saved this session.";
            return new MemoryPreferenceStore();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Profile {fullPath} is in a location the game cannot write ({Reason(e)}); progress will not be saved this session.";
            return new MemoryPreferenceStore();
        }

        var outcome = TryOpen(fullPath, lockFile, out var store, out var reason);
        if (outcome == Outcome.Opened)
        {
            problem = null;
            return store!;
        }

        if (outcome == Outcome.Unreadable)
        {
            string aside;
            try
            {
                aside = MoveAside(fullPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lockFile.Dispose();
                problem = $"Profile {fullPath} is unreadable ({reason}) and could not be moved aside ({Reason(e)}); it was left as it is and progress will not be saved this session.";
                return new MemoryPreferenceStore();
            }

            var retry = TryOpen(fullPath, lockFile, out store, out var retryReason);
            if (retry == Outcome.Opened)
            {
                problem = $"Profile {fullPath} was unreadable ({reason}); moved it to {aside} and started a fresh profile.";
                return store!;
            }
            lockFile.Dispose();
            problem = $"Profile {fullPath} was unreadable ({reason}) and was moved to {aside}, but a fresh profile could not be created ({retryReason}); progress will not be saved this session.";
            return new MemoryPreferenceStore();
        }

        lockFile.Dispose();
        problem = outcome == Outcome.ReadOnly
            ? $"Profile {fullPath} is in a location the game cannot write ({reason}); progress will not be saved this session."
            : $"Could not open profile {fullPath} ({reason}); progress will not be saved this session.";
        return new MemoryPreferenceStore();
    }

    public bool TryGetInt(string key, out int value)
    {
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int)
        {
            value = e.Int;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float)
        {
            value = e.Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String)
        {
            value = e.Text;
            return true;
        }
        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) => Write(key, new Entry(PreferenceKind.Int, value, 0f, string.Empty));

    public void SetFloat(string key, float value) => Write(key, new Entry(PreferenceKind.Float, 0, value, string.Empty));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Entry(PreferenceKind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _deleteKey.Value = key;
        Execute(_delete);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        Execute(_deleteAll);
        _values.Clear();
    }

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys()
    {
        ThrowIfDisposed();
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
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        // Closing the last connection checkpoints the WAL into the main file and removes it.
        _connection.Dispose();
        _lock.Dispose();
    }

    private void Write(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _upsertKey.Value = key;
        _upsertKind.Value = (int)entry.Kind;
        _upsertInt.Value = entry.Kind == PreferenceKind.Int ? entry.Int : DBNull.Value;
        // SQLite has no NaN: it stores a NaN REAL as NULL, and a float NULL reads back as NaN.
        _upsertReal.Value = entry.Kind == PreferenceKind.Float && !float.IsNaN(entry.Float) ? (double)entry.Float : DBNull.Value;
        _upsertText.Value = entry.Kind == PreferenceKind.String ? entry.Text : DBNull.Value;
        // Autocommit: the statement is its own transaction, and with synchronous=FULL it is synced to
        // disk before ExecuteNonQuery returns.
        Execute(_upsert);
        _values[key] = entry;
    }

    private void Execute(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Warning($"Could not save the profile at {_connection.DataSource} ({Reason(e)}); changes from now on last only until the game closes.");
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>An exception's message shaped to sit inside parentheses in a log line.</summary>
    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    private static bool IsLockConflict(IOException e)
    {
        // .NET reports a lost flock race with the raw errno (EWOULDBLOCK: 11 on Linux, 35 on macOS) and a
        // Windows share conflict as ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION.
        return e.GetType() == typeof(IOException)
            && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
    }

    private static Outcome TryOpen(string path, FileStream lockFile, out SqlitePreferenceStore? store, out string reason)
    {
        store = null;
        reason = string.Empty;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The store keeps its one connection for its life; a pooled handle would keep the file open
            // after Dispose and stop a corrupt file from being moved aside.
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Everything up to the verdict only reads: a file that turns out to be some other program's
            // database must reach the aside name byte for byte as it was.
            var check = IntegrityCheck(connection);
            if (check is not null)
            {
                reason = "integrity check failed: " + check;
                connection.Dispose();
                return Outcome.Unreadable;
            }

            var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var fresh = objects == 0 && applicationId == 0;
            string? foreign = null;
            var values = fresh ? new Dictionary<string, Entry>(StringComparer.Ordinal) : null;
            if (!fresh)
            {
                foreign = DescribeForeignSchema(connection, applicationId);
                values = foreign is null ? Load(connection, out foreign) : null;
            }
            if (foreign is not null || values is null)
            {
                reason = foreign ?? "unreadable";
                connection.Dispose();
                return Outcome.Unreadable;
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Only macOS needs these for fsync to reach the platter; elsewhere they change nothing.
            Execute(connection, "PRAGMA fullfsync = ON");
            Execute(connection, "PRAGMA checkpoint_fullfsync = ON");
            if (fresh)
            {
                CreateSchema(connection);
            }
            else
            {
                // Proves the file takes writes before play starts: a read-only file or folder opens
                // without complaint and would only fail on the first save.
                Execute(connection, "BEGIN IMMEDIATE");
                Execute(connection, "COMMIT");
            }

            store = new SqlitePreferenceStore(path, connection, lockFile, values);
            return Outcome.Opened;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            reason = Reason(e);
            return (e.SqliteErrorCode & 0xFF) switch
            {
                SqliteCorrupt or SqliteNotADatabase => Outcome.Unreadable,
                SqliteReadOnly or SqlitePermission => Outcome.ReadOnly,
                _ => Outcome.Failed,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            reason = Reason(e);
            return Outcome.Failed;
        }
    }

    private static string? IntegrityCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no result";
        return first == "ok" && !reader.Read() ? null : first;
    }

    private static string? DescribeForeignSchema(SqliteConnection connection, long applicationId)
    {
        if (applicationId != ApplicationId)
        {
            return "the file is a database of some other program";
        }
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
        {
            return $"the profile layout is version {version}, this build reads version {SchemaVersion}";
        }
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }
        return found.SequenceEqual(_columns, StringComparer.Ordinal)
            ? null
            : "the prefs table is missing or has unexpected columns";
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "CREATE TABLE prefs (" +
            " key TEXT PRIMARY KEY NOT NULL," +
            " kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2))," + // PreferenceKind: 0 int, 1 float, 2 string
            " int_value INTEGER," +
            " real_value REAL," +
            " text_value TEXT);" +
            $"PRAGMA application_id = {ApplicationId.ToString(CultureInfo.InvariantCulture)};" +
            $"PRAGMA user_version = {SchemaVersion.ToString(CultureInfo.InvariantCulture)};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Reads every row, or returns null with the reason when a row is not one the game wrote.</summary>
    private static Dictionary<string, Entry>? Load(SqliteConnection connection, out string? badRow)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            Entry? entry = kind switch
            {
                (long)PreferenceKind.Int when !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                    new Entry(PreferenceKind.Int, (int)reader.GetInt64(2), 0f, string.Empty),
                (long)PreferenceKind.Float =>
                    new Entry(PreferenceKind.Float, 0, reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3), string.Empty),
                (long)PreferenceKind.String when !reader.IsDBNull(4) =>
                    new Entry(PreferenceKind.String, 0, 0f, reader.GetString(4)),
                _ => null,
            };
            if (entry is null)
            {
                badRow = $"the value of key '{key}' is not a valid preference";
                return null;
            }
            values[key] = entry.Value;
        }
        badRow = null;
        return values;
    }

    /// <summary>Moves the unreadable file and its side files aside and returns the new main file's path.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
        File.Move(path, aside);
        // A stale log left beside a fresh file would be replayed into it, so the side files go too.
        foreach (var suffix in _sideFiles)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private enum Outcome
    {
        Opened,
        Unreadable,
        ReadOnly,
        Failed,
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string Text);
}
