/*
 * Checks the state the planner carries from move to move: what ResetInfor sets up from a chosen
 * plan, how made boosters and matches change it, and which plan JudgeCondition chooses. Arrays per
 * kind share one numbering: 0 colour ball, 1 bomb, 2 horizontal, 3 vertical, 4 missile, and 5 for
 * plain matches where there is a sixth slot. Most tests run without a board and write planner
 * fields directly, but only after any ResetInfor call whose results they mean to overwrite. Tests
 * that need cells hand them over through cellsOverride or as an argument.
 */
using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;
using PropType = Match3.Board.EliminateDynamicStrategy.PropSegment.PropType;

namespace Match3.Board.Tests;

/// <summary>The planner's set-up per move, its counters, the gather relation and the plan choice's windows.</summary>
public class PlannerRoundStateTests
{
    /// <summary>
    /// The seed fixes the random draws; besides, the ranges whose drawn values are asserted have
    /// equal ends, so the expected counts don't depend on it.
    /// </summary>
    static Planner NewPlanner() => PlannerFixture.PlannerOn(null, seed: 3);

    /// <summary>
    /// Builds a plan already marked as qualified. Without a condition of its own it passes
    /// JudgeCondition, as the plan "a" shows further down.
    /// </summary>
    static PropSegment Qualified(PropSegment.Condition? c = null, PropSegment.Generate? g = null, string name = "plan") =>
        new() { name = name, condition = c ?? new PropSegment.Condition(), generate = g ?? new PropSegment.Generate(), isQualified = true };

    [Fact]
    public void Without_a_plan_every_count_is_zero_the_planner_is_off_and_the_board_queues_are_cleared()
    {
        using var b = new MatchBoard("..", "..");
        var p = NewPlanner();
        p.cellsOverride = b.Cells;
        // A real plan goes in first, so that the zeros checked later are the work of the second
        // reset and not just initial values.
        p.ResetInfor(Qualified(g: new PropSegment.Generate { bombRange = new(2, 2), interVerticalRange = new(1, 1), matchRange = new(3, 3) }), false);
        Assert.True(p.IsEnabled());
        b.Cell(0, 0).SetQueuedIds(new List<int> { 5 });
        // Set to false by hand so that the true read at the end can only come from the reset
        // without a plan.
        p.isCleared = false;
        p.ResetInfor(null, false);
        Assert.False(p.IsEnabled());
        Assert.All(p.propCounts, v => Assert.Equal(0, v));
        Assert.All(p.interPropCounts, v => Assert.Equal(0, v));
        // Without a plan the round limits read -1 while the counts read 0, so the two kinds of
        // field have different "nothing set" values.
        Assert.Equal((0, 0, "", -1, -1), (p.matchCount, p.interMatchCount, p.GetSegmentName(), p.roundExcuteTimes, p.roundExcuteDepth));
        Assert.Empty(b.Cell(0, 0).queuedItemIds);
        Assert.True(p.isCleared);
        Assert.Null(p.segment);
    }

    [Fact]
    public void A_plan_draws_its_counts_names_itself_and_restarts_the_round_bookkeeping()
    {
        var p = NewPlanner();
        // Leftovers of an earlier round: the reset has to wipe this count and the rehearsal state
        // below.
        p.generateCounts[1] = 4;
        p.rehearsalState = Planner.RehearsalState.Part;
        var plan = Qualified(name: "bombs", g: new PropSegment.Generate
        {
            bombRange = new(2, 2), matchRange = new(1, 1), interHorizonRange = new(3, 3), times = new(12.7f, 12.7f), depth = new(4.2f, 4.2f),
        });
        p.ResetInfor(plan, false);
        // interMatchCount comes out as 100 although this plan gives no range for it, whereas the
        // other counts follow their ranges.
        Assert.Equal((2, 1, 3, 100), (p.bombCount, p.matchCount, p.interPropCounts[2], p.interMatchCount));
        // Fractions are cut off, not rounded: 12.7 gives 12 and 4.2 gives 4.
        Assert.Equal((12, 4), (p.roundExcuteTimes, p.roundExcuteDepth));
        Assert.Equal("bombs", p.GetSegmentName());
        Assert.Same(plan, p.segment);
        // originCounts holds the direct stage only: 2 bombs in slot 1 and 1 match in slot 5. The 3
        // horizontal boosters of the inter stage do not appear.
        Assert.Equal(new[] { 0, 2, 0, 0, 0, 1 }, p.originCounts);
        Assert.All(p.generateCounts, v => Assert.Equal(0, v));
        Assert.Equal(Planner.RehearsalState.None, p.rehearsalState);
    }

    [Theory]
    // a level start sets the counters to 0; a later move adds one unless the chosen plan clears them first
    [InlineData(true, false, 0)]
    [InlineData(false, false, 4)]
    [InlineData(false, true, 1)]
    public void Not_generated_counters_at_set_up(bool isStart, bool clearing, int expected)
    {
        var p = NewPlanner();
        // Starting from 3 tells the cases apart: a start gives 0, a plain move 3 + 1 = 4, and a
        // clearing plan 0 + 1 = 1, which shows that the clearing comes before the increment.
        Array.Fill(p.notGenerateSteps, 3);
        p.ResetInfor(Qualified(new PropSegment.Condition { clearNotGenerateStepCount = clearing }), isStart);
        Assert.All(p.notGenerateSteps, v => Assert.Equal(expected, v));
    }

    [Fact]
    public void The_set_up_logs_the_plan_or_none_while_the_log_is_on()
    {
        using var l = new ControlLevel(1, 5);
        var p = l.Manager.propPlanner;
        using var log = Log.Capture();
        p.ResetInfor(Qualified(name: "line_plan"), false);
        Assert.True(log.Contains("<color=orange>策略 line_plan</color>"));
        p.ResetInfor(null, false);
        Assert.True(log.Contains("<color=gray>无策略</color>"));
        l.Manager.enableLog = false;
        // A second capture begins after the log is switched off, so the lines written above cannot
        // satisfy or spoil the check. The searched word occurs in both messages, so its absence
        // covers a reset with a plan and one without.
        using var quiet = Log.Capture();
        p.ResetInfor(Qualified(name: "line_plan"), false);
        p.ResetInfor(null, false);
        Assert.False(quiet.Contains("策略"));
    }

    /// <summary>
    /// List k holds the distance grids of the kinds that gather with kind k, which are the grids to
    /// lower when a booster of kind k stands on the board. Naming a partner on one side is enough:
    /// bombGather with Exchange fills both list 0 and list 1.
    /// </summary>
    [Fact]
    public void Gathering_is_symmetric_a_kind_may_gather_with_itself_and_no_grid_is_listed_twice()
    {
        var p = NewPlanner();
        p.ResetInfor(Qualified(g: new PropSegment.Generate
        {
            bombGather = new[] { PropType.Exchange, PropType.Exchange },
            missileGather = new[] { PropType.Missile },
            interHorizonGather = new[] { PropType.Vertical },
        }), false);
        var grids = p.propDistanceWeights;
        var lists = p.propGatherWeightLists;
        Assert.Equal(new[] { grids[1] }, lists[0]);   // colour ball gathers with bomb
        Assert.Equal(new[] { grids[0] }, lists[1]);   // bomb with colour ball, once
        Assert.Equal(new[] { grids[4] }, lists[4]);   // missile with itself
        Assert.Empty(lists[2]);
        Assert.Empty(lists[3]);
        // the inter stage keeps its own grids and lists
        Assert.Equal(new[] { p.interPropDistanceWeights[3] }, p.interPropGatherWeightLists[2]);
        Assert.Equal(new[] { p.interPropDistanceWeights[2] }, p.interPropGatherWeightLists[3]);
        Assert.Empty(p.interPropGatherWeightLists[1]);
        // a new plan starts its lists afresh
        p.ResetInfor(Qualified(), false);
        // The variable still refers to the container read before the second reset, so the same
        // container has to show the empty lists.
        Assert.All(lists, l => Assert.Empty(l));
    }

    /// <summary>
    /// A kind of -1 marks types that are no booster. The loop index never equals it, so for those
    /// rows every counter must keep its starting value.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Exchange, 0)]
    [InlineData(EliminateItemType.Bomb, 1)]
    [InlineData(EliminateItemType.Horizon, 2)]
    [InlineData(EliminateItemType.Vertical, 3)]
    [InlineData(EliminateItemType.Missle, 4)]
    [InlineData(EliminateItemType.Match1, -1)]
    [InlineData(EliminateItemType.ObstacleOne, -1)]
    public void A_booster_on_the_board_counts_as_made_and_restarts_its_kind(EliminateItemType type, int kind)
    {
        var p = NewPlanner();
        p.ResetInfor(Qualified(g: new PropSegment.Generate
        {
            exchangeRange = new(1, 1), bombRange = new(1, 1), horizonRange = new(1, 1), verticalRange = new(1, 1), missileRange = new(1, 1),
        }), true);
        Array.Fill(p.notGenerateSteps, 5);
        // The plan asks for one of each kind, so the second call finds the count at 0. The planned
        // count stays there while generateCounts still rises to 2.
        p.ChangePropCount(type, -1);
        p.ChangePropCount(type, -1);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == kind ? 0 : 1, p.propCounts[k]);       // never below 0
            Assert.Equal(k == kind ? 2 : 0, p.generateCounts[k]);
            Assert.Equal(k == kind ? 0 : 5, p.notGenerateSteps[k]);
            // IndexToPropType has to run in the same order as the counter arrays, or this lookup
            // would read another kind's count.
            Assert.Equal(p.propCounts[k], p.GetPropCount(Planner.IndexToPropType[k]));
        }
        Assert.Equal(0, p.GetPropCount(EliminateItemType.Match3));
    }

    /// <summary>
    /// The plan allows one match and two are made: matchCount goes from 1 to 0 and stays, while
    /// slot 5 of generateCounts records both.
    /// </summary>
    [Fact]
    public void A_plain_match_counts_as_made_and_lowers_the_plan_to_zero_at_most()
    {
        var p = NewPlanner();
        p.ResetInfor(Qualified(g: new PropSegment.Generate { matchRange = new(1, 1) }), false);
        p.ChangeMatchCount();
        p.ChangeMatchCount();
        Assert.Equal((0, 2), (p.matchCount, p.generateCounts[5]));
    }

    [Fact]
    public void A_released_middle_piece_leaves_every_expected_queue()
    {
        using var b = new MatchBoard("12", "..");
        var p = NewPlanner();
        var piece = b.Piece(1, 0)!;
        // An item on the bottom layer has an id too, and it is queued here to show that the layer
        // decides whether a release clears the queues.
        var under = b.Put(1, 1, EliminateItemType.Grass, EliminateItemLayer.Bottom);
        b.Cell(0, 0).SetQueuedIds(new List<int> { piece.itemID, 77, under.itemID });
        b.Cell(0, 1).SetQueuedIds(new List<int> { piece.itemID });
        // Neither call may change a queue: the first item is not a middle piece, and the second
        // call gets no cells to search.
        p.ClearDestroyedItemID(under, b.Cells);
        p.ClearDestroyedItemID(piece, null);
        Assert.Equal(3, b.Cell(0, 0).queuedItemIds.Count);
        p.ClearDestroyedItemID(piece, b.Cells);
        Assert.Equal(new[] { 77, under.itemID }, b.Cell(0, 0).queuedItemIds);
        Assert.Empty(b.Cell(0, 1).queuedItemIds);
        // an item without an id touches nothing
        var loose = b.NewItem(EliminateItemType.Match3);
        loose.SetItemID(-1);
        // The queue holds the same -1 as the item, so a plain comparison of ids would remove it;
        // the entry stays because -1 counts as having no id.
        b.Cell(0, 0).SetQueuedIds(new List<int> { -1 });
        p.ClearDestroyedItemID(loose, b.Cells);
        Assert.Equal(new[] { -1 }, b.Cell(0, 0).queuedItemIds);
    }

    /// <summary>
    /// The two lookups fall back differently for types that are no colour: the index becomes 0, the
    /// same as Match1, and the occupation grid becomes number 5, the same as Match6. A caller
    /// cannot tell such a type from that colour by the result.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Match1, 0, 0)]
    [InlineData(EliminateItemType.Match2, 1, 1)]
    [InlineData(EliminateItemType.Match5, 4, 4)]
    [InlineData(EliminateItemType.Match6, 5, 5)]
    [InlineData(EliminateItemType.Bomb, 0, 5)]
    [InlineData(EliminateItemType.None, 0, 5)]
    public void Colour_indices_of_the_two_lookups(EliminateItemType type, int index, int occupationGrid)
    {
        var p = NewPlanner();
        Assert.Equal(index, Planner.ItemTypeToIndex(type));
        Assert.Same(p.occupationWholeList[occupationGrid], p.GetOccupationTypeArray(type));
    }

    /// <summary>
    /// For 0.99 the sum reaches 1.00 and gives 1, while 0.98 only reaches 0.99 and gives 0. For
    /// -0.5 the sum is -0.49, which truncation turns into 0 where rounding down would give -1.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 1)]
    [InlineData(0.98f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    public void FloatToInt_adds_a_hundredth_and_truncates_toward_zero(float value, int expected) =>
        Assert.Equal(expected, Planner.FloatToInt(value));

    [Theory]
    // no history: progress rate -1, work left 0
    [InlineData(false, -1f, -1f, true)]
    [InlineData(false, 0f, 1f, false)]
    // first 10, last 4: rate 0.6
    [InlineData(true, 0.6f, 0.6f, true)]
    [InlineData(true, 0.61f, 1f, false)]
    public void Progress_rate_window(bool history, float from, float to, bool chosen)
    {
        var p = NewPlanner();
        // Each record is summed over its targets: 6 + 4 = 10 at first and 3 + 1 = 4 at last, so
        // the rate is (10 - 4) / 10 = 0.6. A window from 0.6 to 0.6 still accepts it because both
        // ends are inclusive.
        if (history) p.targetCountList = new List<int[]> { new[] { 6, 4 }, new[] { 3, 1 } };
        var seg = Qualified(new PropSegment.Condition { targetRates = new[] { new StrategyRange(from, to) } });
        Assert.Equal(chosen, p.JudgeCondition(new[] { seg }, 1, 20, 19) != null);
    }

    [Fact]
    public void First_record_of_one_or_less_reads_as_one_and_the_windows_on_left_work_moves_and_moves_left_hold_inclusively()
    {
        var p = NewPlanner();
        // Reading the first record as 1 gives (1 - 0) / 1 = 1, where the raw 0 would leave nothing
        // to divide by.
        p.targetCountList = new List<int[]> { new[] { 0 }, new[] { 0 } };
        // first 0 -> 1, last 0: rate 1
        Assert.NotNull(p.JudgeCondition(new[] { Qualified(new PropSegment.Condition { targetRates = new[] { new StrategyRange(1, 1) } }) }, 1, 20, 19));
        p.targetCountList = new List<int[]> { new[] { 10 }, new[] { 7 } };
        // This window is tested against the sum of the last record, 7 here, and not against the
        // progress made.
        PropSegment.Condition Left(float x, float y) => new() { targetLeftNumbers = new[] { new StrategyRange(x, y) } };
        Assert.NotNull(p.JudgeCondition(new[] { Qualified(Left(7, 7)) }, 1, 20, 19));
        Assert.Null(p.JudgeCondition(new[] { Qualified(Left(8, 9)) }, 1, 20, 19));
        // The rate is moves made over all moves: 5 / 20 = 0.25 and 10 / 20 = 0.5 are the inclusive
        // ends, and 11 / 20 = 0.55 falls outside.
        var steps = Qualified(new PropSegment.Condition { stepRates = new[] { new StrategyRange(0.25f, 0.5f) } });
        Assert.NotNull(p.JudgeCondition(new[] { steps }, 5, 20, 15));
        Assert.NotNull(p.JudgeCondition(new[] { steps }, 10, 20, 10));
        Assert.Null(p.JudgeCondition(new[] { steps }, 11, 20, 9));
        // Here the last argument counts, the moves left: 3 is still inside the window and 4 is
        // not.
        var late = Qualified(new PropSegment.Condition { stepLeft = new[] { new StrategyRange(1, 3) } });
        Assert.NotNull(p.JudgeCondition(new[] { late }, 17, 20, 3));
        Assert.Null(p.JudgeCondition(new[] { late }, 16, 20, 4));
        // the first passing segment in list order wins
        var a = Qualified(name: "a");
        var c = Qualified(name: "c");
        // With 19 moves left the first entry fails its window and is passed over. Both "a" and "c"
        // would pass, so getting "a" proves the list order.
        Assert.Same(a, p.JudgeCondition(new[] { late, a, c }, 1, 20, 19));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_not_generated_minimum_reads_its_own_kind(int kind)
    {
        var p = NewPlanner();
        var c = new PropSegment.Condition();
        // The names must stand in kind order. They are looked up by reflection, so renaming a
        // field of Condition makes this test fail when it runs, not when it compiles.
        var field = new[] { "exchangeNotGenerateStep", "bombNotGenerateStep", "horizonNotGenerateStep", "verticalNotGenerateStep", "missileNotGenerateStep" }[kind];
        typeof(PropSegment.Condition).GetField(field)!.SetValue(c, 3);
        var seg = Qualified(c);
        // The other kinds stand far above any minimum, so only the kind under test can decide.
        // With a minimum of 3, a counter of 2 fails and 3 passes.
        Array.Fill(p.notGenerateSteps, 9);
        p.notGenerateSteps[kind] = 2;
        Assert.False(p.IsEnoughStepNotGenerateProp(seg));
        p.notGenerateSteps[kind] = 3;
        Assert.True(p.IsEnoughStepNotGenerateProp(seg));
    }
}
