namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The train: its lives are the path it has left to run.</summary>
[Behaves(T.Train)]
internal sealed class TrainBehaviour : ItemBehaviour
{
    // its look follows its path, not a life
    public override void OnSetUp(EliminateItem item) { }

    public override int? RemainingLives(EliminateItem item) => Math.Max(0, item.trainPathLeft);

    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength == 0) return true;
        item.pathGrids = GridCell.PathCells(cells, entry.pathH!, entry.pathW!, pathLength);
        cell.page?.BuildTrainPath(item, entry.pathH!, entry.pathW!, cell, T.TrainPathListener);
        return true;
    }

    // it heads away from the far end of its path
    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength == 0) return false;
        item.GetTrainDirection(cell.hIndex - entry.pathH![pathLength - 1], cell.wIndex - entry.pathW![pathLength - 1]);
        return true;
    }
}
