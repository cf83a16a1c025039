using Newtonsoft.Json;

namespace Match3.App.Account;

/// <summary>The logged-in player, stored whole in the global set under "DATA_LAST_LOGIN_USER".</summary>
public class UserInfo
{
    /// <summary>The backend's text id of the player.</summary>
    public string Userid = "";
    public string Country = "";
    /// <summary>The outside account bound to this player, or none.</summary>
    public ChannelUserInfo? ChannelUserInfo;
    /// <summary>JSON text of the server's copy of the user data, as the last login reply gave it.</summary>
    public string UserData = "";

    /// <summary>The record as a log line may show it: the id shortened, no token, no user data.</summary>
    public string ToLogText() =>
        "{Userid:" + AccountManager.ShortUserId(Userid) + ",Country:" + Country + ",Channel:" + (ChannelUserInfo?.channel ?? "") + "}";
}

/// <summary>An outside (channel) account as its login reports it.</summary>
public class ChannelUserInfo
{
    public string error = "";
    public string name = "";
    public string id = "";
    public string pictureUri = "";
    public string channel = "";
    /// <summary>The channel's token: kept in memory only, never written to the archive or a log.</summary>
    [JsonIgnore]
    public string accessToken = "";

    public ChannelUserInfo Copy() => (ChannelUserInfo)MemberwiseClone();
}

public static class ChannelUserInfoHelper
{
    public static bool IsChannel(ChannelUserInfo? info, string channel) => info != null && info.channel == channel;
}
