using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Slowshot.Engine;

/// <summary>
/// The player's profile on disk: one SQLite file holding one table,
/// <c>prefs(key, kind, int_value, real_value, text_value)</c>, readable with the <c>sqlite3</c> tool.
/// Every write outside a batch is its own committed transaction and is on disk when the call returns; a
/// batch's writes land in one transaction. Reads are served from an in-memory copy that is loaded at
/// open, so the file is the truth at start and a read never touches SQLite or allocates.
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
/// thread-safe. A write that SQLite refuses (disk full, I/O error, another program holding the file)
/// never reaches the game as an exception: the value is kept in memory so the session stays consistent,
/// one warning says that the profile is not being saved, <see cref="NotSavingReason"/> says why, and the
/// next write tries to save everything still unsaved.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>Marks the file as a Slowshot profile ("SLSH") in the SQLite header.</summary>
    internal const int ApplicationId = 0x534C5348;

    /// <summary>The layout of the prefs table; a file with any other version is not ours to edit.</summary>
    internal const int SchemaVersion = 1;

    /// <summary>
    /// How long a statement waits for another program's lock on the file before giving up (seconds). The
    /// driver's default of 30 s would freeze the start; a second is plenty for the game's own writes.
    /// </summary>
    internal const int BusyTimeoutSeconds = 1;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqlitePermission = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;

    private static readonly string[] _columns = ["key", "kind", "int_value", "real_value", "text_value"];
    private static readonly string[] _sideFiles = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly FileStream? _lock;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertReal;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly PreferenceValues _values;
    private readonly string? _readOnlyReason;
    private string? _failureReason;
    private bool _disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, FileStream? lockFile, Dictionary<string, PreferenceEntry> values, string? readOnlyReason)
    {
        Path = path;
        _connection = connection;
        _lock = lockFile;
        _readOnlyReason = readOnlyReason;
        _values = new PreferenceValues(values, Flush);

        _upsert = connection.CreateCommand();
        // Delete, then insert: unlike an upsert this does not lean on the key's uniqueness, so it also
        // mends a hand-edited table that lost its constraints (and clears any duplicate rows of the key).
        _upsert.CommandText =
            "DELETE FROM prefs WHERE key = $key; " +
            "INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertReal = _upsert.Parameters.Add("$real", SqliteType.Real);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";

        // IMMEDIATE takes the write lock at the start, so a busy file fails before any change is made.
        _begin = connection.CreateCommand();
        _begin.CommandText = "BEGIN IMMEDIATE";
        _commit = connection.CreateCommand();
        _commit.CommandText = "COMMIT";
        _rollback = connection.CreateCommand();
        _rollback.CommandText = "ROLLBACK";
        if (readOnlyReason is null)
        {
            _delete.Prepare();
            _deleteAll.Prepare();
        }
    }

    /// <summary>The full path of the profile file.</summary>
    public string Path { get; }

    /// <summary>The open connection, for tests that need to make the disk refuse writes.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>True when the profile was opened only to be read (a newer layout, a read-only file or folder).</summary>
    public bool IsReadOnly => _readOnlyReason is not null;

    public string? NotSavingReason => _readOnlyReason ?? _failureReason;

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating its folder and file as needed. Never throws
    /// for a bad file or location: the result is always a working store, and <paramref name="problem"/> is
    /// null when all went well, or one line for the log saying what went wrong and what was done about it.
    /// <list type="bullet">
    /// <item>Not a database, corrupt, or some other program's database: the file (and its -wal/-shm/-journal
    /// side files) is moved to <c>&lt;path&gt;.corrupt-yyyyMMdd-HHmmss</c> and a fresh profile is started at
    /// <paramref name="path"/>; the result is a <see cref="SqlitePreferenceStore"/>.</item>
    /// <item>Single rows the game cannot read (a NULL, a value of the wrong type or out of range) are left
    /// out one by one, each with a warning in the log naming its key; the rest of the profile is used.</item>
    /// <item>Written by a newer build, or in a read-only file or folder, or held by another program: the
    /// profile is read but never written; the result is a read-only <see cref="SqlitePreferenceStore"/>.</item>
    /// <item>In use by another running copy of the game (the exclusive lock on <c>&lt;path&gt;.lock</c> is
    /// held), or a folder that cannot be created: nothing on disk is touched and the result is a
    /// <see cref="MemoryPreferenceStore"/>; progress is not saved this session.</item>
    /// </list>
    /// In every case but the first two, the store's <see cref="IPreferenceStore.NotSavingReason"/> says
    /// why for the player. The caller logs the problem line (it is not logged here, so it appears once).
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
            return new MemoryPreferenceStore("the profile path is not usable");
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
                return new MemoryPreferenceStore("the profile folder cannot be created");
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
            return new MemoryPreferenceStore("another copy of the game is running and has the profile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenReadOnly(fullPath, null, $"the profile folder cannot be written ({Reason(e)})", "the profile folder is read-only", out problem);
        }

        if (WriteRefusal(fullPath, folder) is { } refusal)
        {
            return OpenReadOnly(fullPath, lockFile, refusal.Log, refusal.Player, out problem);
        }

        var outcome = TryOpen(fullPath, lockFile, out var store, out var reason, out var skipped);
        if (outcome == Outcome.Opened)
        {
            problem = store!.IsReadOnly ? $"Profile {fullPath}: {reason}; it is opened read-only and progress will not be saved this session." : null;
            ReportSkipped(fullPath, skipped);
            return store;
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
                return new MemoryPreferenceStore("the profile is unreadable and could not be moved aside");
            }

            var retry = TryOpen(fullPath, lockFile, out store, out var retryReason, out _);
            if (retry == Outcome.Opened && !store!.IsReadOnly)
            {
                problem = $"Profile {fullPath} was unreadable ({reason}); moved it to {aside} and started a fresh profile.";
                return store;
            }
            store?.Dispose();
            lockFile.Dispose();
            problem = $"Profile {fullPath} was unreadable ({reason}) and was moved to {aside}, but a fresh profile could not be created ({retryReason}); progress will not be saved this session.";
            return new MemoryPreferenceStore("a fresh profile could not be created");
        }

        if (outcome == Outcome.ReadOnly)
        {
            return OpenReadOnly(fullPath, lockFile, $"the profile cannot be written ({reason})", "the profile file is read-only", out problem);
        }

        lockFile.Dispose();
        if (outcome == Outcome.Busy)
        {
            problem = $"Profile {fullPath} is held by another program ({reason}); playing on without it, progress will not be saved this session.";
            return new MemoryPreferenceStore("another program has the profile open");
        }
        problem = $"Could not open profile {fullPath} ({reason}); progress will not be saved this session.";
        return new MemoryPreferenceStore("the profile could not be opened");
    }

    public bool TryGetInt(string key, out int value)
    {
        ThrowIfDisposed();
        if (_values.TryGet(key, out var e) && e.Kind == PreferenceKind.Int)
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
        if (_values.TryGet(key, out var e) && e.Kind == PreferenceKind.Float)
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
        if (_values.TryGet(key, out var e) && e.Kind == PreferenceKind.String)
        {
            value = e.Text;
            return true;
        }
        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) => Write(key, PreferenceEntry.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceEntry.OfText(value));
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.TryGet(key, out _);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _values.Delete(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.DeleteAll();
    }

    public PreferenceBatch BeginBatch()
    {
        ThrowIfDisposed();
        return _values.BeginBatch();
    }

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys()
    {
        ThrowIfDisposed();
        return _values.SortedKeys();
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
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        // Closing the last connection checkpoints the WAL into the main file and removes it.
        _connection.Dispose();
        _lock?.Dispose();
    }

    private void Write(string key, in PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _values.Set(key, entry);
    }

    /// <summary>Writes every unsaved key in one transaction; true when it committed.</summary>
    private bool Flush(PreferenceValues values)
    {
        if (_readOnlyReason is not null)
        {
            return false;
        }
        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                if (values.AllUnsaved)
                {
                    _deleteAll.ExecuteNonQuery();
                    foreach (var (key, entry) in values.All)
                    {
                        Upsert(key, entry);
                    }
                }
                else
                {
                    foreach (var key in values.Unsaved)
                    {
                        if (values.TryGet(key, out var entry))
                        {
                            Upsert(key, entry);
                        }
                        else
                        {
                            _deleteKey.Value = key;
                            _delete.ExecuteNonQuery();
                        }
                    }
                }
                // With synchronous=FULL the commit is synced to disk before this returns.
                _commit.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                RollBack();
                throw;
            }
        }
        catch (SqliteException e)
        {
            if (_failureReason is null)
            {
                _failureReason = IsBusy(e) ? "another program has the profile open" : "the disk refused to save the profile";
                Log.Warning($"Could not save the profile at {Path} ({Reason(e)}); changes from now on last only until the game closes, unless a later save gets through.");
            }
            return false;
        }
        if (_failureReason is not null)
        {
            _failureReason = null;
            Log.Info($"The profile at {Path} is being saved again; nothing of this session was lost.");
        }
        return true;
    }

    private void Upsert(string key, in PreferenceEntry entry)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = (int)entry.Kind;
        _upsertInt.Value = entry.Kind == PreferenceKind.Int ? entry.Int : DBNull.Value;
        // SQLite has no NaN: it stores a NaN REAL as NULL, and a float NULL reads back as NaN.
        _upsertReal.Value = entry.Kind == PreferenceKind.Float && !float.IsNaN(entry.Float) ? (double)entry.Float : DBNull.Value;
        _upsertText.Value = entry.Kind == PreferenceKind.String ? entry.Text : DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    private void RollBack()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite has already rolled the transaction back itself (a full disk or I/O error does that).
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>An exception's message shaped to sit inside parentheses in a log line.</summary>
    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsLockConflict(IOException e)
    {
        // .NET reports a lost flock race with the raw errno (EWOULDBLOCK: 11 on Linux, 35 on macOS) and a
        // Windows share conflict as ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION.
        return e.GetType() == typeof(IOException)
            && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
    }

    /// <summary>
    /// Why the file or its folder will not take writes, found without SQLite: SQLite would quietly open a
    /// read-only file read-only and leave read-only side files next to it.
    /// </summary>
    private static (string Log, string Player)? WriteRefusal(string path, string? folder)
    {
        if (File.Exists(path))
        {
            try
            {
                using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                return ($"the profile file is read-only ({Reason(e)})", "the profile file is read-only");
            }
        }
        if (!string.IsNullOrEmpty(folder))
        {
            // The journal's side files are made next to the profile, so the folder must take new files.
            var probePath = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(path)}.write-check-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
            try
            {
                using var probe = new FileStream(probePath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
                probe.WriteByte(0);
                probe.Flush();
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                return ($"the profile folder {folder} cannot be written ({Reason(e)})", "the profile folder is read-only");
            }
        }
        return null;
    }

    /// <summary>Reads a profile that must not be written, so the player still sees their progress.</summary>
    private static IPreferenceStore OpenReadOnly(string path, FileStream? lockFile, string logReason, string playerReason, out string problem)
    {
        if (!File.Exists(path))
        {
            lockFile?.Dispose();
            problem = $"Profile {path} cannot be created: {logReason}; progress will not be saved this session.";
            return new MemoryPreferenceStore(playerReason);
        }
        // immutable=1: no locks and no side files, which a read-only folder could not hold anyway.
        var connection = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            if (IntegrityCheck(connection) is { } check)
            {
                throw new InvalidDataException("integrity check failed: " + check);
            }
            var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            // A later build's profile is still the player's: it is read as far as this build understands it.
            if (DescribeForeignSchema(connection, applicationId, out var newer) is { } foreign && newer is null)
            {
                throw new InvalidDataException(foreign);
            }
            var skipped = new List<string>();
            var values = newer is null || HasOurColumns(connection) ? Load(connection, out skipped) : new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
            ReportSkipped(path, skipped);
            problem = $"Profile {path}: {logReason}; it is opened read-only and progress will not be saved this session.";
            return new SqlitePreferenceStore(path, connection, lockFile, values, playerReason);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            lockFile?.Dispose();
            problem = $"Profile {path}: {logReason}, and it could not be read either ({Reason(e)}); it was left as it is and progress will not be saved this session.";
            return new MemoryPreferenceStore(playerReason);
        }
    }

    private static Outcome TryOpen(string path, FileStream lockFile, out SqlitePreferenceStore? store, out string reason, out List<string> skipped)
    {
        store = null;
        reason = string.Empty;
        skipped = [];
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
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
            if (fresh)
            {
                ApplyJournalSettings(connection);
                CreateSchema(connection);
                store = new SqlitePreferenceStore(path, connection, lockFile, new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal), null);
                return Outcome.Opened;
            }

            var foreign = DescribeForeignSchema(connection, applicationId, out var newerVersion);
            if (newerVersion is { } version)
            {
                // A later build's profile is the player's progress: read what this build understands and
                // leave the file exactly as it is.
                var newer = HasOurColumns(connection) ? Load(connection, out skipped) : new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
                reason = $"the profile was written by a newer version of the game (layout {version.ToString(CultureInfo.InvariantCulture)}, this build knows layout {SchemaVersion.ToString(CultureInfo.InvariantCulture)})";
                store = new SqlitePreferenceStore(path, connection, lockFile, newer, "the profile was written by a newer version of the game");
                return Outcome.Opened;
            }
            if (foreign is not null)
            {
                reason = foreign;
                connection.Dispose();
                return Outcome.Unreadable;
            }

            var values = Load(connection, out skipped);
            ApplyJournalSettings(connection);
            // Proves the file takes writes before play starts: a read-only file, a full disk or a file
            // another program holds would otherwise only fail on the first save.
            Execute(connection, "BEGIN IMMEDIATE");
            try
            {
                Execute(connection, "INSERT INTO prefs (key, kind, int_value) VALUES (' write check', 0, 0)");
                Execute(connection, "DELETE FROM prefs WHERE key = ' write check'");
                Execute(connection, "COMMIT");
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                // Another program (a profile editor, a backup tool) holds the write lock: show the
                // player's progress, and say it is not being saved, rather than wait on it.
                TryExecute(connection, "ROLLBACK");
                reason = $"another program holds the profile ({Reason(e)})";
                store = new SqlitePreferenceStore(path, connection, lockFile, values, "another program has the profile open");
                return Outcome.Opened;
            }
            catch (SqliteException)
            {
                TryExecute(connection, "ROLLBACK");
                throw;
            }

            store = new SqlitePreferenceStore(path, connection, lockFile, values, null);
            return Outcome.Opened;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            reason = Reason(e);
            return (e.SqliteErrorCode & 0xFF) switch
            {
                SqliteCorrupt or SqliteNotADatabase => Outcome.Unreadable,
                SqliteReadOnly or SqlitePermission or SqliteCantOpen => Outcome.ReadOnly,
                SqliteBusy or SqliteLocked => Outcome.Busy,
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

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            // The store keeps its one connection for its life; a pooled handle would keep the file open
            // after Dispose and stop a corrupt file from being moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());

    private static void ApplyJournalSettings(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
        // Only macOS needs these for fsync to reach the platter; elsewhere they change nothing.
        Execute(connection, "PRAGMA fullfsync = ON");
        Execute(connection, "PRAGMA checkpoint_fullfsync = ON");
    }

    private static string? IntegrityCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no result";
        return first == "ok" && !reader.Read() ? null : first;
    }

    /// <summary>
    /// Null when the file holds this build's layout. A later layout of ours is not foreign: it comes back
    /// in <paramref name="newerVersion"/> and is opened read-only instead of being moved aside.
    /// </summary>
    private static string? DescribeForeignSchema(SqliteConnection connection, long applicationId, out long? newerVersion)
    {
        newerVersion = null;
        if (applicationId != ApplicationId)
        {
            return "the file is a database of some other program";
        }
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            newerVersion = version;
            return $"the profile layout is version {version}, newer than this build's version {SchemaVersion}";
        }
        if (version != SchemaVersion)
        {
            return $"the profile layout is version {version}, this build reads version {SchemaVersion}";
        }
        return HasOurColumns(connection, exactly: true) ? null : "the prefs table is missing or has unexpected columns";
    }

    /// <summary>True when the prefs table has the game's five columns (and only those, when <paramref name="exactly"/>).</summary>
    private static bool HasOurColumns(SqliteConnection connection, bool exactly = false)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }
        return exactly ? found.SequenceEqual(_columns, StringComparer.Ordinal) : _columns.All(found.Contains);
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

    /// <summary>
    /// Reads every row the game can use. A row it cannot (no key, an unknown kind, a value of the wrong
    /// type or out of range) is left out on its own and described in <paramref name="skipped"/>; it stays
    /// in the file until the game writes that key again.
    /// </summary>
    private static Dictionary<string, PreferenceEntry> Load(SqliteConnection connection, out List<string> skipped)
    {
        var values = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        skipped = [];
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
            {
                skipped.Add(reader.IsDBNull(0) ? "a row with no key" : $"a row whose key is not text ({reader.GetValue(0)})");
                continue;
            }
            var key = reader.GetString(0);
            if (ReadEntry(reader) is { } entry)
            {
                values[key] = entry;
            }
            else
            {
                skipped.Add($"key '{key}' ({DescribeRow(reader)})");
            }
        }
        return values;
    }

    private static PreferenceEntry? ReadEntry(SqliteDataReader reader)
    {
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
        {
            return null;
        }
        switch (reader.GetInt64(1))
        {
            case (long)PreferenceKind.Int:
                return !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue
                    ? PreferenceEntry.OfInt((int)reader.GetInt64(2))
                    : null;
            case (long)PreferenceKind.Float:
                if (reader.IsDBNull(3))
                {
                    return PreferenceEntry.OfFloat(float.NaN);
                }
                if (reader.GetFieldType(3) != typeof(double))
                {
                    return null;
                }
                var real = reader.GetDouble(3);
                // Infinities are the game's own writes; a finite value past the float range is not.
                return !double.IsFinite(real) || Math.Abs(real) <= float.MaxValue ? PreferenceEntry.OfFloat((float)real) : null;
            case (long)PreferenceKind.String:
                return !reader.IsDBNull(4) && reader.GetFieldType(4) == typeof(string) ? PreferenceEntry.OfText(reader.GetString(4)) : null;
            default:
                return null;
        }
    }

    private static string DescribeRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
        {
            return "its kind is missing or not a number";
        }
        var kind = reader.GetInt64(1);
        var column = kind switch
        {
            (long)PreferenceKind.Int => 2,
            (long)PreferenceKind.Float => 3,
            (long)PreferenceKind.String => 4,
            _ => -1,
        };
        if (column < 0)
        {
            return $"kind {kind.ToString(CultureInfo.InvariantCulture)} is not one the game writes";
        }
        var name = _columns[column];
        return reader.IsDBNull(column)
            ? $"its {name} is NULL"
            : $"its {name} {Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture)} is not a {(PreferenceKind)kind} the game can hold";
    }

    private static void ReportSkipped(string path, List<string> skipped)
    {
        foreach (var row in skipped)
        {
            Log.Warning($"Profile {path}: left out {row}; the rest of the profile is read as usual.");
        }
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

    private static void TryExecute(SqliteConnection connection, string sql)
    {
        try
        {
            Execute(connection, sql);
        }
        catch (SqliteException)
        {
            // Already undone by SQLite.
        }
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
        Busy,
        Failed,
    }
}
