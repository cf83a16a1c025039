using Match3.Engine;

namespace Match3.Board;

// Virus and plasticine take one more cell at the end of a move in which none of them was destroyed.
internal sealed partial class EliminateResolver
{
    static readonly EliminateDirection[] NeighbourEdges =
        { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Right, EliminateDirection.Left };

    /// <summary>The cell the virus spread into, or null. Walls on the virus's own edge stop it; busy and empty cells do not take it.</summary>
    public GridCell? SpreadVirus() =>
        Spread(EliminateItemType.Virus, virusCells, virusTargets, c => c.HasVirus(), c => c.CanVirusSpreadInto(), true, "VirusSpread");

    /// <summary>The cell plasticine spread into, or null. It crosses walls and takes empty and busy cells too.</summary>
    public GridCell? SpreadPlasticine() =>
        Spread(EliminateItemType.Plasticine, plasticineCells, plasticineTargets, c => c.HasPlasticine(), c => c.CanPlasticineSpreadInto(), false, "PlasticineSpread");

    GridCell? Spread(EliminateItemType type, bool[,] own, bool[,] targets, Func<GridCell, bool> holds, Func<GridCell, bool> canTake,
        bool wallsStop, string cue)
    {
        if (manager?.GetCells() is not { } cells) return null;
        Array.Clear(own);
        Array.Clear(targets);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell || !holds(cell)) continue;
                own[r, c] = true;
                for (int k = 0; k < 4; k++)
                {
                    int nr = r + neighbourOffsets[k, 0], nc = c + neighbourOffsets[k, 1];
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
        var chosen = candidates[Rng.Range(0, 2 * candidates.Count) % candidates.Count];
        var item = NewItem(type);
        if (item == null) return null;
        if (chosen.GetItem(item.layer) is { } occupant) DestroyItem(occupant);
        chosen.PlaceItemAndAnimate(item, prop: false, lockBorn: false);
        manager.PlaySound(cue, PositionOf(chosen), true, 0);
        manager.CountTarget(type, 1, false);
        return chosen;
    }
}
