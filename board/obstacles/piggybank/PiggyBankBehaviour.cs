namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The piggy bank: hit only while it is a goal of the level.</summary>
[Behaves(T.PiggyBank)]
internal sealed class PiggyBankBehaviour : ItemBehaviour
{
    public override bool? Accepts(EliminateItem item, T source) => item.manager?.IsTargetType(T.PiggyBank) ?? false;

    // every coin it drops is heard, even from a silent hit
    public override void AfterLifeStep(EliminateItem item, ref bool silent) => silent = false;

    // its lives come from its template, and it loops through them
    public override bool KeepsLifeCount(EliminateItem item) { item.enableLifeLoop = true; return true; }

    public override void OnSetUp(EliminateItem item)
    {
        item.RegisterTargetListener();
        base.OnSetUp(item);
    }
}
