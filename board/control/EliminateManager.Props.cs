using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The in-level UI props as the display applies them to the board: the hammer on a cell, the two line
// sweeps and the shuffle. The display decides when a prop may be used and charges for it.
internal partial class EliminateManager
{
    readonly ShufflePropPlan _shufflePropPlan;

    public bool CanHammerHit(GridCell cell) => resolver != null && OnCurrentPage(cell) && resolver.CanHammerCell(cell);

    public void UseHammerProp(GridCell cell)
    {
        if (resolver == null || !OnCurrentPage(cell)) return;
        resolver.HammerCell(cell);
        RequestHintCheck();
    }

    public void UseHorizonProp(GridCell cell, Action? done) => UseLineProp(cell, true, done);
    public void UseVerticalProp(GridCell cell, Action? done) => UseLineProp(cell, false, done);

    void UseLineProp(GridCell cell, bool horizontal, Action? done)
    {
        if (resolver == null || !OnCurrentPage(cell)) { done?.Invoke(); return; }
        StartRoutine(resolver.PlayLinePropEffect(cell, horizontal, () =>
        {
            RequestHintCheck();
            done?.Invoke();
        }));
    }

    /// <summary>
    /// Whether the shuffle prop would do something now: a plan is made and kept for the use that follows.
    /// The display asks before it charges, so a shuffle without a plan costs nothing.
    /// </summary>
    public bool CanUseShuffleProp() => _shufflePropPlan.CanUse();

    /// <summary>Plays the shuffle prop; false (nothing happens) when the board has no shuffle plan.</summary>
    public bool UseShuffleProp()
    {
        if (!_shufflePropPlan.Play()) return false;
        PlaySound("Refresh", Vector3.Zero, true, 0);
        return true;
    }

    public void ClearTouchSelection() => touchInput?.CancelTouch();
}
