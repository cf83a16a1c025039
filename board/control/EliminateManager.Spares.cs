using Match3.Engine;

namespace Match3.Board;

// An ended level's plain colour pieces, reset and kept aside for the next level's build.
internal partial class EliminateManager
{
    CellLockMarks? _lockMarks;
    /// <summary>The host's count of raised cell locks, for the cells of the module's pages.</summary>
    internal CellLockMarks LockMarks => _lockMarks ??= CellLockMarks.Of(Host);

    /// <summary>
    /// Takes the plain colour pieces and one-life boxes of the ending level (on its boards, and the
    /// pieces idle in the pool), its background tiles and its cells' spawners out of the scene, each
    /// reset to what its template builds, and hands them to the pool as spares. At most
    /// <see cref="EliminateObjectPool.MaxSpares"/> a template; the pool holds them weakly.
    /// </summary>
    void KeepSparePieces()
    {
        if (pool == null) return;
        // what this level did not use of the last level's spares stays, up to the bound a template
        var spares = pool.TakeSpares() ?? new Dictionary<string, List<GameObject>>();
        foreach (var page in pages)
        {
            if (page?.GetCells() is not { } cells) continue;
            foreach (var cell in cells)
            {
                if (cell?.GetMiddleItem() is { } piece && SpareName(piece) is { } name && pool.Untrack(piece.GameObject))
                    Keep(spares, name, piece);
                if (cell?.GetItem(EliminateItemLayer.Up2) is { itemType: EliminateItemType.Locker } locker && SpareName(locker) is { } lockName && pool.Untrack(locker.GameObject))
                    Keep(spares, lockName, locker);
            }
        }
        foreach (var page in pages)
        {
            if (page == null) continue;
            foreach (var tile in page.gridBackgrounds)
                if (tile is { IsDestroyed: false, MadeNoPieces: true } && !tile.GameObject.IsDestroyed && pool.Untrack(tile.GameObject))
                    KeepTile(spares, tile);
        }
        foreach (var page in pages)
        {
            if (page?.GetCells() is not { } cells) continue;
            foreach (var cell in cells)
                if (cell is { IsDestroyed: false }) KeepSpawners(spares, cell);
        }
        var idle = new List<GameObject>();
        for (var t = EliminateItemType.Match1; t <= EliminateItemType.Match6; t++)
        {
            var name = EliminateConstant.GetItemAssetName(t, false);
            idle.Clear();
            pool.TakeIdle(name, idle);
            foreach (var go in idle)
            {
                if (go.GetComponent<EliminateItem>() is { } piece && SpareName(piece) == name) Keep(spares, name, piece);
                else go.Destroy();
            }
        }
        pool.KeepSpares(spares);
        // the holders this level's cells emptied are filled again (and what it did not take stays)
        var tables = pool.TakeCellTableStore() ?? new CellTableStore();
        foreach (var page in pages)
        {
            if (page?.GetCells() is not { } cells) continue;
            foreach (var cell in cells)
                if (tables.Count < EliminateObjectPool.MaxSpareCellTables && cell is { IsDestroyed: false }) tables.Take(cell);
        }
        pool.KeepCellTables(tables);
    }

    static void Keep(Dictionary<string, List<GameObject>> spares, string name, EliminateItem piece)
    {
        if (!spares.TryGetValue(name, out var list)) spares[name] = list = new List<GameObject>();
        if (list.Count >= EliminateObjectPool.MaxSpares) { piece.GameObject.Destroy(); return; }
        piece.ResetForReuse();
        if (piece.itemType == EliminateItemType.ObstacleOne && !ItemSpineTemplates.RemakeBoxSpine(piece)) { piece.GameObject.Destroy(); return; }
        piece.GameObject.SetActive(false);
        piece.GameObject.Detach();
        list.Add(piece.GameObject);
    }

    static void KeepTile(Dictionary<string, List<GameObject>> spares, EliminateGridBackground tile)
    {
        const string name = EliminateConstant.GRID_BACKGROUND;
        if (!spares.TryGetValue(name, out var list)) spares[name] = list = new List<GameObject>();
        if (list.Count >= EliminateObjectPool.MaxSpares) { tile.GameObject.Destroy(); return; }
        tile.ResetForReuse();
        LayAside(list, tile.GameObject);
    }

    // off the scene and back at the template's placement, ready for the next build to take
    static void LayAside(List<GameObject> list, GameObject go)
    {
        go.SetActive(false);
        go.Detach();
        go.LocalPosition = System.Numerics.Vector3.Zero;
        go.LocalRotation = 0;
        go.LocalScale = System.Numerics.Vector3.One;
        list.Add(go);
    }

    // A cell's spawners, put back as the template builds them, for the next level's cells. The ended
    // cell lets go of them: whatever still asks it for a spawner finds none rather than the next level's.
    void KeepSpawners(Dictionary<string, List<GameObject>> spares, GridCell cell)
    {
        const string name = EliminateConstant.GRID_SPAWNER;
        if (EliminateTemplates.HasBuilder(name)) return;
        for (var d = EliminateDirection.Up; d <= EliminateDirection.Right; d++)
        {
            if (!cell.HasSpawner(d)) continue;
            var spawn = cell.spawners[(int)d]!;
            var go = spawn.IsDestroyed ? null : spawn.GameObject;
            if (go == null || go.IsDestroyed || go.Name != name || !EliminateSpawn.IsAsTemplate(go) || !pool!.Untrack(go)) continue;
            cell.SetSpawner(d, null);
            if (!spares.TryGetValue(name, out var list)) spares[name] = list = new List<GameObject>();
            if (list.Count >= EliminateObjectPool.MaxSpares) { go.Destroy(); continue; }
            spawn.ResetForReuse();
            LayAside(list, go);
        }
    }

    /// <summary>The template of a piece that can be kept as a spare: a plain colour piece or a one-life box, whole and on its own.</summary>
    static string? SpareName(EliminateItem piece)
    {
        var type = piece.itemType;
        // plain colours, and one-life boxes and locks: one still there at the end was never hit
        if (type is (< EliminateItemType.Match1 or > EliminateItemType.Match6) and not (EliminateItemType.ObstacleOne or EliminateItemType.Locker)) return null;
        if (piece.IsDestroyed || piece.GameObject.IsDestroyed || piece.controller != null || piece.replacementItem != null) return null;
        // a level may give a piece lives of its own: only one with the template's single life is kept
        if (piece.totalLifeCount != 1 || piece.lifeIndex != 0) return null;
        var name = EliminateConstant.GetItemAssetName(type, false);
        if (piece.GameObject.Name != name || EliminateTemplates.HasBuilder(name)) return null;
        return name;
    }
}
