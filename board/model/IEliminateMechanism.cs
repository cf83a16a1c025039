namespace Match3.Board;

/// <summary>
/// The moving part of a multi-cell obstacle (magnet, milk conveyer, grass generator, charge
/// lightning, slot machine), supplied by the obstacle code and hung on its controller piece.
/// The controller hands listener hits to it instead of taking lives itself.
/// </summary>
internal interface IEliminateMechanism
{
    /// <summary>What is left to clear (path cells, items, arms, charges).</summary>
    int RemainingCount();
    /// <summary>Whether it moved since last asked; asking clears the flag.</summary>
    bool ConsumeChangedFlag();
    IReadOnlyList<EliminateItem?> Listeners();
    /// <summary>Whether a listener of this obstacle may be hit by the source now.</summary>
    bool AcceptsListenerHit(EliminateItem listener, EliminateItemType source);
    /// <summary>A listener hit reached the controller (the controller takes no life itself).</summary>
    void OnListenerHit(EliminateItem listener, EliminateItemType source, int waveId);
    void ResetTurn();
    void OnTouched();
}

/// <summary>The phonograph line on a piece; supplied by the obstacle code.</summary>
internal interface IEliminatePhonograph
{
    void OnCellDestroyed(int row, int column);
    void OnTurnEnd();
}
