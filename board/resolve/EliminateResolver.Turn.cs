/*
 * Turns a drag or a tap into a finished move, and forwards the controller's seam calls to the
 * resolver's own methods. PlayerSwap asks the manager what the two pieces would do, then starts
 * the swap animation with OnPlayerSwapDone as its callback. That callback fires the combination,
 * resolves matches, fires a lone booster, or plays the swap backwards and ends in
 * OnPlayerSwapBackDone. A move is counted only when something reacts. PlayerTap needs no animation
 * and fires the booster directly.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The player's swap and tap as whole turns, for boards driven without the level controller (it has its
// own completion handlers and calls the animation directly).
internal sealed partial class EliminateResolver
{
    /// <summary>
    /// A reaction of one of these kinds settles the swap by itself: OnPlayerSwapDone then looks for
    /// no matches and never swaps back.
    /// </summary>
    static readonly HashSet<EliminateReactType> CombinationKinds = new()
    {
        EliminateReactType.trippleMissle, EliminateReactType.cross, EliminateReactType.horizonMissle, EliminateReactType.verticalMissle,
        EliminateReactType.bigBomb, EliminateReactType.bombMissle, EliminateReactType.lineBomb, EliminateReactType.ruinBall,
        EliminateReactType.missleBall, EliminateReactType.lineBall, EliminateReactType.bombBall,
    };

    /// <summary>
    /// Reads without clearing anything, unlike the Consume calls below, and also covers swaps and
    /// flights under way; IsShuffling looks at the shuffle flag alone.
    /// </summary>
    bool IEliminateResolverSeam.IsBusy => _liveSwaps > 0 || _liveFlights > 0 || shuffling;
    bool IEliminateResolverSeam.IsShuffling(bool clear) => IsBusy(clear);
    void IEliminateResolverSeam.ResolveMatches(List<EliminateReactInfo> matches) => ResolveMatches(matches, true, null);
    void IEliminateResolverSeam.StartSwap(GridCell from, GridCell to) => PlayerSwap(from, to);
    void IEliminateResolverSeam.FireBooster(GridCell cell) => PlayerTap(cell);
    void IEliminateResolverSeam.SpreadGrassOverCells(GridCell a, GridCell b) => SpreadGrassOverCells(a, b);
    /// <summary>
    /// Reading clears the flag, here and in the three calls below, so a second read in the same
    /// frame gives false unless a routine has set it again.
    /// </summary>
    bool IEliminateResolverSeam.ConsumeSwapping() => ConsumeSwapDoneFlag();
    bool IEliminateResolverSeam.ConsumeTargetFlying() => ConsumeTargetFlyFlag();
    bool IEliminateResolverSeam.ConsumePropsSending() => ConsumePropsSentFlag();
    bool IEliminateResolverSeam.ConsumeBonusReactionRunning() => ConsumeBonusReactionFlag();
    /// <summary>
    /// A variant of 2 shows life 2; zero or less becomes -1, which shows no life.
    /// </summary>
    GameObject? IEliminateResolverSeam.SpawnParticle(string name, Vector3 position, int variant) =>
        SpawnParticle(name, position, null, 0, EliminateItemType.None, immediate: false, additionalActive: false, variant > 0 ? variant : -1)?.GameObject;

    /// <summary>Flies a counted item's copy to its goal slot (or its collector), counting the goal down on arrival.</summary>
    public void FlyCollectedItem(EliminateItem item, EliminateItemType targetType)
    {
        manager?.PlayItemSound(item.GetItemType(), item.GameObject.WorldPosition, true, -1);
        var record = TargetFlyRecord.FromItem(item, targetType, -1f, EliminateItemType.None);
        // a train's carriage flies as the picture it was dealt
        if (ItemTypes.Of(item.GetItemType()).Is(ItemTypeFlags.FliesAsDealt)
            && item.GameObject.GetComponentInChildren<EliminateRandonSprite>(true)?.GetComponent<SpriteRenderer>()?.Sprite is { } shown)
            record.sprite = shown;
        // A collector for the goal type takes precedence; the goal panel gets the record only when
        // there is none.
        if (FindCollectorFor(targetType) is { } collector) FlyToCollector(record, collector);
        else FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
    }

    /// <summary>The level ends: every routine of the resolver stops (flights, swaps, blasts).</summary>
    public void Release() => StopAllRoutines();

    /// <summary>The player dragged a's piece onto b.</summary>
    public void PlayerSwap(GridCell a, GridCell b)
    {
        // The props flag is tested last and cleared by the test, so a swap refused for it does not
        // block the next one unless the flag is set again.
        if (manager == null || shuffling || ConsumePropsSentFlag()) return;
        var ia = a.GetMiddleItem();
        var ib = b.GetMiddleItem();
        // Both cells need a middle piece; dragging onto an empty cell does nothing.
        if (ia == null || ib == null) return;
        EliminateReactInfo reaction;
        if (ia.GetItemType() == EliminateItemType.Exchange || ib.GetItemType() == EliminateItemType.Exchange)
        {
            // a colour ball takes the colour it is swapped onto, so ask with the pieces already moved
            ExchangeItems(a, b, SwapReset.None);
            reaction = manager.GetSwapReaction(ia, ib);
            // The second exchange puts the pieces back, so asking leaves the board as it was.
            ExchangeItems(a, b, SwapReset.None);
        }
        else reaction = manager.GetSwapReaction(ib, ia);
        bool combination = CombinationKinds.Contains(reaction.reactType);
        manager.PlaySound("SwitchFail", PositionOf(a), true, 0);
        // The reaction found before the animation is carried into the callback and is not asked
        // for again.
        StartSwap(a, b, combination, -1f, false, () => OnPlayerSwapDone(a, b, reaction, combination));
    }

    void OnPlayerSwapDone(GridCell a, GridCell b, EliminateReactInfo reaction, bool combination)
    {
        var m = manager!;
        if (combination)
        {
            // The booster has to react in b, the cell dragged onto. A reaction without a propItem
            // compares as not in b and exchanges too.
            if (reaction.propItem?.GetCell() != b) ExchangeItems(a, b, SwapReset.LandingInB);
            // In every branch that uses a move, grass spreads before anything reacts; a failed
            // swap spreads none.
            SpreadGrassOverCells(b, a);
            ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, null);
            m.OnMoveUsed();
            return;
        }
        // The match search reads the board, so the pieces must change cells first.
        ExchangeItems(a, b, SwapReset.Both);
        // Matches at a come first, so matches[0] below is one of a's whenever a has any.
        var matches = m.FindMatchesAt(a);
        matches.AddRange(m.FindMatchesAt(b));
        if (!MatchesTouchCells(a, b, matches)) matches.Clear();
        bool reacts = reaction.reactType != EliminateReactType.none;
        // Booster and match together: the booster's reaction takes the first match along instead
        // of the two being resolved apart.
        if (matches.Count > 0 && reacts)
        {
            SpreadGrassOverCells(b, a);
            ReactBooster(reaction, matches[0], null);
            m.OnMoveUsed();
        }
        else if (matches.Count > 0)
        {
            SpreadGrassOverCells(b, a);
            ResolveMatches(matches, false, null);
            m.OnMoveUsed();
        }
        else if (reacts)
        {
            SpreadGrassOverCells(b, a);
            ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, null);
            m.OnMoveUsed();
        }
        else
        {
            // Nothing reacted. The pieces stay exchanged on the board while the animation runs
            // back, and no move is used.
            StartSwap(b, a, combination: false, -1f, swapBack: true, () => OnPlayerSwapBackDone(a, b));
            m.PlaySound("SwitchFail", PositionOf(a), true, 0);
        }
    }

    void OnPlayerSwapBackDone(GridCell a, GridCell b)
    {
        // Undoes the exchange made in OnPlayerSwapDone, so the hint check and gravity pass see the
        // board as it was before the drag.
        ExchangeItems(a, b, SwapReset.Both);
        manager!.RequestHintCheck();
        manager.RequestGravityPassPlain();
        manager.ResetHintTimer();
    }

    static bool MatchesTouchCells(GridCell a, GridCell b, List<EliminateReactInfo> matches)
    {
        // An empty list fails, and so does one of three or more. With one or two matches, a single
        // item lying in a or b accepts the whole list, and a match without items is passed over.
        if (matches.Count is < 1 or > 2) return false;
        foreach (var match in matches)
            foreach (var item in match.matchItems ?? Array.Empty<EliminateItem>())
                if (item.GetCell() == a || item.GetCell() == b) return true;
        return false;
    }

    /// <summary>The player tapped a cell: a booster there fires and uses a move.</summary>
    public void PlayerTap(GridCell cell)
    {
        if (manager == null || shuffling || cell.GetMiddleItem() is not { } item) return;
        // Passing null as the partner asks what the piece does alone.
        var reaction = manager.GetSwapReaction(item, null);
        // A piece with no reaction of its own costs no move; the tap only restarts the hint timer.
        if (reaction.reactType == EliminateReactType.none) { manager.ResetHintTimer(); return; }
        ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, null);
        manager.OnMoveUsed();
    }
}
