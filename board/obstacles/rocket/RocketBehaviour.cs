namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The rocket box: broken, it launches.</summary>
[Behaves(T.Rocket)]
internal sealed class RocketBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactRocket(item.cell, item.itemType);
}
