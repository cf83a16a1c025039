using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A routine body kept by its owner and started again: each start runs as a new routine would.</summary>
public class KeptRunTests
{
    sealed class Counter : KeptRun
    {
        internal int frames, left;
        internal readonly List<string> log = new();

        internal Routine Start(Component owner, int waits)
        {
            left = waits;
            frames = 0;
            return Run(owner);
        }

        protected override bool Step()
        {
            log.Add($"step {frames++}");
            return left-- > 0;
        }

        protected override void Clear() => log.Add("over");
    }

    sealed class Owner : Component { }

    [Fact]
    public void A_kept_run_starts_again_from_its_beginning_after_it_ran_out_or_was_stopped()
    {
        var host = new GameHost(new SeededRandom(1));
        var owner = host.CreateObject("owner").AddComponent<Owner>();
        var runs = new List<Counter>();

        var a = KeptRun.Take(runs);
        var first = a.Start(owner, 2);
        // the first step runs inside the start, as a routine's does
        Assert.Equal(new[] { "step 0" }, a.log);
        Assert.False(a.IsFree);
        // a second start while the first waits takes another run
        var b = KeptRun.Take(runs);
        Assert.NotSame(a, b);
        b.Start(owner, 0);
        Assert.True(b.IsFree);

        host.StepFrames(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2", "over" }, a.log);
        Assert.True(first.IsDone);
        Assert.True(a.IsFree);

        // over: the same run, on the same routine, from the beginning
        a.log.Clear();
        Assert.Same(a, KeptRun.Take(runs));
        Assert.Same(first, a.Start(owner, 5));
        Assert.Equal(new[] { "step 0" }, a.log);

        // the owner hidden mid-wait stops it; it is free, and a start runs it anew
        owner.GameObject.SetActive(false);
        Assert.True(a.IsFree);
        Assert.Equal("over", a.log[^1]);
        owner.GameObject.SetActive(true);
        a.log.Clear();
        a.Start(owner, 1);
        host.StepFrames(3);
        Assert.Equal(new[] { "step 0", "step 1", "over" }, a.log);
        host.Shutdown();
    }
}
