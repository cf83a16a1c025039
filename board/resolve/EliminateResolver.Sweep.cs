/*
 * Runs the reaction of two colour balls as a routine stepped once per frame. TwoExchangeRoutine
 * hits the ball, waits out the charge, then calls PrepareBoardSweep to fill the delays and hold
 * the middle pieces, and SweepBoardStep frame after frame until it reports no cell ahead. The
 * delay, held-piece and swept arrays belong to the routine and are handed to both methods, so
 * preparation has to come before the first step of a sweep. While it waits or sweeps it keeps
 * setting targetFlying, which holds the turn open until onDone is called.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Two colour balls: a 2.5 s charge, then a sweep that spreads from the moved ball's cell and hits every
// cell once at a delay growing with its distance; in super colour-ball mode a second sweep follows.
internal sealed partial class EliminateResolver
{
    /// <summary>
    /// A cell 4 units from the origin is reached 4 * 0.05 = 0.2 s after the sweep starts.
    /// </summary>
    internal const float SweepSecondsPerUnit = 0.05f;
    internal const float RuinChargeSeconds = 2.5f;

    /// <summary>
    /// An iterator runs nothing until it is first stepped, so even the early onDone for a missing
    /// ball or cell comes then and not during this call.
    /// </summary>
    public IEnumerator<object?> CreateTwoExchangeRoutine(EliminateReactInfo info, float chargeDuration, Action? onDone) =>
        TwoExchangeRoutine(info, chargeDuration, onDone);

    IEnumerator<object?> TwoExchangeRoutine(EliminateReactInfo info, float chargeDuration, Action? onDone)
    {
        var m = manager;
        var cells = m?.GetCells();
        var ball = info.propItem;
        var centre = ball?.GetCell();
        if (m == null || cells == null || ball == null || centre == null)
        {
            // nothing to sweep: the reaction is over at once and says so
            onDone?.Invoke();
            yield break;
        }
        // The ball's own hit and the whole first sweep share this id; the second sweep takes a new
        // one.
        int wave = NextWaveId();
        var centrePosition = PositionOf(centre);
        ball.EndReacting();
        HitItemInWave(ball, wave, false, -1f);
        var effect = EffectAt("ef_extwo", ball.Position);
        if (m.IsSuperExchangeMode && effect?.Find("super") is { } super)
        {
            super.SetActive(true);
            effect.Find("normal")?.SetActive(false);
        }
        m.PlaySound("ExhangeTwo", centrePosition, true, 0);
        var other = info.mixItem?.GetCell();
        // Both cells get 0.2 s more than the charge, so 2.7 s for a charge of 2.5 s.
        centre.UpdateLockTimer(chargeDuration + 0.2f);
        other?.UpdateLockTimer(chargeDuration + 0.2f);
        m.ShakeScreen(ScreenShakeType.TwoExchangeReaction, camera: false, vibrate: true);
        int chargeTotal = 0;
        foreach (var c in cells) if (c != null) chargeTotal++;
        // Super mode sweeps the board twice, so 81 cells count as 162.
        if (m.IsSuperExchangeMode) chargeTotal *= 2;
        m.AddExchangeChargeCount(chargeTotal);
        float chargeLeft = chargeDuration;
        // The flag is set again before each yield because the controller's poll clears it. A
        // duration of zero or less skips the loop and the sweep starts in the same frame.
        while (chargeLeft > 0f)
        {
            chargeLeft -= Clock.DeltaTime;
            targetFlying = true;
            yield return null;
        }
        m.PlaySound("Bomb", centrePosition, true, 0);

        bool grass = centre.HasGrass() || other?.HasGrass() == true;
        var delays = new float[Rows, Cols];
        var held = new EliminateItem?[Rows, Cols];
        var swept = new bool[Rows, Cols];
        PrepareBoardSweep(delays, held, cells, grass, centrePosition);
        m.ShakeScreen(ScreenShakeType.TwoExchangeReaction, camera: true, vibrate: false);
        float elapsed = 0f;
        while (true)
        {
            // The first step runs with elapsed at 0, so a cell with no delay is hit at once. The
            // loop leaves without a yield in the frame that hits the last cell.
            bool remain = SweepBoardStep(cells, held, delays, elapsed, swept, grass, wave);
            elapsed += Clock.DeltaTime;
            targetFlying = true;
            if (!remain) break;
            yield return null;
        }
        RaiseAllCellEvents();
        if (m.IsSuperExchangeMode)
        {
            // The second sweep starts about one second after the first began: a sweep of 0.4 s
            // leaves a pause of 0.6 s, and one longer than a second leaves none.
            float pause = 1f - elapsed;
            while (pause > 0f)
            {
                targetFlying = true;
                yield return null;
                pause -= Clock.DeltaTime;
            }
            int second = NextWaveId();
            held = new EliminateItem?[Rows, Cols];
            // Marks left from the first sweep would make SweepBoardStep pass over every cell.
            Array.Clear(swept);
            PrepareBoardSweep(delays, held, cells, grass, centrePosition);
            elapsed = 0f;
            while (true)
            {
                bool remain = SweepBoardStep(cells, held, delays, elapsed, swept, grass, second);
                elapsed += Clock.DeltaTime;
                targetFlying = true;
                if (!remain) break;
                yield return null;
            }
            RaiseAllCellEvents();
        }
        // The turn is handed back before the linger, which sets no flag and only keeps the effect
        // on screen for 2 s more.
        onDone?.Invoke();
        float linger = 2f;
        while (linger > 0f)
        {
            yield return null;
            linger -= Clock.DeltaTime;
        }
        Recycle(effect);
    }

    /// <summary>Each cell's sweep delay by its distance from the origin; the middle pieces are held until the sweep reaches them.</summary>
    public void PrepareBoardSweep(float[,] sweepDelays, EliminateItem?[,] sweepItems, GridCell?[,] cells, bool grass, Vector3 origin)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Clearing the slot first means a missing cell or a piece that is already reacting
                // leaves null here.
                sweepItems[r, c] = null;
                if (GridCell.CellAt(cells, r, c) is not { } cell) continue;
                sweepDelays[r, c] = Planar(origin, PositionOf(cell)) * SweepSecondsPerUnit;
                // Only pieces this sweep marks itself are stored, so SweepBoardStep does not end a
                // reaction that something else began.
                if (cell.GetMiddleItem() is { isReacting: false } middle)
                {
                    middle.MarkReacting();
                    sweepItems[r, c] = middle;
                }
            }
        if (manager?.HasMiniGame == true) ReportSweptMiniGamePieces(sweepItems);
    }

    /// <summary>Hits every cell whose time has come; true while some cell is still ahead.</summary>
    public bool SweepBoardStep(GridCell?[,] cells, EliminateItem?[,] sweepItems, float[,] sweepDelays, float elapsed, bool[,] sweepHits, bool grass, int wave)
    {
        bool remain = false;
        List<TargetFlyRecord>? flights = null;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (GridCell.CellAt(cells, r, c) is not { } cell) continue;
                // With a delay of 0.2 s, a step at 0.18 s leaves the cell for later and one at 0.2
                // s hits it. Cells already hit do not count as remaining.
                if (elapsed < sweepDelays[r, c]) { remain = true; continue; }
                if (sweepHits[r, c]) continue;
                // Marked even if the cell turns out to hold nothing to hit, so it is handled once
                // per sweep.
                sweepHits[r, c] = true;
                // Released before the hits and before the dye check below, which accepts only a
                // piece that is not reacting.
                sweepItems[r, c]?.EndReacting();
                var items = cell.GetHittableItemsWhileReacting(EliminateItemType.Exchange);
                if (items.Count > 0)
                {
                    // Asked before the hits, while the plain piece is still in the cell.
                    if (grass && cell.HoldsPlainPiece()) cell.TryGrowGrass();
                    foreach (var item in items)
                    {
                        // A booster in the path fires its own reaction as a separate routine,
                        // which this step does not wait for; other items take a plain hit unless
                        // their type is flagged NotSwept.
                        var reaction = manager!.GetSwapReaction(item, null);
                        if (reaction.reactType != EliminateReactType.none)
                            StartRoutine(StartBoosterReaction(-1f, reaction, fromColourBall: false, noChain: false, -1, null));
                        else if (!ItemTypes.Of(item.GetItemType()).Is(ItemTypeFlags.NotSwept))
                            BlastHitItem(item, EliminateItemType.Exchange, -1, flights ??= new(), wave, true);
                    }
                }
                // The middle piece is read afresh after the hits, and it is dyed only when no top
                // cover lies over it.
                if (cell.GetTopCover() == null && cell.GetMiddleItem() is { isReacting: false } bag && ItemTypes.Of(bag.itemType).Is(ItemTypeFlags.DyedByBlast))
                    DyeItemRandomColour(bag, wave);
                cell.BreakAllClapBoards(ShowPillarEffect);
            }
        // Targets collected from all cells reached in this step leave in one call.
        if (flights is { Count: > 0 }) FlyTargetsToPanel(flights, false);
        return remain;
    }

    /// <summary>The page's cell event for every position, bottom row first.</summary>
    public void RaiseAllCellEvents()
    {
        // Only the grid and the page are checked, so positions without a cell raise the event too.
        var grid = manager?.GetCells();
        if (grid == null) return;
        var page = FirstPage(grid);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                page?.RaiseCellDestroyed(r, c);
    }
}
