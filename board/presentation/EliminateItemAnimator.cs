using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Between a board item and the state machine of its display child: item events become writes of
/// the fixed parameter names and plays of the fixed state names. The static helpers play a state on
/// any state machine, skipping a missing machine or state.
/// </summary>
internal sealed class EliminateItemAnimator
{
    public const string RestClip = "item_idle";
    static readonly string[] ResetTriggers = { "destroy", "born", "fall", "fallFinish", "synthetic", "syntheticdestroy", "propborn" };

    public EliminateManager? manager;
    public Animator? animator;

    /// <param name="fresh">The machine was just made: its parameters are at their defaults already.</param>
    /// <param name="switchOn">Off for a machine left at rest as it stands.</param>
    public void Initialize(EliminateManager? manager, Animator? animator, bool fresh = false, bool switchOn = true)
    {
        this.manager = manager;
        this.animator = animator;
        if (animator == null) return;
        if (switchOn) SetEnabled(true);
        animator.Speed = 1f;
        if (fresh) return;
        animator.SetBool("spawn", false);
        foreach (var t in ResetTriggers) animator.ResetTrigger(t);
        animator.SetBool("shineShake", false);
    }

    public void SetEnabled(bool on) { if (animator != null) animator.Enabled = on; }
    public void OnRecycle() { }
    public void SetLife(int life) => animator?.SetInteger("life", life);

    public void PlayShow(bool prop, bool bonusTime)
    {
        Play(bonusTime ? "bonus_time_prop_show" : prop ? "propshow" : "itemshow");
        SetEnabled(true);
    }

    public void PlayShow(string state) { Play(state); SetEnabled(true); }

    public void PlayDestroy()
    {
        animator?.SetTrigger("destroy");
        SetEnabled(true);
    }

    /// <summary>Counts the delay down by the frame time, then triggers the destroy and waits one more frame.</summary>
    public IEnumerator<object?> PlayDestroyDelayed(float delay, float? frameTime = null)
    {
        while (delay > 0)
        {
            delay -= frameTime ?? manager?.DeltaTime ?? (1f / 60f);
            yield return null;
        }
        PlayDestroy();
        yield return null;
    }

    public void PlayFall(bool fromSpawner)
    {
        if (animator == null) return;
        animator.SetTrigger("fall");
        animator.SetBool("spawn", fromSpawner);
        SetEnabled(true);
    }

    /// <summary>The landing; the fall speed does not reach the state machine.</summary>
    public void PlayFallFinish(float speed, EliminateDirection direction)
    {
        if (animator == null) return;
        animator.SetInteger("direction", (int)direction);
        animator.SetTrigger("fallFinish");
        animator.SetBool("spawn", false);
        animator.ResetTrigger("fall");
        SetEnabled(true);
    }

    public void ResetFall(bool keepFalling)
    {
        if (animator == null) return;
        animator.Speed = 1f;
        if (keepFalling) return;
        animator.ResetTrigger("fall");
        animator.SetBool("spawn", false);
        animator.ResetTrigger("fallFinish");
    }

    public void SetShineShake() { animator?.SetBool("shineShake", true); SetEnabled(true); }
    public void PlayBubbleShow() { Play("bubble_show"); SetEnabled(true); }
    public void PlayBubbleHide() { Play("bubble_hide"); SetEnabled(true); }
    public void PlayIdle() => Play("idle");
    public void PlayJump() { Play("jump"); SetEnabled(true); }
    public void PlayLightningShake() { Play("lightningShake"); SetEnabled(true); }

    /// <summary>Only at rest: a click in the middle of another motion changes nothing.</summary>
    public void PlayClick()
    {
        if (!IsPlayingClip(animator, RestClip)) return;
        Play("click");
        SetEnabled(true);
    }

    public void PlaySwitch(EliminateDirection direction)
    {
        if (!IsPlayingClip(animator, RestClip)) return;
        string? state = direction switch
        {
            EliminateDirection.Up => "switchUp",
            EliminateDirection.Down => "switchDown",
            EliminateDirection.Left => "switchLeft",
            EliminateDirection.Right => "switchRight",
            _ => null,
        };
        if (state != null) Play(state);
        SetEnabled(true);
    }

    public void ClearController() { if (animator != null) animator.Controller = null; }

    void Play(string state) => PlayState(animator, state, 0, 0f);

    // ---- helpers for any state machine ----
    public static void PlayState(Animator? animator, string state, int layer = 0, float normalizedTime = 0f)
    {
        if (animator == null || !animator.HasState(state, layer)) return;
        animator.Enabled = true;
        animator.Play(state, layer, normalizedTime);
    }

    public static void PlayStateHash(Animator? animator, string stateHash, int layer, float normalizedTime) =>
        PlayState(animator, stateHash, layer, normalizedTime);

    /// <summary>True when the clip on layer 0 bears the name, or when nothing plays there.</summary>
    public static bool IsPlayingClip(Animator? animator, string clip)
    {
        if (animator == null) return false;
        var st = animator.GetCurrentState(0);
        return st == null || st.Clip == clip;
    }

    public static bool IsInState(Animator? animator, string state) => animator != null && animator.IsInState(state, 0);
}

/// <summary>
/// The animated look of a piece on its "show" child: a state machine built by code whose states move
/// the picture (spawn stretch, fall, landing squash, destroy shrink, click wiggle, neighbour nudge),
/// driven through <see cref="EliminateItemAnimator"/>. At rest the machine is switched off, so
/// a still board costs nothing per frame.
/// </summary>
internal sealed class EliminateItemView : Component, IEliminateItemView, IAnimatorStateListener
{
    public const float DestroyTime = 0.1f;
    public readonly EliminateItemAnimator wrapper = new();
    Animator? _animator;
    EliminateItem? _item;

    // built once for every host, also when hosts step on several threads
    static readonly Lazy<AnimatorController> Shared = new(BuildController);

    /// <summary>The one controller every piece shares; its states name the vocabulary the item uses.</summary>
    public static AnimatorController SharedController() => Shared.Value;

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("e_item");
        foreach (var t in new[] { "destroy", "born", "fall", "fallFinish", "synthetic", "syntheticdestroy", "propborn" })
            c.Parameter(t, AnimatorParameterType.Trigger);
        c.Parameter("spawn", AnimatorParameterType.Bool);
        c.Parameter("shineShake", AnimatorParameterType.Bool);
        c.Parameter("life", AnimatorParameterType.Int);
        c.Parameter("direction", AnimatorParameterType.Int);
        c.State("idle", 1f, loop: true).ClipName = EliminateItemAnimator.RestClip;
        c.DefaultState = "idle";
        c.State("fall", 0.25f, loop: true, Motions.Stretch(0.06f));
        c.State("spawnFall", 0.25f, loop: true, Motions.Stretch(0.1f));
        c.State("fallFinish", 0.22f, motion: Motions.Land(0.16f));
        c.State("destroy", DestroyTime, motion: Motions.Shrink());
        c.State("click", 0.35f, motion: Motions.Wiggle(12f));
        c.State("jump", 0.3f, motion: Motions.Squash(0.12f));
        c.State("lightningShake", 0.4f, motion: Motions.Shake(0.05f, 5f));
        foreach (var (name, dir) in new[] { ("switchUp", Vector2.UnitY), ("switchDown", -Vector2.UnitY), ("switchLeft", -Vector2.UnitX), ("switchRight", Vector2.UnitX) })
            c.State(name, 0.2f, motion: Motions.Nudge(dir, 0.1f));
        foreach (var name in new[] { "itemshow", "propshow", "bonus_time_prop_show", "bubble_show" })
            c.State(name, 0.3f, motion: Motions.PopIn());
        c.State("bubble_hide", 0.2f, motion: Motions.Shrink());
        c.Transition(null, "destroy").When("destroy");
        c.Transition(null, "spawnFall").When("fall").When("spawn");
        c.Transition(null, "fall").When("fall").When("spawn", ConditionMode.IfNot);
        c.Transition(null, "fallFinish").When("fallFinish");
        foreach (var s in new[] { "fallFinish", "click", "jump", "lightningShake", "switchUp", "switchDown", "switchLeft", "switchRight", "itemshow", "propshow", "bonus_time_prop_show", "bubble_show" })
            c.Transition(s, "idle").AfterExitTime();
        return c;
    }

    public void Initialize(EliminateManager? manager)
    {
        _item = GameObject.GetComponentInParent<EliminateItem>();
        bool fresh = _animator == null || _machineAsNew;
        _machineAsNew = false;
        if (_animator == null) AddStateMachine();
        wrapper.Initialize(manager, _animator, fresh);
        BindSpines(manager);
    }

    // the state machine stands as a new one does: its first set-up need not reset it
    bool _machineAsNew;

    public void SetUpAtRest(EliminateManager? manager, int life)
    {
        // every piece of a level passes here: a machine as new, still at the start of its rest and
        // switched off, at the life its parameters start with, already stands as the set-up leaves it
        if (_animator != null && _machineAsNew && !_animator.Enabled && _animator.AtStartOf("idle") && _animator.GetInteger("life") == life)
        {
            _item = GameObject.GetComponentInParent<EliminateItem>();
            _machineAsNew = false;
            wrapper.Initialize(manager, _animator, fresh: true, switchOn: false);
            BindSpines(manager);
            return;
        }
        Initialize(manager);
        SetLife(life);
        PlayIdle();
    }

    /// <summary>The piece's state machine, made with the piece: at rest and switched off until the piece is set up.</summary>
    internal void AddStateMachine()
    {
        _animator = GameObject.AddComponent(new Animator());
        _animator.Controller = SharedController();
        _animator.StateListener = this;
        _animator.Enabled = false;
        // a piece set up with the level may first fall thousands of moves later: its tables are made
        // with it, not at that moment
        _animator.MakeRoom();
        _machineAsNew = true;
    }

    EliminateSpine? _spine;

    /// <summary>The life-change skeleton first, then the display's own; the item keeps the last one found.</summary>
    void BindSpines(EliminateManager? manager)
    {
        _spine = null;
        BindSpine(GameObject.Find(EliminateItem.LifeChangeChild + "/" + ItemSpineTemplates.SpineChild), manager);
        BindSpine(GameObject.FindChild(ItemSpineTemplates.SpineChild), manager);
    }

    void BindSpine(GameObject? go, EliminateManager? manager)
    {
        if (go?.GetComponent<EliminateSpine>() is not { } spine) return;
        spine.Initialize(manager);
        spine.PlayFallIdle();
        _spine = spine;
    }

    void IAnimatorStateListener.OnStateEntered(string state)
    {
        if (_animator == null) return;
        // once the destroy is asked for, no other motion may take its place: the piece waits for its end
        if (state != "destroy" && !_animator.IsTriggerSet("destroy") && _destroying) { _animator.Play("destroy"); return; }
        // back at rest: nothing moves, so the machine stops until the next event switches it on
        if (state == "idle" && !_destroying) _animator.Enabled = false;
    }

    bool _destroying;

    void IAnimatorStateListener.OnStateFinished(string state)
    {
        if (state == "destroy") { _destroying = false; _item?.OnDestroyAnimationDone(); }
        else if (state == "fallFinish") _item?.OnFallFinishAnimationDone();
    }

    public void SetLife(int life) => wrapper.SetLife(life);
    public void PlayIdle() { wrapper.PlayIdle(); if (_animator != null) _animator.Enabled = false; }
    public void PlayJump() => wrapper.PlayJump();
    // A hidden picture (its flying copy took over) cannot play its end: the piece goes at once.
    public void PlayDestroy()
    {
        if (!GameObject.ActiveInHierarchy) { _item?.OnDestroyAnimationDone(); return; }
        _destroying = true;
        wrapper.PlayDestroy();
    }

    public void PlayDestroyAfter(float delay)
    {
        if (!GameObject.ActiveInHierarchy) { _item?.OnDestroyAnimationDone(); return; }
        _destroying = true;
        // as wrapper.PlayDestroyDelayed(delay), on a wait the piece keeps: a cascade ends many pieces late
        // a second delayed end while the first still waits runs beside it, on a run of its own, as a second routine would
        PieceRuns.Of(Host).destroyWaits.Take().Start(this, delay);
    }

    /// <summary>Counts the delay down by the frame time, then triggers the destroy and waits one more frame.</summary>
    internal sealed class DestroyWait : KeptRun
    {
        EliminateItemView _view = null!;
        SpareRuns<DestroyWait> _spares = null!;
        float _delay;
        bool _played;

        internal void Start(EliminateItemView view, float delay)
        {
            _view = view;
            _spares = PieceRuns.Of(view.Host).destroyWaits;
            _delay = delay;
            _played = false;
            RunShared(view);
        }

        protected override bool Step()
        {
            if (_played) return false;
            if (_delay > 0)
            {
                _delay -= _view.wrapper.manager?.DeltaTime ?? (1f / 60f);
                return true;
            }
            _view.wrapper.PlayDestroy();
            _played = true;
            return true;
        }

        protected override void Clear()
        {
            _view = null!;
            _spares.Give(this);
        }
    }

    protected override void OnDisable()
    {
        // hidden halfway through its end: finish it now rather than never
        if (_animator != null && _animator.IsInState("destroy", 0)) _item?.OnDestroyAnimationDone();
    }
    public void OnRecycle()
    {
        StopAllRoutines();
        _destroying = false;
        wrapper.OnRecycle();
        // a pooled piece must not stay in the controller's tick lists
        _spine?.UnregisterTicks();
        if (_animator == null) return;
        // a piece cleared at rest stands at the start of its idle already: entering it again changes nothing
        if (!_animator.AtStartOf("idle")) _animator.Play("idle");
        _animator.Enabled = false;
    }

    /// <summary>As the template builds it, for a piece kept from an ended level.</summary>
    internal void ResetForReuse()
    {
        OnRecycle();
        _item = null;
        _spine = null;
        wrapper.manager = null;
        wrapper.animator = null;
        // the template makes the machine with the piece: this one starts again as that one stands
        if (_animator == null) return;
        _animator.Restart();
        _animator.StateListener = this;
        _animator.Enabled = false;
        _machineAsNew = true;
    }
    public void PlayState(string state) => EliminateItemAnimator.PlayState(_animator, state);
    public void PlayLifeState(string state) { }
    public void PlayFall(bool spawn) { wrapper.PlayFall(spawn); _spine?.PlayFalling(); }
    public void PlayFallFinish(EliminateDirection direction) { wrapper.PlayFallFinish(0f, direction); _spine?.PlayFallFinish(); }
    public void ResetFall(bool keep) => wrapper.ResetFall(keep);
    public void SetEnabled(bool enabled) => wrapper.SetEnabled(enabled);
    public void SetShineShake(bool on) { if (on) wrapper.SetShineShake(); }
    /// <summary>
    /// The pop-in of a new piece. The piece is free at once: its motion is only a look, and a board
    /// waiting for it would stall the turn.
    /// </summary>
    public void PlayShow(string state)
    {
        wrapper.PlayShow(state);
        _item?.OnBornLockAnimationDone();
        _item?.OnBornAnimationDone();
    }
    public void PlayClick() => wrapper.PlayClick();
    public void PlaySwitch(string state) =>
        wrapper.PlaySwitch(state switch
        {
            "switchUp" => EliminateDirection.Up,
            "switchDown" => EliminateDirection.Down,
            "switchLeft" => EliminateDirection.Left,
            "switchRight" => EliminateDirection.Right,
            _ => EliminateDirection.None,
        });
    public void PlayBubbleShow() => wrapper.PlayBubbleShow();
    public void PlayBubbleHide() => wrapper.PlayBubbleHide();
    /// <summary>The life's (or, destroyed, the break's) skeleton animation, then whether the ticks drive it.</summary>
    public bool PlaySpineLife(int index, bool animating, bool destroyed)
    {
        if (_spine == null || !_spine.PlayIndex(index, destroyed)) return false;
        _spine.SetAnimating(animating);
        return true;
    }

    public void PlaySpineState(int skin, bool animating)
    {
        if (_spine == null) return;
        _spine.SetSkin(skin);
        _spine.SetAnimating(animating);
    }

    public bool IsSpineAnimating => _spine?.IsAnimating() ?? false;
    public bool HasSpine => _spine is { IsBound: true };
    internal EliminateSpine? Spine => _spine;

    /// <summary>The item draws its own picture on this child; nothing more to show here.</summary>
    public void ShowSprite(string? sprite) { }

    protected override void OnDestroy() => wrapper.ClearController();
}
