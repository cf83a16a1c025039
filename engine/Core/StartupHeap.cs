using System.Runtime;

namespace Match3.Engine;

/// <summary>
/// No collection while the first frame is made. A start allocates some 70-80 MB before its first
/// frame (sheets, fonts, the art being painted beside), almost all of it kept; with the runtime's
/// small first budget that was ten collections, two of them full, pausing every thread for 40-50 ms
/// in all. Held from the process start, the heap collects once after the first frame instead. A start
/// that allocates more than it asked for is collected as usual from then on.
/// </summary>
public static class StartupHeap
{
    /// <summary>What a start may allocate before its first frame without a collection (large objects included).</summary>
    public const long Budget = 192L << 20;
    /// <summary>Of which large objects (font files, painted art).</summary>
    public const long LargeBudget = 64L << 20;

    static int _held;

    /// <summary>Holds collections off until <see cref="Release"/>; once per process. False where the runtime refused.</summary>
    public static bool Hold()
    {
        if (Interlocked.Exchange(ref _held, 1) != 0) return false;
        try { return GC.TryStartNoGCRegion(Budget, LargeBudget); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    /// <summary>Lets collections run again; does nothing where none were held or the budget ran out already.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the budget ran out meanwhile: collections run already
    }
}
