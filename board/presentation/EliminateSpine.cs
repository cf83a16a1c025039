/*
 * Decides which animation a board item's skeleton plays, when it advances and when it stops.
 * EliminateSpine has to be initialised first; PlayIndex or PlayByIndex then picks the animation,
 * and SetAnimating lets the manager's frame and late ticks advance and pose it until a completed
 * animation clears the flag. PlayFallIdle leaves that scheme and hands the skeleton back to its
 * own updating. SpineIdleDriver works through EliminateSpine on a timer, while EliminateSpineClips
 * drives the SkeletonAnimation directly from its own countdown.
 */
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A board item's skeleton: small tables pick which animation plays for the destroyed item (entry 0) and
/// each life (entry i + 1), which skin a skin index means, and the fall animations. The level controller's
/// frame ticks advance and pose the skeleton only while it has something to show, so a still one costs nothing.
/// </summary>
internal sealed class EliminateSpine : Component
{
    /// <summary>
    /// Read in step with loopMap: one position gives the animation's index in the skeleton's list
    /// and whether it loops.
    /// </summary>
    public int[] indexMap = Array.Empty<int>();
    public bool[] loopMap = Array.Empty<bool>();
    public int[] skinMap = Array.Empty<int>();
    /// <summary>
    /// The three fall fields index the skeleton's animation list directly, not through indexMap; at
    /// -1 the method that needs one does nothing.
    /// </summary>
    public int falling = -1;
    public int fallFinish = -1;
    public int fallIdle = -1;

    public SkeletonAnimation? skeleton;
    List<SkeletonAnimationInfo> _animations = new();
    List<string> _skins = new();
    EliminateManager? _manager;
    bool _loop;
    bool _animating;
    public int lastTrackIndex;
    float _timeScale = 1f;
    bool _ticking;
    /// <summary>
    /// Held as fields so that adding and removing a listener pass the same delegate, with none
    /// allocated per call.
    /// </summary>
    readonly Action<float> _frameTick;
    readonly Action _lateTick;
    readonly Action<TrackEntry> _trackComplete;

    public EliminateSpine()
    {
        _frameTick = OnFrameTick;
        _lateTick = OnLateFrameTick;
        _trackComplete = OnTrackComplete;
    }

    public bool IsBound => skeleton != null;
    public bool IsTicking => _ticking;
    public bool LoopFlag => _loop;

    public void Initialize(EliminateManager? manager)
    {
        var sk = GetComponent<SkeletonAnimation>();
        if (sk == null) return;
        // Has to come before _manager is replaced, because removal goes to the manager stored
        // there; binding again then leaves no listener behind on the old one.
        UnregisterTicks();
        skeleton = sk;
        _animations = sk.Data.Animations;
        _skins = sk.Data.Skins;
        sk.AutoUpdate = false;
        _loop = false;
        _animating = false;
        _timeScale = sk.TimeScale;
        _manager = manager;
        if (manager == null) return;
        manager.AddFrameTickListener(_frameTick);
        manager.AddLateTickListener(_lateTick);
        _ticking = true;
    }

    /// <summary>On: the ticks drive the skeleton. Off: only a looping animation keeps being driven.</summary>
    public void SetAnimating(bool on) => _animating = on || _loop;
    public bool IsAnimating() => _animating;

    public bool PlayIndex(int index, bool destroyed)
    {
        var sk = skeleton;
        if (sk == null || index < 0 || index >= indexMap.Length) return false;
        // With indexMap {4, 1, 2}, index 0 plays animation 4 when destroyed and animation 1 when
        // alive; index 2 alive gives position 3, past the end, so the answer is false.
        int position = destroyed ? index : index + 1;
        if (position >= indexMap.Length || position >= loopMap.Length) return false;
        _loop = loopMap[position];
        int animation = indexMap[position];
        if (animation < 0 || animation >= _animations.Count) return false;
        var a = _animations[animation];
        sk.AnimationState.ClearTracks();
        // the starting animation of a rebuild: it then starts from its first frame
        sk.StartingAnimation = a.Name;
        sk.StartingLoop = _loop;
        sk.Initialize();
        Attach(sk);
        return true;
    }

    public void SetSkin(int skinIndex)
    {
        var sk = skeleton;
        if (sk == null || skinIndex < 0 || skinIndex >= skinMap.Length) return;
        int skin = skinMap[skinIndex];
        if (skin < 0 || skin >= _skins.Count) { Log.Warn($"item skeleton {sk.Data.Name}: skin {skin} is not in its list"); return; }
        // Only names the skin; the rebuild by Initialize below is what puts it on.
        sk.InitialSkinName = _skins[skin];
        sk.Initialize();
        Attach(sk);
    }

    public void PlayByIndex(int animation, bool loop)
    {
        var sk = skeleton;
        if (sk == null) return;
        if (animation < 0 || animation >= _animations.Count) { Log.Warn($"item skeleton {sk.Data.Name}: animation {animation} is not in its list"); return; }
        sk.Initialize();
        // Puts back the speed read at binding, so a later change of TimeScale does not carry over
        // into this animation.
        sk.TimeScale = _timeScale;
        sk.AnimationState.ClearTracks();
        sk.AnimationState.SetAnimation(0, _animations[animation], loop);
        _loop = loop;
        Attach(sk);
    }

    /// <summary>The resting loop after a fall: the skeleton goes back to driving itself and leaves the ticks.</summary>
    public void PlayFallIdle()
    {
        var sk = skeleton;
        if (sk == null || !Has(fallIdle)) return;
        sk.AutoUpdate = true;
        _animating = false;
        // From here on only another Initialize puts the skeleton back on the ticks.
        UnregisterTicks();
        sk.AnimationState.ClearTracks();
        sk.AnimationState.SetAnimation(0, _animations[fallIdle], true);
    }

    public void PlayFalling()
    {
        var sk = skeleton;
        if (sk == null || !Has(falling)) return;
        sk.AnimationState.ClearTracks();
        sk.AnimationState.SetAnimation(0, _animations[falling], false);
    }

    public void PlayFallFinish()
    {
        var sk = skeleton;
        if (sk == null || !Has(fallFinish) || !Has(fallIdle)) return;
        sk.AnimationState.ClearTracks();
        var finish = _animations[fallFinish];
        sk.AnimationState.SetAnimation(0, finish, false);
        // The idle loop waits on track 1 with the finish's length as its delay: after a 0.4 s
        // finish the delay is 0.4 s.
        sk.AnimationState.AddAnimation(1, _animations[fallIdle].Name, true, finish.Duration);
    }

    public void UnregisterTicks()
    {
        // Makes a repeated call harmless, as when the object is destroyed after PlayFallIdle has
        // already left the ticks.
        if (!_ticking) return;
        _ticking = false;
        _manager?.RemoveFrameTickListener(_frameTick);
        _manager?.RemoveLateTickListener(_lateTick);
    }

    bool Has(int animation) => animation >= 0 && animation < _animations.Count;

    void Attach(SkeletonAnimation sk)
    {
        lastTrackIndex = 0;
        // Removing first keeps exactly one subscription, whether or not the rebuild kept the same
        // animation state.
        sk.AnimationState.Complete -= _trackComplete;
        sk.AnimationState.Complete += _trackComplete;
    }

    void OnFrameTick(float dt)
    {
        if (!_animating || skeleton == null || !GameObject.ActiveInHierarchy) return;
        skeleton.Tick(dt);
    }

    void OnLateFrameTick()
    {
        if (!_animating || skeleton == null || !GameObject.ActiveInHierarchy) return;
        skeleton.RefreshPose();
    }

    void OnTrackComplete(TrackEntry entry)
    {
        if (skeleton == null || skeleton.StartingLoop || entry.TrackIndex != lastTrackIndex) return;
        _animating = false;
        // Clearing the flag makes the late tick skip this skeleton, so the final frame is posed
        // here.
        skeleton.RefreshPose();
    }

    protected override void OnDestroy() => UnregisterTicks();
}

/// <summary>Plays a fixed list of the skeleton's animations one after another each time its object is switched on.</summary>
internal sealed class EliminateSpineClips : Component
{
    public string[] clip = Array.Empty<string>();
    public bool endLoop;

    SkeletonAnimation? _skeleton;
    readonly Dictionary<string, float> _durations = new();
    bool _started;
    /// <summary>
    /// Past any list until OnEnable sets it to 0, so Step does nothing before that.
    /// </summary>
    public int nextClip = int.MaxValue;
    /// <summary>
    /// Below zero means the next clip is due.
    /// </summary>
    public float remaining = -1f;

    protected override void OnEnable()
    {
        nextClip = 0;
        remaining = -1f;
        TakeSkeleton();
    }

    protected override void Start() => TakeSkeleton();

    void TakeSkeleton()
    {
        // Whichever of OnEnable and Start runs first does the lookup; it is not repeated, even
        // when no skeleton was found.
        if (_started) return;
        _started = true;
        _skeleton = GetComponent<SkeletonAnimation>();
        if (_skeleton != null) foreach (var a in _skeleton.Data.Animations) _durations[a.Name] = a.Duration;
    }

    protected override void Update() => Step(Clock.DeltaTime);

    public void Step(float dt)
    {
        if (nextClip < 0 || nextClip >= clip.Length) return;
        if (remaining < 0)
        {
            var name = clip[nextClip];
            // Only the last clip can loop, since an earlier one has to give way to its successor.
            bool loop = nextClip == clip.Length - 1 && endLoop;
            if (_skeleton != null)
            {
                _skeleton.Initialize();
                _skeleton.AnimationState.SetAnimation(0, name, loop);
            }
            if (!_durations.TryGetValue(name, out var d)) Log.Warn($"skeleton clips: no animation '{name}'");
            // An unknown name leaves d at 0, so the following clip starts on the next step with a
            // positive dt.
            remaining = d;
            nextClip++;
        }
        // A 0.5 s clip stepped by 0.2 s leaves 0.3, 0.1, then -0.1, and the fourth step starts the
        // next clip.
        remaining -= dt;
    }
}

/// <summary>Now and then replays an idle animation on its item's skeleton while nothing else plays there.</summary>
internal sealed class SpineIdleDriver : Component
{
    public float idleThreshold = 10f;
    public int idleIndex;
    public float countdown = 10f;
    EliminateSpine? _spine;

    protected override void Update()
    {
        countdown -= Clock.DeltaTime;
        if (countdown >= 0) return;
        // Reset before the checks, so a busy skeleton is asked again only after another full
        // threshold.
        countdown = idleThreshold;
        _spine ??= GetComponent<EliminateSpine>();
        if (_spine == null || _spine.IsAnimating()) return;
        _spine.PlayByIndex(idleIndex, false);
        // PlayByIndex does not switch the ticks on; without this call they would not advance the
        // idle.
        _spine.SetAnimating(true);
    }
}
