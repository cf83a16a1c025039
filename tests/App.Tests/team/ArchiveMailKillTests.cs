/*
 * Follows a mail that lowers the player's progress from the backend to the saved file. Player sets
 * up a signed-in machine holding more than the mail allows, and OnDisk reads the file as a
 * restarted game would. One test goes through the mail form and its confirm dialog, the other
 * calls the service directly and inspects the file at each save message.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// An archive-change mail from the backend sets what it says (a lower level, fewer coins) once the player
/// has confirmed it, and its claim is recorded in the write that applies it.
/// </summary>
public class ArchiveMailKillTests
{
    /// <summary>
    /// Sets level 10 and, for item 1, 500, which the tests read back as coins.
    /// </summary>
    const string Change = """{"title":"Your progress","strategyInfo":{"userData":{"PlayerLevel":10,"ItemInfo":{"1":500}}}}""";

    static (Machine m, string mailId) Player(BackendRig rig)
    {
        var m = rig.Boot("a");
        var id = m.LoginServer().user!.Userid;
        var map = new Dictionary<int, LevelData>();
        // Levels 1 to 24 are passed and 25 is only unlocked, so the saved map has 25 entries
        // before the change and 10 after it.
        for (int i = 1; i <= 25; i++) map[i] = new LevelData { Type = i == 25 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2 };
        m.Svc<AllLevelData>().SetLevel(0, map);
        PlayerDataStore.Save(GameData.KeyGold, 1200);
        var mailId = rig.Server.AddMail(id, EmailServices.CategoryArchive, Change);
        var mail = m.Svc<EmailServices>();
        mail.EmailQuery();
        // The query is answered later, so the machine is pumped until the mail has arrived.
        Assert.True(m.Pump(() => mail.GetFirstMail() != null));
        return (m, mailId);
    }

    /// <summary>What a process killed now would find: the claim recorded as paid, the coins, the newest level.</summary>
    static (bool paid, int coins, int levels) OnDisk(Machine m, string mailId)
    {
        m.Use();
        // Opens the file through a second reader, so values the running game holds only in memory
        // do not count.
        using var peek = new SqlitePreferences(m.Prefs.FilePath);
        var prefix = PlayerDataStore.GetUserId() + ".";
        var claims = peek.GetString(prefix + EmailServices.KeyClaims, "");
        // With no claims saved yet nothing is parsed and the mail counts as unpaid.
        var paid = claims.Length > 0 && (ArchiveJson.Read<MailClaims>(claims)?.paid.Contains(mailId) ?? false);
        int.TryParse(peek.GetString(prefix + GameData.KeyGold, "0"), out int coins);
        var levels = AllLevelData.String2Dictionary(ArchiveJson.Read<string>(peek.GetString(prefix + AllLevelData.KeyNew, "\"\"")) ?? "").Count;
        return (paid, coins, levels);
    }

    /// <summary>
    /// Counts completion requests that reached the server, to tell a claim that was sent from one
    /// only asked for.
    /// </summary>
    static int Sent(BackendRig rig) => rig.Server.Requests.Count(r => r.Path == "v1/completeUserEmail");

    [Fact]
    public void An_archive_change_is_claimed_only_after_the_player_confirms_what_it_sets_and_not_now_keeps_the_mail()
    {
        using var rig = new BackendRig();
        var (a, mailId) = Player(rig);
        var service = a.Svc<EmailServices>();
        // Without the player's yes the service sends nothing.
        int code = 0;
        // This overload carries no confirmation, so the service answers -1 at once; the second
        // test passes true in its place.
        service.EmailCompleted(mailId, c => code = c);
        Assert.Equal(-1, code);

        a.Use();
        var form = Forms.Open<EmailUIForm>()!;
        form.ShowMail(service.GetFirstMail()!);
        form.OnClaim();
        var ask = (ConfirmUIForm)UIManager.Instance.GetShownForm(nameof(ConfirmUIForm))!;
        Assert.Contains("Level 10", ask._Info!.Target!.Text, StringComparison.Ordinal);
        Assert.Contains("Coins: 500", ask._Info.Target.Text, StringComparison.Ordinal);
        ask.RedButton!.Press();
        // Leaves time for a request to go out, so the zero below means that declining sent
        // nothing.
        a.PumpFor(0.3);
        Assert.Equal(0, Sent(rig));
        Assert.Equal((false, 1200, 25), OnDisk(a, mailId));
        Assert.NotNull(a.Svc<EmailServices>().FindMail(mailId));

        a.Use();
        form.OnClaim();
        ((ConfirmUIForm)UIManager.Instance.GetShownForm(nameof(ConfirmUIForm))!).BlueButton!.Press();
        // Waits for the claim in the file, not in memory, so the coins and levels checked next
        // come from that same saved state.
        Assert.True(a.Pump(() => OnDisk(a, mailId).paid));
        Assert.Equal((true, 500, 10), OnDisk(a, mailId));
        Assert.Equal(1, Sent(rig));
    }

    [Fact]
    public void At_every_write_of_an_archive_change_claim_the_disk_holds_the_claim_with_its_changes_or_neither()
    {
        using var rig = new BackendRig();
        var (a, mailId) = Player(rig);
        var seen = new List<(bool paid, int coins, int levels)>();
        // Runs at each save message and notes what the file holds at that moment, which catches a
        // state where only half of the change was written.
        DelMessageDelivery watch = _ => seen.Add(OnDisk(a, mailId));
        a.Use();
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            a.Svc<EmailServices>().EmailCompleted(mailId, true, null);
            Assert.True(a.Pump(() => OnDisk(a, mailId).paid));
        }
        finally { a.Use(); MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        // Needed because the check on all entries below would pass on an empty list.
        Assert.NotEmpty(seen);
        // Only two states are allowed: claim recorded with 500 coins and 10 levels, or no claim
        // with 1200 and 25. A mixture would mean that a kill could lose the change or apply it
        // twice.
        Assert.All(seen, s => Assert.Equal(s.paid ? (500, 10) : (1200, 25), (s.coins, s.levels)));
        Assert.Equal((true, 500, 10), OnDisk(a, mailId));
    }
}
