/*
 * Drives the member buttons of the team details form against a test backend, with machine a as the
 * team's creator and machine b as the member acted upon. Both tests log in the two machines,
 * create the team, let b join, open the details and tap a button, then answer the confirm dialog.
 * The join must precede OwnDetails, because the form is filled from a reply queried there. Results
 * are read from the backend's requests and member rows, or from the prompt on screen.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>The captain's member actions on the own team's details: each asks first, and a cancel sends nothing.</summary>
public class TeamMemberActionTests
{
    static T? Await<T>(Machine m, Action<Action<T>> start) => m.Await(start);

    static string Login(Machine m) => m.LoginPastTeamLevel();

    /// <summary>
    /// Forms and UIManager are static while two machines run, so m.Use() comes before the form is
    /// opened. The frames stepped at the end let the form settle before its buttons are searched.
    /// </summary>
    static TeamInfoUIForm OwnDetails(Machine m, string teamId)
    {
        var reply = Await<Res_TeamQueryInfo?>(m, done => m.Svc<TeamServices>().TeamQueryInfo(teamId, true, done))!;
        m.Use();
        var f = Forms.Open<TeamInfoUIForm>()!;
        f.ShowTeam(reply, own: true);
        m.Host.StepFrames(60);
        return f;
    }

    static void Tap(GameObject button) => EventTriggerListener.Get(button).PointerClick();

    static ConfirmUIForm? Dialog() => UIManager.Instance.GetShownForm<ConfirmUIForm>();

    [Theory]
    [InlineData("kick", "v1/kickTeamMember")]
    [InlineData("role", "v1/addTeamAdmin")]
    public void A_member_action_asks_in_the_confirm_dialog_and_a_cancel_sends_nothing(string button, string path)
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        Login(b);
        var teamId = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done))!.team.id!;
        Assert.Equal(200, Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done))!.code);
        var info = OwnDetails(a, teamId);
        int Sent() => rig.Server.Requests.Count(r => r.Path == path);
        // Looks the button up afresh at each call and takes the first visible one of the chosen
        // kind; First throws when there is none, which fails the test.
        GameObject Button() => info._members.Select(m => button == "kick" ? m.kick : m.role).First(x => x.GameObject.ActiveInHierarchy).GameObject;

        Tap(Button());
        var ask = Dialog();
        Assert.NotNull(ask);
        Assert.True(ask!.BlueButton!.GameObject.ActiveSelf && ask.RedButton!.GameObject.ActiveSelf);
        // Pumping after the cancel gives a wrongly sent request time to arrive before the count is
        // checked.
        ask.RedButton.Press();
        a.PumpFor(0.3);
        Assert.Equal(0, Sent());
        Tap(Button());
        Dialog()!.OnCloseRequest();                        // the back button cancels too
        a.PumpFor(0.3);
        Assert.Equal(0, Sent());

        // The only confirmed tap of three, so a count of exactly 1 also rules out late requests
        // from the two cancels.
        Tap(Button());
        Dialog()!.BlueButton!.Press();
        Assert.True(a.Pump(() => Sent() == 1));
        string admins() => rig.Server.SeedScalar("SELECT COUNT(*) FROM members WHERE team_id=$t AND role='admin'", ("$t", teamId))!.ToString()!;
        // The request can be logged before its rows change, so the table is polled as well. A kick
        // takes the members from two to one; a promotion leaves one row with the admin role.
        if (button == "kick") Assert.True(a.Pump(() => (long)rig.Server.SeedScalar("SELECT COUNT(*) FROM members WHERE team_id=$t", ("$t", teamId))! == 1));
        else Assert.True(a.Pump(() => admins() == "1"));
    }

    [Theory]
    [InlineData(1011, TeamInfoUIForm.TextAdminLimit)]
    [InlineData(1009, 823)]
    public void A_refused_promotion_says_why_when_the_team_has_its_deputies_and_otherwise_that_it_failed(int code, int toast)
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        Login(b);
        var teamId = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done))!.team.id!;
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done));
        var info = OwnDetails(a, teamId);
        // Set after the team is ready; the promotion is answered with the given code and no data,
        // so two members are enough to get the refusal.
        rig.Server.SetCanned("v1/addTeamAdmin", new Canned(Body: Codec.Encode(new object?[] { code, null })));
        Tap(info._members.Select(m => m.role).First(x => x.GameObject.ActiveInHierarchy).GameObject);
        // No prompt may be up before the confirmation, so the one awaited below belongs to the
        // refusal.
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
        Dialog()!.BlueButton!.Press();
        Assert.True(a.Pump(() => UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)) != null));
        var shown = ((ErrorPromptUIForm)UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm))!).ShownText;
        Assert.Equal(LanguageMgr.Instance.GetText(toast), shown);
    }
}
