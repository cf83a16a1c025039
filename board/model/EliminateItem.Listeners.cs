/*
 * Passes hits on a listener to the multi-cell piece that controls it, and takes the two apart
 * again. A hit is checked against state and wave, offered to the type's behaviour, then costs the
 * controller a life and is reported to the manager and the page. The link is held on both sides,
 * in the controller's listeners array and the listener's controller field, so both detach methods
 * clear both.
 */
using Match3.Engine;

namespace Match3.Board;

// Controllers of multi-cell obstacles and the listener items that pass hits on to them.
internal sealed partial class EliminateItem
{
    /// <summary>The controller's reaction to one hit taken by one of its listeners.</summary>
    public void OnListenerHit(EliminateItemType source, EliminateItem listener, int waveId)
    {
        if (isDestroyed || isSwitching || isAnimating || isReacting || !IsActiveObject) return;
        if (EliminateMatcher.CountsOneHitPerWave(this) && hitWaveIds.Contains(waveId)) return;
        hitWaveIds.Add(waveId);
        // Goal, fly type and life are read before TakeLife, because the tables are indexed by the
        // current life and could answer for the next one afterwards.
        var goal = GetTargetType();
        var fly = GetFlyType();
        int lifeBefore = lifeIndex;
        int flavour = 0;
        var m = manager;

        var behaviour = ItemTypes.Of(itemType).Behaviour;
        if (behaviour != null && !behaviour.OnListenerHit(this, listener, source, waveId, ref flavour)) return;

        TakeLife(silent: false, releaseAtOnce: false, DestroyDelay);
        behaviour?.AfterListenerLifeStep(this, listener);
        m?.HitListenerItem(this, goal, flavour, fly, lifeBefore);
        var page = m?.currentPage ?? cell?.page;
        foreach (var l in listeners)
            if (l?.cell != null) page?.RaiseCellDestroyed(l.cell.hIndex, l.cell.wIndex);
    }

    public void GetHeadCells() =>
        listenerCells = stripeHeads.Where(h => h is { isDestroyed: false } && h.IsActiveObject).Select(h => h!.cell).ToArray();

    public void DetachListeners()
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            var l = listeners[i];
            listeners[i] = null;
            // The slot is already emptied, so a listener destroyed earlier is dropped without a
            // second release.
            if (l == null || l.IsDestroyed) continue;
            l.controller = null;
            l.isDestroyed = true;
            l.PlaySpineLife(0, animating: true, force: true);
            l.Release(false);
        }
    }

    public void DetachFromController()
    {
        if (controller == null) return;
        int i = Array.IndexOf(controller.listeners, this);
        if (i >= 0) controller.listeners[i] = null;
        controller = null;
    }
}
