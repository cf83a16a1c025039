using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// Makes and steps the tweens of one host (<c>host.Tweens</c>). The frame loop steps it once per
/// frame after LateUpdate. New tweens play at once; set them up in the same call with the fluent
/// Set*/On* calls, e.g. <c>host.Tweens.MoveTo(go, p, 0.3f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// </summary>
public sealed class TweenManager
{
    readonly GameHost _host;
    readonly List<Tween> _active = new();
    bool _stepping;
    readonly List<Tween> _added = new();
    // The phase's copy of the playing tweens, kept between frames so stepping allocates nothing.
    readonly List<Tween> _stepBatch = new();

    internal TweenManager(GameHost host) { _host = host; }

    /// <summary>Ease given to new tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens still playing (tweens inside sequences count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    // ---- any value ----
    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new Tweener<float>(getter, setter, end, duration, Tweener<float>.LerpF), target);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, Tweener<Vector2>.LerpV2), target);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, Tweener<Vector3>.LerpV3), target);

    public Tweener<Color4> To(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration, object? target = null) =>
        Add(new Tweener<Color4>(getter, setter, end, duration, Color4.LerpUnclamped), target);

    /// <summary>Any type with its own blend.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, object? target = null) =>
        Add(new Tweener<T>(getter, setter, end, duration, lerp), target);

    // ---- scene objects ----
    /// <summary>Moves the world position.</summary>
    public Tweener<Vector3> MoveTo(GameObject go, Vector3 world, float duration) =>
        To(() => go.WorldPosition, v => go.WorldPosition = v, world, duration, go);

    public Tweener<Vector3> MoveTo(GameObject go, Vector2 world, float duration) =>
        MoveTo(go, new Vector3(world, go.WorldPosition.Z), duration);

    public Tweener<Vector3> LocalMoveTo(GameObject go, Vector3 local, float duration) =>
        To(() => go.LocalPosition, v => go.LocalPosition = v, local, duration, go);

    public Tweener<float> MoveXTo(GameObject go, float x, float duration) =>
        To(() => go.WorldPosition.X, v => go.WorldPosition = go.WorldPosition with { X = v }, x, duration, go);

    public Tweener<float> MoveYTo(GameObject go, float y, float duration) =>
        To(() => go.WorldPosition.Y, v => go.WorldPosition = go.WorldPosition with { Y = v }, y, duration, go);

    public Tweener<float> LocalMoveXTo(GameObject go, float x, float duration) =>
        To(() => go.LocalPosition.X, v => go.LocalPosition = go.LocalPosition with { X = v }, x, duration, go);

    public Tweener<float> LocalMoveYTo(GameObject go, float y, float duration) =>
        To(() => go.LocalPosition.Y, v => go.LocalPosition = go.LocalPosition with { Y = v }, y, duration, go);

    public Tweener<Vector3> ScaleTo(GameObject go, Vector3 scale, float duration) =>
        To(() => go.LocalScale, v => go.LocalScale = v, scale, duration, go);

    public Tweener<Vector3> ScaleTo(GameObject go, float uniform, float duration) =>
        ScaleTo(go, new Vector3(uniform, uniform, uniform), duration);

    /// <summary>Turns the local rotation (degrees, no wrapping: 0 to 720 spins twice).</summary>
    public Tweener<float> RotateTo(GameObject go, float degrees, float duration) =>
        To(() => go.LocalRotation, v => go.LocalRotation = v, degrees, duration, go);

    /// <summary>Moves along waypoints from wherever the object is when the tween begins.</summary>
    public PathTweener PathTo(GameObject go, IReadOnlyList<Vector3> waypoints, float duration, bool smooth = true, bool local = false)
    {
        var t = local
            ? new PathTweener(() => go.LocalPosition, v => go.LocalPosition = v, waypoints, duration, smooth)
            : new PathTweener(() => go.WorldPosition, v => go.WorldPosition = v, waypoints, duration, smooth);
        return Add(t, go);
    }

    // ---- colour ----
    public Tweener<Color4> ColorTo(IHasColor target, Color4 end, float duration) =>
        To(() => target.Color, v => target.Color = v, end, duration, target);

    /// <summary>Tweens the alpha alone, leaving the other channels to whoever else sets them.</summary>
    public Tweener<float> FadeTo(IHasColor target, float alpha, float duration) =>
        To(() => target.Color.A, v => target.Color = target.Color with { A = v }, alpha, duration, target);

    public Tweener<Color4> ColorTo(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration, object? target = null) =>
        To(getter, setter, end, duration, target);

    public Tweener<float> FadeTo(Func<Color4> getter, Action<Color4> setter, float alpha, float duration, object? target = null) =>
        To(() => getter().A, v => setter(getter() with { A = v }), alpha, duration, target);

    // ---- punches: out and back to where the value was ----
    /// <summary>A damped spring kick of the local position by offset, ending where it started.</summary>
    public Tweener<float> PunchPosition(GameObject go, Vector3 offset, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var origin = Vector3.Zero;
        var t = To(() => 0f, k => go.LocalPosition = origin + offset * Punch(k, vibrato, elasticity), 1f, duration, go);
        t.StartHandler += () => origin = go.LocalPosition;
        t.EaseKind = Ease.Linear;
        return t;
    }

    public Tweener<float> PunchScale(GameObject go, Vector3 amount, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var origin = Vector3.One;
        var t = To(() => 0f, k => go.LocalScale = origin + amount * Punch(k, vibrato, elasticity), 1f, duration, go);
        t.StartHandler += () => origin = go.LocalScale;
        t.EaseKind = Ease.Linear;
        return t;
    }

    public Tweener<float> PunchRotation(GameObject go, float degrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        float origin = 0f;
        var t = To(() => 0f, k => go.LocalRotation = origin + degrees * Punch(k, vibrato, elasticity), 1f, duration, go);
        t.StartHandler += () => origin = go.LocalRotation;
        t.EaseKind = Ease.Linear;
        return t;
    }

    /// <summary>Shakes the local position by random offsets from the host's random source, calming to rest.</summary>
    public Tweener<float> ShakePosition(GameObject go, float duration, Vector3 strength, int vibrato = 10)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Math.Max(duration, 0.01f) * Math.Max(1, vibrato)));
        var offsets = new Vector3[steps + 1];
        for (int i = 0; i < steps; i++)
        {
            float fade = 1f - i / (float)steps;
            offsets[i] = new Vector3(
                _host.Random.Range(-1f, 1f) * strength.X,
                _host.Random.Range(-1f, 1f) * strength.Y,
                _host.Random.Range(-1f, 1f) * strength.Z) * fade;
        }
        offsets[steps] = Vector3.Zero;
        var origin = Vector3.Zero;
        var t = To(() => 0f, k =>
        {
            float x = Math.Clamp(k, 0f, 1f) * steps;
            int i = Math.Min((int)x, steps - 1);
            go.LocalPosition = origin + Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
        }, 1f, duration, go);
        t.StartHandler += () => origin = go.LocalPosition;
        t.EaseKind = Ease.Linear;
        return t;
    }

    /// <summary>The punches' curve: the offset's share at k (0..1) of the punch, 0 at both ends.</summary>
    public static float Punch(float k, int vibrato, float elasticity)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float swings = Math.Max(1, vibrato) * 0.5f;
        return MathF.Sin(k * swings * 2f * MathF.PI) * (1f - k) * Math.Clamp(elasticity, 0f, 1f)
             + MathF.Sin(k * MathF.PI) * (1f - Math.Clamp(elasticity, 0f, 1f)) * (1f - k);
    }

    // ---- timelines ----
    public Sequence Sequence() => Add(new Sequence(), null);

    /// <summary>Calls the action after a delay on the tween clock (0: in this frame's tween phase).</summary>
    public Tween DelayedCall(float delay, Action action, object? target = null) =>
        Add(new CallbackTween(action, Math.Max(0f, delay)), target);

    // ---- control ----
    /// <summary>Kills the top-level tweens of a target; with complete, they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        // nothing to copy when no tween has the target: an idle screen kills before each of its animations
        if (!Has(target, playing: false)) return 0;
        int n = 0;
        var batch = Snapshot();
        try
        {
            foreach (var t in batch)
                if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        finally { Return(batch); }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        var batch = Snapshot();
        try { foreach (var t in batch) t.Kill(complete); }
        finally { Return(batch); }
        _active.Clear();
        _added.Clear();
    }

    public bool IsTweening(object target) => Has(target, playing: true);

    public int Complete(object target) => Kill(target, true);

    bool Has(object target, bool playing)
    {
        foreach (var t in _active) if ((playing ? t.IsPlaying : t.IsActive) && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if ((playing ? t.IsPlaying : t.IsActive) && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    // Kills run callbacks, which may kill again: each gets a copy of its own, the copies kept for the next kill.
    readonly Stack<List<Tween>> _snapshots = new();

    List<Tween> Snapshot()
    {
        var batch = _snapshots.Count > 0 ? _snapshots.Pop() : new List<Tween>();
        batch.AddRange(_active);
        batch.AddRange(_added);
        return batch;
    }

    void Return(List<Tween> batch)
    {
        batch.Clear();
        _snapshots.Push(batch);
    }

    internal void Detach(Tween t)
    {
        _active.Remove(t);
        _added.Remove(t);
        t.Manager = null;
    }

    T Add<T>(T tween, object? target) where T : Tween
    {
        tween.Manager = this;
        tween.BindTarget(target);
        if (tween is not Match3.Engine.Sequence && tween is not CallbackTween) tween.EaseKind = DefaultEase;
        if (_stepping) _added.Add(tween);
        else _active.Add(tween);
        return tween;
    }

    void DropFinished()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive && t.Manager == this) _active[kept++] = t;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    /// <summary>The tween phase of a frame.</summary>
    internal void Step()
    {
        if (_active.Count == 0 && _added.Count == 0) return;
        // Tweens made during this phase (by callbacks) wait for the next frame.
        _active.AddRange(_added);
        _added.Clear();
        _stepping = true;
        try
        {
            _stepBatch.AddRange(_active);
            for (int i = 0; i < _stepBatch.Count; i++)
            {
                var t = _stepBatch[i];
                if (!t.IsActive || t.Manager != this) continue;
                var clock = t.ResolveClock(_host.Clock);
                float dt = t.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
                if (t.Advance(dt) && t.IsActive) t.Kill();
            }
        }
        finally
        {
            _stepBatch.Clear();
            _stepping = false;
            DropFinished();
        }
    }
}

/// <summary>The fluent set-up calls; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.EaseKind = ease; t.EaseCurve = null; return t; }
    /// <summary>Eases by a curve whose time span is read as 0..1 of the tween.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.EaseCurve = curve; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.Delay = Math.Max(0f, seconds);
        return t;
    }
    /// <summary>Plays count times (-1 forever).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = count < 0 ? -1 : Math.Max(1, count);
        t.LoopType = type;
        return t;
    }
    /// <summary>Runs on real time, ignoring time scale and pauses of the game clock.</summary>
    public static T SetUnscaledTime<T>(this T t, bool unscaled = true) where T : Tween { t.Unscaled = unscaled; return t; }
    public static T SetClock<T>(this T t, FrameClock clock) where T : Tween { t.ExplicitClock = clock; return t; }
    /// <summary>What Kill(target) matches; a scene object or component target also stops the tween when destroyed.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.BindTarget(target); return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.StartHandler += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.UpdateHandler += a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.StepCompleteHandler += a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.CompleteHandler += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.KillHandler += a; return t; }
}
