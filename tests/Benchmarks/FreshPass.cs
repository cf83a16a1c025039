using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Match3.Benchmarks;

/// <summary>
/// The fresh-page benchmark's iterations without the harness around them ("freshpass N [level12] [column]
/// [collect]"): its warm-up, then N passes, each the first on a fresh page (its level started again, settled until full and
/// still, then a 3 × 3 block or a column of four plain pieces cleared), each timed alone: the clear and the
/// pass together, and the pass, by the wall and by the thread's own processor time (which a shared machine
/// taking the processor away mid-pass does not inflate). No page is cleared twice, so no booster a cascade
/// left in the cleared cells makes a pass move fewer pieces. "collect" runs a full collection before each
/// clear, to tell where the fresh page's objects lie from what its pieces have not yet done.
/// </summary>
internal static class FreshPass
{
    public static void Run(int passes, PageKind page, ClearShape shape, bool collect = false)
    {
        var bench = new FreshPagePass { Page = page, Shape = shape };
        bench.Setup();
        long jitted0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitted = new long[passes];
        Console.WriteLine($"methods compiled by the end of the set-up: {jitted0}");
        var wall = new double[passes];
        var cpu = new double[passes];
        var both = new double[passes];
        long bytes = 0, clearBytes = 0;
        int removed = 0;
        long kept = 0, skipped = 0;
        for (int i = 0; i < passes; i++)
        {
            bench.Fresh();
            int kept0 = bench.Scene.Mover.KeptCells, skipped0 = bench.Scene.Mover.SkippedCells;
            // moves the fresh page's objects out of the youngest generation, packed, before its clear
            if (collect) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadTime();
            removed += FreshPagePass.Clear(bench.Scene, shape);
            long c1 = ThreadTime();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bench.Scene.Mover.RefillBoard();
            wall[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long c2 = ThreadTime();
            jitted[i] = System.Runtime.JitInfo.GetCompiledMethodCount() - jitted0;
            cpu[i] = (c2 - c1) / 1000.0;
            both[i] = (c2 - c0) / 1000.0;
            clearBytes += a1 - a0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a1;
            kept += bench.Scene.Mover.KeptCells - kept0;
            skipped += bench.Scene.Mover.SkippedCells - skipped0;
        }
        bench.Cleanup();
        Console.WriteLine($"{page}, {shape}, fresh pages (each pass the first on a page whose level was started again and settled; {removed / (double)passes:F1} pieces cleared a pass):");
        Console.WriteLine($"  pass: wall median {Median(wall):F1} µs, thread time median {Median(cpu):F1} µs, p10 {cpu.Order().ElementAt(passes / 10):F1} µs, {bytes / (double)passes:F0} B per pass");
        Console.WriteLine($"  cells a pass: {kept / (double)passes:F1} with their marks kept, {skipped / (double)passes:F1} passed over unread");
        Console.WriteLine($"  clear and pass: thread time median {Median(both):F1} µs, {(bytes + clearBytes) / (double)passes:F0} B per clear and pass");
        Console.WriteLine("methods compiled since the set-up, after each pass: " + string.Join(" ", jitted.Take(12)) + " … " + jitted[^1]);
        Console.WriteLine("first passes (thread time): " + string.Join(" ", cpu.Take(12).Select(t => t.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// N first passes after a clear, timed one by one: on fresh pages, 45 a page as the benchmark measures
    /// them, or on one page after 200 clears, so a profiler can hold the two side by side.
    /// </summary>
    public static void Profile(bool fresh, int passes, PageKind page, int perPage = 45)
    {
        var bench = new GravityPass { Page = page };
        bench.Setup();
        var cpu = new double[passes];
        var removed = new int[passes];
        for (int i = 0; i < passes; i++)
        {
            if (fresh ? i % perPage == 0 : i == 0) bench.NewPage(fresh ? 0 : 200);
            bench.Clear();
            removed[i] = bench.LastRemoved;
            long c0 = ThreadTime();
            bench.FirstPass();
            cpu[i] = (ThreadTime() - c0) / 1000.0;
        }
        bench.Cleanup();
        Console.WriteLine($"{page} {(!fresh ? "one page after 200 clears" : perPage == 1 ? "each a fresh page's first" : "fresh pages")}: thread time median {Median(cpu):F1} µs over {passes} passes, {removed.Average():F1} pieces cleared a pass");
        if (!fresh || perPage != 45 || passes < 450) return;
        // by the pass's place on its page: a page's later clears take fewer pieces off (boosters stay in the block)
        var places = new (int from, int to)[] { (0, 1), (1, 2), (2, 5), (5, 10), (10, 20), (20, 45) };
        Console.WriteLine("by place on the page (median µs / pieces cleared): " + string.Join(", ", places.Select(r =>
        {
            bool In(int i) => i % 45 >= r.from && i % 45 < r.to;
            return $"{r.from}-{r.to - 1} {Median(cpu.Where((_, i) => In(i)).ToArray()):F1} / {removed.Where((_, i) => In(i)).Average():F1}";
        })));
    }

    /// <summary>
    /// The pass's cell marks (<c>MarkFallState</c>) after each clear, timed twice: as the pass meets them, after
    /// the settle frames, and again at once, on warm caches; the pass itself follows. Tells what of the marks'
    /// cost is reading the cells and pieces back from memory.
    /// </summary>
    public static void Marks(bool fresh, int passes, PageKind page)
    {
        var bench = new GravityPass { Page = page };
        bench.Setup();
        var cold = new double[passes];
        var warm = new double[passes];
        long kept = 0;
        for (int i = 0; i < passes; i++)
        {
            if (fresh ? i % 45 == 0 : i == 0) bench.NewPage(fresh ? 0 : 200);
            bench.Clear();
            var scene = bench.Scene;
            int kept0 = scene.Mover.KeptCells;
            long t0 = Stopwatch.GetTimestamp();
            scene.Mover.MarkFallState(scene.Cells);
            long t1 = Stopwatch.GetTimestamp();
            scene.Mover.MarkFallState(scene.Cells);
            long t2 = Stopwatch.GetTimestamp();
            cold[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            warm[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
            kept += scene.Mover.KeptCells - kept0;
            bench.FirstPass();
        }
        bench.Cleanup();
        Console.WriteLine($"{page} {(fresh ? "fresh pages" : "one page after 200 clears")}: marks after the settle median {Median(cold):F2} µs, again at once {Median(warm):F2} µs; {kept / (2.0 * passes):F1} cells' marks kept from the pass before");
    }

    static double Median(double[] xs) => xs.Order().ElementAt(xs.Length / 2);

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>The calling thread's processor time in nanoseconds.</summary>
    internal static long ThreadTime()
    {
        ClockGetTime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return t.Sec * 1_000_000_000 + t.Nsec;
    }
}
