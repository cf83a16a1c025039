namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The water balloon.</summary>
[Behaves(T.WaterBalloon)]
internal sealed class WaterBalloonBehaviour : ItemBehaviour
{
    // matched away it only pops; hit, it bursts over its neighbours
    public override void OnDestroyed(EliminateItem item, EliminateManager manager)
    {
        if (!item.wasMatchHit) manager.ReactWaterBalloon(item);
    }
}
