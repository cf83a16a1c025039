using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The types with a spread rule in their descriptor (the virus, the plasticine) take one more cell at the
/// end of a move in which none of them was destroyed. The two grids are rebuilt on every call.
/// </summary>
internal sealed class BoardSpreads
{
    const int Rows = EliminateResolver.Rows, Cols = EliminateResolver.Cols;
    static readonly EliminateDirection[] NeighbourEdges =
        { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Right, EliminateDirection.Left };

    readonly IResolverContext _ctx;
    internal readonly bool[,] targets = new bool[Rows, Cols];
    internal readonly bool[,] own = new bool[Rows, Cols];

    internal BoardSpreads(IResolverContext ctx) => _ctx = ctx;

    /// <summary>
    /// The cell the type spread into, or null (also for a type without a spread rule). A wall on its own edge
    /// stops a rule with walls; one onto a piece takes only a cell with a piece in the middle that is not busy.
    /// </summary>
    public GridCell? Spread(EliminateItemType type)
    {
        if (ItemTypes.Of(type).Spread is not { } rule) return null;
        var manager = _ctx.Manager;
        if (manager?.GetCells() is not { } cells) return null;
        Array.Clear(own);
        Array.Clear(targets);
        var offsets = EliminateResolver.neighbourOffsets;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell || !cell.Holds(type)) continue;
                own[r, c] = true;
                for (int k = 0; k < 4; k++)
                {
                    int nr = r + offsets[k, 0], nc = c + offsets[k, 1];
                    if (nr is < 0 or >= Rows || nc is < 0 or >= Cols || cells[nr, nc] is not { } next) continue;
                    if (!(rule.OntoPiece ? next.CanVirusSpreadInto() : next.CanPlasticineSpreadInto())
                        || rule.WallsStop && cell.HasClapBoard(NeighbourEdges[k])) continue;
                    targets[nr, nc] = true;
                }
            }
        var candidates = new List<GridCell>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (targets[r, c] && !own[r, c] && cells[r, c] is { } cell) candidates.Add(cell);
        if (candidates.Count == 0) return null;
        var chosen = candidates[_ctx.Rng.Range(0, 2 * candidates.Count) % candidates.Count];
        var item = _ctx.NewItem(type);
        if (item == null) return null;
        if (chosen.GetItem(item.layer) is { } occupant) _ctx.DestroyItem(occupant);
        chosen.PlaceItemAndAnimate(item, prop: false, lockBorn: false);
        manager.PlaySound(rule.Cue, chosen.GameObject.WorldPosition, true, 0);
        manager.CountTarget(type, 1, false);
        return chosen;
    }
}
