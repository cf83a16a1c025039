/*
 * Answers hits on the bottles: OnListenerHit plays the effect for the current life and accepts
 * every source, then AfterListenerLifeStep makes the survivors jump.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The bottles on their table.</summary>
[Behaves(T.Bottles)]
internal sealed class BottlesBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        var m = item.manager;
        int life = item.lifeIndex;
        m?.SpawnParticle(EliminateConstant.PARTICLE_BOTTLES, item.Position, life);
        // Life 9 sounds as the cover, life 0 as the table, others as bottles.
        m?.PlaySound(life == 9 ? "BottleCover" : life == 0 ? "BottleTable" : "Bottles", item.Position);
        return true;
    }

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) item.itemAnimator?.PlayJump();
    }
}
