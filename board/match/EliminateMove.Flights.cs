/*
 * Flies copies of pieces, coins, missiles and counters across the screen as routines stepped once
 * a frame. A typical flight waits out its delay, checks that the copy still exists, takes a
 * sorting order, shows the copy, then places it from a progress value each frame and tells the
 * callback. Arrival and loss of the copy both end in a done report, but a routine stopped from
 * outside reports nothing. ShakeOrPop hands its second half to FlyToPoint, FlyMissile and the
 * counter flights run on FlyAlongPath, and NormalFlight keeps its state in fields so that it can
 * be started again. The flights share the falling sorting order, the cached binomial rows and the
 * curve fields.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>(done, progress, speed or step length) once per frame of a flight, done once at its end.</summary>
internal delegate void FlightCallback(bool done, float progress, float speed);

/// <summary>
/// Chooses the speed table that a NormalFlight reads at take-off; the path, scale and turn are
/// handled alike for both.
/// </summary>
internal enum TargetCurveKind { Normal = 0, Coin = 1 }

/// <summary>Who hears a kept flight's frames and end in place of a callback: the copy and its target type come with it.</summary>
internal interface IFlightArrival { void FlightArrived(GameObject copy, EliminateItemType type, bool done); }

/// <summary>A part of a flying copy whose colour a flight drives (the step-add shine).</summary>
internal interface IFlightTint { void SetColour(float r, float g, float b, float a); }

internal sealed partial class EliminateMove
{
    /// <summary>
    /// Falls by one for each copy that takes an order, so a later flight gets a lower number than
    /// those before it, until ResetFlySortingOrder puts it back to the base.
    /// </summary>
    internal int flySortingOrder = EliminateConstant.FLY_SORTING_ORDER_BASE;
    /// <summary>
    /// Binomial rows by point count, filled by BezierPathPoint the first time a count is met; the
    /// rows are shared between flights and must not be written to.
    /// </summary>
    internal Dictionary<int, int[]> bezierRows = new();

    // Curves an editor would set on the mover template; the shapes below are ours.
    internal MotionCurve missleFlyCurve = MotionCurves.Smooth;
    /// <summary>
    /// Quick start, slow arrival: halfway through the progress the copy has covered 1 - 0.5 * 0.5 =
    /// 0.75 of the curve.
    /// </summary>
    internal MotionCurve targetFlyCurve = t => 1f - (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f));
    /// <summary>Easing of the swap animation, progress 0..1.</summary>
    internal MotionCurve switchCurve = MotionCurves.Smooth;
    // Segment speeds in units per second: a quick start that keeps accelerating toward the panel.
    internal MotionCurve[] targetNormalCurves = { f => 3f + 2f * f, f => 5f + 5f * f, f => 8f + 4f * f };
    /// <summary>
    /// Indexed by segment like the normal curves, with f the covered part of that segment: the
    /// first runs from 4 to 6 units per second, the second from 6 to 12, the third from 10 to 14,
    /// before the flight's distance factor.
    /// </summary>
    internal MotionCurve[] targetCoinCurves = { f => 4f + 2f * f, f => 6f + 6f * f, f => 10f + 4f * f };
    /// <summary>
    /// Degrees: three full swings of up to 12 that fade out with (1 - p). At p = 1/12 the turn is
    /// 12 * 1 * 11/12 = 11, and at both ends it is 0, so the next stage takes over without a jump.
    /// </summary>
    internal MotionCurve shakeFlyRotate = p => 12f * MathF.Sin(p * MathF.PI * 6f) * (1f - p);
    internal MotionCurve shakeFlyRotate90 = p => 90f + 12f * MathF.Sin(p * MathF.PI * 6f) * (1f - p);
    internal MotionCurve shakeFlyRotateToTarget = p => 0f;
    /// <summary>
    /// Turns a copy that swayed about 90 degrees back to 0 over the second stage.
    /// </summary>
    internal MotionCurve shakeFlyRotateToTarget90 = p => 90f * (1f - Math.Clamp(p, 0f, 1f));
    /// <summary>
    /// A factor on the start scale, not a scale of its own: 1 at both ends and 1.25 in the middle.
    /// </summary>
    internal MotionCurve shakeFlyScale = p => 1f + 0.25f * MathF.Sin(Math.Clamp(p, 0f, 1f) * MathF.PI);
    /// <summary>
    /// Height in cells, since ShakeOrPop multiplies it by the grid side: up 1.2 cells at the middle
    /// and back to 0 at the end.
    /// </summary>
    internal MotionCurve popVerticalOffsetCurve = p => 1.2f * MathF.Sin(Math.Clamp(p, 0f, 1f) * MathF.PI);
    internal MotionCurve popFlyToTargetRotateCurve = p => 0f;
    internal MotionCurve stepAddPositionCurve = MotionCurves.Smooth;
    /// <summary>
    /// Used as the copy's whole scale, 1 to 1.5 and back to 1, so the scale the copy came with does
    /// not show during the flight.
    /// </summary>
    internal MotionCurve stepAddScaleCurve = t => 1f + 0.5f * MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
    internal MotionCurve stepAddShineCurve = t => MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
    internal MotionCurve interToPropCurve = MotionCurves.Smooth;
    internal MotionCurve propToBonusCurve = MotionCurves.Smooth;

    float Dt => Clock.DeltaTime;
    static EliminateMotionConfig Motion => EliminateMotionConfig.Instance;

    // Every fall start reads the settings: the thread's host's answer is kept while that host's
    // table of singletons stays as it was when it was asked.
    EliminateMotionConfig? _motion;
    /// <summary>
    /// The host and its change count under which _motion was read; KeptMotion trusts the kept
    /// settings only while both still match.
    /// </summary>
    GameHost? _motionHost;
    int _motionAt;

    internal EliminateMotionConfig KeptMotion
    {
        get
        {
            var host = GameHost.Current;
            // Both tests are needed: another host can have the same change count, and the same
            // host can have had its settings replaced since.
            if (_motion != null && ReferenceEquals(host, _motionHost) && host.SingletonChanges == _motionAt) return _motion;
            var m = EliminateMotionConfig.Instance;
            _motion = m;
            _motionHost = host;
            // Read after the look-up, so that a change to the table made by the look-up itself
            // does not make the kept answer look outdated next time.
            _motionAt = host.SingletonChanges;
            return m;
        }
    }

    /// <summary>
    /// The test for a copy that has not taken off: it may rightly be inactive while it waits, so
    /// only a missing or destroyed one cancels the flight.
    /// </summary>
    static bool Gone(GameObject? go) => go == null || go.IsDestroyed;
    /// <summary>
    /// The test once a copy is under way: the flight has switched it on itself, so being inactive
    /// now means that somebody took it away.
    /// </summary>
    static bool GoneOrHidden(GameObject? go) => go == null || go.IsDestroyed || !go.ActiveInHierarchy;
    /// <summary>Units per second from a distance moved in one frame; a frame time of 0 gives 0, not infinity.</summary>
    static float SpeedOf(float distance, float dt) => dt > 0f ? distance / dt : 0f;

    public void ResetFlySortingOrder() => flySortingOrder = EliminateConstant.FLY_SORTING_ORDER_BASE;

    /// <summary>
    /// A copy without an EliminateItemFly takes no number, so the orders of the others stay
    /// consecutive.
    /// </summary>
    public void AssignFlySortingOrder(GameObject copy)
    {
        var fly = copy.GetComponent<EliminateItemFly>();
        if (fly == null) return;
        fly.SetSortingOrder(flySortingOrder);
        flySortingOrder--;
    }

    /// <summary>
    /// Quadratic curve by repeated interpolation, also used for scales and shadow offsets. The
    /// middle value pulls but is not reached: at t = 0.5 the weights are 1/4, 1/2, 1/4, so scales
    /// 1, 2, 1 peak at 1.5. Nothing clamps t, so values outside 0..1 run past the ends.
    /// </summary>
    public static Vector3 BezierPoint(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        var p = a + (b - a) * t;
        var q = b + (c - b) * t;
        return p + (q - p) * t;
    }

    /// <summary>
    /// The same curve as BezierPoint, built from nested Lerp calls.
    /// </summary>
    static Vector3 Quad(Vector3 a, Vector3 b, Vector3 c, float t) => Vector3.Lerp(Vector3.Lerp(a, b, t), Vector3.Lerp(b, c, t), t);

    /// <summary>
    /// Sets world Z to 0 whatever depth the copy had; shadow offsets are therefore added after this
    /// call.
    /// </summary>
    static void PlaceXY(GameObject go, float x, float y) => go.WorldPosition = new Vector3(x, y, 0f);

    /// <summary>
    /// Passes on what is left of the delay, zero or below, so the overshoot of the last frame can
    /// be used. A delay of 0.05 with frames of 0.02 waits three frames and hands over about -0.01;
    /// a delay that is not positive hands itself over at once.
    /// </summary>
    IEnumerator<object?> WaitDelay(float delay, FlightCallback? cb, Action<float> left)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            cb?.Invoke(false, 0f, 0f);
            yield return null;
        }
        left(delay);
    }

    /// <summary>
    /// A copy that disappears mid-flight still ends with a done report (progress 0): the caller's goal
    /// was counted as in flight and must count down, or the level could never be won.
    /// </summary>
    static void Cancelled(FlightCallback? cb) => cb?.Invoke(true, 0f, 0f);

    // ---------------------------------------------------------------- point flight

    public IEnumerator<object?> FlyToPoint(GameObject copy, Vector3 start, Vector3 control, Vector3 end, float duration, float delay,
        bool faceDirection, MotionCurve? rotationCurve, float middleScale, FlightCallback? callback, bool assignSortingOrder,
        bool playSound, float startSpeed, float speedChange, bool useTargetFlyCurve)
    {
        // Zero or a negative delay takes off in the first step, which is why callers pass -1 for
        // no wait; otherwise take-off comes in the frame after the one that used the delay up.
        while (delay > 0f)
        {
            delay -= Dt;
            callback?.Invoke(false, 0f, 0f);
            yield return null;
        }
        if (Gone(copy)) { Cancelled(callback); yield break; }
        if (playSound) manager?.PlaySound("TargetFly", copy.WorldPosition, true, 0);
        copy.WorldPosition = start;
        var s0 = copy.LocalScale;
        // The middle scale is a control value for the quadratic curve, so the copy only leans
        // toward it and ends at scale 1.
        var s1 = new Vector3(middleScale);
        var s2 = Vector3.One;
        var shadow = copy.Find("shadow");
        Vector3 o0 = Vector3.Zero, o1 = new(1.518f, -2.277f, 0f), o2 = Vector3.Zero, h0 = Vector3.One;
        // Measured with the copy already at the start; taken any earlier, the offset would also
        // hold the distance from the copy's old place.
        if (shadow != null) { o0 = shadow.WorldPosition - start; h0 = shadow.LocalScale; }
        var h1 = h0 * Motion.targetShadowCornerScale;
        float v = startSpeed;
        // e is the sum of speed times frame time, so duration is a length to be covered at speed v
        // and counts as seconds only at speed 1. With duration 1, speed 4 and change -1.2, 4T -
        // 0.6T² = 1 gives an arrival after about 0.26 s.
        float e = Dt * v;
        float p = duration > 0f ? e / duration : 1f;
        if (assignSortingOrder) AssignFlySortingOrder(copy);
        copy.SetActive(true);
        while (true)
        {
            // Arrival is tested before loss: a copy that vanishes in the frame its progress fills
            // up still reports progress 1, and only the final placing is skipped.
            if (p >= 1f)
            {
                if (!GoneOrHidden(copy)) copy.WorldPosition = end;
                callback?.Invoke(true, 1f, 0f);
                yield break;
            }
            if (GoneOrHidden(copy)) { Cancelled(callback); yield break; }
            // Only the position follows the eased value; turn, scale and shadow follow the plain
            // progress p.
            float s = useTargetFlyCurve ? targetFlyCurve(p) : p;
            var b = BezierPoint(start, control, end, s);
            var before = copy.WorldPosition;
            if (faceDirection)
            {
                float dx = b.X - before.X, dy = b.Y - before.Y;
                // Motion straight up has an angle of 90 degrees and must give a turn of 0, hence
                // the 90 taken off.
                copy.LocalRotation = MathF.Atan2(dy, dx) * 180f / MathF.PI - 90f;
            }
            else if (rotationCurve != null) copy.LocalRotation = rotationCurve(p);
            PlaceXY(copy, b.X, b.Y);
            copy.LocalScale = BezierPoint(s0, s1, s2, p);
            if (shadow != null && !shadow.IsDestroyed)
            {
                shadow.WorldPosition = copy.WorldPosition + BezierPoint(o0, o1, o2, p);
                shadow.LocalScale = BezierPoint(h0, h1, h0, p);
            }
            float dt = Dt;
            e += dt * v;
            p = duration > 0f ? e / duration : 1f;
            // The floor keeps e growing when speedChange is negative. From 4 at -1.2 per second it
            // is reached after 3.25 s; without it a long flight would slow to a stop, turn back
            // and never report done.
            v = MathF.Max(0.1f, v + speedChange * dt);
            callback?.Invoke(false, p, SpeedOf(Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(before.X, before.Y)), dt));
            yield return null;
        }
    }

    // ---------------------------------------------------------------- segment flight

    public IEnumerator<object?> FlyTargetNormal(GameObject copy, Vector3[] points, TargetCurveKind kind, float[] angles, float[] scales,
        Vector3[] shadowOffsets, float delay, FlightCallback? callback, bool assignSortingOrder, bool playSound) =>
        new NormalFlight().Begin(this, copy, points, kind, angles, scales, shadowOffsets, delay, callback, assignSortingOrder, playSound);

    /// <summary>
    /// A flight along the points, segment by segment: a wait first (the callback hears each frame of it),
    /// then each segment at the speed of its curve, scale, turn and shadow offset eased from its start
    /// point's to its end point's. Ends with the callback told the flight is done, or cancelled when the
    /// copy goes or hides. A flight kept by its owner (<see cref="KeptRun"/>) is started again when over.
    /// </summary>
    internal sealed class NormalFlight : KeptRun
    {
        const int Waiting = 0, Flying = 1;
        EliminateMove _move = null!;
        GameObject _copy = null!;
        Vector3[] _points = null!, _offsets = null!;
        float[] _angles = null!, _scales = null!;
        MotionCurve[] _curves = null!;
        TargetCurveKind _kind;
        /// <summary>
        /// _delay is the wait still to go; _factor scales the speed of all segments and is set once
        /// at take-off.
        /// </summary>
        float _delay, _factor;
        FlightCallback? _callback;
        IFlightArrival? _arrival;
        EliminateItemType _arrivalType;
        bool _assignSortingOrder, _playSound;
        /// <summary>
        /// _k is the index of the point the current segment ends at, starting from 1, and _n is the
        /// number of points.
        /// </summary>
        int _state, _k, _n;
        /// <summary>
        /// The part of the whole path covered at each point, from 0 to 1. It grows when a path has
        /// more points and is then kept, so it can be longer than _n and must be read by _n, not by
        /// its own length.
        /// </summary>
        float[] _lengths = new float[3];
        GameObject? _shadow;
        // the segment in flight
        Vector3 _a, _dir, _dO;
        /// <summary>
        /// _m is the segment's length and _d the distance from its start, both without Z; _share is
        /// its part of the whole path, and _dS and _dA are the changes of scale and turn across it.
        /// </summary>
        float _m, _share, _dS, _dA, _d;
        MotionCurve _curve = null!;
        // a kept flight's own points and scales, filled for each start
        Vector3[]? _ownPoints;
        float[]? _ownScales;

        /// <summary>
        /// Keeps the arrays by reference and reads them throughout the flight, so the caller must
        /// leave them unchanged until the done report. The copy is not touched before take-off.
        /// </summary>
        internal NormalFlight Begin(EliminateMove move, GameObject copy, Vector3[] points, TargetCurveKind kind, float[] angles, float[] scales,
            Vector3[] shadowOffsets, float delay, FlightCallback? callback, bool assignSortingOrder, bool playSound)
        {
            _move = move;
            _copy = copy;
            _points = points;
            _kind = kind;
            _angles = angles;
            _scales = scales;
            _offsets = shadowOffsets;
            _delay = delay;
            _callback = callback;
            _arrival = null;
            _arrivalType = EliminateItemType.None;
            _assignSortingOrder = assignSortingOrder;
            _playSound = playSound;
            _state = Waiting;
            _shadow = null;
            Arm();
            return this;
        }

        /// <summary>
        /// Starts a kept flight through three points under the owner; the arrival hears it (the copy and
        /// the type with it) where a callback would, so the start makes no closure.
        /// </summary>
        internal void Start(Component owner, EliminateMove move, GameObject copy, Vector3 start, Vector3 control, Vector3 end,
            TargetCurveKind kind, float[] angles, float firstScale, Vector3[] shadowOffsets, float delay,
            IFlightArrival arrival, EliminateItemType type, bool assignSortingOrder, bool playSound)
        {
            // Refilled in place for each start. A flight still under way reads these same arrays,
            // so it has to be over before the next start.
            var points = _ownPoints ??= new Vector3[3];
            points[0] = start; points[1] = control; points[2] = end;
            var scales = _ownScales ??= new float[3];
            scales[0] = firstScale; scales[1] = 1f; scales[2] = 1f;
            Begin(move, copy, points, kind, angles, scales, shadowOffsets, delay, null, assignSortingOrder, playSound);
            // Set only after Begin, which clears the arrival, and before Run, so that no step can
            // go by without a listener.
            _arrival = arrival;
            _arrivalType = type;
            Run(owner);
        }

        /// <summary>
        /// A callback takes precedence over an arrival. The arrival gets neither progress nor
        /// speed, so it cannot tell a completed flight from a cancelled one except by looking at
        /// the copy.
        /// </summary>
        void Tell(bool done, float progress, float speed)
        {
            if (_callback != null) _callback(done, progress, speed);
            else _arrival?.FlightArrived(_copy, _arrivalType, done);
        }

        /// <summary>
        /// Lets go of the copy and the listeners so a waiting flight keeps none of them reachable;
        /// the lengths and the flight's own arrays stay for the next start.
        /// </summary>
        protected override void Clear()
        {
            _copy = null!;
            _callback = null;
            _arrival = null;
            _shadow = null;
        }

        /// <summary>
        /// Returns true while another frame is wanted; each path that returns false has told the
        /// listener done just before.
        /// </summary>
        protected override bool Step()
        {
            if (_state == Waiting)
            {
                if (_delay > 0f)
                {
                    _delay -= _move.Dt;
                    Tell(false, 0f, 0f);
                    return true;
                }
                return TakeOff();
            }
            return Fly(false);
        }

        bool TakeOff()
        {
            var copy = _copy;
            if (Gone(copy)) { Tell(true, 0f, 0f); return false; }
            var points = _points;
            int n = _n = points.Length;
            // No points means nowhere to fly: reported as an arrival, with the copy neither shown
            // nor moved.
            if (n == 0) { Tell(true, 1f, 0f); return false; }
            if (_playSound) _move.manager?.PlaySound("TargetFly", copy.WorldPosition, true, 0);
            if (_assignSortingOrder) _move.AssignFlySortingOrder(copy);
            _curves = _kind == TargetCurveKind.Coin ? _move.targetCoinCurves : _move.targetNormalCurves;
            // Longer flights go faster, by a tenth for each unit between the first and last point:
            // 10 units apart doubles the curve speeds.
            _factor = 1f + 0.1f * D2(points[0], points[n - 1]);
            var L = _lengths.Length >= n ? _lengths : _lengths = new float[n];
            L[0] = 0f;
            for (int i = 1; i < n; i++) L[i] = L[i - 1] + D2(points[i - 1], points[i]);
            // Turns summed lengths into shares: segments of 3 and 1 give 0, 0.75, 1. When all
            // points coincide the sum is 0 and the division is left out, as it would yield NaN
            // progress.
            if (L[n - 1] > 0f) for (int i = 1; i < n; i++) L[i] /= L[n - 1];
            copy.SetActive(true);
            copy.WorldPosition = points[0];
            _shadow = copy.Find("shadow");
            _k = 1;
            _state = Flying;
            // Flies in the same step, so the copy is not seen standing at its start for a frame.
            // With a single point the flight ends right here.
            return Fly(true);
        }

        /// <summary>From the top of a segment (or back in the segment after a frame) to the next frame's wait or the end.</summary>
        bool Fly(bool atSegmentStart)
        {
            var copy = _copy;
            var points = _points;
            int n = _n;
            var L = _lengths;
            while (true)
            {
                if (atSegmentStart)
                {
                    if (_k >= n)
                    {
                        if (GoneOrHidden(copy)) { Tell(true, 0f, 0f); return false; }
                        copy.WorldPosition = points[n - 1];
                        Tell(true, 1f, 0f);
                        return false;
                    }
                    if (GoneOrHidden(copy)) { Tell(true, 0f, 0f); return false; }
                    int k = _k;
                    var a = _a = points[k - 1];
                    var seg = points[k] - a;
                    // Normalizing a segment of no length would give NaN and spoil the copy's
                    // position for good, so such a segment gets no direction.
                    _dir = seg.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(seg);
                    _m = D2(a, points[k]);
                    _share = L[k] - L[k - 1];
                    _dS = At(_scales, k) - At(_scales, k - 1);
                    _dA = At(_angles, k) - At(_angles, k - 1);
                    _dO = AtV(_offsets, k) - AtV(_offsets, k - 1);
                    // The copy is not pulled back to the corner, so what it overshot counts as way
                    // already flown: 0.2 past the corner starts the new segment at 0.2. It then
                    // runs beside the segment by that much until the last point sets it right.
                    _d = D2(a, copy.WorldPosition);
                    // Segments beyond the table's length reuse its last curve.
                    _curve = _curves[Math.Min(k - 1, _curves.Length - 1)];
                    atSegmentStart = false;
                }
                // A segment of no length fails this test and is passed over within the same frame,
                // which also keeps the division by _m from being by zero.
                if (_d < _m)
                {
                    if (GoneOrHidden(copy)) { Tell(true, 0f, 0f); return false; }
                    int k = _k;
                    // Taken before the move, so scale, turn and reported progress belong to where
                    // the copy stood at the start of the frame.
                    float f = _d / _m;
                    float u = _curve(f);
                    var step = _dir * u * _factor * _move.Dt;
                    copy.WorldPosition += step;
                    float sc = At(_scales, k - 1) + f * _dS;
                    copy.LocalScale = new Vector3(sc, sc, 1f);
                    copy.LocalRotation = At(_angles, k - 1) + f * _dA;
                    var shadow = _shadow;
                    if (shadow != null && !shadow.IsDestroyed) shadow.WorldPosition = copy.WorldPosition + AtV(_offsets, k - 1) + f * _dO;
                    _d = D2(_a, copy.WorldPosition);
                    // An overshoot on the last segment is put on the end point in the frame it
                    // happens; the done report follows in the next step.
                    if (k == n - 1 && _d > _m)
                    {
                        copy.WorldPosition = points[n - 1];
                        if (shadow != null && !shadow.IsDestroyed) shadow.WorldPosition = copy.WorldPosition + AtV(_offsets, k - 1) + f * _dO;
                    }
                    // The third value here is the distance moved this frame, not units per second
                    // as in the flights that use SpeedOf.
                    Tell(false, L[k - 1] + f * _share, step.Length());
                    return true;
                }
                _k++;
                atSegmentStart = true;
            }
        }
    }

    /// <summary>
    /// An array shorter than the path repeats its last entry, so the difference across the
    /// remaining segments is 0 and the value holds still.
    /// </summary>
    static float At(float[] a, int i) => a.Length == 0 ? 1f : a[Math.Min(i, a.Length - 1)];
    static Vector3 AtV(Vector3[] a, int i) => a.Length == 0 ? Vector3.Zero : a[Math.Min(i, a.Length - 1)];
    static float D2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    // ---------------------------------------------------------------- shake and pop

    public IEnumerator<object?> FlyTargetShake(GameObject copy, float delay, float firstStageTime, Vector3 startRotation, Vector3 startScale,
        float secondStageTime, Vector3 start, Vector3 control, Vector3 end, FlightCallback? callback) =>
        ShakeOrPop(false, copy, delay, firstStageTime, startRotation, startScale, secondStageTime, start, control, end, callback);

    public IEnumerator<object?> FlyTargetPop(GameObject copy, float delay, float firstStageTime, Vector3 startRotation, Vector3 startScale,
        float secondStageTime, Vector3 start, Vector3 control, Vector3 end, FlightCallback? callback) =>
        ShakeOrPop(true, copy, delay, firstStageTime, startRotation, startScale, secondStageTime, start, control, end, callback);

    /// <summary>
    /// Two stages: a sway on the spot (shake) or a hop up and back (pop), then a curved flight to
    /// the goal run by FlyToPoint. The callback thus hears progress climb twice, and is told done
    /// by whichever stage ends the flight.
    /// </summary>
    IEnumerator<object?> ShakeOrPop(bool pop, GameObject copy, float delay, float firstStageTime, Vector3 startRotation, Vector3 startScale,
        float secondStageTime, Vector3 start, Vector3 control, Vector3 end, FlightCallback? callback)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            callback?.Invoke(false, 0f, 0f);
            yield return null;
        }
        if (Gone(copy)) { Cancelled(callback); yield break; }
        manager?.PlaySound("TargetFly", copy.WorldPosition, true, 0);
        AssignFlySortingOrder(copy);
        copy.WorldPosition = start;
        copy.LocalScale = startScale;
        copy.LocalRotation = startRotation.Z;
        copy.SetActive(true);
        // A first stage of no length hands over at once instead of dividing by zero.
        float rate = firstStageTime > 0f ? 1f / firstStageTime : float.PositiveInfinity;
        float p = float.IsInfinity(rate) ? 1f : Dt * rate;
        // The start turn only picks between two sets of curves, one about 0 degrees and one about
        // 90; the exact start angle is not carried into the sway.
        bool turned = startRotation.Z > 30f;
        var rot = turned ? shakeFlyRotate90 : shakeFlyRotate;
        var rotToTarget = pop ? popFlyToTargetRotateCurve : (turned ? shakeFlyRotateToTarget90 : shakeFlyRotateToTarget);
        GameObject? shadow = null;
        Vector3 baseScale = Vector3.One;
        if (pop)
        {
            shadow = copy.Find("shadow");
            // The shadow may have been switched off before, as FlyOutOfExit does, and a pop needs
            // it: it stays on the ground at the start while the copy rises.
            if (shadow != null) { shadow.SetActive(true); baseScale = shadow.LocalScale; }
        }
        while (p < 1f)
        {
            if (Gone(copy)) { Cancelled(callback); yield break; }
            copy.LocalRotation = rot(p);
            copy.LocalScale = startScale * shakeFlyScale(p);
            if (pop)
            {
                copy.WorldPosition = start + new Vector3(0f, popVerticalOffsetCurve(p) * EliminateConstant.GRID_SIDE_SIZE, 0f);
                if (shadow != null && !shadow.IsDestroyed)
                {
                    shadow.WorldPosition = start;
                    shadow.LocalScale = BezierPoint(baseScale, baseScale * Motion.targetShadowCornerScale, baseScale, p);
                }
            }
            p += Dt * rate;
            callback?.Invoke(false, p, 0f);
            yield return null;
        }
        if (Gone(copy)) { Cancelled(callback); yield break; }
        copy.LocalRotation = 0f;
        // The last hop frame falls short of p = 1, so a popped copy can still be a little above
        // its start; flying on from where it is avoids a jump. A shaken copy has not moved.
        var from = pop ? new Vector3(copy.WorldPosition.X, copy.WorldPosition.Y, 0f) : start;
        // Runs as a routine of its own, so this iterator ends before the copy lands and only the
        // callback tells of the landing. Sound and sorting order were dealt with in the first
        // stage and are switched off here.
        StartRoutine(FlyToPoint(copy, from, control, end, secondStageTime, -1f, faceDirection: false, rotToTarget,
            Motion.targetCornerScale * startScale.X, callback, assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }

    // ---------------------------------------------------------------- path flights

    public static int[] BinomialRow(int n)
    {
        var row = new int[Math.Max(n, 0)];
        if (n <= 0) return row;
        row[0] = 1;
        // Each entry comes from the one before: for n = 5, 1, 1*4/1 = 4, 4*3/2 = 6, 6*2/3 = 4,
        // 4*1/4 = 1. The division leaves no remainder because the product is taken first, and long
        // keeps that product from overflowing.
        for (int k = 1; k < n; k++) row[k] = (int)((long)row[k - 1] * (n - k) / k);
        return row;
    }

    /// <summary>
    /// Weighted sum over any number of control points; four points at t = 0.5 weigh 1/8, 3/8, 3/8,
    /// 1/8. Pow(0, 0) is 1, so t = 0 and t = 1 give exactly the first and last point.
    /// </summary>
    public Vector2 BezierPathPoint(Vector2[] points, float t)
    {
        int n = points.Length;
        if (!bezierRows.TryGetValue(n, out var row)) bezierRows[n] = row = BinomialRow(n);
        var sum = Vector2.Zero;
        for (int k = 0; k < n; k++)
            sum += points[k] * (row[k] * MathF.Pow(t, k) * MathF.Pow(1f - t, n - 1 - k));
        return sum;
    }

    /// <summary>
    /// The top-left corner gives the smallest X and largest Y, the bottom-right one the other two
    /// limits. Without a manager the limits are 100 units either way.
    /// </summary>
    public Vector2 ClampToCornerRegion(Vector2 p)
    {
        var tl = manager?.GetCornerPosition(EliminateCornerType.TopLeft) ?? new Vector3(-100f, 100f, 0f);
        var br = manager?.GetCornerPosition(EliminateCornerType.BottomRight) ?? new Vector3(100f, -100f, 0f);
        float y = MathF.Min(p.Y, tl.Y), x = MathF.Min(p.X, br.X);
        y = MathF.Max(y, br.Y);
        x = MathF.Max(x, tl.X);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Only switches the copy on, as a separate routine, so that a missile can be visible while its
    /// path routine is still waiting.
    /// </summary>
    public IEnumerator<object?> DelayedShow(float delay, GameObject copy)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            yield return null;
        }
        if (!Gone(copy)) copy.SetActive(true);
    }

    public IEnumerator<object?> FlyAlongPath(GameObject copy, Vector2[] points, float time, float delay, bool faceDirection, float middleScale,
        MotionCurve? curve, FlightCallback? callback, bool assignSortingOrder)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            callback?.Invoke(false, 0f, 0f);
            yield return null;
        }
        // An empty path ends like a lost copy, with progress 0, because there is no point to place
        // the copy at.
        if (Gone(copy) || points.Length == 0) { callback?.Invoke(true, 0f, 0f); yield break; }
        copy.SetActive(true);
        PlaceXY(copy, points[0].X, points[0].Y);
        var s0 = copy.LocalScale;
        var s1 = new Vector3(middleScale);
        var s2 = Vector3.One;
        var shadow = copy.Find("shadow");
        var shMid = new Vector3(0.152f, -1.14f, 0f);
        Vector3 shStart = Vector3.Zero, shS0 = Vector3.One, shS2 = Vector3.One;
        if (shadow != null)
        {
            shS0 = shS2 = shadow.LocalScale;
            var w = shadow.WorldPosition;
            shStart = new Vector3(w.X - points[0].X, w.Y - points[0].Y, w.Z);
        }
        var shS1 = shS0 * Motion.targetShadowCornerScale;
        if (assignSortingOrder) AssignFlySortingOrder(copy);
        float progress = 0.01f;
        // No caller flies for 0 s; treat it as an arrival in the first flying frame.
        float rate = time > 0f ? 1f / time : float.PositiveInfinity;
        while (progress < 1f)
        {
            if (GoneOrHidden(copy)) { callback?.Invoke(true, 0f, 0f); yield break; }
            float dt = Dt;
            progress += dt * rate;
            // With a curve the input is held at 1. Without one, the last frame's progress can
            // exceed 1 and carry the copy slightly past the end, until the placing after the loop
            // corrects it.
            float t = curve != null ? curve(Math.Min(progress, 1f)) : progress;
            var p = BezierPathPoint(points, t);
            var q = copy.WorldPosition;
            if (faceDirection)
            {
                var v = p - new Vector2(q.X, q.Y);
                float a = v.Length() < 1e-15f ? 0f : MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
                if (progress < 1f) copy.LocalRotation = a - 90f;
            }
            PlaceXY(copy, p.X, p.Y);
            copy.LocalScale = Quad(s0, s1, s2, t);
            if (shadow != null && !shadow.IsDestroyed)
            {
                shadow.WorldPosition = copy.WorldPosition + Quad(shStart, shMid, Vector3.Zero, t);
                shadow.LocalScale = Quad(shS0, shS1, shS2, t);
            }
            callback?.Invoke(false, progress, SpeedOf(Vector2.Distance(p, new Vector2(q.X, q.Y)), dt));
            yield return null;
        }
        if (!GoneOrHidden(copy)) PlaceXY(copy, points[^1].X, points[^1].Y);
        callback?.Invoke(true, 1f, 0f);
        // The routine finishes one step after the done report, so code waiting for the routine
        // goes on later than the callback.
        yield return null;
    }

    /// <summary>Flies a missile from its cell up and left, then on to the target; returns the running path routine.</summary>
    public Routine FlyMissile(GridCell launch, Vector3 target, GameObject missile, float delay, FlightCallback? callback)
    {
        var lp = launch.GameObject.WorldPosition;
        var p0 = new Vector2(lp.X, lp.Y);
        var tgt = new Vector2(target.X, target.Y);
        // How far the missile swings out before turning: the square root of the distance, but at
        // least 2.28. A target 9 units away gives 3; below about 5.2 units the minimum applies.
        float k = MathF.Max(2.28f, MathF.Sqrt(Vector2.Distance(p0, tgt)));
        var rng = Host.Random;
        float r1 = rng.Range(0.8f, 1.2f), r2 = rng.Range(0.8f, 1.2f);
        var c1 = ClampToCornerRegion(new Vector2(p0.X - k * r1, p0.Y + k * r2));
        var path = new List<Vector2> { p0, c1 };
        float dx = tgt.X - c1.X, dy = tgt.Y - c1.Y;
        // With the target to the right of and below the first bend, a second bend widens the turn:
        // up and to the right when the way is mostly sideways, down and to the left otherwise. For
        // dx = 6, dy = -2 the length is about 6.3, so the bend moves by about that much on each
        // axis before clamping.
        if (dx > 0f && dy < 0f)
        {
            float r3 = rng.Range(0.8f, 1.2f), r4 = rng.Range(0.8f, 1.2f);
            float len = MathF.Sqrt(dx * dx + dy * dy);
            var c2 = MathF.Abs(dx) > MathF.Abs(dy)
                ? new Vector2(c1.X + len * r3, c1.Y + len * r4)
                : new Vector2(c1.X - len * r3, c1.Y - len * r4);
            path.Add(ClampToCornerRegion(c2));
        }
        path.Add(tgt);
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        // Measured along the straight lines between the control points, which is at least as long
        // as the curve. A total of 10 units gives 0.7 s plus 0.25 to 0.3 s.
        float time = 0.07f * length + rng.Range(0.25f, 0.3f);
        AssignFlySortingOrder(missile);
        missile.WorldPosition = new Vector3(p0.X, p0.Y, 0f);
        missile.LocalRotation = 0f;
        // A negative delay counts as none; otherwise it would eat into the pause between showing
        // the missile and its departure.
        float d0 = MathF.Max(delay, 0f);
        StartRoutine(DelayedShow(d0, missile));
        return StartRoutine(FlyAlongPath(missile, path.ToArray(), time, d0 + Motion.missleFlyDelay, faceDirection: false, 2f, missleFlyCurve, callback, assignSortingOrder: true));
    }

    // ---------------------------------------------------------------- step-add and other flights

    /// <summary>The moves counter flight; reports (false) each frame and (true) once, also when the copy disappears.</summary>
    public IEnumerator<object?> FlyStepAdd(GameObject copy, Vector3 start, Vector3 via, Vector3 end, float duration, float delay, Action<bool>? callback)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            callback?.Invoke(false);
            yield return null;
        }
        // The moves must still be granted when the copy is gone.
        if (Gone(copy)) { callback?.Invoke(true); yield break; }
        manager?.PlaySound("StepAddFly", copy.WorldPosition, true, 0);
        copy.WorldPosition = start;
        var shine = copy.Find("shine");
        var shadow = copy.Find("shadow");
        // The copy's own scale, read before the loop overwrites it; from here on it serves only as
        // the start of the shadow's scale.
        var k0 = copy.LocalScale;
        var k1 = new Vector3(0.45f * k0.X, 0.45f * k0.Y, 1f);
        var k2 = Vector3.One;
        var o1 = new Vector3(1.518f, -2.277f, 0f);
        float e = 0f, t = 0f;
        copy.SetActive(true);
        while (t < 1f)
        {
            if (GoneOrHidden(copy)) { callback?.Invoke(true); yield break; }
            // Placed before t advances, so the first flying frame shows the copy at its start and
            // the end point is set only after the loop.
            var b = BezierPoint(start, via, end, stepAddPositionCurve(t));
            PlaceXY(copy, b.X, b.Y);
            float sc = stepAddScaleCurve(t);
            copy.LocalScale = new Vector3(sc, sc, 1f);
            if (shadow != null && !shadow.IsDestroyed)
            {
                shadow.WorldPosition = copy.WorldPosition + BezierPoint(Vector3.Zero, o1, Vector3.Zero, t);
                shadow.LocalScale = BezierPoint(k0, k1, k2, t);
            }
            shine?.GetComponent<IFlightTint>()?.SetColour(1f, 1f, 1f, stepAddShineCurve(t));
            e += Dt;
            // A duration that is not positive gives one frame at the start and then the arrival.
            t = duration > 0f ? e / duration : 1f;
            callback?.Invoke(false);
            yield return null;
        }
        if (!GoneOrHidden(copy)) copy.WorldPosition = end;
        callback?.Invoke(true);
    }

    /// <summary>
    /// The arc flight: a spiral out from the copy's start, circling until the tangent leads to the
    /// target, then an accelerating dash at it. Reports (true, 1, 0) at the end without placing the
    /// copy on the target; a copy that disappears ends with (true, 0, 0).
    /// </summary>
    public IEnumerator<object?> FlyTargetArc(GameObject copy, float startAngle, Vector3 target, float speedFactor, float delay, FlightCallback? callback)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            callback?.Invoke(false, 0f, 0f);
            yield return null;
        }
        if (Gone(copy)) { Cancelled(callback); yield break; }
        AssignFlySortingOrder(copy);
        copy.SetActive(true);
        var c3 = copy.WorldPosition;
        var centre = new Vector2(c3.X, c3.Y);
        var goal = new Vector2(target.X, target.Y);
        float omega = ArcTurnSpeed * speedFactor;
        // without a positive speed the copy would circle for ever: go straight to the dash
        bool circle = omega > 0f;

        // spiral out over half a turn, then circle (counter-clockwise) to the tangent point
        float turned = 0f, angle = startAngle;
        float leave = TangentAngle(centre, goal, ArcRadius, out bool outside);
        var pos = ArcPoint(centre, angle, ArcInnerRadius);
        Place(copy, pos, pos);
        while (circle)
        {
            yield return null;
            if (GoneOrHidden(copy)) { Cancelled(callback); yield break; }
            // Radians for this frame. At speed factor 1 the half turn of the spiral takes π /
            // (0.6π), about 1.67 s.
            float step = Dt * omega;
            var before = pos;
            if (turned < MathF.PI)
            {
                // Capped at half a turn so the radius ends exactly at ArcRadius, where the
                // circling goes on; halfway through it is 0.076 + 0.684 / 2 = 0.418.
                turned = MathF.Min(MathF.PI, turned + step);
                angle = startAngle + turned;
                pos = ArcPoint(centre, angle, ArcInnerRadius + (ArcRadius - ArcInnerRadius) * turned / MathF.PI);
                Place(copy, before, pos);
                callback?.Invoke(false, 0f, SpeedOf(Vector2.Distance(before, pos), Dt));
                continue;
            }
            // A target within the circle has no tangent leading to it, so the dash starts where
            // the spiral ended.
            if (!outside) break;
            // the forward distance to the tangent point, in (0, 2π]
            float ahead = Wrap(leave - angle);
            // Stops on the tangent point when this step would reach it. Stepping past would make
            // the forward distance nearly a full turn again, and the copy could circle on and on.
            if (ahead <= step)
            {
                angle = leave;
                pos = ArcPoint(centre, angle, ArcRadius);
                Place(copy, before, pos);
                callback?.Invoke(false, 0f, SpeedOf(Vector2.Distance(before, pos), Dt));
                break;
            }
            angle += step;
            pos = ArcPoint(centre, angle, ArcRadius);
            Place(copy, before, pos);
            callback?.Invoke(false, 0f, SpeedOf(Vector2.Distance(before, pos), Dt));
        }

        // the dash: progress grows at a rate that itself grows by 1.5 per second
        var from = pos;
        // The 0.2 keeps the rate finite when the copy is already at the goal. From 2.8 units away
        // it starts at 0.5 per second, and at speed factor 1 the growth brings the copy there in
        // about 0.87 s.
        float rate = 1.5f / (Vector2.Distance(from, goal) + 0.2f);
        float u = 0f;
        while (true)
        {
            yield return null;
            if (GoneOrHidden(copy)) { Cancelled(callback); yield break; }
            float dt = Dt;
            u += dt * rate * speedFactor;
            rate += 1.5f * dt;
            // Without a positive speed factor u would never reach 1, so the first dash frame
            // already reports the arrival.
            if (u >= 1f || speedFactor <= 0f)
            {
                callback?.Invoke(true, 1f, 0f);
                yield break;
            }
            var before = pos;
            pos = Vector2.Lerp(from, goal, u);
            Place(copy, before, pos);
            callback?.Invoke(false, u, SpeedOf(Vector2.Distance(before, pos), dt));
        }
    }

    const float ArcInnerRadius = 0.076f, ArcRadius = 0.76f, ArcTurnSpeed = 0.6f * MathF.PI;

    static Vector2 ArcPoint(Vector2 centre, float angle, float radius) =>
        centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>Where a counter-clockwise circle of the radius leaves along its tangent toward the target.</summary>
    internal static float TangentAngle(Vector2 centre, Vector2 target, float radius, out bool outside)
    {
        var d = target - centre;
        float len = d.Length();
        outside = len > radius;
        float toward = MathF.Atan2(d.Y, d.X);
        // The radius to the tangent point and the line to the target enclose acos(radius /
        // distance). For a target two radii to the right that is 60 degrees, so the copy leaves at
        // -60 degrees, heading up and to the right.
        return outside ? toward - MathF.Acos(radius / len) : toward;
    }

    /// <summary>
    /// Brings an angle into (0, 2π]: 0.5 - 6.0 = -5.5 becomes about 0.78. The remainder keeps the
    /// sign of a, hence the added turn, and 0 itself becomes a full turn.
    /// </summary>
    static float Wrap(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        if (a <= 0f) a += Tau;
        return a;
    }

    /// <summary>Moves the copy, its up axis along the motion.</summary>
    static void Place(GameObject copy, Vector2 before, Vector2 now)
    {
        var d = now - before;
        // A copy that has hardly moved keeps its turn, as the direction of a zero step means
        // nothing; the first call of the arc flight relies on this by passing the same point
        // twice.
        if (d.LengthSquared() > 1e-12f) copy.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        PlaceXY(copy, now.X, now.Y);
    }

    public void FlyStepToProp(Vector2 start, Vector2 via, Vector2 end, GameObject copy, float delay, FlightCallback? callback)
    {
        // The setting is time per unit of the straight way from start to end, so a via point far
        // off makes the copy faster, not the flight longer.
        float time = Vector2.Distance(start, end) * Motion.stepToPropFlyTimeCost;
        StartRoutine(FlyAlongPath(copy, new[] { start, via, end }, time, delay, faceDirection: false, 1f, interToPropCurve, callback, assignSortingOrder: true));
    }

    public void FlyToBonusCounter(Vector2 start, GameObject copy, float delay, FlightCallback? callback)
    {
        var c3 = manager?.GetBonusShowPosition() ?? Vector3.Zero;
        var c = new Vector2(c3.X, c3.Y);
        var rng = Host.Random;
        float px = rng.Range(0.76f, 4.56f), py = rng.Range(-2.28f, -1.52f);
        // A point to the right of and below the start, drawn anew for each copy, so copies leaving
        // the same place spread out.
        var p = start + new Vector2(px, py);
        // The two extra points lie a tenth of the way from the start and from the counter toward
        // p, which holds the curve near both ends: with start 0 and p at 3 on an axis, the second
        // point is at 0.3.
        var path = new[] { start, start + 0.1f * (p - start), p, c + 0.1f * (p - c), c };
        float len = 0f;
        for (int i = 1; i < path.Length; i++) len += Vector2.Distance(path[i - 1], path[i]);
        // The length sums the lines between control points, so the flight takes longer the further
        // p lies off the direct way.
        StartRoutine(FlyAlongPath(copy, path, len * Motion.bonusTimeCoinFlyTimeCost, delay, faceDirection: false, 1f, propToBonusCurve, callback, assignSortingOrder: true));
    }
}
