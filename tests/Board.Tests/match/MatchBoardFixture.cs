/*
 * Builds a small playable board from strings and reads it back as strings. The constructor makes
 * all cells, links them, places the pieces and only then creates the matcher and the mover, which
 * share the grid through Manager. Further methods add covers, walls, spawners, exits, portals and
 * blocks to the finished board. Row 0 is the bottom row throughout, although the strings run from
 * the top down. Gravity does not run by itself: a test calls the mover, adds a driver or calls
 * StartGravity, then steps Host.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// A hand-made page for matching and gravity tests. Rows are given top row first, one character per column:
/// '#' no cell, '.' an empty cell, '1'..'6' colour pieces, 'W' water balloon, 'M' 'V' 'H' 'B' 'X' boosters,
/// 'o' an obstacle that neither matches nor falls. Columns past the string's end have no cell.
/// Every cell falls down, with the fall path [below, below-left, below-right].
/// </summary>
internal sealed class MatchBoard : IDisposable
{
    public readonly GameHost Host;
    public readonly ScriptedRandom Random;
    public readonly StandInEliminateManager Manager = new();
    /// <summary>
    /// Indexed by row, then column, for 12 rows and 9 columns. Manager holds this same array, so a
    /// cell made later is visible there too.
    /// </summary>
    public readonly GridCell?[,] Cells = new GridCell?[12, 9];
    public readonly GameObject Root;
    public readonly EliminateMatcher Matcher;
    public readonly EliminateMove Mover;
    /// <summary>
    /// Every item from NewItem takes the next number, including spawned pieces, covers and the
    /// parts of a block.
    /// </summary>
    int _nextId = 1;

    public MatchBoard(params string[] rowsTopFirst) : this(null, rowsTopFirst) { }

    /// <summary>A page whose host draws from the given source (the scripted one stays unused); the scripted one when none is given.</summary>
    public MatchBoard(IRandomSource? random, params string[] rowsTopFirst)
    {
        Random = new ScriptedRandom();
        Host = new GameHost(random ?? Random);
        Root = Host.CreateObject("eliminate");
        // The manager has to know the grid, the host and the effects root before the matcher and
        // mover are initialised with it.
        Manager.Cells = Cells;
        Manager.Host = Host;
        Manager.EffectsRoot = Host.CreateObject("effects", Root);
        int n = rowsTopFirst.Length;
        for (int i = 0; i < n; i++)
        {
            // Turns string order into row order: with three strings, the first goes to row 2 and
            // the last to row 0. More than 12 strings would run past the grid, while characters
            // after the ninth are ignored.
            int r = n - 1 - i;
            var row = rowsTopFirst[i];
            for (int c = 0; c < row.Length && c < 9; c++)
                if (row[c] != '#') MakeCell(r, c);
        }
        // A pass of its own, because a cell can link only to neighbours that already exist.
        foreach (var cell in Cells) if (cell != null) LinkDown(cell);
        for (int i = 0; i < n; i++)
        {
            int r = n - 1 - i;
            var row = rowsTopFirst[i];
            // A '.' or an unknown character has no type, so its cell simply stays empty.
            for (int c = 0; c < row.Length && c < 9; c++)
                if (TypeOf(row[c]) is { } t) Put(r, c, t);
        }
        Matcher = Root.AddComponent<EliminateMatcher>().Init(Manager);
        Mover = Host.CreateObject("e_mover", Root).AddComponent<EliminateMove>().Init(Manager);
    }

    /// <summary>
    /// Fails with the coordinates when the place has no cell, which reads better in a test than a
    /// null reference later. Use Piece or the grid itself where a gap is allowed.
    /// </summary>
    public GridCell Cell(int r, int c) => Cells[r, c] ?? throw new InvalidOperationException($"no cell ({r},{c})");

    /// <summary>
    /// Does not link the cell. A test that adds one after construction has to call LinkDown for it
    /// and for the cells above that should fall into it.
    /// </summary>
    public GridCell MakeCell(int r, int c)
    {
        var go = Host.CreateObject(GridCell.ObjectName(r, c), Root);
        go.LocalPosition = new Vector3(c * 0.76f, r * 0.76f, 0f);
        var cell = go.AddComponent<GridCell>();
        cell.hIndex = r;
        cell.wIndex = c;
        // The cell's own object serves as the middle layer, so a piece at local zero sits in the
        // middle of the cell.
        cell.layerTransforms[(int)EliminateItemLayer.Middle] = go;
        cell.fallDirection = EliminateDirection.Down;
        Cells[r, c] = cell;
        cell.RefreshState();
        return cell;
    }

    public void LinkDown(GridCell cell)
    {
        int r = cell.hIndex, c = cell.wIndex, d = (int)EliminateDirection.Down;
        // Slot order is the fall order: straight below, then below-left, then below-right. For
        // cell (2, 0) that gives (1, 0), null and (1, 1). The paths are built last because they
        // follow from these slots.
        cell.nextCells[d, 0] = At(r - 1, c);
        cell.nextCells[d, 1] = At(r - 1, c - 1);
        cell.nextCells[d, 2] = At(r - 1, c + 1);
        cell.BuildFallPaths();
    }

    /// <summary>
    /// Gives null outside the grid, so cells on an edge need no special case when linking.
    /// </summary>
    GridCell? At(int r, int c) => r is >= 0 and < 12 && c is >= 0 and < 9 ? Cells[r, c] : null;

    /// <summary>
    /// Digits become colours by their number, '3' giving value 3, which relies on the six colours
    /// having the values 1 to 6. Code makes the same assumption on the way back.
    /// </summary>
    public static EliminateItemType? TypeOf(char ch) => ch switch
    {
        >= '1' and <= '6' => (EliminateItemType)(ch - '0'),
        'W' => EliminateItemType.WaterBalloon,
        'M' => EliminateItemType.Missle,
        'V' => EliminateItemType.Vertical,
        'H' => EliminateItemType.Horizon,
        'B' => EliminateItemType.Bomb,
        'X' => EliminateItemType.Exchange,
        'o' => EliminateItemType.ObstacleOne,
        'D' => EliminateItemType.DoughNut,
        _ => null,
    };

    /// <summary>
    /// The item is not yet in a cell; use Put for that. The template is applied first, so the
    /// switches set below for the balloon and the obstacle win over it.
    /// </summary>
    public EliminateItem NewItem(EliminateItemType type, EliminateItemLayer layer = EliminateItemLayer.Middle)
    {
        var go = Host.CreateObject(type.ToString(), Root);
        var item = go.AddComponent<EliminateItem>();
        EliminateItemTemplates.Configure(item, type);
        item.layer = layer;
        if (type == EliminateItemType.WaterBalloon) { item.enableMatch = true; item.enableSwitch = true; item.enableFall = true; }
        if (type == EliminateItemType.ObstacleOne) { item.enableMatch = false; item.enableSwitch = false; item.enableFall = false; }
        item.SetItemID(_nextId++);
        return item;
    }

    /// <summary>
    /// Expects the cell to exist and throws otherwise. The position is zeroed after attaching, so
    /// that it is relative to the cell.
    /// </summary>
    public EliminateItem Put(int r, int c, EliminateItemType type, EliminateItemLayer layer = EliminateItemLayer.Middle)
    {
        var item = NewItem(type, layer);
        var cell = Cell(r, c);
        cell.AttachItem(item);
        item.GameObject.LocalPosition = Vector3.Zero;
        return item;
    }

    /// <summary>A cover over the piece (Up1 layer).</summary>
    public EliminateItem Cover(int r, int c)
    {
        var item = NewItem(EliminateItemType.CoverIce1, EliminateItemLayer.Up1);
        // With the three freezes off, the piece underneath can still match, be swapped and fall.
        // The cover itself stays where it is.
        item.freezeMatch = false;
        item.freezeSwitch = false;
        item.freezeFall = false;
        item.enableFall = false;
        Cell(r, c).AttachItem(item);
        return item;
    }

    /// <summary>A clapboard on the edge of (r, c) toward d, registered in both cells; fall paths rebuilt.</summary>
    public void Wall(int r, int c, EliminateDirection d)
    {
        var cell = Cell(r, c);
        // Steps are (row, column), and up is +1 because rows count from the bottom. The default
        // case is Right.
        var (dr, dc) = d switch { EliminateDirection.Up => (1, 0), EliminateDirection.Down => (-1, 0), EliminateDirection.Left => (0, -1), _ => (0, 1) };
        var other = At(r + dr, c + dc);
        var wall = Host.CreateObject("clapboard", Root).AddComponent<ClapBoardWall>();
        wall.cell = cell;
        wall.direction = d;
        // Null at the border or beside a gap; the wall is then registered in this cell only.
        wall.otherCell = other;
        wall.otherDirection = GridCell.Opposite(d);
        cell.SetClapBoard(wall, d);
        other?.SetClapBoard(wall, wall.otherDirection);
        // The neighbours stay the same; what counts is the path building at the end of LinkDown.
        // It runs for all cells because one edge can lie on the diagonal path of a cell next to
        // it.
        foreach (var x in Cells) if (x != null) LinkDown(x);
    }

    /// <summary>A spawner above (r, c) serving its downward fall (its Down slot) that hands out the given colours in order.</summary>
    public EliminateSpawn Spawner(int r, int c, params EliminateItemType[] presets)
    {
        var cell = Cell(r, c);
        var go = Host.CreateObject("spawner", cell.GameObject);
        // One cell height above, so new pieces start just outside the cell and drop into it.
        go.LocalPosition = new System.Numerics.Vector3(0f, 0.76f, 0f);
        var spawn = go.AddComponent<EliminateSpawn>();
        spawn.manager = ItemMaker;
        spawn.cell = cell;
        spawn.direction = EliminateDirection.Down;
        spawn.presetTypes = presets;
        cell.spawners[(int)EliminateDirection.Down] = spawn;
        // Refreshed after the spawner is in its slot, so that the cell's state can take it into
        // account.
        cell.RefreshState();
        return spawn;
    }

    /// <summary>An exit on the bottom edge of (r, c).</summary>
    public CellExit Exit(int r, int c)
    {
        var cell = Cell(r, c);
        var go = Host.CreateObject("exit", cell.GameObject);
        go.LocalPosition = new System.Numerics.Vector3(0f, -0.76f, 0f);
        var exit = go.AddComponent<CellExit>();
        exit.cell = cell;
        exit.direction = EliminateDirection.Down;
        cell.exits[(int)EliminateDirection.Down] = exit;
        return exit;
    }

    /// <summary>A portal from (r, c) to (er, ec).</summary>
    public void Portal(int r, int c, int er, int ec)
    {
        var go = Host.CreateObject("portal", Root);
        var portal = go.AddComponent<CellPortal>();
        portal.Init(Cell(r, c), Cell(er, ec), false);
        Cell(r, c).portal = portal;
    }

    /// <summary>A block that falls as one: a controller owning one falling listener per cell.</summary>
    public EliminateItem Block(params (int r, int c)[] at) => Block(EliminateItemType.TargetDog, at);

    /// <summary>
    /// Needs at least one cell, and all of them must exist. The controller is bound to the first
    /// cell without being attached as its piece; what lies in the cells are the listeners, one
    /// each.
    /// </summary>
    public EliminateItem Block(EliminateItemType controllerType, params (int r, int c)[] at)
    {
        var controller = NewItem(controllerType);
        controller.enableFall = true;
        controller.enableMatch = false;
        controller.enableSwitch = false;
        controller.freezeFall = false;
        controller.GameObject.SetParent(Cell(at[0].r, at[0].c).GameObject);
        controller.BindCell(Cell(at[0].r, at[0].c));
        var listeners = new List<EliminateItem?>();
        foreach (var (r, c) in at)
        {
            // The parts are always TargetDog items, whatever type the controller has.
            var l = NewItem(EliminateItemType.TargetDog);
            l.enableFall = true;
            l.enableMatch = false;
            l.enableSwitch = false;
            l.freezeFall = false;
            Cell(r, c).AttachItem(l);
            l.GameObject.LocalPosition = System.Numerics.Vector3.Zero;
            l.SetController(controller);
            listeners.Add(l);
        }
        // The parts have to be in place before the fall chain is attached. A null chain fails the
        // test here, at the setup, and not later as a block that does not move.
        controller.listeners = listeners.ToArray();
        Assert.NotNull(FallChain.AttachTo(controller));
        return controller;
    }

    /// <summary>Creates colour pieces for spawners, as the controller's pool would.</summary>
    public EliminateManager ItemMaker => _maker ??= Host.CreateObject("maker", Root).AddComponent<FixtureItemMaker>().Bind(this);
    /// <summary>
    /// Made on first use and then kept, so all spawners of a board share one maker.
    /// </summary>
    EliminateManager? _maker;

    /// <summary>Runs a gravity pass in every frame's update, as the level controller does.</summary>
    public void StartGravity() => Host.CreateObject("gravity", Root).AddComponent<GravityTicker>().mover = Mover;

    /// <summary>
    /// Null both for a missing cell and for an empty one; Picture tells the two apart as '#' and
    /// '.'.
    /// </summary>
    public EliminateItem? Piece(int r, int c) => Cells[r, c]?.GetMiddleItem();

    /// <summary>The board's colours as rows top first, for readable asserts.</summary>
    public string[] Picture(int rows)
    {
        // Each row is written nine wide and loses its trailing '#', so on a three-column board
        // "456######" becomes "456". Gaps further left stay visible as '#'. Asking for more than
        // 12 rows throws.
        var result = new string[rows];
        for (int i = 0; i < rows; i++)
        {
            int r = rows - 1 - i;
            var chars = new char[9];
            for (int c = 0; c < 9; c++)
            {
                var cell = Cells[r, c];
                var p = cell?.GetMiddleItem();
                chars[c] = cell == null ? '#' : p == null ? '.' : Code(p.GetItemType());
            }
            result[i] = new string(chars).TrimEnd('#');
        }
        return result;
    }

    /// <summary>
    /// Mirrors TypeOf for the pieces listed. Any other type, the doughnut of 'D' among them, shows
    /// as '?'.
    /// </summary>
    static char Code(EliminateItemType t) => t switch
    {
        >= EliminateItemType.Match1 and <= EliminateItemType.Match6 => (char)('0' + (int)t),
        EliminateItemType.WaterBalloon => 'W',
        EliminateItemType.Missle => 'M',
        EliminateItemType.Vertical => 'V',
        EliminateItemType.Horizon => 'H',
        EliminateItemType.Bomb => 'B',
        EliminateItemType.Exchange => 'X',
        EliminateItemType.ObstacleOne => 'o',
        _ => '?',
    };

    /// <summary>
    /// Shuts down the host, so a test should hold the board in a using declaration.
    /// </summary>
    public void Dispose() => Host.Shutdown();
}

/// <summary>
/// Calls the gravity pass once per update and does nothing until a mover is set, which happens only
/// after the component has been added.
/// </summary>
internal sealed class GravityTicker : Component
{
    public EliminateMove? mover;
    protected override void Update() => mover?.RefillBoard();
}

/// <summary>
/// Lets spawners, which ask an EliminateManager for their pieces, get them from the fixture. Only
/// item creation is replaced: the type decides the piece, the template name is not used, and before
/// Bind the answer is null.
/// </summary>
internal sealed class FixtureItemMaker : EliminateManager
{
    MatchBoard? _board;
    public FixtureItemMaker Bind(MatchBoard board) { _board = board; return this; }
    public override GameObject? CreateItemObject(string templateName, EliminateItemType countType) =>
        _board?.NewItem(countType).GameObject;
}
