namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The cover grass: its overlay is drawn again once a tuft goes.</summary>
[Behaves(T.CoverGrass, T.CoverGrass2)]
internal sealed class CoverGrassBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.RefreshCoverGrassOverlay();
}
