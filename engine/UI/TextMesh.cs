using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// A component that rewrites the mesh of the graphic on its object each time that graphic rebuilds
/// it. Modifiers run in component order; like the game's effects they run whether or not they are
/// enabled (a switched-off outline still outlines until it is removed).
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UiVertex> vertices);
}

/// <summary>Base of the text mesh effects: finds its host graphic and asks it to rebuild.</summary>
public abstract class BaseMeshEffect : Component, IMeshModifier
{
    /// <summary>The graphic on the same object (none: the effect has nothing to rewrite).</summary>
    public Graphic? HostGraphic => IsAttached && !IsDestroyed ? GameObject.GetComponent<Graphic>() : null;

    public abstract void ModifyMesh(List<UiVertex> vertices);

    /// <summary>Marks the host's mesh for a rebuild at the next draw.</summary>
    public void MarkDirty() => HostGraphic?.SetVerticesDirty();

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();
}

/// <summary>
/// A text as the back end draws it when effects change its shape: glyph quads in the text's local
/// units (y up), two triangles each (corners a, b, c then c, d, a; uv0 0..1 over the glyph's em box,
/// v up), and the code point of each glyph. Effects may repeat the quads (a shadow copy drawn before
/// the text): quad q draws glyph q mod <see cref="Codepoints"/>.Count.
/// </summary>
public sealed class GlyphMesh
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<int> Codepoints = new();
    /// <summary>The em size the quads were laid out with, in local units.</summary>
    public float FontSize;
    /// <summary>Counts the rebuilds (a back end may keep what it worked out per version).</summary>
    public int Version;

    public int CodepointOfVertex(int vertex) => Codepoints.Count == 0 ? ' ' : Codepoints[vertex / 6 % Codepoints.Count];
}

/// <summary>Glyph quads of a text, with the same lines, alignment and colour tags the plain text path draws.</summary>
public static class GlyphMeshBuilder
{
    /// <summary>
    /// Adds two triangles per visible glyph (spaces and line breaks have none) of a text laid out in a
    /// rectangle (local units, y up); each vertex takes the text's colour or its colour tag.
    /// </summary>
    public static void Build(string text, bool rich, float size, Rect rect, TextAnchor align, bool wrap, float lineSpacing, Color4 color, GlyphMesh into)
    {
        into.FontSize = size;
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var (plain, tagColors) = rich ? RichText.Parse(text) : (text, Array.Empty<Color4?>());
        var lines = TextLayout.Lines(plain, size, wrap ? rect.Width : float.PositiveInfinity);
        float lineH = size * TextLayout.LineHeight * lineSpacing;
        float blockH = lines.Count * lineH;
        int col = (int)align % 3, row = (int)align / 3;
        // y counts down from the rectangle's top, as the lines are laid out
        float y = row switch { 0 => 0, 1 => (rect.Height - blockH) / 2f, _ => rect.Height - blockH };
        var own = Rgba32.From(color);
        int cursor = 0;
        foreach (var line in lines)
        {
            float w = TextLayout.Width(line, size);
            float x = rect.XMin + col switch { 0 => 0, 1 => (rect.Width - w) / 2f, _ => rect.Width - w };
            float top = rect.YMax - (y + (lineH - size) / 2f), bottom = top - size;
            int start = line.Length == 0 ? cursor : plain.IndexOf(line, cursor, StringComparison.Ordinal);
            if (start < 0) start = cursor;
            cursor = start + line.Length;
            int i = start;
            foreach (var cp in TextLayout.Codepoints(line))
            {
                float a = TextLayout.Advance(cp, size);
                if (cp != ' ' && !TextLayout.IsRoom(cp))
                {
                    var c = i < tagColors.Length && tagColors[i] is { } tag ? Rgba32.From(tag.WithAlpha(tag.A * color.A)) : own;
                    AddQuad(into.Vertices, x, bottom, x + a, top, c);
                    into.Codepoints.Add(cp);
                }
                x += a;
                i += cp > 0xFFFF ? 2 : 1;
            }
            y += lineH;
        }
    }

    internal static void AddQuad(List<UiVertex> list, float x0, float y0, float x1, float y1, Rgba32 color)
    {
        UiVertex V(float x, float y, float u, float v) => new() { position = new Vector3(x, y, 0), uv0 = new Vector4(u, v, 0, 0), color = color };
        var a = V(x0, y0, 0, 0); var b = V(x0, y1, 0, 1); var c = V(x1, y1, 1, 1); var d = V(x1, y0, 1, 0);
        list.Add(a); list.Add(b); list.Add(c);
        list.Add(c); list.Add(d); list.Add(a);
    }
}

/// <summary>
/// The outline of the game's titles, counters, labels and buttons: every glyph grows by the width
/// and carries the outline's colour and width for the back end. Screens change <see cref="OutlineColor"/> freely.
/// </summary>
public sealed class OutlineEx : BaseMeshEffect
{
    /// <summary>The shader of the material the outline puts on its text.</summary>
    public const string OutlineShader = "UI/OutlineEx";
    public const float ReferenceWidth = 720f;

    Color4 _color = Color4.White;
    float _width;

    /// <summary>The outline's colour; a change reaches the text at its next draw.</summary>
    public Color4 OutlineColor { get => _color; set { if (_color == value) return; _color = value; MarkDirty(); } }
    /// <summary>Width for a screen 720 pixels wide.</summary>
    public float OutlineWidth { get => _width; set { if (_width == value) return; _width = value; scaledWidth = ScaledFor(value); MarkDirty(); } }
    /// <summary>The width in force: <see cref="OutlineWidth"/> times the screen's width over 720.</summary>
    public float scaledWidth { get; private set; }

    float ScaledFor(float width) => GameObjectOrNull is { } go ? width * (ScreenInfo.Of(go.Host).Width / ReferenceWidth) : width;
    GameObject? GameObjectOrNull => IsAttached && !IsDestroyed ? GameObject : null;

    /// <summary>Every enabled outline of the host, each once.</summary>
    public static List<OutlineEx> LiveOutlines(GameHost host) => host.Singleton(() => new LiveList()).Items;
    sealed class LiveList { public readonly List<OutlineEx> Items = new(); }

    /// <summary>The one outline material the texts share.</summary>
    public static Material SharedMaterial(GameHost host) => host.Singleton(() => new OutlineMaterial()).Material;
    sealed class OutlineMaterial { public readonly Material Material = new(OutlineShader) { Name = "Material/OutlineEx" }; }

    protected internal override void Start()
    {
        scaledWidth = ScaledFor(_width);
        SetUp();
    }

    protected internal override void OnEnable()
    {
        var live = LiveOutlines(Host);
        if (!live.Contains(this)) live.Add(this);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        LiveOutlines(Host).Remove(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy() => LiveOutlines(Host).Remove(this);

    /// <summary>Puts the outline material on the text, takes the screen's width, and rebuilds every live outline.</summary>
    public void SetUp()
    {
        var g = HostGraphic;
        if (g == null) return;
        if (g.Material?.Shader != OutlineShader) g.Material = SharedMaterial(Host);
        if (GameObject.GetComponentInParent<Canvas>() == null) return;
        scaledWidth = ScaledFor(_width);
        MarkDirty();
        RefreshAll(Host);
    }

    /// <summary>Rebuilds the text, after its colour or width changed while nothing else rebuilds it.</summary>
    public void Refresh() => MarkDirty();

    /// <summary>Rebuilds every live outline that is active.</summary>
    public static void RefreshAll(GameHost host)
    {
        foreach (var o in LiveOutlines(host))
            if (o.IsActiveAndEnabled) o.MarkDirty();
    }

    public override void ModifyMesh(List<UiVertex> vertices) =>
        TextMeshEffects.ExpandOutline(vertices, new Vector4(_color.R, _color.G, _color.B, _color.A), scaledWidth);
}

/// <summary>A colour gradient over 0..1: colour keys and alpha keys, each blended linearly between its keys.</summary>
public sealed class ColorGradient
{
    public readonly List<(float time, Color4 color)> ColorKeys = new();
    public readonly List<(float time, float alpha)> AlphaKeys = new();

    public ColorGradient() { }
    /// <summary>From one colour at the top (time 0) to another at the bottom (time 1), alpha from their own.</summary>
    public ColorGradient(Color4 from, Color4 to)
    {
        ColorKeys.Add((0, from)); ColorKeys.Add((1, to));
        AlphaKeys.Add((0, from.A)); AlphaKeys.Add((1, to.A));
    }

    /// <summary>The first colour key (white when there is none), as the shadow copy takes it.</summary>
    public Color4 FirstColor => ColorKeys.Count > 0 ? ColorKeys[0].color.WithAlpha(AlphaKeys.Count > 0 ? AlphaKeys[0].alpha : 1f) : Color4.White;

    public Color4 Evaluate(float t)
    {
        var c = Blend(ColorKeys, t, (a, b, k) => Color4.Lerp(a, b, k), Color4.White);
        float alpha = Blend(AlphaKeys, t, (a, b, k) => a + (b - a) * k, 1f);
        return c.WithAlpha(alpha);
    }

    static T Blend<T>(List<(float, T)> keys, float t, Func<T, T, float, T> lerp, T none)
    {
        if (keys.Count == 0) return none;
        if (t <= keys[0].Item1) return keys[0].Item2;
        for (int i = 1; i < keys.Count; i++)
            if (t <= keys[i].Item1)
            {
                float span = keys[i].Item1 - keys[i - 1].Item1;
                return lerp(keys[i - 1].Item2, keys[i].Item2, span <= 0 ? 1 : (t - keys[i - 1].Item1) / span);
            }
        return keys[^1].Item2;
    }
}

/// <summary>
/// The richer outline of templates: an outline, an optional shadow copy of the text drawn under it
/// with its own width, offset and colour, and an optional top-to-bottom gradient over the text.
/// Each text owns its material, so one text's settings never touch another's.
/// </summary>
public sealed class Text2DOutline : BaseMeshEffect
{
    public const string ShaderName = "TextEffect/Text2DOutline";

    bool _useGradient, _useShadow, _shadowAlphaStand, _useShadowGradient;
    ColorGradient _textGradient = new(Color4.White, Color4.White), _shadowGradient = new(Color4.Black, Color4.Black);
    Color4 _outlineColor = Color4.White, _shadowOutlineColor = Color4.White;
    float _outlineWidth, _shadowOutlineWidth;
    Vector2 _shadowOffset;
    Material? _own;
    readonly List<UiVertex> _shadow = new();

    public bool bUseTextGradient { get => _useGradient; set { _useGradient = value; Changed(); } }
    /// <summary>The gradient object is shared: after changing its keys, call <see cref="Refresh"/>.</summary>
    public ColorGradient textGradient { get => _textGradient; set { _textGradient = value; Changed(); } }
    public Color4 outlineColor { get => _outlineColor; set { _outlineColor = value; Changed(); } }
    public float outlineWidth { get => _outlineWidth; set { _outlineWidth = value; Changed(); } }
    public bool bUseShadow { get => _useShadow; set { _useShadow = value; Changed(); } }
    /// <summary>The shadow's alpha is its colour's own, not the product with the text's.</summary>
    public bool bShadowAlphaStand { get => _shadowAlphaStand; set { _shadowAlphaStand = value; Changed(); } }
    /// <summary>Kept for templates; nothing drawn reads it.</summary>
    public bool bUseShadowGradient { get => _useShadowGradient; set { _useShadowGradient = value; Changed(); } }
    public ColorGradient shadowGradient { get => _shadowGradient; set { _shadowGradient = value; Changed(); } }
    public Color4 shadowOutlineColor { get => _shadowOutlineColor; set { _shadowOutlineColor = value; Changed(); } }
    public Vector2 shadowOutlineOffset { get => _shadowOffset; set { _shadowOffset = value; Changed(); } }
    public float shadowOutlineWidth { get => _shadowOutlineWidth; set { _shadowOutlineWidth = value; Changed(); } }

    /// <summary>The material this effect made for its text.</summary>
    public Material? OwnMaterial => _own;

    void Changed()
    {
        if (HostGraphic == null) return;
        Refresh();
    }

    /// <summary>Sends the settings to the material and rebuilds the text.</summary>
    public void Refresh()
    {
        ApplyMaterialParams();
        MarkDirty();
    }

    protected internal override void Awake()
    {
        var g = HostGraphic;
        if (g != null && (g.Material == null || g.Material != _own))
        {
            _own = new Material(ShaderName) { Name = ShaderName };
            g.Material = _own;
        }
        if (!Validate()) return;
        ApplyMaterialParams();
        MarkDirty();
    }

    protected internal override void OnDestroy()
    {
        // the effect counts as destroyed by now: its object is asked directly
        if (GameObject.GetComponent<Graphic>() is { } g) { g.Material = null; g.SetVerticesDirty(); }
    }

    public bool Validate()
    {
        var g = HostGraphic;
        if (g == null) { Log.Error("No Graphic Component !"); return false; }
        if (g.Material == null) { Log.Error("No Material !"); return false; }
        return true;
    }

    public void ApplyMaterialParams()
    {
        var m = HostGraphic?.Material;
        if (m == null) return;
        m.SetColor("_OutlineColor", _outlineColor);
        m.SetFloat("_OutlineWidth", _outlineWidth);
        m.SetVector("_OutlineOffset", new Vector4(_shadowOffset.X, _shadowOffset.Y, 0, 0));
        m.SetColor("_ShadowOutlineColor", _shadowOutlineColor);
        m.SetFloat("_ShadowOutlineWidth", _shadowOutlineWidth);
    }

    public override void ModifyMesh(List<UiVertex> vertices)
    {
        _shadow.Clear();
        if (_useShadow)
        {
            _shadow.AddRange(vertices);
            TextMeshEffects.ExpandRich(_shadow, _shadowOutlineWidth);
            TextMeshEffects.ColourShadow(_shadow, Rgba32.From(_shadowGradient.FirstColor), _shadowOffset, _shadowAlphaStand);
        }
        TextMeshEffects.ExpandRich(vertices, _outlineWidth);
        if (_useGradient) TextMeshEffects.ApplyGradient(vertices, _textGradient.Evaluate);
        if (_shadow.Count > 0)
        {
            // the shadow first, so it is drawn under the text
            _shadow.AddRange(vertices);
            vertices.Clear();
            vertices.AddRange(_shadow);
        }
        _shadow.Clear();
    }
}

/// <summary>
/// A vertical two-colour gradient over a text: the text's own colour mixed half and half with the
/// top and bottom colours, drawn opaque.
/// </summary>
public sealed class TextGradient : BaseMeshEffect
{
    Rgba32 _top = new(255, 255, 255, 255), _bottom = new(0, 0, 0, 255);
    public Rgba32 topColor { get => _top; set { _top = value; MarkDirty(); } }
    public Rgba32 bottomColor { get => _bottom; set { _bottom = value; MarkDirty(); } }

    public override void ModifyMesh(List<UiVertex> vertices) => TextMeshEffects.TwoColourGradient(vertices, _top, _bottom);
}

/// <summary>
/// How a glyph triangle maps texture coordinates to positions and colours (affine, read off its
/// three corners): what a back end needs to draw the glyph's picture anywhere in its quad.
/// </summary>
public readonly struct GlyphTriangleMap
{
    readonly Vector2 _p0, _uv0, _du, _dv;
    readonly Vector2 _e1, _e2; // uv edges, for the colour weights
    readonly float _det;
    readonly Vector4 _c0, _c1, _c2;

    GlyphTriangleMap(Vector2 p0, Vector2 uv0, Vector2 du, Vector2 dv, Vector2 e1, Vector2 e2, float det, Vector4 c0, Vector4 c1, Vector4 c2)
    { _p0 = p0; _uv0 = uv0; _du = du; _dv = dv; _e1 = e1; _e2 = e2; _det = det; _c0 = c0; _c1 = c1; _c2 = c2; }

    /// <summary>False when the triangle's texture coordinates are degenerate (nothing to draw).</summary>
    public static bool TryFrom(in UiVertex a, in UiVertex b, in UiVertex c, out GlyphTriangleMap map)
    {
        var uvA = new Vector2(a.uv0.X, a.uv0.Y);
        var e1 = new Vector2(b.uv0.X, b.uv0.Y) - uvA;
        var e2 = new Vector2(c.uv0.X, c.uv0.Y) - uvA;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-9f) { map = default; return false; }
        var pA = new Vector2(a.position.X, a.position.Y);
        var p1 = new Vector2(b.position.X, b.position.Y) - pA;
        var p2 = new Vector2(c.position.X, c.position.Y) - pA;
        // positions per unit of u and of v: [p1 p2] = J [e1 e2]
        var du = (p1 * e2.Y - p2 * e1.Y) / det;
        var dv = (p2 * e1.X - p1 * e2.X) / det;
        static Vector4 C(Rgba32 c) => new(c.R, c.G, c.B, c.A);
        map = new GlyphTriangleMap(pA, uvA, du, dv, e1, e2, det, C(a.color), C(b.color), C(c.color));
        return true;
    }

    /// <summary>Local units per unit of u (the glyph's advance) and of v (its em size).</summary>
    public float UnitsPerU => _du.Length();
    public float UnitsPerV => _dv.Length();

    /// <summary>
    /// Where a glyph's picture lies in this quad's texture coordinates: the picture's offset and size in
    /// font pixels, k local units per font pixel, and the face's rise (a fraction of the em size). The
    /// em box is measured on the quad itself, so growing the quad neither moves nor stretches the picture.
    /// </summary>
    public (Vector2 TopLeft, Vector2 BottomRight) PictureUv(Vector2 offset, Vector2 size, float k, float rise)
    {
        float advance = UnitsPerU, em = UnitsPerV;
        float gx = offset.X * k, gy = offset.Y * k - rise * em;
        return (new Vector2(gx / advance, 1 - gy / em), new Vector2((gx + size.X * k) / advance, 1 - (gy + size.Y * k) / em));
    }

    /// <summary>The position of a texture coordinate (inside the triangle or beyond it).</summary>
    public Vector2 At(Vector2 uv) { var d = uv - _uv0; return _p0 + _du * d.X + _dv * d.Y; }

    /// <summary>The vertex colour at a texture coordinate, carried on linearly past the corners and kept to bytes.</summary>
    public Rgba32 ColourAt(Vector2 uv)
    {
        var d = uv - _uv0;
        float w1 = (d.X * _e2.Y - d.Y * _e2.X) / _det, w2 = (_e1.X * d.Y - _e1.Y * d.X) / _det;
        var c = Vector4.Clamp(_c0 * (1 - w1 - w2) + _c1 * w1 + _c2 * w2, Vector4.Zero, new Vector4(255));
        return new Rgba32((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
    }
}
