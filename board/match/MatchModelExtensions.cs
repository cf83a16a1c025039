using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>Small additions to the board model that matching and moves need.</summary>
internal static class MatchModelExtensions
{
    /// <summary>Hides the piece's glow child, if it has one.</summary>
    public static void HideGlow(this EliminateItem item) => item.GameObject.Find("glow")?.SetActive(false);

    // A spawner is kept under the fall direction it serves and stands on the edge pieces come from:
    // the "Down" spawner of a cell falling Down sits above it.

    /// <summary>The spawner serving the cell's current fall direction, or null.</summary>
    public static EliminateSpawn? FeedingSpawner(this GridCell cell) => cell.GetSpawner();

    public static bool HasFeedingSpawner(this GridCell cell) => cell.FeedingSpawner() != null;

    /// <summary>Can give a falling piece: not frozen, and a falling piece or an open feeding spawner.</summary>
    public static bool IsFallSourceNow(this GridCell cell) =>
        !cell.IsFrozenFall() && (cell.GetMiddleItem() is { enableFall: true }
            || (cell.HasFeedingSpawner() && !cell.HasClapBoard(GridCell.Opposite(cell.GetFallDirection()))));

    /// <summary>The feeding spawner's next piece (and companions) for the target, filed in the target.</summary>
    public static List<EliminateItem>? SpawnFeedFor(this GridCell cell, GridCell target)
    {
        var items = new List<EliminateItem>(2);
        return cell.SpawnFeedFor(target, items) ? items : null;
    }

    /// <summary>The same into the given list, emptied first; false when the cell has no feeding spawner.</summary>
    public static bool SpawnFeedFor(this GridCell cell, GridCell target, List<EliminateItem> items)
    {
        items.Clear();
        if (cell.FeedingSpawner() is not { } spawner) return false;
        spawner.AddNextItems(target, false, items);
        // New pieces come in from the feeding edge, one pitch beyond the spawner's cell.
        var from = cell.GameObject.WorldPosition
            + GridCell.DirectionVector(GridCell.Opposite(cell.GetFallDirection())) * EliminateConstant.GRID_SIDE_SIZE;
        foreach (var item in items) item.GameObject.WorldPosition = from;
        return true;
    }

    /// <summary>The transform the hint animates: the visual root, or the piece itself without one.</summary>
    public static GameObject HintTransform(this EliminateItem item) => item.GetVisualRoot() ?? item.GameObject;
}

/// <summary>
/// The flying copy's drawing-order holder. Sprites under it keep their offsets from the base order;
/// the renderer reads <see cref="SortingOrder"/>.
/// </summary>
internal sealed class EliminateItemFly : Component
{
    public int SortingOrder { get; private set; }
    public int SetCount { get; private set; }

    public void SetSortingOrder(int order)
    {
        SortingOrder = order;
        SetCount++;
    }
}
