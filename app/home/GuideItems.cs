using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The dark layer of a tutorial item: four panels around a hole (item units, centre-anchored); a
/// circular hole adds a square with a round window between them. No hole dims everything.
/// </summary>
internal sealed class GuideDimLayer
{
    public const string CircleSprite = "GuideCircleHole";
    static readonly Color4 Dim = new(0.04f, 0.06f, 0.16f, 0.72f);
    readonly RectTransform[] _panels = new RectTransform[4];
    readonly Image? _round;

    public GuideDimLayer(GameHost host, GameObject parent, bool circle)
    {
        for (int i = 0; i < 4; i++)
        {
            var d = UiKit.Image(host, parent, "dim" + i, "White", Vector2.Zero, Vector2.Zero, sliced: true);
            d.Color = Dim;
            d.RaycastTarget = false;
            _panels[i] = d.RectTransform;
        }
        if (!circle) return;
        if (!ArtCatalogue.Shared.Has(CircleSprite)) ArtCatalogue.Shared.Register(CircleSprite, new ArtRecipe(128, 128, Vector2.One, PaintCircleHole));
        _round = UiKit.Image(host, parent, "round", CircleSprite, Vector2.Zero, Vector2.Zero);
        _round.Color = Dim;
        _round.RaycastTarget = false;
        _round.GameObject.SetActive(false);
    }

    /// <summary>Dark everywhere but a soft round window filling the square.</summary>
    static void PaintCircleHole(PixelCanvas c) =>
        c.Draw(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - 1.01f,
            (p, _) => Color4.White.WithAlpha(Math.Clamp((p.Length() - 0.78f) / 0.2f, 0f, 1f)));

    public Rect? Hole { get; private set; }
    public bool Round { get; private set; }

    /// <summary>A rectangular hole; the soft edge around it is <paramref name="border"/> wide.</summary>
    public void SetRect(Rect? hole)
    {
        Hole = hole;
        Round = false;
        _round?.GameObject.SetActive(false);
        Surround(hole ?? new Rect(0, 0, 0, 0));
    }

    /// <summary>A round hole of the given diameter; the soft edge reaches <paramref name="border"/> further.</summary>
    public void SetCircle(Vector2 centre, float diameter, float border)
    {
        float side = MathF.Max(0, diameter + border * 2);
        var sq = new Rect(centre.X - side / 2, centre.Y - side / 2, side, side);
        Hole = new Rect(centre.X - diameter / 2, centre.Y - diameter / 2, diameter, diameter);
        Round = true;
        if (_round != null)
        {
            _round.RectTransform.AnchoredPosition = centre;
            _round.RectTransform.SizeDelta = new Vector2(side, side);
            _round.GameObject.SetActive(side > 0);
        }
        Surround(sq);
    }

    void Surround(Rect h)
    {
        const float far = 4000;
        Set(0, Rect.FromMinMax(-far, h.YMax, far, far));
        Set(1, Rect.FromMinMax(-far, -far, far, h.YMin));
        Set(2, Rect.FromMinMax(-far, h.YMin, h.XMin, h.YMax));
        Set(3, Rect.FromMinMax(h.XMax, h.YMin, far, h.YMax));
    }

    void Set(int i, Rect r)
    {
        _panels[i].AnchoredPosition = r.Center;
        _panels[i].SizeDelta = new Vector2(MathF.Max(0, r.Width), MathF.Max(0, r.Height));
    }
}

/// <summary>One arrow of a rectangle item: it points at the named target, shifted by the offset.</summary>
public sealed class ArrowParent
{
    public GameObject? arrow;
    public Vector3 Vector3;
    public string guideGameObj = "";
}

/// <summary>A dimming layer with a round hole centred on one control; the caption sits below it.</summary>
public class GuideItemCircle : GuideItemBase
{
    public readonly List<string> _GuideGameObj = new();
    public string _GuideMask = "";
    public float _CircleDiameter = 260f;
    public float _CircleFadeBorder = 33.3f;
    public readonly List<GameObject> _ArrowParent = new();
    internal RectTransform? _Text;
    internal GuideDimLayer? _Mask;
    public GameObject? MaskTarget { get; private set; }

    /// <summary>The centre given to the hole (item units), set once per show.</summary>
    public Vector2 Center { get; private set; }

    public override void Show(Action? done, Guide.Sheet1 row)
    {
        onDone = done;
        var rt = GameObject.GetComponent<RectTransform>()!;
        if (UIManager.Instance.GetShownForm(_GuideWindowName) != null)
        {
            CollectTargets(_GuideGameObj, _GuideMask, out var mask);
            if (mask != null) MaskTarget = mask;
            if (MaskTarget?.GetComponent<RectTransform>() is { } m)
            {
                Center = rt.ScreenToLocal(m.ScreenPosition);
                if (_Text != null) _Text.AnchoredPosition = CaptionPlace(Center, _CircleDiameter, _Text.Size, rt.Size);
            }
        }
        _Mask?.SetCircle(Center, _CircleDiameter, _CircleFadeBorder);
        _Text?.GameObject.SetActive(true);
        base.Show(null, row);
    }

    /// <summary>
    /// Where the caption stands: one caption height below the hole's centre, unless that would put it
    /// (partly) off the item, as for a target in the bottom bar: then over the hole, clear of it. It is
    /// kept inside the item sideways too.
    /// </summary>
    public static Vector2 CaptionPlace(Vector2 hole, float diameter, Vector2 caption, Vector2 area)
    {
        const float gap = 40f;
        float halfW = MathF.Max(0, area.X / 2 - caption.X / 2), halfH = MathF.Max(0, area.Y / 2 - caption.Y / 2);
        float y = hole.Y - caption.Y;
        if (y < -halfH) y = MathF.Min(halfH, hole.Y + diameter / 2 + gap + caption.Y / 2);
        return new Vector2(Math.Clamp(hole.X, -halfW, halfW), y);
    }

    internal static GuideItemCircle Build(GameHost host, GameObject parent, string window, int caption, float diameter, string[] targets)
    {
        var item = GuideParts.NewItem<GuideItemCircle>(host, parent, window, targets.Length == 0);
        item._GuideGameObj.AddRange(targets);
        item._GuideMask = targets.Length > 0 ? targets[0] : "";
        var rt = item.GameObject.GetComponent<RectTransform>()!;
        item._CircleDiameter = diameter;
        item._Mask = new GuideDimLayer(host, rt.GameObject, circle: true);
        item._Text = GuideParts.Caption(host, rt.GameObject, caption);
        return item;
    }
}

/// <summary>Pieces shared by the item builders.</summary>
internal static class GuideParts
{
    /// <summary>An item on a full-screen element that takes the touches the item does not let through.</summary>
    public static T NewItem<T>(GameHost host, GameObject parent, string window, bool clickNext) where T : GuideItemBase, new()
    {
        var rt = UiRoot.CreateElement(host, "item", parent);
        rt.Stretch();
        var catcher = rt.GameObject.AddComponent<Image>();
        catcher.Sprite = "White";
        catcher.Color = new Color4(0, 0, 0, 0);
        var item = rt.GameObject.AddComponent<T>();
        item._GuideWindowName = window;
        item._clickNext = clickNext;
        return item;
    }

    /// <summary>The step's bubble with the sheet text of its caption id (0: none).</summary>
    public static RectTransform Caption(GameHost host, GameObject parent, int caption)
    {
        var box = UiKit.Image(host, parent, "caption", "Panel", Vector2.Zero, new Vector2(820, 200), sliced: true);
        box.RaycastTarget = false;
        var text = UiKit.Text(host, box.GameObject, "text", "", 46, Vector2.Zero, new Vector2(760, 170), UiPalette.TextOnLight);
        UiKit.Localized(text, caption);
        box.GameObject.SetActive(false);
        return box.RectTransform;
    }

    public static GameObject Arrow(GameHost host, GameObject parent)
    {
        var arrow = UiKit.Image(host, parent, "arrow", "Hand", Vector2.Zero, new Vector2(150, 150));
        arrow.RaycastTarget = false;
        arrow.GameObject.LocalRotation = 180f;
        arrow.GameObject.SetActive(false);
        return arrow.GameObject;
    }
}

/// <summary>
/// Makes a rectangle item fit screens taller than 16:9: nudges its first arrow and shrinks one
/// object so the pointed-at controls stay framed.
/// </summary>
public sealed class GuideFixed : Component
{
    public GuideItemRectangle? _GuideItemRectangle;
    public GameObject? _FixedSize;
    /// <summary>The screen's width and height in pixels; the window by default.</summary>
    public Func<Vector2>? ScreenSize;

    bool _done;

    protected override void Awake() { if (_GuideItemRectangle != null) Wake(); }

    /// <summary>Adjusts once; builders that set the fields after adding the component call it themselves.</summary>
    public void Wake()
    {
        if (_done) return;
        _done = true;
        var size = ScreenSize?.Invoke() ?? new Vector2(ScreenInfo.Of(Host).Width, ScreenInfo.Of(Host).Height);
        Adjust(size.Y / MathF.Max(1f, size.X));
    }

    internal void Adjust(float ratio)
    {
        const float wide = 16f / 9f;
        if (!(ratio > wide)) return;
        float offset = 25f * Math.Clamp(ratio / 2.2f, 0f, 1f);
        if (_GuideItemRectangle?._ArrowParent is { Count: > 0 } arrows) arrows[0].Vector3 += new Vector3(offset, 0, 0);
        Log.Info("调整比例");
        if (_FixedSize != null)
        {
            var s = _FixedSize.LocalScale;
            float k = wide / ratio;
            _FixedSize.LocalScale = new Vector3(s.X * k, s.Y * k, 1f);
        }
    }
}

/// <summary>
/// Copies of a control drawn above a tutorial mask: the picture and texts of the control and its
/// shown children, with each clickable part passing its taps on to the matching part of the control.
/// </summary>
internal static class GuideCopy
{
    public static GameObject Make(GameObject target, GameObject parent, Action<GameObject>? afterClick)
    {
        var copy = CopyNode(target, parent, afterClick);
        return copy;
    }

    static GameObject CopyNode(GameObject src, GameObject parent, Action<GameObject>? afterClick)
    {
        var host = src.Host;
        var rt = UiRoot.CreateElement(host, src.Name + "_Copy", parent);
        if (src.GetComponent<RectTransform>() is { } s)
        {
            rt.AnchorMin = s.AnchorMin; rt.AnchorMax = s.AnchorMax; rt.Pivot = s.Pivot;
            rt.SizeDelta = s.SizeDelta; rt.AnchoredPosition = s.AnchoredPosition;
        }
        rt.GameObject.LocalScale = src.LocalScale;
        rt.GameObject.LocalRotation = src.LocalRotation;
        if (src.GetComponent<Image>() is { } img)
        {
            var i = rt.GameObject.AddComponent<Image>();
            i.Sprite = img.Sprite; i.Texture = img.Texture; i.Type = img.Type; i.Color = img.Color;
            i.FillAmount = img.FillAmount; i.FillMethod = img.FillMethod; i.FillOrigin = img.FillOrigin;
            i.SliceScale = img.SliceScale; i.PreserveAspect = img.PreserveAspect; i.Material = img.Material;
            i.RaycastTarget = img.RaycastTarget;
        }
        if (src.GetComponent<UiText>() is { } txt)
        {
            var t = rt.GameObject.AddComponent<UiText>();
            t.Text = txt.Text; t.Font = txt.Font; t.FontSize = txt.FontSize; t.Alignment = txt.Alignment; t.Wrap = txt.Wrap;
            t.Color = txt.Color; t.OutlineColor = txt.OutlineColor; t.OutlineWidth = txt.OutlineWidth; t.BestFit = txt.BestFit;
            t.MinFontSize = txt.MinFontSize; t.ShadowColor = txt.ShadowColor; t.ShadowOffset = txt.ShadowOffset; t.LineSpacing = txt.LineSpacing;
        }
        if (afterClick != null && (src.GetComponent<Button>() != null || src.GetComponent<EventTriggerListener>()?.onClick != null))
        {
            var l = EventTriggerListener.Get(rt.GameObject);
            l.onClick += _ => ClickSource(src);
            l.onClick += afterClick.Invoke;
        }
        foreach (var child in src.Children.ToList())
            if (child.ActiveSelf && child.GetComponent<RectTransform>() != null) CopyNode(child, rt.GameObject, afterClick);
        return rt.GameObject;
    }

    /// <summary>Does what a tap on the copied part does.</summary>
    static void ClickSource(GameObject src)
    {
        if (src.IsDestroyed) return;
        src.GetComponent<Button>()?.Press();
        if (src.GetComponent<EventTriggerListener>()?.onClick is { } click) click(src);
    }
}
