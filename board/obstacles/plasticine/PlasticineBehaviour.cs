namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The plasticine: a hit one stops it growing this turn.</summary>
[Behaves(T.Plasticine)]
internal sealed class PlasticineBehaviour : ItemBehaviour
{
    public override void AfterLifeStep(EliminateItem item, ref bool silent) => item.manager?.MarkPlasticineDirty();
}
