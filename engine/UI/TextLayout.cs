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
    public static ITextMeasurer Measurer { get; set; } = new EstimateMeasurer();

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
        float w = 0;
        foreach (var cp in Codepoints(s)) w += Measurer.Advance(cp, size);
        return w;
    }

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
                float a = Measurer.Advance(cp, size);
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
                if (cp == ' ' || IsWide(cp)) lastBreak = line.Length;
            }
            result.Add(line.ToString());
        }
        return result;
    }

    /// <summary>Width of the widest line and total height (lines × size × spacing).</summary>
    public static Vector2 Measure(string text, float size, float maxWidth, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = Lines(text, size, maxWidth);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, size));
        return new Vector2(w, lines.Count * size * LineHeight * lineSpacing);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;
}
