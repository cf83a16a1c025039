namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The cloud generator: broken, it lays cloud around it.</summary>
[Behaves(T.CloudGenerator)]
internal sealed class CloudGeneratorBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactCoverGrass(item.cell, -1, item.itemType);
}
