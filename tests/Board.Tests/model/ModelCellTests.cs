/*
 * Exercises a single board cell through ModelBoard, which builds a small grid, places items and
 * steps frames by hand. A typical test builds the board, fetches a cell, puts items in its layers,
 * then calls the cell's queries or changes and checks the slots, flags or recorded page calls.
 * Coordinates are given height first, then width. Timed behaviour such as locks, grass and waves
 * moves on only when the test steps the host, so frame counts are part of what is checked. Tests
 * needing exits, portals or level items fill a grid record before Build, because the cell takes
 * them from there.
 */
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests;

public class ModelCellTests
{
    [Fact]
    public void A_blast_takes_only_the_live_cover_and_reaches_below_once_it_is_destroyed()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var cell = board.Cell(0, 0);
        var piece = board.Place(0, 0, T.Match1);
        var cover = board.Place(0, 0, T.CoverIce1);
        Assert.Equal(new[] { cover }, cell.GetHittableItems(T.Bomb));

        // The cover is only flagged, with no RemoveItem call, so the cell has to look past it by
        // its flag. The blast query then reaches the piece, while the match and prop queries in
        // the same state still return nothing.
        cover.isDestroyed = true;
        Assert.Equal(new[] { piece }, cell.GetHittableItems(T.Bomb));
        Assert.Empty(cell.GetMatchHitItems(T.Match1));
        Assert.Empty(cell.GetPropHitItems(T.Bomb));
    }

    [Fact]
    public void A_covered_cell_gives_no_fall_path_and_only_cover_ignoring_items()
    {
        using var board = new ModelBoard().BuildRect(2, 1);
        var cell = board.Cell(1, 0);
        var piece = board.Place(1, 0, T.Match1);
        var tile = board.Place(1, 0, T.Tile);
        cell.GetFallPath(out var path, out _);
        Assert.Single(path);
        // Covering the cell empties both the path and the straight list, though its items stay
        // where they are. The tile can still be hit and the piece cannot, which shows that
        // covering filters by item and does not shut out every hit.
        cell.SetCovered(true);
        cell.GetFallPath(out path, out var straight);
        Assert.Empty(path);
        Assert.Empty(straight);
        Assert.Equal(new[] { tile }, cell.GetHittableItems(T.All));
        Assert.DoesNotContain(piece, cell.GetHittableItems(T.All));
    }

    /// <summary>
    /// Each row lists the slots filled besides the middle and the slot expected to win, with -1 for
    /// no cover. Slot 3 lies below the middle, so { 3 } counts as uncovered, and { 6, 8 } gives 8
    /// despite the gap at 7.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 3 }, -1)]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 5, 6 }, 6)]
    [InlineData(new[] { 5, 7 }, 7)]
    [InlineData(new[] { 5, 6, 7 }, 7)]
    [InlineData(new[] { 6, 8 }, 8)]
    [InlineData(new[] { 3, 5, 6, 7, 8 }, 8)]
    public void The_top_cover_is_the_highest_filled_slot_above_the_middle(int[] filled, int top)
    {
        // slots by layer: Down1 3, Middle 4, Up1 5, Up2 6, Up3 7, Top 8
        using var board = new ModelBoard().BuildRect(1, 6);
        var cell = board.Cell(0, 0);
        board.Place(0, 0, T.Match1);
        var others = new EliminateItem[9];
        for (int k = 0; k < filled.Length; k++)
        {
            // Each extra piece is placed in a neighbouring column of its own and then written
            // straight into the slot under test, which lets a plain Match1 stand in any layer.
            // Five fillers at most plus the tested cell account for the six columns.
            others[filled[k]] = board.Place(0, k + 1, T.Match1);
            cell.items[filled[k]] = others[filled[k]];
        }
        Assert.Same(top < 0 ? null : others[top], cell.GetTopCover());
        Assert.Equal(top < 0, cell.HasNoCover());
    }

    /// <summary>
    /// A raise keeps the larger of the two times, so 0.8 raised by 0.5 stays 0.8 and 0.2 becomes
    /// 0.5. float.MaxValue is the exception: it gives way to the new value, so a plain maximum
    /// would break the first row.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, 0.01f, 0.01f)]
    [InlineData(0.8f, 0.5f, 0.8f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.3f, 0.3f)]
    public void Raising_the_lock_timer(float start, float raise, float expected)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var cell = board.Cell(0, 0);
        cell.SetLockTimer(start);
        Assert.False(cell.UpdateLockTimer(raise));
        Assert.Equal(expected, cell.GetLockTimer());
    }

    [Fact]
    public void The_lock_runs_down_and_reports_the_frame_it_ran_out()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var cell = board.Cell(0, 0);
        // The lock of 0.03 outlasts one frame but not two. Passing -1 counts the timer down
        // instead of raising it, and true comes back only from the call in which the lock runs
        // out; the next call returns false again, so a caller must act on that one result.
        cell.UpdateLockTimer(0.03f);
        board.Host.StepFrame();
        Assert.False(cell.UpdateLockTimer(-1));
        Assert.True(cell.IsLocked());
        board.Host.StepFrame();
        Assert.True(cell.UpdateLockTimer(-1));
        Assert.False(cell.IsLocked());
        Assert.False(cell.UpdateLockTimer(-1));
    }

    [Fact]
    public void Upper_items_block_matches_plain_pieces_and_generated_items()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var cell = board.Cell(0, 0);
        board.Place(0, 0, T.Match2);
        Assert.True(cell.CanMatch());
        Assert.True(cell.HoldsPlainPiece());
        Assert.True(cell.CanReceiveGeneratedItem());
        // One cover in an upper layer turns all four answers from true to false while the Match2
        // below stays in place, and it also freezes falling until it is removed.
        var grass = board.Place(0, 0, T.CoverGrass);
        Assert.False(cell.CanMatch());
        Assert.False(cell.IsMatchable());
        Assert.False(cell.HoldsPlainPiece());
        Assert.False(cell.CanReceiveGeneratedItem());
        Assert.True(cell.IsFrozenFall());
        cell.RemoveItem(grass, true);
        Assert.False(cell.IsFrozenFall());
    }

    [Fact]
    public void Removing_the_ice_from_a_collecting_cell_hands_its_piece_over()
    {
        using var board = new ModelBoard();
        var grid = ModelBoard.Grid(0, 0);
        // The wanted type has to be on the grid record before Build. The piece placed below is of
        // the same type, so only the ice keeps the cell from collecting it.
        grid.varyType = T.Coin;
        board.Build(grid);
        var cell = board.Cell(0, 0);
        var cherry = board.Place(0, 0, T.Coin);
        var ice = board.Place(0, 0, T.CoverIce1);
        // While the ice is on, the cell reports nothing to collect. RemoveItem itself then
        // triggers the hand-over, without a frame being stepped: the piece is destroyed and the
        // middle slot is empty straight away.
        Assert.Null(cell.GetVaryItem());
        cell.RemoveItem(ice, true);
        Assert.True(cherry.isDestroyed);
        Assert.Null(cell.GetMiddleItem());
    }

    [Fact]
    public void Detaching_the_planned_piece_consumes_the_head_of_the_queue()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var cell = board.Cell(0, 0);
        cell.SetQueuedIds(new List<int> { 4, 5 });
        var other = board.Place(0, 0, T.Match1);
        other.itemID = 5;
        // Item 5 is in the queue but not at its head, so the queue stays as it is, though the
        // leaving speed is still recorded. Only item 4, the head, shortens the queue when it is
        // detached.
        cell.DetachItem(other, 3f);
        Assert.Equal(new[] { 4, 5 }, cell.queuedItemIds);
        Assert.Equal(3f, cell.leaveSpeed);
        var planned = board.Place(0, 0, T.Match1);
        planned.itemID = 4;
        cell.DetachItem(planned, 2f);
        Assert.Equal(new[] { 5 }, cell.queuedItemIds);
    }

    [Fact]
    public void Grass_grows_once_into_a_free_bottom_slot_after_its_delay()
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var cell = board.Cell(0, 0);
        Assert.True(cell.TryGrowGrass());
        // The second request is refused although the slot is still empty, because growth is
        // already under way. The grass is absent after 17 frames and present after 20, so the
        // delay ends somewhere between.
        Assert.False(cell.TryGrowGrass());
        board.Host.StepFrames(17);
        Assert.Null(cell.GetItem(EliminateItemLayer.Bottom));
        board.Host.StepFrames(3);
        Assert.Equal(T.Grass, cell.GetItem(EliminateItemLayer.Bottom)!.itemType);
        Assert.True(cell.HasGrass());

        var taken = board.Cell(0, 1);
        board.Place(0, 1, T.UnderGrass1);
        // The under-grass is copied by hand from Down1 into the bottom slot, since the test needs
        // that exact slot occupied for growth to be refused.
        taken.items[(int)EliminateItemLayer.Bottom] = taken.items[(int)EliminateItemLayer.Down1];
        Assert.False(taken.TryGrowGrass());
    }

    [Fact]
    public void Building_items_from_the_level_record_files_controllers_out_of_the_slots()
    {
        using var board = new ModelBoard();
        // The second argument of an item is a count while lifeIndex starts at zero, so the ice
        // given 2 ends up with index 1. The letter and the jigsaw are checked through the calls
        // the page recorded, and the letter must not appear in the cell's slots.
        var grid = ModelBoard.Grid(5, 3, EliminateDirection.Down,
            ModelBoard.Item(T.Match1), ModelBoard.Item(T.CoverIce2, 2), ModelBoard.Item(T.Random), ModelBoard.Item(T.Letter2x1),
            ModelBoard.Item(T.Jigsaw));
        using var log = Log.Capture();
        board.Build(grid);
        var cell = board.Cell(5, 3);
        Assert.Equal(T.Match1, cell.GetMiddleItem()!.itemType);
        Assert.Equal(1, cell.GetItem(EliminateItemLayer.Up1)!.lifeIndex);
        Assert.Contains("RegisterLetter Letter2x1", board.Page.calls);
        Assert.Contains("AddJigsawRegion", board.Page.calls);
        Assert.DoesNotContain(cell.items, i => i?.itemType == T.Letter2x1);
    }

    [Fact]
    public void Level_indices_outside_the_page_build_nothing_and_do_not_crash()
    {
        using var board = new ModelBoard();
        var grid = ModelBoard.Grid(0, 0);
        // Each kind of reference gets an index off the page: neighbours at 40 and -7, a portal
        // exit at height 99, a clap board at height 30 and a path point at height 50. The item
        // type 999 has no enum name either.
        grid.nextGridsH[1].nexts[0] = 40;
        grid.nextGridsW[1].nexts[0] = -7;
        grid.portal = new EliminatePortalData { direction = EliminateDirection.Down, outterGridH = 99, outterGridW = 3 };
        grid.clapBoards = new[] { new EliminateClapBoardData { direction = EliminateDirection.Right, gridH = 30, gridW = 0, nextGridH = 0, nextGridW = 1 } };
        var train = ModelBoard.Item(T.Train);
        train.pathH = new[] { 0, 50 };
        train.pathW = new[] { 0, 2 };
        grid.items = new[] { train, new EliminateItemData { itemType = (T)999 } };
        board.Build(grid);
        var cell = board.Cell(0, 0);
        Assert.Null(cell.nextCells[1, 0]);
        Assert.Null(cell.portal);
        Assert.False(cell.HasClapBoard(EliminateDirection.Right));
        // The path keeps its entry for the bad point and holds null there, so code walking
        // pathGrids must allow for null cells.
        Assert.Null(cell.GetMiddleItem()!.pathGrids[1]);
    }

    [Fact]
    public void A_wave_pushes_bouncing_items_away_from_the_blast()
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var piece = board.Place(0, 1, T.Match1);
        EliminateMotionConfig.Instance.waveScale = 1f;
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        // The blast is centred on the cell to the left, so being pushed away means a positive x.
        // The shift is read from waveRoot and not from the piece itself, and it needs a few frames
        // to build up.
        board.Cell(0, 1).PlayWave(board.Cell(0, 0).GameObject.WorldPosition, 1f, 0f);
        board.Host.StepFrames(3);
        Assert.True(piece.waveRoot!.LocalPosition.X > 0);
    }

    [Fact]
    public void Exits_take_doughnuts_and_only_a_penguin_at_its_last_life()
    {
        using var board = new ModelBoard();
        var grid = ModelBoard.Grid(0, 0);
        grid.exits = new[] { new EliminateExitData { direction = EliminateDirection.Down } };
        board.Build(grid);
        var cell = board.Cell(0, 0);
        var penguin = board.Place(0, 0, T.Penguin, 2);
        // The two look-ups differ: asking with the item takes its remaining lives into account,
        // while asking with the type alone does not. The same penguin is therefore refused here,
        // accepted by type on the next line, and accepted as an item once its life index is 0.
        Assert.False(cell.TryGetExitPositionForItem(penguin, out _));
        Assert.True(cell.TryGetExitPosition(T.Penguin, out _));
        penguin.SetLifeIndex(0);
        Assert.True(cell.TryGetExitPositionForItem(penguin, out var at));
        Assert.Equal(-0.494f, at.Y, 3);
        // The exit faces down, so turning the fall direction to the left closes it even for a
        // doughnut.
        cell.SetFallDirection(EliminateDirection.Left);
        Assert.False(cell.TryGetExitPosition(T.DoughNut, out _));
    }

    [Fact]
    public void A_portal_leads_to_its_exit_cell_with_or_without_markers()
    {
        // Visibility may change only the marker, so both passes expect the same route on a fresh
        // board. Cells are 0.76 apart: the entry point lies one cell below height 8, at 5.32, and
        // the exit point one cell above height 3, at 3.04.
        foreach (var visible in new[] { true, false })
        {
            using var board = new ModelBoard();
            var entry = ModelBoard.Grid(8, 1);
            entry.portal = new EliminatePortalData { direction = EliminateDirection.Down, outterGridH = 3, outterGridW = 6, visible = visible };
            board.Build(entry, ModelBoard.Grid(3, 6));
            Assert.True(board.Cell(8, 1).TryGetPortal(out var entryPoint, out var exitPoint, out var exitCell));
            Assert.Same(board.Cell(3, 6), exitCell);
            Assert.Equal(8 * 0.76f - 0.76f, entryPoint.Y, 3);
            Assert.Equal(3 * 0.76f + 0.76f, exitPoint.Y, 3);
            Assert.Equal(visible, board.Cell(8, 1).portal!.entryMarker != null);
        }
    }
}
