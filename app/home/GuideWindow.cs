using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>The form of one tutorial step: its items run one after another, then it closes.</summary>
public sealed class GuideWindow : BaseUIForm
{
    public readonly List<GuideItemBase> _guideList = new();
    const int _start = 0;
    Action? _onDone;
    bool _aborted;
    int _current = -1;

    public void ShowGuide(Guide.Sheet1 row, Action? onDone)
    {
        _onDone = onDone;
        _aborted = false;
        if (_guideList.Count == 0) { End(row); return; }
        ShowItem(_start, row);
    }

    void ShowItem(int i, Guide.Sheet1 row)
    {
        var item = _guideList[i];
        _current = i;
        item.GameObject.SetActive(true);
        item.Show(() => OnItemDone(i, row), row);
    }

    /// <summary>Back or Escape dismisses the item shown, as a tap on what it points at would end it.</summary>
    public override void OnCloseRequest()
    {
        if (_current >= 0 && _current < _guideList.Count && _guideList[_current].GameObject.ActiveSelf) _guideList[_current].Finish();
    }

    /// <summary>
    /// The screen the step points into has gone (the level ended under it): the step closes without
    /// showing its next items, and nothing it would have pointed at is asked for.
    /// </summary>
    public void Abort()
    {
        if (_aborted) return;
        _aborted = true;
        foreach (var item in _guideList) item.GameObject.SetActive(false);
        _current = -1;
        CloseFormByName(FormName());
    }

    public void OnItemDone(int i, Guide.Sheet1 row)
    {
        if (_aborted) return;
        UIManager.Instance.BringToFront(FormName());
        _guideList[i].GameObject.SetActive(false);
        if (i + 1 < _guideList.Count) ShowItem(i + 1, row);
        else End(row);
    }

    void End(Guide.Sheet1 row)
    {
        if (row.Action) _onDone?.Invoke();
        CloseFormByName(FormName());
    }

    new string FormName()
    {
        var n = GameObject.Name;
        int cut = n.IndexOf('(');
        return cut < 0 ? n : n[..cut];
    }

    /// <summary>A step form with one rectangle item pointing at named controls of a screen.</summary>
    public static Func<GameHost, GameObject> Template(string name, string window, int caption, params string[] targets) =>
        Build(name, (host, go) => GuideItemRectangle.Build(host, go, window, caption, targets));

    /// <summary>A step whose rectangle item draws copies of its targets above the mask and frames a second control.</summary>
    public static Func<GameHost, GameObject> CopyTemplate(string name, string window, int caption, string cutout, params string[] targets) =>
        Build(name, (host, go) => GuideItemRectangle.Build(host, go, window, caption, targets, copy: true, cutout: cutout));

    /// <summary>A step with one round hole centred on a control.</summary>
    public static Func<GameHost, GameObject> CircleTemplate(string name, string window, int caption, float diameter, params string[] targets) =>
        Build(name, (host, go) => GuideItemCircle.Build(host, go, window, caption, diameter, targets));

    /// <summary>A step form with the given items in order (none: the step only records itself and closes).</summary>
    public static Func<GameHost, GameObject> Steps(string name, params Func<GameHost, GameObject, GuideItemBase>[] items) => host =>
    {
        var go = UiKit.Root(host, name);
        var form = go.AddComponent<GuideWindow>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        foreach (var make in items)
        {
            var it = make(host, go);
            it.GameObject.SetActive(false);
            form._guideList.Add(it);
        }
        return go;
    };

    /// <summary>An item that presents a booster on its card.</summary>
    public static Func<GameHost, GameObject, GuideItemBase> Card(WalletItemType booster) => (host, parent) =>
    {
        var item = GuideParts.NewItem<GuideItemPopup>(host, parent, "", false);
        // the card is a form of its own; this item takes no touch
        if (item.GameObject.GetComponent<Image>() is { } catcher) catcher.RaycastTarget = false;
        item._gameDataEnum = booster;
        return item;
    };

    /// <summary>An item framing one of the board's prop buttons on the level's screen.</summary>
    public static Func<GameHost, GameObject, GuideItemBase> BoardButton(int caption, string button) => (host, parent) =>
        GuideItemBoard.Build(host, parent, caption, button);

    static Func<GameHost, GameObject> Build(string name, Func<GameHost, GameObject, GuideItemBase> item) => host =>
    {
        var go = UiKit.Root(host, name);
        var form = go.AddComponent<GuideWindow>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        var it = item(host, go);
        it.GameObject.SetActive(false);
        form._guideList.Add(it);
        if (it is GuideItemRectangle r)
        {
            var fix = go.AddComponent<GuideFixed>();
            fix._GuideItemRectangle = r;
            fix._FixedSize = r._Text?.GameObject;
            fix.Wake();
        }
        return go;
    };
}

/// <summary>
/// One item of a tutorial step: lets touches through to its targets only and finishes once the
/// player tapped one (or itself, or on <see cref="MessageKeys.MESSAGE_GUIDE_NEXT"/>).
/// </summary>
public class GuideItemBase : MessageListenerBehaviour, IRaycastFilter
{
    public string _GuideWindowName = "";
    public readonly Dictionary<string, GameObject> targets = new();
    public bool _clickNext;
    public bool _Copy;
    public bool _CancelNextStep;
    public readonly List<GameObject> copies = new();
    protected Action? onDone;
    protected Guide.Sheet1? row;
    DelMessageDelivery? _next;
    bool _finished;

    public virtual void Show(Action? done, Guide.Sheet1 row)
    {
        if (done != null) onDone = done;
        this.row = row;
        _finished = false;
        if (_CancelNextStep)
        {
            _next = OnGuideNext;
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_GUIDE_NEXT, _next);
            return;
        }
        foreach (var t in _Copy ? copies : targets.Values.ToList()) AddClickHandler(t, OnTargetClicked);
        if (_clickNext) AddClickHandler(GameObject, OnTargetClicked);
    }

    public virtual bool IsRaycastLocationValid(Vector2 screen)
    {
        if (_Copy) return true;
        foreach (var t in targets.Values)
        {
            if (t.IsDestroyed) continue;
            var rt = t.GetComponent<RectTransform>();
            if (rt != null && rt.ScreenRect().Contains(screen)) return false;
        }
        return true;
    }

    public void Finish()
    {
        // A copy and the control it copies can both report one tap; the step moves on once.
        if (_finished) return;
        _finished = true;
        foreach (var t in targets.Values) if (!t.IsDestroyed) RemoveClickHandler(t, OnTargetClicked);
        if (_clickNext) RemoveClickHandler(GameObject, OnTargetClicked);
        onDone?.Invoke();
    }

    public void OnTargetClicked(GameObject clicked) => Finish();

    public void OnGuideNext(object? _)
    {
        Finish();
        if (_next != null) MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_GUIDE_NEXT, _next);
        _next = null;
    }

    /// <summary>The named controls of the shown screen form; the first in hierarchy order wins.</summary>
    protected void CollectTargets(IEnumerable<string> names, string maskName, out GameObject? mask)
    {
        mask = null;
        var form = UIManager.Instance.GetShownForm(_GuideWindowName);
        if (form == null) return;
        var wanted = names.ToHashSet();
        foreach (var child in form.GameObject.SelfAndDescendants())
        {
            if (child == form.GameObject || child.GetComponent<RectTransform>() == null) continue;
            if (wanted.Contains(child.Name)) targets.TryAdd(child.Name, child);
            if (maskName.Length > 0 && child.Name == maskName) mask = child;
        }
    }
}

/// <summary>A tutorial item that presents a newly unlocked booster on its card form instead of a mask.</summary>
public sealed class GuideItemPopup : GuideItemBase
{
    public WalletItemType _gameDataEnum;

    /// <summary>The unlocked booster's card; the step is done once it is collected.</summary>
    public override void Show(Action? done, Guide.Sheet1 row)
    {
        onDone = done;
        Ports.Doors.OpenUnlockCard(_gameDataEnum, row.Gift, () => onDone?.Invoke());
    }
}

/// <summary>
/// A dimming layer with a rounded hole over one control that fades in; it can also draw copies of
/// its targets above the mask, arrows pointing at them, and a cut-out frame over a second control.
/// </summary>
public class GuideItemRectangle : GuideItemBase
{
    public readonly List<string> _GuideGameObj = new();
    public string _GuideMask = "";
    public string _ReverseCutoutPos = "";
    public bool EnableGroupOne = true;
    public bool _RectAutomatic = true;
    public float _RectWidth = 150, _RectHeight = 80, _CornerRadius = 20, _RectFadeBorder = 15;
    public Vector2 _RectPosOffset;
    public readonly List<ArrowParent> _ArrowParent = new();
    internal RectTransform? _Text;
    internal GameObject? _MaskRoot, _MaskImage, _MaskImage2;
    internal GuideDimLayer? _Mask;
    Tween? _fade;
    CanvasGroup? _group;
    bool _formShown;
    public GameObject? MaskTarget { get; private set; }
    public GameObject? ReverseCutoutTarget { get; private set; }

    /// <summary>The hole's centre and half-sizes as last set (item units); zero while fading in.</summary>
    public Vector2 Center { get; private set; }
    public Vector2 HalfSize { get; private set; }
    public Rect? Hole => _Mask?.Hole;

    public override void Show(Action? done, Guide.Sheet1 row)
    {
        onDone = done;
        _formShown = UIManager.Instance.GetShownForm(_GuideWindowName) != null;
        if (_formShown)
        {
            SetHole(Vector2.Zero, Vector2.Zero);
            CollectTargets(_GuideGameObj, _GuideMask, out var mask);
            if (mask != null) MaskTarget = mask;
            if (FindLast(_ReverseCutoutPos) is { } cut) ReverseCutoutTarget = cut;
        }
        _group ??= GameObject.GetOrAddComponent<CanvasGroup>();
        float alpha = 1f;
        _group.Alpha = 0f;
        _fade?.Kill(false);
        _fade = Host.Tweens.To(() => _group.Alpha, a => _group.Alpha = a, alpha, 0.3f, this).OnComplete(OnFadeInDone);
        base.Show(null, row);
    }

    protected override void OnDisable() => _fade?.Kill(false);

    GameObject? FindLast(string name)
    {
        if (name.Length == 0) return null;
        var form = UIManager.Instance.GetShownForm(_GuideWindowName);
        return form?.GameObject.SelfAndDescendants().LastOrDefault(c => c != form.GameObject && c.Name == name && c.GetComponent<RectTransform>() != null);
    }

    Vector2 LocalOf(GameObject target) =>
        GameObject.GetComponent<RectTransform>()!.ScreenToLocal(target.GetComponent<RectTransform>()?.ScreenPosition ?? Vector2.Zero);

    internal void OnFadeInDone()
    {
        if (_Copy) MakeCopies();
        if (_formShown)
        {
            foreach (var a in _ArrowParent)
            {
                if (a.arrow == null) continue;
                if (targets.TryGetValue(a.guideGameObj, out var t) && !t.IsDestroyed)
                {
                    var p = LocalOf(t);
                    a.arrow.LocalPosition = new Vector3(p.X + a.Vector3.X, p.Y + a.Vector3.Y, a.Vector3.Z);
                    a.arrow.SetActive(true);
                    Host.Tweens.LocalMoveYTo(a.arrow, a.arrow.LocalPosition.Y + 30, 0.45f).SetLoops(-1, LoopType.Yoyo);
                }
                else a.arrow.SetActive(false);
            }
            if (MaskTarget?.GetComponent<RectTransform>() is { } m && EnableGroupOne)
            {
                var p = LocalOf(MaskTarget) + _RectPosOffset;
                var half = _RectAutomatic
                    ? new Vector2(MathF.Abs(m.Size.X) * 0.5f - _RectFadeBorder, MathF.Abs(m.Size.Y) * 0.5f - _RectFadeBorder)
                    : new Vector2(_RectWidth, _RectHeight);
                SetHole(p, half);
                if (_Text != null) _Text.AnchoredPosition = new Vector2(0, p.Y > 0 ? p.Y - half.Y - 220 : p.Y + half.Y + 260);
            }
            _Text?.GameObject.SetActive(true);
        }
        if (ReverseCutoutTarget != null && _MaskImage != null && _MaskImage2 != null)
        {
            var p = LocalOf(ReverseCutoutTarget);
            var ws = ReverseCutoutTarget.WorldScale;
            foreach (var img in new[] { _MaskImage, _MaskImage2 })
            {
                var own = img.WorldScale; var loc = img.LocalScale;
                var s = new Vector3(ws.X * Ratio(loc.X, own.X), ws.Y * Ratio(loc.Y, own.Y), ws.Z * Ratio(loc.Z, own.Z));
                img.SetActive(true);
                img.LocalPosition = new Vector3(p.X, p.Y, 0);
                img.LocalScale = s;
            }
        }
    }

    static float Ratio(float a, float b) => b == 0 ? 1f : a / b;

    void MakeCopies()
    {
        var under = _MaskRoot ?? GameObject;
        foreach (var t in targets.Values.ToList())
        {
            if (t.IsDestroyed) continue;
            var p = LocalOf(t);
            var copy = GuideCopy.Make(t, under, _CancelNextStep ? null : OnTargetClicked);
            var rt = copy.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            var ws = t.WorldScale; var own = copy.WorldScale; var loc = copy.LocalScale;
            copy.LocalScale = new Vector3(ws.X * Ratio(loc.X, own.X), ws.Y * Ratio(loc.Y, own.Y), ws.Z * Ratio(loc.Z, own.Z));
            // The copy's own pivot sits where the target's does.
            rt.AnchoredPosition = p;
            copy.SetAsFirstSibling();
            copies.Add(copy);
        }
    }

    /// <summary>The hole at <paramref name="centre"/> with the given half-sizes; the dark starts past the soft edge.</summary>
    void SetHole(Vector2 centre, Vector2 half)
    {
        Center = centre; HalfSize = half;
        if (half == Vector2.Zero) { _Mask?.SetRect(null); return; }
        var h = half + new Vector2(_RectFadeBorder);
        _Mask?.SetRect(new Rect(centre.X - h.X, centre.Y - h.Y, h.X * 2, h.Y * 2));
    }

    internal static GuideItemRectangle Build(GameHost host, GameObject parent, string window, int caption, string[] targets,
        bool copy = false, string cutout = "")
    {
        var item = GuideParts.NewItem<GuideItemRectangle>(host, parent, window, targets.Length == 0);
        item._GuideGameObj.AddRange(targets);
        item._GuideMask = targets.Length > 0 ? targets[0] : "";
        var rt = item.GameObject.GetComponent<RectTransform>()!;
        item._Copy = copy;
        item._ReverseCutoutPos = cutout;
        item._Mask = new GuideDimLayer(host, rt.GameObject, circle: false);
        var maskRoot = UiRoot.CreateElement(host, "mask", rt.GameObject);
        maskRoot.Stretch();
        item._MaskRoot = maskRoot.GameObject;
        item._Text = GuideParts.Caption(host, rt.GameObject, caption);
        if (targets.Length > 0)
            item._ArrowParent.Add(new ArrowParent { arrow = GuideParts.Arrow(host, rt.GameObject), Vector3 = new Vector3(0, 150, 0), guideGameObj = targets[0] });
        if (cutout.Length > 0)
        {
            item._MaskImage = CutoutFrame(host, rt.GameObject, "cutout", "RingThick", new Color4(1f, 0.88f, 0.3f, 0.7f));
            item._MaskImage2 = CutoutFrame(host, rt.GameObject, "cutout2", "glow", new Color4(1f, 0.93f, 0.55f, 0.3f));
        }
        return item;
    }

    static GameObject CutoutFrame(GameHost host, GameObject parent, string name, string sprite, Color4 color)
    {
        var img = UiKit.Image(host, parent, name, sprite, Vector2.Zero, new Vector2(300, 300));
        img.Color = color;
        img.RaycastTarget = false;
        img.GameObject.SetActive(false);
        return img.GameObject;
    }
}
