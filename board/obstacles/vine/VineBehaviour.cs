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
}
