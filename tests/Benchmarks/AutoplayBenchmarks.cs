using System.Diagnostics;
using BenchmarkDotNet.Attributes;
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
        Console.WriteLine($"all: {allFrames / 60.0 / allWall:F0}x real time on one thread, {allFrames / allWall / 1000:F1} k frames/s");
    }
}
