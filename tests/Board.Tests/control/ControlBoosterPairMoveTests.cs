/*
 * Lays each booster pair side by side on a settled board, swaps it as a player would and checks
 * the move counter and finished rounds once the reaction has died down.
 */
using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>Two boosters swapped together are one player move, whatever their combined reaction.</summary>
public class ControlBoosterPairMoveTests
{
    [Theory]
    [InlineData("HV")]
    [InlineData("HB")]
    [InlineData("BB")]
    [InlineData("MH")]
    [InlineData("MM")]
    [InlineData("XB")]
    [InlineData("XX")]
    public void A_booster_pair_swap_costs_one_move(string pair)
    {
        using var l = new ControlLevel();
        // The leading dot shifts the pair to columns 1 and 2, the cells swapped below.
        l.Lay(ControlTurnTests.Rows("." + pair, "-", "-", "-"));
        int moves = l.Display.interactionCountDown;
        l.Manager.OnSwapInput(l.Cell(3, 1), l.Cell(3, 2), true);
        l.Settle(3000);
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, l.RoundsFinished);
    }
}
