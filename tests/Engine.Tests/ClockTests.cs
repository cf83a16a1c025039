namespace Match3.Engine.Tests;

public class ClockTests
{
    [Fact]
    public void Child_clocks_follow_their_parent_every_frame()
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
    public void A_stand_alone_clock_steps_by_hand()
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
    public void The_host_steps_at_its_target_frame_rate()
    {
        var host = new GameHost(new SeededRandom(1)) { TargetFrameRate = 30 };
        host.StepFrames(30);
        Assert.Equal(1.0, host.Clock.Time, 4);
        host.StepFrame(0.5f);
        Assert.Equal(0.5f, host.Clock.DeltaTime);
        Assert.Equal(31, host.FrameCount);
    }
}

public class FramePacingTests
{
    /// <summary>Draws from the host's random source each quarter of a real second, as real-time timers do.</summary>
    sealed class QuarterTimer : Component
    {
        public readonly List<int> Draws = new();
        double _next = 0.25;
        protected internal override void Update()
        {
            while (Host.RealTimeSinceStartup >= _next) { Draws.Add(Host.Random.Range(0, 1000)); _next += 0.25; }
        }
    }

    static (List<int> draws, double time) Run(RunOptions o, Func<int, double> frameSeconds)
    {
        var host = new GameHost(new SeededRandom(o.Seed ?? 1));
        GameHost.Current = host;
        var pacing = new FramePacing(o);
        double wall = 0;
        pacing.Install(host, () => wall);
        var timer = host.CreateObject("timer").AddComponent<QuarterTimer>();
        for (int n = 0; n < 290; n++)
        {
            float measured = (float)frameSeconds(n);
            wall += measured;
            host.StepFrame(pacing.Delta(host, n, measured));
        }
        return (timer.Draws, host.Clock.Time);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(null, 290)]
    public void A_seeded_or_counted_run_steps_and_times_the_same_on_a_loaded_machine(int? seed, int frames)
    {
        var o = new RunOptions { Seed = seed, Frames = frames };
        var steady = Run(o, _ => 1 / 60.0);
        // a loaded machine: frames of up to a fifth of a second, unevenly
        var loaded = Run(o, n => (n % 7 == 3 ? 0.2 : n % 3 == 0 ? 0.05 : 1 / 60.0));
        Assert.Equal(steady.draws, loaded.draws);
        Assert.Equal(steady.time, loaded.time, 6);
        // 290 frames of the fixed step: 4.83 s
        Assert.Equal(19, steady.draws.Count);
    }

    [Fact]
    public void A_free_run_follows_the_display_and_the_wall_clock()
    {
        var loaded = Run(new RunOptions(), n => n % 2 == 0 ? 0.05 : 0.2);
        // frames of 0.05 s and 0.1 s (capped), the first at the fixed step; timers on the 36 s of the wall
        Assert.Equal(1 / 60.0 + 0.05 * 144 + 0.1 * 145, loaded.time, 3);
        Assert.InRange(loaded.draws.Count, 140, 146);
    }
}
