/*
 * Fires the resolver's line, bomb and booster reactions on small boards and checks which pieces
 * go, at what time, and which sounds, shakes, effects and scores the manager has recorded. Nothing
 * advances by itself: a test makes one call, then steps the host frame by frame, so whatever is
 * seen before the first step was done inside the call. HitTimes packs that pattern into one hit
 * time per cell for the blast tests. Boards are written top row first while row indices count from
 * the bottom, so in a board of six strings the second one is row 4.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ResolverBlastTests
{
    /// <summary>
    /// Both the board and the stepping use this length, so a delay of 0.08 s shows up after about
    /// eight steps and a hit time is known to within one frame.
    /// </summary>
    const float Frame = 0.01f;

    static (MatchBoard b, EliminateResolver r) Board(params string[] rows) => ResolverBoards.Make(Frame, rows);

    /// <summary>Seconds after the call at which each listed cell's piece was destroyed (-1 = never), stepping 10 ms frames.</summary>
    static float[] HitTimes(MatchBoard b, (int r, int c)[] cells, Action fire, float seconds = 2f)
    {
        // The pieces are taken before firing, because a cell may be empty or hold something else
        // once the blast has passed; the times belong to these pieces, not to their cells.
        var pieces = cells.Select(p => b.Piece(p.r, p.c)!).ToArray();
        var times = Enumerable.Repeat(-1f, cells.Length).ToArray();
        // Only the first look that finds a piece destroyed writes its time, so later looks cannot
        // overwrite it and a piece that survives keeps -1.
        void Look(float t) { for (int i = 0; i < pieces.Length; i++) if (times[i] < 0 && pieces[i].isDestroyed) times[i] = t; }
        fire();
        // A look before any step gives exactly 0 to pieces destroyed inside the call, which lets a
        // test tell them from pieces hit in the first frame.
        Look(0f);
        for (int k = 1; k <= seconds / Frame; k++) { b.Host.StepFrame(Frame); Look(k * Frame); }
        return times;
    }

    /// <summary>
    /// One frame of 0.01 s plus a millisecond for float rounding, since a hit is seen only at the
    /// end of the frame in which it happens.
    /// </summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.011f, expected + 0.011f);

    /// <summary>
    /// The delay depends on the distance from the start cell alone: 0.08 s at one cell, 0.13 at
    /// two, 0.20 at three, 0.23 at four. From column 0 the list rises to 0.40 s at distance eight;
    /// from column 4 the same first five values run out to both sides.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f, 0.08f, 0.13f, 0.20f, 0.23f, 0.27f, 0.31f, 0.35f, 0.40f })]
    [InlineData(4, new[] { 0.23f, 0.20f, 0.13f, 0.08f, 0f, 0.08f, 0.13f, 0.20f, 0.23f })]
    public void A_row_line_hits_each_cell_after_its_distance_delay(int column, float[] delays)
    {
        var (b, r) = Board("ooooooooo");
        using var board = b;
        var cells = Enumerable.Range(0, 9).Select(c => (0, c)).ToArray();
        var times = HitTimes(b, cells, () => r.BlastHorizontalLine(0, column, playSound: true, grass: false, null));
        for (int c = 0; c < 9; c++) Near(delays[c], times[c]);
        Assert.Contains("Line", b.Manager.Sounds);
        Assert.Contains(ScreenShakeType.HorizonReaction, b.Manager.Shakes);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_line_hor");
    }

    [Fact]
    public void A_line_ends_at_a_cell_that_stops_it_and_runs_on_over_a_hole()
    {
        var (b, r) = Board("ooo#oooo");
        using var board = b;
        // (0,1) stops lines: the right side from column 0 holds it and ends there
        var stopper = b.Piece(0, 1)!;
        // The flag has to be on the piece before the blast starts. The stopping cell is still hit
        // itself, at the normal 0.08 s for distance one; only the cells behind it are spared.
        stopper.stopLineInfluence = new[] { true };
        var times = HitTimes(b, new[] { (0, 0), (0, 1), (0, 2) }, () => r.BlastHorizontalLine(0, 0, playSound: false, grass: false, null));
        Near(0f, times[0]);
        Near(0.08f, times[1]);
        Assert.Equal(-1f, times[2]);
        // from column 2 the hole at column 3 does not stop the right side
        var right = HitTimes(b, new[] { (0, 2), (0, 4), (0, 7) }, () => r.BlastHorizontalLine(0, 2, playSound: false, grass: false, null));
        // Column 4 is hit at the time for distance two and column 7 at the time for distance five,
        // so the hole at column 3 still counts as a step.
        Near(0f, right[0]);
        Near(0.13f, right[1]);
        Near(0.27f, right[2]);
    }

    [Fact]
    public void A_line_breaks_the_walls_inside_its_reach_and_past_the_board_edge_but_not_beyond_its_stop()
    {
        var (b, r) = Board("ooooooooo", "ooooooooo");
        using var board = b;
        // This stopper cuts the blast of row 1 down to columns 0 and 1, which decides the fate of
        // the walls at (1,0), (1,1) and (0,3) below.
        b.Piece(1, 1)!.stopLineInfluence = new[] { true };
        b.Wall(1, 0, EliminateDirection.Right);
        b.Wall(1, 1, EliminateDirection.Right);
        b.Wall(0, 8, EliminateDirection.Right);
        b.Wall(0, 3, EliminateDirection.Up);
        r.BlastHorizontalLine(1, 0, playSound: false, grass: false, null);
        r.BlastHorizontalLine(0, 0, playSound: false, grass: false, null);
        // Sixty frames are 0.6 s, longer than the 0.40 s the farthest cell of a nine-cell row
        // needs, so a wall still standing now was not hit at all.
        b.Host.StepFrames(60, Frame);
        Assert.False(b.Cell(1, 0).HasClapBoard(EliminateDirection.Right));
        // beyond the stopping cell the line does not reach, and neither does its wall search
        Assert.True(b.Cell(1, 1).HasClapBoard(EliminateDirection.Right));
        // the wall on the edge is hit through the margin cell beyond it
        Assert.False(b.Cell(0, 8).HasClapBoard(EliminateDirection.Right));
        // each blast marks only its own cells: a wall with one side in a blast and the other outside it stays
        Assert.True(b.Cell(0, 3).HasClapBoard(EliminateDirection.Up));
        // One effect for each wall that broke, (1,0) and (0,8); the two walls left standing add
        // none.
        Assert.Equal(2, b.Manager.Effects.Count(e => e.Name == "ef_ob_pillar"));
    }

    [Fact]
    public void A_column_line_hits_the_cells_next_to_its_centre_with_the_centre()
    {
        var (b, r) = Board("o", "o", "o", "o", "o");
        using var board = b;
        var times = HitTimes(b, new[] { (2, 0), (3, 0), (1, 0), (4, 0), (0, 0) }, () => r.BlastVerticalLine(2, 0, playSound: false, grass: false, null));
        // An exact comparison works here because these three are found destroyed by the look at
        // time 0, before any frame has run. A row line, by contrast, reaches its first neighbour
        // only after 0.08 s.
        Assert.Equal(new[] { 0f, 0f, 0f }, times[..3]);
        Near(0.15f, times[3]);
        Near(0.15f, times[4]);
        Assert.Contains(ScreenShakeType.VerticalReaction, b.Manager.Shakes);
    }

    [Fact]
    public void A_bomb_blast_covers_five_by_five_and_reports_its_pops_when_the_corners_are_hit()
    {
        // The first string is row 4, so the colour piece sits in the blast's corner at (4,0), and
        // the sixth column at (4,5) lies one cell outside the square around (2,2).
        var (b, r) = Board("1ooooo", "ooooo", "ooooo", "ooooo", "ooooo");
        using var board = b;
        b.Manager.PopTypes.Add(EliminateItemType.ObstacleOne);
        int done = 0;
        var times = HitTimes(b, new[] { (2, 2), (2, 3), (3, 3), (4, 4), (0, 0), (4, 5) },
            () => r.BlastBomb(2, 2, 1f, 2f, shake: true, grass: false, -1, () => done++));
        Near(0f, times[0]);
        Near(0.16f, times[1]);
        Near(0.18f, times[2]);
        Near(0.22f, times[3]);
        Near(0.22f, times[4]);
        Assert.Equal(-1f, times[5]);
        Assert.Equal(1, done);
        var pop = Assert.Single(b.Manager.Effects, e => e.Name == "ef_mppop");
        // the colour piece in the corner is no pop type
        Assert.Equal("+24", pop.GetComponent<EliminateParticle>()!.scoreText);
        Assert.Equal(new Vector3(1f, 2f, 0f), pop.WorldPosition);
        Assert.Contains("Bomb", b.Manager.Sounds);
        Assert.Contains(ScreenShakeType.BombReaction, b.Manager.Shakes);
    }

    [Fact]
    public void Two_bombs_hit_their_centre_after_1_3_s_the_corners_after_1_67_s_and_shake_at_1_3_s()
    {
        var rows = Enumerable.Repeat("ooooooooo", 9).ToArray();
        rows[4] = "ooooBBooo";
        var (b, r) = Board(rows);
        using var board = b;
        // The reaction is built by hand with the bomb at (4,4) as propItem, so the blast is
        // centred there and (0,8) and (8,0) are both four rows and four columns away.
        var info = new EliminateReactInfo { reactType = EliminateReactType.bigBomb, propItem = b.Piece(4, 4), mixItem = b.Piece(4, 5) };
        var times = HitTimes(b, new[] { (4, 3), (8, 0), (0, 8), (5, 4) }, () => r.BlastTwoBombs(info, null));
        Near(1.35f, times[0]);
        Near(1.67f, times[1]);
        Near(1.67f, times[2]);
        Near(1.35f, times[3]);
        Assert.True(info.propItem!.isDestroyed);
        Assert.Contains(ScreenShakeType.TwoBombReaction, b.Manager.Shakes);
    }

    [Fact]
    public void The_two_bomb_table_is_the_distance_rule_less_the_diagonal_discount()
    {
        // The table runs row by row from four rows above the centre down to four below, nine
        // entries a row. Offset (0,0) is entry 4 * 9 + 4 = 40, the middle of 81, and (4,-4) is
        // entry 0. The shift has to be added to a stored value to get the real delay.
        float At(int row, int col) => EliminateResolver.TwoBombStoredDelays[(4 - row) * 9 + col + 4] + EliminateResolver.TwoBombDelayShift;
        // The five values fit 1.30 s plus 0.05 s for each row or column step, less 0.03 s on a
        // diagonal: (-1,1) gives 1.30 + 0.10 - 0.03 = 1.37 and (4,-4) gives 1.30 + 0.40 - 0.03 =
        // 1.67.
        Assert.Equal(1.30f, At(0, 0), 4);
        Assert.Equal(1.67f, At(4, -4), 4);
        Assert.Equal(1.50f, At(0, 4), 4);
        Assert.Equal(1.37f, At(-1, 1), 4);
        Assert.Equal(1.45f, At(3, 0), 4);
    }

    // ---------------------------------------------------------------- reactions

    [Fact]
    public void A_tapped_line_booster_fires_at_once_scores_its_kind_and_reports_when_its_blast_is_done()
    {
        var (b, r) = Board("ooooHoooo");
        using var board = b;
        var h = b.Piece(0, 4)!;
        int done = 0;
        var reaction = b.Manager.GetSwapReaction(h, null);
        Assert.Equal(EliminateReactType.horizon, reaction.reactType);
        var times = HitTimes(b, new[] { (0, 3), (0, 0) }, () =>
        {
            // With a delay of -1 the reaction starts inside the call, so the booster is already
            // gone on return, while done must wait for the last cell of its line.
            r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, () => done++);
            Assert.True(h.isDestroyed);
            Assert.Equal(0, done);
        });
        Near(0.08f, times[0]);
        Near(0.23f, times[1]);
        Assert.Equal(1, done);
        Assert.Equal((EliminateReactType.horizon, true), Assert.Single(b.Manager.ReactionScores));
    }

    [Fact]
    public void A_cross_reports_done_once_after_its_row_and_its_column()
    {
        var (b, r) = Board("ooo", "oVH", "ooo", "ooo", "ooo", "ooo");
        using var board = b;
        int done = 0;
        var reaction = b.Manager.GetSwapReaction(b.Piece(4, 1)!, b.Piece(4, 2)!);
        Assert.Equal(EliminateReactType.cross, reaction.reactType);
        var prop = reaction.propItem!;
        // The cell is read before the reaction runs, because the piece is destroyed by it. The
        // column to check follows from this cell, so the test does not depend on which of the two
        // boosters becomes propItem.
        var at = prop.GetCell()!;
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, () => done++);
        // the row (three cells, 0.13 s) is done first; the column reaches four cells down (0.30 s)
        b.Host.StepFrames(20, Frame);
        Assert.Equal(0, done);
        b.Host.StepFrames(100, Frame);
        Assert.Equal(1, done);
        Assert.True(reaction.mixItem!.isDestroyed);
        Assert.All(Enumerable.Range(0, 6), row => Assert.True(b.Piece(row, at.wIndex) is null or { isDestroyed: true }));
        Assert.All(Enumerable.Range(0, 3), col => Assert.True(b.Piece(4, col) is null or { isDestroyed: true }));
    }

    [Fact]
    public void A_line_bomb_waits_0_56_s_then_fires_three_rows_and_three_columns()
    {
        var rows = Enumerable.Repeat("ooooooooo", 9).ToArray();
        rows[4] = "ooooHBooo";
        var (b, r) = Board(rows);
        using var board = b;
        var reaction = b.Manager.GetSwapReaction(b.Piece(4, 4)!, b.Piece(4, 5)!);
        Assert.Equal(EliminateReactType.lineBomb, reaction.reactType);
        var prop = reaction.propItem!;
        // The expected cells are placed relative to propItem, whichever booster that is. With col
        // at 4 or 5, col + 3 is still on the board but outside the three columns, and row 8 is
        // outside the three rows, so that piece must survive.
        int row = prop.GetCell()!.hIndex, col = prop.GetCell()!.wIndex;
        var times = HitTimes(b, new[] { (row + 1, col), (row - 1, 0), (8, col + 1), (0, col - 1), (8, col + 3) },
            () => r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, null));
        Near(0.56f, times[0]);
        Assert.InRange(times[1], 0.56f, 1.2f);
        Assert.InRange(times[2], 0.56f, 1.2f);
        Assert.InRange(times[3], 0.56f, 1.2f);
        Assert.Equal(-1f, times[4]);
        // Several lines fire together, yet their sound is played once.
        Assert.Equal(1, b.Manager.Sounds.Count(s => s == "Line"));
        Assert.Contains("LineBomb", b.Manager.Sounds);
    }

    [Fact]
    public void A_delayed_booster_that_is_still_falling_waits_for_its_landing_and_holds_the_board()
    {
        var (b, r) = Board("H");
        using var board = b;
        var h = b.Piece(0, 0)!;
        var reaction = b.Manager.GetSwapReaction(h, null);
        h.isFalling = true;
        int done = 0;
        // The routine is started directly with a delay of 0.05 s. Twenty frames are 0.2 s, so by
        // then only the fall can be keeping the booster from firing.
        r.StartRoutine(r.StartBoosterReaction(0.05f, reaction, fromColourBall: false, noChain: false, -1, () => done++));
        b.Host.StepFrames(20, Frame);
        Assert.False(h.isDestroyed);
        // Both flags must have been raised by the waiting reaction, as nothing else is going on on
        // this one-cell board.
        Assert.True(r.ConsumeTargetFlyFlag());
        Assert.True(r.ConsumeBonusReactionFlag());
        h.isFalling = false;
        b.Host.StepFrames(5, Frame);
        Assert.True(h.isDestroyed);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_booster_gone_while_its_reaction_waits_is_dropped_and_reported_done()
    {
        var (b, r) = Board("Hoo");
        using var board = b;
        var h = b.Piece(0, 0)!;
        var reaction = b.Manager.GetSwapReaction(h, null);
        int done = 0;
        b.Random.PushValue(0.6f);
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, 0.5f, () => done++);
        Assert.Equal(0, done);
        // Switching the object off makes the booster count as gone without destroying it. The
        // reaction must still call done, or a caller waiting for it would never go on, but it must
        // neither blast the neighbour nor score.
        h.GameObject.SetActive(false);
        b.Host.StepFrames(60, Frame);
        Assert.Equal(1, done);
        Assert.False(b.Piece(0, 1)!.isDestroyed);
        Assert.Empty(b.Manager.ReactionScores);
    }
}

/// <summary>
/// Hits a single cell that holds a booster and checks that the booster goes off once, even when
/// blasts reach back to it. The resolver is put together by hand here: matcher first, then Init,
/// then one frame before the hit.
/// </summary>
public class ResolverHitCellTests
{
    [Fact]
    public void A_line_booster_in_a_hit_cell_fires_once_and_is_gone()
    {
        using var b = new MatchBoard("o", "V", "o");
        b.Manager.Matcher = b.Matcher;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        b.Host.StepFrame();
        var v = b.Piece(1, 0)!;
        r.HitCell(b.Cell(1, 0), EliminateItemType.Missle, r.NextWaveId(), false);
        Assert.True(v.isDestroyed);
        Assert.Equal(1, b.Manager.Effects.Count(e => e.Name == "ef_line_ver"));
        b.Host.StepFrames(60);
        Assert.True(b.Piece(0, 0) is null or { isDestroyed: true });
        Assert.True(b.Piece(2, 0) is null or { isDestroyed: true });
        // The count is taken again after the line has run its course, so a second launch set off
        // later by the booster's own blast would show.
        Assert.Equal(1, b.Manager.Effects.Count(e => e.Name == "ef_line_ver"));
    }

    [Fact]
    public void Two_missiles_in_each_others_reach_fire_once_each()
    {
        // each one's plus reaches the other: without the mark while firing they would set each other off for ever
        using var b = new MatchBoard("...", "MM.");
        b.Manager.Matcher = b.Matcher;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        b.Host.StepFrame();
        var first = b.Piece(0, 0)!;
        var second = b.Piece(0, 1)!;
        // Only the first missile is hit directly; the second has to be set off by the plus of the
        // first.
        r.HitCell(b.Cell(0, 0), EliminateItemType.Bomb, r.NextWaveId(), false);
        Assert.True(first.isDestroyed);
        // the plus is hit 0.15 s after the launch
        b.Host.StepFrames(60);
        Assert.True(second.isDestroyed);
        Assert.Equal(2, b.Manager.Effects.Count(e => e.Name == "ef_missle"));
    }
}

/// <summary>
/// Checks that coins are released only in bonus time, and that a coin goal changes where they go
/// and how many are shown.
/// </summary>
public class ResolverBonusCoinTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bomb_firing_in_bonus_time_releases_two_coins_to_the_counter_or_the_coin_goal(bool coinGoal)
    {
        var (b, r) = ResolverBoards.Make(1f / 60f, "1");
        using var board = b;
        if (coinGoal) b.Manager.Targets.Add(EliminateItemType.Coin);
        // Outside bonus time the same call must do nothing, so the effects counted later come from
        // the second call alone.
        r.ReleaseBonusCoins(2, Vector3.Zero);
        Assert.Empty(b.Manager.Effects);
        b.Manager.IsBonusTime = true;
        r.ReleaseBonusCoins(2, Vector3.Zero);
        if (coinGoal)
        {
            // With a coin goal each coin is a flight of its own, so two released coins give two
            // effects and two in flight.
            Assert.Equal(2, b.Manager.InFlight[EliminateItemType.Coin]);
            Assert.Equal(2, b.Manager.Effects.Count);
        }
        else
        {
            // four coins, the first and third counted
            Assert.Equal(4, b.Manager.Effects.Count(e => e.Name == EliminateConstant.FLY_COIN));
            // StepUntil is given at most 600 frames, 10 s at this rate, and its result is
            // asserted, so a coin that never lands fails the test instead of hanging it.
            Assert.True(b.Host.StepUntil(() => b.Manager.Recycled.Count(e => e.Name == EliminateConstant.FLY_COIN) == 4, 600));
            Assert.Equal(2, b.Manager.Bonus);
        }
    }
}
