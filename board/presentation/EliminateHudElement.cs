namespace Match3.Board;

/// <summary>The parts of the level's display, other than the prop buttons, that the host can point at.</summary>
public enum EliminateHudElement
{
    Moves,
    Goals,
    Mascot,
    /// <summary>The gear that folds the level's settings (music, sound, vibration, exit) out and in.</summary>
    Settings,
}
