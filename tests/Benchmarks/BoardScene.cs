using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Benchmarks;

/// <summary>
/// A page played as the level tool plays it: the level controller with its matcher, mover and turn
/// resolver, on a shipped level's first page or on a full 9 × 12 page of seeded colours, as a one-page
/// level whose goal is never met. Without the driver the controller's frame loop stays off and only
/// the parts are stepped by hand.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    public const int Rows = 12, Cols = 9;

    public readonly GameHost Host;
    public readonly EliminateManager Manager;
    // the level's parts: a level started again on the module has parts of its own
    public BoardPage Page { get; private set; } = null!;
    public EliminateMatcher Matcher { get; private set; } = null!;
    public EliminateMove Mover { get; private set; } = null!;
    public IEliminateResolverSeam Resolver { get; private set; } = null!;
    readonly EliminatePageData _data;
    readonly bool _driver;

    BoardScene(EliminatePageData data, int seed, bool driver)
    {
        Host = new GameHost(new SeededRandom(seed));
        Manager = Host.CreateObject("eliminate").AddComponent<EliminateManager>();
        Manager.Initialize(null);
        _data = data;
        _driver = driver;
        Start();
    }

    /// <summary>Ends the level and starts it again on the same module, as the next level starts: a new page, the module's pool and sounds kept.</summary>
    public void StartAgain()
    {
        Manager.EndLevel();
        Host.StepFrames(2);
        Start();
    }

    void Start()
    {
        var data = _data;
        bool driver = _driver;
        Manager.level = 0;
        Manager.times = 1;
        Manager.levelData = new EliminateLevelData
        {
            pages = new[] { data },
            targets = new[] { new EliminateTargetData { targetType = T.Match1, Count = 1_000_000 } },
            countDown = 1_000_000,
            scores = new[] { 0, 1, 0, 2, 0, 3 },
            preView = false,
        };
        if (Manager.StartLevel(0, 1, EliminateLevelDifficulty.Normal) != EliminateStartResult.OK)
            throw new InvalidOperationException("scene level did not start");
        Page = Manager.Page!;
        Matcher = Manager.matcher!;
        Mover = Manager.mover!;
        Resolver = Manager.resolver!;
        Manager.startDelay = -1;
        if (!driver) Manager.Enabled = false;
        Manager.RequestGravityPass(true);
    }

    /// <summary>The first page of a shipped level.</summary>
    public static BoardScene Level(int level, bool driver = true) =>
        new(LevelFiles.Read(level).levels[0].pages[0], 11, driver);

    /// <summary>A full page of the given colours (a grid of 1..6), spawners above the top row.</summary>
    public static BoardScene Full(int[,] colours, int seed = 7, bool driver = true) =>
        new(SeededPages.PageData(colours), seed, driver);

    public GridCell?[,] Cells => Page.cells!;

    /// <summary>Steps until nothing falls, nothing is resolving and no match waits, for 30 frames in a row.</summary>
    public bool Settle(int maxFrames = 2000)
    {
        int quiet = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            Host.StepFrame();
            bool q = !Resolver.IsBusy && !Mover.IsFalling(false) && !Manager.gravityRequested && !AnyFalling();
            quiet = q ? quiet + 1 : 0;
            if (quiet > 30) return true;
        }
        return false;
    }

    /// <summary>Steps until the first frame on which nothing falls, resolves or waits to match; the frames stepped.</summary>
    public int StepUntilStill(int maxFrames = 2000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Host.StepFrame();
            if (!Resolver.IsBusy && !Mover.IsFalling(false) && !Manager.gravityRequested && !AnyFalling()) return i;
        }
        return maxFrames;
    }

    bool AnyFalling()
    {
        foreach (var c in Cells)
            if (c != null && (c.GetMiddleItem() is { isFalling: true } || c.IsLocked())) return true;
        return false;
    }

    /// <summary>Clears the pieces of a 3 × 3 block (rows and columns from the given corner) as a resolved match would.</summary>
    public int ClearBlock(int row = 3, int col = 3)
    {
        var items = new List<EliminateItem>();
        for (int r = row; r < row + 3; r++)
            for (int c = col; c < col + 3; c++)
                if (Cells[r, c]?.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType())) items.Add(p);
        Resolver.ResolveMatches(new List<EliminateReactInfo>
        {
            new() { reactType = EliminateReactType.synthetic, syntheticType = T.None, matchItems = items.ToArray() },
        });
        return items.Count;
    }

    /// <summary>Takes the pieces of a 3 × 3 block off the board into the pool at once, as a resolved match leaves it, and asks for gravity.</summary>
    public int RemoveBlock(int row = 3, int col = 3)
    {
        int n = 0;
        for (int r = row; r < row + 3; r++)
            for (int c = col; c < col + 3; c++)
                if (Cells[r, c] is { } cell && cell.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()))
                {
                    cell.RemoveItem(p, true);
                    Manager.RecycleItemObject(p.GameObject, p, p.itemType);
                    n++;
                }
        Manager.RequestGravityPassPlain();
        return n;
    }

    /// <summary>
    /// Takes the boosters earlier cascades made off the page into the pool and settles the refill, so
    /// the next cleared block holds plain pieces again: left alone, they gather in the cleared block
    /// until a clear takes nothing and the frames after it are idle.
    /// </summary>
    public int RemoveBoosters()
    {
        int n = 0;
        foreach (var cell in Cells)
            if (cell?.GetMiddleItem() is { } p && EliminateConstant.IsBoosterType(p.GetItemType()))
            {
                cell.RemoveItem(p, true);
                Manager.RecycleItemObject(p.GameObject, p, p.itemType);
                n++;
            }
        if (n > 0)
        {
            Manager.RequestGravityPassPlain();
            Settle();
        }
        return n;
    }

    /// <summary>Parks pieces of every colour in the module pool, as cleared pieces leave it.</summary>
    public void ParkPieces(int perColour)
    {
        for (var t = T.Match1; t <= T.Match6; t++)
            for (int i = 0; i < perColour; i++)
            {
                var go = Manager.CreateItemObject(EliminateConstant.GetItemAssetName(t, false), t);
                if (go != null) Manager.RecycleItemObject(go, go.GetComponent<EliminateItem>(), t);
            }
    }

    /// <summary>Scene objects in the tree.</summary>
    public int ObjectCount()
    {
        int n = 0;
        foreach (var root in Host.Roots) n += root.SelfAndDescendants().Count();
        return n;
    }

    public void Dispose() => Host.Shutdown();
}

internal static class LevelFiles
{
    public static string DataRoot => Match3.Engine.DataRoot.Locate() ?? throw new DirectoryNotFoundException("data folder not found");

    public static string Text(int level) => File.ReadAllText(Path.Combine(DataRoot, "levels", "main", level + ".txt"));

    public static EliminateLevelGroupData Read(int level) =>
        EliminateLevelGroupData.ReadLevelGroup(Text(level)) ?? throw new InvalidDataException($"level {level} unreadable");

    /// <summary>The first shipped level whose first sub-level has at least the given number of pages.</summary>
    public static int FirstWithPages(int pages)
    {
        for (int level = 1; level <= 200; level++)
        {
            var path = Path.Combine(DataRoot, "levels", "main", level + ".txt");
            if (!File.Exists(path)) continue;
            if (Read(level).levels[0].pages.Length >= pages) return level;
        }
        throw new InvalidDataException($"no shipped level has {pages} pages");
    }
}

/// <summary>Seeded colour grids: with no line of three, with no move at all, or with exactly a given number of moves.</summary>
internal static class SeededPages
{
    const int Rows = BoardScene.Rows, Cols = BoardScene.Cols;

    public static EliminatePageData PageData(int[,] colours)
    {
        int n = 0;
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) n = Math.Max(n, colours[r, c]);
        var kinds = Enumerable.Range(1, n).Select(i => (T)i).ToArray();
        var grids = new List<EliminateGridData>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Cols; w++)
            {
                var g = new EliminateGridData
                {
                    wIndex = w,
                    hIndex = h,
                    direction = EliminateDirection.Down,
                    nextGridsH = Enumerable.Range(0, 4).Select(_ => new DirectionNextGrids()).ToArray(),
                    nextGridsW = Enumerable.Range(0, 4).Select(_ => new DirectionNextGrids()).ToArray(),
                    items = new[] { new EliminateItemData { itemType = (T)colours[h, w], gridH = h, gridW = w, controllerType = T.None } },
                    spawners = Enumerable.Range(0, 4).Select(_ => new EliminateSpwanData()).ToArray(),
                    exits = Enumerable.Range(0, 4).Select(_ => new EliminateExitData()).ToArray(),
                    portal = EliminatePortalData.Placeholder(),
                    clapBoards = Enumerable.Range(0, 4).Select(_ => EliminateClapBoardData.Placeholder()).ToArray(),
                };
                int j = 0;
                foreach (var (dh, dw) in new[] { (-1, 0), (-1, -1), (-1, 1) })
                {
                    int nh = h + dh, nw = w + dw;
                    if (nh < 0 || nw < 0 || nw >= Cols) continue;
                    g.nextGridsH[(int)EliminateDirection.Down].nexts[j] = nh;
                    g.nextGridsW[(int)EliminateDirection.Down].nexts[j] = nw;
                    j++;
                }
                if (h == Rows - 1)
                    g.spawners[(int)EliminateDirection.Down] = new EliminateSpwanData
                    {
                        direction = EliminateDirection.Down,
                        itemTypes = kinds,
                        rates = Enumerable.Repeat(10, n).ToArray(),
                        breakTripple = true,
                        mustExistThresholds = Enumerable.Repeat(-1, n).ToArray(),
                        sameTimeThresholds = Enumerable.Repeat(-1, n).ToArray(),
                        lessThanTargetCounts = new bool[n],
                    };
                grids.Add(g);
            }
        return new EliminatePageData
        {
            width = Cols,
            height = Rows,
            grids = grids.ToArray(),
            randomItem = new EliminateRandomItemData { randomTypes = kinds, randomRates = Enumerable.Repeat(10, n).ToArray() },
            moveDirection = EliminateDirection.Up,
        };
    }

    /// <summary>Colours 1..n with no line of three, each cell drawn from the seeded source.</summary>
    public static int[,] NoLine(int seed, int colourCount)
    {
        var rnd = new System.Random(seed);
        var g = new int[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                do g[r, c] = rnd.Next(1, colourCount + 1);
                while (LineAt(g, r, c));
        return g;
    }

    /// <summary>Colours 1..n drawn freely from the seeded source: lines, squares and crosses wherever they fall.</summary>
    public static int[,] Free(int seed, int colourCount)
    {
        var rnd = new System.Random(seed);
        var g = new int[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = rnd.Next(1, colourCount + 1);
        return g;
    }

    /// <summary>A grid with exactly the given number of swaps that make a line (0: a dead board).</summary>
    public static int[,] WithMoves(int seed, int colourCount, int moves)
    {
        var rnd = new System.Random(seed);
        for (int attempt = 0; attempt < 100000; attempt++)
        {
            var g = new int[Rows, Cols];
            bool ok = true;
            for (int r = 0; r < Rows && ok; r++)
                for (int c = 0; c < Cols && ok; c++)
                {
                    // a colour that keeps the part drawn so far free of lines and of moves
                    var order = Enumerable.Range(1, colourCount).OrderBy(_ => rnd.Next()).ToArray();
                    ok = false;
                    foreach (var k in order)
                    {
                        g[r, c] = k;
                        if (!LineAt(g, r, c) && CountMoves(g, r, c) == 0) { ok = true; break; }
                    }
                }
            if (!ok) continue;
            if (moves == 0) return g;
            // open exactly the asked number of moves by recolouring single cells
            for (int tries = 0; tries < 5000; tries++)
            {
                int r = rnd.Next(Rows), c = rnd.Next(Cols), old = g[r, c];
                g[r, c] = rnd.Next(1, colourCount + 1);
                int m = CountMoves(g, Rows - 1, Cols - 1);
                if (AnyLine(g) || m > moves) { g[r, c] = old; continue; }
                if (m == moves) return g;
            }
        }
        throw new InvalidOperationException("no grid found");
    }

    static bool Same(int[,] g, int r, int c, int k) => r >= 0 && r < Rows && c >= 0 && c < Cols && g[r, c] == k && k != 0;

    static bool LineAt(int[,] g, int r, int c)
    {
        int k = g[r, c];
        int h = 1, v = 1;
        for (int x = c - 1; Same(g, r, x, k); x--) h++;
        for (int x = c + 1; Same(g, r, x, k); x++) h++;
        for (int y = r - 1; Same(g, y, c, k); y--) v++;
        for (int y = r + 1; Same(g, y, c, k); y++) v++;
        return h >= 3 || v >= 3;
    }

    static bool AnyLine(int[,] g)
    {
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (g[r, c] != 0 && LineAt(g, r, c)) return true;
        return false;
    }

    /// <summary>Swaps of neighbours (both filled, both within the first cells up to (r, c) in row order) that make a line.</summary>
    static int CountMoves(int[,] g, int lastR, int lastC)
    {
        int moves = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (g[r, c] == 0 || r * Cols + c > lastR * Cols + lastC) continue;
                foreach (var (dr, dc) in new[] { (0, 1), (1, 0) })
                {
                    int r2 = r + dr, c2 = c + dc;
                    if (r2 >= Rows || c2 >= Cols || g[r2, c2] == 0 || r2 * Cols + c2 > lastR * Cols + lastC || g[r, c] == g[r2, c2]) continue;
                    (g[r, c], g[r2, c2]) = (g[r2, c2], g[r, c]);
                    bool line = LineAt(g, r, c) || LineAt(g, r2, c2);
                    (g[r, c], g[r2, c2]) = (g[r2, c2], g[r, c]);
                    if (line) moves++;
                }
            }
        return moves;
    }
}
