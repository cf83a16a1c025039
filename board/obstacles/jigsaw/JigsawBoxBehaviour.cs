namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The jigsaw's region: its record makes no piece; the page keeps it for the puzzle.</summary>
[Behaves(T.Jigsaw)]
internal sealed class JigsawRegionBehaviour : ItemBehaviour
{
    public override bool KeepsRecord(IEliminateItemData record, IBoardPage? page, GridCell?[,] cells)
    {
        page?.AddJigsawRegion(record, cells);
        return true;
    }
}

/// <summary>The jigsaw box: broken, it sends its piece to the puzzle.</summary>
[Behaves(T.JigsawBox)]
internal sealed class JigsawBoxBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactJigsaw(item);
}

/// <summary>The jigsaw's marker, in the layer above the piece: never hit, gone when its region completes.</summary>
[Behaves(T.JigsawListener)]
internal sealed class JigsawMarkerBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item)
    {
        item.layer = EliminateItemLayer.Up1;
        item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
        item.targetType = OneTable<T>.Of(T.None);
        item.destroyRestrictType = OneTable<T>.Of(T.None);
        item.matchInfluence = OneTable<T>.Of(T.None);
        item.propInfluence = OneTable<T>.Of(T.None);
        item.totalLifeCount = 1;
        return true;
    }
}
