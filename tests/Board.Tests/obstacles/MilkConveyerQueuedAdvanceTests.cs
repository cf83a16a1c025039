using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The milk conveyor's count, its queued advances and its end.</summary>
public class MilkConveyerQueuedAdvanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_conveyor_of_n_cells_takes_two_n_hits_counts_n_bottles_and_then_stops_advancing(int n)
    {
        var (board, ctl, slots, conveyer) = ObstacleMilkConveyerTests.Conveyer(n);
        using var _ = board;
        Assert.Equal(2 * n, ctl.GetRemainingLives());
        int wave = 1;
        foreach (var s in slots)
        {
            Assert.True(s.Hit(false, wave++, EliminateItemType.Bomb));     // box to bottle
            Assert.True(s.Hit(false, wave++, EliminateItemType.Bomb));     // bottle collected
        }
        Assert.Equal(0, conveyer.GetRemainingCount());
        Assert.Equal(n, board.Manager.counted.Count(c => c == (EliminateItemType.MilkConveyer, -1)));
        Assert.Contains("ef_milk_con_panel", board.Manager.particles);
        Assert.False(conveyer.IsShown);
        conveyer.Advance();
        Assert.Equal(0, conveyer.pendingSteps);
    }

    [Fact]
    public void A_round_ending_during_an_advance_runs_its_advance_right_after()
    {
        var (board, _, slots, conveyer) = ObstacleMilkConveyerTests.Conveyer(4);
        using var __ = board;
        conveyer.Advance();
        board.Host.StepFrames(10);
        conveyer.Advance();
        int frames = 0;
        while (conveyer.pendingSteps > 0 && frames < 300) { board.Host.StepFrame(); frames++; }
        // two advances of 0.67 s each, one after the other
        Assert.InRange(frames, 60, 90);
        for (int i = 0; i < 4; i++) Assert.Same(slots[i], board.Cell(0, (i + 2) % 4).GetMiddleItem());
    }
}
