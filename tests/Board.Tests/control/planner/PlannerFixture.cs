using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>A booster planner without a controller, on a hand-made page, and planned shapes by their cells.</summary>
internal static class PlannerFixture
{
    public static Planner PlannerOn(MatchBoard? b, bool enable = false, int seed = 5)
    {
        var p = new Planner();
        p.Initialize(null);
        p.cellsOverride = b?.Cells;
        p.matcherOverride = b?.Matcher;
        p.randomOverride = new SeededRandom(seed);
        p.enable = enable;
        return p;
    }

    /// <summary>A shape of one colour over the cells; its booster (if any) forms at the first cell.</summary>
    public static MatchInfor Shape(EliminateItemType colour, EliminateItemType synth, params (int r, int c)[] cells) => new()
    {
        matchType = colour, syntheticType = synth,
        matchH = cells.Select(x => x.r).ToArray(), matchW = cells.Select(x => x.c).ToArray(),
        syntheticIndexH = cells[0].r, syntheticIndexW = cells[0].c,
    };
}
