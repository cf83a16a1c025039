using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The bubble machines' bubbles, and items collected straight into the targets.
internal sealed partial class EliminateResolver
{
    // ---- the bubble machine, a part of its own ----
    public void ReleaseBubbles(EliminateItem machine) => Bubbles.Release(machine);

    internal EliminateItemType BubbleColourFor(EliminateItemType own) => Dyes.BubbleColourFor(own);

    public void DropBubble(EliminateItemType colour, Vector3 from, GridCell cell) => Bubbles.Drop(colour, from, cell);

    public void BlastBubbleMachine(EliminateItem? item, Vector3 position) => Bubbles.Blast(item, position);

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
