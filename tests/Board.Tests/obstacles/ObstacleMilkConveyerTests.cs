using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Milk conveyor slots: box, bottle, goal; the advance each round.</summary>
public class ObstacleMilkConveyerTests
{
    internal static (ModelBoard board, EliminateItem controller, EliminateItem[] slots, EliminateMilkConveyer conveyer) Conveyer(int n)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(2, n);
        var slots = Enumerable.Range(0, n).Select(w => board.Place(0, w, EliminateItemType.MilkConveyerListener)).ToArray();
        var controller = board.NewPiece(EliminateItemType.MilkConveyer);
        controller.InitInCell(board.Cell(0, 0));
        controller.SetListenerItems(slots);
        foreach (var s in slots) s.controller = controller;
        var conveyer = (EliminateMilkConveyer)EliminateMilkConveyer.BindTo(controller, false)!;
        return (board, controller, slots, conveyer);
    }

    [Fact]
    public void A_conveyor_of_n_cells_needs_two_n_hits_counts_each_bottle_and_then_clears()
    {
        var (board, ctl, slots, conveyer) = Conveyer(3);
        using var _ = board;
        Assert.Equal(6, ctl.GetRemainingLives());
        int wave = 1;
        foreach (var s in slots) { s.Hit(false, wave++, EliminateItemType.Bomb); }
        Assert.Equal(3, conveyer.remaining);
        Assert.Empty(board.Manager.counted);
        foreach (var s in slots.Take(2)) s.Hit(false, wave++, EliminateItemType.Bomb);
        Assert.Equal(2, board.Manager.counted.Count(c => c == (EliminateItemType.MilkConveyer, -1)));
        Assert.True(conveyer.IsShown);
        slots[2].Hit(false, wave++, EliminateItemType.Bomb);
        Assert.Equal(3, board.Manager.counted.Count(c => c == (EliminateItemType.MilkConveyer, -1)));
        Assert.False(conveyer.IsShown);
        Assert.True(ctl.isDestroyed);
        Assert.Contains("ef_milk_con_panel", board.Manager.particles);
    }

    [Fact]
    public void An_advance_carries_each_slot_one_cell_on_the_last_back_to_the_first_and_empties_ride_through()
    {
        var (board, ctl, slots, conveyer) = Conveyer(3);
        using var _ = board;
        slots[1].Hit(false, 1, EliminateItemType.Bomb);
        slots[1].Hit(false, 2, EliminateItemType.Bomb);
        Assert.False(slots[1].Hit(false, 3, EliminateItemType.Bomb));   // an empty slot keeps its cell
        slots[1].DestroyOutright(-1, -1);                               // struck off the board all the same
        Assert.Null(board.Cell(0, 1).GetMiddleItem());
        conveyer.Advance();
        conveyer.Advance();                              // a second round during the first advance
        Assert.Equal(2, conveyer.pendingSteps);
        for (int i = 0; i < 200 && conveyer.pendingSteps > 0; i++) { board.Host.StepFrame(); Assert.True(conveyer.pendingSteps == 0 || ctl.IsMechanismMoving()); }
        // two advances: slot 0 -> cell 2, slot 2 -> cell 1, the empty -> cell 0
        Assert.Same(slots[0], board.Cell(0, 2).GetMiddleItem());
        Assert.Same(slots[2], board.Cell(0, 1).GetMiddleItem());
        Assert.Null(board.Cell(0, 0).GetMiddleItem());
    }

    [Theory]
    [InlineData(1100, "line_left,line_right")]          // straight up
    [InlineData(1132, "line_left,u_turn_down")]         // down, left, then up: a U-turn below
    [InlineData(1131, "line_left,in_right_top")]        // in2 listed, in3 not: its "other" row
    [InlineData(1130, "line_left,in_right_top")]        // nothing before in2 counts as "other" too
    [InlineData(1110, "line_left,line_right")]          // an in2 the row does not list: the default
    [InlineData(1400, "line_bottom,out_right_bottom")]  // in from the right side, out up
    [InlineData(4414, "line_top,in_right_bottom")]
    [InlineData(2000, "end_down")]
    [InlineData(1200, "")]                              // a reversal places nothing
    [InlineData(1412, "")]
    public void A_cell_draws_the_belt_pieces_of_its_four_digit_code(int code, string pieces)
    {
        Assert.Equal(pieces, string.Join(",", EliminateMilkConveyer.PiecesFor(code)));
    }

    [Fact]
    public void An_open_conveyor_ends_in_rollers_and_shows_the_coming_round_slot_one_cell_before_its_start()
    {
        PageTemplates.EnsureRegistered();
        var (board, _, slots, conveyer) = Conveyer(3);
        using var _ = board;
        // cells 0, 1, 2 in a row to the right: start roller on the left, end roller on the right
        var names = conveyer.beltPieces.Select(p => p.Name).ToList();
        Assert.Equal(new[] { "conveyer_end_left", "conveyer_line_top", "conveyer_line_bottom", "conveyer_line_top", "conveyer_line_bottom", "conveyer_end_right" }, names);
        Assert.Equal(conveyer.cells[1].GameObject.WorldPosition + new System.Numerics.Vector3(-0.38f, 0.38f, 0), conveyer.beltPieces[1].WorldPosition);
        Assert.Equal(3, conveyer.slots.Length);
        var pre = conveyer.preSlot!;
        Assert.False(pre.GameObject.ActiveSelf);
        Assert.Equal(conveyer.cells[0].GameObject.WorldPosition.X - 0.76f, pre.GameObject.WorldPosition.X, 3);
        Assert.True(conveyer.slots[0].boxRootGO!.ActiveSelf);
        Assert.True(conveyer.slots[0].arrowRight!.ActiveSelf);
        slots[2].Hit(false, 1, EliminateItemType.Bomb);                 // the last slot's box opens, on the coming-round slot too
        Assert.False(conveyer.slots[2].boxRootGO!.ActiveSelf);
        Assert.True(conveyer.slots[2].bottleRootGO!.ActiveSelf);
        Assert.True(pre.bottleRootGO!.ActiveSelf);
        conveyer.Advance();
        board.Host.StepFrames(5);
        Assert.True(pre.GameObject.ActiveSelf);                          // grows in while the last slot shrinks away
        Assert.True(pre.boxUpShow != null && pre.tableRightShow!.ActiveSelf);
        Assert.True(conveyer.slots[2].tableRightHide!.ActiveSelf);
        Assert.True(conveyer.slots[0].tableNormal!.ActiveSelf);
        board.Host.StepFrames(60);
        Assert.False(pre.GameObject.ActiveSelf);
        // the bottle rode round to cell 0 and its slot shows it there
        Assert.Same(slots[2], conveyer.cells[0].GetMiddleItem());
        Assert.True(conveyer.slots[0].bottleRootGO!.ActiveSelf);
        Assert.False(conveyer.slots[0].boxRootGO!.ActiveSelf);
        Assert.True(conveyer.slots[1].boxRootGO!.ActiveSelf);
    }

    [Fact]
    public void A_closed_loop_gives_every_cell_its_pieces_from_the_wrapped_codes()
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(2, 2);
        using var _ = board;
        // a square loop: right along the bottom, up, left along the top, down
        var cells = new[] { board.Cell(0, 0), board.Cell(0, 1), board.Cell(1, 1), board.Cell(1, 0) };
        var slots = cells.Select(c => { var s = board.NewPiece(EliminateItemType.MilkConveyerListener); c.PlaceItem(s, initForCell: true, resetTransform: true, refreshState: true); return s; }).ToArray();
        var controller = board.NewPiece(EliminateItemType.MilkConveyer);
        controller.InitInCell(cells[0]);
        controller.SetListenerItems(slots);
        var conveyer = (EliminateMilkConveyer)EliminateMilkConveyer.BindTo(controller, true)!;
        Assert.Equal(new[] { 4231, 1423, 3142, 2314 }, Enumerable.Range(0, 4).Select(conveyer.CellCode));
        Assert.Equal(8, conveyer.beltPieces.Count);
        Assert.Null(conveyer.preSlot);
        Assert.Equal(EliminateDirection.Down, conveyer.entryDirection);
        Assert.Equal(EliminateDirection.Right, conveyer.exitDirection);
    }
}
