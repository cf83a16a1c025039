/*
 * Checks the team side of the home screen: the leaderboard's lines, the team page's two panels and
 * the mark on the team button. The line builder and the mark rule are called directly as static
 * methods. The page and the live mark run in a HomeGame, stepped 30 frames before the main form is
 * looked up; state then changes through services, a stored key or messages, and the form is read
 * at once.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

public class TeamPageTests
{
    [Fact]
    public void The_leaderboard_lists_readable_entries_by_place_and_leaves_out_the_rest()
    {
        using var run = new AppRun();
        // Places count the kept entries: Bees is third here but listed second. A missing name
        // falls back to teamName, then to Player. Broken JSON, null, an array and a level given as
        // text are dropped with one log line each, hence four.
        var top = new List<TopInfo>
        {
            new() { topData = "{\"name\":\"Ada\",\"level\":40}" },
            new() { topData = "{not json" },
            new() { topData = "{\"level\":33}", teamName = "Bees" },
            new() { topData = null },
            new() { topData = "[1,2]" },
            new() { topData = "{\"level\":\"high\"}" },
            new() { topData = "{\"level\":12}" },
        };
        using var log = new ThreadLog();
        Assert.Equal(new[] { "1. Ada - level 40", "2. Bees - level 33", "3. Player - level 12" }, LeaderboardUIForm.Lines(top));
        Assert.Equal(4, log.All.Count(l => l.StartsWith("leaderboard: an entry's data could not be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_team_page_shows_the_unlock_level_until_the_teams_open_then_the_players_team()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS)!;
        var team = main._TeamUIForm!;
        Assert.True(team._Locked!.ActiveSelf);
        Assert.False(team._Open!.ActiveSelf);
        Assert.Equal("Teams open at level 20.", team._LockedText!.Text);

        // No frame is stepped after these two calls, so the panels have to swap within them.
        PlayerDataStore.Save(ProConst.TEAM_UNLOCK, true);
        ServiceRegistry.Instance.Get<TeamServices>()!.SetTeamId("T42", true);
        Assert.True(team._Open.ActiveSelf);
        Assert.False(team._Locked.ActiveSelf);
        Assert.Equal("You are in team T42.", team._OpenText!.Text);
    }

    /// <summary>
    /// A waitHours of -1 puts the time an hour in the past. Without a team, "!" needs that time to
    /// have passed and no open requests. Requests add up, 2 + 3 giving "5", and a negative count is
    /// taken as zero: -1 and 2 give "2", not "1".
    /// </summary>
    [Theory]
    [InlineData(false, "", -1, 4, 0, null)]
    [InlineData(true, "", -1, 0, 0, "!")]
    [InlineData(true, "", 1, 0, 0, null)]
    [InlineData(true, "", 1, 1, 0, "1")]
    [InlineData(true, "T1", -1, 2, 3, "5")]
    [InlineData(true, "T1", -1, 0, 0, null)]
    [InlineData(true, "T1", -1, -1, 2, "2")]
    public void The_team_button_marks_a_player_without_a_team_or_the_open_requests(bool unlocked, string team, int waitHours, int lives, int welfare, string? mark)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(mark, MainUIForm.TeamRedDot(unlocked, team, now.AddHours(waitHours), now, new TeamRedDotCounts { askLivesCount = lives, welfareCount = welfare }));
    }

    [Fact]
    public void The_team_mark_follows_the_counts_the_team_sends()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS)!;
        Assert.False(main._TeamRedDot!.ActiveSelf);
        ServiceRegistry.Instance.Get<TeamServices>()!.MarkUnlocked();
        ServiceRegistry.Instance.Get<TeamServices>()!.SetTeamId("T1", false);
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_TEAM_RED_DOT, new TeamRedDotCounts { askLivesCount = 2, welfareCount = 3 });
        Assert.True(main._TeamRedDot.ActiveSelf);
        Assert.Equal("5", main._TeamRedDotText!.Text);
        // A payload of another type must leave the mark as it was.
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_TEAM_RED_DOT, "not counts");
        Assert.True(main._TeamRedDot.ActiveSelf);
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_TEAM_RED_DOT, new TeamRedDotCounts());
        Assert.False(main._TeamRedDot.ActiveSelf);
    }
}
