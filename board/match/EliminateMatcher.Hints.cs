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
    public EliminateHintInfo? FindHint()
    {
        var cells = Cells;
        if (cells == null) return null;
        var switchable = GetSwitchableGrid(cells);
        var matchable = GetMatchableGrid(cells);
        int bestKind = hintShapes.Count;
        EliminateHintInfo? hint = null;
        foreach (var colour in HintColours) FindHintForColour(colour, ref hint, ref bestKind, switchable, matchable);
        if (hint != null) return hint;
        return FindBoosterHint(out var boosterHint) ? boosterHint : null;
    }

    internal bool FindHintForColour(EliminateItemType colour, ref EliminateHintInfo? hint, ref int bestKind, bool[,] switchable, bool[,] matchable)
    {
        var cells = Cells;
        if (cells == null) return false;
        var masks = BuildRowMasks(cells, matchable, colour);
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Cols; j++)
                for (int k = 0; k < hintShapes.Count; k++)
                {
                    if (k >= bestKind) continue;
                    foreach (var shape in hintShapes[k])
                    {
                        if (!ShapeFits(masks, shape.rowMasks, i, j)) continue;
                        int mr = i + shape.moveCell[0], mc = j + shape.moveCell[1];
                        int tr = i + shape.targetCell[0], tc = j + shape.targetCell[1];
                        if (!OnBoard(mr, mc) || !OnBoard(tr, tc) || !switchable[mr, mc] || !switchable[tr, tc]) continue;
                        var move = cells[mr, mc]!;
                        var target = cells[tr, tc]!;
                        if (HasWallBetween(move, target)) continue;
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
        return bestKind < hintShapes.Count;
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

    internal bool FindBoosterHint(out EliminateHintInfo hint)
    {
        hint = new EliminateHintInfo();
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
                        if (partner != null || cell.CanDoubleTap()) return true;
                        continue;
                    }
                    if (partner == null) continue;
                    hint.switchFromGrid = cell;
                    hint.switchToGrid = partner;
                    hint.isMatch = false;
                    hint.otherGrids = new[] { partner };
                    return true;
                }
                if (cell.CanDoubleTap())
                {
                    hint.isMatch = false;
                    hint.otherGrids = new[] { cell };
                    return true;
                }
            }
        return false;
    }
}
