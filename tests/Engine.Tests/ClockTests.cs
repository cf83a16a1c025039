namespace Match3.Engine.Tests;

public class ClockTests
{
    [Fact]
    public void ChildClocksFollowTheirParentEveryFrame()
    {
        var host = new GameHost(new SeededRandom(1));
        var board = new FrameClock(host.Clock) { TimeScale = 0.5f };
        var effects = new FrameClock(board) { TimeScale = 2f };
        host.StepFrames(60);
        Assert.Equal(1.0, host.Clock.Time, 4);
        Assert.Equal(0.5, board.Time, 4);
        Assert.Equal(1.0, effects.Time, 4);
        Assert.Equal(60, effects.FrameCount);

        board.Paused = true;
        host.Clock.TimeScale = 3f;
        host.StepFrames(60);
        Assert.Equal((0.5, 1.0), (Math.Round(board.Time, 4), Math.Round(effects.Time, 4)));
        Assert.Equal(2.0, board.UnscaledTime, 4);
        Assert.Equal(4.0, host.Clock.Time, 4);

        // Stepping a child by hand as well as through its parent must not count the frame twice.
        host.Clock.AdvanceChild(board);
        Assert.Equal(120, board.FrameCount);
    }

    [Fact]
    public void StandAloneClockStepsByHand()
    {
        var clock = new FrameClock();
        clock.Advance(0.25f);
        clock.Paused = true;
        clock.Advance(0.25f);
        Assert.Equal((0.25, 0.5, 2L), (clock.Time, clock.UnscaledTime, clock.FrameCount));
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.25f, clock.UnscaledDeltaTime);
    }

    [Fact]
    public void HostStepsAtItsTargetFrameRate()
    {
        var host = new GameHost(new SeededRandom(1)) { TargetFrameRate = 30 };
        host.StepFrames(30);
        Assert.Equal(1.0, host.Clock.Time, 4);
        host.StepFrame(0.5f);
        Assert.Equal(0.5f, host.Clock.DeltaTime);
        Assert.Equal(31, host.FrameCount);
    }
}
