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

/// <summary>What a mechanism is handed when its controller piece binds it at level build.</summary>
internal sealed record MechanismSetup(
    EliminateManager? manager,
    EliminateItem piece,
    IEliminateItemData? entry,
    GridCell?[,]? cells,
    bool flag = false,
    int[]? numbers = null);

/// <summary>A mechanism that takes its set-up from the controller piece.</summary>
internal interface IEliminateMechanismSetup
{
    void Setup(MechanismSetup setup);
}

/// <summary>A phonograph's line builds itself over the following frames.</summary>
internal interface IEliminatePhonographBuild
{
    IEnumerator<object?> StartBuild(IEliminateItemData entry, GridCell?[,] cells);
}
