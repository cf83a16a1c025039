using System.Numerics;

namespace Match3.Engine;

/// <summary>Signed distance to a shape in canvas units: negative inside.</summary>
public delegate float Sdf(Vector2 p);
/// <summary>Colour of a shape at a point; <c>d</c> is the signed distance there (negative inside).</summary>
public delegate Color4 Paint(Vector2 p, float d);

/// <summary>
/// A small software painter for the game's procedural art. Shapes are signed distance
/// functions in canvas units: the canvas spans y in [-1, 1] (up) and x in [-w/h, w/h], centre 0.
/// Edges are anti-aliased from the distance. Runs headless; the back end only uploads the pixels.
/// </summary>
public sealed class PixelCanvas
{
    readonly float[] _px;
    readonly float _ppu;
    public int Width { get; }
    public int Height { get; }
    public float HalfWidth => Width / (float)Height;

    public PixelCanvas(int width, int height)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        _px = new float[Width * Height * 4];
        _ppu = Height / 2f;
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float PixelsPerUnit => _ppu;

    public Vector2 ToCanvas(int i, int j) => new(((i + 0.5f) - Width / 2f) / _ppu, (Height / 2f - (j + 0.5f)) / _ppu);

    /// <summary>Paints a shape over what is there. <paramref name="blur"/> (canvas units) softens the edge, for shadows and glows.</summary>
    public void Draw(Sdf shape, Paint paint, float alpha = 1f, float blur = 0f)
    {
        float soft = MathF.Max(1f / _ppu, blur);
        for (int j = 0; j < Height; j++)
            for (int i = 0; i < Width; i++)
            {
                var p = ToCanvas(i, j);
                float d = shape(p);
                float cov = blur > 0 ? Math.Clamp(0.5f - d / soft, 0f, 1f) : Math.Clamp(0.5f - d * _ppu, 0f, 1f);
                if (cov <= 0f) continue;
                var c = paint(p, d);
                Blend(i, j, c, c.A * cov * alpha);
            }
    }

    public void Draw(Sdf shape, Color4 color, float alpha = 1f, float blur = 0f) => Draw(shape, (_, _) => color, alpha, blur);

    void Blend(int i, int j, Color4 c, float a)
    {
        if (a <= 0f) return;
        int k = (j * Width + i) * 4;
        float da = _px[k + 3];
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        _px[k] = (c.R * a + _px[k] * da * (1f - a)) / oa;
        _px[k + 1] = (c.G * a + _px[k + 1] * da * (1f - a)) / oa;
        _px[k + 2] = (c.B * a + _px[k + 2] * da * (1f - a)) / oa;
        _px[k + 3] = oa;
    }

    public Color4 GetPixel(int i, int j)
    {
        int k = (j * Width + i) * 4;
        return new Color4(_px[k], _px[k + 1], _px[k + 2], _px[k + 3]);
    }

    /// <summary>Straight-alpha RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[_px.Length];
        for (int k = 0; k < _px.Length; k++) b[k] = (byte)Math.Clamp(MathF.Round(_px[k] * 255f), 0, 255);
        return b;
    }
}

/// <summary>Signed distance shapes and their combinations.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;
    public static Sdf Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var q = (p - c) / new Vector2(rx, ry);
        float l = q.Length();
        return (l - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>Rounded box with half size <paramref name="half"/> and corner radius <paramref name="r"/>.</summary>
    public static Sdf Box(Vector2 c, Vector2 half, float r = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>Exact distance to a closed polygon (any winding).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, Vector2.Dot(e, e)), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2[] RegularPoints(Vector2 c, float r, int n, float rotDeg = 90f)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotDeg + 360f * i / n) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    public static Vector2[] StarPoints(Vector2 c, float ro, float ri, int n, float rotDeg = 90f)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + 180f * i / n) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? ro : ri);
        }
        return pts;
    }

    /// <summary>A star with rounded points.</summary>
    public static Sdf Star(Vector2 c, float ro, float ri, int n = 5, float round = 0f, float rotDeg = 90f) =>
        Round(Polygon(StarPoints(c, ro - round, ri - round * 0.6f, n, rotDeg)), round);

    public static Sdf RegularPolygon(Vector2 c, float r, int n, float round = 0f, float rotDeg = 90f) =>
        Round(Polygon(RegularPoints(c, r - round, n, rotDeg)), round);

    public static Sdf Heart(Vector2 c, float size) => p =>
    {
        // two circles and a point: a soft, readable heart
        var q = (p - c) / size;
        float a = Vector2.Distance(q, new Vector2(-0.5f, 0.25f)) - 0.5f;
        float b = Vector2.Distance(q, new Vector2(0.5f, 0.25f)) - 0.5f;
        float t = Polygon(new(-0.95f, 0.05f), new(0.95f, 0.05f), new(0f, -0.95f))(q) - 0.04f;
        return MathF.Min(MathF.Min(a, b), t) * size;
    };

    /// <summary>A drop with its point up.</summary>
    public static Sdf Drop(Vector2 c, float r) => p =>
    {
        var q = p - c;
        float circle = Vector2.Distance(q, new Vector2(0, -0.25f * r)) - r * 0.78f;
        float tip = Polygon(new(-0.66f * r, -0.1f * r), new(0.66f * r, -0.1f * r), new(0, 1.0f * r))(q) - 0.05f * r;
        return Smin(circle, tip, 0.18f * r);
    };

    public static Sdf Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2f;

    public static Sdf Round(Sdf s, float r) => p => s(p) - r;
    public static Sdf Inset(Sdf s, float by) => p => s(p) + by;
    public static Sdf Union(params Sdf[] s) => p => { float d = float.MaxValue; foreach (var f in s) d = MathF.Min(d, f(p)); return d; };
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => p => Smin(a(p), b(p), k);
    public static Sdf Translate(Sdf s, Vector2 by) => p => s(p - by);
    /// <summary>Rotates a shape by degrees counter-clockwise about a point.</summary>
    public static Sdf Rotate(Sdf s, float deg, Vector2 about = default) => p =>
    {
        float a = -deg * MathF.PI / 180f;
        var q = p - about;
        return s(new Vector2(q.X * MathF.Cos(a) - q.Y * MathF.Sin(a), q.X * MathF.Sin(a) + q.Y * MathF.Cos(a)) + about);
    };

    static float Smin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    // Seven rounded segments per digit: a readable number without a font.
    static readonly string[] DigitSegments =
    {
        "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg",
    };

    /// <summary>A number drawn as rounded segments, centred on <paramref name="c"/>, <paramref name="height"/> tall.</summary>
    public static Sdf Number(string digits, Vector2 c, float height, float thickness = 0.22f)
    {
        var parts = new List<Sdf>();
        float w = height * 0.55f, gap = height * 0.22f;
        float total = digits.Length * w + (digits.Length - 1) * gap;
        float x0 = c.X - total / 2f;
        float r = height * thickness / 2f;
        for (int k = 0; k < digits.Length; k++)
        {
            char ch = digits[k];
            string seg = ch >= '0' && ch <= '9' ? DigitSegments[ch - '0'] : ch == '+' ? "+" : ch == 'x' ? "x" : "g";
            float l = x0 + k * (w + gap) + r, rr = x0 + k * (w + gap) + w - r;
            if (ch == '1') { float mx = (l + rr) / 2f + (rr - l) * 0.15f; l = mx - (rr - l) / 2f; rr = mx; }
            float top = c.Y + height / 2f - r, mid = c.Y, bot = c.Y - height / 2f + r;
            float cx = (l + rr) / 2;
            foreach (char s in seg)
            {
                (Vector2 a, Vector2 b)[] segs = s switch
                {
                    'a' => new[] { (new Vector2(l, top), new Vector2(rr, top)) },
                    'b' => new[] { (new Vector2(rr, top), new Vector2(rr, mid)) },
                    'c' => new[] { (new Vector2(rr, mid), new Vector2(rr, bot)) },
                    'd' => new[] { (new Vector2(l, bot), new Vector2(rr, bot)) },
                    'e' => new[] { (new Vector2(l, mid), new Vector2(l, bot)) },
                    'f' => new[] { (new Vector2(l, top), new Vector2(l, mid)) },
                    // a shorter middle bar tells a 3 from a reversed E
                    'g' => new[] { (new Vector2(ch == '3' ? l + (rr - l) * 0.4f : l, mid), new Vector2(rr, mid)) },
                    '+' => new[] { (new Vector2(l, mid), new Vector2(rr, mid)), (new Vector2(cx, mid - w / 2), new Vector2(cx, mid + w / 2)) },
                    _ => new[] { (new Vector2(l, bot + r), new Vector2(rr, top - r)), (new Vector2(l, top - r), new Vector2(rr, bot + r)) },
                };
                foreach (var (a, b) in segs) parts.Add(Capsule(a, b, r));
            }
        }
        return Union(parts.ToArray());
    }
}

/// <summary>Paints: flat, gradients, and the shaded look shared by every piece.</summary>
public static class Paints
{
    public static Paint Solid(Color4 c) => (_, _) => c;

    public static Paint Linear(Vector2 a, Vector2 b, Color4 ca, Color4 cb) => (p, _) =>
    {
        var ab = b - a;
        float t = Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared());
        return Color4.Lerp(ca, cb, t);
    };

    public static Paint Radial(Vector2 c, float r, Color4 inner, Color4 outer) => (p, _) =>
        Color4.Lerp(inner, outer, Vector2.Distance(p, c) / r);

    /// <summary>
    /// The house style: lit from the upper left, lighter at the top and darker at the bottom,
    /// a darker rim just inside the edge.
    /// </summary>
    public static Paint Shaded(Color4 baseColor, float top = 1f, float bottom = -1f, float rim = 0.09f) => (p, d) =>
    {
        float t = Math.Clamp((p.Y - bottom) / MathF.Max(1e-4f, top - bottom), 0f, 1f);
        var light = Color4.Lerp(baseColor, Color4.White, 0.35f);
        // warm shadows: yellow darkens towards amber rather than olive
        var dark = new Color4(baseColor.R * 0.8f, baseColor.G * 0.62f, baseColor.B * 0.66f);
        var c = Color4.Lerp(dark, light, t * t * 0.6f + t * 0.4f);
        float edge = Math.Clamp(1f + d / rim, 0f, 1f); // 1 at the edge, 0 deeper in
        return Color4.Lerp(c, baseColor.Scaled(0.5f), edge * edge * 0.75f).WithAlpha(1f);
    };

    public static Paint Fade(Color4 c, Vector2 from, Vector2 to) => (p, _) =>
    {
        var ab = to - from;
        float t = Math.Clamp(Vector2.Dot(p - from, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return c.WithAlpha(c.A * (1f - t));
    };
}
