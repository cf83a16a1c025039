using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The moving check on a still board: asked every frame, its no stands only while nothing it reads changed.</summary>
public class StillBoardTests
{
    static Action? Change(string change, GridCell cell, EliminateItem item, MatchBoardPieces pieces)
    {
        switch (change)
        {
            case "falling": item.isFalling = true; return () => item.isFalling = false;
            case "switching": item.isSwitching = true; return () => item.isSwitching = false;
            case "animating": item.isAnimating = true; return () => item.isAnimating = false;
            case "reacting": item.isReacting = true; return () => item.isReacting = false;
            case "held": item.isHeld = true; return () => item.isHeld = false;
            case "conveyed": item.isConveyed = true; return () => item.isConveyed = false;
            case "hidden": item.GameObject.SetActive(false); return () => item.GameObject.SetActive(true);
            case "cell hidden": cell.GameObject.SetActive(false); return () => cell.GameObject.SetActive(true);
            case "busy piece laid above":
                var cover = pieces.BusyCover(cell);
                return () => cell.RemoveItem(cover, true);
            case "destroyed": item.isDestroyed = true; return null;
            case "object destroyed": item.GameObject.DestroyImmediate(); return null;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("switching")]
    [InlineData("animating")]
    [InlineData("reacting")]
    [InlineData("held")]
    [InlineData("conveyed")]
    [InlineData("hidden")]
    [InlineData("cell hidden")]
    [InlineData("busy piece laid above")]
    [InlineData("destroyed")]
    [InlineData("object destroyed")]
    public void A_still_board_is_moving_once_a_piece_turns_busy_and_still_again_once_it_is_not(string change)
    {
        using var l = new ControlLevel();
        var m = l.Manager;
        Assert.False(m.IsAnyCellMoving());
        Assert.False(m.IsAnyCellMoving());
        // the last cell the check comes to, so every cell before it is asked first
        var cell = l.Cells.Cast<GridCell?>().Last(c => c?.GetMiddleItem() != null)!;
        var undo = Change(change, cell, cell.GetMiddleItem()!, new MatchBoardPieces(l));
        Assert.True(m.IsAnyCellMoving());
        Assert.True(cell.hasBusyItem || cell.IsDestroyed);
        if (undo == null) return;
        undo();
        Assert.False(m.IsAnyCellMoving());
        Assert.All(l.Cells.Cast<GridCell?>().Where(c => c != null), c => Assert.False(c!.IsBusyOrLocked()));
    }
}

/// <summary>Pieces made for a level's board on the fly.</summary>
internal sealed class MatchBoardPieces(ControlLevel level)
{
    /// <summary>An animating piece in the cell's top slot.</summary>
    public EliminateItem BusyCover(GridCell cell)
    {
        var go = level.Host.CreateObject("busy cover");
        var item = go.AddComponent<EliminateItem>();
        item.layer = EliminateItemLayer.Top;
        item.itemType = EliminateItemType.CoverIce1;
        item.isAnimating = true;
        cell.PlaceItem(item, false, true, true);
        return item;
    }
}
