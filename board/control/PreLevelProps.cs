using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The pre-level boosters (with the random gift) and the event boosters a level starts with: they wait
/// here, counted, until the board has cells enough for all of them, then go to the resolver at once.
/// </summary>
internal sealed class PreLevelProps
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH;
    readonly IManagerContext _ctx;

    internal PreLevelProps(IManagerContext ctx) => _ctx = ctx;

    public List<EliminateItemType> pendingPreLevelProps = new();
    public EliminateSendShowStyle sendShowStyle = EliminateSendShowStyle.None;
    public List<EliminateItemType>? pendingSentProps;
    /// <summary>Cells needed for every pending booster (event entries that convert to nothing count too).</summary>
    public int pendingPropCount;

    /// <summary>The host's booster kind as a board type; a line draws its direction over 0 .. range-1 (even vertical).</summary>
    EliminateItemType PropTypeOf(EliminatePreLevelPropType kind, int lineRange) => kind switch
    {
        EliminatePreLevelPropType.Bomb => EliminateItemType.Bomb,
        EliminatePreLevelPropType.Line => _ctx.Random.Range(0, lineRange) % 2 == 0 ? EliminateItemType.Vertical : EliminateItemType.Horizon,
        EliminatePreLevelPropType.Missle => EliminateItemType.Missle,
        EliminatePreLevelPropType.Exchange => EliminateItemType.Exchange,
        _ => EliminateItemType.None,
    };

    internal List<EliminateItemType> PropTypesOf(EliminatePreLevelPropType[] kinds, int lineRange)
    {
        var list = new List<EliminateItemType>(kinds.Length);
        foreach (var k in kinds) list.Add(PropTypeOf(k, lineRange));
        return list;
    }

    public void Set(EliminatePreLevelPropType[]? preLevel, bool randomGift, EliminateSendShowStyle style, EliminatePreLevelPropType[]? sent)
    {
        Clear();
        if (style != EliminateSendShowStyle.None && sent is { Length: > 0 })
        {
            sendShowStyle = style;
            pendingSentProps = PropTypesOf(sent, 10);
            pendingPropCount = sent.Length;
        }
        if (preLevel is { Length: > 0 }) pendingPreLevelProps = PropTypesOf(preLevel, 10);
        if (randomGift)
        {
            int r = _ctx.Random.Range(1, 90);
            if (r <= 30) { pendingPreLevelProps.Add(EliminateItemType.Bomb); pendingPreLevelProps.Add(EliminateItemType.Bomb); }
            else if (r <= 60)
            {
                pendingPreLevelProps.Add(EliminateItemType.Missle);
                pendingPreLevelProps.Add(r % 2 == 1 ? EliminateItemType.Vertical : EliminateItemType.Horizon);
            }
            else pendingPreLevelProps.Add(EliminateItemType.Exchange);
        }
        pendingPreLevelProps = EliminateResolver.SortPreLevelProps(pendingPreLevelProps);
        pendingPropCount += pendingPreLevelProps.Count;
    }

    internal void Clear()
    {
        pendingPreLevelProps = new List<EliminateItemType>();
        pendingSentProps = null;
        sendShowStyle = EliminateSendShowStyle.None;
        pendingPropCount = 0;
    }

    /// <summary>
    /// Places the pending boosters once the board has cells enough for all of them: event boosters on the
    /// best cells, pre-level boosters on the next ones; colour balls keep off each other. False while
    /// they wait (none pending, a tutorial, too few cells).
    /// </summary>
    public bool Place()
    {
        if (pendingPropCount == 0 || _ctx.IsTutorialRunning()) return false;
        var grid = _ctx.Grid;
        var resolver = _ctx.Resolver;
        var cells = grid == null ? null : _ctx.Matcher?.ChoosePropCells(pendingPropCount);
        if (cells == null || cells.Length < pendingPropCount || resolver == null) return false;
        var candidates = new List<GridCell>(cells);
        var allowed = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) allowed[r, c] = true;
        foreach (var cell in grid!)
            if (cell?.GetMiddleItem()?.GetItemType() == EliminateItemType.Exchange) KeepColourBallsOff(allowed, cell);

        if (sendShowStyle != EliminateSendShowStyle.None && pendingSentProps != null)
        {
            var sentCells = new List<GridCell>();
            var sentTypes = new List<EliminateItemType>();
            foreach (var type in pendingSentProps)
            {
                var cell = type == EliminateItemType.Exchange ? TakeColourBallCell(candidates, allowed) : candidates[0];
                candidates.Remove(cell);
                sentCells.Add(cell);
                sentTypes.Add(type);
            }
            _ctx.EnableInteraction(false);
            resolver.SendActivityProps(sendShowStyle, sentTypes.ToArray(), sentCells.ToArray(), pendingPreLevelProps.Count);
        }

        int n = pendingPreLevelProps.Count;
        if (n > 0)
        {
            var placed = new GridCell?[n];
            var side = new List<GridCell>();
            for (int i = 0; i < n; i++)
            {
                if (pendingPreLevelProps[i] == EliminateItemType.Exchange)
                {
                    placed[i] = TakeColourBallCell(candidates, allowed);
                    candidates.Remove(placed[i]!);
                }
                else { side.Add(candidates[0]); candidates.RemoveAt(0); }
            }
            for (int i = 0; i < n; i++)
            {
                if (placed[i] != null) continue;
                int k = _ctx.Random.Range(0, side.Count);
                placed[i] = side[k];
                side.RemoveAt(k);
            }
            _ctx.StartRoutine(resolver.SendPreLevelProps(placed.Select(c => c!).ToArray(), pendingPreLevelProps.ToArray(), false));
        }
        Clear();
        return true;
    }

    /// <summary>The first candidate no colour ball stands next to (else the first); it and its neighbours are then kept from others.</summary>
    static GridCell TakeColourBallCell(List<GridCell> candidates, bool[,] allowed)
    {
        var cell = candidates.FirstOrDefault(c => allowed[c.hIndex, c.wIndex]) ?? candidates[0];
        KeepColourBallsOff(allowed, cell);
        return cell;
    }

    static void KeepColourBallsOff(bool[,] allowed, GridCell cell)
    {
        int r = cell.hIndex, c = cell.wIndex;
        allowed[r, c] = false;
        if (r + 1 < Rows) allowed[r + 1, c] = false;
        if (r - 1 >= 0) allowed[r - 1, c] = false;
        if (c + 1 < Cols) allowed[r, c + 1] = false;
        if (c - 1 >= 0) allowed[r, c - 1] = false;
    }
}
