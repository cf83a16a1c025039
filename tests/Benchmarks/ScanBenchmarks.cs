using BenchmarkDotNet.Attributes;
using Match3.Board;

namespace Match3.Benchmarks;

/// <summary>
/// The match scan of a full 9 × 12 page that holds matches: five seeded pages of free colours (lines of
/// three and more, squares, crosses), as the scan meets them after a swap or a cascade. The plain scan
/// is the one a swap asks for; the settled one is the controller's, which also weighs the wait of each fit.
/// Each is warmed up for three seconds of wall time first.
/// </summary>
[MemoryDiagnoser]
public class ScanWithMatches
{
    [Params(4, 5, 6)] public int Colours;
    readonly List<BoardScene> _scenes = new();
    readonly List<EliminateReactInfo> _found = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            var scene = BoardScene.Full(SeededPages.Free(seed, Colours), driver: false);
            scene.Host.StepFrame();
            if (scene.Matcher.FindAllMatches(false).Count == 0) throw new InvalidOperationException("seeded page has no match");
            _scenes.Add(scene);
        }
        WallWarmup.Run(() => { Scan(); SettledScan(); });
    }

    /// <summary>The matches of all five pages, into a kept list.</summary>
    [Benchmark(OperationsPerInvoke = 5)]
    public int Scan()
    {
        int n = 0;
        foreach (var s in _scenes) { _found.Clear(); s.Matcher.FindAllMatches(false, _found); n += _found.Count; }
        return n;
    }

    [Benchmark(OperationsPerInvoke = 5)]
    public int SettledScan()
    {
        int n = 0;
        foreach (var s in _scenes) { _found.Clear(); s.Matcher.FindAllMatches(true, _found); n += _found.Count; }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in _scenes) s.Dispose();
        _scenes.Clear();
    }
}

/// <summary>"scanspeed N": the scans of the pages with matches, timed one by one after the warm-up (median and fastest tenth).</summary>
internal static class ScanSpeed
{
    public static void Run(int rounds)
    {
        foreach (int colours in new[] { 4, 5, 6 })
        {
            var b = new ScanWithMatches { Colours = colours };
            b.Setup();
            var plain = new List<double>();
            var settled = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                b.Scan();
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                b.SettledScan();
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                plain.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / 5);
                settled.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds / 5);
            }
            plain.Sort();
            settled.Sort();
            Console.WriteLine($"{colours} colours: scan median {plain[rounds / 2]:F2} µs, p10 {plain[rounds / 10]:F2} µs; settled scan median {settled[rounds / 2]:F2} µs, p10 {settled[rounds / 10]:F2} µs");
            b.Cleanup();
        }
    }
}
