namespace Match3.App;

/// <summary>Backend login and client configuration.</summary>
public class BackendSessionServices
{
    public BackendSessionServices() { }

    public void Init() { }

    bool _userSaveLogged;

    /// <summary>
    /// Saves user data fields; with <paramref name="saveLocal"/> the values go to the archive first.
    /// Stand-in until the backend client is wired: only the local save happens, answered as done.
    /// </summary>
    public void UserSaveData(Dictionary<string, string> data, bool wrapUserData, bool saveLocal, Action<bool> completed)
    {
        if (!_userSaveLogged) { _userSaveLogged = true; Match3.Engine.Log.Info("BackendSessionServices.UserSaveData: stand-in, saved on this machine only"); }
        if (saveLocal) foreach (var (k, v) in data) PlayerDataStore.Save(k, v);
        completed(true);
    }

    /// <summary>The user current before a login.</summary>
    public UserInfo? GetUserInfo() => AccountManager.Instance.CurrentUser;
}
