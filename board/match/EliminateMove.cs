using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The move engine: gravity passes that refill the board, the fall routines they start (stepped once per
/// frame), exits, the hint animation and every flight over the board.
/// </summary>
internal sealed partial class EliminateMove : Component
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT;
    const int Cols = EliminateConstant.MAX_GRID_WIDTH;
    internal const float DiagonalFactor = 1.41421f;

    internal IEliminateManager? manager;
    internal bool isFalling;
    internal readonly bool[,] reservedGrid = new bool[Rows, Cols];
    internal readonly bool[,] sourceGrid = new bool[Rows, Cols];
    internal readonly bool[,] vacantGrid = new bool[Rows, Cols];
    // pass buffers, kept so a gravity pass allocates only for what starts to fall
    readonly bool[] _visited = new bool[Rows * Cols];
    readonly int[] _scanQueue = new int[Rows * Cols];
    // per cell, what the reservation walk reads: packed straight steps, portal exit, falls as a block
    readonly int[] _steps = new int[Rows * Cols];
    readonly int[] _portalExit = new int[Rows * Cols];
    readonly bool[] _chained = new bool[Rows * Cols];
    // per cell, whether its middle slot could take no piece when the pass began; and whether any piece of
    // the page falls as a block (a block moves cells the pass has not reached yet)
    readonly bool[] _full = new bool[Rows * Cols];
    bool _anyChained;
    // what the pass will do at each cell as MarkFallState found it (see CellPass), as bits in the pass's loop order (top row first, each from the left): cells of each kind,
    // full cells, and for each settled piece the cells of its path
    readonly ulong[] _wholeBits = new ulong[2], _settledBits = new ulong[2], _fullBits = new ulong[2];
    readonly ulong[] _pathBits = new ulong[Rows * Cols * 2];
    // and for the reservation walk, a bit per cell by page index: fall sources, vacant cells, cells whose
    // walk goes through a portal, off the page or with a block; and each cell's straight steps
    readonly ulong[] _sourceBits = new ulong[2], _vacantBits = new ulong[2], _oddBits = new ulong[2];
    // cells a spawner feeds, a bit per cell by page index: reserved every pass
    readonly ulong[] _feedingBits = new ulong[2];
    readonly ulong[] _stepBits = new ulong[Rows * Cols * 2];
    // per cell, the cell the last marks were made from (none when it is to be marked anew every pass):
    // while the cell stands there and has told the watch of no change (of its slots, paths, spawners, its
    // own flags, or its middle piece's fall flags, cell, activity and life), the marks stand without the
    // cell being read at all, and the grids above still hold what they were marked with (only the marks
    // write them)
    readonly KeptMark[] _kept = new KeptMark[Rows * Cols];
    readonly FallWatch _watch = new();
    // the page's cells in row order, row 0 first, when the page is not the usual 12 x 9
    readonly GridCell?[] _odd = new GridCell?[Rows * Cols];

    struct KeptMark
    {
        public GridCell? cell;
        // marked with no cell there
        public bool none;
    }

    int _keptLinks = -1;
    /// <summary>How many cells' marks the passes have taken from the last pass so far.</summary>
    internal int KeptCells;
    /// <summary>Off: every cell goes the whole way through the pass and its marks, as the reference the tests hold them to.</summary>
    internal bool skipSettledCells = true;

    /// <summary>
    /// What the pass's loop needs to know of a cell before it reads the cell at all. Nothing the loop does
    /// before it reaches a cell changes these: a fall or spawn only fills a cell that could take a piece
    /// (neither kind below), and only empties the cell the loop stands on (or a block's, and a block on the
    /// page sends every cell the whole way).
    /// </summary>
    enum CellPass : byte
    {
        /// <summary>Read the cell and do what it asks.</summary>
        Whole,
        /// <summary>No cell, or one frozen, covered or locked: the pass leaves it alone.</summary>
        Nothing,
        /// <summary>
        /// Full, holding one piece ready to fall alone in its middle slot, no portal: when every cell of its
        /// path was full too and is still ahead of the loop, the piece stays and only the search's draw is made.
        /// </summary>
        Settled,
    }
    // the destination search's candidates, as places in the fall path (it has up to three cells)
    int[] _cand = new int[3];

    public EliminateMove Init(IEliminateManager mgr)
    {
        manager = mgr;
        // made with the board rather than at the first raise: a host's table changing mid-play would
        // make every piece look its settings up again
        _lockMarks = CellLockMarks.Of(Host);
        _spareRuns = PieceRuns.Of(Host).falls;
        // and the motion settings, which the level's first fall would otherwise look up
        _ = KeptMotion;
        bezierRows = new Dictionary<int, int[]>();
        flySortingOrder = EliminateConstant.FLY_SORTING_ORDER_BASE;
        return this;
    }

    IRandomSource Rng => Host.Random;

    public bool IsFalling(bool clear)
    {
        bool f = isFalling;
        if (clear) isFalling = false;
        return f;
    }

    public void GetFallGrids(out bool[,] source, out bool[,] vacant, out bool[,] reserved)
    {
        source = sourceGrid;
        vacant = vacantGrid;
        reserved = reservedGrid;
    }

    static EliminateDirection Opposite(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => EliminateDirection.Down,
        EliminateDirection.Down => EliminateDirection.Up,
        EliminateDirection.Left => EliminateDirection.Right,
        EliminateDirection.Right => EliminateDirection.Left,
        _ => EliminateDirection.None,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static FallChain? ChainOf(EliminateItem? item) => item?.GetController()?.GetFallChain() as FallChain;

    // ---------------------------------------------------------------- the pass

    public void RefillBoard()
    {
        var cells = manager?.GetCells();
        if (cells == null || manager == null) return;
        bool expired = RunLocksDown(cells);
        bool request = manager.ConsumeGravityRequest();
        bool due = expired || request;
        // A cell request raised in a frame that has a pass anyway stays pending for the next frame.
        if (!due) due = manager.ConsumeCellGravityRequest();
        if (!due) return;

        MarkFallState(cells);
        bool queueOverride = manager.ConsumeGravityFlag();
        var rng = Rng;
        var seeded = rng as SeededRandom;
        if (!skipSettledCells || _anyChained)
        {
            for (int r = Rows - 1; r >= 0; r--)
                for (int c = 0; c < Cols; c++) PassCell(cells, r, c, queueOverride, rng, seeded);
            return;
        }
        // the cells to go through and the settled ones passed over, a bit each in the loop's order
        Span<ulong> visits = stackalloc ulong[2], stays = stackalloc ulong[2];
        SortCells(visits, stays);
        // the draws of settled pieces not made yet: made together before anything else draws
        int owed = 0;
        for (int w = 0; w < 2; w++)
        {
            ulong visit = visits[w], stay = stays[w];
            while (visit != 0)
            {
                int bit = BitOperations.TrailingZeroCount(visit);
                ulong before = (1UL << bit) - 1;
                owed += BitOperations.PopCount(stay & before);
                stay &= ~before;
                if (owed > 0) { Draw(rng, seeded, owed); SkippedCells += owed; owed = 0; }
                int order = w * 64 + bit;
                PassCell(cells, Rows - 1 - order / Cols, order % Cols, queueOverride, rng, seeded);
                visit &= visit - 1;
            }
            owed += BitOperations.PopCount(stay);
        }
        if (owed > 0) { Draw(rng, seeded, owed); SkippedCells += owed; }
    }

    /// <summary>
    /// Sorts the cells for the pass's loop, by place in its order (top row first, each from the left): a
    /// bit in <paramref name="visits"/> for each it goes through, in <paramref name="stays"/> for each
    /// settled piece whose path was full, which it passes over with only its draw owed. Cells with nothing
    /// to do set neither. What decides it (the marks, the full cells) stands still while the loop runs.
    /// </summary>
    void SortCells(Span<ulong> visits, Span<ulong> stays)
    {
        var paths = _pathBits;
        ulong f0 = _fullBits[0], f1 = _fullBits[1];
        for (int w = 0; w < 2; w++)
        {
            ulong settled = _settledBits[w], stay = 0;
            for (ulong rest = settled; rest != 0; rest &= rest - 1)
            {
                int bit = BitOperations.TrailingZeroCount(rest);
                int o = (w * 64 + bit) * 2;
                ulong open = (paths[o] & ~f0) | (paths[o + 1] & ~f1);
                stay |= (open == 0 ? 1UL : 0UL) << bit;
            }
            stays[w] = stay;
            visits[w] = _wholeBits[w] | (settled & ~stay);
        }
    }

    /// <summary>Files the cell at a page index under its kind and fullness in the bits the pass's loop is sorted by.</summary>
    void SortBits(int i, CellPass kind, bool full, int path)
    {
        int o = PassOrder(i);
        SetBit(_wholeBits, o, kind == CellPass.Whole);
        SetBit(_settledBits, o, kind == CellPass.Settled);
        SetBit(_fullBits, o, full);
        ulong p0 = 0, p1 = 0;
        if (kind == CellPass.Settled)
            for (; path > 0; path >>= 8)
            {
                int po = PassOrder((path & 0xFF) - 1);
                if (po < 64) p0 |= 1UL << po; else p1 |= 1UL << (po - 64);
            }
        _pathBits[o * 2] = p0;
        _pathBits[o * 2 + 1] = p1;
    }

    /// <summary>What the pass does at one cell: the piece's fall, then a spawn into the cell if it can take one.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void PassCell(GridCell?[,] cells, int r, int c, bool queueOverride, IRandomSource rng, SeededRandom? seeded)
    {
        int order = (Rows - 1 - r) * Cols + c;
        var cell = cells[r, c];
        if (cell == null || cell.IsFrozenFall() || cell.IsCovered() || cell.IsLocked()) return;
        var candidate = cell.GetMiddleItem();
        var chain = ChainOf(candidate);
        if (chain != null) candidate = chain.GetHead();
        // most cells hold their piece alone: nothing above it can react, nothing travels with it
        bool alone = HoldsMiddleOnly(cell.items);
        if (candidate != null && (!candidate.enableFall || !candidate.IsReadyToFall() || (!alone && HasReactingFaller(cell)))) candidate = null;
        if (candidate != null)
        {
            // covers travel with the piece of their own cell; a block's head may stand in another cell
            List<EliminateItem>? companions = null;
            var slots = candidate.GetCell() != cell ? Array.Empty<EliminateItem?>()
                : alone && (cell.items[(int)EliminateItemLayer.Middle] is not { } mid || mid == candidate || mid.layer == EliminateItemLayer.Middle)
                    ? Array.Empty<EliminateItem?>() : cell.GetItemSlots();
            for (int l = 0; l < slots.Length; l++)
                if (slots[l] is { } it && it != candidate && it.enableFall && it.IsReadyToFall() && it.layer != EliminateItemLayer.Middle)
                    (companions ??= new List<EliminateItem>()).Add(it);
            bool via = false;
            Vector3 entry = default, exit = default;
            GridCell? dest;
            if (chain == null && StaysPut(cell, candidate, order))
            {
                // the draw the destination search makes for a piece, whatever it finds
                _ = seeded != null ? seeded.Range(0, 10) : rng.Range(0, 10);
                dest = null;
            }
            else dest = chain != null
                ? FindChainDestination(chain, candidate, queueOverride, out via, out entry, out exit)
                : FindFallDestination(candidate, queueOverride, out via, out entry, out exit);
            if (dest != null)
            {
                StartFall(candidate, companions, chain, dest, via, entry, exit, false, queueOverride);
                MarkColumnBelow(cells, dest.hIndex, dest.wIndex);
            }
        }
        if (cell.CanReceiveInLayer(EliminateItemLayer.Middle))
        {
            var spawned = SpawnIntoCell(cell, cells);
            if (spawned != null && spawned.Count > 0)
            {
                EliminateGridMask.HideOutside(spawned, cell);
                StartFall(spawned[0], spawned.Count > 1 ? spawned.GetRange(1, spawned.Count - 1) : null, null, cell, viaPortal: false, Vector3.Zero, Vector3.Zero, spawned: true, queueOverride);
            }
        }
    }

    /// <summary>How many cells the passes have left unread so far (settled pieces with a full path).</summary>
    internal int SkippedCells;

    /// <summary>The destination search's draws for pieces it would find no place, made and dropped.</summary>
    static void Draw(IRandomSource rng, SeededRandom? seeded, int draws)
    {
        if (seeded != null) { seeded.Skip(draws); return; }
        for (int k = 0; k < draws; k++) rng.Range(0, 10);
    }

    /// <summary>
    /// Whether the search would find the piece no place: every cell of its path was full when the pass
    /// began and the pass has not reached any of them yet, so none has let its piece go (no block falls on
    /// the page, no portal leaves the cell), and a full cell neither takes the piece nor counts as held up
    /// by the queue. The search's answer is then nothing, with nothing asked of the controller; only its
    /// draw remains, which the pass makes.
    /// </summary>
    bool StaysPut(GridCell cell, EliminateItem piece, int order)
    {
        if (_anyChained || cell.portal != null || piece.layer != EliminateItemLayer.Middle || piece.GetCell() != cell) return false;
        int d = (int)cell.fallDirection;
        if (cell.isCovered || (uint)d >= 4) return true; // no path: the search looks at nothing
        int packed = cell.pathSteps[d];
        if (packed < 0) return false;
        var full = _full;
        for (; packed > 0; packed >>= 8)
        {
            int n = (packed & 0xFF) - 1;
            if (!full[n] || (Rows - 1 - n / Cols) * Cols + n % Cols < order) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool HoldsMiddleOnly(EliminateItem?[] slots) =>
        slots.Length == EliminateConstant.MAX_LAYER_NUMBER
        && slots[0] == null && slots[1] == null && slots[2] == null && slots[3] == null
        && slots[5] == null && slots[6] == null && slots[7] == null && slots[8] == null;

    static bool HasReactingFaller(GridCell cell)
    {
        var slots = cell.items;
        for (int l = (int)EliminateItemLayer.Up1; l <= (int)EliminateItemLayer.Top; l++)
            if (slots[l] is { } it && it.isReacting && it.enableFall) return true;
        return false;
    }

    public void MarkFallState(GridCell?[,] cells)
    {
        // a piece's leader or a block changed: every cell is read again
        bool keep = skipSettledCells && _keptLinks == FallLinks.Count;
        _keptLinks = FallLinks.Count;
        Flat(reservedGrid).Clear();
        var flat = FlatCells(cells);
        var marks = _kept;
        // the cells told of a change since the last marks: every other cell kept stands unread
        var told = _watch.bits;
        ulong told0 = told[0], told1 = told[1];
        told[0] = told[1] = 0;
        int kept = 0;
        for (int i = 0; i < flat.Length; i++)
        {
            var cell = flat[i];
            ref var mark = ref marks[i];
            ulong changed = i < 64 ? told0 >> i : told1 >> (i - 64);
            if (keep && (changed & 1) == 0 && (cell != null ? ReferenceEquals(mark.cell, cell) : mark.none)) { kept++; continue; }
            MarkCell(cell, i, ref mark);
        }
        // a cell a spawner feeds is reserved for what the spawner drops
        var reserved = Flat(reservedGrid);
        for (ulong t = _feedingBits[0]; t != 0; t &= t - 1) reserved[BitOperations.TrailingZeroCount(t)] = true;
        for (ulong t = _feedingBits[1]; t != 0; t &= t - 1) reserved[64 + BitOperations.TrailingZeroCount(t)] = true;
        _anyChained = MemoryMarshal.Cast<bool, byte>(_chained.AsSpan()).IndexOfAnyExcept((byte)0) >= 0;
        KeptCells += kept;
        Reserve(cells);
    }

    /// <summary>The page's cells as one run in row order, row 0 first.</summary>
    ReadOnlySpan<GridCell?> FlatCells(GridCell?[,] cells)
    {
        if (cells.GetLength(0) == Rows && cells.GetLength(1) == Cols)
            return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, GridCell?>(ref MemoryMarshal.GetArrayDataReference(cells)), Rows * Cols);
        var odd = _odd;
        for (int r = 0, i = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++, i++) odd[i] = cells[r, c];
        return odd;
    }

    /// <summary>A cell's marks made anew from the cell, its slots and its piece.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void MarkCell(GridCell? cell, int i, ref KeptMark mark)
    {
        var source = Flat(sourceGrid);
        var vacant = Flat(vacantGrid);
        if (cell == null)
        {
            source[i] = vacant[i] = false;
            _full[i] = true;
            _chained[i] = false;
            SetBit(_feedingBits, i, false);
            SortBits(i, CellPass.Nothing, true, 0);
            WalkBits(i, source: false, vacant: false, 0, odd: false);
            mark.cell = null;
            mark.none = true;
            return;
        }
        bool frozen = cell.isFallFrozen;
        int fd = (int)cell.fallDirection;
        bool feeding = (uint)fd < 4 && cell.spawners[fd] != null;
        // the cell's questions (fall source now, vacant) asked once each, straight from its fields
        var m = cell.items[(int)EliminateItemLayer.Middle];
        SetBit(_feedingBits, i, feeding);
        source[i] = !frozen && !cell.isCovered
            && (m is { enableFall: true } || (feeding && !cell.HasClapBoard(GridCell.Opposite(cell.GetFallDirection()))));
        vacant[i] = !frozen && (m == null || m.isDestroyed);
        // what the reservation walk needs of the cell, read while the cell is at hand
        _steps[i] = cell.isCovered || (uint)fd >= 4 ? 0 : cell.straightSteps[fd];
        _portalExit[i] = cell.portal?.exitCell is { } exit ? exit.hIndex * Cols + exit.wIndex : -1;
        bool inChain = _chained[i] = ChainOf(m) != null;
        bool isFull = _full[i] = !cell.CanReceiveInLayer(EliminateItemLayer.Middle);
        // what the pass's loop will find here (its own tests, in its order)
        var kind = CellPass.Whole;
        int settled = 0;
        if (frozen || cell.isCovered || cell.lockTimer > 0) kind = CellPass.Nothing;
        else if (isFull && m != null && !inChain && cell.portal == null && m.layer == EliminateItemLayer.Middle && m.cell == cell
            && HoldsMiddleOnly(cell.items) && m.enableFall && m.IsReadyToFall())
        {
            int path = (uint)fd >= 4 ? 0 : cell.pathSteps[fd];
            // a path reaching a cell the loop has been through before this one never lets the piece be passed over
            if (path >= 0 && PathAhead(path, PassOrder(i))) { kind = CellPass.Settled; settled = path; }
        }
        SortBits(i, kind, isFull, settled);
        WalkBits(i, source[i], vacant[i], _steps[i], _steps[i] < 0 || _portalExit[i] >= 0 || inChain);
        // a piece filed under another cell tells that one of its changes: this one is read each time
        // and one with a portal too
        mark.cell = cell.portal == null && (m == null || m.cell == cell) ? cell : null;
        mark.none = false;
        cell.WatchFall(_watch, i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetBit(ulong[] bits, int i, bool on)
    {
        ulong bit = 1UL << (i & 63);
        ref ulong word = ref bits[i >> 6];
        word = on ? word | bit : word & ~bit;
    }

    /// <summary>Files the cell at a page index in the bits the plain reservation walk reads.</summary>
    void WalkBits(int i, bool source, bool vacant, int steps, bool odd)
    {
        SetBit(_sourceBits, i, source);
        SetBit(_vacantBits, i, vacant);
        SetBit(_oddBits, i, odd);
        ulong s0 = 0, s1 = 0;
        for (; steps > 0; steps >>= 8)
        {
            int n = (steps & 0xFF) - 1;
            if (n < 64) s0 |= 1UL << n; else s1 |= 1UL << (n - 64);
        }
        _stepBits[i * 2] = s0;
        _stepBits[i * 2 + 1] = s1;
    }

    /// <summary>
    /// The reservation walk on a page where no source leads through a portal or off the page and no piece
    /// falls as a block: every cell a walk reaches reserves its straight steps, and the walks reach every
    /// source and every vacant cell a step leads to from one. What is reserved is then the same whichever
    /// walk gets where first, so the walk is made for all sources at once, a bit per cell.
    /// </summary>
    void ReservePlain()
    {
        var steps = _stepBits;
        ulong v0 = _vacantBits[0], v1 = _vacantBits[1];
        ulong todo0 = _sourceBits[0], todo1 = _sourceBits[1];
        ulong done0 = 0, done1 = 0, r0 = 0, r1 = 0;
        while ((todo0 | todo1) != 0)
        {
            ulong n0 = 0, n1 = 0;
            for (ulong t = todo0; t != 0; t &= t - 1)
            {
                int x = BitOperations.TrailingZeroCount(t) * 2;
                n0 |= steps[x]; n1 |= steps[x + 1];
            }
            for (ulong t = todo1; t != 0; t &= t - 1)
            {
                int x = (64 + BitOperations.TrailingZeroCount(t)) * 2;
                n0 |= steps[x]; n1 |= steps[x + 1];
            }
            done0 |= todo0; done1 |= todo1;
            r0 |= n0; r1 |= n1;
            todo0 = n0 & v0 & ~done0;
            todo1 = n1 & v1 & ~done1;
        }
        var reserved = Flat(reservedGrid);
        for (ulong t = r0; t != 0; t &= t - 1) reserved[BitOperations.TrailingZeroCount(t)] = true;
        for (ulong t = r1; t != 0; t &= t - 1) reserved[64 + BitOperations.TrailingZeroCount(t)] = true;
    }

    /// <summary>Where the pass's loop reaches the cell at a page index: top row first, each row from the left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int PassOrder(int n) => PassOrders[n];

    static readonly byte[] PassOrders = MakePassOrders();

    static byte[] MakePassOrders()
    {
        var orders = new byte[Rows * Cols];
        for (int n = 0; n < orders.Length; n++) orders[n] = (byte)((Rows - 1 - n / Cols) * Cols + n % Cols);
        return orders;
    }

    /// <summary>Whether every cell of a packed path comes at or after the given place in the pass's loop.</summary>
    static bool PathAhead(int packed, int order)
    {
        for (; packed > 0; packed >>= 8)
            if (PassOrder((packed & 0xFF) - 1) < order) return false;
        return true;
    }

    /// <summary>The reservation walk: from every fall source, bottom row first, the cells its pieces may take.</summary>
    void Reserve(GridCell?[,] cells)
    {
        if ((_oddBits[0] | _oddBits[1]) == 0 && skipSettledCells) { ReservePlain(); return; }
        var reserved = Flat(reservedGrid);
        var source = Flat(sourceGrid);
        var vacant = Flat(vacantGrid);
        var steps = _steps;
        var portalExit = _portalExit;
        var chained = _chained;
        var visited = _visited;
        Array.Clear(visited);
        for (int r = Rows - 1; r >= 0; r--)
            for (int c = 0; c < Cols; c++)
            {
                int start = r * Cols + c;
                // a missing cell is no source: the marks above answer without reading the cell again
                if (visited[start] || !source[start]) continue;
                if (chained[start]) { ProjectChain(ChainOf(cells[r, c]!.items[(int)EliminateItemLayer.Middle])!, visited); continue; }
                // most sources stand over full cells and lead through no portal: their straight steps are
                // reserved and the walk goes no further
                if (portalExit[start] < 0 && steps[start] >= 0)
                {
                    bool onward = false;
                    for (int packed = steps[start]; packed > 0; packed >>= 8)
                    {
                        int n = (packed & 0xFF) - 1;
                        reserved[n] = true;
                        onward |= vacant[n] && !visited[n];
                    }
                    if (!onward) { visited[start] = true; continue; }
                }
                Walk(cells, start, reserved, vacant);
            }
    }

    /// <summary>The walk from one source through vacant cells and portals, reserving each cell a piece may take.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Walk(GridCell?[,] cells, int start, Span<bool> reserved, Span<bool> vacant)
    {
        var steps = _steps;
        var portalExit = _portalExit;
        var visited = _visited;
        var queue = _scanQueue;
        int head = 0, tail = 0;
        queue[tail++] = start;
        visited[start] = true;
        while (head < tail)
        {
            int cur = queue[head++];
            int packed = steps[cur];
            if (packed < 0)
            {
                // a path leaving the page: the path itself says where it goes
                cells[cur / Cols, cur % Cols]!.GetFallPath(out var path, out var straight);
                for (int p = 0; p < path.Length; p++)
                {
                    if (path[p] is not { } pc || !straight[p]) continue;
                    reservedGrid[pc.hIndex, pc.wIndex] = true;
                    int n = pc.hIndex * Cols + pc.wIndex;
                    if (vacant[n] && !visited[n] && tail < queue.Length) { visited[n] = true; queue[tail++] = n; }
                }
            }
            for (; packed > 0; packed >>= 8)
            {
                int n = (packed & 0xFF) - 1;
                reserved[n] = true;
                if (vacant[n] && !visited[n] && tail < queue.Length) { visited[n] = true; queue[tail++] = n; }
            }
            int e = portalExit[cur];
            if (e >= 0 && !reserved[e])
            {
                reserved[e] = true;
                if (vacant[e] && !visited[e] && tail < queue.Length)
                {
                    visited[e] = true;
                    queue[tail++] = e;
                }
            }
        }
    }

    /// <summary>A page grid as one row-major run of cells, as the gravity pass walks it.</summary>
    static Span<bool> Flat(bool[,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, bool>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    void ProjectChain(FallChain chain, bool[] visited)
    {
        var row = chain.GetBottomRowCells();
        bool failed = false;
        for (int guard = 0; guard < Rows * Cols && row.Count > 0; guard++)
        {
            foreach (var c in row) visited[c.hIndex * Cols + c.wIndex] = true;
            var next = new List<GridCell>();
            foreach (var c in row)
            {
                GridCell? step = null;
                if (c.TryGetPortal(out _, out _, out var exitCell) && exitCell != null) step = exitCell;
                else
                {
                    c.GetFallPath(out var path, out var straight);
                    for (int p = 0; p < path.Length; p++) if (path[p] != null && straight[p]) { step = path[p]; break; }
                }
                if (step != null && vacantGrid[step.hIndex, step.wIndex]) next.Add(step);
            }
            bool all = next.Count == row.Count;
            if (!all) failed = true;
            if (all && !failed) foreach (var n in next) reservedGrid[n.hIndex, n.wIndex] = true;
            if (next.Count == 0) break;
            if (next.Any(n => visited[n.hIndex * Cols + n.wIndex])) break; // a portal loop must not spin
            row = next;
        }
    }

    public GridCell? FindFallDestination(EliminateItem item, bool queueOverride, out bool viaPortal, out Vector3 entry, out Vector3 exit)
    {
        viaPortal = false;
        entry = exit = Vector3.Zero;
        var cell = item.GetCell();
        if (cell == null) return null;
        bool blockedByQueue = false;
        if (cell.portal != null && cell.TryGetPortal(out var pEntry, out var pExit, out var exitCell) && exitCell != null)
        {
            bool canTake = exitCell.CanReceiveInLayer(item.layer) && !exitCell.IsLocked();
            bool queueOk = queueOverride || exitCell.IsNextQueuedId(item.GetItemID());
            if (queueOk && canTake && !exitCell.HasFeedingSpawner())
            {
                viaPortal = true;
                entry = pEntry;
                exit = pExit;
                return exitCell;
            }
            if (!queueOk && canTake && !exitCell.HasFeedingSpawner()) blockedByQueue = true;
        }
        var path = cell.GetFallCells(out int straight);
        // the candidates as places in the path (a path holds at most three cells)
        if (_cand.Length < path.Length) _cand = new int[path.Length];
        var cand = _cand;
        int count = 0, straightCount = 0;
        int id = item.GetItemID();
        for (int p = 0; p < path.Length; p++)
        {
            var n = path[p];
            if (n == null) continue;
            if (queueOverride || n.IsNextQueuedId(id)) { cand[count++] = p; straightCount += straight >> p & 1; }
            else if ((straight >> p & 1) != 0 && n.CanReceiveInLayer(item.layer)) blockedByQueue = true;
        }
        // the game's own source is drawn from without the interface call; any other answers the same draw
        var rng = Rng;
        bool backward = (rng is SeededRandom seeded ? seeded.Range(0, 10) : rng.Range(0, 10)) % 2 == 0;
        GridCell? diagonal = null;
        var reserved = Flat(reservedGrid);
        if (straightCount <= 1)
        {
            // With one straight candidate the order of the look only picks between free diagonals:
            // the straight one, wherever it stands, ends the search alone, and the last free diagonal
            // looked at wins. Looking in path order and picking at the end gives the same cell without
            // waiting on the draw before each look.
            GridCell? first = null, last = null, held = null;
            for (int i = 0; i < count; i++)
            {
                int k = cand[i];
                var n = path[k];
                if ((straight >> k & 1) != 0)
                {
                    if (n.CanReceiveInLayer(item.layer)) return StraightStops(n) ? null : n;
                    // A full cell below decides nothing yet: when it stops the fall the search ends with
                    // nothing, else it goes on. Whether it stops is asked only when something depends on
                    // it (a free diagonal, or a queue that may ask for a rehearsal), as on a settled page
                    // the piece below need not be read at all.
                    held = n;
                }
                // on a full page nearly every cell is reserved: that cheap mark is read before the cell's layers
                else if (!reserved[n.hIndex * Cols + n.wIndex] && n.CanReceiveInLayer(item.layer)) { first ??= n; last = n; }
            }
            if (held != null && (first != null || blockedByQueue) && StraightStops(held)) return null;
            diagonal = backward ? first : last;
        }
        else
            for (int i = 0; i < count; i++)
            {
                int k = cand[backward ? count - 1 - i : i];
                var n = path[k];
                if ((straight >> k & 1) != 0)
                {
                    if (StraightStops(n)) return null;
                    if (n.CanReceiveInLayer(item.layer)) return n;
                }
                else if (!reserved[n.hIndex * Cols + n.wIndex] && n.CanReceiveInLayer(item.layer)) diagonal = n;
            }
        if (diagonal != null) return diagonal;
        if (blockedByQueue && manager != null && manager.IsPlannerEnabled && !queueOverride)
        {
            if (count == 0 || QueueWalkStuck(path[cand[0]])) manager.RequestRehearsal();
        }
        return null;
    }

    /// <summary>Whether a straight step is held up: the cell below is busy, locked, or its piece is going.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool StraightStops(GridCell n)
    {
        var m = n.GetMiddleItem();
        return (m != null && (m.isDestroyed || m.isReacting)) || n.IsBusy() || n.IsLocked();
    }

    static bool QueueWalkStuck(GridCell start)
    {
        var cur = start;
        for (int guard = 0; guard < Rows * Cols; guard++)
        {
            if (cur.IsFrozenFall()) return true;
            var m = cur.GetMiddleItem();
            if (m == null || m.isDestroyed || !m.GameObject.ActiveInHierarchy) return false;
            cur.GetFallPath(out var path, out _);
            if (!m.enableFall || path.Length == 0) return true;
            GridCell? next = null;
            foreach (var p in path) if (p != null && p.IsQueuedId(m.GetItemID())) { next = p; break; }
            if (next == null) return true;
            cur = next;
        }
        return true;
    }

    public void MarkColumnBelow(GridCell?[,] cells, int row, int column)
    {
        for (int r = row - 1; r >= 0; r--)
        {
            var c = cells[r, column];
            if (c == null || !c.IsLayerOpen(EliminateItemLayer.Middle)) return;
            reservedGrid[r, column] = true;
        }
    }

    // what the pass spawns into a cell, read out before the next spawn
    readonly List<EliminateItem> _spawned = new(2);

    /// <summary>The pieces spawned into the cell, in a list the next spawn fills again; null when nothing feeds it.</summary>
    public List<EliminateItem>? SpawnIntoCell(GridCell cell, GridCell?[,] cells)
    {
        var d = cell.GetFallDirection();
        var feed = Opposite(d);
        if (!cell.HasClapBoard(feed)) return cell.SpawnFeedFor(cell, _spawned) ? _spawned : null;
        int draw = Rng.Range(0, 10);
        bool odd = draw % 2 == 1;
        (int dr, int dc, EliminateDirection edge) first, second;
        switch (d)
        {
            case EliminateDirection.Up:
            case EliminateDirection.Down:
                var right = (0, 1, EliminateDirection.Right);
                var left = (0, -1, EliminateDirection.Left);
                (first, second) = odd ? (right, left) : (left, right);
                break;
            case EliminateDirection.Left:
            case EliminateDirection.Right:
                var below = (-1, 0, EliminateDirection.Down);
                var above = (1, 0, EliminateDirection.Up);
                (first, second) = odd ? (below, above) : (above, below);
                break;
            default:
                return null;
        }
        for (int k = 0; k < 2; k++)
        {
            var side = k == 0 ? first : second;
            if (cell.HasClapBoard(side.edge)) continue;
            var items = SpawnFromNeighbour(cell, cell.hIndex + side.dr, cell.wIndex + side.dc, cells, d, feed);
            if (items != null && items.Count > 0) return items;
        }
        return null;
    }

    public List<EliminateItem>? SpawnFromNeighbour(GridCell cell, int row, int column, GridCell?[,] cells, EliminateDirection d, EliminateDirection feed)
    {
        if (!EliminateMatcher.OnBoard(row, column)) return null;
        var n = cells[row, column];
        if (n == null || n.GetFallDirection() != d || n.HasClapBoard(feed)) return null;
        return n.SpawnFeedFor(cell, _spawned) ? _spawned : null;
    }

    // ---------------------------------------------------------------- falling chains

    static bool Accepts(GridCell? c, EliminateItem it) => c != null && c.CanReceiveInLayer(it.layer);

    GridCell? StraightNext(GridCell c)
    {
        c.GetFallPath(out var path, out var straight);
        for (int p = 0; p < path.Length; p++) if (path[p] != null && straight[p]) return path[p];
        return null;
    }

    GridCell? PathCellAt(GridCell from, int dh, int dw, out bool straight)
    {
        from.GetFallPath(out var path, out var flags);
        for (int p = 0; p < path.Length; p++)
            if (path[p] is { } n && n.hIndex - from.hIndex == dh && n.wIndex - from.wIndex == dw) { straight = flags[p]; return n; }
        straight = false;
        return null;
    }

    public GridCell? FindChainDestination(FallChain chain, EliminateItem head, bool queueOverride, out bool viaPortal, out Vector3 entry, out Vector3 exit)
    {
        viaPortal = false;
        entry = exit = Vector3.Zero;
        var cells = manager?.GetCells();
        var headCell = head.GetCell();
        if (cells == null || headCell == null) return null;
        int bottom = chain.BottomRowCount();
        var items = chain.chainItems;

        bool allPortal = true;
        int refIndex = -1;
        GridCell? e0 = null;
        for (int j = 0; j < bottom; j++)
        {
            var c = items[j].GetCell();
            if (c == null) return null;
            if (c.TryGetPortal(out _, out _, out var ex) && ex != null)
            {
                if (refIndex < 0 && (ex.wIndex == c.wIndex || ex.hIndex == c.hIndex)) { refIndex = j; e0 = ex; }
            }
            else allPortal = false;
        }

        if (!allPortal && refIndex >= 0)
        {
            var rc = items[refIndex].GetCell()!;
            int sh = e0!.hIndex - rc.hIndex, sw = e0.wIndex - rc.wIndex;
            for (int j = 0; j < bottom; j++)
            {
                var it = items[j];
                var c = it.GetCell()!;
                if (c.TryGetPortal(out _, out _, out var ex) && ex != null)
                {
                    if (ex.hIndex - c.hIndex != sh || ex.wIndex - c.wIndex != sw || !Accepts(ex, it)) return null;
                    continue;
                }
                bool fits = false;
                var cur = c;
                for (int step = 0; step < Rows; step++)
                {
                    var n = StraightNext(cur);
                    if (n == null || !Accepts(n, it)) break;
                    if (n.hIndex - c.hIndex == sh && n.wIndex - c.wIndex == sw) { fits = true; break; }
                    cur = n;
                }
                if (!fits) return null;
            }
            int th = headCell.hIndex + sh, tw = headCell.wIndex + sw;
            return EliminateMatcher.OnBoard(th, tw) ? cells[th, tw] : null;
        }

        var d = FindFallDestination(head, queueOverride, out viaPortal, out entry, out exit);
        if (d == null) return null;
        if (viaPortal)
        {
            for (int j = 0; j < bottom; j++)
            {
                var it = items[j];
                var c = it.GetCell()!;
                if (!c.TryGetPortal(out _, out _, out var ej) || ej == null) return null;
                if (ej.hIndex != d.hIndex || headCell.wIndex - c.wIndex != d.wIndex - ej.wIndex || !Accepts(ej, it)) return null;
                var cur = ej;
                for (int s = 0; s < chain.columnHeight[j] - 1; s++)
                {
                    var n = StraightNext(cur);
                    if (!Accepts(n, it)) return null;
                    cur = n!;
                }
            }
            return d;
        }

        int dh = d.hIndex - headCell.hIndex, dw = d.wIndex - headCell.wIndex;
        var ctl = chain.chainController;
        if (ctl != null && (ctl.itemType == EliminateItemType.Penguin || ctl.itemType == EliminateItemType.PenguinListener) && dw != 0) return null;
        bool StepOk(EliminateItem it)
        {
            var c = it.GetCell();
            if (c == null) return false;
            var n = PathCellAt(c, dh, dw, out bool straight);
            return n != null && Accepts(n, it) && !n.IsBusy() && !n.IsMatchLocked() && (straight || !reservedGrid[n.hIndex, n.wIndex]);
        }
        for (int j = 1; j < bottom; j++) if (!StepOk(items[j])) return null;
        if (dw != 0)
        {
            int lead = dw > 0 ? items.Max(i => i.GetCell()?.wIndex ?? -1) : headCell.wIndex;
            for (int k = 1; k < items.Length; k++)
                if (items[k].GetCell()?.wIndex == lead && !StepOk(items[k])) return null;
        }
        viaPortal = false;
        return d;
    }

    public void PlaceChain(FallChain chain, GridCell dest)
    {
        var cells = manager?.GetCells();
        if (cells == null) return;
        var items = chain.chainItems;
        var old = items.Select(i => i.GetCell()).ToArray();
        dest.AttachItem(items[0]);
        for (int k = 1; k < items.Length; k++)
        {
            int r = dest.hIndex + chain.cellOffsets[k, 0], c = dest.wIndex + chain.cellOffsets[k, 1];
            var target = EliminateMatcher.OnBoard(r, c) ? cells[r, c] : null;
            if (target == null && chain.belowIndex[k] >= 0) target = old[chain.belowIndex[k]];
            target?.AttachItem(items[k]);
        }
        var ctl = chain.chainController;
        if (ctl != null)
        {
            var bindTo = items[Math.Min(chain.controllerIndex, items.Length - 1)].GetCell();
            if (bindTo != null) ctl.BindCell(bindTo);
            ctl.GameObject.WorldPosition = items[0].GameObject.WorldPosition + chain.controllerOffset;
        }
    }
}
