namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The popcorn: it bursts once its goal count moves.</summary>
[Behaves(T.Popcorn)]
internal sealed class PopcornBehaviour : ItemBehaviour
{
    public override void OnGoalRefreshed(EliminateItem item, T goal)
    {
        if (goal == T.Popcorn) item.FinishByGoal(EliminateConstant.PARTICLE_POPCORN, "PopcornDestroy");
    }

    // it waits for its goal count, at the life its template gives
    public override void OnSetUp(EliminateItem item) => item.RegisterTargetListener();
}
