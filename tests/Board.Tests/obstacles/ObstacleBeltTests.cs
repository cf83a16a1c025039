using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Conveyor belts carry their cells' contents one cell per step.</summary>
public class ObstacleBeltTests
{
    /// <summary>A belt from (0,0) along the listed path cells (given first to last listed).</summary>
    internal static (ModelBoard board, ConveyerBelt belt) Belt(int rows, int columns, params (int h, int w)[] path)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(rows, columns);
        var piece = board.NewPiece(EliminateItemType.ConveyerBelt);
        piece.GameObject.SetParent(board.Cell(0, 0).GameObject);
        var belt = piece.GameObject.GetComponent<ConveyerBelt>()!;
        belt.Init(board.Manager, board.Cell(0, 0), path.Select(p => p.h).ToArray(), path.Select(p => p.w).ToArray(), board.Cells, null);
        return (board, belt);
    }

    static EliminateItemType? At(ModelBoard b, int h, int w) => b.Cell(h, w).GetMiddleItem()?.itemType;

    [Fact]
    public void A_closed_belt_carries_every_cell_one_on_and_cover_grass_stays()
    {
        // own cell (0,0), then (0,1), (1,1), (1,0): the first listed cell (1,0) touches the own cell
        var (board, belt) = Belt(2, 2, (1, 0), (1, 1), (0, 1));
        using var _ = board;
        Assert.True(belt.isLoop);
        board.Place(0, 0, EliminateItemType.Match1);
        board.Place(0, 1, EliminateItemType.Match2);
        board.Place(1, 1, EliminateItemType.Match3);
        board.Place(1, 0, EliminateItemType.Match4);
        var grass = board.Place(0, 0, EliminateItemType.CoverGrass);
        belt.Step();
        Assert.Equal(EliminateItemType.Match1, At(board, 0, 1));
        Assert.Equal(EliminateItemType.Match2, At(board, 1, 1));
        Assert.Equal(EliminateItemType.Match4, At(board, 0, 0));
        Assert.Same(grass, board.Cell(0, 0).GetItem(grass.layer));
        board.Host.StepFrames(60);
        Assert.False(belt.moving);
        Assert.False(board.Cell(0, 1).GetMiddleItem()!.isConveyed);
    }

    [Fact]
    public void A_step_arriving_during_the_running_one_moves_the_contents_once()
    {
        var (board, belt) = Belt(1, 3, (0, 2), (0, 1));
        using var _ = board;
        Assert.False(belt.isLoop);
        board.Place(0, 0, EliminateItemType.Match1);
        board.Place(0, 1, EliminateItemType.Match2);
        board.Place(0, 2, EliminateItemType.Match3);
        belt.Step();
        board.Host.StepFrames(10);
        belt.Step();
        board.Host.StepFrames(120);
        // two steps, two cells on: 1 2 3 -> 3 1 2 -> 2 3 1
        Assert.Equal(new EliminateItemType?[] { EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match1 },
            new[] { At(board, 0, 0), At(board, 0, 1), At(board, 0, 2) });
        Assert.All(Enumerable.Range(0, 3), w => Assert.Equal(System.Numerics.Vector3.Zero, board.Cell(0, w).GetMiddleItem()!.GameObject.LocalPosition));
    }

    [Fact]
    public void A_two_cell_belt_is_open_and_swaps_its_cells()
    {
        var (board, belt) = Belt(1, 2, (0, 1));
        using var _ = board;
        Assert.False(belt.isLoop);
        board.Place(0, 0, EliminateItemType.Match1);
        board.Place(0, 1, EliminateItemType.Match2);
        belt.Step();
        board.Host.StepFrames(60);
        Assert.Equal((EliminateItemType.Match2, EliminateItemType.Match1), (At(board, 0, 0)!.Value, At(board, 0, 1)!.Value));
    }

    [Theory]
    // an open belt running right: straight pieces
    [InlineData(false, new[] { 0, 0, 0, 1, 0, 2 }, new[] { 16392, 16392, 16392 })]
    // a closed square turning at every cell: down-right, right-up, up-left, left-down
    [InlineData(true, new[] { 0, 0, 0, 1, 1, 1, 1, 0 }, new[] { 65544, 16512, 1056, 4098 })]
    // an open belt turning up after the first cell
    [InlineData(false, new[] { 0, 0, 1, 0, 1, 1 }, new[] { 1152, 1032, 16392 })]
    public void Piece_codes_name_how_the_belt_enters_and_leaves_each_cell(bool loop, int[] flat, int[] codes)
    {
        var cells = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();
        Assert.Equal(codes, ConveyerBelt.PieceCodes(cells, loop));
        Assert.All(codes, c => Assert.NotNull(ConveyerBelt.SegmentSet(c)));
        Assert.Null(ConveyerBelt.SegmentSet(0));
    }

    [Fact]
    public void Each_cell_draws_its_segment_set_and_the_slats_slide_one_segment_per_step()
    {
        // a closed square: (0,0) right to (0,1), up to (1,1), left to (1,0), down back
        var (board, belt) = Belt(2, 2, (1, 0), (1, 1), (0, 1));
        using var _ = board;
        Assert.Equal(4, belt.pieces.Count);
        Assert.Same(belt.pieces[0].sets["move_corner_down_right"], belt.pieces[0].moveSegments);
        Assert.Same(belt.pieces[1].sets["move_corner_left_up"], belt.pieces[1].moveSegments);
        Assert.Equal(8, belt.slats.Count);
        var first = belt.slats[0];
        var rest1 = belt.segments[1].PointAt(belt.segments[1].restT);
        belt.Step();
        board.Host.StepFrames(20);                                        // half way (1.5 steps a second)
        var p = first.WorldPosition;
        Assert.True(System.Numerics.Vector3.Distance(p, belt.segments[0].PointAt(belt.segments[0].restT)) > 0.05f);
        Assert.True(System.Numerics.Vector3.Distance(p, rest1) > 0.05f);
        board.Host.StepFrames(40);
        Assert.False(belt.moving);
        Assert.Same(first, belt.slats[1]);                                // the slats moved on one segment
        Assert.Equal(rest1.X, first.WorldPosition.X, 3);
        Assert.Equal(rest1.Y, first.WorldPosition.Y, 3);
    }

    [Fact]
    public void An_open_belts_last_slat_shrinks_away_and_grows_again_at_the_start()
    {
        var (board, belt) = Belt(1, 3, (0, 2), (0, 1));
        using var _ = board;
        var last = belt.slats[^1];
        belt.Step();
        board.Host.StepFrames(12);                                        // about 0.3 of the step
        Assert.InRange(last.LocalScale.X, 0.2f, 0.8f);
        board.Host.StepFrames(16);                                        // past the middle
        Assert.Equal(belt.segments[0].midPoint!.WorldPosition.X, last.WorldPosition.X, 3);
        board.Host.StepFrames(40);
        Assert.Same(last, belt.slats[0]);
        Assert.Equal(1f, last.LocalScale.X);
    }
}
