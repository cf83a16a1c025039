/*
 * Picks the cell a launched booster flies to by scoring the board. FindMissileTarget clears the
 * grids through StartScoring, has ScoreTargetCell rate the cells, lets AddLineSums or BombAdjust
 * spread the scores for line and bomb launchers, and draws among the best. Goals that leave by
 * falling reward the cells below them instead, through WalkFallPath. RescoreTarget rates a single
 * cell again. scoreGrid and handledGrid are shared, so each scoring wipes the one before, and
 * SetTargetWeights supplies the level's weights ahead of the searches.
 */
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    /// <summary>
    /// Given to holes and masked cells so that ordinary scores beat it. Line and bomb sums take in
    /// a masked cell's value too, which drags down its whole line or window.
    /// </summary>
    internal const int InvalidScore = -100000;
    /// <summary>
    /// Above the largest path bonus: a goal to be hit directly gets its weight + 210, the first
    /// cell below a falling one gets the weight + 200.
    /// </summary>
    const int DirectBonus = 210;
    const int PathBonusBase = 200;
    const int AreaCentreFactor = 10;
    const int WindowReach = 2;
    // A portal loop in level data must not spin the fall-path walk for ever.
    const int MaxPathSteps = 108;

    static bool IsBringDown(EliminateItemType t) => ItemTypes.Of(t).Is(ItemTypeFlags.LeavesByExit);

    /// <summary>
    /// Each table maps a type to two weights: the first for a plain hit, the second for when the
    /// type is a goal. Families are applied after the level tables are built, so they work on the
    /// level's rows.
    /// </summary>
    public void SetTargetWeights(EliminateItemType[]? missileTypes, int[]? missileHit, int[]? missileTarget,
        EliminateItemType[]? rocketTypes, int[]? rocketHit, int[]? rocketTarget)
    {
        missileTable = MakeLevelTable(missileTypes, missileHit, missileTarget);
        rocketTable = MakeLevelTable(rocketTypes, rocketHit, rocketTarget);
        builtInTable.ApplyFamilies();
        MissileTargetWeightTable.ApplyFamilies(missileTable);
        MissileTargetWeightTable.ApplyFamilies(rocketTable);
    }

    static Dictionary<EliminateItemType, int[]> MakeLevelTable(EliminateItemType[]? types, int[]? hit, int[]? target)
    {
        var t = new Dictionary<EliminateItemType, int[]>();
        if (types == null) return t;
        // Malformed level data may bring arrays of unequal length: a type without both weights is skipped.
        int n = Math.Min(types.Length, Math.Min(hit?.Length ?? 0, target?.Length ?? 0));
        if (n < types.Length) Log.Warn($"missile weights: {types.Length} types but {hit?.Length ?? 0}/{target?.Length ?? 0} weights; extra types ignored");
        // With 5 types, 4 hit weights and 3 target weights only the first 3 types get a row. A
        // type listed twice keeps its last row.
        for (int i = 0; i < n; i++) t[types[i]] = new[] { hit![i], target![i] };
        return t;
    }

    /// <summary>
    /// A level row replaces the built-in pair as a whole; false means neither table knows the type.
    /// </summary>
    bool TryPair(Dictionary<EliminateItemType, int[]>? w, EliminateItemType type, out int[] pair)
    {
        if (w != null && w.TryGetValue(type, out pair!)) return true;
        return builtInTable.TryGet(type, out pair);
    }

    bool IsGoal(EliminateItem it) => manager != null &&
        (manager.IsTargetType(it.GetItemType()) || manager.IsTargetType(it.GetTargetType()) || manager.IsTargetType(it.GetFirstTargetType()));

    HashSet<EliminateItemType> BuildCollectSet()
    {
        var k = new HashSet<EliminateItemType>();
        FillCollectSet(k);
        return k;
    }

    void FillCollectSet(HashSet<EliminateItemType> k)
    {
        if (manager == null) return;
        foreach (var it in manager.GetPageItems())
        {
            var t = it.GetCollectType();
            if (t != EliminateItemType.None) k.Add(t);
        }
    }

    static Dictionary<EliminateItem, int>[,] NewRecordGrid()
    {
        var r = new Dictionary<EliminateItem, int>[Rows, Cols];
        for (int i = 0; i < Rows; i++) for (int j = 0; j < Cols; j++) r[i, j] = new Dictionary<EliminateItem, int>();
        return r;
    }

    // A search's records, kept between searches (a new grid was 108 dictionaries a search). Emptied as it
    // is given back, so it holds no pieces between searches; an emptied dictionary lists what is added
    // next in the order a new one would. A search made while another holds it gets a grid of its own.
    Dictionary<EliminateItem, int>[,]? _keptRecords;
    /// <summary>
    /// True while a search holds _keptRecords. Each TakeRecordGrid needs its GiveBack, or later
    /// searches allocate a new grid every time.
    /// </summary>
    bool _keptRecordsOut;

    Dictionary<EliminateItem, int>[,] TakeRecordGrid()
    {
        if (_keptRecordsOut) return NewRecordGrid();
        _keptRecordsOut = true;
        return _keptRecords ??= NewRecordGrid();
    }

    void GiveBack(Dictionary<EliminateItem, int>[,] records)
    {
        // A grid made for a nested search is not the kept one: it is simply dropped, and the flag
        // stays with the search that holds the kept grid.
        if (!ReferenceEquals(records, _keptRecords)) return;
        foreach (var d in records) d.Clear();
        _keptRecordsOut = false;
    }

    readonly HashSet<EliminateItemType> _keptCollect = new();
    bool _keptCollectOut;

    HashSet<EliminateItemType> TakeCollectSet()
    {
        if (_keptCollectOut) return BuildCollectSet();
        _keptCollectOut = true;
        _keptCollect.Clear();
        FillCollectSet(_keptCollect);
        return _keptCollect;
    }

    void GiveBack(HashSet<EliminateItemType> collect)
    {
        if (ReferenceEquals(collect, _keptCollect)) _keptCollectOut = false;
    }

    /// <summary>
    /// Whether a controller takes only the first listener hit of each wave: the controller's own hits
    /// and the targeting's line sums both ask this.
    /// </summary>
    public static bool CountsOneHitPerWave(EliminateItem controller) => controller.itemType switch
    {
        var t when ItemTypes.Of(t).Is(ItemTypeFlags.EveryWaveHit) => false,
        var t => ItemTypes.Of(t).Behaviour?.TakesEveryWaveHit(controller) != true,
    };

    /// <summary>
    /// Puts the higher weight first, then the higher row, then the lower column. FindMissileTarget
    /// relies on the weights coming in descending order.
    /// </summary>
    public static int CompareTargetCells(GridCell a, GridCell b)
    {
        if (ReferenceEquals(a, b)) return 0; // a total order needs 0 for the same cell, or Sort may throw
        if (a.weight != b.weight) return a.weight > b.weight ? -1 : 1;
        if (a.hIndex != b.hIndex) return a.hIndex > b.hIndex ? -1 : 1;
        if (a.wIndex != b.wIndex) return a.wIndex < b.wIndex ? -1 : 1;
        return 0;
    }

    /// <summary>
    /// Gives the piece's anchor and column range; with fewer than two listeners both come from cell
    /// itself. Starting at (row 5, column 4) with listeners at (5, 3), (4, 4) and (4, 3), the
    /// anchor moves to each in turn and ends at (4, 3). In a full rectangle the lower left corner
    /// wins in any order, as nothing is lower or further left.
    /// </summary>
    public GridCell GetMultiCellBounds(EliminateItem? controller, GridCell cell, out int firstColumn, out int lastColumn)
    {
        firstColumn = lastColumn = cell.wIndex;
        var listeners = controller?.GetListeners();
        if (controller == null || listeners == null || listeners.Count < 2) return cell;
        // If no listener has a cell the range stays empty, int.MaxValue to 0, and WalkFallPath
        // then adds no bonus.
        firstColumn = int.MaxValue;
        lastColumn = 0;
        var anchor = cell;
        foreach (var l in listeners)
        {
            var lc = l?.GetCell();
            if (lc == null) continue;
            if (lc.wIndex < anchor.wIndex) anchor = lc;
            else if (lc.hIndex < anchor.hIndex) anchor = lc;
            firstColumn = Math.Min(firstColumn, lc.wIndex);
            lastColumn = Math.Max(lastColumn, lc.wIndex);
        }
        return anchor;
    }

    /// <summary>Adds path bonuses below a bring-down goal along its fall path.</summary>
    void WalkFallPath(GridCell?[,] cells, GridCell anchor, int firstColumn, int lastColumn, int tw, int[,] s, ref int best)
    {
        var cur = anchor;
        for (int step = 0; step < MaxPathSteps; step++)
        {
            GridCell? next = null;
            // A portal exit takes precedence; otherwise the first path cell flagged straight is
            // followed, and the walk ends when there is neither.
            if (cur.TryGetPortal(out _, out _, out var exit) && exit != null) next = exit;
            else
            {
                cur.GetFallPath(out var path, out var straight);
                for (int p = 0; p < path.Length; p++)
                    if (path[p] != null && straight[p]) { next = path[p]; break; }
            }
            if (next == null) return;
            if (firstColumn <= lastColumn)
                for (int c = firstColumn; c <= lastColumn; c++)
                {
                    var d = cells[next.hIndex, c];
                    if (d == null) return;
                    var m = d.GetMiddleItem();
                    // A cell that fails this test gets no bonus, but the walk goes on below it.
                    // With tw 50 the first cell gains 250 and the next 249, so cells nearer the
                    // goal rate higher.
                    if (m != null && !d.IsBusy() && !ItemTypes.Of(m.itemType).Is(MissileRule.NoPath) && m.AcceptsSource(EliminateItemType.All))
                        s[next.hIndex, c] += tw + PathBonusBase - step;
                    best = Math.Max(best, s[next.hIndex, c]);
                }
            cur = next;
        }
    }

    /// <summary>
    /// Returns the cell's own score and, on the side, raises s and best along fall paths, marks
    /// handledGrid and fills records. Slots are read from the last down to the first, because
    /// pending, the hits already on their way, must be used up by the upper layers before a lower
    /// one can score.
    /// </summary>
    public int ScoreTargetCell(GridCell?[,] cells, GridCell? c, bool excluded, bool noGrass, int[,] s, ref int best,
        Dictionary<EliminateItemType, int[]>? w, Dictionary<EliminateItem, int>[,] records, HashSet<EliminateItemType> collect)
    {
        if (c == null || excluded) return InvalidScore;
        // An unbalanced release must not leave a negative count that reads as hits still to come.
        int pending = Math.Max(0, c.busyCount);
        int result = 0;
        bool grassOn = true;
        var slots = c.GetItemSlots();
        for (int layer = slots.Length - 1; layer >= 0; layer--)
        {
            var it = slots[layer];
            if (it == null || it.isDestroyed || !it.GameObject.ActiveInHierarchy) continue;
            int lifeW = it.GetLifeHitWeight();
            var p = it.GetController();
            // A multi-cell letter is scored as a letter: its weights and goal are the letter's.
            bool letter = p != null && EliminateConstant.IsLetterType(p.itemType);
            // Here and for controllers, 2 pending hits against 2 lives leave 2 - 2 + 1 = 1 and the
            // layer does not score; against 3 lives they leave 0 and it can.
            if (p != null && ItemTypes.Of(p.itemType).Is(MissileRule.CellLives))
                pending = pending - it.lifeIndex + 1;
            else if (p != null && !letter)
            {
                // The controller's lives are shared by its cells, so hits heading for the other
                // cells count as well.
                foreach (var lc in p.GetListenerCells())
                    if (lc != null && lc != c) pending += Math.Max(0, lc.busyCount);
                pending = pending - p.GetRemainingLives() + 1;
                lifeW += p.GetLifeHitWeight();
            }
            else pending -= it.lifeIndex;

            EliminateItemType key;
            bool goal;
            if (p == null)
            {
                key = it.GetItemType();
                goal = manager != null && (manager.IsTargetType(key) || manager.IsTargetType(it.GetTargetType())
                    || manager.IsTargetType(it.GetFirstTargetType())) || collect.Contains(key);
            }
            else
            {
                key = letter ? ItemTypes.TargetKind(p.itemType) : p.GetItemType();
                goal = IsGoal(p) || letter && manager != null && manager.IsTargetType(key);
            }

            bool last = false;
            bool normal = false;
            var own = ItemTypes.Of(it.itemType);
            if (own.Is(MissileRule.CostsOne)) result -= 1;
            if (own.Is(MissileRule.Stop)) last = true;
            if (own.Is(MissileRule.HidesGrass)) grassOn = false;

            // The weights then depend on the life index, while goal was already settled from the
            // original key. The cast to uint makes a negative lifeIndex fail the same range test.
            if (own.MissileLifeKeys is { } lifeKeys && (uint)it.lifeIndex < (uint)lifeKeys.Length)
            {
                key = lifeKeys[it.lifeIndex];
                normal = true;
            }
            else if (ItemTypes.Of(key).Is(MissileRule.Apart)) { }
            else if (IsBringDown(key))
            {
                // normal stays false in this branch, so a type that leaves by the exit scores as a
                // goal or not at all.
                if (goal)
                {
                    int tw = TryPair(w, key, out var bp) ? bp[1] : 0;
                    var anchor = GetMultiCellBounds(p, c, out int fc, out int lc2);
                    if (!handledGrid[anchor.hIndex, anchor.wIndex])
                    {
                        // A multi-cell piece is met once for each cell it covers; only the first
                        // meeting may score.
                        handledGrid[anchor.hIndex, anchor.wIndex] = true;
                        int ownLife = (p ?? it).lifeIndex;
                        // When frozen, or still holding lives where the rule asks for it, the
                        // piece itself is the thing to hit; otherwise the value goes to the cells
                        // it would fall through.
                        if (anchor.IsFrozenFall() || (ItemTypes.Of(key).Is(MissileRule.DirectWhileLives) && ownLife > 0))
                            result += tw + DirectBonus;
                        else
                        {
                            for (int up = layer + 1; up < slots.Length; up++)
                                if (slots[up] is { } above && above.enableFall) s[anchor.hIndex, anchor.wIndex] += tw;
                            WalkFallPath(cells, anchor, fc, lc2, tw, s, ref best);
                        }
                    }
                }
            }
            else normal = true;

            if (normal && pending <= 0 && TryPair(w, key, out var pair) && it.CanBeHit(EliminateItemType.All))
            {
                int v = goal ? pair[1] : pair[0];
                result += v + lifeW;
                // Kept so that the line and bomb sums can take the value off again where the same
                // controller shows up on several cells.
                if (p != null && CountsOneHitPerWave(p)) records[c.hIndex, c.wIndex][p] = v + lifeW;
            }
            // The stopping layer itself has been scored; only the layers under it are shut out.
            // Grass is judged separately, by grassOn.
            if (last) break;
        }
        if (grassOn && !noGrass && TryPair(w, EliminateItemType.Grass, out var g))
            result += manager != null && manager.IsTargetType(EliminateItemType.Grass) ? g[1] : g[0];
        return result;
    }

    /// <summary>
    /// Null without a board or when there is no cell to choose. The records and the set go back in
    /// finally, so an exception cannot leave them marked as taken.
    /// </summary>
    public GridCell? FindMissileTarget(bool noGrass, out int score, EliminateItemType launcher)
    {
        score = InvalidScore;
        var cells = Cells;
        if (cells == null) return null;
        var collect = TakeCollectSet();
        var records = TakeRecordGrid();
        try { return FindMissileTarget(cells, noGrass, out score, launcher, records, collect); }
        finally { GiveBack(records); GiveBack(collect); }
    }

    // what a line search counts once per controller, and the cells that score best: kept between searches
    readonly HashSet<EliminateItem> _lineSeen = new();
    readonly List<GridCell> _bestCells = new();

    // A fresh scoring: the launcher's weights, the tutorial's mask (none outside one) and cleared grids.
    int[,] StartScoring(EliminateItemType launcher, out Dictionary<EliminateItemType, int[]>? w, out bool[,]? mask)
    {
        w = ItemTypes.Of(launcher).Is(MissileRule.RocketWeights) ? rocketTable : missileTable;
        mask = null;
        manager?.GetTutorialMask(out mask);
        Array.Clear(scoreGrid);
        Array.Clear(handledGrid);
        // This is the field itself and not a copy, so a caller's scores last only until the next
        // scoring.
        return scoreGrid;
    }

    GridCell? FindMissileTarget(GridCell?[,] cells, bool noGrass, out int score, EliminateItemType launcher,
        Dictionary<EliminateItem, int>[,] records, HashSet<EliminateItemType> collect)
    {
        score = InvalidScore;
        var s = StartScoring(launcher, out var w, out var mask);
        int best = int.MinValue;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Read before the call because fall paths walked from earlier cells may already
                // have left a bonus here.
                int before = s[r, c];
                int v = ScoreTargetCell(cells, cells[r, c], mask != null && mask[r, c], noGrass, s, ref best, w, records, collect);
                s[r, c] = before + v; // an addition the scoring made to this same entry is dropped on purpose
            }
        best = MaxOf(s, best);

        switch (launcher)
        {
            case EliminateItemType.Vertical:
                AddLineSums(cells, s, records, alongColumns: true);
                best = MaxOf(s, int.MinValue);
                break;
            case EliminateItemType.Horizon:
                AddLineSums(cells, s, records, alongColumns: false);
                best = MaxOf(s, int.MinValue);
                break;
            case EliminateItemType.Bomb:
                BombAdjust(cells, s, records);
                best = MaxOf(s, int.MinValue);
                break;
        }

        var candidates = _bestCells;
        candidates.Clear();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { } cell && s[r, c] == best) candidates.Add(cell);
        if (candidates.Count > 0)
        {
            candidates.Sort(CompareTargetCells);
            // Score ties are narrowed by cell weight and then drawn at random: weights 3, 3, 1
            // give n = 2 and a draw of 0 or 1.
            int topWeight = candidates[0].weight;
            int n = 1;
            while (n < candidates.Count && candidates[n].weight == topWeight) n++;
            int i = Rng.Range(0, n);
            score = best;
            var target = candidates[i];
            candidates.Clear();
            return target;
        }
        var free = new List<GridCell>();
        foreach (var cell in RowMajor(cells)) if (!cell.IsBusy()) free.Add(cell);
        if (free.Count == 0) return null;
        // The doubled range keeps the odds even: with 3 free cells the draws 0 to 5 fold to 0, 1,
        // 2, 0, 1, 2.
        var pick = free[Rng.Range(0, 2 * free.Count) % free.Count];
        score = s[pick.hIndex, pick.wIndex];
        return pick;
    }

    static IEnumerable<GridCell> RowMajor(GridCell?[,] cells)
    {
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (cells[r, c] is { } cell) yield return cell;
    }

    static int MaxOf(int[,] s, int start)
    {
        int m = start;
        foreach (var v in s) m = Math.Max(m, v);
        return m;
    }

    /// <summary>
    /// Holds the value from the first cell on which the scan met a controller, while _bombOrder
    /// keeps the order of meeting. Both are emptied after use, so they hold no pieces between
    /// searches.
    /// </summary>
    readonly Dictionary<EliminateItem, int> _bombFirstValue = new();
    readonly List<EliminateItem> _bombOrder = new();

    // A line launcher scores a cell with its whole line: every cell of a column (or row) gains the line's sum,
    // in which a controller met on several of its cells counts once.
    void AddLineSums(GridCell?[,] cells, int[,] s, Dictionary<EliminateItem, int>[,] records, bool alongColumns)
    {
        var seen = _lineSeen;
        int lines = alongColumns ? Cols : Rows, length = alongColumns ? Rows : Cols;
        for (int a = 0; a < lines; a++)
        {
            int sum = 0;
            seen.Clear();
            for (int b = 0; b < length; b++)
            {
                var (r, c) = alongColumns ? (b, a) : (a, b);
                // Holes carry InvalidScore in s and must stay out of the sum.
                if (cells[r, c] != null) sum += s[r, c];
                // A controller worth 60 on two cells of the line has added 120 by its second
                // meeting, which takes 60 off again.
                foreach (var (ctl, val) in records[r, c]) if (!seen.Add(ctl)) sum -= val;
            }
            for (int b = 0; b < length; b++)
            {
                var (r, c) = alongColumns ? (b, a) : (a, b);
                // The cell keeps its own score under the line's sum, so within one line the
                // richest cell still leads.
                s[r, c] += sum;
            }
        }
        seen.Clear();
    }

    /// <summary>
    /// The new score is the 5 x 5 sum without controllers, plus 10 times the cell's own score, plus
    /// each controller in the window once. A cell of 30 in a window summing to 100, with one
    /// controller of 60 in reach, becomes 100 + 300 + 60 = 460.
    /// </summary>
    void BombAdjust(GridCell?[,] cells, int[,] s, Dictionary<EliminateItem, int>[,] records)
    {
        var firstValue = _bombFirstValue;
        var order = _bombOrder;
        firstValue.Clear();
        order.Clear();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                foreach (var (ctl, val) in records[r, c])
                    if (!firstValue.ContainsKey(ctl)) { firstValue[ctl] = val; order.Add(ctl); }
        var baseGrid = lineScratch;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                int b = cells[r, c] != null ? s[r, c] : 0;
                // Controller values come out here and return once per window as extra; otherwise a
                // piece recorded on four cells would count four times.
                foreach (var val in records[r, c].Values) b -= val;
                baseGrid[r, c] = b;
            }
        var area = areaScratch;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                int sum = 0;
                for (int rr = Math.Max(0, r - WindowReach); rr <= Math.Min(Rows - 1, r + WindowReach); rr++)
                    for (int cc = Math.Max(0, c - WindowReach); cc <= Math.Min(Cols - 1, c + WindowReach); cc++)
                        sum += baseGrid[rr, cc];
                area[r, c] = sum;
            }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Holes, masked cells and others below zero keep their score, so rich surroundings
                // cannot lift them.
                if (s[r, c] < 0) continue;
                int extra = 0;
                foreach (var ctl in order)
                {
                    bool inWindow = false;
                    for (int rr = Math.Max(0, r - WindowReach); rr <= Math.Min(Rows - 1, r + WindowReach) && !inWindow; rr++)
                        for (int cc = Math.Max(0, c - WindowReach); cc <= Math.Min(Cols - 1, c + WindowReach) && !inWindow; cc++)
                            inWindow = records[rr, cc].ContainsKey(ctl);
                    if (inWindow) extra += firstValue[ctl];
                }
                s[r, c] = area[r, c] + AreaCentreFactor * s[r, c] + extra;
            }
        firstValue.Clear();
        order.Clear();
    }

    /// <summary>
    /// Rates one cell on the present board, or gives 0 without a board. The first pass covers the
    /// whole board because a goal falling from elsewhere may pass through this cell; then the
    /// cell's own layers are added. Line and bomb sums are not included, whichever launcher is
    /// given.
    /// </summary>
    public int RescoreTarget(GridCell cell, bool noGrass, EliminateItemType launcher)
    {
        var cells = Cells;
        if (cells == null) return 0;
        var s = StartScoring(launcher, out var w, out var mask);
        int best = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var cl = cells[r, c];
                if (cl == null || cl.IsFrozenFall()) continue;
                var m = cl.GetMiddleItem();
                if (m == null) continue;
                bool goal = manager != null && (manager.IsTargetType(m.GetTargetType()) || manager.IsTargetType(m.GetFirstTargetType()));
                var key = m.GetItemType();
                var q = m.GetController();
                if (q != null)
                {
                    key = q.GetItemType();
                    goal |= manager != null && manager.IsTargetType(q.GetFirstTargetType());
                }
                if (!goal || !IsBringDown(key)) continue;
                var owner = q ?? m;
                int tw = TryPair(w, key, out var bp) ? bp[1] : 0;
                var anchor = GetMultiCellBounds(q, cl, out int fc, out int lc);
                if (handledGrid[anchor.hIndex, anchor.wIndex]) continue;
                handledGrid[anchor.hIndex, anchor.wIndex] = true;
                // Such goals are to be hit directly and give no path bonus; ScoreTargetCell
                // handles them below if they cover the asked cell.
                if (anchor.IsFrozenFall() || (ItemTypes.Of(key).Is(MissileRule.DirectWhileLives) && owner.lifeIndex > 0)) continue;
                var slots = cl.GetItemSlots();
                for (int layer = (int)EliminateItemLayer.Up1; layer <= (int)EliminateItemLayer.Top; layer++)
                    if (slots[layer] is { } above && above.enableFall) s[anchor.hIndex, anchor.wIndex] += tw;
                WalkFallPath(cells, anchor, fc, lc, tw, s, ref best);
            }
        // Cleared so that ScoreTargetCell can look again at a goal on the asked cell, which the
        // pass above has already marked.
        Array.Clear(handledGrid);
        var records = TakeRecordGrid();
        var collect = TakeCollectSet();
        try
        {
            // Taken before the call: ScoreTargetCell may walk a fall path a second time, and what
            // it adds to s then does not reach the result.
            int before = s[cell.hIndex, cell.wIndex];
            return before + ScoreTargetCell(cells, cell, mask != null && mask[cell.hIndex, cell.wIndex], noGrass, s, ref best, w, records, collect);
        }
        finally { GiveBack(records); GiveBack(collect); }
    }
}
