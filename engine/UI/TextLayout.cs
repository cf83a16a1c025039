using System.Numerics;
using System.Text;

namespace Match3.Engine;

/// <summary>Measures glyph advances; the back end installs one that reads its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance of one code point at a font size (same units as the size).</summary>
    float Advance(int codepoint, float fontSize);
}

/// <summary>Width estimate without fonts: wide East Asian characters are a full em, others about half.</summary>
public sealed class EstimateMeasurer : ITextMeasurer
{
    public float Advance(int cp, float size) => TextLayout.IsWide(cp) ? size : cp == ' ' ? size * 0.3f : size * 0.55f;
}

/// <summary>
/// Line breaking shared by drawing and layout: breaks at spaces, and between any two wide
/// (CJK) characters, which have no spaces; "\n" always breaks.
/// </summary>
public static class TextLayout
{
    static ITextMeasurer _measurer = new EstimateMeasurer();
    [ThreadStatic] static ITextMeasurer? t_measurer;

    /// <summary>The back end's measurer, or on a thread that set its own, that one.</summary>
    public static ITextMeasurer Measurer { get => t_measurer ?? _measurer; set => _measurer = value; }

    /// <summary>
    /// Measures with the given measurer on the calling thread until disposed: work off the frame
    /// thread must not reach into the back end's fonts, which only the frame thread may touch.
    /// </summary>
    public static ThreadMeasurer UseOnThisThread(ITextMeasurer measurer)
    {
        var previous = t_measurer;
        t_measurer = measurer;
        return new ThreadMeasurer(previous);
    }

    public readonly struct ThreadMeasurer(ITextMeasurer? previous) : IDisposable
    {
        public void Dispose() => t_measurer = previous;
    }

    /// <summary>Goes up whenever the back end's glyph metrics change (its fonts loaded more glyphs), so kept layouts are made again.</summary>
    public static int MetricsVersion => _metricsVersion;
    static int _metricsVersion;
    public static void MetricsChanged() => Interlocked.Increment(ref _metricsVersion);

    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7AF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFF);

    public static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else yield return s[i];
        }
    }

    public static float Width(string s, float size)
    {
        // a plain loop: best-fit texts measure every time their text changes (a countdown, each second)
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>
    /// First code point of the picture rooms: U+F0000 + n (a private-use code point no font draws) is an
    /// invisible gap n hundredths of the font size wide, left in a text where a picture will stand.
    /// </summary>
    public const int RoomBase = 0xF0000;
    const int RoomLast = 0xFFFFD;

    public static bool IsRoom(int cp) => cp >= RoomBase && cp <= RoomLast;

    /// <summary>The room for a picture as wide as the given share of the font size (one hundredth at least).</summary>
    public static string Room(float widthInEm) =>
        char.ConvertFromUtf32(RoomBase + Math.Clamp((int)MathF.Round(widthInEm * 100f), 1, RoomLast - RoomBase));

    /// <summary>The advance of a code point at a size: a room's own width, else the measurer's.</summary>
    public static float Advance(int cp, float size) => IsRoom(cp) ? (cp - RoomBase) / 100f * size : Measurer.Advance(cp, size);

    /// <summary>Lines of a text at a size and width (infinite: only explicit breaks).</summary>
    public static List<string> Lines(string text, float size, float maxWidth)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || maxWidth <= 0) { result.Add(para); continue; }
            var line = new StringBuilder();
            float lineW = 0;
            int lastBreak = -1; // index in line after which we can break
            foreach (var cp in Codepoints(para))
            {
                string ch = char.ConvertFromUtf32(cp);
                float a = Advance(cp, size);
                if (lineW + a > maxWidth && line.Length > 0)
                {
                    if (cp == ' ') { result.Add(line.ToString()); line.Clear(); lineW = 0; lastBreak = -1; continue; }
                    if (lastBreak > 0 && !IsWide(cp))
                    {
                        var s = line.ToString();
                        result.Add(s[..lastBreak].TrimEnd());
                        var rest = s[lastBreak..].TrimStart();
                        line.Clear().Append(rest);
                        lineW = Width(rest, size);
                    }
                    else { result.Add(line.ToString()); line.Clear(); lineW = 0; }
                    lastBreak = -1;
                }
                line.Append(ch);
                lineW += a;
                // a line may also end after a hyphen ("Wettkampf-" / "Level")
                if (cp == ' ' || cp == '-' && line.Length > 1 || IsWide(cp)) lastBreak = line.Length;
            }
            result.Add(line.ToString());
        }
        return result;
    }

    /// <summary>
    /// Width of the widest piece a line can never break inside: a word, or the part of a word up to a
    /// hyphen. Wide (CJK) characters break anywhere and count one by one.
    /// </summary>
    public static float WidestWord(string text, float size)
    {
        // a plain loop, as in Width: a wrapped best-fit countdown asks again each second
        float widest = 0, w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (cp is ' ' or '\n' or '\t') { widest = MathF.Max(widest, w); w = 0; continue; }
            float a = Measurer.Advance(cp, size);
            if (IsWide(cp)) { widest = MathF.Max(widest, MathF.Max(w, a)); w = 0; continue; }
            w += a;
            if (cp == '-') { widest = MathF.Max(widest, w); w = 0; }
        }
        return MathF.Max(widest, w);
    }

    /// <summary>Width of the widest line and total height (lines × size × spacing).</summary>
    public static Vector2 Measure(string text, float size, float maxWidth, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        // one line that fits is its own layout: measured without laying out lines
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
        {
            float one = Width(text, size);
            if (float.IsInfinity(maxWidth) || maxWidth <= 0 || one <= maxWidth) return new Vector2(one, size * LineHeight * lineSpacing);
        }
        var lines = Lines(text, size, maxWidth);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, size));
        return new Vector2(w, lines.Count * size * LineHeight * lineSpacing);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;
}

/// <summary>
/// The rich-text tags interface texts may carry: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt; ...
/// &lt;/color&gt;, and &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (accepted and dropped). Anything else is plain text.
/// </summary>
public static partial class RichText
{
    [System.Text.RegularExpressions.GeneratedRegex(@"<(/?)(color|b|i|size)(=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex Tag();

    static readonly Dictionary<string, Color4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color4.White, ["black"] = Color4.Black, ["red"] = Color4.Red, ["green"] = Color4.Green,
        ["blue"] = Color4.Blue, ["yellow"] = Color4.Yellow, ["grey"] = Color4.Gray, ["gray"] = Color4.Gray,
        ["orange"] = new(1f, 0.65f, 0f), ["purple"] = new(0.5f, 0f, 0.5f),
    };

    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Tag().Replace(text, "");

    /// <summary>The plain text and, per UTF-16 index of it, the colour set by tags (null: the element's own).</summary>
    public static (string plain, Color4?[] colors) Parse(string text)
    {
        var sb = new StringBuilder();
        var cols = new List<Color4?>();
        var stack = new Stack<Color4>();
        int at = 0;
        foreach (System.Text.RegularExpressions.Match m in Tag().Matches(text))
        {
            Append(text[at..m.Index]);
            at = m.Index + m.Length;
            if (!m.Groups[2].Value.Equals("color", StringComparison.OrdinalIgnoreCase)) continue;
            if (m.Groups[1].Value == "/") { if (stack.Count > 0) stack.Pop(); continue; }
            var v = m.Groups[3].Value.TrimStart('=').Trim('"', '\'', ' ');
            stack.Push(Named.TryGetValue(v, out var named) ? named : Color4.TryParseHex(v, out var c) ? c : stack.Count > 0 ? stack.Peek() : Color4.White);
        }
        Append(text[at..]);
        return (sb.ToString(), cols.ToArray());

        void Append(string s)
        {
            sb.Append(s);
            for (int i = 0; i < s.Length; i++) cols.Add(stack.Count > 0 ? stack.Peek() : null);
        }
    }
}

/// <summary>Where each character of a laid-out text sits (for effects that move characters).</summary>
public readonly record struct GlyphPlacement(int Codepoint, int Line, Vector2 Position, float Advance);

public static partial class TextLayoutExtensions
{
    /// <summary>
    /// Characters of a text laid out in a box of the given size (origin at the box's top-left,
    /// y growing downward, units of the font size): the same lines and alignment the renderer draws.
    /// </summary>
    public static List<GlyphPlacement> Place(string text, float size, Vector2 box, TextAnchor align, bool wrap, float lineSpacing = 1f)
    {
        var result = new List<GlyphPlacement>();
        var lines = TextLayout.Lines(RichText.Strip(text), size, wrap ? box.X : float.PositiveInfinity);
        float lineH = size * TextLayout.LineHeight * lineSpacing;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => 0, 1 => (box.Y - lines.Count * lineH) / 2f, _ => box.Y - lines.Count * lineH };
        for (int li = 0; li < lines.Count; li++)
        {
            float w = TextLayout.Width(lines[li], size);
            float x = col switch { 0 => 0, 1 => (box.X - w) / 2f, _ => box.X - w };
            foreach (var cp in TextLayout.Codepoints(lines[li]))
            {
                float a = TextLayout.Advance(cp, size);
                result.Add(new GlyphPlacement(cp, li, new Vector2(x, y + (lineH - size) / 2f), a));
                x += a;
            }
            y += lineH;
        }
        return result;
    }
}
