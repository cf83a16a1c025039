/*
 * Exercises two obstacles that fill a 2 x 2 block and take their hits through four listener cells
 * sharing one controller. Obstacle builds the board and the wiring for both, and Slots adds the
 * slot machine's list of kinds. Tests hit listeners with wave numbers, where one number over
 * several cells counts once, and call EndMove to play the end of a move. The pay-out and the late
 * life count also need frames stepped on the host before their results show.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The slot machine's cover, reels and pay-out; the whack-a-mole's moles.</summary>
public class ObstacleSlotsMoleTests
{
    const EliminateItemType Bomb = EliminateItemType.Bomb, Missle = EliminateItemType.Missle, Colour = EliminateItemType.Match1;

    /// <summary>A 2 x 2 obstacle in the lower left of a 4 x 4 board of plain pieces.</summary>
    internal static (ModelBoard board, EliminateItem controller, EliminateItem[] listeners) Obstacle(EliminateItemType kind, EliminateItemType listenerKind)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(4, 4);
        for (int h = 0; h < 4; h++)
            for (int w = 0; w < 4; w++)
                if (h >= 2 || w >= 2) board.Place(h, w, (EliminateItemType)(1 + (h + w) % 4));
        var listeners = new[] { (0, 0), (0, 1), (1, 0), (1, 1) }.Select(c => board.Place(c.Item1, c.Item2, listenerKind)).ToArray();
        var controller = board.NewPiece(kind);
        controller.InitInCell(board.Cell(0, 0));
        controller.SetListeners(listeners, kind);
        // Each listener needs the way back to the controller; it is also how a test tells the
        // obstacle's cells from plain pieces.
        foreach (var l in listeners) l.controller = controller;
        return (board, controller, listeners);
    }

    internal static (ModelBoard, EliminateItem, EliminateItem[], EliminateSlots) Slots(params EliminateItemType[] kinds)
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.Slots, EliminateItemType.SlotsListener);
        EliminateSlots.BindTo(ctl, kinds.Select(k => (int)k).ToArray());
        // BindTo attaches the mechanism to the controller, so it can be read only after that call.
        return (board, ctl, listeners, (EliminateSlots)ctl.mechanism!);
    }

    /// <summary>
    /// All listeners fold before the first is reset, so no fold sees a neighbour already cleared. A
    /// hit since the previous call makes this one leave the obstacle as it is; only a call with no
    /// hit before it turns the kind or brings a mole back.
    /// </summary>
    internal static void EndMove(EliminateItem[] listeners)
    {
        foreach (var l in listeners) l.ToggleFold();
        foreach (var l in listeners) { l.ResetForTurn(); l.ResetForMove(); }
    }

    [Fact]
    public void A_plain_match_leaves_the_cover_a_booster_breaks_it_and_one_wave_over_several_cells_shows_one_reel()
    {
        var (board, ctl, listeners, slots) = Slots(Bomb);
        using var _ = board;
        listeners[0].Hit(false, 1, Colour);
        Assert.True(slots.IsCoverShown);
        listeners[1].Hit(false, 2, Bomb);
        Assert.False(slots.IsCoverShown);
        Assert.Equal(3, ctl.lifeIndex);
        // Wave 3 strikes all four cells but turns one reel, so the life index falls from 3 to 2
        // and not further.
        foreach (var l in listeners) l.Hit(false, 3, Bomb);
        Assert.Equal(1, slots.reelsShown);
        Assert.Equal(2, ctl.lifeIndex);
    }

    [Fact]
    public void A_move_without_a_hit_hides_the_reels_turns_to_the_next_kind_wrapping_and_restores_the_life_index()
    {
        var (board, ctl, listeners, slots) = Slots(Bomb, Missle);
        using var _ = board;
        listeners[0].Hit(false, 1, Bomb);
        listeners[0].Hit(false, 2, Bomb);
        listeners[1].Hit(false, 3, Bomb);
        Assert.Equal(2, slots.reelsShown);
        EndMove(listeners);                 // hit this move: the reels stay
        Assert.Equal(2, slots.reelsShown);
        EndMove(listeners);                 // a move without a hit
        Assert.Equal(0, slots.reelsShown);
        Assert.Equal(Missle, slots.CurrentKind);
        Assert.Equal(2, ctl.lifeIndex);     // three reel hits needed again
        // With the cover gone, a plain colour match is enough to show a reel.
        listeners[2].Hit(false, 4, Colour);
        Assert.Equal(1, slots.reelsShown);
        EndMove(listeners);
        // The first call still sees the colour hit; this second one moves on from Missle and, with
        // two kinds, wraps round to Bomb.
        EndMove(listeners);
        Assert.Equal(Bomb, slots.CurrentKind);
    }

    [Fact]
    public void The_third_reel_pays_out_three_boosters_holding_the_board_until_they_stand_and_then_counts_the_machine()
    {
        var (board, ctl, listeners, slots) = Slots(Bomb);
        using var _ = board;
        // Wave 1 breaks the cover and waves 2 to 4 show the three reels.
        for (int wave = 1; wave <= 4; wave++) listeners[0].Hit(false, wave, Bomb);
        Assert.Equal(3, slots.reelsShown);
        // Once the third reel shows, the machine refuses further hits, even from a new wave.
        Assert.False(listeners[1].Hit(false, 9, Bomb));
        int frames = 0;
        while (!board.Manager.counted.Contains((EliminateItemType.Slots, -1)) && frames < 300)
        {
            board.Host.StepFrame();
            frames++;
            // Until the machine is counted, it must raise its changed flag in every frame after
            // the first; a silent frame would let the board go on before the boosters stand.
            if (!board.Manager.counted.Contains((EliminateItemType.Slots, -1))) Assert.True(slots.ConsumeChangedFlag() || frames == 1, $"idle at frame {frames}");
        }
        Assert.True(frames < 300);
        int bombs = 0;
        foreach (var c in board.Cells) if (c?.GetMiddleItem()?.GetItemType() == Bomb) bombs++;
        Assert.Equal(3, bombs);
        Assert.True(ctl.isDestroyed);
    }

    [Fact]
    public void The_payout_boosters_go_to_uncovered_empty_or_plain_piece_cells_and_never_onto_boosters_or_under_covers()
    {
        var (board, _, listeners, slots) = Slots(Bomb);
        using var _b = board;
        // the free cells: two empty ones on the top row and one plain piece; the rest hold boosters or lie under ice
        foreach (var c in board.Cells)
            if (c?.GetMiddleItem() is { } m && m.controller == null)
            {
                c.RemoveItem(m, false);
                m.GameObject.Destroy();
            }
        // Fills row 2 and the left half of row 3 with six Missles, leaving (3, 2) and (3, 3)
        // empty.
        for (int h = 2; h < 4; h++)
            for (int w = 0; w < 4; w++)
                if (h == 2 || w < 2) board.Place(h, w, Missle);
        for (int w = 2; w < 4; w++)
        {
            board.Place(0, w, Colour);
            board.Place(1, w, Colour);
            board.Place(1, w, EliminateItemType.CoverIce1);
        }
        // Three of the four colour pieces now lie under ice, so (0, 2) is the only plain one open.
        // That makes exactly three targets for three boosters, and the result does not hang on the
        // random choice.
        board.Place(0, 3, EliminateItemType.CoverIce1);
        for (int wave = 1; wave <= 4; wave++) listeners[0].Hit(false, wave, Bomb);
        for (int frames = 0; !board.Manager.counted.Contains((EliminateItemType.Slots, -1)) && frames < 300; frames++) board.Host.StepFrame();
        Assert.Equal(new[] { (0, 2), (3, 2), (3, 3) }, Where(Bomb));
        // All six Missles are still there, so no booster replaced another.
        Assert.Equal(6, Where(Missle).Length);
        Assert.All(new[] { (0, 2), (3, 2), (3, 3) }, p => Assert.True(board.Cell(p.Item1, p.Item2).GetLockTimer() < 1));   // the flight lock is let go

        (int, int)[] Where(EliminateItemType kind) =>
            (from h in Enumerable.Range(0, 4) from w in Enumerable.Range(0, 4)
             where board.Cell(h, w)?.GetMiddleItem()?.GetItemType() == kind select (h, w)).ToArray();
    }

    [Theory]
    [InlineData(EliminateItemType.Vertical, new[] { EliminateItemType.Vertical, EliminateItemType.Horizon })]
    [InlineData(EliminateItemType.Missle, new[] { EliminateItemType.Missle })]
    public void The_payout_kinds_follow_the_result_kind(EliminateItemType kind, EliminateItemType[] allowed)
    {
        var (board, _, _, slots) = Slots(kind);
        using var __ = board;
        var seen = new HashSet<EliminateItemType>();
        var rnd = new SeededRandom(5);
        // Gathers the kinds of 20 draws, enough with this fixed seed for Vertical to yield both
        // line boosters. Sorting both sides leaves only the set to compare.
        for (int i = 0; i < 20; i++) foreach (var k in slots.PayoutKinds(rnd)) seen.Add(k);
        Assert.Equal(allowed.OrderBy(x => x), seen.OrderBy(x => x));
    }

    // ---- whack-a-mole ----

    static int MolesUp(EliminateItem ctl)
    {
        var moles = EliminateWhackAMole.Of(ctl)!;
        // Asks about the four mole positions 0 to 3, one for each cell of the block.
        return Enumerable.Range(0, 4).Count(moles.IsMoleUp);
    }

    [Fact]
    public void A_hit_hides_one_mole_and_collects_it_a_move_without_a_hit_brings_one_back_until_all_stand()
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener);
        using var _ = board;
        Assert.Equal(4, MolesUp(ctl));
        foreach (var l in listeners) l.Hit(false, 1, Bomb);
        Assert.Equal(3, MolesUp(ctl));
        // A hit on a mole is reported through the manager's listener call; counted stays free of
        // it, which is why the later check finds only the +1 of a returning mole.
        Assert.Contains("HitListenerItem WhackAMole 3", board.Manager.calls);
        Assert.Contains("ef_wamoleh", board.Manager.particles);
        EndMove(listeners);                 // hit this move: nothing returns
        Assert.Equal(3, MolesUp(ctl));
        EndMove(listeners);                 // four listeners reach it, one mole returns
        Assert.Equal(4, MolesUp(ctl));
        Assert.Equal(3, ctl.lifeIndex);
        // The mole that came back adds one to the goal, since it has to be hit again.
        Assert.Equal(new[] { (EliminateItemType.WhackAMole, 1) }, board.Manager.counted.Where(c => c.type == EliminateItemType.WhackAMole));
        EndMove(listeners);                 // a full obstacle does not grow
        Assert.Single(board.Manager.counted, c => c.type == EliminateItemType.WhackAMole);
    }

    [Fact]
    public void The_last_mole_hit_breaks_the_obstacle()
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener);
        using var _ = board;
        // wave % 4 visits listeners 1, 2, 3 and 0, each with its own wave number, so all four hits
        // count and the last mole goes.
        for (int wave = 1; wave <= 4; wave++) listeners[wave % 4].Hit(false, wave, Bomb);
        Assert.True(ctl.isDestroyed);
        Assert.Contains("ef_wamole", board.Manager.particles);
    }

    [Theory]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 1f, 3f)]
    public void One_shared_idle_range_gives_every_mole_its_wait(float min, float max, float wait)
    {
        var (board, ctl, _) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener);
        using var __ = board;
        var moles = EliminateWhackAMole.Of(ctl)!;
        // One range for four moles: the single entry has to serve them all.
        moles.variedIdleCircle = new[] { new System.Numerics.Vector2(min, max) };
        moles.PlayRandomIdle(-1);
        Assert.All(moles.idleTimers, t => Assert.Equal(wait, t));
    }

    [Fact]
    public void A_life_count_set_after_the_moles_first_stood_is_shown_before_the_first_move()
    {
        var (board, ctl, _) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener);
        using var __ = board;
        Assert.Equal(4, MolesUp(ctl));
        ctl.SetLifeCount(2);                                      // the cell's own life count, applied after set-up
        // The moles follow the new life count only as frames run, so reading them right after
        // SetLifeCount would be too early.
        board.Host.StepFrames(30);
        Assert.Equal(2, MolesUp(ctl));
        // The life index is zero-based: two moles standing means index 1.
        Assert.Equal(ctl.lifeIndex + 1, MolesUp(ctl));
    }
}
