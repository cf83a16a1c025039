namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The grass pack lying across: it spreads grass along its row.</summary>
[Behaves(First = T.GrassPackHorizon1, Last = T.GrassPackHorizon5)]
internal sealed class GrassPackBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactGrassPack(item.listenerCells, true);
}

/// <summary>The grass pack standing up: it spreads grass along its column.</summary>
[Behaves(First = T.GrassPackVertical1, Last = T.GrassPackVertical5)]
internal sealed class GrassPackVerticalBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactGrassPack(item.listenerCells, false);
}
