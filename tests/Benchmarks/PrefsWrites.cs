using System.Diagnostics;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// "prefswrite [WRITES]": the play minute's write to the game's store file: two counters written through (each its
/// own commit, synced), and the same two in one change, as the frame thread makes them; the time and the bytes of each.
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
            foreach (var (name, write) in new (string, Action<long>)[] { ("two writes", Apart), ("one change", Together) })
            {
                for (int i = 0; i < 20; i++) write(i);
                var times = new List<double>(writes);
                long bytes = 0;
                for (int i = 0; i < writes; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    write(100_000 + i);
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                times.Sort();
                Console.WriteLine($"{name,-10}: median {times[writes / 2],8:F1} µs, p99 {times[(int)(writes * 0.99)],8:F1} µs, {bytes / (double)writes:F1} B each");
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
