using System.Runtime.CompilerServices;

namespace Match3.TestSupport;

/// <summary>
/// The test runner runs each test on a pool thread, and many tests hold theirs for seconds: they step frames with
/// a sleep between while a reply comes back. With one pool thread per core and every one of them held, the work
/// those tests wait for (the game's HTTP replies, the backend double serving them, the preferences' retry timer)
/// waits in turn for the pool to grow, by a thread every half second or slower on a busy machine, until the game's
/// own time-outs run out. The game never steps its frames on a pool thread; only here do they share one, so each
/// test assembly starts with room for every test at once and for the work beside them.
/// </summary>
static class PoolHeadroom
{
#pragma warning disable CA2255 // a test assembly's own set-up, before the runner starts any test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(64, 8 * Environment.ProcessorCount);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
