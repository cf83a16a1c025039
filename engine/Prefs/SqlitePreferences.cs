using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Match3.Engine;

/// <summary>Where the game keeps the player's files.</summary>
public static class UserData
{
    public const string AppFolderName = "Match3";

    /// <summary>
    /// The per-user data folder of the game: $XDG_DATA_HOME/Match3 (or ~/.local/share/Match3) on
    /// Linux, the local application-data folder elsewhere. Not created here.
    /// </summary>
    public static string Folder()
    {
        string baseDir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, AppFolderName);
    }
}

/// <summary>
/// Stored preferences in one SQLite file (table "prefs": key, type, value). Values are read once at
/// open and served from memory; every write is committed (WAL, full sync) before the call returns,
/// or, inside a change (<see cref="BeginChange"/>), together with the change's other writes when it ends.
/// A write never waits for the file: when another program holds it locked, the change is kept in
/// memory and retried in the background until it lands; closing waits a bounded time for it.
/// A file that is not a readable database is moved aside untouched and a new one is started; a
/// file that can be read but not written is shown as it is and nothing new is kept. Either case is
/// reported (<see cref="Problem"/>, Healthy = false and a log line). A file that is busy or on a
/// full disk when it is opened is read as it stands, and the store opens it for writing in the
/// background once it can, writing the changes made meanwhile.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string DefaultFileName = "preferences.db";
    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    /// <summary>How often pending writes are tried again while the file is busy.</summary>
    static readonly TimeSpan RetryPeriod = TimeSpan.FromMilliseconds(250);
    /// <summary>How often a file that could not be opened for writing is tried again.</summary>
    static readonly TimeSpan ReopenPeriod = TimeSpan.FromSeconds(1);

    readonly object _gate = new();
    readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    bool _unsavedDeleteAll;
    readonly int _busyTimeoutMs;
    SqliteConnection? _db;
    // the write statements, made once with the table: a write makes no garbage on the thread that writes
    sqlite3_stmt? _upsert, _remove, _begin, _commit, _rollback;
    bool _writable;
    bool _failing;
    // opened read-only because the file was busy or the disk full: opened for writing once it can be
    bool _reopen;
    Timer? _retry;
    // an open change: the thread that holds it and how deep it is nested
    int _changeThread, _changeDepth;
    readonly Change _outermost;

    public string FilePath { get; }
    public bool Healthy { get; private set; } = true;

    SaveFailure _pendingReason;
    /// <summary>Why the last write attempt failed while writes wait; None once they landed.</summary>
    public SaveFailure PendingReason { get { lock (_gate) return _pendingReason; } }

    static SaveFailure Classify(int rc) => (rc & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => SaveFailure.Busy,
        raw.SQLITE_FULL => SaveFailure.DiskFull,
        _ => SaveFailure.CannotWrite,
    };

    /// <summary>Runs a statement on the store's own connection, for tests that make the disk full or the file read-only.</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_gate)
        {
            using var cmd = _db!.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
    public StoreProblem Problem { get; private set; }
    /// <summary>Where an unreadable file was moved, when it was.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>The game's store in the user's data folder.</summary>
    /// <summary>
    /// Loads the SQLite library and runs one statement on a database in memory, for a background
    /// thread at start-up: the first real open then finds the driver ready.
    /// </summary>
    public static void PrepareDriver()
    {
        using var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1";
        cmd.ExecuteScalar();
    }

    /// <summary>
    /// The part of the driver's first use that does not wait for a connection string: the driver's own
    /// start (the connection type looks its native layer up by name and loads the library) and the
    /// native calls a store's open and first statements bind, run on a database in memory. For a thread
    /// beside the one opening the store, which meanwhile sets up the connection's options (their
    /// first use starts the data layer's event source); the open then finds both done or waits for them.
    /// </summary>
    public static void PrepareNative()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SqliteConnection).TypeHandle);
        if (raw.sqlite3_open_v2(":memory:", out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null) != raw.SQLITE_OK)
        {
            db.Dispose();
            return;
        }
        using (db)
        {
            raw.sqlite3_busy_timeout(db, 0);
            raw.sqlite3_exec(db, "PRAGMA busy_timeout = 0");
            if (raw.sqlite3_prepare_v2(db, "SELECT 1", out sqlite3_stmt stmt) != raw.SQLITE_OK) { stmt.Dispose(); return; }
            using (stmt)
            {
                raw.sqlite3_step(stmt);
                _ = raw.sqlite3_column_type(stmt, 0);
                _ = raw.sqlite3_column_int64(stmt, 0);
            }
        }
    }

    public static SqlitePreferences OpenDefault() => new(Path.Combine(UserData.Folder(), DefaultFileName));

    /// <param name="filePath">The database file; created (with its folder) when missing.</param>
    /// <param name="busyTimeoutMs">How long opening the file waits for another program that holds it locked.</param>
    public SqlitePreferences(string filePath, int busyTimeoutMs = 1000)
    {
        FilePath = Path.GetFullPath(filePath);
        _busyTimeoutMs = Math.Max(0, busyTimeoutMs);
        _outermost = new Change(this);
        Open();
    }

    void Open()
    {
        try
        {
            bool exists = File.Exists(FilePath);
            if (exists && !LooksLikeSqlite(FilePath, out var why))
            {
                if (!KeepAside(why)) return;
                exists = false;
            }
            if (!exists) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _db = Connect(exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
            Exec("PRAGMA busy_timeout = " + _busyTimeoutMs.ToString(CultureInfo.InvariantCulture));
            // a file made just now holds nothing to check
            var check = exists ? Scalar("PRAGMA quick_check") as string : "ok";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                CloseDb();
                if (KeepAside($"integrity check: {check}")) OpenFresh();
                return;
            }
            Prepare();
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            CloseDb();
            _values.Clear();
            if (KeepAside(ex.Message)) OpenFresh();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseDb();
            _values.Clear();
            var reason = OpenFailure(ex);
            if (reason is SaveFailure.Busy or SaveFailure.DiskFull) WaitToWrite(reason, ex.Message);
            else TryOpenReadOnly(ex.Message);
        }
    }

    SaveFailure OpenFailure(Exception ex) => Refine(ex switch
    {
        SqliteException s => Classify(s.SqliteErrorCode),
        _ when DiskErrors.IsDiskFull(ex) => SaveFailure.DiskFull,
        _ => SaveFailure.CannotWrite,
    });

    /// <summary>A write refused on a disk with next to no room left is the full disk, whatever SQLite called it.</summary>
    SaveFailure Refine(SaveFailure reason) =>
        reason == SaveFailure.CannotWrite && DiskErrors.NearlyFull(FilePath) ? SaveFailure.DiskFull : reason;

    /// <summary>
    /// A file another program holds, or on a full disk: what it holds is shown, and the changes made
    /// from now on are kept in memory until it is opened for writing (see <see cref="TryReopen"/>).
    /// </summary>
    void WaitToWrite(SaveFailure reason, string why)
    {
        if (!ReadAsItStands(ref why))
        {
            FailUnavailable(why);
            return;
        }
        _reopen = true;
        _failing = true;
        _pendingReason = reason;
        var cause = reason == SaveFailure.Busy ? "in use by another program" : "the disk is full";
        Fail($"preferences file {FilePath} cannot be written now ({cause}: {why}); its values are shown, and changes are kept in memory and written once it can be");
        _retry = new Timer(_ => RetryTick(), null, ReopenPeriod, ReopenPeriod);
    }

    /// <summary>
    /// One attempt, never waiting, at opening for writing a file that was busy or on a full disk at open. True
    /// once it is writable: the changes kept meanwhile are then written by the next flush.
    /// </summary>
    bool TryReopen()
    {
        if (!_reopen) return _writable;
        try
        {
            bool exists = File.Exists(FilePath);
            if (!exists) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _db = Connect(exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
            Exec("PRAGMA busy_timeout = 0");
            // the first touch of the file: while it is held or the disk is full this fails at once, before the check reads it all
            Exec("PRAGMA journal_mode = WAL");
            var check = exists ? Scalar("PRAGMA quick_check") as string : "ok";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"integrity check: {check}", raw.SQLITE_CORRUPT);
            Prepare(load: false);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseDb();
            if (ex is SqliteException s && IsDamage(s))
            {
                // never written into: what was shown stays, and nothing more is tried
                _reopen = false;
                _pendingReason = SaveFailure.CannotWrite;
                StopRetry();
                Log.Error($"preferences file {FilePath} is damaged ({ex.Message}); it is left untouched and changes of this session are not kept");
                return false;
            }
            var reason = OpenFailure(ex);
            if (reason != _pendingReason)
                Log.Error($"preferences file {FilePath} still cannot be written, now: {ex.Message}");
            _pendingReason = reason;
            return false;
        }
        _reopen = false;
        if (!Pending) Landed();
        return true;
    }

    /// <summary>Table, journal mode and values; after this every write goes through without waiting.</summary>
    void Prepare(bool load = true)
    {
        Exec("PRAGMA journal_mode = WAL");
        Exec("PRAGMA synchronous = FULL");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
        if (load) Load();
        PrepareWrites();
        // Writes are tried once and handed to the background retry when busy: they never wait.
        raw.sqlite3_busy_timeout(_db!.Handle, 0);
        _writable = true;
    }

    /// <summary>A new, empty file in place of one moved aside.</summary>
    void OpenFresh()
    {
        try
        {
            _db = Connect(SqliteOpenMode.ReadWriteCreate);
            Exec("PRAGMA busy_timeout = " + _busyTimeoutMs.ToString(CultureInfo.InvariantCulture));
            Prepare();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseDb();
            Problem = StoreProblem.Unavailable;
            Fail($"a new preferences file {FilePath} could not be started ({ex.Message}); this session keeps preferences in memory only");
        }
    }

    static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    /// <summary>Moves an unreadable file (and its journal files) aside, never deleting it.</summary>
    bool KeepAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            foreach (var ext in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + ext)) File.Move(FilePath + ext, aside + ext);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = StoreProblem.Unavailable;
            Fail($"preferences file {FilePath} is not readable ({why}) and could not be moved aside ({ex.Message}); it is left untouched and this session keeps preferences in memory only");
            return false;
        }
        KeptAsidePath = aside;
        Problem = StoreProblem.UnreadableKeptAside;
        Fail($"preferences file {FilePath} is not readable ({why}); it was kept aside as {aside} and a new one was started");
        return true;
    }

    SqliteConnection Connect(SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (_busyTimeoutMs + 999) / 1000),
        }.ToString();
        var c = new SqliteConnection(cs);
        c.Open();
        return c;
    }

    void TryOpenReadOnly(string why)
    {
        if (File.Exists(FilePath) && ReadAsItStands(ref why))
        {
            Problem = StoreProblem.ReadOnly;
            Fail($"preferences file {FilePath} can be read but not written ({why}); its values are shown and nothing new is kept");
            return;
        }
        FailUnavailable(why);
    }

    void FailUnavailable(string why)
    {
        Problem = StoreProblem.Unavailable;
        Fail($"preferences file {FilePath} could not be opened ({why}); it is left untouched and this session keeps preferences in memory only");
    }

    /// <summary>The values of the file as it stands, without writing to it; a missing file holds none. False when it cannot be read.</summary>
    bool ReadAsItStands(ref string why)
    {
        try
        {
            if (!File.Exists(FilePath)) return true;
            try
            {
                using var db = Connect(SqliteOpenMode.ReadOnly);
                _db = db;
                Load();
            }
            catch (SqliteException)
            {
                // In a folder that cannot be written the journal files cannot be made, and a file held by
                // another program cannot be read through the lock: read the file as it stands.
                _values.Clear();
                LoadImmutable();
            }
            _db = null;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _db = null;
            _values.Clear();
            why += "; reading: " + ex.Message;
            return false;
        }
    }

    void Load()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            Keep(r.GetString(0), r.GetString(1), r.IsDBNull(2), r.GetFieldType(2) == typeof(long), () => r.GetString(2), () => r.GetInt64(2), () => r.GetDouble(2));
        }
    }

    /// <summary>
    /// One stored row into memory by its type mark; rows of an unknown type are skipped. A text stored as an
    /// integer is a whole number written without its text: it reads as that text, as any reader of the file
    /// that asks the column for text gets it.
    /// </summary>
    void Keep(string key, string type, bool none, bool wholeStored, Func<string> text, Func<long> whole, Func<double> real)
    {
        StoredValue? v = type switch
        {
            "s" => none ? StoredValue.OfText("") : wholeStored ? StoredValue.OfWholeText(whole()) : StoredValue.OfText(text()),
            "i" => StoredValue.OfInt(none ? 0 : (int)whole()),
            "f" => StoredValue.OfFloat(none ? float.NaN : (float)real()), // SQLite keeps NaN as NULL
            _ => null,
        };
        if (v is { } kept) _values[key] = kept;
    }

    void LoadImmutable()
    {
        var uri = "file:" + Uri.EscapeDataString(FilePath).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
        int rc = raw.sqlite3_open_v2(uri, out sqlite3 db, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI, null);
        using (db)
        {
            if (rc != raw.SQLITE_OK) throw new SqliteException($"SQLite Error {rc}", rc);
            rc = raw.sqlite3_prepare_v2(db, "SELECT key, type, value FROM prefs", out sqlite3_stmt stmt);
            if (rc != raw.SQLITE_OK) throw new SqliteException($"SQLite Error {rc}", rc);
            using (stmt)
            {
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                {
                    if (raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL || raw.sqlite3_column_type(stmt, 1) == raw.SQLITE_NULL) continue;
                    Keep(raw.sqlite3_column_text(stmt, 0).utf8_to_string(), raw.sqlite3_column_text(stmt, 1).utf8_to_string(),
                        raw.sqlite3_column_type(stmt, 2) == raw.SQLITE_NULL, raw.sqlite3_column_type(stmt, 2) == raw.SQLITE_INTEGER,
                        () => raw.sqlite3_column_text(stmt, 2).utf8_to_string(),
                        () => raw.sqlite3_column_int64(stmt, 2), () => raw.sqlite3_column_double(stmt, 2));
                }
                if (rc != raw.SQLITE_DONE) throw new SqliteException($"SQLite Error {rc}", rc);
            }
        }
    }

    static bool LooksLikeSqlite(string path, out string why)
    {
        why = "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length == 0) return true; // an empty file is an empty database to SQLite: nothing to lose
        var head = new byte[SqliteHeader.Length];
        int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (n == head.Length && head.AsSpan().SequenceEqual(SqliteHeader)) return true;
        why = $"unknown header, {f.Length} bytes";
        return false;
    }

    void Fail(string message)
    {
        Healthy = false;
        Log.Error(message);
    }

    void CloseDb()
    {
        DropWrites();
        _db?.Dispose();
        _db = null;
        _writable = false;
    }

    void Exec(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // ---- reads (from memory) ----
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return StoredValue.TextOf(_values, key, defaultValue); }
    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return StoredValue.IntOf(_values, key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return StoredValue.FloatOf(_values, key, defaultValue); }
    public bool TryGetWholeText(string key, out long value) { lock (_gate) return StoredValue.WholeTextOf(_values, key, out value); }
    public IEnumerable<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    // ---- writes (through to the file) ----
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? ""));
    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    /// <summary>Stored under the text mark as an integer: a reader asking for the text gets the number's text.</summary>
    public void SetWholeText(string key, long value) => Set(key, StoredValue.OfWholeText(value));

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _unsaved.Add(key);
            if (!InOwnChange) Flush();
        }
    }

    // A write of the thread holding the open change waits for its end; any other thread's goes through.
    bool InOwnChange => _changeDepth > 0 && _changeThread == Environment.CurrentManagedThreadId;

    /// <summary>
    /// Writes made on this thread until the change is disposed are committed in one transaction then
    /// (one sync instead of one each). A write from another thread meanwhile is committed at once, and
    /// the change's writes so far with it. The outermost change is the store's own object, opened again
    /// for each (a change made every minute on the frame thread makes no garbage): dispose it once, and
    /// keep no reference to it past that.
    /// </summary>
    public IDisposable? BeginChange()
    {
        lock (_gate)
        {
            // another thread's change is open: this thread's writes go through one by one
            if (_changeDepth > 0 && _changeThread != Environment.CurrentManagedThreadId) return null;
            _changeThread = Environment.CurrentManagedThreadId;
            // every open change is one level of depth, so at depth 0 the store's own change is closed
            return _changeDepth++ == 0 ? _outermost.Open() : new Change(this).Open();
        }
    }

    sealed class Change(SqlitePreferences store) : IDisposable
    {
        // 1 while open: a second Dispose of the same change ends nothing
        int _open;

        public Change Open() { _open = 1; return this; }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _open, 0) == 0) return;
            lock (store._gate)
            {
                if (--store._changeDepth > 0) return;
                store._changeThread = 0;
                store.Flush();
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key) && !_unsaved.Contains(key)) return;
            _unsaved.Add(key);
            if (!InOwnChange) Flush();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _unsaved.Clear();
            _unsavedDeleteAll = true;
            if (!InOwnChange) Flush();
        }
    }

    /// <summary>Tries pending writes once more, without waiting (see <see cref="AllSaved"/>).</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (InOwnChange) return;
            TryReopen();
            Flush();
        }
    }

    /// <summary>True when nothing is waiting to be written.</summary>
    public bool AllSaved { get { lock (_gate) return _writable && !Pending; } }

    bool Pending => _unsaved.Count > 0 || _unsavedDeleteAll;

    public bool WaitSaved(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        while (true)
        {
            lock (_gate)
            {
                if (!_writable && !_reopen) return false;
                TryReopen();
                Flush();
                if (_writable && !Pending) return true;
            }
            if (Environment.TickCount64 >= deadline) return false;
            Thread.Sleep(50);
        }
    }

    /// <summary>One attempt at writing every pending change in one transaction; never waits for the file.</summary>
    void Flush()
    {
        if (!_writable || _db == null || !Pending) return;
        var db = _db.Handle;
        if (db == null) return;
        // writable means the write statements are made: both are set in Prepare and cleared in CloseDb
        int rc = Run(_begin!);
        if (rc == raw.SQLITE_OK)
        {
            rc = WritePending(db);
            rc = rc == raw.SQLITE_OK ? Run(_commit!) : rc;
            if (rc != raw.SQLITE_OK && raw.sqlite3_get_autocommit(db) == 0) Run(_rollback!);
        }
        if (rc == raw.SQLITE_OK)
        {
            _unsaved.Clear();
            _unsavedDeleteAll = false;
            Landed();
            return;
        }
        var reason = Refine(Classify(rc));
        if (_failing && reason != _pendingReason)
            Log.Error($"preferences write to {FilePath} still failing, now: {raw.sqlite3_errstr(rc).utf8_to_string()}");
        _pendingReason = reason;
        if (!_failing)
        {
            _failing = true;
            Healthy = false;
            Log.Error($"preferences write to {FilePath} failed ({raw.sqlite3_errstr(rc).utf8_to_string()}); the change is kept in memory and retried in the background");
        }
        _retry ??= new Timer(_ => RetryTick(), null, RetryPeriod, RetryPeriod);
    }

    /// <summary>Nothing waits any more: the retry stops, and a store that was failing says it is writing again.</summary>
    void Landed()
    {
        _pendingReason = SaveFailure.None;
        StopRetry();
        if (!_failing) return;
        _failing = false;
        Healthy = true;
        Log.Info($"preferences file {FilePath} is writable again; pending changes saved");
    }

    int WritePending(sqlite3 db)
    {
        if (_unsavedDeleteAll)
        {
            int rc = raw.sqlite3_exec(db, "DELETE FROM prefs");
            if (rc != raw.SQLITE_OK) return rc;
        }
        foreach (var key in _unsaved)
        {
            int rc = _values.TryGetValue(key, out var v) ? Upsert(key, v) : Remove(key);
            if (rc != raw.SQLITE_OK) return rc;
        }
        return raw.SQLITE_OK;
    }

    int Upsert(string key, in StoredValue v)
    {
        var stmt = _upsert!;
        BindText(stmt, 1, key);
        switch (v.Kind)
        {
            case StoredValue.Kinds.Int: raw.sqlite3_bind_text(stmt, 2, "i"u8); raw.sqlite3_bind_int64(stmt, 3, v.Whole); break;
            case StoredValue.Kinds.Float: raw.sqlite3_bind_text(stmt, 2, "f"u8); raw.sqlite3_bind_double(stmt, 3, v.Real); break;
            case StoredValue.Kinds.WholeText: raw.sqlite3_bind_text(stmt, 2, "s"u8); raw.sqlite3_bind_int64(stmt, 3, v.Whole); break;
            default: raw.sqlite3_bind_text(stmt, 2, "s"u8); raw.sqlite3_bind_text(stmt, 3, v.Text ?? ""); break;
        }
        return Run(stmt);
    }

    int Remove(string key)
    {
        BindText(_remove!, 1, key);
        return Run(_remove!);
    }

    /// <summary>One step of a kept statement, then reset for the next use: OK when it ran to the end.</summary>
    static int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
    }

    // A key's text goes to SQLite from the stack; only a key too long for it is made into bytes on the heap.
    static void BindText(sqlite3_stmt stmt, int index, string text)
    {
        const int Room = 512;
        if (text.Length > 0 && Encoding.UTF8.GetMaxByteCount(text.Length) <= Room)
        {
            Span<byte> bytes = stackalloc byte[Room];
            raw.sqlite3_bind_text(stmt, index, bytes[..Encoding.UTF8.GetBytes(text, bytes)]);
        }
        else raw.sqlite3_bind_text(stmt, index, text);
    }

    void PrepareWrites()
    {
        var db = _db!.Handle!;
        _upsert = Statement(db, "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _remove = Statement(db, "DELETE FROM prefs WHERE key = ?1");
        _begin = Statement(db, "BEGIN IMMEDIATE");
        _commit = Statement(db, "COMMIT");
        _rollback = Statement(db, "ROLLBACK");
    }

    static sqlite3_stmt Statement(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out sqlite3_stmt stmt);
        if (rc == raw.SQLITE_OK) return stmt;
        stmt.Dispose();
        throw new SqliteException($"SQLite Error {rc}: {raw.sqlite3_errmsg(db).utf8_to_string()}", rc);
    }

    void DropWrites()
    {
        _upsert?.Dispose(); _remove?.Dispose(); _begin?.Dispose(); _commit?.Dispose(); _rollback?.Dispose();
        _upsert = _remove = _begin = _commit = _rollback = null;
    }

    void RetryTick()
    {
        // Off the main thread: the gate is only tried, so a frame reading a value never waits on it.
        if (!Monitor.TryEnter(_gate)) return;
        // an open change lands whole when it ends
        try
        {
            if (_changeDepth > 0) return;
            TryReopen();
            Flush();
        }
        catch (Exception ex) { Log.Exception(ex, "preferences retry"); }
        finally { Monitor.Exit(_gate); }
    }

    void StopRetry()
    {
        _retry?.Dispose();
        _retry = null;
    }

    /// <summary>Waits up to the given time for pending writes, then closes the file; true when nothing was lost.</summary>
    public bool Close(TimeSpan wait)
    {
        if (_writable || _reopen) WaitSaved(wait);
        lock (_gate)
        {
            StopRetry();
            _reopen = false;
            bool saved = !Pending;
            if (!saved)
                Log.Error($"preferences closed with {_unsaved.Count + (_unsavedDeleteAll ? 1 : 0)} change(s) not written to {FilePath}");
            CloseDb();
            return saved;
        }
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(2));
}
