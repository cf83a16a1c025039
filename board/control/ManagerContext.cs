using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What a part of the level controller that keeps state of its own may read from the rest of it: the
/// board's random source, the page's cells, the matcher and the resolver, and the few controller steps
/// it calls back into. A part sees nothing else of the controller.
/// </summary>
internal interface IManagerContext
{
    IRandomSource Random { get; }
    GridCell?[,]? Grid { get; }
    EliminateMatcher? Matcher { get; }
    IEliminateResolverSeam? Resolver { get; }
    bool IsTutorialRunning();
    void EnableInteraction(bool enabled);
    Routine StartRoutine(IEnumerator<object?> body);
}
