/*
 * Judges a found shape against the planned match stored on its cells, and at the end of a round
 * compares what was produced with what was planned. JudgeShape uses shapeCoverArray as scratch
 * space, marking first the shape's cells and then the plan's, and clears its marks before
 * returning. GetRoundExecuteState reads originCounts and generateCounts, so it must run before the
 * next set-up resets them.
 */
namespace Match3.Board;

// Verdicts on the shapes the settled scan finds while a plan runs, and the record of each round.
public sealed partial class DynamicStrategyGeneratePropInfor
{
    /// <summary>Take the shape (OK), leave it out of the scan (DISCARD), or take it and plan again (WRONG).</summary>
    internal int JudgeShape(EliminateReactInfo shapeResult, GridCell?[,]? grids)
    {
        // With the planner off, shapes pass unjudged.
        if (!enable) return SHAPE_STATE_OK;
        var items = shapeResult.matchItems ?? Array.Empty<EliminateItem>();
        MatchInfor? plan = null;
        foreach (var item in items)
        {
            // Pieces on cells without a plan are skipped here and may fail the outside test later.
            // A shape that touches two different plans belongs to neither and is left out.
            var head = item?.GetCell()?.GetPlannedMatch();
            if (head == null) continue;
            if (plan == null) plan = head;
            else if (!ReferenceEquals(plan, head)) return SHAPE_STATE_DISCARD;
        }
        if (plan == null || items.Length == 0 || grids == null) return SHAPE_STATE_DISCARD;
        var colour = items[0].GetItemType();
        if (colour != plan.matchType) return SHAPE_STATE_WRONG;

        // Marks the shape so the loop below looks just at plan cells it does not cover.
        MarkItems(items, true);
        int n = Math.Min(plan.matchH.Length, plan.matchW.Length);
        for (int i = 0; i < n; i++)
        {
            int r = plan.matchH[i], c = plan.matchW[i];
            if (!OnBoard(r, c) || shapeCoverArray[r, c]) continue;
            var m = grids[r, c]?.GetMiddleItem();
            // A settled piece of another colour on an open plan cell means the plan cannot
            // complete as laid out. An empty, destroyed or busy cell is still waiting for its
            // piece and does not count against it.
            if (m != null && !m.isDestroyed && !m.IsBusy() && m.GetItemType() != colour)
            {
                // Marks must come off on this early exit too, or the next judgement would start
                // with stale cells.
                MarkItems(items, false);
                return SHAPE_STATE_WRONG;
            }
        }
        MarkItems(items, false);
        MarkPlan(plan, true);
        bool outside = false;
        foreach (var item in items)
            if (item?.GetCell() is { } cell && OnBoard(cell.hIndex, cell.wIndex) && !shapeCoverArray[cell.hIndex, cell.wIndex]) outside = true;
        MarkPlan(plan, false);
        if (outside) return SHAPE_STATE_DISCARD;
        // A shape inside the plan may still be incomplete. With three of four planned pieces
        // settled and the last cell empty, a shape yielding another synthetic type is discarded,
        // leaving the pieces for the full match.
        return plan.syntheticType == shapeResult.syntheticType ? SHAPE_STATE_OK : SHAPE_STATE_DISCARD;
    }

    /// <summary>
    /// Guards the fixed-size arrays here and the road links, where a cell may carry indices beyond
    /// the board.
    /// </summary>
    static bool OnBoard(int r, int c) => r is >= 0 and < Rows && c is >= 0 and < Cols;

    void MarkItems(EliminateItem[] items, bool on)
    {
        foreach (var item in items)
            if (item?.GetCell() is { } cell && OnBoard(cell.hIndex, cell.wIndex)) shapeCoverArray[cell.hIndex, cell.wIndex] = on;
    }

    void MarkPlan(MatchInfor plan, bool on)
    {
        int n = Math.Min(plan.matchH.Length, plan.matchW.Length);
        for (int i = 0; i < n; i++)
            if (OnBoard(plan.matchH[i], plan.matchW[i])) shapeCoverArray[plan.matchH[i], plan.matchW[i]] = on;
    }

    /// <summary>What the round produced against the plan; null in bonus time or without a plan.</summary>
    internal void GetRoundExecuteState(out EliminateStrategyGeneratePropInforItem? record)
    {
        record = null;
        if (!enable || segment == null) return;
        var o = originCounts;
        var m = generateCounts;
        // The slot after the five kinds holds plain matches.
        int oMatch = o[Kinds], mMatch = m[Kinds];
        var r = new EliminateStrategyGeneratePropInforItem
        {
            strategyName = segment.name ?? "",
            rehearsalState = rehearsalState,
        };
        // Any planned kind above the missile makes this a booster plan, judged on the five kinds
        // without plain matches. One bomb and one missile planned but just the bomb made gives
        // Part.
        bool boosterPlan = o[0] > 0 || o[1] > 0 || o[2] > 0 || o[3] > 0;
        if (boosterPlan)
        {
            // Missiles are judged by their own counts, like the other kinds.
            bool whole = m[0] >= o[0] && m[1] >= o[1] && m[2] >= o[2] && m[3] >= o[3] && m[4] >= o[4];
            bool part = m[0] != 0 || m[1] != 0 || m[2] != 0 || m[3] != 0 || m[4] != 0;
            r.generateState = whole ? GenerateState.Whole : part ? GenerateState.Part : GenerateState.None;
        }
        else if (o[4] > 0)
        {
            // A plan with missiles alone needs its plain matches as well to be Whole.
            r.generateState = m[4] >= o[4] && mMatch >= oMatch ? GenerateState.Whole
                : m[4] != 0 || mMatch != 0 ? GenerateState.Part : GenerateState.None;
        }
        else if (oMatch >= 1)
            r.generateState = mMatch >= oMatch ? GenerateState.Whole : mMatch != 0 ? GenerateState.Part : GenerateState.None;
        for (int k = 0; k < Kinds; k++)
        {
            if (m[k] < 1) continue;
            if (m[k] > o[k]) r.generateExceed = true;
            // Lower indices rank higher. With one missile planned, a bomb has nothing planned at
            // its rank or above, so it is advanced; with one bomb planned, a missile has nothing
            // planned at its rank or below, so it is lower.
            bool plannedAtOrAbove = false, plannedAtOrBelow = false;
            for (int j = 0; j <= k; j++) if (o[j] > 0) plannedAtOrAbove = true;
            for (int j = k; j < Kinds; j++) if (o[j] > 0) plannedAtOrBelow = true;
            if (!plannedAtOrAbove) r.generateAdvanced = true;
            // The colour ball is the top rank and cannot fall below a planned kind.
            if (k != 0 && !plannedAtOrBelow) r.generateLower = true;
        }
        r.generateExchangeNumber = m[0];
        r.generateBombNumber = m[1];
        r.generateHorizonNumber = m[2];
        r.generateVerticalNumber = m[3];
        r.generateMissileNumber = m[4];
        r.matchNumber = mMatch;
        record = r;
    }
}
