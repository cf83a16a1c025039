/*
 * Runs RaylibFonts.Rasterise against CountingCalls, a set of loader calls that hands out real
 * unmanaged memory and keeps each live address in a set. The tests make a step throw, return an
 * atlas in another pixel format, or let the run finish, then look at what the set still holds. An
 * empty set means nothing leaked; after a finished run it holds just what the caller now owns and
 * must unload.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Match3.Engine.Tests;

/// <summary>The first atlas's rasterising beside the window lets go of every native piece it made, whichever step fails.</summary>
public unsafe class FontRasteriseTests
{
    // The loader's calls over memory of the test's own: every piece made is noted, and each must be let go exactly once.
    sealed class CountingCalls : RaylibFonts.AtlasCalls
    {
        public readonly HashSet<nint> Live = new();
        /// <summary>
        /// Counted from 0 over all cuts; -1 matches no cut, so by default none fails.
        /// </summary>
        public int FailAtCut = -1;
        public bool FailLevels;
        public PixelFormat AtlasFormat = PixelFormat.UncompressedGrayAlpha;
        int _cuts;

        void* Make(int bytes)
        {
            var p = NativeMemory.AllocZeroed((nuint)bytes);
            Live.Add((nint)p);
            return p;
        }

        /// <summary>
        /// The address is checked before it is freed, so a second release fails the test instead of
        /// corrupting the native heap.
        /// </summary>
        void Let(void* p)
        {
            Assert.True(Live.Remove((nint)p), "a piece let go twice, or one never made");
            NativeMemory.Free(p);
        }

        static Raylib_cs.Image Picture(void* data, int w, int h, PixelFormat format) => new() { Data = data, Width = w, Height = h, Mipmaps = 1, Format = format };

        public override GlyphInfo* LoadFontData(byte* data, int size, int fontSize, int* cps, int count)
        {
            var glyphs = (GlyphInfo*)Make(sizeof(GlyphInfo) * count);
            // Each glyph's picture is a piece of its own, so the call makes count + 1 pieces.
            for (int i = 0; i < count; i++) glyphs[i] = new GlyphInfo { Value = cps[i], Image = Picture(Make(2), 1, 1, PixelFormat.UncompressedGrayAlpha) };
            return glyphs;
        }

        public override Raylib_cs.Image GenImageFontAtlas(GlyphInfo* glyphs, Rectangle** recs, int count, int fontSize, int padding)
        {
            *recs = (Rectangle*)Make(sizeof(Rectangle) * count);
            for (int i = 0; i < count; i++) (*recs)[i] = new Rectangle(i % 8, i / 8, 1, 1);
            return Picture(Make(16 * 16 * 2), 16, 16, AtlasFormat);
        }

        public override Raylib_cs.Image ImageFromImage(Raylib_cs.Image image, Rectangle rec)
        {
            // Throws before Make, so a failed cut leaves no piece of its own to be let go.
            if (_cuts++ == FailAtCut) throw new OutOfMemoryException("cut");
            return Picture(Make(2), 1, 1, image.Format);
        }

        public override void UnloadImage(Raylib_cs.Image image) => Let(image.Data);

        public override void UnloadFontData(GlyphInfo* glyphs, int count)
        {
            // The pictures go first: their addresses are read from the table that is freed last.
            for (int i = 0; i < count; i++) Let(glyphs[i].Image.Data);
            Let(glyphs);
        }

        public override void MemFree(void* p) => Let(p);

        public override byte[] Levels(ReadOnlySpan<byte> pixels, int width, int height, out int levels)
        {
            if (FailLevels) throw new OutOfMemoryException("levels");
            return base.Levels(pixels, width, height, out levels);
        }
    }

    static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();

    [Theory]
    [InlineData("levels")]
    [InlineData("first cut")]
    [InlineData("last cut")]
    public void A_step_that_throws_lets_go_of_the_glyphs_their_places_and_the_atlas(string failing)
    {
        // The last cut is number 94, so 94 pictures are already cut when it throws, and they too
        // must be let go.
        var calls = new CountingCalls
        {
            FailLevels = failing == "levels",
            FailAtCut = failing switch { "first cut" => 0, "last cut" => Ascii.Length - 1, _ => -1 },
        };

        Assert.Throws<OutOfMemoryException>(() => RaylibFonts.Rasterise(new byte[16], Ascii, calls));

        Assert.Empty(calls.Live);
    }

    [Fact]
    public void An_atlas_of_another_kind_gives_nothing_and_keeps_nothing()
    {
        var calls = new CountingCalls { AtlasFormat = PixelFormat.UncompressedR8G8B8A8 };

        Assert.Null(RaylibFonts.Rasterise(new byte[16], Ascii, calls));
        Assert.Empty(calls.Live);
    }

    [Fact]
    public void A_finished_atlas_keeps_only_what_it_hands_out()
    {
        var calls = new CountingCalls();

        var pixels = RaylibFonts.Rasterise(new byte[16], Ascii, calls);

        Assert.NotNull(pixels);
        // the glyph table, one cut picture per glyph and the places: the loader's own pictures and the atlas are gone
        Assert.Equal(Ascii.Length + 2, calls.Live.Count);
        Assert.Contains((nint)pixels!.Glyphs, calls.Live);
        Assert.Contains((nint)pixels.Recs, calls.Live);
        // This call lets go of 95 pictures and the table, 96 pieces; the set would refuse a glyph
        // still pointing at the loader's own, already freed picture.
        calls.UnloadFontData(pixels.Glyphs, pixels.Count);
        calls.MemFree(pixels.Recs);
        Assert.Empty(calls.Live);
    }
}
