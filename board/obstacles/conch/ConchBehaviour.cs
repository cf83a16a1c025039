namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The conch's sand: while it is a goal, a conch may rise from it at each turn's end.</summary>
[Behaves(T.ConchSand)]
internal sealed class ConchSandBehaviour : ItemBehaviour
{
    public override void OnPageTurn(BoardPage page) => ConchRise.Turn(page);
}

/// <summary>A conch rising from its sand.</summary>
internal static class ConchRise
{
    /// <summary>At most one conch per turn rises from a sand cell that nothing covers or holds fast.</summary>
    public static void Turn(BoardPage page)
    {
        var manager = page.manager;
        if (page.cells is not { } cells || manager == null || !manager.IsTargetType(T.ConchSand)) return;
        // A conch or sand broken this round already gave the player this turn's change.
        if (manager.WasDestroyedThisRound(T.Conch) || manager.WasDestroyedThisRound(T.ConchSand)) return;
        var candidates = new List<GridCell>();
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                if (cells[h, w] is not { } cell) continue;
                if (cell.GetItem(EliminateItemLayer.Down1) is not { itemType: T.ConchSand, isDestroyed: false } sand
                    || !sand.GameObject.ActiveInHierarchy || cell.GetTopCover() != null) continue;
                var middle = cell.GetMiddleItem();
                if (middle == null || middle.isDestroyed || !middle.GameObject.ActiveInHierarchy || EliminateConstant.IsMatchItemType(middle.itemType))
                    candidates.Add(cell);
            }
        while (candidates.Count > 0)
        {
            int pick = page.Host.Random.Range(0, candidates.Count);
            var cell = candidates[pick];
            candidates.RemoveAt(pick);
            var sand = cell.GetItem(EliminateItemLayer.Down1)!;
            sand.MarkReacting();
            var conch = manager.CreateItemAt(T.Conch, new[] { cell }, 0);
            sand.EndReacting();
            if (conch == null) continue;
            var at = cell.GameObject.WorldPosition;
            manager.SpawnParticle(EliminateConstant.PARTICLE_CONCH_APPEAR, at);
            conch.GameObject.Find("wave/show/conch_with_sand")?.GetComponent<IEliminateItemView>()?.PlayState("appear");
            manager.PlaySound("ConchAppear", at);
            return;
        }
    }
}
