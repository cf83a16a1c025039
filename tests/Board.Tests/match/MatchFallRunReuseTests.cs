using System.Globalization;
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// A piece's next fall runs on the run its last fall used. The same script is played on two boards, one
/// handing every fall a new run: the piece must move the same way on both, frame by frame.
/// </summary>
public class MatchFallRunReuseTests
{
    [Theory]
    [InlineData("landed")]
    [InlineData("just landed")]
    [InlineData("stopped")]
    [InlineData("restarted")]
    [InlineData("hidden")]
    [InlineData("hidden and back at once")]
    public void A_fall_on_a_used_run_moves_the_piece_as_a_fresh_run_would(string script)
    {
        var reused = Play(script, fresh: false);
        var fresh = Play(script, fresh: true);
        Assert.True(fresh.Count > 10);
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void A_run_still_moving_its_piece_is_not_taken_by_the_next_fall()
    {
        using var b = new MatchBoard("1", ".", ".", ".", ".", ".");
        var piece = b.Piece(5, 0)!;
        b.Host.StepFrame();
        Fall(b, piece, 0);
        var first = piece.fallRun;
        b.Host.StepFrames(3);
        Fall(b, piece, 0);
        Assert.NotSame(first, piece.fallRun);
        var second = piece.fallRun;
        b.Host.StepFrames(80);
        Assert.False(piece.isFalling);
        // both runs have ended and gone back to the spares: the next fall takes the last to end, no new one
        Assert.Null(piece.fallRun);
        Fall(b, piece, 0);
        Assert.Same(second, piece.fallRun);
    }

    // A piece that never fell, falling after others fell and landed, runs on a run they left: the runs number
    // the most falls at once, not the pieces that ever fell (a piece set up with the level falls first at any
    // time). It moves as the piece before it in its column did.
    [Fact]
    public void A_piece_first_falling_after_another_landed_takes_the_run_it_left_moves_alike_and_makes_no_garbage()
    {
        using var b = new MatchBoard("12", "..", "..", "..", "..", "..");
        var first = b.Piece(5, 0)!;
        var before = b.Piece(5, 1)!;
        b.Host.StepFrame();
        List<string> FallTo(EliminateItem piece, int column)
        {
            b.Mover.StartFall(piece, null, null, b.Cell(0, column), viaPortal: false, Vector3.Zero, Vector3.Zero, spawned: false, queueOverride: false);
            var trace = new List<string>();
            for (int i = 0; i < 80; i++)
            {
                b.Host.StepFrame();
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{piece.GetCell()?.hIndex}:{piece.GameObject.WorldPosition.Y:R}:{piece.isFalling}"));
            }
            Assert.Same(b.Cell(0, column), piece.GetCell());
            return trace;
        }
        // the column's cells have had a piece through them; it leaves the board, its run to the spares
        var beforeFell = FallTo(before, 1);
        b.Cell(0, 1).DetachItem(before, 0f);
        before.GameObject.DestroyImmediate();
        // the other column's piece takes that run, falls and lands, and stays
        FallTo(first, 0);
        var late = b.Put(5, 1, EliminateItemType.Match3);
        b.Host.StepFrame();
        b.Manager.Sounds.Clear();
        long at = GC.GetAllocatedBytesForCurrentThread();
        b.Mover.StartFall(late, null, null, b.Cell(0, 1), viaPortal: false, Vector3.Zero, Vector3.Zero, spawned: false, queueOverride: false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - at;
        var trace = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            b.Host.StepFrame();
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{late.GetCell()?.hIndex}:{late.GameObject.WorldPosition.Y:R}:{late.isFalling}"));
        }
        Assert.Equal(beforeFell, trace);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("returned to the pool")]
    [InlineData("given a second fall while its first was moving")]
    public void A_new_pieces_first_fall_on_a_run_another_piece_left_moves_as_on_a_fresh_run_and_makes_no_garbage(string how)
    {
        var (leftOver, bytes) = Drop(how);
        var (fresh, _) = Drop("put away");
        Assert.True(fresh.Count > 10);
        Assert.Equal(fresh, leftOver);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_part_that_sorts_by_its_cell_follows_the_piece_into_each_cell_it_falls_to()
    {
        using var b = new MatchBoard("1", ".", ".", ".", ".", ".");
        var piece = b.Piece(5, 0)!;
        var deco = b.Host.CreateObject("deco", piece.GameObject);
        var sprite = deco.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;
        deco.AddComponent<EliminateSortingOrder>();
        // placed where it stands: (5, 0) is an odd cell
        b.Cell(5, 0).PlaceItem(piece, initForCell: false, resetTransform: false, refreshState: false);
        Assert.Equal(10, sprite.SortingOrder);
        b.Host.StepFrame();
        // the fall files the piece in each cell it passes through: odd and even cells alternate
        Fall(b, piece, 4);
        var passed = new SortedSet<int>();
        for (int i = 0; i < 120; i++)
        {
            var cell = piece.GetCell()!;
            passed.Add(cell.hIndex);
            Assert.Equal((cell.hIndex + cell.wIndex) % 2 == 0 ? 11 : 10, sprite.SortingOrder);
            b.Host.StepFrame();
        }
        Assert.Same(b.Cell(0, 0), piece.GetCell());
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, passed);
    }

    // The board keeps the fall settings it read last: a fall after they were replaced, or cleared and made
    // again, moves as on a board that had the new ones from the start.
    [Theory]
    [InlineData("replaced")]
    [InlineData("cleared and made again")]
    public void A_fall_after_the_settings_changed_moves_by_the_settings_as_they_stand(string change)
    {
        static void Tweak(EliminateMotionConfig m) { m.fallStartSpeed = 1.5f; m.fallSpeedAcceleration = 0.2f; m.fallMaxSpeed = 5f; }
        List<string> SecondFall(bool changedMidway)
        {
            using var b = new MatchBoard("1", ".", ".", "o", ".", ".");
            var piece = b.Piece(5, 0)!;
            if (!changedMidway) Tweak(EliminateMotionConfig.Instance);
            b.Host.StepFrame();
            // down on to the obstacle, then the obstacle goes
            Fall(b, piece, 3);
            b.Host.StepFrames(80);
            Assert.Same(b.Cell(3, 0), piece.GetCell());
            var o = b.Piece(2, 0)!;
            b.Cell(2, 0).DetachItem(o, 0f);
            o.GameObject.DestroyImmediate();
            if (changedMidway)
                switch (change)
                {
                    case "replaced":
                        var next = new EliminateMotionConfig();
                        Tweak(next);
                        EliminateMotionConfig.SetInstance(next);
                        break;
                    default:
                        b.Host.ClearSingleton<EliminateMotionConfig>();
                        Tweak(EliminateMotionConfig.Instance);
                        break;
                }
            Fall(b, piece, 0);
            var trace = new List<string>();
            for (int i = 0; i < 60; i++)
            {
                b.Host.StepFrame();
                var p = piece.GameObject.WorldPosition;
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{piece.GetCell()?.hIndex}:{p.Y:R}"));
            }
            Assert.Same(b.Cell(0, 0), piece.GetCell());
            return trace;
        }
        var midway = SecondFall(changedMidway: true);
        Assert.Equal(SecondFall(changedMidway: false), midway);
    }

    /// <summary>A piece falls and lands, and leaves the board; a new piece then falls down the same column.</summary>
    static (List<string> trace, long startBytes) Drop(string how)
    {
        using var b = new MatchBoard("1", ".", ".", ".", ".", ".");
        var first = b.Piece(5, 0)!;
        b.Host.StepFrame();
        Fall(b, first, 0);
        if (how == "given a second fall while its first was moving")
        {
            // the second fall takes a run of its own; the first, once over, belongs to nobody
            b.Host.StepFrames(3);
            Fall(b, first, 0);
        }
        b.Host.StepFrames(80);
        Assert.Same(b.Cell(0, 0), first.GetCell());
        b.Cell(0, 0).DetachItem(first, 0f);
        // gone for good, as the pool destroys the copies it does not keep; back in the pool; or only put away
        if (how == "destroyed") first.GameObject.DestroyImmediate();
        else
        {
            if (how == "returned to the pool") first.ResetVisuals();
            first.GameObject.SetActive(false);
        }
        var next = b.Put(5, 0, EliminateItemType.Match2);
        b.Host.StepFrame();
        // the stand-in's record of cues is the fixture's, not the fall's: its growth is not weighed
        b.Manager.Sounds.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fall(b, next, 0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var trace = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            b.Host.StepFrame();
            var p = next.GameObject.WorldPosition;
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{next.GetCell()?.hIndex}:{p.X:R},{p.Y:R}:{next.isFalling}:{b.Mover.IsFalling(true)}"));
        }
        Assert.Same(b.Cell(0, 0), next.GetCell());
        return (trace, bytes);
    }

    static Routine Fall(MatchBoard b, EliminateItem piece, int row) =>
        b.Mover.StartFall(piece, null, null, b.Cell(row, 0), viaPortal: false, Vector3.Zero, Vector3.Zero, spawned: false, queueOverride: false);

    static List<string> Play(string script, bool fresh)
    {
        using var b = new MatchBoard("1", ".", ".", "o", ".", ".");
        var piece = b.Piece(5, 0)!;
        var trace = new List<string>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                b.Host.StepFrame();
                var p = piece.GameObject.WorldPosition;
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{piece.GetCell()?.hIndex}:{p.X:R},{p.Y:R}:{piece.isFalling}:{b.Mover.IsFalling(true)}:{b.Manager.Sounds.Count}"));
            }
        }
        void Forget()
        {
            if (!fresh) return;
            piece.fallRun = null;
            b.Mover.DropSpareRuns();
        }
        Routine Start(int row)
        {
            Forget();
            return Fall(b, piece, row);
        }
        void Pass()
        {
            Forget();
            b.Manager.GravityRequest = true;
            b.Mover.RefillBoard();
        }

        b.Host.StepFrame();
        var first = Start(3); // down on to the obstacle
        Frames(3);
        switch (script)
        {
            case "stopped":
                first.Stop();
                Frames(2);
                Start(3);
                break;
            case "restarted":
                Start(3);
                break;
            case "hidden":
                piece.GameObject.SetActive(false);
                Frames(2);
                piece.GameObject.SetActive(true);
                Start(3);
                break;
            case "hidden and back at once":
                piece.GameObject.SetActive(false);
                piece.GameObject.SetActive(true);
                Start(3);
                break;
        }
        // "just landed": the next fall comes in the frame the piece lands, while its run has a step to go
        if (script == "just landed") for (int i = 0; i < 40 && piece.isFalling; i++) Frames(1);
        else Frames(40);
        Assert.Same(b.Cell(3, 0), piece.GetCell());
        // the obstacle goes: the piece falls on to the bottom with the run it has
        var o = b.Piece(2, 0)!;
        b.Cell(2, 0).DetachItem(o, 0f);
        o.GameObject.DestroyImmediate();
        Pass();
        b.StartGravity();
        Frames(80);
        Assert.Same(b.Cell(0, 0), piece.GetCell());
        return trace;
    }
}
