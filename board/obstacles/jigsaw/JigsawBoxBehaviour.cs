namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The jigsaw box: broken, it sends its piece to the puzzle.</summary>
[Behaves(T.JigsawBox)]
internal sealed class JigsawBoxBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactJigsaw(item);
}
