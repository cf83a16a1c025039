namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The iron box of candy: it breaks once its goal count moves.</summary>
[Behaves(T.IronBoxCandy)]
internal sealed class IronBoxCandyBehaviour : ItemBehaviour
{
    public override void OnGoalRefreshed(EliminateItem item, T goal)
    {
        if (goal == T.IronBoxCandy) item.FinishByGoal(EliminateConstant.PARTICLE_IRON_BOX_CANDY, "IronBoxCandyDestroy");
    }

    // it waits for its goal count, at the life its template gives
    public override void OnSetUp(EliminateItem item) => item.RegisterTargetListener();
}
