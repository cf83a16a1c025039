using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>The near-win check's last rule: one swap of two boosters whose combination reaches every goal piece.</summary>
public class ResolverNearWinSwapTests
{
    // the three goal pieces (2) stand in three rows and three columns, so no line or hammer takes them all
    [Theory]
    [InlineData("5BB34", true)]
    [InlineData("5XX34", true)]
    [InlineData("5B534", false)]
    [InlineData("53534", false)]
    public void Only_a_booster_pair_that_reaches_every_goal_piece_wins_in_one_swap(string row1, bool wins)
    {
        using var b = new MatchBoard("23453", "45345", "34254", row1, "43542");
        var r = ResolverItemTests.ResolverOn(b, false);
        var goals = new[] { new EliminateResolver.NearWinGoal(EliminateItemType.Match2, 3) };
        Assert.Equal(wins, r.CanFinishTargets(goals, 3, 0, false, out var prop));
        Assert.Equal(EliminateUIPropKind.None, prop);
    }
}
