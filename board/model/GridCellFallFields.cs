using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What every gravity pass reads of every cell and its neighbours, most often from a cold cache. The
/// runtime lays out a class's own references before its numbers and flags, and the inline runs after
/// both; in a base class of their own these sit at the start of the cell, in about three cache lines
/// instead of five.
/// </summary>
internal abstract class GridCellFallFields : Component
{
    // made by the cell, or taken over from an ended level's cell
    public EliminateItem?[] items = null!;
    /// <summary>
    /// The gravity pass that keeps this cell's marks, and the cell's place in it. It is told of every change
    /// to what it keeps of the cell from one pass to the next (<see cref="MarkFallChanged"/>): the cell's
    /// slots, paths, spawners and walls, its own flags (frozen, covered, lock running, open slots,
    /// direction, portal), and its middle piece's fall flags, cell, activity and life; it reads again only
    /// the cells it was told of.
    /// </summary>
    internal FallWatch? fallWatch;
    internal int fallWatchIndex;
    /// <summary>
    /// The watch of the board that keeps this cell's bits in the settled scan's masks and its busy mark in the
    /// moving check, and the cell's place in it: told of every change to its slots and match lock and, through
    /// the pieces, to their match, busy and freeze flags, types, activity and cell.
    /// </summary>
    internal CellWatch? cellWatch;
    internal int cellWatchIndex;
    CellPortal? _portal;
    public CellPortal? portal { get => _portal; set { if (!ReferenceEquals(_portal, value)) { _portal = value; MarkFallChanged(); } } }
    // most cells never have anything queued: they share one empty list, only ever read, until they do
    private protected List<int> _queuedIds = NoQueuedIds;
    private protected static readonly List<int> NoQueuedIds = new();
    public int wIndex;
    public int hIndex;
    EliminateDirection _fallDirection = EliminateDirection.Down;
    public EliminateDirection fallDirection { get => _fallDirection; set { if (_fallDirection != value) { _fallDirection = value; MarkFallChanged(); } } }
    // a bit per straight cell of each fall path, a byte per direction
    private protected int _straightBits;
    // written only by the cell's own lock methods, which count every raise for the pass's entrance
    private protected float _lockTimer = -1f;
    public float lockTimer
    {
        get => _lockTimer;
        private protected set
        {
            // the pass keeps a cell's marks while its lock stays running or stays off
            bool was = _lockTimer > 0f;
            _lockTimer = value;
            if (was != value > 0f) MarkFallChanged();
        }
    }
    // a bit per layer whose slot is free to take a piece
    // (written only by RefreshOpenLayers, which tells the pass of a change)
    private protected int _openLayers;
    public bool isBusy;
    // read with the slots by the settled scan's masks, for every cell every falling frame; written only by
    // SetMatchLocked, which tells the watch
    public bool isMatchLocked { get; private protected set; }
    bool _isFallFrozen, _isCovered;
    public bool isFallFrozen { get => _isFallFrozen; private protected set { if (_isFallFrozen != value) { _isFallFrozen = value; MarkFallChanged(); } } }
    public bool isCovered { get => _isCovered; private protected set { if (_isCovered != value) { _isCovered = value; MarkFallChanged(); } } }
    // whether the planner queued anything here
    private protected bool _hasQueuedIds;
    // per fall direction, the cells a piece may fall to (null until the paths are built)
    private protected FallPaths _fallPaths;
    // the same cells, three places per direction, and how many of them (a byte per direction): the
    // fall search reads them here rather than from the path's own array
    private protected FallCells _fallCells;
    private protected int _fallCounts;
    /// <summary>
    /// Per fall direction, the straight cells of the fall path in path order as page indices
    /// (row * 9 + column) plus one, a byte each; -1 when one lies off a 9 x 12 page. Made with the
    /// paths (only <see cref="GridCell.BuildFallPaths"/> writes them), so the gravity pass reads one
    /// number instead of walking them.
    /// </summary>
    public StraightSteps straightSteps;
    /// <summary>
    /// Per fall direction, every cell of the fall path as a page index plus one, a byte each in path
    /// order; -1 when one lies off a 9 x 12 page. Made with the paths, as <see cref="straightSteps"/>.
    /// </summary>
    public StraightSteps pathSteps;
    // a spawner per direction, in the cell rather than an array of their own
    public SpawnerSlots spawners;

    internal void MarkFallChanged() => fallWatch?.Changed(fallWatchIndex);

    internal void MarkMaskChanged() => cellWatch?.Changed(cellWatchIndex);

    /// <summary>Files the cell with the watch that now keeps its bits; the one that kept them before is told.</summary>
    internal void WatchCell(CellWatch watch, int index)
    {
        if (ReferenceEquals(cellWatch, watch) && cellWatchIndex == index) return;
        cellWatch?.Changed(cellWatchIndex);
        cellWatch = watch;
        cellWatchIndex = index;
    }

    /// <summary>Files the cell with the pass that now keeps its marks; the one that kept them before is told.</summary>
    internal void WatchFall(FallWatch watch, int index)
    {
        if (ReferenceEquals(fallWatch, watch) && fallWatchIndex == index) return;
        fallWatch?.Changed(fallWatchIndex);
        fallWatch = watch;
        fallWatchIndex = index;
    }
}

/// <summary>A bit per page cell, set when anything the gravity pass keeps of the cell changes.</summary>
internal sealed class FallWatch
{
    internal readonly ulong[] bits = new ulong[2];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Changed(int index)
    {
        if ((uint)index < 128) bits[index >> 6] |= 1UL << (index & 63);
    }
}

/// <summary>
/// A bit per page cell for each of the two that keep what they read of it from one frame to the next (the
/// settled scan's masks, the moving check's busy marks), set when anything either reads of the cell changes;
/// each clears its own bits as it reads the cells again.
/// </summary>
internal sealed class CellWatch
{
    // a bit for every cell of a page: this stops compiling should a page outgrow the two words
    const uint CellsFit = 128 - EliminateConstant.MAX_GRID_HEIGHT * EliminateConstant.MAX_GRID_WIDTH;

    internal readonly ulong[] masks = new ulong[2];
    internal readonly ulong[] busy = new ulong[2];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Changed(int index)
    {
        if ((uint)index >= 128) return;
        ulong bit = 1UL << (index & 63);
        masks[index >> 6] |= bit;
        busy[index >> 6] |= bit;
    }
}
