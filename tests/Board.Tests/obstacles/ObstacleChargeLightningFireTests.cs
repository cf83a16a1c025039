/*
 * Spends a battery's charges one wave at a time, on the board built by
 * ObstacleChargeLightningTests.Battery, and checks that the light cue, its particle and the
 * battery's removal wait for the last charge. Cues are gathered from CuePlayed, which is
 * subscribed before the first piece is collected so that none is missed.
 */
using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>The battery's lightning fires on the wave that uses its last charge, and on no wave before.</summary>
public class ObstacleChargeLightningFireTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Only_the_last_charge_fires_the_lightning(int collect)
    {
        var (board, ctl, listeners, battery) = ObstacleChargeLightningTests.Battery(collect);
        using var _ = board;
        var cues = new List<string>();
        board.Manager.CuePlayed += (cue, _) => cues.Add(cue);
        for (int i = 0; i < collect; i++) battery.CollectItem(board.Cell(4, 4 - i).GetMiddleItem()!);
        board.Host.StepFrames(240);
        int charges = battery.chargeIndex;
        Assert.True(charges >= 2, $"{charges} charges");
        for (int wave = 1; wave < charges; wave++)
        {
            // Each pass needs a new wave id, since one wave spends one charge; the frames after it
            // would show a lightning that fires late.
            listeners[wave % 4].Hit(false, wave, EliminateItemType.Bomb);
            board.Host.StepFrames(120);
            Assert.False(ctl.isDestroyed, $"wave {wave}");
            Assert.DoesNotContain("ef_ch_light_bo", board.Manager.particles);
            Assert.Equal(wave, cues.Count(c => c == "ChargeLightningCharge"));
        }
        Assert.DoesNotContain("ChargeLightningLight", cues);
        listeners[0].Hit(false, charges, EliminateItemType.Bomb);
        // Checked before a frame is stepped, so the cue has to play inside the hit itself, while
        // the removal below needs frames.
        Assert.Equal(1, cues.Count(c => c == "ChargeLightningLight"));
        board.Host.StepFrames(600);
        Assert.True(ctl.isDestroyed);
        Assert.Contains("ef_ch_light_bo", board.Manager.particles);
    }
}
