using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The conveyor belt: the page builds it along its path; it holds no slot of a cell.</summary>
[Behaves(T.ConveyerBelt)]
internal sealed class ConveyerBeltBehaviour : ItemBehaviour
{
    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength > 0) cell.page?.BuildConveyerBelt(entry.pathH!, entry.pathW!, cell, item, entry);
        cell.LeaveSlot(item);
        return false;
    }

    public override void Decorate(GameHost host, EliminateItem item, GameObject show) => ConveyerBelt.BuildTemplate(host, item.GameObject);
}
