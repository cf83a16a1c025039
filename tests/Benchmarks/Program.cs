using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Match3.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project tests/Benchmarks -- --filter '*'     every benchmark
    // dotnet run -c Release --project tests/Benchmarks -- frames [cycles]  single-frame spread (median, p99)
    // dotnet run -c Release --project tests/Benchmarks -- allocs [frames]  what idle and busy frames allocate, by type
    // dotnet run -c Release --project tests/Benchmarks -- cascade [cycles] single-frame spread of cascades on a full page
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            FrameSpread(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
            return 0;
        }
        if (args.Length > 0 && args[0] == "cascade")
        {
            CascadeSpread(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
            return 0;
        }
        if (args.Length > 0 && args[0] == "allocs")
        {
            AllocationSampler.IdleAndBusy(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// Times single frames, which BenchmarkDotNet only reports as a mean of many: idle frames of a
    /// settled page, and busy frames (the 30 frames after a 3 × 3 block is cleared, page settled in between).
    /// </summary>
    static void FrameSpread(int cycles)
    {
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            scene.Settle();
            var idle = new List<double>();
            var busy = new List<double>();
            long idleBytes = 0;
            for (int cycle = 0; cycle < cycles; cycle++)
            {
                scene.Settle();
                scene.Host.StepFrames(20);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 10; i++) idle.Add(Time(scene));
                idleBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                scene.ClearBlock();
                for (int i = 0; i < BusyFrame.Frames; i++) busy.Add(Time(scene));
            }
            Console.WriteLine($"{kind}: idle frame median {Pct(idle, 0.5):F1} µs, p99 {Pct(idle, 0.99):F1} µs, {idleBytes / (double)idle.Count:F0} B/frame; " +
                $"busy frame median {Pct(busy, 0.5):F1} µs, p99 {Pct(busy, 0.99):F1} µs ({busy.Count} frames)");
        }
    }

    /// <summary>Single frames of the controller while a cleared 3 × 3 block cascades on a full four-colour page.</summary>
    static void CascadeSpread(int cycles)
    {
        using var scene = BoardScene.Full(SeededPages.NoLine(5, 4));
        scene.Settle();
        var frames = new List<double>();
        long bytes = 0;
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            scene.Settle();
            scene.ClearBlock();
            scene.Manager.RequestFullCheck();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < CascadeFrame.Frames; i++) frames.Add(Time(scene));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"cascade frame median {Pct(frames, 0.5):F1} µs, p90 {Pct(frames, 0.9):F1} µs, p99 {Pct(frames, 0.99):F1} µs, " +
            $"{bytes / (double)frames.Count:F0} B/frame ({frames.Count} frames)");
    }

    static double Time(BoardScene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        scene.Host.StepFrame();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    static double Pct(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
