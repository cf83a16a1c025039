namespace Match3.App;

/// <summary>Backend login and client configuration, not built yet: it holds nothing and its Init only logs that once.</summary>
public class BackendSessionServices
{
    public BackendSessionServices() { }

    public void Init() => StandIn.Note("BackendSessionServices.Init");

    /// <summary>
    /// Saves user data fields; with <paramref name="saveLocal"/> the values go to the archive first.
    /// The backend upload is not wired yet: only the local save happens, answered as done.
    /// </summary>
    public void UserSaveData(Dictionary<string, string> data, bool wrapUserData, bool saveLocal, Action<bool> completed)
    {
        StandIn.Note("BackendSessionServices.UserSaveData", "saved on this machine only");
        if (saveLocal) foreach (var (k, v) in data) PlayerDataStore.Save(k, v);
        completed(true);
    }

    /// <summary>The user current before a login.</summary>
    public UserInfo? GetUserInfo() => AccountManager.Instance.CurrentUser;
}
