using Match3.Board;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// What a 3 × 3 clear costs in garbage on a settled page in play: the first gravity pass after it, and
/// every frame until the page is settled again ("fallallocs N [level12|full|both] [clears]": N clears, with the allocated types sampled,
/// then N more once the game has played a while; "clears" lists each clear that allocated).
/// </summary>
internal static class FallAllocations
{
    /// <param name="listClears">Also list each clear of the keep-every-copy run that allocated, with its bytes and the copies it made.</param>
    public static void Run(int clears, PageKind? only = null, bool listClears = false)
    {
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            if (only is { } o && o != kind) continue;
            // As the game runs; then again with a pool that keeps every copy it is given back. The pool
            // keeps at most 20 copies of a template, idle and in use together, so where a page holds more
            // pieces of a colour every cleared one is destroyed and every spawned one made anew: the
            // difference of the two runs is that churn, the second run is everything else.
            var (pass, fall, frames, made) = Measure(kind, clears, keepAll: false, sample: true);
            Console.WriteLine($"{kind}: first pass {pass:F0} B, falling until settled {fall:F0} B over {frames:F1} frames ({clears} clears), {made:F1} copies made per clear");
            var (kpass, kfall, kframes, kmade) = Measure(kind, clears, keepAll: true, sample: true, listClears);
            Console.WriteLine($"{kind}, pool keeping every copy: first pass {kpass:F0} B, falling until settled {kfall:F0} B over {kframes:F1} frames, {kmade:F1} copies made per clear"
                + $" -> the pool's destroy and remake {fall - kfall:F0} B, everything else {kfall:F0} B per clear");
        }
        CopyCosts();
    }

    /// <summary>
    /// The window measured after the game has played a while: at least this long since the scene was made,
    /// and never before the first window's clears. The runtime's tiers and the page's highs (copies in use
    /// at once, sounds at once) are met by then, as on a device some minutes into play.
    /// </summary>
    const double WarmSeconds = 5;

    static (double pass, double fall, double frames, double made) Measure(PageKind kind, int clears, bool keepAll, bool sample, bool listClears = false)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
        scene.Settle();
        // the first clears fill the pool and the runtime's caches, as the first moves of a level do
        for (int i = 0; i < 50; i++) Clear(scene, kind, out _, out _, out _);
        var pool = scene.Manager.pool!;
        if (keepAll) KeepEveryCopy(pool);
        using var sampler = sample ? new AllocationSampler() : null;
        long pass = 0, fall = 0, frames = 0;
        int made0 = CopiesMade(pool);
        if (sampler != null) sampler.On = true;
        // by quarter of the clears, and in clears that made no copy: growth (first copies, first uses) thins out, churn does not
        var quarters = new long[4];
        var quartersNoCopy = new long[4];
        for (int i = 0; i < clears; i++)
        {
            int m0 = CopiesMade(pool);
            Clear(scene, kind, out long p, out long f, out int n);
            pass += p; fall += f; frames += n;
            int q = Math.Min(3, i * 4 / Math.Max(1, clears));
            quarters[q] += f;
            if (CopiesMade(pool) == m0) quartersNoCopy[q] += f;
            if (listClears && keepAll && f > 0) Console.WriteLine($"    clear {i}: {f} B, {CopiesMade(pool) - m0} copies made");
        }
        if (sampler != null) { sampler.On = false; sampler.Report($"{kind} clears"); }
        double perQuarter = Math.Max(1, clears / 4.0);
        Console.WriteLine($"  falling until settled by quarter of the clears: {string.Join(" / ", quarters.Select(b => (b / perQuarter).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} B per clear"
            + $"; in clears that made no copy: {string.Join(" / ", quartersNoCopy.Select(b => (b / perQuarter).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} B per clear");
        double madePerClear = (CopiesMade(pool) - made0) / (double)clears;
        PlayedAWhile(scene, kind, clears, clock, keepAll, listClears);
        return (pass / (double)clears, fall / (double)clears, frames / (double)clears, madePerClear);
    }

    /// <summary>
    /// After the window above, as many clears again and at least <see cref="WarmSeconds"/> of wall time,
    /// then as many clears measured: what a page costs once the game has played a while. The clears in
    /// which the pool made or destroyed a copy (a new most in use at once; as the game runs, a copy made
    /// for one it destroyed) are told apart from the others, which are what the game makes beyond that.
    /// </summary>
    static void PlayedAWhile(BoardScene scene, PageKind kind, int clears, System.Diagnostics.Stopwatch clock, bool keepAll, bool listClears)
    {
        var pool = scene.Manager.pool!;
        int warm = 50 + clears;
        for (int i = 0; i < clears || clock.Elapsed.TotalSeconds < WarmSeconds; i++) { Clear(scene, kind, out _, out _, out _); warm++; }
        double warmSeconds = clock.Elapsed.TotalSeconds;
        long all = 0, withCopy = 0;
        int clearsWithCopy = 0, made = 0, gone = 0, allocatingOther = 0;
        for (int i = 0; i < clears; i++)
        {
            int m0 = CopiesMade(pool), g0 = m0 - pool.TrackedCount;
            Clear(scene, kind, out _, out long f, out _);
            int m = CopiesMade(pool) - m0, g = CopiesMade(pool) - pool.TrackedCount - g0;
            all += f;
            made += m;
            gone += g;
            if (m > 0 || g > 0) { withCopy += f; clearsWithCopy++; }
            else if (f > 0)
            {
                allocatingOther++;
                if (listClears && keepAll) Console.WriteLine($"    played a while, clear {i}: {f} B, no copy made or destroyed");
            }
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine($"  played a while ({warm} clears and {warmSeconds.ToString("F1", inv)} s before): falling until settled {(all / (double)clears).ToString("F1", inv)} B per clear"
            + $", {(made / (double)clears).ToString("F2", inv)} copies made and {(gone / (double)clears).ToString("F2", inv)} destroyed per clear"
            + $"; in the {clearsWithCopy} clears that made or destroyed one {withCopy} B, in the other {clears - clearsWithCopy} {all - withCopy} B ({allocatingOther} of them allocated)");
    }

    static readonly System.Reflection.FieldInfo Entries = typeof(EliminateObjectPool).GetField("_entries", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    static IEnumerable<EliminateObjectPool.PoolEntry> EntriesOf(EliminateObjectPool pool) =>
        ((Dictionary<string, EliminateObjectPool.PoolEntry>)Entries.GetValue(pool)!).Values;

    /// <summary>Probe only: every entry the warm-up made keeps all it is given back.</summary>
    static void KeepEveryCopy(EliminateObjectPool pool)
    {
        foreach (var e in EntriesOf(pool)) e.capacity = EliminateObjectPool.MaxTracked;
    }

    /// <summary>Copies the pool has handed out so far that it had to make (tracked copies, idle or in use, plus those it destroyed).</summary>
    static int CopiesMade(EliminateObjectPool pool) => pool.CopiesMade;

    /// <summary>What one new copy of a plain piece costs to make from its template, and to destroy.</summary>
    static void CopyCosts()
    {
        using var scene = BoardScene.Full(SeededPages.NoLine(5, 5));
        scene.Settle();
        foreach (var type in new[] { EliminateItemType.Match1, EliminateItemType.Match2 })
        {
            var name = EliminateConstant.GetItemAssetName(type, false);
            const int n = 200;
            var copies = new GameObject[n];
            for (int i = 0; i < 20; i++) EliminateTemplates.Build(scene.Host, name)!.Destroy();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) copies[i] = EliminateTemplates.Build(scene.Host, name)!;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) copies[i].Destroy();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"a new copy of {name}: {(a1 - a0) / (double)n:F0} B to make, {(a2 - a1) / (double)n:F0} B to destroy");
        }
    }

    /// <summary>Clears the block and counts the bytes of the first pass and of the frames until the page is still.</summary>
    internal static void Clear(BoardScene scene, PageKind kind, out long passBytes, out long fallBytes, out int frames)
    {
        Take(scene, kind);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        scene.Mover.RefillBoard();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        frames = scene.StepUntilStill();
        passBytes = a1 - a0;
        fallBytes = GC.GetAllocatedBytesForCurrentThread() - a1;
    }

    /// <summary>
    /// Takes a 3 × 3 block of plain pieces off the page into the pool; the boosters earlier cascades
    /// made go first, or they would gather in the block until a clear takes nothing.
    /// </summary>
    internal static void Take(BoardScene scene, PageKind kind)
    {
        scene.Settle();
        scene.RemoveBoosters();
        scene.RemoveBlock();
    }

    /// <summary>The first pass after a clear and the frames until the page is still; the frames stepped.</summary>
    internal static int Fall(BoardScene scene)
    {
        scene.Mover.RefillBoard();
        return scene.StepUntilStill();
    }
}
