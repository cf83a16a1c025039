/*
 * Simulates several refill steps on rGrids and turns the result into queues for the real cells. In
 * each step FillSearch brings items into the empty grids, PrepareStepGrids derives the weight,
 * colour and occupation grids from them, and the filters choose among the Candidates. Plant then
 * fixes colours and empties the matched grids, which gives the next step something to refill.
 * Items stay listed in passItems and spawnRItems after leaving the board, and WriteBack reads
 * their ids and types from there once the loop is over. MutualSetGrids gives the remaining
 * undecided items a type when the loop breaks off.
 */
using Match3.Engine;

namespace Match3.Board;

// The rehearsal: plays the coming refills on the road model, plants the best planned shapes by
// fixing the colours of the new pieces, lets them vanish and refills again for a few steps, then
// writes the outcome back: spawner queues of ids and types, per-cell queues of expected ids and the
// planted shapes.
public sealed partial class DynamicStrategyGeneratePropInfor
{
    /// <summary>
    /// Restarted by each Rehearsal that gets as far as planning, and read after its loop to choose
    /// the round penalty and the new state. _boosterSteps counts steps whose picks include a
    /// booster, the other two count planted shapes.
    /// </summary>
    int _boosterSteps, _boostersPlanted, _plainsPlanted;

    internal void Rehearsal()
    {
        var cells = Cells;
        if (!enable || cells == null) return;
        // Counted before the test below, so a call that enters with 1 reaches 0 and clears the
        // plan instead of making one.
        roundExcuteTimes--;
        bool propDone = AllAtMost(propCounts, 0) && matchCount < 1;
        bool interDone = AllAtMost(interPropCounts, 0);
        if ((manager?.IsTutorialRunning() ?? false) || roundExcuteTimes <= 0)
        {
            ClearAllDynamicPath(cells);
            return;
        }
        // A fresh array that Plant counts down; the count fields themselves are not changed by the
        // rehearsal loop.
        var stage = StageCounts(propDone);
        int boostersLeft = SumKinds(stage);

        var all = BuildRoads(cells);
        // Sorted apart from all, because DecideAlongRoads still walks the grids in the order
        // BuildRoads gave.
        var order = new List<RGrid>(all);
        order.Sort(WeightRGridSort);
        // Cleared once per rehearsal and not per step, since it gathers the new-item cells of all
        // steps for the test after the loop.
        Array.Clear(oneRehearsalRoundSpawnItemGrids);
        bool room = true;
        _boosterSteps = _boostersPlanted = _plainsPlanted = 0;

        for (int step = 0; step < roundExcuteDepth; step++)
        {
            // FillSearch may take its item out of another grid, so the order of the targets
            // decides which grid receives which item.
            foreach (var g in order)
                if (g.rItem == null) FillSearch(g, all.Count);

            // The grids are filled by now, so their items still need types even though nothing
            // more will be planted.
            if ((interDone && propDone) || BonusTime)
            {
                MutualSetGrids(rGrids);
                break;
            }

            int rowsOpen = PrepareStepGrids(propDone);
            var candidates = Candidates(propDone);
            DeleteOverlapResult(candidates, isSpawnItemGrids);
            // PrepareStepGrids has just emptied these grids. Settled pieces are entered under
            // their colour so that the cover test notices a shape that lies partly on them.
            foreach (var g in all)
                if (g.rItem is { itemType: not EliminateItemType.None } it)
                    occupationWholeList[ItemTypeToIndex(it.itemType)][g.h, g.w] = true;

            // Once false it stays false for the rest of this rehearsal. With 5 boosters left, 3
            // open rows keep it true and 5 open rows end it.
            room = room && rowsOpen < boostersLeft;
            var result = new List<MatchInfor>();
            // While room holds, boosters wait and plain shapes resting on heavy cells are tried
            // first. Without room, boosters over the threshold come first and plain shapes serve
            // only when none was found.
            if (boostersLeft >= 1 && !room)
                FilterPropMatchResult(candidates, propDone, result, stage, propDistanceWeightThreshold, isSpawnItemGrids);
            if (boostersLeft >= 1 && (result.Count == 0 || room))
                FilterMatchResult(candidates, result, 9999, true, isSpawnItemGrids);
            // Last attempt of the step: the weight threshold falls to 0 and plain shapes no longer
            // need a cell of CertainWeight, but their number is now bound by the remaining plain
            // count.
            if (result.Count == 0)
            {
                if (boostersLeft >= 1) FilterPropMatchResult(candidates, propDone, result, stage, 0, isSpawnItemGrids);
                if (stage[Kinds] >= 1) FilterMatchResult(candidates, result, stage[Kinds], false, isSpawnItemGrids);
            }

            bool useful = IsUseful(result);
            // Picks that are not useful are still planted while plain matches are owed; the loop
            // ends after them all the same.
            if (result.Count > 0 && (useful || stage[Kinds] >= 1))
            {
                foreach (var s in result) Plant(s, propDone, stage);
                // Planted items are decided or gone by now, so only undecided neighbours outside
                // the shapes lose the colour. Boosters of the second phase are left out because
                // their pieces do not vanish.
                foreach (var s in result)
                    if (!(propDone && s.syntheticType != EliminateItemType.None))
                        foreach (var (r, c) in CellsOf(s)) DeleteNeighbor(r, c, s.matchType);
                // Has to follow Plant, which decides the items this pass looks for.
                DecideAlongRoads(all);
            }

            boostersLeft = SumKinds(stage);
            if (propDone)
            {
                if (boostersLeft <= 0 && stage[Kinds] < 1) interDone = true;
            }
            else if (boostersLeft <= 0 && stage[Kinds] <= 0)
            {
                // The first phase is used up, so the next step goes on with the inter counts
                // within the same rehearsal.
                stage = StageCounts(true);
                boostersLeft = SumKinds(stage);
                propDone = true;
            }
            // A step that picked nothing or was not useful ends the rehearsal early, and the items
            // left on the board get their types now.
            if ((interDone && propDone) || result.Count == 0 || !useful)
            {
                MutualSetGrids(rGrids);
                break;
            }
        }

        bool anyFresh = false;
        foreach (var b in oneRehearsalRoundSpawnItemGrids) if (b) { anyFresh = true; break; }
        // A rehearsal with no booster step and no new-item cell costs ten more rounds: entering
        // with 25 leaves 14, entering with 6 leaves 0.
        if (_boosterSteps == 0 && !anyFresh) roundExcuteTimes = Math.Max(roundExcuteTimes - 10, 0);
        WriteBack(cells);
        isCleared = false;
        // Whole replaces whatever state was there, while Part is set only from None, so a later
        // partial result does not lower Whole. Plain shapes count towards Part only if
        // originCounts had plain matches to begin with.
        if (interDone && propDone) rehearsalState = RehearsalState.Whole;
        else if ((_boostersPlanted > 0 || (_plainsPlanted > 0 && originCounts[Kinds] >= 1)) && rehearsalState == RehearsalState.None)
            rehearsalState = RehearsalState.Part;
    }

    static bool AllAtMost(int[] counts, int v) { foreach (var c in counts) if (c > v) return false; return true; }
    static int SumKinds(int[] stage) { int s = 0; for (int k = 0; k < Kinds; k++) s += stage[k]; return s; }

    int[] StageCounts(bool inter)
    {
        // The slot after the booster kinds holds the plain matches, which SumKinds leaves out.
        var s = new int[Kinds + 1];
        for (int k = 0; k < Kinds; k++) s[k] = inter ? interPropCounts[k] : propCounts[k];
        s[Kinds] = inter ? interMatchCount : matchCount;
        return s;
    }

    /// <summary>
    /// Looks upstream of the empty grid for the item that comes to rest in it. A dead end drops the
    /// grid whose pre-roads led to it. A grid is never put twice on one path and the path is as deep
    /// as there are road grids at most, so loops in the roads end; the examinations are capped as well.
    /// </summary>
    void FillSearch(RGrid target, int gridCount)
    {
        // levels[k] holds the alternatives at depth k and index[k] the one in use. Alternatives
        // are tried from the end of the list towards its start.
        var levels = new List<List<RGrid>> { new() { target } };
        var index = new List<int> { 0 };
        var onPath = new HashSet<RGrid> { target };
        int lvl = 0;
        for (int budget = FillSearchBudgetPerGrid * (gridCount + 1); budget > 0; budget--)
        {
            var c = levels[lvl][index[lvl]];
            RItem? found = null;
            // Taking the item empties its grid, which may then need filling itself. A new item is
            // listed with the spawner's grid in order of creation, the order WriteBack later
            // queues.
            if (c.rItem != null) { found = c.rItem; c.rItem = null; }
            else if (c.spawner != null) { found = new RItem().Initialize(c.spawner); c.spawnRItems.Add(found); }
            else if (lvl + 1 < gridCount && (c.mainPreRoad != null || c.subPreRoads.Count > 0))
            {
                var next = new List<RGrid>(c.subPreRoads);
                next.Sort(WeightNextRoadSort);
                // Added last and so tried first; the sub roads follow only if this one is dropped.
                if (c.mainPreRoad != null) next.Add(c.mainPreRoad);
                next.RemoveAll(onPath.Contains);
                if (next.Count > 0)
                {
                    lvl++;
                    // After a step back, deeper entries of an abandoned path are still in the
                    // lists, so they are overwritten instead of appended to.
                    if (levels.Count <= lvl) { levels.Add(next); index.Add(next.Count - 1); }
                    else { levels[lvl] = next; index[lvl] = next.Count - 1; }
                    onPath.Add(levels[lvl][index[lvl]]);
                    continue;
                }
            }
            if (found != null)
            {
                // The item is recorded in each grid it enters on the way, down to the target but
                // not in the grid it came from. Found at level 2, it is noted at levels 1 and 0;
                // found at level 0, nowhere.
                for (int k = lvl - 1; k >= 0; k--) levels[k][index[k]].passItems.Add(found);
                target.rItem = found;
                found.finalFallToGrid = target;
                return;
            }
            // dead end
            onPath.Remove(c);
            // The target itself has no source, so it stays empty.
            if (lvl == 0) return;
            lvl--;
            // The grid one level up gives way to its next alternative; other entries of the failed
            // level are not tried. A dead end at level 2 with index[1] at 1 goes on with entry 0
            // of level 1, while a dead end at level 1 takes index[0] to -1 and ends the search.
            index[lvl]--;
            if (index[lvl] < 0) return;
            // The dropped grid must leave the path set, or it would be barred from later paths
            // that do not contain it.
            onPath.Remove(levels[lvl][index[lvl] + 1]);
            onPath.Add(levels[lvl][index[lvl]]);
        }
        Log.Warn($"planner: the search for the piece that fills [{target.h},{target.w}] gave up after its budget; the cell stays empty in this rehearsal");
    }

    /// <summary>Examinations one fill search may make per road grid; no real page comes near it.</summary>
    const int FillSearchBudgetPerGrid = 200;

    /// <summary>Per-step grids: weights, new-item cells, distance grids, occupation and colour bits. Returns the rows open.</summary>
    int PrepareStepGrids(bool inter)
    {
        int lowest = -1;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var g = rGrids[r, c];
                certainAndPathWeights[r, c] = g?.weight ?? 0;
                // Starts true for every road grid and is taken back for settled items, so a grid
                // left without an item also counts as open.
                isSpawnItemGrids[r, c] = g != null;
                if (g?.rItem is { itemType: not EliminateItemType.None })
                {
                    certainAndPathWeights[r, c] += CertainWeight;
                    isSpawnItemGrids[r, c] = false;
                }
                if (isSpawnItemGrids[r, c])
                {
                    oneRehearsalRoundSpawnItemGrids[r, c] = true;
                    if (lowest < 0) lowest = r;
                }
            }
        // Counted from the first row, scanning from 0, that has an open cell: with 9 rows and that
        // cell in row 6 the result is 3, and with none it is 0.
        int rowsOpen = lowest < 0 ? 0 : Rows - lowest;
        foreach (var d in propDistanceWeights) Fill(d, PropDistanceMaxWeight);
        foreach (var d in interPropDistanceWeights) Fill(d, PropDistanceMaxWeight);
        // Both sets were refilled above, but only the current phase's lists are lowered by the
        // boosters on the board.
        var lists = inter ? interPropGatherWeightLists : propGatherWeightLists;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (rGrids[r, c]?.rItem is not { } it) continue;
                // A planted booster still carries its colour in itemType, so the synthetic types
                // are asked first. Plain pieces have no kind index and change nothing.
                var booster = it.syntheticType != EliminateItemType.None ? it.syntheticType
                    : it.interSyntheticType != EliminateItemType.None ? it.interSyntheticType : it.itemType;
                if (KindIndex(booster) is var k and >= 0) UpdatePropGatherWeights(lists[k], r, c);
            }
        foreach (var o in occupationWholeList) Array.Clear(o);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Zero keeps a cell out of matching. An undecided item holds the bits of all its
                // possible types, so bits 2 and 8 give 10, and a settled one holds only its own.
                // Cells reserved for a booster stay at 0.
                gridsState[r, c] = 0;
                var g = rGrids[r, c];
                if (g?.rItem is not { } it || g.freezeMatch || !it.enableMatch) continue;
                if (it.syntheticType != EliminateItemType.None || it.interSyntheticType != EliminateItemType.None) continue;
                if (it.itemType == EliminateItemType.None)
                {
                    if (it.spawnItemTypes != null)
                        foreach (var t in it.spawnItemTypes) gridsState[r, c] |= itemTypeToState.GetValueOrDefault(t);
                }
                else gridsState[r, c] = itemTypeToState.GetValueOrDefault(it.itemType);
            }
        return rowsOpen;
    }

    static void Fill(int[,] grid, int v)
    {
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) grid[r, c] = v;
    }

    List<List<MatchInfor?>> Candidates(bool inter)
    {
        var whole = new List<List<MatchInfor?>>();
        var lists = Matcher?.GetPlannerMatchInfos(gridsState, inter);
        // Fills up to PlainGroup with empty lists so the filters can index the groups. The lists
        // are copies, so entries removed later do not disappear from the matcher's own lists.
        for (int k = 0; k <= PlainGroup; k++)
            whole.Add(lists != null && k < lists.Count ? lists[k].Select(m => (MatchInfor?)m).ToList() : new List<MatchInfor?>());
        return whole;
    }

    bool IsUseful(List<MatchInfor> result)
    {
        bool booster = false, useful = false;
        foreach (var s in result)
        {
            if (s.syntheticType != EliminateItemType.None) booster = true;
            else
                foreach (var (r, c) in CellsOf(s))
                    if (!isSpawnItemGrids[r, c]) { useful = true; break; }
        }
        if (booster) _boosterSteps++;
        return booster || useful;
    }

    void Plant(MatchInfor s, bool inter, int[] stage)
    {
        bool booster = s.syntheticType != EliminateItemType.None;
        foreach (var (r, c) in CellsOf(s))
        {
            var g = rGrids[r, c];
            if (g?.rItem is not { } it) continue;
            // Set before the item leaves the board: passItems and spawnRItems still refer to it,
            // and that is how the colour reaches the spawner queue.
            it.itemType = s.matchType;
            bool boosterCell = r == s.syntheticIndexH && c == s.syntheticIndexW;
            if (!inter)
            {
                // In the first phase the shape vanishes except for the booster's own cell. Emptied
                // grids are what FillSearch refills in the next step.
                if (!(booster && boosterCell)) g.rItem = null;
            }
            else if (booster) it.interSyntheticType = s.syntheticType;
            else g.rItem = null;
        }
        // Such boosters are not recorded as planned shapes, so WriteBack does not hand them to the
        // cells.
        if (!(inter && booster))
        {
            foreach (var (r, c) in CellsOf(s)) rGrids[r, c]?.matchInfors.Add(s);
            if (booster && OnBoard(s.syntheticIndexH, s.syntheticIndexW) && rGrids[s.syntheticIndexH, s.syntheticIndexW]?.rItem is { } at)
                at.syntheticType = s.syntheticType;
        }
        if (booster) _boostersPlanted++;
        else _plainsPlanted++;
        // A synthetic type without a kind index lowers no count, and counts stop at 0.
        int k = booster ? KindIndex(s.syntheticType) : Kinds;
        if (k >= 0) stage[k] = Math.Max(stage[k] - 1, 0);
    }

    internal void DeleteNeighbor(int centerH, int centerW, EliminateItemType itemType)
    {
        for (int i = 0; i < neighborNumber; i++)
        {
            int r = centerH + neighborIndex[i, 0], c = centerW + neighborIndex[i, 1];
            if (!OnBoard(r, c) || rGrids[r, c]?.rItem is not { itemType: EliminateItemType.None, spawnItemTypes: { } list }) continue;
            // The shorter list narrows both the colour bits of later steps and the random choice
            // for this item.
            list.Remove(itemType);
        }
    }

    /// <summary>Undecided items that pass a grid before a decided one get their types now.</summary>
    void DecideAlongRoads(List<RGrid> all)
    {
        foreach (var g in all)
        {
            bool seenDecided = false;
            // Read from the last passer to the first: with A undecided, B decided and C undecided,
            // C is left alone and A gets a type, because B comes after it.
            for (int i = g.passItems.Count - 1; i >= 0; i--)
            {
                var it = g.passItems[i];
                if (it.itemType != EliminateItemType.None) { seenDecided = true; continue; }
                if (!seenDecided || it.spawnItemTypes == null || it.finalFallToGrid is not { } rest) continue;
                // The neighbours checked are those of the grid where the item comes to rest, not
                // of the grid it is passing.
                it.itemType = MutualExclusionRandomType(rGrids, rest.h, rest.w, it);
                if (it.fromItem != null) it.fromItem.itemID = it.ID;
                it.finalFallToGrid = null;
            }
        }
    }

    internal EliminateItemType MutualExclusionRandomType(RGrid?[,] grids, int h, int w) =>
        MutualExclusionRandomType(grids, h, w, grids[h, w]?.rItem);

    /// <summary>A type for the undecided item at (h, w) that completes no line of three and no 2 x 2 square.</summary>
    EliminateItemType MutualExclusionRandomType(RGrid?[,] grids, int h, int w, RItem? item)
    {
        var full = item?.spawnItemTypes ?? new List<EliminateItemType>();
        var candidates = new List<EliminateItemType>(full);
        EliminateItemType? TypeAt(int r, int c) =>
            OnBoard(r, c) && grids[r, c]?.rItem is { } x ? x.itemType : null;
        // Offsets come in pairs: when both cells hold the same type, a third piece of it here
        // would complete a line, so that type is struck out.
        for (int p = 0; p < sameCoupleLength - 1; p += 2)
        {
            var a = TypeAt(h + sameCouples[p, 0], w + sameCouples[p, 1]);
            var b = TypeAt(h + sameCouples[p + 1, 0], w + sameCouples[p + 1, 1]);
            if (a != null && a == b) candidates.Remove(a.Value);
        }
        // Three equal cells that would make a square with this one rule out their type in the same
        // way.
        for (int p = 0; p < sameTrippleLength - 2; p += 3)
        {
            var a = TypeAt(h + sameTripples[p, 0], w + sameTripples[p, 1]);
            var b = TypeAt(h + sameTripples[p + 1, 0], w + sameTripples[p + 1, 1]);
            var c = TypeAt(h + sameTripples[p + 2, 0], w + sameTripples[p + 2, 1]);
            if (a != null && a == b && b == c) candidates.Remove(a.Value);
        }
        // If every type is struck out, the full list is used again, so a match can then arise; an
        // item with no types at all yields None.
        if (candidates.Count == 0) candidates = new List<EliminateItemType>(full);
        if (candidates.Count == 0)
        {
            if (LogOn) Log.Info($"<color=red>rGrids[{h},{w}]无法设置元素生成类型</color>");
            return EliminateItemType.None;
        }
        return candidates[Random.Range(0, candidates.Count)];
    }

    internal void MutualSetGrids(RGrid?[,] grids)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Cells are settled row by row, and each choice sees the types given just before
                // it.
                if (grids[r, c]?.rItem is not { itemType: EliminateItemType.None, spawnItemTypes: not null } it) continue;
                it.itemType = MutualExclusionRandomType(grids, r, c, it);
                it.finalFallToGrid = null;
            }
    }

    void WriteBack(GridCell?[,] cells)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell) continue;
                // Cleared on every cell, including those without a road grid, so nothing of the
                // previous plan remains where this one has no entry.
                cell.SetQueuedIds(null);
                cell.SetPlannedMatches(null);
                cell.ResetSpawnerQueues();
                if (rGrids[r, c] is not { } g || g.grid != cell) continue;
                var ids = new List<int>(g.passItems.Count);
                foreach (var it in g.passItems) ids.Add(it.ID);
                cell.SetQueuedIds(ids);
                if (g.spawner != null && g.spawnRItems.Count > 0)
                {
                    var sIds = new List<int>(g.spawnRItems.Count);
                    var sTypes = new List<EliminateItemType>(g.spawnRItems.Count);
                    // The two lists run in parallel: the same position gives the id and the type
                    // of one spawned item.
                    foreach (var it in g.spawnRItems) { sIds.Add(it.ID); sTypes.Add(it.itemType); }
                    g.spawner.SetQueues(sIds, sTypes);
                }
                if (g.matchInfors.Count > 0) cell.SetPlannedMatches(new List<MatchInfor>(g.matchInfors));
            }
    }
}
