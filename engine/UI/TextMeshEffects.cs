using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Match3.Engine;

/// <summary>An 8-bit colour of a mesh vertex.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel clamped to 0..1 and rounded to the nearest byte, ties to even.</summary>
    public static Rgba32 From(Color4 c) => new(B8(c.R), B8(c.G), B8(c.B), B8(c.A));

    static byte B8(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}

/// <summary>One vertex of an interface mesh: what the text effects read and write.</summary>
public struct UiVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Rgba32 color;
    public Vector4 uv0, uv1, uv2, uv3;
}

/// <summary>
/// The mesh side of the text effects: a laid-out text as glyph triangles, and the rewrites the
/// outline, shadow and gradient effects make of them. Triangles come in threes; a trailing group
/// of one or two vertices is left as it is.
/// </summary>
public static class TextMeshEffects
{
    /// <summary>
    /// Two triangles per visible glyph (line breaks and spaces have none), y up from the box's top-left,
    /// each glyph's texture square 0..1.
    /// </summary>
    public static List<UiVertex> Quads(IReadOnlyList<GlyphPlacement> glyphs, float size, Rgba32 color)
    {
        var list = new List<UiVertex>(glyphs.Count * 6);
        foreach (var g in glyphs)
        {
            if (g.Codepoint is ' ' or '\n') continue;
            float y1 = -g.Position.Y;
            GlyphMeshBuilder.AddQuad(list, g.Position.X, y1 - size, g.Position.X + g.Advance, y1, color);
        }
        return list;
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
    static Vector2 Xy(Vector4 v) => new(v.X, v.Y);
    static Vector2 Unit(Vector2 v) => v.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(v);

    readonly record struct Triangle(Vector2 Centre, Vector2 TriX, Vector2 TriY, Vector2 UvX, Vector2 UvY, Vector2 UvMin, Vector2 UvMax);

    static Triangle Measure(UiVertex a, UiVertex b, UiVertex c)
    {
        float minX = MathF.Min(a.position.X, MathF.Min(b.position.X, c.position.X)), maxX = MathF.Max(a.position.X, MathF.Max(b.position.X, c.position.X));
        float minY = MathF.Min(a.position.Y, MathF.Min(b.position.Y, c.position.Y)), maxY = MathF.Max(a.position.Y, MathF.Max(b.position.Y, c.position.Y));
        var ab = Xy(b.position) - Xy(a.position);
        var bc = Xy(c.position) - Xy(b.position);
        var uvAb = Xy(b.uv0) - Xy(a.uv0);
        var uvBc = Xy(c.uv0) - Xy(b.uv0);
        // The more horizontal edge is the triangle's x edge; a tie goes to BC.
        bool abIsX = MathF.Abs(Unit(ab).X) > MathF.Abs(Unit(bc).X);
        var uvMin = Vector2.Min(Xy(a.uv0), Vector2.Min(Xy(b.uv0), Xy(c.uv0)));
        var uvMax = Vector2.Max(Xy(a.uv0), Vector2.Max(Xy(b.uv0), Xy(c.uv0)));
        return abIsX
            ? new Triangle(new((minX + maxX) / 2, (minY + maxY) / 2), ab, bc, uvAb, uvBc, uvMin, uvMax)
            : new Triangle(new((minX + maxX) / 2, (minY + maxY) / 2), bc, ab, uvBc, uvAb, uvMin, uvMax);
    }

    /// <summary>
    /// Grows one vertex away from its triangle's centre by w on each axis and moves its texture
    /// coordinate on at the same rate. A zero-length edge adds no texture step (instead of dividing by zero).
    /// </summary>
    static UiVertex Offset(UiVertex v, float w, in Triangle t)
    {
        float offX = v.position.X > t.Centre.X ? w : -w;
        float offY = v.position.Y > t.Centre.Y ? w : -w;
        v.position = new Vector3(v.position.X + offX, v.position.Y + offY, v.position.Z);
        float sX = t.TriX.X > 0 ? 1 : -1, sY = t.TriY.Y > 0 ? 1 : -1;
        float lx = t.TriX.Length(), ly = t.TriY.Length();
        var step = (lx > 0 ? t.UvX / lx * offX * sX : Vector2.Zero) + (ly > 0 ? t.UvY / ly * offY * sY : Vector2.Zero);
        v.uv0 = new Vector4(v.uv0.X + step.X, v.uv0.Y + step.Y, v.uv0.Z, v.uv0.W);
        return v;
    }

    /// <summary>
    /// The outline of the game's texts: every glyph triangle grows by the width; the shader gets the
    /// glyph's texture rectangle before growth (uv1), the width (normal z) and the colour (uv3).
    /// </summary>
    public static void ExpandOutline(List<UiVertex> list, Vector4 color, float width)
    {
        for (int i = 0; i + 3 <= list.Count; i += 3)
        {
            var t = Measure(list[i], list[i + 1], list[i + 2]);
            for (int k = 0; k < 3; k++)
            {
                var v = Offset(list[i + k], width, t);
                v.uv0 = new Vector4(v.uv0.X, v.uv0.Y, 0, 0);
                v.uv1 = new Vector4(t.UvMin.X, t.UvMin.Y, t.UvMax.X, t.UvMax.Y);
                v.normal = new Vector3(0, 0, width);
                v.tangent = Vector4.Zero;
                v.uv3 = color;
                list[i + k] = v;
            }
        }
    }

    /// <summary>The richer outline's growth: the rectangle goes to uv1 (min) and uv2 (max); the rest of the vertex stays.</summary>
    public static void ExpandRich(List<UiVertex> list, float width)
    {
        for (int i = 0; i + 3 <= list.Count; i += 3)
        {
            var t = Measure(list[i], list[i + 1], list[i + 2]);
            for (int k = 0; k < 3; k++)
            {
                var v = Offset(list[i + k], width, t);
                v.uv1 = new Vector4(t.UvMin.X, t.UvMin.Y, 0, 0);
                v.uv2 = new Vector4(t.UvMax.X, t.UvMax.Y, 0, 0);
                list[i + k] = v;
            }
        }
    }

    /// <summary>The shadow copy: moved by the offset, coloured, and marked for the shader by uv3.x = -1.</summary>
    public static void ColourShadow(List<UiVertex> list, Rgba32 c, Vector2 offset, bool ownAlpha)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            v.position = new Vector3(v.position.X + offset.X, v.position.Y + offset.Y, v.position.Z);
            byte a = ownAlpha ? c.A : (byte)(v.color.A * c.A / 255);
            v.color = new Rgba32(c.R, c.G, c.B, a);
            v.uv3 = new Vector4(-1, v.uv3.Y, v.uv3.Z, v.uv3.W);
            list[i] = v;
        }
    }

    /// <summary>
    /// A gradient from the text's top (time 0) to its bottom (time 1) over the vertex colours, alpha
    /// multiplied. A text of one height takes the top colour.
    /// </summary>
    public static void ApplyGradient(List<UiVertex> list, Func<float, Color4> gradient)
    {
        if (list.Count == 0) return;
        float top = list[0].position.Y, bottom = top;
        foreach (var v in list)
        {
            if (v.position.Y > top) top = v.position.Y;
            else if (v.position.Y < bottom) bottom = v.position.Y;
        }
        float height = top - bottom;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            var g = Rgba32.From(gradient(height > 0 ? (top - v.position.Y) / height : 0));
            v.color = new Rgba32(g.R, g.G, g.B, (byte)(v.color.A * g.A / 255));
            list[i] = v;
        }
    }

    /// <summary>
    /// The two-colour gradient: the text's own colour (vertex 0) mixed half and half with the top and
    /// bottom colours, opaque. A text of one height takes the top blend.
    /// </summary>
    public static void TwoColourGradient(List<UiVertex> list, Rgba32 topColor, Rgba32 bottomColor)
    {
        if (list.Count == 0) return;
        float top = list.Max(v => v.position.Y), bottom = list.Min(v => v.position.Y);
        float height = top - bottom;
        var b = list[0].color;
        var hi = new Rgba32((byte)((b.R + topColor.R) / 2), (byte)((b.G + topColor.G) / 2), (byte)((b.B + topColor.B) / 2), 255);
        var lo = new Rgba32((byte)((b.R + bottomColor.R) / 2), (byte)((b.G + bottomColor.G) / 2), (byte)((b.B + bottomColor.B) / 2), 255);
        static byte Mix(byte l, byte h, float t) => (byte)(l + (h - l) * t);
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            float t = height > 0 ? Math.Clamp((v.position.Y - bottom) / height, 0, 1) : 1;
            v.color = new Rgba32(Mix(lo.R, hi.R, t), Mix(lo.G, hi.G, t), Mix(lo.B, hi.B, t), 255);
            list[i] = v;
        }
    }
}

/// <summary>One underline of a link text: one per line, the text's width, a tenth of the font size thick.</summary>
public readonly record struct UnderlineSpec(Color4 Color, Vector2 Position, float Width, float Thickness, Vector2 Pivot)
{
    public static Vector2 PivotOf(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0, 1), TextAnchor.UpperCenter => new(0.5f, 1), TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0), TextAnchor.LowerCenter => new(0.5f, 0), TextAnchor.LowerRight => new(1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// The underlines of a laid-out link text. x is the cursor of the line's first character; where an
    /// underline is anchored follows the alignment (centred lines at 0, right ones at x plus the width).
    /// </summary>
    public static List<UnderlineSpec> Measure(IReadOnlyList<GlyphPlacement> glyphs, float fontSize, TextAnchor align, Color4 color,
        float preferredWidth, float preferredHeight)
    {
        var specs = new List<UnderlineSpec>();
        float thickness = Math.Max(1, (int)fontSize / 10);
        int col = (int)align % 3;
        int line = -1;
        foreach (var g in glyphs)
        {
            if (g.Line == line) continue;
            line = g.Line;
            float x = col == 1 ? 0 : col == 2 ? g.Position.X + preferredWidth : g.Position.X;
            specs.Add(new UnderlineSpec(color, new Vector2(x, -preferredHeight / 2), preferredWidth, thickness, PivotOf(align)));
        }
        return specs;
    }
}

/// <summary>
/// Texts with pictures in them: bracketed emoji tags ("[smile]") and sprite markers ("&lt;sprite=0&gt;").
/// Each picture gets a room of its own in the text: an invisible gap as wide as the picture
/// (<see cref="TextLayout.Room"/>), so no font glyph stands in for it and the letters after it make way.
/// </summary>
public static partial class PictureText
{
    public const string SpriteMarker = "<sprite=0>";

    [GeneratedRegex(@"\[[一-龥_a-zA-Z0-9]+\]")]
    private static partial Regex Tag();

    /// <summary>
    /// The tags' names in order, the text shown (each tag a room one font size wide, as its picture is),
    /// and the index of each room among the laid-out characters (line breaks are no characters).
    /// </summary>
    public static (List<string> Names, string Shown, List<int> Rooms) ParseEmoji(string s)
    {
        var names = new List<string>();
        foreach (Match m in Tag().Matches(s)) names.Add(m.Value.Replace("[", "").Replace("]", ""));
        string shown = Tag().Replace(s, TextLayout.Room(1f)).Replace("\\n", "\n");
        return (names, shown, RoomIndices(shown));
    }

    /// <summary>The character index of each room in a text, counted in code points without line breaks.</summary>
    public static List<int> RoomIndices(string shown)
    {
        var list = new List<int>();
        int counter = 0;
        foreach (var cp in TextLayout.Codepoints(shown))
        {
            if (TextLayout.IsRoom(cp)) list.Add(counter);
            if (cp != '\n') counter++;
        }
        return list;
    }

    /// <summary>
    /// A localised text with sprite markers as shown: each marker becomes a space, a room as wide as the
    /// picture (<paramref name="widthInEm"/> font sizes) and a space; and the index of each room.
    /// </summary>
    public static (string Shown, List<int> Rooms) ParseSprites(string s, float widthInEm)
    {
        var room = " " + TextLayout.Room(widthInEm) + " ";
        var shown = s.Replace(SpriteMarker, room);
        return (shown, RoomIndices(shown));
    }
}
