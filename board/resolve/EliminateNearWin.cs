/*
 * Answers a near-win question from a snapshot of the cells. The display overload turns its slots
 * into goals. The second overload fills one NearWinState in a fixed order: Census counts what the
 * page holds, a pass over the middle items records boosters and the main colour, and Group gives
 * target cells a group with a number of hits to meet. After that it tries hammer, rows, columns
 * and swaps in turn. Each try resets the per-try grids, marks hits through MarkBoosterReach or
 * MarkSwapReach, and lets ReachFinishesTargets judge them. The first try that succeeds ends the
 * search.
 */
using T = Match3.Board.EliminateItemType;

namespace Match3.Board;

// Could one hammer blow, one line or one strong swap collect every remaining target? A static estimate
// on the current page: it counts what each action would hit, lets boosters inside the reach fire in a
// chain and compares the hits with what each target still needs. It changes nothing on the board, and
// whatever it does not model answers false, so a prompt is simply not shown.
internal sealed partial class EliminateResolver
{
    /// <summary>One open goal as the display shows it: the type and what is still to collect, hits in the air not counted.</summary>
    internal readonly record struct NearWinGoal(T type, int remaining);

    /// <summary>The working state of one check.</summary>
    sealed class NearWinState
    {
        /// <summary>
        /// Filled by Census with the pieces found per wanted type. int.MaxValue means the number on
        /// the page cannot rule the goal out; a type without a key here is not wanted and is
        /// skipped.
        /// </summary>
        public readonly Dictionary<T, int> needed = new();
        public readonly int[] colourCounts = new int[6];
        public T mainColour = T.Match1;
        public readonly bool[,] colourGrid = new bool[Rows, Cols];
        /// <summary>
        /// Holds the booster in the middle of a cell, which MarkBoosterReach fires when a hit lands
        /// there.
        /// </summary>
        public readonly T[,] boosterGrid = new T[Rows, Cols];
        /// <summary>
        /// Index into neededHits and groupTypes, or -1 for a cell that asks for no hit. The cells
        /// of one large piece share an index.
        /// </summary>
        public readonly int[,] groupGrid = new int[Rows, Cols];
        /// <summary>
        /// Runs parallel to groupTypes: entry g of both lists describes group g, so NewGroup must
        /// add to both together.
        /// </summary>
        public readonly List<int> neededHits = new();
        public readonly List<T> groupTypes = new();
        public readonly T[,] typeGrid = new T[Rows, Cols];
        public readonly int[,] livesGrid = new int[Rows, Cols];
        /// <summary>
        /// Cells a falling piece must pass before its last one. They have to be hit by the action
        /// itself; a spare hit does not count for them.
        /// </summary>
        public readonly bool[,] chainGrid = new bool[Rows, Cols];
        /// <summary>
        /// Cells that need no new grass. It is fixed once Group has run, and Reset copies it into
        /// grass, which a try may then change.
        /// </summary>
        public readonly bool[,] grassFree = new bool[Rows, Cols];
        /// <summary>
        /// Hits per cell in the current try. A cell inside two overlapping reaches gets 2.
        /// </summary>
        public readonly int[,] hits = new int[Rows, Cols];
        /// <summary>
        /// Cells whose booster has had its turn in the current try. Further hits there still count
        /// but fire nothing, which is what ends a chain.
        /// </summary>
        public readonly bool[,] visited = new bool[Rows, Cols];
        public readonly bool[,] grass = new bool[Rows, Cols];
        /// <summary>
        /// Hits that are not tied to a cell, such as those from missiles. ReachFinishesTargets
        /// spends them on whatever the marked hits leave open.
        /// </summary>
        public int spare;
        public readonly Dictionary<T, int> goals = new();
        public bool grassGoal;
        /// <summary>The types whose pieces count an open goal of another kind.</summary>
        public readonly HashSet<T> countedPieces = new();
    }

    /// <summary>The display's question: which UI prop, or a swap (prop None), would finish every open target.</summary>
    public bool CanFinishTargets(EliminateGamingUI? display, bool fromPrompt, out EliminateUIPropKind prop)
    {
        // Set before the first return, so a false answer leaves None. A true answer can leave None
        // as well, and then it means a swap; callers must read the result before the prop.
        prop = EliminateUIPropKind.None;
        if (display == null) return false;
        var goals = new List<NearWinGoal>();
        // Leaves out slots whose remaining count is covered by preCounted. A type in group Off is
        // passed on even when finished, because the overload below answers false once it meets
        // that group.
        foreach (var s in display.slots)
            if (s.remaining - s.preCounted > 0 || ItemTypes.Of(s.type).NearWinGroup == NearWinGroup.Off) goals.Add(new NearWinGoal(s.type, display.TargetCount(s.type, false)));
        // Stays 0 without a manager or without a goal counted by another type. The loop stops at
        // the first such slot, so one number serves the whole check.
        int counted = 0;
        foreach (var s in display.slots)
            if (CountedBy(s.type) is { } of) { counted = manager?.GetTargetCount(of, false) ?? 0; break; }
        return CanFinishTargets(goals, display.TargetCurrentCount(), counted, fromPrompt, out prop);
    }

    /// <summary>The type whose pieces count a goal of this kind (the jigsaw's boxes); null for the kind itself.</summary>
    static T? CountedBy(T goal) => ItemTypes.Of(goal) is { NearWinGroup: not NearWinGroup.Letter, NearWinOf: { } of } ? of : null;

    /// <param name="countedRemaining">What is left of the goal a goal counted by another type's pieces reads (the jigsaw's boxes).</param>
    public bool CanFinishTargets(IReadOnlyList<NearWinGoal> goals, int currentCount, int countedRemaining, bool fromPrompt, out EliminateUIPropKind prop)
    {
        prop = EliminateUIPropKind.None;
        if (manager?.GetCells() is not { } cells || goals.Count == 0) return false;
        var s = new NearWinState();
        foreach (var g in goals)
        {
            // Types are merged before use as keys. Census and Group merge in the same way, and
            // their lookups would miss if one of the three places skipped it.
            var t = EliminateGamingUI.MergeNoNecessaryType(g.type);
            var info = ItemTypes.Of(t);
            if (info.NearWinGroup == NearWinGroup.Off) return false;
            var counted = CountedBy(t);
            // The zero entry is what makes Census count this type at all. For a goal counted by
            // another type's pieces, the entry belongs to those pieces and not to the goal.
            s.needed[counted ?? t] = 0;
            if (counted is { } pieces) s.countedPieces.Add(pieces);
            // For a letter, NearWinOf names the type that Census and Group record in its place, so
            // that type needs an entry too.
            if (info is { NearWinGroup: NearWinGroup.Letter, NearWinOf: { } under }) s.needed[under] = 0;
            s.goals[t] = g.remaining;
            if (info.NearWinGroup == NearWinGroup.Grass) s.grassGoal = true;
        }
        if (!Census(cells, s)) return false;
        foreach (var (t, left) in s.goals)
        {
            if (ItemTypes.Of(t).NearWinGroup is NearWinGroup.Grass or NearWinGroup.Letter) continue;
            var counted = CountedBy(t);
            int have = s.needed.GetValueOrDefault(counted ?? t);
            // A page that holds too few pieces ends the check early: with 4 left and 3 counted the
            // answer is false. Entries at int.MaxValue pass for any number left.
            if (have < (counted != null ? countedRemaining : left)) return false;
        }
        int best = 0;
        // The comparison is strict, so on a tie the lower colour stays: counts of 5, 7 and 7 give
        // the second colour. With no colour pieces mainColour keeps its starting value.
        for (int k = 0; k < 6; k++) if (s.colourCounts[k] > best) { best = s.colourCounts[k]; s.mainColour = (T)(k + 1); }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // The -1 has to be in place before Group runs, because Group takes a value of 0 or
                // more as a cell already claimed.
                s.groupGrid[r, c] = -1;
                var m = cells[r, c]?.GetMiddleItem();
                if (m == null) continue;
                var mt = m.GetItemType();
                if (mt == s.mainColour) s.colourGrid[r, c] = true;
                if (EliminateConstant.IsBoosterType(mt)) s.boosterGrid[r, c] = mt;
            }
        if (!Group(cells, s)) return false;

        bool Try() => ReachFinishesTargets(cells, s);
        // Each try must start here, or hits and spares of the previous try would add up and make
        // an action look stronger than it is. The goals, groups and needs stay as they are.
        void Reset()
        {
            Array.Clear(s.hits);
            Array.Clear(s.visited);
            Array.Copy(s.grassFree, s.grass, s.grassFree.Length);
            s.spare = 0;
        }

        // A single cell is tried only for a prompt with one target open and no grass goal. It
        // comes first, so the hammer is the answer even where a line would do as well.
        if (fromPrompt && !s.grassGoal && currentCount == 1)
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                {
                    Reset();
                    MarkBoosterReach(r, r + 1, c, c + 1, false, s);
                    if (Try()) { prop = EliminateUIPropKind.Hammer; return true; }
                }
        for (int r = 0; r < Rows; r++)
        {
            Reset();
            bool g = false;
            // One marked cell anywhere in the row is enough for the whole line to carry grass,
            // whichever end it lies at.
            for (int c = 0; c < Cols; c++) g |= s.grassFree[r, c];
            MarkBoosterReach(r, r + 1, 0, Cols, g, s);
            if (Try()) { prop = EliminateUIPropKind.Horizon; return true; }
        }
        for (int c = 0; c < Cols; c++)
        {
            Reset();
            bool g = false;
            for (int r = 0; r < Rows; r++) g |= s.grassFree[r, c];
            MarkBoosterReach(0, Rows, c, c + 1, g, s);
            if (Try()) { prop = EliminateUIPropKind.Vertical; return true; }
        }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c]?.GetMiddleItem() is not { } a) continue;
                // Looking only at the next row and the next column meets each neighbouring pair
                // once.
                foreach (var (br, bc) in new[] { (r + 1, c), (r, c + 1) })
                {
                    if (GridCell.CellAt(cells, br, bc)?.GetMiddleItem() is not { } b) continue;
                    Reset();
                    bool g = s.grassFree[r, c] || s.grassFree[br, bc];
                    // The two swapped pieces are used up by the combination. Marking them visited
                    // before the reach is laid out keeps them from firing again as single
                    // boosters, while hits on their cells still count.
                    s.visited[r, c] = s.visited[br, bc] = true;
                    if (!MarkSwapReach(manager.GetSwapReaction(a, b), r, c, g, s)) continue;
                    // Leaves prop at None, which tells the caller that a swap does it.
                    if (Try()) return true;
                }
            }
        return false;
    }

    /// <summary>How much of each needed type the page holds; false for a target the estimate does not model.</summary>
    static bool Census(GridCell?[,] cells, NearWinState s)
    {
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            foreach (var item in cell.items)
            {
                if (item == null) continue;
                var own = item.GetItemType();
                // Colours are counted by the item's own type, before its controller is looked up,
                // and the count also serves as the spare hits of a missleBall swap.
                if (own is >= T.Match1 and <= T.Match6) s.colourCounts[(int)own - 1]++;
                var owner = item.GetController() ?? item;
                var t = EliminateGamingUI.MergeNoNecessaryType(owner.GetItemType());
                var info = ItemTypes.Of(t);
                if (info.NearWinGroup == NearWinGroup.Letter)
                {
                    // A letter does not say how many pieces it stands for, so the count is lifted
                    // out of the comparison. Its own type is never added up here.
                    if (info.NearWinOf is { } under && s.needed.ContainsKey(under)) s.needed[under] = int.MaxValue;
                    continue;
                }
                if (!s.needed.TryGetValue(t, out var n)) continue;
                switch (info.NearWin)
                {
                    case NearWinClass.Reach: s.needed[t] = int.MaxValue; break;
                    case NearWinClass.Never: return false;
                    // Refuses an item whose own type differs from the merged type of its owner.
                    case NearWinClass.OwnPiece: if (own != t) return false; s.needed[t] = int.MaxValue; break;
                    // An owner with more than one life left ends the whole check, not just this
                    // goal.
                    case NearWinClass.LastLife: if (owner.GetRemainingLives() > 1) return false; s.needed[t] = int.MaxValue; break;
                    // Testing for int.MaxValue first keeps the addition from overflowing to a
                    // negative count.
                    default: if (n != int.MaxValue) s.needed[t] = n + 1; break;
                }
            }
        }
        return true;
    }

    /// <summary>Which target group covers each cell and how many hits each group needs.</summary>
    bool Group(GridCell?[,] cells, NearWinState s)
    {
        var groupOf = new Dictionary<EliminateItem, int>();
        int NewGroup(EliminateItem? owner, T type, int need)
        {
            // A known owner returns its first group and ignores the type and need passed in, so a
            // piece over four cells asks for its hits once. Without an owner, as for letters, each
            // call makes a new group.
            if (owner != null && groupOf.TryGetValue(owner, out var g)) return g;
            s.neededHits.Add(need);
            s.groupTypes.Add(type);
            g = s.neededHits.Count - 1;
            if (owner != null) groupOf[owner] = g;
            return g;
        }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell) { s.grassFree[r, c] = true; continue; }
                if (cell.grassGrown || cell.items.Any(i => i != null && ItemTypes.Of(i.GetItemType()).NearWinGroup == NearWinGroup.Grass)) s.grassFree[r, c] = true;
                bool targetBelow = false;
                // Slots are walked from low to high, so targetBelow is already set when a cover
                // above the middle layer is reached.
                for (int slot = 0; slot < cell.items.Length; slot++)
                {
                    if (cell.items[slot] is not { } item) continue;
                    var owner = item.GetController() ?? item;
                    var t = EliminateGamingUI.MergeNoNecessaryType(owner.GetItemType());
                    var info = ItemTypes.Of(t);
                    // every letter kind is grouped as the letter its goal counts
                    if (info.NearWinGroup == NearWinGroup.Letter) info = ItemTypes.Of(t = ItemTypes.TargetKind(t));
                    bool isTarget = s.goals.ContainsKey(t) || s.countedPieces.Contains(t);
                    if (!isTarget)
                    {
                        // a cover the estimate does not model
                        if (slot > (int)EliminateItemLayer.Middle && targetBelow) return false;
                        continue;
                    }
                    // A cell can carry one group. A second target in it ends the check, unless the
                    // first left no group, as grass does.
                    if (s.groupGrid[r, c] >= 0) return false;
                    s.typeGrid[r, c] = t;
                    targetBelow = true;
                    // Here the need comes from lifeIndex, which counts from zero: index 2 means 3
                    // hits. This test comes before the group switch and bypasses it.
                    if (info.Is(ItemTypeFlags.NearWinLives))
                        s.groupGrid[r, c] = NewGroup(owner, t, owner.lifeIndex + 1);
                    else switch (info.NearWinGroup)
                    {
                        case NearWinGroup.Grass:
                            s.grassFree[r, c] = true;
                            break;
                        case NearWinGroup.Hittable:
                            if (!owner.CanBeHit(T.All)) return false;
                            s.groupGrid[r, c] = NewGroup(owner, t, owner.GetRemainingLives());
                            break;
                        case NearWinGroup.Letter when info.NearWinOf is { } under:
                            // Replaces the type set above, so a ball that takes the underlying
                            // type hits this cell as well.
                            s.typeGrid[r, c] = under;
                            s.groupGrid[r, c] = NewGroup(null, under, item.GetRemainingLives());
                            break;
                        case NearWinGroup.Once:
                            // A piece that cannot be hit now gets no group, and the check then
                            // asks nothing of it.
                            if (owner.CanBeHit(T.All)) s.groupGrid[r, c] = NewGroup(owner, t, 1);
                            break;
                        case NearWinGroup.CellLives:
                            // Lives are kept per cell, because one cell with enough hits completes
                            // the whole piece.
                            s.livesGrid[r, c] = item.GetRemainingLives();
                            s.groupGrid[r, c] = NewGroup(owner, t, owner.GetRemainingLives());
                            break;
                        case NearWinGroup.LastHead:
                            if (!groupOf.ContainsKey(owner) && owner.GetRemainingLives() > 1) return false;
                            s.groupGrid[r, c] = NewGroup(owner, t, 1);
                            break;
                        case NearWinGroup.Off or NearWinGroup.Unmodelled:
                            // e.g. a two-column fall path, or a generator giving out more of its goal
                            return false;
                        case NearWinGroup.FallsOut:
                            if (!GroupFallingPiece(cells, s, cell, item, NewGroup(owner, t, 1))) return false;
                            break;
                        default:
                            s.groupGrid[r, c] = NewGroup(owner, t, owner.GetRemainingLives());
                            break;
                    }
                }
            }
        return true;
    }

    /// <summary>A doughnut must fall out: every cell below it to its exit must clear with one hit.</summary>
    static bool GroupFallingPiece(GridCell?[,] cells, NearWinState s, GridCell cell, EliminateItem piece, int group)
    {
        // Rows count upwards, so the cells below are those with a smaller row index. The search
        // for the end stops at the first hole or at row 0.
        int r = cell.hIndex, c = cell.wIndex;
        int end = r;
        while (end - 1 >= 0 && cells[end - 1, c] != null) end--;
        // With nothing below, the piece itself must take the hit, and its cell must have an exit.
        // Mark returns true so that it can stand in this condition.
        if (end == r) return cell.TryGetExitPosition(piece.GetItemType(), out _) && Mark(r);
        for (int w = r - 1; w > end; w--)
        {
            var below = cells[w, c]!;
            if (below.GetTopCover() != null) return false;
            if (below.GetMiddleItem() is { } m && (!m.CanBeHit(T.All) || m.GetRemainingLives() > 1)) return false;
            // From row 3 with cells down to row 0, rows 2 and 1 are marked. Row 0 is checked below
            // in the same way but not marked, so a spare hit may pay for it.
            s.chainGrid[w, c] = true;
        }
        var endCell = cells[end, c]!;
        if (endCell.GetTopCover() != null || endCell.GetMiddleItem() is { } e && (!e.CanBeHit(T.All) || e.GetRemainingLives() > 1)) return false;
        if (!endCell.TryGetExitPosition(piece.GetItemType(), out _)) return false;
        for (int w = r - 1; w >= end; w--)
        {
            // Another target in the column already has its own need, and one cell cannot serve two
            // groups.
            if (s.groupGrid[w, c] >= 0 && s.groupGrid[w, c] != group) return false;
            s.groupGrid[w, c] = group;
            s.typeGrid[w, c] = piece.GetItemType();
        }
        // A covered piece needs a hit on its own cell too; an uncovered one needs hits only on the
        // cells below.
        if (cell.GetTopCover() != null) Mark(r);
        return true;

        bool Mark(int row)
        {
            s.groupGrid[row, c] = group;
            s.typeGrid[row, c] = piece.GetItemType();
            return true;
        }
    }

    /// <summary>One hit on every cell of the rectangle (ends exclusive); boosters inside fire their own reach in turn.</summary>
    static void MarkBoosterReach(int r0, int r1, int c0, int c1, bool carriesGrass, NearWinState s)
    {
        var queue = new Queue<(int r0, int r1, int c0, int c1, bool grass)>();
        // Clamping here lets callers pass a reach that hangs over the edge. A range that ends up
        // reversed or empty runs no loop.
        queue.Enqueue((Math.Max(0, r0), Math.Min(Rows, r1), Math.Max(0, c0), Math.Min(Cols, c1), carriesGrass));
        while (queue.Count > 0)
        {
            var q = queue.Dequeue();
            for (int r = q.r0; r < q.r1; r++)
                for (int c = q.c0; c < q.c1; c++)
                {
                    if (q.grass) s.grass[r, c] = true;
                    s.hits[r, c]++;
                    if (s.visited[r, c]) continue;
                    // Read after the carried grass is written, so a booster passes grass on if its
                    // cell had some or has just received it.
                    bool g = s.grass[r, c];
                    switch (s.boosterGrid[r, c])
                    {
                        case T.Missle: s.spare++; break;
                        case T.Vertical: queue.Enqueue((0, Rows, c, c + 1, g)); break;
                        case T.Horizon: queue.Enqueue((r, r + 1, 0, Cols, g)); break;
                        // Two cells to each side with exclusive ends: a bomb in row 5 covers rows
                        // 3 to 7. In row 0 the lower end is clamped and rows 0 to 2 remain.
                        case T.Bomb: queue.Enqueue((Math.Max(0, r - 2), Math.Min(Rows, r + 3), Math.Max(0, c - 2), Math.Min(Cols, c + 3), g)); break;
                        case T.Exchange:
                            // Adds a hit to each cell of the main colour, but does not fire
                            // boosters or carry grass.
                            for (int x = 0; x < Rows; x++)
                                for (int y = 0; y < Cols; y++)
                                    if (s.colourGrid[x, y]) s.hits[x, y]++;
                            break;
                    }
                    s.visited[r, c] = true;
                }
        }
    }

    /// <summary>The reach of a strong swap combination at A; false for the kinds not tried.</summary>
    static bool MarkSwapReach(EliminateReactInfo info, int r, int c, bool grass, NearWinState s)
    {
        switch (info.reactType)
        {
            case EliminateReactType.trippleMissle:
                // Marks no cell at all; the three hits can go wherever something is still open.
                s.spare = 3;
                return true;
            case EliminateReactType.bigBomb:
                MarkBoosterReach(r - 4, r + 5, c - 4, c + 5, grass, s);
                return true;
            case EliminateReactType.lineBomb:
                MarkBoosterReach(0, Rows, c - 1, c + 2, grass, s);
                // The two side strips leave out the three columns already covered, so the crossing
                // is not hit twice by the combination itself. At column 0 the left strip runs from
                // 0 to -1 and does nothing.
                MarkBoosterReach(r - 1, r + 2, 0, c - 1, grass, s);
                MarkBoosterReach(r - 1, r + 2, c + 2, Cols, grass, s);
                return true;
            case EliminateReactType.ruinBall or EliminateReactType.lineBall or EliminateReactType.bombBall:
                MarkBoosterReach(0, Rows, 0, Cols, grass, s);
                return true;
            case EliminateReactType.exchangeBall:
                HitTyped(s, t => info.exchangeTypes.Contains(t), grass);
                return true;
            case EliminateReactType.missleBall:
                // One spare hit per piece of the main colour on the page, on top of the hits
                // marked below.
                s.spare = s.colourCounts[(int)s.mainColour - 1];
                HitTyped(s, t => t == s.mainColour, grass);
                return true;
            default:
                return false;
        }
    }

    static void HitTyped(NearWinState s, Func<T, bool> take, bool grass)
    {
        // typeGrid is written for target cells only, so pieces of a matching type that are no
        // target are passed over.
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (s.typeGrid[r, c] != T.None && take(s.typeGrid[r, c]))
                {
                    s.hits[r, c]++;
                    if (grass) s.grass[r, c] = true;
                }
    }

    /// <summary>Whether the hits of one action, with its spare hits, meet every group's need.</summary>
    static bool ReachFinishesTargets(GridCell?[,] cells, NearWinState s)
    {
        // Works on a copy, so judging a try does not change the state.
        int spare = s.spare;
        var best = new int[s.neededHits.Count];
        var sums = new Dictionary<T, int>();
        var cellsDone = new HashSet<int>();
        bool Spend(int n)
        {
            // A surplus costs nothing and gives nothing back: need 2 with best 3 leaves spare
            // untouched.
            if (n <= 0) return true;
            if (spare < n) return false;
            spare -= n;
            return true;
        }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] == null) continue;
                // a cell left without grass costs a spare hit, and its target still has to be met
                if (s.grassGoal && !s.grass[r, c] && !Spend(1)) return false;
                int g = s.groupGrid[r, c];
                if (g < 0) continue;
                int h = s.hits[r, c];
                switch (ItemTypes.Of(s.groupTypes[g]).NearWinGroup)
                {
                    case NearWinGroup.FallsOut:
                        // A cell in the chain without a hit fails at once; the end cell, or the
                        // piece's own cell, may be paid for with one spare.
                        if (h < 1 && (s.chainGrid[r, c] || !Spend(1))) return false;
                        break;
                    case NearWinGroup.Once:
                        if (h < 1 && !Spend(1)) return false;
                        break;
                    case NearWinGroup.Sum:
                        sums[s.groupTypes[g]] = sums.GetValueOrDefault(s.groupTypes[g]) + h;
                        break;
                    case NearWinGroup.CellLives:
                        // Counts groups and not cells, so two finished cells of one piece add 1.
                        // Spare hits do not help here.
                        if (h >= s.livesGrid[r, c]) cellsDone.Add(g);
                        break;
                    default:
                        // Takes the best single cell and not the sum: a piece over four cells,
                        // each hit once, has received 1 hit.
                        best[g] = Math.Max(best[g], h);
                        break;
                }
            }
        for (int g = 0; g < best.Length; g++)
        {
            if (ItemTypes.Of(s.groupTypes[g]).NearWinGroup is NearWinGroup.FallsOut or NearWinGroup.Once or NearWinGroup.Sum or NearWinGroup.CellLives) continue;
            // Each group left here must be finished, even if the goal asks for fewer pieces. Need
            // 3 with best 1 costs 2 spare hits.
            if (!Spend(s.neededHits[g] - best[g])) return false;
        }
        // spare hits are spent in any order: the estimate only asks whether they all suffice
        foreach (var (t, left) in s.goals)
            switch (ItemTypes.Of(t).NearWinGroup)
            {
                // Hits on all cells of the type add up: with 5 left and a sum of 3, two spare hits
                // are needed.
                case NearWinGroup.Sum when !Spend(left - sums.GetValueOrDefault(t)): return false;
                case NearWinGroup.CellLives when cellsDone.Count < left: return false;
            }
        return true;
    }
}
