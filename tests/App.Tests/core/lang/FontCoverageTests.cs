using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Every character of every language sheet has a glyph in the face the game draws it with: the wide
/// (Chinese, Japanese, Korean) ones in the CJK face, all others in the Latin face. A missing glyph
/// shows as a box or a gap, so this reads the very font files the game finds.
/// </summary>
public class FontCoverageTests
{
    /// <summary>The code points a font's character map covers (formats 4 and 12 of its Unicode tables).</summary>
    internal static HashSet<int> Covered(byte[] font)
    {
        static int U16(byte[] d, int o) => d[o] << 8 | d[o + 1];
        static long U32(byte[] d, int o) => (long)d[o] << 24 | (long)d[o + 1] << 16 | (long)d[o + 2] << 8 | d[o + 3];
        var set = new HashSet<int>();
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (font[rec] == 'c' && font[rec + 1] == 'm' && font[rec + 2] == 'a' && font[rec + 3] == 'p') cmap = (int)U32(font, rec + 8);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + 8 * i), encoding = U16(font, cmap + 6 + 8 * i);
            if (platform != 3 && platform != 0) continue;
            int at = cmap + (int)U32(font, cmap + 8 + 8 * i);
            int format = U16(font, at);
            if (format == 4)
            {
                int segs = U16(font, at + 6) / 2;
                int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                    int delta = U16(font, deltas + 2 * s), range = U16(font, ranges + 2 * s);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph = range == 0 ? (c + delta) & 0xFFFF
                            : U16(font, ranges + 2 * s + range + 2 * (c - start)) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                        if (glyph != 0) set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                long groups = U32(font, at + 12);
                for (long g = 0; g < groups; g++)
                {
                    int rec = at + 16 + (int)(12 * g);
                    long start = U32(font, rec), end = U32(font, rec + 4), glyph = U32(font, rec + 8);
                    for (long c = start; c <= end; c++) if (glyph + (c - start) != 0) set.Add((int)c);
                }
            }
            _ = encoding;
        }
        return set;
    }

    [Fact]
    public void Every_character_of_the_language_sheets_has_a_glyph_in_the_face_that_draws_it()
    {
        var (latinFile, cjkFile) = RaylibFonts.Discover();
        Assert.True(latinFile != null && cjkFile != null, "the interface fonts are not installed (DejaVu Sans and Noto Sans CJK, as the README says)");
        var latin = Covered(latinFile!);
        var cjk = Covered(cjkFile!);
        // the map reader sees what the faces hold, and what they lack
        Assert.Contains((int)'Ж', latin);
        Assert.Contains((int)'ß', latin);
        Assert.Contains((int)'の', cjk);
        Assert.Contains((int)'한', cjk);
        Assert.DoesNotContain((int)'一', latin);
        var missing = new List<string>();
        foreach (var lang in Enum.GetValues<LanguageType>())
            foreach (var row in LangTests.ReadSheet(LanguageMgr.SheetName(lang)).Values)
                foreach (var cp in TextLayout.Codepoints(LanguageMgr.Unescape(row.language)).Where(c => c >= 32).Distinct())
                {
                    // the game draws a wide character with the CJK face, every other one with the Latin face
                    var face = TextLayout.IsWide(cp) ? cjk : latin;
                    if (!face.Contains(cp)) missing.Add($"{lang} {row.id}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in \"{row.language}\"");
                }
        Assert.True(missing.Count == 0, missing.Count + " characters without a glyph:\n" + string.Join("\n", missing.Take(40)));
    }
}
