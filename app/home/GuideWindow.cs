using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>The form of one tutorial step: its items run one after another, then it closes.</summary>
public sealed class GuideWindow : BaseUIForm
{
    public readonly List<GuideItemBase> _guideList = new();
    const int _start = 0;
    Action? _onDone;

    public void ShowGuide(Guide.Sheet1 row, Action? onDone)
    {
        _onDone = onDone;
        if (_guideList.Count == 0) { End(row); return; }
        ShowItem(_start, row);
    }

    void ShowItem(int i, Guide.Sheet1 row)
    {
        var item = _guideList[i];
        item.GameObject.SetActive(true);
        item.Show(() => OnItemDone(i, row), row);
    }

    public void OnItemDone(int i, Guide.Sheet1 row)
    {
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
    public static Func<GameHost, GameObject> Template(string name, string window, string caption, params string[] targets) => host =>
    {
        var go = HomeUi.FormRoot(host, name);
        var form = go.AddComponent<GuideWindow>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        var item = GuideItemRectangle.Build(host, go, window, caption, targets);
        item.GameObject.SetActive(false);
        form._guideList.Add(item);
        return go;
    };
}

/// <summary>
/// One item of a tutorial step: lets touches through to its targets only and finishes once the
/// player tapped one (or itself, or on "Message_Guide_Next").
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

    public virtual void Show(Action? done, Guide.Sheet1 row)
    {
        if (done != null) onDone = done;
        this.row = row;
        if (_CancelNextStep)
        {
            _next = OnGuideNext;
            MessageCenter.AddMsgListener(ProConst.MESSAGE_GUIDE_NEXT, _next);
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
        foreach (var t in targets.Values) if (!t.IsDestroyed) RemoveClickHandler(t, OnTargetClicked);
        if (_clickNext) RemoveClickHandler(GameObject, OnTargetClicked);
        onDone?.Invoke();
    }

    public void OnTargetClicked(GameObject clicked) => Finish();

    public void OnGuideNext(object? _)
    {
        Finish();
        if (_next != null) MessageCenter.RemoveMsgListener(ProConst.MESSAGE_GUIDE_NEXT, _next);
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

/// <summary>A dimming layer with a rounded hole over one control, a caption and an arrow; it fades in.</summary>
public class GuideItemRectangle : GuideItemBase
{
    public readonly List<string> _GuideGameObj = new();
    public string _GuideMask = "";
    public bool _RectAutomatic = true;
    public float _RectWidth = 150, _RectHeight = 80, _RectFadeBorder = 15;
    public Vector2 _RectPosOffset;
    internal RectTransform? _Text, _Arrow;
    readonly RectTransform?[] _dim = new RectTransform?[4];
    Tween? _fade;
    CanvasGroup? _group;
    public Rect? Hole { get; private set; }

    public override void Show(Action? done, Guide.Sheet1 row)
    {
        onDone = done;
        GameObject? mask = null;
        if (UIManager.Instance.GetShownForm(_GuideWindowName) != null) CollectTargets(_GuideGameObj, _GuideMask, out mask);
        SetHole(null);
        _group ??= GameObject.GetOrAddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _fade?.Kill(false);
        _fade = Host.Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 1f, 0.3f, this).OnComplete(() => OnFadeInDone(mask));
        base.Show(null, row);
    }

    protected override void OnDisable() => _fade?.Kill(false);

    void OnFadeInDone(GameObject? mask)
    {
        var rt = GameObject.GetComponent<RectTransform>()!;
        if (mask?.GetComponent<RectTransform>() is { } m)
        {
            var sr = m.ScreenRect();
            var a = rt.ScreenToLocal(new Vector2(sr.XMin, sr.YMax));
            var b = rt.ScreenToLocal(new Vector2(sr.XMax, sr.YMin));
            var c = (a + b) / 2 + _RectPosOffset;
            var half = _RectAutomatic ? new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) * 0.5f - new Vector2(_RectFadeBorder) : new Vector2(_RectWidth, _RectHeight);
            // A little room around the control so its edges show.
            half += new Vector2(24, 24);
            SetHole(new Rect(c.X - half.X, c.Y - half.Y, half.X * 2, half.Y * 2));
            if (_Arrow != null)
            {
                _Arrow.AnchoredPosition = new Vector2(c.X, c.Y + half.Y + 70);
                _Arrow.GameObject.SetActive(true);
                Host.Tweens.LocalMoveYTo(_Arrow.GameObject, _Arrow.GameObject.LocalPosition.Y + 30, 0.45f).SetLoops(-1, LoopType.Yoyo);
            }
            if (_Text != null) _Text.AnchoredPosition = new Vector2(0, c.Y > 0 ? c.Y - half.Y - 200 : c.Y + half.Y + 240);
        }
        else _Arrow?.GameObject.SetActive(false);
        _Text?.GameObject.SetActive(true);
    }

    /// <summary>Lays the four dark panels around the hole (centre-anchored, item units); no hole dims all.</summary>
    void SetHole(Rect? hole)
    {
        Hole = hole;
        const float far = 4000;
        var h = hole ?? new Rect(0, 0, 0, 0);
        Set(0, Rect.FromMinMax(-far, h.YMax, far, far));
        Set(1, Rect.FromMinMax(-far, -far, far, h.YMin));
        Set(2, Rect.FromMinMax(-far, h.YMin, h.XMin, h.YMax));
        Set(3, Rect.FromMinMax(h.XMax, h.YMin, far, h.YMax));
    }

    void Set(int i, Rect r)
    {
        var d = _dim[i];
        if (d == null) return;
        d.AnchoredPosition = r.Center;
        d.SizeDelta = new Vector2(MathF.Max(0, r.Width), MathF.Max(0, r.Height));
    }

    internal static GuideItemRectangle Build(GameHost host, GameObject parent, string window, string caption, string[] targets)
    {
        var rt = UiRoot.CreateElement(host, "item", parent);
        rt.Stretch();
        var catcher = rt.GameObject.AddComponent<Image>();
        catcher.Sprite = "White";
        catcher.Color = new Color4(0, 0, 0, 0);
        var item = rt.GameObject.AddComponent<GuideItemRectangle>();
        item._GuideWindowName = window;
        item._GuideGameObj.AddRange(targets);
        item._GuideMask = targets.Length > 0 ? targets[0] : "";
        item._clickNext = targets.Length == 0;
        for (int i = 0; i < 4; i++)
        {
            var d = HomeUi.Image(host, rt.GameObject, "dim" + i, "White", Vector2.Zero, Vector2.Zero, sliced: true);
            d.Color = new Color4(0.04f, 0.06f, 0.16f, 0.72f);
            d.RaycastTarget = false;
            item._dim[i] = d.RectTransform;
        }
        var box = HomeUi.Image(host, rt.GameObject, "caption", "Panel", new Vector2(0, 0), new Vector2(820, 200), sliced: true);
        box.RaycastTarget = false;
        var text = HomeUi.Label(host, box.GameObject, "text", 46, HomeUi.Brown, Vector2.Zero, new Vector2(760, 170));
        text.Text = caption;
        item._Text = box.RectTransform;
        box.GameObject.SetActive(false);
        var arrow = HomeUi.Image(host, rt.GameObject, "arrow", "Hand", Vector2.Zero, new Vector2(150, 150));
        arrow.RaycastTarget = false;
        arrow.GameObject.LocalRotation = 180f;
        item._Arrow = arrow.RectTransform;
        arrow.GameObject.SetActive(false);
        return item;
    }
}

/// <summary>A tutorial item that presents a newly unlocked booster on its card form instead of a mask.</summary>
public sealed class GuideItemPopup : GuideItemBase
{
    public WalletItemType _gameDataEnum;

    /// <summary>Opens the booster card for an unlocked booster (the level forms plug in); runs the action on collect.</summary>
    public static Action<WalletItemType, int, Action>? OpenUnlock
    {
        get => HostState.Get<Seam>().Open;
        set => HostState.Get<Seam>().Open = value;
    }
    sealed class Seam { public Action<WalletItemType, int, Action>? Open = null; }

    public override void Show(Action? done, Guide.Sheet1 row)
    {
        onDone = done;
        var open = OpenUnlock;
        if (open == null) { onDone?.Invoke(); return; }
        open(_gameDataEnum, row.Gift, () => onDone?.Invoke());
    }
}
