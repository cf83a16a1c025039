/*
 * Follows a shuffle plan from PlayShuffle until the resolver stops being busy. A plan is a list of
 * moves, each with a source cell, a target cell and an item, where a missing source means a new
 * piece and a missing target a piece that leaves. The tests step frames and watch the cells, the
 * pieces' positions and the busy flag.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The animated shuffle: re-filing after the wait, the three phases, the busy flag and the closing checks.</summary>
public class ResolverShuffleTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Cells are given as (row, column) pairs and looked up here; a null pair stays a null cell.
    /// </summary>
    static EliminateRefreshInfo Move(MatchBoard b, (int r, int c)? from, (int r, int c)? to, EliminateItem item) => new()
    {
        fromG = from is { } f ? b.Cell(f.r, f.c) : null,
        toG = to is { } t ? b.Cell(t.r, t.c) : null,
        item = item,
    };

    [Fact]
    public void A_shuffle_re_files_after_the_wait_pulls_back_overshoots_and_settles_holding_the_board_about_1_2_s()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123.");
        using var board = b;
        var one = b.Piece(0, 0)!;
        var two = b.Piece(0, 1)!;
        var three = b.Piece(0, 2)!;
        var plan = new List<EliminateRefreshInfo>
        {
            Move(b, (0, 0), (0, 3), one),
            Move(b, (0, 1), (0, 1), two),    // stays: animates on the spot
            Move(b, (0, 2), null, three),    // leaves the board
        };
        // Taken just before the shuffle, so that checks counted earlier do not satisfy the closing
        // comparison.
        int hintChecks = b.Manager.HintChecks;
        r.PlayShuffle(plan);
        Assert.True(r.IsBusy(false));
        var xs = new List<float>();
        int busyFrames = 0, refiledAt = -1;
        for (int f = 1; f <= 120; f++)
        {
            b.Host.StepFrame(Dt);
            if (refiledAt < 0 && b.Piece(0, 3) == one) refiledAt = f;
            // Positions count only from the re-filing on, when the piece already belongs to column
            // 3.
            if (refiledAt > 0) xs.Add(one.GameObject.WorldPosition.X);
            if (r.IsBusy(true)) busyFrames++;
            else break;
        }
        // The wait of 0.3 s is 18 frames, give or take one.
        Assert.InRange(refiledAt, 17, 19);
        Assert.True(three.isDestroyed || three.IsDestroyed);
        Assert.Null(b.Piece(0, 0));
        Assert.Same(two, b.Piece(0, 1));
        // the busy flag holds for the wait and the three phases (0.3 + 0.2 + 0.5 + 0.143 s and a frame per phase change)
        Assert.InRange(busyFrames * Dt, 1.14f, 1.26f);
        // The piece travels from x = 0 to x = 2.28, so it must first go back past -0.2 and later
        // reach beyond 2.48.
        Assert.True(xs.Min() < -0.2f, $"pull-back reached {xs.Min()}");
        Assert.True(xs.Max() > 3 * 0.76f + 0.2f, $"overshoot reached {xs.Max()}");
        // Zero is the centre of the piece's own cell, so no leftover offset remains after
        // settling.
        Assert.Equal(Vector3.Zero, one.GameObject.LocalPosition);
        Assert.Equal(Vector3.Zero, two.GameObject.LocalPosition);
        Assert.True(b.Manager.HintChecks > hintChecks);
        Assert.True(b.Manager.GravityRequest);
    }

    [Fact]
    public void New_pieces_land_without_animation_but_the_board_stays_busy_for_the_whole_shuffle()
    {
        var (b, r) = ResolverBoards.Make(Dt, "1..");
        using var board = b;
        var fresh = b.NewItem(EliminateItemType.Match2);
        // Hidden on purpose: the shuffle has to switch the piece on when it files it.
        fresh.GameObject.SetActive(false);
        r.PlayShuffle(new List<EliminateRefreshInfo> { Move(b, null, (0, 2), fresh) });
        int frames = 0;
        // If the flag were not up straight after PlayShuffle, this loop would count 0 frames and
        // fail the range; the cap of 200 stops an endless shuffle.
        while (r.IsBusy(true) && frames < 200) { b.Host.StepFrame(Dt); frames++; }
        Assert.Same(fresh, b.Piece(0, 2));
        Assert.True(fresh.GameObject.ActiveSelf);
        Assert.InRange(frames * Dt, 1.14f, 1.26f);
    }
}
