using System.Globalization;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>Where level packs come from: the content server's base address and its path switches.</summary>
public sealed class LevelUpdateSettings
{
    public string downloadURL = "";
    /// <summary>Carried with the settings; the address never includes it.</summary>
    public bool urlAppendVersion;
    public bool urlAppendChannel;

    sealed class Pair
    {
        public LevelUpdateSettings Default = new();
        public LevelUpdateSettings Debug = new();
        public bool Enabled;
    }
    static Pair P => HostState.Get<Pair>();

    /// <summary>The release content server ("DefaultSettings").</summary>
    public static LevelUpdateSettings Default => P.Default;
    /// <summary>The test content server ("DebugSettings").</summary>
    public static LevelUpdateSettings Debug => P.Debug;
    /// <summary>Whether the level update runs at all; off until the game's start-up switches it on.</summary>
    public static bool Enabled { get => P.Enabled; set => P.Enabled = value; }

    /// <summary>Environment variables that point the game at another level server.</summary>
    public const string UrlVariable = "MATCH3_LEVEL_UPDATE_URL", DebugUrlVariable = "MATCH3_LEVEL_DEBUG_URL";
    public const string DefaultUrl = "http://127.0.0.1:8018/", DefaultDebugUrl = "http://127.0.0.1:2018/";

    /// <summary>The desktop game: both servers on this machine unless the environment names others.</summary>
    public static void ConfigureForDesktop()
    {
        Default.downloadURL = Environment.GetEnvironmentVariable(UrlVariable) is { Length: > 0 } u ? u : DefaultUrl;
        Debug.downloadURL = Environment.GetEnvironmentVariable(DebugUrlVariable) is { Length: > 0 } d ? d : DefaultDebugUrl;
        Enabled = true;
    }
}

/// <summary>
/// Level packs over the air: asks the content server which packs exist for this version, downloads
/// the new ones, splits each into a staged copy of the level folder, checks it, swaps it in and
/// records the pack. A pack that fails anywhere leaves the installed levels and their record as
/// they were. One instance per host (<see cref="This"/>), on its own scene object.
/// </summary>
public sealed class LevelUpdater : Component
{
    public const string ObjectName = "LevelUpdater";
    public const string ERROR_TIME_OUT = "ERROR_TIME_OUT";
    public const string ERROR_PARSE_ERROR = "ERROR_PARSE_ERROR";
    public const string ERROR_NO_UPDATE_CONTENT = "ERROR_NO_UPDATE_CONTENT";
    public const string ERROR_ADD_VERSION_FAIL = "ERROR_ADD_VERSION_FAIL";
    public const string ManifestFileName = "LevelManifest.json";
    public const string VersionFileName = "version.json";
    public const string LevelExtension = ".levels";
    public const string LevelUpdateHistory = "LevelUpdateHistory";
    public const string LevelUpdateKey = "level_update";
    public const string KeyUseDebugSettings = "[LEVEL_UPDATER]-UseDebugSettings";
    public const string KeyLevelUpdateVersion = "[LEVEL_UPDATER]-LevelUpdateVersion";
    public const string KeyLevelUpdateData = "[LEVEL_UPDATER]-LevelUpdateData";
    /// <summary>The largest pack list read; a longer answer is no list.</summary>
    const int MaxListBytes = 1 << 20;

    sealed class Shared
    {
        public LevelUpdater? This;
        public LevelUpdateData? Data;
        public bool Loaded;
    }
    static Shared S => HostState.Get<Shared>();

    public static LevelUpdater? This => S.This;

    public string downloadUrl = "";
    public bool executeLevelUpdate = true;
    int _timeOut = 5;
    double _checkLevelStartTime;
    bool _isCheckingVersion;
    bool isPauseDownload;
    Action<float>? _onDownloading;
    Action<string?>? _onDownloadFinished;
    readonly List<LevelUpdateHeader> _needDownloadHeaders = new();
    Downloader? _downloader;
    bool _updating;

    public bool IsCheckingVersion => _isCheckingVersion;
    public Downloader? CurrentDownloader => _downloader;

    /// <summary>The updater of this host, created on its own persistent object when missing.</summary>
    public static LevelUpdater Ensure()
    {
        if (S.This != null && !S.This.IsDestroyed) return S.This;
        var go = GameHost.Current.CreateObject(ObjectName);
        go.Persistent = true;
        return go.AddComponent<LevelUpdater>();
    }

    // ---- paths ----

    public static string Version => AppEnvironment.Current.ApplicationVersion;
    public static string PersistentDataPath => Path.GetFullPath(AppEnvironment.Current.PersistentDataPath);
    public static string LevelUpdatePath => Path.Combine(PersistentDataPath, "Level");
    static string StagingPath => new LevelFolders(LevelUpdatePath).Staging;
    static string RetiredPath => new LevelFolders(LevelUpdatePath).Retired;
    static string StagingReadyPath => new LevelFolders(LevelUpdatePath).Ready;

    /// <summary>The level folder and the folders of its swap, named on the frame so the pack worker needs no host.</summary>
    readonly record struct LevelFolders(string Level)
    {
        public string Staging => Level + ".staging";
        public string Retired => Level + ".old";
        /// <summary>Written once a staged folder passed every check, removed after the swap.</summary>
        public string Ready => Level + ".staging.ready";
    }

    /// <summary>Held by the swap's moves and by a read of a downloaded level, so no read falls between the two moves.</summary>
    internal static readonly object SwapGate = new();
    /// <summary>The download cache of level packs.</summary>
    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache", "download");

    /// <summary>Joins address or path parts with "/", adding none after a part that ends with one.</summary>
    public static string Join(params string[] parts)
    {
        var s = "";
        foreach (var p in parts)
        {
            if (s.Length == 0) s = p;
            else s = s.EndsWith('/') ? s + p : s + "/" + p;
        }
        return s;
    }

    public static string GetLevelFilePath(string version) => "levelupdate/" + LevelVersionUtil.GetVersionPrefix(version) + "/" + version + LevelExtension;
    public static string GetLevelVersionPath(string version) => "levelupdate/" + LevelVersionUtil.GetVersionPrefix(version) + "/" + VersionFileName;
    public static string GetLevelVersionDownloadPath(string version) => GetLevelVersionPath(version);
    public static string GetDownloadFileName(LevelUpdateHeader? header) => header?.hash == null ? "" : Path.Combine(PersistentDataPath, header.hash);
    public string VersionListAddress => Join(downloadUrl, "levelupdate", Version, VersionFileName);

    public static bool UseDebugSettings
    {
        get => AppEnvironment.Current.Prefs.GetInt(KeyUseDebugSettings, 0) != 0;
        set => AppEnvironment.Current.Prefs.SetInt(KeyUseDebugSettings, value ? 1 : 0);
    }

    public void SetDownloadUrl(string url) => downloadUrl = url;

    public static string GetLevelVersion() => AppEnvironment.Current.Prefs.GetString(KeyLevelUpdateVersion, "");
    public static void SetLevelVersion(string v) => AppEnvironment.Current.Prefs.SetString(KeyLevelUpdateVersion, v);

    // ---- installed state ----

    public static LevelUpdateData? GetLevelUpdateData()
    {
        var text = AppEnvironment.Current.Prefs.GetString(KeyLevelUpdateData, "");
        if (string.IsNullOrEmpty(text)) return null;
        var data = LevelJson.Read<LevelUpdateData>(text, out var error);
        if (data == null) { LogError("installed level state unreadable, treated as none: " + error); return null; }
        data.levelInfos = (data.levelInfos ?? new()).Where(i => i != null && i.branch != null).ToList();
        data.historyVersions = (data.historyVersions ?? new()).Where(h => h != null).ToList();
        return data;
    }

    public static void SaveLevelUpdateData(LevelUpdateData? data)
    {
        if (data == null) return;
        AppEnvironment.Current.Prefs.SetString(KeyLevelUpdateData, LevelJson.Write(data));
    }

    public static void DeleteLevelUpdateData() => AppEnvironment.Current.Prefs.DeleteKey(KeyLevelUpdateData);

    static LevelUpdateData? Installed
    {
        get
        {
            var s = S;
            if (!s.Loaded) { s.Data = GetLevelUpdateData(); s.Loaded = true; }
            return s.Data;
        }
        set { S.Data = value; S.Loaded = true; }
    }

    public static LevelUpdateData CreateLevelUpdateData(bool overwrite)
    {
        if (Installed != null && !overwrite) return Installed;
        return Installed = new LevelUpdateData();
    }

    /// <summary>Replaces the level infos of the installed state in memory (the update's own order).</summary>
    public static void SetInstalled(IEnumerable<LevelInfo> infos) => CreateLevelUpdateData(false).levelInfos = infos.ToList();

    /// <summary>A new list of the "main"-branch level infos of the installed update, in its order; empty when none is installed.</summary>
    public static List<LevelInfo> GetLevelInfos() => (Installed?.levelInfos ?? new()).Where(i => i.branch == "main").ToList();

    /// <summary>The installed update's level kinds, as the level sheet takes them.</summary>
    public static List<(int level, int type)> LevelKinds() => GetLevelInfos().Select(i => (i.level, i.type)).ToList();
    public static int GetMaxLevelCount() => Installed?.maxLevelCount ?? 0;
    public static bool IsOverrideMaxLevelCount() => Installed != null && Installed.maxLevelCount > 0;
    public static bool HasVersion(string? version) => Installed?.historyVersions?.Any(h => h.version == version) == true;

    /// <summary>Removes every installed level file and the installed state, in memory too.</summary>
    public static void DeleteAllLevelUpdateVersions()
    {
        DeleteFolder(LevelUpdatePath);
        DeleteLevelUpdateData();
        Installed = null;
        Match3.Engine.Log.Info("删除云更关卡缓存成功");
    }

    static void DeleteFolder(string path, Action<string>? logError = null)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { (logError ?? LogError)("folder not deleted: " + ex.Message); }
    }

    public static void Log(string text) => Match3.Engine.Log.Info("LevelUpdate:" + text);
    public static void LogError(string text) => Match3.Engine.Log.Error("LevelUpdate:" + text);

    // ---- wake ----

    protected override void Awake()
    {
        var s = S;
        if (s.This != null && !s.This.IsDestroyed) return;
        s.This = this;
        var settings = UseDebugSettings ? LevelUpdateSettings.Debug : LevelUpdateSettings.Default;
        executeLevelUpdate = LevelUpdateSettings.Enabled;
        downloadUrl = settings.urlAppendChannel ? Join(settings.downloadURL, "googleplay") : settings.downloadURL;
        Log(downloadUrl);

        RecoverSwap();
        var stored = GetLevelVersion();
        if (string.IsNullOrEmpty(stored) || LevelVersionUtil.CompareVersionsDescending(Version, stored) < 0)
        {
            Log("覆盖安装case");
            if (Directory.Exists(LevelUpdatePath))
            {
                DeleteFolder(LevelUpdatePath);
                Log("旧版本云更关卡删除成功");
            }
            SetLevelVersion(Version);
            DeleteLevelUpdateData();
        }
        s.Data = GetLevelUpdateData();
        s.Loaded = true;
        if (s.Data is { } data && (data.historyVersions?.Count > 0 || data.levelInfos?.Count > 0) && !Directory.Exists(LevelUpdatePath))
        {
            // A record without its files would keep the packs from ever being fetched again.
            LogError("installed level files are gone, their record is dropped so the packs are fetched again");
            DeleteLevelUpdateData();
            s.Data = null;
        }
    }

    /// <summary>
    /// Puts back a level folder that a stopped run left between the swap's two moves: the previous folder when it is
    /// there (it matches the record), else a staged folder that had passed its checks; then clears what is left.
    /// </summary>
    static void RecoverSwap()
    {
        try
        {
            if (!Directory.Exists(LevelUpdatePath))
            {
                if (Directory.Exists(RetiredPath))
                {
                    Directory.Move(RetiredPath, LevelUpdatePath);
                    LogError("level swap was cut short: the previous level folder is restored");
                }
                else if (Directory.Exists(StagingPath) && File.Exists(StagingReadyPath))
                {
                    Directory.Move(StagingPath, LevelUpdatePath);
                    LogError("level swap was cut short: the checked new level folder is put in place");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogError("level folder not recovered: " + ex.Message);
        }
        // Left over by a run that stopped between staging and swap, or after it.
        DeleteFolder(StagingPath);
        DeleteFolder(RetiredPath);
        TryDelete(StagingReadyPath);
    }

    protected override void OnDestroy()
    {
        if (S.This == this) S.This = null;
        _downloader?.Clear();
    }

    public bool IsTimeOut() => Host.Clock.UnscaledTime - _checkLevelStartTime > _timeOut;

    // ---- check ----

    /// <summary>Fetches the pack list; the callback (main thread) gets the packs not yet installed, or an error text.</summary>
    public void CheckLevelUpdate(Action<string?, LevelUpdateHeader[]?> callback, int timeOut)
    {
        if (!executeLevelUpdate)
        {
            callback("关卡云更功能已关闭", null);
            return;
        }
        try
        {
            _isCheckingVersion = true;
            _timeOut = timeOut;
            _checkLevelStartTime = Host.Clock.UnscaledTime;
            var address = VersionListAddress;
            Log("DownloadVersions:" + address);
            if (!LevelHttp.IsAllowed(address))
            {
                LogError("level server refused (not on this machine): " + address);
                callback("level server refused", null);
                return;
            }
            var dispatcher = Host.Dispatcher;
            _ = Task.Run(async () =>
            {
                var (error, headers) = await FetchList(address, timeOut).ConfigureAwait(false);
                dispatcher.Enqueue(() => OnListFetched(error, headers, callback));
            });
        }
        catch (Exception ex)
        {
            callback(ex.Message + "\n" + ex.StackTrace, null);
        }
    }

    static async Task<(string?, LevelUpdateHeader[]?)> FetchList(string address, int timeOut)
    {
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeOut)));
            using var response = await LevelHttp.Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ("HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase, null);
            if (response.Content.Headers.ContentLength > MaxListBytes) return ("pack list too long", null);
            using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var ms = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                ms.Write(buffer, 0, n);
                if (ms.Length > MaxListBytes) return ("pack list too long", null);
            }
            var text = System.Text.Encoding.UTF8.GetString(ms.ToArray());
            var list = LevelJson.Read<List<LevelUpdateHeader>>(text, out var error);
            if (list == null) return (error ?? "pack list unreadable", null);
            return (null, list.ToArray());
        }
        catch (OperationCanceledException) { return ("Request timeout", null); }
        // Whatever goes wrong, the check answers: the loading form waits for it.
        catch (Exception ex) { return (ex.Message, null); }
    }

    void OnListFetched(string? error, LevelUpdateHeader[]? headers, Action<string?, LevelUpdateHeader[]?> callback)
    {
        if (!string.IsNullOrEmpty(error) || headers == null || headers.Length == 0)
        {
            callback(error, headers);
            return;
        }
        var fresh = new List<LevelUpdateHeader>();
        foreach (var h in headers)
        {
            var fault = h?.Fault();
            if (h == null || fault != null) { LogError("pack list entry refused (" + (fault ?? "empty") + "): " + h); continue; }
            if (!HasVersion(h.version)) fresh.Add(h);
        }
        callback(null, fresh.ToArray());
    }

    /// <summary>
    /// The check from the online parameter "level_update" instead of the server list: answers only
    /// while a check runs and within its time-out.
    /// </summary>
    public void InternalCheckLevelUpdate(Action<string?, LevelUpdateHeader[]?> callback)
    {
        if (!_isCheckingVersion || IsTimeOut()) return;
        var value = OnlineParameters.Get(LevelUpdateKey);
        if (string.IsNullOrEmpty(value)) { callback(ERROR_NO_UPDATE_CONTENT, null); return; }
        var list = OnlineParameters.ParseLevelList(value);
        if (list == null) { callback(ERROR_PARSE_ERROR, null); return; }
        callback(null, list.Where(h => h.Fault() == null && !HasVersion(h.version)).ToArray());
    }

    // ---- update ----

    public void PauseDownload()
    {
        isPauseDownload = true;
        if (_downloader != null && !_downloader.IsPaused) { Log("云更关卡已暂停。"); _downloader.Pause(); }
    }

    public void UnPauseDownload()
    {
        isPauseDownload = false;
        if (_downloader != null && _downloader.IsPaused) { Log("云更关卡已重启。"); _downloader.UnPause(); }
    }

    /// <summary>Downloads, splits and records the packs not yet installed; the finish callback gets null on success.</summary>
    public void StartLevelUpdate(LevelUpdateHeader[]? headers, Action<float>? onUpdate, Action<string?>? onFinished)
    {
        if (headers == null || headers.Length == 0) { onFinished?.Invoke(ERROR_NO_UPDATE_CONTENT); return; }
        if (_updating) { onFinished?.Invoke("level update already running"); return; }
        try
        {
            _needDownloadHeaders.Clear();
            _downloader = null;
            foreach (var h in headers)
            {
                if (h == null || h.Fault() != null || HasVersion(h.version) || _needDownloadHeaders.Contains(h)) continue;
                _needDownloadHeaders.Add(h);
                _downloader ??= new Downloader(() => Host.Clock.UnscaledTime) { CacheFolder = TemporaryCachePath };
                _downloader.AddDownload(Join(downloadUrl, GetLevelFilePath(h.version!)), GetDownloadFileName(h), h.hash!, h.length);
            }
            if (_downloader == null) { onFinished?.Invoke(ERROR_NO_UPDATE_CONTENT); return; }
            _onDownloading = onUpdate;
            _onDownloadFinished = onFinished;
            _updating = true;
            var d = _downloader;
            d.onUpdate += (pos, size, _) => OnDownloadProgress(d, pos, size);
            d.onFinished += () => OnDownloaded(d);
            DownloaderUpdater.AddDownloader(d);
            d.Start();
            if (isPauseDownload) d.Pause();
        }
        catch (Exception ex)
        {
            _updating = false;
            onFinished?.Invoke(ex.Message + "\n" + ex.StackTrace);
        }
    }

    void OnDownloadProgress(Downloader d, long position, long size)
    {
        if (isPauseDownload != d.IsPaused) { if (isPauseDownload) PauseDownload(); else UnPauseDownload(); }
        // Nothing left to fetch (all in the cache already) counts as the whole download phase.
        float f = size <= 0 ? 1f : Math.Clamp((float)position / size, 0f, 1f);
        _onDownloading?.Invoke(f * 0.5f);
    }

    void OnDownloaded(Downloader d)
    {
        if (d.Error != null)
        {
            LogError("下载关卡失败！" + d.Error);
            Finish(d.Error);
            return;
        }
        _onDownloading?.Invoke(0.5f);
        SplitNext(0);
    }

    void Finish(string? error)
    {
        _updating = false;
        var cb = _onDownloadFinished;
        _onDownloadFinished = null;
        cb?.Invoke(error);
    }

    void SplitNext(int index)
    {
        int n = _needDownloadHeaders.Count;
        if (index >= n)
        {
            Log("关卡已全部拆分完成！");
            Finish(null);
            return;
        }
        var header = _needDownloadHeaders[index];
        var pack = GetDownloadFileName(header);
        SplitStaged(pack, header.version,
            p => _onDownloading?.Invoke(0.5f + (index + Math.Clamp(p, 0f, 1f)) / n * 0.5f),
            (error, manifest) =>
            {
                if (error != null) { Finish(error); return; }
                if (!AddVersion(header, manifest)) { Finish(ERROR_ADD_VERSION_FAIL); return; }
                SplitNext(index + 1);
            });
    }

    /// <summary>
    /// Splits a pack into a copy of the level folder and swaps the copy in only when the split
    /// passed every check (and, for a pack of a recorded <paramref name="version"/>, brought its own
    /// manifest; that pack file is removed after the swap). The copy, the split and the swap run on
    /// the pack worker; the completion (main thread) gets null and the pack's manifest, or the
    /// error, after the worker's log lines. On an error the level folder is as it was and the pack
    /// file is deleted.
    /// </summary>
    internal static void SplitStaged(string pack, string? version, Action<float>? progress, Action<string?, LevelManifest?> completed)
    {
        var folders = new LevelFolders(LevelUpdatePath);
        var dispatcher = GameHost.Current.Dispatcher;
        var said = new DeferredLog();
        try
        {
            Ports.PackWorker.Start(() => StageOnWorker(folders, pack, version, dispatcher, progress, said, completed));
        }
        catch (Exception ex)
        {
            // no worker, so nothing was staged: the pack fails as a split that could not start, and the update ends
            var error = "解压文件失败。error:" + ex.Message + "\r\n" + ex.StackTrace;
            LogError("拆分关卡失败！" + error);
            TryDelete(pack);
            completed(error, null);
        }
    }

    static void StageOnWorker(LevelFolders folders, string pack, string? version, MainThreadDispatcher dispatcher,
        Action<float>? progress, DeferredLog said, Action<string?, LevelManifest?> completed)
    {
        string? error;
        LevelManifest? manifest;
        try { error = Stage(folders, pack, version, p => FileCombine.InvokeProgressOnMainThread(dispatcher, progress, p), said, out manifest); }
        catch (Exception ex)
        {
            // Nothing the worker meets may end the game; the pack counts as failed.
            said.Error("拆分关卡失败！" + ex.Message);
            error = ex.Message;
            manifest = null;
        }
        dispatcher.Enqueue(() =>
        {
            said.Flush();
            completed(error, manifest);
        });
    }

    /// <summary>Log lines of the pack worker, written on the frame in the order they were said.</summary>
    sealed class DeferredLog
    {
        readonly List<(bool error, string text)> _lines = new();
        public void Info(string text) => _lines.Add((false, text));
        public void Error(string text) => _lines.Add((true, text));
        public void Flush()
        {
            foreach (var (error, text) in _lines)
                if (error) LogError(text); else Log(text);
            _lines.Clear();
        }
    }

    /// <summary>The pack worker's part of <see cref="SplitStaged"/>: null, or the error.</summary>
    static string? Stage(LevelFolders folders, string pack, string? version, Action<float> progress, DeferredLog said, out LevelManifest? manifest)
    {
        manifest = null;
        var staging = folders.Staging;
        try
        {
            DeleteFolder(staging, said.Error);
            CopyFolder(folders.Level, staging);
            // A pack without its own manifest must not pass for the previous pack's.
            var staleManifest = Path.Combine(staging, ManifestFileName);
            if (File.Exists(staleManifest)) File.Delete(staleManifest);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            said.Error("拆分关卡失败！" + ex.Message);
            DeleteFolder(staging, said.Error);
            return ex.Message;
        }
        string? error;
        try { error = FileCombine.DeCombineFile(pack, staging, 4096, progress, out _); }
        catch (Exception ex) { error = ex.Message; }
        if (!string.IsNullOrEmpty(error))
        {
            said.Error("拆分关卡失败！" + error);
            DeleteFolder(staging, said.Error);
            TryDelete(pack, said.Error);
            return error;
        }
        var manifestPath = Path.Combine(staging, ManifestFileName);
        if (File.Exists(manifestPath))
        {
            string text;
            try { text = File.ReadAllText(manifestPath); }
            catch (IOException ex) { text = ""; said.Error("LevelManifest unreadable: " + ex.Message); }
            manifest = LevelJson.Read<LevelManifest>(text, out var mErr);
            if (manifest == null) said.Error("LevelManifest unreadable: " + mErr);
        }
        if (manifest == null && version != null)
        {
            said.Error("Add Version失败，LevelManifest=null");
            DeleteFolder(staging, said.Error);
            TryDelete(pack, said.Error);
            return ERROR_ADD_VERSION_FAIL;
        }
        var swapError = SwapIn(folders, said.Error);
        if (swapError != null)
        {
            said.Error("拆分关卡失败！" + swapError);
            manifest = null;
            return swapError;
        }
        if (version != null)
        {
            said.Info("关卡版本" + version + "拆分完成。");
            if (File.Exists(pack) && TryDelete(pack, said.Error)) said.Info("关卡版本" + version + " combine文件已删除。");
        }
        return null;
    }

    /// <summary>Level folder out, staged folder in; the old one comes back when the move fails.</summary>
    static string? SwapIn(LevelFolders f, Action<string> logError)
    {
        try
        {
            DeleteFolder(f.Retired, logError);
            File.WriteAllBytes(f.Ready, []);
            lock (SwapGate)
            {
                bool hadOld = Directory.Exists(f.Level);
                if (hadOld) Directory.Move(f.Level, f.Retired);
                try { Directory.Move(f.Staging, f.Level); }
                catch (Exception) when (hadOld)
                {
                    Directory.Move(f.Retired, f.Level);
                    throw;
                }
            }
            DeleteFolder(f.Retired, logError);
            FlushToDisk(f.Ready);
            TryDelete(f.Ready, logError);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteFolder(f.Staging, logError);
            TryDelete(f.Ready, logError);
            return ex.Message;
        }
    }

    /// <summary>
    /// Syncs one file, which commits the folder work before it too on a journalling disk: done here on the worker,
    /// the frame's next synced store write (the pack's record) need not wait for the swap's moves and deletes.
    /// </summary>
    static void FlushToDisk(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            s.Flush(true);
        }
        // only a head start for the store's own sync: nothing is lost without it
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // the frame may set a damaged level aside while this copy runs: a file gone by now is not copied
            try { File.Copy(file, target, true); }
            catch (FileNotFoundException) { }
        }
    }

    static bool TryDelete(string path, Action<string>? logError = null)
    {
        try { if (File.Exists(path)) File.Delete(path); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { (logError ?? LogError)("file not deleted: " + ex.Message); return false; }
    }

    /// <summary>Records an installed pack: its header in the history, its level infos merged by (branch, level).</summary>
    public static bool AddVersion(LevelUpdateHeader? header, LevelManifest? manifest)
    {
        if (manifest == null) { LogError("Add Version失败，LevelManifest=null"); return false; }
        if (header == null) { LogError("Add Version失败，LevelUpdateHeader=null"); return false; }
        var data = Installed ?? (Installed = new LevelUpdateData());
        data.version = manifest.Version;
        (data.historyVersions ??= new()).Add(header);
        if (manifest.overrideMaxLevelCount) data.maxLevelCount = manifest.maxLevelCount;
        var infos = data.levelInfos ??= new();
        foreach (var info in manifest.levelInfos ?? new())
        {
            if (info == null || info.branch == null) continue;
            int i = infos.FindIndex(x => x.branch == info.branch && x.level == info.level);
            if (i >= 0) infos[i] = info;
            else infos.Add(info);
        }
        SaveLevelUpdateData(data);
        Log("Add Version成功");
        return true;
    }
}

/// <summary>
/// The level look-up the board asks before its shipped levels: files below the persistent data
/// folder ("Level/main/12.txt" and the like), never outside it.
/// </summary>
public static class EliminateLevelLoader
{
    sealed class Folder { public string? Path; }

    public static string LevelsFolder
    {
        get => HostState.Get<Folder>().Path ?? LevelUpdater.PersistentDataPath;
        set => HostState.Get<Folder>().Path = value;
    }

    public static void Initialize(string folder) => LevelsFolder = folder;

    /// <summary>The largest downloaded level file read; a real one is a few kilobytes.</summary>
    public const int MaxLevelFileBytes = 1 << 20;
    /// <summary>What a downloaded level that failed its checks is renamed to, beside where it was.</summary>
    public const string DamagedSuffix = ".damaged";

    sealed class Checked { public readonly Dictionary<string, (long length, DateTime written)> Good = new(); }

    /// <summary>
    /// The downloaded level text at the relative path, or the empty text when there is none. A file that is no
    /// playable level (cut short, bad bytes, NUL bytes, another encoding, far too long) is set aside with a log
    /// line, and the empty text lets the board play its shipped level of that number.
    /// </summary>
    public static string Load(string path)
    {
        var full = FileCombine.SafeEntryPath(LevelsFolder, path);
        if (full == null) return "";
        // the pack worker swaps the level folder in two moves: a read waits for both (a rename or two)
        lock (LevelUpdater.SwapGate) return Read(full, path);
    }

    static string Read(string full, string path)
    {
        if (!File.Exists(full)) return "";
        string text;
        try
        {
            var info = new FileInfo(full);
            string? fault = null;
            text = "";
            if (info.Length > MaxLevelFileBytes) fault = info.Length + " bytes";
            else
            {
                var bytes = File.ReadAllBytes(full);
                if (bytes.Length == 0) return "";
                if (Array.IndexOf(bytes, (byte)0) >= 0) fault = "NUL bytes";
                else
                {
                    try { text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes); }
                    catch (System.Text.DecoderFallbackException) { fault = "not UTF-8 text"; }
                }
                var good = HostState.Get<Checked>().Good;
                var stamp = (info.Length, info.LastWriteTimeUtc);
                if (fault == null && !(good.TryGetValue(full, out var seen) && seen == stamp))
                {
                    fault = Match3.Board.EliminateModuleFacade.LevelTextFault(text);
                    if (fault == null) good[full] = stamp;
                }
            }
            if (fault != null)
            {
                SetAside(full, path, fault);
                return "";
            }
            Log.Info("加载云更关卡成功" + full);
            return text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("加载云更关卡失败" + full);
            return "";
        }
    }

    static void SetAside(string full, string path, string fault)
    {
        try { File.Move(full, full + DamagedSuffix, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("LevelUpdate:damaged level not moved aside: " + ex.Message);
        }
        Log.Warn("LevelUpdate:downloaded level " + path + " is damaged (" + fault + "), set aside as " + Path.GetFileName(full) + DamagedSuffix + "; the shipped level is played");
    }

    public static void UnLoad(int level) { }
    public static bool IsExistLevelFile(int level) => false;
}
