/*
 * Checks when a booster plan counts as qualified: its bounds for mode, player type, player tag and
 * level difficulty are held against random draws, and the level must lie in its windows. The first
 * tests go through Qualifies, which fixes the draws at 0.5 and calls ResetPropsQualification
 * directly, with bounds of 0 or 1 so that a single closed bound decides the outcome. The later
 * ones start a ControlLevel and check that the manager's setters qualify the plans again, that
 * level start logs the marks, and that a switched-off strategy leaves them alone.
 */
using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board.Tests;

/// <summary>Booster-plan qualification: which bound each input reads, the level windows and what re-qualifies.</summary>
public class PlannerQualificationTests
{
    /// <summary>
    /// The order matters: the letter at index i belongs to the player type with value i + 1, since
    /// 0 is None. The letters are also spliced into field names.
    /// </summary>
    static readonly string[] Letters = { "A", "B", "C", "D", "E", "F", "G" };

    /// <summary>Every bound 0 except the named ones, which are 1; the level fraction window (0, 1).</summary>
    static PropSegment.Qualification Only(params string[] fieldsAtOne)
    {
        var q = new PropSegment.Qualification { includeLevelRates = new[] { new StrategyRange(0, 1) } };
        // The bounds are set by reflection, so a renamed field shows up as a null reference here
        // at run time and not as a compile error.
        foreach (var f in fieldsAtOne) typeof(PropSegment.Qualification).GetField(f)!.SetValue(q, 1f);
        return q;
    }

    /// <summary>
    /// Lists 9 fixed names plus 7 branch and 7 tag bounds. A new bound that qualification reads
    /// must be added here, or it stays 0 in every plan built from this list.
    /// </summary>
    static readonly string[] AllOpen = new[] { "strategyNormalRate", "strategyEasyRate", "strategyHardRate", "strategyAlmostWinRate",
        "branchMainRate", "playerTagDefault", "levelDifficultyNormalRate", "levelDifficultyHardRate", "levelDifficultySuperHardRate" }
        .Concat(Letters.Select(x => $"branch{x}Rate")).Concat(Letters.Select(x => $"playerTag{x}")).ToArray();

    /// <summary>
    /// Except ignores a name that is not in AllOpen, so a misspelt one closes nothing and the test
    /// expecting a refusal fails.
    /// </summary>
    static string[] OpenExcept(params string[] shut) => AllOpen.Except(shut).ToArray();

    /// <summary>
    /// The defaults meet every test when all bounds are open: level 30 of 100 is the fraction 0.3,
    /// inside the window (0, 1).
    /// </summary>
    static bool Qualifies(PropSegment.Qualification q, EliminateStrategyType mode = EliminateStrategyType.None,
        EliminatePlayerType type = EliminatePlayerType.None, EliminatePlayerType tag = EliminatePlayerType.None,
        EliminateLevelDifficulty difficulty = EliminateLevelDifficulty.Normal, int level = 30, int total = 100)
    {
        var s = new EliminateDynamicStrategy { props = new[] { new PropSegment { name = "p", qualification = q } } };
        // The array {0} admits the plan at index 0. The three 0.5 values are the level, tag and
        // difficulty draws in that order; 0.5 passes a bound of 1 and misses a bound of 0.
        s.ResetPropsQualification(new[] { 0 }, 0.5f, mode, type, 0.5f, tag, difficulty, 0.5f, level, total);
        return s.props[0].isQualified;
    }

    [Theory]
    [InlineData(EliminateStrategyType.None, "strategyNormalRate")]
    [InlineData(EliminateStrategyType.Easy, "strategyEasyRate")]
    [InlineData(EliminateStrategyType.Hard, "strategyHardRate")]
    [InlineData(EliminateStrategyType.AlmostWin, "strategyAlmostWinRate")]
    public void The_level_draw_is_held_against_the_bound_of_the_mode(EliminateStrategyType mode, string field)
    {
        // Every other bound is open, so a refusal can come only from the bound named for this
        // mode.
        Assert.False(Qualifies(Only(OpenExcept(field)), mode));
        Assert.True(Qualifies(Only(AllOpen), mode));
        // an unknown mode skips the test
        Assert.True(Qualifies(Only(OpenExcept("strategyNormalRate", "strategyEasyRate", "strategyHardRate", "strategyAlmostWinRate")), (EliminateStrategyType)9));
    }

    /// <summary>
    /// Builds one row per player type, for example value 3 with branchCRate and playerTagC. None
    /// has the differently named pair branchMainRate and playerTagDefault.
    /// </summary>
    public static IEnumerable<object[]> Players() =>
        new[] { new object[] { EliminatePlayerType.None, "branchMainRate", "playerTagDefault" } }
            .Concat(Letters.Select((x, i) => new object[] { (EliminatePlayerType)(i + 1), $"branch{x}Rate", $"playerTag{x}" }));

    [Theory]
    [MemberData(nameof(Players))]
    public void Player_type_and_tag_each_read_their_own_bound(EliminatePlayerType who, string branchField, string tagField)
    {
        Assert.True(Qualifies(Only(AllOpen), type: who, tag: who));
        // Type and tag are set one at a time, the other staying None with its own bound open, so
        // each refusal is traced to one field.
        Assert.False(Qualifies(Only(OpenExcept(branchField)), type: who));
        Assert.False(Qualifies(Only(OpenExcept(tagField)), tag: who));
        // the other type's bound does not matter
        var other = who == EliminatePlayerType.G ? EliminatePlayerType.A : who + 1;
        // G is the last type and wraps round to A; the others take the next value, None becoming
        // A.
        Assert.True(Qualifies(Only(OpenExcept(branchField, tagField)), type: other, tag: other));
    }

    [Theory]
    [InlineData(EliminateLevelDifficulty.Normal, "levelDifficultyNormalRate")]
    [InlineData(EliminateLevelDifficulty.Hard, "levelDifficultyHardRate")]
    [InlineData(EliminateLevelDifficulty.SuperHard, "levelDifficultySuperHardRate")]
    public void The_difficulty_draw_reads_the_bound_of_the_level_difficulty(EliminateLevelDifficulty difficulty, string field)
    {
        Assert.False(Qualifies(Only(OpenExcept(field)), difficulty: difficulty));
        // With NotSet no difficulty bound is consulted, so the closed one does no harm.
        Assert.True(Qualifies(Only(OpenExcept(field)), difficulty: EliminateLevelDifficulty.NotSet));
    }

    /// <summary>
    /// An exTo of 0 means the row has no exclusion. Level 15 lies in 10 to 20 but is refused by the
    /// exclusion 15 to 15, while the exclusion 16 to 30 leaves it in.
    /// </summary>
    [Theory]
    // level-number windows are inclusive at both ends; an exclusion wins over every inclusion
    [InlineData(10, 20, 0, 0, 10, true)]
    [InlineData(10, 20, 0, 0, 20, true)]
    [InlineData(10, 20, 0, 0, 21, false)]
    [InlineData(10, 20, 15, 15, 15, false)]
    [InlineData(10, 20, 16, 30, 15, true)]
    public void Level_number_windows(int inFrom, int inTo, int exFrom, int exTo, int level, bool expected)
    {
        var q = Only(AllOpen);
        // The fraction window from Only would take in these levels by itself, so it is emptied and
        // the level numbers alone decide.
        q.includeLevelRates = Array.Empty<StrategyRange>();
        q.includeLevelNumbers = new[] { new StrategyIntRange(inFrom, inTo) };
        if (exTo > 0) q.excludeLevelNumbers = new[] { new StrategyIntRange(exFrom, exTo) };
        Assert.Equal(expected, Qualifies(q, level: level));
    }

    /// <summary>
    /// Both tag bounds start closed, and the caller gives them values on either side of its tag
    /// draw.
    /// </summary>
    static PropSegment TagPlan() => new()
    {
        name = "tag_a_only",
        qualification = Only(OpenExcept("playerTagDefault", "playerTagA")),
    };

    /// <summary>
    /// Each step starts from a qualified plan, spoils one input and then restores it, so each
    /// change of the mark belongs to the setter just called. Writing to a draw or a bound changes
    /// no mark until a setter runs.
    /// </summary>
    [Fact]
    public void Setters_requalify_at_once_with_the_draws_of_the_level()
    {
        var plan = TagPlan();
        plan.qualification.playerTagA = 0.6f;
        plan.qualification.playerTagDefault = 0.4f;
        var s = new EliminateDynamicStrategy { easy = new[] { new Item { name = "e" } }, props = new[] { plan } };
        using var l = new ControlLevel(1, 5, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, s));
        var m = l.Manager;
        // The draw is random at level start, so it is pinned between the two bounds: 0.5 misses
        // the default 0.4 and meets the 0.6 of tag A.
        m.playerTagDraw = 0.5f;
        m.SetPlayerTag(EliminatePlayerType.None);
        Assert.False(plan.isQualified);
        m.SetPlayerTag(EliminatePlayerType.A);
        Assert.True(plan.isQualified);
        // the host's numbers
        m.SetPropStrategyNumbers(new[] { 4 });
        // The list holds one plan, at index 0, so the number 4 matches nothing; it is passed over
        // without an error and does not block the 0 beside it in the next call.
        Assert.False(plan.isQualified);
        m.SetPropStrategyNumbers(new[] { 4, 0 });
        Assert.True(plan.isQualified);
        // the level count moves the fraction of level 1: 1 of 100 misses (0.5, 1), 1 of 2 meets it
        plan.qualification.includeLevelRates = new[] { new StrategyRange(0.5f, 1f) };
        // Level 1 of 100 is 0.01, below the window. Level 1 of 2 is exactly 0.5, so the lower end
        // of the window is inclusive.
        m.SetTotalLevelNumber(100);
        Assert.False(plan.isQualified);
        m.SetTotalLevelNumber(2);
        Assert.True(plan.isQualified);
        // the player type's branch bound
        plan.qualification.branchCRate = 0.2f;
        // A level draw of 0.3 misses the 0.2 set for branch C, but meets the main branch's bound
        // of 1 once the type is None again.
        m.levelRandomDraw = 0.3f;
        m.SetPlayerType(EliminatePlayerType.C);
        Assert.False(plan.isQualified);
        m.SetPlayerType(EliminatePlayerType.None);
        Assert.True(plan.isQualified);
    }

    [Fact]
    public void Level_start_lists_every_plan_with_its_mark_and_the_three_draws()
    {
        var yes = new PropSegment { name = "yes_plan", qualification = Only(AllOpen) };
        // The level runs in Easy mode, so closing the easy bound alone is enough to refuse this
        // plan.
        var no = new PropSegment { name = "no_plan", qualification = Only(OpenExcept("strategyEasyRate")) };
        var s = new EliminateDynamicStrategy { easy = new[] { new Item { name = "e" } }, props = new[] { yes, no } };
        // The capture must begin before the level is built, because the list is logged while the
        // level starts.
        using var log = Log.Capture();
        using var l = new ControlLevel(1, 5, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, s));
        var m = l.Manager;
        // The draws differ from run to run, so the expected text is made from the manager's own
        // values, in the invariant culture to keep a decimal point on any machine.
        var head = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "道具生成策略资格列表(此次关卡随机概率={0}, 用户标签概率={1}, 关卡难度概率={2})：\n", m.levelRandomDraw, m.playerTagDraw, m.levelDifficultyDraw);
        Assert.True(log.Contains(head + "<color=green>yes_plan</color> 有资格\n<color=red>no_plan</color> 没资格\n"));
        Assert.Null(m.GetQualifiedPropSegment(true));
    }

    [Fact]
    public void With_the_strategy_switched_off_the_marks_stay_and_no_plan_is_chosen()
    {
        var plan = new PropSegment { name = "p", qualification = Only(AllOpen) };
        var s = new EliminateDynamicStrategy { easy = new[] { new Item { name = "e" } }, props = new[] { plan } };
        using var l = new ControlLevel(1, 5, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, s));
        var m = l.Manager;
        Assert.True(plan.isQualified);
        m.enablePropStrategy = false;
        // With this bound at 0 a new qualification would take the mark away, so a mark that is
        // still set afterwards shows that none was run.
        plan.qualification.strategyEasyRate = 0;
        using var log = Log.Capture();
        Assert.Null(m.GetQualifiedPropSegment(true));
        Assert.True(plan.isQualified);
        Assert.True(log.Contains("<color=red>道具生成策略已被禁止</color>"));
        // The other argument value gives no plan either while the strategy is off.
        Assert.Null(m.GetQualifiedPropSegment(false));
    }
}
