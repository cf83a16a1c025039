using System.Numerics;

namespace Match3.Engine;

/// <summary>A displacement an animation applies on top of its object's resting placement.</summary>
public readonly record struct Pose(Vector2 Offset, Vector2 Scale, float Rotation, float Alpha)
{
    public static readonly Pose Identity = new(Vector2.Zero, Vector2.One, 0f, 1f);
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A named state: its clip length in seconds, looping, speed, motion and named events at times (seconds).</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = false) { Name = name; Length = MathF.Max(1e-3f, length); Loop = loop; }
    public string Name { get; }
    public string? ClipName { get; set; }
    public float Length { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Pose at a normalised time in 0..1 of one cycle; null leaves the object alone.</summary>
    public Func<float, Pose>? Motion { get; set; }
    public List<(float time, string name)> Events { get; } = new();
    public string Clip => ClipName ?? Name;
}

/// <summary>A move from one state (or any, when <see cref="From"/> is null) to another when every condition holds.</summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>With an exit time, the move waits until the state's normalised time reaches it.</summary>
    public float? ExitTime { get; set; }
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
    public AnimatorTransition AfterExitTime(float normalized = 1f) { ExitTime = normalized; return this; }
}

/// <summary>The states, parameters and transitions of an animator; one controller is shared by many animators.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "") { Name = name; }
    public string Name { get; }
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> Transitions { get; } = new();
    public Dictionary<string, (AnimatorParameterType type, float value)> Parameters { get; } = new(StringComparer.Ordinal);
    public string? DefaultState { get; set; }

    public AnimatorState State(string name, float length = 1f, bool loop = false, Func<float, Pose>? motion = null)
    {
        var s = new AnimatorState(name, length, loop) { Motion = motion };
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorController Event(string state, float time, string eventName)
    {
        if (States.TryGetValue(state, out var s)) s.Events.Add((time, eventName));
        return this;
    }

    public AnimatorController Parameter(string name, AnimatorParameterType type, float value = 0f)
    {
        Parameters[name] = (type, value);
        return this;
    }

    public AnimatorTransition Transition(string? from, string to)
    {
        var t = new AnimatorTransition { From = from, To = to };
        Transitions.Add(t);
        return t;
    }
}

/// <summary>Receives named animation events raised on its object.</summary>
public interface IAnimationEventReceiver { void OnAnimationEvent(string name, Animator animator); }

/// <summary>
/// A state machine stand-in. Each frame, while enabled: transitions are checked, time advances
/// by the object's scaled clock times <see cref="Speed"/>, the events whose time was passed fire
/// (once per cycle for loops), and transitions are checked again. Triggers stay set until a
/// transition uses them. A state with a motion moves its object about its resting placement.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    readonly Dictionary<string, (AnimatorParameterType type, float value)> _params = new(StringComparer.Ordinal);
    AnimatorState? _state;
    float _time;
    bool _finishedRaised;
    (Vector3 pos, Vector3 scale, float rot)? _rest;
    readonly HashSet<string> _warned = new();

    // float steps of 1/60 s fall a hair short of round times; events and ends allow for it
    const float Eps = 1e-4f;
    public float Speed { get; set; } = 1f;
    public event Action<string>? EventFired;
    public event Action<string>? StateEntered;
    /// <summary>A state that does not loop reached its end.</summary>
    public event Action<string>? StateFinished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            RestoreRest();
            _controller = value;
            _params.Clear();
            if (value != null) foreach (var kv in value.Parameters) _params[kv.Key] = kv.Value;
            _state = null; _time = 0;
            if (value?.DefaultState != null) Enter(value.DefaultState, 0f);
        }
    }

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    public string CurrentClipName => _state?.Clip ?? "";
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;
    /// <summary>Time over the state's length; past 1 for a loop in its later cycles.</summary>
    public float NormalizedTime => _state == null ? 0f : _time / _state.Length;
    public float CurrentStateLength => _state?.Length ?? 0f;
    /// <summary>The pose the current state gives at this moment.</summary>
    public Pose CurrentPose { get; private set; } = Pose.Identity;

    public bool HasState(string name, int layer = 0) => layer == 0 && _controller != null && _controller.States.ContainsKey(name);
    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>Plays a state from a normalised time; false (and nothing changes) when the state is missing.</summary>
    public bool Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!HasState(state, layer)) return false;
        Enter(state, normalizedTime);
        return true;
    }

    void Enter(string name, float normalized)
    {
        var next = _controller!.States[name];
        // leaving motion for a still state: the object goes back to where it rests, and the next
        // moving state measures from wherever the owner has put it by then
        if (next.Motion == null) RestoreRest();
        _state = next;
        _time = Math.Max(0f, normalized) * _state.Length;
        _finishedRaised = false;
        ApplyPose();
        try { StateEntered?.Invoke(name); } catch (Exception ex) { Log.Exception(ex, "animator state handler"); }
    }

    // ---- parameters ----
    bool Known(string name, AnimatorParameterType type)
    {
        if (_params.TryGetValue(name, out var p) && p.type == type) return true;
        if (_controller != null && !_controller.Parameters.ContainsKey(name))
        {
            // parameters need not be declared; the first use declares them
            _params[name] = (type, 0f);
            return true;
        }
        if (_warned.Add(name)) Log.Warn($"animator {GameObject.FullPath}: parameter '{name}' is not a {type}");
        return false;
    }

    public void SetTrigger(string name) { if (Known(name, AnimatorParameterType.Trigger)) _params[name] = (AnimatorParameterType.Trigger, 1f); }
    public void ResetTrigger(string name) { if (Known(name, AnimatorParameterType.Trigger)) _params[name] = (AnimatorParameterType.Trigger, 0f); }
    public bool IsTriggerSet(string name) => _params.TryGetValue(name, out var p) && p.type == AnimatorParameterType.Trigger && p.value != 0f;
    public void SetBool(string name, bool v) { if (Known(name, AnimatorParameterType.Bool)) _params[name] = (AnimatorParameterType.Bool, v ? 1f : 0f); }
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.value != 0f;
    public void SetInteger(string name, int v) { if (Known(name, AnimatorParameterType.Int)) _params[name] = (AnimatorParameterType.Int, v); }
    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? (int)p.value : 0;
    public void SetFloat(string name, float v) { if (Known(name, AnimatorParameterType.Float)) _params[name] = (AnimatorParameterType.Float, v); }
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.value : 0f;

    /// <summary>Advances by the frame's delta (the engine calls this every frame while enabled).</summary>
    protected internal override void Update() => Tick(Clock.DeltaTime);

    /// <summary>Advances by an explicit time: for animators driven by their owner instead of the frame loop.</summary>
    public void Tick(float dt)
    {
        if (_controller == null || _state == null) return;
        CheckTransitions();
        Advance(dt * Speed * _state.Speed);
        CheckTransitions();
        ApplyPose();
    }

    void Advance(float dt)
    {
        var s = _state!;
        float before = _time;
        _time += dt;
        if (s.Loop)
        {
            float len = s.Length;
            long c0 = (long)MathF.Floor(before / len), c1 = (long)MathF.Floor((_time + Eps) / len);
            for (long c = c0; c <= c1 && _state == s; c++)
                foreach (var (t, n) in s.Events)
                {
                    float at = c * len + t;
                    if (at > before + Eps && at <= _time + Eps) Fire(n);
                    else if (before == 0 && at == 0 && c == 0 && dt > 0) Fire(n);
                }
        }
        else
        {
            foreach (var (t, n) in s.Events)
                if ((t > before + Eps && t <= _time + Eps) || (before == 0 && t == 0 && dt > 0)) { Fire(n); if (_state != s) return; }
            if (_time + Eps >= s.Length && !_finishedRaised)
            {
                _finishedRaised = true;
                try { StateFinished?.Invoke(s.Name); } catch (Exception ex) { Log.Exception(ex, "animator state handler"); }
            }
        }
    }

    void Fire(string name)
    {
        try { EventFired?.Invoke(name); } catch (Exception ex) { Log.Exception(ex, "animation event handler"); }
        foreach (var r in GameObject.GetComponents<IAnimationEventReceiver>())
        {
            try { r.OnAnimationEvent(name, this); } catch (Exception ex) { Log.Exception(ex, "animation event receiver"); }
        }
    }

    void CheckTransitions()
    {
        for (int guard = 0; guard < 8 && _state != null; guard++)
        {
            AnimatorTransition? hit = null;
            foreach (var t in _controller!.Transitions)
            {
                if (t.From != null && t.From != _state.Name) continue;
                if (t.To == _state.Name && !t.CanTransitionToSelf) continue;
                if (t.ExitTime != null && NormalizedTime + Eps < t.ExitTime.Value) continue;
                if (!t.Conditions.All(Holds)) continue;
                hit = t; break;
            }
            if (hit == null || !_controller.States.ContainsKey(hit.To)) return;
            foreach (var c in hit.Conditions)
                if (_params.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger) _params[c.Parameter] = (p.type, 0f);
            Enter(hit.To, 0f);
        }
    }

    bool Holds(AnimatorCondition c)
    {
        float v = _params.TryGetValue(c.Parameter, out var p) ? p.value : 0f;
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
            _ => MathF.Abs(v - c.Threshold) >= 1e-4f,
        };
    }

    void ApplyPose()
    {
        var s = _state;
        if (s?.Motion == null) { CurrentPose = Pose.Identity; return; }
        float n = s.Loop ? (_time / s.Length) % 1f : Math.Clamp(_time / s.Length, 0f, 1f);
        Pose pose;
        try { pose = s.Motion(n); } catch (Exception ex) { Log.Exception(ex, "animation motion"); pose = Pose.Identity; }
        CurrentPose = pose;
        var go = GameObject;
        _rest ??= (go.LocalPosition, go.LocalScale, go.LocalRotation);
        var rest = _rest.Value;
        go.LocalPosition = rest.pos + new Vector3(pose.Offset, 0);
        go.LocalScale = new Vector3(rest.scale.X * pose.Scale.X, rest.scale.Y * pose.Scale.Y, rest.scale.Z);
        go.LocalRotation = rest.rot + pose.Rotation;
        foreach (var r in go.GetComponents<Renderer>()) r.Alpha = pose.Alpha;
        foreach (var g in go.GetComponents<Graphic>()) g.Alpha = pose.Alpha;
    }

    /// <summary>Forgets the resting placement (after the owner moved the object on purpose).</summary>
    public void Rebind() => _rest = null;

    void RestoreRest()
    {
        if (_rest == null || IsDestroyed) return;
        var (pos, scale, rot) = _rest.Value;
        var go = GameObject;
        go.LocalPosition = pos; go.LocalScale = scale; go.LocalRotation = rot;
        foreach (var r in go.GetComponents<Renderer>()) r.Alpha = 1f;
        foreach (var g in go.GetComponents<Graphic>()) g.Alpha = 1f;
        _rest = null;
    }
}

/// <summary>Ready-made motions for states.</summary>
public static class Motions
{
    public static Func<float, Pose> Bob(float height = 0.1f) => t => Pose.Identity with { Offset = new Vector2(0, MathF.Sin(t * MathF.Tau) * height) };
    public static Func<float, Pose> Pulse(float amount = 0.08f) => t => Pose.Identity with { Scale = Vector2.One * (1f + MathF.Sin(t * MathF.Tau) * amount) };
    public static Func<float, Pose> Squash(float amount = 0.15f) => t =>
    {
        float k = MathF.Sin(t * MathF.PI) * amount;
        return Pose.Identity with { Scale = new Vector2(1 + k, 1 - k) };
    };
    public static Func<float, Pose> Shrink() => t => Pose.Identity with { Scale = Vector2.One * (1f - t), Alpha = 1f - t * t };
    public static Func<float, Pose> Wiggle(float degrees = 10f) => t => Pose.Identity with { Rotation = MathF.Sin(t * MathF.Tau * 2) * degrees * (1 - t) };
    /// <summary>Out towards a direction and back: a neighbour's swap nudging a piece.</summary>
    public static Func<float, Pose> Nudge(Vector2 direction, float distance = 0.12f) => t =>
        Pose.Identity with { Offset = direction * distance * MathF.Sin(t * MathF.PI) };
    /// <summary>A fading side-to-side shake.</summary>
    public static Func<float, Pose> Shake(float amplitude = 0.06f, float cycles = 4f) => t =>
        Pose.Identity with { Offset = new Vector2(MathF.Sin(t * MathF.Tau * cycles) * amplitude * (1 - t), 0) };
    /// <summary>Taller and thinner while falling.</summary>
    public static Func<float, Pose> Stretch(float amount = 0.1f) => _ => Pose.Identity with { Scale = new Vector2(1 - amount, 1 + amount) };
    /// <summary>Flattened on landing, springing back.</summary>
    public static Func<float, Pose> Land(float amount = 0.2f) => t =>
    {
        float k = MathF.Exp(-5 * t) * MathF.Cos(t * MathF.PI * 3) * amount;
        return Pose.Identity with { Scale = new Vector2(1 + k, 1 - k), Offset = new Vector2(0, -k * 0.2f) };
    };
    public static Func<float, Pose> PopIn() => t =>
    {
        float s = t < 0.6f ? t / 0.6f * 1.15f : 1.15f - (t - 0.6f) / 0.4f * 0.15f;
        return Pose.Identity with { Scale = Vector2.One * s, Alpha = MathF.Min(1f, t * 3f) };
    };
}
