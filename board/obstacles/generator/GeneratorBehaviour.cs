using System.Numerics;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A generator: shut, it takes no hits; each full round of lives gives out props.</summary>
[Behaves(T.Generator3)]
internal sealed class GeneratorBehaviour : ItemBehaviour
{
    public override bool? Accepts(EliminateItem item, T source) => item.showObject?.Find("close") is not { ActiveSelf: true };

    // it plays its give-out before the props it gives appear
    public override void OnLifeWrap(EliminateItem item, ref float propDelay) { item.isAnimating = true; propDelay = 0.55f; }

    public override void OnLifePartsShown(EliminateItem item, int life, bool hideCurrent) => ShowGiving(item, life, hideCurrent);

    public override void OnProductReleased(EliminateItem item, T source)
    {
        if (source == T.Generator3) CloseLid(item);
    }

    // opened, it throws three Match6 pieces, never more than the level still wants, and once none are
    // wanted any more every generator shuts
    public override bool OnReleased(EliminateItem item, EliminateResolver resolver, GridCell?[,] cells)
    {
        if (resolver.match6Needed == 0 || resolver.manager is not { } manager) return true;
        var start = item.GameObject.WorldPosition + new Vector3(0f, 0.5f, 0f);
        var free = resolver.FreeGeneratedCells(cells, item.GetCell(), false);
        for (int n = 0; n < 3 && free.Count > 0 && resolver.match6Needed > 0; n++)
        {
            int k = EliminateResolver.FirstCellNotOfType(free, T.Match6);
            if (k < 0) continue;
            var fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(T.Match6, T.None, EliminateItemPurpose.Generate), false);
            resolver.FlyGeneratedItem(T.Generator3, T.Match6, T.None, start, new[] { free[k] }, fly);
            free.RemoveAt(k);
            resolver.match6Needed--;
        }
        bool ranOut = resolver.match6Needed < 1;
        resolver.match6Needed = Math.Max(resolver.match6Needed, 0);
        if (ranOut && resolver.RecountMatch6Needed())
            foreach (var c in cells) c?.GetMiddleItem()?.CloseLid(T.Generator3);
        return true;
    }

    // a full round shows the giving-out part instead of the current life
    internal static void ShowGiving(EliminateItem item, int life, bool hideCurrent)
    {
        var parts = item.lifeShowGOs;
        var sibling = parts[0]?.Parent?.Find("2_0");
        if (hideCurrent && life >= 0 && life < parts.Length) parts[life]?.SetActive(false);
        sibling?.SetActive(hideCurrent);
    }

    // what it gave out was used: it shuts and takes no hits until opened again
    internal static void CloseLid(EliminateItem item)
    {
        item.showObject?.Find("close")?.SetActive(true);
        OneTable<T>.Filled(ref item.destroyRestrictType, T.None);
        foreach (var part in item.lifeShowGOs) part?.SetActive(false);
        item.lifeShowGOs.FirstOrDefault()?.Parent?.Find("2_0")?.SetActive(false);
    }
}
