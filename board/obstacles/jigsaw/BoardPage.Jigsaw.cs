namespace Match3.Board;

// The page's side of the jigsaw: one puzzle per page, fed by destroyed jigsaw boxes.
internal sealed partial class BoardPage
{
    public EliminateJigsaw? jigsaw;

    void BuildJigsaw()
    {
        // made by its constructor, not the generic activator: every page makes one
        jigsaw = (jigsawRoot ?? GameObject).GetComponent<EliminateJigsaw>() ?? (jigsawRoot ?? GameObject).AddComponent(new EliminateJigsaw());
        jigsaw.Init(manager, Cells);
        if (jigsaw.decal == null && jigsaw.decalTexture == null) jigsaw.decal = EliminateJigsaw.BuildDecal(Host, jigsaw.GameObject);
        foreach (var r in jigsawRegions) jigsaw.AddRegion(r);
        jigsaw.FinishSetup();
        ObstaclesBusy = jigsaw.ConsumeChangedFlag;
    }

    public void HitJigsawBox(EliminateItem piece) => jigsaw?.SendPiece(piece);

    public int GetJigsawRemaining() => jigsaw?.RemainingPieces() ?? 0;
}
