using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A cell's lock runs down one frame at a time while its page is on show, however and whenever it was raised.</summary>
public class MatchLockTimerTests
{
    static void Raise(GridCell cell, string writer, float seconds)
    {
        if (writer == "set") cell.SetLockTimer(seconds);
        else cell.UpdateLockTimer(seconds);
    }

    // Raised on a still page, beside a lock already running, and again after it ran out: each frame takes
    // the frame's time off every running lock, and the frame a lock runs out has a gravity pass.
    [Theory]
    [InlineData("set")]
    [InlineData("update")]
    public void A_raised_lock_runs_down_every_frame_and_its_end_asks_for_a_pass(string writer)
    {
        using var play = new MatchShippedLevelTests.Play(12);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles");
        var cells = play.Cells;
        GridCell first = cells[10], second = cells[40];
        float dt = play.Host.FixedDelta;

        void StepAndCheck(int frames, params GridCell[] locked)
        {
            for (int f = 0; f < frames; f++)
            {
                var before = locked.Select(c => c.lockTimer).ToArray();
                play.Host.StepFrame();
                for (int i = 0; i < locked.Length; i++)
                    if (before[i] > 0) Assert.Equal(before[i] - dt, locked[i].lockTimer);
            }
        }

        Raise(first, writer, 0.5f);
        StepAndCheck(5, first, second);
        Raise(second, writer, 0.1f);
        Assert.True(second.IsLocked());
        StepAndCheck(8, first, second);
        Assert.False(second.IsLocked());
        Assert.True(first.IsLocked());
        // raised again after it ran out, while the other still runs
        Raise(second, writer, 0.1f);
        StepAndCheck(3, first, second);
        Assert.True(second.lockTimer < 0.1f - 2 * dt);
        // the frame a lock runs out has a gravity pass: a cell emptied under its lock is filled then
        Assert.True(play.Host.StepUntil(() => !first.IsLocked() && !second.IsLocked(), 60));
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles again");
        var hole = cells.First(c => c.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()));
        Raise(hole, writer, 0.2f);
        var piece = hole.GetMiddleItem()!;
        hole.RemoveItem(piece, true);
        play.Manager.RecycleItemObject(piece.GameObject, piece, piece.itemType);
        StepAndCheck(11, hole);
        Assert.True(hole.IsLocked());
        Assert.Null(hole.GetMiddleItem());
        StepAndCheck(2, hole);
        Assert.False(hole.IsLocked());
        Assert.NotNull(hole.GetMiddleItem());
    }
}
