namespace Match3.Board;

/// <summary>The parts of the level's display, other than the prop buttons, that the host can point at.</summary>
public enum EliminateHudElement
{
    Moves,
    Goals,
    Mascot,
}
