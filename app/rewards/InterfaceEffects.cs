using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// Shrinks a button by a fixed amount while it is pressed and tweens it back on release. The amount is
/// taken off each axis whatever the rest scale; a row that rescales its button takes the new rest scale
/// with <see cref="CaptureBaseScale"/>.
/// </summary>
public sealed class ButtomEffects : Component, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? obj;
    public float pressShrink = 0.05f, pressDuration = 0.05f, releaseDuration = 0.05f;
    public Vector3 restScale = Vector3.One;

    protected override void Start() => Guarded(CaptureBaseScale);

    public void CaptureBaseScale() => restScale = Target().LocalScale;

    public void OnPointerDown(PointerEventData e) => Guarded(() =>
    {
        var target = Target();
        Host.Tweens.Kill(this);
        Host.Tweens.ScaleTo(target, restScale - new Vector3(pressShrink, pressShrink, pressShrink), pressDuration).SetTarget(this);
    });

    public void OnPointerUp(PointerEventData e) => Guarded(() =>
    {
        var target = Target();
        Host.Tweens.Kill(this);
        Host.Tweens.ScaleTo(target, restScale, releaseDuration).SetTarget(this);
    });

    GameObject Target() => obj != null && !obj.IsDestroyed ? obj : throw new InvalidOperationException("no object to scale");

    void Guarded(Action step)
    {
        try { step(); }
        catch (Exception) { Log.Error("按键动画   " + GetHierarchyPath(GameObject)); }
    }

    /// <summary>"/Root/Panel/Button": the names from the root down, for error lines.</summary>
    public static string GetHierarchyPath(GameObject go)
    {
        var names = new List<string>();
        for (var at = go; at != null; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}

/// <summary>
/// The gold look of a name: a gold material fitted to the width the name really takes ("_Border" the
/// rectangle from its left middle, "_Range" the share of it the text fills). A plain text also turns
/// gold with a brown outline, which is what the desktop renderer draws of it. One material per name, reused
/// by every <see cref="SetText"/>.
/// </summary>
public sealed class GoldName : Component
{
    public const string MaterialPath = "Material/UIGoldName";
    public static readonly Color4 Gold = UiPalette.RewardGold, Rim = UiPalette.RewardRim;
    Material? _material;
    UiText? _text;
    bool _setUp;

    public Material? Material => _material;

    protected override void Awake()
    {
        if (_setUp) return;
        _setUp = true;
        SetUp();
        FitToText();
    }

    void SetUp()
    {
        _text = GameObject.GetComponent<UiText>();
        if (_text == null) return;
        _material ??= new Material("GoldName") { Name = MaterialPath };
        _text.Material = _material;
        // A text its owner has coloured keeps its colour; a plain one turns gold.
        if (_text.Color == Color4.White) _text.Color = Gold;
        if (_text.OutlineWidth <= 0) { _text.OutlineColor = Rim; _text.OutlineWidth = 3; }
    }

    public void SetText(string text)
    {
        _setUp = true;
        SetUp();
        if (_text != null) _text.Text = text ?? "";
        FitToText();
    }

    public void FitToText()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (_material == null || _text == null || rect == null) return;
        var pivot = rect.Pivot;
        rect.Pivot = new Vector2(0, 0.5f);
        var (w, h) = (rect.SizeDelta.X, rect.SizeDelta.Y);
        var (px, py) = (rect.Pivot.X, rect.Pivot.Y);
        // Four values in one slot: left, right, bottom, top of the rectangle from the pivot.
        _material.SetColor("_Border", new Color4(-w * px, w * (1 - px), -h * py, h * (1 - py)));
        _material.SetFloat("_Range", w > 0 ? Math.Min(_text.PreferredWidth / w, 1f) : 1f);
        _material.SetFloat("_ExtraRange", 0.24f);
        rect.Pivot = pivot;
    }
}

/// <summary>
/// Greys a whole part of the interface (an unavailable button) and brings it back: pictures draw grey,
/// texts turn white with a grey outline (their own and their outline effect's) and shadow; the texts' colours from before the first grey-out
/// are kept per part until it is cleared.
/// </summary>
public static class UIGrey
{
    public static readonly Color4 OutlineGrey = new(94 / 255f, 94 / 255f, 94 / 255f, 1), ShadowGrey = new(29 / 255f, 29 / 255f, 29 / 255f, 1);

    sealed class Backup
    {
        public readonly Dictionary<UiText, Color4> Text = new(), Outline = new(), Shadow = new(), OutlineEx = new();
    }

    sealed class State
    {
        public readonly Dictionary<GameObject, Backup> Backups = new();
        public readonly Dictionary<float, Material> Materials = new();
    }

    static State S => HostState.Get<State>();

    /// <summary>The grey material of a strength: one per strength for the run.</summary>
    public static Material MaterialFor(float strength)
    {
        if (!S.Materials.TryGetValue(strength, out var m))
        {
            m = new Material("Grey") { Name = "Material/UIGrey" };
            m.SetFloat("_GreyStrength", strength);
            S.Materials[strength] = m;
        }
        return m;
    }

    public static void SetGrey(float strength, GameObject? root, bool includeInactive, IReadOnlyCollection<GameObject>? exclude = null)
    {
        var m = MaterialFor(strength);
        if (root == null) return;
        foreach (var img in root.GetComponentsInChildren<Image>(includeInactive))
            if (exclude == null || !exclude.Contains(img.GameObject)) img.Material = m;
        var backup = new Backup();
        foreach (var t in root.GetComponentsInChildren<UiText>(includeInactive))
        {
            backup.Text[t] = t.Color;
            t.Color = Color4.White;
            if (t.OutlineWidth > 0) { backup.Outline[t] = t.OutlineColor; t.OutlineColor = OutlineGrey; }
            if (t.GameObject.GetComponent<OutlineEx>() is { } ox) { backup.OutlineEx[t] = ox.OutlineColor; ox.OutlineColor = OutlineGrey; }
            if (t.ShadowColor.A > 0) { backup.Shadow[t] = t.ShadowColor; t.ShadowColor = ShadowGrey; }
        }
        // Greying twice keeps the colours from before the first time.
        S.Backups.TryAdd(root, backup);
    }

    public static void ClearGrey(GameObject? root, bool includeInactive)
    {
        if (root == null) return;
        foreach (var img in root.GetComponentsInChildren<Image>(includeInactive)) img.Material = null;
        if (!S.Backups.Remove(root, out var backup)) return;
        foreach (var t in root.GetComponentsInChildren<UiText>(includeInactive))
        {
            if (backup.Text.TryGetValue(t, out var c)) t.Color = c;
            if (backup.Outline.TryGetValue(t, out var o)) t.OutlineColor = o;
            if (backup.OutlineEx.TryGetValue(t, out var ox) && t.GameObject.GetComponent<OutlineEx>() is { } fx) fx.OutlineColor = ox;
            if (backup.Shadow.TryGetValue(t, out var s)) t.ShadowColor = s;
        }
    }

    public static bool IsGrey(GameObject root) => S.Backups.ContainsKey(root);
}

/// <summary>
/// Plays a skeleton's animations by name one after another, or round and round, with an action at the
/// end; a skeleton runs one chain at a time, and a new chain detaches the old one's handlers.
/// </summary>
public static class SpineAnimationChain
{
    sealed class State { public readonly Dictionary<SkeletonAnimationState, List<Action>> Handlers = new(); }
    static State S => HostState.Get<State>();

    public static void Play(SkeletonAnimationState? skeleton, IReadOnlyList<string> names, bool cycle, int index, Action? onDone)
    {
        ClearHandlers(skeleton);
        if (skeleton == null || names.Count == 0) return;
        index = Math.Clamp(index, 0, names.Count - 1);
        skeleton.SetAnimation(0, names[index], false);
        string name = names[index];
        void Handler(TrackEntry e)
        {
            if (e.Name != name) return;
            if (cycle)
            {
                Play(skeleton, names, true, index + 1 < names.Count ? index + 1 : 0, null);
                return;
            }
            // Not cycling: the later names follow in turn, and the action runs after the last.
            if (index + 1 < names.Count)
            {
                Play(skeleton, names, false, index + 1, onDone);
                return;
            }
            ClearHandlers(skeleton);
            onDone?.Invoke();
        }
        AddCompleteHandler(skeleton, Handler);
    }

    public static void AddCompleteHandler(SkeletonAnimationState skeleton, Action<TrackEntry> handler)
    {
        skeleton.Complete += handler;
        if (!S.Handlers.TryGetValue(skeleton, out var list)) S.Handlers[skeleton] = list = new List<Action>();
        list.Add(() => skeleton.Complete -= handler);
    }

    public static void ClearHandlers(SkeletonAnimationState? skeleton)
    {
        if (skeleton == null)
        {
            Log.Error("spine动画注销报错 ");
            return;
        }
        if (!S.Handlers.Remove(skeleton, out var list)) return;
        foreach (var detach in list) detach();
    }

    public static int HandlerCount(SkeletonAnimationState skeleton) => S.Handlers.TryGetValue(skeleton, out var l) ? l.Count : 0;
}

/// <summary>A part of an effect drawn by code that plays for a while, as a particle system does.</summary>
public interface IEffectPlayback
{
    bool IsPlaying { get; }
}

/// <summary>
/// Removes a spawned effect once every particle system under it (and every code-drawn part that plays
/// like one) has stopped; one with nothing to wait for goes at once. The systems are those active when
/// it starts.
/// </summary>
public sealed class ParticleAutoDestroy : Component
{
    readonly List<ParticleEffect> watchedSystems = new();
    readonly List<IEffectPlayback> watchedParts = new();
    bool started;

    protected override void Start()
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleEffect>(false)) watchedSystems.Add(p);
        foreach (var go in GameObject.SelfAndDescendants())
            foreach (var c in go.GetComponents<Component>())
                if (c is IEffectPlayback part && go.ActiveInHierarchy) watchedParts.Add(part);
        started = true;
        Check();
    }

    protected override void Update()
    {
        if (started) Check();
    }

    void Check()
    {
        if (GameObject.IsDestroyed) return;
        foreach (var p in watchedSystems) if (!p.IsDestroyed && p.IsPlaying) return;
        foreach (var p in watchedParts) if (p.IsPlaying) return;
        GameObject.Destroy();
    }
}

/// <summary>Shrinks the particle effects under it on screens narrower than 9:16, once, when it starts.</summary>
public sealed class UIParticleScale : Component
{
    public const float Reference = 9f / 16f;
    readonly List<(GameObject Go, Vector3 Scale)> savedScales = new();

    /// <summary>What the effects are scaled by on a screen of this size.</summary>
    public static float Factor(float width, float height)
    {
        if (height <= 0) return 1;
        float r = width / height;
        return r < Reference ? r / Reference : 1;
    }

    protected override void Awake()
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleEffect>(true)) savedScales.Add((p.GameObject, p.GameObject.LocalScale));
    }

    protected override void Start()
    {
        var screen = ScreenInfo.Of(Host);
        float k = Factor(screen.Width, screen.Height);
        foreach (var (go, scale) in savedScales)
            if (!go.IsDestroyed) go.LocalScale = scale * k;
    }
}
