using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>Shape verdicts against planted plans, and the round records the controller keeps and logs.</summary>
public class PlannerVerdictTests
{
    static MatchInfor Plan(EliminateItemType colour, EliminateItemType synth, params (int r, int c)[] cells) =>
        PlannerFixture.Shape(colour, synth, cells);

    static EliminateReactInfo Found(MatchBoard b, EliminateItemType synth, params (int r, int c)[] cells) =>
        new() { syntheticType = synth, matchItems = cells.Select(x => b.Piece(x.r, x.c)!).ToArray() };

    static Planner On(MatchBoard b) => PlannerFixture.PlannerOn(b, enable: true);

    [Fact]
    public void A_shape_that_reaches_past_its_plan_is_left_out()
    {
        using var b = new MatchBoard("1111");
        var plan = Plan(EliminateItemType.Match1, EliminateItemType.None, (0, 0), (0, 1), (0, 2));
        foreach (var c in new[] { 0, 1, 2 }) b.Cell(0, c).SetPlannedMatches(new List<MatchInfor> { plan });
        var p = On(b);
        Assert.Equal(Planner.SHAPE_STATE_OK, p.JudgeShape(Found(b, EliminateItemType.None, (0, 0), (0, 1), (0, 2)), b.Cells));
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(Found(b, EliminateItemType.Horizon, (0, 0), (0, 1), (0, 2), (0, 3)), b.Cells));
        Assert.All(p.shapeCoverArray.Cast<bool>(), Assert.False);
    }

    [Fact]
    public void A_planned_cell_whose_piece_is_destroyed_or_busy_does_not_make_the_shape_wrong()
    {
        using var b = new MatchBoard("1112");
        var four = Plan(EliminateItemType.Match1, EliminateItemType.Horizon, (0, 0), (0, 1), (0, 2), (0, 3));
        foreach (var c in new[] { 0, 1, 2, 3 }) b.Cell(0, c).SetPlannedMatches(new List<MatchInfor> { four });
        var p = On(b);
        var three = Found(b, EliminateItemType.None, (0, 0), (0, 1), (0, 2));
        Assert.Equal(Planner.SHAPE_STATE_WRONG, p.JudgeShape(three, b.Cells));
        b.Piece(0, 3)!.isDestroyed = true;
        // not wrong any more: the shape lies inside the plan but makes no horizontal booster
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(three, b.Cells));
        // the first matched piece's colour decides: another colour than the plan's is wrong at once
        b.Piece(0, 3)!.isDestroyed = false;
        var other = Plan(EliminateItemType.Match2, EliminateItemType.None, (0, 1), (0, 2), (0, 3));
        b.Cell(0, 1).SetPlannedMatches(new List<MatchInfor>());
        b.Cell(0, 2).SetPlannedMatches(new List<MatchInfor> { other });
        b.Cell(0, 0).SetPlannedMatches(new List<MatchInfor>());
        Assert.Equal(Planner.SHAPE_STATE_WRONG, p.JudgeShape(three, b.Cells));
    }

    // counts: colour ball, bomb, horizontal, vertical, missile, plain
    [Theory]
    // a vertical where a horizontal was planned ranks lower; a bomb where a vertical was planned ranks higher
    [InlineData(new[] { 0, 0, 1, 0, 0, 0 }, new[] { 0, 0, 0, 1, 0, 0 }, "Part", false, true, true)]
    [InlineData(new[] { 0, 0, 0, 1, 0, 0 }, new[] { 0, 1, 0, 0, 0, 0 }, "Part", true, true, false)]
    // a colour ball is never lower than the plan
    [InlineData(new[] { 0, 0, 0, 0, 1, 0 }, new[] { 1, 0, 0, 0, 1, 0 }, "Whole", true, true, false)]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0 }, new[] { 1, 0, 0, 0, 0, 0 }, "Whole", false, false, false)]
    // a plan of plain matches that made a bomb and no match: nothing of the plan came
    [InlineData(new[] { 0, 0, 0, 0, 0, 3 }, new[] { 0, 1, 0, 0, 0, 0 }, "None", true, true, true)]
    // boosters decide the state; plain matches do not count there
    [InlineData(new[] { 0, 2, 0, 0, 0, 2 }, new[] { 0, 0, 0, 0, 0, 2 }, "None", false, false, false)]
    // a plan without anything in it judges nothing
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0 }, "None", false, false, false)]
    public void Round_flags_and_state(int[] origin, int[] made, string state, bool advanced, bool exceed, bool lower)
    {
        var r = StrategyPlanTests.Round(origin, made);
        Assert.Equal(state, r.generateState.ToString());
        Assert.Equal((advanced, exceed, lower), (r.generateAdvanced, r.generateExceed, r.generateLower));
        Assert.Equal(made.Take(5), new[] { r.generateExchangeNumber, r.generateBombNumber, r.generateHorizonNumber, r.generateVerticalNumber, r.generateMissileNumber });
        Assert.Equal(made[5], r.matchNumber);
    }

    [Fact]
    public void No_record_without_a_plan_or_with_the_planner_off()
    {
        var p = PlannerFixture.PlannerOn(null);
        p.ResetInfor(null, true);
        p.GetRoundExecuteState(out var none);
        Assert.Null(none);
        p.ResetInfor(new PropSegment { name = "x", isQualified = true }, false);
        p.enable = false;
        p.GetRoundExecuteState(out var off);
        Assert.Null(off);
    }

    [Fact]
    public void The_controller_stamps_keeps_and_logs_each_record_and_hands_out_copies()
    {
        using var l = new ControlLevel(1, 5);
        var m = l.Manager;
        m.movesMade = 4;
        var rec = new EliminateStrategyGeneratePropInforItem
        {
            strategyName = "bombs", rehearsalState = Planner.RehearsalState.Part, generateState = Planner.GenerateState.Whole,
            generateAdvanced = true, generateBombNumber = 2, generateMissileNumber = 1, matchNumber = 3,
        };
        using var log = Log.Capture();
        m.ReportPlannerRound(rec);
        Assert.Equal(4, rec.step);
        Assert.True(log.Contains(
            "第 <b>4</b> 步，策略 <b>bombs</b>， 预演状态 <b>Part</b>， 实际生成状态 <b>Whole</b>\n" +
            "是否生成了比需求更高级别的道具？ True\n是否生成了比需求更底级别的道具？ False\n是否生成的指定类型道具超出期望数量？ False\n" +
            "实际生成的彩球数 = 0\n实际生成的炸弹数 = 2\n实际生成的横消数 = 0\n实际生成的竖消数 = 0\n实际生成的飞机数 = 1\n实际纯三消数 = 3\n"));
        var list = l.Facade.GetPropGenerateInfos();
        Assert.Same(rec, Assert.Single(list));
        Assert.True(log.Contains("道具生成信息列表：\n第<b>4</b>步 执行策略 <b>bombs</b> 预计算状态 <b>Part</b> 实际生成状态 <b>Whole</b>\n"));
        list[0] = null!;
        Assert.Single(m.GetPropGenerateInfoList(), r => r == rec);
        // with the log off the record is still kept
        m.enableLog = false;
        using var quiet = Log.Capture();
        m.ReportPlannerRound(new EliminateStrategyGeneratePropInforItem { strategyName = "later" });
        Assert.Equal(2, m.propGenerateInfos.Count);
        Assert.False(quiet.Contains("策略"));
        // a level start empties the records
        l.Facade.EndLevel();
        l.Facade.StartLevel(1, 1);
        Assert.Empty(m.propGenerateInfos);
    }
}
