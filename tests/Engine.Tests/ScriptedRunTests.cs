using System.Numerics;
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class ScriptedRunTests
{
    // Plays a script against a board that answers the given states frame by frame (the last one repeats);
    // answers the frames in which the pointer went down and where, and the log of the run.
    static (List<(long frame, Vector2 at, PointerPhase phase)> samples, bool done) Run(string script, Func<long, ScriptSwap>? board, int frames)
    {
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        var s = PointerScript.Parse(script);
        host.Input = new ScriptInput(s);
        if (board != null) ScriptHooks.Of(host).Swap = () => board(host.FrameCount);
        var seen = new List<(long, Vector2, PointerPhase)>();
        for (int n = 0; n < frames; n++)
        {
            host.StepFrame();
            foreach (var sample in InputState.Of(host).Samples) seen.Add((host.FrameCount, sample.Position, sample.Phase));
        }
        host.Shutdown();
        return (seen, s.Done);
    }

    static readonly Vector2 A = new(100, 200), B = new(154, 200);

    [Fact]
    public void A_swap_waits_for_the_board_to_stand_still_then_drags_the_offered_swap()
    {
        // busy for 30 frames, ready after, and busy again for a moment at frame 35
        var (samples, done) = Run("swap", f => f < 30 || f == 35 ? new(ScriptSwapState.Busy) : new(ScriptSwapState.Ready, A, B), 80);
        Assert.True(done);
        var down = Assert.Single(samples, x => x.phase == PointerPhase.Down);
        Assert.Equal(A, down.at);
        Assert.True(down.frame >= 36 + PointerScript.SwapSettleFrames - 1, $"dragged at frame {down.frame}, before the board stood still");
        Assert.Equal(B, samples.Single(x => x.phase == PointerPhase.Up).at);
    }

    [Theory]
    [InlineData(true)]   // the level is over
    [InlineData(false)]  // a game without a board
    public void A_swap_with_nothing_to_play_passes_at_once(bool hooked)
    {
        var (samples, done) = Run("swap\nswap\nclick 10 10", hooked ? _ => new(ScriptSwapState.Over) : null, 10);
        Assert.True(done);
        Assert.Equal(new Vector2(10, 10), Assert.Single(samples, x => x.phase == PointerPhase.Down).at);
    }

    [Fact]
    public void A_board_that_never_settles_stops_the_script_instead_of_hanging_it()
    {
        var (samples, done) = Run("swap\nclick 10 10", _ => new(ScriptSwapState.Busy), PointerScript.WaitLimitFrames + 20);
        Assert.True(done);
        Assert.Empty(samples);
    }

    [Fact]
    public void A_seeded_run_deals_from_its_seed_and_key_whatever_was_drawn_before()
    {
        static float[] Deal(int? runSeed, int drawnBefore, int key)
        {
            var host = new GameHost(new SeededRandom(7)) { RunSeed = runSeed };
            for (int i = 0; i < drawnBefore; i++) host.Random.Value();
            host.ReseedFor(key);
            return Enumerable.Range(0, 8).Select(_ => host.Random.Value()).ToArray();
        }
        Assert.Equal(Deal(7, 0, 1001), Deal(7, 37, 1001));
        Assert.NotEqual(Deal(7, 0, 1001), Deal(7, 0, 1002));
        Assert.NotEqual(Deal(7, 0, 1001), Deal(8, 0, 1001));
        // a normal run keeps its one source going
        Assert.NotEqual(Deal(null, 0, 1001), Deal(null, 37, 1001));
    }
}
