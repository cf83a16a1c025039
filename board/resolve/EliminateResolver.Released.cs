using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Popsicle buckets, bubble machines and slot machines throwing onto free cells, and items collected
// straight into the targets.
internal sealed partial class EliminateResolver
{
    static readonly Vector3[] PopsicleOffsets = { new(0f, 0.11f, 0f), new(0.13f, 0.12f, 0f), new(-0.13f, 0.11f, 0f) };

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

    // ---- the bubble machine, a part of its own ----
    public void ReleaseBubbles(EliminateItem machine) => Bubbles.Release(machine);

    internal EliminateItemType BubbleColourFor(EliminateItemType own) => Dyes.BubbleColourFor(own);

    public void DropBubble(EliminateItemType colour, Vector3 from, GridCell cell) => Bubbles.Drop(colour, from, cell);

    public void BlastBubbleMachine(EliminateItem? item, Vector3 position) => Bubbles.Blast(item, position);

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
