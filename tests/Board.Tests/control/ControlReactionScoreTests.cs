using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>A booster's own reaction adds its score to the level's score, on the real controller.</summary>
public class ControlReactionScoreTests
{
    // Filler around the boosters makes no line however the columns drop, so nothing else scores.
    [Theory]
    [InlineData(".H", 60)]
    [InlineData(".V", 60)]
    [InlineData(".B", 90)]
    [InlineData(".HH", 300)]
    [InlineData(".BB", 300)]
    [InlineData(".HB", 1000)]
    [InlineData(".VB", 1000)]
    public void A_booster_reaction_scores_its_kind(string row, int expected)
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(row, "-", "-", "-"));
        // the boosters stand in row 3 (columns 1 and 2)
        if (row.Length == 2) l.Manager.OnTapInput(l.Cell(3, 1));
        else l.Manager.OnSwapInput(l.Cell(3, 1), l.Cell(3, 2), true);
        l.Settle();
        Assert.Equal(1, l.RoundsFinished);
        Assert.Equal(expected, l.Score);
    }
}
