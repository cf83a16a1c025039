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

        switch (itemType)
        {
            case EliminateItemType.Magnet:
            case EliminateItemType.MilkConveyer:
            case EliminateItemType.GrassGenerator:
            case EliminateItemType.Slots:
                mechanism?.OnListenerHit(listener, source, waveId);
                return;
            case EliminateItemType.ChargeLightning:
                if (mechanism == null || !mechanism.AcceptsListenerHit(listener, source)) return;
                itemAnimator?.PlayJump();
                mechanism.OnListenerHit(listener, source, waveId);
                return;
            case EliminateItemType.Bulb:
            {
                var shown = bulbColours.Length == 0 ? EliminateItemType.None : bulbColours[Math.Clamp(bulbColourIndex, 0, bulbColours.Length - 1)];
                if (!IsBooster(source) && source != EliminateItemType.All && (source != shown || shown == EliminateItemType.None)) return;
                break;
            }
            case EliminateItemType.ChickenTarget:
                if (IsColour(source) && lifeIndex <= 4) return;
                break;
            case EliminateItemType.Coke:
                if (!IsBooster(source) && At(matchInfluence, lifeIndex, EliminateItemType.None) == EliminateItemType.None) return;
                break;
            case EliminateItemType.Penguin:
                if (lifeIndex == 0) return;
                break;
            case EliminateItemType.Icecream:
            {
                int part = -1;
                for (int i = 0; i < icecreamParts.Length; i++)
                {
                    var go = icecreamParts[i];
                    if (go == null || !go.ActiveSelf) continue;
                    var flav = i < icereamTypes.Length ? icereamTypes[i] : EliminateItemType.None;
                    bool matches = IsBooster(source) || source is >= EliminateItemType.Match1 and <= EliminateItemType.Match5 && flav == source;
                    if (matches) { part = i; break; }
                }
                if (part < 0) return;
                icecreamParts[part]!.SetActive(false);
                flavour = (int)icereamTypes[part];
                if (flavour is >= 1 and <= 5)
                    m?.SpawnParticle("ef_icecream" + flavour, icecreamParts[part]!.WorldPosition);
                m?.PlaySound("Icecream", Position);
                if (lifeIndex == 0) { m?.SpawnParticle(EliminateConstant.PARTICLE_ICECREAM, Position); m?.PlaySound("icecreamTable", Position); }
                break;
            }
            case EliminateItemType.UFO:
                m?.PlayItemSound(EliminateItemType.UFO, Position, true, lifeIndex);
                break;
            case EliminateItemType.Bottles:
                m?.SpawnParticle(EliminateConstant.PARTICLE_BOTTLES, Position, lifeIndex);
                m?.PlaySound(lifeIndex == 9 ? "BottleCover" : lifeIndex == 0 ? "BottleTable" : "Bottles", Position);
                break;
            case EliminateItemType.HardBottles:
                if (lifeIndex == 0) { m?.SpawnParticle(EliminateConstant.PARTICLE_HARD_BOTTLES1, Position); m?.PlaySound("HardBottles1", Position); }
                else if (lifeIndex is >= 1 and <= 3) { m?.SpawnParticle("ef_hbottles" + (lifeIndex + 1), Position); m?.PlaySound("HardBottles234", Position); }
                break;
        }

        TakeLife(silent: false, releaseAtOnce: false, DestroyDelay);
        AfterListenerLifeStep(listener);
        m?.HitListenerItem(this, goal, flavour, fly, lifeBefore);
        var page = m?.currentPage ?? cell?.page;
        foreach (var l in listeners)
            if (l?.cell != null) page?.RaiseCellDestroyed(l.cell.hIndex, l.cell.wIndex);
    }

    void AfterListenerLifeStep(EliminateItem listener)
    {
        var m = manager;
        switch (itemType)
        {
            case EliminateItemType.Letter or >= EliminateItemType.Letter1x2 and <= EliminateItemType.Letter6x3:
                if (isDestroyed) m?.ReactLetter(this);
                break;
            case EliminateItemType.Linker:
                if (isDestroyed)
                {
                    (m?.currentPage ?? cell?.page)?.BreakLinkPath(this, listeners);
                    m?.PlaySound("Linker", Position);
                }
                break;
            case EliminateItemType.Icecream or EliminateItemType.Bottles or EliminateItemType.HardBottles:
                if (!isDestroyed) itemAnimator?.PlayJump();
                break;
            case EliminateItemType.WaferBiscuits:
                if (listener.lifeIndex != 0) break;
                isDestroyed = true;
                m?.CountTarget(EliminateItemType.WaferBiscuits, -listeners.Length, false);
                (m?.currentPage ?? cell?.page)?.BuildWaferBiscuitPath(this, listener, listeners);
                foreach (var l in listeners) l?.MarkReacting();
                listeners = Array.Empty<EliminateItem?>();
                Release(false);
                break;
            case EliminateItemType.Bulb:
                m?.CountTarget(EliminateItemType.Bulb, -1, false);
                if (isDestroyed) { m?.SpawnParticle(EliminateConstant.PARTICLE_BULB_PANEL, Position); m?.PlaySound("BulbPanel", Position); }
                break;
            case >= EliminateItemType.CandyStripeHardUp and <= EliminateItemType.CandyStripeHardRight:
                stripePendingHits++;
                if (stripeRoutine is not { IsRunning: true }) stripeRoutine = StartRoutine(ListenerHitRoutine(true));
                break;
            case >= EliminateItemType.CandyStripeSoftUp and <= EliminateItemType.CandyStripeSoftRight:
                stripePendingHits++;
                if (stripeRoutine is not { IsRunning: true }) stripeRoutine = StartRoutine(ListenerHitRoutine(false));
                break;
            case EliminateItemType.ChickenTarget:
                if (isDestroyed) m?.CountTarget(EliminateItemType.ChickenTarget, -1, false);
                break;
            case EliminateItemType.Penguin:
                if (lifeIndex == 0)
                    foreach (var l in listeners)
                        if (!isDestroyed && l?.cell != null) m?.MoveItemToCell(l.cell);
                m?.PlaySound("PenguinIceBreak", Position);
                m?.SpawnParticle(EliminateConstant.PARTICLE_PENGUIN_ICE, Position);
                break;
            case EliminateItemType.Fragstone:
                if (isDestroyed) m?.ReactFragstone(this);
                break;
            case EliminateItemType.DyeingBall50:
                if (isDestroyed) m?.ReactDyeingBall(this);
                break;
            case EliminateItemType.WhackAMole:
                OnMoleHit();
                break;
            case EliminateItemType.IceGenerator:
                if (!isDestroyed) break;
                m?.SpawnParticle("ef_icege_body", Position);
                m?.PlaySound("IceGenerator123", Position);
                m?.ReactUnderGrass2(cell, 0.01f);
                break;
            case EliminateItemType.BearGenerator:
                if (!isDestroyed) break;
                m?.SpawnParticle("ef_bearge1", Position);
                m?.PlaySound("BearGenerator1", Position);
                m?.ReactGenerator(cell);
                break;
        }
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
