using System.Globalization;
using Dashline.Engine.Logging;
using Dashline.Engine.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Dashline.Engine.Prefs;

/// <summary>
/// The preference store of a real run: an SQLite database file ("prefs.db" in the data folder) with one row per key
/// (key, kind 'int' or 'string', value). Every value is read into memory when the store opens; writes change memory
/// at once (every later read sees them) and reach the file on <see cref="Flush"/>, all pending changes in one
/// transaction, in WAL mode with <c>synchronous=FULL</c>: a process killed at any moment leaves a file that opens and
/// holds the last completed flush. Safe to call from any thread. Nothing here throws into the game loop, and the
/// constructor throws only when the store's folder cannot be created; every other fault is logged and met like this:
/// <list type="bullet">
/// <item>A file that is corrupt or is not a preference database is renamed aside ("prefs.db.corrupt-&lt;UTC time&gt;",
/// with its -wal and -shm files), kept, and the store starts from defaults.</item>
/// <item>A row the store cannot read (no key, no kind, a value that does not match its kind, a key named twice) is
/// skipped and the other settings load. A copy of the file as it was is kept ("prefs.db.before-repair-&lt;UTC
/// time&gt;"), then the rows are removed from the store at its next write (a table of another maker, without a
/// unique key, is rebuilt as this store's own).</item>
/// <item>Another program's lock is waited for at most <see cref="PreferenceStoreOptions.BusyTimeout"/>. A file that
/// cannot even be read yet leaves the store running from memory (reads give their defaults); every
/// <see cref="Flush"/> on the caller's thread tries to open it again, and once it opens its values fill in the keys
/// this run has not changed. A flush that cannot write keeps its changes pending.</item>
/// <item>A file or folder that cannot be written is opened read-only: values load, changes stay in memory.</item>
/// <item>At <see cref="Dispose"/> (quit) the store waits at most <see cref="PreferenceStoreOptions.QuitTimeout"/>;
/// changes it still cannot write go to a side file beside it (<see cref="PendingFilePath"/>, written atomically),
/// which the next start merges over what the store holds and removes once they are written.</item>
/// </list>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string KindInt = "int";
    private const string KindString = "string";
    private const string PendingSuffix = ".pending";

    // SQLite's primary result codes.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Each unreadable row gets its own line up to this many; a summary line follows.
    private const int MaxRowLines = 20;

    // The value column has no declared type, so SQLite keeps integers as integers and text as text.
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS {0} (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL CHECK (kind IN ('int', 'string')), " +
        "value NOT NULL) WITHOUT ROWID;";

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly PreferenceStoreOptions _options;
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter _upsertKey = null!;
    private SqliteParameter _upsertKind = null!;
    private SqliteParameter _upsertValue = null!;
    private SqliteCommand? _delete;
    private SqliteParameter _deleteKey = null!;

    // The rows to drop at the next write, and whether the whole table must be rebuilt to drop them.
    private bool _repairPending;
    private bool _rebuildTable;

    // True while the side file holds changes that are pending here and not yet in the store.
    private bool _pendingFileMerged;

    // Why the last open or write failed, for the quit line; null after a success.
    private string? _lastFailure;
    private bool _failureLogged;
    private bool _readOnlyLogged;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>, creating its folder, and merges a side file that
    /// an earlier run left. Faults of the file are met as described on the class. Throws
    /// <see cref="PreferenceStoreException"/> only when the folder cannot be created.
    /// </summary>
    public SqlitePreferenceStore(string filePath, ILog? log = null, PreferenceStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        PendingFilePath = FilePath + PendingSuffix;
        _log = log ?? NullLog.Instance;
        _options = options ?? PreferenceStoreOptions.Default;
        ArgumentOutOfRangeException.ThrowIfLessThan(_options.BusyTimeout, TimeSpan.Zero, nameof(options));
        ArgumentOutOfRangeException.ThrowIfLessThan(_options.QuitTimeout, TimeSpan.Zero, nameof(options));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath, $"Cannot create the folder of the preference store {FilePath}: {e.Message}", e);
        }

        lock (_gate)
        {
            MergePendingFile();
            if (TryOpen(_options.BusyTimeout, retry: false) && (_dirty.Count > 0 || _repairPending))
            {
                Write(_options.BusyTimeout, quitting: false);
            }
        }
    }

    /// <summary>The store file's full path.</summary>
    public string FilePath { get; }

    /// <summary>The side file of changes left for the next start: the store's path followed by ".pending".</summary>
    public string PendingFilePath { get; }

    /// <summary>Where an unreadable store file was moved when this store opened, or null when it opened normally.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where a copy of the file was kept before unreadable rows were dropped, or null when none were found.</summary>
    public string? RepairCopyPath { get; private set; }

    /// <summary>False while the file could not be opened (held by another program): reads give defaults.</summary>
    public bool IsLoaded
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null;
            }
        }
    }

    /// <summary>True when the file was opened read-only: changes stay in memory (and in the side file at quit).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How many keys have changes not yet written by <see cref="Flush"/>.</summary>
    public int PendingChangeCount
    {
        get
        {
            lock (_gate)
            {
                return _dirty.Count;
            }
        }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e))
            {
                return defaultValue;
            }

            if (e.Text is not null)
            {
                throw new PreferenceKindException(key, "string", "integer");
            }

            return e.Number;
        }
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e))
            {
                return defaultValue;
            }

            if (e.Text is null)
            {
                throw new PreferenceKindException(key, "integer", "string");
            }

            return e.Text;
        }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var e))
            {
                if (e.Text is not null)
                {
                    throw new PreferenceKindException(key, "string", "integer");
                }

                if (e.Number == value)
                {
                    return;
                }
            }

            _values[key] = PreferenceValue.Of(value);
            _dirty.Add(key);
        }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var e))
            {
                if (e.Text is null)
                {
                    throw new PreferenceKindException(key, "integer", "string");
                }

                if (string.Equals(e.Text, value, StringComparison.Ordinal))
                {
                    return;
                }
            }

            _values[key] = PreferenceValue.Of(value);
            _dirty.Add(key);
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _dirty.Add(key);
            }
        }
    }

    /// <summary>
    /// Writes every pending change in one transaction; returns at once when nothing changed. A store that could not
    /// be opened is tried again first. On failure the changes stay pending (and visible), the failure is logged once
    /// per run of failures, and nothing is thrown. Waits at most <see cref="PreferenceStoreOptions.BusyTimeout"/>.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Write(_options.BusyTimeout, quitting: false);
        }
    }

    /// <summary>
    /// Flushes pending changes, waiting at most <see cref="PreferenceStoreOptions.QuitTimeout"/> for a lock; changes
    /// that still cannot be written go to <see cref="PendingFilePath"/>. Then closes the file. Later calls do nothing.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            // Only changes are worth a wait at quit; a repair of unreadable rows can wait for the next start.
            if (_dirty.Count > 0 && !Write(_options.QuitTimeout, quitting: true))
            {
                SavePendingFile();
            }

            _disposed = true;
            _upsert?.Dispose();
            _delete?.Dispose();
            _connection?.Dispose();
            _connection = null;
        }
    }

    private bool TryOpen(TimeSpan wait, bool retry)
    {
        var access = _options.ReadOnly ? Access.ReadOnly : Access.ReadWrite;
        string? readOnlyReason = _options.ReadOnly ? "opened read-only on request" : null;
        bool movedAside = false;
        while (true)
        {
            var loaded = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            var bad = new List<string>();
            try
            {
                var connection = OpenAndLoad(access, wait, loaded, bad, out bool rebuild);
                Adopt(connection, access, readOnlyReason, loaded, bad, rebuild, retry);
                return true;
            }
            catch (Exception e) when (IsUnreadable(e) && access == Access.ReadWrite && !movedAside)
            {
                if (!MoveAside(e))
                {
                    return false;
                }

                movedAside = true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly && access != Access.Immutable)
            {
                // A folder that cannot be written keeps SQLite from making the files a read needs; as a last resort
                // the file is read as it is on disk, with nothing beside it.
                readOnlyReason ??= Describe(e);
                access = access == Access.ReadWrite ? Access.ReadOnly : Access.Immutable;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceFormatException)
            {
                _lastFailure = IsBusy(e) ? $"locked by another program, waited {Milliseconds(wait)} ms" : Describe(e);
                if (!retry)
                {
                    string what = IsBusy(e) ? $"is locked by another program (waited {Milliseconds(wait)} ms)" : $"cannot be opened ({_lastFailure})";
                    _log.Warn($"Preference store {FilePath} {what}; starting from defaults, changes are kept in memory and it is opened again at the next flush.");
                    _failureLogged = true;
                }

                return false;
            }
        }
    }

    private SqliteConnection OpenAndLoad(Access access, TimeSpan wait, Dictionary<string, PreferenceValue> loaded, List<string> bad, out bool rebuild)
    {
        // Checked before SQLite opens the file: SQLite would reset a -wal file it finds beside a non-database,
        // and that file is evidence to keep.
        CheckHeader();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = access == Access.Immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath,
            Mode = access == Access.ReadWrite ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,

            // Pooled connections would keep the file open after Dispose, and it may have to be moved aside.
            Pooling = false,

            // A backstop only: the client library retries a busy statement for whole seconds, so every statement that
            // may meet another program's lock is run directly, waiting in SQLite for the store's own timeout.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            SetBusyTimeout(connection, wait);
            if (access == Access.ReadWrite)
            {
                Run(connection, "PRAGMA journal_mode=WAL;");
                Run(connection, "PRAGMA synchronous=FULL;");
                Run(connection, string.Format(CultureInfo.InvariantCulture, CreateTableSql, "prefs"));
            }

            // One read transaction, its lock taken (or waited for) by the first statement.
            Run(connection, "BEGIN;");
            Run(connection, "SELECT count(*) FROM sqlite_master;");
            string check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new PreferenceFormatException($"integrity check failed: {check}");
            }

            if (HasPrefsTable(connection, out rebuild))
            {
                ReadRows(connection, loaded, bad, null);
            }

            Run(connection, "COMMIT;");
            return connection;
        }
        catch
        {
            // Closing would otherwise fold the -wal file into a damaged database that is about to be kept aside.
            if (connection.State == System.Data.ConnectionState.Open)
            {
                raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            }

            connection.Dispose();
            throw;
        }
    }

    /// <summary>Takes an opened and loaded connection into use; keys changed in this run keep their values.</summary>
    private void Adopt(SqliteConnection connection, Access access, string? readOnlyReason, Dictionary<string, PreferenceValue> loaded, List<string> bad, bool rebuild, bool retry)
    {
        foreach (var (key, value) in loaded)
        {
            if (!_dirty.Contains(key))
            {
                _values[key] = value;
            }
        }

        _connection = connection;
        _lastFailure = null;
        IsReadOnly = access != Access.ReadWrite || raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
        if (IsReadOnly)
        {
            _log.Warn($"Preference store {FilePath} cannot be written ({readOnlyReason ?? "its file is read-only"}); opened read-only with {loaded.Count} setting(s), changes are kept in memory.");
        }
        else
        {
            PrepareCommands(connection);
        }

        if (retry)
        {
            _failureLogged = false;
            _log.Info($"Preference store {FilePath} is open now: {loaded.Count} setting(s) loaded, {_dirty.Count} change(s) made meanwhile take precedence.");
        }

        // A table without a unique key cannot take this store's writes: it is rebuilt even when every row is good.
        _rebuildTable = rebuild && !IsReadOnly;
        _repairPending = _rebuildTable;
        if (bad.Count > 0)
        {
            ReportBadRows(connection, bad, loaded.Count);
        }
    }

    private void ReportBadRows(SqliteConnection connection, List<string> bad, int loadedCount)
    {
        for (int i = 0; i < bad.Count && i < MaxRowLines; i++)
        {
            _log.Warn($"Preference store {FilePath}: skipped a row it cannot read ({bad[i]}).");
        }

        if (bad.Count > MaxRowLines)
        {
            _log.Warn($"Preference store {FilePath}: skipped {bad.Count - MaxRowLines} more unreadable row(s).");
        }

        string outcome;
        if (IsReadOnly)
        {
            outcome = "the file is read-only, so they stay in it";
        }
        else
        {
            string copy = AsidePath("before-repair");
            try
            {
                using var vacuum = connection.CreateCommand();
                vacuum.CommandText = "VACUUM INTO $path;";
                vacuum.Parameters.AddWithValue("$path", copy);
                vacuum.ExecuteNonQuery();
                RepairCopyPath = copy;
                _repairPending = true;
                outcome = $"the file as it was is copied to {copy}";
            }
            catch (SqliteException e)
            {
                // Without the copy the rows stay: dropping them would lose the only record of them.
                _repairPending = _rebuildTable;
                outcome = $"the file could not be copied aside ({Describe(e)}), so they stay in it";
            }
        }

        _log.Warn($"Preference store {FilePath}: {bad.Count} unreadable row(s) skipped, {loadedCount} setting(s) loaded; {outcome}.");
    }

    /// <summary>
    /// Writes the pending changes (and drops unreadable rows) in one transaction; true when nothing is left pending.
    /// A failure is logged once per run of failures, except when <paramref name="quitting"/>: the quit line tells it.
    /// </summary>
    private bool Write(TimeSpan wait, bool quitting)
    {
        if (_connection is null && !TryOpen(wait, retry: true))
        {
            return false;
        }

        var connection = _connection!;
        if (IsReadOnly)
        {
            _lastFailure = "read-only";
            if (_dirty.Count > 0 && !_readOnlyLogged && !quitting)
            {
                _readOnlyLogged = true;
                _log.Warn($"Preference store {FilePath} is read-only; {_dirty.Count} change(s) kept in memory.");
            }

            return _dirty.Count == 0;
        }

        if (_dirty.Count == 0 && !_repairPending)
        {
            return true;
        }

        SetBusyTimeout(connection, wait);
        try
        {
            int dropped = 0;
            Run(connection, "BEGIN IMMEDIATE;");
            try
            {
                if (_repairPending)
                {
                    dropped = _rebuildTable ? RebuildTable(connection) : DropUnreadableRows(connection);
                }

                foreach (var key in _dirty)
                {
                    if (_values.TryGetValue(key, out var e))
                    {
                        _upsertKey.Value = key;
                        _upsertKind.Value = e.Text is null ? KindInt : KindString;
                        _upsertValue.Value = e.Text is null ? e.Number : e.Text;
                        _upsert!.ExecuteNonQuery();
                    }
                    else
                    {
                        _deleteKey.Value = key;
                        _delete!.ExecuteNonQuery();
                    }
                }

                Run(connection, "COMMIT;");
            }
            catch
            {
                if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
                {
                    raw.sqlite3_exec(connection.Handle, "ROLLBACK;");
                }

                throw;
            }

            _dirty.Clear();
            _lastFailure = null;
            if (_repairPending)
            {
                _repairPending = false;
                _log.Info(_rebuildTable
                    ? $"Preference store {FilePath}: rebuilt its prefs table as this store's own, without {dropped} unreadable row(s)."
                    : $"Preference store {FilePath}: removed {dropped} unreadable row(s) from the file.");
                _rebuildTable = false;
            }

            if (_failureLogged)
            {
                _failureLogged = false;
                _log.Info($"Preference store {FilePath} writes again.");
            }

            if (_pendingFileMerged)
            {
                _pendingFileMerged = false;
                RemovePendingFile();
            }

            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            bool busy = IsBusy(e);
            _lastFailure = busy ? $"locked by another program, waited {Milliseconds(wait)} ms" : Describe(e);

            // Logged once per run of failures, so a full disk does not flood the log on every scene load.
            if (!_failureLogged && !quitting)
            {
                _failureLogged = true;
                if (busy)
                {
                    _log.Warn($"Preference store {FilePath} is locked by another program (waited {Milliseconds(wait)} ms); {_dirty.Count} change(s) kept in memory for the next flush.");
                }
                else
                {
                    _log.Error($"Preference store {FilePath} could not be written ({_lastFailure}); {_dirty.Count} change(s) kept for the next flush.");
                }
            }

            return false;
        }
        finally
        {
            SetBusyTimeout(connection, _options.BusyTimeout);
        }
    }

    /// <summary>Deletes the rows that do not read, found again inside the write transaction; how many went.</summary>
    private static int DropUnreadableRows(SqliteConnection connection)
    {
        var badKeys = new List<string>();
        ReadRows(connection, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), new List<string>(), badKeys);
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        var key = delete.Parameters.Add("$key", SqliteType.Text);
        foreach (string k in badKeys)
        {
            key.Value = k;
            delete.ExecuteNonQuery();
        }

        return badKeys.Count;
    }

    /// <summary>Replaces a table of another maker with this store's own holding its readable rows; how many rows were left out.</summary>
    private static int RebuildTable(SqliteConnection connection)
    {
        var good = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var bad = new List<string>();
        ReadRows(connection, good, bad, null);
        Run(connection, "DROP TABLE IF EXISTS prefs_rebuilt;");
        Run(connection, string.Format(CultureInfo.InvariantCulture, CreateTableSql, "prefs_rebuilt"));
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO prefs_rebuilt (key, kind, value) VALUES ($key, $kind, $value);";
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var kind = insert.Parameters.Add("$kind", SqliteType.Text);
            var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var (k, v) in good)
            {
                key.Value = k;
                kind.Value = v.Text is null ? KindInt : KindString;
                value.Value = v.Text is null ? v.Number : v.Text;
                insert.ExecuteNonQuery();
            }
        }

        Run(connection, "DROP TABLE prefs;");
        Run(connection, "ALTER TABLE prefs_rebuilt RENAME TO prefs;");
        return bad.Count;
    }

    /// <summary>
    /// Reads every row: readable ones into <paramref name="loaded"/> (the first row of a key wins), a description of
    /// each other one into <paramref name="bad"/> and, when given, its key into <paramref name="badKeys"/> (rows
    /// whose key is text).
    /// </summary>
    private static void ReadRows(SqliteConnection connection, Dictionary<string, PreferenceValue> loaded, List<string> bad, List<string>? badKeys)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0);
            string? problem = CheckRow(key, reader.GetValue(1), reader.GetValue(2), out var value);
            if (problem is null && loaded.ContainsKey((string)key))
            {
                problem = $"key {TextCut.Quote((string)key)}: a second row of the same key";
            }

            if (problem is null)
            {
                loaded[(string)key] = value;
            }
            else
            {
                bad.Add(problem);
                if (key is string k)
                {
                    badKeys?.Add(k);
                }
            }
        }
    }

    /// <summary>Null when the row reads (its value in <paramref name="value"/>), else what is wrong with it.</summary>
    private static string? CheckRow(object key, object kind, object stored, out PreferenceValue value)
    {
        value = default;
        if (key is DBNull)
        {
            return "no key";
        }

        if (key is not string k)
        {
            return "a key that is not text";
        }

        string row = "key " + TextCut.Quote(k);
        if (kind is DBNull)
        {
            return row + ": no kind";
        }

        if (kind is not (KindInt or KindString))
        {
            return $"{row}: kind {TextCut.Quote(Convert.ToString(kind, CultureInfo.InvariantCulture))} is neither 'int' nor 'string'";
        }

        if (stored is DBNull)
        {
            return row + ": no value";
        }

        if (KindInt.Equals(kind))
        {
            if (stored is long l)
            {
                if (l is >= int.MinValue and <= int.MaxValue)
                {
                    value = PreferenceValue.Of((int)l);
                    return null;
                }

                return $"{row}: {l.ToString(CultureInfo.InvariantCulture)}, out of the int range";
            }
        }
        else if (stored is string s)
        {
            value = PreferenceValue.Of(s);
            return null;
        }

        string what = stored switch
        {
            long => "an integer",
            double => "a real number",
            string => "text",
            _ => "a blob",
        };
        return $"{row}: {what} marked '{kind}'";
    }

    /// <summary>
    /// True when the database has a prefs table with this store's columns; <paramref name="rebuild"/> tells that it
    /// lacks the unique, non-empty key this store writes by. Other columns make the file unreadable.
    /// </summary>
    private static bool HasPrefsTable(SqliteConnection connection, out bool rebuild)
    {
        // A database made by something else may hold a table of this name with other columns or constraints.
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, pk, \"notnull\" FROM pragma_table_info('prefs') ORDER BY cid;";
        using var reader = columns.ExecuteReader();
        var names = new List<string>(3);
        bool keyed = true;
        while (reader.Read())
        {
            string name = reader.GetString(0);
            bool primary = reader.GetInt64(1) != 0;
            names.Add(name);
            keyed &= name == "key" ? primary && reader.GetInt64(2) != 0 : !primary;
        }

        rebuild = false;
        if (names.Count == 0)
        {
            return false;
        }

        string joined = string.Join(',', names);
        if (!string.Equals(joined, "key,kind,value", StringComparison.Ordinal))
        {
            throw new PreferenceFormatException($"its prefs table has columns ({joined}), not (key,kind,value)");
        }

        rebuild = !keyed;
        return true;
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Text);

        // No declared type: each value binds as what it is (an integer or text).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    private void CheckHeader()
    {
        var header = "SQLite format 3\0"u8;
        Span<byte> start = stackalloc byte[16];
        int read;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return;
            }

            read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return;
        }

        if (read < header.Length || !start.SequenceEqual(header))
        {
            throw new PreferenceFormatException("not an SQLite database");
        }
    }

    /// <summary>Moves an unreadable file aside with its journal files; false (logged) when it cannot be moved.</summary>
    private bool MoveAside(Exception why)
    {
        string target = AsidePath("corrupt");
        try
        {
            // The journal files follow the main file's name so the kept copy opens with them.
            File.Move(FilePath, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastFailure = $"unreadable and cannot be moved aside: {e.Message}";
            _log.Error($"Preference store {FilePath} is unreadable ({Describe(why)}) and cannot be moved aside ({e.Message}); starting from defaults, changes are kept in memory.");
            _failureLogged = true;
            return false;
        }

        MovedAsidePath = target;
        _log.Warn($"Preference store {FilePath} was unreadable ({Describe(why)}); moved to {target}; starting from defaults.");
        return true;
    }

    private string AsidePath(string label)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.{label}-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = $"{FilePath}.{label}-{stamp}-{n}";
        }

        return target;
    }

    /// <summary>Takes in the changes an earlier run left in the side file; they are pending until written.</summary>
    private void MergePendingFile()
    {
        List<KeyValuePair<string, PreferenceValue?>> changes;
        try
        {
            if (!File.Exists(PendingFilePath))
            {
                return;
            }

            changes = PendingChangesFile.Read(PendingFilePath);
        }
        catch (InvalidDataException e)
        {
            string aside = $"{PendingFilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(PendingFilePath, aside, true);
                _log.Warn($"Preference store {FilePath}: {PendingFilePath} is unreadable ({e.Message}); moved to {aside}.");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"Preference store {FilePath}: {PendingFilePath} is unreadable ({e.Message}) and cannot be moved aside ({m.Message}); it is ignored.");
            }

            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Preference store {FilePath}: {PendingFilePath} cannot be read ({e.Message}); it is ignored.");
            return;
        }

        foreach (var (key, value) in changes)
        {
            if (value is PreferenceValue v)
            {
                _values[key] = v;
            }
            else
            {
                _values.Remove(key);
            }

            _dirty.Add(key);
        }

        _pendingFileMerged = true;
        _log.Info($"Preference store {FilePath}: merged {changes.Count} change(s) an earlier run saved in {PendingFilePath}.");
    }

    private void SavePendingFile()
    {
        var changes = new List<KeyValuePair<string, PreferenceValue?>>(_dirty.Count);
        foreach (string key in _dirty)
        {
            changes.Add(new(key, _values.TryGetValue(key, out var v) ? v : null));
        }

        string why = _lastFailure ?? "not written";
        try
        {
            PendingChangesFile.Write(PendingFilePath, changes);
            _log.Warn($"Preference store {FilePath} could not be written at quit ({why}); {changes.Count} change(s) saved to {PendingFilePath}, merged at the next start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preference store {FilePath} could not be written at quit ({why}), nor could {PendingFilePath} ({e.Message}); {changes.Count} change(s) are lost.");
        }
    }

    private void RemovePendingFile()
    {
        try
        {
            File.Delete(PendingFilePath);
            _log.Info($"Preference store {FilePath}: removed {PendingFilePath}; its changes are in the store now.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Merging it again later does no harm while nothing newer was written over its keys; say so.
            _log.Warn($"Preference store {FilePath}: its changes are in the store now, but {PendingFilePath} cannot be removed ({e.Message}).");
        }
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        PreferenceFormatException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    private static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked };

    private static string Describe(Exception e) => e is SqliteException ? e.Message.TrimEnd('.') : e.Message;

    private static long Milliseconds(TimeSpan t) => (long)t.TotalMilliseconds;

    private static void SetBusyTimeout(SqliteConnection connection, TimeSpan wait) =>
        raw.sqlite3_busy_timeout(connection.Handle, (int)Math.Min(int.MaxValue, Milliseconds(wait)));

    /// <summary>Runs SQL straight through SQLite, so a lock is waited for only as long as the connection's busy timeout.</summary>
    private static void Run(SqliteConnection connection, string sql)
    {
        int rc = raw.sqlite3_exec(connection.Handle, sql);
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private enum Access
    {
        ReadWrite,
        ReadOnly,

        // Read-only, and the file taken as it is: no -wal or -shm file is made or read.
        Immutable,
    }

    /// <summary>The file is an SQLite database, but not one this store wrote.</summary>
    private sealed class PreferenceFormatException(string message) : Exception(message);
}
