using System.Numerics;

namespace Match3.Engine;

/// <summary>One picture of the emoji table: the tag's name (without brackets) and its sprite.</summary>
public sealed class FanEmojiCfgItem
{
    public string name = "";
    public string? sprite;
}

/// <summary>The emoji table; its first entry is the picture shown for an unknown tag.</summary>
public sealed class FanEmojiCfg
{
    public List<FanEmojiCfgItem> _items = new();

    /// <summary>The sprite of a tag's name; unknown or pictureless: logged, and the first entry's picture.</summary>
    public string? Lookup(string name)
    {
        var hit = _items.Find(i => i.name == name);
        if (hit?.sprite != null) return hit.sprite;
        Log.Warn("FanEmojiCfg中不存在名为 " + name + " 的图，请确认！");
        return _items.Count > 0 ? _items[0].sprite : null;
    }

    /// <summary>Replaces the table with one entry per pair, in the given order.</summary>
    public void FillFromMap(IEnumerable<KeyValuePair<string, string?>> map) =>
        _items = map.Select(kv => new FanEmojiCfgItem { name = kv.Key, sprite = kv.Value }).ToList();
}

/// <summary>Layout questions the picture texts ask of a text: where its characters sit, in its own local units (y up, from its pivot).</summary>
public static class TextGlyphs
{
    /// <summary>The text's current string laid out afresh in its rectangle.</summary>
    public static List<GlyphPlacement> Layout(UiText text) =>
        TextLayoutExtensions.Place(text.Text, text.ResolvedFontSize, text.RectTransform.Size, text.Alignment, text.Wrap, text.LineSpacing);

    /// <summary>From the layout's box (top-left origin, y down) to the text's local units.</summary>
    public static Vector2 ToLocal(UiText text, Vector2 box)
    {
        var r = text.RectTransform.LocalRect;
        return new Vector2(r.XMin + box.X, r.YMax - box.Y);
    }
}

/// <summary>
/// A text whose bracketed tags ("[smile]") show as emoji pictures: each tag becomes an invisible room
/// as wide as its picture, and the picture of the tag's emoji is put where its room landed.
/// </summary>
public sealed class FanEmojiText : Component
{
    public UiText? _text;
    public FanEmojiCfg? _emojiCfg;
    /// <summary>The pictures made for the tags, in tag order.</summary>
    public readonly List<GameObject> emojiObjects = new();

    protected internal override void Awake() => _text ??= GetComponent<UiText>();

    /// <summary>
    /// Shows a text with its pictures: each tag leaves a room one font size wide in the text (no glyph
    /// stands there) and its picture is centred on that room. Laid out here at once, not at the end of the
    /// frame, so two calls in one frame cannot mix their texts.
    /// </summary>
    public void SetText(string s)
    {
        _text ??= GetComponent<UiText>();
        ClearEmojis();
        if (_text == null) return;
        var (names, shown, rooms) = PictureText.ParseEmoji(s);
        var sprites = names.Select(n => _emojiCfg?.Lookup(n)).ToList();
        _text.Text = shown;
        CreateEmojis(sprites, rooms.Select(GlyphCentre).ToList());
    }

    public void ClearEmojis()
    {
        foreach (var go in emojiObjects) if (!go.IsDestroyed) go.Destroy();
        emojiObjects.Clear();
    }

    /// <summary>A picture per sprite, at the position of the same index (the origin when there is none).</summary>
    public void CreateEmojis(IReadOnlyList<string?> sprites, IReadOnlyList<Vector2> positions)
    {
        for (int i = 0; i < sprites.Count; i++)
            emojiObjects.Add(CreateEmoji(sprites[i], i < positions.Count ? positions[i] : Vector2.Zero));
    }

    public GameObject CreateEmoji(string? sprite, Vector2 p)
    {
        float size = _text?.ResolvedFontSize ?? 40;
        var go = Host.CreateObject(sprite ?? "emoji", GameObject);
        var rt = go.AddComponent<RectTransform>();
        // anchored at this object's pivot, so the anchored position is the point in its local units
        var pivot = GameObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        rt.Place(pivot, p, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>The centre of character k's quad in the current layout (line breaks are not characters); the origin past the end.</summary>
    public Vector2 GlyphCentre(int k)
    {
        if (_text == null) return Vector2.Zero;
        var layout = TextGlyphs.Layout(_text);
        if (k < 0 || k >= layout.Count) return Vector2.Zero;
        var g = layout[k];
        float size = _text.ResolvedFontSize;
        return TextGlyphs.ToLocal(_text, g.Position + new Vector2(g.Advance / 2f, size / 2f));
    }
}

/// <summary>
/// Turns its text into a link: the whole text is a button that runs one action, and each line gets
/// an underline in the text's colour, built again whenever the text's length changes.
/// </summary>
public sealed class MultipleLinkButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public UiText? linkText;
    public int builtCharCount;
    public readonly List<Image> underlines = new();
    public bool underlinesBuilt;
    Action? _clickAction;
    Button? _button;
    string? _measuredText;
    float _measuredSize;
    int _charCount;
    bool _pressed;

    /// <summary>How much of its alpha an underline keeps while the link is held down.</summary>
    public const float PressedAlpha = 0.7f;

    public Action? clickAction { get => _clickAction; set => _clickAction = value; }

    protected internal override void Start()
    {
        linkText = GetComponent<UiText>();
        if (linkText != null) linkText.RaycastTarget = true;
        _button = GameObject.GetOrAddComponent<Button>();
        _button.OnClick.AddListener(OnClick);
    }

    public void OnClick() => _clickAction?.Invoke();

    protected internal override void Update()
    {
        if (linkText == null) return;
        int count = CharCount();
        if (count > 0 && !underlinesBuilt)
        {
            underlinesBuilt = true;
            builtCharCount = count;
            _builtMetrics = TextLayout.MetricsVersion;
            Rebuild(Measure());
        }
        if (underlinesBuilt && builtCharCount != count)
        {
            builtCharCount = count;
            _builtMetrics = TextLayout.MetricsVersion;
            Rebuild(Measure());
        }
        // the fonts came in after the first build: widths are measured again with the real glyphs
        if (underlinesBuilt && _builtMetrics != TextLayout.MetricsVersion)
        {
            _builtMetrics = TextLayout.MetricsVersion;
            Rebuild(Measure());
        }
    }

    int _builtMetrics;

    // the layout is asked again only when the text or its size changed: an idle link costs nothing per frame
    int CharCount()
    {
        var t = linkText!;
        float size = t.ResolvedFontSize;
        if (!ReferenceEquals(t.Text, _measuredText) || size != _measuredSize)
        {
            _measuredText = t.Text; _measuredSize = size;
            _charCount = string.IsNullOrEmpty(t.Text) ? 0 : TextGlyphs.Layout(t).Count;
        }
        return _charCount;
    }

    /// <summary>One underline per line of the current layout.</summary>
    public List<UnderlineSpec> Measure()
    {
        var t = linkText ?? GetComponent<UiText>();
        if (t == null) return new();
        return UnderlineSpec.Measure(TextGlyphs.Layout(t), t.ResolvedFontSize, t.Alignment, t.Color, t.PreferredWidth, t.PreferredHeight);
    }

    /// <summary>Replaces the underlines (only them: other children of the link stay).</summary>
    public void Rebuild(List<UnderlineSpec> specs)
    {
        foreach (var u in underlines) if (!u.IsDestroyed) u.GameObject.Destroy();
        underlines.Clear();
        var t = linkText ?? GetComponent<UiText>();
        float boxWidth = t?.RectTransform.Size.X ?? 0;
        int col = t == null ? 0 : (int)t.Alignment % 3;
        for (int i = 0; i < specs.Count; i++)
        {
            var s = specs[i];
            var go = Host.CreateObject("underline" + i, GameObject);
            var rt = go.AddComponent<RectTransform>();
            // anchored at the text's centre; a line's start is counted from the box's left edge
            float x = col == 1 ? 0 : s.Position.X - boxWidth / 2f;
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, s.Position.Y), new Vector2((int)s.Width, (int)s.Thickness), s.Pivot);
            var img = go.AddComponent<Image>();
            img.Sprite = "White";
            img.Color = _pressed ? s.Color.WithAlpha(s.Color.A * PressedAlpha) : s.Color;
            img.RaycastTarget = false;
            underlines.Add(img);
        }
    }

    // the held-down look comes from the text's own colour each time, so presses never wear the alpha away
    public void Press() { _pressed = true; Tint(); }
    public void Release() { _pressed = false; Tint(); }

    void Tint()
    {
        var c = (linkText ?? GetComponent<UiText>())?.Color ?? Color4.White;
        foreach (var u in underlines) u.Color = _pressed ? c.WithAlpha(c.A * PressedAlpha) : c;
    }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();
}
