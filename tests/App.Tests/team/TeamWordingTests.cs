/*
 * Checks the wording and visibility of the team, ranking, crown-race and lives forms by running
 * them inside a HomeGame. Each test creates its own HomeGame and steps 30 frames before it touches
 * a form. It then puts its data into a form, a service or the player store and reads the resulting
 * labels, sprites and active flags back from the widgets. Services and shown forms are reached
 * through static instances, so the HomeGame has to exist before those lookups.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;
using Team = Match3.Backend.Team;

/// <summary>What the team, ranks and lives forms say and show: levels, points, titles, badges and the lives team mates sent.</summary>
public class TeamWordingTests
{
    [Theory]
    [InlineData(0, Constants.team_status_open, "2/30 members, any level, open")]
    [InlineData(0, Constants.team_status_close, "2/30 members, any level, by request")]
    [InlineData(50, Constants.team_status_close, "2/30 members, from level 50, by request")]
    public void Team_details_name_the_required_level_and_none_reads_as_any_level(int minLevel, int status, string line)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        // The two dictionary entries supply the 2 and maxMemberCount the 30 in "2/30 members"; the
        // members' "{}" content plays no part in the expected line.
        var team = new Team
        {
            id = "T1", name = "Owls", maxMemberCount = 30, minJoinLevel = minLevel, status = status,
            memberDictionary = new() { ["a"] = "{}", ["b"] = "{}" },
        };
        var info = Forms.Open<TeamInfoUIForm>()!;
        info.ShowTeam(new Res_TeamQueryInfo { code = 200, team = team }, own: false);
        Assert.Equal(line, info._Info!.Text);
        // The expected text is fixed at 50, so a data row with another positive level would need
        // this line changed too.
        Assert.Equal(minLevel > 0 ? "Level 50+" : "Any level", TeamUi.RequiredLevel(minLevel));
    }

    [Fact]
    public void A_team_row_on_the_ranks_shows_its_badge_and_its_points_without_a_wrong_plural()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        // A score of 1 is the case where a fixed plural such as "1 points" would show; the label
        // form "Points: 1" reads right for any number.
        ServiceRegistry.Instance.Get<LeaderboardCacheServices>()!.SetTopInfo(
            new() { [1] = new() { new TopInfo { encryptUserId = "p1", topData = "{\"PlayerLevel\":40}" } } },
            new() { [4] = new() { new TeamTopInfo { id = "T1", name = "Owls", logo = "Item5", score = 1, curMemberCount = 3, maxMemberCount = 30 } } }, 0);
        var ranks = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._LeaderboardUIForm!;
        ranks._Tabs!.Select(2);
        var row = ranks._List!.Reveal(0)!;
        var parts = row.GameObject.GetComponent<RankRowParts>()!;
        Assert.Equal("Points: 1 · members: 3/30", row.Detail.Text);
        Assert.True(parts.Badge!.GameObject.ActiveSelf);
        Assert.Equal(TeamUi.Badge("Item5"), parts.Badge.Sprite);
        Assert.False(parts.Head!.GameObject.ActiveSelf);

        // the same cell showing a player has the avatar and no badge
        ranks._Tabs.Select(0);
        // The row is revealed again after the tab change, and both flags must flip: a reused cell
        // that only switched its avatar on would still carry the team's badge.
        var player = ranks._List.Reveal(0)!.GameObject.GetComponent<RankRowParts>()!;
        Assert.False(player.Badge!.GameObject.ActiveSelf);
        Assert.True(player.Head!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_two_crown_races_carry_different_titles()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        string Title<T>(Func<GameHost, GameObject> build) where T : BaseUIForm => build(g.Host).GetComponent<T>()!.Frame!.Title.Text;
        var titles = new[]
        {
            Title<IndividualCompetitionStartUIForm>(IndividualCompetitionStartUIForm.Build),
            Title<IndividualCompetitionUIForm>(IndividualCompetitionUIForm.Build),
            Title<DoublingIndividualCompetitionStartUIForm>(DoublingIndividualCompetitionStartUIForm.Build),
            Title<DoublingIndividualCompetitionUIForm>(DoublingIndividualCompetitionUIForm.Build),
        };
        // Start form and running form of one race must agree, so a single comparison across the
        // pairs is enough to tell all four apart by race.
        Assert.Equal(titles[0], titles[1]);
        Assert.Equal(titles[2], titles[3]);
        Assert.NotEqual(titles[0], titles[2]);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void With_full_lives_the_lives_form_leads_to_the_lives_team_mates_sent(int waiting, bool shown)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var now = TimeMgr.Instance.Now;
        int cap = ServiceRegistry.Instance.Get<LifeServices>()!.GetMaxLives();
        // Lives are saved at the cap and the unlimited period ends one second before now, so the
        // form is opened by full lives and not by a running unlimited period.
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = cap, tiem = now, UnlimitedTime = now.AddSeconds(-1) });
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.SetFreeLifeMails(Enumerable.Range(0, waiting).Select(i => new UserEmail { id = "m" + i, category = Constants.email_category_teamGiveLife, content = "{}" }).ToList());
        LifeColumn.OnTapped();
        var full = (UnlimitedMoreLivesUIForm)UIManager.Instance.GetShownForm(nameof(UnlimitedMoreLivesUIForm))!;
        Assert.Equal(shown, full._TeamLives!.GameObject.ActiveSelf);
        // With no mail waiting the button is hidden, so there is nothing to click and the case
        // ends here.
        if (!shown) return;
        Assert.Equal("Team lives: 1", full._TeamLives.Text);
        EventTriggerListener.Get(full._TeamLives.GameObject).PointerClick();
        // The click is followed by a few frames before the list form is looked up and its first
        // row read.
        g.Host.StepFrames(5);
        var list = (FreeLivesUIForm)UIManager.Instance.GetShownForm(nameof(FreeLivesUIForm))!;
        Assert.True(list._rows[0].row.GameObject.ActiveSelf, $"rows {list._rows.Count} mails {team.GetFreeLifeMails().Count} list {list._List!.Count} active {list.GameObject.ActiveInHierarchy}");
    }
}
