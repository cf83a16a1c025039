namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The ice generator: broken, it freezes the ground around it.</summary>
[Behaves(T.IceGenerator)]
internal sealed class IceGeneratorBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) return;
        var m = item.manager;
        m?.SpawnParticle("ef_icege_body", item.Position);
        m?.PlaySound("IceGenerator123", item.Position);
        m?.ReactUnderGrass2(item.cell, 0.01f, item.itemType);
    }
}
