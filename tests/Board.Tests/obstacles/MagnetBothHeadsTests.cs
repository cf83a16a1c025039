using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Both heads of a magnet moving at once: the head that arrives last closes it, once.</summary>
public class MagnetBothHeadsTests
{
    [Theory]
    [InlineData(4, 1, 1)]       // one step each: both routines end in the same frame
    [InlineData(5, 2, 1)]       // the start head has further to go
    public void Hits_on_both_heads_in_one_frame_close_the_magnet_once(int cells, int startHits, int endHits)
    {
        var (board, ctl, path, magnet) = ObstacleMagnetTests.Magnet(cells);
        using var _ = board;
        int wave = 1;
        for (int i = 0; i < startHits; i++) magnet.MoveHead(path[magnet.startIndex]!, wave++);
        for (int i = 0; i < endHits; i++) magnet.MoveHead(path[magnet.endIndex]!, wave++);
        for (int i = 0; i < 600 && !ctl.isDestroyed; i++) board.Host.StepFrame();
        Assert.True(ctl.isDestroyed);
        Assert.Equal(new[] { (EliminateItemType.Magnet, -2) }, board.Manager.counted);
        Assert.Equal(1, magnet.endIndex - magnet.startIndex);
    }

    [Fact]
    public void Hits_once_the_heads_are_neighbours_change_nothing()
    {
        var (board, ctl, path, magnet) = ObstacleMagnetTests.Magnet(3);
        using var _ = board;
        magnet.MoveHead(path[0], 1);
        Assert.Equal(1, magnet.endIndex - magnet.startIndex);
        magnet.MoveHead(path[2], 2);
        magnet.MoveHead(path[1], -1);
        Assert.Equal(0, magnet.startPending + magnet.endPending);
        Assert.Equal((1, 2), (magnet.startIndex, magnet.endIndex));
    }
}
