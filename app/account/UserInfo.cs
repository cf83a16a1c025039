namespace Match3.App;

/// <summary>The logged-in player, stored whole in the global set under "DATA_LAST_LOGIN_USER".</summary>
public class UserInfo
{
    /// <summary>The backend's text id of the player.</summary>
    public string Userid = "";
}
