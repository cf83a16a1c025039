/*
 * Calls the manager's ReactDyeingBall after a listener's life step, but only once the ball itself
 * is destroyed.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The dyeing ball: broken, it dyes.</summary>
[Behaves(T.DyeingBall50)]
internal sealed class DyeingBallBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.ReactDyeingBall(item);
    }
}
