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
        Assert.Equal(new[] { "trophyOpen", "trophyEnd", "doublingStart", "doublingEnd", "lavaJoin", "individualStart" },
            EventList.DeveloperRows.Select(r => r.Name).TakeLast(6));
    }
}
