namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The virus: a hit one stops it spreading this turn.</summary>
[Behaves(T.Virus)]
internal sealed class VirusBehaviour : ItemBehaviour
{
    public override void AfterLifeStep(EliminateItem item, ref bool silent) => item.manager?.MarkVirusDirty();
}
