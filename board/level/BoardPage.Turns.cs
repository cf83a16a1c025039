using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Rabbit48 pieces jump up one cell at the end of a turn, swapping with the piece above.
internal sealed partial class BoardPage
{
    public Dictionary<EliminateItem, GridCell> rabbitCells = new();
    public bool[,]? rabbitFallMask;

    /// <summary>Where every rabbit stood when the move began, so a rabbit that moved meanwhile does not jump.</summary>
    public void CollectRabbits()
    {
        if (cells == null || manager == null || !manager.IsTargetType(EliminateItemType.Rabbit48) || busyFlag) return;
        rabbitCells.Clear();
        for (int w = 0; w < PageGeometry.Columns; w++)
            for (int h = 0; h < PageGeometry.Rows; h++)
            {
                var cell = cells[h, w];
                if (cell == null || cell.IsFrozenFall()) continue;
                if (cell.GetMiddleItem() is { itemType: EliminateItemType.Rabbit48, isDestroyed: false } rabbit) rabbitCells[rabbit] = cell;
            }
    }

    /// <summary>Per cell: some cell at or below it in its column, above the last gap or frozen cell, has no live piece.</summary>
    public static bool[,] RabbitFallMask(Func<int, int, bool?> state)
    {
        var mask = new bool[PageGeometry.Rows, PageGeometry.Columns];
        for (int w = 0; w < PageGeometry.Columns; w++)
        {
            bool flag = false;
            for (int h = 0; h < PageGeometry.Rows; h++)
            {
                // null: no cell or frozen; true: empty or destroyed piece; false: a piece stands there
                var s = state(h, w);
                if (s == null) flag = false;
                else if (s == true) flag = true;
                mask[h, w] = flag;
            }
        }
        return mask;
    }

    /// <summary>At most one conch per turn rises from a sand cell that nothing covers or holds fast.</summary>
    public void ConchTurn()
    {
        if (cells == null || manager == null || !manager.IsTargetType(EliminateItemType.ConchSand)) return;
        // A conch or sand broken this round already gave the player this turn's change.
        if (manager.WasDestroyedThisRound(EliminateItemType.Conch) || manager.WasDestroyedThisRound(EliminateItemType.ConchSand)) return;
        var candidates = new List<GridCell>();
        foreach (var cell in ExistingCells())
        {
            if (cell.GetItem(EliminateItemLayer.Down1) is not { itemType: EliminateItemType.ConchSand, isDestroyed: false } sand
                || !sand.GameObject.ActiveInHierarchy || cell.GetTopCover() != null) continue;
            var middle = cell.GetMiddleItem();
            if (middle == null || middle.isDestroyed || !middle.GameObject.ActiveInHierarchy || EliminateConstant.IsMatchItemType(middle.itemType))
                candidates.Add(cell);
        }
        while (candidates.Count > 0)
        {
            int pick = Host.Random.Range(0, candidates.Count);
            var cell = candidates[pick];
            candidates.RemoveAt(pick);
            var sand = cell.GetItem(EliminateItemLayer.Down1)!;
            sand.MarkReacting();
            var conch = manager.CreateItemAt(EliminateItemType.Conch, new[] { cell }, 0);
            sand.EndReacting();
            if (conch == null) continue;
            var at = cell.GameObject.WorldPosition;
            manager.SpawnParticle(EliminateConstant.PARTICLE_CONCH_APPEAR, at);
            conch.GameObject.Find("wave/show/conch_with_sand")?.GetComponent<IEliminateItemView>()?.PlayState("appear");
            manager.PlaySound("ConchAppear", at);
            return;
        }
    }

    /// <summary>Starts one jump for every rabbit that may jump this turn.</summary>
    public void Rabbit48Turn()
    {
        if (cells == null || manager == null || !manager.IsTargetType(EliminateItemType.Rabbit48)) return;
        var c = cells;
        rabbitFallMask = RabbitFallMask((h, w) =>
        {
            var cell = c[h, w];
            if (cell == null || cell.IsFrozenFall()) return null;
            return cell.GetMiddleItem() is not { isDestroyed: false };
        });
        var jumps = new List<(EliminateItem rabbit, GridCell from, EliminateItem partner, GridCell to)>();
        for (int h = 1; h <= PageGeometry.Rows - 2; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var cell = cells[h, w];
                var above = cells[h + 1, w];
                if (cell == null || rabbitFallMask[h, w] || above == null || above.IsFrozenFall()) continue;
                if (cell.GetMiddleItem() is not { itemType: EliminateItemType.Rabbit48, isDestroyed: false, isFalling: false, isReacting: false } rabbit) continue;
                if (above.GetMiddleItem() is not { } partner || partner.itemType == EliminateItemType.Rabbit48 || !partner.enableFall
                    || partner.isFalling || partner.isHeld || partner.isDestroyed) continue;
                if (rabbitCells.TryGetValue(rabbit, out var start) && start != cell) continue;
                jumps.Add((rabbit, cell, partner, above));
            }
        if (jumps.Count > 0) StartRoutine(RabbitJumpRoutine(jumps));
    }

    IEnumerator<object?> RabbitJumpRoutine(List<(EliminateItem rabbit, GridCell from, EliminateItem partner, GridCell to)> jumps)
    {
        foreach (var j in jumps) { j.rabbit.MarkReacting(); j.partner.MarkReacting(); }
        manager?.PlaySound("Rabbit48Jump", Vector3.Zero);
        float t = 0;
        while (true)
        {
            if (t >= 1) break;
            busyFlag = true;
            t += Clock.DeltaTime * 4f;
            foreach (var j in jumps)
            {
                var a = j.from.GameObject.WorldPosition;
                var b = j.to.GameObject.WorldPosition;
                var pa = a + t * (b - a);
                var pb = b + t * (a - b);
                j.rabbit.GameObject.WorldPosition = pa with { Z = 0 };
                j.partner.GameObject.WorldPosition = pb with { Z = 0 };
            }
            yield return null;
        }
        foreach (var j in jumps)
        {
            j.to.PlaceItem(j.rabbit, initForCell: false, resetTransform: true, refreshState: true);
            j.from.PlaceItem(j.partner, initForCell: false, resetTransform: true, refreshState: true);
            j.rabbit.EndReacting();
            j.partner.EndReacting();
        }
        manager?.RequestGravityPass(false);
        busyFlag = false;
    }
}
