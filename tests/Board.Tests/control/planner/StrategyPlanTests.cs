/*
 * Covers a booster plan's life from qualification to verdict. Qualified runs one segment through
 * ResetPropsQualification, JudgeCondition picks among qualified segments for a move, ResetInfor
 * sets the picked plan up, and GetRoundExecuteState compares what was planned with what came. The
 * planner here has no board, so tests write its target history and count arrays directly. Order
 * matters, because ResetInfor also moves the not-generated counters on, and arrays planted by hand
 * have to be filled after it.
 */
using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>Booster-plan segments: who qualifies, which plan a move picks, how a plan is set up and how a round is judged.</summary>
public class StrategyPlanTests
{
    /// <summary>
    /// A qualification that admits the default call of Qualified: rates are 1, the number matches
    /// the host's 0 and the level window spans 0 to 1. A test then narrows one or two fields, so a
    /// refusal can come only from those.
    /// </summary>
    static PropSegment.Qualification Open() => new()
    {
        number = 0,
        strategyNormalRate = 1, strategyEasyRate = 1, strategyHardRate = 1, strategyAlmostWinRate = 1,
        branchMainRate = 1, branchARate = 1, branchBRate = 1, branchCRate = 1, branchDRate = 1, branchERate = 1, branchFRate = 1, branchGRate = 1,
        playerTagDefault = 1, playerTagA = 1, playerTagB = 1, playerTagC = 1, playerTagD = 1, playerTagE = 1, playerTagF = 1, playerTagG = 1,
        levelDifficultyNormalRate = 1, levelDifficultyHardRate = 1, levelDifficultySuperHardRate = 1,
        includeLevelRates = new[] { new StrategyRange(0, 1) },
    };

    /// <summary>
    /// Builds an asset with one segment and returns the flag ResetPropsQualification leaves on it.
    /// The rate argument is the level draw; the two fixed draws of 0.5 pass the open rates of 1 and
    /// fail a rate of 0. The defaults put level 30 of 100 at a share of 0.3.
    /// </summary>
    static bool Qualified(PropSegment.Qualification q, float rate = 0.4f, int level = 30, int total = 100,
        EliminateLevelDifficulty difficulty = EliminateLevelDifficulty.Normal, int[]? numbers = null)
    {
        var s = new EliminateDynamicStrategy { props = new[] { new PropSegment { name = "p", qualification = q } } };
        s.ResetPropsQualification(numbers ?? new[] { 0 }, rate, EliminateStrategyType.None, EliminatePlayerType.None, 0.5f,
            EliminatePlayerType.None, difficulty, 0.5f, level, total);
        return s.props[0].isQualified;
    }

    [Fact]
    public void Qualification_windows_and_rates()
    {
        Assert.True(Qualified(Open()));
        // both include lists empty: never
        var q = Open(); q.includeLevelRates = Array.Empty<StrategyRange>();
        Assert.False(Qualified(q));
        // the same level draw meets the strategy and the branch bound
        q = Open(); q.strategyNormalRate = 0.5f; q.branchMainRate = 0.3f;
        // A draw of 0.4 passes the strategy bound of 0.5 but not the branch bound of 0.3, and both
        // must hold. A draw of 0.3 passes, so a draw equal to its bound counts.
        Assert.False(Qualified(q, rate: 0.4f));
        Assert.True(Qualified(q, rate: 0.3f));
        // 30 of 100: include (0.3, 0.5) admits, exclude (0.1, 0.3) forbids and wins
        q = Open(); q.includeLevelRates = new[] { new StrategyRange(0.3f, 0.5f) };
        Assert.True(Qualified(q));
        q.excludeLevelRates = new[] { new StrategyRange(0.1f, 0.3f) };
        Assert.False(Qualified(q));
        // a level-number window alone is enough
        q = Open(); q.includeLevelRates = new[] { new StrategyRange(0.9f, 1f) }; q.includeLevelNumbers = new[] { new StrategyIntRange(10, 20) };
        // Level 15 of 100 is a share of 0.15, outside the window of 0.9 to 1, so only the number
        // window of 10 to 20 can have admitted it.
        Assert.True(Qualified(q, level: 15));
        // the host's numbers decide first
        Assert.False(Qualified(Open(), numbers: new[] { 3 }));
        // NotSet skips the difficulty draw
        q = Open(); q.levelDifficultyNormalRate = 0; q.levelDifficultyHardRate = 0; q.levelDifficultySuperHardRate = 0;
        // With the difficulty rates at 0 the fixed draw of 0.5 fails for a normal level. The same
        // segment passes once the difficulty is NotSet.
        Assert.False(Qualified(q));
        Assert.True(Qualified(q, difficulty: EliminateLevelDifficulty.NotSet));
    }

    [Fact]
    public void A_level_count_of_zero_shuts_the_rate_windows_but_not_the_number_windows()
    {
        // No share can fall outside this window, so the refusal comes from the zero total and not
        // from the window's ends.
        var q = Open(); q.includeLevelRates = new[] { new StrategyRange(float.NegativeInfinity, float.PositiveInfinity) };
        Assert.False(Qualified(q, total: 0));
        q.includeLevelNumbers = new[] { new StrategyIntRange(1, 100) };
        Assert.True(Qualified(q, total: 0));
    }

    /// <summary>
    /// Initializes a planner without a board. The fixed seed makes the drawn counts repeat from run
    /// to run, so a failure can be reproduced.
    /// </summary>
    static Planner NewPlanner(params float[] draws)
    {
        var p = new Planner();
        p.Initialize(null);
        p.randomOverride = new SeededRandom(7);
        return p;
    }

    /// <summary>
    /// Sets isQualified by hand, since these plans never go through ResetPropsQualification and
    /// JudgeCondition passes over an unqualified segment.
    /// </summary>
    static PropSegment Plan(PropSegment.Condition? c = null, PropSegment.Generate? g = null) =>
        new() { name = "plan", qualification = Open(), condition = c ?? new PropSegment.Condition(), generate = g ?? new PropSegment.Generate(), isQualified = true };

    [Theory]
    [InlineData(1f, 2f, 1, 2)]
    [InlineData(0.995f, 2f, 1, 2)]
    [InlineData(0.98f, 2f, 0, 2)]
    // a reversed range is read the right way round
    [InlineData(2f, 1f, 1, 2)]
    public void Counts_are_drawn_from_the_range_with_both_ends(float x, float y, int lo, int hi)
    {
        var p = NewPlanner();
        var seen = new HashSet<int>();
        using var log = Log.Capture();
        // The seen values must equal the whole range, so there have to be enough draws for each
        // count to turn up, both ends included.
        for (int i = 0; i < 300; i++)
        {
            // The low end is rounded down with a little slack: 0.995 counts as 1, while 0.98 gives
            // 0. The slack is small, as 19.9 must still give 19 rounds.
            p.ResetInfor(Plan(g: new PropSegment.Generate { exchangeRange = new StrategyRange(x, y), times = new(19.9f, 19.9f) }), false);
            seen.Add(p.exchangeCount);
            Assert.Equal(19, p.roundExcuteTimes);
        }
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen.OrderBy(v => v));
        // The line is expected only for the row given as 2 to 1, which still draws 1 and 2.
        Assert.Equal(x > y, log.Contains("minimum above its maximum"));
    }

    [Fact]
    public void Plan_choice_reads_the_target_history_and_move_tests()
    {
        var p = NewPlanner();
        // One entry per move, oldest first, holding the work still open. The advance test needs 6
        // done over the last three moves, and 20 - 14 gives just that.
        p.targetCountList = new List<int[]> { new[] { 20 }, new[] { 18 }, new[] { 15 }, new[] { 14 } };
        var adv = Plan(new PropSegment.Condition { targetAdvanceStep = 3, targetAdvanceNumber = new[] { new StrategyRange(6, 6) } });
        // The three numbers are the moves made, the total and the moves left. At move 2 a look
        // back over three moves is refused even though the history is long enough.
        Assert.Null(p.JudgeCondition(new[] { adv }, 2, 20, 18));
        Assert.Same(adv, p.JudgeCondition(new[] { adv }, 3, 20, 17));
        var gap = Plan(new PropSegment.Condition { stepGap = 2 });
        // The period is stepGap + 1, here 3: move 4 does not fit and move 6 does.
        Assert.Null(p.JudgeCondition(new[] { gap }, 4, 20, 16));
        Assert.Same(gap, p.JudgeCondition(new[] { gap }, 6, 20, 14));
        // progress rate: 1 - 14/20; a history whose work rose reads 0, not a negative rate
        var rate = Plan(new PropSegment.Condition { targetRates = new[] { new StrategyRange(0.3f, 0.3f) } });
        Assert.Same(rate, p.JudgeCondition(new[] { rate }, 1, 20, 19));
        // 1 - 30/20 would be -0.5. Read as 0, it misses the 0.3 window and meets the 0 window, so
        // the choice falls through to the second segment.
        p.targetCountList.Add(new[] { 30 });
        var zero = Plan(new PropSegment.Condition { targetRates = new[] { new StrategyRange(0f, 0f) } });
        Assert.Same(zero, p.JudgeCondition(new[] { rate, zero }, 1, 20, 19));
        // an unqualified segment is never chosen
        zero.isQualified = false;
        Assert.Null(p.JudgeCondition(new[] { zero }, 1, 20, 19));
    }

    [Fact]
    public void Not_generated_counters_restart_when_a_booster_comes_and_grow_by_move()
    {
        var p = NewPlanner();
        p.ResetInfor(null, true);
        var wants2 = Plan(new PropSegment.Condition { bombNotGenerateStep = 2, clearNotGenerateStepCount = false });
        // Any change of the bomb count restarts its counter, even this one, which leaves the count
        // at 0. Each ResetInfor then adds one, so a wait of 2 is met only after the second.
        p.ChangePropCount(EliminateItemType.Bomb, -1);          // during move k
        Assert.Equal(0, p.GetPropCount(EliminateItemType.Bomb)); // never below 0
        Assert.Null(p.JudgeCondition(new[] { wants2 }, 1, 20, 19));
        p.ResetInfor(null, false);                               // move k + 1
        Assert.Null(p.JudgeCondition(new[] { wants2 }, 2, 20, 18));
        p.ResetInfor(null, false);                               // move k + 2
        Assert.Same(wants2, p.JudgeCondition(new[] { wants2 }, 3, 20, 17));
        // a clearing plan leaves the counters at 1 after its move
        p.ResetInfor(Plan(), false);
        Assert.All(p.notGenerateSteps, v => Assert.Equal(1, v));
    }

    [Fact]
    public void Bonus_time_keeps_the_planner_on_without_a_plan()
    {
        var p = NewPlanner();
        p.bonusTimeOverride = true;
        p.ResetInfor(Plan(g: new PropSegment.Generate { bombRange = new(2, 2) }), false);
        Assert.True(p.IsEnabled());
        // The handed-in plan asks for two bombs, but bombCount stays 0: in bonus time the plan is
        // dropped and fixed limits are used instead.
        Assert.Equal((50, 2, 100, 0), (p.roundExcuteTimes, p.roundExcuteDepth, p.interMatchCount, p.bombCount));
        p.GetRoundExecuteState(out var record);
        Assert.Null(record);
    }

    /// <summary>
    /// Judges six planned counts against six made ones, in the order given above the theories;
    /// PlannerVerdictTests uses it too. The arrays are filled after ResetInfor so that the planted
    /// numbers are the ones judged, and an input shorter than six makes Array.Copy throw.
    /// </summary>
    internal static EliminateStrategyGeneratePropInforItem Round(int[] origin, int[] made)
    {
        var p = NewPlanner();
        p.ResetInfor(Plan(), true);
        p.enable = true;
        Array.Copy(origin, p.originCounts, 6);
        Array.Copy(made, p.generateCounts, 6);
        p.GetRoundExecuteState(out var r);
        return r!;
    }

    // counts: colour ball, bomb, horizontal, vertical, missile, plain
    [Theory]
    [InlineData(new[] { 0, 1, 0, 0, 0, 0 }, new[] { 1, 1, 0, 0, 0, 0 }, "Whole", true, true, false)]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 1, 0 }, "Part", false, true, true)]
    [InlineData(new[] { 0, 2, 0, 0, 0, 0 }, new[] { 0, 1, 0, 0, 0, 0 }, "Part", false, false, false)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 3 }, new[] { 0, 0, 0, 0, 0, 2 }, "Part", false, false, false)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 3 }, new[] { 0, 0, 0, 0, 0, 3 }, "Whole", false, false, false)]
    // missiles are compared with missiles: one planned and made is whole, two planned and none made is not
    [InlineData(new[] { 0, 1, 0, 0, 1, 0 }, new[] { 0, 1, 0, 0, 1, 0 }, "Whole", false, false, false)]
    [InlineData(new[] { 0, 1, 0, 0, 2, 0 }, new[] { 0, 1, 0, 0, 0, 0 }, "Part", false, false, false)]
    [InlineData(new[] { 0, 0, 0, 0, 1, 0 }, new[] { 0, 0, 0, 0, 1, 0 }, "Whole", false, false, false)]
    public void Round_records_judge_what_came_against_the_plan(int[] origin, int[] made, string state, bool advanced, bool exceed, bool lower)
    {
        // In the second row a colour ball was planned and a missile came. A booster of another
        // kind still counts as Part, is lower than the plan, and exceeds it because no missile was
        // asked for.
        var r = Round(origin, made);
        Assert.Equal(state, r.generateState.ToString());
        Assert.Equal((advanced, exceed, lower), (r.generateAdvanced, r.generateExceed, r.generateLower));
    }
}
