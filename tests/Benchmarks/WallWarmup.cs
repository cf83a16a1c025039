using System.Diagnostics;

namespace Match3.Benchmarks;

/// <summary>
/// Runs a benchmark's body for a while of wall time before measuring: a count of calls alone can end
/// before the runtime has finished recompiling the code it calls (2,000 frames are 0.2 s), and the
/// figure would then measure code a game that has run for a minute no longer runs.
/// </summary>
internal static class WallWarmup
{
    public const double Seconds = 3;
    /// <summary>Where a warm-up that waits for more than wall time stops all the same.</summary>
    public const double MaxSeconds = 15;

    public static void Run(Action body, double seconds = Seconds, int atLeast = 2000)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < atLeast || clock.Elapsed.TotalSeconds < seconds; i++) body();
        // the last methods the runtime queued for recompiling are done on its own thread
        Thread.Sleep(300);
    }
}
