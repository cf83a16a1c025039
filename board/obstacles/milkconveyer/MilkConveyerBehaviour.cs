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
}
