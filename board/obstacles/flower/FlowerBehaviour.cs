namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The flower: a turn that cost it nothing makes it bloom again.</summary>
[Behaves(T.Flower)]
internal sealed class FlowerBehaviour : ItemBehaviour
{
    public override void OnMoveEnd(EliminateItem item)
    {
        if (item.lostLifeThisTurn || item.lifeIndex != 0 || item.isDestroyed || item.totalLifeCount <= 1) return;
        item.SetLifeIndex(1);
        item.ShowLifeParts(1, false);
    }
}
