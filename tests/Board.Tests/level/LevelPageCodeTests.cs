/*
 * Checks the board's rules by literal input and expected output: neighbour codes and the tile
 * pieces they select, cell regions, delays, page placement, directions, curves, the rabbits' fall
 * mask and the conch turn. The first three classes hand static methods a small board as a lambda
 * or array, so no page is built; rows count upward and columns to the right. Liquid corner codes
 * number the same four cells in another order than outline codes, so each piece table reads only
 * the codes made for it. The conch tests build a real page around a recording manager, clear its
 * record and then compare the calls that one turn makes.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so this class never overlaps
/// with the others of that name. Classes outside the collection may still run at the same time.
/// </summary>
[Collection("level log")]
public class LevelPageCodeTests
{
    /// <summary>
    /// Turns a list of cells into the lookup that the code methods question. A cell that is not
    /// listed answers false, on the board or off it, so corners at the edge need no special input.
    /// </summary>
    static PageCodes.Covered Cells(params (int h, int w)[] cells) => (h, w) => cells.Contains((h, w));

    [Fact]
    public void Link_of_two_cells_gets_six_corner_tiles()
    {
        // Corner (v,u) touches four cells: (v,u) counts 1, (v,u-1) counts 2, (v-1,u) counts 4 and
        // (v-1,u-1) counts 8. Corner (4,3) has both cells below it, so its code is 4 + 8 = 12,
        // while (3,3) has both above it and gets 1 + 2 = 3. The array comparison also fixes the
        // order: by row, then by column.
        var corners = PageCodes.ChainCorners(Cells((3, 2), (3, 3)), keepFull: true);
        Assert.Equal(new[] { (3, 2, 1), (3, 3, 3), (3, 4, 2), (4, 2, 4), (4, 3, 12), (4, 4, 8) }, corners);
        // The flag matters only for code 15, and two cells side by side never fill all four places
        // around a corner.
        Assert.Equal(corners, PageCodes.ChainCorners(Cells((3, 2), (3, 3)), keepFull: false));
    }

    [Fact]
    public void Full_corner_is_kept_for_links_and_left_out_for_trains_and_belts()
    {
        // In a two by two block the middle corner (4,3) touches all four cells: 1 + 2 + 4 + 8 =
        // 15.
        var block = Cells((3, 2), (3, 3), (4, 2), (4, 3));
        Assert.Contains((4, 3, 15), PageCodes.ChainCorners(block, keepFull: true));
        Assert.DoesNotContain(PageCodes.ChainCorners(block, keepFull: false), c => c.code == 15);
    }

    /// <summary>
    /// Both rows use a cell in a corner of the board and the outermost vertex there; vertices run
    /// one further than cells, up to (12,9). Cell (11,8) lies below and left of its vertex, which
    /// is 1 in liquid order but 8 in outline order. Cell (0,0) lies above and right of its vertex,
    /// which is 4 in liquid order but 1 in outline order.
    /// </summary>
    [Theory]
    [InlineData(11, 8, 12, 9, 1, 8)]
    [InlineData(0, 0, 0, 0, 4, 1)]
    public void Vertex_codes_in_liquid_and_outline_order(int h, int w, int v, int u, int liquid, int outline)
    {
        Assert.Equal(liquid, PageCodes.LiquidCorner(Cells((h, w)), v, u));
        Assert.Equal(outline, PageCodes.OutlineCorner(Cells((h, w)), v, u));
    }

    /// <summary>
    /// Code 6 is 2 + 4, two cells that meet only diagonally, so it needs two outer pieces. Code 7
    /// lacks just the 8, the lower left cell, and the inner piece is named after that gap. Code 12
    /// has both lower cells, so the line runs along their top. Codes 0 and 16 give an empty list,
    /// not null or an exception.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(6, new[] { "out_left_top", "out_right_bottom" })]
    [InlineData(7, new[] { "in_left_bottom" })]
    [InlineData(12, new[] { "line_top" })]
    [InlineData(15, new[] { "fill" })]
    [InlineData(16, new string[0])]
    public void Outline_piece_table(int code, string[] pieces) => Assert.Equal(pieces, PageCodes.OutlinePieces(code));

    /// <summary>
    /// Liquid bits go round the vertex: 1 lower left, 2 lower right, 4 upper right, 8 upper left.
    /// Code 5 is therefore the diagonal pair, and 13 = 8 + 4 + 1 lacks only the lower right cell. A
    /// negative code gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "up" })]
    [InlineData(5, new[] { "outLeftBottom", "outRightTop" })]
    [InlineData(13, new[] { "inRightBottom" })]
    [InlineData(15, new[] { "fill" })]
    [InlineData(-1, new string[0])]
    public void Liquid_piece_table(int code, string[] pieces) => Assert.Equal(pieces, PageCodes.LiquidPieces(code));

    /// <summary>
    /// Nine-cell bits run from 256 at the upper left to 1 at the lower right, row by row, with 16
    /// for the cell itself. With 128 and 32 set, the cell has neighbours above and to the left, so
    /// the free corner is the lower right one, and the unset diagonal 256 adds the inner fill
    /// there. A diagonal with neither side neighbour beside it adds a connecting piece instead.
    /// </summary>
    [Theory]
    [InlineData(16, new[] { "single" })]
    [InlineData(511, new[] { "fill" })]
    [InlineData(16 + 128 + 32, new[] { "cornerRightBottom", "inFillLeftTop" })]
    [InlineData(16 + 256, new[] { "single", "connectLeftTop" })]
    [InlineData(16 + 64, new[] { "single", "connectRightTop" })]
    [InlineData(16 + 32 + 2, new[] { "cornerRightTop", "inFillLeftBottom" })]
    public void Grass_tile_pieces(int code, string[] pieces) => Assert.Equal(pieces, PageCodes.GrassPieces(code));

    /// <summary>
    /// Here the cell's own bit 16 is left out, so a fully surrounded cell reads 511 - 16 = 495. In
    /// 33 = 32 + 1 the left neighbour makes the liquid run to the right. Diagonals alone, 256 + 64
    /// + 4 + 1, have no piece and give null, which differs from "single" for no neighbours.
    /// </summary>
    [Theory]
    [InlineData(33, "right_u0_d0")]
    [InlineData(495, "fill_center")]
    [InlineData(0, "single")]
    [InlineData(256 + 64 + 4 + 1, null)]
    public void Spread_piece_table(int code, string? piece) => Assert.Equal(piece, PageCodes.SpreadPiece(code));

    [Fact]
    public void Every_spread_code_with_an_orthogonal_neighbour_selects_exactly_one_piece()
    {
        for (int code = 0; code < 512; code++)
        {
            // Codes with the cell's own bit are not spread codes, which leaves 256 codes to check.
            if ((code & 16) != 0) continue;
            bool orthogonal = (code & (128 | 32 | 8 | 2)) != 0;
            // The comparison works both ways: a code with a side neighbour must name a piece other
            // than "single", and a code without one must give null or "single". The message names
            // the failing code, which the loop would otherwise hide.
            Assert.True(orthogonal == (PageCodes.SpreadPiece(code) is { } p && p != "single"), $"code {code}");
        }
    }

    /// <summary>
    /// Each row holds the existing cells, the cell asked about and its pieces in drawing list
    /// order. A neighbour above replaces the two outer top corners with straight sides. The last
    /// two rows ask about a cell that does not exist: with neighbours to the left and above it gets
    /// an inner corner, with only the one above it gets nothing.
    /// </summary>
    public static IEnumerable<object[]> Backgrounds() => new[]
    {
        new object[] { new[] { (5, 4) }, 5, 4, new[] { "fillDark", "background", "outTopLeft", "outTopRight", "outBottomLeft", "outBottomRight" } },
        new object[] { new[] { (5, 5), (6, 5) }, 5, 5, new[] { "fillBright", "background", "leftUp", "rightUp", "outBottomLeft", "outBottomRight" } },
        new object[] { new[] { (5, 3), (6, 4) }, 5, 4, new[] { "inTopLeft" } },
        new object[] { new[] { (6, 4) }, 5, 4, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void Cell_background_pieces((int, int)[] cells, int h, int w, string[] pieces)
    {
        var exists = Cells(cells);
        Assert.Equal(pieces, PageCodes.BackgroundPieces(PageCodes.BackgroundCode(exists, h, w), h, w));
    }

    [Fact]
    public void Train_crush_mask_of_a_straight_path()
    {
        // The grid carries a margin of one cell on each side of the 12 by 9 board, so looking
        // around an edge cell stays inside the array. Board cell (h,w) is stored at [h+1, w+1].
        var grid = new int[14, 11];
        grid[1, 1] = grid[1, 2] = grid[1, 3] = 1;
        // Cell (0,1) has the path on its left (32) and right (8), giving 40. With its own bit it
        // would be 56.
        Assert.Equal(40, PageCodes.NineCell(PageCodes.MarginEquals(grid, 1), 0, 1, withSelf: false));
    }

    /// <summary>
    /// A negative result puts the first battery earlier. Weight decides first, so 5 comes before 2;
    /// at equal weight the higher id wins, so 400 comes before 308. Zero is returned only when both
    /// agree, which keeps the order usable for sorting.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, 1, 1)]
    [InlineData(5, 1, 2, 1, -1)]
    [InlineData(3, 400, 3, 308, -1)]
    [InlineData(3, 308, 3, 400, 1)]
    [InlineData(3, 308, 3, 308, 0)]
    public void Battery_order_heaviest_then_highest_id_and_equal_is_zero(int wa, int ida, int wb, int idb, int expected) =>
        Assert.Equal(expected, ChargeLightningBank.Compare(wa, ida, wb, idb));

    /// <summary>
    /// The given cell is the upper left one of the region, which grows to the right and downward,
    /// and the cells come row by row. Letter3x6 at (2,7) would cover columns 7 to 9 and rows 2 to
    /// -3; column 9 and the negative rows are dropped, leaving 6 of 18 cells.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Letter2x1, 5, 7, "5,7 5,8")]
    [InlineData(EliminateItemType.Letter1x2, 5, 7, "5,7 4,7")]
    [InlineData(EliminateItemType.Letter3x6, 2, 7, "2,7 2,8 1,7 1,8 0,7 0,8")]
    public void Letter_region_skips_cells_off_the_page(EliminateItemType type, int h, int w, string cells) =>
        Assert.Equal(cells, string.Join(" ", LetterCovers.Region(type, h, w).Select(c => $"{c.h},{c.w}")));

    /// <summary>
    /// The delay follows the straight-line distance from the centre (3,3), not the number of steps:
    /// one cell diagonally is 1.4142 cells, so 0.14142 seconds.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0f)]
    [InlineData(3, 4, 0.1f)]
    [InlineData(3, 5, 0.2f)]
    [InlineData(4, 4, 0.14142f)]
    public void Wafer_blast_spreads_a_tenth_of_a_second_per_cell(int h, int w, float delay) =>
        Assert.Equal(delay, BoardPage.WaferBombDelay(h, w, 3, 3), 4);

    [Fact]
    public void Tile_hooks_show_the_top_where_no_tile_lies_above()
    {
        // Tile (3,2) has (4,2) directly above and loses its hook. Row 11 is the highest row, so
        // (11,5) must count as open above without a read past the array.
        var tiles = new bool[12, 9];
        tiles[3, 2] = tiles[4, 2] = tiles[11, 5] = true;
        var top = BoardPage.TileTopEdges(tiles);
        Assert.False(top[3, 2]);
        Assert.True(top[4, 2]);
        Assert.True(top[11, 5]);
    }

    [Fact]
    public void Random_item_avoids_finishing_lines_and_squares()
    {
        // Around the empty cell (5,4), Match2 stands on both sides and Match4 fills the two cells
        // above, so either would complete three in a line. The single Match1 below is harmless and
        // must stay allowed.
        var board = new Dictionary<(int, int), EliminateItemType>
        {
            [(5, 3)] = EliminateItemType.Match2, [(5, 5)] = EliminateItemType.Match2,
            [(6, 4)] = EliminateItemType.Match4, [(7, 4)] = EliminateItemType.Match4,
            [(4, 4)] = EliminateItemType.Match1,
        };
        // Cells without a piece answer null. The result is sorted before comparing, so its own
        // order is not part of the rule.
        var excluded = BoardPage.ExcludedRandomTypes((h, w) => board.TryGetValue((h, w), out var t) ? t : null, 5, 4);
        Assert.Equal(new[] { EliminateItemType.Match2, EliminateItemType.Match4 }, excluded.OrderBy(t => t));
    }

    [Fact]
    public void Carry_over_goes_column_by_column_to_up_spawners_top_piece_first()
    {
        // Each of the nine columns has an Up spawner in row 11, hence nine entries. The source
        // cells of a column start at the spawner's end, so column 3 lists (11,3) first and (0,3)
        // last.
        var plan = BoardPage.CarryOverPlan((h, w, d) => h == 11 && d == EliminateDirection.Up, (h, w) => true);
        Assert.Equal(9, plan.Count);
        var first = plan.Single(p => p.w == 3);
        Assert.Equal(EliminateDirection.Up, first.dir);
        Assert.Equal((11, 3), first.from[0]);
        Assert.Equal((0, 3), first.from[^1]);
    }

    [Fact]
    public void Carry_over_rows_prefer_left_spawners_and_serve_each_row_once()
    {
        // This lookup ignores the column, so each cell of row 2 claims both a Left and a Right
        // spawner. The plan must still hold a single entry, otherwise the same pieces would be
        // carried over more than once.
        var plan = BoardPage.CarryOverPlan((h, w, d) => h == 2 && (d == EliminateDirection.Left || d == EliminateDirection.Right), (h, w) => true);
        var row = Assert.Single(plan);
        Assert.Equal((2, 0, EliminateDirection.Left), (row.h, row.w, row.dir));
        Assert.Equal((2, 0), row.from[0]);
    }

    /// <summary>
    /// The extremes are lowest column, highest column, lowest row, highest row. Cells are 0.76
    /// apart, so columns 0 to 8 have their middle at 4 and x = -4 * 0.76 = -3.04, and rows 0 to 11
    /// give -5.5 * 0.76 = -4.18. Without cells the offsets are half of the full 9 by 12 size: -4.5
    /// * 0.76 = -3.42 and -6 * 0.76 = -4.56.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 8, 0, 11 }, -3.04f, -4.18f)]
    [InlineData(new[] { 2, 6, 3, 8 }, -3.04f, -4.18f)]
    [InlineData(new int[0], -3.42f, -4.56f)]
    public void Page_root_centres_the_extreme_cells(int[] extremes, float x, float y)
    {
        var grids = extremes.Length == 0 ? Array.Empty<EliminateGridData>() : new[]
        {
            new EliminateGridData { wIndex = extremes[0], hIndex = extremes[2] },
            new EliminateGridData { wIndex = extremes[1], hIndex = extremes[3] },
        };
        var p = PageGeometry.GridsRootLocal(grids, 1.5f);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(1.5f + y, p.Y, 4);
    }
}

[Collection("level log")]
public class LevelUtilityTests
{
    /// <summary>
    /// None and a value outside the enum both give None, so a caller gets no exception for a bad
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(EliminateDirection.Up, EliminateDirection.Down)]
    [InlineData(EliminateDirection.Left, EliminateDirection.Right)]
    [InlineData(EliminateDirection.None, EliminateDirection.None)]
    [InlineData((EliminateDirection)7, EliminateDirection.None)]
    public void Opposite_direction(EliminateDirection d, EliminateDirection expected) => Assert.Equal(expected, EliminateUtility.OppositeDirection(d));

    /// <summary>
    /// A difference in rows decides alone: from (3,2) to (4,5) is Up although the columns differ by
    /// more. Columns count only within the same row, and the same cell gives None.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 5, EliminateDirection.Up)]
    [InlineData(3, 2, 3, 5, EliminateDirection.Right)]
    [InlineData(3, 2, 3, 2, EliminateDirection.None)]
    [InlineData(3, 2, 1, 0, EliminateDirection.Down)]
    public void Direction_between_cells_prefers_the_vertical(int h1, int w1, int h2, int w2, EliminateDirection expected) =>
        Assert.Equal(expected, EliminateUtility.DirectionBetween(h1, w1, h2, w2));

    /// <summary>
    /// The argument is the number of entries, not the degree: 4 gives the coefficients of the third
    /// power. This matches a curve with that many control points.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 1 })]
    [InlineData(4, new[] { 1, 3, 3, 1 })]
    [InlineData(5, new[] { 1, 4, 6, 4, 1 })]
    public void Binomial_rows(int n, int[] row) => Assert.Equal(row, EliminateUtility.BinomialRow(n));

    [Fact]
    public void Bezier_points()
    {
        var a = new System.Numerics.Vector2(0, 0);
        var b = new System.Numerics.Vector2(4, 2);
        var c = new System.Numerics.Vector2(8, 0);
        // Two points make a straight line, so a quarter of the way to (4,2) is (1,0.5). The row of
        // coefficients is optional; null gives the same kind of result.
        Assert.Equal(new System.Numerics.Vector2(1, 0.5f), EliminateUtility.BezierPoint(null, new[] { a, b }, 0.25f));
        // The row for three points is 1, 2, 1, and at one half each term is scaled by a quarter,
        // hence a/4 + b/2 + c/4.
        Assert.Equal(a / 4 + b / 2 + c / 4, EliminateUtility.BezierPoint(EliminateUtility.BinomialRow(3), new[] { a, b, c }, 0.5f));
        // At the end of the curve the result must equal the last point exactly, not just nearly.
        Assert.Equal(c, EliminateUtility.BezierPoint(null, new[] { a, b, c }, 1f));
    }
}

[Collection("level log")]
public class LevelRabbitTests
{
    [Fact]
    public void Rabbit_fall_mask_marks_cells_above_a_hole_until_a_gap_or_frozen_cell()
    {
        // column 0: piece, empty, piece, frozen, piece; column 1: pieces only
        bool?[] column0 = { false, true, false, null, false };
        // The lookup has three answers: false for a piece, true for an empty cell and null for a
        // gap or frozen cell. Column 0 above its five entries and the columns from 2 on are null.
        var mask = RabbitJumps.FallMask((h, w) => w == 0 && h < column0.Length ? column0[h] : w == 1 ? false : null);
        // The hole at row 1 and the piece at row 2 are marked. The null at row 3 ends the run, so
        // the piece at row 4 is not marked, and neither is the one below the hole.
        Assert.Equal(new[] { false, true, true, false, false }, Enumerable.Range(0, 5).Select(h => mask[h, 0]));
        Assert.All(Enumerable.Range(0, 12), h => Assert.False(mask[h, 1]));
    }
}

[Collection("level log")]
public class LevelConchTests
{
    /// <summary>A controller with ConchSand as an open goal that makes conches where it is asked, except on the refused cells.</summary>
    sealed class ConchManager : EliminateManager
    {
        public bool open = true;
        public EliminateItemType destroyed = EliminateItemType.None;
        public readonly HashSet<(int, int)> refused = new();
        public readonly List<string> calls = new();
        public override bool IsTargetType(EliminateItemType type)
        {
            calls.Add("IsTargetType " + type);
            // The or belongs to the pattern, so open governs both types: when it is false, neither
            // is a goal.
            return open && type is EliminateItemType.ConchSand or EliminateItemType.Rabbit48;
        }
        public override bool WasDestroyedThisRound(EliminateItemType type) => type == destroyed;
        public override EliminateItem? CreateItemAt(EliminateItemType type, GridCell[] cells, int flag)
        {
            var c = cells.Single();
            // The reacting flag is written down at the moment of the call, because the turn clears
            // it again before a test could look.
            calls.Add($"CreateItemAt {type} {c.hIndex},{c.wIndex} sand reacting {c.GetItem(EliminateItemLayer.Down1)!.isReacting}");
            if (refused.Contains((c.hIndex, c.wIndex))) return null;
            var name = EliminateConstant.GetItemAssetName(type, false);
            return CreateItemObject(name, type)!.GetComponent<EliminateItem>();
        }
        public override void SpawnParticle(string effect, System.Numerics.Vector3 position, int variant = 0) => calls.Add("particle " + effect);
        public override void PlaySound(string cue, System.Numerics.Vector3 position) => calls.Add("sound " + cue);
    }

    static EliminateItemData It(EliminateItemType t) => new() { itemType = t };

    /// <summary>Row 0: sand under a match piece, under a box, under ice over a piece, and bare sand; row 1: plain pieces.</summary>
    static (BoardPage page, ConchManager manager) Build()
    {
        // The fixed seed makes the choice among the candidates repeatable.
        var host = new GameHost(new SeededRandom(5));
        var manager = host.CreateObject("eliminate").AddComponent<ConchManager>();
        manager.Initialize(null);
        var data = new EliminatePageData
        {
            grids = new[]
            {
                ModelBoard.Grid(0, 0, EliminateDirection.Down, It(EliminateItemType.ConchSand), It(EliminateItemType.Match2)),
                ModelBoard.Grid(0, 1, EliminateDirection.Down, It(EliminateItemType.ConchSand), It(EliminateItemType.Cookie1)),
                ModelBoard.Grid(0, 2, EliminateDirection.Down, It(EliminateItemType.ConchSand), It(EliminateItemType.Match3), It(EliminateItemType.CoverIce1)),
                ModelBoard.Grid(0, 3, EliminateDirection.Down, It(EliminateItemType.ConchSand)),
                ModelBoard.Grid(1, 0, EliminateDirection.Down, It(EliminateItemType.Match1)),
                ModelBoard.Grid(1, 3, EliminateDirection.Down, It(EliminateItemType.Match4)),
            },
        };
        var page = host.CreateObject("page_0").AddComponent<BoardPage>();
        manager.currentPage = page;
        page.BuildPage(data, manager, 0);
        // Building the page may call the manager too; clearing here leaves only the calls of the
        // turn under test.
        manager.calls.Clear();
        return (page, manager);
    }

    [Fact]
    public void Sand_sits_under_the_piece_and_lets_it_fall()
    {
        var (page, _) = Build();
        var cell = page.cells![0, 0]!;
        Assert.Equal(EliminateItemType.ConchSand, cell.GetItem(EliminateItemLayer.Down1)?.itemType);
        Assert.Equal(EliminateItemType.Match2, cell.GetMiddleItem()?.itemType);
        Assert.False(cell.GetItem(EliminateItemLayer.Down1)!.freezeFall);
        Assert.False(page.cells[0, 3]!.IsFrozenFall());
    }

    [Fact]
    public void The_turn_hook_raises_one_conch_from_an_uncovered_sand_under_a_match_piece_or_nothing_before_the_rabbits()
    {
        var (page, manager) = Build();
        page.ToggleFoldItems();
        var created = manager.calls.Where(c => c.StartsWith("CreateItemAt")).ToList();
        Assert.Single(created);
        // Only columns 0 and 3 qualify: the sand in column 1 lies under a box and that in column 2
        // under ice. The pattern accepts either, so the test does not depend on the random choice.
        Assert.Matches(@"^CreateItemAt Conch 0,[03] sand reacting True$", created[0]);
        // The full list fixes the order: goal check, creation, effect, sound, and only then the
        // question about Rabbit48.
        Assert.Equal(new[] { "IsTargetType ConchSand", created[0], "particle ef_concha", "sound ConchAppear", "IsTargetType Rabbit48" },
            manager.calls);
        Assert.All(new[] { 0, 3 }, w => Assert.False(page.cells![0, w]!.GetItem(EliminateItemLayer.Down1)!.isReacting));
    }

    [Fact]
    public void A_refused_cell_passes_the_turn_to_the_next_candidate_and_all_refused_makes_nothing()
    {
        var (page, manager) = Build();
        manager.refused.Add((0, 0));
        // Whichever candidate is tried first, the conch must end up on (0,3), as (0,0) returns
        // null.
        ConchRise.Turn(page);
        Assert.Contains("CreateItemAt Conch 0,3 sand reacting True", manager.calls);
        Assert.Contains("sound ConchAppear", manager.calls);

        manager.calls.Clear();
        manager.refused.Add((0, 3));
        ConchRise.Turn(page);
        // Both sands are asked once each and then the turn gives up, so there is no endless retry
        // and no sound.
        Assert.Equal(2, manager.calls.Count(c => c.StartsWith("CreateItemAt")));
        Assert.DoesNotContain("sound ConchAppear", manager.calls);
    }

    /// <summary>
    /// Each row has one reason to stop: the goal is closed, or a Conch or ConchSand broke in this
    /// round.
    /// </summary>
    [Theory]
    [InlineData(false, EliminateItemType.None)]
    [InlineData(true, EliminateItemType.Conch)]
    [InlineData(true, EliminateItemType.ConchSand)]
    public void No_conch_while_the_sand_is_no_open_goal_or_after_a_conch_or_sand_broke_this_round(bool open, EliminateItemType destroyed)
    {
        var (page, manager) = Build();
        manager.open = open;
        manager.destroyed = destroyed;
        ConchRise.Turn(page);
        Assert.DoesNotContain(manager.calls, c => c.StartsWith("CreateItemAt"));
    }
}
