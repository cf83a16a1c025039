/*
 * Checks how pieces fall, slide, pass portals and come out of spawners, on small boards written as
 * strings with the top row first, while row 0 is the bottom. RefillBoard runs one gravity pass at
 * once, which files pieces in their new cells; StartGravity lets the frame steps run further
 * passes and move the objects after their pieces. Tests set GravityRequest before the pass or the
 * frames that should act on it. Where left and right are both possible, an integer pushed to the
 * board's random source beforehand settles the choice. Cells lie 0.76 apart, which gives the
 * expected positions.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchGravityTests
{
    static float Y(EliminateItem p) => p.GameObject.WorldPosition.Y;

    /// <summary>
    /// Filing and motion are separate: the pass moves the piece one cell in the grid, from row 3 to
    /// row 2, while its object travels on over the following frames without stopping at the rows
    /// between.
    /// </summary>
    [Fact]
    public void A_piece_is_filed_at_once_and_falls_three_rows_in_one_accelerating_motion()
    {
        using var b = new MatchBoard("1", ".", ".", ".");
        var piece = b.Piece(3, 0)!;
        b.Host.StepFrame(); // the pass runs inside a frame of 1/60 s
        float y0 = Y(piece);
        b.Manager.GravityRequest = true;
        b.Mover.RefillBoard();
        // filed in the next cell inside the pass; the cell it left is locked
        Assert.Same(b.Cell(2, 0), piece.GetCell());
        Assert.Null(b.Cell(3, 0).GetMiddleItem());
        Assert.True(b.Cell(3, 0).IsLocked());
        Assert.True(b.Mover.IsFalling(true));
        b.StartGravity();
        // The height before the pass comes first, so that movement made inside the pass itself
        // counts as the first step.
        var ys = new List<float> { y0, Y(piece) };
        for (int i = 0; i < 60 && piece.isFalling; i++) { b.Host.StepFrame(); ys.Add(Y(piece)); }
        Assert.False(piece.isFalling);
        Assert.Same(b.Cell(0, 0), piece.GetCell());
        Assert.Equal(0f, Y(piece), 4);
        // Differences of neighbouring heights give the fall per frame; frames without movement are
        // dropped, so steps[0] is the first real one.
        var steps = ys.Zip(ys.Skip(1), (a, c) => a - c).Where(d => d > 1e-5f).ToList();
        // 3.85, 4.43, 5.01 ... units per second, one 60th of a second each frame
        Assert.Equal(3.85f / 60f, steps[0], 4);
        Assert.Equal(4.43f / 60f, steps[1], 4);
        Assert.Equal(5.01f / 60f, steps[2], 4);
        // There is one pair fewer than there are steps, and taking two fewer leaves out the last
        // pair: the final step is cut short at the landing and may be smaller.
        Assert.All(steps.Zip(steps.Skip(1)).Take(steps.Count - 2), p => Assert.True(p.Second >= p.First - 1e-4f));
        Assert.Equal(2, b.Manager.Sounds.Count(s => s == "FallFinish"));
        Assert.True(b.Manager.HintChecks > 0);
    }

    /// <summary>
    /// The obstacle under the piece shuts the straight way and both diagonals are free, so the draw
    /// alone decides. ReferenceDestination in MatchFallStateEquivalenceTests shows how: the last
    /// free diagonal read wins, and an even draw reads the candidates backward.
    /// </summary>
    [Theory]
    [InlineData(1, 2)] // odd draw: the right diagonal
    [InlineData(4, 0)] // even draw: the left diagonal
    public void A_blocked_piece_slides_to_the_diagonal_the_draw_picks(int draw, int column)
    {
        using var b = new MatchBoard(".1.", ".o.");
        b.Random.PushInt(draw);
        b.Manager.GravityRequest = true;
        var piece = b.Piece(1, 1)!;
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(0, column), piece.GetCell());
        b.StartGravity();
        b.Host.StepFrames(40);
        Assert.Equal(column * 0.76f, piece.GameObject.WorldPosition.X, 4);
        Assert.Equal(0f, Y(piece), 4);
    }

    // One pass, top row first. With no lock on the cells pieces leave, a piece rising into a full cell
    // moves into it in the same pass when that cell's own piece went up earlier in the pass; a piece
    // under a full cell the pass has not reached yet stays. Every piece that could fall draws once,
    // whether it moves or not.
    [Fact]
    public void A_pass_moves_a_piece_into_a_cell_it_emptied_earlier_and_draws_once_per_piece_that_could_fall()
    {
        using var b = new MatchBoard(".2", "13", "24", "35");
        // A running lock would shut the cell a piece has just left, and the piece below it could
        // not follow within the same pass.
        EliminateMotionConfig.Instance.fallLockCountDown = 0f;
        // column 0 falls up, one cell at a time; column 1 falls down as ever
        int up = (int)EliminateDirection.Up;
        for (int r = 0; r < 4; r++)
        {
            var cell = b.Cell(r, 0);
            cell.fallDirection = EliminateDirection.Up;
            // Replacing the straight link is enough here; the top row gets null, so nothing rises
            // beyond row 3. The paths are rebuilt afterwards, since the fall search reads the
            // built paths.
            cell.nextCells[up, 0] = r < 3 ? b.Cell(r + 1, 0) : null;
            cell.BuildFallPaths();
        }
        var top = b.Piece(2, 0)!;
        var middle = b.Piece(1, 0)!;
        var low = b.Piece(0, 0)!;
        var settled = Enumerable.Range(0, 4).Select(r => b.Piece(r, 1)!).ToArray();
        b.Manager.GravityRequest = true;
        // Clears what the set-up drew, so the count at the end covers this one pass.
        b.Random.Draws.Clear();
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(3, 0), top.GetCell());
        Assert.Same(b.Cell(2, 0), middle.GetCell());
        Assert.Same(b.Cell(1, 0), low.GetCell());
        for (int r = 0; r < 4; r++) Assert.Same(b.Cell(r, 1), settled[r].GetCell());
        // the three rising pieces and the four still ones of column 1
        Assert.Equal(7, b.Random.Draws.Count(d => d.StartsWith("Range(0,10)", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The odd draw would pick the right diagonal if the cell below were shut, as in the sliding
    /// test, so ending in column 1 shows that the straight way comes first.
    /// </summary>
    [Fact]
    public void A_straight_fall_beats_a_free_diagonal()
    {
        using var b = new MatchBoard(".1.", "...");
        b.Random.PushInt(1);
        b.Manager.GravityRequest = true;
        var piece = b.Piece(1, 1)!;
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(0, 1), piece.GetCell());
    }

    /// <summary>
    /// The 2 in the top row marks the empty cell below it as reserved, and through that empty cell
    /// the one at the bottom, which is the 1's only free diagonal.
    /// </summary>
    [Fact]
    public void A_diagonal_that_a_straight_fall_will_feed_is_never_taken()
    {
        using var b = new MatchBoard("2#", ".1", ".o");
        b.Manager.GravityRequest = true;
        var slider = b.Piece(1, 1)!;
        b.Mover.RefillBoard();
        Assert.True(b.Mover.reservedGrid[0, 0]);
        Assert.Same(b.Cell(1, 1), slider.GetCell());
        b.StartGravity();
        b.Host.StepFrames(60);
        // the 2 falls straight to the bottom; the 1 never took the cell reserved for it
        Assert.Equal(new[] { ".", ".1", "2o" }, b.Picture(3));
    }

    /// <summary>
    /// The destroyed piece still sits in its cell. The piece above must neither enter it nor slide
    /// to columns 0 or 2, though both are free, because the way straight down is about to open.
    /// </summary>
    [Fact]
    public void A_piece_waits_for_a_cell_below_whose_piece_is_being_destroyed()
    {
        using var b = new MatchBoard(".1.", ".2.", "...");
        b.Piece(1, 1)!.isDestroyed = true;
        b.Manager.GravityRequest = true;
        b.Random.PushInt(1);
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(2, 1), b.Piece(2, 1)!.GetCell());
        Assert.False(b.Piece(2, 1)!.isFalling);
    }

    /// <summary>
    /// The middle column has no cells, so the portal is the one way across. The pass files the
    /// piece in the exit at once, and it then falls from row 1 to row 0 there.
    /// </summary>
    [Fact]
    public void A_portal_carries_a_piece_to_its_exit_and_on_down()
    {
        using var b = new MatchBoard("1#.", "o#.");
        b.Portal(1, 0, 1, 2);
        var piece = b.Piece(1, 0)!;
        b.Manager.GravityRequest = true;
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(1, 2), piece.GetCell());
        b.StartGravity();
        b.Host.StepFrames(90);
        Assert.Same(b.Cell(0, 2), piece.GetCell());
        Assert.False(piece.isFalling);
        Assert.Equal(new Vector3(2 * 0.76f, 0f, 0f), piece.GameObject.WorldPosition);
    }

    /// <summary>
    /// A spawner at the exit feeds that cell itself, so the portal gives way to it. With the
    /// obstacle below and no cells beside it, the piece has nowhere else to go.
    /// </summary>
    [Fact]
    public void A_portal_whose_exit_has_a_spawner_passes_nothing()
    {
        using var b = new MatchBoard("1#.", "o#.");
        b.Portal(1, 0, 1, 2);
        b.Spawner(1, 2);
        b.Manager.GravityRequest = true;
        b.Mover.RefillBoard();
        Assert.Same(b.Cell(1, 0), b.Piece(1, 0)!.GetCell());
    }

    [Fact]
    public void A_spawner_column_refills_its_top_cell_each_time_it_empties()
    {
        using var b = new MatchBoard(".", ".", ".");
        // The spawner gives its types in the order listed. The first falls to the bottom, which is
        // why the final picture, top row first, reads 3, 2, 1.
        b.Spawner(2, 0, EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3);
        b.StartGravity();
        b.Manager.GravityRequest = true;
        b.Host.StepFrame();
        var first = b.Piece(2, 0)!;
        Assert.Equal(EliminateItemType.Match1, first.GetItemType());
        Assert.True(first.isFalling);
        // The cell's own height is 1.52 and the next pitch up is 2.28: the new piece is filed in
        // the cell but its object is still on the way in.
        Assert.True(first.GameObject.WorldPosition.Y > 2 * 0.76f, "comes in from the spawner above");
        Assert.True(first.GameObject.WorldPosition.Y <= 3 * 0.76f);
        // when the first piece moves on, the top cell is refilled by the pass of the next frame
        Assert.True(b.Host.StepUntil(() => first.GetCell() != b.Cell(2, 0), 60));
        Assert.Null(b.Piece(2, 0));
        b.Host.StepFrame();
        Assert.Equal(EliminateItemType.Match2, b.Piece(2, 0)?.GetItemType());
        b.Host.StepFrames(120);
        Assert.Equal(new[] { "3", "2", "1" }, b.Picture(3));
        Assert.All(new[] { 0, 1, 2 }, r => Assert.False(b.Piece(r, 0)!.isFalling));
    }

    /// <summary>
    /// The board starts empty and the left cell has no spawner of its own, so a Match4 there can
    /// come only from the neighbour's.
    /// </summary>
    [Fact]
    public void A_walled_feeding_edge_borrows_a_side_neighbours_spawner()
    {
        using var b = new MatchBoard("..");
        b.Spawner(0, 1, EliminateItemType.Match4);
        b.Wall(0, 0, EliminateDirection.Up);
        b.Random.PushInt(1); // odd: the right neighbour first
        b.Manager.GravityRequest = true;
        b.Mover.RefillBoard();
        Assert.Equal(EliminateItemType.Match4, b.Piece(0, 0)?.GetItemType());
    }

    [Fact]
    public void A_two_by_two_block_falls_as_one_and_keeps_its_shape()
    {
        using var b = new MatchBoard("..", "..", "..", "..");
        var block = b.Block((3, 0), (3, 1), (2, 0), (2, 1));
        var parts = block.listeners.Select(l => l!).ToArray();
        b.StartGravity();
        b.Manager.GravityRequest = true;
        // The offsets are checked in each frame, not just at the end, so parts that drift apart
        // sideways and meet again at the landing would still fail.
        for (int i = 0; i < 120; i++)
        {
            b.Host.StepFrame();
            var p0 = parts[0].GameObject.WorldPosition;
            foreach (var p in parts)
            {
                var off = p.GameObject.WorldPosition - p0;
                Assert.Equal(0.76f * (p.GetCell()!.wIndex - parts[0].GetCell()!.wIndex), off.X, 3);
            }
        }
        // Sorted, because what matters is which four cells are filled, not which part fills which.
        var cells = parts.Select(p => (p.GetCell()!.hIndex, p.GetCell()!.wIndex)).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1) }, cells);
        Assert.All(parts, p => Assert.False(p.isFalling));
        Assert.Equal(0f, parts.Min(p => p.GameObject.WorldPosition.Y), 3);
    }

    /// <summary>
    /// The left part has a free cell below and could fall alone; it must wait for the right one,
    /// which stands on the obstacle, or the block would be torn apart.
    /// </summary>
    [Fact]
    public void A_block_with_one_column_blocked_does_not_move_at_all()
    {
        using var b = new MatchBoard("..", ".o");
        var block = b.Block((1, 0), (1, 1));
        b.Manager.GravityRequest = true;
        b.Random.PushInt(1);
        b.Mover.RefillBoard();
        Assert.All(block.listeners, l => Assert.Equal(1, l!.GetCell()!.hIndex));
    }

    /// <summary>
    /// The obstacle lies under the left part, while the cells one down and one right of both parts
    /// are free. A column of -1 is a mark for staying put: that block must remain in row 1.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.TargetDog, 1)]
    [InlineData(EliminateItemType.Penguin, -1)] // penguin blocks only fall straight
    public void A_block_slides_diagonally_only_when_its_leading_side_is_free(EliminateItemType kind, int column)
    {
        using var b = new MatchBoard("...", "o..");
        var block = b.Block(kind, (1, 0), (1, 1));
        b.Manager.GravityRequest = true;
        b.Host.StepFrame();
        b.Mover.RefillBoard();
        var head = block.listeners[0]!;
        if (column < 0) Assert.Equal(1, head.GetCell()!.hIndex);
        else
        {
            Assert.Same(b.Cell(0, column), head.GetCell());
            Assert.Same(b.Cell(0, column + 1), block.listeners[1]!.GetCell());
        }
    }

    [Fact]
    public void A_falling_cover_travels_with_its_piece_and_is_filed_with_it()
    {
        using var b = new MatchBoard("1", ".", ".");
        var cover = b.NewItem(EliminateItemType.CoverIce1, EliminateItemLayer.Up1);
        // Both settings are needed before the cover goes on: one lets it fall, the other keeps it
        // from holding the cell's fall, which would pin the piece beneath.
        cover.enableFall = true;
        cover.freezeFall = false;
        b.Cell(2, 0).AttachItem(cover);
        var piece = b.Piece(2, 0)!;
        b.StartGravity();
        b.Manager.GravityRequest = true;
        b.Host.StepFrames(60);
        Assert.Same(b.Cell(0, 0), piece.GetCell());
        Assert.Same(b.Cell(0, 0), cover.GetCell());
        Assert.Same(cover, b.Cell(0, 0).GetItem(EliminateItemLayer.Up1));
        // The layer must be emptied in the cell left behind as well; a cover filed in both places
        // would keep the old cell's layer occupied.
        Assert.Null(b.Cell(2, 0).GetItem(EliminateItemLayer.Up1));
        Assert.Equal(piece.GameObject.WorldPosition, cover.GameObject.WorldPosition);
        Assert.False(cover.isFalling);
    }
}
