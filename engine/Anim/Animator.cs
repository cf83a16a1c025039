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

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum AnimatorLayerBlending { Override, Additive }

/// <summary>One state machine of a controller: its states, transitions, default state and weight.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, float weight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        Name = name; DefaultWeight = Math.Clamp(weight, 0f, 1f); Blending = blending;
    }
    public string Name { get; }
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> Transitions { get; } = new();
    public string? DefaultState { get; set; }
    /// <summary>The weight an animator starts this layer with (the first layer is always 1).</summary>
    public float DefaultWeight { get; set; }
    public AnimatorLayerBlending Blending { get; set; }

    public AnimatorState State(string name, float length = 1f, bool loop = false, Func<float, Pose>? motion = null)
    {
        var s = new AnimatorState(name, length, loop) { Motion = motion };
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorLayer Event(string state, float time, string eventName)
    {
        if (States.TryGetValue(state, out var s)) s.Events.Add((time, eventName));
        return this;
    }

    public AnimatorTransition Transition(string? from, string to)
    {
        var t = new AnimatorTransition { From = from, To = to };
        Transitions.Add(t);
        return t;
    }
}

/// <summary>
/// The layers, parameters and transitions of an animator; one controller is shared by many
/// animators. The controller's own states and transitions are those of its first layer.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorLayer> _layers = new() { new AnimatorLayer("Base Layer") };
    public AnimatorController(string name = "") { Name = name; }
    public string Name { get; }
    public Dictionary<string, AnimatorState> States => _layers[0].States;
    public List<AnimatorTransition> Transitions => _layers[0].Transitions;
    // declared through Parameter only, so the set handed out stands until the next declaration
    readonly Dictionary<string, (AnimatorParameterType type, float value)> _parameters = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> Parameters => _parameters;
    // the table itself, for the animators' look-ups (no interface call)
    internal Dictionary<string, (AnimatorParameterType type, float value)> Table => _parameters;
    public string? DefaultState { get => _layers[0].DefaultState; set => _layers[0].DefaultState = value; }
    /// <summary>Layer 0 first; later layers draw over earlier ones.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Adds a layer above the others; its parameters are the controller's.</summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        var l = new AnimatorLayer(name, weight, blending);
        _layers.Add(l);
        return l;
    }

    public AnimatorState State(string name, float length = 1f, bool loop = false, Func<float, Pose>? motion = null) => _layers[0].State(name, length, loop, motion);

    public AnimatorController Event(string state, float time, string eventName)
    {
        _layers[0].Event(state, time, eventName);
        return this;
    }

    public AnimatorController Parameter(string name, AnimatorParameterType type, float value = 0f)
    {
        _parameters[name] = (type, value);
        Volatile.Write(ref _set, null);
        return this;
    }

    public AnimatorTransition Transition(string? from, string to) => _layers[0].Transition(from, to);

    /// <summary>The parameters' names, types and values as they stand, in one set shared by the animators that read them.</summary>
    internal sealed class ParameterSet(string[] names, AnimatorParameterType[] types, float[] defaults)
    {
        public static readonly ParameterSet Empty = new(Array.Empty<string>(), Array.Empty<AnimatorParameterType>(), Array.Empty<float>());
        public readonly string[] Names = names;
        public readonly AnimatorParameterType[] Types = types;
        public readonly float[] Defaults = defaults;

        public static ParameterSet Of(Dictionary<string, (AnimatorParameterType type, float value)> table)
        {
            int n = table.Count, i = 0;
            var names = new string[n];
            var types = new AnimatorParameterType[n];
            var values = new float[n];
            foreach (var (name, e) in table) { names[i] = name; types[i] = e.type; values[i] = e.value; i++; }
            return new ParameterSet(names, types, values);
        }
    }

    // made at the first hand-out after a declaration (hosts on several threads may each make one at the
    // same time: same values)
    ParameterSet? _set;

    internal ParameterSet CurrentParameters()
    {
        var set = Volatile.Read(ref _set);
        if (set != null) return set;
        set = ParameterSet.Of(_parameters);
        Volatile.Write(ref _set, set);
        return set;
    }
}

/// <summary>Receives named animation events raised on its object.</summary>
public interface IAnimationEventReceiver { void OnAnimationEvent(string name, Animator animator); }

/// <summary>
/// The animator's state machine. Each frame, while enabled, for each layer from the first: transitions
/// are checked, time advances by the object's scaled clock times <see cref="Speed"/>, the events
/// whose time was passed fire (once per cycle for loops), and transitions are checked again.
/// Parameters are shared by all layers; triggers stay set until a transition uses them, and a
/// trigger used in a frame still reaches the layers above that wait for it in the same frame. A state with a motion moves its object about its resting placement; upper layers blend
/// their pose over the ones below by their weight. A layer of weight 0 keeps running but neither
/// moves the object nor raises events.
/// </summary>
public sealed class Animator : Component
{
    sealed class LayerRun
    {
        public required AnimatorLayer Def;
        public AnimatorState? State;
        public float Time;
        public bool FinishedRaised;
        public float Weight;
        // the last check found nothing to take, in this state, with these parameters: until one of
        // them changes, or the state's time reaches the first exit time it was waiting for, neither
        // will the next
        public AnimatorState? QuietState;
        public int QuietVersion, QuietTransitions;
        public float QuietUntil;
    }

    AnimatorController? _controller;
    // The controller's table is read until the first write that changes a value: pieces by the
    // hundred share one controller and most never leave its defaults. From that write on the
    // animator reads its own values: the controller's as they were then and the writes since. The
    // names and types come from the controller's set as it stood at that write (shared by every
    // animator of the controller), so the own table is values only; a parameter declared by its
    // first use gives the animator a set of its own.
    AnimatorController.ParameterSet? _ownSet;
    // made before the first write when the owner keeps room (see MakeRoom); read only once _ownSet is set
    float[]? _ownValues;

    int OwnIndex(string name)
    {
        // names are unique in the set, and callers and the controller name parameters with the same
        // literals: the same string is looked for first, a compare of the characters only when it is missing
        var names = _ownSet!.Names;
        int same = IndexOfSame(names, name);
        if (same >= 0) return same;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name)) return i;
        return -1;
    }

    static int IndexOfSame(string[] names, string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return i;
        return -1;
    }

    bool TryParam(string name, out (AnimatorParameterType type, float value) p)
    {
        if (_ownSet != null)
        {
            int i = OwnIndex(name);
            if (i >= 0) { p = (_ownSet.Types[i], _ownValues![i]); return true; }
            p = default;
            return false;
        }
        if (_controller != null) return _controller.Table.TryGetValue(name, out p);
        p = default;
        return false;
    }

    void WriteParam(string name, AnimatorParameterType type, float value)
    {
        if (_ownSet == null)
        {
            if (_controller != null && _controller.Table.TryGetValue(name, out var now) && now.type == type && now.value.Equals(value)) return;
            MakeOwn();
        }
        int at = OwnIndex(name);
        if (at >= 0)
        {
            if (_ownSet.Types[at] != type) OwnSetWith(at, name, type);
            _ownValues![at] = value;
            return;
        }
        at = _ownSet.Names.Length;
        OwnSetWith(at, name, type);
        _ownValues![at] = value;
    }

    // a set of this animator's own: the shared one with the entry at this place named and typed so
    // (a new one at the end), and room for its value
    void OwnSetWith(int at, string name, AnimatorParameterType type)
    {
        var set = _ownSet!;
        int n = Math.Max(set.Names.Length, at + 1);
        var names = new string[n];
        var types = new AnimatorParameterType[n];
        Array.Copy(set.Names, names, set.Names.Length);
        Array.Copy(set.Types, types, set.Types.Length);
        names[at] = name;
        types[at] = type;
        _ownSet = new AnimatorController.ParameterSet(names, types, set.Defaults);
        if (_ownValues!.Length < n) Array.Resize(ref _ownValues, n * 2);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_ownSet))]
    void MakeOwn()
    {
        var set = _controller?.CurrentParameters() ?? AnimatorController.ParameterSet.Empty;
        int n = set.Names.Length;
        if (_ownValues == null || _ownValues.Length < n) _ownValues = new float[RoomFor(n)];
        Array.Copy(set.Defaults, _ownValues, n);
        Array.Clear(_ownValues, n, _ownValues.Length - n);
        _ownSet = set;
    }

    // one more than the set: a parameter declared by its first use finds room
    static int RoomFor(int parameters) => Math.Max(4, parameters + 1);

    /// <summary>
    /// Makes now the tables the first change of a parameter, the first used-up trigger and the first
    /// fade (over the object's renderers and graphics as they stand) would make: for owners made
    /// together up front (a level's pieces) whose first fall may come at any time later. Nothing it does
    /// is seen: the animator reads the controller's values until its first write, as before.
    /// </summary>
    public void MakeRoom()
    {
        int n = _controller?.Table.Count ?? 0;
        if (_ownSet == null && (_ownValues == null || _ownValues.Length < n)) _ownValues = new float[RoomFor(n)];
        _spentList ??= new SpentTrigger[2];
        if (_faded == null) SizeFaded(GameObject);
    }

    readonly List<LayerRun> _layers = new();
    (Vector3 pos, Vector3 scale, float rot)? _rest;
    // made on first need: every piece has an animator and most never warn or use up a trigger
    HashSet<string>? _warned;
    // triggers used up during this tick, with the layers that used them (a bit each; layers past 63
    // in a set of their own): the layers above still see them. Most pieces use one up at every landing.
    SpentTrigger[]? _spentList;
    int _spentCount;
    HashSet<(string, int)>? _spentHigh;

    struct SpentTrigger
    {
        public string Name;
        public ulong Layers;
    }

    int SpentIndex(string name)
    {
        var list = _spentList;
        for (int i = 0; i < _spentCount; i++)
            if (string.Equals(list![i].Name, name)) return i;
        return -1;
    }

    void Spend(string name, int layer)
    {
        int at = SpentIndex(name);
        if (at < 0)
        {
            _spentList ??= new SpentTrigger[2];
            if (_spentCount == _spentList.Length) Array.Resize(ref _spentList, _spentList.Length * 2);
            at = _spentCount++;
            _spentList[at] = new SpentTrigger { Name = name };
        }
        if (layer < 64) _spentList![at].Layers |= 1UL << layer;
        else (_spentHigh ??= new()).Add((name, layer));
    }

    /// <summary>Whether the trigger was used up this tick, and then whether by this layer.</summary>
    bool Spent(string name, int layer, out bool byLayer)
    {
        int at = SpentIndex(name);
        byLayer = at >= 0 && (layer < 64 ? (_spentList![at].Layers >> layer & 1) != 0 : _spentHigh?.Contains((name, layer)) == true);
        return at >= 0;
    }
    // counts every change of the parameters or of the used-up triggers
    int _version;

    // float steps of 1/60 s fall a hair short of round times; events and ends allow for it
    const float Eps = 1e-4f;
    public float Speed { get; set; } = 1f;
    /// <summary>A named event of any layer.</summary>
    public event Action<string>? EventFired;
    /// <summary>A named event with the index of the layer it came from.</summary>
    public event Action<int, string>? LayerEventFired;
    /// <summary>
    /// The owner told of the first layer's state changes before the events: one object instead of two
    /// delegates, for owners made by the hundred (a board's pieces).
    /// </summary>
    public IAnimatorStateListener? StateListener { get; set; }
    /// <summary>The first layer entered a state.</summary>
    public event Action<string>? StateEntered;
    /// <summary>A state that does not loop reached its end on the first layer.</summary>
    public event Action<string>? StateFinished;
    /// <summary>Any layer entered a state (layer index, state).</summary>
    public event Action<int, string>? LayerStateEntered;
    /// <summary>A state that does not loop reached its end on any layer (layer index, state).</summary>
    public event Action<int, string>? LayerStateFinished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            RestoreRest();
            _controller = value;
            _layers.Clear();
            _version++;
            _ownSet = null;
            SyncLayers();
        }
    }

    // layers added to the controller after it was assigned join when next seen
    void SyncLayers()
    {
        if (_controller == null) return;
        while (_layers.Count < _controller.Layers.Count)
        {
            var def = _controller.Layers[_layers.Count];
            var run = new LayerRun { Def = def, Weight = _layers.Count == 0 ? 1f : def.DefaultWeight };
            _layers.Add(run);
            if (def.DefaultState != null && def.States.ContainsKey(def.DefaultState)) Enter(_layers.Count - 1, def.DefaultState, 0f);
        }
    }

    LayerRun? Run(int layer)
    {
        SyncLayers();
        return layer >= 0 && layer < _layers.Count ? _layers[layer] : null;
    }

    public AnimatorState? CurrentState => Run(0)?.State;
    public string CurrentStateName => CurrentState?.Name ?? "";
    public string CurrentClipName => CurrentState?.Clip ?? "";
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => Run(0)?.Time ?? 0f;
    /// <summary>Time over the state's length; past 1 for a loop in its later cycles.</summary>
    public float NormalizedTime => GetNormalizedTime(0);
    public float CurrentStateLength => CurrentState?.Length ?? 0f;
    /// <summary>The pose the layers give together at this moment.</summary>
    public Pose CurrentPose { get; private set; } = Pose.Identity;

    // ---- layers ----
    public int LayerCount { get { SyncLayers(); return _layers.Count; } }
    public string GetLayerName(int layer) => Run(layer)?.Def.Name ?? "";
    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        SyncLayers();
        return _layers.FindIndex(l => l.Def.Name == name);
    }
    public float GetLayerWeight(int layer) => Run(layer)?.Weight ?? 0f;
    /// <summary>Sets a layer's weight (0..1); the first layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        var r = Run(layer);
        if (r == null || layer == 0) return;
        r.Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
        if (!Moving()) RestoreRest();
        ApplyPose();
    }
    public AnimatorState? GetCurrentState(int layer) => Run(layer)?.State;
    public string GetCurrentStateName(int layer) => Run(layer)?.State?.Name ?? "";
    public float GetStateTime(int layer) => Run(layer)?.Time ?? 0f;
    public float GetNormalizedTime(int layer)
    {
        var r = Run(layer);
        return r?.State == null ? 0f : r.Time / r.State.Length;
    }

    public bool HasState(string name, int layer = 0) => Run(layer)?.Def.States.ContainsKey(name) ?? false;
    public bool IsInState(string name) => CurrentState?.Name == name;
    /// <summary>Whether the first layer is in the state at its very start, as entering it again would leave it.</summary>
    public bool AtStartOf(string name) => Run(0) is { State: { } s, Time: 0f, FinishedRaised: false } && s.Name == name && !Moving() && _rest == null && CurrentPose == Pose.Identity;
    public bool IsInState(string name, int layer) => Run(layer)?.State?.Name == name;

    /// <summary>Plays a state of a layer from a normalised time; false (and nothing changes) when the layer or state is missing.</summary>
    public bool Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!HasState(state, layer)) return false;
        Enter(layer, state, normalizedTime);
        return true;
    }

    void Enter(int layer, string name, float normalized)
    {
        var run = _layers[layer];
        var next = run.Def.States[name];
        run.State = next;
        // leaving motion for a still pose: the object goes back to where it rests, and the next
        // moving state measures from wherever the owner has put it by then
        if (!Moving()) RestoreRest();
        run.Time = Math.Max(0f, normalized) * next.Length;
        run.FinishedRaised = false;
        ApplyPose();
        try
        {
            if (layer == 0) { StateListener?.OnStateEntered(name); StateEntered?.Invoke(name); }
            LayerStateEntered?.Invoke(layer, name);
        }
        catch (Exception ex) { Log.Exception(ex, "animator state handler"); }
    }

    // some layer that counts moves the object
    bool Moving()
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].State?.Motion != null && (i == 0 || _layers[i].Weight > 0f)) return true;
        return false;
    }

    // ---- parameters ----
    bool Known(string name, AnimatorParameterType type)
    {
        if (TryParam(name, out var p) && p.type == type) return true;
        if (_controller != null && !_controller.Table.ContainsKey(name))
        {
            // parameters need not be declared; the first use declares them
            WriteParam(name, type, 0f);
            _version++;
            return true;
        }
        if ((_warned ??= new()).Add(name)) Log.Warn($"animator {GameObject.FullPath}: parameter '{name}' is not a {type}");
        return false;
    }

    /// <summary>
    /// Sets a parameter the animator's own table already holds with this type, in one look-up; false
    /// leaves the rest to <see cref="Known"/> and <see cref="WriteParam"/>, which would do just this here.
    /// </summary>
    bool SetOwn(string name, AnimatorParameterType type, float value)
    {
        if (_ownSet == null) return false;
        int at = OwnIndex(name);
        if (at < 0 || _ownSet.Types[at] != type) return false;
        _ownValues![at] = value;
        return true;
    }

    bool Set(string name, AnimatorParameterType type, float value)
    {
        if (SetOwn(name, type, value)) return true;
        // a declared parameter of its type still read from the controller: its shared set is the table as
        // it stands, where the caller's literal is found without hashing the name (a piece's first fall)
        if (_ownSet == null && _controller?.CurrentParameters() is { } shared && IndexOfSame(shared.Names, name) is >= 0 and int at
            && shared.Types[at] == type)
        {
            if (shared.Defaults[at].Equals(value)) return true;
            MakeOwn();
            _ownValues![OwnIndex(name)] = value;
            return true;
        }
        // else one look-up in the table, where the check and the write below would make one each
        if (_ownSet == null && _controller != null && _controller.Table.TryGetValue(name, out var declared) && declared.type == type)
        {
            if (declared.value.Equals(value)) return true;
            MakeOwn();
            _ownValues![OwnIndex(name)] = value;
            return true;
        }
        if (!Known(name, type)) return false;
        WriteParam(name, type, value);
        return true;
    }

    // an empty table of used-up triggers has nothing to drop: most pieces never use one up
    void Unspend(string name)
    {
        if (_spentCount == 0) return;
        int at = SpentIndex(name);
        if (at < 0) return;
        Array.Copy(_spentList!, at + 1, _spentList!, at, _spentCount - at - 1);
        _spentList![--_spentCount] = default;
        if (_spentHigh is { Count: > 0 }) UnspendHigh(name);
    }

    // in a method of its own: a lambda's captured name would be made on every call of the one above
    void UnspendHigh(string name) => _spentHigh!.RemoveWhere(e => e.Item1 == name);

    public void SetTrigger(string name) { if (Set(name, AnimatorParameterType.Trigger, 1f)) { Unspend(name); _version++; } }
    public void ResetTrigger(string name) { if (Set(name, AnimatorParameterType.Trigger, 0f)) { Unspend(name); _version++; } }
    public bool IsTriggerSet(string name) => TryParam(name, out var p) && p.type == AnimatorParameterType.Trigger && p.value != 0f;
    public void SetBool(string name, bool v) { if (Set(name, AnimatorParameterType.Bool, v ? 1f : 0f)) _version++; }
    public bool GetBool(string name) => TryParam(name, out var p) && p.value != 0f;
    public void SetInteger(string name, int v)
    {
        if (SetOwn(name, AnimatorParameterType.Int, v)) { _version++; return; }
        if (Known(name, AnimatorParameterType.Int)) { WriteParam(name, AnimatorParameterType.Int, v); _version++; }
    }
    public int GetInteger(string name) => TryParam(name, out var p) ? (int)p.value : 0;
    public void SetFloat(string name, float v)
    {
        if (SetOwn(name, AnimatorParameterType.Float, v)) { _version++; return; }
        if (Known(name, AnimatorParameterType.Float)) { WriteParam(name, AnimatorParameterType.Float, v); _version++; }
    }
    public float GetFloat(string name) => TryParam(name, out var p) ? p.value : 0f;

    /// <summary>Advances by the frame's delta (the engine calls this every frame while enabled).</summary>
    protected internal override void Update() => Tick(Clock.DeltaTime);

    /// <summary>Advances by an explicit time: for animators driven by their owner instead of the frame loop.</summary>
    public void Tick(float dt)
    {
        if (_controller == null) return;
        SyncLayers();
        var ctl = _controller;
        bool any = false;
        ClearSpent();
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].State == null) continue;
            any = true;
            CheckTransitions(i);
            var st = _layers[i].State;
            if (st != null) Advance(i, dt * Speed * st.Speed);
            // a handler may have swapped the controller
            if (_controller != ctl) return;
            CheckTransitions(i);
        }
        ClearSpent();
        if (any) ApplyPose();
    }

    void Advance(int layer, float dt)
    {
        var run = _layers[layer];
        var s = run.State!;
        float before = run.Time;
        run.Time += dt;
        float now = run.Time;
        if (s.Loop)
        {
            float len = s.Length;
            long c0 = (long)MathF.Floor(before / len), c1 = (long)MathF.Floor((now + Eps) / len);
            for (long c = c0; c <= c1 && run.State == s; c++)
                foreach (var (t, n) in s.Events)
                {
                    float at = c * len + t;
                    if (at > before + Eps && at <= now + Eps) Fire(layer, n);
                    else if (before == 0 && at == 0 && c == 0 && dt > 0) Fire(layer, n);
                }
        }
        else
        {
            foreach (var (t, n) in s.Events)
                if ((t > before + Eps && t <= now + Eps) || (before == 0 && t == 0 && dt > 0)) { Fire(layer, n); if (run.State != s) return; }
            if (run.Time + Eps >= s.Length && !run.FinishedRaised)
            {
                run.FinishedRaised = true;
                try
                {
                    if (layer == 0) { StateListener?.OnStateFinished(s.Name); StateFinished?.Invoke(s.Name); }
                    LayerStateFinished?.Invoke(layer, s.Name);
                }
                catch (Exception ex) { Log.Exception(ex, "animator state handler"); }
            }
        }
    }

    void Fire(int layer, string name)
    {
        if (layer > 0 && _layers[layer].Weight <= 0f) return;
        try { EventFired?.Invoke(name); } catch (Exception ex) { Log.Exception(ex, "animation event handler"); }
        try { LayerEventFired?.Invoke(layer, name); } catch (Exception ex) { Log.Exception(ex, "animation event handler"); }
        // most animated objects have no receiver: look before copying the component list
        if (!GameObject.HasComponent<IAnimationEventReceiver>()) return;
        foreach (var r in GameObject.GetComponents<IAnimationEventReceiver>())
        {
            try { r.OnAnimationEvent(name, this); } catch (Exception ex) { Log.Exception(ex, "animation event receiver"); }
        }
    }

    void CheckTransitions(int layer)
    {
        var run = _layers[layer];
        // most animators sit in a state whose moves wait on a parameter nobody set since the last look
        // (the same sum as the look below: a move waiting for its exit time is still passed over)
        if (run.State != null && ReferenceEquals(run.QuietState, run.State) && run.QuietVersion == _version
            && run.QuietTransitions == run.Def.Transitions.Count && run.Time / run.State.Length + Eps < run.QuietUntil) return;
        for (int guard = 0; guard < 8 && run.State != null; guard++)
        {
            AnimatorTransition? hit = null;
            float firstExit = float.PositiveInfinity;
            foreach (var t in run.Def.Transitions)
            {
                if (t.From != null && t.From != run.State.Name) continue;
                if (t.To == run.State.Name && !t.CanTransitionToSelf) continue;
                if (t.ExitTime is float exit && run.Time / run.State.Length + Eps < exit)
                {
                    firstExit = MathF.Min(firstExit, exit);
                    continue;
                }
                if (!AllHold(t.Conditions, layer)) continue;
                hit = t; break;
            }
            if (hit == null)
            {
                (run.QuietState, run.QuietVersion, run.QuietTransitions, run.QuietUntil) = (run.State, _version, run.Def.Transitions.Count, firstExit);
                return;
            }
            if (!run.Def.States.ContainsKey(hit.To)) return;
            _version++;
            foreach (var c in hit.Conditions)
                if (TryParam(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                {
                    WriteParam(c.Parameter, p.type, 0f);
                    Spend(c.Parameter, layer);
                }
            Enter(layer, hit.To, 0f);
        }
    }

    void ClearSpent()
    {
        if (_spentCount == 0) return;
        Array.Clear(_spentList!, 0, _spentCount);
        _spentCount = 0;
        _spentHigh?.Clear();
        _version++;
    }

    bool AllHold(List<AnimatorCondition> conditions, int layer)
    {
        for (int i = 0; i < conditions.Count; i++) if (!Holds(conditions[i], layer)) return false;
        return true;
    }

    bool Holds(AnimatorCondition c, int layer)
    {
        float v = TryParam(c.Parameter, out var p) ? p.value : 0f;
        if (v == 0f && p.type == AnimatorParameterType.Trigger && _spentCount > 0 && Spent(c.Parameter, layer, out bool byLayer) && !byLayer) v = 1f;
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

    static Pose Sample(AnimatorState s, float time)
    {
        float n = s.Loop ? (time / s.Length) % 1f : Math.Clamp(time / s.Length, 0f, 1f);
        try { return s.Motion!(n); } catch (Exception ex) { Log.Exception(ex, "animation motion"); return Pose.Identity; }
    }

    /// <summary>Each layer's pose over the ones below: override layers blend towards theirs by weight, additive ones add theirs.</summary>
    static Pose Blend(Pose below, Pose mine, float w, AnimatorLayerBlending mode)
    {
        if (mode == AnimatorLayerBlending.Additive)
            return new Pose(below.Offset + mine.Offset * w, below.Scale * Vector2.Lerp(Vector2.One, mine.Scale, w),
                below.Rotation + mine.Rotation * w, below.Alpha * float.Lerp(1f, mine.Alpha, w));
        return new Pose(Vector2.Lerp(below.Offset, mine.Offset, w), Vector2.Lerp(below.Scale, mine.Scale, w),
            float.Lerp(below.Rotation, mine.Rotation, w), float.Lerp(below.Alpha, mine.Alpha, w));
    }

    void ApplyPose()
    {
        if (!Moving()) { CurrentPose = Pose.Identity; return; }
        var pose = Pose.Identity;
        for (int i = 0; i < _layers.Count; i++)
        {
            var r = _layers[i];
            if (r.State?.Motion == null) continue;
            var p = Sample(r.State, r.Time);
            pose = i == 0 ? p : Blend(pose, p, r.Weight, r.Def.Blending);
        }
        CurrentPose = pose;
        var go = GameObject;
        _rest ??= (go.LocalPosition, go.LocalScale, go.LocalRotation);
        var rest = _rest.Value;
        go.LocalPosition = rest.pos + new Vector3(pose.Offset, 0);
        go.LocalScale = new Vector3(rest.scale.X * pose.Scale.X, rest.scale.Y * pose.Scale.Y, rest.scale.Z);
        go.LocalRotation = rest.rot + pose.Rotation;
        SetAlpha(go, pose.Alpha);
    }

    // the renderers, then the graphics, of the object, as this runs every animated frame: listed again
    // only when the object's components change (a type test against a base class is a runtime call)
    void SetAlpha(GameObject go, float alpha)
    {
        if (!ReferenceEquals(_faded, go) || _fadedVersion != go.ComponentsVersion) ListFaded(go);
        var renderers = _fadedRenderers;
        for (int i = 0; i < renderers.Length; i++) if (!renderers[i].IsDestroyed) renderers[i].Alpha = alpha;
        var graphics = _fadedGraphics;
        for (int i = 0; i < graphics.Length; i++) if (!graphics[i].IsDestroyed) graphics[i].Alpha = alpha;
    }

    GameObject? _faded;
    int _fadedVersion;
    Renderer[] _fadedRenderers = Array.Empty<Renderer>();
    Graphic[] _fadedGraphics = Array.Empty<Graphic>();

    void ListFaded(GameObject go)
    {
        SizeFaded(go);
        var comps = go.Components;
        int renderers = 0, graphics = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderer r) _fadedRenderers[renderers++] = r;
            else if (comps[i] is Graphic g) _fadedGraphics[graphics++] = g;
        }
        _faded = go;
        _fadedVersion = go.ComponentsVersion;
    }

    // the fade lists sized for the object's renderers and graphics as they stand
    void SizeFaded(GameObject go)
    {
        var comps = go.Components;
        int renderers = 0, graphics = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderer) renderers++;
            else if (comps[i] is Graphic) graphics++;
        }
        if (_fadedRenderers.Length != renderers) _fadedRenderers = renderers == 0 ? Array.Empty<Renderer>() : new Renderer[renderers];
        if (_fadedGraphics.Length != graphics) _fadedGraphics = graphics == 0 ? Array.Empty<Graphic>() : new Graphic[graphics];
    }

    /// <summary>Forgets the resting placement (after the owner moved the object on purpose).</summary>
    public void Rebind() => _rest = null;

    /// <summary>
    /// Back to how a new animator stands once given this controller, for an owner used again: the pose
    /// restored, its own parameters, used-up triggers and warnings dropped, speed 1, no listener and no
    /// handlers, each layer in its default state. The layers' runs are kept and set back in place. Its
    /// enabled flag stays the owner's to set.
    /// </summary>
    public void Restart()
    {
        RestoreRest();
        // the faded list is a cache a new one makes on its first fade; its room, the own values' and the
        // used-up list's are kept, emptied, as the room an owner keeps (nothing reads them until filled)
        _faded = null;
        _fadedVersion = 0;
        Array.Clear(_fadedRenderers);
        Array.Clear(_fadedGraphics);
        _ownSet = null;
        // unread until the next first write, but emptied so a kept animator stands as a new one does
        if (_ownValues != null) Array.Clear(_ownValues);
        _warned = null;
        if (_spentList != null) Array.Clear(_spentList);
        _spentCount = 0;
        _spentHigh = null;
        Speed = 1f;
        CurrentPose = Pose.Identity;
        StateListener = null;
        EventFired = null;
        LayerEventFired = null;
        StateEntered = null;
        StateFinished = null;
        LayerStateEntered = null;
        LayerStateFinished = null;
        // a new one counts one change, the controller's assignment
        _version = 0;
        var controller = _controller;
        bool same = controller != null && _layers.Count <= controller.Layers.Count;
        for (int i = 0; same && i < _layers.Count; i++) same = ReferenceEquals(_layers[i].Def, controller!.Layers[i]);
        if (!same) { Controller = controller; return; }
        _version = 1;
        for (int i = 0; i < _layers.Count; i++)
        {
            var run = _layers[i];
            run.State = null;
            run.Time = 0f;
            run.FinishedRaised = false;
            run.Weight = i == 0 ? 1f : run.Def.DefaultWeight;
            run.QuietState = null;
            run.QuietVersion = run.QuietTransitions = 0;
            run.QuietUntil = 0f;
        }
        // in layer order, as the assignment enters them; layers the controller gained since join after
        for (int i = 0; i < _layers.Count; i++)
        {
            var def = _layers[i].Def;
            if (def.DefaultState != null && def.States.ContainsKey(def.DefaultState)) Enter(i, def.DefaultState, 0f);
        }
        SyncLayers();
    }

    void RestoreRest()
    {
        if (_rest == null || IsDestroyed) return;
        var (pos, scale, rot) = _rest.Value;
        var go = GameObject;
        go.LocalPosition = pos; go.LocalScale = scale; go.LocalRotation = rot;
        SetAlpha(go, 1f);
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

/// <summary>Told when an animator's first layer enters a state and when a state that does not loop reaches its end there.</summary>
public interface IAnimatorStateListener
{
    void OnStateEntered(string state);
    void OnStateFinished(string state);
}
