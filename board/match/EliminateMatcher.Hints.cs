namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    internal static readonly EliminateItemType[] HintColours =
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3,
        EliminateItemType.Match4, EliminateItemType.Match5, EliminateItemType.Match6, EliminateItemType.WaterBalloon,
    };

    internal static bool[,] GetSwitchableGrid(GridCell?[,] cells)
    {
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = cells[r, c] is { } cell && cell.CanSwitch();
        return g;
    }

    /// <summary>The best possible move, an empty hint when a move exists that shows nothing, or null.</summary>
    public EliminateHintInfo? FindHint() => FindHint(null);

    /// <summary>
    /// As <see cref="FindHint()"/>, for the hint shown after every settle: a move of a shape comes in one of two
    /// records the matcher keeps, never the one given (the hint still shown, whose pieces the next show puts back).
    /// Callers that keep what they are given ask <see cref="FindHint()"/> for a record of their own.
    /// </summary>
    public EliminateHintInfo? FindHintToShow(EliminateHintInfo? shown) =>
        FindHint(ReferenceEquals(shown, _shownHints[0]) ? _shownHints[1] : _shownHints[0]);

    EliminateHintInfo? FindHint(EliminateHintInfo? into)
    {
        var cells = Cells;
        if (cells == null) return null;
        FillSwitchable(cells);
        FillColourMasks(cells, false);
        CompileHintShapes();
        int bestKind = hintShapes.Count;
        var best = default(HintFit);
        foreach (var colour in HintColours)
            FindHintForColour(cells, LoadMasks(cells, colour, false), ref bestKind, ref best);
        if (bestKind < hintShapes.Count) return MakeHint(cells, best, into);
        return FindBoosterHint(out var boosterHint) ? boosterHint : null;
    }

    // ---- hint search over fit words: bit j of a word says the shape fits with its corner at column j
    readonly bool[,] _switchable = new bool[Rows, Cols];
    List<HintShape[]>? _compiledFor;
    int _compiledCount;
    HintShape[] _flatHints = Array.Empty<HintShape>();
    int[] _kindStart = Array.Empty<int>();
    int[][] _hintCells = Array.Empty<int[]>();
    int[] _hintFits = Array.Empty<int>();
    int[] _kindFits = Array.Empty<int>();
    const int AllColumns = (1 << Cols) - 1;

    struct HintFit { public int i, j; public HintShape shape; public GridCell move, target; }

    void FillSwitchable(GridCell?[,] cells)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                _switchable[r, c] = cells[r, c] is { } cell && cell.CanSwitch();
    }

    void CompileHintShapes()
    {
        if (ReferenceEquals(_compiledFor, hintShapes) && _compiledCount == hintShapes.Count) return;
        _compiledFor = hintShapes;
        _compiledCount = hintShapes.Count;
        _flatHints = hintShapes.SelectMany(k => k).ToArray();
        _kindStart = new int[hintShapes.Count + 1];
        for (int k = 0; k < hintShapes.Count; k++) _kindStart[k + 1] = _kindStart[k] + hintShapes[k].Length;
        // each cell of a shape as (row offset, column offset) pairs
        _hintCells = _flatHints.Select(h =>
        {
            var pairs = new List<int>();
            for (int l = 0; l < h.rowMasks.Length; l++)
                for (int b = 0; b < 31; b++)
                    if ((h.rowMasks[l] & (1 << b)) != 0) { pairs.Add(l); pairs.Add(b); }
            return pairs.ToArray();
        }).ToArray();
        _hintFits = new int[_flatHints.Length * Rows];
        _kindFits = new int[hintShapes.Count * Rows];
    }

    /// <summary>Where each hint shape of the kinds still in play fits this colour, as fit words per row.</summary>
    void ComputeHintFits(int[] masks, int kinds)
    {
        Array.Clear(_kindFits, 0, kinds * Rows);
        for (int k = 0; k < kinds; k++)
            for (int g = _kindStart[k]; g < _kindStart[k + 1]; g++)
            {
                var pairs = _hintCells[g];
                for (int i = 0; i < Rows; i++)
                {
                    int fit = AllColumns;
                    for (int p = 0; p < pairs.Length && fit != 0; p += 2)
                    {
                        int row = i + pairs[p];
                        fit &= row < Rows ? masks[row] >> pairs[p + 1] : 0;
                    }
                    _hintFits[g * Rows + i] = fit;
                    _kindFits[k * Rows + i] |= fit;
                }
            }
    }

    /// <summary>
    /// The search in board order (row, column, kind, shape): a fit of a better kind than the best so far
    /// that can be swapped becomes the best; later fits of the same kind at the same cell replace it.
    /// </summary>
    void FindHintForColour(GridCell?[,] cells, int[] masks, ref int bestKind, ref HintFit best)
    {
        if (bestKind == 0) return;
        bool any = false;
        for (int r = 0; r < Rows && !any; r++) any = masks[r] != 0;
        if (!any) return;
        ComputeHintFits(masks, bestKind);
        for (int i = 0; i < Rows; i++)
        {
            int row = 0;
            for (int k = 0; k < bestKind; k++) row |= _kindFits[k * Rows + i];
            for (int j = 0; row >> j != 0; j++)
            {
                if (((row >> j) & 1) == 0) continue;
                for (int k = 0; k < bestKind; k++)
                {
                    if (((_kindFits[k * Rows + i] >> j) & 1) == 0) continue;
                    for (int g = _kindStart[k]; g < _kindStart[k + 1]; g++)
                    {
                        if (((_hintFits[g * Rows + i] >> j) & 1) == 0) continue;
                        var shape = _flatHints[g];
                        int mr = i + shape.moveCell[0], mc = j + shape.moveCell[1];
                        int tr = i + shape.targetCell[0], tc = j + shape.targetCell[1];
                        if (!OnBoard(mr, mc) || !OnBoard(tr, tc) || !_switchable[mr, mc] || !_switchable[tr, tc]) continue;
                        var move = cells[mr, mc]!;
                        var target = cells[tr, tc]!;
                        if (HasWallBetween(move, target)) continue;
                        bestKind = k;
                        best = new HintFit { i = i, j = j, shape = shape, move = move, target = target };
                    }
                }
            }
        }
    }

    // the hint's other cells are gathered here, then copied into the hint's own array
    readonly List<GridCell> _hintOthers = new();
    readonly EliminateHintInfo[] _shownHints = { new(), new() };

    EliminateHintInfo MakeHint(GridCell?[,] cells, HintFit best, EliminateHintInfo? into)
    {
        var hint = into ?? new EliminateHintInfo();
        var others = _hintOthers;
        others.Clear();
        var shape = best.shape;
        for (int l = 0; l < shape.rowMasks.Length && best.i + l < Rows; l++)
        {
            int bits = shape.rowMasks[l] << best.j;
            for (int c = best.j; c < Cols; c++)
                if ((bits & (1 << c)) != 0 && cells[best.i + l, c] is { } oc && oc != best.move) others.Add(oc);
        }
        hint.isMatch = shape.shapeType == EliminateItemType.None;
        hint.otherGrids = into != null ? into.CellsFor(others) : others.ToArray();
        hint.switchFromGrid = best.move;
        hint.switchToGrid = best.target;
        others.Clear();
        return hint;
    }

    /// <summary><see cref="ShapeFits(int[], int[], int, int)"/> for one variant of a shape, read in place (asked at every cell for every variant).</summary>
    internal static bool VariantFits(int[] masks, SynthesisShape shape, int v, int i, int j)
    {
        var rows = shape.variantRows;
        for (int l = 0, n = rows.GetLength(1); l < n; l++)
        {
            int want = rows[v, l] << j;
            if ((RowAt(masks, i + l) & want) != want) return false;
        }
        return true;
    }

    internal static bool ShapeFits(int[] masks, int[] rowMasks, int i, int j)
    {
        for (int l = 0; l < rowMasks.Length; l++)
        {
            int want = rowMasks[l] << j;
            if ((RowAt(masks, i + l) & want) != want) return false;
        }
        return true;
    }

    internal static bool OnBoard(int r, int c) => r >= 0 && r < Rows && c >= 0 && c < Cols;

    public static bool HasWallBetween(GridCell a, GridCell b)
    {
        int d = (a.hIndex - b.hIndex) * 100 + (a.wIndex - b.wIndex);
        return d switch
        {
            1 => a.HasClapBoard(EliminateDirection.Left),
            -1 => a.HasClapBoard(EliminateDirection.Right),
            100 => a.HasClapBoard(EliminateDirection.Down),
            -100 => a.HasClapBoard(EliminateDirection.Up),
            _ => false,
        };
    }

    static readonly EliminateDirection[] NeighbourEdges = { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Right, EliminateDirection.Left };

    /// <summary>A neighbour of the ball that it could swap with, in the order up, down, right, left.</summary>
    GridCell? FindBallPartner(GridCell?[,] cells, GridCell ball)
    {
        for (int d = 0; d < directionCount; d++)
        {
            int r = ball.hIndex + directions[d, 0], c = ball.wIndex + directions[d, 1];
            if (!OnBoard(r, c) || cells[r, c] is not { } n || !n.CanSwitch() || ball.HasClapBoard(NeighbourEdges[d])) continue;
            var piece = n.GetMiddleItem();
            if (piece == null) continue;
            var t = piece.GetItemType();
            if ((IsColour(t) && n.CanMatch()) || IsBooster(t)) return n;
        }
        return null;
    }

    internal bool FindBoosterHint([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out EliminateHintInfo hint)
    {
        // made only when a move is found: a dead board is searched every settle without garbage
        hint = null;
        var cells = Cells;
        if (cells == null) return false;
        bool anyColour = false;
        foreach (var cell in cells)
            if (cell?.GetMiddleItem() is { } p && IsColour(p.GetItemType())) { anyColour = true; break; }

        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var cell = cells[r, c];
                if (cell == null || cell.GetTopCover() != null) continue;
                var piece = cell.GetMiddleItem();
                if (piece == null || !IsBooster(piece.GetItemType())) continue;
                if (piece.GetItemType() == EliminateItemType.Exchange)
                {
                    // Only a ball that can actually be swapped or tapped counts as a move; otherwise a dead
                    // board would never get its refresh.
                    var partner = cell.CanSwitch() ? FindBallPartner(cells, cell) : null;
                    if (anyColour)
                    {
                        if (partner != null || cell.CanDoubleTap()) { hint = new EliminateHintInfo(); return true; }
                        continue;
                    }
                    if (partner == null) continue;
                    hint = new EliminateHintInfo { switchFromGrid = cell, switchToGrid = partner, isMatch = false, otherGrids = new[] { partner } };
                    return true;
                }
                if (cell.CanDoubleTap())
                {
                    hint = new EliminateHintInfo { isMatch = false, otherGrids = new[] { cell } };
                    return true;
                }
            }
        return false;
    }
}
