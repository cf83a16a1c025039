using Match3.Engine;

namespace Match3.Board;

// Page goals, item counts, the cell-destroyed event, per-move and per-turn hooks and carry-over.
internal sealed partial class BoardPage
{
    public void CopyTargets(EliminateTargetData[]? source)
    {
        source ??= Array.Empty<EliminateTargetData>();
        targets = source.Select(t => new EliminateTargetData { Count = t.Count, targetType = PageTargetKinds.Merge(t.targetType) }).ToArray();
    }

    public void CountItemType(EliminateItemType type)
    {
        var k = PageTargetKinds.FoldForCount(type);
        itemTypeCounts[k] = itemTypeCounts.GetValueOrDefault(k) + 1;
    }

    /// <summary>One fewer item of the type; kept as counted, without a lower bound.</summary>
    public void UncountItemType(EliminateItemType type)
    {
        var k = PageTargetKinds.FoldForCount(type);
        itemTypeCounts[k] = itemTypeCounts.GetValueOrDefault(k) - 1;
    }

    public int GetItemTypeCount(EliminateItemType type) => itemTypeCounts.GetValueOrDefault(PageTargetKinds.FoldForCount(type));

    /// <summary>The items of every type whose goal kind is the given (already merged) kind.</summary>
    public int GetMergedTypeCount(EliminateItemType kind)
    {
        // asked by the spawners for every piece they make: a plain loop makes no garbage
        int n = 0;
        foreach (var (type, count) in itemTypeCounts)
            if (PageTargetKinds.Merge(type) == kind) n = checked(n + count);
        return n;
    }

    public void AddTargetCount(EliminateItemType type, int delta)
    {
        var kind = PageTargetKinds.Merge(type);
        foreach (var t in targets) if (t.targetType == kind) t.Count += delta;
    }

    /// <summary>Latched: once every page goal reached 0 the page stays complete.</summary>
    public bool AreTargetsComplete()
    {
        if (targetsComplete) return true;
        targetsComplete = true;
        foreach (var t in targets) if (t.Count > 0) targetsComplete = false;
        return targetsComplete;
    }

    public bool IsOpenTarget(EliminateItemType type)
    {
        var kind = PageTargetKinds.Merge(type);
        return targets.Any(t => t.targetType == kind && t.Count > 0);
    }

    public void AddCellDestroyedListener(Action<int, int> listener) => cellDestroyed += listener;

    public void RaiseCellDestroyed(int row, int column) => cellDestroyed?.Invoke(row, column);

    /// <summary>The jigsaw panel reports movement through this hook (asked first, once per test).</summary>
    public Func<bool>? ObstaclesBusy;

    public bool IsPageBusy()
    {
        if (ObstaclesBusy?.Invoke() == true) return true;
        if (AreMechanismsMoving()) return true;
        if (AnyPartBusy()) return true;
        bool busy = busyFlag;
        busyFlag = false;
        return busy;
    }

    IEnumerable<GridCell> ExistingCells()
    {
        if (cells == null) yield break;
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                if (cells[h, w] is { } c) yield return c;
    }

    public void ResetItemsForMove() { foreach (var c in ExistingCells()) c.ResetItemsForMove(); PageMoveStart(); }
    public void AdvanceOnMove() { foreach (var c in ExistingCells()) c.AdvanceOnMove(); }
    public void ResetItemsForTurn() { foreach (var c in ExistingCells()) c.ResetItemsForTurn(); }
    /// <summary>Folds the scallops, then the page's own turn (see "page-turn").</summary>
    public void ToggleFoldItems() { foreach (var c in ExistingCells()) c.ToggleFoldItems(); PageTurn(); }

    public void StopAllAnimations()
    {
        StopAllRoutines();
        foreach (var c in ExistingCells()) c.StopAllAnimations();
    }

    /// <summary>
    /// Which previous-page cells feed which spawner of this page, in hand-out order: each row goes to
    /// the first cell (left to right) with a Left or Right spawner, each column to the lowest cell
    /// with an Up or Down spawner; Left wins over Right and Up over Down; the list starts with the
    /// previous cell farthest in the spawner's direction.
    /// </summary>
    public static List<(int h, int w, EliminateDirection dir, List<(int h, int w)> from)> CarryOverPlan(Func<int, int, EliminateDirection, bool> hasSpawner, Func<int, int, bool> exists)
    {
        var plan = new List<(int, int, EliminateDirection, List<(int, int)>)>();
        var rowServed = new bool[PageGeometry.Rows];
        var colServed = new bool[PageGeometry.Columns];
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                if (!exists(h, w)) continue;
                if (!rowServed[h])
                {
                    EliminateDirection? d = hasSpawner(h, w, EliminateDirection.Left) ? EliminateDirection.Left
                        : hasSpawner(h, w, EliminateDirection.Right) ? EliminateDirection.Right : null;
                    if (d != null)
                    {
                        rowServed[h] = true;
                        var from = Enumerable.Range(0, PageGeometry.Columns).Select(c => d == EliminateDirection.Left ? c : PageGeometry.Columns - 1 - c)
                            .Select(c => (h, c)).ToList();
                        plan.Add((h, w, d.Value, from));
                    }
                }
                if (!colServed[w])
                {
                    EliminateDirection? d = hasSpawner(h, w, EliminateDirection.Up) ? EliminateDirection.Up
                        : hasSpawner(h, w, EliminateDirection.Down) ? EliminateDirection.Down : null;
                    if (d != null)
                    {
                        colServed[w] = true;
                        var from = Enumerable.Range(0, PageGeometry.Rows).Select(r => d == EliminateDirection.Up ? PageGeometry.Rows - 1 - r : r)
                            .Select(r => (r, w)).ToList();
                        plan.Add((h, w, d.Value, from));
                    }
                }
            }
        return plan;
    }

    public void CarryOverFromPreviousPage(GridCell?[,]? previous)
    {
        if (!connectToPrePage || cells == null || previous == null) return;
        var plan = CarryOverPlan((h, w, d) => cells[h, w]!.HasSpawner(d), (h, w) => cells[h, w] != null);
        foreach (var (h, w, dir, from) in plan)
        {
            var list = new List<EliminateSpawn.CarryOverPiece>();
            foreach (var (ph, pw) in from)
            {
                var prev = previous[ph, pw];
                if (prev == null) continue;
                if (TakeCarryOverPiece(prev) is { } record) list.Add(record);
            }
            if (list.Count > 0) cells[h, w]!.SetCarryOverPieces(list, dir);
        }
    }

    /// <summary>The previous cell's falling piece and its Up1 companion, taken off that cell; null when it has none to give.</summary>
    public EliminateSpawn.CarryOverPiece? TakeCarryOverPiece(GridCell previous)
    {
        var piece = previous.GetMiddleItem();
        if (piece == null || !piece.enableFall || piece.isDestroyed) return null;
        previous.RemoveItem(piece, false);
        EliminateItem? companion = previous.GetItem(EliminateItemLayer.Up1);
        if (companion != null && companion.enableFall && !companion.isDestroyed) previous.RemoveItem(companion, false);
        else companion = null;
        return new EliminateSpawn.CarryOverPiece(piece, companion);
    }
}
