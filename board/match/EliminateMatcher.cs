using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Finds matches by sliding synthesis templates over per-row bit masks of one colour, and answers the
/// controller's questions about combinations, hints, missile targets, refresh, shuffle and prop cells.
/// Board scans run rows 0..11 (bottom up), columns 0..8, unless noted.
/// </summary>
internal sealed partial class EliminateMatcher : Component
{
    internal const int Rows = EliminateConstant.MAX_GRID_HEIGHT;
    internal const int Cols = EliminateConstant.MAX_GRID_WIDTH;

    internal IEliminateManager? manager;
    internal SynthesisShape[] synthesisShapes = Array.Empty<SynthesisShape>();
    internal Dictionary<int, EliminateReactType> BoosterComboTable = new();
    internal readonly Dictionary<EliminateItemType, bool> colourSet = new();
    internal readonly Dictionary<EliminateItemType, bool> miniGameSet = new();
    internal List<HintShape[]> hintShapes = new();

    internal static readonly EliminateItemType[] colourTypes =
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3,
        EliminateItemType.Match4, EliminateItemType.Match5, EliminateItemType.Match6,
    };

    internal static readonly EliminateItemType[] miniGameTypes =
    {
        EliminateItemType.MiniGameSoap, EliminateItemType.MiniGameTowel, EliminateItemType.MiniGameCloth,
        EliminateItemType.MiniGameUnicorn, EliminateItemType.MiniGameDiaper, EliminateItemType.MiniGameBottle,
        EliminateItemType.MiniGameClothBearHat, EliminateItemType.MiniGameClothBearBody, EliminateItemType.MiniGameClothBearSocks,
        EliminateItemType.MiniGameToyBear, EliminateItemType.MiniGameToyCar, EliminateItemType.MiniGameToyDoughnut,
        EliminateItemType.MiniGameToyPanda, EliminateItemType.MiniGameToyGiftBox, EliminateItemType.MiniGameToyRabbit,
    };

    internal const int directionCount = 4;
    /// <summary>(row, column) steps: up, down, right, left.</summary>
    internal static readonly int[,] directions = { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } };

    internal readonly float[,] matchStamps = new float[Rows, Cols];
    internal readonly Dictionary<EliminateItemType, bool> reservedColours = new();

    internal Dictionary<EliminateItemType, int[]>? missileTable;
    internal Dictionary<EliminateItemType, int[]>? rocketTable;
    internal readonly MissileTargetWeightTable builtInTable = new();
    internal readonly int[,] scoreGrid = new int[Rows, Cols];
    internal readonly int[,] lineScratch = new int[Rows, Cols];
    internal readonly int[,] areaScratch = new int[Rows, Cols];
    internal readonly bool[,] handledGrid = new bool[Rows, Cols];

    internal static readonly Dictionary<EliminateItemType, bool> boosterTypes = new()
    {
        [EliminateItemType.Exchange] = true, [EliminateItemType.Bomb] = true, [EliminateItemType.Horizon] = true,
        [EliminateItemType.Vertical] = true, [EliminateItemType.Missle] = true,
    };

    internal float propPairChance = 0.8f;

    public EliminateMatcher()
    {
        foreach (var c in colourTypes) reservedColours[c] = false;
    }

    IRandomSource Rng => Host.Random;
    static EliminateMotionConfig Motion => EliminateMotionConfig.Instance;

    public EliminateMatcher Init(IEliminateManager mgr)
    {
        manager = mgr;
        colourSet.Clear();
        foreach (var c in colourTypes) colourSet[c] = true;
        miniGameSet.Clear();
        foreach (var m in miniGameTypes) miniGameSet[m] = true;
        BuildSynthesisShapes();
        BuildComboTable();
        BuildHintShapes();
        Array.Clear(matchStamps);
        return this;
    }

    internal void BuildSynthesisShapes() => synthesisShapes = MatchShapes.BuildSynthesisShapes();

    // ---------------------------------------------------------------- scan buffers
    // One pass over the cells fills a row mask per colour slot (Match1..6, water balloon) for the matchable
    // cells; the scans read them instead of asking every cell once per colour, and allocate nothing when
    // nothing matches.
    internal const int ColourSlots = 7;
    readonly int[] _slotMasks = new int[ColourSlots * Rows];
    readonly int[] _matchableRows = new int[Rows];
    readonly int[] _scanMasks = new int[Rows];
    readonly EliminateItemType[] _scanColours = new EliminateItemType[ColourSlots + 1];
    readonly List<EliminateReactInfo> _settledFits = new();
    readonly List<EliminateItem> _fitItems = new();
    readonly List<GridCell> _fitCells = new();
    bool _settledFitsInUse;
    // Fits a settled scan found and let go (still waiting out their delay, or left out by the planner):
    // nobody else saw them, and a waiting fit is found again every frame, so the next fit takes one.
    readonly Stack<EliminateReactInfo> _spareFits = new();
    // their piece arrays by length, for fits of that many pieces
    readonly Stack<EliminateItem[]>?[] _spareFitItems = new Stack<EliminateItem[]>?[MaxKeptFitLength + 1];
    const int MaxKeptFitLength = 16;
    // counts the fits shown to the planner, which may change pieces
    int _plannerCalls;
    SynthesisShape[]? _seededShapes;
    bool _everyVariantSeeded;

    internal static int SlotOf(EliminateItemType t) =>
        t is >= EliminateItemType.Match1 and <= EliminateItemType.Match6 ? (int)t - 1 : t == EliminateItemType.WaterBalloon ? 6 : -1;

    /// <summary>Fills the slot masks and the matchable rows; returns how many board colours it listed, in first-seen order.</summary>
    int FillColourMasks(GridCell?[,] cells, bool withWaterBalloon)
    {
        // While pieces fall the scan runs every frame, and on about a third of those frames nothing it reads
        // changed since the last (no piece landed, moved on or changed a flag): the masks made then stand.
        int changes = BoardChanges.Count, tree = Host.TreeVersion;
        if (ReferenceEquals(cells, _masksOf) && changes == _masksChanges && tree == _masksTree && withWaterBalloon == _masksBalloon)
            return _masksColours;
        int colours = MakeColourMasks(cells, withWaterBalloon, !ReferenceEquals(cells, _masksOf));
        (_masksOf, _masksChanges, _masksTree, _masksBalloon, _masksColours) = (cells, changes, tree, withWaterBalloon, colours);
        return colours;
    }

    GridCell?[,]? _masksOf;
    int _masksChanges, _masksTree, _masksColours;
    bool _masksBalloon;

    // What the masks were made from, kept per page cell (row * 9 + column): the cell read, and whether it
    // must be read every time (a piece in its slots filed under another cell tells that one of its changes).
    // Every other cell tells the watch when anything the masks read of it changes (its slots and match lock,
    // its pieces' match, busy and freeze flags, types, activity and cell), and only those are read again.
    readonly GridCell?[] _maskCells = new GridCell?[Rows * Cols];
    readonly ulong[] _maskReadAlways = new ulong[2];
    /// <summary>Told by the cells of the page scanned last of their changes; the board's moving check reads it too.</summary>
    internal readonly CellWatch cellWatch = new();
    // per colour (Match1..6) and row, the cells its pieces stand in, matchable or not: the colours' listing order
    readonly int[] _colourRows = new int[6 * Rows];

    /// <summary>
    /// Makes the masks again: every cell when <paramref name="all"/>, else the cells that told of a change,
    /// those read every time and those the page holds in place of the one read last.
    /// </summary>
    int MakeColourMasks(GridCell?[,] cells, bool withWaterBalloon, bool all)
    {
        var told = cellWatch.masks;
        ulong told0 = told[0] | _maskReadAlways[0], told1 = told[1] | _maskReadAlways[1];
        told[0] = told[1] = 0;
        var kept = _maskCells;
        for (int r = 0, i = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++, i++)
            {
                var cell = cells[r, c];
                ulong changed = i < 64 ? told0 >> i : told1 >> (i - 64);
                if (!all && (changed & 1) == 0 && ReferenceEquals(kept[i], cell)) continue;
                ReadMaskCell(cell, r, c, i);
            }
        }
        // the colours as a scan in row order meets them first
        int n = 0;
        Span<int> first = stackalloc int[6];
        for (int k = 0; k < 6; k++)
        {
            int at = int.MaxValue;
            for (int r = 0; r < Rows; r++)
            {
                int m = _colourRows[k * Rows + r];
                if (m != 0) { at = r * Cols + System.Numerics.BitOperations.TrailingZeroCount(m); break; }
            }
            if (at == int.MaxValue) continue;
            // insertion by first place: at most six
            int j = n++;
            for (; j > 0 && first[j - 1] > at; j--) { first[j] = first[j - 1]; _scanColours[j] = _scanColours[j - 1]; }
            first[j] = at;
            _scanColours[j] = colourTypes[k];
        }
        if (withWaterBalloon) _scanColours[n++] = EliminateItemType.WaterBalloon;
        return n;
    }

    /// <summary>The masks a scan would read now (copies): per colour slot and row, the matchable rows, the colours listed.</summary>
    internal (int[] slots, int[] matchable, EliminateItemType[] colours) ColourMasksNow(GridCell?[,] cells, bool withWaterBalloon)
    {
        int n = FillColourMasks(cells, withWaterBalloon);
        return ((int[])_slotMasks.Clone(), (int[])_matchableRows.Clone(), _scanColours[..n]);
    }

    /// <summary>One cell's bits in the masks made anew, and the cell filed with the watch.</summary>
    void ReadMaskCell(GridCell? cell, int r, int c, int i)
    {
        int keep = ~(1 << c);
        _matchableRows[r] &= keep;
        for (int slot = 0; slot < ColourSlots; slot++) _slotMasks[slot * Rows + r] &= keep;
        for (int k = 0; k < 6; k++) _colourRows[k * Rows + r] &= keep;
        _maskCells[i] = cell;
        bool always = false;
        if (cell != null)
        {
            cell.WatchCell(cellWatch, i);
            var slots = cell.items;
            // an ended cell's slots are shared by every ended cell: a write through any of them tells only that one
            always = ReferenceEquals(slots, CellTables.Ended.items);
            var item = cell.GetMiddleItem();
            if (item != null)
            {
                if (item.cell != cell) always = true;
                for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top && l < slots.Length; l++)
                    if (slots[l] is { } upper && upper.cell != cell) always = true;
                // the cell's CanMatch, on the piece read once: this runs for every cell every falling frame
                bool canMatch = item.enableMatch && !item.IsBusy() && !cell.isMatchLocked && !cell.UpperFreezesMatch();
                if (canMatch) _matchableRows[r] |= 1 << c;
                var t = item.GetItemType();
                if (IsColour(t)) _colourRows[((int)t - 1) * Rows + r] |= 1 << c;
                int slot = SlotOf(t);
                if (canMatch && slot >= 0) _slotMasks[slot * Rows + r] |= 1 << c;
            }
        }
        ulong bit = 1UL << (i & 63);
        ref ulong word = ref _maskReadAlways[i >> 6];
        word = always ? word | bit : word & ~bit;
    }

    /// <summary>The masks of one colour into the scan buffer: from the slots, or from the cells when they may have changed since.</summary>
    int[] LoadMasks(GridCell?[,] cells, EliminateItemType type, bool fromCells)
    {
        int slot = SlotOf(type);
        if (slot >= 0 && !fromCells)
        {
            Array.Copy(_slotMasks, slot * Rows, _scanMasks, 0, Rows);
            _masksChanged++;
            return _scanMasks;
        }
        for (int r = 0; r < Rows; r++)
        {
            int m = 0;
            for (int bits = _matchableRows[r]; bits != 0; bits &= bits - 1)
            {
                int c = System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (cells[r, c]?.GetMiddleItem()?.GetItemType() == type) m |= 1 << c;
            }
            _scanMasks[r] = m;
        }
        _masksChanged++;
        return _scanMasks;
    }

    /// <summary>A line of three across or up, or a 2 × 2 square: every template variant holds one of these.</summary>
    static bool HasSeed(int[] masks, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            int m = masks[r];
            if ((m & (m >> 1) & (m >> 2)) != 0) return true;
            if (r + 1 >= rows) continue;
            int up = masks[r + 1];
            if ((m & (m >> 1) & up & (up >> 1)) != 0) return true;
            if (r + 2 < rows && (m & up & masks[r + 2]) != 0) return true;
        }
        return false;
    }

    /// <summary>True when a colour without a seed cannot fit any template, so its scan can be skipped.</summary>
    bool CanSkipUnseeded()
    {
        if (!ReferenceEquals(_seededShapes, synthesisShapes))
        {
            _seededShapes = synthesisShapes;
            _everyVariantSeeded = synthesisShapes.All(shape => Enumerable.Range(0, shape.VariantCount).All(v =>
                HasSeed(Enumerable.Range(0, shape.RowCount).Select(l => shape.variantRows[v, l]).ToArray(), shape.RowCount)));
        }
        return _everyVariantSeeded;
    }
    internal void BuildHintShapes() => hintShapes = MatchShapes.BuildHintShapes();

    GridCell?[,]? Cells => manager?.GetCells();

    // the colour set holds Match1..Match6 from Init on, and nothing changes it
    internal bool IsColour(EliminateItemType t) => t is >= EliminateItemType.Match1 and <= EliminateItemType.Match6;
    internal bool IsMiniGameType(EliminateItemType t) => miniGameSet.ContainsKey(t);
    internal static bool IsBooster(EliminateItemType t) => boosterTypes.ContainsKey(t);

    // ---------------------------------------------------------------- board reads

    internal EliminateItemType[] CollectBoardColours(GridCell?[,] cells, bool withWaterBalloon)
    {
        var list = new List<EliminateItemType>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var item = cells[r, c]?.GetMiddleItem();
                if (item == null) continue;
                var t = item.GetItemType();
                if (IsColour(t) && !list.Contains(t)) list.Add(t);
            }
        if (withWaterBalloon) list.Add(EliminateItemType.WaterBalloon);
        return list.ToArray();
    }

    internal static bool[,] GetMatchableGrid(GridCell?[,] cells)
    {
        var g = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                g[r, c] = cells[r, c] is { } cell && cell.CanMatch();
        return g;
    }

    internal static int[] BuildRowMasks(GridCell?[,] cells, bool[,] matchable, EliminateItemType type)
    {
        var masks = new int[Rows];
        for (int r = 0; r < Rows; r++)
        {
            int m = 0;
            for (int c = Cols - 1; c >= 0; c--)
            {
                m <<= 1;
                var cell = cells[r, c];
                if (cell != null && matchable[r, c] && cell.GetMiddleItem()?.GetItemType() == type) m |= 1;
            }
            masks[r] = m;
        }
        return masks;
    }

    static int RowAt(int[] masks, int row) => row < Rows ? masks[row] : 0;

    /// <summary>
    /// A template as the scan reads it: each variant's cells as (row, column) steps from its corner, the
    /// rows it spans, and the longest line across and up and whether a 2 × 2 square is among its cells.
    /// A variant whose line or square the colour's masks do not hold cannot fit anywhere on them.
    /// </summary>
    sealed class ShapeCells
    {
        public int[] start = Array.Empty<int>();
        public int[] cells = Array.Empty<int>();
        public int[] height = Array.Empty<int>();
        public int[] across = Array.Empty<int>(), up = Array.Empty<int>();
        public bool[] square = Array.Empty<bool>();
        /// <summary>Every variant has a cell in its lowest row: no variant has its corner on an empty row.</summary>
        public bool bottomFilled = true;

        public static ShapeCells Of(SynthesisShape shape)
        {
            int variants = shape.VariantCount, rows = shape.RowCount;
            var s = new ShapeCells
            {
                start = new int[variants + 1], height = new int[variants], across = new int[variants], up = new int[variants], square = new bool[variants],
            };
            var cells = new List<int>();
            var v = new int[rows];
            for (int k = 0; k < variants; k++)
            {
                s.start[k] = cells.Count;
                for (int l = 0; l < rows; l++)
                {
                    v[l] = shape.variantRows[k, l];
                    if (v[l] != 0) s.height[k] = l + 1;
                    for (int p = v[l], b = 0; p != 0; p >>= 1, b++)
                        if ((p & 1) != 0) cells.Add(l << 8 | b);
                }
                s.across[k] = LongestAcross(v, rows);
                s.up[k] = LongestUp(v, rows);
                s.square[k] = HasSquare(v, rows);
                if (rows == 0 || v[0] == 0) s.bottomFilled = false;
            }
            s.start[variants] = cells.Count;
            s.cells = cells.ToArray();
            return s;
        }
    }

    ShapeCells[] _shapeCells = Array.Empty<ShapeCells>();
    SynthesisShape[]? _shapeCellsOf;

    ShapeCells CellsOf(int shapeIndex)
    {
        if (!ReferenceEquals(_shapeCellsOf, synthesisShapes))
        {
            _shapeCellsOf = synthesisShapes;
            _shapeCells = synthesisShapes.Select(ShapeCells.Of).ToArray();
        }
        return _shapeCells[shapeIndex];
    }

    /// <summary>The longest run of set bits in any row.</summary>
    static int LongestAcross(int[] masks, int rows)
    {
        int longest = 0;
        for (int r = 0; r < rows; r++)
            for (int m = masks[r], n = 0; m != 0; m &= m >> 1) longest = Math.Max(longest, ++n);
        return longest;
    }

    /// <summary>The longest run of one column set in rows one above the other.</summary>
    static int LongestUp(int[] masks, int rows)
    {
        int longest = 0;
        for (int r = 0; r < rows; r++)
            for (int m = masks[r], n = 1, k = r + 1; m != 0; n++, k++)
            {
                longest = Math.Max(longest, n);
                if (k >= rows) break;
                m &= masks[k];
            }
        return longest;
    }

    static bool HasSquare(int[] masks, int rows)
    {
        for (int r = 0; r + 1 < rows; r++)
            if ((masks[r] & (masks[r] >> 1) & masks[r + 1] & (masks[r + 1] >> 1)) != 0) return true;
        return false;
    }

    // the lines and squares of the masks last measured, until a fit or a load changes them
    int[]? _measured;
    int _measuredAt = -1, _masksChanged, _across, _up;
    bool _square;

    /// <summary>The variants of the template that the masks' lines and squares leave possible, in template order; their count.</summary>
    int OpenVariants(int[] masks, ShapeCells shape, Span<int> open)
    {
        if (!ReferenceEquals(_measured, masks) || _measuredAt != _masksChanged)
        {
            _measured = masks;
            _measuredAt = _masksChanged;
            _across = LongestAcross(masks, Rows);
            _up = LongestUp(masks, Rows);
            _square = HasSquare(masks, Rows);
        }
        int across = _across, up = _up;
        bool square = _square;
        int n = 0;
        for (int v = 0; v < shape.height.Length; v++)
            if (shape.across[v] <= across && shape.up[v] <= up && (!shape.square[v] || square)) open[n++] = v;
        return n;
    }

    /// <summary>Bit j set: some open variant has all its cells in the masks when its corner is at (row, j).</summary>
    static int FitColumns(int[] masks, ShapeCells shape, ReadOnlySpan<int> open, int row)
    {
        int any = 0;
        var cells = shape.cells;
        for (int k = 0; k < open.Length; k++)
        {
            int v = open[k];
            if (row + shape.height[v] > Rows) continue;
            int at = (1 << Cols) - 1;
            for (int i = shape.start[v], end = shape.start[v + 1]; i < end && at != 0; i++)
            {
                int cell = cells[i];
                at &= masks[row + (cell >> 8)] >> (cell & 0xFF);
            }
            any |= at;
        }
        return any;
    }

    // ---------------------------------------------------------------- scans

    internal void MatchShapeTemplate(int[] masks, GridCell?[,] cells, int shapeIndex, List<EliminateReactInfo> result,
        GridCell? swapped, bool consultPlanner)
    {
        var shape = synthesisShapes[shapeIndex];
        var shapeCells = CellsOf(shapeIndex);
        // cells only leave the masks as fits take them, so a variant closed now stays closed; only a
        // planner's own scan, which fills the same buffers, makes the list be drawn up again
        Span<int> openList = stackalloc int[shape.VariantCount];
        int openCount = OpenVariants(masks, shapeCells, openList);
        if (openCount == 0) return;
        bool bottomFilled = shapeCells.bottomFilled;
        int rows = shape.RowCount;
        for (int i = 0; i < Rows; i++)
            // the columns where some variant fits, from the masks as they stand: cells a fit takes
            // leave the masks, so the columns after it are found anew
            for (int from = 0, open; (masks[i] != 0 || !bottomFilled) && (open = FitColumns(masks, shapeCells, openList[..openCount], i) & ~((1 << from) - 1)) != 0;)
            {
                int j = System.Numerics.BitOperations.TrailingZeroCount(open);
                from = j + 1;
                int fit = -1;
                for (int k = 0; k < openCount && fit < 0; k++)
                {
                    int v = openList[k];
                    bool ok = true;
                    for (int l = 0; l < rows && ok; l++)
                    {
                        int want = shape.variantRows[v, l] << j;
                        ok = (RowAt(masks, i + l) & want) == want;
                    }
                    if (ok) fit = v;
                }
                if (fit < 0) continue;

                var info = _spareFits.Count > 0 ? _spareFits.Pop() : new EliminateReactInfo();
                info.reactType = EliminateReactType.synthetic;
                info.syntheticType = shape.shapeType;
                // kept lists: a settled fit is found again every frame while it waits; both are
                // read out before the planner sees the fit (it may start a scan of its own)
                var items = _fitItems;
                var itemCells = _fitCells;
                items.Clear();
                itemCells.Clear();
                GridCell? anchorCell = null;
                int ar = shape.anchors[fit, 0], ac = shape.anchors[fit, 1];
                for (int l = 0; l < rows && i + l < Rows; l++)
                {
                    int bits = shape.variantRows[fit, l] << j;
                    masks[i + l] ^= bits;
                    _masksChanged++;
                    for (int c = j; c < Cols; c++)
                    {
                        if ((bits & (1 << c)) == 0) continue;
                        var cell = cells[i + l, c]!;
                        var item = cell.GetMiddleItem()!;
                        items.Add(item);
                        itemCells.Add(cell);
                        if (swapped == null)
                        {
                            if (l == ar && c - j == ac)
                            {
                                anchorCell = cell;
                                if (cell.HasNoCover()) info.syntheticGrid = cell;
                            }
                        }
                        else if (cell == swapped) info.syntheticGrid = cell;
                    }
                }
                info.matchItems = FitItems(items);
                info.syntheticGrid ??= itemCells.FirstOrDefault(c => c.HasNoCover());
                info.syntheticGrid ??= anchorCell;
                info.syntheticGrid ??= itemCells.FirstOrDefault();
                items.Clear();
                itemCells.Clear();

                if (!consultPlanner) { result.Add(info); continue; }
                if (manager != null) _plannerCalls++;
                int judge = manager?.JudgeShape(info, cells) ?? 0;
                if (manager is { JudgeShapeOnlyReads: false }) openCount = OpenVariants(masks, shapeCells, openList);
                if (judge == 0) result.Add(info);
                else if (judge == 2) { result.Add(info); manager?.RequestRehearsal(); }
                // any other answer drops the fit; its cells stay taken for this scan
                else LetGo(info);
            }
    }

    EliminateItem[] FitItems(List<EliminateItem> items)
    {
        int n = items.Count;
        var array = n <= MaxKeptFitLength && _spareFitItems[n] is { Count: > 0 } kept ? kept.Pop() : new EliminateItem[n];
        items.CopyTo(array);
        return array;
    }

    /// <summary>Takes back the records of resolved matches that nobody holds any more.</summary>
    internal void TakeBack(List<EliminateReactInfo> records)
    {
        for (int i = 0; i < records.Count; i++) LetGo(records[i]);
    }

    /// <summary>
    /// Takes back a fit only this scan has seen, as a new record would start (its pieces let go), for
    /// the next fit; a record handed to anyone else is never taken back.
    /// </summary>
    void LetGo(EliminateReactInfo info)
    {
        if (info.matchItems is { Length: > 0 and <= MaxKeptFitLength } items)
        {
            Array.Clear(items);
            (_spareFitItems[items.Length] ??= new Stack<EliminateItem[]>()).Push(items);
        }
        info.Reset();
        _spareFits.Push(info);
    }

    internal void ScanMatches(EliminateItemType type, GridCell?[,] cells, List<EliminateReactInfo> result, bool[,] matchable, GridCell? swapped) =>
        ScanMasks(BuildRowMasks(cells, matchable, type), cells, result, swapped);

    void ScanMasks(int[] masks, GridCell?[,] cells, List<EliminateReactInfo> result, GridCell? swapped)
    {
        for (int k = 0; k < synthesisShapes.Length; k++) MatchShapeTemplate(masks, cells, k, result, swapped, false);
    }

    internal void ScanMatchesSettled(EliminateItemType type, GridCell?[,] cells, List<EliminateReactInfo> result, bool[,] matchable, GridCell? swapped) =>
        ScanMasksSettled(BuildRowMasks(cells, matchable, type), cells, result, swapped);

    void ScanMasksSettled(int[] masks, GridCell?[,] cells, List<EliminateReactInfo> result, GridCell? swapped)
    {
        // the planner a fit consults could start another scan: only the outer one uses the kept list
        bool own = !_settledFitsInUse;
        var temp = own ? _settledFits : new List<EliminateReactInfo>();
        _settledFitsInUse = true;
        try { ScanSettledInto(masks, cells, result, swapped, temp); }
        finally
        {
            temp.Clear();
            if (own) _settledFitsInUse = false;
        }
    }

    void ScanSettledInto(int[] masks, GridCell?[,] cells, List<EliminateReactInfo> result, GridCell? swapped, List<EliminateReactInfo> temp)
    {
        for (int k = 0; k < synthesisShapes.Length; k++) MatchShapeTemplate(masks, cells, k, temp, swapped, true);
        if (temp.Count == 0) return;
        float now = (float)Clock.UnscaledTime;
        foreach (var rec in temp)
        {
            if (rec.syntheticType == EliminateItemType.Exchange) { result.Add(rec); continue; }
            float m = float.MaxValue;
            foreach (var it in rec.matchItems!)
                if (it.GetCell() is { } cl) m = Math.Min(m, matchStamps[cl.hIndex, cl.wIndex]);
            if (m < 0.01f) { Stamp(rec, now); LetGo(rec); continue; }
            float delay = rec.syntheticType is EliminateItemType.Missle or EliminateItemType.Vertical
                or EliminateItemType.Horizon or EliminateItemType.Bomb ? Motion.propDelayTime : Motion.matchDelayTime;
            float waited = now - m - delay;
            if (waited > 0f && waited < 1f) { result.Add(rec); continue; }
            // A stall of over a second (dragged window, pause) would leave the match standing for ever:
            // stamp it again so that it resolves once its delay has passed anew.
            if (waited >= 1f) Stamp(rec, now);
            LetGo(rec);
        }
    }

    void Stamp(EliminateReactInfo rec, float now)
    {
        foreach (var it in rec.matchItems!)
            if (it.GetCell() is { } cl) matchStamps[cl.hIndex, cl.wIndex] = now;
    }

    public List<EliminateReactInfo> FindAllMatches(bool settle)
    {
        var result = new List<EliminateReactInfo>();
        FindAllMatches(settle, result);
        return result;
    }

    /// <summary>Adds the matches of the board to the list; nothing is allocated when there are none.</summary>
    internal void FindAllMatches(bool settle, List<EliminateReactInfo> result)
    {
        var cells = Cells;
        if (cells == null) return;
        int first = result.Count;
        int colours = FillColourMasks(cells, true);
        bool skip = CanSkipUnseeded();
        // A settled fit consults the planner, which may change pieces: later colours are then read from the cells.
        bool fromCells = false;
        for (int k = 0; k < colours; k++)
        {
            var masks = LoadMasks(cells, _scanColours[k], fromCells);
            if (skip && !HasSeed(masks, Rows)) continue;
            if (settle)
            {
                int asked = _plannerCalls;
                ScanMasksSettled(masks, cells, result, null);
                if (_plannerCalls != asked && manager is { JudgeShapeOnlyReads: false }) fromCells = true;
            }
            else ScanMasks(masks, cells, result, null);
        }
        for (int i = first; i < result.Count; i++)
            foreach (var it in result[i].matchItems!)
                if (it.GetCell() is { } cl) matchStamps[cl.hIndex, cl.wIndex] = 0f;
    }

    public List<EliminateReactInfo> FindMatchesAt(GridCell cell)
    {
        var result = new List<EliminateReactInfo>();
        var item = cell.GetMiddleItem();
        if (item == null || !cell.CanMatch()) return result;
        var colour = item.GetItemType();
        if (!IsColour(colour) && !IsMiniGameType(colour) && item.itemType != EliminateItemType.WaterBalloon) return result;
        var cells = Cells;
        if (cells == null) return result;
        ScanMatches(colour, cells, result, GetMatchableGrid(cells), cell);
        return result;
    }
}
