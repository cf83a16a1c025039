/*
 * Answers questions about the current board for boosters and planning: which cells may take a
 * prop, in what order props should land, which shapes fit a given colour layout, and how much the
 * boosters on the board weigh. ChoosePropCells starts from the placeable grid, turns it into row
 * bit masks for each colour, and lets the hint matches found in them push cells down the order.
 * The hint and planner searches both run through CollectPlannerMatches. Nothing here moves a
 * piece.
 */
namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    /// <summary>
    /// Null means there is no board. A cell qualifies when it has no top cover, is not flagged in
    /// the tutorial's show mask, and its middle is empty or holds a colour piece.
    /// </summary>
    public bool[,]? GetPropPlaceableCells()
    {
        var cells = Cells;
        if (cells == null) return null;
        bool[,]? show = null;
        manager?.GetTutorialShowMask(out show);
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var cell = cells[r, c];
                if (cell == null || cell.GetTopCover() != null || (show != null && show[r, c])) continue;
                var p = cell.GetMiddleItem();
                g[r, c] = p == null || IsColour(p.itemType);
            }
        return g;
    }

    /// <summary>Every prop candidate's cell in the order boosters should land; the count is not used.</summary>
    public GridCell[]? ChoosePropCells(int count)
    {
        _ = count;
        var cells = Cells;
        if (cells == null) return null;
        var placeable = GetPropPlaceableCells()!;
        var switchable = GetSwitchableGrid(cells);
        var typeGrid = new EliminateItemType[Rows, Cols];
        // Placeable cells may be empty, so a piece is required here, and one that is not
        // switching. Entries left unset count as None below and get no candidate.
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (placeable[r, c] && cells[r, c]!.GetMiddleItem() is { } p && !p.isSwitching) typeGrid[r, c] = p.GetItemType();

        var fits = new List<MatchInfor>();
        foreach (var colour in colourTypes)
        {
            var masks = new int[Rows];
            for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (typeGrid[r, c] == colour) masks[r] |= 1 << c;
            CollectHintMatches(colour, masks, hintShapes[0], fits, cells, switchable);
        }

        var byCell = new CellCandidate?[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (typeGrid[r, c] != EliminateItemType.None)
                    byCell[r, c] = new CellCandidate { score = 0, tieBreak = Rng.Range(0, 1000000), cell = cells[r, c] };
        // Each hint match a cell belongs to costs it 100: a cell in two matches ends at -200 and
        // sorts behind one at -100, which sorts behind the cells in no match at 0.
        foreach (var f in fits)
            for (int i = 0; i < f.matchH.Length; i++)
                if (byCell[f.matchH[i], f.matchW[i]] is { } cand) cand.score -= 100;

        var list = new List<CellCandidate>();
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (byCell[r, c] is { } cand) list.Add(cand);
        list.Sort(CompareCellCandidates);

        float x = Rng.Value();
        if (x >= propPairChance) return list.Select(cd => cd.cell!).ToArray();

        // In the paired order each cell is followed directly by one neighbour, so two consecutive
        // entries usually touch. The set holds the candidates not yet placed; a cell already taken
        // as a partner fails Remove and is skipped.
        var remaining = new HashSet<CellCandidate>(list);
        var order = new List<GridCell>();
        foreach (var cand in list)
        {
            if (!remaining.Remove(cand)) continue;
            order.Add(cand.cell!);
            var near = new List<CellCandidate>();
            for (int d = 0; d < directionCount; d++)
            {
                int nr = cand.cell!.hIndex + directions[d, 0], nc = cand.cell.wIndex + directions[d, 1];
                if (OnBoard(nr, nc) && byCell[nr, nc] is { } n && remaining.Contains(n)) near.Add(n);
            }
            if (near.Count == 0) continue;
            // Only the best-scored neighbours stay in the draw, so pairing still prefers cells
            // outside hint matches.
            int top = near.Max(n => n.score);
            near.RemoveAll(n => n.score != top);
            var pick = near[Rng.Range(0, near.Count)];
            remaining.Remove(pick);
            order.Add(pick.cell!);
        }
        return order.ToArray();
    }

    public void CollectHintMatches(EliminateItemType colour, int[] masks, HintShape[] shapes, List<MatchInfor> result, GridCell?[,] cells, bool[,] mask) =>
        CollectPlannerMatches(colour, masks, null, shapes, result, cells, mask);

    /// <summary>
    /// Bit i of a gridsState entry stands for colourTypes[i], so a value of 5 lets the cell count
    /// as both colour 0 and colour 2. List k holds the fits of shape k; list 5 uses the synthesis
    /// shape whatever the flag says.
    /// </summary>
    public List<List<MatchInfor>> GetPlannerMatchInfos(int[,] gridsState, bool isPropGenerateDone)
    {
        var lists = new List<List<MatchInfor>>();
        for (int k = 0; k < 6; k++) lists.Add(new List<MatchInfor>());
        var cells = Cells;
        if (cells == null) return lists;
        var switchable = GetSwitchableGrid(cells);
        for (int i = 0; i < colourTypes.Length; i++)
        {
            var masks = new int[Rows];
            for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if ((gridsState[r, c] & (1 << i)) != 0) masks[r] |= 1 << c;
            for (int k = 0; k < 6; k++)
            {
                if (isPropGenerateDone && k < 5) CollectPlannerMatches(colourTypes[i], masks, null, hintShapes[k], lists[k], cells, switchable);
                else CollectPlannerMatches(colourTypes[i], masks, synthesisShapes[k], null, lists[k], cells, null);
            }
        }
        return lists;
    }

    public int CountBoosterWeight()
    {
        var cells = Cells;
        if (cells == null) return 0;
        int sum = 0;
        foreach (var cell in cells)
        {
            var p = cell?.GetMiddleItem();
            if (p == null || p.isDestroyed) continue;
            sum += p.GetItemType() switch
            {
                EliminateItemType.Missle or EliminateItemType.Horizon or EliminateItemType.Vertical => 1,
                EliminateItemType.Bomb or EliminateItemType.Exchange => 2,
                _ => 0,
            };
        }
        return sum;
    }

    public bool HasMiniGameTarget(EliminateTargetData[]? targets) =>
        targets != null && targets.Any(t => t != null && IsMiniGameType(t.targetType));
}
