using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The remote-configuration values the level update reads ("level_update"). The desktop has no
/// publisher SDK: values come only from what a test or the developer tools put here.
/// </summary>
public static class OnlineParameters
{
    sealed class Values { public readonly Dictionary<string, string> Map = new(); }
    static Values V => HostState.Get<Values>();

    public static void Set(string key, string? value)
    {
        if (value == null) V.Map.Remove(key);
        else V.Map[key] = value;
    }

    public static string? Get(string key)
    {
        StandIn.Note("OnlineParameters.Get", "only values set on this machine");
        return V.Map.TryGetValue(key, out var s) ? s : null;
    }

    /// <summary>"version#hash#length" entries joined by "$", sorted by version; null at the first entry that does not parse.</summary>
    public static List<LevelUpdateHeader>? ParseLevelList(string? value)
    {
        if (value == null) return null;
        var list = new List<LevelUpdateHeader>();
        foreach (var entry in value.Split('$'))
        {
            var h = LevelUpdateHeader.TryParseString(entry);
            if (h == null) return null;
            list.Add(h);
        }
        list.Sort();
        return list;
    }
}

/// <summary>
/// Developer command: fetches the packs named by "level_update" from the debug level server
/// (base + "/levels" + version) and splits them into the level folder, one after another. It
/// records nothing in the installed state. Entries with unsafe versions or hashes are refused.
/// </summary>
public sealed class DownloadEliminateLevelsCommand
{
    public List<LevelUpdateHeader> levelUpdateHeaders = new();
    public Action<float>? OnUpdate;
    public Action<string?>? OnCompleted;
    /// <summary>The debug level server (a file server on the local network, port 2018).</summary>
    public string BaseUrl = LevelUpdateSettings.DefaultDebugUrl.TrimEnd('/');

    public void Execute() => Start();

    public void Start()
    {
        var value = OnlineParameters.Get(LevelUpdater.LevelUpdateKey)
            ?? throw new InvalidOperationException("no \"" + LevelUpdater.LevelUpdateKey + "\" value");
        var list = OnlineParameters.ParseLevelList(value);
        if (list == null) { Log.Warn("debug level list malformed; nothing downloaded"); return; }
        var bad = list.FirstOrDefault(h => h.Fault() != null);
        if (bad != null) { Log.Error("debug level list entry refused (" + bad.Fault() + "): " + bad); return; }
        if (!LevelHttp.IsAllowed(BaseUrl)) { Log.Error("debug level server refused (not on this machine): " + BaseUrl); return; }
        levelUpdateHeaders = list;
        var d = new Downloader(() => GameHost.Current.Clock.UnscaledTime) { CacheFolder = LevelUpdater.TemporaryCachePath };
        foreach (var h in list) d.AddDownload(BaseUrl + "/levels" + h.version, Target(h), h.hash!, h.length);
        d.onFinished += () =>
        {
            if (d.Error != null) { Log.Error("拆分关卡失败！" + d.Error); OnCompleted?.Invoke(d.Error); return; }
            Log.Info("下载完成");
            OnDeCombineFileCompleted(0);
        };
        d.onUpdate += (pos, size, _) => OnUpdate?.Invoke((size <= 0 ? 1f : (float)pos / size) * 0.5f);
        DownloaderUpdater.AddDownloader(d);
        d.Start();
    }

    static string Target(LevelUpdateHeader h) => Path.Combine(LevelUpdater.PersistentDataPath, "levels" + h.version);

    public void OnDeCombineFileCompleted(int index)
    {
        int n = levelUpdateHeaders.Count;
        if (index >= n)
        {
            Log.Info("拆分关卡完成！");
            OnCompleted?.Invoke(null);
            return;
        }
        LevelUpdater.SplitStaged(Target(levelUpdateHeaders[index]), null,
            p => OnUpdate?.Invoke(0.5f + (index + p) / n * 0.5f),
            (error, _) =>
            {
                if (error != null) { Log.Error("拆分关卡失败！" + error); OnCompleted?.Invoke(error); return; }
                OnDeCombineFileCompleted(index + 1);
            });
    }
}
