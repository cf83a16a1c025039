/*
 * Checks the plans that the matcher's Refresh and Shuffle hand back for rearranging a board. A
 * plan is a list of moves and changes no cell by itself, so most tests inspect it first, then
 * carry it out with Apply and look at the resulting board. What must hold afterwards is that a
 * move exists and that the number of filled cells is unchanged. Boards are written top row first,
 * so the last string is row 0.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchRefreshTests
{
    /// <summary>Plays a plan the way the resolver would, at once.</summary>
    static void Apply(MatchBoard b, List<EliminateRefreshInfo> plan)
    {
        // Every piece is detached before any is attached, because one entry's target can be a cell
        // that a later entry still has to vacate. A created piece has no fromG, so nothing is
        // detached for it.
        foreach (var e in plan) e.fromG?.RemoveItem(e.item, true);
        foreach (var e in plan)
        {
            // A null toG marks a piece that leaves the board.
            if (e.toG == null) { e.item!.GameObject.Destroy(); continue; }
            e.item!.GameObject.SetActive(true);
            e.toG.AttachItem(e.item);
            e.item.GameObject.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>
    /// A line already formed counts too, since a rearranged board may hold one without offering a
    /// hint.
    /// </summary>
    static bool HasMove(MatchBoard b) => b.Matcher.FindHint() != null || b.Matcher.FindAllMatches(false).Count > 0;

    static void MakesItems(MatchBoard b) => b.Manager.ItemFactory = (_, t) => b.NewItem(t).GameObject;

    [Fact]
    public void A_dead_board_is_recoloured_so_that_one_swap_makes_a_line()
    {
        using var b = new MatchBoard("123", "231", "312");
        Assert.Null(b.Matcher.FindHint());
        Assert.True(b.Matcher.Refresh(out var plan));
        // Three of each colour are present, so nothing is created or dropped: nine pieces, nine
        // entries.
        Assert.Equal(9, plan.Count);
        Assert.All(plan.Take(3), e => Assert.Equal(plan[0].item!.GetItemType(), e.item!.GetItemType()));
        Apply(b, plan);
        Assert.NotNull(b.Matcher.FindHint());
        Assert.Equal(9, b.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem() != null));
    }

    [Fact]
    public void Boosters_obstacles_and_covered_pieces_keep_their_cells()
    {
        // The 3 at (0, 0) gets covered, the bomb is at (1, 1) and the obstacle at (2, 1).
        using var b = new MatchBoard("1o23", "2B31", "3123");
        var cover = b.Cover(0, 0);
        var covered = b.Piece(0, 0);
        Assert.True(b.Matcher.Refresh(out var plan));
        Assert.DoesNotContain(plan, e => e.fromG == b.Cell(0, 0) || e.toG == b.Cell(0, 0));
        Assert.DoesNotContain(plan, e => e.toG == b.Cell(1, 1) || e.toG == b.Cell(2, 1));
        Apply(b, plan);
        Assert.Same(covered, b.Piece(0, 0));
        Assert.Equal(EliminateItemType.Bomb, b.Piece(1, 1)!.GetItemType());
        Assert.True(HasMove(b));
    }

    [Fact]
    public void Short_colours_get_new_hidden_pieces_and_as_many_others_leave()
    {
        using var b = new MatchBoard("123", "456");
        MakesItems(b);
        Assert.True(b.Matcher.Refresh(out var plan));
        var created = plan.Where(e => e.fromG == null).ToList();
        // Each colour occurs once, so a line of three needs two more of one colour; two others
        // leave, and 6 + 2 - 2 stays 6.
        Assert.Equal(2, created.Count);
        Assert.All(created, e => Assert.False(e.item!.GameObject.ActiveSelf));
        Assert.Equal(2, plan.Count(e => e.toG == null));
        Apply(b, plan);
        Assert.True(HasMove(b));
    }

    [Fact]
    public void Too_few_refreshable_cells_log_and_refuse()
    {
        using var log = Log.Capture();
        // Only two cells hold colours, one short of a line.
        using var b = new MatchBoard("1o", "o2");
        Assert.False(b.Matcher.Refresh(out var plan));
        Assert.Empty(plan);
        Assert.True(log.Contains("需要刷新，但是居然找不到刷新的三个槽"));
    }

    [Theory]
    [InlineData(0.1f, 0.1f)] // a bomb shape and a line or missile shape
    [InlineData(0.9f, 0.9f)] // neither: a plain match one swap away
    public void The_shuffle_leaves_a_possible_move(float bombDraw, float lineDraw)
    {
        using var b = new MatchBoard("1231", "2312", "31M3", "1232");
        MakesItems(b);
        var booster = b.Piece(1, 2)!;
        b.Random.PushValue(bombDraw);
        b.Random.PushValue(lineDraw);
        Assert.True(b.Matcher.Shuffle(out var plan));
        // the booster moves first, to the best cell
        Assert.Same(booster, plan[0].item);
        Apply(b, plan);
        Assert.True(HasMove(b));
        Assert.Equal(16, b.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem() != null));
        Assert.Equal(1, b.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem()?.GetItemType() == EliminateItemType.Missle));
    }

    [Fact]
    public void A_shuffle_with_nothing_to_move_logs_and_still_succeeds()
    {
        using var log = Log.Capture();
        using var b = new MatchBoard("oo", "oo");
        // Unlike Refresh, having nothing to move is no failure here; false is returned when the
        // cells are null.
        Assert.True(b.Matcher.Shuffle(out var plan));
        Assert.Empty(plan);
        Assert.True(log.Contains("此次洗牌没有任何操作形状！"));
        b.Manager.Cells = null;
        Assert.False(b.Matcher.Shuffle(out _));
    }
}
