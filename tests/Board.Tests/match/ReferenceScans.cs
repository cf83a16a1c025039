using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// The straightforward board scans the matcher used before its masks were kept per colour: every
/// colour's masks rebuilt from the cells, every template variant slid over every cell. Kept as the
/// reference the faster scans must agree with, result for result.
/// </summary>
internal static class ReferenceScans
{
    const int Rows = EliminateMatcher.Rows, Cols = EliminateMatcher.Cols;

    static EliminateItemType[] CollectBoardColours(EliminateMatcher m, GridCell?[,] cells, bool withWaterBalloon)
    {
        var list = new List<EliminateItemType>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var item = cells[r, c]?.GetMiddleItem();
                if (item == null) continue;
                var t = item.GetItemType();
                if (m.IsColour(t) && !list.Contains(t)) list.Add(t);
            }
        if (withWaterBalloon) list.Add(EliminateItemType.WaterBalloon);
        return list.ToArray();
    }

    static bool[,] Grid(GridCell?[,] cells, Func<GridCell, bool> test)
    {
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = cells[r, c] is { } cell && test(cell);
        return g;
    }

    static int[] BuildRowMasks(GridCell?[,] cells, bool[,] matchable, EliminateItemType type)
    {
        var masks = new int[Rows];
        for (int r = 0; r < Rows; r++)
        {
            int m = 0;
            for (int c = Cols - 1; c >= 0; c--)
            {
                m <<= 1;
                var cell = cells[r, c];
                if (cell != null && matchable[r, c] && cell.GetMiddleItem()?.GetItemType() == type) m |= 1;
            }
            masks[r] = m;
        }
        return masks;
    }

    static int RowAt(int[] masks, int row) => row < Rows ? masks[row] : 0;

    static void MatchShapeTemplate(EliminateMatcher m, int[] masks, GridCell?[,] cells, SynthesisShape shape, List<EliminateReactInfo> result,
        GridCell? swapped, bool consultPlanner)
    {
        int variants = shape.VariantCount, rows = shape.RowCount;
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Cols; j++)
            {
                int fit = -1;
                for (int v = 0; v < variants && fit < 0; v++)
                {
                    bool ok = true;
                    for (int l = 0; l < rows && ok; l++)
                    {
                        int want = shape.variantRows[v, l] << j;
                        ok = (RowAt(masks, i + l) & want) == want;
                    }
                    if (ok) fit = v;
                }
                if (fit < 0) continue;
                var info = new EliminateReactInfo { reactType = EliminateReactType.synthetic, syntheticType = shape.shapeType };
                var items = new List<EliminateItem>();
                var itemCells = new List<GridCell>();
                GridCell? anchorCell = null;
                int ar = shape.anchors[fit, 0], ac = shape.anchors[fit, 1];
                for (int l = 0; l < rows && i + l < Rows; l++)
                {
                    int bits = shape.variantRows[fit, l] << j;
                    masks[i + l] ^= bits;
                    for (int c = j; c < Cols; c++)
                    {
                        if ((bits & (1 << c)) == 0) continue;
                        var cell = cells[i + l, c]!;
                        items.Add(cell.GetMiddleItem()!);
                        itemCells.Add(cell);
                        if (swapped == null)
                        {
                            if (l == ar && c - j == ac)
                            {
                                anchorCell = cell;
                                if (cell.HasNoCover()) info.syntheticGrid = cell;
                            }
                        }
                        else if (cell == swapped) info.syntheticGrid = cell;
                    }
                }
                info.matchItems = items.ToArray();
                info.syntheticGrid ??= itemCells.FirstOrDefault(c => c.HasNoCover());
                info.syntheticGrid ??= anchorCell;
                info.syntheticGrid ??= itemCells.FirstOrDefault();
                if (!consultPlanner) { result.Add(info); continue; }
                int judge = m.manager?.JudgeShape(info, cells) ?? 0;
                if (judge == 0) result.Add(info);
                else if (judge == 2) { result.Add(info); m.manager?.RequestRehearsal(); }
            }
    }

    static void ScanMatchesSettled(EliminateMatcher m, EliminateItemType type, GridCell?[,] cells, List<EliminateReactInfo> result, bool[,] matchable)
    {
        var masks = BuildRowMasks(cells, matchable, type);
        var temp = new List<EliminateReactInfo>();
        foreach (var shape in m.synthesisShapes) MatchShapeTemplate(m, masks, cells, shape, temp, null, true);
        float now = (float)m.Clock.UnscaledTime;
        var motion = EliminateMotionConfig.Instance;
        foreach (var rec in temp)
        {
            if (rec.syntheticType == EliminateItemType.Exchange) { result.Add(rec); continue; }
            float min = float.MaxValue;
            foreach (var it in rec.matchItems!)
                if (it.GetCell() is { } cl) min = Math.Min(min, m.matchStamps[cl.hIndex, cl.wIndex]);
            if (min < 0.01f) { Stamp(m, rec, now); continue; }
            float delay = rec.syntheticType is EliminateItemType.Missle or EliminateItemType.Vertical
                or EliminateItemType.Horizon or EliminateItemType.Bomb ? motion.propDelayTime : motion.matchDelayTime;
            float waited = now - min - delay;
            if (waited > 0f && waited < 1f) result.Add(rec);
            else if (waited >= 1f) Stamp(m, rec, now);
        }
    }

    static void Stamp(EliminateMatcher m, EliminateReactInfo rec, float now)
    {
        foreach (var it in rec.matchItems!)
            if (it.GetCell() is { } cl) m.matchStamps[cl.hIndex, cl.wIndex] = now;
    }

    public static List<EliminateReactInfo> FindAllMatches(EliminateMatcher m, GridCell?[,] cells, bool settle)
    {
        var result = new List<EliminateReactInfo>();
        var colours = CollectBoardColours(m, cells, true);
        var matchable = Grid(cells, c => c.CanMatch());
        foreach (var colour in colours)
        {
            if (settle) ScanMatchesSettled(m, colour, cells, result, matchable);
            else
            {
                var masks = BuildRowMasks(cells, matchable, colour);
                foreach (var shape in m.synthesisShapes) MatchShapeTemplate(m, masks, cells, shape, result, null, false);
            }
        }
        foreach (var rec in result)
            foreach (var it in rec.matchItems!)
                if (it.GetCell() is { } cl) m.matchStamps[cl.hIndex, cl.wIndex] = 0f;
        return result;
    }

    public static EliminateHintInfo? FindHint(EliminateMatcher m, GridCell?[,] cells)
    {
        var switchable = Grid(cells, c => c.CanSwitch());
        var matchable = Grid(cells, c => c.CanMatch());
        int bestKind = m.hintShapes.Count;
        EliminateHintInfo? hint = null;
        foreach (var colour in EliminateMatcher.HintColours)
        {
            var masks = BuildRowMasks(cells, matchable, colour);
            for (int i = 0; i < Rows; i++)
                for (int j = 0; j < Cols; j++)
                    for (int k = 0; k < m.hintShapes.Count; k++)
                    {
                        if (k >= bestKind) continue;
                        foreach (var shape in m.hintShapes[k])
                        {
                            if (!EliminateMatcher.ShapeFits(masks, shape.rowMasks, i, j)) continue;
                            int mr = i + shape.moveCell[0], mc = j + shape.moveCell[1];
                            int tr = i + shape.targetCell[0], tc = j + shape.targetCell[1];
                            if (!EliminateMatcher.OnBoard(mr, mc) || !EliminateMatcher.OnBoard(tr, tc) || !switchable[mr, mc] || !switchable[tr, tc]) continue;
                            var move = cells[mr, mc]!;
                            var target = cells[tr, tc]!;
                            if (EliminateMatcher.HasWallBetween(move, target)) continue;
                            var others = new List<GridCell>();
                            for (int l = 0; l < shape.rowMasks.Length && i + l < Rows; l++)
                            {
                                int bits = shape.rowMasks[l] << j;
                                for (int c = j; c < Cols; c++)
                                    if ((bits & (1 << c)) != 0 && cells[i + l, c] is { } oc && oc != move) others.Add(oc);
                            }
                            bestKind = k;
                            hint ??= new EliminateHintInfo();
                            hint.isMatch = shape.shapeType == EliminateItemType.None;
                            hint.otherGrids = others.ToArray();
                            hint.switchFromGrid = move;
                            hint.switchToGrid = target;
                        }
                    }
        }
        if (hint != null) return hint;
        return m.FindBoosterHint(out var boosterHint) ? boosterHint : null;
    }
}
