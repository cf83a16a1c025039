/*
 * Checks how the matcher finds groups on a board, which booster each forms and on which cell.
 * FindAllMatches(false) and FindMatchesAt report a match at once, while FindAllMatches(true)
 * stamps a match when first seen and holds it back until its delay has passed, so those tests step
 * the host's frames between scans. Boards are drawn top row first, but cells and pieces are
 * addressed from the bottom left, as (row, column). Cover, Judge and the stepped clock are the
 * means by which the tests bend the outcome.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchDetectionTests
{
    /// <summary>
    /// The piece count shows how much a template takes. The 2 by 3 block has six pieces but yields
    /// 5, the square and one more, and the sixth forms no match of its own. The last board joins a
    /// column of five with two pieces to its side, hence 7.
    /// </summary>
    public static TheoryData<string[], EliminateItemType, int, int, int> Templates => new()
    {
        // board (top row first), booster formed, booster row, column, pieces
        { new[] { "111" }, EliminateItemType.None, 0, 1, 3 },
        { new[] { "1", "1", "1" }, EliminateItemType.None, 1, 0, 3 },
        { new[] { "1111" }, EliminateItemType.Vertical, 0, 1, 4 },
        { new[] { "1", "1", "1", "1" }, EliminateItemType.Horizon, 1, 0, 4 },
        { new[] { "1..", "1..", "111" }, EliminateItemType.Bomb, 0, 0, 5 },
        { new[] { ".1.", ".1.", "111" }, EliminateItemType.Bomb, 0, 1, 5 },
        { new[] { ".1.", "111", ".1." }, EliminateItemType.Bomb, 1, 1, 5 },
        { new[] { "1.", "11", "11" }, EliminateItemType.Missle, 0, 0, 5 },
        { new[] { "11", "11" }, EliminateItemType.Missle, 0, 0, 4 },
        { new[] { "11", "11", "11" }, EliminateItemType.Missle, 0, 0, 5 },
        { new[] { "11111" }, EliminateItemType.Exchange, 0, 2, 5 },
        { new[] { "1..", "1..", "111", "1..", "1.." }, EliminateItemType.Exchange, 2, 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_forms_its_booster_on_its_cell(string[] rows, EliminateItemType booster, int r, int c, int pieces)
    {
        using var b = new MatchBoard(rows);
        var found = b.Matcher.FindAllMatches(false);
        // Single also proves that the same pieces are not reported again under a smaller template.
        var m = Assert.Single(found);
        Assert.Equal(EliminateReactType.synthetic, m.reactType);
        Assert.Equal(booster, m.syntheticType);
        Assert.Same(b.Cell(r, c), m.syntheticGrid);
        Assert.Equal(pieces, m.matchItems!.Length);
    }

    [Fact]
    public void Matched_pieces_are_listed_row_by_row_from_the_bottom_left()
    {
        using var b = new MatchBoard("1..", "1..", "111");
        var m = Assert.Single(b.Matcher.FindAllMatches(false));
        // The bottom row comes first, left to right, then (1, 0) and (2, 0). The order is part of
        // the check, since the arrays are compared element by element.
        Assert.Equal(new[] { b.Piece(0, 0), b.Piece(0, 1), b.Piece(0, 2), b.Piece(1, 0), b.Piece(2, 0) }, m.matchItems);
    }

    [Fact]
    public void Five_in_the_top_row_fits_the_row_variant()
    {
        // Eleven empty rows below put the 1s in row 11, the top of a twelve-row board, with
        // nothing above them for a template to reach into.
        var rows = new[] { "11111" }.Concat(Enumerable.Repeat(".........", 11)).ToArray();
        using var b = new MatchBoard(rows);
        var m = Assert.Single(b.Matcher.FindAllMatches(false));
        Assert.Equal(EliminateItemType.Exchange, m.syntheticType);
        Assert.Same(b.Cell(11, 2), m.syntheticGrid);
    }

    [Fact]
    public void The_earlier_template_takes_shared_cells_and_colours_do_not_mix()
    {
        // a row of four sharing its end with a column of three: the four wins, the column's rest is too short
        using var b = new MatchBoard("...2", "...2", "1111", "2222");
        var found = b.Matcher.FindAllMatches(false);
        Assert.Equal(2, found.Count);
        // colours come in order of first appearance from the bottom row: the 2s first
        Assert.All(found[0].matchItems!, p => Assert.Equal(EliminateItemType.Match2, p.GetItemType()));
        Assert.All(found[1].matchItems!, p => Assert.Equal(EliminateItemType.Match1, p.GetItemType()));
        Assert.All(found, m => Assert.Equal(EliminateItemType.Vertical, m.syntheticType));
        // The 1 at (1, 3) parts the two upper 2s from the bottom row, so they join neither match.
        Assert.All(found, m => Assert.Equal(4, m.matchItems!.Length));
    }

    [Fact]
    public void A_covered_anchor_gives_the_first_uncovered_piece_and_all_covered_the_anchor()
    {
        using var b = new MatchBoard("111");
        // Column 1 is the anchor of a row of three; with it covered the booster cell moves to
        // column 0, the first piece in listing order.
        b.Cover(0, 1);
        Assert.Same(b.Cell(0, 0), Assert.Single(b.Matcher.FindAllMatches(false)).syntheticGrid);
        b.Cover(0, 0);
        b.Cover(0, 2);
        Assert.Same(b.Cell(0, 1), Assert.Single(b.Matcher.FindAllMatches(false)).syntheticGrid);
    }

    [Fact]
    public void After_a_swap_the_swapped_cell_takes_the_booster_even_covered()
    {
        using var b = new MatchBoard("1111");
        b.Cover(0, 2);
        // A full scan would put a row of four's booster on column 1, as in the templates; naming
        // the swapped cell moves it to column 2, and the cover there is ignored.
        var m = Assert.Single(b.Matcher.FindMatchesAt(b.Cell(0, 2)));
        Assert.Equal(EliminateItemType.Vertical, m.syntheticType);
        Assert.Same(b.Cell(0, 2), m.syntheticGrid);
    }

    [Fact]
    public void Water_balloons_match_like_a_colour_and_boosters_do_not()
    {
        using var b = new MatchBoard("WWW", "MMM");
        var m = Assert.Single(b.Matcher.FindAllMatches(false));
        Assert.Equal(EliminateItemType.WaterBalloon, m.matchItems![0].GetItemType());
        // Three missiles lie in a row here, yet asking at one of their cells finds nothing.
        Assert.Empty(b.Matcher.FindMatchesAt(b.Cell(0, 0)));
    }

    [Fact]
    public void A_fit_the_planner_rejects_gives_no_record_and_no_smaller_match()
    {
        using var b = new MatchBoard("1111");
        // The answer 1 turns down the row of four and anything else gets 0, so a row of three cut
        // from the same pieces would show up if the matcher tried it next.
        b.Manager.Judge = m => m.syntheticType == EliminateItemType.Vertical ? 1 : 0;
        b.Host.StepFrame();
        Assert.Empty(b.Matcher.FindAllMatches(true));
        b.Manager.Judge = _ => 2;
        b.Host.StepFrame();
        b.Matcher.FindAllMatches(true);
        // An answer of 2 makes the matcher ask the manager for a rehearsal.
        Assert.True(b.Manager.RehearsalRequests > 0);
    }

    [Fact]
    public void Settled_scan_waits_for_each_delay_and_a_colour_ball_fires_at_once()
    {
        // One board holds a match of each delay: the ball without any, the four 3s with 0.05 s and
        // the three 2s with 0.1 s.
        using var b = new MatchBoard("11111", "222..", "3333.");
        b.Host.StepFrame();
        var first = b.Matcher.FindAllMatches(true);
        Assert.Equal(new[] { EliminateItemType.Exchange }, first.Select(m => m.syntheticType));
        // the booster match (0.05 s) comes before the plain one (0.1 s)
        // nobody resolves the ball here, so it keeps coming back; look at the others
        List<EliminateReactInfo> Others() => b.Matcher.FindAllMatches(true).Where(m => m.syntheticType != EliminateItemType.Exchange).ToList();
        b.Host.StepFrames(4); // 0.067 s later
        Assert.Equal(EliminateItemType.Vertical, Assert.Single(Others()).syntheticType);
        // Same frame, second scan: returning the 3s cleared their stamps, so they have to wait out
        // their delay anew.
        Assert.Empty(Others());
        b.Host.StepFrames(3); // 0.117 s after first seen
        // The 3s have been waiting again since 0.067 s and may be due once more, so the check
        // filters for the plain match instead of expecting a single result.
        var plain = Assert.Single(Others(), m => m.syntheticType == EliminateItemType.None);
        // returned matches clear their stamps
        Assert.All(plain.matchItems!, p => Assert.Equal(0f, b.Matcher.matchStamps[p.GetCell()!.hIndex, p.GetCell()!.wIndex]));
    }

    [Fact]
    public void A_match_gone_stale_in_a_stall_is_stamped_again_and_resolves()
    {
        using var b = new MatchBoard("111");
        b.Host.StepFrame();
        Assert.Empty(b.Matcher.FindAllMatches(true));
        b.Host.StepFrame(1.5f); // the window was dragged for a second and a half
        // The stamp is now 1.5 s old, far beyond the 0.1 s delay, yet the match is not returned:
        // too old a stamp is renewed rather than honoured.
        Assert.Empty(b.Matcher.FindAllMatches(true));
        // Seven frames make about 0.117 s, just over the plain delay counted from the new stamp.
        b.Host.StepFrames(7);
        Assert.Single(b.Matcher.FindAllMatches(true));
    }
}
