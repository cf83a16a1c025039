/*
 * Small components that accompany board pieces and decorations: a collector's closing fold, a
 * swimming fish, idle clips on skeletons and sprite ordering on the checkerboard. They work
 * independently of one another. The follower sorter acts when Apply is called; the others advance
 * in Update by Clock.DeltaTime. Owners set them up through Init, Initialize or public fields, then
 * either start an action, as with StartFold and MoveTo, or let the timers run. Completion
 * callbacks are one-shot: the stored delegate is cleared before it is invoked.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>A collector's fold: icon and count while open, the napkin folding when it is full.</summary>
internal sealed class EliminateCollectorFold : Component
{
    public int width, height;
    public EliminateItemType collectType;
    public EliminateManager? manager;
    public Action? OnComplete;
    public bool isFolding;
    /// <summary>
    /// Seconds until another collect particle may spawn; below zero means ready, hence the start at
    /// -1.
    /// </summary>
    public float collectParticleTimeLimit = -1f;
    public GameObject? itemRootGO, lifeRootGO;
    public int colourIndex;
    /// <summary>Length of the napkin's fold; when it runs out the fold counts as done unless the animation finished it first.</summary>
    public float foldDuration = 0.5f;
    float _foldLeft;

    public void Initialize(int width, int height, EliminateItemType type, EliminateManager? controller)
    {
        this.width = width;
        this.height = height;
        collectType = type;
        manager = controller;
        // Match2 to Match6 give their enum value less one; other types share index 0.
        colourIndex = type is >= EliminateItemType.Match2 and <= EliminateItemType.Match6 ? (int)type - 1 : 0;
        isFolding = false;
    }

    public void Shake()
    {
        // Calls inside the 0.03 s window add no particle, so pieces arriving together show one
        // burst.
        if (collectParticleTimeLimit >= 0) return;
        collectParticleTimeLimit = 0.03f;
        manager?.SpawnParticle(EliminateConstant.PARTICLE_COLLECTOR_COLLECT, GetCollectPosition());
    }

    /// <summary>
    /// Replaces any callback still stored. foldDuration is read here, so changing it later does not
    /// affect a fold under way.
    /// </summary>
    public void StartFold(Action onDone)
    {
        OnComplete = onDone;
        isFolding = true;
        _foldLeft = foldDuration;
        manager?.SpawnParticle(EliminateConstant.PARTICLE_COLLECTOR, GameObject.WorldPosition, height);
        itemRootGO?.SetActive(false);
        lifeRootGO?.SetActive(false);
    }

    /// <summary>Raised by the napkin's fold animation; a headless fold completes from here.</summary>
    public void OnFoldDone()
    {
        isFolding = false;
        // The callback is taken out before the call, so it may start a new fold, and a second
        // finish signal finds nothing to invoke.
        var done = OnComplete;
        OnComplete = null;
        done?.Invoke();
    }

    public Vector3 GetCollectPosition() => (itemRootGO ?? GameObject).WorldPosition;

    protected override void Update()
    {
        // Runs down whether or not a fold is on, so it has to stay above the early return.
        if (collectParticleTimeLimit >= 0) collectParticleTimeLimit -= Clock.DeltaTime;
        if (!isFolding) return;
        _foldLeft -= Clock.DeltaTime;
        if (_foldLeft <= 0) OnFoldDone();
    }
}

/// <summary>The fish that swims between fish bowls.</summary>
internal sealed class FishMover : Component
{
    public const float Speed = 5f;
    public Vector3 start, target;
    Vector2 _direction;
    /// <summary>
    /// Length of the current trip in the XY plane; Z plays no part in it.
    /// </summary>
    float _distance;
    public bool isMoving;
    public GameObject? homeParent;
    public int column;
    Action<FishMover>? _arrival;
    public string clip = "idle";

    public void Init(Vector3 position, GameObject? parent, int column)
    {
        homeParent = parent;
        start = target = position;
        GameObject.WorldPosition = position;
        this.column = column;
        isMoving = false;
    }

    /// <summary>
    /// Starts from wherever the fish is now, even in the middle of another trip. A gap of 0.1 or
    /// less is closed at once with isMoving false; the arrival callback is raised from Update, not
    /// from here.
    /// </summary>
    public void MoveTo(Vector3 target, int column)
    {
        start = GameObject.WorldPosition;
        this.target = target;
        var d = new Vector2(target.X - start.X, target.Y - start.Y);
        _distance = d.Length();
        if (_distance > 0.1f)
        {
            isMoving = true;
            _direction = _distance < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
            clip = "move";
        }
        else
        {
            GameObject.WorldPosition = target;
            isMoving = false;
            clip = "idle";
        }
        GameObject.LocalScale = Vector3.One;
        // The skeleton turns half round to face right when it moves to a higher column.
        if (column > this.column) facingFlipped = true;
        else if (column < this.column) facingFlipped = false;
        // Stored after the comparison above, which needs the old column to tell the heading. A
        // move within one column keeps the facing.
        this.column = column;
    }

    public bool facingFlipped;

    public bool IsMoving() => isMoving;
    public void SetArrivalCallback(Action<FishMover>? callback) => _arrival = callback;
    public void RestoreParent() { if (homeParent != null) GameObject.SetParent(homeParent, true); }
    public void SetColumn(int column) => this.column = column;
    /// <summary>
    /// Changes the column without turning the fish; the next MoveTo compares against this value.
    /// </summary>
    public void FollowColumn(GridCell? cell) { if (cell != null) column = cell.wIndex; }

    protected override void Update()
    {
        if (!isMoving) return;
        var p = GameObject.WorldPosition;
        var next = new Vector2(p.X, p.Y) + _direction * Speed * Clock.DeltaTime;
        // Arrival is judged by distance covered from start, so a long frame cannot carry the fish
        // past its target. A trip of 2 units at speed 5 ends after about 0.4 s.
        if (Vector2.Distance(new Vector2(start.X, start.Y), next) >= _distance)
        {
            GameObject.WorldPosition = target;
            isMoving = false;
            clip = "idle";
            GameObject.LocalScale = Vector3.One;
            // Cleared before the call so the callback can register another and start the next
            // trip.
            var cb = _arrival;
            _arrival = null;
            cb?.Invoke(this);
        }
        else GameObject.WorldPosition = new Vector3(next, 0);
    }
}

/// <summary>A clapping character: claps now and then while its cell is uncovered.</summary>
internal sealed class ClapAnimator : Component
{
    public const float IdleAfterClap = 1.733f;
    public EliminateItem? piece;
    /// <summary>
    /// Seconds to the next attempt: 5 at first or after a reset, 20 after an attempt.
    /// </summary>
    public float countdown = 5f;
    public int claps;
    SkeletonAnimation? Skeleton => GetComponent<SkeletonAnimation>();

    public void Init(EliminateItem owner) { piece = owner; countdown = 5f; }
    public void ResetCountdown() => countdown = 5f;
    public void ResetIfUncovered() { if (piece?.cell != null && piece.cell.HasNoCover()) countdown = 5f; }

    protected override void Update()
    {
        countdown -= Clock.DeltaTime;
        if (countdown > 0) return;
        // A covered piece, or one without a cell, skips the clap but still waits the full 20 s
        // below.
        if (piece?.cell != null && piece.cell.HasNoCover())
        {
            claps++;
            var skeleton = Skeleton;
            skeleton?.AnimationState.SetAnimation(0, "clap", false);
            skeleton?.AnimationState.AddAnimation(1, "idle", true, IdleAfterClap);
        }
        countdown = 20f;
    }
}

/// <summary>Keeps a piece's follower sprites alternating by one drawing order over the checkerboard.</summary>
internal sealed class ItemFollowerSorter : Component
{
    public List<GameObject> animateFollowers = new();
    public List<Renderer> renderers = new();
    readonly List<(System.Numerics.Vector3 pos, System.Numerics.Vector3 scale, float rot)> _followers = new();
    readonly List<int> _orders = new();
    bool _captured;
    public GameObject? lastParent;

    /// <summary>
    /// The first call records the followers' poses and the drawing orders, so both lists must be
    /// filled and at rest by then. Entries appended later have no record and are left alone by the
    /// loop limits.
    /// </summary>
    public void Apply(int row, int column, GameObject? parent)
    {
        lastParent = parent;
        if (!_captured)
        {
            _captured = true;
            foreach (var f in animateFollowers) _followers.Add((f.LocalPosition, f.LocalScale, f.LocalRotation));
            foreach (var r in renderers) _orders.Add(r.SortingOrder);
        }
        for (int i = 0; i < animateFollowers.Count && i < _followers.Count; i++)
        {
            animateFollowers[i].LocalPosition = _followers[i].pos;
            animateFollowers[i].LocalScale = _followers[i].scale;
            animateFollowers[i].LocalRotation = _followers[i].rot;
        }
        // Neighbouring cells differ by one: row 2, column 3 gives 1, and row 2, column 4 gives 0.
        // Adding to the recorded order, not the current one, keeps repeated calls from piling up.
        int shift = (row + column) % 2;
        for (int i = 0; i < renderers.Count && i < _orders.Count; i++) renderers[i].SortingOrder = _orders[i] + shift;
    }
}

/// <summary>A decorative bear that now and then plays a random clip, then returns to idle.</summary>
internal sealed class EliminateDoughnutBear : Component
{
    public const float RandomInterval = 5f;
    public string animaNameIdle = "idle";
    public string animaNameRandom = "random";
    public float animaTimeRandom = 1f;
    public float countdown = RandomInterval;
    public int randomPlays;
    SkeletonAnimation? Skeleton => GetComponent<SkeletonAnimation>();

    protected override void OnEnable()
    {
        Skeleton?.Initialize();
        Skeleton?.Tick(0);
        countdown = RandomInterval;
    }

    protected override void Update()
    {
        if (countdown > 0) { countdown -= Clock.DeltaTime; return; }
        // Reset before the roll, so a roll that plays nothing also waits a full interval.
        countdown = RandomInterval;
        if (Host.Random.Range(0, 2) != 1) return;
        randomPlays++;
        Skeleton?.AnimationState.SetAnimation(0, animaNameRandom, false);
        Skeleton?.AnimationState.AddAnimation(0, animaNameIdle, true, animaTimeRandom);
    }

    /// <summary>
    /// A negative delay means twice the usual interval, 10 s; zero lets the next update roll.
    /// </summary>
    public void SetIdleDelay(float seconds) => countdown = seconds < 0 ? RandomInterval * 2 : seconds;
}

/// <summary>A group of clips a random-spine decoration plays in a row, then pauses.</summary>
internal sealed class RandomSpineClipGroup
{
    public List<string> clips = new();
    public string followClip = "";
    public float pauseMin, pauseMax;
    public bool unlimited = true;
    /// <summary>
    /// Counted down only when unlimited is false; below one, the group leaves the rotation.
    /// </summary>
    public int playsLeft = 1;
    public float duration;
}

/// <summary>A decoration that plays groups of skeleton clips in turn or at random.</summary>
internal sealed class EliminateRandomSpine : Component
{
    public bool random;
    public bool loop;
    public string defaultClip = "";
    public List<RandomSpineClipGroup> groups = new();
    /// <summary>
    /// Groups still in rotation. Removing one here leaves the public list intact, but the group
    /// objects, and so playsLeft, are shared.
    /// </summary>
    List<RandomSpineClipGroup> _working = new();
    readonly Dictionary<string, float> _durations = new();
    public int index;
    public float countdown;
    public bool stopped = true;
    bool _initialised;
    public readonly List<string> played = new();
    SkeletonAnimation? Skeleton => GetComponent<SkeletonAnimation>();

    protected override void Start()
    {
        if (!_initialised)
        {
            _initialised = true;
            stopped = false;
            countdown = 0;
            index = 0;
            if (Skeleton is { } sk) foreach (var a in sk.Data.Animations) _durations[a.Name] = a.Duration;
            // A clip the skeleton does not have counts as 0 s.
            foreach (var g in groups) g.duration = g.clips.Sum(c => _durations.GetValueOrDefault(c));
            _working = groups.ToList();
        }
        PlayGroup();
    }

    void PlayGroup()
    {
        if (index < 0 || index >= _working.Count) return;
        var g = _working[index];
        var state = Skeleton?.AnimationState;
        state?.ClearTracks();
        for (int k = 0; k < g.clips.Count; k++)
        {
            played.Add(g.clips[k]);
            if (k == 0) state?.SetAnimation(0, g.clips[0], false);
            else state?.AddAnimation(k, g.clips[k], false, _durations.GetValueOrDefault(g.clips[k - 1]));
        }
        if (g.followClip.Length > 0 && g.clips.Count > 0)
            state?.AddAnimation(g.clips.Count, g.followClip, true, _durations.GetValueOrDefault(g.clips[^1]));
        // Clips of 1 s and 0.5 s with a pause of 2 to 4 s put the next group 3.5 to 5.5 s away. A
        // follow clip loops meanwhile and is not counted.
        countdown = g.duration + Host.Random.Range(g.pauseMin, g.pauseMax);
        if (!g.unlimited && --g.playsLeft < 1)
        {
            _working.RemoveAt(index);
            // Steps back so that ++index in Update lands on the group that slid into this place:
            // with A, B, C and B removed at 1, index becomes 0, then 1, which is now C.
            index--;
        }
    }

    protected override void Update()
    {
        if (stopped) return;
        if (_working.Count == 0) { stopped = true; return; }
        countdown -= Clock.DeltaTime;
        if (countdown >= 0) return;
        // Random order ignores loop and goes on until no group is left; in turn, the end of the
        // list wraps or stops.
        if (random) index = Host.Random.Range(0, _working.Count);
        else if (++index >= _working.Count)
        {
            if (loop) index = 0;
            else { stopped = true; return; }
        }
        PlayGroup();
    }
}
