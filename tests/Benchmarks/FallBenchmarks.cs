using BenchmarkDotNet.Attributes;

namespace Match3.Benchmarks;

/// <summary>
/// A 3 × 3 block of a settled page in play is taken off into the pool, then the first gravity pass and
/// every frame until the page is still again are run (the falls, the refill and whatever they set off);
/// the figure is per clear. Warmed up by three seconds of wall time of the same clears.
/// </summary>
[MemoryDiagnoser]
public class FallUntilSettled
{
    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
        WallWarmup.Run(() => { Clear(); Fall(); }, atLeast: 200);
    }

    [IterationSetup] public void Clear() => FallAllocations.Take(_scene!, Page);

    [Benchmark] public int Fall() => FallAllocations.Fall(_scene!);

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}
