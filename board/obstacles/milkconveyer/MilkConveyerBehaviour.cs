namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The milk conveyor: its mechanism takes the hits of its slots.</summary>
[Behaves(T.MilkConveyer)]
internal sealed class MilkConveyerBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        item.mechanism?.OnListenerHit(listener, source, waveId);
        return false;
    }

    public override void OnClicked(EliminateItem item) => item.mechanism?.OnTouched();

    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength > 0) cell.page?.RegisterMilkConveyer(item, entry);
        return true;
    }
}
