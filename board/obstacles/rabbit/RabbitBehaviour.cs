using System.Numerics;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The rabbit: while it is a goal, every rabbit jumps up one cell at the end of a turn, swapping with the piece above.</summary>
[Behaves(T.Rabbit48)]
internal sealed class RabbitBehaviour : ItemBehaviour
{
    public override void OnPageMoveStart(BoardPage page) => RabbitJumps.CollectRabbits(page);

    public override void OnPageTurn(BoardPage page) => RabbitJumps.Turn(page);
}

/// <summary>A page's rabbits: where each stood when the move began, and the jumps of a turn's end.</summary>
internal sealed class RabbitJumps : IPagePart
{
    public readonly Dictionary<EliminateItem, GridCell> rabbitCells = new();
    public bool[,]? rabbitFallMask;

    /// <summary>Where every rabbit stood when the move began, so a rabbit that moved meanwhile does not jump.</summary>
    public static void CollectRabbits(BoardPage page)
    {
        if (page.cells is not { } cells || page.manager is not { } manager || !manager.IsTargetType(T.Rabbit48) || page.busyFlag) return;
        var rabbitCells = page.Part<RabbitJumps>().rabbitCells;
        rabbitCells.Clear();
        for (int w = 0; w < PageGeometry.Columns; w++)
            for (int h = 0; h < PageGeometry.Rows; h++)
            {
                var cell = cells[h, w];
                if (cell == null || cell.IsFrozenFall()) continue;
                if (cell.GetMiddleItem() is { itemType: T.Rabbit48, isDestroyed: false } rabbit) rabbitCells[rabbit] = cell;
            }
    }

    /// <summary>Per cell: some cell at or below it in its column, above the last gap or frozen cell, has no live piece.</summary>
    public static bool[,] FallMask(Func<int, int, bool?> state)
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

    /// <summary>Starts one jump for every rabbit that may jump this turn.</summary>
    public static void Turn(BoardPage page)
    {
        if (page.cells is not { } cells || page.manager is not { } manager || !manager.IsTargetType(T.Rabbit48)) return;
        var jumps = page.Part<RabbitJumps>();
        var c = cells;
        var rabbitFallMask = jumps.rabbitFallMask = FallMask((h, w) =>
        {
            var cell = c[h, w];
            if (cell == null || cell.IsFrozenFall()) return null;
            return cell.GetMiddleItem() is not { isDestroyed: false };
        });
        var found = new List<(EliminateItem rabbit, GridCell from, EliminateItem partner, GridCell to)>();
        for (int h = 1; h <= PageGeometry.Rows - 2; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var cell = cells[h, w];
                var above = cells[h + 1, w];
                if (cell == null || rabbitFallMask[h, w] || above == null || above.IsFrozenFall()) continue;
                if (cell.GetMiddleItem() is not { itemType: T.Rabbit48, isDestroyed: false, isFalling: false, isReacting: false } rabbit) continue;
                if (above.GetMiddleItem() is not { } partner || partner.itemType == T.Rabbit48 || !partner.enableFall
                    || partner.isFalling || partner.isHeld || partner.isDestroyed) continue;
                if (jumps.rabbitCells.TryGetValue(rabbit, out var start) && start != cell) continue;
                found.Add((rabbit, cell, partner, above));
            }
        if (found.Count > 0) page.StartRoutine(JumpRoutine(page, found));
    }

    static IEnumerator<object?> JumpRoutine(BoardPage page, List<(EliminateItem rabbit, GridCell from, EliminateItem partner, GridCell to)> jumps)
    {
        foreach (var j in jumps) { j.rabbit.MarkReacting(); j.partner.MarkReacting(); }
        page.manager?.PlaySound("Rabbit48Jump", Vector3.Zero);
        float t = 0;
        while (true)
        {
            if (t >= 1) break;
            page.busyFlag = true;
            t += page.Clock.DeltaTime * 4f;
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
        page.manager?.RequestGravityPass(false);
        page.busyFlag = false;
    }
}
