using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ResolverTurnTests
{
    static EliminateMotionConfig Motion => EliminateMotionConfig.Instance;

    [Fact]
    public void A_swap_that_matches_clears_the_row_and_settles_when_the_locks_run_out()
    {
        // top row 1 1 2 over 3 4 1: the 2 swapped down makes 1 1 1 on top; nothing is left to fall
        using var t = new TurnBoard("112", "341");
        long start = t.Host.FrameCount + 1;
        t.Swap(1, 2, 0, 2);
        Assert.Equal(0, t.Manager.MovesUsed);
        int swapFrames = TurnBoard.SwapFrames(Motion.switchSpeed);
        long done = start + swapFrames;
        // the completion runs on the frame the routine arrives, not before
        t.Host.StepUntil(() => t.Host.FrameCount == done - 1, 100);
        Assert.Equal(0, t.Manager.MovesUsed);
        t.Host.StepFrame();
        Assert.Equal(1, t.Manager.MovesUsed);
        Assert.Equal(new[] { "...", "342" }, t.Board.Picture(2));

        Assert.True(t.StepUntilSettled(200));
        // the matched cells were locked for itemDestroyLockGridFall at the completion; the first poll
        // that finds every lock run out settles the board
        Assert.Equal(done + TurnBoard.LockFrames(Motion.itemDestroyLockGridFall), t.Loop.RoundFinishedFrame);
        Assert.Equal(0, t.Loop.LastRoundCascades);
        Assert.Contains(EliminateItemType.Match1.ToString(), t.Manager.Sounds);
        Assert.Equal(ScreenShakeType.Match, Assert.Single(t.Manager.Shakes));
    }

    [Fact]
    public void A_swap_that_makes_nothing_swaps_back_and_uses_no_move()
    {
        using var t = new TurnBoard("12", "34");
        var a = t.Board.Piece(0, 0)!;
        var b = t.Board.Piece(0, 1)!;
        t.Swap(0, 0, 0, 1);
        t.Host.StepFrames(40);
        Assert.Equal(new[] { "12", "34" }, t.Board.Picture(2));
        Assert.Same(a, t.Board.Piece(0, 0));
        Assert.Same(b, t.Board.Piece(0, 1));
        Assert.Equal(Vector3.Zero, a.GameObject.LocalPosition);
        Assert.Equal(Vector3.Zero, b.GameObject.LocalPosition);
        Assert.False(a.isSwitching || b.isSwitching);
        Assert.Equal(0, t.Manager.MovesUsed);
        Assert.False(t.Manager.RoundPending);
        // the cue plays going and coming back; only the way out shows the direction effect
        Assert.Equal(2, t.Manager.Sounds.Count(s => s == "SwitchFail"));
        Assert.Equal(new[] { "ef_switch_r" }, t.Manager.Effects.Select(e => e.Name).Where(n => n.StartsWith("ef_switch")));
        Assert.True(t.Manager.HintChecks > 0);
    }

    [Fact]
    public void A_cleared_column_lets_a_piece_fall_into_a_second_match_counted_as_one_cascade()
    {
        // swapping (2,0) with (2,1) makes column 0 read 1 1 1; the 2 on top falls into row 0 beside 2 2
        using var t = new TurnBoard("256", "314", "145", "122");
        t.Swap(2, 0, 2, 1);
        Assert.True(t.StepUntilSettled(600));
        Assert.Equal(1, t.Manager.MovesUsed);
        Assert.Equal(1, t.Loop.LastRoundCascades);
        var pieces = t.Board.Cells.Cast<GridCell?>().Where(c => c?.GetMiddleItem() != null).ToList();
        // 12 pieces, 3 in the swap's match and 3 in the cascade
        Assert.Equal(6, pieces.Count);
        Assert.All(pieces, c => Assert.False(c!.GetMiddleItem()!.isFalling));
    }

    [Fact]
    public void A_four_in_a_row_swapped_into_its_third_cell_forms_the_booster_there()
    {
        using var t = new TurnBoard("5515", "1121");
        t.Manager.PopTypes.Add(EliminateItemType.Vertical);
        t.Manager.PopTypes.Add(EliminateItemType.Horizon);
        var replaced = t.Board.Piece(0, 2)!;
        t.Swap(1, 2, 0, 2);
        t.Host.StepFrames(TurnBoard.SwapFrames(Motion.switchSpeed));
        var booster = t.Board.Piece(0, 2);
        Assert.NotNull(booster);
        Assert.NotSame(replaced, booster);
        var type = booster!.GetItemType();
        Assert.True(type is EliminateItemType.Vertical or EliminateItemType.Horizon, type.ToString());
        Assert.Equal(1, t.Manager.BoostersCreated[type]);
        Assert.Equal(1, t.Manager.Sounds.Count(s => s == "Synthetic"));
        var synth = type == EliminateItemType.Vertical ? "ef_ver_syn" : "ef_hor_syn";
        var fx = Assert.Single(t.Manager.Effects, e => e.Name == synth);
        Assert.Same(booster.GameObject, fx.GetComponent<EliminateParticle>()!.followTarget);
        var pop = Assert.Single(t.Manager.Effects, e => e.Name == "ef_mppop" && e.GetComponent<EliminateParticle>()!.scoreType == type);
        Assert.Equal("+1", pop.GetComponent<EliminateParticle>()!.scoreText);
        Assert.Equal(t.Board.Cell(0, 2).GameObject.WorldPosition, pop.WorldPosition);
        Assert.Equal(new[] { t.Board.Cell(0, 2) }, t.Manager.LessStepCells);
        Assert.Contains(type == EliminateItemType.Vertical ? ScreenShakeType.VerticalSynthetic : ScreenShakeType.HorizonSynthetic, t.Manager.Shakes);
        Assert.True(t.StepUntilSettled(300));
        // the other three pieces are gone, the booster stays in its cell
        Assert.Same(booster, t.Board.Piece(0, 2));
        Assert.Null(t.Board.Piece(0, 0));
        Assert.Null(t.Board.Piece(0, 3));
    }

    [Fact]
    public void A_goal_colour_flies_to_the_panel_and_counts_down_on_arrival_which_settles_the_board()
    {
        using var t = new TurnBoard("112", "341");
        t.Manager.Targets.Add(EliminateItemType.Match1);
        t.Manager.Remaining[EliminateItemType.Match1] = 10;
        t.Swap(1, 2, 0, 2);
        t.Host.StepFrames(TurnBoard.SwapFrames(Motion.switchSpeed));
        // three copies in the air: pre-counted, the goal itself not yet lower
        Assert.Equal(3, t.Manager.InFlight[EliminateItemType.Match1]);
        Assert.Equal(10, t.Manager.Remaining[EliminateItemType.Match1]);
        long lastArrival = -1;
        int frames = 0;
        while (t.Loop.RoundsFinished == 0 && frames++ < 600)
        {
            t.Host.StepFrame();
            if (lastArrival < 0 && t.Manager.Remaining[EliminateItemType.Match1] == 7) lastArrival = t.Host.FrameCount;
        }
        Assert.Equal(0, t.Manager.InFlight[EliminateItemType.Match1]);
        Assert.Equal(7, t.Manager.Remaining[EliminateItemType.Match1]);
        // the last copy reports its arrival in the routine phase; the next frame's poll finds no flight
        Assert.Equal(lastArrival + 1, t.Loop.RoundFinishedFrame);
        // the flights outlast the locks: nothing else held the turn open that long
        Assert.True(t.Loop.RoundFinishedFrame > TurnBoard.LockFrames(Motion.itemDestroyLockGridFall) + 20);
    }

    [Fact]
    public void Wave_ids_count_from_one_and_wrap_after_99999_to_zero()
    {
        using var t = new TurnBoard("1");
        Assert.Equal(1, t.Resolver.NextWaveId());
        t.Resolver.waveId = 99998;
        Assert.Equal(new[] { 99999, 0, 1 }, new[] { t.Resolver.NextWaveId(), t.Resolver.NextWaveId(), t.Resolver.NextWaveId() });
    }

    [Fact]
    public void A_replaced_item_that_keeps_taking_bomb_hits_is_given_up_on_after_twenty()
    {
        using var t = new TurnBoard("o");
        using var log = Log.Capture();
        var stone = t.Board.Piece(0, 0)!;
        stone.SetLifeCount(1000);
        // without acting it only answers whether a bomb could hit it
        Assert.True(t.Resolver.ConsumeReplacedItem(stone, null, false, 5));
        Assert.Equal(999, stone.lifeIndex);
        int wave = t.Resolver.waveId;
        Assert.False(t.Resolver.ConsumeReplacedItem(stone, new List<TargetFlyRecord>(), true, 5));
        Assert.Equal(999 - EliminateResolver.ReplacedItemHitCap, stone.lifeIndex);
        Assert.Equal(wave + EliminateResolver.ReplacedItemHitCap, t.Resolver.waveId);
        Assert.Contains(log.Messages(), m => m.Contains("still stands after 20 hits"));
    }
}
