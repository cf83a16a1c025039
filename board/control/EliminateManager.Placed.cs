using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Boosters the host puts on the board from outside the level: the pre-level boosters (with the random
// gift), event boosters, the cover's basket, and boosters sent from a screen position. They wait here
// until the board is ready; the resolver flies them in.
internal partial class EliminateManager
{
    public List<EliminateItemType> pendingPreLevelProps = new();
    public EliminateSendShowStyle sendShowStyle = EliminateSendShowStyle.None;
    public List<EliminateItemType>? pendingSentProps;
    /// <summary>Cells needed for every pending booster (event entries that convert to nothing count too).</summary>
    public int pendingPropCount;

    /// <summary>The host's booster kind as a board type; a line draws its direction over 0 .. range-1 (even vertical).</summary>
    EliminateItemType PropTypeOf(EliminatePreLevelPropType kind, int lineRange) => kind switch
    {
        EliminatePreLevelPropType.Bomb => EliminateItemType.Bomb,
        EliminatePreLevelPropType.Line => Random.Range(0, lineRange) % 2 == 0 ? EliminateItemType.Vertical : EliminateItemType.Horizon,
        EliminatePreLevelPropType.Missle => EliminateItemType.Missle,
        EliminatePreLevelPropType.Exchange => EliminateItemType.Exchange,
        _ => EliminateItemType.None,
    };

    List<EliminateItemType> PropTypesOf(EliminatePreLevelPropType[] kinds, int lineRange)
    {
        var list = new List<EliminateItemType>(kinds.Length);
        foreach (var k in kinds) list.Add(PropTypeOf(k, lineRange));
        return list;
    }

    public virtual void SetPreLevelProps(EliminatePreLevelPropType[]? preLevel, bool randomGift, EliminateSendShowStyle style, EliminatePreLevelPropType[]? sent)
    {
        ClearPendingProps();
        if (style != EliminateSendShowStyle.None && sent is { Length: > 0 })
        {
            sendShowStyle = style;
            pendingSentProps = PropTypesOf(sent, 10);
            pendingPropCount = sent.Length;
        }
        if (preLevel is { Length: > 0 }) pendingPreLevelProps = PropTypesOf(preLevel, 10);
        if (randomGift)
        {
            int r = Random.Range(1, 90);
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

    void ClearPendingProps()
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
    public bool PlacePreLevelProps()
    {
        if (pendingPropCount == 0 || IsTutorialRunning()) return false;
        var cells = Grid == null ? null : matcher?.ChoosePropCells(pendingPropCount);
        if (cells == null || cells.Length < pendingPropCount || resolver == null) return false;
        var candidates = new List<GridCell>(cells);
        var allowed = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) allowed[r, c] = true;
        foreach (var cell in Grid!)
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
            EnableInteraction(false);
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
                int k = Random.Range(0, side.Count);
                placed[i] = side[k];
                side.RemoveAt(k);
            }
            StartRoutine(resolver.SendPreLevelProps(placed.Select(c => c!).ToArray(), pendingPreLevelProps.ToArray(), false));
        }
        ClearPendingProps();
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

    /// <summary>The cover's basket reached its cells: a missile, then a bomb and a colour ball where their cells are given.</summary>
    public virtual void PlaceBasketProps(GridCell missileCell, GridCell? bombCell, GridCell? colourBallCell)
    {
        if (resolver == null) return;
        var cells = new List<GridCell> { missileCell };
        var types = new List<EliminateItemType> { EliminateItemType.Missle };
        if (bombCell != null) { cells.Add(bombCell); types.Add(EliminateItemType.Bomb); }
        if (colourBallCell != null) { cells.Add(colourBallCell); types.Add(EliminateItemType.Exchange); }
        StartRoutine(resolver.SendPreLevelProps(cells.ToArray(), types.ToArray(), true));
    }

    /// <summary>
    /// Flies the boosters in from a screen point at once. False when nothing was sent (no board, or fewer
    /// free cells than boosters): the host then still holds the boosters and may send them again.
    /// </summary>
    public virtual bool SendProps(EliminatePreLevelPropType[]? kinds, Vector2 screenPosition)
    {
        if (kinds == null || kinds.Length == 0) return false;
        var types = PropTypesOf(kinds, 100);
        var cells = matcher == null || resolver == null ? null : matcher.ChoosePropCells(types.Count);
        if (cells == null || cells.Length == 0 || cells.Length < types.Count)
        {
            Log.Warn($"boosters sent from the screen: {cells?.Length ?? 0} free cells for {types.Count} boosters, nothing sent");
            return false;
        }
        var all = new EliminateItemType[cells.Length];
        for (int i = 0; i < all.Length; i++) all[i] = i < types.Count ? types[i] : EliminateItemType.None;
        resolver!.SendPropsFromScreen(cells, all, screenPosition.X, screenPosition.Y);
        return true;
    }
}
