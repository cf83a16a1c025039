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
        item.WhackAMoleMoles?.SetVisibleMoles(item.isDestroyed ? -1 : item.lifeIndex, m);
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
}
