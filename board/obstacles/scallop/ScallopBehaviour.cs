namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The scallop: it leaves a ring of diamonds.</summary>
[Behaves(T.Scallop, T.ScallopFold)]
internal sealed class ScallopBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.SpawnParticle(EliminateConstant.PARTICLE_DIAMOND_RING, item.Position);
}
