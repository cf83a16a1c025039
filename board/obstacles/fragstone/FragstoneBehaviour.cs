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
}
