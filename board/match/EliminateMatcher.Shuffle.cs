/*
 * Plans a full shuffle of colour pieces and boosters, and holds the match search and sort orders
 * that other planning code shares. Shuffle collects the movable pieces into a ShuffleState, weighs
 * the cells, places the boosters, reserves one or two shapes, fills them with a single colour
 * each, then deals the open cells so that neighbours differ. Each step claims cells by clearing
 * them in the state's shufflable grid and takes pieces out of its colour lists, so the steps must
 * run in that order. The result is a list of from-to records; a null toG means the piece leaves
 * the board.
 */
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    /// <summary>
    /// Sorts the heaviest match first, by best cell, then weakest cell, then sum: cells weighing 10
    /// and 8 go before cells weighing 10 and 5. List.Sort is not stable, so index must differ
    /// between records for ties to have a defined order.
    /// </summary>
    public static int CompareMatchInfos(MatchInfor a, MatchInfor b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.maxWeight != b.maxWeight) return a.maxWeight > b.maxWeight ? -1 : 1;
        if (a.minWeight != b.minWeight) return a.minWeight > b.minWeight ? -1 : 1;
        if (a.totalWeight != b.totalWeight) return a.totalWeight > b.totalWeight ? -1 : 1;
        return a.index.CompareTo(b.index);
    }

    /// <summary>
    /// High scores first, then the low tieBreak. Row and column settle the order when two random
    /// tie-breaks happen to be equal.
    /// </summary>
    public static int CompareCellCandidates(CellCandidate a, CellCandidate b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.score != b.score) return a.score > b.score ? -1 : 1;
        if (a.tieBreak != b.tieBreak) return a.tieBreak < b.tieBreak ? -1 : 1;
        int ar = a.cell?.hIndex ?? 0, br = b.cell?.hIndex ?? 0;
        if (ar != br) return ar < br ? -1 : 1;
        return (a.cell?.wIndex ?? 0).CompareTo(b.cell?.wIndex ?? 0);
    }

    /// <summary>Appends one record per position where a template variant (or, without one, a hint shape) fits.</summary>
    public void CollectPlannerMatches(EliminateItemType matchType, int[] masks, SynthesisShape? template, HintShape[]? hints,
        List<MatchInfor> result, GridCell?[,] cells, bool[,]? cellMask)
    {
        for (int r = 0; r < Rows; r++)
            for (int s = 0; s < Cols; s++)
            {
                // The template takes precedence and ignores cellMask. Only the first variant that
                // fits is recorded, so a position yields at most one match.
                if (template != null)
                {
                    for (int v = 0; v < template.VariantCount; v++)
                    {
                        if (!VariantFits(masks, template, v, r, s)) continue;
                        result.Add(MakeInfo(template.shapeType, matchType, VariantRows(template, v), r, s, r + template.anchors[v, 0], s + template.anchors[v, 1]));
                        break;
                    }
                }
                else if (hints != null)
                {
                    foreach (var h in hints)
                    {
                        if (!ShapeFits(masks, h.rowMasks, r, s)) continue;
                        int mr = r + h.moveCell[0], mc = s + h.moveCell[1], tr = r + h.targetCell[0], tc = s + h.targetCell[1];
                        // A hint needs both the moved cell and its target allowed by the mask, so
                        // passing no mask rejects them all.
                        if (!OnBoard(mr, mc) || !OnBoard(tr, tc) || cellMask == null || !cellMask[mr, mc] || !cellMask[tr, tc]) continue;
                        if (cells[mr, mc] is not { } mcell || cells[tr, tc] is not { } tcell || HasWallBetween(mcell, tcell)) continue;
                        // The record holds the cells of the shape's row masks, with the move's
                        // target as the synthesis position; the moved cell itself only serves as a
                        // test.
                        result.Add(MakeInfo(h.shapeType, matchType, h.rowMasks, r, s, tr, tc));
                        break;
                    }
                }
            }
    }

    /// <summary>
    /// Turns row masks into parallel arrays, where matchH[i] and matchW[i] name one cell. A row
    /// mask of 7 at s = 3 becomes 56, giving columns 3, 4 and 5.
    /// </summary>
    static MatchInfor MakeInfo(EliminateItemType synth, EliminateItemType matchType, int[] rows, int r, int s, int sh, int sw)
    {
        var hs = new List<int>();
        var ws = new List<int>();
        for (int l = 0; l < rows.Length && r + l < Rows; l++)
        {
            int bits = rows[l] << s;
            for (int c = s; c < Cols; c++)
                if ((bits & (1 << c)) != 0) { hs.Add(r + l); ws.Add(c); }
        }
        return new MatchInfor
        {
            syntheticType = synth, matchType = matchType, matchH = hs.ToArray(), matchW = ws.ToArray(),
            syntheticIndexH = sh, syntheticIndexW = sw,
        };
    }

    /// <summary>
    /// Unlike a refresh, a shuffle moves boosters as well as colour pieces.
    /// </summary>
    bool IsShufflable(GridCell? cell) =>
        cell != null && cell.GetMiddleItem() is { } p && cell.GetTopCover() == null && !cell.IsCovered()
        && (IsColour(p.itemType) || IsBooster(p.itemType));

    /// <summary>
    /// Draws without putting back, so each value from 0 to n - 1 occurs once and the ranks can
    /// break ties without clashing.
    /// </summary>
    int[] RandomPermutation(int n)
    {
        var pool = Enumerable.Range(0, n).ToList();
        var ranks = new int[n];
        for (int i = 0; i < n; i++)
        {
            int k = Rng.Range(0, pool.Count);
            ranks[i] = pool[k];
            pool.RemoveAt(k);
        }
        return ranks;
    }

    /// <summary>
    /// Takes a snapshot: cells cleared in the grid afterwards keep their bits in the masks, which
    /// is why later fits are checked again with AllSet.
    /// </summary>
    static int[] MasksFrom(bool[,] mask)
    {
        var m = new int[Rows];
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (mask[r, c]) m[r] |= 1 << c;
        return m;
    }

    static bool AllSet(MatchInfor info, bool[,] mask)
    {
        for (int i = 0; i < info.matchH.Length; i++) if (!mask[info.matchH[i], info.matchW[i]]) return false;
        return true;
    }

    /// <summary>
    /// Overwrites the three weights from the current grid. The extreme starting values let the
    /// first cell set both maximum and minimum.
    /// </summary>
    static void WeighInfo(MatchInfor info, int[,] weights)
    {
        info.maxWeight = int.MinValue;
        info.minWeight = int.MaxValue;
        info.totalWeight = 0;
        for (int i = 0; i < info.matchH.Length; i++)
        {
            int w = weights[info.matchH[i], info.matchW[i]];
            info.maxWeight = Math.Max(info.maxWeight, w);
            info.minWeight = Math.Min(info.minWeight, w);
            info.totalWeight += w;
        }
    }

    static void ClearCells(MatchInfor info, bool[,] mask)
    {
        for (int i = 0; i < info.matchH.Length; i++) mask[info.matchH[i], info.matchW[i]] = false;
    }

    /// <summary>What one shuffle works on: the pieces it may move, where they may go, and the plan so far.</summary>
    sealed class ShuffleState
    {
        public required GridCell?[,] cells;
        /// <summary>
        /// True while a cell is still open as a destination. Boosters and planned shapes clear
        /// their cells here.
        /// </summary>
        public readonly bool[,] shufflable = new bool[Rows, Cols];
        /// <summary>
        /// Pieces not yet dealt. A piece is removed when it gets a cell, so whatever remains at the
        /// end leaves the board.
        /// </summary>
        public readonly Dictionary<EliminateItemType, List<EliminateItem>> byColour = new();
        public readonly List<EliminateItem> boosters = new();
        /// <summary>Colours on the board, in scan order.</summary>
        public readonly List<EliminateItemType> boardColours = new();
        /// <summary>Colour of every cell as the plan leaves it, for the neighbour test of the deal.</summary>
        public readonly EliminateItemType[,] typeGrid = new EliminateItemType[Rows, Cols];
        /// <summary>
        /// Cells that can receive a piece, one for each piece collected. Their order is also the
        /// order of the final deal.
        /// </summary>
        public readonly List<CellCandidate> candidates = new();
        public readonly int[,] weights = new int[Rows, Cols];
        public readonly List<EliminateRefreshInfo> plan = new();
    }

    /// <summary>
    /// Starting weight of each cell. A cell still at or below it after scoring has no value to
    /// spread to its neighbours.
    /// </summary>
    const int UnweighedCell = -20000;

    public bool Shuffle(out List<EliminateRefreshInfo> plan)
    {
        var cells = Cells;
        if (cells == null) { plan = new List<EliminateRefreshInfo>(); return false; }
        var st = CollectShufflePieces(cells);
        // The caller receives the same list that the later steps append to, so it fills up after
        // this assignment.
        plan = st.plan;
        var ranks = RandomPermutation(st.candidates.Count);
        for (int i = 0; i < st.candidates.Count; i++) st.candidates[i].tieBreak = ranks[i];
        WeighShuffleCells(st);
        PlaceShuffledBoosters(st);
        // All shapes are planned before the first is dealt, so the cells of one cannot be claimed
        // for another.
        foreach (var shape in PlanShuffleShapes(st)) DealShape(st, shape);
        DealRemainingCells(st);
        // pieces left over leave the board
        foreach (var c in colourTypes)
            foreach (var piece in st.byColour[c]) st.plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = null });
        return true;
    }

    /// <summary>Shufflable colour pieces and boosters, scanning rows 0..11 and columns 8..0; the colours of the cells that stay.</summary>
    ShuffleState CollectShufflePieces(GridCell?[,] cells)
    {
        var st = new ShuffleState { cells = cells };
        foreach (var c in colourTypes) st.byColour[c] = new List<EliminateItem>();
        for (int r = 0; r < Rows; r++)
            for (int c = Cols - 1; c >= 0; c--)
            {
                var cell = cells[r, c];
                if (IsShufflable(cell))
                {
                    st.shufflable[r, c] = true;
                    var p = cell!.GetMiddleItem()!;
                    if (IsColour(p.itemType))
                    {
                        st.byColour[p.itemType].Add(p);
                        if (!st.boardColours.Contains(p.itemType)) st.boardColours.Add(p.itemType);
                    }
                    else st.boosters.Add(p);
                    st.candidates.Add(new CellCandidate { cell = cell });
                }
                else if (cell != null && cell.GetMiddleItem() is { } m && cell.CanMatch()) st.typeGrid[r, c] = m.GetItemType();
            }
        return st;
    }

    /// <summary>Weighs each cell by the value of a missile hit there, spreads the values over movable cells one less per step, and scores the candidates.</summary>
    void WeighShuffleCells(ShuffleState st)
    {
        var cells = st.cells;
        var weights = st.weights;
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) weights[r, c] = UnweighedCell;
        // handledGrid belongs to the matcher and outlives this call, so marks from earlier work
        // must be wiped before scoring.
        Array.Clear(handledGrid);
        bool[,]? tmask = null;
        manager?.GetTutorialMask(out tmask);
        var records = NewRecordGrid();
        var collect = BuildCollectSet();
        int best = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // Read before the call because ScoreTargetCell also receives the weights grid;
                // whatever it might write to this same entry is replaced by the old value plus its
                // result.
                int before = weights[r, c];
                weights[r, c] = before + ScoreTargetCell(cells, cells[r, c], tmask != null && tmask[r, c], true, weights, ref best, missileTable, records, collect);
            }

        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (weights[r, c] <= UnweighedCell) continue;
                // Spreads outwards breadth first, through movable cells only, though the source
                // itself may be a fixed cell. A source of 50 gives its neighbour 49 and the next
                // cell 48. Weights are only ever raised, so a cell reached from several sources
                // keeps the best value and the queue runs dry.
                var q = new Queue<(int, int)>();
                q.Enqueue((r, c));
                while (q.Count > 0)
                {
                    var (cr, cc) = q.Dequeue();
                    for (int d = 0; d < directionCount; d++)
                    {
                        int nr = cr + directions[d, 0], nc = cc + directions[d, 1];
                        if (!OnBoard(nr, nc) || !st.shufflable[nr, nc] || weights[nr, nc] >= weights[cr, cc] - 1) continue;
                        weights[nr, nc] = weights[cr, cc] - 1;
                        q.Enqueue((nr, nc));
                    }
                }
            }
        // Scores must be copied after the spread, or movable cells next to a valuable one would
        // miss their share.
        foreach (var cand in st.candidates) cand.score = weights[cand.cell!.hIndex, cand.cell.wIndex];
    }

    /// <summary>One booster, drawn at random, goes to the best cell; the rest go to random cells.</summary>
    void PlaceShuffledBoosters(ShuffleState st)
    {
        if (st.boosters.Count == 0) return;
        var candidates = st.candidates;
        int bi = Rng.Range(0, st.boosters.Count);
        // Sorting puts the heaviest cell first. Without boosters this step is skipped and the
        // candidates keep their scan order for the deal.
        candidates.Sort(CompareCellCandidates);
        var first = st.boosters[bi];
        SendTo(first, candidates[0]);
        candidates.RemoveAt(0);
        foreach (var b in st.boosters)
        {
            if (b == first) continue;
            // The list cannot be empty here, because each booster brought its own cell into the
            // candidates.
            int ci = Rng.Range(0, candidates.Count);
            SendTo(b, candidates[ci]);
            candidates.RemoveAt(ci);
        }

        void SendTo(EliminateItem b, CellCandidate cand)
        {
            st.plan.Add(new EliminateRefreshInfo { item = b, fromG = b.GetCell(), toG = cand.cell });
            st.shufflable[cand.cell!.hIndex, cand.cell.wIndex] = false;
        }
    }

    /// <summary>
    /// Shapes the deal will fill with one colour: most often a line of three at the heaviest place,
    /// often a bigger shape too; without either, a ready move of the last hint shape.
    /// </summary>
    List<MatchInfor> PlanShuffleShapes(ShuffleState st)
    {
        var cells = st.cells;
        var shufflable = st.shufflable;
        // Taken after the boosters are placed, so no shape can include a booster's new cell.
        var masks = MasksFrom(shufflable);
        var planned = new List<MatchInfor>();
        float x = Rng.Value();
        if (x < 0.8f)
        {
            var fits = new List<MatchInfor>();
            // Match1 only fills the record's colour field; DealShape chooses the real colour and
            // does not read it.
            CollectPlannerMatches(EliminateItemType.Match1, masks, synthesisShapes[1], null, fits, cells, null);
            if (fits.Count > 0)
            {
                // The index follows the search order, so equally heavy places go to the one
                // nearest the top, then the left.
                for (int i = 0; i < fits.Count; i++) { fits[i].index = i; WeighInfo(fits[i], st.weights); }
                fits.Sort(CompareMatchInfos);
                planned.Add(fits[0]);
                ClearCells(fits[0], shufflable);
            }
        }
        // This draw is independent of the first, so a shuffle may plan two shapes, one or none.
        float y = Rng.Value();
        if (y < 0.6f)
        {
            var fits = new List<MatchInfor>();
            for (int k = 2; k <= 4; k++) CollectPlannerMatches(EliminateItemType.Match1, masks, synthesisShapes[k], null, fits, cells, null);
            // The masks still show the cells of the first shape as open, so fits that overlap it
            // are dropped here.
            fits.RemoveAll(f => !AllSet(f, shufflable));
            if (fits.Count > 0)
            {
                foreach (var f in fits) WeighInfo(f, st.weights);
                // Random indexes make equally heavy places equally likely, across all three shapes
                // searched.
                var perm = RandomPermutation(fits.Count);
                for (int i = 0; i < fits.Count; i++) fits[i].index = perm[i];
                fits.Sort(CompareMatchInfos);
                planned.Add(fits[0]);
                ClearCells(fits[0], shufflable);
            }
        }
        if (planned.Count == 0)
        {
            var fits = new List<MatchInfor>();
            // Passing the shufflable grid as the mask demands that both the moved cell and its
            // target are open, so a booster's new cell cannot be part of the move.
            CollectPlannerMatches(EliminateItemType.Match1, masks, null, hintShapes[^1], fits, cells, shufflable);
            fits.RemoveAll(f => !AllSet(f, shufflable));
            if (fits.Count == 0) Log.Debug("<color=red>此次洗牌没有任何操作形状！</color>");
            else
            {
                // The fallback place is drawn at random and is not weighed.
                var pick = fits[Rng.Range(0, fits.Count)];
                planned.Add(pick);
                ClearCells(pick, shufflable);
            }
        }
        return planned;
    }

    /// <summary>Fills a planned shape with a colour that has enough pieces, or else with a board colour topped up by new pieces.</summary>
    void DealShape(ShuffleState st, MatchInfor shape)
    {
        var cells = st.cells;
        int n = shape.matchH.Length;
        // Counted anew for each shape, since the shape before it may have used up a colour's
        // pieces.
        var enough = colourTypes.Where(c => st.byColour[c].Count >= n).ToList();
        EliminateItemType shapeColour;
        if (enough.Count > 0)
        {
            var colour = enough[Rng.Range(0, enough.Count)];
            var list = st.byColour[colour];
            shapeColour = list[0].GetItemType();
            for (int i = 0; i < n; i++)
            {
                int k = Rng.Range(0, list.Count);
                var piece = list[k];
                list.RemoveAt(k);
                st.plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = cells[shape.matchH[i], shape.matchW[i]] });
            }
        }
        else
        {
            // With no colour pieces on the board there is nothing to copy, and the shape stays
            // unfilled.
            if (st.boardColours.Count == 0) return;
            var colour = st.boardColours[Rng.Range(0, st.boardColours.Count)];
            var list = st.byColour[colour];
            shapeColour = colour;
            for (int i = 0; i < n; i++)
            {
                var to = cells[shape.matchH[i], shape.matchW[i]];
                // Existing pieces go first and new ones make up the rest. A colour with one piece
                // left for a shape of three needs two new ones, and as many old pieces then find
                // no cell and leave the board.
                if (list.Count > 0)
                {
                    int k = Rng.Range(0, list.Count);
                    var piece = list[k];
                    list.RemoveAt(k);
                    st.plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = to });
                }
                else if (CreatePiece(colour) is { } made)
                    st.plan.Add(new EliminateRefreshInfo { item = made, fromG = null, toG = to });
            }
        }
        // Recorded so that the deal of the remaining cells sees this colour as a neighbour.
        for (int i = 0; i < n; i++) st.typeGrid[shape.matchH[i], shape.matchW[i]] = shapeColour;
    }

    /// <summary>Deals the cells still open, each a colour none of its neighbours has, else the least met one.</summary>
    void DealRemainingCells(ShuffleState st)
    {
        // Cells of the planned shapes are still candidates and must go, or they would receive a
        // second piece.
        st.candidates.RemoveAll(cd => !st.shufflable[cd.cell!.hIndex, cd.cell.wIndex]);
        foreach (var cand in st.candidates)
        {
            int r = cand.cell!.hIndex, c = cand.cell.wIndex;
            var counts = new Dictionary<EliminateItemType, int>();
            var metOrder = new List<EliminateItemType>();
            for (int d = 0; d < directionCount; d++)
            {
                int nr = r + directions[d, 0], nc = c + directions[d, 1];
                if (!OnBoard(nr, nc)) continue;
                // Neighbours not yet dealt have no colour here, so a cell only avoids fixed
                // pieces, planned shapes and cells dealt before it.
                var t = st.typeGrid[nr, nc];
                if (!IsColour(t)) continue;
                if (!counts.ContainsKey(t)) { counts[t] = 0; metOrder.Add(t); }
                counts[t]++;
            }
            var freeColours = colourTypes.Where(t => !counts.ContainsKey(t) && st.byColour[t].Count > 0).ToList();
            EliminateItemType chosen = EliminateItemType.None;
            if (freeColours.Count > 0) chosen = freeColours[Rng.Range(0, freeColours.Count)];
            else
            {
                int least = int.MaxValue;
                // All colours with pieces left already touch this cell, so the least frequent
                // wins: one met once beats one met twice. On a tie the colour met first stays, as
                // the comparison is strict.
                foreach (var t in metOrder)
                    if (st.byColour[t].Count > 0 && counts[t] < least) { least = counts[t]; chosen = t; }
            }
            // Nothing chosen means no colour has pieces left, because a colour with pieces is
            // either free or among those met. The cell then gets no record.
            if (chosen == EliminateItemType.None) continue;
            var list = st.byColour[chosen];
            int k = Rng.Range(0, list.Count);
            var piece = list[k];
            list.RemoveAt(k);
            st.plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = cand.cell });
            // Updates the grid at once, because the next candidates may border this cell.
            st.typeGrid[r, c] = piece.GetItemType();
        }
    }
}
