/*
 * Runs phonographs at the left edge of a 2 x 5 board, whose lines cover the cells to their right,
 * one more per round. Two builds the pair, and RoundEnd plays the end of a round by growing the
 * given phonographs and then clearing the manager's release mark. That mark is shared by all
 * phonographs of a manager, so one released line holds back the others until it is cleared.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A phonograph's covered line grows each round and is released on a hit.</summary>
public class ObstaclePhonographTests
{
    internal static (ModelBoard board, EliminatePhonograph first, EliminatePhonograph second) Two()
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(2, 5);
        for (int h = 0; h < 2; h++)
            for (int w = 1; w < 5; w++) board.Place(h, w, (EliminateItemType)(1 + (h + w) % 3));
        var a = board.Place(0, 0, EliminateItemType.Phonograph);
        var b = board.Place(1, 0, EliminateItemType.Phonograph);
        return (board, (EliminatePhonograph)a.phonograph!, (EliminatePhonograph)b.phonograph!);
    }

    /// <summary>
    /// Growth must come before the clearing: OnTurnEnd reads the release mark, and clearing it
    /// first would let lines grow in the very round of a release.
    /// </summary>
    static void RoundEnd(ModelBoard board, params EliminatePhonograph[] ps)
    {
        foreach (var p in ps) p.OnTurnEnd();
        EliminatePhonograph.MarkLineReleased(board.Manager, false);
    }

    [Fact]
    public void The_line_grows_one_falling_piece_per_round_and_covers_its_cells()
    {
        var (board, first, _) = Two();
        using var _ = board;
        Assert.Equal(4, first.lineCells.Length);
        RoundEnd(board, first);
        RoundEnd(board, first);
        // Two rounds cover columns 1 and 2; column 3 is next and still free.
        Assert.Equal(2, first.coveredLength);
        Assert.True(board.Cell(0, 2).IsCovered());
        Assert.False(board.Cell(0, 2).switchEnabled);
        Assert.False(board.Cell(0, 3).IsCovered());
    }

    [Fact]
    public void A_hit_on_a_covered_cell_releases_that_line_and_no_phonograph_grows_that_round()
    {
        var (board, first, second) = Two();
        using var _ = board;
        RoundEnd(board, first, second);
        RoundEnd(board, first, second);
        first.OnCellDestroyed(0, 3);                 // beyond the covered part: nothing
        Assert.Equal(2, first.coveredLength);
        // Column 2 lies inside the covered part, so the whole line lets go, column 1 included,
        // while the other phonograph keeps its length.
        first.OnCellDestroyed(0, 2);
        Assert.Equal(0, first.coveredLength);
        Assert.False(board.Cell(0, 1).IsCovered());
        Assert.Equal(2, second.coveredLength);
        // OnTurnEnd is called without RoundEnd here so that the release mark stays set: lengths
        // remain 0 and 2. Once it is cleared, the next round gives 1 and 3.
        foreach (var p in new[] { first, second }) p.OnTurnEnd();
        Assert.Equal((0, 2), (first.coveredLength, second.coveredLength));
        EliminatePhonograph.MarkLineReleased(board.Manager, false);
        RoundEnd(board, first, second);
        Assert.Equal((1, 3), (first.coveredLength, second.coveredLength));
    }

    [Fact]
    public void A_cell_whose_piece_cannot_fall_stops_the_growth()
    {
        var (board, first, _) = Two();
        using var _ = board;
        var old = board.Cell(0, 2).GetMiddleItem()!;
        board.Cell(0, 2).RemoveItem(old, true);
        board.Place(0, 2, EliminateItemType.ObstacleOne);
        for (int i = 0; i < 3; i++) RoundEnd(board, first);
        // Column 1 is covered in the first round; the obstacle in column 2 then holds the length
        // at 1 through the other two.
        Assert.Equal(1, first.coveredLength);
    }

    [Fact]
    public void A_level_start_forgets_a_release_left_from_the_last_level()
    {
        using var level = new ControlLevel(1);
        EliminatePhonograph.MarkLineReleased(level.Manager, true);   // left in the middle of a round
        level.Facade.EndLevel();
        Assert.Equal(EliminateStartResult.OK, level.Facade.StartLevel(1, 1));
        Assert.False(EliminatePhonograph.LineReleasedThisRound(level.Manager));
    }
}
