using System.Globalization;
using System.Text.Json;
using Match3.Engine;

namespace Match3.App.Home;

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

    public virtual void Login(Action<int, string?> done)
    {
        if (AccountManager.RefusedOffline() is int refused) done(refused, null);
        else SendLogin(done);
    }

    // apart, so that the refused login does not make the answer's closure
    static void SendLogin(Action<int, string?> done) => AccountManager.LoginServer((code, user) => done(code, user?.UserData));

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
/// The backend login that runs alongside the start-up: tried once, then again 10 s after each failure until
/// one succeeds. The first success saves the user's category and starts the first-start launch.
/// </summary>
public static class BackendLogin
{
    public const float RetrySeconds = 10f;

    sealed class State
    {
        public bool LoggedIn, Waiting;
        // the one retry timer, started over after each failure
        public int Timer;
        public int LastCode;
        public string? LastFailed;
    }

    static State S => HostState.Get<State>();
    static IBackendLoginSteps Steps => Ports.Login;
    // static method groups: the compiler keeps their one delegate each
    public static void LoginWithRetry() => Steps.Login(OnAnswer);

    static void OnAnswer(int code, string? userData)
    {
        var s = S;
        if (code == 200)
        {
            StopRetries(s);
            if (s.LoggedIn) return;
            s.LoggedIn = true;
            OnFirstLogin(userData);
            return;
        }
        Log.Info(FailedLine(s, code));
        s.Waiting = true;
        var tm = TimeMgr.Instance;
        if (s.Timer != 0 && tm.Restart(s.Timer, RetrySeconds)) return;
        s.Timer = tm.StartTimer(RetrySeconds, OnRetryDue, -1, null, TimerTextMode.NORMAL);
    }

    static void OnRetryDue(int _)
    {
        var s = S;
        if (!s.Waiting) return;
        s.Waiting = false;
        if (s.LoggedIn || Steps.IsLoggedIn()) { StopRetries(s); return; }
        Log.Info("尝试重新登录服务器");
        LoginWithRetry();
    }

    static void StopRetries(State s)
    {
        s.Waiting = false;
        if (s.Timer == 0) return;
        TimeMgr.Instance.RemoveTimer(s.Timer);
        s.Timer = 0;
    }

    // an offline game fails with the same code every 10 s: its line is made once
    static string FailedLine(State s, int code)
    {
        if (s.LastFailed == null || s.LastCode != code)
        {
            s.LastFailed = "登录失败->" + code.ToString(CultureInfo.InvariantCulture) + ", 10s后尝试重新登录服务器";
            s.LastCode = code;
        }
        return s.LastFailed;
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

    static void RunFirstStartLaunch() => Steps.FirstStartLaunch(() => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null));
}
