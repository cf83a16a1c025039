using Match3.Engine;

namespace Match3.App.Core;

/// <summary>A named group of keys with JSON values; the player archives and the global set are sets.</summary>
public abstract class Preferences
{
    public const string GLOBAL_NAME = "_GLOBAL_";

    sealed class Cache { public readonly Dictionary<string, Preferences> Sets = new(); }
    static Dictionary<string, Preferences> CacheMap => HostState.Get<Cache>().Sets;

    string _name;
    public string Name { get => _name; set => _name = value; }

    protected Preferences(string? name)
    {
        _name = string.IsNullOrEmpty(name) ? GLOBAL_NAME : name;
    }

    public abstract void Load();
    public abstract object? GetObject(string key, Type type, object? defaultValue);
    public abstract void SetObject(string key, object? value);
    public abstract T GetObject<T>(string key, T defaultValue);
    public abstract void SetObject<T>(string key, T value);
    public abstract bool ContainsKey(string key);
    public abstract void Remove(string key);
    public abstract void RemoveAll();
    public abstract void Save();
    public abstract void Delete();
    public abstract void Clear();
    public abstract IList<string> GetAllKeys();

    public object? GetObject(string key, Type type) => GetObject(key, type, null);
    public T GetObject<T>(string key) => GetObject<T>(key, default!);

    public string? GetString(string key) => GetObject<string?>(key, null);
    public string? GetString(string key, string? defaultValue) => GetObject(key, defaultValue);
    public void SetString(string key, string? value) => SetObject(key, value);
    public float GetFloat(string key) => GetObject(key, 0f);
    public float GetFloat(string key, float defaultValue) => GetObject(key, defaultValue);
    public void SetFloat(string key, float value) => SetObject(key, value);
    public double GetDouble(string key) => GetObject(key, 0d);
    public double GetDouble(string key, double defaultValue) => GetObject(key, defaultValue);
    public void SetDouble(string key, double value) => SetObject(key, value);
    public bool GetBool(string key) => GetObject(key, false);
    public bool GetBool(string key, bool defaultValue) => GetObject(key, defaultValue);
    public void SetBool(string key, bool value) => SetObject(key, value);
    public int GetInt(string key) => GetObject(key, 0);
    public int GetInt(string key, int defaultValue) => GetObject(key, defaultValue);
    public void SetInt(string key, int value) => SetObject(key, value);
    public long GetLong(string key) => GetObject(key, 0L);
    public long GetLong(string key, long defaultValue) => GetObject(key, defaultValue);
    public void SetLong(string key, long value) => SetObject(key, value);

    /// <summary>The cached set for the name; made (and its key list read) on first request.</summary>
    public static Preferences GetPreferences(string name)
    {
        var map = CacheMap;
        var key = string.IsNullOrEmpty(name) ? GLOBAL_NAME : name;
        if (!map.TryGetValue(key, out var set)) map[key] = set = new ShelfPreferences(key);
        return set;
    }

    public static Preferences GetGlobalPreferences() => GetPreferences(GLOBAL_NAME);

    public static void SaveAll()
    {
        foreach (var s in CacheMap.Values.ToArray()) s.Save();
    }

    public static void DeleteAll()
    {
        foreach (var s in CacheMap.Values.ToArray()) s.Delete();
        CacheMap.Clear();
    }

    /// <summary>Names of the sets opened in this run.</summary>
    internal static IEnumerable<string> CachedNames => CacheMap.Values.Select(s => s.Name);
}

/// <summary>
/// A set kept in the platform's stored preferences: each value under "name.key" as JSON text,
/// the key list under "name._KEYS_" joined by ",". This is the archive format of the game.
/// </summary>
public class ShelfPreferences : Preferences
{
    public const string KEYS = "_KEYS_";
    readonly List<string> keys = new();

    public ShelfPreferences(string? name) : base(name) { Load(); }

    static IPreferences Platform => AppEnvironment.Current.Prefs;

    // the platform's names of the keys, made once each: counters are read and written every minute
    readonly Dictionary<string, string> _platformKeys = new();

    string? _keysOf;

    public string Key(string key)
    {
        if (!ReferenceEquals(_keysOf, Name)) { _platformKeys.Clear(); _keysOf = Name; }
        if (!_platformKeys.TryGetValue(key, out var pk)) _platformKeys[key] = pk = Name + "." + key;
        return pk;
    }

    public override void Load() => LoadKeys();

    public virtual void LoadKeys()
    {
        var text = Platform.GetString(Key(KEYS), "");
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(','))
            if (part.Length > 0) keys.Add(part);
    }

    public virtual void SaveKeys()
    {
        if (keys.Count == 0) { Platform.DeleteKey(Key(KEYS)); return; }
        var parts = keys.Where(k => k.Length > 0);
        Platform.SetString(Key(KEYS), string.Join(",", parts));
    }

    public override T GetObject<T>(string key, T defaultValue)
    {
        // whole numbers without a box on the way
        if (typeof(T) == typeof(int) && ReadWhole(key, out long wi) && wi is >= int.MinValue and <= int.MaxValue) return (T)(object)(int)wi;
        if (typeof(T) == typeof(long) && ReadWhole(key, out long wl)) return (T)(object)wl;
        var r = ReadTyped(key, typeof(T), defaultValue);
        return r is T t ? t : defaultValue;
    }

    public override object? GetObject(string key, Type type, object? defaultValue) => ReadTyped(key, typeof(object), defaultValue);

    // the platform reads the number its text stands for without making the text
    bool ReadWhole(string key, out long value) => Platform.TryGetWholeText(Key(key), out value);

    object? ReadTyped(string key, Type type, object? defaultValue)
    {
        var pk = Key(key);
        if (!Platform.HasKey(pk)) return defaultValue;
        var text = Platform.GetString(pk, "");
        // A stored null reads as the caller's default, not as an absent value.
        if (string.IsNullOrEmpty(text) || text.Trim() == "null") return defaultValue;
        // whole numbers are read as they are written, without a JSON reader: counters are read every minute
        if (type == typeof(int) && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int i)) return i;
        if (type == typeof(long) && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long l)) return l;
        try
        {
            return ArchiveJson.Read(text, type) ?? defaultValue;
        }
        catch (Exception ex)
        {
            // The stored text stays out of the log: it is the player's data.
            Log.Error($"key = {key} str = <{text.Length} chars>   err =  {ArchiveJson.Describe(ex)}");
            return defaultValue;
        }
    }

    public override void SetObject<T>(string key, T value)
    {
        // whole numbers are their own JSON text, kept as numbers and written without a box
        if (typeof(T) == typeof(int)) SetWhole(key, (int)(object)value!);
        else if (typeof(T) == typeof(long)) SetWhole(key, (long)(object)value!);
        else SetObject(key, (object?)value);
    }

    /// <summary>Serialises first, then stores: a value that cannot be written leaves nothing behind.</summary>
    public override void SetObject(string key, object? value)
    {
        // whole numbers are their own JSON text
        if (value is int i) { SetWhole(key, i); return; }
        if (value is long l) { SetWhole(key, l); return; }
        string text;
        try { text = ArchiveJson.Write(value); }
        catch (Exception ex) { throw new NotSupportedException("unsupported type", ex); }
        SetRaw(key, text);
    }

    /// <summary>Stores already-written JSON text under the key and lists the key.</summary>
    internal void SetRaw(string key, string text) => Store(key, text, false, 0);

    /// <summary>Stores a whole number, which reads back as its JSON text, and lists the key.</summary>
    void SetWhole(string key, long value) => Store(key, null, true, value);

    void Store(string key, string? text, bool isWhole, long whole)
    {
        if (key.Contains(',')) throw new ArgumentException($"archive key '{key}' holds ','", nameof(key));
        var pk = Key(key);
        if (key.Length == 0 || keys.Contains(key))
        {
            Put(pk, text, isWhole, whole);
            return;
        }
        // A new key: the value and the key list that names it land together. If the list cannot
        // be written, the value is taken back too, so a failed write never leaves a value the list
        // (and so the export) does not know of.
        using var change = Platform.BeginChange();
        string? previous = Platform.HasKey(pk) ? Platform.GetString(pk, "") : null;
        Put(pk, text, isWhole, whole);
        keys.Add(key);
        try { SaveKeys(); }
        catch
        {
            keys.Remove(key);
            try
            {
                if (previous != null) Platform.SetString(pk, previous);
                else Platform.DeleteKey(pk);
            }
            catch (Exception ex) { Log.Error($"key {key} of {Name} could not be taken back after a failed key list write: {ex.GetType().Name}"); }
            throw;
        }
    }

    static void Put(string platformKey, string? text, bool isWhole, long whole)
    {
        if (isWhole) Platform.SetWholeText(platformKey, whole);
        else Platform.SetString(platformKey, text!);
    }

    /// <summary>
    /// Replaces the whole set with already-written JSON texts; the key list is written last, in one
    /// go, so a set whose key list is there holds every value of the batch.
    /// </summary>
    internal void ReplaceAllRaw(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        RemoveAll();
        var written = new List<string>(entries.Count);
        try
        {
            foreach (var (key, text) in entries)
            {
                if (key.Length == 0 || key.Contains(',')) throw new ArgumentException($"archive key '{key}' cannot be listed", nameof(entries));
                Platform.SetString(Key(key), text);
                written.Add(key);
            }
        }
        catch
        {
            foreach (var key in written) Platform.DeleteKey(Key(key));
            throw;
        }
        foreach (var (key, _) in entries) if (!keys.Contains(key)) keys.Add(key);
        SaveKeys();
    }

    /// <summary>The stored JSON text of the key, or null.</summary>
    internal string? GetRaw(string key)
    {
        var pk = Key(key);
        return Platform.HasKey(pk) ? Platform.GetString(pk, "") : null;
    }

    public override bool ContainsKey(string key) => Platform.HasKey(Key(key));

    public override void Remove(string key)
    {
        Platform.DeleteKey(Key(key));
        if (keys.Remove(key)) SaveKeys();
    }

    public override void RemoveAll()
    {
        foreach (var k in keys) Platform.DeleteKey(Key(k));
        Platform.DeleteKey(Key(KEYS));
        keys.Clear();
    }

    public override void Save() => Platform.Save();

    public override void Delete()
    {
        RemoveAll();
        Save();
    }

    public override void Clear() { }

    public override IList<string> GetAllKeys() => keys;
}
