using System.Numerics;
using System.Runtime.CompilerServices;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// One cell of a 9 x 12 page: one slot per layer, the cells its pieces fall to, its spawners,
/// exits, portal and walls, and the flags derived from its items. Row 0 is the bottom row.
/// </summary>
internal sealed partial class GridCell : GridCellFallFields
{
    const int Dirs = 4;
    static readonly EliminateItemLayer[] CoverOrder =
        { EliminateItemLayer.Top, EliminateItemLayer.Up3, EliminateItemLayer.Up2, EliminateItemLayer.Up1 };

    public int weight;
    public GameObject?[] layerTransforms;
    public GridCell?[,] nextCells;
    public EliminateManager? manager;
    public IBoardPage? page;
    public CellExit?[] exits;
    public bool doubleTapEnabled = true;
    public bool switchEnabled = true;
    public EliminateItemType varyType = EliminateItemType.None;
    public ClapBoardWall?[] clapBoards;
    public bool[,] blockedMask;
    public EliminateGridBackground? background;
    public bool isFallSource;
    public bool hasBusyItem;
    public bool grassGrown;
    // most cells never have a match planned: they share one empty list, only ever read (a consumed
    // match is taken out of a list the planner gave)
    public List<MatchInfor> plannedMatches = NoPlannedMatches;
    static readonly List<MatchInfor> NoPlannedMatches = new();
    public bool onConveyerBelt;
    public float leaveSpeed;
    public int busyCount;

    public static string ObjectName(int row, int column) => $"grid_{row}_{column}";

    public GridCell() : this(null) { }

    /// <summary>A cell with the emptied tables of an ended level's cell, or with tables of its own when none is given.</summary>
    internal GridCell(CellTables? spare)
    {
        items = spare?.items ?? new EliminateItem?[EliminateConstant.MAX_LAYER_NUMBER];
        SlotsChanged();
        layerTransforms = spare?.layerTransforms ?? new GameObject?[EliminateConstant.MAX_LAYER_NUMBER];
        nextCells = spare?.nextCells ?? new GridCell?[Dirs, 3];
        exits = spare?.exits ?? new CellExit?[Dirs];
        clapBoards = spare?.clapBoards ?? new ClapBoardWall?[Dirs];
        blockedMask = spare?.blockedMask ?? new bool[3, 3];
        spare?.Release();
    }

    /// <summary>
    /// Hands this ended cell's tables over, emptied, for a cell of the next level. The cell keeps
    /// shared empty ones: whatever still asks an ended cell finds nothing, and nothing it writes
    /// reaches the cell that took the tables. False (and the holder left as it was) for tables not of
    /// the sizes a cell makes.
    /// </summary>
    internal bool GiveUpTables(CellTables into)
    {
        if (ReferenceEquals(layerTransforms, CellTables.Ended.layerTransforms)) return false;
        if (items.Length != EliminateConstant.MAX_LAYER_NUMBER || layerTransforms.Length != EliminateConstant.MAX_LAYER_NUMBER || nextCells.GetLength(0) != Dirs || nextCells.GetLength(1) != 3
            || exits.Length != Dirs || clapBoards.Length != Dirs || blockedMask.GetLength(0) != 3 || blockedMask.GetLength(1) != 3) return false;
        into.Hold(items, layerTransforms, nextCells, exits, clapBoards, blockedMask);
        into.Clear();
        var ended = CellTables.Ended;
        (items, layerTransforms, nextCells, exits, clapBoards, blockedMask) = (ended.items, ended.layerTransforms, ended.nextCells, ended.exits, ended.clapBoards, ended.blockedMask);
        SlotsChanged();
        return true;
    }

    IEnumerable<EliminateItem> AllItems()
    {
        foreach (var i in items) if (i != null) yield return i;
    }

    IEnumerable<EliminateItem> UpperItems()
    {
        for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top; l++)
            if (items[l] != null) yield return items[l]!;
    }

    // Loops instead of iterators: these run for every cell on every scan of the board.
    bool AnyItem(Func<EliminateItem, bool> test)
    {
        foreach (var i in items) if (i != null && test(i)) return true;
        return false;
    }

    // the questions asked of every cell on every scan, without a delegate call per layer
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool UpperFreezesMatch()
    {
        var slots = items;
        for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top; l++)
            if (slots[l] is { freezeMatch: true }) return true;
        return false;
    }

    bool UpperFreezesSwitch()
    {
        var slots = items;
        for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top; l++)
            if (slots[l] is { freezeSwitch: true }) return true;
        return false;
    }

    bool AnyUpper(Func<EliminateItem, bool> test)
    {
        for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top; l++)
            if (items[l] is { } i && test(i)) return true;
        return false;
    }

    // ---- building ----
    public void Init(IBoardPage? page, IEliminateGridData data)
    {
        this.page = page;
        manager = page?.Manager;
        wIndex = data.wIndex;
        hIndex = data.hIndex;
        weight = data.weight;
        fallDirection = EliminateConstant.IsValidDirection(data.direction) ? data.direction : EliminateDirection.Down;
        varyType = data.varyType;
        // the cell was made with its slots: they are emptied rather than made a second time
        layerTransforms = Emptied(layerTransforms, EliminateConstant.MAX_LAYER_NUMBER);
        layerTransforms[(int)EliminateItemLayer.Middle] = GameObject;
        GameObject.KeepRoomForSteppers(2);
        items = Emptied(items, EliminateConstant.MAX_LAYER_NUMBER);
        SlotsChanged();
    }

    static T[] Emptied<T>(T[] slots, int length)
    {
        if (slots.Length != length) return new T[length];
        Array.Clear(slots);
        return slots;
    }

    public void BuildFromData(IEliminateGridData data, GridCell?[,] cells)
    {
        BuildNextGrids(data, cells);
        BuildCellItems(data, cells);
        BuildSpawners(data.spawners);
        BuildExits(data.exits);
        clapBoards = Emptied(clapBoards, Dirs);
        RefreshFrozenFall();
        RefreshFallSource();
        RefreshOpenLayers();
    }

    public void BuildNextGrids(IEliminateGridData data, GridCell?[,] cells)
    {
        // cleared, not made anew: a cell's grid of next cells is made with the cell
        if (nextCells.GetLength(0) == Dirs && nextCells.GetLength(1) == 3) Array.Clear(nextCells);
        else nextCells = new GridCell?[Dirs, 3];
        if (data is EliminateGridData read)
        {
            if (read.HasPackedRuns) FillNextCells(read, cells);
            else FillNextCells(read.NextRunsH, read.NextRunsW, cells);
            return;
        }
        for (int d = 0; d < Dirs; d++)
        {
            var hs = d < (data.nextGridsH?.Count ?? 0) ? data.nextGridsH![d]?.nexts : null;
            var ws = d < (data.nextGridsW?.Count ?? 0) ? data.nextGridsW![d]?.nexts : null;
            for (int j = 0; j < 3; j++)
            {
                int h = hs != null && j < hs.Count ? hs[j] : -1;
                int w = ws != null && j < ws.Count ? ws[j] : -1;
                if (h == -1 || w == -1) continue;
                nextCells[d, j] = CellAt(cells, h, w);
            }
        }
    }

    // the runs as the reader keeps them: every cell of a page comes through here
    void FillNextCells(EliminateGridData read, GridCell?[,] cells)
    {
        int n = Math.Min(read.PackedRunCount, Dirs);
        for (int d = 0; d < n; d++)
            for (int j = 0; j < 3; j++)
            {
                int h = read.PackedRow(d, j), w = read.PackedColumn(d, j);
                if (h == -1 || w == -1) continue;
                nextCells[d, j] = CellAt(cells, h, w);
            }
    }

    // the read records' own arrays, without the list interfaces
    void FillNextCells(DirectionNextGrids[]? hRuns, DirectionNextGrids[]? wRuns, GridCell?[,] cells)
    {
        int nh = hRuns?.Length ?? 0, nw = wRuns?.Length ?? 0;
        for (int d = 0; d < Dirs; d++)
        {
            var hs = d < nh ? hRuns![d]?.nexts : null;
            var ws = d < nw ? wRuns![d]?.nexts : null;
            if (hs == null || ws == null) continue;
            for (int j = 0; j < 3; j++)
            {
                int h = j < hs.Length ? hs[j] : -1;
                int w = j < ws.Length ? ws[j] : -1;
                if (h == -1 || w == -1) continue;
                nextCells[d, j] = CellAt(cells, h, w);
            }
        }
    }

    /// <summary>The page cell at (row, column); null outside the grid or where there is none.</summary>
    public static GridCell? CellAt(GridCell?[,]? cells, int row, int column)
    {
        if (cells == null || row < 0 || column < 0 || row >= cells.GetLength(0) || column >= cells.GetLength(1)) return null;
        return cells[row, column];
    }

    // ---- slots ----
    public EliminateItem? GetItem(EliminateItemLayer l) => EliminateConstant.IsValidLayer(l) ? items[(int)l] : null;
    public EliminateItem? GetMiddleItem() => items[(int)EliminateItemLayer.Middle];
    public EliminateItem?[] GetItemSlots() => items;
    public void GetItems(out EliminateItem?[] slots) => slots = items;

    public EliminateItem? GetTopCover()
    {
        // every piece filed in a cell asks it: the usual slots read straight, in the covers' order
        var s = items;
        if (s.Length == EliminateConstant.MAX_LAYER_NUMBER) return s[(int)EliminateItemLayer.Top] ?? s[(int)EliminateItemLayer.Up3] ?? s[(int)EliminateItemLayer.Up2] ?? s[(int)EliminateItemLayer.Up1];
        foreach (var l in CoverOrder) if (items[(int)l] != null) return items[(int)l];
        return null;
    }

    public bool HasNoCover() => GetTopCover() == null;
    public bool IsEmpty() => items.All(i => i == null);
    public IBoardPage? GetPage() => page;

    public GameObject GetLayerTransform(EliminateItemLayer l)
    {
        int i = EliminateConstant.IsValidLayer(l) ? (int)l : (int)EliminateItemLayer.Middle;
        if (layerTransforms[i] == null || layerTransforms[i]!.IsDestroyed)
            layerTransforms[i] = l == EliminateItemLayer.Middle || page == null ? GameObject : page.GetCellRoot(l, hIndex, wIndex);
        return layerTransforms[i]!;
    }

    // ---- placing and removing ----
    public void PlaceItem(EliminateItem? item, bool initForCell, bool resetTransform, bool refreshState)
    {
        if (item == null) return;
        items[(int)item.layer] = item;
        SlotsChanged();
        item.GameObject.SetParent(GetLayerTransform(item.layer));
        if (initForCell) item.InitInCell(this);
        item.SetCell(this);
        if (resetTransform)
        {
            item.GameObject.LocalPosition = Vector3.Zero;
            item.GameObject.LocalRotation = 0;
            item.GameObject.LocalScale = Vector3.One;
        }
        if (refreshState) RefreshState();
        item.SetSortingOrder(hIndex, wIndex);
    }

    public EliminateItem AttachItem(EliminateItem item)
    {
        items[(int)item.layer] = item;
        SlotsChanged();
        item.GameObject.SetParent(GetLayerTransform(item.layer));
        item.SetSortingOrder(hIndex, wIndex);
        item.BindCell(this);
        RefreshState();
        GetTopCover()?.PlayCellWave();
        return item;
    }

    public void PlaceItemAndAnimate(EliminateItem item, bool prop, bool lockBorn)
    {
        PlaceItem(item, initForCell: true, resetTransform: false, refreshState: true);
        item.PlayAnimation(prop, lockBorn, manager?.isBonusTime ?? false);
    }

    public void InitItem(EliminateItem item) => item.InitInCell(this);

    public bool RemoveItem(EliminateItem? item, bool refreshState)
    {
        bool found = false;
        if (item != null)
            for (int i = 0; i < items.Length; i++)
                if (items[i] == item) { items[i] = null; found = true; SlotsChanged(); }
        if (refreshState) RefreshState();
        var vary = GetVaryItem();
        if (vary != null) manager?.CollectCherry(vary);
        if (!found) return false;
        GetMiddleItem()?.RefreshClapAnimator();
        leaveSpeed = 0;
        return true;
    }

    public EliminateItem DetachItem(EliminateItem item, float speed)
    {
        RemoveItem(item, true);
        if (item.layer == EliminateItemLayer.Middle && _queuedIds.Count > 0 && _queuedIds[0] == item.itemID)
        {
            _queuedIds.RemoveAt(0);
            _hasQueuedIds = _queuedIds.Count > 0;
        }
        leaveSpeed = speed;
        return item;
    }

    /// <summary>A slot was written: counted for the scans and for what the gravity pass keeps of the cell.</summary>
    internal void SlotsChanged()
    {
        BoardChanges.Mark();
        MarkFallChanged();
        MarkMaskChanged();
    }

    // ---- derived flags ----
    public void RefreshState() { RefreshFrozenFall(); RefreshFallSource(); RefreshOpenLayers(); MarkFallChanged(); }
    public void RefreshFrozenFall()
    {
        // every fall's leave and arrival asks it: no delegate call per slot
        bool frozen = false;
        foreach (var i in items) if (i != null && i.freezeFall) { frozen = true; break; }
        isFallFrozen = frozen;
    }

    public void RefreshFallSource()
    {
        var middle = GetMiddleItem();
        bool spawnerOpen = GetSpawner() != null && !HasClapBoard(Opposite(fallDirection));
        isFallSource = !isFallFrozen && (middle is { enableFall: true } || spawnerOpen);
    }

    public void RefreshOpenLayers()
    {
        int open = 0;
        for (int i = 0; i < EliminateConstant.MAX_LAYER_NUMBER; i++)
            if (items[i] == null && !isFallFrozen) open |= 1 << i;
        if (_openLayers != open) { _openLayers = open; MarkFallChanged(); }
    }

    public static EliminateDirection Opposite(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => EliminateDirection.Down,
        EliminateDirection.Down => EliminateDirection.Up,
        EliminateDirection.Left => EliminateDirection.Right,
        EliminateDirection.Right => EliminateDirection.Left,
        _ => EliminateDirection.None,
    };

    // ---- questions about the place ----
    public bool CanMatch() =>
        GetMiddleItem() is { enableMatch: true } m && !m.IsBusy() && !isMatchLocked && !UpperFreezesMatch();

    public bool IsMatchable() => GetMiddleItem() is { enableMatch: true } && !UpperFreezesMatch();

    public bool CanSwitch() =>
        switchEnabled && !UpperFreezesSwitch() && GetMiddleItem() is { enableSwitch: true } m && !m.IsBusy();

    public bool CanDoubleTap() =>
        doubleTapEnabled && GetMiddleItem() is { enableDoubleTap: true } m && !m.IsBusy() && !AnyUpper(u => u.freezeDoubleTap);

    public bool CanReceiveGeneratedItem() => HasNoCover() && (GetMiddleItem() is not { } m || m.enableGenerateItem);

    public bool HoldsPlainPiece()
    {
        if (!HasNoCover()) return false;
        var m = GetMiddleItem();
        if (m == null) return true;
        var info = ItemTypes.Of(m.itemType);
        return info.Is(ItemTypeFlags.Plain) || info.Is(ItemTypeFlags.PlainAtLastLife) && m.lifeIndex == 0;
    }

    public bool StopsLine() => AnyItem(i => i.StopsLine());
    public bool HasGrass() => grassGrown || AnyItem(i => i.enableGrassSpread);
    public bool FreezesGrass() => AnyItem(i => i.FreezesGrassSpread());
    public bool Holds(EliminateItemType type) => FirstOfType(type) != null;
    public bool HasLiveVirus() => FirstOfType(EliminateItemType.Virus) is { isDestroyed: false };
    public bool HasLivePlasticine() => FirstOfType(EliminateItemType.Plasticine) is { isDestroyed: false };

    // asked of every cell when a page's overlays are drawn: a loop, not an iterator
    EliminateItem? FirstOfType(EliminateItemType type)
    {
        foreach (var i in items) if (i != null && i.GetItemType() == type) return i;
        return null;
    }
    public bool CanVirusSpreadInto() => GetMiddleItem() != null && !isBusy && !AnyItem(i => i.freezeVirusSpread);
    public bool CanPlasticineSpreadInto() => !AnyItem(i => i.freezePlasticineSpread);

    public bool HasHittableUpperItem()
    {
        for (int l = (int)EliminateItemLayer.Middle; l <= (int)EliminateItemLayer.Top; l++)
            if (items[l] is { } i && i.CanBeHit(EliminateItemType.All)) return true;
        return false;
    }

    public bool HasVaryType() => varyType != EliminateItemType.None;
    public bool IsBusyOrLocked() => hasBusyItem || isBusy || lockTimer > 0;
    public bool IsLocked() => lockTimer > 0;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool CanReceiveInLayer(EliminateItemLayer l) => lockTimer <= 0 && EliminateConstant.IsValidLayer(l) && (_openLayers >> (int)l & 1) != 0;
    public bool IsLayerOpen(EliminateItemLayer l) => EliminateConstant.IsValidLayer(l) && (_openLayers >> (int)l & 1) != 0;
    public bool IsFrozenFall() => isFallFrozen;
    public bool IsFallSource() => isFallSource;

    // ---- item look-ups ----
    public EliminateItem? GetVaryItem()
    {
        if (varyType == EliminateItemType.None) return null;
        var m = GetMiddleItem();
        if (m == null || m.itemType != varyType || m.isDestroyed) return null;
        var cover = GetTopCover();
        if (cover != null && cover.itemType is EliminateItemType.Locker or EliminateItemType.Locker1 or EliminateItemType.Locker2
                or EliminateItemType.CoverIce1 or EliminateItemType.CoverIce2) return null;
        return m;
    }

    public EliminateItem? GetExchangeTarget(EliminateItemType colour)
    {
        var m = GetMiddleItem();
        if (m == null) return null;
        if (AnyUpper(u => u.GetItemType() is EliminateItemType.CoverGrass or EliminateItemType.CoverGrass2
                or EliminateItemType.JigsawListener or EliminateItemType.CollectorPlaceHoder or EliminateItemType.Tile)) return null;
        return m.CanBeHit(EliminateItemType.Exchange) && m.GetItemType() == colour ? m : null;
    }

    public List<EliminateItem> GetItemsDestroyInfluencedBy(EliminateItemType type) =>
        AllItems().Where(i => !i.IsBusy() && i.IsDestroyInfluencedBy(type)).ToList();

    // Blast searches protect what lies under the first live item; match and booster side hits
    // under the first item at all, destroyed or not.
    public List<EliminateItem> GetHittableItems(EliminateItemType source) => Search(HitQuery.Hittable, source, new());
    public List<EliminateItem> GetHittableItemsWhileReacting(EliminateItemType source) => Search(HitQuery.WhileReacting, source, new());
    public List<EliminateItem> GetMatchHitItems(EliminateItemType source) => Search(HitQuery.ByMatch, source, new());
    public List<EliminateItem> GetPropHitItems(EliminateItemType source) => Search(HitQuery.ByProp, source, new());

    /// <summary>The same answers added to a caller's list, for the resolver's per-match passes.</summary>
    internal void GetHittableItems(EliminateItemType source, List<EliminateItem> into) => Search(HitQuery.Hittable, source, into);
    internal void GetMatchHitItems(EliminateItemType source, List<EliminateItem> into) => Search(HitQuery.ByMatch, source, into);
    internal void GetPropHitItems(EliminateItemType source, List<EliminateItem> into) => Search(HitQuery.ByProp, source, into);

    enum HitQuery { Hittable, WhileReacting, ByMatch, ByProp }

    List<EliminateItem> Search(HitQuery query, EliminateItemType source, List<EliminateItem> found)
    {
        // the plain hit queries let a destroyed piece on top leave the cover open; match and prop hits do not
        bool protectAfterLiveOnly = query is HitQuery.Hittable or HitQuery.WhileReacting;
        bool protectedState = isCovered;
        for (int l = items.Length - 1; l >= 0; l--)
        {
            var i = items[l];
            if (i == null) continue;
            if ((!protectedState || i.ignoreCover) && Takes(i, query, source)) found.Add(i);
            if (!protectAfterLiveOnly || !i.isDestroyed) protectedState = true;
        }
        return found;
    }

    static bool Takes(EliminateItem i, HitQuery query, EliminateItemType source) => query switch
    {
        HitQuery.Hittable => i.CanBeHit(source),
        HitQuery.WhileReacting => i.CanBeHitWhileReacting(source),
        HitQuery.ByMatch => i.CanBeHit(source) && i.MatchInfluences(source),
        _ => i.CanBeHit(source) && i.PropInfluences(source),
    };

    // ---- fall ----
    public EliminateDirection GetFallDirection() => fallDirection;
    public void SetFallDirection(EliminateDirection d) => fallDirection = d;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetFallPath(out GridCell[] cells, out bool[] straight)
    {
        int d = (int)fallDirection;
        if (isCovered || (uint)d >= Dirs) { cells = Array.Empty<GridCell>(); straight = Array.Empty<bool>(); return; }
        cells = _fallPaths[d] ?? MakeFallPath(d);
        // the shared table of the path's straight cells, from its length and bits
        straight = StraightPatterns[_fallCounts >> (d * 8) & 0xFF][_straightBits >> (d * 8) & 0xFF];
    }

    /// <summary>The fall path with its straight cells as bits (bit k for cell k), for the fall search.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public GridCell[] GetFallPath(out int straightBits)
    {
        int d = (int)fallDirection;
        if (isCovered || (uint)d >= Dirs) { straightBits = 0; return Array.Empty<GridCell>(); }
        straightBits = _straightBits >> (d * 8) & 0xFF;
        return _fallPaths[d] ?? MakeFallPath(d);
    }

    /// <summary>The fall path's cells as kept in the cell itself, with its straight cells as bits; the same cells as <see cref="GetFallPath(out int)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<GridCell> GetFallCells(out int straightBits)
    {
        int d = (int)fallDirection;
        if (isCovered || (uint)d >= Dirs) { straightBits = 0; return default; }
        straightBits = _straightBits >> (d * 8) & 0xFF;
        return System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(
            ref Unsafe.As<GridCell?, GridCell>(ref _fallCells[d * 3]), _fallCounts >> (d * 8) & 0xFF);
    }

    // Which cells of a path lie straight on: only read by the fall code, so every cell with the same
    // pattern shares one table (by path length, then a bit per cell).
    static readonly bool[][][] StraightPatterns = Enumerable.Range(0, 4)
        .Select(n => Enumerable.Range(0, 1 << n).Select(bits => Enumerable.Range(0, n).Select(k => (bits >> k & 1) != 0).ToArray()).ToArray())
        .ToArray();

    // Most cells only ever fall one way: a direction's path array is made from the cells kept in the
    // cell the first time the path is asked for (each cell's own, as it goes out to the fall code).
    [MethodImpl(MethodImplOptions.NoInlining)]
    GridCell[] MakeFallPath(int d)
    {
        int n = _fallCounts >> (d * 8) & 0xFF;
        var path = n == 0 ? Array.Empty<GridCell>() : new GridCell[n];
        for (int k = 0; k < n; k++) path[k] = _fallCells[d * 3 + k]!;
        return _fallPaths[d] = path;
    }

    public void BuildFallPaths() => BuildFallPaths(maskClear: false);

    /// <param name="maskClear">The blocked mask is known to cut nothing: it is not read.</param>
    internal void BuildFallPaths(bool maskClear)
    {
        MarkFallChanged();
        // the straight flags are shared tables; the path arrays are made when first asked for
        var next = nextCells;
        for (int d = 0; d < Dirs; d++)
        {
            // the kept candidates in order, and which of them lie straight on (a bit each)
            GridCell? c0 = null, c1 = null, c2 = null;
            int n = 0, pattern = 0;
            for (int j = 0; j < 3; j++)
            {
                var c = next[d, j];
                if (c == null) continue;
                int dh = c.hIndex - hIndex + 1, dw = c.wIndex - wIndex + 1;
                if (!maskClear && dh is >= 0 and <= 2 && dw is >= 0 and <= 2 && blockedMask[dh, dw]) continue;
                if (c.hIndex == hIndex || c.wIndex == wIndex) pattern |= 1 << n;
                if (n == 0) c0 = c; else if (n == 1) c1 = c; else c2 = c;
                n++;
            }
            // an empty slot is stored as a plain null (no write barrier for it)
            int at = d * 3;
            if (c0 != null) _fallCells[at] = c0; else _fallCells[at] = null;
            if (c1 != null) _fallCells[at + 1] = c1; else _fallCells[at + 1] = null;
            if (c2 != null) _fallCells[at + 2] = c2; else _fallCells[at + 2] = null;
            _fallPaths[d] = null;
            _fallCounts = _fallCounts & ~(0xFF << (d * 8)) | n << (d * 8);
            // the shared table's flags are the pattern's bits
            _straightBits = _straightBits & ~(0xFF << (d * 8)) | pattern << (d * 8);
            ReadOnlySpan<GridCell?> kept = ((Span<GridCell?>)_fallCells).Slice(at, n);
            straightSteps[d] = PackStraight(kept, pattern);
            pathSteps[d] = PackAll(kept);
        }
    }

    static int PackAll(ReadOnlySpan<GridCell?> path)
    {
        int packed = 0;
        for (int k = 0; k < path.Length; k++)
        {
            var c = path[k]!;
            if ((uint)c.hIndex >= EliminateMatcher.Rows || (uint)c.wIndex >= EliminateMatcher.Cols) return -1;
            packed |= (c.hIndex * EliminateMatcher.Cols + c.wIndex + 1) << (k * 8);
        }
        return packed;
    }

    static int PackStraight(ReadOnlySpan<GridCell?> path, int straight)
    {
        int packed = 0, shift = 0;
        for (int k = 0; k < path.Length; k++)
        {
            if ((straight >> k & 1) == 0) continue;
            var c = path[k]!;
            if ((uint)c.hIndex >= EliminateMatcher.Rows || (uint)c.wIndex >= EliminateMatcher.Cols) return -1;
            packed |= (c.hIndex * EliminateMatcher.Cols + c.wIndex + 1) << shift;
            shift += 8;
        }
        return packed;
    }

    // ---- lock and busy ----
    public void SetLockTimer(float seconds)
    {
        lockTimer = seconds;
        if (seconds > 0) MarkLockRaised();
    }
    public float GetLockTimer() => lockTimer;

    // the host's count of raised locks, found once by the module rather than by every cell (a look-up
    // of the host's table can make a record)
    void MarkLockRaised() => (manager != null && manager.Host == Host ? manager.LockMarks : CellLockMarks.Of(Host)).raised++;

    /// <summary>Positive seconds raise the lock; otherwise it runs down one frame. True when it ran out now.</summary>
    public bool UpdateLockTimer(float seconds)
    {
        if (seconds > 0)
        {
            if (lockTimer < seconds || lockTimer > EliminateConstant.FLOAT_MAXVALUE_HALF)
            {
                lockTimer = seconds;
                MarkLockRaised();
            }
            return false;
        }
        if (lockTimer > 0)
        {
            float old = lockTimer;
            float dt = Clock.DeltaTime;
            lockTimer -= dt;
            return old < dt;
        }
        return false;
    }

    public void SetBusy(bool busy, bool counted)
    {
        isBusy = busy;
        manager?.RequestCellGravity();
        if (counted) busyCount += busy ? 1 : -1;
    }

    public bool IsBusy() => isBusy;
    public int GetBusyCount() => busyCount;
    public bool UpdateHasBusyItem()
    {
        bool busy = false;
        foreach (var i in items) if (i != null && i.IsBusy()) { busy = true; break; }
        return hasBusyItem = busy;
    }
    public void SetMatchLocked(bool flag)
    {
        if (isMatchLocked != flag) { BoardChanges.Mark(); MarkMaskChanged(); }
        isMatchLocked = flag;
    }
    public bool IsMatchLocked() => isMatchLocked;

    // ---- booster planner data ----
    /// <summary>The ids the planner queued to pass through here, the next one first.</summary>
    public IReadOnlyList<int> queuedItemIds => _queuedIds;

    /// <summary>Takes a copy of the ids: the cell's queue changes only through its own methods.</summary>
    public void SetQueuedIds(List<int>? ids)
    {
        if (ids is { Count: > 0 } && ReferenceEquals(_queuedIds, NoQueuedIds)) _queuedIds = new List<int>(ids.Count);
        if (!ReferenceEquals(_queuedIds, NoQueuedIds))
        {
            _queuedIds.Clear();
            if (ids != null) _queuedIds.AddRange(ids);
        }
        _hasQueuedIds = _queuedIds.Count > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsNextQueuedId(int id) => !_hasQueuedIds || _queuedIds[0] == id;
    public bool IsQueuedId(int id) => _queuedIds.Count == 0 || _queuedIds.Contains(id);

    public bool RemoveQueuedId(int id)
    {
        bool removed = _queuedIds.Count > 0 && _queuedIds.Remove(id);
        _hasQueuedIds = _queuedIds.Count > 0;
        return removed;
    }
    public void SetPlannedMatches(List<MatchInfor>? list) => plannedMatches = list ?? NoPlannedMatches;
    public MatchInfor? GetPlannedMatch() => plannedMatches.Count > 0 ? plannedMatches[0] : null;

    public bool ConsumePlannedMatch(EliminateItemType syntheticType, bool checkCells)
    {
        if (syntheticType == EliminateItemType.None) return true;
        if (plannedMatches.Count == 0 || plannedMatches[0].syntheticType != syntheticType) return false;
        var cells = page?.Cells;
        if (cells == null) return false;
        if (!checkCells) { plannedMatches.RemoveAt(0); return true; }
        var head = plannedMatches[0];
        bool all = true;
        for (int i = 0; i < Math.Min(head.matchH.Length, head.matchW.Length); i++)
            if (CellAt(cells, head.matchH[i], head.matchW[i]) is { } c && !c.ConsumePlannedMatch(syntheticType, false)) all = false;
        return all;
    }

    // ---- grass ----
    public const float GrassGrowDelay = 0.3f;

    public bool TryGrowGrass()
    {
        if (FreezesGrass() || items[(int)EliminateItemLayer.Bottom] != null || grassGrown) return false;
        grassGrown = true;
        manager?.CountTarget(EliminateItemType.Grass, -1, false);
        var effect = manager?.CreateEffect(EliminateConstant.PARTICLE_GRASS_GROW, true);
        if (effect != null) effect.WorldPosition = GameObject.WorldPosition;
        manager?.PlaySound("UnderGrass", GameObject.WorldPosition);
        GrowGrassLater(GrassGrowDelay);
        return true;
    }

    public Routine GrowGrassLater(float delay) => StartRoutine(GrowGrassRoutine(delay));

    IEnumerator<object?> GrowGrassRoutine(float delay)
    {
        while (delay > 0) { yield return null; delay -= Clock.DeltaTime; }
        var name = EliminateConstant.GetItemAssetName(EliminateItemType.Grass, false);
        var go = manager?.CreateItemObject(name, EliminateItemType.Grass);
        var grass = go?.GetComponent<EliminateItem>();
        if (grass == null) yield break;
        grass.GameObject.SetParent(GetLayerTransform(grass.layer));
        items[(int)grass.layer] = grass;
        SlotsChanged();
        grass.InitInCell(this);
        RefreshState();
        manager?.MarkGrassDirty();
    }

    // ---- turn hooks ----
    public void ResetItemsForMove() => ForEachItemHeldNow(static i => i.ResetForMove());
    public void AdvanceOnMove() => ForEachItemHeldNow(static i => i.AdvanceOnMove());
    public void ResetItemsForTurn() => ForEachItemHeldNow(static i => i.ResetForTurn());
    public void ToggleFoldItems() => ForEachItemHeldNow(static i => i.ToggleFold());

    [InlineArray(EliminateConstant.MAX_LAYER_NUMBER)]
    struct HeldItems { EliminateItem? _first; }

    // every cell of the page, every move and turn: the items held when the hook began, copied onto the
    // stack, so an item leaving or coming in meanwhile changes nothing and nothing is made
    void ForEachItemHeldNow(Action<EliminateItem> act)
    {
        var slots = items;
        if (slots.Length > EliminateConstant.MAX_LAYER_NUMBER)
        {
            foreach (var i in AllItems().ToArray()) act(i);
            return;
        }
        var held = new HeldItems();
        int n = 0;
        for (int l = 0; l < slots.Length; l++) if (slots[l] is { } it) held[n++] = it;
        for (int k = 0; k < n; k++) act(held[k]!);
    }

    // ---- presentation and input helpers ----
    public void PlayWave(Vector3 origin, float strength, float time)
    {
        if (AnyItem(i => i.freezeWave)) return;
        var pos = GameObject.WorldPosition;
        pos.Z = 0;
        var delta = pos - origin;
        var dir = delta.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
        float scale = EliminateMotionConfig.Instance.waveScale;
        var slots = items;
        if (slots.Length > EliminateConstant.MAX_LAYER_NUMBER)
        {
            foreach (var i in AllItems().Where(i => i.enableWave).ToArray()) i.PlayWave(dir * strength * scale, time);
            return;
        }
        // the waving items as they stand now, as the hooks above take them
        var held = new HeldItems();
        int n = 0;
        for (int l = 0; l < slots.Length; l++) if (slots[l] is { enableWave: true } it) held[n++] = it;
        for (int k = 0; k < n; k++) held[k]!.PlayWave(dir * strength * scale, time);
    }

    /// <summary>The refused-swap nudge toward a point; other is null for a swipe off the board.</summary>
    public EliminateDirection PlaySwitchNudge(Vector3 toward, GridCell? other)
    {
        if (other?.GetMiddleItem() is { enableSwitch: true }) return EliminateDirection.None;
        return GetMiddleItem()?.PlaySwitchNudge(GameObject.WorldPosition, toward) ?? EliminateDirection.None;
    }

    public void ClickTopItem()
    {
        for (int l = items.Length - 1; l >= 0; l--)
            if (items[l] != null) { items[l]!.OnClicked(); return; }
    }

    public void StopAllAnimations()
    {
        StopAllRoutines();
        foreach (var i in items) i?.StopAllRoutines();
    }

    public void SetBackground(EliminateGridBackground? tile) => background = tile;

    /// <summary>Restarts the background tile's flash; a running flash is stopped first.</summary>
    public void FlashBackground() => background?.Flash();

    public void SetSwitchEnabled(bool on) => switchEnabled = on;
    public void SetDoubleTapEnabled(bool on) => doubleTapEnabled = on;
    public void SetCovered(bool on) => isCovered = on;
    public bool IsCovered() => isCovered;
    public void SetOnConveyerBelt(bool on) => onConveyerBelt = on;
    public bool IsOnConveyerBelt() => onConveyerBelt;
}

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct FallPaths
{
    GridCell[]? _first;
}

/// <summary>Three path cells per fall direction.</summary>
[System.Runtime.CompilerServices.InlineArray(12)]
internal struct FallCells
{
    GridCell? _first;
}

/// <summary>A cell's spawner per direction (up, down, left, right).</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct SpawnerSlots
{
    EliminateSpawn? _first;
    public readonly int Length => 4;
}

/// <summary>One packed step list per fall direction (see <see cref="GridCell.straightSteps"/>).</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct StraightSteps
{
    int _first;
}

/// <summary>
/// The tables a cell makes for itself, handed from an ended level's cell to the next level's. A holder
/// is filled again at every level end rather than made anew (see <see cref="CellTableStore"/>).
/// </summary>
internal sealed class CellTables
{
    public EliminateItem?[] items;
    public GameObject?[] layerTransforms;
    public GridCell?[,] nextCells;
    public CellExit?[] exits;
    public ClapBoardWall?[] clapBoards;
    public bool[,] blockedMask;

    public CellTables(EliminateItem?[] items, GameObject?[] layerTransforms, GridCell?[,] nextCells, CellExit?[] exits, ClapBoardWall?[] clapBoards, bool[,] blockedMask) =>
        (this.items, this.layerTransforms, this.nextCells, this.exits, this.clapBoards, this.blockedMask) = (items, layerTransforms, nextCells, exits, clapBoards, blockedMask);

    /// <summary>An empty holder: it holds the ended cells' shared tables until a cell's are put in.</summary>
    public CellTables() : this(Ended.items, Ended.layerTransforms, Ended.nextCells, Ended.exits, Ended.clapBoards, Ended.blockedMask) { }

    public void Hold(EliminateItem?[] items, GameObject?[] layerTransforms, GridCell?[,] nextCells, CellExit?[] exits, ClapBoardWall?[] clapBoards, bool[,] blockedMask) =>
        (this.items, this.layerTransforms, this.nextCells, this.exits, this.clapBoards, this.blockedMask) = (items, layerTransforms, nextCells, exits, clapBoards, blockedMask);

    /// <summary>Lets go of the tables once a cell took them.</summary>
    public void Release() => Hold(Ended.items, Ended.layerTransforms, Ended.nextCells, Ended.exits, Ended.clapBoards, Ended.blockedMask);

    /// <summary>What every ended cell keeps once it gave its own away.</summary>
    public static readonly CellTables Ended = new(new EliminateItem?[EliminateConstant.MAX_LAYER_NUMBER], new GameObject?[EliminateConstant.MAX_LAYER_NUMBER], new GridCell?[4, 3], new CellExit?[4], new ClapBoardWall?[4], new bool[3, 3]);

    public void Clear()
    {
        Array.Clear(items);
        BoardChanges.Mark();
        Array.Clear(layerTransforms);
        Array.Clear(nextCells);
        Array.Clear(exits);
        Array.Clear(clapBoards);
        Array.Clear(blockedMask);
    }
}

/// <summary>
/// The ended cells' tables waiting for the next level's cells: the first <see cref="Count"/> holders
/// are full, the rest were taken and wait to be filled at the next level end.
/// </summary>
internal sealed class CellTableStore
{
    readonly List<CellTables> _holders = new();
    public int Count { get; private set; }

    /// <summary>Fills the next free holder from an ended cell; false when the cell kept its tables.</summary>
    public bool Take(GridCell cell)
    {
        if (Count == _holders.Count) _holders.Add(new CellTables());
        if (!cell.GiveUpTables(_holders[Count])) return false;
        Count++;
        return true;
    }

    /// <summary>The tables of one ended cell for a new cell, which takes them out of the holder at once.</summary>
    public bool TryPop(out CellTables tables)
    {
        if (Count == 0) { tables = null!; return false; }
        tables = _holders[--Count];
        return true;
    }
}
