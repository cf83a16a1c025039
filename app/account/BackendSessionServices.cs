using System.Globalization;
using System.Text.Json.Nodes;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>One backend endpoint of the settings asset.</summary>
public sealed class IPAddresses
{
    public string Host = "";
    public int Port;
    public bool UseHttpsProtocol;
}

/// <summary>
/// The backend settings asset "KVSdkSettings/KVSdkSettings": the live and the test endpoint and the
/// project id. The environment variable "MATCH3_BACKEND_PORT" points a desktop run at the backend
/// double on this machine (plain http on 127.0.0.1 at that port).
/// </summary>
public sealed class KVSdkSettings
{
    public const string AssetKey = "KVSdkSettings/KVSdkSettings";
    public const string PortVariable = "MATCH3_BACKEND_PORT";
    /// <summary>The id of the developer test account ("test" channel) a run against a test backend signs in with.</summary>
    public const string TestAccountVariable = "MATCH3_TEST_ACCOUNT";

    public IPAddresses Addresses = new() { Host = SdkConfig.LiveHostName, Port = SdkConfig.LivePort, UseHttpsProtocol = true };
    public IPAddresses TestAddresses = new() { Host = SdkConfig.TestHostName, Port = SdkConfig.TestPort, UseHttpsProtocol = false };
    public string ProjectId = "match3";
    /// <summary>Use the test endpoint whatever the test-mode switch says (set by the port variable, or by tests).</summary>
    [Newtonsoft.Json.JsonIgnore] public bool UseLoopback;
    /// <summary>The test account a run names (the test-account variable, or a test): against a test backend the game signs in with it.</summary>
    [Newtonsoft.Json.JsonIgnore] public string? TestAccount;

    sealed class Slot { public KVSdkSettings? Value; }

    /// <summary>Settings a test puts in place before the service's Init; none in the game.</summary>
    public static KVSdkSettings? Override { get => HostState.Get<Slot>().Value; set => HostState.Get<Slot>().Value = value; }

    public static KVSdkSettings Load()
    {
        var s = new KVSdkSettings();
        try
        {
            var text = AppEnvironment.Current.ReadText(AssetKey);
            if (text != null) s = ArchiveJson.Read<KVSdkSettings>(text) ?? s;
            else Log.Error(AssetKey + " missing; the built-in endpoints are used");
        }
        catch (Exception ex) { Log.Error(AssetKey + " unreadable: " + ArchiveJson.Describe(ex) + "; the built-in endpoints are used"); s = new KVSdkSettings(); }
        var port = Environment.GetEnvironmentVariable(PortVariable);
        if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536)
        {
            s.TestAddresses = new IPAddresses { Host = SdkConfig.TestHostName, Port = p, UseHttpsProtocol = false };
            s.UseLoopback = true;
        }
        if (Environment.GetEnvironmentVariable(TestAccountVariable) is { } account && account.Trim().Length > 0) s.TestAccount = account.Trim();
        return s;
    }
}

/// <summary>
/// The game's single entry to the backend client: configures it at start-up, keeps the logged-in
/// user and wraps the account, user-data, archive and launch operations. Every completion runs on
/// the main thread exactly once; a null completion is allowed.
/// </summary>
public class BackendSessionServices
{
    public const string KeyUseTestServer = "[Server]UseTestServer";
    public const string KeyUploadCodePrefix = "KorvaneSDKArchiveUploadCode#";
    public const int PlatformId = Constants.platform_android, ChannelId = 1;
    /// <summary>The launch sections asked at the first start: server time, top lists, mail, strategies, team id.</summary>
    static readonly int[] LaunchKeys = { 1, 2, 3, 4, 6 };
    static readonly int[] TopCategories = { 1, 2, 3, 4, 5 };
    const byte ScrambleByte = SdkConfig.DefaultScrambleKey;

    UserInfo? _userInfo;
    /// <summary>A user-data upload went unanswered and that was said; set back by the next reply.</summary>
    bool _userDataNoReplySaid;
    SdkConfig? _config;

    public BackendSessionServices() { }

    /// <summary>The user of the last successful login or registration in this run (none before).</summary>
    public UserInfo? LoggedInUser => _userInfo;
    /// <summary>The test account this run was started with against a test backend; none otherwise.</summary>
    public string? AskedTestAccount { get; private set; }
    public SdkConfig? Config => _config;

    public static int GetPlatformId() => PlatformId;
    public static int GetChannelId() => ChannelId;

    public void Init()
    {
        var settings = KVSdkSettings.Override ?? KVSdkSettings.Load();
        bool testMode = LevelSessionStats.TestMode;
        var prefs = AppEnvironment.Current.Prefs;
        if (testMode) { if (!prefs.HasKey(KeyUseTestServer)) SetUseTestServer(1); }
        else SetUseTestServer(0);
        bool useTest = settings.UseLoopback || GetUseTestServer() || testMode;
        var ep = useTest ? settings.TestAddresses : settings.Addresses;
        Log.Info($"后台服务器地址：{ep.Host}:{ep.Port}");
        Log.Info($"后台服务器:{ep.Host}:{ep.Port}");

        var c = new SdkConfig { hostName = ep.Host, port = ep.Port };
        c.InitHttpsProtocol(ep.UseHttpsProtocol);
        c.version = AppEnvironment.Current.ApplicationVersion;
        c.projectId = settings.ProjectId;
        c.origin = ""; c.campaign = ""; c.language = ""; c.resVersion = "";
        c.country = SdkPlatform.GetGeo() ?? "";
        c.platformId = PlatformId;
        c.channelId = ChannelId;
        c.userCategory = UserCategory();
        c.ResetHttpRequestTimeOutSecond();
        c.mainThread = GameHost.Current.Dispatcher;
        _config = c;

        if (AccountManager.GetCurrentUser() is { } current) _userInfo = current;
        // A game pointed at a test backend gets the developer test account of the "test" channel: the one
        // the run names, which it then signs in with (AccountManager.SignInAskedTestAccount), else a default.
        AskedTestAccount = useTest ? settings.TestAccount : null;
        if (AskedTestAccount != null)
            TestChannelLogin.Instance.TestUserInfo = new ChannelUserInfo { id = AskedTestAccount, channel = AccountManager.ChannelTest };
        else if (useTest && TestChannelLogin.Instance.TestUserInfo == null)
            TestChannelLogin.Instance.TestUserInfo = new ChannelUserInfo { id = "desktop-tester", channel = AccountManager.ChannelTest };
        KorvaneSdk.Init(c);
        KorvaneSdk.SetLogStatus(false);
        Log.Info("后台服务器初始化Init -> " + new JsonObject
        {
            ["requestUrl"] = c.requestUrl, ["version"] = c.version, ["country"] = c.country, ["platformId"] = c.platformId,
            ["channelId"] = c.channelId, ["userCategory"] = c.userCategory, ["requestTimeOutSecond"] = c.requestTimeOutSecond,
        }.ToJsonString());
    }

    static string UserCategory() =>
        Svc<UserTagServices>()?.GetAbcdTag().ToString() ?? AbcdTag.None.ToString();

    /// <summary>The account manager's current user (not the logged-in one).</summary>
    public UserInfo? GetUserInfo() => AccountManager.GetCurrentUser();

    public void ClearUserInfo() => _userInfo = null;

    /// <summary>Whether a player is logged in, so that calls made for a user can go out at all.</summary>
    public bool HasUser => _userInfo != null;

    /// <summary>Whether the backend is the shipped placeholder host, a reserved name that never answers (an offline game).</summary>
    public static bool Unreachable => HttpTools.IsReservedUnreachable(KorvaneSdk.GetSDKConfig()?.hostName);

    /// <summary>What the log says of a login that got no reply.</summary>
    internal const string NoLoginReplyLine = "登录测试返回空 ";

    // ---------------------------------------------------------------- account

    public void LoginWithUserId(string? userId, Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (string.IsNullOrEmpty(userId)) { done(-1, null); return; }
        AsyncReply.Then(KorvaneSdk.UserLogin(userId), res =>
        {
            if (res == null) { Log.Info(NoLoginReplyLine); done(-2, null); return; }
            if (res.code == 200)
            {
                Log.Info("登录测试返回200成功 ");
                var user = FromServer(res.serverUserInfo, _config?.country);
                if (user == null) { Log.Error("login reply 200 without a user"); done(-2, null); return; }
                _userInfo = user;
                done(200, user);
                return;
            }
            Log.Info("登录测试返回失败 " + res.code.ToString(CultureInfo.InvariantCulture));
            done(res.code, null);
        }, ex => Failed("login", ex, () => done(-2, null)));
    }

    public void LoginWithUid(string? uid, string? uidCategory, Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (string.IsNullOrEmpty(uid)) { done(-1, null); return; }
        AsyncReply.Then(KorvaneSdk.UserUidLogin(uid, uidCategory), res =>
        {
            if (res == null) { done(-2, null); return; }
            if (res.code != 200) { done(res.code, null); return; }
            var user = FromServer(res.serverUserInfo, _config?.country);
            if (user == null) { Log.Error("channel login reply 200 without a user"); done(-2, null); return; }
            _userInfo = user;
            done(200, user);
        }, ex => Failed("channel login", ex, () => done(-2, null)));
    }

    public void UserUidRegister(Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        AsyncReply.Then(KorvaneSdk.UserUidRegister(), res =>
        {
            if (res == null) { done(-2, null); return; }
            if (res.code != 200) { done(res.code, null); return; }
            var user = FromServer(res.serverUserInfo, SdkPlatform.GetGeo() ?? "");
            if (user == null) { Log.Error("register reply 200 without a user"); done(-2, null); return; }
            _userInfo = user;
            done(200, user);
        }, ex => Failed("register", ex, () => done(-2, null)));
    }

    static UserInfo? FromServer(ServerUserInfo? s, string? country)
    {
        if (s == null || string.IsNullOrEmpty(s.userId)) return null;
        return new UserInfo { Userid = s.userId, Country = country ?? "", UserData = s.data ?? "" };
    }

    public void DeleteUser(string? userId, Action<int, string?>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (string.IsNullOrEmpty(userId)) { done(-1, null); return; }
        AsyncReply.Then(KorvaneSdk.DeleteUser(userId), res =>
        {
            if (res == null) { done(-2, null); return; }
            done(res.code, res.code == 200 ? userId : null);
        }, ex => Failed("delete", ex, () => done(-2, null)));
    }

    public void UserUidBind(string? userId, string? uidCategory, string? uid, Action<int, string?>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (string.IsNullOrEmpty(uidCategory) || string.IsNullOrEmpty(uid))
        {
            Log.Error("参数有误，第三方渠道绑定失败");
            done(-1, null);
            return;
        }
        AsyncReply.Then(KorvaneSdk.UserUidBind(userId, uidCategory, uid), res =>
        {
            if (res == null) { Log.Error("服务器未连接，第三方渠道绑定失败"); done(-3, null); return; }
            switch (res.code)
            {
                case 100: Log.Info("此第三方账号已关联其他账号A（此时返回账号A的服务器用户信息），第三方渠道绑定失败"); break;
                case 200: Log.Info("首次绑定成功"); break;
                case 1001: Log.Error("参数错误，第三方渠道绑定失败"); break;
                case 1002: Log.Error("用户不存在，第三方渠道绑定失败"); break;
                case 1003: Log.Info("已绑定uid，无需重复绑定，第三方渠道绑定失败"); break;
                case 1004: Log.Error("项目不存在，第三方渠道绑定失败"); break;
            }
            // The bind reply carries the user only with 100 (the owner of the channel account).
            done(res.code, res.serverUserInfo?.userId ?? (res.code == 200 ? userId : null));
        }, ex => Failed("bind", ex, () => done(-3, null)));
    }

    // ---------------------------------------------------------------- user data

    public void UserSaveData(Dictionary<string, string> data, bool wrapUserData, bool saveLocal, Action<bool>? completed) =>
        UserSaveData(data.ToDictionary(p => p.Key, p => (object?)p.Value), wrapUserData, saveLocal, completed);

    /// <summary>
    /// Sends user-data fields. With the wrap flag the server gets {"userData": "&lt;JSON of the data&gt;"};
    /// with the local flag too, the fields go into the current archive first. A 100 reply (the server's
    /// copy changed since) is merged: the server's other fields are kept, ours are sent over them once more.
    /// </summary>
    public void UserSaveData(IDictionary<string, object?>? data, bool wrapUserData, bool saveLocal, Action<bool>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (data == null || data.Count == 0) { Log.Error("字典未空，更新数据失败"); done(false); return; }
        var user = _userInfo;
        if (user == null) { OfflineNotes.NotRegistered("用户未注册，更新数据失败"); done(false); return; }
        string body;
        try
        {
            if (wrapUserData)
            {
                if (saveLocal)
                    foreach (var (k, v) in data)
                        if (!string.IsNullOrEmpty(k)) PlayerDataStore.SetObject(k, v);
                body = new JsonObject { ["userData"] = ArchiveJson.Write(data) }.ToJsonString();
            }
            else body = ArchiveJson.Write(data);
        }
        catch (Exception ex) { Log.Error("user data cannot be written: " + ex.GetType().Name); done(false); return; }
        SendUserData(user.Userid, body, wrapUserData, true, done);
    }

    /// <summary>Sends the A/B test tag as "userCategory".</summary>
    public void UserSaveCategory(Action<bool>? completed)
    {
        var done = AsyncReply.Once(completed);
        var user = _userInfo;
        if (user == null) { OfflineNotes.NotRegistered("用户未注册，更新数据失败"); done(false); return; }
        var body = new JsonObject { ["userCategory"] = UserCategory() }.ToJsonString();
        SendUserData(user.Userid, body, wrapped: false, mayMerge: true, done);
    }

    bool _archiveNoReplySaid;

    /// <summary>What the lines that name a code print when no reply came: the client's own code for it.</summary>
    internal static readonly string NoReplyCode = Constants.code_local_no_reply.ToString(CultureInfo.InvariantCulture) + " (no reply)";

    void SendUserData(string userId, string body, bool wrapped, bool mayMerge, Action<bool> done)
    {
        AsyncReply.Then(KorvaneSdk.UserSaveData(userId, body), res =>
        {
            if (res?.code == 100 && mayMerge)
            {
                Log.Info("数据token不一致,重新拉取数据->{data}");
                MergeWithServer(userId, body, wrapped, res.serverUserInfo?.data, merged => SendUserData(userId, merged, wrapped, false, done), done);
                return;
            }
            if (res == null)
            {
                // No reply: the backend is out of reach. The uploads go on retrying on their own; saying so
                // once, as a warning, is enough until the backend answers again.
                if (!_userDataNoReplySaid) Log.Warn("更新数据失败，code->" + NoReplyCode + " =>" + Keys(body));
                _userDataNoReplySaid = true;
                done(false);
                return;
            }
            _userDataNoReplySaid = false;
            if (res.code == 200) { Log.Info("更新数据成功->" + Keys(body)); done(true); return; }
            Log.Error("更新数据失败，code->" + res.code.ToString(CultureInfo.InvariantCulture) + " =>" + Keys(body));
            done(false);
        }, ex => Failed("user data", ex, () => done(false)));
    }

    /// <summary>The field names of a body: what a log line may show of the player's data.</summary>
    static string Keys(string body)
    {
        try
        {
            var o = JsonNode.Parse(body)?.AsObject();
            if (o == null) return "";
            var names = o.Select(p => p.Key).ToList();
            if (o["userData"] is JsonValue v && v.TryGetValue<string>(out var inner) && JsonNode.Parse(inner) is JsonObject io)
                names.AddRange(io.Select(p => "userData." + p.Key));
            return "[" + string.Join(",", names) + "]";
        }
        catch (Exception) { return "[?]"; }
    }

    void MergeWithServer(string userId, string body, bool wrapped, string? serverRecord, Action<string> resend, Action<bool> done)
    {
        if (serverRecord == null)
        {
            AsyncReply.Then(KorvaneSdk.QueryUserData(userId), q =>
            {
                if (q?.code != 200 || q.serverUserInfo?.data == null)
                {
                    Log.Error("更新数据失败，code->100 => the server's copy could not be fetched; nothing overwritten");
                    done(false);
                    return;
                }
                MergeWithServer(userId, body, wrapped, q.serverUserInfo.data, resend, done);
            }, ex => Failed("user data fetch", ex, () => done(false)));
            return;
        }
        var merged = Merge(body, serverRecord, wrapped, out var kept);
        if (merged == null) { Log.Error("更新数据失败，code->100 => the server's copy is unreadable; nothing overwritten"); done(false); return; }
        Log.Info("user data merged with the server's copy: " + kept + " server fields kept, ours sent over them");
        resend(merged);
    }

    /// <summary>Our body over the server's record: our fields win, the server's other "userData" fields stay.</summary>
    internal static string? Merge(string body, string serverRecord, bool wrapped, out int kept)
    {
        kept = 0;
        try
        {
            var ours = JsonNode.Parse(body)!.AsObject();
            var server = JsonNode.Parse(serverRecord)!.AsObject();
            var serverData = ReadUserData(server["userData"]);
            var ourData = ReadUserData(ours["userData"]);
            if (serverData == null || ourData == null) return ours.ToJsonString();
            foreach (var (k, v) in serverData.ToList())
            {
                if (ourData.ContainsKey(k)) continue;
                ourData[k] = v?.DeepClone();
                kept++;
            }
            ours["userData"] = wrapped || ours["userData"] is JsonValue ? ourData.ToJsonString() : ourData;
            return ours.ToJsonString();
        }
        catch (Exception) { return null; }
    }

    /// <summary>"userData" as an object, whether it travels as JSON text or nested.</summary>
    static JsonObject? ReadUserData(JsonNode? node)
    {
        if (node is JsonObject o) return (JsonObject)o.DeepClone();
        if (node is JsonValue v && v.TryGetValue<string>(out var text) && !string.IsNullOrEmpty(text)) return JsonNode.Parse(text) as JsonObject;
        return null;
    }

    // ---------------------------------------------------------------- archive

    public void UploadArchive(string folder, string fileName, Action<int>? completed) => UploadArchive(_userInfo?.Userid, folder, fileName, completed);

    /// <summary>The upload of an archive packed for <paramref name="userId"/> (its pack may wait behind another upload).</summary>
    internal void UploadArchive(string? userId, string folder, string fileName, Action<int>? completed)
    {
        var done = AsyncReply.Once(completed);
        if (_userInfo == null || string.IsNullOrEmpty(userId)) { OfflineNotes.NotRegistered("用户未注册，上传存档失败"); done(-1); return; }
        var path = Path.Combine(folder, fileName).Replace('\\', '/');
        if (!File.Exists(path)) { Log.Error("上传存档失败！无法找到存档文件 -> " + fileName); done(-2); return; }
        var id = userId;
        var oldCode = GetArchiveUploadCode(id);
        AsyncReply.Then(KorvaneSdk.UploadArchive(id, folder.Replace('\\', '/'), "/" + fileName, oldCode), res =>
        {
            if (res == null || res.code == Constants.code_local_no_reply)
            {
                // the backend out of reach: one warning for the outage, the retries each interval go to the debug log
                if (!_archiveNoReplySaid) Log.Warn("上传存档失败！连接服务器失败"); else Log.Debug("上传存档失败！连接服务器失败");
                _archiveNoReplySaid = true;
                done(-3);
                return;
            }
            _archiveNoReplySaid = false;
            // The codes are secrets: the lines show only whether they changed.
            string tail = AccountManager.ShortUserId(id) + ", old upload code -> " + KorvaneSdk.Mask(oldCode) + ", new upload code -> " + KorvaneSdk.Mask(res.uploadCode);
            switch (res.code)
            {
                case 200:
                    Log.Info("上传存档成功！userid -> " + tail);
                    SetArchiveUploadCode(id, res.uploadCode ?? "");
                    done(200);
                    return;
                case 1004: Log.Info("需要重新下载存档，当前授权码失效。！ userid -> " + tail); done(1004); return;
                case 1005: Log.Info("需要重新下载存档，后台修改上传了新存档。！ userid -> " + tail); done(1005); return;
            }
            Log.Error("上传存档失败！错误码 -> " + res.code.ToString(CultureInfo.InvariantCulture));
            done(res.code);
        }, ex => Failed("archive upload", ex, () => done(-3)));
    }

    /// <summary>Downloads the user's archive file; the completion gets (200, path) or a code.</summary>
    public void DownloadArchive(string folder, string fileName, Action<int, string?>? completed, bool saveUploadCode)
    {
        var done = AsyncReply.Once(completed);
        var user = _userInfo;
        if (user == null) { OfflineNotes.NotRegistered("用户未注册，下传存档失败"); done(-1, null); return; }
        var id = user.Userid;
        try
        {
            Directory.CreateDirectory(folder);
            AsyncReply.Then(KorvaneSdk.DownloadArchive(id, folder.Replace('\\', '/'), "/" + fileName), res =>
            {
                if (res == null) { Log.Error("下载存档失败！连接服务器失败"); done(-2, null); return; }
                if (res.code == 1004) { done(1004, null); return; }
                if (res.code == 200)
                {
                    Log.Info("下载存档成功！upload code -> " + KorvaneSdk.Mask(res.uploadCode));
                    var path = Path.Combine(folder, fileName);
                    // The new code is kept only for a file that arrived: it goes with that archive.
                    if (!File.Exists(path)) { done(-3, null); return; }
                    if (saveUploadCode) SetArchiveUploadCode(id, res.uploadCode ?? "");
                    done(200, path);
                    return;
                }
                Log.Error("下载存档失败！错误码 -> " + res.code.ToString(CultureInfo.InvariantCulture));
                done(res.code, null);
            }, ex => { Log.Error("archive download failed: " + ex.GetType().Name + ": " + ex.Message); done(-4, ex.Message); });
        }
        catch (Exception ex) { Log.Error("archive download failed: " + ex.GetType().Name + ": " + ex.Message); done(-4, ex.Message); }
    }

    public static string GetArchiveUploadCode(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return "";
        var stored = PlayerDataStore.GetGlobal<string?>(KeyUploadCodePrefix + userId, null);
        var code = UploadCodeVault.Open(userId, stored);
        // A code an older build stored in clear is sealed now.
        if (!string.IsNullOrEmpty(stored) && stored == code) PlayerDataStore.SetGlobal(KeyUploadCodePrefix + userId, UploadCodeVault.Seal(userId, code));
        return code;
    }

    public static void SetArchiveUploadCode(string? userId, string code)
    {
        if (string.IsNullOrEmpty(userId)) return;
        var old = GetArchiveUploadCode(userId);
        Log.Info("更新 " + AccountManager.ShortUserId(userId) + " old -> " + KorvaneSdk.Mask(old) + ", new -> " + KorvaneSdk.Mask(code));
        PlayerDataStore.SetGlobal(KeyUploadCodePrefix + userId, UploadCodeVault.Seal(userId, code ?? ""));
    }

    public static bool GetUseTestServer() => AppEnvironment.Current.Prefs.GetInt(KeyUseTestServer, 0) != 0;
    public static void SetUseTestServer(int value) => AppEnvironment.Current.Prefs.SetInt(KeyUseTestServer, value);

    public static string GetMD5(string text) => Utility.GetMD5Hash(text);

    public static byte[] ScrambleBytes(byte[] bytes)
    {
        var r = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) r[i] = (byte)(bytes[i] ^ ScrambleByte);
        return r;
    }

    // ---------------------------------------------------------------- launch

    /// <summary>
    /// The launch after the first login of a run: top lists, team id and free-life mail, the server
    /// clock and the strategies go to their services. The completion runs once, also when there is
    /// no logged-in user (the leaderboard then still gets its update message).
    /// </summary>
    public void FirstStartLaunch(Action? completed)
    {
        var done = AsyncReply.Once(completed);
        var user = _userInfo;
        if (user == null) { OfflineNotes.NotRegistered("用户未注册，更新数据失败"); done(); return; }
        var p = new LaunchParams { keyList = LaunchKeys.ToList(), topCategoryList = TopCategories.ToList() };
        AsyncReply.Then(KorvaneSdk.Launch(user.Userid, p), res =>
        {
            if (res == null || res.code != 200) TrackerHub.Instance.TrackEvent("server_resource_fail");
            else ApplyLaunch(res);
            EventList.Launch(LaunchStep.Answered);
            done();
        }, ex =>
        {
            Log.Error("launch reply could not be handled: " + ex.GetType().Name + ": " + ex.Message);
            TrackerHub.Instance.TrackEvent("server_resource_fail");
            EventList.Launch(LaunchStep.Answered);
            done();
        });
    }

    static void ApplyLaunch(Res_Launch res)
    {
        var reg = ServiceRegistry.Instance;
        if (reg.Has<LeaderboardCacheServices>()) reg.Get<LeaderboardCacheServices>()!.SetTopInfo(res.topInfoDictionary, res.teamTopInfoDictionary, res.refreshSecond);
        if (reg.Has<TeamServices>())
        {
            var team = reg.Get<TeamServices>()!;
            team.SetTeamId(res.userTeamId ?? "", false);
            team.SettleCreateHold();
            team.RefreshAfterLogin();
            if (res.userEmailsList != null) team.SetFreeLifeMails(res.userEmailsList);
        }
        var beijing = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified).AddMilliseconds(res.serverTime);
        TimeMgr.Instance.SetServerTime(beijing);
        if (res.userStrategyList != null && reg.Has<StrategyInfoServices>())
        {
            var s = reg.Get<StrategyInfoServices>()!;
            s.SetUserStrategies(res.userStrategyList, Ports.Clock.UtcNow);
            s.SendUserStrategies();
        }
        EventList.Launch(LaunchStep.Applied);
        TrackerHub.Instance.TrackEvent("server_resource_success");
    }

    static void Failed(string what, Exception ex, Action complete)
    {
        Log.Error(what + " reply could not be handled: " + ex.GetType().Name + ": " + ex.Message);
        complete();
    }
}
