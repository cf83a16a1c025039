using System.Reflection;
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class CodeWarmupTests
{
    // Warming up runs beside the game: it must compile only, never run a type's static set-up
    // early on its own thread, nor stop at code it cannot prepare (open generics, abstract members).
    static class Touched { public static int Count; }

    static class WithSetup
    {
        static WithSetup() { Touched.Count++; }
        public static int Value() => 1;
    }

    abstract class Shape<T> { public abstract T Area(); public T Same(T x) => x; }
    sealed class Square : Shape<int> { public override int Area() => 4; }

    [Fact]
    public void Compiling_an_assembly_runs_no_static_setup_and_passes_over_what_cannot_be_prepared()
    {
        int compiled = CodeWarmup.Compile(typeof(CodeWarmupTests).Assembly);

        Assert.True(compiled > 0);
        Assert.Equal(0, Touched.Count);
        Assert.Equal(1, WithSetup.Value());
        Assert.Equal(1, Touched.Count);
        Assert.Equal(4, new Square().Area());
    }

    [Fact]
    public async Task The_background_warm_up_of_the_game_assemblies_ends()
    {
        var done = CodeWarmup.Start(typeof(GameHost).Assembly, typeof(CodeWarmupTests).Assembly);
        Assert.Same(done, await Task.WhenAny(done, Task.Delay(TimeSpan.FromMinutes(2))));
    }

    [Fact]
    public async Task Background_work_runs_below_the_callers_priority_and_a_failure_ends_only_that_work()
    {
        int caller = Environment.CurrentManagedThreadId, ran = caller;
        var priority = ThreadPriority.Normal;
        await CodeWarmup.RunInBackground("probe", () => { ran = Environment.CurrentManagedThreadId; priority = Thread.CurrentThread.Priority; });
        Assert.NotEqual(caller, ran);
        Assert.Equal(ThreadPriority.BelowNormal, priority);

        using var log = Log.CaptureAllThreads();
        var failing = CodeWarmup.RunInBackground("failing probe 7f3", () => throw new InvalidOperationException());
        Assert.Same(failing, await Task.WhenAny(failing, Task.Delay(TimeSpan.FromMinutes(1))));
        Assert.True(log.Contains("warm-up of failing probe 7f3 stopped: InvalidOperationException"));
    }
}
