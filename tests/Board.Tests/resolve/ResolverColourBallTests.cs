/*
 * Follows colour ball reactions frame by frame: a ball shooting one or two colours, a ball turning
 * its colour into bombs, and two balls sweeping the board. Each test hands one reaction to
 * ReactBoosters with a delay of -1, so it starts inside the call, and then steps the host at 60
 * frames a second until done is reported or a frame limit runs out. The ball tests build their
 * reaction by hand, while the sweep tests let the manager derive it from a swap. A colour stays in
 * ReservedColours while its ball is at work and must be released by the end.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ResolverColourBallTests
{
    static (MatchBoard b, EliminateResolver r) Board(params string[] rows) => ResolverBoards.Make(1f / 60f, rows);

    /// <summary>
    /// The ball is taken from (0,0), so each board used with this helper must have its X first in
    /// the last string. Leaving the second colour at None makes the ball shoot a single colour.
    /// </summary>
    static EliminateReactInfo Ball(MatchBoard b, EliminateReactType kind, EliminateItemType first, EliminateItemType second = EliminateItemType.None) => new()
    {
        reactType = kind,
        propItem = b.Piece(0, 0),
        exchangeTypes = new[] { first, second },
    };

    /// <summary>
    /// Five 1s in the top row, four in the middle and one beside the ball make ten. The 2s next to
    /// the ball are there to show that another colour is left alone.
    /// </summary>
    static readonly string[] TenOnes = { "1o1o1o1o1", "o1o1o1o1o", "X12222222" };

    [Fact]
    public void A_colour_ball_shoots_its_colour_one_piece_at_a_time_and_takes_them_all_in_one_frame()
    {
        var (b, r) = Board(TenOnes);
        using var board = b;
        b.Manager.PopTypes.Add(EliminateItemType.Match1);
        // The pieces are collected before the reaction, so they can still be checked after they
        // have left their cells; cells that do not exist give null and drop out.
        var ones = b.Cells.Cast<GridCell?>().Select(c => c?.GetMiddleItem()).Where(p => p?.GetItemType() == EliminateItemType.Match1).ToList();
        Assert.Equal(10, ones.Count);
        int done = 0;
        r.ReactBoosters(new List<EliminateReactInfo> { Ball(b, EliminateReactType.exchangeBall, EliminateItemType.Match1) }, -1f, () => done++);
        Assert.Contains(EliminateItemType.Match1, b.Manager.ReservedColours);
        var shotFrames = new List<int>();
        int destroyedFrame = -1;
        for (int f = 1; f <= 180 && done == 0; f++)
        {
            int before = b.Manager.Effects.Count(e => e.Name == "ef_ex_shoot1");
            b.Host.StepFrame();
            // Counting effects before and after each step finds the frame of a shot. The shot made
            // inside the call comes before the first count, which is why nine frames are expected
            // for ten pieces.
            if (b.Manager.Effects.Count(e => e.Name == "ef_ex_shoot1") > before) shotFrames.Add(f);
            if (destroyedFrame < 0 && ones.Any(p => p!.isDestroyed))
            {
                destroyedFrame = f;
                // Checked in the very frame the first destroyed piece is seen, so it fails if the
                // pieces go one after another.
                Assert.All(ones, p => Assert.True(p!.isDestroyed));
            }
        }
        Assert.Equal(1, done);
        // the first shot goes inside the call; nine more follow about 0.06 s (3 to 4 frames) apart
        Assert.Equal(9, shotFrames.Count);
        Assert.All(shotFrames.Zip(shotFrames.Skip(1)), p => Assert.InRange(p.Second - p.First, 3, 5));
        // The pieces go about a third of a second after the last shot, 19 to 23 frames at 60 a
        // second.
        Assert.InRange(destroyedFrame - shotFrames[^1], 19, 23);
        var pop = Assert.Single(b.Manager.Effects, e => e.Name == "ef_mppop");
        Assert.Equal("+10", pop.GetComponent<EliminateParticle>()!.scoreText);
        Assert.Empty(b.Manager.ReservedColours);
        // Columns 1 to 8 hold one 1 and seven 2s; a destroyed piece is allowed here only if it is
        // the 1.
        Assert.All(Enumerable.Range(1, 8), c => Assert.False(b.Piece(0, c)!.isDestroyed && b.Piece(0, c)!.GetItemType() != EliminateItemType.Match1));
    }

    [Fact]
    public void A_falling_piece_is_passed_over_and_left_out_of_the_pop()
    {
        var (b, r) = Board(TenOnes);
        using var board = b;
        b.Manager.PopTypes.Add(EliminateItemType.Match1);
        var falling = b.Piece(2, 0)!;
        // The flag is set by hand and never cleared, so the top left 1 counts as falling for the
        // whole reaction: it must survive, and the pop shows 9 instead of 10.
        falling.isFalling = true;
        int done = 0;
        r.ReactBoosters(new List<EliminateReactInfo> { Ball(b, EliminateReactType.exchangeBall, EliminateItemType.Match1) }, -1f, () => done++);
        b.Host.StepUntil(() => done > 0, 240);
        Assert.False(falling.isDestroyed);
        Assert.Equal("+9", Assert.Single(b.Manager.Effects, e => e.Name == "ef_mppop").GetComponent<EliminateParticle>()!.scoreText);
    }

    [Fact]
    public void Two_colours_are_shot_one_after_the_other_with_a_pause_between()
    {
        var (b, r) = Board("1o3o1o3oo", "X........");
        using var board = b;
        int done = 0;
        long start = b.Host.FrameCount;
        r.ReactBoosters(new List<EliminateReactInfo> { Ball(b, EliminateReactType.exchangeBall, EliminateItemType.Match1, EliminateItemType.Match3) }, -1f, () => done++);
        var threes = new[] { b.Piece(1, 2)!, b.Piece(1, 6)! };
        int firstThreeShot = -1;
        for (int f = 1; f <= 200 && done == 0; f++)
        {
            b.Host.StepFrame();
            if (firstThreeShot < 0 && b.Manager.Effects.Any(e => e.Name == "ef_ex_shoot3")) firstThreeShot = f;
        }
        Assert.Equal(1, done);
        Assert.All(threes, p => Assert.True(p.isDestroyed));
        // two shots at the 1s (the first inside the call), a shot gap, then the half-second pause
        Assert.InRange(firstThreeShot, 33, 40);
    }

    [Fact]
    public void A_colour_ball_with_a_bomb_turns_its_colour_into_bombs_and_fires_them()
    {
        var (b, r) = Board("ooooooooo", "o1ooo1ooo", "X..o....o");
        using var board = b;
        int done = 0;
        // Holding on to the pieces keeps the later check independent of the bombs that take over
        // their cells.
        var ones = new[] { b.Piece(1, 1)!, b.Piece(1, 5)! };
        r.ReactBoosters(new List<EliminateReactInfo> { Ball(b, EliminateReactType.bombBall, EliminateItemType.Match1) }, -1f, () => done++);
        b.Host.StepUntil(() => done > 0, 400);
        Assert.Equal(1, done);
        Assert.All(ones, p => Assert.True(p.isDestroyed));
        Assert.Equal(2, b.Manager.BoostersCreated[EliminateItemType.Bomb]);
        // the bombs' blasts reached the stones around them
        Assert.True(b.Piece(2, 3) is null or { isDestroyed: true });
        Assert.True(b.Piece(0, 5) is null or { isDestroyed: true });
        Assert.Empty(b.Manager.ReservedColours);
    }
}

/// <summary>
/// Swaps two colour balls and checks the sweep that follows, its timing on a normal board and its
/// double pass in super mode.
/// </summary>
public class ResolverSweepTests
{
    [Fact]
    public void Two_colour_balls_charge_for_2_5_s_then_sweep_outward_from_the_moved_ball()
    {
        var (b, r) = ResolverBoards.Make(1f / 60f, "ooooo", "ooooo", "ooXXo", "ooooo", "ooooo");
        using var board = b;
        var reaction = b.Manager.GetSwapReaction(b.Piece(2, 2)!, b.Piece(2, 3)!);
        Assert.Equal(EliminateReactType.ruinBall, reaction.reactType);
        // Either ball may become propItem, so the centre and the neighbour to watch are both
        // derived from it.
        var centre = reaction.propItem!.GetCell()!;
        var side = b.Cell(centre.hIndex + 1, centre.wIndex).GetMiddleItem()!;
        var corner = b.Piece(0, 0)!;
        int done = 0;
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, () => done++);
        Assert.True(reaction.mixItem!.isDestroyed);
        int chargeFrames = 0;
        // The limit of 400 frames ends the loop if the neighbour is never hit; the range check
        // below then fails.
        while (!side.isDestroyed && chargeFrames < 400) { b.Host.StepFrame(); chargeFrames++; }
        // 2.5 s of charge (150 frames, the first inside the call), then the fourth sweep step reaches the side neighbour
        Assert.InRange(chargeFrames, 152, 155);
        Assert.False(corner.isDestroyed);
        b.Host.StepFrames(30);
        Assert.True(corner.isDestroyed);
        Assert.Equal(1, done);
        Assert.Contains(ScreenShakeType.TwoExchangeReaction, b.Manager.Shakes);
    }

    [Fact]
    public void In_super_mode_every_cell_is_swept_twice()
    {
        var (b, r) = ResolverBoards.Make(1f / 60f, "ooo", "oXX");
        using var board = b;
        b.Manager.IsSuperExchangeMode = true;
        var stone = b.Piece(1, 0)!;
        // A stone with a single life would be gone after the first pass and could not show the
        // second.
        stone.SetLifeCount(3);
        var reaction = b.Manager.GetSwapReaction(b.Piece(0, 1)!, b.Piece(0, 2)!);
        int done = 0;
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, () => done++);
        b.Host.StepUntil(() => done > 0, 400);
        Assert.Equal(1, done);
        Assert.Equal(0, stone.lifeIndex);
    }
}
