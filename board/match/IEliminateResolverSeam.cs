using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>What matching, moves and the level controller hand to the turn resolver: found matches, swaps,
/// booster reactions, shuffle plans and collected targets; and the busy flags the controller polls.</summary>
internal interface IEliminateResolverSeam
{
    /// <summary>Something the resolver started still runs (read without clearing anything).</summary>
    bool IsBusy { get; }
    void ResolveMatches(List<EliminateReactInfo> matches);
    /// <summary>The player's swap as a whole turn: the swap, what it sets off, or the swap back.</summary>
    void StartSwap(GridCell from, GridCell to);
    /// <summary>The player's tap: the booster in the cell fires.</summary>
    void FireBooster(GridCell cell);
    void PlayShuffle(List<EliminateRefreshInfo> plan);

    // ---- the level controller's side ----
    /// <summary>First thing of every controller frame.</summary>
    void BeginFrame();
    /// <summary>Busy flags: routines raise them on every frame they wait; a consume reads and clears.</summary>
    bool ConsumeSwapping();
    bool ConsumeTargetFlying();
    bool ConsumePropsSending();
    bool IsShuffling(bool clear);
    bool ConsumeDyeingBallFlag();
    bool ConsumeBonusReactionRunning();
    /// <summary>Animates a swap of the two cells' pieces (the cells are not changed); done once at the end.</summary>
    void StartSwap(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? done);
    void ResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? done);
    /// <summary>
    /// Whether the resolver has read the match records out, and holds none of them, once
    /// <see cref="ResolveMatches(List{EliminateReactInfo}, bool, Action?)"/> returns: the matcher may then take them back.
    /// </summary>
    bool ReadsMatchesOut => false;
    void ReactBoosters(List<EliminateReactInfo> reactions, float maxDelay, Action? done);
    /// <summary>A booster swapped into a match: the booster fires and the match resolves.</summary>
    void ReactBooster(EliminateReactInfo booster, EliminateReactInfo match, Action? done);
    void SpreadGrassOverCells(GridCell a, GridCell b);
    /// <summary>Flies a counted item's copy to its goal slot, counting the goal down on arrival.</summary>
    void FlyCollectedItem(EliminateItem item, EliminateItemType targetType);
    GameObject? SpawnParticle(string name, Vector3 position, int variant);
    /// <summary>Bonus time: turns the moves left into boosters on these cells, one flight at a time.</summary>
    void PlaceBonusTimeProps(bool[,]? cells);
    int CountCoinsInBoosterReach();
    void Release();
    /// <summary>The next hit-wave id: 1 .. 99999, then 0.</summary>
    int NextWaveId();
    /// <summary>A hit on a whole cell: boosters in it fire, the rest take one blast hit.</summary>
    void HitCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass);
    /// <summary>A destroyed water balloon bursts over the square around it.</summary>
    void ReactWaterBalloon(EliminateItem balloon);
    /// <summary>A destroyed rocket obstacle sends its three rockets from the cell.</summary>
    void LaunchRocket(GridCell? cell, EliminateItemType launcher);
    // ---- boosters placed from outside a move, and the UI props ----
    /// <summary>Lands the boosters on the cells one every 0.2 s; the caller runs it as its own routine.</summary>
    IEnumerator<object?> SendPreLevelProps(GridCell[] cells, EliminateItemType[] types, bool direct) { yield break; }
    void SendActivityProps(EliminateSendShowStyle style, EliminateItemType[] types, GridCell[] cells, int preLevelCount) { }
    void SendPropsFromScreen(GridCell[] cells, EliminateItemType[] types, float x, float y) { }
    bool CanHammerCell(GridCell cell) => false;
    void HammerCell(GridCell cell) { }
    /// <summary>The sweep of a line prop over the cell's row or column; done once at its end.</summary>
    IEnumerator<object?> PlayLinePropEffect(GridCell cell, bool horizontal, Action? done) { done?.Invoke(); yield break; }
    /// <summary>The dye weights of the level (dye bags and bubbles draw their colours by them).</summary>
    void SetDyeRates(EliminateLevelData? data);
}
