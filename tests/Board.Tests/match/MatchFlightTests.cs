/*
 * Checks the flights that EliminateMove runs for copies of pieces: how long they wait, where they
 * land and how they end. A test builds its own board, starts a flight routine on the mover, and
 * advances it with the host's frame steps of a 60th of a second. The flight's callback fills a
 * list while the frames run, and the assertions then read that list, so frames must be stepped
 * before it holds anything useful. The rule most tests share is one done report per flight, also
 * when the copy vanishes on the way. The rest check sorting orders, the Bezier arithmetic and a
 * doughnut's trip from an exit to the target count.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchFlightTests
{
    /// <summary>
    /// Being a record, it compares by value, so a test can check the last report whole, with exact
    /// progress and speed.
    /// </summary>
    sealed record Report(bool Done, float Progress, float Speed);

    /// <summary>
    /// The callback and the list belong together: the lambda appends to the very list returned,
    /// which goes on growing as frames are stepped.
    /// </summary>
    static (FlightCallback cb, List<Report> log) Recorder()
    {
        var log = new List<Report>();
        return ((d, p, s) => log.Add(new Report(d, p, s)), log);
    }

    /// <summary>
    /// Without the EliminateItemFly component a copy has nowhere to keep a sorting order, which the
    /// sorting test uses as its second case.
    /// </summary>
    static GameObject Copy(MatchBoard b, bool withFly = true)
    {
        var go = b.Host.CreateObject("copy", b.Root);
        b.Host.CreateObject("shadow", go);
        if (withFly) go.AddComponent<EliminateItemFly>();
        return go;
    }

    /// <summary>
    /// The 0.5 s delay makes about 30 frames at 60 a second, during which the flight already
    /// reports, with progress 0; the ranges leave a frame or so for rounding.
    /// </summary>
    [Fact]
    public void A_point_flight_waits_its_delay_then_lands_with_one_done_report()
    {
        using var b = new MatchBoard("1");
        var copy = Copy(b);
        var (cb, log) = Recorder();
        var end = new Vector3(3f, 9f, 5f);
        b.Host.StepFrame();
        b.Mover.StartRoutine(b.Mover.FlyToPoint(copy, Vector3.Zero, new Vector3(1f, 5f, 0f), end, 1.8f, 0.5f, faceDirection: false, null, 1.6f,
            cb, assignSortingOrder: true, playSound: true, 4f, -1.2f, useTargetFlyCurve: true));
        b.Host.StepUntil(() => log.Any(r => r.Done), 200);
        // TakeWhile stops at the first report that shows progress, so a zero later in the flight
        // would not be counted as waiting.
        int waiting = log.TakeWhile(r => !r.Done && r.Progress == 0f).Count();
        Assert.InRange(waiting, 29, 31);
        // The one taken off is the done report, so what remains are the frames in motion: the
        // range below allows 24 to 33 of them.
        int flying = log.Count - waiting - 1;
        Assert.InRange(flying / 60f, 0.4f, 0.55f); // about 0.49 s of flight
        Assert.Equal(new Report(true, 1f, 0f), log[^1]);
        Assert.Equal(1, log.Count(r => r.Done));
        // Compared without tolerance: the copy must end on the target itself, not on the last
        // point the curve happened to reach.
        Assert.Equal(end, copy.WorldPosition);
        Assert.Contains("TargetFly", b.Manager.Sounds);
        Assert.All(log.Where(r => !r.Done), r => Assert.True(float.IsFinite(r.Speed)));
    }

    /// <summary>
    /// Orders count down from 9000, so a later copy gets a lower number. The plain copy in the
    /// middle uses up none, hence 9000 and 8999 with no gap, and the reset brings the counter back
    /// to 9000.
    /// </summary>
    [Fact]
    public void Copies_take_falling_sorting_orders_and_plain_copies_use_none()
    {
        using var b = new MatchBoard("1");
        var a = Copy(b);
        var plain = Copy(b, withFly: false);
        var c = Copy(b);
        b.Mover.AssignFlySortingOrder(a);
        b.Mover.AssignFlySortingOrder(plain);
        b.Mover.AssignFlySortingOrder(c);
        Assert.Equal(9000, a.GetComponent<EliminateItemFly>()!.SortingOrder);
        Assert.Equal(8999, c.GetComponent<EliminateItemFly>()!.SortingOrder);
        b.Mover.ResetFlySortingOrder();
        Assert.Equal(9000, b.Mover.flySortingOrder);
    }

    /// <summary>
    /// Names stand in for the flights because a routine needs a board and a copy that exist only
    /// inside the test. A name added here needs its own arm in the switch below, or it runs as the
    /// pop flight.
    /// </summary>
    public static TheoryData<string> Flights => new() { "point", "segment", "path", "shake", "pop" };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_copy_that_disappears_mid_flight_still_ends_its_flight(string kind)
    {
        using var b = new MatchBoard("1");
        var copy = Copy(b);
        var (cb, log) = Recorder();
        b.Host.StepFrame();
        var from = Vector3.Zero;
        var to = new Vector3(6f, 8f, 0f);
        // The arms differ in their arguments but share the copy, the target and the callback, so
        // one set of assertions serves the five of them.
        IEnumerator<object?> flight = kind switch
        {
            "point" => b.Mover.FlyToPoint(copy, from, new Vector3(1, 4, 0), to, 1.8f, -1f, faceDirection: false, null, 1f, cb, assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true),
            "segment" => b.Mover.FlyTargetNormal(copy, new[] { from, new Vector3(0, -0.76f, 0), to }, TargetCurveKind.Normal,
                new[] { 0f, -5f, 0f }, new[] { 1f, 1f, 1f }, new[] { Vector3.Zero, new Vector3(0.152f, -1.14f, 0), Vector3.Zero }, -1f, cb, assignSortingOrder: true, playSound: false),
            "path" => b.Mover.FlyAlongPath(copy, new[] { Vector2.Zero, new Vector2(1, 3), new Vector2(6, 8) }, 1f, -1f, faceDirection: true, 1f, null, cb, assignSortingOrder: true),
            "shake" => b.Mover.FlyTargetShake(copy, -1f, 0.2f, Vector3.Zero, Vector3.One, 1.8f, from, new Vector3(1, 4, 0), to, cb),
            _ => b.Mover.FlyTargetPop(copy, -1f, 0.2f, Vector3.Zero, Vector3.One, 1.8f, from, new Vector3(1, 4, 0), to, cb),
        };
        b.Mover.StartRoutine(flight);
        // Fifteen frames are a quarter of a second, short of the end for these flights. The check
        // that nothing is done yet proves that the done report counted later came after the copy
        // went away.
        b.Host.StepFrames(15);
        Assert.DoesNotContain(log, r => r.Done);
        // Hiding the copy is enough to end the point, segment and path flights; the shake and pop
        // flights are tried with the copy destroyed as well.
        copy.SetActive(false);
        if (kind is "shake" or "pop") copy.Destroy();
        b.Host.StepFrames(5);
        Assert.Single(log, r => r.Done);
    }

    /// <summary>
    /// This flight's callback carries the done flag alone. The first half flies to the end, the
    /// second hides the copy after three frames and still expects one true, since the moves are
    /// granted on that report.
    /// </summary>
    [Fact]
    public void The_step_add_flight_grants_its_moves_even_when_the_copy_is_gone()
    {
        using var b = new MatchBoard("1");
        var copy = Copy(b);
        var reports = new List<bool>();
        b.Host.StepFrame();
        b.Mover.StartRoutine(b.Mover.FlyStepAdd(copy, Vector3.Zero, new Vector3(1, -1.52f, 0), new Vector3(2, 9, 0), 1f, 0.1f, d => reports.Add(d)));
        b.Host.StepUntil(() => reports.Contains(true), 200);
        Assert.Equal(1, reports.Count(d => d));
        // The wait gives about 6 reports and the flight about 60, so 66 or so with the done report
        // among them.
        Assert.InRange(reports.Count, 64, 70); // 0.1 s wait and 1 s of flight at 60 fps
        Assert.Equal(new Vector3(2, 9, 0), copy.WorldPosition);

        var gone = Copy(b);
        // Without clearing, the true left by the first flight would be counted with the second
        // one's and the total would be 2.
        reports.Clear();
        b.Mover.StartRoutine(b.Mover.FlyStepAdd(gone, Vector3.Zero, Vector3.One, new Vector3(2, 9, 0), 1f, -1f, d => reports.Add(d)));
        b.Host.StepFrames(3);
        gone.SetActive(false);
        b.Host.StepFrames(3);
        Assert.Equal(1, reports.Count(d => d));
    }

    [Fact]
    public void A_missile_swings_up_left_first_and_draws_in_order()
    {
        using var b = new MatchBoard("...", "1..");
        var missile = Copy(b);
        b.Manager.CornerTopLeft = new Vector3(-10, 20, 0);
        b.Manager.CornerBottomRight = new Vector3(20, -10, 0);
        var (cb, log) = Recorder();
        b.Host.StepFrame();
        // FlyMissile starts its own routine and hands it back, unlike the flights passed to
        // StartRoutine. Its control points are drawn during the call, so the draws can be counted
        // before another frame runs.
        var routine = b.Mover.FlyMissile(b.Cell(0, 0), new Vector3(1.52f, 0.76f, 0f), missile, -1f, cb);
        // a target right of and below the first control point: two control points, five float draws
        Assert.Equal(5, b.Random.Draws.Count(d => d.StartsWith("Value")));
        Assert.True(routine.IsRunning);
        b.Host.StepUntil(() => log.Any(r => r.Done), 300);
        Assert.Equal(new Vector3(1.52f, 0.76f, 0f), missile.WorldPosition);
        // The flight leaves the missile visible at its target; hiding it is not part of the
        // landing.
        Assert.True(missile.ActiveSelf);
    }

    /// <summary>
    /// At 0.5 the three points weigh 1/4, 2/4 and 1/4, so x is 0.5 * 1 + 0.25 * 2 = 1 and y is 0.5
    /// * 2 = 1. The path form and the three-point form must agree on that.
    /// </summary>
    [Fact]
    public void Bezier_rows_and_points()
    {
        using var b = new MatchBoard("1");
        Assert.Equal(new[] { 1, 2, 1 }, EliminateMove.BinomialRow(3));
        var p = b.Mover.BezierPathPoint(new[] { Vector2.Zero, new Vector2(1, 2), new Vector2(2, 0) }, 0.5f);
        Assert.Equal(new Vector2(1f, 1f), p);
        // Rows are kept under the number of points, not the degree: three points find their row at
        // index 3.
        Assert.Equal(new[] { 1, 2, 1 }, b.Mover.bezierRows[3]);
        Assert.Equal(new Vector3(1, 1, 0), EliminateMove.BezierPoint(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 0.5f));
    }

    /// <summary>
    /// Two moments are kept apart: on leaving the board the doughnut counts as in flight while the
    /// remaining count stays at 1, and on arrival both drop to 0. Lowering the remaining count at
    /// the landing already would fail the middle assertions.
    /// </summary>
    [Fact]
    public void A_doughnut_landing_on_an_exit_leaves_and_counts_down_on_arrival()
    {
        using var b = new MatchBoard("D", ".");
        b.Exit(0, 0);
        b.Manager.Targets.Add(EliminateItemType.DoughNut);
        b.Manager.Remaining[EliminateItemType.DoughNut] = 1;
        var doughnut = b.Piece(1, 0)!;
        b.StartGravity();
        b.Manager.GravityRequest = true;
        b.Host.StepUntil(() => doughnut.isDestroyed, 120);
        Assert.True(doughnut.isDestroyed);
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.DoughNut]);
        Assert.Equal(1, b.Manager.Remaining[EliminateItemType.DoughNut]);
        Assert.True(b.Host.StepUntil(() => b.Manager.Remaining[EliminateItemType.DoughNut] == 0, 600));
        Assert.Equal(0, b.Manager.InFlight[EliminateItemType.DoughNut]);
        Assert.Single(b.Manager.Recycled);
        // the piece itself is gone too, though it was never set up in its cell
        Assert.True(doughnut.GameObject.IsDestroyed);
    }
}

public class MatchFlightGuardTests
{
    /// <summary>
    /// Dividing the distance moved by a frame time of zero would give infinity or NaN, and the
    /// callback's receiver must get neither.
    /// </summary>
    [Fact]
    public void A_frame_of_no_time_reports_a_finite_speed()
    {
        using var b = new MatchBoard("1");
        var copy = b.Host.CreateObject("copy", b.Root);
        var speeds = new List<float>();
        b.Host.StepFrame();
        b.Mover.StartRoutine(b.Mover.FlyAlongPath(copy, new[] { System.Numerics.Vector2.Zero, new System.Numerics.Vector2(4, 4) }, 1f, -1f,
            faceDirection: false, 1f, null, (d, p, s) => speeds.Add(s), assignSortingOrder: false));
        b.Host.StepFrame(0f);
        int afterZeroFrame = speeds.Count;
        b.Host.StepFrames(3);
        Assert.True(afterZeroFrame > 0, "the flight reported in its frame of no time");
        // More reports after the frame of no time show that it did not stall or end the flight.
        Assert.True(speeds.Count > afterZeroFrame);
        Assert.All(speeds, s => Assert.True(float.IsFinite(s)));
    }
}

public class MatchArcFlightTests
{
    /// <summary>
    /// Place and rotation are logged in place of speed, because these tests check the shape of the
    /// path.
    /// </summary>
    sealed record Report(bool Done, float Progress, Vector3 At, float Rotation);

    /// <summary>
    /// Steps until a done report arrives or the frames run out, so the caller must still assert
    /// that one came. The place of a destroyed copy is not read; such reports carry the default
    /// vector.
    /// </summary>
    static List<Report> Fly(MatchBoard b, GameObject copy, float angle, Vector3 target, float speed, float delay, int frames,
        Action<int>? eachFrame = null)
    {
        var reports = new List<Report>();
        b.Mover.StartRoutine(b.Mover.FlyTargetArc(copy, angle, target, speed, delay,
            (d, p, _) => reports.Add(new Report(d, p, copy.IsDestroyed ? default : copy.WorldPosition, copy.IsDestroyed ? 0 : copy.LocalRotation))));
        // The frame action runs before the step, so a copy destroyed in it is already gone when
        // the flight next looks.
        for (int f = 0; f < frames && !reports.Any(r => r.Done); f++) { eachFrame?.Invoke(f); b.Host.StepFrame(); }
        return reports;
    }

    /// <summary>
    /// The targets lie about 2.2, 3.4 and 5.0 from the centre at (1, 1), well outside the 0.76
    /// circle, so a tangent toward them exists.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(1.5f, -2f, 2.5f)]
    [InlineData(-2.5f, 0.5f, -4f)]
    public void Spirals_out_circles_to_the_tangent_and_dashes_at_the_target(float angle, float tx, float ty)
    {
        using var b = new MatchBoard("1");
        var copy = b.Host.CreateObject("copy", b.Root);
        copy.WorldPosition = new Vector3(1f, 1f, 0f);
        var centre = new Vector2(1f, 1f);
        var target = new Vector3(tx, ty, 0f);
        var reports = Fly(b, copy, angle, target, 1f, 0.1f, 1200);

        Assert.Single(reports, r => r.Done);
        Assert.Equal(new Report(true, 1f, reports[^1].At, reports[^1].Rotation), reports[^1]);
        Assert.Equal((false, 0f), (reports[0].Done, reports[0].Progress));
        // circling never leaves the 0.76 circle; the dash leaves from its tangent point toward the target
        var circling = reports.Where(r => !r.Done && r.Progress == 0f && r.At != default).Select(r => Vector2.Distance(new(r.At.X, r.At.Y), centre)).ToList();
        Assert.All(circling, d => Assert.True(d <= 0.76f + 1e-3f));
        // Staying within the circle would also hold for a copy that hardly moved; this asks that
        // the spiral really reaches the rim.
        Assert.Contains(circling, d => MathF.Abs(d - 0.76f) < 1e-3f);
        float leave = EliminateMove.TangentAngle(centre, new Vector2(tx, ty), 0.76f, out bool outside);
        Assert.True(outside);
        var tangent = centre + 0.76f * new Vector2(MathF.Cos(leave), MathF.Sin(leave));
        var toTarget = Vector2.Normalize(new Vector2(tx, ty) - tangent);
        var dash = reports.Where(r => !r.Done && r.Progress > 0f).ToList();
        Assert.NotEmpty(dash);
        foreach (var r in dash)
        {
            // The cross product with a unit direction is the distance from the dash line, so the
            // copy may stray by less than 0.001.
            var along = new Vector2(r.At.X, r.At.Y) - tangent;
            Assert.True(MathF.Abs(along.X * toTarget.Y - along.Y * toTarget.X) < 1e-3f, "off the dash line");
            // up axis along the motion
            float heading = (r.Rotation + 90f) * MathF.PI / 180f;
            // A dot product above 0.999 keeps the heading within about 2.6 degrees of the
            // direction to the target.
            Assert.True(Vector2.Dot(new Vector2(MathF.Cos(heading), MathF.Sin(heading)), toTarget) > 0.999f);
        }
        // the dash speeds up, and the copy is not put onto the target
        Assert.True(dash[^1].Progress - dash[^2].Progress > dash[1].Progress - dash[0].Progress);
        Assert.NotEqual(target, copy.WorldPosition);
    }

    /// <summary>
    /// Three ways in which the normal course cannot be followed: the copy goes at frame 20, the
    /// speed is zero, or the target, about 0.36 from the origin, leaves no tangent to dash along.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("no speed")]
    [InlineData("target inside the circle")]
    public void Always_ends_with_one_done_report(string kind)
    {
        using var b = new MatchBoard("1");
        var copy = b.Host.CreateObject("copy", b.Root);
        var target = kind == "target inside the circle" ? new Vector3(0.3f, 0.2f, 0f) : new Vector3(3f, 3f, 0f);
        var reports = Fly(b, copy, 0f, target, kind == "no speed" ? 0f : 1f, 0f, 1200,
            f => { if (kind == "destroyed" && f == 20) copy.Destroy(); });
        Assert.Single(reports, r => r.Done);
        Assert.True(reports[^1].Done);
        // The final progress tells the endings apart: 0 when the copy was destroyed, 1 in the
        // other two cases.
        Assert.Equal(kind == "destroyed" ? 0f : 1f, reports[^1].Progress);
    }
}
