/*
 * Carries a level from its last settled board to the win or loss event, and moves the view between
 * pages. CheckWin opens bonus time, StepBonusTime then advances it through BonusStep once a frame,
 * and when that returns false WinRoutine reports the win. CheckLose starts FailRoutine, which
 * reports the loss after a pause. The two page routines raise switchingPage, which makes StepFrame
 * stop early, and end by calling OnLevelReady.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// How a page and a level end: bonus time and the win, the failure after its delay, and the slides
// between pages (with the preview at the start of a level of several pages).
internal partial class EliminateManager
{
    public const float BonusStartDelay = 3f;
    public const float FailDelay = 0.8f;
    public const float PageSwitchWait = 0.5f;
    public const float PreviewHold = 2f;
    /// <summary>
    /// Compared with shuffleCount, which OnRoundFinished sets back to 0, so it limits the shuffles
    /// of one round and not of the level.
    /// </summary>
    public const int ShuffleLimit = 5;

    /// <summary>A delay still runs; a remainder under a tenth of a millisecond is float dust from summed frame times.</summary>
    internal static bool Waiting(float delay) => delay > 1e-4f;

    /// <summary>Set while the auto-play tester runs: bonus time then ends at once.</summary>
    public Func<bool>? IsAutoPlaying;

    /// <summary>
    /// May be asked again at any time: once bonus time runs it returns true without repeating the
    /// set-up. Goals have to be met by landed hits, as pre-counted ones are left out.
    /// </summary>
    public bool CheckWin()
    {
        if (isBonusTime) return true;
        if (gamingUI == null || !gamingUI.IsWinned(false)) { isBonusTime = false; return false; }
        // While this is set, BonusStep holds the boosters back until no moves are left, so moves
        // become boosters first and the firing follows.
        bonusMovesFirst = true;
        isBonusTime = bonusStepping = true;
        bonusStartDelay = BonusStartDelay;
        // A negative delay lets WinRoutine go through without waiting, unless winDelay is set anew
        // before bonus time ends.
        winDelay = -1;
        bonusSkipDelay = EliminateMotionConfig.Instance.bonusTimeInteractionDelay;
        cascadeCount = 0;
        mover?.StopHint();
        PlaySound("BonusTime", Vector3.Zero, true, 0);
        musicPlaying = false;
        score.ResetRoundCounters();
        // The moves left are scored here, before BonusStep starts to spend them.
        score.AddMovesLeftBonus(GetMovesLeft());
        musicPlaying = false;
        OnBonusTime?.Invoke();
        PlannerOnBonusTime();
        gamingUI.CheckUIPropPromptState();
        return true;
    }

    void StepBonusTime(float dt)
    {
        bonusSkipDelay -= dt;
        // Once stepping has stopped, later frames end here, so WinRoutine is started a single
        // time.
        if (!bonusStepping) return;
        bonusStepping = BonusStep(dt);
        if (bonusStepping) return;
        gamingUI?.HideUIOnBonusEnd();
        StartRoutine(WinRoutine(winDelay));
        bonusFinished = true;
    }

    /// <summary>
    /// Returns true while bonus time has to go on. The tests run from the cheapest reason to wait
    /// down to the end condition, and a step that starts something returns at once so that the next
    /// frame judges the new board.
    /// </summary>
    public bool BonusStep(float dt)
    {
        bonusStartDelay -= dt;
        if (IsAutoPlaying?.Invoke() ?? false) return false;
        if (resolver?.IsShuffling(true) ?? false) return true;
        if (tapToSkipBonus && bonusSkipDelay <= 0 && (skipBonusRequested || (touchInput?.PollTouchEnd() ?? false)))
        {
            // Skipping pays for what is not played out: the weight of the boosters on the board,
            // the moves left and a small random extra. The moves are paid for but not taken off
            // the counter.
            AddBonus(matcher?.CountBoosterWeight() ?? 0);
            AddBonus(GetMovesLeft());
            AddBonus(Random.Range(0, 5));
            bonusFinished = true;
            return false;
        }
        // The reaction flag is read first because reading consumes it; behind the start delay it
        // would stay raised until the delay had passed.
        if ((resolver?.ConsumeBonusReactionRunning() ?? false) || bonusStartDelay > 0 || IsAnyCellMoving()) return true;
        bool anyLocked = false;
        if (!bonusMovesFirst || GetMovesLeft() <= 0)
        {
            var list = new List<EliminateReactInfo>();
            var cells = Grid;
            if (cells != null)
                for (int r = 0; r < Rows; r++)
                    for (int c = 0; c < Cols; c++)
                    {
                        if (cells[r, c] is not { } cell) continue;
                        // Collected over the whole grid for the final test below. That test is
                        // reached with no moves left, and in that case this scan has run.
                        anyLocked |= cell.IsLocked();
                        if (cell.GetMiddleItem() is not { } item) continue;
                        var reaction = GetSwapReaction(item, null);
                        if (reaction.reactType != EliminateReactType.none) list.Add(reaction);
                    }
            if (list.Count > 0)
            {
                // The delay handed over grows with the number of boosters: four of them give 2.
                resolver?.ReactBoosters(list, 0.5f * list.Count, OnBonusBoostersReacted);
                return true;
            }
        }
        if (GetMovesLeft() > 0)
        {
            score.ResetRoundCounters();
            var placeable = matcher?.GetPropPlaceableCells();
            if (!AnyCell(placeable))
            {
                // no cell can take a booster: the moves would wait for one for ever
                Log.Info($"bonus time: no cell can take a booster, {GetMovesLeft()} moves left are not converted");
                while (GetMovesLeft() > 0) UseOneMove();
                return true;
            }
            resolver?.PlaceBonusTimeProps(placeable);
            return true;
        }
        if (IsBoardBusy()) return true;
        // Bonus time ends on a board that is not busy, not falling and without locked cells.
        return (mover?.IsFalling(true) ?? false) || anyLocked;
    }

    static bool AnyCell(bool[,]? mask)
    {
        if (mask == null) return false;
        foreach (var b in mask) if (b) return true;
        return false;
    }

    public void OnBonusBoostersReacted() => PlannerOnBonusTime();

    /// <summary>Bonus time has been ended or skipped: boosters still on their way place nothing and fire no more.</summary>
    public bool IsBonusTimeOver() => bonusFinished;

    /// <summary>Bonus time turns one move into a booster.</summary>
    public void UseOneMove()
    {
        // Stops at 0, and changes the counter directly instead of through OnMoveUsed, so no new
        // round is opened.
        if (gamingUI != null && gamingUI.interactionCountDown > 0) gamingUI.InteractionCountDown(gamingUI.interactionCountDown - 1);
    }

    public Vector3 GetMovesShowPosition() => gamingUI?.GetInteractionShowPosition() ?? Vector3.Zero;

    IEnumerator<object?> WinRoutine(float delay)
    {
        while (Waiting(delay)) { yield return null; delay -= DeltaTime; }
        LogStarScore();
        SetSoundAndMusic(soundOn: false, musicOn: false);
        // A coin level reports the collected coins plus those within reach of boosters; other
        // levels report bonusNumber.
        int count = gamingUI == null ? 0
            : gamingUI.existCoinTarget ? gamingUI.TargetCount(EliminateItemType.Coin, true) + (resolver?.CountCoinsInBoosterReach() ?? 0)
            : gamingUI.bonusNumber;
        OnGameWinned?.Invoke(count);
    }

    public bool CheckLose()
    {
        // Reported once per round: the limit is passed when the count reaches it, not on every settled frame.
        if (shuffleCount >= ShuffleLimit && !shuffleLimitReported)
        {
            shuffleLimitReported = true;
            OnRefreshTooManyOrNoMatch?.Invoke(shuffleCount);
        }
        // The routine starts on the first lost check and not on the repeated ones. When moves are
        // added, lost falls back to false, so running out once more is reported again.
        if (gamingUI != null && gamingUI.IsLosed)
        {
            if (!lost)
            {
                StartRoutine(FailRoutine(FailDelay));
                gamingUI.CheckUIPropPromptState();
            }
            lost = true;
            return true;
        }
        lost = false;
        return false;
    }

    IEnumerator<object?> FailRoutine(float delay)
    {
        while (Waiting(delay)) { yield return null; delay -= DeltaTime; }
        LogStarScore();
        GetTargetCurrentInfo(out var icons, out var counts);
        OnGameLosed?.Invoke(icons, counts);
    }

    /// <summary>
    /// The way the old page leaves. For Up it ends at y 10.64, while the next page starts at y
    /// -10.64 and follows it into place.
    /// </summary>
    public static Vector2 PageOffset(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => new Vector2(0, 10.64f),
        EliminateDirection.Down => new Vector2(0, -10.64f),
        EliminateDirection.Left => new Vector2(-8.36f, 0),
        EliminateDirection.Right => new Vector2(8.36f, 0),
        _ => Vector2.Zero,
    };

    IEnumerator<object?> PageSwitchRoutine()
    {
        if (IsLastPage() || Page is not { } current) { pageSwitchRoutine = null; yield break; }
        switchingPage = true;
        interactionEnabled = false;
        gamingUI?.ClearFunctionButtonState();
        mover?.StopHint();
        for (float t = PageSwitchWait; Waiting(t); t -= DeltaTime) yield return null;
        ShaderGlobals.Of(Host).SetFloat("_GridMaskDefaultValue", 0f);
        current.ShowCellBackgrounds();
        var next = pages[current.pageIndex + 1];
        var o = PageOffset(current.GetMoveDirection());
        next.GameObject.SetActive(true);
        float p = 0;
        while (true)
        {
            // The slide takes one second. The clamp makes the last step land exactly: for Up, p
            // 0.25 puts the old page at y 2.66 and the next at -7.98, and p 1 puts them at 10.64
            // and 0.
            p = MathF.Min(1f, p + DeltaTime);
            current.GameObject.LocalPosition = new Vector3(o.X * p, o.Y * p, 0);
            next.GameObject.LocalPosition = new Vector3(-o.X * (1 - p), -o.Y * (1 - p), 0);
            if (p >= 1f) break;
            yield return null;
        }
        current.GameObject.SetActive(false);
        current.GameObject.LocalPosition = Vector3.Zero;
        next.GameObject.LocalPosition = Vector3.Zero;
        // From here on Grid reads the new page, so the old page's cells are handed over through
        // the local variable.
        currentPage = next;
        next.CarryOverFromPreviousPage(current.cells);
        yield return null;
        yield return null;
        OnLevelReady();
        // The handle stays set through the whole slide, because StepSettling starts a new switch
        // when it is null.
        pageSwitchRoutine = null;
    }

    IEnumerator<object?> PagePreviewRoutine()
    {
        switchingPage = true;
        interactionEnabled = false;
        gamingUI?.ClearFunctionButtonState();
        ShaderGlobals.Of(Host).SetFloat("_GridMaskDefaultValue", 0f);
        // Refreshed by hand for each page, as the refresh in StepFrame lies behind the
        // switchingPage test and serves the current page alone.
        foreach (var page in pages)
        {
            page.RefreshVirusOverlay();
            page.RefreshGrassOverlay();
            page.RefreshPlasticineOverlay();
        }
        foreach (var page in pages) page.GameObject.SetActive(false);
        // Needs at least one page. With exactly one, the loop below does nothing and the preview
        // is just the hold.
        pages[^1].GameObject.SetActive(true);
        for (float t = PreviewHold; Waiting(t); t -= DeltaTime) yield return null;
        float p = 0;
        // Runs from the last page back to the first, so each page comes in from the side it will
        // later leave by.
        for (int i = pages.Length - 2; i >= 0; i--)
        {
            var o = PageOffset(pages[i].GetMoveDirection());
            pages[i].GameObject.SetActive(true);
            var from = pages[i + 1].GameObject.LocalPosition;
            while (true)
            {
                float q = MathF.Min(1f, p);
                pages[i].GameObject.LocalPosition = new Vector3(o.X * (1 - q), o.Y * (1 - q), 0);
                pages[i + 1].GameObject.LocalPosition = Vector3.Lerp(from, new Vector3(-o.X, -o.Y, 0), q);
                if (p >= 1f) break;
                yield return null;
                p += DeltaTime;
            }
            pages[i + 1].GameObject.SetActive(false);
            pages[i + 1].GameObject.LocalPosition = Vector3.Zero;
            // Keeps the time by which a slide overshot, so that the next one starts with it: p
            // 1.02 becomes 0.02. Setting it to 0 would lose a part of a frame at each page.
            p -= 1f;
        }
        pages[0].GameObject.LocalPosition = Vector3.Zero;
        currentPage = pages[0];
        yield return null;
        yield return null;
        // Opens the start-delay gate in StepFrame, as the preview has already served as the pause.
        startDelay = -1;
        OnLevelReady();
        pageSwitchRoutine = null;
    }
}
