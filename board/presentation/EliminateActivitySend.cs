/*
 * Runs an event panel that pictures a few boosters, plays a short animation and tells its caller
 * where each booster should start flying from. EnsureTemplate registers the builders, and
 * BuildTemplate makes one hidden panel and one slot layout per style, both indexed by the style's
 * number. StartMove then arms the component, and Step, driven by Update, waits out the delay
 * before switching the panel on. The panel's animation raises one event at 0.75 and another at
 * 1.6, and the panel's relay is given OnSendPropEvent and OnMoveEndEvent to run.
 * ActivityPanelPictures sits on the same panel, restarting the animation on each showing and
 * hiding the pictures on release.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The slot layout of one panel style: the boosters it pictures, where each sits, and where others start.</summary>
internal sealed class OneLevelInformation
{
    public T[] showPropTypes = Array.Empty<T>();
    /// <summary>
    /// Parallel to showPropTypes: entry j is the object whose place, tilt and size the booster in
    /// slot j takes over.
    /// </summary>
    public GameObject?[] showPropHooks = Array.Empty<GameObject?>();
    /// <summary>
    /// Start for boosters that find no free slot of their type.
    /// </summary>
    public GameObject? defaultPropHook;
}

/// <summary>
/// The event panel on "e_act": shows the panel of the chosen style after a delay, and when the panel's
/// animation releases the boosters, hands the resolver where each one starts, tilted and scaled like its
/// picture. The panel's end hands the object back.
/// </summary>
internal sealed class EliminateActivitySend : Component
{
    /// <summary>
    /// Indexed by the number of the style, like levels; a null entry means that style has no panel
    /// and its boosters leave without one.
    /// </summary>
    public GameObject?[] showGOs = Array.Empty<GameObject?>();
    public OneLevelInformation[] levels = Array.Empty<OneLevelInformation>();
    /// <summary>
    /// Receives positions, angles in degrees, scales and order offsets: four arrays of equal
    /// length, in the order of the props given to StartMove.
    /// </summary>
    public Action<Vector2[], float[], float[], int[]>? OnSendProp;
    public Action? OnMoveEnd;
    public EliminateSendShowStyle showStyle = EliminateSendShowStyle.None;
    public float delay = float.MaxValue;
    public bool showing;
    public T[] sendPropTypes = Array.Empty<T>();

    public void StartMove(EliminateSendShowStyle style, T[] props, float delay, Action<Vector2[], float[], float[], int[]>? onSendProp, Action? onMoveEnd)
    {
        // Every panel goes off first, so the chosen one is really switched on later and its
        // OnEnable restarts the animation.
        foreach (var panel in showGOs) panel?.SetActive(false);
        showStyle = style;
        // Null props count as none: OnSendProp is still called, with empty arrays.
        sendPropTypes = props ?? Array.Empty<T>();
        this.delay = delay;
        OnSendProp = onSendProp;
        OnMoveEnd = onMoveEnd;
        showing = true;
    }

    protected override void Update() => Step(Clock.DeltaTime);

    /// <summary>The waiting step: counts the delay down, then binds the style's panel relay and shows the panel.</summary>
    public void Step(float dt)
    {
        if (!showing) return;
        // The step that uses up the delay only counts; the panel shows on the following one. With
        // a delay of zero or less it shows on the first step.
        if (delay > 0) { delay -= dt; return; }
        // Cleared before anything is called, so each StartMove shows its panel once, and a
        // callback that calls StartMove again is not undone here.
        showing = false;
        var panel = PanelOf(showStyle);
        if (panel == null)
        {
            // nothing to show: the boosters leave from the default start at once
            Log.Warn($"event panel: no panel for style {showStyle}, boosters leave at once");
            // Same order as with a panel: the boosters are handed over before the end is reported.
            OnSendPropEvent();
            OnMoveEndEvent();
            return;
        }
        // Without a relay the panel still shows, but neither callback is bound to its animation.
        if (panel.GetComponent<EliminateMessager>() is { } relay)
        {
            relay.AddOnAnimationDoneEvent(OnSendPropEvent);
            relay.AddOnAnimationDoneEvent2(OnMoveEndEvent);
        }
        // Comes after the binding because switching the panel on starts the animation whose events
        // the handlers wait for.
        panel.SetActive(true);
    }

    GameObject? PanelOf(EliminateSendShowStyle style)
    {
        int i = (int)style;
        return i >= 0 && i < showGOs.Length ? showGOs[i] : null;
    }

    /// <summary>The boosters leave the panel: start place, angle, scale and drawing-order offset of each.</summary>
    public void OnSendPropEvent()
    {
        int i0 = (int)showStyle;
        var level = i0 >= 0 && i0 < levels.Length ? levels[i0] : null;
        // A copy, because matched slots are blanked below; the layout itself must stay whole for
        // the next showing.
        var slots = (level?.showPropTypes ?? Array.Empty<T>()).ToArray();
        var hooks = level?.showPropHooks ?? Array.Empty<GameObject?>();
        int n = sendPropTypes.Length;
        var positions = new Vector2[n];
        var angles = new float[n];
        var scales = new float[n];
        var orders = new int[n];
        var fallback = level?.defaultPropHook;
        // With no layout or no default hook, unmatched boosters start at the world origin.
        var home = fallback == null ? Vector2.Zero : new Vector2(fallback.WorldPosition.X, fallback.WorldPosition.Y);
        for (int i = 0; i < n; i++)
        {
            positions[i] = home;
            angles[i] = 0f;
            scales[i] = 1f;
            orders[i] = 0;
            // Each booster takes the first free slot of its type, left to right. With slots
            // Missle, Missle, Bomb and props Missle, Bomb, Missle, the slots taken are 0, 2 and 1,
            // and the orders are 3, 1 and 2. A third Missle would find none and keep the defaults
            // set above.
            for (int j = 0; j < slots.Length; j++)
            {
                if (slots[j] != sendPropTypes[i]) continue;
                // Marks the slot as used, so two boosters of one type do not start from the same
                // picture.
                slots[j] = T.None;
                if (j < hooks.Length && hooks[j] is { } hook)
                {
                    positions[i] = new Vector2(hook.WorldPosition.X, hook.WorldPosition.Y);
                    angles[i] = WrapAngle(hook.WorldRotation);
                    scales[i] = hook.WorldScale.X;
                }
                // Leftmost gets the highest offset, matching how the pictures overlap on the
                // panel. A slot without a hook still gives its order, while the place stays the
                // default.
                orders[i] = slots.Length - j;
                break;
            }
        }
        OnSendProp?.Invoke(positions, angles, scales, orders);
    }

    public void OnMoveEndEvent() => OnMoveEnd?.Invoke();

    /// <summary>Into −180 … 180: the remainder after 360, then one turn off when past a half turn.</summary>
    public static float WrapAngle(float degrees)
    {
        // The remainder keeps the sign of the input, so both ends need a check: 190 becomes -170,
        // -190 becomes 170, and 540 gives 180, which stays.
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a < -180f) a += 360f;
        return a;
    }

    // ---- the template, built by code ----

    public const float PanelLength = 1.6f;
    /// <summary>When the panel lets its boosters go.</summary>
    public const float ReleaseTime = 0.75f;

    /// <summary>
    /// One controller, built on first use and shared by the panels of every template instance.
    /// </summary>
    static readonly Lazy<AnimatorController> PanelController = new(() =>
    {
        var c = new AnimatorController("e_act_panel");
        c.State("show", PanelLength, loop: false, PanelMotion);
        c.Event("show", ReleaseTime, "OnAnimationDone");
        c.Event("show", PanelLength, "OnAnimationDone2");
        return c;
    });

    /// <summary>Drops in with a bounce, holds while the boosters leave, then rises and fades.</summary>
    static Pose PanelMotion(float t)
    {
        float time = t * PanelLength;
        if (time < 0.35f)
        {
            float k = time / 0.35f;
            return Pose.Identity with { Offset = new Vector2(0, 1.2f * (1 - Easing.Evaluate(Ease.OutBack, k))), Scale = Vector2.One * (0.6f + 0.4f * k), Alpha = k };
        }
        // The sine is zero at 0.35, where the drop-in reaches full size, so the gentle pulse
        // starts from scale 1 without a jump.
        if (time < ReleaseTime + 0.3f) return Pose.Identity with { Scale = Vector2.One * (1f + 0.03f * MathF.Sin((time - 0.35f) * 12f)) };
        float f = Math.Clamp((time - ReleaseTime - 0.3f) / (PanelLength - ReleaseTime - 0.3f), 0f, 1f);
        return Pose.Identity with { Offset = new Vector2(0, 0.6f * f), Alpha = 1f - f };
    }

    /// <summary>The boosters each style pictures, left to right, with the tilt and size of each picture.</summary>
    static readonly (T type, float angle, float scale)[][] StyleSlots =
    {
        Array.Empty<(T, float, float)>(),
        new[] { (T.Bomb, 15f, 0.9f), (T.Missle, 0f, 1.1f), (T.Horizon, -15f, 0.9f) },
        new[] { (T.Exchange, 20f, 0.85f), (T.Bomb, 0f, 1.1f), (T.Vertical, -20f, 0.85f) },
        new[] { (T.Missle, -30f, 0.9f), (T.Missle, 10f, 1f), (T.Bomb, 190f, 0.9f) },
    };

    /// <summary>
    /// Template names paired with the booster each one draws; the type's name doubles as the sprite
    /// name.
    /// </summary>
    static readonly (string template, T type)[] FlyingBoosters =
    {
        (EliminateConstant.SEND_FLY_MISSLE, T.Missle), (EliminateConstant.FLY_VERTICAL, T.Vertical), (EliminateConstant.FLY_HORIZON, T.Horizon),
        (EliminateConstant.FLY_BOMB, T.Bomb), (EliminateConstant.FLY_EXCHANGE, T.Exchange),
    };

    /// <summary>The panel, and the looks of the boosters and trails that leave it where nothing else gave them one.</summary>
    public static void EnsureTemplate()
    {
        // Registered on every call, while the booster and trail templates below are added only
        // where no builder exists, so looks registered earlier are kept.
        EliminateTemplates.Register(EliminateConstant.ACTIVITY_SEND_PROP, (host, name) => BuildTemplate(host, name));
        foreach (var (template, type) in FlyingBoosters)
        {
            if (EliminateTemplates.HasBuilder(template)) continue;
            var art = type;
            EliminateTemplates.Register(template, (host, name) =>
            {
                var go = host.CreateObject(name);
                go.AddComponent<EliminateItemFly>();
                var show = host.CreateObject("show", go);
                var r = show.AddComponent<SpriteRenderer>();
                r.Sprite = art.ToString();
                r.Size = new Vector2(EliminateConstant.GRID_SIDE_SIZE, EliminateConstant.GRID_SIDE_SIZE);
                r.SortingLayerName = "Effect";
                // Above the trail at 6000 and the panel's pictures, which reach 5998, all in the
                // same sorting layer.
                r.SortingOrder = 6001;
                return go;
            });
        }
        if (!EliminateTemplates.HasBuilder(EliminateConstant.ACTIVITY_SEND_RPOP_TAIL))
            EliminateTemplates.Register(EliminateConstant.ACTIVITY_SEND_RPOP_TAIL, (host, name) =>
            {
                var go = host.CreateObject(name);
                var fx = EffectPresets.Sparkle(go, 0.15f);
                fx.Loop = true;
                fx.PlayOnAwake = true;
                fx.SortingLayerName = "Effect";
                fx.SortingOrder = 6000;
                return go;
            });
    }

    /// <summary>
    /// Builds the whole object from StyleSlots. Style 0 gets an empty layout and no panel, so Step
    /// sends its boosters off at once from the root's default start.
    /// </summary>
    public static GameObject BuildTemplate(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var send = go.AddComponent<EliminateActivitySend>();
        var panels = new GameObject?[StyleSlots.Length];
        var levels = new OneLevelInformation[StyleSlots.Length];
        for (int s = 0; s < StyleSlots.Length; s++)
        {
            var level = new OneLevelInformation();
            levels[s] = level;
            var start = host.CreateObject("default", go);
            level.defaultPropHook = start;
            if (s == 0) continue;
            var panel = host.CreateObject("show" + s, go);
            // Stays hidden until Step switches it on.
            panel.SetActive(false);
            var back = panel.AddComponent<SpriteRenderer>();
            back.Sprite = "Panel";
            back.Size = new Vector2(3.4f, 1.6f);
            back.SortingLayerName = "Effect";
            back.SortingOrder = 5990;
            panel.AddComponent<Animator>().Controller = PanelController.Value;
            panel.AddComponent<EliminateMessager>();
            panel.AddComponent<ActivityPanelPictures>();
            // Moved under the panel, so the fallback start follows the panel instead of the root.
            start.SetParent(panel);
            var slots = StyleSlots[s];
            level.showPropTypes = slots.Select(x => x.type).ToArray();
            level.showPropHooks = new GameObject?[slots.Length];
            for (int j = 0; j < slots.Length; j++)
            {
                var hook = host.CreateObject("prop" + j, panel);
                // Centres the row on the panel with a spacing of 1.05: three slots stand at -1.05,
                // 0 and 1.05.
                hook.LocalPosition = new Vector3((j - (slots.Length - 1) * 0.5f) * 1.05f, 0.05f, 0);
                hook.LocalRotation = slots[j].angle;
                hook.LocalScale = new Vector3(slots[j].scale, slots[j].scale, 1);
                // The picture is a child of the hook so that it can be hidden alone; the hook
                // stays active and still gives the start place.
                var pic = host.CreateObject("pic", hook).AddComponent<SpriteRenderer>();
                pic.Sprite = slots[j].type.ToString();
                pic.Size = new Vector2(0.7f, 0.7f);
                pic.SortingLayerName = "Effect";
                // Left pictures draw over right ones: with three slots the orders are 5998, 5997
                // and 5996, all above the panel's back at 5990.
                pic.SortingOrder = 5995 + slots.Length - j;
                level.showPropHooks[j] = hook;
            }
            panels[s] = panel;
        }
        send.showGOs = panels;
        send.levels = levels;
        return go;
    }
}

/// <summary>The panel's own look: its animation starts over when it is switched on, and its pictures go with the boosters.</summary>
internal sealed class ActivityPanelPictures : Component, IAnimationEventReceiver
{
    protected override void OnEnable()
    {
        // The previous run hid the pictures at its release, so they are switched back on before
        // the animation replays.
        SetPictures(true);
        EliminateItemAnimator.PlayState(GetComponent<Animator>(), "show");
    }

    public void OnAnimationEvent(string name, Animator source)
    {
        // Hides the pictures on the release event, so a booster is not seen both on the panel and
        // in flight.
        if (name == "OnAnimationDone") SetPictures(false);
    }

    void SetPictures(bool on)
    {
        foreach (var child in GameObject.Children)
            child.Find("pic")?.SetActive(on);
    }
}
