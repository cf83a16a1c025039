using System.Diagnostics;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// The interface fonts: one for Latin and Cyrillic, one for Chinese, Japanese and Korean, found
/// through fontconfig. Glyphs are loaded for the code points of the texts in use; when a text
/// brings new ones, the font is loaded again with the larger set before the frame is drawn.
/// Without a usable font file Raylib's own font is used, with one log line.
/// </summary>
internal sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    public const int BaseSize = 56;
    const string FontFileType = ".ttf";
    /// <summary>Noto CJK spreads a taller ascent and descent over the same pixel size: its em comes out a fifth smaller.</summary>
    internal const float CjkScale = 1.2f;

    sealed class Face
    {
        public string Name = "";
        public byte[]? Data;
        public string FileType = FontFileType;
        public Font Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Wanted = new();
        // the font's own glyph search is linear: advances are kept here once looked up
        public readonly Dictionary<int, float> Advances = new();
        public readonly Dictionary<int, AtlasGlyph> Glyphs = new();
        public bool Dirty;
        /// <summary>Size and baseline corrections so that faces with other vertical metrics match the Latin one.</summary>
        public float Scale = 1f, Rise;
    }

    readonly Face _latin = new() { Name = "latin" };
    readonly Face _cjk = new() { Name = "cjk" };
    Font _default;
    bool _defaultTaken, _warnedDefault;

    // the Latin file while it is still being found: asked for by the first load of its glyphs
    Task<byte[]?>? _latinPending;
    // the CJK collection while it is still being found and read: asked for only by a wide code point
    Task<byte[]?>? _cjkPending;

    public RaylibFonts() : this(Discover()) { }

    /// <summary>With the font files found beforehand (see <see cref="Discover"/>); glyphs load once the window is open.</summary>
    public RaylibFonts((byte[]? latin, byte[]? cjk) files) : this(files.latin, Task.FromResult(files.cjk)) { }

    /// <summary>With the Latin file, too, still on its way; until the window has opened it only measures by estimate and notes the glyphs asked for.</summary>
    public RaylibFonts(Task<byte[]?> latin, Task<byte[]?> cjk) : this((byte[]?)null, cjk) { _latinPending = latin; }

    /// <summary>
    /// With the Latin file found beforehand and the CJK one still on its way (see <see cref="DiscoverLatin"/>,
    /// <see cref="DiscoverCjk"/>): a screen without Chinese, Japanese or Korean text never waits for
    /// the large collection. Glyphs load once the window is open.
    /// </summary>
    public RaylibFonts(byte[]? latin, Task<byte[]?> cjk)
    {
        _latin.Data = latin;
        _cjkPending = cjk;
        _cjk.Scale = CjkScale; _cjk.Rise = 0.16f;
        foreach (var cp in FirstCodepoints) { _latin.Wanted.Add(cp); }
        _latin.Dirty = true;
    }

    /// <summary>
    /// Finds and reads the two font files. It asks fontconfig in child processes and reads a large
    /// CJK collection, so the runner does it on another thread while the window opens.
    /// </summary>
    public static (byte[]? latin, byte[]? cjk) Discover() => (DiscoverLatin(), DiscoverCjk());

    static readonly object AheadGate = new();
    static (Task<byte[]?> latin, Task<byte[]?> cjk)? _ahead;

    /// <summary>
    /// Starts finding and reading both font files, once, each on a thread of its own: begun as the
    /// process starts, the Latin one is there when the window has opened.
    /// </summary>
    public static void DiscoverAhead()
    {
        lock (AheadGate) _ahead ??= (OnThread("latin font", DiscoverLatin), OnThread("cjk font", DiscoverCjk));
    }

    /// <summary>The font files' lookups, begun now unless they were already.</summary>
    internal static (Task<byte[]?> latin, Task<byte[]?> cjk) TakeDiscovery()
    {
        DiscoverAhead();
        lock (AheadGate) return _ahead!.Value;
    }

    static Task<byte[]?> OnThread(string name, Func<byte[]?> find)
    {
        var done = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(find()); }
            catch (Exception ex) { done.SetException(ex); }
        }) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }

    /// <summary>Finds and reads the Latin and Cyrillic font (one fontconfig child process).</summary>
    public static byte[]? DiscoverLatin() =>
        Find(new[] { "DejaVu Sans:bold", "Noto Sans:bold", "Liberation Sans:bold" },
            new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }, "Latin");

    /// <summary>Finds and reads the Chinese, Japanese and Korean face out of its collection (some 20 MB).</summary>
    public static byte[]? DiscoverCjk() =>
        Find(new[] { "Noto Sans CJK SC:bold", "Noto Sans CJK JP:bold", "Droid Sans Fallback" },
            new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" }, "CJK");

    static byte[]? Find(string[] patterns, string[] fallbacks, string what)
    {
        foreach (var pat in patterns)
        {
            var (file, index) = FcMatch(pat);
            if (file == null || !File.Exists(file)) continue;
            // fc-match always answers something: keep it only when the family asked for came back
            var family = pat.Split(':')[0];
            if (!Path.GetFileName(file).Replace(" ", "").Contains(family.Replace(" ", "").Split("CJK")[0], StringComparison.OrdinalIgnoreCase)) continue;
            var data = Read(file, index);
            if (data != null) { Log.Info($"font {what}: {file}"); return data; }
        }
        foreach (var f in fallbacks)
        {
            if (!File.Exists(f)) continue;
            var data = Read(f, 0);
            if (data != null) { Log.Info($"font {what}: {f}"); return data; }
        }
        Log.Warn($"font {what}: none found, texts fall back to the default font");
        return null;
    }

    static (string? file, int index) FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}|%{index}", pattern }) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return (null, 0);
            var outText = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            var parts = outText.Trim().Split('|');
            return (parts[0], parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0);
        }
        catch (Exception) { return (null, 0); }
    }

    static byte[]? Read(string file, int index)
    {
        try
        {
            var data = File.ReadAllBytes(file);
            return data.Length >= 4 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f' ? FromCollection(data, index) : data;
        }
        catch (Exception ex) { Log.Warn($"font {file} unreadable: {ex.Message}"); return null; }
    }

    /// <summary>
    /// One face of a font collection as a plain font: its table directory is copied to the start of
    /// the file. Table offsets count from the start of the file, so the tables stay where they are.
    /// The bytes read are rewritten and answered (the collection is some 20 MB, read for this face
    /// alone); null when the collection is cut short.
    /// </summary>
    internal static byte[]? FromCollection(byte[] data, int index)
    {
        static uint U32(byte[] d, int o) => (uint)(d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3]);
        if (data.Length < 16) return null;
        uint count = U32(data, 8);
        if (index < 0 || index >= count) index = 0;
        int dir = (int)U32(data, 12 + 4 * index);
        if (dir + 12 > data.Length) return null;
        int tables = data[dir + 4] << 8 | data[dir + 5];
        int len = 12 + 16 * tables;
        if (dir + len > data.Length) return null;
        Array.Copy(data, dir, data, 0, len);
        return data;
    }

    /// <summary>Which face draws a code point; the first wide one waits for the CJK file if it is still being read.</summary>
    bool UsesCjk(int cp) => TextLayout.IsWide(cp) && CjkData() != null;

    byte[]? CjkData()
    {
        if (_cjkPending != null)
        {
            var pending = _cjkPending;
            _cjkPending = null;
            try { _cjk.Data = pending.GetAwaiter().GetResult(); }
            catch (Exception ex) { Log.Warn($"font CJK: {ex.Message}"); _cjk.Data = null; }
        }
        return _cjk.Data;
    }

    /// <summary>Asks for the glyphs of a text; they are there after the next <see cref="Refresh"/>.</summary>
    public void Want(string text)
    {
        // by index, not through the code point enumerator: every text on screen asks this every frame
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 32 || TextLayout.IsRoom(cp)) continue;
            var f = UsesCjk(cp) ? _cjk : _latin;
            if (f.Wanted.Add(cp)) f.Dirty = true;
        }
    }

    /// <summary>Loads the faces again when texts brought new code points.</summary>
    public void Refresh()
    {
        Reload(_latin);
        Reload(_cjk);
    }

    void Reload(Face f)
    {
        if (f == _latin && _latinPending != null)
        {
            var pending = _latinPending;
            _latinPending = null;
            try { _latin.Data = pending.GetAwaiter().GetResult(); }
            catch (Exception ex) { Log.Warn($"font Latin: {ex.Message}"); _latin.Data = null; }
        }
        if (!f.Dirty || f.Data == null) return;
        f.Dirty = false;
        // sorted by hand: an ordering query over code points is compiled on its first use, in the first frame
        var cps = new int[f.Wanted.Count];
        f.Wanted.CopyTo(cps);
        Array.Sort(cps);
        var prepared = f == _latin ? TakeFirstAtlas(f.Data, cps) : null;
        var font = prepared ?? Raylib.LoadFontFromMemory(f.FileType, f.Data, BaseSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warn($"font {f.Name}: could not be loaded, using the default font");
            f.Data = null;
            return;
        }
        if (prepared == null) WithMipmaps(ref font.Texture);
        if (f.Loaded) Raylib.UnloadFont(f.Font);
        f.Font = font; f.Loaded = true;
        f.Codepoints.Clear();
        f.Advances.Clear();
        f.Glyphs.Clear();
        foreach (var c in cps) f.Codepoints.Add(c);
        TextLayout.MetricsChanged();
    }

    // The atlas is read back and uploaded again with levels made on the CPU (see MipChain).
    static unsafe void WithMipmaps(ref Texture2D atlas)
    {
        int channels = atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        var img = channels == 0 ? default : Raylib.LoadImageFromTexture(atlas);
        var tex = default(Texture2D);
        if (img.Data != null && img.Format == atlas.Format)
            tex = RaylibRenderer.UploadWithMipmaps(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * channels), img.Width, img.Height, img.Format, channels);
        if (img.Data != null) Raylib.UnloadImage(img);
        if (tex.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref atlas);
            Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
            return;
        }
        Raylib.UnloadTexture(atlas);
        atlas = tex;
    }

    // The Latin face's first atlas, printable ASCII (what every start asks for before its first
    // frame), loaded by the window's opening thread while the frame thread is still in the first
    // update; the same calls on the same file as the first Refresh would make.
    static readonly object FirstGate = new();
    static (byte[] Data, Font Font)? _firstAtlas;

    // printable ASCII: what the Latin face is first asked for, and so what its prepared atlas holds
    static readonly int[] FirstCodepoints = Enumerable.Range(32, 95).ToArray();

    // Its glyphs rasterised and packed, with the atlas's levels, on a core of its own from the moment
    // the window is open, while the window's thread makes its first draws: only the upload needs the
    // context, done by whichever of the two threads gets to the atlas first.
    static (byte[] Data, AheadWork<AtlasPixels> Work)? _firstPixels;

    /// <summary>What the font loader makes of a face before its upload: the glyphs, their places in the atlas and the atlas's levels.</summary>
    internal sealed unsafe class AtlasPixels
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Width, Height, Levels;
        public byte[] Chain = [];
    }

    // the loader's padding around each glyph of a TrueType face
    const int GlyphPadding = 4;

    static byte[]? LatinFileIfRead()
    {
        Task<byte[]?> latin;
        lock (AheadGate)
        {
            if (_ahead == null) return null;
            latin = _ahead.Value.latin;
        }
        return latin.IsCompletedSuccessfully ? latin.Result : null;
    }

    /// <summary>
    /// As the window has opened: begins rasterising the Latin face's first atlas on a thread of its
    /// own, where its file has been read by now (never waited for). Once per window opening.
    /// </summary>
    internal static void BeginFirstPixels()
    {
        if (LatinFileIfRead() is not { } data) return;
        lock (FirstGate)
        {
            if (_firstPixels != null || _firstAtlas != null) return;
            _firstPixels = (data, new AheadWork<AtlasPixels>("the first font atlas", () => Rasterise(data, FirstCodepoints), Free));
        }
    }

    /// <summary>
    /// The font loader's native calls <see cref="Rasterise"/> makes, and the atlas's levels; tests give
    /// their own to see that every native piece is let go on every path.
    /// </summary>
    internal unsafe class AtlasCalls
    {
        public static readonly AtlasCalls Native = new();
        public virtual GlyphInfo* LoadFontData(byte* data, int size, int fontSize, int* cps, int count) => Raylib.LoadFontData(data, size, fontSize, cps, count, FontType.Default);
        public virtual Raylib_cs.Image GenImageFontAtlas(GlyphInfo* glyphs, Rectangle** recs, int count, int fontSize, int padding) => Raylib.GenImageFontAtlas(glyphs, recs, count, fontSize, padding, 0);
        public virtual Raylib_cs.Image ImageFromImage(Raylib_cs.Image image, Rectangle rec) => Raylib.ImageFromImage(image, rec);
        public virtual void UnloadImage(Raylib_cs.Image image) => Raylib.UnloadImage(image);
        public virtual void UnloadFontData(GlyphInfo* glyphs, int count) => Raylib.UnloadFontData(glyphs, count);
        public virtual void MemFree(void* p) => Raylib.MemFree(p);
        public virtual byte[] Levels(ReadOnlySpan<byte> pixels, int width, int height, out int levels) => MipChain.Build(pixels, width, height, 2, out levels);
    }

    /// <summary>
    /// The GL-free part of loading a TrueType face (as the font loader does it, padding and packing
    /// included) and the levels <see cref="WithMipmaps"/> would give its atlas; null where the
    /// loader finds no glyphs or the atlas is not grey and alpha. Whatever fails on the way (the
    /// levels' memory included) lets go of the native glyphs, places and atlas before it is thrown on.
    /// </summary>
    internal static unsafe AtlasPixels? Rasterise(byte[] data, int[] cps, AtlasCalls? calls = null)
    {
        calls ??= AtlasCalls.Native;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = calls.LoadFontData(d, data.Length, BaseSize, c, cps.Length);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = default(Raylib_cs.Image);
        bool handedOut = false;
        try
        {
            atlas = calls.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding);
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
            // the glyph pictures are cut from the atlas, as the loader leaves them; each glyph keeps a
            // picture of its own at every moment, so letting go of the glyphs frees each one once
            for (int i = 0; i < cps.Length; i++)
            {
                var loaded = glyphs[i].Image;
                glyphs[i].Image = calls.ImageFromImage(atlas, recs[i]);
                calls.UnloadImage(loaded);
            }
            var chain = calls.Levels(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out int levels);
            var pixels = new AtlasPixels { Glyphs = glyphs, Recs = recs, Count = cps.Length, Width = atlas.Width, Height = atlas.Height, Levels = levels, Chain = chain };
            handedOut = true;
            return pixels;
        }
        finally
        {
            if (atlas.Data != null) calls.UnloadImage(atlas);
            if (!handedOut)
            {
                calls.UnloadFontData(glyphs, cps.Length);
                if (recs != null) calls.MemFree(recs);
            }
        }
    }

    static unsafe void Free(AtlasPixels p)
    {
        Raylib.UnloadFontData(p.Glyphs, p.Count);
        Raylib.MemFree(p.Recs);
    }

    // With the context current: the font of rasterised glyphs; null (and they are let go) where the upload failed.
    static unsafe Font? Upload(AtlasPixels p)
    {
        var tex = RaylibRenderer.UploadLevels(p.Chain, p.Width, p.Height, PixelFormat.UncompressedGrayAlpha, p.Levels);
        if (tex.Id == 0)
        {
            Free(p);
            return null;
        }
        return new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Texture = tex, Recs = p.Recs, Glyphs = p.Glyphs };
    }

    /// <summary>
    /// With the window's GL context current: loads the Latin face's first atlas, where its file has
    /// been read by now (never waited for), from the glyphs rasterised beside where they were begun.
    /// Once per window opening.
    /// </summary>
    internal static void PrepareFirstAtlas()
    {
        if (LatinFileIfRead() is not { } data) return;
        (byte[] Data, AheadWork<AtlasPixels> Work)? ahead;
        lock (FirstGate)
        {
            if (_firstAtlas != null) return;
            ahead = _firstPixels;
            _firstPixels = null;
        }
        var cps = FirstCodepoints;
        if (ahead is { } a && ReferenceEquals(a.Data, data) && a.Work.Take() is { } pixels && Upload(pixels) is { } uploaded)
        {
            lock (FirstGate) _firstAtlas = (data, uploaded);
            return;
        }
        // nothing came from beside (or it failed and was logged): the loader makes it here, as it always did
        ahead?.Work.Abandon();
        var font = Raylib.LoadFontFromMemory(FontFileType, data, BaseSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            if (font.GlyphCount > 0 || font.Texture.Id != 0) Raylib.UnloadFont(font);
            return;
        }
        WithMipmaps(ref font.Texture);
        lock (FirstGate) _firstAtlas = (data, font);
    }

    // The prepared atlas when it is exactly what is asked for now (the same file, the same glyphs);
    // otherwise it is let go and null answered.
    static Font? TakeFirstAtlas(byte[]? data, int[] cps)
    {
        (byte[] Data, Font Font)? first;
        (byte[] Data, AheadWork<AtlasPixels> Work)? ahead;
        lock (FirstGate)
        {
            first = _firstAtlas;
            _firstAtlas = null;
            ahead = _firstPixels;
            _firstPixels = null;
        }
        if (first == null && ahead is { } a)
        {
            // the window's thread did not get to the upload: the glyphs rasterised beside are taken here
            if (ReferenceEquals(a.Data, data) && cps.AsSpan().SequenceEqual(FirstCodepoints))
                return a.Work.Take() is { } pixels ? Upload(pixels) : null;
            a.Work.Abandon();
            return null;
        }
        ahead?.Work.Abandon();
        if (first == null) return null;
        if (ReferenceEquals(first.Value.Data, data) && cps.AsSpan().SequenceEqual(FirstCodepoints)) return first.Value.Font;
        Raylib.UnloadFont(first.Value.Font);
        return null;
    }

    /// <summary>The font for a code point, its size factor and how far to raise it (fractions of the size).</summary>
    public (Font font, float scale, float rise) FontFor(int cp)
    {
        var f = UsesCjk(cp) ? _cjk : _latin;
        if (f.Loaded) return (f.Font, f.Scale / BaseSize, f.Rise);
        if (!_defaultTaken) { _defaultTaken = true; _default = Raylib.GetFontDefault(); }
        if (!_warnedDefault) { _warnedDefault = true; Log.Warn("texts drawn with the default font"); }
        return (_default, 1f / Math.Max(1, _default.BaseSize), 0f);
    }

    /// <summary>Where a glyph lies in its atlas (padding included) and where it sits in its em box, in font pixels.</summary>
    public readonly record struct AtlasGlyph(Texture2D Texture, Rectangle Source, System.Numerics.Vector2 Offset, float Scale, float Rise);

    /// <summary>The atlas glyph of a code point, looked up once per load of its face.</summary>
    public AtlasGlyph Glyph(int cp)
    {
        var f = UsesCjk(cp) ? _cjk : _latin;
        if (f.Loaded && f.Glyphs.TryGetValue(cp, out var known)) return known;
        var (font, scale, rise) = FontFor(cp);
        var info = Raylib.GetGlyphInfo(font, cp);
        var rec = Raylib.GetGlyphAtlasRec(font, cp);
        int pad = font.GlyphPadding;
        var g = new AtlasGlyph(font.Texture, new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
            new System.Numerics.Vector2(info.OffsetX - pad, info.OffsetY - pad), scale, rise);
        if (f.Loaded && f.Codepoints.Contains(cp)) f.Glyphs[cp] = g;
        return g;
    }

    public float Advance(int cp, float size)
    {
        var f = UsesCjk(cp) ? _cjk : _latin;
        if (f.Loaded && f.Codepoints.Contains(cp))
        {
            if (!f.Advances.TryGetValue(cp, out var unit))
            {
                var (font, scale, _) = FontFor(cp);
                var g = Raylib.GetGlyphInfo(font, cp);
                unit = (g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width) * scale;
                f.Advances[cp] = unit;
            }
            return unit * size;
        }
        if (f.Wanted.Add(cp)) f.Dirty = true;
        return TextLayout.IsWide(cp) ? size : cp == ' ' ? size * 0.3f : size * 0.58f;
    }

    public void Dispose()
    {
        TakeFirstAtlas(null, []);
        if (_latin.Loaded) Raylib.UnloadFont(_latin.Font);
        if (_cjk.Loaded) Raylib.UnloadFont(_cjk.Font);
        _latin.Loaded = _cjk.Loaded = false;
    }
}
