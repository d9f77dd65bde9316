using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Services;

/// <summary>
/// Preferences in one SQLite file (table <c>prefs</c>, one row per key).
///
/// Durability: write-ahead log with <c>synchronous=FULL</c>, so a change that returned has been
/// synced to disk and survives a killed process and a power cut alike (NORMAL would survive only
/// the kill). Preference writes are rare (a tap, a purchase), so the sync per change is affordable.
/// Each change outside a batch is its own transaction; <see cref="BeginBatch"/> makes all changes up
/// to the end of the outermost batch one transaction.
///
/// Reads come from a cache loaded at open: they never touch the disk and do not allocate.
/// Values are typed: reading a text key as a number (or the reverse) answers the default.
///
/// A file that is not a database or is damaged is logged, moved aside as
/// "&lt;file&gt;.corrupt-&lt;timestamp&gt;" and replaced by an empty store. A file that cannot be opened
/// for another reason (permissions, locked, full disk) is left alone and the store keeps its values in
/// memory only, logging the error.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    const int KindInt = 0, KindText = 1;

    readonly struct Entry
    {
        public readonly int Kind;
        public readonly int IntValue;
        public readonly string? TextValue;
        public Entry(int kind, int i, string? t) { Kind = kind; IntValue = i; TextValue = t; }
    }

    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    readonly object _lock = new();
    SqliteConnection? _db;
    SqliteCommand? _upsert, _delete, _deleteAll;
    SqliteTransaction? _batch;
    int _batchDepth;
    bool _batchFailed;
    bool _disposed;

    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Open();
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be used and changes live only until the store is closed.</summary>
    public bool IsPersistent => _db != null;

    // ---- opening ----

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            OpenAndLoad();
            return;
        }
        catch (SqliteException ex) when (IsDamaged(ex))
        {
            Log.Error($"Preferences: '{FilePath}' is damaged ({ex.Message}); it is moved aside and the preferences start empty.");
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Preferences: '{FilePath}' is damaged ({ex.Message}); it is moved aside and the preferences start empty.");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: '{FilePath}' cannot be opened ({ex.Message}); changes will not be saved this session.");
            CloseConnection();
            _cache.Clear();
            return;
        }

        CloseConnection();
        _cache.Clear();
        MoveAside();
        try { OpenAndLoad(); }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Preferences: a new '{FilePath}' cannot be made ({ex.Message}); changes will not be saved this session.");
            CloseConnection();
            _cache.Clear();
        }
    }

    static bool IsDamaged(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    void OpenAndLoad()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must really be closed on Dispose (moved aside, reopened by the next run)
            DefaultTimeout = 5, // a second copy of the game holding the file must not freeze this one for long
        }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var answer = check.ExecuteScalar() as string;
            if (answer != "ok") throw new InvalidDataException("integrity check: " + answer);
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);");

        ReadAll(_cache);

        _upsert = _db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs(key, kind, int_value, text_value) VALUES($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = _db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();
    }

    void ReadAll(Dictionary<string, Entry> into)
    {
        using var read = _db!.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, text_value FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = r.GetInt32(1);
            if (kind == KindInt && !r.IsDBNull(2)) into[key] = new Entry(KindInt, unchecked((int)r.GetInt64(2)), null);
            else if (kind == KindText) into[key] = new Entry(KindText, 0, r.IsDBNull(3) ? "" : r.GetString(3));
            // rows of an unknown kind stay in the file untouched and are not offered
        }
    }

    void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    void MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var f = FilePath + suffix;
            if (!File.Exists(f)) continue;
            try { File.Move(f, $"{FilePath}.corrupt-{stamp}{suffix}", overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: could not move '{f}' aside: {ex.Message}");
            }
        }
    }

    void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        try { _batch?.Dispose(); } catch (SqliteException) { }
        _batch = null;
        _db?.Dispose();
        _db = null;
    }

    // ---- reads (cache only) ----

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.TryGetValue(key, out var e) && e.Kind == KindInt ? e.IntValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.TryGetValue(key, out var e) && e.Kind == KindText ? e.TextValue! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.ContainsKey(key);
    }

    // ---- changes ----

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_cache.TryGetValue(key, out var e) && e.Kind == KindInt && e.IntValue == value) return;
            _cache[key] = new Entry(KindInt, value, null);
            Write(_upsert, key, KindInt, value, null);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_cache.TryGetValue(key, out var e) && e.Kind == KindText && e.TextValue == value) return;
            _cache[key] = new Entry(KindText, 0, value);
            Write(_upsert, key, KindText, 0, value);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ThrowIfDisposed();
            if (!_cache.Remove(key)) return;
            Write(_delete, key, 0, 0, null);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            _cache.Clear();
            Write(_deleteAll, null, 0, 0, null);
        }
    }

    void Write(SqliteCommand? cmd, string? key, int kind, int i, string? text)
    {
        if (cmd == null) return; // memory-only after a failed open
        try
        {
            cmd.Transaction = _batch;
            if (cmd.Parameters.Count > 0) cmd.Parameters[0].Value = key;
            if (cmd.Parameters.Count > 1)
            {
                cmd.Parameters[1].Value = kind;
                cmd.Parameters[2].Value = kind == KindInt ? i : DBNull.Value;
                cmd.Parameters[3].Value = kind == KindText ? text : DBNull.Value;
            }
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Preferences: a change to '{key ?? "<all>"}' could not be saved: {ex.Message}");
            if (_batch == null) Reload(); // the cache must show what the file holds
            else _batchFailed = true;
        }
    }


    /// <summary>Reloads the cache from the file after a failed write.</summary>
    void Reload()
    {
        if (_db == null) return;
        try
        {
            var fresh = new Dictionary<string, Entry>(StringComparer.Ordinal);
            ReadAll(fresh);
            _cache.Clear();
            foreach (var (k, v) in fresh) _cache[k] = v;
        }
        catch (SqliteException ex)
        {
            Log.Error($"Preferences: '{FilePath}' could not be read back: {ex.Message}");
        }
    }

    // ---- batches ----

    public IDisposable BeginBatch()
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_batchDepth++ == 0 && _db != null)
            {
                try { _batch = _db.BeginTransaction(deferred: false); _batchFailed = false; }
                catch (SqliteException ex) { Log.Error("Preferences: a batch could not begin: " + ex.Message); _batch = null; }
            }
            return new BatchScope(this);
        }
    }

    void EndBatch()
    {
        lock (_lock)
        {
            if (_batchDepth == 0 || --_batchDepth > 0) return;
            var tx = _batch;
            _batch = null;
            if (tx == null) return;
            try
            {
                if (_batchFailed) { tx.Rollback(); Log.Error("Preferences: a batch had a failed change and was not saved."); Reload(); }
                else tx.Commit();
            }
            catch (SqliteException ex)
            {
                Log.Error("Preferences: a batch could not be saved: " + ex.Message);
                Reload();
            }
            finally { tx.Dispose(); }
        }
    }

    sealed class BatchScope : IDisposable
    {
        SqlitePreferenceStore? _owner;
        public BatchScope(SqlitePreferenceStore owner) { _owner = owner; }
        public void Dispose()
        {
            var o = Interlocked.Exchange(ref _owner, null);
            o?.EndBatch();
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            if (_batch != null)
            {
                try { if (!_batchFailed) _batch.Commit(); }
                catch (SqliteException ex) { Log.Error("Preferences: an open batch could not be saved at close: " + ex.Message); }
            }
            _batchDepth = 0;
            CloseConnection();
        }
    }
}
