using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Virus and plasticine take one more cell at the end of a move in which none of them was destroyed.
/// The four grids are rebuilt on every call.
/// </summary>
internal sealed class BoardSpreads
{
    const int Rows = EliminateResolver.Rows, Cols = EliminateResolver.Cols;
    static readonly EliminateDirection[] NeighbourEdges =
        { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Right, EliminateDirection.Left };

    readonly IResolverContext _ctx;
    internal readonly bool[,] virusTargets = new bool[Rows, Cols];
    internal readonly bool[,] virusCells = new bool[Rows, Cols];
    internal readonly bool[,] plasticineTargets = new bool[Rows, Cols];
    internal readonly bool[,] plasticineCells = new bool[Rows, Cols];

    internal BoardSpreads(IResolverContext ctx) => _ctx = ctx;

    /// <summary>The cell the virus spread into, or null. Walls on the virus's own edge stop it; busy and empty cells do not take it.</summary>
    public GridCell? SpreadVirus() =>
        Spread(EliminateItemType.Virus, virusCells, virusTargets, c => c.HasVirus(), c => c.CanVirusSpreadInto(), wallsStop: true, "VirusSpread");

    /// <summary>The cell plasticine spread into, or null. It crosses walls and takes empty and busy cells too.</summary>
    public GridCell? SpreadPlasticine() =>
        Spread(EliminateItemType.Plasticine, plasticineCells, plasticineTargets, c => c.HasPlasticine(), c => c.CanPlasticineSpreadInto(), wallsStop: false, "PlasticineSpread");

    GridCell? Spread(EliminateItemType type, bool[,] own, bool[,] targets, Func<GridCell, bool> holds, Func<GridCell, bool> canTake,
        bool wallsStop, string cue)
    {
        var manager = _ctx.Manager;
        if (manager?.GetCells() is not { } cells) return null;
        Array.Clear(own);
        Array.Clear(targets);
        var offsets = EliminateResolver.neighbourOffsets;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell || !holds(cell)) continue;
                own[r, c] = true;
                for (int k = 0; k < 4; k++)
                {
                    int nr = r + offsets[k, 0], nc = c + offsets[k, 1];
                    if (nr is < 0 or >= Rows || nc is < 0 or >= Cols || cells[nr, nc] is not { } next) continue;
                    if (!canTake(next) || wallsStop && cell.HasClapBoard(NeighbourEdges[k])) continue;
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
        manager.PlaySound(cue, chosen.GameObject.WorldPosition, true, 0);
        manager.CountTarget(type, 1, false);
        return chosen;
    }
}
