using Match3.App;

namespace Match3.App.Tests;

/// <summary>The competitions plugged in through the event list keep their places on the map, after a won level and on the developer panel.</summary>
public sealed class CompetitionPlugInTests
{
    [Fact]
    public void The_competition_entrances_icon_steps_and_shortcuts_keep_their_order()
    {
        using var g = new HomeGame();
        var left = g.MainScreen()._TopBar!._Left!.GameObject.GetComponentsInChildren<SoloEntrance>(true).Select(e => e.GetType().Name).ToList();
        // under the mail, the competitions stack on the left column, the team events under them, then the solo events
        Assert.Equal(new[]
        {
            nameof(EmailEntrance), nameof(DoublingIndividualCompetitionEntrance), nameof(MagmaEntrance), nameof(HotAirBalloonEntrance),
            nameof(IndividualCompetitionEntrance), nameof(RacingEntrance), nameof(RegimentalWarfareEntrance), nameof(TurntableActivityEntrance),
        }, left.Take(8));

        Assert.Equal(new[]
        {
            MessageKeys.MESSAGE_UPDATE_STAR_CHEST, MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR,
            MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_Collect, WinStreakServices.MessageMainIconLevelUp,
            MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect, MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT,
            MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, MessageKeys.MESSAGE_HOT_AIR_BALLOON_COLLECT,
        }, MainIconServices.Entrances().Select(r => r.message));

        // the developer panel's competition shortcuts follow every solo event's
        Assert.Equal(new[] { "trophyOpen", "trophyEnd", "doublingStart", "doublingEnd", "lavaJoin", "individualStart", "racingStart" },
            EventList.DeveloperRows.Select(r => r.Name).TakeLast(7));
    }

    [Fact]
    public void The_team_events_share_one_developer_button_that_starts_both_then_takes_each_ones_next_step()
    {
        using var g = new HomeGame();
        var button = Assert.Single(EventList.DeveloperRows, r => r.Name == "racingStart");
        var race = ServiceRegistry.Instance.Get<RacingActivityServices>()!;
        var battle = ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!;
        Assert.Equal("Team race + battle", button.Label);

        Assert.Equal("Race started, battle started", button.Tap());
        Assert.Equal(RacingActivityEnum.Open, race.State);
        Assert.NotEqual(RegimentalWarfareEnum.None, battle.State);
        var end = battle.GetData().endTime;
        Assert.Equal("Race: Open, battle ends in 1 min", button.Tap());
        Assert.True(battle.GetData().endTime < end);

        // a plain row keeps its label and still acts
        int acted = 0;
        Assert.Null(new DeveloperRow(1, "plain", "Plain", () => acted++).Tap());
        Assert.Equal(1, acted);
    }
}
