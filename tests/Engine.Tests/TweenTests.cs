/*
 * Checks the tween engine by building a bare game host, starting tweens on its objects, stepping
 * whole frames and comparing the results with values worked out by hand. The arithmetic rests on a
 * frame step of 1/60 second, so 60 frames play one second and a linear one-second move over 60
 * units gains one unit a frame. A test builds its own host, so tweens, objects and clocks do not
 * carry over from one test to the next. Where a midway number is asserted, the tween is first
 * given a linear ease or an explicit curve, so that the default ease does not matter.
 */
using System.Numerics;

namespace Match3.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The fixed seed makes the host's random numbers repeat from run to run.
    /// </summary>
    static GameHost NewHost() => new(new SeededRandom(7));

    /// <summary>
    /// The least a colour or fade tween needs as a target. It starts opaque white, so halfway to
    /// black its red reads 0.5. It also serves as a plain component where a test needs one to own a
    /// routine.
    /// </summary>
    sealed class Tint : Component, IHasColor { public Color4 Color { get; set; } = Color4.White; }

    /// <summary>
    /// Lets a test run code inside the update phase and see what position the late update phase
    /// finds in that same frame.
    /// </summary>
    sealed class LateProbe : Component
    {
        public Action? OnUpdate;
        /// <summary>
        /// Gains one entry per late update, so the last entry belongs to the most recent frame.
        /// </summary>
        public readonly List<float> LateX = new();
        protected internal override void Update() => OnUpdate?.Invoke();
        protected internal override void LateUpdate() => LateX.Add(GameObject.LocalPosition.X);
    }

    /// <summary>
    /// Frame 15 of 60 gives 15 units. Frame 60 must land exactly on the target, which is why the
    /// end is compared without a tolerance. The five extra frames would expose a tween that
    /// completes again after it has left the manager's count.
    /// </summary>
    [Fact]
    public void A_move_reaches_chosen_values_and_completes_once()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        int done = 0;
        host.Tweens.MoveTo(go, new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.StepFrames(15);
        Assert.Equal(15f, go.WorldPosition.X, 3);
        host.StepFrames(45);
        Assert.Equal(new Vector3(60, 0, 0), go.WorldPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Tweens.Count);
        host.StepFrames(5);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The delay lasts 30 frames, and the object is moved to 10 halfway through it. A start read
    /// when the delay ends gives 10 + (100 - 10) / 2 = 55 at the middle of the move; a start read
    /// at creation would give 50.
    /// </summary>
    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_ends()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        int started = 0;
        host.Tweens.LocalMoveXTo(go, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.StepFrames(15);
        Assert.Equal(0f, go.LocalPosition.X);
        go.LocalPosition = new Vector3(10, 0, 0);
        host.StepFrames(15);
        Assert.Equal(1, started);
        host.StepFrames(30);
        Assert.Equal(55f, go.LocalPosition.X, 2);
    }

    /// <summary>
    /// Half a second is 30 frames, so frame 15 is the middle: scale 1 to 2 reads 1.5, rotation 0 to
    /// 90 reads 45 and red 1 to 0 reads 0.5.
    /// </summary>
    [Fact]
    public void Scale_rotation_colour_and_fade_tweens_reach_their_halfway_and_end_values()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var tint = go.AddComponent<Tint>();
        host.Tweens.ScaleTo(go, 2f, 0.5f).SetEase(Ease.Linear);
        host.Tweens.RotateTo(go, 90f, 0.5f).SetEase(Ease.Linear);
        host.Tweens.ColorTo(tint, new Color4(0, 0, 0, 1), 0.5f).SetEase(Ease.Linear);
        host.StepFrames(15);
        Assert.Equal(1.5f, go.LocalScale.X, 3);
        Assert.Equal(45f, go.LocalRotation, 3);
        Assert.Equal(0.5f, tint.Color.R, 3);
        host.StepFrames(15);
        Assert.Equal(Vector3.One * 2f, go.LocalScale);
        // The fade starts only after the colour tween has ended at opaque black, so the two do not
        // write the same colour, and the zero red, green and blue show that a fade changes alpha
        // alone.
        host.Tweens.FadeTo(tint, 0f, 0.5f).SetEase(Ease.Linear);
        host.StepFrames(15);
        // The colours are compared as whole values without a tolerance, so the alpha is rounded
        // first to absorb float error.
        Assert.Equal(new Color4(0, 0, 0, 0.5f), tint.Color with { A = MathF.Round(tint.Color.A, 3) });
    }

    /// <summary>
    /// Rows hold an ease, a time from 0 to 1 and the eased value, compared to four decimals.
    /// InOutQuad shows why the in-out kinds need a time in both halves: at 0.25 it is 2 * 0.25 *
    /// 0.25 = 0.125, while at 0.75 it is 1 - 2 * 0.25 * 0.25 = 0.875. The back and elastic kinds
    /// may leave the range 0 to 1, so negative values and values above 1 are right here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    // the standard curves, computed apart from the game, inside both halves of the in-out kinds
    [InlineData(Ease.InQuart, 0.3f, 0.008100f)]
    [InlineData(Ease.InQuart, 0.7f, 0.240100f)]
    [InlineData(Ease.InQuart, 0.9f, 0.656100f)]
    [InlineData(Ease.OutQuart, 0.3f, 0.759900f)]
    [InlineData(Ease.OutQuart, 0.7f, 0.991900f)]
    [InlineData(Ease.OutQuart, 0.9f, 0.999900f)]
    [InlineData(Ease.InOutQuart, 0.3f, 0.064800f)]
    [InlineData(Ease.InOutQuart, 0.7f, 0.935200f)]
    [InlineData(Ease.InOutQuart, 0.9f, 0.999200f)]
    [InlineData(Ease.InQuint, 0.3f, 0.002430f)]
    [InlineData(Ease.InQuint, 0.7f, 0.168070f)]
    [InlineData(Ease.InQuint, 0.9f, 0.590490f)]
    [InlineData(Ease.OutQuint, 0.3f, 0.831930f)]
    [InlineData(Ease.OutQuint, 0.7f, 0.997570f)]
    [InlineData(Ease.OutQuint, 0.9f, 0.999990f)]
    [InlineData(Ease.InOutQuint, 0.3f, 0.038880f)]
    [InlineData(Ease.InOutQuint, 0.7f, 0.961120f)]
    [InlineData(Ease.InOutQuint, 0.9f, 0.999840f)]
    [InlineData(Ease.InCirc, 0.3f, 0.046061f)]
    [InlineData(Ease.InCirc, 0.7f, 0.285857f)]
    [InlineData(Ease.InCirc, 0.9f, 0.564110f)]
    [InlineData(Ease.OutCirc, 0.3f, 0.714143f)]
    [InlineData(Ease.OutCirc, 0.7f, 0.953939f)]
    [InlineData(Ease.OutCirc, 0.9f, 0.994987f)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.100000f)]
    [InlineData(Ease.InOutCirc, 0.7f, 0.900000f)]
    [InlineData(Ease.InOutCirc, 0.9f, 0.989898f)]
    [InlineData(Ease.InElastic, 0.3f, -0.003906f)]
    [InlineData(Ease.InElastic, 0.7f, 0.125000f)]
    [InlineData(Ease.InElastic, 0.9f, -0.250000f)]
    [InlineData(Ease.OutElastic, 0.3f, 0.875000f)]
    [InlineData(Ease.OutElastic, 0.7f, 1.003906f)]
    [InlineData(Ease.OutElastic, 0.9f, 0.998047f)]
    [InlineData(Ease.InOutElastic, 0.3f, 0.023939f)]
    [InlineData(Ease.InOutElastic, 0.7f, 0.976061f)]
    [InlineData(Ease.InOutElastic, 0.9f, 0.999661f)]
    [InlineData(Ease.InBounce, 0.3f, 0.069375f)]
    [InlineData(Ease.InBounce, 0.7f, 0.319375f)]
    [InlineData(Ease.InBounce, 0.9f, 0.924375f)]
    [InlineData(Ease.InOutBounce, 0.3f, 0.045000f)]
    [InlineData(Ease.InOutBounce, 0.7f, 0.955000f)]
    [InlineData(Ease.InOutBounce, 0.9f, 0.970000f)]
    [InlineData(Ease.InOutBack, 0.3f, -0.078833f)]
    [InlineData(Ease.InOutBack, 0.7f, 1.078833f)]
    [InlineData(Ease.InOutBack, 0.9f, 1.037519f)]
    [InlineData(Ease.InOutExpo, 0.3f, 0.031250f)]
    [InlineData(Ease.InOutExpo, 0.7f, 0.968750f)]
    [InlineData(Ease.InOutExpo, 0.9f, 0.998047f)]
    public void Each_ease_gives_its_known_value_at_chosen_times(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Walks the enum itself, so an ease added later is checked without touching this test. The
    /// tolerance is tight enough to matter: the plain InExpo formula 2^(10t - 10) gives about 0.001
    /// at time zero and would fail, so the ends have to be met more closely than that.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(e, 0f)) < 1e-4f, $"{e}(0)");
            Assert.True(MathF.Abs(Easing.Evaluate(e, 1f) - 1f) < 1e-4f, $"{e}(1)");
        }
        // Names are matched without regard to case, and an unknown name is reported by the return
        // value instead of an exception.
        Assert.True(Easing.TryParse("outback", out var parsed) && parsed == Ease.OutBack);
        Assert.False(Easing.TryParse("Wobbly", out _));
    }

    /// <summary>
    /// Two loops of one second, the second played backwards: 100 at frame 60, 50 at frame 90 and 0
    /// from frame 120. Each pass counts as a step but only the last one completes the tween, hence
    /// two steps and one completion.
    /// </summary>
    [Fact]
    public void Yoyo_loops_play_back_and_report_each_loop()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        int steps = 0, done = 0;
        host.Tweens.LocalMoveXTo(go, 100f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        host.StepFrames(60);
        Assert.Equal(100f, go.LocalPosition.X, 2);
        host.StepFrames(30);
        Assert.Equal(50f, go.LocalPosition.X, 2);
        host.StepFrames(40);
        Assert.Equal(0f, go.LocalPosition.X);
        Assert.Equal((2, 1), (steps, done));
    }

    /// <summary>
    /// Frame 150 is two and a half loops of the first tween, so a restarting loop reads 50. It ends
    /// at frame 180 and keeps its end value. A loop count of -1 never completes, so after 600 more
    /// frames that tween is the one still counted.
    /// </summary>
    [Fact]
    public void Counted_loops_end_where_they_should_and_endless_loops_keep_playing()
    {
        var host = NewHost();
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        int done = 0;
        host.Tweens.LocalMoveXTo(a, 100f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        var endless = host.Tweens.LocalMoveXTo(b, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        host.StepFrames(150);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        host.StepFrames(60);
        Assert.Equal(100f, a.LocalPosition.X);
        Assert.Equal(1, done);
        host.StepFrames(600);
        Assert.True(endless.IsPlaying);
        Assert.Equal(1, host.Tweens.Count);
    }

    /// <summary>
    /// The timeline in seconds: the move runs from 0 to 1 with the scale joined at its start, the
    /// interval from 1 to 1.5, the callback falls at 1.5, which is frame 90, and the second move
    /// runs from 1.5 to 2, ending at frame 120.
    /// </summary>
    [Fact]
    public void A_sequence_appends_joins_waits_and_calls()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var log = new List<string>();
        var seq = host.Tweens.Sequence()
            .Append(host.Tweens.LocalMoveXTo(go, 10f, 1f).SetEase(Ease.Linear))
            .Join(host.Tweens.ScaleTo(go, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call@{host.FrameCount}"))
            .Append(host.Tweens.LocalMoveXTo(go, 20f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done@{host.FrameCount}"));
        // The three child tweens were made by the manager too, but once added they are played by
        // the sequence and no longer count on their own.
        Assert.Equal(1, host.Tweens.Count);
        // 1 + 0.5 + 0.5. The joined scale lies inside the first move and the callback takes no
        // time, so neither adds to the length.
        Assert.Equal(2f, seq.Duration, 4);
        host.StepFrames(30);
        Assert.Equal((5f, 2f), (MathF.Round(go.LocalPosition.X, 3), go.LocalScale.X));
        host.StepFrames(60);
        Assert.Equal(new[] { "call@90" }, log);
        Assert.Equal(10f, go.LocalPosition.X, 3);
        // Frame 105 is halfway through the second move. Reading 15 shows that this move took its
        // start from where the first one ended, at 10, and not from 0, where the object stood when
        // the sequence was built.
        host.StepFrames(15);
        Assert.Equal(15f, go.LocalPosition.X, 3);
        host.StepFrames(20);
        Assert.Equal(20f, go.LocalPosition.X);
        Assert.Equal(new[] { "call@90", "done@120" }, log);
    }

    /// <summary>
    /// One loop takes 30 frames. At frame 45 the callback has run once and the second loop is half
    /// done; the value 5 shows that the move starts over from 0, since a start read again at 10
    /// would leave it standing still. All three loops are over by frame 90.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_runs_its_callbacks_every_loop()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        int calls = 0;
        host.Tweens.Sequence()
            .Append(host.Tweens.LocalMoveXTo(go, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        host.StepFrames(45);
        Assert.Equal(1, calls);
        Assert.Equal(5f, go.LocalPosition.X, 2);
        host.StepFrames(60);
        Assert.Equal(3, calls);
        Assert.Equal(10f, go.LocalPosition.X);
    }

    /// <summary>
    /// A plain kill leaves the object where it is and raises the kill callback only. With complete
    /// set, the tween jumps to its end value and raises its completion. Kill returns how many
    /// tweens it ended. The default ease is in force here, so the stopping place is recorded and
    /// not computed.
    /// </summary>
    [Fact]
    public void A_kill_by_target_stops_or_completes()
    {
        var host = NewHost();
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        int doneA = 0, doneB = 0, killedA = 0;
        host.Tweens.LocalMoveXTo(a, 10f, 1f).OnComplete(() => doneA++).OnKill(() => killedA++);
        host.Tweens.LocalMoveXTo(b, 10f, 1f).OnComplete(() => doneB++);
        host.StepFrames(10);
        float stoppedAt = a.LocalPosition.X;
        Assert.Equal(1, host.Tweens.Kill(a));
        Assert.Equal(1, host.Tweens.Kill(b, complete: true));
        host.StepFrames(60);
        Assert.Equal(stoppedAt, a.LocalPosition.X);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal((0, 1, 1), (doneA, killedA, doneB));
        Assert.False(host.Tweens.IsTweening(a));
    }

    /// <summary>
    /// The second tween targets a component on a child, so destroying the parent must end that
    /// tween as well. Neither may complete, and the captured log must hold no warning that mentions
    /// a tween.
    /// </summary>
    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var child = host.CreateObject("glow", go);
        var tint = child.AddComponent<Tint>();
        int done = 0;
        host.Tweens.MoveTo(go, new Vector3(5, 5, 0), 1f).OnComplete(() => done++);
        host.Tweens.FadeTo(tint, 0f, 1f).OnComplete(() => done++);
        using var log = Log.Capture();
        host.StepFrames(10);
        go.Destroy();
        host.StepFrames(70);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Tweens.Count);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("tween"));
    }

    /// <summary>
    /// Three equal moves under three clocks: one below a paused board, one on the host clock and
    /// one on unscaled time. Unpaused, each would gain one unit a frame.
    /// </summary>
    [Fact]
    public void Scaled_tweens_follow_their_clock_and_unscaled_ones_do_not()
    {
        var host = NewHost();
        var board = host.CreateObject("board");
        // The board's clock is built on the host clock, so objects below the board feel both its
        // pause and the host's time scale.
        board.ClockOverride = new FrameClock(host.Clock);
        var piece = host.CreateObject("piece", board);
        var free = host.CreateObject("free");
        var real = host.CreateObject("real");
        host.Tweens.LocalMoveXTo(piece, 60f, 1f).SetEase(Ease.Linear);
        host.Tweens.LocalMoveXTo(free, 60f, 1f).SetEase(Ease.Linear);
        host.Tweens.LocalMoveXTo(real, 60f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        board.ClockOverride.Paused = true;
        host.StepFrames(10);
        Assert.Equal((0f, 10f), (piece.LocalPosition.X, MathF.Round(free.LocalPosition.X, 3)));
        board.ClockOverride.Paused = false;
        host.Clock.TimeScale = 0.5f;
        // Ten frames at half speed add 5 to the two scaled moves, giving 0 + 5 and 10 + 5, while
        // the unscaled one gains its full 10 and reaches 20.
        host.StepFrames(10);
        Assert.Equal(5f, piece.LocalPosition.X, 3);
        Assert.Equal(15f, free.LocalPosition.X, 3);
        Assert.Equal(20f, real.LocalPosition.X, 3);
    }

    /// <summary>
    /// Fixes the order inside a frame: update, late update, then tweens. The late probe still sees
    /// 0 in the frame that makes the tween, yet the object stands at 1 when that frame ends, so a
    /// new tween does not wait for the next one.
    /// </summary>
    [Fact]
    public void A_tween_made_in_update_moves_in_the_same_frames_tween_phase()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var probe = go.AddComponent<LateProbe>();
        host.StepFrame();
        // The hook clears itself after one run; otherwise each later update would start another
        // tween on the same object.
        probe.OnUpdate = () => { host.Tweens.LocalMoveXTo(go, 60f, 1f).SetEase(Ease.Linear); probe.OnUpdate = null; };
        host.StepFrame();
        Assert.Equal(0f, probe.LateX[^1]);
        Assert.Equal(1f, go.LocalPosition.X, 3);
    }

    /// <summary>
    /// The curve rises to 1 at half time and falls back to 0, so the object reaches 10 at frame 30
    /// and is back at 0 at the end. The final value therefore comes from the curve at time 1, not
    /// from the tween's target.
    /// </summary>
    [Fact]
    public void A_curve_shapes_its_tween_and_a_throwing_setter_ends_only_its_tween_with_a_log_line()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        host.Tweens.LocalMoveXTo(go, 10f, 1f).SetEase(curve);
        host.StepFrames(30);
        Assert.Equal(10f, go.LocalPosition.X, 3);
        host.StepFrames(30);
        Assert.Equal(0f, go.LocalPosition.X, 3);

        using var log = Log.Capture();
        int calls = 0;
        // The setter throws on its first call. One call after five frames shows that the tween was
        // dropped at once, and that StepFrames returns at all shows that the exception was caught
        // and logged.
        var bad = host.Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        host.StepFrames(5);
        Assert.Equal(1, calls);
        Assert.False(bad.IsActive);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// The path begins at the object's own position, the origin, so it has two straight legs of 10
    /// units. Half the time reaches the first waypoint, and 0.75 lies in the middle of the second
    /// leg at (10, 5, 0).
    /// </summary>
    [Fact]
    public void A_path_passes_through_its_waypoints()
    {
        var host = NewHost();
        var go = host.CreateObject("coin");
        var points = new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0) };
        var path = host.Tweens.PathTo(go, points, 1f, smooth: false).SetEase(Ease.Linear);
        host.StepFrames(30);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), go.WorldPosition) < 0.01f);
        host.StepFrames(30);
        Assert.Equal(new Vector3(10, 10, 0), go.WorldPosition);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), path.PointAt(0.75f)) < 0.01f);
    }

    [Fact]
    public void A_routine_waits_for_a_tween()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        var owner = go.AddComponent<Tint>();
        // Stays -1 if the routine is never resumed, which cannot be mistaken for a frame number.
        long resumedAt = -1;
        IEnumerator<object?> Body()
        {
            yield return host.Tweens.ScaleTo(go, 0f, 0.5f).WaitForCompletion();
            resumedAt = host.FrameCount;
        }
        owner.StartRoutine(Body());
        host.StepFrames(40);
        // Completed in frame 30's tween phase, seen by the routine phase of frame 31.
        Assert.Equal(31, resumedAt);
    }

    /// <summary>
    /// A punch swings around the resting scale and must end on it exactly, so that repeated punches
    /// do not add up to a drift.
    /// </summary>
    [Fact]
    public void A_punch_returns_to_rest_and_a_delayed_call_fires()
    {
        var host = NewHost();
        var go = host.CreateObject("piece");
        go.LocalScale = new Vector3(2, 2, 1);
        host.Tweens.PunchScale(go, new Vector3(0.5f, 0.5f, 0), 0.5f);
        int called = 0;
        // The call falls at frame 15, while the 30-frame punch is still running, so it stores 1. A
        // stored -1 would mean that the punch was already gone, and 0 that the call never ran.
        host.Tweens.DelayedCall(0.25f, () => called = host.Tweens.IsTweening(go) ? 1 : -1);
        host.StepFrames(10);
        Assert.NotEqual(2f, go.LocalScale.X);
        host.StepFrames(30);
        Assert.Equal(new Vector3(2, 2, 1), go.LocalScale);
        Assert.Equal(1, called);
    }
}

public class TweenSequenceSetupTests
{
    /// <summary>
    /// The delay is set after the move has joined the inner sequence, and the lengths must still
    /// include it: 0.5 of delay and 0.5 of movement make 1 second. Frame 45 is halfway through the
    /// movement, frame 60 ends the first loop, frame 75 is halfway back and frame 120 ends the
    /// second loop at 0.
    /// </summary>
    [Fact]
    public void A_child_configured_after_it_was_added_still_fits_and_nested_sequences_play()
    {
        var host = new GameHost(new SeededRandom(1));
        var go = host.CreateObject("piece");
        var move = host.Tweens.LocalMoveXTo(go, 10f, 0.5f).SetEase(Ease.Linear);
        var inner = host.Tweens.Sequence().Append(move);
        move.SetDelay(0.5f);
        int done = 0;
        var outer = host.Tweens.Sequence().Append(inner).AppendCallback(() => done++).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(1f, outer.Duration, 4);
        // Only the outermost sequence is counted; the move belongs to the inner sequence and the
        // inner one to the outer.
        Assert.Equal(1, host.Tweens.Count);
        host.StepFrames(45);
        Assert.Equal(5f, go.LocalPosition.X, 2);
        host.StepFrames(15);
        Assert.Equal((10f, 1), (go.LocalPosition.X, done));
        host.StepFrames(15);
        Assert.Equal(5f, go.LocalPosition.X, 2);
        host.StepFrames(50);
        Assert.Equal(0f, go.LocalPosition.X);
        Assert.False(outer.IsActive);
    }
}
