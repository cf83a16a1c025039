using System.Globalization;
using System.Text.Json;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The backend login that runs alongside the start-up: tried once, then again every 10 s until one
/// succeeds. The first success saves the user's category and starts the first-start launch.
/// </summary>
public static class BackendLogin
{
    public const float RetrySeconds = 10f;

    sealed class Seams
    {
        /// <summary>Sends the login; answers the result code (200 = logged in) and the user's data text.</summary>
        public Action<Action<int, string?>> Login = done => AccountManager.LoginServer((code, user) => done(code, user?.UserData));
        public Func<bool> IsLoggedIn = AccountManager.IsServerLoggedIn;
        /// <summary>Saves the user's category from the backend's user data; runs the action when done.</summary>
        public Action<Action?> SaveCategory = done =>
        {
            if (Session() is { } s) s.UserSaveCategory(_ => done?.Invoke());
            else done?.Invoke();
        };
        public Action<Action> FirstStartLaunch = done =>
        {
            if (Session() is { } s) s.FirstStartLaunch(done);
            else done();
        };
        public bool LoggedIn;
    }

    static Seams S => HostState.Get<Seams>();

    static BackendSessionServices? Session() =>
        Svc<BackendSessionServices>();
    public static Action<Action<int, string?>> Login { get => S.Login; set => S.Login = value; }
    public static Func<bool> IsLoggedIn { get => S.IsLoggedIn; set => S.IsLoggedIn = value; }
    public static Action<Action?> SaveCategory { get => S.SaveCategory; set => S.SaveCategory = value; }
    public static Action<Action> FirstStartLaunch { get => S.FirstStartLaunch; set => S.FirstStartLaunch = value; }

    public static void LoginWithRetry()
    {
        Login((code, userData) =>
        {
            if (code == 200)
            {
                if (S.LoggedIn) return;
                S.LoggedIn = true;
                OnFirstLogin(userData);
                return;
            }
            Log.Info("登录失败->" + code.ToString(CultureInfo.InvariantCulture) + ", 10s后尝试重新登录服务器");
            TimeMgr.Instance.StartTimer(RetrySeconds, _ =>
            {
                if (S.LoggedIn || IsLoggedIn()) return;
                Log.Info("尝试重新登录服务器");
                LoginWithRetry();
            }, 1, null, TimerTextMode.NORMAL);
        });
    }

    /// <summary>
    /// The launch runs whatever the user data holds: empty or unreadable data must not leave the
    /// server time, strategies and mails unfetched.
    /// </summary>
    static void OnFirstLogin(string? userData)
    {
        Log.Info("首次登录成功");
        AccountManager.SignInAskedTestAccount();
        if (HasCategory(userData)) SaveCategory(RunFirstStartLaunch);
        else
        {
            SaveCategory(null);
            RunFirstStartLaunch();
        }
    }

    public static bool HasCategory(string? userData)
    {
        if (string.IsNullOrEmpty(userData)) return false;
        try
        {
            using var doc = JsonDocument.Parse(userData);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("userCategory", out _);
        }
        catch (JsonException)
        {
            Log.Warn("backend user data is not readable; treated as empty");
            return false;
        }
    }

    static void RunFirstStartLaunch() => FirstStartLaunch(() => MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_LEADERBOARD, null));
}
