/*
 * Builds what sits on a cell's sides (spawners, exits, walls) and its portal from level records,
 * and answers questions about them. Spawners, exits and walls sit in slots indexed by direction,
 * and the cell's current fall direction picks which spawner or exit is in use. A wall stands
 * between two cells and is filed in both, so building one also writes the neighbour's slot. Walls
 * feed a 3x3 mask of cut neighbour links, from which the fall paths are rebuilt. A wall change
 * made through the build or set methods therefore runs in a fixed order: slot, own mask,
 * neighbours' masks, then fall source.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Spawners, exits, portal and walls of a cell.
internal sealed partial class GridCell
{
    /// <summary>
    /// Offsets (dh, dw) of the eight neighbours, with dh = 1 meaning up and dw = 1 meaning right.
    /// </summary>
    static readonly (int dh, int dw)[] NeighbourOrder =
        { (1, -1), (1, 0), (1, 1), (0, -1), (0, 1), (-1, -1), (-1, 0), (-1, 1) };

    /// <summary>
    /// Unit step of a direction, y pointing up. Any other value gives zero, so an offset made from
    /// it stays at the cell's centre.
    /// </summary>
    public static Vector3 DirectionVector(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => new Vector3(0, 1, 0),
        EliminateDirection.Down => new Vector3(0, -1, 0),
        EliminateDirection.Left => new Vector3(-1, 0, 0),
        EliminateDirection.Right => new Vector3(1, 0, 0),
        _ => Vector3.Zero,
    };

    // ---- spawners ----
    public void BuildSpawners(IReadOnlyList<IEliminateSpwanData>? records)
    {
        // Emptied before the null check, so null records leave the cell without spawners and the
        // gravity pass still hears of it.
        spawners = default;
        MarkFallChanged();
        if (records == null) return;
        // a read cell's own array (most hold four empty placeholders), looked at without the list interface
        if (records is EliminateSpwanData[] read)
        {
            foreach (var r in read)
                if (r != null && r.direction != EliminateDirection.None && EliminateConstant.IsValidDirection(r.direction)) BuildSpawner(r);
            return;
        }
        // by index: a loop over the list interface would make an enumerator per cell
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r == null || r.direction == EliminateDirection.None || !EliminateConstant.IsValidDirection(r.direction)) continue;
            BuildSpawner(r);
        }
    }

    void BuildSpawner(IEliminateSpwanData r)
    {
        var go = manager?.InstantiateResource(EliminateConstant.GRID_SPAWNER, GameObject);
        if (go == null)
        {
            // Without a manager, or when it yields no object, a bare object with the component
            // stands in, so a valid record still gets its spawner.
            go = new GameObject(Host, EliminateConstant.GRID_SPAWNER);
            go.AddComponent<EliminateSpawn>();
        }
        go.SetParent(GameObject);
        go.LocalRotation = 0;
        go.LocalScale = Vector3.One;
        // Placed on the side the pieces come from, hence the minus: a Down spawner gets -(0, -1,
        // 0) times the side size, which is above the cell.
        go.LocalPosition = -DirectionVector(r.direction) * EliminateConstant.GRID_SIDE_SIZE;
        // A builder registered for this template name need not have added the component.
        var spawn = go.GetOrAddComponent<EliminateSpawn>();
        SetSpawner(r.direction, spawn);
        spawn.BuildFromData(manager, this, r, r.direction);
    }

    // the gravity pass keeps its marks of a cell until told the cell changed: every spawner write tells it
    public void SetSpawner(EliminateDirection d, EliminateSpawn? spawn)
    {
        spawners[(int)d] = spawn;
        MarkFallChanged();
    }

    /// <summary>
    /// Only the spawner matching the current fall direction counts; one filed under another
    /// direction is left out here.
    /// </summary>
    public EliminateSpawn? GetSpawner() => HasSpawner(fallDirection) ? spawners[(int)fallDirection] : null;
    /// <summary>
    /// The range test comes first because it guards the slot index: a direction outside Up to Right
    /// answers false instead of reading a slot.
    /// </summary>
    public bool HasSpawner(EliminateDirection d) => d is >= EliminateDirection.Up and <= EliminateDirection.Right && spawners[(int)d] != null;
    public bool HasSpawnerInFallDirection() => HasSpawner(fallDirection);
    public EliminateItem[]? SpawnItemsFor(GridCell target) => GetSpawner()?.NextItems(target, false);
    public bool SpawnerHasType(EliminateItemType t) => GetSpawner()?.HasSpawnType(t) ?? false;

    /// <summary>
    /// Does nothing when no spawner is filed under that direction.
    /// </summary>
    public void SetCarryOverPieces(List<EliminateSpawn.CarryOverPiece>? list, EliminateDirection d)
    {
        if (HasSpawner(d)) spawners[(int)d]!.SetCarryOverPieces(list);
    }

    public void ResetSpawnerQueues()
    {
        // New lists are made for each spawner, so no two of them share a queue.
        foreach (var s in spawners) s?.SetQueues(new List<int>(), new List<EliminateItemType>());
    }

    // ---- exits ----
    public void BuildExits(IReadOnlyList<IEliminateExitData>? records)
    {
        // the cell was made with its table of exits: emptied rather than made a second time
        if (exits.Length == 4) Array.Clear(exits);
        else exits = new CellExit?[4];
        if (records == null) return;
        // a read cell's own array: most hold four empty placeholders
        if (records is EliminateExitData[] read && !Array.Exists(read, r => r != null && r.direction != EliminateDirection.None)) return;
        // Entries are read by index, which also names the object: the record at index 2 becomes
        // "exit_2".
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r == null || r.direction == EliminateDirection.None || !EliminateConstant.IsValidDirection(r.direction)) continue;
            var go = new GameObject(Host, "exit_" + i, GameObject)
            {
                LocalRotation = 0,
                LocalScale = Vector3.One,
                LocalPosition = DirectionVector(r.direction) * EliminateConstant.GRID_SIDE_SIZE,
            };
            var exit = go.AddComponent<CellExit>();
            exits[(int)r.direction] = exit;
            // The exit is already in its slot when Init runs.
            exit.Init(manager, this, r);
        }
    }

    /// <summary>
    /// Pieces leave only on the side they fall towards, so exits on the other sides are ignored
    /// until the fall direction changes.
    /// </summary>
    CellExit? ExitForFall() => fallDirection is >= EliminateDirection.Up and <= EliminateDirection.Right ? exits[(int)fallDirection] : null;

    /// <summary>
    /// Succeeds when there is an exit in the fall direction and the item may leave by it. Callers
    /// must test the result, since the zero given on failure is also a possible position.
    /// </summary>
    public bool TryGetExitPositionForItem(EliminateItem item, out Vector3 position)
    {
        var exit = ExitForFall();
        if (exit != null && CellExit.LeavesByExit(item))
        {
            position = exit.ExitPosition;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The same test for callers that know only the piece type.
    /// </summary>
    public bool TryGetExitPosition(EliminateItemType type, out Vector3 position)
    {
        var exit = ExitForFall();
        if (exit != null && CellExit.LeavesByExit(type))
        {
            position = exit.ExitPosition;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    // ---- portal ----
    public void BuildPortal(IEliminatePortalData? record, GridCell?[,] cells)
    {
        if (record == null || record.direction == EliminateDirection.None) return;
        // The record names the far end by grid indices; if no cell is there, a warning is logged
        // and no portal is made.
        var exitCell = CellAt(cells, record.outterGridH, record.outterGridW);
        if (exitCell == null)
        {
            Log.Warn($"grid[{hIndex},{wIndex}] portal exit ({record.outterGridH},{record.outterGridW}) has no cell");
            return;
        }
        var go = new GameObject(Host, "portal");
        portal = go.AddComponent<CellPortal>();
        portal.Init(this, exitCell, record.visible);
    }

    /// <summary>
    /// Entry is this portal's own world position, while the far point and cell come from the
    /// portal. Without a portal the points are zero and the cell null.
    /// </summary>
    public bool TryGetPortal(out Vector3 entryPoint, out Vector3 exitPoint, out GridCell? exitCell)
    {
        if (portal == null) { entryPoint = exitPoint = Vector3.Zero; exitCell = null; return false; }
        entryPoint = portal.GameObject.WorldPosition;
        portal.GetExit(out exitPoint, out exitCell);
        return true;
    }

    // ---- walls ----
    public void BuildClapBoards(IReadOnlyList<IEliminateClapBoardData>? records, GridCell?[,] cells)
    {
        // Existing slots are kept, not cleared: a neighbour built earlier may already have filed a
        // shared wall here.
        if (clapBoards == null || clapBoards.Length != 4) clapBoards = new ClapBoardWall?[4];
        bool placed = false;
        int count = records?.Count ?? 0;
        // a read cell's own array: most hold four empty placeholders
        if (records is EliminateClapBoardData[] read && !Array.Exists(read, r => r != null && r.direction != EliminateDirection.None)) count = 0;
        for (int i = 0; i < count; i++)
        {
            var r = records![i];
            if (r == null || r.direction == EliminateDirection.None || !EliminateConstant.IsValidDirection(r.direction)) continue;
            // The first wall on a side wins. If the left cell has already built the wall between
            // the two, this cell's own record for it is skipped.
            if (clapBoards[(int)r.direction] != null) continue;
            var name = EliminateConstant.GetItemAssetName(EliminateItemType.ClapBoard, manager?.IsBabyTargetType(EliminateItemType.ClapBoard) ?? false);
            // The templates are asked directly when there is no manager or it returns nothing.
            var go = manager?.CreateItemObject(name, EliminateItemType.ClapBoard) ?? EliminateTemplates.Build(Host, name);
            if (go == null) continue;
            var wall = go.GetOrAddComponent<ClapBoardWall>();
            go.SetParent(GameObject);
            // A wall that refuses its record is handed back before any slot is written, so the
            // side stays open.
            if (!wall.Init(r, cells)) { manager?.RecycleItemObject(go, null, EliminateItemType.ClapBoard); continue; }
            clapBoards[(int)r.direction] = wall;
            MarkFallChanged();
            MarkWallPlaced();
            // The switch binds tighter than the plus, so the orders are 3809 for Up, 3801 for
            // Left, 3802 for Right and 3800 for Down.
            wall.sortingOrder = 3800 + r.direction switch
            {
                EliminateDirection.Up => 9, EliminateDirection.Left => 1, EliminateDirection.Right => 2, _ => 0,
            };
            // Files the same wall in the cell beyond it, under that cell's own direction, which
            // also refreshes the masks there.
            wall.GetOtherCell()?.SetClapBoard(wall, wall.GetOtherDirection());
            placed = true;
        }
        // Runs even when nothing was placed, because it also builds the fall paths.
        RefreshBlockedMask();
        // the neighbours' masks read only walls: without a new wall here they stay what they are
        if (placed) RefreshNeighbourWalls();
        // Whether the spawner edge is open depends on the walls just built.
        RefreshFallSource();
    }

    public bool HasClapBoard(EliminateDirection d) =>
        d is >= EliminateDirection.Up and <= EliminateDirection.Right && clapBoards[(int)d] != null;

    /// <summary>
    /// Files a wall on one side, or empties the side when given null. Directions outside Up to
    /// Right are ignored.
    /// </summary>
    public void SetClapBoard(ClapBoardWall? wall, EliminateDirection d)
    {
        if (d is < EliminateDirection.Up or > EliminateDirection.Right) return;
        // Must come before the mask refresh: while the page's flag is unset, the refresh skips the
        // walls and leaves the mask clear.
        if (wall != null) MarkWallPlaced();
        clapBoards[(int)d] = wall;
        MarkFallChanged();
        RefreshBlockedMask();
        RefreshNeighbourWalls();
        RefreshFallSource();
    }

    public void RemoveClapBoard(EliminateDirection d) => SetClapBoard(null, d);

    // every wall change of a cell and its neighbours comes here: the mask is refilled in place
    public void RefreshBlockedMask()
    {
        var cells = page?.Cells;
        if (blockedMask.GetLength(0) == 3 && blockedMask.GetLength(1) == 3) Array.Clear(blockedMask);
        else blockedMask = new bool[3, 3];
        // Without a page there are no neighbours to read, so the mask stays clear and the fall
        // paths are not rebuilt.
        if (cells == null) return;
        // on a page none of whose cells ever had a wall no link is cut: the mask stays clear
        bool clear = page is BoardPage { wallsPlaced: false };
        if (!clear) FillBlockedMask(blockedMask, cells);
        // Follows the fill, since the paths depend on the mask.
        BuildFallPaths(maskClear: clear);
    }

    /// <summary>
    /// Only a BoardPage carries the flag; on any other page the mask is filled each time.
    /// </summary>
    void MarkWallPlaced() { if (page is BoardPage p) p.wallsPlaced = true; }

    /// <summary>
    /// Neighbours' diagonal entries read this cell's walls, so they go stale when one changes. Each
    /// neighbour refreshes only its own mask, so the refresh does not spread further.
    /// </summary>
    public void RefreshNeighbourWalls()
    {
        var cells = page?.Cells;
        if (cells == null) return;
        foreach (var (dh, dw) in NeighbourOrder)
            if (CellAt(cells, hIndex + dh, wIndex + dw) is { } n) n.RefreshBlockedMask();
    }

    /// <summary>
    /// Which of the eight neighbour links walls cut, at [dh + 1, dw + 1]. A diagonal is cut when
    /// both two-step routes around the shared corner cross a wall. Sets the cell's mask and paths.
    /// </summary>
    public bool[,] ComputeBlockedNeighbourMask()
    {
        var mask = new bool[3, 3];
        var cells = page?.Cells;
        if (cells == null) return mask;
        FillBlockedMask(mask, cells);
        // The returned array becomes the cell's own mask, and later refreshes clear and refill it
        // in place. A caller wanting a snapshot must copy it.
        blockedMask = mask;
        BuildFallPaths();
        return mask;
    }

    /// <summary>
    /// Expects a cleared mask, because corners without a cell are skipped. Rows are dh + 1 and
    /// columns dw + 1, so Up lands at [2, 1]; the centre is not written.
    /// </summary>
    void FillBlockedMask(bool[,] mask, GridCell?[,] cells)
    {
        mask[2, 1] = HasClapBoard(EliminateDirection.Up);
        mask[0, 1] = HasClapBoard(EliminateDirection.Down);
        mask[1, 0] = HasClapBoard(EliminateDirection.Left);
        mask[1, 2] = HasClapBoard(EliminateDirection.Right);
        // corners in the order up-left, up-right, down-left, down-right
        for (int dh = 1; dh >= -1; dh -= 2)
            for (int dw = -1; dw <= 1; dw += 2)
            {
                var d = CellAt(cells, hIndex + dh, wIndex + dw);
                if (d == null) continue;
                // For the up-left corner e1 is Up and e2 is Left, and seen from the diagonal cell
                // the same edges are Down and Right.
                var e1 = dh == 1 ? EliminateDirection.Up : EliminateDirection.Down;
                var e2 = dw == -1 ? EliminateDirection.Left : EliminateDirection.Right;
                var e1o = Opposite(e1);
                var e2o = Opposite(e2);
                var side = CellAt(cells, hIndex, wIndex + dw);
                var vertical = CellAt(cells, hIndex + dh, wIndex);
                // One route crosses e1 then the diagonal cell's e2o edge; the other crosses e2
                // then its e1o edge. The four terms pair one wall from each route. Walls above
                // both this cell and its left neighbour cut up-left, while a single wall cuts no
                // diagonal. Inner edges are asked from both sides, as the side or vertical cell
                // may be missing.
                bool cut = HasClapBoard(e1) && HasClapBoard(e2)
                           || HasClapBoard(e1) && (side != null && side.HasClapBoard(e1) || d.HasClapBoard(e1o))
                           || HasClapBoard(e2) && (vertical != null && vertical.HasClapBoard(e2) || d.HasClapBoard(e2o))
                           || d.HasClapBoard(e1o) && d.HasClapBoard(e2o);
                mask[dh + 1, dw + 1] = cut;
            }
    }

    /// <summary>
    /// Only collects the sides whose wall the mask hits, in enum order; nothing is broken here.
    /// </summary>
    public List<EliminateDirection> GetClapBoardsHit(bool[,] hitMask)
    {
        var hit = new List<EliminateDirection>();
        for (var d = EliminateDirection.Up; d <= EliminateDirection.Right; d++)
            if (clapBoards[(int)d] is { } w && w.IsHitBy(hitMask)) hit.Add(d);
        return hit;
    }

    public void BreakClapBoards(IEnumerable<EliminateDirection> directions, Action<GameObject>? onBreak)
    {
        // Iterates over a copy, so a callback may change the caller's collection during the loop.
        foreach (var d in directions.ToArray())
        {
            // Skips sides without a wall, which also makes a repeated direction harmless: its slot
            // was emptied the first time.
            if (!HasClapBoard(d)) continue;
            var wall = clapBoards[(int)d]!;
            manager?.PlaySound("Clapboard", GameObject.WorldPosition);
            wall.Break();
            // The callback runs while the wall object still exists and still fills its slot; only
            // afterwards is it recycled, or destroyed when there is no manager.
            onBreak?.Invoke(wall.GameObject);
            if (manager != null) manager.RecycleItemObject(wall.GameObject, wall.GetComponent<EliminateItem>(), EliminateItemType.ClapBoard);
            else wall.GameObject.Destroy();
            clapBoards[(int)d] = null;
            MarkFallChanged();
        }
    }

    public void BreakAllClapBoards(Action<GameObject>? onBreak) =>
        BreakClapBoards(new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right }, onBreak);
}
