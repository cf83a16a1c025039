/*
 * Tests the boosters a player triggers from the screen: shuffle, row sweep and hammer. A test asks
 * the controller whether the prop can be used, uses it on a board laid by ControlLevel, then steps
 * until the effect is over. The questions must agree with the actions, because the answer decides
 * whether the player is charged.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The UI props through the controller: hammer, line sweeps and the shuffle prop, and when the shuffle is worth charging.</summary>
public class ControlPropTests
{
    static GridCell FirstCell(ControlLevel l) =>
        Enumerable.Range(0, 12 * 9).Select(i => l.Cells[i / 9, i % 9]).First(c => c != null && c.GetMiddleItem() != null)!;

    /// <summary>
    /// The refusal must leave no trace of a shuffle: no cue and no shuffling state, just a log
    /// line.
    /// </summary>
    [Fact]
    public void The_shuffle_prop_without_a_plan_does_nothing_and_says_so_before_it_is_charged()
    {
        using var l = new ControlLevel();
        l.Lay(Enumerable.Repeat(".........", 12).ToArray());
        using var log = Log.Capture();
        Assert.False(l.Manager.CanUseShuffleProp());
        Assert.False(l.Manager.UseShuffleProp());
        Assert.DoesNotContain("Refresh", l.Cues);
        Assert.False(l.Manager.resolver!.IsShuffling(false));
        Assert.True(log.Contains("no shuffle plan"));
    }

    /// <summary>
    /// Shuffling must be reported straight after the call, before a frame is stepped, so no move
    /// can slip in between.
    /// </summary>
    [Fact]
    public void The_shuffle_prop_plays_the_plan_it_was_asked_about_and_holds_the_board_meanwhile()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        Assert.True(l.Manager.CanUseShuffleProp());
        Assert.True(l.Manager.UseShuffleProp());
        Assert.Contains("Refresh", l.Cues);
        Assert.True(l.Manager.resolver!.IsShuffling(false));
        l.StepUntil(() => !l.Manager.resolver!.IsShuffling(false), 200);
        l.Settle();
    }

    [Fact]
    public void A_row_prop_sweeps_the_row_and_reports_done_once()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        var cell = FirstCell(l);
        // The pieces are collected before the sweep, since others may fill the row later. One
        // counts as swept if it is destroyed, has no cell or sits in another row.
        var pieces = Enumerable.Range(0, 9).Select(c => l.Cells[cell.hIndex, c]?.GetMiddleItem()).Where(p => p != null).ToList();
        int done = 0;
        l.Manager.UseHorizonProp(cell, () => done++);
        l.StepUntil(() => done > 0, 400);
        Assert.All(pieces, p => Assert.True(p!.isDestroyed || p.IsDestroyed || p.GetCell() == null || p.GetCell()!.hIndex != cell.hIndex));
        // Settling after the first callback gives a second one the chance to show up.
        l.Settle();
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_hammer_hits_a_cell_it_may_hit_and_refuses_it_once_empty()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        // the top cell of its column: nothing falls into it afterwards
        var cell = Enumerable.Range(0, 12 * 9).Select(i => l.Cells[11 - i / 9, i % 9]).First(c => c?.GetMiddleItem() != null)!;
        var piece = cell.GetMiddleItem()!;
        Assert.True(l.Manager.CanHammerHit(cell));
        l.Manager.UseHammerProp(cell);
        // No frame is stepped before this check: the hammer destroys its piece within the call.
        Assert.True(piece.isDestroyed || piece.IsDestroyed);
        l.Settle();
        Assert.All(cell.GetItemSlots(), i => Assert.Null(i));
        Assert.False(l.Manager.CanHammerHit(cell));
    }
}
