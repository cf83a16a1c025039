/*
 * Runs swaps on small hand-made boards and compares the board picture afterwards. The first test
 * goes the whole way, from scripted touches through BoardTouchInput, the resolver and the driver
 * to falling and refilling. The second calls the resolver directly, without driver or touch input,
 * so only the swap and its return are in play.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchBoardDriverTests
{
    sealed class Touches : IBoardTouchSource
    {
        /// <summary>
        /// Tests replace this list between frames; a frame sees whatever it holds when stepped.
        /// </summary>
        public List<BoardTouch> Now = new();
        public IReadOnlyList<BoardTouch> GetTouches() => Now;
        public float ScreenHeight => 1200f;
    }

    /// <summary>
    /// Turns a cell into a screen point at 76 pixels per cell. Rows count upward while y shrinks
    /// from 1200, so cell (1, 2) lies at (152, 1124).
    /// </summary>
    static Vector2 Over(int r, int c) => new(c * 76f, 1200f - r * 76f);

    [Fact]
    public void A_swipe_makes_a_match_that_clears_falls_and_refills_from_the_top()
    {
        using var b = new MatchBoard("213", "132", "221");
        // Pieces made during the run must come from the fixture, so that they are set up like
        // those placed at the start.
        b.Manager.ItemFactory = (_, t) => b.NewItem(t).GameObject;
        // top cells feed from spawners that give colours which form nothing new
        b.Spawner(2, 0, EliminateItemType.Match4, EliminateItemType.Match5, EliminateItemType.Match6);
        b.Spawner(2, 1, EliminateItemType.Match5);
        b.Spawner(2, 2, EliminateItemType.Match6);
        var resolver = b.Root.AddComponent<StandInResolver>().Init(b.Manager, b.Matcher);
        var touches = new Touches();
        var input = b.Root.AddComponent<BoardTouchInput>().Init(b.Manager);
        input.TouchSource = touches;
        b.Manager.SwapRequested = resolver.StartSwap;
        b.Root.AddComponent<MatchBoardDriver>().Init(b.Manager, b.Matcher, b.Mover, input, resolver);

        // swap the 2 at (1,2) down with the 1 at (0,2): row 0 becomes 2 2 2
        touches.Now = new() { new(TouchPlatformPhase.Began, Over(1, 2)) };
        b.Host.StepFrame();
        touches.Now = new() { new(TouchPlatformPhase.Moved, Over(0, 2)) };
        b.Host.StepFrame();
        touches.Now = new();
        Assert.Single(b.Manager.Swaps);
        // Leaves time for the swap, the clearing, the fall and the refill to finish, since the
        // asserts below expect a board at rest.
        b.Host.StepFrames(240);
        // row 0 was 2 2 2 after the swap: cleared, the columns fell one row and the spawners refilled the top
        Assert.Equal(new[] { "456", "213", "131" }, b.Picture(3));
        Assert.All(b.Cells.Cast<GridCell?>().Where(c => c != null), c => Assert.False(c!.GetMiddleItem()!.isFalling));
        Assert.False(resolver.IsBusy);
    }

    [Fact]
    public void A_swap_that_makes_nothing_slides_back()
    {
        using var b = new MatchBoard("12", "34");
        var resolver = b.Root.AddComponent<StandInResolver>().Init(b.Manager, b.Matcher);
        // Row 0 is the last string, so this swaps the 3 and the 4.
        resolver.StartSwap(b.Cell(0, 0), b.Cell(0, 1));
        Assert.True(resolver.IsBusy);
        b.Host.StepFrames(30);
        Assert.False(resolver.IsBusy);
        Assert.Equal(new[] { "12", "34" }, b.Picture(2));
        // Zero is the middle of its cell, so the piece has slid all the way back and not just been
        // put back in the grid.
        Assert.Equal(Vector3.Zero, b.Piece(0, 0)!.GameObject.LocalPosition);
    }
}
