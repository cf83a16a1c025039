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
    public GridCell? cell;
    public EliminateItem? controller;
    public object? fallChain;
    public EliminateItemLayer layer = EliminateItemLayer.Middle;
    public int itemID = -1;
    public bool enableFall;
    public bool freezeFall;
    public bool isBornLocked;
    // what the moving check and the settled scan read: each change is counted (BoardChanges)
    bool _isFalling, _isSwitching, _isDestroyed, _isAnimating, _isReacting, _isConveyed, _isHeld;
    public bool isFalling { get => _isFalling; set { if (_isFalling != value) { _isFalling = value; BoardChanges.Mark(); } } }
    public bool isSwitching { get => _isSwitching; set { if (_isSwitching != value) { _isSwitching = value; BoardChanges.Mark(); } } }
    public bool isDestroyed { get => _isDestroyed; set { if (_isDestroyed != value) { _isDestroyed = value; BoardChanges.Mark(); } } }
    public bool isAnimating { get => _isAnimating; set { if (_isAnimating != value) { _isAnimating = value; BoardChanges.Mark(); } } }
    public bool isReacting { get => _isReacting; set { if (_isReacting != value) { _isReacting = value; BoardChanges.Mark(); } } }
    public bool isConveyed { get => _isConveyed; set { if (_isConveyed != value) { _isConveyed = value; BoardChanges.Mark(); } } }
    public bool isHeld { get => _isHeld; set { if (_isHeld != value) { _isHeld = value; BoardChanges.Mark(); } } }
}
