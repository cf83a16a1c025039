using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class AheadWorkTests
{
    sealed class Result { }

    // The taker waits for work still under way and gets its very result, once.
    [Fact]
    public void The_taker_waits_for_the_work_and_takes_its_result_once()
    {
        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        var made = new Result();
        var released = new List<Result>();
        var work = new AheadWork<Result>("test work", () => { started.Set(); gate.Wait(); return made; }, r => { lock (released) released.Add(r); });
        started.Wait();

        Result? taken = null;
        var taker = new Thread(() => taken = work.Take());
        taker.Start();
        // a taker that does not wait would have answered null by now
        Assert.False(taker.Join(50));
        gate.Set();
        taker.Join();

        Assert.Same(made, taken);
        Assert.Null(work.Take());
        work.Abandon();
        Assert.Empty(released);
    }

    // A failure on the work's thread is logged and taken as nothing, so the taker does the work itself.
    [Fact]
    public void A_failure_beside_is_logged_and_taken_as_nothing()
    {
        using var log = Log.CaptureAllThreads();
        var work = new AheadWork<Result>("the test atlas", () => throw new InvalidOperationException("bad face"), _ => throw new InvalidOperationException("nothing to release"));

        Assert.Null(work.Take());
        Assert.Contains("the test atlas was not made beside: InvalidOperationException: bad face", log.Messages(LogLevel.Warning));
    }

    // A result nobody takes is released exactly once, whether it was ready when let go or came later;
    // a take after that gets nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abandoned_result_is_released_once(bool readyFirst)
    {
        using var gate = new ManualResetEventSlim(readyFirst);
        var made = new Result();
        var released = new List<Result>();
        using var releasedOnce = new ManualResetEventSlim(false);
        var work = new AheadWork<Result>("test work", () => { gate.Wait(); return made; }, r => { lock (released) released.Add(r); releasedOnce.Set(); });
        if (readyFirst) SpinWait.SpinUntil(() => work.IsDone);

        work.Abandon();
        gate.Set();
        Assert.True(releasedOnce.Wait(TimeSpan.FromSeconds(30)));
        work.Abandon();

        Assert.Null(work.Take());
        lock (released) Assert.Equal(new[] { made }, released);
    }
}
