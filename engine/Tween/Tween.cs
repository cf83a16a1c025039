using System.Numerics;

namespace Match3.Engine;

public enum LoopType { Restart, Yoyo }

// How a tween runs:
// - Tweens are stepped once per frame in the late phase (after LateUpdate), by their clock's delta:
//   the target object's subtree clock when the target is a scene object or component, else the
//   host's; SetUnscaledTime() uses real time. A tween made during frame N is first stepped in
//   frame N's tween phase; one made inside the tween phase (a callback) waits for frame N+1.
// - The start value is read when the delay is over, not when the tween is made (From() fixes it).
// - A tween whose target object or component is destroyed stops silently: no completion callback.
// - Loops count plays (1 = once, -1 = forever); Yoyo plays every second loop backwards.

/// <summary>A timed change; build with the <see cref="TweenManager"/>, configure with the Set*/On* calls.</summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal Ease EaseKind = Ease.OutQuad;
    internal AnimationCurve? EaseCurve;
    internal bool Unscaled;
    internal FrameClock? ExplicitClock;
    internal Func<bool>? Alive;
    internal Action? StartHandler, UpdateHandler, StepCompleteHandler, CompleteHandler, KillHandler;

    // Frame deltas are floats: 60 of them make 1 s give or take a few 1e-8. Times this close to a loop's
    // end count as that end, so a 1 s tween at 60 fps shows its end value on frame 60, not frame 61.
    internal const double Snap = 1e-5;

    bool _killed, _paused, _started, _captured, _startFired;
    double _lastPos = -1;

    /// <summary>What <see cref="TweenManager.Kill(object, bool)"/> matches.</summary>
    public object? Target { get; internal set; }
    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Seconds this tween has run, its delay included (top-level tweens only).</summary>
    public double Elapsed { get; private set; }

    public bool IsActive => !_killed;
    public bool IsComplete { get; private set; }
    public bool IsPaused => _paused;
    public bool IsPlaying => !_killed && !_paused && !IsComplete;
    public bool IsInfinite => Loops < 0 && Duration > 0f;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public double FullDuration => IsInfinite ? double.PositiveInfinity : Delay + ActiveLength;
    double ActiveLength => Duration <= 0f ? 0d : IsInfinite ? double.PositiveInfinity : (double)Duration * Math.Max(1, Loops);
    int LoopCount => Math.Max(1, Loops);

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween; with complete, it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !IsComplete && !IsInfinite) GotoLocal(FullDuration);
        if (_killed) return;
        _killed = true;
        OnKilled();
        Fire(KillHandler, "OnKill");
    }

    /// <summary>Jumps to the end, reports completion and stops.</summary>
    public void Complete() => Kill(true);

    /// <summary>Routine wait: <c>yield return tween.WaitForCompletion();</c> resumes once it finished or was killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || IsComplete);

    internal void KillSilently()
    {
        if (_killed) return;
        _killed = true;
        OnKilled();
    }

    protected virtual void OnKilled() { }

    internal void BindTarget(object? target)
    {
        Target = target;
        Alive = target switch
        {
            GameObject go => () => !go.IsDestroyed,
            Component c => () => !c.IsDestroyed && !c.GameObject.IsDestroyed,
            _ => null,
        };
    }

    internal FrameClock ResolveClock(FrameClock fallback)
    {
        if (ExplicitClock != null) return ExplicitClock;
        switch (Target)
        {
            case GameObject go when !go.IsDestroyed: return go.Clock;
            case Component c when !c.IsDestroyed: return c.GameObject.Clock;
            default: return fallback;
        }
    }

    /// <summary>Top-level step: adds the delta and plays to the new time. True when finished or killed.</summary>
    internal bool Advance(float delta)
    {
        if (_killed) return true;
        if (_paused || delta <= 0f) return false;
        Elapsed += delta;
        GotoLocal(Elapsed);
        return _killed || IsComplete;
    }

    /// <summary>Plays to a time measured from this tween's own start (delay included).</summary>
    internal void GotoLocal(double t)
    {
        if (_killed) return;
        if (Alive != null && !CheckAlive()) { KillSilently(); return; }
        if (!_started)
        {
            Refresh();
            if (t < Delay) return;
            _started = true;
            if (!_captured)
            {
                _captured = true;
                if (!Guard(Capture, "start value")) return;
            }
            if (!_startFired) { _startFired = true; Fire(StartHandler, "OnStart"); }
            if (_killed) return;
        }
        double len = ActiveLength;
        double p = Math.Clamp(t - Delay, 0d, len);
        if (len - p < Snap) p = len;
        if (p == _lastPos) return;
        long loopBefore = _lastPos < 0 ? 0 : CompletedLoops(_lastPos);
        // no closure here: this runs for every playing tween every frame
        try { ApplyAt(p); }
        catch (Exception ex) { Faulted(ex, "value"); return; }
        bool forward = p > _lastPos;
        _lastPos = p;
        Fire(UpdateHandler, "OnUpdate");
        if (_killed) return;
        if (forward && StepCompleteHandler != null && Duration > 0f)
        {
            long loopNow = CompletedLoops(p);
            for (long i = loopBefore; i < loopNow && !_killed; i++) Fire(StepCompleteHandler, "OnStepComplete");
        }
        else if (forward && StepCompleteHandler != null && p >= len) Fire(StepCompleteHandler, "OnStepComplete");
        if (_killed) return;
        if (p >= len && !IsComplete)
        {
            IsComplete = true;
            Fire(CompleteHandler, "OnComplete");
        }
        else if (p < len) IsComplete = false;
    }

    long CompletedLoops(double p)
    {
        long n = (long)Math.Floor((p + Snap) / Duration);
        return IsInfinite ? n : Math.Min(n, LoopCount);
    }

    /// <summary>Which loop p falls in and how far into it; a loop's end belongs to that loop.</summary>
    internal static (int Loop, double Local) Locate(double p, double duration, int loopCount, bool infinite)
    {
        double q = p / duration;
        double k = Math.Round(q);
        if (k >= 1 && Math.Abs(p - k * duration) < Snap && (infinite || k <= loopCount))
            return ((int)Math.Min(int.MaxValue, k - 1), duration);
        int loop = (int)Math.Min(int.MaxValue, Math.Floor(q));
        if (!infinite && loop >= loopCount) return (loopCount - 1, duration);
        return (loop, Math.Max(0d, p - loop * duration));
    }

    /// <summary>Forgets playback state for a restarted loop of a parent sequence; start values stay.</summary>
    internal virtual void ResetForLoop()
    {
        _started = false;
        _lastPos = -1;
        IsComplete = false;
    }

    /// <summary>Brings derived timings up to date before the tween starts (sequences: their length).</summary>
    internal virtual void Refresh() { }

    /// <summary>Reads start values when the tween begins.</summary>
    protected virtual void Capture() { }

    /// <summary>Applies the state at p seconds into the active part (0 .. every loop).</summary>
    protected virtual void ApplyAt(double p)
    {
        int loop;
        double n;
        if (Duration <= 0f) { loop = LoopCount - 1; n = 1d; }
        else
        {
            var (l, local) = Locate(p, Duration, LoopCount, IsInfinite);
            loop = l;
            n = local / Duration;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) n = 1d - n;
        float e = EaseCurve != null ? EaseCurve.EvaluateNormalized((float)n) : Easing.Evaluate(EaseKind, (float)n);
        ApplyEased(e);
    }

    /// <summary>Applies an eased progress (0 at the start value, 1 at the end value; may overshoot).</summary>
    protected virtual void ApplyEased(float eased) { }

    bool CheckAlive()
    {
        try { return Alive!(); }
        catch (Exception ex) { Log.Exception(ex, "tween target check"); return false; }
    }

    bool Guard(Action a, string what)
    {
        try { a(); return true; }
        catch (Exception ex) { Faulted(ex, what); return false; }
    }

    // A setter that throws would throw every frame: stop the tween after one report.
    void Faulted(Exception ex, string what)
    {
        Log.Exception(ex, $"tween {what} of {Target ?? GetType().Name}");
        KillSilently();
    }

    void Fire(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception ex) { Log.Exception(ex, $"tween {what} of {Target ?? GetType().Name}"); }
    }
}

/// <summary>Tweens one value of type T from its start to an end value through a getter and a setter.</summary>
public class Tweener<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    bool _fromSet;

    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; }

    internal Tweener(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        EndValue = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public Tweener<T> From(T value)
    {
        StartValue = value;
        _fromSet = true;
        try { _set(value); }
        catch (Exception ex) { Log.Exception(ex, $"tween start value of {Target}"); KillSilently(); }
        return this;
    }

    protected override void Capture()
    {
        if (!_fromSet) StartValue = _get();
    }

    protected override void ApplyEased(float eased) => _set(_lerp(StartValue, EndValue, eased));

    internal static Vector3 LerpV3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal static Vector2 LerpV2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal static float LerpF(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Moves a point along waypoints; the path starts where the target is when the tween begins.</summary>
public sealed class PathTweener : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    readonly Vector3[] _waypoints;
    readonly bool _smooth;
    Vector3[] _points = Array.Empty<Vector3>();
    float[] _cumulative = Array.Empty<float>();

    internal PathTweener(Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> waypoints, float duration, bool smooth)
    {
        _get = get;
        _set = set;
        _waypoints = waypoints.ToArray();
        _smooth = smooth;
        Duration = Math.Max(0f, duration);
    }

    protected override void Capture()
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = _get();
        _waypoints.CopyTo(_points, 1);
        // Chord lengths spread time over segments so the speed is about even along the path.
        _cumulative = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public Vector3 PointAt(float t)
    {
        int n = _points.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return _points[0];
        float total = _cumulative[n - 1];
        int seg;
        float local;
        if (total <= 0f) { seg = Math.Clamp((int)(t * (n - 1)), 0, n - 2); local = t * (n - 1) - seg; }
        else
        {
            float d = Math.Clamp(t, 0f, 1f) * total;
            seg = 0;
            while (seg < n - 2 && _cumulative[seg + 1] < d) seg++;
            float len = _cumulative[seg + 1] - _cumulative[seg];
            local = len <= 0f ? 1f : (d - _cumulative[seg]) / len;
            if (t > 1f || t < 0f) local += (t - Math.Clamp(t, 0f, 1f)) * total / Math.Max(len, 1e-6f);
        }
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        if (!_smooth) return p1 + (p2 - p1) * local;
        var p0 = seg > 0 ? _points[seg - 1] : p1 + (p1 - p2);
        var p3 = seg + 2 < n ? _points[seg + 2] : p2 + (p2 - p1);
        return Bezier.CatmullRom(p0, p1, p2, p3, local);
    }

    protected override void ApplyEased(float eased) => _set(PointAt(eased));
}

/// <summary>Runs an action once when reached (a callback inside a sequence, or a delayed call).</summary>
internal sealed class CallbackTween : Tween
{
    readonly Action _action;
    internal CallbackTween(Action action, float delay) { _action = action; Delay = delay; Duration = 0f; }
    protected override void ApplyEased(float eased) => _action();
}

/// <summary>Tweens and callbacks placed on one timeline; the sequence owns them once added.</summary>
public sealed class Sequence : Tween
{
    readonly List<(double Start, Tween Tween)> _items = new();
    double _lastAppendStart;
    double _intervalEnd;
    int _driveLoop;

    internal Sequence() { Duration = 0f; EaseKind = Ease.Linear; }

    public IReadOnlyList<Tween> Items => _items.Select(i => i.Tween).ToArray();

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        Refresh();
        return Insert(Duration, tween, true);
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween, false);

    /// <summary>Adds a tween at an absolute time of this sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Insert(atTime, tween, false);

    public Sequence AppendInterval(float seconds)
    {
        Refresh();
        _lastAppendStart = Duration;
        _intervalEnd = Duration + Math.Max(0f, seconds);
        Refresh();
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        float s = Math.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++) _items[i] = (_items[i].Start + s, _items[i].Tween);
        _lastAppendStart += s;
        _intervalEnd += s;
        Refresh();
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        Refresh();
        return Insert(Duration, new CallbackTween(action, 0f), false);
    }
    public Sequence InsertCallback(float atTime, Action action) => Insert(atTime, new CallbackTween(action, 0f), false);

    Sequence Insert(double at, Tween tween, bool isAppend)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null) throw new InvalidOperationException("a tween can sit in one sequence only");
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        at = Math.Max(0d, at);
        if (isAppend) _lastAppendStart = at;
        _items.Add((at, tween));
        Refresh();
        return this;
    }

    // Lengths are read again until the sequence starts, so a child set up after it was added still fits.
    internal override void Refresh()
    {
        double end = _intervalEnd;
        foreach (var (start, tween) in _items)
        {
            tween.Refresh();
            if (tween.IsInfinite)
            {
                Log.Warn("endless loops inside a sequence play once");
                tween.Loops = 1;
            }
            end = Math.Max(end, start + tween.FullDuration);
        }
        Duration = (float)end;
    }

    protected override void ApplyAt(double p)
    {
        int loops = Math.Max(1, Loops);
        if (Duration <= 0f) { Drive(0d, false); return; }
        var (loop, local) = Locate(p, Duration, loops, IsInfinite);
        while (_driveLoop < loop)
        {
            // Finish the loop we leave before starting the next one.
            bool wasBackward = LoopType == LoopType.Yoyo && (_driveLoop & 1) == 1;
            Drive(wasBackward ? 0d : Duration, wasBackward);
            _driveLoop++;
            if (LoopType == LoopType.Restart) foreach (var item in _items) item.Tween.ResetForLoop();
        }
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Drive(backward ? Duration - local : local, backward);
    }

    void Drive(double t, bool reverseOrder)
    {
        if (!reverseOrder)
            for (int i = 0; i < _items.Count; i++) _items[i].Tween.GotoLocal(t - _items[i].Start);
        else
            for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.GotoLocal(t - _items[i].Start);
    }

    internal override void ResetForLoop()
    {
        base.ResetForLoop();
        _driveLoop = 0;
        foreach (var item in _items) item.Tween.ResetForLoop();
    }

    protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween.KillSilently();
    }
}
