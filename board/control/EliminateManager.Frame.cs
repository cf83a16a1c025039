/*
 * Drives the board once per frame and turns the player's swaps and taps into moves. StepFrame
 * refills the board, resolves matches, and on a settled board ends the round, checks for win or
 * loss and looks for a hint, before input is read. A swap or tap goes through the score and the
 * resolver, and OnMoveUsed opens a round that OnRoundFinished closes once the board has settled.
 * The stages talk to each other through request flags, which are raised in one place and consumed
 * in another, often a frame later.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The frame loop and the turn flow. The order of the per-frame step is binding: several reads
// consume flags (the resolver's swapping in IsAnyCellMoving before IsBoardBusy; target flights and
// the dyeing ball in IsBoardBusy; shuffling cleared only by the input check; the falling flag only
// by the hint condition), and the resolver's routines raise their flags again on every frame they
// run, so a flag read as false means nothing of that kind ran since the last read.
internal partial class EliminateManager
{
    /// <summary>
    /// Null while no page is current. IsAnyCellMoving and IsBoardBusy then answer busy, so nothing
    /// is treated as settled, while IsAnyCellLocked answers false.
    /// </summary>
    GridCell?[,]? Grid => currentPage?.Cells;

    protected override void Update() => StepFrame();
    protected override void LateUpdate() => StepLateFrame();

    public void StepFrame()
    {
        float dt = DeltaTime;
        // Stands before the switchingPage test, so the resolver's frame begins during page slides
        // too.
        resolver?.BeginFrame();
        if (switchingPage) return;
        if (frameTicks.Count > 0)
        {
            var ticks = frameTicks.Begin();
            try { foreach (var tick in ticks) tick!(dt); }
            finally { frameTicks.End(); }
        }
        if (Page is { } page)
        {
            // The flag is lowered before the refresh, so a mark raised during it is kept for the
            // next frame. Many marks within one frame cost one refresh.
            if (grassDirty) { grassDirty = false; page.RefreshGrassOverlay(); }
            if (virusDirty) { virusDirty = false; page.RefreshVirusOverlay(); }
            if (plasticineDirty) { plasticineDirty = false; page.RefreshPlasticineOverlay(); }
        }
        // Tick listeners and overlays above already run while the level waits. The delay also
        // counts down while the level is not running, and may go below 0, which opens the gate
        // just as 0 does.
        if (!isLevelRunning || startDelay > 0) { startDelay -= dt; return; }
        Watchdog(dt);
        if (Page != null && Page.UpdateWind()) { gravityRequested = true; gravityPassFlag = false; }
        // The refill is held back while a shuffle runs. Passing false looks at the flag without
        // clearing it, which is left to the input check.
        if (mover != null && !(resolver?.IsShuffling(false) ?? false)) mover.RefillBoard();
        // Bonus time still gets the refill above, but skips the match search, the round and win
        // checks and the player's input.
        if (isBonusTime)
        {
            StepBonusTime(dt);
            return;
        }
        if (!StepSettling()) return;
        ProcessInput();
        // Set in StepSettling and lowered here, so it speaks about this one frame.
        preLevelPropsPlacedThisFrame = false;
    }

    /// <summary>Steps 10 of the frame: false when the frame ends at once (a win or loss was decided).</summary>
    bool StepSettling()
    {
        // The first search runs while other cells may still move and leaves the match request
        // standing. The second, reached when no cell moves, consumes it. Either one ends the
        // settling for this frame when it finds matches.
        if (FindAndResolveMatches(true)) return true;
        if (IsAnyCellMoving()) { settledLastFrame = false; return true; }
        if (FindAndResolveMatches(false)) return true;
        if (IsBoardBusy()) { settledLastFrame = false; return true; }
        // Lets one settled frame pass without round end, win check or hint; the gravity request
        // further down is still made.
        if (skipFirstSettledFrame) skipFirstSettledFrame = false;
        else
        {
            // OnRoundFinished takes a tutorial step itself, so a requested step waits for a later
            // settled frame instead of making two in one. The round ends before the win check,
            // which therefore sees the board after the round's last changes.
            if (roundPending) { roundPending = false; OnRoundFinished(); }
            else if (tutorialStepRequested)
            {
                // a prop used in its wave: once the wave moves on, its button stops showing it free
                tutorialStepRequested = false;
                NextTutorialStep();
                gamingUI?.RedrawPropButtons();
            }
            bool shuffling = resolver?.IsShuffling(false) ?? false;
            // Looks at the falling flag without consuming it, because the hint condition below
            // still needs it.
            if (!(mover?.IsFalling(false) ?? false) && !shuffling && pendingCollects == 0 && !IsAnyCellLocked())
            {
                // The win is asked first: with the last goal met on the last move both tests would
                // hold, and the level has to count as won.
                if (CheckWin() || CheckLose()) return false;
                if (Page != null && Page.AreTargetsComplete() && pageSwitchRoutine == null && !IsLastPage())
                    pageSwitchRoutine = StartRoutine(PageSwitchRoutine());
            }
            if (!shuffling && !isBonusTime && !lost && !(gamingUI?.isPropReacting ?? false))
                preLevelPropsPlacedThisFrame = PlacePreLevelProps();
            if (shuffling) gamingUI?.ClearFunctionButtonState();
            // The consuming read of the falling flag comes late in the chain on purpose. If an
            // earlier condition fails, the flag stays up for a later frame. beltsMoved keeps the
            // hint away in the frame in which the round end moved the belts.
            if (hintCheckRequested && interactionEnabled && !preLevelPropsPlacedThisFrame && !shuffling && !beltsMoved
                && !(mover?.IsFalling(true) ?? false) && !gravityRequested)
                CheckHintAndShuffle(shuffleAllowed);
            mover?.ResetFlySortingOrder();
            beltsMoved = false;
        }
        // The first settled frame after a movement asks for one more gravity pass. If that moves
        // nothing, settledLastFrame is already true and the resting board asks no more.
        if (!settledLastFrame) { gravityRequested = true; gravityPassFlag = true; }
        settledLastFrame = true;
        return true;
    }

    void ProcessInput()
    {
        // Pre-counted hits count as met here, so the player cannot spend a move while the hits
        // that finish the level are still flying.
        if (gamingUI == null || gamingUI.interactionCountDown <= 0 || gamingUI.IsWinned(true) || lost || !interactionEnabled) return;
        // This read clears the shuffling flag. It comes after the other conditions, so the flag is
        // cleared in frames that would otherwise accept input.
        if (resolver?.IsShuffling(true) ?? false) return;
        // the frame a tutorial wave is still coming up takes no touch
        if (ConsumeTutorialShowing()) return;
        touchInput?.ProcessInput();
    }

    /// <summary>
    /// Counts frames over windows of just over half a second and lowers the quality for good when
    /// too many windows are slow. Nothing here raises it again.
    /// </summary>
    void Watchdog(float dt)
    {
        if (quality == EliminateQualityLevel.Low) return;
        watchdogFrames++;
        watchdogElapsed += dt;
        if (watchdogElapsed <= 0.5f) return;
        // The allowance is spent by slow windows alone, and quick ones do not refill it. With 3
        // left, the third slow window brings it to 0 and lowers the quality.
        if (watchdogFrames <= watchdogMinFrames && --watchdogSlowWindowsLeft < 1)
        {
            quality = EliminateQualityLevel.Low;
            pool?.OnLowMemory();
        }
        watchdogFrames = 0;
        watchdogElapsed = 0;
    }

    public void StepLateFrame()
    {
        if (lateTicks.Count > 0)
        {
            var ticks = lateTicks.Begin();
            try { foreach (var tick in ticks) tick!(); }
            finally { lateTicks.End(); }
        }
        // Follows a finished reaction. The requests are raised after the rehearsal has run, and
        // the next StepFrame acts on them. A rehearsal requested while this one runs is dropped
        // with the flag.
        if (rehearsalRequested)
        {
            PlannerRunRehearsal();
            gravityPassFlag = false;
            matchCheckRequested = gravityRequested = true;
            rehearsalRequested = false;
            hintCheckRequested = shuffleAllowed = true;
        }
    }

    /// <summary>
    /// Has side effects: it consumes the swapping flag and the mini game's busy flag, so asking
    /// twice in a frame can give two answers.
    /// </summary>
    public bool IsAnyCellMoving()
    {
        var cells = Grid;
        if (cells == null) return true;
        if (resolver?.ConsumeSwapping() ?? false) return true;
        if (ConsumeMiniGameBusy()) return true;
        return _busyScan.AnyBusy(cells, matcher?.cellWatch, Host);
    }

    readonly BusyCellScan _busyScan = new();

    public bool IsBoardBusy()
    {
        var cells = Grid;
        if (cells == null) return true;
        // All three are read before any is tested. Joined in one condition, the first true one
        // would leave the others unread, and a stale flag would show a busy board later on.
        bool flying = resolver?.ConsumeTargetFlying() ?? false;
        bool swapping = resolver?.ConsumeSwapping() ?? false;
        bool pageBusy = Page?.IsPageBusy() ?? false;
        if (flying || swapping || pageBusy) return true;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { } cell && cell.IsBusyOrLocked()) return true;
        // Read last, so the flag is consumed on a board where no cell is busy or locked.
        return resolver?.ConsumeDyeingBallFlag() ?? false;
    }

    /// <summary>
    /// Consumes no flags, so it may be asked as often as needed.
    /// </summary>
    public bool IsAnyCellLocked()
    {
        var cells = Grid;
        if (cells == null) return false;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { } cell && cell.IsLocked()) return true;
        return false;
    }

    readonly List<EliminateReactInfo> _matchScan = new();

    /// <summary>
    /// Returns true when matches were found and handed on, which tells StepSettling that the board
    /// is not at rest.
    /// </summary>
    public bool FindAndResolveMatches(bool settled)
    {
        if (!matchCheckRequested || matcher == null) return false;
        // Lowered before the search, so a request raised while the matches resolve survives for
        // the next frame.
        if (!settled) matchCheckRequested = false;
        // scanned into a kept list: a quiet board, scanned every frame, makes no garbage
        _matchScan.Clear();
        matcher.FindAllMatches(settled, _matchScan);
        if (_matchScan.Count == 0) return false;
        // the resolver reads the list out before it returns: a kept one, unless a match resolved
        // inside this one scans again
        bool kept = !_resolvingMatches;
        var matches = kept ? _matchesToResolve : new List<EliminateReactInfo>(_matchScan.Count);
        // Copied before resolving, because a nested call clears and refills the scan list.
        matches.AddRange(_matchScan);
        _matchScan.Clear();
        cascadeCount++;
        PlayCascadeSound();
        score.AddMatchScores(matches);
        if (!kept) { resolver?.ResolveMatches(matches, true, null); return true; }
        _resolvingMatches = true;
        try
        {
            resolver?.ResolveMatches(matches, true, null);
            // the cascade's records were the matcher's alone: the next scan's fits take them
            if (resolver is { ReadsMatchesOut: true }) matcher.TakeBack(matches);
        }
        finally
        {
            // Lowered even after an exception; left up, it would make each later call allocate a
            // list of its own.
            _resolvingMatches = false;
            matches.Clear();
        }
        return true;
    }

    readonly List<EliminateReactInfo> _matchesToResolve = new();
    bool _resolvingMatches;

    // ---- the player's actions ----
    bool OnCurrentPage(GridCell cell) => Grid is { } g && cell.hIndex is >= 0 and < Rows && cell.wIndex is >= 0 and < Cols && g[cell.hIndex, cell.wIndex] == cell;

    /// <summary>
    /// Ignores swaps on an old page, during a page slide or a shuffle, and while props are being
    /// sent. force skips the tutorial's rule and none of the others. The swap is animated first,
    /// and OnSwapFinished decides its outcome.
    /// </summary>
    public void OnSwapInput(GridCell a, GridCell b, bool force)
    {
        if (Page == null || switchingPage || !OnCurrentPage(a) || !OnCurrentPage(b)) return;
        if (resolver == null || resolver.IsShuffling(false) || resolver.ConsumePropsSending()) return;
        if (!force && !TutorialAllowsSwap(a, b)) return;
        var first = a.GetMiddleItem();
        var second = b.GetMiddleItem();
        EliminateReactInfo reaction;
        // The two pieces trade cells for a moment so that the reaction is worked out from the new
        // places. Both are taken out before either is put in, so no cell holds two middle pieces,
        // and their transforms are left alone.
        if (first?.GetItemType() == EliminateItemType.Exchange || second?.GetItemType() == EliminateItemType.Exchange)
        {
            // A colour ball takes its colour from the piece in its new cell.
            if (first != null) a.RemoveItem(first, false);
            if (second != null) b.RemoveItem(second, false);
            if (first != null) b.PlaceItem(first, initForCell: false, resetTransform: false, refreshState: true);
            if (second != null) a.PlaceItem(second, initForCell: false, resetTransform: false, refreshState: true);
            reaction = GetSwapReaction(b.GetMiddleItem(), a.GetMiddleItem());
            // Undoes the trial exchange, since the board may change only when the swap animation
            // has ended.
            if (first != null) b.RemoveItem(first, false);
            if (second != null) a.RemoveItem(second, false);
            if (first != null) a.PlaceItem(first, initForCell: false, resetTransform: false, refreshState: true);
            if (second != null) b.PlaceItem(second, initForCell: false, resetTransform: false, refreshState: true);
        }
        else reaction = GetSwapReaction(second, first);
        bool combination = IsCombination(reaction.reactType);
        PlaySound("SwitchFail", a.GameObject.WorldPosition, true, 0);
        // The reaction is worked out now and carried into the callback, so the outcome rests on
        // the pieces as they were when the swap began.
        resolver.StartSwap(a, b, combination, -1, false, () => OnSwapFinished(a, b, reaction, combination));
    }

    /// <summary>
    /// Names the same eleven types as CombinationTarget. A type added here has to be added there
    /// too, or its combination goal is not counted.
    /// </summary>
    static bool IsCombination(EliminateReactType t) => t is EliminateReactType.trippleMissle or EliminateReactType.cross
        or EliminateReactType.horizonMissle or EliminateReactType.verticalMissle or EliminateReactType.bigBomb
        or EliminateReactType.bombMissle or EliminateReactType.lineBomb or EliminateReactType.ruinBall
        or EliminateReactType.missleBall or EliminateReactType.lineBall or EliminateReactType.bombBall;

    /// <summary>
    /// A null second item asks what the first does by itself, as for a tap or for a booster fired
    /// in bonus time.
    /// </summary>
    public EliminateReactInfo GetSwapReaction(EliminateItem? a, EliminateItem? b) =>
        matcher?.ResolveSwapReaction(a, b) ?? new EliminateReactInfo();

    /// <summary>
    /// Trades the middle pieces of two cells, either of which may be empty. The reset flags say
    /// whose transform is put back: LandingInB is for the piece coming from a, LandingInA for the
    /// one coming from b.
    /// </summary>
    static void Exchange(GridCell a, GridCell b, SwapReset reset)
    {
        var ia = a.GetMiddleItem();
        var ib = b.GetMiddleItem();
        if (ia != null) a.RemoveItem(ia, false);
        if (ib != null) b.RemoveItem(ib, false);
        if (ia != null) b.PlaceItem(ia, initForCell: false, resetTransform: (reset & SwapReset.LandingInB) != 0, refreshState: true);
        if (ib != null) a.PlaceItem(ib, initForCell: false, resetTransform: (reset & SwapReset.LandingInA) != 0, refreshState: true);
    }

    /// <summary>
    /// Settles a swap in one of five ways: a combination of boosters, a booster together with a
    /// match, a match, a booster alone, or nothing. The first four use up a move and the last swaps
    /// the pieces back.
    /// </summary>
    void OnSwapFinished(GridCell a, GridCell b, EliminateReactInfo reaction, bool combination)
    {
        if (resolver == null || Page == null) return;
        var reactions = new List<EliminateReactInfo> { reaction };
        if (combination)
        {
            // The reacting booster has to stand in b, the target cell. If it is there already the
            // pieces keep their cells, and if it came from a they trade.
            if (reaction.propItem?.GetCell() != b) Exchange(a, b, SwapReset.LandingInB);
            ResetItemsForMove(true);
            resolver.SpreadGrassOverCells(b, a);
            ScoreAndReactBoosters(reactions, -1);
            OnMoveUsed();
            Page.AdvanceOnMove();
            SetLastActionCell(b.hIndex, b.wIndex);
            if (reaction.propItem != null && reaction.mixItem != null)
            {
                OnPropsCombined?.Invoke(reaction.propItem.GetItemType(), reaction.mixItem.GetItemType());
                statistics.AddCombine(reaction.propItem.GetItemType(), reaction.mixItem.GetItemType());
            }
            if (CombinationTarget(reaction.reactType) is { } target) CountTarget(target, -1, false);
            return;
        }
        // The pieces trade cells before the search, because FindMatchesAt looks at the board as it
        // stands. If nothing comes of it, OnSwapBackFinished reverses the trade.
        Exchange(a, b, SwapReset.Both);
        var matches = matcher!.FindMatchesAt(a);
        matches.AddRange(matcher.FindMatchesAt(b));
        // Matches that hold neither swapped cell are not the player's doing and are dropped, which
        // can turn the swap into a failed one.
        if (!MatchesTouchCells(a, b, matches)) matches.Clear();
        bool booster = reaction.reactType != EliminateReactType.none;
        if (matches.Count > 0 && booster)
        {
            OnPropsCombinedSecond?.Invoke(matches[0].syntheticType, EliminateItemType.None);
            ResetItemsForMove(true);
            resolver.SpreadGrassOverCells(b, a);
            ReactBoosterWithMatch(reaction, matches[0]);
            OnMoveUsed();
            Page.AdvanceOnMove();
            PlayCascadeSound();
            CommonTail(a, b);
        }
        else if (matches.Count > 0)
        {
            OnPropsCombinedSecond?.Invoke(matches[0].syntheticType, matches.Count > 1 ? matches[1].syntheticType : EliminateItemType.None);
            ResetItemsForMove(true);
            resolver.SpreadGrassOverCells(b, a);
            ScoreAndResolveMatches(matches, false, OnReactionFinished);
            OnMoveUsed();
            Page.AdvanceOnMove();
            CollectAtExit(b);
            CollectAtExit(a);
            CollectVary(b);
            CollectVary(a);
            PlayCascadeSound();
            SetLastActionCell(b.hIndex, b.wIndex);
        }
        else if (booster)
        {
            ResetItemsForMove(true);
            resolver.SpreadGrassOverCells(b, a);
            ScoreAndReactBoosters(reactions, -1);
            OnMoveUsed();
            Page.AdvanceOnMove();
            CollectAtExit(b);
            CollectAtExit(a);
            CommonTail(a, b);
        }
        else
        {
            // No move is used and no round opened. The pieces stay in each other's cells until
            // this second animation has ended.
            resolver.StartSwap(b, a, combination: false, -1, swapBack: true, () => OnSwapBackFinished(a, b));
            PlaySound("SwitchFail", a.GameObject.WorldPosition, true, 0);
        }
    }

    void CommonTail(GridCell a, GridCell b)
    {
        CollectVary(b);
        CollectVary(a);
        SetLastActionCell(b.hIndex, b.wIndex);
    }

    void CollectVary(GridCell cell)
    {
        if (cell.GetVaryItem() is { } vary) CollectCherry(vary);
    }

    static EliminateItemType? CombinationTarget(EliminateReactType t) => t switch
    {
        EliminateReactType.trippleMissle => EliminateItemType.CombineMissleMissle,
        EliminateReactType.cross => EliminateItemType.CombineLineLine,
        EliminateReactType.horizonMissle or EliminateReactType.verticalMissle => EliminateItemType.CombineLineMissle,
        EliminateReactType.bigBomb => EliminateItemType.CombineBombBomb,
        EliminateReactType.bombMissle => EliminateItemType.CombineBombMissle,
        EliminateReactType.lineBomb => EliminateItemType.CombineBombLine,
        EliminateReactType.ruinBall => EliminateItemType.CombineExchangeExchange,
        EliminateReactType.missleBall => EliminateItemType.CombineExchangeMissle,
        EliminateReactType.lineBall => EliminateItemType.CombineExchangeLine,
        EliminateReactType.bombBall => EliminateItemType.CombineExchangeBomb,
        _ => null,
    };

    void OnSwapBackFinished(GridCell a, GridCell b)
    {
        // A second exchange restores the first. The requests after it let the hint and gravity
        // checks run again, as touching the board had stopped the hint.
        Exchange(a, b, SwapReset.Both);
        hintCheckRequested = shuffleAllowed = true;
        RequestGravityPass(false);
        ResetHintTimer();
    }

    public static bool MatchesTouchCells(GridCell a, GridCell b, List<EliminateReactInfo> matches)
    {
        // Two cells can give two matches at most, one each, so an empty list and a list of three
        // are both refused. One piece standing in either cell is enough, and a match without items
        // is passed over.
        if (matches.Count is < 1 or > 2) return false;
        foreach (var m in matches)
            foreach (var item in m.matchItems ?? Array.Empty<EliminateItem>())
            {
                var cell = item.GetCell();
                if (cell == a || cell == b) return true;
            }
        return false;
    }

    public void OnTapInput(GridCell cell)
    {
        // A missing resolver counts as shuffling, so the tap is refused. A refused tap costs no
        // move and restarts the hint timer.
        if (Page == null || switchingPage || !OnCurrentPage(cell) || (resolver?.IsShuffling(false) ?? true)
            || (gamingUI?.IsFunctionButtonClicked() ?? false) || !TutorialAllowsCell(cell, true))
        {
            ResetHintTimer();
            return;
        }
        var reaction = GetSwapReaction(cell.GetMiddleItem(), null);
        // A piece that does nothing by itself ends the tap here, before any move is counted.
        if (reaction.reactType == EliminateReactType.none) { ResetHintTimer(); return; }
        ResetItemsForMove(true);
        ScoreAndReactBoosters(new List<EliminateReactInfo> { reaction }, -1);
        OnMoveUsed();
        Page.AdvanceOnMove();
        SetLastActionCell(cell.hIndex, cell.wIndex);
    }

    public void OnTouchBegan() { mover?.StopHint(); TutorialTouchBegan(); }
    public bool IsUIPropSelected => gamingUI?.IsFunctionButtonClicked() ?? false;
    public void OnCellClickedWithProp(GridCell? cell) { if (cell != null && TutorialAllowsCell(cell, false)) gamingUI?.OnOneGridClicked(cell); }

    /// <summary>Taps are refused while the page forbids single taps for its first moves.</summary>
    public bool IsSingleTapForbidden => Page != null && movesMade < Page.forbidSingleTapStep;

    public void OnMoveUsed()
    {
        // The player may move again before the board has settled. The earlier round is closed
        // first, so its round-end work is neither lost nor merged with that of the new move.
        if (roundPending) OnRoundFinished();
        if (gamingUI != null) gamingUI.InteractionCountDown(gamingUI.interactionCountDown - 1);
        HideTutorialDisplay();
        movesMade++;
        hintCheckRequested = shuffleAllowed = matchCheckRequested = true;
        roundPending = true;
        // Read after the counter was lowered, so it holds the moves left after this one.
        strategyMovesLeft = GetMovesLeft();
        PlannerOnMoveCounted();
    }

    public void OnRoundFinished()
    {
        // Runs while destroyedThisRound still holds the ended round's entries. The same goes for
        // PlayPraise and the cascade count, so both resets have to stay behind their calls.
        SpreadAtRoundEnd();
        destroyedThisRound = new Dictionary<EliminateItemType, bool>();
        Page?.ResetItemsForTurn();
        hintCheckRequested = shuffleAllowed = true;
        // the wave of a player move ends once the board has settled after it
        NextTutorialStep();
        PlayPraise();
        cascadeCount = 0;
        shuffleCount = 0;
        shuffleLimitReported = false;
        OnMoveRoundFinished?.Invoke();
        roundMarks.Clear();
        // Holds back the hint check for the rest of the frame, and StepSettling lowers it at its
        // end.
        beltsMoved = Page?.StepConveyerBelts() ?? false;
        // the round's planner record comes after the host has heard the move finish
        PlannerOnRoundFinished();
        CheckNearWinAtRoundEnd();
    }

    public void CheckHintAndShuffle(bool allowShuffle)
    {
        // Leaving here keeps the requests raised, so the check is tried again on a later settled
        // frame.
        if (IsAnyCellLocked() || IsTutorialRunning() || matcher == null) return;
        var hint = matcher.FindHintToShow(mover?.shownHint);
        // Without permission to shuffle, a missing hint is passed on as null and the board is left
        // as it is.
        if (hint != null || !allowShuffle) mover?.ShowHint(hint, EliminateMove.HintDelay);
        else
        {
            if (isBonusTime) return;
            // With no hint left, the matcher looks for a new arrangement. A plan is played and
            // counted towards the shuffle limit; without one the host is told at once, whatever
            // the count.
            if (matcher.Refresh(out var plan))
            {
                resolver?.PlayShuffle(plan);
                PlaySound("Refresh", Vector3.Zero, true, 0);
                shuffleCount++;
            }
            else OnRefreshTooManyOrNoMatch?.Invoke(shuffleCount);
        }
        // Both are lowered together once the question is settled, so a resting board is not
        // searched again until something raises them.
        hintCheckRequested = shuffleAllowed = false;
    }

    public void ResetItemsForMove(bool recordTargets)
    {
        if (recordTargets) PlannerOnMoveBegin();
        Page?.ResetItemsForMove();
    }

    public void ScoreAndReactBoosters(List<EliminateReactInfo> reactions, float maxDelay)
    {
        // Scored before the resolver starts, while the reacting pieces are still in place.
        score.AddOperationScore(reactions);
        resolver?.ReactBoosters(reactions, maxDelay, OnReactionFinished);
    }

    public void ReactBoosterWithMatch(EliminateReactInfo booster, EliminateReactInfo match)
    {
        score.AddOperationScore(new List<EliminateReactInfo> { booster, match });
        resolver?.ReactBooster(booster, match, OnReactionFinished);
    }

    public void ScoreAndResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? done)
    {
        // Falling matches are scored as part of a cascade, and those made by the player's swap as
        // an operation.
        if (falling) score.AddMatchScores(matches);
        else score.AddOperationScore(matches);
        resolver?.ResolveMatches(matches, falling, done);
    }

    /// <summary>
    /// Called when a reaction is through. The rehearsal it requests runs in StepLateFrame, which
    /// then raises the match, gravity and hint requests that set the board going again.
    /// </summary>
    public void OnReactionFinished()
    {
        Page?.ToggleFoldItems();
        rehearsalRequested = true;
        gamingUI?.CheckUIPropPromptState();
    }

    public void SetLastActionCell(int row, int column) { lastActionRow = row; lastActionColumn = column; }
    public virtual void GetLastActionCell(out int row, out int column) { row = lastActionRow; column = lastActionColumn; }
    public void ResetHintTimer() => mover?.RestartHintTimer();
    public void CollectAtExit(GridCell cell) => mover?.CollectAtExit(cell);

    // ---- requests and their consumers ----
    public virtual void RequestGravityPass(bool flag) { gravityPassFlag = flag; gravityRequested = true; }
    public void RequestGravityPassPlain() { gravityRequested = true; gravityPassFlag = false; }
    /// <summary>
    /// Reading lowers the request, so one raise serves one consumer. The flag beside it has a read
    /// of its own and is not touched here.
    /// </summary>
    public bool ConsumeGravityRequest() { bool v = gravityRequested; gravityRequested = false; return v; }
    public bool ConsumeGravityFlag() { bool v = gravityPassFlag; gravityPassFlag = false; return v; }
    public virtual void RequestCellGravity() => cellGravityRequest = true;
    /// <summary>
    /// The value read is also kept in lastCellGravityRequest, so it can still be looked up after
    /// the request has been lowered.
    /// </summary>
    public bool ConsumeCellGravityRequest() { bool v = cellGravityRequest; lastCellGravityRequest = v; cellGravityRequest = false; return v; }
    public void RequestHintCheck() { hintCheckRequested = shuffleAllowed = matchCheckRequested = true; }
    public void RequestFullCheck() { RequestHintCheck(); gravityRequested = true; }
    /// <summary>
    /// Gives leave to shuffle but starts no check: StepSettling acts when hintCheckRequested is up
    /// as well.
    /// </summary>
    public void RequestShuffleCheck() => shuffleAllowed = true;
    public void RequestHintRecheck() => RequestHintCheck();
    public virtual void RequestChecksAfterItem() => RequestHintCheck();
    public void RequestTutorialStep() => tutorialStepRequested = true;
    public void RequestRehearsal() => rehearsalRequested = true;
    public virtual void MarkGrassDirty() => grassDirty = true;
    public virtual void MarkVirusDirty() => virusDirty = true;
    public virtual void MarkPlasticineDirty() => plasticineDirty = true;

    public void AddFrameTickListener(Action<float> l) => frameTicks.Add(l);
    public void RemoveFrameTickListener(Action<float> l) => frameTicks.Remove(l);
    public void AddLateTickListener(Action l) => lateTicks.Add(l);
    public void RemoveLateTickListener(Action l) => lateTicks.Remove(l);
}
