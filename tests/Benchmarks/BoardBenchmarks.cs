using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Match3.Board;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>Which page a board benchmark runs on: shipped level 12, or a full 9 × 12 page of seeded colours.</summary>
public enum PageKind { Level12, Full }

/// <summary>One frame of a settled page: the engine's stepping plus the level controller's frame and settled scan.</summary>
[MemoryDiagnoser]
public class IdleFrame
{
    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        // the full page keeps two moves, so the controller shows a hint instead of shuffling
        _scene = Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.WithMoves(3, 6, 2));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
        _scene.Host.StepFrames(400); // past the five-second hint delay: the hint is showing
    }

    [Benchmark] public void Frame() => _scene!.Host.StepFrame();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// Frames while pieces fall after a 3 × 3 block is cleared: each invocation clears the block and
/// steps 30 frames; the figure is per frame. The spread of single frames is in "frames" mode.
/// </summary>
[MemoryDiagnoser]
public class BusyFrame
{
    public const int Frames = 30;
    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
    }

    [IterationSetup] public void Quiet() => _scene!.Settle();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        _scene!.ClearBlock();
        _scene.Host.StepFrames(Frames);
    }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// One frame step of a cascade on a full page: a 3 × 3 block is cleared as a resolved match and the
/// controller's frame loop runs the falls, refills and the matches they make (through the resolver)
/// until the page is quiet again; the figure is per stepped frame.
/// </summary>
[MemoryDiagnoser]
public class CascadeFrame
{
    public const int Frames = 60;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = BoardScene.Full(SeededPages.NoLine(5, 4));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
    }

    [IterationSetup]
    public void Quiet()
    {
        _scene!.Settle();
        _scene.RemoveBoosters();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        _scene!.ClearBlock();
        _scene.Manager.RequestFullCheck();
        _scene.Host.StepFrames(Frames);
    }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>The settled match scan and the hint search of a page with no line: 5 and 6 colours, none or two moves.</summary>
[MemoryDiagnoser]
public class Scans
{
    BoardScene? _level, _full5, _full6, _dead, _two;

    [GlobalSetup]
    public void Setup()
    {
        _level = BoardScene.Level(12);
        if (!_level.Settle()) throw new InvalidOperationException("level 12 does not settle");
        _full5 = BoardScene.Full(SeededPages.NoLine(1, 5), driver: false);
        _full6 = BoardScene.Full(SeededPages.NoLine(2, 6), driver: false);
        _dead = BoardScene.Full(SeededPages.WithMoves(4, 6, 0), driver: false);
        _two = BoardScene.Full(SeededPages.WithMoves(3, 6, 2), driver: false);
        foreach (var s in new[] { _full5, _full6, _dead, _two }) s.Host.StepFrame();
        if (_level.Matcher.FindAllMatches(true).Count != 0 || _full5.Matcher.FindAllMatches(true).Count != 0 || _full6.Matcher.FindAllMatches(true).Count != 0)
            throw new InvalidOperationException("seeded page has a match");
        if (_dead.Matcher.FindHint() != null) throw new InvalidOperationException("dead page has a hint");
        if (_two.Matcher.FindHint() == null) throw new InvalidOperationException("two-move page has no hint");
    }

    [Benchmark] public int SettledScanLevel12() => _level!.Matcher.FindAllMatches(true).Count;
    [Benchmark] public int SettledScanFull5() => _full5!.Matcher.FindAllMatches(true).Count;
    [Benchmark] public int SettledScanFull6() => _full6!.Matcher.FindAllMatches(true).Count;
    /// <summary>The scan as the controller can call it, into a kept list: no result list is made when nothing matches.</summary>
    [Benchmark] public int SettledScanFull6IntoList() { _found.Clear(); _full6!.Matcher.FindAllMatches(true, _found); return _found.Count; }
    readonly List<EliminateReactInfo> _found = new();

    [Benchmark] public bool HintLevel12() => _level!.Matcher.FindHint() != null;
    [Benchmark] public bool HintFullNone() => _dead!.Matcher.FindHint() != null;
    [Benchmark] public bool HintFullTwo() => _two!.Matcher.FindHint() != null;

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in new[] { _level, _full5, _full6, _dead, _two }) s?.Dispose();
    }
}

/// <summary>
/// The first gravity pass after a 3 × 3 block of a settled page in play is cleared. One pass per
/// iteration, so no full collection is forced between the clear and the pass: in play the pass runs
/// in the frame after the clear, and a forced collection there would measure caches it had emptied.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
public class GravityPass
{
    [Params(PageKind.Level12, PageKind.Full)] public PageKind Page;
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        // One pass per iteration gives the runtime too few calls to finish compiling the pass's
        // code in its optimised form: clear and refill first on pages of the same kind, as a game
        // does in its first minute of play, and give the background compiler time to finish. A
        // count of clears alone is not enough: 300 of them are over in well under a second, while
        // the runtime (with its profiling tier, as this harness's processes run) is still moving
        // the pass's methods up a tier, and the measured passes then ran part of them unoptimised.
        // The warm-up does what an iteration does, a fresh page included when boosters fill the
        // block. The measured page is a fresh one.
        // Wall time alone is not enough either: on a loaded machine the background compiler falls
        // behind, and a process whose last methods of the pass (or of the page build) move up a
        // tier during the measured passes gives a figure two or four times the settled one. So the
        // warm-up also builds a fresh page every 45 clears, as the measured page is, and goes on
        // until no method has been compiled for a while.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var still = System.Diagnostics.Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        _scene = NewScene();
        for (int i = 0; i < 300 || watch.Elapsed.TotalSeconds < WallWarmup.Seconds
                        || (still.Elapsed.TotalSeconds < StillSeconds && watch.Elapsed.TotalSeconds < WallWarmup.MaxSeconds); i++)
        {
            if (i % 45 == 44) NewPage(0);
            Clear();
            FirstPass();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; still.Restart(); }
        }
        _scene.Dispose();
        Thread.Sleep(500);
        _scene = NewScene();
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
    }

    /// <summary>A fresh page to measure on, after the given clears and first passes on it.</summary>
    internal void NewPage(int clears)
    {
        _scene?.Dispose();
        _scene = NewScene();
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
        for (int i = 0; i < clears; i++) { Clear(); FirstPass(); }
    }

    const double StillSeconds = 1;

    BoardScene NewScene() => Page == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));

    [IterationSetup]
    public void Clear()
    {
        _scene!.Settle();
        if ((LastRemoved = _scene.RemoveBlock()) > 0) return;
        // boosters made by earlier cascades can fill the block: go on with a fresh page of the same kind
        _scene.Dispose();
        _scene = NewScene();
        if (!_scene.Settle() || (LastRemoved = _scene.RemoveBlock()) == 0) throw new InvalidOperationException("nothing to clear");
    }

    /// <summary>
    /// The pieces the last clear took off. Boosters left by cascades stay in the block, so a page's
    /// later clears take fewer (on the full page 9 at first, 4–6 after 20 clears, 1 after 200), and
    /// its passes move fewer pieces: a page's first passes and its later ones differ in work.
    /// </summary>
    internal int LastRemoved;

    internal BoardScene Scene => _scene!;

    [Benchmark] public void FirstPass() => _scene!.Mover.RefillBoard();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>Parts of the gravity pass on a warm, settled page (the pass itself is measured after a clear above).</summary>
[MemoryDiagnoser]
public class GravityParts
{
    BoardScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = BoardScene.Full(SeededPages.NoLine(5, 5));
        if (!_scene.Settle()) throw new InvalidOperationException("page does not settle");
    }

    [Benchmark] public void MarkFallState() => _scene!.Mover.MarkFallState(_scene.Cells);

    /// <summary>A pass over a settled page: every cell looked at, nothing falls.</summary>
    [Benchmark] public void QuietPass() { _scene!.Manager.RequestGravityPassPlain(); _scene.Mover.RefillBoard(); }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// Reading a shipped level's text and building every page of its first sub-level. The module is
/// fresh, or it has built the level and ended it before, as when a player plays level after level.
/// Each runs under the runtime's default compilation settings and under the game's own (see
/// <see cref="GameRuntimeConfig"/>). A level build runs once per level, long after the game's start,
/// so the figure is the build on settled code: the set-up builds the level for a while first, since
/// one build per iteration ends the measuring before the runtime has recompiled the build's methods
/// (the first builds of a process are what `build N` shows). No full collection is forced between
/// the level end and the next build: between two levels the game collects little, and a forced
/// collection would measure a module that had lost what the level end left for the next build.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(GameRuntimeConfig))]
public class LevelBuild
{
    [Params(12, 0)] public int Level; // 0: the first shipped level with two pages
    [Params(false, true)] public bool WarmModule;
    string _text = "";
    GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _text = LevelFiles.Text(Level == 0 ? LevelFiles.FirstWithPages(2) : Level);
        // 4000 builds and the wall-time warm-up's seconds, whichever is later, so the runtime's recompiling has
        // settled on a fast machine as on a loaded one (a slow machine stops at the cap); then a pause for its last methods
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (i < 4000 || watch.Elapsed.TotalSeconds < WallWarmup.Seconds) && watch.Elapsed.TotalSeconds < WallWarmup.MaxSeconds; i++)
        {
            if (i % 50 == 0) { _host?.Shutdown(); _host = null; }
            BuildOnce(_text);
            EndLevel();
        }
        _host?.Shutdown();
        _host = null;
        Thread.Sleep(300);
    }

    EliminateManager? _manager;

    // The module is set up once per game, not per level: its tables are read outside the figure.
    [IterationSetup]
    public void Module()
    {
        if (WarmModule && _host != null) { EndLevel(); return; }
        _host?.Shutdown();
        _host = new GameHost(new SeededRandom(1));
        _manager = _host.CreateObject("eliminate").AddComponent<EliminateManager>();
        _manager.Initialize(null);
        if (!WarmModule) return;
        // the level played before on this module
        Build(_host, _manager, _text);
        EndLevel();
    }

    [IterationCleanup] public void Drop() { if (!WarmModule) { _host?.Shutdown(); _host = null; } }

    [GlobalCleanup] public void Cleanup() { _host?.Shutdown(); _host = null; }

    /// <summary>The module ends the level it built; its deferred destroys run over the next frames.</summary>
    internal void EndLevel() { _manager?.Release(); _host?.StepFrames(2); }

    internal int ObjectCount() => _host?.Roots.Sum(r => r.SelfAndDescendants().Count()) ?? 0;

    [Benchmark] public int ReadAndBuild() => BuildOnce(_text);

    internal int BuildOnce(string text)
    {
        if (_host == null) Module();
        return Build(_host!, _manager!, text);
    }

    /// <summary>Reads the level and builds every page of its first sub-level under the module, as the level start does.</summary>
    internal static int Build(GameHost host, EliminateManager manager, string text)
    {
        var data = EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0];
        var pages = host.CreateObject("pages", manager.GameObject);
        // the module's level end releases these pages; the listeners of the level before go, as at a level start
        manager.pagesRoot = pages;
        manager.released = false;
        manager.OnMoveRoundFinished = null;
        // the module's pages, as the level start hands them over: its level end keeps their plain pieces for the next build
        manager.pages = new BoardPage[data.pages.Length];
        for (int i = 0; i < data.pages.Length; i++)
        {
            var page = host.CreateObject("page_" + i, pages).AddComponent(new BoardPage());
            manager.pages[i] = page;
            manager.currentPage = page;
            page.BuildPage(data.pages[i], manager, i);
        }
        return data.pages.Length;
    }
}

/// <summary>
/// The game's compilation settings (app/App.csproj: no profile-guided tier) for every benchmark
/// process. The harness builds each benchmark's process from a project of its own, which does not
/// take this project's settings: without this the processes ran with the runtime's defaults, the
/// profiling tier on (the gravity pass some 20 % faster than the game runs it, and code moving up
/// one tier more during the measuring). The processes take this process's environment, and a job
/// that names the setting itself (<see cref="GameRuntimeConfig"/>) keeps its own. A setting given
/// from outside (`DOTNET_TieredPGO=1 Benchmarks --filter …`) stands, to compare with the defaults.
/// It is not a job of the harness's config: the command line's options (iteration counts) make a
/// job that overrides every job's settings with its own, the jobs that name the setting included.
/// </summary>
public static class GameRuntimeDefault
{
    public static void Apply()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == null) Environment.SetEnvironmentVariable("DOTNET_TieredPGO", "0");
    }
}

/// <summary>
/// Two jobs: the runtime's default compilation settings, and the ones the game itself runs with
/// (app/App.csproj: no profile-guided tier), so a figure can be read as the game would see it.
/// </summary>
public sealed class GameRuntimeConfig : BenchmarkDotNet.Configs.ManualConfig
{
    public GameRuntimeConfig()
    {
        // the project itself runs with the game's settings, so the defaults are asked for by name
        AddJob(Job.Default.WithId("RuntimeDefaults").WithEnvironmentVariables(
            new EnvironmentVariable("DOTNET_TieredPGO", "1"),
            new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "100")));
        AddJob(Job.Default.WithId("GameRuntime").WithEnvironmentVariables(
            new EnvironmentVariable("DOTNET_TieredPGO", "0")));
    }
}
