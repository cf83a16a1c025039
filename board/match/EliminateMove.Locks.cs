using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Counts the locks raised on a host's cells. A cell's lock runs down one frame at a time in the gravity
/// pass's entrance; a lock raised anywhere on the host moves this on, so the entrance knows when a cell it
/// has not seen running may be running now.
/// </summary>
internal sealed class CellLockMarks
{
    public int raised;

    public static CellLockMarks Of(GameHost host) => host.Singleton(static () => new CellLockMarks());
}

internal sealed partial class EliminateMove
{
    // the cells of the page on show whose lock was running when they were last looked at, and the count
    // of raised locks and the page they were listed at
    readonly List<GridCell> _runningLocks = new();
    CellLockMarks? _lockMarks;
    int _locksListedAt = -1;
    GridCell?[,]? _locksListedOn;

    /// <summary>
    /// Runs every running lock of the page down one frame; true when one ran out now. Every cell is
    /// looked at only when a lock was raised since the last look, or another page is on show; otherwise
    /// the cells listed then are, which are every cell whose lock can be running.
    /// </summary>
    bool RunLocksDown(GridCell?[,] cells)
    {
        var marks = _lockMarks ??= CellLockMarks.Of(Host);
        var running = _runningLocks;
        bool expired = false;
        if (marks.raised != _locksListedAt || !ReferenceEquals(cells, _locksListedOn))
        {
            _locksListedAt = marks.raised;
            _locksListedOn = cells;
            running.Clear();
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                    // only a running lock has anything to count down
                    if (cells[r, c] is { lockTimer: > 0f } cell)
                    {
                        if (cell.UpdateLockTimer(-1f)) expired = true;
                        if (cell.lockTimer > 0f) running.Add(cell);
                    }
            return expired;
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var cell = running[i];
            if (cell.lockTimer <= 0f) continue;
            if (cell.UpdateLockTimer(-1f)) expired = true;
            if (cell.lockTimer > 0f) running[kept++] = cell;
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
        CheckLocksListed(cells);
        return expired;
    }

    /// <summary>
    /// Set by tests: every frame that looks at the listed cells only also looks at every cell, and counts
    /// in <see cref="UnlistedLocks"/> a running lock it did not list (one raised without a mark).
    /// </summary>
    internal static bool CheckListedLocks;
    internal static int UnlistedLocks;

    void CheckLocksListed(GridCell?[,] cells)
    {
        if (!CheckListedLocks) return;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { lockTimer: > 0f } cell && !_runningLocks.Contains(cell))
                    Interlocked.Increment(ref UnlistedLocks);
    }
}
