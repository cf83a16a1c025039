using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// One file to fetch into the download cache (temporary folder + "/" + hash), resumed with a
/// "Range" request from what the cache file already holds, checked against its length and CRC-32,
/// then copied to its target. The transfer runs on a pool task; all state changes that callers
/// see happen in the downloader's frame step on the main thread.
/// </summary>
public class Download
{
    public bool CopyAfterDownloadFinished = true;
    public string filename = "";
    public int id;
    public string? error;
    public long len;
    public string hash = "";
    public string url = "";
    long _position;
    public long position { get => Interlocked.Read(ref _position); set => Interlocked.Exchange(ref _position, value); }
    public bool isCopying;
    volatile bool _isFinished;
    public bool isFinished { get => _isFinished; set => _isFinished = value; }
    volatile bool _canceled;
    public bool canceled { get => _canceled; set => _canceled = value; }
    public string patchVersion = "", patchName = "";
    public int assetType = 1;

    /// <summary>Failed attempts so far; the downloader gives up after its limit.</summary>
    public int attempts;
    /// <summary>Frame-clock time of the last byte received (or of the start).</summary>
    internal double lastDataTime;
    internal long lastDataPosition;

    internal string cacheFolder = Path.Combine(Path.GetTempPath(), "match3-download");
    /// <summary>Opens the cache file for the transfer (appending or anew).</summary>
    internal Func<string, bool, Stream> openCache = Downloader.OpenCacheFileStream;
    volatile bool _diskFull;
    /// <summary>The last transfer or copy failed on a full disk.</summary>
    public bool diskFull { get => _diskFull; set => _diskFull = value; }
    /// <summary>The file's check, and its copy, under way beside the frame; their results are taken on a later frame.</summary>
    internal Task<bool>? side, copying;
    Task? _task;
    CancellationTokenSource? _cts;

    public string tempPath
    {
        get
        {
            Directory.CreateDirectory(cacheFolder);
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cacheFolder, hash);
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, size:{1}, hash:{2}", url, len, hash);

    public virtual void Start(HttpClient client)
    {
        // a check or copy of an earlier attempt has no say in this one
        side = null;
        copying = null;
        error = null;
        isFinished = false;
        canceled = false;
        diskFull = false;
        var path = tempPath;
        position = File.Exists(path) ? new System.IO.FileInfo(path).Length : 0;
        if (position >= len) { isFinished = true; return; }
        _cts = new CancellationTokenSource();
        var token = _cts.Token;
        long from = position;
        _task = Task.Run(() => Transfer(client, path, from, token));
    }

    async Task Transfer(HttpClient client, string path, long from, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (from > 0) request.Headers.Range = new RangeHeaderValue(from, null);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = string.Format(CultureInfo.InvariantCulture, "Error downloading [{0}]: [{1}] [{2}]", url, (int)response.StatusCode, response.ReasonPhrase);
                return;
            }
            // A server that ignores the range sends the whole file: start the cache file again
            // rather than append a second copy to it.
            bool append = from > 0 && response.StatusCode == HttpStatusCode.PartialContent
                          && (response.Content.Headers.ContentRange?.From ?? from) == from;
            if (!append) position = 0;
            using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var file = openCache(path, append);
            var buffer = new byte[16384];
            while (true)
            {
                int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                if (n <= 0) break;
                if (canceled) continue;
                // Never keep more than the expected size: a longer body fails the check anyway.
                await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                Interlocked.Add(ref _position, n);
                if (Interlocked.Read(ref _position) > len) break;
            }
        }
        catch (OperationCanceledException) when (canceled) { }
        catch (OperationCanceledException)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Error downloading [{0}]: [{1}]", url, "stalled");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            diskFull = DiskErrors.IsDiskFull(ex);
            error = string.Format(CultureInfo.InvariantCulture, "Error downloading [{0}]: [{1}]", url, diskFull ? "disk full: " + ex.Message : ex.Message);
        }
        finally
        {
            isFinished = true;
        }
    }

    /// <summary>Waits (briefly) for the transfer task, so the cache file is closed before it is checked or deleted.</summary>
    public void Finish()
    {
        try { _task?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _task = null;
        _cts?.Dispose();
        _cts = null;
    }

    public bool IsValid()
    {
        var path = tempPath;
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length != len)
            {
                error = string.Format(CultureInfo.InvariantCulture, "文件长度校验不通过，期望值:{0}，实际值:{1}", len, fs.Length);
                return false;
            }
            var actual = Utility.GetCRC32Hash(fs);
            if (!Utility.VerifyCrc32Hash(actual, hash))
            {
                error = string.Format(CultureInfo.InvariantCulture, "文件hash校验不通过，期望值:{0}，实际值:{1}", hash, actual);
                return false;
            }
            return true;
        }
        catch (IOException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    public void BeginCopy() => isCopying = true;

    public virtual bool Copy()
    {
        var path = tempPath;
        if (File.Exists(path))
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filename));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            try { File.Copy(path, filename, true); }
            catch (IOException ex) when (DiskErrors.IsDiskFull(ex))
            {
                // a copy cut short by a full disk is no file: it goes, and the space with it
                diskFull = true;
                try { if (File.Exists(filename)) File.Delete(filename); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("[Downloader] partial copy not deleted: " + e.Message); }
                throw;
            }
            File.Delete(path);
        }
        isCopying = false;
        return true;
    }

    /// <summary>Stops the transfer; keeps the cache file when <paramref name="save"/> is set.</summary>
    public void Cancel(bool save)
    {
        canceled = true;
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
        Finish();
        if (!save && File.Exists(tempPath))
        {
            try { File.Delete(tempPath); }
            catch (IOException ex) { Log.Warn("[Downloader] cache file not deleted: " + ex.Message); }
        }
    }

    public void Pause() => Cancel(true);
    public void UnPause(HttpClient client) => Start(client);
    public void Retry(HttpClient client) { Cancel(false); Start(client); }

    /// <summary>Ends a transfer that has gone quiet, as a failed attempt.</summary>
    internal void Stall()
    {
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
        Finish();
        error ??= string.Format(CultureInfo.InvariantCulture, "Error downloading [{0}]: [{1}]", url, "stalled");
        isFinished = true;
    }
}

/// <summary>
/// One batch of downloads stepped by the frame: at most <see cref="maxDownloads"/> in flight,
/// progress about once per <see cref="sampleTime"/>, <see cref="onFinished"/> once when every job
/// is done. A failing job is retried from the first byte up to <see cref="MaxAttempts"/> times; a
/// transfer that receives nothing for <see cref="StallSeconds"/> counts as failed. A job that runs
/// out of attempts ends the batch with <see cref="Error"/> set. A job stated longer than
/// <see cref="MaxFileBytes"/> is refused before anything is fetched, and one that meets a full disk
/// ends the batch at once, its partial file deleted. The player's archive comes first: while its
/// writes wait (<see cref="SaveWaiting"/>), no transfer runs.
/// </summary>
public sealed class Downloader
{
    public const float BYTES_2_MB = 1f / 1048576f;
    public static bool IsDownloading;

    public int maxDownloads = 3;
    public float sampleTime = 1.0f;
    public int MaxAttempts = 3;
    public double StallSeconds = 15;
    /// <summary>Temporary cache folder of the jobs.</summary>
    public string CacheFolder = Path.Combine(Path.GetTempPath(), "match3-download");
    /// <summary>The largest file a job may state: the level packs' cap.</summary>
    public long MaxFileBytes = LevelUpdateHeader.MaxPackBytes;
    /// <summary>Why the player's archive has writes waiting (None when it has none): downloads hold off meanwhile.</summary>
    public Func<SaveFailure> SaveWaiting = () => GameHost.HasCurrent ? AppEnvironment.Current.Prefs.PendingReason : SaveFailure.None;
    /// <summary>Opens a job's cache file for writing (appending, or anew); the file system's unless a test puts in another.</summary>
    public Func<string, bool, Stream> OpenCacheFile = OpenCacheFileStream;

    internal static Stream OpenCacheFileStream(string path, bool append) =>
        new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);

    readonly List<Download> _downloads = new();
    readonly List<Download> _progressing = new();
    readonly List<Download> _prepared = new();
    public event Action<long, long, float>? onUpdate;
    public event Action? onFinished;
    int _index;
    double _startTime, _lastTime;
    long _lastSize;
    bool _paused;
    // holding off for the archive's writes
    bool _held;
    // the error of a job refused when it was added: the batch ends with it, fetching nothing
    string? _refused;
    public bool isDone;
    public long size, position;
    public float speed;
    readonly Func<double> _now;
    readonly HttpClient _client;

    /// <summary>Cache files in use by a transfer of any downloader of this host: one transfer per file.</summary>
    sealed class Claims { public readonly HashSet<string> Paths = new(StringComparer.OrdinalIgnoreCase); }
    static HashSet<string> Claimed => HostState.Get<Claims>().Paths;

    /// <summary>The error of the job that ran out of attempts; null while none has.</summary>
    public string? Error { get; private set; }
    public bool IsPaused => _paused;
    public IReadOnlyList<Download> Downloads => _downloads;

    /// <param name="now">Seconds of the frame clock.</param>
    public Downloader(Func<double> now, HttpClient? client = null)
    {
        _now = now;
        _client = client ?? LevelHttp.Client;
    }

    /// <summary>
    /// Adds a job; a second job with the same expected hash shares the first one's cache file, so
    /// it is not added again (the first job is handed back).
    /// </summary>
    public Download AddDownload(string url, string filename, string hash, long len)
    {
        var same = _downloads.FirstOrDefault(d => string.Equals(d.hash, hash, StringComparison.OrdinalIgnoreCase));
        if (same != null)
        {
            Log.Warn("[Downloader] " + "same hash already queued: " + url);
            return same;
        }
        var d = new Download { url = url, filename = filename, hash = hash, len = len, cacheFolder = CacheFolder, openCache = OpenCacheFile };
        _downloads.Add(d);
        if (len > MaxFileBytes)
        {
            // a lying or broken list must not fill the disk: nothing of it is fetched
            d.error = LevelUpdateHeader.OverCap(len, MaxFileBytes);
            Log.Error("[Downloader] " + "download refused, " + d.error + ": " + url);
            _refused ??= d.error;
            return d;
        }
        var cache = Path.Combine(CacheFolder, hash);
        size += File.Exists(cache) ? len - new System.IO.FileInfo(cache).Length : len;
        return d;
    }

    public void Start()
    {
        _lastSize = 0;
        _index = 0;
        _startTime = _now();
        _lastTime = 0;
        isDone = false;
        Error = null;
        _prepared.AddRange(_downloads);
        IsDownloading = true;
    }

    public void Pause()
    {
        if (_paused) return;
        foreach (var d in _progressing) d.Pause();
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        foreach (var d in _progressing)
        {
            d.UnPause(_client);
            d.lastDataTime = _now();
            d.lastDataPosition = d.position;
        }
        _paused = false;
    }

    public void Clear()
    {
        size = position = _lastSize = 0;
        _index = 0;
        _startTime = _lastTime = 0;
        foreach (var d in _progressing) { d.Cancel(true); Release(d); }
        _downloads.Clear();
        _progressing.Clear();
        _prepared.Clear();
        _refused = null;
        _held = false;
    }

    static void Release(Download d) => Claimed.Remove(d.tempPath);

    void Finish()
    {
        isDone = true;
        IsDownloading = false;
        onFinished?.Invoke();
    }

    public long GetDownloadSize() => size + _downloads.Sum(d => d.position - d.len);

    public void Update()
    {
        if (_paused || isDone) return;
        double now = _now();
        if (_refused != null)
        {
            EndBatch(_refused);
            return;
        }
        if (HoldForArchive(now)) return;
        for (int w = 0; w < _prepared.Count && _progressing.Count < maxDownloads;)
        {
            var d = _prepared[w];
            // Another batch is fetching into the same cache file: wait for it rather than append to it.
            if (!Claimed.Add(d.tempPath)) { w++; continue; }
            _prepared.RemoveAt(w);
            d.Start(_client);
            d.lastDataTime = now;
            d.lastDataPosition = d.position;
            Log.Info("Start Download:" + d.url);
            _progressing.Add(d);
        }
        for (int i = 0; i < _progressing.Count; i++)
        {
            var d = _progressing[i];
            if (d.isCopying || d.copying != null)
            {
                // the copy of the whole file runs beside the frame (it clears isCopying itself when done)
                if (d.copying == null) { d.copying = Task.Run(d.Copy); continue; }
                if (!d.copying.IsCompleted) continue;
                var copy = d.copying;
                d.copying = null;
                bool copied;
                try { copied = copy.GetAwaiter().GetResult(); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    d.error = ex.Message;
                    copied = false;
                    d.isCopying = false;
                    if (Failed(d, keepFile: !d.diskFull)) return;
                    continue;
                }
                if (copied)
                {
                    Release(d);
                    _progressing.RemoveAt(i--);
                    _index++;
                    Log.Info("Finish Download：" + d.url);
                }
            }
            else if (d.isFinished)
            {
                bool valid = false;
                // A cut or failed transfer keeps what arrived and resumes from it; a file that
                // fails its check starts again from the first byte.
                // (a check under way sets the error of a file that fails it: that is no failed transfer)
                bool transferFailed = d.side == null && !string.IsNullOrEmpty(d.error);
                if (!transferFailed)
                {
                    // the check reads the whole file: beside the frame, its answer taken on a later one
                    if (d.side == null) { d.Finish(); d.side = Task.Run(d.IsValid); continue; }
                    if (!d.side.IsCompleted) continue;
                    var check = d.side;
                    d.side = null;
                    try { valid = check.GetAwaiter().GetResult(); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { d.error = ex.Message; }
                }
                else d.Finish();
                if (valid && d.CopyAfterDownloadFinished) d.BeginCopy();
                else if (valid)
                {
                    Release(d);
                    _progressing.RemoveAt(i--);
                    _index++;
                    Log.Info("Finish Download without copy：" + d.url);
                }
                else if (Failed(d, keepFile: transferFailed && !d.diskFull)) return;
            }
            else
            {
                long p = d.position;
                if (p != d.lastDataPosition) { d.lastDataPosition = p; d.lastDataTime = now; }
                else if (now - d.lastDataTime >= StallSeconds)
                {
                    Log.Warn("[Downloader] " + "no data for " + StallSeconds.ToString(CultureInfo.InvariantCulture) + "s: " + d.url);
                    d.Stall();
                }
            }
        }
        if (!isDone && _index == _downloads.Count) Finish();
        Report(now);
    }

    /// <summary>A failed check or transfer: retry from the first byte, or end the batch when out of attempts. True when the batch ended.</summary>
    bool Failed(Download d, bool keepFile)
    {
        d.error ??= "file missing after download";
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Download Error:{0}, {1}", d.url, d.error));
        d.attempts++;
        d.Cancel(keepFile);
        // another attempt on a full disk would only fill it again
        if (d.attempts >= MaxAttempts || d.diskFull)
        {
            if (d.diskFull) Log.Error("[Downloader] " + "the disk is full: the partial file is deleted and the download ends: " + d.url);
            EndBatch(d.error);
            return true;
        }
        d.Start(_client);
        d.lastDataTime = _now();
        d.lastDataPosition = d.position;
        Log.Info("Retry Download：" + d.url);
        return false;
    }

    void EndBatch(string error)
    {
        Error = error;
        foreach (var o in _progressing) { o.Cancel(true); Release(o); }
        _progressing.Clear();
        _prepared.Clear();
        Finish();
    }

    /// <summary>
    /// True while the archive has writes waiting: transfers in flight stop (a full disk loses their partial files,
    /// so the space goes to the archive) and none starts; they start again, from what is kept, once the writes landed.
    /// </summary>
    bool HoldForArchive(double now)
    {
        var waiting = SaveWaiting();
        if (waiting == SaveFailure.None)
        {
            if (!_held) return false;
            _held = false;
            Log.Info("[Downloader] " + "the save's writes landed: downloads go on");
            return false;
        }
        if (_held) return true;
        _held = true;
        Log.Warn("[Downloader] " + "the save has writes waiting (" + waiting + "): downloads wait for them");
        for (int i = _progressing.Count - 1; i >= 0; i--)
        {
            var d = _progressing[i];
            // a file being checked or copied is whole already: it finishes
            if (d.isCopying || d.copying != null || d.side != null || d.isFinished) continue;
            d.Cancel(save: waiting != SaveFailure.DiskFull);
            Release(d);
            _progressing.RemoveAt(i);
            _prepared.Insert(0, d);
        }
        return true;
    }

    void Report(double now)
    {
        position = GetDownloadSize();
        double t = now - _startTime;
        if (t - _lastTime >= sampleTime)
        {
            speed = (float)((position - _lastSize) / (t - _lastTime));
            onUpdate?.Invoke(position, size, speed);
            _lastTime = t;
            _lastSize = position;
        }
    }

    public static string GetDisplaySpeed(float bytesPerSecond)
    {
        if (bytesPerSecond >= 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:f1}MB/s", bytesPerSecond / 1048576f);
        if (bytesPerSecond >= 1024) return string.Format(CultureInfo.InvariantCulture, "{0:f1}KB/s", bytesPerSecond / 1024f);
        return string.Format(CultureInfo.InvariantCulture, "{0:f1}B/s", bytesPerSecond);
    }

    public static string GetDisplaySize(long bytes)
    {
        if (bytes >= 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:f1}MB", bytes / 1048576f);
        if (bytes >= 1024) return string.Format(CultureInfo.InvariantCulture, "{0:f1}KB", (float)(bytes / 1024));
        return string.Format(CultureInfo.InvariantCulture, "{0:f1}B", (float)bytes);
    }

    public static float Bytes2MB(long bytes) => (float)Math.Round(bytes * (double)BYTES_2_MB, 2, MidpointRounding.ToEven);
}

/// <summary>The one HTTP client of level downloads: no proxy, a short connect time-out.</summary>
public static class LevelHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Level content comes only from this machine here; any other host is refused.</summary>
    public static bool IsAllowed(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" && u.IsLoopback;
}

/// <summary>Steps every registered downloader once per frame and drops those that are done.</summary>
public sealed class DownloaderUpdater : Component
{
    public const string ObjectName = "DownloaderUpdater";
    sealed class List { public readonly List<Downloader> Items = new(); }
    static List<Downloader> Downloaders => HostState.Get<List>().Items;

    public static IReadOnlyList<Downloader> Registered => Downloaders;

    public static void AddDownloader(Downloader? d)
    {
        if (d == null) return;
        Ensure();
        Downloaders.Add(d);
    }

    /// <summary>The updater's scene object, created once per host.</summary>
    public static DownloaderUpdater Ensure()
    {
        var host = GameHost.Current;
        var go = host.Find(ObjectName);
        var u = go?.GetComponent<DownloaderUpdater>();
        if (u != null) return u;
        go = host.CreateObject(ObjectName);
        go.Persistent = true;
        return go.AddComponent<DownloaderUpdater>();
    }

    protected override void Awake() => NetworkMonitor.Instance.onReachabilityChanged += OnReachability;
    protected override void OnDestroy() { if (NetworkMonitor.HasInstance) NetworkMonitor.Instance.onReachabilityChanged -= OnReachability; }

    void OnReachability(NetworkReachability state)
    {
        Pause();
        if (state != NetworkReachability.NotReachable) UnPause();
    }

    public static void Pause() { foreach (var d in Downloaders) d.Pause(); }
    public static void UnPause() { foreach (var d in Downloaders) d.UnPause(); }

    protected override void Update()
    {
        var list = Downloaders;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Update();
            if (list[i].isDone)
            {
                Log.Debug("[Downloader] " + string.Format(CultureInfo.InvariantCulture, "RemoveDownloader {0}", i));
                list.RemoveAt(i--);
            }
        }
    }
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// Samples the network state every half second and reports changes. The desktop has no
/// reachability service: the state is "local area network" unless a test or tool sets a source.
/// </summary>
public sealed class NetworkMonitor : Component
{
    public const string ObjectName = "NetworkMonitor";
    public event Action<NetworkReachability>? onReachabilityChanged;
    public NetworkReachability reachability;
    public float sampleTime = 0.5f;
    double _time;
    bool _paused;

    /// <summary>The device's state of the network.</summary>
    static NetworkReachability ReachabilitySource() => Ports.Device.Reachability();

    public static bool HasInstance => GameHost.HasCurrent && GameHost.Current.Find(ObjectName)?.GetComponent<NetworkMonitor>() != null;

    public static NetworkMonitor Instance
    {
        get
        {
            var host = GameHost.Current;
            var m = host.Find(ObjectName)?.GetComponent<NetworkMonitor>();
            if (m != null) return m;
            var go = host.CreateObject(ObjectName);
            go.Persistent = true;
            m = go.AddComponent<NetworkMonitor>();
            m.reachability = ReachabilitySource();
            m._time = host.Clock.UnscaledTime;
            return m;
        }
    }

    public static bool IsReachable => ReachabilitySource() != NetworkReachability.NotReachable;

    public void Pause() => _paused = true;
    public void UnPause() { _paused = false; _time = Host.Clock.UnscaledTime; }

    protected override void Update()
    {
        if (_paused) return;
        double now = Host.Clock.UnscaledTime;
        if (now - _time < sampleTime) return;
        _time = now;
        var state = ReachabilitySource();
        if (state == reachability) return;
        reachability = state;
        onReachabilityChanged?.Invoke(state);
    }
}
