using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>The slot machine pays out only once its third reel has shown and stood.</summary>
public class ObstacleSlotsPayoutTests
{
    [Theory]
    [InlineData(EliminateItemType.Bomb)]
    [InlineData(EliminateItemType.Missle)]
    public void The_boosters_leave_the_machine_a_second_after_the_third_reel_and_none_before(EliminateItemType kind)
    {
        var (board, ctl, listeners, slots) = ObstacleSlotsMoleTests.Slots(kind);
        using var _ = board;
        int Boosters() => board.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem()?.GetItemType() == kind);
        // cover, then three reels
        for (int wave = 1; wave <= 4; wave++) listeners[0].Hit(false, wave, EliminateItemType.Bomb);
        Assert.Equal(3, slots.reelsShown);
        int bodyFrame = -1, boosterFrame = -1;
        for (int f = 1; f <= 300 && boosterFrame < 0; f++)
        {
            board.Host.StepFrame(1f / 60f);
            if (bodyFrame < 0 && board.Manager.particles.Contains("ef_slots_body")) bodyFrame = f;
            if (boosterFrame < 0 && Boosters() > 0) boosterFrame = f;
            if (bodyFrame < 0) Assert.False(ctl.isDestroyed, $"frame {f}");
        }
        // 0.5 s with the reels standing, 0.5 s of shaking, then the boosters fly out
        Assert.InRange(bodyFrame, 60, 62);
        Assert.True(boosterFrame > bodyFrame, $"boosters at {boosterFrame}, machine opened at {bodyFrame}");
        Assert.Contains((EliminateItemType.Slots, -1), board.Manager.counted);
    }
}
