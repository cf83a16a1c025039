using System.Text;

namespace Match3.App;

/// <summary>Nicknames are stored as Base64 of their UTF-8 bytes.</summary>
public static class Base64Text
{
    public static string Encode(string? text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));

    public static string Decode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(text)); }
        catch (FormatException) { return text; }
    }
}

/// <summary>What the profile forms ask of the account: the nickname, the channels and deletion.</summary>
public sealed partial class AccountManager
{
    public const string KeyNickName = "UserNickName";
    public const string MessageHeadUpdate = "Message_Head_Update";
    public const string ChannelFacebook = "facebook", ChannelApple = "apple", ChannelTest = "test";

    /// <summary>One log line per stand-in member, on its first use.</summary>
    static void Stub(string member) => Match3.App.StandIn.Note("AccountManager." + member, "no channel or backend account on this machine");

    /// <summary>The stored nickname, decoded when asked.</summary>
    public static string GetNickName(bool decode = true)
    {
        var stored = PlayerDataStore.Get(KeyNickName, "");
        return decode ? Base64Text.Decode(stored) : stored;
    }

    /// <summary>Stores the nickname (Base64) and tells the avatar and name widgets.</summary>
    public static void SetNickName(string name)
    {
        PlayerDataStore.Save(KeyNickName, Base64Text.Encode(name));
        MessageCenter.SendMessage(MessageHeadUpdate, null);
    }

    public static UserInfo? GetLastLoginUser() => Instance.CurrentUser;

    public static bool IsChannelSupported(string channel) { Stub(nameof(IsChannelSupported)); return false; }
    public static bool IsChannelLoggedIn(string channel) { Stub(nameof(IsChannelLoggedIn)); return false; }
    public static string GetLoggedInChannel() { Stub(nameof(GetLoggedInChannel)); return ""; }

    /// <summary>Answers -1111 (channel login failed): no channel is registered here.</summary>
    public static void LoginChannel(string channel, Action<int, UserInfo?> completed) { Stub(nameof(LoginChannel)); completed(-1111, null); }
    public static void LogoutChannel(string channel) => Stub(nameof(LogoutChannel));
    public static void DownloadArchiveForSwitch(UserInfo? oldUser, UserInfo? newUser, Action<int> completed) { Stub(nameof(DownloadArchiveForSwitch)); completed(-1); }

    /// <summary>Answers -1: there is no backend account to delete.</summary>
    public static void DeleteUser(Action<int, string> completed) { Stub(nameof(DeleteUser)); completed(-1, "no backend"); }

    /// <summary>The name of the developer test channel; empty while none is set up.</summary>
    public static string GetTestChannel() { Stub(nameof(GetTestChannel)); return ""; }

    /// <summary>
    /// A user id as the settings page shows it: the first and last four characters, so a
    /// screenshot or a support mail never carries the whole id (the id is the login secret).
    /// </summary>
    public static string ShortUserId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 10 ? new string('•', id.Length) : id[..4] + "…" + id[^4..];
    }
}
