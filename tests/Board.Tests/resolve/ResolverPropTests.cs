/*
 * Exercises the hammer and the row and column sweeps that a player fires from the UI. The hammer
 * tests ask the resolver about a cell or hit it, and read the answer with no frame stepped. The
 * sweep tests mostly go through the Sweep helper, which plants a hook object under the sweep's
 * effect, moves it, and records the frame in which each piece is destroyed and the frames in which
 * the done callback runs. Between them they cover a moving hook, a stalled one, an effect that
 * ends early and no effect.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>UI props on the board: the cells the hammer takes, its hit, and the line sweeps led by their effect's hook.</summary>
public class ResolverPropTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(EliminateItemType.Match1, EliminateItemLayer.Middle, true)]
    [InlineData(EliminateItemType.DoughNut, EliminateItemLayer.Middle, false)]
    [InlineData(EliminateItemType.DoughNut1, EliminateItemLayer.Up1, false)]
    [InlineData(EliminateItemType.CollectorPlaceHoder, EliminateItemLayer.Middle, false)]
    [InlineData(EliminateItemType.CoverIce1, EliminateItemLayer.Up1, true)]
    public void The_hammer_asks_the_topmost_item_of_the_cell(EliminateItemType top, EliminateItemLayer layer, bool accepts)
    {
        var (b, r) = ResolverBoards.Make(Dt, "1..");
        using var board = b;
        var cell = b.Cell(0, 1);
        // A covering layer gets a Match2 beneath it, so a refusal comes from the item on top and
        // not from a cell without a piece.
        if (layer != EliminateItemLayer.Middle) b.Put(0, 1, EliminateItemType.Match2);
        b.Put(0, 1, top, layer);
        Assert.Equal(accepts, r.CanHammerCell(cell));
        // Cell (0,2) was drawn empty and stays so: with no item to ask, the answer is no.
        Assert.False(r.CanHammerCell(b.Cell(0, 2)));
    }

    [Fact]
    public void A_generator_takes_the_hammer_only_while_its_pieces_are_still_needed()
    {
        var (b, r) = ResolverBoards.Make(Dt, "...");
        using var board = b;
        b.Put(0, 0, EliminateItemType.Generator3);
        // Only the needed count changes between the two questions, so the answer must be worked
        // out from it afresh on each call.
        r.match6Needed = 0;
        Assert.False(r.CanHammerCell(b.Cell(0, 0)));
        r.match6Needed = 2;
        Assert.True(r.CanHammerCell(b.Cell(0, 0)));
    }

    [Fact]
    public void The_hammer_destroys_the_piece_of_its_cell()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123");
        using var board = b;
        var piece = b.Piece(0, 1)!;
        r.HammerCell(b.Cell(0, 1));
        Assert.True(piece.isDestroyed);
        Assert.False(b.Piece(0, 0)!.isDestroyed);
    }

    /// <summary>Runs a sweep with a hook child on its effect, moved by the test; hit frames per column, and the done frames.</summary>
    static (int[] hitFrame, List<int> doneFrames, GameObject? effect) Sweep(MatchBoard b, EliminateResolver r, GridCell cell, bool horizontal,
        Func<int, Vector3?> hookAt, int frames, bool keepAlive = true)
    {
        GameObject? effect = null, hook = null;
        // Set before the routine starts, because the effect can be made during the routine's first
        // run; effects with other name prefixes are ignored.
        b.Manager.EffectMade = go =>
        {
            if (!go.Name.StartsWith("ef_uip")) return;
            effect = go;
            hook = b.Host.CreateObject("hook", go);
            // a looping particle keeps the effect, and so its hook, alive
            if (keepAlive) go.AddComponent<ParticleEffect>().Loop = true;
        };
        // The pieces are captured up front, since a cell no longer leads to its piece once that is
        // gone. Places without a cell or piece stay null and keep a hit frame of -1.
        var pieces = horizontal
            ? Enumerable.Range(0, 9).Select(c => b.Cells[cell.hIndex, c]?.GetMiddleItem()).ToArray()
            : Enumerable.Range(0, 12).Select(rw => b.Cells[rw, cell.wIndex]?.GetMiddleItem()).ToArray();
        var hit = Enumerable.Repeat(-1, pieces.Length).ToArray();
        var done = new List<int>();
        // Declared outside the loop because the done callback captures it: a call made while the
        // routine is being started would be recorded as frame 0.
        int f = 0;
        r.StartRoutine(r.PlayLinePropEffect(cell, horizontal, () => done.Add(f)));
        for (f = 1; f <= frames; f++)
        {
            // The hook moves before the step, so the resolver sees the new position in the same
            // frame; a null from hookAt leaves it where it is.
            if (hook != null && hookAt(f) is { } p) hook.WorldPosition = p;
            b.Host.StepFrame(Dt);
            for (int i = 0; i < pieces.Length; i++) if (hit[i] < 0 && pieces[i] is { isDestroyed: true }) hit[i] = f;
        }
        return (hit, done, effect);
    }

    [Fact]
    public void A_row_sweep_hits_the_existing_cells_left_to_right_as_the_brush_hook_passes()
    {
        var (b, r) = ResolverBoards.Make(Dt, "#1231231#");
        using var board = b;
        // the hook moves one cell (0.76) every 5 frames from column 0
        var (hit, done, effect) = Sweep(b, r, b.Cell(0, 4), true, f => new Vector3((f / 5) * 0.76f, 0f, 0f), 80);
        Assert.Equal("ef_uip_brush", effect!.Name);
        // The effect stands at the last existing column, x = 5.32, although the sweep was asked
        // for at column 4.
        Assert.Equal(7 * 0.76f, effect.WorldPosition.X, 3);
        for (int c = 1; c <= 7; c++) Assert.True(hit[c] > 0, $"column {c} not hit");
        for (int c = 2; c <= 7; c++) Assert.True(hit[c] > hit[c - 1], $"column {c} before {c - 1}");
        // Done comes once, one frame after the last hit.
        Assert.Equal(new[] { hit[7] + 1 }, done);
    }

    [Fact]
    public void A_column_sweep_whose_hook_stalls_ends_by_its_timeout_and_reports_done_once()
    {
        var (b, r) = ResolverBoards.Make(Dt, "1", "2", "3", "1", "2");
        using var board = b;
        // the hook reaches row 1 and stays there
        var (hit, done, effect) = Sweep(b, r, b.Cell(2, 0), false, _ => new Vector3(0f, 0.76f, 0f), 240);
        Assert.Equal("ef_uip_cannon", effect!.Name);
        // -1.216 is 1.6 cells of 0.76 below row 0.
        Assert.Equal(-1.216f, effect.WorldPosition.Y, 3);
        Assert.InRange(hit[0], 1, 3);
        Assert.InRange(hit[1], 1, 3);
        Assert.InRange(hit[4] * Dt, EliminateResolver.LinePropTimeout - 0.05f, EliminateResolver.LinePropTimeout + 0.1f);
        Assert.Single(done);
    }

    [Fact]
    public void A_column_sweep_whose_effect_ends_early_goes_on_bottom_to_top_from_where_its_hook_stopped()
    {
        var (b, r) = ResolverBoards.Make(Dt, "1", "2", "3", "1", "2");
        using var board = b;
        var (hit, done, _) = Sweep(b, r, b.Cell(2, 0), false, _ => new Vector3(0f, 0.76f, 0f), 120, keepAlive: false);
        // With rows 0.76 apart, the hook accounts for rows 0 and 1; rows 2 to 4, at 1.52 to 3.04,
        // are reached only because the sweep carries on without it.
        for (int row = 0; row < 5; row++) Assert.True(hit[row] > 0, $"row {row} not hit");
        // Neighbouring rows may share a frame here, hence the loose comparison.
        for (int row = 2; row < 5; row++) Assert.True(hit[row] >= hit[row - 1]);
        // rows 2 to 4 are 1.52 units above the hook's last stand: a few frames apart, not all at once
        Assert.True(hit[4] > hit[2]);
        Assert.InRange(hit[4] * Dt, 0.05f, 0.5f);
        Assert.Single(done);
    }

    [Fact]
    public void A_sweep_without_an_effect_moves_on_by_itself_and_reports_done_once()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123123123");
        using var board = b;
        // Taking the manager's host away leaves the sweep with no effect and so no hook to follow;
        // it must then finish within 60 frames.
        b.Manager.Host = null;
        var pieces = Enumerable.Range(0, 9).Select(c => b.Piece(0, c)!).ToArray();
        int done = 0;
        r.StartRoutine(r.PlayLinePropEffect(b.Cell(0, 0), true, () => done++));
        b.Host.StepFrames(60);
        Assert.All(pieces, p => Assert.True(p.isDestroyed));
        Assert.Equal(1, done);
    }
}
