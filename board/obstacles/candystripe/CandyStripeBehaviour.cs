/*
 * Lays out candy stripes and eats them head by head, for the hard and the soft kind alike. SetUp
 * places one listener a cell along the stripe's direction and stores them on the item. Each
 * listener life step calls Step, which queues a hit and starts EatHeads if it is not running. That
 * routine works off the queue from the far end and removes the stripe once only its own cell is
 * left.
 */
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The hard candy stripe.</summary>
[Behaves(First = T.CandyStripeHardUp, Last = T.CandyStripeHardRight)]
internal sealed class CandyStripeBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) => Step(item, true);

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        SetUp(item, entry, cells, T.CandyStripeHardListener);
        return true;
    }

    // hits queue up; one run eats a head for each
    internal static void Step(EliminateItem item, bool hard)
    {
        // Counted before the check, so a routine already running picks the hit up in its loop.
        item.stripePendingHits++;
        if (item.stripeRoutine is not { IsRunning: true }) item.stripeRoutine = item.StartRoutine(EatHeads(item, hard));
    }

    /// <summary>
    /// Seconds spent on one head: half before it is destroyed, half after.
    /// </summary>
    public const float StepTime = 0.6666f;

    /// <summary>The stripe's heads along its direction, one a cell from its own, as many as its record's lives.</summary>
    internal static void SetUp(EliminateItem item, IEliminateItemData entry, GridCell?[,] cells, T listenerType)
    {
        if (item.cell is not { } cell) return;
        // A negative life count is taken as 0, which leaves only the stripe's own cell.
        int count = Math.Max(0, entry.lifeCount);
        item.stripeHeadCount = count;
        item.stripePendingHits = 0;
        item.itemAnimator?.PlayState("idle" + (count + 1));
        // Slot 0 is the stripe's own cell, so three lives make four slots, 0 to 3.
        var heads = item.stripeHeads = new EliminateItem?[count + 1];
        var step = item.itemType.ToString() switch
        {
            var s when s.EndsWith("Up") => (1, 0),
            var s when s.EndsWith("Down") => (-1, 0),
            var s when s.EndsWith("Left") => (0, -1),
            _ => (0, 1),
        };
        // A position with no cell leaves its slot null, and later steps allow for that.
        for (int n = 0; n <= count; n++)
            if (GridCell.CellAt(cells, cell.hIndex + step.Item1 * n, cell.wIndex + step.Item2 * n) is { } target)
                heads[n] = item.PlaceListener(target, listenerType, false);
        item.listeners = heads;
        item.GetHeadCells();
    }

    /// <summary>Each queued hit eats the farthest head; the last head gone, the stripe goes.</summary>
    internal static IEnumerator<object?> EatHeads(EliminateItem item, bool hard)
    {
        const float step = StepTime;
        while (item.stripePendingHits >= 1 && item.stripeHeadCount > 0)
        {
            item.itemAnimator?.PlayState("move" + (item.stripeHeadCount + 1));
            item.manager?.PlaySound(hard ? "CandyStripeHard" : "CandyStripeSoft", item.Position);
            yield return new WaitForSeconds(step / 2);
            if (item.stripeHeadCount < item.stripeHeads.Length && item.stripeHeads[item.stripeHeadCount] is { isDestroyed: false } head && head.IsActiveObject)
                head.DestroyOutright(-1, -1);
            // Emptied even when the head was already gone, before GetHeadCells runs again.
            if (item.stripeHeadCount < item.stripeHeads.Length) item.stripeHeads[item.stripeHeadCount] = null;
            item.GetHeadCells();
            item.stripeHeadCount--;
            yield return new WaitForSeconds(step / 2);
            // Taken off only after the second pause, so hits arriving meanwhile add up and keep
            // the loop going.
            item.stripePendingHits--;
        }
        // The own cell costs no extra hit: with three lives, the third hit eats slot 1 and then
        // the whole stripe goes.
        if (item.stripeHeadCount == 0)
        {
            if (item.stripeHeads.Length > 0 && item.stripeHeads[0] is { isDestroyed: false } own && own.IsActiveObject) own.DestroyOutright(-1, -1);
            // At -1 neither the loop nor this ending can run again, so the goal is counted once.
            item.stripeHeadCount = -1;
            item.isDestroyed = true;
            item.manager?.CountTarget(hard ? T.CandyStripeHard : T.CandyStripeSoft, -1, false);
            item.manager?.SpawnParticle(hard ? EliminateConstant.PARTICLE_CANDY_STRIPE_HARD_HEAD : EliminateConstant.PARTICLE_CANDY_STRIPE_SOFT_HEAD, item.Position);
            item.manager?.PlaySound(hard ? "CandyStripeHardHead" : "CandyStripeSoftHead", item.Position);
            item.stripeRoutine = null;
            item.Release(false);
            yield break;
        }
        item.stripeRoutine = null;
    }
}

/// <summary>The soft candy stripe.</summary>
[Behaves(First = T.CandyStripeSoftUp, Last = T.CandyStripeSoftRight)]
internal sealed class SoftCandyStripeBehaviour : ItemBehaviour
{
    /// <summary>
    /// Shares the queue and routine of the hard stripe; the flag only selects the soft sounds,
    /// particle and goal.
    /// </summary>
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) => CandyStripeBehaviour.Step(item, false);

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        CandyStripeBehaviour.SetUp(item, entry, cells, T.CandyStripeSoftListener);
        return true;
    }
}
