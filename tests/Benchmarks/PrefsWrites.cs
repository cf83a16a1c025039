using System.Diagnostics;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// "prefswrite [WRITES]": the play minute's write to the game's store file: two counters written through (each its
/// own commit, synced), and the same two in one change, as the frame thread makes them; the time and the bytes of each,
/// the two taking turns.
/// </summary>
internal static class PrefsWrites
{
    public static void Run(int writes)
    {
        var folder = Directory.CreateTempSubdirectory("m3prefswrite").FullName;
        try
        {
            using var p = new SqlitePreferences(Path.Combine(folder, SqlitePreferences.DefaultFileName));
            const string daily = "__local__.DATA_ONLINE_TIME_DAILY", ever = "__local__.DATA_ONLINE_TIME";
            void Apart(long n) { p.SetWholeText(daily, n); p.SetWholeText(ever, n); }
            void Together(long n) { using (p.BeginChange()) { p.SetWholeText(daily, n); p.SetWholeText(ever, n); } }
            var ways = new (string name, Action<long> write)[] { ("two writes", Apart), ("one change", Together) };
            foreach (var (_, write) in ways) for (int i = 0; i < 20; i++) write(i);
            // the two ways take turns, first one then the other leading, so a disk busy for a while weighs on both alike
            var times = ways.Select(_ => new List<double>(writes)).ToArray();
            var bytes = new long[ways.Length];
            for (int i = 0; i < writes; i++)
            {
                for (int k = 0; k < ways.Length; k++)
                {
                    int w = (i + k) % ways.Length;
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    ways[w].write(100_000 + i);
                    times[w].Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                    bytes[w] += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
            }
            for (int w = 0; w < ways.Length; w++)
            {
                var t = times[w];
                t.Sort();
                Console.WriteLine($"{ways[w].name,-10}: median {t[writes / 2],8:F1} µs, p99 {t[(int)(writes * 0.99)],8:F1} µs, {bytes[w] / (double)writes:F1} B each");
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
