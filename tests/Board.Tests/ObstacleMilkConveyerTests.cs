/*
 * Checks a milk conveyor whose slots lie along row 0 and share one controller. Each slot takes two
 * counted hits, the first opening its box and the second collecting its bottle, and the controller
 * goes once the last bottle is collected. Advances are queued as pending steps and carried out
 * while frames are stepped.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Milk conveyor slots: box, bottle, goal; the advance each round.</summary>
public class ObstacleMilkConveyerTests
{
    /// <summary>
    /// Builds n slots in columns 0 to n-1 and links them both ways with the controller before the
    /// conveyor is created. The controller is initialised in cell (0, 0), which the first slot
    /// occupies too. The caller disposes the board.
    /// </summary>
    internal static (ModelBoard board, EliminateItem controller, EliminateItem[] slots, EliminateMilkConveyer conveyer) Conveyer(int n)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(2, n);
        var slots = Enumerable.Range(0, n).Select(w => board.Place(0, w, EliminateItemType.MilkConveyerListener)).ToArray();
        var controller = board.NewPiece(EliminateItemType.MilkConveyer);
        controller.InitInCell(board.Cell(0, 0));
        controller.SetListenerItems(slots);
        foreach (var s in slots) s.controller = controller;
        var conveyer = (EliminateMilkConveyer)controller.CreateMilkConveyer(false)!;
        return (board, controller, slots, conveyer);
    }

    [Fact]
    public void A_conveyor_of_n_cells_needs_two_n_hits_counts_each_bottle_and_then_clears()
    {
        var (board, ctl, slots, conveyer) = Conveyer(3);
        using var _ = board;
        Assert.Equal(6, ctl.GetRemainingLives());
        // Each hit gets a wave number of its own, so no two hits belong to the same wave.
        int wave = 1;
        foreach (var s in slots) { s.Hit(false, wave++, EliminateItemType.Bomb); }
        // Three of the six lives are spent on boxes, which count nothing towards the goal.
        Assert.Equal(3, conveyer.remaining);
        Assert.Empty(board.Manager.counted);
        foreach (var s in slots.Take(2)) s.Hit(false, wave++, EliminateItemType.Bomb);
        Assert.Equal(2, board.Manager.counted.Count(c => c == (EliminateItemType.MilkConveyer, -1)));
        // After five hits two bottles are counted and one is left, so the conveyor must still
        // show.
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
        // The first hit opens the box and the second takes the bottle, which leaves slot 1 empty.
        slots[1].Hit(false, 1, EliminateItemType.Bomb);
        slots[1].Hit(false, 2, EliminateItemType.Bomb);
        Assert.False(slots[1].Hit(false, 3, EliminateItemType.Bomb));   // an empty slot keeps its cell
        slots[1].DestroyOutright(-1, -1);                               // struck off the board all the same
        Assert.Null(board.Cell(0, 1).GetMiddleItem());
        conveyer.Advance();
        conveyer.Advance();                              // a second round during the first advance
        Assert.Equal(2, conveyer.pendingSteps);
        // The controller has to report movement for as long as a step is pending, the queued
        // second one included. The 200-frame cap ends a stuck advance, and the cell checks below
        // then fail.
        for (int i = 0; i < 200 && conveyer.pendingSteps > 0; i++) { board.Host.StepFrame(); Assert.True(conveyer.pendingSteps == 0 || ctl.IsMechanismMoving()); }
        // two advances: slot 0 -> cell 2, slot 2 -> cell 1, the empty -> cell 0
        Assert.Same(slots[0], board.Cell(0, 2).GetMiddleItem());
        Assert.Same(slots[2], board.Cell(0, 1).GetMiddleItem());
        // The gap went from cell 1 to cell 2, then wrapped round to cell 0.
        Assert.Null(board.Cell(0, 0).GetMiddleItem());
    }
}
