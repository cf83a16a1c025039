using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What a part of the resolver that keeps state of its own may read from the rest of it: the
/// controller, the board's random source and clock, and the few resolver steps it calls back into.
/// A part sees nothing else of the resolver, so its fields are the only ones it can touch.
/// </summary>
internal interface IResolverContext
{
    IEliminateManager? Manager { get; }
    IRandomSource Rng { get; }
    FrameClock Clock { get; }
    Routine StartRoutine(IEnumerator<object?> body);
    /// <summary>Holds the turn open for this frame (the target-flight flag the controller polls).</summary>
    void HoldTurn();
    EliminateItem? NewItem(EliminateItemType type);
    bool DestroyItem(EliminateItem? item);
    bool BlastHitItem(EliminateItem? item, EliminateItemType source, int countDelta, List<TargetFlyRecord>? records, int wave, bool showEffects);
    void FlyTargetsToPanel(List<TargetFlyRecord> records, bool stacked);
    EliminateParticle? SpawnParticle(string? name, Vector3 position, GameObject? followTarget = null);
    /// <summary>A flight began or ended: what the plain busy question of the seam counts.</summary>
    void FlightStarted();
    void FlightEnded();
}
