namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The scallop: it leaves a ring of diamonds.</summary>
[Behaves(T.Scallop, T.ScallopFold)]
internal sealed class ScallopBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.SpawnParticle(EliminateConstant.PARTICLE_DIAMOND_RING, item.Position);

    // open or shut as its template made it
    public override void OnSetUp(EliminateItem item) { }

    // uncovered, it opens or shuts at the end of every move
    public override void OnMoveEnd(EliminateItem item)
    {
        if (item.isDestroyed || item.cell == null || !item.cell.HasNoCover()) return;
        item.restrictRoutine?.Stop();
        var restrict = item.destroyRestrictType;
        bool open = restrict.Length > 0 && restrict[0] != T.None;
        item.itemAnimator?.PlayState(open ? "fold" : "unfold");
        item.manager?.PlaySound(open ? "DiamondRingFold" : "DiamondRingUnfold", item.Position);
        item.restrictRoutine = item.StartRoutine(item.SetDestroyRestrictLater(open ? T.None : T.All, true));
    }
}
