namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The fragstone: broken, it scatters.</summary>
[Behaves(T.Fragstone)]
internal sealed class FragstoneBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.ReactFragstone(item);
    }

    // it covers the block its record gives, from its own cell
    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        item.SetupFragstone(cell.hIndex, entry.collectData?.height ?? 1, cell.wIndex, entry.collectData?.width ?? 1, cells);
        return true;
    }
}
