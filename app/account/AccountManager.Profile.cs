using System.Text;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>Nicknames are stored as Base64 of their UTF-8 bytes.</summary>
public static class Base64Text
{
    public static string Encode(string? text) => Encode(text, Encoding.UTF8);
    public static string Encode(string? text, Encoding encoding) => Convert.ToBase64String(encoding.GetBytes(text ?? ""));

    public static string Decode(string? text) => Decode(text, Encoding.UTF8);

    public static string Decode(string? text, Encoding encoding)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try { return encoding.GetString(Convert.FromBase64String(text)); }
        catch (FormatException) { return text; }
    }
}

/// <summary>What the profile forms ask of the account: the nickname, the channels and deletion.</summary>
public sealed partial class AccountManager
{
    public const string KeyNickName = "UserNickName";
    public const string KeyPictureUri = "UserPictureUri";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageHeadUpdate = MessageKeys.MESSAGE_HEAD_UPDATE;
    public const string ChannelFacebook = "facebook", ChannelApple = "apple", ChannelTest = "test";

    /// <summary>The stored nickname, decoded when asked.</summary>
    public static string GetNickName(bool decode = true)
    {
        var stored = PlayerDataStore.Get(KeyNickName, "") ?? "";
        return decode ? Base64Text.Decode(stored) : stored;
    }

    /// <summary>Stores the nickname (Base64) and tells the avatar and name widgets; an empty name changes nothing.</summary>
    public static void SetNickName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_HEAD_UPDATE, null);
        PlayerDataStore.Save(KeyNickName, Base64Text.Encode(name));
    }

    /// <summary>The name of the developer test channel; empty while no test account is set up.</summary>
    public static string GetTestChannel() => TestChannelLogin.Instance.GetTestChannel() ?? "";

    /// <summary>
    /// A user id as the settings page shows it: the first and last four characters, so a
    /// screenshot or a support mail never carries the whole id (the id is the login secret).
    /// </summary>
    public static string ShortUserId(string? id) => PlayerDataStore.ShortUserId(id);
}
