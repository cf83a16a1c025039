using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// The window's glyph advances without a window: the same two font files, read by the same font
/// code at the same base size and with the same face corrections, so a headless run measures its
/// texts as the window draws them. It also says which code points a face has no glyph for (the
/// window would draw them as a fallback box). Safe to share between threads.
/// </summary>
public sealed unsafe class FontFileMetrics : ITextMeasurer
{
    readonly byte[]? _latin, _cjk;
    readonly Dictionary<int, (float unit, bool has)> _known = new();
    readonly Lock _lock = new();

    FontFileMetrics((byte[]? latin, byte[]? cjk) files) { (_latin, _cjk) = files; }

    static readonly Lazy<FontFileMetrics?> Shared = new(() =>
    {
        var files = RaylibFonts.Discover();
        return files.latin == null ? null : new FontFileMetrics(files);
    });

    /// <summary>The machine's interface fonts, found once; null when there is no Latin font to measure with.</summary>
    public static FontFileMetrics? Load() => Shared.Value;

    /// <summary>Whether the CJK face was found (without it wide characters fall back to the Latin one).</summary>
    public bool HasCjkFace => _cjk != null;

    bool UsesCjk(int cp) => TextLayout.IsWide(cp) && _cjk != null;

    public float Advance(int cp, float size) => Look(cp).unit * size;

    /// <summary>Whether the face that draws a code point has a glyph for it.</summary>
    public bool HasGlyph(int cp) => cp < 32 || Look(cp).has;

    (float unit, bool has) Look(int cp)
    {
        lock (_lock)
        {
            if (_known.TryGetValue(cp, out var k)) return k;
            bool cjk = UsesCjk(cp);
            var data = cjk ? _cjk! : _latin!;
            float scale = cjk ? RaylibFonts.CjkScale : 1f;
            (float, bool) found;
            fixed (byte* d = data)
            {
                int c = cp;
                var glyphs = Raylib.LoadFontData(d, data.Length, RaylibFonts.BaseSize, &c, 1, FontType.Default);
                if (glyphs == null) found = (TextLayout.IsWide(cp) ? 1f : 0.58f, false);
                else
                {
                    var g = glyphs[0];
                    // a code point the face lacks comes back with no advance and no picture
                    bool has = g.AdvanceX != 0 || g.Image.Width > 0 && cp != ' ';
                    float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                    found = (adv * scale / RaylibFonts.BaseSize, has);
                    Raylib.UnloadFontData(glyphs, 1);
                }
            }
            _known[cp] = found;
            return found;
        }
    }
}
