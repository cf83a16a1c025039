namespace Match3.Board;

// The controller piece's side of the whack-a-mole.
internal sealed partial class EliminateItem
{
    EliminateWhackAMole? whackAMoleMoles;
    public EliminateWhackAMole? WhackAMoleMoles =>
        whackAMoleMoles ??= (showObject?.Find(EliminateWhackAMole.ChildName) ?? GameObject.Find(EliminateWhackAMole.ChildName))?.GetComponent<EliminateWhackAMole>();

}
