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
        Assert.Equal(new[] { "trophyOpen", "trophyEnd", "doublingStart", "doublingEnd", "lavaJoin", "individualStart", "racingStart", "battleStart" },
            EventList.DeveloperRows.Select(r => r.Name).TakeLast(8));
    }

    [Fact]
    public void The_team_events_developer_buttons_each_start_their_own_event_then_take_its_next_step_and_say_so()
    {
        using var g = new HomeGame();
        var rows = EventList.DeveloperRows.ToDictionary(r => r.Name);
        var race = ServiceRegistry.Instance.Get<RacingActivityServices>()!;
        var battle = ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!;

        Assert.Equal("Team race started", rows["racingStart"].Tap());
        Assert.Equal((RacingActivityEnum.Open, RegimentalWarfareEnum.None), (race.State, battle.State));
        Assert.Equal("Team race: Open", rows["racingStart"].Tap());

        Assert.Equal("Team battle started", rows["battleStart"].Tap());
        Assert.NotEqual(RegimentalWarfareEnum.None, battle.State);
        var end = battle.GetData().endTime;
        Assert.Equal("Team battle ends in 1 min", rows["battleStart"].Tap());
        Assert.True(battle.GetData().endTime < end);
        Assert.Equal(RacingActivityEnum.Open, race.State);

        // a plain row keeps its label and still acts
        int acted = 0;
        Assert.Null(new DeveloperRow(1, "plain", "Plain", () => acted++).Tap());
        Assert.Equal(1, acted);
    }
}
