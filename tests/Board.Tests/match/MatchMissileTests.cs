/*
 * Checks how the matcher scores cells and picks one for a missile. A test lays out pieces, sets
 * the weights, may add goals to Manager.Targets, and calls FindMissileTarget, which returns a
 * cell, hands out its score and leaves the per-cell values in scoreGrid until the next search on
 * that matcher. The launcher type changes the sum: a line adds its row or column, a bomb the area
 * around the cell. Where one cell's value matters, ScoreTargetCell or RescoreTarget is called
 * directly.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchMissileTests
{
    /// <summary>
    /// Builds a board whose weight arrays are all empty, so the scores come from the built-in
    /// weights, such as 10 for a plain piece. The last string is row 0. The caller disposes the
    /// board.
    /// </summary>
    static MatchBoard Board(params string[] rows)
    {
        var b = new MatchBoard(rows);
        b.Matcher.SetTargetWeights(Array.Empty<EliminateItemType>(), Array.Empty<int>(), Array.Empty<int>(),
            Array.Empty<EliminateItemType>(), Array.Empty<int>(), Array.Empty<int>());
        return b;
    }

    [Fact]
    public void Equal_scores_go_in_the_order_weight_then_higher_row_then_lower_column()
    {
        using var b = Board("...", "...", "...");
        // With no pieces the best score is 0 and the tie falls to weight, which narrows the draw
        // to these two cells.
        b.Cell(0, 2).weight = 5;
        b.Cell(1, 1).weight = 5;
        b.Random.PushInt(1);
        var t = b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Missle);
        // candidates sorted: (1,1) and (0,2) lead with weight 5; the draw of 1 among those two picks (0,2)
        Assert.Same(b.Cell(0, 2), t);
        Assert.Equal(0, score);
        Assert.Contains("Range(0,2)=1", b.Random.Draws);
        // The two cells of weight 5 lead, row 1 before row 0. The rest follow by row, 2 before 0,
        // and within row 2 column 0 comes before column 2.
        var sorted = new List<GridCell> { b.Cell(0, 0), b.Cell(2, 2), b.Cell(2, 0), b.Cell(0, 2), b.Cell(1, 1) };
        sorted.Sort(EliminateMatcher.CompareTargetCells);
        Assert.Equal(new[] { b.Cell(1, 1), b.Cell(0, 2), b.Cell(2, 0), b.Cell(2, 2), b.Cell(0, 0) }, sorted);
    }

    [Fact]
    public void Goals_draw_the_missile_and_a_colour_ball_repels_it()
    {
        using var b = Board("X22", "121");
        b.Manager.Targets.Add(EliminateItemType.Match2);
        // Three cells hold a 2 and any of them may be drawn, so the test checks the type of the
        // piece and not its cell.
        var t = b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Missle);
        Assert.Equal(EliminateItemType.Match2, t!.GetMiddleItem()!.GetItemType());
        Assert.Equal(100, score);
        b.Manager.Targets.Clear();
        var cells = b.Manager.Cells!;
        int best = 0;
        // A new array of dictionaries holds only nulls, so each slot gets its own dictionary
        // before the scoring calls.
        var rec = new Dictionary<EliminateItem, int>[12, 9];
        for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) rec[r, c] = new();
        // With the goals cleared, the colour ball at (1,0) costs 300 while the plain 1 at (0,0)
        // earns 10. Excluding that same cell gives -100000, far below either.
        Assert.Equal(-300, b.Matcher.ScoreTargetCell(cells, b.Cell(1, 0), excluded: false, noGrass: true, new int[12, 9], ref best, null, rec, new()));
        Assert.Equal(10, b.Matcher.ScoreTargetCell(cells, b.Cell(0, 0), excluded: false, noGrass: true, new int[12, 9], ref best, null, rec, new()));
        Assert.Equal(-100000, b.Matcher.ScoreTargetCell(cells, b.Cell(0, 0), excluded: true, noGrass: true, new int[12, 9], ref best, null, rec, new()));
    }

    [Theory]
    // a cover of a type the board has never heard of, worth 50, over a plain piece on a grass goal: what the
    // missile's aim counts of the cell is what the cover's rule says
    [InlineData((int)(MissileRule.None), true, 0, true)]
    [InlineData((int)(MissileRule.Stop), false, 0, true)]
    [InlineData((int)(MissileRule.Stop | MissileRule.CostsOne), false, 1, true)]
    [InlineData((int)(MissileRule.HidesGrass), true, 0, false)]
    [InlineData((int)(MissileRule.Stop | MissileRule.HidesGrass), false, 0, false)]
    public void A_cover_is_aimed_at_as_its_missile_rule_says(int rule, bool pieceCounts, int cost, bool grassCounts)
    {
        const EliminateItemType veil = (EliminateItemType)9003;
        // The registration outlives the board, so the finally block must take it out again or
        // later tests would still find this type.
        Assert.True(ItemTypes.Register(new ItemTypeInfo(veil) { MissileWeights = (50, 0), Missile = (MissileRule)rule }));
        try
        {
            using var b = Board("1");
            b.Manager.Targets.Add(EliminateItemType.Grass);
            var cells = b.Manager.Cells!;
            int best = 0;
            var rec = new Dictionary<EliminateItem, int>[12, 9];
            for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) rec[r, c] = new();
            int Score(bool noGrass) => b.Matcher.ScoreTargetCell(cells, b.Cell(0, 0), excluded: false, noGrass, new int[12, 9], ref best, null, rec, new());
            // Scoring once without grass and once with it splits the bare cell into 10 for the
            // piece and 320 for the grass. This has to be measured before the cover is laid.
            int piece = Score(noGrass: true), grass = Score(noGrass: false) - piece;
            Assert.Equal((10, 320), (piece, grass));
            var cover = b.Put(0, 0, veil, EliminateItemLayer.Up1);
            cover.SetLifeCount(1);
            // With no rule flags the sum is 10 + 50 + 320 = 380. Stop with CostsOne drops the
            // piece and takes one off: 50 - 1 + 320 = 369. Stop with HidesGrass leaves only the
            // cover's 50.
            Assert.Equal((pieceCounts ? piece : 0) + 50 - cost + (grassCounts ? grass : 0), Score(noGrass: false));
        }
        finally { ItemTypes.Unregister(veil); }
    }

    /// <summary>Bottom row "111" over ice at (0,0) and (0,1), the ice holding a two-cell letter of the given kind.</summary>
    static (MatchBoard b, EliminateItem letter) IcedLetter(EliminateItemType kind)
    {
        var b = Board("...", "111");
        var letter = b.NewItem(kind);
        letter.BindCell(b.Cell(0, 0));
        var ice = new[] { b.Put(0, 0, EliminateItemType.UnderGrass1, EliminateItemLayer.Down1), b.Put(0, 1, EliminateItemType.UnderGrass1, EliminateItemLayer.Down1) };
        // The link is made both ways: each ice piece names the letter as its controller, and the
        // letter lists the ice as its listeners.
        foreach (var i in ice) i.SetController(letter);
        letter.SetListeners(ice, kind);
        b.Manager.Targets.Add(EliminateItemType.Letter);
        return (b, letter);
    }

    [Theory]
    [InlineData(EliminateItemType.Letter1x2)]
    [InlineData(EliminateItemType.Letter2x4)]
    [InlineData(EliminateItemType.Letter3x6)]
    [InlineData(EliminateItemType.Letter2x1)]
    [InlineData(EliminateItemType.Letter4x2)]
    [InlineData(EliminateItemType.Letter6x3)]
    public void Ice_over_a_letter_that_is_a_goal_draws_the_missile_and_a_line_counts_every_letter_cell(EliminateItemType kind)
    {
        var (b, letter) = IcedLetter(kind);
        using var _ = b;
        // a piece is worth 10; a goal letter's ice 320 on top
        var t = b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Missle);
        Assert.Equal(0, t!.hIndex);
        Assert.InRange(t.wIndex, 0, 1);
        Assert.True(score >= 330, $"score {score}");
        // a letter takes every hit of a wave, so a row through both its cells counts both
        Assert.False(EliminateMatcher.CountsOneHitPerWave(letter));
        // The plain score is the base for the row: if an iced cell is worth 330, the row sums to
        // 330 + 330 + 10 = 670, and the target's own 330 brings the line's score to 1000. Counting
        // the letter once would fall short of that.
        b.Matcher.FindMissileTarget(true, out int single, EliminateItemType.Missle);
        b.Matcher.FindMissileTarget(true, out int row, EliminateItemType.Horizon);
        Assert.Equal(single + (2 * single + 10), row);
    }

    [Theory]
    [InlineData(EliminateItemType.Horizon)]
    [InlineData(EliminateItemType.Bomb)]
    public void A_search_after_a_controller_left_the_board_scores_as_a_first_search_does(EliminateItemType launcher)
    {
        // an ice cream under two cells of the bottom row: each cell records it, and a line or an area counts it once
        using var b = Board("...", "111");
        var cream = b.NewItem(EliminateItemType.Icecream);
        cream.BindCell(b.Cell(0, 0));
        var ice = new[] { b.Put(0, 0, EliminateItemType.UnderGrass1, EliminateItemLayer.Down1), b.Put(0, 1, EliminateItemType.UnderGrass1, EliminateItemLayer.Down1) };
        foreach (var i in ice) i.SetController(cream);
        cream.SetListeners(ice, EliminateItemType.Icecream);
        b.Matcher.FindMissileTarget(true, out int withCream, launcher);

        // The ice objects are switched off and the same matcher searches again, so anything still
        // recorded from the first search would show in the second score.
        foreach (var i in ice) i.GameObject.SetActive(false);
        b.Matcher.FindMissileTarget(true, out int again, launcher);
        // Copies the grid into a flat array, which can be compared value by value with the other
        // matcher's.
        var grid = b.Matcher.scoreGrid.Cast<int>().ToArray();

        // A second matcher on the same manager, given the same weights, has no earlier search
        // behind it and so supplies the expected result.
        var fresh = b.Host.CreateObject("fresh", b.Root).AddComponent<EliminateMatcher>().Init(b.Manager);
        fresh.SetTargetWeights(Array.Empty<EliminateItemType>(), Array.Empty<int>(), Array.Empty<int>(),
            Array.Empty<EliminateItemType>(), Array.Empty<int>(), Array.Empty<int>());
        fresh.FindMissileTarget(true, out int first, launcher);
        // Shows that the ice cream did change the score; if it had not, the equal results below
        // would prove nothing.
        Assert.NotEqual(withCream, first);
        Assert.Equal(first, again);
        Assert.Equal(fresh.scoreGrid.Cast<int>().ToArray(), grid);
    }

    [Fact]
    public void A_letter_takes_every_listener_hit_of_one_wave()
    {
        var (b, letter) = IcedLetter(EliminateItemType.Letter2x1);
        using var _ = b;
        letter.SetLifeCount(5);
        var ice = letter.listeners;
        // Both hits carry the wave number 7 but come from different ice pieces, and each must cost
        // the letter a life.
        letter.OnListenerHit(EliminateItemType.Bomb, ice[0]!, 7);
        letter.OnListenerHit(EliminateItemType.Bomb, ice[1]!, 7);
        // Works out the lives lost: with a total of 5 and a lifeIndex of 2, 5 - 1 - 2 = 2.
        Assert.Equal(2, letter.totalLifeCount - 1 - letter.lifeIndex);
    }

    [Fact]
    public void A_cell_already_targeted_loses_a_one_life_piece_value()
    {
        using var b = Board("1.");
        var first = b.Matcher.FindMissileTarget(true, out _, EliminateItemType.Missle);
        Assert.Same(b.Cell(0, 0), first);
        // Marks the cell as already aimed at. Its piece has one life, so the 10 it was worth drops
        // to 0 in the next search.
        first!.SetBusy(busy: true, counted: true);
        b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Missle);
        Assert.Equal(0, score);
        Assert.Equal(0, b.Matcher.scoreGrid[0, 0]);
    }

    [Fact]
    public void A_missile_carrying_a_line_adds_its_column_sum()
    {
        using var b = Board("1..", "1..", "..1");
        // plain: the Match1 pieces all score 10; with a vertical line column 0 holds 20 more
        var t = b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Vertical);
        Assert.Equal(0, t!.wIndex);
        // Either piece in column 0 scores its own 10 plus the column sum of 20. The empty cell
        // (0,0) gets the 20 alone.
        Assert.Equal(30, score);
        Assert.Equal(20, b.Matcher.scoreGrid[0, 0]);
        t = b.Matcher.FindMissileTarget(true, out score, EliminateItemType.Horizon);
        Assert.Equal(20, score); // own 10 plus a row sum of 10
    }

    [Fact]
    public void A_bomb_carrying_missile_sums_its_area()
    {
        using var b = Board(".....", ".....", "1...1");
        b.Matcher.FindMissileTarget(true, out int score, EliminateItemType.Bomb);
        // (2,2) sees both pieces in its 5x5 window: 10 + 10, its own score 0
        Assert.Equal(20, b.Matcher.scoreGrid[2, 2]);
        // a piece's own cell: area 10 + 10 x its score 10
        Assert.Equal(110, b.Matcher.scoreGrid[0, 0]);
        // The best score is a piece's own cell. Its window reaches only two columns, so the other
        // piece, four columns away, adds nothing, yet 110 still beats the 20 between them.
        Assert.Equal(110, score);
    }

    [Fact]
    public void Level_weights_replace_the_built_in_ones_and_malformed_arrays_do_not_crash()
    {
        // Capture has to start before the weights are set, because the message checked below is
        // logged by that call.
        using var log = Log.Capture();
        using var b = new MatchBoard("12");
        // Match3 has a second weight, 70, but no first one, so it is left out of the missile table
        // and reported. The missile search reads the first group, where Match2 is worth 50; the
        // rocket search reads the second, where Match1 is worth 5.
        b.Matcher.SetTargetWeights(new[] { EliminateItemType.Match2, EliminateItemType.Match3 }, new[] { 50 }, new[] { 60, 70 },
            new[] { EliminateItemType.Match1 }, new[] { 5 }, new[] { 6 });
        Assert.Same(b.Cell(0, 1), b.Matcher.FindMissileTarget(true, out int s, EliminateItemType.Missle));
        Assert.Equal(50, s);
        Assert.False(b.Matcher.missileTable!.ContainsKey(EliminateItemType.Match3));
        Assert.True(log.Contains("missile weights"));
        Assert.Same(b.Cell(0, 0), b.Matcher.FindMissileTarget(true, out s, EliminateItemType.Rocket));
        Assert.Equal(5, s);
    }

    [Fact]
    public void A_doughnut_goal_values_the_cells_on_its_way_down()
    {
        using var b = Board("D", "1", "1", "1");
        b.Manager.Targets.Add(EliminateItemType.DoughNut);
        b.Matcher.FindMissileTarget(true, out _, EliminateItemType.Missle);
        // tw is 0 by default: 200, 199, 198 on the pieces below, plus their own hit weight 10
        Assert.Equal(210, b.Matcher.scoreGrid[2, 0]);
        Assert.Equal(209, b.Matcher.scoreGrid[1, 0]);
        Assert.Equal(208, b.Matcher.scoreGrid[0, 0]);
        // The doughnut's own cell earns nothing; only the cells below it are valued, the nearest
        // highest.
        Assert.Equal(0, b.Matcher.scoreGrid[3, 0]);
        // Scoring the one cell again must give the same 210 as the full search.
        Assert.Equal(210, b.Matcher.RescoreTarget(b.Cell(2, 0), true, EliminateItemType.Missle));
    }

    [Fact]
    public void With_no_page_there_is_no_target()
    {
        using var b = Board("1");
        b.Manager.Cells = null;
        Assert.Null(b.Matcher.FindMissileTarget(true, out int s, EliminateItemType.Missle));
        // With no cells to score, the out value is the same -100000 that an excluded cell gets.
        Assert.Equal(-100000, s);
    }
}

public class MatchMissileGuardTests
{
    [Fact]
    public void A_portal_loop_under_a_goal_does_not_hang_the_target_choice()
    {
        using var b = new MatchBoard("D.", "1.");
        b.Matcher.SetTargetWeights(null, null, null, null, null, null);
        // The doughnut at (1,0) has (0,0) below it. That portal leads to (1,1), whose portal leads
        // back to (0,0), so a walk along the way down meets the same cells again and must stop by
        // itself for the search to return.
        b.Portal(0, 0, 1, 1);
        b.Portal(1, 1, 0, 0);
        b.Manager.Targets.Add(EliminateItemType.DoughNut);
        var t = b.Matcher.FindMissileTarget(true, out _, EliminateItemType.Missle);
        Assert.NotNull(t);
    }
}

