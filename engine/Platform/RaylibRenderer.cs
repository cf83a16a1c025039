using System.Numerics;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Draws a frame with Raylib: the textures asked for during the frame, then every on-screen
/// camera's world items by depth, then the interface. Decisions about what is drawn and in
/// which order are made by the headless draw lists; this class only executes them.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    readonly Dictionary<string, (Texture2D tex, ArtSprite art)> _art = new();
    readonly Dictionary<int, (RenderTarget target, RenderTexture2D rt)> _targets = new();
    readonly HashSet<string> _newSprites = new(StringComparer.Ordinal);
    readonly FirstLevels _firstLevels = new();
    readonly List<int> _releasedTargets = new();
    readonly SpareTextures<RenderTexture2D> _spareTargets = new();
    readonly RaylibFonts _fonts;
    Shader _grey, _mask, _strip, _cover;
    bool _greyLoaded, _maskLoaded, _stripLoaded, _coverLoaded;
    GameHost? _host;
    int _targetW, _targetH;
    Rect? _scissor;
    BlendKind _blend = BlendKind.Alpha;

    MultisampleTarget? _multisample;
    bool _multisampleChecked;

    /// <param name="multisample">Where frames after the first are drawn with samples; null where the window has its own.</param>
    public RaylibRenderer(RaylibFonts fonts, MultisampleTarget? multisample = null) { _fonts = fonts; _multisample = multisample; }

    // The buffer's GL calls are there once the window's context is: looked at before the first sampled frame.
    void CheckMultisample()
    {
        if (_multisampleChecked || !_drawnOnce) return;
        _multisampleChecked = true;
        if (_multisample == null || _multisample.Ready()) return;
        Log.Warn("anti-aliasing off: the GL context lacks framebuffer objects");
        _multisample = null;
    }

    /// <summary>When set, the next frame is written to this PNG file.</summary>
    public string? CaptureTo { get; set; }
    public bool CaptureWritten { get; private set; }

    const string GreyFs = @"#version 330
in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
uniform sampler2D texture0; uniform vec4 colDiffuse;
void main(){ vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor; float g = dot(c.rgb, vec3(0.299,0.587,0.114)); finalColor = vec4(vec3(g), c.a); }";

    const string MaskFs = @"#version 330
in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
uniform sampler2D texture0; uniform sampler2D maskTex; uniform vec4 colDiffuse; uniform vec2 viewSize; uniform float invert;
void main(){ vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor; float m = texture(maskTex, gl_FragCoord.xy / viewSize).a; finalColor = vec4(c.rgb, c.a * mix(m, 1.0 - m, invert)); }";

    // "LineStrip": a textured strip whose V runs along it. The "_MainTex" offset shifts V; past
    // "_HeightThreshold" nothing shows, the last "_EndTexUVHeight" before it shows the end cap
    // ("_EndTex1", blended towards "_EndTex2" by "_EndTexRate"), the rest tiles the fill so that a
    // whole tile ends where the cap begins ("_FillUVHeight"). Both art pieces run bottom to top along the strip.
    const string StripFs = @"#version 330
in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
uniform sampler2D texture0; uniform sampler2D endTex1; uniform sampler2D endTex2; uniform vec4 colDiffuse;
uniform float offsetV; uniform float heightThreshold; uniform float endH; uniform float fillH; uniform float endRate;
void main(){
  float u = fragTexCoord.x; float s = fragTexCoord.y + offsetV;
  // derivatives taken before any branch: the fill and the cap meet inside one pixel quad
  vec2 dx = vec2(dFdx(u), dFdx(s)); vec2 dy = vec2(dFdy(u), dFdy(s));
  if (s > heightThreshold) discard;
  float capStart = heightThreshold - endH;
  vec4 fill = textureGrad(texture0, vec2(u, 1.0 - fract(s + fillH)), vec2(dx.x, -dx.y), vec2(dy.x, -dy.y));
  float capV = endH > 0.0 ? (s - capStart) / endH : -1.0;
  // kept off the texture's top and bottom rows: they must not blend into each other
  vec2 uv = vec2(u, clamp(1.0 - capV, 0.015, 0.985));
  vec2 cx = vec2(dx.x, -dx.y / max(endH, 1e-4)); vec2 cy = vec2(dy.x, -dy.y / max(endH, 1e-4));
  vec4 cap = mix(textureGrad(endTex1, uv, cx, cy), textureGrad(endTex2, uv, cx, cy), clamp(endRate, 0.0, 1.0));
  // the cap grows out of the fill over its first rows, so no seam shows where they meet
  float k = capV < 0.0 ? 0.0 : smoothstep(0.0, 0.12, capV);
  vec4 c = mix(fill, cap, k);
  finalColor = c * colDiffuse * fragColor;
}";

    // "CoverTex": the sprite's shape and shading over the picture that lies at the same place
    const string CoverFs = @"#version 330
in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
uniform sampler2D texture0; uniform sampler2D coverTex; uniform vec4 colDiffuse; uniform vec4 coverRect; uniform float viewHeight;
void main(){
  vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
  vec2 p = vec2(gl_FragCoord.x, viewHeight - gl_FragCoord.y);
  vec2 f = (p - coverRect.xy) / max(coverRect.zw, vec2(1.0));
  vec4 cover = texture(coverTex, vec2(f.x, 1.0 - f.y));
  float shade = dot(c.rgb, vec3(0.333));
  finalColor = vec4(cover.rgb * (0.35 + 0.75 * shade), c.a * cover.a);
}";

    bool _drawnOnce;

    /// <summary>Set where the runner marks the end of the first frame's update itself (it ran before this renderer was made).</summary>
    public bool FirstUpdateMarked { get; init; }

    // what the next Draw draws, collected without GL (see Collect)
    List<RenderRequest> _requests = new();
    readonly List<WorldCamera> _cams = new();
    List<DrawItem> _ui = new();
    readonly List<(WorldCamera cam, List<DrawItem> list)> _worldLists = new();
    bool _collected;

    /// <summary>
    /// Collects what the next <see cref="Draw"/> draws: the render requests, the cameras' and the
    /// interface's lists, the glyphs and sprites they want (painted, not uploaded). No GL call: the
    /// runner collects the first frame's while the window is still opening. Draw collects itself
    /// when this was not called since the last frame.
    /// </summary>
    public void Collect(GameHost host)
    {
        _requests = RenderRequests.Of(host).Take();
        foreach (var req in _requests) WantAll(req.Items);
        _cams.Clear();
        foreach (var r in host.Roots)
            foreach (var c in r.GetComponentsInChildren<WorldCamera>())
                if (c.IsActiveAndEnabled && c.TargetTexture == null) _cams.Add(c);
        _cams.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        _ui = UiDrawList.Collect(host);
        WantAll(_ui);
        _worldLists.Clear();
        foreach (var c in _cams) _worldLists.Add((c, DrawList.CollectWorld(host, c)));
        foreach (var (_, list) in _worldLists) WantAll(list);
        PaintNewSprites();
        _collected = true;
        if (!_drawnOnce) StartupTimeline.Reached("draw lists");
    }

    public void Draw(GameHost host)
    {
        if (!_drawnOnce && !FirstUpdateMarked) StartupTimeline.Reached("first update");
        _host = host;
        if (!_collected) Collect(host);
        _collected = false;
        // spares are for a later screen: the first frame, which the player waits for, leaves them to the next
        if (_drawnOnce)
            foreach (var (w, h, n) in RenderTargetStock.Of(host).TakeAsked())
                _spareTargets.FillTo(w, h, n, (tw, th) => Raylib.LoadRenderTexture(tw, th));
        foreach (var req in _requests) RenderInto(req);
        var cams = _cams;
        var ui = _ui;
        var worldLists = _worldLists;
        _fonts.Refresh();
        if (!_drawnOnce) StartupTimeline.Reached("fonts");
        _lines.EndFrame();
        if (!_drawnOnce) StartupTimeline.Reached("textures");
        CheckMultisample();

        Raylib.BeginDrawing();
        (_targetW, _targetH) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // the first frame is drawn straight into the window: making the samples' buffer and the
        // driver's first drawing with samples would hold it back
        bool sampled = _drawnOnce && _multisample != null && _multisample.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(ToRl(cams.Count > 0 ? cams[0].BackgroundColor : Color4.FromBytes(30, 34, 56)));
        foreach (var (cam, list) in worldLists)
        {
            if (cam != cams[0] && cam.ClearFlags == CameraClear.SolidColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            foreach (var it in list) DrawScreen(it.ScreenSpace ? it : ToScreen(it, cam), host);
        }
        foreach (var it in ui) DrawScreen(it, host);
        SetScissor(null);
        SetBlend(BlendKind.Alpha);
        if (sampled) _multisample!.Resolve();
        if (CaptureTo != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            CaptureWritten = Raylib.ExportImage(img, CaptureTo);
            int colours = CaptureWritten ? SampledColours(img) : 0;
            Raylib.UnloadImage(img);
            if (!CaptureWritten) Log.Warn($"screenshot {CaptureTo} could not be written");
            else Log.Info($"screenshot {CaptureTo}: {colours} colours");
            CaptureTo = null;
        }
        if (!_drawnOnce) StartupTimeline.Reached("drawn");
        Raylib.EndDrawing();
        _drawnOnce = true;
        _firstLevels.Clear();
        ReleaseTargets();
    }

    // Distinct colours on a sparse grid of the shot: lets CI tell a drawn screen from a blank one.
    static int SampledColours(Raylib_cs.Image img)
    {
        var seen = new HashSet<int>();
        for (int y = 3; y < img.Height; y += 11)
            for (int x = 3; x < img.Width; x += 11)
            {
                var c = Raylib.GetImageColor(img, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }

    void RenderInto(RenderRequest req)
    {
        var t = req.Target;
        if (t.Released) return;
        if (!_targets.TryGetValue(t.Id, out var entry))
        {
            entry = (t, _spareTargets.TryTake(t.Width, t.Height, out var spare) ? spare : Raylib.LoadRenderTexture(t.Width, t.Height));
            _targets[t.Id] = entry;
        }
        Raylib.BeginTextureMode(entry.rt);
        (_targetW, _targetH) = (t.Width, t.Height);
        Raylib.ClearBackground(req.Camera.ClearFlags == CameraClear.SolidColor ? ToRl(req.Camera.BackgroundColor) : new Color(0, 0, 0, 0));
        foreach (var it in req.Items) DrawScreen(it.ScreenSpace ? it : ToScreen(it, req.Camera), null);
        SetScissor(null);
        SetBlend(BlendKind.Alpha);
        Raylib.EndTextureMode();
        (_targetW, _targetH) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // Runs at the end of every frame, the first one included (which has no targets yet): a plain walk,
    // as a query over these entries is compiled on its first use, inside the first frame.
    void ReleaseTargets()
    {
        if (_targets.Count == 0) return;
        foreach (var (id, entry) in _targets)
            if (entry.target.Released) _releasedTargets.Add(id);
        foreach (var id in _releasedTargets)
        {
            Raylib.UnloadRenderTexture(_targets[id].rt);
            _targets.Remove(id);
        }
        _releasedTargets.Clear();
    }

    /// <summary>A world item (y up, pivot from the bottom) as a screen item (y down, pivot from the top).</summary>
    static DrawItem ToScreen(DrawItem w, WorldCamera cam)
    {
        float ppu = cam.PixelsPerUnit;
        var s = new DrawItem
        {
            Kind = w.Kind, Sprite = w.Sprite, Texture = w.Texture, Color = w.Color, Material = w.Material, FlipX = w.FlipX, FlipY = w.FlipY,
            Sliced = w.Sliced, Fill = w.Fill, FillMethod = w.FillMethod, FillOrigin = w.FillOrigin, FillClockwise = w.FillClockwise, Text = w.Text, Align = w.Align, Wrap = w.Wrap, LineSpacing = w.LineSpacing, OutlineColor = w.OutlineColor,
            Rotation = w.Rotation, Source = w.Source, Clip = w.Clip,
            Position = cam.WorldToScreen(new Vector3(w.Position, 0)), Size = w.Size * ppu, Pivot = new Vector2(w.Pivot.X, 1f - w.Pivot.Y),
            FontSize = w.FontSize * ppu, OutlineWidth = w.OutlineWidth * ppu, SliceScale = w.SliceScale * ppu,
            ShadowColor = w.ShadowColor, ShadowOffset = new Vector2(w.ShadowOffset.X, -w.ShadowOffset.Y) * ppu, Indices = w.Indices, Uvs = w.Uvs, Normals = w.Normals,
        };
        if (w.WorldClip is { } wc)
        {
            var a = cam.WorldToScreen(new Vector3(wc.X, wc.Y, 0));
            var b = cam.WorldToScreen(new Vector3(wc.X + wc.Width, wc.Y + wc.Height, 0));
            float x0 = MathF.Max(0, MathF.Min(a.X, b.X)), y0 = MathF.Max(0, MathF.Min(a.Y, b.Y));
            float x1 = MathF.Min(100000, MathF.Max(a.X, b.X)), y1 = MathF.Min(100000, MathF.Max(a.Y, b.Y));
            // a rectangle cut down to nothing still clips: one empty pixel column off screen
            s.Clip = x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : new Rect(-2, -2, 1, 1);
        }
        if (w.Points != null) s.Points = w.Points.Select(p => cam.WorldToScreen(new Vector3(p, 0))).ToArray();
        if (w.Widths != null) s.Widths = w.Widths.Select(x => x * ppu).ToArray();
        s.Colors = w.Colors;
        if (w.Material is { Shader: "CoverTex" } m)
        {
            float x = m.GetFloat("_CoverRectX"), y = m.GetFloat("_CoverRectY");
            var a = cam.WorldToScreen(new Vector3(x, y, 0));
            var b = cam.WorldToScreen(new Vector3(x + m.GetFloat("_CoverRectW"), y + m.GetFloat("_CoverRectH"), 0));
            s.CoverRect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        return s;
    }

    void DrawScreen(DrawItem it, GameHost? host)
    {
        SetScissor(it.Clip.Width > 0 || it.Clip.Height > 0 ? it.Clip : null);
        SetBlend(it.Material?.Blend ?? BlendKind.Alpha);
        switch (it.Kind)
        {
            case DrawKind.Sprite: DrawSprite(it); break;
            case DrawKind.Text: DrawText(it); break;
            case DrawKind.GlyphText: DrawGlyphText(it); break;
            case DrawKind.Line: DrawLine(it); break;
            case DrawKind.Circle: Raylib.DrawCircleV(it.Position, it.Size.X / 2f, ToRl(it.Color)); break;
            case DrawKind.Mesh: DrawMesh(it); break;
        }
    }

    void SetScissor(Rect? r)
    {
        if (r == _scissor) return;
        if (_scissor != null) Raylib.EndScissorMode();
        _scissor = r;
        if (r != null) Raylib.BeginScissorMode((int)r.Value.X, (int)r.Value.Y, (int)MathF.Ceiling(r.Value.Width), (int)MathF.Ceiling(r.Value.Height));
    }

    void SetBlend(BlendKind b)
    {
        if (b == _blend) return;
        if (_blend != BlendKind.Alpha) Raylib.EndBlendMode();
        _blend = b;
        if (b == BlendKind.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        else if (b == BlendKind.Multiply) Raylib.BeginBlendMode(BlendMode.Multiplied);
    }

    /// <summary>Asks for the glyphs of the texts and notes the sprites this renderer has not uploaded yet.</summary>
    void WantAll(IReadOnlyList<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind is DrawKind.Text or DrawKind.GlyphText) { if (it.Text != null) _fonts.Want(it.Text); }
            else if (it.Texture == null && it.Sprite is { } key && !_art.ContainsKey(key)) _newSprites.Add(key);
        }
    }

    /// <summary>
    /// A new screen brings dozens of sprites nobody painted yet (a level's cell tiles are drawn by
    /// code, each for its own neighbours): they are painted on all cores at once, not one by one
    /// in the draw.
    /// </summary>
    void PaintNewSprites()
    {
        if (_newSprites.Count > 1) ArtCatalogue.Shared.Prewarm(_newSprites);
        // the first frame's are collected before the window is there: their levels are made then too
        if (!_drawnOnce) _firstLevels.Build(_newSprites, ArtCatalogue.Shared.Resolve);
        _newSprites.Clear();
    }

    (Texture2D tex, ArtSprite? art, bool flipV) TextureOf(DrawItem it)
    {
        if (it.Texture != null)
        {
            if (_targets.TryGetValue(it.Texture.Id, out var e)) return (e.rt.Texture, null, true);
            return (default, null, false);
        }
        return ArtTexture(it.Sprite ?? "");
    }

    (Texture2D tex, ArtSprite? art, bool flipV) ArtTexture(string key)
    {
        // art registered after its key was first drawn replaces the placeholder
        if (_art.TryGetValue(key, out var cached) && cached.art.IsPlaceholder && ArtCatalogue.Shared.Has(key))
        {
            Raylib.UnloadTexture(cached.tex);
            _art.Remove(key);
        }
        if (!_art.TryGetValue(key, out var a))
        {
            var art = ArtCatalogue.Shared.Resolve(key);
            a = (_firstLevels.Take(key, art, out var chain, out int levels) ? UploadLevels(chain, art.Width, art.Height, PixelFormat.UncompressedR8G8B8A8, levels) : Upload(art), art);
            _art[key] = a;
        }
        return (a.tex, a.art, false);
    }

    static Texture2D Upload(ArtSprite art)
    {
        byte[] pixels = art.Pixels;
        if (art.IsPlaceholder && art.Label != null)
        {
            var img = Raylib.GenImageColor(art.Width, art.Height, new Color(0, 0, 0, 0));
            fixed (byte* src = art.Pixels) Buffer.MemoryCopy(src, img.Data, art.Pixels.Length, art.Pixels.Length);
            var label = art.Label.Length > 10 ? art.Label[..10] : art.Label;
            int size = 12;
            int w = Raylib.MeasureText(label, size);
            Raylib.ImageDrawText(ref img, label, Math.Max(2, (art.Width - w) / 2), art.Height / 2 - size / 2, size, new Color(40, 44, 56, 255));
            pixels = new ReadOnlySpan<byte>(img.Data, art.Pixels.Length).ToArray();
            Raylib.UnloadImage(img);
        }
        return UploadWithMipmaps(pixels, art.Width, art.Height, PixelFormat.UncompressedR8G8B8A8, 4);
    }

    /// <summary>A texture with its mipmap levels made here rather than by the driver, sampled trilinearly.</summary>
    internal static Texture2D UploadWithMipmaps(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, int channels)
    {
        var chain = MipChain.Build(pixels, width, height, channels, out int levels);
        return UploadLevels(chain, width, height, format, levels);
    }

    /// <summary>A texture from levels made by <see cref="MipChain.Build"/>, sampled trilinearly.</summary>
    internal static Texture2D UploadLevels(byte[] chain, int width, int height, PixelFormat format, int levels)
    {
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, format, levels);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        if (id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    void DrawSprite(DrawItem it)
    {
        var (tex, art, flipV) = TextureOf(it);
        if (tex.Id == 0) return;
        var tint = ToRl(it.Color);
        bool grey = it.Material?.Shader == "Grey";
        if (grey) { EnsureGrey(); Raylib.BeginShaderMode(_grey); }
        bool masked = it.Material?.Shader == "ScreenMask" && BeginMask(it.Material)
            || it.Material?.Shader == "CoverTex" && BeginCover(it.Material, it.CoverRect);
        var origin = it.Pivot * it.Size;
        float rot = -it.Rotation;
        if (it.Sliced && art != null && art.SliceBorder > 0)
        {
            DrawSliced(tex, art.SliceBorder, it, origin, rot, tint);
        }
        else
        {
            if (it.Fill < 1f) DrawFilled(tex, it, flipV, tint);
            else
            {
                var src = new Rectangle(0, 0, tex.Width, tex.Height);
                if (it.FlipX) src.Width = -src.Width;
                if (flipV ^ it.FlipY) src.Height = -src.Height;
                Raylib.DrawTexturePro(tex, src, new Rectangle(it.Position.X, it.Position.Y, it.Size.X, it.Size.Y), origin, rot, tint);
            }
        }
        if (grey || masked) Raylib.EndShaderMode();
    }

    /// <summary>A partly filled sprite: the fill polygon as a textured triangle fan, placed like the whole sprite would be.</summary>
    static void DrawFilled(Texture2D tex, DrawItem it, bool flipV, Color tint)
    {
        var poly = it.FillPolygon();
        if (poly.Length < 3) return;
        float a = -it.Rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var origin = it.Pivot * it.Size;
        Vector2 ToScreenPoint(Vector2 unit)
        {
            // unit square is y up; the item's box is y down from its top-left corner
            var local = new Vector2(unit.X * it.Size.X, (1f - unit.Y) * it.Size.Y) - origin;
            return it.Position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        Vector2 Uv(Vector2 unit)
        {
            float u = it.FlipX ? 1f - unit.X : unit.X, v = 1f - unit.Y;
            if (flipV ^ it.FlipY) v = 1f - v;
            return new Vector2(u, v);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int k = 1; k + 1 < poly.Length; k++)
            foreach (var p in new[] { poly[0], poly[k], poly[k + 1] })
            {
                var uv = Uv(p); var s = ToScreenPoint(p);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(s.X, s.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// "ScreenMask": the item shows only where the mask texture ("_MaskTex", else the global
    /// "_GridMaskTexture") has alpha at the same screen pixel; "_MaskInvert" 1 shows it only where the mask has none.
    /// </summary>
    bool BeginMask(Material m)
    {
        var target = m.GetTexture("_MaskTex") as RenderTarget ?? (_host != null ? ShaderGlobals.Of(_host).GetTexture("_GridMaskTexture") : null);
        if (target == null || !_targets.TryGetValue(target.Id, out var entry)) return false;
        if (!_maskLoaded) { _maskLoaded = true; _mask = Raylib.LoadShaderFromMemory(null!, MaskFs); }
        Raylib.BeginShaderMode(_mask);
        Raylib.SetShaderValueTexture(_mask, Raylib.GetShaderLocation(_mask, "maskTex"), entry.rt.Texture);
        Raylib.SetShaderValue(_mask, Raylib.GetShaderLocation(_mask, "viewSize"), new Vector2(_targetW, _targetH), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_mask, Raylib.GetShaderLocation(_mask, "invert"), m.GetFloat("_MaskInvert"), ShaderUniformDataType.Float);
        return true;
    }

    bool BeginCover(Material m, Rect rect)
    {
        if (m.GetTexture("_CoverTex") is not RenderTarget target || !_targets.TryGetValue(target.Id, out var entry)) return false;
        if (!_coverLoaded) { _coverLoaded = true; _cover = Raylib.LoadShaderFromMemory(null!, CoverFs); }
        if (_cover.Id == 0) return false;
        Raylib.BeginShaderMode(_cover);
        Raylib.SetShaderValueTexture(_cover, Raylib.GetShaderLocation(_cover, "coverTex"), entry.rt.Texture);
        Raylib.SetShaderValue(_cover, Raylib.GetShaderLocation(_cover, "coverRect"), new Vector4(rect.X, rect.Y, rect.Width, rect.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_cover, Raylib.GetShaderLocation(_cover, "viewHeight"), (float)_targetH, ShaderUniformDataType.Float);
        return true;
    }

    void EnsureGrey()
    {
        if (_greyLoaded) return;
        _greyLoaded = true;
        _grey = Raylib.LoadShaderFromMemory(null!, GreyFs);
    }

    /// <summary>Nine patches: the border keeps its shape at the item's slice scale, shrunk when the item is smaller than two borders.</summary>
    static void DrawSliced(Texture2D tex, int border, DrawItem it, Vector2 origin, float rot, Color tint)
    {
        float b = border;
        float s = b * MathF.Max(0.01f, it.SliceScale);
        s = MathF.Min(s, MathF.Min(it.Size.X, it.Size.Y) / 2f); // border in screen pixels
        float[] sx = { 0, b, tex.Width - b, tex.Width }, dx = { 0, s, it.Size.X - s, it.Size.X };
        float[] sy = { 0, b, tex.Height - b, tex.Height }, dy = { 0, s, it.Size.Y - s, it.Size.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                var dest = new Rectangle(it.Position.X, it.Position.Y, w, h);
                Raylib.DrawTexturePro(tex, src, dest, origin - new Vector2(dx[i], dy[j]), rot, tint);
            }
    }

    // still texts are broken into lines once and kept, so drawing them makes no garbage
    readonly TextLineCache _lines = new();

    void DrawText(DrawItem it)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontSize <= 0.5f) return;
        float size = it.FontSize;
        bool boxed = it.Size.X > 0 && it.Size.Y > 0;
        var layout = _lines.Get(it.Text, it.RichText, size, it.Wrap && boxed ? it.Size.X : float.PositiveInfinity);
        float lineH = size * TextLayout.LineHeight * it.LineSpacing;
        float blockH = layout.Lines.Count * lineH;
        int col = (int)it.Align % 3, row = (int)it.Align / 3;
        // the box's top-left corner (interface items) or the anchor point (world texts)
        var topLeft = boxed ? it.Position - new Vector2(it.Pivot.X * it.Size.X, it.Pivot.Y * it.Size.Y) : it.Position;
        float bw = boxed ? it.Size.X : 0, bh = boxed ? it.Size.Y : 0;
        float y = topLeft.Y + row switch { 0 => 0, 1 => (bh - blockH) / 2f, _ => bh - blockH };
        var color = ToRl(it.Color);
        var outline = ToRl(it.OutlineColor);
        bool hasOutline = it.OutlineWidth > 0.2f && it.OutlineColor.A > 0.01f;
        bool hasShadow = it.ShadowColor.A > 0.01f;
        var shadow = ToRl(it.ShadowColor);
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float w = layout.Widths[li];
            float x = topLeft.X + col switch { 0 => 0, 1 => (bw - w) / 2f, _ => bw - w };
            float top = y + (lineH - size) / 2f;
            if (hasShadow) DrawLine(line, new Vector2(x, top) + it.ShadowOffset * 1f, size, shadow);
            if (hasOutline)
            {
                float o = it.OutlineWidth;
                for (int k = 0; k < 12; k++)
                {
                    float a = k * MathF.PI / 6f;
                    DrawLine(line, new Vector2(x + MathF.Cos(a) * o, top + MathF.Sin(a) * o), size, outline);
                }
            }
            DrawLine(line, new Vector2(x, top), size, color, layout.Colors, layout.Starts[li], it.Color.A);
            y += lineH;
        }
    }

    /// <summary>One line; with tag colours, <paramref name="start"/> is where the line starts in the plain text they index.</summary>
    void DrawLine(string line, Vector2 at, float size, Color color, Color4?[]? colors = null, int start = 0, float alpha = 1f)
    {
        float x = at.X;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            bool pair = char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]);
            if (pair) cp = char.ConvertToUtf32(line[i], line[i + 1]);
            // a picture's room is left empty: the picture is drawn over it by its own image
            if (TextLayout.IsRoom(cp)) { x += TextLayout.Advance(cp, size); if (pair) i++; continue; }
            var (font, scale, rise) = _fonts.FontFor(cp);
            int ci = start + i;
            var c = colors != null && ci < colors.Length && colors[ci] is { } tag ? ToRl(tag.WithAlpha(tag.A * alpha)) : color;
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(at.Y - rise * size)), size * scale * font.BaseSize, c);
            x += _fonts.Advance(cp, size);
            if (pair) i++;
        }
    }

    Texture2D MaterialTexture(Material m, string name, Texture2D fallback)
    {
        switch (m.GetTexture(name))
        {
            case string key: return ArtTexture(key).tex;
            case RenderTarget t when _targets.TryGetValue(t.Id, out var e): return e.rt.Texture;
            default: return fallback;
        }
    }

    bool BeginStrip(Material m, Texture2D main)
    {
        if (!_stripLoaded) { _stripLoaded = true; _strip = Raylib.LoadShaderFromMemory(null!, StripFs); }
        if (_strip.Id == 0) return false;
        Raylib.BeginShaderMode(_strip);
        var end1 = MaterialTexture(m, "_EndTex1", main);
        Raylib.SetShaderValueTexture(_strip, Raylib.GetShaderLocation(_strip, "endTex1"), end1);
        Raylib.SetShaderValueTexture(_strip, Raylib.GetShaderLocation(_strip, "endTex2"), MaterialTexture(m, "_EndTex2", end1));
        void F(string uniform, float v) => Raylib.SetShaderValue(_strip, Raylib.GetShaderLocation(_strip, uniform), v, ShaderUniformDataType.Float);
        F("offsetV", m.GetTextureOffset("_MainTex").Y);
        F("heightThreshold", m.GetFloat("_HeightThreshold", 1e6f));
        F("endH", m.GetFloat("_EndTexUVHeight"));
        F("fillH", m.GetFloat("_FillUVHeight"));
        F("endRate", m.GetFloat("_EndTexRate"));
        return true;
    }

    void DrawMesh(DrawItem it)
    {
        if (it.Points == null || it.Indices == null) return;
        var (tex, _, flipV) = TextureOf(it);
        Rlgl.DrawRenderBatchActive();
        bool strip = it.Material?.Shader == "LineStrip" && BeginStrip(it.Material, tex);
        Rlgl.DisableBackfaceCulling();
        // Begin starts a new draw with the default texture, so the texture is set after it
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        for (int k = 0; k + 2 < it.Indices.Length; k += 3)
        {
            foreach (int i in new[] { it.Indices[k], it.Indices[k + 1], it.Indices[k + 2] })
            {
                var c = it.Colors != null ? ToRl(it.Colors[i]) : ToRl(it.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var uv = it.Uvs != null && i < it.Uvs.Length ? it.Uvs[i] : Vector2.Zero;
                Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
                Rlgl.Vertex2f(it.Points[i].X, it.Points[i].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (strip) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    // a smooth wobble of a texture coordinate: the "Lightning" line's zigzag
    static float Wobble(float u)
    {
        static float Hash(int i) { uint h = (uint)i * 2654435761u; h ^= h >> 15; h *= 2246822519u; h ^= h >> 13; return (h & 0xFFFF) / 32767.5f - 1f; }
        int i0 = (int)MathF.Floor(u);
        float f = u - i0;
        return Hash(i0) + (Hash(i0 + 1) - Hash(i0)) * (f * f * (3 - 2 * f));
    }

    static DrawItem Zigzag(DrawItem it)
    {
        var pts = it.Points!;
        var m = it.Material!;
        var scale = m.GetTextureScale("_MainTex");
        var offset = m.GetTextureOffset("_MainTex");
        var outPts = new List<Vector2>();
        var widths = new List<float>();
        var colours = new List<Color4>();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            var normal = new Vector2(-d.Y, d.X) / len;
            float w = it.Widths?[i] ?? 4f;
            // a kink every few pixels; the zigzag's shape is read from the texture's place along the line,
            // so every line of one link bends alike and the bends stream as the offset moves
            int n = Math.Max(2, (int)(len / 14f));
            for (int k = i == 0 ? 0 : 1; k <= n; k++)
            {
                float t = k / (float)n;
                float u = offset.X * 6f + t * scale.X * 60f;
                float amp = k == 0 || k == n ? 0 : 7f;
                outPts.Add(a + d * t + normal * Wobble(u) * amp);
                widths.Add(w);
                colours.Add(it.Colors != null ? Color4.Lerp(it.Colors[i], it.Colors[i + 1], t) : it.Color);
            }
        }
        return new DrawItem { Kind = DrawKind.Line, Points = outPts.ToArray(), Widths = widths.ToArray(), Colors = colours.ToArray(), Color = it.Color };
    }

    static void DrawLine(DrawItem it)
    {
        bool joints = true;
        if (it.Material?.Shader == "Lightning" && it.Points is { Length: >= 2 }) { it = Zigzag(it); joints = false; }
        var pts = it.Points;
        if (pts == null || pts.Length < 2) return;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float w = ((it.Widths?[i] ?? 1f) + (it.Widths?[i + 1] ?? 1f)) / 2f;
            var c = it.Colors != null ? Color4.Lerp(it.Colors[i], it.Colors[i + 1], 0.5f) : it.Color;
            if (w <= 0.05f || c.A <= 0.003f) continue;
            Raylib.DrawLineEx(pts[i], pts[i + 1], w, ToRl(c));
            if (i > 0 && joints) Raylib.DrawCircleV(pts[i], w / 2f, ToRl(c));
        }
    }

    internal static Color ToRl(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var a in _art.Values) Raylib.UnloadTexture(a.tex);
        _art.Clear();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.rt);
        _targets.Clear();
        foreach (var rt in _spareTargets.TakeAll()) Raylib.UnloadRenderTexture(rt);
        if (_greyLoaded) Raylib.UnloadShader(_grey);
        if (_maskLoaded) Raylib.UnloadShader(_mask);
        if (_stripLoaded && _strip.Id != 0) Raylib.UnloadShader(_strip);
        if (_coverLoaded && _cover.Id != 0) Raylib.UnloadShader(_cover);
        _multisample?.Dispose();
    }
}
