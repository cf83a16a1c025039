namespace Match3.Engine;

/// <summary>Finds the shipped data folder: next to the binary, or the repository's when run from tests.</summary>
public static class DataRoot
{
    public const string FolderName = "data";
    const string SolutionMarker = "Match3.slnx";

    /// <summary>
    /// The data folder: "data" beside the binary when it was copied there, else the "data" folder
    /// of the first parent that also holds the solution file (running from a build or test folder).
    /// Null when neither exists.
    /// </summary>
    public static string? Locate(string? startDirectory = null)
    {
        // every board's catalogue asks from the binary's folder; a folder found there stays found
        if (startDirectory == null) return _besideBinary ??= Find(AppContext.BaseDirectory);
        return Find(startDirectory);
    }

    static string? _besideBinary;

    static string? Find(string startDirectory)
    {
        var start = Path.GetFullPath(startDirectory);
        var beside = Path.Combine(start, FolderName);
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(start).Parent; dir != null; dir = dir.Parent)
        {
            var data = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(data) && File.Exists(Path.Combine(dir.FullName, SolutionMarker))) return data;
        }
        return null;
    }
}

/// <summary>
/// Assets by key, standing in for an addressable asset system. Code registers typed assets
/// (sprites, settings records) and templates (builders of scene objects); any other key is a
/// path relative to the data root, confined to it. Loaded assets are cached by key; templates
/// build a fresh object on every call. A missing key answers null and writes a log line.
/// </summary>
public sealed class AssetCatalog
{
    static readonly string[] ImplicitExtensions = { ".txt", ".json", ".bytes", ".csv" };
    static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase) { ".txt", ".json", ".csv", ".xml", ".md", ".tsv", ".ini", ".yaml", ".yml" };

    readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<GameObject?, GameObject>> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<string>> _groups = new(StringComparer.Ordinal);
    readonly GameHost? _host;
    readonly string? _realRoot;

    /// <summary>The data folder shipped files are read from (null: none; file keys then miss).</summary>
    public string? Root { get; }

    /// <summary>Frames an asynchronous load takes before it is done (0: done at once).</summary>
    public int AsyncFrames { get; set; } = 1;

    public AssetCatalog(string? dataRoot = null, GameHost? host = null)
    {
        Root = dataRoot == null ? DataRoot.Locate() : Path.GetFullPath(dataRoot);
        _realRoot = Root == null ? null : Resolve(Root);
        _host = host;
    }

    // ---- registration ----
    /// <summary>A typed asset made on first load and cached; a later registration of the key replaces it.</summary>
    public void Register<T>(string key, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[key] = () => factory();
        _cache.Remove(key);
    }

    /// <summary>A template: builds its scene object (under the given parent) on each instantiation.</summary>
    public void Register(string key, Func<GameObject?, GameObject> template)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(template);
        _templates[key] = template;
    }

    public void AddToGroup(string group, params string[] keys)
    {
        if (!_groups.TryGetValue(group, out var list)) _groups[group] = list = new List<string>();
        foreach (var k in keys) if (!list.Contains(k)) list.Add(k);
    }

    public IReadOnlyList<string> GroupKeys(string group) => _groups.TryGetValue(group, out var l) ? l.ToArray() : Array.Empty<string>();

    public bool IsTemplate(string key) => _templates.ContainsKey(key);

    /// <summary>True when the key names a registered asset, a template or a shipped file.</summary>
    public bool Exists(string key) =>
        _factories.ContainsKey(key) || _templates.ContainsKey(key) || _cache.ContainsKey(key) || FilePath(key, quiet: true) != null;

    /// <summary>True when the key names a registered asset or template (one of <see cref="RegisteredKeys"/>), without listing them.</summary>
    public bool IsRegistered(string key) => _factories.ContainsKey(key) || _templates.ContainsKey(key);

    /// <summary>Every registered key (typed assets and templates), for data checks.</summary>
    public IEnumerable<string> RegisteredKeys => _factories.Keys.Concat(_templates.Keys).Distinct().ToArray();

    // ---- loads ----
    /// <summary>A typed asset, a file's text (T = string) or its bytes (T = byte[]); null when missing.</summary>
    public T? Load<T>(string key) where T : class
    {
        var asset = LoadObject(key, typeof(T));
        if (asset == null) return null;
        if (asset is T typed) return typed;
        Log.Warn($"asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    public string? LoadText(string key) => Load<string>(key);
    public byte[]? LoadBytes(string key) => Load<byte[]>(key);

    /// <summary>Builds a template's object; null (and a log line) when the key is not a template or its builder fails.</summary>
    public GameObject? Instantiate(string key, GameObject? parent = null)
    {
        if (!_templates.TryGetValue(key, out var build))
        {
            Log.Warn($"template not found: '{key}'");
            return null;
        }
        try { return build(parent); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"template '{key}'");
            return null;
        }
    }

    /// <summary>Puts an asset in the cache under a key (null removes it).</summary>
    public void Cache(string key, object? asset)
    {
        if (asset == null) _cache.Remove(key);
        else _cache[key] = asset;
    }

    public bool IsCached(string key) => _cache.ContainsKey(key);
    public void Release(string key) => _cache.Remove(key);
    /// <summary>Empties the cache; registrations and groups stay.</summary>
    public void ReleaseAll() => _cache.Clear();

    object? LoadObject(string key, Type wanted)
    {
        if (key == null) { Log.Warn("asset load with no key"); return null; }
        if (_cache.TryGetValue(key, out var hit))
        {
            // A file cached as text may be asked for as bytes (or the other way) without reading it twice.
            if (hit is string s && wanted == typeof(byte[])) return System.Text.Encoding.UTF8.GetBytes(s);
            if (hit is byte[] b && wanted == typeof(string)) return DecodeText(b);
            return hit;
        }
        object? made;
        if (_factories.TryGetValue(key, out var factory))
        {
            try { made = factory(); }
            catch (Exception ex) { Log.Exception(ex, $"asset '{key}'"); return null; }
            if (made == null) { Log.Warn($"asset '{key}' made nothing"); return null; }
        }
        else if (_templates.ContainsKey(key))
        {
            Log.Warn($"asset '{key}' is a template: instantiate it instead");
            return null;
        }
        else
        {
            var path = FilePath(key, quiet: false);
            if (path == null) return null;
            try
            {
                bool asText = wanted == typeof(string) || (wanted != typeof(byte[]) && TextExtensions.Contains(Path.GetExtension(path)));
                made = asText ? File.ReadAllText(path) : File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"asset '{key}' could not be read: {ex.Message}");
                return null;
            }
        }
        _cache[key] = made;
        return made;
    }

    static string DecodeText(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>The file a key names inside the data root, or null (rejected or missing).</summary>
    public string? FilePath(string key, bool quiet = false)
    {
        if (!IsSafeKey(key))
        {
            Log.Warn($"asset key rejected (outside the data folder): '{key}'");
            return null;
        }
        if (Root == null || _realRoot == null)
        {
            if (!quiet) Log.Warn($"asset not found: '{key}' (no data folder)");
            return null;
        }
        foreach (var candidate in Candidates(key))
        {
            var full = Path.GetFullPath(Path.Combine(Root, candidate));
            if (!File.Exists(full)) continue;
            var real = Resolve(full);
            if (real == null || !IsInside(real, _realRoot))
            {
                Log.Warn($"asset key rejected (resolves outside the data folder): '{key}'");
                return null;
            }
            return real;
        }
        if (!quiet) Log.Warn($"asset not found: '{key}'");
        return null;
    }

    static IEnumerable<string> Candidates(string key)
    {
        yield return key;
        if (Path.HasExtension(key)) yield break;
        foreach (var ext in ImplicitExtensions) yield return key + ext;
    }

    static bool IsSafeKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) return false;
        if (key.IndexOfAny(new[] { '\\', ':', '\0' }) >= 0) return false;
        if (Path.IsPathRooted(key) || key.StartsWith('/') || key.StartsWith('~')) return false;
        foreach (var part in key.Split('/'))
            if (part == ".." || part == ".") return false;
        return true;
    }

    static bool IsInside(string path, string root)
    {
        var r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(r, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    // Folders whose links were already followed in this process, by the path asked for: every load
    // checks its file, but a folder is checked once (the level files of one folder are read by every
    // board). A folder made a link after it was checked is not seen again until the process restarts.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RealFolders = new(StringComparer.Ordinal);

    /// <summary>The path with every symbolic link on the way followed; null when a link is broken.</summary>
    static string? Resolve(string fullPath)
    {
        try
        {
            var path = Path.TrimEndingDirectorySeparator(fullPath);
            var parent = Path.GetDirectoryName(path);
            if (parent == null) return path; // the file system's root
            var realParent = ResolveFolder(parent);
            return realParent == null ? null : Follow(Path.Combine(realParent, Path.GetFileName(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string? ResolveFolder(string folder)
    {
        if (RealFolders.TryGetValue(folder, out var known)) return known;
        var parent = Path.GetDirectoryName(folder);
        string? real;
        if (parent == null) real = folder;
        else
        {
            var realParent = ResolveFolder(parent);
            if (realParent == null) return null;
            real = Follow(Path.Combine(realParent, Path.GetFileName(folder)));
        }
        // a broken link is asked again next time: it may be mended
        if (real != null) RealFolders.TryAdd(folder, real);
        return real;
    }

    /// <summary>One step: the path itself, or where its link ends; null when the link is broken.</summary>
    static string? Follow(string next)
    {
        FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
        if (info.LinkTarget == null) return next;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        if (target == null || !target.Exists) return null;
        return Path.GetFullPath(target.FullName);
    }

    // ---- loads as routines ----
    /// <summary>Starts a load that is done after <see cref="AsyncFrames"/> frames; yield it in a routine to wait.</summary>
    public AssetRequest<T> LoadAsync<T>(string key) where T : class =>
        new(this, key, AsyncFrames <= 0 || _host == null ? -1 : _host.FrameCount + AsyncFrames);

    internal long HostFrame => _host?.FrameCount ?? long.MaxValue;

    /// <summary>
    /// A routine body that loads every key of a group into the cache, one asset per frame, reporting
    /// (progress, false) after each and (1, true) at the end; an empty group reports (1, true) at once.
    /// Run it with <c>host.Routines.Start(op)</c> or yield it from a routine.
    /// </summary>
    public PreloadOperation Preload(string group, Action<float, bool>? progress = null)
    {
        var keys = GroupKeys(group);
        if (!_groups.ContainsKey(group)) Log.Warn($"asset group not found: '{group}'");
        return new PreloadOperation(this, group, keys, progress);
    }

    /// <summary>Loads one key of a preload: templates are only checked, everything else is cached.</summary>
    internal (bool Found, object? Asset) PreloadOne(string key)
    {
        if (key != null && _templates.ContainsKey(key)) return (true, null);
        var asset = LoadObject(key!, typeof(object));
        return (asset != null, asset);
    }
}

/// <summary>An asset on its way; done after the catalogue's frame count, or at once.</summary>
public sealed class AssetRequest<T> : System.Collections.Generic.IEnumerator<object?> where T : class
{
    readonly AssetCatalog _catalog;
    readonly long _readyFrame;
    bool _done;
    T? _asset;

    internal AssetRequest(AssetCatalog catalog, string key, long readyFrame)
    {
        _catalog = catalog;
        Key = key;
        _readyFrame = readyFrame;
        if (readyFrame < 0) Finish();
    }

    public string Key { get; }
    public event Action<T?>? Completed;

    public bool IsDone
    {
        get
        {
            if (!_done && _catalog.HostFrame >= _readyFrame) Finish();
            return _done;
        }
    }

    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The asset once done (null when missing).</summary>
    public T? Asset => IsDone ? _asset : null;

    void Finish()
    {
        _done = true;
        _asset = _catalog.Load<T>(Key);
        try { Completed?.Invoke(_asset); }
        catch (Exception ex) { Log.Exception(ex, $"asset '{Key}' completion"); }
    }

    /// <summary>Adds a completion handler; runs it at once when already done.</summary>
    public AssetRequest<T> OnCompleted(Action<T?> handler)
    {
        if (IsDone) handler(_asset);
        else Completed += handler;
        return this;
    }

    public object? Current => null;
    public bool MoveNext() => !IsDone;
    public void Reset() { }
    public void Dispose() { }
}

/// <summary>The routine of a group preload; see <see cref="AssetCatalog.Preload"/>.</summary>
public sealed class PreloadOperation : System.Collections.Generic.IEnumerator<object?>
{
    readonly AssetCatalog _catalog;
    readonly IReadOnlyList<string> _keys;
    readonly Action<float, bool>? _progress;
    readonly List<(string Key, object? Asset)> _loaded = new();
    readonly List<string> _missing = new();
    int _next;

    internal PreloadOperation(AssetCatalog catalog, string group, IReadOnlyList<string> keys, Action<float, bool>? progress)
    {
        _catalog = catalog;
        Group = group;
        _keys = keys;
        _progress = progress;
    }

    public string Group { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>True when done and every key was found.</summary>
    public bool Succeeded => IsDone && _missing.Count == 0;
    /// <summary>Loaded assets in group order (templates appear with a null asset).</summary>
    public IReadOnlyList<(string Key, object? Asset)> Loaded => _loaded;
    public IReadOnlyList<string> Missing => _missing;
    public event Action<PreloadOperation>? Finished;

    public object? Current => null;

    public bool MoveNext()
    {
        if (IsDone) return false;
        if (_next < _keys.Count)
        {
            var key = _keys[_next++];
            var (found, asset) = _catalog.PreloadOne(key);
            if (!found) _missing.Add(key);
            else _loaded.Add((key, asset));
            Progress = _next / (float)_keys.Count;
            Report(Progress, false);
            return true;
        }
        Progress = 1f;
        IsDone = true;
        if (_missing.Count > 0) Log.Warn($"asset group '{Group}': {_missing.Count} of {_keys.Count} not found");
        Report(1f, true);
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"asset group '{Group}' completion"); }
        return false;
    }

    void Report(float p, bool done)
    {
        if (_progress == null) return;
        try { _progress(p, done); }
        catch (Exception ex) { Log.Exception(ex, $"asset group '{Group}' progress"); }
    }

    public void Reset() { }
    public void Dispose() { }
}
