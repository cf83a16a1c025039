namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The tile: the one below takes the hook when it goes.</summary>
[Behaves(T.Tile)]
internal sealed class TileBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => item.UpdateTileHookBelow();

    public override void OnCellWave(EliminateItem item) => item.itemAnimator?.PlayState("wave");
}
