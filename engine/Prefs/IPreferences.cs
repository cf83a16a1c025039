namespace Match3.Engine;

/// <summary>What a store found when it opened its file.</summary>
public enum StoreProblem
{
    None,
    /// <summary>The file could not be read (damaged); it was moved aside untouched and a new one started.</summary>
    UnreadableKeptAside,
    /// <summary>The file was read but cannot be written: what it holds shows, nothing new is kept.</summary>
    ReadOnly,
    /// <summary>Neither read nor written: the session keeps values in memory only.</summary>
    Unavailable,
}

/// <summary>Why writes are waiting, as far as the store can tell.</summary>
public enum SaveFailure
{
    None,
    /// <summary>Another program holds the file.</summary>
    Busy,
    /// <summary>No space left on the disk.</summary>
    DiskFull,
    /// <summary>The file or its folder refuses writes (read-only, no permission, a failing disk).</summary>
    CannotWrite,
}

/// <summary>
/// The platform's stored preferences: string, int and float values by key. A write is durable
/// once the call returns unless the file is busy; then it is kept in memory and retried in the
/// background until it lands (<see cref="AllSaved"/>). A store that cannot be read reports it
/// through <see cref="Healthy"/>, <see cref="Problem"/> and the log; it never wipes what is on disk.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Tries once more, without waiting, any write still pending; a no-op for stores that write through.</summary>
    void Save();
    /// <summary>Every key currently stored (for tooling and migration).</summary>
    IEnumerable<string> Keys { get; }
    bool Healthy { get; }
    /// <summary>What the store found at open.</summary>
    StoreProblem Problem => StoreProblem.None;
    /// <summary>True when nothing is waiting to be written.</summary>
    bool AllSaved => true;
    /// <summary>Why the last write attempt failed while writes wait; None once they landed.</summary>
    SaveFailure PendingReason => SaveFailure.None;
    /// <summary>Tries pending writes until they land or the time is up; true when all landed.</summary>
    bool WaitSaved(TimeSpan timeout) => AllSaved;
    /// <summary>
    /// Opens one change on the calling thread: its writes land together, when it is disposed (the
    /// outermost one, for nested changes). Null for stores whose writes need no grouping.
    /// </summary>
    IDisposable? BeginChange() => null;
}

/// <summary>Preferences in memory, for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, object> _values = new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetString(string key, string value) { Check(key); _values[key] = value; }
    public void SetInt(string key, int value) { Check(key); _values[key] = value; }
    public void SetFloat(string key, float value) { Check(key); _values[key] = value; }
    void Check(string key) { if (FailWrite?.Invoke(key) == true) throw new IOException($"simulated write failure for {key}"); }
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
    public IEnumerable<string> Keys => _values.Keys.ToArray();
    public bool Healthy => true;
    /// <summary>When set, the next write throws: lets tests fail a write half-way.</summary>
    public Func<string, bool>? FailWrite { get; set; }
}
