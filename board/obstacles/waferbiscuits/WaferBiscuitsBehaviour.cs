/*
 * Draws the path joining the biscuit's listeners when it is built, and removes the whole biscuit
 * once one listener's life index reaches 0.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The wafer biscuits.</summary>
[Behaves(T.WaferBiscuits)]
internal sealed class WaferBiscuitsBehaviour : ItemBehaviour
{
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        page.DrawWaferBiscuitPath(item, listeners);

    // the listener that lost its last life takes the whole biscuit with it
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (listener.lifeIndex != 0) return;
        var m = item.manager;
        var listeners = item.listeners;
        item.isDestroyed = true;
        // The count and the path need the full listener array, so both come before it is emptied
        // and the item released.
        m?.CountTarget(T.WaferBiscuits, -listeners.Length, false);
        (m?.currentPage ?? item.cell?.page)?.BuildWaferBiscuitPath(item, listener, listeners);
        foreach (var l in listeners) l?.MarkReacting();
        item.listeners = Array.Empty<EliminateItem?>();
        item.Release(false);
    }
}
