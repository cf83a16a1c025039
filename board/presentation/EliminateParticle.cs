using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The controller on a pooled board effect: readies it when it leaves the pool, shows the variant
/// the spawner asks for (immediate or delayed particles, extra parts, a life display, a score pop,
/// a configured state), follows a moving object, plays its skeleton after a delay, restarts a new
/// booster's skeletons in step with it, turns the bomb-and-line effect between two cells, and goes
/// back to the pool when its particles have stopped.
/// </summary>
internal sealed class EliminateParticle : Component
{
    // ---- template ----
    public ParticleEffect? particle;
    public ParticleEffect? oppositeParticle;
    public GameObject? forwardTransform, oppositeTransform;
    /// <summary>Score pops, each with a text child "count" and a state "pop".</summary>
    public GameObject[] pops = Array.Empty<GameObject>();
    public SkeletonAnimation? spineAnimator;
    public float spineDelay = -1f;
    public int[] spinePlayClips = Array.Empty<int>();
    public Animator? animator;
    public string? playState;
    public GameObject? particleRightNowGO, particleDelayGO;
    public GameObject[] additionalGOs = Array.Empty<GameObject>();
    public GameObject[] lifeShowGOs = Array.Empty<GameObject>();
    public ParticleEffect[] lifeMainParticles = Array.Empty<ParticleEffect>();
    public GameObject? lineBombRotateRoot;
    public SpriteRenderer[] lineBombLeftGOs = Array.Empty<SpriteRenderer>(), lineBombRightGOs = Array.Empty<SpriteRenderer>();
    public GameObject[] lineBombHorizonShow = Array.Empty<GameObject>(), lineBombVerticalShow = Array.Empty<GameObject>();
    /// <summary>A point the effect's own animation carries along a line (the in-level line props).</summary>
    public GameObject? uiPropMoveHook;

    // ---- run time ----
    public GameObject? followTarget;
    public float spineCountDown = -1f;
    public bool spinePlayed;
    public float boosterSpineCountDown = -1f;
    public SkeletonAnimation?[]? boosterSpines;
    public bool immediate;
    public bool additionalActive;
    public int lifeShown = -1;
    /// <summary>The score pop asked for ("+" and the count), also when the effect has no pop for its type.</summary>
    public EliminateItemType scoreType = EliminateItemType.None;
    public string scoreText = "";
    public GridCell? lineBombFrom, lineBombTo;
    IEliminateManager? _manager;
    bool _templateRead;

    public static readonly IReadOnlyDictionary<EliminateItemType, int> popIndexByType = new Dictionary<EliminateItemType, int>
    {
        [EliminateItemType.Match1] = 0, [EliminateItemType.Match2] = 1, [EliminateItemType.Match3] = 2,
        [EliminateItemType.Match4] = 3, [EliminateItemType.Match5] = 4, [EliminateItemType.Exchange] = 5,
        [EliminateItemType.Bomb] = 6, [EliminateItemType.Horizon] = 7, [EliminateItemType.Vertical] = 8,
        [EliminateItemType.Missle] = 9,
    };

    /// <summary>The effect component of a pooled object, added on first use.</summary>
    public static EliminateParticle On(GameObject go) => go.GetComponent<EliminateParticle>() ?? go.AddComponent<EliminateParticle>();

    public bool IsBound => _manager != null;

    // Effects built by code name their variant parts by child; their particles are the stop test.
    void ReadTemplate()
    {
        if (_templateRead) return;
        _templateRead = true;
        particleRightNowGO ??= GameObject.Find("immediate");
        particleDelayGO ??= GameObject.Find("delay");
        if (additionalGOs.Length == 0 && GameObject.Find("additional") is { } extra) additionalGOs = new[] { extra };
        // an animation below the effect may end it early ("OnParticleAnimationDone"): its relay recycles this effect
        foreach (var relay in GameObject.GetComponentsInChildren<EliminateMessager>(true)) relay.particle ??= this;
    }

    /// <summary>
    /// Stops every particle system below the effect; systems with fixed seeds get new ones, and
    /// those that shared a seed still share one.
    /// </summary>
    public void ResetParticles()
    {
        var fresh = _freshSeeds;
        fresh.Clear();
        var systems = Systems(true);
        foreach (var p in systems)
        {
            p.Stop(false, clear: true);
            if (p.UseAutoRandomSeed) continue;
            if (!fresh.TryGetValue(p.RandomSeed, out int seed)) fresh[p.RandomSeed] = seed = Host.Random.Range(1, 10000);
            p.Reseed(seed);
        }
        systems.Clear();
    }

    // effects are reused all through a level: their searches below fill kept lists
    readonly List<ParticleEffect> _systems = new();
    readonly Dictionary<int, int> _freshSeeds = new();

    /// <summary>The particle systems on the effect and below it, in the kept list; the caller clears it.</summary>
    List<ParticleEffect> Systems(bool includeInactive)
    {
        _systems.Clear();
        GameObject.GetComponentsInChildren(includeInactive, _systems);
        return _systems;
    }

    public void SetImmediate(bool on)
    {
        ReadTemplate();
        immediate = on;
        if (particleRightNowGO == null || particleDelayGO == null) return;
        particleRightNowGO.SetActive(on);
        particleDelayGO.SetActive(!on);
    }

    public void SetAdditionalActive(bool on)
    {
        ReadTemplate();
        additionalActive = on;
        foreach (var go in additionalGOs) go?.SetActive(on);
    }

    public void ShowLife(int index)
    {
        lifeShown = index;
        foreach (var go in lifeShowGOs) go?.SetActive(false);
        if (index < 0 || index >= lifeShowGOs.Length) return;
        lifeShowGOs[index]?.SetActive(true);
        try { particle = lifeMainParticles[index]; }
        catch (IndexOutOfRangeException ex)
        {
            Log.Warn(ex.Message + "\n" + GameObject.Name + "  lifeIndex=" + index + "  lifeShowGOs=" + lifeShowGOs.Length + "  lifeMainParticles=" + lifeMainParticles.Length);
        }
    }

    /// <summary>Binds the controller; from now on the effect goes back to the pool by itself when its particles stop.</summary>
    public void SetManager(IEliminateManager manager)
    {
        ReadTemplate();
        _manager = manager;
        spineCountDown = spineDelay;
        scoreType = EliminateItemType.None;
        scoreText = "";
        // without a main system named by the template, the first system below the effect is the one
        var systems = Systems(false);
        particle ??= systems.Count > 0 ? systems[0] : null;
        foreach (var p in systems) p.Play(false);
        systems.Clear();
        AutoPlayHooks.Active(Host)?.EffectShown?.Invoke(GameObject);
    }

    public void SetFollowTarget(GameObject? target) => followTarget = target;
    public void Follow(GameObject? target) => SetFollowTarget(target);

    public void ShowScorePop(int count, EliminateItemType type)
    {
        scoreType = type;
        scoreText = "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var pop in pops) pop?.SetActive(false);
        if (!popIndexByType.TryGetValue(type, out int index) || index >= pops.Length || pops[index] is not { } shown) return;
        if (shown.Find("count")?.GetComponent<TextMesh>() is { } text) text.Text = scoreText;
        shown.SetActive(true);
        EliminateItemAnimator.PlayState(shown.GetComponent<Animator>(), "pop");
    }

    public void PlayConfiguredState()
    {
        if (animator != null && !string.IsNullOrEmpty(playState)) EliminateItemAnimator.PlayState(animator, playState);
    }

    static readonly string[] MissileSpines = { "missle" }, VerticalSpines = { "vertical" }, HorizonSpines = { "horizon" },
        BombSpines = { "bomb", "bomb/spark" }, ExchangeSpines = { "exchange" }, SuperExchangeSpines = { "exchange_super" };
    // the array the bound skeletons are listed in: an effect binds a booster each time it is shown
    SkeletonAnimation?[]? _keptSpines;

    /// <summary>Takes over a newly made booster's skeletons, restarted when the effect's own delay has run.</summary>
    public void BindBoosterSpines(EliminateItem item)
    {
        var show = item.GameObject.Find("wave/show");
        if (show == null) return;
        string[] children = item.GetItemType() switch
        {
            EliminateItemType.Missle => MissileSpines,
            EliminateItemType.Vertical => VerticalSpines,
            EliminateItemType.Horizon => HorizonSpines,
            EliminateItemType.Bomb => BombSpines,
            EliminateItemType.Exchange => item.manager is { isSuperExchangeMode: true } && show.Find("exchange_super") != null ? SuperExchangeSpines : ExchangeSpines,
            _ => Array.Empty<string>(),
        };
        if (children.Length == 0) return;
        boosterSpineCountDown = spineDelay;
        var spines = _keptSpines is { } kept && kept.Length == children.Length ? kept : _keptSpines = new SkeletonAnimation?[children.Length];
        for (int i = 0; i < children.Length; i++) spines[i] = show.Find(children[i])?.GetComponent<SkeletonAnimation>();
        boosterSpines = spines;
    }

    public void BindBoosterAnimations(EliminateItem booster) => BindBoosterSpines(booster);

    /// <summary>Turns the bomb-and-line effect from the first cell towards the second and shows both cells' pieces upright.</summary>
    public void SetLineBombDirection(GridCell from, GridCell to)
    {
        lineBombFrom = from;
        lineBombTo = to;
        float angle = to.hIndex > from.hIndex ? 90 : to.hIndex < from.hIndex ? -90 : to.wIndex > from.wIndex ? 0 : 180;
        (lineBombRotateRoot ?? GameObject).LocalRotation = angle;
        string? left = from.GetMiddleItem()?.GetIconSprite(), right = to.GetMiddleItem()?.GetIconSprite();
        foreach (var r in lineBombLeftGOs) if (r != null) { r.GameObject.LocalRotation = -angle; r.Sprite = left; }
        foreach (var r in lineBombRightGOs) if (r != null) { r.GameObject.LocalRotation = -angle; r.Sprite = right; }
        bool horizon = to.hIndex == from.hIndex;
        foreach (var go in lineBombHorizonShow) go?.SetActive(horizon);
        foreach (var go in lineBombVerticalShow) go?.SetActive(!horizon);
    }

    /// <summary>Back to the pool, with the parts a variant switched off switched on again.</summary>
    public void Recycle()
    {
        var manager = _manager;
        _manager = null;
        followTarget = null;
        particle?.GameObject.SetActive(true);
        oppositeParticle?.GameObject.SetActive(true);
        forwardTransform?.SetActive(true);
        oppositeTransform?.SetActive(true);
        spineAnimator?.GameObject.SetActive(false);
        spinePlayed = false;
        spineCountDown = spineDelay;
        if (manager != null) manager.RecycleObject(GameObject);
    }

    protected override void LateUpdate()
    {
        if (_manager != null && (particle == null || !particle.IsAlive(false)) && (oppositeParticle == null || !oppositeParticle.IsAlive(false))
            && NothingBelowPlays())
        {
            Recycle();
            return;
        }
        if (followTarget is { IsDestroyed: false } t) GameObject.WorldPosition = t.WorldPosition;
        StepOwnSkeleton();
        StepBoosterSkeletons();
    }

    // an effect whose template names no main system ends when nothing below it plays
    bool NothingBelowPlays()
    {
        if (particle != null) return true;
        var systems = Systems(false);
        bool none = true;
        foreach (var p in systems) if (p.IsAlive(false)) { none = false; break; }
        systems.Clear();
        return none;
    }

    void StepOwnSkeleton()
    {
        if (spineCountDown > 0) { spineCountDown -= Clock.DeltaTime; return; }
        if (spinePlayed) return;
        spinePlayed = true;
        if (spineAnimator == null || spinePlayClips.Length == 0) return;
        spineAnimator.GameObject.SetActive(true);
        spineAnimator.Initialize();
        spineAnimator.AnimationState.ClearTracks();
        PlayClips(spineAnimator, spinePlayClips, false);
    }

    void StepBoosterSkeletons()
    {
        boosterSpineCountDown -= Clock.DeltaTime;
        if (boosterSpineCountDown > 0 || boosterSpines == null) return;
        foreach (var s in boosterSpines)
        {
            if (s == null) continue;
            s.Initialize();
            s.AnimationState.ClearTracks();
            PlayClips(s, spinePlayClips, true);
        }
        // the booster may go before the effect is shown again: its skeletons are not held on to
        if (ReferenceEquals(boosterSpines, _keptSpines)) Array.Clear(_keptSpines!);
        boosterSpines = null;
    }

    /// <summary>Clip 0 on track 0, each further clip k on track k after the clips before it; optionally the last loops.</summary>
    public static void PlayClips(SkeletonAnimation skeleton, int[] clips, bool loopLast)
    {
        var all = skeleton.Data.Animations;
        float start = 0;
        for (int k = 0; k < clips.Length; k++)
        {
            if (clips[k] < 0 || clips[k] >= all.Count) continue;
            var clip = all[clips[k]];
            bool loop = loopLast && k == clips.Length - 1;
            if (k == 0) skeleton.AnimationState.SetAnimation(0, clip, loop);
            else skeleton.AnimationState.AddAnimation(k, clip.Name, loop, start);
            start += clip.Duration;
        }
    }
}

/// <summary>Plays a fixed sequence of skeleton clips whenever its object is switched on.</summary>
internal sealed class EliminatePlaySpineOnEnable : Component
{
    public SkeletonAnimation? spineAnimator;
    public SkeletonAnimation? spineUI;
    public int[] spinePlayClips = Array.Empty<int>();

    protected override void OnEnable()
    {
        if (spinePlayClips.Length == 0) return;
        if (spineAnimator != null)
        {
            spineAnimator.GameObject.SetActive(true);
            spineAnimator.Initialize();
            spineAnimator.AnimationState.ClearTracks();
            EliminateParticle.PlayClips(spineAnimator, spinePlayClips, false);
        }
        if (spineUI != null)
        {
            spineUI.GameObject.SetActive(true);
            spineUI.Initialize();
            EliminateParticle.PlayClips(spineUI, spinePlayClips, false);
        }
    }
}
