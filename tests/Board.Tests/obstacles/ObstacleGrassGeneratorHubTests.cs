using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>Hub hits of one round, given while an arm is still retracting its tip.</summary>
public class ObstacleGrassGeneratorHubTests
{
    // Every hub hit of a new wave claims one standing cell while one is left: an arm's cell already
    // taken off by the step under way is not claimed a second time.
    [Theory]
    [InlineData(2, 0, 2, new[] { 0, 0, 0, 0 })]
    [InlineData(3, 0, 3, new[] { 0, 0, 0, 0 })]
    [InlineData(2, 0, 4, new[] { 0, 0, 0, 0 })]
    [InlineData(2, 1, 3, new[] { 0, 0, 0, 0 })]
    [InlineData(2, 2, 3, new[] { 0, 0, 1, 0 })]
    public void Hub_hits_retract_as_many_cells_as_they_are(int up, int left, int hits, int[] expected)
    {
        var (board, gen, g) = ObstacleGrassGeneratorTests.Generator(up, 0, left, 0);
        using var _ = board;
        for (int w = 1; w <= hits; w++) g.OnArmHit(g.hubListener!, w);
        board.Host.StepFrames(400);
        Assert.Equal(expected, g.arms.Select(a => a.items.Count).ToArray());
        Assert.Equal(expected.Sum() == 0, gen.isDestroyed);
    }
}
