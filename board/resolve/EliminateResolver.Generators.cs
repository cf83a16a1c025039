using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Generated pieces flying to free cells and the generators that throw them; the choice of those cells is
// a part of its own.
internal sealed partial class EliminateResolver
{
    /// <summary>
    /// Flies a generated piece from the start to the cells (busy, held and out of matches meanwhile) and
    /// creates it there on arrival; without a flying object it is created at once.
    /// </summary>
    public void FlyGeneratedItem(EliminateItemType source, EliminateItemType type, EliminateItemType secondType, Vector3 start,
        GridCell[] cells, GameObject? flying)
    {
        if (cells.Length == 0) { if (flying != null) manager?.RecycleObject(flying); return; }
        var end = Vector3.Zero;
        foreach (var c in cells) { c.SetBusy(busy: true, counted: false); end += PositionOf(c); }
        end /= cells.Length;
        var mover = manager?.GetMoveEngine();
        if (flying == null || mover == null)
        {
            if (flying != null) manager?.RecycleObject(flying);
            CreateItemAtCell(type, secondType, cells, true);
            return;
        }
        if (ItemTypes.Of(source).Gives?.Cue is { } cue) manager!.PlaySound(cue, start, true, 0);
        var control = new Vector3((end.X + start.X) / 2f, Math.Max(end.Y, start.Y) + 3f, 0f);
        foreach (var c in cells)
        {
            c.UpdateLockTimer(float.MaxValue);
            c.SetMatchLocked(true);
        }
        generatedInFlight[type] = generatedInFlight.GetValueOrDefault(type) + 1;
        _liveFlights++;
        void Arrival(bool done, float progress, float speed)
        {
            targetFlying = true;
            if (!done) return;
            _liveFlights--;
            manager?.RecycleObject(flying);
            CreateItemAtCell(type, secondType, cells, true);
            foreach (var c in cells)
            {
                c.SetLockTimer(0.01f);
                c.SetMatchLocked(false);
            }
            generatedInFlight[type] = Math.Max(0, generatedInFlight.GetValueOrDefault(type) - 1);
        }
        StartRoutine(mover.FlyToPoint(flying, start, control, end, Motion.generateFlyTimeCost, -1f, faceDirection: false, null, 1f, Arrival,
            assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }

    public void PickCellsForGenerated(List<GridCell> candidates, GridCell?[,] cells) => GeneratedCells.Pick(candidates, cells);

    /// <summary>A broken generator throws three of what it gives to the top free cells, column by column (the bear generator's doughnuts).</summary>
    public void ThrowToTopCells(GridCell? cell, EliminateItemType source)
    {
        if (cell == null || manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) return;
        var cursors = new int[Cols];
        Array.Fill(cursors, Rows - 1);
        var found = new List<GridCell>();
        for (int pass = 0; pass < 8 && found.Count <= 2; pass++)
            for (int c = 0; c < Cols; c++)
                for (int r = cursors[c]; r >= 0; r--)
                {
                    cursors[c] = r - 1;
                    if (cells[r, c] is { } x && x.CanReceiveGeneratedItem() && !x.IsBusy()) { found.Add(x); break; }
                }
        var start = PositionOf(cell) + new Vector3(0.38f, -0.38f, 0f);
        start.Z = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (found.Count == 0) { manager.CountTarget(gives.Product, -1, false); continue; }
            int k = Rng.Range(0, found.Count);
            var target = found[k];
            found.RemoveAt(k);
            FlyGeneratedItem(source, gives.Product, EliminateItemType.None, start, new[] { target }, manager.CreateEffect(gives.Fly, false));
        }
    }

    /// <summary>A broken generator throws three of what it gives to free cells, the cells under falling doughnuts last (the cookie box's cookies).</summary>
    public void ThrowToFreeCells(GridCell? cell, EliminateItemType source)
    {
        if (cell == null || manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) return;
        var free = FreeGeneratedCells(cells, null, false);
        for (int i = 0; i < 3; i++)
        {
            if (free.Count == 0) { manager.CountTarget(gives.Product, -1, false); continue; }
            var target = free[0];
            free.RemoveAt(0);
            FlyGeneratedItem(source, gives.Product, EliminateItemType.None, PositionOf(cell), new[] { target }, manager.CreateEffect(gives.Fly, false));
        }
    }

    /// <summary>A used-up generator sends what it gives to up to three free plain cells (the grass generator's grass).</summary>
    public void ThrowToPlainCells(GridCell? cell, EliminateItemType source)
    {
        if (cell == null || manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) return;
        var free = new List<GridCell>();
        foreach (var x in cells)
            if (x != null && x.CanReceiveGeneratedItem() && !x.IsBusy() && x.HoldsPlainPiece()) free.Add(x);
        var start = PositionOf(cell);
        start.Z = 0f;
        for (int i = 0; i < 3 && free.Count > 0; i++)
        {
            int k = Rng.Range(0, free.Count);
            var target = free[k];
            free.RemoveAt(k);
            FlyGeneratedItem(source, gives.Product, EliminateItemType.None, start, new[] { target }, manager.CreateEffect(gives.Fly, false));
        }
    }
}
