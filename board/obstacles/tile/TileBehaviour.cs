/*
 * Hands the hook down a column of tiles: when a tile is destroyed, the tile one row lower (hIndex
 * - 1) on the same layer gets it. A cell wave only plays an animation.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The tile: the one below takes the hook when it goes.</summary>
[Behaves(T.Tile)]
internal sealed class TileBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager)
    {
        var cells = manager.GetCells();
        if (item.cell is not { } cell || cells == null) return;
        var below = GridCell.CellAt(cells, cell.hIndex - 1, cell.wIndex)?.GetItem(item.layer);
        // An empty cell, another item type, or a destroyed or inactive tile below gets no hook.
        if (below is { isDestroyed: false } t && t.IsActiveObject && t.GetItemType() == T.Tile) t.SetTileHook(true);
    }

    public override void OnCellWave(EliminateItem item) => item.itemAnimator?.PlayState("wave");
}
