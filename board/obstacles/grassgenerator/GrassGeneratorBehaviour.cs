namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The grass generator: its mechanism takes the hits of its arms and grows once a turn.</summary>
[Behaves(T.GrassGenerator)]
internal sealed class GrassGeneratorBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        item.mechanism?.OnListenerHit(listener, source, waveId);
        return false;
    }

    public override void OnTurnReset(EliminateItem item) => item.mechanism?.ResetTurn();
}
