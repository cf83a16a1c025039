using System.Globalization;
using Match3.Engine;
using Newtonsoft.Json.Linq;

namespace Match3.App.Account;

/// <summary>
/// Server login at start, channel logins with their bind decisions, the account switch with its
/// archive, logout and deletion. Every flow answers its completion exactly once.
/// </summary>
public sealed partial class AccountManager
{
    public const int CodeChannelFailed = -1111, CodeUnreadableUserData = -5;
    const string KeyResetBackup = "DATA_ACCOUNT_RESET_BACKUP";
    const string BackupSuffix = "_reset_backup";

    readonly List<(string name, IChannelLogin login)> _channels = new();
    Action<int, UserInfo?>? _pendingChannelCompletion;
    List<Action<int, UserInfo?>>? _loginWaiters;
    readonly IdLine _userIdLogin = new("使用userId登录服务器->"), _firstIdLogin = new("使用FirstLoginUserId登录 -> ");
    double _pendingSince;
    /// <summary>Seconds after which a channel login that never answered no longer blocks a new one.</summary>
    const double PendingChannelTimeout = 60;

    public event Action<string?, string>? ServerAccountChanged;
    public event Action<string?, ChannelUserInfo?>? LoginCompleted;

    // ---------------------------------------------------------------- channels

    /// <summary>Registers the channel logins (again at every restart) and gives a default nickname.</summary>
    public static void Init()
    {
        var m = Instance;
        m._channels.Clear();
        RegisterChannel(ChannelApple, AppleLogin.Instance);
        RegisterChannel(ChannelTest, TestChannelLogin.Instance);
        if (!string.IsNullOrEmpty(GetNickName(true))) return;
        string seed = m.CurrentUser?.Userid ?? SdkPlatform.GetDeviceUniqueID() ?? "";
        if (string.IsNullOrEmpty(seed)) seed = GameHost.Current.Random.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
        if (seed.Length > 4) seed = seed[^4..];
        SetNickName("Player-" + seed);
    }

    static void RegisterChannel(string name, IChannelLogin login)
    {
        login.RemoveAllListeners();
        Instance._channels.Add((name, login));
        login.LoginCompleted += OnChannelLoginCompleted;
        login.ChannelUserInfoChanged += OnChannelUserInfoChanged;
    }

    public static IChannelLogin? GetChannelLogin(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var (n, l) in Instance._channels) if (n == name) return l;
        return null;
    }

    public static IChannelLogin? GetServerUserChannelLogin() => GetChannelLogin(Instance.ServerUser?.ChannelUserInfo?.channel);

    public static bool IsChannelLoggedIn(string channel) => GetChannelLogin(channel)?.IsLoggedIn() ?? false;
    public static bool IsChannelSupported(string channel) => GetChannelLogin(channel)?.IsSupported() ?? false;

    public static string GetLoggedInChannel()
    {
        foreach (var (n, l) in Instance._channels) if (l.IsLoggedIn()) return n;
        return "";
    }

    /// <summary>
    /// Starts a channel login; the completion gets (200, user) or a failure code. While one channel
    /// login is still waiting, a second one is answered -1 at once and the first keeps its answer.
    /// </summary>
    public static void LoginChannel(string channel, Action<int, UserInfo?>? completed)
    {
        var login = GetChannelLogin(channel);
        var done = AsyncReply.Once(completed);
        if (login == null) { Log.Warn("unknown login channel " + channel); done(-1, null); return; }
        var m = Instance;
        double now = GameHost.Current.Clock.UnscaledTime;
        if (m._pendingChannelCompletion != null)
        {
            // A login whose channel never answered (a restart dropped its timer) must not block every later one.
            if (now - m._pendingSince < PendingChannelTimeout) { Log.Warn("a channel login is still running; this one is ignored"); done(-1, null); return; }
            Log.Warn("the previous channel login never answered; it is given up");
            TakePending()(CodeChannelFailed, null);
        }
        m._pendingChannelCompletion = done;
        m._pendingSince = now;
        login.Login();
    }

    /// <summary>The pending channel completion, taken once.</summary>
    static Action<int, UserInfo?> TakePending()
    {
        var m = Instance;
        var p = m._pendingChannelCompletion;
        m._pendingChannelCompletion = null;
        return p ?? ((_, _) => { });
    }

    public static void LogoutChannel(string channel)
    {
        var login = GetChannelLogin(channel);
        if (login == null) return;
        login.Logout();
        FallBackToFirstLoginUser();
    }

    public static void LogoutAllChannels()
    {
        foreach (var (_, l) in Instance._channels.ToArray()) if (l.IsLoggedIn()) l.Logout();
        FallBackToFirstLoginUser();
    }

    static void OnChannelLoginCompleted(string? error, ChannelUserInfo? info)
    {
        Log.Info("第三方渠道登录完成 -> " + error + ", " + info?.channel);
        var m = Instance;
        var pending = TakePending();
        try { DecideChannelLogin(error, info, pending); }
        catch (Exception ex)
        {
            Log.Error("channel login could not be handled: " + ex.Message);
            pending(CodeChannelFailed, null);
        }
        m.LoginCompleted?.Invoke(error, info);
    }

    static void DecideChannelLogin(string? error, ChannelUserInfo? info, Action<int, UserInfo?> pending)
    {
        var m = Instance;
        if (!string.IsNullOrEmpty(error) || info == null) { pending(CodeChannelFailed, null); return; }
        var previous = m.CurrentUser;
        if (previous == null)
        {
            Log.Info("该设备从未登录过其他后台账号，使用第三方渠道uid登录后台服务器");
            LoginWithChannelUid(info, pending);
            return;
        }
        if (previous.ChannelUserInfo != null && previous.ChannelUserInfo.id == info.id)
        {
            Log.Info("最后登录的账号已绑定第三方渠道&&已绑定的第三方渠道信息和这次登录信息匹配");
            if (m.ServerUser == null) LoginWithUserId(previous.Userid, pending);
            else pending(200, previous);
            return;
        }
        Log.Info("第三方新账号需要绑定");
        var session = Session;
        if (session == null) { pending(-1, null); return; }
        session.UserUidBind(previous.Userid, info.channel, info.id, (code, userId) => OnBindAnswered(code, userId, info, previous, pending));
    }

    static void OnBindAnswered(int code, string? userId, ChannelUserInfo info, UserInfo previous, Action<int, UserInfo?> pending)
    {
        var m = Instance;
        void ChannelCompletion(int c, UserInfo? user)
        {
            var current = m.CurrentUser;
            if (c == 200 && user != null && current != null)
            {
                if (current.ChannelUserInfo != null)
                {
                    if (!string.IsNullOrEmpty(info.name)) current.ChannelUserInfo.name = info.name;
                    if (!string.IsNullOrEmpty(info.pictureUri)) current.ChannelUserInfo.pictureUri = info.pictureUri;
                }
                else current.ChannelUserInfo = info.Copy();
                SetCurrentUser(current);
                pending(200, current);
                return;
            }
            pending(c, user);
        }

        if (code == 100 && !string.IsNullOrEmpty(userId))
        {
            // The channel account belongs to another player: the game switches to that player.
            LoginWithUserId(userId, ChannelCompletion);
            return;
        }
        if (code == 200)
        {
            if (m.ServerUser != null) m.ServerUser.ChannelUserInfo = info.Copy();
            var current = m.CurrentUser ?? previous;
            current.ChannelUserInfo = info.Copy();
            SetCurrentUser(current);
            if (m.ServerUser != null) pending(200, previous);
            else LoginWithUserId(previous.Userid, ChannelCompletion);
            return;
        }
        LoginWithChannelUid(info, ChannelCompletion);
    }

    static void OnChannelUserInfoChanged(ChannelUserInfo info)
    {
        var current = Instance.CurrentUser;
        if (info == null || current?.ChannelUserInfo == null || current.ChannelUserInfo.id != info.id) return;
        current.ChannelUserInfo = info.Copy();
        SetCurrentUser(current);
        UploadChannelProfile(info);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
    }

    public static void UploadChannelProfile(ChannelUserInfo info)
    {
        var d = new Dictionary<string, object?>();
        if (!string.IsNullOrEmpty(info.name))
        {
            var b64 = Base64Text.Encode(info.name);
            d[KeyNickName] = b64;
            Log.Info("base64Name-" + b64);
            Log.Info("NickName-" + info.name);
            var stored = GetNickName(true);
            SetNickName(string.IsNullOrEmpty(stored) ? info.name : stored);
        }
        if (!string.IsNullOrEmpty(info.pictureUri)) d[KeyPictureUri] = info.pictureUri;
        if (d.Count > 0) Session?.UserSaveData(d, wrapUserData: true, saveLocal: true, null);
    }

    /// <summary>
    /// A run started with a test account by name (the test-account variable) signs in with it once the backend
    /// knows the player, so that the backend's account table names the player: the account is bound to this
    /// player, or, where it belongs to another already, the game switches to that player and its archive, as a
    /// test login from the settings does. A player signed in with it already asks nothing.
    /// </summary>
    public static void SignInAskedTestAccount()
    {
        var asked = Session?.AskedTestAccount;
        if (string.IsNullOrEmpty(asked)) return;
        var before = Instance.CurrentUser;
        if (before?.ChannelUserInfo is { channel: ChannelTest } bound && bound.id == asked) return;
        Log.Info("测试账号登录 -> " + asked);
        LoginChannel(ChannelTest, (code, user) =>
        {
            if (code != 200 || user == null) { Log.Warn("test account " + asked + ": the sign-in failed (" + N(code) + "); the game plays on as it is"); return; }
            if (before == null || user.Userid == before.Userid) return;
            DownloadArchiveForSwitch(before, user, result =>
            {
                if (result != 200) { Log.Warn("test account " + asked + ": its player's archive could not be fetched (" + N(result) + ")"); return; }
                StartGame.Instance?.RestartAndReload();
            });
        });
    }

    // ---------------------------------------------------------------- server login

    /// <summary>
    /// The start-up login: with the current user, else the device's first-login user, else a new
    /// registration. The completion always runs once, also after an account reset.
    /// </summary>
    public static void LoginServer(Action<int, UserInfo?>? completed)
    {
        var m = Instance;
        // A second start-up login while one runs waits for that one's answer: two registrations
        // would make two players.
        if (m._loginWaiters != null) { m._loginWaiters.Add(AsyncReply.Once(completed)); return; }
        var waiters = m._loginWaiters = new List<Action<int, UserInfo?>> { AsyncReply.Once(completed) };
        var done = AsyncReply.Once<int, UserInfo?>((code, user) =>
        {
            m._loginWaiters = null;
            // a switch a kill cut short is finished before anything uploads
            if (code == 200) FinishPendingSwitch();
            foreach (var w in waiters.ToArray())
            {
                try { w(code, user); }
                catch (Exception ex) { Log.Exception(ex, "server login completion"); }
            }
        });
        try
        {
            var id = LoginIdOf(m, out bool firstLogin);
            if (id == null) Register(done);
            else if (!firstLogin)
                LoginWithUserId(id, (code, user) => { if (code == 1002) ResetRuleA(done); else done(code, user); });
            else
            {
                Log.Info(m._firstIdLogin.For(id));
                LoginWithUserId(id, (code, user) => { if (code == 1002) ResetRuleB(id, done); else done(code, user); });
            }
        }
        catch (Exception ex)
        {
            Log.Error("server login failed: " + ex.Message);
            done(-2, null);
        }
    }

    /// <summary>
    /// The start-up login on the shipped placeholder host, which never answers: refused at once, with the lines and
    /// code its refused request gives, and nothing built for it (an offline game tries again every 10 s). Null when
    /// the login goes out.
    /// </summary>
    public static int? RefusedOffline()
    {
        var m = Instance;
        if (m._loginWaiters != null || !BackendSessionServices.Unreachable || Session == null) return null;
        var id = LoginIdOf(m, out bool firstLogin);
        if (id == null)
        {
            OfflineNotes.Say(RegisterRefusedLine);
            return CodeNoReply;
        }
        if (firstLogin) Log.Info(m._firstIdLogin.For(id));
        Log.Info(m._userIdLogin.For(id));
        Log.Info(BackendSessionServices.NoLoginReplyLine);
        return CodeNoReply;
    }

    /// <summary>
    /// Whom the start-up login logs in as: the current user, else the device's first-login user
    /// (<paramref name="firstLogin"/>), else nobody: a registration, after the channel's log-out.
    /// </summary>
    static string? LoginIdOf(AccountManager m, out bool firstLogin)
    {
        firstLogin = false;
        var currentId = m.CurrentUser?.Userid;
        if (!string.IsNullOrEmpty(currentId)) return currentId;
        var firstId = GetFirstLoginUserId();
        if (!string.IsNullOrEmpty(firstId)) { firstLogin = true; return firstId; }
        var channel = GetChannelLogin(m.CurrentUser?.ChannelUserInfo?.channel);
        if (channel != null && channel.IsLoggedIn()) channel.Logout();
        return null;
    }

    /// <summary>The code of a login or registration that got no reply.</summary>
    const int CodeNoReply = -2;
    static string RegisterFailedLine(int code) => "用户注册失败，code->" + code.ToString(CultureInfo.InvariantCulture);
    static readonly string RegisterRefusedLine = RegisterFailedLine(CodeNoReply);

    /// <summary>A log line of a prefix and a shortened user id, made again only when the id changes.</summary>
    sealed class IdLine(string prefix)
    {
        string? _id, _line;

        public string For(string id)
        {
            if (_id != id) { _line = prefix + ShortUserId(id); _id = id; }
            return _line!;
        }
    }

    /// <summary>The server no longer knows the current user.</summary>
    static void ResetRuleA(Action<int, UserInfo?> done)
    {
        var lastId = GetLastLoginUser()?.Userid ?? Instance.CurrentUser?.Userid ?? "";
        // One change: a kill leaves the archive and the user as they were, or the copy kept, the archive
        // deleted and the user forgotten. Never the user with the copy, whose next reset would copy over it.
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            BackupThenDelete(lastId);
            if (GetFirstLoginUserId() == lastId) SetFirstLoginUserId(null);
            SetCurrentUser(null);
            LogoutAllChannels();
        }
        SetAccountResetFlag(true);
        if (string.IsNullOrEmpty(GetFirstLoginUserId())) RegisterAfterReset(done);
        else
        {
            // The first-login user is current again; the caller logs in with it on its next try.
            RequestRestart();
            done(1002, null);
        }
    }

    /// <summary>The server no longer knows the device's first-login user.</summary>
    static void ResetRuleB(string firstId, Action<int, UserInfo?> done)
    {
        // one change, as in rule A
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            BackupThenDelete(firstId);
            SetCurrentUser(null);
            SetFirstLoginUserId(null);
            LogoutAllChannels();
        }
        SetAccountResetFlag(true);
        RegisterAfterReset(done);
    }

    /// <summary>A registration that must confirm the reset: when it fails, the archive comes back.</summary>
    static void RegisterAfterReset(Action<int, UserInfo?> done) =>
        Register((code, user) =>
        {
            if (code != 200) RestoreResetBackup();
            else RequestRestart();
            done(code, user);
        });

    /// <summary>The running services still hold the deleted archive's state: the game restarts on the new account.</summary>
    static void RequestRestart() => StartGame.Instance?.SetRestartPending();

    public static void LoginWithUserId(string id, Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        Log.Info(Instance._userIdLogin.For(id));
        var session = Session;
        if (session == null) { done(-1, null); return; }
        session.LoginWithUserId(id, (code, user) =>
        {
            if (code == 200 && user != null)
            {
                var current = Instance.CurrentUser;
                if (current != null && current.Userid == user.Userid) user.ChannelUserInfo = current.ChannelUserInfo;
                OnServerLogin(200, user);
            }
            done(code, user);
        });
    }

    public static void LoginWithChannelUid(ChannelUserInfo info, Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        var session = Session;
        if (session == null) { done(-1, null); return; }
        session.LoginWithUid(info.id, info.channel, (code, user) =>
        {
            if (code == 200 && user != null)
            {
                user.ChannelUserInfo = info.Copy();
                OnServerLogin(200, user);
            }
            done(code, user);
        });
    }

    public static void Register(Action<int, UserInfo?>? completed)
    {
        var done = AsyncReply.Once(completed);
        var current = Instance.CurrentUser;
        if (current != null && !string.IsNullOrEmpty(current.Userid)) { Log.Info("用户已注册，无需重复注册"); done(-1, current); return; }
        var session = Session;
        if (session == null) { done(-1, null); return; }
        session.UserUidRegister((code, user) =>
        {
            if (code == 200 && user != null)
            {
                Log.Info("用户注册成功->" + ShortUserId(user.Userid));
                Instance.ServerUser = user;
                SetCurrentUser(user);
                SaveFirstLoginUserId(user);
                OnServerLogin(200, user);
            }
            else OfflineNotes.Say(code == CodeNoReply ? RegisterRefusedLine : RegisterFailedLine(code));
            done(code, user);
        });
    }

    static void OnServerLogin(int code, UserInfo user)
    {
        OfflineNotes.Reset();
        var m = Instance;
        if (code != 200) { Log.Error("后台服务器登录失败->" + code.ToString(CultureInfo.InvariantCulture)); return; }
        var before = m.ServerUser?.Userid;
        // Another player becomes current: the switch is marked in the same write, so a kill before its
        // archive is in place is finished by the next start instead of uploading this machine's archive as theirs.
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            if (IsSwitchTo(user.Userid)) WriteSwitchMark(OwnUserId(), user.Userid);
            SaveFirstLoginUserId(user);
            if (m.ServerUser != null && m.ServerUser.Userid == user.Userid && !ReferenceEquals(m.ServerUser, user)) MergeUserInfo(m.ServerUser, user);
            else m.ServerUser = user;
            SetCurrentUser(m.ServerUser);
        }
        // The login is confirmed: an archive kept back by an account reset is not needed any more.
        DropResetBackup();
        try { TrackUserPropertyServices.SetLoginProperties(TrackerHub.Instance, user.Userid); }
        catch (Exception ex) { Log.Warn("login properties not set: " + ex.Message); }
        Log.Info("登录完成，code->200, userInfo->" + m.ServerUser.ToLogText());

        var server = m.ServerUser;
        string picture = server.ChannelUserInfo?.pictureUri is { Length: > 0 } p ? p : "";
        if (!string.IsNullOrEmpty(server.ChannelUserInfo?.name))
        {
            var stored = GetNickName(true);
            SetNickName(string.IsNullOrEmpty(stored) ? server.ChannelUserInfo!.name : stored);
        }
        var nick = Base64Text.Encode(GetNickName(true));
        var inner = new Dictionary<string, object?> { [KeyNickName] = nick };
        if (picture.Length > 0) inner[KeyPictureUri] = picture;
        Log.Info("base64NickName:" + nick);
        Log.Info("NickName:" + Base64Text.Decode(nick));
        var session = Session;
        session?.UserSaveData(inner, wrapUserData: true, saveLocal: true, null);
        var outer = new Dictionary<string, object?> { ["userData"] = inner, ["country"] = SdkPlatform.GetGeo() ?? "" };
        // The desktop's platform bridge is ready at once.
        session?.UserSaveData(outer, wrapUserData: false, saveLocal: false, null);
        if (before != server.Userid) m.ServerAccountChanged?.Invoke(before, server.Userid);
    }

    /// <summary>A re-login of the known server user keeps the known record, with the reply's details copied in.</summary>
    static void MergeUserInfo(UserInfo known, UserInfo reply)
    {
        if (!string.IsNullOrEmpty(reply.Country)) known.Country = reply.Country;
        if (!string.IsNullOrEmpty(reply.UserData)) known.UserData = reply.UserData;
        if (reply.ChannelUserInfo != null)
        {
            known.ChannelUserInfo ??= new ChannelUserInfo();
            known.ChannelUserInfo.id = reply.ChannelUserInfo.id;
            known.ChannelUserInfo.channel = reply.ChannelUserInfo.channel;
            if (!string.IsNullOrEmpty(reply.ChannelUserInfo.name)) known.ChannelUserInfo.name = reply.ChannelUserInfo.name;
            if (!string.IsNullOrEmpty(reply.ChannelUserInfo.pictureUri)) known.ChannelUserInfo.pictureUri = reply.ChannelUserInfo.pictureUri;
        }
    }

    // ---------------------------------------------------------------- reset backup

    static string Shown(string name) => name == PlayerDataStore.LocalArchive ? name : ShortUserId(name);

    static string ArchiveNameOf(string? id) => string.IsNullOrEmpty(id) || id == GetFirstLoginUserId() ? PlayerDataStore.LocalArchive : id;

    /// <summary>Keeps a whole copy of the archive before a reset deletes it.</summary>
    static void BackupThenDelete(string? id)
    {
        var name = ArchiveNameOf(id);
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        try
        {
            if (Preferences.GetPreferences(name) is ShelfPreferences src && Preferences.GetPreferences(name + BackupSuffix) is ShelfPreferences copy)
            {
                var entries = src.GetAllKeys().Select(k => (k, src.GetRaw(k))).Where(e => e.Item2 != null)
                    .Select(e => new KeyValuePair<string, string>(e.k, e.Item2!)).ToList();
                copy.ReplaceAllRaw(entries);
                copy.Save();
                PlayerDataStore.SetGlobal(KeyResetBackup, name);
                Log.Info($"archive {Shown(name)} kept back ({entries.Count} keys) until the new account is confirmed");
            }
        }
        catch (Exception ex)
        {
            Log.Error($"archive {Shown(name)} could not be kept back, so it is not deleted: " + ex.Message);
            return;
        }
        PlayerDataStore.DeleteArchive(id ?? "");
    }

    internal static void RestoreResetBackup()
    {
        var name = PlayerDataStore.GetGlobal<string?>(KeyResetBackup, null);
        if (string.IsNullOrEmpty(name)) return;
        // the archive back, the copy dropped and its mark cleared land together
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        try
        {
            if (Preferences.GetPreferences(name + BackupSuffix) is ShelfPreferences copy && Preferences.GetPreferences(name) is ShelfPreferences target)
            {
                var entries = copy.GetAllKeys().Select(k => (k, copy.GetRaw(k))).Where(e => e.Item2 != null)
                    .Select(e => new KeyValuePair<string, string>(e.k, e.Item2!)).ToList();
                target.ReplaceAllRaw(entries);
                target.Save();
                copy.Delete();
                PlayerDataStore.SetGlobalObject(KeyResetBackup, null);
                Log.Warn($"the new account was not confirmed; archive {Shown(name)} restored ({entries.Count} keys)");
            }
        }
        catch (Exception ex) { Log.Error($"archive {Shown(name)} restore failed, its copy stays: " + ex.Message); }
    }

    static void DropResetBackup()
    {
        var name = PlayerDataStore.GetGlobal<string?>(KeyResetBackup, null);
        if (string.IsNullOrEmpty(name)) return;
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        try { Preferences.GetPreferences(name + BackupSuffix).Delete(); }
        catch (Exception ex) { Log.Error("reset copy not dropped: " + ex.Message); return; }
        PlayerDataStore.SetGlobalObject(KeyResetBackup, null);
    }

    // ---------------------------------------------------------------- switch, logout, delete

    /// <summary>After a channel login: the new user's cloud archive replaces the local one when it should.</summary>
    public static void DownloadArchiveForSwitch(UserInfo? oldUser, UserInfo? newUser, Action<int>? completed)
    {
        var m = Instance;
        var cloud = Cloud;
        if (newUser == null || cloud == null) { AsyncReply.Once(completed)(-1); return; }
        m._switchDownloads++;
        var done = AsyncReply.Once<int>(code => { m._switchDownloads--; completed?.Invoke(code); });
        cloud.DownloadArchive(newUser.Userid, (code, dict) =>
        {
            // signed out (or over to another player) while the archive came: it is no longer this machine's to put in place
            if (m.CurrentUser?.Userid != newUser.Userid)
            {
                Log.Warn("the switch to " + ShortUserId(newUser.Userid) + " was left while its archive came; it is not put in place");
                done(-1);
                return;
            }
            if (code == 200) { ApplyDownloadedArchive(oldUser?.Userid, newUser.Userid, dict, cloud); done(200); return; }
            if (code == 1004)
            {
                Log.Info("没有存档文件，使用就存档数据");
                Dictionary<string, object?>? data = null;
                try
                {
                    if (!string.IsNullOrEmpty(newUser.UserData))
                    {
                        var o = JObject.Parse(newUser.UserData);
                        if (o["userData"] is { } ud)
                        {
                            var inner = ud.Type == JTokenType.String ? JObject.Parse((string)ud!) : (JObject)ud;
                            data = inner.Properties().ToDictionary(p => p.Name, p => (object?)p.Value);
                        }
                    }
                }
                catch (Exception ex)
                {
                    Log.Error("反序列化存档失败 -> " + ex.Message);
                    // no cloud archive and no readable copy: there is nothing of that player's to wait for
                    if (ReadSwitchMark()?.To == newUser.Userid) ClearSwitchMark();
                    done(CodeUnreadableUserData);
                    return;
                }
                ApplyDownloadedArchive(oldUser?.Userid, newUser.Userid, data, cloud);
                done(200);
                return;
            }
            Log.Error("下载存档失败");
            done(code);
        }, true);
    }

    public static void ApplyDownloadedArchive(string? oldId, string newId, IDictionary<string, object?>? data, CloudArchiveService cloud)
    {
        bool restart = false;
        // The archive in place and the switch's mark cleared land together: a kill leaves the switch open or done.
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            PlayerDataStore.SetUserId(newId);
            bool finished = true;
            if (data != null)
            {
                if (cloud.NeedOverrideLocalArchive(oldId, newId, data))
                {
                    Log.Info("需要覆盖存档");
                    if (cloud.OverrideLocalArchive(data))
                    {
                        Log.Info("覆盖存档成功");
                        restart = true;
                    }
                    else { Log.Error("覆盖存档失败"); finished = false; }
                }
                else Log.Info("不需要覆盖存档");
                var name = PlayerDataStore.GetUserId();
                if (CloudArchiveService.GetUserArchiveVerifyState(name) == CloudArchiveService.ArchiveVerifyState_None)
                    CloudArchiveService.SetUserArchiveVerifyState(name, CloudArchiveService.ArchiveVerifyState_Verified);
            }
            if (finished && ReadSwitchMark()?.To == newId) ClearSwitchMark();
        }
        if (restart) StartGame.Instance?.RestartAndReload();
    }

    /// <summary>After a logout: back to the device's first-login user.</summary>
    public static void FallBackToFirstLoginUser()
    {
        var m = Instance;
        if (m.ServerUser != null)
            Cloud?.UploadArchive(code => Log.Info("退出前上传云存档->" + code.ToString(CultureInfo.InvariantCulture)));
        var first = GetFirstLoginUserId();
        if (!string.IsNullOrEmpty(first) && m.ServerUser != null && m.ServerUser.Userid == first)
        {
            PlayerDataStore.SetUserId(first);
            return;
        }
        Session?.ClearUserInfo();
        SetCurrentUser(new UserInfo { Userid = first, Country = SdkPlatform.GetGeo() ?? "" });
        PlayerDataStore.SetUserId(first);
        m.ServerUser = null;
    }

    public static void DeleteUser(Action<int, string>? completed)
    {
        var done = AsyncReply.Once(completed);
        var lastId = GetLastLoginUser()?.Userid ?? "";
        var firstId = GetFirstLoginUserId();
        if (string.IsNullOrEmpty(lastId))
        {
            LogoutAllChannels();
            PlayerDataStore.DeleteArchive("");
            SetCurrentUser(null);
            SetFirstLoginUserId(null);
            Log.Info("删除本地存档成功");
            done(200, "");
            return;
        }
        bool isFirst = !string.IsNullOrEmpty(firstId) && firstId == lastId;
        var session = Session;
        if (session == null) { done(-1, ""); return; }
        session.DeleteUser(lastId, (code, text) =>
        {
            if (code == 200)
            {
                LogoutAllChannels();
                PlayerDataStore.DeleteArchive(lastId);
                SetCurrentUser(null);
                if (isFirst) SetFirstLoginUserId(null);
                Log.Info("删除本地存档成功 -> " + ShortUserId(lastId));
            }
            else Log.Info("删除本地存档失败");
            done(code, text ?? "");
        });
    }
}
