using Match3.Engine;

namespace Match3.Board;

// Controllers of multi-cell obstacles and the listener items that pass hits on to them.
internal sealed partial class EliminateItem
{
    public const float StripeStepTime = 0.6666f;

    static bool IsBooster(EliminateItemType t) => EliminateConstant.IsBoosterType(t);

    /// <summary>The controller's reaction to one hit taken by one of its listeners.</summary>
    public void OnListenerHit(EliminateItemType source, EliminateItem listener, int waveId)
    {
        if (isDestroyed || isSwitching || isAnimating || isReacting || !IsActiveObject) return;
        if (EliminateMatcher.CountsOneHitPerWave(this) && hitWaveIds.Contains(waveId)) return;
        hitWaveIds.Add(waveId);
        var goal = GetTargetType();
        var fly = GetFlyType();
        int lifeBefore = lifeIndex;
        int flavour = 0;
        var m = manager;

        var behaviour = ItemTypes.Of(itemType).Behaviour;
        if (behaviour != null && !behaviour.OnListenerHit(this, listener, source, waveId, ref flavour)) return;

        TakeLife(false, false, DestroyDelay);
        behaviour?.AfterListenerLifeStep(this, listener);
        m?.HitListenerItem(this, goal, flavour, fly, lifeBefore);
        var page = m?.currentPage ?? cell?.page;
        foreach (var l in listeners)
            if (l?.cell != null) page?.RaiseCellDestroyed(l.cell.hIndex, l.cell.wIndex);
    }

    public IEnumerator<object?> ListenerHitRoutine(bool hard)
    {
        float step = StripeStepTime;
        while (stripePendingHits >= 1 && stripeHeadCount > 0)
        {
            itemAnimator?.PlayState("move" + (stripeHeadCount + 1));
            manager?.PlaySound(hard ? "CandyStripeHard" : "CandyStripeSoft", Position);
            yield return new WaitForSeconds(step / 2);
            if (stripeHeadCount < stripeHeads.Length && stripeHeads[stripeHeadCount] is { isDestroyed: false } head && head.IsActiveObject)
                head.DestroyOutright(-1, -1);
            if (stripeHeadCount < stripeHeads.Length) stripeHeads[stripeHeadCount] = null;
            GetHeadCells();
            stripeHeadCount--;
            yield return new WaitForSeconds(step / 2);
            stripePendingHits--;
        }
        if (stripeHeadCount == 0)
        {
            if (stripeHeads.Length > 0 && stripeHeads[0] is { isDestroyed: false } own && own.IsActiveObject) own.DestroyOutright(-1, -1);
            stripeHeadCount = -1;
            isDestroyed = true;
            manager?.CountTarget(hard ? EliminateItemType.CandyStripeHard : EliminateItemType.CandyStripeSoft, -1, false);
            manager?.SpawnParticle(hard ? EliminateConstant.PARTICLE_CANDY_STRIPE_HARD_HEAD : EliminateConstant.PARTICLE_CANDY_STRIPE_SOFT_HEAD, Position);
            manager?.PlaySound(hard ? "CandyStripeHardHead" : "CandyStripeSoftHead", Position);
            stripeRoutine = null;
            Release(false);
            yield break;
        }
        stripeRoutine = null;
    }

    public void GetHeadCells() =>
        listenerCells = stripeHeads.Where(h => h is { isDestroyed: false } && h.IsActiveObject).Select(h => h!.cell).ToArray();

    public void DetachListeners()
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            var l = listeners[i];
            listeners[i] = null;
            if (l == null || l.IsDestroyed) continue;
            l.controller = null;
            l.isDestroyed = true;
            l.PlaySpineLife(0, true, true);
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
