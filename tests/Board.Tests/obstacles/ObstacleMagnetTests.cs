/*
 * Drives a magnet laid along the bottom row by hitting its two end cells, the heads, and checks
 * how far they step inward and what reaches the goal count. Magnet builds the board and wires
 * listeners, controller and mechanism together; the tests then hit through the cells or call
 * MoveHead directly. Indices change at once, but closing takes frames, so RunUntilClosed steps the
 * host before the goal is checked.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Magnet heads move inward per counted hit and close the magnet when they meet.</summary>
public class ObstacleMagnetTests
{
    /// <summary>A magnet along row 0 from column 0 to column n − 1 of a 2-row board.</summary>
    internal static (ModelBoard board, EliminateItem controller, EliminateItem[] path, EliminateMagnet magnet) Magnet(int n)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(2, n);
        // The row beneath the magnet cycles through types 1, 2, 3, so no two neighbours in it are
        // equal.
        for (int w = 0; w < n; w++) board.Place(1, w, (EliminateItemType)(1 + w % 3));
        var path = Enumerable.Range(0, n).Select(w => board.Place(0, w, EliminateItemType.MagnetListener)).ToArray();
        var controller = board.NewPiece(EliminateItemType.Magnet);
        controller.InitInCell(board.Cell(0, 0));
        controller.SetListenerItems(path);
        foreach (var l in path) l.controller = controller;
        var magnet = (EliminateMagnet)EliminateMagnet.BindTo(controller)!;
        return (board, controller, path, magnet);
    }

    /// <summary>
    /// Returns the frames used; 600 means the magnet did not close in time, which is why callers
    /// compare with 600. After every step the controller must be destroyed or still report
    /// movement, so a pause halfway fails here.
    /// </summary>
    static int RunUntilClosed(ModelBoard board, EliminateItem controller)
    {
        int frames = 0;
        while (!controller.isDestroyed && frames < 600) { board.Host.StepFrame(); frames++; Assert.True(controller.isDestroyed || controller.IsMechanismMoving(), $"idle at {frames}"); }
        return frames;
    }

    [Fact]
    public void One_hit_on_a_three_cell_magnet_closes_it_and_takes_two_off_the_goal()
    {
        var (board, ctl, path, magnet) = Magnet(3);
        using var _ = board;
        // With three cells the heads stand at 0 and 2, so a single step to 1 makes them neighbours
        // and uses up the only life.
        Assert.Equal(1, ctl.GetRemainingLives());
        Assert.False(path[1].Hit(false, 1, EliminateItemType.Bomb));   // the middle is no head
        Assert.True(path[0].Hit(false, 2, EliminateItemType.Bomb));
        Assert.Equal(1, magnet.startIndex);
        Assert.Equal(0, ctl.GetRemainingLives());
        Assert.True(RunUntilClosed(board, ctl) < 600);
        Assert.Equal(new[] { (EliminateItemType.Magnet, -2) }, board.Manager.counted);
        Assert.DoesNotContain(Enumerable.Range(0, 3), w => board.Cell(0, w).GetMiddleItem()?.itemType == EliminateItemType.MagnetListener);
    }

    [Fact]
    public void A_wave_counts_once_per_head_cell_an_unnumbered_hit_every_time_and_the_new_head_takes_hits_at_once()
    {
        var (board, ctl, path, magnet) = Magnet(6);
        using var _ = board;
        magnet.MoveHead(path[0], 5);
        Assert.Equal(1, magnet.startIndex);
        // Wave 5 already moved cell 0, yet cell 1 accepts it once; the repeat below is dropped,
        // leaving one step pending behind the one under way.
        magnet.MoveHead(path[1], 5);    // the new head, its own wave memory
        magnet.MoveHead(path[1], 5);
        Assert.Equal(1, magnet.startPending);
        magnet.MoveHead(path[5], -1);
        magnet.MoveHead(path[4], -1);
        magnet.MoveHead(path[4], -1);
        Assert.Equal(2, magnet.endPending);
        Assert.True(RunUntilClosed(board, ctl) < 600);
        // Start goes 0, 1, 2 and end goes 5, 4, 3. Six cells leave room for four steps, so the
        // fifth accepted hit moves nothing.
        Assert.Equal((2, 3), (magnet.startIndex, magnet.endIndex));
        Assert.Single(board.Manager.counted);
    }

    [Fact]
    public void Both_heads_hit_in_one_frame_close_the_magnet_once()
    {
        var (board, ctl, path, magnet) = Magnet(4);
        using var _ = board;
        path[0].Hit(false, 1, EliminateItemType.Bomb);
        path[3].Hit(false, 1, EliminateItemType.Bomb);
        // Both indices move before any frame is stepped, and the close is still counted as a
        // single entry of -2.
        Assert.Equal(1, magnet.startIndex);
        Assert.Equal(2, magnet.endIndex);
        RunUntilClosed(board, ctl);
        Assert.Equal(new[] { (EliminateItemType.Magnet, -2) }, board.Manager.counted);
    }

    [Fact]
    public void A_two_cell_magnet_never_moves()
    {
        var (board, _, path, magnet) = Magnet(2);
        using var __ = board;
        // Heads at 0 and 1 are neighbours from the start, so there is no cell to step into.
        magnet.MoveHead(path[0], 1);
        Assert.Equal(0, magnet.startIndex);
        Assert.False(magnet.IsMoving);
    }
}
