using System.Diagnostics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// What the module's set-up costs, once per game ("moduleinit N"): a host's eliminate object made and
/// initialised, N times, each on a new host; bytes and time of the later half (the code compiled by then).
/// </summary>
internal static class ModuleInit
{
    public static void Run(int times)
    {
        var micros = new List<double>();
        var bytes = new List<long>();
        for (int i = 0; i < times; i++)
        {
            var host = new GameHost(new SeededRandom(1));
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.CreateObject("eliminate").AddComponent<EliminateManager>().Initialize(null);
            micros.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            host.Shutdown();
        }
        var late = micros.Skip(times / 2).OrderBy(x => x).ToList();
        var lateBytes = bytes.Skip(times / 2).ToList();
        Console.WriteLine($"module initialisation: later half median {late[late.Count / 2]:F0} µs, p90 {late[(int)(late.Count * 0.9)]:F0} µs; "
            + $"{lateBytes.Average() / 1024:F1} KB made on average ({times} hosts)");
    }
}
