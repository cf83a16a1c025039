/*
 * Turns the first collection of each baby need into a timed scene, run as a coroutine. Initialize
 * binds the manager and picks the opening mood, and OnLevelStart may replace it with the hungry
 * one; both need to run before OnTargetCollected, which does nothing without a manager. That
 * method starts Sequence, which gathers effects, pauses, flies a copy along a curve, calls React
 * and waits for the time React returns. Sequences of different types may overlap, so they share a
 * running count for board input and a busy flag that ConsumeBusy reads and clears. A small praise
 * component at the end merely logs.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The baby-care scene beside the board. Each mini-game item type is one of the baby's needs: the first
/// time pieces of a type are collected, they gather at their centre, become one flying copy that flies to
/// the baby or a spot of the scene, and the baby reacts (skin, animation, effects, sounds). While a
/// sequence runs the board counts as moving and takes no input. Later collections of a type do nothing.
/// </summary>
internal sealed class EliminateMiniGame : Component
{
    // ---- template ----
    public SkeletonAnimation? babySpine;
    public GameObject? babyBodyPositoin;
    /// <summary>
    /// Maps the elapsed share of the flight to the position on the path, so easing is set here
    /// while the duration stays with flySpeed.
    /// </summary>
    public AnimationCurve flyPositionRateCurve = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>
    /// Share of the flight covered per second: 1 takes about one second, 2 about half. It must be
    /// above 0, or the flight loop does not end and board input stays off.
    /// </summary>
    public float flySpeed = 1f;
    public float shakeToFlyTime = 1f;
    /// <summary>
    /// Added to the reaction's wait when the manager reports the last page, so a cloth with the
    /// defaults then holds the board for 1 + 1 = 2 seconds.
    /// </summary>
    public float endDelayTime = 1f;
    /// <summary>
    /// These times and those on the next line are what React returns: how long the board stays held
    /// after the reaction starts. They do not set the length of an animation or a sound.
    /// </summary>
    public float soapTime = 1f, towelTime = 1f, clothTime = 1f;
    public float unicornTime = 2f, diaperTime = 2f, drinkMilkTime = 2f, bearHatTime = 2f, bearSocksTime = 2f, bearClothTime = 2f, toyTime = 2f;
    /// <summary>
    /// Counted by a separate routine, not by the sequence, so this may outlast soapTime. The same
    /// holds for the towel delay below.
    /// </summary>
    public float soapChangeCleanSkinTime = 2f;
    public float towelBabyHappyTime = 1f;
    public GameObject? soapBubbleEffectGO, towelDoneEffectGO, clothStartEffectGO, unicornDoneEffectGO, diaperDoneEffectGO, diaperGasEffectGO,
        bearHatDoneEffectGO, bearSocksDoneEffectGO, bearClothDoneEffectGO;
    public GameObject? bottlePopHintGO;
    public GameObject? wantToDrinkMilkTearsGO;
    public GameObject? clothFlyTargetPosition, unicornFlyTargetPosition, diaperFlyTargetPosition, bottleFlyTargetPosition,
        bearHatFlyTargetPosition, bearClothFlyTargetPosition, bearSocksFlyTargetPosition;
    /// <summary>
    /// Each toy object serves twice: its position is the target of the flight, and React switches
    /// it on when the copy has arrived.
    /// </summary>
    public GameObject? toyBearAnimaGO, toyPandaAnimaGO, toyCarAnimaGO, toyDoughnutAnimaGO, toyRabbitAnimaGO, toyGiftBoxAnimaGO;
    public AudioSource? audioBabyHappy, audioBabyNervous, audioMatchSynthetic, audioItemFly, audioItemFly1, audioSoapBubble, audioTowelWipe,
        audioShine, audioBabySob, audioBabyClap, audioBabyHiHiHi, audioBabyCry, audioBottleDrop, audioBabyA, audioBabySurprice,
        audioOneDrop, audioBabyHeHe, audioOneShine, audioMuchShine;

    // ---- run time ----
    EliminateManager? _manager;
    /// <summary>
    /// Types whose sequence has been started. Add returns false for a type already here, and that
    /// is what turns a repeat away.
    /// </summary>
    public readonly HashSet<T> reacted = new();
    /// <summary>
    /// A latch, not a live state: running sequences set it every frame, and it stays set until
    /// ConsumeBusy clears it.
    /// </summary>
    bool _busy;
    /// <summary>
    /// Toys delivered so far, raised in React; the value 1 selects the clapping reaction, and later
    /// toys take the other branch.
    /// </summary>
    public int toyCount;
    /// <summary>Sequences under way: input comes back when the last of them ends, not the first.</summary>
    public int running;
    /// <summary>
    /// Weights handed to BezierPoint together with the three control points built in Sequence; the
    /// two must change together.
    /// </summary>
    int[] _coefficients = EliminateUtility.BinomialRow(3);
    /// <summary>Flying copies made so far; they stay, children of the scene, until it is destroyed.</summary>
    public readonly List<GameObject> flyingCopies = new();

    /// <summary>
    /// Waits, flight and skeleton updates all take their step from here, so they keep the board's
    /// time once a manager is bound.
    /// </summary>
    float Dt => _manager?.DeltaTime ?? Clock.DeltaTime;

    public void Initialize(EliminateManager manager)
    {
        _manager = manager;
        _coefficients = EliminateUtility.BinomialRow(3);
        // The first match wins, so a level that has both soap and diaper targets opens stained and
        // nervous, without the diaper's gas effect.
        if (manager.IsTargetType(T.MiniGameSoap))
        {
            SwitchSkin("stain");
            Loop("nervous");
            PlaySound(audioBabySob);
        }
        else if (manager.IsTargetType(T.MiniGameDiaper))
        {
            SwitchSkin("clean2");
            Loop("unhappy");
            PlaySound(audioBabySob);
            // Stays on until the diaper reaction switches it off again.
            diaperGasEffectGO?.SetActive(true);
        }
        else if (manager.IsTargetType(T.MiniGameToyBear))
        {
            SwitchSkin("bear3");
            Loop("bear_unhappy");
            PlaySound(audioBabySob);
        }
        else
        {
            // The bear body starts from the dressed baby, since its own reaction replaces that
            // skin with a bear one.
            SwitchSkin(manager.IsTargetType(T.MiniGameClothBearBody) ? "clothing" : "clean");
            Loop("idle_normal1");
        }
    }

    public void OnLevelStart()
    {
        // Relies on Initialize having run. The crying below goes on the same track as the opening
        // loop and so takes its place.
        if (_manager == null || !_manager.IsPageTargetOpen(T.MiniGameBottle)) return;
        bottlePopHintGO?.SetActive(true);
        wantToDrinkMilkTearsGO?.SetActive(true);
        Loop("cry");
        // Looped, so it goes on until the bottle reaction stops it.
        PlaySound(audioBabyCry, loop: true);
    }

    public void OnTargetCollected(T type, Vector3 gatheringPoint, GridCell[] cells, float startDelay)
    {
        // The manager is tested first, so a call before Initialize does not use up the type's one
        // reaction.
        if (_manager == null || !reacted.Add(type)) return;
        running++;
        // the board's input only: the display's own switch, its prop selection and its panel stay as they are
        _manager.interactionEnabled = false;
        // Missing cells become an empty array: no gathering effects appear, but the pause, flight
        // and reaction still run.
        StartRoutine(Sequence(type, gatheringPoint, cells ?? Array.Empty<GridCell>(), startDelay));
    }

    /// <summary>Whether a sequence ran since the last call.</summary>
    public bool ConsumeBusy()
    {
        bool b = _busy;
        _busy = false;
        return b;
    }

    public void OnRelease() { }

    // ---- the sequence ----

    IEnumerator<object?> Sequence(T type, Vector3 point, GridCell[] cells, float delay)
    {
        var m = _manager!;
        // 2a gathering
        var effects = new List<(GameObject fx, Vector3 from, Vector3 offset)>();
        foreach (var cell in cells)
        {
            // A null cell, or an effect that could not be made, is left out and the others still
            // gather.
            if (cell == null) continue;
            var fx = m.CreateEffect(GatherEffectOf(type), false);
            if (fx == null) continue;
            var at = cell.GameObject.WorldPosition;
            // Placed before it is switched on, so that it does not show for a moment where it was
            // last used.
            fx.WorldPosition = at;
            effects.Add((fx, at, point - at));
            fx.SetActive(true);
        }
        // The effects are already visible and rest on their cells during this delay; zero or less
        // skips it.
        while (delay > 0)
        {
            _busy = true;
            delay -= Dt;
            yield return null;
        }
        // Runs from 0 to 1 at 5 per second, about 0.2 seconds. With frames of 0.05 s the effects
        // stand at 0, 0.25, 0.5 and 0.75 of the way, and the fifth pass recycles them.
        float p = 0f;
        while (true)
        {
            _busy = true;
            if (p >= 1f)
            {
                // No yield follows before the flying copy is made, so the copy takes the effects'
                // place in the same frame.
                foreach (var e in effects) m.RecycleObject(e.fx);
                break;
            }
            foreach (var e in effects) e.fx.WorldPosition = e.from + e.offset * p;
            p += 5f * Dt;
            yield return null;
        }

        // 2b pause at the gathering point
        var copy = MakeFlyingCopy(type, point);
        PlaySound(audioMatchSynthetic);
        float wait = shakeToFlyTime;
        while (wait > 0)
        {
            _busy = true;
            wait -= Dt;
            yield return null;
        }

        // 2c flight
        PlaySound(type is T.MiniGameCloth or T.MiniGameDiaper or T.MiniGameClothBearHat or T.MiniGameClothBearBody or T.MiniGameClothBearSocks
            ? audioItemFly : audioItemFly1);
        var show = copy?.Find("show");
        EliminateItemAnimator.PlayState(show?.GetComponent<Animator>(), "fly");
        // Without a copy the flight is skipped, yet the reaction and the release of input below
        // still happen.
        if (copy != null)
        {
            var p0 = new Vector2(copy.WorldPosition.X, copy.WorldPosition.Y);
            // A type without a target object ends its curve where it began.
            var target = TargetOf(type)?.WorldPosition ?? copy.WorldPosition;
            var p2 = new Vector2(target.X, target.Y);
            // The middle point lies 30% of the way across and 1.52 above the start, which bends
            // the path. From (0, 0) to (4, 2) it is (1.2, 1.52).
            var points = new[] { p0, new Vector2(p0.X + 0.3f * (p2.X - p0.X), p0.Y + 1.52f), p2 };
            float t = 0f;
            while (t < 1f)
            {
                _busy = true;
                var at = EliminateUtility.BezierPoint(_coefficients, points, flyPositionRateCurve.Evaluate(t));
                // The path is flat: depth is set to 0 whatever the depth of the start or the
                // target.
                copy.WorldPosition = new Vector3(at, 0f);
                t += flySpeed * Dt;
                yield return null;
            }
        }

        // 3 reaction, then the final wait
        _busy = true;
        EliminateItemAnimator.PlayState(show?.GetComponent<Animator>(), type is T.MiniGameSoap or T.MiniGameTowel ? "wipe" : "hide");
        // React applies its immediate effects during this call and hands back the time still to
        // wait.
        float rest = React(type) + (m.IsLastPage() ? endDelayTime : 0f);
        while (true)
        {
            // Yields before counting, so even a wait of 0 holds the board for one more frame.
            yield return null;
            _busy = true;
            rest -= Dt;
            if (rest <= 0) break;
        }
        // With two sequences under way the first to end takes the count from 2 to 1 and leaves
        // input off; the second reaches 0 and turns it on.
        if (--running <= 0)
        {
            running = 0;
            m.interactionEnabled = true;
        }
    }

    /// <summary>
    /// Returns null when there is no name or the asset cannot be built; Sequence accepts that and
    /// goes on without a flight.
    /// </summary>
    GameObject? MakeFlyingCopy(T type, Vector3 point)
    {
        var name = FlyItemOf(type);
        // a fresh copy, not from the pool: it stays in the scene with the baby
        var copy = string.IsNullOrEmpty(name) ? null : EliminateTemplates.Build(Host, name);
        if (copy == null)
        {
            Log.Warn($"mini game: no flying copy \"{name}\" for {type}; the baby reacts without the flight");
            return null;
        }
        // Parented first and positioned afterwards, so the world position is the last word and the
        // parent cannot shift it.
        copy.SetParent(GameObject, false);
        copy.WorldPosition = point;
        flyingCopies.Add(copy);
        return copy;
    }

    /// <summary>Runs the type's reaction and answers the time to wait after it.</summary>
    float React(T type)
    {
        switch (type)
        {
            case T.MiniGameSoap:
                soapBubbleEffectGO?.SetActive(true);
                PlaySound(audioSoapBubble);
                // With the defaults the skin turns clean at about 2 seconds while soapTime is 1,
                // so the board can take input before the change shows.
                After(soapChangeCleanSkinTime, () =>
                {
                    SwitchSkin("clean");
                    StopSound(audioBabyNervous);
                    Loop("idle_normal1");
                });
                return soapTime;
            case T.MiniGameTowel:
                PlaySound(audioTowelWipe);
                // The bubbles may still be running from the soap. Ending the loop, allowing no new
                // particles and speeding up fivefold lets them run out quickly instead of
                // vanishing at once.
                if (soapBubbleEffectGO != null)
                    foreach (var ps in soapBubbleEffectGO.GetComponentsInChildren<ParticleEffect>(true))
                    {
                        ps.Loop = false;
                        ps.MaxParticles = 0;
                        ps.SimulationSpeed = 5f;
                    }
                After(towelBabyHappyTime, () =>
                {
                    OnceThen("happy2", "idle_normal1", 3.167f);
                    towelDoneEffectGO?.SetActive(true);
                    PlaySound(audioBabyHappy);
                    PlaySound(audioShine);
                });
                return towelTime;
            case T.MiniGameCloth:
                // The skin goes before the animation here and in the cases below, because
                // SwitchSkin initialises the skeleton again; keep that order.
                SwitchSkin("clothing");
                clothStartEffectGO?.SetActive(true);
                OnceThen("happy2", "idle_normal1", 3.167f);
                PlaySound(audioBabyHappy);
                PlaySound(audioShine);
                return clothTime;
            case T.MiniGameUnicorn:
                unicornDoneEffectGO?.SetActive(true);
                OnceThen("happy", "idle_normal2", 3.167f);
                PlaySound(audioBabyHappy);
                PlaySound(audioShine);
                return unicornTime;
            case T.MiniGameDiaper:
                SwitchSkin("clean");
                diaperDoneEffectGO?.SetActive(true);
                diaperGasEffectGO?.SetActive(false);
                OnceThen("bear_applaud", "idle_normal1", 2.067f);
                PlaySound(audioBabyClap);
                PlaySound(audioBabyHiHiHi);
                // The same 2.067 seconds as the queued idle loop above, so the clapping sound
                // stops about when the clapping animation gives way.
                After(2.067f, () => StopSound(audioBabyClap));
                return diaperTime;
            case T.MiniGameBottle:
                // The drinking is queued for 6.967 seconds but drinkMilkTime defaults to 2, so
                // play can resume while the baby still drinks.
                OnceThen("drink_milk", "idle_normal1", 6.967f);
                bottlePopHintGO?.GetComponent<Animator>()?.SetBool("hide", true);
                wantToDrinkMilkTearsGO?.SetActive(false);
                // Ends the looped crying begun in OnLevelStart.
                StopSound(audioBabyCry);
                PlaySound(audioBottleDrop);
                After(0.7f, () => PlaySound(audioBabyA));
                return drinkMilkTime;
            case T.MiniGameClothBearHat:
                SwitchSkin("bear3");
                bearHatDoneEffectGO?.SetActive(true);
                OnceThen("bear_happy1", "idle_normal1", 2.5f);
                PlaySound(audioBabyHappy);
                return bearHatTime;
            case T.MiniGameClothBearBody:
                SwitchSkin("bear1");
                bearClothDoneEffectGO?.SetActive(true);
                OnceThen("bear_idle_stay", "idle_normal1", 1.567f);
                PlaySound(audioBabySurprice);
                return bearClothTime;
            case T.MiniGameClothBearSocks:
                SwitchSkin("bear2");
                bearSocksDoneEffectGO?.SetActive(true);
                OnceThen("bear_single_blink", "idle_normal1", 1.333f);
                PlaySound(audioOneDrop);
                PlaySound(audioBabyHeHe);
                return bearSocksTime;
            default:
                // A type that is neither handled above nor a toy changes nothing, but still costs
                // the normal toy wait.
                if (!IsToy(type)) return toyTime;
                toyCount++;
                ToyOf(type)?.SetActive(true);
                if (toyCount == 1)
                {
                    OnceThen("bear_applaud", "idle_normal1", 2.067f);
                    PlaySound(audioOneShine);
                    PlaySound(audioBabyHiHiHi);
                    PlaySound(audioBabyClap);
                    After(2.067f, () => StopSound(audioBabyClap));
                }
                else if (babySpine?.AnimationState.GetCurrent(0)?.Name != "happy2")
                {
                    // Skipped while "happy2" is still the current animation, so toys arriving
                    // close together do not restart it or its sounds. Without a skeleton the test
                    // passes and the sounds alone play.
                    OnceThen("happy2", "idle_normal1", 3.167f);
                    PlaySound(audioMuchShine);
                    PlaySound(audioBabyHappy);
                }
                return toyTime;
        }
    }

    /// <summary>
    /// A range test on enum values: the toy types must stay contiguous, with the bear first and the
    /// gift box last.
    /// </summary>
    static bool IsToy(T type) => type is >= T.MiniGameToyBear and <= T.MiniGameToyGiftBox;

    GameObject? ToyOf(T type) => type switch
    {
        T.MiniGameToyBear => toyBearAnimaGO,
        T.MiniGameToyPanda => toyPandaAnimaGO,
        T.MiniGameToyCar => toyCarAnimaGO,
        T.MiniGameToyDoughnut => toyDoughnutAnimaGO,
        T.MiniGameToyRabbit => toyRabbitAnimaGO,
        T.MiniGameToyGiftBox => toyGiftBoxAnimaGO,
        _ => null,
    };

    /// <summary>
    /// Toys fall through to ToyOf, whose object is used here for its position before React switches
    /// it on.
    /// </summary>
    GameObject? TargetOf(T type) => type switch
    {
        T.MiniGameSoap or T.MiniGameTowel => babyBodyPositoin,
        T.MiniGameCloth => clothFlyTargetPosition,
        T.MiniGameUnicorn => unicornFlyTargetPosition,
        T.MiniGameDiaper => diaperFlyTargetPosition,
        T.MiniGameBottle => bottleFlyTargetPosition,
        T.MiniGameClothBearHat => bearHatFlyTargetPosition,
        T.MiniGameClothBearBody => bearClothFlyTargetPosition,
        T.MiniGameClothBearSocks => bearSocksFlyTargetPosition,
        _ => ToyOf(type),
    };

    /// <summary>
    /// Looked up by distance from the soap type, so the order must follow the enum: the toy bear,
    /// nine types after the soap, takes index 9. A type inserted in one place needs an entry in the
    /// other.
    /// </summary>
    static readonly string[] GatherEffects =
    {
        EliminateConstant.SYNTHETIC_MINIGAME_SOAP, EliminateConstant.SYNTHETIC_MINIGAME_TOWEL, EliminateConstant.SYNTHETIC_MINIGAME_CLOTH,
        EliminateConstant.SYNTHETIC_MINIGAME_UNICORN, EliminateConstant.SYNTHETIC_MINIGAME_DIAPER, "ems_bottle", "ems_cb_hat", "ems_cb_body",
        "ems_cb_socks", "ems_t_bear", "ems_t_panda", "ems_t_car", "ems_t_doughnut", "ems_t_rabbit", "ems_t_giftbox",
    };

    /// <summary>The gathering effect of a type, in the order of the types 162 to 176; the soap's for any other.</summary>
    public static string GatherEffectOf(T type)
    {
        // Negative for types before the soap and past the end for those after the gift box; both
        // fall back to entry 0.
        int i = type - T.MiniGameSoap;
        return i >= 0 && i < GatherEffects.Length ? GatherEffects[i] : GatherEffects[0];
    }

    /// <summary>
    /// Keyed by type, so unlike the gathering effects its order does not matter. It is consulted
    /// when the board has no fly name of its own.
    /// </summary>
    static readonly Dictionary<T, string> FlyItems = new()
    {
        [T.MiniGameSoap] = EliminateConstant.FLY_MINIGAME_SOAP,
        [T.MiniGameTowel] = EliminateConstant.FLY_MINIGAME_TOWEL,
        [T.MiniGameCloth] = EliminateConstant.FLY_MINIGAME_CLOTH,
        [T.MiniGameUnicorn] = EliminateConstant.FLY_MINIGAME_UNICORN,
        [T.MiniGameDiaper] = EliminateConstant.FLY_MINIGAME_DIAPER,
        [T.MiniGameBottle] = EliminateConstant.FLY_MINIGAME_BOTTLE,
        [T.MiniGameClothBearHat] = EliminateConstant.FLY_MINIGAME_CLOTH_BEAR_HAT,
        [T.MiniGameClothBearBody] = EliminateConstant.FLY_MINIGAME_CLOTH_BEAR_BODY,
        [T.MiniGameClothBearSocks] = EliminateConstant.FLY_MINIGAME_CLOTH_BEAR_SOCKS,
        [T.MiniGameToyBear] = EliminateConstant.FLY_MINIGAME_TOY_BEAR,
        [T.MiniGameToyPanda] = EliminateConstant.FLY_MINIGAME_TOY_PANDA,
        [T.MiniGameToyCar] = EliminateConstant.FLY_MINIGAME_TOY_CAR,
        [T.MiniGameToyDoughnut] = EliminateConstant.FLY_MINIGAME_TOY_DOUGHNUT,
        [T.MiniGameToyRabbit] = EliminateConstant.FLY_MINIGAME_TOY_RABBIT,
        [T.MiniGameToyGiftBox] = EliminateConstant.FLY_MINIGAME_TOY_GIFT_BOX,
    };

    /// <summary>The flying copy's asset: the board's own fly name, else the mini game's.</summary>
    public static string FlyItemOf(T type)
    {
        var name = EliminateConstant.GetFlyItemName(type, T.None, EliminateItemPurpose.Target);
        return string.IsNullOrEmpty(name) ? FlyItems.GetValueOrDefault(type, "") : name;
    }

    // ---- helpers ----

    /// <summary>The named skin as the starting one; the skeleton is rebuilt, advanced by this frame and posed.</summary>
    void SwitchSkin(string skin)
    {
        if (babySpine == null) return;
        // Set before Initialize, which rebuilds the skeleton with this as its starting skin.
        babySpine.InitialSkinName = skin;
        babySpine.Initialize();
        babySpine.Tick(Dt);
        babySpine.RefreshPose();
    }

    /// <summary>
    /// Uses track 0, as OnceThen does, so the latest call replaces what the baby was doing.
    /// </summary>
    void Loop(string animation) => babySpine?.AnimationState.SetAnimation(0, animation, true);

    /// <summary>Plays once, then queues the loop to start the given time after it.</summary>
    void OnceThen(string once, string loop, float after)
    {
        if (babySpine == null) return;
        babySpine.AnimationState.SetAnimation(0, once, false);
        // The callers give the time by hand to suit the clip, such as 3.167 with "happy2"; a
        // different clip needs its own number.
        babySpine.AnimationState.AddAnimation(0, loop, true, after);
    }

    static void PlaySound(AudioSource? source, bool loop = false)
    {
        // A source already playing is left alone, which also means the loop argument of this call
        // is not applied to it.
        if (source == null || source.IsPlaying) return;
        // Undoes the mute left by StopSound; without this a source stopped once would play
        // silently from then on.
        source.Mute = false;
        source.Loop = loop;
        source.Play();
    }

    static void StopSound(AudioSource? source)
    {
        if (source == null) return;
        source.Mute = true;
        source.Stop();
    }

    /// <summary>A delayed part of a reaction: it runs in the first frame the time is below 0 and keeps nothing busy.</summary>
    void After(float seconds, Action action) => StartRoutine(AfterRoutine(seconds, action));

    /// <summary>
    /// Yields before counting, so the action does not run within the call that asked for it. With
    /// 0.7 seconds and frames of 0.25 the rest goes 0.45, 0.2, -0.05, and the action runs on the
    /// third count.
    /// </summary>
    IEnumerator<object?> AfterRoutine(float seconds, Action action)
    {
        while (true)
        {
            yield return null;
            seconds -= Dt;
            if (seconds < 0) break;
        }
        action();
    }
}

/// <summary>Receives the controller's praise calls; it shows nothing.</summary>
internal sealed class EliminatePop : Component
{
    public int[] wow = Array.Empty<int>(), good = Array.Empty<int>(), super = Array.Empty<int>();
    public int noMoreMove, refresh, bonusTime;
    public EliminateSpine? praiseSpine;
    bool _logged;

    /// <summary>
    /// The three praise calls share one flag, so a component logs a single line however often
    /// praise is given.
    /// </summary>
    void Note()
    {
        if (_logged) return;
        _logged = true;
        Log.Info("praise pop: the praise shows nothing beyond its sound cue");
    }

    public void Initialize(EliminateManager manager) { }
    public void SetLanguage(EliminateLanguage language) { }
    public void ShowWow() => Note();
    public void ShowGood() => Note();
    public void ShowSuper() => Note();
    public void Release() { }
}
