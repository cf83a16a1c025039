using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The phonograph's starting length from the level data, its own cell and the end of its line.</summary>
public class PhonographLineLengthTests
{
    static void Empty(ModelBoard board, int h, int w)
    {
        var old = board.Cell(h, w).GetMiddleItem()!;
        board.Cell(h, w).RemoveItem(old, true);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]      // the second cell holds nothing: each of the three attempts stops there
    public void The_farthest_listed_line_cell_sets_how_many_grow_attempts_the_build_makes(bool secondEmpty, int covered)
    {
        var (board, first, _) = ObstaclePhonographTests.Two();
        using var _ = board;
        if (secondEmpty) Empty(board, 0, 2);
        // the path names the third line cell (0,3) and a cell off the line
        var data = new EliminateItemData { itemType = EliminateItemType.Phonograph, pathH = new[] { 0, 1 }, pathW = new[] { 3, 4 } };
        first.StartRoutine(first.StartBuild(data, board.Cells));
        Assert.Equal(0, first.coveredLength);        // the build waits one frame
        board.Host.StepFrames(2);
        Assert.Equal(covered, first.coveredLength);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < covered), first.lineCells.Select(c => c.IsCovered()));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_hit_on_the_phonograph_itself_releases_a_covering_line_only(int length, bool released)
    {
        var (board, first, _) = ObstaclePhonographTests.Two();
        using var _ = board;
        for (int i = 0; i < length; i++) first.OnTurnEnd();
        first.OnCellDestroyed(0, 0);
        Assert.Equal(0, first.coveredLength);
        Assert.Equal(released, EliminatePhonograph.LineReleasedThisRound(board.Manager));
        Assert.All(first.lineCells, c => Assert.False(c.IsCovered()));
    }

    [Fact]
    public void The_line_stops_at_the_board_edge()
    {
        var (board, first, _) = ObstaclePhonographTests.Two();
        using var _ = board;
        for (int i = 0; i < 7; i++) first.OnTurnEnd();
        Assert.Equal(first.lineCells.Length, first.coveredLength);
        Assert.All(first.lineCells, c => Assert.True(c.IsCovered()));
    }
}
