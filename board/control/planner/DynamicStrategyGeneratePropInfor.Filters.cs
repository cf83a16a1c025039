/*
 * Thins the candidate shapes of one rehearsal step and picks those to plant. DeleteOverlapResult
 * comes first and drops lower-ranked rivals; FilterPropMatchResult and FilterMatchResult then
 * number and weigh a group and hand it to PickFromGroup, which reports its picks through a
 * callback. PickFromGroup finds an entry again by its index, so the numbering has to come before
 * it. The methods share occupationMetaState as scratch space: whoever marks a shape there unmarks
 * it before leaving, and the overlap tests rely on finding it empty. Marks in the colour grids
 * stay, so one pick restricts the next.
 */
namespace Match3.Board;

// Which candidate shapes a rehearsal step plants: pruning against shapes the board forms anyway,
// weights by road depth and by distance to the boosters a kind gathers with, and picks within the
// plan's counts so that no two picks share a cell. Groups: colour ball, bomb, horizontal,
// vertical, missile, plain; a cleared entry is null until its group is compacted.
public sealed partial class DynamicStrategyGeneratePropInfor
{
    internal const int PlainGroup = 5;

    static ShapeCells CellsOf(MatchInfor m) => new(m);

    /// <summary>A shape's cells on the board, in its order; walked without an enumerator on the heap (a rehearsal walks thousands).</summary>
    readonly struct ShapeCells(MatchInfor m) : IEnumerable<(int r, int c)>
    {
        /// <summary>
        /// A foreach binds to this method and gets the struct itself; the two interface versions
        /// below box it, as happens when ToList walks the cells.
        /// </summary>
        public Enumerator GetEnumerator() => new(m);
        IEnumerator<(int r, int c)> IEnumerable<(int r, int c)>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator(MatchInfor m) : IEnumerator<(int r, int c)>
        {
            /// <summary>
            /// The shorter array sets the end, so arrays of unequal length are not read past either
            /// one.
            /// </summary>
            readonly int _n = Math.Min(m.matchH.Length, m.matchW.Length);
            int _i = -1;
            public readonly (int r, int c) Current => (m.matchH[_i], m.matchW[_i]);
            readonly object System.Collections.IEnumerator.Current => Current;
            public bool MoveNext()
            {
                // Off-board cells are passed over here, which lets callers index board-sized grids
                // without a check of their own. A shape wholly off the board yields nothing.
                while (++_i < _n)
                    if (OnBoard(m.matchH[_i], m.matchW[_i])) return true;
                return false;
            }
            public void Reset() => _i = -1;
            public readonly void Dispose() { }
        }
    }

    static void Mark(MatchInfor m, bool[,] grid, bool on)
    {
        // A plain overwrite: unmarking also clears cells that were true before the shape was
        // marked, so marks worth keeping must be saved first.
        foreach (var (r, c) in CellsOf(m)) grid[r, c] = on;
    }

    internal static bool IsShapeOverlaped(MatchInfor shape, bool[,] occupationGrids)
    {
        foreach (var (r, c) in CellsOf(shape)) if (occupationGrids[r, c]) return true;
        return false;
    }

    internal static bool IsShapeCovered(List<(int r, int c)> shapeIndexArray, bool[,] occupationGrids)
    {
        // An empty list counts as covered, since no cell contradicts it.
        foreach (var (r, c) in shapeIndexArray) if (!occupationGrids[r, c]) return false;
        return true;
    }

    internal static bool IsShapeCovered(MatchInfor shape, bool[,] occupationGrids)
    {
        foreach (var (r, c) in CellsOf(shape)) if (!occupationGrids[r, c]) return false;
        return true;
    }

    static bool HasNewItemCell(MatchInfor m, bool[,] isSpawnItemGrids)
    {
        foreach (var (r, c) in CellsOf(m)) if (isSpawnItemGrids[r, c]) return true;
        return false;
    }

    internal void DeleteOverlapResult(List<List<MatchInfor?>> whole, bool[,] isSpawnItemGrids)
    {
        // Pass 0 lets shapes without a new-item cell, which settled pieces form already, remove
        // later shapes that touch them. Pass 1 works on what is left, so a shape dropped in pass 0
        // cannot remove others. Both delete only behind (p, s), which keeps the loop positions
        // valid while the lists shrink.
        for (int pass = 0; pass < 2; pass++)
            for (int p = 0; p < whole.Count; p++)
                for (int s = 0; s < whole[p].Count; s++)
                {
                    if (whole[p][s] is not { } shape) continue;
                    bool fresh = HasNewItemCell(shape, isSpawnItemGrids);
                    if (pass == 0 && !fresh) DeleteFollowOverlapShape(whole, p, s);
                    else if (pass == 1 && fresh) DeleteFollowCoverShape(whole, p, s, isSpawnItemGrids);
                }
    }

    internal void DeleteFollowOverlapShape(List<List<MatchInfor?>> whole, int propIndex, int shapeIndex)
    {
        var shape = whole[propIndex][shapeIndex]!;
        Mark(shape, occupationMetaState, true);
        var own = whole[propIndex];
        // Runs backwards because RemoveAt shifts the entries behind it. Entries before shapeIndex
        // rank higher and stay, even where they overlap.
        for (int j = own.Count - 1; j > shapeIndex; j--)
            if (own[j] is { } o && IsShapeOverlaped(o, occupationMetaState)) own.RemoveAt(j);
        for (int q = propIndex + 1; q < whole.Count; q++)
            for (int j = whole[q].Count - 1; j >= 0; j--)
                if (whole[q][j] is { } o && IsShapeOverlaped(o, occupationMetaState)) whole[q].RemoveAt(j);
        Mark(shape, occupationMetaState, false);
    }

    internal void DeleteFollowCoverShape(List<List<MatchInfor?>> whole, int propIndex, int shapeIndex, bool[,] isSpawnItemGrids)
    {
        var shape = whole[propIndex][shapeIndex]!;
        // Must not end up empty, or IsShapeCovered would accept every later shape of the colour;
        // the caller's test for a new-item cell ensures that.
        var fresh = new List<(int r, int c)>();
        foreach (var (r, c) in CellsOf(shape)) if (isSpawnItemGrids[r, c]) fresh.Add((r, c));
        // A later shape is redundant when it has the same colour and needs all the new cells this
        // one needs. If this shape waits only for (2,3), a same-colour shape containing (2,3)
        // goes, and one without it stays.
        bool Covers(MatchInfor o)
        {
            if (o.matchType != shape.matchType) return false;
            Mark(o, occupationMetaState, true);
            bool covered = IsShapeCovered(fresh, occupationMetaState);
            Mark(o, occupationMetaState, false);
            return covered;
        }
        var own = whole[propIndex];
        for (int j = own.Count - 1; j > shapeIndex; j--)
            if (own[j] is { } o && Covers(o)) own.RemoveAt(j);
        for (int q = propIndex + 1; q < whole.Count; q++)
            for (int j = whole[q].Count - 1; j >= 0; j--)
                if (whole[q][j] is { } o && Covers(o)) whole[q].RemoveAt(j);
    }

    internal static void UpdatePropGatherWeights(List<int[,]> propGatherArrayList, int centerH, int centerW)
    {
        foreach (var grid in propGatherArrayList)
            for (int i = 0; i < Rows; i++)
                for (int j = 0; j < Cols; j++)
                {
                    // The value falls with the Manhattan distance to the centre, and only a lower
                    // value is stored. With a positive PropDistanceWeight the farthest centre
                    // therefore decides: centres at distances 1 and 3 leave PropDistanceMaxWeight
                    // - 3 * PropDistanceWeight. Nothing here raises a cell again, so
                    // PrepareStepGrids refills the grids at each step.
                    int v = PropDistanceMaxWeight - PropDistanceWeight * (Math.Abs(centerH - i) + Math.Abs(centerW - j));
                    if (v < grid[i, j]) grid[i, j] = v;
                }
    }

    internal void UpdateMatchInforWeight(MatchInfor m, bool isPropGenerateDone, int[,] propDistanceWeights)
    {
        // Restarted because one step can weigh the same candidates twice, first against the
        // threshold and then against 0.
        m.maxWeight = 0;
        m.totalWeight = 0;
        foreach (var (r, c) in CellsOf(m))
        {
            int v = certainAndPathWeights[r, c] + propDistanceWeights[r, c];
            m.minWeight = Math.Min(m.minWeight, v);
            m.maxWeight = Math.Max(m.maxWeight, v);
            m.totalWeight += v;
        }
        // In the first phase the cell where the booster will stand replaces the maximum, so the
        // ranking follows that cell and not the best cell of the shape.
        if (!isPropGenerateDone && OnBoard(m.syntheticIndexH, m.syntheticIndexW))
            m.maxWeight = certainAndPathWeights[m.syntheticIndexH, m.syntheticIndexW] + propDistanceWeights[m.syntheticIndexH, m.syntheticIndexW];
    }

    internal static int SortMatchInfor(MatchInfor a, MatchInfor b)
    {
        // A sort may compare an entry with itself; without this the last line would return 1 and
        // break the ordering.
        if (ReferenceEquals(a, b)) return 0;
        if (a.maxWeight != b.maxWeight) return a.maxWeight > b.maxWeight ? -1 : 1;
        if (a.totalWeight != b.totalWeight) return a.totalWeight > b.totalWeight ? -1 : 1;
        // List.Sort is not stable, so the distinct indexes settle ties: the entry earlier in its
        // group comes first.
        return a.index < b.index ? -1 : 1;
    }

    internal static int SortMatchInforTotalWeight(MatchInfor a, MatchInfor b)
    {
        if (ReferenceEquals(a, b)) return 0;
        // Total before maximum, the reverse of SortMatchInfor. An entry with maximum 30 and total
        // 40 comes after one with maximum 20 and total 90 here, but before it there.
        if (a.totalWeight != b.totalWeight) return a.totalWeight > b.totalWeight ? -1 : 1;
        if (a.maxWeight != b.maxWeight) return a.maxWeight > b.maxWeight ? -1 : 1;
        return a.index < b.index ? -1 : 1;
    }

    /// <summary>True rejects the candidate: a higher-priority shape lies wholly on its colour's marks, or a heavier one overlaps it.</summary>
    internal bool IsCoverHighPriorityOrHighWeightShape(List<List<MatchInfor?>> whole, int propIndex, int shapeIndex, bool[,] occupationGrids, bool[,] isSpawnItemGrids)
    {
        var shape = whole[propIndex][shapeIndex]!;
        var cells = CellsOf(shape).ToList();
        // The colour grid already holds marks of other pieces, so the former values are kept and
        // put back; simply clearing the cells would lose those marks.
        var former = new bool[cells.Count];
        for (int i = 0; i < cells.Count; i++) { former[i] = occupationGrids[cells[i].r, cells[i].c]; occupationGrids[cells[i].r, cells[i].c] = true; }
        bool covered = false;
        // With the candidate's cells marked, an earlier entry or one from a higher group that is
        // now fully covered would be completed by this pick, so the candidate gives way to it.
        for (int j = shapeIndex - 1; j >= 0 && !covered; j--)
            if (whole[propIndex][j] is { } o && IsShapeCovered(o, occupationGrids)) covered = true;
        for (int q = propIndex - 1; q >= 0 && !covered; q--)
            for (int j = whole[q].Count - 1; j >= 0 && !covered; j--)
                if (whole[q][j] is { } o && IsShapeCovered(o, occupationGrids)) covered = true;
        for (int i = 0; i < cells.Count; i++) occupationGrids[cells[i].r, cells[i].c] = former[i];
        if (covered) return true;
        // A candidate made only of new-item cells skips the weight test below. One settled cell is
        // enough to make it compete with heavier shapes.
        bool allFresh = true;
        foreach (var (r, c) in cells) if (!isSpawnItemGrids[r, c]) allFresh = false;
        if (allFresh) return false;
        Mark(shape, occupationMetaState, true);
        bool heavier = false;
        // Only entries ranked below the candidate are looked at, and they win only with a strictly
        // greater minWeight; equal weights leave the candidate in.
        for (int j = shapeIndex + 1; j < whole[propIndex].Count && !heavier; j++)
            if (whole[propIndex][j] is { } o && o.minWeight > shape.minWeight && IsShapeOverlaped(o, occupationMetaState)) heavier = true;
        for (int q = propIndex + 1; q < whole.Count && !heavier; q++)
            for (int j = 0; j < whole[q].Count && !heavier; j++)
                if (whole[q][j] is { } o && o.minWeight > shape.minWeight && IsShapeOverlaped(o, occupationMetaState)) heavier = true;
        Mark(shape, occupationMetaState, false);
        return heavier;
    }

    internal void FilterPropMatchResult(List<List<MatchInfor?>> whole, bool isPropGenerateDone, List<MatchInfor> matchInfors, int[] propCounts,
        int weightThreshold, bool[,] isSpawnItemGrids)
    {
        for (int k = 0; k < Kinds && k < whole.Count; k++)
        {
            // A local copy: the caller's counts are untouched here and go down only when Plant
            // runs.
            int left = propCounts[k];
            var distance = isPropGenerateDone ? interPropDistanceWeights[k] : this.propDistanceWeights[k];
            var gather = isPropGenerateDone ? interPropGatherWeightLists[k] : propGatherWeightLists[k];
            var group = whole[k];
            // Both the sort and PickFromGroup read what is set here, so it has to be done for the
            // whole group before the walk.
            for (int i = 0; i < group.Count; i++)
                if (group[i] is { } m) { m.index = i; UpdateMatchInforWeight(m, isPropGenerateDone, distance); }
            // The order is by falling maxWeight, so the first entry under the threshold ends the
            // walk: those behind it are no heavier.
            PickFromGroup(whole, k, SortMatchInfor, e => left >= 1 && e.maxWeight >= weightThreshold, isSpawnItemGrids, (e, occ) =>
            {
                matchInfors.Add(e);
                // This group's weights are already fixed, so the lowered grids affect only
                // weighings made afterwards, in a later group or a second call.
                UpdatePropGatherWeights(gather, e.syntheticIndexH, e.syntheticIndexW);
                Mark(e, occ, true);
                // a picked booster also takes its cells from every lower group
                for (int q = k + 1; q < whole.Count; q++)
                    for (int j = whole[q].Count - 1; j >= 0; j--)
                        if (whole[q][j] is { } o && IsShapeOverlaped(o, occ)) whole[q].RemoveAt(j);
                left--;
            });
        }
    }

    internal void FilterMatchResult(List<List<MatchInfor?>> whole, List<MatchInfor> matchResults, int matchCount, bool shouldJudgeCertain, bool[,] isSpawnItemGrids)
    {
        if (whole.Count <= PlainGroup) return;
        var group = whole[PlainGroup];
        for (int i = 0; i < group.Count; i++)
        {
            if (group[i] is not { } m) continue;
            m.index = i;
            foreach (var (r, c) in CellsOf(m))
            {
                // Plain shapes are weighed by road and settled pieces alone; the distance to
                // boosters plays no part.
                int v = certainAndPathWeights[r, c];
                m.minWeight = Math.Min(m.minWeight, v);
                m.maxWeight = Math.Max(m.maxWeight, v);
                m.totalWeight += v;
            }
        }
        // With shouldJudgeCertain the walk ends at the first entry whose heaviest cell is below
        // CertainWeight, the amount PrepareStepGrids adds to a cell with a settled piece.
        PickFromGroup(whole, PlainGroup, SortMatchInforTotalWeight, e => matchCount >= 1 && !(shouldJudgeCertain && e.maxWeight < CertainWeight),
            isSpawnItemGrids, (e, occ) =>
            {
                matchResults.Add(e);
                Mark(e, occ, true);
                matchCount--;
            });
    }

    /// <summary>
    /// Walks a sorted copy of the group while <paramref name="goOn"/> holds; each entry the cover test
    /// lets through is picked, then every later entry of the group and of the copy that overlaps the
    /// colour's marks is cleared. The group keeps its uncleared entries, in order.
    /// </summary>
    void PickFromGroup(List<List<MatchInfor?>> whole, int groupIndex, Comparison<MatchInfor> order, Func<MatchInfor, bool> goOn,
        bool[,] isSpawnItemGrids, Action<MatchInfor, bool[,]> pick)
    {
        var group = whole[groupIndex];
        var sorted = group.Where(m => m != null).Select(m => m!).ToList();
        sorted.Sort(order);
        // Clearing is tracked apart for the copy and the group because they differ in order. With
        // group A, B, C sorted as B, A, C, a pick of B that overlaps both nulls C in the group,
        // while A stays there but is skipped in the copy.
        var sortedCleared = new bool[sorted.Count];
        var taken = new bool[group.Count];
        for (int i = 0; i < sorted.Count; i++)
        {
            var e = sorted[i];
            if (sortedCleared[i] || group[e.index] == null) continue;
            if (!goOn(e)) break;
            var occ = GetOccupationTypeArray(e.matchType);
            // A rejected entry stays in the group, so it still counts as a higher-ranked shape
            // when later candidates are tested.
            if (IsCoverHighPriorityOrHighWeightShape(whole, groupIndex, e.index, occ, isSpawnItemGrids)) continue;
            taken[e.index] = true;
            pick(e, occ);
            // Entries are nulled and not removed, as removal would shift the positions that index
            // refers to. The taken test protects earlier picks, which overlap the marks they made
            // themselves.
            for (int j = group.Count - 1; j > e.index; j--)
                if (!taken[j] && group[j] is { } o && IsShapeOverlaped(o, occ)) group[j] = null;
            for (int j = i + 1; j < sorted.Count; j++)
                if (!sortedCleared[j] && IsShapeOverlaped(sorted[j], occ)) sortedCleared[j] = true;
        }
        // Compacting makes the stored indexes stale, so another walk over this group needs new
        // numbering first; both callers do that.
        group.RemoveAll(m => m == null);
    }

}
