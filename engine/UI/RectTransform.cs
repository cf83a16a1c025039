using System.Numerics;

namespace Match3.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Interface placement, in canvas units (y up). The rectangle is set by anchors (fractions of the
/// parent's rectangle), a pivot, a size delta and an anchored position: the pivot sits at the
/// anchor reference point plus <see cref="AnchoredPosition"/>. The anchored position is the
/// object's local x, y, so moving the object moves the element. Local scale and rotation apply about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);
    public Vector2 AnchorMin { get => _anchorMin; set => SetUi(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetUi(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetUi(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetUi(ref _sizeDelta, value); }

    public Vector2 AnchoredPosition
    {
        get { var p = GameObject.LocalPosition; return new Vector2(p.X, p.Y); }
        set => GameObject.LocalPosition = new Vector3(value.X, value.Y, GameObject.LocalPosition.Z);
    }

    /// <summary>Fills the parent (anchors 0..1, no offsets).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom); OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? anchor; SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - Pivot); }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * Pivot; }
    }

    Canvas? RootCanvasHere()
    {
        var c = OwnCanvas;
        return c != null && c.IsRootCanvas ? c : null;
    }

    // The canvas on this object and the parent's rectangle, looked up again only when those objects'
    // components change: the draw list asks for them for every element every frame.
    int _ownVersion = -1, _parentVersion = -1;
    Canvas? _ownCanvas;
    GameObject? _parentSeen;
    RectTransform? _parentRt;

    internal Canvas? OwnCanvas
    {
        get
        {
            var go = GameObject;
            if (_ownVersion != go.ComponentsVersion) { _ownVersion = go.ComponentsVersion; _ownCanvas = go.GetComponent<Canvas>(); }
            return _ownCanvas;
        }
    }

    internal RectTransform? ParentRectTransform
    {
        get
        {
            var p = GameObject.Parent;
            if (p == null) return null;
            if (!ReferenceEquals(p, _parentSeen) || p.ComponentsVersion != _parentVersion)
            {
                _parentSeen = p;
                _parentVersion = p.ComponentsVersion;
                _parentRt = p.GetComponent<RectTransform>();
            }
            return _parentRt;
        }
    }

    /// <summary>Rectangle of the parent in its own local space (zero at a plain object).</summary>
    Rect ParentRect()
    {
        var prt = ParentRectTransform;
        return prt?.LocalRect ?? new Rect(0, 0, 0, 0);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            int pass = UiLayoutPass.Current;
            if (pass != 0)
            {
                if (_sizePass == pass) return _passSize;
                // kept from an earlier pass while no rectangle here or above has changed since (moves do not count)
                if (_sizeAt >= 0 && GameObject.UiRectChainStamp(pass) <= _sizeAt) { _sizePass = pass; return _passSize; }
            }
            int at = GameObject.Host.UiPassAt(pass);
            var root = RootCanvasHere();
            Vector2 size;
            if (root != null) size = root.CanvasSize;
            else
            {
                var pr = ParentRect();
                size = pr.Size * (AnchorMax - AnchorMin) + SizeDelta;
            }
            if (pass != 0) { _sizePass = pass; _passSize = size; _sizeAt = at; }
            return size;
        }
    }

    // What a drawing pass worked out for this element (the layout does not change while it draws), and
    // the host's mark when it was worked out: a later pass takes it as it is while no mark on this object
    // or above is later (-1: worked out from a camera, which marks nothing here).
    internal int _sizePass, _matrixPass, _sizeAt = -1, _matrixAt = -1;
    internal Vector2 _passSize;
    internal Matrix3x2 _passMatrix;
    // the element's own part of its matrix and the mark it was worked out at (-1: never)
    internal int _localAt = -1;
    internal Matrix3x2 _localMatrix;

    /// <summary>The rectangle relative to the pivot, in local units.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            var root = RootCanvasHere();
            var pv = root != null && root.RenderMode != CanvasRenderMode.WorldSpace ? new Vector2(0.5f, 0.5f) : Pivot;
            return new Rect(-pv.X * s.X, -pv.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size by changing the size delta (keeps anchors).</summary>
    public void SetSize(Vector2 size) => SizeDelta += size - Size;

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (RootCanvasHere() != null) return Vector2.Zero;
            var pr = ParentRect();
            var refPoint = new Vector2(pr.X, pr.Y) + pr.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            return refPoint + AnchoredPosition;
        }
    }

    internal Matrix3x2 LocalMatrix()
    {
        if (RootCanvasHere() != null) return Matrix3x2.Identity;
        return UiMath.Local(GameObject, LocalPivotPosition);
    }

    /// <summary>Local units of this element to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreenMatrix() => UiLayoutPass.Current != 0 ? UiMath.ToScreenInPass(this) : UiMath.ToScreen(GameObject);

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix());

    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix3x2.Invert(LocalToScreenMatrix(), out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;

    /// <summary>The screen point of the pivot.</summary>
    public Vector2 ScreenPosition => LocalToScreen(Vector2.Zero);

    /// <summary>Bounding box of the element on the screen (pixels, y down).</summary>
    public Rect ScreenRect()
    {
        var r = LocalRect; var m = LocalToScreenMatrix();
        Span<Vector2> pts = stackalloc Vector2[] { Vector2.Transform(new(r.XMin, r.YMin), m), Vector2.Transform(new(r.XMax, r.YMin), m),
            Vector2.Transform(new(r.XMin, r.YMax), m), Vector2.Transform(new(r.XMax, r.YMax), m) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>The world point under the pivot as a camera sees it (depth 0).</summary>
    public Vector3 ToWorld(WorldCamera camera) => camera.ScreenToWorld(ScreenPosition);

    /// <summary>Moves the element so that its pivot shows over a world point of a camera.</summary>
    public void PlaceAtWorld(WorldCamera camera, Vector3 world) => PlaceAtScreen(camera.WorldToScreen(world));

    /// <summary>Moves the element so that its pivot lies on a screen point.</summary>
    public void PlaceAtScreen(Vector2 screen)
    {
        var parent = GameObject.Parent;
        if (parent == null) return;
        var inParent = Matrix3x2.Invert(UiMath.ToScreen(parent), out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
        AnchoredPosition += inParent - LocalPivotPosition;
    }

    /// <summary>Whether a screen point falls inside the (possibly rotated) rectangle, edges included.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => LocalRect.Contains(ScreenToLocal(screen));
}

internal static class UiMath
{
    internal static Matrix3x2 Local(GameObject go, Vector2 pos)
    {
        var s = go.LocalScale;
        // most elements stand upright: the same product without the sine and cosine
        if (go.LocalRotation == 0) return new Matrix3x2(s.X, 0, 0, s.Y, pos.X, pos.Y);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(go.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pos);
    }

    /// <summary>Object-local canvas units to screen pixels, through every parent up to the root canvas.</summary>
    internal static Matrix3x2 ToScreen(GameObject go)
    {
        if (UiLayoutPass.Current != 0) return ToScreenInPass(go, out _);
        var m = Matrix3x2.Identity;
        for (var cur = go; cur != null; cur = cur.Parent)
        {
            var rt = cur.GetComponent<RectTransform>();
            var canvas = cur.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRootCanvas) return m * canvas.CanvasToScreen();
            m *= rt != null ? rt.LocalMatrix() : Local(cur, new Vector2(cur.LocalPosition.X, cur.LocalPosition.Y));
        }
        // not under a canvas: treat canvas units as screen pixels
        return m;
    }

    // The same product, each element's part kept for the pass: a parent's is worked out once for all its
    // children; and between passes while nothing on the way up has moved (not under a world-space canvas,
    // whose camera may move without marking anything here).
    internal static Matrix3x2 ToScreenInPass(RectTransform rt) => ToScreenInPass(rt, UiLayoutPass.Current);

    internal static Matrix3x2 ToScreenInPass(RectTransform rt, int pass)
    {
        if (rt._matrixPass == pass) return rt._passMatrix;
        var go = rt.GameObject;
        if (rt._matrixAt >= 0 && go.UiChainStamp(pass) <= rt._matrixAt) { rt._matrixPass = pass; return rt._passMatrix; }
        int at = go.Host.UiPassAt(pass);
        var canvas = rt.OwnCanvas;
        Matrix3x2 m;
        bool keep;
        if (canvas != null && canvas.IsRootCanvas) { m = canvas.CanvasToScreen(); keep = !canvas.IsWorldSpace; }
        else
        {
            var parent = go.Parent;
            var local = KeptLocal(rt, go, parent, at, pass);
            if (parent == null) { m = local; keep = true; }
            else if (rt.ParentRectTransform is { } prt) { m = local * ToScreenInPass(prt, pass); keep = prt._matrixAt >= 0; }
            else m = local * ToScreenInPass(parent, out keep);
        }
        rt._matrixPass = pass;
        rt._passMatrix = m;
        rt._matrixAt = keep ? at : -1;
        return m;
    }

    // An element's own part hangs from its own placement, rectangle and components and from its parent's
    // rectangle, not from where the parent is: a list or a pager moving its content works out no child's anew.
    static Matrix3x2 KeptLocal(RectTransform rt, GameObject go, GameObject? parent, int at, int pass)
    {
        if (rt._localAt >= 0 && go._uiStamp <= rt._localAt && (parent == null || parent.UiRectChainStamp(pass) <= rt._localAt)) return rt._localMatrix;
        var local = rt.LocalMatrix();
        rt._localMatrix = local;
        rt._localAt = at;
        return local;
    }

    static Matrix3x2 ToScreenInPass(GameObject go, out bool keep)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) { var rm = ToScreenInPass(rt); keep = rt._matrixAt >= 0; return rm; }
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) { keep = !canvas.IsWorldSpace; return canvas.CanvasToScreen(); }
        var local = Local(go, new Vector2(go.LocalPosition.X, go.LocalPosition.Y));
        if (go.Parent == null) { keep = true; return local; }
        return local * ToScreenInPass(go.Parent, out keep);
    }
}

/// <summary>
/// A stretch of code that only reads the interface's layout (collecting what to draw): while it
/// runs, each element's size and screen matrix are worked out once instead of once per descendant.
/// Nothing may move an element inside a pass.
/// </summary>
public static class UiLayoutPass
{
    [ThreadStatic] static int _current, _last;
    public static int Current => _current;

    public static Scope Begin()
    {
        int previous = _current;
        _current = ++_last == 0 ? ++_last : _last;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly int _previous;
        internal Scope(int previous) { _previous = previous; }
        public void Dispose() => _current = _previous;
    }
}
