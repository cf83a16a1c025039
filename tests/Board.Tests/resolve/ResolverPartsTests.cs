/*
 * Calls the resolver's steps one at a time on small boards: swaps, polled flags, effects, hits,
 * flights, matches, dye colours and fall locks. A test builds a MatchBoard from text rows (the
 * last string is row 0), gives its manager the helpers the step needs and attaches a resolver with
 * Init. It then makes one call and compares the state at once with the state after stepping the
 * host, which separates immediate results from delayed ones. The manager's lists record the
 * effects, shakes and flights that the checks read.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ResolverPartsTests
{
    /// <summary>
    /// Hands the board's matcher, mover and item factory to the manager before Init attaches the
    /// resolver, so they are in place from its first call on.
    /// </summary>
    static EliminateResolver ResolverOn(MatchBoard b)
    {
        b.Manager.Matcher = b.Matcher;
        b.Manager.Mover = b.Mover;
        b.Manager.ItemFactory = (_, type) => b.NewItem(type).GameObject;
        return b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
    }

    // ---------------------------------------------------------------- swaps

    [Fact]
    public void A_swap_shows_one_step_of_the_curve_at_once_and_arrives_on_the_frame_progress_reaches_one()
    {
        using var b = new MatchBoard("12");
        var r = ResolverOn(b);
        // Speed 4 times a frame of 0.125 s is half the way per frame, so the swap takes two steps:
        // 0.5 and then 1.
        EliminateMotionConfig.Instance.switchSpeed = 4f;
        // A straight curve makes the position follow the progress exactly, which lets the test
        // expect plain Lerp values.
        b.Mover.switchCurve = t => t;
        // A frame has to pass before the swap starts, because StartSwap takes its first step at
        // once and that step needs a frame time.
        b.Host.StepFrame(0.125f);
        int done = 0;
        var a = b.Piece(0, 0)!;
        var c = b.Piece(0, 1)!;
        var pa = b.Cell(0, 0).GameObject.WorldPosition;
        var pc = b.Cell(0, 1).GameObject.WorldPosition;
        r.StartSwap(b.Cell(0, 0), b.Cell(0, 1), combination: false, -1f, swapBack: false, () => done++);
        Assert.Equal(Vector3.Lerp(pa, pc, 0.5f), a.Position);
        Assert.Equal(Vector3.Lerp(pc, pa, 0.5f), c.Position);
        Assert.True(a.isSwitching && c.isSwitching);
        // Reading clears the flag, so the true after the next frame comes from that frame and not
        // from this one.
        Assert.True(r.ConsumeSwapDoneFlag());
        b.Host.StepFrame(0.125f);
        Assert.Equal(1, done);
        Assert.Equal(pc, a.Position);
        Assert.Equal(pa, c.Position);
        Assert.False(a.isSwitching || c.isSwitching);
        // the last frame still raised the flag once; the poll after that reads false
        Assert.True(r.ConsumeSwapDoneFlag());
        b.Host.StepFrame(0.125f);
        Assert.False(r.ConsumeSwapDoneFlag());
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_line_onto_a_bomb_fires_at_once_without_moving_anything()
    {
        using var b = new MatchBoard("HB");
        var r = ResolverOn(b);
        b.Host.StepFrame();
        int done = 0;
        var h = b.Piece(0, 0)!;
        var before = h.Position;
        r.StartSwap(b.Cell(0, 0), b.Cell(0, 1), combination: true, -1f, swapBack: false, () => done++);
        // The callback has already run when StartSwap returns: this pair has no movement to wait
        // for, which is also why the swap flag stays down below.
        Assert.Equal(1, done);
        Assert.Equal(before, h.Position);
        var fx = Assert.Single(b.Manager.Effects);
        Assert.Equal(EliminateResolver.EffectLineBomb, fx.Name);
        Assert.Equal(b.Cell(0, 1).GameObject.WorldPosition, fx.WorldPosition);
        // The effect carries the bomb's cell with it, while its own position is that same cell's.
        Assert.Same(b.Cell(0, 1), fx.GetComponent<EliminateParticle>()!.lineBombTo);
        Assert.False(r.ConsumeSwapDoneFlag());
    }

    [Fact]
    public void Two_bombs_vibrate_and_only_the_dragged_one_moves()
    {
        using var b = new MatchBoard("BB");
        var r = ResolverOn(b);
        b.Host.StepFrame();
        int done = 0;
        var dragged = b.Piece(0, 0)!;
        var other = b.Piece(0, 1)!;
        var otherAt = other.Position;
        r.StartSwap(b.Cell(0, 0), b.Cell(0, 1), combination: true, -1f, swapBack: false, () => done++);
        Assert.Equal(ScreenShakeType.TwoBombReaction, Assert.Single(b.Manager.Shakes));
        // Twenty frames are ample for the move; the callback count then shows that it ended once,
        // and the other bomb's position that it stayed put.
        b.Host.StepFrames(20);
        Assert.Equal(1, done);
        Assert.Equal(otherAt, other.Position);
        Assert.Equal(b.Cell(0, 1).GameObject.WorldPosition, dragged.Position);
        // no direction effect for a pair of boosters
        Assert.DoesNotContain(b.Manager.Effects, e => e.Name.StartsWith("ef_switch"));
    }

    [Fact]
    public void A_piece_destroyed_during_the_swap_sends_both_home_without_a_callback()
    {
        using var b = new MatchBoard("1", "2");
        var r = ResolverOn(b);
        b.Host.StepFrame();
        int done = 0;
        var top = b.Piece(1, 0)!;
        var bottom = b.Piece(0, 0)!;
        // The swap goes from row 0 to row 1, hence the upward effect, and the effect sits halfway
        // between the two cells.
        r.StartSwap(b.Cell(0, 0), b.Cell(1, 0), combination: false, -1f, swapBack: false, () => done++);
        Assert.Equal("ef_switch_u", Assert.Single(b.Manager.Effects).Name);
        Assert.Equal((b.Cell(0, 0).GameObject.WorldPosition + b.Cell(1, 0).GameObject.WorldPosition) * 0.5f, b.Manager.Effects[0].WorldPosition);
        b.Host.StepFrames(2);
        // Switching the object off in mid-swap is enough for the swap to treat the piece as gone.
        // The callback must then stay silent, since a caller would go on to resolve a swap that
        // did not finish.
        top.GameObject.SetActive(false);
        b.Host.StepFrames(20);
        Assert.Equal(0, done);
        // The surviving piece is back on its starting cell, not left between the two or on the
        // other one.
        Assert.Equal(b.Cell(0, 0).GameObject.WorldPosition, bottom.Position);
    }

    // ---------------------------------------------------------------- flags, waves and effects

    [Fact]
    public void Flags_read_once_and_the_dyeing_poll_mark_lasts_until_the_next_frame_start()
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        r.shuffling = true;
        // The argument says whether the read clears: false only looks, true reports busy and
        // resets, so the third read finds nothing.
        Assert.True(r.IsBusy(false));
        Assert.True(r.IsBusy(true));
        Assert.False(r.IsBusy(false));
        r.Dyeing.dyeingBallPending = true;
        Assert.True(r.ConsumeDyeingBallFlag());
        Assert.False(r.ConsumeDyeingBallFlag());
        // Consuming the flag leaves a second mark that the poll took place. It outlives the flag
        // itself and goes with BeginFrame.
        Assert.True(r.Dyeing.dyeingBallPolled);
        r.BeginFrame();
        Assert.False(r.Dyeing.dyeingBallPolled);
        r.targetFlying = r.propsSending = r.bonusReactionRunning = true;
        // The first round of reads takes the three flags down, so the second round finds them all
        // false.
        Assert.Equal((true, true, true), (r.ConsumeTargetFlyFlag(), r.ConsumePropsSentFlag(), r.ConsumeBonusReactionFlag()));
        Assert.Equal((false, false, false), (r.ConsumeTargetFlyFlag(), r.ConsumePropsSentFlag(), r.ConsumeBonusReactionFlag()));
    }

    [Fact]
    public void Effects_need_a_name_show_a_score_pop_only_with_a_count_and_a_type_and_wait_out_their_delay()
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        // An empty name gives null and creates no effect, so callers have to allow for a null
        // result.
        Assert.Null(r.SpawnParticle("", Vector3.Zero));
        Assert.Empty(b.Manager.Effects);
        // With a count of 0 the text is empty even though a type is given; a count of 2 with type
        // None keeps the type None; both together give "+2".
        Assert.Equal("", r.SpawnParticle("ef_mppop", Vector3.Zero, null, 0, EliminateItemType.Match1, immediate: false, additionalActive: false, -1)!.scoreText);
        Assert.Equal(EliminateItemType.None, r.SpawnParticle("ef_mppop", Vector3.Zero, null, 2, EliminateItemType.None, immediate: false, additionalActive: false, -1)!.scoreType);
        Assert.Equal("+2", r.SpawnParticle("ef_mppop", Vector3.Zero, null, 2, EliminateItemType.Match2, immediate: false, additionalActive: false, -1)!.scoreText);
        // Emptied so that the delayed effects below can be counted from zero.
        b.Manager.Effects.Clear();
        b.Host.StepFrame(0.1f);
        r.SpawnParticleDelayed("ef_late", Vector3.One, null, 0.25f);
        // After two steps 0.2 s have passed, less than the 0.25 s delay; the third makes 0.3 s and
        // the effect appears. A delay of 0 spawns inside the call, without a frame.
        b.Host.StepFrames(2, 0.1f);
        Assert.Empty(b.Manager.Effects);
        b.Host.StepFrame(0.1f);
        Assert.Equal("ef_late", Assert.Single(b.Manager.Effects).Name);
        r.SpawnParticleDelayed("ef_now", Vector3.One, null, 0f);
        Assert.Equal(2, b.Manager.Effects.Count);
    }

    // ---------------------------------------------------------------- hits and flights

    [Fact]
    public void Replaced_items_a_bomb_fires_only_when_acting_and_grass_is_never_out_of_the_way()
    {
        using var b = new MatchBoard("B1");
        var r = ResolverOn(b);
        var bomb = b.Piece(0, 0)!;
        // The result tells whether the item is out of the way, and the third argument whether to
        // act on it. The bomb gives true both times but is destroyed only by the acting call.
        Assert.True(r.ConsumeReplacedItem(bomb, null, false, 1));
        Assert.False(bomb.isDestroyed);
        Assert.True(r.ConsumeReplacedItem(bomb, null, true, 1));
        Assert.True(bomb.isDestroyed);
        // The grass lies in the bottom layer under the piece. It gives false with or without
        // acting and survives both calls.
        var grass = b.Put(0, 1, EliminateItemType.Grass, EliminateItemLayer.Bottom);
        Assert.False(r.ConsumeReplacedItem(grass, null, false, 1));
        Assert.False(r.ConsumeReplacedItem(grass, null, true, 1));
        Assert.False(grass.isDestroyed);
        // With no item there is nothing in the way, so null counts as consumed.
        Assert.True(r.ConsumeReplacedItem(null, null, true, 1));
    }

    /// <summary>
    /// Places a collector with room for three pieces and also enters it in the page's items, beside
    /// its cell.
    /// </summary>
    EliminateItem Collector(MatchBoard b, int row, int col, EliminateItemType collects)
    {
        var c = b.Put(row, col, EliminateItemType.Collector);
        c.collectType = collects;
        c.collectCount = 3;
        b.Manager.PageItems.Add(c);
        return c;
    }

    [Fact]
    public void The_collector_taking_a_type_is_the_highest_then_the_leftmost_uncovered_one()
    {
        using var b = new MatchBoard("o........", ".........", "o........", "o........", "o........", "o........", ".........");
        var r = ResolverOn(b);
        // The right one is registered first, so finding the left one shows that position decides
        // and not the order in the list.
        var right = Collector(b, 5, 7, EliminateItemType.Match1);
        var left = Collector(b, 5, 2, EliminateItemType.Match1);
        Assert.Same(left, r.FindCollectorFor(EliminateItemType.Match1));
        Assert.Null(r.FindCollectorFor(EliminateItemType.Match2));
        Assert.Null(r.FindCollectorFor(EliminateItemType.None));
        // Row 6 beats row 5 although column 8 is the rightmost: height is compared before the
        // column.
        var higher = Collector(b, 6, 8, EliminateItemType.Match1);
        Assert.Same(higher, r.FindCollectorFor(EliminateItemType.Match1));
        b.Cover(6, 8);
        Assert.Same(left, r.FindCollectorFor(EliminateItemType.Match1));
        // A negative count takes the left collector out of the choice, and the search falls back
        // to the one on the right.
        left.collectCount = -1;
        Assert.Same(right, r.FindCollectorFor(EliminateItemType.Match1));
    }

    [Fact]
    public void A_hit_piece_flies_to_its_collector_which_takes_it_on_arrival()
    {
        using var b = new MatchBoard("1......", ".......", ".......", ".......", ".......", "......");
        var r = ResolverOn(b);
        var collector = Collector(b, 4, 5, EliminateItemType.Match1);
        // Three lives give lifeIndex 2, as the index is the count less one.
        collector.SetLifeCount(3);
        var piece = b.Piece(5, 0)!;
        Assert.True(r.HitItem(piece));
        // The place is taken at the hit, from 3 to 2, while the life falls only on arrival. Pieces
        // still in the air are thus already counted and cannot overfill the collector.
        Assert.Equal(2, collector.collectCount);
        Assert.True(r.ConsumeTargetFlyFlag());
        Assert.Equal(2, collector.lifeIndex);
        for (int i = 0; i < 400 && collector.lifeIndex == 2; i++)
        {
            b.Host.StepFrame();
            // The flight has to raise the flag again each frame, because this read clears it. The
            // arrival frame is skipped, as the flight is over by then.
            if (collector.lifeIndex == 2) Assert.True(r.ConsumeTargetFlyFlag());
        }
        Assert.Equal(1, collector.lifeIndex);
        Assert.Contains(ScreenShakeType.CollectorCollect, b.Manager.Shakes);
        b.Host.StepFrame();
        Assert.False(r.ConsumeTargetFlyFlag());
    }

    [Fact]
    public void Stacked_panel_flights_bend_lower_one_after_another_and_keep_clear_of_the_left_edge()
    {
        var start = new Vector3(3f, 2f, 0f);
        var end = new Vector3(1f, 10f, 0f);
        float[] below(bool stacked) => Enumerable.Range(0, 3)
            .Select(i => start.Y - EliminateResolver.PanelControlPoint(EliminateItemType.Match1, start, end, 0.38f, stacked, i).Y).ToArray();
        // The first bend lies 2 * 0.38 = 0.76 below the start, and each further stacked flight
        // goes a tenth of that lower: 0.76 * 1.1 = 0.836, then 0.76 * 1.2 = 0.912. Unstacked
        // flights ignore the index.
        Assert.Equal(new[] { 0.76f, 0.836f, 0.912f }, below(true), new FloatTolerance(1e-5f));
        Assert.Equal(new[] { 0.76f, 0.76f, 0.76f }, below(false), new FloatTolerance(1e-5f));
        // The bend moves 0.38 to the left of the start, from 3 to 2.62; a start at x = 0 is left
        // where it is, since the shift would take it past the edge.
        Assert.Equal(start.X - 0.38f, EliminateResolver.PanelControlPoint(EliminateItemType.Match1, start, end, 0.38f, true, 0).X);
        // a record in column 0 keeps its own x
        var edge = new Vector3(0f, 2f, 0f);
        Assert.Equal(0f, EliminateResolver.PanelControlPoint(EliminateItemType.Match1, edge, end, 0.38f, true, 0).X);
        // The piggy bank bends differently: at the end's x and halfway up, (2 + 10) / 2 = 6,
        // whatever the stacking and index.
        Assert.Equal(new Vector3(1f, 6f, 0f), EliminateResolver.PanelControlPoint(EliminateItemType.PiggyBank, start, end, 0.38f, true, 2));
    }

    /// <summary>
    /// Compares floats with a margin, as the products above need not match the written decimals
    /// exactly.
    /// </summary>
    sealed class FloatTolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= eps;
        /// <summary>
        /// One hash for every value, because two numbers within the margin would otherwise have
        /// different hashes while counting as equal.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Step_add_pops_take_sorting_orders_from_18000_down_by_five_and_back_after_9000()
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        r.FlyStepAdd(Vector3.Zero, EliminateItemType.Match1, 2);
        Assert.Equal(18000, r.stepAddSortingOrder);
        r.FlyStepAdd(Vector3.Zero, EliminateItemType.Match1, 2);
        Assert.Equal(17995, r.stepAddSortingOrder);
        // Set at the limit to avoid some 1800 calls. From 9000 the next pop still steps down to
        // 8995; the one after finds the order below 9000 and starts again at 18000.
        r.stepAddSortingOrder = 9000;
        r.FlyStepAdd(Vector3.Zero, EliminateItemType.Match1, 2);
        Assert.Equal(8995, r.stepAddSortingOrder);
        r.FlyStepAdd(Vector3.Zero, EliminateItemType.Match1, 2);
        Assert.Equal(18000, r.stepAddSortingOrder);
        // Four pops of two moves each make 8. The moves arrive with the flights, so the test waits
        // for them up to 300 frames.
        Assert.True(b.Host.StepUntil(() => b.Manager.MovesAdded == 8, 300));
    }

    // ---------------------------------------------------------------- matches

    static EliminateReactInfo Row(MatchBoard b, int row, params int[] cols) => new()
    {
        reactType = EliminateReactType.synthetic,
        matchItems = cols.Select(c => b.Piece(row, c)!).ToArray(),
    };

    [Fact]
    public void A_plain_three_match_of_a_pop_type_shows_one_pop_of_three_at_the_last_piece()
    {
        using var b = new MatchBoard("1112");
        var r = ResolverOn(b);
        // The type must be registered as a pop type before the match is resolved, since the pop is
        // made during the call.
        b.Manager.PopTypes.Add(EliminateItemType.Match1);
        r.ResolveMatches(new List<EliminateReactInfo> { Row(b, 0, 0, 1, 2) }, true, null);
        var pop = Assert.Single(b.Manager.Effects, e => e.Name == "ef_mppop");
        // The three pieces share a single pop with their sum, not three pops of one.
        Assert.Equal("+3", pop.GetComponent<EliminateParticle>()!.scoreText);
        Assert.Equal(b.Cell(0, 2).GameObject.WorldPosition, pop.WorldPosition);
        Assert.Null(b.Piece(0, 0));
        Assert.Equal(EliminateItemType.Match2, b.Piece(0, 3)!.GetItemType());
        Assert.Equal(1, b.Manager.PlannerMatches);
        // The cell is already empty but locked, so nothing can fall into it while the match plays
        // out.
        Assert.True(b.Cell(0, 0).IsLocked());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void A_match_grows_grass_into_its_uncovered_cells_only_when_one_of_them_carries_grass(bool grassUnderOne, int grown)
    {
        using var b = new MatchBoard("1112");
        var r = ResolverOn(b);
        // The mark sits on the middle cell alone. The expected 3 includes it, so the match has to
        // spread the grass to the two outer cells.
        if (grassUnderOne) b.Cell(0, 1).grassGrown = true;
        r.ResolveMatches(new List<EliminateReactInfo> { Row(b, 0, 0, 1, 2) }, true, null);
        b.Host.StepFrames(30);
        Assert.Equal(grown, Enumerable.Range(0, 3).Count(c => b.Cell(0, c).grassGrown));
        // The fourth cell is next to the match but not part of it, and spreading stops at the
        // matched cells.
        Assert.False(b.Cell(0, 3).grassGrown);
    }

    [Fact]
    public void Neighbours_of_a_match_that_react_to_its_colour_take_one_side_hit()
    {
        using var b = new MatchBoard("o..", "111");
        var r = ResolverOn(b);
        var stone = b.Piece(1, 0)!;
        // Three lives mean lifeIndex 2, so one side hit leaves 1. A second hit from the same match
        // would leave 0.
        stone.SetLifeCount(3);
        stone.matchInfluence = new[] { EliminateItemType.All, EliminateItemType.All, EliminateItemType.All };
        // Put into the empty cell above the match's last piece: it is as near as the stone, and
        // differs only in its influence.
        var far = b.Put(1, 2, EliminateItemType.ObstacleOne);
        far.SetLifeCount(3);
        far.matchInfluence = new[] { EliminateItemType.None, EliminateItemType.None, EliminateItemType.None };
        r.ResolveMatches(new List<EliminateReactInfo> { Row(b, 0, 0, 1, 2) }, true, null);
        Assert.Equal(1, stone.lifeIndex);
        // it only reacts to matches when its influence says so
        Assert.Equal(2, far.lifeIndex);
    }
}

public class ResolverDyeTests
{
    /// <summary>
    /// Builds a level of one page whose first grid has no spawner, followed by one grid per given
    /// spawner. The search for the first spawner therefore has to step over a grid without one.
    /// </summary>
    static EliminateLevelData Level(bool useOwn, int[]? own, params (EliminateItemType[] types, int[] rates)[] spawners)
    {
        var grids = spawners.Select(s => new EliminateGridData { spawners = new[] { new EliminateSpwanData { itemTypes = s.types, rates = s.rates } } });
        return new EliminateLevelData
        {
            useDyeRate = useOwn,
            dyeRates = own,
            pages = new[] { new EliminatePageData { grids = new[] { new EliminateGridData() }.Concat(grids).ToArray() } },
        };
    }

    [Fact]
    public void Dye_weights_come_from_the_level_then_its_first_spawner_then_the_default()
    {
        using var b = new MatchBoard("1");
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        // Weights go by colour index: Match2 puts 4 at index 1 and Match5 puts 2 at index 4. The
        // bomb is no colour, so its 9 is dropped and the total is 4 + 2 = 6.
        var spawner = (new[] { EliminateItemType.Match2, EliminateItemType.Bomb, EliminateItemType.Match5 }, new[] { 4, 9, 2 });
        // The level's own six weights win over the spawner when the level says to use them; their
        // sum is 15.
        r.SetDyeRates(Level(true, new[] { 0, 1, 2, 3, 4, 5 }, spawner));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, r.Dyes.dyeRates);
        Assert.Equal(15, r.Dyes.dyeRateTotal);
        r.SetDyeRates(Level(false, new[] { 0, 1, 2, 3, 4, 5 }, spawner));
        Assert.Equal(new[] { 0, 4, 0, 0, 2, 0 }, r.Dyes.dyeRates);
        Assert.Equal(6, r.Dyes.dyeRateTotal);
        // With neither an own table nor a spawner, the first five colours weigh the same and the
        // sixth gets nothing.
        r.SetDyeRates(Level(false, null));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0 }, r.Dyes.dyeRates);
        // a level table of the wrong size is not trusted
        using var log = Log.Capture();
        r.SetDyeRates(Level(true, new[] { 1, 2 }, spawner));
        Assert.Equal(new[] { 0, 4, 0, 0, 2, 0 }, r.Dyes.dyeRates);
    }

    [Theory]
    [InlineData(0, EliminateItemType.Match2)]
    [InlineData(3, EliminateItemType.Match2)]
    [InlineData(4, EliminateItemType.Match4)]
    [InlineData(5, EliminateItemType.Match4)]
    public void A_dye_draw_walks_the_weighted_colours(int draw, EliminateItemType colour)
    {
        using var b = new MatchBoard("1");
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        // The weights add up to 5 and the draw runs from 0 to 5. The walk takes the first colour
        // with a weight whose running sum reaches the draw: 0 to 3 stop at Match2 (sum 3), 4 and 5
        // at Match4 (sum 5). Draw 0 does not stop at Match1, whose weight is 0.
        r.SetDyeRates(new[] { 0, 3, 0, 2, 0, 0 });
        // Queues the number that the next integer draw returns, so it must come before
        // PickDyeColour.
        b.Random.PushInt(draw);
        Assert.Equal(colour, r.PickDyeColour());
        Assert.Contains("Range(0,6)", b.Random.Draws.Last());
    }
}

public class ResolverSideHitTests
{
    [Fact]
    public void A_multi_cell_listener_obstacle_next_to_a_match_is_side_hit_once()
    {
        using var b = new MatchBoard("oo.", "111");
        b.Manager.Matcher = b.Matcher;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        var owner = b.NewItem(EliminateItemType.Icecream);
        var parts = new[] { (1, 0), (1, 1) }.Select(p =>
        {
            b.Cell(p.Item1, p.Item2).GetMiddleItem()!.GameObject.SetActive(false);
            // The stone is switched off and its slot emptied first, which frees the middle layer
            // for the listener put there next.
            b.Cell(p.Item1, p.Item2).items[(int)EliminateItemLayer.Middle] = null;
            var l = b.Put(p.Item1, p.Item2, EliminateItemType.IcecreamListener);
            l.SetLifeCount(3);
            l.matchInfluence = new[] { EliminateItemType.All, EliminateItemType.All, EliminateItemType.All };
            // Both parts name the same owner, and this is how the resolver can tell that two
            // neighbouring cells belong to one obstacle.
            l.SetController(owner);
            return l;
        }).ToArray();
        var match = new EliminateReactInfo { reactType = EliminateReactType.synthetic, matchItems = new[] { b.Piece(0, 0)!, b.Piece(0, 1)!, b.Piece(0, 2)! } };
        r.ResolveMatches(new List<EliminateReactInfo> { match }, true, null);
        // the scan goes bottom up, left to right: the left part is taken, the right one stands for the same obstacle
        Assert.Equal(1, parts[0].lifeIndex);
        // The right part keeps its full lifeIndex of 2, although it also touches the match and
        // reacts to its colour. Without the shared owner, one match would hit the obstacle twice.
        Assert.Equal(2, parts[1].lifeIndex);
    }
}

public class ResolverBalloonTests
{
    [Fact]
    public void A_water_balloon_in_the_synthetic_cell_bursts_over_its_square_and_leaves_room_for_the_booster()
    {
        // The balloon at (0,2) is a matched piece and also the place for the booster. Its square
        // reaches columns 1 to 3, so (1,3) is inside and (1,4) outside.
        using var b = new MatchBoard("ooooo", "11W1o");
        b.Manager.Matcher = b.Matcher;
        b.Manager.ItemFactory = (_, type) => b.NewItem(type).GameObject;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        b.Host.StepFrame();
        var above = b.Piece(1, 2)!;
        var corner = b.Piece(1, 3)!;
        var far = b.Piece(1, 4)!;
        // they take no side hits from the match: only the burst reaches them
        foreach (var o in new[] { above, corner, far, b.Piece(1, 1)! }) o.matchInfluence = new[] { EliminateItemType.None };
        var match = new EliminateReactInfo
        {
            reactType = EliminateReactType.synthetic,
            syntheticType = EliminateItemType.Vertical,
            syntheticGrid = b.Cell(0, 2),
            matchItems = new[] { b.Piece(0, 0)!, b.Piece(0, 1)!, b.Piece(0, 2)!, b.Piece(0, 3)! },
        };
        r.ResolveMatches(new List<EliminateReactInfo> { match }, false, null);
        // The booster is in the cell as soon as the call returns, while the pieces above are still
        // whole: the burst comes later and must not take the new booster's place.
        Assert.Equal(EliminateItemType.Vertical, b.Piece(0, 2)!.GetItemType());
        Assert.False(above.isDestroyed);
        b.Host.StepFrames(15);
        Assert.True(above.isDestroyed);
        Assert.True(corner.isDestroyed);
        Assert.False(far.isDestroyed);
    }
}

public class ResolverPanelFlightTests
{
    [Fact]
    public void Records_without_a_goal_slot_are_dropped_and_a_coin_flies_at_scale_one()
    {
        using var b = new MatchBoard("1");
        b.Manager.Mover = b.Mover;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        // The coin is the one goal with a slot. The Match3 record has none, so it must not be
        // counted in flight, where no landing would ever take it off again.
        b.Manager.Targets.Add(EliminateItemType.Coin);
        var big = new Vector3(2f, 2f, 1f);
        var records = new List<TargetFlyRecord>
        {
            TargetFlyRecord.FromValues(Vector3.Zero, big, Vector3.Zero, EliminateItemType.Match3, EliminateTargetFlyType.TargetNormal, -1f),
            TargetFlyRecord.FromValues(Vector3.Zero, big, Vector3.Zero, EliminateItemType.Coin, EliminateTargetFlyType.TargetNormal, -1f),
        };
        r.FlyTargetsToPanel(records, true);
        Assert.False(b.Manager.InFlight.ContainsKey(EliminateItemType.Match3));
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.Coin]);
        // whatever scale its record had, a coin copy flies at scale one
        var copy = Assert.Single(b.Manager.Effects);
        Assert.Equal(Vector3.One, copy.LocalScale);
        // The count goes back to zero on landing, so code waiting for the panel is not held up.
        Assert.True(b.Host.StepUntil(() => b.Manager.InFlight[EliminateItemType.Coin] == 0, 400));
    }
}

public class ResolverFallLockTests
{
    // While a match with a booster plays out, its pieces' cells and the cells the booster's cell feeds
    // stay locked; a cell whose fall path nobody has asked for yet is locked without making one.
    [Fact]
    public void A_match_with_a_booster_locks_its_pieces_cells_and_the_cells_its_booster_cell_feeds_without_garbage()
    {
        // the bottom row's three 1s match; the booster goes to a top cell, above three cells
        using var b = new MatchBoard("21212", "12121", "21212", "11122");
        b.Manager.Matcher = b.Matcher;
        b.Manager.Mover = b.Mover;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        b.Host.StepFrame();
        EliminateReactInfo Match(GridCell booster) => new()
        {
            reactType = EliminateReactType.synthetic,
            syntheticType = EliminateItemType.Horizon,
            syntheticGrid = booster,
            matchItems = new[] { b.Piece(0, 0)!, b.Piece(0, 1)!, b.Piece(0, 2)! },
        };
        // once on another cell first, so the weighing below sees only what a lock of a new cell makes
        b.Cell(3, 4).BuildFallPaths();
        r.LockFallsAroundMatch(Match(b.Cell(3, 4)), 0.5f);
        // Clears the locks of the trial run, so that the final check sees those of the measured
        // call alone.
        foreach (var c in b.Cells) c?.SetLockTimer(0f);

        var booster = b.Cell(3, 2);
        booster.BuildFallPaths();
        var match = Match(booster);
        // The fall path and the match are built before this reading, so their own memory is not
        // charged to the lock.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.LockFallsAroundMatch(match, 0.5f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // Read after the measurement, as the test needs the path just for comparing.
        booster.GetFallPath(out var path, out _);
        Assert.NotEmpty(path);
        // The cells fed by the booster's cell, joined with the cells of the three matched pieces.
        // The loop compares both ways, so a cell locked without need fails as much as one left
        // open.
        var expected = path.Concat(match.matchItems!.Select(p => p.GetCell()!)).ToHashSet();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                Assert.True(expected.Contains(b.Cell(row, col)) == b.Cell(row, col).IsLocked(), $"cell ({row},{col}) locked: {b.Cell(row, col).IsLocked()}");
        Assert.Equal(0, made);
    }
}
