using System.Diagnostics;

namespace Match3.TestSupport;

/// <summary>
/// Waits for work that runs beside the test (a reply, a background save, a worker thread). What a test waits for
/// arrives when it arrives: a busy machine can hold it up for many seconds, so the only bound is one that ends a
/// hung test, far past anything load reaches.
/// </summary>
public static class Waits
{
    /// <summary>How long a wait goes on before the test counts as hung.</summary>
    public static readonly TimeSpan Hung = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Runs <paramref name="step"/> (a frame, say) and sleeps a moment between looks until <paramref name="done"/> holds;
    /// false only when the test hung.
    /// </summary>
    public static bool Until(Func<bool> done, Action? step = null, int sleepMs = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Hung) return done();
            step?.Invoke();
            Thread.Sleep(sleepMs);
        }
        return true;
    }

    /// <summary>
    /// Steps the host's frames until <paramref name="done"/> holds, its clock going no faster than the wall's: a
    /// stall or a time-out the game measures on its own clock then means what it means in play, however slowly a
    /// busy machine moves the reply. False only when the test hung.
    /// </summary>
    public static bool Frames(Match3.Engine.GameHost host, Func<bool> done, int sleepMs = 2)
    {
        var wall = Stopwatch.StartNew();
        double last = 0;
        return Until(done, () =>
        {
            double now = wall.Elapsed.TotalSeconds;
            host.StepFrame((float)Math.Min(host.FixedDelta, now - last));
            last = now;
        }, sleepMs);
    }
}
