namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The hard candy stripe.</summary>
[Behaves(First = T.CandyStripeHardUp, Last = T.CandyStripeHardRight)]
internal sealed class CandyStripeBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) => Step(item, true);

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        item.SetupCandyStripe(entry, cells, cell.manager, T.CandyStripeHardListener);
        return true;
    }

    // hits queue up; one run eats a head for each
    internal static void Step(EliminateItem item, bool hard)
    {
        item.stripePendingHits++;
        if (item.stripeRoutine is not { IsRunning: true }) item.stripeRoutine = item.StartRoutine(item.ListenerHitRoutine(hard));
    }
}

/// <summary>The soft candy stripe.</summary>
[Behaves(First = T.CandyStripeSoftUp, Last = T.CandyStripeSoftRight)]
internal sealed class SoftCandyStripeBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) => CandyStripeBehaviour.Step(item, false);

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        item.SetupCandyStripe(entry, cells, cell.manager, T.CandyStripeSoftListener);
        return true;
    }
}
