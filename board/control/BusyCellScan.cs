using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The controller's question "does any cell of the page still move?", asked every frame: the cell that
/// answered yes last time is asked first, a still board's no stands while nothing changed, and each
/// cell's busy mark is read again only when its watch says it may have changed.
/// </summary>
internal sealed class BusyCellScan
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH;

    /// <summary>
    /// Whether a cell of <paramref name="cells"/> holds a busy piece; a no is kept against the board's
    /// change count and the version of <paramref name="host"/>'s scene tree.
    /// </summary>
    public bool AnyBusy(GridCell?[,] cells, CellWatch? watch, GameHost host)
    {
        // While pieces fall the answer is yes for many frames running, most often because of the same
        // cell: it is asked first. A yes leaves the other cells' busy marks as they were, as a yes further
        // down the board did; they are read only after a no, which asks every cell.
        // the marks kept were told of changes through the watch they were read with
        if (!ReferenceEquals(watch, _busyWatch)) { Array.Clear(_busyCells); _busyWatch = watch; }
        if (_lastBusyCell is >= 0 and < Rows * Cols && cells[_lastBusyCell / Cols, _lastBusyCell % Cols] is { } last
            && (watch != null ? BusyAt(last, _lastBusyCell, watch) : last.UpdateHasBusyItem()))
            return true;
        // A still board is asked every frame while the player thinks: a no stands while no piece or cell
        // changed what the busy marks read since, and every mark it wrote is still false.
        int changes = BoardChanges.Count, tree = host.TreeVersion;
        if (ReferenceEquals(cells, _stillCells) && changes == _stillChanges && tree == _stillTree) return false;
        for (int r = 0, i = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++, i++)
                if (cells[r, c] is { } cell && (watch != null ? BusyAt(cell, i, watch) : cell.UpdateHasBusyItem()))
                { _lastBusyCell = i; _stillCells = null; return true; }
        _lastBusyCell = -1;
        (_stillCells, _stillChanges, _stillTree) = (cells, changes, tree);
        return false;
    }

    int _lastBusyCell = -1;
    GridCell?[,]? _stillCells;
    int _stillChanges, _stillTree;

    // Per page cell (row * 9 + column), the cell whose busy mark was written last and that mark. A cell that
    // told the watch of no change since holds the mark it was given: writing it again would change nothing.
    // A cell holding a piece filed under another cell (which hears that piece's changes) is read every time.
    readonly GridCell?[] _busyCells = new GridCell?[Rows * Cols];
    readonly ulong[] _busyMarks = new ulong[2], _busyReadAlways = new ulong[2];
    CellWatch? _busyWatch;

    /// <summary>The cell's busy mark as <see cref="GridCell.UpdateHasBusyItem"/> writes it, read again only when it may have changed.</summary>
    bool BusyAt(GridCell cell, int i, CellWatch watch)
    {
        int word = i >> 6;
        ulong bit = 1UL << (i & 63);
        if (((watch.busy[word] | _busyReadAlways[word]) & bit) == 0 && ReferenceEquals(_busyCells[i], cell))
            return (_busyMarks[word] & bit) != 0;
        watch.busy[word] &= ~bit;
        cell.WatchCell(watch, i);
        _busyCells[i] = cell;
        bool busy = cell.UpdateHasBusyItem();
        bool always = ReferenceEquals(cell.items, CellTables.Ended.items);
        foreach (var item in cell.items)
            if (item != null && item.cell != cell) { always = true; break; }
        _busyMarks[word] = busy ? _busyMarks[word] | bit : _busyMarks[word] & ~bit;
        _busyReadAlways[word] = always ? _busyReadAlways[word] | bit : _busyReadAlways[word] & ~bit;
        return busy;
    }
}
