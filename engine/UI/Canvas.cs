using System.Numerics;

namespace Match3.Engine;

public enum CanvasScaleMode { MatchWidthOrHeight, Expand, Shrink, ConstantPixelSize }

/// <summary>Where a root canvas draws: over the screen, or placed in the world by its transform.</summary>
public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// A drawing surface for interface elements. A root canvas (no canvas above it) covers the
/// screen and scales the reference resolution (1080 x 1920, portrait) to it; canvases below it
/// only carry a sorting order for their subtree (with <see cref="OverrideSorting"/>).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1080, 1920);
    int _sortingOrder;

    bool _overrideSorting;
    Vector2 _reference = DefaultReference;
    CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;
    float _match = 0.5f;
    CanvasRenderMode _renderMode;
    float _landscapeHeight;

    public int SortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) UiTreeChanged(); _sortingOrder = value; } }
    public bool OverrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) UiTreeChanged(); _overrideSorting = value; } }
    public Vector2 ReferenceResolution { get => _reference; set => SetUi(ref _reference, value); }
    public CanvasScaleMode ScaleMode { get => _scaleMode; set { if (_scaleMode != value) UiChanged(); _scaleMode = value; } }
    /// <summary>0 matches width, 1 matches height (with <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get => _match; set => SetUi(ref _match, value); }
    /// <summary>
    /// With <see cref="CanvasScaleMode.Expand"/>, the height a landscape window of 16:9 or wider is laid out
    /// for (0: the reference's own): a portrait reference would draw there at the scale of a window a third
    /// as wide. From a square window to 16:9 the height runs from the reference's to this one, so a resize
    /// through the square keeps its scale.
    /// </summary>
    public float LandscapeHeight { get => _landscapeHeight; set => SetUi(ref _landscapeHeight, value); }
    /// <summary>
    /// The camera the canvas is shown with, for code that converts through it. A screen-space
    /// canvas draws without it; a world-space one is hit-tested through it (the main camera when unset).
    /// </summary>
    public WorldCamera? Camera { get; set; }
    /// <summary>Set on a root canvas; canvases below it follow their root.</summary>
    public CanvasRenderMode RenderMode { get => _renderMode; set { if (_renderMode != value) { UiChanged(); UiTreeChanged(); } _renderMode = value; } }
    /// <summary>World-space canvases sort among the world's renderers by this layer and <see cref="SortingOrder"/>.</summary>
    public string SortingLayerName { get; set; } = "Default";
    /// <summary>Its root canvas is placed in the world.</summary>
    public bool IsWorldSpace => RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
    // the camera a world-space canvas is being drawn for, during that camera's collection
    internal WorldCamera? DrawingCamera;

    /// <summary>The camera a world-space canvas is seen and hit through now.</summary>
    public WorldCamera? ViewCamera => DrawingCamera ?? Camera ?? WorldCamera.Main(Host);

    public bool IsRootCanvas
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = GameObject.Parent; p != null; p = p.Parent) { var c = p.GetComponent<Canvas>(); if (c != null) root = c; }
            return root;
        }
    }

    /// <summary>The order this canvas draws with: its own when overriding (or root), else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (OverrideSorting || IsRootCanvas) return _sortingOrder;
            for (var p = GameObject.Parent; p != null; p = p.Parent) { var c = p.GetComponent<Canvas>(); if (c != null) return c.EffectiveSortingOrder; }
            return _sortingOrder;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            // the world transform does the scaling of a world-space canvas
            if (IsWorldSpace) return 1f;
            var s = ScreenInfo.Of(Host);
            float sw = s.Width / ReferenceResolution.X, sh = s.Height / ReferenceHeight(s.Width, s.Height);
            return ScaleMode switch
            {
                CanvasScaleMode.Expand => MathF.Min(sw, sh),
                CanvasScaleMode.Shrink => MathF.Max(sw, sh),
                CanvasScaleMode.ConstantPixelSize => 1f,
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            };
        }
    }

    /// <summary>The height the window's height stands for: the reference's, less in a landscape window (<see cref="LandscapeHeight"/>).</summary>
    public float ReferenceHeight(float width, float height)
    {
        float full = ReferenceResolution.Y;
        if (_landscapeHeight <= 0 || _scaleMode != CanvasScaleMode.Expand || width <= height) return full;
        float t = Math.Clamp((width / height - 1f) / (16f / 9f - 1f), 0f, 1f);
        return float.Lerp(full, MathF.Min(full, _landscapeHeight), t);
    }

    /// <summary>Size of the root canvas in canvas units (the screen divided by the scale).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (IsWorldSpace) return GameObject.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100, 100);
            var s = ScreenInfo.Of(Host);
            float k = ScaleFactor;
            return new Vector2(s.Width / k, s.Height / k);
        }
    }

    /// <summary>Canvas units (origin at the centre, y up) to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 CanvasToScreen()
    {
        if (IsWorldSpace) return CanvasToWorld() * WorldToScreen(ViewCamera);
        var s = ScreenInfo.Of(Host);
        float k = ScaleFactor;
        return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(s.Width / 2f, s.Height / 2f);
    }

    /// <summary>World-space canvases: canvas units to world units (y up) through the canvas object's transform.</summary>
    public Matrix3x2 CanvasToWorld()
    {
        var o = GameObject.TransformPoint(Vector3.Zero);
        var x = GameObject.TransformPoint(Vector3.UnitX) - o;
        var y = GameObject.TransformPoint(Vector3.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    // an orthographic camera's world-to-pixels map; with no camera, 100 pixels per unit about the screen centre
    Matrix3x2 WorldToScreen(WorldCamera? cam)
    {
        if (cam == null)
        {
            var sc = ScreenInfo.Of(Host);
            return Matrix3x2.CreateScale(UiDrawList.UnitsPerWorld, -UiDrawList.UnitsPerWorld) * Matrix3x2.CreateTranslation(sc.Width / 2f, sc.Height / 2f);
        }
        var o = cam.WorldToScreen(Vector3.Zero);
        var x = cam.WorldToScreen(Vector3.UnitX) - o;
        var y = cam.WorldToScreen(Vector3.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        Matrix3x2.Invert(CanvasToScreen(), out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
}

/// <summary>Fades and blocks a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    bool _blocks = true, _interactable = true;
    // read by the draw walk: a change walks the tree again
    public float Alpha { get => _alpha; set { if (!_alpha.Equals(value)) UiTreeChanged(); _alpha = value; } }
    public bool BlocksRaycasts { get => _blocks; set { if (_blocks != value) UiTreeChanged(); _blocks = value; } }
    public bool Interactable { get => _interactable; set { if (_interactable != value) UiTreeChanged(); _interactable = value; } }
}

/// <summary>Clips its children to its own rectangle (drawing and hit tests).</summary>
public sealed class RectMask2D : Component { }

/// <summary>Builds the interface root that forms hang under.</summary>
public static class UiRoot
{
    public const string CanvasName = "Canvas";
    public const string CanvasTag = "_TagCanvas";
    public static readonly string[] Nodes = { "Normal", "Fixed", "PopUp", "_ScriptMgr" };

    /// <summary>
    /// A root canvas "Canvas" tagged "_TagCanvas" with the full-screen nodes "Normal", "Fixed",
    /// "PopUp" (in that drawing order) and "_ScriptMgr", surviving scene loads.
    /// </summary>
    public static GameObject Create(GameHost host, string name = CanvasName, Vector2? reference = null)
    {
        var root = host.CreateObject(name);
        root.Tag = CanvasTag;
        root.Layer = Layers.UI;
        root.Persistent = true;
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        if (reference != null) canvas.ReferenceResolution = reference.Value;
        foreach (var n in Nodes) CreateElement(host, n, root).Stretch();
        return root;
    }

    /// <summary>A new interface object with a rectangle, under a parent.</summary>
    public static RectTransform CreateElement(GameHost host, string name, GameObject parent)
    {
        var go = host.CreateObject(name, parent);
        go.Layer = parent.Layer;
        return go.AddComponent<RectTransform>();
    }

    public static GameObject? FindTagged(GameHost host, string tag)
    {
        foreach (var r in host.Roots)
            foreach (var go in r.SelfAndDescendants())
                if (go.Tag == tag && !go.IsDestroyed) return go;
        return null;
    }
}
