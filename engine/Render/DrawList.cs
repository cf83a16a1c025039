using System.Numerics;

namespace Match3.Engine;

public enum DrawKind { Sprite, Text, Line, Circle, Mesh, GlyphText }

/// <summary>
/// One thing to draw, taken from the scene: world units for world lists (y up), canvas pixels
/// for interface lists (y down). The back end only executes these; everything that decides what
/// is drawn and in which order is here, so it can be checked headless.
/// </summary>
public sealed class DrawItem
{
    public DrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Degrees counter-clockwise in the world.</summary>
    public float Rotation;
    public string? Sprite;
    public RenderTarget? Texture;
    public Color4 Color = Color4.White;
    public Material? Material;
    public bool FlipX, FlipY, Sliced;
    /// <summary>Part drawn, 0..1 (1 draws all), by <see cref="FillMethod"/> from <see cref="FillOrigin"/>.</summary>
    public float Fill = 1f;
    public FillMethod FillMethod;
    /// <summary>A <see cref="FillOriginHorizontal"/>, <see cref="FillOriginVertical"/> or <see cref="FillOrigin360"/> value.</summary>
    public int FillOrigin;
    /// <summary>Radial fills: the slice grows clockwise.</summary>
    public bool FillClockwise = true;
    /// <summary>A vertical fill (from the bottom by default); setting false goes back to horizontal.</summary>
    public bool FillVertical
    {
        get => FillMethod == FillMethod.Vertical;
        set => FillMethod = value ? FillMethod.Vertical : FillMethod == FillMethod.Vertical ? FillMethod.Horizontal : FillMethod;
    }
    /// <summary>The shown part of the sprite over its unit square (0..1, y up), as the back end draws it.</summary>
    public Vector2[] FillPolygon() => FillGeometry.Polygon(FillMethod, FillOrigin, FillClockwise, Fill);
    /// <summary>Fraction of the sprite's area that is drawn.</summary>
    public float DrawnFraction => Fill >= 1f ? 1f : FillGeometry.Area(FillPolygon());
    /// <summary>Sliced sprites: screen pixels per texture pixel of the border (world lists: world units per texture pixel).</summary>
    public float SliceScale = 1f;
    public Color4 ShadowColor = Color4.Clear;
    public Vector2 ShadowOffset;
    /// <summary>Mesh items: triangles (three indices each) over positions, texture coordinates (0..1, v down) and colours.</summary>
    public int[]? Indices;
    public Vector2[]? Uvs;
    /// <summary>"CoverTex" items: where the cover texture lies, in the target's pixels (y down).</summary>
    public Rect CoverRect;
    /// <summary>Mesh items: per-vertex shader data, when the mesh carries any.</summary>
    public Vector3[]? Normals;
    public string? Text;
    /// <summary>The text's colour tags apply (interface texts); otherwise they are plain characters.</summary>
    public bool RichText;
    public float FontSize;
    public TextAnchor Align = TextAnchor.MiddleCenter;
    public bool Wrap;
    public float LineSpacing = 1f;
    public Color4 OutlineColor = Color4.Clear;
    public float OutlineWidth;
    /// <summary>Text mesh items: the glyph quads (local units) and where they go on screen.</summary>
    public GlyphMesh? GlyphMesh;
    public System.Numerics.Matrix3x2 MeshTransform = System.Numerics.Matrix3x2.Identity;
    public Vector2[]? Points;
    public float[]? Widths;
    public Color4[]? Colors;
    public Rect Clip;
    /// <summary>World items: the world rectangle (y up) the item is cut to; the back end turns it into <see cref="Clip"/>.</summary>
    public Rect? WorldClip;
    /// <summary>Already in screen pixels (interface items), not in world units.</summary>
    public bool ScreenSpace;
    /// <summary>The object the item came from (hit tests, debugging).</summary>
    public GameObject? Source;
    internal int[] SortKey = Array.Empty<int>();

    /// <summary>Back to a new item's values, so an interface element can draw every frame with the one item it keeps.</summary>
    internal DrawItem Reset()
    {
        Kind = DrawKind.Sprite; Position = default; Size = default; Pivot = new(0.5f, 0.5f); Rotation = 0;
        Sprite = null; Texture = null; Color = Color4.White; Material = null; FlipX = FlipY = Sliced = false;
        Fill = 1f; FillMethod = default; FillOrigin = 0; FillClockwise = true; SliceScale = 1f;
        ShadowColor = Color4.Clear; ShadowOffset = default; Indices = null; Uvs = null; CoverRect = default; Normals = null;
        Text = null; RichText = false; FontSize = 0; Align = TextAnchor.MiddleCenter; Wrap = false; LineSpacing = 1f;
        OutlineColor = Color4.Clear; OutlineWidth = 0; GlyphMesh = null; MeshTransform = System.Numerics.Matrix3x2.Identity; Points = null; Widths = null; Colors = null; Clip = default;
        WorldClip = null; ScreenSpace = false; Source = null; SortKey = Array.Empty<int>();
        return this;
    }

    /// <summary>A copy to keep past the frame (the arrays are shared: no item changes its arrays in place).</summary>
    public DrawItem Copy() => (DrawItem)MemberwiseClone();
}

/// <summary>Receives the items a renderer contributes; each gets that renderer's sort position.</summary>
public sealed class DrawSink
{
    internal readonly List<DrawItem> Items = new();
    internal int[] CurrentKey = Array.Empty<int>();
    internal GameObject? CurrentSource;
    // the camera being collected for (world-space canvases draw in its pixels)
    internal WorldCamera? Camera;
    public void Add(DrawItem item)
    {
        item.SortKey = CurrentKey;
        item.Source ??= CurrentSource;
        Items.Add(item);
    }
}

public interface IDrawable
{
    /// <summary>Adds this component's world items.</summary>
    void CollectDraw(DrawSink sink);
}

public static class DrawList
{
    /// <summary>
    /// World items a camera sees, in drawing order: by sorting group, then sorting layer, then
    /// order, then tree order. Inactive objects and layers outside the culling mask are skipped.
    /// World-space canvases sort as one renderer each; their items are already in the camera's
    /// screen pixels (<see cref="DrawItem.ScreenSpace"/>).
    /// </summary>
    public static List<DrawItem> CollectWorld(GameHost host, WorldCamera camera)
    {
        // a camera that sees no layer (the game's main camera only clears the screen) has nothing to walk for
        if (camera.CullingMask == 0) return new List<DrawItem>();
        var sink = new DrawSink { Camera = camera };
        int seq = 0;
        foreach (var root in host.Roots.ToArray()) Walk(root, camera.CullingMask, sink, new List<int>(), ref seq);
        var items = sink.Items;
        // stable: equal keys keep tree order
        var indexed = items.Select((it, i) => (it, i)).ToList();
        indexed.Sort((a, b) => { int c = CompareKeys(a.it.SortKey, b.it.SortKey); return c != 0 ? c : a.i.CompareTo(b.i); });
        return indexed.Select(x => x.it).ToList();
    }

    static void Walk(GameObject go, int mask, DrawSink sink, List<int> prefix, ref int seq)
    {
        if (!go.ActiveInHierarchy) return;
        // interface trees are drawn by their canvases; a world-space one sorts here as one renderer
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null)
        {
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsActiveAndEnabled && canvas.IsRootCanvas &&
                (mask & (1 << (go.Layer & 31))) != 0 && sink.Camera != null)
            {
                sink.CurrentKey = new List<int>(prefix) { SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, seq++ }.ToArray();
                sink.CurrentSource = go;
                try { foreach (var it in UiDrawList.CollectWorldCanvas(canvas, sink.Camera)) sink.Add(it); }
                catch (Exception ex) { Log.Exception(ex, $"drawing {go.FullPath}"); }
            }
            return;
        }
        var group = go.GetComponent<SortingGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            prefix = new List<int>(prefix) { SortingLayers.IndexOf(group.SortingLayerName), group.SortingOrder, seq++ };
        }
        if ((mask & (1 << (go.Layer & 31))) != 0)
        {
            foreach (var c in go.Components)
            {
                if (c is not IDrawable d || !c.IsActiveAndEnabled) continue;
                var key = new List<int>(prefix);
                if (c is Renderer r) { key.Add(SortingLayers.IndexOf(r.SortingLayerName)); key.Add(r.SortingOrder); }
                else { key.Add(SortingLayers.IndexOf("Default")); key.Add(0); }
                key.Add(seq++);
                sink.CurrentKey = key.ToArray();
                sink.CurrentSource = go;
                try { d.CollectDraw(sink); }
                catch (Exception ex) { Log.Exception(ex, $"drawing {go.FullPath}"); }
            }
        }
        foreach (var child in go.Children.ToArray()) Walk(child, mask, sink, prefix, ref seq);
    }

    static int CompareKeys(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) { int c = a[i].CompareTo(b[i]); if (c != 0) return c; }
        return a.Length.CompareTo(b.Length);
    }

    /// <summary>The world size of a sprite key as the art catalogue describes it.</summary>
    public static Vector2 NativeSize(string? key) => ArtCatalogue.Shared.WorldSize(key);
}

// Built-in renderers contribute their items here.
public static class RendererDraw
{
    internal static DrawItem SpriteItem(GameObject go, Renderer r, string? sprite, RenderTarget? tex, Vector2 size, Vector2 pivot)
    {
        var s = go.WorldScale;
        var p = go.WorldPosition;
        return new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Texture = tex, SliceScale = 0.01f * MathF.Abs(s.X),
            Position = new Vector2(p.X, p.Y), Size = new Vector2(size.X * s.X, size.Y * s.Y), Pivot = pivot,
            Rotation = go.WorldRotation, Color = r.SharedMaterial?.Apply(r.Color) ?? r.Color, Material = r.SharedMaterial,
            WorldClip = r.WorldClip,
        };
    }
}
