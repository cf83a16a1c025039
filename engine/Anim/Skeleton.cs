using System.Numerics;

namespace Match3.Engine;

public sealed record SkeletonAnimationInfo(string Name, float Duration);

/// <summary>What a skeleton can play: its animations (in list order, with durations) and its skins.</summary>
public sealed class SkeletonData
{
    public SkeletonData(string name) { Name = name; }
    public string Name { get; }
    public List<SkeletonAnimationInfo> Animations { get; } = new();
    public List<string> Skins { get; } = new() { "default" };
    public SkeletonData Animation(string name, float duration) { Animations.Add(new SkeletonAnimationInfo(name, MathF.Max(0f, duration))); return this; }
    public SkeletonData Skin(string name) { if (!Skins.Contains(name)) Skins.Add(name); return this; }
    public SkeletonAnimationInfo? Find(string name) => Animations.FirstOrDefault(a => a.Name == name);
}

/// <summary>One animation on a track: current, or queued behind the current one.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimationInfo a, int track, bool loop) { Animation = a; TrackIndex = track; Loop = loop; }
    public SkeletonAnimationInfo Animation { get; }
    public string Name => Animation.Name;
    public float Duration => Animation.Duration;
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    /// <summary>Queued: seconds after the previous entry started. Current: seconds still to wait before time runs.</summary>
    public float Delay { get; set; }
    public float TrackTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public int CompleteCount { get; internal set; }
    public bool Started { get; internal set; }
    public bool Ended { get; internal set; }
    /// <summary>Time within the animation (wrapped for loops, held at the end otherwise).</summary>
    public float AnimationTime => Duration <= 0 ? 0 : Loop ? TrackTime % Duration : MathF.Min(TrackTime, Duration);
    public event Action<TrackEntry>? Start, Complete, End;
    internal void RaiseStart() => Safe(Start);
    internal void RaiseComplete() => Safe(Complete);
    internal void RaiseEnd() => Safe(End);
    void Safe(Action<TrackEntry>? a) { try { a?.Invoke(this); } catch (Exception ex) { Log.Exception(ex, "skeleton animation handler"); } }
}

/// <summary>
/// Tracks of animations. Setting an animation replaces the track's current one (which ends) and
/// drops its queue; adding one queues it: with a delay of 0 or less it starts when the previous
/// one completes (plus the delay), with a positive delay that many seconds after the previous
/// started. Complete fires each time an animation reaches its end (every cycle of a loop); a
/// finished animation that does not loop holds its last pose until replaced.
/// </summary>
public sealed class SkeletonAnimationState
{
    readonly SkeletonData _data;
    readonly List<TrackEntry?> _current = new();
    readonly List<List<TrackEntry>> _queues = new();
    public SkeletonAnimationState(SkeletonData data) { _data = data; }
    const float Eps = 1e-4f;

    public float TimeScale { get; set; } = 1f;
    public event Action<TrackEntry>? Start, Complete, End;

    void Ensure(int track) { while (_current.Count <= track) { _current.Add(null); _queues.Add(new()); } }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _current.Count ? _current[track] : null;
    public int TrackCount => _current.Count;

    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        return SetAnimation(track, a, loop);
    }

    public TrackEntry? SetAnimation(int track, SkeletonAnimationInfo a, bool loop)
    {
        if (track < 0) return null;
        Ensure(track);
        _queues[track].Clear();
        EndEntry(_current[track]);
        var e = new TrackEntry(a, track, loop);
        _current[track] = e;
        Begin(e);
        return e;
    }

    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        if (track < 0) return null;
        Ensure(track);
        var e = new TrackEntry(a, track, loop);
        var last = _queues[track].Count > 0 ? _queues[track][^1] : _current[track];
        if (last == null)
        {
            // an empty track: start after the delay
            e.Delay = MathF.Max(0f, delay);
            _current[track] = e;
            if (e.Delay <= 0) Begin(e);
            return e;
        }
        e.Delay = delay <= 0 ? MathF.Max(0f, last.Duration + delay) : delay;
        _queues[track].Add(e);
        return e;
    }

    public void ClearTracks() { for (int i = 0; i < _current.Count; i++) ClearTrack(i); }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _current.Count) return;
        _queues[track].Clear();
        EndEntry(_current[track]);
        _current[track] = null;
    }

    void Begin(TrackEntry e)
    {
        e.Started = true;
        e.RaiseStart();
        try { Start?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, "skeleton handler"); }
    }

    void EndEntry(TrackEntry? e)
    {
        if (e == null || e.Ended) return;
        e.Ended = true;
        e.RaiseEnd();
        try { End?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, "skeleton handler"); }
    }

    public void Update(float dt)
    {
        dt *= TimeScale;
        for (int track = 0; track < _current.Count; track++)
        {
            var e = _current[track];
            if (e == null) continue;
            float step = dt * e.TimeScale;
            if (!e.Started)
            {
                e.Delay -= step;
                if (e.Delay > 0) continue;
                step = -e.Delay; e.Delay = 0;
                Begin(e);
            }
            float before = e.TrackTime;
            e.TrackTime += step;
            if (e.Duration > 0)
            {
                // a small tolerance: sixty steps of 1/60 s add up to a hair under one second
                float tt = e.TrackTime + Eps;
                int cycles = e.Loop ? (int)MathF.Floor(tt / e.Duration) : (tt >= e.Duration ? 1 : 0);
                int done = e.CompleteCount;
                for (int c = done; c < cycles; c++)
                {
                    e.CompleteCount++;
                    e.RaiseComplete();
                    try { Complete?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, "skeleton handler"); }
                    if (_current[track] != e) break;
                }
            }
            else if (e.CompleteCount == 0)
            {
                e.CompleteCount = 1; e.RaiseComplete();
                try { Complete?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, "skeleton handler"); }
            }
            if (_current[track] != e) continue;
            var q = _queues[track];
            while (q.Count > 0 && _current[track] == e && e.TrackTime + Eps >= q[0].Delay)
            {
                var next = q[0]; q.RemoveAt(0);
                float over = e.TrackTime - next.Delay;
                EndEntry(e);
                _current[track] = next;
                next.Delay = 0;
                Begin(next);
                next.TrackTime = over;
                e = next;
            }
        }
    }
}

/// <summary>
/// A skeletal-animation stand-in: plays the animations of its <see cref="Data"/> on tracks and is
/// drawn as its sprite moving with simple procedural motion chosen by the animation's name.
/// With <see cref="AutoUpdate"/> off, its owner advances it with <see cref="Tick"/>.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IDrawable
{
    SkeletonData _data = new("empty");
    public SkeletonAnimation() { AnimationState = new SkeletonAnimationState(_data); }

    public SkeletonData Data { get => _data; set { _data = value ?? new SkeletonData("empty"); Initialize(); } }
    public SkeletonAnimationState AnimationState { get; private set; }
    public string Skin { get; private set; } = "default";
    public bool AutoUpdate { get; set; } = true;
    public float TimeScale { get => AnimationState.TimeScale; set => AnimationState.TimeScale = value; }
    /// <summary>The art drawn as the skeleton's body.</summary>
    public string? Sprite { get; set; }
    public Vector2? Size { get; set; }

    /// <summary>Rebuilds the animation state: tracks are cleared, the time scale is kept.</summary>
    public void Initialize()
    {
        float ts = AnimationState?.TimeScale ?? 1f;
        AnimationState = new SkeletonAnimationState(_data) { TimeScale = ts };
    }

    public bool SetSkin(string name)
    {
        if (!_data.Skins.Contains(name)) { Log.Warn($"skeleton {_data.Name}: no skin '{name}'"); return false; }
        Skin = name;
        return true;
    }

    protected internal override void Update() { if (AutoUpdate) AnimationState.Update(Clock.DeltaTime); }
    public void Tick(float dt) => AnimationState.Update(dt);

    public void CollectDraw(DrawSink sink)
    {
        if (Sprite == null) return;
        var e = AnimationState.GetCurrent(0);
        float t = e == null || e.Duration <= 0 ? 0 : e.AnimationTime / e.Duration;
        var pose = e == null ? Pose.Identity : MotionFor(e.Name, t);
        var go = GameObject;
        var size = (Size ?? DrawList.NativeSize(Sprite)) * pose.Scale;
        var item = RendererDraw.SpriteItem(go, this, Sprite, null, size, new Vector2(0.5f, 0.5f));
        var ws = go.WorldScale;
        item.Position += new Vector2(pose.Offset.X * ws.X, pose.Offset.Y * ws.Y);
        item.Rotation += pose.Rotation;
        var tint = SkinTint(Skin);
        item.Color = (item.Color * tint).WithAlpha(item.Color.A * pose.Alpha);
        sink.Add(item);
    }

    static Color4 SkinTint(string skin)
    {
        if (skin == "default") return Color4.White;
        uint h = 2166136261; foreach (char c in skin) { h ^= c; h *= 16777619; }
        return Color4.Lerp(Color4.White, ArtRecipes.PieceColors[h % 6], 0.45f);
    }

    /// <summary>Motion by name: idles breathe, hits shake, deaths shrink, falls squash, others bounce.</summary>
    public static Pose MotionFor(string name, float t)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("idle") || n.Contains("stand")) return Motions.Pulse(0.04f)(t);
        if (n.Contains("destroy") || n.Contains("die") || n.Contains("dead") || n.Contains("disappear")) return Motions.Shrink()(t);
        if (n.Contains("hit") || n.Contains("shake") || n.Contains("hurt")) return Motions.Wiggle(12f)(t);
        if (n.Contains("fall") || n.Contains("land")) return Motions.Squash(0.18f)(t);
        if (n.Contains("show") || n.Contains("born") || n.Contains("appear")) return Motions.PopIn()(t);
        return Pose.Identity with { Offset = new Vector2(0, MathF.Abs(MathF.Sin(t * MathF.PI)) * 0.12f), Rotation = MathF.Sin(t * MathF.Tau) * 6f };
    }
}
