using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// The matching and hint rules written out plainly, cell by cell: a grid of the cells that hold the colour,
/// a grid of the cells a fit has taken, and the templates and hint shapes typed out here rather than read from
/// the matcher. It shares neither the matcher's masks nor its tables, so a fault in either shows as a
/// difference from these scans.
/// </summary>
internal static class ReferenceScans
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH;

    /// <summary>A shape's cells as (row, column) offsets, lowest row first and columns ascending within a row.</summary>
    sealed record Figure((int r, int c)[] Cells)
    {
        /// <summary>From the per-row numbers, lowest row first, in which bit c stands for column c.</summary>
        public static Figure Of(params int[] rows)
        {
            var cells = new List<(int, int)>();
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < 5; c++)
                    if ((rows[r] & (1 << c)) != 0) cells.Add((r, c));
            return new Figure(cells.ToArray());
        }
    }

    sealed record Variant(Figure Figure, int AnchorRow, int AnchorCol);

    sealed record Template(EliminateItemType Type, Variant[] Variants);

    sealed record HintShape(EliminateItemType Type, Figure Figure, (int r, int c) Move, (int r, int c) Target);

    static Variant V(int ar, int ac, params int[] rows) => new(Figure.Of(rows), ar, ac);

    /// <summary>The six templates in priority order, each with its variants in the order they are tried.</summary>
    static readonly Template[] Templates =
    {
        new(EliminateItemType.Exchange, new[]
        {
            V(2, 0, 1, 1, 7, 1, 1), V(2, 2, 4, 4, 7, 4, 4), V(0, 2, 31, 4, 4), V(2, 2, 4, 4, 31),
            V(2, 0, 1, 1, 1, 1, 1), V(0, 2, 31),
        }),
        new(EliminateItemType.Bomb, new[]
        {
            V(1, 1, 2, 15, 2, 2), V(1, 2, 4, 15, 4, 4), V(2, 2, 4, 4, 15, 4), V(2, 1, 2, 2, 15, 2),
            V(1, 0, 1, 7, 1, 1), V(0, 1, 15, 2, 2), V(1, 2, 4, 7, 4, 4), V(0, 2, 15, 4, 4),
            V(2, 2, 4, 4, 7, 4), V(2, 2, 4, 4, 15), V(2, 0, 1, 1, 7, 1), V(2, 1, 2, 2, 15),
            V(0, 0, 7, 1, 1), V(0, 2, 7, 4, 4), V(2, 0, 1, 1, 7), V(2, 2, 4, 4, 7),
            V(0, 1, 7, 2, 2), V(1, 2, 4, 7, 4), V(2, 1, 2, 2, 7), V(1, 0, 1, 7, 1), V(1, 1, 2, 7, 2),
        }),
        new(EliminateItemType.Horizon, new[] { V(1, 0, 1, 1, 1, 1) }),
        new(EliminateItemType.Vertical, new[] { V(0, 1, 15) }),
        new(EliminateItemType.Missle, new[]
        {
            V(0, 0, 3, 3, 1), V(0, 1, 3, 3, 2), V(0, 2, 7, 6), V(1, 2, 6, 7), V(2, 1, 2, 3, 3), V(2, 0, 1, 3, 3),
            V(1, 0, 3, 7), V(0, 0, 7, 3), V(0, 0, 3, 3), V(0, 0, 3, 3, 3), V(0, 0, 7, 7),
        }),
        new(EliminateItemType.None, new[] { V(1, 0, 1, 1, 1), V(0, 1, 7) }),
    };

    static HintShape[] Kind(EliminateItemType type, params (int[] rows, (int, int) move, (int, int) target)[] shapes) =>
        shapes.Select(s => new HintShape(type, Figure.Of(s.rows), s.move, s.target)).ToArray();

    /// <summary>The hint shapes by kind, best kind first: each is one swap short of a fit of the template of its kind.</summary>
    static readonly HintShape[][] HintKinds =
    {
        Kind(EliminateItemType.Exchange,
            (new[] { 27, 4 }, (1, 2), (0, 2)), (new[] { 4, 27 }, (0, 2), (1, 2)),
            (new[] { 2, 2, 1, 2, 2 }, (2, 0), (2, 1)), (new[] { 1, 1, 2, 1, 1 }, (2, 1), (2, 0))),
        Kind(EliminateItemType.Bomb,
            (new[] { 4, 11, 4, 4 }, (1, 3), (1, 2)), (new[] { 2, 13, 2, 2 }, (1, 0), (1, 1)),
            (new[] { 4, 4, 11, 4 }, (2, 3), (2, 2)), (new[] { 2, 2, 13, 2 }, (2, 0), (2, 1)),
            (new[] { 11, 4, 4 }, (0, 3), (0, 2)), (new[] { 4, 3, 4, 4 }, (0, 2), (1, 2)),
            (new[] { 13, 2, 2 }, (0, 0), (0, 1)), (new[] { 1, 6, 1, 1 }, (0, 0), (1, 0)),
            (new[] { 4, 4, 11 }, (2, 3), (2, 2)), (new[] { 4, 4, 3, 4 }, (3, 2), (2, 2)),
            (new[] { 2, 2, 13 }, (2, 0), (2, 1)), (new[] { 1, 1, 6, 1 }, (3, 0), (2, 0)),
            (new[] { 2, 2, 5, 2 }, (3, 1), (2, 1)), (new[] { 2, 5, 2, 2 }, (0, 1), (1, 1)),
            (new[] { 2, 13, 2 }, (1, 0), (1, 1)), (new[] { 4, 11, 4 }, (1, 3), (1, 2))),
        Kind(EliminateItemType.Horizon,
            (new[] { 2, 2, 1, 2 }, (2, 0), (2, 1)), (new[] { 1, 1, 2, 1 }, (2, 1), (2, 0)),
            (new[] { 2, 1, 2, 2 }, (1, 0), (1, 1)), (new[] { 1, 2, 1, 1 }, (1, 1), (1, 0))),
        Kind(EliminateItemType.Vertical,
            (new[] { 11, 4 }, (1, 2), (0, 2)), (new[] { 4, 11 }, (0, 2), (1, 2)),
            (new[] { 13, 2 }, (1, 1), (0, 1)), (new[] { 2, 13 }, (0, 1), (1, 1))),
        Kind(EliminateItemType.Missle,
            (new[] { 2, 3, 1, 2 }, (3, 1), (2, 1)), (new[] { 2, 3, 5 }, (2, 2), (2, 1)),
            (new[] { 1, 3, 2, 1 }, (3, 0), (2, 0)), (new[] { 2, 6, 5 }, (2, 0), (2, 1)),
            (new[] { 13, 6 }, (0, 0), (0, 1)), (new[] { 1, 6, 3 }, (0, 0), (1, 0)),
            (new[] { 6, 13 }, (1, 0), (1, 1)), (new[] { 3, 6, 1 }, (2, 0), (1, 0)),
            (new[] { 2, 1, 3, 2 }, (0, 1), (1, 1)), (new[] { 5, 3, 2 }, (0, 2), (0, 1)),
            (new[] { 1, 2, 3, 1 }, (0, 0), (1, 0)), (new[] { 5, 6, 2 }, (0, 0), (0, 1)),
            (new[] { 6, 11 }, (1, 3), (1, 2)), (new[] { 6, 3, 4 }, (2, 2), (1, 2)),
            (new[] { 11, 6 }, (0, 3), (0, 2)), (new[] { 4, 3, 6 }, (0, 2), (1, 2)),
            (new[] { 3, 1, 2 }, (2, 1), (1, 1)), (new[] { 3, 5 }, (1, 2), (1, 1)),
            (new[] { 3, 2, 1 }, (2, 0), (1, 0)), (new[] { 6, 5 }, (1, 0), (1, 1)),
            (new[] { 5, 3 }, (0, 2), (0, 1)), (new[] { 2, 1, 3 }, (0, 1), (1, 1)),
            (new[] { 5, 6 }, (0, 0), (0, 1)), (new[] { 1, 2, 3 }, (0, 0), (1, 0))),
        Kind(EliminateItemType.None,
            (new[] { 2, 2, 1 }, (2, 0), (2, 1)), (new[] { 1, 1, 2 }, (2, 1), (2, 0)),
            (new[] { 2, 1, 2 }, (1, 0), (1, 1)), (new[] { 1, 2, 1 }, (1, 1), (1, 0)),
            (new[] { 1, 2, 2 }, (0, 0), (0, 1)), (new[] { 2, 1, 1 }, (0, 1), (0, 0)),
            (new[] { 3, 4 }, (1, 2), (0, 2)), (new[] { 4, 3 }, (0, 2), (1, 2)),
            (new[] { 5, 2 }, (1, 1), (0, 1)), (new[] { 2, 5 }, (0, 1), (1, 1)),
            (new[] { 6, 1 }, (1, 0), (0, 0)), (new[] { 1, 6 }, (0, 0), (1, 0)),
            (new[] { 11 }, (0, 3), (0, 2)), (new[] { 13 }, (0, 0), (0, 1)),
            (new[] { 1, 0, 1, 1 }, (0, 0), (1, 0)), (new[] { 1, 1, 0, 1 }, (3, 0), (2, 0))),
    };

    static bool OnBoard(int r, int c) => r >= 0 && r < Rows && c >= 0 && c < Cols;

    static bool IsColour(EliminateItemType t) => t is >= EliminateItemType.Match1 and <= EliminateItemType.Match6;

    /// <summary>The cells that exist, pass the test and hold a piece of the colour.</summary>
    static bool[,] Holding(GridCell?[,] cells, bool[,] allowed, EliminateItemType colour)
    {
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = allowed[r, c] && cells[r, c]!.GetMiddleItem()?.GetItemType() == colour;
        return g;
    }

    static bool[,] Grid(GridCell?[,] cells, Func<GridCell, bool> test)
    {
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = cells[r, c] is { } cell && test(cell);
        return g;
    }

    /// <summary>Colours in the order they are first met, rows bottom up and columns left to right; the water balloon last.</summary>
    static List<EliminateItemType> BoardColours(GridCell?[,] cells)
    {
        var list = new List<EliminateItemType>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c]?.GetMiddleItem()?.GetItemType() is { } t && IsColour(t) && !list.Contains(t)) list.Add(t);
        list.Add(EliminateItemType.WaterBalloon);
        return list;
    }

    /// <summary>Every cell of the figure placed at (row, col) lies on the board and is in the grid.</summary>
    static bool Covers(bool[,] free, Figure f, int row, int col) =>
        f.Cells.All(x => OnBoard(row + x.r, col + x.c) && free[row + x.r, col + x.c]);

    /// <summary>
    /// Slides one template over the board, positions row by row from the bottom and columns from the left, the
    /// first fitting variant winning a position. A fit takes its cells, so no later fit of this colour uses them.
    /// </summary>
    static void Fit(EliminateMatcher m, GridCell?[,] cells, bool[,] free, Template t, List<EliminateReactInfo> result, bool consultPlanner)
    {
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Cols; j++)
            {
                var v = t.Variants.FirstOrDefault(v => Covers(free, v.Figure, i, j));
                if (v == null) continue;
                var info = new EliminateReactInfo { reactType = EliminateReactType.synthetic, syntheticType = t.Type };
                var fitted = v.Figure.Cells.Select(x => cells[i + x.r, j + x.c]!).ToList();
                foreach (var x in v.Figure.Cells) free[i + x.r, j + x.c] = false;
                var anchor = cells[i + v.AnchorRow, j + v.AnchorCol]!;
                info.matchItems = fitted.Select(c => c.GetMiddleItem()!).ToArray();
                info.syntheticGrid = anchor.HasNoCover() ? anchor : fitted.FirstOrDefault(c => c.HasNoCover()) ?? anchor;
                if (!consultPlanner) { result.Add(info); continue; }
                int judge = m.manager?.JudgeShape(info, cells) ?? 0;
                if (judge == 0) result.Add(info);
                else if (judge == 2) { result.Add(info); m.manager?.RequestRehearsal(); }
            }
    }

    /// <summary>
    /// A colour ball's fit passes at once. Any other passes when its pieces have stood still for their delay,
    /// and by less than a second more; a fit with a fresh cell marks its cells as seen now and waits.
    /// </summary>
    static void Settle(EliminateMatcher m, List<EliminateReactInfo> fits, List<EliminateReactInfo> result)
    {
        float now = (float)m.Clock.UnscaledTime;
        var motion = EliminateMotionConfig.Instance;
        foreach (var rec in fits)
        {
            if (rec.syntheticType == EliminateItemType.Exchange) { result.Add(rec); continue; }
            var at = rec.matchItems!.Select(it => it.GetCell()).OfType<GridCell>().ToList();
            float first = at.Count == 0 ? float.MaxValue : at.Min(cl => m.matchStamps[cl.hIndex, cl.wIndex]);
            bool fresh = first < 0.01f;
            float delay = rec.syntheticType == EliminateItemType.None ? motion.matchDelayTime : motion.propDelayTime;
            float waited = now - first - delay;
            if (!fresh && waited > 0f && waited < 1f) result.Add(rec);
            else if (fresh || waited >= 1f)
                foreach (var cl in at) m.matchStamps[cl.hIndex, cl.wIndex] = now;
        }
    }

    public static List<EliminateReactInfo> FindAllMatches(EliminateMatcher m, GridCell?[,] cells, bool settle)
    {
        var result = new List<EliminateReactInfo>();
        var matchable = Grid(cells, c => c.CanMatch());
        foreach (var colour in BoardColours(cells))
        {
            var free = Holding(cells, matchable, colour);
            var fits = new List<EliminateReactInfo>();
            foreach (var t in Templates) Fit(m, cells, free, t, fits, settle);
            if (settle) Settle(m, fits, result);
            else result.AddRange(fits);
        }
        foreach (var rec in result)
            foreach (var it in rec.matchItems!)
                if (it.GetCell() is { } cl) m.matchStamps[cl.hIndex, cl.wIndex] = 0f;
        return result;
    }

    /// <summary>
    /// The best kind of move found anywhere; among moves of that kind, the first colour's lowest, leftmost
    /// position, and there the last fitting shape of the kind. Without a colour move, a booster to use.
    /// </summary>
    public static EliminateHintInfo? FindHint(EliminateMatcher m, GridCell?[,] cells)
    {
        var switchable = Grid(cells, c => c.CanSwitch());
        var matchable = Grid(cells, c => c.CanMatch());
        var colours = new[]
        {
            EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4,
            EliminateItemType.Match5, EliminateItemType.Match6, EliminateItemType.WaterBalloon,
        };
        int bestKind = HintKinds.Length;
        EliminateHintInfo? hint = null;
        foreach (var colour in colours)
        {
            var holding = Holding(cells, matchable, colour);
            for (int i = 0; i < Rows; i++)
                for (int j = 0; j < Cols; j++)
                    for (int k = 0; k < bestKind; k++)
                        foreach (var shape in HintKinds[k])
                        {
                            if (!Covers(holding, shape.Figure, i, j)) continue;
                            int mr = i + shape.Move.r, mc = j + shape.Move.c, tr = i + shape.Target.r, tc = j + shape.Target.c;
                            if (!OnBoard(mr, mc) || !OnBoard(tr, tc) || !switchable[mr, mc] || !switchable[tr, tc]) continue;
                            var move = cells[mr, mc]!;
                            var target = cells[tr, tc]!;
                            if (EliminateMatcher.HasWallBetween(move, target)) continue;
                            // later kinds are no better now; this kind's other shapes still go on, and the last fit wins
                            bestKind = k;
                            hint ??= new EliminateHintInfo();
                            hint.isMatch = shape.Type == EliminateItemType.None;
                            hint.otherGrids = shape.Figure.Cells.Select(x => cells[i + x.r, j + x.c]!).Where(c => c != move).ToArray();
                            hint.switchFromGrid = move;
                            hint.switchToGrid = target;
                        }
        }
        if (hint != null) return hint;
        return m.FindBoosterHint(out var boosterHint) ? boosterHint : null;
    }
}
