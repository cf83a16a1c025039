namespace Match3.Board;

// The controller piece's side of the whack-a-mole.
internal sealed partial class EliminateItem
{
    EliminateWhackAMole? whackAMoleMoles;
    public EliminateWhackAMole? WhackAMoleMoles =>
        whackAMoleMoles ??= (showObject?.Find(EliminateWhackAMole.ChildName) ?? GameObject.Find(EliminateWhackAMole.ChildName))?.GetComponent<EliminateWhackAMole>();

    /// <summary>A hit knocked a mole back into its hole: the last one breaks the obstacle.</summary>
    void OnMoleHit()
    {
        WhackAMoleMoles?.SetVisibleMoles(isDestroyed ? -1 : lifeIndex, manager);
        if (isDestroyed)
        {
            manager?.SpawnParticle("ef_wamole", Position);
            manager?.PlaySound("WhackAMoleCheeseBreak", Position);
        }
        else
        {
            itemAnimator?.PlayJump();
            manager?.PlaySound("WhackAMoleMoleHide", Position);
        }
    }
}
