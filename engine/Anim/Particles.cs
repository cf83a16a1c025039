using System.Numerics;

namespace Match3.Engine;

public enum ParticleStopAction { None, Disable, Destroy, ReturnToPool }
public enum SimulationSpace { Local, World }

/// <summary>
/// A particle system: emits over its duration (a rate and timed bursts), moves and
/// fades its particles, and stops once emission is over and the last particle died. It then
/// raises <see cref="Stopped"/> and carries out its stop action, such as going back to its pool.
/// Particles draw from their own seeded source, never from the game's.
/// </summary>
public sealed class ParticleEffect : Renderer, IDrawable
{
    struct Particle { public Vector2 Pos, Vel; public float Age, Life, Size, Rot, Spin; public Color4 Tint; }
    readonly List<Particle> _particles = new();
    readonly List<(float time, int count)> _bursts = new();
    SeededRandom? _rng;
    sealed class Seeds { public int Next; }
    float _time, _emitCarry;
    int _burstIndex;

    public ParticleEffect() { SortingLayerName = "Effect"; Material = new Material { Blend = BlendKind.Additive }; }

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float StartDelay { get; set; }
    public Vector2 Lifetime { get; set; } = new(0.5f, 0.9f);
    public Vector2 Speed { get; set; } = new(1f, 2.5f);
    public Vector2 StartSize { get; set; } = new(0.15f, 0.3f);
    public float EndSizeFactor { get; set; } = 0.2f;
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);
    /// <summary>When set, each particle is tinted with one of these, picked at random.</summary>
    public Color4[]? Tints { get; set; }
    public Vector2 Gravity { get; set; } = new(0, -2f);
    public float Drag { get; set; } = 1.5f;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Emission directions: an arc of this many degrees around <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 360f;
    public float Direction { get; set; } = 90f;
    /// <summary>Radius of the emitting disc.</summary>
    public float Radius { get; set; }
    /// <summary>Width of a horizontal emitting line (0: none), added to the disc.</summary>
    public float LineWidth { get; set; }
    public Vector2 Spin { get; set; } = new(-180f, 180f);
    public int MaxParticles { get; set; } = 300;
    /// <summary>How fast the effect runs: 5 plays its particles out five times as fast.</summary>
    public float SimulationSpeed { get; set; } = 1f;
    public string Sprite { get; set; } = "spark";
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    public bool PlayOnAwake { get; set; }
    public ParticleStopAction StopAction { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _particles.Count;
    public float Time => _time;
    public event Action<ParticleEffect>? Stopped;

    public ParticleEffect Burst(float time, int count) { _bursts.Add((time, count)); _bursts.Sort((a, b) => a.time.CompareTo(b.time)); return this; }
    public void Reseed(int seed) { _rng = new SeededRandom(seed); RandomSeed = seed; }
    /// <summary>When off, the effect keeps <see cref="RandomSeed"/>; pooled effects give such systems new seeds on reuse.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;
    /// <summary>The seed last given with <see cref="Reseed"/>; 0 until then.</summary>
    public int RandomSeed { get; private set; }

    // each effect of a host gets the next seed of that host: runs repeat, whatever else runs alongside
    SeededRandom Rng => _rng ??= new SeededRandom(++Host.Singleton(() => new Seeds()).Next * 7919);

    protected internal override void Awake() { if (PlayOnAwake) Play(false); }

    /// <summary>Starts from the beginning (also every effect below it, by default).</summary>
    public void Play(bool withChildren = true)
    {
        _time = -StartDelay; _emitCarry = 0; _burstIndex = 0;
        IsPlaying = true; IsEmitting = true;
        if (withChildren) foreach (var c in Children()) c.Play(false);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsEmitting = false;
        if (clear) _particles.Clear();
        if (withChildren) foreach (var c in Children()) c.Stop(false, clear);
        if (clear) Finish();
    }

    public void Clear(bool withChildren = true)
    {
        _particles.Clear();
        if (withChildren) foreach (var c in Children()) c.Clear(false);
    }

    /// <summary>Whether this (or one below, by default) is still emitting or has live particles.</summary>
    public bool IsAlive(bool withChildren = true) => IsPlaying || (withChildren && Children().Any(c => c.IsPlaying));

    IEnumerable<ParticleEffect> Children() =>
        GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Where(p => p != this);

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = Clock.DeltaTime * SimulationSpeed;
        Simulate(dt);
        if (IsEmitting) Emit(dt);
        if (!IsEmitting && _particles.Count == 0) Finish();
    }

    void Emit(float dt)
    {
        float prev = _time;
        _time += dt;
        if (_time < 0) return;
        float from = MathF.Max(0, prev);
        while (_burstIndex < _bursts.Count && _bursts[_burstIndex].time <= _time)
        {
            if (_bursts[_burstIndex].time >= from || prev < 0 || _bursts[_burstIndex].time == 0) Spawn(_bursts[_burstIndex].count);
            _burstIndex++;
        }
        _emitCarry += Rate * (_time - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Spawn(n);
        if (_time >= Duration)
        {
            if (Loop) { _time -= Duration; _burstIndex = 0; }
            else IsEmitting = false;
        }
    }

    void Spawn(int count)
    {
        var origin = Space == SimulationSpace.World ? new Vector2(GameObject.WorldPosition.X, GameObject.WorldPosition.Y) : Vector2.Zero;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float ang = (Direction + (Rng.Value() - 0.5f) * Spread) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            _particles.Add(new Particle
            {
                Pos = origin + Offset(),
                Vel = dir * Rng.Range(Speed.X, Speed.Y),
                Life = MathF.Max(0.01f, Rng.Range(Lifetime.X, Lifetime.Y)),
                Size = Rng.Range(StartSize.X, StartSize.Y),
                Rot = Rng.Range(0f, 360f),
                Spin = Rng.Range(Spin.X, Spin.Y),
                Tint = Tints is { Length: > 0 } tints ? tints[Rng.Range(0, tints.Length)] : Color4.White,
            });
        }
    }

    Vector2 Offset()
    {
        var o = Vector2.Zero;
        if (Radius > 0)
        {
            float a = Rng.Range(0f, MathF.Tau);
            o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * MathF.Sqrt(Rng.Value());
        }
        if (LineWidth > 0) o.X += (Rng.Value() - 0.5f) * LineWidth;
        return o;
    }

    void Simulate(float dt)
    {
        float damp = MathF.Exp(-Drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Vel = p.Vel * damp + Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Rot += p.Spin * dt;
            _particles[i] = p;
        }
    }

    void Finish()
    {
        if (!IsPlaying) return;
        IsPlaying = false; IsEmitting = false;
        try { Stopped?.Invoke(this); } catch (Exception ex) { Log.Exception(ex, "particle stop handler"); }
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(); break;
            case ParticleStopAction.ReturnToPool: GameObject.GetComponentInParent<PooledObject>()?.EffectStopped(); break;
        }
    }

    public void CollectDraw(DrawSink sink)
    {
        var wp = GameObject.WorldPosition;
        var offset = Space == SimulationSpace.Local ? new Vector2(wp.X, wp.Y) : Vector2.Zero;
        foreach (var p in _particles)
        {
            float t = p.Age / p.Life;
            float size = p.Size * (1f + (EndSizeFactor - 1f) * t);
            var col = Color4.Lerp(StartColor, EndColor, t) * Color * p.Tint;
            sink.Add(new DrawItem
            {
                Kind = DrawKind.Sprite, Sprite = Sprite, Position = p.Pos + offset, Size = new Vector2(size, size),
                Rotation = p.Rot, Color = col, Material = SharedMaterial,
            });
        }
    }
}

/// <summary>
/// Objects kept by name for reuse. <see cref="Spawn"/> hands out an idle copy (or builds one)
/// and plays its effects; a copy comes back through <see cref="Recycle"/>, or by itself once
/// its effects with the stop action <see cref="ParticleStopAction.ReturnToPool"/> are done.
/// </summary>
public sealed class EffectPool
{
    readonly GameHost _host;
    readonly Dictionary<string, Func<GameHost, GameObject>> _builders = new();
    readonly Dictionary<string, Stack<GameObject>> _idle = new();
    readonly GameObject _root;

    public EffectPool(GameHost host, string name = "_EffectPool")
    {
        _host = host;
        _root = host.CreateObject(name);
        _root.SetActive(true);
    }

    public GameObject Root => _root;
    public int IdleCount(string key) => _idle.TryGetValue(key, out var s) ? s.Count : 0;

    public void Register(string key, Func<GameHost, GameObject> build) => _builders[key] = build;

    /// <summary>An active copy under the parent (or the pool root); null, with a log line, for an unknown key.</summary>
    public GameObject? Spawn(string key, GameObject? parent = null, Vector3? position = null)
    {
        GameObject go;
        if (_idle.TryGetValue(key, out var stack) && stack.Count > 0) go = stack.Pop();
        else if (_builders.TryGetValue(key, out var build))
        {
            go = build(_host);
            go.Name = key;
            go.GetOrAddComponent<PooledObject>().Bind(this, key);
        }
        else { Log.Warn($"effect pool: no template '{key}'"); return null; }
        go.SetParent(parent ?? _root);
        if (position != null) go.WorldPosition = position.Value;
        go.SetActive(true);
        var po = go.GetComponent<PooledObject>()!;
        po.InUse = true;
        foreach (var p in go.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) { p.Clear(false); p.Play(false); }
        foreach (var t in go.GetComponentsInChildren<TrailRenderer>(includeInactive: true)) t.Clear();
        return go;
    }

    public void Recycle(GameObject go)
    {
        var po = go.GetComponent<PooledObject>();
        if (po == null || po.Pool != this) { go.Destroy(); return; }
        if (!po.InUse) return;
        po.InUse = false;
        go.SetActive(false);
        go.SetParent(_root);
        if (!_idle.TryGetValue(po.Key, out var s)) _idle[po.Key] = s = new Stack<GameObject>();
        s.Push(go);
    }
}

/// <summary>Marks a pooled copy: which pool and key it belongs to.</summary>
public sealed class PooledObject : Component
{
    public EffectPool? Pool { get; private set; }
    public string Key { get; private set; } = "";
    public bool InUse { get; internal set; }
    internal void Bind(EffectPool pool, string key) { Pool = pool; Key = key; }

    internal void EffectStopped()
    {
        if (Pool == null || !InUse) return;
        if (GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Any(p => p.IsPlaying)) return;
        Pool.Recycle(GameObject);
    }
}
