using Match3.Board;
using Match3.Engine;
using D = Match3.Board.EliminateDirection;

namespace Match3.Board.Tests;

public class ModelWallTests
{
    static EliminateClapBoardData Wall(int h, int w, D d)
    {
        var (dh, dw) = d switch { D.Up => (1, 0), D.Down => (-1, 0), D.Left => (0, -1), _ => (0, 1) };
        return new EliminateClapBoardData { direction = d, gridH = h, gridW = w, nextGridH = h + dh, nextGridW = w + dw };
    }

    /// <summary>A 12 x 9 page with walls given as "row,column,edge" entries.</summary>
    static ModelBoard Page(params (int h, int w, D d)[] walls) =>
        new ModelBoard().BuildRect(12, 9, (h, w) =>
        {
            var g = ModelBoard.Grid(h, w);
            g.clapBoards = walls.Where(x => x.h == h && x.w == w).Select(x => Wall(x.h, x.w, x.d)).ToArray();
            return g;
        });

    static bool Cut(ModelBoard b, int h, int w, int h2, int w2) => b.Cell(h, w).blockedMask[h2 - h + 1, w2 - w + 1];

    public static IEnumerable<object[]> Cases()
    {
        // A single wall on the right edge of (5,3): the straight link goes both ways, the diagonal stays.
        yield return new object[] { new[] { (5, 3, D.Right) }, new[] { (5, 3, 5, 4, true), (5, 4, 5, 3, true), (5, 3, 6, 4, false), (6, 3, 5, 3, false) } };
        // Up and Right walls of (5,3) close the corner to (6,4).
        yield return new object[] { new[] { (5, 3, D.Up), (5, 3, D.Right) }, new[] { (5, 3, 6, 4, true), (5, 3, 6, 3, true), (5, 3, 5, 4, true), (6, 4, 5, 3, true), (5, 3, 4, 4, false) } };
        // One straight line over (5,3) and (5,4) cuts both crossing diagonals.
        yield return new object[] { new[] { (5, 3, D.Up), (5, 4, D.Up) }, new[] { (5, 3, 6, 4, true), (5, 4, 6, 3, true), (5, 3, 5, 4, false), (5, 2, 6, 3, false) } };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Walls_cut_straight_links_and_diagonals_whose_both_routes_cross_them((int, int, D)[] walls, (int, int, int, int, bool)[] links)
    {
        using var board = Page(walls);
        foreach (var (h, w, h2, w2, cut) in links)
            Assert.True(cut == Cut(board, h, w, h2, w2), $"({h},{w})-({h2},{w2}) expected cut={cut}");
    }

    [Fact]
    public void A_wall_is_seen_from_both_sides_for_swaps_and_breaking_restores_the_links()
    {
        using var board = Page((5, 3, D.Up), (5, 3, D.Right));
        Assert.True(board.Cell(5, 3).HasClapBoard(D.Right));
        Assert.True(board.Cell(5, 4).HasClapBoard(D.Left));
        Assert.True(board.Cell(6, 3).HasClapBoard(D.Down));
        board.Cell(5, 3).BreakClapBoards(new[] { D.Up }, null);
        Assert.False(board.Cell(6, 3).HasClapBoard(D.Down));
        Assert.False(Cut(board, 5, 3, 6, 3));
        Assert.False(Cut(board, 5, 3, 6, 4));
        Assert.False(Cut(board, 6, 4, 5, 3));
        Assert.True(Cut(board, 5, 3, 5, 4));
        Assert.Equal(1, board.Manager.pool!.FreeCount(EliminateConstant.ITEM_CLAPBOARD));
    }

    [Fact]
    public void Falls_skip_next_cells_behind_a_wall()
    {
        using var board = Page((6, 3, D.Down));
        board.Cell(6, 3).GetFallPath(out var cells, out var straight);
        Assert.Equal(new[] { (5, 2), (5, 4) }, cells.Select(c => (c.hIndex, c.wIndex)));
        Assert.Equal(new[] { false, false }, straight);
        board.Cell(6, 4).GetFallPath(out cells, out straight);
        Assert.Equal((5, 4), (cells[0].hIndex, cells[0].wIndex));
        Assert.True(straight[0]);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_blast_breaks_a_wall_only_when_it_covers_both_sides(bool markOtherSide, int broken)
    {
        using var board = Page((5, 3, D.Right));
        var mask = new bool[14, 11];
        mask[5 + 1, 3 + 1] = true;
        if (markOtherSide) mask[5 + 1, 4 + 1] = true;
        Assert.Equal(broken, board.Cell(5, 3).GetClapBoardsHit(mask).Count);
    }

    [Fact]
    public void A_wall_listed_by_both_cells_is_made_once()
    {
        using var board = new ModelBoard();
        var a = ModelBoard.Grid(5, 3);
        a.clapBoards = new[] { Wall(5, 3, D.Right) };
        var b = ModelBoard.Grid(5, 4);
        b.clapBoards = new[] { Wall(5, 4, D.Left) };
        board.Build(a, b);
        Assert.Same(board.Cell(5, 3).clapBoards[(int)D.Right], board.Cell(5, 4).clapBoards[(int)D.Left]);
        Assert.Single(board.Page.Root.SelfAndDescendants(), g => g.GetComponent<ClapBoardWall>() != null);
    }
}
