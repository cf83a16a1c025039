namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The coke.</summary>
[Behaves(T.Coke)]
internal sealed class CokeBehaviour : ItemBehaviour
{
    // a life without a match influence takes boosters only
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour) =>
        EliminateConstant.IsBoosterType(source) || EliminateItem.At(item.matchInfluence, item.lifeIndex, T.None) != T.None;
}
