using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// A named animation and its length. <see cref="BoneMotions"/> poses named bones over one cycle (0..1);
/// without them the root bone moves by a motion chosen from the animation's name.
/// </summary>
public sealed record SkeletonAnimationInfo(string Name, float Duration)
{
    public IReadOnlyDictionary<string, Func<float, Pose>>? BoneMotions { get; init; }
    Func<float, Pose>? _rootMotion;
    // made once per animation, so posing a skeleton every frame allocates nothing
    internal Func<float, Pose> RootMotion => _rootMotion ??= SkeletonAnimation.MotionByName(Name);
}

/// <summary>
/// What a skeleton is made of and can play: bones (parents first), slots in drawing order, skins of
/// attachments, and its animations (in list order, with durations).
/// </summary>
public sealed class SkeletonData
{
    public SkeletonData(string name) { Name = name; SkinData["default"] = DefaultSkin; }
    public string Name { get; }
    public List<SkeletonAnimationInfo> Animations { get; } = new();
    /// <summary>Skin names in list order; "default" first.</summary>
    public List<string> Skins { get; } = new() { "default" };
    public Dictionary<string, SkeletonSkin> SkinData { get; } = new();
    public SkeletonSkin DefaultSkin { get; } = new("default");
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();

    public SkeletonData Animation(string name, float duration) { Animations.Add(new SkeletonAnimationInfo(name, MathF.Max(0f, duration))); return this; }

    /// <summary>An animation that poses the named bones over each cycle.</summary>
    public SkeletonData Animation(string name, float duration, params (string bone, Func<float, Pose> motion)[] bones)
    {
        Animations.Add(new SkeletonAnimationInfo(name, MathF.Max(0f, duration)) { BoneMotions = bones.ToDictionary(b => b.bone, b => b.motion) });
        return this;
    }

    public SkeletonData Skin(string name)
    {
        if (!Skins.Contains(name)) Skins.Add(name);
        if (!SkinData.ContainsKey(name)) SkinData[name] = new SkeletonSkin(name);
        return this;
    }

    /// <summary>Adds a skin object (replacing one of the same name).</summary>
    public SkeletonData Skin(SkeletonSkin skin)
    {
        if (!Skins.Contains(skin.Name)) Skins.Add(skin.Name);
        SkinData[skin.Name] = skin;
        return this;
    }

    public SkeletonSkin? FindSkin(string name) => SkinData.TryGetValue(name, out var s) ? s : null;
    public SkeletonAnimationInfo? Find(string name)
    {
        // a plain loop: animations are looked up by name each time one is played
        foreach (var a in Animations) if (a.Name == name) return a;
        return null;
    }
    public int FindSlotIndex(string name) => Slots.FindIndex(s => s.Name == name);

    /// <summary>A bone under the named parent (none: a root), at its rest place.</summary>
    public SkeletonData Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0, float scale = 1)
    {
        int p = parent == null ? -1 : Bones.FindIndex(b => b.Name == parent);
        if (parent != null && p < 0) { Log.Warn($"skeleton {Name}: bone '{name}' has no parent '{parent}'"); return this; }
        Bones.Add(new BoneData(Bones.Count, name, p, new Vector2(x, y), rotation, new Vector2(scale, scale)));
        return this;
    }

    /// <summary>A slot on a bone (the root when absent), showing the named attachment in the setup pose.</summary>
    public SkeletonData Slot(string name, string? bone, string? attachment)
    {
        if (Bones.Count == 0) Bone("root");
        int b = bone == null ? 0 : Bones.FindIndex(x => x.Name == bone);
        if (b < 0) { Log.Warn($"skeleton {Name}: slot '{name}' has no bone '{bone}'"); b = 0; }
        Slots.Add(new SlotData(Slots.Count, name, b, attachment));
        return this;
    }

    /// <summary>An attachment of a skin for a slot; the skin is made when new.</summary>
    public SkeletonData Attachment(string skin, string slot, SkeletonAttachment attachment)
    {
        int i = FindSlotIndex(slot);
        if (i < 0) { Log.Warn($"skeleton {Name}: no slot '{slot}' for attachment '{attachment.Name}'"); return this; }
        Skin(skin);
        SkinData[skin].SetAttachment(i, attachment.Name, attachment);
        return this;
    }
}

/// <summary>One animation on a track: current, or queued behind the current one.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimationInfo a, int track, bool loop) { Animation = a; TrackIndex = track; Loop = loop; }

    internal void Reset(bool loop)
    {
        Loop = loop; Delay = 0; TrackTime = 0; TimeScale = 1f; CompleteCount = 0; Started = false; Ended = false;
    }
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
    SkeletonData _data;
    readonly List<TrackEntry?> _current = new();
    readonly List<List<TrackEntry>> _queues = new();
    public SkeletonAnimationState(SkeletonData data) { _data = data; }

    /// <summary>Nothing outside holds on to this state: no handlers on it and no entries kept for replays.</summary>
    internal bool Unhandled => Start == null && Complete == null && End == null && _replayed.Count == 0 && _requeued.Count == 0;

    /// <summary>As a new state on the given data: every track emptied, no track open; the time scale stays.</summary>
    internal void Restart(SkeletonData data)
    {
        _data = data;
        Restart();
    }
    const float Eps = 1e-4f;

    public float TimeScale { get; set; } = 1f;
    public event Action<TrackEntry>? Start, Complete, End;

    void Ensure(int track)
    {
        while (_current.Count <= track)
        {
            // a restart keeps the emptied tracks' queues for the tracks opened after it
            if (_queues.Count == _current.Count) _queues.Add(new());
            _current.Add(null);
        }
    }

    /// <summary>
    /// Every track emptied as on a new state: the entries are dropped without ending, the queues cleared, no
    /// track open. The time scale, the handlers on the state and the entries kept for replays stay.
    /// </summary>
    internal void Restart()
    {
        _current.Clear();
        foreach (var q in _queues) q.Clear();
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _current.Count ? _current[track] : null;
    public int TrackCount => _current.Count;

    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        return SetAnimation(track, a, loop);
    }

    public TrackEntry? SetAnimation(int track, SkeletonAnimationInfo a, bool loop) => Play(track, a, new TrackEntry(a, track, loop));

    TrackEntry? Play(int track, SkeletonAnimationInfo a, TrackEntry e)
    {
        if (track < 0) return null;
        Ensure(track);
        _queues[track].Clear();
        EndEntry(_current[track]);
        _current[track] = e;
        Begin(e);
        return e;
    }

    // by the animation itself: the info is a record whose equality would read its cached motion too
    readonly Dictionary<SkeletonAnimationInfo, TrackEntry> _replayed = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// As <see cref="SetAnimation(int, string, bool)"/>, for an animation played over and over (a
    /// decoration's cycle): the entry is the one this call made for the animation before, started
    /// afresh, so the cycle allocates nothing. Handlers added to that entry stay on it.
    /// </summary>
    public TrackEntry? Replay(int track, string name, bool loop)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        if (track < 0) return null;
        if (!_replayed.TryGetValue(a, out var e) || e.TrackIndex != track) _replayed[a] = e = new TrackEntry(a, track, loop);
        else if (ReferenceEquals(GetCurrent(track), e)) { EndEntry(e); _current[track] = null; }
        e.Reset(loop);
        return Play(track, a, e);
    }

    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        if (track < 0) return null;
        Ensure(track);
        return Queue(track, new TrackEntry(a, track, loop), delay);
    }

    TrackEntry Queue(int track, TrackEntry e, float delay)
    {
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

    // by animation and track: the entries requeued over and over
    readonly Dictionary<(SkeletonAnimationInfo, int), TrackEntry> _requeued = new(RequeueKeys.Instance);

    sealed class RequeueKeys : IEqualityComparer<(SkeletonAnimationInfo a, int track)>
    {
        internal static readonly RequeueKeys Instance = new();
        public bool Equals((SkeletonAnimationInfo a, int track) x, (SkeletonAnimationInfo a, int track) y) => ReferenceEquals(x.a, y.a) && x.track == y.track;
        public int GetHashCode((SkeletonAnimationInfo a, int track) k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.a) * 31 + k.track;
    }

    /// <summary>
    /// As <see cref="AddAnimation"/>, for a pose queued over and over (a mascot's idles): the entry is the one
    /// this call made for the animation on that track before, queued afresh, once it is neither playing nor
    /// queued; otherwise a new one. Handlers added to that entry stay on it.
    /// </summary>
    public TrackEntry? Requeue(int track, string name, bool loop, float delay)
    {
        var a = _data.Find(name);
        if (a == null) { Log.Warn($"skeleton {_data.Name}: no animation '{name}'"); return null; }
        if (track < 0) return null;
        Ensure(track);
        if (!_requeued.TryGetValue((a, track), out var e) || ReferenceEquals(_current[track], e) || _queues[track].Contains(e))
            _requeued[(a, track)] = e = new TrackEntry(a, track, loop);
        e.Reset(loop);
        return Queue(track, e, delay);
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
/// A skeleton drawn from code-drawn parts: its <see cref="Data"/>'s slots show their attachments on posed
/// bones (a skeleton without slots draws its <see cref="Sprite"/> on the root bone). Animations play on
/// tracks; a track's animation poses bones by its bone motions, or the root by its name. With
/// <see cref="AutoUpdate"/> on, the skeleton advances and poses itself every frame; with it off, its owner
/// advances it with <see cref="Tick"/> and poses it with <see cref="RefreshPose"/>, so a still one costs nothing.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IDrawable
{
    SkeletonData _data = new("empty");
    public SkeletonAnimation()
    {
        AnimationState = new SkeletonAnimationState(_data);
        Skeleton = new Skeleton(_data);
    }

    public SkeletonData Data { get => _data; set { _data = value ?? new SkeletonData("empty"); Initialize(); } }
    public SkeletonAnimationState AnimationState { get; private set; }
    public Skeleton Skeleton { get; private set; }
    public string Skin { get; private set; } = "default";
    /// <summary>The skin a rebuild starts with (null: the default).</summary>
    public string? InitialSkinName { get; set; }
    /// <summary>The animation a rebuild starts on track 0, with <see cref="StartingLoop"/>.</summary>
    public string? StartingAnimation { get; set; }
    public bool StartingLoop { get; set; }
    public bool AutoUpdate { get; set; } = true;
    public float TimeScale { get => AnimationState.TimeScale; set => AnimationState.TimeScale = value; }
    /// <summary>The art drawn as the skeleton's body when it has no slots.</summary>
    public string? Sprite { get; set; }
    public Vector2? Size { get; set; }
    /// <summary>Times the pose was worked out; tests read it to see a still skeleton left alone.</summary>
    public int PoseCount { get; private set; }

    /// <summary>
    /// Rebuilds the skeleton and its animation state: setup pose, starting skin, tracks cleared, the
    /// starting animation from its first frame; the time scale is kept. The pose is worked out once.
    /// </summary>
    public void Initialize()
    {
        float ts = AnimationState?.TimeScale ?? 1f;
        // a state nothing has hooked into yet (a skeleton given its data, then its first animation) is
        // started over in place: nothing can tell it from a new one
        if (AnimationState is { Unhandled: true } state)
        {
            state.Restart(_data);
            state.TimeScale = ts;
            if (ReferenceEquals(Skeleton.Data, _data)) Skeleton.Restart();
            else Skeleton = new Skeleton(_data);
        }
        else
        {
            AnimationState = new SkeletonAnimationState(_data) { TimeScale = ts };
            Skeleton = new Skeleton(_data);
        }
        Begin();
    }

    /// <summary>
    /// As <see cref="Initialize"/>, on the same state and skeleton, so a pose started over and over makes no
    /// garbage: handlers added to the state stay on it.
    /// </summary>
    public void Restart()
    {
        AnimationState.Restart();
        Skeleton.Restart();
        Begin();
    }

    void Begin()
    {
        Skin = "default";
        if (InitialSkinName is { } skin && skin != "default") SetSkin(skin);
        if (StartingAnimation is { } start && _data.Find(start) is { } a) AnimationState.SetAnimation(0, a, StartingLoop);
        RefreshPose();
    }

    public bool SetSkin(string name)
    {
        if (!_data.Skins.Contains(name)) { Log.Warn($"skeleton {_data.Name}: no skin '{name}'"); return false; }
        Skin = name;
        Skeleton.SetSkin(_data.FindSkin(name));
        return true;
    }

    protected internal override void Update() { if (AutoUpdate) AnimationState.Update(Clock.DeltaTime); }
    protected internal override void LateUpdate() { if (AutoUpdate) RefreshPose(); }
    public void Tick(float dt) => AnimationState.Update(dt);

    /// <summary>Poses the bones from the setup and the playing tracks (later tracks on top) and places them.</summary>
    public void RefreshPose()
    {
        PoseCount++;
        var sk = Skeleton;
        sk.SetBonesToSetupPose();
        for (int track = 0; track < AnimationState.TrackCount; track++)
        {
            var e = AnimationState.GetCurrent(track);
            if (e == null || !e.Started) continue;
            float t = e.Duration <= 0 ? 0 : e.AnimationTime / e.Duration;
            if (e.Animation.BoneMotions is { } motions)
            {
                foreach (var bone in sk.Bones)
                    if (motions.TryGetValue(bone.Data.Name, out var m)) bone.Apply(m(t));
            }
            else if (sk.Bones.Length > 0)
            {
                sk.Bones[0].Apply(e.Animation.RootMotion(t));
            }
            else _rootPose = e.Animation.RootMotion(t);
        }
        if (sk.Bones.Length == 0 && CurrentlyStill()) _rootPose = Pose.Identity;
        sk.UpdateWorldTransform();
    }

    Pose _rootPose = Pose.Identity;

    bool CurrentlyStill()
    {
        for (int track = 0; track < AnimationState.TrackCount; track++)
            if (AnimationState.GetCurrent(track) is { Started: true }) return false;
        return true;
    }

    public void CollectDraw(DrawSink sink)
    {
        var go = GameObject;
        var ws = go.WorldScale;
        var sk = Skeleton;
        if (sk.Slots.Length == 0)
        {
            if (Sprite == null) return;
            var pose = sk.Bones.Length > 0
                ? new Pose(sk.Bones[0].WorldPosition, sk.Bones[0].WorldScale, sk.Bones[0].WorldRotation, sk.Bones[0].WorldAlpha)
                : _rootPose;
            var size = (Size ?? DrawList.NativeSize(Sprite)) * pose.Scale;
            var item = RendererDraw.SpriteItem(go, this, Sprite, null, size, new Vector2(0.5f, 0.5f));
            item.Position += RigMath.Rotate(new Vector2(pose.Offset.X * ws.X, pose.Offset.Y * ws.Y), go.WorldRotation);
            item.Rotation += pose.Rotation;
            var tint = SkinTint(Skin);
            item.Color = (item.Color * tint).WithAlpha(item.Color.A * pose.Alpha);
            sink.Add(item);
            return;
        }
        foreach (var slot in sk.Slots)
        {
            if (slot.Attachment is not { Sprite: { } sprite } a) continue;
            var b = slot.Bone;
            var local = b.WorldPosition + RigMath.Rotate(a.Offset * b.WorldScale, b.WorldRotation);
            var size = a.Size * b.WorldScale;
            var item = RendererDraw.SpriteItem(go, this, sprite, null, size, a.Pivot);
            item.Position += RigMath.Rotate(new Vector2(local.X * ws.X, local.Y * ws.Y), go.WorldRotation);
            item.Rotation += b.WorldRotation + a.Rotation;
            if (a.Material != null) { item.Material = a.Material; item.Color = a.Material.Apply(Color); }
            item.Color = (item.Color * a.Color * slot.Color).WithAlpha(item.Color.A * a.Color.A * slot.Color.A * b.WorldAlpha);
            sink.Add(item);
        }
    }

    static Color4 SkinTint(string skin)
    {
        if (skin == "default") return Color4.White;
        uint h = 2166136261; foreach (char c in skin) { h ^= c; h *= 16777619; }
        return Color4.Lerp(Color4.White, ArtRecipes.PieceColors[h % 6], 0.45f);
    }

    /// <summary>Motion by name: idles breathe, hits shake, deaths shrink, falls squash, others bounce.</summary>
    public static Pose MotionFor(string name, float t) => MotionCache.GetOrAdd(name, static n => MotionByName(n))(t);

    // one motion per animation name, so an animated object asks for its pose every frame without allocating
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<float, Pose>> MotionCache = new(StringComparer.Ordinal);

    internal static Func<float, Pose> MotionByName(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("idle") || n.Contains("stand")) return Motions.Pulse(0.04f);
        if (n.Contains("destroy") || n.Contains("die") || n.Contains("dead") || n.Contains("disappear")) return Motions.Shrink();
        if (n.Contains("hit") || n.Contains("shake") || n.Contains("hurt")) return Motions.Wiggle(12f);
        if (n.Contains("fall") || n.Contains("land")) return Motions.Squash(0.18f);
        if (n.Contains("show") || n.Contains("born") || n.Contains("appear")) return Motions.PopIn();
        return t => Pose.Identity with { Offset = new Vector2(0, MathF.Abs(MathF.Sin(t * MathF.PI)) * 0.12f), Rotation = MathF.Sin(t * MathF.Tau) * 6f };
    }
}
