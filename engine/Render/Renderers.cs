using System.Numerics;

namespace Match3.Engine;

/// <summary>How a renderer's pixels are combined with what is below.</summary>
public enum BlendKind { Alpha, Additive, Multiply }

/// <summary>
/// A render material: a shader kind and named values. "Darken" multiplies
/// colour by (1 - "_Darken"), "Grey" draws in grey, "Tint" blends towards "_TintColor" by "_TintAmount",
/// "ScreenMask" shows the item only where a mask texture ("_MaskTex" or the global "_GridMaskTexture")
/// is opaque at the same screen pixel ("_MaskInvert" 1: only where it is clear). "CoverTex" paints the
/// sprite's shape with the picture "_CoverTex", a texture that shows the world rectangle
/// ("_CoverRectX", "_CoverRectY", "_CoverRectW", "_CoverRectH") it was drawn from. A line with
/// "Lightning" zigzags by its "_MainTex" scale (repeats along it) and offset (the zigzag streams as it moves).
/// Each renderer owns its copy (Instance) so that setting a value on one does not touch the others.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color4> _colors = new();
    readonly Dictionary<string, object> _textures = new();
    readonly Dictionary<string, Vector2> _offsets = new();
    readonly Dictionary<string, Vector2> _scales = new();
    readonly Dictionary<string, Vector4> _vectors = new();

    public Material(string shader = "Default") { _shader = shader; }
    public string Name { get; set; } = "";
    string _shader;
    BlendKind _blend = BlendKind.Alpha;
    public string Shader { get => _shader; set { _shader = value; Version++; } }
    public BlendKind Blend { get => _blend; set { _blend = value; Version++; } }
    /// <summary>Goes up on every change (the interface's kept draw list looks at it).</summary>
    internal int Version;

    public void SetFloat(string name, float v) { _floats[name] = v; Version++; }
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public void SetColor(string name, Color4 c) { _colors[name] = c; Version++; }
    public Color4 GetColor(string name, Color4 fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    /// <summary>A texture value: a <see cref="RenderTarget"/> or a sprite key.</summary>
    public void SetTexture(string name, object? texture) { if (texture == null) _textures.Remove(name); else _textures[name] = texture; Version++; }
    public object? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    /// <summary>The shift of a named texture's coordinates (zero until set).</summary>
    public void SetTextureOffset(string name, Vector2 offset) { _offsets[name] = offset; Version++; }
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    /// <summary>The repeat of a named texture's coordinates (one until set).</summary>
    public void SetTextureScale(string name, Vector2 scale) { _scales[name] = scale; Version++; }
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;

    public Material Copy()
    {
        var m = new Material(Shader) { Name = Name, Blend = Blend };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        foreach (var kv in _offsets) m._offsets[kv.Key] = kv.Value;
        foreach (var kv in _scales) m._scales[kv.Key] = kv.Value;
        foreach (var kv in _vectors) m._vectors[kv.Key] = kv.Value;
        return m;
    }

    /// <summary>The colour factor this material applies to a renderer's colour.</summary>
    public Color4 Apply(Color4 c)
    {
        switch (Shader)
        {
            case "Darken":
                float k = 1f - Math.Clamp(GetFloat("_Darken", 0.5f), 0f, 1f);
                return new Color4(c.R * k, c.G * k, c.B * k, c.A);
            case "Tint":
                return Color4.Lerp(c, GetColor("_TintColor", Color4.White).WithAlpha(c.A), GetFloat("_TintAmount", 0.5f));
            default: return c;
        }
    }
}

/// <summary>Shader values shared by every material (texture or float by name).</summary>
public sealed class ShaderGlobals
{
    readonly Dictionary<string, object> _values = new();
    public static ShaderGlobals Of(GameHost host) => host.Singleton(() => new ShaderGlobals());
    public void SetTexture(string name, RenderTarget? t) { if (t == null) _values.Remove(name); else _values[name] = t; }
    public RenderTarget? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v as RenderTarget : null;
    public void SetFloat(string name, float v) => _values[name] = v;
    public float GetFloat(string name, float fallback = 0f) => _values.TryGetValue(name, out var v) && v is float f ? f : fallback;
}

/// <summary>
/// A texture that cameras draw into. The back end owns the pixels; headless, only the size and
/// the count of renders exist. Release it when done.
/// </summary>
public sealed class RenderTarget
{
    static int _next;
    public RenderTarget(int width, int height, string name = "")
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height); Name = name; Id = Interlocked.Increment(ref _next);
    }
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Released { get; private set; }
    /// <summary>How many times a camera drew into it.</summary>
    public int RenderCount { get; internal set; }
    public void Release() => Released = true;
}

/// <summary>Pooled screen-size render targets, as temporary textures are used.</summary>
public static class RenderTargets
{
    public static RenderTarget GetTemporary(GameHost host, string name = "temp")
    {
        var s = ScreenInfo.Of(host);
        return new RenderTarget(s.Width, s.Height, name);
    }
}

/// <summary>Base of everything drawn in the world: sorting layer and order, colour, material.</summary>
public abstract class Renderer : Component, IHasColor
{
    Material? _material;
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    /// <summary>The renderer's own material copy; created on first read.</summary>
    public Material Material { get => _material ??= new Material(); set => _material = value.Copy(); }
    public Material? SharedMaterial => _material;
    public bool IsVisible => IsActiveAndEnabled;
    /// <summary>World rectangle (y up) outside which nothing of this renderer shows; null: no clip.</summary>
    public Rect? WorldClip { get; set; }
}

/// <summary>Sorts a subtree as one unit by its own layer and order.</summary>
public sealed class SortingGroup : Component
{
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
}

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>A sprite by art key (or a render target), centred on its object by default.</summary>
public sealed class SpriteRenderer : Renderer, IDrawable
{
    public void CollectDraw(DrawSink sink)
    {
        if (Sprite == null && Texture == null) return;
        var size = Size ?? (Texture != null ? new Vector2(Texture.Width, Texture.Height) / 100f : DrawList.NativeSize(Sprite));
        var item = RendererDraw.SpriteItem(GameObject, this, Sprite, Texture, size, Pivot);
        item.FlipX = FlipX; item.FlipY = FlipY; item.Sliced = DrawMode == SpriteDrawMode.Sliced;
        sink.Add(item);
    }

    public string? Sprite { get; set; }
    /// <summary>When set, drawn instead of the sprite.</summary>
    public RenderTarget? Texture { get; set; }
    /// <summary>Size in world units; null uses the art's own size.</summary>
    public Vector2? Size { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }
}

/// <summary>A text drawn in the world (score pops, labels on tiles).</summary>
public sealed class TextMesh : Renderer, IDrawable
{
    public void CollectDraw(DrawSink sink)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var p = GameObject.WorldPosition; var sc = GameObject.WorldScale;
        sink.Add(new DrawItem { Kind = DrawKind.Text, Text = Text, Position = new Vector2(p.X, p.Y), FontSize = CharacterSize * sc.Y,
            Align = Anchor, Color = Color, OutlineColor = OutlineColor, OutlineWidth = OutlineWidth * sc.Y, Rotation = GameObject.WorldRotation });
    }

    string _text = "";
    int _number;
    bool _showsNumber, _numberUnwritten;

    /// <summary>What the text shows; a number given by <see cref="SetNumber"/> is written out here, on its first read (a draw reads it).</summary>
    public string Text
    {
        get
        {
            if (_numberUnwritten) { _text = NumberText.Of(_number); _numberUnwritten = false; }
            return _text;
        }
        set { _text = value; _showsNumber = _numberUnwritten = false; }
    }

    /// <summary>
    /// Shows a whole number as <see cref="Text"/> would with its decimal text. The text is made only when
    /// it is read or drawn, so a counter stepping through numbers nobody looks at makes no garbage.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && _number == value) return;
        _showsNumber = _numberUnwritten = true;
        _number = value;
    }

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.3f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public Color4 OutlineColor { get; set; } = Color4.Clear;
    public float OutlineWidth { get; set; }
}

/// <summary>A polyline with a width and a colour from start to end.</summary>
public sealed class LineRenderer : Renderer, IDrawable
{
    public void CollectDraw(DrawSink sink)
    {
        var pts = WorldPoints().Select(p => new Vector2(p.X, p.Y)).ToList();
        if (pts.Count < 2) return;
        if (Loop) pts.Add(pts[0]);
        int n = pts.Count;
        var widths = new float[n]; var cols = new Color4[n];
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0 : i / (float)(n - 1);
            widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            cols[i] = Color4.Lerp(StartColor, EndColor, t) * Color;
        }
        sink.Add(new DrawItem { Kind = DrawKind.Line, Points = pts.ToArray(), Widths = widths, Colors = cols, Material = SharedMaterial });
    }

    readonly List<Vector3> _points = new();
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White;
    public bool Loop { get; set; }
    public IReadOnlyList<Vector3> Points => _points;
    public int PositionCount
    {
        get => _points.Count;
        set { while (_points.Count > value) _points.RemoveAt(_points.Count - 1); while (_points.Count < value) _points.Add(Vector3.Zero); }
    }
    public void SetPosition(int i, Vector3 p) { if (i >= 0 && i < _points.Count) _points[i] = p; }
    public Vector3 GetPosition(int i) => i >= 0 && i < _points.Count ? _points[i] : Vector3.Zero;
    public void SetPositions(IEnumerable<Vector3> points) { _points.Clear(); _points.AddRange(points); }

    /// <summary>Points in world space.</summary>
    public IEnumerable<Vector3> WorldPoints() => UseWorldSpace ? _points : _points.Select(GameObject.TransformPoint);
}

/// <summary>
/// Leaves a fading trail behind its moving object: a point is kept for <see cref="Time"/> seconds
/// of the object's clock. <see cref="Clear"/> drops the trail (when a pooled effect is reused).
/// </summary>
public sealed class TrailRenderer : Renderer, IDrawable
{
    public void CollectDraw(DrawSink sink)
    {
        var samples = Samples().ToList();
        if (Emitting) { var p = GameObject.WorldPosition; samples.Add((p, 0f)); }
        if (samples.Count < 2) return;
        sink.Add(new DrawItem
        {
            Kind = DrawKind.Line,
            Points = samples.Select(s => new Vector2(s.point.X, s.point.Y)).ToArray(),
            Widths = samples.Select(s => StartWidth + (EndWidth - StartWidth) * s.age).ToArray(),
            Colors = samples.Select(s => Color4.Lerp(StartColor, EndColor, s.age) * Color).ToArray(),
            Material = SharedMaterial,
        });
    }

    readonly List<(Vector3 p, double t)> _points = new();
    public float Time { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; } = 0f;
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.02f;
    public bool Emitting { get; set; } = true;
    public int PointCount => _points.Count;

    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        double now = Clock.Time;
        _points.RemoveAll(p => now - p.t > Time);
        if (!Emitting) return;
        var pos = GameObject.WorldPosition;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].p, pos) >= MinVertexDistance) _points.Add((pos, now));
    }

    /// <summary>Points from oldest to newest with their age in 0..1.</summary>
    public IEnumerable<(Vector3 point, float age)> Samples()
    {
        double now = GameObject.Clock.Time;
        foreach (var (p, t) in _points) yield return (p, Time <= 0 ? 1f : Math.Clamp((float)((now - t) / Time), 0f, 1f));
    }
}

public enum CameraClear { SolidColor, Nothing }

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the view height in world units,
/// the view centre is the object's world position. Screen points are in pixels with y growing
/// downward from the top-left corner.
/// </summary>
public sealed class WorldCamera : Component
{
    // The host's cameras that have woken: Main looks here before it walks the whole tree.
    sealed class Woken { public readonly List<WorldCamera> List = new(); }

    protected internal override void Awake() => Host.Singleton(() => new Woken()).List.Add(this);
    protected internal override void OnDestroy() => Host.Singleton(() => new Woken()).List.Remove(this);

    public float OrthographicSize { get; set; } = 5f;
    public int CullingMask { get; set; } = Layers.Everything;
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color4 BackgroundColor { get; set; } = Color4.FromBytes(40, 44, 70);
    /// <summary>When set, the camera draws only when asked (<see cref="Render"/>) and into this target.</summary>
    public RenderTarget? TargetTexture { get; set; }
    public bool IsMain { get; set; }
    /// <summary>A render into a texture also draws the interface elements on the culled layers (screen-size targets).</summary>
    public bool IncludeInterface { get; set; }

    /// <summary>The pixel size the camera draws to: its target's, or the screen's.</summary>
    public (int w, int h) PixelSize()
    {
        if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
        var s = ScreenInfo.Of(Host);
        return (s.Width, s.Height);
    }
    public float Aspect { get { var (w, h) = PixelSize(); return h == 0 ? 1f : w / (float)h; } }
    public float PixelsPerUnit { get { var (_, h) = PixelSize(); return h / (2f * MathF.Max(1e-4f, OrthographicSize)); } }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var (w, h) = PixelSize();
        var c = GameObject.WorldPosition;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + w / 2f, h / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>A screen pixel to world space at depth 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var (w, h) = PixelSize();
        var c = GameObject.WorldPosition;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - w / 2f) / ppu + c.X, (h / 2f - screen.Y) / ppu + c.Y, 0f);
    }

    /// <summary>Viewport is 0..1 from the bottom-left.</summary>
    public Vector3 ViewportToWorld(Vector2 v)
    {
        var (w, h) = PixelSize();
        return ScreenToWorld(new Vector2(v.X * w, (1f - v.Y) * h));
    }

    public Vector2 WorldToViewport(Vector3 world)
    {
        var (w, h) = PixelSize();
        var s = WorldToScreen(world);
        return new Vector2(s.X / w, 1f - s.Y / h);
    }

    /// <summary>World-space rectangle the camera sees.</summary>
    public Rect ViewRect()
    {
        var c = GameObject.WorldPosition;
        float hh = OrthographicSize, hw = hh * Aspect;
        return new Rect(c.X - hw, c.Y - hh, 2 * hw, 2 * hh);
    }

    /// <summary>
    /// Draws the camera once into its target now: the draw list is taken at this moment, so later
    /// changes to the scene in the same frame do not reach the texture.
    /// </summary>
    public void Render()
    {
        if (TargetTexture == null) { Log.Warn($"camera {GameObject.FullPath}: Render without a target texture"); return; }
        var list = DrawList.CollectWorld(Host, this);
        // the request is drawn later in the frame, after the screen's own collect has refilled the interface's items
        if (IncludeInterface) foreach (var it in UiDrawList.Collect(Host, CullingMask)) list.Add(it.Copy());
        RenderRequests.Of(Host).Add(new RenderRequest(this, TargetTexture, list));
        TargetTexture.RenderCount++;
    }

    /// <summary>The main camera: one marked <see cref="IsMain"/>, else the on-screen camera with the lowest depth.</summary>
    public static WorldCamera? Main(GameHost host)
    {
        // A camera that never woke has never been active, so it cannot be the answer: with one
        // candidate among the woken the walk would find just that one.
        WorldCamera? only = null;
        int candidates = 0;
        if (host.HasSingleton<Woken>())
            foreach (var cam in host.Singleton(() => new Woken()).List)
                if (cam.IsActiveAndEnabled && cam.TargetTexture == null) { only = cam; candidates++; }
        if (candidates <= 1) return only;
        WorldCamera? best = null;
        foreach (var root in host.Roots)
            foreach (var cam in root.GetComponentsInChildren<WorldCamera>())
            {
                if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
                if (cam.IsMain) return cam;
                if (best == null || cam.Depth < best.Depth) best = cam;
            }
        return best;
    }
}

public sealed record RenderRequest(WorldCamera Camera, RenderTarget Target, IReadOnlyList<DrawItem> Items);

/// <summary>Renders into textures asked for during a frame, carried out by the back end before the frame's picture.</summary>
public sealed class RenderRequests
{
    readonly List<RenderRequest> _pending = new();
    public static RenderRequests Of(GameHost host) => host.Singleton(() => new RenderRequests());
    public void Add(RenderRequest r) => _pending.Add(r);
    public IReadOnlyList<RenderRequest> Pending => _pending;
    public List<RenderRequest> Take() { var l = _pending.ToList(); _pending.Clear(); return l; }
}


/// <summary>
/// A run-time mesh in the object's local space: positions, texture coordinates (0..1, v down),
/// vertex colours and triangles, textured with a sprite or a render target.
/// </summary>
public sealed class MeshRenderer : Renderer, IDrawable
{
    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    public Color4[]? Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();
    /// <summary>Per-vertex values a mesh's shader reads (data, not directions); none by default.</summary>
    public Vector3[]? Normals { get; set; }
    public string? Sprite { get; set; } = "White";
    public RenderTarget? Texture { get; set; }

    public void CollectDraw(DrawSink sink)
    {
        if (Vertices.Length == 0 || Triangles.Length < 3) return;
        var go = GameObject;
        var pts = Vertices.Select(v => { var w = go.TransformPoint(new Vector3(v, 0)); return new Vector2(w.X, w.Y); }).ToArray();
        var uvs = Uvs.Length == Vertices.Length ? Uvs : new Vector2[Vertices.Length];
        var cols = Colors != null && Colors.Length == Vertices.Length ? Colors.Select(c => c * Color).ToArray() : Enumerable.Repeat(Color, Vertices.Length).ToArray();
        var tris = Triangles.Where(i => i >= 0 && i < pts.Length).ToArray();
        if (tris.Length != Triangles.Length) { Log.Warn($"mesh {go.FullPath}: triangle index out of range, mesh skipped"); return; }
        sink.Add(new DrawItem { Kind = DrawKind.Mesh, Points = pts, Uvs = uvs, Colors = cols, Indices = tris, Sprite = Sprite, Texture = Texture, Material = SharedMaterial,
            Normals = Normals != null && Normals.Length == Vertices.Length ? Normals : null });
    }
}
