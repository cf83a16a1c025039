using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Bonus time on the controller with the real resolver: moves become boosters, the win comes when all is quiet.</summary>
public class ControlBonusTimeTests
{
    static string[] Full(char ch) => Enumerable.Repeat(new string(ch, 9), 12).ToArray();

    [Fact]
    public void A_board_with_no_cell_for_a_booster_still_ends_bonus_time_and_reports_the_win()
    {
        using var l = new ControlLevel();
        // vertical boosters everywhere: no cell can take a bonus booster
        l.Lay(Full('V'));
        l.Display.InteractionCountDown(3);
        foreach (var s in l.Display.slots) s.remaining = 0;
        l.Manager.RequestFullCheck();
        using var log = Log.Capture();
        l.StepUntil(() => l.Wins.Count > 0, 3000);
        Assert.Equal(0, l.Display.interactionCountDown);
        Assert.True(log.Contains("no cell can take a booster"));
    }

    [Fact]
    public void Three_moves_left_fly_in_as_three_boosters_that_fire_before_the_win()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Display.InteractionCountDown(3);
        foreach (var s in l.Display.slots) s.remaining = 0;
        l.Manager.RequestFullCheck();
        l.StepUntil(() => l.BonusStarts == 1, 200);
        var resolver = (EliminateResolver)l.Manager.resolver!;
        // the 3 s banner first; then one batch of three leaves the counter
        l.StepUntil(() => l.Display.interactionCountDown < 3, 400);
        l.StepUntil(() => l.Wins.Count > 0, 4000);
        Assert.Equal(3, resolver.bonusTimeProps.Count);
        Assert.All(resolver.bonusTimeProps, p => Assert.True(p.isDestroyed || p.IsDestroyed || !p.GameObject.ActiveInHierarchy));
        Assert.Contains("StepToProp", l.Cues);
    }
}
