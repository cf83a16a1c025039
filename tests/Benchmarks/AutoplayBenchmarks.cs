using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Match3.Autoplay;

namespace Match3.Benchmarks;

/// <summary>
/// A whole level played by the auto-play tester from its start to its win, headless on one thread,
/// its own host each time. Divide the level's game time (printed by "autoplay" mode) by the mean to
/// get how much faster than real time a level plays.
/// </summary>
[MemoryDiagnoser]
public class AutoplayLevel
{
    [Params(2, 12, 31)] public int Level;

    [Benchmark]
    public long Play()
    {
        var r = AutoplayRunner.PlayLevel(Level, new RunnerOptions { Runs = 1, Seed = 1 });
        if (r.Faulty) throw new InvalidOperationException($"level {Level}: {r.Error}");
        return r.Frames;
    }
}

internal static class AutoplaySpeed
{
    /// <summary>Each level played once after a warm-up, on this thread: frames, game time, wall time, speed-up.</summary>
    public static void Run(IReadOnlyList<int> levels, int rounds)
    {
        Match3.Engine.Log.ConsoleEnabled = false;
        Match3.Engine.Log.MinLevel = Match3.Engine.LogLevel.Error;
        AutoplayRunner.PlayLevel(1, new RunnerOptions { Runs = 1 });
        long allFrames = 0;
        double allWall = 0;
        // processor time as well as wall time: on a busy machine the thread waits for a core, and wall time counts the wait
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var pause0 = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long bytes0 = GC.GetTotalAllocatedBytes();
        foreach (var level in levels)
        {
            long frames = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < rounds; i++)
            {
                var r = AutoplayRunner.PlayLevel(level, new RunnerOptions { Runs = 1, Seed = 1 + i });
                if (r.Faulty) Console.WriteLine($"level {level}: {r.Error}");
                frames += r.Frames;
            }
            double wall = clock.Elapsed.TotalSeconds;
            allFrames += frames;
            allWall += wall;
            Console.WriteLine($"level {level}: {frames / rounds} frames a run ({frames / 60.0 / rounds:F1} s of game time), "
                + $"{wall * 1000 / rounds:F0} ms wall a run, {frames / 60.0 / wall:F0}x real time, {frames / wall / 1000:F1} k frames/s");
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        Console.WriteLine($"all: {allFrames / 60.0 / allWall:F0}x real time on one thread, {allFrames / allWall / 1000:F1} k frames/s; {allFrames / 60.0 / cpu:F0}x game time per second of processor time");
        // what the collector cost: the frames' garbage is what keeps several workers from sharing the cores
        Console.WriteLine($"garbage: {(GC.GetTotalAllocatedBytes() - bytes0) / (double)allFrames:F0} B a frame, {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} collections (gen 0/1/2), "
            + $"paused {(GC.GetTotalPauseDuration() - pause0).TotalSeconds / allWall * 100:F1} % of the wall time");
    }
}

/// <summary>
/// The tester's shared runs over the first 12 levels (2 runs each) on 1 and on 4 workers: the figure
/// is the wall time of the whole set; one worker's time over four workers' is how well the work is shared.
/// It runs with the tester's own collector (tools/autoplay: the server one, without its background mode or its size adaptation),
/// not the game's that this project has.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(TesterRuntimeConfig))]
public class AutoplayWorkers
{
    [Params(1, 4)] public int Workers;
    static readonly int[] Levels = Enumerable.Range(1, 12).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        Match3.Engine.Log.ConsoleEnabled = false;
        Match3.Engine.Log.MinLevel = Match3.Engine.LogLevel.Error;
        // every worker thread compiles and settles the same code: a first set, untimed
        Play();
    }

    [Benchmark]
    public long Play()
    {
        var shared = new SharedRuns(Levels, new RunnerOptions { Runs = 2, Seed = 1 }, Workers);
        shared.Play();
        return shared.Results.Sum(r => r.Frames);
    }
}

/// <summary>The tester's runtime settings: the game's compilation settings, the tester's collector and tier-up.</summary>
public sealed class TesterRuntimeConfig : BenchmarkDotNet.Configs.ManualConfig
{
    public TesterRuntimeConfig() =>
        AddJob(Job.Default.WithId("Tester").WithGcServer(true).WithGcConcurrent(false)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0"), new EnvironmentVariable("DOTNET_GCDynamicAdaptationMode", "0"),
                new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"), new EnvironmentVariable("DOTNET_TC_CallCountThreshold", "1000")));
}

internal static class AutoplayWorkerSpeed
{
    /// <summary>
    /// The workers share one heap, and how they share the cores depends on its collector: this mode
    /// runs under the tester's own (tools/autoplay), started again with it when this process has the game's.
    /// </summary>
    public static bool UnderTesterCollector =>
        System.Runtime.GCSettings.IsServerGC && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.Batch;

    public static int RunAsTester(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        // and its tier-up settings (tools/autoplay/Autoplay.csproj)
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        start.Environment["DOTNET_TC_CallCountThreshold"] = "1000";
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>"autoplayworkers [levels] [runs] [workers…]": the shared runs on each number of workers, with each worker's real-time factor.</summary>
    public static void Run(IReadOnlyList<int> levels, int runs, IReadOnlyList<int> workerCounts)
    {
        Match3.Engine.Log.ConsoleEnabled = false;
        Match3.Engine.Log.MinLevel = Match3.Engine.LogLevel.Error;
        new SharedRuns(levels.Take(4).ToList(), new RunnerOptions { Runs = 1 }, 4).Play();
        double? one = null;
        foreach (int workers in workerCounts)
        {
            var clock = Stopwatch.StartNew();
            var shared = new SharedRuns(levels, new RunnerOptions { Runs = runs, Seed = 1 }, workers);
            shared.Play();
            double wall = clock.Elapsed.TotalSeconds;
            long frames = shared.Results.Sum(r => r.Frames);
            double factor = frames / 60.0 / wall;
            one ??= workers == 1 ? factor : null;
            Console.WriteLine($"{workers} worker(s): {frames} frames in {wall:F1} s, {factor:F0}x real time in all"
                + (one is { } f && workers > 1 ? $", {factor / f:F2}x one worker" : "")
                + "; per worker " + string.Join(" ", shared.Workers.Select(w => $"{w.RealTimeFactor:F0}x")));
        }
    }
}
