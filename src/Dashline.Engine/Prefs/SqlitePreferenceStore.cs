using System.Globalization;
using Dashline.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Dashline.Engine.Prefs;

/// <summary>
/// The preference store of a real run: an SQLite database file ("prefs.db" in the data folder) with one row per key
/// (key, kind 'int' or 'string', value). Every value is read into memory when the store opens; writes change memory
/// at once (every later read sees them) and reach the file on <see cref="Flush"/>, all pending changes in one
/// transaction, in WAL mode with <c>synchronous=FULL</c>: a process killed at any moment leaves a file that opens and
/// holds the last completed flush.
/// A file that is corrupt or is not a preference database is renamed aside ("prefs.db.corrupt-&lt;UTC time&gt;", with
/// its -wal and -shm files), kept, logged, and the store starts from defaults. A flush that fails (disk full) is
/// logged and keeps its changes pending for the next flush; it never throws into the game loop.
/// Safe to call from any thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string KindInt = "int";
    private const string KindString = "string";

    // SQLite's primary result codes for a damaged file and for a file that is not a database at all.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The value column has no declared type, so SQLite keeps integers as integers and text as text.
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL CHECK (kind IN ('int', 'string')), " +
        "value NOT NULL) WITHOUT ROWID;";

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private SqliteConnection _connection;
    private SqliteCommand _upsert = null!;
    private SqliteParameter _upsertKey = null!;
    private SqliteParameter _upsertKind = null!;
    private SqliteParameter _upsertValue = null!;
    private SqliteCommand _delete = null!;
    private SqliteParameter _deleteKey = null!;
    private bool _flushFailing;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>, creating its folder. An unreadable file is set
    /// aside as described on the class. Throws <see cref="PreferenceStoreException"/> when no usable store can be
    /// opened at that path at all.
    /// </summary>
    public SqlitePreferenceStore(string filePath, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? NullLog.Instance;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath, $"Cannot create the folder of the preference store {FilePath}: {e.Message}", e);
        }

        _connection = OpenOrRecover();
    }

    /// <summary>The store file's full path.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved when this store opened, or null when it opened normally.</summary>
    public string? MovedAsidePath { get; private set; }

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

            _values[key] = new Entry(value, null);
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

            _values[key] = new Entry(0, value);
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
    /// Writes every pending change in one transaction; returns at once when nothing changed. On failure the changes
    /// stay pending (and visible), the failure is logged, and nothing is thrown.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_dirty.Count == 0)
            {
                return;
            }

            try
            {
                using (var tx = _connection.BeginTransaction())
                {
                    _upsert.Transaction = tx;
                    _delete.Transaction = tx;
                    foreach (var key in _dirty)
                    {
                        if (_values.TryGetValue(key, out var e))
                        {
                            _upsertKey.Value = key;
                            _upsertKind.Value = e.Text is null ? KindInt : KindString;
                            _upsertValue.Value = e.Text is null ? e.Number : e.Text;
                            _upsert.ExecuteNonQuery();
                        }
                        else
                        {
                            _deleteKey.Value = key;
                            _delete.ExecuteNonQuery();
                        }
                    }

                    tx.Commit();
                }

                _dirty.Clear();
                if (_flushFailing)
                {
                    _flushFailing = false;
                    _log.Info($"Preference store {FilePath} writes again.");
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // Logged once per run of failures, so a full disk does not flood the log on every scene load.
                if (!_flushFailing)
                {
                    _flushFailing = true;
                    _log.Error($"Preference store {FilePath} could not be written ({Describe(e)}); {_dirty.Count} change(s) kept for the next flush.");
                }
            }
            finally
            {
                _upsert.Transaction = null;
                _delete.Transaction = null;
            }
        }
    }

    /// <summary>Flushes pending changes, then closes the file. Later calls do nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            Flush();
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    private SqliteConnection OpenOrRecover()
    {
        try
        {
            return OpenAndLoad();
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            _values.Clear();
            string aside = MoveAside();
            MovedAsidePath = aside;
            _log.Warn($"Preference store {FilePath} was unreadable ({Describe(e)}); moved to {aside}; starting from defaults.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(FilePath, $"Cannot open the preference store {FilePath}: {Describe(e)}", e);
        }

        try
        {
            return OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceFormatException)
        {
            throw new PreferenceStoreException(FilePath, $"Cannot create a new preference store {FilePath}: {Describe(e)}", e);
        }
    }

    private SqliteConnection OpenAndLoad()
    {
        // Checked before SQLite opens the file: SQLite would reset a -wal file it finds beside a non-database,
        // and that file is evidence to keep.
        CheckHeader();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // Pooled connections would keep the file open after Dispose, and it may have to be moved aside.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            string check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new PreferenceFormatException($"integrity check failed: {check}");
            }

            Execute(connection, CreateTable);
            Load(connection);
            PrepareCommands(connection);
            return connection;
        }
        catch
        {
            // Closing would otherwise fold the -wal file into a damaged database that is about to be kept aside.
            if (connection.State == System.Data.ConnectionState.Open)
            {
                SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            }

            connection.Dispose();
            throw;
        }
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

    private void Load(SqliteConnection connection)
    {
        // A database made by something else may hold a table of this name with other columns.
        using (var columns = connection.CreateCommand())
        {
            columns.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid);";
            string names = Convert.ToString(columns.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
            if (!string.Equals(names, "key,kind,value", StringComparison.Ordinal))
            {
                throw new PreferenceFormatException($"its prefs table has columns ({names}), not (key,kind,value)");
            }
        }

        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string kind = reader.GetString(1);
            object value = reader.GetValue(2);
            if (kind == KindInt && value is long l && l >= int.MinValue && l <= int.MaxValue)
            {
                _values[key] = new Entry((int)l, null);
            }
            else if (kind == KindString && value is string s)
            {
                _values[key] = new Entry(0, s);
            }
            else
            {
                throw new PreferenceFormatException($"key '{key}' holds a {value.GetType().Name} marked '{kind}'");
            }
        }
    }

    private void PrepareCommands(SqliteConnection connection)
    {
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

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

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
            throw new PreferenceStoreException(FilePath, $"The preference store {FilePath} is unreadable and cannot be moved aside: {e.Message}", e);
        }

        return target;
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        PreferenceFormatException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private readonly record struct Entry(int Number, string? Text);

    /// <summary>The file is an SQLite database, but not one this store wrote.</summary>
    private sealed class PreferenceFormatException(string message) : Exception(message);
}
