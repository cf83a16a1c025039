/*
 * Fittings on the edges of grid cells: a way out for certain pieces, a link from one cell's fall
 * edge to another's entry edge, and a wall shared by two cells. Each is a component filled by its
 * own Init, which copies directions and cells and works out world positions as the cell's position
 * plus or minus a direction vector times a fixed distance. Init has to run before the queries,
 * since until then the cells are null and the exit and wall directions are None. Exits are then
 * asked which pieces they let out, portals where a piece reappears, and walls whether a hit mask
 * breaks them.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>An exit on the edge a cell's pieces fall towards: doughnuts, rabbits and penguins leave there.</summary>
internal sealed class CellExit : Component
{
    /// <summary>
    /// Used in the cell's local space, so it scales with the cell; at 0.494 the marker sits beyond
    /// the half side of 0.38.
    /// </summary>
    const float MarkerOffset = 0.494f;
    public EliminateManager? manager;
    public GridCell? cell;
    public EliminateDirection direction = EliminateDirection.None;
    public GameObject? exitObject;

    public void Init(EliminateManager? manager, GridCell cell, IEliminateExitData data)
    {
        this.manager = manager;
        this.cell = cell;
        direction = data.direction;
        exitObject = manager?.InstantiateResource(EliminateConstant.GRID_EXIT);
        // Without a marker the exit still works: cell and direction are already set, and
        // ExitPosition falls back to this component's own object.
        if (exitObject == null) return;
        exitObject.SetParent(cell.GameObject);
        exitObject.LocalPosition = GridCell.DirectionVector(direction) * MarkerOffset;
        exitObject.LocalRotation = MarkerRotation(direction);
        exitObject.SetActive(true);
    }

    /// <summary>
    /// The marker template is drawn for Down, so Down and None need no turn and Up needs half a
    /// turn.
    /// </summary>
    public static float MarkerRotation(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => 180f,
        EliminateDirection.Left => -90f,
        EliminateDirection.Right => 90f,
        _ => 0f,
    };

    public Vector3 ExitPosition => (exitObject ?? GameObject).WorldPosition;

    // A penguin leaves only on its last life.
    public static bool LeavesByExit(EliminateItem item) =>
        LeavesByExit(item.GetItemType()) && (item.GetItemType() != EliminateItemType.Penguin || item.lifeIndex == 0);

    /// <summary>
    /// Tests the type's flag alone; the overload for an item adds the life test for penguins, so
    /// prefer that one when the piece itself is at hand.
    /// </summary>
    public static bool LeavesByExit(EliminateItemType type) => ItemTypes.Of(type).Is(ItemTypeFlags.LeavesByExit);

    public bool AcceptsItem(EliminateItem item) => LeavesByExit(item);
    public bool AcceptsType(EliminateItemType type) => LeavesByExit(type);
}

/// <summary>Joins the fall edge of one cell to the entry edge of another anywhere on the page.</summary>
internal sealed class CellPortal : Component
{
    /// <summary>
    /// One full cell side, so a point one pitch from a cell's centre is the centre of the
    /// neighbouring position.
    /// </summary>
    const float Pitch = EliminateConstant.GRID_SIDE_SIZE;
    const float MarkerShift = 0.1f;
    public EliminateDirection entryDirection;
    public GridCell? entryCell;
    public Vector3 exitPosition;
    public GridCell? exitCell;
    public EliminateDirection exitDirection;
    public GameObject? entryMarker, exitMarker;

    /// <summary>
    /// With visible false no markers are made and both marker fields stay null, but the link and
    /// its positions are set all the same.
    /// </summary>
    public void Init(GridCell entry, GridCell exit, bool visible)
    {
        GameObject.SetParent(entry.GameObject.Parent);
        entryCell = entry;
        exitCell = exit;
        entryDirection = entry.fallDirection;
        exitDirection = exit.fallDirection;
        var manager = entry.manager;
        if (visible)
        {
            entryMarker = manager?.InstantiateResource(EliminateConstant.GRID_PORTALIN);
            entryMarker?.SetParent(entry.GameObject);
            exitMarker = manager?.InstantiateResource(EliminateConstant.GRID_PORTALOUT);
            exitMarker?.SetParent(exit.GameObject);
        }
        var inDir = GridCell.DirectionVector(entryDirection);
        // Placed one pitch past the entry cell along its fall, where a piece leaving that cell
        // would be heading.
        GameObject.WorldPosition = entry.GameObject.WorldPosition + inDir * Pitch;
        if (entryMarker != null)
        {
            entryMarker.WorldPosition = entry.GameObject.WorldPosition + inDir * MarkerShift;
            entryMarker.LocalRotation = CellExit.MarkerRotation(entryDirection);
        }
        var outDir = GridCell.DirectionVector(exitDirection);
        // One pitch behind the exit cell, against its fall: for a cell falling Down this is one
        // pitch above its centre, so a piece starting here falls into the cell over one normal
        // step.
        exitPosition = exit.GameObject.WorldPosition - outDir * Pitch;
        if (exitMarker != null)
        {
            exitMarker.WorldPosition = exit.GameObject.WorldPosition - outDir * MarkerShift;
            exitMarker.LocalRotation = CellExit.MarkerRotation(exitDirection);
        }
        entryMarker?.SetActive(visible);
        exitMarker?.SetActive(visible);
    }

    public void GetExit(out Vector3 exitPoint, out GridCell? cell)
    {
        exitPoint = exitPosition;
        cell = exitCell;
    }
}

/// <summary>A wall on the edge between two cells; registered in both.</summary>
internal sealed class ClapBoardWall : Component
{
    /// <summary>
    /// Half of the 0.76 cell side, which puts the wall on the line between the two cells.
    /// </summary>
    const float HalfPitch = 0.38f;
    public EliminateDirection direction = EliminateDirection.None;
    public GridCell? cell;
    public EliminateDirection otherDirection = EliminateDirection.None;
    public GridCell? otherCell;
    public int sortingOrder;

    /// <summary>
    /// Returns false when the wall's own cell does not exist, leaving the object unplaced; a null
    /// other cell is allowed, as for a wall on the page border.
    /// </summary>
    public bool Init(IEliminateClapBoardData data, GridCell?[,] cells)
    {
        direction = data.direction;
        cell = GridCell.CellAt(cells, data.gridH, data.gridW);
        if (cell == null) return false;
        otherCell = EliminateConstant.IsInGrid(data.nextGridH, data.nextGridW) ? GridCell.CellAt(cells, data.nextGridH, data.nextGridW) : null;
        GameObject.WorldPosition = cell.GameObject.WorldPosition + GridCell.DirectionVector(direction) * HalfPitch;
        GameObject.LocalRotation = direction is EliminateDirection.Left or EliminateDirection.Right ? 90f : 0f;
        otherDirection = GridCell.Opposite(direction);
        return true;
    }

    public GridCell? GetOtherCell() => otherCell;
    public EliminateDirection GetOtherDirection() => otherDirection;

    /// <summary>The hit mask covers the page with a one-cell margin; the wall breaks when both its sides are marked.</summary>
    public bool IsHitBy(bool[,] hitMask)
    {
        // A wall without a direction counts as hit whatever the mask holds, even when it has no
        // cell.
        if (direction == EliminateDirection.None) return true;
        if (cell == null) return false;
        int h = cell.hIndex, w = cell.wIndex;
        // Cell (h, w) is stored at [h + 1, w + 1], and a position outside the mask counts as
        // unmarked. For a wall on the Up edge of cell (3, 4), both [4, 5] and [5, 5] must be
        // marked.
        bool Marked(int r, int c) => r >= 0 && c >= 0 && r < hitMask.GetLength(0) && c < hitMask.GetLength(1) && hitMask[r, c];
        if (!Marked(h + 1, w + 1)) return false;
        return direction switch
        {
            EliminateDirection.Up => Marked(h + 2, w + 1),
            EliminateDirection.Down => Marked(h, w + 1),
            EliminateDirection.Left => Marked(h + 1, w),
            EliminateDirection.Right => Marked(h + 1, w + 2),
            _ => true,
        };
    }

    public bool Break()
    {
        // Each cell knows the wall under its own side's direction, so the two removals use
        // opposite directions; skipping one would leave that cell still walled.
        cell?.RemoveClapBoard(direction);
        otherCell?.RemoveClapBoard(otherDirection);
        return true;
    }
}
