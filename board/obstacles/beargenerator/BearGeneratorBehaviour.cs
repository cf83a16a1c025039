namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The bear generator: broken, it lets its bears out.</summary>
[Behaves(T.BearGenerator)]
internal sealed class BearGeneratorBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) return;
        var m = item.manager;
        m?.SpawnParticle("ef_bearge1", item.Position);
        m?.PlaySound("BearGenerator1", item.Position);
        m?.ReactGenerator(item.cell, item.itemType);
    }
}
