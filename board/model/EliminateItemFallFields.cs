using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What every gravity pass reads of every piece, most often from a cold cache. The runtime lays out
/// a class's own references before its numbers and flags, and a piece holds dozens of references: in
/// a base class of their own these fields sit at the start of the piece, in one or two cache lines,
/// instead of three lines hundreds of bytes apart.
/// </summary>
internal abstract class EliminateItemFallFields : Component
{
    GridCell? _cell;
    EliminateItem? _controller;
    object? _fallChain;
    EliminateItemLayer _layer = EliminateItemLayer.Middle;
    public int itemID = -1;
    bool _enableFall;
    public bool freezeFall;
    bool _isBornLocked;
    // what the settled scan's masks read of every piece beside its busy flags, kept on the same cache line
    // (the piece's own fields start hundreds of bytes further on); each change is counted (BoardChanges)
    private protected EliminateItemType _itemType = EliminateItemType.Match1;
    private protected EliminateItemType _dyeType = EliminateItemType.None;
    private protected bool _enableMatch, _freezeMatch;
    // what the moving check and the settled scan read: each change is counted (BoardChanges)
    bool _isFalling, _isSwitching, _isDestroyed, _isAnimating, _isReacting, _isConveyed, _isHeld;
    // what the gravity pass keeps of the piece's cell is read again once any of these changes (the cell tells the pass's watch)
    public GridCell? cell
    {
        get => _cell;
        set
        {
            if (_cell == value) return;
            _cell?.MarkFallChanged();
            _cell?.MarkMaskChanged();
            _cell = value;
            value?.MarkFallChanged();
            value?.MarkMaskChanged();
        }
    }
    public EliminateItem? controller { get => _controller; set { if (_controller != value) { _controller = value; FallLinks.Mark(); } } }
    public object? fallChain { get => _fallChain; set { if (_fallChain != value) { _fallChain = value; FallLinks.Mark(); } } }
    public EliminateItemLayer layer { get => _layer; set { if (_layer != value) { _layer = value; _cell?.MarkFallChanged(); } } }
    public bool enableFall { get => _enableFall; set { if (_enableFall != value) { _enableFall = value; _cell?.MarkFallChanged(); } } }
    public bool isBornLocked { get => _isBornLocked; set { if (_isBornLocked != value) { _isBornLocked = value; _cell?.MarkFallChanged(); } } }
    public bool isFalling { get => _isFalling; set { if (_isFalling != value) { _isFalling = value; Changed(); } } }
    public bool isSwitching { get => _isSwitching; set { if (_isSwitching != value) { _isSwitching = value; Changed(); } } }
    public bool isDestroyed { get => _isDestroyed; set { if (_isDestroyed != value) { _isDestroyed = value; Changed(); } } }
    public bool isAnimating { get => _isAnimating; set { if (_isAnimating != value) { _isAnimating = value; Changed(); } } }
    public bool isReacting { get => _isReacting; set { if (_isReacting != value) { _isReacting = value; Changed(); } } }
    public bool isConveyed { get => _isConveyed; set { if (_isConveyed != value) { _isConveyed = value; Changed(); } } }
    public bool isHeld { get => _isHeld; set { if (_isHeld != value) { _isHeld = value; Changed(); } } }

    void Changed()
    {
        BoardChanges.Mark();
        if (_cell is { } c) { c.MarkFallChanged(); c.MarkMaskChanged(); }
    }

    /// <summary>A flag or the type the settled scan's masks read changed (each counted).</summary>
    private protected void MatchChanged()
    {
        BoardChanges.Mark();
        _cell?.MarkMaskChanged();
    }

    /// <summary>The piece was shown, hidden or destroyed: whether it can fall or match may have changed.</summary>
    private protected void ActivityChanged()
    {
        if (_cell is { } c) { c.MarkFallChanged(); c.MarkMaskChanged(); }
    }
}

/// <summary>
/// Counts the changes of which piece leads which and of the blocks that fall as one (a controller's fall
/// chain): rare, and each touches many cells at once, so the gravity pass reads every cell again after one.
/// One count per thread, as <see cref="BoardChanges"/>.
/// </summary>
internal static class FallLinks
{
    [ThreadStatic] static int t_count;

    internal static int Count => t_count;

    internal static void Mark() => t_count++;
}
