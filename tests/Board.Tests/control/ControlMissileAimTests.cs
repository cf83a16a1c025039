/*
 * Compares the weight a missile's target was picked with against the score of the same cell later,
 * first with its piece in place, then emptied.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The controller's present score of a missile's target: what makes a missile in flight look for a new one.</summary>
public class ControlMissileAimTests
{
    [Fact]
    public void A_goal_piece_scores_as_a_target_and_its_emptied_cell_no_longer_does()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(".2"));
        var target = l.Manager.PickMissileTarget(EliminateItemType.Missle, out int weight, false)!;
        Assert.NotNull(target);
        int now = l.Manager.EvaluateTargetScore(target, false, EliminateItemType.Missle);
        // A target counts as good while its score is at least half the picking weight, rounded
        // down: picked at 7, a score of 3 still holds.
        Assert.True(weight / 2 <= now, $"picked at {weight}, scored {now}: a fresh target must not be given up");
        var piece = target.GetMiddleItem()!;
        target.RemoveItem(piece, true);
        piece.GameObject.SetActive(false);
        int gone = l.Manager.EvaluateTargetScore(target, false, EliminateItemType.Missle);
        Assert.True(weight / 2 > gone, $"picked at {weight}, emptied scores {gone}: the missile would keep a dead target");
    }
}
