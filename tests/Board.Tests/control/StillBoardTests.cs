/*
 * Drives the level controller's IsAnyCellMoving and compares its answer, and the busy marks it
 * leaves on the cells, with the state of the pieces. One test makes a single change on a still
 * board, expects a yes, then undoes the change and expects a no. The other makes 400 random
 * changes and undos, and keeps its own model of the check (the marks and the index of the last
 * busy cell) to compare with after each step. Both hold a change as an action that takes it back,
 * and both get their busy top-layer pieces from the helper class at the end.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The moving check on a still board: asked every frame, its no stands only while nothing it reads changed.</summary>
public class StillBoardTests
{
    /// <summary>
    /// Makes the named change at once and returns the action that takes it back. Null means the
    /// change is final, so the caller has no return to stillness to test.
    /// </summary>
    static Action? Change(string change, GridCell cell, EliminateItem item, MatchBoardPieces pieces)
    {
        switch (change)
        {
            case "falling": item.isFalling = true; return () => item.isFalling = false;
            case "switching": item.isSwitching = true; return () => item.isSwitching = false;
            case "animating": item.isAnimating = true; return () => item.isAnimating = false;
            case "reacting": item.isReacting = true; return () => item.isReacting = false;
            case "held": item.isHeld = true; return () => item.isHeld = false;
            case "conveyed": item.isConveyed = true; return () => item.isConveyed = false;
            case "hidden": item.GameObject.SetActive(false); return () => item.GameObject.SetActive(true);
            case "cell hidden": cell.GameObject.SetActive(false); return () => cell.GameObject.SetActive(true);
            case "busy piece laid above":
                // The cover is already animating when it is placed, so undoing this means taking
                // the whole piece out and not just clearing a flag.
                var cover = pieces.BusyCover(cell);
                return () => cell.RemoveItem(cover, true);
            case "destroyed": item.isDestroyed = true; return null;
            case "object destroyed": item.GameObject.DestroyImmediate(); return null;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("switching")]
    [InlineData("animating")]
    [InlineData("reacting")]
    [InlineData("held")]
    [InlineData("conveyed")]
    [InlineData("hidden")]
    [InlineData("cell hidden")]
    [InlineData("busy piece laid above")]
    [InlineData("destroyed")]
    [InlineData("object destroyed")]
    public void A_still_board_is_moving_once_a_piece_turns_busy_and_still_again_once_it_is_not(string change)
    {
        using var l = new ControlLevel();
        var m = l.Manager;
        Assert.False(m.IsAnyCellMoving());
        // The second ask comes with nothing changed in between, so a no has to hold when it is
        // repeated as well as when it is first worked out.
        Assert.False(m.IsAnyCellMoving());
        // the last cell the check comes to, so every cell before it is asked first
        var cell = l.Cells.Cast<GridCell?>().Last(c => c?.GetMiddleItem() != null)!;
        var undo = Change(change, cell, cell.GetMiddleItem()!, new MatchBoardPieces(l));
        Assert.True(m.IsAnyCellMoving());
        // After "object destroyed" or any other change, the yes must be backed by the cell itself:
        // either its busy mark is set or the cell counts as destroyed.
        Assert.True(cell.hasBusyItem || cell.IsDestroyed);
        if (undo == null) return;
        undo();
        Assert.False(m.IsAnyCellMoving());
        Assert.All(l.Cells.Cast<GridCell?>().Where(c => c != null), c => Assert.False(c!.IsBusyOrLocked()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_any_changes_the_answer_and_every_busy_mark_are_what_reading_the_cells_afresh_gives(int seed)
    {
        // the check reads again only the cells that told of a change; what it answers and writes must be
        // what a check reading every cell in its order (the cell busy last time first) answers and writes
        using var l = new ControlLevel(seed: seed);
        var m = l.Manager;
        var pieces = new MatchBoardPieces(l);
        var rnd = new System.Random(seed);
        var cells = l.Cells.Cast<GridCell?>().Where(c => c != null).Select(c => c!).ToList();
        // Asked once before the marks are copied, so the model starts from marks the check has
        // already written.
        m.IsAnyCellMoving();
        var marks = new bool[12 * 9];
        // Cells are numbered row by row, nine to a row: index 31 is row 3, column 4. A place
        // without a cell keeps false.
        for (int i = 0; i < marks.Length; i++) marks[i] = l.Cells[i / 9, i % 9]?.hasBusyItem ?? false;
        int lastBusy = -1, answeredYes = 0;
        // Reads the pieces themselves and never hasBusyItem, so the expected answer does not lean
        // on the marks being tested.
        static bool Busy(GridCell cell) => cell.items.Any(i => i != null && i.IsBusy());
        // Makes one random change around the cell and returns its undo. Null means the change has
        // no undo, or the drawn case did not apply and nothing happened. The guards on the flags
        // keep a second undo from being stored for a flag that is already set.
        Action? Step(GridCell cell)
        {
            var item = cell.GetMiddleItem();
            switch (rnd.Next(12))
            {
                case 0: if (item is { isFalling: false }) { item.isFalling = true; return () => item.isFalling = false; } break;
                case 1: if (item is { isSwitching: false }) { item.isSwitching = true; return () => item.isSwitching = false; } break;
                case 2: if (item is { isAnimating: false }) { item.isAnimating = true; return () => item.isAnimating = false; } break;
                case 3: if (item is { isHeld: false, isConveyed: false }) { item.isHeld = true; item.isConveyed = true; return () => { item.isHeld = false; item.isConveyed = false; }; } break;
                case 4: if (item is { GameObject.ActiveSelf: true }) { item.GameObject.SetActive(false); return () => item.GameObject.SetActive(true); } break;
                case 5: if (cell.GameObject.ActiveSelf) { cell.GameObject.SetActive(false); return () => cell.GameObject.SetActive(true); } break;
                case 6:
                    if (cell.GetItem(EliminateItemLayer.Top) != null) break;
                    var cover = pieces.BusyCover(cell);
                    // Half of the undos take the cover away; the others leave it in place but
                    // still, so a cell is also checked while it holds a top piece that is not
                    // busy.
                    return rnd.Next(2) == 0 ? () => cell.RemoveItem(cover, true) : () => cover.isAnimating = false;
                case 7: if (item is { isReacting: false }) { item.isReacting = true; return () => item.isReacting = false; } break;
                case 8:
                    // a piece filed under another cell than the one holding it, as a piece between two cells is
                    if (item != null) item.SetCell(cells[rnd.Next(cells.Count)]);
                    break;
                case 9:
                    // moved into an empty cell, as a fall or a swap leaves it
                    var empty = cells.FirstOrDefault(c => c.GetMiddleItem() == null);
                    if (item == null || empty == null) break;
                    // Taken out before it is placed, so the piece is not listed in two cells at
                    // once. A piece that is busy carries its flag along, and its stored undo still
                    // reaches it because it holds the item.
                    cell.RemoveItem(item, true);
                    empty.PlaceItem(item, initForCell: false, resetTransform: true, refreshState: true);
                    break;
                case 10:
                {
                    // the page holds a new cell in this one's place, with a busy piece in it
                    var go = l.Host.CreateObject(GridCell.ObjectName(cell.hIndex, cell.wIndex));
                    var fresh = go.AddComponent<GridCell>();
                    (fresh.hIndex, fresh.wIndex) = (cell.hIndex, cell.wIndex);
                    fresh.layerTransforms[(int)EliminateItemLayer.Middle] = go;
                    l.Cells[cell.hIndex, cell.wIndex] = fresh;
                    // The list has to follow the page, or later steps would go on changing a cell
                    // that the page no longer holds.
                    cells[cells.IndexOf(cell)] = fresh;
                    var busy = pieces.BusyCover(fresh);
                    return () => busy.isAnimating = false;
                }
                // Only a draw of 11 gets here. The piece stays in its cell marked as destroyed
                // until the undo removes it.
                default: if (item is { isDestroyed: false }) { item.isDestroyed = true; return () => cell.RemoveItem(item, true); } break;
            }
            return null;
        }
        var undos = new List<Action>();
        for (int step = 0; step < 400; step++)
        {
            // a busy piece turns still again as often as a still one turns busy: the board is often still
            if (undos.Count > 0 && rnd.Next(3) > 0)
            {
                // Undos run in random order, not last first, so changes overlap: a cell with two
                // busy pieces must stay busy when just one of them turns still.
                int u = rnd.Next(undos.Count);
                undos[u]();
                undos.RemoveAt(u);
            }
            else if (Step(cells[rnd.Next(cells.Count)]) is { } undo) undos.Add(undo);
            bool expected = false;
            // The cell that was busy last time is read first, and its mark is rewritten by the
            // assignment inside the condition. If it is still busy the check ends here and the
            // other marks stay as they were.
            if (lastBusy >= 0 && l.Cells[lastBusy / 9, lastBusy % 9] is { } last && (marks[lastBusy] = Busy(last))) expected = true;
            else
            {
                lastBusy = -1;
                // Stops at the first busy cell, so marks beyond it keep older values. If cell 31
                // has turned still and cell 12 is the first busy one, marks 0 to 12 are rewritten,
                // 31 was just set to false, and the rest are left alone.
                for (int i = 0; i < marks.Length && !expected; i++)
                    if (l.Cells[i / 9, i % 9] is { } at && (marks[i] = Busy(at))) { expected = true; lastBusy = i; }
            }
            Assert.Equal(expected, m.IsAnyCellMoving());
            for (int i = 0; i < marks.Length; i++)
                if (l.Cells[i / 9, i % 9] is { } at) Assert.True(marks[i] == at.hasBusyItem, $"step {step}: the busy mark of ({i / 9},{i % 9})");
            if (expected) answeredYes++;
        }
        // Guards the test itself: with 41 to 359 yes answers out of 400, both answers were
        // compared often enough to mean something.
        Assert.True(answeredYes is > 40 and < 360, $"{answeredYes} yes of 400");
    }
}

/// <summary>Pieces made for a level's board on the fly.</summary>
internal sealed class MatchBoardPieces(ControlLevel level)
{
    /// <summary>An animating piece in the cell's top slot.</summary>
    public EliminateItem BusyCover(GridCell cell)
    {
        var go = level.Host.CreateObject("busy cover");
        var item = go.AddComponent<EliminateItem>();
        item.layer = EliminateItemLayer.Top;
        item.itemType = EliminateItemType.CoverIce1;
        // Set before the piece is placed, so the cell receives a piece that is already busy.
        item.isAnimating = true;
        cell.PlaceItem(item, initForCell: false, resetTransform: true, refreshState: true);
        return item;
    }
}
