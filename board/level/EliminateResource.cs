using System.Text.Json;
using Match3.Engine;

namespace Match3.Board;

/// <summary>The host's level-text provider: the text stored under the relative path, or empty/null for none.</summary>
public delegate string? LoadLevelABDataDelegate(string levelPath);

/// <summary>One entry of the "epreload" asset list.</summary>
internal sealed class ResourceInfo
{
    public string name = "";
    public string path = "";
    public string pre = "";
    public string relate = "";
}

internal sealed class ResourcesInfoCover
{
    public List<ResourceInfo> resInfos = new();
}

internal sealed class LoadInfo
{
    public string name = "";
    public IEliminateAssetRequest? request;
    public LoadInfo Initial(string name, IEliminateAssetRequest request)
    {
        this.name = name;
        this.request = request;
        return this;
    }
}

/// <summary>
/// The board module's loader: the preload list in two stages, the asset cache by name, and the
/// level look-up (host copy first, shipped copy as fallback, by player type).
/// </summary>
internal sealed class EliminateResource : Component
{
    public const string PreloadListName = "epreload";
    static readonly string[] HostSetPrefixes = { "Level/a/", "Level/b/", "Level/c/", "Level/d/", "Level/e/", "Level/f/", "Level/g/" };
    static readonly string[] ShippedSetPrefixes = { "eliminate/level/a/", "eliminate/level/b/", "eliminate/level/c/", "eliminate/level/d/", "eliminate/level/e/", "eliminate/level/f/", "eliminate/level/g/" };

    Dictionary<string, object> loadedAssets = new();
    float loadedProgress;
    bool isLoadedDone;
    int runningLoads;
    ResourceInfo[]? lastHalfResourceInfos;
    Dictionary<string, string> levelLoadResourcePaths = new();
    Dictionary<string, string[]> relateMap = new();

    public LoadLevelABDataDelegate? LoadLevelABData { get; private set; }
    public IEliminateAssetStore? Store { get; set; }

    public float LoadedProgress => loadedProgress;

    /// <summary>Creates the cache, reads the list and starts the first preload stage.</summary>
    public EliminateResource InitialManager(Action<float, bool>? OnResourceLoading)
    {
        loadedAssets = new Dictionary<string, object>();
        var first = GetPreLoadAssetsInfo();
        LoadResourcesAsync(first, OnResourceLoading);
        return this;
    }

    public bool LoadLastHalfResource(Action<float, bool>? OnResourceLoading)
    {
        if (lastHalfResourceInfos == null || lastHalfResourceInfos.Length == 0) return false;
        var infos = lastHalfResourceInfos;
        LoadResourcesAsync(infos, (p, done) =>
        {
            lastHalfResourceInfos = null;
            OnResourceLoading?.Invoke(p, done);
        });
        return true;
    }

    public void LoadResourcesAsync(IReadOnlyList<ResourceInfo> resInfos, Action<float, bool>? OnResourceLoading) =>
        StartRoutine(RealLoadResourcesAsync(resInfos, OnResourceLoading));

    /// <summary>Done only when every list load started has stored its assets.</summary>
    public bool IsResourcesLoadDone() => isLoadedDone;

    internal ResourceInfo[] GetPreLoadAssetsInfo()
    {
        levelLoadResourcePaths = new Dictionary<string, string>();
        relateMap = new Dictionary<string, string[]>();
        var cover = ReadList(Store?.Load(PreloadListName) as string);
        var pre = new List<ResourceInfo>();
        foreach (var info in cover.resInfos)
        {
            if (info.pre == "yes") { pre.Add(info); continue; }
            levelLoadResourcePaths[info.name] = info.path;
            if (info.relate.Length >= 3) relateMap[info.name] = info.relate.Split('|');
        }
        int firstCount = pre.Count / 3 * 2;
        lastHalfResourceInfos = pre.Skip(firstCount).ToArray();
        return pre.Take(firstCount).ToArray();
    }

    static ResourcesInfoCover ReadList(string? json)
    {
        var cover = new ResourcesInfoCover();
        if (string.IsNullOrEmpty(json))
        {
            Log.Error("asset list \"epreload\" is missing; nothing will be preloaded");
            return cover;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("resInfos", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error("asset list \"epreload\" has no \"resInfos\" array");
                return cover;
            }
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                cover.resInfos.Add(new ResourceInfo { name = Str(e, "name"), path = Str(e, "path"), pre = Str(e, "pre"), relate = Str(e, "relate") });
            }
        }
        catch (JsonException ex)
        {
            Log.Error("asset list \"epreload\" is not valid JSON: " + ex.Message);
        }
        return cover;
    }

    static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    IEnumerator<object?> RealLoadResourcesAsync(IReadOnlyList<ResourceInfo> resInfos, Action<float, bool>? callback)
    {
        runningLoads++;
        var loads = new List<LoadInfo>(resInfos.Count);
        foreach (var info in resInfos)
            loads.Add(new LoadInfo().Initial(info.name, Store?.LoadAsync(info.path) ?? new FinishedAssetRequest(null)));
        loadedProgress = 0;
        isLoadedDone = false;
        while (true)
        {
            int finished = loads.Count(l => l.request!.isDone);
            bool all = finished == loads.Count;
            loadedProgress = loads.Count == 0 ? 1f : finished / (float)loads.Count;
            callback?.Invoke(loadedProgress, false);
            yield return null;
            if (all) break;
        }
        foreach (var l in loads)
            if (l.request!.asset != null) loadedAssets[l.name] = l.request.asset;
        runningLoads--;
        isLoadedDone = runningLoads == 0;
        callback?.Invoke(1f, true);
        yield return null;
    }

    /// <summary>Synchronous look-up by name (listed or cached) or, for an unlisted name, by path without caching.</summary>
    public object? GetResource(string resName, string resPath)
    {
        if (loadedAssets.TryGetValue(resName, out var cached)) return cached;
        if (!levelLoadResourcePaths.TryGetValue(resName, out var path))
            return resPath.Length < 2 ? null : Store?.Load(resPath);
        var asset = Store?.Load(path);
        // A load that found nothing is not cached, so a later call tries again.
        if (asset != null) loadedAssets[resName] = asset;
        if (relateMap.TryGetValue(resName, out var related))
            foreach (var r in related)
            {
                if (loadedAssets.ContainsKey(r) || !levelLoadResourcePaths.TryGetValue(r, out var rp)) continue;
                var ra = Store?.Load(rp);
                if (ra != null) loadedAssets[r] = ra;
            }
        return asset;
    }

    public void GetResourceAsync(string resName, string resPath, Action<object?> callback)
    {
        if (loadedAssets.TryGetValue(resName, out var cached)) { callback(cached); return; }
        if (levelLoadResourcePaths.TryGetValue(resName, out var path))
        {
            StartRoutine(RealLoadResourceAsync(path, a =>
            {
                if (a != null) loadedAssets[resName] = a;
                callback(a);
            }));
            return;
        }
        if (resPath.Length >= 2) { StartRoutine(RealLoadResourceAsync(resPath, callback)); return; }
        callback(null);
    }

    IEnumerator<object?> RealLoadResourceAsync(string path, Action<object?> callback)
    {
        var request = Store?.LoadAsync(path) ?? new FinishedAssetRequest(null);
        while (!request.isDone) yield return null;
        callback(request.asset);
    }

    public void SetLoadLevelABData(LoadLevelABDataDelegate? provider) => LoadLevelABData = provider;

    /// <summary>
    /// The sub-level to play: host set text, host main text, shipped set text, shipped main text;
    /// the sub-level by the times key, else 0. Null when no source has a usable text.
    /// </summary>
    public EliminateLevelData? LoadLevelData(int level, int times, int playerType, out int subLevelIndex)
    {
        subLevelIndex = 0;
        var group = LoadLevelGroup(level, playerType);
        if (group == null) return null;
        subLevelIndex = group.SubLevelIndexFor(times);
        return group.levels[subLevelIndex];
    }

    /// <summary>The paths asked for a level, in look-up order: host set, host main, shipped set, shipped main.</summary>
    public static (string? hostSet, string hostMain, string? shippedSet, string shippedMain) LevelPaths(int level, int playerType)
    {
        string n = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool hasSet = playerType >= 1 && playerType <= 7;
        return (hasSet ? HostSetPrefixes[playerType - 1] + n + ".txt" : null,
                "Level/main/" + n + ".txt",
                hasSet ? ShippedSetPrefixes[playerType - 1] + n : null,
                "eliminate/level/main/" + n);
    }

    // A group read ahead (quietly) and the text it came from: the next read of the same text takes it
    // instead of parsing again. One use only, so a level played twice never shares its data.
    (string text, EliminateLevelGroupData group)? _readAhead;

    /// <param name="quiet">
    /// A read ahead: no log lines for a missing or bad text (they are left to the game's own read),
    /// and the group is kept for that read.
    /// </param>
    internal EliminateLevelGroupData? LoadLevelGroup(int level, int playerType, bool quiet = false)
    {
        var ahead = _readAhead;
        _readAhead = null;
        var (hostSet, hostMain, shippedSet, shippedMain) = LevelPaths(level, playerType);
        string? text = null;
        string source = "";
        if (LoadLevelABData != null)
        {
            if (hostSet != null) { text = AskHost(hostSet, quiet); source = hostSet; }
            if (string.IsNullOrEmpty(text)) { text = AskHost(hostMain, quiet); source = hostMain; }
        }
        if (string.IsNullOrEmpty(text))
        {
            if (shippedSet != null) { text = Store?.Load(shippedSet) as string; source = shippedSet; }
            if (string.IsNullOrEmpty(text)) { text = Store?.Load(shippedMain) as string; source = shippedMain; }
        }
        if (string.IsNullOrEmpty(text)) return null;
        if (!quiet && ahead is { } a && string.Equals(a.text, text, StringComparison.Ordinal)) return a.group;
        var group = EliminateLevelGroupData.ReadLevelGroup(text);
        if (group == null)
        {
            if (!quiet) Log.Warn($"level {level}: text at {source} is no level file");
            return null;
        }
        var fault = LevelValidator.Validate(group);
        if (fault != null)
        {
            if (!quiet) Log.Warn($"level {level}: text at {source} rejected: {fault}");
            return null;
        }
        if (quiet) _readAhead = (text, group);
        return group;
    }

    string? AskHost(string path, bool quiet)
    {
        try
        {
            return LoadLevelABData!(path);
        }
        catch (Exception ex)
        {
            // The provider is the host's code; a failure there means no downloaded text.
            if (!quiet) Log.Warn($"level provider failed for {path}: {ex.Message}");
            return null;
        }
    }
}
