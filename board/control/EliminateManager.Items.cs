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
        if (!WasDestroyedThisRound(EliminateItemType.Virus) && r.Spread(EliminateItemType.Virus) is { } v) page.AddVirusTileAt(v);
        if (!WasDestroyedThisRound(EliminateItemType.Plasticine) && r.Spread(EliminateItemType.Plasticine) is { } p) page.AddPlasticineTileAt(p);
    }

    /// <summary>Whether one UI prop (prop) or one swap (prop None) would finish every open target; false without a display.</summary>
    public virtual bool CheckNearWin(bool fromPrompt, out EliminateUIPropKind prop)
    {
        prop = EliminateUIPropKind.None;
        return gamingUI != null && Items != null && Items.CanFinishTargets(gamingUI, fromPrompt, out prop);
    }

    /// <summary>With 2 or fewer moves left the level learns once whether one action could still win it; it stays set.</summary>
    void CheckNearWinAtRoundEnd()
    {
        if (canCollectAllTargetsInOneMove || gamingUI == null || gamingUI.interactionCountDown > 2 || Items is not { } r) return;
        canCollectAllTargetsInOneMove = r.CanFinishTargets(gamingUI, false, out _);
    }

    /// <summary>A used-up grass generator sends its grass.</summary>
    public virtual void ReactGrassGenerator(GridCell? cell, EliminateItemType source) => Items?.ThrowToPlainCells(cell, source);

    /// <summary>The slot machine's boosters, one from each start position.</summary>
    public virtual void CreateSlotItems(EliminateItemType[] types, System.Numerics.Vector3[] positions) => Items?.GeneratePropsFromSlots(types, positions);
}
