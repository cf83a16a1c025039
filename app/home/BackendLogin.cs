using System.Globalization;
using System.Text.Json;
using Match3.Engine;

namespace Match3.App;

/// <summary>What the start-up's backend login asks of the account side; a test puts in its own.</summary>
public interface IBackendLoginSteps
{
    /// <summary>Sends the login; answers the result code (200 = logged in) and the user's data text.</summary>
    void Login(Action<int, string?> done);
    bool IsLoggedIn();
    /// <summary>Saves the user's category from the backend's user data; runs the action when done.</summary>
    void SaveCategory(Action? done);
    void FirstStartLaunch(Action done);
}

/// <summary>The account manager's login and the backend session's category and first-start launch.</summary>
public class BackendLoginSteps : IBackendLoginSteps
{
    static BackendSessionServices? Session() => Svc<BackendSessionServices>();

    public virtual void Login(Action<int, string?> done) => AccountManager.LoginServer((code, user) => done(code, user?.UserData));

    public virtual bool IsLoggedIn() => AccountManager.IsServerLoggedIn();

    public virtual void SaveCategory(Action? done)
    {
        if (Session() is { } s) s.UserSaveCategory(_ => done?.Invoke());
        else done?.Invoke();
    }

    public virtual void FirstStartLaunch(Action done)
    {
        if (Session() is { } s) s.FirstStartLaunch(done);
        else done();
    }
}

/// <summary>
/// The backend login that runs alongside the start-up: tried once, then again every 10 s until one
/// succeeds. The first success saves the user's category and starts the first-start launch.
/// </summary>
public static class BackendLogin
{
    public const float RetrySeconds = 10f;

    sealed class State { public bool LoggedIn; }

    static State S => HostState.Get<State>();
    static IBackendLoginSteps Steps => Ports.Login;

    public static void LoginWithRetry()
    {
        Steps.Login((code, userData) =>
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
                if (S.LoggedIn || Steps.IsLoggedIn()) return;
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
        if (HasCategory(userData)) Steps.SaveCategory(RunFirstStartLaunch);
        else
        {
            Steps.SaveCategory(null);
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

    static void RunFirstStartLaunch() => Steps.FirstStartLaunch(() => MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_LEADERBOARD, null));
}
