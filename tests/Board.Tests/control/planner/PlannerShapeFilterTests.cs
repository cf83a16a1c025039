/*
 * Checks how a rehearsal step narrows the shapes it found down to the ones it plays. Shapes lie in
 * six groups by the booster they make, and a lower group index means higher priority. Weights come
 * from the road grid plus the distance grids; pruning and picking then remove shapes from the
 * groups in place, so the tests read both the result list and what is left in the groups. The
 * occupation grids serve as scratch space and must be handed back as they were found, which
 * several tests check at the end.
 */
using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>The shape filters of a rehearsal step: gather weights, pruning, the cover test and the picks.</summary>
public class PlannerShapeFilterTests
{
    const EliminateItemType M1 = EliminateItemType.Match1, M2 = EliminateItemType.Match2;

    static MatchInfor S(EliminateItemType colour, EliminateItemType synth, params (int r, int c)[] cells) =>
        PlannerFixture.Shape(colour, synth, cells);

    /// <summary>
    /// The cells of a horizontal run: Row(0, 1, 3) gives (0, 1), (0, 2) and (0, 3).
    /// </summary>
    static (int, int)[] Row(int r, int from, int n) => Enumerable.Range(from, n).Select(c => (r, c)).ToArray();

    /// <summary>Six groups: colour ball, bomb, horizontal, vertical, missile, plain.</summary>
    static List<List<MatchInfor?>> Groups(params (int group, MatchInfor shape)[] shapes)
    {
        var g = Enumerable.Range(0, 6).Select(_ => new List<MatchInfor?>()).ToList();
        // Shapes enter a group in argument order, and that order matters because pruning acts on
        // the later ones.
        foreach (var (i, s) in shapes) g[i].Add(s);
        return g;
    }

    /// <summary>
    /// A planner with neutral grids of 12 rows by 9 columns: road weight grows by 1 per row, every
    /// cell counts as newly spawned unless allNew is false, and no booster has lowered a distance
    /// grid yet. Each test then changes only the cells it is about.
    /// </summary>
    static Planner NewPlanner(bool allNew = true)
    {
        var p = PlannerFixture.PlannerOn(null);
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 9; c++)
            {
                p.certainAndPathWeights[r, c] = 10000 + r;
                p.isSpawnItemGrids[r, c] = allNew;
            }
        foreach (var d in p.propDistanceWeights.Concat(p.interPropDistanceWeights))
            for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) d[r, c] = Planner.PropDistanceMaxWeight;
        return p;
    }

    /// <summary>
    /// Each step of row plus column distance costs 100000, and a cell keeps the lowest value it has
    /// received. From (0, 0) the cell (2, 3) is 5 steps away and drops to 7500000; a second booster
    /// on that very cell, at distance 0, does not raise it again. The corner (11, 8) keeps its 19
    /// steps from the first booster, since the second is only 14 away.
    /// </summary>
    [Fact]
    public void Gather_weights_fall_with_the_largest_distance_to_any_booster()
    {
        var grid = new int[12, 9];
        for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) grid[r, c] = Planner.PropDistanceMaxWeight;
        var list = new List<int[,]> { grid };
        Planner.UpdatePropGatherWeights(list, 0, 0);
        Assert.Equal(8000000 - 100000 * 5, grid[2, 3]);
        Planner.UpdatePropGatherWeights(list, 2, 3);
        Assert.Equal(8000000 - 100000 * 5, grid[2, 3]);
        Assert.Equal(8000000 - 100000 * 5, grid[0, 0]);
        Assert.Equal(8000000 - 100000 * (11 + 8), grid[11, 8]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shape_weights_add_road_and_distance_and_the_direct_stage_takes_the_booster_cell(bool inter)
    {
        var p = NewPlanner();
        var d = new int[12, 9];
        // Row 0 has road weight 10000, so the cells weigh 10005, 10007 and 10001, 30013 together.
        // The inter stage takes the largest, 10007, while the direct stage takes the booster cell
        // (0, 0) with 10005.
        d[0, 0] = 5; d[0, 1] = 7; d[0, 2] = 1;
        var s = S(M1, EliminateItemType.Bomb, Row(0, 0, 3));
        // Lower than any of the three cells, so it shows that the update only ever lowers
        // minWeight.
        s.minWeight = 9000;
        p.UpdateMatchInforWeight(s, inter, d);
        Assert.Equal(9000, s.minWeight);       // kept: smaller than any value
        Assert.Equal(30013, s.totalWeight);
        Assert.Equal(inter ? 10007 : 10005, s.maxWeight);
    }

    /// <summary>
    /// The first case separates the two orders: the maximum 5 beats 4 in the booster order, while
    /// the plain order puts the other shape first because its total of 9 beats 1.
    /// </summary>
    [Theory]
    // larger max first; then larger total; then the earlier position
    [InlineData(5, 1, 0, 4, 9, 1, -1)]
    [InlineData(5, 1, 0, 5, 2, 1, 1)]
    [InlineData(5, 2, 3, 5, 2, 1, 1)]
    public void Booster_shape_order(int maxA, int totalA, int indexA, int maxB, int totalB, int indexB, int expected)
    {
        var a = new MatchInfor { maxWeight = maxA, totalWeight = totalA, index = indexA };
        var b = new MatchInfor { maxWeight = maxB, totalWeight = totalB, index = indexB };
        Assert.Equal(expected, Planner.SortMatchInfor(a, b));
        // the plain order asks the total first
        Assert.Equal(totalA != totalB ? (totalA > totalB ? -1 : 1) : maxA != maxB ? (maxA > maxB ? -1 : 1) : (indexA < indexB ? -1 : 1),
            Planner.SortMatchInforTotalWeight(a, b));
    }

    [Fact]
    public void A_shape_of_decided_pieces_removes_every_later_shape_that_touches_it()
    {
        var p = NewPlanner();
        // These three cells now hold known pieces, which makes the shape lying exactly on them
        // fully decided.
        for (int c = 0; c < 3; c++) p.isSpawnItemGrids[0, c] = false;
        // Touches the decided shape at (0, 2) but survives, because removal only reaches shapes
        // that come later in group order.
        var earlierGroup = S(M2, EliminateItemType.Bomb, (0, 2), (1, 2), (2, 2));
        var decided = S(M1, EliminateItemType.Missle, Row(0, 0, 3));
        var laterOwn = S(M2, EliminateItemType.Missle, (0, 0), (1, 0), (2, 0));
        var laterGroup = S(M1, EliminateItemType.None, (0, 1), (1, 1), (2, 1));
        var apart = S(M1, EliminateItemType.None, Row(5, 0, 3));
        var g = Groups((1, earlierGroup), (4, decided), (4, laterOwn), (5, laterGroup), (5, apart));
        p.DeleteOverlapResult(g, p.isSpawnItemGrids);
        Assert.Equal(new[] { earlierGroup }, g[1]);
        Assert.Equal(new[] { decided }, g[4]);
        Assert.Equal(new[] { apart }, g[5]);
        Assert.All(p.occupationMetaState.Cast<bool>(), Assert.False);
    }

    [Fact]
    public void A_shape_with_new_cells_removes_the_later_shapes_of_its_colour_that_hold_all_its_new_cells()
    {
        var p = NewPlanner(allNew: false);
        // The only new cell, so for the shapes below everything turns on whether they contain (0,
        // 1).
        p.isSpawnItemGrids[0, 1] = true;
        var fresh = S(M1, EliminateItemType.Horizon, Row(0, 0, 4));
        var sameColour = S(M1, EliminateItemType.None, Row(0, 1, 3));
        var otherColour = S(M2, EliminateItemType.None, Row(0, 1, 3));
        // Covers columns 2 to 4 and so overlaps the first shape on two decided cells. That alone
        // does not remove it, because it lacks the new cell.
        var missesTheNewCell = S(M1, EliminateItemType.None, Row(0, 2, 3));
        var g = Groups((2, fresh), (5, sameColour), (5, otherColour), (5, missesTheNewCell));
        p.DeleteOverlapResult(g, p.isSpawnItemGrids);
        Assert.Equal(new[] { otherColour, missesTheNewCell }, g[5]);
        Assert.Equal(new[] { fresh }, g[2]);
    }

    [Fact]
    public void No_two_picked_shapes_share_a_cell_and_a_pick_clears_what_it_touches_in_later_groups()
    {
        var p = NewPlanner();
        var a = S(M1, EliminateItemType.Bomb, (0, 0), (0, 1), (0, 2), (1, 0), (2, 0));
        var b = S(M1, EliminateItemType.Bomb, (0, 2), (0, 3), (0, 4), (1, 2), (2, 2));
        var c = S(M2, EliminateItemType.Bomb, (5, 0), (5, 1), (5, 2), (6, 0), (7, 0));
        // Touches the first bomb shape at (1, 0) and the second at (1, 2), so it must go whichever
        // of the two is picked.
        var plainTouching = S(M2, EliminateItemType.None, (1, 0), (1, 1), (1, 2));
        var plainApart = S(M2, EliminateItemType.None, Row(9, 0, 3));
        var g = Groups((1, a), (1, b), (1, c), (5, plainTouching), (5, plainApart));
        var result = new List<MatchInfor>();
        // Three bombs are asked for but only two fit, as the first two shapes share (0, 2). The
        // test leaves open which of them wins.
        p.FilterPropMatchResult(g, false, result, new[] { 0, 3, 0, 0, 0, 0 }, 0, p.isSpawnItemGrids);
        Assert.Equal(2, result.Count);
        Assert.Contains(c, result);
        Assert.Single(result, s => s == a || s == b);
        Assert.Equal(new[] { plainApart }, g[5]);
        // a count of 0 picks nothing
        var none = new List<MatchInfor>();
        p = NewPlanner();
        p.FilterPropMatchResult(Groups((1, S(M1, EliminateItemType.Bomb, Row(0, 0, 3)))), false, none, new int[6], 0, p.isSpawnItemGrids);
        Assert.Empty(none);
    }

    [Fact]
    public void Far_from_a_booster_it_should_gather_with_a_shape_misses_the_strict_threshold()
    {
        var p = NewPlanner();
        // The reset has to come before the weight update, because it builds the gather lists that
        // the update walks through.
        p.ResetInfor(new EliminateDynamicStrategy.PropSegment
        {
            name = "gather", isQualified = true,
            generate = new EliminateDynamicStrategy.PropSegment.Generate { bombGather = new[] { EliminateDynamicStrategy.PropSegment.PropType.Horizon } },
        }, true);
        // a horizontal line booster stands at (0,0): the bomb grid falls with the distance from it
        Planner.UpdatePropGatherWeights(p.propGatherWeightLists[2], 0, 0);
        var near = S(M1, EliminateItemType.Bomb, (0, 3), (0, 4), (0, 5), (1, 3), (2, 3));
        // The near shape moved one column to the right, so each cell is one step further away and
        // weighs 100000 less. The cells closest to the booster have grid values of 7700000 and
        // 7600000, and the threshold lies between the two shapes.
        var far = S(M2, EliminateItemType.Bomb, (0, 4), (0, 5), (0, 6), (1, 4), (2, 4));
        foreach (var (shape, picked) in new[] { (near, true), (far, false) })
        {
            var result = new List<MatchInfor>();
            // Each shape is filtered alone with a count of one, so only the threshold can reject
            // it and not competition from the other.
            p.FilterPropMatchResult(Groups((1, shape)), false, result, new[] { 0, 1, 0, 0, 0, 0 }, Planner.propDistanceWeightThreshold, p.isSpawnItemGrids);
            Assert.Equal(picked, result.Count == 1);
        }
    }

    [Fact]
    public void After_a_pick_a_later_shape_of_its_colour_lying_on_the_picked_cells_is_rejected_by_priority()
    {
        var p = NewPlanner();
        var first = S(M1, EliminateItemType.None, Row(0, 0, 3));
        var later = S(M1, EliminateItemType.None, Row(0, 0, 4));
        var g = Groups((5, first), (5, later));
        var occ = p.GetOccupationTypeArray(M1);
        // Marks the first shape's cells as taken for this colour, as a pick would, so the longer
        // row lies on all three of them.
        foreach (var (r, c) in Row(0, 0, 3)) occ[r, c] = true;
        Assert.True(p.IsCoverHighPriorityOrHighWeightShape(g, 5, 1, occ, p.isSpawnItemGrids));
        // the marks are given back
        Assert.False(occ[0, 3]);
        // a candidate of new cells only is never rejected for a heavier later one
        var heavy = S(M2, EliminateItemType.None, Row(0, 1, 3));
        // The extreme weights rule out a tie: if weight is compared at all, the later shape wins.
        heavy.minWeight = int.MaxValue;
        var light = S(M2, EliminateItemType.None, Row(0, 0, 3));
        light.minWeight = 5;
        var g2 = Groups((5, light), (5, heavy));
        Assert.False(p.IsCoverHighPriorityOrHighWeightShape(g2, 5, 0, p.GetOccupationTypeArray(M2), p.isSpawnItemGrids));
        // with a decided cell it is
        p.isSpawnItemGrids[0, 0] = false;
        // One known piece at (0, 0) is enough to make the weight comparison count, and the same
        // candidate is now rejected.
        Assert.True(p.IsCoverHighPriorityOrHighWeightShape(g2, 5, 0, p.GetOccupationTypeArray(M2), p.isSpawnItemGrids));
        Assert.All(p.occupationMetaState.Cast<bool>(), Assert.False);
    }

    [Fact]
    public void The_certainty_test_stops_the_plain_picks_at_shapes_of_new_cells_only()
    {
        var p = NewPlanner();
        // With all road weights at 0, the single cell set below is the only source of certainty,
        // so the shape in row 6 has none.
        for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) p.certainAndPathWeights[r, c] = 0;
        p.certainAndPathWeights[3, 0] = Planner.CertainWeight;
        var certain = S(M1, EliminateItemType.None, Row(3, 0, 3));
        var open = S(M2, EliminateItemType.None, Row(6, 0, 3));
        var result = new List<MatchInfor>();
        // The count of 9999 is far above the two shapes offered, so only the certainty test can
        // end the picking.
        p.FilterMatchResult(Groups((5, open), (5, certain)), result, 9999, true, p.isSpawnItemGrids);
        Assert.Equal(new[] { certain }, result);
        // without the test both come, the heavier total first, within the count
        p = NewPlanner();
        var all = new List<MatchInfor>();
        // Road weights add up to 30009 for row 3, 30018 for row 6 and 30027 for row 9. A count of
        // 2 therefore takes rows 9 and 6, although row 3 was listed first.
        var g = Groups((5, S(M1, EliminateItemType.None, Row(3, 0, 3))), (5, S(M2, EliminateItemType.None, Row(6, 0, 3))), (5, S(M1, EliminateItemType.None, Row(9, 0, 3))));
        p.FilterMatchResult(g, all, 2, false, p.isSpawnItemGrids);
        Assert.Equal(new[] { 9, 6 }, all.Select(s => s.matchH[0]));
    }
}
