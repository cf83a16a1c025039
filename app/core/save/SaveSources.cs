/*
 * Reads save data that older installations left behind, as JSON files with one file per key or as
 * bare platform preferences, through one interface that takes a key and an archive name. For the
 * files, SaveFileSource keeps one SaveFilePreferences per archive name, which turns a key into a
 * checked path, reads the file on first request and holds its text in memory. That text is parsed
 * anew at each read, so callers do not share the parsed objects. ShelfSaveSource keeps no state
 * and asks the platform's preferences directly.
 */
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Stores that older installations wrote; asked, read-only, for keys an archive lacks.</summary>
public interface ISaveSource
{
    bool TryGet<T>(string key, string archive, out T value);
    bool TryGetGlobal<T>(string key, out T value);
    bool HasGlobalKey(string key);
    IList<string> GetAllKeys(string archive);
    void DeleteArchive(string archive);
}

/// <summary>
/// A set of older per-key save files at "Archives/" + set name + "/" + key + ".data" under the
/// persistent folder. Only read and removed now. Names and keys come from user ids and archive
/// keys, so every path is checked to stay inside its folder.
/// </summary>
public sealed class SaveFilePreferences : Preferences
{
    public const string Root = "Archives";
    public const string Suffix = ".data";

    /// <summary>
    /// State of one key. Text is the JSON as read or set, and it counts only while Cached is true.
    /// </summary>
    sealed class Info
    {
        public string Path = "";
        /// <summary>
        /// Stays false while the file is missing or unreadable, so the next request tries the disk
        /// again.
        /// </summary>
        public bool Cached;
        public string? Text;
        /// <summary>
        /// Set when the text in memory is newer than the file; Save writes only such entries.
        /// </summary>
        public bool IsDirty;
    }

    readonly Dictionary<string, Info> _infos = new();

    public SaveFilePreferences(string? name) : base(name) { }

    static string PersistentRoot => System.IO.Path.GetFullPath(AppEnvironment.Current.PersistentDataPath);

    /// <summary>The set's folder, or null when the name would leave "Archives/".</summary>
    internal string? FolderPath()
    {
        // Runs before any path is built, so an empty name or ".." cannot resolve to the root
        // folder or its parent.
        if (!SafeArchivePaths.IsSingleSegment(Name)) return null;
        var root = System.IO.Path.Combine(PersistentRoot, Root);
        var dir = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, Name));
        return SafeArchivePaths.IsInside(root, dir) ? dir : null;
    }

    /// <summary>"Archives/" + name + "/" + key + ".data", relative to the persistent folder; null when unsafe.</summary>
    public string? GetPath(string key)
    {
        var dir = FolderPath();
        // A rooted key must go first, because Path.Combine would drop the folder and return the
        // key alone.
        if (dir == null || string.IsNullOrEmpty(key) || System.IO.Path.IsPathRooted(key) || key.Contains('\0')) return null;
        // Resolving turns ".." into a real location before the check. For set "p1", key
        // "../p2/gold" becomes "Archives/p2/gold.data", which is not under "Archives/p1/", so the
        // result is null; key "a/b" stays inside and is accepted.
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, key + Suffix));
        return SafeArchivePaths.IsInside(dir, full) ? full : null;
    }

    /// <summary>
    /// Null means the path was refused. Refusals are not remembered, so each further request for
    /// that key checks and warns again.
    /// </summary>
    Info? GetOrCreateInfo(string key)
    {
        if (_infos.TryGetValue(key, out var info)) return info;
        var path = GetPath(key);
        if (path == null)
        {
            Log.Warn($"old save file refused: key {key} of archive {Name} leaves its folder");
            return null;
        }
        return _infos[key] = new Info { Path = path };
    }

    static void CacheFileIfNeeded(Info info)
    {
        // Text already held wins over the disk, which also keeps a value from SetObject that has
        // not been saved yet.
        if (info.Cached || !File.Exists(info.Path)) return;
        try { info.Text = File.ReadAllText(info.Path); info.Cached = true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"old save file unreadable: {ex.GetType().Name}"); }
    }

    public override bool ContainsKey(string key)
    {
        var info = GetOrCreateInfo(key);
        if (info == null) return false;
        CacheFileIfNeeded(info);
        return info.Cached && info.Text != null;
    }

    public override T GetObject<T>(string key, T defaultValue)
    {
        var r = GetObject(key, typeof(T), defaultValue);
        return r is T t ? t : defaultValue;
    }

    public override object? GetObject(string key, Type type, object? defaultValue)
    {
        var info = GetOrCreateInfo(key);
        if (info == null) return defaultValue;
        CacheFileIfNeeded(info);
        if (!info.Cached || string.IsNullOrEmpty(info.Text)) return defaultValue;
        try { return ArchiveJson.Read(info.Text, type) ?? defaultValue; }
        catch (Exception ex)
        {
            Log.Error($"old save file {Name}/{key} unreadable: {ArchiveJson.Describe(ex)}");
            return defaultValue;
        }
    }

    public override void SetObject<T>(string key, T value) => SetObject(key, (object?)value);

    /// <summary>
    /// Changes memory only; the file is written by Save, or by GetAllKeys, which calls it.
    /// </summary>
    public override void SetObject(string key, object? value)
    {
        var info = GetOrCreateInfo(key);
        if (info == null) return;
        // Serialising comes before the flags change, so if it throws, the entry keeps its earlier
        // text and state.
        info.Text = ArchiveJson.Write(value);
        info.Cached = true;
        info.IsDirty = true;
    }

    public override void Save()
    {
        foreach (var info in _infos.Values.Where(i => i.IsDirty))
        {
            // A key may contain "/", so the folder to create can lie below the set's own.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(info.Path)!);
            File.WriteAllText(info.Path, info.Text ?? "");
            // Cleared only after the write; if that throws, this entry and those not yet reached
            // stay dirty for the next Save.
            info.IsDirty = false;
        }
    }

    public override void Remove(string key)
    {
        var info = GetOrCreateInfo(key);
        if (info == null) return;
        info.Text = null;
        info.Cached = false;
        // Without this reset, a later Save would write the removed key back as an empty file.
        info.IsDirty = false;
        if (File.Exists(info.Path)) File.Delete(info.Path);
    }

    public override void RemoveAll() => Delete();

    public override void Delete()
    {
        var dir = FolderPath();
        if (dir == null)
        {
            Log.Warn($"old archive folder refused: {Name} leaves the archives folder");
            return;
        }
        // Removes the whole folder, including files that were never read. If this throws, the
        // texts in memory are kept, since Clear comes after it.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Clear();
    }

    public override void Clear() => _infos.Clear();

    public override IList<string> GetAllKeys()
    {
        // The list is taken from the disk, so values held only in memory need their files first.
        Save();
        var dir = FolderPath();
        if (dir == null || !Directory.Exists(dir)) return new List<string>();
        return Directory.EnumerateFiles(dir, "*" + Suffix, SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetFileNameWithoutExtension(f))
            .ToList();
    }

    /// <summary>Reads every key file of the set into memory; a set without a folder of its own reads nothing.</summary>
    public override void Load()
    {
        var dir = FolderPath();
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*" + Suffix, SearchOption.AllDirectories))
            {
                var rel = System.IO.Path.GetRelativePath(dir, file);
                // Cutting the five characters of ".data" turns "a/b.data" into key "a/b", which
                // GetPath maps back to the same file.
                if (GetOrCreateInfo(rel[..^Suffix.Length]) is { } info) CacheFileIfNeeded(info);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"old archive {Name} not listed: {ex.GetType().Name}"); }
    }
}

internal static class SafeArchivePaths
{
    /// <summary>A name that is one folder name: no separators, not "." or "..".</summary>
    public static bool IsSingleSegment(string name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." &&
        name.IndexOfAny(new[] { '/', '\\', '\0', ':' }) < 0;

    public static bool IsInside(string folder, string fullPath)
    {
        // The closing separator makes the prefix end at a folder border: "/x/p1/" does not match
        // "/x/p10/gold.data". The folder itself does not count as inside.
        var f = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(fullPath).StartsWith(f, StringComparison.Ordinal);
    }
}

/// <summary>The per-key save files of older installations.</summary>
public sealed class SaveFileSource : ISaveSource
{
    /// <summary>
    /// One object per name, so texts read by one call serve the later ones.
    /// </summary>
    readonly Dictionary<string, SaveFilePreferences> _archives = new();

    public SaveFilePreferences GetArchive(string archive)
    {
        if (!_archives.TryGetValue(archive, out var p)) _archives[archive] = p = new SaveFilePreferences(archive);
        return p;
    }

    public bool HasKey(string key, string archive) => GetArchive(archive).ContainsKey(key);

    public bool TryGet<T>(string key, string archive, out T value)
    {
        // True means the file's text was read, not that it held a usable value: an empty file
        // gives true with the default of T.
        if (HasKey(key, archive)) { value = GetArchive(archive).GetObject<T>(key, default!); return true; }
        value = default!;
        return false;
    }

    public bool TryGetGlobal<T>(string key, out T value)
    {
        var g = GetArchive(Preferences.GLOBAL_NAME);
        if (g.ContainsKey(key)) { value = g.GetObject<T>(key, default!); return true; }
        value = default!;
        return false;
    }

    public bool HasGlobalKey(string key) => GetArchive(Preferences.GLOBAL_NAME).ContainsKey(key);

    public IList<string> GetAllKeys(string archive) => GetArchive(archive).GetAllKeys();

    public void DeleteArchive(string archive)
    {
        // Disk errors end here as a warning, so the caller carries on with the folder possibly
        // still there.
        try { GetArchive(archive).Delete(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"old archive folder not deleted: {ex.GetType().Name}"); }
    }
}

/// <summary>Bare platform preferences (no set name) of the oldest installations; only for "__local__".</summary>
public sealed class ShelfSaveSource : ISaveSource
{
    static IPreferences Platform => AppEnvironment.Current.Prefs;

    public bool HasKey(string key, string archive) => Platform.HasKey(key);

    public bool TryGet<T>(string key, string archive, out T value)
    {
        value = default!;
        var text = Platform.HasKey(key) ? Platform.GetString(key, "") : "";
        // These preferences carry no set name, so a request for any other archive is answered as
        // missing even if the key exists.
        if (string.IsNullOrEmpty(text) || archive != PlayerDataStore.LocalArchive) return false;
        try
        {
            var r = ArchiveJson.Read(text, typeof(T));
            // Text that parses to null still counts as found, with the default of T; only a parse
            // error reports the key as missing.
            if (r is T t) value = t;
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("旧存档模块存在该值发生异常->" + ArchiveJson.Describe(ex));
            return false;
        }
    }

    public bool TryGetGlobal<T>(string key, out T value) { value = default!; return false; }
    public bool HasGlobalKey(string key) => Platform.HasKey(key);
    /// <summary>
    /// Empty even when values are stored: they are reached only by asking for a known key.
    /// </summary>
    public IList<string> GetAllKeys(string archive) => new List<string>();
    public void DeleteArchive(string archive) { }
}
