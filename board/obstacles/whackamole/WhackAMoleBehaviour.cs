/*
 * Ties the whack-a-mole's lives to its moles: life index n means moles 0 to n stand. A cell hit
 * lowers them through AfterListenerLifeStep, and OnMoveEnd may raise one again.
 * EliminateWhackAMole does the drawing, while this code passes it the index and handles sounds,
 * particles and the target count.
 */
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The whack-a-mole.</summary>
[Behaves(T.WhackAMole)]
internal sealed class WhackAMoleBehaviour : ItemBehaviour
{
    // a hit knocks a mole back into its hole: the last one breaks the obstacle
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        var m = item.manager;
        // Index -1 leaves no mole standing. Passing the manager makes each newly hidden mole puff;
        // setup and regrowth pass null.
        EliminateWhackAMole.Of(item)?.SetVisibleMoles(item.isDestroyed ? -1 : item.lifeIndex, m);
        if (item.isDestroyed)
        {
            m?.SpawnParticle("ef_wamole", item.Position);
            m?.PlaySound("WhackAMoleCheeseBreak", item.Position);
        }
        else
        {
            item.itemAnimator?.PlayJump();
            m?.PlaySound("WhackAMoleMoleHide", item.Position);
        }
    }

    public override void OnSetUp(EliminateItem item) => EliminateWhackAMole.Of(item)?.SetVisibleMoles(item.lifeIndex, null);

    // a move that cost it nothing brings a mole back up
    public override void OnMoveEnd(EliminateItem item)
    {
        // The top index is totalLifeCount - 1, so a full set cannot grow. Otherwise index 1
        // becomes 2, a third mole stands and the target count rises by one.
        if (item.grewThisMove || item.lostLifeThisMove || item.isDestroyed || item.lifeIndex >= item.totalLifeCount - 1) return;
        item.SetLifeIndex(item.lifeIndex + 1);
        item.manager?.CountTarget(T.WhackAMole, 1, false);
        // Blocks a second mole if this runs again before the flag is cleared.
        item.grewThisMove = true;
        EliminateWhackAMole.Of(item)?.SetVisibleMoles(item.lifeIndex, null);
        item.manager?.PlaySound("WhackAMoleMoleShow", item.Position);
    }

    public override bool Configure(EliminateItem item)
    {
        item.totalLifeCount = ObstacleTemplates.MoleCount;
        return true;
    }

    public override void Decorate(GameHost host, EliminateItem item, GameObject show) => EliminateWhackAMole.BuildTemplate(host, item, show);
}

/// <summary>A cell of the whack-a-mole.</summary>
[Behaves(T.WhackAMoleListener)]
internal sealed class WhackAMoleCellBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}
