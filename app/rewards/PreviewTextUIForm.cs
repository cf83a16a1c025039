using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>Where the text tip goes from its anchor: below it (Down) or above it (Up); Left and Right only size it.</summary>
public enum PreviewTextArrow { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>
/// The bonus label's tip: a text bubble beside the label that lists the events running now, each with
/// the multiplier this level's pieces count with in them. A touch anywhere closes it.
/// </summary>
public sealed class PreviewTextUIForm : BaseUIForm
{
    public const string ItemPool = "PreviewItem";
    public const float Pad = 26, IconRow = 110, Gap = 50;

    public GameObject? _Btn, _dialogueTop, _dialogueBottom, _ItemParent;
    public RectTransform? _dialoguebg2;
    public UiText? _Text;

    readonly List<GameObject> _icons = new();

    public IReadOnlyList<GameObject> Icons => _icons;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PreviewTextUIForm>(host, popUp: true);
        RectTransform bubble;
        (f._Btn, bubble, f._dialogueTop, f._dialogueBottom) = RewardLook.BubbleForm(host, f, "_dialogueTop", "_dialogueBottom");
        f._dialoguebg2 = bubble;
        f._Text = UiKit.TextOnDark(host, bubble.GameObject, "_Text", "", 36, Vector2.Zero, new Vector2(600, 60));
        f._ItemParent = UiKit.Element(host, bubble.GameObject, "_ItemParent", Vector2.Zero, new Vector2(600, IconRow)).GameObject;
        return go;
    }

    /// <summary>
    /// The tip beside the anchor (its point in this form plus offset) with the events of a level of this kind.
    /// </summary>
    public void ShowAt(PreviewTextArrow arrow, string text, GameObject anchor, Vector3 offset, LevelKind levelKind)
    {
        _shown = (arrow, text, anchor, offset, levelKind);
        _screenVersion = ScreenInfo.Of(Host).Version;
        ReturnIcons();
        SetClickHandler(_Btn, _ => OnCloseClicked());
        var form = GameObject.GetComponent<RectTransform>()!;
        var p = (anchor.GetComponent<RectTransform>() is { } a ? ScreenPositionHelper.WorldToLocalInRect(a, form) : Vector2.Zero)
            + new Vector2(offset.X, offset.Y);
        ShowActivityIcons(levelKind);
        LayoutText(arrow, text, p);
        if (_dialoguebg2 == null) return;
        // the form covers the canvas as it is now (a landscape window is short): a bubble that would hang past
        // the bottom goes above its anchor, one past the top below it
        var canvasSize = form.Size;
        float bottom = _dialoguebg2.AnchoredPosition.Y - _dialoguebg2.Pivot.Y * _dialoguebg2.SizeDelta.Y;
        float top = bottom + _dialoguebg2.SizeDelta.Y;
        if (arrow == PreviewTextArrow.Down && bottom < -canvasSize.Y / 2) LayoutText(arrow = PreviewTextArrow.Up, text, p);
        else if (arrow == PreviewTextArrow.Up && top > canvasSize.Y / 2) LayoutText(arrow = PreviewTextArrow.Down, text, p);
        float h = ScreenPositionHelper.GetHorizontalOverflow(_dialoguebg2.AnchoredPosition.X, _dialoguebg2.Pivot.X, _dialoguebg2.SizeDelta.X, canvasSize.X);
        _dialoguebg2.AnchoredPosition += new Vector2(h, 0);
        PlaceArrow(arrow, p.X - _dialoguebg2.AnchoredPosition.X);
    }

    (PreviewTextArrow Arrow, string Text, GameObject Anchor, Vector3 Offset, LevelKind Kind)? _shown;
    int _screenVersion;

    // a window resized under the tip: it goes beside its anchor again, on the canvas as it is now
    protected override void LateUpdate()
    {
        if (_shown is not { } s || ScreenInfo.Of(Host).Version == _screenVersion) return;
        if (s.Anchor.IsDestroyed) { _shown = null; return; }
        ShowAt(s.Arrow, s.Text, s.Anchor, s.Offset, s.Kind);
    }

    /// <summary>How much a level of this kind counts in the events: double time twice, hard levels by their sheet value.</summary>
    public static int GetScoreMultiplier(LevelKind kind) => EventBonusLabel.GetMultiple(kind);

    /// <summary>The pictures of the events counting won levels now, in the tip's order.</summary>
    public static List<string> RunningEvents() =>
        EventList.All.Where(e => e.CountsWonLevels).Select(e => e.BonusTip).OfType<BonusTipIcon>()
            .OrderBy(i => i.Order).Select(i => i.Sprite).ToList();

    void ShowActivityIcons(LevelKind kind)
    {
        if (_ItemParent == null) return;
        var running = RunningEvents();
        string m = "X" + GetScoreMultiplier(kind).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float step = 150;
        for (int i = 0; i < running.Count; i++)
        {
            var icon = RewardPool.Spawn(ItemPool, _ItemParent, new Vector2((i - (running.Count - 1) / 2f) * step, 0));
            var item = icon.GetComponent<PreviewItem>()!;
            item.image.Sprite = running[i];
            item.text.Text = m;
            _icons.Add(icon);
        }
    }

    void LayoutText(PreviewTextArrow arrow, string text, Vector2 p)
    {
        if (_Text == null || _dialoguebg2 == null) return;
        _Text.Text = text ?? "";
        float width = Math.Clamp(_Text.PreferredWidth + 20, 200, 760);
        _Text.RectTransform.SizeDelta = new Vector2(width, 60);
        float textH = Math.Max(56, _Text.PreferredHeight + 8);
        _Text.RectTransform.SizeDelta = new Vector2(width, textH);
        float icons = _icons.Count > 0 ? IconRow : 0;
        float w = Math.Max(width, _icons.Count * 150) + 2 * Pad;
        var size = new Vector2(w, textH + icons + 2 * Pad);
        _dialoguebg2.SizeDelta = size;
        _Text.RectTransform.AnchoredPosition = new Vector2(0, size.Y / 2 - Pad - textH / 2);
        if (_ItemParent != null) _ItemParent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -size.Y / 2 + Pad + IconRow / 2);
        switch (arrow)
        {
            case PreviewTextArrow.Down:
                _dialoguebg2.Pivot = new Vector2(0.5f, 1);
                _dialoguebg2.AnchoredPosition = new Vector2(p.X, p.Y - Gap);
                break;
            case PreviewTextArrow.Up:
                _dialoguebg2.Pivot = new Vector2(0.5f, 0);
                _dialoguebg2.AnchoredPosition = new Vector2(p.X, p.Y + Gap);
                break;
        }
    }

    /// <summary>The shown arrow sits over the anchor: x is the anchor's point across the bubble from its pivot.</summary>
    void PlaceArrow(PreviewTextArrow arrow, float x)
    {
        if (_dialoguebg2 == null) return;
        // Children are placed from the bubble's centre.
        var size = _dialoguebg2.SizeDelta;
        switch (arrow)
        {
            case PreviewTextArrow.Down:
                _dialogueTop?.SetActive(true);
                _dialogueBottom?.SetActive(false);
                if (_dialogueTop != null) _dialogueTop.LocalPosition = new Vector3(x, size.Y / 2 + 6, 0);
                break;
            case PreviewTextArrow.Up:
                _dialogueTop?.SetActive(false);
                _dialogueBottom?.SetActive(true);
                if (_dialogueBottom != null) _dialogueBottom.LocalPosition = new Vector3(x, -size.Y / 2 - 6, 0);
                break;
        }
    }

    void OnCloseClicked()
    {
        OnCloseRequest();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        ReturnIcons();
    }

    void ReturnIcons()
    {
        foreach (var i in _icons) RewardPool.Recycle(ItemPool, i);
        _icons.Clear();
    }
}

/// <summary>An event's picture and its multiplier in the bonus tip.</summary>
public sealed class PreviewItem : Component
{
    public Image image = null!;
    public UiText text = null!;

    internal static GameObject Build(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(140, PreviewTextUIForm.IconRow);
        var item = go.AddComponent<PreviewItem>();
        item.image = UiKit.Icon(host, go, "image", "Star", new Vector2(-30, 0), 90);
        item.text = UiKit.TextOnDark(host, go, "text", "", 40, new Vector2(40, -20), new Vector2(90, 50));
        item.text.Color = UiPalette.Accent;
        return go;
    }
}
