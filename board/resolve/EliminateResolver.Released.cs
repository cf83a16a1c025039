using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Popsicle buckets, bubble machines and slot machines throwing onto free cells, and items collected
// straight into the targets.
internal sealed partial class EliminateResolver
{
    static readonly Vector3[] PopsicleOffsets = { new(0f, 0.11f, 0f), new(0.13f, 0.12f, 0f), new(-0.13f, 0.11f, 0f) };
    /// <summary>A hold on a cell while a bubble drops into it (any lock this large lasts until replaced).</summary>
    internal const float BubbleHold = 2.7222588e38f;

    public Routine CreatePopsicleRoutine(GridCell bucket, GridCell?[,] cells) => StartRoutine(PopsicleRoutine(bucket, cells));

    IEnumerator<object?> PopsicleRoutine(GridCell bucket, GridCell?[,] cells)
    {
        for (float t = 0.2f; t > 0f; t -= Clock.DeltaTime) yield return null;
        if (manager == null) yield break;
        if (popsicleNeeded < 0) popsicleNeeded = manager.GetTargetCount(EliminateItemType.Popsicle, true);
        if (popsicleNeeded == 0) yield break;
        var free = FreeGeneratedCells(cells, bucket, true);
        // never more popsicles than the goal still wants: extras would stay on the board with nothing to count them
        for (int i = 0; i < 3 && free.Count > 0 && popsicleNeeded > 0; i++)
        {
            int k = FirstCellNotOfType(free, EliminateItemType.Popsicle);
            if (k < 0) break;
            var fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(EliminateItemType.Popsicle, EliminateItemType.None, EliminateItemPurpose.Target), false);
            if (fly != null) fly.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            FlyGeneratedItem(EliminateItemType.PopsicleBucket, EliminateItemType.Popsicle, EliminateItemType.None, PositionOf(bucket) + PopsicleOffsets[i],
                new[] { free[k] }, fly);
            free.RemoveAt(k);
            popsicleNeeded--;
        }
        bool ranOut = popsicleNeeded < 1;
        popsicleNeeded = Math.Max(popsicleNeeded, 0);
        if (ranOut)
            foreach (var c in cells) c?.GetMiddleItem()?.CloseLid(EliminateItemType.PopsicleBucket);
        yield return null;
    }

    // cells a bubble is on its way to: a second machine breaking meanwhile must not aim at them too,
    // or its bubble would land on a piece already wrapped and be lost
    readonly HashSet<GridCell> _bubbleBound = new();

    /// <summary>
    /// A bubble machine drops three bubbles on plain pieces; each recolours its piece by the dye weights.
    /// A bubble with no piece left to wrap bursts at the machine, so every machine counts its three.
    /// </summary>
    public void ReleaseBubbles(EliminateItem machine)
    {
        if (manager?.GetCells() is not { } cells) return;
        var candidates = new List<GridCell>();
        foreach (var c in cells)
            if (c?.GetMiddleItem() is { isDestroyed: false } p && bubbleColours.Contains(p.itemType) && !p.HasReplacement()
                && c.CanReceiveGeneratedItem() && !c.IsBusy() && !_bubbleBound.Contains(c))
                candidates.Add(c);
        for (int n = 0; n < 3; n++)
        {
            if (candidates.Count == 0) { BlastBubbleMachine(null, machine.GameObject.WorldPosition); continue; }
            int k = Rng.Range(0, candidates.Count);
            var cell = candidates[k];
            candidates.RemoveAt(k);
            DropBubble(BubbleColourFor(cell.GetMiddleItem()!.GetItemType()), machine.GameObject.WorldPosition, cell);
        }
    }

    internal EliminateItemType BubbleColourFor(EliminateItemType own) => Dyes.BubbleColourFor(own);

    public void DropBubble(EliminateItemType colour, Vector3 from, GridCell cell)
    {
        var m = manager;
        var mover = m?.GetMoveEngine();
        var flying = m?.CreateEffect("e_bubblemfly", true);
        if (m == null || mover == null || flying == null) { if (flying != null) m?.RecycleObject(flying); return; }
        cell.SetLockTimer(BubbleHold);
        _bubbleBound.Add(cell);
        var to = PositionOf(cell);
        var via = new Vector3((from.X + to.X) / 2f, Math.Max(from.Y, to.Y) + 3f, 0f);
        _liveFlights++;
        void Step(bool done, float progress, float speed)
        {
            targetFlying = true;
            if (!done)
            {
                if (cell.GetMiddleItem() == null && cell.GetLockTimer() > EliminateConstant.FLOAT_MAXVALUE_HALF) cell.SetLockTimer(0.01f);
                else cell.SetLockTimer(BubbleHold);
                return;
            }
            _liveFlights--;
            _bubbleBound.Remove(cell);
            var at = flying.WorldPosition;
            m.RecycleObject(flying);
            var piece = cell.GetMiddleItem();
            var next = piece == null || !bubbleColours.Contains(piece.itemType) || !piece.GameObject.ActiveInHierarchy || piece.isDestroyed
                || piece.HasReplacement() ? null : NewItem(colour);
            // nothing to wrap (a booster, an empty cell, a piece wrapped already): the bubble bursts and still counts
            if (piece == null || next == null)
                BlastBubbleMachine(piece, at);
            else
            {
                next.InitInCell(cell);
                next.SetItemID(piece.itemID);
                piece.SetReplacement(m.CreateEffect("e_bmb", true), next, true);
                next.SetReplacement(m.CreateEffect("e_bmb", true), piece, false);
                next.GameObject.SetActive(false);
                m.PlaySound("BubbleMachineBubbleDrop", piece.GameObject.WorldPosition, true, 0);
            }
            cell.SetLockTimer(0.01f);
        }
        StartRoutine(mover.FlyToPoint(flying, from, via, to, Motion.generateFlyTimeCost, -1f, faceDirection: false, null, 1f, Step, assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }

    /// <summary>A bubble with nothing to wrap bursts: one bubble-machine goal is done.</summary>
    public void BlastBubbleMachine(EliminateItem? item, Vector3 position)
    {
        manager?.CountTarget(EliminateItemType.BubbleMachine, -1, false);
        SpawnParticle("ef_bmb_blast", position);
        manager?.PlaySound("BubbleMachineBubbleBlast", position, true, 0);
    }

    /// <summary>The slot machine's boosters fly to random free cells.</summary>
    public void GeneratePropsFromSlots(EliminateItemType[] types, Vector3[] starts)
    {
        if (manager?.GetCells() is not { } cells) return;
        var free = new List<GridCell>();
        foreach (var c in cells) if (c != null && c.CanReceiveGeneratedItem()) free.Add(c);
        for (int i = 0; i < types.Length && i < starts.Length && free.Count > 0; i++)
        {
            int k = Rng.Range(0, free.Count);
            var cell = free[k];
            free.RemoveAt(k);
            var t = types[i];
            GameObject? fly;
            if (t == EliminateItemType.Missle) fly = manager.CreateEffect("e_missg_fly", false);
            else if (t == EliminateItemType.Exchange)
            {
                fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, EliminateItemType.None, EliminateItemPurpose.Generate), true);
                if (manager.IsSuperExchangeMode && fly?.Find("show/exchange_super") is { } super)
                {
                    super.SetActive(true);
                    fly.Find("show/exchange")?.SetActive(false);
                }
            }
            else fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, EliminateItemType.None, EliminateItemPurpose.Generate), false);
            FlyGeneratedItem(EliminateItemType.Slots, t, EliminateItemType.None, starts[i], new[] { cell }, fly);
        }
    }

    /// <summary>An item collected straight into the targets: to its collector, to the panel, as a count or as added moves.</summary>
    public void CollectTargetItem(EliminateItem item, EliminateItemType target, EliminateItemType variant, bool toPanel, int soundArgument,
        EliminateTargetFlyType? flyStyle = null)
    {
        if (manager == null) return;
        var record = TargetFlyRecord.FromItem(item, target, -1f, variant);
        // a controller's life step has already moved on: the caller knows the fly style of the life that was taken
        if (flyStyle is { } style && style != EliminateTargetFlyType.None) record.flyStyle = style;
        bool plainCount = false;
        if (FindCollectorFor(target) is { } collector) FlyToCollector(record, collector);
        else if (toPanel && manager.IsTargetType(target)) FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
        else if (item.GetStepAdd() < 1) { manager.CountTarget(target, -1, false); plainCount = true; }
        else FlyStepAdd(item.GetCell() is { } c ? PositionOf(c) : item.GameObject.WorldPosition, item.GetItemType(), item.GetStepAdd());
        if (plainCount || item.playParticleWhenTargetFly)
            SpawnParticle(EliminateConstant.GetParticleName(item.GetItemType(), true, item.lifeIndex), item.GameObject.WorldPosition,
                item.enableParticleFollow ? item.GameObject : null);
        manager.PlayItemSound(item.GetItemType(), item.GameObject.WorldPosition, true, soundArgument);
    }
}
