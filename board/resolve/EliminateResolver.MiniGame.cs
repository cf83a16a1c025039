using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Mini-game pieces a blast collects go to the held mini game, one report per type.
internal partial class EliminateResolver
{
    /// <summary>Per mini-game type among the blasted pieces: the mean place of their cells and their mean hit delay.</summary>
    void ReportMiniGamePieces(EliminateItem[]?[] slots, float[] delays, GridCell?[,] grid, int row, int column, int[,] offsets)
    {
        Dictionary<EliminateItemType, (List<GridCell> cells, Vector3 sum, float delay)>? found = null;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } items) continue;
            if (GridCell.CellAt(grid, row + offsets[i, 0], column + offsets[i, 1]) is not { } cell) continue;
            foreach (var item in items)
            {
                if (!EliminateMatcher.miniGameTypes.Contains(item.itemType)) continue;
                found ??= new();
                var (cells, sum, delay) = found.TryGetValue(item.itemType, out var f) ? f : (new List<GridCell>(), Vector3.Zero, 0f);
                cells.Add(cell);
                found[item.itemType] = (cells, sum + cell.GameObject.WorldPosition, delay + delays[i]);
                break;
            }
        }
        Report(found);
    }

    /// <summary>A whole-board sweep (a UFO, two colour balls): its mini-game pieces gather after a hundredth of a second.</summary>
    void ReportSweptMiniGamePieces(EliminateItem?[,] swept)
    {
        Dictionary<EliminateItemType, (List<GridCell> cells, Vector3 sum, float delay)>? found = null;
        foreach (var item in swept)
        {
            if (item?.GetCell() is not { } cell || !EliminateMatcher.miniGameTypes.Contains(item.itemType)) continue;
            found ??= new();
            var (cells, sum, delay) = found.TryGetValue(item.itemType, out var f) ? f : (new List<GridCell>(), Vector3.Zero, 0f);
            cells.Add(cell);
            found[item.itemType] = (cells, sum + cell.GameObject.WorldPosition, delay + SweptGatherDelay);
        }
        Report(found);
    }

    const float SweptGatherDelay = 0.01f;

    void Report(Dictionary<EliminateItemType, (List<GridCell> cells, Vector3 sum, float delay)>? found)
    {
        if (found == null) return;
        foreach (var (type, (cells, sum, delay)) in found)
            manager?.NotifyMiniGame(type, sum / cells.Count, cells.ToArray(), delay / cells.Count);
    }
}
