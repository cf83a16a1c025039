using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>Engine layers of page objects: cells for the grid mask, tiles for the overlay renders.</summary>
internal static class PageLayers
{
    public static int EGrid => Layers.NameToLayer("EGrid");
    public static int EHole => Layers.NameToLayer("EHole");
}

/// <summary>
/// One page of a level: a 9 x 12 board of cells with what lies on, under and around it, built
/// from the page record in fixed steps.
/// </summary>
internal sealed partial class BoardPage : Component, IBoardPage
{
    public EliminateManager? manager;
    public int pageIndex;
    public int width = PageGeometry.Columns;
    public int height = PageGeometry.Rows;
    public GridCell?[,]? cells;
    public EliminateTargetData[] targets = Array.Empty<EliminateTargetData>();
    public EliminateDirection moveDirection = EliminateDirection.None;
    public bool connectToPrePage;
    public EliminateWindData? windData;
    public List<EliminateItem> collectors = new();
    public GameObject? gridsRoot;
    public GameObject?[] layerRoots = new GameObject?[EliminateConstant.MAX_LAYER_NUMBER];
    public EliminateGridBackground?[,] gridBackgrounds = new EliminateGridBackground?[PageGeometry.Rows, PageGeometry.Columns];
    public GameObject? windRoot, grassRoot, grassPieceRoot, virusRoot, virusPieceRoot, plasticineRoot, plasticinePieceRoot;
    public GameObject? trainPathRoot, linkerPathRoot, waferBiscuitsPathRoot, honeyPartRoot, conveyerBeltRoot, fishRoot;
    public GameObject? backgroundShow, pageBackground, gridDyeRoot, jigsawRoot;
    public Dictionary<EliminateItemType, int> itemTypeCounts = new();
    public event Action<int, int>? cellDestroyed;
    public int forbidSingleTapStep;
    public List<EliminateItem> pendingTrains = new();
    public List<EliminateItemType> pendingTrainListeners = new();
    public List<int[]> pendingTrainPathH = new(), pendingTrainPathW = new();
    public List<EliminateItem> pathOwners = new();
    public List<(IEliminateItemData record, EliminateItemType listener)> pendingPathOwners = new();
    /// <summary>Path owners whose paths are laid after the others', and the mechanisms they bound, stepped at each move's end.</summary>
    public List<EliminateItem> steppingOwners = new();
    public List<(IEliminateItemData record, EliminateItemType listener)> pendingSteppingOwners = new();
    public List<IEliminateItemData> jigsawRegions = new();
    public EliminateJigsaw? jigsaw;   // one puzzle per page, fed by destroyed jigsaw boxes
    public List<EliminateItem> fishBowls = new();
    public List<(EliminateItem root, IEliminateItemData data)> vines = new();
    public bool targetsComplete;
    /// <summary>Whether a wall was ever put on one of the page's cells: until then no cell's links are cut.</summary>
    public bool wallsPlaced;
    public bool busyFlag;
    /// <summary>Grab texture scale and visibility of the page quad.</summary>
    public Vector2 grabScale = Vector2.One;
    public object? grabTexture;

    /// <summary>Vertical centre of the board in page coordinates; the controller sets it from its camera.</summary>
    public float boardCentreY;

    // ---- IBoardPage ----
    public GridCell?[,] Cells => cells ??= new GridCell?[PageGeometry.Rows, PageGeometry.Columns];
    public EliminateManager Manager => manager!;
    public GameObject EffectRoot => grassRoot ?? GameObject;
    public List<EliminateItem> CollectingItems => collectors;
    public bool IsActive => GameObject.ActiveInHierarchy;

    public EliminateManager? GetManager() => manager;
    public GridCell?[,]? GetCells() => cells;
    public List<EliminateItem> GetCollectors() => collectors;
    public int GetPageIndex() => pageIndex;
    public int GetForbidSingleTapStep() => forbidSingleTapStep;
    public GameObject GetEffectRoot() => EffectRoot;

    static readonly string[] LayerNames = Enumerable.Range(0, EliminateConstant.MAX_LAYER_NUMBER).Select(l => "layer_" + l).ToArray();

    GameObject CreateChild(string name, GameObject parent)
    {
        var go = Host.CreateObject(name, parent);
        go.LocalPosition = Vector3.Zero;
        go.LocalScale = Vector3.One;
        go.LocalRotation = 0;
        return go;
    }

    /// <param name="straightUnder">Handed out under the parent rather than moved there: for copies whose components do nothing on being switched on.</param>
    GameObject? Instantiate(string name, GameObject parent, bool straightUnder = false)
    {
        var go = straightUnder ? manager?.InstantiateResource(name, parent) : manager?.InstantiateResource(name);
        if (go == null)
        {
            Log.Warn($"page {pageIndex}: template {name} is missing; that piece of the page is left out");
            return null;
        }
        go.SetParent(parent);
        return go;
    }

    static SortingGroup Sort(GameObject go, int order)
    {
        var s = go.GetComponent<SortingGroup>() ?? go.AddComponent(new SortingGroup());
        s.SortingOrder = order;
        return s;
    }

    /// <summary>Builds the whole page from its record, in the fixed order of steps.</summary>
    public void BuildPage(EliminatePageData pageData, EliminateManager manager, int pageIndex)
    {
        PageTemplates.EnsureRegistered();
        this.manager = manager;
        this.pageIndex = pageIndex;
        width = PageGeometry.Columns;
        height = PageGeometry.Rows;
        itemTypeCounts = new Dictionary<EliminateItemType, int>();
        ResetPathState();
        backgroundShow = CreateChild("backgroundShow", GameObject);
        Sort(backgroundShow, -10);
        CopyTargets(pageData.targets);
        moveDirection = pageData.moveDirection;
        connectToPrePage = pageData.connectToPrePage == 1;
        gridsRoot = CreateChild("grids", GameObject);
        for (int l = 0; l < EliminateConstant.MAX_LAYER_NUMBER; l++)
        {
            layerRoots[l] = CreateChild(LayerNames[l], gridsRoot);
            Sort(layerRoots[l]!, l * 10);
        }
        gridsRoot.LocalPosition = PageGeometry.GridsRootLocal(pageData.grids, boardCentreY);
        CreateNamedRoots();
        jigsawRoot = Instantiate(EliminateConstant.JIGSAW_CONTROLLER, layerRoots[(int)EliminateItemLayer.Up2]!);
        fishRoot = CreateChild("fishRoot", gridsRoot);
        BuildCells(pageData.grids, pageData.randomItem);
        BuildItemControllers(pageData.itemControllers);
        jigsaw = EliminateJigsaw.BuildOn(jigsawRoot ?? GameObject, Host, manager, Cells, jigsawRegions);
        ObstaclesBusy = jigsaw.ConsumeChangedFlag;
        DrawLinkMerge();
        DrawWaferBiscuitMerge();
        RefreshCoverGrassOverlay();
        BuildGridDye();
        foreach (var part in parts) part.OnPiecesBuilt(this);
        windRoot = CreateChild("windRoot", GameObject);
        windRoot.LocalPosition = gridsRoot.LocalPosition;
        BuildWind(pageData.wind, pageData.grids);
        var background = CreateChild("background", backgroundShow);
        background.WorldPosition = gridsRoot.WorldPosition;
        BuildPageBackground(background);
        forbidSingleTapStep = pageData.forbidSingleTapStep;
    }

    void CreateNamedRoots()
    {
        var page = GameObject;
        GameObject Moved(GameObject go) { go.WorldPosition = gridsRoot!.WorldPosition; return go; }
        virusRoot = CreateChild("virusRoot", page);
        virusPieceRoot = Moved(CreateChild("virusPieceRoot", page));
        plasticineRoot = CreateChild("plasticineRoot", backgroundShow!);
        plasticinePieceRoot = Moved(CreateChild("plasticinePieceRoot", page));
        grassRoot = Moved(CreateChild("grassRoot", backgroundShow!));
        grassPieceRoot = Moved(CreateChild("grassPieceRoot", page));
        gridDyeRoot = CreateChild("gridDyeRoot", backgroundShow!);
        trainPathRoot = CreateChild("trainPathRoot", page);
        Sort(trainPathRoot, 35);
        Moved(trainPathRoot);
        linkerPathRoot = Moved(CreateChild("linkerPathRoot", page));
        waferBiscuitsPathRoot = Moved(CreateChild("waferBiscuitsPathRoot", page));
        honeyPartRoot = Moved(CreateChild("honeyPartRoot", page));
        conveyerBeltRoot = Moved(CreateChild("conveyerBeltRoot", gridsRoot!));
    }

    // ---- cells ----

    void BuildCells(EliminateGridData[] grids, EliminateRandomItemData randomItem)
    {
        cells = new GridCell?[height, width];
        collectors = new List<EliminateItem>();
        var middle = layerRoots[(int)EliminateItemLayer.Middle]!;
        middle.ReserveChildren(grids.Length);
        foreach (var g in grids)
        {
            var go = CreateChild(PageGeometry.CellName(g.hIndex, g.wIndex), middle);
            go.Layer = PageLayers.EGrid;
            var cell = go.AddComponent(new GridCell(manager?.pool?.TakeCellTables()));
            cells[g.hIndex, g.wIndex] = cell;
            cell.Init(this, g);
            go.LocalPosition = PageGeometry.CellLocal(g.hIndex, g.wIndex);
        }
        foreach (var g in grids) cells[g.hIndex, g.wIndex]!.BuildFromData(g, cells);
        // through the record's interface: a cell without a portal or walls then makes no placeholder records
        foreach (var g in grids) cells[g.hIndex, g.wIndex]!.BuildPortal(((IEliminateGridData)g).portal, cells);
        BuildTrainPaths();
        DrawTrainPathMerge();
        DrawConveyerBeltMerge();
        BuildPathOwners();
        BuildSteppingPathOwners();
        BuildTiles();
        foreach (var g in grids) cells[g.hIndex, g.wIndex]!.BuildClapBoards(((IEliminateGridData)g).clapBoards, cells);
        ResolveRandomItems(grids, randomItem);
    }

    GridCell? CellAt(int h, int w) => cells != null && PageGeometry.InPage(h, w) ? cells[h, w] : null;

    public GameObject GetCellRoot(EliminateItemLayer layer, int row, int column)
    {
        var root = CreateChild(PageGeometry.CellName(row, column), layerRoots[(int)layer] ?? GameObject);
        root.WorldPosition = GetCellPosition(row, column);
        return root;
    }

    /// <summary>World position of a cell; the grid formula where the page has no cell.</summary>
    public Vector3 GetCellPosition(int hIndex, int wIndex)
    {
        var cell = CellAt(hIndex, wIndex);
        if (cell != null) return cell.GameObject.WorldPosition;
        return (gridsRoot?.WorldPosition ?? Vector3.Zero) + PageGeometry.CellLocal(hIndex, wIndex);
    }

    public EliminateDirection GetMoveDirection()
    {
        if (moveDirection == EliminateDirection.None) moveDirection = EliminateDirection.Up;
        return moveDirection;
    }

    // ---- controllers ----

    void BuildItemControllers(EliminateItemData[]? records)
    {
        if (records == null) return;
        foreach (var record in records)
        {
            if (record.itemType == EliminateItemType.None) continue;
            var behaviour = ItemTypes.Of(record.itemType).Behaviour;
            if (behaviour != null && behaviour.KeepsRecord(record, this, Cells)) continue;
            var anchor = CellAt(record.gridH, record.gridW);
            var type = record.itemType;
            var go = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(type, manager.IsBabyTargetType(type)), type);
            var controller = go?.GetComponent<EliminateItem>();
            if (controller == null || anchor == null)
            {
                Log.Warn($"page {pageIndex}: controller {type} at ({record.gridH},{record.gridW}) could not be made");
                if (go != null) manager?.RecycleItemObject(go, null, type);
                continue;
            }
            controller.itemType = type;
            // the level's life count holds for a controller as for a cell's item
            if (record.lifeCount > 0) controller.SetLifeCount(record.lifeCount);
            var listeners = new List<EliminateItem?>();
            foreach (var lr in record.itemListeners)
            {
                var cell = CellAt(lr.gridH, lr.gridW);
                var lgo = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(lr.itemType, false), lr.itemType);
                var listener = lgo?.GetComponent<EliminateItem>();
                if (listener == null || cell == null)
                {
                    if (lgo != null) manager?.RecycleItemObject(lgo, null, lr.itemType);
                    listeners.Add(null);
                    continue;
                }
                listener.itemType = lr.itemType;
                var old = cell.GetItem(listener.layer);
                if (old != null) { cell.RemoveItem(old, false); manager?.RecycleItemObject(old.GameObject, old, old.itemType); }
                cell.PlaceItem(listener, initForCell: true, resetTransform: true, refreshState: true);
                listener.SetController(controller);
                listeners.Add(listener);
            }
            controller.InitInCell(anchor);
            controller.SetSortingOrder(record.gridH, record.gridW);
            controller.SetListeners(listeners.ToArray(), record.controllerType);
            behaviour?.OnControllerBuilt(controller, record, listeners, this);
            // A controller without listeners gets no fall chain: the chain is built from the first listener.
        }
        foreach (var part in parts) part.OnControllersBuilt();
    }

    // ---- random items ----

    static readonly (int dh, int dw)[][] LinePatterns =
    {
        new[] { (2, 0), (1, 0) }, new[] { (1, 0), (-1, 0) }, new[] { (-1, 0), (-2, 0) },
        new[] { (0, 2), (0, 1) }, new[] { (0, 1), (0, -1) }, new[] { (0, -1), (0, -2) },
    };

    static readonly (int dh, int dw)[][] SquarePatterns =
    {
        new[] { (1, 0), (1, 1), (0, 1) }, new[] { (0, 1), (-1, 1), (-1, 0) },
        new[] { (-1, 0), (-1, -1), (0, -1) }, new[] { (0, -1), (1, -1), (1, 0) },
    };

    /// <summary>Types a random item at (h, w) must not take: they would finish a line of three or a 2 x 2 square.</summary>
    public static HashSet<EliminateItemType> ExcludedRandomTypes(Func<int, int, EliminateItemType?> middleType, int h, int w)
    {
        var excluded = new HashSet<EliminateItemType>();
        AddExcludedRandomTypes(middleType, h, w, excluded);
        return excluded;
    }

    static void AddExcludedRandomTypes(Func<int, int, EliminateItemType?> middleType, int h, int w, HashSet<EliminateItemType> excluded)
    {
        // lines first, then squares: plain loops, as every random cell of a page asks
        for (int p = 0; p < LinePatterns.Length + SquarePatterns.Length; p++)
        {
            var pattern = p < LinePatterns.Length ? LinePatterns[p] : SquarePatterns[p - LinePatterns.Length];
            EliminateItemType? first = null;
            bool all = true;
            foreach (var (dh, dw) in pattern)
            {
                int nh = h + dh, nw = w + dw;
                var t = PageGeometry.InPage(nh, nw) ? middleType(nh, nw) : null;
                if (t == null || (first != null && t != first)) { all = false; break; }
                first = t;
            }
            if (all && first != null) excluded.Add(first.Value);
        }
    }

    void ResolveRandomItems(EliminateGridData[] grids, EliminateRandomItemData randomItem)
    {
        // the middle types of the page read once, and kept as each random piece lands: every random
        // cell asks for up to thirty of its neighbours' types
        // with a margin of two positions around the page that hold none, so no look-up asks whether it is in the page
        Span<int> middle = stackalloc int[MiddleRowLength * (PageGeometry.Rows + 2 * MiddleMargin)];
        middle.Fill(NoMiddle);
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                middle[MiddleAt(h, w)] = MiddleCode(CellAt(h, w));
        var excluded = new HashSet<EliminateItemType>();
        // whether each type's template puts its piece in the middle, learnt once a page (a few colours)
        Span<sbyte> middleTemplate = stackalloc sbyte[MiddleTemplateTypes];
        middleTemplate.Fill(-1);
        foreach (var g in grids)
            foreach (var it in g.items)
            {
                if (it.itemType != EliminateItemType.Random) continue;
                var cell = cells![g.hIndex, g.wIndex]!;
                excluded.Clear();
                AddExcludedRandomTypes(middle, g.hIndex, g.wIndex, excluded);
                // an empty set excludes nothing, as none does
                var type = randomItem.GetRandomType(excluded.Count == 0 ? null : excluded, Host.Random);
                if (type == EliminateItemType.None) continue;
                var name = EliminateConstant.GetItemAssetName(type, false);
                bool inMiddle;
                if ((uint)type < MiddleTemplateTypes && middleTemplate[(int)type] >= 0) inMiddle = middleTemplate[(int)type] == 1;
                else
                {
                    inMiddle = manager?.KnownTemplateLayer(name) == EliminateItemLayer.Middle;
                    if ((uint)type < MiddleTemplateTypes && inMiddle) middleTemplate[(int)type] = 1;
                }
                // a middle piece straight into its cell: not made a root on the way there
                var go = manager == null ? null
                    : inMiddle ? manager.CreateItemObject(name, type, cell.GameObject)
                    : manager.CreateItemObject(name, type);
                var item = go?.GetComponent<EliminateItem>();
                if (item == null) { Log.Warn($"page {pageIndex}: no template for random type {type}"); continue; }
                if (!inMiddle) manager!.LearnTemplateLayer(name, item);
                item.itemType = type;
                cell.PlaceItem(item, initForCell: true, resetTransform: true, refreshState: true);
                if (PageGeometry.InPage(g.hIndex, g.wIndex)) middle[MiddleAt(g.hIndex, g.wIndex)] = MiddleCode(cell);
            }
    }

    const int NoMiddle = int.MinValue, MiddleTemplateTypes = 64;
    // the patterns reach two positions away
    const int MiddleMargin = 2, MiddleRowLength = PageGeometry.Columns + 2 * MiddleMargin;

    static int MiddleAt(int h, int w) => (h + MiddleMargin) * MiddleRowLength + w + MiddleMargin;

    static int MiddleCode(GridCell? cell) => cell?.GetMiddleItem() is { } piece ? (int)piece.GetItemType() : NoMiddle;

    // the lines, then the squares, as steps in the table of middle types
    static readonly int[][] PatternSteps = LinePatterns.Concat(SquarePatterns)
        .Select(pattern => pattern.Select(o => o.dh * MiddleRowLength + o.dw).ToArray()).ToArray();

    /// <summary>As the delegate form, on the page's middle types as <see cref="ResolveRandomItems"/> keeps them.</summary>
    static void AddExcludedRandomTypes(ReadOnlySpan<int> middle, int h, int w, HashSet<EliminateItemType> excluded)
    {
        int at = MiddleAt(h, w);
        foreach (var steps in PatternSteps)
        {
            int first = NoMiddle;
            bool all = true;
            foreach (var step in steps)
            {
                int t = middle[at + step];
                if (t == NoMiddle || (first != NoMiddle && t != first)) { all = false; break; }
                first = t;
            }
            if (all && first != NoMiddle) excluded.Add((EliminateItemType)first);
        }
    }

    // ---- tiles, dye, wind ----

    /// <summary>Per Tile whether it shows the top hook: no Tile in the same layer above it.</summary>
    public static bool[,] TileTopEdges(bool[,] isTile)
    {
        var top = new bool[PageGeometry.Rows, PageGeometry.Columns];
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                top[h, w] = isTile[h, w] && (h == PageGeometry.Rows - 1 || !isTile[h + 1, w]);
        return top;
    }

    static readonly EliminateItemLayer[] TileLayers = { EliminateItemLayer.Up1, EliminateItemLayer.Up2, EliminateItemLayer.Up3, EliminateItemLayer.Top };

    void BuildTiles()
    {
        EliminateItemLayer? tileLayer = null;
        var isTile = new bool[PageGeometry.Rows, PageGeometry.Columns];
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var cell = CellAt(h, w);
                if (cell == null) continue;
                if (tileLayer == null)
                    foreach (var l in TileLayers)
                        if (cell.GetItem(l)?.GetItemType() == EliminateItemType.Tile) { tileLayer = l; break; }
                if (tileLayer != null) isTile[h, w] = cell.GetItem(tileLayer.Value)?.GetItemType() == EliminateItemType.Tile;
            }
        if (tileLayer == null) return;
        var top = TileTopEdges(isTile);
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                if (isTile[h, w]) cells![h, w]!.GetItem(tileLayer.Value)!.SetupTiles(top[h, w]);
    }

    void BuildGridDye()
    {
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var cell = CellAt(h, w);
                if (cell == null || !cell.HasVaryType()) continue;
                var mark = Instantiate(EliminateConstant.GRID_DYE, gridDyeRoot!);
                if (mark == null) continue;
                mark.WorldPosition = cell.GameObject.WorldPosition;
                mark.LocalScale = Vector3.One;
                mark.LocalRotation = 0;
                var show = mark.Children.FirstOrDefault(c => c.Name == "show") ?? Host.CreateObject("show", mark);
                var sprite = show.GetComponent<SpriteRenderer>() ?? show.AddComponent<SpriteRenderer>();
                sprite.Sprite ??= "e_pg_dye";
                sprite.Size ??= new Vector2(PageArt.SpriteSize, PageArt.SpriteSize);
                sprite.SortingOrder = w - 9 * h;
            }
    }

    public WindField? windField;

    void BuildWind(EliminateWindData? wind, EliminateGridData[] grids)
    {
        windData = wind != null && wind.existWind ? wind : null;
        if (windData == null) return;
        windField = GameObject.AddComponent<WindField>();
        windField.Initialize(windData, grids, Cells, manager, windRoot);
    }

    /// <summary>Advances the page's wind; true when the fall directions switched.</summary>
    public bool UpdateWind()
    {
        if (windField == null || cells == null) return false;
        bool switched = windField.Tick(cells);
        windField.TickArrows();
        return switched;
    }

    // ---- backgrounds and the grab quad ----

    void BuildPageBackground(GameObject background)
    {
        // made with the page: emptied rather than made a second time
        if (gridBackgrounds.GetLength(0) == PageGeometry.Rows && gridBackgrounds.GetLength(1) == PageGeometry.Columns) Array.Clear(gridBackgrounds);
        else gridBackgrounds = new EliminateGridBackground?[PageGeometry.Rows, PageGeometry.Columns];
        // which positions hold a cell, read once: each position's code looks at nine of them
        Span<bool> exists = stackalloc bool[PageGeometry.Rows * PageGeometry.Columns];
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                exists[h * PageGeometry.Columns + w] = CellAt(h, w) != null;
        // one list for every position: a tile reads its pieces and keeps none of the list
        var pieces = new List<string>(8);
        // at most one tile a position of the page
        background.ReserveChildren(PageGeometry.Rows * PageGeometry.Columns);
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                int code = PageCodes.BackgroundCode(exists, h, w);
                PageCodes.BackgroundPieces(code, h, w, pieces);
                if (pieces.Count == 0) continue;
                var tile = BuildGridTile(gridBackgrounds[h, w], background, h, w);
                tile?.ApplyPieces(pieces, code, (h + w) % 2 != 0);
            }
        pageBackground = Instantiate(EliminateConstant.BACKGROUND_PAGE_GRIDS, backgroundShow!);
        if (pageBackground != null)
        {
            pageBackground.LocalPosition = Vector3.Zero;
            pageBackground.LocalRotation = 0;
            pageBackground.SetActive(false);
        }
    }

    /// <summary>The sprite keys the background tiles of a page with these cells draw, as <see cref="BuildPageBackground"/> picks them.</summary>
    public static IEnumerable<string> BackgroundSpriteKeys(EliminateGridData[] grids)
    {
        var has = new bool[PageGeometry.Rows, PageGeometry.Columns];
        foreach (var g in grids)
            if (PageGeometry.InPage(g.hIndex, g.wIndex)) has[g.hIndex, g.wIndex] = true;
        PageCodes.Covered exists = (h, w) => PageGeometry.InPage(h, w) && has[h, w];
        var pieces = new List<string>(8);
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                int code = PageCodes.BackgroundCode(exists, h, w);
                PageCodes.BackgroundPieces(code, h, w, pieces);
                int look = code * 2 + ((h + w) % 2 != 0 ? 1 : 0);
                if (pieces.Count > 0 && look > 0) yield return PageArt.BackgroundFamily + "_" + look;
            }
    }

    EliminateGridBackground? BuildGridTile(EliminateGridBackground? existing, GameObject parent, int h, int w)
    {
        if (existing != null) return existing;
        // straight under the page's background: a hundred tiles a page are not made roots on the way
        var go = Instantiate(EliminateConstant.GRID_BACKGROUND, parent, straightUnder: true);
        if (go == null) return null;
        go.Name = PageGeometry.CellName(h, w);
        go.LocalPosition = PageGeometry.CellLocal(h, w);
        var tile = go.GetComponent<EliminateGridBackground>() ?? go.AddComponent<EliminateGridBackground>();
        tile.InitEffect();
        gridBackgrounds[h, w] = tile;
        return tile;
    }

    /// <summary>Flashes the background tile of a cell whose piece was hit.</summary>
    public void FlashBackground(int h, int w) => (PageGeometry.InPage(h, w) ? gridBackgrounds[h, w] : null)?.Flash();

    public void SetGrabTexture(object? texture, float scaleX, float scaleY)
    {
        grabTexture = texture;
        grabScale = new Vector2(scaleX, scaleY);
        if (pageBackground == null) return;
        pageBackground.LocalScale = new Vector3(scaleX, scaleY, 1);
        var quad = pageBackground.GetComponent<SpriteRenderer>() ?? pageBackground.AddComponent<SpriteRenderer>();
        quad.Texture = texture as RenderTarget;
        quad.Material.SetTexture("_MainTex", texture);
        quad.Size = Vector2.One;
    }

    public void SetGrabVisible(bool visible) => pageBackground?.SetActive(visible);

    public void HideCellBackgrounds()
    {
        if (cells == null) return;
        foreach (var t in gridBackgrounds) t?.HideTile();
        gridDyeRoot?.SetActive(false);
    }

    public void ShowCellBackgrounds()
    {
        if (cells == null) return;
        foreach (var t in gridBackgrounds) t?.ShowTile();
        gridDyeRoot?.SetActive(true);
    }
}
