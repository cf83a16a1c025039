using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>The size of the root canvas, recorded once when the object starts.</summary>
public sealed class UGUIScreen : Component
{
    /// <summary>The canvas is laid out for a 1080 x 1920 portrait screen.</summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    /// <summary>
    /// The height a 16:9 landscape window stands for: at 1280 × 720 the interface draws at the scale of a
    /// 540 × 960 portrait window, where its smallest texts still read.
    /// </summary>
    public const float LandscapeHeight = 1440;

    GameObject? _canvas;
    Vector2 _size = ReferenceSize;

    /// <summary>Reads the root canvas's size in canvas units.</summary>
    static Vector2? CanvasSize(GameObject root) => root.GetComponent<Canvas>()?.CanvasSize;

    public static UGUIScreen Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var parent = host.Find("_StartGame");
        var go = host.CreateObject("_UGUIScreen", parent);
        if (parent == null) go.Persistent = true;
        return go.AddComponent<UGUIScreen>();
    });

    public GameObject? GetCanvas() => _canvas;
    public void SetCanvas(GameObject? canvas) => _canvas = canvas;
    public Vector2 GetUISize() => _size;
    public void SetUISize(Vector2 size) => _size = size;

    protected override void Start() => CaptureCanvasSize();

    public void CaptureCanvasSize()
    {
        var root = ChildComponentUtil.FindWithTag(Host, SysDefine.SYS_TAG_CANVAS);
        if (root == null) return;
        var size = CanvasSize(root);
        if (size == null) return;
        _canvas = root;
        _size = size.Value;
    }
}

/// <summary>How far a tooltip-like element must shift to stay inside the canvas, in canvas units.</summary>
public static class ScreenPositionHelper
{
    /// <summary>p: the element's x in the area; positive result shifts right, negative left.</summary>
    public static float GetHorizontalOverflow(float p, float pivotX, float width, float canvasWidth)
    {
        float half = canvasWidth / 2;
        float left = p - pivotX * width;
        if (left < -half) return -(half + left);
        float right = p + (1 - pivotX) * width;
        if (right > half) return half - right;
        return 0;
    }

    /// <summary>p: the element's y in the area; the top margin decides whether to shift, the shift brings the top to H.</summary>
    public static float GetVerticalOverflow(float p, float pivotY, float height, float canvasHeight, float topMargin, float bottomMargin)
    {
        float top = canvasHeight / 2 + p + (1 - pivotY) * height;
        if (top + topMargin > canvasHeight) return canvasHeight - top;
        float bottom = canvasHeight / 2 + p - pivotY * height;
        if (bottom + bottomMargin < 0) return -bottom;
        return 0;
    }

    public static void GetExtent(Vector2 size, out float width, out float height)
    {
        width = Math.Abs(size.X);
        height = Math.Abs(size.Y);
    }

    public static float GetDistanceToTop(float py, float pivotY, float height, float areaHeight, float areaPivotY) =>
        py - pivotY * height + areaHeight * (1 - areaPivotY);

    public static bool IsOnScreen(Vector2 screenPoint, Vector2 screenSize) =>
        screenPoint.X >= 0 && screenPoint.X <= screenSize.X && screenPoint.Y >= 0 && screenPoint.Y <= screenSize.Y;

    // The same helpers on interface elements: positions go through the screen into the area's rectangle.
    public static Vector2 WorldToLocalInRect(RectTransform element, RectTransform area) => area.ScreenToLocal(element.ScreenPosition);

    public static bool IsOnScreen(RectTransform element)
    {
        var s = ScreenInfo.Of(element.Host);
        return IsOnScreen(element.ScreenPosition, new Vector2(s.Width, s.Height));
    }

    public static float GetHorizontalOverflow(RectTransform element, RectTransform area, Rect unused = default) =>
        GetHorizontalOverflow(WorldToLocalInRect(element, area).X, element.Pivot.X, element.SizeDelta.X, UGUIScreen.Instance.GetUISize().X);

    public static float GetVerticalOverflow(RectTransform element, RectTransform area, float topMargin, float bottomMargin) =>
        GetVerticalOverflow(WorldToLocalInRect(element, area).Y, element.Pivot.Y, element.SizeDelta.Y, UGUIScreen.Instance.GetUISize().Y, topMargin, bottomMargin);

    public static void GetExtent(RectTransform element, RectTransform area, out float width, out float height) =>
        GetExtent(element.SizeDelta, out width, out height);

    public static float GetDistanceToTop(RectTransform element, RectTransform area) =>
        GetDistanceToTop(WorldToLocalInRect(element, area).Y, element.Pivot.Y, element.SizeDelta.Y, area.Size.Y, area.Pivot.Y);
}

/// <summary>
/// Lifts the inner canvases and renderers of an object by the object's own sorting order. The base
/// orders are recorded once, so applying again gives the same orders instead of adding up.
/// </summary>
public sealed class CanvasLayerHelper : Component
{
    public int m_CanvasLayerNum = -1;
    readonly List<(Func<int> get, Action<int> set, int order)> _captured = new();
    bool _hasCapture;

    Canvas? Own => GameObject.GetComponent<Canvas>();

    public void Capture()
    {
        _captured.Clear();
        foreach (var (get, set) in UICanvasLink.InnerOrders(GameObject)) _captured.Add((get, set, get()));
        m_CanvasLayerNum = Own?.SortingOrder ?? 0;
        _hasCapture = true;
    }

    public void Apply(bool skipCapture = false)
    {
        if (_hasCapture && Own != null) m_CanvasLayerNum = Own.SortingOrder;
        else if (!skipCapture) Capture();
        if (!_hasCapture) return;
        foreach (var (_, set, order) in _captured) set(m_CanvasLayerNum + order);
    }

    public void Refresh()
    {
        m_CanvasLayerNum = Own?.SortingOrder ?? m_CanvasLayerNum;
        if (!_hasCapture) Capture();
        Apply(true);
    }
}
