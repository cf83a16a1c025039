/*
 * Tests the work done ahead of play: CodeWarmup, which compiles the methods of whole assemblies,
 * and Once, which runs a piece of work a single time however many threads ask. The small nested
 * types give the compiler awkward cases and count static set-up. Tests with threads use events or
 * time limits, so that their order is forced and a hang shows as a failure.
 */
using System.Reflection;
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class CodeWarmupTests
{
    // Warming up runs beside the game: it must compile only, never run a type's static set-up
    // early on its own thread, nor stop at code it cannot prepare (open generics, abstract members).
    static class Touched { public static int Count; }

    /// <summary>
    /// The explicit static constructor ties the set-up to the first use of the type. The counter
    /// lives in another class because reading it here would itself trigger the set-up.
    /// </summary>
    static class WithSetup
    {
        static WithSetup() { Touched.Count++; }
        public static int Value() => 1;
    }

    /// <summary>
    /// Shape&lt;T&gt; cannot be compiled while T is open, and Area has no body; Square supplies
    /// both.
    /// </summary>
    abstract class Shape<T> { public abstract T Area(); public T Same(T x) => x; }
    sealed class Square : Shape<int> { public override int Area() => 4; }

    [Fact]
    public void Compiling_an_assembly_runs_no_static_setup_and_passes_over_what_cannot_be_prepared()
    {
        int compiled = CodeWarmup.Compile(typeof(CodeWarmupTests).Assembly);

        Assert.True(compiled > 0);
        Assert.Equal(0, Touched.Count);
        // The first real use runs the set-up, which proves that the zero above was not due to a
        // counter that cannot move.
        Assert.Equal(1, WithSetup.Value());
        Assert.Equal(1, Touched.Count);
        Assert.Equal(4, new Square().Area());
    }

    [Fact]
    public async Task The_background_warm_up_of_the_game_assemblies_ends()
    {
        var done = CodeWarmup.Start(typeof(GameHost).Assembly, typeof(CodeWarmupTests).Assembly);
        // WhenAny hands back whichever task ends first, so getting the delay would mean that the
        // warm-up hung.
        Assert.Same(done, await Task.WhenAny(done, Task.Delay(TimeSpan.FromMinutes(2))));
    }

    [Fact]
    public async Task Background_work_runs_below_the_callers_priority_and_a_failure_ends_only_that_work()
    {
        // Starts equal to the caller's id, so work that did not run would fail the check too.
        int caller = Environment.CurrentManagedThreadId, ran = caller;
        var priority = ThreadPriority.Normal;
        await CodeWarmup.RunInBackground("probe", () => { ran = Environment.CurrentManagedThreadId; priority = Thread.CurrentThread.Priority; });
        Assert.NotEqual(caller, ran);
        Assert.Equal(ThreadPriority.BelowNormal, priority);

        // The message is written on the background thread, so a capture of this thread alone could
        // miss it.
        using var log = Log.CaptureAllThreads();
        var failing = CodeWarmup.RunInBackground("failing probe 7f3", () => throw new InvalidOperationException());
        Assert.Same(failing, await Task.WhenAny(failing, Task.Delay(TimeSpan.FromMinutes(1))));
        Assert.True(log.Contains("warm-up of failing probe 7f3 stopped: InvalidOperationException"));
    }
}

public class OnceTests
{
    [Fact]
    public void Work_runs_once_and_a_caller_arriving_meanwhile_returns_only_when_it_is_done()
    {
        var once = new Once();
        int runs = 0, done = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = new Thread(() => once.Run(() =>
        {
            Interlocked.Increment(ref runs);
            started.Set();
            release.Wait();
            Volatile.Write(ref done, 1);
        }));
        first.Start();
        // Makes sure the first thread is inside the work before the second one asks.
        started.Wait();
        int seenBySecond = -1;
        var second = new Thread(() => { once.Run(() => Interlocked.Increment(ref runs)); seenBySecond = Volatile.Read(ref done); });
        second.Start();
        // Still waiting after 100 ms: the second caller is held while the work is unfinished.
        Assert.False(second.Join(100));
        release.Set();
        first.Join();
        second.Join();
        Assert.Equal(1, runs);
        // The second thread read the flag after its Run returned, so 1 means it waited for the
        // last step of the work.
        Assert.Equal(1, seenBySecond);
        Assert.True(once.Done);
    }

    [Fact]
    public void Work_that_throws_is_tried_again_by_the_next_caller()
    {
        var once = new Once();
        Assert.Throws<InvalidOperationException>(() => once.Run(() => throw new InvalidOperationException()));
        // The exception reaches the caller and leaves the work marked as not done.
        Assert.False(once.Done);
        int runs = 0;
        once.Run(() => runs++);
        // The call before this one succeeded, so this one must do nothing and the count stays at
        // 1.
        once.Run(() => runs++);
        Assert.Equal(1, runs);
    }
}
