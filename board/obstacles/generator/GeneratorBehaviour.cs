namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A generator: shut, it takes no hits; each full round of lives gives out props.</summary>
[Behaves(T.Generator3)]
internal sealed class GeneratorBehaviour : ItemBehaviour
{
    public override bool? Accepts(EliminateItem item, T source) => item.showObject?.Find("close") is not { ActiveSelf: true };

    // it plays its give-out before the props it gives appear
    public override void OnLifeWrap(EliminateItem item, ref float propDelay) { item.isAnimating = true; propDelay = 0.55f; }
}
