/*
 * Runs levels from start to finish through the module facade and the level controller, with a
 * GameHost stepping the frames. One fixture swaps whatever the matcher hints until a win or fail
 * callback arrives; the other waits for the board to rest and weighs the memory a second of frames
 * takes. Both initialise the facade, fetch the manager and set its factories before StartLevel.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Shipped levels played on the level controller with the real resolver, moves chosen from the hints.</summary>
public class ResolverLevelTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(7));

    public void Dispose() => _host.Shutdown();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void A_shipped_level_plays_to_its_end_with_goals_counting_down(int level)
    {
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        var m = f.GetManager()!;
        m.ResolverFactory = c => c.GameObject.AddComponent<EliminateResolver>().Init(c);
        int? won = null;
        bool lost = false;
        f.SetOnLevelWon(n => won = n);
        f.SetOnLevelFailed((_, _) => lost = true);
        using var log = Log.Capture();
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(level, 1));
        Assert.IsType<EliminateResolver>(m.resolver);
        int goalsBefore = m.GetTargetCurrentCount();
        int movesBefore = m.GetMovesLeft();
        int swaps = 0;
        // The cap is 60 * 600 = 36000 frames, so a level that never reports an end fails on the
        // next assertion, with its swap count, instead of hanging the run.
        for (int frame = 0; frame < 60 * 600 && won == null && !lost; frame++)
        {
            _host.StepFrame();
            // a move whenever the board has settled and offers one
            if (frame % 20 == 0 && !m.IsAnyCellMoving() && m.matcher?.FindHint() is { switchFromGrid: { } a, switchToGrid: { } b })
            {
                m.OnSwapInput(a, b, true);
                swaps++;
            }
        }
        Assert.True(won != null || lost, $"level {level}: no end after {swaps} swaps, {m.GetMovesLeft()} moves left");
        Assert.True(m.GetMovesLeft() < movesBefore);
        Assert.True(m.GetTargetCurrentCount() < goalsBefore || won != null);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}

public class ResolverSettledFrameTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(5));

    public void Dispose() => _host.Shutdown();

    [Fact]
    public void A_settled_frame_of_a_level_allocates_nothing()
    {
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        var m = f.GetManager()!;
        m.TouchSourceFactory = _ => null;
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(12, 1));
        int quiet = 0;
        for (int i = 0; i < 3000 && quiet < 3; i++)
        {
            _host.StepFrame(1f / 60f);
            // Counts settled frames in a row: two calm frames and then a moving one give 1, 2, 0,
            // so a short pause between cascades does not pass for rest.
            quiet = m.settledLastFrame && !m.roundPending && m.startDelay <= 0 ? quiet + 1 : 0;
        }
        // past the hint's delay, so the hint shows and is not started again
        _host.StepFrames(400, 1f / 60f);
        Assert.IsType<EliminateResolver>(m.resolver);
        // The counter covers the current thread, so the frames must run on the thread that reads
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(60, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(m.settledLastFrame);
        Assert.Equal(0, bytes);
    }
}
