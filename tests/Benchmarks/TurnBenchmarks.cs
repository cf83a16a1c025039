using BenchmarkDotNet.Attributes;
using Match3.Board;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// Shipped level 12 played on the module's controller and turn resolver: each invocation makes the
/// hinted swap of a settled board and steps the 60 frames after it (the swap, its matches, the falls
/// and the cascades they set off); the figure is per frame.
/// </summary>
[MemoryDiagnoser]
public class HintedSwapFrame
{
    public const int Frames = 60;
    GameHost? _host;
    EliminateManager? _manager;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new SeededRandom(5));
        ScreenInfo.Of(_host).SetSize(1080, 1920);
        var facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        _manager = facade.GetManager()!;
        _manager.TouchSourceFactory = _ => null;
        Restart();
    }

    void Restart()
    {
        var facade = EliminateModuleFacade.Instance;
        if (_manager!.isLevelRunning) facade.EndLevel();
        if (facade.StartLevel(12, 1) != EliminateStartResult.OK) throw new InvalidOperationException("level 12 does not start");
        Settle();
    }

    void Settle()
    {
        int quiet = 0;
        for (int i = 0; i < 3000 && quiet < 3; i++)
        {
            _host!.StepFrame(1f / 60f);
            quiet = _manager!.settledLastFrame && !_manager.roundPending && _manager.startDelay <= 0 ? quiet + 1 : 0;
        }
    }

    [IterationSetup]
    public void Ready()
    {
        var m = _manager!;
        if (!m.isLevelRunning || m.isBonusTime || m.GetMovesLeft() < 2) Restart();
        else Settle();
        if (m.matcher?.FindHint() is not { switchFromGrid: not null, switchToGrid: not null }) Restart();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var m = _manager!;
        if (m.matcher?.FindHint() is { switchFromGrid: { } a, switchToGrid: { } b }) m.OnSwapInput(a, b, true);
        for (int i = 0; i < Frames; i++) _host!.StepFrame(1f / 60f);
    }

    [GlobalCleanup] public void Cleanup() => _host?.Shutdown();
}
