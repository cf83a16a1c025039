/*
 * Boots one or two simulated clients on a BackendRig, shapes what the backend double answers, and
 * checks what the team page, the ranks, the mail form and the toast then show. A test logs its
 * machines in through Login, opens the screen with MainScreen, starts an action and pumps frames
 * until a visible condition holds. Slow, refused and lost requests come from canned replies or
 * from disposing the server. Forms are looked up through the static UIManager.Instance, so a
 * machine is made current with Use before its page is driven directly.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>What the team and ranks pages tell a player on the backend double: a send in flight or lost, a removal, a new team.</summary>
public class TeamPlayerNoticeTests
{
    /// <summary>
    /// For a value type an unconstrained T? is plain T, so Await&lt;bool&gt; fits Assert.True
    /// directly, while Await&lt;Res_TeamCreate?&gt; may give null.
    /// </summary>
    static T? Await<T>(Machine m, Action<Action<T>> start) => m.Await(start);

    /// <summary>
    /// Returns the raw user id. The database lookup takes it as it is, but the kick and the chat
    /// sender field use its MD5 hash, so callers hash it themselves.
    /// </summary>
    static string Login(Machine m)
    {
        var id = m.LoginPastTeamLevel();
        m.Svc<TeamServices>().MarkUnlocked();
        return id;
    }

    // two players logged in past the team level; a has made the team "Owls", b has not joined it yet
    static (Machine a, Machine b, string bId, string teamId) TwoPlayersAndATeam(BackendRig rig)
    {
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        var bId = Login(b);
        // The reply is dereferenced at once, so a failed creation ends the test here and not later
        // on a missing team.
        var teamId = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done))!.team.id!;
        return (a, b, bId, teamId);
    }

    /// <summary>
    /// Use comes first because the form lookup goes through a static instance. A main form already
    /// shown is reused, so calling this again for the same machine does not stack a second one.
    /// </summary>
    static MainUIForm MainScreen(Machine m)
    {
        m.Use();
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? Forms.Open<MainUIForm>()!;
        m.Host.StepFrames(2);
        return main;
    }

    /// <summary>
    /// Gives an empty string when no prompt is shown, which lets a test wait for Length &gt; 0. A
    /// prompt still on screen from an earlier step would end such a wait at once.
    /// </summary>
    static string Toast() => UIManager.Instance.GetShownForm<ErrorPromptUIForm>()?.ShownText ?? "";

    static string Text(int id) => LanguageMgr.Instance.GetText(id);

    [Fact]
    public void A_chat_text_stays_in_the_field_while_the_backend_is_slow_and_after_it_fails_and_goes_once_the_backend_has_it()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done));
        var page = MainScreen(a)._TeamUIForm!;
        page.RefreshUnlockState();
        Assert.True(page._Chat!.ActiveSelf);
        // Counts cached category 5 messages whose JSON content holds exactly this text. Content
        // that does not parse to an object is skipped.
        int Said(string text) => a.Svc<TeamServices>().ChatMessages.Count(m => m.category == 5 && TeamJson.Object(m.content) is { } c && TeamJson.Text(c, "chatContent") == text);

        // A slow backend: the text and a "sending" button stay for the whole delay, and a second press sends nothing more.
        var release = new TaskCompletionSource();
        // Holds one send open until release is completed. The message still lands in the chat
        // afterwards, as the Said count below shows.
        rig.Server.SetCanned("v2/chatInTeam", new Canned(Times: 1, Through: true, Hold: release.Task));
        page._ChatInput!.Text = "hello";
        a.Use();
        page.SendChat();
        a.PumpFor(0.3);
        // The first send is still held here, so this press falls into the time when page.sending
        // is set.
        page.SendChat();
        Assert.Equal("hello", page._ChatInput.Text);
        Assert.Equal(Text(TeamUIForm.TextSending), page._Send!.Text);
        release.SetResult();
        Assert.True(a.Pump(() => page.sending == null));
        Assert.Equal("", page._ChatInput.Text);
        Assert.Equal(Text(TextIds.Send), page._Send.Text);
        Assert.Equal(1, Said("hello"));
        // Counts requests and not messages: a second press that had gone out would make this 2.
        Assert.Equal(1, rig.Server.Answered("v2/chatInTeam"));

        // A refusal keeps the text and says it was not sent.
        rig.Server.SetCanned("v2/chatInTeam", new Canned(Times: 1, Body: Codec.Encode(new object?[] { 1009, null })));
        page._ChatInput.Text = "refused";
        a.Use();
        page.SendChat();
        // The sending field returns to null after a refusal or a lost connection as well, so this
        // wait ends on failure and the checks below tell how it went.
        Assert.True(a.Pump(() => page.sending == null));
        Assert.Equal("refused", page._ChatInput.Text);
        Assert.Equal(Text(TeamUIForm.TextChatNotSent), Toast());

        // The backend stopped: the text stays, the toast says there is no connection, and Send tries again.
        rig.Server.Dispose();
        page._ChatInput.Text = "anyone?";
        a.Use();
        page.SendChat();
        Assert.True(a.Pump(() => page.sending == null));
        Assert.Equal("anyone?", page._ChatInput.Text);
        Assert.Equal(Text(TeamUIForm.TextChatNoConnection), Toast());
        // The button reads Send again and the text is still in the field, so the player can simply
        // press once more.
        Assert.Equal(Text(TextIds.Send), page._Send.Text);
    }

    [Fact]
    public void A_kicked_player_is_told_which_team_removed_them_on_the_main_screen_and_a_leaving_one_is_not()
    {
        using var rig = new BackendRig();
        var (a, b, bId, teamId) = TwoPlayersAndATeam(rig);
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        var page = MainScreen(b)._TeamUIForm!;
        page.RefreshUnlockState();
        Assert.True(page._Chat!.ActiveSelf);

        // The member is named by the MD5 hash of the user id, not by the id itself.
        Assert.True(Await<bool>(a, done => a.Svc<TeamServices>().TeamKickMember(25, Utility.GetMD5Hash(bId), done)));
        // Only a has acted so far. This query by b brings the removal to b's client, and the
        // frames after it let the page and the notice follow.
        Await<Res_TeamQueryMsg?>(b, done => b.Svc<TeamServices>().TeamQueryMsg(done));
        b.Host.StepFrames(5);
        Assert.False(b.Svc<TeamServices>().IsInTeam());
        Assert.True(page._NoTeam!.ActiveSelf);
        var notice = UIManager.Instance.GetShownForm<ConfirmUIForm>();
        Assert.NotNull(notice);
        Assert.Equal(Text(TeamUIForm.TextRemovedTitle), notice!._Title!.GameObject.GetComponent<UiText>()!.Text);
        Assert.Contains("Owls", notice._Info!.GameObject.GetComponent<UiText>()!.Text);
        // The notice has to be closed and gone before the second half, or the final check would
        // find this old dialog and fail.
        notice.GreenButton!.Press();
        b.Host.StepFrames(30);

        // Leaving by one's own choice needs no word.
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        Assert.True(Await<bool>(b, done => b.Svc<TeamServices>().TeamLeave(done)));
        b.Host.StepFrames(5);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));
    }

    // The chat query asked before a leave and a join again of the same team answers "not a member" late: the player stays in.
    [Fact]
    public void A_not_a_member_answer_asked_before_leaving_and_joining_the_same_team_again_leaves_the_player_in_it()
    {
        using var rig = new BackendRig();
        var (_, b, _, teamId) = TwoPlayersAndATeam(rig);
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        MainScreen(b);
        var late = new TaskCompletionSource();
        // The query leaves while b is a member, but its refusal is held back until b has left and
        // joined again. The team id is the same before and after, so comparing ids alone could not
        // show that the answer is out of date.
        rig.Server.SetCanned("v3/queryTeamMsg", new Canned(Times: 1, Body: Codec.Encode(new object?[] { TeamServices.CodeNotMember, null }), Hold: late.Task));
        bool answered = false;
        b.Use();
        // Started with a plain callback, because waiting here would block on a reply that is
        // released only further down.
        b.Svc<TeamServices>().TeamQueryMsg(_ => answered = true);

        Assert.True(Await<bool>(b, done => b.Svc<TeamServices>().TeamLeave(done)));
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        late.SetResult();
        Assert.True(b.Pump(() => answered));
        b.Host.StepFrames(5);
        Assert.True(b.Svc<TeamServices>().IsInTeam());
        // Another confirm dialog may rightly be open, so the title is compared instead of asking
        // for no dialog. With none shown the value is null and the check passes.
        var shown = UIManager.Instance.GetShownForm<ConfirmUIForm>()?._Title?.GameObject.GetComponent<UiText>()?.Text;
        Assert.True(shown != Text(TeamUIForm.TextRemovedTitle), "told of a removal: " + shown);
    }

    [Fact]
    public void Right_after_a_team_is_made_the_ranks_list_it_and_show_its_name_on_the_players_own_row()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        a.Use();
        bool done = false;
        a.Session.UserSaveData(new Dictionary<string, object?> { ["PlayerLevel"] = 25, ["PlayerStars"] = 50 }, true, true, ok => done = ok);
        Assert.True(a.Pump(() => done));
        var ranks = MainScreen(a)._LeaderboardUIForm!;
        // The ranks must have been answered once before the team exists. Otherwise the empty teams
        // tab below might only mean that nothing had loaded yet.
        Assert.True(a.Pump(() => rig.Server.Answered("v4/queryTopInfo") >= 1));
        a.PumpFor(0.2);
        ranks._Tabs!.Select(2);
        Assert.Empty(ranks.shownRows);

        Await<Res_TeamCreate?>(a, d => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", d));
        // no return to the main screen in between
        Assert.True(a.Pump(() => ranks.shownRows.Any(r => r.name == "Owls")), "the teams tab never listed the new team");
        // The teams tab stayed selected while the team was made. Going back to the first tab
        // checks that the player's own row, found through ownIndex, took the name too.
        ranks._Tabs.Select(0);
        Assert.Equal("Owls", ranks.shownRows[ranks.ownIndex].TeamName);
    }

    [Fact]
    public void With_the_backend_down_the_team_details_and_a_mail_claim_say_there_is_no_connection()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var aId = Login(a);
        Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done));
        var mailId = rig.Server.AddMail(aId, 3, """{"title":"Gift","content":"Thanks","itemInfo":{"1":50}}""");
        var mail = a.Svc<EmailServices>();
        mail.EmailQuery();
        // The mail has to be in the client's list before the server goes down, since it could not
        // be fetched afterwards.
        Assert.True(a.Pump(() => mail.GetFirstMail()?.id == mailId));
        var page = MainScreen(a)._TeamUIForm!;
        page.RefreshUnlockState();
        rig.Server.Dispose();

        a.Use();
        page.OnOpenOwnTeam();
        Assert.True(a.Pump(() => Toast().Length > 0));
        Assert.Equal(Text(TeamUi.TextNoConnection), Toast());
        Assert.Null(UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm)));

        // Lets the first toast disappear. Both steps expect the same text, so a leftover toast
        // would pass the second check without the claim having said anything.
        a.Host.StepFrames(120);
        var form = Forms.Open<EmailUIForm>()!;
        form.ShowMail(mail.GetFirstMail()!);
        form.OnClaim();
        Assert.True(a.Pump(() => Toast().Length > 0));
        Assert.Equal(Text(TeamUi.TextNoConnection), Toast());
        // The failed claim leaves the mail first in the list, so it is not lost to the player.
        Assert.Equal(mailId, mail.GetFirstMail()?.id);
    }

    [Fact]
    public void A_mail_claim_with_the_backend_down_is_one_warning_in_the_log_not_a_row_of_errors()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var aId = Login(a);
        var mailId = rig.Server.AddMail(aId, 3, """{"title":"Gift","content":"Thanks","itemInfo":{"1":50}}""");
        var mail = a.Svc<EmailServices>();
        mail.EmailQuery();
        Assert.True(a.Pump(() => mail.GetFirstMail()?.id == mailId));
        rig.Server.Dispose();
        a.Host.StepFrames(120);

        // Opened only after the server has been down for 120 frames, so the count covers the mail
        // form and its claim and not the shutdown.
        using var log = new ThreadLog();
        var form = Forms.Open<EmailUIForm>()!;
        form.ShowMail(mail.GetFirstMail()!);
        form.OnClaim();
        Assert.True(a.Pump(() => Toast().Length > 0));
        // Runs on past the toast so that an error logged a little later is caught as well.
        a.Host.StepFrames(30);
        Assert.Empty(log.Errors);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_new_team_mates_chat_avatar_is_never_a_stand_in_that_turns_into_their_own_later()
    {
        using var rig = new BackendRig();
        var (a, b, bId, teamId) = TwoPlayersAndATeam(rig);
        var page = MainScreen(a)._TeamUIForm!;
        page.RefreshUnlockState();
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        b.Use();
        b.Svc<HeadServices>().SetHead("head2");
        // the new avatar is on the backend before b speaks: what a reads next is b's own
        Assert.True(b.Pump(() => ((string?)rig.Server.SeedScalar("SELECT record FROM players WHERE user_id=$u", ("$u", bId)))?.Contains("head2", StringComparison.Ordinal) == true),
            "the avatar never reached the backend");
        Assert.True(Await<bool>(b, done => b.Svc<TeamServices>().TeamChat("hi", done)));

        // a's member list was read before b joined
        var seen = new List<string>();
        // Gives the picture path now shown on b's chat row, or null while a's page has no such
        // row. The row is found by message id and sender hash, then its cell is looked up in
        // _chatRows, whose index also serves _chatPictures.
        string? Picture()
        {
            for (int i = 0; i < page.shownIds.Count; i++)
            {
                var msg = a.Svc<TeamServices>().ChatMessages.FirstOrDefault(m => m.id == page.shownIds[i]);
                if (msg?.category != 5 || msg.md5SenderId != Utility.GetMD5Hash(bId)) continue;
                var cell = page._ChatList!.Reveal(i)!;
                return page._chatPictures[page._chatRows.FindIndex(r => r.row == cell)].head.PicturePath;
            }
            return null;
        }
        Await<Res_TeamQueryMsg?>(a, done => a.Svc<TeamServices>().TeamQueryMsg(done));
        // Looks at the row on each pump and records a path only when it differs from the last one,
        // so a brief wrong picture stays in the list even after it is replaced.
        Assert.True(a.Pump(() =>
        {
            if (Picture() is { } p && (seen.Count == 0 || seen[^1] != p)) seen.Add(p);
            return seen.Count > 0 && seen[^1] == HeadLooks.Folder + "head2";
        }), "seen: " + string.Join(", ", seen));
        // An empty path is allowed, as the picture may not be set yet. A list of "" and then head2
        // passes, while any other picture before head2 fails.
        Assert.DoesNotContain(seen, p => p.Length > 0 && p != HeadLooks.Folder + "head2");
    }
}
