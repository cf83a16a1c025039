using Match3.Engine;

namespace Match3.App;

/// <summary>Login and the current player. Start-up uses the last-login user and the login channels.</summary>
public sealed partial class AccountManager
{
    public static AccountManager Instance => HostState.Get<AccountManager>();

    public UserInfo? CurrentUser { get; private set; }

    /// <summary>Makes the stored last login user the current one, or leaves none.</summary>
    public static void LoadLastLoginUser()
    {
        var user = PlayerDataStore.GetGlobalValue<UserInfo>(PlayerDataStore.KeyLastLoginUser);
        Instance.CurrentUser = user != null && !string.IsNullOrEmpty(user.Userid) ? user : null;
        if (Instance.CurrentUser != null) Log.Info("last login user " + ShortUserId(Instance.CurrentUser.Userid));
    }

    /// <summary>
    /// Called by the first initialisation and by every restart to register the login channels;
    /// there are none yet, so it only logs that once.
    /// </summary>
    public static void Init() => StandIn.Note("AccountManager.Init");

    /// <summary>User id of the first backend login on this installation; empty before it.</summary>
    public static string GetFirstLoginUserId() => PlayerDataStore.GetGlobalValue<string>(PlayerDataStore.KeyFirstLoginUserId) ?? "";
}
