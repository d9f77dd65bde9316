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
/// "&lt;file&gt;.corrupt-&lt;timestamp&gt;" and replaced by an empty store; so is a database of another
/// shape (a <c>prefs</c> table without these columns). Rows that cannot be read (a NULL key, a kind
/// that is not a number) are skipped with one line. A file that cannot be opened for writing
/// (read-only folder, permissions, locked, full disk) is left alone: its values are read when it can
/// be read at all, and the store keeps its changes in memory, saying so once; each later change tries
/// again to open the file for writing and, once it can, writes everything kept and says so.
///
/// A write that fails during play (a disk that fills up) is one error line until a write works again;
/// the cache keeps the game's values, the file keeps its last whole state, and the failed changes are
/// written with the next change.
///
/// Written behind (<c>writeBehind</c>), a change or batch is handed to one writer thread and the caller
/// goes on at once: the synced write costs a frame nothing. The writer commits in the order the changes
/// were made; changes that queued up while it was busy go into one transaction, so the file still only
/// moves from one whole state to a later one (a kill leaves it before or after any change or batch, never
/// inside one). <see cref="WaitForWrites"/> waits for what was handed over; <see cref="Dispose"/> writes
/// everything before it returns.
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
    // changes of the batch being made (or of a failed write, when writing in place)
    readonly ChangeSet _pending = new();
    // writing behind: changes handed to the writer and not yet in the file, and the one it is writing
    ChangeSet _outbox = new(), _spare = new();
    readonly object _io = new();
    readonly Thread? _writer;
    bool _writing, _stopping, _lastWriteFailed;
    long _handedOver, _failedAt;
    LogHub? _hub;
    int _batchDepth;
    bool _failing;
    bool _disposed;
    // opened memory-only because the file could not be written: each change tries again
    bool _retryOpen;

    /// <param name="openBehind">
    /// the file is opened and read on a thread of its own, so the caller's start goes on meanwhile;
    /// the first read or change waits until it is open (and throws what opening threw)
    /// </param>
    public SqlitePreferenceStore(string filePath, bool writeBehind = false, bool openBehind = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        if (openBehind)
        {
            _opened = false;
            new Thread(OpenBehind) { IsBackground = true, Name = "Preferences open" }.Start();
        }
        else Open();
        if (writeBehind)
        {
            // a background thread: a process that ends without closing the store must not hang on it
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
            _writer.Start();
        }
    }

    /// <summary>True when changes are written by a thread of their own.</summary>
    public bool WritesBehind => _writer != null;

    sealed class ChangeSet
    {
        public readonly Dictionary<string, Entry?> Changes = new(StringComparer.Ordinal);
        public bool DeleteAll;
        public bool IsEmpty => Changes.Count == 0 && !DeleteAll;
        public int Count => Changes.Count + (DeleteAll ? 1 : 0);
        public void Clear() { Changes.Clear(); DeleteAll = false; }

        /// <summary>Adds changes made after these ones.</summary>
        public void Then(ChangeSet later)
        {
            if (later.DeleteAll) { Changes.Clear(); DeleteAll = true; }
            foreach (var (k, v) in later.Changes) Changes[k] = v;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    // Opened before any host runs (the executable makes the store first), the start-up lines wait for the host's log.
    readonly List<string> _startLines = new();
    LogHub? _startLog;

    void Say(string line)
    {
        if (EngineHost.CurrentOrNull != null) { Log.Error(line); return; }
        lock (_startLines)
        {
            if (_startLog != null) _startLog.Write(LogLevel.Error, line);
            else _startLines.Add(line);
        }
    }

    /// <summary>Start-up lines that found no log to go to; the host that takes the store logs them.</summary>
    public IReadOnlyList<string> TakeStartLines()
    {
        lock (_startLines)
        {
            var lines = _startLines.ToArray();
            _startLines.Clear();
            return lines;
        }
    }

    /// <summary>Writes the start-up lines said so far to <paramref name="log"/>, and those said later (while opening behind) too. Does not wait for the opening.</summary>
    public void LogStartLinesTo(LogHub log)
    {
        lock (_startLines)
        {
            foreach (var line in _startLines) log.Write(LogLevel.Error, line);
            _startLines.Clear();
            _startLog = log;
        }
    }

    /// <summary>False when the file could not be used and changes live only until the store is closed.</summary>
    public bool IsPersistent { get { lock (_lock) { AwaitOpen(); return _db != null; } } }

    // opening behind: false until the opening thread is done; every use waits for it (under _lock)
    bool _opened = true;
    System.Runtime.ExceptionServices.ExceptionDispatchInfo? _openFault;

    void OpenBehind()
    {
        try { Open(); }
        catch (Exception ex) { _openFault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
        lock (_lock)
        {
            _opened = true;
            Monitor.PulseAll(_lock);
        }
    }

    void AwaitOpen()
    {
        while (!_opened) Monitor.Wait(_lock);
        _openFault?.Throw();
    }

    /// <summary>Waits until the file is open and read (at once unless opened behind).</summary>
    public void WaitUntilOpen() { lock (_lock) AwaitOpen(); }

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
            Say($"Preferences: '{FilePath}' is damaged ({OneLine(ex.Message)}); it is moved aside and the preferences start empty.");
        }
        catch (InvalidDataException ex)
        {
            Say($"Preferences: '{FilePath}' is damaged ({OneLine(ex.Message)}); it is moved aside and the preferences start empty.");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // read-only folder, full disk, permissions: what is saved is still worth reading
            CloseConnection();
            _cache.Clear();
            bool read = TryReadOnly();
            Say($"Preferences: '{FilePath}' cannot be opened for writing ({OneLine(ex.Message)}); "
                + (read ? "the saved values are read, but" : "nothing saved could be read, and") + " changes are kept in memory until it can be (tried again with each change).");
            _retryOpen = true;
            return;
        }

        CloseConnection();
        _cache.Clear();
        MoveAside();
        try { OpenAndLoad(); }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Say($"Preferences: a new '{FilePath}' cannot be made ({OneLine(ex.Message)}); changes are kept in memory until it can be (tried again with each change).");
            CloseConnection();
            _cache.Clear();
            _retryOpen = true;
        }
    }

    /// <summary>Loads the cache from a file that cannot be written; the store then stays memory-only.</summary>
    bool TryReadOnly()
    {
        if (!File.Exists(FilePath)) return false;
        // a write-ahead-log file needs its index file; "immutable" reads the main file without one
        foreach (var source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
                using var db = new SqliteConnection(cs);
                db.Open();
                var fresh = new Dictionary<string, Entry>(StringComparer.Ordinal);
                ReadAll(db, fresh, Say);
                foreach (var (k, v) in fresh) _cache[k] = v;
                return true;
            }
            catch (SqliteException) { _cache.Clear(); }
        }
        return false;
    }

    static bool IsDamaged(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    void OpenAndLoad(bool load = true)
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
        CheckShape(_db);

        if (load) ReadAll(_db, _cache, Say);

        _upsert = _db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs(key, kind, int_value, text_value) VALUES($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsert.Parameters.Add("$text", SqliteType.Text);
        PrepareOrShape(_upsert);

        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        PrepareOrShape(_delete);

        _deleteAll = _db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        PrepareOrShape(_deleteAll);
    }

    static readonly string[] s_columns = { "key", "kind", "int_value", "text_value" };

    /// <summary>A database made by something else (or an older shape) is not ours to write into: it counts as damaged.</summary>
    static void CheckShape(SqliteConnection db)
    {
        using var info = db.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs');";
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (var r = info.ExecuteReader())
            while (r.Read()) if (!r.IsDBNull(0)) columns[r.GetString(0)] = r.IsDBNull(1) ? 0 : r.GetInt64(1);
        var missing = s_columns.Where(c => !columns.ContainsKey(c)).ToArray();
        if (missing.Length > 0 || columns["key"] != 1)
            throw new InvalidDataException("another schema: the prefs table has the columns " + string.Join(", ", columns.Keys.Take(10))
                + (columns.Count == 0 ? "(none; it is not a table)" : ""));
    }

    static void PrepareOrShape(SqliteCommand cmd)
    {
        try { cmd.Prepare(); }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == 1 /* SQLITE_ERROR: the statement does not fit the table */)
        {
            throw new InvalidDataException("another schema: " + ex.Message);
        }
    }

    static void ReadAll(SqliteConnection db, Dictionary<string, Entry> into, Action<string> say)
    {
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, text_value FROM prefs;";
        using var r = read.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            // a row written by another program may hold anything; one bad row must not cost the others
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.GetFieldType(0) != typeof(string) || r.GetFieldType(1) != typeof(long)) { skipped++; continue; }
            var key = r.GetString(0);
            var kind = r.GetInt64(1);
            if (kind == KindInt && !r.IsDBNull(2) && r.GetFieldType(2) == typeof(long)) into[key] = new Entry(KindInt, unchecked((int)r.GetInt64(2)), null);
            else if (kind == KindText && (r.IsDBNull(3) || r.GetFieldType(3) == typeof(string))) into[key] = new Entry(KindText, 0, r.IsDBNull(3) ? "" : r.GetString(3));
            else if (kind is KindInt or KindText) skipped++;
            // rows of an unknown kind stay in the file untouched and are not offered
        }
        if (skipped > 0) say($"Preferences: {skipped} saved row(s) could not be read and are skipped; the other values are kept.");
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
                Say($"Preferences: could not move '{f}' aside: {ex.Message}");
            }
        }
    }

    void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _db?.Dispose();
        _db = null;
    }

    // ---- reads (cache only) ----

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) { AwaitOpen(); return _cache.TryGetValue(key, out var e) && e.Kind == KindInt ? e.IntValue : defaultValue; }
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) { AwaitOpen(); return _cache.TryGetValue(key, out var e) && e.Kind == KindText ? e.TextValue! : defaultValue; }
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) { AwaitOpen(); return _cache.ContainsKey(key); }
    }

    // ---- changes ----
    // A change goes to the cache at once and waits in _pending; outside a batch it is written at once,
    // inside one at the end of the outermost batch, all pending changes in one transaction. A write that
    // fails keeps its changes pending, so the next write carries them too and the file only ever goes
    // from one whole state to a later whole state.

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            AwaitOpen();
            ThrowIfDisposed();
            if (_cache.TryGetValue(key, out var e) && e.Kind == KindInt && e.IntValue == value) return;
            Change(key, new Entry(KindInt, value, null));
        }
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_lock)
        {
            AwaitOpen();
            ThrowIfDisposed();
            if (_cache.TryGetValue(key, out var e) && e.Kind == KindText && e.TextValue == value) return;
            Change(key, new Entry(KindText, 0, value));
        }
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            AwaitOpen();
            ThrowIfDisposed();
            if (!_cache.ContainsKey(key)) return;
            Change(key, null);
        }
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        lock (_lock)
        {
            AwaitOpen();
            ThrowIfDisposed();
            _cache.Clear();
            _pending.Clear();
            _pending.DeleteAll = true;
            if (_batchDepth == 0) Flush();
        }
    }

    void Change(string key, Entry? value)
    {
        if (value is Entry v) _cache[key] = v; else _cache.Remove(key);
        _pending.Changes[key] = value;
        if (_batchDepth == 0) Flush();
    }

    /// <summary>Changes made but not yet in the file (after a failed write, or inside a batch).</summary>
    public int PendingChanges { get { lock (_lock) { AwaitOpen(); return _pending.Count + _outbox.Count + (_writing ? _spare.Count : 0); } } }

    /// <summary>Test seam: while set, every write fails the way it does on a full disk.</summary>
    public volatile bool SimulateFullDisk;

    // under _lock
    void Flush()
    {
        if (_pending.IsEmpty) return;
        _hub = EngineHost.CurrentOrNull?.Log ?? _hub;
        if (_writer != null)
        {
            _outbox.Then(_pending);
            _pending.Clear();
            _handedOver++;
            Monitor.PulseAll(_lock);
            return;
        }
        lock (_io) if (Write(_pending)) _pending.Clear();
    }

    /// <summary>Writing behind: waits until everything handed over is in the file, or its write failed and waits for the next change.</summary>
    public void WaitForWrites()
    {
        lock (_lock)
            while (!_opened || _writer != null && _writer.IsAlive && (_writing || !_outbox.IsEmpty && !(_lastWriteFailed && _failedAt == _handedOver)))
                Monitor.Wait(_lock);
    }

    void WriterLoop()
    {
        while (true)
        {
            ChangeSet work;
            bool last;
            long version;
            lock (_lock)
            {
                // after a failed write the next try comes with the next change (or the close)
                while (!_stopping && (_outbox.IsEmpty || _lastWriteFailed && _failedAt == _handedOver)) Monitor.Wait(_lock);
                if (_outbox.IsEmpty) return;
                last = _stopping;
                version = _handedOver;
                work = _outbox;
                _outbox = _spare;
                _spare = work;
                _writing = true;
            }
            bool done;
            lock (_io) done = Write(work);
            lock (_lock)
            {
                _writing = false;
                if (done) { work.Clear(); _lastWriteFailed = false; }
                else
                {
                    // the failed changes come before anything handed over meanwhile
                    work.Then(_outbox);
                    _outbox.Clear();
                    _spare = _outbox;
                    _outbox = work;
                    _lastWriteFailed = true;
                    _failedAt = version;
                }
                Monitor.PulseAll(_lock);
                if (last) return;
            }
        }
    }

    void Tell(LogLevel level, string line)
    {
        // the writer thread has no host of its own: it writes to the log of the host that made the change
        var hub = EngineHost.CurrentOrNull?.Log ?? _hub;
        if (hub != null) hub.Write(level, line);
        else if (level == LogLevel.Error) Log.Error(line);
        else Log.Info(line);
    }

    /// <summary>Writes the changes as one transaction (under _io). False when they must wait for a later write.</summary>
    bool Write(ChangeSet changes)
    {
        if (changes.IsEmpty) return true;
        if (_db == null && !TryReopen())
        {
            // memory only: the changes wait for a file that can be written (the start said so)
            return !_retryOpen;
        }
        bool begun = false;
        try
        {
            Exec("BEGIN IMMEDIATE;");
            begun = true;
            if (changes.DeleteAll) Run(_deleteAll!, null, 0, 0, null);
            foreach (var (key, value) in changes.Changes)
            {
                if (value is Entry e) Run(_upsert!, key, e.Kind, e.IntValue, e.TextValue);
                else Run(_delete!, key, 0, 0, null);
            }
            if (SimulateFullDisk) throw new SqliteException("database or disk is full", 13);
            Exec("COMMIT;");
            begun = false;
            if (_failing)
            {
                _failing = false;
                Tell(LogLevel.Info, $"Preferences: saving to '{FilePath}' works again; every change is saved.");
            }
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            if (begun) { try { Exec("ROLLBACK;"); } catch (Exception rex) when (rex is SqliteException or InvalidOperationException) { /* SQLite may have rolled back itself */ } }
            if (!_failing)
            {
                _failing = true;
                Tell(LogLevel.Error, $"Preferences: changes cannot be saved to '{FilePath}' ({OneLine(ex.Message)}); the game goes on, the file keeps the last saved state, and saving is tried again with the next change.");
            }
            return false;
        }
    }

    /// <summary>After a start that could not write: opens the file for writing now if it can, keeping the values in memory as they are.</summary>
    bool TryReopen()
    {
        if (!_retryOpen) return false;
        try
        {
            OpenAndLoad(load: false);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            return false;
        }
        _retryOpen = false;
        Tell(LogLevel.Info, $"Preferences: '{FilePath}' can be written now; the changes kept in memory are saved and every change from now on.");
        return true;
    }

    void Run(SqliteCommand cmd, string? key, int kind, int i, string? text)
    {
        if (cmd.Parameters.Count > 0) cmd.Parameters[0].Value = key;
        if (cmd.Parameters.Count > 1)
        {
            cmd.Parameters[1].Value = kind;
            cmd.Parameters[2].Value = kind == KindInt ? i : DBNull.Value;
            cmd.Parameters[3].Value = kind == KindText ? text : DBNull.Value;
        }
        cmd.ExecuteNonQuery();
    }

    static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ');

    // ---- batches ----

    /// <inheritdoc/>
    public IDisposable BeginBatch()
    {
        lock (_lock)
        {
            AwaitOpen();
            ThrowIfDisposed();
            _batchDepth++;
            return new BatchScope(this);
        }
    }

    void EndBatch()
    {
        lock (_lock)
        {
            if (_batchDepth == 0 || --_batchDepth > 0) return;
            if (!_disposed) Flush();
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

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (_lock)
        {
            // a store closed while opening closes what it opened
            while (!_opened) Monitor.Wait(_lock);
            if (_disposed) return;
            _disposed = true;
            // an open batch and changes a failed write left behind get one last chance
            _batchDepth = 0;
            Flush();
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        // everything handed over is written before the store closes
        _writer?.Join();
        lock (_io) CloseConnection();
    }
}
