using System.Globalization;
using Microsoft.Data.Sqlite;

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
/// open and served from memory; every write is committed (WAL, full sync) before the call returns.
/// A file that is not a readable database, or cannot be written, is reported (Healthy = false and
/// a log line) and left exactly as it is: the session then keeps its values in memory only.
/// A write that fails (file locked) is kept in memory and retried on the next write or Save.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    const string FileName = "preferences.db";
    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    readonly object _gate = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    bool _unsavedDeleteAll;
    readonly int _busyTimeoutMs;
    SqliteConnection? _db;
    bool _writable;

    public string FilePath { get; }
    public bool Healthy { get; private set; } = true;

    /// <summary>The game's store in the user's data folder.</summary>
    public static SqlitePreferences OpenDefault() => new(Path.Combine(UserData.Folder(), FileName));

    /// <param name="filePath">The database file; created (with its folder) when missing.</param>
    /// <param name="busyTimeoutMs">How long a write waits for a file another process holds locked.</param>
    public SqlitePreferences(string filePath, int busyTimeoutMs = 1000)
    {
        FilePath = Path.GetFullPath(filePath);
        _busyTimeoutMs = Math.Max(0, busyTimeoutMs);
        Open();
    }

    void Open()
    {
        try
        {
            bool exists = File.Exists(FilePath);
            if (exists && !LooksLikeSqlite(FilePath, out var why))
            {
                Fail($"preferences file {FilePath} is not a valid database ({why}); it is left untouched and this session keeps preferences in memory only");
                return;
            }
            if (!exists) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _db = Connect(exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
            Exec("PRAGMA busy_timeout = " + _busyTimeoutMs.ToString(CultureInfo.InvariantCulture));
            var check = Scalar("PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                Fail($"preferences file {FilePath} failed its integrity check ({check}); it is left untouched and this session keeps preferences in memory only");
                TryLoad();
                CloseDb();
                return;
            }
            Exec("PRAGMA journal_mode = WAL");
            Exec("PRAGMA synchronous = FULL");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
            Load();
            _writable = true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Fail($"preferences file {FilePath} could not be opened for writing ({ex.Message}); it is left untouched and this session keeps preferences in memory only");
            if (_db == null) TryOpenReadOnly();
            else TryLoad();
            CloseDb();
        }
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

    void TryOpenReadOnly()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            _db = Connect(SqliteOpenMode.ReadOnly);
            Load();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warn($"preferences file {FilePath} could not be read either: {ex.Message}");
        }
    }

    void TryLoad()
    {
        try { Load(); }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Log.Warn($"preferences in {FilePath} could not be read: {ex.Message}");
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
            var key = r.GetString(0);
            object? v = r.GetString(1) switch
            {
                "s" => r.IsDBNull(2) ? "" : r.GetString(2),
                "i" => r.IsDBNull(2) ? 0 : (int)r.GetInt64(2),
                "f" => r.IsDBNull(2) ? float.NaN : (float)r.GetDouble(2), // SQLite keeps NaN as NULL
                _ => null,
            };
            if (v != null) _values[key] = v;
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
    public string GetString(string key, string defaultValue = "") { lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public IEnumerable<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    // ---- writes (through to the file) ----
    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _unsaved.Add(key);
            Flush();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key) && !_unsaved.Contains(key)) return;
            _unsaved.Add(key);
            Flush();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _unsaved.Clear();
            _unsavedDeleteAll = true;
            Flush();
        }
    }

    /// <summary>Retries writes that failed earlier (see <see cref="AllSaved"/>).</summary>
    public void Save() { lock (_gate) Flush(); }

    /// <summary>True when nothing is waiting to be written.</summary>
    public bool AllSaved { get { lock (_gate) return _writable && _unsaved.Count == 0 && !_unsavedDeleteAll; } }

    void Flush()
    {
        if (!_writable || _db == null) return;
        if (_unsaved.Count == 0 && !_unsavedDeleteAll) return;
        try
        {
            using var tx = _db.BeginTransaction();
            if (_unsavedDeleteAll)
            {
                using var del = _db.CreateCommand();
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs";
                del.ExecuteNonQuery();
            }
            foreach (var key in _unsaved)
            {
                using var cmd = _db.CreateCommand();
                cmd.Transaction = tx;
                cmd.Parameters.AddWithValue("$k", key);
                if (_values.TryGetValue(key, out var v))
                {
                    cmd.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
                    var (type, stored) = v switch
                    {
                        string s => ("s", (object)s),
                        int i => ("i", (object)(long)i),
                        float f => ("f", (object)(double)f),
                        _ => ("s", (object)(v.ToString() ?? "")),
                    };
                    cmd.Parameters.AddWithValue("$t", type);
                    cmd.Parameters.AddWithValue("$v", stored);
                }
                else cmd.CommandText = "DELETE FROM prefs WHERE key = $k";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            _unsaved.Clear();
            _unsavedDeleteAll = false;
            if (!Healthy)
            {
                Healthy = true;
                Log.Info($"preferences file {FilePath} is writable again; pending changes saved");
            }
        }
        catch (SqliteException ex)
        {
            if (Healthy) Log.Error($"preferences write to {FilePath} failed ({ex.Message}); the change is kept in memory and retried");
            Healthy = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Flush();
            if (_writable && (_unsaved.Count > 0 || _unsavedDeleteAll))
                Log.Error($"preferences closed with {_unsaved.Count} change(s) not written to {FilePath}");
            CloseDb();
        }
    }
}
