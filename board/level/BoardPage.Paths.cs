/*
 * Turns chains of cells into outlines and gives the pieces that own a path their listeners. While
 * the cells build, trains, belts and path owners register here, and trains and belts also write a
 * chain number into a margin grid; BuildCells then runs the Build and Draw methods in a fixed
 * order, which empties the pending lists. Links and wafer biscuits instead keep their corner tiles
 * per controller, made from a mask that is refilled for each chain. Breaking or crushing changes
 * the grid or the tile lists first and redraws afterwards, because the draw methods read that
 * state afresh.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Chains drawn as one outline over cell corners (link, wafer biscuit, train path, conveyer belt),
// and the mechanisms registered while the cells build (path owners, stepping path owners, letters, fish).
// The outline tiles stay shown where a merged texture would be drawn: the camera draws them directly,
// so they stay on the default layer rather than the hole layer only a mask camera sees.
internal sealed partial class BoardPage
{
    /// <summary>
    /// One spare row and column on each side: cell (h, w) is stored at [h + 1, w + 1], so a look at
    /// the neighbours of an edge cell stays inside the array.
    /// </summary>
    const int MarginRows = PageGeometry.Rows + 2, MarginColumns = PageGeometry.Columns + 2;

    public Dictionary<int, EliminateTrainPath> trainPathTiles = new();
    /// <summary>
    /// Holds the path number of each cell, counted from 1, with 0 for no path. A cell that two
    /// paths share keeps the number written last.
    /// </summary>
    public int[,] trainPathGrid = new int[MarginRows, MarginColumns];
    public Dictionary<int, GameObject> trainFlags = new();
    /// <summary>
    /// Path n has its animation at index n - 1. An entry is null where the template could not be
    /// made, so that the numbers still match the positions.
    /// </summary>
    public List<EliminateLiquidAnimation?> trainPathAnimations = new();
    public Dictionary<EliminateItem, List<EliminateTrainPath>>? linkPathTiles;
    public bool[,]? linkMask;
    public Dictionary<EliminateItem, List<EliminateTrainPath>>? waferPathTiles;
    public bool[,]? waferMask;
    public int waferBombCount;
    /// <summary>
    /// Keyed by blast number, as is waferBombTiles, so several blasts can run side by side without
    /// touching each other's pieces.
    /// </summary>
    public Dictionary<int, List<GameObject>>? waferBombPieces;
    public Dictionary<int, List<EliminateTrainPath>>? waferBombTiles;
    public Dictionary<int, BoardOutlinePiece> beltTiles = new();
    public List<EliminateItem> belts = new();
    public int[,] beltGrid = new int[MarginRows, MarginColumns];
    public int beltCount;
    /// <summary>
    /// Filled by BuildSteppingPathOwners in the order of the owners; an owner that bound no
    /// mechanism leaves a null, so readers have to check.
    /// </summary>
    public List<IEliminateMechanism?> steppingMechanisms = new();

    /// <summary>
    /// Packs chain number, corner row and corner column into decimal digits. It can be undone only
    /// while r and c stay below 100, and DrawConveyerBeltMerge does undo it.
    /// </summary>
    public static int TileKey(int n, int r, int c) => n * 10000 + r * 100 + c;
    /// <summary>
    /// Unique while w is below 1024: cell (2, 5) gives 2053.
    /// </summary>
    public static int FlagKey(int h, int w) => h * 1024 + w;

    /// <summary>
    /// Runs in BuildPage before any cell is built. Grids, animation list and belt counter go back
    /// together, because the numbers in the grids are derived from the list's length and the
    /// counter.
    /// </summary>
    void ResetPathState()
    {
        trainPathTiles = new Dictionary<int, EliminateTrainPath>();
        trainFlags = new Dictionary<int, GameObject>();
        trainPathAnimations = new List<EliminateLiquidAnimation?>();
        beltTiles = new Dictionary<int, BoardOutlinePiece>();
        belts = new List<EliminateItem>();
        // the page is made with its grids: emptied rather than made a second time
        trainPathGrid = Emptied(trainPathGrid);
        beltGrid = Emptied(beltGrid);
        beltCount = 0;
    }

    /// <summary>
    /// Clears and returns the same array when its size fits, so references to it stay valid; a grid
    /// of another size is replaced by a new one.
    /// </summary>
    static int[,] Emptied(int[,] grid)
    {
        if (grid.GetLength(0) != MarginRows || grid.GetLength(1) != MarginColumns) return new int[MarginRows, MarginColumns];
        Array.Clear(grid);
        return grid;
    }

    /// <summary>
    /// Corners run one past the last row and column, where no cell exists; GetCellPosition then
    /// falls back to the grid formula, so these corners still get a position.
    /// </summary>
    Vector3 CornerPosition(int r, int c) => GetCellPosition(r, c) + PageGeometry.CornerOffset;

    /// <summary>
    /// Returns null when the template is missing, and callers then leave that corner out. A
    /// component already on the template is reused before a new one is added.
    /// </summary>
    T? CornerTile<T>(string template, GameObject parent, int r, int c) where T : PieceTile, new()
    {
        var go = Instantiate(template, parent);
        if (go == null) return null;
        go.WorldPosition = CornerPosition(r, c);
        OnHoleLayer(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>
    /// The mask is cleared first because one mask serves every controller in turn; without that,
    /// the cells of the previous chain would join this one. Null items, items without a cell and
    /// cells outside the page are passed over.
    /// </summary>
    static void MarkCells(bool[,] mask, IEnumerable<EliminateItem?> items)
    {
        Array.Clear(mask);
        foreach (var it in items)
            if (it?.GetCell() is { } cell && PageGeometry.InPage(cell.hIndex, cell.wIndex)) mask[cell.hIndex + 1, cell.wIndex + 1] = true;
    }

    /// <summary>
    /// Each corner's shape is set once here, as these chains are removed whole rather than cell by
    /// cell. Tiles start switched off, and the list is shorter than the corners when a template is
    /// missing.
    /// </summary>
    List<EliminateTrainPath> ChainTiles(bool[,] mask, string template, GameObject parent)
    {
        var list = new List<EliminateTrainPath>();
        foreach (var (r, c, code) in PageCodes.ChainCorners(PageCodes.Margin(mask), keepFull: true))
        {
            var tile = CornerTile<EliminateTrainPath>(template, parent, r, c);
            if (tile == null) continue;
            tile.SetShape(code);
            tile.GameObject.SetActive(false);
            list.Add(tile);
        }
        return list;
    }

    /// <summary>
    /// Lays the tiles without drawing the merge: BuildPage calls DrawLinkMerge once, after the
    /// controllers are built, so that all links go into one outline.
    /// </summary>
    public void DrawLinkPath(EliminateItem controller, IReadOnlyList<EliminateItem?> listeners)
    {
        linkMask ??= new bool[MarginRows, MarginColumns];
        MarkCells(linkMask, listeners);
        linkPathTiles ??= new Dictionary<EliminateItem, List<EliminateTrainPath>>();
        linkPathTiles[controller] = ChainTiles(linkMask, EliminateConstant.LINKER_PATH_SHOW, linkerPathRoot!);
    }

    public void DrawWaferBiscuitPath(EliminateItem controller, IReadOnlyList<EliminateItem?> listeners)
    {
        waferMask ??= new bool[MarginRows, MarginColumns];
        MarkCells(waferMask, listeners);
        waferPathTiles ??= new Dictionary<EliminateItem, List<EliminateTrainPath>>();
        waferPathTiles[controller] = ChainTiles(waferMask, EliminateConstant.WAFER_BISCUITS_PART_SHOW, waferBiscuitsPathRoot!);
    }

    /// <summary>
    /// Handed to MergeOutline by reference, so an object set there is still known at the next
    /// redraw.
    /// </summary>
    public GameObject? linkMergeObject, waferMergeObject, waferBombMergeObject, trainMergeObject, beltMergeObject;

    GameObject MiddleRoot => layerRoots[(int)EliminateItemLayer.Middle] ?? GameObject;

    /// <summary>
    /// Returns early only if no link was ever laid. Once the last link is broken the dictionary is
    /// empty but not null, so the merge is still redrawn, with no tiles.
    /// </summary>
    public void DrawLinkMerge()
    {
        if (linkPathTiles == null) return;
        MergeOutline(linkPathTiles.Values.SelectMany(l => l), ref linkMergeObject, ref linkTexture, EliminateConstant.LINKER_PATH_MERGE, MiddleRoot);
    }

    public void DrawWaferBiscuitMerge()
    {
        if (waferPathTiles == null) return;
        MergeOutline(waferPathTiles.Values.SelectMany(l => l), ref waferMergeObject, ref waferTexture, EliminateConstant.WAFER_BISCUITS_MERGE, MiddleRoot);
    }

    public void DrawWaferBiscuitDoubleMerge()
    {
        if (waferBombTiles == null) return;
        MergeOutline(waferBombTiles.Values.SelectMany(l => l), ref waferBombMergeObject, ref waferBombTexture, EliminateConstant.WAFER_BISCUITS_DESTROY_MERGE, MiddleRoot);
    }

    /// <summary>
    /// Taking the controller's entry out first makes a second call for the same controller do
    /// nothing, and leaves its tiles out of the redraw at the end.
    /// </summary>
    public void BreakLinkPath(EliminateItem controller, IReadOnlyList<EliminateItem?> listeners)
    {
        if (linkPathTiles == null || !linkPathTiles.Remove(controller, out var tiles)) return;
        foreach (var l in listeners)
            if (l != null) manager?.SpawnParticle("ef_link_path", l.GameObject.WorldPosition);
        foreach (var t in tiles) t.GameObject.Destroy();
        DrawLinkMerge();
    }

    // ---- wafer-biscuit bomb ----

    /// <summary>The hit listener's piece goes first; the blast spreads by 0.1 s per cell of distance.</summary>
    public static float WaferBombDelay(int h, int w, int hitH, int hitW) =>
        MathF.Sqrt((w - hitW) * (w - hitW) + (h - hitH) * (h - hitH)) * 0.1f;

    public void BuildWaferBiscuitPath(EliminateItem controller, EliminateItem hitListener, IReadOnlyList<EliminateItem?> listeners) =>
        StartWaferBiscuitBomb(controller, hitListener, listeners);

    /// <summary>
    /// Moves the chain's outline tiles from the resting set to the blast set under a new number,
    /// lays a mask piece over each listener's cell and leaves the timed bursts to
    /// WaferBiscuitBombRoutine.
    /// </summary>
    public void StartWaferBiscuitBomb(EliminateItem controller, EliminateItem hitListener, IReadOnlyList<EliminateItem?> listeners)
    {
        // Copied because the routine runs over many frames, and the caller's list may change in
        // that time.
        var items = listeners.ToList();
        waferBombPieces ??= new Dictionary<int, List<GameObject>>();
        waferBombTiles ??= new Dictionary<int, List<EliminateTrainPath>>();
        int n = ++waferBombCount;
        // A controller without an outline gets an empty list, so the blast number is present in
        // waferBombTiles either way.
        if (waferPathTiles != null && waferPathTiles.Remove(controller, out var tiles)) waferBombTiles[n] = tiles;
        else waferBombTiles[n] = new List<EliminateTrainPath>();
        // Redrawn after the tiles have left waferPathTiles, so the resting outline no longer
        // includes this chain.
        DrawWaferBiscuitMerge();
        var pieces = new List<GameObject>();
        var delays = new List<float>();
        // These three lists run in parallel: index i means the same piece in each, so entries are
        // added and removed together.
        var pieceItems = new List<EliminateItem?>();
        var hit = hitListener.GetCell();
        foreach (var l in items)
        {
            var cell = l?.GetCell();
            if (cell == null) continue;
            var piece = Instantiate(EliminateConstant.WAFER_BISCUITS_DESTROY_ITEM_MASK, waferBiscuitsPathRoot!);
            if (piece == null) continue;
            piece.WorldPosition = cell.GameObject.WorldPosition;
            // A piece 3 columns and 4 rows from the hit lies 5 cells away and waits 0.5 s; its
            // cell is then locked for 0.8 s, which outlasts the burst. If the hit listener has no
            // cell, all pieces go at once.
            float delay = hit == null ? 0 : WaferBombDelay(cell.hIndex, cell.wIndex, hit.hIndex, hit.wIndex);
            cell.UpdateLockTimer(delay + 0.3f);
            pieces.Add(piece);
            delays.Add(delay);
            pieceItems.Add(l);
        }
        // The same list object that the routine empties, so it shows the pieces still waiting.
        waferBombPieces[n] = pieces;
        DrawWaferBiscuitDoubleMerge();
        StartRoutine(WaferBiscuitBombRoutine(n, pieces, delays, pieceItems, items));
    }

    IEnumerator<object?> WaferBiscuitBombRoutine(int n, List<GameObject> pieces, List<float> delays, List<EliminateItem?> pieceItems, List<EliminateItem?> items)
    {
        // Time starts at 0 and is compared before it advances, so the hit piece goes in the first
        // pass. With frames of 0.06 s, a delay of 0.1 s is met in the third pass, at 0.12.
        float elapsed = 0;
        while (pieces.Count > 0)
        {
            // Backwards, so that RemoveAt moves only entries that were already visited.
            for (int i = pieces.Count - 1; i >= 0; i--)
            {
                if (delays[i] > elapsed) continue;
                var at = pieces[i].WorldPosition;
                manager?.PlaySound("WaferBiscuitsBomb", at);
                manager?.SpawnParticle("ef_waferbomb", at);
                pieces[i].SetActive(false);
                pieces[i].Destroy();
                var it = pieceItems[i];
                pieces.RemoveAt(i);
                delays.RemoveAt(i);
                pieceItems.RemoveAt(i);
                // The item may have been destroyed or switched off by something else during its
                // delay, and is then left alone. The controller link is cut before the item is
                // destroyed.
                if (it is { isDestroyed: false } && it.GameObject.ActiveInHierarchy) { it.SetController(null); it.DestroySilently(); }
            }
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        // Catches listeners that got no mask piece, because they had no cell or the template was
        // missing; the loop above never saw them.
        foreach (var it in items)
            if (it is { isDestroyed: false } && it.GameObject.ActiveInHierarchy) { it.SetController(null); it.DestroySilently(); }
        waferBombPieces!.Remove(n);
        if (waferBombTiles!.Remove(n, out var tiles)) foreach (var t in tiles) t.GameObject.Destroy();
        // Other blasts may still be running and share this merge object, so it is hidden only when
        // the last one ends.
        if (waferBombTiles.Count > 0) DrawWaferBiscuitDoubleMerge();
        else waferBombMergeObject?.SetActive(false);
        yield return null;
    }

    // ---- train paths ----

    public void BuildTrainPath(EliminateItem train, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItemType listenerType)
    {
        // Coordinates pair up by index, so a longer list is cut to the shorter one. An empty path
        // leaves before anything is registered.
        int len = Math.Min(pathH.Count, pathW.Count);
        if (len == 0) return;
        // The four pending lists stay in step by index. The listeners wait for BuildTrainPaths,
        // because a listener replaces a cell's middle piece and the cells are still being filled
        // at this point.
        pendingTrains.Add(train);
        pendingTrainListeners.Add(listenerType);
        pendingTrainPathH.Add(pathH.Take(len).ToArray());
        pendingTrainPathW.Add(pathW.Take(len).ToArray());
        var ani = Instantiate(EliminateConstant.TRAIN_PATH_SHRINK_ANIMATION, trainPathRoot!);
        var animation = ani == null ? null : ani.GetComponent<EliminateLiquidAnimation>() ?? ani.AddComponent<EliminateLiquidAnimation>();
        animation?.FillMissingPieces();
        trainPathAnimations.Add(animation);
        // Taken after the add, so the first path is number 1 and 0 stays free for cells without a
        // path.
        int n = trainPathAnimations.Count;
        for (int i = 0; i < len; i++)
            if (PageGeometry.InPage(pathH[i], pathW[i])) trainPathGrid[pathH[i] + 1, pathW[i] + 1] = n;
        trainPathGrid[cell.hIndex + 1, cell.wIndex + 1] = n;
        // The corner code is ignored here: DrawTrainPathMerge works it out again at each draw,
        // since the path shrinks as its cells are crushed.
        foreach (var (r, c, _) in PageCodes.ChainCorners(PageCodes.MarginEquals(trainPathGrid, n), keepFull: false))
        {
            var tile = CornerTile<EliminateTrainPath>(EliminateConstant.TRAIN_PATH, trainPathRoot!, r, c);
            if (tile != null) trainPathTiles[TileKey(n, r, c)] = tile;
        }
        var flag = Instantiate(EliminateConstant.TRAIN_FLOAT, trainPathRoot!);
        if (flag != null)
        {
            flag.WorldPosition = GetCellPosition(pathH[0], pathW[0]);
            // Filed under the path's first cell, which is how CrushTrainPathAt finds the flag to
            // remove.
            trainFlags[FlagKey(pathH[0], pathW[0])] = flag;
        }
    }

    void BuildTrainPaths()
    {
        for (int t = 0; t < pendingTrains.Count; t++)
        {
            var train = pendingTrains[t];
            var list = new List<EliminateItem?>();
            for (int i = 0; i < pendingTrainPathH[t].Length; i++)
            {
                var cell = CellAt(pendingTrainPathH[t][i], pendingTrainPathW[t][i]);
                // Positions outside the page or without a cell are skipped, so the train can have
                // fewer listeners than path steps.
                if (cell == null) continue;
                var listener = ListenerFor(cell, train, pendingTrainListeners[t]);
                if (listener != null) list.Add(listener);
            }
            train.SetListenerItems(list.ToArray());
        }
        pendingTrains.Clear();
        pendingTrainListeners.Clear();
        pendingTrainPathH.Clear();
        pendingTrainPathW.Clear();
    }

    /// <summary>A listener piece of a path controller in the cell, replacing the cell's own piece.</summary>
    EliminateItem? ListenerFor(GridCell cell, EliminateItem controller, EliminateItemType type)
    {
        cell.GetMiddleItem()?.DestroyOutright(-1, -1);
        var name = EliminateConstant.GetItemAssetName(type, false);
        var go = manager?.CreateItemObject(name, type);
        var listener = go?.GetComponent<EliminateItem>();
        // An object without an EliminateItem component counts as a failure too: it is handed back
        // for recycling, and callers leave the null out of their listener list.
        if (listener == null)
        {
            Log.Warn("type=<color=orange>" + type + "</color> assetName=" + name);
            if (go != null) manager?.RecycleItemObject(go, null, type);
            return null;
        }
        listener.itemType = type;
        cell.PlaceItem(listener, initForCell: true, resetTransform: false, refreshState: true);
        listener.SetController(controller);
        return listener;
    }

    /// <summary>
    /// Draws all train paths as one outline, at build time and again after each crushed cell, from
    /// the numbers left in the grid.
    /// </summary>
    public void DrawTrainPathMerge()
    {
        if (trainPathAnimations.Count == 0) return;
        var shown = new List<PieceTile>();
        for (int n = 1; n <= trainPathAnimations.Count; n++)
        {
            var covered = PageCodes.MarginEquals(trainPathGrid, n);
            for (int r = 0; r <= PageGeometry.Rows; r++)
                for (int c = 0; c <= PageGeometry.Columns; c++)
                {
                    if (!trainPathTiles.TryGetValue(TileKey(n, r, c), out var tile)) continue;
                    int v = PageCodes.OutlineCorner(covered, r, c);
                    // Codes 0 and 15 have no outline to show at that corner, so the tile is not
                    // passed on; only the codes between them get a shape.
                    if (v == 0 || v == 15) continue;
                    tile.SetShape(v);
                    shown.Add(tile);
                }
        }
        MergeOutline(shown, ref trainMergeObject, ref trainTexture, EliminateConstant.TRAIN_PATH_MERGE, trainPathRoot ?? GameObject);
        // Covers the tiles that were passed over as well, so a corner whose cells have left the
        // path does not stay visible.
        foreach (var t in trainPathTiles.Values) t.GameObject.SetActive(false);
    }

    /// <summary>
    /// The order matters: the animation reads the cell's number and its neighbours from the grid,
    /// so the cell is zeroed after it, and the redraw comes last so that the outline leaves the
    /// cell out.
    /// </summary>
    public void CrushTrainPathAt(GridCell cell)
    {
        PlayTrainPathCrush(cell);
        trainPathGrid[cell.hIndex + 1, cell.wIndex + 1] = 0;
        DrawTrainPathMerge();
        if (trainFlags.Remove(FlagKey(cell.hIndex, cell.wIndex), out var flag)) flag.Destroy();
    }

    /// <summary>The neighbours on the same train path around a cell, in nine-cell weights without the cell itself.</summary>
    public int TrainCrushMask(int h, int w)
    {
        // Neighbours are matched by number, so a cell of another train next to this one does not
        // count. A cell on no path gives 0.
        int n = trainPathGrid[h + 1, w + 1];
        return n == 0 ? 0 : PageCodes.NineCell(PageCodes.MarginEquals(trainPathGrid, n), h, w, withSelf: false);
    }

    void PlayTrainPathCrush(GridCell cell)
    {
        int n = trainPathGrid[cell.hIndex + 1, cell.wIndex + 1];
        if (n == 0) return;
        // Path numbers start at 1, list positions at 0. Without an animation object the crush goes
        // on with no effect shown.
        var ani = trainPathAnimations[n - 1];
        if (ani == null) return;
        ani.GameObject.SetActive(true);
        ani.Play(cell.GameObject.WorldPosition, TrainCrushMask(cell.hIndex, cell.wIndex), null, null);
    }

    // ---- conveyer belts ----

    public void BuildConveyerBelt(IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItem belt, IEliminateItemData entry)
    {
        // Counted up before use, so the first belt is 1 and 0 means no belt, as in the train grid.
        int n = ++beltCount;
        for (int i = 0; i < Math.Min(pathH.Count, pathW.Count); i++)
            if (PageGeometry.InPage(pathH[i], pathW[i])) beltGrid[pathH[i] + 1, pathW[i] + 1] = n;
        beltGrid[cell.hIndex + 1, cell.wIndex + 1] = n;
        foreach (var (r, c, _) in PageCodes.ChainCorners(PageCodes.MarginEquals(beltGrid, n), keepFull: false))
        {
            var tile = CornerTile<BoardOutlinePiece>(EliminateConstant.CONVEYER_BELT_SHOW, conveyerBeltRoot!, r, c);
            if (tile == null) continue;
            tile.GameObject.SetActive(false);
            beltTiles[TileKey(n, r, c)] = tile;
        }
        belts.Add(belt);
        // Optional: a belt object without an IPathLaid component still gets its outline and its
        // place in belts.
        belt.GameObject.GetComponent<IPathLaid>()?.Lay(manager, cell, pathH, pathW, Cells, conveyerBeltRoot);
    }

    public void DrawConveyerBeltMerge()
    {
        if (beltCount < 1) return;
        var shown = new List<PieceTile>();
        foreach (var (key, tile) in beltTiles)
        {
            // Undoes TileKey with whole-number division: 20307 gives chain 2, row 3, column 7.
            int n = key / 10000, r = key / 100 % 100, c = key % 100;
            int v = PageCodes.OutlineCorner(PageCodes.MarginEquals(beltGrid, n), r, c);
            tile.SetShape(v);
            if (v != 0 && v != 15) shown.Add(tile);
        }
        MergeOutline(shown, ref beltMergeObject, ref beltTexture, EliminateConstant.CONVEYER_BELT_MERGE_SHOW, conveyerBeltRoot ?? GameObject);
        // Belts never change their cells: the outline is drawn once.
        foreach (var t in beltTiles.Values) { t.GameObject.SetActive(false); t.GameObject.Destroy(); }
        // The entries point at tiles just destroyed, so they must not stay for a later reader.
        beltTiles.Clear();
    }

    /// <summary>Steps the belts and the stepping path owners at the end of a move; installed by the obstacle code.</summary>
    public Func<bool>? MechanismStep;

    /// <summary>
    /// Returns true when the hook or a stepping mechanism reports movement, or when the page has
    /// any belt at all.
    /// </summary>
    public bool StepConveyerBelts()
    {
        bool moved = MechanismStep?.Invoke() ?? false;
        // The result is dropped because the presence of a belt already counts as movement below.
        foreach (var b in belts) b.GameObject.GetComponent<IMoveEndStep>()?.StepAtMoveEnd();
        foreach (var m in steppingMechanisms)
            if (m is IMoveEndStep step && step.StepAtMoveEnd()) moved = true;
        if (belts.Count > 0) { manager?.PlaySound("ConveyerBelt", Vector3.Zero); moved = true; }
        return moved;
    }

    // ---- vines, path owners ----

    /// <summary>A vine root's pieces along its path, grown by the vine.</summary>
    public void BuildVine(EliminateItem vineRoot, IEliminateItemData entry)
    {
        vines.Add((vineRoot, entry));
        VineParts.Grow(vineRoot, entry, cells, manager);
    }

    /// <summary>
    /// Owner and record go into two lists matched by index, so they must be added together. The
    /// record is dropped after the build, while the owner stays for AreMechanismsMoving.
    /// </summary>
    public void RegisterPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType)
    {
        pathOwners.Add(piece);
        pendingPathOwners.Add((entry, listenerType));
    }

    /// <summary>
    /// Kept apart from the ordinary owners because BuildCells lays these paths after theirs.
    /// </summary>
    public void RegisterSteppingPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType)
    {
        steppingOwners.Add(piece);
        pendingSteppingOwners.Add((entry, listenerType));
    }

    void BuildPathOwners() => BuildPathOwners(pathOwners, pendingPathOwners, null);

    // the mechanism each stepping owner's behaviour bound (a stepping owner is never a pooled piece: none before)
    void BuildSteppingPathOwners() => BuildPathOwners(steppingOwners, pendingSteppingOwners, steppingMechanisms);

    /// <summary>
    /// Owners have to be registered before this runs: it empties pending but not owners, so the
    /// indexes of the two lists no longer match afterwards.
    /// </summary>
    void BuildPathOwners(List<EliminateItem> owners, List<(IEliminateItemData record, EliminateItemType listener)> pending, List<IEliminateMechanism?>? mechanisms)
    {
        for (int i = 0; i < owners.Count && i < pending.Count; i++)
        {
            var (rec, listenerType) = pending[i];
            var owner = owners[i];
            // Listeners are laid before the behaviour is told, and the mechanism is read last,
            // since OnPathBuilt is where it may be bound.
            BuildPathListeners(owner, rec, listenerType);
            ItemTypes.Of(owner.itemType).Behaviour?.OnPathBuilt(owner, rec);
            mechanisms?.Add(owner.mechanism);
        }
        pending.Clear();
    }

    /// <summary>Own cell first, then the path from its last cell back to its first, each gets a listener.</summary>
    void BuildPathListeners(EliminateItem owner, IEliminateItemData rec, EliminateItemType listenerType)
    {
        var list = new List<EliminateItem?>();
        var cellsInOrder = new List<GridCell?> { owner.GetCell() };
        // For a path (0, 1), (0, 2), (0, 3) the order is the owner's cell, (0, 3), (0, 2), (0, 1).
        // SetListenerItems receives the listeners in this order.
        for (int j = Math.Min(rec.pathH.Count, rec.pathW.Count) - 1; j >= 0; j--) cellsInOrder.Add(CellAt(rec.pathH[j], rec.pathW[j]));
        foreach (var cell in cellsInOrder)
        {
            if (cell == null) continue;
            var l = ListenerFor(cell, owner, listenerType);
            if (l != null) list.Add(l);
        }
        owner.SetListenerItems(list.ToArray());
    }

    /// <summary>Every path owner and stepping mechanism is asked, so each one's changed flag is consumed by every call.</summary>
    public bool AreMechanismsMoving()
    {
        bool moving = false;
        // The |= operator evaluates its right side even when moving is already true; || would stop
        // asking and leave later flags set.
        foreach (var m in pathOwners) moving |= m.IsMechanismMoving();
        foreach (var m in steppingMechanisms) if (m != null) moving |= m.ConsumeChangedFlag();
        return moving;
    }

    // ---- letters, fish, jigsaw ----

    public void RegisterLetter(EliminateItem piece, EliminateItemType type) => Part<LetterCovers>().Add(piece, type);

    /// <summary>
    /// The bowl must already sit in its cell, as the fish starts from that cell's position and
    /// column. It is switched on after Init, so it is not shown before it has been placed.
    /// </summary>
    public void AddFish(EliminateItem fishBowl)
    {
        fishBowls.Add(fishBowl);
        var go = Instantiate(EliminateConstant.ITEM_FISH, fishRoot!);
        var cell = fishBowl.GetCell();
        if (go == null || cell == null) return;
        var fish = go.GetComponent<FishMover>() ?? go.AddComponent<FishMover>();
        fish.Init(cell.GameObject.WorldPosition, fishRoot, cell.wIndex);
        go.SetActive(true);
        fishBowl.AttachFish(fish);
    }

    /// <summary>
    /// Regions are only collected here; BuildPage hands the list to the jigsaw after the
    /// controllers are built, so an entry has to arrive before that.
    /// </summary>
    public void AddJigsawRegion(IEliminateItemData entry, GridCell?[,] cells) => jigsawRegions.Add(entry);
}
