namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The vine: its links follow every hit, and a broken piece lets the vine react.</summary>
[Behaves(T.Vine49, T.VineRoot49)]
internal sealed class VineBehaviour : ItemBehaviour
{
    public override void AfterLifeStep(EliminateItem item, ref bool silent)
    {
        item.RefreshVineConnections();
        if (item.isDestroyed && !item.isReacting) item.manager?.ReactVine(item);
    }

    public override void OnClicked(EliminateItem item) => item.PlayVineFlowers();

    // the root grows the vine along its path
    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (item.itemType != T.VineRoot49 || pathLength == 0) return false;
        cell.page?.BuildVine(item, entry);
        return true;
    }
}
