using BenchmarkDotNet.Attributes;
using Match3.Board;

namespace Match3.Benchmarks;

/// <summary>What a fresh page clears before its first gravity pass: a 3 × 3 block, or four pieces of one column.</summary>
public enum ClearShape { Block, Column }

/// <summary>
/// The first gravity pass on a fresh page: every iteration starts the page's level again on the module (as the next level starts), settles it until
/// it is full and still, and clears plain pieces off it (a 3 × 3 block or a column of four), as a resolved
/// match leaves them, into the pool. Timed: the clear and the pass in one call, and the pass alone after an
/// untimed clear. No page is cleared twice, so no booster an earlier cascade left in the cleared cells makes
/// a clear take fewer pieces. Warmed by a few seconds of the same iterations.
/// With MATCH3_BASELINE_TREE set, the same iterations on another checkout in the same run (see <see cref="BaselineTreeConfig"/>).
/// </summary>
[GcForce(false)]
[Config(typeof(SideBySide))]
public class FreshPagePass
{
    /// <summary>What the other checkout's build of these iterations needs.</summary>
    public sealed class SideBySide() : BaselineTreeConfig(["FreshPagePass.cs", "BoardScene.cs", "BoardBenchmarks.cs", "WallWarmup.cs"]);

    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    [Params(ClearShape.Block, ClearShape.Column)] public ClearShape Shape;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        // each fresh page's level start logs its set-up
        Match3.Engine.Log.ConsoleEnabled = false;
        Match3.Engine.Log.MinLevel = Match3.Engine.LogLevel.Error;
        // the runtime recompiles the pass's methods over the first seconds: measure what a game runs after a minute
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 200 || watch.Elapsed.TotalSeconds < WallWarmup.Seconds; i++)
        {
            Fresh();
            ClearAndPass();
        }
        _scene?.Dispose();
        _scene = null;
        Thread.Sleep(300);
    }

    /// <summary>
    /// A new page of the kind, full and still, with plain pieces where the clear takes them: the level
    /// started again on the same module, as the game starts its next level (pool, spares and sounds kept).
    /// </summary>
    public void Fresh()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            if (_scene == null) _scene = Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            else _scene.StartAgain();
            if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
            if (Cleared(Shape).All(rc => _scene.Cells[rc.row, rc.col]?.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType())))
                return;
        }
        throw new InvalidOperationException("no page with plain pieces to clear");
    }

    [IterationSetup(Target = nameof(ClearAndPass))] public void FreshPage() => Fresh();

    [IterationSetup(Target = nameof(PassAlone))]
    public void FreshPageCleared()
    {
        Fresh();
        Clear(_scene!, Shape);
    }

    [Benchmark]
    public void ClearAndPass()
    {
        Clear(_scene!, Shape);
        _scene!.Mover.RefillBoard();
    }

    [Benchmark] public void PassAlone() => _scene!.Mover.RefillBoard();

    [GlobalCleanup] public void Cleanup() { _scene?.Dispose(); _scene = null; }

    internal BoardScene Scene => _scene!;

    /// <summary>The cells a clear of the shape takes: rows 3–5 of columns 3–5, or rows 3–6 of column 4.</summary>
    internal static IEnumerable<(int row, int col)> Cleared(ClearShape shape)
    {
        if (shape == ClearShape.Column)
            for (int r = 3; r < 7; r++) yield return (r, 4);
        else
            for (int r = 3; r < 6; r++)
                for (int c = 3; c < 6; c++) yield return (r, c);
    }

    /// <summary>Takes the shape's pieces off into the pool at once, as a resolved match leaves them, and asks for gravity.</summary>
    internal static int Clear(BoardScene scene, ClearShape shape)
    {
        if (shape == ClearShape.Block) return scene.RemoveBlock();
        int n = 0;
        for (int r = 3; r < 7; r++)
            if (scene.Cells[r, 4] is { } cell && cell.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()))
            {
                cell.RemoveItem(p, true);
                scene.Manager.RecycleItemObject(p.GameObject, p, p.itemType);
                n++;
            }
        scene.Manager.RequestGravityPassPlain();
        return n;
    }
}
