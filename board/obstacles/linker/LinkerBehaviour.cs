/*
 * Draws a linker's path when its controller is built, and breaks that path with a sound once a
 * listener's life step leaves the linker destroyed.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The linker: broken, its path breaks.</summary>
[Behaves(T.Linker)]
internal sealed class LinkerBehaviour : ItemBehaviour
{
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        page.DrawLinkPath(item, listeners);

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) return;
        // Without a manager or current page, the linker's own cell supplies the page.
        var m = item.manager;
        (m?.currentPage ?? item.cell?.page)?.BreakLinkPath(item, item.listeners);
        m?.PlaySound("Linker", item.Position);
    }
}
