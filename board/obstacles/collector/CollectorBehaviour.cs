namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The collector: it folds the pieces brought to it away.</summary>
[Behaves(T.Collector)]
internal sealed class CollectorBehaviour : ItemBehaviour
{
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        CollectorSetup.AsController(item, record, page);

    // a life a piece; the last one folds the collector and its placeholders away
    public override bool? Collect(EliminateItem item, bool silent)
    {
        if (item.isDestroyed) return false;
        if (item.lifeIndex > 0)
        {
            item.TakeLife(silent, false, EliminateItem.DestroyDelay);
            item.manager?.PlaySound("CollectorCollectItem", item.Position);
            item.collectorFold?.Shake();
        }
        else
        {
            item.isDestroyed = item.isAnimating = true;
            foreach (var p in item.collectorPlaceholders) if (p != null) p.isDestroyed = p.isAnimating = true;
            void Done()
            {
                foreach (var p in item.collectorPlaceholders)
                {
                    if (p == null) continue;
                    p.isDestroyed = p.isAnimating = false;
                    p.DestroyOutright(-1, -1);
                }
                item.isDestroyed = item.isAnimating = false;
                item.TakeLife(silent, false, EliminateItem.DestroyDelay);
            }
            if (item.collectorFold != null) item.collectorFold.StartFold(Done);
            else Done();
        }
        return item.isDestroyed;
    }
}

/// <summary>The collect rocket: filled, it launches.</summary>
[Behaves(T.CollectRocket)]
[Behaves(First = T.CollectRocketRedUp, Last = T.CollectRocketPuppleRight)]
internal sealed class CollectRocketBehaviour : ItemBehaviour
{
    // a directed rocket stands as a page's controller; the plain one is set up only as a cell's piece
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page)
    {
        if (item.itemType != T.CollectRocket) CollectorSetup.AsController(item, record, page);
    }

    // its bubbles quicken as it fills; the last piece launches it
    public override bool? Collect(EliminateItem item, bool silent)
    {
        if (item.isDestroyed) return false;
        if (item.lifeIndex > 0)
        {
            item.manager?.PlaySound("CollectRocketCollect", item.Position);
            int wanted = item.lifeIndex < 4 ? 2 : 1;
            if (item.rocketBubbles != wanted) item.rocketBubbles = wanted;
        }
        else
        {
            item.isDestroyed = true;
            item.manager?.ReactCollectRocket(item);
            item.manager?.PlaySound("CollectRocketLaunch", item.Position);
        }
        item.TakeLife(silent, false, EliminateItem.DestroyDelay);
        return item.isDestroyed;
    }
}
