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
    public bool isFalling, isSwitching, isDestroyed, isAnimating, isBornLocked, isReacting, isConveyed;
    public bool isHeld;
}
