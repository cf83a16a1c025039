/*
 * Reacts to hits on a penguin's listeners: hits count while lifeIndex is above or below 0, and the
 * step that reaches 0 sends it to its listeners' cells.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The penguin in its ice.</summary>
[Behaves(T.Penguin)]
internal sealed class PenguinBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour) => item.lifeIndex != 0;

    /// <summary>
    /// isDestroyed is read before each move, so a penguin destroyed on the way moves no further.
    /// </summary>
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        var m = item.manager;
        // its ice gone, it walks onto the pieces
        if (item.lifeIndex == 0)
            foreach (var l in item.listeners)
                if (!item.isDestroyed && l?.cell != null) m?.MoveItemToCell(l.cell);
        m?.PlaySound("PenguinIceBreak", item.Position);
        m?.SpawnParticle(EliminateConstant.PARTICLE_PENGUIN_ICE, item.Position);
    }

    public override void OnCollected(EliminateItem item) => item.manager?.PlaySound("PenguinCollect", item.Position);
}
