using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>One vertex of an interface mesh: position, normal, tangent, 8-bit colour and four uv sets.</summary>
internal struct UiVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public (byte r, byte g, byte b, byte a) color;
    public Vector4 uv0, uv1, uv2, uv3;
}

/// <summary>A colour gradient of keys over 0 … 1, evaluated piecewise linearly.</summary>
internal sealed class ColorGradient
{
    public readonly List<(float time, Color4 color)> keys = new();
    public ColorGradient(params (float time, Color4 color)[] keys) { this.keys.AddRange(keys); this.keys.Sort((a, b) => a.time.CompareTo(b.time)); }

    public Color4 Evaluate(float t)
    {
        if (keys.Count == 0) return Color4.White;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
            if (t <= keys[i].time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color4.Lerp(c0, c1, t1 - t0 <= 0 ? 1f : (t - t0) / (t1 - t0));
            }
        return keys[^1].color;
    }
}

/// <summary>
/// A one-pass outline: every glyph quad grows by the outline width, its uvs grow in proportion, and
/// the glyph's own texture rectangle, the colour and the width ride along in spare channels. On a
/// text the width is also handed to the text's own outline, and it follows the window size.
/// </summary>
internal sealed class OutlineExtension : Component
{
    public Color4 OutlineColor = Color4.White;
    /// <summary>Width in interface units at the 720 x 1280 reference.</summary>
    public float OutlineWidth = 2f;
    public float scaledWidth;
    [ThreadStatic] static List<UiVertex>? _shared;
    static List<UiVertex> sharedVertices => _shared ??= new List<UiVertex>();
    [ThreadStatic] static List<OutlineExtension>? _registered;
    static List<OutlineExtension> registeredOutlines => _registered ??= new List<OutlineExtension>();
    ScreenInfo? _screen;

    protected override void OnEnable() { if (!registeredOutlines.Contains(this)) registeredOutlines.Add(this); }
    protected override void OnDisable() => registeredOutlines.Remove(this);

    protected override void Start()
    {
        Setup();
        if (!registeredOutlines.Contains(this)) registeredOutlines.Add(this);
        RefreshAll();
    }

    protected override void OnDestroy()
    {
        registeredOutlines.Remove(this);
        if (_screen != null) _screen.Changed -= OnScreenChanged;
    }

    public void Setup()
    {
        if (_screen == null)
        {
            _screen = ScreenInfo.Of(Host);
            _screen.Changed += OnScreenChanged;
        }
        scaledWidth = ScaleWidth(OutlineWidth, _screen.Width, _screen.Height);
        Apply();
    }

    // a window resize changes the reference scale: the width follows
    void OnScreenChanged(ScreenInfo s) { scaledWidth = ScaleWidth(OutlineWidth, s.Width, s.Height); Apply(); }

    void Apply()
    {
        if (GetComponent<UiText>() is { } text) { text.OutlineColor = OutlineColor; text.OutlineWidth = scaledWidth; }
    }

    /// <summary>The width scaled from the 720 x 1280 reference: by width on 16:9 and taller screens, else by height.</summary>
    public static float ScaleWidth(float width, int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return width;
        return (float)screenH / screenW >= 1.7777778f ? width * (screenW / 720f) : width * (screenH / 1280f);
    }

    public static void RefreshAll()
    {
        foreach (var o in registeredOutlines.ToArray())
            if (o.IsActiveAndEnabled) o.Apply();
    }

    /// <summary>Rewrites a triangle stream in place through the shared working list.</summary>
    public void ModifyMesh(List<UiVertex> stream)
    {
        sharedVertices.Clear();
        sharedVertices.AddRange(stream);
        ProcessVertices(sharedVertices, OutlineColor, scaledWidth);
        stream.Clear();
        stream.AddRange(sharedVertices);
    }

    public static void ProcessVertices(List<UiVertex> v, Color4 c, float w)
    {
        for (int i = 0; i + 3 <= v.Count; i += 3)
        {
            var a = v[i]; var b = v[i + 1]; var cc = v[i + 2];
            Vector2 pA = new(a.position.X, a.position.Y), pB = new(b.position.X, b.position.Y), pC = new(cc.position.X, cc.position.Y);
            var centre = new Vector2((MathF.Min(pA.X, MathF.Min(pB.X, pC.X)) + MathF.Max(pA.X, MathF.Max(pB.X, pC.X))) / 2f,
                (MathF.Min(pA.Y, MathF.Min(pB.Y, pC.Y)) + MathF.Max(pA.Y, MathF.Max(pB.Y, pC.Y))) / 2f);
            var eAB = pB - pA; var eBC = pC - pB;
            Vector2 uA = new(a.uv0.X, a.uv0.Y), uB = new(b.uv0.X, b.uv0.Y), uC = new(cc.uv0.X, cc.uv0.Y);
            Vector2 triX, triY, uvX, uvY;
            if (MathF.Abs(Dir(eAB).X) > MathF.Abs(Dir(eBC).X)) { triX = eAB; triY = eBC; uvX = uB - uA; uvY = uC - uB; }
            else { triX = eBC; triY = eAB; uvX = uC - uB; uvY = uB - uA; }
            var uvMin = Vector2.Min(uA, Vector2.Min(uB, uC));
            var uvMax = Vector2.Max(uA, Vector2.Max(uB, uC));
            float sx = triX.X > 0 ? 1 : -1, sy = triY.Y > 0 ? 1 : -1;
            float lx = triX.Length(), ly = triY.Length();
            v[i] = Expand(a); v[i + 1] = Expand(b); v[i + 2] = Expand(cc);

            UiVertex Expand(UiVertex x)
            {
                float dx = x.position.X > centre.X ? w : -w, dy = x.position.Y > centre.Y ? w : -w;
                x.position = new Vector3(x.position.X + dx, x.position.Y + dy, x.position.Z);
                var uv = new Vector2(x.uv0.X, x.uv0.Y);
                if (lx > 0) uv += uvX / lx * dx * sx;
                if (ly > 0) uv += uvY / ly * dy * sy;
                x.uv0 = new Vector4(uv, 0, 0);
                x.uv1 = new Vector4(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
                x.normal = new Vector3(0, 0, w);
                x.tangent = Vector4.Zero;
                x.uv3 = new Vector4(c.R, c.G, c.B, c.A);
                return x;
            }
        }
    }

    static Vector2 Dir(Vector2 e) { float l = e.Length(); return l <= 0.00001f ? Vector2.Zero : e / l; }
}

internal enum TextGradientDirection { None = 0, Horizon = 1, Vertical = 2 }

/// <summary>Colours a text along a gradient, left to right or bottom to top across the whole text.</summary>
internal sealed class TextGradient : Component
{
    public TextGradientDirection direction;
    public ColorGradient gradientColor = new((0f, Color4.White), (1f, Color4.White));
    static int _noticeLogged;

    protected override void Start()
    {
        // a text draws in one colour: the gradient's middle takes the place of per-vertex colours
        if (direction == TextGradientDirection.None || GetComponent<UiText>() is not { } text) return;
        if (Interlocked.Exchange(ref _noticeLogged, 1) == 0) Log.Info("TextGradient: text is drawn in one colour, the gradient's middle is used");
        text.Color = gradientColor.Evaluate(0.5f);
    }

    public void ModifyMesh(List<UiVertex> stream)
    {
        if (direction == TextGradientDirection.None || stream.Count < 3) return;
        var list = new List<UiVertex>(stream);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in list)
        {
            minX = MathF.Min(minX, v.position.X); maxX = MathF.Max(maxX, v.position.X);
            minY = MathF.Min(minY, v.position.Y); maxY = MathF.Max(maxY, v.position.Y);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            float span = direction == TextGradientDirection.Horizon ? maxX - minX : maxY - minY;
            float off = direction == TextGradientDirection.Horizon ? v.position.X - minX : v.position.Y - minY;
            // a text of no width (or height) takes the gradient's start rather than dividing by zero
            float t = span > 0 ? off / span : 0f;
            var c = gradientColor.Evaluate(t);
            v.color = (Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            list[i] = v;
        }
        stream.Clear();
        stream.AddRange(list);
    }

    static byte Byte(float x) => (byte)Math.Round(Math.Clamp(x, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
