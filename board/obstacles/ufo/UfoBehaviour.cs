namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The UFO: it sounds on every hit and flies off when broken.</summary>
[Behaves(T.UFO)]
internal sealed class UfoBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        item.manager?.PlayItemSound(T.UFO, item.Position, true, item.lifeIndex);
        return true;
    }

    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactUFO(item);
}
