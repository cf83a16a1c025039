using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>What a belt carries, how its cells are ordered, and when it is a closed loop.</summary>
public class BeltCarryOrderTests
{
    [Theory]
    [InlineData(EliminateItemType.CoverGrass, false)]
    [InlineData(EliminateItemType.CoverGrass2, false)]
    [InlineData(EliminateItemType.Tile, false)]
    [InlineData(EliminateItemType.CoverIce1, true)]     // covers other than grass travel with the piece
    [InlineData(EliminateItemType.Locker, true)]
    [InlineData(EliminateItemType.UnderIce, true)]
    public void Only_cover_grass_and_tiles_stay_behind(EliminateItemType kind, bool travels)
    {
        var (board, belt) = ObstacleBeltTests.Belt(1, 2, (0, 1));
        using var _ = board;
        var item = board.Place(0, 0, kind);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        belt.Step();
        board.Host.StepFrames(60);
        Assert.Same(piece, board.Cell(0, 1).GetMiddleItem());
        Assert.Same(item, board.Cell(0, travels ? 1 : 0).GetItem(item.layer));
    }

    [Theory]
    // own cell (0,0) first, then the path from its last listed cell back to its first
    [InlineData(new[] { 0, 1 }, false, new[] { 0, 0, 0, 1 })]
    [InlineData(new[] { 1, 0, 1, 1, 0, 1 }, true, new[] { 0, 0, 0, 1, 1, 1, 1, 0 })]
    [InlineData(new[] { 0, 2, 0, 1 }, false, new[] { 0, 0, 0, 1, 0, 2 })]     // the first listed cell is not beside the own cell
    public void A_belt_is_closed_when_its_first_listed_cell_touches_its_own_cell(int[] listed, bool loop, int[] order)
    {
        var path = Enumerable.Range(0, listed.Length / 2).Select(i => (listed[2 * i], listed[2 * i + 1])).ToArray();
        var (board, belt) = ObstacleBeltTests.Belt(2, 3, path);
        using var _ = board;
        Assert.Equal(loop, belt.isLoop);
        Assert.Equal(Enumerable.Range(0, order.Length / 2).Select(i => (order[2 * i], order[2 * i + 1])), belt.cells.Select(c => (c.hIndex, c.wIndex)));
    }
}
