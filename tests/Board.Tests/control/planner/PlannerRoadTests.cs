/*
 * Checks the road graph that BuildRoads lays over a board's cells, and the helpers that order its
 * nodes. The road tests set up a MatchBoard, change its cells, call BuildRoads and then read
 * rGrids, indexed by row and column. Row 0 is the bottom, so the first string of a board is its
 * top row. A change to the board shows in the graph only after another BuildRoads call, which is
 * why one test builds twice. The remaining tests need no roads: they check a spawned item's type
 * list and the two comparison functions on hand-made nodes.
 */
using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;
using RGrid = Match3.Board.DynamicStrategyGeneratePropInfor.RGrid;

namespace Match3.Board.Tests;

/// <summary>The rehearsal's road model: which cells take part, how roads link, how they are classified and weighed.</summary>
public class PlannerRoadTests
{
    static Planner On(MatchBoard b) => PlannerFixture.PlannerOn(b);

    /// <summary>
    /// The cell at (1, 1) keeps its node and is still the main road of the cell above, so pieces
    /// can be routed into it; only its outgoing links are missing.
    /// </summary>
    [Fact]
    public void A_covered_cell_takes_part_in_matches_but_no_road_leads_out_of_it()
    {
        using var b = new MatchBoard("...", "...", "...");
        b.Cell(1, 1).SetCovered(true);
        var p = On(b);
        p.BuildRoads(b.Cells);
        var g = p.rGrids[1, 1]!;
        Assert.False(g.enableFall);
        Assert.Null(g.mainRoad);
        Assert.Empty(g.subRoads);
        Assert.Same(g, p.rGrids[2, 1]!.mainRoad);
    }

    [Fact]
    public void Cells_that_neither_fall_nor_match_are_left_out_and_a_falling_cover_that_freezes_matching_stops_the_piece_matching()
    {
        using var b = new MatchBoard("o1.", "...");
        var cover = b.Cover(1, 1);
        // The two flags act on different levels: because this cover can fall, the node stays
        // unfrozen and the ban on matching moves to the node's item.
        cover.freezeMatch = true;
        cover.enableFall = true;
        var p = On(b);
        p.BuildRoads(b.Cells);
        Assert.Null(p.rGrids[1, 0]);
        var covered = p.rGrids[1, 1]!;
        Assert.False(covered.freezeMatch);
        Assert.False(covered.rItem!.enableMatch);
        Assert.Same(b.Piece(1, 1), covered.rItem.fromItem);
        Assert.Equal(covered.rItem.ID, b.Piece(1, 1)!.itemID);
        // a cover that freezes matching and cannot fall freezes the cell: with a fixed piece it is left out
        cover.enableFall = false;
        // Both the cover and the piece must be fixed before the node disappears, so the piece is
        // changed along with the cover.
        b.Piece(1, 1)!.enableFall = false;
        p.BuildRoads(b.Cells);
        Assert.Null(p.rGrids[1, 1]);
    }

    [Fact]
    public void A_portal_is_the_main_road_and_the_straight_cell_below_becomes_a_sub_road()
    {
        using var b = new MatchBoard("...", "...", "...");
        // The portal leads from (2, 0) to (0, 2). It takes the main road slot, so the straight
        // cell (1, 0) moves into the sub roads, ahead of the diagonal cell (1, 1).
        b.Portal(2, 0, 0, 2);
        var p = On(b);
        p.BuildRoads(b.Cells);
        var top = p.rGrids[2, 0]!;
        Assert.True(top.mainRoadIsPortal);
        Assert.Same(p.rGrids[0, 2], top.mainRoad);
        Assert.True(p.rGrids[0, 2]!.mainPreRoadIsProtal);
        Assert.Same(top, p.rGrids[0, 2]!.mainPreRoad);
        Assert.Equal(new[] { p.rGrids[1, 0], p.rGrids[1, 1] }, top.subRoads);
        Assert.Contains(top, p.rGrids[1, 0]!.subPreRoads);
    }

    [Fact]
    public void A_road_leaving_a_spawner_road_sideways_is_a_sub_head_and_counts_along_the_spawner_road()
    {
        // The hole is at (2, 1), so nothing drops into column 1 from above and its cells can only
        // be fed from the spawner column 0.
        using var b = new MatchBoard(".#", "..", "..");
        b.Spawner(2, 0);
        var p = On(b);
        p.BuildRoads(b.Cells);
        var g = p.rGrids;
        Assert.Equal(RGrid.FromPathType.FromSpawnStraight, g[2, 0]!.fromPathType);
        Assert.Equal(RGrid.FromPathType.FromSpawnStraight, g[0, 0]!.fromPathType);
        Assert.Equal(RGrid.FromPathType.SubHead, g[1, 1]!.fromPathType);
        Assert.Equal(RGrid.FromPathType.FromStraight, g[0, 1]!.fromPathType);
        // a sub head without nested sub heads counts 1 on the spawner road and leaves 0 along its own
        Assert.Equal(new[] { 1, 1, 1 }, new[] { g[2, 0]!.toSubHeadCount, g[1, 0]!.toSubHeadCount, g[0, 0]!.toSubHeadCount });
        Assert.Equal(new[] { 0, 0 }, new[] { g[1, 1]!.toSubHeadCount, g[0, 1]!.toSubHeadCount });
        Assert.Equal(10200, g[2, 0]!.weight);
        // The spawner's 10200 passes down with 1 for the step and 15 for the one sub head counted
        // on this cell, which gives 10216.
        Assert.Equal(10200 + 1 + 15, g[1, 0]!.weight);
    }

    /// <summary>
    /// Both boards have an open top row and an open cell at (1, 2), because the test puts its
    /// spawners and its cover there.
    /// </summary>
    public static IEnumerable<object[]> Pages() => new[]
    {
        new object[] { new[] { ".....", ".#..#", "...#.", ".....", "....." } },
        new object[] { new[] { ".........", ".........", "..#...#..", ".........", ".##...##.", ".........",
                               "....#....", ".........", "#.......#", ".........", "...###...", "........." } },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_weight_is_the_largest_offer_that_reaches_it(string[] rows)
    {
        // merging spawner roads around holes and a covered cell
        using var b = new MatchBoard(rows);
        int top = rows.Length - 1;
        for (int c = 0; c < rows[0].Length; c++) b.Spawner(top, c);
        b.Cell(1, 2).SetCovered(true);
        var p = On(b);
        var all = p.BuildRoads(b.Cells);
        foreach (var n in all)
        {
            // A node starts from 10200 with a spawner and 10000 without. Scanning every node for
            // links into this one recomputes the maximum independently of the order in which
            // BuildRoads visits them.
            int best = n.spawner != null ? 10200 : 10000;
            foreach (var pre in all)
                if (pre.mainRoad == n || pre.subRoads.Contains(n))
                    best = Math.Max(best, pre.weight + Planner.PathBaseWeight + Planner.PathExtraWeight * n.toSubHeadCount);
            Assert.Equal(best, n.weight);
        }
    }

    /// <summary>
    /// Two items are initialised from one spawner and a type is removed from the first. A shared
    /// list would lose Match1 in the spawner and in the second item as well.
    /// </summary>
    [Fact]
    public void A_spawned_item_gets_its_own_copy_of_the_spawners_free_types()
    {
        using var b = new MatchBoard(".");
        var s = b.Spawner(0, 0);
        s.freeSpawnTypes = new[] { EliminateItemType.Match1, EliminateItemType.Match2 };
        var item = new Planner.RItem().Initialize(s);
        var other = new Planner.RItem().Initialize(s);
        item.spawnItemTypes!.Remove(EliminateItemType.Match1);
        Assert.Equal(new[] { EliminateItemType.Match1, EliminateItemType.Match2 }, s.GetFreeSpawnTypes());
        Assert.Equal(2, other.spawnItemTypes!.Count);
        Assert.Equal((EliminateItemType.None, 0, true), (item.itemType, item.lifeCount, item.enableMatch));
        Assert.True(other.ID > item.ID);
    }

    /// <summary>
    /// Builds a bare node at row h and column w; the empty items only give passItems a length to
    /// compare.
    /// </summary>
    static RGrid Grid(int h, int w, int weight, int passes = 0)
    {
        var g = new RGrid { h = h, w = w, weight = weight };
        for (int i = 0; i < passes; i++) g.passItems.Add(new Planner.RItem());
        return g;
    }

    /// <summary>
    /// A result of -1 puts the first node ahead. In the first case 10005 beats 10004 although row 3
    /// is below row 5, so position only breaks ties in weight.
    /// </summary>
    [Theory]
    // fill order: heavier first; then higher row, then higher column
    [InlineData(3, 0, 10005, 5, 8, 10004, -1)]
    [InlineData(3, 0, 10004, 5, 8, 10004, 1)]
    [InlineData(5, 1, 10004, 5, 0, 10004, -1)]
    public void Fill_order(int ha, int wa, int weightA, int hb, int wb, int weightB, int expected) =>
        Assert.Equal(expected, Planner.WeightRGridSort(Grid(ha, wa, weightA), Grid(hb, wb, weightB)));

    /// <summary>
    /// In the first case 0 routed items beat 1 despite the higher row and column. Ties then go the
    /// opposite way to the fill order, towards the low row and column.
    /// </summary>
    [Theory]
    // pre-road order: fewer items routed through first; then lower row, then lower column
    [InlineData(5, 5, 0, 1, 1, 1, -1)]
    [InlineData(1, 1, 1, 5, 5, 1, -1)]
    [InlineData(1, 2, 1, 1, 1, 1, 1)]
    public void Pre_road_order(int ha, int wa, int passA, int hb, int wb, int passB, int expected) =>
        Assert.Equal(expected, Planner.WeightNextRoadSort(Grid(ha, wa, 0, passA), Grid(hb, wb, 0, passB)));
}
