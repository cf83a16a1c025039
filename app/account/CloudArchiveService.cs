using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Match3.App.Sheets;
using Match3.Engine;
using Newtonsoft.Json.Linq;

namespace Match3.App.Account;

/// <summary>Packs one file into a zip archive and takes one named entry out of one.</summary>
public interface IArchiveZipHelper
{
    bool Compress(string inputFile, string outputArchive);
    /// <summary>Extracts only <paramref name="entryName"/> (a plain file name) into the folder.</summary>
    bool DeCompress(string archive, string outputFolder, string entryName);

    /// <summary>The packing with its failure handed back as a line instead of logged (beside the frame the caller logs it on the frame thread).</summary>
    bool TryCompress(string inputFile, string outputArchive, out string? error) { error = null; return Compress(inputFile, outputArchive); }

    /// <summary>The unpacking with its failure handed back as a line instead of logged.</summary>
    bool TryDeCompress(string archive, string outputFolder, string entryName, out string? error) { error = null; return DeCompress(archive, outputFolder, entryName); }
}

/// <summary>System.IO.Compression at the smallest size; every failure is false.</summary>
public sealed class LZipArchiveZipHelper : IArchiveZipHelper
{
    /// <summary>The largest archive text read back; a bigger entry is refused.</summary>
    public const long MaxEntryBytes = 32L << 20;

    public bool Compress(string inputFile, string outputArchive)
    {
        if (TryCompress(inputFile, outputArchive, out var error)) return true;
        Log.Error("zip failed: " + error);
        return false;
    }

    public bool TryCompress(string inputFile, string outputArchive, out string? error)
    {
        error = null;
        try
        {
            var tmp = outputArchive + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
                zip.CreateEntryFromFile(inputFile, Path.GetFileName(inputFile), CompressionLevel.SmallestSize);
            File.Move(tmp, outputArchive, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = ex.Message;
            return false;
        }
    }

    public bool DeCompress(string archive, string outputFolder, string entryName)
    {
        if (TryDeCompress(archive, outputFolder, entryName, out var error)) return true;
        Log.Error(error!);
        return false;
    }

    public bool TryDeCompress(string archive, string outputFolder, string entryName, out string? error)
    {
        error = null;
        try
        {
            using var zip = ZipFile.OpenRead(archive);
            var matches = zip.Entries.Where(e => e.FullName == entryName).ToList();
            if (matches.Count != 1) { error = $"cloud archive holds {matches.Count} entries of the expected name ({zip.Entries.Count} in all); refused"; return false; }
            var entry = matches[0];
            if (entry.Length > MaxEntryBytes) { error = "cloud archive entry too large; refused"; return false; }
            var target = Path.GetFullPath(Path.Combine(outputFolder, entryName));
            if (!SafeArchivePaths.IsInside(outputFolder, target)) { error = "cloud archive entry outside its folder; refused"; return false; }
            var tmp = target + ".part";
            using (var src = entry.Open())
            using (var dst = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                var buf = new byte[81920];
                long total = 0;
                int n;
                while ((n = src.Read(buf, 0, buf.Length)) > 0)
                {
                    total += n;
                    if (total > MaxEntryBytes) throw new InvalidDataException("entry larger than it says");
                    dst.Write(buf, 0, n);
                }
            }
            File.Move(tmp, target, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = "unzip failed: " + ex.Message;
            return false;
        }
    }
}

/// <summary>
/// The whole-archive cloud save: the current archive exported, zipped under the user id and
/// uploaded at an interval once the player is far enough and logged in; a user's cloud archive
/// downloaded for an account switch; whether a downloaded archive replaces the local one.
/// An upload takes a snapshot of the archive at once, on the frame thread; the export, zip and write
/// run beside the frame and the upload goes out on a later frame. Uploads never overlap: each waits
/// (its snapshot taken) until the one before has been packed, sent and answered.
/// </summary>
public class CloudArchiveService
{
    public const int ArchiveVerifyState_None = 0, ArchiveVerifyState_Overrided = 1, ArchiveVerifyState_Verified = 2;
    public const string KeyVerifiedUsers = "DATA_GLOBAL_VERIFIED_USER_DICT";
    public const string KeyUploadedFlag = "DATA_CLOUD_ARCHIVE_UPLOADED_FLAG";
    public const string KeyLastUploadDevice = "DATA_LAST_UPLOAD_DEVICE_ID";
    public const string KeyFixUploadCode = "DATA_FIX_ARCHIVE_UPLOAD_CODE_FLAG";
    public const int VerifyOverrided = ArchiveVerifyState_Overrided;

    static readonly Regex SafeId = new("^[A-Za-z0-9_-]{1,128}$", RegexOptions.CultureInvariant);

    public int OpenLevel = 5;
    public float UploadInterval = 60;
    public double NextUploadTime;
    public string archiveZipPath = "";
    public string archiveDownloadPath = "";
    public string LocalZIPPath = "";
    public IArchiveZipHelper archiveZipHelper = new LZipArchiveZipHelper();

    /// <summary>One upload asked for: what the archive held then, and where it is packed.</summary>
    sealed record Job(string UserId, string Archive, List<KeyValuePair<string, string?>> Texts, long? Level, string Device, Action<int> Done)
    {
        public string Folder = "";
        public string FileName => UserId + ".zip";
    }

    /// <summary>What the packing beside the frame hands back: the problems to log and the failure, if any.</summary>
    sealed record PackResult(List<string> Problems, string? Failure);

    readonly Queue<Job> _waiting = new();
    Job? _current;
    int _seq;

    /// <summary>Answer of an upload held back because the cloud copy is further ahead and the player has not chosen yet.</summary>
    public const int CodeBehindCloud = -6;
    /// <summary>Global key (followed by the user id) of the level the cloud copy had when this device last uploaded or downloaded it.</summary>
    public const string KeyCloudLevelPrefix = "DATA_CLOUD_ARCHIVE_LEVEL#";
    public const string NoticeId = "cloud-save";
    /// <summary>Failed uploads in a row before the player is told on screen.</summary>
    public const int FailuresBeforeNotice = 3;
    /// <summary>Seconds before a refused code is repaired again when the last repair did not lead to an accepted upload; doubles up to the cap.</summary>
    public double RepairWaitFirst = 60, RepairWaitMax = 30 * 60;
    double _repairWait = -1, _nextRepairAt;
    int _failedInRow;
    readonly HashSet<string> _asked = new(), _behindAllowed = new();

    public CloudArchiveService() { }

    /// <summary>True from the moment an upload is asked for until its answer (and every queued one's) is in.</summary>
    public bool UploadInFlight => _current != null || _waiting.Count > 0;

    /// <summary>A user id that may name a file: letters, digits, "_" and "-".</summary>
    public static bool IsSafeUserId(string? id) => id != null && SafeId.IsMatch(id);

    static string CacheRoot => Path.Combine(Path.GetFullPath(AppEnvironment.Current.PersistentDataPath), "cache");

    public virtual void Init()
    {
        archiveZipHelper = new LZipArchiveZipHelper();
        archiveZipPath = Path.Combine(CacheRoot, "ArchiveZip");
        archiveDownloadPath = Path.Combine(CacheRoot, "ArchiveDownload");
        LocalZIPPath = Path.Combine(CacheRoot, "LocalZIP");
        try
        {
            Directory.CreateDirectory(archiveZipPath);
            // Packs left by a run that ended before their upload: the archive itself is untouched,
            // so the next upload packs it afresh.
            if (!UploadInFlight)
                foreach (var d in Directory.EnumerateDirectories(archiveZipPath)) Directory.Delete(d, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error("cloud archive folder: " + ex.Message); }
        if (ExcelManager.Instance.GetRowByKey<Common.Sheet1>("CloudArchiveOpenLevel") is { } open) OpenLevel = open.Consume;
        if (ExcelManager.Instance.GetRowByKey<Common.Sheet1>("CloudArchiveUploadInterval") is { } every) UploadInterval = every.Consume;
    }

    public virtual void StartUploadWork() { }

    static double GameTime => GameHost.Current.Clock.Time;

    /// <summary>Called once per frame by the start-up behaviour.</summary>
    public virtual void OnUpdate()
    {
        if (GameTime < NextUploadTime) return;
        NextUploadTime = GameTime + UploadInterval;
        // a switch a kill or a failed download left open is finished first, tried again each interval
        if (AccountManager.IsServerLoggedIn() && AccountManager.SwitchPending()) AccountManager.FinishPendingSwitch();
        UploadArchive(null);
    }

    public int CheckUploadArchive()
    {
        var reg = ServiceRegistry.Instance;
        if (reg.Has<AllLevelData>() && reg.Get<AllLevelData>()!.CurrentMaxLevel >= OpenLevel)
        {
            if (AccountManager.IsServerLoggedIn() && AccountManager.SwitchPending())
            {
                Log.Info("the account switch has not put its archive in place yet; nothing is uploaded until it has");
                return -1;
            }
            if (AccountManager.IsServerLoggedIn()) return 200;
            Log.Info("服务器未登录，上传用户存档失败。");
            return -1;
        }
        Log.Info("用户等级太低，上传用户存档失败。");
        return -1;
    }

    static BackendSessionServices? Session =>
        Svc<BackendSessionServices>();

    /// <summary>
    /// Takes a snapshot of the current archive at once and uploads it (after any upload still in flight):
    /// the packing runs beside the frame, the completion comes on a later frame.
    /// </summary>
    public void UploadArchive(Action<int>? completed)
    {
        // looked at before anything is made: offline, the timed attempt every minute is only its log line
        if (CheckUploadArchive() != 200) { completed?.Invoke(-1); return; }
        var done = AsyncReply.Once(completed);
        var archive = PlayerDataStore.GetUserId();
        var device = SdkPlatform.GetDeviceUniqueID();
        // What the archive holds now, and nothing saved later: the stored texts, read as they are.
        var texts = PlayerDataStore.SnapshotArchive(archive, spare: 2);
        // The copy says it was uploaded, and from where; the archive itself is marked only once the server has it.
        PutText(texts, KeyUploadedFlag, ArchiveJson.Write(true));
        PutText(texts, KeyLastUploadDevice, ArchiveJson.Write(device));
        // The level is what another device judges the copy by; the level flow's own value wins when it has saved one.
        long? level = null;
        if (!texts.Exists(t => t.Key == "PlayerLevel") && SvcOrLog<AllLevelData>() is { } levels)
            level = levels.CurrentMaxLevel;
        var userId = Session?.GetUserInfo()?.Userid;
        if (string.IsNullOrEmpty(userId)) { done(-2); return; }
        if (!IsSafeUserId(userId)) { Log.Error("user id cannot name an archive file; upload refused"); done(-2); return; }
        // A copy plainly behind the cloud's (a new game after a damaged archive, say) never goes over it unasked.
        long local = Math.Max(LevelOf(texts, level), Svc<AllLevelData>()?.CurrentMaxLevel ?? 0);
        long cloud = KnownCloudLevel(userId);
        if (local < cloud && !_behindAllowed.Contains(userId)) { AskBehind(userId, local, cloud); done(CodeBehindCloud); return; }
        _waiting.Enqueue(new Job(userId, archive, texts, level, device, done));
        StartNext();
    }

    /// <summary>The level a copy goes up with: the one put in for it, else its own "PlayerLevel".</summary>
    static long LevelOf(List<KeyValuePair<string, string?>> texts, long? level)
    {
        if (level is long l) return l;
        var text = texts.Find(t => t.Key == "PlayerLevel").Value;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static long KnownCloudLevel(string userId) => PlayerDataStore.GetGlobal(KeyCloudLevelPrefix + userId, 0L);

    static void SetKnownCloudLevel(string userId, long level)
    {
        if (KnownCloudLevel(userId) != level) PlayerDataStore.SetGlobal(KeyCloudLevelPrefix + userId, level);
    }

    /// <summary>"PlayerLevel" of a downloaded copy; none when it has none or it is not a whole number.</summary>
    static long? CloudLevelOf(IDictionary<string, object?>? dict)
    {
        if (dict == null || !dict.TryGetValue("PlayerLevel", out var v)) return null;
        return v switch
        {
            JValue { Type: JTokenType.Integer } j => j.Value<long>(),
            long l => l,
            int i => i,
            _ => null,
        };
    }

    /// <summary>
    /// The cloud copy is further ahead than this game: the player chooses between loading it and sending this game
    /// over it. Asked once a run; until then the uploads wait.
    /// </summary>
    void AskBehind(string userId, long local, long cloud)
    {
        if (!_asked.Add(userId)) { Log.Debug("cloud save ahead of this game; still waiting for the player's choice"); return; }
        Log.Warn($"the cloud save is at level {cloud}, this game at level {local}: it is not uploaded over it unless the player chooses so");
        ShowAhead(cloud, local, () => LoadCloud(userId), () =>
        {
            Log.Info("the player chose this game over the cloud save; it is uploaded");
            _behindAllowed.Add(userId);
            NextUploadTime = GameTime;
        });
    }

    /// <summary>The choice between the cloud save further ahead and this game.</summary>
    public static void ShowAhead(long cloud, long local, Action load, Action useThis) =>
        ProfileDialogUIForm.Show(UiKit.Tr(TextIds.CloudSaveTitle), UiKit.Tr(TextIds.CloudSaveAhead, cloud, local), new (string, string, Action?)[]
        {
            (UiKit.Tr(TextIds.LoadCloudSave), "Button", load),
            (UiKit.Tr(TextIds.UseThisGame), "ButtonRed", useThis),
        }, null);

    /// <summary>Tells the player on screen that cloud save keeps failing.</summary>
    public static void ShowFailing() => GameNotice.Show(NoticeId, UiKit.Tr(TextIds.CloudSaveFailing));

    /// <summary>The player chose the cloud copy: it replaces the local archive and the game starts again on it.</summary>
    void LoadCloud(string userId)
    {
        DownloadArchive(userId, (code, dict) =>
        {
            if (code == 200 && dict != null && OverrideLocalArchive(dict)) { StartGame.Instance?.RestartAndReload(); return; }
            _asked.Remove(userId);
            Log.Warn("the cloud save could not be loaded (" + code.ToString(CultureInfo.InvariantCulture) + "); asked again at the next upload");
        }, true);
    }

    // An exported key's text replaced in place, or added last as a first save of the key lists it.
    static void PutText(List<KeyValuePair<string, string?>> texts, string key, string text)
    {
        if (PlayerDataStore.IgnoredKeys.Contains(key)) return;
        int at = texts.FindIndex(t => t.Key == key);
        if (at >= 0) texts[at] = new(key, text);
        else texts.Add(new(key, text));
    }

    /// <summary>
    /// After a 200: the archive the copy was taken from is marked uploaded, in one change and only where
    /// something changed. An archive that stopped being current meanwhile is left to its own next upload.
    /// </summary>
    static void MarkUploaded(Job job)
    {
        if (PlayerDataStore.GetUserId() != job.Archive) return;
        bool flag = !PlayerDataStore.Get(KeyUploadedFlag, false);
        bool device = PlayerDataStore.Get<string?>(KeyLastUploadDevice, null) != job.Device;
        if (!flag && !device) return;
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        if (flag) PlayerDataStore.Save(KeyUploadedFlag, true);
        if (device) PlayerDataStore.Save(KeyLastUploadDevice, job.Device);
    }

    /// <summary>Starts packing the next upload when none is under way; its answer comes through the host's queue.</summary>
    void StartNext()
    {
        if (_current != null || _waiting.Count == 0) return;
        var job = _current = _waiting.Dequeue();
        job.Folder = Path.Combine(archiveZipPath, (++_seq).ToString(CultureInfo.InvariantCulture));
        var host = GameHost.Current;
        var zip = archiveZipHelper;
        Task.Run(() => Pack(job, zip)).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : new PackResult(new(), t.Exception?.InnerException?.GetType().Name ?? "cancelled");
            host.Dispatcher.Enqueue(() => OnPacked(job, result));
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Beside the frame: the export, its JSON text, the file and its zip. Logs nothing and touches no store;
    /// the zip is complete before its name exists, so a kill here leaves no archive that could go up half.
    /// </summary>
    static PackResult Pack(Job job, IArchiveZipHelper zip)
    {
        var problems = new List<string>();
        try
        {
            var export = PlayerDataStore.BuildExport(job.Texts, problems);
            if (job.Level is long level) export["PlayerLevel"] = level;
            Directory.CreateDirectory(job.Folder);
            var json = Path.Combine(job.Folder, job.UserId);
            File.WriteAllText(json, ArchiveJson.Write(export), new UTF8Encoding(false));
            var target = Path.Combine(job.Folder, job.FileName);
            if (!zip.TryCompress(json, target, out var error)) return new PackResult(problems, "zip failed" + (error == null ? "" : ": " + error));
            File.Delete(json);
            return new PackResult(problems, null);
        }
        catch (Exception ex)
        {
            return new PackResult(problems, ex.GetType().Name);
        }
    }

    /// <summary>On the frame thread: the packing's lines are logged, then the upload goes out or the failure is answered.</summary>
    void OnPacked(Job job, PackResult result)
    {
        foreach (var line in result.Problems) Log.Error(line);
        if (result.Failure != null)
        {
            Log.Error("云存档文件压缩失败，上传失败 (" + result.Failure + ")");
            TryDelete(job.Folder);
            End(job, -3, report: false);
            return;
        }
        var session = Session;
        if (session == null) { End(job, -1, report: true); return; }
        session.UploadArchive(job.UserId, job.Folder, job.FileName, code => End(job, code, report: true));
    }

    void End(Job job, int code, bool report)
    {
        if (!ReferenceEquals(_current, job)) return;
        _current = null;
        if (report) Finish(job, code);
        else job.Done(code);
        StartNext();
    }

    static double Now => GameHost.Current.Clock.UnscaledTime;

    void Finish(Job p, int code)
    {
        TryDelete(p.Folder);
        if (code == 200)
        {
            // one change: a kill leaves the marks and the level the cloud copy has together
            using (AppEnvironment.Current.Prefs.BeginChange())
            {
                MarkUploaded(p);
                SetKnownCloudLevel(p.UserId, LevelOf(p.Texts, p.Level));
            }
        }
        p.Done(code);
        if (code == 200)
        {
            Log.Info("云存档上传成功");
            if (_failedInRow >= FailuresBeforeNotice) Log.Info("cloud save works again");
            _failedInRow = 0;
            _repairWait = -1;
            _nextRepairAt = 0;
            GameNotice.Hide(NoticeId);
            return;
        }
        if (code == 1004) Repair(p);
        // Refusals by the server are what can last; an outage (no reply) is said once by the session.
        if (code > 0 && ++_failedInRow >= FailuresBeforeNotice)
        {
            var line = "云存档上传失败 (" + _failedInRow.ToString(CultureInfo.InvariantCulture) + " refused in a row, last code " + code.ToString(CultureInfo.InvariantCulture) + "); tried again every interval";
            if (_failedInRow == FailuresBeforeNotice) Log.Warn(line); else Log.Info(line);
            ShowFailing();
        }
        else Log.Info("云存档上传失败");
    }

    /// <summary>
    /// A refused upload code is repaired (download, then the next upload) whenever it is refused, but a repair that
    /// did not lead to an accepted upload makes the next one wait, doubling, so a server that keeps refusing is
    /// not asked in a loop.
    /// </summary>
    void Repair(Job p)
    {
        double now = Now;
        if (now < _nextRepairAt)
        {
            Log.Info("upload code refused again; the next repair in " + Math.Ceiling(_nextRepairAt - now).ToString(CultureInfo.InvariantCulture) + " s");
            return;
        }
        Log.Info("重新下载云存档修复授权码不匹配问题");
        var current = Session?.GetUserInfo()?.Userid;
        if (current != p.UserId)
        {
            Log.Info("重新下载云存档修复授权码不匹配失败！ 上传前后userid不匹配-> userid1:" + AccountManager.ShortUserId(p.UserId) + " , userid2:" + AccountManager.ShortUserId(current));
            return;
        }
        _repairWait = _repairWait < 0 ? RepairWaitFirst : Math.Min(_repairWait * 2, RepairWaitMax);
        _nextRepairAt = now + _repairWait;
        DownloadArchive(p.UserId, (c, dict) => OnRepairDownloaded(p.UserId, c, dict), true);
    }

    /// <summary>
    /// The repair of a refused upload code. The download may hold another device's newer progress:
    /// it is judged like a switch before the local archive is sent over it.
    /// </summary>
    void OnRepairDownloaded(string userId, int code, Dictionary<string, object?>? dict)
    {
        if (code != 200) { Log.Warn("重新下载云存档修复授权码不匹配失败！ -> " + code.ToString(CultureInfo.InvariantCulture)); return; }
        if (dict != null && (NeedOverrideLocalArchive(userId, userId, dict) || FromOtherDeviceNotBehind(dict)))
        {
            Log.Info("the cloud archive is further ahead than this one or another device's newer upload; it is kept and put in place of the local archive");
            if (OverrideLocalArchive(dict))
            {
                PlayerDataStore.Save(KeyFixUploadCode, true);
                StartGame.Instance?.RestartAndReload();
                return;
            }
        }
        PlayerDataStore.Save(KeyFixUploadCode, true);
        NextUploadTime = GameTime;
        Log.Info("重新下载云存档修复授权码不匹配成功！");
    }

    /// <summary>
    /// The refused code means another device uploaded after this one last synced. Its copy, when it is not plainly
    /// behind this one, is the newer game: taking it whole keeps every payout counted once, where sending this one
    /// over it would drop that device's play. A copy this device uploaded itself (a kill lost its new code) is older
    /// than the local archive, which stays.
    /// </summary>
    bool FromOtherDeviceNotBehind(IDictionary<string, object?> dict)
    {
        if (!dict.ContainsKey(KeyUploadedFlag) || CloudLevelOf(dict) is not long cloud) return false;
        var device = dict.TryGetValue(KeyLastUploadDevice, out var d) ? d?.ToString() : null;
        if (string.IsNullOrEmpty(device) || device == SdkPlatform.GetDeviceUniqueID()) return false;
        return cloud >= (Svc<AllLevelData>()?.CurrentMaxLevel ?? 0);
    }

    /// <summary>Downloads and reads a user's cloud archive: (200, its keys) or a failure code.</summary>
    public void DownloadArchive(string? userId, Action<int, Dictionary<string, object?>?>? completed, bool saveUploadCode)
    {
        var done = AsyncReply.Once(completed);
        if (string.IsNullOrEmpty(userId)) { done(-1, null); return; }
        if (!IsSafeUserId(userId)) { Log.Error("user id cannot name an archive file; download refused"); done(-1, null); return; }
        var session = Session;
        if (session == null) { done(-1, null); return; }
        var folder = archiveDownloadPath;
        var zip = archiveZipHelper;
        session.DownloadArchive(folder, userId + ".zip", (code, path) =>
        {
            if (code != 200) { done(code, null); return; }
            if (path == null || !File.Exists(path)) { done(-2, null); return; }
            // The unzip and the parse of a whole archive run beside the frame; the answer comes on a later frame.
            var host = GameHost.Current;
            Task.Run(() => Unpack(path, folder, userId, zip)).ContinueWith(t =>
            {
                var (result, dict, lines) = t.IsCompletedSuccessfully ? t.Result
                    : (-4, null, new List<string> { "downloaded cloud archive unreadable: " + t.Exception?.InnerException?.GetType().Name });
                host.Dispatcher.Enqueue(() =>
                {
                    // a file left behind is only a warning; the rest are why the archive is refused
                    foreach (var line in lines)
                        if (line.StartsWith(NotRemoved, StringComparison.Ordinal)) Log.Warn(line); else Log.Error(line);
                    if (result == 200 && CloudLevelOf(dict) is long cloudLevel) SetKnownCloudLevel(userId, cloudLevel);
                    done(result, dict);
                });
            }, TaskScheduler.Default);
        }, saveUploadCode);
    }

    /// <summary>Beside the frame: the downloaded zip's one entry read as a JSON object; logs nothing, the caller logs the lines.</summary>
    static (int code, Dictionary<string, object?>? dict, List<string> lines) Unpack(string path, string folder, string userId, IArchiveZipHelper zip)
    {
        var lines = new List<string>();
        try
        {
            if (!zip.TryDeCompress(path, folder, userId, out var error)) { if (error != null) lines.Add(error); return (-3, null, lines); }
            var text = File.ReadAllText(Path.Combine(folder, userId));
            var obj = JObject.Parse(text);
            return (200, obj.Properties().ToDictionary(p => p.Name, p => (object?)p.Value), lines);
        }
        catch (Exception ex)
        {
            lines.Add("downloaded cloud archive unreadable: " + ex.GetType().Name);
            return (-4, null, lines);
        }
        finally
        {
            if (TryDeleteFile(path) is { } a) lines.Add(a);
            if (TryDeleteFile(Path.Combine(folder, userId)) is { } b) lines.Add(b);
        }
    }

    public bool NeedOverrideLocalArchive(string? oldId, string? newId, IDictionary<string, object?>? dict)
    {
        try
        {
            if (dict == null) return false;
            if (!dict.TryGetValue("PlayerLevel", out var levelValue)) { Log.Info("云存档没有关卡数据，不覆盖"); return false; }
            if (!dict.ContainsKey(KeyUploadedFlag)) { Log.Info("云存档没有上传过数据，不覆盖"); return false; }
            long cloudLevel = levelValue switch
            {
                JValue { Type: JTokenType.Integer } j => j.Value<long>(),
                long l => l,
                int i => i,
                _ => throw new FormatException("PlayerLevel is not a whole number"),
            };
            int local = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
            if (cloudLevel > local) return true;
            if (oldId == null || oldId != newId) return true;
            Log.Info($"云存档等级[{cloudLevel}], 本地存档等级[{local}]，不覆盖");
            return false;
        }
        catch (Exception)
        {
            Log.Info("云存档校验异常，不覆盖");
            return false;
        }
    }

    /// <summary>Overrides the current archive with a whole downloaded one and marks it replaced.</summary>
    public bool OverrideLocalArchive(IDictionary<string, object?>? data)
    {
        Log.Info("覆盖本地存档");
        // the new archive and its mark land together
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        if (!PlayerDataStore.OverrideCurrentArchive(data)) return false;
        SetUserArchiveVerifyState(PlayerDataStore.GetUserId(), ArchiveVerifyState_Overrided);
        return true;
    }

    public static int GetUserArchiveVerifyState(string? name)
    {
        if (string.IsNullOrEmpty(name)) return ArchiveVerifyState_None;
        var d = PlayerDataStore.GetGlobal<Dictionary<string, int>?>(KeyVerifiedUsers, null);
        return d != null && d.TryGetValue(name, out var v) ? v : ArchiveVerifyState_None;
    }

    public static void SetUserArchiveVerifyState(string name, int state)
    {
        var d = PlayerDataStore.GetGlobal<Dictionary<string, int>?>(KeyVerifiedUsers, null) ?? new();
        d[name] = state;
        PlayerDataStore.SetGlobal(KeyVerifiedUsers, d);
    }

    /// <summary>The text of a file the developer put in the LocalZIP folder, by user id; empty when none.</summary>
    public string local(string userId)
    {
        if (!IsSafeUserId(userId)) return "";
        var path = Path.Combine(LocalZIPPath, userId);
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn("pack folder not removed: " + ex.Message); }
    }

    const string NotRemoved = "download file not removed: ";

    /// <summary>Null when the file is gone; otherwise the line to log.</summary>
    static string? TryDeleteFile(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return NotRemoved + ex.Message; }
    }
}
