namespace Match3.Board;

// The controller's side of spreads, item creation and the near-win check.
internal partial class EliminateManager
{
    /// <summary>The level's real resolver; null while a stand-in resolver runs the turn.</summary>
    EliminateResolver? Items => resolver as EliminateResolver;

    /// <summary>End of a move: virus, then plasticine, take one more cell unless one of them was destroyed in it.</summary>
    void SpreadAtRoundEnd()
    {
        if (Items is not { } r || Page is not { } page) return;
        if (!WasDestroyedThisRound(EliminateItemType.Virus) && r.SpreadVirus() is { } v) page.AddVirusTileAt(v);
        if (!WasDestroyedThisRound(EliminateItemType.Plasticine) && r.SpreadPlasticine() is { } p) page.AddPlasticineTileAt(p);
    }
}
