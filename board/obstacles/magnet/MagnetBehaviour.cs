namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The magnet: its mechanism takes the hits of its cells.</summary>
[Behaves(T.Magnet)]
internal sealed class MagnetBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        item.mechanism?.OnListenerHit(listener, source, waveId);
        return false;
    }
}
