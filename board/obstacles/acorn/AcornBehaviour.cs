/*
 * Spawns one acorn particle at the item's position when an acorn is destroyed, through the manager
 * it is handed.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The acorn.</summary>
[Behaves(T.Acorn)]
internal sealed class AcornBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.SpawnParticle(EliminateConstant.PARTICLE_ACORN1, item.Position);
}
