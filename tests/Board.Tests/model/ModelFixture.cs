/*
 * Supplies the in-memory board on which the model tests run. ModelBoard makes a headless host,
 * puts a ScriptedManager on the root object and gives that manager a TestPage as its current page;
 * Build or BuildRect then fills the page with cells, and Place or NewPiece makes pieces from the
 * templates. Tests steer the model through the manager's public fields and read what it asked for
 * from the lists that manager and page keep. Cells must be built before Cell or Place is used, and
 * disposing the board shuts the host down.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

// Several test classes read the process-wide log; running them one after another keeps their captures apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Match3.Board.Tests;

/// <summary>A level controller whose answers the tests set.</summary>
internal sealed class ScriptedManager : EliminateManager
{
    /// <summary>
    /// An entry here wins over the real count of the type, even when it is 0.
    /// </summary>
    public readonly Dictionary<EliminateItemType, int> pageCounts = new();
    public readonly Dictionary<EliminateItemType, int> targetCounts = new();
    public readonly HashSet<EliminateItemType> openTargets = new();
    public readonly List<EliminateItem> destroyed = new();
    public readonly List<string> calls = new();
    public float spawnRate = -1f;
    public bool tutorial = false;
    /// <summary>
    /// When off, a type without an entry in pageCounts counts as 0 whatever lies on the board.
    /// </summary>
    public bool countFromBoard = true;

    public override int GetPageTypeCount(EliminateItemType type) =>
        pageCounts.TryGetValue(type, out var n) ? n : countFromBoard ? CountOnBoard(type) : 0;
    public override int GetTypeCountOnPage(EliminateItemType type) => GetPageTypeCount(type);
    public override int GetTargetCount(EliminateItemType type, bool withoutPreCount) => targetCounts.TryGetValue(type, out var n) ? n : 0;
    public override bool IsTargetType(EliminateItemType type) => openTargets.Contains(type);
    public override float GetSpawnRate(EliminateSpawn spawner) => spawnRate;
    public override bool IsTutorialRunning() => tutorial;
    /// <summary>
    /// Records the piece before the base method handles it, so the entry is there whatever the base
    /// does with the piece. A piece released twice would show up twice.
    /// </summary>
    public override void OnItemDestroyed(EliminateItem piece) { destroyed.Add(piece); base.OnItemDestroyed(piece); }
    public readonly List<string> particles = new();
    public readonly List<(EliminateItemType type, int delta)> counted = new();
    /// <summary>
    /// Advance counts are left out of the record but still reach the base method, so the
    /// controller's own bookkeeping goes on in both cases.
    /// </summary>
    public override void CountTarget(EliminateItemType type, int delta, bool isPreCount) { if (!isPreCount) counted.Add((type, delta)); base.CountTarget(type, delta, isPreCount); }
    /// <summary>
    /// Keeps the name and does not call the base, so no effect object is made. A test that needs a
    /// real effect has to build it from its template.
    /// </summary>
    public override void SpawnParticle(string effect, System.Numerics.Vector3 position, int variant = 0) => particles.Add(effect);
    /// <summary>
    /// The reactions from here to HitListenerItem are recorded and not passed on, so they change
    /// nothing on the board. Some entries carry arguments, such as "ReactFishBowl True", and tests
    /// compare the whole text.
    /// </summary>
    public override void ReactBubbleMachine(EliminateItem piece) => calls.Add("ReactBubbleMachine");
    public override void ReactWaterBalloon(EliminateItem piece) => calls.Add("ReactWaterBalloon");
    public override void ReactLetter(EliminateItem piece) => calls.Add("ReactLetter");
    public override void ReactFishBowl(EliminateItem piece, object? fish, bool fishMoving) => calls.Add($"ReactFishBowl {fishMoving}");
    public override void HitListenerItem(EliminateItem controller, EliminateItemType goal, int flavour, EliminateTargetFlyType fly, int lifeIndexBefore) =>
        calls.Add($"HitListenerItem {controller.itemType} {lifeIndexBefore}");

    int CountOnBoard(EliminateItemType type)
    {
        // The page is assigned after the manager has been initialized; until then the count is 0.
        var cells = currentPage?.Cells;
        if (cells == null) return 0;
        int n = 0;
        // Skips absent cells, empty slots and destroyed pieces that still sit in their cell.
        // GetItemType is asked, so a dyed piece counts under its dye colour and not under its base
        // type.
        foreach (var c in cells)
            if (c != null)
                foreach (var i in c.items)
                    if (i != null && !i.isDestroyed && i.GetItemType() == type) n++;
        return n;
    }
}

/// <summary>A page held in memory; records what the cells ask of it.</summary>
internal sealed class TestPage : IBoardPage
{
    public TestPage(GameObject root, EliminateManager manager)
    {
        Root = root;
        Manager = manager;
        EffectRoot = new GameObject(root.Host, "effects", root);
    }

    public GameObject Root { get; }
    /// <summary>
    /// Sized for the largest board and indexed row first. Places where a test built no cell stay
    /// null.
    /// </summary>
    public GridCell?[,] Cells { get; } = new GridCell?[EliminateConstant.MAX_GRID_HEIGHT, EliminateConstant.MAX_GRID_WIDTH];
    public EliminateManager Manager { get; }
    public GameObject EffectRoot { get; }
    public List<EliminateItem> CollectingItems { get; } = new();
    public bool IsActive => Root.ActiveInHierarchy;
    public readonly List<string> calls = new();

    public GameObject GetCellRoot(EliminateItemLayer layer, int row, int column)
    {
        // Layer and cell objects are made on first request and found again by name later, so
        // repeated calls for one layer and cell give the same object.
        var layerRoot = Root.Find(layer.ToString()) ?? new GameObject(Root.Host, layer.ToString(), Root);
        var name = GridCell.ObjectName(row, column);
        var cellRoot = layerRoot.Find(name) ?? new GameObject(Root.Host, name, layerRoot);
        // The position is copied again on each call, so a root made before its cell existed moves
        // to the cell on the next request.
        if (Cells[row, column] is { } cell) cellRoot.WorldPosition = cell.GameObject.WorldPosition;
        return cellRoot;
    }

    /// <summary>
    /// From here on the page notes the request and builds nothing: no path, belt or vine appears.
    /// Arguments are noted where a test may need them, such as the row and column in
    /// "CrushTrainPathAt 0,3".
    /// </summary>
    public void RegisterLetter(EliminateItem piece, EliminateItemType type) => calls.Add($"RegisterLetter {type}");
    public void BuildTrainPath(EliminateItem train, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItemType listenerType) => calls.Add("BuildTrainPath");
    public void BuildConveyerBelt(IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItem belt, IEliminateItemData entry) => calls.Add("BuildConveyerBelt");
    public void RegisterPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType) => calls.Add("RegisterPathOwner");
    public void RegisterSteppingPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType) => calls.Add("RegisterSteppingPathOwner");
    public void AddFish(EliminateItem fishBowl) => calls.Add("AddFish");
    public void BuildVine(EliminateItem vineRoot, IEliminateItemData entry) => calls.Add("BuildVine");
    public void AddJigsawRegion(IEliminateItemData entry, GridCell?[,] cells) => calls.Add("AddJigsawRegion");
    public void RaiseCellDestroyed(int row, int column) => calls.Add($"RaiseCellDestroyed {row},{column}");
    public void BreakLinkPath(EliminateItem controller, IReadOnlyList<EliminateItem?> listeners) => calls.Add("BreakLinkPath");
    public void BuildWaferBiscuitPath(EliminateItem controller, EliminateItem hitListener, IReadOnlyList<EliminateItem?> listeners) => calls.Add("BuildWaferBiscuitPath");
    public void CrushTrainPathAt(GridCell cell) => calls.Add($"CrushTrainPathAt {cell.hIndex},{cell.wIndex}");
    public void RefreshCoverGrassOverlay() => calls.Add("RefreshCoverGrassOverlay");
}

/// <summary>A headless host with a controller and one page, built the way the page builder does.</summary>
internal sealed class ModelBoard : IDisposable
{
    public GameHost Host { get; }
    public ScriptedManager Manager { get; }
    public TestPage Page { get; }
    public GridCell?[,] Cells => Page.Cells;

    /// <summary>
    /// The fixed default seed makes random choices repeat from run to run; a test can pass its own
    /// source.
    /// </summary>
    public ModelBoard(IRandomSource? random = null)
    {
        Host = new GameHost(random ?? new SeededRandom(7));
        var root = Host.CreateObject(EliminateModuleFacade.RootName);
        Manager = root.AddComponent<ScriptedManager>();
        Manager.Initialize(null);
        var pageObject = Host.CreateObject("page", root);
        Page = new TestPage(pageObject, Manager);
        // Links the manager to the page; without it CountOnBoard would find no cells.
        Manager.currentPage = Page;
    }

    public void Dispose() => Host.Shutdown();

    /// <summary>
    /// Row and column steps by direction index: 0 leads to higher rows, 1 to lower rows, 2 to lower
    /// columns and 3 to higher columns. The straight neighbour comes first in each, then the two
    /// diagonal ones.
    /// </summary>
    static readonly (int dh, int dw)[][] NextByDirection =
    {
        new[] { (1, 0), (1, -1), (1, 1) },
        new[] { (-1, 0), (-1, -1), (-1, 1) },
        new[] { (0, -1), (1, -1), (-1, -1) },
        new[] { (0, 1), (1, 1), (-1, 1) },
    };

    /// <summary>A cell record whose next cells are the three beyond it in each direction.</summary>
    public static EliminateGridData Grid(int h, int w, EliminateDirection fall = EliminateDirection.Down, params EliminateItemData[] items)
    {
        var g = new EliminateGridData { hIndex = h, wIndex = w, direction = fall, items = items };
        g.nextGridsH = new DirectionNextGrids[4];
        g.nextGridsW = new DirectionNextGrids[4];
        for (int d = 0; d < 4; d++)
        {
            g.nextGridsH[d] = new DirectionNextGrids();
            g.nextGridsW[d] = new DirectionNextGrids();
            for (int j = 0; j < 3; j++)
            {
                var (dh, dw) = NextByDirection[d][j];
                // A step off the board leaves the slot as DirectionNextGrids made it. For cell (0,
                // 0) and direction 0, slots 0 and 2 get (1, 0) and (1, 1), while slot 1 would be
                // column -1 and is skipped. The check knows the full board, not the cells a test
                // builds, so a link may lead to a place without a cell.
                if (!EliminateConstant.IsInGrid(h + dh, w + dw)) continue;
                g.nextGridsH[d].nexts[j] = h + dh;
                g.nextGridsW[d].nexts[j] = w + dw;
            }
        }
        return g;
    }

    public static EliminateItemData Item(EliminateItemType type, int lifeCount = -1) => new() { itemType = type, lifeCount = lifeCount };

    public static EliminateSpwanData Spawner(EliminateDirection d, EliminateItemType[] types, int[] rates) =>
        new() { direction = d, itemTypes = types, rates = rates };

    /// <summary>Builds the cells in the page builder's order: init, data, portals, walls.</summary>
    public ModelBoard Build(params EliminateGridData[] grids)
    {
        // Creates and registers all cells before the later passes, since those receive the whole
        // table and may look up other cells in it. Position follows the indexes, so a higher row
        // lies higher on the screen.
        foreach (var g in grids)
        {
            var go = new GameObject(Host, GridCell.ObjectName(g.hIndex, g.wIndex), Page.Root)
            {
                LocalPosition = new Vector3(g.wIndex * EliminateConstant.GRID_SIDE_SIZE, g.hIndex * EliminateConstant.GRID_SIDE_SIZE, 0),
            };
            var cell = go.AddComponent<GridCell>();
            cell.Init(Page, g);
            Cells[g.hIndex, g.wIndex] = cell;
        }
        // Each pass finishes for all cells before the next begins. Merging the loops would let a
        // cell be built while cells later in the list still lack their data.
        foreach (var g in grids) Cells[g.hIndex, g.wIndex]!.BuildFromData(g, Cells);
        foreach (var g in grids) Cells[g.hIndex, g.wIndex]!.BuildPortal(g.portal, Cells);
        foreach (var g in grids) Cells[g.hIndex, g.wIndex]!.BuildClapBoards(g.clapBoards, Cells);
        return this;
    }

    /// <summary>A full rectangle of cells falling down.</summary>
    public ModelBoard BuildRect(int rows, int columns, Func<int, int, EliminateGridData>? make = null)
    {
        // Without a factory, or where it returns null, the cell gets a plain record with the
        // default fall direction and no items.
        var list = new List<EliminateGridData>();
        for (int h = 0; h < rows; h++)
        for (int w = 0; w < columns; w++)
            list.Add(make?.Invoke(h, w) ?? Grid(h, w));
        return Build(list.ToArray());
    }

    /// <summary>
    /// Throws with the indexes, so a test that names a cell it did not build fails at the cause and
    /// not at a later null.
    /// </summary>
    public GridCell Cell(int h, int w) => Cells[h, w] ?? throw new InvalidOperationException($"no cell ({h},{w})");

    /// <summary>A piece from its template, placed in the cell.</summary>
    public EliminateItem Place(int h, int w, EliminateItemType type, int lives = -1)
    {
        var piece = NewPiece(type);
        Cell(h, w).PlaceItem(piece, initForCell: true, resetTransform: true, refreshState: true);
        // Lives are set after placement because placing resets the life index for some types. Zero
        // or less keeps the template's own number.
        if (lives > 0) piece.SetLifeCount(lives);
        return piece;
    }

    public EliminateItem NewPiece(EliminateItemType type)
    {
        // A type without a template has an empty name; the next line turns a failed creation into
        // an exception that names the type.
        var name = EliminateConstant.GetItemAssetName(type, false);
        var go = Manager.CreateItemObject(name, type) ?? throw new InvalidOperationException($"no template for {type}");
        var piece = go.GetComponent<EliminateItem>()!;
        // The type is written here because a template name does not identify it: both Generator3
        // and Generator2, for instance, need their own number on the piece whatever object was
        // handed out.
        piece.itemType = type;
        return piece;
    }
}
