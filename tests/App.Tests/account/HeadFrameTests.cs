/*
 * Checks that a VIP frame depends on two UTC instants and not on the device's zone, by showing a
 * head on manual clocks with different offsets.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Another player's avatar frame follows that player's VIP end on one clock, whatever the device's zone.</summary>
public class HeadFrameTests
{
    static readonly DateTime Utc = new(2026, 3, 2, 12, 0, 0);

    [Theory]
    [InlineData(8, 30, true)]
    [InlineData(8, -30, false)]
    [InlineData(-5, 30, true)]
    [InlineData(-5, -30, false)]
    [InlineData(0, 30, true)]
    public void Another_players_vip_frame_shows_until_their_vip_end_on_a_device_of_any_zone(double zone, int endMinutes, bool vip)
    {
        using var run = new EconomyRun(clock: new ManualClock(Utc, zone));
        var root = UiRoot.CreateElement(run.Host, "root", run.Host.CreateObject("canvas")).GameObject;
        var head = HeadItem.Build(run.Host, root, "head", Vector2.Zero, 100).GetComponent<HeadItem>()!;
        // Counted from the game's own UTC now and marked as UTC, so the sign of endMinutes alone
        // should decide: -30 is past in zones 8 and -5 alike.
        var end = DateTime.SpecifyKind(TimeMgr.Instance.UtcNow.AddMinutes(endMinutes), DateTimeKind.Utc);
        head.ShowOtherHead("head2", end);
        Assert.Equal(vip, head.IsVipFrame);
    }
}
