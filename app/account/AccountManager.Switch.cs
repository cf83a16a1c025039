using System.Globalization;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The account switch as one recorded step: the login that makes another player current writes a mark in the
/// same change, and only the switch's end (the new player's cloud archive put in place, or judged not needed)
/// clears it. While it stands nothing is uploaded, so a kill in between can never let this machine's fresh
/// archive go up over that player's cloud archive; the next login finishes the switch first.
/// </summary>
public sealed partial class AccountManager
{
    internal sealed class SwitchMark
    {
        public string? From { get; set; }
        public string To { get; set; } = "";
    }

    int _switchDownloads;

    /// <summary>The user a login would make current differs from the one this machine plays as: a switch.</summary>
    static bool IsSwitchTo(string newId) => newId != (OwnUserId() ?? "");

    /// <summary>The player this machine plays as: the current user, else the device's first-login user; null for neither.</summary>
    static string? OwnUserId()
    {
        var current = Instance.CurrentUser?.Userid;
        if (!string.IsNullOrEmpty(current)) return current;
        var first = GetFirstLoginUserId();
        return first.Length > 0 ? first : null;
    }

    static SwitchMark? ReadSwitchMark()
    {
        var mark = PlayerDataStore.GetGlobal<SwitchMark?>(PlayerDataStore.KeySwitchPending, null);
        return mark == null || string.IsNullOrEmpty(mark.To) ? null : mark;
    }

    static void WriteSwitchMark(string? from, string to)
    {
        PlayerDataStore.SetGlobal(PlayerDataStore.KeySwitchPending, new SwitchMark { From = from, To = to });
        Log.Info("account switch " + ShortUserId(from) + " -> " + ShortUserId(to) + " begun; nothing uploads until its archive is in place");
    }

    internal static void ClearSwitchMark()
    {
        if (ReadSwitchMark() == null) return;
        PlayerDataStore.SetGlobalObject(PlayerDataStore.KeySwitchPending, null);
        Log.Info("account switch finished");
    }

    /// <summary>An account switch is recorded and not finished: uploads of the archive and of its fields wait.</summary>
    public static bool SwitchPending() => ReadSwitchMark() != null;

    /// <summary>
    /// Finishes a switch a kill or a failed download left open: the new player's cloud archive is fetched and put in
    /// place as the switch would have. Nothing when no switch is open, one is already being fetched, or its player
    /// is not the one logged in.
    /// </summary>
    public static void FinishPendingSwitch()
    {
        var m = Instance;
        var mark = ReadSwitchMark();
        if (mark == null || m._switchDownloads > 0) return;
        var server = m.ServerUser;
        if (server == null) return;
        if (server.Userid != mark.To || m.CurrentUser?.Userid != mark.To)
        {
            Log.Warn("an unfinished account switch to " + ShortUserId(mark.To) + " is dropped: " + ShortUserId(m.CurrentUser?.Userid) + " plays now");
            ClearSwitchMark();
            return;
        }
        Log.Warn("the account switch to " + ShortUserId(mark.To) + " did not finish; its cloud archive is fetched now");
        DownloadArchiveForSwitch(mark.From == null ? null : new UserInfo { Userid = mark.From }, server, code =>
        {
            if (code != 200) Log.Warn("the unfinished account switch could not fetch its archive (" + code.ToString(CultureInfo.InvariantCulture) + "); tried again later");
        });
    }
}
