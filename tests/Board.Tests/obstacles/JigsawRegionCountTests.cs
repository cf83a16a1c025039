using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Which region a piece goes to and what the page reports as still to send.</summary>
public class JigsawRegionCountTests
{
    [Theory]
    [InlineData(1, 3, 1)]      // the higher order value first, wherever it was listed
    [InlineData(2, 2, 0)]      // equal values: the region listed first
    public void The_first_piece_goes_to_the_region_filled_first(int firstOrder, int secondOrder, int filledIndex)
    {
        var (board, jigsaw) = ObstacleJigsawTests.Jigsaw((1, 0, 2, 2, firstOrder), (5, 0, 3, 2, secondOrder));
        using var _ = board;
        jigsaw.SendPiece(board.Place(3, 4, EliminateItemType.JigsawBox));
        var filled = jigsaw.regions.Single(r => r.slotStates.Contains(JigsawSlotState.Lock));
        Assert.Equal(filledIndex, filled.index);
        Assert.Equal(9, jigsaw.RemainingPieces());
    }

    [Fact]
    public void A_region_that_is_complete_no_longer_counts_and_the_rest_still_do()
    {
        var (board, jigsaw) = ObstacleJigsawTests.Jigsaw((1, 0, 2, 2, 5), (5, 0, 2, 3, 1));
        using var _ = board;
        var box = board.Place(3, 4, EliminateItemType.JigsawBox);
        for (int i = 0; i < 5; i++) jigsaw.SendPiece(box);
        Assert.Equal(5, jigsaw.RemainingPieces());
        for (int i = 0; i < 600 && jigsaw.regions[0].emptyCount != -1; i++) board.Host.StepFrame();
        Assert.Equal(-1, jigsaw.regions[0].emptyCount);
        Assert.Equal(5, jigsaw.RemainingPieces());
        Assert.Equal(1, jigsaw.regions[1].slotStates.Count(s => s != JigsawSlotState.Empty));
    }

    [Fact]
    public void The_jigsaw_box_goal_is_answered_by_the_pieces_the_page_still_has_to_send()
    {
        using var level = new ControlLevel(82);
        Assert.Equal(EliminateStartResult.OK, level.Result);
        var jigsaw = level.Manager.Page!.jigsaw!;
        int left = jigsaw.RemainingPieces();
        Assert.True(left > 0);
        Assert.Equal(left, level.Manager.GetTargetCount(EliminateItemType.JigsawBox, false));
        Assert.Equal(left, level.Manager.GetTargetCount(EliminateItemType.JigsawBox, true));
    }
}
