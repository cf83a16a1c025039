/*
 * Checks the trophy race panel by driving it as the game does, with messages, and reading back its
 * widgets. Each test starts its own HomeGame and takes the panel from the main screen's top bar.
 * The first puts a fake competition in the service registry and sends update messages; the second
 * plays the trophy animation until it reports back.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The trophy race's panel at the head of the map's left column: its play button, rank, clock and trophy.</summary>
public class TrophyRacePanelTests
{
    [Fact]
    public void The_race_widgets_show_rank_level_and_clock_while_it_runs_and_hide_when_it_stops_with_the_clock_left_running()
    {
        using var g = new HomeGame();
        var panel = g.MainScreen()._TopBar!.TrophyRace();
        Assert.False(panel._CompetitionPlay!.ActiveSelf);
        Assert.False(panel._CompetitionRank!.ActiveSelf);

        var race = new FakeCompetition { Active = true };
        race.SetLevel(3);
        // The fake must be registered before the update is sent, because the message carries no
        // data (null) and the refresh needs a service to read.
        ServiceRegistry.Instance.Replace<CompetitionServices>(race);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
        Assert.True(panel._CompetitionBG!.ActiveSelf && panel._CompetitionPlay.ActiveSelf && panel._CompetitionRank.ActiveSelf);
        var lang = LanguageMgr.Instance;
        Assert.Equal(lang.GetText(2812) + "4", panel._CompetitionRankText!.Text);
        Assert.Equal(lang.GetText(2811) + " 3", panel._CompetitionPlayText!.Text);
        // Kept in a local because the next refresh gives the panel a new timer id, and the old one
        // must then be gone.
        int clock = panel.competitionTimerId;
        Assert.NotNull(TimeMgr.Instance.GetTimer(clock));
        g.Host.StepFrames(70);
        Assert.False(string.IsNullOrEmpty(panel._CompetitionRankClock!.Text));

        // A second refresh replaces the clock; a stop hides the widgets and leaves the last clock running.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, null);
        Assert.Null(TimeMgr.Instance.GetTimer(clock));
        race.Active = false;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
        Assert.False(panel._CompetitionPlay.ActiveSelf || panel._CompetitionRank.ActiveSelf || panel._CompetitionBG.ActiveSelf);
        Assert.NotNull(TimeMgr.Instance.GetTimer(panel.competitionTimerId));
    }

    [Fact]
    public void The_trophy_animation_ends_by_reporting_its_icon_done()
    {
        using var g = new HomeGame();
        var panel = g.MainScreen()._TopBar!.TrophyRace();
        int done = 0;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, _ => done++);
        // Opened before the message so that the animation's start line is caught too.
        using var log = new ThreadLog();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR, null);
        Assert.True(panel._CompetitionRankAnimator!.ActiveSelf);
        // The limit of 200 makes an animation that never reports fail the test instead of hanging
        // it.
        Assert.True(g.Host.StepUntil(() => done == 1, 200));
        Assert.False(panel._CompetitionRankAnimator.ActiveSelf);
        Assert.Equal(new[] { "icon动画开始 位置1Message_Competition_Rank_Animator ", "icon动画结束 位置1Message_Competition_Rank_Animator " },
            log.All.Where(l => l.StartsWith("icon动画", StringComparison.Ordinal)));
    }
}
