using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Who the player is: the current user (mirrored in "DATA_LAST_LOGIN_USER"), the user logged in
/// to the backend in this run, the device's first-login user, the nickname and the account-reset
/// flag. The state lives on the current host; the operations are static and main-thread only.
/// </summary>
public sealed partial class AccountManager
{
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageUserIdUpdate = MessageKeys.MESSAGE_USER_ID_UPDATE;

    public static AccountManager Instance => HostState.Get<AccountManager>();

    public UserInfo? CurrentUser { get; private set; }
    public UserInfo? ServerUser { get; private set; }
    bool _accountReset;

    /// <summary>Makes the stored last login user the current one, or leaves none.</summary>
    public static void LoadLastLoginUser()
    {
        var user = PlayerDataStore.GetGlobalValue<UserInfo>(PlayerDataStore.KeyLastLoginUser);
        Instance.CurrentUser = user != null && !string.IsNullOrEmpty(user.Userid) ? user : null;
        if (Instance.CurrentUser != null)
        {
            Log.Info("last login user " + ShortUserId(Instance.CurrentUser.Userid));
            MessageCenter.SendMessage(MessageKeys.MESSAGE_USER_ID_UPDATE, null);
        }
    }

    /// <summary>The stored "DATA_LAST_LOGIN_USER", read from the store.</summary>
    public static UserInfo? GetLastLoginUser() => PlayerDataStore.GetGlobalValue<UserInfo>(PlayerDataStore.KeyLastLoginUser);

    public static UserInfo? GetCurrentUser() => Instance.CurrentUser;

    public static void SetCurrentUser(UserInfo? user)
    {
        Instance.CurrentUser = user;
        PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, user);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_USER_ID_UPDATE, null);
    }

    public static bool IsServerLoggedIn() => Instance.ServerUser != null;

    /// <summary>User id of the first backend login on this installation; empty before it.</summary>
    public static string GetFirstLoginUserId() => PlayerDataStore.GetGlobalValue<string>(PlayerDataStore.KeyFirstLoginUserId) ?? "";
    public static void SetFirstLoginUserId(string? id) => PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, id);

    public static void SaveFirstLoginUserId(UserInfo? user)
    {
        if (user == null || string.IsNullOrEmpty(user.Userid)) return;
        if (string.IsNullOrEmpty(GetFirstLoginUserId())) SetFirstLoginUserId(user.Userid);
    }

    public static bool GetAccountResetFlag() => Instance._accountReset;
    public static void SetAccountResetFlag(bool value) => Instance._accountReset = value;

    static BackendSessionServices? Session =>
        Svc<BackendSessionServices>();

    static CloudArchiveService? Cloud =>
        Svc<CloudArchiveService>();
}
