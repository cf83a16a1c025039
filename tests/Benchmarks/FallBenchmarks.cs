using BenchmarkDotNet.Attributes;

namespace Match3.Benchmarks;

/// <summary>
/// A 3 × 3 block of a settled page in play is taken off into the pool, then the first gravity pass and
/// every frame until the page is still again are run (the falls, the refill and whatever they set off).
/// Each invocation does it for 20 clears in a row, settling the page and taking the block included, so
/// the bytes are those of an average clear rather than of whichever cascade one clear set off; the
/// figure is per clear. Warmed up by three seconds of wall time of the same clears.
/// </summary>
[MemoryDiagnoser]
public class FallUntilSettled
{
    public const int Clears = 20;
    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
        WallWarmup.Run(() => Fall(), atLeast: 20);
    }

    [Benchmark(OperationsPerInvoke = Clears)]
    public int Fall()
    {
        int frames = 0;
        for (int i = 0; i < Clears; i++)
        {
            FallAllocations.Take(_scene!, Page);
            frames += FallAllocations.Fall(_scene!);
        }
        return frames;
    }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}
