using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Hits on items and cells, outright destruction, removal of a replaced item, and what becomes of a hit
// item that counts for the level: its copy flies to the goal panel, to a collector on the board, or
// (for an item that adds moves) to the moves counter.
internal sealed partial class EliminateResolver
{
    /// <summary>How many blast hits may clear a replaced item before it is given up on.</summary>
    internal const int ReplacedItemHitCap = 20;
    const EliminateItemType NoType = (EliminateItemType)(-1);

    static readonly Vector3 CollectorBend = new(1.14f, 2.28f, 0f);

    /// <summary>An open target of the level; the five boosters also count for the generic booster goal.</summary>
    bool IsOpenTarget(EliminateItemType type)
    {
        if (manager == null || type == EliminateItemType.None) return false;
        return manager.IsTargetType(type) || EliminateConstant.IsBoosterType(type) && manager.IsTargetType(EliminateItemType.Prop);
    }

    void CountDown(EliminateItemType type, int delta)
    {
        if (type != EliminateItemType.None) manager?.CountTarget(type, delta, false);
    }

    static Vector3 CellOrItemPosition(GridCell? cell, EliminateItem item) => cell != null ? PositionOf(cell) : item.Position;

    void SpawnDestroyEffect(EliminateItem item, EliminateItemType type, int lifeBefore, Vector3 position, bool switches)
    {
        var name = EliminateConstant.GetParticleName(type, item.isDestroyed, lifeBefore);
        SpawnParticle(name, position, item.enableParticleFollow && !item.IsDestroyed ? item.GameObject : null, 0,
            EliminateItemType.None, switches, switches, -1);
    }

    // ---------------------------------------------------------------- hits

    /// <summary>The second booster of a pair: a hit of its own in a new wave, its flights flown at once.</summary>
    public bool HitItem(EliminateItem? item)
    {
        if (item == null || manager == null) return false;
        item.Unlock();
        item.isReacting = false;
        var type = item.GetTargetType();
        var collector = FindCollectorFor(type);
        bool counted = IsOpenTarget(type) || collector != null;
        var fly = item.GetFlyType();
        int moves = item.GetStepAdd();
        var cell = item.GetCell();
        var record = collector != null || counted && fly != EliminateTargetFlyType.None ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        int wave = NextWaveId();
        if (!item.DyeHit(counted, wave, true, EliminateItemType.None, 0f)) return false;
        if (collector != null) FlyToCollector(record!, collector);
        else if (counted && fly != EliminateTargetFlyType.None) FlyTargetToPanel(record!);
        else if (moves < 1) CountDown(type, -1);
        else FlyStepAdd(CellOrItemPosition(cell, item), item.GetItemType(), moves);
        cell?.UpdateLockTimer(Motion.propReactLockGridFall);
        if (item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, false, wave, cell);
        return true;
    }

    /// <summary>A booster's hit on itself before it fires, in the caller's wave.</summary>
    public bool HitItemInWave(EliminateItem? item, int wave, bool releaseAtOnce, float destroyDelay)
    {
        if (item == null || manager == null) return false;
        var type = item.GetTargetType();
        var collector = FindCollectorFor(type);
        bool counted = IsOpenTarget(type) || collector != null;
        int moves = item.GetStepAdd();
        int lifeBefore = item.lifeIndex;
        var itemType = item.GetItemType();
        var position = item.Position;
        var cell = item.GetCell();
        var record = collector != null ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        if (!item.DyeHit(counted, wave, releaseAtOnce, EliminateItemType.None, destroyDelay)) return false;
        manager.PlayItemSound(itemType, position, true, lifeBefore);
        if (collector != null) FlyToCollector(record!, collector);
        else if (counted) CountDown(type, -1);
        else if (moves >= 1) FlyStepAdd(CellOrItemPosition(cell, item), itemType, moves);
        cell?.FlashBackground();
        if (item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, false, wave, cell);
        return true;
    }

    /// <summary>A side hit or dye hit with a source; panel flights go to the list, or count at once without one.</summary>
    public bool HitItemWithSource(EliminateItem? item, EliminateItemType source, int countDelta, List<TargetFlyRecord>? flights, int wave, float destroyDelay)
    {
        if (item == null || manager == null) return false;
        var type = item.GetTargetType();
        var collector = FindCollectorFor(type);
        bool counted = IsOpenTarget(type) || collector != null;
        var fly = item.GetFlyType();
        int moves = item.GetStepAdd();
        int lifeBefore = item.lifeIndex;
        var itemType = item.GetItemType();
        var position = item.Position;
        var cell = item.GetCell();
        bool toPanel = collector == null && counted && fly != EliminateTargetFlyType.None && flights != null;
        var record = collector != null || toPanel ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        if (!item.DyeHit(counted, wave, true, source, destroyDelay)) return false;
        bool countedNow = false;
        if (collector != null) FlyToCollector(record!, collector);
        else if (toPanel) flights!.Add(record!);
        else if (moves < 1) { CountDown(type, countDelta); countedNow = true; }
        else FlyStepAdd(CellOrItemPosition(cell, item), itemType, moves);
        if (countedNow || item.playParticleWhenTargetFly) SpawnDestroyEffect(item, itemType, lifeBefore, position, false);
        manager.PlayItemSound(itemType, position, true, lifeBefore);
        cell?.FlashBackground();
        if (item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, true, wave, cell);
        FlyBabyTarget(item, itemType, position, 0.1f);
        return true;
    }

    /// <summary>The second destroy: a destroyed item passes the hit on to the rest of its cell.</summary>
    public void HitOtherItemsInCell(EliminateItem item, bool matchOnly, int wave, GridCell? cell = null)
    {
        cell ??= item.GetCell();
        if (cell == null || manager == null) return;
        int layer = (int)item.layer;
        var standing = cell.items[layer];
        cell.items[layer] = null;
        cell.SlotsChanged();
        List<EliminateReactInfo>? boosters = null;
        try
        {
            foreach (var other in cell.GetHittableItems(item.GetItemType()))
            {
                if (other.GetItemType() == EliminateItemType.Exchange) continue;
                if (matchOnly && !other.MatchInfluences(NoType)) continue;
                var reaction = manager.GetSwapReaction(other, null);
                if (reaction.reactType != EliminateReactType.none)
                {
                    if (reaction.reactType != EliminateReactType.exchangeBall) (boosters ??= new()).Add(reaction);
                    continue;
                }
                HitWithCommonRule(other, item.GetItemType(), wave, cell);
            }
        }
        finally { cell.items[layer] = standing; cell.SlotsChanged(); }
        if (boosters != null) ReactBoosters(boosters, -1f, null);
    }

    /// <summary>A silent-when-counted hit released at once, with its bookkeeping, effect, cue, flash and baby flight.</summary>
    bool HitWithCommonRule(EliminateItem other, EliminateItemType source, int wave, GridCell cell)
    {
        var type = other.GetTargetType();
        var collector = FindCollectorFor(type);
        bool counted = IsOpenTarget(type) || collector != null;
        var fly = other.GetFlyType();
        int moves = other.GetStepAdd();
        int lifeBefore = other.lifeIndex;
        var itemType = other.GetItemType();
        var position = other.Position;
        bool toPanel = collector == null && counted && fly != EliminateTargetFlyType.None;
        var record = collector != null || toPanel ? TargetFlyRecord.FromItem(other, type, -1f, EliminateItemType.None) : null;
        if (!other.DyeHit(counted, wave, true, source, 0.1f)) return false;
        bool countedNow = false;
        if (collector != null) FlyToCollector(record!, collector);
        else if (toPanel) FlyTargetToPanel(record!);
        else if (moves < 1) { CountDown(type, -1); countedNow = true; }
        else FlyStepAdd(PositionOf(cell), itemType, moves);
        if (countedNow || other.playParticleWhenTargetFly) SpawnDestroyEffect(other, itemType, lifeBefore, position, false);
        manager!.PlayItemSound(itemType, position, true, lifeBefore);
        cell.FlashBackground();
        FlyBabyTarget(other, itemType, position, 0.1f);
        return true;
    }

    /// <summary>One blast hit on one item; records collect its panel flight, countDelta counts it when it does not fly.</summary>
    public bool BlastHitItem(EliminateItem? item, EliminateItemType source, int countDelta, List<TargetFlyRecord>? records, int wave, bool showEffects)
    {
        if (item == null || manager == null) return false;
        var fly = item.GetFlyType();
        var type = item.GetTargetType();
        bool target = IsOpenTarget(type);
        var collector = FindCollectorFor(type);
        int lifeBefore = item.lifeIndex;
        int moves = item.GetStepAdd();
        var itemType = item.GetItemType();
        var baseType = item.GetBaseItemType();
        var position = item.Position;
        var cell = item.GetCell();
        bool toPanel = collector == null && fly != EliminateTargetFlyType.None && target;
        var record = collector != null || toPanel && records != null ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        if (!item.Hit(target || collector != null, wave, source)) return false;
        bool flies = true;
        if (collector != null) FlyToCollector(record!, collector);
        else if (toPanel) { if (records != null) records.Add(record!); }
        else if (moves < 1) { CountDown(type, countDelta); flies = false; }
        else FlyStepAdd(CellOrItemPosition(cell, item), itemType, moves);
        if (showEffects && !flies || flies && item.playParticleWhenTargetFly) SpawnDestroyEffect(item, itemType, lifeBefore, position, true);
        manager.PlayItemSound(baseType, position, true, lifeBefore);
        cell?.FlashBackground();
        if (showEffects && item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, false, wave, cell);
        FlyBabyTarget(item, baseType, position, 0.1f);
        return true;
    }

    /// <summary>A hit on a whole cell (missiles, rockets, the hammer, lightning): boosters in it fire, the rest take a blast hit.</summary>
    public void HitCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass)
    {
        if (cell == null || manager == null) return;
        var items = cell.GetHittableItems(source);
        if (growGrass && cell.HoldsPlainPiece()) cell.TryGrowGrass();
        if (items.Count > 0)
        {
            var flights = new List<TargetFlyRecord>();
            foreach (var item in items)
            {
                if (EliminateConstant.IsBoosterType(item.GetItemType()))
                {
                    FireBoosterInPlace(item);
                    continue;
                }
                BlastHitItem(item, source, -1, flights, wave, true);
            }
            cell.UpdateLockTimer(Motion.itemDestroyLockGridFall);
            if (flights.Count > 0) FlyTargetsToPanel(flights, false);
        }
        else if (cell.GetMiddleItem() is { } bag && ItemTypes.Of(bag.itemType).Is(ItemTypeFlags.DyedByBlast) && cell.GetTopCover() == null)
            DyeItemRandomColour(bag, NextWaveId());
        cell.page?.RaiseCellDestroyed(cell.hIndex, cell.wIndex);
    }

    /// <summary>Dyes the item with a colour drawn by the level's dye weights; the first colour without weights.</summary>
    public void DyeItemRandomColour(EliminateItem item, int wave)
    {
        var colour = PickDyeColour();
        var flights = new List<TargetFlyRecord>();
        HitItemWithSource(item, colour, -1, flights, wave, 0.1f);
        if (flights.Count > 0) FlyTargetsToPanel(flights, false);
    }

    internal EliminateItemType PickDyeColour() => Dyes.PickDyeColour();

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the item outright, every life at once, and collects it; false when there was nothing to destroy.</summary>
    public bool DestroyItem(EliminateItem? item)
    {
        if (!IsAlive(item) || manager == null) return false;
        var type = item!.GetFirstTargetType();
        var fly = item.GetFlyType();
        int moves = item.GetStepAdd();
        var itemType = item.GetItemType();
        var cell = item.GetCell();
        var position = CellOrItemPosition(cell, item);
        var collector = FindCollectorFor(type);
        bool counted = IsOpenTarget(type) || collector != null;
        float delay = Motion.exchangeBallTargetFlyDelay;
        var record = collector != null ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None)
            : counted && fly != EliminateTargetFlyType.None ? TargetFlyRecord.FromItem(item, type, delay, EliminateItemType.None) : null;
        FlyBabyTarget(item, itemType, item.Position, delay);
        item.DestroyOutright(-1, -1);
        if (collector != null) FlyToCollector(record!, collector);
        else if (record != null) FlyTargetToPanel(record);
        else if (moves < 1) CountDown(type, -1);
        else FlyStepAdd(position, itemType, moves);
        return true;
    }

    /// <summary>
    /// Makes room for a new item where this one stands: with act false only answers whether it would be
    /// out of the way, with act true removes what it can. An item that keeps taking hits is given up on
    /// after <see cref="ReplacedItemHitCap"/> of them.
    /// </summary>
    public bool ConsumeReplacedItem(EliminateItem? item, List<TargetFlyRecord>? flights, bool act, int wave)
    {
        if (!IsAlive(item)) return true;
        var type = item!.GetItemType();
        if (EliminateConstant.IsBoosterType(type))
        {
            if (act) FireBoosterInPlace(item);
            return true;
        }
        switch (ItemTypes.Of(type).Replaced)
        {
            case ReplacedRule.Stays:
                return false;
            case ReplacedRule.HitClears:
                return act && BlastHitItem(item, type, -1, flights, wave, false);
            case ReplacedRule.HitStays:
                if (act) BlastHitItem(item, type, -1, flights, wave, false);
                return false;
            case ReplacedRule.HitIfHittable:
                if (act && item.CanBeHit(EliminateItemType.All)) BlastHitItem(item, type, -1, flights, wave, false);
                return false;
            case ReplacedRule.Drain:
                if (!act) return false;
                for (int n = 0; n < ReplacedItemHitCap && item.lifeIndex >= 1; n++)
                {
                    int before = item.lifeIndex;
                    if (!item.DyeHit(silent: false, wave, releaseAtOnce: true, EliminateItemType.None, 0.1f) || item.lifeIndex >= before) break;
                }
                BlastHitItem(item, type, -1, flights, wave, false);
                return false;
        }
        var controller = item.GetController();
        if (controller == null || controller.enableLifeLoop)
        {
            if (!act) return item.CanBeHit(EliminateItemType.Bomb);
            if (item.enableLifeLoop)
            {
                BlastHitItem(item, EliminateItemType.Bomb, -1, flights, wave, false);
                return false;
            }
            HitUntilRefused(item, item, flights);
            return item.isDestroyed;
        }
        if (!act) return controller.CanBeHit(EliminateItemType.Bomb);
        HitUntilRefused(item, controller, flights);
        return controller.isDestroyed;
    }

    /// <summary>Bomb hits on the item, each in a new wave, until one is refused or the owner is gone; at most the cap.</summary>
    void HitUntilRefused(EliminateItem item, EliminateItem owner, List<TargetFlyRecord>? flights)
    {
        for (int n = 0; n < ReplacedItemHitCap; n++)
            if (owner.isDestroyed || !BlastHitItem(item, EliminateItemType.Bomb, -1, flights, NextWaveId(), false)) return;
        if (!owner.isDestroyed)
            Log.Warn($"replaced {item.GetItemType()} at ({item.GetCell()?.hIndex},{item.GetCell()?.wIndex}) still stands after {ReplacedItemHitCap} hits");
    }

    // ---------------------------------------------------------------- collectors

    /// <summary>The uncovered collector taking the type: the highest row, then the lowest column.</summary>
    public EliminateItem? FindCollectorFor(EliminateItemType type)
    {
        if (type == EliminateItemType.None || manager == null) return null;
        EliminateItem? best = null;
        foreach (var item in manager.GetPageItems())
        {
            if (item.GetCollectType() != type) continue;
            var cell = item.GetCell();
            if (cell == null || HasItemAbove(cell, item.layer)) continue;
            if (best == null) { best = item; continue; }
            var bc = best.GetCell()!;
            if (cell.hIndex > bc.hIndex || cell.hIndex == bc.hIndex && cell.wIndex < bc.wIndex) best = item;
        }
        return best;
    }

    static bool HasItemAbove(GridCell cell, EliminateItemLayer layer)
    {
        for (int l = (int)layer + 1; l < cell.items.Length; l++) if (cell.items[l] != null) return true;
        return false;
    }

    public void FlyToCollector(TargetFlyRecord record, EliminateItem collector)
    {
        if (manager == null) return;
        collector.DecrementCollectCount();
        targetFlying = true;
        var end = collector.GetCollectPosition();
        var start = record.start;
        var control = start.Y <= end.Y ? start + CollectorBend : start + new Vector3(CollectorBend.X, -CollectorBend.Y, 0f);
        var copy = manager.CreateEffect(EliminateConstant.GetFlyItemName(record.targetType, record.variant, EliminateItemPurpose.Target), true);
        var mover = manager.GetMoveEngine();
        if (copy == null || mover == null)
        {
            // nothing can fly: the collector takes the item now, so the goal never waits for a copy
            if (copy != null) manager.RecycleObject(copy);
            CollectorArrived(collector, null, record.targetType);
            return;
        }
        copy.WorldPosition = start;
        copy.LocalScale = record.scale;
        copy.LocalRotation = record.rotation.Z;
        _liveFlights++;
        StartRoutine(mover.FlyToPoint(copy, start, control, end, 2.5f, record.delay, faceDirection: false, null, 1f,
            (done, _, _) => { if (done) { _liveFlights--; CollectorArrived(collector, copy, record.targetType); } else targetFlying = true; },
            assignSortingOrder: true, playSound: true, 4f, -1.2f, useTargetFlyCurve: true));
    }

    void CollectorArrived(EliminateItem collector, GameObject? copy, EliminateItemType collected)
    {
        if (manager == null) return;
        var type = collector.GetItemType();
        if (ItemTypes.Of(type).CollectShake is var shake and not ScreenShakeType.None) manager.ShakeScreen(shake, camera: true, vibrate: true);
        if (copy != null) manager.RecycleObject(copy);
        var ownTarget = collector.GetTargetType();
        bool ownOpen = IsOpenTarget(ownTarget);
        var cell = collector.GetCell();
        var fly = collector.GetFlyType();
        int life = collector.lifeIndex;
        var record = ownOpen && fly != EliminateTargetFlyType.None ? TargetFlyRecord.FromItem(collector, ownTarget, -1f, EliminateItemType.None) : null;
        if (!collector.CollectItem(ownOpen)) return;
        if (record != null) FlyTargetToPanel(record);
        else
        {
            SpawnDestroyEffect(collector, type, life, collector.Position, false);
            CountDown(ownTarget, -1);
        }
        manager.PlayItemSound(type, collector.Position, true, life);
        cell?.UpdateLockTimer(Motion.itemDestroyLockGridFall);
        cell?.FlashBackground();
    }

    // ---------------------------------------------------------------- goal panel

    /// <summary>Flies each record with a goal slot to it; stacked flights bend a little lower one after another.</summary>
    // a single piece's flight goes through this one-slot list; a flight started inside another's gets a list of its own
    readonly List<TargetFlyRecord> _oneFlight = new(1);
    static readonly string[] SpriteParts = { "show", "shadow" };

    void FlyTargetToPanel(TargetFlyRecord record)
    {
        var list = _oneFlight.Count == 0 ? _oneFlight : new List<TargetFlyRecord>(1);
        list.Add(record);
        try { FlyTargetsToPanel(list, false); }
        finally { list.Clear(); }
    }

    public void FlyTargetsToPanel(List<TargetFlyRecord> records, bool stacked)
    {
        if (manager == null) return;
        targetFlying = true;
        float left = manager.GetCellPosition(0, 0).X + 0.38f;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (!manager.GetTargetInfo(r.targetType, out var end, out _, out _)) continue;
            manager.CountTarget(r.targetType, 1, true);
            var start = r.start;
            var copy = manager.CreateEffect(EliminateConstant.GetFlyItemName(r.targetType, r.variant, EliminateItemPurpose.Target), true);
            if (copy == null)
            {
                // no copy to fly: the goal counts down now instead of waiting for one
                manager.CountTarget(r.targetType, -1, true);
                manager.CountTarget(r.targetType, -1, false);
                continue;
            }
            copy.LocalScale = r.scale;
            var scale = r.scale;
            float delay = r.delay;
            var control = PanelControlPoint(r.targetType, start, end, left, stacked, i);
            var panel = ItemTypes.Of(r.targetType).Panel;
            if (panel.Delay is { } own) delay = own;
            if (panel.Unscaled) scale = Vector3.One;
            if (r.sprite != null)
                foreach (var part in SpriteParts)
                    if (copy.Find(part) is { } p)
                    {
                        if (p.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = r.sprite;
                        p.SetActive(true);
                    }
            FlyTargetByStyle(copy, r.rotation, scale, start, control, end, r.targetType, r.flyStyle, delay);
        }
    }

    /// <summary>
    /// The bend of record i's flight: a little left of and below its start (not left of the board's
    /// first column plus 0.38), each stacked record 10% lower than the one before; a goal whose panel flight
    /// bends over the slot (the piggy bank) bends above it, halfway up.
    /// </summary>
    internal static Vector3 PanelControlPoint(EliminateItemType type, Vector3 start, Vector3 end, float left, bool stacked, int i)
    {
        if (ItemTypes.Of(type).Panel.BendOverSlot) return new Vector3(end.X, (start.Y + end.Y) * 0.5f, 0f);
        float x = start.X - 0.38f < left ? start.X : start.X - 0.38f;
        return new Vector3(x, start.Y - 0.76f * (stacked ? 1f + 0.1f * i : 1f), 0f);
    }

    public void FlyTargetByStyle(GameObject copy, Vector3 rotation, Vector3 scale, Vector3 start, Vector3 control, Vector3 end,
        EliminateItemType type, EliminateTargetFlyType style, float delay)
    {
        var mover = manager?.GetMoveEngine();
        _liveFlights++;
        if (mover == null) { TargetFlightArrival(copy, type, true); return; }
        copy.WorldPosition = start;
        copy.LocalRotation = rotation.Z;
        var m = Motion;
        switch (style)
        {
            case EliminateTargetFlyType.Line:
                copy.LocalScale = scale;
                StartRoutine(mover.FlyToPoint(copy, start, control, end, m.targetFlyTimeCost, delay, faceDirection: false, null, 1f, ArrivalOf(copy, type), assignSortingOrder: false, playSound: true, 4f, -1.2f, useTargetFlyCurve: true));
                break;
            case EliminateTargetFlyType.TargetPop:
                StartRoutine(mover.FlyTargetPop(copy, delay, m.targetPopTimeCost, rotation, scale, m.targetFlyTimeCost, start, control, end, ArrivalOf(copy, type)));
                break;
            case EliminateTargetFlyType.TargetShake:
                StartRoutine(mover.FlyTargetShake(copy, delay, m.targetShakeTimeCost, rotation, scale, m.targetFlyTimeCost, start, control, end, ArrivalOf(copy, type)));
                break;
            default:
                // the common flight, kept: a cascade sends a copy of nearly every piece it clears
                KeptRun.Take(_targetFlights).Start(this, mover, copy, start, control, end,
                    ItemTypes.Of(type).Panel.Curve,
                    CornerAngles(m.targetCornerAngle), scale.X, TargetShadowOffsets, delay, this, type, assignSortingOrder: true, playSound: false);
                break;
        }
    }

    // what every target flight reads and none writes: one copy, not one per flight
    static readonly Vector3[] TargetShadowOffsets = { Vector3.Zero, new Vector3(0.152f, -1.14f, 0f), Vector3.Zero };
    float[] _cornerAngles = { 0f, 0f, 0f };

    float[] CornerAngles(float corner)
    {
        // a flight in the air keeps the angles it started with
        if (_cornerAngles[1] != corner) _cornerAngles = new[] { 0f, corner, 0f };
        return _cornerAngles;
    }

    FlightCallback ArrivalOf(GameObject copy, EliminateItemType type) => (done, _, _) => TargetFlightArrival(copy, type, done);

    readonly List<EliminateMove.NormalFlight> _targetFlights = new();

    void IFlightArrival.FlightArrived(GameObject copy, EliminateItemType type, bool done) => TargetFlightArrival(copy, type, done);

    void TargetFlightArrival(GameObject copy, EliminateItemType type, bool arrived)
    {
        if (!arrived) { targetFlying = true; return; }
        _liveFlights--;
        if (!copy.IsDestroyed) RecycleFlownCopy(copy, 1f);
        manager?.CountTarget(type, -1, true);
        manager?.CountTarget(type, -1, false);
    }

    /// <summary>Hides a landed copy's picture and shadow, and after the wait hands it back to the pool, shown again for its next use.</summary>
    public void RecycleFlownCopy(GameObject copy, float wait) => KeptRun.Take(_copyRecycles).Start(this, copy, wait);

    // every landed target copy waits a second before it goes back: the waits are kept
    readonly List<CopyRecycle> _copyRecycles = new();

    sealed class CopyRecycle : KeptRun
    {
        EliminateResolver _resolver = null!;
        GameObject _copy = null!;
        float _wait;
        bool _first;

        internal void Start(EliminateResolver resolver, GameObject copy, float wait)
        {
            _resolver = resolver;
            _copy = copy;
            _wait = wait;
            _first = true;
            Run(resolver);
        }

        protected override bool Step()
        {
            var copy = _copy;
            if (_first)
            {
                _first = false;
                copy.Find("show")?.SetActive(false);
                copy.Find("shadow")?.SetActive(false);
            }
            if (_wait > 0f)
            {
                _wait -= _resolver.Clock.DeltaTime;
                return true;
            }
            if (copy.IsDestroyed) return false;
            _resolver.manager?.RecycleObject(copy);
            copy.Find("show")?.SetActive(true);
            copy.Find("shadow")?.SetActive(true);
            return false;
        }

        protected override void Clear() => _copy = null!;
    }

    // ---------------------------------------------------------------- added moves

    public void FlyStepAdd(Vector3 start, EliminateItemType itemType, int moves)
    {
        if (manager == null) return;
        targetFlying = true;
        var end = manager.GetMovesShowPosition();
        var copy = manager.CreateEffect(EliminateConstant.GetFlyItemName(itemType, EliminateItemType.None, EliminateItemPurpose.Target), true);
        var mover = manager.GetMoveEngine();
        if (copy == null || mover == null)
        {
            if (copy != null) manager.RecycleObject(copy);
            manager.AddMoves(moves, false);
            return;
        }
        stepAddSortingOrder = stepAddSortingOrder < 9000 ? 18000 : stepAddSortingOrder - 5;
        int order = stepAddSortingOrder;
        SetPartOrder(copy, "show", order);
        SetPartOrder(copy, "shine", order + 1);
        SetPartOrder(copy, "number", order + 2);
        var control = new Vector3((start.X + end.X) * 0.5f, start.Y - 0.76f * Motion.stepAddCornerHeightScale, 0f);
        _liveFlights++;
        StartRoutine(mover.FlyStepAdd(copy, start, control, end, Motion.stepAddFlyTimeCost, Motion.stepAddFlyDelayTime, done =>
        {
            if (!done) { targetFlying = true; return; }
            _liveFlights--;
            manager.RecycleObject(copy);
            manager.AddMoves(moves, false);
        }));
    }

    static void SetPartOrder(GameObject copy, string part, int order)
    {
        if (copy.Find(part)?.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = order;
    }

    /// <summary>
    /// A piece of a baby-care goal flies from where it left to that goal's place. The controller
    /// decides which types are such goals; it names none in this game, so nothing flies yet.
    /// </summary>
    public void FlyBabyTarget(EliminateItem? item, EliminateItemType type, Vector3 position, float delay)
    {
        if (manager == null || manager.GetBabyTargetIndex(type) <= 0) return;
        FlyBabyCopy(manager, type, position, delay);
    }

    // apart from the check above: its landing callback's captures would be made on every hit otherwise
    // (the callback reads the resolver's manager when it lands, as before)
    void FlyBabyCopy(IEliminateManager host, EliminateItemType type, Vector3 position, float delay)
    {
        var end = host.GetBabyTargetPosition(type);
        var copy = host.CreateEffect(EliminateConstant.GetFlyItemName(type, EliminateItemType.None, EliminateItemPurpose.Target), true);
        var mover = host.GetMoveEngine();
        if (copy == null || mover == null)
        {
            if (copy != null) host.RecycleObject(copy);
            host.OnBabyTargetCollected(type);
            return;
        }
        copy.WorldPosition = position;
        var control = new Vector3((position.X + end.X) * 0.5f, MathF.Max(position.Y, end.Y) + 1f, 0f);
        StartRoutine(mover.FlyToPoint(copy, position, control, end, 2.5f, delay, faceDirection: false, null, 1f,
            (done, _, _) =>
            {
                if (!done) return;
                manager?.OnBabyTargetCollected(type);
                RecycleFlownCopy(copy, 0f);
            },
            assignSortingOrder: true, playSound: true, 4f, -1.2f, useTargetFlyCurve: true));
    }
}
