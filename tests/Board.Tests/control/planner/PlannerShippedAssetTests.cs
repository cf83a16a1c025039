using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board.Tests;

/// <summary>The shipped strategy asset "e_dynamic" as the app drives it through the facade.</summary>
public class PlannerShippedAssetTests
{
    [Fact]
    public void Every_shipped_tier_has_segments_with_rates_and_radii_a_spawner_can_use()
    {
        using var l = new ControlLevel(1, 5);
        var s = l.Manager.dynamicStrategy!;
        var segments = s.hard.Concat(s.easy).SelectMany(t => t.segments).Concat(s.almostWin.SelectMany(t => t.segments)).ToList();
        Assert.All(s.hard.Concat(s.easy), t => Assert.NotEmpty(t.segments));
        Assert.All(s.almostWin, t => Assert.NotEmpty(t.segments));
        Assert.All(segments, g => Assert.InRange(g.rate, 0f, 1f));
        Assert.All(segments, g => Assert.True(g.radius >= 0));
        // every plan is reachable by some host number and asks for something
        Assert.All(s.props, p => Assert.True(p.qualification.includeLevelRates.Length + p.qualification.includeLevelNumbers.Length > 0, p.name));
        Assert.All(s.props, p =>
        {
            var g = p.generate;
            Assert.True(new[] { g.exchangeRange, g.bombRange, g.horizonRange, g.verticalRange, g.missileRange, g.matchRange }.Any(r => r.y >= 1), p.name);
            Assert.True(g.times.x >= 2 && g.depth.x >= 1, p.name);
        });
    }

    [Fact]
    public void The_super_lower_difficulty_the_app_sets_up_has_booster_plans_of_its_own()
    {
        using var l = new ControlLevel(3, 5);
        var m = l.Manager;
        // what the app does for a super-lower level: no tier, plan number 1
        l.Facade.SetDynamicDifficulty(EliminateStrategyType.None, 0, null);
        l.Facade.SetPropStrategyNumber(1);
        var s = m.dynamicStrategy!;
        Assert.Contains(s.props, p => p.isQualified);
        Assert.All(s.props.Where(p => p.isQualified), p => Assert.Equal(1, p.qualification.number));
        m.movesMade = 2;
        m.strategyMovesLeft = 10;
        var plan = m.GetQualifiedPropSegment(false);
        Assert.NotNull(plan);
        m.propPlanner.ResetInfor(plan, false);
        Assert.True(m.IsPlannerEnabled);
        Assert.True(m.propPlanner.bombCount >= 1);
        // back to ordinary play: none of the number-1 plans stays qualified
        l.Facade.ClearPropStrategyNumbers();
        Assert.All(s.props.Where(p => p.isQualified), p => Assert.Equal(0, p.qualification.number));
    }

    [Fact]
    public void Easy_and_almost_win_modes_qualify_their_plans_when_the_app_sets_them_after_the_start()
    {
        using var l = new ControlLevel(3, 5);
        var s = l.Manager.dynamicStrategy!;
        foreach (var mode in new[] { EliminateStrategyType.Easy, EliminateStrategyType.AlmostWin })
        {
            // the app starts the level first, then sets the tier (no asset) and resets the plan numbers
            l.Facade.SetDynamicDifficulty(mode, 0, null);
            l.Facade.ClearPropStrategyNumbers();
            var expected = mode == EliminateStrategyType.Easy ? "easy_" : "almost_win_";
            Assert.Contains(s.props, p => p.isQualified && p.name.StartsWith(expected, StringComparison.Ordinal));
            l.Manager.movesMade = 1;
            Assert.True(l.Manager.GetSpawnRate(null!) > 0f, mode.ToString());
        }
    }
}
