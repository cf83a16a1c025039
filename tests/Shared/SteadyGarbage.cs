namespace Match3.TestSupport;

/// <summary>
/// The garbage of a repeatable window of steady work, as the fewest bytes any of a few runs of it made on this thread.
/// Garbage the work itself makes shows in every run; a one-off of the runtime's beside it (seen once on a loaded
/// machine, a few kilobytes in one run of otherwise clean frames) does not fail the test.
/// </summary>
static class SteadyGarbage
{
    internal static long Of(Action window, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs && fewest != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
