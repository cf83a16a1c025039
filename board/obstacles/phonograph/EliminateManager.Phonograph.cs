namespace Match3.Board;

// Module-wide state of the obstacle families.
internal partial class EliminateManager
{
    /// <summary>Some phonograph's line was released in this move round: none grows at its end.</summary>
    public bool isSomePhonographDestroyed;
}
