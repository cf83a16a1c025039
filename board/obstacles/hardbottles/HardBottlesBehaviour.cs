/*
 * Answers a listener hit with a particle and sound picked by the item's life index, then a jump
 * after the life step if the item is not destroyed.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The hard bottles.</summary>
[Behaves(T.HardBottles)]
internal sealed class HardBottlesBehaviour : ItemBehaviour
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        var m = item.manager;
        int life = item.lifeIndex;
        // The effect number is life plus one, so life 3 plays ef_hbottles4; a life outside 0 to 3
        // plays nothing, yet the method still returns true.
        if (life == 0) { m?.SpawnParticle(EliminateConstant.PARTICLE_HARD_BOTTLES1, item.Position); m?.PlaySound("HardBottles1", item.Position); }
        else if (life is >= 1 and <= 3) { m?.SpawnParticle("ef_hbottles" + (life + 1), item.Position); m?.PlaySound("HardBottles234", item.Position); }
        return true;
    }

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) item.itemAnimator?.PlayJump();
    }
}
