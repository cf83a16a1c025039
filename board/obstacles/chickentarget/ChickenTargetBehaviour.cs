namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The chicken target.</summary>
[Behaves(T.ChickenTarget)]
internal sealed class ChickenTargetBehaviour : ItemBehaviour
{
    // down to its last five lives it takes one hit a wave; above them, every hit
    public override bool TakesEveryWaveHit(EliminateItem item) => item.lifeIndex >= 5;

    // its last lives only boosters take
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour) =>
        !(source is >= T.Match1 and <= T.Match6 && item.lifeIndex <= 4);

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.CountTarget(T.ChickenTarget, -1, false);
    }
}
