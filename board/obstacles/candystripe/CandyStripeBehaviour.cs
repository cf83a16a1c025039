namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The hard candy stripe.</summary>
[Behaves(First = T.CandyStripeHardUp, Last = T.CandyStripeHardRight)]
internal sealed class CandyStripeBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) => Step(item, true);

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
}
