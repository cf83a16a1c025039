using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Where hub hits go, how a run of hits retracts one arm, and where the last arm sends its grass.</summary>
public class GrassGeneratorHitOrderTests
{
    static int[] Counts(EliminateGrassGenerator g) => g.arms.Select(a => a.items.Count).ToArray();

    [Theory]
    [InlineData(0, 1, 1, 0, 2)]     // down and left stand: left is asked before down
    [InlineData(0, 1, 0, 1, 1)]     // down before right
    [InlineData(0, 0, 0, 1, 3)]
    [InlineData(1, 1, 1, 1, 0)]
    public void A_hub_hit_goes_to_the_first_standing_arm_up_left_down_right(int up, int down, int left, int right, int arm)
    {
        var (board, _, g) = ObstacleGrassGeneratorTests.Generator(up, down, left, right);
        using var _ = board;
        var before = Counts(g);
        g.OnArmHit(g.hubListener!, 7);
        var after = Counts(g);
        for (int a = 0; a < 4; a++) Assert.Equal(before[a] - (a == arm ? 1 : 0), after[a]);
    }

    [Fact]
    public void Two_waves_on_one_arm_are_carried_out_one_step_after_the_other()
    {
        var (board, gen, g) = ObstacleGrassGeneratorTests.Generator(0, 0, 0, 2);
        using var _ = board;
        g.OnArmHit(g.arms[3].items[1], 1);
        g.OnArmHit(g.arms[3].items[0], 2);
        // the first tip goes at once, the second only when the first step has played out
        Assert.Equal(1, gen.GetRemainingLives());
        board.Host.StepFrames(15);
        Assert.Equal(1, gen.GetRemainingLives());
        board.Host.StepFrames(40);
        Assert.Equal(0, gen.GetRemainingLives());
    }

    [Fact]
    public void The_grass_goes_only_to_free_cells_that_can_take_a_new_piece()
    {
        var (board, gen, g) = ObstacleGrassGeneratorTests.Generator(1, 0, 0, 0);
        using var _ = board;
        board.Manager.resolver = board.Manager.GameObject.AddComponent<EliminateResolver>().Init(board.Manager);
        // every cell but two is under ice: those two are the only places the grass can land
        var open = new[] { (0, 0), (4, 4) };
        foreach (var c in board.Cells)
            if (c != null && !open.Contains((c.hIndex, c.wIndex))) board.Place(c.hIndex, c.wIndex, EliminateItemType.CoverIce1);
        g.OnArmHit(g.arms[0].items[0], 1);
        board.Host.StepFrames(120);
        Assert.True(gen.isDestroyed);
        var grown = board.Cells.Cast<GridCell?>().Where(c => c?.grassGrown == true).Select(c => (c!.hIndex, c.wIndex)).OrderBy(c => c);
        Assert.Equal(open, grown);
    }
}
