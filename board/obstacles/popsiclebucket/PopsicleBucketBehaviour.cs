/*
 * Gates hits on a lidded bucket and turns a release into popsicles that fly to free cells.
 * OnReleased starts Give on the resolver, and Give draws on resolver.popsicleNeeded, a count that
 * buckets released through the same resolver share. Accepts keeps no state of its own: it reads
 * the lid from the look's "close" child.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The popsicle bucket: shut, it takes no hits; each full round of lives gives out popsicles.</summary>
[Behaves(T.PopsicleBucket)]
internal sealed class PopsicleBucketBehaviour : ItemBehaviour
{
    /// <summary>
    /// A missing look, or one without a "close" child, counts as open.
    /// </summary>
    public override bool? Accepts(EliminateItem item, T source) => item.showObject?.Find("close") is not { ActiveSelf: true };

    public override void OnLifeWrap(EliminateItem item, ref float propDelay) => item.isAnimating = true;

    public override void OnLifePartsShown(EliminateItem item, int life, bool hideCurrent) => GeneratorBehaviour.ShowGiving(item, life, hideCurrent);

    public override void OnProductReleased(EliminateItem item, T source)
    {
        if (source != T.PopsicleBucket) return;
        GeneratorBehaviour.CloseLid(item);
        item.manager?.PlaySound("PopsicleBucketClose", item.Position);
    }

    /// <summary>
    /// Start points relative to the bucket, indexed by the loop in Give, so its limit must not
    /// exceed this length.
    /// </summary>
    static readonly Vector3[] Offsets = { new(0f, 0.11f, 0f), new(0.13f, 0.12f, 0f), new(-0.13f, 0.11f, 0f) };

    public override bool OnReleased(EliminateItem item, EliminateResolver resolver, GridCell?[,] cells)
    {
        if (item.GetCell() is { } bucket) resolver.StartRoutine(Give(resolver, bucket, cells));
        return true;
    }

    // a short wait, then up to three popsicles onto free cells
    static IEnumerator<object?> Give(EliminateResolver resolver, GridCell bucket, GridCell?[,] cells)
    {
        for (float t = 0.2f; t > 0f; t -= resolver.Clock.DeltaTime) yield return null;
        if (resolver.manager is not { } manager) yield break;
        // Negative means the goal is not read yet; the first bucket here reads it, later ones use
        // what is left.
        if (resolver.popsicleNeeded < 0) resolver.popsicleNeeded = manager.GetTargetCount(T.Popsicle, true);
        if (resolver.popsicleNeeded == 0) yield break;
        var free = resolver.FreeGeneratedCells(cells, bucket, true);
        // never more popsicles than the goal still wants: extras would stay on the board with nothing to count them
        for (int i = 0; i < 3 && free.Count > 0 && resolver.popsicleNeeded > 0; i++)
        {
            int k = EliminateResolver.FirstCellNotOfType(free, T.Popsicle);
            if (k < 0) break;
            var fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(T.Popsicle, T.None, EliminateItemPurpose.Target), false);
            if (fly != null) fly.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            resolver.FlyGeneratedItem(T.PopsicleBucket, T.Popsicle, T.None, bucket.GameObject.WorldPosition + Offsets[i], new[] { free[k] }, fly);
            // Taken off the list so the next popsicle cannot pick the same cell.
            free.RemoveAt(k);
            resolver.popsicleNeeded--;
        }
        // With 2 needed and enough cells, two fly and the lids close; with 4 needed, three fly, 1
        // remains and the lids are left alone.
        bool ranOut = resolver.popsicleNeeded < 1;
        resolver.popsicleNeeded = Math.Max(resolver.popsicleNeeded, 0);
        if (ranOut)
            foreach (var c in cells) c?.GetMiddleItem()?.CloseLid(T.PopsicleBucket);
        yield return null;
    }
}
