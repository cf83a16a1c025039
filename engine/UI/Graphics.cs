using System.Numerics;

namespace Match3.Engine;

/// <summary>Decides, beside an element's graphic, whether a touch at a screen point hits the element.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screen);
}

/// <summary>Base of interface elements that draw and can be hit by the pointer.</summary>
public abstract class Graphic : Component, IHasColor
{
    // every property the items are made from tells the host when it changes (the kept draw list)
    Color4 _color = Color4.White;
    Material? _material;
    public Color4 Color { get => _color; set => SetUi(ref _color, value); }
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get => _material; set => SetUiRef(ref _material, value); }
    public RectTransform RectTransform
    {
        get
        {
            // looked up again only when the object's components change: every draw asks for it
            var go = GameObject;
            if (_rtVersion != go.ComponentsVersion || _rt == null)
            {
                _rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
                _rtVersion = go.ComponentsVersion;
            }
            return _rt;
        }
    }

    RectTransform? _rt;
    int _rtVersion = -1;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>Asks for the element's mesh to be built again at its next draw (its effects changed).</summary>
    public virtual void SetVerticesDirty() { }

    /// <summary>Adds this element's items in screen pixels; <paramref name="alpha"/> is the canvas groups' fade.</summary>
    public abstract void CollectUi(List<DrawItem> items, float alpha);

    /// <summary>Screen pixels per interface unit of this element (canvas scale times the parents' scales).</summary>
    public float UnitScale() => Vector2.TransformNormal(Vector2.UnitX, RectTransform.LocalToScreenMatrix()).Length();

    protected DrawItem Quad(float alpha)
    {
        var rt = RectTransform;
        var m = rt.LocalToScreenMatrix();
        var r = rt.LocalRect;
        // screen size from the transformed axes; rotation from the x axis
        var o = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var ax = Vector2.TransformNormal(new Vector2(r.Width, 0), m);
        var ay = Vector2.TransformNormal(new Vector2(0, r.Height), m);
        float rot = ax.Y == 0 && ax.X > 0 ? 0f : MathF.Atan2(-ax.Y, ax.X) * 180f / MathF.PI;
        var c = (Material?.Apply(Color) ?? Color);
        var q = UiDrawList.ReusingItems ? (_item ??= new DrawItem()).Reset() : new DrawItem();
        q.Kind = DrawKind.Sprite; q.Position = o; q.Pivot = Vector2.Zero; q.Size = new Vector2(ax.Length(), ay.Length());
        q.Rotation = rot; q.Color = c.WithAlpha(c.A * alpha); q.Material = Material; q.Source = GameObject;
        _placing = new Placement { By = m, At = new Vector2(r.XMin, r.YMax) };
        return q;
    }

    // How an item's position came from the element's matrix: a local point through it, then a shift. A move
    // above the element that leaves the matrix's turn and scale as they were moves only that point.
    struct Placement
    {
        public Matrix3x2 By;
        public Vector2 At, Shift;
        public bool Shifted, Mesh;
    }

    // the placement of the item being made, and of the screen's item as kept
    Placement _placing, _placed;

    /// <summary>The item's position is another local point of the element through its matrix.</summary>
    protected void PlaceAt(DrawItem q, Vector2 local) { q.Position = Vector2.Transform(local, _placing.By); _placing.At = local; }

    /// <summary>The item's position is shifted by some pixels after it was placed.</summary>
    protected void PlaceShifted(DrawItem q, Vector2 shift) { q.Position += shift; _placing.Shift = shift; _placing.Shifted = true; }

    /// <summary>The item carries the element's matrix (its glyphs are placed through it).</summary>
    protected void PlaceMesh(DrawItem q) { q.MeshTransform = _placing.By; _placing.Mesh = true; }

    // the screen's draw pass hands out this one item every frame instead of a new one
    DrawItem? _item;

    // The screen's item as last made and the host's mark it was made at: good while no mark on the
    // graphic or on its way up to the root is later, and its fade and its material are as they were.
    int _keptAt = -1, _keptMaterialVersion;
    float _keptAlpha;
    bool _keptNone;

    internal bool TryKept(int pass, float alpha, List<DrawItem> into)
    {
        if (_keptAt < 0 || !alpha.Equals(_keptAlpha)) return false;
        if (_uiStamp > _keptAt || GameObject.UiChainStamp(pass) > _keptAt) return false;
        if (_material != null && _material.Version != _keptMaterialVersion) return false;
        if (!_keptNone) into.Add(_item!);
        return true;
    }

    /// <summary>
    /// The item as last made, moved to where the element is now, when only what lies above it moved: nothing
    /// changed on the graphic, no rectangle on its way up changed, and its matrix turns and scales as it did.
    /// </summary>
    internal bool TryMoved(int pass, int at, float alpha, List<DrawItem> into)
    {
        if (_keptAt < 0 || !alpha.Equals(_keptAlpha) || _uiStamp > _keptAt) return false;
        if (_material != null && _material.Version != _keptMaterialVersion) return false;
        if (GameObject.UiRectChainStamp(pass) > _keptAt) return false;
        if (!_keptNone)
        {
            // the matrix the item was made through (the draw list asks only inside a pass)
            var m = pass != 0 ? UiMath.ToScreenInPass(RectTransform, pass) : RectTransform.LocalToScreenMatrix();
            if (!SameTurnAndScale(m, _placed.By)) return false;
            _placed.By = m;
            var q = _item!;
            q.Position = Vector2.Transform(_placed.At, m);
            if (_placed.Shifted) q.Position += _placed.Shift;
            if (_placed.Mesh) q.MeshTransform = m;
#if DEBUG
            CheckMoved(q, alpha);
#endif
            into.Add(q);
        }
        _keptAt = at;
        return true;
    }

#if DEBUG
    // in tests, every item moved is the item made anew (what a move may change, and what it must leave)
    void CheckMoved(DrawItem moved, float alpha)
    {
        var (position, size, rotation, mesh, font, slice, color) = (moved.Position, moved.Size, moved.Rotation, moved.MeshTransform, moved.FontSize, moved.SliceScale, moved.Color);
        var made = CheckList ??= new List<DrawItem>();
        made.Clear();
        CollectUi(made, alpha);
        bool same = made.Count == 1 && ReferenceEquals(made[0], moved) && Bits(position) == Bits(moved.Position) && Bits(size) == Bits(moved.Size)
            && BitConverter.SingleToInt32Bits(rotation) == BitConverter.SingleToInt32Bits(moved.Rotation) && mesh == moved.MeshTransform
            && BitConverter.SingleToInt32Bits(font) == BitConverter.SingleToInt32Bits(moved.FontSize)
            && BitConverter.SingleToInt32Bits(slice) == BitConverter.SingleToInt32Bits(moved.SliceScale) && color == moved.Color;
        made.Clear();
        if (!same) throw new InvalidOperationException($"a kept item moved with {GameObject.FullPath} differs from the item made anew");
        _placed = _placing;
    }

    static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
    [ThreadStatic] static List<DrawItem>? CheckList;
#endif

    // bit for bit, so that what follows from them (sizes, turns, a zero's sign) is what it was
    static bool SameTurnAndScale(in Matrix3x2 a, in Matrix3x2 b) =>
        BitConverter.SingleToInt32Bits(a.M11) == BitConverter.SingleToInt32Bits(b.M11) && BitConverter.SingleToInt32Bits(a.M12) == BitConverter.SingleToInt32Bits(b.M12)
        && BitConverter.SingleToInt32Bits(a.M21) == BitConverter.SingleToInt32Bits(b.M21) && BitConverter.SingleToInt32Bits(a.M22) == BitConverter.SingleToInt32Bits(b.M22);

    // whether the screen's item was ever made (or failed to be): one never made is made even where it is masked out
    internal bool MadeOnce;

    internal void Keep(int at, float alpha, List<DrawItem> made)
    {
        MadeOnce = true;
        if (made.Count > 1 || (made.Count == 1 && !ReferenceEquals(made[0], _item))) { _keptAt = -1; return; }
        _keptNone = made.Count == 0;
        _keptAt = at; _keptAlpha = alpha; _keptMaterialVersion = _material?.Version ?? 0;
        _placed = _placing;
    }

    internal void Forget() { _keptAt = -1; MadeOnce = true; }
}

public enum ImageType { Simple, Sliced, Filled }

public sealed class Image : Graphic
{
    string? _sprite;
    RenderTarget? _texture;
    ImageType _type;
    float _fillAmount = 1f, _sliceScale = 2f;
    FillMethod _fillMethod;
    int _fillOrigin;
    bool _fillClockwise = true, _preserveAspect;

    public string? Sprite { get => _sprite; set => SetUiRef(ref _sprite, value); }
    public RenderTarget? Texture { get => _texture; set => SetUiRef(ref _texture, value); }
    public ImageType Type { get => _type; set { if (_type != value) UiChanged(); _type = value; } }
    /// <summary>With <see cref="ImageType.Filled"/>: the part shown, 0..1, by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fillAmount; set => SetUi(ref _fillAmount, value); }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) UiChanged(); _fillMethod = value; } }
    /// <summary>Where the fill starts: a <see cref="FillOriginHorizontal"/>, <see cref="FillOriginVertical"/> or <see cref="FillOrigin360"/> value.</summary>
    public int FillOrigin { get => _fillOrigin; set => SetUi(ref _fillOrigin, value); }
    /// <summary>Radial fills grow clockwise when on.</summary>
    public bool FillClockwise { get => _fillClockwise; set => SetUi(ref _fillClockwise, value); }
    /// <summary>A vertical fill; setting false goes back to horizontal.</summary>
    public bool FillVertical
    {
        get => FillMethod == FillMethod.Vertical;
        set => FillMethod = value ? FillMethod.Vertical : FillMethod == FillMethod.Vertical ? FillMethod.Horizontal : FillMethod;
    }
    /// <summary>Sliced: interface units per texture pixel of the border (the art is drawn at twice the reference size).</summary>
    public float SliceScale { get => _sliceScale; set => SetUi(ref _sliceScale, value); }
    public bool PreserveAspect { get => _preserveAspect; set => SetUi(ref _preserveAspect, value); }

    public override void CollectUi(List<DrawItem> items, float alpha)
    {
        if (Sprite == null && Texture == null) return;
        var q = Quad(alpha);
        q.Sprite = Sprite; q.Texture = Texture;
        q.Sliced = Type == ImageType.Sliced;
        q.SliceScale = SliceScale * UnitScale();
        if (Type == ImageType.Filled)
        {
            q.Fill = float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
            q.FillMethod = FillMethod; q.FillOrigin = FillOrigin; q.FillClockwise = FillClockwise;
        }
        if (PreserveAspect && Sprite != null)
        {
            // the fit depends only on the drawn box, its turn and the art's shape: kept until one changes
            var size = q.Size;
            float aspect = Aspect(Sprite);
            if (size != _fitSize || q.Rotation != _fitRotation || aspect != _fitAspect)
            {
                var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                var rad = -q.Rotation * MathF.PI / 180f;
                var axX = new Vector2(MathF.Cos(rad), MathF.Sin(rad)); var axY = new Vector2(-axX.Y, axX.X);
                _fitOffset = axX * (size.X - fit.X) / 2f + axY * (size.Y - fit.Y) / 2f;
                _fit = fit; _fitSize = size; _fitRotation = q.Rotation; _fitAspect = aspect;
            }
            PlaceShifted(q, _fitOffset);
            q.Size = _fit;
        }
        items.Add(q);
    }

    Vector2 _fitSize = new(float.NaN), _fit, _fitOffset;
    float _fitRotation = float.NaN, _fitAspect = float.NaN;
    string? _aspectSprite;
    int _aspectVersion = -1;
    float _aspect;

    // the art's width over height, asked of the catalogue again only when the key or the catalogue changed
    float Aspect(string sprite)
    {
        var art = ArtCatalogue.Shared;
        int version = art.Version;
        if (!ReferenceEquals(sprite, _aspectSprite) || version != _aspectVersion)
        {
            var ws = art.WorldSize(sprite);
            _aspect = ws.X / MathF.Max(1e-4f, ws.Y);
            _aspectSprite = sprite; _aspectVersion = version;
        }
        return _aspect;
    }

    /// <summary>The art's own size in canvas units (100 per world unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SizeDelta = ArtCatalogue.Shared.WorldSize(Sprite) * 100f;
    }
}

/// <summary>Interface text: font, size (canvas units), colour, alignment, wrapping, outline.</summary>
public sealed class UiText : Graphic
{
    public UiText() { RaycastTarget = false; }
    string _text = "", _font = "Default";
    float _fontSize = 40, _lineSpacing = 1f, _outlineWidth, _minFontSize = 16;
    TextAnchor _alignment = TextAnchor.MiddleCenter;
    bool _wrap = true, _bestFit, _richText = true;
    Color4 _outlineColor = Color4.Clear, _shadowColor = Color4.Clear;
    Vector2 _shadowOffset = new(3, -3);

    public string Text { get => _text; set => SetUiRef(ref _text, value); }
    public string Font { get => _font; set => SetUiRef(ref _font, value); }
    public float FontSize { get => _fontSize; set => SetUi(ref _fontSize, value); }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) UiChanged(); _alignment = value; } }
    public bool Wrap { get => _wrap; set => SetUi(ref _wrap, value); }
    public float LineSpacing { get => _lineSpacing; set => SetUi(ref _lineSpacing, value); }
    public Color4 OutlineColor { get => _outlineColor; set => SetUi(ref _outlineColor, value); }
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get => _outlineWidth; set => SetUi(ref _outlineWidth, value); }
    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get => _bestFit; set => SetUi(ref _bestFit, value); }
    public float MinFontSize { get => _minFontSize; set => SetUi(ref _minFontSize, value); }
    /// <summary>Colour tags in the text are read (and never shown) when on.</summary>
    public bool RichText { get => _richText; set => SetUi(ref _richText, value); }
    string Plain => RichText ? Engine.RichText.Strip(Text) : Text;
    public Color4 ShadowColor { get => _shadowColor; set => SetUi(ref _shadowColor, value); }
    /// <summary>Shadow offset in interface units (y up).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set => SetUi(ref _shadowOffset, value); }

    /// <summary>The size the text is laid out with after best fit.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var size = RectTransform.Size;
            // the fit is measured again only when the text, its size or its box changed: a still label costs nothing per frame
            var key = (Text, FontSize, MinFontSize, size, Wrap, LineSpacing, RichText, TextLayout.Measurer, TextLayout.MetricsVersion);
            if (_fit is { } f && f.key.Equals(key)) return f.size;
            float fit = MinFontSize;
            var plain = Plain;
            // a wrapped text fits only where no word has to break inside
            for (float s = FontSize; s > MinFontSize; s -= 2)
                if (TextLayout.Measure(plain, s, Wrap ? size.X : float.PositiveInfinity, LineSpacing).Y <= size.Y &&
                    (Wrap ? TextLayout.WidestWord(plain, s) <= size.X : TextLayout.Measure(plain, s, float.PositiveInfinity, LineSpacing).X <= size.X)) { fit = s; break; }
            _fit = (key, fit);
            return fit;
        }
    }

    ((string, float, float, Vector2, bool, float, bool, ITextMeasurer?, int) key, float size)? _fit;

    public float PreferredWidth => TextLayout.Measure(Plain, FontSize, float.PositiveInfinity, LineSpacing).X;
    /// <summary>Height the text needs at the element's width.</summary>
    public float PreferredHeight => TextLayout.Measure(Plain, FontSize, Wrap ? RectTransform.Size.X : float.PositiveInfinity, LineSpacing).Y;

    public override void CollectUi(List<DrawItem> items, float alpha)
    {
        if (string.IsNullOrEmpty(Text)) return;
        if (HasMeshEffects()) { CollectMesh(items, alpha); return; }
        var q = Quad(alpha);
        var k = q.Size.Y / MathF.Max(1e-4f, RectTransform.Size.Y);
        if (MathF.Abs(q.Rotation) > 0.01f)
        {
            // texts are drawn upright: a turned one (a wheel's counts) stands centred where its box turned to, never beside it
            PlaceAt(q, RectTransform.LocalRect.Center);
            PlaceShifted(q, -(q.Size / 2f));
            q.Rotation = 0;
        }
        q.Kind = DrawKind.Text; q.Text = Text; q.RichText = RichText; q.FontSize = ResolvedFontSize * k; q.Align = Alignment; q.Wrap = Wrap;
        // a text faded by its colour fades its outline and shadow with it: no dark rim is left where it was
        float fade = alpha * Math.Clamp(Color.A, 0f, 1f);
        q.LineSpacing = LineSpacing; q.OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * fade); q.OutlineWidth = OutlineWidth * k;
        q.ShadowColor = ShadowColor.WithAlpha(ShadowColor.A * fade); q.ShadowOffset = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * k;
        items.Add(q);
    }
    // ---- the mesh path: a text with mesh effects on its object is drawn from its glyph quads ----

    List<IMeshModifier>? _modifiers;
    int _scannedComponents = -1;
    GlyphMesh? _mesh;
    MeshKey _meshKey;
    bool _meshDirty = true;

    readonly record struct MeshKey(string Text, float Size, Rect Rect, TextAnchor Align, bool Wrap, float Spacing, bool Rich, Color4 Color, ITextMeasurer? Measurer, int Metrics);

    public override void SetVerticesDirty() { _meshDirty = true; UiChanged(); }

    /// <summary>Whether mesh effects sit on this text's object (looked at again only when its components change).</summary>
    public bool HasMeshEffects()
    {
        var go = GameObject;
        if (go.ComponentsVersion != _scannedComponents)
        {
            _scannedComponents = go.ComponentsVersion;
            var comps = go.Components;
            _modifiers?.Clear();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMeshModifier m && !comps[i].IsDestroyed) (_modifiers ??= new()).Add(m);
            _meshDirty = true;
        }
        return _modifiers is { Count: > 0 };
    }

    /// <summary>
    /// The text's glyph quads after its effects, built again only when the text, its look, its
    /// rectangle or an effect changed.
    /// </summary>
    public GlyphMesh Mesh
    {
        get
        {
            HasMeshEffects();
            var key = new MeshKey(Text, ResolvedFontSize, RectTransform.LocalRect, Alignment, Wrap, LineSpacing, RichText, Color, TextLayout.Measurer, TextLayout.MetricsVersion);
            if (_mesh != null && !_meshDirty && key.Equals(_meshKey)) return _mesh;
            _mesh ??= new GlyphMesh();
            _mesh.Vertices.Clear();
            _mesh.Codepoints.Clear();
            GlyphMeshBuilder.Build(Text, RichText, key.Size, key.Rect, Alignment, Wrap, LineSpacing, Color, _mesh);
            if (_modifiers != null)
                foreach (var m in _modifiers) m.ModifyMesh(_mesh.Vertices);
            _mesh.Version++;
            _meshKey = key;
            _meshDirty = false;
            return _mesh;
        }
    }

    void CollectMesh(List<DrawItem> items, float alpha)
    {
        var q = Quad(alpha);
        q.Kind = DrawKind.GlyphText; q.Text = Text; q.GlyphMesh = Mesh; PlaceMesh(q);
        // the vertices carry the text's colours; the item only fades them with the canvas groups
        q.Color = new Color4(1, 1, 1, alpha);
        items.Add(q);
    }
}
