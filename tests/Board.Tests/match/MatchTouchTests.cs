/*
 * Feeds hand-made touches to BoardTouchInput and checks what it asks of the board's manager, which
 * records swaps, taps, prop clicks and hint timer resets. Rig joins a board built from row strings
 * to the input and puts FakeTouches in as its source; each Frame call replaces the touch list and
 * runs ProcessInput once. A gesture is spread over several frames, so Began has to come before the
 * Moved or Ended that completes it. Board points have y up and cells 0.76 apart, while window
 * points have y down at 100 pixels to the unit.
 */
using System.Numerics;
using Match3.Board;

namespace Match3.Board.Tests;

public class MatchTouchTests
{
    /// <summary>
    /// Used both for the fake source's ScreenHeight and for the flip in Window; the two must agree,
    /// or touches land on the wrong rows.
    /// </summary>
    const float Height = 1200f;

    sealed class FakeTouches : IBoardTouchSource
    {
        public List<BoardTouch> Now = new();
        public IReadOnlyList<BoardTouch> GetTouches() => Now;
        public float ScreenHeight => Height;
    }

    sealed class Rig : IDisposable
    {
        public readonly MatchBoard Board;
        public readonly BoardTouchInput Input;
        public readonly FakeTouches Touches = new();
        public Rig(params string[] rows)
        {
            Board = new MatchBoard(rows);
            Input = Board.Root.AddComponent<BoardTouchInput>().Init(Board.Manager);
            Input.TouchSource = Touches;
        }

        /// <summary>A window point (y down) over a board point.</summary>
        public static Vector2 Window(float bx, float by) => new(bx * 100f, Height - by * 100f);
        /// <summary>
        /// Cell centres lie at multiples of 0.76, so OverCell(1, 0) is board point (0, 0.76) and
        /// window point (0, 1124). dx and dy are in board units: 0.1 is 10 pixels.
        /// </summary>
        public static Vector2 OverCell(int r, int c, float dx = 0, float dy = 0) => Window(c * 0.76f + dx, r * 0.76f + dy);

        /// <summary>
        /// The list is replaced, not added to: a finger left out of a call is gone in that frame.
        /// </summary>
        public void Frame(params BoardTouch[] touches)
        {
            Touches.Now = touches.ToList();
            Input.ProcessInput();
        }

        public void Dispose() => Board.Dispose();
    }

    static BoardTouch T(TouchPlatformPhase p, Vector2 at) => new(p, at);

    [Theory]
    [InlineData(30, 30, 1, 0)]   // a tie is vertical: up
    [InlineData(31, 30, 0, 1)]   // right
    [InlineData(-5, 0, 0, -1)]   // left
    [InlineData(0, 0, -1, 0)]    // no movement counts as down
    [InlineData(10, -40, -1, 0)] // down
    public void Swipe_directions_follow_the_larger_axis(float dx, float dy, int dr, int dc)
    {
        // The middle cell has a neighbour on each side, so no case runs off the board. dy is
        // positive upward here, the reverse of window y: (10, -40) leads from row 1 to row 0.
        using var rig = new Rig("111", "111", "111");
        var n = rig.Input.NeighbourInSwipe(rig.Board.Cell(1, 1), dx, dy);
        Assert.Same(rig.Board.Cell(1 + dr, 1 + dc), n);
    }

    /// <summary>
    /// Half of 0.759 is 0.3795, and that edge still counts as inside. The next box starts at 0.76 -
    /// 0.3795 = 0.3805, so 0.37975 belongs to neither cell.
    /// </summary>
    [Theory]
    [InlineData(0.3795f, true)]
    [InlineData(-0.3795f, true)]
    [InlineData(0.37975f, false)] // the thin gap between two boxes
    public void The_hit_box_is_0_759_wide_with_a_gap_between_cells(float offset, bool found)
    {
        using var rig = new Rig("11");
        var cell = rig.Input.FindCellAt(new Vector2(offset, 0f));
        if (found) Assert.NotNull(cell);
        else Assert.Null(cell);
        // The same limit holds vertically: x is the centre of the second cell, but 0.3799 is above
        // its top edge at 0.3795.
        Assert.Null(rig.Input.FindCellAt(new Vector2(0.76f, 0.3799f)));
    }

    [Fact]
    public void One_touch_dragged_over_two_cells_asks_for_exactly_one_swap()
    {
        using var rig = new Rig("123");
        var b = rig.Board;
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 0)));
        Assert.Same(b.Cell(0, 0), rig.Input.selectedCell);
        // Ten pixels stay inside the start cell's box, so no swap is asked for yet.
        rig.Frame(T(TouchPlatformPhase.Moved, Rig.OverCell(0, 0, 0.1f)));
        Assert.Empty(b.Manager.Swaps);
        rig.Frame(T(TouchPlatformPhase.Moved, Rig.OverCell(0, 1)));
        // The gesture was used up by the swap at the second cell; going on to the third must not
        // ask for another.
        rig.Frame(T(TouchPlatformPhase.Moved, Rig.OverCell(0, 2)));
        rig.Frame(T(TouchPlatformPhase.Ended, Rig.OverCell(0, 2)));
        var swap = Assert.Single(b.Manager.Swaps);
        Assert.Same(b.Cell(0, 0), swap.from);
        Assert.Same(b.Cell(0, 1), swap.to);
        Assert.Equal(1, b.Manager.TouchBegins);
    }

    [Fact]
    public void A_drag_down_the_window_swaps_with_the_row_below()
    {
        using var rig = new Rig("1", "2");
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(1, 0)));
        var start = Rig.OverCell(1, 0);
        // From window y 1124 this goes to 1184, which is board y 0.16 and so inside the box of row
        // 0.
        rig.Frame(T(TouchPlatformPhase.Moved, start + new Vector2(0, 60))); // window y grows downward
        var swap = Assert.Single(rig.Board.Manager.Swaps);
        Assert.Same(rig.Board.Cell(0, 0), swap.to);
    }

    [Fact]
    public void A_tap_fires_a_booster_or_clicks_a_plain_piece()
    {
        using var rig = new Rig("B1");
        var b = rig.Board;
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 0)));
        rig.Frame(T(TouchPlatformPhase.Stationary, Rig.OverCell(0, 0)));
        // Lifting 0.2 off centre is still within the start cell, so it counts as a tap and not a
        // swipe.
        rig.Frame(T(TouchPlatformPhase.Ended, Rig.OverCell(0, 0, 0.2f)));
        Assert.Same(b.Cell(0, 0), Assert.Single(b.Manager.Taps));
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 1)));
        rig.Frame(T(TouchPlatformPhase.Ended, Rig.OverCell(0, 1)));
        Assert.Single(b.Manager.Taps);
        // The one reset comes from the click on the plain piece; the booster's tap before it added
        // none.
        Assert.Equal(1, b.Manager.HintTimerResets);
        // single taps forbidden on this page: the booster is only clicked
        b.Manager.IsSingleTapForbidden = true;
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 0)));
        rig.Frame(T(TouchPlatformPhase.Ended, Rig.OverCell(0, 0)));
        Assert.Single(b.Manager.Taps);
    }

    [Fact]
    public void A_selected_ui_prop_takes_the_touch_even_off_the_board()
    {
        using var rig = new Rig("12");
        var b = rig.Board;
        b.Manager.IsUIPropSelected = true;
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 1)));
        // Board point (5, 5) has no cell, yet the click is still passed on, with null in place of
        // the cell.
        rig.Frame(T(TouchPlatformPhase.Began, Rig.Window(5f, 5f)));
        Assert.Equal(new GridCell?[] { b.Cell(0, 1), null }, b.Manager.PropClicks);
        // With no cell selected, a later move has no start from which to swap.
        Assert.Null(rig.Input.selectedCell);
    }

    [Fact]
    public void Walls_and_edges_refuse_the_swap_with_a_nudge()
    {
        using var rig = new Rig("12");
        var b = rig.Board;
        // A wall on one side of the border is enough to part the two cells.
        b.Wall(0, 0, EliminateDirection.Right);
        Assert.False(BoardTouchInput.CanSwapCells(b.Cell(0, 0), b.Cell(0, 1)));
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 0)));
        rig.Frame(T(TouchPlatformPhase.Moved, Rig.OverCell(0, 1)));
        // A new Began starts over although the first gesture never got its Ended. This one is let
        // go half a unit left of column 0, where there is no neighbour to swap with.
        rig.Frame(T(TouchPlatformPhase.Began, Rig.OverCell(0, 0)));
        rig.Frame(T(TouchPlatformPhase.Ended, Rig.OverCell(0, 0, -0.5f)));
        Assert.Empty(b.Manager.Swaps);
        // One reset for each refused swipe, the walled one and the one over the edge.
        Assert.Equal(2, b.Manager.HintTimerResets);
        Assert.False(BoardTouchInput.CanSwapCells(b.Cell(0, 0), b.Cell(0, 0)));
    }

    [Fact]
    public void With_two_fingers_the_one_over_a_cell_is_read()
    {
        using var rig = new Rig("12");
        // The finger off the board is listed first, so reading only the first touch would select
        // nothing.
        rig.Frame(T(TouchPlatformPhase.Began, Rig.Window(6f, 6f)), T(TouchPlatformPhase.Began, Rig.OverCell(0, 1)));
        Assert.Same(rig.Board.Cell(0, 1), rig.Input.selectedCell);
        rig.Frame(T(TouchPlatformPhase.Stationary, Rig.Window(6f, 6f)), T(TouchPlatformPhase.Stationary, Rig.Window(7f, 7f)));
        // neither over a cell and both resting: nothing is reported
        Assert.Same(rig.Board.Cell(0, 1), rig.Input.selectedCell);
        Assert.False(rig.Input.PollTouchEnd());
        // Set without a Frame call: PollTouchEnd looks at the source itself, and an end counts
        // even away from the cells.
        rig.Touches.Now = new() { T(TouchPlatformPhase.Ended, Rig.Window(7f, 7f)) };
        Assert.True(rig.Input.PollTouchEnd());
    }
}
