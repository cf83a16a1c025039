namespace Match3.Benchmarks;

/// <summary>
/// What a 3 × 3 clear costs in garbage on a settled page in play: the first gravity pass after it, and
/// every frame until the page is settled again ("fallallocs N [level12|full]": N clears, with the allocated types sampled).
/// </summary>
internal static class FallAllocations
{
    public static void Run(int clears, PageKind? only = null)
    {
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            if (only is { } o && o != kind) continue;
            using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            scene.Settle();
            // the first clears fill the pool and the runtime's caches, as the first moves of a level do
            for (int i = 0; i < 50; i++) Clear(scene, kind, out _, out _, out _);
            using var sampler = new AllocationSampler();
            long pass = 0, fall = 0, frames = 0;
            sampler.On = true;
            for (int i = 0; i < clears; i++)
            {
                Clear(scene, kind, out long p, out long f, out int n);
                pass += p; fall += f; frames += n;
            }
            sampler.On = false;
            Console.WriteLine($"{kind}: first pass {pass / (double)clears:F0} B, falling until settled {fall / (double)clears:F0} B over {frames / (double)clears:F1} frames ({clears} clears)");
            sampler.Report($"{kind} clears");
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
