/*
 * Checks which move the matcher offers as a hint and how the mover shows it. Each test lays out a
 * small MatchBoard from strings, the last string being row 0, and FindHint returns the two cells
 * of a swap, the other cells taking part, and isMatch, which is true for the plain threes here.
 * Later tests pass that hint to ShowHint, step the host's frames and read the pieces' hint
 * transforms. The mover remembers the hint in shownHint: StopHint leaves it there, and
 * RestartHintTimer plays it again.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchHintTests
{
    [Fact]
    public void A_colour_ball_move_beats_a_lower_plain_move_of_the_same_colour()
    {
        // Colour 1 has two moves: raising the 1 at (1,2) makes five across row 2, while moving
        // (0,3) to (0,2) makes only three in row 0. The five must win although it lies higher.
        using var b = new MatchBoard("11311", "22122", "1151");
        var h = b.Matcher.FindHint()!;
        Assert.False(h.isMatch);
        Assert.Same(b.Cell(1, 2), h.switchFromGrid);
        Assert.Same(b.Cell(2, 2), h.switchToGrid);
        Assert.Equal(new[] { b.Cell(2, 0), b.Cell(2, 1), b.Cell(2, 3), b.Cell(2, 4) }, h.otherGrids);
    }

    [Fact]
    public void Among_plain_moves_the_lower_colour_wins_wherever_it_lies()
    {
        // Row 1 is one swap short of three 1s and row 0 one swap short of three 3s, so colour and
        // position pull apart: the 1s must be chosen though they lie above.
        using var b = new MatchBoard("1121", "3343");
        var h = b.Matcher.FindHint()!;
        Assert.True(h.isMatch);
        Assert.Same(b.Cell(1, 3), h.switchFromGrid);
        Assert.Same(b.Cell(1, 2), h.switchToGrid);
    }

    [Fact]
    public void Completing_four_in_a_row_is_no_plain_match()
    {
        // Moving the 1 at (0,2) up turns 1121 into 1111. Moving (1,3) left would make only three,
        // so the larger match has to be preferred.
        using var b = new MatchBoard("1121", "3313");
        var h = b.Matcher.FindHint()!;
        Assert.False(h.isMatch);
        Assert.Same(b.Cell(0, 2), h.switchFromGrid);
        Assert.Same(b.Cell(1, 2), h.switchToGrid);
    }

    [Fact]
    public void A_swap_across_a_clapboard_is_never_hinted()
    {
        using var b = new MatchBoard("1121");
        // Without this check the null below could come from a board that had no move to begin
        // with.
        Assert.NotNull(b.Matcher.FindHint());
        // The wall stands between columns 2 and 3, which the board's one swap has to cross.
        b.Wall(0, 2, EliminateDirection.Right);
        Assert.Null(b.Matcher.FindHint());
    }

    [Fact]
    public void A_movable_colour_ball_is_a_move_that_shows_nothing()
    {
        using var b = new MatchBoard("1X2");
        // A non-null result says that a move exists; its null cells leave nothing to animate.
        var h = b.Matcher.FindHint();
        Assert.NotNull(h);
        Assert.Null(h!.switchFromGrid);
        Assert.Null(h.otherGrids);
    }

    [Fact]
    public void A_stuck_colour_ball_is_no_move_so_the_board_gets_its_refresh()
    {
        using var b = new MatchBoard("o.o", "oXo", "1o2");
        // Only the tap flag differs between the two searches, so the colour ball's tap is the one
        // move this board can offer.
        b.Cell(1, 1).SetDoubleTapEnabled(false);
        Assert.Null(b.Matcher.FindHint());
        b.Cell(1, 1).SetDoubleTapEnabled(true);
        Assert.NotNull(b.Matcher.FindHint());
    }

    [Fact]
    public void A_ball_with_no_colour_left_hints_a_swap_with_a_booster()
    {
        using var b = new MatchBoard("XB");
        var h = b.Matcher.FindHint()!;
        Assert.Same(b.Cell(0, 0), h.switchFromGrid);
        Assert.Same(b.Cell(0, 1), h.switchToGrid);
        Assert.Equal(new[] { b.Cell(0, 1) }, h.otherGrids);
    }

    [Fact]
    public void A_tappable_bomb_is_hinted_in_place_and_nothing_at_all_gives_null()
    {
        using var b = new MatchBoard("1B2");
        var h = b.Matcher.FindHint()!;
        Assert.Null(h.switchFromGrid);
        Assert.Equal(new[] { b.Cell(0, 1) }, h.otherGrids);
        // The bomb's cell was the only hint on this board, so covering it leaves the search
        // empty-handed.
        b.Cover(0, 1);
        Assert.Null(b.Matcher.FindHint());
    }

    [Fact]
    public void The_hint_animation_waits_slides_toward_the_target_and_resets_when_stopped()
    {
        using var b = new MatchBoard("1121");
        var h = b.Matcher.FindHint()!;
        b.Mover.ShowHint(h, 0.5f);
        var moving = b.Piece(0, 3)!.HintTransform();
        // These 20 frames end inside the 0.5 s delay; the 30 that follow carry the clock past it
        // and into the slide.
        b.Host.StepFrames(20);
        Assert.Equal(0f, moving.LocalPosition.X);
        b.Host.StepFrames(30);
        Assert.True(moving.LocalPosition.X < 0f, "slides left toward column 2");
        Assert.Equal(0f, moving.LocalPosition.Y);
        // The piece is back in place at once, with no frame stepped, yet shownHint survives
        // because the restart below has to replay it.
        b.Mover.StopHint();
        Assert.Equal(System.Numerics.Vector3.Zero, moving.LocalPosition);
        Assert.Same(h, b.Mover.shownHint);
        // a tap that set off nothing: the same hint comes back after 5 s
        b.Mover.RestartHintTimer();
        // 290 frames fall just short of the 5 s wait, and the 40 after them pass it.
        b.Host.StepFrames(290);
        Assert.Equal(System.Numerics.Vector3.Zero, moving.LocalPosition);
        b.Host.StepFrames(40);
        Assert.True(moving.LocalPosition.X < 0f);
        b.Mover.StopHint();
        b.Manager.IsBonusTime = true;
        // In bonus time this call with null leaves the remembered hint as it was.
        b.Mover.ShowHint(null, 0f);
        Assert.Same(h, b.Mover.shownHint);
    }

    [Fact]
    public void The_hint_shown_again_after_every_settle_plays_the_same_and_makes_no_garbage()
    {
        using var b = new MatchBoard("1121");
        var h = b.Matcher.FindHint()!;
        var moving = b.Piece(0, 3)!.HintTransform();
        var other = h.otherGrids![0].GetMiddleItem()!.HintTransform();
        var seen = new List<(float x, float scale)>();
        long later = 0;
        b.Host.StepFrame(); // a new host's first frame has no time of its own
        for (int round = 0; round < 8; round++)
        {
            // shown after a settle, or put off by a tap that set off nothing; the starts and stops are weighed
            long before = GC.GetAllocatedBytesForCurrentThread();
            // At 60 frames a second the 0.5 s wait takes 30 frames and the 5 s wait 300. Sampling
            // at frame 45 or 315 therefore catches both 15 frames into the animation, which is why
            // every sample can be compared with the first.
            if (round % 2 == 0) b.Mover.ShowHint(h, 0.5f);
            else b.Mover.RestartHintTimer();
            long started = GC.GetAllocatedBytesForCurrentThread() - before;
            b.Host.StepFrames(round % 2 == 0 ? 45 : 315);
            seen.Add((moving.LocalPosition.X, other.LocalScale.X));
            // The count starts afresh here, so whatever the stepped frames allocate stays out of
            // the sum.
            before = GC.GetAllocatedBytesForCurrentThread();
            b.Mover.StopHint();
            // Rounds 0 and 1 try each kind of start once and are not counted, which leaves room
            // for first-use allocations.
            if (round >= 2) later += started + GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(System.Numerics.Vector3.Zero, moving.LocalPosition);
        }
        Assert.True(seen[0].x < 0f && seen[0].scale > 1f, $"the hint nudges and pulses: {seen[0]}");
        Assert.All(seen, s => Assert.Equal(seen[0], s));
        Assert.Equal(0, later);
    }

    [Fact]
    public void The_hint_after_each_settle_is_found_as_new_and_the_one_shown_before_goes_back_when_it_shows()
    {
        using var b = new MatchBoard("1121", "3313");
        b.Host.StepFrame(); // a new host's first frame has no time of its own
        // as after a settle: the move to show, shown at once
        EliminateHintInfo Show()
        {
            var h = b.Matcher.FindHintToShow(b.Mover.shownHint)!;
            b.Mover.ShowHint(h, 0f);
            return h;
        }
        void AsNew(EliminateHintInfo h)
        {
            // A separate search serves as the yardstick: a hint found with the previous one passed
            // in must agree with it field by field.
            var fresh = b.Matcher.FindHint()!;
            Assert.Equal(fresh.isMatch, h.isMatch);
            Assert.Same(fresh.switchFromGrid, h.switchFromGrid);
            Assert.Same(fresh.switchToGrid, h.switchToGrid);
            Assert.Equal(fresh.otherGrids, h.otherGrids);
        }

        var first = Show();
        AsNew(first);
        Assert.False(first.isMatch); // four in a row
        // The moving piece is appended last, so shown[^1] is the one that nudges and shown[0] one
        // that pulses. ToArray fixes the transforms now; a lazy query would look the pieces up
        // again at each use.
        var shown = first.otherGrids!.Append(first.switchFromGrid!).Select(c => c.GetMiddleItem()!.HintTransform()).ToArray();
        b.Host.StepFrames(30);
        Assert.True(shown[^1].LocalPosition.X != 0f || shown[^1].LocalPosition.Y != 0f, "the piece to move nudges");
        Assert.True(shown[0].LocalScale.X > 1f, "the others pulse");

        // a wall now stands across that swap: the next settle finds a plain three, and the four's pieces go back
        b.Wall(0, 2, EliminateDirection.Up);
        var second = Show();
        AsNew(second);
        Assert.True(second.isMatch);
        // No frame is stepped after Show, so showing the second hint must itself put the first
        // one's pieces back.
        Assert.All(shown, t =>
        {
            Assert.Equal(System.Numerics.Vector3.Zero, t.LocalPosition);
            Assert.Equal(System.Numerics.Vector3.One, t.LocalScale);
        });

        // settle after settle: each hint as a new search gives it, and finding and showing it makes nothing
        long made = 0;
        for (int round = 0; round < 6; round++)
        {
            // Only Show is measured; AsNew runs its own search after the count is taken. The 30
            // frames at the end of a round leave the hint in motion when the next one replaces it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var h = Show();
            if (round >= 2) made += GC.GetAllocatedBytesForCurrentThread() - before;
            AsNew(h);
            b.Host.StepFrames(30);
        }
        Assert.Equal(0, made);
    }
}
