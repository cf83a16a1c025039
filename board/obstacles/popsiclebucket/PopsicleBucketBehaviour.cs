namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The popsicle bucket: shut, it takes no hits; each full round of lives gives out popsicles.</summary>
[Behaves(T.PopsicleBucket)]
internal sealed class PopsicleBucketBehaviour : ItemBehaviour
{
    public override bool? Accepts(EliminateItem item, T source) => item.showObject?.Find("close") is not { ActiveSelf: true };

    public override void OnLifeWrap(EliminateItem item, ref float propDelay) => item.isAnimating = true;

    public override void OnLifePartsShown(EliminateItem item, int life, bool hideCurrent) => GeneratorBehaviour.ShowGiving(item, life, hideCurrent);

    public override void OnProductReleased(EliminateItem item, T source)
    {
        if (source != T.PopsicleBucket) return;
        GeneratorBehaviour.CloseLid(item);
        item.manager?.PlaySound("PopsicleBucketClose", item.Position);
    }
}
