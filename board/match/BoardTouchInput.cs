/*
 * Turns a frame's touches into board actions. ProcessInput gets phase and point through ReadTouch,
 * lets the Simulated hook replace both, then acts on selectedCell: a begin selects a cell, a move
 * out of it or an end elsewhere goes to Swipe, and an end on it is a tap. Clearing selectedCell
 * closes the touch, so its later moves and ends do nothing until the next begin. Init has to set
 * the manager first, since without one ProcessInput reads the touch but acts on nothing.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

internal enum TouchPhaseState { none = 0, begin = 1, move = 2, end = 3 }

/// <summary>Turns the finger on the board into selections, one swap per touch, booster taps and UI-prop taps.</summary>
internal sealed class BoardTouchInput : Component
{
    /// <summary>Half the hit box: boxes are 0.759 wide on a 0.76 pitch, so the gap between them finds no cell.</summary>
    internal const float HitHalfSize = 0.3795f;

    internal IEliminateManager? manager;
    /// <summary>
    /// The cell the current touch began on; selectionPoint has a meaning only while this is set.
    /// </summary>
    internal GridCell? selectedCell;
    internal Vector3 selectionPoint;

    /// <summary>The platform's touches; none in a headless run unless a test or the window sets one.</summary>
    internal IBoardTouchSource? TouchSource { get; set; }

    /// <summary>The auto-play tester's hook: may replace the phase and screen point of this frame.</summary>
    internal delegate void SimulatedInput(ref TouchPhaseState phase, ref Vector3 screenPoint);
    internal SimulatedInput? Simulated { get; set; }

    public BoardTouchInput Init(IEliminateManager mgr)
    {
        manager = mgr;
        return this;
    }

    public void CancelTouch() => selectedCell = null;

    /// <summary>
    /// A resting finger keeps the phase read so far, so on its own it stays none and starts
    /// nothing.
    /// </summary>
    static TouchPhaseState Map(TouchPlatformPhase p, TouchPhaseState previous) => p switch
    {
        TouchPlatformPhase.Began => TouchPhaseState.begin,
        TouchPlatformPhase.Moved => TouchPhaseState.move,
        TouchPlatformPhase.Ended => TouchPhaseState.end,
        _ => previous,
    };

    /// <summary>
    /// Screen points here have y growing upward, as the board's rows do. The window reports y growing
    /// downward, so it is flipped against the window height on the way in.
    /// </summary>
    internal Vector3 ToScreenPoint(Vector2 window) =>
        new(window.X, (TouchSource?.ScreenHeight ?? 0f) - window.Y, 0f);

    Vector2 ToBoard(Vector3 screen) =>
        manager?.ScreenToBoard(new Vector2(screen.X, screen.Y)) ?? new Vector2(screen.X, screen.Y);

    public void ReadTouch(ref TouchPhaseState phase, ref Vector3 screenPoint)
    {
        var touches = TouchSource?.GetTouches();
        if (touches == null || touches.Count == 0) return;
        // The first touch that lies on a cell wins. If none does, the last one supplies phase and
        // point, so a press off the board still reaches ProcessInput.
        foreach (var t in touches)
        {
            screenPoint = ToScreenPoint(t.Position);
            phase = Map(t.Phase, phase);
            if (FindCellAt(ToBoard(screenPoint)) != null) break;
        }
    }

    /// <summary>
    /// Reads the source afresh and leaves the selection alone. The Simulated hook is not asked, so
    /// a simulated end goes unseen here.
    /// </summary>
    public bool PollTouchEnd()
    {
        var phase = TouchPhaseState.none;
        var point = Vector3.Zero;
        ReadTouch(ref phase, ref point);
        return phase == TouchPhaseState.end;
    }

    /// <summary>
    /// Null in a gap, off the board or over a hole. A centre at x 1.52 takes points up to 1.8995;
    /// the next box starts at 2.28 - 0.3795 = 1.9005.
    /// </summary>
    public GridCell? FindCellAt(Vector2 boardPoint)
    {
        var cells = manager?.GetCells();
        if (cells == null) return null;
        for (int r = 0; r < EliminateMatcher.Rows; r++)
            for (int c = 0; c < EliminateMatcher.Cols; c++)
            {
                var cell = cells[r, c];
                if (cell == null) continue;
                var centre = CellCentre(cell);
                if (MathF.Abs(boardPoint.X - centre.X) <= HitHalfSize && MathF.Abs(boardPoint.Y - centre.Y) <= HitHalfSize) return cell;
            }
        return null;
    }

    Vector2 CellCentre(GridCell cell)
    {
        var p = manager?.GetCellPosition(cell.hIndex, cell.wIndex) ?? cell.GameObject.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The longer axis decides and a tie goes to the vertical: (40, -25) means one column right,
    /// (30, -30) one row down. Null when that leaves the board or no cell is there.
    /// </summary>
    public GridCell? NeighbourInSwipe(GridCell cell, float dx, float dy)
    {
        int r = cell.hIndex, c = cell.wIndex;
        if (MathF.Abs(dy) >= MathF.Abs(dx)) r += dy > 0 ? 1 : -1;
        else c += dx > 0 ? 1 : -1;
        if (!EliminateMatcher.OnBoard(r, c)) return null;
        return manager?.GetCells()?[r, c];
    }

    /// <summary>
    /// The row and column distances must add up to 1, so a diagonal (2) and the same cell (0) fail.
    /// Going from row 4 to row 5 asks for a's Up edge, as rows grow upward; the wall is read from a
    /// alone.
    /// </summary>
    public static bool CanSwapCells(GridCell a, GridCell b)
    {
        int dr = b.hIndex - a.hIndex, dc = b.wIndex - a.wIndex;
        if (Math.Abs(dr) + Math.Abs(dc) != 1) return false;
        var edge = dr == 1 ? EliminateDirection.Up : dr == -1 ? EliminateDirection.Down : dc == 1 ? EliminateDirection.Right : EliminateDirection.Left;
        if (a.HasClapBoard(edge)) return false;
        return a.CanSwitch() && b.CanSwitch();
    }

    public void ProcessInput()
    {
        var phase = TouchPhaseState.none;
        var point = Vector3.Zero;
        ReadTouch(ref phase, ref point);
        Simulated?.Invoke(ref phase, ref point);
        if (manager == null) return;
        switch (phase)
        {
            case TouchPhaseState.begin:
            {
                manager.OnTouchBegan();
                var cell = FindCellAt(ToBoard(point));
                if (cell != null && !manager.IsUIPropSelected)
                {
                    selectedCell = cell;
                    selectionPoint = point;
                    return;
                }
                // Reached with a null cell too, when the press missed the cells, whether or not a
                // prop is selected.
                manager.OnCellClickedWithProp(cell);
                selectedCell = null;
                return;
            }
            case TouchPhaseState.move:
            {
                if (selectedCell == null) return;
                var cell = FindCellAt(ToBoard(point));
                // A point in the gap finds null, which also counts as leaving, so the swipe can
                // fire before the finger reaches the neighbour.
                if (cell == selectedCell) return;
                Swipe(point);
                selectedCell = null;
                return;
            }
            case TouchPhaseState.end:
            {
                if (selectedCell == null) return;
                var cell = FindCellAt(ToBoard(point));
                if (cell == selectedCell)
                {
                    if (!manager.IsSingleTapForbidden && cell.CanDoubleTap()) manager.OnTapInput(cell);
                    else
                    {
                        cell.ClickTopItem();
                        manager.ResetHintTimer();
                    }
                }
                else Swipe(point);
                selectedCell = null;
                return;
            }
        }
    }

    void Swipe(Vector3 point)
    {
        var from = selectedCell!;
        float dx = point.X - selectionPoint.X, dy = point.Y - selectionPoint.Y;
        var to = NeighbourInSwipe(from, dx, dy);
        if (to != null && CanSwapCells(from, to))
        {
            manager!.OnSwapInput(from, to, false);
            return;
        }
        // A refused swap still shows a response: the piece nudges toward the neighbour, or toward
        // the finger when there is no cell that way.
        var toward = to != null ? to.GameObject.WorldPosition : new Vector3(ToBoard(point), 0f);
        from.PlaySwitchNudge(toward, to);
        manager!.ResetHintTimer();
    }
}
