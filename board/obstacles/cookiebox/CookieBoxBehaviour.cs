namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The cookie box: broken, it hands out its cookies.</summary>
[Behaves(T.CookieBox)]
internal sealed class CookieBoxBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactCookieBox(item.cell, item.itemType);
}
