using Match3.Engine;

namespace Match3.App.Account;

/// <summary>A login with an outside account; its result arrives through <see cref="LoginCompleted"/>.</summary>
public interface IChannelLogin
{
    bool IsLoggedIn();
    void Login();
    void Logout();
    bool IsSupported();
    ChannelUserInfo? GetChannelUserInfo();
    /// <summary>(error text or none, info or none): either an error and no info, or no error and the info.</summary>
    event Action<string?, ChannelUserInfo?>? LoginCompleted;
    event Action<ChannelUserInfo>? ChannelUserInfoChanged;
    void RemoveAllListeners();
}

/// <summary>
/// Sign in with Apple. The desktop has no Apple sign-in: the channel reports itself not supported
/// and a login answers "当前Apple登录不可用" at once (logged once as "not supported").
/// </summary>
public sealed class AppleLogin : IChannelLogin
{
    public const string KeyAppleUserId = "Apple-User-Id";
    public const string ErrorUnavailable = "当前Apple登录不可用";

    public static AppleLogin Instance => HostState.Get<AppleLogin>();

    public event Action<string?, ChannelUserInfo?>? LoginCompleted;
    public event Action<ChannelUserInfo>? ChannelUserInfoChanged;

    bool _noted;
    void Note()
    {
        if (_noted) return;
        _noted = true;
        Log.Info("apple login is unavailable.");
        Log.Info("Sign in with Apple: not supported on this desktop");
    }

    /// <summary>No Apple sign-in here.</summary>
    static bool Available => false;

    public bool IsSupported() { Note(); return Available; }
    public bool IsLoggedIn() => Available && !string.IsNullOrEmpty(PlayerDataStore.GetGlobal(KeyAppleUserId, ""));
    public void Logout() => PlayerDataStore.SetGlobal(KeyAppleUserId, "");
    public ChannelUserInfo? GetChannelUserInfo() => AccountManager.GetCurrentUser()?.ChannelUserInfo;

    public void Login()
    {
        Note();
        LoginCompleted?.Invoke(ErrorUnavailable, null);
    }

    public void RemoveAllListeners() { LoginCompleted = null; ChannelUserInfoChanged = null; }

    internal void RaiseChanged(ChannelUserInfo info) => ChannelUserInfoChanged?.Invoke(info);
}

/// <summary>
/// The developer test channel ("test"): its account is <see cref="TestUserInfo"/>; a login answers
/// one second later. The logged-in account is kept under "TestLoginChannelUserInfo" (never its token).
/// </summary>
public sealed class TestChannelLogin : IChannelLogin
{
    public const string KeyTestLoginUserInfo = "TestLoginChannelUserInfo";
    public const string ErrorInvalid = "Test Userinfo is Invalid.";

    public static TestChannelLogin Instance => HostState.Get<TestChannelLogin>();

    /// <summary>The test account; none outside test setups (the settings page then hides the test buttons).</summary>
    public ChannelUserInfo? TestUserInfo;

    public event Action<string?, ChannelUserInfo?>? LoginCompleted;
    public event Action<ChannelUserInfo>? ChannelUserInfoChanged;

    public string? GetTestChannel() => TestUserInfo?.channel;

    public bool IsLoggedIn() => PlayerDataStore.GetGlobal<ChannelUserInfo?>(KeyTestLoginUserInfo, null) != null;
    public void Logout() => PlayerDataStore.SetGlobalObject(KeyTestLoginUserInfo, null);
    public bool IsSupported() => false;
    public ChannelUserInfo? GetChannelUserInfo() => PlayerDataStore.GetGlobal<ChannelUserInfo?>(KeyTestLoginUserInfo, null);

    public void Login() => TimeMgr.Instance.AddTimer(1f, InternalLogin);

    internal void InternalLogin()
    {
        var t = TestUserInfo;
        if (t == null || string.IsNullOrEmpty(t.id) || string.IsNullOrEmpty(t.channel))
        {
            LoginCompleted?.Invoke(ErrorInvalid, null);
            return;
        }
        var info = new ChannelUserInfo { id = t.id, channel = t.channel, accessToken = t.accessToken };
        PlayerDataStore.SetGlobal(KeyTestLoginUserInfo, info);
        var stored = GetChannelUserInfo() ?? info;
        // The token lives in memory only; the stored copy never holds it.
        stored.accessToken = t.accessToken;
        LoginCompleted?.Invoke(null, stored);
    }

    public void RemoveAllListeners() { LoginCompleted = null; ChannelUserInfoChanged = null; }

    internal void RaiseChanged(ChannelUserInfo info) => ChannelUserInfoChanged?.Invoke(info);
}
